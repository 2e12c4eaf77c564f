using Vanguard.Engine;

namespace Vanguard.Game;

// The ground missions' scenes and the training scene: built from their layouts like the story scenes.
public static partial class MissionScenes
{
    /// <summary>The scenes of the ground missions (14 to 53), each serving several missions.</summary>
    public static readonly string[] GroundScenes =
    {
        "GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "GamePlay5", "GamePlay6", "GamePlay7", "GamePlay8",
    };

    /// <summary>The training mission's scene.</summary>
    public const string TutorialScene = "Tutorial";

    private static void RegisterGround()
    {
        LevelLoadFade.Register();
        foreach (var name in GroundScenes) SceneManager.Register(name, () => Build(name));
        SceneManager.Register(TutorialScene, () =>
        {
            var gc = Build(TutorialScene);
            TrainingScreen.Build(TrainingRange.Build(gc.playerStartPos?.position ?? Vector3.zero));
        });
    }
}
