/*
 * Builds a row of tappable cards and keeps one selected card and two weapon slots in step with
 * saved values. Start makes the cards, then resets the view; a tap runs Click, which previews the
 * card and stores it in selectedWeapon, and buying, upgrading and equipping act on that field.
 * Unlocks, counts, the armour level and the slots are saved through Prefs, while the slot guns
 * also live in GameState and the medal total in GameStatisticsManager. A card's position, its
 * GunType number and its WeaponList index are one number, so the three orders must agree.
 */
using Vanguard.Engine;
using GunType = Vanguard.Game.GunInterface.GunType;

namespace Vanguard.Game;

/// <summary>
/// The older medal shop of the menu: a row of thirteen cards (eleven weapons, a grenade, the armour)
/// with a preview and three stat bars, buying for medals, a two-step armour upgrade and the choice of
/// the primary and secondary weapon. It shares the unlock keys "weapon" + position with the list shop.
/// </summary>
public sealed class ClickCheck : Behaviour
{
    public enum clickState { none = 0, casePrimary = 1, caseSecondary = 2 }

    [Serializable]
    public sealed class WeaponStats { public float accuracy, damage, range; }

    [Serializable]
    public sealed class WeaponStructure
    {
        public string name = "";
        public Sprite? WeaponImage;
        public int price;
        public WeaponStats stats = new();
    }

    public WeaponStructure[] WeaponList = Array.Empty<WeaponStructure>();
    public GameObject?[] ScrollItem = Array.Empty<GameObject?>();
    public GameObject? ScrollContent;
    public RectTransform? contentRect;
    /// <summary>
    /// Added to the content's right anchor once per slot, so thirteen slots at 0.1 widen it by 1.3.
    /// </summary>
    public float itemWidth = 0.1f;
    public Text? previewText, price;
    public Image? previewImage, accuracy, damage, range;
    public GameObject? previewPurchase, StatsPanel, StatsArmor;
    public Image? upgrade;
    public Button? armorUpgradeButton;
    public Text? armorUpgradePrice;
    public GameObject? armorMedalIcon;
    /// <summary>
    /// Indexed by the upgrade steps already bought: with these values the first step costs 5 medals
    /// and the second 10.
    /// </summary>
    public int[] ArmorUpgradePrices = { 5, 10 };
    public Sprite? greenSprite;
    public Image? primaryImage, secondaryImage;
    public GameObject? primarySelect, secondarySelect;
    public GameObject? confirmPurchase, notEnoughMedals, legendaryLock;
    public Text? medalLabel, grenadeLabel, armorLabel, clickText;
    public GameObject? purchased, notPurchased;
    /// <summary>
    /// The slot chosen last; ResetMenu highlights it again, and none leaves both highlights off.
    /// </summary>
    public clickState state;
    public GunInterface? selectedWeapon;

    /// <summary>The cards as made at start, by position.</summary>
    public readonly List<GunInterface> cards = new();

    private static GameState Gs => GameState.GetInstance();
    private static GameStatisticsManager? Stats => GameStatisticsManager.Instance;
    /// <summary>
    /// The live total wins while the statistics manager exists; without it the saved key is read.
    /// </summary>
    private static int Medals => Stats?.totalMedals ?? Prefs.GetInt("StatstotalMedals");
    private Tutorial? Tut => GetComponent<Tutorial>();
    private static void Click_() => GUIManager.Instance?.ButtonClick();

    /// <summary>Writes the wallet's saved key and reads it back, as every payment here does.</summary>
    private static void WriteMedals(int value)
    {
        Prefs.SetInt("StatstotalMedals", value);
        Prefs.Save();
        // The live total must follow the saved one, because Medals reads it first and would
        // otherwise still show the balance from before the payment.
        if (Stats is { } s) s.totalMedals = Prefs.GetInt("StatstotalMedals");
    }

    protected override void Start()
    {
        FillRow();
        ResetMenu();
    }

