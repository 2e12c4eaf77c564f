/*
 * Turns a click on a card or button into a priced request, a popup and then a stored purchase.
 * ConfirmPurchasePopup prices what previewType points at, leaves the figures in the currency
 * fields and opens one popup; Purchase then checks the saved wallet again, writes charge and goods
 * in one batch, equips a weapon and redraws. The tutorialState field gates nearly all of this:
 * normal buying needs shop_closed, while the two selected states buy at once without a popup. An
 * upgrade of grenades or armour must raise upgradingGrenade before pricing, and Purchase, Vanish
 * and vanishNotEnough lower it again.
 */
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The menu's live shop: weapons, grenades and armour for cash or medals, upgrades of each
/// weapon's range, damage and accuracy and of the grenade and armour levels, the primary and
/// secondary choice, and the first-run walk through buying two weapons. It owns the keys of what
/// the player owns, has upgraded and carries. Sits on the menu's object beside the menu itself.
/// </summary>
public sealed partial class ShopManagerNew : Behaviour
{
    /// <summary>
    /// The numbers matter: they index the tutorial animator arrays, and the first five plus one are
    /// the funnel steps sent to analytics. Reordering the states would break both.
    /// </summary>
    public enum TutorialState { shop_opened = 0, primary_selected = 1, primary_confirmed = 2, secondary_selected = 3, secondary_confirmed = 4, shop_closed = 5, not_started = 6 }
    public enum PreviewType { weapon = 0, grenade = 1, armor = 2, none = 3 }

    public BuyModes currentBuyMode = BuyModes.k_Standard;
    /// <summary>
    /// Price sets this together with currencyAvailable and currencyType, so the three describe the
    /// same request; Purchase charges from them without looking the price up again.
    /// </summary>
    public int currencyRequired;
    public int currencyAvailable;
    public string currencyType = "soft";
    /// <summary>The pending request upgrades the grenade or the armour (one flag for both).</summary>
    public bool upgradingGrenade;
    public TutorialState tutorialState = TutorialState.shop_closed;
    public PreviewType previewType = PreviewType.weapon;
    public WeaponProperties.Weapons? selectedWeapon;
    public WeaponScrollItem? selectedWeaponItem;
    public WeaponProperties.Grenade? selectedGrenade;
    public WeaponProperties.Armor? selectedArmor;
    public AllGuns primaryWeapon, secondaryWeapon;
    public GameObject? confirmPurchase, confirmUpgrade, notEnoughMedals;
    public GameObject[] cashButtonsInPopup = Array.Empty<GameObject>();
    public GameObject[] medalButtonsInPopup = Array.Empty<GameObject>();
    public Image[] adButtonImages = Array.Empty<Image>();
    /// <summary>The button to the older shops; usable only outside the tutorial.</summary>
    public Button? storeButton;
    /// <summary>One pulse and one pointing arrow per tutorial state (empty entries allowed).</summary>
    public Animator?[] tutorialStateAnimators = new Animator?[7];
    public Animator?[] tutorialStateArrows = new Animator?[7];

    private static AdsManagerVQM? Ads => AdsManagerVQM.Instance;
    /// <summary>
    /// Looked up on this same object, so a menu without a Tutorial component gives null and the
    /// tutorial calls are skipped.
    /// </summary>
    private Tutorial? MenuTutorial => GetComponent<Tutorial>();
    private bool VideoReady => Ads is { } ads && ads.IncentiveVideoAvailable();
    private bool InTutorialBuyStep => tutorialState is TutorialState.primary_selected or TutorialState.secondary_selected;

    // ---- pricing ----

    /// <summary>Takes the price, the currency and the wallet of a request; answers whether it is affordable now.</summary>
    private bool Price(int price, string currency)
    {
        // Pricing prefers the live counters and reads the saved ones only when there is no
        // statistics manager. Purchase works from the saved ones.
        var stats = GameStatisticsManager.Instance;
        currencyRequired = price;
        currencyType = currency;
        currencyAvailable = IsCash(currency) ? stats?.totalCash ?? Prefs.GetInt("StatstotalCash") : stats?.totalMedals ?? Prefs.GetInt("StatstotalMedals");
        return currencyAvailable >= currencyRequired;
    }

    private bool PriceWeapon(BuyModes mode)
    {
        // Ownership decides which price applies: an owned weapon costs its upgrade price,
        // whichever stat is raised, and a new one its purchase price. Callers must have checked
        // both selections for null.
        var w = selectedWeapon!;
        return Owned(selectedWeaponItem!.key) ? Price(w.upgradeCost, w.upgradeCurrency) : Price(w.price, w.currency);
    }

