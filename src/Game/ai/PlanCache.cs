using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Answers a soldier's repeated path questions from the last answer while neither end has moved
/// far and the answer is fresh: a soldier asks for the same path several times a frame and every
/// frame, and planning is by far the costliest thing he does.
/// </summary>
public sealed class PlanCache
{
    public float maxAge = 0.25f;
    public float maxMove = 0.5f;
    private readonly Dictionary<NavMeshPath, (Vector3 from, Vector3 goal, float at, bool ok)> _last = new(ReferenceEqualityComparer.Instance);

    public bool CalculatePath(NavMeshAgent agent, Vector3 goal, NavMeshPath into)
    {
        var from = agent.transform.position;
        float move2 = maxMove * maxMove;
        if (_last.TryGetValue(into, out var e) && Time.time - e.at < maxAge
            && (e.goal - goal).sqrMagnitude < move2 && (e.from - from).sqrMagnitude < move2)
            return e.ok;
        bool ok = agent.CalculatePath(goal, into);
        _last[into] = (from, goal, Time.time, ok);
        return ok;
    }
}
