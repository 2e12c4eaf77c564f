using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the mission HUD's panels for the screenshot check, each on story mission 2:
/// the pause panel a second into play (<c>--scene HudPausePreview</c>), and the success and failure
/// screens half a second into the mission with a few kills and shots counted
/// (<c>--scene HudSuccessPreview</c>, <c>--scene HudFailedPreview</c>).
/// </summary>
public static class HudPreviewScene
{
    public const string Name = "HudPausePreview";
    public const string SuccessName = "HudSuccessPreview";
    public const string FailedName = "HudFailedPreview";

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(SuccessName, () => BuildResult(success: true));
        SceneManager.Register(FailedName, () => BuildResult(success: false));
    }

    public static void Build()
    {
        var scene = GameScenes.PrepareMission(2);
        MissionScenes.Build(scene);
        new GameObject("PausePreview").AddComponent<PauseWhenPlaying>();
    }

    public static void BuildResult(bool success)
    {
        var scene = GameScenes.PrepareMission(2);
        // The results fold the figures into the statistics, which live on the managers.
        new GameObject("ManagersOnLoad").AddComponent<ManagersDontDestroyOnLoad>();
        MissionScenes.Build(scene);
        new GameObject("ResultPreview").AddComponent<EndWhenStarted>().success = success;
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

    private sealed class EndWhenStarted : Behaviour
    {
        public bool success;
        private float played;

        protected override void Update()
        {
            if (GUIManagerInGame.Instance is not { } hud) return;
            played += Time.deltaTime;
            if (played < 0.5f) return;
            // A short fight's figures, so the result screen has something to count.
            if (GameStatisticsManager.Instance is { } stats)
            {
                stats.killsCurrentLevel = 8; stats.headKillsCurrentLevel = 3;
                stats.shotsFiredCurrentLevel = 40; stats.shotsHitEnemyCurrentLevel = 26;
                stats.longestShotDistanceCurrentLevel = 42f;
                stats.totalTimePlayedCurrentLevel = 187f;
            }
            GUIManagerInGame.KilledAnimals = 8;
            if (success)
            {
                GUIManagerInGame.resume = false;
                GUIManagerInGame.missionSuccess = true;
                hud.stateGame = GUIManagerInGame.GamePlayState.SUCCESS;
            }
            else GUIManagerInGame.FailAtOnce(setMissionFailed: true);
            enabled = false;
        }
    }
}
