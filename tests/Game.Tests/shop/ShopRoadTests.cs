using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.ShopManagerNew;

namespace Vanguard.Game.Tests.Shop;

/// <summary>The shop's walk-through, and the road from the shop into a mission, pressed as a player would.</summary>
public class ShopTutorialTests
{
    // The walk-through's events in their order; a row plays the first ones, then its own.
    private static readonly string[] Walk = { "due", "open", "tap0", "buy", "tap1", "buy" };

    private static void Do(ShopFixture f, string e)
    {
        switch (e)
        {
            case "due":
                // The starter guns are unowned for a walk-through that is due.
                Prefs.SetInt("WeaponPurchasedM1911", 0);
                Prefs.SetInt("WeaponPurchasedMp5", 0);
                f.Shop.UpdateTutorialStateTo(TutorialState.not_started);
                break;
            case "done": f.Shop.UpdateTutorialStateTo(TutorialState.shop_closed); break;
            case "open": f.OpenShop(); break;
            case "tap0": f.Press("Carousel/Content/Card0"); break;
            case "tap1": f.Press("Carousel/Content/Card1"); break;
            case "buy": f.Press("Preview/Details/Buy"); break;
            // While the preview is hidden the buy button cannot be reached; its handler is called instead.
            case "buy handler": f.Shop.ConfirmPurchasePopup((int)BuyModes.k_Standard); break;
            case "hide": f.Shop.HideShopMenu(); break;
            case "back": f.Press("Back"); break;
        }
    }

    // events played before (-1: put straight into secondary_confirmed with the shop open), the event,
    // the state after, the funnel steps it sent, the store button usable, the menu tutorial run
    public static TheoryData<int, string, TutorialState, string[], bool, bool> Funnel => new()
    {
        { 0, "due", TutorialState.not_started, Array.Empty<string>(), false, false },
        { 0, "done", TutorialState.shop_closed, Array.Empty<string>(), true, false },
        { 1, "open", TutorialState.shop_opened, new[] { "Tut_1_shop_opened" }, false, false },
        { 2, "tap0", TutorialState.primary_selected, new[] { "Tut_2_primary_selected" }, false, false },
        { 3, "buy", TutorialState.primary_confirmed, new[] { "Tut_3_primary_confirmed" }, false, false },
        { 4, "tap1", TutorialState.secondary_selected, new[] { "Tut_4_secondary_selected" }, false, false },
        { 5, "buy", TutorialState.shop_closed, new[] { "Tut_5_secondary_confirmed" }, true, true },
        { -1, "hide", TutorialState.shop_closed, Array.Empty<string>(), true, true },
        // Taps and presses the walk-through does not ask for change nothing.
        { 2, "tap1", TutorialState.shop_opened, Array.Empty<string>(), false, false },
        { 2, "buy handler", TutorialState.shop_opened, Array.Empty<string>(), false, false },
        { 2, "back", TutorialState.shop_opened, Array.Empty<string>(), false, false },
        { 4, "tap0", TutorialState.primary_confirmed, Array.Empty<string>(), false, false },
        { 4, "back", TutorialState.primary_confirmed, Array.Empty<string>(), false, false },
    };

    [Theory]
    [MemberData(nameof(Funnel))]
    public void EveryStepOfTheWalkThroughMovesOnlyOnItsOwnEvent(int before, string e, TutorialState after, string[] steps, bool store, bool runs)
    {
        using var f = new ShopFixture();
        if (before < 0)
        {
            f.OpenShop();
            f.Shop.UpdateTutorialStateTo(TutorialState.secondary_confirmed);
        }
        for (int i = 0; i < before; i++) Do(f, Walk[i]);
        f.Analytics.Sent.Clear();
        f.Host.LogLines.Clear();
        var shop = f.Shop;
        Do(f, e);
        Assert.Equal(after, shop.tutorialState);
        Assert.Equal(steps, f.FunnelSteps());
        Assert.Equal(store, shop.storeButton!.interactable);
        Assert.Equal(runs, f.Host.Logged("Tutorial: running the menu tutorial"));
        if (after == TutorialState.shop_closed) Assert.Equal(1, Prefs.GetInt("ShopTutorial"));
        if (runs)
        {
            // The menu tutorial goes on into the training mission through its intro.
            f.Host.Step();
            Assert.Equal(FrontendScenes.MissionIntro, SceneManager.GetActiveScene().name);
            Assert.Equal(AllMissions.k_Tutorial, GetInstance().currentMission);
            return;
        }
        // The shop only closes once the walk-through is over.
        if (e == "hide") Assert.False(f.Gui.shopGui!.activeSelf);
        if (e == "back") Assert.True(f.Gui.shopGui!.activeSelf);
        Assert.Equal("", f.OpenPopup());
    }