    /// <summary>Whether the request would raise something: an upgrade at its last level raises nothing.</summary>
    private bool Raises(BuyModes mode)
    {
        switch (previewType)
        {
            case PreviewType.weapon when selectedWeapon is { } w && selectedWeaponItem is { } item:
                // A weapon not yet owned can be bought in whatever mode the request carries.
                if (!Owned(item.key)) return true;
                // An owned weapon passes only with one of the three stat modes, so a k_Standard
                // request for it is refused. Grant relies on this when it builds the level key.
                return mode is BuyModes.k_Range or BuyModes.k_Damage or BuyModes.k_Accuracy && CanUpgrade(w, WeaponProperties.SavedLevel(item.key, mode));
            // Buying a single grenade has no upper limit here; only the level has. With a maximum
            // of 5, level 4 may still rise to 5, and level 5 is refused.
            case PreviewType.grenade: return !upgradingGrenade || GrenadeLevel < Catalogue.GrenadeMaxUpdates();
            case PreviewType.armor: return !upgradingGrenade || ArmorLevel < Catalogue.ArmorMaxUpdates();
            default: return false;
        }
    }

    public void ConfirmPurchasePopup(int mode)
    {
        // Kept in a field because Purchase runs later, from the popup, and Raises and Grant need
        // the same mode again.
        currentBuyMode = (BuyModes)mode;
        if (InTutorialBuyStep)
        {
            if (previewType != PreviewType.weapon || selectedWeapon is null || selectedWeaponItem is null) return;
            // A card already owned is equipped for nothing: the tutorial only asks the player to take it.
            if (Owned(selectedWeaponItem.key)) Price(0, selectedWeapon.currency);
            else Price(selectedWeapon.price, selectedWeapon.currency);
            // The result of Price is not looked at in this branch; Purchase compares the amounts
            // itself and takes nothing if they fall short.
            Purchase();
            return;
        }
        // The other tutorial states accept no buying at all.
        if (tutorialState != TutorialState.shop_closed) return;
        // At the last level nothing is offered; the buttons are off there as well.
        if (!Raises(currentBuyMode))
        {
            upgradingGrenade = false;
            return;
        }
        switch (previewType)
        {
            case PreviewType.weapon when selectedWeapon is not null && selectedWeaponItem is not null:
                // PriceWeapon also fills the currency fields, so it has to run before any popup is
                // shown, even when the answer is no.
                if (!PriceWeapon(currentBuyMode)) Show(notEnoughMedals, true);
                else if (Owned(selectedWeaponItem.key)) { Show(confirmUpgrade, true); SetUpgradeSliderValues(currentBuyMode); }
                else Show(confirmPurchase, true);
                break;
            case PreviewType.grenade when selectedGrenade is { } g:
                // Only the chosen Price call runs, so the currency fields hold either the upgrade
                // cost or the unit price.
                OfferLevelled(upgradingGrenade ? Price(g.upgradeCost, g.upgradeCurrency) : Price(g.price, g.currency));
                break;
            case PreviewType.armor when selectedArmor is { } a:
                OfferLevelled(upgradingGrenade ? Price(a.upgradeCost, a.upgradeCurrency) : Price(a.price, a.currency));
                break;
            default:
                // Reached when the preview is on grenades or armour but no entry is selected; a
                // missing weapon was already turned away by Raises.
                Show(notEnoughMedals, true);
                break;
        }
        // Must follow the pricing, since currencyType decides whether the cash or the medal
        // buttons appear.
        CheckAndSetAdButtonState();
    }

    private void OfferLevelled(bool affordable)
    {
        // Grenades and armour are told apart from an upgrade by the flag, not by ownership as
        // weapons are, because they can be bought again and again.
        if (!affordable) Show(notEnoughMedals, true);
        else if (upgradingGrenade) { Show(confirmUpgrade, true); SetUpgradeSliderValues(currentBuyMode); }
        else Show(confirmPurchase, true);
    }

    public void ConfirmGrenadeUpgrade()
    {
        // Set before the call because both Raises and the pricing read it. The preview must
        // already be on the grenade: price and goods follow previewType, not the mode passed.
        upgradingGrenade = true;
        ConfirmPurchasePopup((int)BuyModes.k_Grenade);
    }

