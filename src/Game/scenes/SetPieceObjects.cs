using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The set pieces of the ground missions, placed at the running mission's reserved anchors:
/// hostages, timed bombs, zones (extraction, wave switches, packages), demolition targets and
/// the tunnel passage, blockades, and the jeeps. Each builder makes exactly the names, tags and
/// layers the set-piece code looks up.
/// </summary>
public static class SetPieceObjects
{
    /// <summary>Layer of the hostages' hit volumes.</summary>
    public const int HostageLayer = 26;
    /// <summary>Layer of trigger volumes: no shot or sight ray stops at them.</summary>
    public const int ZoneLayer = 2;
    /// <summary>Layer of bomb cases and demolition targets: shots reach them, blasts do not.</summary>
    public const int ChargeLayer = 10;

    /// <summary>Seconds on each hostage wave's clock and on each bomb wave's clock.</summary>
    public const float HostageWaveSeconds = 240f, BombWaveSeconds = 180f;
    /// <summary>Hit points of the scene's tied-up hostages.</summary>
    public const float HostageHitPoints = 60f;
    /// <summary>The demolition's clock: time to fight through the tunnel to five targets.</summary>
    public const float DemolitionSeconds = 240f;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Build(GameController gc, Dictionary<string, object?> layout)
    {
        _solids = Solids(layout);
        int mission = (int)GameState.GetInstance().currentMission;
        if (mission is 15 or 28 or 31 or 35) Hostages(gc, mission);
        if (mission == 18) Bombs(gc);
        if (MissionObjects.Anchor("ExtractionZone") is { } extraction) Extraction(Clear(extraction.position), mission);
        switch (mission)
        {
            case 29:
                WaveZone(gc, 2, Checkpoint.CheckpointType.k_NextWave);
                break;
            case 32:
                Documents(gc);
                break;
            case 33 or 36:
                Packages(mission);
                break;
            case 34:
                Demolition();
                Passage(gc);
                break;
            case 21:
                DriveInJeep();
                GrenadeBox(gc);
                WaveZone(gc, 6, Checkpoint.CheckpointType.k_Finish);
                break;
            case 22:
                EscapeJeep(gc);
                break;
            case 40:
                // The last wave object comes on with the last wave: its zone ends the collection.
                WaveZone(gc, gc.EnableWithWaveNumber.Count - 1, Checkpoint.CheckpointType.k_Finish);
                break;
            case 37:
                WaveZone(gc, 0, Checkpoint.CheckpointType.k_Finish);
                if (MissionObjects.Anchor("ExtractionZone") is { } end) Blockade(end.position, gc.StartPointForMission()?.position ?? Vector3.zero);
                break;
        }
    }

    // ---- jeeps ----

