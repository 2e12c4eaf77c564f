using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The search both locators share: the nearest candidate around a fighter that its agent can walk to.</summary>
internal static class LocatorSearch
{
    public static Transform? Locate(Transform self, LayerMask mask, float range, Func<Collider, bool> isCandidate, Func<Vector3, bool> reachable)
    {
        GameObject? chosen = null;
        foreach (var c in Physics.OverlapSphere(self.position, range, mask))
        {
            if (!isCandidate(c)) continue;
            var root = c.transform.root.gameObject;
            if (chosen is null)
            {
                if (reachable(c.transform.position)) chosen = root;
            }
            else if (Vector3.Distance(root.transform.position, self.position) < Vector3.Distance(chosen.transform.position, self.position)
                     && reachable(root.transform.position))
            {
                chosen = root;
            }
        }
        return chosen?.transform;
    }

    /// <summary>True only when the agent is live and a complete path reaches the position.</summary>
    public static bool PathIsComplete(NavMeshAgent? agent, ref NavMeshPath? path, Vector3 target)
    {
        if (agent is null || !agent.isActiveAndEnabled) return false;
        path ??= new NavMeshPath();
        return agent.CalculatePath(target, path) && path.status == NavMeshPathStatus.PathComplete;
    }
}

/// <summary>Gives an enemy the nearest allied soldier it can walk to.</summary>
public sealed class CoopLocator : Behaviour
{
    public LayerMask mask;
    public NavMeshAgent? agent;
    public NavMeshPath? updatePath;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        updatePath = new NavMeshPath();
    }

    public Transform? LocateClosestCoops(float attackRange)
        => LocatorSearch.Locate(transform, mask, attackRange, c => c.transform.root.GetComponent<CoopAI>() is not null, NavPathIsValid);

    public bool NavPathIsValid(Vector3 targetPosition) => LocatorSearch.PathIsComplete(agent, ref updatePath, targetPosition);
}

/// <summary>Gives the allied soldier the nearest enemy it can walk to.</summary>
public sealed class EnemyLocator : Behaviour
{
    public LayerMask mask;
    public NavMeshAgent? agent;
    public NavMeshPath? updatePath;
    public bool engageGunners = true;
    public bool engageBazookas = true;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        updatePath = new NavMeshPath();
    }

    public Transform? LocateClosestEnemies(float attackRange) => LocatorSearch.Locate(transform, mask, attackRange, IsCandidate, NavPathIsValid);

    public bool NavPathIsValid(Vector3 targetPosition) => LocatorSearch.PathIsComplete(agent, ref updatePath, targetPosition);

    private bool IsCandidate(Collider c)
    {
        var root = c.transform.root;
        if (root.GetComponent<EnemyAI>() is not null) return true;
        if (root.GetComponent<EnemyAINew>() is { } cover && (!cover.bazookaEnemy || engageBazookas)) return true;
        if (c.GetComponent<EnemySniperAI>() is not null) return true;
        return engageGunners && c.GetComponent<EnemyGunnerAI>() is not null;
    }
}

/// <summary>A marker on the allied soldier's rig; nothing looks it up.</summary>
public sealed class CoopFollowPointBack : Behaviour { }

/// <summary>A marker on the allied soldier's rig; nothing looks it up.</summary>
public sealed class CoopFollowPointFront : Behaviour { }
