using System.Collections;
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// A health box: the player walking into it, or taking it with the use ray, is healed unless he is
/// at full health, in which case it says so and stays for later.
/// </summary>
public sealed class MedicBoxScript : Behaviour
{
    public GameObject? playerObj;
    public GameObject? powerUpNotifier;
    public AudioClip? pickupSound, fullSound;
    public Transform? myTransform;
    public string notifyText = "Health Picked";
    public float healthToAdd = 25f;
    public bool removeOnUse = true;

    /// <summary>The tag the player's use ray looks for.</summary>
    public const string UsableTag = "Usable";

    protected override void Start()
    {
        myTransform = transform;
        powerUpNotifier = GameObject.FindWithTag("PowerUp");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        playerObj = other.gameObject;
        PickUpItem();
    }

    public void PickUpItem()
    {
        // The use ray reaches the box without a trigger contact: the player is the one tagged so.
        playerObj ??= GameObject.FindWithTag("Player");
        if (playerObj == null || playerObj.GetComponent<FPSPlayer>() is not { } player) return;
        var notifier = powerUpNotifier != null ? powerUpNotifier.GetComponent<PowerUpNotifier>() : null;
        if (player.hitPoints >= player.maximumHitPoints)
        {
            notifier?.Picked("Health Full!");
            return;
        }
        notifier?.Picked(notifyText);
        player.HealPlayer(healthToAdd);
        if (Prefs.GetInt("soundfx", 0) == 1 && pickupSound is not null) AudioSource.PlayClipAtPoint(pickupSound, transform.position, 1f);
        if (removeOnUse) Destroy(gameObject);
    }
}

/// <summary>
/// The tertiary-weapon pickup: hands the player its gun (the gorge watch, the night jungle's first
/// mission, which also ends with it), or in the port collection mission ticks the first objective
/// and lets the held last wave come.
/// </summary>
public sealed class TertiaryWeaponPickup : Behaviour
{
    public AllGuns weaponType = AllGuns.Sniper_2;
    public AudioClip? pickupSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gs = GetInstance();
        var weapons = FindObjectOfType<PlayerWeapons>();
        switch (gs.currentMission)
        {
            case AllMissions.k_Ladha_M1:
                weapons?.SelectWeaponTertiary((int)weaponType);
                break;
            case AllMissions.k_JungleNight_First:
                gs.shouldFinishLevel = true;
                weapons?.SelectWeaponTertiary((int)weaponType);
                GPSIndicator.Instance?.DisableGPSIndicator();
                break;
            case AllMissions.k_SeaPortCollection:
                ObjectivesManager.Instance?.ObjectiveCompleted(0);
                if (GameController.Instance is { } gc) gc.holdLastWave = false;
                break;
        }
        if (Prefs.GetInt("soundfx", 0) == 1 && pickupSound is not null) AudioSource.PlayClipAtPoint(pickupSound, transform.position, 1f);
        Destroy(gameObject);
    }
}

/// <summary>A pool of ammunition pickups: taken one at a time and handed back after a while.</summary>
public sealed class AmmoPickupManager : Behaviour
{
    public static AmmoPickupManager? Instance { get; private set; }
    static AmmoPickupManager() => StaticReset.Register(() => Instance = null);

    public List<GameObject?> ammoPickupPool = new();

    protected override void Start()
    {
        Instance = this;
        foreach (var p in ammoPickupPool) if (p != null) p.SetActive(false);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The first pickup not in use, switched on; null when all are out.</summary>
    public GameObject? GetPickupFromPool()
    {
        foreach (var p in ammoPickupPool)
            if (p != null && !p.activeSelf) { p.SetActive(true); return p; }
        return null;
    }

    public void ReturnBulletToPool(GameObject ammoPickup, float sec) => StartCoroutine(ReturnLater(ammoPickup, sec));

    private static IEnumerator ReturnLater(GameObject ammoPickup, float sec)
    {
        yield return new WaitForSeconds(sec);
        if (ammoPickup != null) ammoPickup.SetActive(false);
    }
}

/// <summary>The underside of a lift: it crushes the player the first time he is caught under it, through any armour.</summary>
public sealed class ElevatorCrushCollider : Behaviour
{
    public AudioClip? squishSnd;
    public bool fxPlayed;

    protected override void Awake()
    {
        // Placed without a collider of its own, it gets a trigger box.
        if (GetComponent<Collider>() is null) gameObject.AddComponent<BoxCollider>().isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (fxPlayed || !other.CompareTag("Player") || other.GetComponent<FPSPlayer>() is not { } player) return;
        // The blow is meant to kill: armour cannot soak it up.
        player.ApplyFatalDamage(player.maximumHitPoints + 1f);
        if (Prefs.GetInt("soundfx", 0) == 1 && squishSnd is not null) AudioSource.PlayClipAtPoint(squishSnd, player.transform.position, 0.75f);
        fxPlayed = true;
    }
}

/// <summary>Switches on a climb trigger when anything enters it.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is not null) triggerToActivate.enabled = true;
    }
}
