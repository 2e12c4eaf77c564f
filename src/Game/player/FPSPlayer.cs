/*
 * Keeps the player's health and armour, and each physics step works out his zoom, reticle and use
 * ray. Awake sets the mission's health and loads saved armour; Start finds the sibling components
 * and the weapons. Update runs the timers, saves the armour points and regenerates health, while
 * FixedUpdate runs zoom before the reticle, which reads its result, and OnGUI draws what that step
 * left in the fields. Damage passes through ApplyDamage, which spends armour first and sends Die
 * once health falls below 1. Armour points live both in a field and in the saved preferences, and
 * the two must be kept in step.
 */
using System.Globalization;
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The first-person player: mission health, regeneration, armour, damage intake, death, the
/// reticle with its auto-fire lock, the zoom toggle and the use ray.
/// </summary>
public sealed class FPSPlayer : Behaviour
{
    /// <summary>Health used when the mission is not in the catalogue.</summary>
    public const float DefaultMissionHealth = 100f;
    public const float TutorialHealth = 150f;
    public const string ReticleSprite = "Player/Reticle";

    /// <summary>
    /// Below 1 counts as dead, so a remainder of 0.6 does not keep him alive. Activate replaces
    /// this default, the maximum and the regeneration cap with the mission's health.
    /// </summary>
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    /// <summary>
    /// 1 while armour is worn, 0 otherwise. ArmorProgress holds the points left, which fresh armour
    /// sets to ArmorHitPoints.
    /// </summary>
    public int isArmor;
    public float ArmorProgress;
    public float ArmorHitPoints = 200f;
    public WeaponProperties.Armor? armorObject;
    public Image? ArmorBar;
    public Text? ArmorAmount;
    public GameObject? ArmorMedalsPrice;
    public GameObject? medalGained, notifier;
    public bool isTraining;
    /// <summary>
    /// Seconds left before the restricted-area warning may show again; Update counts it down.
    /// </summary>
    public float lastMessage;
    public float lowHealthTriggerMultiplier = 0.5f;
    public AudioClip? die, dieDrown;
    /// <summary>The breath he takes on surfacing after drowning.</summary>
    public AudioClip? gasp;
    /// <summary>The health readouts (the spawned text and its second child).</summary>
    public HealthText[] healthTexts = Array.Empty<HealthText>();
    /// <summary>The spawned health text, the reticle's anchor at the screen's centre, and the pain fade.</summary>
    public GameObject? healthGuiObjInstance, CrosshairGuiObjInstance, pf;
    public bool autofireTargetLocked;
    public bool zoomed;
    public float zoomDelay = 0.4f;
    public float zoomStart = -2f, zoomEnd, zoomStopTime;
    public bool zoomBtnState = true;
    public float timeLastDamaged;

    /// <summary>
    /// The mission's switch for the reticle, while crosshairVisibleState follows reloads and zoom.
    /// OnGUI needs the latter true and an alpha above 0.
    /// </summary>
    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true;
    public Color reticleColor = Color.white;
    public Color pickupReticleColor = Color.white;
    /// <summary>
    /// The reticle at factor 1, its corner measured from the screen's centre; Centred turns it into
    /// screen coordinates.
    /// </summary>
    public Rect orignalScaleMax;
    /// <summary>The reticle rectangle as drawn this step (base × factor, centred on the screen).</summary>
    public Rect reticleRect;
    public float factor = 1f;
    public Texture? aimingReticle;
    /// <summary>The picture of the usable object under the use ray, if any.</summary>
    public Texture? pickupReticle;
    /// <summary>The use input: the E key on the desktop.</summary>
    public bool useHold;
    /// <summary>
    /// True when use was not held in the previous physics step, so that one press picks up one
    /// thing.
    /// </summary>
    public bool pickUpBtnState = true;
    /// <summary>
    /// Leaves out three layers: the player's own, 2 and 20. With his own layer included, the ray
    /// from his eyes could stop on his body.
    /// </summary>
    public int rayMask = ~((1 << PlayerRig.PlayerLayer) | (1 << 2) | (1 << 20));
    public float hungerPoints, thirstPoints;
    public const float MaxHungerPoints = 100f, MaxThirstPoints = 100f;

    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    /// <summary>The gun in hand, kept by the inventory.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    public Transform? mainCamTransform;
    /// <summary>The zoom input's edges: a request under way, and its end handled.</summary>
    public bool zoomStartState, zoomEndState;
    private bool activated;
    private bool usePressed;