    public void ConfirmArmourUpgrade()
    {
        upgradingGrenade = true;
        ConfirmPurchasePopup((int)BuyModes.k_Armour);
    }

    // ---- buying ----

    public void Purchase()
    {
        // The saved wallet is copied over the live counters first, so that both start from the
        // same figure whichever branch follows.
        var stats = GameStatisticsManager.Instance;
        int walletCash = Prefs.GetInt("StatstotalCash"), walletMedals = Prefs.GetInt("StatstotalMedals");
        if (stats is not null) { stats.totalCash = walletCash; stats.totalMedals = walletMedals; }
        bool cashWallet = IsCash(currencyType);
        int wallet = cashWallet ? walletCash : walletMedals;
        // Worked out before anything is stored, while Owned still tells the state before this
        // purchase. Such a card goes straight to TutorialStep, with no charge and no goods.
        bool freeTutorialCard = InTutorialBuyStep && previewType == PreviewType.weapon && selectedWeaponItem is { } card && Owned(card.key);

        if (freeTutorialCard) TutorialStep();
        // The wallet is tested again as it stands now: it may have fallen since the request was priced.
        else if (currencyAvailable >= currencyRequired && wallet >= currencyRequired && Raises(currentBuyMode))
        {
            string walletKey = cashWallet ? "StatstotalCash" : "StatstotalMedals";
            // With 900 in the wallet and a price of 250, 650 is written. The test above keeps the
            // result from going below zero.
            var batch = Prefs.Batch().SetInt(walletKey, wallet - currencyRequired);
            Grant(batch);
            // Charge and goods land together, so a crash can never take the money and keep the goods.
            batch.Commit();
            Prefs.Save();
            if (stats is not null)
            {
                if (cashWallet) stats.totalCash = Prefs.GetInt(walletKey);
                else stats.totalMedals = Prefs.GetInt(walletKey);
            }
            StartUpgradeAnimation();
            // Vanish lowers upgradingGrenade, so Grant must have run by now. TutorialStep comes
            // after: run first, it would move the state to primary_confirmed and Vanish would then
            // call the menu during the tutorial.
            if (confirmPurchase is { activeSelf: true }) VanishConfirmPurchase();
            else VanishConfirmUpgrade();
            TutorialStep();
        }
        else if (currencyAvailable >= currencyRequired && wallet < currencyRequired)
        {
            // Short since the popup opened: say so and take nothing.
            currencyAvailable = wallet;
            // Say the price was 500 with 600 available, and 400 is left: currencyAvailable is now
            // 400, so a repeated Purchase ends in the last branch.
            Show(confirmPurchase, false);
            Show(confirmUpgrade, false);
            Show(notEnoughMedals, true);
            CheckAndSetAdButtonState();
        }
        else
        {
            // A stale request for something at its last level: nothing is taken.
            Show(confirmPurchase, false);
            // A price that was already out of reach when set ends here too, as can happen in a
            // tutorial buy step.
            Show(confirmUpgrade, false);
        }
        RefreshScroller();
        PreviewCurrent();
        // Lowered on every outcome; left up, the next plain grenade or armour buy would be priced
        // and granted as an upgrade.
        upgradingGrenade = false;
    }

    /// <summary>Adds the bought goods to the same batch as the charge.</summary>
    private void Grant(KeyValueStore.Batch batch)
    {
        // Goods are only added to the batch here; Purchase commits them with the charge.
        var analytics = AnalyticsManager.GetInstance();
        switch (previewType)
        {
            case PreviewType.armor:
                if (upgradingGrenade)
                {
                    batch.SetInt("ArmorLevel", ArmorLevel + 1);
                    analytics.WeaponUpgrade("Armor", ArmorLevel + 1);
                }
                else
                {
                    // A count despite its name: each purchase adds one.
                    batch.SetInt("HasArmor", Prefs.GetInt("HasArmor") + 1);
                    analytics.WeaponBuy("Armor");
                }
                break;
            case PreviewType.grenade:
                if (upgradingGrenade)
                {
                    batch.SetInt("GrenadeLevel", GrenadeLevel + 1);
                    analytics.WeaponUpgrade("Grenade", GrenadeLevel + 1);
                }
                else
                {
                    batch.SetInt("Grenades", Prefs.GetInt("Grenades") + 1);
                    analytics.WeaponBuy("Grenade");
                }
                break;
            case PreviewType.weapon when selectedWeaponItem is { } item:
                // The purchase is not committed yet, so Owned separates an upgrade from a first
                // buy.
                if (Owned(item.key))
                {
                    var key = WeaponProperties.LevelKey(item.key, currentBuyMode);
                    batch.SetInt(key, Prefs.GetInt(key) + 1);
                }
                else batch.SetInt("WeaponPurchased" + item.key, 1);
                break;
        }
    }

