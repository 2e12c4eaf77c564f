using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Every scene of the game, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = FrontendScenes.Splash;

    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(CanvasDemoScene.Name, CanvasDemoScene.Build);
        MissionScenes.RegisterAll();
        FrontendScenes.RegisterAll();
        AdPreviewScenes.Register();
    }

    /// <summary>
    /// Sets the game state up for a mission as the mission select would (number, catalogue title,
    /// a fresh start) and returns the scene to open. Lets a mission be played before the menus exist.
    /// </summary>
    public static string PrepareMission(int mission)
    {
        var gs = GameState.GetInstance();
        gs.currentMission = (GameState.AllMissions)mission;
        var catalogue = MissionDetails.GetInstance();
        int n = catalogue.GetMissionNumberFromEnum(gs.currentMission);
        if (n > 0)
        {
            gs.currentMissionTitle = catalogue.missionsList[n - 1].title;
            Prefs.SetInt("currentLevel", n);
        }
        gs.isInTutorial = gs.currentMission == GameState.AllMissions.k_Tutorial;
        gs.missionStartStatus = GameState.MissionStartStatus.mss_FreshStart;
        return gs.SceneName(mission);
    }
}
