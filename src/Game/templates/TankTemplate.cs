/*
 * Registers builders for a drivable tank and its rounds under string keys, then places one tank in
 * a scene on request. Build assembles the hull and drive first, then the turret, anti-aircraft gun
 * and cameras, and last the manager that looks those up by name. The order matters, because each
 * stage reads children or components that an earlier one added to the same root. Names are the
 * only link between many of the pieces, so a renamed child breaks its lookup at run time, not at
 * compile time.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's tank, built from primitives: the hull (its colliders on layer 29 with the tank's
/// health, as the enemy's shots and the blasts look for it there) on two rows of wheels with idlers,
/// track pads and tracks, the centre of mass, dust and exhaust, the turret on its hinge with barrel,
/// coaxial gun and smoke launcher, the anti-aircraft gun "MainAntiAirCraftGunGroup", the turret and
/// anti-aircraft cameras ("VGMMain Camera", "AntiVGMMain Camera") and the inside screens' cameras.
/// Also its rounds: shell, anti-aircraft shell, coaxial bullet and smoke shell.
/// </summary>
public static class TankTemplate
{
    public const string Name = "Tank";
    public const string Shell = "TankShell", AntiAirShell = "TankAntiAirShell", CoaxialBullet = "TankCoaxialBullet", SmokeShell = "TankSmokeShell";
    public const string MuzzleSmoke = "Effects/TankMuzzleSmoke", WheelDust = "Effects/TankWheelDust";
    /// <summary>
    /// TrainingTarget puts its boards on layer 29 too, so the layer alone does not tell a tank hull
    /// from a practice target.
    /// </summary>
    public const int HullLayer = 29;
    public const string TurretCameraName = "VGMMain Camera", AntiAirCameraName = "AntiVGMMain Camera";
    /// <summary>
    /// Sets the number of wheels and of track pads alike. Spacing and start are fixed where they
    /// are placed, so a ninth wheel would land at z = -2.45 + 0.7 * 8 = 3.15, beyond the front
    /// idler at 3.05.
    /// </summary>
    public const int WheelsPerSide = 8;
    /// <summary>
    /// Used both as the height of the wheel's centre and for the size of its disc, so the bottom of
    /// each wheel rests at the root's y = 0 whatever the value.
    /// </summary>
    public const float WheelRadius = 0.45f;
    public const float HullMass = 8000f;

    private static readonly Color Olive = new(0.33f, 0.36f, 0.24f);
    private static readonly Color DarkOlive = new(0.24f, 0.26f, 0.18f);
    private static readonly Color Steel = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Can be called repeatedly: the tank's own key is registered last and stands for the whole
    /// set. The grenade templates must be present because the rounds take their explosion, and the
    /// smoke shell its whole body, from them.
    /// </summary>
    public static void Register()
    {
        if (Templates.IsRegistered(Name)) return;
        if (!Templates.IsRegistered(GrenadeTemplates.Explosion)) GrenadeTemplates.Register();
        Templates.Register(MuzzleSmoke, BuildMuzzleSmoke);
        Templates.Register(WheelDust, BuildWheelDust);
        Templates.Register(Shell, () => BuildRound(Shell, 0.16f, 20f, antiAircraft: false, quiet: false));
        Templates.Register(AntiAirShell, () => BuildRound(AntiAirShell, 0.1f, 5f, antiAircraft: true, quiet: false));
        Templates.Register(CoaxialBullet, () => BuildRound(CoaxialBullet, 0.05f, 0.2f, antiAircraft: true, quiet: true));
        Templates.Register(SmokeShell, BuildSmokeShell);
        Templates.Register(Name, Build);
    }

    public const string StartName = "TankStart";

    /// <summary>
    /// Places the scene's tank at its layout point "TankStart", if it has one, with the soldier's rig
    /// aboard, its controls bound to the HUD, and the target manager over the ally's waypoint groups
    /// and the strongholds (listed in the order he reaches them).
    /// </summary>
    public static GameObject? PlaceInScene(SceneLayout layout, GameObject rider, GUIManagerInGame hud, CoopAI? ally, IReadOnlyList<DestroyableHouse> strongholds)
    {
        if (!layout.objects.TryGetValue(StartName, out var start)) return null;
        Register();
        var tank = Templates.Instantiate(Name, start.transform.position, Quaternion.Euler(0f, layout.facingYaw, 0f));
        if (tank is null) return null;
        tank.SetActive(true);
        // Build leaves the rider empty because it belongs to the scene, not to the template.
        tank.GetComponent<TankCrew>()!.rider = rider;
        var manager = tank.GetComponent<TankManager>()!;
        var t = tank.transform;
        // These three names must match the ones given in BuildCameras. A deep search is needed
        // since two of the cameras hang below the orbiting cameras, the anti-aircraft one inside a
        // group that is built inactive.
        var screens = (t.FindDeep("FrontScreenCam")!.GetComponent<Camera>()!, t.FindDeep("TurretScreenCam")!.GetComponent<Camera>()!,
            t.FindDeep("AntiAirScreenCam")!.GetComponent<Camera>()!);
        TankHud.Wire(hud, manager, tank.GetComponent<TankDamage>()!, screens);
        manager.MissileCamera();
        // Called last of the two, so any state that both calls touch ends as GetOutOfTank leaves
        // it.
        manager.GetOutOfTank();

        var targets = new GameObject("TankTargetManager").AddComponent<TankTargetManager>();
        // The groups are added to the manager's own list here, once. With no ally the list gets
        // nothing from this method, while the strongholds are still added.
        if (ally is not null) targets.wayPointGroups.AddRange(ally.wayPointGroups);
        targets.destroyableHouses.AddRange(strongholds);
        return tank;
    }

    private static Material Paint(Color c, string name) => LocationKit.Paint(c, name);

    /// <summary>
    /// Adds looks only: no part made here gets a collider. What the tank can be hit on or stand on
    /// comes from the box colliders and wheel colliders added separately, so resizing a part does
    /// not change its physics.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Material m, int layer = HullLayer)
        => LocationKit.Part(parent, name, shape, at, scale, m, layer, collider: false);

    /// <summary>
    /// Builds one complete tank and returns its root. The rigidbody goes on first because both
    /// hinges connect to it, and the manager comes after the guns and cameras because it finds them
    /// among the root's children.
    /// </summary>
    private static GameObject Build()
    {
        var root = new GameObject(Name) { layer = HullLayer };
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = HullMass;
        rb.angularDrag = 0.5f;
        // The hull's colliders sit on its own object, where the enemy's shots look for the health.
        var lower = root.AddComponent<BoxCollider>();
        lower.center = new Vector3(0f, 1.2f, 0f);
        lower.size = new Vector3(2.9f, 1.0f, 6.4f);
        var upper = root.AddComponent<BoxCollider>();
        // The upper box spans y 1.65 to 2.45 and the lower one 0.7 to 1.7, so they overlap by 0.05
        // and leave no slit for a shot to pass through.
        upper.center = new Vector3(0f, 2.05f, -0.2f);
        upper.size = new Vector3(2.4f, 0.8f, 3.0f);
        root.AddComponent<TankDamage>();
        root.AddComponent<AudioListener>();
        root.AddComponent<Aiming>();
        var t = root.transform;

        var body = Paint(Olive, "TankHull");
        var dark = Paint(DarkOlive, "TankDeck");
        var steel = Paint(Steel, "TankSteel");
        Part(t, "Hull", PrimitiveType.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(2.9f, 1.0f, 6.4f), body);
        Part(t, "Glacis", PrimitiveType.Cube, new Vector3(0f, 1.35f, 3.25f), new Vector3(2.8f, 0.7f, 0.6f), dark).transform.localRotation = Quaternion.Euler(-30f, 0f, 0f);
        Part(t, "Deck", PrimitiveType.Cube, new Vector3(0f, 1.72f, -1.9f), new Vector3(2.6f, 0.08f, 2.4f), dark);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
            Part(t, "Fender" + side, PrimitiveType.Cube, new Vector3(x * 1.55f, 1.62f, 0f), new Vector3(0.7f, 0.06f, 6.6f), dark);

        var com = new GameObject("COM");
        com.transform.SetParent(t, false);
        // Lies 0.3 below the middle of the lower hull box (1.2). A higher point would make the
        // tank easier to tip over.
        com.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var seat = new GameObject("Seat");
        seat.transform.SetParent(t, false);
        seat.transform.localPosition = new Vector3(0f, 0.8f, 0.4f);

        var drive = root.AddComponent<VGMTankController>();
        drive.COM = com.transform;
        // Torque falls as the curve's input grows, from 0.6 at 0 to 0.45 at 30 and 0.25 at 60, so
        // the pull is strongest from a standstill.
        drive.engineTorqueCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(30f, 0.45f), new Keyframe(60f, 0.25f));
        drive.engineIdleAudioClip = AudioClip.Synthesise("TankEngineIdle");
        drive.engineRunningAudioClip = AudioClip.Synthesise("TankEngineRunning");
        drive.engineStartUpAudioClip = AudioClip.Synthesise("TankEngineStart");
        drive.brakeClip = AudioClip.Synthesise("TankBrake");

        // Wheels: the visible wheels first, their colliders made from them as the authoring step does.
        var rubber = Paint(Rubber, "TankWheel");
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.3f : 1.3f;
            // The lists belong to the drive controller and are filled in place, from back to
            // front.
            var list = s == 0 ? drive.wheelTransform_L : drive.wheelTransform_R;
            var holder = new GameObject(s == 0 ? "Wheels_L" : "Wheels_R");
            holder.transform.SetParent(t, false);
            for (int i = 0; i < WheelsPerSide; i++)
            {
                var wheel = new GameObject($"Wheel_{(s == 0 ? "L" : "R")}{i}");
                wheel.transform.SetParent(holder.transform, false);
                // Eight wheels 0.7 apart run from z = -2.45 to -2.45 + 0.7 * 7 = 2.45, which
                // centres the row on the hull.
                wheel.transform.localPosition = new Vector3(x, WheelRadius, -2.45f + 0.7f * i);
                var disc = Part(wheel.transform, "Disc", PrimitiveType.Cylinder, Vector3.zero, new Vector3(2f * WheelRadius, 0.18f, 2f * WheelRadius), rubber);
                // A cylinder stands upright by default; a quarter turn about z lays its axis
                // across the hull so that it can roll forwards.
                disc.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
                Part(wheel.transform, "Hub", PrimitiveType.Cube, new Vector3(x > 0 ? 0.1f : -0.1f, 0f, 0f), new Vector3(0.05f, 0.5f, 0.12f), steel);
                list.Add(wheel.transform);
            }
        }
        // Must follow the loop that fills the wheel lists and precede the friction loop, which
        // reads the collider lists this call is expected to fill.
        drive.CreateWheelColliders();
        // A tracked hull slides sideways more readily than tyres do, or it could not turn on the spot.
        foreach (var wc in drive.wheelColliders_L.Concat(drive.wheelColliders_R))
            wc.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.25f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 0.6f };

        // Idler gears front and back, track pads under each wheel, and the track whose tread scrolls.
        var track = new Material(new Color(0.14f, 0.14f, 0.13f)) { name = "TankTrack", patternStripes = 40 };
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.3f : 1.3f;
            string side = s == 0 ? "L" : "R";
            // Idlers go in a list apart from the road wheels and get no wheel collider. With a
            // radius of 0.3 at height 0.75 they stay 0.45 above the ground and carry no weight.
            var gears = s == 0 ? drive.uselessGearTransform_L : drive.uselessGearTransform_R;
            foreach (var z in new[] { 3.05f, -3.05f })
            {
                var gear = new GameObject($"Idler_{side}{(z > 0 ? "Front" : "Back")}");
                gear.transform.SetParent(t, false);
                gear.transform.localPosition = new Vector3(x, 0.75f, z);
                var disc = Part(gear.transform, "Disc", PrimitiveType.Cylinder, Vector3.zero, new Vector3(0.6f, 0.2f, 0.6f), steel);
                disc.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
                // At 0.7 long the bar stands 0.05 out of the 0.6 wide disc at each end, which
                // makes the turning of an otherwise plain round gear visible.
                Part(gear.transform, "Tooth", PrimitiveType.Cube, Vector3.zero, new Vector3(0.24f, 0.7f, 0.12f), rubber);
                gears.Add(gear.transform);
            }
            var bones = s == 0 ? drive.trackBoneTransform_L : drive.trackBoneTransform_R;
            var boneHolder = new GameObject("TrackBones_" + side);
            boneHolder.transform.SetParent(t, false);
            for (int i = 0; i < WheelsPerSide; i++)
            {
                var bone = new GameObject($"TrackBone_{side}{i}");
                bone.transform.SetParent(boneHolder.transform, false);
                // Uses the same z formula as the wheels, so entry i of the bone list sits below
                // entry i of the wheel list. Change both formulas together.
                bone.transform.localPosition = new Vector3(x, 0.025f, -2.45f + 0.7f * i);
                Part(bone.transform, "Pad", PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.62f, 0.08f, 0.66f), track);
                bones.Add(bone.transform);
            }
            var top = Part(t, "Track_" + side, PrimitiveType.Cube, new Vector3(x, 1.02f, 0f), new Vector3(0.6f, 0.1f, 6.4f), track);
            // A copy for each side lets the left and right tread scroll at different speeds, as
            // they must in a turn, without moving each other's pattern or the pads'.
            top.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(track);
            if (s == 0) drive.leftTrackMesh = top; else drive.rightTrackMesh = top;
        }

        // Dust at each wheel, exhaust at the back.
        drive.wheelSlip = Templates.Get(WheelDust);
        // The rate of zero means no smoke comes out until something raises it at run time.
        var exhaust = GrenadeTemplates.Particles(t, "Exhaust", new Color(0.2f, 0.2f, 0.2f, 0.5f), rate: 0f, life: 1.5f, size: 0.5f, speed: 2f);
        exhaust.transform.localPosition = new Vector3(0.9f, 1.8f, -3.2f);
        drive.exhaustSmoke = exhaust;

        BuildTurret(root, drive);
        BuildAntiAircraftGun(root);
        // Needs both guns in place, as the orbiting cameras take their pivots from them.
        BuildCameras(root);

        var manager = root.AddComponent<TankManager>();
        // The lookups here expect the guns and camera holders as direct children of the root; a
        // missing one fails at once with a null reference.
        manager.TankMissileControl = t.Find("Turret")!.GetComponent<VGMTankGunController>();
        manager.TankAtniAirControl = t.Find(VGMTankGunController.AntiAircraftGroupName)!.GetComponent<VGMTankGunController>();
        manager.TankMissileCamera = t.Find(TurretCameraName)!.gameObject;
        manager.TankAtniAirCamera = t.Find(AntiAirCameraName)!.gameObject;

        var crew = root.AddComponent<TankCrew>();
        crew.seat = seat.transform;
        var keys = root.AddComponent<TankKeys>();
        keys.manager = manager;
        keys.hull = drive;
        return root;
    }

    /// <summary>
    /// Both the rate and the emission switch start off, so a copy stays silent until the two are
    /// set.
    /// </summary>
    private static GameObject BuildWheelDust()
    {
        var go = new GameObject("TankWheelDust");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
        ps.main.startSpeed = new MinMaxCurve(0.5f, 1f);
        ps.main.startSize = new MinMaxCurve(0.5f, 0.9f);
        ps.main.startColor = new Color(0.85f, 0.85f, 0.83f, 0.5f);
        // World space leaves the puffs where they were raised as the tank drives on, instead of
        // dragging them along.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.enabled = false;
        ps.colorOverLifetime.enabled = true;
        // Multiplies the start colour over the particle's life, so its alpha goes from 0.5 to 0
        // and the dust fades instead of popping out.
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(new Color(0.85f, 0.85f, 0.83f, 0.5f)) { name = "Dust", unlit = true };
        return go;
    }

    /// <summary>
    /// The turret is a body of its own, parented to the hull for lookups and poses but held to it
    /// by the hinge. Gun, muzzle points and camera pivots are its children and turn with it.
    /// </summary>
    private static void BuildTurret(GameObject root, VGMTankController drive)
    {
        var t = root.transform;
        var body = Paint(Olive, "TankTurret");
        var steel = Paint(Steel, "TankSteel");
        var turret = new GameObject("Turret") { layer = HullLayer };
        turret.transform.SetParent(t, false);
        turret.transform.localPosition = new Vector3(0f, 2.05f, 0.3f);
        var rb = turret.AddComponent<Rigidbody>();
        rb.mass = 800f;
        // Far above the hull's 0.5, so the turret's swing dies down soon after the turning torque
        // stops.
        rb.angularDrag = 4f;
        // Inside the hull's upper collider: shots at the turret strike the hull's, and the two never touch.
        var box = turret.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, -0.3f);
        // With the turret facing ahead this spans y 1.75 to 2.35 and z -1.2 to 1.2 in hull space,
        // within the upper hull box's 1.65 to 2.45 and -1.7 to 1.3.
        box.size = new Vector3(2.0f, 0.6f, 2.4f);
        var hinge = turret.AddComponent<HingeJoint>();
        hinge.connectedBody = root.GetComponent<Rigidbody>();
        // Allows yaw only; raising the gun is done on the barrel object, not through the joint.
        hinge.axis = Vector3.up;
        Part(turret.transform, "TurretBody", PrimitiveType.Cube, new Vector3(0f, 0f, -0.3f), new Vector3(2.2f, 0.75f, 2.8f), body);
        Part(turret.transform, "Mantlet", PrimitiveType.Cube, new Vector3(0f, 0f, 1.15f), new Vector3(1.0f, 0.55f, 0.3f), steel);
        Part(turret.transform, "Hatch", PrimitiveType.Cylinder, new Vector3(-0.5f, 0.42f, -0.6f), new Vector3(0.6f, 0.05f, 0.6f), steel);

        var barrel = new GameObject("Barrel") { layer = HullLayer };
        barrel.transform.SetParent(turret.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 0.05f, 1.2f);
        // A cylinder is 2 units long at scale 1, so 1.8 makes a 3.6 long tube. Centred at 1.8, it
        // begins exactly at the barrel's pivot.
        var tube = Part(barrel.transform, "Tube", PrimitiveType.Cylinder, new Vector3(0f, 0f, 1.8f), new Vector3(0.2f, 1.8f, 0.2f), steel);
        tube.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        Part(barrel.transform, "MuzzleBrake", PrimitiveType.Cylinder, new Vector3(0f, 0f, 3.6f), new Vector3(0.3f, 0.15f, 0.3f), steel).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // The muzzle points: the shell leaves along -right of its point, smoke and coaxial along -up.
        var muzzle = Point(barrel.transform, "BarrelOut", new Vector3(0f, 0f, 4.1f), Quaternion.Euler(0f, 90f, 0f));
        var smokeOut = Point(turret.transform, "BarrelOutSmoke", new Vector3(0.85f, 0.45f, 0.9f), Quaternion.Euler(-65f, 0f, 0f));
        var coax = new GameObject("CoaxialGun");
        coax.transform.SetParent(turret.transform, false);
        coax.transform.localPosition = new Vector3(0.45f, 0.05f, 1.3f);
        Part(coax.transform, "Tube", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.4f), new Vector3(0.07f, 0.4f, 0.07f), steel).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // A turn of -90 degrees about x makes the point's -up the gun's forward.
        var coaxOut = Point(coax.transform, "BarrelOutCoaxialGun", new Vector3(0f, 0f, 1.6f), Quaternion.Euler(-90f, 0f, 0f));
        var flash = Part(coax.transform, "MuzzleFlash", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.9f), new Vector3(0.2f, 0.2f, 0.4f),
            new Material(new Color(1f, 0.85f, 0.3f)) { unlit = true, name = "MuzzleFlash" });
        flash.SetActive(false);
        // Both pivots hang on the turret and not on the barrel, so a camera circling them follows
        // the yaw but does not bob when the gun is raised.
        Point(turret.transform, "BarrelPivot", new Vector3(0f, 0.8f, 0f), Quaternion.identity);
        Point(turret.transform, "CoaxialPivot", new Vector3(0.45f, 0.4f, 1.2f), Quaternion.identity);

        var gun = turret.AddComponent<VGMTankGunController>();
        gun.barrel = barrel;
        gun.barrelOut = muzzle;
        gun.barrelOutSmoke = smokeOut;
        gun.barrelOutCoaxialGun = coaxOut;
        gun.bullet = Templates.Get(Shell);
        gun.bulletSmoke = Templates.Get(SmokeShell);
        gun.bulletCoaxialGun = Templates.Get(CoaxialBullet);
        gun.fireSmoke = Templates.Get(MuzzleSmoke);
        gun.muzzleFlash = flash;
        gun.fireSoundClip = AudioClip.Synthesise("TankFire");
        _ = drive;
    }

    /// <summary>
    /// Uses the same controller class as the turret, switched by its flag. Smoke and coaxial fields
    /// are not set here, so this gun has only its one kind of round.
    /// </summary>
    private static void BuildAntiAircraftGun(GameObject root)
    {
        var steel = Paint(Steel, "TankSteel");
        var group = new GameObject(VGMTankGunController.AntiAircraftGroupName) { layer = HullLayer };
        group.transform.SetParent(root.transform, false);
        // Places the collider behind the upper hull box, which ends at z = -1.7, and above the
        // lower one, which ends at y = 1.7, so the mount turns without scraping either.
        group.transform.localPosition = new Vector3(0f, 2.0f, -2.3f);
        var rb = group.AddComponent<Rigidbody>();
        rb.mass = 150f;
        rb.angularDrag = 4f;
        var box = group.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.15f, 0f);
        box.size = new Vector3(0.5f, 0.3f, 0.5f);
        var hinge = group.AddComponent<HingeJoint>();
        hinge.connectedBody = root.GetComponent<Rigidbody>();
        hinge.axis = Vector3.up;
        Part(group.transform, "Mount", PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.15f, 0.5f), steel);
        var barrel = new GameObject("AntiAirBarrel") { layer = HullLayer };
        barrel.transform.SetParent(group.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        foreach (var x in new[] { -0.12f, 0.12f })
            Part(barrel.transform, "Tube", PrimitiveType.Cylinder, new Vector3(x, 0f, 0.8f), new Vector3(0.08f, 0.8f, 0.08f), steel).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        Part(barrel.transform, "Breech", PrimitiveType.Cube, Vector3.zero, new Vector3(0.45f, 0.3f, 0.5f), steel);
        // One muzzle point midway between the two tubes serves both. Its -up is the barrel's
        // forward, unlike the main gun's point, which uses -right.
        var muzzle = Point(barrel.transform, "AntiAirBarrelOut", new Vector3(0f, 0f, 1.8f), Quaternion.Euler(-90f, 0f, 0f));
        var flash = Part(barrel.transform, "MuzzleFlash", PrimitiveType.Sphere, new Vector3(0f, 0f, 1.7f), new Vector3(0.3f, 0.3f, 0.5f),
            new Material(new Color(1f, 0.85f, 0.3f)) { unlit = true, name = "MuzzleFlash" });
        flash.SetActive(false);
        Point(group.transform, "AntiAirPivot", new Vector3(0f, 0.6f, 0f), Quaternion.identity);

        var gun = group.AddComponent<VGMTankGunController>();
        gun.isAntiAirCraftGun = true;
        gun.barrel = barrel;
        gun.barrelOut = muzzle;
        gun.bullet = Templates.Get(AntiAirShell);
        gun.muzzleFlash = flash;
        gun.maximumElevationLimit = 60f;
        gun.reloadTime = 0.6f;
        gun.rotationTorque = 150;
        gun.fireSoundClip = AudioClip.Synthesise("TankAntiAirFire");
    }

    /// <summary>
    /// Each main view sits under a holder object that the manager receives, so a whole view, its
    /// screen camera included, goes on or off with its holder.
    /// </summary>
    private static void BuildCameras(GameObject root)
    {
        var t = root.transform;
        var aim = root.GetComponent<Aiming>();
        var turret = t.Find("Turret")!;

        var turretRoot = new GameObject(TurretCameraName);
        turretRoot.transform.SetParent(t, false);
        var cam = TankCamera(turretRoot.transform, "TurretCamera", new Vector3(0f, 5.6f, -14f), 12f, 60f);
        var orbit = cam.gameObject.AddComponent<VGMCamera>();
        orbit.tankBarrelPivot = turret.Find("BarrelPivot");
        orbit.tankCoxialPivot = turret.Find("CoaxialPivot");
        orbit.tank = orbit.tankBarrelPivot;
        orbit.distanceCoxial = 9f;
        orbit.heightOffsetCoxial = 2.5f;
        orbit.aim = aim;
        // Sits at zero offset on the orbiting camera and so shares its view. The lower depth makes
        // it draw before cameras left at the default of 0.
        TankCamera(cam.transform, "TurretScreenCam", Vector3.zero, 0f, 60f).depth = -2f;

        var antiRoot = new GameObject(AntiAirCameraName);
        antiRoot.transform.SetParent(t, false);
        var anti = TankCamera(antiRoot.transform, "AntiAirCamera", new Vector3(0f, 5f, -9f), 20f, 65f);
        var antiOrbit = anti.gameObject.AddComponent<VGMCamera>();
        var pivot = t.Find(VGMTankGunController.AntiAircraftGroupName + "/AntiAirPivot");
        // There is no coaxial gun here, so all three targets are the same pivot.
        antiOrbit.tank = antiOrbit.tankBarrelPivot = antiOrbit.tankCoxialPivot = pivot;
        antiOrbit.distance = 8f;
        antiOrbit.heightOffset = 1.5f;
        // A negative pitch looks up, so -60 matches the gun's maximum elevation of 60; change the
        // two together to keep the view on the aim.
        antiOrbit.yMinLimit = -60f;
        antiOrbit.yMaxLimit = 20f;
        antiOrbit.aim = aim;
        TankCamera(anti.transform, "AntiAirScreenCam", Vector3.zero, 0f, 65f).depth = -2f;
        // Only the turret view is active on a new tank. Children keep their own active flag and
        // come back with the holder.
        antiRoot.SetActive(false);

        // Fixed to the hull itself, outside both holders, so switching between the two gun views
        // does not turn it off.
        var front = TankCamera(t, "FrontScreenCam", new Vector3(0f, 1.9f, 3.3f), 4f, 70f);
        front.depth = -2f;
    }

    private static Camera TankCamera(Transform parent, string name, Vector3 at, float pitch, float fov)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(pitch, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
        return cam;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion rotation)
    {
        var p = new GameObject(name).transform;
        // Passing false keeps the pose local, so the position and rotation set next are relative
        // to the parent.
        p.SetParent(parent, false);
        p.localPosition = at;
        p.localRotation = rotation;
        return p;
    }

    // ---- rounds ----

    private static GameObject BuildRound(string name, float radius, float mass, bool antiAircraft, bool quiet)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        go.name = name;
        // A sphere is 1 unit across at scale 1, so a radius of 0.16 needs a scale of 0.32.
        go.transform.localScale = Vector3.one * (2f * radius);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(quiet ? new Color(1f, 0.8f, 0.3f) : new Color(0.9f, 0.7f, 0.3f)) { unlit = true, name = name };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        var round = go.AddComponent<VGMTankBullet>();
        round.isAntiAirCraftBullet = antiAircraft;
        // A quiet round is given no explosion at all; the tag is what lets other code recognise
        // it.
        if (quiet) go.tag = VGMTankBullet.QuietTag;
        else round.explosion = Templates.Get(GrenadeTemplates.Explosion);
        return go;
    }

    private static GameObject BuildSmokeShell()
    {
        // Works on a copy, so the name and player set below do not alter the hand grenade's
        // template.
        var go = EngineObject.Instantiate(Templates.Get(GrenadeTemplates.Smoke)!);
        go.name = SmokeShell;
        // Launched, not thrown: it needs no hand to throw it.
        go.GetComponent<SmokeGrenadeScript>()!.player = go.transform;
        return go;
    }

    /// <summary>
    /// With a rate of zero and no looping, the burst gives a single puff of 20 particles for each
    /// copy. They live 1.5 s, so the smoke outlasts the 0.3 s cycle that released it.
    /// </summary>
    private static GameObject BuildMuzzleSmoke()
    {
        var go = new GameObject("TankMuzzleSmoke");
        var ps = GrenadeTemplates.Particles(go.transform, "Smoke", new Color(0.6f, 0.6f, 0.58f, 0.6f), rate: 0f, life: 1.5f, size: 1.4f, speed: 3f, burst: 20);
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        return go;
    }
}
