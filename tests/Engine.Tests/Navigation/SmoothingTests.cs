using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// Pulling a path tight must give the same corners as looking from each corner at every later node
/// in turn: the soldiers' seeded runs follow those corners. Compared over random scenes of many kinds.
/// </summary>
public class SmoothingTests
{
    // The plain form: walk to every later node, stop after seven hidden ones in a row past the furthest seen.
    private static List<Vector3> LookAtEveryNode(NavGrid g, List<int> path, Vector3 start, Vector3 end)
    {
        var corners = new List<Vector3>(8) { start };
        if (path.Count == 0) { corners.Add(end); return corners; }
        int anchorNode = path[0];
        Vector3 anchor = start;
        int last = path.Count - 1;
        int i = 1;
        while (i <= last)
        {
            int furthest = i;
            for (int k = i; k <= last; k++)
            {
                Vector3 target = k == last ? end : g.Position(path[k]);
                if (g.Walk(anchorNode, anchor, target, out int reached, out _) && reached == path[k]) furthest = k;
                else if (k > furthest + 6) break;
            }
            if (furthest == last) break;
            anchorNode = path[furthest];
            anchor = g.Position(anchorNode);
            corners.Add(anchor);
            i = furthest + 1;
        }
        corners.Add(end);
        return corners;
    }

    public static TheoryData<string, int> Scenes() => NavScenes.All(3);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void PulledTightAsByLookingAtEveryNode(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 31 + kind.Length);
        NavScenes.Build(kind, rnd);
        if (kind == "crates")
        {
            // A few carved obstacles too: carved nodes stop a straight line as an edge does.
            for (int i = 0; i < 6; i++)
            {
                var go = new GameObject("obstacle");
                go.transform.position = new Vector3((float)rnd.NextDouble() * 40 - 20, 0.5f, (float)rnd.NextDouble() * 40 - 20);
                var o = go.AddComponent<NavMeshObstacle>();
                o.size = new Vector3(3, 1, 1);
                o.carving = true;
            }
        }
        NavMesh.Bake();
        host.Step();
        var g = NavMesh.Grid;
        int compared = 0, bent = 0;
        for (int p = 0; p < 60; p++)
        {
            var from = NavScenes.OnSurface(rnd);
            var to = NavScenes.OnSurface(rnd);
            if (!NavMesh.Ends(g, from, to, out var ends)) continue;
            var nodes = g.Search(ends.start, ends.goal, out bool complete);
            if (nodes is null || nodes.Count == 0) continue;
            var end = complete ? ends.endPoint : g.Position(nodes[^1]);
            var expected = LookAtEveryNode(g, nodes, ends.startPoint, end);
            Assert.Equal(expected, g.Smooth(nodes, ends.startPoint, end));
            compared++;
            if (expected.Count > 2) bent++;
        }
        Assert.True(compared >= 40, $"only {compared} paths in the {kind} scene");
        Assert.True(bent >= 10, $"only {bent} paths turned a corner in the {kind} scene");
    }
}
