/*
 * Checks the rotation and hierarchy maths of Quaternion and Transform against values worked out by
 * hand. Rotations are mostly compared by the angle between them or by where they send the forward
 * vector, since different Euler triples can describe one rotation. The Transform tests build small
 * parent and child trees and read positions back in world and local space. No host is opened, so
 * nothing here depends on frames being stepped.
 */
using Vanguard.Engine;

namespace Vanguard.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance bounds the whole vector and not
    /// each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]      // yaw 90 turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]     // pitch 90 looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerTurnsForwardInLeftHandedSpace(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z) * Vector3.forward);

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 270f, -45f)]
    [InlineData(45f, 0f, 359f)]
    public void EulerReadsBackInZeroTo360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        foreach (var a in new[] { e.x, e.y, e.z }) Assert.InRange(a, 0f, 360f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.05f);
        // The inputs must come back as the same triple after wrapping, not merely as an equal
        // rotation: (-30, 270, -45) reads as (330, 270, 315).
        Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), e, 0.05f);
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand in C#, so 360 is added and the remainder
    /// taken again: -30 gives 330, while 270 becomes 630 and then 270.
    /// </summary>
    private static float Wrap(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Quaternion.Euler(30f, 40f, 50f);
        // The rightmost factor acts on a vector first, so this product turns by Z, then X, then Y.
        var manual = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(30f, Vector3.right) * Quaternion.AngleAxis(50f, Vector3.forward);
        Assert.True(Quaternion.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void ParentedTransformsComposeAndInvert()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale first, then rotation, then translation: (0,0,1) doubles to (0,0,2), yaw 90 makes
        // it (2,0,0), and adding (1,2,3) gives (3,2,3).
        Near(new Vector3(3, 2, 3), child.position);
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        child.position = new Vector3(1, 2, 7);
        // The inverse runs backwards: (1,2,7) less (1,2,3) is (0,0,4), undoing the yaw gives
        // (-4,0,0), and halving gives (-2,0,0).
        Near(new Vector3(-2, 0, 0), child.localPosition);

        // worldPositionStays keeps the world pose across a reparent.
        var other = new GameObject("o").transform;
        other.position = new Vector3(-5, 0, 0);
        var before = child.position;
        child.SetParent(other, true);
        Near(before, child.position);
        // Moving to a new parent must also take the child off the old parent's list.
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void LookRotationAndRotateTowardsAndSlerp()
    {
        var q = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Near(new Vector3(1, 0, 1).normalized, q * Vector3.forward);
        Assert.Equal(45f, q.eulerAngles.y, 2);
        var step = Quaternion.RotateTowards(Quaternion.identity, Quaternion.Euler(0, 90, 0), 30f);
        // The third argument is the largest step in degrees, so 30 of the 90 are covered.
        Assert.Equal(30f, step.eulerAngles.y, 2);
        var half = Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, half.eulerAngles.y, 2);
    }

    [Fact]
    public void ChildOrderIsKeptAndFindWalksPaths()
    {
        var root = new GameObject("root").transform;
        foreach (var n in new[] { "b", "a", "c" }) new GameObject(n).transform.SetParent(root);
        Assert.Equal(new[] { "b", "a", "c" }, root.Select(t => t.name));
        // Moving c to the front leaves b and a behind it in their old order.
        root.GetChild(2).SetAsFirstSibling();
        Assert.Equal("c", root.GetChild(0).name);
        new GameObject("deep").transform.SetParent(root.Find("a"));
        Assert.Equal("deep", root.Find("a/deep")!.name);
        // A path whose last piece is missing gives null rather than the nearest match.
        Assert.Null(root.Find("a/none"));
    }
}

public class QuaternionAngleTests
{
    /// <summary>
    /// Small angles are the hard case: at 0.05 degrees the cosine of the half angle is within 1e-7
    /// of 1, where a float has almost no steps left, so a plain arccosine would miss the second
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179f)]
    public void AngleBetweenRotationsIsExactAtEverySize(float degrees)
        => Assert.Equal(degrees, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0f, degrees, 0f)), 2);
}
