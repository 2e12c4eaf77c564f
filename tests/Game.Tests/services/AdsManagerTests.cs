using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

public class AdsManagerTests
{
    private sealed class Scene
    {
        public required AdsManagerVQM Ads;
        public required LocalMobileAdNetwork Mobile;
        public required LocalVideoAdNetwork Video;
        public required GameStatisticsManager Stats;
        public required LocalAnalytics Analytics;
    }

    /// <summary>
    /// Builds the smallest scene in which ads work: fake services first, then the economy reader,
    /// the stats manager and last the ads manager. The flags decide what each network can fill.
    /// With the defaults everything is ready and only "admob" is on the rewarded priority list.
    /// </summary>
    private static Scene MakeScene(TestHost host, string priority = "[\"admob\"]", bool mobileRewarded = true,
        bool interstitials = true, bool video = true, AdsManagerVQM.AdSettings mode = AdsManagerVQM.AdSettings.allAds)
    {
        var analytics = new LocalAnalytics();
        Analytics.Service = analytics;
        // The priority argument is spliced in as raw JSON, so it must itself be array text such as
        // ["facebook","admob"]. The cache has to be written before the reader is added, because
        // the reader takes its table from there when it starts.
        Prefs.SetString(BRWGameDataReader.CacheKey, "{\"AdConfigurations_KDQ\":{\"RewardedAdPriority\":" + priority + "}}");
        new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        var mobile = new LocalMobileAdNetwork { fillRewarded = mobileRewarded, fillInterstitials = interstitials };
        var videoNet = new LocalVideoAdNetwork { fill = video };
        AdServices.Mobile = mobile;
        AdServices.Video = videoNet;
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        var go = new GameObject("AdsManager");
        // Keeping the object inactive holds back the manager's start-up until adSettings is set;
        // otherwise it would wake in its default mode.
        go.SetActive(false);
        var ads = go.AddComponent<AdsManagerVQM>();
        ads.adSettings = mode;
        go.SetActive(true);
        host.Step(3);   // start-up requests, then the networks' loads
        return new Scene { Ads = ads, Mobile = mobile, Video = videoNet, Stats = stats, Analytics = analytics };
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RewardedVideoGrantsOnlyWhenWatchedToTheEnd(bool viaVideoNetwork, bool skip)
    {
        using var host = new TestHost();
        // The priority list stays at "admob" in both variants. Leaving the mobile network without
        // a rewarded video is what pushes the request over to the video network, so availability
        // must still be true.
        var s = MakeScene(host, mobileRewarded: !viaVideoNetwork);
        int cashBefore = s.Stats.totalCash;
        Assert.True(s.Ads.IncentiveVideoAvailable());

        // A paused game: the video runs on real time all the same.
        Time.timeScale = 0f;
        s.Ads.ShowRewardedAd(s.Ads.RewardedVideoPlacements, AdRewardType.low_currency_cash, "", 0);
        host.Step();
        Assert.True(AdStandIn.IsPlaying);
        Assert.Equal(cashBefore, s.Stats.totalCash);
        // The watch event is already sent while the video plays, before it is known whether the
        // player will finish it.
        Assert.Contains(s.Analytics.Sent, e => e.name == "Watch_ad" && (string)e.parameters["Reward Type"] == "low_currency_cash");

        // One second in, the video is still short of its end, so nothing may have been paid yet.
        host.StepSeconds(1f);
        Assert.Equal(cashBefore, s.Stats.totalCash);
        // Escape closes the video early; otherwise it runs its full length. The four further
        // seconds apply to both paths, so a skipped video also gets time in which a wrong payment
        // would show up.
        if (skip) host.Tap(KeyCode.Escape);
        else host.StepSeconds(s.Mobile.adSeconds);
        host.StepSeconds(4f);

        Assert.False(AdStandIn.IsPlaying);
        int expected = skip ? cashBefore : cashBefore + GameState.GetInstance().cashRewardAmount;
        Assert.Equal(expected, s.Stats.totalCash);
        // The stored total must agree with the one in memory, so a payment has to be saved as well
        // as added.
        Assert.Equal(expected, Prefs.GetInt("StatstotalCash"));
    }

    [Fact]
    public void ARewardedVideoForNothingIsNotReportedAndGrantsNothing()
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        int cash = s.Stats.totalCash, medals = s.Stats.totalMedals;
        // An amount of 5 is passed along with the reward type none, so unchanged totals show that
        // the type decides and the amount alone pays nothing.
        s.Ads.ShowRewardedAd(s.Ads.RewardedVideoPlacements, AdRewardType.none, "", 5);
        host.StepSeconds(s.Mobile.adSeconds + 1f);
        // This log line shows that the video got as far as its reward step. Without it, the
        // unchanged totals could simply mean that no ad ran.
        Assert.True(host.Logged("ADMOB video Rewarded: none"));
        Assert.DoesNotContain(s.Analytics.Sent, e => e.name == "Watch_ad");
        Assert.Equal((cash, medals), (s.Stats.totalCash, s.Stats.totalMedals));
    }

