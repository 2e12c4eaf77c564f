using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Uploads the current mode's lifetime statistics to the leaderboard service once, then removes its
/// own object. The HUD adds it at the end of a mission on an object named "PushScores".
/// </summary>
public sealed class PushStatsWebService : Behaviour
{
    public const string ServicePath = "/LeaderBoard/addLeaderBoard";

    /// <summary>
    /// Seconds the upload may take. Each mission's end adds one of these objects; without a limit a
    /// silent server would keep every one alive. A timed-out upload goes again after the next mission.
    /// </summary>
    public int timeLimitSeconds = 30;

    protected override void Start()
    {
        if (!Prefs.HasKey(PlayerIdentity.UserNameKey)) return;
        StartCoroutine(nameof(PushStats));
    }

    private IEnumerator PushStats()
    {
        var body = BuildBody();
        Log.Info("JSON = " + body);
        using var request = WebRequest.Post(GameSettings.LeaderboardServiceUrl + ServicePath, ServiceJson.AsciiBytes(body), "application/json");
        request.timeout = timeLimitSeconds;
        request.maxReplyBytes = TournamentServices.MaxReplyBytes;
        yield return request.SendWebRequest();
        // The reply is not interpreted; a failed upload is sent again, in full, after the next mission.
        if (request.error is null) Log.Info("Success Push Stats = " + request.text);
        else Log.Info("Error = " + request.error);
        Destroy(gameObject);
    }

    /// <summary>The upload body: the Heroic statistics in Heroic mode, the Legendary ones otherwise.</summary>
    public static string BuildBody()
    {
        var state = GameState.GetInstance();
        // Without a live statistics manager the saved statistics are read into a detached one.
        var stats = GameStatisticsManager.Instance;
        if (stats is null)
        {
            stats = new GameStatisticsManager();
            stats.LoadStats();
        }
        bool heroic = state.currentGameMode == nameof(GameState.GameMode.Heroic);
        return ServiceJson.Object(
            ("gameMode", "KDQBasic"),
            ("userName", PlayerIdentity.QualifiedUserName()),
            ("totalKills", heroic ? stats.totalKills : stats.totalKillsLegendary),
            ("totalHeadKills", heroic ? stats.totalheadKills : stats.totalheadKillsLegendary),
            ("totalShotsFired", heroic ? stats.totalShotsFired : stats.totalShotsFiredLegendary),
            ("totalShotsHitEnemy", heroic ? stats.totalShotsHitEnemy : stats.totalShotsHitEnemyLegendary),
            ("totalKillPoints", (long)(heroic ? stats.totalKillPoints : stats.totalKillPointsLegendary)),
            ("longestShotDistance", heroic ? stats.longestShotDistance : stats.longestShotDistanceLegendary),
            ("totalTimePlayed", (long)(heroic ? stats.totalTimePlayed : stats.totalTimePlayedLegendary)),
            ("totalMedals", stats.totalMedals),
            ("starsEarned", state.GetTotalStarsForCurrentMode()),
            ("totalGold", stats.totalCash),
            ("stringHashTable", state.GetRewardsForWebService()),
            ("missionsCompleted", Prefs.GetInt("MissionsCompleted", 0)));
    }
}
