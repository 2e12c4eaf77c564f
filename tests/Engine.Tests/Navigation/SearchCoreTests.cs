/*
 * Runs two searches over one grid and demands equal node lists and an equal complete flag.
 * PlainSearch works the expected answer out in a single call, while Searched drives a PathSearch
 * through Begin, repeated Run calls and Path. Compare feeds both the same random ends, and one
 * theory calls it on a baked scene as obstacles come, move and go. The last test instead forces
 * both to give up early on ground too large to finish. Each change to the scene needs a host step
 * before the next comparison, because that step carries it into the grid.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// The search gives the nodes of the plain A* it replaced, node for node: the same open-list order
/// among equally good nodes, the same costs to the bit, the same nearest node when the goal cannot
/// be reached, and the same stop when a search runs too long; run whole or a few nodes a call, with
/// obstacles carved in and out between searches.
/// </summary>
public class SearchCoreTests
{
    /// <summary>The search as it was first written, on the runtime's priority queue: what the grid's own must match.</summary>
    private sealed class PlainSearch
    {
        private readonly NavGrid _g;
        /// <summary>
        /// An entry here or in _parent means something only where _seen is set; Run clears the
        /// flags alone and leaves old values from earlier searches in place.
        /// </summary>
        private readonly float[] _cost;
        private readonly int[] _parent;
        private readonly bool[] _seen, _closed;
        private int _start, _goal, _gx, _gz, _nearest;

        public PlainSearch(NavGrid g)
        {
            _g = g;
            _cost = new float[g.NodeCount];
            _parent = new int[g.NodeCount];
            _seen = new bool[g.NodeCount];
            _closed = new bool[g.NodeCount];
        }

        /// <summary>
        /// Stays false both when the open list runs dry and when the budget runs out; in either
        /// case Run returns the way to the nearest node it expanded.
        /// </summary>
        public bool complete { get; private set; }

        /// <summary>
        /// Octile distance to the goal in cells, times 1.5. For dx 5 and dz 2 that is (5 + 0.414 *
        /// 2) * 1.5, about 8.74. The factor makes the estimate exceed the true cost on open flat
        /// ground, so the path found need not be the cheapest, and changing it changes which nodes
        /// come out.
        /// </summary>
        private float H(int x, int z)
        {
            int dx = Math.Abs(x - _gx), dz = Math.Abs(z - _gz);
            return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * 1.5f;
        }

        public List<int> Run(int start, int goal)
        {
            var g = _g;
            Array.Clear(_seen);
            Array.Clear(_closed);
            _start = start; _goal = goal;
            _gx = g.nodeX[goal]; _gz = g.nodeZ[goal];
            var open = new PriorityQueue<int, float>();
            _seen[start] = true; _cost[start] = 0f; _parent[start] = NavGrid.NoNode;
            open.Enqueue(start, H(g.nodeX[start], g.nodeZ[start]));
            _nearest = start;
            // Infinity lets the start, expanded first, become the nearest. Later nodes must be
            // strictly closer, so among equals the one expanded earliest stays.
            float nearestH = float.PositiveInfinity;
            int budget = NavGrid.MaxExpansions;
            complete = false;
            // Must keep the order of the eight link slots, straight steps before diagonals, since
            // d picks the link, the offset and the step's length alike.
            int[] sx = { 1, -1, 0, 0, 1, 1, -1, -1 }, sz = { 0, 0, 1, -1, 1, -1, 1, -1 };
            while (open.TryDequeue(out int n, out _))
            {
                // The queue can't lower a priority, so a node reached more cheaply is queued again
                // and its older entry is dropped here, before it costs any budget.
                if (_closed[n]) continue;
                _closed[n] = true;
                // Comes ahead of the goal test: once MaxExpansions nodes have been expanded, the
                // next one ends the search even if it is the goal, and it can't become the nearest
                // either.
                if (--budget < 0) break;
                if (n == _goal) { complete = true; _nearest = n; break; }
                float h = H(g.nodeX[n], g.nodeZ[n]);
                if (h < nearestH) { nearestH = h; _nearest = n; }
                for (int d = 0; d < 8; d++)
                {
                    int m = g.links[n * 8 + d];
                    if (m == NavGrid.NoNode || g.carved[m] != 0) continue;
                    // Climbing and dropping cost the same, counted in cells: a diagonal step that
                    // rises half a cell costs 1.414 + 0.5 = 1.914.
                    float c = _cost[n] + (d < 4 ? 1f : 1.41421356f) + MathF.Abs(g.nodeY[m] - g.nodeY[n]) / g.cell;
                    // A closed node is never reopened, and an equal cost doesn't replace the first
                    // parent found; both decide which of several equal ways is returned.
                    if (_seen[m] && (_closed[m] || c >= _cost[m])) continue;
                    _seen[m] = true;
                    _cost[m] = c;
                    _parent[m] = n;
                    open.Enqueue(m, c + H(g.nodeX[n] + sx[d], g.nodeZ[n] + sz[d]));
                }
            }
            var path = new List<int>();
            // Follows the parents back from the goal or the nearest node, hence the reversal. When
            // start and goal are the same, the path is that one node.
            for (int n = _nearest; n != NavGrid.NoNode; n = _parent[n])
            {
                path.Add(n);
                if (n == _start) break;
            }
            path.Reverse();
            return path;
        }
    }

    // The grid's search, whole or in slices of a few nodes a call as the planner carries it on.
    private static List<int> Searched(PathSearch search, int start, int goal, int slice, out bool complete)
    {
        search.Begin(start, goal);
        int calls = 0;
        while (true)
        {
            int allowance = slice;
            if (search.Run(ref allowance)) break;
            // A call that returns unfinished must have used up its whole allowance; the cap on
            // calls below turns a search that never ends into a failure instead of a hang.
            Assert.Equal(0, allowance);
            Assert.True(++calls < 1_000_000);
        }
        complete = search.complete;
        return search.Path();
    }

    private static void Compare(NavGrid g, Random rnd, int searches, ref int partial)
    {
        var plain = new PlainSearch(g);
        // One object serves the whole batch, so anything left over from an earlier search would
        // show up as a difference in a later one.
        var search = new PathSearch(g);
        for (int i = 0; i < searches; i++)
        {
            int start = rnd.Next(g.NodeCount), goal = rnd.Next(g.NodeCount);
            // Mostly ends in one region, as plans ask; some across regions, which search a whole region.
            if (rnd.Next(4) > 0 && g.region[start] != g.region[goal])
                for (int k = 0; k < 20 && g.region[start] != g.region[goal]; k++) goal = rnd.Next(g.NodeCount);
            var expected = plain.Run(start, goal);
            // A third each: the whole search in one call, slices of 1 to 7, and slices of 8 to
            // 599.
            int slice = rnd.Next(3) switch { 0 => int.MaxValue, 1 => rnd.Next(1, 8), _ => rnd.Next(8, 600) };
            var nodes = Searched(search, start, goal, slice, out bool complete);
            Assert.Equal(plain.complete, complete);
            Assert.Equal(expected, nodes);
            if (!complete) partial++;
        }
    }

    public static TheoryData<string, int> Scenes() => NavScenes.All(2);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void FindsThePlainSearchsNodes(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 29 + kind.Length);
        NavScenes.Build(kind, rnd);
        NavMesh.Bake();
        host.Step();
        var g = NavMesh.Grid;
        int partial = 0;
        Compare(g, rnd, 120, ref partial);

        // Obstacles carved in (closing some ways off), then moved, then gone.
        var obstacles = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("obstacle");
            go.transform.position = new Vector3((float)rnd.NextDouble() * 40 - 20, 0.5f, (float)rnd.NextDouble() * 40 - 20);
            var o = go.AddComponent<NavMeshObstacle>();
            o.size = new Vector3(1 + rnd.Next(8), 1, 1 + rnd.Next(3));
            o.carving = true;
            obstacles.Add(go);
        }
        host.Step();
        // Without this the next comparison could pass on a grid that no obstacle had touched.
        Assert.True(g.anyCarved);
        Compare(g, rnd, 80, ref partial);
        foreach (var go in obstacles) go.transform.position += new Vector3((float)rnd.NextDouble() * 6 - 3, 0f, (float)rnd.NextDouble() * 6 - 3);
        host.Step();
        Compare(g, rnd, 80, ref partial);
        foreach (var go in obstacles) EngineObject.Destroy(go);
        host.Step();
        Assert.False(g.anyCarved);
        Compare(g, rnd, 60, ref partial);
        // Taken over all 340 searches of the scene, so that the nearest-node result is known to
        // have been compared at least once.
        Assert.True(partial > 0, $"no search in the {kind} scene ended short of its goal");
    }

    [Fact]
    public void StopsWhereThePlainSearchStopsWhenItRunsTooLong()
    {
        using var host = new TestHost();
        // Open ground of far more nodes than a search may expand, and a goal walled in by carving.
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var rnd = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var crate = new GameObject("crate");
            crate.transform.position = new Vector3((float)rnd.NextDouble() * 90 - 45, 0.5f, (float)rnd.NextDouble() * 90 - 45);
            crate.AddComponent<BoxCollider>().size = Vector3.one;
        }
        NavMesh.Bake();
        // Four strips closing a ring around (30, 30): their ends overlap at the corners, as the
        // long ones span x 25 to 35 and the side ones z 25 to 35, leaving no gap.
        foreach (var (x, z, sx, sz) in new[] { (30f, 26f, 10f, 1f), (30f, 34f, 10f, 1f), (26f, 30f, 1f, 10f), (34f, 30f, 1f, 10f) })
        {
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(x, 0.5f, z);
            var o = wall.AddComponent<NavMeshObstacle>();
            o.size = new Vector3(sx, 1, sz);
            o.carving = true;
        }
        host.Step();
        var g = NavMesh.Grid;
        // An open list run dry also gives a false complete, so the ground has to be large enough
        // for the budget to be what ends the search.
        Assert.True(g.NodeCount > 2 * NavGrid.MaxExpansions);
        var plain = new PlainSearch(g);
        var search = new PathSearch(g);
        int goal = g.Sample(new Vector3(30, 0, 30), 1f, -1, out _, out _);
        Assert.NotEqual(NavGrid.NoNode, goal);
        foreach (var from in new[] { new Vector3(-40, 0, -40), new Vector3(0, 0, 45), new Vector3(45, 0, -10) })
        {
            int start = g.Sample(from, 2f, -1, out _, out _);
            var expected = plain.Run(start, goal);
            Assert.False(plain.complete);
            foreach (int slice in new[] { int.MaxValue, 5, 777 })
            {
                Assert.Equal(expected, Searched(search, start, goal, slice, out bool complete));
                Assert.False(complete);
            }
        }
    }
}