    private void FillRow()
    {
        cards.Clear();
        for (int i = 0; i < ScrollItem.Length; i++)
        {
            // The content widens before the check below, so a slot without a template still takes
            // up its width.
            if (contentRect is not null) contentRect.anchorMax = new Vector2(contentRect.anchorMax.x + itemWidth, contentRect.anchorMax.y);
            if (ScrollItem[i] is not { } template || ScrollContent is null) continue;
            var card = Instantiate(template, ScrollContent.transform);
            card.name = "Card" + Invariant.ToText(i);
            card.transform.localScale = Vector3.one;
            card.SetActive(true);
            var gi = card.GetComponent<GunInterface>()!;
            // A slot beyond the end of WeaponList gets a blank entry: no picture, price 0 and zero
            // stats.
            var entry = i < WeaponList.Length ? WeaponList[i] : new WeaponStructure();
            gi.gunImage = entry.WeaponImage;
            // The position becomes the gun type, and BuyWeapon later builds the "weapon" key from
            // it; reordering ScrollItem would tie saved unlocks to other cards.
            gi.thisGun = (GunType)i;
            // Click takes no argument, so the listener first notes which card was hit. The
            // variable gi is declared inside the loop, which gives each listener its own card.
            card.GetComponent<Button>()?.onClick.AddListener(() => { _tapped = gi; Click(); });
            bool bought = Prefs.GetInt("weapon" + Invariant.ToText(i)) == 1;
            gi.populateGunDesctription(entry.price, entry.stats.accuracy, entry.stats.damage, entry.stats.range);
            gi.onGunPurchase(bought);
            cards.Add(gi);
        }
    }

    /// <summary>
    /// Null until the first tap; Click then falls back to selectedWeapon.
    /// </summary>
    private GunInterface? _tapped;

    protected override void Update()
    {
        // The labels are read anew each frame, so code that changes a count has no label to
        // refresh.
        if (medalLabel is not null) medalLabel.text = Invariant.ToText(Medals);
        if (grenadeLabel is not null) grenadeLabel.text = Invariant.ToText(Prefs.GetInt("Grenades"));
        if (armorLabel is not null) armorLabel.text = Invariant.ToText(Prefs.GetInt("HasArmor"));
    }

    public void ResetMenu()
    {
        legendaryLock?.SetActive(false);
        ShowSlots();
        if (cards.Count > 0) { Preview(cards[0]); selectedWeapon = cards[0]; }
        StatsPanel?.SetActive(true);
        StatsArmor?.SetActive(false);
        Tut?.PopulateTutorial(cards.Count);
        primarySelect?.SetActive(state == clickState.casePrimary);
        secondarySelect?.SetActive(state == clickState.caseSecondary);
    }

    /// <summary>
    /// A position outside WeaponList gives null, which leaves the slot without a picture.
    /// </summary>
    private Sprite? EntryPicture(int position) => position >= 0 && position < WeaponList.Length ? WeaponList[position].WeaponImage : null;

    private void ShowSlots()
    {
        if (primaryImage is not null)
        {
            // A saved 0 counts as an empty slot and hides the image, while the picture itself
            // comes from the gun held in GameState.
            primaryImage.enabled = Prefs.GetInt("primaryWeaponGun") != 0;
            primaryImage.sprite = EntryPicture(Gs.GetIndex(Gs.primaryWeapon));
        }
        if (secondaryImage is not null)
        {
            secondaryImage.enabled = Prefs.GetInt("secWeaponGun") != 0;
            secondaryImage.sprite = EntryPicture(Gs.GetIndex(Gs.secondaryWeapon));
        }
    }

    private void Preview(GunInterface card)
    {
        var d = card.DescComponent;
        if (previewText is not null) previewText.text = d?.Name ?? "";
        if (previewImage is not null) previewImage.sprite = d?.GunImage;
        if (accuracy is not null) accuracy.fillAmount = d?.Accuracy ?? 0f;
        if (damage is not null) damage.fillAmount = d?.Damage ?? 0f;
        if (range is not null) range.fillAmount = d?.Range ?? 0f;
        if (price is not null) price.text = Invariant.ToText(d?.Price ?? 0);
        // A card without a description shows blank text, empty bars and price 0, and still offers
        // the purchase button, since only a description marked purchased hides it.
        previewPurchase?.SetActive(d is not { Purchased: true });
    }

    /// <summary>
    /// Relies on the weapons being numbered below Grenade in GunType.
    /// </summary>
    private static bool IsWeapon(GunInterface? card) => card is not null && card.thisGun < GunType.Grenade;
    private static bool HeroicLocked(GunType t) => t is GunType.FNP90 or GunType.DSR50Sniper;
    private int SelectedPrice => selectedWeapon?.DescComponent?.Price ?? 0;

