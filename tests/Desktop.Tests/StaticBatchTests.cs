/*
 * Runs StaticBatches over small scenes of boxes and compares what it merged with what the boxes
 * themselves show. The tests step the TestHost and then call Update, in that order, once for each
 * frame. Settle repeats this until still boxes may merge. MergedCorners reads the corners out of
 * the batches, CornersOf works them out afresh from the renderers, and both return rounded and
 * sorted lists that can be compared directly.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

/// <summary>
/// Merged scenery must show what its objects show: an object that is hidden, moved or destroyed
/// leaves its batch at once, and the batch's corners are always its members' corners in the world.
/// </summary>
public class StaticBatchTests
{
    /// <summary>
    /// Each box gets a material of its own, so a test can change one box's material without
    /// touching the others.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Color colour)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = at;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(colour);
        return r;
    }

    /// <summary>
    /// Runs SettleFrames + 1 frames, one more than the threshold, so that a box which stands still
    /// throughout has surely waited long enough. The host steps first so that Update sees the scene
    /// as that frame left it.
    /// </summary>
    private static void Settle(StaticBatches batches, TestHost host)
    {
        for (int i = 0; i <= StaticBatches.SettleFrames; i++) { host.Step(); batches.Update(); }
    }

    /// <summary>Every corner the batches hold, in the engine's space, rounded so they compare.</summary>
    private static List<(double, double, double)> MergedCorners(StaticBatches batches) => MergedCorners(batches.Batches);

    /// <summary>
    /// Batch positions lie flat, three floats to a corner, in the drawing library's space, where Z
    /// is mirrored. Negating the third value brings a corner back to the engine's space, so a
    /// stored -2 reads as 2.
    /// </summary>
    internal static List<(double, double, double)> MergedCorners(IEnumerable<StaticBatches.Batch> batches)
    {
        var all = new List<(double, double, double)>();
        foreach (var b in batches)
            for (int k = 0; k < b.data!.vertexCount; k++)
                all.Add((Math.Round(b.data.positions[k * 3], 3), Math.Round(b.data.positions[k * 3 + 1], 3), Math.Round(-b.data.positions[k * 3 + 2], 3)));
        // Sorting makes the comparison independent of the order in which members were merged.
        // Repeated corners stay in the list, so an object merged twice would make it too long and
        // fail.
        all.Sort();
        return all;
    }

    /// <summary>The corners the renderers' own meshes have where they stand.</summary>
    internal static List<(double, double, double)> CornersOf(IEnumerable<MeshRenderer> renderers)
    {
        var all = new List<(double, double, double)>();
        foreach (var r in renderers)
        {
            // The mesh is built anew from its shape and placed by the engine's transform, so the
            // expected corners owe nothing to the batch code.
            var mesh = PrimitiveGeometry.Build(r.GetComponent<MeshFilter>()!.sharedMesh!.shape);
            foreach (var v in mesh.vertices)
            {
                var w = r.transform.TransformPoint(v);
                all.Add((Math.Round(w.x, 3), Math.Round(w.y, 3), Math.Round(w.z, 3)));
            }
        }
        all.Sort();
        return all;
    }

    [Fact]
    public void StillObjectsOfDifferentColoursMergeIntoOneBatchWithTheirOwnColours()
    {
        using var host = new TestHost();
        var batches = new StaticBatches();
        var red = Box("red", new Vector3(1, 0, 2), Color.red);
        var blue = Box("blue", new Vector3(4, 1, 3), Color.blue);
        var see = Box("glass", new Vector3(2, 0, 2), new Color(1, 1, 1, 0.5f));
        host.Step();
        batches.Update();
        Assert.False(batches.IsMerged(red));   // not still for long enough yet

        Settle(batches, host);
        var batch = Assert.Single(batches.Batches);
        Assert.True(batches.IsMerged(red) && batches.IsMerged(blue));
        Assert.False(batches.IsMerged(see));   // see-through surfaces are sorted and blended one by one
        Assert.Equal(CornersOf(new[] { red, blue }), MergedCorners(batches));
        var tints = batch.data!.tints!;
        // Tints hold four floats to a corner, and only the first (red) and third (blue) are read.
        // The red box gives (1, 0) and the blue one (0, 1), so any blending of the two or a lost
        // colour changes the set.
        var colours = Enumerable.Range(0, batch.data.vertexCount).Select(k => (tints[k * 4], tints[k * 4 + 2])).Distinct().ToHashSet();
        Assert.Equal(new HashSet<(float, float)> { (1f, 0f), (0f, 1f) }, colours);
    }

    /// <summary>
    /// These words choose the branch of the switch in the test below. A word added here needs its
    /// own case there, or nothing happens to the box.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "hidden" },
        new object[] { "moved" },
        new object[] { "destroyed" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedObjectLeavesItsBatchAtOnceAndRejoinsWhenStill(string change)
    {
        using var host = new TestHost();
        var batches = new StaticBatches();
        var a = Box("a", new Vector3(1, 0, 1), Color.red);
        var b = Box("b", new Vector3(3, 0, 1), Color.green);
        var c = Box("c", new Vector3(5, 0, 1), Color.blue);
        Settle(batches, host);
        Assert.Equal(CornersOf(new[] { a, b, c }), MergedCorners(batches));

        switch (change)
        {
            case "hidden": b.gameObject.SetActive(false); break;
            case "moved": b.transform.position = new Vector3(3, 2, 6); break;
            case "destroyed": EngineObject.Destroy(b.gameObject); break;
        }
        // One step and one Update are all the batch gets. The step lets the destruction take
        // effect, and leaving must not wait for SettleFrames as joining does.
        host.Step();
        batches.Update();
        Assert.False(batches.IsMerged(b));
        // The batch no longer holds it where it stood: it is drawn on its own (or not at all).
        Assert.Equal(CornersOf(new[] { a, c }), MergedCorners(batches));

        if (change == "hidden") b.gameObject.SetActive(true);
        // The moved or shown box has to stand still for the full wait again before it returns, now
        // with its corners at the new place.
        Settle(batches, host);
        var expected = change == "destroyed" ? new[] { a, c } : new[] { a, b, c };
        Assert.Equal(CornersOf(expected), MergedCorners(batches));
        // In the destroyed case this asks about a renderer that is gone, and the answer must be
        // false, not an exception.
        Assert.Equal(change != "destroyed", batches.IsMerged(b));
    }

    [Fact]
    public void MovingObjectsAndStripedOrMirroredOnesAreNeverMerged()
    {
        using var host = new TestHost();
        var batches = new StaticBatches();
        var still = Box("still", Vector3.zero, Color.white);
        var moving = Box("moving", new Vector3(2, 0, 0), Color.white);
        var striped = Box("tread", new Vector3(4, 0, 0), Color.white);
        striped.sharedMaterial!.patternStripes = 8;
        var mirrored = Box("mirror", new Vector3(6, 0, 0), Color.white);
        // One negative axis reverses the winding of the triangles, so corners copied as they are
        // would have their faces culled the wrong way round.
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        // Three times the waiting time shows that the refusals last and are not just a late merge.
        // The moving box shifts before each step, so no Update finds it where the last one did.
        for (int i = 0; i < StaticBatches.SettleFrames * 3; i++)
        {
            moving.transform.position += new Vector3(0, 0, 0.1f);
            host.Step();
            batches.Update();
        }
        Assert.True(batches.IsMerged(still));
        Assert.False(batches.IsMerged(moving));
        Assert.False(batches.IsMerged(striped));
        Assert.False(batches.IsMerged(mirrored));
    }
}
