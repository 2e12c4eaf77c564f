using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One weapon card of the shop's carousel: picture, name, price, lock and the loadout badge.</summary>
public sealed class WeaponScrollItem : Behaviour
{
    public Image? gunImage;
    public Text? gunName, gunPrice;
    /// <summary>The currency icons; the parent of <see cref="cashImage"/> is the card's price strip.</summary>
    public GameObject? medalImage, cashImage, lockImage;
    /// <summary>The badge's text; its parent is the "Primary"/"Secondary" badge.</summary>
    public Text? selectionText;
    /// <summary>Position in the sorted catalogue.</summary>
    public int index;
    /// <summary>The weapon's gun name, the variable part of its ownership keys.</summary>
    public string key = "";
    public WeaponProperties.Weapons? weapon;
    public float damage, range, accuracy;

    public void AssignItemProperties(int index, WeaponProperties.Weapons record, Sprite? picture, string name, string price, string currency, bool purchased, int gameIndex)
    {
        this.index = index;
        weapon = record;
        key = ((GameState.AllGuns)gameIndex).ToString();
        if (gunImage is not null) gunImage.sprite = picture;
        if (gunName is not null) gunName.text = MenuLocalisation.Translate(name);
        if (gunPrice is not null) gunPrice.text = price;
        bool cash = currency.ToLowerInvariant() == "soft";
        cashImage?.SetActive(cash);
        medalImage?.SetActive(!cash);
        AssignPurchasedProperty(purchased);
    }

    public void AssignPurchasedProperty(bool purchased)
    {
        lockImage?.SetActive(!purchased);
        cashImage?.transform.parent?.gameObject.SetActive(!purchased);
    }

    private int Level(BuyModes mode) => WeaponProperties.SavedLevel(key, mode);

    public void CalculateStats()
    {
        if (weapon is null) return;
        range = WeaponProperties.RangeAt(weapon, Level(BuyModes.k_Range));
        damage = WeaponProperties.DamageAt(weapon, Level(BuyModes.k_Damage));
        accuracy = WeaponProperties.AccuracyAt(weapon, Level(BuyModes.k_Accuracy));
    }

    // Each reads its own stat's level; the mode is taken for the callers' sake only.
    public float CalculateNextLevelRange(BuyModes mode) => weapon is null ? 0f : WeaponProperties.RangeAt(weapon, Level(BuyModes.k_Range) + 1);
    public float CalculateNextLevelDamage(BuyModes mode) => weapon is null ? 0f : WeaponProperties.DamageAt(weapon, Level(BuyModes.k_Damage) + 1);
    public float CalculateNextLevelAccuracy(BuyModes mode) => weapon is null ? 0f : WeaponProperties.AccuracyAt(weapon, Level(BuyModes.k_Accuracy) + 1);

    public void EnableSelection(string term)
    {
        if (selectionText is null) return;
        selectionText.text = MenuLocalisation.Translate(GameState.GetInstance().GetLocalizedString(term, ""));
        selectionText.transform.parent?.gameObject.SetActive(true);
    }

    public void DisableSelection() => selectionText?.transform.parent?.gameObject.SetActive(false);
}
