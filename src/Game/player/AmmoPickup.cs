using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Ammunition on the ground: a power-up taken by walking within a metre of it, or a box taken by
/// touching or using it. A box that finds a knife in mission 20's opening hands the player his gun.
/// </summary>
public sealed class AmmoPickup : Behaviour
{
    public enum Ammo { powerUp = 0, ammoBox = 1 }

    /// <summary>Distance at which a power-up is taken.</summary>
    public const float WalkInReach = 1f;

    public Ammo thisPower;
    public AudioSource? audioSource;
    public GameObject? weaponObj;
    public GameObject? powerUpNotifier, grenadeNotifier;
    public string notifyText = "Ammo Picked...";
    public int weaponNumber;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public int ammoToAdd = 1;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? weaponBehaviour;
    public bool giveGrenade;
    public bool itemPicked;

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;
    private PowerUpNotifier? Notice => powerUpNotifier?.GetComponent<PowerUpNotifier>();
    private bool NoticeIdle => Notice is not { isPicked: true };

    protected override void Start()
    {
        powerUpNotifier ??= GameObject.FindWithTag("PowerUp");
        grenadeNotifier ??= GameObject.FindWithTag("GrenadeUp");
        PlayerWeaponsComponent ??= FindObjectOfType<PlayerWeapons>();
    }

    private void RefreshHeldGun()
    {
        PlayerWeaponsComponent ??= FindObjectOfType<PlayerWeapons>();
        if (PlayerWeaponsComponent is not { } pw) return;
        weaponNumber = (int)GameState.GetInstance().currentWeapon;
        weaponObj = weaponNumber >= 0 && weaponNumber < pw.weaponOrder.Count ? pw.weaponOrder[weaponNumber] : null;
        weaponBehaviour = weaponObj?.GetComponent<WeaponBehavior>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        RefreshHeldGun();
        if (giveGrenade && Prefs.GetInt("Grenades", 0) <= 2)
        {
            Prefs.SetInt("Grenades", 3);
            PlayerWeaponsComponent?.UpdateGrenadeStats();
            grenadeNotifier?.GetComponent<PowerUpNotifier>()?.Picked("Grenade Collected");
        }
        if (thisPower == Ammo.ammoBox) PickUpItem();
    }

    // A blade's clip and reserve mean nothing: it counts as full, which lets mission 20's box arm the player.
    private static bool ClipFull(WeaponBehavior w) => w.IsMelee || w.bulletsLeft >= w.bulletsPerClip;
    private static bool ReserveFull(WeaponBehavior w) => w.IsMelee || w.ammo >= w.maxAmmo;

    /// <summary>The ammunition box: refill the gun in hand, or arm the knife-only start, or say it is full.</summary>
    public void PickUpItem()
    {
        if (thisPower != Ammo.ammoBox) return;
        if (weaponBehaviour is null) RefreshHeldGun();
        var gs = GameState.GetInstance();
        if (weaponBehaviour is { } w && (!ReserveFull(w) || !ClipFull(w)))
        {
            if (NoticeIdle) Notice?.Picked(notifyText);
            w.ammo = Math.Min(w.ammo + ammoToAdd, w.maxAmmo);
            w.bulletsLeft = w.bulletsPerClip;
            if (pickupSound is not null && SoundOn) AudioSource.PlayClipAtPoint(pickupSound, transform.position);
        }
        else if (gs.currentMission == GameState.AllMissions.k_JungleNight_First && !gs.shouldAllowWeaponSwitch)
        {
            gs.shouldAllowWeaponSwitch = true;
            PlayerWeaponsComponent?.SelectWeaponPrimary();
            if (NoticeIdle)
            {
                Notice?.Picked("Weapons Equipped!");
                ObjectivesManager.Instance?.ObjectiveCompleted(0);
                if (GameObject.FindWithTag("Checkpoint") is { } cp) Destroy(cp);
                LevelSoundManager.Instance?.PlayLevelAVoiceOver(1, 1f);
                ObjectivesManager.Instance?.ObjectiveCompleted(0);
                if (ObjectivesManager.Instance is { missionObjectives.Count: > 1 } o)
                    o.ShowNotificiationAlert(o.missionObjectives[1].objective, 3f);
            }
        }
        else if (NoticeIdle) Notice?.Picked("Ammo Full!");
    }

    protected override void Update()
    {
        if (thisPower != Ammo.powerUp || itemPicked) return;
        var player = GameObject.FindWithTag("Player");
        if (player is null || Vector3.Distance(player.transform.position, transform.position) > WalkInReach) return;
        RefreshHeldGun();
        PickupByDistance();
    }

    /// <summary>The walk-in power-up: a clip's worth into the clip, else into the reserve; used up even when full.</summary>
    public void PickupByDistance()
    {
        bool took = false;
        if (weaponBehaviour is { } w)
        {
            ammoToAdd = w.bulletsPerClip;
            if (!ClipFull(w)) { w.bulletsLeft = w.bulletsPerClip; took = true; }
            else if (!ReserveFull(w)) { w.ammo = Math.Min(w.ammo + w.bulletsPerClip, w.maxAmmo); took = true; }
        }
        if (took) Notice?.Picked(notifyText);
        else if (NoticeIdle) Notice?.Picked("Ammo Full!");
        if (took && pickupSound is not null && SoundOn) AudioSource.PlayClipAtPoint(pickupSound, transform.position);
        if (removeOnUse) gameObject.SetActive(false);
    }
}
