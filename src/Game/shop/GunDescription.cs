using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>What the medal shop knows of one card: name, picture, price, stats and whether it is bought or in a slot.</summary>
public sealed class GunDescription : Behaviour
{
    public string Name = "";
    public Sprite? GunImage;
    public int Price;
    public float Accuracy, Damage, Range;
    public bool Purchased;
    public int Equipped;

    public void PopulateDescription(string name, Sprite? picture, int price, float accuracy, float damage, float range)
    {
        Name = name;
        GunImage = picture;
        Price = price;
        Accuracy = accuracy;
        Damage = damage;
        Range = range;
    }

    public void OnGunPurchase(bool purchased) => Purchased = purchased;
    public void OnGunEquip(bool equipped) => Equipped = equipped ? 1 : 0;
}
