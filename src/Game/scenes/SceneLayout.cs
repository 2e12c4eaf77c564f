using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Builds the static part of a mission scene from its layout resource "Scenes/&lt;name&gt;": ground,
/// hills, houses, props, roads, start points, patrol routes, cover points and stores, and the
/// scene's light and fog. The enemy waves of the game configuration were placed on the same layout.
/// </summary>
public sealed class SceneLayout
{
    public readonly Dictionary<string, Transform> starts = new();
    public readonly List<Transform> startPlus = new();
    public readonly List<WaypointScript> firstWaypoints = new();
    public readonly List<Transform> coverPoints = new();
    public readonly List<WeaponRepository> stores = new();
    /// <summary>The group of each store: stores sharing a group form one lab.</summary>
    public readonly List<int> storeGroups = new();
    public readonly List<DestroyableHouse> strongholds = new();
    public readonly Dictionary<string, GameObject> objects = new();
    public readonly List<string> objectives = new();
    /// <summary>The roads' points in order, one list a road.</summary>
    public readonly List<List<Vector3>> roads = new();
    public float startRotation = 180f;
    public float facingYaw = 180f;
    /// <summary>Where the mission is fought: every house, prop, road and point of the layout, without the hills around it.</summary>
    public Bounds? playArea;
    /// <summary>Where each mission of a scene serving several is fought, by mission number.</summary>
    public readonly Dictionary<int, Bounds> battlefields = new();
    /// <summary>The whole layout as read, for the builders of a scene's mission objects.</summary>
    public Dictionary<string, object?> data = new();

    /// <summary>The ground a mission is fought on: its own battlefield when the layout has one, else the whole play area.</summary>
    public Bounds? AreaFor(int mission) => battlefields.TryGetValue(mission, out var b) ? b : playArea;

    private void Grow(Vector3 p)
    {
        if (playArea is { } b) { b.Encapsulate(p); playArea = b; }
        else playArea = new Bounds(p, Vector3.zero);
    }

    /// <summary>Reads and builds the layout; null (with a log line) when the resource is missing or malformed.</summary>
    public static SceneLayout? Build(string sceneName)
    {
        var text = Resources.LoadText("Scenes/" + sceneName)?.text;
        if (text is null) { Log.Error($"Scene layout \"Scenes/{sceneName}\" is missing"); return null; }
        return FromText(sceneName, text);
    }

    /// <summary>
    /// Builds the layout of the loaded mission bundle pair when its scene bundle holds this scene;
    /// null when no loaded pair does.
    /// </summary>
    public static SceneLayout? FromLoadedBundle(string sceneName)
        => LoadLocalGame.LoadedSceneLayout(sceneName) is { } text ? FromText(sceneName, text) : null;

