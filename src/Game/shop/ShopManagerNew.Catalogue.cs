/*
 * Builds the shop's cards from the weapon catalogue and draws whichever card is in focus. Start
 * fills and sorts the weapon list, creates the cards from it and then previews the first one; this
 * order matters because the preview reads scrollItems. Cards and arrows lead to PreviewScrollItem
 * for weapons or PreviewLevelled for grenade and armour, and these set previewType and
 * selectedWeaponIndex for later redraws and moves. Ownership and levels are read from Prefs at
 * each preview, so a redraw is enough to show a purchase. The upgrade popup copies the preview's
 * bars and therefore depends on a preview drawn before it.
 */
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The shop's catalogue side: the carousel of weapon, grenade and armour cards, the large preview
/// of the card in focus with its stat bars and levels, the upgrade popup's bars, the upgrade glow
/// and the wallet labels.
/// </summary>
public sealed partial class ShopManagerNew
{
    public static readonly float maxRangeBase = 50f;
    public static readonly float maxDamageBase = 100f;

    /// <summary>Only this many entries of the weapon table are looked at, in the table's order.</summary>
    public const int CatalogueEntries = 14;
    /// <summary>The mounted gun is never sold.</summary>
    public const int DroppedGameIndex = (int)AllGuns.MachineGun;

    public List<WeaponProperties.Weapons> weapons = new();
    public List<WeaponScrollItem> scrollItems = new();
    public GrenadeScrollItem? selectedGrenadeItem, selectedArmorItem;
    /// <summary>
    /// Position in the carousel: with n weapon cards, 0 to n - 1 are weapons, n is the grenade and
    /// n + 1 the armour. It is -1 until the first preview.
    /// </summary>
    public int selectedWeaponIndex = -1;
    public float itemWidth = 0.1f;
    /// <summary>
    /// The value that fills the bar after Adjusted has compressed it. 65 corresponds to a raw range
    /// of 200, since 50 + 150 / 10 = 65; in the same way, 120 below corresponds to a raw damage of
    /// 300.
    /// </summary>
    public float maxRange = maxRangeBase + 15f;
    public float maxDamage = maxDamageBase + 20f;
    public Color unselectedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Vector2 initialAnchorsMin, initialAnchorsMax;

    public GameObject? ScrollContent;
    public RectTransform? contentRect;
    public GameObject? ScrollItem, GScrollItem;
    public Sprite? grenadeImage, armorImage, grenadeGlow, armorGlow;

    public Image? gunImage, gunGlow;
    public Text? gunName, gunCategory, gunPrice;
    /// <summary>The three upgrade prices (range, damage, accuracy).</summary>
    public Text? rangePrice, damagePrice, accuracyPrice;
    public Text? rangeCurrectLevel, rangeNextLevel, damageCurrentLevel, damageNextLevel, accuracyCurrentLevel, accuracyNextLevel;
    public Text? grenadeCurrentLevel, grenadeNextLevel, armourCurrentLevel, armourNextLevel, gAPrice, aAPrice;
    public Image? rangeSlider, damageSlider, accuracySlider, grenadeDamageSlider, armourDamageSlider;
    public Image? rangeSliderPop, damageSliderPop, accuracySliderPop, rangeSliderPopUpgrade, damageSliderPopUpgrade, accuracySliderPopUpgrade;
    public Text? rangeNumUpgrade, damageNumUpgrade, accuracyNumUpgrade;
    public GameObject? RangeLabel, RangeSlider, RangeNumber, DamageLabel, DamageSlider, DamageNumber, AccuracyLabel, AccuracySlider, AccuracyNumber;
    public GameObject? GrenadeLabelPopUp, ArmourLabelPopUp;
    public GameObject[] weaponLevelImages = Array.Empty<GameObject>();
    public GameObject? cashImage, medalImage, cashImageRange, medalImageRange, cashImageDamage, medalImageDamage,
        cashImageAccuracy, medalImageAccuracy, gAcashImage, gAmedalImage, aAcashImage, aAmedalImage;
    public GameObject? lockImage, statsPanel, buyButton, priceStrip, upgradeText, buyText, gAUpgradeButton, aAUpgradeButton;
    /// <summary>Captions of the two slot buttons (their parents are the buttons).</summary>
    public Text? primaryText, secondaryText;
    public Sprite? selectedImage, unselectedImage;
    public Button? rangeUpgradeButton, damageUpgradeButton, accuracyUpgradeButton, grenadeUpgradeButton, armourUpgradeButton;
    public GameObject[] firstPreviewObjects = Array.Empty<GameObject>();
    public GameObject[] firstPreviewObjectsToShow = Array.Empty<GameObject>();
    public GameObject? upgradeParticles;
    public Text? medalLabel, cashLabel, medals, cash, grenadeLabel, armorLabel;

