using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The scenes' dressing effects, each one call from a scene's builder: the drifting cloud layer with
/// its projected shadow, rain round the player that stops under roofs with its pause-panel switch,
/// wind on smoke, the jet's ground shadow, background figures that start at random, and a
/// reflection probe refreshed on a timer with its settings buttons.
/// </summary>
public static class SceneryKit
{
    /// <summary>Layers a roof stands on for the rain's test: the world and props.</summary>
    public const int RoofMask = (1 << LocationKit.WorldLayer) | (1 << LocationKit.PropLayer);
    public const string RainButtonName = "RainButton";

    /// <summary>The scenes' cloud layer against the clouds' own defaults: particles stacked a cell, their size factor and the alpha added to each.</summary>
    public static readonly (int depth, float sizeExtra, float transparencyExtra) OneLayer = (1, 1.1f, 0.1f);

    /// <summary>
    /// The cloud layer over a scene on the clouds' own grid, in one layer of particles (<see cref="OneLayer"/>),
    /// its shadow on the child "Shadow"; the tuning panel only where asked.
    /// </summary>
    public static Clouds CloudLayer(Vector3 at, bool panel, int seed = 1)
    {
        var go = new GameObject("Clouds");
        go.SetActive(false);
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.emission.enabled = false;
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Color.white) { name = "CloudParticle", unlit = true };
        // Billboards of some hundred metres: seen from below a cloud may fill the view.
        renderer.maxParticleSize = 2f;
        var clouds = go.AddComponent<Clouds>();
        clouds.show_gui = panel;
        clouds.random = new RandomSource(seed);
        // One particle a cloud cell, not two: software GL draws the two layers' eleven thousand
        // billboards too slowly for 60 frames a second. The same cells and shades, each particle a
        // tenth larger and its alpha 0.1 higher, give the same sky; the grid, and so the wrap
        // distance and the shadow's projector, stay as they are.
        clouds.depth = OneLayer.depth;
        clouds.cloud_size_extra = clouds.cloud_size_extra_old = OneLayer.sizeExtra;
        clouds.transparency_extra = OneLayer.transparencyExtra;
        var shadow = new GameObject(Clouds.ShadowChild);
        shadow.transform.SetParent(go.transform, false);
        shadow.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = shadow.AddComponent<Projector>();
        projector.material = new Material(Color.white) { name = "CloudShadow" };
        projector.farClipPlane = at.y + 200f;
        shadow.AddComponent<Shadows>();
        go.SetActive(true);
        return clouds;
    }

    /// <summary>
    /// Rain round the player: a follower at his feet that looks up for a roof every half second and
    /// shows or hides the falling rain above it. Returns the rain's switch.
    /// </summary>
    public static rainToggle Rain(Transform player)
    {
        var follower = new GameObject("RainFollower");
        var follow = follower.AddComponent<XYZFollow>();
        follow.target = player;
        follow.detachParent = true;
        var rain = new GameObject("Rain");
        rain.transform.SetParent(follower.transform, false);
        rain.transform.localPosition = new Vector3(0f, 9f, 0f);
        rain.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var ps = rain.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1f);
        ps.main.startSpeed = new MinMaxCurve(11f, 13f);
        ps.main.startSize = new MinMaxCurve(0.04f, 0.07f);
        ps.main.startColor = new Color(0.75f, 0.8f, 0.9f, 0.6f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = 1500;
        ps.emission.rateOverTime = 900f;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(18f, 18f, 0.5f);
        var r = rain.AddComponent<ParticleSystemRenderer>();
        r.renderMode = ParticleSystemRenderMode.Stretch;
        r.lengthScale = 6f;
        r.sharedMaterial = new Material(new Color(0.8f, 0.85f, 0.95f, 0.7f)) { name = "Rain", unlit = true };
        var detector = follower.AddComponent<ChattDetector>();
        detector.rainObj = rain;
        detector.detectMask = RoofMask;
        detector.detectDelay = 0.5f;
        detector.doDetect = true;
        var toggle = new GameObject("RainToggle").AddComponent<rainToggle>();
        toggle.rainFX.Add(rain);
        return toggle;
    }

    /// <summary>The rain switch on the HUD's pause panel.</summary>
    public static Button? RainButton(GUIManagerInGame hud, rainToggle toggle)
    {
        if (hud.pausePanelObj is not { } panel) return null;
        var box = panel.transform.childCount > 0 ? panel.transform.GetChild(0) : panel.transform;
        return UIFactory.CreateButton(box, RainButtonName, "Rain", new Vector2(180f, 56f), new Vector2(0f, -140f), toggle.Toggle);
    }

    /// <summary>
    /// The dressing a mission scene takes by name: clouds without their panel over the jet and
    /// Ladha scenes, rain with its pause-panel switch in the Peochar scene that has it, and the
    /// reflection probe over the night port's harbour.
    /// </summary>
    public static void ForScene(string sceneName, GUIManagerInGame? hud, GameController? gc)
    {
        switch (sceneName)
        {
            case "Modern" or "Modern 1" or "Modern 2" or "LadhaScene1":
                CloudLayer(new Vector3(0f, sceneName == "LadhaScene1" ? 420f : 900f, 700f), panel: false);
                break;
            case "PeocharScene3":
                if (gc?.player1 is not { } player) break;
                var toggle = Rain(player.transform);
                if (hud is not null) RainButton(hud, toggle);
                break;
            case "GamePlay8":
                var harbour = ReflectionProbe(new Vector3(0f, 6f, 300f), new Vector3(600f, 30f, 80f));
                ReflectiveWater(harbour.reflection!);
                break;
        }
    }

    /// <summary>Wind that turns every few seconds on a smoke effect.</summary>
    public static ParticleSystemRandomForce Wind(ParticleSystem smoke)
        => smoke.GetComponent<ParticleSystemRandomForce>() ?? smoke.gameObject.AddComponent<ParticleSystemRandomForce>();

    /// <summary>A dark patch on the ground under whichever of two jets flies.</summary>
    public static XZFollow JetShadow(Transform jet, Transform otherJet, float groundY = 0.08f)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        go.name = "JetShadow";
        foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        go.transform.position = new Vector3(jet.position.x, groundY, jet.position.z);
        go.transform.localScale = new Vector3(9f, 0.01f, 12f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0f, 0f, 0f, 0.35f)) { name = "JetShadow", unlit = true };
        var follow = go.AddComponent<XZFollow>();
        follow.target = jet;
        follow.target2 = otherJet;
        return follow;
    }

    /// <summary>A figure in the background whose idle sway starts at a random moment and pace.</summary>
    public static GameObject Figure(Vector3 at, float yaw, Color clothes)
    {
        var root = new GameObject("ChawalFigure");
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var paint = LocationKit.Paint(clothes, "Clothes");
        LocationKit.Part(root.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.9f, 0.4f), paint, LocationKit.PropLayer, collider: false);
        LocationKit.Part(root.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.3f, 0.3f, 0.3f),
            LocationKit.Paint(new Color(0.72f, 0.55f, 0.42f), "Skin"), LocationKit.PropLayer, collider: false);
        var controller = new AnimatorController("Chawal").Trigger(ChawalCutScene.Trigger);
        var idle = controller.AddState("Idle");
        var sway = controller.AddState("Sway", 2f, loop: true);
        var clip = new AnimationClip("Sway", 2f);
        clip.Curve<Transform>("Body", "localEulerAngles.z", AnimationCurve.Points((0f, 0f), (0.5f, 8f), (1.5f, -8f), (2f, 0f)));
        sway.motion = clip;
        idle.AddTransition(sway).If(ChawalCutScene.Trigger);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        root.AddComponent<ChawalCutScene>();
        return root;
    }

    /// <summary>A reflection probe over a place, refreshed every two seconds, one face a frame.</summary>
    public static ReflectionUpdate ReflectionProbe(Vector3 at, Vector3 size)
    {
        var go = new GameObject("ReflectionProbe");
        // Set up asleep: a probe renders on waking unless told otherwise first.
        go.SetActive(false);
        go.transform.position = at;
        var probe = go.AddComponent<ReflectionProbe>();
        probe.size = size;
        probe.refreshMode = ReflectionProbeRefreshMode.ViaScripting;
        probe.timeSlicingMode = ReflectionProbeTimeSlicingMode.IndividualFaces;
        var update = go.AddComponent<ReflectionUpdate>();
        update.reflection = probe;
        update.drawReflection = true;
        update.refreshTime = 2f;
        go.SetActive(true);
        return update;
    }

    /// <summary>A surface that shows this share of the probe's reflection, on a material of its own (shared ones serve other scenes).</summary>
    public static void Reflective(Renderer renderer, float share)
    {
        var m = new Material(renderer.sharedMaterial ?? new Material(Color.white));
        m.name += " (reflective)";
        m.SetFloat(Engine.ReflectionProbe.Reflectivity, share);
        renderer.sharedMaterial = m;
    }

    /// <summary>The sea under a probe mirrors it: every piece of water named "Water" whose bounds reach the probe's box.</summary>
    public static void ReflectiveWater(ReflectionProbe probe, float share = 0.45f)
    {
        var box = new Bounds(probe.transform.position + probe.center, probe.size);
        foreach (var go in GameObject.FindObjectsOfType<MeshRenderer>())
            if (go.gameObject.name == "Water" && box.Intersects(go.bounds)) Reflective(go, share);
    }

    /// <summary>The probe's settings: the slicing button with its text, and the three refresh modes.</summary>
    public static void ReflectionButtons(Transform canvas, ReflectionUpdate update)
    {
        var slicing = UIFactory.CreateButton(canvas, "TimeSlicingButton", "Time slicing", new Vector2(240f, 48f), new Vector2(-500f, -300f), update.ChangeTimeSlicingButton);
        update.buttonText = slicing.GetComponentInChildren<Text>();
        string[] modes = { "Every frame", "On awake", "Via scripting" };
        for (int i = 0; i < modes.Length; i++)
        {
            int index = i + 1;
            UIFactory.CreateButton(canvas, "RefreshMode" + index, modes[i], new Vector2(200f, 48f), new Vector2(-250f + i * 210f, -300f), () => update.ChangeRefreshMode(index));
        }
    }
}