    private static GameState GS => GetInstance();
    /// <summary>
    /// Sound counts as off until the setting is saved as 1, since a missing value reads as 0.
    /// </summary>
    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;
    private static bool VehicleMission => GUIManagerInGame.Instance is { IsHelicopterMission: true } or { IsTankMission: true };

    protected override void Awake() => Activate();

    private void Activate()
    {
        // A second call must not refill the health or set up the scene again.
        if (activated) return;
        activated = true;
        var gs = GS;
        crosshairEnabled = gs.currentMission != AllMissions.k_Peochar_M1;
        float health = gs.currentMission == AllMissions.k_Tutorial ? TutorialHealth : MissionHealth(gs.currentMission);
        hitPoints = maximumHitPoints = maxRegenHealth = health;

        // Level 1 when none is saved. Without any row, ArmorHitPoints keeps its field value.
        armorObject = ArmorRow(Prefs.GetInt("ArmorLevel", 1));
        if (armorObject is not null) ArmorHitPoints = armorObject.Health;
        // Training skips this load and the per-frame save in Update, so the saved points are
        // neither used nor overwritten by them.
        if (!isTraining)
        {
            ShowArmourStock();
            isArmor = Prefs.GetInt("Armor", 0);
            ArmorProgress = Prefs.GetFloat("ArmorProgress", 0f);
            // Armour saved with no points left is taken off, flag included, so a mission does not
            // start with spent armour marked as worn.
            if (ArmorProgress <= 0f) ClearArmor();
        }

        notifier = GameObject.FindWithTag("PowerUp");
        ArmorMedalsPrice ??= GameObject.FindWithTag("ArmorMedal");
        mainCamTransform = GameObject.FindWithTag("MainCamera")?.transform;
        // Die leaves the time scale at 0.1; without this reset the next mission could start in
        // slow motion.
        Time.timeScale = 1f;

        foreach (var (a, b) in new[] { (11, 12), (12, 12), (11, 9), (9, 13), (8, 2), (8, 13), (8, 12), (8, 11), (8, 10), (8, 9) })
            Physics.IgnoreLayerCollision(a, b, true);

        // The copy is given the very tag this check looks for, so the fade is not spawned twice.
        if (GameController.Instance is { levelLoadFadeObject: { } fadeTemplate } && GameObject.FindWithTag("fadein") is null)
        {
            var fade = Instantiate(fadeTemplate);
            fade.tag = "fadein";
        }
        if (healthTexts.Length == 0) SpawnHealthText();
        pf ??= PainFade.Spawn(this);
        // The readouts get the starting health directly, since ShowHealth first runs on a heal or
        // a hit.
        foreach (var t in healthTexts) if (t != null) t.healthGui = hitPoints;

        float h = Screen.height;
        // A square of 9% of the screen's height, its corner half a side up and left of the centre:
        // at 1080 pixels the side is 97.2 and the offsets are -48.6.
        orignalScaleMax = new Rect(-0.045f * h, -0.045f * h, 0.09f * h, 0.09f * h);
        reticleRect = Centred(orignalScaleMax);
        CrosshairGuiObjInstance ??= new GameObject("CrosshairGUI");
        CrosshairGuiObjInstance.transform.position = new Vector3(0.5f, 0.5f, 0f);
        pickupReticleColor.a = 0.5f;
        reticleColor.a = crosshairEnabled ? 0.25f : 0f;
        // Four bars reach in from the middles of the edges and stop at 0.3 and 0.7, leaving the
        // centre open for the target. The shape is registered under its name once and then reused.
        if (!Sprites.Has(ReticleSprite))
            Sprites.Define(ReticleSprite, 64f, 64f)
                .Add(SpriteShape.Rectangle, Color.white, new Rect(0.47f, 0f, 0.06f, 0.3f))
                .Add(SpriteShape.Rectangle, Color.white, new Rect(0.47f, 0.7f, 0.06f, 0.3f))
                .Add(SpriteShape.Rectangle, Color.white, new Rect(0f, 0.47f, 0.3f, 0.06f))
                .Add(SpriteShape.Rectangle, Color.white, new Rect(0.7f, 0.47f, 0.3f, 0.06f));
        aimingReticle ??= Texture2D.Named(ReticleSprite);
        if (!isTraining) UpdateArmorPricing();
    }

