/*
 * Plays mission 2 in a headless host, from loading the scene to a rewarded video and back to
 * normal play. The test nearly empties the gun, lets the HUD's ad scheduling notice it, presses
 * the offer that comes up, and checks the gun, the popup and the time scale. Each stage relies on
 * the state left by the one before, so the steps can't be reordered.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Services;

/// <summary>Mission 2 played headless: the HUD offers ammunition to a player running dry, and the video refills the gun.</summary>
public class RewardedMissionRunTests
{
    [Fact]
    public void AWatchedAmmoVideoRefillsTheGunAndThePopupHidesAfterThreeRealSeconds()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        var scene = GameScenes.PrepareMission(2);
        host.LoadScene(scene);
        Assert.True(host.StepUntil(() => GameController.Instance?.missionBegun == true, 20f), "mission 2 never began");
        host.StepSeconds(0.5f);

        var weapons = GameObject.FindWithTag("Player")!.GetComponentInChildren<PlayerWeapons>()!;
        var gun = weapons.weaponOrder[(int)GameState.GetInstance().currentWeapon].GetComponent<WeaponBehavior>()!;
        // With no reserve and one round loaded, the scheduling has to notice by itself within the
        // next 0.2 seconds; nothing here tells it.
        gun.ammo = 0;
        gun.bulletsLeft = 1;
        host.StepSeconds(0.2f);

        var scheduling = AdButtonScheduling.Instance!;
        Assert.True(scheduling.ammoLow);
        var offer = scheduling.adButtons[scheduling.activeIndex];
        Assert.Equal(AdRewardType.ammo_refill, offer.GetComponent<AdButton>()!.rewardType);
        Assert.True(offer.activeInHierarchy);
        Assert.Single(scheduling.adButtons, b => b.activeSelf);
        Assert.Equal("+25", offer.transform.Find("Amount")!.GetComponent<Text>()!.text);

        host.PressButton(MissionHud.CanvasName + "/HUD/" + HudAdOffers.OffersName + "/ammo_refill");
        host.Step();
        Assert.True(AdStandIn.IsPlaying);
        host.StepUntil(() => !AdStandIn.IsPlaying, 5f);

        Assert.Equal(gun.bulletsPerClip, gun.bulletsLeft);
        // The reserve was 0, so it ends at the promised 25, or at maxAmmo if that is smaller. The
        // full magazine comes on top and isn't taken out of the 25.
        Assert.Equal(Math.Min(gun.maxAmmo, 25), gun.ammo);
        var popup = AdRewardPopup.Instance!;
        Assert.True(popup.popUp!.activeSelf);
        Assert.Equal("Ammo +25", popup.rewardText);
        Assert.Equal(0f, Time.timeScale);

        // The time scale is 0 here, so the popup can close only on a timer that ignores it. The
        // two waits straddle the limit: still up 0.1 seconds before HideSeconds, gone 0.1 seconds
        // after.
        host.StepSeconds(AdRewardPopup.HideSeconds - 0.1f);
        Assert.True(popup.popUp.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(popup.popUp.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, GUIManagerInGame.Instance!.stateGame);
    }
}
