using Jitter2.LinearMath;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

/// <summary>
/// A ray cast finds the same collider at the same distance as the physics library's own cast
/// through its tree with the same filter: shots decide hits and the seeded runs follow them.
/// </summary>
public class TreeRayTests
{
    // Scenes of one kind each, about 80 m across, with colliders on a few layers (some triggers).
    private static void Build(string kind, Random rnd)
    {
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        PhysicsTests.Build.Ground(100f);
        switch (kind)
        {
            case "boxes at any angle":
                for (int i = 0; i < 400; i++)
                {
                    var b = PhysicsTests.Build.Box(new Vector3(R(40), R(3) + 2, R(40)), new Vector3(0.3f + rnd.Next(6), 0.3f + rnd.Next(4), 0.3f + rnd.Next(3)), rnd.Next(4) * 3);
                    b.transform.rotation = Quaternion.Euler(rnd.Next(30), rnd.Next(360), 0);
                    b.isTrigger = rnd.Next(10) == 0;
                }
                break;
            case "soldiers":
                for (int i = 0; i < 150; i++)
                {
                    var go = new GameObject("soldier") { layer = 22 };
                    go.transform.position = new Vector3(R(40), 0, R(40));
                    var c = go.AddComponent<CapsuleCollider>();
                    c.center = new Vector3(0, 0.9f, 0);
                    c.height = 1.8f;
                    c.radius = 0.35f;
                    var head = new GameObject("head") { layer = 26 };
                    head.transform.SetParent(go.transform, false);
                    head.transform.localPosition = new Vector3(0, 1.65f, 0);
                    head.AddComponent<SphereCollider>().radius = 0.12f;
                }
                break;
            case "flush tiles":
                // Walls and floor tiles side by side, so rays meet shared faces and edges.
                for (int x = -20; x < 20; x += 2)
                    for (int z = -20; z < 20; z += 2)
                        if (rnd.Next(3) == 0) PhysicsTests.Build.Box(new Vector3(x + 1, 1 + rnd.Next(2), z + 1), new Vector3(2, 2, 2), 10);
                break;
        }
    }

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "boxes at any angle", "soldiers", "flush tiles" })
            for (int seed = 1; seed <= 2; seed++) data.Add(kind, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheNearestHitIsTheLibrarysOwn(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 17 + kind.Length);
        Build(kind, rnd);
        host.Step(2);
        var tree = PhysicsWorld.Active!.j.DynamicTree;
        int[] masks = { Physics.AllLayers, 1 << 10, ~(1 << 22), (1 << 22) | (1 << 26), 1 << 3 };
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            var origin = new Vector3((float)rnd.NextDouble() * 90 - 45, (float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 90 - 45);
            // Some on the seams of the tiles and many along the axes, so ties between flush faces come up.
            if (i % 4 == 0) origin.x = MathF.Round(origin.x / 2) * 2;
            var dir = rnd.Next(3) == 0
                ? new Vector3(rnd.Next(3) - 1, rnd.Next(3) - 1, rnd.Next(3) - 1)
                : new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() * 0.4f - 0.3f, (float)rnd.NextDouble() - 0.5f);
            if (dir.sqrMagnitude < 1E-6f) dir = Vector3.forward;
            if (kind == "flush tiles" && i % 2 == 0)
            {
                // Straight down onto the seam between two tiles.
                origin = new Vector3(2 * rnd.Next(-10, 10), 6f, origin.z);
                dir = new Vector3(0, -1, (float)rnd.NextDouble() * 0.2f - 0.1f);
            }
            int mask = masks[i % masks.Length];
            bool triggers = i % 7 == 0;
            float max = i % 3 == 0 ? float.PositiveInfinity : 5f + (float)rnd.NextDouble() * 60f;

            bool found = Physics.Raycast(origin, dir, out var hit, max, mask, triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);

            QueryFilter.Queries.Set(mask, triggers);
            var o = new JVector(origin.x, origin.y, origin.z);
            var d = dir.normalized;
            var jd = new JVector(d.x, d.y, d.z);
            bool expected = float.IsPositiveInfinity(max)
                ? tree.RayCast(o, jd, QueryFilter.Queries.RayPre, null, out var proxy, out _, out float lambda)
                : tree.RayCast(o, jd, max, QueryFilter.Queries.RayPre, null, out proxy, out _, out lambda);
            expected &= proxy is not null;
            Assert.Equal(expected, found);
            if (!found) continue;
            hits++;
            Assert.Same(((IColliderShape)proxy!).Owner, hit.collider);
            Assert.Equal(lambda, hit.distance);
        }
        Assert.True(hits > 300, $"only {hits} rays hit in the {kind} scene");
    }

    // The plain form of an overlap sphere: the tree's candidates in its own order, each collider once,
    // kept when its nearest point is within the radius.
    private static List<Collider> NearestPointsWithin(Vector3 center, float radius, int mask)
    {
        var world = PhysicsWorld.Active!;
        var candidates = new List<Jitter2.Collision.IDynamicTreeProxy>();
        var r = new Vector3(radius, radius, radius);
        world.QueryBox(new JBoundingBox(new JVector(center.x - r.x, center.y - r.y, center.z - r.z), new JVector(center.x + r.x, center.y + r.y, center.z + r.z)), candidates);
        QueryFilter.Queries.Set(mask, false);
        var found = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (!QueryFilter.Queries.Accept(proxy)) continue;
            var s = (IColliderShape)proxy;
            if (found.Contains(s.Owner)) continue;
            if ((s.ClosestPoint(center) - center).sqrMagnitude <= radius * radius) found.Add(s.Owner);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void AnOverlapSphereFindsWhatTheNearestPointsSay(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 23 + kind.Length);
        Build(kind, rnd);
        host.Step(2);
        int[] masks = { Physics.AllLayers, ~(1 << 10), (1 << 22) | (1 << 26) };
        int found = 0;
        for (int i = 0; i < 300; i++)
        {
            var center = new Vector3((float)rnd.NextDouble() * 90 - 45, (float)rnd.NextDouble() * 5, (float)rnd.NextDouble() * 90 - 45);
            float radius = i % 10 == 0 ? 0f : (float)rnd.NextDouble() * 15f;
            int mask = masks[i % masks.Length];
            var expected = NearestPointsWithin(center, radius, mask);
            var got = Physics.OverlapSphere(center, radius, mask, QueryTriggerInteraction.Ignore);
            Assert.Equal(expected, got);
            found += got.Length;
        }
        Assert.True(found > 500, $"only {found} colliders found in the {kind} scene");
    }
}
