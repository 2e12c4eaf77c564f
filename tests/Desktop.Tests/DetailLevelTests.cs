using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

/// <summary>
/// Far round shapes are drawn with fewer segments. Each coarser copy must still hold exactly the
/// objects its batch holds, where they stand, each at the detail its size allows, and must be drawn
/// only where the difference stays under a pixel.
/// </summary>
public class DetailLevelTests
{
    private static MeshRenderer Shape(Transform? parent, string name, PrimitiveType type, Vector3 at, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(Color.green);
        return r;
    }

    private static float RoundRadius(MeshRenderer r) => StaticBatches.RoundRadius(r.GetComponent<MeshFilter>()!.sharedMesh!.shape, r.transform.lossyScale);

    /// <summary>The corners the renderers' shapes have where they stand, each built with the segments <paramref name="segments"/> gives it.</summary>
    private static List<(double, double, double)> CornersOf(IEnumerable<MeshRenderer> renderers, Func<MeshRenderer, int> segments)
    {
        var all = new List<(double, double, double)>();
        foreach (var r in renderers)
        {
            var mesh = PrimitiveGeometry.Build(r.GetComponent<MeshFilter>()!.sharedMesh!.shape, segments(r));
            foreach (var v in mesh.vertices)
            {
                var w = r.transform.TransformPoint(v);
                all.Add((Math.Round(w.x, 3), Math.Round(w.y, 3), Math.Round(w.z, 3)));
            }
        }
        all.Sort();
        return all;
    }

    private static List<(double, double, double)> CornersAt(StaticBatches batches, int level)
    {
        var all = new List<(double, double, double)>();
        foreach (var b in batches.Batches)
        {
            var d = b.levels[level];
            for (int k = 0; k < d.vertexCount; k++)
                all.Add((Math.Round(d.positions[k * 3], 3), Math.Round(d.positions[k * 3 + 1], 3), Math.Round(-d.positions[k * 3 + 2], 3)));
        }
        all.Sort();
        return all;
    }

    /// <summary>Every level of every batch holds exactly these renderers, each round one at the segments its level allows.</summary>
    private static void AssertLevelsHold(StaticBatches batches, IReadOnlyList<MeshRenderer> members)
    {
        for (int level = 0; level <= StaticBatches.DetailErrors.Length; level++)
        {
            float error = level == 0 ? 0f : StaticBatches.DetailErrors[level - 1];
            var expected = CornersOf(members, r => r.GetComponent<MeshFilter>()!.sharedMesh!.shape is MeshShape.Box
                ? PrimitiveGeometry.Segments : StaticBatches.SegmentsFor(RoundRadius(r), error));
            Assert.Equal(expected, CornersAt(batches, level));
        }
    }

    [Theory]
    [InlineData(1.8f, 0f, 24)]        // full detail asked for
    [InlineData(1.8f, 0.03f, 24)]     // a tree's crown is still too wide on the screen at the first step,
    [InlineData(1.8f, 0.0625f, 12)]   // then coarser step by step
    [InlineData(1.8f, 0.15f, 8)]
    [InlineData(1.0f, 0.035f, 12)]
    [InlineData(0.25f, 0.035f, 8)]    // a trunk is thin enough for the coarsest at once
    [InlineData(20f, 0.035f, 24)]     // a big dome stays whole
    [InlineData(0.0125f, 0.000254f, 24)]   // a gun barrel 25 px across keeps every segment, however close the error
    public void ARoundShapeTakesTheFewestSegmentsThatStayWithinTheError(float radius, float error, int segments)
    {
        int n = StaticBatches.SegmentsFor(radius, error);
        Assert.Equal(segments, n);
        Assert.True(radius * (1f - MathF.Cos(MathF.PI / n)) <= error || n == PrimitiveGeometry.Segments);
    }

    [Theory]
    [InlineData(500f, 0)]     // near: full detail
    [InlineData(8.3f, 1)]     // 0.03 m spans 0.249 px
    [InlineData(8.4f, 0)]
    [InlineData(4f, 2)]       // the minimap's scale: 0.0625 m is a quarter pixel
    [InlineData(1.6f, 3)]
    [InlineData(0.01f, 3)]
    public void ACoarserCopyIsDrawnOnlyWhereItsErrorStaysUnderAQuarterPixel(float pixelsPerMetre, int level)
        => Assert.Equal(level, StaticBatches.DetailLevel(pixelsPerMetre));

