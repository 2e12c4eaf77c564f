using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fixed pictures of the menu's older shops for the screenshot check: <c>--scene MedalShopPreview</c>
/// shows the medal shop on the AK-47 card, <c>--scene ListShopPreview</c> the list shop one page on,
/// both with a few items bought. They seed their saved data, so give them a <c>--data</c> folder of their own.
/// </summary>
public static class OldShopsPreviews
{
    public const string MedalName = "MedalShopPreview", ListName = "ListShopPreview";

    public static void Register()
    {
        SceneManager.Register(MedalName, () => Build(false));
        SceneManager.Register(ListName, () => Build(true));
    }

    private static void Build(bool list)
    {
        // Past every walk-through, with three weapons and an armour step bought.
        foreach (var key in new[] { "ShopTutorial", "ShopTut", "TrainingDone", "TutorialComplete", "weapon0", "weapon1", "weapon2", "ArmorUpgrade", "firstTimeLanguage", "firstTimeLoaded" }) Prefs.SetInt(key, 1);
        Prefs.SetInt("StatstotalMedals", 40);
        Prefs.SetInt("primaryWeaponGun", (int)GameState.AllGuns.AK47);
        Prefs.SetInt("secWeaponGun", (int)GameState.AllGuns.M1911);
        Prefs.SetInt("primaryWeapon", 2);
        Prefs.SetInt("secWeapon", 0);
        FrontendScenes.BuildMenu();
        new GameObject("OldShopsPreviewDriver").AddComponent<Open>().list = list;
    }

    private sealed class Open : Behaviour
    {
        public bool list;
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3 || GUIManager.Instance is not { } gui) return;
            gui.showWeapons();
            gui.GetComponent<ShopManagerNew>()?.UpdateTutorialStateTo(ShopManagerNew.TutorialState.shop_closed);
            gui.GetComponent<ShopManagerNew>()?.storeButton?.onClick.Invoke();
            var panel = gui.gunpannelGui!.transform;
            if (list)
            {
                panel.Find("ListShop")!.gameObject.SetActive(true);
                panel.Find("MedalShop")!.gameObject.SetActive(false);
                gui.GetComponent<ShopManager>()!.GunSetup(1);
            }
            else
            {
                var cc = gui.clickCheck!;
                cc.cards[2].GetComponent<Button>()!.onClick.Invoke();
                cc.SelectPrimary();
            }
        }
    }
}
