using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A gun lying in the world: taken with the use key. An owned gun tops its reserve up; a new one
/// joins the inventory, swapping out a droppable gun when the inventory is full.
/// </summary>
public sealed class WeaponPickup : Behaviour
{
    public GameObject? weaponObj;
    public Transform? myTransform;
    public int weaponNumber;
    public int weaponToDrop;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public Texture2D? weaponPickupReticle;
    public bool weaponshop;

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    private static PlayerWeapons? Inventory
        => GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj?.GetComponentInChildren<PlayerWeapons>(true)
           ?? FindObjectOfType<PlayerWeapons>();

    protected override void Start()
    {
        myTransform = transform;
        if (!weaponshop) return;
        weaponshop = false;
        PickUpItem();
    }

    public void PickUpItem()
    {
        if (Inventory is not { } pw) return;
        // A pickup placed before the player's rig exists names its gun by slot.
        if (weaponObj == null && weaponNumber > 0 && weaponNumber < pw.weaponOrder.Count) weaponObj = pw.weaponOrder[weaponNumber];
        if (weaponObj?.GetComponent<WeaponBehavior>() is not { } gun) return;
        int slot = pw.weaponOrder.IndexOf(weaponObj);
        if (slot < 0) return;
        weaponNumber = slot;

        if (gun.haveWeapon)
        {
            if (gun.ammo < gun.maxAmmo && removeOnUse && !gun.IsMelee)
            {
                gun.ammo = Math.Min(gun.ammo + gun.bulletsPerClip, gun.maxAmmo);
                RemovePickup();
            }
            else PlayFull();
            return;
        }

        pw.UpdateTotalWeapons();
        if (pw.totalWeapons >= pw.maxWeapons && gun.addsToTotalWeaps)
        {
            var held = pw.CurrentWeaponBehaviorComponent;
            if (held is { droppable: true, haveWeapon: true } && pw.currentWeapon != 0)
            {
                weaponToDrop = pw.currentWeapon;
                held.dropWillDupe = held.weaponDropObj == gameObject;
            }
            else
            {
                weaponToDrop = -1;
                for (int i = pw.currentWeapon; i < pw.weaponOrder.Count; i++)
                {
                    if (i == 0) continue;
                    if (pw.weaponOrder[i].GetComponent<WeaponBehavior>() is { haveWeapon: true, droppable: true, addsToTotalWeaps: true })
                    {
                        weaponToDrop = i;
                        break;
                    }
                }
                // Nothing may go: the pickup is refused rather than taken past the limit, and nothing is lost.
                if (weaponToDrop < 0) { PlayFull(); return; }
            }
            if (pw.weaponOrder[weaponToDrop].GetComponent<WeaponBehavior>() is { } dropped) dropped.haveWeapon = false;
        }

        gun.haveWeapon = true;
        if (!removeOnUse) gun.dropWillDupe = true;
        pw.StartCoroutine(pw.SelectWeapon(slot));
        pw.UpdateTotalWeapons();
        RemovePickup();
    }

    public void RemovePickup()
    {
        if (pickupSound is not null && SoundOn) AudioSource.PlayClipAtPoint(pickupSound, transform.position, 0.75f);
        if (removeOnUse) Destroy(gameObject);
    }

    private void PlayFull()
    {
        if (fullSound is not null && SoundOn) AudioSource.PlayClipAtPoint(fullSound, transform.position, 0.75f);
    }
}