    [Fact]
    public void NoAdsModeShowsNoRewardedVideo()
    {
        using var host = new TestHost();
        var s = MakeScene(host, mode: AdsManagerVQM.AdSettings.noAds);
        Assert.True(s.Ads.IncentiveVideoAvailable());   // readiness is the networks' answer
        // The mode is enforced when showing, not when asking for availability, so a caller that
        // only checks availability can still end up with no video.
        s.Ads.ShowRewardedAd(s.Ads.RewardedVideoPlacements, AdRewardType.low_currency_medals, "", 0);
        host.Step();
        Assert.False(AdStandIn.IsPlaying);
    }

    /// <summary>
    /// The row with "facebook" before "admob" shows an unusable entry being passed over and the
    /// next one tried; "facebook" alone gives false even with both networks ready. That same row
    /// has no mobile video, so "admob" is satisfied by the video network. The last row has
    /// connection and preference but nothing loaded.
    /// </summary>
    [Theory]
    [InlineData("[\"admob\"]", NetworkReachability.ReachableViaLocalAreaNetwork, true, false, true)]
    [InlineData("[\"unity\"]", NetworkReachability.ReachableViaCarrierDataNetwork, false, true, true)]
    [InlineData("[\"facebook\",\"admob\"]", NetworkReachability.ReachableViaLocalAreaNetwork, false, true, true)]
    [InlineData("[]", NetworkReachability.ReachableViaLocalAreaNetwork, true, true, false)]
    [InlineData("[\"facebook\"]", NetworkReachability.ReachableViaLocalAreaNetwork, true, true, false)]
    [InlineData("[\"admob\"]", NetworkReachability.NotReachable, true, true, false)]
    [InlineData("[\"admob\"]", NetworkReachability.ReachableViaLocalAreaNetwork, false, false, false)]
    public void RewardedAvailabilityNeedsAConnectionAPreferredNetworkAndAReadyVideo(
        string priority, NetworkReachability reach, bool mobileReady, bool videoReady, bool expected)
    {
        using var host = new TestHost();
        var s = MakeScene(host, priority, mobileRewarded: mobileReady, video: videoReady);
        // Set after MakeScene has stepped through the loads, so in the NotReachable row both
        // videos are ready and the connection alone makes the answer false.
        Application.internetReachability = reach;
        Assert.Equal(expected, s.Ads.IncentiveVideoAvailable());
        // A skipped network name leaves a log trace, but only when there is a connection.
        if (priority.Contains("facebook", StringComparison.Ordinal) && reach != NetworkReachability.NotReachable)
            Assert.True(host.Logged("AdN:facebook"));
    }

    /// <summary>
    /// The unit is used only in allAds mode and only if it filled. In the rewardedOnly and noAds
    /// rows the unit could fill, yet the video zone is shown instead. With neither ready, nothing
    /// appears and LevelClear still writes its log line.
    /// </summary>
    [Theory]
    [InlineData(AdsManagerVQM.AdSettings.allAds, true, true, "Interstitial vanguard-interstitial")]
    [InlineData(AdsManagerVQM.AdSettings.allAds, false, true, "Video zone video")]
    [InlineData(AdsManagerVQM.AdSettings.allAds, false, false, "")]
    [InlineData(AdsManagerVQM.AdSettings.rewardedOnly, true, true, "Video zone video")]
    [InlineData(AdsManagerVQM.AdSettings.noAds, true, true, "Video zone video")]
    public void InterstitialPrefersTheLoadedUnitThenTheVideoZone(AdsManagerVQM.AdSettings mode, bool unitFills, bool zoneReady, string shown)
    {
        using var host = new TestHost();
        var s = MakeScene(host, interstitials: unitFills, video: zoneReady, mode: mode);
        s.Ads.LevelClear();
        host.Step();
        var shows = host.LogLines.Where(l => l.text.StartsWith("Ad stand-in: showing", StringComparison.Ordinal)).ToList();
        if (shown.Length == 0) Assert.Empty(shows);
        else Assert.Contains("\"" + shown + "\"", Assert.Single(shows).text);
        Assert.True(host.Logged("AD-LevelClear"));
    }