    /// <summary>After a purchase: the tutorial moves on, and in the normal shop the weapon becomes the primary.</summary>
    private void TutorialStep()
    {
        switch (tutorialState)
        {
            case TutorialState.secondary_selected:
                UpdateTutorialStateTo(TutorialState.secondary_confirmed);
                // Equipping in this state makes EquipPrimarySecondary close the tutorial by
                // itself. The check below closes it when nothing was equipped.
                SelectSecondary();
                if (tutorialState != TutorialState.shop_closed) UpdateTutorialStateTo(TutorialState.shop_closed);
                break;
            case TutorialState.primary_selected:
                UpdateTutorialStateTo(TutorialState.primary_confirmed);
                SelectPrimary();
                break;
            // Upgrades come this way too, so raising the secondary weapon makes it the primary.
            case TutorialState.shop_closed when previewType == PreviewType.weapon:
                SelectPrimary();
                break;
        }
    }

    // ---- loadout ----

    public void SelectPrimary()
    {
        // During the tutorial the primary can be set only just after its purchase, when
        // TutorialStep has moved the state on.
        if (tutorialState is not (TutorialState.shop_closed or TutorialState.primary_confirmed)) return;
        Equip(primary: true);
    }

    public void SelectSecondary()
    {
        if (tutorialState is not (TutorialState.secondary_confirmed or TutorialState.shop_closed)) return;
        Equip(primary: false);
    }

    private void Equip(bool primary)
    {
        var gs = GetInstance();
        if (selectedWeapon is { } w && selectedWeaponItem is { } item && Owned(item.key))
        {
            // The catalogue index is cast directly, so it must match the numbering of AllGuns.
            var gun = (AllGuns)w.usedGameIndex;
            var other = primary ? gs.secondaryWeapon : gs.primaryWeapon;
            // A gun never fills both slots through this path: with A primary and B secondary,
            // choosing B as primary gives B and A.
            if (gun == other) (gs.primaryWeapon, gs.secondaryWeapon) = (gs.secondaryWeapon, gs.primaryWeapon);
            else if (primary) gs.primaryWeapon = gun;
            else gs.secondaryWeapon = gun;
            EquipPrimarySecondary();
        }
        RefreshScroller();
        PreviewUpdated();
    }

    public void EquipPrimarySecondary()
    {
        var gs = GetInstance();
        Prefs.SetInt("primaryWeaponGun", (int)gs.primaryWeapon);
        Prefs.SetInt("secWeaponGun", (int)gs.secondaryWeapon);
        // Storing the loadout after the second tutorial weapon is what ends the tutorial.
        if (tutorialState == TutorialState.secondary_confirmed) UpdateTutorialStateTo(TutorialState.shop_closed);
    }

    // ---- popups ----

    public void VanishConfirmPurchase() => Vanish(confirmPurchase, buy: true);
    public void VanishConfirmUpgrade() => Vanish(confirmUpgrade, buy: false);

    private void Vanish(GameObject? popup, bool buy)
    {
        // In the earlier tutorial states the popup and the menu are left alone, but the upgrade
        // flag is lowered regardless.
        if (tutorialState is TutorialState.primary_confirmed or TutorialState.secondary_confirmed or TutorialState.shop_closed)
        {
            if (buy) Menu?.GunBuy(); else Menu?.GunUpgrade();
            Show(popup, false);
        }
        upgradingGrenade = false;
    }

    public void vanishNotEnough()
    {
        Show(notEnoughMedals, false);
        upgradingGrenade = false;
    }

    // ---- the rewarded-video offer of the popups ----

    public void CheckAndSetAdButtonState()
    {
        // This only tints the images; ShowRewardedAdIfAvailable repeats the same test when the
        // offer is taken.
        bool on = VideoReady && tutorialState == TutorialState.shop_closed;
        foreach (var img in adButtonImages)
            if (img is not null) img.color = on ? new Color(1f, 1f, 1f, 1f) : new Color(0.5f, 0.5f, 0.5f, 0.5f);
        bool cashOffer = IsCash(currencyType);
        var gs = GetInstance();
        foreach (var b in cashButtonsInPopup) OfferButton(b, cashOffer, gs.cashRewardAmount);
        foreach (var b in medalButtonsInPopup) OfferButton(b, !cashOffer, gs.medalsRewardAmount);
    }

