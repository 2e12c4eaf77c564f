using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Every blast: grenades, bombers, mines, wrecks and rockets.</summary>
public sealed class GrenadeScript : Behaviour
{
    public float radius = 8f;
    /// <summary>Who threw it: the player's throw origin when he did.</summary>
    public Transform? player;
    /// <summary>Thrown by the player's hand.</summary>
    public bool grenade;
    /// <summary>The fuse has been lit / the blast has gone off.</summary>
    public bool isTrigger, broken;
}
