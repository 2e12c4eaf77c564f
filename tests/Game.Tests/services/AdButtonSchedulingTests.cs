/*
 * Tests how the in-game HUD picks the one rewarded-ad button to show. ChooseOffer is first tested
 * alone with a given draw. The remaining tests build a small HUD with MakeHud, report shortages
 * through the Trigger and UnTrigger methods, step a frame and read which button object is active.
 * The scheduler keeps a flag per shortage, so its choice depends on those still standing as well
 * as on the latest call.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

public class AdButtonSchedulingTests
{
    [Theory]
    // ammo, time, health, draw -> offer
    [InlineData(true, true, false, 50, AdRewardType.timer_refill)]
    [InlineData(true, true, false, 49, AdRewardType.ammo_refill)]
    [InlineData(true, false, true, 99, AdRewardType.ammo_refill)]
    [InlineData(false, true, true, 0, AdRewardType.timer_refill)]
    [InlineData(false, false, true, 99, AdRewardType.hp_refill)]
    [InlineData(false, false, false, 50, AdRewardType.grenade_buy)]
    [InlineData(false, false, false, 49, AdRewardType.armor_buy)]
    public void OfferFollowsWhatThePlayerLacks(bool ammoLow, bool timeLow, bool healthLow, int draw, AdRewardType offer)
    {
        using var host = new TestHost();
        var s = new GameObject("Scheduler").AddComponent<AdButtonScheduling>();
        s.ammoLow = ammoLow; s.timeLow = timeLow; s.healthLow = healthLow;
        // Low ammo or low time outranks low health. The draw settles the open cases: with both
        // ammo and time low, or with nothing low, 49 and 50 fall on different sides.
        Assert.Equal(offer, s.ChooseOffer(draw));
    }

    private static readonly AdRewardType[] Offers =
        { AdRewardType.ammo_refill, AdRewardType.hp_refill, AdRewardType.timer_refill, AdRewardType.grenade_buy, AdRewardType.armor_buy };

    private static (AdButtonScheduling scheduler, List<GameObject> buttons) MakeHud(TestHost host)
    {
        // The configuration is cached before the reader is created, so the reader finds it when it
        // starts.
        Prefs.SetString(BRWGameDataReader.CacheKey, "{\"AdConfigurations_KDQ\":{\"RewardedAdPriority\":[\"admob\"]}}");
        new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        new GameObject("AdsManager").AddComponent<AdsManagerVQM>();
        var scheduler = new GameObject("AdButtons").AddComponent<AdButtonScheduling>();
        var buttons = new List<GameObject>();
        foreach (var offer in Offers)
        {
            var go = new GameObject("Ad " + offer);
            var b = go.AddComponent<AdButton>();
            b.rewardType = offer;
            b.isHUDButton = true;
            // Buttons start hidden, so an active one later is the scheduler's choice.
            go.SetActive(false);
            buttons.Add(go);
        }
        scheduler.adButtons = buttons;
        host.Step(3);
        return (scheduler, buttons);
    }

    /// <summary>
    /// Single also fails when no button or more than one is active, so each use checks that exactly
    /// one is shown.
    /// </summary>
    private static AdRewardType Shown(List<GameObject> buttons)
        => Assert.Single(buttons, b => b.activeSelf).GetComponent<AdButton>()!.rewardType;

    [Fact]
    public void TriggersSwitchTheShownButtonAndUntriggersOnlyActWhenMarked()
    {
        using var host = new TestHost();
        var (s, buttons) = MakeHud(host);

        s.TriggerLowHealth();
        host.Step();
        Assert.Equal(AdRewardType.hp_refill, Shown(buttons));

        s.TriggerLowAmmo();
        host.Step();
        // Health is still low here, but ammo takes its place on the HUD.
        Assert.Equal(AdRewardType.ammo_refill, Shown(buttons));

        // Not marked: nothing is chosen again.
        int index = s.activeIndex;
        // Low time was never reported, so withdrawing it must leave the chosen index alone.
        s.UnTriggerLowTime();
        Assert.Equal(index, s.activeIndex);

        s.UnTriggerLowAmmo();
        host.Step();
        // The health flag was never withdrawn, so its button returns as soon as ammo is no longer
        // low.
        Assert.Equal(AdRewardType.hp_refill, Shown(buttons));
        s.UnTriggerLowHealth();
        host.Step();
        // With nothing low the draw decides, so either of the two purchase offers is right.
        Assert.Contains(Shown(buttons), new[] { AdRewardType.grenade_buy, AdRewardType.armor_buy });
    }

    [Fact]
    public void LowTimeCountsOnlyWhileACountdownRuns()
    {
        using var host = new TestHost();
        var (s, buttons) = MakeHud(host);
        s.TriggerLowTime();
        // Without a running bomb countdown the report is dropped, and the flag itself stays down.
        Assert.False(s.timeLow);

        new GameObject("Bombs").AddComponent<BombManager>().activeInScene = true;
        s.TriggerLowTime();
        host.Step();
        Assert.True(s.timeLow);
        Assert.Equal(AdRewardType.timer_refill, Shown(buttons));
    }

    [Fact]
    public void TheButtonHidesWhileNoVideoCanBeShown()
    {
        using var host = new TestHost();
        var (s, buttons) = MakeHud(host);
        s.TriggerLowHealth();
        host.Step();
        Assert.Equal(AdRewardType.hp_refill, Shown(buttons));

        Application.internetReachability = NetworkReachability.NotReachable;
        // The low-health flag still stands; losing the network alone has to hide the button within
        // a frame.
        host.Step();
        Assert.DoesNotContain(buttons, b => b.activeSelf);
    }
}
