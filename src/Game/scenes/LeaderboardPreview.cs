/*
 * Builds the ordinary menu, then lets a driver open the leaderboard on the third frame and hand it
 * a made-up reply. Reply produces the same JSON at each call, and the HUD's leaderboard preview
 * uses it too.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// <c>--scene LeaderboardPreview</c>: "Menu 1" with the all-time leaderboard open on the accuracy
/// tab, fed a fixed reply through the screen's own handler; nothing is requested from a server.
/// </summary>
public static class LeaderboardPreview
{
    public const string Name = "LeaderboardPreview";

    public static string Reply()
    {
        // Each name holds an identifier and a display name with a star between them.
        var names = new[] { "dev-1*Viper", "dev-2*GhostRider_77", "dev-3*Sergeant Kowalczykowski", "dev-4*Nomad", "dev-5*Falcon", "dev-6*Iron Wolf", "dev-7*Sam" };
        var rows = names.Select((n, i) => (object?)new Dictionary<string, object?>
        {
            // Accuracy falls by 6.25 per row, so the seventh gets 99.875 - 37.5 = 62.375, matching
            // the separate user entry below.
            ["userName"] = n, ["rank"] = (long)(i + 1), ["accuracy"] = 99.875 - i * 6.25,
        }).ToList();
        return Json.Serialize(new Dictionary<string, object?>
        {
            ["returnData"] = new Dictionary<string, object?>
            {
                ["user"] = new Dictionary<string, object?> { ["userName"] = "dev-7*Sam", ["rank"] = 7L, ["accuracy"] = 62.375 },
                ["userRankings"] = rows,
            },
        });
    }

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        // Set before the menu is built, so a request started by opening the board finds the local
        // address.
        GameSettings.Set("leaderboardServiceURL", "http://127.0.0.1:9");
        FrontendScenes.BuildMenu();
        new GameObject("LeaderboardPreviewDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // This passes once, on frame three; if the menu isn't ready then, later frames don't
            // retry.
            if (++_frames != 3 || GUIManager.Instance is not { leaderBoardMenu: { } screen } gui) return;
            gui.mainGui?.SetActive(false);
            screen.SetActive(true);
            if (screen.GetComponentInChildren<GetLeaderboardWebService>(true) is not { } board) return;
            // The tab comes before the reply, which carries accuracy figures and no other score.
            board.SwitchList(2);
            board.loadingScreen?.SetActive(false);
            board.HandleReply(Reply());
        }
    }
}
