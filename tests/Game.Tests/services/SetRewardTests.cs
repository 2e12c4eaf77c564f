/*
 * Grants every AdRewardType twice, in a mission and outside one, and checks that it changes what
 * it should among cash, medals, grenades, armour and health. The test builds the managers by hand,
 * plus a HUD and a player for a mission, and notes the totals. It then sets lastIncentive, which
 * SetReward reads to choose the grant, and compares the result with gains worked out from the
 * reward.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

/// <summary>What each reward grants, in a mission on foot and in the menu.</summary>
public class SetRewardTests
{
    public static TheoryData<AdRewardType, bool> Rewards()
    {
        var d = new TheoryData<AdRewardType, bool>();
        // The values come from the enum itself, so a newly added reward enters the test without an
        // edit. Until the expectations below mention it, it must grant nothing and show no popup.
        foreach (var r in Enum.GetValues<AdRewardType>())
            foreach (var mission in new[] { true, false })
                d.Add(r, mission);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rewards))]
    public void EveryRewardGrantsItsOwnThing(AdRewardType reward, bool inMission)
    {
        using var host = new TestHost();
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        stats.missionCashOnSuccess = new[] { 400, 800 };
        Prefs.SetInt("currentLevel", 2);
        // Grenades and armour start at 1, not 0, so a reward that overwrote the count instead of
        // adding to it would show.
        Prefs.SetInt("Grenades", 1);
        Prefs.SetInt("HasArmor", 1);
        GUIManagerInGame? hud = null;
        FPSPlayer? player = null;
        if (inMission)
        {
            GameState.GetInstance().currentMission = AllMissions.k_Peochar_M2;
            var hudGo = new GameObject("HUD");
            // The object stays inactive while the component is wired, so its start-up code can't
            // run before totalCahsOnSuccessText is assigned.
            hudGo.SetActive(false);
            hud = hudGo.AddComponent<GUIManagerInGame>();
            hud.totalCahsOnSuccessText = UIFactory.CreateText(UIFactory.CreateCanvas("C").transform, "Cash", "0");
            hudGo.SetActive(true);
            hud.currentLevel = 2;
            hud.randomCash = 800;
            player = new GameObject("Player") { tag = "Player" }.AddComponent<FPSPlayer>();
            player.maximumHitPoints = 100f;
            player.hitPoints = 40f;
        }
        var ads = new GameObject("AdsManager").AddComponent<AdsManagerVQM>();
        var popup = AdRewardPanel.Build();
        host.Step();
        // Read after the host step, so that whatever start-up puts in the wallet isn't counted as
        // part of the reward.
        int cash = stats.totalCash, medals = stats.totalMedals;
        var gs = GameState.GetInstance();

        ads.lastIncentive = reward;
        ads.SetReward();

        int cashGain = reward switch
        {
            AdRewardType.IAP_cash or AdRewardType.low_currency_cash => gs.cashRewardAmount,
            AdRewardType.additional_cash => 400,
            _ => 0,
        };
        int medalGain = reward is AdRewardType.IAP_medals or AdRewardType.low_currency_medals ? gs.medalsRewardAmount : 0;
        Assert.Equal((cash + cashGain, medals + medalGain), (stats.totalCash, stats.totalMedals));
        // The grenade reward is worth two: 1 + 2 = 3 in a mission, while in the menu the count
        // must stay at 1.
        Assert.Equal(1 + (inMission && reward == AdRewardType.grenade_buy ? 2 : 0), Prefs.GetInt("Grenades"));
        // Equipping puts one of the two new pieces on at once.
        int armourGain = !inMission ? 0 : reward == AdRewardType.armor_buy ? 2 : reward == AdRewardType.armor_equip ? 1 : 0;
        Assert.Equal(1 + armourGain, Prefs.GetInt("HasArmor"));
        // The refill adds 25 to the 40 hit points; 65 is still below the maximum of 100.
        if (player is not null) Assert.Equal(reward == AdRewardType.hp_refill ? 65f : 40f, player.hitPoints);
        if (hud is not null && reward == AdRewardType.additional_cash)
        {
            // The mission's own cash rises by the same 400 as the wallet, 800 + 400, and the label
            // has to follow.
            Assert.Equal(1200, hud.randomCash);
            Assert.Equal("1200", hud.totalCahsOnSuccessText!.text);
        }
        // The popup depends on the reward alone and not on inMission, so it is expected in the
        // menu even for grenades and armour, which grant nothing there.
        bool popupExpected = reward is AdRewardType.armor_buy or AdRewardType.grenade_buy or AdRewardType.hp_refill or AdRewardType.ammo_refill
            or AdRewardType.IAP_cash or AdRewardType.low_currency_cash or AdRewardType.IAP_medals or AdRewardType.low_currency_medals
            or AdRewardType.additional_cash;
        Assert.Equal(popupExpected, popup.popUp!.activeSelf);
        // The images are indexed by the enum's number, so their order must match that of
        // AdRewardType.
        if (popupExpected) Assert.True(popup.rewardImages[(int)reward]!.activeSelf);
        Assert.True(host.Logged("ADMOB video Rewarded: " + reward));
    }
}