    [Fact]
    public void PixelsPerMetreFollowTheCamerasView()
    {
        using var host = new TestHost();
        var camera = new GameObject("eye").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // 100 m ahead to the sphere's nearest point: 720 px over 2 tan 30° x 100 m.
        Assert.Equal(720f / (2f * MathF.Tan(MathF.PI / 6f) * 100f), WorldRenderer.PixelsPerMetre(camera, 720, new Vector3(0, 0, 110), 10f), 3);
        // Inside the sphere: as near as the near plane.
        Assert.True(WorldRenderer.PixelsPerMetre(camera, 720, new Vector3(0, 0, 1), 10f) > 1000f);
        camera.orthographic = true;
        camera.orthographicSize = 30f;
        Assert.Equal(4f, WorldRenderer.PixelsPerMetre(camera, 240, new Vector3(0, 0, 500), 1f), 3);
    }

    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "hidden" },
        new object[] { "moved" },
        new object[] { "destroyed" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryLevelOfDetailHidesMovesAndDestroysAsItsObjectsDo(string change)
    {
        using var host = new TestHost();
        var batches = new StaticBatches();
        var tree = new GameObject("Tree").transform;
        var trunk = Shape(tree, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 2, 0), new Vector3(0.5f, 2f, 0.5f));
        var crown = Shape(tree, "Crown", PrimitiveType.Sphere, new Vector3(0, 5, 0), new Vector3(3.6f, 3.2f, 3.6f));
        var crate = Shape(null, "Crate", PrimitiveType.Cube, new Vector3(4, 0.6f, 1), new Vector3(1.4f, 1.2f, 1.4f));
        for (int i = 0; i <= StaticBatches.SettleFrames; i++) { host.Step(); batches.Update(); }
        AssertLevelsHold(batches, new[] { trunk, crown, crate });
        // The crown and trunk do get coarser, level by level.
        var b = Assert.Single(batches.Batches);
        Assert.True(b.levels[1].vertexCount < b.levels[0].vertexCount && b.levels[3].vertexCount < b.levels[2].vertexCount);

        switch (change)
        {
            case "hidden": crown.gameObject.SetActive(false); break;
            case "moved": tree.position = new Vector3(2, 0, 7); break;
            case "destroyed": EngineObject.Destroy(tree.gameObject); break;
        }
        host.Step();
        batches.Update();
        AssertLevelsHold(batches, change switch { "hidden" => new[] { trunk, crate }, _ => new[] { crate } });

        if (change == "hidden") crown.gameObject.SetActive(true);
        for (int i = 0; i <= StaticBatches.SettleFrames; i++) { host.Step(); batches.Update(); }
        AssertLevelsHold(batches, change == "destroyed" ? new[] { crate } : new[] { trunk, crown, crate });
    }

    [Theory]
    [InlineData(1000f, 24)]   // seen close: the head keeps every segment
    [InlineData(2f, 8)]       // small on every screen: the coarsest
    public void AMovingGroupLaysARoundPartOutAtTheDetailItsLargestViewNeeds(float pixelsPerMetre, int segments)
    {
        using var host = new TestHost();
        var soldier = new GameObject("Soldier").transform;
        var body = Shape(soldier, "body", PrimitiveType.Cube, new Vector3(0, 1, 0), Vector3.one);
        var head = Shape(soldier, "head", PrimitiveType.Sphere, new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f));
        host.Step();
        var statics = new StaticBatches();
        var moving = new MovingBatches();
        statics.Update();
        moving.Update(statics, (_, _) => pixelsPerMetre);
        Assert.Equal(CornersOf(new[] { body, head }, r => r == head ? segments : PrimitiveGeometry.Segments),
            StaticBatchTests.MergedCorners(moving.Batches));

        // Moved away the next frame: the same parts, where they now stand.
        soldier.position = new Vector3(3, 0, 40);
        host.Step();
        statics.Update();
        moving.Update(statics, (_, _) => pixelsPerMetre);
        Assert.Equal(CornersOf(new[] { body, head }, r => r == head ? segments : PrimitiveGeometry.Segments),
            StaticBatchTests.MergedCorners(moving.Batches));
    }
    [Theory]
    [InlineData(1000f, 2f, 24, true)]     // moving away: the finer form stays, no new layout
    [InlineData(2f, 1000f, 24, false)]    // coming closer: every segment back at once
    [InlineData(2f, 2f, 8, true)]
    [InlineData(1000f, 1000f, 24, true)]
    public void AGroupKeepsItsLayoutUntilAPartNeedsMoreDetailOrItsPartsChange(float before, float after, int segments, bool kept)
    {
        using var host = new TestHost();
        var soldier = new GameObject("Soldier").transform;
        var body = Shape(soldier, "body", PrimitiveType.Cube, new Vector3(0, 1, 0), Vector3.one);
        var head = Shape(soldier, "head", PrimitiveType.Sphere, new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var arm = Shape(soldier, "arm", PrimitiveType.Cube, new Vector3(0.6f, 1.2f, 0), new Vector3(0.2f, 0.8f, 0.2f));
        host.Step();
        var statics = new StaticBatches();
        var moving = new MovingBatches();
        statics.Update();
        moving.Update(statics, (_, _) => before);
        var group = Assert.Single(moving.Batches);
        int layout = group.layout;

        soldier.position = new Vector3(1, 0, 30);
        host.Step();
        statics.Update();
        moving.Update(statics, (_, _) => after);
        Assert.Equal(kept, group.layout == layout);
        Assert.Equal(CornersOf(new[] { body, head, arm }, r => r == head ? segments : PrimitiveGeometry.Segments),
            StaticBatchTests.MergedCorners(moving.Batches));

        // A part hidden: laid out anew, the head at the detail it needs now.
        arm.gameObject.SetActive(false);
        host.Step();
        statics.Update();
        moving.Update(statics, (_, _) => after);
        int now = after < 10f ? 8 : PrimitiveGeometry.Segments;
        Assert.Equal(CornersOf(new[] { body, head }, r => r == head ? now : PrimitiveGeometry.Segments),
            StaticBatchTests.MergedCorners(moving.Batches));
    }
}
