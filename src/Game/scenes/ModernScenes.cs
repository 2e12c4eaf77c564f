/*
 * Registers the jet missions' scenes and assembles one when its callback runs. Build reads the
 * scene's layout, sets the light and fog, lays out the land and town, then adds the managers, HUD
 * and both player jets. The JetSelector is the hub: the choice panel, briefing, escape route and
 * enemy group are each wired to it or to its jets, so the jets must be in its list first. The
 * selector and the GameController stay inactive until everything is linked, then are switched on
 * in that order. The finished pieces go back to the caller in a Parts object.
 */
using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game;

/// <summary>
/// The three air missions' scenes: open country with hills and fields, a town with strongholds and
/// civilian buildings, the battle centre, the two player jets (one flies, chosen by the jet
/// selector), the HUD with the jet controls, the choice panel and the briefing; "Modern 1" adds the
/// escape route with its enemy spawners, "Modern 2" the enemy group. There is no on-foot rig.
/// The scenery and every placed point come from the scene's layout resource (tools/content/build_air.py);
/// what is built here is what is not scenery.
/// </summary>
public static class ModernScenes
{
    /// <summary>
    /// Each string is the scene's registered name, the key its layout is loaded by and the value
    /// Build compares to choose the extras, so all three uses must change together.
    /// </summary>
    public const string Modern = "Modern", Modern1 = "Modern 1", Modern2 = "Modern 2";
    /// <summary>
    /// What Build hands back, so a caller can reach the pieces without searching the scene.
    /// </summary>
    public sealed class Parts
    {
        public JetSelector selector = null!;
        /// <summary>
        /// In the same order as the selector's PlayerJets: index 0 is PlayerJetA, index 1 is
        /// PlayerJetB.
        /// </summary>
        public List<GameObject> jets = new();
        public GUIManagerInGame hud = null!;
        /// <summary>
        /// Set only for "Modern 1"; null in the other scenes.
        /// </summary>
        public EscapePointCollector? route;
        /// <summary>
        /// Set only for "Modern 2"; null in the other scenes.
        /// </summary>
        public EnemyCollector? group;
    }

    public static void Register()
    {
        JetTemplates.Register();
        // A foreach variable is new on each pass, so every callback keeps its own scene name.
        foreach (var name in new[] { Modern, Modern1, Modern2 }) SceneManager.Register(name, () => Build(name));
        AirCombatPreviewScene.Register();
    }

