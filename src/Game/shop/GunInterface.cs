/*
 * Fills one card of the shop and passes the same facts to the GunDescription component beside it.
 * populateGunDesctription writes picture, price and stats, while onGunPurchase and onGunEquip
 * forward later changes of state. The description is looked up again when the card is filled, so
 * filling does not depend on Awake having run, and a card without one still updates its own
 * picture, price text and marks.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One card of the medal shop's row: its picture, price text and bought marks.</summary>
public sealed class GunInterface : Behaviour
{
    /// <summary>The card position; the weapon behind it comes from <see cref="GameState.GetGun"/>.</summary>
    public enum GunType { M1911 = 0, MP_5 = 1, AK47 = 2, Shotgun = 3, M4 = 4, Sniper_1 = 5, Uzi = 6, Sniper_2 = 7, SWAT = 8, FNP90 = 9, DSR50Sniper = 10, Grenade = 11, Armor = 12 }

    /// <summary>
    /// Indexed by the numeric value of GunType, so a new type needs its name at the same position.
    /// The names are no unique key: values 5 and 7 share one.
    /// </summary>
    private static readonly string[] CardNames =
        { "M1911", "MP-5", "AK-47", "Shotgun", "M4", "Sniper Rifle", "Uzi CO2", "Sniper Rifle", "SWAT", "FNP-90", "DSR 50 Sniper", "Grenade", "Armor" };

    public GameObject? purchased, notPurchased;
    public Image? GunPreview;
    public Sprite? gunImage;
    public Text? GunPriceText;
    public GunType thisGun;
    public GunDescription? DescComponent;

    /// <summary>
    /// A value outside the table falls back to the enum's own text, so an undefined 20 gives "20".
    /// </summary>
    public static string CardName(GunType type) => (int)type >= 0 && (int)type < CardNames.Length ? CardNames[(int)type] : type.ToString();

    protected override void Awake() => DescComponent ??= GetComponent<GunDescription>();
    protected override void Start() => DescComponent ??= GetComponent<GunDescription>();

    public void populateGunDesctription(int price, float accuracy, float damage, float range)
    {
        DescComponent ??= GetComponent<GunDescription>();
        if (GunPreview is not null) GunPreview.sprite = gunImage;
        if (GunPriceText is not null) GunPriceText.text = MenuLocalisation.Translate("Cost " + Invariant.ToText(price));
        DescComponent?.PopulateDescription(CardName(thisGun), gunImage, price, accuracy, damage, range);
    }

    public void onGunPurchase(bool bought)
    {
        purchased?.SetActive(bought);
        notPurchased?.SetActive(!bought);
        DescComponent?.OnGunPurchase(bought);
    }

    public void onGunEquip(bool equipped) => DescComponent?.OnGunEquip(equipped);
}
