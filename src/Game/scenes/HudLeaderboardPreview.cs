using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// <c>--scene HudLeaderboardPreview</c>: the failure screen of story mission 2 (as
/// <c>--scene HudFailedPreview</c>) with its leaderboard button pressed by a named player and the
/// panel switched to the accuracy tab, fed the menu preview's fixed reply through the panel's own
/// handler; the only request goes to a closed port on this machine.
/// </summary>
public static class HudLeaderboardPreview
{
    public const string Name = "HudLeaderboardPreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        GameSettings.Set("leaderboardServiceURL", "http://127.0.0.1:9");
        HudPreviewScene.BuildResult(success: false);
        new GameObject("HudLeaderboardPreviewDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private float _ended;

        protected override void Update()
        {
            if (GUIManagerInGame.Instance is not { stateGame: GUIManagerInGame.GamePlayState.FAILED, leaderBoardMenu: { } panel } hud) return;
            _ended += Time.deltaTime;
            if (_ended < 0.5f) return;
            enabled = false;
            Prefs.SetString(PlayerIdentity.UserNameKey, "Sam");
            hud.LeaderBoardButton();
            if (panel.GetComponentInChildren<GetLeaderboardWebService>(true) is not { } board) return;
            // A tab is not switched while a request is loading: the preview's request is cut short.
            board.loadingScreen?.SetActive(false);
            board.SwitchList(2);
            board.loadingScreen?.SetActive(false);
            board.HandleReply(LeaderboardPreview.Reply());
        }
    }
}
