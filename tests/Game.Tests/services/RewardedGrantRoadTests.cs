/*
 * Drives the menu, a mission and the menu again, then asks for a rewarded video and counts what it
 * paid. Every mix of network, outcome and ladder state is tried, since a listener left over from
 * an earlier scene could pay a second time. Cash, the grant log line, the popup and the ladder
 * count are compared together. A separate test checks that a banner does not outlive the scene
 * that showed it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

/// <summary>A watched video pays once, whichever scenes the ad managers came and went with.</summary>
public class RewardedGrantRoadTests
{
    public enum Outcome { Watched, Closed, Failed }

    public enum Ladder { Absent, Open, Closed }

    /// <summary>
    /// Two networks, three outcomes and three ladder states give 18 rows.
    /// </summary>
    public static TheoryData<bool, Outcome, Ladder> Roads()
    {
        var d = new TheoryData<bool, Outcome, Ladder>();
        foreach (var video in new[] { false, true })
            foreach (var outcome in Enum.GetValues<Outcome>())
                foreach (var ladder in Enum.GetValues<Ladder>())
                    d.Add(video, outcome, ladder);
        return d;
    }

    /// <summary>
    /// Loads a scene and runs five frames, so its managers are ready before a test uses them.
    /// </summary>
    private static void Open(TestHost host, string scene)
    {
        host.LoadScene(scene);
        host.Step(5);
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void OneGrantPerWatchedVideoAfterMenuMissionMenu(bool viaVideoNetwork, Outcome outcome, Ladder ladder)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // Refusing to fill here forces the request over to the video network.
        var mobile = new LocalMobileAdNetwork { fillRewarded = !viaVideoNetwork };
        var video = new LocalVideoAdNetwork();
        AdServices.Mobile = mobile;
        AdServices.Video = video;

        Open(host, FrontendScenes.Menu);
        // The first menu's ladder hooks onto the network's one rewarded object, then goes with its scene.
        if (ladder != Ladder.Absent) { GUIManager.Instance!.ShowRewards(); host.Step(2); GUIManager.Instance.BackFromRewardsGui(); }
        GameScenes.PrepareMission((int)AllMissions.k_Peochar_M2);
        Open(host, "PeocharScene2");
        Assert.NotNull(AdsManagerVQM.Instance);
        Open(host, FrontendScenes.Menu);
        if (ladder != Ladder.Absent) { GUIManager.Instance!.ShowRewards(); host.Step(2); }
        // Closed means opened and closed again in this second menu, unlike Absent, where no ladder
        // was ever opened.
        if (ladder == Ladder.Closed) GUIManager.Instance!.BackFromRewardsGui();

        var ads = AdsManagerVQM.Instance!;
        var stats = GameStatisticsManager.Instance!;
        int cash = stats.totalCash;
        Assert.True(ads.IncentiveVideoAvailable());
        // A failure has to be set before the request, while a closed video can only be skipped
        // once it is playing, one step later.
        if (outcome == Outcome.Failed)
        {
            if (viaVideoNetwork) video.nextOutcome = ShowResult.Failed;
            else mobile.nextOutcome = ShowResult.Failed;
        }
        ads.ShowRewardedAd(ads.RewardedVideoPlacements, AdRewardType.low_currency_cash, "", 0);
        host.Step();
        if (outcome == Outcome.Closed) AdStandIn.Skip();
        // Waits a second beyond the ad's length, so a late or repeated reward would still show up
        // in the checks.
        host.StepSeconds(mobile.adSeconds + 1f);

        Assert.False(AdStandIn.IsPlaying);
        int expected = outcome == Outcome.Watched ? cash + GameState.GetInstance().cashRewardAmount : cash;
        Assert.Equal(expected, stats.totalCash);
        // Counts grants directly: a second one would add a log line even if the cash total hid it.
        Assert.Equal(outcome == Outcome.Watched ? 1 : 0, host.LogLines.Count(l => l.text.StartsWith("ADMOB video Rewarded:", StringComparison.Ordinal)));
        Assert.Equal(outcome == Outcome.Watched, AdRewardPopup.Instance!.popUp!.activeSelf);
        // The request came from outside the ladder, so its count stays at 0 even while the ladder
        // is open.
        Assert.Equal(0, Prefs.GetInt(WatchVideoRewardsManager.WatchedKey, 0));
    }

    [Fact]
    public void AMenuBannerLeavesWithItsScene()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Prefs.SetInt("MissionsCompleted", 1);
        Open(host, FrontendScenes.Menu);
        AdsManagerVQM.Instance!.ShowBanner();
        // Confirms that the banner is up first; otherwise the empty list at the end would prove
        // nothing.
        Assert.Contains(AdStandIn.Banners, b => b.position == AdPosition.Top);
        // A scene without an ad manager of its own, which could otherwise hide the same unit.
        Open(host, DemoScene.Name);
        Assert.Empty(AdStandIn.Banners);
    }
}
