using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Story mission 2 with its pause panel brought up a second into play: a fixed picture of the
/// pause panel for the screenshot check (<c>--scene HudPausePreview</c>).
/// </summary>
public static class HudPreviewScene
{
    public const string Name = "HudPausePreview";

    public static void Build()
    {
        var scene = GameScenes.PrepareMission(2);
        MissionScenes.Build(scene);
        new GameObject("PausePreview").AddComponent<PauseWhenPlaying>();
    }

    private sealed class PauseWhenPlaying : Behaviour
    {
        private float played;

        protected override void Update()
        {
            if (GameController.Instance?.missionBegun != true || GUIManagerInGame.Instance is not { } hud) return;
            played += Time.deltaTime;
            if (played < 1f || hud.stateGame != GUIManagerInGame.GamePlayState.GAME) return;
            hud.PauseBtn();
            enabled = false;
        }
    }
}
