/*
 * Tests the bazooka soldier's launcher, from the impulse and spread of a shot to the rocket's
 * contact, its lifetime and the loaded tip on the weapon. Range sets up the player at the origin
 * and the shooter on the +Z axis facing the shot. The ballistic tests let the host step twice,
 * disable the brain and call FireBazooka themselves, then wait for lastRocket, because the rocket
 * appears some time after the call. The tip tests leave the brain running and follow its own
 * burst.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

public class BazookaTests
{
    /// <summary>Stands in for the rocket's blast: counts the detonations it is asked for.</summary>
    private sealed class BlastProbe : Behaviour
    {
        public int detonations;
        public void ExplodeBazooka() => detonations++;
    }

    /// <summary>
    /// The accuracy is set before the first frame is stepped. The player's body transform is handed
    /// back because the tests aim at it.
    /// </summary>
    private static (EnemyAINew ai, BazookaFire launcher, Transform player) Range(float accuracy, float at = 20f)
    {
        var player = CoverRange.Player(Vector3.zero);
        var ai = CoverRange.Soldier(new Vector3(0, 0, at), "Enemy/Bazooka");
        var launcher = ai.GetComponent<BazookaFire>()!;
        launcher.accuracy = accuracy;
        return (ai, launcher, player.Body.transform);
    }

    /// <summary>
    /// The frame times lie on both sides of the 0.02 s physics step: 1/144 is about 0.007 s and
    /// 1/20 is 0.05 s. An impulse scaled by frame time would come out 2.5 times too large at 1/20.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 100f)]
    [InlineData(1f / 20f, 100f)]
    [InlineData(1f / 144f, 100f)]
    [InlineData(1f / 20f, 40f)]
    public void TheLaunchImpulseIsOnePhysicsStepOfTheForceWhateverTheFrameTime(float frame, float accuracy)
    {
        using var host = new TestHost();
        var (ai, launcher, player) = Range(accuracy);
        host.Step(2, frame);
        ai.enabled = false;                           // the launcher alone
        var muzzle = ai.GetComponent<NPCAttack>()!.shootPointObject!;
        launcher.FireBazooka(player.position, muzzle, 0.25f);
        Assert.True(host.StepUntil(() => launcher.lastRocket != null, 1f, frame));
        host.Step(1, frame);
        var body = launcher.lastRocket!.GetComponent<Rigidbody>()!;
        // A force applied for one 0.02 s step changes the velocity by direction * 0.02 * force /
        // mass. With force 1000 and mass 2, for instance, that is 10 m/s per unit of direction.
        var expected = launcher.direction * 0.02f * launcher.force / body.mass;
        Assert.Equal(expected.x, body.velocity.x, 2);
        Assert.Equal(expected.y, body.velocity.y, 2);
        Assert.Equal(expected.z, body.velocity.z, 2);
        // Aimed at the player's feet (plus the sideways spread) from the shoot point.
        Assert.Equal(player.position.z - muzzle.position.z, launcher.direction.z, 3);
    }

    [Fact]
    public void ARocketDetonatesOnceOnItsFirstContactEvenAcrossTwoColliders()
    {
        using var host = new TestHost();
        var (ai, launcher, player) = Range(100f);
        // The probe goes on the loaded rocket before the shot, and the launched one is later found
        // carrying a probe of its own.
        launcher.rocket!.AddComponent<BlastProbe>();
        // The walls are 0.5 m thick, so they fill z 9.75 to 10.25 and 10.05 to 10.55. The 0.2 m
        // overlap lets the rocket meet both at nearly the same moment.
        foreach (var z in new[] { 10f, 10.3f })
        {
            var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            wall.name = "Wall";
            wall.layer = 10;
            wall.transform.position = new Vector3(0, 1.5f, z);
            wall.transform.localScale = new Vector3(6f, 3f, 0.5f);
        }
        host.Step(2);
        ai.enabled = false;
        launcher.FireBazooka(player.position + new Vector3(0, 1f, 0), ai.GetComponent<NPCAttack>()!.shootPointObject!, 0.25f);
        Assert.True(host.StepUntil(() => launcher.lastRocket != null, 1f));
        var rocket = launcher.lastRocket!;
        Assert.True(host.StepUntil(() => rocket.GetComponent<BazookaTrigger>()!.triggered, 2f));
        // Half a second more gives a second contact time to raise the count above one.
        host.StepSeconds(0.5f);
        Assert.Equal(1, rocket.GetComponent<BlastProbe>()!.detonations);
        Assert.True(host.Logged("COLLIDED WITH :Wall"));
        Assert.True(rocket.transform.position.z > 9f);              // it stops where it struck
    }

    [Fact]
    public void ARocketThatMeetsNothingIsGoneFiveSecondsAfterLaunch()
    {
        using var host = new TestHost();
        var (ai, launcher, player) = Range(100f);
        host.Step(2);
        ai.enabled = false;
        // Aimed 60 m up and beyond the shooter, away from the player, so nothing is in the way.
        launcher.FireBazooka(new Vector3(0, 60, 40), ai.GetComponent<NPCAttack>()!.shootPointObject!, 0.25f);
        Assert.True(host.StepUntil(() => launcher.lastRocket != null, 1f));
        var rocket = launcher.lastRocket!;
        // The two waits end 4.9 s and 5.1 s after the rocket was seen, one on each side of the
        // five-second life. A destroyed engine object compares equal to null although the local
        // variable still refers to it.
        host.StepSeconds(4.9f);
        Assert.True(rocket != null);
        host.StepSeconds(0.2f);
        Assert.True(rocket == null);
    }

    [Theory]
    [InlineData(100f, 0f)]          // true fire
    [InlineData(50f, 3.2f)]         // four player widths (0.8 each) across: ± w
    [InlineData(0f, 160f)]          // nothing to divide by: the widest band, still finite
    [InlineData(-20f, 160f)]
    public void TheSpreadLiesAlongTheWorldXAxisWithinItsBand(float accuracy, float band)
    {
        using var host = new TestHost();
        var (ai, launcher, _) = Range(accuracy);
        host.Step(2);
        // The offset is random, so many draws are checked against the band; the extra 0.001
        // absorbs float rounding.
        for (int i = 0; i < 200; i++)
        {
            float offset = launcher.DrawSpread();
            Assert.True(float.IsFinite(offset));
            Assert.InRange(offset, -band - 1e-3f, band + 1e-3f);
        }
        if (band > 0f) Assert.Equal(band, launcher.inAccuracyFactor, 3);
        ai.targetPlayer = false;
        Assert.Equal(0f, launcher.DrawSpread());   // only the player gets a spread
    }

    [Fact]
    public void TheLoadedRocketLeavesTheLauncherForTheBurstAndComesBack()
    {
        using var host = new TestHost();
        var (ai, launcher, _) = Range(100f);
        var tip = ai.bazookaTip!;
        // Each wait goes on from the frame where the last one ended, so together they prove the
        // order: shoot state, tip hidden, rocket out, tip shown again.
        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Shoot, 2f));
        Assert.True(host.StepUntil(() => !tip.activeSelf, 2f));
        Assert.True(ai.inShoot);
        Assert.True(host.StepUntil(() => launcher.lastRocket != null, 1f));
        Assert.True(host.StepUntil(() => tip.activeSelf, 2f));
        Assert.False(ai.inShoot);
    }

    [Fact]
    public void ARiflemanNeverTouchesALauncherTip()
    {
        using var host = new TestHost();
        CoverRange.Player(Vector3.zero);
        var ai = CoverRange.Soldier(new Vector3(0, 0, 20));
        var tip = new GameObject("Tip");
        // The tip starts hidden, so code that showed it again after a burst would be caught at the
        // end.
        tip.SetActive(false);
        ai.bazookaTip = tip;
        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Shoot, 2f));
        Assert.True(host.StepUntil(() => ai.inShoot, 2f));
        Assert.True(host.StepUntil(() => !ai.inShoot, 2f));
        // The burst is already over; this second catches a tip that is switched on late.
        host.StepSeconds(1f);
        Assert.False(tip.activeSelf);
    }
}
