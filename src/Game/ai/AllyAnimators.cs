using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The allied soldier's animation machine: one state for each value of the integer "animState",
/// each shown as a figure pose, and a "Dead" state he is put in when he falls.
/// </summary>
public static class AllyAnimators
{
    public const string Idle = "Idle";
    public const string Walk = "WalkRifle";
    public const string Run = "RunRifle";
    public const string Shoot = "Shoot";
    public const string CoverStay = "CoverStay";
    public const string Dead = "Dead";

    /// <summary>State, "animState" value that leads to it, and the figure pose it shows.</summary>
    public static readonly (string state, int value, string pose)[] States =
    {
        (Idle, (int)CoopAI.AnimationState.idle, "stand"),
        (Walk, (int)CoopAI.AnimationState.walk, "walk"),
        (Run, (int)CoopAI.AnimationState.run, "run"),
        (Shoot, (int)CoopAI.AnimationState.shoot, "fire"),
        (CoverStay, (int)CoopAI.AnimationState.cover, "crouch"),
    };

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Ally Controller").Int(CoopAI.AnimStateParameter);
        foreach (var (state, value, pose) in States)
        {
            var s = c.AddState(state, pose == "fire" ? 0.25f : pose == "run" ? 0.6f : pose == "walk" ? 1f : 2f);
            s.pose = pose;
            c.AddAnyStateTransition(s).WhenEquals(CoopAI.AnimStateParameter, value).NoSelf().Duration(0.15f);
        }
        // "shootIdle" is never set: it leaves him in whatever he shows.
        var dead = c.AddState(Dead, 1.2f, loop: false);
        dead.pose = "dead";
        return c;
    }
}