    /// <summary>
    /// Order matters here: the HUD comes before the jets that are wired to it, and the jets before
    /// the route and group that take them from the selector.
    /// </summary>
    public static Parts Build(string sceneName)
    {
        var p = new Parts();
        var layout = AirLayout.Load(sceneName);
        Look(layout);
        Country(layout);
        Town(layout);

        var managers = new GameObject("Managers");
        LegacyHudRig.TimerHud(managers.transform);
        var objectives = new GameObject("ObjectivesManager").AddComponent<ObjectivesManager>();
        objectives.transform.SetParent(managers.transform, false);
        // The same layout text serves as both the objective and its in-map wording.
        foreach (var text in layout.objectives) objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = text, inMapObjective = text });
        var hud = MissionHud.Build(objectives);
        JetControlHud.HideOnFootReadouts(hud.transform);
        p.hud = hud;
        LevelSoundManager.Build(sceneName).transform.SetParent(managers.transform, false);
        // Kept in a variable because "Modern 2" hands this object to the selector further down.
        var finder = new GameObject("AIManager").AddComponent<AIManager>();
        finder.transform.SetParent(managers.transform, false);
        new GameObject("WeaponPoolManager").AddComponent<QLVWeaponSystem.WeaponPoolManager>().transform.SetParent(managers.transform, false);
        new GameObject("GameManager").AddComponent<GameManager>().transform.SetParent(managers.transform, false);
        var minimapRoot = new GameObject(GameController.MinimapRootName);
        minimapRoot.transform.SetParent(managers.transform, false);
        hud.miniMap = minimapRoot;
        // No player body is passed, since these scenes have no on-foot rig.
        MiniMapRig.Build(minimapRoot, null);

        var centre = new GameObject("AICenterOfBattle").AddComponent<AICenterOfBattle>();
        centre.transform.position = layout.battleCentre;
        centre.FixedFloor = true;

        // Two jets side by side on the start line; the selector switches on the one that flies.
        var selector = new GameObject("JetSelector");
        // Inactive while it is being filled, so that when it starts it already holds both jets,
        // their cameras and any panel.
        selector.SetActive(false);
        var js = selector.AddComponent<JetSelector>();
        // The layout must give at least two jet offsets; each shifts its jet along x from the
        // shared start point.
        foreach (var (template, x) in new[] { (JetTemplates.PlayerJetA, layout.jetOffsets[0]), (JetTemplates.PlayerJetB, layout.jetOffsets[1]) })
        {
            var jet = Templates.Instantiate(template, layout.start + new Vector3(x, 0f, 0f), Quaternion.identity)!;
            // Both jets get the same name, so a search by name can't tell them apart; use their
            // index in PlayerJets instead.
            jet.name = "flaregun";
            JetControlHud.Wire(hud.transform, jet);
            js.PlayerJets.Add(jet);
            // The jet template must have a "Cameras" child. Cameras are added in step with the
            // jets, so one index fits both lists.
            js.cameraFollow.Add(jet.transform.Find("Cameras")!.gameObject);
            p.jets.Add(jet);
        }
        p.selector = js;

        if (sceneName == Modern) js.selectJetUI = ChoicePanel(hud.transform, js);
        if (sceneName == Modern1) p.route = Route(js, layout.route);
        if (sceneName == Modern2)
        {
            // The group is given the first jet as its fighter, whichever one is chosen later.
            p.group = Group(js.PlayerJets[0], layout.group);
            js.m3Description = Briefing(hud.transform, js);
            js.spawnerEnemyObject = p.group.gameObject;
            js.enemyContrillerobject = finder.gameObject;
        }
        FlarePickups(layout);
        // Takes the same size as the ground, so a larger ground in the layout moves the boundary
        // with it.
        AirBoundary.Place(layout.groundSize);
        // Null stands for the controller, which is only created further down.
        SceneryKit.ForScene(sceneName, hud, null);
        if (p.jets.Count > 1) SceneryKit.JetShadow(p.jets[0].transform, p.jets[1].transform);

        // The controller is switched on last, so its set-up sees the whole scene.
        var go = new GameObject("GameController");
        go.SetActive(false);
        go.transform.SetParent(managers.transform, false);
        go.AddComponent<GameController>();
        // The selector goes first, so it is already active when the controller starts.
        selector.SetActive(true);
        go.SetActive(true);
        return p;
    }

    private static void Look(AirLayout layout)
    {
        RenderSettings.skyColor = layout.sky;
        RenderSettings.skyHorizonColor = layout.horizon;
        RenderSettings.ambientLight = layout.ambient;
        RenderSettings.fog = true;
        // Linear fog thickens evenly from none at the start distance to full at the end distance,
        // so the end must lie beyond the start.
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = layout.fogStart;
        RenderSettings.fogEndDistance = layout.fogEnd;
        RenderSettings.fogColor = layout.fogColour;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = layout.sunColour;
        sun.intensity = layout.sunIntensity;
        // A directional light shines the same everywhere, so only its rotation counts and no
        // position is set.
        sun.transform.rotation = Quaternion.Euler(layout.sunAngles);
    }

    // Ground with its fields (the speed shows against them) and the hills round it.
    private static void Country(AirLayout layout)
    {
        var world = new GameObject("World");
        LocationKit.Ground(layout.groundSize, layout.groundSize, layout.groundColour).transform.SetParent(world.transform, true);
        // One paint per layout colour, made once and shared by the fields that pick it by index.
        var paints = layout.fieldColours.Select((c, i) => LocationKit.Paint(c, "Field" + i)).ToArray();
        foreach (var f in layout.fields)
        {
            // Without colours there is nothing to index, and Math.Clamp would throw on an upper
            // bound of -1. With three colours, a paint of 7 becomes 2 and -1 becomes 0.
            if (paints.Length == 0) break;
            var field = LocationKit.Part(world.transform, "Field", PrimitiveType.Cube, f.at, f.size, paints[Math.Clamp(f.paint, 0, paints.Length - 1)], LocationKit.WorldLayer, collider: false);
            field.transform.rotation = Quaternion.Euler(0f, f.yaw, 0f);
        }
        foreach (var h in layout.hills)
            LocationKit.Hill(h.at, h.radius, h.height, layout.hillColour).transform.SetParent(world.transform, true);
    }

    // The town: civilian buildings that a missile brings down, and the strongholds among them.
    private static List<DestroyableHouse> Town(AirLayout layout)
    {
        var town = new GameObject("Town");
        foreach (var b in layout.houses)
        {
            var house = LocationKit.House(b.at, b.yaw, b.size, layout.wallColour, layout.roofColour);
            house.name = "CivilianHouse";
            house.transform.SetParent(town.transform, true);
            // The building's own collider carries the collateral rule, so a projectile's contact finds it.
            var body = house.transform.Find("Body")!;
            body.gameObject.AddComponent<ColateralDamage>();
        }
        var list = new List<DestroyableHouse>();
        for (int i = 0; i < layout.strongholds.Count; i++)
        {
            var h = Stronghold.Build(layout.strongholds[i].at, layout.strongholds[i].yaw);
            // Names count from 1 while the layout's list counts from 0: the first entry is
            // "Stronghold1".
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
            // A for loop has one variable for all its passes, so without this copy both buttons
            // would send 2, its value after the loop. As it is, the left button sends 0 and the
            // right one 1.
            int index = i;
            var b = UIFactory.CreateButton(panel.transform, "SelectJet" + i, names[i], new Vector2(240f, 90f), null, () => js.SelectJet(index));
            ((RectTransform)b.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -150f : 150f, 0f), new Vector2(240f, 90f));
        }
        // Starts hidden; the selector receives the panel from Build as selectJetUI.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Built hidden like the choice panel. Its button calls the selector's HideDescription, and
    /// Build stores the panel in m3Description.
    /// </summary>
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

    /// <summary>
    /// Needs both jets in the selector already. Points and spawners are added once per route
    /// position, so index i means the same gate in all the lists.
    /// </summary>
    private static EscapePointCollector Route(JetSelector js, IReadOnlyList<Vector3> routePoints)
    {
        var go = new GameObject("EscapePointCollector");
        // Kept inactive until the points, spawners and both jets are assigned.
        go.SetActive(false);
        var route = go.AddComponent<EscapePointCollector>();
        for (int i = 0; i < routePoints.Count; i++)
        {
            var point = new GameObject("EscapePoint" + i);
            point.transform.SetParent(go.transform, false);
            point.transform.position = routePoints[i];
            var box = point.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The box is centred on the point and not turned to the route: it reaches 130 to each
            // side, 110 up and down, and 30 forward and back along z.
            box.size = new Vector3(260f, 220f, 60f);
            point.AddComponent<TheGreatEscapePoint>();
            // A ring of markers shows the gate from afar.
            var marker = LocationKit.Part(point.transform, "Gate", PrimitiveType.Sphere, Vector3.zero, new Vector3(30f, 30f, 30f), LocationKit.Paint(new Color(1f, 0.8f, 0.2f, 0.6f), "Gate"), 0, collider: false);
            marker.name = "Gate";
            // Gates start switched off, as do the spawners below, so neither is live just because
            // the collector is.
            point.SetActive(false);
            route.points.Add(point);

            var spawner = new GameObject("EnemySpawner" + i);
            spawner.SetActive(false);
            // Each point's fighters wait beyond the next point, facing back along the route.
            var ahead = i + 1 < routePoints.Count ? routePoints[i + 1] : routePoints[i] + new Vector3(0f, 0f, 800f);
            // Unit direction from the next point back to this one. The last point has no next, so
            // a spot 800 further along z stands in for it.
            var back = (routePoints[i] - ahead).normalized;
            // Subtracting back moves the fighter 900 past the next point, then 80 up. For a last
            // point at (0, 300, 5000), ahead is (0, 300, 5800), back is (0, 0, -1) and the fighter
            // waits at (0, 380, 6700).
            var enemy = Templates.Instantiate(JetTemplates.Enemy, ahead - back * 900f + new Vector3(0f, 80f, 0f), Quaternion.LookRotation(back))!;
            enemy.transform.SetParent(spawner.transform, true);
            // The same spawner goes into both lists, so either jet meets the same fighters and an
            // activated spawner counts for both.
            route.enemySpawner.Add(spawner);
            route.enemySpawnerJF17.Add(spawner);
        }
        route.fighter = js.PlayerJets[0];
        route.fighterJF17 = js.PlayerJets[1];
        go.SetActive(true);
        return route;
    }

    /// <summary>
    /// Places one enemy per layout spot under a collector that is switched on only once all are its
    /// children. They face down z, against the player jets' starting direction.
    /// </summary>
    private static EnemyCollector Group(GameObject fighter, IReadOnlyList<Vector3> spots)
    {
        var go = new GameObject("EnemyGroup");
        go.SetActive(false);
        var group = go.AddComponent<EnemyCollector>();
        group.fighter = fighter;
        foreach (var at in spots)
        {
            var enemy = Templates.Instantiate(JetTemplates.Enemy, at, Quaternion.LookRotation(new Vector3(0f, 0f, -1f)))!;
            // Keeps the world position, so the enemy stays on its layout spot.
            enemy.transform.SetParent(go.transform, true);
        }
        go.SetActive(true);
        return group;
    }

    private static void FlarePickups(AirLayout layout)
    {
        var template = Templates.Get(JetTemplates.FlarePickup);
        // With no template registered, the scene gets neither the placed pickups nor the spawner.
        if (template is null) return;
        foreach (var at in layout.flarePickups) EngineObject.Instantiate(template, at, Quaternion.identity);
        // The spawner is optional: a layout without a position for it has just the placed pickups.
        if (layout.flareSpawner is { } where)
        {
            var spawner = new GameObject("FlareSpawner").AddComponent<FlareSpawner>();
            spawner.transform.position = where;
            // Given the template itself, not one of the copies placed above, so it doesn't depend
            // on a pickup that may be gone.
            spawner.flareRound = template;
            spawner.spawnDelay = 30f;
        }
    }
}
