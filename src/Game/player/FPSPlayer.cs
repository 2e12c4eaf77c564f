using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The first-person player: mission health, regeneration, armour, damage intake, death and the zoom toggle.</summary>
public sealed class FPSPlayer : Behaviour
{
    /// <summary>Health used when the mission is not in the catalogue.</summary>
    public const float DefaultMissionHealth = 100f;

    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    public int isArmor;
    public float ArmorProgress;
    public float ArmorHitPoints = 200f;
    public WeaponProperties.Armor? armorObject;
    public bool isTraining;
    public float lowHealthTriggerMultiplier = 0.5f;
    public AudioClip? die, dieDrown;
    /// <summary>The health readouts (the spawned text and its second child).</summary>
    public HealthText[] healthTexts = Array.Empty<HealthText>();
    public bool autofireTargetLocked;
    public bool zoomed;
    public float zoomDelay = 0.4f;
    public float zoomStart = -2f, zoomEnd, zoomStopTime;
    public bool zoomBtnState = true;
    public float timeLastDamaged;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    /// <summary>The gun in hand, kept by the inventory.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    private bool zoomRequested;

    protected override void Awake()
    {
        var gs = GameState.GetInstance();
        float health = 150f;
        if (gs.currentMission != GameState.AllMissions.k_Tutorial) health = MissionHealth(gs.currentMission);
        hitPoints = maximumHitPoints = maxRegenHealth = health;

        armorObject = ArmorRow(Prefs.GetInt("ArmorLevel", 1));
        if (armorObject is not null) ArmorHitPoints = armorObject.Health;
        if (!isTraining)
        {
            isArmor = Prefs.GetInt("Armor", 0);
            ArmorProgress = Prefs.GetFloat("ArmorProgress", 0f);
            if (ArmorProgress <= 0f) ClearArmor();
        }
        Time.timeScale = 1f;
    }

    /// <summary>The mission's player health from the catalogue; a mission missing from it gets the default.</summary>
    private static float MissionHealth(GameState.AllMissions mission)
    {
        var catalogue = MissionDetails.GetInstance();
        int n = catalogue.GetMissionNumberFromEnum(mission);
        if (n >= 1 && n <= catalogue.missionsList.Count) return catalogue.missionsList[n - 1].playerHealth;
        Log.Warning("Mission " + mission + " is not in the mission catalogue; player health defaults to "
                    + DefaultMissionHealth.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return DefaultMissionHealth;
    }

    /// <summary>The armour row of a level; a level without a row falls back to level 1.</summary>
    private static WeaponProperties.Armor? ArmorRow(int level)
    {
        var props = WeaponProperties.GetInstance();
        var row = props.GetArmorProperties(level);
        if (row is null && level != 1)
        {
            Log.Warning("No armour row for level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; using level 1");
            row = props.GetArmorProperties(1);
        }
        return row;
    }

    private void ClearArmor()
    {
        Prefs.SetInt("Armor", 0);
        isArmor = 0;
        ArmorProgress = 0f;
    }

    protected override void Start()
    {
        InputComponent = GetComponent<InputControl>();
        FPSWalkerComponent = GetComponent<FPSRigidBodyWalker>();
        IronsightsComponent = GetComponent<Ironsights>();
    }

    protected override void Update()
    {
        // The HUD's health readout follows the player.
        GUIManagerInGame.health = hitPoints;
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyUp(KeyCode.Z)) ApplyDamage(5f, false);
        if (!isTraining) Prefs.SetFloat("ArmorProgress", ArmorProgress);
        if (regenerateHealth && hitPoints < maxRegenHealth && Time.time > timeLastDamaged + healthRegenDelay)
            HealPlayer(healthRegenRate * Time.deltaTime);
        if (IronsightsComponent is { } sights) zoomDelay = sights.zoomMode switch { 0 => 0f, 1 => 999f, _ => 0.4f };
    }

    protected override void FixedUpdate()
    {
        // Zoom: a tap toggles, a hold zooms until released (with the default mode).
        var gun = WeaponBehaviorComponent;
        bool request = InputComponent is { zoomHold: true } && (gun is null || gun.canZoom)
                       && IronsightsComponent is not { reloading: true } && FPSWalkerComponent is not { hideWeapon: true };
        float now = Time.time;
        if (request && !zoomRequested)
        {
            zoomStart = now;
            if (zoomEnd - now < zoomDelay * Time.timeScale) zoomed = !zoomed;
            if (!zoomed) zoomStopTime = now;
        }
        else if (!request && zoomRequested)
        {
            zoomEnd = now;
            if (now - zoomStart > zoomDelay * Time.timeScale) { zoomed = false; zoomStopTime = now; }
        }
        zoomRequested = request;
    }

