/*
 * Launches tracers in a test host and then reads trail time and velocity from the pooled objects.
 * One test empties the pool and waits for it to refill. The other lets a frame meter settle first,
 * because speed and trail length follow the measured rate.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

public class TracerTests
{
    [Fact]
    public void PoolOfTwentyServesShotsAndRecyclesThemAfterASecondAndAHalf()
    {
        using var host = new TestHost();
        var pool = new GameObject("Tracers").AddComponent<BulletTrailManager>();
        host.Step();
        // No step runs between the launches, so no tracer can return to the pool before the last
        // shot asks for one.
        for (int i = 0; i < 21; i++) pool.LaunchTracer(Vector3.zero, new Vector3(0, 0, 30));
        Assert.All(pool.bulletTrailsPool, t => Assert.True(t.activeSelf));
        Assert.Null(pool.GetBulletFromPool());                  // the 21st shot went without a tracer

        host.StepSeconds(1.6f);
        Assert.All(pool.bulletTrailsPool, t => Assert.False(t.activeSelf));
        var trail = pool.bulletTrailsPool[0].GetComponent<TrailRenderer>()!;
        Assert.True(trail.time < 0f);                            // parked with no trail
        pool.LaunchTracer(Vector3.zero, new Vector3(0, 0, 30));
        Assert.Equal(0.025f, trail.time, 4);                     // positive again at the next launch
        var v = pool.bulletTrailsPool[0].GetComponent<Rigidbody>()!.velocity;
        Assert.InRange(v.y, 3.5f, 4f);                           // (d + (u, 0.7..0.8, 0)) * 5
        Assert.Equal(150f, v.z, 2);
    }

    [Fact]
    public void BelowFortyFramesATracerFliesSlowerWithAOneFrameTrail()
    {
        using var host = new TestHost();
        var meter = new GameObject("Fps").AddComponent<HUDFPS>();
        var pool = new GameObject("Tracers").AddComponent<BulletTrailManager>();
        host.Step(200, 1f / 20f);
        Assert.InRange(meter.fps, 19f, 21f);
        pool.LaunchTracer(Vector3.zero, new Vector3(0, 0, 10));
        var t = pool.bulletTrailsPool.First(b => b.activeSelf);
        Assert.Equal(1f / meter.fps, t.GetComponent<TrailRenderer>()!.time, 3);
        // At 20 frames this is 10 * 20 * 0.125 = 25, half of the 50 that the factor 5 above would
        // give. At 40 frames the two agree.
        Assert.Equal(10f * meter.fps * 0.125f, t.GetComponent<Rigidbody>()!.velocity.z, 1);
    }
}
