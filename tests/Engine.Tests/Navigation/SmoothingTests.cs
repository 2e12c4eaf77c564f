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

    private static void Box(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("box");
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>().size = size;
    }

    // Scenes of one kind each, 60 m across, built from a seed.
    private static void Build(string kind, Random rnd)
    {
        const float half = 30f;
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        Box(new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1, 2 * half));
        switch (kind)
        {
            case "walls at any angle":
                for (int i = 0; i < 40; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(2 + rnd.Next(10), 2, 0.4f), rnd.Next(360));
                break;
            case "crates":
                for (int i = 0; i < 150; i++) Box(new Vector3(R(28), 0.5f, R(28)), new Vector3(1, 1, 1), rnd.Next(90));
                break;
            case "maze":
                // Walls on a 6 m lattice with gaps: long ways round.
                for (int x = -24; x <= 24; x += 6)
                    for (int z = -24; z <= 24; z += 6)
                    {
                        if (rnd.Next(3) > 0) Box(new Vector3(x + 3, 1, z), new Vector3(6.2f, 2, 0.5f));
                        if (rnd.Next(3) > 0) Box(new Vector3(x, 1, z + 3), new Vector3(0.5f, 2, 6.2f));
                    }
                break;
            case "platforms and ramps":
                for (int i = 0; i < 8; i++)
                {
                    float x = R(20), z = R(20), h = 1f + rnd.Next(3);
                    Box(new Vector3(x, h - 0.25f, z), new Vector3(8, 0.5f, 8));
                    // A ramp up to it from one side (about 20 degrees).
                    float len = h / MathF.Sin(20f * Mathf.Deg2Rad);
                    var ramp = new GameObject("ramp");
                    ramp.transform.position = new Vector3(x - 4 - len * 0.47f, h * 0.5f - 0.25f, z);
                    ramp.transform.rotation = Quaternion.Euler(0, 0, 20f);
                    ramp.AddComponent<BoxCollider>().size = new Vector3(len, 0.5f, 3);
                }
                for (int i = 0; i < 20; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(4, 2, 0.4f), rnd.Next(180));
                break;
            case "islands":
                // Pieces of ground out of reach of each other: many plans end partial.
                for (int i = 0; i < 6; i++) Box(new Vector3(R(25), 3f, R(25)), new Vector3(5, 0.5f, 5));
                for (int i = 0; i < 25; i++) Box(new Vector3(R(27), 1, R(27)), new Vector3(0.4f, 2, 3 + rnd.Next(6)), rnd.Next(180));
                break;
        }
    }

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "walls at any angle", "crates", "maze", "platforms and ramps", "islands" })
            for (int seed = 1; seed <= 3; seed++) data.Add(kind, seed);
        return data;
    }

    // A random point of the walkable surface, on the ground or on something above it.
    private static Vector3 OnSurface(Random rnd)
    {
        var p = new Vector3((float)rnd.NextDouble() * 58 - 29, (float)rnd.NextDouble() * 4, (float)rnd.NextDouble() * 58 - 29);
        return NavMesh.SamplePosition(p, out var hit, 8f, NavMesh.AllAreas) ? hit.position : p;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void PulledTightAsByLookingAtEveryNode(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 31 + kind.Length);
        Build(kind, rnd);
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
            var from = OnSurface(rnd);
            var to = OnSurface(rnd);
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
