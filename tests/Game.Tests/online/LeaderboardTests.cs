/*
 * Follows the all-time statistics in both directions: PushStatsWebService uploads them from the
 * saved preferences, and GetLeaderboardWebService brings the service's copy and the rankings back.
 * Uploads are awaited through the disappearance of their game object, the download through the
 * loading screen being hidden. Further cases cover a dead address, a server that answers too late
 * and replies that break at different depths.
 */
using System.Text;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

public class LeaderboardTests : IClassFixture<LoopbackService>
{
    private readonly LoopbackService _service;

    public LeaderboardTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    /// <summary>
    /// Heroic values sit under the plain keys and Legendary ones under keys with that suffix. The
    /// numbers differ between the modes so a mix-up shows, and the fractions reveal how floats
    /// become whole numbers. No Legendary head kills or time are saved, so those must upload as 0.
    /// </summary>
    private void SaveStatistics()
    {
        Prefs.SetInt("StatstotalKills", 12);
        Prefs.SetInt("StatstotalheadKills", 3);
        Prefs.SetFloat("StatstotalKillPoints", 12.9f);
        Prefs.SetFloat("StatstotalTimePlayed", 59.99f);
        Prefs.SetInt("StatstotalKillsLegendary", 40);
        Prefs.SetFloat("StatstotalKillPointsLegendary", 7.5f);
        Prefs.SetInt("firstTimeLoaded", 1);       // a returning player: no first-run wallet
        Prefs.SetInt("StatstotalMedals", 9);
        Prefs.SetInt("StatstotalCash", 350);
        Prefs.SetInt("MissionsCompleted", 4);
        Prefs.SetInt("rewardsHeroic1", 3);
        Prefs.SetInt("rewardsLegendary1", 1);
    }

    /// <summary>
    /// The cases vary the mode together with the presence of a live statistics manager, so the
    /// Legendary upload has to work from the preferences alone.
    /// </summary>
    [Theory]
    [InlineData("Heroic", true)]
    [InlineData("Legendary", false)]
    public void UploadPostsTheModesStatisticsAsAsciiAndRemovesItsObject(string mode, bool liveManager)
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        SaveStatistics();
        Prefs.SetString("userNameGooglePlay", "Ünal \"Q\"");
        var state = GameState.GetInstance();
        state.currentGameMode = mode;
        // Saves a record without awards, from which the upload is expected to report RedStripe as
        // 0.
        state.SaveRewards(null);
        if (liveManager) new GameObject("Managers").AddComponent<GameStatisticsManager>();

        var go = new GameObject("PushScores");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<PushStatsWebService>();
        // The component removes its own object when the upload is over, so its absence is the
        // signal to wait for.
        LoopbackService.Await(host, () => GameObject.Find("PushScores") == null, "the upload to finish");