    /// <summary>An open jeep: body, bonnet, four wheels, and the agent that drives it.</summary>
    private static GameObject Jeep(string name, Vector3 at, Vector3 facing, float speed)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        facing.y = 0f;
        if (facing.sqrMagnitude > 0.01f) go.transform.rotation = Quaternion.LookRotation(facing);
        var olive = LocationKit.Paint(new Color(0.3f, 0.34f, 0.2f), "Jeep");
        LocationKit.Part(go.transform, "Body", PrimitiveType.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 0.7f, 3.8f), olive, LocationKit.WorldLayer);
        LocationKit.Part(go.transform, "Bonnet", PrimitiveType.Cube, new Vector3(0f, 1.3f, 1.2f), new Vector3(1.7f, 0.2f, 1.3f), olive, LocationKit.WorldLayer, collider: false);
        var tyre = LocationKit.Paint(new Color(0.08f, 0.08f, 0.08f), "Tyre");
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
        {
            var wheel = LocationKit.Part(go.transform, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.15f, 0.8f), tyre, LocationKit.WorldLayer, collider: false);
            wheel.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        }
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.angularSpeed = 90f;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController(name).Int("animState");
        return go;
    }

    /// <summary>Places along the scene's jeep road, from the player's post outwards.</summary>
    private static List<Vector3> RoadAnchors() => Series("JeepRoute").Select(a => a.position).ToList();

    /// <summary>The given road places, with points between them so the route has at least the given number.</summary>
    private static List<Transform> RoutePoints(string owner, int atLeast, List<Vector3> anchors)
    {
        var points = new List<Vector3>(anchors);
        while (points.Count > 1 && points.Count < atLeast)
        {
            var finer = new List<Vector3> { points[0] };
            for (int i = 1; i < points.Count; i++) { finer.Add((points[i - 1] + points[i]) / 2f); finer.Add(points[i]); }
            points = finer;
        }
        var holder = new GameObject(owner + "Route").transform;
        return points.Select((p, i) => Point(owner + "Waypoint" + Num(i), p, holder)).ToList();
    }

    /// <summary>The sniper's jeep: it drives the route to the stand, its panel and cover waiting there.</summary>
    private static void DriveInJeep()
    {
        // It comes in along the road towards the post and stands at the road's second place, in
        // front of the post among the first soldiers, so their fire and the player's cover meet
        // there (its far end is 150 m off: a long walk for them and a long intro).
        var inbound = RoadAnchors().Skip(1).Take(3).Reverse().ToList();
        var route = RoutePoints("JeepPrefab", 6, inbound);
        if (route.Count < 2) return;
        var root = new GameObject("JeepPrefab");
        var go = Jeep("Jeep", route[0].position, route[1].position - route[0].position, 5f);
        go.transform.SetParent(root.transform, true);
        var canvas = UIFactory.CreateWorldCanvas("StandPanel", go.transform, new Vector2(300f, 60f), 0.01f);
        canvas.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        canvas.gameObject.AddComponent<EnemyHealthBar>();
        UIFactory.CreateText(canvas.transform, "Text", "Take position", 36, new Vector2(300f, 60f)).color = new Color(1f, 0.85f, 0.2f);
        canvas.gameObject.SetActive(false);
        var cover = go.AddComponent<BoxCollider>();
        cover.center = new Vector3(0f, 1.2f, 0f);
        cover.size = new Vector3(2.2f, 1.6f, 4.2f);
        cover.enabled = false;
        // The jeep's load is what the soldiers go for and the player covers.
        ProtectedTarget.Build(null, go.transform.position, 0f, vehicle: go.transform);
        var jeep = go.AddComponent<JeepMove>();
        jeep.waypoints = route.Skip(1).ToList();
        jeep.canvas = canvas.gameObject;
        jeep.cube = cover;
        jeep.animator = go.GetComponent<Animator>();
    }

    /// <summary>
    /// The sniper's box of grenades two steps from his post: the scene's low grenade pickup, which
    /// the jeep clears away in any other mission.
    /// </summary>
    private static void GrenadeBox(GameController gc)
    {
        if (gc.StartPointForMission() is not { } post) return;
        var box = PickupTemplates.AmmoBox(null, Clear(post.position + post.rotation * Vector3.right * 2f), post.eulerAngles.y, giveGrenade: true);
        box.gameObject.name = JeepMove.GrenadeLowName;
    }

    /// <summary>
    /// The escape jeep the player rides: it stands at his start point (he is seated in it when the
    /// mission puts him there) and drives onto the anchored road a little way along it, so that its
    /// tenth waypoint, where it waits for the mines, lies in the middle of the mine field: every mine
    /// within a pistol's reach, none within its blast.
    /// </summary>
    private static void EscapeJeep(GameController gc)
    {
        var road = RoutePoints(LandMineManager.JeepName, JeepMoveGetAway.MineStop + 3, RoadAnchors());
        if (road.Count < EscapeJoin + JeepMoveGetAway.MineStop + 2) return;
        var seat = gc.StartPointForMission()?.position ?? road[0].position;
        var go = Jeep(LandMineManager.JeepName, seat, road[EscapeJoin].position - seat, 5f);
        var jeep = go.AddComponent<JeepMoveGetAway>();
        jeep.waypoints = road.Skip(EscapeJoin).ToList();
        jeep.animator = go.GetComponent<Animator>();
        jeep.jeepBody = go.transform.Find("Body");
    }

    /// <summary>The point of the road the escape jeep drives onto from the start.</summary>
    private const int EscapeJoin = 2;

    // ---- blockade ----

    /// <summary>The story scenes whose road ends at a blockade.</summary>
    public static readonly string[] RoadBlockadeScenes = { "PeocharScene3", "StormcrestScene3" };

    /// <summary>The blockade across the far end of the scene's first road, facing the way the road comes.</summary>
    public static BlockageManager? RoadBlockade(SceneLayout layout)
    {
        if (layout.roads.FirstOrDefault(r => r.Count >= 2) is not { } road) return null;
        _solids = Solids(layout.data);
        return Blockade(road[^1], road[^2]);
    }

    /// <summary>
    /// The blockade at the end of the path: crates stacked across the road (each breaks to a blast),
    /// a fuel barrel before them that a few rounds set off, and the invisible wall that holds the
    /// way shut until the last crate is down.
    /// </summary>
    public static BlockageManager Blockade(Vector3 end, Vector3 from)
    {
        var toward = from - end;
        toward.y = 0f;
        var rot = Quaternion.LookRotation(toward.sqrMagnitude > 0.01f ? -toward.normalized : Vector3.forward);
        var go = new GameObject("BlockageManager");
        go.SetActive(false);
        go.transform.position = Clear(end - rot * new Vector3(0f, 0f, 8f));
        go.transform.rotation = rot;
        var manager = go.AddComponent<BlockageManager>();
        var wood = LocationKit.Paint(new Color(0.5f, 0.38f, 0.22f), "BlockadeCrate");
        for (int i = 0; i < 4; i++)
        {
            var crate = LocationKit.Part(go.transform, "BlockadeCrate" + Num(i), PrimitiveType.Cube, new Vector3(-2.4f + i * 1.6f, 0.7f, 0f),
                new Vector3(1.4f, 1.4f, 1.4f), wood, LocationKit.PropLayer);
            crate.tag = "Wood";
            crate.AddComponent<Hit>();
        }
        var barrel = LocationKit.Part(go.transform, "FuelBarrel", PrimitiveType.Cylinder, new Vector3(0f, 0.6f, -1.8f), new Vector3(0.8f, 0.6f, 0.8f),
            LocationKit.Paint(new Color(0.6f, 0.12f, 0.1f), "FuelBarrel"), LocationKit.PropLayer);
        barrel.tag = "Metal";
        var fuel = barrel.AddComponent<BreakableObject>();
        fuel.hitPoints = 60f;
        fuel.radius = 6f;
        if (Templates.IsRegistered(GrenadeTemplates.Explosion)) fuel.explosion = Templates.Get(GrenadeTemplates.Explosion);
        // It holds the player back; rounds and sight pass through it.
        var wall = new GameObject("TransparentWall") { layer = ZoneLayer };
        wall.transform.SetParent(go.transform, false);
        wall.transform.localPosition = new Vector3(0f, 2f, 1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(14f, 4f, 0.5f);
        manager.transparentWall = wall;
        go.SetActive(true);
        return manager;
    }

    // ---- zones ----

    /// <summary>A zone: its marker (a flat disc on a child), its volume and its behaviour, on the given object.</summary>
    public static Checkpoint Zone(GameObject go, Checkpoint.CheckpointType type, float radius, bool shown, Color colour)
    {
        go.layer = ZoneLayer;
        var marker = LocationKit.Part(go.transform, Checkpoint.MarkerName, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f),
            new Vector3(radius * 2f, 0.03f, radius * 2f), LocationKit.Paint(colour, "ZoneMarker"), ZoneLayer, collider: false);
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = radius;
        volume.center = new Vector3(0f, 1f, 0f);
        var cp = go.AddComponent<Checkpoint>();
        cp.type = type;
        marker.GetComponent<Renderer>()!.enabled = shown;
        volume.enabled = shown;
        return cp;
    }

    private static readonly Color ExtractionColour = new(0.2f, 0.85f, 0.3f, 0.6f);

    /// <summary>The extraction zone other code opens by its tag: hidden until the mission opens it.</summary>
    private static void Extraction(Vector3 at, int mission)
    {
        var go = new GameObject("ExtractionPoint") { tag = "Checkpoint" };
        go.transform.position = at;
        Zone(go, Checkpoint.CheckpointType.k_Finish, 3f, shown: false, ExtractionColour);
    }

    /// <summary>A zone on wave object k: shown when the mission switches the object on.</summary>
    private static Checkpoint? WaveZone(GameController gc, int k, Checkpoint.CheckpointType type)
    {
        if (k >= gc.EnableWithWaveNumber.Count || gc.EnableWithWaveNumber[k] is not { } wo) return null;
        return Zone(wo, type, 3f, shown: type != Checkpoint.CheckpointType.k_Finish || k != 0, ExtractionColour);
    }

    /// <summary>
    /// The documents of area two: a zone on wave object 1 that forces the last wave when the player
    /// takes them, the documents its children (shown when the first area is clear); the finish zone
    /// on wave object 2.
    /// </summary>
    private static void Documents(GameController gc)
    {
        if (WaveZone(gc, 1, Checkpoint.CheckpointType.k_ForceNextWave) is { } take)
        {
            take.nextWaveIndex = 2;
            for (int i = 0; i < 2; i++)
            {
                var doc = LocationKit.Part(take.transform, "Document" + Num(i), PrimitiveType.Cube, new Vector3(i * 0.5f - 0.25f, 0.9f, 0f),
                    new Vector3(0.3f, 0.02f, 0.4f), LocationKit.Paint(new Color(0.92f, 0.9f, 0.8f), "Document"), ZoneLayer, collider: false);
                doc.SetActive(false);
                take.children.Add(doc);
            }
        }
        WaveZone(gc, 2, Checkpoint.CheckpointType.k_Finish);
    }

    /// <summary>The packages, each a zone taken by walking in, counted by the collection manager.</summary>
    private static void Packages(int mission)
    {
        var anchors = Series("Package");
        var go = new GameObject("CollectibleManager");
        go.SetActive(false);
        var cm = go.AddComponent<CollectibleManager>();
        for (int i = 0; i < anchors.Count; i++)
        {
            var p = new GameObject("Package" + Num(i));
            p.transform.SetParent(go.transform, false);
            p.transform.position = Clear(anchors[i].position);
            var zone = Zone(p, Checkpoint.CheckpointType.k_Collectible, 1.5f, shown: true, new Color(0.95f, 0.8f, 0.2f, 0.6f));
            var box = LocationKit.Part(p.transform, "Box", PrimitiveType.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.5f, 0.4f),
                LocationKit.Paint(new Color(0.45f, 0.33f, 0.18f), "Package"), ZoneLayer, collider: false);
            zone.children.Add(box);
            cm.collectibles.Add(p);
            // In the tunnel the guards hold back until the player goes for the packages.
            if (mission == 33)
            {
                var release = new GameObject("NextWaveZone" + Num(i));
                release.transform.SetParent(go.transform, false);
                release.transform.position = p.transform.position;
                Zone(release, Checkpoint.CheckpointType.k_NextWave, 6f, shown: true, new Color(0f, 0f, 0f, 0f));
                release.transform.Find(Checkpoint.MarkerName)!.gameObject.SetActive(false);
            }
        }
        go.SetActive(true);
    }

    /// <summary>The five demolition targets: a casing that shots reach (tag "destructible") and a top that falls.</summary>
    private static void Demolition()
    {
        var anchors = Series("DemolitionTarget");
        var go = new GameObject("DestructibleManager");
        go.SetActive(false);
        var dm = go.AddComponent<DestructibleManager>();
        dm.timerLimit = DemolitionSeconds;
        for (int i = 0; i < anchors.Count; i++) dm.destructibles.Add(Target(go.transform, "DigitalEquipment" + Num(i), Clear(anchors[i].position)).gameObject);
        go.SetActive(true);
    }

    public static DestructableObject Target(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var casing = LocationKit.Part(go.transform, "Casing", PrimitiveType.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1.6f, 0.8f),
            LocationKit.Paint(new Color(0.3f, 0.34f, 0.4f), "Equipment"), ChargeLayer);
        casing.tag = "destructible";
        // Blasts pass over the charge layer; this volume lets them find the target.
        var shell = new GameObject("BlastVolume") { layer = ZoneLayer };
        shell.transform.SetParent(go.transform, false);
        var sv = shell.AddComponent<BoxCollider>();
        sv.isTrigger = true;
        sv.center = new Vector3(0f, 0.8f, 0f);
        sv.size = new Vector3(1.4f, 1.8f, 1f);
        var bodies = new List<Rigidbody>();
        foreach (var (part, y, size) in new[] { ("Base", 0.1f, new Vector3(1.4f, 0.2f, 1f)), ("Top", 1.75f, new Vector3(1f, 0.3f, 0.6f)) })
        {
            var piece = LocationKit.Part(go.transform, part, PrimitiveType.Cube, new Vector3(0f, y, 0f), size,
                LocationKit.Paint(new Color(0.2f, 0.22f, 0.25f), "EquipmentPart"), LocationKit.PropLayer, collider: false);
            var rb = piece.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            bodies.Add(rb);
        }
        var lights = LocationKit.Part(bodies[1].transform, "Lights", PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.3f, 0.8f),
            LocationKit.Paint(new Color(0.1f, 0.9f, 0.95f), "EquipmentLights"), LocationKit.PropLayer, collider: false);
        var collapse = lights.AddComponent<Animator>();
        var c = new AnimatorController("Collapse");
        c.AddState("Collapse", 1f, loop: false);
        collapse.runtimeAnimatorController = c;
        collapse.enabled = false;
        var effect = LocationKit.Part(go.transform, "ExplosionEffect", PrimitiveType.Sphere, new Vector3(0f, 1f, 0f), new Vector3(2.5f, 2.5f, 2.5f),
            LocationKit.Paint(new Color(1f, 0.55f, 0.1f, 0.7f), "Fireball"), ZoneLayer, collider: false);
        effect.SetActive(false);
        var d = go.AddComponent<DestructableObject>();
        d.rigidBodies = bodies;
        d.explosionEffect = effect;
        d.explosionSound = Resources.Load<AudioClip>("EquipmentExplosion");
        return d;
    }

    /// <summary>The passage points across the tunnel entry: before, at and after it along the mission's way.</summary>
    private static void Passage(GameController gc)
    {
        if (gc.tunnelMapEntryPoint is not { } entry || entry.GetComponent<BeforeAfterSystem>() is not { } system) return;
        var ahead = (MissionObjects.Anchor("ExtractionZone")?.position ?? entry.transform.position + Vector3.forward) - entry.transform.position;
        ahead.y = 0f;
        var rot = Quaternion.LookRotation(ahead.sqrMagnitude > 0.01f ? ahead.normalized : Vector3.forward);
        foreach (var (kind, along) in new[] { (BeforeAfterPoint.PointType.before, -5f), (BeforeAfterPoint.PointType.center, 0f), (BeforeAfterPoint.PointType.after, 5f) })
        {
            var p = new GameObject("PassagePoint_" + kind) { layer = ZoneLayer };
            p.transform.SetParent(entry.transform, false);
            p.transform.position = entry.transform.position + rot * new Vector3(0f, 0f, along);
            p.transform.rotation = rot;
            var box = p.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, 2f, 0f);
            box.size = new Vector3(66f, 4f, 1.5f);
            var point = p.AddComponent<BeforeAfterPoint>();
            point.baSystem = system;
            point.pointType = kind;
        }
    }

    /// <summary>The anchors named prefix0, prefix1, ... in order, as long as they run.</summary>
    private static List<Transform> Series(string prefix, string suffix = "")
    {
        var list = new List<Transform>();
        for (int i = 0; MissionObjects.Anchor(prefix + Num(i) + suffix) is { } a; i++) list.Add(a);
        return list;
    }

    /// <summary>
    /// The nearest spot to a reserved place where a piece can stand and be walked up to: the
    /// scene's buildings and props are laid for all its missions, so one may stand on another
    /// mission's anchor.
    /// </summary>
    public static Vector3 Clear(Vector3 p)
    {
        for (float r = 0f; r <= 24f; r += 1.5f)
            for (int k = 0; k < (r == 0f ? 1 : 16); k++)
            {
                var q = p + Quaternion.Euler(0f, k * 22.5f, 0f) * new Vector3(0f, 0f, r);
                if (Blocked(q)) continue;
                if (r > 0f) Log.Info($"Set piece moved {r:0.0} m from {p} to {q}, clear of the scene's buildings");
                return q;
            }
        return p;
    }

    private static List<(Vector3 at, float yaw, Vector2 half)> _solids = new();

    /// <summary>The footprints of the layout's buildings, blocks and props, each with a metre of room round it.</summary>
    private static List<(Vector3, float, Vector2)> Solids(Dictionary<string, object?> d)
    {
        static float F(object? o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);
        var list = new List<(Vector3, float, Vector2)>();
        foreach (var key in new[] { "buildings", "dressing", "props" })
        {
            if (d.GetValueOrDefault(key) is not List<object?> items) continue;
            foreach (var item in items)
            {
                if (item is not Dictionary<string, object?> e || e.GetValueOrDefault("pos") is not List<object?> pos) continue;
                if (e.GetValueOrDefault("solid") is false) continue;
                var at = new Vector3(F(pos[0]), F(pos[1]), F(pos[2]));
                float yaw = e.GetValueOrDefault("yaw") is { } y ? F(y) : 0f;
                var half = e.GetValueOrDefault("size") is List<object?> size ? new Vector2(F(size[0]) / 2f, F(size[2]) / 2f) : new Vector2(0.8f, 0.8f);
                list.Add((at, yaw, half + Vector2.one));
            }
        }
        return list;
    }

    private static bool Blocked(Vector3 q)
    {
        foreach (var (at, yaw, half) in _solids)
        {
            var local = Quaternion.Euler(0f, -yaw, 0f) * (q - at);
            if (MathF.Abs(local.x) < half.x && MathF.Abs(local.z) < half.y && at.y < 3f) return true;
        }
        return false;
    }

    private static Transform Point(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        return go.transform;
    }

    // ---- hostages ----

    private static void Hostages(GameController gc, int mission)
    {
        var anchors = Series("HostageWave", "_0");
        var go = new GameObject("HostageManager");
        go.SetActive(false);
        var hm = go.AddComponent<HostageManager>();
        var exit = Point("HostageExit", gc.StartPointForMission()?.position ?? Vector3.zero, go.transform);
        for (int w = 0; w < anchors.Count; w++)
        {
            var wave = new GameObject("HostageWave" + Num(w));
            wave.transform.SetParent(go.transform, false);
            hm.hostageWaves.Add(wave);
            hm.waveTimers.Add(HostageWaveSeconds);
            // The rescue path holds one hostage, to be escorted; its later waves are empty.
            if (mission == 35 && w > 0) continue;
            var h = Hostage(wave.transform, "Hostage" + Num(w), Clear(anchors[w].position), exit, rescuable: mission == 35);
            h.transform.rotation = Quaternion.LookRotation(exit.position - h.transform.position is { sqrMagnitude: > 0.01f } d ? new Vector3(d.x, 0f, d.z) : Vector3.forward);
        }
        go.SetActive(true);
    }

    /// <summary>A blindfolded hostage sitting tied up, with its untying bar (and health bar when escorted).</summary>
    public static HostageScript Hostage(Transform parent, string name, Vector3 at, Transform? exit, bool rescuable)
    {
        var go = new GameObject(name) { tag = "Hostage", layer = HostageLayer };
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        // The body carries the untying volume's reports to the script.
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sitting = go.AddComponent<CapsuleCollider>();
        sitting.radius = 0.4f;
        sitting.height = 1.2f;
        sitting.center = new Vector3(0f, 0.6f, 0f);
        var standing = LocationKit.BodyCapsule(go);
        standing.enabled = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.enabled = false;

        var figure = Figures.BuildHostage("Figure", new Color(0.55f, 0.5f, 0.42f), Figures.DefaultSkin);
        figure.transform.SetParent(go.transform, false);
        var animator = figure.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = HostageController();
        var fader = figure.AddComponent<FadeOut>();
        var head = figure.transform.FindDeep("Head")!;
        var blindfold = LocationKit.Part(head, "Blindfold", PrimitiveType.Cube, new Vector3(0f, 0.17f, 0.02f), new Vector3(0.26f, 0.07f, 0.26f),
            LocationKit.Paint(new Color(0.12f, 0.12f, 0.14f), "Blindfold"), HostageLayer, collider: false);

        // What blasts look for to reach a hostage.
        var spine = new GameObject("Bip001 Spine2") { layer = ZoneLayer };
        spine.transform.SetParent(go.transform, false);
        spine.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        spine.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.2f);
        var spineBody = spine.AddComponent<Rigidbody>();
        spineBody.isKinematic = true;

        var zone = new GameObject("UntieZone") { layer = ZoneLayer };
        zone.transform.SetParent(go.transform, false);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 2.2f;
        sphere.center = new Vector3(0f, 0.8f, 0f);

        var h = go.AddComponent<HostageScript>();
        h.sittingCollider = sitting;
        h.standingCollider = standing;
        h.agent = agent;
        h.animator = animator;
        h.blindFoldObj = blindfold;
        h.fadeOut1 = fader;
        h.target = exit;
        h.rescuableHostage = rescuable;
        // Our guards fire in long bursts: the scene's hostages take a few stray rounds before they fall.
        h.hitPoints = HostageHitPoints;
        h.dieSound = Resources.Load<AudioClip>("HostageDeathScream");
        h.slider = Bar(go.transform, "UntieBar", 2.3f, new Color(0.35f, 0.7f, 0.3f));
        if (rescuable)
        {
            h.healthSlider = Bar(go.transform, "HostageHealthBar", 2.5f, new Color(0.9f, 0.2f, 0.15f));
            h.healthSlider.transform.parent!.gameObject.SetActive(false);
        }
        return h;
    }

    /// <summary>A small world-space bar over a set piece, hidden at first.</summary>
    private static Slider Bar(Transform owner, string name, float height, Color fill)
    {
        var canvas = UIFactory.CreateWorldCanvas(name, owner, new Vector2(160f, 24f));
        canvas.transform.localPosition = new Vector3(0f, height, 0f);
        canvas.gameObject.AddComponent<EnemyHealthBar>();   // turns to face the camera
        var slider = UIFactory.CreateSlider(canvas.transform, "Slider", 0f, 1f, 0f, new Vector2(160f, 24f));
        if (slider.fillRect?.GetComponent<Image>() is { } image) image.color = fill;
        slider.gameObject.SetActive(false);
        return slider;
    }

    /// <summary>Tied up (0), standing up (1, its hook moves it on to 2 when it ends), running (2), standing (3).</summary>
    private static AnimatorController HostageController()
    {
        var c = new AnimatorController("Hostage").Int("state");
        var tied = c.AddState("tied", 3f);
        var up = c.AddState("StandUp", 1.2f, loop: false);
        up.pose = "crouch";
        up.AddStateMachineBehaviour<HostageStandup>();
        var run = c.AddState("run", 0.6f);
        var stand = c.AddState("stand", 2f);
        c.SetDefaultState("tied");
        tied.AddTransition(up).WhenEquals("state", 1);
        up.AddExitTimeTransition(run, 1f, 0.1f);
        run.AddTransition(stand).WhenEquals("state", 3);
        return c;
    }

    // ---- bombs ----

    private static void Bombs(GameController gc)
    {
        var anchors = Series("BombWave", "_0");
        var go = new GameObject("BombManager");
        go.SetActive(false);
        var bm = go.AddComponent<BombManager>();
        var death = new GameObject("PlayerDeathBomb");
        death.transform.SetParent(go.transform, false);
        var blast = death.AddComponent<GrenadeScript>();
        blast.isC4 = true;
        blast.radius = 4f;
        death.SetActive(false);
        bm.playerDeathBomb = death;
        for (int w = 0; w < anchors.Count; w++)
        {
            var wave = new GameObject("BombWave" + Num(w));
            wave.transform.SetParent(go.transform, false);
            bm.bombWaves.Add(wave);
            bm.waveTimers.Add(BombWaveSeconds);
            Bomb(wave.transform, "Bomb" + Num(w), Clear(anchors[w].position));
        }
        go.SetActive(true);
    }

    /// <summary>A charge on the ground: its case (tag "C4"), red light, countdown display, defusing bar and volume.</summary>
    public static BombScript Bomb(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = ZoneLayer };
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var zone = go.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 3f;
        var tick = go.AddComponent<AudioSource>();
        tick.clip = Resources.Load<AudioClip>("BombTimerTick");
        tick.loop = true;
        tick.playOnAwake = false;
        var blast = go.AddComponent<GrenadeScript>();
        blast.isC4 = true;
        blast.radius = 10f;

        // A flat charge: low on the ground, it is rarely in the way of the guards' fire.
        var c4 = LocationKit.Part(go.transform, "Case", PrimitiveType.Cube, new Vector3(0f, 0.08f, 0f), new Vector3(0.5f, 0.16f, 0.35f),
            LocationKit.Paint(new Color(0.25f, 0.27f, 0.2f), "BombCase"), ChargeLayer);
        c4.tag = "C4";
        LocationKit.Part(go.transform, "Wires", PrimitiveType.Cube, new Vector3(0f, 0.17f, 0f), new Vector3(0.4f, 0.03f, 0.05f),
            LocationKit.Paint(new Color(0.8f, 0.1f, 0.1f), "Wires"), ChargeLayer, collider: false);
        // Sandbags round the charge: a stray round that passes the player dips to the ground behind
        // him, and the low ring takes what would reach the case; one looks down over it to defuse.
        var bags = LocationKit.Paint(new Color(0.55f, 0.5f, 0.36f), "Sandbag");
        foreach (var (x, z, w, d) in new[] { (0f, 0.6f, 1.4f, 0.2f), (0f, -0.6f, 1.4f, 0.2f), (0.6f, 0f, 0.2f, 1f), (-0.6f, 0f, 0.2f, 1f) })
            LocationKit.Part(go.transform, "Sandbags", PrimitiveType.Cube, new Vector3(x, 0.2f, z), new Vector3(w, 0.4f, d), bags, LocationKit.WorldLayer);
        var light = LocationKit.Part(go.transform, "RedLight", PrimitiveType.Sphere, new Vector3(0.17f, 0.2f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f),
            LocationKit.Paint(new Color(1f, 0.1f, 0.05f), "RedLight"), ZoneLayer, collider: false);
        light.AddComponent<Animation>().AddClip(Blink(), "Blink");
        light.GetComponent<Animation>()!.Play("Blink");

        var display = UIFactory.CreateWorldCanvas("Display", go.transform, new Vector2(140f, 50f));
        display.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        display.gameObject.AddComponent<EnemyHealthBar>();
        var text = UIFactory.CreateText(display.transform, "Countdown", "00:00", 40, new Vector2(140f, 50f));
        text.color = new Color(1f, 0.2f, 0.15f);

        var b = go.AddComponent<BombScript>();
        b.timerText = text;
        b.redLight = light;
        b.greenLightMat = LocationKit.Paint(new Color(0.1f, 0.95f, 0.2f), "GreenLight");
        b.slider = Bar(go.transform, "DefuseBar", 1.3f, new Color(0.95f, 0.75f, 0.1f));
        return b;
    }

    /// <summary>The red light's blink: it swells and shrinks twice a second.</summary>
    private static AnimationClip Blink()
    {
        var clip = new AnimationClip("Blink", 0.5f) { wrapMode = WrapMode.Loop };
        var curve = AnimationCurve.Points((0f, 0.06f), (0.25f, 0.14f), (0.5f, 0.06f));
        foreach (var axis in new[] { "x", "y", "z" }) clip.Curve<Transform>("", "localScale." + axis, curve);
        return clip;
    }
}
