/*
 * Checks what the shop displays: which weapons the catalogue admits and in what order, how stats
 * turn into bar fills, and what the preview, carousel and upgrade popup show. Catalogue, sorting,
 * spacing and stat tests call the shop code directly, on a bare TestHost where they need one. The
 * others go through ShopFixture, which loads the whole menu; they write levels and wallets to
 * Prefs, open the shop, preview a card and read the widgets. Prefs values are set before the
 * preview or popup that draws them.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Shop;

/// <summary>The carousel, the preview, the stat bars and the upgrade popup's bars.</summary>
public class ShopCatalogueTests
{
    /// <summary>
    /// Builds one configuration row in the shape the catalogue parses, with the numbers held as
    /// text. The index goes into both the name and UsedGameIndex, so a test can recognise a weapon
    /// after sorting, while order is set apart from it.
    /// </summary>
    private static Dictionary<string, object> Row(int order, int index, string currency = "soft", int rngI = 40, int rngF = 100, int max = 4)
        => new()
        {
            ["Price"] = "100", ["Currency"] = currency, ["RNGi"] = rngI.ToString(), ["RNGf"] = rngF.ToString(), ["DMGi"] = "10", ["DMGf"] = "30",
            ["AccuracyMin"] = "40", ["AccuracyMax"] = "60", ["UpgradeCost"] = "50", ["UpgradeCurrency"] = currency, ["MaxUpgrades"] = max.ToString(),
            ["category"] = "Pistol", ["Name"] = "Gun" + index, ["UsedGameIndex"] = index.ToString(), ["order"] = order.ToString(),
        };

    [Fact]
    public void OnlyTheFirstFourteenEntriesAreSoldWithoutTheMountedGunAndSortedByOrder()
    {
        using var host = new TestHost();
        var table = new Dictionary<string, object>();
        // Sixteen entries in table order; orders run backwards; the mounted gun sits among the first fourteen.
        for (int i = 0; i < 16; i++) table["E" + i] = Row(100 - i, i == 5 ? (int)AllGuns.MachineGun : i);
        // The table must be in place before BuildCatalogue, which reads it from this singleton.
        WeaponProperties.GetInstance().weaponsConfiguration = table;
        var shop = new GameObject("Shop").AddComponent<ShopManagerNew>();
        shop.BuildCatalogue();
        // Entries 14 and 15 carry the lowest orders, 86 and 85, so they would come first if
        // sorting preceded the cut. The cut therefore goes by table position. The mounted gun at 5
        // still uses up one of the fourteen places, which leaves thirteen weapons: 13, 12 and so
        // on down to 0, without 5.
        var expected = Enumerable.Range(0, 14).Where(i => i != 5).Reverse().ToList();
        Assert.Equal(expected, shop.weapons.Select(w => w.usedGameIndex));
        Assert.All(shop.weapons, w => Assert.Equal("Guns/" + w.usedGameIndex, w.gunImage!.name));
        Assert.All(shop.weapons, w => Assert.Equal("Guns/Glow/" + w.usedGameIndex + "_glow", w.gunGlow!.name));
    }

    [Fact]
    public void WithoutAnyWeaponTheShopOpensOnTheGrenade()
    {
        // The table is emptied before the menu loads, because the shop builds its cards from it
        // during loading.
        using var f = new ShopFixture(beforeMenu: () => WeaponProperties.GetInstance().weaponsConfiguration = new Dictionary<string, object>());
        f.OpenShop();
        Assert.Empty(f.Shop.scrollItems);
        Assert.Equal(ShopManagerNew.PreviewType.grenade, f.Shop.previewType);
        Assert.Equal("Grenade", f.Shop.gunName!.text);
        // With no cards the grenade sits at the first carousel position, so one step right already
        // reaches the armor.
        f.Press("Next");
        Assert.Equal(ShopManagerNew.PreviewType.armor, f.Shop.previewType);
    }

    [Fact]
    public void TheExchangeSortMovesEqualOrdersOnlyWhenALowerOneIsSwappedIn()
    {
        WeaponProperties.Weapons W(int order, int id) => new() { order = order, usedGameIndex = id };
        // The ids record the starting places. Comparing place 0 with the rest swaps ids 0 and 2
        // and gives 2, 1, 0, 3; after that the two entries of order 2 are equal and stay put. A
        // stable sort would give 2, 0, 1, 3 instead, so replacing the algorithm changes the order
        // of cards with equal orders.
        var list = new List<WeaponProperties.Weapons> { W(2, 0), W(2, 1), W(1, 2), W(3, 3) };
        ShopManagerNew.ExchangeSortByOrder(list);
        Assert.Equal(new[] { 1, 2, 2, 3 }, list.Select(w => w.order));
        // The lower entry was swapped into the first place, sending the first "2" to where it stood.
        Assert.Equal(new[] { 2, 1, 0, 3 }, list.Select(w => w.usedGameIndex));
    }

    /// <summary>
    /// The spacing depends on width over height, not on pixel counts: 1920x1080 and 1280x720 are
    /// both about 1.78 and give 25. The fourth and fifth cases sit on either side of a threshold,
    /// as 2560/1300 is about 1.969 and gives 0, while 2570/1300 is about 1.977 and gives -10.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 25f)]
    [InlineData(1280, 720, 25f)]
    [InlineData(1024, 768, 83f)]
    [InlineData(2560, 1300, 0f)]
    [InlineData(2570, 1300, -10f)]
    [InlineData(2960, 1440, -10f)]
    public void CardSpacingFollowsTheScreenShape(int w, int h, float spacing)
        => Assert.Equal(spacing, ShopManagerNew.CardSpacing(w, h));

    [Fact]
    public void StatsStepInWholeUnitsAndTheBarsSquashWhatPassesTheBase()
    {
        using var host = new TestHost();
        var record = new WeaponProperties.Weapons { RNGi = 40, RNGf = 100, DMGi = 100, DMGf = 150, accuracyMin = 40f, accuracyMax = 61f, maxUpgrades = 4 };
        var item = new GameObject("Card").AddComponent<WeaponScrollItem>();
        item.weapon = record;
        // The key is the middle part of the Prefs name under which a level is stored:
        // "WeaponLevel", then the key, then the mode.
        item.key = "AK47";
        var ranges = new List<float>();
        for (int level = 0; level <= 4; level++)
        {
            // Each level adds (100 - 40) / 4 = 15 to the range, so level 4 lands exactly on the
            // final value. CalculateStats has to run again after each write, since the range field
            // holds the last result.
            Prefs.SetInt("WeaponLevelAK47k_Range", level);
            item.CalculateStats();
            ranges.Add(item.range);
        }
        Assert.Equal(new[] { 40f, 55f, 70f, 85f, 100f }, ranges);
        var shop = new GameObject("Shop").AddComponent<ShopManagerNew>();
        // The adjusted value is divided by the bar's maximum to get the fill. Damage 100 passes
        // unchanged, but 150 counts as 105, so the 50 points above 100 add just 5 and the bar
        // stays below full.
        Assert.Equal(55f / 65f, shop.GetAdjustedRange(100f) / shop.maxRange, 5);
        Assert.Equal(100f / 120f, shop.GetAdjustedDamage(100f) / shop.maxDamage, 5);
        Assert.Equal(105f / 120f, shop.GetAdjustedDamage(150f) / shop.maxDamage, 5);
        // The next level reads its own stat's level whatever mode is passed.
        Prefs.SetInt("WeaponLevelAK47k_Accuracy", 1);
        // The range level is still 4 from the loop, while the accuracy level is 1. The next
        // accuracy is thus two steps of 21 / 4, or 50.5; reading the level of the passed mode
        // would give five steps, 66.25.
        Assert.Equal(40f + 2 * 21f / 4f, item.CalculateNextLevelAccuracy(BuyModes.k_Range), 4);
    }

    [Fact]
    public void AnUnownedWeaponShowsTheLockTheBuyButtonAndNoLevelPip()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        f.PreviewCard("AK47");
        var s = f.Shop;
        Assert.True(s.lockImage!.activeSelf);
        Assert.True(s.buyButton!.activeSelf);
        Assert.True(s.priceStrip!.activeSelf);
        Assert.All(s.weaponLevelImages, p => Assert.False(p.activeSelf));
        Assert.False(s.rangeUpgradeButton!.interactable);
        Assert.Equal("2500", s.gunPrice!.text);

        Prefs.SetInt("WeaponPurchasedAK47", 1);
        // Ownership was written straight to Prefs, so the card is previewed again to redraw the
        // details. The same price label then changes meaning, from the purchase price of 2500 to
        // the upgrade price of 400.
        f.PreviewCard("AK47");
        Assert.False(s.lockImage.activeSelf);
        Assert.False(s.buyButton.activeSelf);
        Assert.True(s.weaponLevelImages[0].activeSelf);
        Assert.False(s.weaponLevelImages[1].activeSelf);
        Assert.Equal("400", s.gunPrice.text);
        // At level 0 the current-level label holds a single space, not an empty string, and the
        // next level reads 1.
        Assert.Equal(" ", s.rangeCurrectLevel!.text);
        Assert.Equal("LEVEL 1", s.rangeNextLevel!.text);
    }

    [Fact]
    public void TheArrowsStopAtBothEndsOfTheCarousel()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        var s = f.Shop;
        int n = s.scrollItems.Count;
        Assert.Equal(13, n);
        Assert.Equal(0, s.selectedWeaponIndex);
        s.PreviousWeapon();
        Assert.Equal(0, s.selectedWeaponIndex);
        // The index runs past the weapons: 0 to n - 1 are cards, n is the grenade and n + 1 the
        // armor. From 0, n presses therefore land on the grenade.
        for (int i = 0; i < n; i++) f.Press("Next");
        Assert.Equal(n, s.selectedWeaponIndex);
        Assert.Equal(ShopManagerNew.PreviewType.grenade, s.previewType);
        f.Press("Next");
        Assert.Equal(ShopManagerNew.PreviewType.armor, s.previewType);
        // A further press at the armor is ignored, so the index stays at n + 1 and one Previous is
        // enough to return to the grenade.
        f.Press("Next");
        Assert.Equal(n + 1, s.selectedWeaponIndex);
        f.Press("Previous");
        Assert.Equal(ShopManagerNew.PreviewType.grenade, s.previewType);
        f.Press("Previous");
        Assert.Equal(n - 1, s.selectedWeaponIndex);
    }

    [Fact]
    public void ScrollingMovesTheContentByWholeCardsAndLeavesItForTheEnds()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        var s = f.Shop;
        var content = s.contentRect!;
        // Card width and gap are read from the live layout, since the spacing varies with the
        // screen shape.
        float w = ((RectTransform)s.scrollItems[3].transform).rect.width, gap = s.ScrollContent!.GetComponent<HorizontalLayoutGroup>()!.spacing;
        for (int i = 0; i < 3; i++) s.NextWeapon();
        // Three steps shift the content left by two card widths and one gap, not by three of each.
        // Both offsets move by the same amount, which keeps the content's width.
        Assert.Equal(s.initialAnchorsMin.x - (2 * w + gap), content.offsetMin.x, 3);
        Assert.Equal(s.initialAnchorsMax.x - (2 * w + gap), content.offsetMax.x, 3);
        var before = content.offsetMin;
        // Starting at index 3, eleven of these thirteen steps reach the armor and the last two do
        // nothing. Two steps back then select the last weapon, whose scroll position must differ
        // from that of index 3.
        for (int i = 0; i < s.scrollItems.Count; i++) s.NextWeapon();
        Assert.Equal(ShopManagerNew.PreviewType.armor, s.previewType);
        s.PreviousWeapon();
        s.PreviousWeapon();
        Assert.NotEqual(before, content.offsetMin);
    }

    /// <summary>
    /// The gain is (max - min) / upgrades, rounded up: 20 / 5 gives "+4", while 1 / 5 and 0.4 / 2
    /// are both 0.2 and give "+1". A gain of exactly zero leaves the text empty instead of showing
    /// "+0".
    /// </summary>
    [Theory]
    [InlineData(40f, 60f, 5, 0, "+4")]
    [InlineData(40f, 40f, 5, 0, "")]
    [InlineData(40f, 41f, 5, 0, "+1")]
    [InlineData(40f, 40.4f, 2, 1, "+1")]
    public void TheAccuracyGainShowsRoundedUpAndNothingWhenItIsZero(float min, float max, int upgrades, int level, string shown)
    {
        using var f = new ShopFixture(beforeMenu: () =>
        {
            var row = (Dictionary<string, object>)WeaponProperties.GetInstance().weaponsConfiguration["AK47"];
            // The invariant culture keeps the point in "40.4" on machines whose locale writes a
            // decimal comma.
            row["AccuracyMin"] = min.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row["AccuracyMax"] = max.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row["MaxUpgrades"] = upgrades.ToString();
        });
        Prefs.SetInt("WeaponPurchasedAK47", 1);
        Prefs.SetInt("WeaponLevelAK47k_Accuracy", level);
        // The cash covers the upgrade price; otherwise the request would open the not-enough popup
        // and leave the upgrade bars unset.
        f.SetWallet(10000, 0);
        f.OpenShop();
        f.PreviewCard("AK47");
        f.Shop.ConfirmPurchasePopup((int)BuyModes.k_Accuracy);
        Assert.Equal("upgrade", f.OpenPopup());
        Assert.Equal(shown, f.Shop.accuracyNumUpgrade!.text);
        Assert.True(f.Shop.AccuracySlider!.activeSelf);
        Assert.False(f.Shop.RangeSlider!.activeSelf);
    }

    [Fact]
    public void TheGrenadePopupBarIsTheLevelOverFourPlusAQuarter()
    {
        using var f = new ShopFixture();
        Prefs.SetInt("GrenadeLevel", 2);
        f.SetWallet(10000, 0);
        f.OpenShop();
        f.Shop.PreviewSelectedGrenade();
        // The preview bar shows the present level, 2 / 4 = 0.5. The popup shows the result of the
        // upgrade, 3 / 4 = 0.75, and names the difference as "+25".
        Assert.Equal(0.5f, f.Shop.grenadeDamageSlider!.fillAmount, 5);
        f.Shop.ConfirmGrenadeUpgrade();
        Assert.Equal("upgrade", f.OpenPopup());
        Assert.Equal(0.75f, f.Shop.damageSliderPopUpgrade!.fillAmount, 5);
        Assert.Equal("+25", f.Shop.damageNumUpgrade!.text);
        Assert.True(f.Shop.GrenadeLabelPopUp!.activeSelf);
        Assert.False(f.Shop.DamageLabel!.activeSelf);
        Assert.False(f.Shop.ArmourLabelPopUp!.activeSelf);
    }

    [Fact]
    public void TheGlowShowsForOnePointOneFiveSecondsAndTheLabelsFollowTheWallet()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        f.SetWallet(1234, 56);
        // The labels pick up the new wallet on a frame, so one step is needed before reading them.
        f.Host.Step();
        Assert.Equal("1234", f.Shop.cashLabel!.text);
        Assert.Equal("56", f.Shop.medalLabel!.text);
        f.Shop.StartUpgradeAnimation();
        Assert.True(f.Shop.gunGlow!.gameObject.activeSelf);
        // The two steps bracket the end of the glow: still on after 1.1 seconds, off after 1.2 in
        // total.
        f.Host.StepSeconds(1.1f);
        Assert.True(f.Shop.gunGlow.gameObject.activeSelf);
        f.Host.StepSeconds(0.1f);
        Assert.False(f.Shop.gunGlow.gameObject.activeSelf);
    }

    [Fact]
    public void EveryGunPictureIsASideViewOfItsModel()
    {
        using var f = new ShopFixture();
        foreach (var w in f.Shop.weapons)
        {
            Assert.False(w.gunImage!.isPlaceholder, w.gunName);
            Assert.False(w.gunGlow!.isPlaceholder, w.gunName);
            Assert.NotEmpty(w.gunImage.layers);
        }
        // The preview turns the held model itself.
        f.OpenShop();
        f.Host.Step();
        Assert.True(f.Shop.previewStage!.childCount >= 1);
        // The model is looked up as the stage's last child and must be on the preview layer.
        Assert.Equal(ShopScreen.PreviewLayer, f.Shop.previewStage.GetChild(f.Shop.previewStage.childCount - 1).gameObject.layer);
    }
}
