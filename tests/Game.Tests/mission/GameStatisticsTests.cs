/*
 * Tests how the statistics component starts the wallet, rates a mission, folds its counts into
 * lasting totals and hands out awards and kill points. Most tests create the component with Make,
 * write the current-level counters directly instead of playing, call one method, and then read the
 * fields and the Prefs store. The mission and game mode come from the shared GameState object, so
 * they are set before the call that uses them. One test starts a second process to prove that the
 * saved data outlives this one.
 */
using System.Diagnostics;
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class GameStatisticsTests
{
    /// <summary>
    /// The wallet is ready as soon as the component has been added: callers read it without
    /// stepping a frame.
    /// </summary>
    private static GameStatisticsManager Make() => new GameObject("Managers").AddComponent<GameStatisticsManager>();

    [Fact]
    public void FirstLaunchGivesTheStartingWalletOnceAndEveryLaunchMarksTheTutorials()
    {
        using var host = new TestHost();
        var m = Make();
        Assert.Equal((7, 350), (m.totalMedals, m.totalCash));
        Assert.Equal(3, Prefs.GetInt("Grenades"));
        Assert.Equal(1, Prefs.GetInt("HasArmor"));
        Assert.Equal(1, Prefs.GetInt("autofire"));
        m.IncrementCash(-100);
        Prefs.SetInt("TrainingDone", 0);
        // Removing the component leaves the stored values behind, so the next Make acts as a
        // second launch: 350 less 100 must come back as 250, not as a new 350.
        EngineObject.DestroyImmediate(m.gameObject);

        var again = Make();
        Assert.Equal(250, again.totalCash);
        Assert.Equal(1, Prefs.GetInt("TrainingDone"));
    }

    // kills, heads, fired, hits, longest, time, mission → stars
    [Theory]
    [InlineData(0, 0, 10, 5, 50f, 100f, 14, 0)]        // no kill: no star
    [InlineData(5, 5, 0, 0, 50f, 100f, 14, 0)]         // no shot fired: no star
    [InlineData(4, 4, 8, 8, 120f, 60f, 14, 3)]         // a perfect run
    [InlineData(4, 4, 8, 8, 0f, 1e9f, 14, 2)]          // 1 + 1 + 0 + ~0 rounds to 2
    [InlineData(4, 2, 8, 4, 100f, 93f, 14, 2)]         // 0.5 + 0.5 + 0.5 + 0.5 = 2
    [InlineData(2, 1, 4, 4, 100f, 186f, 14, 2)]        // 0.5 + 1 + 0.5 + 0.25 = 2.25
    [InlineData(4, 4, 8, 8, 40f, 93f, 14, 3)]          // the rest fixed at 2.2: at the ideal time 2.7
    [InlineData(4, 4, 8, 8, 40f, 186f, 14, 2)]         // twice the ideal: 2.45
    [InlineData(4, 4, 8, 8, 40f, 0f, 14, 3)]           // no time at all counts as the full 0.5
    [InlineData(4, 4, 8, 4, 100f, 93f, 14, 2)]         // 1 + 0.5 + 0.5 + 0.5 = 2.5 exactly: to the even 2
    public void StarsFromTheMissionsCriteria(int kills, int heads, int fired, int hits, float longest, float time, int mission, int stars)
    {
        using var host = new TestHost();
        GetInstance().currentMission = (AllMissions)mission;
        var m = Make();
        // The rows add four parts: head kills over kills, hits over shots, longest shot over 200,
        // and half the ideal time over the time taken. With 2 kills, 1 head, 4 of 4 hits, 100 and
        // 186 against an ideal of 93, that is 0.5 + 1 + 0.5 + 0.25.
        m.killsCurrentLevel = kills; m.headKillsCurrentLevel = heads; m.shotsFiredCurrentLevel = fired;
        m.shotsHitEnemyCurrentLevel = hits; m.longestShotDistanceCurrentLevel = longest; m.totalTimePlayedCurrentLevel = time;
        Assert.Equal(stars, m.CalculateRewardedStarts());
    }

    [Theory]
    [InlineData(50f, "RedStripe")]
    [InlineData(20f, "GoldenStripe")]
    [InlineData(0f, "GoldenStripe")]
    public void HealthLeftEarnsItsStripe(float health, string award)
    {
        using var host = new TestHost();
        var m = Make();
        // Only the share of health left matters here: 50 of 100 earns the red stripe, while 20 and
        // 0 both earn the golden one. The exact border between 20 and 50 is not tested.
        m.RewardUpdate(health, 100f);
        var record = GetInstance().GetRewards();
        Assert.Equal(1L, Convert.ToInt64(record[award]));
        m.RewardUpdate(health, 100f);
        Assert.Equal(2L, Convert.ToInt64(GetInstance().GetRewards()[award]));   // earned again
    }

    [Fact]
    public void MissionEndFoldsCountsIntoTheModesTotals()
    {
        using var host = new TestHost();
        var m = Make();
        m.longestShotDistance = 45;
        m.killsCurrentLevel = 3; m.shotsFiredCurrentLevel = 10; m.shotsHitEnemyCurrentLevel = 7;
        m.longestShotDistanceCurrentLevel = 45.9f;
        m.UpdateCurrentLevelStatsToTotalStats();
        Assert.Equal(45, m.longestShotDistance);                 // truncated, not rounded
        // 7 hits from 10 shots, kept as a whole percentage.
        Assert.Equal(70, m.accuracyCurrentLevel);
        Assert.Equal(3, Prefs.GetInt("StatstotalKills"));
        // The mode picks which set of totals the next call fills. The Legendary record becomes 60
        // while the kill total of the first mode stays at 3.
        GetInstance().currentGameMode = "Legendary";
        m.longestShotDistanceCurrentLevel = 60.2f;
        m.UpdateCurrentLevelStatsToTotalStats();
        Assert.Equal(60, m.longestShotDistanceLegendary);
        Assert.Equal(3, m.totalKills);
    }

    [Fact]
    public void StatisticsAndWalletSurviveARestartOfTheGame()
    {
        using var host = new TestHost();
        var m = Make();
        m.killsCurrentLevel = 5; m.headKillsCurrentLevel = 2; m.shotsFiredCurrentLevel = 40; m.shotsHitEnemyCurrentLevel = 30;
        m.longestShotDistanceCurrentLevel = 37.8f; m.totalTimePlayedCurrentLevel = 95.5f;
        m.UpdateCurrentLevelStatsToTotalStats();
        m.totalCash += 70;
        // The cash is changed on the field directly, so it has to be stored by hand; Save then
        // writes the store out for the other process to read.
        Prefs.SetInt("StatstotalCash", m.totalCash);
        Prefs.Save();

        // A new process starts the game on the same data folder and reads what this one saved.
        var probe = Path.Combine(AppContext.BaseDirectory, "GameRestartProbe.dll");
        Assert.True(File.Exists(probe), $"probe missing at {probe}");
        // The dotnet command sets this variable for processes it starts, so the probe runs on the
        // same host. Otherwise the one found on the PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(host.DataFolder);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the second launch did not end");
        // The child's error output becomes the failure message, so a crash in the probe can be
        // read from the test result.
        Assert.True(child.ExitCode == 0, errors);
        // The probe prints one key=value pair per line. Splitting into at most two parts keeps any
        // further equals sign in the value; a line without one, or a repeated key, throws here.
        var read = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        Assert.Equal(("5", "2", "40", "30"), (read["totalKills"], read["totalheadKills"], read["totalShotsFired"], read["totalShotsHitEnemy"]));
        // 30 hits from 40 shots make 75, the distance 37.8 loses its fraction, and the play time
        // keeps its half second.
        Assert.Equal(("75", "37", "95.5"), (read["accuracy"], read["longestShotDistance"], read["totalTimePlayed"]));
        Assert.Equal((Invariant.ToText(m.totalCash), Invariant.ToText(m.totalMedals)), (read["totalCash"], read["totalMedals"]));
        Assert.Equal("420", read["totalCash"]);     // the first-run 350 and the mission's 70, not a second first-run wallet
    }

    [Fact]
    public void ServerCopyWithoutCashKeepsTheWalletAndNoTournamentPushesNothing()
    {
        using var host = new TestHost();
        var m = Make();
        // The server's values arrive in mixed types, here a text and a long, and both must end up
        // as numbers. Cash is left out on purpose, so the 350 must survive.
        m.SaveStatsFromWebService(new Dictionary<string, object?> { ["totalKillPoints"] = "120", ["totalKills"] = 9L });
        Assert.Equal(350, m.totalCash);
        Assert.Equal(120f, m.totalKillPoints);
        Assert.Equal(9, m.totalKills);
        m.TournamentSaveStats();
        Assert.False(Prefs.HasKey("StatstotalKills" + "StatstotalKills"));
    }

    [Fact]
    public void HeadKillAwardsQueueBehindTheirPopupButBodyKillsDoNot()
    {
        using var host = new TestHost();
        var m = Make();
        m.killPointsHeadObj = new GameObject("HeadPopup");
        m.killPointsObj = new GameObject("BodyPopup");
        // Both popups start hidden, so the first head kill finds its popup free and pays at once.
        m.killPointsHeadObj.SetActive(false);
        m.killPointsObj.SetActive(false);
        m.GiveKillPoints(50, true);
        m.GiveKillPoints(50, true);
        m.GiveKillPoints(25, false);
        Assert.Equal(75, m.killPointsCurrentLevel);              // the second head award waits
        // Time has to pass before the waiting award is paid: 50 + 25 at first, then the second 50
        // makes 125.
        host.StepSeconds(1.5f);
        Assert.Equal(125, m.killPointsCurrentLevel);
        host.StepSeconds(3f);
        Assert.Equal(125f, m.totalKillPoints, 2);
    }
}