    /// <summary>The readout pair: the text object and its second child, both relaying the health.</summary>
    private void SpawnHealthText()
    {
        var top = new GameObject("HealthGUI");
        var first = top.AddComponent<HealthText>();
        // HealthShadow carries no HealthText; adding it first makes HealthValue the second child.
        new GameObject("HealthShadow").transform.SetParent(top.transform, false);
        var value = new GameObject("HealthValue");
        value.transform.SetParent(top.transform, false);
        healthTexts = new[] { first, value.AddComponent<HealthText>() };
        healthGuiObjInstance = top;
    }

    private static Rect Centred(Rect r) => new(Screen.width * 0.5f + r.x, Screen.height * 0.5f + r.y, r.width, r.height);

    /// <summary>The mission's player health from the catalogue; a mission missing from it gets the default.</summary>
    private static float MissionHealth(AllMissions mission)
    {
        var catalogue = MissionDetails.GetInstance();
        int n = catalogue.GetMissionNumberFromEnum(mission);
        // Mission numbers count from 1 and the list from 0, so number 1 reads entry 0. A number
        // outside the list takes the default instead of throwing.
        if (n >= 1 && n <= catalogue.missionsList.Count) return catalogue.missionsList[n - 1].playerHealth;
        Log.Warning("Mission " + mission + " is not in the mission catalogue; player health defaults to "
                    + DefaultMissionHealth.ToString(CultureInfo.InvariantCulture));
        return DefaultMissionHealth;
    }