    /// <summary>A card was tapped: it goes to the preview.</summary>
    public void Click()
    {
        Click_();
        var card = _tapped ?? selectedWeapon;
        if (card is null) return;
        Preview(card);
        selectedWeapon = card;
        StatsPanel?.SetActive(true);
        StatsArmor?.SetActive(false);
        if (HeroicLocked(card.thisGun))
        {
            // Must come after Preview, which may just have switched the purchase button on; here
            // it is hidden again until the completed missions reach the heroic total.
            if (Prefs.GetInt("MissionsCompleted") < Gs.totalMissionsHeroic)
            {
                legendaryLock?.SetActive(true);
                previewPurchase?.SetActive(false);
            }
        }
        else legendaryLock?.SetActive(false);
        // Armour swaps the stat bars for its own panel, undoing the default set a few steps
        // earlier.
        if (card.thisGun == GunType.Armor)
        {
            StatsPanel?.SetActive(false);
            StatsArmor?.SetActive(true);
            ArmorState();
        }
        if (Prefs.GetInt("ShopTutorial") == 0)
        {
            if (card.thisGun == GunType.M1911) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.PurchaseWeapon1);
            else if (card.thisGun == GunType.MP_5) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.PurchaseWeapon2);
        }
        if (!Gs.isInTutorial) Tut?.WeaponPurchased(0);
    }

    public void ConfirmPurchasePopup(bool activate)
    {
        Click_();
        // The balance is checked before the argument is used: with 40 medals and a price of 50 the
        // shortage notice opens, while exactly 50 medals is enough.
        if (Medals < SelectedPrice) notEnoughMedals?.SetActive(true);
        else confirmPurchase?.SetActive(activate);
    }

    public void VanishConfirmPurchase()
    {
        Click_();
        confirmPurchase?.SetActive(false);
    }

    public void vanishNotEnough() => notEnoughMedals?.SetActive(false);

    public void Purchase()
    {
        Click_();
        var card = selectedWeapon;
        // The balance is tested again at the moment of payment, since the popup's check ran in an
        // earlier call.
        if (card is null || Medals < SelectedPrice) return;
        WriteMedals(Medals - SelectedPrice);
        confirmPurchase?.SetActive(false);
        if (card.thisGun == GunType.Grenade) Prefs.SetInt("Grenades", Prefs.GetInt("Grenades") + 1);
        else if (card.thisGun == GunType.Armor)
        {
            StatsArmor?.SetActive(true);
            StatsPanel?.SetActive(false);
            // HasArmor is a count that grows by one per purchase; the upgrade level is kept apart
            // under ArmorUpgrade.
            Prefs.SetInt("HasArmor", Prefs.GetInt("HasArmor") + 1);
            ArmorState();
        }
        else BuyWeapon(card);
        // WriteMedals saved only the payment; this stores the goods that were set after it.
        Prefs.Save();
    }

    /// <summary>
    /// Unlocks the weapon for both Purchase and ForceBuySelectedWeapon. The caller takes the medals
    /// beforehand and calls Prefs.Save afterwards.
    /// </summary>
    private void BuyWeapon(GunInterface card)
    {
        if (!Gs.isInTutorial) Tut?.WeaponPurchased(1);
        Prefs.SetInt("weapon" + Invariant.ToText((int)card.thisGun), 1);
        card.onGunPurchase(true);
        previewPurchase?.SetActive(false);
        if (Prefs.GetInt("ShopTutorial") == 0)
        {
            if (card.thisGun == GunType.M1911) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.SelectAsPrimary);
            else if (card.thisGun == GunType.MP_5) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.SelectAsSecondary);
        }
    }

    /// <summary>The armour's price text, level bar and button for the steps bought so far.</summary>
    private void ArmorState()
    {
        int step = Prefs.GetInt("ArmorUpgrade");
        if (step >= 2)
        {
            if (armorUpgradePrice is not null) armorUpgradePrice.text = MenuLocalisation.Translate("Upgraded");
            if (armorUpgradeButton is not null)
            {
                if (armorUpgradeButton.targetGraphic is Image img) img.sprite = greenSprite;
                armorUpgradeButton.interactable = false;
            }
            armorMedalIcon?.SetActive(false);
            if (upgrade is not null) upgrade.fillAmount = 1f;
            return;
        }
        // Step 0 offers the first price with the bar at 0.33, and step 1 the second price at 0.67;
        // from step 2 the branch above shows a full bar and a disabled button. A step with no
        // entry in the price array costs 0.
        int p = step < ArmorUpgradePrices.Length ? ArmorUpgradePrices[step] : 0;
        if (armorUpgradePrice is not null) armorUpgradePrice.text = MenuLocalisation.Translate("Upgrade " + Invariant.ToText(p));
        if (armorUpgradeButton is not null) armorUpgradeButton.interactable = true;
        armorMedalIcon?.SetActive(true);
        if (upgrade is not null) upgrade.fillAmount = step == 0 ? 0.33f : 0.67f;
    }

    public void UpgradeArmor()
    {
        Click_();
        if (selectedWeapon is not { thisGun: GunType.Armor }) return;
        StatsArmor?.SetActive(true);
        int step = Prefs.GetInt("ArmorUpgrade");
        // Only steps 0 and 1 can be paid for. With the default prices, 12 medals at step 0 leave 7
        // and step 1, and the next try needs 10 and opens the shortage notice.
        if (step <= 1)
        {
            int p = step < ArmorUpgradePrices.Length ? ArmorUpgradePrices[step] : 0;
            if (Medals < p) notEnoughMedals?.SetActive(true);
            else
            {
                WriteMedals(Medals - p);
                Prefs.SetInt("ArmorUpgrade", step + 1);
                Prefs.Save();
            }
        }
        // Runs after a refusal too, so the panel matches the saved step either way.
        ArmorState();
    }

    /// <summary>
    /// Grenades and armour fail IsWeapon, so they cannot enter a slot even when bought.
    /// </summary>
    private bool SelectedBought => selectedWeapon is { } c && IsWeapon(c) && c.DescComponent is { Purchased: true };

    public void SelectPrimary()
    {
        if (SelectedBought)
        {
            var card = selectedWeapon!;
            var gun = Gs.GetGun((int)card.thisGun);
            // With only the primary slot filled, its gun moves to the secondary slot first instead
            // of being overwritten: with A as primary, choosing B gives B primary and A secondary.
            if (secondaryImage is { enabled: false } && primaryImage is { enabled: true })
            {
                Gs.secondaryWeapon = Gs.primaryWeapon;
                secondaryImage.sprite = primaryImage.sprite;
                secondaryImage.enabled = true;
                if (Prefs.GetInt("ShopTutorial") == 0) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.Done);
            }
            if (primaryImage is not null) primaryImage.enabled = true;
            // Choosing the gun that the other slot holds exchanges the two, so A and B become B
            // and A.
            if (Gs.secondaryWeapon == gun) SwapSlots();
            else
            {
                Gs.primaryWeapon = gun;
                Log.Info("Primary Weapon: " + gun);
                if (primaryImage is not null) primaryImage.sprite = EntryPicture((int)card.thisGun);
            }
            EquipPrimarySecondary();
        }
        // A secondary image that is still hidden means one slot is left to fill, so the tutorial
        // moves on to the second weapon.
        if (Prefs.GetInt("ShopTutorial") == 0 && secondaryImage is { enabled: false }) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.SelectWeapon2);
        // The highlight moves even when the selected card could not be equipped.
        state = clickState.casePrimary;
        primarySelect?.SetActive(true);
        secondarySelect?.SetActive(false);
        if (!Gs.isInTutorial) Tut?.WeaponPurchased(0);
    }

    public void SelectSecondary()
    {
        if (SelectedBought)
        {
            var card = selectedWeapon!;
            var gun = Gs.GetGun((int)card.thisGun);
            if (secondaryImage is not null) secondaryImage.enabled = true;
            // Mirrors SelectPrimary: a gun already in the primary slot trades places with the
            // secondary one.
            if (Gs.primaryWeapon == gun) SwapSlots();
            else
            {
                Gs.secondaryWeapon = gun;
                Log.Info("Secondary Weapon: " + gun);
                if (secondaryImage is not null) secondaryImage.sprite = EntryPicture((int)card.thisGun);
            }
            EquipPrimarySecondary();
        }
        if (Prefs.GetInt("ShopTutorial") == 0) Tut?.ClickedInShop((int)Tutorial.ShopTutorialState.Done);
        state = clickState.caseSecondary;
        primarySelect?.SetActive(false);
        secondarySelect?.SetActive(true);
        if (!Gs.isInTutorial) Tut?.WeaponPurchased(0);
    }

    private void SwapSlots()
    {
        (Gs.primaryWeapon, Gs.secondaryWeapon) = (Gs.secondaryWeapon, Gs.primaryWeapon);
        // The pictures trade places along with the guns; swapping only the guns would leave each
        // slot showing the other's weapon until ShowSlots runs.
        if (primaryImage is not null && secondaryImage is not null) (primaryImage.sprite, secondaryImage.sprite) = (secondaryImage.sprite, primaryImage.sprite);
    }

    public void EquipPrimarySecondary()
    {
        Click_();
        // Saves the GameState gun's number, not the card position; GetGun and GetIndex convert
        // between the two.
        Prefs.SetInt("primaryWeaponGun", (int)Gs.primaryWeapon);
        Prefs.SetInt("secWeaponGun", (int)Gs.secondaryWeapon);
        Prefs.Save();
    }

    /// <summary>A development shortcut: takes the selected weapon at the cost of the whole medal wallet.</summary>
    public void ForceBuySelectedWeapon()
    {
        // Leaves before the wallet is emptied when the card is no weapon or is already bought.
        if (selectedWeapon is not { } card || !IsWeapon(card) || card.DescComponent is { Purchased: true }) return;
        Click_();
        WriteMedals(0);
        BuyWeapon(card);
        Prefs.Save();
    }
}