        var r = Assert.Single(_service.Requests);
        Assert.Equal(("POST", "/LeaderBoard/addLeaderBoard"), (r.Method, r.Path));
        Assert.Equal("application/json", r.Headers["Content-Type"]);
        Assert.All(r.Body, b => Assert.True(b < 128));
        var text = Encoding.ASCII.GetString(r.Body);
        Assert.Contains("\"userName\":\"\\u00dcnal \\\"Q\\\"\", ", text);
        var body = Json.ParseObject(text);
        bool heroic = mode == "Heroic";
        Assert.Equal("KDQBasic", body["gameMode"]);
        Assert.Equal("Ünal \"Q\"", body["userName"]);
        Assert.Equal(heroic ? 12L : 40L, body["totalKills"]);
        Assert.Equal(heroic ? 3L : 0L, body["totalHeadKills"]);
        // Fractions are dropped, not rounded: 12.9 becomes 12, 7.5 becomes 7, and the 59.99
        // seconds below become 59.
        Assert.Equal(heroic ? 12L : 7L, body["totalKillPoints"]);
        Assert.Equal(heroic ? 59L : 0L, body["totalTimePlayed"]);
        Assert.Equal(heroic ? 3L : 1L, body["starsEarned"]);
        Assert.Equal(9L, body["totalMedals"]);
        Assert.Equal(350L, body["totalGold"]);
        Assert.Equal(4L, body["missionsCompleted"]);
        // The awards travel as JSON inside a JSON string, so they need a second parse.
        Assert.Equal(0L, Json.ParseObject((string)body["stringHashTable"]!)["RedStripe"]);
        // The exact count catches a member added to the upload without a check here.
        Assert.Equal(14, body.Count);
        Assert.True(host.Logged("Success Push Stats = OK"));
    }

    [Fact]
    public void SignedInPlayersAreNamedByDeviceAndName()
    {
        using var host = new TestHost();
        Prefs.SetString("userNameGooglePlay", "Sam");
        Assert.Equal("Sam", PlayerIdentity.QualifiedUserName());
        Prefs.SetInt("InputNameUser", 1);
        // With InputNameUser set to 1 the device identifier goes in front, separated by a star, so
        // equal names on two devices stay apart.
        Assert.Equal(SystemInfo.deviceUniqueIdentifier + "*Sam", PlayerIdentity.QualifiedUserName());
    }

    [Fact]
    public void UploadToADeadServerIsLoggedAndStillRemovesItsObject()
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", LoopbackService.DeadUrl());
        Prefs.SetString("userNameGooglePlay", "Sam");
        new GameObject("PushScores").AddComponent<PushStatsWebService>();
        LoopbackService.Await(host, () => GameObject.Find("PushScores") == null, "the failed upload");
        // The length check asks for a reason after the prefix, not just the bare prefix.
        Assert.Contains(host.LogLines, l => l.text.StartsWith("Error = ", StringComparison.Ordinal) && l.text.Length > "Error = ".Length);
    }

    [Fact]
    public void AnUploadTheServerNeverAnswersEndsAtItsTimeLimit()
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        // The reply is held for 5 seconds against a limit of 1, so the client must give up before
        // the server answers.
        _service.Handlers[PushStatsWebService.ServicePath] = LoopbackService.HostileReply(LoopbackService.Hostile.Slow, "{}", TimeSpan.FromSeconds(5));
        Prefs.SetString("userNameGooglePlay", "Sam");
        var push = new GameObject("PushScores").AddComponent<PushStatsWebService>();
        // Assigned after the component is added but before a frame is stepped, so the limit must
        // not be read for good at creation.
        push.timeLimitSeconds = 1;
        LoopbackService.Await(host, () => GameObject.Find("PushScores") == null, "the upload to give up");
        Assert.True(host.Logged("Error = Request timeout"));
    }

    /// <summary>
    /// Builds a reply whose rows run from the worst rank to the best, so rows = 150 starts at rank
    /// 150 and ends at 1. The player's statistics mix whole numbers with numbers written as text,
    /// and both forms must be accepted.
    /// </summary>
    private static string Reply(int rows) => Json.Serialize(new Dictionary<string, object?>
    {
        ["returnData"] = new Dictionary<string, object?>
        {
            ["user"] = new Dictionary<string, object?>
            {
                ["userName"] = "dev*Sam", ["rank"] = 7L, ["points"] = 1200L,
                ["totalKills"] = "55", ["totalHeadKills"] = 21L, ["totalKillPoints"] = "900", ["totalTimePlayed"] = 3600L,
                ["totalGold"] = "1234", ["missionsCompleted"] = 6L,
                ["stringHashTable"] = "{\"RedStripe\":1,\"GoldenStripe\":2,\"Sitara_e_Basalat\":0,\"Tamgha_e_Basalat\":0,\"CommendationCard\":0,\"ImtiaziSanad\":1}",
            },
            ["userRankings"] = Enumerable.Range(0, rows)
                .Select(i => (object?)new Dictionary<string, object?> { ["userName"] = "p" + i, ["rank"] = (long)(rows - i), ["points"] = 5L })
                .ToList(),
        },
    });

    [Fact]
    public void ReplyRestoresStatisticsAndAwardsAndKeepsTheHundredBestRanks()
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        _service.Replies["/LeaderBoard/getTopUserRankings"] = Reply(150);
        Prefs.SetString("userNameGooglePlay", "Sam");
        Prefs.SetString("userEmailKDQ", "sam@example.com");
        // No kills, time or missions are saved, so the merge treats this as a fresh installation
        // and takes the service's gold as cash. With a played record the saved cash would stay.
        Prefs.SetInt("firstTimeLoaded", 1);
        Prefs.SetInt("StatstotalMedals", 8);
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        var loading = new GameObject("Loading");
        var board = new GameObject("Leaderboard").AddComponent<GetLeaderboardWebService>();
        board.loadingScreen = loading;

        board.LegendaryClicked();
        Assert.True(loading.activeSelf);
        LoopbackService.Await(host, () => !loading.activeSelf, "the rankings");

        var body = Json.ParseObject(Encoding.ASCII.GetString(Assert.Single(_service.Requests).Body));
        // The mode sent is "KDQBasic" although Legendary was clicked, and the flag is that of the
        // first tab.
        Assert.Equal(new Dictionary<string, object?> { ["gameMode"] = "KDQBasic", ["userName"] = "Sam", ["email"] = "sam@example.com", ["flag"] = "points" }, body);

        Assert.Equal(55, Prefs.GetInt("StatstotalKills"));
        Assert.Equal(21, Prefs.GetInt("StatstotalheadKills"));
        Assert.Equal(900f, Prefs.GetFloat("StatstotalKillPoints"));
        Assert.Equal(3600f, Prefs.GetFloat("StatstotalTimePlayed"));
        Assert.Equal(6, Prefs.GetInt("MissionsCompleted"));
        Assert.Equal(8, Prefs.GetInt("StatstotalMedals"));   // not in the copy: kept
        // The live manager must show the merged values too, not only the preferences.
        Assert.Equal((1234, 55), (stats.totalCash, stats.totalKills));   // reloaded
        Assert.Equal(2L, GameState.GetInstance().GetRewards()["GoldenStripe"]);
        Assert.Equal(7, Prefs.GetInt("userRankValue"));
        // Sorting has to come before the cut to 100: cutting the 150 rows first would keep ranks
        // 150 down to 51 and lose the best players.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (long)i), board.allScores.Select(r => (long)r["rank"]!));
    }

    /// <summary>
    /// The cases break ever deeper in the reply: the text itself, returnData, user, a member of
    /// user, and a ranking row. Each must end in a warning naming the broken spot and leave no
    /// scores behind.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>", "is not a JSON object")]
    [InlineData("{\"returnData\":[1,2]}", "no \"returnData\" object")]
    [InlineData("{\"returnData\":{\"user\":\"Sam\"}}", "\"user\" is not an object")]
    [InlineData("{\"returnData\":{\"user\":{\"totalKills\":\"5\",\"rank\":\"first\"}}}", "\"rank\" is not a whole number")]
    [InlineData("{\"returnData\":{\"userRankings\":[{\"rank\":2.5}]}}", "no whole-number \"rank\"")]
    public void MalformedRepliesAreLoggedAndStopWhereTheyBreak(string reply, string logged)
    {
        using var host = new TestHost();
        var board = new GameObject("Leaderboard").AddComponent<GetLeaderboardWebService>();
        // Called directly, so neither the service nor a stepped frame is needed.
        board.HandleReply(reply);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Warning && l.text.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(board.allScores);
        // What came before the broken member stays done.
        if (reply.Contains("\"totalKills\":\"5\"", StringComparison.Ordinal)) Assert.Equal(5, Prefs.GetInt("StatstotalKills"));
    }
}
