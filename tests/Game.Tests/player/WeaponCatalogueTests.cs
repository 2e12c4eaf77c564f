/*
 * Checks the weapon catalogue held by the WeaponProperties singleton. The first test walks the
 * rows of the guns the game can give out, the second compares computed stats with known figures,
 * and the third adds a sparse row of its own to pin parsing and rounding. Rows are dictionaries of
 * objects; GetWeaponProperties turns one into a typed object, from which the static methods work
 * out a stat for an upgrade level.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class WeaponCatalogueTests
{
    private static readonly string[] Keys =
    {
        "Price", "Currency", "FireRate", "RNGi", "RNGf", "DMGi", "DMGf", "AccuracyMin", "AccuracyMax", "DistanceDMGX", "MagazineCap",
        "BPRi", "BPRf", "UpgradeCost", "UpgradeCurrency", "MaxUpgrades", "category", "Name", "UsedGameIndex", "order",
    };

    [Fact]
    public void EveryGunAMissionCanHandOutHasAFullRow()
    {
        using var host = new TestHost();
        var wp = WeaponProperties.GetInstance();
        // The same gun can come from the inventory list, the two extras and GetGun(0) to
        // GetGun(10), hence the Distinct in the loop.
        var guns = InventoryList.Concat(new[] { AllGuns.M1911S, AllGuns.MachineGun }).Concat(Enumerable.Range(0, 11).Select(i => GetInstance().GetGun(i)));
        foreach (var gun in guns.Distinct())
        {
            var row = (Dictionary<string, object>)wp.weaponsConfiguration[gun.ToString()];
            // Except leaves the missing columns, so a failure names them; additional columns in a
            // row are accepted.
            Assert.Empty(Keys.Except(row.Keys));
            var w = wp.GetWeaponProperties(gun.ToString())!;
            Assert.True(w.maxUpgrades >= 1, gun.ToString());
            Assert.True(w.fireRate > 0f && w.BPRi > 0 && w.magazineCap > 0, gun.ToString());
            // The row's index must equal the enum number, because weapons are selected by that
            // number.
            Assert.Equal((int)gun, w.usedGameIndex);
        }
        // The knife keeps its own damage and the grenade and goggles hands are no guns.
        Assert.DoesNotContain("Knife", wp.weaponsConfiguration.Keys);
        Assert.DoesNotContain("Katana_1", wp.weaponsConfiguration.Keys);
        Assert.DoesNotContain("Katana_2", wp.weaponsConfiguration.Keys);
        for (int level = 1; level <= 4; level++)
        {
            Assert.NotNull(wp.GetGrenadeProperties(level));
            Assert.True(wp.GetArmorProperties(level)!.Health > 0f);
        }
        // Four levels exist; asking beyond them gives null rather than an exception, and unknown
        // gun names below get a fallback name or null.
        Assert.Null(wp.GetGrenadeProperties(5));
        Assert.Equal("No Name", wp.GetWeaponName("Bazooka"));
        Assert.Null(wp.GetWeaponProperties("Bazooka"));
        Assert.Equal("AK-47", wp.GetWeaponName("AK47"));
    }

    // gun, level, range, damage, clip, accuracy: worked out by hand from the catalogue rows
    [Theory]
    [InlineData("M1911", 0, 40f, 18, 8, 45f)]
    [InlineData("AK47", 3, 88f, 26, 39, 61.2f)]
    [InlineData("Shotgun", 2, 26f, 74, 6, 40f)]
    [InlineData("Sniper_2", 5, 280f, 200, 5, 98f)]
    [InlineData("M4", 5, 110f, 32, 45, 78f)]
    [InlineData("MachineGun", 1, 150f, 40, 150, 70f)]
    public void StatsFollowTheTruncatedStepPerLevel(string gun, int level, float range, int damage, int clip, float accuracy)
    {
        using var host = new TestHost();
        var w = WeaponProperties.GetInstance().GetWeaponProperties(gun)!;
        Assert.Equal(range, WeaponProperties.RangeAt(w, level));
        Assert.Equal(damage, WeaponProperties.DamageAt(w, level));
        Assert.Equal(clip, WeaponProperties.ClipAt(w, level));
        // Accuracy can be fractional, as in 61.2, so it is compared to three decimals while the
        // other stats must match exactly.
        Assert.Equal(accuracy, WeaponProperties.AccuracyAt(w, level), 3);
    }

    [Fact]
    public void RowsParseLeniently()
    {
        using var host = new TestHost();
        var wp = WeaponProperties.GetInstance();
        // All values are strings, the category is in lower case and many columns are absent, yet
        // the row must still parse.
        wp.weaponsConfiguration["Test"] = new Dictionary<string, object>
        {
            ["category"] = "assaultrifle", ["DMGi"] = "40", ["DMGf"] = "30", ["MaxUpgrades"] = "4", ["RNGi"] = "50", ["RNGf"] = "100",
            ["AccuracyMin"] = "50", ["AccuracyMax"] = "90", ["FireRate"] = "0.1",
        };
        var a = wp.GetWeaponProperties("Test")!;
        Assert.Equal(WeaponProperties.WeaponCategory.AssaultRifle, a.category);
        // (30 - 40) / 4 is -2.5, cut toward zero to -2. Level 4 therefore gives 40 - 8 = 32 and
        // does not reach the final 30.
        Assert.Equal(-2, WeaponProperties.Step(a.DMGi, a.DMGf, a.maxUpgrades));
        Assert.Equal(32, WeaponProperties.DamageAt(a, 4));
        // The range step is 50 / 4 = 12.5, cut to 12, so level 4 gives 50 + 48 = 98 rather than
        // 100.
        Assert.Equal(98f, WeaponProperties.RangeAt(a, 4));
        // With no upgrades there is nothing to divide by; the stats must stay at their initial
        // values at whatever level is asked, here 3.
        a.maxUpgrades = 0;
        Assert.Equal(50f, WeaponProperties.AccuracyAt(a, 3));
        Assert.Equal(40, WeaponProperties.DamageAt(a, 3));
        // A second call builds a fresh object from the row, so the zero written to the first one
        // must not show here.
        var b = wp.GetWeaponProperties("Test")!;
        Assert.NotSame(a, b);
        Assert.Equal(4, b.maxUpgrades);
    }
}
