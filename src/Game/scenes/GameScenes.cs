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
        DeliveryScenes.RegisterAll();
        PeripheryPreviewScene.Register();
    }

    /// <summary>
    /// Opens a mission straight by its number as the menu road would: first what the splash and
    /// the menu set up (the kept managers, the first settings), then the mission chosen as its card
    /// chooses it. Returns the scene to open.
    /// </summary>
    public static string PrepareMission(int mission)
    {
        MenuServices.Ensure();
        LevelManager.SetCurrentMission(mission);
        var gs = GameState.GetInstance();
        gs.isInTutorial = gs.currentMission == GameState.AllMissions.k_Tutorial;
        // The catalogue has no card for the training; its title is the one the menu's road gives it.
        if (gs.isInTutorial) gs.currentMissionTitle = "TRAINING";
        // The training mission has its own scene, as the HUD's retry opens it; the scene table keeps another for 0.
        return gs.currentMission == GameState.AllMissions.k_Tutorial ? MissionScenes.TutorialScene : gs.SceneName(mission);
    }
}