    /// <summary>The 3D preview: a camera drawing into the preview picture, and the stand the model turns on.</summary>
    public Camera? previewCamera;
    public Transform? previewStage;
    public RawImage? previewPicture;
    /// <summary>
    /// The model now on the stand. ShowModel owns it and destroys it when the next preview is
    /// drawn.
    /// </summary>
    private GameObject? _previewModel;
    private float _previewTime;

    private static WeaponProperties Catalogue => WeaponProperties.GetInstance();
    private static GUIManager? Menu => GUIManager.Instance;
    /// <summary>
    /// The key is the AllGuns name of the weapon, not its display name or its number, so renaming
    /// an enum member would lose stored purchases.
    /// </summary>
    private static bool Owned(string key) => Prefs.GetInt("WeaponPurchased" + key) == 1;
    /// <summary>
    /// Grenade and armour levels start at 1 when nothing is stored, which is why their level images
    /// and bars count differently from those of the weapon stats.
    /// </summary>
    private static int GrenadeLevel => Prefs.GetInt("GrenadeLevel", 1);
    private static int ArmorLevel => Prefs.GetInt("ArmorLevel", 1);
    private static string Num(int v) => Invariant.ToText(v);
    /// <summary>
    /// The comparison is exact and case-sensitive; any other text, the empty one included, selects
    /// the medal icon.
    /// </summary>
    private static bool IsCash(string currency) => currency == "soft";

    protected override void Start()
    {
        var gs = GetInstance();
        primaryWeapon = gs.primaryWeapon;
        secondaryWeapon = gs.secondaryWeapon;
        BuildCatalogue();
        populateScrollView(weapons.Count);
        ResetMenu();
        StopUpgradeAnimation();
    }

    /// <summary>The sold weapons: the table's first entries, without the mounted gun, by ascending order.</summary>
    public void BuildCatalogue()
    {
        weapons.Clear();
        // The limit applies before entries are skipped, so the mounted gun or a key without
        // properties uses up one of the fourteen places.
        foreach (var key in Catalogue.weaponsConfiguration.Keys.Take(CatalogueEntries))
        {
            if (Catalogue.GetWeaponProperties(key) is not { } w || w.usedGameIndex == DroppedGameIndex) continue;
            // The names follow the scheme that GunPictures.Make parses: the game index alone, or
            // the index with "_glow" under the Glow folder.
            w.gunImage = Resources.Load<Sprite>("Guns/" + Num(w.usedGameIndex));
            w.gunGlow = Resources.Load<Sprite>("Guns/Glow/" + Num(w.usedGameIndex) + "_glow");
            weapons.Add(w);
        }
        ExchangeSortByOrder(weapons);
    }

    /// <summary>Each position takes, in turn, every later entry of strictly smaller order.</summary>
    public static void ExchangeSortByOrder(List<WeaponProperties.Weapons> list)
    {
        // Orders 3, 1, 2 become 1, 3, 2 in the first pass and 1, 2, 3 in the second. The sort is
        // not stable: with equal orders a and b before a smaller c, swapping a with c leaves b
        // ahead of a.
        for (int i = 0; i < list.Count - 1; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[j].order < list[i].order) (list[i], list[j]) = (list[j], list[i]);
    }

    /// <summary>Card spacing for a screen: wide screens pack the cards tighter, never below -10.</summary>
    public static float CardSpacing(int width, int height)
    {
        // At 1920 by 1080 the ratio gives 231 and a spacing of 25; at 2560 by 1080 it gives 308,
        // and the negative result is replaced by -10. The value jumps there, as a result of 0
        // stays 0 while -1 already becomes -10.
        int s = 256 - (int)((float)width / height * 130f);
        return s < 0 ? -10f : s;
    }

