using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A numbered patrol waypoint; its siblings under one parent form the patrol route.</summary>
public sealed class WaypointScript : Behaviour
{
    public bool doesMakeStop;
}
