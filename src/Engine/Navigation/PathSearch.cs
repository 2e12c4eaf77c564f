namespace Vanguard.Engine;

/// <summary>
/// An A* search over a grid that can stop after a number of expansions and go on later from where
/// it stopped, with the same result as running it in one go. When the goal cannot be reached the
/// path ends at the explored node nearest to it and the search reports it incomplete.
/// </summary>
internal sealed class PathSearch
{
    private readonly NavGrid _grid;
    private int[] _seen = Array.Empty<int>();     // stamps
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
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
        if (_seen.Length != count)
        {
            _seen = new int[count]; _cost = new float[count]; _parent = new int[count]; _closed = new bool[count];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        _open.Clear();
        _start = start;
        _goal = goal;
        _gx = g.nodeX[goal]; _gz = g.nodeZ[goal];
        _seen[start] = _stamp; _cost[start] = 0f; _parent[start] = NavGrid.NoNode; _closed[start] = false;
        _open.Enqueue(start, Heuristic(start));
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
        var carved = g.carved;
        var nodeY = g.nodeY;
        int stamp = _stamp;
        while (allowance > 0)
        {
            if (!_open.TryDequeue(out int n, out _)) { finished = true; return true; }
            if (_closed[n]) continue;
            allowance--;
            _closed[n] = true;
            // A search that runs too long stops at the nearest point reached (the path is partial).
            if (--_budget < 0) { finished = true; return true; }
            if (n == _goal) { complete = true; _nearest = _goal; finished = true; return true; }
            float h = Heuristic(n);
            if (h < _nearestH) { _nearestH = h; _nearest = n; }
            float cn = _cost[n];
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m == NavGrid.NoNode || carved[m] != 0) continue;
                float c = cn + (d < 4 ? 1f : 1.41421356f) + MathF.Abs(nodeY[m] - nodeY[n]) / g.cell;
                if (_seen[m] == stamp)
                {
                    if (_closed[m] || c >= _cost[m]) continue;
                }
                else { _seen[m] = stamp; _closed[m] = false; }
                _cost[m] = c;
                _parent[m] = n;
                _open.Enqueue(m, c + Heuristic(m));
            }
        }
        if (_open.Count == 0) finished = true;
        return finished;
    }

    /// <summary>The nodes from the start to the goal (or to the nearest node reached); call once finished.</summary>
    public List<int> Path()
    {
        var path = new List<int>();
        for (int n = _nearest; n != NavGrid.NoNode; n = _parent[n])
        {
            path.Add(n);
            if (n == _start) break;
        }
        path.Reverse();
        return path;
    }

    private float Heuristic(int n)
    {
        int dx = Math.Abs(_grid.nodeX[n] - _gx), dz = Math.Abs(_grid.nodeZ[n] - _gz);
        // Octile distance weighted by 1.5: the search heads for the goal and expands far fewer
        // nodes; pulling the path tight afterwards hides the small detours this can cost.
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * 1.5f;
    }
}