    [Fact]
    public void AfterTheVideoNetworkShowsTheInterstitialUnitIsGoneForTheScene()
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        Assert.True(s.Ads.UnityAdAvailable("video"));
        s.Ads.UnityShowAd("video");
        // The extra half second lets the video close before the unit is checked and before the
        // next ad is asked for.
        host.StepSeconds(s.Video.adSeconds + 0.5f);
        Assert.Null(s.Ads.interstitial);

        s.Ads.LevelFailed();
        host.Step();
        // One showing comes from the direct UnityShowAd call and the second from LevelFailed,
        // which has to fall back to the zone because the interstitial is now null, although the
        // mobile network could fill it.
        Assert.Equal(2, host.LogLines.Count(l => l.text.Contains("showing \"Video zone video\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void BannersNeedAllAdsAndACompletedMission()
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        // With zero completed missions the call does nothing; one is enough to allow the banner.
        // The count is read on each call, so the same manager changes its answer without a
        // restart.
        Prefs.SetInt("MissionsCompleted", 0);
        s.Ads.ShowBannerDouble();
        Assert.False(host.Logged("Banner stand-in vanguard-banner-left shown"));

        Prefs.SetInt("MissionsCompleted", 1);
        s.Ads.ShowBannerDouble();
        Assert.True(host.Logged("Banner stand-in vanguard-banner-left shown at Top"));
        // Despite the method's name, only the left banner appears.
        Assert.False(host.Logged("Banner stand-in vanguard-banner-right shown"));
        s.Ads.HideBanner();
        // Hiding is logged with a position of (0, 1000), so the wording and the coordinates are
        // both part of what is checked.
        Assert.True(host.Logged("Banner stand-in vanguard-banner-left hidden at (0, 1000)"));
    }

    [Fact]
    public void ExtraCashIsAShareOfTheMissionsSuccessCash()
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        var popup = new GameObject("Popup").AddComponent<AdRewardPopup>();
        // Level 2 picks the second entry, so currentLevel counts from one here. Half of 1000 gives
        // the 500 expected below; the first entry would give 150.
        s.Stats.missionCashOnSuccess = new[] { 300, 1000 };
        Prefs.SetInt("currentLevel", 2);
        int cash = s.Stats.totalCash;

        // Sets by hand the reward type that SetReward pays out, so the payment is tested without
        // playing a video.
        s.Ads.lastIncentive = AdRewardType.additional_cash;
        s.Ads.SetReward();

        Assert.Equal(cash + 500, s.Stats.totalCash);
        Assert.Equal(500, s.Ads.cashAmountReward);
        Assert.Equal("Cash +500", popup.rewardText);
    }

    /// <summary>
    /// Stands in for the countdown. Game code cannot refer to this private type, so the call has to
    /// arrive by method name on the object that also holds HostageManager. Renaming the method or
    /// changing its int parameter would stop it from being reached.
    /// </summary>
    private sealed class TimerProbe : Behaviour
    {
        public int added;
        public void IncreaseHostageTime(int timeToadd) => added += timeToadd;
    }

    /// <summary>
    /// With the countdown running, 15 seconds are added, the watched flag is set and the popup
    /// reports it. Without it all three stay untouched, so the player is not told of a reward that
    /// had no effect.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeRewardNeedsARunningCountdown(bool hostagesActive)
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        var popup = new GameObject("Popup").AddComponent<AdRewardPopup>();
        var hostages = new GameObject("HostageManager");
        hostages.AddComponent<HostageManager>().activeInScene = hostagesActive;
        var probe = hostages.AddComponent<TimerProbe>();

        s.Ads.lastIncentive = AdRewardType.timer_refill;
        s.Ads.SetReward();

        Assert.Equal(hostagesActive ? 15 : 0, probe.added);
        Assert.Equal(hostagesActive, AdButton.timerAdWatched);
        Assert.Equal(hostagesActive ? "Time +15" : "", popup.rewardText);
    }

