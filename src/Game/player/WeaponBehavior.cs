using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One gun of the player's inventory: its stock and clip of bullets.</summary>
public sealed class WeaponBehavior : Behaviour
{
    /// <summary>Bullets in stock.</summary>
    public int ammo;
    /// <summary>The stock limit.</summary>
    public int maxAmmo;
    /// <summary>Bullets in the clip.</summary>
    public int bulletsLeft;
    /// <summary>Clip size.</summary>
    public int bulletsPerClip;
}
