using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Every scene of the game, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = DemoScene.Name;

    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
    }
}
