/*
 * Runs rigid bodies, joints and wheels through simulated time and checks where they end up and how
 * fast they move. Each test opens a TestHost, builds bodies, applies forces or sets joint and
 * wheel properties, then advances with host.Step, host.StepSeconds or a direct Physics.Simulate.
 * Forces must be given before the step that uses them, while impulses and velocity changes can be
 * read back at once. Tests that need exact motion set Physics.gravity to zero or switch gravity
 * off on the body. Settled results are checked by ranges wide enough for solver error, and values
 * that follow from a formula by equality.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

public class RigidbodyTests
{
    [Fact]
    public void GrenadeBouncesThenSettles()
    {
        using var host = new TestHost();
        Build.Ground();
        var grenade = Build.Ball(new Vector3(0, 3, 0), 0.1f, 0.4f);
        grenade.GetComponent<SphereCollider>()!.material.bounciness = 0.6f;
        grenade.drag = 0.2f;
        grenade.angularDrag = 2f;
        grenade.velocity = new Vector3(2, 0, 0);
        float maxUp = 0f;
        bool landed = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            // The flag stays set once the ball has come near the ground, so maxUp records only
            // rebound speeds from then on. The final checks need both halves: a real bounce
            // upward, and later rest at a height of about the radius, 0.1.
            if (grenade.position.y < 0.2f) landed = true;
            if (landed) maxUp = MathF.Max(maxUp, grenade.velocity.y);
        }
        Assert.True(maxUp > 2f, $"bounced up at {maxUp}");
        Assert.InRange(grenade.position.y, 0.08f, 0.12f);
        Assert.True(grenade.velocity.magnitude < 0.1f, $"still moving at {grenade.velocity}");
        Assert.True(grenade.position.x > 1f);
    }

    [Fact]
    public void ExplosionPushesNearerBodiesHarderAndLifts()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        // The crates' nearest faces are 1.5, 4.5, 7.5 and 11.5 from the blast, so with radius 10
        // the shares are 0.85, 0.55, 0.25 and nothing. Distance is measured to the surface from
        // the true centre; the lift of 3 lowers the centre only for the direction, which is why
        // even crates level with the blast are thrown upward.
        var near = Build.Crate(new Vector3(2, 0, 0));
        var middle = Build.Crate(new Vector3(0, 0, 5));
        var far = Build.Crate(new Vector3(-8, 0, 0));
        var outside = Build.Crate(new Vector3(0, 0, -12));
        foreach (var rb in new[] { near, middle, far, outside })
            rb.AddExplosionForce(50f, Vector3.zero, 10f, 3f, ForceMode.Impulse);
        // Read before any step: an impulse changes the velocity at once, so nothing else has acted
        // on the crates yet.
        float vn = near.velocity.magnitude, vm = middle.velocity.magnitude, vf = far.velocity.magnitude;
        Assert.True(vn > vm && vm > vf && vf > 0f, $"{vn} {vm} {vf}");
        Assert.Equal(Vector3.zero, outside.velocity);
        // Nearest point of the near crate is 1.5 away: 50 * (1 - 0.15) along the direction from the lowered centre.
        Assert.Equal(42.5f, vn, 1);
        Assert.True(near.velocity.x > 0f && near.velocity.y > 0f);
        Assert.True(far.velocity.x < 0f);
        host.Step(10);
        Assert.True(near.position.x > 2.5f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, true)]
    [InlineData(ForceMode.VelocityChange, 4f, true)]
    [InlineData(ForceMode.Force, 0.04f, false)]
    [InlineData(ForceMode.Acceleration, 0.08f, false)]
    public void ForceModesChangeVelocityByMassAndTime(ForceMode mode, float expected, bool immediate)
    {
        using var host = new TestHost();
        // The crate has mass 2 and the force is 4, which gives the rows: 4 / 2 = 2 for Impulse, 4
        // for VelocityChange, 4 / 2 * 0.02 = 0.04 for Force and 4 * 0.02 = 0.08 for Acceleration.
        // Gravity is off so that only the force counts.
        var rb = Build.Crate(Vector3.zero, 1f, 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        if (immediate) Assert.Equal(expected, rb.velocity.x, 4);
        // Simulate is called directly to fix the step at 0.02, on which the last two rows depend.
        // For the immediate modes the same value must hold after it, so the impulse is not applied
        // a second time.
        Physics.Simulate(0.02f);
        Assert.Equal(expected, rb.velocity.x, 4);
    }

    [Fact]
    public void TorquesForcesAtPointsAndFrozenAxes()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var a = Build.Crate(Vector3.zero);
        // The push along z acts 1 unit out on x, so the torque is (0, -1, 0). A unit cube of mass
        // 1 has an inertia of 1/6, giving about 6 radians a second; the sign is left open by the
        // check.
        a.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, a.velocity.z, 3);
        Assert.True(MathF.Abs(a.angularVelocity.y) > 1f);        // pushed at the side: it spins about Y
        var b = Build.Crate(new Vector3(5, 0, 0));
        // Of the velocity change (3, 0, 3) only the z part may act, taking the crate about 1.5
        // along in half a second, and the torque must do nothing at all.
        b.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        b.AddForce(new Vector3(3, 0, 3), ForceMode.VelocityChange);
        b.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.Equal(5f, b.position.x, 3);
        Assert.True(b.position.z > 1f);
        Assert.Equal(Quaternion.identity, b.rotation);
        var c = Build.Crate(new Vector3(10, 0, 0));
        c.AddRelativeTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        // VelocityChange takes the 2 as an angular speed. Divided by the cube's inertia of 1/6 it
        // would be 12.
        Assert.Equal(2f, c.angularVelocity.y, 3);
        host.StepSeconds(0.5f);
        Assert.InRange(c.rotation.eulerAngles.y, 50f, 65f);   // about a radian, with a little drag
    }

    [Fact]
    public void DragSlowsAndSleepingStops()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var rb = Build.Crate(Vector3.zero);
        rb.drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        host.StepSeconds(1f);
        // A drag of 1 for one second leaves about 10 / e = 3.7; the range allows for how the steps
        // approximate that decay.
        Assert.InRange(rb.velocity.x, 3f, 4.2f);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        var at = rb.position;
        host.StepSeconds(0.5f);
        Assert.True(rb.IsSleeping());
        // Compared without tolerance: a sleeping body must not creep at all, though time goes on.
        Assert.Equal(at, rb.position);
        rb.WakeUp();
        rb.velocity = Vector3.one;
        host.StepSeconds(0.5f);
        Assert.False(rb.IsSleeping());
        // From speed 1 with drag 1, half a second covers about 1 - exp(-0.5) = 0.39, well over the
        // 0.2 asked for.
        Assert.True(rb.position.x > at.x + 0.2f);
    }

    [Fact]
    public void KinematicMoveTargetsPushDynamicBodiesAndTransformsFollow()
    {
        using var host = new TestHost();
        Build.Ground();
        var pusher = Build.Crate(new Vector3(0, 0.5f, 0));
        pusher.isKinematic = true;
        var crate = Build.Crate(new Vector3(1.5f, 0.5f, 0));
        host.Step(10);
        for (int i = 0; i < 100; i++)
        {
            // MovePosition only sets a target, which the next Simulate carries out, so the two
            // must alternate. Steps of 0.04 in 0.02 seconds make the pusher travel at 2 units a
            // second, and the last target is 99 * 0.04 = 3.96. Its front face then stands at 4.46,
            // so a crate left at 1.5 or passed through would fail the check.
            pusher.MovePosition(new Vector3(i * 0.04f, 0.5f, 0));
            Physics.Simulate(0.02f);
        }
        Assert.Equal(3.96f, pusher.transform.position.x, 3);
        Assert.True(crate.position.x > 4.3f, $"crate at {crate.position}");
        // Moving a dynamic body's transform by hand teleports it.
        crate.transform.position = new Vector3(0, 5, 10);
        Physics.Simulate(0.02f);
        // Only z is compared, because the crate has already begun to fall from its new height
        // during the step.
        Assert.InRange(crate.position.z, 9.99f, 10.01f);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 5), Vector3.forward, out var hit, 10f));
        Assert.Same(crate, hit.rigidbody);
    }

    [Fact]
    public void AddingAndRemovingARigidBodyRehomesItsColliders()
    {
        using var host = new TestHost();
        Build.Ground();
        var box = Build.Box(new Vector3(0, 3, 0), Vector3.one, 0, "box");
        host.Step(10);
        // Without a body the box is fixed scenery: it hangs at height 3 while time passes.
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(3f, box.transform.position.y, 3);
        // The collider is older than the body here, so adding the body has to take it over. In 0.3
        // seconds a free fall covers about 0.44, enough to bring the box below 2.8.
        var rb = box.gameObject.AddComponent<Rigidbody>();
        Assert.Same(rb, box.attachedRigidbody);
        host.StepSeconds(0.3f);
        Assert.True(box.transform.position.y < 2.8f);
        EngineObject.DestroyImmediate(rb);
        // With the body gone the collider must stay in the world as a fixed one, holding the
        // height it had reached and not the one it was built at.
        Assert.Null(box.attachedRigidbody);
        float held = box.transform.position.y;
        host.StepSeconds(0.3f);
        Assert.Equal(held, box.transform.position.y, 3);
        // Switched off and on again with the body going first: one collider, falling again.
        var again = box.gameObject.AddComponent<Rigidbody>();
        box.gameObject.SetActive(false);
        // The ray may well meet the ground, so a hit alone is no failure; only a hit on the
        // switched-off box is.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Vector3.down, out var hit) && hit.collider == box);
        box.gameObject.SetActive(true);
        Assert.Single(Physics.RaycastAll(new Vector3(0, 10, 0), Vector3.down, 20f), h => h.collider == box);
        host.StepSeconds(2f);
        Assert.InRange(again.position.y, 0.45f, 0.55f);

        var bodyFirst = new GameObject("bodyFirst");
        bodyFirst.transform.position = new Vector3(5, 3, 0);
        var rb2 = bodyFirst.AddComponent<Rigidbody>();
        var col2 = bodyFirst.AddComponent<BoxCollider>();
        for (int i = 0; i < 3; i++) { bodyFirst.SetActive(false); bodyFirst.SetActive(true); }
        // Here the body is added before the collider, the opposite order from the box above. Each
        // cycle must take the collider out of the world's list and put it back once, since a
        // leftover entry would raise the count above 1.
        Assert.Equal(1, PhysicsWorld.Active!.colliders.Count(c => c == col2));
        Assert.Same(rb2, col2.attachedRigidbody);
        host.StepSeconds(2f);
        Assert.InRange(rb2.position.y, 0.45f, 0.55f);
    }

    /// <summary>A door 1 wide and 2 high hung on its left edge at (0, 1, 0), turning about the vertical between the limits.</summary>
    private static (Rigidbody door, HingeJoint hinge) Door(float min, float max)
    {
        var door = Build.Crate(new Vector3(0.5f, 1, 0));
        door.transform.localScale = new Vector3(1, 2, 0.1f);
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        // The anchor is in the door's own space: half its width to the left of the centre at x =
        // 0.5, which puts the hinge line at world x = 0.
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.up;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = min, max = max };
        return (door, hinge);
    }

    [Fact]
    public void HingeKeepsItsAxisAndLimitsAndItsMotorTurnsIt()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (door, hinge) = Door(-30f, 30f);
        // The push lands on the free edge, 1 unit from the hinge, so it turns the door and also
        // tugs at the joint. Position and tilt are checked after each step, because a joint that
        // gives way and recovers would look right at the end.
        door.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(1, 1, 0), ForceMode.Impulse);
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            widest = MathF.Max(widest, MathF.Abs(hinge.angle));
            Vector3 edge = door.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
            Assert.True((edge - new Vector3(0, 1, 0)).magnitude < 0.05f, $"hinge edge drifted to {edge}");
            Assert.True(MathF.Abs(door.transform.up.y) > 0.99f);
        }
        // It swings to its limits and off them again, never past them.
        Assert.InRange(widest, 28f, 33f);

        // The limits have to go first, or the door would stop at 30 degrees and its speed could
        // not hold at the motor's 90 degrees a second.
        hinge.useLimits = false;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        host.StepSeconds(1f);
        Assert.InRange(MathF.Abs(hinge.velocity), 80f, 100f);
    }

    // Slammed hard each way (unprojected, 10 degrees past its stop), a projected hinge ends on its stops.
    [Theory]
    [InlineData(12f)]
    [InlineData(-12f)]
    [InlineData(16f)]
    [InlineData(-16f)]
    public void AProjectedHingeSlammedIntoItsStopGoesNoFartherThanIt(float push)
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        // The stops are uneven, at -30 and 20, and the pushes come in both signs, so mixing up the
        // two limits or their signs shows.
        var (door, hinge) = Door(-30f, 20f);
        hinge.stopMargin = 6f;
        hinge.enableProjection = true;
        host.Step();
        door.AddForceAtPosition(new Vector3(0, 0, push), new Vector3(1, 1, 0), ForceMode.Impulse);
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.InRange(hinge.angle, hinge.limits.min - 1f, hinge.limits.max + 1f);
            widest = MathF.Max(widest, MathF.Abs(hinge.angle));
            // Struck this hard, the hinge's line gives a few centimetres at first.
            Vector3 edge = door.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
            Assert.True((edge - new Vector3(0, 1, 0)).magnitude < 0.08f, $"hinge edge drifted to {edge}");
        }
        // Guards against an empty pass: a door that hardly moved would stay within its stops too.
        // 15 lies below both stops, so either direction can reach it.
        Assert.True(widest > 15f, $"the push turned it only {widest:0.0} degrees");
    }

    [Fact]
    public void AHingeGivenItsRestBeforeItIsMadeCountsItsAngleAndLimitsFromThatRest()
    {
        using var host = new TestHost();
        Physics.gravity = Vector3.zero;
        var (door, hinge) = Door(-10f, 10f);
        door.isKinematic = true;
        // Stores the present pose as the zero of the angle. Taken after the swing, zero would be
        // the turned pose, and the door would stay near 50 degrees without breaking its limits.
        hinge.TakeRestFromPose();
        // Swung 50 degrees about the hinge's line before the joint is made, then let go.
        door.transform.RotateAround(new Vector3(0, 1, 0), Vector3.up, 50f);
        door.isKinematic = false;
        host.Step(2);
        Assert.InRange(MathF.Abs(hinge.angle), 35f, 55f);
        host.StepSeconds(1.5f);
        // The stop is 10 degrees from the rest, not from where it was made: it is pushed back to it.
        Assert.InRange(MathF.Abs(hinge.angle), 0f, 14f);
        // Read from the transform as well, so the hinge's own angle is not the only witness that
        // the door came back.
        float yaw = Mathf.DeltaAngle(0f, door.transform.eulerAngles.y);
        Assert.InRange(MathF.Abs(yaw), 0f, 14f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeavyBodyOnAHingeKeepsItsAxisUnderGravity(bool toAnotherBody)
    {
        using var host = new TestHost();
        var ground = Build.Crate(new Vector3(0, -0.5f, 0));
        ground.isKinematic = true;
        ground.transform.localScale = new Vector3(40, 1, 40);
        var hull = Build.Crate(new Vector3(0, 0.5f, 0));
        hull.mass = 8000f;
        hull.transform.localScale = new Vector3(3, 1, 6);
        // An 800 kg turret whose centre of mass lies off the hinge: gravity tries to tip it over.
        var turret = new GameObject("turret");
        turret.transform.position = new Vector3(0, 2.5f, 0);
        var rb = turret.AddComponent<Rigidbody>();
        rb.mass = 800f;
        var box = turret.AddComponent<BoxCollider>();
        // The turret's box ends at 2.2 and the hull's top is at 1, so nothing but the hinge holds
        // it up. With the mass 0.6 off the axis, gravity tips with about 800 * 9.81 * 0.6 = 4700
        // newton metres. Without a connected body the hinge holds to the world instead of the
        // hull.
        box.center = new Vector3(0, 0, -0.6f);
        box.size = new Vector3(2, 0.6f, 2.4f);
        var hinge = turret.AddComponent<HingeJoint>();
        hinge.axis = Vector3.up;
        if (toAnotherBody) hinge.connectedBody = hull;
        host.StepSeconds(2f);
        Assert.True(Vector3.Angle(turret.transform.up, Vector3.up) < 2f, $"tipped to {turret.transform.eulerAngles}");
        // It still turns freely about its axis.
        rb.AddRelativeTorque(new Vector3(0, 2000f, 0), ForceMode.Impulse);
        host.StepSeconds(0.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(turret.transform.eulerAngles.y, 0f)) > 5f);
        Assert.True(Vector3.Angle(turret.transform.up, Vector3.up) < 2f);
    }

    [Fact]
    public void WheelsDriveABoxHullForwardAndSteeringTurnsIt()
    {
        using var host = new TestHost();
        Build.Ground(200f);
        var hull = new GameObject("hull");
        hull.transform.position = new Vector3(0, 0.9f, 0);
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.6f, 4f);
        var rb = hull.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        var wheels = new List<WheelCollider>();
        // The order matters below: entries 0 and 1 are the front wheels, which steer, and 2 and 3
        // the rear ones.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new GameObject("wheel");
            w.transform.SetParent(hull.transform, false);
            w.transform.localPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wheels.Add(wc);
        }
        host.StepSeconds(1f);
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        Assert.True(wheels[0].GetGroundHit(out var ground));
        // A quarter of the weight is 1200 * 9.81 / 4, about 2940 newtons. The range is wide
        // because the suspension may still be settling.
        Assert.InRange(ground.force, 1200f, 4500f);
        Assert.InRange(hull.transform.position.y, 0.5f, 1.0f);

        foreach (var w in wheels) w.motorTorque = 400f;
        host.StepSeconds(3f);
        var afterDrive = hull.transform.position;
        Assert.True(afterDrive.z > 5f, $"hull at {afterDrive}");
        Assert.True(MathF.Abs(afterDrive.x) < 0.5f);
        Assert.True(wheels[2].rpm > 50f);
        float yawBefore = hull.transform.eulerAngles.y;

        wheels[0].steerAngle = 25f;
        wheels[1].steerAngle = 25f;
        host.StepSeconds(2f);
        // DeltaAngle gives the signed shorter way round, so a heading that crosses from 359 to 1
        // degrees counts as 2 and not as -358.
        float turned = Mathf.DeltaAngle(yawBefore, hull.transform.eulerAngles.y);
        Assert.True(turned > 20f, $"turned {turned}");
        Assert.True(hull.transform.position.x > afterDrive.x + 0.5f);   // a right turn
        Assert.True(hull.transform.up.y > 0.9f);

        // The drive torque stays on through the turn, so it has to be cleared here or it would
        // work against the brakes.
        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = 3000f; w.steerAngle = 0f; }
        host.StepSeconds(5f);
        Assert.True(rb.velocity.magnitude < 0.3f, $"still at {rb.velocity}");
        wheels[0].GetWorldPose(out var pose, out _);
        // A wheel standing on the ground has its centre about one radius up, 0.35.
        Assert.InRange(pose.y, 0.3f, 0.45f);
    }
}
