using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A drink: quenches thirst and restores a little health while the player is thirsty.</summary>
public sealed class DrinkPickup : SmallPickup
{
    public float thirstToRemove = 50f;

    protected override (float need, float remove, Action<float> update) Need(FPSPlayer p) => (p.thirstPoints, thirstToRemove, p.UpdateThirst);
}
