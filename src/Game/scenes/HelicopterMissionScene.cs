using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the helicopter mission adds to its layout: the gunship on its pad, the chase rig apart from
/// it, the transport with its checkpoints, deployment point and troopers, the air boundary, the
/// civilian houses, and the "Dirt" tag on everything rockets explode on. The on-foot rig rides
/// along inside the gunship, out of reach of shots and blasts, and takes no input.
/// </summary>
public static class HelicopterMissionScene
{
    public const string SceneName = "PeocharScene";
    public const string ChaseRigName = "FolowCamera";

    public sealed class Parts
    {
        public HelicopterController heli = null!;
        public CargoHelliControl transport = null!;
        public FollowTargetCamera chase = null!;
    }

    public static void Register() => HelicopterTemplates.Register();

    public static Parts Furnish(SceneLayout layout, GameObject managers, GUIManagerInGame hud, GameObject rig)
    {
        Vector3 At(string name, Vector3 fallback) => layout.objects.TryGetValue(name, out var o) ? o.transform.position : fallback;
        float yaw = layout.facingYaw;
        var facing = Quaternion.Euler(0f, yaw, 0f);

        TagWorld();

        // The pad: contacts with it (and with the boundary) cost nothing.
        var padAt = At("HelicopterPad", Vector3.zero);
        var pad = LocationKit.Part(null, "HelicopterPad", PrimitiveType.Cube, Vector3.zero, new Vector3(14f, 0.4f, 14f), LocationKit.Paint(new Color(0.42f, 0.42f, 0.4f), "Pad"), 0);
        pad.tag = "BoundryColliders";
        pad.transform.position = new Vector3(padAt.x, 0.2f, padAt.z);
        Boundary(layout);

        // Resting on the pad: steering starts once that contact ends.
        var heliGo = Templates.Instantiate(HelicopterTemplates.Gunship, new Vector3(padAt.x, 0.18f, padAt.z), facing)!;
        heliGo.name = "Cobra";
        var heli = heliGo.GetComponent<HelicopterController>()!;
        HelicopterHud.Wire(hud.transform, heli);

        // The chase rig follows a point behind the gunship, so a crash stays in view.
        var chasePoint = heliGo.transform.Find("ChasePoint")!;
        var rigGo = new GameObject(ChaseRigName);
        rigGo.transform.SetPositionAndRotation(chasePoint.position, facing);
        var chase = rigGo.AddComponent<FollowTargetCamera>();
        chase.Target = chasePoint;
        var chaseCam = new GameObject("ThirdPersonCamera");
        chaseCam.transform.SetParent(rigGo.transform, false);
        chaseCam.transform.localRotation = Quaternion.Euler(12f, 0f, 0f);
        var cam = chaseCam.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        cam.depth = 2f;
        heli.ThirdPersonCamera = cam;

        // The transport, its route and its troopers.
        var transportGo = Templates.Instantiate(HelicopterTemplates.Transport, At("TransportStart", new Vector3(-25f, 0f, -15f)), facing)!;
        transportGo.name = "Mi17";
        var transport = transportGo.GetComponent<CargoHelliControl>()!;
        var path = new List<GameObject>();
        for (int i = 0; layout.objects.TryGetValue($"Checkpoint{i}", out var cp); i++) path.Add(cp);
        transport.Path = path.ToArray();
        layout.objects.TryGetValue("DeploymentPoint", out var deploy);
        if (deploy is not null) Label(deploy.transform.position + Vector3.up * 25f, "PEOCHAR LANDING ZONE");
        transport.DeployemenPoint = deploy;
        if (layout.objects.TryGetValue("TroopStart", out var start))
        {
            for (int i = 0; layout.objects.TryGetValue($"TroopCover{i}", out var cover); i++) cover.transform.SetParent(start.transform, true);
            var troopers = new List<GameObject>();
            for (int i = 0; i < start.transform.childCount; i++)
            {
                var trooper = Templates.Instantiate(HelicopterTemplates.Trooper, start.transform.position, facing)!;
                trooper.name = $"Trooper{i}";
                var t = trooper.GetComponent<DeployeTrops>()!;
                t.StartPoint = start.transform;
                t.targetIndex = i;
                trooper.SetActive(false);
                troopers.Add(trooper);
            }
            transport.TropsToDeploye = troopers.ToArray();
        }

        // The ending's view: above the landing zone, looking down at it.
        var endAt = deploy != null ? deploy.transform.position : padAt;
        var endCam = new GameObject("MissionEndCamera").AddComponent<Camera>();
        endCam.transform.position = endAt + facing * new Vector3(18f, 14f, -26f);
        endCam.transform.LookAt(endAt);
        endCam.depth = 2f;
        endCam.enabled = false;
        heli.MissionEndCamera = endCam;

        var trails = new GameObject("HelliBulletTrailManager").AddComponent<HelliBulletTrailManager>();
        trails.tracerTemplate = Templates.Get(HelicopterTemplates.Tracer);
        trails.transform.SetParent(managers.transform, false);

        Passenger(rig, heliGo);
        return new Parts { heli = heli, transport = transport, chase = chase };
    }

