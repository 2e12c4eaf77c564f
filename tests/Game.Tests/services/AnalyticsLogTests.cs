/*
 * Covers the analytics event file and the first-run timer. The file tests send events through
 * AnalyticsManager and read back what LocalAnalytics wrote in the host's data folder, or recorded
 * in Sent when writing fails. The timer tests add a TimeEvents component and raise pause and quit
 * through the engine. Their outcome depends on the "firstTimeLoaded" preference: the timer must be
 * created before GameStatisticsManager writes it, or it measures nothing.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Services;

public class AnalyticsLogTests
{
    private static string LogFile(TestHost host) => Path.Combine(host.DataFolder, LocalAnalytics.FileName);

    [Fact]
    public void EveryEventIsOneJsonObjectALineInTheDataFolder()
    {
        using var host = new TestHost();
        var a = AnalyticsManager.GetInstance();
        a.WatchAd(GameState.AdRewardType.ammo_refill);
        a.MissionCompleteTime(31);

        var lines = File.ReadAllLines(LogFile(host));
        var events = lines.Select(l => Assert.IsType<Dictionary<string, object?>>(Json.Parse(l))).ToList();
        // Getting the manager sends appLaunch by itself, so it comes first and the two explicit
        // calls land at indexes 1 and 2.
        Assert.Equal(new[] { "appLaunch", "Watch_ad" }, events.Take(2).Select(e => e["event"]));
        Assert.Equal("ammo_refill", ((Dictionary<string, object?>)events[1]["parameters"]!)["Reward Type"]);
        Assert.Equal("[31-60]", ((Dictionary<string, object?>)events[2]["parameters"]!)["Elapsed time"]);
        Assert.All(events, e => Assert.True(DateTime.TryParse((string)e["time"]!, Invariant.Culture, System.Globalization.DateTimeStyles.RoundtripKind, out _)));
    }

    [Fact]
    public void TheLogTurnsOverPastOneMebibyte()
    {
        using var host = new TestHost();
        // The filler plus its newline is one byte over the limit, so the next write has to move
        // the old file aside first.
        File.WriteAllText(LogFile(host), new string('x', (int)LocalAnalytics.RotateBytes) + "\n");
        AnalyticsManager.GetInstance().TutoriaSkipped();
        Assert.True(new FileInfo(Path.Combine(host.DataFolder, LocalAnalytics.RotatedName)).Length > LocalAnalytics.RotateBytes);
        // The new file holds appLaunch and the skipped tutorial. A turnover between those two
        // events would leave just one line.
        Assert.Equal(2, File.ReadAllLines(LogFile(host)).Length);
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndTheEventsStillGoOut()
    {
        using var host = new TestHost();
        // The parent folders do not exist, so writing to this path fails.
        var blocked = new LocalAnalytics { path = Path.Combine(host.DataFolder, "no-such-folder", "x", LocalAnalytics.FileName) };
        Analytics.Service = blocked;
        var a = AnalyticsManager.GetInstance();
        a.TutoriaSkipped();
        a.TutoriaSkipped();
        Assert.Equal(1, host.LogLines.Count(l => l.text.StartsWith("Analytics events cannot be written", StringComparison.Ordinal)));
        // Sent counts appLaunch and both skips: a failed write must not drop events, and only the
        // first failure is logged.
        Assert.Equal(3, blocked.Sent.Count);
    }

    private static TimeEvents FirstRunTimer() => new GameObject("TimeEvents").AddComponent<TimeEvents>();

    [Fact]
    public void AFreshFirstRunReportsOnceAtTheFirstPauseAndNeverAgain()
    {
        using var host = new TestHost();
        var sent = new LocalAnalytics();
        Analytics.Service = sent;
        var timer = FirstRunTimer();
        new GameObject("Managers").AddComponent<GameStatisticsManager>();   // writes "firstTimeLoaded"
        Assert.Same(timer, TimeEvents.instance);
        // Four missions with two distinct numbers, 2 and 5, which gives the counts of 4 and 2
        // checked below.
        foreach (var m in new[] { 2, 2, 2, 5 }) timer.AddMissionNum(m);
        host.StepSeconds(500f, 0.25f);

        // Resuming must not trigger the report; only going into a pause does. The later pauses and
        // the quit then check that it is not sent twice.
        EngineLoop.ApplicationPause(false);
        Assert.DoesNotContain(sent.Sent, e => e.name.StartsWith("First Session", StringComparison.Ordinal));
        EngineLoop.ApplicationPause(true);
        EngineLoop.ApplicationPause(false);
        EngineLoop.ApplicationPause(true);
        Application.Quit();

        var report = sent.Sent.Where(e => e.name is "First Session - Time Played" or "Missions Played" or "Unique Missions Played").ToList();
        Assert.Equal(3, report.Count);
        Assert.Equal("[401-550]", report[0].parameters["Time Duration"]);
        Assert.Equal(4, report[1].parameters["Mission Count"]);
        Assert.Equal(2, report[2].parameters["Unique Missions"]);
    }

    [Fact]
    public void LaterLaunchesMeasureNothing()
    {
        using var host = new TestHost();
        // Must be set before the timer is created, because the timer checks it on start-up and
        // leaves instance null.
        Prefs.SetInt("firstTimeLoaded", 1);
        var sent = new LocalAnalytics();
        Analytics.Service = sent;
        var timer = FirstRunTimer();
        Assert.Null(TimeEvents.instance);
        Assert.True(host.Logged("Already firstTimeLoaded"));
        EngineLoop.ApplicationPause(true);
        Application.Quit();
        Assert.DoesNotContain(sent.Sent, e => e.name == "Missions Played");
    }

    /// <summary>
    /// Fractions are dropped by the cast, so 1200.9 still counts as 1200 and stays in [901-1200],
    /// while 1201 goes over. Five seconds lands in the lowest bucket although its label starts at
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(5f, "[10-30]")]
    [InlineData(500f, "[401-550]")]
    [InlineData(551f, "[551-700]")]
    [InlineData(1200.9f, "[901-1200]")]
    [InlineData(1201f, "1200+")]
    public void FirstRunBuckets(float seconds, string bucket) => Assert.Equal(bucket, TimeEvents.TimeBucket((int)seconds));

    [Fact]
    public void TheSplashMakesTheTimerBeforeTheFirstRunIsMarked()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Splash);
        host.Step();
        // Both checks can hold together only if the timer came first, since a timer created after
        // the mark would have left instance null.
        Assert.NotNull(TimeEvents.instance);
        Assert.Equal(1, Prefs.GetInt("firstTimeLoaded", 0));
    }
}
