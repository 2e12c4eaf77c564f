using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game;

/// <summary>
/// The three air missions' scenes: open country with hills and fields, a town with strongholds and
/// civilian buildings, the battle centre, the two player jets (one flies, chosen by the jet
/// selector), the HUD with the jet controls, the choice panel and the briefing; "Modern 1" adds the
/// escape route with its enemy spawners, "Modern 2" the enemy group. There is no on-foot rig.
/// </summary>
public static class ModernScenes
{
    public const string Modern = "Modern", Modern1 = "Modern 1", Modern2 = "Modern 2";
    public const float StartHeight = 320f;
    public const float BattleHeight = 320f;
    /// <summary>The player's jets start here, facing the town (+z).</summary>
    public static readonly Vector3 StartPoint = new(0f, StartHeight, -2600f);

    public static readonly Vector3[] StrongholdSpots =
    {
        new(-260f, 0f, 120f), new(300f, 0f, 380f), new(-120f, 0f, 900f), new(420f, 0f, 1250f), new(-480f, 0f, 1600f),
    };

    /// <summary>The escape route's points of "Modern 1", in order.</summary>
    public static readonly Vector3[] RoutePoints =
    {
        new(0f, 330f, -1400f), new(700f, 360f, -300f), new(300f, 330f, 900f), new(-600f, 380f, 1900f), new(0f, 340f, 3000f),
    };

    /// <summary>Where the enemy group of "Modern 2" starts, round the battle centre.</summary>
    public static readonly Vector3[] GroupSpots =
    {
        new(-300f, 380f, 600f), new(300f, 420f, 700f), new(-100f, 450f, 1100f), new(200f, 360f, 1300f),
    };

    public sealed class Parts
    {
        public JetSelector selector = null!;
        public List<GameObject> jets = new();
        public GUIManagerInGame hud = null!;
        public EscapePointCollector? route;
        public EnemyCollector? group;
    }

    public static void Register()
    {
        JetTemplates.Register();
        foreach (var name in new[] { Modern, Modern1, Modern2 }) SceneManager.Register(name, () => Build(name));
        AirCombatPreviewScene.Register();
    }

    private static readonly string[] ModernObjectives = { "Destroy the strongholds marked on your radar.", "Spare the civilian buildings." };
    private static readonly string[] Modern1Objectives = { "Fly the escape route through every checkpoint.", "Use flares against enemy missiles." };
    private static readonly string[] Modern2Objectives = { "Shoot down every fighter of the enemy group.", "Keep your eyes on the radar." };

