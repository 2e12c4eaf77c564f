using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// Smoothing takes the later corners of an earlier smoothing when a corner falls on the same node
/// with the same nodes after it: soldiers walking on towards one goal, others asking elsewhere in
/// between, obstacles carved across the way and moved off; every plan's corners must be those
/// worked out afresh from its first node.
/// </summary>
public class SmoothingReuseTests
{
    public static TheoryData<string, int> Scenes() => NavScenes.All(2);

    // A point the given distance along the corners (their end when the way is shorter).
    private static Vector3 Along(List<Vector3> corners, float distance)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            float d = Vector3.Distance(corners[i - 1], corners[i]);
            if (distance <= d) return Vector3.Lerp(corners[i - 1], corners[i], d > 0f ? distance / d : 0f);
            distance -= d;
        }
        return corners[^1];
    }

    private static List<Vector3>? Plan(NavGrid g, Vector3 from, Vector3 to)
    {
        if (!NavMesh.Ends(g, from, to, out var ends)) return null;
        var nodes = g.Search(ends.start, ends.goal, out bool complete);
        if (nodes is null || nodes.Count == 0) return null;
        var end = complete ? ends.endPoint : g.Position(nodes[^1]);
        var corners = g.Smooth(nodes, ends.startPoint, end);
        Assert.Equal(g.SmoothAfresh(nodes, ends.startPoint, end), corners);
        return corners;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void CornersAsWorkedOutAfresh(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 37 + kind.Length);
        NavScenes.Build(kind, rnd);
        var obstacle = new GameObject("obstacle");
        obstacle.transform.position = new Vector3(200f, 0.5f, 0f);
        var o = obstacle.AddComponent<NavMeshObstacle>();
        o.size = new Vector3(4, 1, 1);
        o.carving = true;
        NavMesh.Bake();
        host.Step();
        var g = NavMesh.Grid;
        int walked = 0, turned = 0;
        for (int soldier = 0; soldier < 20; soldier++)
        {
            var from = NavScenes.OnSurface(rnd);
            var to = NavScenes.OnSurface(rnd);
            for (int step = 0; step < 16; step++)
            {
                var corners = Plan(g, from, to);
                if (corners is null) break;
                walked++;
                if (corners.Count > 2) turned++;
                // Someone else asks in between.
                if (rnd.Next(2) == 0) Plan(g, NavScenes.OnSurface(rnd), rnd.Next(2) == 0 ? to : NavScenes.OnSurface(rnd));
                // Now and then an obstacle comes across the way ahead, or beside it (the same nodes, other
                // lines between them), or leaves.
                if (step % 3 == 2)
                {
                    var near = corners[Math.Min(1, corners.Count - 1)];
                    obstacle.transform.position = rnd.Next(3) switch
                    {
                        0 => near,
                        1 => near + new Vector3((float)rnd.NextDouble() * 3f - 1.5f, 0f, (float)rnd.NextDouble() * 3f - 1.5f),
                        _ => new Vector3(200f, 0.5f, 0f),
                    };
                    host.Step();
                }
                // The goal a hair off where it was: the same nodes, another end point.
                if (rnd.Next(3) == 0) to += new Vector3((float)(rnd.NextDouble() - 0.5) * 0.02f, 0f, (float)(rnd.NextDouble() - 0.5) * 0.02f);
                from = Along(corners, 0.2f + (float)rnd.NextDouble() * 2.5f);
            }
        }
        Assert.True(walked >= 60, $"only {walked} plans in the {kind} scene");
        Assert.True(turned >= 15, $"only {turned} plans turned a corner in the {kind} scene");
    }
}
