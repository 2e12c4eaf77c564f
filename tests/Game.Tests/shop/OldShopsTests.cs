/*
 * Presses through two older weapon shops that share one panel: the list shop, run by ShopManager,
 * and the medal shop, run by ClickCheck. The Open helper sets the medals, passes the newer shop's
 * walk-through, goes through its store button and switches to the list tab if asked. Both shops
 * work on the same medals, weapon keys, ArmorUpgrade key and GameState loadout, so a purchase in
 * one has to show in the other. The last test carries a purchase from either shop into mission 2.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using GunType = Vanguard.Game.GunInterface.GunType;

namespace Vanguard.Game.Tests.Shop;

/// <summary>The menu's two older shops, reached through the shop's store button, pressed as a player would.</summary>
public class OldShopsTests
{
    /// <summary>
    /// These paths spell out object names in the menu's hierarchy, so renaming an object there
    /// breaks the presses built on them.
    /// </summary>
    private const string Panel = "MenuCanvas/Weapons/";
    private const string List = Panel + "ListShop/";
    private const string Medal = Panel + "MedalShop/";

    /// <summary>Past the shop's walk-through, through the store button into the older panel.</summary>
    private static ShopFixture Open(int medals, bool listShop, Action? beforeMenu = null)
    {
        // Whatever beforeMenu stores is in place before the menu is built, so the shops already
        // find it when they first read their keys.
        var f = new ShopFixture(beforeMenu: beforeMenu);
        f.SetWallet(0, medals);
        f.OpenShop();
        // The walk-through is moved to its closed state, unless it is there already, so that it
        // can't hold back the store button.
        if (f.Shop.tutorialState != ShopManagerNew.TutorialState.shop_closed) f.Shop.UpdateTutorialStateTo(ShopManagerNew.TutorialState.shop_closed);
        f.Host.Step();
        f.Press("Store");
        f.Host.Step();
        Assert.False(f.Gui.shopGui!.activeSelf);
        Assert.True(f.Gui.gunpannelGui!.activeSelf);
        // The panel opens on the medal shop, so only the list shop needs its tab pressed.
        if (listShop) { f.Host.PressButton(Panel + "ListTab"); f.Host.Step(); }
        return f;
    }

    private static ShopManager ListShop(ShopFixture f) => f.Gui.GetComponent<ShopManager>()!;
    private static ClickCheck MedalShop(ShopFixture f) => f.Gui.clickCheck!;
    /// <summary>
    /// Ends in a slash so that the caller can add the state to look at or press, such as Lock or
    /// Equipped.
    /// </summary>
    private static string Item(int i) => List + "Items/Content/Item" + Invariant.ToText(i) + "/State/";
    /// <summary>
    /// An object that can't be found counts as not showing, as does one that is hidden by an
    /// inactive parent.
    /// </summary>
    private static bool Showing(string path) => GameObject.Find(path) is { activeInHierarchy: true };

    [Fact]
    public void BuyingAndEquippingInTheListShopSetsTheLoadoutAndBackLeavesThePanel()
    {
        using var f = Open(20, listShop: true);
        var sm = ListShop(f);
        f.Host.PressButton(List + "PrimaryPanel/Select");
        // Lock only opens the question; the medals are taken at Yes.
        f.Host.PressButton(Item(2) + "Lock");
        Assert.True(sm.ConfirmPurchasePopup!.activeSelf);
        Assert.Equal(ShopManager.PurchaseQuestion, sm.purchaseText!.text);
        f.Host.PressButton(List + "ConfirmPurchase/Box/Yes");
        f.Host.Step();
        Assert.Equal(20 - OldShopsScreen.Prices[2], f.Medals);
        Assert.Equal(1, Prefs.GetInt("weapon2"));
        // With the primary panel selected, the purchase also equips the gun there without a
        // further press.
        Assert.Equal(AllGuns.AK47, GetInstance().primaryWeapon);
        Assert.Equal((int)AllGuns.AK47, Prefs.GetInt("primaryWeaponGun"));
        // The choice is kept under two keys that must agree: primaryWeaponGun holds the AllGuns
        // value, primaryWeapon the item's position in the list.
        Assert.Equal(2, Prefs.GetInt("primaryWeapon"));
        Assert.True(Showing(Item(2) + "Equipped"));
        Assert.False(Showing(Item(2) + "Lock"));

        f.Host.Tap(KeyCode.Escape);
        Assert.False(f.Gui.gunpannelGui!.activeSelf);
        Assert.True(f.Gui.mainGui!.activeSelf);
    }

    [Fact]
    public void EquippingThePrimaryWithTheSecondaryWeaponSwapsTheSlots()
    {
        // Items 0 and 1, the M1911 and the Mp5, are owned from the start, so no medals are needed.
        using var f = Open(0, listShop: true, () => { Prefs.SetInt("weapon0", 1); Prefs.SetInt("weapon1", 1); });
        var sm = ListShop(f);
        var gs = GetInstance();
        sm.SelectSecondary();
        // EquipGun fills the slot selected last, so each call below depends on the selection
        // before it.
        sm.SelectPrimary();
        sm.EquipGun(1);
        sm.SelectSecondary();
        sm.EquipGun(0);
        Assert.Equal((AllGuns.Mp5, AllGuns.M1911), (gs.primaryWeapon, gs.secondaryWeapon));
        sm.SelectPrimary();
        // The M1911 already sits in the secondary slot. Moving it to primary has to send the Mp5
        // the other way, so that neither gun is lost or held twice.
        sm.EquipGun(0);
        Assert.Equal((AllGuns.M1911, AllGuns.Mp5), (gs.primaryWeapon, gs.secondaryWeapon));
        Assert.Equal((0, 1), (sm.primaryWeaponindex, sm.secondaryWeaponindex));
    }

    [Fact]
    public void TheArmourTakesTwoStepsThenReadsUpgradedAndOffersNoConfirmation()
    {
        using var f = Open(100, listShop: true);
        var sm = ListShop(f);
        // The first child of the Lock button is its price label. It is kept here because it is
        // read again after both upgrades.
        var price = GameObject.Find(Item(12) + "Lock")!.transform.GetChild(0).GetComponent<Text>()!;
        Assert.Equal("Upgrade " + Invariant.ToText(OldShopsScreen.ArmorPrices[0]), price.text);
        for (int step = 1; step <= 2; step++)
        {
            // Item 12 is the armour, which asks its own question and has a price for each step:
            // the first costs ArmorPrices[0], the second ArmorPrices[1].
            sm.UnlockGun(12);
            Assert.Equal(ShopManager.ArmorQuestion, sm.purchaseText!.text);
            sm.ConfirmPurchase();
            Assert.Equal(step, Prefs.GetInt("ArmorUpgrade"));
        }
        Assert.Equal("Upgraded", price.text);
        Assert.Equal(100 - OldShopsScreen.ArmorPrices[0] - OldShopsScreen.ArmorPrices[1], f.Medals);
        Assert.True(sm.armorUp3!.activeSelf);
        sm.UnlockGun(12);
        Assert.False(sm.ConfirmPurchasePopup!.activeSelf);
        // A confirmation left open from before the last step takes nothing either.
        sm.tmpGunNum = 12;
        // ConfirmPurchase must check the armour level itself, since here it runs without UnlockGun
        // having let it through.
        sm.ConfirmPurchase();
        Assert.Equal(2, Prefs.GetInt("ArmorUpgrade"));
        Assert.Equal(100 - OldShopsScreen.ArmorPrices[0] - OldShopsScreen.ArmorPrices[1], f.Medals);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConfirmationAfterTheWalletFellShowsNotEnoughAndTakesNothing(bool medalShop)
    {
        using var f = Open(30, listShop: !medalShop);
        if (medalShop)
        {
            var cc = MedalShop(f);
            f.Host.PressButton(Medal + "Row/Viewport/Content/Card5");
            f.Host.PressButton(Medal + "Preview/Buy");
            Assert.True(cc.confirmPurchase!.activeSelf);
            // The wallet falls to 3 while the question is open, so the price has to be checked
            // again at Yes. A check made only when the popup opened would let the purchase
            // through.
            f.SetWallet(0, 3);
            f.Host.PressButton(Medal + "ConfirmPurchase/Box/Yes");
            Assert.Equal(0, Prefs.GetInt("weapon5"));
        }
        else
        {
            var sm = ListShop(f);
            sm.UnlockGun(5);
            Assert.True(sm.ConfirmPurchasePopup!.activeSelf);
            f.SetWallet(0, 3);
            sm.ConfirmPurchase();
            Assert.True(sm.notEnoughMedalsPopup!.activeSelf);
            Assert.Equal(0, Prefs.GetInt("weapon5"));
        }
        Assert.Equal(3, f.Medals);
    }

    [Fact]
    public void TheSlideCoversOnePitchInAThirdOfASecondAndTheArrowsStopAtTheEnds()
    {
        using var f = Open(0, listShop: true);
        var sm = ListShop(f);
        // The distance of one page is negative because the content moves left to bring later items
        // into view.
        Assert.Equal(-300f, sm.dist, 3);
        Assert.False(sm.prevBtnGun!.activeSelf);
        float x0 = sm.contentWeapons!.offsetMin.x;
        sm.GunSetup(1);
        f.Host.StepSeconds(0.16f);
        float mid = sm.contentWeapons.offsetMin.x - x0;
        // After 0.16 of about 0.33 seconds an even slide would stand near −144. The wide range
        // leaves room for easing and frame length but still rules out a jump and a slide that
        // hasn't started.
        Assert.InRange(mid, -250f, -50f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(-300f, sm.contentWeapons.offsetMin.x - x0, 2);
        Assert.Equal(-300f, sm.contentWeapons.offsetMax.x - (x0 + (sm.contentWeapons.offsetMax.x - sm.contentWeapons.offsetMin.x)), 2);
        Assert.Equal(2, sm.gunIndex);
        // Twenty more pages overshoot the list on purpose. The index starts at 1 and must stop at
        // ItemCount − 2, so one item is left on either side of it at both ends.
        for (int i = 0; i < 20; i++) sm.GunSetup(1);
        Assert.Equal(ShopManager.ItemCount - 2, sm.gunIndex);
        Assert.False(sm.nextBtnGun!.activeSelf);
        Assert.True(sm.prevBtnGun.activeSelf);
    }

    /// <summary>
    /// The index starts at 1, so an ignored swipe leaves 1 and an accepted one gives 2. The swipe
    /// counts only when ShopTut is 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void SwipesPageOnlyOnceTheWalkThroughIsDone(int shopTut, int indexAfter)
    {
        using var f = Open(0, listShop: true, () => Prefs.SetInt("ShopTut", shopTut));
        var sm = ListShop(f);
        // The drag runs 200 pixels to the left across the middle of the scroll view, which pages
        // forward.
        var centre = RectTransformUtility.ScreenCenter(sm.scrollView!.GetComponent<RectTransform>()!);
        f.Host.MoveMouse(centre + new Vector2(100f, 0f));
        f.Host.Hold(KeyCode.Mouse0);
        // The press needs a frame of its own, so that its start position is taken before the mouse
        // moves.
        f.Host.Step();
        f.Host.MoveMouse(centre - new Vector2(100f, 0f));
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        Assert.Equal(indexAfter, sm.gunIndex);
    }

    [Fact]
    public void AFirstStartGivesThreeHundredMedalsAndOneGrenade()
    {
        using var f = Open(5, listShop: true);
        // The statistics manager, made first, already ran its own first start.
        Prefs.SetInt("firstTimeLoaded", 0);
        f.Host.LoadScene(FrontendScenes.Menu);
        f.Host.Step(3);
        // The wallet held 5 medals before, so 300 and not 305 shows that a first start sets the
        // balance instead of adding to it.
        Assert.Equal(300, f.Medals);
        Assert.Equal(300, f.Stats.totalMedals);
        Assert.Equal(1, Prefs.GetInt("Grenades"));
        Assert.Equal(1, Prefs.GetInt("firstTimeLoaded"));
    }

    /// <summary>
    /// The limit is 36 completed missions: with 35 cards 9 and 10 show the lock, and with 36 they
    /// show the purchase preview.
    /// </summary>
    [Theory]
    [InlineData(35, true)]
    [InlineData(36, false)]
    public void TheLastTwoWeaponsWaitForEveryHeroicMission(int completed, bool locked)
    {
        using var f = Open(100, listShop: false, () => Prefs.SetInt("MissionsCompleted", completed));
        // Written again so that the count under test holds whatever building the menu did to the
        // key.
        Prefs.SetInt("MissionsCompleted", completed);
        var cc = MedalShop(f);
        foreach (var card in new[] { 9, 10 })
        {
            f.Host.PressButton(Medal + "Row/Viewport/Content/Card" + Invariant.ToText(card));
            Assert.Equal(locked, cc.legendaryLock!.activeSelf);
            Assert.Equal(!locked, cc.previewPurchase!.activeSelf);
        }
        // Card 2 isn't tied to the missions, so choosing it must also clear a lock left showing by
        // card 10.
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card2");
        Assert.False(cc.legendaryLock!.activeSelf);
    }

    [Fact]
    public void MedalShopSlotsMoveTheOldPrimarySwapAndRefuseAnUnboughtCard()
    {
        using var f = Open(0, listShop: false, () =>
        {
            Prefs.SetInt("weapon0", 1);
            Prefs.SetInt("weapon2", 1);
            Prefs.SetInt("primaryWeaponGun", (int)AllGuns.M1911);
            Prefs.SetInt("secWeaponGun", 0);
        });
        var cc = MedalShop(f);
        var gs = GetInstance();
        gs.primaryWeapon = AllGuns.M1911;
        Prefs.SetInt("secWeaponGun", 0);
        // The loadout was changed behind the shop's back, to an M1911 as primary and 0, meaning no
        // secondary. ResetMenu makes the shop take that in.
        cc.ResetMenu();
        Assert.False(cc.secondaryImage!.enabled);
        // No secondary yet: the old primary moves there.
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card2");
        f.Host.PressButton(Medal + "PrimarySlot/Select");
        Assert.Equal((AllGuns.AK47, AllGuns.M1911), (gs.primaryWeapon, gs.secondaryWeapon));
        Assert.True(cc.secondaryImage.enabled);
        // Both stored slots have to follow the move, not just the loadout held in GameState.
        Assert.Equal(((int)AllGuns.AK47, (int)AllGuns.M1911), (Prefs.GetInt("primaryWeaponGun"), Prefs.GetInt("secWeaponGun")));
        // The secondary chosen as primary swaps the two.
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card0");
        f.Host.PressButton(Medal + "PrimarySlot/Select");
        Assert.Equal((AllGuns.M1911, AllGuns.AK47), (gs.primaryWeapon, gs.secondaryWeapon));
        // A card not bought stays out of the slots; the marker still moves.
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card3");
        f.Host.PressButton(Medal + "SecondarySlot/Select");
        Assert.Equal((AllGuns.M1911, AllGuns.AK47), (gs.primaryWeapon, gs.secondaryWeapon));
        Assert.Equal(ClickCheck.clickState.caseSecondary, cc.state);
        Assert.True(cc.secondarySelect!.activeSelf);
        Assert.False(cc.primarySelect!.activeSelf);
    }

    [Fact]
    public void TheMedalShopArmourStopsAtItsSecondStep()
    {
        using var f = Open(100, listShop: false);
        var cc = MedalShop(f);
        // The last card lies past the row's visible part; it is tapped as the row would after a scroll.
        cc.cards[12].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(cc.StatsArmor!.activeSelf);
        // The bar counts in thirds, and armour without an upgrade already fills the first: 0.33,
        // then 0.67 after one step.
        Assert.Equal(0.33f, cc.upgrade!.fillAmount, 3);
        cc.UpgradeArmor();
        Assert.Equal(0.67f, cc.upgrade.fillAmount, 3);
        cc.UpgradeArmor();
        Assert.Equal("Upgraded", cc.armorUpgradePrice!.text);
        Assert.False(cc.armorUpgradeButton!.interactable);
        Assert.False(cc.armorMedalIcon!.activeSelf);
        int left = f.Medals;
        // The button can't be pressed any more, so the method is called directly: the limit of two
        // steps has to hold there too, without taking medals.
        cc.UpgradeArmor();
        Assert.Equal(2, Prefs.GetInt("ArmorUpgrade"));
        Assert.Equal(left, f.Medals);
        Assert.Equal(100 - OldShopsScreen.ArmorPrices[0] - OldShopsScreen.ArmorPrices[1], left);
    }

    [Fact]
    public void BuyingInTheMedalShopUnlocksTheListShopItemAndForceBuyEmptiesTheWallet()
    {
        using var f = Open(20, listShop: false);
        var cc = MedalShop(f);
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card4");
        f.Host.PressButton(Medal + "Preview/Buy");
        f.Host.PressButton(Medal + "ConfirmPurchase/Box/Yes");
        Assert.Equal(1, Prefs.GetInt("weapon4"));
        Assert.Equal(20 - OldShopsScreen.Prices[4], f.Medals);
        Assert.False(cc.previewPurchase!.activeSelf);
        f.Host.LoadScene(FrontendScenes.Menu);
        f.Host.Step(3);
        // The weapon4 key links the two shops. The list shop shows the purchase after the menu has
        // been loaded again and the key read.
        Assert.Equal(1, ListShop(f).gunLocked[4]);

        var again = MedalShop(f);
        again.cards[6].GetComponent<Button>()!.onClick.Invoke();
        // This buys the selected weapon with no question asked and leaves the wallet at 0,
        // whatever the first purchase had left in it.
        again.ForceBuySelectedWeapon();
        Assert.Equal(0, f.Medals);
        Assert.Equal(1, Prefs.GetInt("weapon6"));
        Assert.Equal(GunType.Uzi, again.selectedWeapon!.thisGun);
    }

    [Fact]
    public void TheOlderTutorialEquipsThePistolBoughtDuringTheSceneInTheListShop()
    {
        using var f = Open(10, listShop: false);
        var gs = GetInstance();
        // Another gun is put in the secondary slot first, so that a change to the pistol can be
        // seen.
        gs.secondaryWeapon = AllGuns.Mp5;
        f.Host.PressButton(Medal + "Row/Viewport/Content/Card0");
        f.Host.PressButton(Medal + "Preview/Buy");
        f.Host.PressButton(Medal + "ConfirmPurchase/Box/Yes");
        // Gives the tutorial manager a frame to react to the purchase.
        f.Host.Step();
        var mtm = f.Gui.GetComponent<MenuTutorialManager>()!;
        Assert.Equal(3, mtm.shopEventNumber);
        Assert.Equal(AllGuns.M1911, gs.secondaryWeapon);
        // The pistol was bought in the medal shop, yet the list shop must hold it as item 0, in
        // step with the stored AllGuns value checked next.
        Assert.Equal(0, ListShop(f).secondaryWeaponindex);
        Assert.Equal((int)AllGuns.M1911, Prefs.GetInt("secWeaponGun"));
    }

    /// <summary>
    /// The position is the item's place in the list shop or the card's number in the medal shop. In
    /// both it also numbers the key written, here weapon3 and weapon2.
    /// </summary>
    [Theory]
    [InlineData(true, 3, AllGuns.Shotgun)]
    [InlineData(false, 2, AllGuns.AK47)]
    public void AWeaponBoughtForMedalsInAnOlderShopIsHeldInMissionTwo(bool listShop, int position, AllGuns gun)
    {
        // Past every walk-through, so the main menu's buttons all answer.
        using var f = Open(30, listShop, () => { foreach (var k in new[] { "ShopTutorial", "TrainingDone", "TutorialComplete" }) Prefs.SetInt(k, 1); });
        var host = f.Host;
        string n = Invariant.ToText(position);
        if (listShop)
        {
            f.Host.PressButton(List + "PrimaryPanel/Select");
            // The list is paged on once to reach item 3, and the slide, about a third of a second,
            // has to finish before its Lock is pressed.
            f.Host.PressButton(List + "Next");
            f.Host.StepSeconds(0.5f);
            f.Host.PressButton(Item(position) + "Lock");
            f.Host.PressButton(List + "ConfirmPurchase/Box/Yes");
        }
        else
        {
            f.Host.PressButton(Medal + "Row/Viewport/Content/Card" + n);
            f.Host.PressButton(Medal + "Preview/Buy");
            f.Host.PressButton(Medal + "ConfirmPurchase/Box/Yes");
            // Here the slot is filled by a press after the purchase, while in the list shop the
            // primary panel was selected before it.
            f.Host.PressButton(Medal + "PrimarySlot/Select");
        }
        Assert.Equal(1, Prefs.GetInt("weapon" + n));
        Assert.Equal((int)gun, Prefs.GetInt("primaryWeaponGun"));
        // The mission is started from the main menu, so the shop panel has to be left first.
        f.Host.PressButton(Panel + "Back");
        Assert.False(f.Gui.gunpannelGui!.activeSelf);

        var weapons = ShopRoadTests.PlayMissionTwo(host);
        // The purchase must arrive in two places: the weapons component, which holds the gun as a
        // number, and GameState, which holds it as an AllGuns value.
        Assert.Equal((int)gun, weapons.firstWeapon);
        Assert.Equal(gun, GetInstance().currentWeapon);
    }
}
