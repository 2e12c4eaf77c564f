using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The allied soldier who fights beside the player along waypoint groups.</summary>
public sealed class CoopAI : Behaviour
{
    public int groupIndex;
    public void MoveToNextGroup() => groupIndex++;
}
