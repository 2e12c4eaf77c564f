/*
 * Covers how an earned reward is shown and applied: the reward popup with its medal animations,
 * the ammo refill by AdsManagerVQM, and the look and availability of AdButton. The popup tests
 * build the panel, give it a frame to start and then advance the host's time past its limits. The
 * ammo and button tests call the method under test directly on small hand-made objects, mostly
 * without running a frame.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

public class RewardPopupTests
{
    [Fact]
    public void ThePopupOverARunningMissionHidesAfterThreeRealSeconds()
    {
        using var host = new TestHost();
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        var popup = AdRewardPanel.Build();
        host.Step();

        // The last argument makes the popup close by itself after HideSeconds. Game time stands
        // still meanwhile, so the delay has to run on real time or it would never end.
        popup.ShowPopup(AdRewardType.ammo_refill, 25, true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(popup.popUp!.activeSelf);
        Assert.Equal("Ammo +25", popup.rewardTextLabel!.text);
        // Pictures are looked up by the numeric value of the reward type, so the array and the
        // enum must keep the same order.
        Assert.True(popup.rewardImages[(int)AdRewardType.ammo_refill]!.activeSelf);
        Assert.Single(popup.rewardImages, i => i!.activeSelf);

        // Checks 0.2 seconds before the limit and then 0.2 seconds after it, which pins the delay
        // from both sides.
        host.StepSeconds(AdRewardPopup.HideSeconds - 0.2f);
        Assert.True(popup.popUp.activeSelf);
        host.StepSeconds(0.4f);
        Assert.False(popup.popUp.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
    }

    [Fact]
    public void AnEarlyCloseStopsThePendingHide()
    {
        using var host = new TestHost();
        var popup = AdRewardPanel.Build();
        host.Step();
        popup.ShowPopup(AdRewardType.low_currency_cash, 15, true);
        host.StepSeconds(1f);
        // About two seconds of the first delay are left here. If it were not stopped, it would
        // close the second popup, which was opened without a delay and must stay.
        popup.HidePopup();
        popup.ShowPopup(AdRewardType.low_currency_medals, 2, false);
        host.StepSeconds(AdRewardPopup.HideSeconds + 1f);
        Assert.True(popup.popUp!.activeSelf);
        Assert.Equal("Medals +2", popup.rewardText);
    }

    [Fact]
    public void TheClaimAnimationEndsWithoutPayingTheMedalsAgain()
    {
        using var host = new TestHost();
        var stats = new GameObject("Managers").AddComponent<GameStatisticsManager>();
        var popup = AdRewardPanel.Build();
        host.Step();
        int medals = stats.totalMedals;

        // Only the animation is asked for. The medals must be the same afterwards in memory and in
        // Prefs, so the animation's end may not pay them.
        popup.ShowAchievementReward(AdRewardType.IAP_medals, 20);
        Assert.True(popup.claimAnimatorObject!.activeSelf);
        host.StepSeconds(1.2f);

        Assert.False(popup.claimAnimatorObject.activeSelf);
        Assert.Equal(medals, stats.totalMedals);
        Assert.Equal(medals, Prefs.GetInt("StatstotalMedals", medals));
    }

    [Fact]
    public void AMedalsFlightEndsInTheClaimAnimation()
    {
        using var host = new TestHost();
        var popup = AdRewardPanel.Build();
        var medal = popup.transform.Find(AdRewardPanel.FlyAwayName)!.gameObject;
        medal.SetActive(true);
        // Lets the activated medal start before its flight state is played.
        host.Step();
        medal.GetComponent<Animator>()!.Play(AdRewardPanel.FlyState);
        Assert.True(host.StepUntil(() => popup.claimAnimatorObject!.activeSelf, 2f));
    }

    /// <summary>
    /// Puts one gun per tuple under the player, in order, so a gun's position in weaponOrder is the
    /// slot number that the ammo reward uses.
    /// </summary>
    private static PlayerWeapons Guns(params (int ammo, int max, int left, int perClip)[] guns)
    {
        var player = new GameObject("Player") { tag = "Player" };
        var holder = new GameObject("Weapons");
        holder.transform.SetParent(player.transform, false);
        var weapons = holder.AddComponent<PlayerWeapons>();
        foreach (var (ammo, max, left, perClip) in guns)
        {
            var gun = new GameObject("Gun");
            gun.transform.SetParent(holder.transform, false);
            var w = gun.AddComponent<WeaponBehavior>();
            (w.ammo, w.maxAmmo, w.bulletsLeft, w.bulletsPerClip) = (ammo, max, left, perClip);
            weapons.weaponOrder.Add(gun);
        }
        return weapons;
    }

    /// <summary>
    /// Slot 1 goes from 10 to 10 + 25 = 35 spare rounds, and its clip from 5 to the full 30 without
    /// drawing on them. Slots -1 and 7 lie outside the three guns: nothing changes and a line is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(7, false)]
    public void TheAmmoRewardRefillsTheGunInHandOnly(int slot, bool refilled)
    {
        using var host = new TestHost();
        var weapons = Guns((0, 0, 0, 0), (10, 100, 5, 30), (5, 90, 0, 30));
        var ads = new GameObject("AdsManager").AddComponent<AdsManagerVQM>();
        // C# lets any integer be cast to an enum, so slots that name no gun can reach AddAmmo.
        GameState.GetInstance().currentWeapon = (AllGuns)slot;

        ads.AddAmmo(25);

        var gun1 = weapons.weaponOrder[1].GetComponent<WeaponBehavior>()!;
        var gun2 = weapons.weaponOrder[2].GetComponent<WeaponBehavior>()!;
        Assert.Equal(refilled ? (35, 30) : (10, 5), (gun1.ammo, gun1.bulletsLeft));
        if (slot == 2) Assert.Equal((30, 30), (gun2.ammo, gun2.bulletsLeft));
        else Assert.Equal((5, 0), (gun2.ammo, gun2.bulletsLeft));
        if (slot is < 0 or > 2) Assert.True(host.Logged("AddAmmo: no gun in slot"));
    }

    [Fact]
    public void AnAdButtonGreysItselfAndItsPicturesOut()
    {
        using var host = new TestHost();
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("C").transform, "Ad", "Watch", new Vector2(100f, 40f));
        var icon = UIFactory.CreateImage(button.transform, "Icon", Color.white, new Vector2(20f, 20f));
        var ad = button.gameObject.AddComponent<AdButton>();
        ad.rewardType = AdRewardType.additional_cash;

        ad.DisableButton();
        Assert.False(button.interactable);
        // The fade must reach child pictures as well as the button's own graphic, or the icon
        // would still look available.
        Assert.Equal(0.5f, icon.color.a);
        Assert.Equal(0.5f, ((Image)button.targetGraphic!).color.a);
        Assert.True(ad.adAvailed);

        ad.EnableButton();
        Assert.True(button.interactable);
        Assert.Equal(1f, icon.color.a);
    }

    /// <summary>
    /// The first row is an air mission but is allowed, because without a mission HUD the player is
    /// in the menu and the mission is merely the one selected. Inside a mission, tanks and aircraft
    /// rule the button out.
    /// </summary>
    [Theory]
    [InlineData(false, false, AllMissions.k_AirMission_M3, true)]
    [InlineData(true, false, AllMissions.k_Peochar_M2, true)]
    [InlineData(true, true, AllMissions.k_Peochar_M2, false)]
    [InlineData(true, false, AllMissions.k_AirMission_M1, false)]
    public void AdButtonsAreForMissionsOnFootAndTheMenu(bool inMission, bool tank, AllMissions mission, bool expected)
    {
        using var host = new TestHost();
        GameState.GetInstance().currentMission = mission;
        if (inMission)
        {
            var hudGo = new GameObject("HUD");
            hudGo.SetActive(false);
            hudGo.AddComponent<GUIManagerInGame>().IsTankMission = tank;
            hudGo.SetActive(true);
            // Sets the flag again after activation, so the row's value holds whatever start-up
            // code did with it.
            hudGo.GetComponent<GUIManagerInGame>()!.IsTankMission = tank;
        }
        var ad = new GameObject("Ad").AddComponent<AdButton>();
        Assert.Equal(expected, ad.AvailableForMission());
    }

    [Fact]
    public void TheAmountLabelShowsItsUnit()
    {
        using var host = new TestHost();
        var label = UIFactory.CreateText(UIFactory.CreateCanvas("C").transform, "Amount", "");
        var ad = new GameObject("Ad").AddComponent<AdButton>();
        ad.rewardType = AdRewardType.timer_refill;
        ad.quantity = 15;
        ad.quantityLabel = label;
        // The label is filled in during a frame, so type, amount and label must all be set before
        // this step.
        host.Step();
        Assert.Equal("+15s", label.text);
    }
}
