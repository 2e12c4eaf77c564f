using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The boss of the night compound: fights, then flees along his escape route.</summary>
public sealed class BossAI : Behaviour
{
    public float fleeSec;

    /// <summary>The boss got away: the mission fails at once.</summary>
    public void ReachedEndOfEscape() => GUIManagerInGame.FailAtOnce(setMissionFailed: true);
}
