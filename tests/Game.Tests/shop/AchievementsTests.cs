/*
 * Drives the AchievementsManager without a menu and checks how it stores counters and derives an
 * achievement's id, reward and progress. Each test creates a TestHost first, since the manager
 * works on that host's store, then gets the manager through Manager(). It feeds the update methods
 * and reads back the ACHIEVEMENT_DB_ keys or the achievement objects.
 */
using Vanguard.Engine;
using Vanguard.Game.Achievements;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Shop;

public class AchievementsTests
{
    /// <summary>
    /// GameState.GetInstance is called only for its effect, so that the game state exists before
    /// the manager is fetched.
    /// </summary>
    private static AchievementsManager Manager() { GameState.GetInstance(); return AchievementsManager.GetInstance(); }

    /// <summary>
    /// The nine brackets run from 30 to 110 in tens and include their lower edge: 29.9 reaches
    /// none, 30 reaches one, 95 the seven from 30 to 90, and 500 still only nine.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 0)]
    [InlineData(30f, 1)]
    [InlineData(95f, 7)]
    [InlineData(110f, 9)]
    [InlineData(500f, 9)]
    public void LongShotsCountInEveryBracketTheyReach(float distance, int brackets)
    {
        using var host = new TestHost();
        var m = Manager();
        m.UpdateLongestDistanceShot(distance);
        int counted = new[] { 30, 40, 50, 60, 70, 80, 90, 100, 110 }.Count(b => Prefs.GetInt("ACHIEVEMENT_DB_k_longest_" + b) == 1);
        Assert.Equal(brackets, counted);
        Assert.True(Prefs.HasKey("ACHIEVEMENT_DB_k_longest_110"));   // every bracket key is written
    }

    [Theory]
    [InlineData(AllGuns.Shotgun_1, "weaponSWAT_ShotgunKills")]
    [InlineData(AllGuns.Sniper_2, "weaponDRS_50_Kills")]
    [InlineData(AllGuns.Knife, null)]
    [InlineData(AllGuns.G3, null)]
    public void WeaponKillsCountOnlyForTheHeldGun(AllGuns gun, string? counter)
    {
        using var host = new TestHost();
        var m = Manager();
        // The weapon counter is picked by currentWeapon, so this must be set before
        // UpdateWeaponKills runs.
        GameState.GetInstance().currentWeapon = gun;
        m.UpdateTotalKills();
        m.UpdateWeaponKills();
        Assert.Equal(1, Prefs.GetInt("ACHIEVEMENT_DB_totalKills"));
        var weaponKeys = new[] { "weaponAK47Kills", "weaponM4Kills", "weaponMP5Kills", "weaponM1911Kills", "weaponShotgunKills", "weaponSWAT_ShotgunKills",
            "weaponFNP_90Kills", "weaponUzi_CO2Kills", "weaponSniperRifleKills", "weaponSniperRifle_1Kills", "weaponDRS_50_Kills" };
        // A null counter matches no key, so for the knife and the G3 all eleven counters stay at 0
        // although the total rose.
        foreach (var k in weaponKeys) Assert.Equal(k == counter ? 1 : 0, Prefs.GetInt("ACHIEVEMENT_DB_" + k));
    }

    [Fact]
    public void RewardIsReducedButIdKeepsTheListedValueAndClaimsSurviveARestart()
    {
        using var host = new TestHost();
        Prefs.SetInt("ACHIEVEMENT_DB_totalKills", 500);
        var m = Manager();
        var a = m.allAchievements["k_totalKills"].Single(x => x.condition == "500");
        // The id carries the listed reward of 100 while the payout is the reduced 61. Claims are
        // stored under the id, so changing the reduction doesn't lose them.
        Assert.Equal("100_k_totalKills_500", a.id);
        Assert.Equal(61, a.reward);
        Assert.Equal(1, a.completed);
        Assert.Equal("Kill 500 Enemies", a.text);
        int before = m.GetUnclaimedMedals();
        a.Claim();
        Assert.Equal(before - 61, m.GetUnclaimedMedals());

        EngineLoop.ResetEngine();          // a new run reads the same store
        Prefs.SetInt("ACHIEVEMENT_DB_totalKills", 500);
        var again = Manager().allAchievements["k_totalKills"].Single(x => x.condition == "500");
        Assert.Equal(1, again.claimed);
        Assert.Equal(before - 61, AchievementsManager.GetInstance().GetUnclaimedMedals());
    }

    [Fact]
    public void PlayTimeIsComparedInWholeMinutesAndProgressIsNotCapped()
    {
        using var host = new TestHost();
        var m = Manager();
        // This is 59.9 minutes in seconds; the part minute is dropped, so it reads 59 and not 60.
        m.UpdateTime(59.9f * 60f);
        Assert.Equal("59", m.GetAchievementProgressCurrentValue("k_totalTimePlayed"));
        for (int i = 0; i < 60; i++) m.UpdateTotalKills();
        var first = m.allAchievements["k_totalKills"][0];
        // Sixty kills go past the first target, so progress rises above 1 while completed remains
        // a flag of 1.
        Assert.True(first.progress > 1f);
        Assert.Equal(1, first.completed);
    }
}
