namespace Vanguard.Engine;

/// <summary>
/// Plans the agents' destinations. A search short enough is planned in the call that asks for it,
/// so the agent has its path at once; a longer one waits here (the agent's <c>pathPending</c> is
/// true meanwhile and it keeps walking any path it had) and is carried on each frame within a
/// shared allowance of expanded nodes, so that no frame pays for a whole maze.
/// </summary>
internal static class PathPlanner
{
    /// <summary>Nodes a search may expand in the call that asks for it.</summary>
    public const int AtOnceExpansions = 3000;
    /// <summary>Nodes a frame gives the waiting searches, in the order they were asked for.</summary>
    public const int FrameExpansions = 4000;

    private static readonly List<NavMeshAgent> Waiting = new();
    private static PathSearch? _search;
    private static NavMeshAgent? _running;
    private static int _runningRequest;
    // A search handed over from the call that asked for it, and the nodes that call expanded.
    private static NavMeshAgent? _carriedFor;
    private static int _carriedRequest, _carried;
    private static bool _inFrame;

    static PathPlanner() => StaticReset.Register(Clear);

    internal static int waitingCount => Waiting.Count;

    /// <summary>Plans at once when the search is short; else queues the agent. False when the request has no path at all.</summary>
    internal static bool Request(NavMeshAgent agent, NavGrid grid, Vector3 from, Vector3 to, NavMeshPath into, out bool pending)
    {
        pending = false;
        if (!NavMesh.Ends(grid, from, to, out var ends)) { into.ClearCorners(); return false; }
        // Asked before and finished well within this call's allowance: that answer stands.
        if (grid.RecentSearch(ends.start, ends.goal, out bool done, out int expanded) is { } known && expanded < AtOnceExpansions)
            return NavMesh.Finish(grid, ends, known, done, into);
        var search = grid.SharedSearch;
        search.Begin(ends.start, ends.goal);
        int allowance = AtOnceExpansions;
        if (search.Run(ref allowance))
        {
            var nodes = search.Path();
            grid.RememberSearch(ends.start, ends.goal, nodes, search.complete, AtOnceExpansions - allowance);
            return NavMesh.Finish(grid, ends, nodes, search.complete, into);
        }
        agent.planEnds = ends;
        agent.planGrid = grid;
        agent.planRequest++;
        if (!agent.planQueued)
        {
            agent.planQueued = true;
            Waiting.Add(agent);
        }
        if (!_inFrame && Waiting.Count == 1)
        {
            // Alone in the queue, it goes on from where this call left it rather than start over; the
            // next frame's allowance counts what this call expanded, as starting over would have.
            var spare = _search;
            _search = grid.HandOverSharedSearch(spare);
            _running = agent;
            _runningRequest = agent.planRequest;
            _carriedFor = agent;
            _carriedRequest = agent.planRequest;
            _carried = AtOnceExpansions - allowance;
        }
        pending = true;
        return true;
    }

    /// <summary>Carries on the waiting searches within one frame's allowance.</summary>
    internal static void RunFrame()
    {
        _inFrame = true;
        try { RunWaiting(); }
        finally
        {
            _inFrame = false;
            _carriedFor = null;
            _carried = 0;
        }
    }

    private static void RunWaiting()
    {
        int allowance = FrameExpansions;
        while (Waiting.Count > 0 && allowance > 0)
        {
            var agent = Waiting[0];
            var grid = agent.planGrid;
            if (!agent.pathPending || grid is null || !agent.live || agent.destroyed)
            {
                agent.CancelPlan();
                Drop();
                continue;
            }
            if (!ReferenceEquals(grid, NavMesh.BakedGrid))
            {
                // Baked again meanwhile: ask again on the new grid.
                Drop();
                agent.PlanAgain();
                continue;
            }
            if (!ReferenceEquals(_running, agent) || _runningRequest != agent.planRequest || !ReferenceEquals(_search?.grid, grid))
            {
                if (!ReferenceEquals(_search?.grid, grid)) _search = new PathSearch(grid);
                _search!.Begin(agent.planEnds.start, agent.planEnds.goal);
                _running = agent;
                _runningRequest = agent.planRequest;
            }
            else if (ReferenceEquals(_carriedFor, agent) && _carriedRequest == agent.planRequest)
            {
                allowance -= _carried;
                _carriedFor = null;
            }
            if (!_search.Run(ref allowance)) return;
            Drop();
            agent.TakePlan(NavMesh.Finish(grid, agent.planEnds, _search.Path(), _search.complete, agent.plannedPath));
        }
    }

    private static void Drop()
    {
        var agent = Waiting[0];
        Waiting.RemoveAt(0);
        agent.planQueued = false;
        if (ReferenceEquals(_running, agent)) _running = null;
    }

    internal static void Clear()
    {
        foreach (var a in Waiting) a.planQueued = false;
        Waiting.Clear();
        _search = null;
        _running = null;
        _carriedFor = null;
        _carried = 0;
    }
}
