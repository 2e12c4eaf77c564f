using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// A straight walk over open ground skips reading the links; it must end where the walk along the
/// links ends, on the same node, at the same point, over random scenes of many kinds, with
/// obstacles carved in and taken out again, and for lines that run along cell edges, through cell
/// corners, off the grid or start outside their node's cell.
/// </summary>
public class OpenGroundWalkTests
{
    public static TheoryData<string, int> Scenes() => NavScenes.All(2);

    private static Vector3 Segment(NavGrid g, Random rnd, int from, Vector3 fromPoint)
    {
        var p = g.Position(from);
        switch (rnd.Next(7))
        {
            case 0: return NavScenes.OnSurface(rnd);
            // Along a row or a column of cells.
            case 1: return new Vector3(p.x + (rnd.Next(2) * 2 - 1) * g.cell * rnd.Next(1, 60), p.y, p.z);
            case 2: return new Vector3(p.x, p.y, p.z + (rnd.Next(2) * 2 - 1) * g.cell * rnd.Next(1, 60));
            // Through cell corners on a diagonal.
            case 3:
            {
                int k = rnd.Next(1, 40);
                return new Vector3(fromPoint.x + (rnd.Next(2) * 2 - 1) * g.cell * k, p.y, fromPoint.z + (rnd.Next(2) * 2 - 1) * g.cell * k);
            }
            // Off the grid.
            case 4: return new Vector3(p.x + (float)(rnd.NextDouble() * 2 - 1) * 80f, p.y, p.z + (float)(rnd.NextDouble() * 2 - 1) * 80f);
            // Ending on or a hair either side of a cell's edge or corner, where rounding decides
            // whether the steps stop in the end cell or pass it.
            case 5:
            {
                var q = g.Position(rnd.Next(g.NodeCount));
                float Hair() => g.cell * (0.5f + rnd.Next(3) switch { 0 => 0f, 1 => 1E-5f, _ => -1E-5f });
                return rnd.Next(3) switch
                {
                    0 => new Vector3(q.x + Hair(), q.y, q.z),
                    1 => new Vector3(q.x, q.y, q.z - Hair()),
                    _ => new Vector3(q.x - Hair(), q.y, q.z + Hair()),
                };
            }
            default: return g.Position(rnd.Next(g.NodeCount));
        }
    }

    private static int Compare(NavGrid g, Random rnd, int walks)
    {
        int open = 0;
        for (int i = 0; i < walks; i++)
        {
            int from = rnd.Next(g.NodeCount);
            var p = g.Position(from);
            // Mostly inside the node's cell; sometimes beyond it (the walk starts from inside the cell).
            float spread = rnd.Next(4) == 0 ? 2f : 0.5f;
            var a = new Vector3(p.x + (float)(rnd.NextDouble() * 2 - 1) * g.cell * spread, p.y, p.z + (float)(rnd.NextDouble() * 2 - 1) * g.cell * spread);
            if (rnd.Next(5) == 0) a = p;
            var to = Segment(g, rnd, from, a);
            bool expected = g.WalkLinks(from, a, to, out int expectedNode, out var expectedStop);
            bool clear = g.Walk(from, a, to, out int node, out var stop);
            Assert.Equal((expected, expectedNode, expectedStop), (clear, node, stop));
            if (g.WalkOpen(from, a, to, out _, out _)) open++;
        }
        return open;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EndsWhereTheWalkAlongTheLinksEnds(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 17 + kind.Length);
        NavScenes.Build(kind, rnd);
        NavMesh.Bake();
        host.Step();
        var g = NavMesh.Grid;
        Assert.True(Compare(g, rnd, 1500) >= 100, $"few walks over open ground in the {kind} scene");

        // Obstacles carved into the open ground, then moved away: the walks around them and the
        // walks once they are gone.
        var obstacles = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("obstacle");
            go.transform.position = new Vector3((float)rnd.NextDouble() * 40 - 20, 0.5f, (float)rnd.NextDouble() * 40 - 20);
            var o = go.AddComponent<NavMeshObstacle>();
            o.size = new Vector3(2, 1, 2);
            o.carving = true;
            obstacles.Add(go);
        }
        host.Step();
        Assert.Contains(g.carved, c => c > 0);
        Compare(g, rnd, 800);
        foreach (var go in obstacles) go.transform.position += new Vector3(100f, 0f, 0f);
        host.Step();
        Compare(g, rnd, 800);
        foreach (var go in obstacles) EngineObject.Destroy(go);
        host.Step();
        Assert.DoesNotContain(g.carved, c => c > 0);
        Assert.True(Compare(g, rnd, 800) >= 50, $"few walks over open ground once the obstacles went in the {kind} scene");
    }
}
