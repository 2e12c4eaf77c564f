/*
 * Checks the achievements screen, from its sorting and text helpers up to presses on its buttons
 * in the menu. The Menu helper stores the kill counters, builds the menu, opens the screen and
 * returns the fixture, from which Screen takes the AchievementsUI. The tests then claim rewards
 * through the rows and compare the rows' look, the wallet, the stored keys and the manager's
 * unclaimed total. Loading the menu again replaces the screen, so rows taken earlier must not be
 * used after that.
 */
using Vanguard.Engine;
using Vanguard.Game.Achievements;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Shop;

/// <summary>The achievements screen: its order, its rows, and claims that pay exactly once.</summary>
public class AchievementsScreenTests
{
    private static Achievement A(float progress, string id) => new("k_totalKills", 10, "10") { progress = progress, id = id };

    [Fact]
    public void EqualProgressKeepsItsOrderUnlessASwapMovesIt()
    {
        using var host = new TestHost();
        // This list already runs from high to low, so nothing is swapped and the equal pair stays
        // as listed.
        var list = new List<Achievement> { A(0.5f, "a"), A(0.5f, "b"), A(0.2f, "c") };
        AchievementsUI.SortByProgress(list);
        Assert.Equal(new[] { "a", "b", "c" }, list.Select(x => x.id));
        // The higher third is swapped into the first place and sends "a" behind "b".
        list = new List<Achievement> { A(0.5f, "a"), A(0.5f, "b"), A(0.9f, "c") };
        // Only a strictly higher progress may cause a swap: once 0.9 and the first 0.5 have
        // changed places, "b" and "a" are equal and stay as they are.
        AchievementsUI.SortByProgress(list);
        Assert.Equal(new[] { "c", "b", "a" }, list.Select(x => x.id));
    }

    [Theory]
    [InlineData(7, "+ 07")]
    [InlineData(61, "+ 61")]
    [InlineData(10, "+ 10")]
    public void RewardsBelowTenShowALeadingZero(int reward, string shown) => Assert.Equal(shown, IndividualAchievement.RewardText(reward));

    /// <summary>
    /// The percentage is cut and not rounded, so 0.579 gives 57 and not 58. It has no ceiling
    /// either: 1.5 reads 150.
    /// </summary>
    [Theory]
    [InlineData(0.579f, "57 %")]
    [InlineData(0f, "0 %")]
    [InlineData(1.5f, "150 %")]
    public void ProgressShowsInWholePercentCutDown(float progress, string shown) => Assert.Equal(shown, IndividualAchievement.ProgressText(progress));

    /// <summary>
    /// At 1920 by 1080 the aspect ratio is 1.7778, which gives 1.7778 × 0.0727 + 0.13999, about
    /// 0.269 of the list's height.
    /// </summary>
    [Fact]
    public void OnAWideScreenEachRowLowersTheContentByAboutAQuarterOfTheList()
        => Assert.Equal(1.7778f * 0.0727f + 0.13999f, AchievementsUI.RowHeight(1920, 1080), 3);

    private static ShopFixture Menu(int kills, int heads = 0, bool withPopup = true)
    {
        // The counters have to be in the store before the menu is built, so that the achievements
        // are judged against them and not against zero.
        var f = new ShopFixture(beforeMenu: () =>
        {
            Prefs.SetInt("ACHIEVEMENT_DB_totalKills", kills);
            Prefs.SetInt("ACHIEVEMENT_DB_totalHeadKills", heads);
        });
        // DestroyImmediate removes the popup on the spot, not at the end of the frame, so the
        // screen opened next finds no instance.
        if (!withPopup && AdRewardPopup.Instance is { } popup) EngineObject.DestroyImmediate(popup.gameObject);
        f.Host.PressButton("MenuCanvas/MainMenu/Achievements");
        f.Host.Step();
        return f;
    }

    private static AchievementsUI Screen(ShopFixture f) => f.Gui.achievementsObj!.GetComponent<AchievementsUI>()!;

