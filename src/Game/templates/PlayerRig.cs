/*
 * Builds the whole player object tree in code and registers the builder as a template. The root
 * holds two siblings, the body and the upper body; the eye hangs from the body, the weapon holder
 * from the eye, and the weapon slots from the holder, so a turn of the view carries the gun along.
 * Build creates the objects, then hands them to the behaviours that need each other. For each gun,
 * KindOf picks the model kind, which in turn steers the model, the sounds and the muzzle effects,
 * and Arm sets the handling values.
 */
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The player's rig: the body ("Player", tag "Player", layer 11) with the walker, movement, input,
/// sights and player behaviours; the upper body with its character controller (switched on by the
/// mission controller); the eye camera tagged "MainCamera" with the look and the kick; and the
/// weapon holder with one weapon object per gun, drawn by its own camera over the world.
/// </summary>
public static class PlayerRig
{
    public const string TemplateName = "PlayerRig";
    public const int PlayerLayer = 11;
    /// <summary>Only the weapon camera sees this layer: the gun in hand never dips into a wall.</summary>
    public const int GunLayer = 30;
    public const string WeaponCameraName = "Weapon Camera";

    private static readonly Color Sleeve = new(0.33f, 0.36f, 0.24f);

    /// <summary>
    /// The grenade templates go in first because Build asks Templates for the frag grenade while it
    /// wires up the weapons.
    /// </summary>
    public static void Register()
    {
        GrenadeTemplates.Register();
        Templates.Register(TemplateName, Build);
    }

