using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

public class CharacterJointTests
{
    // A limb: a 1 m box hanging down from its joint at the top, joined to a fixed torso.
    private static (Rigidbody torso, Rigidbody limb, CharacterJoint joint) Limb(Vector3 at)
    {
        var torso = new GameObject("Torso");
        torso.transform.position = at;
        var trb = torso.AddComponent<Rigidbody>();
        trb.isKinematic = true;
        torso.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var limbGo = new GameObject("Limb");
        limbGo.transform.SetParent(torso.transform, false);
        limbGo.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var box = limbGo.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(0.15f, 1f, 0.15f);
        var rb = limbGo.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.useGravity = false;
        var j = limbGo.AddComponent<CharacterJoint>();
        j.connectedBody = trb;
        j.axis = Vector3.down;
        j.swingAxis = Vector3.forward;
        j.lowTwistLimit = new SoftJointLimit(-20f);
        j.highTwistLimit = new SoftJointLimit(30f);
        j.swing1Limit = new SoftJointLimit(40f);
        j.swing2Limit = new SoftJointLimit(25f);
        return (trb, rb, j);
    }

    private static void AssertWithin(CharacterJoint j, float slack = 5f)
    {
        var (t, s1, s2) = j.CurrentAngles();
        Assert.InRange(t, j.lowTwistLimit.limit - slack, j.highTwistLimit.limit + slack);
        // Inside the ellipse of the two swing limits (with the slack on both).
        float e = MathF.Pow(s1 / (j.swing1Limit.limit + slack), 2f) + MathF.Pow(s2 / (j.swing2Limit.limit + slack), 2f);
        Assert.True(e <= 1f, $"swing {s1:0.0}, {s2:0.0} outside its limits");
    }

