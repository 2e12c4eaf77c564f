using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The boss compound's locked wall: it holds the player back until the boss has run through its trigger.</summary>
public class MissionTriggerRunTests
{
    [Fact]
    public void TheLockedWallHoldsThePlayerUntilTheBossHasRunThrough()
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, 23, out _, frames: 3);
        var trigger = GameObject.Find(NextWaveTrigger.ObjectName)!.GetComponent<NextWaveTrigger>()!;
        var wall = trigger.blockade!;
        Assert.Equal(MissionProps.LockedAreaName, wall.name);
        Assert.NotNull(wall.GetComponent<BossBlockade>());
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f), "the mission never began");
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        var look = gc.cam11!.GetComponent<FPSController>()!;
        var along = wall.transform.forward;
        var (yaw, pitch) = look.AnglesFor(along);
        float Beyond() => Vector3.Dot(gc.player.transform.position - wall.transform.position, along);

        void Push(float seconds)
        {
            host.Hold(KeyCode.W);
            for (int i = 0; i < seconds * 50; i++)
            {
                player.hitPoints = player.maximumHitPoints;
                look.rotationX = look.rotationXtemp = yaw;
                look.rotationY = look.rotationYtemp = pitch;
                host.Step(1, 0.02f);
            }
            host.Release(KeyCode.W);
        }

        // The player comes along the boss's way from the trigger's side and pushes into the wall.
        gc.player.transform.position = wall.transform.position - along * 3f;
        Push(3f);
        Assert.True(Beyond() < 0f, "the player went through the locked wall");

        // The boss runs through the trigger: the way is open.
        GameObject.Find(NextWaveTrigger.BossColliderName)!.transform.position = trigger.transform.position;
        host.Step(3, 0.02f);
        Assert.True(trigger.bossHasPassed);
        Assert.False(wall.activeSelf);
        Push(3f);
        Assert.True(Beyond() > 1f, "the open way still held the player");
    }
}
