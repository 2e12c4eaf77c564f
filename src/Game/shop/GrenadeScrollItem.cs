/*
 * Fills a shop card with its picture, translated name and ready-made price text, then picks the
 * currency icon to go with the price.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The grenade card and the armour card of the shop's carousel.</summary>
public sealed class GrenadeScrollItem : Behaviour
{
    public Image? gunImage;
    public Text? gunName, gunPrice;
    public GameObject? medalImage, cashImage;

    public void AssignItemProperties(Sprite? picture, string name, string price, string currency)
    {
        if (gunImage is not null) gunImage.sprite = picture;
        if (gunName is not null) gunName.text = MenuLocalisation.Translate(name);
        if (gunPrice is not null) gunPrice.text = price;
        // "soft" in any letter case shows cash; any other currency shows medals.
        bool cash = currency.ToLowerInvariant() == "soft";
        cashImage?.SetActive(cash);
        medalImage?.SetActive(!cash);
    }
}