    /// <summary>Builds a layout from its text; null (with a log line) when the text is malformed.</summary>
    public static SceneLayout? FromText(string sceneName, string text)
    {
        Dictionary<string, object?> d;
        try { d = Json.ParseObject(text); }
        catch (FormatException e) { Log.Error($"Scene layout \"Scenes/{sceneName}\" is malformed: {e.Message}"); return null; }
        var layout = new SceneLayout();
        try { layout.BuildFrom(d); }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException or NullReferenceException)
        {
            Log.Error($"Scene layout \"Scenes/{sceneName}\" has a bad entry: {e.Message}");
        }
        return layout;
    }

    private static float F(object? o) => Convert.ToSingle(o, System.Globalization.CultureInfo.InvariantCulture);
    private static Vector3 V(object? o) { var l = (List<object?>)o!; return new Vector3(F(l[0]), F(l[1]), F(l[2])); }
    private static Color C(object? o) { var l = (List<object?>)o!; return new Color(F(l[0]), F(l[1]), F(l[2])); }
    private static List<object?> L(Dictionary<string, object?> d, string k) => d.GetValueOrDefault(k) as List<object?> ?? new List<object?>();
    private static Dictionary<string, object?> D(object? o) => (Dictionary<string, object?>)o!;

    private void BuildFrom(Dictionary<string, object?> d)
    {
        data = d;
        var look = D(d["look"]);
        var size = (List<object?>)d["size"]!;
        facingYaw = d.GetValueOrDefault("facingYaw") is { } fy ? F(fy) : 180f;
        ApplyLook(look, facingYaw);

        var world = new GameObject("World");
        LocationKit.Ground(F(size[0]), F(size[1]), C(look["ground"])).transform.SetParent(world.transform, true);
        foreach (var h in L(d, "hills"))
        {
            var hill = D(h);
            LocationKit.Hill(V(hill["pos"]), F(hill["radius"]), F(hill["height"]), C(look["hill"])).transform.SetParent(world.transform, true);
        }
        foreach (var b in L(d, "buildings"))
        {
            var e = D(b);
            var kind = (string)e["kind"]!;
            if (kind is not ("ridge" or "house")) { Log.Warning($"Unknown building kind \"{kind}\" in the layout; skipped"); continue; }
            var go = kind == "ridge"
                ? LocationKit.Ridge(V(e["pos"]), F(e["yaw"]), V(e["size"]), C(look["hill"]))
                : Buildings.Build(e.GetValueOrDefault("style") as string ?? "house", V(e["pos"]), F(e["yaw"]), V(e["size"]), C(look["wall"]), C(look["roof"]));
            if (e.GetValueOrDefault("name") is string named) go.name = named;
            go.transform.SetParent(world.transform, true);
            Grow(V(e["pos"]));
        }
        foreach (var p in L(d, "props"))
        {
            var e = D(p);
            if (!LocationKit.IsPropKind((string)e["kind"]!)) { Log.Warning($"Unknown prop kind \"{e["kind"]}\" in the layout; skipped"); continue; }
            Grow(V(e["pos"]));
            LocationKit.Prop((string)e["kind"]!, V(e["pos"]), F(e["yaw"]), C(look["tree"])).transform.SetParent(world.transform, true);
        }
        foreach (var r in L(d, "roads"))
        {
            // A road is its points, or a track with its own width and surface (a jungle path, a dry river bed).
            var track = r as Dictionary<string, object?>;
            var pts = track is null ? (List<object?>)r! : (List<object?>)track["points"]!;
            float width = track?.GetValueOrDefault("width") is { } w ? F(w) : 7f;
            Color? surface = track?.GetValueOrDefault("colour") is { } paint ? C(paint) : null;
            foreach (var pt in pts) Grow(V(pt));
            roads.Add(pts.Select(V).ToList());
            for (int i = 0; i + 1 < pts.Count; i++) LocationKit.Road(V(pts[i]), V(pts[i + 1]), width, surface).transform.SetParent(world.transform, true);
        }

        var startsRoot = new GameObject("StartPoints").transform;
        foreach (var (name, value) in D(d["starts"]))
        {
            if (name == "playerStartPos5Plus")
            {
                int i = 0;
                foreach (var p in (List<object?>)value!) startPlus.Add(Point(startsRoot, $"playerStartPos5Plus{i++}", V(p)));
            }
            else starts[name] = Point(startsRoot, name, V(value));
        }
        startRotation = d.GetValueOrDefault("startRotation") is { } sr ? F(sr) : 180f;

        int g = 0;
        foreach (var group in L(d, "waypointGroups"))
        {
            var parent = new GameObject($"WaypointGroup{g++}").transform;
            int i = 0;
            WaypointScript? first = null;
            foreach (var p in (List<object?>)group!)
            {
                var wp = Point(parent, $"Waypoint{i++}", V(p)).gameObject.AddComponent<WaypointScript>();
                first ??= wp;
            }
            if (first is not null) firstWaypoints.Add(first);
        }

        var coverRoot = new GameObject("CoverPoints").transform;
        int c = 0;
        foreach (var p in L(d, "coverPoints")) coverPoints.Add(Point(coverRoot, $"CoverPoint{c++}", V(p)));

        foreach (var s in L(d, "stores"))
        {
            var e = D(s);
            Grow(V(e["pos"]));
            var store = LocationKit.Store(V(e["pos"]));
            store.SetActive(false);
            MiniMapIcons.Store(store);
            stores.Add(store.AddComponent<WeaponRepository>());
            storeGroups.Add(e.GetValueOrDefault("group") is { } grp ? Convert.ToInt32(grp, System.Globalization.CultureInfo.InvariantCulture) : stores.Count - 1);
        }

        foreach (var h in L(d, "strongholds"))
        {
            var e = D(h);
            Grow(V(e["pos"]));
            strongholds.Add(Stronghold.Build(V(e["pos"]), F(e["yaw"])));
        }

        foreach (var o in L(d, "objectives")) objectives.Add((string)o!);

        if (d.GetValueOrDefault("battlefields") is Dictionary<string, object?> fields)
            foreach (var (m, r) in fields)
            {
                var corners = (List<object?>)r!;
                var min = new Vector3(F(corners[0]), 0f, F(corners[1]));
                var max = new Vector3(F(corners[2]), 0f, F(corners[3]));
                battlefields[int.Parse(m, System.Globalization.CultureInfo.InvariantCulture)] = new Bounds((min + max) * 0.5f, max - min);
            }

        foreach (var o in L(d, "objects"))
        {
            var e = D(o);
            var go = new GameObject((string)e["name"]!) { tag = e.GetValueOrDefault("tag") as string ?? "Untagged" };
            go.transform.position = V(e["pos"]);
            Grow(go.transform.position);
            objects[go.name] = go;
        }
    }

    private Transform Point(Transform parent, string name, Vector3 p)
    {
        Grow(p);
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.position = p;
        return t;
    }

    /// <summary>Sky, fog, ambient light and the sun; the sun's heading is taken from the player's, so the scene in front of him is lit.</summary>
    private static void ApplyLook(Dictionary<string, object?> look, float facingYaw)
    {
        RenderSettings.skyColor = C(look["sky"]);
        RenderSettings.skyHorizonColor = C(look["horizon"]);
        RenderSettings.ambientLight = C(look["ambient"]);
        var fog = (List<object?>)look["fog"]!;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = F(fog[0]);
        RenderSettings.fogEndDistance = F(fog[1]);
        RenderSettings.fogColor = C(fog[2]);
        var sunAngles = (List<object?>)look["sunAngles"]!;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = C(look["sun"]);
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(F(sunAngles[0]), facingYaw + F(sunAngles[1]), 0f);
    }
}
