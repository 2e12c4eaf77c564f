using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Food: stills hunger and restores a little health while the player is hungry.</summary>
public sealed class FoodPickup : SmallPickup
{
    public float hungerToRemove = 50f;

    protected override (float need, float remove, Action<float> update) Need(FPSPlayer p) => (p.hungerPoints, hungerToRemove, p.UpdateHunger);
}
