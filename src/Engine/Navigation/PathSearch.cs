namespace Vanguard.Engine;

/// <summary>
/// An A* search over a grid that can stop after a number of expansions and go on later from where
/// it stopped, with the same result as running it in one go. When the goal cannot be reached the
/// path ends at the explored node nearest to it and the search reports it incomplete.
/// </summary>
internal sealed class PathSearch
{
    private readonly NavGrid _grid;
    // A node's search state side by side: a search on a large grid is bound by memory reads,
    // and one read then brings all of it.
    private struct NodeState
    {
        public int seen;     // stamp of the search that reached it
        public float cost;
        public int parent;
        public bool closed;
    }
    private NodeState[] _state = Array.Empty<NodeState>();
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private int _start, _goal, _gx, _gz, _nearest, _budget;
    private float _nearestH;

    public PathSearch(NavGrid grid) { _grid = grid; }

    public NavGrid grid => _grid;
    /// <summary>True once the search has found the goal, run out of nodes or expanded the most a search may.</summary>
    public bool finished { get; private set; }
    public bool complete { get; private set; }

    public void Begin(int start, int goal)
    {
        var g = _grid;
        int count = g.NodeCount;
        if (_state.Length != count)
        {
            _state = new NodeState[count];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_state); _stamp = 1; }
        _open.Clear();
        _start = start;
        _goal = goal;
        _gx = g.nodeX[goal]; _gz = g.nodeZ[goal];
        _state[start] = new NodeState { seen = _stamp, cost = 0f, parent = NavGrid.NoNode, closed = false };
        _open.Enqueue(start, Heuristic(g.nodeX[start], g.nodeZ[start]));
        _nearest = start;
        _nearestH = float.PositiveInfinity;
        _budget = NavGrid.MaxExpansions;
        finished = false;
        complete = false;
    }

    /// <summary>Goes on while <paramref name="allowance"/> lasts, one a node expanded; true when the search has finished.</summary>
    public bool Run(ref int allowance)
    {
        if (finished) return true;
        var g = _grid;
        var links = g.links;
        // With nothing carved the carving is not read: one array fewer for a search bound by memory reads.
        var carved = g.anyCarved ? g.carved : null;
        var nodeY = g.nodeY;
        var nodeX = g.nodeX;
        var nodeZ = g.nodeZ;
        var state = _state;
        float cell = g.cell;
        int stamp = _stamp;
        while (allowance > 0)
        {
            if (!_open.TryDequeue(out int n, out _)) { finished = true; return true; }
            ref var sn = ref state[n];
            if (sn.closed) continue;
            allowance--;
            sn.closed = true;
            // A search that runs too long stops at the nearest point reached (the path is partial).
            if (--_budget < 0) { finished = true; return true; }
            if (n == _goal) { complete = true; _nearest = _goal; finished = true; return true; }
            int nx = nodeX[n], nz = nodeZ[n];
            float h = Heuristic(nx, nz);
            if (h < _nearestH) { _nearestH = h; _nearest = n; }
            float cn = sn.cost;
            float yn = nodeY[n];
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m == NavGrid.NoNode || (carved is not null && carved[m] != 0)) continue;
                float c = cn + (d < 4 ? 1f : 1.41421356f) + MathF.Abs(nodeY[m] - yn) / cell;
                ref var sm = ref state[m];
                if (sm.seen == stamp)
                {
                    if (sm.closed || c >= sm.cost) continue;
                }
                else { sm.seen = stamp; sm.closed = false; }
                sm.cost = c;
                sm.parent = n;
                // A link leads to the neighbouring cell in its direction, so its cell is known without reading it.
                _open.Enqueue(m, c + Heuristic(nx + Step[d * 2], nz + Step[d * 2 + 1]));
            }
        }
        if (_open.Count == 0) finished = true;
        return finished;
    }

    /// <summary>The nodes from the start to the goal (or to the nearest node reached); call once finished.</summary>
    public List<int> Path()
    {
        var path = new List<int>();
        for (int n = _nearest; n != NavGrid.NoNode; n = _state[n].parent)
        {
            path.Add(n);
            if (n == _start) break;
        }
        path.Reverse();
        return path;
    }

    // The cell steps of the eight link directions, x then z.
    private static ReadOnlySpan<int> Step => [1, 0, -1, 0, 0, 1, 0, -1, 1, 1, 1, -1, -1, 1, -1, -1];

    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _gx), dz = Math.Abs(z - _gz);
        // Octile distance weighted by 1.5: the search heads for the goal and expands far fewer
        // nodes; pulling the path tight afterwards hides the small detours this can cost.
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * 1.5f;
    }
}
