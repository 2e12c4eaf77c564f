/*
 * Checks that the player's eye rests at eye height above the body when he stands and trails it by
 * a small, bounded gap while he walks, measuring both against one anchor point.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class CameraFollowTests
{
    private static Vector3 Anchor(FootFixture f) => f.Body.transform.position + new Vector3(0f, f.Eye.GetComponent<CameraKick>()!.eyeHeight, 0f);

    [Fact]
    public void JustAfterTheLoadTheEyeSitsOnTheBody()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(new Vector3(3f, 0f, 4f));
        host.Step(5);
        Assert.True(Vector3.Distance(Anchor(f), f.Eye.transform.position) < 1e-4f);
    }

    [Fact]
    public void WalkingTheEyeTrailsTheBodyALittleAndCatchesUpWhenHeStops()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        host.Hold(KeyCode.W);
        host.StepSeconds(1.5f);
        var kick = f.Eye.GetComponent<CameraKick>()!;
        Assert.Equal(kick.camSmoothSpeed, kick.lerpSpeedAmt, 4);
        // The gap points from the eye to the anchor, so its dot product with the heading is
        // positive only when the eye is behind; sideways and vertical offsets drop out.
        var lag = Anchor(f) - f.Eye.transform.position;
        var heading = f.Body.transform.forward;
        // Behind him along the way he walks, by a fraction of a stride.
        float behind = Vector3.Dot(lag, heading);
        Assert.InRange(behind, 0.02f, 0.6f);
        host.Release(KeyCode.W);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(Anchor(f), f.Eye.transform.position) < 0.01f);
    }
}