    [Theory]
    [InlineData(0f, 0f, 8f)]     // swung forward, along the first swing axis
    [InlineData(8f, 0f, 0f)]     // swung sideways, across it
    [InlineData(0f, -8f, 0f)]    // twisted about the limb
    [InlineData(0f, 8f, 0f)]
    public void ASwungOrTwistedLimbStopsAtItsLimits(float x, float y, float z)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (_, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        host.Step(2);
        limb.AddRelativeTorque(new Vector3(x, y, z) * (y != 0f ? 0.3f : 3f), ForceMode.Impulse);
        var hinge = j.transform.parent!.position + new Vector3(0f, -0.3f, 0f);
        float most = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            AssertWithin(j);
            var (t, s1, s2) = j.CurrentAngles();
            most = MathF.Max(most, MathF.Max(MathF.Abs(t), MathF.Max(MathF.Abs(s1), MathF.Abs(s2))));
            Assert.True((j.transform.position - hinge).magnitude < 0.05f, "the joint point holds");
            Assert.True(float.IsFinite(j.transform.position.y));
        }
        Assert.True(most > 15f, $"the push moved the limb only {most:0.0} degrees");
    }

    // Slammed into its stops far harder than the solver holds in a step: projected, it ends on them.
    [Theory]
    [InlineData(0f, 0f, 40f)]
    [InlineData(40f, 0f, 0f)]
    [InlineData(25f, 0f, 25f)]
    [InlineData(0f, -4f, 0f)]
    [InlineData(0f, 4f, 0f)]
    public void AProjectedLimbSlammedIntoItsStopsGoesNoFartherThanThem(float x, float y, float z)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (_, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        j.enableProjection = true;
        j.projectionAngle = 0f;
        host.Step(2);
        limb.AddRelativeTorque(new Vector3(x, y, z), ForceMode.Impulse);
        var hinge = j.transform.parent!.position + new Vector3(0f, -0.3f, 0f);
        float most = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            AssertWithin(j, 1f);
            var (t, s1, s2) = j.CurrentAngles();
            most = MathF.Max(most, MathF.Max(MathF.Abs(t), MathF.Max(MathF.Abs(s1), MathF.Abs(s2))));
            Assert.True((j.transform.position - hinge).magnitude < 0.05f, "the joint point holds");
        }
        Assert.True(most > 15f, $"the push moved the limb only {most:0.0} degrees");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AHardTwistReachesItsOwnLimitAndNoFarther(float way)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (_, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        host.Step(2);
        float lo = 0f, hi = 0f;
        for (int i = 0; i < 120; i++)
        {
            limb.AddRelativeTorque(new Vector3(0f, way * 0.4f, 0f), ForceMode.Impulse);
            host.Step();
            var (t, _, _) = j.CurrentAngles();
            lo = MathF.Min(lo, t); hi = MathF.Max(hi, t);
        }
        // The limb's axis points down: a turn about its +y is a negative twist.
        if (way < 0f) Assert.True(hi > j.highTwistLimit.limit - 5f && hi < j.highTwistLimit.limit + 5f && lo > j.lowTwistLimit.limit - 5f, $"twist {lo:0.0}..{hi:0.0}");
        else Assert.True(lo < j.lowTwistLimit.limit + 5f && lo > j.lowTwistLimit.limit - 5f && hi < j.highTwistLimit.limit + 5f, $"twist {lo:0.0}..{hi:0.0}");
    }

    [Theory]
    [InlineData(-15f, 0f)]   // animated twisted away from rest
    [InlineData(0f, 30f)]    // animated swung away from rest
    public void AJointMadeLateCountsFromItsRestPose(float twist, float swing)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (_, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        limb.isKinematic = true;
        host.Step(2);
        Assert.False(j.isMade, "two bodies moved by hand need no joint");
        limb.transform.localRotation = Quaternion.Euler(0f, twist, 0f) * Quaternion.Euler(swing, 0f, 0f);
        host.Step();
        var a0 = j.CurrentAngles();
        limb.isKinematic = false;
        host.Step();
        Assert.True(j.isMade);
        var a1 = j.CurrentAngles();
        host.Step(5);
        var a2 = j.CurrentAngles();
        // Let go inside its limits, it stays where it was posed.
        Assert.True(MathF.Abs(a1.twist - a0.twist) < 2f && MathF.Abs(a2.twist - a0.twist) < 2f, $"{a0} {a1} {a2}");
        float lo = 0f, hi = 0f;
        foreach (float way in new[] { 1f, -1f })
            for (int i = 0; i < 120; i++)
            {
                if (i == 0) limb.angularVelocity = Vector3.zero;
                limb.AddRelativeTorque(new Vector3(0f, way * 0.12f, 0f), ForceMode.Impulse);
                host.Step();
                AssertWithin(j, 7f);   // driven hard against the limits, the soft stop gives a little
                var (t, _, _) = j.CurrentAngles();
                lo = MathF.Min(lo, t); hi = MathF.Max(hi, t);
            }
        Assert.True(hi > j.highTwistLimit.limit - 5f && lo < j.lowTwistLimit.limit + 5f, $"twist {lo:0.0}..{hi:0.0}");
    }

    [Fact]
    public void DestroyingEitherBodyTakesTheJointAwayAndTheOtherFallsFree()
    {
        using var host = new TestHost();
        var (torso, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        torso.isKinematic = false;
        torso.useGravity = false;
        limb.useGravity = true;
        host.Step(5);
        Assert.True(j.isMade);
        EngineObject.Destroy(torso.GetComponent<BoxCollider>());
        EngineObject.Destroy(torso);
        host.StepSeconds(0.1f);
        Assert.False(j.isMade);
        float y = limb.transform.position.y;
        host.StepSeconds(0.5f);
        Assert.True(limb.transform.position.y < y - 0.5f, "the limb falls once nothing holds it");
    }

    [Fact]
    public void ACopiedFigureJoinsItsOwnBodies()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (torso, _, _) = Limb(new Vector3(0f, 3f, 0f));
        var template = torso.gameObject;
        var copy = EngineObject.Instantiate(template, new Vector3(5f, 3f, 0f), Quaternion.identity);
        EngineObject.Destroy(template);
        host.Step(2);
        var j = copy.GetComponentInChildren<CharacterJoint>()!;
        Assert.Same(copy.GetComponent<Rigidbody>(), j.connectedBody);
        var limb = j.GetComponent<Rigidbody>()!;
        limb.AddRelativeTorque(new Vector3(0f, 0f, 3f * 8f), ForceMode.Impulse);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            AssertWithin(j);
            Assert.True((j.transform.position - new Vector3(5f, 2.7f, 0f)).magnitude < 0.05f);
        }
    }

    // A limb with another hanging from its end (a forearm below an upper arm), both swung hard
    // into the upper one's stops: turned back onto them, the upper takes the lower with it, so
    // the elbow stays shut (left behind, the lower is dragged back through whatever it lies on).
    [Theory]
    [InlineData(0f, 1f)]     // forward, along the first swing axis
    [InlineData(1f, 0f)]     // sideways, across it
    [InlineData(0.7f, 0.7f)]
    public void AProjectedLimbTakesTheLimbBelowItWithIt(float x, float z)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (_, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        j.enableProjection = true;
        j.projectionAngle = 0f;
        var lower = new GameObject("Lower");
        lower.transform.SetParent(limb.transform, false);
        lower.transform.localPosition = new Vector3(0f, -1f, 0f);
        var box = lower.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.4f, 0f);
        box.size = new Vector3(0.12f, 0.8f, 0.12f);
        var lrb = lower.AddComponent<Rigidbody>();
        lrb.mass = 2f;
        lrb.useGravity = false;
        var elbow = lower.AddComponent<CharacterJoint>();
        elbow.connectedBody = limb;
        elbow.axis = Vector3.down;
        elbow.swingAxis = Vector3.forward;
        elbow.lowTwistLimit = new SoftJointLimit(-10f);
        elbow.highTwistLimit = new SoftJointLimit(10f);
        elbow.swing1Limit = new SoftJointLimit(10f);
        elbow.swing2Limit = new SoftJointLimit(10f);
        host.Step(2);
        // Both swung as one about the shoulder, hard into the upper one's stops.
        var w = new Vector3(x, 0f, z).normalized * 3f;
        var shoulder = j.transform.position;
        foreach (var rb in new[] { limb, lrb })
        {
            rb.angularVelocity = w;
            rb.velocity = Vector3.Cross(w, rb.worldCenterOfMass - shoulder);
        }
        float worst = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            worst = MathF.Max(worst, (lower.transform.position - limb.transform.TransformPoint(new Vector3(0f, -1f, 0f))).magnitude);
        }
        Assert.True(worst < 0.06f, $"the elbow opened by {worst:0.000} m");
    }

    [Fact]
    public void NestedFreeBodiesFallTogetherWithoutTearing()
    {
        using var host = new TestHost();
        var (torso, limb, j) = Limb(new Vector3(0f, 3f, 0f));
        torso.isKinematic = false;
        torso.mass = 10f;
        limb.useGravity = true;
        limb.AddRelativeTorque(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            var joint = torso.transform.TransformPoint(new Vector3(0f, -0.3f, 0f));
            Assert.True((j.transform.position - joint).magnitude < 0.08f, $"the limb tore off its parent: {(j.transform.position - joint).magnitude:0.00} m");
        }
        Assert.True(torso.transform.position.y < 2.5f);
    }
}

