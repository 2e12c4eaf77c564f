using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The allied soldier: follows the player, finds targets, takes cover and fights.</summary>
public sealed class CoopAI : Behaviour
{
    public int groupIndex;
}
