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

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Build(GameController gc)
    {
        int mission = (int)GameState.GetInstance().currentMission;
        if (mission is 15 or 28 or 31 or 35) Hostages(gc, mission);
        if (mission == 18) Bombs(gc);
    }

    /// <summary>The anchors named prefix0, prefix1, ... in order, as long as they run.</summary>
    private static List<Transform> Series(string prefix, string suffix = "")
    {
        var list = new List<Transform>();
        for (int i = 0; MissionObjects.Anchor(prefix + Num(i) + suffix) is { } a; i++) list.Add(a);
        return list;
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
            var h = Hostage(wave.transform, "Hostage" + Num(w), anchors[w].position, exit, rescuable: mission == 35);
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
            Bomb(wave.transform, "Bomb" + Num(w), anchors[w].position);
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

        var c4 = LocationKit.Part(go.transform, "Case", PrimitiveType.Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.3f, 0.4f),
            LocationKit.Paint(new Color(0.25f, 0.27f, 0.2f), "BombCase"), ChargeLayer);
        c4.tag = "C4";
        LocationKit.Part(go.transform, "Wires", PrimitiveType.Cube, new Vector3(0f, 0.31f, 0f), new Vector3(0.5f, 0.03f, 0.05f),
            LocationKit.Paint(new Color(0.8f, 0.1f, 0.1f), "Wires"), ChargeLayer, collider: false);
        var light = LocationKit.Part(go.transform, "RedLight", PrimitiveType.Sphere, new Vector3(0.2f, 0.35f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f),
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
