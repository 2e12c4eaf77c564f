/*
 * Covers how the walker moves the body: falls, walls, walking and sprinting, jumps, ledges and
 * held breath. Each test spawns its own rig, places any blocks, holds keys or sets a walker field,
 * steps the host and compares positions, flags and hit points. The joystick test also calls the
 * stick's event handlers directly. Expected distances rest on the walking speed of 4.8 units a
 * second, and wall checks add the capsule radius because the body's position is its centre.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// The cost counts the whole drop, not the part beyond the threshold: 6 x 2 = 12 and 10 x 2 =
    /// 20, while 5.5 is still free.
    /// </summary>
    [Theory]
    [InlineData(6f, 12f)]
    [InlineData(5.5f, 0f)]
    [InlineData(10f, 20f)]
    public void FallsPastTheThresholdCostTwoPointsAUnit(float height, float damage)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(new Vector3(0f, height, 0f));
        // The height is tested along with the grounded flag, so a flag already set at the spawn
        // cannot end the wait before the fall.
        Assert.True(host.StepUntil(() => f.Walker.grounded && f.Body.transform.position.y < 0.01f, 5f));
        host.Step(2);
        Assert.Equal(100f - damage, f.Player.hitPoints, 3);
    }

    [Fact]
    public void WalkingIntoAWallStopsOutsideIt()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        // The block is centred on z = 4 and 0.3 thick, which puts its near face at 3.85. The 3.86
        // used below is that face plus 0.01 of tolerance.
        FootFixture.Block(new Vector3(0f, 1.5f, 4f), new Vector3(10f, 3f, 0.3f));
        host.Step(3);
        host.Hold(KeyCode.W);
        host.StepSeconds(3f);
        host.Release(KeyCode.W);
        host.Step(2);
        float z = f.Body.transform.position.z;
        // Three seconds at 4.8 would cover 14.4 units, so he has time to reach the wall; the lower
        // bound rules out passing by standing still.
        Assert.True(z > 2.5f, $"walked only to {z}");
        Assert.True(z + f.Walker.capsuleRadius <= 4f - 0.15f + 0.01f, $"inside the wall at {z}");
        // Sprinting into it with Shift does not push through either.
        host.Hold(KeyCode.LeftShift); host.Hold(KeyCode.W);
        host.StepSeconds(2f);
        Assert.True(f.Walker.sprintActive);
        host.Release(KeyCode.W); host.Release(KeyCode.LeftShift);
        Assert.True(f.Body.transform.position.z + f.Walker.capsuleRadius <= 3.86f);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(1f)]
    public void WWalksAndShiftSprints(float hitPoints)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.Step(3);
        // A player on his last hit point is still alive and runs like any other.
        f.Player.hitPoints = hitPoints;
        host.Hold(KeyCode.W);
        host.StepSeconds(1f);
        Assert.False(f.Walker.sprintActive);
        float walked = f.Body.transform.position.z;
        Assert.InRange(walked, 4.5f, 5.0f); // 0.8 x 6 units a second
        host.Hold(KeyCode.LeftShift);
        host.StepSeconds(1f);
        Assert.True(f.Walker.sprintActive);
        // More than 8 units in one second, against at most 5.0 for the walk, shows that the flag
        // changes the speed too.
        Assert.True(f.Body.transform.position.z - walked > 8f);
        host.Release(KeyCode.W); host.Release(KeyCode.LeftShift);
        host.Step(2);
        Assert.False(f.Walker.sprintActive);
        Assert.False(f.Walker.moving);
    }

    [Fact]
    public void AJumpLandsAndASecondWithinTheGuardIsRefused()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(0.5f);
        host.Hold(KeyCode.Space);
        host.Step(2);
        host.Release(KeyCode.Space);
        Assert.True(f.Walker.jumping);
        Assert.True(host.StepUntil(() => f.Body.transform.position.y > 1f, 1f));
        // Both flags must agree before the second press, or the refusal below could come from his
        // still being in the air.
        Assert.True(host.StepUntil(() => f.Walker.grounded && !f.Walker.jumping, 3f));
        host.Hold(KeyCode.Space);
        host.Step(2);
        Assert.False(f.Walker.jumping);
        // The jump's own landing is far below the height at which falls start to hurt.
        Assert.Equal(100f, f.Player.hitPoints);
    }
}

public class JoystickTests
{
    /// <summary>
    /// The handlers set the walker's flags at once, so the first checks need no frame between call
    /// and assertion. An axis of 0.8 is above the sprint mark and 0.3 below it.
    /// </summary>
    [Fact]
    public void TheOnScreenStickSprintsFromSevenTenthsButKeysDoNot()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var stick = new GameObject("JoystickHolder").AddComponent<JoystickEvent>();
        host.Step(3);
        var move = new MovingJoystick { joystickName = JoystickEvent.StickName, joystickAxis = new Vector2(0f, 0.8f) };
        stick.On_JoystickMove(move);
        Assert.True(f.Walker.sprintActive);
        stick.On_JoystickMoveEnd(move);
        Assert.False(f.Walker.sprintActive);
        Assert.False(f.Walker.moving);
        move.joystickAxis = new Vector2(0f, 0.3f);
        stick.On_JoystickMove(move);
        Assert.False(f.Walker.sprintActive);
        Assert.True(f.Walker.moving);
        // Full deflection would sprint if the name were not checked; a stick called anything but
        // StickName is passed over.
        stick.On_JoystickMove(new MovingJoystick { joystickName = "Other", joystickAxis = new Vector2(0f, 1f) });
        Assert.False(f.Walker.sprintActive);
        // With W held the keys walk; the stick they drive does not sprint.
        host.Hold(KeyCode.W);
        host.Step(1);
        // The same 0.8 that sprinted above must not do so now: a held movement key takes the
        // decision away from the stick.
        stick.On_JoystickMove(new MovingJoystick { joystickName = JoystickEvent.StickName, joystickAxis = new Vector2(0f, 0.8f) });
        host.Step(1);
        Assert.False(f.Walker.sprintActive);
        host.Release(KeyCode.W);
    }
}

public class StepTests
{
    [Fact]
    public void ALowLedgeIsSteppedOntoAndAHighOneStopsTheWalk()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        // The low ledge runs from z = 3 to 6 with its top at 0.25. The high one follows from 6 to
        // 8 with its top at 1, a rise of 0.75 from the ledge he stands on.
        FootFixture.Block(new Vector3(0f, 0.125f, 4.5f), new Vector3(4f, 0.25f, 3f));   // low ledge
        FootFixture.Block(new Vector3(0f, 0.5f, 7f), new Vector3(4f, 1f, 2f));          // high ledge
        host.Step(3);
        host.Hold(KeyCode.W);
        host.StepSeconds(0.75f);
        // 0.75 seconds at 4.8 a second is about 3.6, which puts him on the low ledge and short of
        // the high one.
        Assert.InRange(f.Body.transform.position.z, 3.1f, 4.9f);
        Assert.Equal(0.25f, f.Body.transform.position.y, 2);
        host.StepSeconds(2f);
        host.Release(KeyCode.W);
        host.Step(5);
        Assert.Equal(0.25f, f.Body.transform.position.y, 2);
        // The capsule's front edge, not its centre, has to stop at the high ledge's face at z = 6.
        Assert.True(f.Body.transform.position.z + f.Walker.capsuleRadius <= 6.01f);
        Assert.Equal(100f, f.Player.hitPoints);
    }
}

public class DrowningTests
{
    [Fact]
    public void HoldingBreathTooLongCostsSevenEveryOneAndThreeQuarterSeconds()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.Step(3);
        f.Walker.holdingBreath = true;
        // At 10.5 seconds he counts as drowning but has lost nothing yet; the first loss of 7
        // falls within the next 5 seconds.
        host.StepSeconds(10.5f);
        Assert.True(f.Walker.drowning);
        Assert.Equal(100f, f.Player.hitPoints);
        host.StepSeconds(5f);
        Assert.Equal(93f, f.Player.hitPoints);
        // Just over one interval of 1.75 seconds, so exactly one more loss fits: 93 - 7 = 86.
        host.StepSeconds(1.8f);
        Assert.Equal(86f, f.Player.hitPoints);
        f.Walker.holdingBreath = false;
        // Three seconds would hold at least one further loss, so an unchanged 86 shows that
        // breathing again stops them.
        host.StepSeconds(3f);
        Assert.False(f.Walker.drowning);
        Assert.Equal(86f, f.Player.hitPoints);
    }
}
