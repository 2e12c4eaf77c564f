/*
 * Checks that head bob eases to the amounts and speed of the current pose and comes to rest when
 * the player stops. The tests hold keys on a spawned rig, then read the amounts from Ironsights,
 * the waves from VerticalBob and HorizontalBob, and the view's turn from CameraKick.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class HeadBobTests
{
    public enum Pose { Walk, Sprint, Zoom }

    public static TheoryData<Pose, float, float, float, float> PoseTargets => new()
    {
        // pose, sideways, up-down, pitch, speed of the up-down wave
        { Pose.Walk, 0.11f, 0.075f, 0.0175f, 12f },
        { Pose.Sprint, 0.135f, 0.16f, 0.12f, 19f },
        { Pose.Zoom, 0.016f, 0.0075f, 0.001f, 8f },
    };

    [Theory]
    [MemberData(nameof(PoseTargets))]
    public void EachPoseEasesTheBobToItsOwnAmountsAndSpeed(Pose pose, float sideways, float upDown, float pitch, float speed)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        // The spawned rig gets time to settle before any key is held.
        host.StepSeconds(2.5f);
        var sights = f.Body.GetComponent<Ironsights>()!;
        if (pose == Pose.Sprint) host.Hold(KeyCode.LeftShift);
        if (pose == Pose.Zoom) host.Hold(KeyCode.Mouse1);
        host.Hold(KeyCode.W);
        // The amounts approach their targets gradually; read too soon, they would still lie
        // between two poses and miss the three-decimal check.
        host.StepSeconds(1.5f);
        Assert.Equal(sideways, sights.GBamt, 3);
        Assert.Equal(upDown, sights.HBamt, 3);
        Assert.Equal(pitch, sights.HPamt, 3);
        var vertical = f.Body.GetComponent<VerticalBob>()!;
        var horizontal = f.Body.GetComponent<HorizontalBob>()!;
        Assert.Equal(speed, vertical.bobSpeed, 3);
        // Sideways the wave runs at half speed, 6 against 12 when walking, so the view dips twice
        // for each full sway.
        Assert.Equal(speed / 2f, horizontal.bobSpeed, 3);
        Assert.NotEqual(0f, horizontal.waveslice);
        Assert.Equal(1f, sights.bobDir);
        // The wide running view comes only with the sprint.
        Assert.Equal(pose == Pose.Sprint ? 85f : pose == Pose.Walk ? 75f : f.Gun.zoomFOV, sights.nextFov, 1);
    }

    [Fact]
    public void StandingStillTheWaveRestsAtZeroAndTheViewCarriesNoBobTurn()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        host.Hold(KeyCode.W);
        host.StepSeconds(1f);
        host.Release(KeyCode.W);
        host.StepSeconds(1f);
        var sights = f.Body.GetComponent<Ironsights>()!;
        Assert.Equal(0f, f.Body.GetComponent<HorizontalBob>()!.waveslice);
        // The direction is 1 while walking and turns to -1 at rest.
        Assert.Equal(-1f, sights.bobDir);
        Assert.Equal(Vector3.zero, f.Eye.GetComponent<CameraKick>()!.bobAngles);
    }
}