    // Rockets explode on ground, hills and buildings; the civilian houses carry their collider on
    // their own object, so a rocket's contact sees the name.
    private static void TagWorld()
    {
        var world = GameObject.Find("World");
        if (world is null) return;
        foreach (Transform child in world.transform)
        {
            if (child.name is "House_One" or "House_Two")
            {
                var body = child.Find("Body");
                foreach (var c in child.GetComponentsInChildren<Collider>()) EngineObject.DestroyImmediate(c);
                var box = child.gameObject.AddComponent<BoxCollider>();
                if (body is not null)
                {
                    box.center = body.localPosition + new Vector3(0f, 0.25f, 0f);
                    box.size = body.localScale + new Vector3(0.6f, 0.5f, 0.6f);
                }
                child.gameObject.tag = "Dirt";
                continue;
            }
            foreach (var c in child.GetComponentsInChildren<Collider>()) c.gameObject.tag = "Dirt";
        }
    }

    // Invisible walls round the battlefield: flying into them costs nothing.
    private static void Boundary(SceneLayout layout)
    {
        var area = layout.playArea ?? new Bounds(Vector3.zero, new Vector3(400f, 0f, 400f));
        var c = area.center;
        var half = area.extents + new Vector3(60f, 0f, 60f);
        (Vector3 at, Vector3 size)[] walls =
        {
            (new Vector3(c.x - half.x, 150f, c.z), new Vector3(2f, 300f, half.z * 2f)),
            (new Vector3(c.x + half.x, 150f, c.z), new Vector3(2f, 300f, half.z * 2f)),
            (new Vector3(c.x, 150f, c.z - half.z), new Vector3(half.x * 2f, 300f, 2f)),
            (new Vector3(c.x, 150f, c.z + half.z), new Vector3(half.x * 2f, 300f, 2f)),
            (new Vector3(c.x, 300f, c.z), new Vector3(half.x * 2f, 2f, half.z * 2f)),
        };
        var root = new GameObject("BoundryColliders");
        foreach (var (at, size) in walls)
        {
            var wall = new GameObject("Wall") { tag = "BoundryColliders" };
            wall.transform.SetParent(root.transform, false);
            wall.transform.position = at;
            wall.AddComponent<BoxCollider>().size = size;
            // The air boundary: it throws the helicopter back and says the area is restricted; its
            // marker (the first child) stays hidden.
            LocationKit.Part(wall.transform, "Boundry", PrimitiveType.Cube, Vector3.zero, size,
                LocationKit.Paint(new Color(0.9f, 0.2f, 0.1f, 0.25f), "Boundry"), 0, collider: false);
            wall.AddComponent<BoundryCollider>();
        }
    }

    public const string LabelName = "MapLabel";

    /// <summary>A name over a place that turns to the gunship, so the pilot reads it from wherever he flies.</summary>
    private static void Label(Vector3 at, string text)
    {
        var canvas = UIFactory.CreateWorldCanvas(LabelName, null, new Vector2(900f, 120f), 0.03f);
        canvas.transform.position = at;
        var t = UIFactory.CreateText(canvas.transform, "Text", text, 72, new Vector2(900f, 120f));
        t.color = new Color(1f, 0.9f, 0.4f);
        canvas.gameObject.AddComponent<LabelDirection>();
    }

    // The on-foot rig: no collider for shots and blasts to find, no input, its views drawing nothing.
    private static void Passenger(GameObject rig, GameObject heli)
    {
        var body = rig.transform.Find("Player")!.gameObject;
        foreach (var c in body.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var c in rig.GetComponentsInChildren<CharacterController>(true)) c.enabled = false;
        foreach (var b in new Behaviour?[] { body.GetComponent<PlayerMovement>(), body.GetComponent<InputControl>(), body.GetComponent<JoystickEvent>(), body.GetComponent<FPSRigidBodyWalker>(),
                     body.GetComponentInChildren<FPSController>(), body.GetComponentInChildren<FPSInputController>() })
            if (b is not null) b.enabled = false;
        foreach (var cam in rig.GetComponentsInChildren<Camera>(true)) cam.cullingMask = 0;
        body.AddComponent<RidesAlong>().vehicle = heli.transform;
    }
}

/// <summary>Keeps the on-foot rig inside its vehicle while the vehicle exists.</summary>
public sealed class RidesAlong : Behaviour
{
    public Transform? vehicle;
    public Vector3 offset = new(0f, 0.6f, 0.5f);

    protected override void LateUpdate()
    {
        if (vehicle == null) return;
        transform.SetPositionAndRotation(vehicle.TransformPoint(offset), vehicle.rotation);
    }
}
