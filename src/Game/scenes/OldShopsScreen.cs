/*
 * Builds two weapon-shop pages in code and hands their widgets to the ClickCheck and ShopManager
 * components it adds to the GUIManager's object. Build makes one full-screen panel with both pages
 * under it, lets two tabs switch between them, and hooks the store button of ShopManagerNew to
 * open the panel. Both pages index weapons, prices and pictures by the same item position. Build
 * looks for ShopManagerNew, Tutorial and MenuTutorialManager on that object, so they must be there
 * before it runs; a missing one only skips its own wiring. Several lookups go by object name or
 * child index, so names and creation order matter as much as the layout.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The menu's older weapon panels, opened from the shop's store button: the medal shop (a row of
/// cards with a preview) and the list shop (a paged list with the two slot panels). Both components
/// sit on the menu's own object.
/// </summary>
public static class OldShopsScreen
{
    private static readonly Color Card = new(0.2f, 0.22f, 0.17f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    /// <summary>Medal prices of the thirteen items, by position (the armour item's is set from its step).</summary>
    public static readonly int[] Prices = { 2, 3, 5, 6, 8, 10, 12, 14, 16, 20, 25, 1, 0 };
    /// <summary>
    /// Prices of the first and second armour step. The medal card takes the first one in place of
    /// the 0 that Prices holds for armour, and the list shop gets both.
    /// </summary>
    public static readonly int[] ArmorPrices = { 5, 10 };

    /// <summary>Accuracy, damage and range of the eleven weapons as bar fills, by position.</summary>
    private static readonly (float acc, float dmg, float rng)[] WeaponStats =
    {
        (0.45f, 0.3f, 0.3f), (0.55f, 0.4f, 0.45f), (0.5f, 0.6f, 0.6f), (0.3f, 0.85f, 0.2f), (0.7f, 0.55f, 0.65f), (0.9f, 0.8f, 0.95f),
        (0.5f, 0.45f, 0.4f), (0.85f, 0.85f, 0.9f), (0.35f, 0.9f, 0.25f), (0.75f, 0.65f, 0.7f), (0.95f, 1f, 1f),
    };

    /// <summary>The picture of an item position: the weapon's side view, the grenade or the armour.</summary>
    public static Sprite? Picture(int position) => position switch
    {
        ShopManager.GrenadeItem => Sprites.Get(GunPictures.GrenadePicture),
        ShopManager.ArmorItem => Sprites.Get(GunPictures.ArmorPicture),
        _ => Sprites.Get("Guns/" + Invariant.ToText((int)GameState.GetInstance().GetGun(position))),
    };

    /// <summary>
    /// Run this once for each menu object: every call adds another ClickCheck, another ShopManager
    /// and another listener on the store button.
    /// </summary>
    public static void Build(Transform root, GUIManager gui)
    {
        // May be null; the panel is then still built, but no store button is hooked up to open it.
        var live = gui.GetComponent<ShopManagerNew>();
        // Opaque: whatever menu screen lies beneath must not show through the lists.
        var panel = FullPanel(root, "Weapons", new Color(Dark.r, Dark.g, Dark.b, 1f));
        // Must be set before PlaceMenuTutorial runs, which reads this field to find the Back
        // button.
        gui.gunpannelGui = panel;
        var t = panel.transform;
        Label(t, "Title", "OLD ARMOURY", 36, new Vector2(-150f, 320f), new Vector2(360f, 50f), colour: Sand);
        Btn(t, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.BackFromWeapons(); }, Grey);
        var medal = BuildMedalShop(t, gui);
        var list = BuildListShop(t, gui);
        // Each tab turns its own page on and the other off, so the two pages, which fill the same
        // panel, don't show together.
        Btn(t, "MedalTab", "MEDAL SHOP", new Vector2(230f, 320f), new Vector2(200f, 48f), () => { gui.ButtonClick(); medal.SetActive(true); list.SetActive(false); }, Olive);
        Btn(t, "ListTab", "LIST SHOP", new Vector2(450f, 320f), new Vector2(200f, 48f), () => { gui.ButtonClick(); list.SetActive(true); medal.SetActive(false); }, Olive);
        // The medal shop is the page seen first; this matches the state its own tab would leave.
        list.SetActive(false);
        // Comes after the list page and the Back button are made, because it looks them up by name
        // under the panel.
        PlaceMenuTutorial(gui, list);
        panel.SetActive(false);

        // One pattern covers both a missing ShopManagerNew and a missing button; in either case
        // nothing is hooked.
        if (live?.storeButton is { } store)
        {
            store.gameObject.SetActive(true);
            store.onClick.AddListener(() =>
            {
                // The handler reads the two panels from gui at the moment of the click, so it
                // follows a later change of those fields, and a null panel is passed over.
                gui.shopGui?.SetActive(false);
                gui.gunpannelGui?.SetActive(true);
            });
        }
    }

    // ---- medal shop ----

    private static GameObject BuildMedalShop(Transform screen, GUIManager gui)
    {
        // Added first because the buttons made below take its methods as their click actions.
        var cc = gui.gameObject.AddComponent<ClickCheck>();
        gui.clickCheck = cc;
        var page = UIFactory.Element("MedalShop", screen);
        page.Stretch();
        var p = (Transform)page;
        cc.medalLabel = Count(p, "Medals", "MEDALS", new Vector2(-300f, 250f));
        cc.grenadeLabel = Count(p, "Grenades", "GRENADES", new Vector2(-140f, 250f));
        cc.armorLabel = Count(p, "Armour", "ARMOUR", new Vector2(20f, 250f));

        var preview = Panel(p, "Preview", new Vector2(-180f, 60f), new Vector2(860f, 300f), new Color(0.16f, 0.18f, 0.14f, 0.97f));
        var v = preview.transform;
        cc.previewText = Label(v, "Name", "", 32, new Vector2(-220f, 115f), new Vector2(380f, 44f), colour: Sand);
        cc.previewImage = UIFactory.CreateImage(v, "Picture", Color.white, new Vector2(360f, 160f), new Vector2(-220f, 0f));
        cc.previewImage.preserveAspect = true;
        // Purely a picture, so it must not catch clicks meant for controls around it.
        cc.previewImage.raycastTarget = false;
        var stats = UIFactory.Element("Stats", v);
        stats.sizeDelta = new Vector2(400f, 200f);
        stats.anchoredPosition = new Vector2(200f, 30f);
        cc.StatsPanel = stats.gameObject;
        cc.accuracy = StatBar(stats, "Accuracy", 60f);
        cc.damage = StatBar(stats, "Damage", 0f);
        cc.range = StatBar(stats, "Range", -60f);
        // Takes exactly the place and size of the Stats block above, so just one of the two may be
        // active at a time. Armour starts hidden, leaving the weapon bars on view.
        var armour = UIFactory.Element("ArmorStats", v);
        armour.sizeDelta = new Vector2(400f, 200f);
        armour.anchoredPosition = new Vector2(200f, 30f);
        cc.StatsArmor = armour.gameObject;
        Label(armour, "Caption", "ARMOUR LEVEL", 20, new Vector2(0f, 60f), new Vector2(380f, 28f));
        cc.upgrade = Bar(armour, "Level", new Vector2(0f, 20f), new Vector2(340f, 22f), Sand);
        // The button's own caption stays empty because the price label and the medal icon fill it.
        // The button is 240 wide, so the icon at -95 covers -107 to -83, just inside the left edge
        // at -120.
        cc.armorUpgradeButton = Btn(armour, "Upgrade", "", new Vector2(0f, -50f), new Vector2(240f, 60f), cc.UpgradeArmor, Olive);
        cc.armorUpgradePrice = Label(cc.armorUpgradeButton.transform, "Price", "", 22, new Vector2(15f, 0f), new Vector2(200f, 40f), colour: Sand);
        cc.armorMedalIcon = Icon(cc.armorUpgradeButton.transform, new Vector2(-95f, 0f));
        cc.greenSprite = Sprites.Get("Shop/SlotSelected");
        armour.gameObject.SetActive(false);

        Icon(v, new Vector2(60f, -110f));
        cc.price = Label(v, "Price", "", 26, new Vector2(120f, -110f), new Vector2(100f, 40f), colour: Sand);
        // Only opens the question; the purchase itself hangs on the BUY button of the
        // ConfirmPurchase popup.
        var buy = Btn(v, "Buy", "BUY", new Vector2(300f, -110f), new Vector2(200f, 56f), () => cc.ConfirmPurchasePopup(true), Olive);
        cc.previewPurchase = buy.gameObject;
        // Spans x 100 to 420 while the buy button spans 200 to 400, and is created after it, so it
        // covers the button for as long as it is active. Both are handed to ClickCheck still
        // active.
        var locked = Panel(v, "HeroicLock", new Vector2(260f, -110f), new Vector2(320f, 56f), new Color(0.35f, 0.08f, 0.06f, 0.95f));
        Label(locked.transform, "Text", "COMPLETE EVERY HEROIC MISSION", 16, Vector2.zero, new Vector2(310f, 50f), colour: new Color(1f, 0.7f, 0.6f));
        cc.legendaryLock = locked;

        // The loadout: the two slots with their pictures and the marker of the slot chosen last.
        cc.primaryImage = Slot(p, "Primary", "PRIMARY", new Vector2(430f, 150f), cc.SelectPrimary, out cc.primarySelect);
        // Slot returns the picture and gives the selection marker through the out argument, so
        // ClickCheck holds both for each slot.
        cc.secondaryImage = Slot(p, "Secondary", "SECONDARY", new Vector2(430f, -30f), cc.SelectSecondary, out cc.secondarySelect);

        // The row of cards.
        var view = UIFactory.CreateImage(p, "Row", new Color(0f, 0f, 0f, 0.3f), new Vector2(1200f, 210f), new Vector2(0f, -220f));
        var viewport = UIFactory.Element("Viewport", view.transform);
        viewport.Stretch();
        // Cuts off cards that reach past the viewport, which the scrolling content needs.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element("Content", viewport);
        content.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.zero, Vector2.zero);
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6f;
        row.padding = new RectOffset(6, 6, 8, 8);
        // The layout group sets the cards' width and height from the content's own size, so the 86
        // by 190 given in CardTemplate doesn't decide how large a card in the row is.
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        // Leaves sideways scrolling only; Clamped then stops the row at its ends without springing
        // past them.
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        cc.ScrollContent = content.gameObject;
        cc.contentRect = content;

        // WeaponList and ScrollItem run in parallel: the same index means the same item position
        // in both, and in Prices.
        cc.WeaponList = new ClickCheck.WeaponStructure[ShopManager.ItemCount];
        cc.ScrollItem = new GameObject?[ShopManager.ItemCount];
        for (int i = 0; i < ShopManager.ItemCount; i++)
        {
            // Positions past the weapon table, the grenade and the armour, get zero for all three
            // bars. Item1, Item2 and Item3 below are accuracy, damage and range, in the order of
            // WeaponStats.
            var s = i < WeaponStats.Length ? WeaponStats[i] : (0f, 0f, 0f);
            cc.WeaponList[i] = new ClickCheck.WeaponStructure
            {
                name = GunInterface.CardName((GunInterface.GunType)i),
                WeaponImage = Picture(i),
                price = i == ShopManager.ArmorItem ? ArmorPrices[0] : Prices[i],
                stats = new ClickCheck.WeaponStats { accuracy = s.Item1, damage = s.Item2, range = s.Item3 },
            };
            // Stores a template for each position, not a finished card: nothing here puts one into
            // the row.
            cc.ScrollItem[i] = CardTemplate();
        }
        // A copy, so that a change made through ClickCheck can't reach the static prices that the
        // list shop also reads.
        cc.ArmorUpgradePrices = (int[])ArmorPrices.Clone();

        // The popups are made last so that they lie over the rest of the page, and as children of
        // the page they disappear with it when the tab changes.
        var (confirm, _) = Popup(p, "ConfirmPurchase", "BUY THIS ITEM?", ("BUY", cc.Purchase), ("CANCEL", cc.VanishConfirmPurchase));
        cc.confirmPurchase = confirm;
        var (poor, _) = Popup(p, "NotEnough", "NOT ENOUGH MEDALS", ("CLOSE", cc.vanishNotEnough), null);
        cc.notEnoughMedals = poor;

        // The tutorial is optional; when present it needs the card row, so this waits until the
        // row exists.
        if (gui.GetComponent<Tutorial>() is { } tut)
        {
            tut.content = content.gameObject;
            tut.ScrollView = view.gameObject;
        }
        return page.gameObject;
    }

    private static GameObject CardTemplate() => Templates.Make(() =>
    {
        // The template is made without a parent; whoever uses a card has to place it under a
        // canvas.
        var img = UIFactory.CreateImage(null!, "MedalCard", Card, new Vector2(86f, 190f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        img.gameObject.AddComponent<CanvasGroup>();
        var gi = img.gameObject.AddComponent<GunInterface>();
        gi.DescComponent = img.gameObject.AddComponent<GunDescription>();
        gi.GunPreview = UIFactory.CreateImage(img.transform, "Picture", Color.white, new Vector2(80f, 60f), new Vector2(0f, 30f));
        gi.GunPreview.preserveAspect = true;
        gi.GunPreview.raycastTarget = false;
        gi.GunPriceText = Label(img.transform, "Price", "", 14, new Vector2(0f, -40f), new Vector2(84f, 22f), colour: Sand);
        // OWNED and LOCKED sit on the same spot and both start active. GunInterface receives the
        // two objects separately so that one can be hidden.
        var bought = Label(img.transform, "Purchased", "OWNED", 13, new Vector2(0f, -70f), new Vector2(84f, 20f), colour: new Color(0.45f, 0.85f, 0.35f));
        gi.purchased = bought.gameObject;
        var notBought = Label(img.transform, "NotPurchased", "LOCKED", 13, new Vector2(0f, -70f), new Vector2(84f, 20f), colour: new Color(1f, 0.6f, 0.5f));
        gi.notPurchased = notBought.gameObject;
        return img.gameObject;
    });

    /// <summary>
    /// Uses one name for both the objects and the caption: "Accuracy" gives the text ACCURACY at x
    /// -200 to -80 and a bar at -70 to 190, which fits the 400 wide parent. The returned Image is
    /// the bar.
    /// </summary>
    private static Image StatBar(Transform parent, string name, float y)
    {
        Label(parent, name + "Caption", name.ToUpperInvariant(), 18, new Vector2(-140f, y), new Vector2(120f, 28f), TextAnchor.MiddleLeft);
        return Bar(parent, name, new Vector2(60f, y), new Vector2(260f, 18f), Sand);
    }

    private static Image Slot(Transform parent, string name, string caption, Vector2 pos, Action select, out GameObject? marker)
    {
        var box = Panel(parent, name + "Slot", pos, new Vector2(320f, 160f), Shade);
        // Ten units larger than the box each way, so a rim of five shows around it. It is created
        // before the picture and the button so that it stays beneath them.
        var mark = Panel(box.transform, "Selected", Vector2.zero, new Vector2(330f, 170f), new Color(0.85f, 0.78f, 0.55f, 0.35f));
        mark.GetComponent<Image>()!.raycastTarget = false;
        mark.SetActive(false);
        marker = mark;
        var pic = UIFactory.CreateImage(box.transform, "Picture", Color.white, new Vector2(220f, 90f), new Vector2(-30f, 15f));
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        // An Image without a sprite draws as a plain white rectangle, so the picture stays off
        // while the slot has nothing to show.
        pic.enabled = false;
        Btn(box.transform, "Select", caption, new Vector2(0f, -55f), new Vector2(300f, 40f), select, Olive);
        return pic;
    }

    // ---- list shop ----

    private const float Pitch = 300f;

    /// <summary>
    /// Adds the ShopManager and fills it with the list page's widgets. The page comes back active;
    /// Build hides it.
    /// </summary>
    private static GameObject BuildListShop(Transform screen, GUIManager gui)
    {
        var sm = gui.gameObject.AddComponent<ShopManager>();
        var page = UIFactory.Element("ListShop", screen);
        page.Stretch();
        var p = (Transform)page;
        sm.toatlMedals = Count(p, "Medals", "MEDALS", new Vector2(-300f, 250f));
        sm.totalGrenades = Count(p, "Grenades", "GRENADES", new Vector2(-140f, 250f));
        var level = Panel(p, "ArmorLevel", new Vector2(60f, 250f), new Vector2(200f, 54f), Shade);
        Label(level.transform, "Caption", "ARMOUR", 13, new Vector2(0f, 15f), new Vector2(190f, 20f));
        var ups = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var step = UIFactory.Element("Armor" + Invariant.ToText(i + 1), level.transform);
            step.Stretch();
            // Each step holds all pips up to its own level, so one active step shows the whole
            // level. The second, for example, has pips at x -50 and 0, and the third adds one at
            // 50.
            for (int k = 0; k <= i; k++)
                UIFactory.CreateImage(step, "Pip" + Invariant.ToText(k), Sand, new Vector2(40f, 14f), new Vector2(-50f + k * 50f, -9f)).raycastTarget = false;
            ups[i] = step.gameObject;
        }
        (sm.armorUp1, sm.armorUp2, sm.armorUp3) = (ups[0], ups[1], ups[2]);

        var view = UIFactory.CreateImage(p, "Items", new Color(0f, 0f, 0f, 0.3f), new Vector2(900f, 330f), new Vector2(-160f, 20f));
        // Hides the items outside the 900 wide view, which is room for three items at a pitch of
        // 300.
        view.gameObject.AddComponent<RectMask2D>();
        sm.scrollView = view.gameObject;
        var content = UIFactory.Element("Content", view.transform);
        content.Stretch();
        sm.contentWeapons = content;
        sm.weaponsList = new RectTransform?[ShopManager.ItemCount];
        // The index in weaponsList is the item position, the same number that Item passes to
        // EquipGun and UnlockGun.
        for (int i = 0; i < ShopManager.ItemCount; i++) sm.weaponsList[i] = Item(content, i, sm);
        sm.weaponPrice = (int[])Prices.Clone();
        (sm.armor1Price, sm.armor2Price) = (ArmorPrices[0], ArmorPrices[1]);
        // Both arrows call the same method, with -1 for back and 1 for forward.
        sm.prevBtnGun = Btn(p, "Previous", "<", new Vector2(-640f + 35f, 20f), new Vector2(50f, 140f), () => { gui.ButtonClick(); sm.GunSetup(-1); }, Grey).gameObject;
        sm.nextBtnGun = Btn(p, "Next", ">", new Vector2(320f, 20f), new Vector2(50f, 140f), () => { gui.ButtonClick(); sm.GunSetup(1); }, Grey).gameObject;

        sm.selectPrimaryObj = ListSlot(p, "PrimaryPanel", "PRIMARY", new Vector2(495f, 110f), sm.SelectPrimary);
        sm.selectSecObj = ListSlot(p, "SecondaryPanel", "SECONDARY", new Vector2(495f, -90f), sm.SelectSecondary);

        // The question's text is kept here, unlike in the medal shop, so that ShopManager can
        // change it. Both popups of this page close through CancelPurchasePopup.
        var (confirm, question) = Popup(p, "ConfirmPurchase", ShopManager.PurchaseQuestion, ("YES", sm.ConfirmPurchase), ("NO", sm.CancelPurchasePopup));
        sm.ConfirmPurchasePopup = confirm;
        sm.purchaseText = question;
        var (poor, _) = Popup(p, "NotEnough", "NOT ENOUGH MEDALS", ("CLOSE", sm.CancelPurchasePopup), null);
        sm.notEnoughMedalsPopup = poor;
        Label(p, "Hint", "Buy an item with medals, then EQUIP it in the chosen slot.", 18, new Vector2(-160f, -200f), new Vector2(900f, 30f));
        return page.gameObject;
    }

    /// <summary>
    /// One item: name (0), kind (1), picture (2) and the state holder (3) with the "equipped" marker,
    /// the "equip" button and the lock whose first child is the price.
    /// </summary>
    private static RectTransform Item(RectTransform content, int i, ShopManager sm)
    {
        // Item 0 sits at x -300, item 1 at 0 and item 2 at 300, which fills the view. Item 3 at
        // 600 starts at 465, past the view's edge at 450, and is cut off until the content moves.
        var img = UIFactory.CreateImage(content, "Item" + Invariant.ToText(i), Card, new Vector2(270f, 300f), new Vector2((i - 1) * Pitch, 0f));
        var t = img.transform;
        string kind = i == ShopManager.GrenadeItem ? "GRENADE" : i == ShopManager.ArmorItem ? "ARMOUR" : "WEAPON";
        // GetGun is asked only for weapon positions; the grenade and the armour get fixed names.
        string name = i == ShopManager.GrenadeItem ? "Grenade" : i == ShopManager.ArmorItem ? "Armor" : GameState.GetInstance().GetGun(i).ToString();
        Label(t, "Name", name, 26, new Vector2(0f, 120f), new Vector2(250f, 36f), colour: Sand);
        Label(t, "Kind", kind, 14, new Vector2(0f, 92f), new Vector2(250f, 20f));
        var pic = UIFactory.CreateImage(t, "Picture", Color.white, new Vector2(240f, 110f), new Vector2(0f, 20f), Picture(i));
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        var state = UIFactory.Element("State", t);
        state.Stretch();
        // Equipped, Equip and Lock share one place and size and all start active, so the item
        // reads properly only once its state has been applied.
        var equipped = Panel(state, "Equipped", new Vector2(0f, -100f), new Vector2(200f, 50f), new Color(0.45f, 0.8f, 0.35f, 0.9f));
        Label(equipped.transform, "Text", "EQUIPPED", 20, Vector2.zero, new Vector2(190f, 44f), colour: Color.black);
        int position = i;
        Btn(state, "Equip", "EQUIP", new Vector2(0f, -100f), new Vector2(200f, 50f), () => sm.EquipGun(position), Olive);
        var lockBtn = Btn(state, "Lock", "", new Vector2(0f, -100f), new Vector2(200f, 50f), () => sm.UnlockGun(position), new Color(0.45f, 0.3f, 0.08f, 0.95f));
        // Moved to the front so the price is child 0 of the lock, ahead of anything Btn put there;
        // the icon is added afterwards and doesn't disturb that.
        Label(lockBtn.transform, "Price", "", 22, new Vector2(15f, 0f), new Vector2(170f, 44f), colour: Sand).transform.SetSiblingIndex(0);
        Icon(lockBtn.transform, new Vector2(-75f, 0f));
        return img.rectTransform;
    }

    /// <summary>A slot panel: the equipped picture (child 0), its caption, and last the button that chooses it.</summary>
    private static GameObject ListSlot(Transform parent, string name, string caption, Vector2 pos, Action select)
    {
        var box = Panel(parent, name, pos, new Vector2(280f, 180f), Shade);
        var pic = UIFactory.CreateImage(box.transform, "Picture", Color.white, new Vector2(220f, 90f), new Vector2(0f, 25f));
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        pic.enabled = false;
        UIFactory.CreateImage(box.transform, "Frame", new Color(1f, 1f, 1f, 0.15f), new Vector2(260f, 4f), new Vector2(0f, -25f)).raycastTarget = false;
        Btn(box.transform, "Select", caption, new Vector2(0f, -60f), new Vector2(240f, 44f), select, Olive);
        var grey = new Color(0.35f, 0.35f, 0.35f);
        // Greys the children before the last one, which is the button. With Picture, Frame and
        // Select the loop covers 0 and 1, and the frame's faint 0.15 alpha becomes fully opaque.
        for (int i = 0; i < box.transform.childCount - 1; i++) if (box.transform.GetChild(i).GetComponent<Image>() is { } img) img.color = grey;
        return box;
    }

    /// <summary>
    /// The older menu tutorial's pieces: the main menu's shop, training and mission buttons, and the
    /// list shop's first items and slot panels.
    /// </summary>
    private static void PlaceMenuTutorial(GUIManager gui, GameObject list)
    {
        // Without a MenuTutorialManager there is nothing to fill in. Below, a button or item that
        // isn't found leaves its field null instead of stopping the menu.
        if (gui.GetComponent<MenuTutorialManager>() is not { } mtm) return;
        var main = gui.mainGui?.transform;
        mtm.shop = main?.Find("Shop");
        mtm.tutorial = main?.Find("Training");
        mtm.selectMap = main?.Find("Play");
        // This path and the Item names below repeat those given in BuildListShop and Item, so a
        // rename or a new item order must be made in both places.
        var content = list.transform.Find("Items/Content");
        mtm.pistol = content?.Find("Item0");
        mtm.mp5 = content?.Find("Item1");
        mtm.grenade = content?.Find("Item11");
        mtm.primaryTrans = list.transform.Find("PrimaryPanel");
        mtm.secondaryTrans = list.transform.Find("SecondaryPanel");
        // Child 0 is the picture because ListSlot creates it before anything else.
        mtm.primaryImage = mtm.primaryTrans?.GetChild(0).GetComponent<Image>();
        mtm.secondaryImage = mtm.secondaryTrans?.GetChild(0).GetComponent<Image>();
        mtm.backButton = gui.gunpannelGui?.transform.Find("Back")?.gameObject;
    }

    // ---- shared parts ----

    private static Text Count(Transform parent, string name, string caption, Vector2 pos)
    {
        // Returns only the value label, which reads 0 until its owner writes to it; box and
        // caption are never touched again.
        var box = Panel(parent, name, pos, new Vector2(150f, 54f), Shade);
        Label(box.transform, "Caption", caption, 13, new Vector2(0f, 15f), new Vector2(140f, 20f));
        return Label(box.transform, "Value", "0", 22, new Vector2(0f, -9f), new Vector2(140f, 28f), colour: Sand);
    }

    private static GameObject Icon(Transform parent, Vector2 pos)
    {
        var img = UIFactory.CreateImage(parent, "MedalIcon", Color.white, new Vector2(24f, 24f), pos, Sprites.Get(ShopScreen.MedalIcon));
        img.raycastTarget = false;
        return img.gameObject;
    }

    /// <summary>
    /// Returns the hidden popup and its question label. The buttons run just the given actions, so
    /// each action has to close the popup itself. With no second action a single grey button sits
    /// in the middle; with one, the pair stands at x -120 and 120.
    /// </summary>
    private static (GameObject popup, Text question) Popup(Transform parent, string name, string caption, (string label, Action act) yes, (string label, Action act)? no)
    {
        var popup = FullPanel(parent, name, new Color(0f, 0f, 0f, 0.7f));
        var box = Panel(popup.transform, "Box", Vector2.zero, new Vector2(600f, 240f), Dark);
        var q = Label(box.transform, "Question", caption, 26, new Vector2(0f, 55f), new Vector2(560f, 90f), colour: Sand);
        if (no is { } n)
        {
            Btn(box.transform, "Yes", yes.label, new Vector2(-120f, -60f), new Vector2(200f, 56f), yes.act, Olive);
            Btn(box.transform, "No", n.label, new Vector2(120f, -60f), new Vector2(200f, 56f), n.act, Grey);
        }
        else Btn(box.transform, "Yes", yes.label, new Vector2(0f, -60f), new Vector2(200f, 56f), yes.act, Grey);
        popup.SetActive(false);
        return (popup, q);
    }
}