    private static void OfferButton(GameObject? button, bool shown, int amount)
    {
        if (button is null) return;
        button.SetActive(shown);
        if (shown && button.GetComponentInChildren<Text>() is { } t) t.text = Num(amount);
    }

    public void ShowRewardedAdIfAvailable()
    {
        if (!VideoReady || tutorialState != TutorialState.shop_closed || Ads is not { } ads) return;
        var gs = GetInstance();
        if (IsCash(currencyType))
            ads.ShowRewardedAd(ads.RewardedVideoPlacements, AdRewardType.low_currency_cash, AdsManagerVQM.RewardedVideoZone, gs.cashRewardAmount);
        else
            ads.ShowRewardedAd(ads.RewardedVideoPlacements, AdRewardType.low_currency_medals, AdsManagerVQM.RewardedVideoZone, gs.medalsRewardAmount);
        // The popups close and the priced request is not resumed; the player has to ask for the
        // item again.
        Show(confirmPurchase, false);
        Show(confirmUpgrade, false);
        Show(notEnoughMedals, false);
    }

    // ---- the shop tutorial ----

    public void PreviewSelected()
    {
        // The card is found from the clicked object upwards; a click outside a card, or no
        // selection, does nothing.
        var item = EventSystem.current.currentSelectedGameObject?.GetComponentInParent<WeaponScrollItem>();
        if (item is null) return;
        switch (tutorialState)
        {
            case TutorialState.shop_closed:
                PreviewScrollItem(item);
                break;
            // The tutorial accepts only the first card, then the second; clicks on others are
            // ignored.
            case TutorialState.primary_confirmed when item.index == 1:
                UpdateTutorialStateTo(TutorialState.secondary_selected);
                PreviewScrollItem(item);
                break;
            case TutorialState.shop_opened when item.index == 0:
                UpdateTutorialStateTo(TutorialState.primary_selected);
                PreviewScrollItem(item);
                EnableFirstPreviewObjects();
                break;
        }
    }

    public void UpdateTutorialStateTo(TutorialState state)
    {
        // Remembered because the last line must tell a finished tutorial from other ways into
        // shop_closed.
        var old = tutorialState;
        tutorialState = state;
        foreach (var a in tutorialStateAnimators)
        {
            if (a is null) continue;
            a.enabled = false;
            // A pulse stopped halfway would otherwise keep its enlarged or shrunken size.
            a.transform.localScale = Vector3.one;
        }
        if (At(tutorialStateAnimators, state) is { } pulse) pulse.enabled = true;
        foreach (var arrow in tutorialStateArrows) arrow?.gameObject.SetActive(false);
        At(tutorialStateArrows, state)?.gameObject.SetActive(true);
        if (state == TutorialState.shop_closed)
        {
            Prefs.SetInt("ShopTutorial", 1);
            Prefs.Save();
            MenuTutorial?.isShopTutorialDone();
        }
        if (storeButton is not null) storeButton.interactable = state == TutorialState.shop_closed;
        // Steps count from one: shop_opened is sent as 1 and secondary_confirmed as 5, while
        // shop_closed and not_started are not sent.
        if ((int)state <= (int)TutorialState.secondary_confirmed)
            AnalyticsManager.GetInstance().FunnelTutorialWithStep((int)state + 1, state.ToString());
        if (old == TutorialState.secondary_confirmed && state == TutorialState.shop_closed) MenuTutorial?.RunTutorial();
    }

    /// <summary>
    /// An array shorter than the enum gives null, so a state without an entry just shows no pulse
    /// or arrow.
    /// </summary>
    private static Animator? At(Animator?[] list, TutorialState state) => (int)state < list.Length ? list[(int)state] : null;

    public void HideShopMenu()
    {
        // Finishing the tutorial first lets the next test pass, so one call both completes it and
        // hides the shop. In the earlier steps the shop stays open.
        if (tutorialState == TutorialState.secondary_confirmed) UpdateTutorialStateTo(TutorialState.shop_closed);
        if (tutorialState == TutorialState.shop_closed) Menu?.shopGui?.SetActive(false);
    }

    public void UpdateGUI() { }
}
