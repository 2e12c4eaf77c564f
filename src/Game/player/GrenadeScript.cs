using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Every blast: grenades, bombers, mines, wrecks and rockets.</summary>
public sealed class GrenadeScript : Behaviour
{
    public float radius = 8f;
}
