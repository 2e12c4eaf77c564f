using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The boss compound's locked wall: it holds the player back until the boss has run through its trigger, and says so when bumped.</summary>
public class MissionTriggerRunTests
{
    private const string LockedNotice = "Area locked. Clear the other location first.";

    /// <summary>The boss mission open and begun, with its route trigger and the wall beyond it.</summary>
    private sealed class Compound
    {
        public TestHost host = null!;
        public GameController gc = null!;
        public NextWaveTrigger trigger = null!;
        public GameObject wall = null!;
        private FPSPlayer player = null!;
        private FPSController look = null!;
        private float yaw, pitch;

        public static Compound Open(TestHost host)
        {
            var c = new Compound { host = host, gc = GroundMissionTable.Open(host, 23, out _, frames: 3) };
            c.trigger = GameObject.Find(NextWaveTrigger.ObjectName)!.GetComponent<NextWaveTrigger>()!;
            c.wall = c.trigger.blockade!;
            Assert.True(host.StepUntil(() => c.gc.missionBegun, 30f), "the mission never began");
            c.player = c.gc.player!.GetComponent<FPSPlayer>()!;
            c.look = c.gc.cam11!.GetComponent<FPSController>()!;
            (c.yaw, c.pitch) = c.look.AnglesFor(c.Along);
            return c;
        }

        public Vector3 Along => wall.transform.forward;
        public float Beyond() => Vector3.Dot(gc.player!.transform.position - wall.transform.position, Along);

        /// <summary>Puts the player on the trigger's side of the wall, <paramref name="away"/> metres short of it.</summary>
        public void StandBefore(float away)
        {
            gc.player!.transform.position = wall.transform.position - Along * away;
            host.Step(2, 0.02f);
        }

        /// <summary>Walks forward along the boss's way, facing the wall, for the given time.</summary>
        public void Push(float seconds)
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
    }

    [Fact]
    public void TheLockedWallHoldsThePlayerUntilTheBossHasRunThrough()
    {
        using var host = new TestHost();
        var c = Compound.Open(host);
        Assert.Equal(MissionProps.LockedAreaName, c.wall.name);
        Assert.NotNull(c.wall.GetComponent<BossBlockade>());

        // The player comes along the boss's way from the trigger's side and pushes into the wall.
        c.StandBefore(3f);
        c.Push(3f);
        Assert.True(c.Beyond() < 0f, "the player went through the locked wall");

        // The boss runs through the trigger: the way is open.
        GameObject.Find(NextWaveTrigger.BossColliderName)!.transform.position = c.trigger.transform.position;
        host.Step(3, 0.02f);
        Assert.True(c.trigger.bossHasPassed);
        Assert.False(c.wall.activeSelf);
        c.Push(3f);
        Assert.True(c.Beyond() > 1f, "the open way still held the player");
    }

    [Fact]
    public void WalkingIntoTheLockedWallSaysSoOnceAndAgainOnlyAfterFiveSeconds()
    {
        using var host = new TestHost();
        var c = Compound.Open(host);
        var notices = ObjectivesManager.Instance!.notices;
        int Said() => notices.Count(n => n.text == LockedNotice);
        Assert.Equal(0, Said());

        // Walking up to the wall and leaning on it: one notice, however long he pushes.
        c.StandBefore(3f);
        c.Push(1f);
        Assert.Equal(1, Said());
        float first = Time.time;
        c.Push(2f);
        Assert.Equal(1, Said());

        // Stepping back and bumping it again within the five seconds: still one.
        c.StandBefore(1.5f);
        c.Push(0.6f);
        Assert.True(Time.time - first < 5f);
        Assert.Equal(1, Said());

        // Once five seconds have passed, the next bump says it again.
        c.StandBefore(1.5f);
        host.StepUntil(() => Time.time - first > 5.2f, 5f);
        c.Push(0.6f);
        Assert.Equal(2, Said());
        Assert.True(c.Beyond() < 0f, "the player went through the locked wall");
    }
}
