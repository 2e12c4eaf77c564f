/*
 * Builds small objects out of coloured parts, merges them and compares the merged corners with the
 * corners the parts have on their own. Each frame runs in a fixed order: change the objects, step
 * the host, update StaticBatches, then hand it to MovingBatches.Update, which takes up parts that
 * the static side does not hold. The corner lists come from StaticBatchTests, so both kinds of
 * batch are judged by the same measure.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

/// <summary>
/// The parts of a moving object, merged anew each frame, must show exactly what the parts show that
/// frame: where they stand after a move, without a part that was hidden or destroyed, and never a
/// part whose surface the merge cannot draw the same.
/// </summary>
public class MovingBatchTests
{
    /// <summary>
    /// The position is local to the parent. Each part gets a material of its own, so recolouring
    /// one leaves the others alone, and parts can merge although their materials differ.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Vector3 at, Color colour, PrimitiveType shape = PrimitiveType.Cube)
    {
        var go = GameObject.CreatePrimitive(shape);
        go.name = name;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(colour);
        return r;
    }

    /// <summary>
    /// Both sides start empty and are updated once, so no part has stood still long enough to
    /// belong to the static side. Later frames must reuse the returned pair, because the groups
    /// live in it.
    /// </summary>
    private static (StaticBatches statics, MovingBatches moving) Merge()
    {
        var statics = new StaticBatches();
        var moving = new MovingBatches();
        statics.Update();
        moving.Update(statics);
        return (statics, moving);
    }

    private static List<(double, double, double)> MergedCorners(MovingBatches moving) => StaticBatchTests.MergedCorners(moving.Batches);

    private static List<(double, double, double)> CornersOf(IEnumerable<MeshRenderer> renderers) => StaticBatchTests.CornersOf(renderers);

    /// <summary>
    /// Each name needs a case in the switch below, which has no default: an unknown name would
    /// change nothing and the test would still run.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "moved" },
        new object[] { "turned" },
        new object[] { "hidden" },
        new object[] { "destroyed" },
        new object[] { "recoloured" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AGroupShowsItsPartsAsTheyAreThisFrame(string change)
    {
        using var host = new TestHost();
        var soldier = new GameObject("Soldier").transform;
        var body = Part(soldier, "body", new Vector3(0, 1, 0), Color.green);
        var head = Part(soldier, "head", new Vector3(0, 2, 0), Color.red, PrimitiveType.Sphere);
        var arm = Part(soldier, "arm", new Vector3(0.6f, 1.2f, 0), Color.blue);
        host.Step();
        var (statics, moving) = Merge();
        var group = Assert.Single(moving.Batches);
        Assert.True(moving.IsMerged(body) && moving.IsMerged(head) && moving.IsMerged(arm));
        Assert.Equal(CornersOf(new[] { body, head, arm }), MergedCorners(moving));

        // Holds the parts that should still be seen; the cases that hide or destroy a part take it
        // out, and the later checks are made against this list.
        var shown = new List<MeshRenderer> { body, head, arm };
        switch (change)
        {
            case "moved": soldier.position = new Vector3(5, 0, 3); break;
            // Only one part turns while its parent stays put, so moving the whole group as one
            // rigid piece would not be enough.
            case "turned": arm.transform.localRotation = Quaternion.Euler(0, 0, 70); break;
            case "hidden": arm.gameObject.SetActive(false); shown.Remove(arm); break;
            case "destroyed": EngineObject.Destroy(head.gameObject); shown.Remove(head); break;
            case "recoloured": arm.sharedMaterial!.color = Color.yellow; break;
        }
        // The step comes before both updates, so that they see the destroyed or hidden part as
        // already gone.
        host.Step();
        statics.Update();
        moving.Update(statics);
        // The group has to be the same object after the change, brought up to date rather than
        // replaced.
        Assert.Same(group, Assert.Single(moving.Batches));
        Assert.Equal(CornersOf(shown), MergedCorners(moving));
        // This also asks about the destroyed head, for which the answer must be false.
        foreach (var r in new[] { body, head, arm }) Assert.Equal(shown.Contains(r), moving.IsMerged(r));
        // Each part keeps its own surface colour on its corners.
        var tints = group.data!.tints!;
        // Tints hold four numbers a corner, of which the fourth is left out here. Comparing sets
        // shows a lost colour, or one left behind by a part that is gone.
        var colours = Enumerable.Range(0, group.data.vertexCount).Select(k => (tints[k * 4], tints[k * 4 + 1], tints[k * 4 + 2])).ToHashSet();
        // Tints come in steps of 1/255, so the expected colours are rounded the same way: 0.5
        // becomes 128/255, about 0.502.
        var expected = shown.Select(r => r.sharedMaterial!.color).Select(c => (MathF.Round(c.r * 255f) / 255f, MathF.Round(c.g * 255f) / 255f, MathF.Round(c.b * 255f) / 255f)).ToHashSet();
        Assert.Equal(expected, colours);
    }

    [Fact]
    public void PartsTheMergeCannotDrawTheSameAreLeftToThemselves()
    {
        using var host = new TestHost();
        var tank = new GameObject("Tank").transform;
        var hull = Part(tank, "hull", Vector3.zero, Color.green);
        var turret = Part(tank, "turret", Vector3.up, Color.green);
        var glass = Part(tank, "glass", new Vector3(0, 2, 0), new Color(1, 1, 1, 0.5f));
        var tread = Part(tank, "tread", new Vector3(1, 0, 0), Color.white);
        tread.sharedMaterial!.patternStripes = 8;
        var mirror = Part(tank, "mirror", new Vector3(-1, 0, 0), Color.white);
        // A negative scale on one axis mirrors the part and reverses the order of its triangles'
        // corners.
        mirror.transform.localScale = new Vector3(-1, 1, 1);
        var alone = Part(new GameObject("Crate").transform, "crate", new Vector3(9, 0, 0), Color.white);
        host.Step();
        var (_, moving) = Merge();
        Assert.True(moving.IsMerged(hull) && moving.IsMerged(turret));
        Assert.False(moving.IsMerged(glass));   // see-through surfaces are sorted and blended one by one
        Assert.False(moving.IsMerged(tread));
        Assert.False(moving.IsMerged(mirror));
        Assert.False(moving.IsMerged(alone));   // a lone part is one draw already
        Assert.Equal(CornersOf(new[] { hull, turret }), MergedCorners(moving));
    }

    [Fact]
    public void StillScenerysBatchesKeepTheirPartsAndTheRestAreGroupedByObjectAndLayer()
    {
        using var host = new TestHost();
        var wall = new GameObject("Wall").transform;
        var bricks = new[] { Part(wall, "a", Vector3.zero, Color.white), Part(wall, "b", Vector3.right, Color.white) };
        var soldier = new GameObject("Soldier").transform;
        var body = Part(soldier, "body", new Vector3(0, 1, 5), Color.green);
        var legs = Part(soldier, "legs", new Vector3(0, 0, 5), Color.green);
        var gun = Part(soldier, "gun", new Vector3(0.5f, 1, 5), Color.black);
        // The gun and its sight share layer 30 so that they make a group of two; either one alone
        // there would be left unmerged.
        gun.gameObject.layer = 30;
        var gunSight = Part(soldier, "sight", new Vector3(0.5f, 1.2f, 5), Color.black);
        gunSight.gameObject.layer = 30;
        var statics = new StaticBatches();
        var moving = new MovingBatches();
        // Runs SettleFrames + 1 updates. The wall stands still throughout and goes to the static
        // side, while the soldier moves a little each frame and so never settles.
        for (int i = 0; i <= StaticBatches.SettleFrames; i++)
        {
            soldier.position += new Vector3(0.1f, 0, 0);
            host.Step();
            statics.Update();
            moving.Update(statics);
        }
        // A part belongs to one side only; held by both, it would be drawn twice.
        Assert.All(bricks, b => Assert.True(statics.IsMerged(b) && !moving.IsMerged(b)));
        // One soldier gives two groups, since parts on different layers are kept apart even under
        // the same parent.
        Assert.Equal(2, moving.Batches.Count);
        Assert.Equal(new[] { 0, 30 }, moving.Batches.Select(b => b.layer).OrderBy(l => l));
        Assert.Equal(CornersOf(new[] { body, legs, gun, gunSight }), MergedCorners(moving));
    }
}