    /// <summary>
    /// Makes n weapon cards followed by the grenade and the armour card. It widens contentRect from
    /// its present anchor and adds cards beside those already there, so it is meant to run once,
    /// after BuildCatalogue.
    /// </summary>
    public void populateScrollView(int n)
    {
        if (ScrollContent?.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.spacing = CardSpacing(Screen.width, Screen.height);
        scrollItems.Clear();
        var gs = GetInstance();
        for (int p = 0; p <= n + 1; p++)
        {
            // The content grows by one itemWidth for every position, including one whose template
            // is missing.
            if (contentRect is not null) contentRect.anchorMax = new Vector2(contentRect.anchorMax.x + itemWidth, contentRect.anchorMax.y);
            var template = p < n ? ScrollItem : GScrollItem;
            if (template is null || ScrollContent is null) continue;
            var card = Instantiate(template, ScrollContent.transform);
            card.name = p < n ? "Card" + Num(p) : p == n ? "Grenade" : "Armor";
            card.transform.localScale = Vector3.one;
            card.SetActive(true);
            var button = card.GetComponent<Button>();
            if (p < n)
            {
                var item = card.GetComponent<WeaponScrollItem>()!;
                var w = weapons[p];
                item.AssignItemProperties(p, w, w.gunImage, w.gunName, Num(w.price), w.currency.ToLowerInvariant(),
                    Owned(((AllGuns)w.usedGameIndex).ToString()), w.usedGameIndex);
                Badge(item, gs);
                button?.onClick.AddListener(() => { PreviewSelected(); Menu?.ButtonClick(); });
                scrollItems.Add(item);
            }
            else if (p == n)
            {
                selectedGrenadeItem = card.GetComponent<GrenadeScrollItem>();
                button?.onClick.AddListener(PreviewSelectedGrenade);
                selectedGrenade = Catalogue.GetGrenadeProperties(GrenadeLevel);
                selectedGrenadeItem?.AssignItemProperties(grenadeImage, "Grenade", Num(selectedGrenade?.price ?? 0), selectedGrenade?.currency ?? "");
            }
            else
            {
                selectedArmorItem = card.GetComponent<GrenadeScrollItem>();
                button?.onClick.AddListener(PreviewSelectedArmor);
                int level = ArmorLevel;
                Log.Info("ARMORLEVEL:" + Num(level));
                selectedArmor = Catalogue.GetArmorProperties(level);
                selectedArmorItem?.AssignItemProperties(armorImage, "Armor", Num(selectedArmor?.price ?? 0), selectedArmor?.currency ?? "");
            }
        }
        // The first two cards pulse in the tutorial's first and third steps.
        for (int i = 0; i < 2 && i < scrollItems.Count; i++)
        {
            int state = i == 0 ? (int)TutorialState.shop_opened : (int)TutorialState.primary_confirmed;
            if (state < tutorialStateAnimators.Length && scrollItems[i].gunImage?.GetComponent<Animator>() is { } a) tutorialStateAnimators[state] = a;
        }
        if (contentRect is not null)
        {
            // Recorded after the widening, because ScrollToIndex measures its shifts from these
            // values.
            initialAnchorsMax = contentRect.anchorMax;
            initialAnchorsMin = contentRect.anchorMin;
            // The anchor values go in as pixel offsets: the content starts where the layout put it.
            contentRect.offsetMin = initialAnchorsMin;
            contentRect.offsetMax = initialAnchorsMax;
        }
    }

    /// <summary>
    /// The primary slot is tested first, so a weapon found in both slots carries the primary badge.
    /// </summary>
    private static void Badge(WeaponScrollItem item, GameState gs)
    {
        if (item.key == gs.primaryWeapon.ToString()) item.EnableSelection("Primary");
        else if (item.key == gs.secondaryWeapon.ToString()) item.EnableSelection("Secondary");
        else item.DisableSelection();
    }

    public void ShowShopMenu()
    {
        Menu?.shopGui?.SetActive(true);
        ResetMenu();
        // Cards are brought up to date with slots, purchases and levels changed since the shop was
        // last open, and the first card is then drawn again from them.
        RefreshScroller();
        PreviewFirstCard();
    }

    public void ResetMenu()
    {
        if (tutorialState == TutorialState.shop_opened) DisableFirstPreviewObjects();
        else EnableFirstPreviewObjects();
        PreviewFirstCard();
        // Zero fits both cases: it is the first weapon card, and without weapon cards it is also
        // the grenade's position, n = 0.
        selectedWeaponIndex = 0;
    }

    // Without any weapon card (a missing catalogue) the grenade card is the first card.
    private void PreviewFirstCard()
    {
        if (scrollItems.Count > 0) PreviewScrollItem(scrollItems[0]);
        else PreviewSelectedGrenade();
    }

    /// <summary>
    /// The two object groups are opposites: one is visible exactly when the other is hidden.
    /// ResetMenu picks the side by whether the tutorial has just opened the shop.
    /// </summary>
    public void EnableFirstPreviewObjects()
    {
        foreach (var o in firstPreviewObjects) o?.SetActive(true);
        foreach (var o in firstPreviewObjectsToShow) o?.SetActive(false);
    }

    public void DisableFirstPreviewObjects()
    {
        foreach (var o in firstPreviewObjects) o?.SetActive(false);
        foreach (var o in firstPreviewObjectsToShow) o?.SetActive(true);
    }

    public void RefreshScroller()
    {
        var gs = GetInstance();
        foreach (var item in scrollItems)
        {
            Badge(item, gs);
            item.AssignPurchasedProperty(Owned(item.key));
            item.CalculateStats();
        }
        // The records are fetched again by level, since an upgrade since the last refresh may have
        // changed the price and currency on these two cards.
        selectedGrenade = Catalogue.GetGrenadeProperties(GrenadeLevel);
        selectedArmor = Catalogue.GetArmorProperties(ArmorLevel);
        selectedGrenadeItem?.AssignItemProperties(grenadeImage, "Grenade", Num(selectedGrenade?.price ?? 0), selectedGrenade?.currency ?? "");
        selectedArmorItem?.AssignItemProperties(armorImage, "Armor", Num(selectedArmor?.price ?? 0), selectedArmor?.currency ?? "");
    }

    /// <summary>Values up to the base count in full; beyond it a tenth, so strong guns still fit the bar.</summary>
    public static float Adjusted(float v, float baseValue) => v <= baseValue ? v : baseValue + (v - baseValue) / 10f;
    public float GetAdjustedDamage(float damage) => Adjusted(damage, maxDamageBase);
    public float GetAdjustedRange(float range) => Adjusted(range, maxRangeBase);

    private static void Fill(Image? bar, float value) { if (bar is not null) bar.fillAmount = value; }
    private static void SetText(Text? t, string s) { if (t is not null) t.text = MenuLocalisation.Translate(s); }
    private static void Show(GameObject? o, bool on) => o?.SetActive(on);
    private static void Usable(Button? b, bool on) { if (b is not null) b.interactable = on; }
    private static void Icons(GameObject? cashIcon, GameObject? medalIcon, string currency)
    {
        Show(cashIcon, IsCash(currency));
        Show(medalIcon, !IsCash(currency));
    }

    /// <summary>
    /// Level 0 shows a blank rather than "LEVEL 0", while the next level is still shown as 1.
    /// </summary>
    private static string CurrentLevelText(int level) => level == 0 ? " " : "LEVEL " + Num(level);

    /// <summary>Whether a weapon stat may still be raised: the last usable level is the catalogue's upgrade count.</summary>
    public static bool CanUpgrade(WeaponProperties.Weapons w, int level) => level < w.maxUpgrades;

    /// <summary>
    /// Draws everything for one weapon card and makes it the selected one. A card without a weapon
    /// is ignored and leaves the previous preview and selection in place.
    /// </summary>
    public void PreviewScrollItem(WeaponScrollItem item)
    {
        if (item.weapon is null) return;
        previewType = PreviewType.weapon;
        Show(gAUpgradeButton, false);
        var w = item.weapon;
        if (gunImage is not null) gunImage.sprite = w.gunImage;
        if (gunGlow is not null) gunGlow.sprite = w.gunGlow;
        SetText(gunName, w.gunName);
        SetText(gunPrice, Num(w.price));
        SetText(gunCategory, w.category.ToString());
        SetText(gAPrice, Num(w.upgradeCost));
        bool owned = Owned(item.key);
        if (owned)
        {
            // For an owned weapon the main price label now shows the upgrade cost, replacing the
            // purchase price written above.
            SetText(gunPrice, Num(w.upgradeCost));
            SetText(rangePrice, Num(w.upgradeCost));
            SetText(damagePrice, Num(w.upgradeCost));
            SetText(accuracyPrice, Num(w.upgradeCost));
        }
        Show(lockImage, !owned);
        int lr = WeaponProperties.SavedLevel(item.key, BuyModes.k_Range);
        int ld = WeaponProperties.SavedLevel(item.key, BuyModes.k_Damage);
        int la = WeaponProperties.SavedLevel(item.key, BuyModes.k_Accuracy);
        SetText(rangeCurrectLevel, CurrentLevelText(lr));
        SetText(damageCurrentLevel, CurrentLevelText(ld));
        SetText(accuracyCurrentLevel, CurrentLevelText(la));
        SetText(rangeNextLevel, "LEVEL " + Num(lr + 1));
        SetText(damageNextLevel, "LEVEL " + Num(ld + 1));
        SetText(accuracyNextLevel, "LEVEL " + Num(la + 1));
        // Image i lights up when all three stats have reached level i, so the lowest stat decides.
        // Levels 2, 1 and 3 light images 0 and 1; an owned weapon with a stat at level 0 shows
        // image 0 alone.
        for (int i = 0; i < weaponLevelImages.Length; i++)
            Show(weaponLevelImages[i], owned && lr >= i && ld >= i && la >= i);

        // The tutorial's buy step keeps the buy button on a card already owned: it then equips it free.
        bool buy = !owned || tutorialState is TutorialState.primary_selected or TutorialState.secondary_selected;
        Show(primaryText?.transform.parent?.gameObject, !buy);
        Show(secondaryText?.transform.parent?.gameObject, !buy);
        Show(buyButton, buy);
        Show(priceStrip, buy);
        Show(buyText, buy);
        Show(upgradeText, !buy);
        // Ownership is required as well as a free level, so during the tutorial's buy step a
        // weapon not yet bought cannot be upgraded.
        Usable(rangeUpgradeButton, owned && CanUpgrade(w, lr));
        Usable(damageUpgradeButton, owned && CanUpgrade(w, ld));
        Usable(accuracyUpgradeButton, owned && CanUpgrade(w, la));

        Icons(cashImage, medalImage, w.currency);
        Icons(cashImageRange, medalImageRange, w.upgradeCurrency);
        Icons(cashImageDamage, medalImageDamage, w.upgradeCurrency);
        Icons(cashImageAccuracy, medalImageAccuracy, w.upgradeCurrency);

        selectedWeapon = w;
        selectedWeaponItem = item;
        // The position comes from the card list itself, which keeps the arrows in step when a card
        // is chosen by a click.
        selectedWeaponIndex = scrollItems.IndexOf(item);
        // The stats are computed from the saved levels first, because the three bars below read
        // them from the item.
        item.CalculateStats();
        Fill(rangeSlider, GetAdjustedRange(item.range) / maxRange);
        Fill(damageSlider, GetAdjustedDamage(item.damage) / maxDamage);
        Fill(accuracySlider, item.accuracy / 100f);

        var gs = GetInstance();
        // Secondary is marked only if primary does not match, the same precedence as in Badge.
        bool primary = item.key == gs.primaryWeapon.ToString(), secondary = !primary && item.key == gs.secondaryWeapon.ToString();
        SlotLook(primaryText, primary);
        SlotLook(secondaryText, secondary);
        Show(statsPanel, true);
        Show(gAUpgradeButton, false);
        Show(aAUpgradeButton, false);
        // Where the gun has no model, ShowModel receives null and the flat picture set above stays
        // visible.
        ShowModel(PlayerRig.GunModel((AllGuns)w.usedGameIndex));
    }

    private void SlotLook(Text? caption, bool chosen)
    {
        if (caption is null) return;
        caption.color = chosen ? Color.white : unselectedColor;
        if (caption.transform.parent?.GetComponent<Image>() is { } img) img.sprite = chosen ? selectedImage : unselectedImage;
    }

    public void PreviewSelectedGrenade() => PreviewLevelled(true);
    public void PreviewSelectedArmor() => PreviewLevelled(false);

    // The grenade and the armour preview differ only in their fields and keys.
    private void PreviewLevelled(bool grenade)
    {
        previewType = grenade ? PreviewType.grenade : PreviewType.armor;
        int n = scrollItems.Count;
        // These positions follow directly after the weapon cards and are what the arrow methods
        // test for.
        selectedWeaponIndex = grenade ? n : n + 1;
        if (gunImage is not null) gunImage.sprite = grenade ? grenadeImage : armorImage;
        if (gunGlow is not null) gunGlow.sprite = grenade ? grenadeGlow : armorGlow;
        string name = grenade ? "Grenade" : "Armor";
        SetText(gunName, name);
        SetText(gunCategory, name);
        int level = grenade ? GrenadeLevel : ArmorLevel;
        int price, upgradeCost;
        string currency, upgradeCurrency;
        if (grenade)
        {
            selectedGrenade = Catalogue.GetGrenadeProperties(level);
            (price, upgradeCost, currency, upgradeCurrency) = selectedGrenade is { } g ? (g.price, g.upgradeCost, g.currency, g.upgradeCurrency) : (0, 0, "", "");
        }
        else
        {
            selectedArmor = Catalogue.GetArmorProperties(level);
            (price, upgradeCost, currency, upgradeCurrency) = selectedArmor is { } a ? (a.price, a.upgradeCost, a.currency, a.upgradeCurrency) : (0, 0, "", "");
        }
        SetText(gunPrice, Num(price));
        SetText(grenade ? gAPrice : aAPrice, Num(upgradeCost));
        SetText(grenade ? grenadeCurrentLevel : armourCurrentLevel, "LEVEL " + Num(level));
        SetText(grenade ? grenadeNextLevel : armourNextLevel, "LEVEL " + Num(level + 1));
        // Four levels fill the bar: level 1 gives 0.25 and level 4 gives 1.
        Fill(grenade ? grenadeDamageSlider : armourDamageSlider, level / 4f);
        // Levels count from 1 here, so level 2 lights images 0 and 1. The weapon preview compares
        // with >= because its levels count from 0.
        for (int i = 0; i < weaponLevelImages.Length; i++) Show(weaponLevelImages[i], i < level);
        Show(lockImage, false);
        Show(primaryText?.transform.parent?.gameObject, false);
        Show(secondaryText?.transform.parent?.gameObject, false);
        Show(buyText?.transform.parent?.gameObject, true);
        Show(upgradeText, false);
        Show(buyText, true);
        int max = grenade ? Catalogue.GrenadeMaxUpdates() : Catalogue.ArmorMaxUpdates();
        Usable(grenade ? grenadeUpgradeButton : armourUpgradeButton, level < max);
        Icons(cashImage, medalImage, currency);
        if (grenade) Icons(gAcashImage, gAmedalImage, upgradeCurrency);
        else Icons(aAcashImage, aAmedalImage, upgradeCurrency);
        Show(statsPanel, false);
        Show(grenade ? aAUpgradeButton : gAUpgradeButton, false);
        Show(grenade ? gAUpgradeButton : aAUpgradeButton, true);
        Show(priceStrip, true);
        // The armour has no model, so passing null removes the last one and brings the flat
        // picture back.
        ShowModel(grenade ? Figures.BuildGun(GunKind.Grenade) : null);
    }

    public void PreviewUpdated()
    {
        // Acts on weapon positions alone; with the grenade or armour in focus the index lies past
        // the list and nothing is redrawn.
        if (selectedWeaponIndex >= 0 && selectedWeaponIndex < scrollItems.Count) PreviewScrollItem(scrollItems[selectedWeaponIndex]);
    }

    /// <summary>Redraws whatever the preview shows now.</summary>
    private void PreviewCurrent()
    {
        switch (previewType)
        {
            case PreviewType.weapon: PreviewUpdated(); break;
            case PreviewType.grenade: PreviewSelectedGrenade(); break;
            case PreviewType.armor: PreviewSelectedArmor(); break;
        }
    }

    // ---- carousel arrows (the tutorial keeps the player on its cards) ----

    public void NextWeapon()
    {
        if (tutorialState != TutorialState.shop_closed) return;
        int n = scrollItems.Count, p = selectedWeaponIndex;
        // With 11 weapon cards, position 9 leads to card 10, 10 to the grenade (11), 11 to the
        // armour (12), and 12 is the end. Without weapon cards the grenade is at 0, and the third
        // branch leads on to the armour.
        if (p < n - 1) PreviewScrollItem(scrollItems[p + 1]);
        else if (p == n - 1) PreviewSelectedGrenade();
        else if (p == n) PreviewSelectedArmor();
        else return;
        AfterMove();
    }

    public void PreviousWeapon()
    {
        if (tutorialState != TutorialState.shop_closed) return;
        int n = scrollItems.Count, p = selectedWeaponIndex;
        // From the grenade at position n this reaches the last weapon card, n - 1. Position 0 has
        // nothing before it, so the method ends without a move.
        if (p >= 1 && p <= n) PreviewScrollItem(scrollItems[p - 1]);
        else if (p == n + 1) PreviewSelectedGrenade();
        else return;
        AfterMove();
    }

    private void AfterMove()
    {
        // The preview has already stored the new position. The carousel scrolls for weapon cards
        // from 1 on; at the first card, the grenade and the armour it stays where it is.
        int p = selectedWeaponIndex;
        if (p > 0 && p < scrollItems.Count) ScrollToIndex(p);
    }

    public void ScrollToIndex(int index)
    {
        if (contentRect is null || index < 0 || index >= scrollItems.Count) return;
        float w = ((RectTransform)scrollItems[index].transform).rect.width;
        float s = ScrollContent?.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f;
        // With a card width of 200 and a spacing of 25, index 1 gives -25, index 2 gives 200 and
        // index 3 gives 425. The shift is taken from the recorded start rather than the present
        // position, so repeated calls do not add up.
        float shift = (index - 1) * w + (index - 2) * s;
        contentRect.offsetMin = new Vector2(initialAnchorsMin.x - shift, initialAnchorsMin.y);
        contentRect.offsetMax = new Vector2(initialAnchorsMax.x - shift, initialAnchorsMax.y);
    }

    // ---- upgrade popup ----

    public void SetUpgradeSliderValues(BuyModes mode)
    {
        // Without a selected weapon the three weapon modes match no case and the popup stays
        // unchanged; grenade and armour need no item.
        var item = selectedWeaponItem;
        switch (mode)
        {
            case BuyModes.k_Range when item is not null:
            {
                Fill(rangeSliderPop, rangeSlider?.fillAmount ?? 0f);
                float next = item.CalculateNextLevelRange(mode);
                Fill(rangeSliderPopUpgrade, GetAdjustedRange(next) / maxRange);
                // The gain is the raw difference rounded up, so 2.3 shows as "+3", while the bar
                // uses the compressed value. A strong gun's bar can therefore grow less than the
                // number suggests.
                SetText(rangeNumUpgrade, "+" + Num((int)MathF.Ceiling(next - item.range)));
                Rows(range: true);
                break;
            }
            case BuyModes.k_Damage when item is not null:
            {
                Fill(damageSliderPop, damageSlider?.fillAmount ?? 0f);
                float next = item.CalculateNextLevelDamage(mode);
                Fill(damageSliderPopUpgrade, GetAdjustedDamage(next) / maxDamage);
                SetText(damageNumUpgrade, "+" + Num((int)MathF.Ceiling(next - item.damage)));
                Rows(damage: true);
                break;
            }
            case BuyModes.k_Accuracy when item is not null:
            {
                Fill(accuracySliderPop, accuracySlider?.fillAmount ?? 0f);
                float next = item.CalculateNextLevelAccuracy(mode);
                Fill(accuracySliderPopUpgrade, next / 100f);
                int gain = (int)MathF.Ceiling(next - item.accuracy);
                // Accuracy is already out of 100 and needs no compression. A gain of 0 leaves the
                // text empty instead of showing "+0".
                SetText(accuracyNumUpgrade, gain == 0 ? "" : "+" + Num(gain));
                Rows(accuracy: true);
                break;
            }
            case BuyModes.k_Grenade:
            case BuyModes.k_Armour:
            {
                bool grenade = mode == BuyModes.k_Grenade;
                Fill(damageSliderPop, (grenade ? grenadeDamageSlider : armourDamageSlider)?.fillAmount ?? 0f);
                // Grenade and armour borrow the damage bar. One level is a quarter of it, which
                // agrees with the "+25" text: level 2 shows 0.5 now and 0.75 after the upgrade.
                Fill(damageSliderPopUpgrade, (grenade ? GrenadeLevel : ArmorLevel) / 4f + 0.25f);
                SetText(damageNumUpgrade, "+25");
                // Must come before the two labels are set, since Rows hides both of them.
                Rows(damage: true, damageLabel: false);
                Show(GrenadeLabelPopUp, grenade);
                Show(ArmourLabelPopUp, !grenade);
                break;
            }
        }
    }

    /// <summary>
    /// Rows not named in the call default to false and are hidden, so one call switches the popup
    /// to a single stat and clears the previous one.
    /// </summary>
    private void Rows(bool range = false, bool damage = false, bool accuracy = false, bool damageLabel = true)
    {
        Show(RangeLabel, range); Show(RangeSlider, range); Show(RangeNumber, range); Show(rangeSliderPop?.gameObject, range); Show(rangeSliderPopUpgrade?.gameObject, range);
        Show(DamageLabel, damage && damageLabel); Show(DamageSlider, damage); Show(DamageNumber, damage); Show(damageSliderPop?.gameObject, damage); Show(damageSliderPopUpgrade?.gameObject, damage);
        Show(AccuracyLabel, accuracy); Show(AccuracySlider, accuracy); Show(AccuracyNumber, accuracy); Show(accuracySliderPop?.gameObject, accuracy); Show(accuracySliderPopUpgrade?.gameObject, accuracy);
        Show(GrenadeLabelPopUp, false);
        Show(ArmourLabelPopUp, false);
    }

    // ---- every frame: the wallet and the stocks ----

    protected override void Update()
    {
        var stats = GameStatisticsManager.Instance;
        // The live statistics are preferred; the stored counts serve while no statistics manager
        // exists.
        string m = Num(stats?.totalMedals ?? Prefs.GetInt("StatstotalMedals")), c = Num(stats?.totalCash ?? Prefs.GetInt("StatstotalCash"));
        SetText(medalLabel, m); SetText(medals, m);
        SetText(cashLabel, c); SetText(cash, c);
        SetText(grenadeLabel, Num(Prefs.GetInt("Grenades")));
        SetText(armorLabel, Num(Prefs.GetInt("HasArmor")));
        TurnModel();
    }

    // ---- the upgrade glow ----

    public void StartUpgradeAnimation()
    {
        Show(gunGlow?.gameObject, true);
        // The glow is put away by this timer or by the end of its animation state through
        // PreviewGlowAnimation, whichever comes first. Stopping twice does no harm, as it only
        // hides the objects.
        Invoke(nameof(StopUpgradeAnimation), 1.15f);
    }

    public void StopUpgradeAnimation()
    {
        Show(gunGlow?.gameObject, false);
        Show(upgradeParticles, false);
    }

    // ---- the 3D model in the preview ----

    /// <summary>Puts a model on the preview stand, scaled to fit the preview camera's view; null shows the picture instead.</summary>
    private void ShowModel(GameObject? model)
    {
        if (_previewModel != null) Destroy(_previewModel);
        _previewModel = null;
        bool shown = model is not null && previewStage is not null;
        Show(previewPicture?.gameObject, shown);
        Show(gunImage?.gameObject, !shown);
        if (!shown)
        {
            if (model is not null) Destroy(model);
            return;
        }
        model!.transform.SetParent(previewStage, false);
        var bounds = GunPictures.Extent(model);
        // Only length (z) and height (y) count towards the fit, and the floor of 0.01 keeps the
        // division below away from zero. A gun 1.25 long and 0.4 high gets scale 2 and so becomes
        // 2.5 units long.
        float longest = MathF.Max(bounds.size.z, MathF.Max(bounds.size.y, 0.01f));
        float scale = 2.5f / longest;
        model.transform.localScale = new Vector3(scale, scale, scale);
        // The bounds are in the model's unscaled space, so the centre is scaled too before being
        // subtracted. This puts the model's middle, not its origin, on the point the stand turns
        // around.
        model.transform.localPosition = -bounds.center * scale;
        SetLayer(model.transform, previewStage!.gameObject.layer);
        _previewModel = model;
    }

    /// <summary>
    /// Walks the whole hierarchy, because setting the layer on the root alone would leave the child
    /// parts on their old layer.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    // A slow swing about the side view, so the model reads as 3D.
    private void TurnModel()
    {
        if (previewStage is null || _previewModel == null) return;
        // Unscaled time keeps the model turning while the game's time scale is 0. The angle swings
        // from 35 to 95 degrees, with one full swing taking about 7.9 seconds, and continues
        // across a change of model.
        _previewTime += Time.unscaledDeltaTime;
        previewStage.localRotation = Quaternion.Euler(0f, 65f + 30f * MathF.Sin(_previewTime * 0.8f), 0f);
    }
}
