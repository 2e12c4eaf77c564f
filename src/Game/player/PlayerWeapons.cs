using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The player's loadout and weapon switching.</summary>
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>Takes the primary gun of the loadout in hand.</summary>
    public void SelectWeaponPrimary() { }
}
