using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The mission scenes: each is its layout plus the player rig, the mission controller with its
/// start points, waypoints and enemy templates, the objectives and the in-mission HUD.
/// </summary>
public static partial class MissionScenes
{
    /// <summary>Scenes built from their layouts, in mission order.</summary>
    public static readonly string[] StoryScenes =
    {
        "PeocharScene", "PeocharScene2", "PeocharScene3", "PeocharScene4",
        "StormcrestScene1", "StormcrestScene2", "StormcrestScene3", "StormcrestScene4", "LadhaScene1", "LadhaScene2",
    };

    public static void RegisterAll()
    {
        PlayerRig.Register();
        EnemyTemplates.Register();
        HelicopterMissionScene.Register();
        ModernScenes.Register();
        foreach (var name in StoryScenes) SceneManager.Register(name, () => Build(name));
        RegisterGround();
        HudPreviewScene.Register();
        HudLeaderboardPreview.Register();
        MinimapPreview.Register();
        SceneManager.Register(FirefightPreviewScene.Name, FirefightPreviewScene.Build);
        TankPreviewScene.Register();
        HelicopterPreviewScene.Register();
        ScenicPreview.Register();
        SetPiecePreviewScene.Register();
        DroneTemplate.Register();
    }

    /// <summary>Builds one mission scene; returns its controller (also when parts of the layout were bad).</summary>
    public static GameController Build(string sceneName)
    {
        // A loaded mission bundle pair brings the scene's layout; otherwise it comes from the resources.
        var layout = SceneLayout.FromLoadedBundle(sceneName) ?? SceneLayout.Build(sceneName) ?? new SceneLayout();

        var managers = new GameObject("Managers");
        LegacyHudRig.TimerHud(managers.transform);
        NavigationArea.Limit(managers, layout.AreaFor((int)GameState.GetInstance().currentMission));
        var objectives = new GameObject("ObjectivesManager").AddComponent<ObjectivesManager>();
        objectives.transform.SetParent(managers.transform, false);
        foreach (var text in layout.objectives)
            objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = text, inMapObjective = text });
        // A ground mission started from the older menu runs under the older HUD, without the mission HUD.
        bool legacy = LegacyHudRig.OnRoad(sceneName);
        var hud = legacy ? null : MissionHud.Build(objectives);
        LevelSoundManager.Build(sceneName).transform.SetParent(managers.transform, false);
        // The enemies' tracer pool and the frame-rate meter that tunes the tracers' flight.
        new GameObject("BulletTrailManager").AddComponent<BulletTrailManager>().transform.SetParent(managers.transform, false);
        new GameObject("HUDFPS").AddComponent<HUDFPS>().transform.SetParent(managers.transform, false);
        var minimapRoot = new GameObject(GameController.MinimapRootName);
        minimapRoot.transform.SetParent(managers.transform, false);

        // Cover points: each under a holder of its own, so removing one (a prop breaking) takes only that one.
        var covers = new GameObject("CoverPointsManager").AddComponent<CoverPointsManager>();
        covers.transform.SetParent(managers.transform, false);
        for (int i = 0; i < layout.coverPoints.Count; i++)
        {
            var point = layout.coverPoints[i];
            var holder = new GameObject($"CoverSpot{i}").transform;
            holder.SetParent(point.parent, false);
            holder.position = point.position;
            point.SetParent(holder, true);
            point.gameObject.tag = "coverPoint";
            point.gameObject.AddComponent<CoverParent>();
        }

        var rig = Templates.Instantiate(PlayerRig.TemplateName, Vector3.zero, Quaternion.identity)!;
        var body = rig.transform.Find("Player")!.gameObject;
        // The player's armour readouts live on the HUD canvas.
        if (hud is not null && body.GetComponent<FPSPlayer>() is { } fps)
        {
            fps.ArmorBar = hud.transform.FindDeep("ArmorBar")?.GetComponent<Image>();
            fps.ArmorAmount = hud.transform.FindDeep("ArmorAmount")?.GetComponent<Text>();
            // The price tag sits on the play controls, which are hidden until play begins.
            fps.ArmorMedalsPrice = hud.transform.FindDeep("ArmorMedalsPrice")?.gameObject;
        }

        // The controller is switched on last, so its set-up sees the whole scene.
        var go = new GameObject("GameController");
        go.SetActive(false);
        go.transform.SetParent(managers.transform, false);
        var gc = go.AddComponent<GameController>();
        gc.player = body;
        gc.player1 = body;
        gc.playerupper = rig.transform.Find("PlayerUpper")!.gameObject;
        gc.cam11 = body.transform.Find("MainCamera")!.gameObject;
        gc.weapon1 = gc.cam11.transform.Find("WeaponRig")!.gameObject;
        gc.playerStartPos = layout.starts.GetValueOrDefault("playerStartPos");
        gc.playerStartPosDark = layout.starts.GetValueOrDefault("playerStartPosDark");
        gc.playerStartPos3 = layout.starts.GetValueOrDefault("playerStartPos3");
        gc.playerStartPos4 = layout.starts.GetValueOrDefault("playerStartPos4");
        gc.playerStartPB1 = layout.starts.GetValueOrDefault("playerStartPB1");
        gc.playerStartPB2 = layout.starts.GetValueOrDefault("playerStartPB2");
        gc.playerTempPos = layout.starts.GetValueOrDefault("playerTempPos");
        gc.playerStartPos5Plus.AddRange(layout.startPlus);
        gc.startRotation = layout.startRotation;
        gc.wayPoints.AddRange(layout.firstWaypoints);
        gc.terrorists.AddRange(EnemyTemplates.All());
        qm_MiniMap? map = null;
        if (hud is not null)
        {
            hud.miniMap = minimapRoot;
            map = MiniMapRig.Build(minimapRoot, body);
        }
        else LegacyHudRig.Build(managers.transform, body, gc.cam11.transform);

        MissionObjects.Build(layout, gc, managers.transform, GroundScenes.Contains(sceneName));
        MissionProps.Build(layout, gc, managers.transform);
        MissionCars.IntoPortGroup((int)GameState.GetInstance().currentMission);
        if (GroundScenes.Contains(sceneName)) SetPieceObjects.Build(gc, layout.data);
        else if (SetPieceObjects.RoadBlockadeScenes.Contains(sceneName)) SetPieceObjects.RoadBlockade(layout);
        MiniMapPicture.Apply(map, layout.AreaFor((int)GameState.GetInstance().currentMission));

        // The allied soldier, where the layout has a start for him (missions 2 and 6).
        var ally = AllyTemplate.PlaceInScene(layout, body);
        if (hud is not null && sceneName == HelicopterMissionScene.SceneName) HelicopterMissionScene.Furnish(layout, managers, hud, rig);
        // The tank, where the layout has a start for it (mission 6), with the soldier aboard.
        if (hud is not null) TankTemplate.PlaceInScene(layout, body, hud, ally, layout.strongholds);
        SceneryKit.ForScene(sceneName, hud, gc);

        go.SetActive(true);
        return gc;
    }
}