    /// <summary>The armour row of a level; a level without a row falls back to level 1.</summary>
    private static WeaponProperties.Armor? ArmorRow(int level)
    {
        var props = WeaponProperties.GetInstance();
        var row = props.GetArmorProperties(level);
        // Level 1 itself is not retried, so the result can still be null, and code using
        // armorObject has to allow for that.
        if (row is null && level != 1)
        {
            Log.Warning("No armour row for level " + level.ToString(CultureInfo.InvariantCulture) + "; using level 1");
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
        // A second try, in case the camera did not exist yet when Awake looked for it.
        mainCamTransform ??= GameObject.FindWithTag("MainCamera")?.transform;
        // The inventory linked from the main camera wins; the scene-wide search serves only when a
        // link of that chain is missing.
        PlayerWeaponsComponent = mainCamTransform?.GetComponent<CameraKick>()?.weaponObj?.GetComponent<PlayerWeapons>()
                                 ?? FindObjectOfType<PlayerWeapons>();
    }

    protected override void Update()
    {
        // The HUD's health readout follows the player.
        GUIManagerInGame.health = hitPoints;
        if (!VehicleMission)
        {
            if (lastMessage > 0f) lastMessage -= Time.deltaTime;
            else RestrictedAreaController.Instance?.HideRestrictedArea();
        }
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyUp(KeyCode.Z)) ApplyDamage(5f, false);
        // A tap between two physics steps still counts as one use.
        if (Input.GetKeyDown(KeyCode.E)) usePressed = true;
        if (!isTraining)
        {
            // The check avoids dividing by a zero capacity. With 50 of 200 points the bar stands
            // at 0.25.
            if (ArmorBar is not null && ArmorHitPoints > 0f) ArmorBar.fillAmount = ArmorProgress / ArmorHitPoints;
            // Saved each frame, so partly used armour carries over to the next mission.
            Prefs.SetFloat("ArmorProgress", ArmorProgress);
        }
        // With 0, letting go ends the zoom; with 999, practically no release does; 0.4 tells a tap
        // from a hold.
        if (IronsightsComponent is { } sights) zoomDelay = sights.zoomMode switch { 0 => 0f, 1 => 999f, _ => 0.4f };
        // Each hit on a living player restarts the wait through timeLastDamaged. With a delay of 7
        // and a rate of 25, a player at 40 of 100 is full about 2.4 seconds after the wait ends.
        if (regenerateHealth && hitPoints < maxRegenHealth && Time.time > timeLastDamaged + healthRegenDelay)
            HealPlayer(healthRegenRate * Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        var gun = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
        useHold = Input.GetKey(KeyCode.E) || usePressed;
        usePressed = false;
        RollWeaponCamera();
        Zoom(gun);
        ReticleVisibility(gun);
        ReticleColour(gun);
        UseRay(gun);
        // Must come after UseRay, which needs the previous step's state to tell a fresh press from
        // a held key.
        pickUpBtnState = !useHold;
    }

    private void RollWeaponCamera()
    {
        if (PlayerWeaponsComponent?.weaponCamera is not { } cam) return;
        var e = cam.transform.localEulerAngles;
        // 355 is a tilt of -5 degrees, used outside the zoom; zooming brings the camera almost
        // level. LerpAngle takes the short way round, and each step covers a fifth of what
        // remains.
        float z = Mathf.LerpAngle(e.z, zoomed ? 359.99f : 355f, 0.2f);
        cam.transform.localEulerAngles = new Vector3(Mathf.LerpAngle(e.x, 0f, 0.2f), Mathf.LerpAngle(e.y, 0f, 0.2f), z);
    }

    // Zoom: mode 0 zooms while held, mode 1 toggles on each press, mode 2 toggles on a tap and unzooms after a long hold.
    private void Zoom(WeaponBehavior? gun)
    {
        var walker = FPSWalkerComponent;
        // A missing gun does not block the zoom, but a reload, prone movement or a hidden weapon
        // does. If one of these begins while the input is held, it counts as a release below.
        bool request = InputComponent is { zoomHold: true } && (gun is null || gun.canZoom)
                       && IronsightsComponent is not { reloading: true } && walker is not { proneMove: true } && walker is not { hideWeapon: true };
        float now = Time.time;
        if (request && !zoomStartState)
        {
            zoomStartState = true;
            zoomEndState = false;
            zoomStart = now;
            // zoomEnd lies in the past, so a new press normally passes and flips the zoom. Scaling
            // the delay by timeScale keeps it in real seconds: at half speed, 0.4 becomes 0.2 game
            // seconds.
            if (zoomEnd - now < zoomDelay * Time.timeScale) zoomed = !zoomed;
            if (!zoomed) zoomStopTime = now;
        }
        else if (!request && zoomStartState)
        {
            zoomStartState = false;
            zoomEndState = true;
            zoomEnd = now;
            // Mode 0 has a delay of 0, so any hold ends zoomed out. In mode 2 a tap of 0.1 seconds
            // keeps the flipped state, while a hold of 1 second zooms out on release.
            if (now - zoomStart > zoomDelay * Time.timeScale) { zoomed = false; zoomStopTime = now; }
        }
        // The lost request acts only as a release, which after a short tap or in mode 1 leaves the
        // zoom on, so prone movement has to end it outright.
        if (walker is { proneMove: true } && zoomed) Unzoom();
    }

    /// <summary>Forces the view out of the zoom (reloads and weapon switches).</summary>
    public void Unzoom()
    {
        // Stamped only when a zoom really ends; otherwise repeated calls would keep pushing back
        // the reticle's return.
        if (zoomed) zoomStopTime = Time.time;
        zoomed = false;
    }

    private void ReticleVisibility(WeaponBehavior? gun)
    {
        // Melee weapons and bare hands keep their reticle through a zoom or a reload.
        bool blade = gun is not null && (gun.IsMelee || gun.unarmed);
        if ((IronsightsComponent is { reloading: true } || zoomed) && !blade) crosshairVisibleState = false;
        else if (gun is null || gun.bulletsToReload == gun.bulletsPerClip || gun.reloadLastStartTime + gun.reloadLastTime < Time.time)
        {
            // The reticle waits until 0.2 seconds after the zoom ended. When neither branch
            // applies, because the last reload's time is still running, the earlier state is kept.
            if (zoomStopTime + 0.2f < Time.time) crosshairVisibleState = true;
        }
    }

    private void ReticleColour(WeaponBehavior? gun)
    {
        if (!crosshairEnabled || gun is not { showAimingCrosshair: true })
        {
            reticleColor.a = 0f;
            // Nothing to aim with, nothing to lock on.
            autofireTargetLocked = false;
            return;
        }
        if (GUIManagerInGame.Instance is { gamePlayPanelObj: { activeInHierarchy: false } }) reticleColor = Color.clear;
        else if (gun.targetlock)
        {
            reticleColor = new Color(1f, 0.05f, 0.05f, 0.25f);
            // The knife and the sniper guns never lock for auto fire. For the others the lock
            // drops in the steps where the gun waits for its trigger to be let go.
            if (Prefs.GetInt("autofire", 0) == 1 && GS.currentWeapon is not (AllGuns.Knife or AllGuns.Sniper or AllGuns.Sniper_1 or AllGuns.Sniper_2))
                autofireTargetLocked = !TriggerWantsRelease(gun);
        }
        else
        {
            reticleColor = new Color(1f, 1f, 1f, 0.25f);
            autofireTargetLocked = false;
        }
        // The reticle shrinks as the aim distance grows: 15 aims for a factor of 1.5, 50 for 1 and
        // 85 for 0.5. Each step closes a fifth of the gap, so going from 1 to 1.5 the first step
        // reaches 1.1.
        float d = Math.Clamp(gun.aimDistance, 15f, 85f);
        factor += ((85f - d) / 70f + 0.5f - factor) * 0.2f;
        reticleRect = Centred(new Rect(orignalScaleMax.x * factor, orignalScaleMax.y * factor, orignalScaleMax.width * factor, orignalScaleMax.height * factor));
    }

    /// <summary>
    /// A single-shot or burst gun fires again only after its trigger is let go: the lock lets go for
    /// a step after each shot or burst, so auto fire keeps shooting them at their own pace.
    /// </summary>
    private static bool TriggerWantsRelease(WeaponBehavior gun)
        => gun.semiAuto && gun.semiState
           || gun.burstFire && (gun.burstState ? gun.burstShotsFired >= gun.burstShots : gun.burstHold);

    private void UseRay(WeaponBehavior? gun)
    {
        // Cleared first, so that every early return below also takes the pickup picture off the
        // screen.
        pickupReticle = null;
        var walker = FPSWalkerComponent;
        var cam = mainCamTransform;
        if (cam is null || IronsightsComponent is { reloading: true } || gun is { lastReload: true }
            || PlayerWeaponsComponent is { switching: true } || walker is { holdingObject: true }) return;
        // No use while canRun is set and there is forward or backward input, nor within 0.4
        // seconds after a sprint stops.
        if (walker is not null && (walker.canRun && walker.inputY != 0f || walker.sprintStopTime + 0.4f > Time.time)) return;
        // The reach follows the player's height: 3.1 units with a modifier of 1, which is also
        // assumed without a walker.
        float reach = (walker?.playerHeightMod ?? 1f) + 2.1f;
        if (!Physics.Raycast(cam.position, cam.forward, out var hit, reach, rayMask) || hit.collider is not { } col || !col.CompareTag("Usable")) return;
        pickupReticle = col.GetComponentInParent<HealthPickup>()?.healthPickupReticle ?? col.GetComponentInParent<WeaponPickup>()?.weaponPickupReticle;
        // Looking at the object is enough for its picture; picking it up needs a fresh press, held
        // now but not in the step before.
        if (!useHold || !pickUpBtnState) return;
        // Both messages climb from the collider's object through its parents, so the script that
        // answers may sit above the collider.
        col.gameObject.SendMessageUpwards("PickUpItem");
        col.gameObject.SendMessageUpwards("ActivateObject");
        pickUpBtnState = false;
        if (walker is not null) walker.cancelSprint = true;
    }

    protected override void OnGUI()
    {
        if (crosshairVisibleState && reticleColor.a > 0f && aimingReticle is not null)
        {
            // GUI.color also tints whatever is drawn afterwards, so the old value is put back once
            // the picture is out.
            var keep = GUI.color;
            GUI.color = reticleColor;
            GUI.DrawTexture(reticleRect, aimingReticle);
            GUI.color = keep;
        }
        if (pickupReticle is not null)
        {
            var keep = GUI.color;
            GUI.color = pickupReticleColor;
            float s = 0.08f * Screen.height;
            GUI.DrawTexture(new Rect(Screen.width * 0.5f - s * 0.5f, Screen.height * 0.5f - s * 0.5f, s, s), pickupReticle);
            GUI.color = keep;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.gameObject);

    /// <summary>The player body ran into something: a sleeping stealth soldier wakes, a boundary warns.</summary>
    public void Touched(GameObject other)
    {
        // A soldier's standing capsule wraps his flesh colliders, so a body walking into him meets
        // the capsule (on the soldier's own object) and never the flesh inside it.
        var soldier = other.CompareTag("Flesh") ? other.GetComponentInParent<EnemyAI>() : other.GetComponent<EnemyAI>();
        if (soldier is { isStealthMode: true } sleeper) sleeper.GoToAttack();
        else if (other.CompareTag("BoundryColliders") && lastMessage <= 0f)
        {
            ObjectivesManager.Instance?.ShowNotificiationAlert("This area is restricted. Go back!", 0.1f);
            // Stops the alert repeating while he keeps pushing at the boundary; on foot, Update
            // counts it down and then hides the panel.
            lastMessage = 6f;
            RestrictedAreaController.Instance?.ShowRestrictedArea();
        }
    }

    /// <summary>A living player regains hit points up to the maximum.</summary>
    public void HealPlayer(float healAmt)
    {
        // A dead player cannot be healed back; regeneration and the recovery kit both pass through
        // this check.
        if (hitPoints < 1f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + healAmt);
        ShowHealth();
        LowHealthHud(hitPoints);
    }

    private void ShowHealth()
    {
        // Halves round to even.
        float shown = MathF.Round(hitPoints, MidpointRounding.ToEven);
        // The tint goes by the exact health, not the rounded one: 25.4 shows as 25 but is yellow,
        // since red starts at 25 itself.
        Color? tint = hitPoints <= 25f ? Color.red : hitPoints <= 40f ? Color.yellow : null;
        foreach (var t in healthTexts)
        {
            if (t == null) continue;
            t.healthGui = shown;
            t.Tint(tint);
        }
    }

    private void LowHealthHud(float health)
    {
        // With a maximum of 100 and a multiplier of 0.5, the warning runs above 1 and below 50.
        // Exactly 50 is not low, and neither is 1 or less.
        bool low = health > 1f && health < lowHealthTriggerMultiplier * maximumHitPoints;
        if (GUIManagerInGame.Instance is { } hud)
        {
            if (low) hud.AnimateLowHealth(); else hud.DeAnimateLowHealth();
        }
    }

    /// <summary>A blow meant to kill (a crush, a sniper's finishing shot): the worn armour's share is added, so it cannot save him.</summary>
    public void ApplyFatalDamage(float damage) => ApplyDamage(damage + (isArmor == 1 ? MathF.Max(0f, ArmorProgress) : 0f), false);

    /// <summary>Damage from every source; worn armour takes it first.</summary>
    public void ApplyDamage(float damage, bool fromFall)
    {
        if (AdButtonScheduling.Instance is { } ads)
        {
            // Compares the raw damage, armour not counted: at 50 of 100 a hit of 20 would leave
            // 30, under the limit of 33, and triggers this even if armour then absorbs the hit.
            if (hitPoints > 1f && hitPoints - damage < 0.33f * maximumHitPoints) ads.TriggerLowHealth();
            else ads.UnTriggerLowHealth();
        }
        LowHealthHud(hitPoints);
        // He is already dead; leaving here keeps later hits from sending Die again.
        if (hitPoints < 1f)
        {
            GUIManagerInGame.Instance?.DisableInjection();
            return;
        }
        timeLastDamaged = Time.time;
        // Less than one point counts as spent, so 0.5 points stop nothing. This also clears the
        // saved flag after an earlier hit broke the armour, since the break below resets only the
        // fields.
        if (ArmorProgress < 1f)
        {
            ClearArmor();
            UpdateArmorPricing();
        }
        // With 60 points, a hit of 25 leaves 35 and does not touch the health. A hit of 80 breaks
        // through: 20 go to the health and the armour drops to 0.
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
            // Sent as a message, so a Die method on another component of this object runs as well.
            gameObject.SendMessage("Die");
            AnalyticsManager.GetInstance().PlayerKilled();
        }
    }

    /// <summary>The death: slowed time, a grey blurred view, the failure flags, and the failed state a game second later.</summary>
    public void Die()
    {
        // A kinematic body no longer answers to forces, so nothing pushes the dead player about.
        if (GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        var clip = FPSWalkerComponent is { drowning: true } ? dieDrown : die;
        if (clip is not null && SoundOn && !VehicleMission)
            AudioSource.PlayClipAtPoint(clip, mainCamTransform?.position ?? transform.position);
        if (FPSWalkerComponent is { } walker)
        {
            walker.inputX = walker.inputY = 0f;
            walker.cancelSprint = true;
        }
        // At a tenth of normal speed, the one-second Invoke at the end takes about ten real
        // seconds.
        Time.timeScale = 0.1f;
        if (GameObject.FindWithTag("MainCamera") is { } camObj)
        {
            if (camObj.GetComponentInChildren<CapsuleCollider>() is { } capsule) capsule.enabled = false;
            if (camObj.GetComponent<Camera>() is { } cam)
            {
                var fx = CameraEffects.For(cam);
                fx.greyscale = 1f;
                fx.blur = 1f;
            }
            if (camObj.GetComponent<CameraKick>() is { } kick) kick.dead = true;
        }
        PlayerWeaponsComponent?.weaponCamera?.SetActive(false);
        GUI_Controller.resume = false;
        // Both HUD classes keep a failed flag of their own, so both are set; FPSInputController,
        // for one, reads the one in GUIManagerInGame to stop the mouse turning the view.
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
        // Full armour is refused first, so that neither stock nor cash is spent for nothing.
        if (ArmorProgress >= ArmorHitPoints) notice = "Armor health full";
        else if (Prefs.GetInt("HasArmor", 0) > 0)
        {
            WearFullArmour();
            // The stock must drop before UpdateArmor shows it. One piece fills the armour whatever
            // was left: 120 of 200 becomes 200.
            Prefs.SetInt("HasArmor", Prefs.GetInt("HasArmor", 0) - 1);
            UpdateArmor();
            notice = "Armor Equipped";
        }
        else if (wallet is not null && armorObject is not null && wallet.totalCash >= price)
        {
            WearFullArmour();
            Notify(price.ToString(CultureInfo.InvariantCulture) + " cash deducted");
            if (GUIManagerInGame.Instance?.cashGainedAnim is { } anim)
            {
                anim.SetActive(true);
                Invoke(nameof(OffCashAnim), 1f);
            }
            wallet.totalCash -= price;
            wallet.SaveStats();
            UpdateArmor();
            notice = "Armor Equipped";
        }
        else notice = "Not enough cash";
        Notify(notice);
        UpdateArmorPricing();
    }

    private void WearFullArmour()
    {
        isArmor = 1;
        Prefs.SetInt("Armor", 1);
        // Fills only the saved points, not ArmorProgress. The caller must run UpdateArmor straight
        // after, or the next Update saves the old field value over them.
        Prefs.SetFloat("ArmorProgress", ArmorHitPoints);
    }

    private void Notify(string text)
    {
        if (notifier == null) notifier = GameObject.FindWithTag("PowerUp");
        notifier?.GetComponent<PowerUpNotifier>()?.Picked(text);
    }

    public void OffCashAnim() => GUIManagerInGame.Instance?.cashGainedAnim?.SetActive(false);
    public void OffMedalAnim() => GUIManagerInGame.Instance?.medalsGainedAnim?.SetActive(false);

    /// <summary>Reloads the armour points from the saved value and shows the stock.</summary>
    public void UpdateArmor()
    {
        ArmorProgress = Prefs.GetFloat("ArmorProgress", 0f);
        ShowArmourStock();
    }

    private void ShowArmourStock()
    {
        if (ArmorAmount is not null) ArmorAmount.text = Prefs.GetInt("HasArmor", 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The armour buttons: equip from stock or worn armour, buy with cash, or watch an ad.</summary>
    public void UpdateArmorPricing()
    {
        if (GS.currentMission == AllMissions.k_Tutorial || ArmorMedalsPrice == null) return;
        var hud = GUIManagerInGame.Instance;
        int stock = Prefs.GetInt("HasArmor", 0);
        int price = armorObject?.price ?? 0;
        int cash = GameStatisticsManager.Instance?.totalCash ?? 0;
        // The first match wins: stock, then worn armour, then enough cash, and only then the ad.
        // At a price of 300, a player with no armour sees the price tag with 500 cash and the ad
        // button with 200.
        if (stock >= 1)
        {
            Buttons(hud, equip: true);
            ArmorAmount?.gameObject.SetActive(true);
            ArmorMedalsPrice.SetActive(false);
            hud?.armorGlow?.SetActive(ArmorProgress > 0f);
        }
        else if (ArmorProgress > 0f)
        {
            Buttons(hud, equip: true);
            if (ArmorAmount is not null) { ArmorAmount.gameObject.SetActive(true); ArmorAmount.text = "0"; }
            ArmorMedalsPrice.SetActive(false);
            hud?.armorGlow?.SetActive(true);
        }
        else if (cash >= price)
        {
            Buttons(hud, equip: true);
            ArmorAmount?.gameObject.SetActive(false);
            ArmorMedalsPrice.SetActive(true);
            if (ArmorMedalsPrice.GetComponentInChildren<Text>(true) is { } tag) tag.text = price.ToString(CultureInfo.InvariantCulture);
            hud?.armorGlow?.SetActive(false);
        }
        else Buttons(hud, equip: false);
    }

    private static void Buttons(GUIManagerInGame? hud, bool equip)
    {
        // The two buttons are set to opposite states, so the player is offered one or the other.
        hud?.armorHUDEquipButton?.SetActive(equip);
        hud?.armorHUDAdButton?.SetActive(!equip);
    }

    /// <summary>The recovery kit bought on the HUD: a large heal and the medal notice.</summary>
    public void RecoveryKitCalled()
    {
        // HealPlayer caps this at the maximum: 40 of 150 ends at 150, not 340.
        HealPlayer(300f);
        // The price only fills in the notice; this method changes no medal count.
        int price = GUIManagerInGame.Instance?.injectionPrice ?? 0;
        Notify(price.ToString(CultureInfo.InvariantCulture) + " medals deducted");
        var anim = medalGained ?? GUIManagerInGame.Instance?.medalsGainedAnim;
        anim?.SetActive(true);
        Invoke(nameof(OffMedalAnim), 1.5f);
    }

    /// <summary>
    /// Kept within 0 to 100: 80 plus 50 stops at 100, and 30 with -50 ends at 0.
    /// </summary>
    public void UpdateHunger(float amount) => hungerPoints = Math.Clamp(hungerPoints + amount, 0f, MaxHungerPoints);
    public void UpdateThirst(float amount) => thirstPoints = Math.Clamp(thirstPoints + amount, 0f, MaxThirstPoints);
    public void UpdateReticle(int value) { }
}