    [Fact]
    public void EveryAchievementHasARowTheClaimedOnesLast()
    {
        using var f = Menu(kills: 120, heads: 60);
        var claimed = AchievementsManager.GetInstance().allAchievements["k_totalHeadKills"][0];
        var ui = Screen(f);
        Assert.Equal(59, ui.allUIAchievements.Count);
        Assert.NotNull(Resources.Load<GameObject>("SingleAchievement"));
        // Claimed at the next menu visit, the best-advanced achievement moves to the end.
        ui.allUIAchievements.First(r => r.achievement == claimed).ClaimReward();
        f.Host.Step();
        f.Host.LoadScene(FrontendScenes.Menu);
        f.Host.Step(3);
        f.Host.PressButton("MenuCanvas/MainMenu/Achievements");
        f.Host.Step();
        ui = Screen(f);
        var rows = ui.allUIAchievements.Select(r => r.achievement!).ToList();
        // Compared by id, which stays the same even if the reload made new Achievement objects.
        Assert.Equal(claimed.id, rows[^1].id);
        Assert.True(rows[0].progress >= rows[1].progress);
        // A row has three looks that exclude each other. Claimed shows the tick and the completed
        // button and hides the reward, completed but unclaimed shows the claim button, and
        // unfinished shows the progress.
        var last = ui.allUIAchievements[^1];
        Assert.True(last.tickMark!.activeSelf);
        Assert.True(last.completedButton!.activeSelf);
        Assert.False(last.claimButton!.activeSelf);
        Assert.False(last.rewardValue!.gameObject.activeSelf);
        var open = ui.allUIAchievements.First(r => r.achievement!.completed == 0);
        Assert.True(open.progress!.activeSelf);
        Assert.False(open.claimButton!.activeSelf);
        var ready = ui.allUIAchievements.First(r => r.achievement!.completed == 1 && r.achievement.claimed == 0);
        Assert.True(ready.claimButton!.activeSelf);
        Assert.False(ready.progress!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoClaimsInOneSecondPayTheirExactSumWithOrWithoutThePopup(bool withPopup)
    {
        using var f = Menu(kills: 120, withPopup: withPopup);
        // Starting at 7 tells a claim that adds to the wallet from one that overwrites it.
        f.SetWallet(0, 7);
        var ui = Screen(f);
        // ToList fixes the two rows now. A lazy query would run again after the claims, when these
        // rows no longer pass the filter.
        var ready = ui.allUIAchievements.Where(r => r.achievement!.completed == 1 && r.achievement.claimed == 0).Take(2).ToList();
        Assert.Equal(2, ready.Count);
        int sum = ready.Sum(r => r.achievement!.reward);
        // Taken before either claim, so that the fall in this total can be set against the rise in
        // the wallet.
        int unclaimed = AchievementsManager.GetInstance().GetUnclaimedMedals();
        f.Host.PressButton(PathOf(ready[0].claimButton!));
        f.Host.StepSeconds(0.3f);
        f.Host.PressButton(PathOf(ready[1].claimButton!));
        // Paid at the claim, before the popup's animation ends.
        Assert.Equal(7 + sum, f.Medals);
        Assert.Equal(7 + sum, f.Stats.totalMedals);
        // Two seconds later the amount must be the same, so the end of the animation may not pay a
        // second time.
        f.Host.StepSeconds(2f);
        Assert.Equal(7 + sum, f.Medals);
        Assert.Equal(unclaimed - sum, AchievementsManager.GetInstance().GetUnclaimedMedals());
        Assert.All(ready, r => Assert.True(r.tickMark!.activeSelf));
        if (withPopup) Assert.NotNull(AdRewardPopup.Instance);
    }

    [Fact]
    public void AClaimIsOnDiskAtOnceAndASecondClaimPaysNothing()
    {
        using var f = Menu(kills: 30);
        f.SetWallet(0, 0);
        var row = Screen(f).allUIAchievements.First(r => r.achievement!.completed == 1);
        var a = row.achievement!;
        row.ClaimReward();
        // A quit right after the claim: the reopened store has both the flag and the medals.
        KeyValueStore.CloseCurrent();
        // The store was closed, so these reads open it again from disk; a value held only in
        // memory would be lost.
        Assert.Equal(1, Prefs.GetInt("ACHIEVEMENT_CLAIMED_" + a.id));
        Assert.Equal(a.reward, Prefs.GetInt("StatstotalMedals"));
        // The second claim is tried through the row and on the achievement itself, because Claim
        // must refuse it without help from the screen.
        row.ClaimReward();
        a.Claim();
        Assert.Equal(a.reward, Prefs.GetInt("StatstotalMedals"));
        // An achievement not completed pays nothing either.
        var open = Screen(f).allUIAchievements.First(r => r.achievement!.completed == 0).achievement!;
        open.Claim();
        Assert.Equal(0, open.claimed);
        // A refused claim must leave no key behind, not even one holding 0.
        Assert.False(Prefs.HasKey("ACHIEVEMENT_CLAIMED_" + open.id));
        Assert.Equal(a.reward, Prefs.GetInt("StatstotalMedals"));
    }

    [Fact]
    public void BackAndEscapeLeaveTheScreen()
    {
        using var f = Menu(kills: 0);
        Assert.True(f.Gui.achievements!.activeSelf);
        Assert.False(f.Gui.mainGui!.activeSelf);
        // Escape has to do the same as the Back button pressed further down: hide this screen and
        // show the main menu.
        f.Host.Tap(KeyCode.Escape);
        Assert.False(f.Gui.achievements.activeSelf);
        Assert.True(f.Gui.mainGui.activeSelf);
        f.Host.PressButton("MenuCanvas/MainMenu/Achievements");
        f.Host.PressButton("MenuCanvas/Achievements/Back");
        Assert.False(f.Gui.achievements.activeSelf);
        Assert.True(f.Gui.mainGui.activeSelf);
    }

    /// <summary>
    /// Builds the path PressButton takes by walking from the object up to its root and then
    /// reversing the names. Rows need distinct names for the path to pick out one of them.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