    /// <summary>Forces the view out of the zoom (reloads and weapon switches).</summary>
    public void Unzoom()
    {
        if (zoomed) zoomStopTime = Time.time;
        zoomed = false;
    }

    /// <summary>A living player regains hit points up to the maximum.</summary>
    public void HealPlayer(float healAmt)
    {
        if (hitPoints < 1f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + healAmt);
        ShowHealth();
        LowHealthHud(hitPoints);
    }

    private void ShowHealth()
    {
        // Halves round to even.
        float shown = MathF.Round(hitPoints, MidpointRounding.ToEven);
        foreach (var t in healthTexts) if (t != null) t.healthGui = shown;
    }

    private void LowHealthHud(float health)
    {
        bool low = health > 1f && health < lowHealthTriggerMultiplier * maximumHitPoints;
        GUIManagerInGame.Instance?.SendMessage(low ? "AnimateLowHealth" : "DeAnimateLowHealth");
    }

    /// <summary>Damage from every source; worn armour takes it first.</summary>
    public void ApplyDamage(float damage, bool fromFall)
    {
        LowHealthHud(hitPoints);
        if (hitPoints < 1f)
        {
            GUIManagerInGame.Instance?.SendMessage("DisableInjection");
            return;
        }
        timeLastDamaged = Time.time;
        if (ArmorProgress < 1f) ClearArmor();
        if (isArmor == 1 && damage <= ArmorProgress) ArmorProgress -= damage;
        else if (isArmor == 1)
        {
            hitPoints -= damage - ArmorProgress;
            isArmor = 0;
            ArmorProgress = 0f;
        }
        else hitPoints -= damage;
        ShowHealth();
        if (hitPoints < 1f)
        {
            Prefs.SetInt("Armor", 0);
            gameObject.SendMessage("Die");
        }
    }

    /// <summary>The death: slowed time, the failure flags, and the failed state a game second later.</summary>
    public void Die()
    {
        if (GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        var clip = FPSWalkerComponent is { drowning: true } ? dieDrown : die;
        if (clip is not null && Prefs.GetInt("soundfx", 0) == 1) AudioSource.PlayClipAtPoint(clip, transform.position);
        if (FPSWalkerComponent is { } walker)
        {
            walker.inputX = walker.inputY = 0f;
            walker.cancelSprint = true;
        }
        Time.timeScale = 0.1f;
        if (GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>() is { } kick) kick.dead = true;
        GUI_Controller.resume = false;
        GUI_Controller.missionfailed = true;
        GUIManagerInGame.missionfailed = true;
        Invoke(nameof(SetDeath), 1f);
    }

    public void SetDeath()
    {
        if (GUIManagerInGame.Instance is { } hud) hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
    }

    /// <summary>Puts on armour from stock, else buys one with cash (the H key and the HUD's armour button).</summary>
    public void EquipArmor()
    {
        string notice;
        int price = armorObject?.price ?? 0;
        var wallet = GameStatisticsManager.Instance;
        if (ArmorProgress >= ArmorHitPoints) notice = "Armor health full";
        else if (Prefs.GetInt("HasArmor", 0) > 0)
        {
            WearFullArmour();
            Prefs.SetInt("HasArmor", Prefs.GetInt("HasArmor", 0) - 1);
            UpdateArmor();
            notice = "Armor Equipped";
        }
        else if (wallet is not null && armorObject is not null && wallet.totalCash >= price)
        {
            WearFullArmour();
            Notify(price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cash deducted");
            if (GUIManagerInGame.Instance is { } hud)
            {
                hud.SendMessage("ShowCashGainedAnim");
                Invoke(nameof(OffCashAnim), 1f);
            }
            wallet.totalCash -= price;
            wallet.SaveStats();
            UpdateArmor();
            notice = "Armor Equipped";
        }
        else notice = "Not enough cash";
        Notify(notice);
    }

    private void WearFullArmour()
    {
        isArmor = 1;
        Prefs.SetInt("Armor", 1);
        Prefs.SetFloat("ArmorProgress", ArmorHitPoints);
    }

    private static void Notify(string text)
        => GameObject.FindWithTag("PowerUp")?.GetComponent<PowerUpNotifier>()?.Picked(text);

    public void OffCashAnim() => GUIManagerInGame.Instance?.SendMessage("HideCashGainedAnim");

    /// <summary>Reloads the armour points from the saved value.</summary>
    public void UpdateArmor() => ArmorProgress = Prefs.GetFloat("ArmorProgress", 0f);
}
