/*
 * Registers a scene that stores the tournament settings and player prefs, builds the menu, then
 * adds a driver component to it. The driver waits for the TournamentManager to exist and hands it
 * the two canned JSON replies, opening the rankings between them.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// <c>--scene TournamentPreview</c>: "Menu 1" with the rankings of a running tournament open, fed a
/// fixed list reply and a fixed results reply through the screen's own handlers. Its requests go to
/// a closed loopback port, so the preview never reaches out.
/// </summary>
public static class TournamentPreview
{
    public const string Name = "TournamentPreview";

    /// <summary>
    /// The reply carries its own current date, which lies 2 days, 6:30:15 before the end date and 2
    /// days, 21 hours before the upcoming start.
    /// </summary>
    public const string ListReply = "{\"tournamentList\":[{\"seqid\":13,\"name\":\"Endless Storm\",\"detail\":\"\",\"rules\":"
        + "\"Play endless missions._Kills, time played and points are ranked._The top three of each ranking win medals.\","
        + "\"citeria\":\"1,3,20\",\"reward\":\"500,300,100\",\"status\":true,\"endDate\":\"2026-05-03 18:30:15.0\",\"thumbPath\":\"\"}],"
        + "\"currentDate\":\"2026-05-01 12:00:00.0\",\"upcomingTournament\":{\"tournament\":{\"startDate\":\"2026-05-04 09:00:00\"},"
        + "\"currentDate\":\"2026-05-01 12:00:00\"}}";

    /// <summary>
    /// Six rows fall steadily from rank 1 (480 kills, 9100.75 points) to rank 6 (205 kills, 4750.75
    /// points). The seventh continues the order under the name that Build stores as the player's
    /// own.
    /// </summary>
    public static string ResultsReply()
    {
        var names = new[] { "Viper", "GhostRider_77", "Sergeant Kowalczykowski", "Nomad", "Falcon", "Iron Wolf" };
        var rows = names.Select((n, i) => "{\"user_name\":\"" + n + "\",\"rank\":" + Invariant.ToText(i + 1) + ",\"total_kills\":"
            + Invariant.ToText(480 - i * 55) + ",\"total_time_played\":" + Invariant.ToText(40000 - i * 3100) + ",\"points\":" + Invariant.ToText(9100 - i * 870) + ".75}");
        return "{\"stats\":[" + string.Join(",", rows) + ",{\"user_name\":\"Sam\",\"rank\":7,\"total_kills\":150,\"total_time_played\":21400,\"points\":3880.5}]}";
    }

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        GameSettings.Set("tournamentServiceURL", "http://127.0.0.1:9");
        Prefs.SetString(TournamentManager.userID, "Sam" + SystemInfo.deviceUniqueIdentifier);
        Prefs.SetString(TournamentManager.userName, "Sam");
        // Matches the seqid in ListReply.
        Prefs.SetString(TournamentManager.tournamentID, "13");
        FrontendScenes.BuildMenu();
        new GameObject("TournamentPreviewDriver").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (TournamentManager.Instance is not { } tm) return;
            _frames++;
            // Equality makes the replies go in once, on the third frame that finds a manager.
            if (_frames == 3)
            {
                tm.OnGetTournamentsComplete(ListReply);
                tm.tournamentLeaderBoard?.SetActive(true);
                tm.OnGetScoresComplete(ResultsReply());
            }
        }
    }
}
