using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A soldier's damage receiver: hit points and the death path.</summary>
public sealed class CharacterDamage : Behaviour
{
    public float hitPoints = 100f;
}