    private static GameObject Build()
    {
        var root = new GameObject("PlayerRig");
        var body = new GameObject("Player") { tag = "Player", layer = PlayerLayer };
        body.transform.SetParent(root.transform, false);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 80f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // While kinematic, the body is not moved by gravity or forces, whatever its mass.
        rb.isKinematic = true;
        LocationKit.BodyCapsule(body);

        var upper = new GameObject("PlayerUpper") { layer = PlayerLayer };
        upper.transform.SetParent(root.transform, false);
        var cc = upper.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        // The centre is half the height, which puts the bottom of the controller at the object's
        // origin. Change the two together, or the controller sinks into the ground or floats.
        cc.center = new Vector3(0f, 0.9f, 0f);
        upper.SetActive(false);

        var eye = new GameObject("MainCamera") { tag = "MainCamera" };
        eye.transform.SetParent(body.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.65f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 75f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1200f;
        cam.depth = 0f;
        // Every layer but bit 30. The weapon camera's mask is the exact complement, so an object
        // is drawn by one of these two cameras and not by both.
        cam.cullingMask = ~(1 << GunLayer);
        eye.AddComponent<AudioListener>();

        var holder = new GameObject("WeaponRig");
        holder.transform.SetParent(eye.transform, false);
        var weapons = holder.AddComponent<PlayerWeapons>();
        weapons.playerObj = body;
        weapons.weaponObj = holder;
        weapons.cameraObj = eye;
        weapons.mainCamera = eye;
        weapons.changesnd = AudioClip.Synthesise("weapon_switch");
        // The holder's two sources: shots on the first, reloads and clicks on the second.
        holder.AddComponent<AudioSource>();
        // The two sources are told apart only by the order they were added in, so another one must
        // not be added ahead of them.
        holder.AddComponent<AudioSource>();
        holder.AddComponent<GunSway>().weaponObj = holder;

        var gunCamObj = new GameObject(WeaponCameraName);
        gunCamObj.transform.SetParent(holder.transform, false);
        var gunCam = gunCamObj.AddComponent<Camera>();
        gunCam.fieldOfView = 55f;
        gunCam.nearClipPlane = 0.01f;
        gunCam.farClipPlane = 5f;
        gunCam.depth = 1f;
        // Depth 1 draws this camera after the eye camera at depth 0. Clearing only the depth
        // buffer keeps the world picture but forgets its distances, so the gun covers a wall that
        // is nearer than its barrel. The near plane of 0.01 keeps parts close to the eye from
        // being cut away.
        gunCam.clearFlags = CameraClearFlags.Depth;
        gunCam.cullingMask = 1 << GunLayer;
        weapons.weaponCamera = gunCamObj;

        // GetValues returns the guns in ascending numeric order, and that becomes the list order.
        // A gun's list index equals its enum value only while the values run from 0 without gaps
        // or duplicates, so a new gun must keep to that.
        foreach (AllGuns gun in Enum.GetValues<AllGuns>()) weapons.weaponOrder.Add(BuildWeapon(holder.transform, gun, body, holder));
        // Both slots are looked up by index, so the list has to be filled first.
        weapons.grenadePlayer = weapons.weaponOrder[PlayerWeapons.GrenadeSlot];
        weapons.nightPlayer = weapons.weaponOrder[PlayerWeapons.GogglesSlot];
        var origin = new GameObject("GrenadeOrigin");
        origin.transform.SetParent(holder.transform, false);
        origin.transform.localPosition = new Vector3(0.2f, 0f, 0.5f);
        weapons.grenOrigin = origin.transform;
        weapons.GrenadeObject = Templates.Get(GrenadeTemplates.Frag);
        holder.AddComponent<WeaponEffects>();
        var goggles = new GameObject("NightVision");
        // Switched off before the overlay is added, so the rig starts without night vision until
        // this object is activated.
        goggles.SetActive(false);
        goggles.transform.SetParent(holder.transform, false);
        goggles.AddComponent<NightVisionOverlay>().view = cam;
        weapons.nightVision = goggles;

        body.AddComponent<InputControl>();
        body.AddComponent<FPSPlayer>().gasp = AudioClip.Synthesise("gasp");
        body.AddComponent<Footsteps>();
        body.AddComponent<CallDrone>();
        var walker = body.AddComponent<FPSRigidBodyWalker>();
        walker.cameraObj = eye;
        walker.mainObj = root;
        body.AddComponent<PlayerMovement>().PlayerWeaponsComponent = weapons;
        body.AddComponent<JoystickEvent>().PlayerWeaponsComponent = weapons;
        // The kit's head-bob waves; the sights set their speeds and amounts for each pose.
        body.AddComponent<VerticalBob>();
        body.AddComponent<HorizontalBob>();
        var sights = body.AddComponent<Ironsights>();
        sights.weaponObj = holder;
        sights.CameraObj = eye;
        // The sights get the weapon camera as a component, but the eye as an object.
        sights.WeapCameraObj = gunCam;
        sights.PlayerWeaponsComponent = weapons;

        eye.AddComponent<FPSController>().playerObj = body;
        eye.AddComponent<FPSInputController>();
        var kick = eye.AddComponent<CameraKick>();
        kick.playerObj = body;
        kick.weaponObj = holder;
        // Where the view sinks to when he dies: on his back looking up, or fallen on his side.
        kick.deathTransform0 = DeathView(body.transform, "DeathView0", new Vector3(0f, 0.35f, 0f), new Vector3(-70f, 0f, 10f));
        // The eye drops from 1.65 to 0.3 above the body's origin, and the roll of 80 degrees about
        // z lays the horizon almost upright.
        kick.deathTransform = DeathView(body.transform, "DeathView1", new Vector3(0.3f, 0.3f, 0.2f), new Vector3(10f, 20f, 80f));
        sights.sightsUpSnd = AudioClip.Synthesise("sights_up_click");
        sights.sightsDownSnd = AudioClip.Synthesise("sights_down_click");
        return root;
    }

    /// <summary>
    /// Makes an empty marker under the body. Its pose is local, so it follows wherever the player
    /// stands and whichever way he faces.
    /// </summary>
    private static Transform DeathView(Transform body, string name, Vector3 at, Vector3 angles)
    {
        var view = new GameObject(name).transform;
        view.SetParent(body, false);
        view.localPosition = at;
        view.localRotation = Quaternion.Euler(angles);
        return view;
    }

    /// <summary>The model kind of each slot: the grenade hands hold a grenade, the goggles hands are empty.</summary>
    public static GunKind? KindOf(AllGuns gun) => gun switch
    {
        AllGuns.Unarmed or AllGuns.Katana_1 => null,
        AllGuns.Knife => GunKind.Knife,
        AllGuns.Katana => GunKind.Katana,
        AllGuns.Katana_2 => GunKind.Grenade,
        AllGuns.M1911 or AllGuns.M1911S => GunKind.Pistol,
        AllGuns.Shotgun or AllGuns.Shotgun_1 => GunKind.Shotgun,
        AllGuns.Mp5 or AllGuns.AK47_2 => GunKind.Smg,
        AllGuns.Sniper or AllGuns.Sniper_1 or AllGuns.Sniper_2 => GunKind.Sniper,
        AllGuns.MachineGun => GunKind.MachineGun,
        _ => GunKind.Rifle,
    };

    /// <summary>The model of a gun as the player holds it (the shop previews the same one); null for empty hands.</summary>
    public static GameObject? GunModel(AllGuns gun) => KindOf(gun) is GunKind k ? GunModel(gun, k) : null;

    /// <summary>
    /// Expects the kind that KindOf gives for the same gun. M1911 and M1911S share the pistol
    /// model, and the silencer is what sets them apart. The cylinder's axis is y, so a quarter turn
    /// about x lays it along the barrel's z axis.
    /// </summary>
    private static GameObject GunModel(AllGuns gun, GunKind kind)
    {
        var model = Figures.BuildGun(kind, ColourOf(gun));
        if (gun == AllGuns.M1911S)
            LocationKit.Part(model.transform, "Silencer", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.26f), new Vector3(0.03f, 0.07f, 0.03f), LocationKit.Paint(new Color(0.05f, 0.05f, 0.05f)), GunLayer, collider: false)
                .transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        return model;
    }

