using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the rewarded videos for the screenshot check: mission 2 a second into play
/// with the gun nearly empty, the ammunition video watched and its reward popup over the HUD
/// (<c>--scene RewardPopupPreview</c>, about 120 frames); and the main menu's rewards screen with
/// two of five videos watched (<c>--scene RewardLadderPreview</c>, about 60 frames).
/// </summary>
public static class AdPreviewScenes
{
    public const string PopupName = "RewardPopupPreview";
    public const string LadderName = "RewardLadderPreview";

    public static void Register()
    {
        SceneManager.Register(PopupName, BuildPopup);
        SceneManager.Register(LadderName, BuildLadder);
    }

    public static void BuildLadder()
    {
        Prefs.SetInt(WatchVideoRewardsManager.WatchedKey, 2);
        FrontendScenes.BuildMenu();
        new GameObject("LadderPreview").AddComponent<OpenRewardsWhenReady>();
    }

    private sealed class OpenRewardsWhenReady : Behaviour
    {
        protected override void Update()
        {
            if (GUIManager.Instance is not { } gui) return;
            gui.playerProfileScreen?.SetActive(false);
            gui.ShowRewards();
            enabled = false;
        }
    }

    public static void BuildPopup()
    {
        var scene = GameScenes.PrepareMission(2);
        MissionScenes.Build(scene);
        new GameObject("RewardPreview").AddComponent<WatchAmmoVideoWhenPlaying>();
    }

    private sealed class WatchAmmoVideoWhenPlaying : Behaviour
    {
        private float played;

        protected override void Update()
        {
            if (GameController.Instance?.missionBegun != true || AdsManagerVQM.Instance is not { } ads) return;
            played += Time.deltaTime;
            if (played < 1f) return;
            if (GameObject.FindWithTag("Player")?.GetComponentInChildren<PlayerWeapons>() is { } weapons
                && (int)GameState.GetInstance().currentWeapon is var slot && slot >= 0 && slot < weapons.weaponOrder.Count
                && weapons.weaponOrder[slot].GetComponent<WeaponBehavior>() is { } gun)
            {
                gun.ammo = 0;
                gun.bulletsLeft = 2;
            }
            // The stand-in video ends at once as watched, so the picture shows the reward.
            if (AdServices.Mobile is LocalMobileAdNetwork mobile) mobile.nextOutcome = ShowResult.Finished;
            if (AdServices.Video is LocalVideoAdNetwork video) video.nextOutcome = ShowResult.Finished;
            ads.ShowRewardedAd(ads.RewardedVideoPlacements, GameState.AdRewardType.ammo_refill, "", 25);
            enabled = false;
        }
    }
}
