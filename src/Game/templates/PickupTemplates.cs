/*
 * Builds the field pickups in code, with no prefab behind them. Each public method makes a root
 * object, places it, hangs primitive parts under it as the visible shape, then adds the pickup
 * component and fills its fields before returning it. The ammunition pickups also get a trigger
 * volume from a shared helper, while the gun has only its parts. The paints are static, so pickups
 * of the same kind share one material, and changing a material at run time would recolour them
 * all.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The pickups the player finds in the field: ammunition boxes (taken by touch or the use key),
/// walk-in power-ups and guns lying on the ground (taken with the use key).
/// </summary>
public static class PickupTemplates
{
    /// <summary>Layer of the pickups: the default one, since the player passes through the props layer.</summary>
    public const int PickupLayer = 0;

    private static readonly Material BoxPaint = LocationKit.Paint(new Color(0.32f, 0.36f, 0.2f), "AmmoBox");
    private static readonly Material LidPaint = LocationKit.Paint(new Color(0.85f, 0.7f, 0.2f), "AmmoBoxBand");
    private static readonly Material PowerPaint = LocationKit.Paint(new Color(0.3f, 0.75f, 1f), "PowerUp");
    private static readonly Material GrenadePaint = LocationKit.Paint(new Color(0.25f, 0.3f, 0.18f), "GrenadeBand");
    private static readonly Material GunPaint = LocationKit.Paint(new Color(0.12f, 0.12f, 0.13f), "GunPickup");

    /// <summary>
    /// Centre and size are in the object's own space, and size is the full extent. A centre height
    /// of 0.6 with a height of 1.2 therefore covers 0 to 1.2, from the ground up.
    /// </summary>
    private static BoxCollider Trigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var t = go.AddComponent<BoxCollider>();
        t.isTrigger = true;
        t.center = centre;
        t.size = size;
        return t;
    }

    /// <summary>A box of ammunition; a grenade box also hands out grenades.</summary>
    public static AmmoPickup AmmoBox(Transform? parent, Vector3 position, float yaw, bool giveGrenade = false, int ammoToAdd = 60)
    {
        var root = new GameObject(giveGrenade ? "AmmoBoxGrenades" : "AmmoBox") { tag = "Usable", layer = PickupLayer };
        if (parent is not null) root.transform.SetParent(parent, false);
        // Set after parenting and in world space, so the parent's own place does not shift the
        // box. The yaw on the next line is a world rotation too.
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var body = LocationKit.Part(root.transform, "Box", PrimitiveType.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.4f), BoxPaint, PickupLayer);
        // A tag does not pass from parent to child, so the solid box needs its own besides the
        // root's.
        body.tag = "Usable";
        // The band spans heights 0.395 to 0.425 over a box top at 0.4, and is 0.02 wider than the
        // box. The overlap keeps their faces from lying in one plane and flickering.
        LocationKit.Part(root.transform, "Band", PrimitiveType.Cube, new Vector3(0f, 0.41f, 0f), new Vector3(0.72f, 0.03f, 0.1f), giveGrenade ? GrenadePaint : LidPaint, PickupLayer, false);
        // Reaches 0.35 past each end of the box and 0.4 past its front and back, so the player
        // touches it before bumping into the box itself.
        Trigger(root, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.2f));
        var p = root.AddComponent<AmmoPickup>();
        p.thisPower = AmmoPickup.Ammo.ammoBox;
        p.giveGrenade = giveGrenade;
        p.ammoToAdd = ammoToAdd;
        p.removeOnUse = false;
        p.pickupSound = AudioClip.Synthesise("ammo_pickup");
        p.fullSound = AudioClip.Synthesise("pickup_full");
        MiniMapIcons.AmmoBox(root);
        return p;
    }

    /// <summary>A glowing clip the player takes by walking into it.</summary>
    public static AmmoPickup PowerUp(Transform? parent, Vector3 position, bool giveGrenade = false)
    {
        // Carries no "Usable" tag, unlike the box and the gun, because it is taken by contact
        // alone.
        var root = new GameObject("AmmoPowerUp") { layer = PickupLayer };
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        LocationKit.Part(root.transform, "Clip", PrimitiveType.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(0.18f, 0.3f, 0.08f), PowerPaint, PickupLayer, false);
        if (giveGrenade)
            LocationKit.Part(root.transform, "Grenade", PrimitiveType.Sphere, new Vector3(0.2f, 0.3f, 0f), Vector3.one * 0.16f, GrenadePaint, PickupLayer, false);
        // The clip and grenade are built without colliders, so this trigger is the power-up's one
        // contact volume.
        Trigger(root, new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f));
        var p = root.AddComponent<AmmoPickup>();
        p.thisPower = AmmoPickup.Ammo.powerUp;
        p.giveGrenade = giveGrenade;
        p.pickupSound = AudioClip.Synthesise("ammo_pickup");
        return p;
    }

    /// <summary>A gun of the inventory's slot <paramref name="gun"/> lying on the ground.</summary>
    public static WeaponPickup Gun(Transform? parent, Vector3 position, float yaw, GameState.AllGuns gun)
    {
        var root = new GameObject("WeaponPickup_" + gun) { tag = "Usable", layer = PickupLayer };
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        // Half its 0.12 thickness above the origin, so the gun rests on the ground when the
        // position given is at ground level.
        var body = LocationKit.Part(root.transform, "Gun", PrimitiveType.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(0.12f, 0.12f, 0.8f), GunPaint, PickupLayer);
        body.tag = "Usable";
        LocationKit.Part(root.transform, "Grip", PrimitiveType.Cube, new Vector3(0f, 0.06f, -0.15f), new Vector3(0.1f, 0.1f, 0.25f), GunPaint, PickupLayer, false);
        var p = root.AddComponent<WeaponPickup>();
        // Stores the enum's numeric value. PlayerRig fills its weapon list from the same enum, so
        // renumbering the enum affects both.
        p.weaponNumber = (int)gun;
        p.pickupSound = AudioClip.Synthesise("weapon_pickup");
        p.fullSound = AudioClip.Synthesise("pickup_full");
        return p;
    }
}
