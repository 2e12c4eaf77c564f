/*
 * Checks the daily bonus menu against a clock that stands still, so each date comparison has a
 * known answer. The Menu helper replaces DailyBonusManager.Clock and stores the first-play flag,
 * the last day claimed and its date before the menu is built, then waits for the offer. The tests
 * read the offered day and the tiles, claim by button or through ClaimBonus, and compare the
 * wallet, weapon and date keys. The clock is static, so a test can move it and load the menu again
 * to reach the next day.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Shop;

/// <summary>The ten-day ladder on a fixed clock.</summary>
public class DailyBonusTests
{
    /// <summary>A clock standing at one local moment in a given zone.</summary>
    private sealed class FixedClock : TimeProvider
    {
        private readonly DateTimeOffset _now;
        private readonly TimeZoneInfo _zone;
        /// <summary>
        /// Without a zone the clock runs in UTC, so the result doesn't depend on the time zone of
        /// the machine.
        /// </summary>
        public FixedClock(DateTimeOffset now, TimeZoneInfo? zone = null) { _now = now; _zone = zone ?? TimeZoneInfo.Utc; }
        /// <summary>
        /// TimeProvider works out the local time from this value and LocalTimeZone, so the zone
        /// must not be applied here as well.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => _zone;
    }

    /// <summary>
    /// Noon UTC by default, far from midnight on either side, so the hour doesn't decide which day
    /// it is.
    /// </summary>
    private static FixedClock At(int y, int m, int d, int hour = 12) => new(new DateTimeOffset(y, m, d, hour, 0, 0, TimeSpan.Zero));

    private static ShopFixture Menu(TimeProvider clock, int firstPlay, int claimed, DateTime? last)
    {
        var f = new ShopFixture(beforeMenu: () =>
        {
            DailyBonusManager.Clock = clock;
            Prefs.SetInt("FirstPlay", firstPlay);
            Prefs.SetInt("DailyClaim", claimed);
            // A null date leaves the three keys unwritten, which is the state of a player who has
            // never claimed.
            if (last is { } l)
            {
                Prefs.SetInt("BonusYear", l.Year);
                Prefs.SetInt("BonusMonth", l.Month);
                Prefs.SetInt("BonusDay", l.Day);
            }
        });
        // The offer comes up with a delay, so nothing about it can be read until these 2.1 seconds
        // have passed.
        f.Host.StepSeconds(2.1f);
        return f;
    }

    /// <summary>
    /// Looked up at each use and not kept, because loading the menu again replaces the manager.
    /// </summary>
    private static DailyBonusManager Manager => EngineObject.FindObjectOfType<DailyBonusManager>()!;

    // first play, last day claimed, last claim date (null: never) → the day offered (0: none), "DailyClaim" before the claim
    public static TheoryData<int, int, DateTime?, int, int> Offers => new()
    {
        { 1, 0, null, 1, 0 },
        { 1, 4, new DateTime(2026, 6, 9), 5, 4 },
        { 1, 10, new DateTime(2026, 6, 9), 1, 0 },
        { 1, 6, new DateTime(2026, 6, 8), 1, 0 },
        { 1, 3, new DateTime(2026, 6, 11), 0, 3 },
        { 1, 3, new DateTime(2026, 6, 10), 0, 3 },
        { 0, 4, new DateTime(2026, 6, 9), 0, 4 },
        { 1, 9, new DateTime(2026, 6, 9), 10, 9 },
    };

    /// <summary>
    /// Today is 10 June 2026. A claim yesterday leads to the next day, so 4 gives 5. A gap of two
    /// days, or a ladder finished at day 10, starts again at day 1. A last claim dated today or
    /// tomorrow offers nothing, and neither does a FirstPlay of 0, though its dates alone would
    /// allow day 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void TheDayOfferedFollowsTheLastClaimOnTheCalendar(int firstPlay, int claimed, DateTime? last, int offered, int claimKey)
    {
        using var f = Menu(At(2026, 6, 10), firstPlay, claimed, last);
        var m = Manager;
        Assert.Equal(offered > 0, m.DailyBonusMenu!.activeSelf);
        // A ladder that starts again is already set back to 0 when the offer is made, not only at
        // the claim.
        Assert.Equal(claimKey, Prefs.GetInt("DailyClaim"));
        if (offered == 0) return;
        Assert.Equal(offered, m.day);
        Assert.Equal(3f, Camera.main!.depth);
        // From day 3 on the row starts scrolled so that the day due is in sight.
        float shift = claimed is >= 2 and <= 9 && offered == claimed + 1 ? 324f * claimed - 648f : 0f;
        // The scroll view keeps the row's end inside the view.
        float furthest = m.content!.rect.width - m.scroller!.viewport!.rect.width;
        // The row moves left by 324 for each claimed day after the second: 4 claimed days give 324
        // × 4 − 648 = 648. With 9 the formula gives 2268, and the smaller of that and the furthest
        // scroll counts.
        Assert.Equal(-Math.Min(shift, furthest), m.content.anchoredPosition.x, 3);
        foreach (var tile in m._dailyBonuses)
        {
            // A tile's state follows from its day against the day offered, not from the days
            // claimed before. When the ladder starts again at day 1, no tile shows as claimed.
            var expected = tile.day < offered ? DailyBonus.ClaimState.claimed : tile.day == offered ? DailyBonus.ClaimState.readyToclaim : DailyBonus.ClaimState.notReadyToClaim;
            Assert.Equal(expected, tile._claimState);
            Assert.Equal(tile.day == offered, tile.glow!.activeSelf);
            Assert.Equal(tile.day < offered, tile.claimedTick!.activeSelf);
            Assert.Equal(tile.day == offered ? 1f : 0.35f, tile.content!.alpha);
        }
    }

    // day → medals gained, grenades gained, armour gained
    [Theory]
    [InlineData(1, 5, 0, 0)]
    [InlineData(2, 0, 2, 0)]
    [InlineData(3, 0, 0, 3)]
    [InlineData(4, 10, 0, 0)]
    [InlineData(9, 25, 0, 0)]
    public void EachDayPaysItsFixedReward(int day, int medals, int grenades, int armour)
    {
        // For day N to be on offer, day N − 1 must have been claimed yesterday. For day 1 this
        // stores 0 claimed days.
        using var f = Menu(At(2026, 6, 10), 1, day - 1, new DateTime(2026, 6, 9));
        f.SetWallet(0, 100);
        int g = Prefs.GetInt("Grenades"), a = Prefs.GetInt("HasArmor");
        f.Host.PressButton("MenuCanvas/DailyBonus/Box/Claim");
        Assert.Equal(100 + medals, f.Medals);
        Assert.Equal(100 + medals, f.Stats.totalMedals);
        Assert.Equal(g + grenades, Prefs.GetInt("Grenades"));
        Assert.Equal(a + armour, Prefs.GetInt("HasArmor"));
        Assert.Equal(day, Prefs.GetInt("DailyClaim"));
        // The claim stores the clock's date, and that date is what keeps a second offer away on
        // the same day.
        Assert.Equal((2026, 6, 10), (Prefs.GetInt("BonusYear"), Prefs.GetInt("BonusMonth"), Prefs.GetInt("BonusDay")));
        // The popup is up 0.9 seconds after the claim. At 4 seconds, 0.9 + 3.1, the whole bonus
        // menu has closed by itself and the camera is back at depth 1.
        f.Host.StepSeconds(0.9f);
        Assert.True(Manager.PopupView!.activeSelf);
        f.Host.StepSeconds(3.1f);
        Assert.False(Manager.DailyBonusMenu!.activeSelf);
        Assert.Equal(1f, Camera.main!.depth);
    }

    /// <summary>
    /// The first gift brings the rifle with its magazine at level 1. Later ones raise the level by
    /// one, up to 5, where it stays.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    public void DayFiveGivesTheRifleAndRaisesItsMagazineWhileBelowTheLastLevel(int magazine, int after)
    {
        using var f = Menu(At(2026, 6, 10), 1, 4, new DateTime(2026, 6, 9));
        // Written after the menu is up, so ClaimBonus has to read the level when it runs.
        Prefs.SetInt("WeaponPurchasedM4_3", magazine > 0 ? 1 : 0);
        Prefs.SetInt("WeaponLevelM4_3", magazine);
        Manager.ClaimBonus();
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedM4_3"));
        Assert.Equal(after, Prefs.GetInt("WeaponLevelM4_3"));
    }

    [Fact]
    public void DayTenGivesTheSecondGunAndTheNextDayStartsAgain()
    {
        using (var f = Menu(At(2026, 6, 10), 1, 9, new DateTime(2026, 6, 9)))
        {
            Manager.ClaimBonus();
            Assert.Equal(1, Prefs.GetInt("WeaponPurchasedAK47_2"));
            Assert.Equal(10, Prefs.GetInt("DailyClaim"));
            // The next day's menu offers day 1 again.
            DailyBonusManager.Clock = At(2026, 6, 11);
            // The clock is moved before this load because the offer is decided as the menu comes
            // up.
            f.Host.LoadScene(FrontendScenes.Menu);
            f.Host.StepSeconds(2.1f);
            Assert.Equal(1, Manager.day);
            Assert.Equal(0, Prefs.GetInt("DailyClaim"));
        }
    }

    [Fact]
    public void RepeatedClaimTapsPayOnce()
    {
        using var f = Menu(At(2026, 6, 10), 1, 3, new DateTime(2026, 6, 9));
        f.SetWallet(0, 0);
        for (int i = 0; i < 4; i++)
        {
            f.Host.PressButton("MenuCanvas/DailyBonus/Box/Claim");
            f.Host.StepSeconds(0.5f);
        }
        // Day 4 is worth 10 medals, so a second payment would show as 20.
        Assert.Equal(10, f.Medals);
        Assert.Equal(4, Prefs.GetInt("DailyClaim"));
        Assert.Single(f.Host.LogLines, l => l.text.StartsWith("Claimed Bonus for day", StringComparison.Ordinal));
        // Reopened the same day, the menu offers nothing more.
        f.Host.StepSeconds(3f);
        f.Host.LoadScene(FrontendScenes.Menu);
        f.Host.StepSeconds(2.1f);
        Assert.False(Manager.DailyBonusMenu!.activeSelf);
        // With no offer on screen the claim is called directly, so the refusal has to come from
        // ClaimBonus and not just from a hidden button.
        Manager.ClaimBonus();
        Assert.Equal(10, f.Medals);
    }

    [Fact]
    public void ADaylightSavingChangeBetweenTheDatesStillCountsOneDay()
    {
        // A zone that puts its clocks forward at 02:00 on 29 March: that local day has only 23 hours.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        // One hour of standard offset plus one in summer. Building the zone here keeps the test
        // independent of the system's time zone data.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test Summer", new[] { rule });
        // 00:30 local on 30 March, summer time: 22:30 UTC the day before.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 29, 22, 30, 0, TimeSpan.Zero), zone);
        // Confirms the set-up first: 22:30 UTC plus two hours of summer offset is 00:30 on the
        // 30th.
        Assert.Equal(new DateTime(2026, 3, 30), clock.GetLocalNow().Date);
        using var f = Menu(clock, 1, 2, new DateTime(2026, 3, 29));
        Assert.Equal(3, Manager.day);
        // The two local midnights are 23 hours apart, so counting full 24-hour spans would give 0.
        // Counting calendar dates gives 1, and with it day 3.
        Assert.Equal(1, DailyBonusManager.DaysBetween(new DateTime(2026, 3, 29), new DateTime(2026, 3, 30)));
    }

    [Fact]
    public void ResetPreviousRestartsTheLadderAndClosingWithoutAClaimChangesNoKey()
    {
        using var f = Menu(At(2026, 6, 10), 1, 4, new DateTime(2026, 6, 9));
        f.Host.PressButton("MenuCanvas/DailyBonus/Box/Close");
        Assert.False(Manager.DailyBonusMenu!.activeSelf);
        Assert.Equal(4, Prefs.GetInt("DailyClaim"));
        Manager.ResetPrevious();
        // ResetPrevious stores 4 February 2000 as the last claim, so far back that the next start
        // sees a broken run and goes to day 1.
        Assert.Equal((2000, 2, 4), (Prefs.GetInt("BonusYear"), Prefs.GetInt("BonusMonth"), Prefs.GetInt("BonusDay")));
        // Makes the offer again on the same manager, without loading the menu scene.
        Manager.DailyBonusStart();
        Assert.Equal(1, Manager.day);
        Assert.Equal(0, Prefs.GetInt("DailyClaim"));
    }
}