    [Fact]
    public void TheFirstRunPlayerTakesTheTwoStarterGunsWithoutAPopup()
    {
        using var f = new ShopFixture();
        // The statistics manager marks the walk-throughs done when it is made; a first run has them cleared.
        Prefs.SetInt("ShopTutorial", 0);
        Prefs.SetInt("TrainingDone", 0);
        Prefs.SetInt("TutorialComplete", 0);
        Do(f, "due");
        f.SetWallet(0, 0);
        f.OpenShop();
        Assert.Equal(TutorialState.shop_opened, f.Shop.tutorialState);
        Assert.True(f.Shop.tutorialStateAnimators[0]!.enabled);
        Assert.True(f.Shop.firstPreviewObjectsToShow[0].activeSelf);
        Do(f, "back");
        Assert.True(f.Gui.shopGui!.activeSelf);
        Do(f, "tap0");
        Assert.False(f.Shop.firstPreviewObjectsToShow[0].activeSelf);
        Do(f, "buy");
        Assert.Equal("", f.OpenPopup());
        Assert.True(f.Shop.tutorialStateAnimators[2]!.enabled);
        Do(f, "tap1");
        var shop = f.Shop;
        Do(f, "buy");
        Assert.False(shop.confirmPurchase!.activeSelf);
        var gs = GetInstance();
        Assert.Equal(AllGuns.M1911, gs.primaryWeapon);
        Assert.Equal(AllGuns.Mp5, gs.secondaryWeapon);
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedM1911"));
        Assert.Equal(1, Prefs.GetInt("WeaponPurchasedMp5"));
        Assert.Equal(1, Prefs.GetInt("ShopTutorial"));
        Assert.Equal(new[] { "Tut_1_shop_opened", "Tut_2_primary_selected", "Tut_3_primary_confirmed", "Tut_4_secondary_selected", "Tut_5_secondary_confirmed" },
            f.FunnelSteps());
        Assert.True(f.Host.Logged("Tutorial: running the menu tutorial"));
        Assert.Equal(0, f.Cash);
        // The walk-through closed the shop and went on into the training.
        f.Host.Step();
        Assert.Equal(FrontendScenes.MissionIntro, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ARestartedWalkThroughEquipsAnOwnedStarterGunForNothing()
    {
        using var f = new ShopFixture();
        f.SetWallet(1000, 0);
        f.Shop.UpdateTutorialStateTo(TutorialState.not_started);
        // The menu clears ownership once only; a second run finds the first gun owned.
        Prefs.SetInt("WeaponPurchasedM1911", 1);
        Prefs.SetInt("WeaponPurchasedMp5", 0);
        f.OpenShop();
        Do(f, "tap0");
        Assert.True(f.Shop.buyButton!.activeSelf);
        Do(f, "buy");
        Assert.Equal(TutorialState.primary_confirmed, f.Shop.tutorialState);
        Assert.Equal(1000, f.Cash);
        Assert.False(Prefs.HasKey("WeaponLevelM1911"));
        Assert.Equal(AllGuns.M1911, GetInstance().primaryWeapon);
    }
}

public class ShopRoadTests
{
    /// <summary>From the main menu into mission 2 by its card, as a player goes; the inventory he arrives with.</summary>
    internal static PlayerWeapons PlayMissionTwo(TestHost host)
    {
        host.PressButton("MenuCanvas/MainMenu/Play");
        host.Step(2);
        host.PressButton("MenuCanvas/MissionSelect/Chapters/Chapter1");
        host.Step();
        host.PressButton("MenuCanvas/MissionSelect/Missions/Row1/Content/Card2");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "PeocharScene2", 40f));
        host.Step(5);
        return EngineObject.FindObjectOfType<PlayerWeapons>()!;
    }

    [Fact]
    public void ABoughtAndUpgradedRifleIsThePrimaryInTheNextMission()
    {
        using var f = new ShopFixture();
        var host = f.Host;
        f.SetWallet(5000, 0);
        var gs = GetInstance();
        var oldSecondary = gs.secondaryWeapon;
        f.OpenShop();
        f.Press("Next");
        f.Press("Next");
        Assert.Equal("AK-47", f.Shop.gunName!.text);
        f.Press("Preview/Details/Buy");
        f.Press("ConfirmPurchase/Box/Yes");
        f.Press("Preview/Details/Stats/DamageUpgrade");
        f.Press("ConfirmUpgrade/Box/Yes");
        f.Press("Preview/Details/Primary");
        f.Press("Back");
        Assert.False(f.Gui.shopGui!.activeSelf);
        Assert.Equal(5000 - 2500 - 400, f.Cash);

        var weapons = ShopRoadTests.PlayMissionTwo(host);
        Assert.Equal((int)AllGuns.AK47, weapons.firstWeapon);
        Assert.Equal((int)oldSecondary, weapons.backupWeapon);
        Assert.Equal(AllGuns.AK47, gs.currentWeapon);
        var rifle = weapons.weaponOrder[(int)AllGuns.AK47].GetComponent<WeaponBehavior>()!;
        var record = WeaponProperties.GetInstance().GetWeaponProperties("AK47")!;
        Assert.Equal(WeaponProperties.DamageAt(record, 1), rifle.damage);
        Assert.NotEqual(WeaponProperties.DamageAt(record, 0), rifle.damage);
        Assert.Equal(5000 - 2500 - 400, Prefs.GetInt("StatstotalCash"));
    }
}
