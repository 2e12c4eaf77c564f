using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class PlayerHealthTests
{
    private static FPSPlayer Player(float hp = 100f, float max = 100f)
    {
        var p = new GameObject("Player") { tag = "Player" }.AddComponent<FPSPlayer>();
        p.hitPoints = p.maxRegenHealth = hp;
        p.maximumHitPoints = max;
        return p;
    }

    [Theory]
    [InlineData(0, 0f, 30f, 70f, 0f, 0)]     // no armour: all of it off health
    [InlineData(1, 50f, 30f, 100f, 20f, 1)]  // armour absorbs what it can hold
    [InlineData(1, 50f, 50f, 100f, 0f, 1)]   // exactly used up, still worn until the next hit
    [InlineData(1, 50f, 80f, 70f, 0f, 0)]    // the rest goes through and the armour breaks
    public void ArmourTakesDamageFirst(int worn, float armour, float damage, float hpAfter, float armourAfter, int wornAfter)
    {
        using var host = new TestHost();
        var p = Player();
        p.isArmor = worn;
        p.ArmorProgress = armour;
        p.ApplyDamage(damage, false);
        Assert.Equal(hpAfter, p.hitPoints);
        Assert.Equal(armourAfter, p.ArmorProgress);
        Assert.Equal(wornAfter, p.isArmor);
    }

    [Fact]
    public void HealthRegeneratesOnlyAfterTheQuietTimeAndUpToItsCap()
    {
        using var host = new TestHost();
        var p = Player(hp: 100f, max: 200f);
        p.regenerateHealth = true;
        p.ApplyDamage(60f, false);
        host.StepSeconds(6.8f);
        Assert.Equal(40f, p.hitPoints);
        host.StepSeconds(1.2f);                       // about 1 s of healing at 25 per second
        Assert.InRange(p.hitPoints, 60f, 70f);
        host.StepSeconds(5f);
        Assert.Equal(100f, p.hitPoints, 0);           // stops at the regeneration cap, not the maximum
        Assert.True(p.hitPoints < 101f);
    }

    [Fact]
    public void DeathSlowsTimeAndFailsTheMissionAGameSecondLater()
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        var p = Player();
        host.Step(1);
        p.ApplyDamage(150f, false);
        Assert.Equal(0.1f, Time.timeScale, 3);
        Assert.True(GUIManagerInGame.missionfailed);
        Assert.True(GUI_Controller.missionfailed);
        Assert.False(GUI_Controller.resume);
        p.ApplyDamage(10f, false);                    // the dead take no more
        Assert.Equal(-50f, p.hitPoints);
        host.StepSeconds(9f);
        Assert.NotEqual(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        host.StepSeconds(1.5f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    [Fact]
    public void MissionMissingFromTheCatalogueAndArmourLevelWithoutRowFallBack()
    {
        using var host = new TestHost();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_Stormcrest_M2;
        MissionDetails.GetInstance().missionsList.Clear();
        Prefs.SetInt("ArmorLevel", 99);
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        Assert.True(host.Logged("not in the mission catalogue"));
        Assert.Equal((FPSPlayer.DefaultMissionHealth, FPSPlayer.DefaultMissionHealth, FPSPlayer.DefaultMissionHealth),
                     (p.hitPoints, p.maximumHitPoints, p.maxRegenHealth));
        var level1 = WeaponProperties.GetInstance().GetArmorProperties(1);
        Assert.NotNull(level1);
        Assert.Equal(level1!.Health, p.ArmorHitPoints);
    }
}

public class ArmourEquipTests
{
    [Theory]
    [InlineData(1, 0, 0f, true, 0, 0)]          // from stock: one piece used, no cash
    [InlineData(0, 1000, 0f, true, 0, -1)]      // bought: the price leaves the wallet
    [InlineData(0, 0, 0f, false, 0, 0)]         // neither: nothing changes
    [InlineData(1, 0, -2f, false, 1, 0)]        // already full (-2 = the full amount): nothing changes
    public void EquipTakesStockFirstThenCash(int stock, int cash, float armourNow, bool worn, int stockAfter, int cashChange)
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        stats.totalCash = cash;
        Prefs.SetInt("HasArmor", stock);
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        Assert.NotNull(p.armorObject);
        int price = p.armorObject!.price;
        Assert.True(price > 0);
        p.ArmorProgress = armourNow == -2f ? p.ArmorHitPoints : armourNow;
        p.isArmor = 0;

        p.EquipArmor();

        Assert.Equal(worn ? 1 : 0, p.isArmor);
        if (worn) Assert.Equal(p.ArmorHitPoints, p.ArmorProgress);
        Assert.Equal(stockAfter, Prefs.GetInt("HasArmor", 0));
        Assert.Equal(cash + cashChange * price, stats.totalCash);
    }
}

public class HealthTextTests
{
    [Theory]
    [InlineData(37.5f, 38f)]
    [InlineData(36.5f, 36f)]   // halves go to the even number
    [InlineData(12.2f, 12f)]
    public void DamageShowsTheRoundedHealthOnBothHuds(float left, float shown)
    {
        using var host = new TestHost();
        var p = new GameObject("Player").AddComponent<FPSPlayer>();
        p.hitPoints = p.maximumHitPoints = 100f;
        p.healthTexts = new[] { new GameObject("HealthText").AddComponent<HealthText>() };
        p.ApplyDamage(100f - left, false);
        Assert.Equal(shown, p.healthTexts[0].healthGui);
        Assert.Equal(shown, GUI_Controller.health);
    }
}
