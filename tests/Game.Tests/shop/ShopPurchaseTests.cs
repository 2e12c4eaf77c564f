/*
 * Drives the shop's transactions from request to outcome: weapon purchases and upgrades, grenade
 * and armor levels, slot changes, the rewarded video, and Escape. A typical test seeds Prefs and
 * the wallet, opens the shop, previews an item and requests a purchase, which opens one of three
 * popups or none. It then presses Yes and checks the wallet, the stored level and the loadout. The
 * request and the confirm are checked separately, because the wallet or level may change while a
 * popup stands open.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.ShopManagerNew;

namespace Vanguard.Game.Tests.Shop;

/// <summary>Buying, upgrading, the loadout and the rewarded-video offer of the shop.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// Returns a deferred action, because the row has to be changed inside the fixture, before the
    /// menu loads. Purchase and upgrade currency change together, so one parameter serves both
    /// kinds of row in the table.
    /// </summary>
    private static Action Currency(string currency) => () =>
    {
        var row = (Dictionary<string, object>)WeaponProperties.GetInstance().weaponsConfiguration["AK47"];
        row["Currency"] = currency;
        row["UpgradeCurrency"] = currency;
    };

    // The AK-47 costs 2500 and 400 an upgrade, with five upgrade levels; the other wallet holds 9000 and must not move.
    // owned, mode, currency, wallet, level, wallet lowered to (-1: not) before the confirm,
    // popup the request opens, popup left after the confirm, wallet after, owned after, level after
    public static IEnumerable<object[]> Purchases => new[]
    {
        new object[] { false, BuyModes.k_Standard, "soft", 3000, 0, -1, "purchase", "", 500, 1, 0 },
        new object[] { false, BuyModes.k_Standard, "soft", 2500, 0, -1, "purchase", "", 0, 1, 0 },
        new object[] { false, BuyModes.k_Standard, "soft", 2499, 0, -1, "notEnough", "notEnough", 2499, 0, 0 },
        new object[] { false, BuyModes.k_Standard, "Soft", 3000, 0, -1, "purchase", "", 500, 1, 0 },
        new object[] { false, BuyModes.k_Standard, "hard", 2000, 0, -1, "notEnough", "notEnough", 2000, 0, 0 },
        new object[] { false, BuyModes.k_Standard, "soft", 3000, 0, 1000, "purchase", "notEnough", 1000, 0, 0 },
        new object[] { false, BuyModes.k_Standard, "hard", 3000, 0, 2600, "purchase", "", 100, 1, 0 },
        new object[] { true, BuyModes.k_Damage, "soft", 400, 0, -1, "upgrade", "", 0, 1, 1 },
        new object[] { true, BuyModes.k_Damage, "hard", 1000, 4, -1, "upgrade", "", 600, 1, 5 },
        new object[] { true, BuyModes.k_Damage, "soft", 1000, 5, -1, "", "", 1000, 1, 5 },
        new object[] { true, BuyModes.k_Damage, "soft", 300, 2, -1, "notEnough", "notEnough", 300, 1, 2 },
        new object[] { true, BuyModes.k_Damage, "soft", 1000, 2, 399, "upgrade", "notEnough", 399, 1, 2 },
        new object[] { true, BuyModes.k_Standard, "soft", 5000, 0, -1, "", "", 5000, 1, 0 },
    };

    /// <summary>
    /// Having exactly the price is enough: 2500 buys and leaves 0, while 2499 opens the not-enough
    /// popup. Where the wallet is lowered from 3000 to 1000 the confirm refuses and charges
    /// nothing; lowered to 2600 it still succeeds and leaves 100. An owned weapon asked for in
    /// standard mode, or one already at level 5, opens no popup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseChargesOnlyWhatTheWalletHoldsAtTheConfirm(bool owned, BuyModes mode, string currency, int wallet, int level,
        int loweredTo, string opened, string left, int walletAfter, int ownedAfter, int levelAfter)
    {
        using var f = new ShopFixture(beforeMenu: Currency(currency));
        // The match is case-sensitive, as in the shop: the "Soft" row falls to the medal side, so
        // its 3000 is placed in medals and the price is taken from there.
        bool cash = currency == "soft";
        // The other wallet gets 9000, more than any price here, so a charge to the wrong currency
        // would succeed and be caught below.
        f.SetWallet(cash ? wallet : 9000, cash ? 9000 : wallet);
        if (owned) Prefs.SetInt("WeaponPurchasedAK47", 1);
        Prefs.SetInt("WeaponLevelAK47k_Damage", level);
        f.OpenShop();
        f.PreviewCard("AK47");
        f.Shop.ConfirmPurchasePopup((int)mode);
        Assert.Equal(opened, f.OpenPopup());
        // Lowers the saved value and leaves the copy in Stats at the old amount, so the confirm
        // has to go by Prefs.
        if (loweredTo >= 0) Prefs.SetInt(cash ? "StatstotalCash" : "StatstotalMedals", loweredTo);
        if (opened is "purchase" or "upgrade") f.Press(opened == "purchase" ? "ConfirmPurchase/Box/Yes" : "ConfirmUpgrade/Box/Yes");
        Assert.Equal(left, f.OpenPopup());
        Assert.Equal(walletAfter, cash ? f.Cash : f.Medals);
        Assert.Equal(9000, cash ? f.Medals : f.Cash);
        // The copy in Stats must end equal to the saved value even where the two were made to
        // differ: 3000 in Stats and 2600 saved both finish at 100.
        Assert.Equal(walletAfter, cash ? f.Stats.totalCash : f.Stats.totalMedals);
        Assert.Equal(ownedAfter, Prefs.GetInt("WeaponPurchasedAK47"));
        Assert.Equal(levelAfter, Prefs.GetInt("WeaponLevelAK47k_Damage"));
        // The shop never writes the magazine level.
        Assert.False(Prefs.HasKey("WeaponLevelAK47"));
        // Compares the final wallet with what it held at the confirm, so a lowered wallet doesn't
        // count as a purchase.
        bool bought = walletAfter != (loweredTo >= 0 ? loweredTo : wallet);
        // A completed upgrade equips the weapon as primary just as a purchase does; a refused or
        // ignored request leaves the Mp5 there.
        Assert.Equal(bought ? AllGuns.AK47 : AllGuns.Mp5, GetInstance().primaryWeapon);
    }

    [Fact]
    public void TheLastUsableLevelIsTheCatalogueUpgradeCountAndNoUpgradesMeansNone()
    {
        // Zero upgrades is the edge case for the per-level step, which divides the stat's span by
        // the upgrade count.
        using var f = new ShopFixture(beforeMenu: () => ((Dictionary<string, object>)WeaponProperties.GetInstance().weaponsConfiguration["Shotgun"])["MaxUpgrades"] = "0");
        f.SetWallet(10000, 0);
        Prefs.SetInt("WeaponPurchasedAK47", 1);
        Prefs.SetInt("WeaponPurchasedShotgun", 1);
        Prefs.SetInt("WeaponLevelAK47k_Range", 4);
        f.OpenShop();
        f.PreviewCard("AK47");
        // Level 4 of 5 still allows an upgrade. Reaching 5 disables the button, and the card's
        // range becomes 100 without another preview.
        Assert.True(f.Shop.rangeUpgradeButton!.interactable);
        f.Shop.ConfirmPurchasePopup((int)BuyModes.k_Range);
        f.Press("ConfirmUpgrade/Box/Yes");
        Assert.Equal(5, Prefs.GetInt("WeaponLevelAK47k_Range"));
        Assert.False(f.Shop.rangeUpgradeButton.interactable);
        Assert.Equal(100f, f.Card("AK47").range);

        f.PreviewCard("Shotgun");
        Assert.False(f.Shop.rangeUpgradeButton.interactable);
        Assert.False(f.Shop.damageUpgradeButton!.interactable);
        Assert.False(f.Shop.accuracyUpgradeButton!.interactable);
        f.Shop.ConfirmPurchasePopup((int)BuyModes.k_Accuracy);
        Assert.Equal("", f.OpenPopup());
        var shotgun = f.Card("Shotgun");
        // With no upgrades the stats must still be ordinary numbers, and they stay at 20 and 30.
        Assert.Equal(20f, shotgun.range);
        Assert.Equal(30f, shotgun.accuracy);
        // One AK-47 upgrade at 400 is the whole cost; the request for the Shotgun took nothing.
        Assert.Equal(9600, f.Cash);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStaleUpgradeAtLevelFourTakesNothing(bool grenade)
    {
        using var f = new ShopFixture();
        string key = grenade ? "GrenadeLevel" : "ArmorLevel";
        // Level 3 is the highest at which the popup still opens, so the level can reach 4 behind
        // it.
        Prefs.SetInt(key, 3);
        f.SetWallet(10000, 0);
        f.OpenShop();
        if (grenade) { f.Shop.PreviewSelectedGrenade(); f.Shop.ConfirmGrenadeUpgrade(); }
        else { f.Shop.PreviewSelectedArmor(); f.Shop.ConfirmArmourUpgrade(); }
        Assert.Equal("upgrade", f.OpenPopup());
        // Another road reached the last level while the popup stood open.
        Prefs.SetInt(key, 4);
        f.Press("ConfirmUpgrade/Box/Yes");
        Assert.Equal(10000, f.Cash);
        Assert.Equal(4, Prefs.GetInt(key));
        // The popup closes here, unlike a confirm that lacks money, which ends on the not-enough
        // popup.
        Assert.Equal("", f.OpenPopup());
        // At level 4 the upgrade is not offered at all.
        if (grenade) f.Shop.ConfirmGrenadeUpgrade(); else f.Shop.ConfirmArmourUpgrade();
        Assert.Equal("", f.OpenPopup());
        Assert.False((grenade ? f.Shop.grenadeUpgradeButton : f.Shop.armourUpgradeButton)!.interactable);
    }

    [Fact]
    public void AGrenadeCostsItsLevelsPriceAndLevelsNeverPassFour()
    {
        using var f = new ShopFixture();
        f.SetWallet(100000, 0);
        f.OpenShop();
        f.Shop.PreviewSelectedGrenade();
        int grenades = Prefs.GetInt("Grenades");
        f.Press("Preview/Details/Buy");
        f.Press("ConfirmPurchase/Box/Yes");
        Assert.Equal(grenades + 1, Prefs.GetInt("Grenades"));
        Assert.Equal(100000 - 100, f.Cash);
        // Five rounds are more than needed: the first three each raise the level, and the last two
        // open no popup, so nothing is pressed or charged.
        for (int i = 0; i < 5; i++)
        {
            f.Shop.ConfirmGrenadeUpgrade();
            if (f.OpenPopup() == "upgrade") f.Press("ConfirmUpgrade/Box/Yes");
        }
        Assert.Equal(4, Prefs.GetInt("GrenadeLevel"));
        // The first grenade cost 100 and the three upgrades 300, 600 and 900, which leaves 98100.
        Assert.Equal(100000 - 100 - 300 - 600 - 900, f.Cash);
        f.Press("Preview/Details/Buy");
        f.Press("ConfirmPurchase/Box/Yes");
        // The unit price rises with the level, from 100 at the start to 400 at level 4, so the
        // second grenade leaves 97700.
        Assert.Equal(100000 - 100 - 1800 - 400, f.Cash);
        Assert.Equal("400", f.Shop.gunPrice!.text);
        Assert.Contains(f.Analytics.Sent, e => e.name == "Weapon_buy" && (string)e.parameters["Weapon Name"] == "Grenade");
        Assert.Contains(f.Analytics.Sent, e => e.name == "Weapon_upgraded_level_4");
    }

    // gun, slot (true primary), owned → primary and secondary after, from Mp5 primary and M1911 secondary
    public static TheoryData<AllGuns, bool, bool, AllGuns, AllGuns> Loadouts => new()
    {
        { AllGuns.AK47, true, true, AllGuns.AK47, AllGuns.M1911 },
        { AllGuns.AK47, false, true, AllGuns.Mp5, AllGuns.AK47 },
        { AllGuns.M1911, true, true, AllGuns.M1911, AllGuns.Mp5 },
        { AllGuns.Mp5, false, true, AllGuns.M1911, AllGuns.Mp5 },
        { AllGuns.Mp5, true, true, AllGuns.Mp5, AllGuns.M1911 },
        { AllGuns.AK47, true, false, AllGuns.Mp5, AllGuns.M1911 },
        { AllGuns.AK47, false, false, AllGuns.Mp5, AllGuns.M1911 },
    };

    /// <summary>
    /// Putting a weapon into the slot it already holds changes nothing. Choosing the weapon from
    /// the other slot swaps the two, so no weapon fills both slots: M1911 as primary sends the Mp5
    /// to secondary. A weapon in neither slot replaces the one there, and an unowned one is ignored
    /// in both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loadouts))]
    public void TheSlotButtonsEquipSwapAndIgnoreUnownedWeapons(AllGuns gun, bool primary, bool owned, AllGuns primaryAfter, AllGuns secondaryAfter)
    {
        using var f = new ShopFixture();
        var gs = GetInstance();
        // The loadout is set before the shop opens, so the cards start from a known pair.
        gs.primaryWeapon = AllGuns.Mp5;
        gs.secondaryWeapon = AllGuns.M1911;
        Prefs.SetInt("WeaponPurchased" + gun, owned ? 1 : 0);
        f.OpenShop();
        f.PreviewCard(gun.ToString());
        if (primary) f.Shop.SelectPrimary(); else f.Shop.SelectSecondary();
        Assert.Equal(primaryAfter, gs.primaryWeapon);
        Assert.Equal(secondaryAfter, gs.secondaryWeapon);
        // The defaults equal the starting loadout, so the check also holds when the slot was never
        // saved, as may happen when the choice is ignored.
        Assert.Equal((int)primaryAfter, Prefs.GetInt("primaryWeaponGun", (int)AllGuns.Mp5));
        Assert.Equal((int)secondaryAfter, Prefs.GetInt("secWeaponGun", (int)AllGuns.M1911));
        Assert.Equal("Primary", f.Card(primaryAfter.ToString()).selectionText!.text);
        Assert.Equal("Secondary", f.Card(secondaryAfter.ToString()).selectionText!.text);
    }

    [Fact]
    public void BuyingTheSecondaryMakesItThePrimaryBySwapping()
    {
        using var f = new ShopFixture(beforeMenu: () =>
            ((Dictionary<string, object>)WeaponProperties.GetInstance().weaponsConfiguration["M1911"])["Price"] = "10");
        f.SetWallet(100, 0);
        // Marks the equipped secondary as unowned so that it can be bought; the price of 10 was
        // set before the menu loaded.
        Prefs.SetInt("WeaponPurchasedM1911", 0);
        var gs = GetInstance();
        gs.primaryWeapon = AllGuns.Mp5;
        gs.secondaryWeapon = AllGuns.M1911;
        f.OpenShop();
        f.PreviewCard("M1911");
        f.Press("Preview/Details/Buy");
        f.Press("ConfirmPurchase/Box/Yes");
        // Buying equips as primary through the same swap as the slot button, so the Mp5 moves to
        // secondary and is not dropped.
        Assert.Equal(AllGuns.M1911, gs.primaryWeapon);
        Assert.Equal(AllGuns.Mp5, gs.secondaryWeapon);
        Assert.Equal(90, f.Cash);
    }

    // video ready, state → tint and whether the offer plays
    [Theory]
    [InlineData(true, TutorialState.shop_closed, true)]
    [InlineData(false, TutorialState.shop_closed, false)]
    [InlineData(true, TutorialState.primary_confirmed, false)]
    public void TheOfferIsTintedByAvailabilityAndState(bool ready, TutorialState state, bool live)
    {
        using var f = new ShopFixture(videoReady: ready);
        // An empty wallet makes the purchase request open the not-enough popup, where the offer is
        // shown.
        f.SetWallet(0, 0);
        f.OpenShop();
        f.PreviewCard("AK47");
        f.Shop.ConfirmPurchasePopup(0);
        Assert.Equal("notEnough", f.OpenPopup());
        f.Shop.tutorialState = state;
        // The state is changed after the popup opened, so the tint has to be worked out again by
        // hand. Full colour needs both a ready video and the shop_closed state; lacking either
        // gives the half-transparent grey.
        f.Shop.CheckAndSetAdButtonState();
        var expected = live ? new Color(1f, 1f, 1f, 1f) : new Color(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.All(f.Shop.adButtonImages, i => Assert.Equal(expected, i.color));
        // A cash price offers the cash video only, with the cash reward as its figure.
        Assert.All(f.Shop.cashButtonsInPopup, b => Assert.True(b.activeSelf));
        Assert.All(f.Shop.medalButtonsInPopup, b => Assert.False(b.activeSelf));
        Assert.Equal(GetInstance().cashRewardAmount.ToString(), f.Shop.cashButtonsInPopup[0].GetComponentInChildren<Text>()!.text);
        // Called directly even when the offer is greyed out, which shows that the call itself
        // refuses and not just the button's look.
        f.Shop.ShowRewardedAdIfAvailable();
        f.Host.Step();
        Assert.Equal(live, AdStandIn.IsPlaying);
    }

    [Fact]
    public void AWatchedVideoShowsOnTheLabelsTheNextFrame()
    {
        using var f = new ShopFixture(videoReady: true);
        // Starting at 3 medals shows that the reward is added to the balance and doesn't replace
        // it. It is also too little for the Sniper_1, so the not-enough popup opens with the medal
        // offer.
        f.SetWallet(0, 3);
        f.OpenShop();
        f.PreviewCard("Sniper_1");
        f.Shop.ConfirmPurchasePopup(0);
        Assert.Equal("notEnough", f.OpenPopup());
        Assert.All(f.Shop.medalButtonsInPopup, b => Assert.True(b.activeSelf));
        f.Press("NotEnough/Box/MedalOffer");
        // The popup closes as the offer is pressed, before the video has ended.
        Assert.Equal("", f.OpenPopup());
        Assert.True(f.Host.StepUntil(() => !AdStandIn.IsPlaying, 10f));
        int reward = GetInstance().medalsRewardAmount;
        // The reward may arrive some frames after the video ends, so the test waits up to two
        // seconds for the saved balance, then takes one more frame for the label.
        Assert.True(f.Host.StepUntil(() => f.Medals == 3 + reward, 2f));
        f.Host.Step();
        Assert.Equal((3 + reward).ToString(), f.Shop.medalLabel!.text);
    }
}

/// <summary>
/// Covers the order in which Escape unwinds the screens, one layer for each press.
/// </summary>
public class ShopEscapeTests
{
    [Fact]
    public void EscapeClosesAnOpenShopPopupBeforeTheShop()
    {
        using var f = new ShopFixture();
        f.SetWallet(5000, 0);
        f.OpenShop();
        f.PreviewCard("AK47");
        f.Press("Preview/Details/Buy");
        Assert.Equal("purchase", f.OpenPopup());
        // The first Escape acts as a refusal: the popup goes, the shop stays open and the 5000 is
        // untouched. With no popup left, the second closes the shop and brings back the main menu.
        f.Host.Tap(KeyCode.Escape);
        Assert.Equal("", f.OpenPopup());
        Assert.True(f.Gui.shopGui!.activeSelf);
        Assert.Equal(5000, f.Cash);
        f.Host.Tap(KeyCode.Escape);
        Assert.False(f.Gui.shopGui.activeSelf);
        Assert.True(f.Gui.mainGui!.activeSelf);
    }
}
