/*
 * Assembles vehicle templates in code and registers their builders by name. Chassis makes what the
 * vehicles share: a rigid body, one box collider, four wheel colliders and the tyres drawn for
 * them. BuildCar adds CarAI, CarDamage and, on request, a gunner copied from the enemy templates,
 * while BuildTruck puts a CarEngine on the same chassis. Register must run before a vehicle is
 * looked up, since the builders themselves fetch other templates by name. Positions are local to
 * the vehicle's root, with z pointing forward.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The cars of the night port, built from primitives on four wheel colliders: the enemy's armoured
/// car with a mounted gunner (its hull on layer 12, where the player's rounds look for a car's
/// damage), the friendly escort vehicle (layer 29, where the enemy's fire reaches it) and the
/// harbour truck that loops its path. Each car carries its fire, shown as it burns down, and the
/// shared explosion.
/// </summary>
public static class CarTemplates
{
    public const string ArmoredCar = "Vehicles/ArmoredCar", EscortCar = "Vehicles/EscortCar", Truck = "Vehicles/Truck", CarExplosion = "Effects/CarExplosion";
    public const int EnemyCarLayer = 12, FriendlyCarLayer = 29;
    /// <summary>
    /// The radius sizes both the wheel collider and the drawn tyre, and sets their heights, so
    /// changing it here keeps them in step.
    /// </summary>
    public const float WheelRadius = 0.45f, Mass = 1500f;
    /// <summary>What a car's sensors look for: the world, props, and other cars.</summary>
    public const int SensorMask = (1 << LocationKit.WorldLayer) | (1 << LocationKit.PropLayer) | (1 << EnemyCarLayer) | (1 << FriendlyCarLayer);

    private static readonly Color Olive = new(0.3f, 0.33f, 0.22f), Sand = new(0.62f, 0.56f, 0.4f), Steel = new(0.17f, 0.17f, 0.18f),
        Rubber = new(0.08f, 0.08f, 0.08f), Rust = new(0.5f, 0.22f, 0.12f);

    /// <summary>
    /// BuildCar looks up the gunner, and BuildCarExplosion copies the grenade explosion, so those
    /// templates are registered first when they are missing. The ArmoredCar key stands for all four
    /// names: once it is registered, a second call changes nothing.
    /// </summary>
    public static void Register()
    {
        if (Templates.IsRegistered(ArmoredCar)) return;
        if (!Templates.IsRegistered(GrenadeTemplates.Explosion)) GrenadeTemplates.Register();
        if (!Templates.IsRegistered(EnemyTemplates.Names[5])) EnemyTemplates.Register();
        Templates.Register(ArmoredCar, () => BuildCar("ArmoredCar", EnemyCarLayer, Olive, gunner: true));
        Templates.Register(EscortCar, () => BuildCar("EscortCar", FriendlyCarLayer, Sand, gunner: false));
        Templates.Register(Truck, BuildTruck);
        Templates.Register(CarExplosion, BuildCarExplosion);
    }

    /// <summary>
    /// Drawn parts get no collider, so the hull's single box is what rays and contacts meet on the
    /// bodywork.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color c, int layer)
        => LocationKit.Part(parent, name, shape, at, size, LocationKit.Paint(c, name), layer, collider: false);

    /// <summary>Body, centre of mass and four wheels (front pair first) on a rigid body.</summary>
    private static (GameObject root, List<WheelCollider> wheels) Chassis(string name, int layer, Color paint, Vector3 hull)
    {
        var root = new GameObject(name) { layer = layer };
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.angularDrag = 0.5f;
        var box = root.AddComponent<BoxCollider>();
        // The hull's underside sits 0.55 above the root whatever its height. A car's hull 1.1 high
        // is centred at 1.1 and ends at 1.65; the truck's, 1.3 high, is centred at 1.2 and ends at
        // 1.85.
        box.center = new Vector3(0f, 0.55f + hull.y / 2f, 0f);
        box.size = hull;
        var t = root.transform;
        Part(t, "Hull", PrimitiveType.Cube, box.center, hull, paint, layer);
        var wheels = new List<WheelCollider>();
        var holder = new GameObject("WheelColliders") { layer = layer };
        holder.transform.SetParent(t, false);
        // Wheels stand 0.15 inside the hull's sides and 0.8 in from its ends. The car's 2.2 by 4.6
        // hull gives x = 0.95 and z = 1.5.
        float x = hull.x / 2f - 0.15f, z = hull.z / 2f - 0.8f;
        // The list keeps this order, front left, front right, rear left, rear right, and
        // BuildTruck picks its wheels by index, so reordering would swap them.
        foreach (var (wname, at) in new[] { ("FL", new Vector3(-x, 0f, z)), ("FR", new Vector3(x, 0f, z)), ("RL", new Vector3(-x, 0f, -z)), ("RR", new Vector3(x, 0f, -z)) })
        {
            var go = new GameObject("Wheel" + wname) { layer = layer };
            go.transform.SetParent(holder.transform, false);
            // The collider sits at 0.45 + 0.3 = 0.75. With its 0.3 of suspension fully extended,
            // the wheel's centre is at 0.45, one radius above the root.
            go.transform.localPosition = at + Vector3.up * (WheelRadius + 0.3f);
            var wc = go.AddComponent<WheelCollider>();
            wc.radius = WheelRadius;
            wc.mass = 40f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 40000f, damper = 4000f, targetPosition = 0.5f };
            wc.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1.5f };
            wc.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.25f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1.5f };
            wheels.Add(wc);
            // The visible wheel follows its collider.
            var disc = Part(t, "Tyre" + wname, PrimitiveType.Cylinder, at + Vector3.up * WheelRadius, new Vector3(2f * WheelRadius, 0.16f, 2f * WheelRadius), Rubber, layer);
            // CarWheel goes on this empty parent and not on the disc, so the disc can keep its own
            // offset and quarter turn beneath it.
            var mesh = new GameObject("Wheel" + wname + "Mesh") { layer = layer };
            mesh.transform.SetParent(t, false);
            disc.transform.SetParent(mesh.transform, false);
            // This replaces the position given to Part. The offset equals the suspension distance:
            // from the collider's height of 0.75 it comes down to 0.45.
            disc.transform.localPosition = Vector3.down * 0.3f;
            // A cylinder stands along y, so a quarter turn about z lays it along x, the axle.
            disc.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
            mesh.AddComponent<CarWheel>().targetWheel = wc;
        }
        return (root, wheels);
    }

    /// <summary>A fire and its smoke on the hull, shown only once the car burns.</summary>
    private static GameObject Flame(Transform parent, float height)
    {
        var flame = new GameObject("Flame");
        flame.transform.SetParent(parent, false);
        flame.transform.localPosition = new Vector3(0f, height, 0.6f);
        GrenadeTemplates.Particles(flame.transform, "Fire", new Color(1f, 0.5f, 0.12f, 0.85f), rate: 40f, life: 0.8f, size: 1.1f, speed: 2.5f);
        var smoke = GrenadeTemplates.Particles(flame.transform, "Smoke", new Color(0.12f, 0.12f, 0.12f, 0.6f), rate: 12f, life: 3f, size: 2.6f, speed: 2f);
        // The smoke leans with a wind that turns every few seconds.
        SceneryKit.Wind(smoke);
        // Both particle systems are children of this object, so CarDamage, which is given it,
        // needs just one switch for fire and smoke.
        flame.SetActive(false);
        return flame;
    }

    /// <summary>
    /// An empty marker whose forward direction is set by yaw in degrees: 0 looks ahead, 180 looks
    /// behind.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        return go.transform;
    }

    /// <summary>
    /// The layer also decides the side: it sets isFriendly and, through it, whether the health bar
    /// shows. The gunner is a separate choice, and a car built without one has hasGunner cleared.
    /// </summary>
    private static GameObject BuildCar(string name, int layer, Color paint, bool gunner)
    {
        var hull = new Vector3(2.2f, 1.1f, 4.6f);
        var (root, wheels) = Chassis(name, layer, paint, hull);
        var t = root.transform;
        // The cab's underside is at 1.6, sunk 0.05 into the hull so no gap shows. Its front face
        // is at z = 1.8, and the windscreen, spanning 1.79 to 1.83, stands just clear of it.
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 1.95f, 1.0f), new Vector3(1.9f, 0.7f, 1.6f), paint * 0.8f, layer);
        Part(t, "Windscreen", PrimitiveType.Cube, new Vector3(0f, 2.0f, 1.81f), new Vector3(1.6f, 0.4f, 0.04f), new Color(0.2f, 0.28f, 0.33f), layer);
        Part(t, "Bumper", PrimitiveType.Cube, new Vector3(0f, 0.75f, 2.35f), new Vector3(2.3f, 0.25f, 0.15f), Steel, layer);

        var ai = root.AddComponent<CarAI>();
        ai.WheelColliders = wheels;
        ai.DetectLayer = SensorMask;
        ai.centerOfMass = new Vector3(0f, 0.6f, 0f);
        ai.startDelay = 1f;
        // The squared-speed limit of 36 keeps a car at 6 m/s, slow enough to hold the bends of its ring.
        ai.MaxSpeed = 36f;
        // Sensors start 0.05 outside the hull, at z = 2.35 and -2.35. The car's own layer is in
        // SensorMask, so a ray begun inside the box could meet the car itself.
        float front = hull.z / 2f + 0.05f, back = -hull.z / 2f - 0.05f;
        for (int i = 0; i < 3; i++)
        {
            // The three sensors stand at x = -0.9, 0 and 0.9, within the hull's half width of 1.1.
            ai.frontSensors.Add(Point(t, "FrontSensor" + i, new Vector3((i - 1) * 0.9f, 0.55f, front), 0f));
            ai.rearSensors.Add(Point(t, "RearSensor" + i, new Vector3((i - 1) * 0.9f, 0.55f, back), 180f));
        }

        var damage = root.AddComponent<CarDamage>();
        damage.carAI = ai;
        damage.explosion = Templates.Get(CarExplosion);
        damage.Flame = Flame(t, 1.7f);
        damage.isFriendly = layer == FriendlyCarLayer;
        var (_, fill) = EnemyHealthBar.Build(t, 3.2f);
        damage.healthBar = fill;
        // Switching off the fill's parent hides the whole bar, not just the coloured part.
        if (!damage.isFriendly) fill.transform.parent!.gameObject.SetActive(false);

        if (gunner && Templates.Get(EnemyTemplates.Names[5]) is { } gunnerTemplate)
        {
            // The gunner stands in a mount of his own: his death removes the mount, not the car.
            ai.gunnerPosition = Point(t, "GunnerPosition", new Vector3(0f, 1.1f, -0.9f), 0f);
            // The mount sits unturned at the car's origin, so a position local to the car is also
            // right local to the mount. The gunner's placement below relies on that.
            var mount = Point(t, "GunnerMount", Vector3.zero, 0f);
            var man = EngineObject.Instantiate(gunnerTemplate, mount, false);
            man.name = "EnemyGunner";
            man.transform.localPosition = ai.gunnerPosition.localPosition;
            ai.gunner = man;
            // The gun and tripod may be absent and are then left null, but EnemyGunnerAI must be
            // on the template.
            var gear = man.GetComponent<GunnerGear>();
            ai.gunnerGun = gear?.Gun;
            ai.gunnerTripod = gear?.Tripod;
            var post = man.GetComponent<EnemyGunnerAI>()!;
            // Range and hit points are set on this copy, so gunners made elsewhere from the same
            // template keep their own.
            post.shootRange = 45f;
            post.hitPoints = 100f;
        }
        else ai.hasGunner = false;
        return root;
    }

    /// <summary>The shared explosion, made under the moving car and left behind where it blew.</summary>
    private static GameObject BuildCarExplosion()
    {
        // Adding nullParent to a copy leaves the grenade's own explosion unchanged.
        var fx = EngineObject.Instantiate(Templates.Get(GrenadeTemplates.Explosion)!);
        fx.AddComponent<nullParent>();
        return fx;
    }

    /// <summary>
    /// The truck sits on the prop layer, which SensorMask includes, so the cars' sensors can see
    /// it. It gets neither CarAI nor CarDamage.
    /// </summary>
    private static GameObject BuildTruck()
    {
        var hull = new Vector3(2.3f, 1.3f, 6.2f);
        var (root, wheels) = Chassis("Truck", LocationKit.PropLayer, Rust, hull);
        var t = root.transform;
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 2.3f, 2.2f), new Vector3(2.2f, 1.0f, 1.6f), Rust * 0.85f, LocationKit.PropLayer);
        Part(t, "Load", PrimitiveType.Cube, new Vector3(0f, 2.4f, -0.9f), new Vector3(2.2f, 1.2f, 4.0f), new Color(0.15f, 0.3f, 0.55f), LocationKit.PropLayer);
        var engine = root.AddComponent<CarEngine>();
        engine.wheelFL = wheels[0];
        engine.wheelFR = wheels[1];
        engine.wheelRL = wheels[2];
        engine.wheelRR = wheels[3];
        engine.centerOfMass = new Vector3(0f, 0.5f, 0f);
        engine.maxSpeed = 25f;
        engine.maxMotorTorque = 400f;
        // The sensor is 3.1 + 0.1 = 3.2 ahead, just outside the hull. It must be set before the
        // Sensor marker is made from it, so the two agree.
        engine.frontSensorPosition = new Vector3(0f, 0.9f, hull.z / 2f + 0.1f);
        engine.frontSideSensorPosition = 0.9f;
        engine.sensorLength = 6f;
        engine.Sensor = Point(t, "Sensor", engine.frontSensorPosition, 0f);
        return root;
    }
}
