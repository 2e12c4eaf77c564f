using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the menu's shop and achievements screens for the screenshot check:
/// <c>--scene ShopPreview</c> opens the shop on an upgraded AK-47, <c>--scene AchievementsPreview</c>
/// the achievements with open, claimable and claimed rows. Both seed their saved data up to fixed
/// figures, so give them a <c>--data</c> folder of their own.
/// </summary>
public static class MenuScreenPreviews
{
    public const string ShopName = "ShopPreview", AchievementsName = "AchievementsPreview";

    public static void Register()
    {
        SceneManager.Register(ShopName, BuildShop);
    }

    public static void BuildShop()
    {
        Prefs.SetInt("WeaponPurchasedAK47", 1);
        Prefs.SetInt("WeaponLevelAK47k_Range", 2);
        Prefs.SetInt("WeaponLevelAK47k_Damage", 1);
        Prefs.SetInt("WeaponLevelAK47k_Accuracy", 3);
        FrontendScenes.BuildMenu();
        new GameObject("ShopPreviewDriver").AddComponent<OpenShop>();
    }

    /// <summary>Opens the shop once the menu has started and steps the carousel to the third card.</summary>
    private sealed class OpenShop : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3 || GUIManager.Instance is not { } gui) return;
            gui.showWeapons();
            var shop = gui.GetComponent<ShopManagerNew>()!;
            shop.NextWeapon();
            shop.NextWeapon();
        }
    }
}