public class NestedBodySleepTests
{
    // A torso and a limb under it, both loose and joined, dropped flat on the ground and put to
    // sleep once they lie. The torso's write each step carries the limb's transform; that carry
    // must not count as a move by hand, or the limb is woken at once and wakes the torso with it.
    // Still asleep a while later, they are woken by a crate dropped on them.
    [Fact]
    public void AJoinedBodyNestedUnderAnotherStaysAsleepWithItUntilSomethingFallsOnThem()
    {
        using var host = new TestHost();
        Build.Ground();
        var torso = new GameObject("Torso");
        torso.transform.position = new Vector3(0f, 0.3f, 0f);
        torso.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.4f);
        var trb = torso.AddComponent<Rigidbody>();
        trb.mass = 10f;
        var limb = new GameObject("Limb");
        limb.transform.SetParent(torso.transform, false);
        limb.transform.localPosition = new Vector3(0.3f, 0f, 0f);
        var box = limb.AddComponent<BoxCollider>();
        box.center = new Vector3(0.35f, 0f, 0f);
        box.size = new Vector3(0.7f, 0.15f, 0.15f);
        var lrb = limb.AddComponent<Rigidbody>();
        lrb.mass = 3f;
        var j = limb.AddComponent<CharacterJoint>();
        j.connectedBody = trb;
        j.axis = Vector3.right;
        j.swingAxis = Vector3.forward;
        j.lowTwistLimit = new SoftJointLimit(-20f);
        j.highTwistLimit = new SoftJointLimit(20f);
        j.swing1Limit = new SoftJointLimit(30f);
        j.swing2Limit = new SoftJointLimit(30f);
        host.StepSeconds(1f);
        trb.Sleep();
        Assert.True(trb.IsSleeping() && lrb.IsSleeping(), "the joined limb sleeps with the torso");
        var at = limb.transform.position;
        host.StepSeconds(1f);
        Assert.True(trb.IsSleeping() && lrb.IsSleeping(), $"torso asleep {trb.IsSleeping()}, limb asleep {lrb.IsSleeping()}");
        Assert.Equal(at, limb.transform.position);
        var crate = Build.Crate(new Vector3(0f, 1.5f, 0f));
        host.StepSeconds(1f);
        Assert.False(trb.IsSleeping(), "a crate falling on the torso wakes it");
        Assert.True(crate.position.y > 0.4f, "the crate lands on the torso");
    }
}
