/*
 * Plays one tournament mission from saved preferences to a failed end, then reads what the
 * loopback service recorded. Saved totals and the mission's own statistics are given different
 * numbers, so the query that arrives shows whether they were added, kept or replaced. The pushed
 * totals and the separate statistics upload travel independently, and both must have arrived
 * before the asserts run.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Mission;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Online;

/// <summary>A joined player's endless mission, played headless to its end, against the loopback service.</summary>
public class EndlessPushRoadTests : IClassFixture<LoopbackService>
{
    private readonly LoopbackService _service;

    public EndlessPushRoadTests(LoopbackService service)
    {
        _service = service;
        // The fixture is shared by the tests of the class, so old requests must go first. Reset
        // also clears TournamentAccount, so the test has to set it afterwards.
        _service.Reset();
    }

    [Fact]
    public void AnEndlessMissionEndsInOneSignedPushOfTheTournamentTotals()
    {
        using var host = new TestHost();
        GameSettings.Set("tournamentServiceURL", _service.BaseUrl);
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        // From here the service checks the token of requests under the tournament path and puts
        // the reason for a rejection in Refused, which must be empty at the end.
        _service.TournamentAccount = (GameSettings.TournamentAccountName, GameSettings.TournamentAccountPassword);
        Prefs.SetString(PlayerIdentity.UserNameKey, "Sam & Co");
        Prefs.SetString(TournamentManager.tournamentID, "13");
        Prefs.SetString(TournamentManager.userID, "Sam & Co" + SystemInfo.deviceUniqueIdentifier);
        Prefs.SetString(TournamentManager.userName, "Sam & Co");
        Prefs.SetString(TournamentManager.userEmail, "sam@example.com");
        // An earlier endless mission of the same tournament.
        Prefs.SetInt("13StatstotalKills", 4);
        Prefs.SetInt("13StatslongestShotDistance", 55);
        var completed = new List<string>();
        OnPushScoresComplete onDone = completed.Add;
        // The event is static and outlives the test, hence the finally block that takes the
        // handler off again even when an assert throws.
        TournamentServices.pushScoresComplete += onDone;
        try
        {
            ManagersDontDestroyOnLoad.MakeManagers();
            MissionFlowTests.LoadMission(host, AllMissions.k_JungleDay_Endless);
            Assert.True(GameController.Instance!.isEndless);
            var stats = GameStatisticsManager.Instance!;
            stats.killsCurrentLevel = 3;
            stats.headKillsCurrentLevel = 1;
            stats.shotsFiredCurrentLevel = 10;
            stats.shotsHitEnemyCurrentLevel = 6;
            stats.longestShotDistanceCurrentLevel = 42.7f;
            stats.totalTimePlayedCurrentLevel = 61.9f;

            // Setting the state is the trigger: the test calls no push itself, so what arrives was
            // sent by the game while frames are stepped.
            GUIManagerInGame.Instance!.stateGame = GUIManagerInGame.GamePlayState.FAILED;
            LoopbackService.Await(host, () => completed.Count > 0, "the tournament push");
            LoopbackService.Await(host, () => _service.Requests.Any(r => r.Path == PushStatsWebService.ServicePath), "the statistics upload");
            // A few more frames give a repeated push the chance to show up before Assert.Single
            // counts.
            host.Step(5);

            Assert.Empty(_service.Refused);
            var push = Assert.Single(_service.Requests, r => r.Path == "/trvskws/ws/pushStats");
            Assert.Null(ServiceToken.Refusal(push.Headers["X-WSSE"], GameSettings.TournamentAccountName,
                GameSettings.TournamentAccountPassword, DateTime.UtcNow));
            // Splitting before unescaping works only if the values were escaped: a raw "&" in "Sam
            // & Co" would cut the name in two.
            var sent = push.RawQuery.TrimStart('?').Split('&').Select(p => p.Split('='))
                .ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
            Assert.Equal(("13", "sam@example.com", "Sam & Co"), (sent["tournamentId"], sent["emailId"], sent["username"]));
            // Kills are 4 saved plus 3 played, so 7. The other three have no saved total and equal
            // the mission's numbers.
            Assert.Equal(("7", "1", "10", "6"), (sent["ttlKills"], sent["ttlHeadShots"], sent["ttlShotsFired"], sent["ttlHitEnemy"]));
            Assert.Equal("55", sent["longestShortDist"]);        // the tournament's best shot stays
            Assert.Equal("0", sent["levelNo"]);                  // a mission that ends in failure names no level
            // Only a lower bound, because the 61.9 seconds set above can grow while frames are
            // stepped; parsing also demands a whole number.
            Assert.True(int.Parse(sent["ttlTimePlayed"], Invariant.Culture) >= 61, sent["ttlTimePlayed"]);
            Assert.Equal(7, Prefs.GetInt("13StatstotalKills", 0));

            var upload = Assert.Single(_service.Requests, r => r.Path == PushStatsWebService.ServicePath);
            Assert.Equal("POST", upload.Method);
            Assert.False(upload.Headers.ContainsKey("X-WSSE"));  // the all-time upload is not the tournament's
            Assert.True(host.Logged("Success Push Stats = "));
        }
        finally { TournamentServices.pushScoresComplete -= onDone; }
    }
}
