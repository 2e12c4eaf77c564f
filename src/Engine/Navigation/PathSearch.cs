using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Vanguard.Engine;

/// <summary>
/// An A* search over a grid that can stop after a number of expansions and go on later from where
/// it stopped, with the same result as running it in one go. When the goal cannot be reached the
/// path ends at the explored node nearest to it and the search reports it incomplete.
/// </summary>
internal sealed class PathSearch
{
    private readonly NavGrid _grid;
    // What a search reads and writes for every neighbour it looks at, side by side in 16 bytes (the
    // node's height copied in once a grid): a search on a large grid is bound by memory reads. A node
    // reached by this search holds its stamp, one expanded (closed) the stamp plus one.
    private struct NodeState
    {
        public int seen;
        public float cost;
        public float y;
        public int parent;
    }
    private NodeState[] _state = Array.Empty<NodeState>();
    private int _stamp;
    private readonly OpenList _open = new();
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
            for (int i = 0; i < count; i++) _state[i].y = g.nodeY[i];
            _stamp = 0;
        }
        _stamp += 2;
        if (_stamp >= int.MaxValue - 2) { for (int i = 0; i < _state.Length; i++) _state[i].seen = 0; _stamp = 2; }
        _open.Clear();
        _start = start;
        _goal = goal;
        _gx = g.nodeX[goal]; _gz = g.nodeZ[goal];
        _state[start].seen = _stamp; _state[start].cost = 0f;
        _state[start].parent = NavGrid.NoNode;
        _open.Enqueue(start, Heuristic(g.nodeX[start], g.nodeZ[start]));
        _nearest = start;
        _nearestH = float.PositiveInfinity;
        _budget = NavGrid.MaxExpansions;
        finished = false;
        complete = false;
    }

    /// <summary>Goes on while <paramref name="allowance"/> lasts, one a node expanded; true when the search has finished.</summary>
    // Compiled fully at once: the first plans of a fight would otherwise run the runtime's quick
    // first compilation of this loop (its helpers not inlined) for seconds before it recompiles it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Run(ref int allowance)
    {
        if (finished) return true;
        var g = _grid;
        // With nothing carved the carving is not read: one array fewer for a search bound by memory reads.
        var carvedArray = g.anyCarved ? g.carved : null;
        ref int links = ref MemoryMarshal.GetArrayDataReference(g.links);
        ref int nodeX = ref MemoryMarshal.GetArrayDataReference(g.nodeX);
        ref int nodeZ = ref MemoryMarshal.GetArrayDataReference(g.nodeZ);
        ref var state = ref MemoryMarshal.GetArrayDataReference(_state);
        ref int carved = ref carvedArray is null ? ref Unsafe.NullRef<int>() : ref MemoryMarshal.GetArrayDataReference(carvedArray);
        bool anyCarved = carvedArray is not null;
        var open = _open;
        float cell = g.cell;
        int stamp = _stamp, closed = _stamp + 1;
        int gx = _gx, gz = _gz;
        while (allowance > 0)
        {
            if (!open.TryDequeue(out int n)) { finished = true; return true; }
            ref var sn = ref Unsafe.Add(ref state, n);
            if (sn.seen == closed) continue;
            allowance--;
            sn.seen = closed;
            // A search that runs too long stops at the nearest point reached (the path is partial).
            if (--_budget < 0) { finished = true; return true; }
            if (n == _goal) { complete = true; _nearest = _goal; finished = true; return true; }
            int nx = Unsafe.Add(ref nodeX, n), nz = Unsafe.Add(ref nodeZ, n);
            float h = Heuristic(nx, nz, gx, gz);
            if (h < _nearestH) { _nearestH = h; _nearest = n; }
            float cn = sn.cost;
            float yn = sn.y;
            ref int ln = ref Unsafe.Add(ref links, n * 8);
            Relax(ref ln, 0, 1f, nx + 1, nz, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 1, 1f, nx - 1, nz, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 2, 1f, nx, nz + 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 3, 1f, nx, nz - 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 4, 1.41421356f, nx + 1, nz + 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 5, 1.41421356f, nx + 1, nz - 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 6, 1.41421356f, nx - 1, nz + 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
            Relax(ref ln, 7, 1.41421356f, nx - 1, nz - 1, n, cn, yn, cell, stamp, closed, gx, gz, ref state, ref carved, anyCarved, open, ref links, ref nodeX, ref nodeZ);
        }
        if (open.Count == 0) finished = true;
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

    // One link of the node expanded, in its direction d (a step of 1 along an axis, of the square root
    // of 2 along a diagonal) to the cell (mx, mz); costs added up in the order they always were.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Relax(ref int ln, int d, float step, int mx, int mz, int n, float cn, float yn, float cell, int stamp, int closed, int gx, int gz, ref NodeState state, ref int carved, bool anyCarved, OpenList open, ref int links, ref int nodeX, ref int nodeZ)
    {
        int m = Unsafe.Add(ref ln, d);
        if (m == NavGrid.NoNode || (anyCarved && Unsafe.Add(ref carved, m) != 0)) return;
        ref var sm = ref Unsafe.Add(ref state, m);
        float dy = sm.y - yn;
        // On level ground the climb adds nothing: no division for it (the sum is the same to the bit).
        float c = cn + step + (dy == 0f ? 0f : MathF.Abs(dy) / cell);
        int seen = sm.seen;
        if (seen == closed || (seen == stamp && c >= sm.cost)) return;
        sm.seen = stamp;
        sm.cost = c;
        sm.parent = n;
        // A link leads to the neighbouring cell in its direction, so its cell is known without reading it.
        open.Enqueue(m, c + Heuristic(mx, mz, gx, gz));
        // Most nodes put on the open list are expanded later: their links and cell are asked for
        // then, from memory a large grid rarely keeps near. Fetching them now hides that wait.
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref links, m * 8)));
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref nodeX, m)));
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref nodeZ, m)));
        }
    }

    private float Heuristic(int x, int z) => Heuristic(x, z, _gx, _gz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // Octile distance weighted by 1.5: the search heads for the goal and expands far fewer
        // nodes; pulling the path tight afterwards hides the small detours this can cost.
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * 1.5f;
    }
}