    /// <summary>
    /// Guns of one kind share a model, so colour tells them apart: AK47 and M4 are both rifles, but
    /// AK47 gets its own brown and M4 falls through to the default gun metal.
    /// </summary>
    private static Color ColourOf(AllGuns gun) => gun switch
    {
        AllGuns.AK47 or AllGuns.AK47_1 => new Color(0.22f, 0.2f, 0.18f),
        AllGuns.G3 => new Color(0.2f, 0.24f, 0.17f),
        AllGuns.M4_3 => new Color(0.24f, 0.22f, 0.17f),
        AllGuns.Sniper_1 => new Color(0.3f, 0.25f, 0.18f),
        AllGuns.Sniper_2 => new Color(0.12f, 0.13f, 0.15f),
        AllGuns.Shotgun_1 => new Color(0.1f, 0.1f, 0.1f),
        _ => Figures.GunMetal,
    };

    /// <summary>
    /// Makes one slot: arms, behaviour, sounds, then the model and muzzle effects if the gun has a
    /// kind. Layers and handling come last, once everything is attached.
    /// </summary>
    private static GameObject BuildWeapon(Transform holder, AllGuns gun, GameObject body, GameObject holderObj)
    {
        var slot = new GameObject(gun.ToString());
        // Each slot starts inactive, so no two guns show at once when the rig is built.
        slot.SetActive(false);
        slot.transform.SetParent(holder, false);
        var kind = KindOf(gun);
        var arms = Figures.BuildArms(Sleeve, Figures.DefaultSkin, null);
        arms.transform.SetParent(slot.transform, false);
        arms.transform.localPosition = new Vector3(-0.12f, 0.12f, -0.32f);
        var w = slot.AddComponent<WeaponBehavior>();
        w.playerObj = body;
        w.weaponObj = holderObj;
        w.weaponMesh = arms;
        // The enum name is the stem of each sound name: AK47 gives "ak47_gunshot" and
        // "ak47_reload", and Katana gives "katana_knife_slash". Renaming an enum member therefore
        // changes the sounds asked for.
        string sound = gun.ToString().ToLowerInvariant();
        w.fireSnd = AudioClip.Synthesise(kind is GunKind.Knife or GunKind.Katana ? sound + "_knife_slash" : sound + "_gunshot");
        w.reloadSnd = AudioClip.Synthesise(sound + "_reload");
        w.reloadLastSnd = AudioClip.Synthesise(sound + "_reload_bolt");
        w.noammoSnd = AudioClip.Synthesise(sound + "_dry_click");
        w.readySnd = AudioClip.Synthesise(sound + "_draw");
        // Unarmed and Katana_1 have no kind, so they skip this block and show bare arms.
        if (kind is GunKind k)
        {
            var model = GunModel(gun, k);
            // Hung in the hands, so the gun follows any motion of the arms. The name must match
            // the child that Figures.BuildArms creates.
            model.transform.SetParent(arms.transform.Find("GunHolder"), false);
            if (model.transform.Find("Muzzle") is { } muzzle && k is not (GunKind.Knife or GunKind.Katana or GunKind.Grenade))
            {
                var flash = LocationKit.Part(muzzle, "MuzzleFlash", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.05f), new Vector3(0.09f, 0.09f, 0.16f),
                    LocationKit.Paint(new Color(1f, 0.85f, 0.35f), "Flash"), GunLayer, collider: false);
                // Hidden at rest; the weapon keeps the transform so that the flash can be shown
                // later.
                flash.SetActive(false);
                w.muzzleFlash = flash.transform;
                var light = muzzle.gameObject.AddComponent<Light>();
                light.type = LightType.Point;
                light.color = new Color(1f, 0.8f, 0.4f);
                light.range = 6f;
                // Only the light component is switched off, not its object: the light sits on the
                // muzzle itself, and deactivating that would also hide the flash and smoke beneath
                // it.
                light.enabled = false;
                w.muzzleLightObj = light;
                // Smoke drifts off in the world, not with the gun.
                w.muzzleSmokeParticles = GrenadeTemplates.Particles(muzzle, "MuzzleSmoke", new Color(0.8f, 0.8f, 0.8f, 0.25f), 0f, 0.6f, 0.12f, 0.3f);
                w.barrelSmokeParticles = GrenadeTemplates.Particles(muzzle, "BarrelSmoke", new Color(0.7f, 0.7f, 0.7f, 0.2f), 0f, 1.2f, 0.08f, 0.4f);
                w.barrelSmokePos = muzzle;
            }
        }
        // Must follow the last attachment, since a part added later would keep its own layer. A
        // part left off the gun layer would be drawn by the eye camera and could vanish into
        // walls.
        SetLayer(slot.transform, GunLayer);
        Arm(w, gun);
        return slot;
    }

    /// <summary>Per-gun handling that the catalogue does not hold: fire mode, rays, reload step and the hold.</summary>
    private static void Arm(WeaponBehavior w, AllGuns gun)
    {
        // Handling is set in three passes: by slot, by kind, then the burst extras. A later pass
        // wins where both set a field, and whatever no pass touches keeps the default from
        // WeaponBehavior.
        var kind = KindOf(gun);
        // Every gun comes with its clip loaded (clamped to the clip size when first raised).
        w.bulletsLeft = 999;
        switch (gun)
        {
            case AllGuns.Unarmed: w.unarmed = true; w.canZoom = false; w.droppable = false; w.addsToTotalWeaps = false; break;
            // Not swords, despite the names: KindOf gives Katana_1 empty hands and Katana_2 a
            // grenade. They are the goggles and grenade hands.
            case AllGuns.Katana_1 or AllGuns.Katana_2: w.isGrenade = true; w.unarmed = true; w.droppable = false; w.addsToTotalWeaps = false; break;
            // Both blades share these values, but only the knife is owned from the start. With a
            // clip size of 1, the 999 rounds set above clamp to 1.
            case AllGuns.Knife or AllGuns.Katana: w.haveWeapon = gun == AllGuns.Knife; w.meleeSwingDelay = 0.35f; w.bulletsPerClip = 1; w.bulletsToReload = 1; w.range = 2.2f; w.fireRate = 0.6f; w.droppable = false; w.addsToTotalWeaps = false; break;
        }
        // Empty hands, blades and the grenade match no case here, so the slot pass alone shapes
        // them.
        switch (kind)
        {
            case GunKind.Pistol: w.semiAuto = true; w.PistolSprintAnim = true; w.reloadTime = 1.3f; w.zoomFOV = 50f; w.weaponUnzoomXPosition = 0.16f; break;
            // Eight projectiles a shot, and a reload step of a single shell, which goes with the
            // shortest reloadTime set here.
            case GunKind.Shotgun: w.semiAuto = true; w.projectileCount = 8; w.bulletsToReload = 1; w.reloadTime = 0.6f; w.zoomFOV = 50f; break;
            // A 20 degree view magnifies about 4.4 times against the eye camera's 75 degrees (tan
            // 37.5 over tan 10).
            case GunKind.Sniper: w.semiAuto = true; w.reloadTime = 2.2f; w.zoomFOV = 20f; w.weaponZoomXPosition = 0f; break;
            case GunKind.MachineGun: w.reloadTime = 3f; w.zoomFOV = 40f; w.useViewClimb = true; break;
            case GunKind.Smg: w.useViewClimb = true; w.viewClimbUp = 0.6f; break;
            case GunKind.Rifle: w.useViewClimb = true; w.useRecoilIncrease = true; w.fireModeSelectable = true; break;
        }
        // These two are rifles by kind, so they already have climb and recoil increase from the
        // pass above; this adds burst fire on top. M4_3 is not included.
        if (gun is AllGuns.M4 or AllGuns.M4_1) { w.burstFire = true; w.burstAndAuto = true; w.fireModeSelectable = true; }
    }

    /// <summary>
    /// Walks the whole subtree, inactive children included, so the hidden muzzle flash gets the
    /// layer too.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (Transform c in t) SetLayer(c, layer);
    }
}
