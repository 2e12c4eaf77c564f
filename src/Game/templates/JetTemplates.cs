/*
 * Fills the template registry with builder functions and holds the builders themselves. Register
 * is the entry point: it maps each resource name to a builder, and the larger builders fetch the
 * smaller templates back by name, so a jet's launchers hold the missile and round templates, and
 * the missiles hold the blast. The builders share a few helpers for body parts, rigid bodies,
 * launchers, muzzles and cameras. Tags tie the objects together: launchers, indicator, radar and
 * enemy pilot pick or ignore objects by tag lists that must match the tags set on the objects
 * built here. The nested picture class has to run before a player jet asks for its textures by
 * name.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVcomponent;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game;

/// <summary>
/// The air missions' objects built from primitives: the two player jets (each with its launchers,
/// flare launcher, cameras, indicator and radar), the enemy fighter, their missiles and gun rounds,
/// the strike jet "AeroPlane" with its bomb "Missile", flares and flare pick-ups, and the HUD
/// pictures the jets draw.
/// </summary>
public static class JetTemplates
{
    /// <summary>
    /// These strings are the registry keys. Code that spawns a jet must ask for the same name that
    /// Register used.
    /// </summary>
    public const string PlayerJetA = "Jets/PlayerJet", PlayerJetB = "Jets/PlayerJet2", Enemy = "Jets/EnemyFighter";
    public const string PlayerMissile = "Jets/Missile", PlayerHoming = "Jets/HomingMissile", GunRound = "Jets/GunRound", EnemyMissile = "Jets/EnemyMissile";
    public const string Flare = "Jets/Flare", FlarePickup = "Jets/FlarePickup", Blast = "Jets/Blast";
    /// <summary>
    /// Joins three places: the flare carries this tag, the player's launchers list it under
    /// IgnoreTag, and the enemy launcher lists it under TargetTag. Changing it through this
    /// constant keeps them in step.
    /// </summary>
    public const string FlareTag = "Flare";
    /// <summary>Layer of the jets' projectiles and flares.</summary>
    public const int ProjectileLayer = 27;

    /// <summary>
    /// Registers templates before those whose builders fetch them: the blast precedes the missiles,
    /// and missiles, gun round and flare precede the jets. Keep that order when adding a template.
    /// The bomb needs the grenade explosion, which is why that is seen to first.
    /// </summary>
    public static void Register()
    {
        // Registering again would throw away the explosion that other built templates already hold.
        if (!Templates.IsRegistered(GrenadeTemplates.Explosion)) GrenadeTemplates.Register();
        Templates.Register(AeroPlaneMovement.ResourceName, BuildStrikeJet);
        Templates.Register(BlastAttack.ResourceName, BuildBomb);
        Templates.Register(Blast, BuildBlast);
        // One builder serves three missiles. The two flags choose the tuning, so a change inside
        // BuildMissile has to be checked against all three calls.
        Templates.Register(PlayerMissile, () => BuildMissile("Missile", new Color(0.85f, 0.85f, 0.8f), homing: false, enemy: false));
        Templates.Register(PlayerHoming, () => BuildMissile("HomingMissile", new Color(0.9f, 0.6f, 0.2f), homing: true, enemy: false));
        Templates.Register(EnemyMissile, () => BuildMissile("EnemyMissile", new Color(0.8f, 0.2f, 0.15f), homing: true, enemy: true));
        Templates.Register(GunRound, BuildGunRound);
        Templates.Register(Flare, BuildFlare);
        Templates.Register(FlarePickup, BuildFlarePickup);
        Templates.Register(PlayerJetA, () => BuildPlayerJet("Falcon", new Color(0.45f, 0.5f, 0.55f), modern: true));
        Templates.Register(PlayerJetB, () => BuildPlayerJet("Thunder", new Color(0.5f, 0.47f, 0.36f), modern: false));
        Templates.Register(Enemy, BuildEnemy);
    }

    private static Material Paint(Color c, string name) => LocationKit.Paint(c, name);

    /// <summary>
    /// Parts take their parent's layer and get no collider, so a jet is hit through the single box
    /// on its root and not through its visible shape.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Material m)
        => LocationKit.Part(parent, name, shape, at, scale, m, parent.gameObject.layer, collider: false);

    /// <summary>A jet's visible body: fuselage, wings, tail and canopy, under one mesh object.</summary>
    private static Transform Airframe(Transform root, Color colour, float scale)
    {
        // The parts hang under their own object instead of the root, so the visible body can roll
        // while the root, with its collider and cameras, stays level.
        var mesh = new GameObject("JetMesh");
        mesh.transform.SetParent(root, false);
        var t = mesh.transform;
        var body = Paint(colour, "Airframe");
        var dark = Paint(new Color(0.12f, 0.14f, 0.18f), "Canopy");
        // Positions and sizes are both multiplied by scale, so the proportions hold at any size.
        // The fuselage is 12 long at scale 1 and 13.2 at the enemy's 1.1. Colliders are set by the
        // callers and don't follow the scale.
        Part(t, "Fuselage", PrimitiveType.Cube, Vector3.zero, new Vector3(1.6f, 1.4f, 12f) * scale, body);
        Part(t, "Nose", PrimitiveType.Sphere, new Vector3(0f, 0f, 6.2f) * scale, new Vector3(1.4f, 1.2f, 2.6f) * scale, body);
        Part(t, "Wings", PrimitiveType.Cube, new Vector3(0f, -0.1f, -0.8f) * scale, new Vector3(11f, 0.25f, 3.6f) * scale, body);
        Part(t, "TailPlane", PrimitiveType.Cube, new Vector3(0f, 0f, -5.2f) * scale, new Vector3(4.6f, 0.2f, 1.6f) * scale, body);
        Part(t, "Fin", PrimitiveType.Cube, new Vector3(0f, 1.3f, -5f) * scale, new Vector3(0.2f, 2.4f, 1.8f) * scale, body);
        Part(t, "Canopy", PrimitiveType.Sphere, new Vector3(0f, 0.8f, 3f) * scale, new Vector3(1f, 0.8f, 2.4f) * scale, dark);
        // A cylinder stands along its y axis. The quarter turn about x lays it along z, in line
        // with the fuselage.
        Part(t, "Exhaust", PrimitiveType.Cylinder, new Vector3(0f, 0f, -6.2f) * scale, new Vector3(1f, 0.4f, 1f) * scale, Paint(new Color(1f, 0.55f, 0.2f), "Exhaust")).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        return t;
    }

    /// <summary>
    /// Switches off gravity, drag and physics rotation, so a jet neither sinks, slows nor tumbles
    /// by itself. Its movement and turning have to come from the flight scripts.
    /// </summary>
    private static Rigidbody Body(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        rb.drag = 0f;
        rb.freezeRotation = true;
        return rb;
    }

    /// <summary>
    /// The launcher sits on its own child object, so its position doubles as a mounting point.
    /// Owner, tags and ammunition are left to the caller, and a launcher isn't ready for use until
    /// those are set.
    /// </summary>
    private static WeaponLauncher Launcher(Transform parent, string name, Vector3 at, GameObject? missile)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.Missile = missile;
        return l;
    }

    /// <summary>
    /// Both player jets come from here with the same weapons, speeds and cameras. The modern flag
    /// decides only which indicator is added, and the colour paints the airframe.
    /// </summary>
    private static GameObject BuildPlayerJet(string name, Color colour, bool modern)
    {
        // Must come before the Texture2D.Named calls below, which refer to these pictures by name.
        // The second jet's call returns at once.
        Pics.Define();
        var root = new GameObject("flaregun") { tag = "Player" };
        var box = root.AddComponent<BoxCollider>();
        // Slightly smaller than the airframe: the wings span 11 against the box's 10, so half a
        // unit of each wing tip lies outside it.
        box.size = new Vector3(10f, 2.4f, 14f);
        Body(root, 12000f);
        root.AddComponent<AudioSource>().clip = AudioClip.Synthesise("jet_engine");

        // Children 0 and 1 are the launcher rack and the cameras; child 2 is the mesh the roll turns.
        var rack = new GameObject("Launchers").transform;
        rack.SetParent(root.transform, false);
        var cameras = new GameObject("Cameras").transform;
        cameras.SetParent(root.transform, false);
        var mesh = Airframe(root.transform, colour, 1f);

        var manual = Launcher(rack, "ManualMissile", new Vector3(0f, -1f, 4f), Templates.Get(PlayerMissile));
        manual.OnActive = true;
        // The pylons are children of the rack, not of the launcher, which lets the homing launcher
        // use them too.
        manual.MissileOuter.Add(Muzzle(rack, "LeftPylon", new Vector3(-3.5f, -0.6f, 0f)));
        manual.MissileOuter.Add(Muzzle(rack, "RightPylon", new Vector3(3.5f, -0.6f, 0f)));
        // AmmoMax and Ammo are set together so the launcher starts full. Changing one alone would
        // start it short or over its limit.
        manual.FireRate = 0.4f; manual.AmmoMax = manual.Ammo = 4; manual.ReloadTime = 3f; manual.Spread = 0.2f;
        var homing = Launcher(rack, "HomingMissile", new Vector3(0f, -1f, 4f), Templates.Get(PlayerHoming));
        // Copies references to the same two pylon transforms into a second list. Moving a pylon
        // moves the muzzle of both launchers, while adding one to either list later affects that
        // list only.
        homing.MissileOuter.AddRange(manual.MissileOuter);
        homing.Seeker = true;
        homing.TargetTag = new List<string> { "Enemy", DestroyableHouse.Tag };
        homing.DistanceLock = 1400f; homing.TimeToLock = 1f; homing.AimDirection = 0.85f;
        homing.FireRate = 0.5f; homing.AmmoMax = homing.Ammo = 2; homing.ReloadTime = 4f; homing.Spread = 0f;
        homing.TargetLockOnTexture = Texture2D.Named(Pics.LockOn);
        homing.TargetLockedTexture = Texture2D.Named(Pics.Locked);
        var gun = Launcher(rack, "Gun", new Vector3(0f, 0f, 8f), Templates.Get(GunRound));
        gun.OnActive = true;
        gun.InfinityAmmo = true;
        // The gun round has no mover script of its own, so its flight depends on this force acting
        // on its rigid body. ForceShoot and the round's mass of 1 therefore have to be tuned
        // together.
        gun.FireRate = 0.06f; gun.Spread = 0.4f; gun.RigidbodyProjectile = true; gun.ForceShoot = 12000f; gun.ReloadTime = 0f;
        gun.ShowCrosshair = true;
        gun.CrosshairTexture = Texture2D.Named(Pics.Crosshair);
        // Settings common to the three launchers. Each gets new lists, so changing one launcher's
        // tags leaves the others alone.
        foreach (var l in new[] { manual, homing, gun })
        {
            l.Owner = root;
            l.IgnoreTag = new List<string> { "Player", FlareTag };
            // Fills in targets only where none were given. The homing launcher set its own list
            // above and keeps it.
            if (l.TargetTag.Count == 0) l.TargetTag = new List<string> { "Enemy", DestroyableHouse.Tag };
        }
        var weapons = root.AddComponent<WeaponController>();
        // The order fixes the weapon indices: 0 is the manual missile, 1 the homing missile, 2 the
        // gun.
        weapons.WeaponLists.AddRange(new[] { manual, homing, gun });

        var flight = root.AddComponent<FlightSystem>();
        flight.Speed = 60f; flight.SpeedMax = 90f; flight.SpeedTakeoff = 40f; flight.HP = 100;
        flight.Effect = Templates.Get(Blast);
        var pc = root.AddComponent<PlayerController>();
        pc.runPinocchioControll = true;
        pc.jetMesh = mesh;
        root.AddComponent<PlayerManager>();
        root.AddComponent<PlayerDead>();

        var flares = root.AddComponent<flaregun>();
        // The field takes the flare's Rigidbody, not its GameObject. If the template or its body
        // is missing, the field is left null.
        flares.flareBullet = Templates.Get(Flare)?.GetComponent<Rigidbody>();
        // Six points alternate between left and right and step back by 0.3 each, from z -5 to
        // -6.5. A yaw of 150 degrees to either side with a pitch of 20 aims them backwards,
        // outwards and down, clear of the jet.
        for (int i = 0; i < 6; i++) flares.barrelEnd.Add(Muzzle(rack, "FlarePoint" + i, new Vector3(i % 2 == 0 ? -1f : 1f, -0.8f, -5f - i * 0.3f), Quaternion.Euler(20f, i % 2 == 0 ? -150f : 150f, 0f)));

        // Chase view first, then the cockpit.
        var chase = Cam(cameras, "ChaseCamera", new Vector3(0f, 6f, -26f), Quaternion.Euler(8f, 0f, 0f), true);
        var cockpit = Cam(cameras, "CockpitCamera", new Vector3(0f, 1.1f, 3.2f), Quaternion.identity, false);
        var view = root.AddComponent<FlightView>();
        view.Cameras.AddRange(new[] { chase, cockpit });
        // The launchers start with the chase camera because it is the one enabled at the start.
        foreach (var l in weapons.WeaponLists) l.CurrentCamera = chase;

        // ModernIndicator is a kind of Indicator, so the shared settings below serve both. The
        // type test further down adds the horizon and ladder pictures that only the modern one
        // has.
        Indicator ind = modern ? root.AddComponent<ModernIndicator>() : root.AddComponent<Indicator>();
        ind.CockpitCamera.AddRange(new[] { cockpit });
        ind.TargetTag = new List<string> { "Enemy", DestroyableHouse.Tag };
        // Runs parallel to TargetTag: "Enemy" goes with EnemyMark and the house tag with
        // HouseMark. A tag added to one list needs a picture at the same place in the other.
        ind.NavTexture = new List<Texture?> { Texture2D.Named(Pics.EnemyMark), Texture2D.Named(Pics.HouseMark) };
        ind.Crosshair = Texture2D.Named(Pics.Crosshair);
        ind.Crosshair_in = Texture2D.Named(Pics.CockpitCross);
        ind.DistanceSee = 1600f;
        if (ind is ModernIndicator m)
        {
            m.HlineTexture = Texture2D.Named(Pics.Horizon);
            m.HlineStepTexture = Texture2D.Named(Pics.Ladder);
        }
        // Done here because the manager was added before the indicator existed.
        root.GetComponent<PlayerManager>()!.Indicate = ind;

        var radar = root.AddComponent<RadarSystem>();
        // A world unit is Scale pixels' worth of radar and the marks shrink by Scale: 6 shows about 600 around the jet.
        radar.PositionAlignment = Alignment.RightTop;
        radar.PositionOffset = new Vector2(-70f, 70f);
        radar.Size = 200f;
        radar.Distance = 100f;
        radar.Scale = 6f;
        radar.Alpha = 0.7f;
        radar.MapRotation = true;
        radar.EnemyTag = new List<string> { "Enemy", DestroyableHouse.Tag, EnemyMissileTag };
        // Parallel to EnemyTag, in the order enemy, house, enemy missile. Keep the two lists the
        // same length and order.
        radar.Navtexture = new List<Texture?> { Texture2D.Named(Pics.RadarEnemy), Texture2D.Named(Pics.RadarHouse), Texture2D.Named(Pics.RadarMissile) };
        radar.NavBG = Texture2D.Named(Pics.RadarFace);
        radar.NavCompass = Texture2D.Named(Pics.RadarCentre);
        return root;
    }

    /// <summary>Tag of the enemy's missiles, so the radar can show them.</summary>
    public const string EnemyMissileTag = "EnemyMissile";

    /// <summary>
    /// Makes an empty marker whose position and facing are relative to the parent. With no rotation
    /// given it faces the way the parent does.
    /// </summary>
    private static Transform Muzzle(Transform parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        t.localRotation = rotation ?? Quaternion.identity;
        return t;
    }

    /// <summary>
    /// Both views carry the MainCamera tag and share their lens settings, so they differ in place,
    /// angle and whether they start enabled.
    /// </summary>
    private static Camera Cam(Transform parent, string name, Vector3 at, Quaternion rotation, bool on)
    {
        var go = new GameObject(name) { tag = "MainCamera" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 9000f;
        cam.depth = 1f;
        cam.enabled = on;
        // Only the view that starts enabled gets a listener, so the jet has one and not two.
        // Removing the chase camera would leave the jet without any.
        if (on) go.AddComponent<AudioListener>();
        return cam;
    }

    private static GameObject BuildEnemy()
    {
        var root = new GameObject("EnemyFighter") { tag = "Enemy" };
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(12f, 3f, 15f);
        Body(root, 12000f);
        var rack = new GameObject("Launchers").transform;
        rack.SetParent(root.transform, false);
        // A placeholder that keeps the mesh at child index 2, as on the player jet, where the rack
        // is 0 and the cameras are 1. Without it JetMesh would move to index 1.
        new GameObject("Spare").transform.SetParent(root.transform, false);
        Airframe(root.transform, new Color(0.35f, 0.38f, 0.3f), 1.1f);
        var l = Launcher(rack, "MissileLauncher", new Vector3(0f, -1.2f, 5f), Templates.Get(EnemyMissile));
        l.OnActive = true;
        l.Seeker = true;
        // Flares are listed beside the player, so the launcher may take one as its target. The
        // pilot's own list further down names the player alone.
        l.TargetTag = new List<string> { "Player", FlareTag };
        l.IgnoreTag = new List<string> { "Enemy" };
        l.DistanceLock = 900f; l.TimeToLock = 1f; l.AimDirection = 0.6f;
        l.FireRate = 1.5f; l.AmmoMax = l.Ammo = 2; l.ReloadTime = 6f; l.Spread = 0f;
        // Keeps the enemy launcher's display off the player's screen.
        l.ShowHUD = false;
        l.Owner = root;
        root.AddComponent<WeaponController>().WeaponLists.Add(l);
        var flight = root.AddComponent<FlightSystem>();
        // Slower and weaker than the player's jet: 75 against 90 at most, and 60 HP against 100.
        flight.Speed = 45f; flight.SpeedMax = 75f; flight.HP = 60; flight.RotationSpeed = 10f;
        flight.Effect = Templates.Get(Blast);
        var ai = root.AddComponent<AIController>();
        ai.TargetTag = new List<string> { "Player" };
        // Lies inside the launcher's lock distance of 900, so a player near enough to attack is
        // also near enough to lock. Keep it the smaller of the two.
        ai.DistanceAttack = 700f;
        ai.AttackDirection = 0.7f;
        ai.FlyDistance = 1400f;
        ai.TimeToLock = 2f;
        root.AddComponent<EnemyDead>();
        return root;
    }

    /// <summary>
    /// The enemy flag drives tag, speeds, damping, lifetime, seeking and damage; homing changes
    /// only TargetLockDirection. The enemy missile flies slower than the player's but lives longer,
    /// 9 against 6.
    /// </summary>
    private static GameObject BuildMissile(string name, Color colour, bool homing, bool enemy)
    {
        // The enemy missile's tag is what puts it on the player's radar. The player's missiles
        // stay untagged and so match none of the radar's tags.
        var go = new GameObject(name) { layer = ProjectileLayer, tag = enemy ? EnemyMissileTag : "Untagged" };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 50f;
        rb.freezeRotation = true;
        go.AddComponent<CapsuleCollider>().radius = 0.5f;
        var body = LocationKit.Part(go.transform, "Body", PrimitiveType.Cylinder, Vector3.zero, new Vector3(0.5f, 1.4f, 0.5f), Paint(colour, name), ProjectileLayer, collider: false);
        body.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var m = go.AddComponent<MoverMissile>();
        m.Speed = enemy ? 120f : 170f;
        m.SpeedMax = enemy ? 240f : 320f;
        m.SpeedMult = enemy ? 40f : 80f;
        m.Noise = new Vector3(1f, 1f, 1f);
        m.Damping = enemy ? 2.2f : 3.5f;
        m.LifeTime = enemy ? 9f : 6f;
        m.TargetLockDirection = homing ? 0.3f : 0.5f;
        // Only the enemy missile has its own seeker on. The player's homing missile leaves it off
        // and is fired from a launcher whose Seeker is on.
        m.Seeker = enemy;
        m.DistanceLock = 400;
        var d = go.AddComponent<Damage>();
        d.Explosive = true;
        // Weigh these against the jets' HP: one player missile's 70 exceeds the enemy's 60, while
        // the enemy's 34 takes three to exceed the player's 100, as 3 × 34 = 102. Gun rounds carry
        // 6, so ten add up to 60.
        d.Damage = enemy ? 34 : 70;
        d.DamageRadius = 18f;
        d.ExplosionRadius = 18f;
        d.Effect = Templates.Get(Blast);
        return go;
    }

    private static GameObject BuildGunRound()
    {
        var go = new GameObject("GunRound") { layer = ProjectileLayer };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 1f;
        // Wider than the 0.25 tracer, so a round connects a little outside what is drawn.
        go.AddComponent<SphereCollider>().radius = 0.6f;
        LocationKit.Part(go.transform, "Tracer", PrimitiveType.Cube, Vector3.zero, new Vector3(0.25f, 0.25f, 3f), Paint(new Color(1f, 0.9f, 0.4f), "Tracer"), ProjectileLayer, collider: false);
        var d = go.AddComponent<Damage>();
        d.Damage = 6;
        d.TimeActive = 2.5f;
        return go;
    }

    /// <summary>
    /// Only a fireball and a light. Nothing on it ends it and it has no collider, so its lifetime
    /// is up to the code that spawns it.
    /// </summary>
    private static GameObject BuildBlast()
    {
        var go = new GameObject("JetBlast");
        LocationKit.Part(go.transform, "Fireball", PrimitiveType.Sphere, Vector3.zero, new Vector3(9f, 9f, 9f), Paint(new Color(1f, 0.5f, 0.12f, 0.8f), "Fireball"), 0, collider: false);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.6f, 0.2f);
        light.range = 60f;
        light.intensity = 3f;
        return go;
    }

    private static GameObject BuildFlare()
    {
        var go = new GameObject("Flare") { tag = FlareTag, layer = ProjectileLayer };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        // Gravity stays on, unlike for the missiles, and the drag slows the flare, so it sinks and
        // drops behind the jet that released it.
        rb.drag = 0.6f;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        LocationKit.Part(go.transform, "Glow", PrimitiveType.Sphere, Vector3.zero, new Vector3(0.9f, 0.9f, 0.9f), Paint(new Color(1f, 0.95f, 0.7f), "Flare"), ProjectileLayer, collider: false);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.85f, 0.5f);
        light.range = 40f;
        go.AddComponent<AudioSource>();
        var f = go.AddComponent<flarebullet>();
        // The script is handed the light directly, so it must be assigned again if the light moves
        // to another object.
        f.flarelight = light;
        f.flareBurningSound = AudioClip.Synthesise("flare_burn");
        return go;
    }

    private static GameObject BuildFlarePickup()
    {
        var go = new GameObject("FlareRound");
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The trigger is far larger than the 4-unit crate, so the jet need only pass close by. The
        // pick-up has no rigid body; the jet's own is what makes the trigger contact register.
        box.size = new Vector3(30f, 30f, 30f);
        LocationKit.Part(go.transform, "Crate", PrimitiveType.Cube, Vector3.zero, new Vector3(4f, 4f, 4f), Paint(new Color(0.95f, 0.75f, 0.2f), "FlareCrate"), 0, collider: false);
        go.AddComponent<flareround>().pickupSound = AudioClip.Synthesise("pickup");
        return go;
    }

    /// <summary>
    /// Has no rigid body and no collider, so physics neither moves nor stops it, and shots pass
    /// through.
    /// </summary>
    private static GameObject BuildStrikeJet()
    {
        var root = new GameObject(AeroPlaneMovement.ResourceName);
        Airframe(root.transform, new Color(0.4f, 0.45f, 0.5f), 0.8f);
        root.AddComponent<AudioSource>().clip = AudioClip.Synthesise("jet_engine");
        root.AddComponent<AeroPlaneMovement>();
        return root;
    }

    /// <summary>
    /// Reuses the grenade script for the charge, with both the landmine and missile flags set.
    /// Gravity is left on, so the bomb falls once released.
    /// </summary>
    private static GameObject BuildBomb()
    {
        var go = new GameObject(BlastAttack.ResourceName) { layer = GrenadeTemplates.GrenadeLayer };
        LocationKit.Part(go.transform, "Casing", PrimitiveType.Capsule, Vector3.zero, new Vector3(0.4f, 0.8f, 0.4f), Paint(new Color(0.3f, 0.32f, 0.28f), "Bomb"), GrenadeTemplates.GrenadeLayer, collider: false)
            .transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.4f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        go.AddComponent<AudioSource>();
        var blast = go.AddComponent<GrenadeScript>();
        blast.isLandmine = true;
        blast.isMissile = true;
        // Far longer than any fall, so the timer doesn't decide when the bomb goes off.
        blast.explodeTimer = 999f;
        blast.radius = 15f;
        blast.explosion = Templates.Get(GrenadeTemplates.Explosion);
        blast.explosionSound = AudioClip.Synthesise("explosion");
        go.AddComponent<BlastAttack>();
        return go;
    }

    /// <summary>The pictures the jets draw over the screen.</summary>
    public static class Pics
    {
        public const string Crosshair = "Jets/Crosshair", CockpitCross = "Jets/CockpitCross", LockOn = "Jets/LockOn", Locked = "Jets/Locked";
        public const string EnemyMark = "Jets/EnemyMark", HouseMark = "Jets/HouseMark", Horizon = "Jets/Horizon", Ladder = "Jets/Ladder";
        public const string RadarFace = "Jets/RadarFace", RadarCentre = "Jets/RadarCentre", RadarEnemy = "Jets/RadarEnemy", RadarHouse = "Jets/RadarHouse", RadarMissile = "Jets/RadarMissile";
        public const string AutoMissile = "Jets/AutoMissile", ManualMissile = "Jets/ManualMissile";

        public static void Define()
        {
            // The crosshair is defined first and stands for the whole set. Defining that name
            // elsewhere beforehand would leave the other pictures undefined.
            if (Sprites.Has(Crosshair)) return;
            var green = new Color(0.3f, 1f, 0.4f);
            Ring(Crosshair, Color.white, 48f, 0.8f).Add(SpriteShape.Plus, Color.white, new Rect(0.4f, 0.4f, 0.2f, 0.2f));
            Ring(CockpitCross, green, 64f, 0.85f).Add(SpriteShape.Plus, green, new Rect(0.42f, 0.42f, 0.16f, 0.16f));
            Sprites.Define(LockOn, 56f, 56f).layers.Add(new SpriteLayer { shape = SpriteShape.Rectangle, fill = Color.clear, outline = new Color(1f, 0.85f, 0.2f), outlineWidth = 0.06f });
            var locked = Sprites.Define(Locked, 64f, 64f);
            locked.layers.Add(new SpriteLayer { shape = SpriteShape.Diamond, fill = Color.clear, outline = Color.red, outlineWidth = 0.08f });
            locked.Add(SpriteShape.Cross, Color.red, new Rect(0.4f, 0.4f, 0.2f, 0.2f));
            Sprites.Define(EnemyMark, 28f, 28f).Add(SpriteShape.Triangle, new Color(1f, 0.3f, 0.25f, 0.9f));
            Sprites.Define(HouseMark, 28f, 28f).Add(SpriteShape.Diamond, new Color(1f, 0.7f, 0.2f, 0.9f));
            // Two bars with a gap from 0.38 to 0.62 of the width, about 86 of 360 pixels, which
            // leaves the middle of the view clear.
            Sprites.Define(Horizon, 360f, 12f).Add(SpriteShape.Rectangle, green, new Rect(0f, 0.4f, 0.38f, 0.2f)).Add(SpriteShape.Rectangle, green, new Rect(0.62f, 0.4f, 0.38f, 0.2f));
            var ladder = Sprites.Define(Ladder, 160f, 400f);
            // Eight rungs spaced an eighth of the height apart, or 50 of 400 pixels. The first
            // starts at 0.06 and the last at 7/8 + 0.06 = 0.935, so they all fit inside the
            // picture.
            for (int i = 0; i < 8; i++) ladder.Add(SpriteShape.Rectangle, green, new Rect(0.15f, i / 8f + 0.06f, 0.7f, 0.012f));
            var face = Ring(RadarFace, new Color(0.3f, 1f, 0.4f), 200f, 0.96f);
            // Inserted at the front of the list so the dark disc lies beneath the ring; added at
            // the end it would cover it.
            face.layers.Insert(0, new SpriteLayer { shape = SpriteShape.Circle, fill = new Color(0f, 0.12f, 0.04f, 0.35f) });
            face.Add(SpriteShape.Rectangle, new Color(0.3f, 1f, 0.4f, 0.4f), new Rect(0.495f, 0.02f, 0.01f, 0.96f)).Add(SpriteShape.Rectangle, new Color(0.3f, 1f, 0.4f, 0.4f), new Rect(0.02f, 0.495f, 0.96f, 0.01f));
            Sprites.Define(RadarCentre, 18f, 18f).Add(SpriteShape.ArrowUp, Color.white);
            // Drawn large because the radar shrinks marks by its Scale of 6: 54 shows as 9 pixels,
            // and the missile's 36 as 6.
            Sprites.Round(RadarEnemy, new Color(1f, 0.25f, 0.2f), 54f);
            Sprites.Define(RadarHouse, 54f, 54f).Add(SpriteShape.Rectangle, new Color(1f, 0.75f, 0.2f));
            Sprites.Define(RadarMissile, 36f, 36f).Add(SpriteShape.Diamond, Color.white);
            Sprites.Icon(AutoMissile, "AUTO", new Color(0.8f, 0.45f, 0.1f), Color.white, SpriteShape.RoundedRectangle, 64f);
            Sprites.Icon(ManualMissile, "MAN", new Color(0.3f, 0.35f, 0.4f), Color.white, SpriteShape.RoundedRectangle, 64f);
        }

        /// <summary>
        /// A circle with a clear fill, so only its outline shows. A larger inner gives a thinner
        /// line: 0.8 gives 0.2 × 0.5 + 0.02 = 0.12, and 0.96 gives 0.04. The added 0.02 keeps the
        /// line visible even at 1.
        /// </summary>
        private static Sprite Ring(string name, Color c, float size, float inner)
        {
            var s = Sprites.Define(name, size, size);
            s.layers.Add(new SpriteLayer { shape = SpriteShape.Circle, fill = Color.clear, outline = c, outlineWidth = (1f - inner) * 0.5f + 0.02f });
            return s;
        }
    }
}
