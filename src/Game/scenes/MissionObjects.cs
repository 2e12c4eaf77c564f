using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The objects of a mission scene that the controller, the rules and the HUD look up beyond the
/// layout's ground: intro cameras, wave objects, the tunnel passage, the carried light, the look
/// swap, the pickup groups, the dead-body holder and the reserved anchors. A scene serves several
/// missions: intro cameras stand for all of them (the controller picks its own); the rest is
/// built for the running mission only, so a look-up by name finds that mission's.
/// </summary>
public static class MissionObjects
{
    /// <summary>Name of the holder of the reserved anchor points.</summary>
    public const string AnchorsName = "Anchors";

    /// <summary>A reserved anchor point of the running mission (an inactive marker), or null.</summary>
    public static Transform? Anchor(string name) => GameObject.Find(AnchorsName)?.transform.Find(name);

    public static void Build(SceneLayout layout, GameController gc, Transform managers, bool groundScene)
    {
        int mission = (int)GameState.GetInstance().currentMission;
        gc.levelLoadFadeObject = Templates.Get(LevelLoadFade.TemplateName);
        if (GameObject.Find(GameController.DeadBodiesName) is null)
            new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };

        var d = layout.data;
        SceneDressing.Build(d);
        foreach (var c in List(d, "introCameras")) IntroCamera(Dict(c));

        if (Dict(d.GetValueOrDefault("waveObjects")) is { } waves && waves.GetValueOrDefault(Num(mission)) is List<object?> points)
        {
            var holder = new GameObject("WaveObjects").transform;
            for (int k = 0; k < points.Count; k++)
            {
                var wo = WaveObject(holder, k, V(points[k]));
                gc.EnableWithWaveNumber.Add(wo);
            }
        }

        if (Dict(d.GetValueOrDefault("tunnelEntry")) is { } tunnel && ForMission(tunnel, mission))
        {
            var entry = new GameObject("TunnelMapEntryPoint");
            entry.transform.position = V(tunnel["pos"]);
            entry.AddComponent<BeforeAfterSystem>();
            gc.tunnelMapEntryPoint = entry;
        }

        var anchors = new GameObject(AnchorsName).transform;
        foreach (var a in List(d, "anchors"))
        {
            var e = Dict(a)!;
            if (!ForMission(e, mission)) continue;
            var go = new GameObject((string)e["name"]!);
            go.transform.SetParent(anchors, false);
            go.transform.position = V(e["pos"]);
            go.SetActive(false);
        }

        MissionCars.Build(layout, mission);

