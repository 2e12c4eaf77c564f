/*
 * Builds the helicopter mission's objects in code: the helicopter and projectile builders make a
 * root, hang collider-free primitive parts under it and add the components that drive it. Register
 * hands the builders to Templates under string keys, and has to run before those keys are asked
 * for. The gunship's builder itself asks Templates for the rocket and both rounds, so those keys
 * must be known by the time it runs. Layers tie the pieces together: helicopters sit on
 * VehicleLayer, rounds on RoundLayer, and the crosshair's mask is computed from both.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The helicopter mission's templates, built from primitives: the player's attack helicopter
/// (its body and colliders on layer 29, where enemy fire reaches it, with its damage receiver, fuel
/// gauge, crosshair ray, cameras and muzzles), the transport, the gun's rounds, the rocket, the
/// tracer and the transport's troopers.
/// </summary>
public static class HelicopterTemplates
{
    public const string Gunship = "Heli/Gunship", Transport = "Heli/Transport", Bullet = "Heli/Bullet", LargeBullet = "Heli/LargeBullet",
        Rocket = "Heli/Rocket", Tracer = "Heli/Tracer", Trooper = "Heli/Trooper";
    /// <summary>The helicopters' layer: enemy fire strikes what lies on it.</summary>
    public const int VehicleLayer = 29;
    /// <summary>The rounds' layer, which the crosshair ray passes through.</summary>
    public const int RoundLayer = 2;

    public static void Register()
    {
        // Brings in the grenade templates too, so a helicopter scene needs no separate call for
        // them; the charges and the rocket here carry GrenadeScript.
        GrenadeTemplates.Register();
        Templates.Register(Gunship, BuildGunship);
        Templates.Register(Transport, BuildTransport);
        // Both gun rounds share one builder and differ only in name, width and length; the large
        // one is twice as long (2.4 against 1.2).
        Templates.Register(Bullet, () => BuildRound("HeliBullet", 0.12f, 1.2f));
        Templates.Register(LargeBullet, () => BuildRound("HeliLargeBullet", 0.25f, 2.4f));
        Templates.Register(Rocket, BuildRocket);
        Templates.Register(Tracer, BuildTracer);
        Templates.Register(Trooper, BuildTrooper);
    }

    private static Material Paint(Color c, string name) => LocationKit.Paint(c, name);
    private static Material Glow(Color c, string name) => new(c) { name = name, unlit = true };

    /// <summary>
    /// Adds a visible piece only: collider is false, so hits depend on the shape a builder puts on
    /// its root. The layer defaults to VehicleLayer, so parts of rounds must pass RoundLayer
    /// explicitly.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Material m, int layer = VehicleLayer)
        => LocationKit.Part(parent, name, shape, at, scale, m, layer, collider: false);

    /// <summary>
    /// Makes an empty hub with two crossed blades under it, so turning the hub turns both. The
    /// blades are centred on the hub, which makes span the full diameter: 10 reaches 5 to either
    /// side.
    /// </summary>
    private static RotorSpinner Rotor(Transform parent, string name, Vector3 at, float span, Vector3 axis, Material m)
    {
        var hub = new GameObject(name) { layer = parent.gameObject.layer };
        hub.transform.SetParent(parent, false);
        hub.transform.localPosition = at;
        var spin = hub.AddComponent<RotorSpinner>();
        spin.axis = axis;
        // Only an axis equal to Vector3.up gives flat blades. Another axis gets upright blades
        // crossed about X, which suits the Vector3.right passed for the tail rotors.
        bool flat = axis == Vector3.up;
        for (int i = 0; i < 2; i++)
        {
            var blade = Part(hub.transform, "Blade" + i, PrimitiveType.Cube, Vector3.zero,
                flat ? new Vector3(span, 0.06f, 0.35f) : new Vector3(0.06f, span, 0.25f), m, hub.layer);
            blade.transform.localRotation = flat ? Quaternion.Euler(0f, 90f * i, 0f) : Quaternion.Euler(90f * i, 0f, 0f);
        }
        return spin;
    }

    private static Camera View(Transform parent, string name, Vector3 at, Vector3 angles, float fov)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(angles);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        cam.depth = 2f;
        // Starts off because the gunship carries two of these views and an enabled camera renders
        // at once; a view shows only after something enables it.
        cam.enabled = false;
        return cam;
    }

    /// <summary>
    /// Adds a new source on each call and keeps it silent until something plays it; a looping one
    /// then runs until it is stopped.
    /// </summary>
    private static AudioSource Sound(GameObject go, string clip, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = AudioClip.Synthesise(clip);
        s.loop = loop;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>
    /// Hangs the blast on a child at the parent's origin, so its centre travels with the
    /// helicopter. The isCar flag sets it apart from the rocket's blast, which sets isLandmine and
    /// isMissile instead.
    /// </summary>
    private static GameObject Charge(Transform parent, float radius)
    {
        var charge = new GameObject("Explosive");
        charge.transform.SetParent(parent, false);
        var blast = charge.AddComponent<GrenadeScript>();
        blast.isCar = true;
        blast.radius = radius;
        return charge;
    }

    private static GameObject BuildGunship()
    {
        var root = new GameObject("Cobra") { tag = "Target2", layer = VehicleLayer };
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1000f;
        body.drag = 0.6f;
        body.angularDrag = 0.8f;
        var hull = root.AddComponent<BoxCollider>();
        // With the centre below, the box spans x -1.1 to 1.1, y 0.2 to 2.4 and z -3.6 to 4.4. The
        // fin, the wing tips and the rear of the tail boom lie outside it and have no collider of
        // their own, so they are only visual.
        hull.size = new Vector3(2.2f, 2.2f, 8f);
        hull.center = new Vector3(0f, 1.3f, 0.4f);
        var t = root.transform;
        var olive = Paint(new Color(0.3f, 0.34f, 0.24f), "Gunship");
        var dark = Paint(new Color(0.12f, 0.13f, 0.12f), "GunshipDark");
        var glass = Paint(new Color(0.35f, 0.5f, 0.6f), "Canopy");
        // A capsule stands along Y, so the quarter turn about X lays its long axis from nose to
        // tail; the pods below are turned the same way.
        Part(t, "Fuselage", PrimitiveType.Capsule, new Vector3(0f, 1.3f, 0.6f), new Vector3(1.5f, 3f, 1.6f), olive).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        Part(t, "Canopy", PrimitiveType.Sphere, new Vector3(0f, 1.9f, 1.8f), new Vector3(1.1f, 0.9f, 2f), glass);
        Part(t, "TailBoom", PrimitiveType.Cube, new Vector3(0f, 1.5f, -3.6f), new Vector3(0.45f, 0.5f, 5f), olive);
        Part(t, "Fin", PrimitiveType.Cube, new Vector3(0f, 2.2f, -5.9f), new Vector3(0.12f, 1.4f, 0.9f), olive);
        Part(t, "Wings", PrimitiveType.Cube, new Vector3(0f, 1.1f, 0.4f), new Vector3(3.6f, 0.15f, 0.8f), olive);
        // Runs for s = -1 and s = 1 to mirror the pod and skid across the centre line: the pods
        // land at x = -1.6 and x = 1.6.
        for (int s = -1; s <= 1; s += 2)
        {
            Part(t, "Pod" + (s < 0 ? "L" : "R"), PrimitiveType.Cylinder, new Vector3(1.6f * s, 0.95f, 0.6f), new Vector3(0.35f, 0.7f, 0.35f), dark).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
            Part(t, "Skid" + (s < 0 ? "L" : "R"), PrimitiveType.Cube, new Vector3(0.8f * s, 0.05f, 0.5f), new Vector3(0.1f, 0.1f, 3.6f), dark);
        }
        Part(t, "Mast", PrimitiveType.Cylinder, new Vector3(0f, 2.3f, 0.4f), new Vector3(0.2f, 0.25f, 0.2f), dark);
        var blades = Paint(new Color(0.1f, 0.1f, 0.1f), "Blades");
        var main = Rotor(t, "MainRotor", new Vector3(0f, 2.6f, 0.4f), 10f, Vector3.up, blades);
        var tail = Rotor(t, "TailRotor", new Vector3(0.3f, 2.2f, -5.9f), 1.8f, Vector3.right, blades);

        // Makes an empty marker in the helicopter's local space, so muzzles and aim points move
        // and turn with the hull.
        GameObject Point(string name, Vector3 at)
        {
            var p = new GameObject(name);
            p.transform.SetParent(t, false);
            p.transform.localPosition = at;
            return p;
        }
        // The cockpit muzzles share the pods' x and y and sit 1 unit ahead of their centres (z 1.6
        // against 0.6), so if the pods move, these must follow.
        var nozzle = Point("CockpitGunNozel", new Vector3(1.6f, 0.95f, 1.6f));
        var nozzle2 = Point("CockpitGunNozel2", new Vector3(-1.6f, 0.95f, 1.6f));
        // From the cockpit camera at (0, 1.7, 2.9) this point is 7.7 down over 117.1 forward,
        // about 3.8 degrees, close to that camera's 4 degree pitch. Change both together, or the
        // point leaves the middle of the view.
        var aimPoint = Point("CockpitGunTarget", new Vector3(0f, -6f, 120f));
        var gunshipNozzle = Point("GunShipNozel", new Vector3(0.3f, 0.5f, 2.6f));
        var gunshipNozzle2 = Point("GunShipNozel2", new Vector3(-0.3f, 0.5f, 2.6f));
        // Pairs with the gunship camera in the same way: 40.4 down over 77.2 forward is about 27.6
        // degrees, against a pitch of 28.
        var gunshipAim = Point("GunShipTarget", new Vector3(0f, -40f, 80f));
        // The offset cancels the muzzle's own x: 1.6 - 1.6 = 0, 0.95 - 0.2 = 0.75 and 1.6 + 1 =
        // 2.6 put the flash on the hull's centre line, near the front, although its parent is one
        // side's muzzle.
        var flash = Part(nozzle.transform, "GunningEffect", PrimitiveType.Sphere, new Vector3(-1.6f, -0.2f, 1f), new Vector3(0.4f, 0.4f, 0.7f), Glow(new Color(1f, 0.8f, 0.3f), "GunFlash"));
        flash.SetActive(false);
        // The chase rig eases toward this point behind and above the helicopter.
        var chase = Point("ChasePoint", new Vector3(0f, 5.5f, -16f));

        var heli = root.AddComponent<HelicopterController>();
        heli.HelicopterModel = body;
        heli.MainRotorController = main;
        heli.SubRotorController = tail;
        // Rotor leaves the spin speed alone, so it is set here; BuildTransport sets none for its
        // rotors.
        main.speed = 900f;
        tail.speed = 1400f;
        heli.CockpitGunNozel = nozzle;
        heli.CockpitGunNozel2 = nozzle2;
        heli.CockpitGunTarget = aimPoint;
        heli.GunShipNozel = gunshipNozzle;
        heli.GunShipNozel2 = gunshipNozzle2;
        heli.GunShipTarget = gunshipAim;
        heli.gunningEffect = flash;
        heli.CockpitCamera = View(t, "CockpitCamera", new Vector3(0f, 1.7f, 2.9f), new Vector3(4f, 0f, 0f), 70f);
        heli.GunShipCamera = View(t, "GunShipCamera", new Vector3(0f, 0.4f, 2.8f), new Vector3(28f, 0f, 0f), 45f);
        heli.HelicopterSound = Sound(root, "Helicopter Rotor Loop", true);
        heli.BulletFiringSound = Sound(nozzle, "Helicopter Gun Loop", true);
        heli.MissileFiringSound = Sound(nozzle2, "Rocket Launch", false);
        heli.MissileTemplate = Templates.Get(Rocket);
        heli.BulletTemplate = Templates.Get(Bullet);
        heli.LargeBulletTemplate = Templates.Get(LargeBullet);
        heli.AutoAdjustAim = true;
        // A round every 0.15 s: with each round flying its full 10 s, about 65 are in the air.
        heli.Timertoshoot = 0.3f;
        // A full stick held rolls the gunship at most about 30 degrees into the turn.
        heli.TurnTiltForce = 6f;
        heli.PlayMissionEndSequence = true;
        heli.NoOfRocketsLeft = 40;
        root.AddComponent<HeliDamage>();
        root.AddComponent<FuleController>();
        var aim = root.AddComponent<CrossHairTargeting>();
        // Inverts the four listed bits, so the ray tests every other layer. Leaving out
        // VehicleLayer keeps it from striking the gunship's own hull, but it also passes through
        // the transport, which shares that layer.
        aim.searchmask = ~((1 << VehicleLayer) | (1 << RoundLayer) | (1 << PlayerRig.PlayerLayer) | (1 << 5));
        Charge(t, 8f);
        chase.name = "ChasePoint";
        return root;
    }

    private static GameObject BuildTransport()
    {
        var root = new GameObject("Mi17") { tag = "Target3", layer = VehicleLayer };
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body ignores forces and gravity, so the transport moves only when its
        // transform or body is moved directly, while the gunship's body responds to physics.
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 3000f;
        var box = root.AddComponent<BoxCollider>();
        // Spans y 0.3 to 3.5 and z -5.5 to 5.5. The tail boom runs back to z -7.5, so its last 2
        // units and the fin are outside the hit shape.
        box.size = new Vector3(3f, 3.2f, 11f);
        box.center = new Vector3(0f, 1.9f, 0f);
        var t = root.transform;
        var green = Paint(new Color(0.36f, 0.4f, 0.3f), "Transport");
        var dark = Paint(new Color(0.14f, 0.15f, 0.14f), "TransportDark");
        var glass = Paint(new Color(0.35f, 0.5f, 0.6f), "TransportGlass");
        Part(t, "Cabin", PrimitiveType.Cube, new Vector3(0f, 1.9f, 0.5f), new Vector3(2.8f, 2.6f, 6.5f), green);
        Part(t, "Nose", PrimitiveType.Sphere, new Vector3(0f, 1.8f, 3.9f), new Vector3(2.6f, 2.3f, 2.4f), glass);
        Part(t, "TailBoom", PrimitiveType.Cube, new Vector3(0f, 2.4f, -5f), new Vector3(0.7f, 0.8f, 5f), green);
        Part(t, "Fin", PrimitiveType.Cube, new Vector3(0f, 3.2f, -7.3f), new Vector3(0.15f, 1.8f, 1.1f), green);
        Part(t, "Engines", PrimitiveType.Cube, new Vector3(0f, 3.4f, 0.8f), new Vector3(1.8f, 0.7f, 3.2f), dark);
        // Places one wheel on each side; the 90 degree turn about Z lays the cylinder's axis
        // across the hull, like an axle.
        for (int s = -1; s <= 1; s += 2)
            Part(t, "Wheel" + (s < 0 ? "L" : "R"), PrimitiveType.Cylinder, new Vector3(1.5f * s, 0.35f, -0.5f), new Vector3(0.7f, 0.15f, 0.7f), dark).transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        var blades = Paint(new Color(0.1f, 0.1f, 0.1f), "TransportBlades");
        var main = Rotor(t, "MainRotor", new Vector3(0f, 4f, 0.8f), 16f, Vector3.up, blades);
        var tail = Rotor(t, "TailRotor", new Vector3(0.35f, 3.4f, -7.3f), 2.6f, Vector3.right, blades);
        var cargo = root.AddComponent<CargoHelliControl>();
        cargo.MainRotorController = main;
        cargo.SubRotorController = tail;
        cargo.RotationSpeed = 1.2f;
        // Overrides the receiver's starting maximum for the transport only; the gunship keeps the
        // component's own value.
        root.AddComponent<HeliDamage>().maxHealth = 3000f;
        Charge(t, 8f);
        return root;
    }

    /// <summary>
    /// Common base of the gun rounds and the rocket. The trigger reports overlaps without pushing
    /// what it meets, the Rigidbody lets those reports arise against colliders that have no body,
    /// and with gravity off a round does not drop.
    /// </summary>
    private static GameObject Round(string name, float radius)
    {
        var go = new GameObject(name) { layer = RoundLayer };
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return go;
    }

    private static GameObject BuildRound(string name, float width, float length)
    {
        // Twice the visible width, but at least 0.3 so that thin rounds still register: width 0.12
        // gives 0.24 and is raised to 0.3, while 0.25 gives 0.5.
        var go = Round(name, MathF.Max(0.3f, width * 2f));
        Part(go.transform, "Tracer", PrimitiveType.Cube, Vector3.zero, new Vector3(width, width, length), Glow(new Color(1f, 0.85f, 0.35f), "HeliTracer"), RoundLayer);
        // The flag is set on both the mover and the collision handler, which must agree on what
        // the object is; the rocket leaves both at their default.
        go.AddComponent<MissileController>().isBullet = true;
        go.AddComponent<Missilecollision>().isBullet = true;
        return go;
    }

    private static GameObject BuildRocket()
    {
        var go = Round("HeliRocket", 0.4f);
        Part(go.transform, "Body", PrimitiveType.Cylinder, Vector3.zero, new Vector3(0.22f, 0.7f, 0.22f), Paint(new Color(0.8f, 0.8f, 0.78f), "Rocket"), RoundLayer).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // Placed relative to the unrotated root rather than the turned body, so negative z is
        // straight behind the rocket.
        Part(go.transform, "Flame", PrimitiveType.Sphere, new Vector3(0f, 0f, -0.85f), new Vector3(0.3f, 0.3f, 0.7f), Glow(new Color(1f, 0.6f, 0.2f), "RocketFlame"), RoundLayer);
        // Sits on the rocket's root, so the blast is centred on the rocket itself; its radius of 9
        // is slightly wider than the 8 of the helicopters' charges.
        var blast = go.AddComponent<GrenadeScript>();
        blast.isLandmine = true;
        blast.isMissile = true;
        blast.radius = 9f;
        blast.forceTimer = 0.6f;
        go.AddComponent<MissileController>();
        go.AddComponent<Missilecollision>();
        return go;
    }

    /// <summary>
    /// Has neither collider nor Rigidbody, so it is a moving streak that strikes nothing;
    /// HelliBulletMovement carries it.
    /// </summary>
    private static GameObject BuildTracer()
    {
        var go = new GameObject("HeliTracerTrail") { layer = RoundLayer };
        Part(go.transform, "Streak", PrimitiveType.Cube, Vector3.zero, new Vector3(0.08f, 0.08f, 2f), Glow(new Color(1f, 0.9f, 0.5f), "HeliTrail"), RoundLayer);
        go.AddComponent<HelliBulletMovement>().GunSpeed = 120f;
        return go;
    }

    private static GameObject BuildTrooper()
    {
        var root = Figures.BuildSoldier("Trooper", AllyTemplate.Uniform, Figures.DefaultSkin, new Color(0.14f, 0.16f, 0.2f), GunKind.Rifle);
        root.tag = "Untagged";
        var cc = root.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        // Half of the 1.8 height, so the capsule runs from 0 to 1.8 and the root's origin lies at
        // the feet.
        cc.center = new Vector3(0f, 0.9f, 0f);
        // Reuses an Animator the soldier builder may already have added, so the controller set
        // here and the reference given to DeployeTrops concern the same one.
        var anim = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        anim.runtimeAnimatorController = AllyAnimators.Controller();
        root.AddComponent<DeployeTrops>().anim = anim;
        return root;
    }
}