    public static Parts Build(string sceneName)
    {
        var p = new Parts();
        Look();
        Country();
        var town = Town(sceneName == Modern ? StrongholdSpots.Length : 2);

        var managers = new GameObject("Managers");
        var objectives = new GameObject("ObjectivesManager").AddComponent<ObjectivesManager>();
        objectives.transform.SetParent(managers.transform, false);
        var texts = sceneName == Modern ? ModernObjectives : sceneName == Modern1 ? Modern1Objectives : Modern2Objectives;
        foreach (var text in texts) objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = text, inMapObjective = text });
        var hud = MissionHud.Build(objectives);
        JetControlHud.HideOnFootReadouts(hud.transform);
        p.hud = hud;
        LevelSoundManager.Build(sceneName).transform.SetParent(managers.transform, false);
        var finder = new GameObject("AIManager").AddComponent<AIManager>();
        finder.transform.SetParent(managers.transform, false);
        new GameObject("WeaponPoolManager").AddComponent<QLVWeaponSystem.WeaponPoolManager>().transform.SetParent(managers.transform, false);
        new GameObject("GameManager").AddComponent<GameManager>().transform.SetParent(managers.transform, false);
        var minimapRoot = new GameObject(GameController.MinimapRootName);
        minimapRoot.transform.SetParent(managers.transform, false);
        hud.miniMap = minimapRoot;
        MiniMapRig.Build(minimapRoot, null);

        var centre = new GameObject("AICenterOfBattle").AddComponent<AICenterOfBattle>();
        centre.transform.position = new Vector3(0f, BattleHeight, 700f);
        centre.FixedFloor = true;

        // Two jets side by side on the start line; the selector switches on the one that flies.
        var selector = new GameObject("JetSelector");
        selector.SetActive(false);
        var js = selector.AddComponent<JetSelector>();
        foreach (var (template, x) in new[] { (JetTemplates.PlayerJetA, -20f), (JetTemplates.PlayerJetB, 20f) })
        {
            var jet = Templates.Instantiate(template, StartPoint + new Vector3(x, 0f, 0f), Quaternion.identity)!;
            jet.name = "flaregun";
            JetControlHud.Wire(hud.transform, jet);
            js.PlayerJets.Add(jet);
            js.cameraFollow.Add(jet.transform.Find("Cameras")!.gameObject);
            p.jets.Add(jet);
        }
        p.selector = js;

        if (sceneName == Modern) js.selectJetUI = ChoicePanel(hud.transform, js);
        if (sceneName == Modern1) p.route = Route(js);
        if (sceneName == Modern2)
        {
            p.group = Group(js.PlayerJets[0]);
            js.m3Description = Briefing(hud.transform, js);
            js.spawnerEnemyObject = p.group.gameObject;
            js.enemyContrillerobject = finder.gameObject;
        }
        FlarePickups(sceneName);
        _ = town;

        // The controller is switched on last, so its set-up sees the whole scene.
        var go = new GameObject("GameController");
        go.SetActive(false);
        go.transform.SetParent(managers.transform, false);
        go.AddComponent<GameController>();
        selector.SetActive(true);
        go.SetActive(true);
        return p;
    }

    private static void Look()
    {
        RenderSettings.skyColor = new Color(0.36f, 0.55f, 0.85f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.83f, 0.88f);
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 1500f;
        RenderSettings.fogEndDistance = 7000f;
        RenderSettings.fogColor = new Color(0.75f, 0.8f, 0.86f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);
    }

    // Ground with fields laid out in a seeded pattern (the speed shows against them) and a ring of hills.
    private static void Country()
    {
        var world = new GameObject("World");
        LocationKit.Ground(12000f, 12000f, new Color(0.42f, 0.5f, 0.3f)).transform.SetParent(world.transform, true);
        var rng = new Random(1107);
        Color[] fields = { new(0.55f, 0.55f, 0.32f), new(0.36f, 0.46f, 0.25f), new(0.6f, 0.5f, 0.35f), new(0.3f, 0.4f, 0.22f) };
        var paints = fields.Select((c, i) => LocationKit.Paint(c, "Field" + i)).ToArray();
        for (int i = 0; i < 140; i++)
        {
            var at = new Vector3(rng.Next(-5000, 5000), 0.02f, rng.Next(-5000, 5000));
            var field = LocationKit.Part(world.transform, "Field", PrimitiveType.Cube, at, new Vector3(rng.Next(120, 400), 0.04f, rng.Next(120, 400)), paints[rng.Next(paints.Length)], LocationKit.WorldLayer, collider: false);
            field.transform.rotation = Quaternion.Euler(0f, rng.Next(0, 90), 0f);
        }
        var hillColour = new Color(0.4f, 0.44f, 0.3f);
        for (int i = 0; i < 18; i++)
        {
            float a = i / 18f * MathF.PI * 2f;
            float r = 3600f + rng.Next(0, 900);
            LocationKit.Hill(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), rng.Next(350, 700), rng.Next(180, 420), hillColour).transform.SetParent(world.transform, true);
        }
        // A few lower hills nearer in, off the flight lines.
        foreach (var at in new[] { new Vector3(-1500f, 0f, -600f), new Vector3(1600f, 0f, 200f), new Vector3(-1700f, 0f, 1500f), new Vector3(1500f, 0f, 2200f) })
            LocationKit.Hill(at, 300f, 140f, hillColour).transform.SetParent(world.transform, true);
    }

    // The town: civilian buildings that a missile brings down, and the strongholds among them.
    private static List<DestroyableHouse> Town(int strongholds)
    {
        var town = new GameObject("Town");
        var rng = new Random(2112);
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.Next(-600, 600), 0f, rng.Next(0, 1700));
            if (StrongholdSpots.Any(s => (s - at).magnitude < 40f)) continue;
            var house = LocationKit.House(at, rng.Next(0, 4) * 90f, new Vector3(rng.Next(8, 16), rng.Next(5, 12), rng.Next(8, 14)), new Color(0.74f, 0.68f, 0.58f), new Color(0.45f, 0.22f, 0.18f));
            house.name = "CivilianHouse";
            house.transform.SetParent(town.transform, true);
            // The building's own collider carries the collateral rule, so a projectile's contact finds it.
            var body = house.transform.Find("Body")!;
            body.gameObject.AddComponent<ColateralDamage>();
        }
        var list = new List<DestroyableHouse>();
        for (int i = 0; i < strongholds; i++)
        {
            var h = Stronghold.Build(StrongholdSpots[i], i * 40f);
            h.name = "Stronghold" + (i + 1);
            h.health = 100f;
            list.Add(h);
        }
        return list;
    }

    private static GameObject ChoicePanel(Transform canvas, JetSelector js)
    {
        var panel = UIFactory.CreatePanel(canvas, "SelectJetUI", new Color(0f, 0f, 0f, 0.6f));
        var title = UIFactory.CreateText(panel.transform, "Title", "CHOOSE YOUR JET", 36);
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(600f, 60f));
        string[] names = { "FALCON", "THUNDER" };
        for (int i = 0; i < 2; i++)
        {
            int index = i;
            var b = UIFactory.CreateButton(panel.transform, "SelectJet" + i, names[i], new Vector2(240f, 90f), null, () => js.SelectJet(index));
            ((RectTransform)b.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -150f : 150f, 0f), new Vector2(240f, 90f));
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject Briefing(Transform canvas, JetSelector js)
    {
        var panel = UIFactory.CreatePanel(canvas, "M3Description", new Color(0f, 0f, 0f, 0.7f));
        var title = UIFactory.CreateText(panel.transform, "Title", "BRIEFING", 36);
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(600f, 60f));
        var body = UIFactory.CreateText(panel.transform, "Text", "An enemy group is closing on the base. Shoot down every fighter. Watch the radar for their missiles and drop flares when the alert sounds.", 24);
        ((RectTransform)body.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 140f));
        var b = UIFactory.CreateButton(panel.transform, "HideDescription", "FLY", new Vector2(220f, 70f), null, js.HideDescription);
        ((RectTransform)b.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(220f, 70f));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static EscapePointCollector Route(JetSelector js)
    {
        var go = new GameObject("EscapePointCollector");
        go.SetActive(false);
        var route = go.AddComponent<EscapePointCollector>();
        for (int i = 0; i < RoutePoints.Length; i++)
        {
            var point = new GameObject("EscapePoint" + i);
            point.transform.SetParent(go.transform, false);
            point.transform.position = RoutePoints[i];
            var box = point.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(260f, 220f, 60f);
            point.AddComponent<TheGreatEscapePoint>();
            // A ring of markers shows the gate from afar.
            var marker = LocationKit.Part(point.transform, "Gate", PrimitiveType.Sphere, Vector3.zero, new Vector3(30f, 30f, 30f), LocationKit.Paint(new Color(1f, 0.8f, 0.2f, 0.6f), "Gate"), 0, collider: false);
            marker.name = "Gate";
            point.SetActive(false);
            route.points.Add(point);

            var spawner = new GameObject("EnemySpawner" + i);
            spawner.SetActive(false);
            // Each point's fighters wait beyond the next point, facing back along the route.
            var ahead = i + 1 < RoutePoints.Length ? RoutePoints[i + 1] : RoutePoints[i] + new Vector3(0f, 0f, 800f);
            var back = (RoutePoints[i] - ahead).normalized;
            var enemy = Templates.Instantiate(JetTemplates.Enemy, ahead - back * 900f + new Vector3(0f, 80f, 0f), Quaternion.LookRotation(back))!;
            enemy.transform.SetParent(spawner.transform, true);
            route.enemySpawner.Add(spawner);
            route.enemySpawnerJF17.Add(spawner);
        }
        route.fighter = js.PlayerJets[0];
        route.fighterJF17 = js.PlayerJets[1];
        go.SetActive(true);
        return route;
    }

    private static EnemyCollector Group(GameObject fighter)
    {
        var go = new GameObject("EnemyGroup");
        go.SetActive(false);
        var group = go.AddComponent<EnemyCollector>();
        group.fighter = fighter;
        foreach (var at in GroupSpots)
        {
            var enemy = Templates.Instantiate(JetTemplates.Enemy, at, Quaternion.LookRotation(new Vector3(0f, 0f, -1f)))!;
            enemy.transform.SetParent(go.transform, true);
        }
        go.SetActive(true);
        return group;
    }

    private static void FlarePickups(string sceneName)
    {
        var template = Templates.Get(JetTemplates.FlarePickup);
        if (template is null) return;
        var spots = sceneName == Modern1 ? RoutePoints.Select(p => p + new Vector3(0f, 0f, 200f)).ToArray()
            : new[] { new Vector3(0f, StartHeight, -1800f), new Vector3(0f, StartHeight, -900f), new Vector3(0f, StartHeight, 0f) };
        foreach (var at in spots) EngineObject.Instantiate(template, at, Quaternion.identity);
        if (sceneName == Modern2)
        {
            var spawner = new GameObject("FlareSpawner").AddComponent<FlareSpawner>();
            spawner.transform.position = new Vector3(0f, StartHeight, 300f);
            spawner.flareRound = template;
            spawner.spawnDelay = 30f;
        }
    }
}
