/*
 * Builds the shop screen in code: Build makes the panel under the given root, adds ShopManagerNew
 * to the menu's object, and its helpers fill that component's fields with the labels, bars,
 * buttons and popups they create. After that, control runs from button clicks into the shop
 * component or the GUIManager; this class keeps no state of its own beyond colours and names.
 * Order matters: pictures are defined before they are looked up, the popups exist before the
 * GUIManager is given them, and the main menu panel must already be built. Preview, carousel,
 * popups and pointers are added in that order, so later ones draw over earlier ones. The preview
 * model lives outside the panel, in a small rig whose camera renders into a texture shown on the
 * screen.
 */
using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The shop screen of "Menu 1": the preview of the card in focus (its model turning in a preview
/// camera's picture, stat bars, levels, buy, upgrade and slot buttons), the carousel of cards with
/// its arrows, the buy, upgrade and "not enough" popups and the tutorial's pointers. The shop
/// component and the menu tutorial go on the menu's own object.
/// </summary>
public static class ShopScreen
{
    /// <summary>The render layer of the preview model: only the preview camera draws it.</summary>
    public const int PreviewLayer = PlayerRig.GunLayer;
    /// <summary>
    /// In expressions within this class the bare name Light means this colour. As a type argument,
    /// as in AddComponent&lt;Light&gt; in the preview rig, it still means the light component,
    /// because C# ignores fields when it looks up a type.
    /// </summary>
    private static readonly Color Light = new(0.16f, 0.18f, 0.14f, 0.97f);
    private static readonly Color CashColour = new(0.45f, 0.8f, 0.35f);
    private static readonly Color MedalColour = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// Returns the shop component with its screen built but closed. It needs gui.mainGui to be set
    /// already, since the SHOP button is placed on that panel at the end; a null there throws after
    /// the rest has been built.
    /// </summary>
    public static ShopManagerNew Build(Transform root, GUIManager gui)
    {
        GunPictures.Register();
        // Has to come before the slot pictures are fetched below and before the helpers ask for
        // the cash, medal, pip and arrow sprites by name.
        DefineIcons();
        // The component sits on the menu's object and not on the shop panel, so hiding the panel
        // does not switch it off. Its fields are filled in step by step by the rest of this
        // method.
        var shop = gui.gameObject.AddComponent<ShopManagerNew>();
        // The older menu tutorial starts first: its start clears the in-tutorial flag, which the
        // menu's walk-through then sets for itself.
        gui.gameObject.AddComponent<MenuTutorialManager>();
        gui.gameObject.AddComponent<Tutorial>();
        shop.grenadeImage = Sprites.Get(GunPictures.GrenadePicture);
        shop.grenadeGlow = Sprites.Get(GunPictures.GrenadeGlow);
        shop.armorImage = Sprites.Get(GunPictures.ArmorPicture);
        shop.armorGlow = Sprites.Get(GunPictures.ArmorGlow);
        shop.selectedImage = Sprites.Get("Shop/SlotSelected");
        shop.unselectedImage = Sprites.Get("Shop/Slot");

        var screen = FullPanel(root, "Shop", Dark);
        // The GUIManager gets the panel itself, while the shop component gets the parts inside it.
        gui.shopGui = screen;
        var t = screen.transform;
        Btn(t, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.BackFromWeapons(); }, Grey);
        Label(t, "Title", "ARMOURY", 40, new Vector2(-230f, 320f), new Vector2(320f, 50f), colour: Sand);
        shop.grenadeLabel = Counter(t, "Grenades", "GRENADES", new Vector2(40f, 320f));
        shop.armorLabel = Counter(t, "Armour", "ARMOUR", new Vector2(180f, 320f));
        shop.cashLabel = Counter(t, "Cash", "CASH", new Vector2(360f, 320f), "Shop/Cash");
        shop.medalLabel = Counter(t, "Medals", "MEDALS", new Vector2(530f, 320f), "Shop/Medal");
        // Into the older shops' panel (wired up where that panel is built).
        var store = Btn(t, "Store", "MORE", new Vector2(-400f, 320f), new Vector2(120f, 44f), () => gui.ButtonClick(), Grey);
        shop.storeButton = store;

        BuildPreview(t, shop);
        BuildCarousel(t, shop, gui);
        BuildPopups(t, shop);
        // These two read fields that BuildPopups has just set, so they must stay after that call;
        // earlier they would copy unset references.
        gui.weaponBuyPopup = shop.confirmPurchase;
        gui.weaponUpgradePopup = shop.confirmUpgrade;
        BuildPointers(t, shop);
        // The panel is built active and hidden last, so the menu starts with the shop closed. The
        // SHOP button added below goes on the main panel, which this does not hide.
        screen.SetActive(false);

        var main = gui.mainGui!.transform;
        Btn(main, "Shop", "SHOP", new Vector2(-440f, 70f), new Vector2(260f, 60f), () => { gui.ButtonClick(); gui.showWeapons(); }, Olive);
        return shop;
    }

    /// <summary>
    /// The same names are also written out as plain strings where the sprites are defined and
    /// fetched, so a change here has to be made there too. Otherwise the check in DefineIcons would
    /// test a name that nothing defines.
    /// </summary>
    public const string CashIcon = "Shop/Cash", MedalIcon = "Shop/Medal", TickIcon = "Shop/Tick";

    /// <summary>The currency, slot, level, pointer and tick pictures the menu's shop screens share.</summary>
    internal static void DefineIcons()
    {
        // One sprite stands for the whole set: once the cash icon exists, a second call does
        // nothing. A picture added to this method is therefore defined only on the call that also
        // defines the cash icon, and that icon must not be defined elsewhere first.
        if (Sprites.Has(CashIcon)) return;
        var green = new Color(0.45f, 0.8f, 0.35f);
        Sprites.Define(TickIcon, 64f, 64f).Add(SpriteShape.Rectangle, green, new Rect(0.12f, 0.38f, 0.34f, 0.12f), -45f)
            .Add(SpriteShape.Rectangle, green, new Rect(0.3f, 0.42f, 0.6f, 0.12f), 50f);
        Sprites.Define("Shop/Cash", 32f, 32f).Add(SpriteShape.Circle, CashColour).Label("$", Color.black, null, 0.7f);
        Sprites.Define("Shop/Medal", 32f, 32f).Add(SpriteShape.Circle, MedalColour).Add(SpriteShape.Star, new Color(0.6f, 0.4f, 0.1f), new Rect(0.2f, 0.2f, 0.6f, 0.6f));
        Sprites.Panel("Shop/Slot", new Color(0.25f, 0.25f, 0.25f), new Color(0.4f, 0.4f, 0.4f));
        Sprites.Panel("Shop/SlotSelected", Olive, Sand);
        Sprites.Define("Shop/Pip", 16f, 16f).Add(SpriteShape.Diamond, Sand);
        Sprites.Define("Shop/Arrow", 48f, 48f).Add(SpriteShape.ArrowDown, MedalColour);
    }

    /// <summary>A layout that lines its children up at their own sizes (cards, rows, tiles).</summary>
    internal static T SizedRow<T>(RectTransform content, float spacing, RectOffset padding, TextAnchor alignment) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = content.gameObject.AddComponent<T>();
        layout.spacing = spacing;
        layout.padding = padding;
        layout.childAlignment = alignment;
        // With control and forced expansion both off, the layout only positions the children and
        // leaves their sizes alone: a card of 190 by 230 stays that size. It does not size the
        // content to fit them either, so code that needs the full content width has to set it.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return layout;
    }

    /// <summary>
    /// Builds a captioned box and returns only the value label, which the caller stores for the
    /// shop to update. It reads "0" until then. Without an icon name the box has just its caption
    /// and value, as for grenades and armour.
    /// </summary>
    private static Text Counter(Transform parent, string name, string caption, Vector2 pos, string? icon = null)
    {
        var box = Panel(parent, name, pos, new Vector2(150f, 54f), new Color(0f, 0f, 0f, 0.4f));
        Label(box.transform, "Caption", caption, 13, new Vector2(0f, 15f), new Vector2(140f, 20f));
        if (icon is not null) UIFactory.CreateImage(box.transform, "Icon", Color.white, new Vector2(22f, 22f), new Vector2(-50f, -9f), Sprites.Get(icon)).raycastTarget = false;
        return Label(box.transform, "Value", "0", 22, new Vector2(10f, -9f), new Vector2(110f, 28f), colour: Sand);
    }

    /// <summary>A pair of currency icons at one place; one of them shows.</summary>
    private static (GameObject cash, GameObject medal) Currency(Transform parent, Vector2 pos, float size = 24f)
    {
        var c = UIFactory.CreateImage(parent, "Cash", Color.white, new Vector2(size, size), pos, Sprites.Get("Shop/Cash"));
        var m = UIFactory.CreateImage(parent, "Medal", Color.white, new Vector2(size, size), pos, Sprites.Get("Shop/Medal"));
        // Both icons are created visible on the same spot, so the code that sets a price has to
        // switch one of them off. They take no pointer hits, which leaves the button or card
        // beneath as the graphic that is hit.
        c.raycastTarget = m.raycastTarget = false;
        return (c.gameObject, m.gameObject);
    }

    private static void BuildPreview(Transform screen, ShopManagerNew shop)
    {
        var preview = Panel(screen, "Preview", new Vector2(0f, 95f), new Vector2(1240f, 390f), Light);
        var details = UIFactory.Element("Details", preview.transform);
        details.Stretch();
        var d = (Transform)details;
        // The details and the welcome hint are siblings under the preview panel, so hiding the
        // details leaves the hint free to show. The shop gets them as two separate arrays to swap
        // between; the hint starts hidden.
        shop.firstPreviewObjects = new[] { details.gameObject };
        var hint = Panel(preview.transform, "Welcome", Vector2.zero, new Vector2(900f, 160f), new Color(0f, 0f, 0f, 0.5f));
        Label(hint.transform, "Text", "WELCOME, SOLDIER. TAP THE FIRST WEAPON BELOW TO TAKE IT.", 26, Vector2.zero, new Vector2(860f, 120f), colour: Sand);
        hint.SetActive(false);
        shop.firstPreviewObjectsToShow = new[] { hint };

        // The picture: glow behind, then the model's live picture (or the flat picture where there is no model).
        shop.gunGlow = UIFactory.CreateImage(d, "Glow", Color.white, new Vector2(500f, 220f), new Vector2(-340f, 30f));
        shop.gunGlow.raycastTarget = false;
        var glowAnimator = shop.gunGlow.gameObject.AddComponent<Animator>();
        glowAnimator.runtimeAnimatorController = GlowController();
        shop.gunImage = UIFactory.CreateImage(d, "Picture", Color.white, new Vector2(440f, 190f), new Vector2(-340f, 30f));
        shop.gunImage.preserveAspect = true;
        shop.gunImage.raycastTarget = false;
        // The texture is 512 by 256 and the picture that shows it 480 by 240. Both are 2 to 1, so
        // the model is not stretched; change one shape and the other must follow.
        var target = new RenderTexture("ShopPreview", 512, 256);
        var live = UIFactory.Element("Model", d);
        live.sizeDelta = new Vector2(480f, 240f);
        live.anchoredPosition = new Vector2(-340f, 30f);
        shop.previewPicture = live.gameObject.AddComponent<RawImage>();
        shop.previewPicture.texture = target;
        shop.previewPicture.raycastTarget = false;
        BuildPreviewRig(shop, target);
        var sparkle = UIFactory.CreateImage(d, "Sparkle", new Color(1f, 0.9f, 0.5f, 0.8f), new Vector2(60f, 60f), new Vector2(-170f, 120f), Sprites.Get("Shop/Pip"));
        sparkle.gameObject.AddComponent<WeaponSizesWithScreen>();
        // Despite the field's name this is a single tinted image, not a particle system, so it can
        // only be shown, hidden or handled as an ordinary game object.
        shop.upgradeParticles = sparkle.gameObject;

        var lockPanel = Panel(d, "Lock", new Vector2(-340f, -70f), new Vector2(180f, 36f), new Color(0.35f, 0.08f, 0.06f, 0.9f));
        Label(lockPanel.transform, "Text", "LOCKED", 20, Vector2.zero, new Vector2(170f, 30f), colour: new Color(1f, 0.6f, 0.5f));
        shop.lockImage = lockPanel;
        shop.gunName = Label(d, "Name", "", 36, new Vector2(-340f, 160f), new Vector2(520f, 48f), colour: Sand);
        shop.gunName.fontStyle = FontStyle.Bold;
        shop.gunCategory = Label(d, "Category", "", 18, new Vector2(-340f, 125f), new Vector2(520f, 26f));
        shop.weaponLevelImages = new GameObject[5];
        // The five pips are 40 apart and centred under the picture: x runs from -420 to -260, and
        // the middle one, i = 2, lands on -340, the picture's own centre.
        for (int i = 0; i < 5; i++)
            shop.weaponLevelImages[i] = UIFactory.CreateImage(d, "Pip" + Invariant.ToText(i), Color.white, new Vector2(22f, 22f), new Vector2(-420f + i * 40f, -120f), Sprites.Get("Shop/Pip")).gameObject;

        // Stats of a weapon: one row a stat with its bar, levels and upgrade button.
        var stats = UIFactory.Element("Stats", d);
        stats.sizeDelta = new Vector2(660f, 250f);
        stats.anchoredPosition = new Vector2(260f, 60f);
        shop.statsPanel = stats.gameObject;
        var up = Label(d, "UpgradeCaption", "UPGRADES", 20, new Vector2(260f, 170f), new Vector2(640f, 28f), colour: Sand);
        shop.upgradeText = up.gameObject;
        // The out arguments write straight into the shop's fields, so these members must stay
        // fields: C# does not let a property be passed as out. The y values 70, 0 and -70 are
        // relative to the stats element, and the mode tells the shop which stat the button
        // upgrades.
        StatRow(stats, "Range", 70f, BuyModes.k_Range, shop, out shop.rangeSlider, out shop.rangeCurrectLevel, out shop.rangeNextLevel, out shop.rangeUpgradeButton, out shop.rangePrice, out shop.cashImageRange, out shop.medalImageRange);
        StatRow(stats, "Damage", 0f, BuyModes.k_Damage, shop, out shop.damageSlider, out shop.damageCurrentLevel, out shop.damageNextLevel, out shop.damageUpgradeButton, out shop.damagePrice, out shop.cashImageDamage, out shop.medalImageDamage);
        StatRow(stats, "Accuracy", -70f, BuyModes.k_Accuracy, shop, out shop.accuracySlider, out shop.accuracyCurrentLevel, out shop.accuracyNextLevel, out shop.accuracyUpgradeButton, out shop.accuracyPrice, out shop.cashImageAccuracy, out shop.medalImageAccuracy);

        // Grenade and armour: one level row each, shown in place of the weapon's stats.
        shop.gAUpgradeButton = LevelRow(d, "GrenadeUpgrade", "GRENADE DAMAGE", shop.ConfirmGrenadeUpgrade, out shop.grenadeDamageSlider, out shop.grenadeCurrentLevel, out shop.grenadeNextLevel, out shop.grenadeUpgradeButton, out shop.gAPrice, out shop.gAcashImage, out shop.gAmedalImage);
        shop.aAUpgradeButton = LevelRow(d, "ArmourUpgrade", "ARMOUR STRENGTH", shop.ConfirmArmourUpgrade, out shop.armourDamageSlider, out shop.armourCurrentLevel, out shop.armourNextLevel, out shop.armourUpgradeButton, out shop.aAPrice, out shop.aAcashImage, out shop.aAmedalImage);

        // Buying and the loadout.
        var strip = Panel(d, "PriceStrip", new Vector2(200f, -140f), new Vector2(200f, 56f), new Color(0f, 0f, 0f, 0.45f));
        shop.priceStrip = strip;
        shop.gunPrice = Label(strip.transform, "Price", "", 26, new Vector2(20f, 0f), new Vector2(140f, 40f), colour: Sand);
        (shop.cashImage, shop.medalImage) = Currency(strip.transform, new Vector2(-70f, 0f), 30f);
        // Buying uses the same ConfirmPurchasePopup call as the stat upgrades, with k_Standard as
        // the mode. The button spans x 320 to 540 and the price strip 100 to 300.
        var buy = Btn(d, "Buy", "", new Vector2(430f, -140f), new Vector2(220f, 60f), () => shop.ConfirmPurchasePopup((int)BuyModes.k_Standard), Olive);
        shop.buyButton = buy.gameObject;
        shop.buyText = Label(buy.transform, "Caption", "BUY", 26, Vector2.zero, new Vector2(200f, 50f), colour: Sand).gameObject;
        // The slot buttons share the row at y -140 with the price strip and the buy button and
        // overlap them: this one spans x 30 to 250, the strip 100 to 300. Nothing here hides
        // either pair, so the shop has to show only the one that fits the item.
        var primary = Btn(d, "Primary", "", new Vector2(140f, -140f), new Vector2(220f, 60f), shop.SelectPrimary, Grey);
        shop.primaryText = Label(primary.transform, "Caption", "PRIMARY", 24, Vector2.zero, new Vector2(200f, 50f));
        var secondary = Btn(d, "Secondary", "", new Vector2(390f, -140f), new Vector2(220f, 60f), shop.SelectSecondary, Grey);
        shop.secondaryText = Label(secondary.transform, "Caption", "SECONDARY", 24, Vector2.zero, new Vector2(200f, 50f));
        // An image's colour multiplies its sprite, so the grey tint from Btn is reset to white to
        // let a slot picture show in its own colours. Sliced drawing keeps the borders of such a
        // picture from stretching with the button.
        foreach (var b in new[] { primary, secondary }) if (b.targetGraphic is Image img) { img.color = Color.white; img.type = Image.Type.Sliced; }
    }

    /// <summary>
    /// Builds one stat row centred on y in the shared stats panel. The name prefixes each element's
    /// name, giving RangeBar, RangeLevel and so on, to keep the three rows apart under one parent.
    /// A row reaches from y + 26, the top of its button, to y - 32, the foot of its level texts: 58
    /// units, which fits the 70 between rows.
    /// </summary>
    private static void StatRow(Transform parent, string name, float y, BuyModes mode, ShopManagerNew shop, out Image? bar, out Text? current, out Text? next,
        out Button? upgrade, out Text? price, out GameObject? cashIcon, out GameObject? medalIcon)
    {
        Label(parent, name + "Caption", name.ToUpperInvariant(), 20, new Vector2(-250f, y), new Vector2(140f, 30f), TextAnchor.MiddleLeft);
        bar = Bar(parent, name + "Bar", new Vector2(-50f, y), new Vector2(240f, 18f), Sand);
        current = Label(parent, name + "Level", "", 16, new Vector2(-110f, y - 22f), new Vector2(120f, 20f), TextAnchor.MiddleLeft);
        next = Label(parent, name + "Next", "", 16, new Vector2(10f, y - 22f), new Vector2(120f, 20f), TextAnchor.MiddleRight, new Color(0.7f, 0.7f, 0.7f));
        var b = Btn(parent, name + "Upgrade", "", new Vector2(220f, y), new Vector2(170f, 52f), () => shop.ConfirmPurchasePopup((int)mode), Olive);
        Label(b.transform, "Caption", "UPGRADE", 16, new Vector2(0f, 12f), new Vector2(160f, 22f));
        price = Label(b.transform, "Price", "", 18, new Vector2(12f, -11f), new Vector2(100f, 22f), colour: Sand);
        (cashIcon, medalIcon) = Currency(b.transform, new Vector2(-40f, -11f), 18f);
        upgrade = b;
    }

    /// <summary>
    /// Builds a row for an item with a single stat and returns the whole row, hidden. The caller's
    /// gAUpgradeButton and aAUpgradeButton therefore hold rows, while grenadeUpgradeButton and
    /// armourUpgradeButton hold the buttons inside. The row takes the same place as the weapon
    /// stats panel, so only one of the three should show at a time.
    /// </summary>
    private static GameObject LevelRow(Transform parent, string name, string caption, Action onUpgrade, out Image? bar, out Text? current, out Text? next,
        out Button? upgrade, out Text? price, out GameObject? cashIcon, out GameObject? medalIcon)
    {
        var row = UIFactory.Element(name, parent);
        row.sizeDelta = new Vector2(660f, 120f);
        row.anchoredPosition = new Vector2(260f, 60f);
        var r = (Transform)row;
        Label(r, "Caption", caption, 20, new Vector2(-180f, 30f), new Vector2(300f, 30f), TextAnchor.MiddleLeft);
        bar = Bar(r, "Bar", new Vector2(-130f, 0f), new Vector2(300f, 20f), Sand);
        current = Label(r, "Level", "", 16, new Vector2(-210f, -25f), new Vector2(140f, 20f), TextAnchor.MiddleLeft);
        next = Label(r, "Next", "", 16, new Vector2(-50f, -25f), new Vector2(140f, 20f), TextAnchor.MiddleRight, new Color(0.7f, 0.7f, 0.7f));
        var b = Btn(r, "Upgrade", "", new Vector2(190f, 0f), new Vector2(190f, 60f), onUpgrade, Olive);
        Label(b.transform, "Caption", "UPGRADE", 18, new Vector2(0f, 13f), new Vector2(180f, 24f));
        price = Label(b.transform, "Price", "", 20, new Vector2(12f, -12f), new Vector2(110f, 24f), colour: Sand);
        (cashIcon, medalIcon) = Currency(b.transform, new Vector2(-45f, -12f), 20f);
        upgrade = b;
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    /// <summary>The glow plays once; leaving its state puts the glow away.</summary>
    private static AnimatorController GlowController()
    {
        var c = new AnimatorController("UpgradeGlow");
        var glow = c.AddState("glow", 1.15f, loop: false);
        glow.AddStateMachineBehaviour<PreviewGlowAnimation>();
        var idle = c.AddState("idle", 1f);
        // Exit time is a share of the state's length, so 1 means the full 1.15 seconds have
        // played. The zero duration makes the change immediate, without a blend, and it is this
        // change that ends the glow state and triggers its behaviour's exit.
        glow.AddTransition(idle).ExitTime(1f).Duration(0f);
        c.SetDefaultState("glow");
        return c;
    }

    /// <summary>A camera far below the menu drawing only the preview model into the preview picture.</summary>
    private static void BuildPreviewRig(ShopManagerNew shop, RenderTexture target)
    {
        // The rig has no parent, so hiding the shop panel does not hide it or stop its camera. The
        // shop gets the camera and the stage to control them itself.
        var rig = new GameObject("ShopPreviewRig");
        rig.transform.position = new Vector3(0f, -500f, 0f);
        // The camera selects by each object's own layer, so a model put under the stage must be on
        // PreviewLayer too; being a child of the stage is not enough.
        var stage = new GameObject("Stage") { layer = PreviewLayer };
        stage.transform.SetParent(rig.transform, false);
        shop.previewStage = stage.transform;
        var camGo = new GameObject("PreviewCamera");
        camGo.transform.SetParent(rig.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 0.7f, -3f);
        // The tilt aims the camera at the stage's origin: from 3 units back, 13 degrees down drops
        // about 0.69, which almost cancels the height of 0.7. Moving the camera means working out
        // the angle again.
        camGo.transform.localRotation = Quaternion.Euler(13f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 32f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.23f, 0.18f, 1f);
        // The mask is a set of bits, one a layer, so the shift leaves exactly the preview layer
        // on. The menu camera has that same bit cleared below; if no object named "Main Camera"
        // with a camera exists by then, that step is skipped silently.
        cam.cullingMask = 1 << PreviewLayer;
        cam.targetTexture = target;
        shop.previewCamera = cam;
        var sun = new GameObject("PreviewLight");
        sun.transform.SetParent(rig.transform, false);
        sun.transform.localRotation = Quaternion.Euler(40f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.2f;
        // The menu's own camera leaves the model to the preview camera.
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } main) main.cullingMask &= ~(1 << PreviewLayer);
    }

    /// <summary>
    /// Makes the template for a carousel card, for a weapon or for a grenade or armour item. Both
    /// kinds share picture, name, price strip and currency icons and differ in the item component
    /// that holds the references; only weapon cards get an animator, a lock cover and a badge.
    /// </summary>
    private static GameObject CardTemplate(bool weapon)
    {
        return Templates.Make(() =>
        {
            // The card is created without a parent, since it is a pattern and not part of the
            // screen. Its height of 230 is the viewport's 250 less the row's padding of 10 above
            // and below.
            var img = UIFactory.CreateImage(null!, weapon ? "WeaponCard" : "ItemCard", new Color(0.2f, 0.22f, 0.17f, 1f), new Vector2(190f, 230f));
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            var picture = UIFactory.CreateImage(img.transform, "Picture", Color.white, new Vector2(176f, 80f), new Vector2(0f, 40f));
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            var name = Label(img.transform, "Name", "", 18, new Vector2(0f, -25f), new Vector2(180f, 26f), colour: Sand);
            var strip = Panel(img.transform, "PriceStrip", new Vector2(0f, -75f), new Vector2(150f, 34f), new Color(0f, 0f, 0f, 0.5f));
            // The strip, picture, lock and badge panels take no pointer hits, so a tap on them
            // reaches the card's background image, which is the button's target.
            strip.GetComponent<Image>()!.raycastTarget = false;
            var price = Label(strip.transform, "Price", "", 18, new Vector2(14f, 0f), new Vector2(110f, 28f));
            var (cash, medal) = Currency(strip.transform, new Vector2(-52f, 0f), 22f);
            if (weapon)
            {
                var item = img.gameObject.AddComponent<WeaponScrollItem>();
                item.gunImage = picture;
                item.gunName = name;
                item.gunPrice = price;
                item.cashImage = cash;
                item.medalImage = medal;
                // The animator starts switched off and without a controller, so it does nothing
                // until other code sets it up and enables it.
                picture.gameObject.AddComponent<Animator>().enabled = false;
                // Has the same place and size as the picture, so it dims exactly that area. It is
                // visible in the template, so a card shows as locked until the item's lockImage is
                // hidden.
                var lockMark = Panel(img.transform, "Lock", new Vector2(0f, 40f), new Vector2(176f, 80f), new Color(0f, 0f, 0f, 0.45f));
                lockMark.GetComponent<Image>()!.raycastTarget = false;
                Label(lockMark.transform, "Text", "LOCKED", 16, Vector2.zero, new Vector2(170f, 24f), colour: new Color(1f, 0.6f, 0.5f));
                item.lockImage = lockMark;
                var badge = Panel(img.transform, "Badge", new Vector2(0f, 100f), new Vector2(130f, 26f), Olive);
                badge.GetComponent<Image>()!.raycastTarget = false;
                item.selectionText = Label(badge.transform, "Text", "", 15, Vector2.zero, new Vector2(126f, 24f), colour: Sand);
                // The selection text is inside the badge, so setting the text alone shows nothing:
                // the badge, its parent, has to be made active as well.
                badge.SetActive(false);
            }
            else
            {
                var item = img.gameObject.AddComponent<GrenadeScrollItem>();
                item.gunImage = picture;
                item.gunName = name;
                item.gunPrice = price;
                item.cashImage = cash;
                item.medalImage = medal;
            }
            // Cards are made while the shop runs, after the menu's labels were put under the table.
            MenuLocalisation.Apply(img.transform, new[] { name, price });
            return img.gameObject;
        });
    }

    /// <summary>
    /// Builds the strip of cards as a masked viewport with a content row inside; the cards
    /// themselves are not created here. At 190 a card plus 12 of padding, five cards take 962 of
    /// the 1120 units and the sixth is cut off at the edge.
    /// </summary>
    private static void BuildCarousel(Transform screen, ShopManagerNew shop, GUIManager gui)
    {
        var viewport = UIFactory.CreateImage(screen, "Carousel", new Color(0f, 0f, 0f, 0.3f), new Vector2(1120f, 250f), new Vector2(0f, -218f));
        viewport.raycastTarget = false;
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element("Content", viewport.transform);
        // The content is pinned to the viewport's left edge and stretched to its height, so
        // scrolling means moving it along x. Starting at -560, the first card's centre falls at
        // -560 + 12 + 95 = -453, the x that the first tutorial pointer uses.
        content.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.zero, Vector2.zero);
        SizedRow<HorizontalLayoutGroup>(content, 0f, new RectOffset(12, 12, 10, 10), TextAnchor.MiddleLeft);
        shop.ScrollContent = content.gameObject;
        shop.contentRect = content;
        shop.ScrollItem = CardTemplate(true);
        shop.GScrollItem = CardTemplate(false);
        // The arrows belong to the screen and not to the viewport, whose mask would clip them:
        // they start at 575 from the centre, beyond its edge at 560.
        Btn(screen, "Previous", "<", new Vector2(-600f, -218f), new Vector2(50f, 120f), () => { gui.ButtonClick(); shop.PreviousWeapon(); }, Grey);
        Btn(screen, "Next", ">", new Vector2(600f, -218f), new Vector2(50f, 120f), () => { gui.ButtonClick(); shop.NextWeapon(); }, Grey);
    }

    private static void BuildPopups(Transform screen, ShopManagerNew shop)
    {
        var buy = FullPanel(screen, "ConfirmPurchase", new Color(0f, 0f, 0f, 0.7f));
        var box = Panel(buy.transform, "Box", Vector2.zero, new Vector2(560f, 260f), Dark);
        Label(box.transform, "Caption", "BUY THIS ITEM?", 32, new Vector2(0f, 70f), new Vector2(520f, 50f), colour: Sand);
        // The yes buttons of both popups call the same Purchase without arguments. What is being
        // bought must therefore be remembered by the shop from the call that opened the popup.
        Btn(box.transform, "Yes", "BUY", new Vector2(-120f, -60f), new Vector2(200f, 60f), shop.Purchase, Olive);
        Btn(box.transform, "No", "CANCEL", new Vector2(120f, -60f), new Vector2(200f, 60f), shop.VanishConfirmPurchase, Grey);
        buy.SetActive(false);
        shop.confirmPurchase = buy;

        var upgrade = FullPanel(screen, "ConfirmUpgrade", new Color(0f, 0f, 0f, 0.7f));
        var ub = Panel(upgrade.transform, "Box", Vector2.zero, new Vector2(640f, 320f), Dark);
        Label(ub.transform, "Caption", "UPGRADE?", 32, new Vector2(0f, 115f), new Vector2(600f, 50f), colour: Sand);
        // The three stat rows lie on top of each other, and the grenade and armour labels below
        // use the same label position. The shop has to show the parts for one choice and hide the
        // others.
        PopupRow(ub.transform, "Range", "RANGE", out shop.RangeLabel, out shop.RangeSlider, out shop.RangeNumber, out shop.rangeSliderPop, out shop.rangeSliderPopUpgrade, out shop.rangeNumUpgrade);
        PopupRow(ub.transform, "Damage", "DAMAGE", out shop.DamageLabel, out shop.DamageSlider, out shop.DamageNumber, out shop.damageSliderPop, out shop.damageSliderPopUpgrade, out shop.damageNumUpgrade);
        PopupRow(ub.transform, "Accuracy", "ACCURACY", out shop.AccuracyLabel, out shop.AccuracySlider, out shop.AccuracyNumber, out shop.accuracySliderPop, out shop.accuracySliderPopUpgrade, out shop.accuracyNumUpgrade);
        shop.GrenadeLabelPopUp = Label(ub.transform, "GrenadeLabel", "GRENADE DAMAGE", 22, new Vector2(-170f, 50f), new Vector2(240f, 30f), TextAnchor.MiddleLeft).gameObject;
        shop.ArmourLabelPopUp = Label(ub.transform, "ArmourLabel", "ARMOUR STRENGTH", 22, new Vector2(-170f, 50f), new Vector2(240f, 30f), TextAnchor.MiddleLeft).gameObject;
        Btn(ub.transform, "Yes", "UPGRADE", new Vector2(-130f, -110f), new Vector2(220f, 60f), shop.Purchase, Olive);
        Btn(ub.transform, "No", "CANCEL", new Vector2(130f, -110f), new Vector2(220f, 60f), shop.VanishConfirmUpgrade, Grey);
        upgrade.SetActive(false);
        shop.confirmUpgrade = upgrade;

        var poor = FullPanel(screen, "NotEnough", new Color(0f, 0f, 0f, 0.7f));
        var pb = Panel(poor.transform, "Box", Vector2.zero, new Vector2(600f, 300f), Dark);
        Label(pb.transform, "Caption", "NOT ENOUGH FUNDS", 32, new Vector2(0f, 100f), new Vector2(560f, 50f), colour: Sand);
        Label(pb.transform, "Hint", "Watch a short video for a bonus:", 20, new Vector2(0f, 50f), new Vector2(560f, 30f));
        var images = new List<Image>();
        shop.cashButtonsInPopup = new[] { Offer(pb.transform, "CashOffer", "Shop/Cash", shop, images) };
        shop.medalButtonsInPopup = new[] { Offer(pb.transform, "MedalOffer", "Shop/Medal", shop, images) };
        // Taken after both offers have added their button image, so index 0 is the cash offer's
        // and index 1 the medal offer's.
        shop.adButtonImages = images.ToArray();
        Btn(pb.transform, "Close", "CLOSE", new Vector2(0f, -100f), new Vector2(200f, 56f), shop.vanishNotEnough, Grey);
        poor.SetActive(false);
        // Despite the field's name this popup serves both currencies: it holds a cash offer and a
        // medal offer at the same position, of which the shop should show one.
        shop.notEnoughMedals = poor;
    }

    private static GameObject Offer(Transform parent, string name, string icon, ShopManagerNew shop, List<Image> images)
    {
        var b = Btn(parent, name, "", new Vector2(0f, -15f), new Vector2(240f, 64f), shop.ShowRewardedAdIfAvailable, Olive);
        // The cast relies on Btn using an Image as the button's target graphic; any other kind of
        // graphic would throw here.
        images.Add((Image)b.targetGraphic!);
        UIFactory.CreateImage(b.transform, "Icon", Color.white, new Vector2(34f, 34f), new Vector2(-70f, 0f), Sprites.Get(icon)).raycastTarget = false;
        // This label is not handed back to the caller, so code that fills in the amount has to
        // find it under the returned button. Keep its name and place in mind when changing either
        // side.
        Label(b.transform, "Amount", "", 28, new Vector2(25f, 0f), new Vector2(140f, 44f), colour: Sand);
        return b.gameObject;
    }

    private static void PopupRow(Transform parent, string name, string caption, out GameObject? label, out GameObject? slider, out GameObject? number,
        out Image? now, out Image? after, out Text? gain)
    {
        label = Label(parent, name + "Label", caption, 22, new Vector2(-170f, 50f), new Vector2(240f, 30f), TextAnchor.MiddleLeft).gameObject;
        var back = UIFactory.CreateImage(parent, name + "Slider", new Color(0.15f, 0.15f, 0.15f, 0.9f), new Vector2(420f, 22f), new Vector2(-40f, 10f));
        // Only the dark background is handed out as the slider. The two fills are siblings of it,
        // not children, so hiding the slider leaves them on screen; they have to be hidden
        // separately.
        slider = back.gameObject;
        after = UIFactory.CreateImage(parent, name + "After", new Color(0.45f, 0.85f, 0.35f), new Vector2(420f, 22f), new Vector2(-40f, 10f));
        // Drawn last, over the green bar of the same size, so only the gain stays green. With now
        // at 0.4 and after at 0.6, the green shows from 40 to 60 percent, 84 of the 420 units.
        now = UIFactory.CreateImage(parent, name + "Now", Sand, new Vector2(420f, 22f), new Vector2(-40f, 10f));
        foreach (var img in new[] { after, now })
        {
            img.type = Image.Type.Filled;
            img.fillMethod = Image.FillMethod.Horizontal;
            img.fillAmount = 0f;
            img.raycastTarget = false;
        }
        gain = Label(parent, name + "Gain", "", 26, new Vector2(230f, 10f), new Vector2(100f, 36f), colour: new Color(0.45f, 0.85f, 0.35f));
        // The number object is the gain label's own object, so hiding one hides the other.
        number = gain.gameObject;
    }

    /// <summary>The tutorial's pointers: over the first card, the buy button, the second card, the buy button.</summary>
    private static void BuildPointers(Transform screen, ShopManagerNew shop)
    {
        // The index is the tutorial state, and null means that state has no pointer here.
        // Positions are in screen units and copy the layout by hand: the buy button sits at -140
        // in a preview panel centred on 95, so at -45 with its top at -15, and the arrow at 10
        // ends just above it. Moving the button or the cards means changing these too.
        var places = new Vector2?[] { new(-453f, -70f), new(430f, 10f), new(-238f, -70f), new(430f, 10f), null, null, null };
        for (int i = 0; i < places.Length; i++)
        {
            if (places[i] is not { } pos) continue;
            var arrow = UIFactory.CreateImage(screen, "Pointer" + Invariant.ToText(i), Color.white, new Vector2(48f, 48f), pos, Sprites.Get("Shop/Arrow"));
            arrow.raycastTarget = false;
            // The shop's array must already exist with room for index 3, the last one filled here.
            // Entries for the null places are left as they were, so readers of the array have to
            // allow for an empty one.
            shop.tutorialStateArrows[i] = arrow.gameObject.AddComponent<Animator>();
            arrow.gameObject.SetActive(false);
        }
    }
}
