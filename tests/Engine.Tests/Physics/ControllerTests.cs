/*
 * Drives CharacterControllers against walls, steps, slopes, triggers and one another, and checks
 * where they end up and what they report. Move takes the displacement for one call and acts at
 * once, while SimpleMove takes a speed and adds gravity itself. Most tests repeat a move and a
 * host step per frame, scaling by Time.deltaTime, and 60 frames make a second. A walker's position
 * is at its feet, so its head is at y plus its height. Limits are written as the wall's face minus
 * the radius, with 1E-3 allowed for overlap.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

public class ControllerTests
{
    [Fact]
    public void PushedIntoACornerForManyFramesItStaysOutside()
    {
        using var host = new TestHost();
        Build.Ground();
        // Walls meeting at x = 5, z = 5 (inner faces).
        Build.Box(new Vector3(5.5f, 1.5f, 0), new Vector3(1, 3, 12), 10, "east");
        Build.Box(new Vector3(0, 1.5f, 5.5f), new Vector3(12, 3, 1), 10, "north");
        var cc = Build.Walker(new Vector3(0, 0.05f, 0), 0.4f, 1.8f);
        for (int i = 0; i < 600; i++)
        {
            // Hard into the corner, fast, with gravity.
            cc.Move(new Vector3(1, -0.2f, 1) * (12f * Time.deltaTime));
            host.Step();
            var p = cc.transform.position;
            // Checked in every frame, because a walker that slips into a wall and is pushed back
            // later would pass a check at the end. The faces are at 5 and the radius is 0.4, so
            // the centre may reach 4.6.
            Assert.True(p.x <= 5f - 0.4f + 1E-3f && p.z <= 5f - 0.4f + 1E-3f, $"frame {i}: inside a wall at {p}");
        }
        var end = cc.transform.position;
        Assert.True(end.x > 4.5f && end.z > 4.5f, $"stopped short at {end}");
        Assert.True(cc.isGrounded);
        // Below is set in the same flags, since the move also presses down, so the side bit is
        // masked out rather than compared whole.
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void SlidesAlongAWallAndReportsTheHit()
    {
        using var host = new TestHost();
        Build.Ground();
        var wall = Build.Box(new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1), 10, "wall");
        var cc = Build.Walker(new Vector3(0, 0.05f, 0));
        var log = cc.gameObject.AddComponent<Recorder>();
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(1, 0, 1) * (4f * Time.deltaTime)); host.Step(); }
        var p = cc.transform.position;
        // The wall is 1 m thick around z = 3, so its near face is at 2.5 and the centre stops at
        // about 2.1. The range allows 0.03 for the gap a controller keeps.
        Assert.InRange(p.z, 2.5f - 0.4f - 0.03f, 2.5f - 0.4f + 1E-3f);
        Assert.True(p.x > 3f, $"did not slide: {p}");
        // The log may also hold hits on the ground, so the first one on the wall is picked out.
        var hit = log.hits.First(h => h.collider == wall);
        Assert.True((hit.normal - Vector3.back).magnitude < 1E-3f, $"normal {hit.normal}");
        Assert.Same(cc, hit.controller);
        Assert.Same(wall.gameObject, hit.gameObject);
    }

    [Theory]
    [InlineData(0.25f, 0.4f, true)]     // lower than the radius: ridden over
    [InlineData(0.28f, 0.2f, true)]     // higher than the radius: stepped up
    [InlineData(0.6f, 0.4f, false)]
    public void ClimbsStepsUpToItsStepOffset(float stepHeight, float radius, bool climbs)
    {
        using var host = new TestHost();
        Build.Ground();
        // Centred at half its height, the box has its top at stepHeight, and its front face is at
        // z = 2. The walker asks for 6 m in 120 frames, so one that climbs gets past z = 3 and one
        // that is blocked stays near 2 - radius.
        Build.Box(new Vector3(0, stepHeight * 0.5f, 4), new Vector3(6, stepHeight, 4), 0, "step");
        var cc = Build.Walker(new Vector3(0, 0.05f, 0), radius);
        cc.stepOffset = 0.3f;
        // The push down of 0.1 a frame keeps the walker on the floor, or on the step once it is
        // up, so that isGrounded holds after the last move.
        for (int i = 0; i < 120; i++) { cc.Move(new Vector3(0, -0.1f, 3f * Time.deltaTime)); host.Step(); }
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.z > 3f, $"did not climb: {p}");
            Assert.InRange(p.y, stepHeight - 0.01f, stepHeight + 0.05f);
        }
        else Assert.True(p.z < 2f - radius + 0.01f, $"climbed a wall: {p}");
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesUpToItsSlopeLimit(float angle, bool climbs)
    {
        using var host = new TestHost();
        Build.Ground();
        var ramp = Build.Box(Vector3.zero, new Vector3(6, 0.5f, 20), 0, "ramp");
        // Tilted up along +Z, its lower end near z = 2.
        ramp.transform.rotation = Quaternion.Euler(-angle, 0, 0);
        // The offset is the way from the lower edge of the ramp's top face to its centre. Turning
        // it with the ramp puts that edge at (0, 0, 2), level with the ground, at any angle, so
        // there is no lip to climb first.
        ramp.transform.position = new Vector3(0, 0, 2) + ramp.transform.rotation * new Vector3(0, -0.25f, 10);
        var cc = Build.Walker(new Vector3(0, 0.05f, 0));
        cc.slopeLimit = 45f;
        // 180 frames at 3 m/s ask for 9 m, 2 of them before the ramp. At 25 degrees the remaining
        // 7 m raise the walker by more than 2 m.
        for (int i = 0; i < 180; i++) { cc.Move(new Vector3(0, -9.81f * Time.deltaTime * 0.5f, 3f * Time.deltaTime)); host.Step(); }
        var p = cc.transform.position;
        if (climbs) Assert.True(p.y > 2f, $"did not climb: {p}");
        else Assert.True(p.y < 1f, $"climbed too steep a slope: {p}");
    }

    [Fact]
    public void FlagsTellFloorCeilingAndSides()
    {
        using var host = new TestHost();
        Build.Ground();
        Build.Box(new Vector3(0, 2.5f, 0), new Vector3(4, 0.5f, 4), 0, "ceiling");
        var cc = Build.Walker(new Vector3(0, 0.2f, 0));
        // No host step is needed between these moves, as flags, isGrounded and position are up to
        // date when Move returns. The flags are compared whole, so a stray side hit fails too.
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0, -1f, 0)));
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.y, 0f, 0.03f);
        Assert.Equal(CollisionFlags.Above, cc.Move(new Vector3(0, 2f, 0)));
        Assert.False(cc.isGrounded);
        // The ceiling's underside is at 2.25. The head stops just short of it, which leaves the
        // feet near 0.45, so the sideways move that follows touches nothing.
        Assert.InRange(cc.transform.position.y + 1.8f, 2.2f, 2.25f);
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0.5f, 0, 0)));
    }

    [Fact]
    public void SimpleMoveFallsWithGravityAndReportsVelocity()
    {
        using var host = new TestHost();
        Build.Ground();
        var cc = Build.Walker(new Vector3(0, 3f, 0));
        bool grounded = false;
        // The upward 5 has to be ignored: the walker falls 3 m and ends on the ground. Sideways, 2
        // m/s for 120 frames of 1/60 s gives x = 4.
        for (int i = 0; i < 120; i++) { grounded = cc.SimpleMove(new Vector3(2, 5, 0)); host.Step(); }
        Assert.True(grounded);
        Assert.InRange(cc.transform.position.y, 0f, 0.03f);
        Assert.InRange(cc.transform.position.x, 3.8f, 4.1f);
        Assert.Equal(2f, cc.velocity.x, 2);
    }

    [Fact]
    public void LeftInsideAWallItPushesItselfOutAndBodiesLandOnIt()
    {
        using var host = new TestHost();
        Build.Ground();
        Build.Box(new Vector3(1, 1.5f, 0), new Vector3(1, 3, 4), 0, "wall");   // face at x = 0.5
        var cc = Build.Walker(new Vector3(0.3f, 0.05f, 0), 0.4f);
        // The walker reaches x = 0.7, which is 0.2 past the wall's face. A tiny move, and one
        // towards the wall at that, must be enough to bring the centre back to 0.1 or less.
        cc.Move(new Vector3(0.001f, 0, 0));
        Assert.True(cc.transform.position.x <= 0.5f - 0.4f + 1E-3f, $"still inside at {cc.transform.position}");
        // A rigid body dropped on its head stops there.
        var ball = Build.Ball(new Vector3(cc.transform.position.x, 4f, 0), 0.2f);
        host.StepSeconds(2f);
        Assert.InRange(ball.position.y, 1.95f, 2.1f);
    }

    [Fact]
    public void ControllersBlockEachOtherAndIgnoreTriggers()
    {
        using var host = new TestHost();
        Build.Ground();
        var zone = Build.Box(new Vector3(0, 1, 2), new Vector3(2, 2, 1), 0, "zone");
        zone.isTrigger = true;
        var a = Build.Walker(new Vector3(0, 0.05f, 0));
        var b = Build.Walker(new Vector3(0, 0.05f, 5));
        for (int i = 0; i < 120; i++) { a.Move(new Vector3(0, -0.05f, 3f * Time.deltaTime)); host.Step(); }
        // The walker has gone through the trigger at z 1.5 to 2.5 and is stopped by the other one,
        // two radii short of 5.
        Assert.InRange(a.transform.position.z, 5f - 0.8f - 0.03f, 5f - 0.8f + 1E-3f);
        // An exact match: being run into must not shift a controller, and without a Move of its
        // own it does not even sink the 0.05 to the ground.
        Assert.Equal(new Vector3(0, 0.05f, 5), b.transform.position);
    }
}
