/*
 * Covers WatchVideoRewardsManager, which pays one ladder step per watched video and stores its
 * place in three Prefs keys: the ladder index, the videos watched on it, and a text flag telling
 * whether the fixed ladders are finished. Screen builds the rewards screen and lets a test swap
 * the ladders before it is activated, since the stored place is read on opening. Most tests then
 * call GiveReward directly. The last two load the menu and go through the ad networks, to check
 * that a video pays once and only for whoever asked for it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.WatchVideoRewardsManager;

namespace Vanguard.Game.Tests.Services;

public class RewardLadderTests
{
    /// <summary>
    /// Runs setUp before activation, because ladders changed afterwards would miss the opening read
    /// of the saved keys. The step that follows lets the screen finish its first frame.
    /// </summary>
    private static WatchVideoRewardsManager Screen(TestHost host, Action<WatchVideoRewardsManager>? setUp = null)
    {
        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var m = MenuAdScreens.BuildRewardsScreen(canvas.transform, null);
        setUp?.Invoke(m);
        m.gameObject.SetActive(true);
        host.Step();
        return m;
    }

    /// <summary>
    /// Makes step i pay i units under the heading name plus i, so Ladder A has A1 to A5 paying 1 to
    /// 5. A heading or an amount therefore identifies the step that was used.
    /// </summary>
    private static RewardRefillData Ladder(string name, int steps, RewardsEnum reward = RewardsEnum.Medals)
        => new() { Name = name, rewardButtonDetails = Enumerable.Range(1, steps).Select(i => new RewardButtonDetails { RewardType = reward, Amount = i, HeadingText = name + i }).ToList() };

    /// <summary>
    /// Stands in for finished videos by calling the reward directly, with no ad network involved.
    /// </summary>
    private static void Watch(WatchVideoRewardsManager m, int videos)
    {
        for (int i = 0; i < videos; i++) m.GiveReward();
    }

    [Fact]
    public void AFreshInstallationStartsAtTheFirstStepOfTheFirstFixedLadder()
    {
        using var host = new TestHost();
        var m = Screen(host);
        // The -1 defaults tell a stored zero from a key that was never written, so opening the
        // screen must save the starting place.
        Assert.Equal((0, 0, "False"), (Prefs.GetInt(RefillKey, -1), Prefs.GetInt(WatchedKey, -1), Prefs.GetString(ListCompleteKey)));
        Assert.Equal(("00", "0/5"), (m.VideosWatchedCountText!.text, m.VideosAdsLeftCountText!.text));
        Assert.Same(m.RewardRefills, m.CurrentRewardRefill);
        var first = m.RewardRefills[0].rewardButtonDetails[0];
        Assert.Equal((first.RewardType, first.Amount), (m.currentReward, m.CurrentRewardAmountToBeGiven));
        Assert.True(m.rewardButtonsData[0].RewardSubButton!.interactable);
        // Only the current step can be pressed, which keeps the ladder in order.
        Assert.All(m.rewardButtonsData.Skip(1), b => Assert.False(b.RewardSubButton!.interactable));
        Assert.All(m.rewardButtonsData, b => Assert.False(b.TickGameobject!.activeSelf));
    }

    [Fact]
    public void TheLastFixedLadderHandsOverToTheRepeatingOnesWhichCycle()
    {
        using var host = new TestHost();
        // C has six steps on purpose: a ladder longer than the five buttons is accepted, but only
        // its first five count.
        var m = Screen(host, s => { s.RandomRewardRefills.Clear(); s.RandomRewardRefills.AddRange(new[] { Ladder("A", 5), Ladder("B", 5), Ladder("C", 6) }); });
        int fixedLadders = m.RewardRefills.Count;
        // Stops one video before the end of the last fixed ladder. With three ladders that would
        // be 5 * 2 + 4 = 14 videos, giving index 2 and 4 watched.
        Watch(m, Steps * (fixedLadders - 1) + 4);
        Assert.Equal((fixedLadders - 1, 4), (Prefs.GetInt(RefillKey), Prefs.GetInt(WatchedKey)));
        Assert.Equal(("04", "4/5"), (m.VideosWatchedCountText!.text, m.VideosAdsLeftCountText!.text));

        // The final video sets the flag and zeroes both numbers, because the index now refers to
        // the other list.
        Watch(m, 1);
        Assert.Equal(("True", 0, 0), (Prefs.GetString(ListCompleteKey), Prefs.GetInt(RefillKey), Prefs.GetInt(WatchedKey)));
        Assert.True(m.RewardHasbeenGivenGO!.activeSelf);
        Assert.Equal("A1", m.rewardButtonsData[0].Heading!.text);

        var order = new List<int>();
        // Starting at ladder 0, each full ladder moves the index on by one, and 2 is followed by
        // 0. C also gives way after five videos.
        for (int i = 0; i < 4; i++) { Watch(m, Steps); order.Add(Prefs.GetInt(RefillKey)); }
        Assert.Equal(new[] { 1, 2, 0, 1 }, order);
    }

    /// <summary>
    /// With two fixed ladders, index 7 gives 7 % 2 = 1, which is Y, and 9 watched is held at step
    /// 4, hence Y5. In C# -3 % 2 is -1, so a negative index needs a correction to land on 1 as
    /// well.
    /// </summary>
    public static TheoryData<int, int, string, int, string> BadKeys() => new()
    {
        // refill index, videos watched, list flag -> step used, heading shown on the current step
        { 7, 9, "False", 4, "Y5" },       // index wraps into the fixed list, step held at the last
        { -3, -2, "False", 0, "Y1" },      // negative index wraps, step held at the first
        { 0, 2, "garbled", 2, "X3" },      // an unknown flag keeps the fixed list
        { 5, 1, "True", 1, "B2" },         // the repeating list: the short ladder is passed over
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void SavedLadderKeysNeverPointOutsideTheLists(int refill, int watched, string flag, int step, string heading)
    {
        using var host = new TestHost();
        Prefs.SetInt(RefillKey, refill);
        Prefs.SetInt(WatchedKey, watched);
        Prefs.SetString(ListCompleteKey, flag);
        // The keys are saved first because opening the screen is what reads and corrects them.
        var m = Screen(host, s =>
        {
            s.RewardRefills.Clear(); s.RewardRefills.AddRange(new[] { Ladder("X", 5), Ladder("Y", 5) });
            s.RandomRewardRefills.Clear(); s.RandomRewardRefills.AddRange(new[] { Ladder("Short", 3), Ladder("A", 5), Ladder("B", 5) });
        });
        Assert.Equal(heading, m.rewardButtonsData[step].Heading!.text);
        Assert.True(m.rewardButtonsData[step].RewardSubButton!.interactable);
        int medals = Prefs.GetInt("StatstotalMedals", 0);
        m.GiveReward();
        // Step numbers start at 0 and amounts at 1, so step 4 must pay 5 medals. This ties the
        // payment to the step shown and not to the raw saved number.
        Assert.Equal(medals + step + 1, Prefs.GetInt("StatstotalMedals", 0));
    }

    [Fact]
    public void ARepeatingListOfShortLaddersFallsBackToTheFixedList()
    {
        using var host = new TestHost();
        Prefs.SetString(ListCompleteKey, "True");
        // The only repeating ladder has four steps, one too few to fill the screen, so no usable
        // one remains although the flag says True.
        var m = Screen(host, s => { s.RandomRewardRefills.Clear(); s.RandomRewardRefills.Add(Ladder("Short", 4)); });
        Assert.Equal(m.RewardRefills[0].rewardButtonDetails[0].HeadingText, m.rewardButtonsData[0].Heading!.text);
        Assert.NotEqual(RewardsEnum.None, m.currentReward);
    }

    [Fact]
    public void UpgradesRaiseTheNamedGunOnlyAndStopAtItsLastLevel()
    {
        using var host = new TestHost();
        int max = WeaponProperties.GetInstance().GetWeaponProperties("M4_3")!.maxUpgrades;
        // Puts one property at its limit beforehand, so a single upgrade shows both cases: Range
        // stays at max while Damage and Accuracy rise to 1.
        Prefs.SetInt("WeaponLevelM4_3k_Range", max);
        GrantWeapon(nameof(RewardsEnum.M4_3Upgrade2));
        Assert.Equal(max, Prefs.GetInt("WeaponLevelM4_3k_Range"));
        Assert.Equal(1, Prefs.GetInt("WeaponLevelM4_3k_Damage"));
        Assert.Equal(1, Prefs.GetInt("WeaponLevelM4_3k_Accuracy"));
        // M4 is the beginning of M4_3, so matching the reward name by prefix could raise the wrong
        // gun. Sniper and Sniper_1 below pose the same trap.
        Assert.Equal(0, Prefs.GetInt("WeaponLevelM4k_Damage"));

        GrantWeapon(nameof(RewardsEnum.Sniper_1));
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedSniper_1"));
        Assert.Equal(0, Prefs.GetInt("WeaponPurchasedSniper"));
    }

    [Theory]
    [InlineData(RewardsEnum.Gernade, "Grenades")]
    [InlineData(RewardsEnum.Armor, "HasArmor")]
    public void ItemStepsAddToTheSavedCounts(RewardsEnum reward, string key)
    {
        using var host = new TestHost();
        Prefs.SetInt(key, 3);
        var m = Screen(host, s => { s.RewardRefills.Clear(); s.RewardRefills.Add(Ladder("Items", 5, reward)); });
        m.GiveReward();
        // The first step pays 1 on top of the 3 already saved; overwriting the count would leave
        // 1.
        Assert.Equal(4, Prefs.GetInt(key));
        Assert.Equal(1, Prefs.GetInt(WatchedKey));
        Assert.True(m.rewardButtonsData[0].TickGameobject!.activeSelf);
    }

    [Fact]
    public void ARewardWhileTheScreenIsClosedGrantsNothingAndReopeningRestoresTheStep()
    {
        using var host = new TestHost();
        var m = Screen(host);
        var expected = m.currentReward;
        m.gameObject.SetActive(false);
        // With the screen inactive the call must change nothing, not even the watched count, or a
        // late reward would use up a step unseen.
        m.GiveReward();
        Assert.Equal(0, Prefs.GetInt(WatchedKey));
        m.gameObject.SetActive(true);
        Assert.Equal(expected, m.currentReward);
    }

    /// <summary>
    /// Installs both networks with the chosen ability to supply a video. Call it before loading the
    /// menu, so that the scene starts with these networks in place.
    /// </summary>
    private static (LocalMobileAdNetwork mobile, LocalVideoAdNetwork video) Networks(bool mobileFill, bool videoFill)
    {
        var mobile = new LocalMobileAdNetwork { fillRewarded = mobileFill };
        var video = new LocalVideoAdNetwork { fill = videoFill };
        AdServices.Mobile = mobile;
        AdServices.Video = video;
        return (mobile, video);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void InTheMenuOneWatchedVideoAdvancesTheLadderOnceAndPaysNothingElse(bool mobileFill, bool videoFill)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        var (mobile, video) = Networks(mobileFill, videoFill);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        gui.ShowRewards();
        host.Step(2);
        var m = gui.rewardsScreen!.GetComponent<WatchVideoRewardsManager>()!;
        var stats = GameStatisticsManager.Instance!;
        // Baselines are taken after the menu has loaded and before the video, so only the video
        // can account for a difference.
        int medals = stats.totalMedals, cash = stats.totalCash;
        var step = m.RewardRefills[0].rewardButtonDetails[0];

        host.PressButton("MenuCanvas/RewardsScreen/Step1/Watch");
        Assert.True(m.LoadingAdGO!.activeSelf);
        Assert.True(host.StepUntil(() => AdStandIn.IsPlaying, 4f));
        Assert.False(m.LoadingAdGO.activeSelf);
        // The video network is expected whenever it has a video, even if the mobile one has one
        // too, as in the third row.
        Assert.Equal(videoFill, host.Logged("showing \"Video zone rewardedVideo\""));
        host.StepUntil(() => !AdStandIn.IsPlaying, 5f);
        host.Step(2);

        Assert.Equal(1, Prefs.GetInt(WatchedKey));
        Assert.Equal(medals + step.Amount, stats.totalMedals);
        // The ladder has paid the step already, so the general ad reward and its popup must stay
        // out of it.
        Assert.Equal(cash, stats.totalCash);
        Assert.False(AdRewardPopup.Instance!.popUp!.activeSelf);
        Assert.Equal("01", m.VideosWatchedCountText!.text);
    }

    [Fact]
    public void AVideoAnotherScreenAskedForDoesNotPayTheOpenLadder()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        var (mobile, _) = Networks(true, false);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        gui.ShowRewards();
        host.Step(2);
        var ads = AdsManagerVQM.Instance!;
        int cash = GameStatisticsManager.Instance!.totalCash;
        // Presets the outcome, so the reward arrives within the two steps below and no playing
        // time has to be waited out.
        mobile.nextOutcome = ShowResult.Finished;

        // Asks for the video past the ladder's own button while the ladder is open. The cash must
        // be paid and the ladder must stay at 0.
        ads.ShowRewardedAd(ads.RewardedVideoPlacements, AdRewardType.low_currency_cash, "", 0);
        host.Step(2);

        Assert.Equal(0, Prefs.GetInt(WatchedKey));
        Assert.Equal(cash + GameState.GetInstance().cashRewardAmount, GameStatisticsManager.Instance!.totalCash);
    }
}
