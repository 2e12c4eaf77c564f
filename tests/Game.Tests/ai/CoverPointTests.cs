/*
 * Checks on small hand-built scenes how CoverPointsManager picks a cover for a fighter and how
 * CoverParent hands out a standing point. A test builds its covers first, then the registry, and
 * only then asks for a cover. Occupancy is held by the cover itself, so occupying or releasing one
 * changes the manager's next answer.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

public class CoverPointTests
{
    /// <summary>
    /// Standing points are world positions: each child is parented first and placed afterwards, so
    /// the cover's own position and yaw do not shift it. CoverParent is added last, when its
    /// children already exist.
    /// </summary>
    private static CoverParent Cover(Vector3 at, float yaw = 0f, params Vector3[] standingPoints)
    {
        var go = new GameObject("Cover") { tag = "coverPoint" };
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        foreach (var p in standingPoints)
        {
            var s = new GameObject("Stand");
            s.transform.SetParent(go.transform, false);
            s.transform.position = p;
        }
        return go.AddComponent<CoverParent>();
    }

    /// <summary>
    /// Call it after the covers are built; the step gives the new manager a frame to run before it
    /// is queried.
    /// </summary>
    private static CoverPointsManager Registry(TestHost host)
    {
        var m = new GameObject("Covers").AddComponent<CoverPointsManager>();
        host.Step();
        return m;
    }

    [Fact]
    public void NearestFreeCoverBetweenFighterAndTargetIsChosenAndTiesKeepTheFirst()
    {
        using var host = new TestHost();
        var fighter = new Vector3(0, 0, 0);
        var target = new Vector3(0, 0, 40);
        var first = Cover(new Vector3(-3, 0, 5));
        var sameDistance = Cover(new Vector3(3, 0, 5));
        Cover(new Vector3(0, 0, 25));                       // nearer the target than the fighter: never
        Cover(new Vector3(0, 0, 20));                       // exactly half-way: never
        var m = Registry(host);
        // Both side covers are about 5.8 from the fighter and 35.1 from the target, so only their
        // order separates them.
        Assert.Same(first, m.CoverValidAndAvailable(fighter, target, 50f, false));

        first.OccupyCoverPoint(target);
        Assert.Same(sameDistance, m.CoverValidAndAvailable(fighter, target, 50f, false));
        sameDistance.OccupyCoverPoint(target);
        Assert.Null(m.CoverValidAndAvailable(fighter, target, 50f, false));
        first.ReleaseCoverPoint();
        Assert.Same(first, m.CoverValidAndAvailable(fighter, target, 50f, false));
    }

    [Fact]
    public void OutOfRangeCoverNeedsTheOverrideFlag()
    {
        using var host = new TestHost();
        var cover = Cover(new Vector3(0, 0, 10));
        var m = Registry(host);
        var target = new Vector3(0, 0, 80);
        // The cover is 10 from the fighter but 70 from the target, so it is the distance to the
        // target that breaks the range of 30.
        Assert.Null(m.CoverValidAndAvailable(Vector3.zero, target, 30f, false));
        Assert.Same(cover, m.CoverValidAndAvailable(Vector3.zero, target, 30f, true));
    }

    [Fact]
    public void StandingPointFarthestFromTheTargetIsHandedOut()
    {
        using var host = new TestHost();
        var cover = Cover(new Vector3(0, 0, 10), 0f, new Vector3(-1, 0, 9), new Vector3(1, 0, 9), new Vector3(0, 0, 11));
        Registry(host);
        var target = new Vector3(0, 0, 40);
        var p = cover.OccupyCoverPoint(target);
        // Both points at z 9 are about 31.0 from the target, while the one at z 11 is only 29
        // away.
        Assert.Equal(new Vector3(-1, 0, 9), p);            // two equally far: the earlier in hierarchy order
        Assert.True(cover.occupied);
        Assert.False(cover.GetComponentInChildren<MeshRenderer>()?.enabled ?? false);
    }
}
