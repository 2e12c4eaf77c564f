/*
 * Runs the ad manager in each of its modes against local ad networks and checks which ads appear.
 * The main test sets preferences, networks and mode before the manager wakes, then goes through
 * banners, interstitials, zone videos and rewarded videos in turn. Shown ads are counted from the
 * host's log, which keeps growing, and each full-screen ad is skipped before the next is asked
 * for. The last test covers the opening and closing of the test menu.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.AdsManagerVQM;

namespace Vanguard.Game.Tests.Services;

/// <summary>The ad modes against a player with and without a completed mission.</summary>
public class AdModeTests
{
    /// <summary>
    /// Pairs every mode of the enum with 0 and 1 completed missions, so a newly added mode is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<AdSettings, int> Modes()
    {
        var d = new TheoryData<AdSettings, int>();
        foreach (var mode in Enum.GetValues<AdSettings>())
            foreach (var done in new[] { 0, 1 })
                d.Add(mode, done);
        return d;
    }

    /// <summary>
    /// Counts from the start of the host's log, so a later check has to subtract what earlier calls
    /// have shown.
    /// </summary>
    private static int Shows(TestHost host, string what)
        => host.LogLines.Count(l => l.text.StartsWith("Ad stand-in: showing \"" + what, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeGatesItsAds(AdSettings mode, int missionsCompleted)
    {
        using var host = new TestHost();
        Prefs.SetInt("MissionsCompleted", missionsCompleted);
        Prefs.SetString(BRWGameDataReader.CacheKey, "{\"AdConfigurations_KDQ\":{\"RewardedAdPriority\":[\"admob\"]}}");
        new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        var mobile = new LocalMobileAdNetwork();
        var video = new LocalVideoAdNetwork();
        AdServices.Mobile = mobile;
        AdServices.Video = video;
        new GameObject("Managers").AddComponent<GameStatisticsManager>();
        var go = new GameObject("AdsManager");
        // Kept inactive while the component is added, so that its start-up code runs only after
        // the mode has been set.
        go.SetActive(false);
        var ads = go.AddComponent<AdsManagerVQM>();
        ads.adSettings = mode;
        go.SetActive(true);
        host.Step(3);
        bool all = mode == AdSettings.allAds;

        // Banners: made and shown only with every ad on and a mission behind the player.
        ads.ShowBanner();
        ads.ShowBannerDouble();
        Assert.Equal(all && missionsCompleted > 0 ? 2 : 0, AdStandIn.Banners.Count);
        ads.HideBanner();
        Assert.Empty(AdStandIn.Banners);
        // Hiding takes the banners off the screen but keeps the view objects, which exist in the
        // all-ads mode even with no mission completed.
        Assert.Equal(all, ads.bannerView is not null && ads.bannerViewDoubleLeft is not null);

        // Units: requested only with every ad on; the interstitial shows whatever is ready.
        Assert.Equal(all, ads.interstitial is not null && ads.interstitialStatic is not null);
        ads.ShowAd(ads.Game_Win);
        host.Step();
        Assert.Equal(all ? 1 : 0, Shows(host, "Interstitial"));
        // In the other modes no interstitial was requested, so the call falls through to the video
        // zone, even with ads off.
        Assert.Equal(all ? 0 : 1, Shows(host, "Video zone video"));
        // Ends the playing ad, so that it cannot block or be mistaken for the next one.
        AdStandIn.Skip();
        host.Step(2);

        // The zone calls.
        Assert.Equal(mode != AdSettings.noAds, ads.UnityAdAvailable(VideoZone));
        ads.UnityShowAd(VideoZone);
        host.Step();
        // Outside the all-ads mode one zone video is already in the log from ShowAd. In unityOnly
        // that makes 2 - 1 = 1, and with no ads 1 - 1 = 0.
        Assert.Equal(mode is AdSettings.unityOnly or AdSettings.allAds ? 1 : 0, Shows(host, "Video zone video") - (all ? 0 : 1));
        AdStandIn.Skip();
        host.Step(2);

        // Rewarded: readiness is the networks' answer; only the no-ads mode shows nothing.
        Assert.True(ads.IncentiveVideoAvailable());
        ads.ShowRewardedAd(ads.RewardedVideoPlacements, GameState.AdRewardType.none, "", 0);
        host.Step();
        Assert.Equal(mode != AdSettings.noAds, AdStandIn.IsPlaying);
    }

    [Fact]
    public void TheTestMenuIsTheFirstCanvasUnderTheManager()
    {
        using var host = new TestHost();
        var go = new GameObject("AdsManager");
        go.SetActive(false);
        var ads = go.AddComponent<AdsManagerVQM>();
        // The menu is built while the manager is inactive, so it is already a child when the
        // start-up code looks for a canvas.
        AdTestMenu.Build(ads);
        ads.showMenu = true;
        go.SetActive(true);
        host.Step();
        // Passing true includes inactive objects, so the menu is found even if it is hidden and
        // the next check can report that.
        var menu = go.GetComponentInChildren<Canvas>(true)!.gameObject;
        Assert.True(menu.activeSelf);
        ads.HideTestMenu();
        Assert.False(menu.activeSelf);
        ads.ShowTestMenu();
        Assert.True(menu.activeSelf);
    }
}