        if (!groundScene) return;
        PickupGroups(managers, gc, d);
        BossScene.Place();
        if (mission is >= 45 and <= 49) gc.weaponLight = WeaponLight(gc);
        if (mission is >= 35 and <= 37) NightLook(gc);
    }

    // ---- intro camera ----

    /// <summary>
    /// An intro camera: its script, and an animator whose intro state flies the camera over the
    /// battlefield and ends the intro when it exits. In the missions whose script starts the
    /// intro, it waits in an idle state for "animState" 1.
    /// </summary>
    private static void IntroCamera(Dictionary<string, object?>? e)
    {
        if (e is null) return;
        string name = (string)e["name"]!;
        var root = new GameObject(name);
        var holder = root;
        if (e.GetValueOrDefault("onChild") is true)
        {
            // This mission's camera sits on a child of its named object.
            holder = new GameObject(name + "Camera");
            holder.transform.SetParent(root.transform, false);
        }
        var keys = List(e, "keys").Select(k => ((List<object?>)k!).Select(F).ToArray()).ToList();
        if (keys.Count == 0) return;
        holder.transform.position = new Vector3(keys[0][1], keys[0][2], keys[0][3]);
        holder.transform.rotation = Quaternion.Euler(keys[0][4], keys[0][5], 0f);

        var cam = holder.AddComponent<Camera>();
        // The controller switches most intro cameras on itself; the others show from the start.
        cam.enabled = e.GetValueOrDefault("shown") is true;
        cam.depth = 5f;
        cam.fieldOfView = 55f;
        var script = holder.AddComponent<StartCamScript>();

        float seconds = keys[^1][0];
        var clip = new AnimationClip(name + "Intro", seconds);
        string[] channels = { "localPosition.x", "localPosition.y", "localPosition.z", "localEulerAngles.x", "localEulerAngles.y" };
        for (int c = 0; c < channels.Length; c++)
        {
            int channel = c;
            clip.Curve<Transform>("", channels[channel], AnimationCurve.Points(keys.Select(k => (k[0], k[channel + 1])).ToArray()));
        }
        var controller = new AnimatorController(name).Int("animState");
        AnimatorState? idle = e.GetValueOrDefault("waits") is true ? controller.AddState("Idle") : null;
        var intro = controller.AddState("IntroMove", seconds, loop: false);
        intro.motion = clip;
        intro.AddStateMachineBehaviour<StartCameraAnimationEnd>();
        var done = controller.AddState("Done");
        idle?.AddTransition(intro).conditions.Add(new AnimatorCondition(AnimatorConditionMode.Equals, "animState", 1));
        intro.AddExitTimeTransition(done, 1f, 0f);
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        script.animator = animator;
    }

    // ---- the running mission's objects ----

    /// <summary>A wave object: inactive until the mission's rule switches it on and points the arrow at it.</summary>
    private static GameObject WaveObject(Transform holder, int k, Vector3 at)
    {
        var go = new GameObject("WaveObject" + k.ToString(CultureInfo.InvariantCulture));
        go.transform.SetParent(holder, false);
        go.transform.position = at;
        // A tall beacon shows the player where the arrow leads.
        LocationKit.Part(go.transform, "Beacon", PrimitiveType.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(0.5f, 3f, 0.5f),
            LocationKit.Paint(new Color(0.95f, 0.75f, 0.1f), "Beacon"), LocationKit.PropLayer, collider: false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The pickup groups, one a mission the scene serves; they stay inactive until chosen.</summary>
    private static void PickupGroups(Transform managers, GameController gc, Dictionary<string, object?> data)
    {
        var go = new GameObject("LevelPickupsManager");
        go.SetActive(false);
        go.transform.SetParent(managers, false);
        var m = go.AddComponent<LevelPickupsManager>();
        GameObject Group(string name)
        {
            var g = new GameObject(name);
            g.transform.SetParent(go.transform, false);
            g.SetActive(false);
            return g;
        }
        m.pickupJungleNight_First = Group(nameof(m.pickupJungleNight_First));
        m.pickupJungleNight_Sniper = Group(nameof(m.pickupJungleNight_Sniper));
        m.pickupJungleNight_Getaway = Group(nameof(m.pickupJungleNight_Getaway));
        m.pickupJungleDay_Easy = Group(nameof(m.pickupJungleDay_Easy));
        m.pickupJungleDay_Hostages = Group(nameof(m.pickupJungleDay_Hostages));
        m.pickupTunnelBombs = Group(nameof(m.pickupTunnelBombs));
        m.pickupTunnelDark = Group(nameof(m.pickupTunnelDark));
        m.pickupPathwayToTunnel_Part1 = Group(nameof(m.pickupPathwayToTunnel_Part1));
        m.pickupPathwayToTunnel_Part2 = Group(nameof(m.pickupPathwayToTunnel_Part2));
        m.pickupCompoundNight_Boss = Group(nameof(m.pickupCompoundNight_Boss));
        m.pickupCompoundDay_Gunners = Group(nameof(m.pickupCompoundDay_Gunners));
        m.pickupPathwayBackwards_Part1 = Group(nameof(m.pickupPathwayBackwards_Part1));
        m.pickupPathwayBackwards_Part2 = Group(nameof(m.pickupPathwayBackwards_Part2));
        m.pickupCompoundDay_Bombers = Group(nameof(m.pickupCompoundDay_Bombers));
        m.pickupJungleDaySniper_Legendary = Group(nameof(m.pickupJungleDaySniper_Legendary));
        if (m.GroupForMission() is { } running) MissionPickups.Fill(running, gc, data);
        go.SetActive(true);
    }

    /// <summary>The light the player carries in the night port missions; the controller switches it on.</summary>
    private static GameObject? WeaponLight(GameController gc)
    {
        if (gc.cam11 is null) return null;
        var go = new GameObject("WeaponLight");
        go.transform.SetParent(gc.cam11.transform, false);
        go.transform.localPosition = new Vector3(0.2f, -0.1f, 0.6f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.95f, 0.8f);
        light.intensity = 1.6f;
        light.range = 18f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The dusk look of the pathway's last missions: ground and hills repainted, a darker sky and light.</summary>
    private static void NightLook(GameController gc)
    {
        var world = GameObject.Find("World");
        if (world is null) return;
        foreach (var r in world.GetComponentsInChildren<MeshRenderer>())
        {
            var name = r.sharedMaterial?.name;
            if (name is not ("Ground" or "Hill")) continue;
            gc.mapRenderers.Add(r);
            gc.replaceMaterials.Add(LocationKit.Paint(name == "Ground" ? new Color(0.22f, 0.24f, 0.18f) : new Color(0.2f, 0.2f, 0.17f), name + "Dusk"));
        }
        gc.replaceSkyBox = LocationKit.Paint(new Color(0.2f, 0.18f, 0.28f), "DuskSky");
        gc.ambientReplaceColor = new Color(0.26f, 0.24f, 0.3f);
    }

    /// <summary>Where the layout puts a reserved anchor of any mission of the scene, running or not.</summary>
    public static Vector3? LayoutAnchor(Dictionary<string, object?> d, string name, int mission)
    {
        foreach (var a in List(d, "anchors"))
            if (Dict(a) is { } e && (string?)e.GetValueOrDefault("name") == name && ForMission(e, mission)) return V(e["pos"]);
        return null;
    }

    // ---- layout reading ----

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static float F(object? o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);
    private static Vector3 V(object? o) { var l = (List<object?>)o!; return new Vector3(F(l[0]), F(l[1]), F(l[2])); }
    private static Dictionary<string, object?>? Dict(object? o) => o as Dictionary<string, object?>;
    private static List<object?> List(Dictionary<string, object?> d, string k) => d.GetValueOrDefault(k) as List<object?> ?? new List<object?>();

    private static bool ForMission(Dictionary<string, object?> e, int mission)
        => e.GetValueOrDefault("missions") is not List<object?> ms || ms.Any(x => Convert.ToInt32(x, CultureInfo.InvariantCulture) == mission);
}
