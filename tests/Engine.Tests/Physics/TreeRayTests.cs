using Jitter2.Collision;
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
            case "moving bodies":
                // Crates thrown about and boxes moved by hand, so the tree holds leaves that moved.
                for (int i = 0; i < 120; i++)
                {
                    var crate = PhysicsTests.Build.Crate(new Vector3(R(35), 1 + rnd.Next(8), R(35)), 0.4f + (float)rnd.NextDouble());
                    crate.velocity = new Vector3(R(8), R(3), R(8));
                    crate.gameObject.layer = rnd.Next(2) == 0 ? 19 : 22;
                }
                for (int i = 0; i < 150; i++)
                    PhysicsTests.Build.Box(new Vector3(R(40), R(2) + 1, R(40)), new Vector3(0.5f + rnd.Next(4), 0.5f + rnd.Next(3), 0.5f + rnd.Next(3)), rnd.Next(2) * 10, "movable");
                break;
            case "changing scene":
                // Still colliders of every kind (some under a rotated, scaled parent), with crates
                // among them; the settling below adds, removes, disables, moves and relayers them.
                for (int i = 0; i < 300; i++)
                {
                    var go = new GameObject("still") { layer = rnd.Next(3) switch { 0 => 10, 1 => 19, _ => 22 } };
                    go.transform.position = new Vector3(R(40), rnd.Next(4), R(40));
                    go.transform.rotation = Quaternion.Euler(rnd.Next(40), rnd.Next(360), rnd.Next(20));
                    Collider c = rnd.Next(3) switch
                    {
                        0 => go.AddComponent<BoxCollider>(),
                        1 => go.AddComponent<SphereCollider>(),
                        _ => go.AddComponent<CapsuleCollider>(),
                    };
                    c.isTrigger = rnd.Next(12) == 0;
                    if (rnd.Next(5) == 0)
                    {
                        var parent = new GameObject("parent");
                        parent.transform.position = new Vector3(R(5), 0, R(5));
                        parent.transform.rotation = Quaternion.Euler(0, rnd.Next(360), 0);
                        parent.transform.localScale = new Vector3(1 + rnd.Next(3), 1, 1 + rnd.Next(2));
                        go.transform.SetParent(parent.transform, true);
                    }
                }
                for (int i = 0; i < 40; i++)
                    PhysicsTests.Build.Crate(new Vector3(R(35), 2 + rnd.Next(6), R(35)), 0.5f + (float)rnd.NextDouble()).gameObject.layer = 19;
                // Pyramids as triangle meshes (many shapes to one collider) and as hulls.
                var pyramid = new Mesh
                {
                    vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1), new Vector3(0, 1.5f, 0) },
                    triangles = new[] { 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0, 0, 1, 2, 0, 2, 3 },
                };
                for (int i = 0; i < 30; i++)
                {
                    var go = new GameObject("still") { layer = 10 };
                    go.transform.position = new Vector3(R(40), 0, R(40));
                    go.transform.localScale = new Vector3(1 + rnd.Next(3), 1 + rnd.Next(2), 1 + rnd.Next(3));
                    var mesh = go.AddComponent<MeshCollider>();
                    mesh.sharedMesh = pyramid;
                    mesh.convex = i % 2 == 0;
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

    // The scene after its first steps; moving bodies run a while and a third of the hand-placed
    // boxes are moved (one turned) between steps.
    private static void Settle(string kind, TestHost host, Random rnd)
    {
        host.Step(2);
        if (kind == "changing scene")
        {
            Change(host, rnd, 15);
            return;
        }
        if (kind != "moving bodies") return;
        host.Step(40);
        foreach (var box in EngineObject.FindObjectsOfType<BoxCollider>())
        {
            if (box.gameObject.name != "movable" || rnd.Next(3) != 0) continue;
            box.transform.position += new Vector3((float)rnd.NextDouble() * 6 - 3, 0, (float)rnd.NextDouble() * 6 - 3);
            if (rnd.Next(2) == 0) box.transform.rotation = Quaternion.Euler(0, rnd.Next(360), 0);
        }
        host.Step(1);
    }

    // Every way a still collider changes between queries: new ones, destroyed ones, switched off
    // (the collider or its object) and on again, moved, turned and scaled by hand, given another
    // layer or trigger flag or size, and taken under a rigid body; with steps in between.
    private static void Change(TestHost host, Random rnd, int newBoxes)
    {
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        var still = EngineObject.FindObjectsOfType<Collider>().Where(c => c.gameObject.name == "still").ToList();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 40; i++)
            {
                var c = still[rnd.Next(still.Count)];
                if (c.destroyed) continue;
                switch (rnd.Next(10))
                {
                    case 0: EngineObject.Destroy(c.gameObject); break;
                    case 1: c.enabled = !c.enabled; break;
                    case 2: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                    case 3: c.transform.position += new Vector3(R(4), R(1), R(4)); break;
                    case 4: c.transform.rotation = Quaternion.Euler(rnd.Next(90), rnd.Next(360), 0); break;
                    case 5: c.transform.localScale = new Vector3(0.5f + rnd.Next(3), 1, 0.5f + rnd.Next(2)); break;
                    case 6: c.gameObject.layer = rnd.Next(2) == 0 ? 10 : 26; break;
                    case 7: c.isTrigger = !c.isTrigger; break;
                    case 8: if (c is BoxCollider b) b.size = new Vector3(0.5f + rnd.Next(4), 0.5f + rnd.Next(3), 0.5f + rnd.Next(3)); break;
                    default: if (rnd.Next(3) == 0) c.gameObject.AddComponent<Rigidbody>().isKinematic = rnd.Next(2) == 0; break;
                }
            }
            for (int i = 0; i < newBoxes; i++)
            {
                var added = PhysicsTests.Build.Box(new Vector3(R(40), rnd.Next(3), R(40)), new Vector3(1 + rnd.Next(3), 1 + rnd.Next(3), 1), 10, "still");
                added.transform.rotation = Quaternion.Euler(0, rnd.Next(360), 0);
                still.Add(added);
            }
            // Some changes are queried before any step sees them, the rest after one.
            if (round < 2) host.Step(1);
        }
        Assert.Null(PhysicsWorld.Active!.leaves.Mismatch());
    }

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "boxes at any angle", "soldiers", "flush tiles", "moving bodies", "changing scene" })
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
        Settle(kind, host, rnd);
        var tree = PhysicsWorld.Active!.j.DynamicTree;
        int[] masks = { Physics.AllLayers, 1 << 10, ~(1 << 22), (1 << 22) | (1 << 26), 1 << 3 };
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            // Halfway, the changing scene changes again, growing by half: its copies are put in the
            // tree's order once more, over the places the first queries learned.
            if (kind == "changing scene" && i == 750) Change(host, rnd, 60);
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

            var rule = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            bool found = Physics.Raycast(origin, dir, out var hit, max, mask, rule);
            // The leaves read from their objects give the very same hit, to the last bit.
            QueryLeaves.enabled = false;
            bool plainFound;
            RaycastHit plain;
            try { plainFound = Physics.Raycast(origin, dir, out plain, max, mask, rule); }
            finally { QueryLeaves.enabled = true; }
            Assert.Equal(plainFound, found);
            AssertSameHit(plain, hit);

            QueryFilter.Queries.Set(mask, triggers);
            var o = new JVector(origin.x, origin.y, origin.z);
            var d = dir.normalized;
            var jd = new JVector(d.x, d.y, d.z);
            bool expected = float.IsPositiveInfinity(max)
                ? tree.RayCast(o, jd, QueryFilter.Queries.RayPre, null, out var proxy, out var libraryNormal, out float lambda)
                : tree.RayCast(o, jd, max, QueryFilter.Queries.RayPre, null, out proxy, out libraryNormal, out lambda);
            expected &= proxy is not null;
            Assert.Equal(expected, found);
            if (!found) continue;
            hits++;
            Assert.Same(((IColliderShape)proxy!).Owner, hit.collider);
            Assert.Equal(lambda, hit.distance);
            var n = PhysMath.V(libraryNormal);
            AssertSameBits(n / n.magnitude, hit.normal);
        }
        Assert.True(hits > 300, $"only {hits} rays hit in the {kind} scene");
    }

    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        Assert.True(BitConverter.SingleToInt32Bits(expected.x) == BitConverter.SingleToInt32Bits(actual.x)
            && BitConverter.SingleToInt32Bits(expected.y) == BitConverter.SingleToInt32Bits(actual.y)
            && BitConverter.SingleToInt32Bits(expected.z) == BitConverter.SingleToInt32Bits(actual.z),
            $"expected ({expected.x:R}, {expected.y:R}, {expected.z:R}), got ({actual.x:R}, {actual.y:R}, {actual.z:R})");
    }

    private static void AssertSameHit(RaycastHit expected, RaycastHit actual)
    {
        Assert.Same(expected._collider, actual._collider);
        AssertSameBits(expected.point, actual.point);
        AssertSameBits(expected.normal, actual.normal);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.distance), BitConverter.SingleToInt32Bits(actual.distance));
        Assert.Equal(expected.triangleIndex, actual.triangleIndex);
    }

    // Rays and boxes of one kind each; the kinds gather the cases where a slab test can go wrong:
    // rays along an axis or nearly (around the library's threshold), origins on faces, edges and
    // corners, flat boxes, origins inside, and boxes behind the origin.
    private static (JVector origin, JVector direction, TreeBox box) SlabCase(string kind, Random rnd)
    {
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        var min = new JVector(R(20), R(20), R(20));
        var max = min + new JVector((float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 6);
        var origin = new JVector(R(25), R(25), R(25));
        var direction = new JVector(R(1), R(1), R(1));
        // Half the origins lie within the box's span on an axis, so rays along it can still meet it.
        float Within(float lo, float hi, float other) => rnd.Next(2) == 0 ? lo + (float)rnd.NextDouble() * (hi - lo) : other;
        origin = new JVector(Within(min.X, max.X, origin.X), Within(min.Y, max.Y, origin.Y), Within(min.Z, max.Z, origin.Z));
        switch (kind)
        {
            case "along axes":
                direction = new JVector(rnd.Next(3) - 1, rnd.Next(3) - 1, rnd.Next(3) - 1);
                if (direction.LengthSquared() == 0f) direction = JVector.UnitX;
                break;
            case "near the threshold":
            {
                float[] tiny = { 0f, -0f, 1E-13f, -1E-13f, 9.99E-13f, 1E-12f, 1.0001E-12f, -1E-12f, 1E-11f, 1E-30f };
                direction = new JVector(rnd.Next(2) == 0 ? tiny[rnd.Next(tiny.Length)] : R(1), rnd.Next(2) == 0 ? tiny[rnd.Next(tiny.Length)] : R(1), tiny[rnd.Next(tiny.Length)]);
                break;
            }
            case "on faces and edges":
                // Coordinates taken from the box's own faces, so the origin lies on a face, an edge or a corner.
                origin = new JVector(rnd.Next(3) switch { 0 => min.X, 1 => max.X, _ => origin.X },
                    rnd.Next(3) switch { 0 => min.Y, 1 => max.Y, _ => origin.Y },
                    rnd.Next(3) switch { 0 => min.Z, 1 => max.Z, _ => origin.Z });
                if (rnd.Next(2) == 0) direction = new JVector(rnd.Next(3) - 1, R(1), rnd.Next(3) - 1);
                break;
            case "flat boxes":
                if (rnd.Next(2) == 0) max.X = min.X; else max.Y = min.Y;
                if (rnd.Next(3) == 0) max = min;
                if (rnd.Next(2) == 0) origin.Y = min.Y;
                break;
            case "from inside":
                origin = (min + max) * 0.5f + new JVector(R(1), R(1), R(1));
                break;
            case "aimed at the box":
                direction = (min + max) * 0.5f + new JVector(R(3), R(3), R(3)) - origin;
                if (rnd.Next(3) == 0) direction = -direction;
                break;
        }
        return (origin, direction, new TreeBox(min, max));
    }

    public static TheoryData<string> SlabKinds() => new() { "anywhere", "along axes", "near the threshold", "on faces and edges", "flat boxes", "from inside", "aimed at the box" };

    [Theory]
    [MemberData(nameof(SlabKinds))]
    public void TheRaysBoxTestIsTheLibrarysOwn(string kind)
    {
        // The entry distance orders the walk and so decides between equally near hits: it must be
        // the library's to the last bit, as must the answer.
        var rnd = new Random(kind.Length * 31 + kind[0]);
        int hits = 0;
        for (int i = 0; i < 20000; i++)
        {
            var (origin, direction, box) = SlabCase(kind, rnd);
            bool expected = box.RayIntersect(origin, direction, out float expectedEnter);
            bool got = new RaySlabs(origin, direction).Enter(box, out float enter);
            Assert.True(expected == got, $"{kind}: ray {origin} {direction} against {box}: {got}, the library {expected}");
            if (!got) continue;
            hits++;
            Assert.True(expectedEnter == enter, $"{kind}: ray {origin} {direction} enters {box} at {enter}, the library {expectedEnter}");
        }
        Assert.True(hits > 500, $"only {hits} rays met their box ({kind})");
    }

    // Boxes and points of one kind each, where a test on three lanes could part from the plain one:
    // boxes that touch, points on faces, edges and corners, signed zeros, flat boxes.
    private static (JBoundingBox a, JBoundingBox b, JVector point) BoxCase(string kind, Random rnd)
    {
        float R(float m) => (float)(rnd.NextDouble() * 2 - 1) * m;
        JVector V(float m) => new(R(m), R(m), R(m));
        var min = V(20);
        var a = new JBoundingBox(min, min + new JVector((float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 6));
        var bMin = V(20);
        var b = new JBoundingBox(bMin, bMin + new JVector((float)rnd.NextDouble() * 30, (float)rnd.NextDouble() * 30, (float)rnd.NextDouble() * 30));
        var point = V(25);
        float Pick(float lo, float hi, float other) => rnd.Next(3) switch { 0 => lo, 1 => hi, _ => other };
        switch (kind)
        {
            case "touching":
                // The other box starts where this one ends on some axes.
                b = new JBoundingBox(new JVector(Pick(a.Max.X, a.Min.X, bMin.X), Pick(a.Max.Y, a.Min.Y, bMin.Y), Pick(a.Max.Z, a.Min.Z, bMin.Z)), b.Max);
                b = new JBoundingBox(JVector.Min(b.Min, b.Max), JVector.Max(b.Min, b.Max));
                break;
            case "on faces and corners":
                point = new JVector(Pick(a.Min.X, a.Max.X, point.X), Pick(a.Min.Y, a.Max.Y, point.Y), Pick(a.Min.Z, a.Max.Z, point.Z));
                break;
            case "signed zeros":
            {
                float[] zeros = { 0f, -0f };
                float Z(float v) => rnd.Next(2) == 0 ? zeros[rnd.Next(2)] : v;
                a = new JBoundingBox(new JVector(Z(-Math.Abs(a.Min.X)), Z(-Math.Abs(a.Min.Y)), Z(-Math.Abs(a.Min.Z))), new JVector(Z(Math.Abs(a.Max.X)), Z(Math.Abs(a.Max.Y)), Z(Math.Abs(a.Max.Z))));
                point = new JVector(Z(point.X), Z(point.Y), Z(point.Z));
                break;
            }
            case "flat boxes":
                a = new JBoundingBox(a.Min, new JVector(a.Min.X, a.Max.Y, rnd.Next(2) == 0 ? a.Min.Z : a.Max.Z));
                if (rnd.Next(2) == 0) point = new JVector(a.Min.X, point.Y, point.Z);
                break;
        }
        return (a, b, point);
    }

    public static TheoryData<string> BoxKinds() => new() { "anywhere", "touching", "on faces and corners", "signed zeros", "flat boxes" };

    [Theory]
    [MemberData(nameof(BoxKinds))]
    public void TheLeafBoxTestsAreThePlainOnes(string kind)
    {
        // An overlap sphere tests a still collider's copy on three lanes at once: whether its bounds
        // meet the query's box, how far the centre is from them and from their farthest corner. Each
        // must be the plain test's to the last bit, or a sphere would keep or drop other colliders.
        var rnd = new Random(kind.Length * 41 + kind[0]);
        int apart = 0, met = 0;
        for (int i = 0; i < 20000; i++)
        {
            var (a, b, p) = BoxCase(kind, rnd);
            var (min, max, c) = (QueryLeaves.Lanes(a.Min), QueryLeaves.Lanes(a.Max), QueryLeaves.Lanes(p));
            bool expectedApart = JBoundingBox.Disjoint(a, b);
            Assert.True(expectedApart == QueryLeaves.Apart(min, max, QueryLeaves.Lanes(b.Min), QueryLeaves.Lanes(b.Max)), $"{kind}: {a} and {b}");
            if (expectedApart) apart++; else met++;
            float gap = (JVector.Max(a.Min, JVector.Min(a.Max, p)) - p).LengthSquared();
            Assert.True(BitConverter.SingleToInt32Bits(gap) == BitConverter.SingleToInt32Bits(QueryLeaves.GapSquared(min, max, c)), $"{kind}: gap from {p} to {a}");
            float fx = MathF.Max(MathF.Abs(a.Min.X - p.X), MathF.Abs(a.Max.X - p.X));
            float fy = MathF.Max(MathF.Abs(a.Min.Y - p.Y), MathF.Abs(a.Max.Y - p.Y));
            float fz = MathF.Max(MathF.Abs(a.Min.Z - p.Z), MathF.Abs(a.Max.Z - p.Z));
            float reach = fx * fx + fy * fy + fz * fz;
            Assert.True(BitConverter.SingleToInt32Bits(reach) == BitConverter.SingleToInt32Bits(QueryLeaves.ReachSquared(min, max, c)), $"{kind}: reach from {p} to {a}");
        }
        Assert.True(apart > 500 && met > 500, $"{kind}: {apart} apart, {met} met");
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
        Settle(kind, host, rnd);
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
            // With triggers too, the leaves read from their objects find the same, in the same order.
            var withTriggers = Physics.OverlapSphere(center, radius, mask, QueryTriggerInteraction.Collide);
            QueryLeaves.enabled = false;
            try { Assert.Equal(Physics.OverlapSphere(center, radius, mask, QueryTriggerInteraction.Collide), withTriggers); }
            finally { QueryLeaves.enabled = true; }
            found += got.Length;
            // A short buffer keeps the first ones in the same order, and a check is any of them.
            var first = new Collider[3];
            int n = Physics.OverlapSphereNonAlloc(center, radius, first, mask, QueryTriggerInteraction.Ignore);
            Assert.Equal(expected.Take(3), first.Take(n));
            Assert.Equal(expected.Count > 0, Physics.CheckSphere(center, radius, mask, QueryTriggerInteraction.Ignore));
        }
        Assert.True(found > 500, $"only {found} colliders found in the {kind} scene");
    }
}