    [Fact]
    public void HealthRewardIsAShareOfTheMissionsPlayerHealthAndPausesTheMissionUntilHidden()
    {
        using var host = new TestHost();
        var s = MakeScene(host);
        var mission = MissionDetails.GetInstance().missionsList[0];
        mission.playerHealth = 200;
        // Makes the first mission current, so that the health share is worked out from the 200 set
        // on it.
        GameState.GetInstance().currentMission = mission.enumValue;
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<FPSPlayer>();
        player.maximumHitPoints = 200f;
        player.hitPoints = 100f;
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        var popupObject = new GameObject("RewardPanel");
        // The panel starts hidden, so finding it active later shows that the reward opened it.
        popupObject.SetActive(false);
        var popup = new GameObject("Popup").AddComponent<AdRewardPopup>();
        popup.popUp = popupObject;

        s.Ads.ShowRewardedAd(s.Ads.RewardedVideoPlacements, AdRewardType.hp_refill, "", 25);
        // The amount is a percentage: 25% of the mission's 200 health is 50 points. It is worked
        // out when the ad is requested, before the video has played.
        Assert.Equal(50, s.Ads.hpAmountReward);
        host.StepSeconds(s.Mobile.adSeconds + 0.5f);

        // 100 points plus 50 gives 150, below the maximum of 200, so no cap is involved. The popup
        // shows the percentage rather than the points.
        Assert.Equal(150f, player.hitPoints);
        Assert.Equal("Health +25%", popup.rewardText);
        Assert.True(popupObject.activeSelf);
        // The mission is held by the time scale alone, since the HUD state remains GAME. HidePopup
        // must set the scale back to 1 or play would stay frozen.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);

        popup.HidePopup();
        Assert.False(popupObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The first row gives 10 + 25 = 35 in stock and fills the clip from 5 to 30 without taking
    /// those rounds from the stock. In the second, 90 + 25 = 115 is cut to the maximum of 100. The
    /// last two start with a full stock, which stays at 100 whether or not the clip needs filling.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 5, 30, 25, 35, 30)]
    [InlineData(90, 100, 30, 30, 25, 100, 30)]
    [InlineData(100, 100, 10, 30, 25, 100, 30)]
    [InlineData(100, 100, 30, 30, 25, 100, 30)]
    public void AmmoRewardFillsTheClipAndTopsUpTheStock(int ammo, int max, int left, int perClip, int add, int expectedAmmo, int expectedLeft)
    {
        using var host = new TestHost();
        var gun = new GameObject("Gun").AddComponent<WeaponBehavior>();
        gun.ammo = ammo; gun.maxAmmo = max; gun.bulletsLeft = left; gun.bulletsPerClip = perClip;
        AdsManagerVQM.AddAmmo(gun, add);
        Assert.Equal((expectedAmmo, expectedLeft), (gun.ammo, gun.bulletsLeft));
    }

    /// <summary>
    /// These are exact display strings, so any change of wording must be made here too.
    /// mission_unlock comes out as its enum name, while the other rows have wording of their own.
    /// </summary>
    [Theory]
    [InlineData(AdRewardType.autofire_enable, 1, "Sutofire +1")]
    [InlineData(AdRewardType.mission_unlock, 1, "mission_unlock +1")]
    [InlineData(AdRewardType.IAP_cash, 500, "Cash +500")]
    [InlineData(AdRewardType.low_currency_medals, 2, "Medals +2")]
    [InlineData(AdRewardType.timer_refill, 15, "Time +15")]
    [InlineData(AdRewardType.armor_equip, 2, "Armor +2")]
    public void PopupTextNamesTheReward(AdRewardType type, int amount, string text)
    {
        using var host = new TestHost();
        var popup = new GameObject("Popup").AddComponent<AdRewardPopup>();
        Assert.Equal(text, popup.TypeAndAmount(type, amount));
    }
}
