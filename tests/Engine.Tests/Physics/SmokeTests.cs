/*
 * Drops a primitive sphere on a cube whose top is at height 0: with radius 0.5 it must rest near
 * 0.5, and a ray from above must find its collider.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void BallFallsAndRests()
    {
        using var host = new TestHost();
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.transform.localScale = new Vector3(20, 1, 20);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.transform.position = new Vector3(0, 5, 0);
        var rb = ball.AddComponent<Rigidbody>();
        host.StepSeconds(3);
        Assert.InRange(ball.transform.position.y, 0.45f, 0.55f);
        // Spelled out in full because plain Physics means this namespace here.
        Assert.True(Vanguard.Engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.down, out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.collider);
    }
}
