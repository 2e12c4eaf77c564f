using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the menu's shop and achievements screens for the screenshot check:
/// <c>--scene ShopPreview</c> opens the shop on an upgraded AK-47, <c>--scene AchievementsPreview</c>
/// the achievements with open, claimable and claimed rows, <c>--scene DailyBonusPreview</c> the daily
/// bonus on its fourth day. Both seed their saved data up to fixed
/// figures, so give them a <c>--data</c> folder of their own.
/// </summary>
public static class MenuScreenPreviews
{
    public const string ShopName = "ShopPreview", AchievementsName = "AchievementsPreview", DailyBonusName = "DailyBonusPreview";

    public static void Register()
    {
        SceneManager.Register(ShopName, BuildShop);
        SceneManager.Register(AchievementsName, BuildAchievements);
        SceneManager.Register(DailyBonusName, BuildDailyBonus);
        OldShopsPreviews.Register();
    }

    /// <summary>The daily bonus offering day 4 after three days in a row (it opens two seconds in).</summary>
    public static void BuildDailyBonus()
    {
        var yesterday = DailyBonusManager.Today().AddDays(-1);
        Prefs.SetInt("FirstPlay", 1);
        Prefs.SetInt("DailyClaim", 3);
        Prefs.SetInt("BonusYear", yesterday.Year);
        Prefs.SetInt("BonusMonth", yesterday.Month);
        Prefs.SetInt("BonusDay", yesterday.Day);
        FrontendScenes.BuildMenu();
    }

    /// <summary>Kills and head shots enough for two completed rows; the head-shot one is claimed in place once the list shows.</summary>
    public static void BuildAchievements()
    {
        var m = Vanguard.Game.Achievements.AchievementsManager.GetInstance();
        while (m.totalKills < 30) m.UpdateTotalKills();
        while (m.totalHeadKills < 12) m.UpdateHeadKills();
        FrontendScenes.BuildMenu();
        new GameObject("AchievementsPreviewDriver").AddComponent<OpenAchievements>();
    }

    private sealed class OpenAchievements : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 3) GUIManager.Instance?.ShowAchievements();
            if (_frames != 6 || GUIManager.Instance?.achievementsObj?.GetComponent<AchievementsUI>() is not { } ui) return;
            // Claimed in place, the row stays where it was listed, next to the one still to claim.
            var row = ui.allUIAchievements.FirstOrDefault(r => r.achievement is { type: "k_totalHeadKills", completed: 1 });
            row?.achievement!.Claim();
            row?.SetUp();
        }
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
