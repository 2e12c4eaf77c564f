/*
 * Runs EnemyAINew soldiers against a player and checks their states, poses, timing, target choice,
 * grenades and death. CoverRange builds the scene in a fixed order: the player, then any crate
 * with its cover point, then the registry, and the soldier last. A test then changes the soldier's
 * public fields to set up its case and steps the host until the state machine reaches the expected
 * state. Most waits have a time limit in seconds, so a soldier who gets stuck fails the assertion
 * instead of hanging the run.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

/// <summary>A cover soldier, from the mission's own template, against the player rig on a flat field.</summary>
internal static class CoverRange
{
    public static FootFixture Player(Vector3 at) => FootFixture.Spawn(at);

    /// <summary>
    /// Spawns an active soldier facing -Z, towards a player at the origin. The ranges and times are
    /// written after activation, so they replace the template's values and the tests can rely on
    /// known numbers. A test that needs others changes them on the returned object.
    /// </summary>
    public static EnemyAINew Soldier(Vector3 at, string template = "Enemy/Cover", float shootRange = 40f)
    {
        EnemyTemplates.Register();
        var go = Templates.Instantiate(template, at, Quaternion.Euler(0f, 180f, 0f))!;
        go.SetActive(true);
        var ai = go.GetComponent<EnemyAINew>()!;
        ai.shootRange = shootRange;
        ai.attackRange = 60f;
        ai.listenRange = 30f;
        // Equal limits make each burst last exactly 0.5 s, which the series and grenade tests use
        // in their sums.
        ai.shootDurationMin = ai.shootDurationMax = 0.5f;
        ai.coverTime = 1f;
        ai.minCoverPercentage = 10f;
        ai.runSpeed = 5f;
        // A steady hand: every shot of a burst lands on the player's body.
        if (go.GetComponentInChildren<NPCAttack>() is { } gun) gun.accuracy = 100f;
        return ai;
    }

    /// <summary>A crate on the sight layer with a cover point on its far side, the way the scenes place them.</summary>
    public static CoverParent CrateWithCover(Vector3 crate, Vector3 coverPoint)
    {
        LocationKit.Prop("crate", crate, 0f, Color.gray);
        var holder = new GameObject("CoverSpot").transform;
        holder.position = coverPoint;
        var point = new GameObject("CoverPoint") { tag = "coverPoint" };
        // With world position not kept, the point sits at the holder's origin, which is the
        // requested coverPoint. Each point gets a holder of its own, as in the mission scenes.
        point.transform.SetParent(holder, false);
        return point.AddComponent<CoverParent>();
    }

    /// <summary>
    /// Create the cover points before calling this, as the tests here do.
    /// </summary>
    public static CoverPointsManager Registry() => new GameObject("CoverPointsManager").AddComponent<CoverPointsManager>();
}

public class CoverSoldierTests
{
    [Fact]
    public void SoldierRunsBehindCoverCrouchesThenFiresFromItAtThePlayer()
    {
        using var host = new TestHost();
        var player = CoverRange.Player(new Vector3(0, 0, 0));
        var cover = CoverRange.CrateWithCover(new Vector3(2, 0, 20), new Vector3(2, 0, 21.8f));
        CoverRange.Registry();
        // He starts about 31.0 from the player, outside his range of 28, while the cover is about
        // 21.9 away from the player and so within it.
        var ai = CoverRange.Soldier(new Vector3(8, 0, 30), shootRange: 28f);   // beyond its range: it looks for cover
        float health = player.Player.hitPoints;

        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.CoverMove, 3f));
        Assert.Same(cover, ai.coverPoint);
        Assert.True(cover.occupied);
        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Cover, 8f));
        Assert.True(Vector3.Distance(ai.transform.position, cover.transform.position) <= 1f);
        // The pose is read some frames after the state changes, to give the animation time to
        // follow.
        host.Step(15);
        Assert.Equal("hide", ai.GetComponent<PoseRig>()!.currentPose);     // crouched behind the crate

        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.CoverShoot, 3f));
        Assert.True(host.StepUntil(() => ai.inShoot, 1f));
        host.Step(12);
        Assert.Equal("fire", ai.GetComponent<PoseRig>()!.currentPose);     // risen over it to shoot
        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Cover, 3f));
        // The health was read before the soldier moved, so this shows that shots fired from cover
        // reach the player.
        Assert.True(player.Player.hitPoints < health);
    }

    [Fact]
    public void TwoFightersNeverHoldOneCoverPoint()
    {
        using var host = new TestHost();
        CoverRange.Player(new Vector3(0, 0, 0));
        var cover = CoverRange.CrateWithCover(new Vector3(1, 0, 20), new Vector3(1, 0, 21.8f));
        CoverRange.Registry();
        // Both start about 30.1 from the player with a range of 28, so both want cover and compete
        // for the single point.
        var first = CoverRange.Soldier(new Vector3(-3, 0, 30), shootRange: 28f);
        var second = CoverRange.Soldier(new Vector3(3, 0, 30), shootRange: 28f);

        Assert.True(host.StepUntil(() => first.aiState != EnemyAINew.EnemyState.Idle && second.aiState != EnemyAINew.EnemyState.Idle, 3f));
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            // Checked after every step and not just at the end, so that even one frame of shared
            // ownership fails.
            Assert.False(first.coverPoint == cover && second.coverPoint == cover);
        }
        // If the first soldier does not hold the cover, the second is taken as the holder, and the
        // next assertions prove that guess.
        var holder = first.coverPoint == cover ? first : second;
        var other = holder == first ? second : first;
        Assert.Same(cover, holder.coverPoint);
        Assert.Null(other.coverPoint);

        // The holder's death frees the cover for the next one.
        holder.DieStats();
        // No step is taken after the death, so the cover has to be released within DieStats
        // itself.
        Assert.False(cover.occupied);
        Assert.Null(holder.coverPoint);
    }

    [Theory]
    [InlineData(1, 3, new[] { 1, 2 })]     // up to one below the maximum, never the maximum
    [InlineData(2, 2, new[] { 2 })]        // an empty range gives the minimum
    [InlineData(3, 1, new[] { 3 })]        // an inverted range from the presets too, without throwing
    [InlineData(0, 0, new[] { 0 })]
    public void BurstsInOneSeriesFromCoverStayInsideThePresets(int min, int max, int[] allowed)
    {
        using var host = new TestHost();
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(EnemyAINew.BurstCount(min, max));
        // Comparing whole sets fails on a count outside the allowed values and also on an allowed
        // one that never turns up; 400 draws make a chance miss practically impossible.
        Assert.Equal(allowed.OrderBy(x => x), seen.OrderBy(x => x));
    }

    /// <summary>
    /// With bursts of 0.5 s, limits 1 and 3 give one or two bursts, hence 0.5 to 1.0 s. The
    /// inverted pair 3 and 1 falls back to three bursts, hence 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0.5f, 1.0f)]
    [InlineData(3, 1, 1.5f, 1.5f)]
    [InlineData(2, 2, 1.0f, 1.0f)]
    public void ASeriesFromCoverLastsItsBurstCountTimesTheBurstLength(int min, int max, float shortest, float longest)
    {
        using var host = new TestHost();
        CoverRange.Player(new Vector3(0, 0, 0));
        var ai = CoverRange.Soldier(new Vector3(0, 0, 20));
        ai.minBurstsInCover = min;
        ai.maxBurstsInCover = max;
        host.Step(2);
        ai.aiState = EnemyAINew.EnemyState.CoverShoot;
        // The state is forced and his own spot serves as the cover position, so the series can
        // begin without a cover point in the scene or a run to it.
        ai.coverPosition = ai.transform.position;

        var lengths = new List<float>();
        for (int series = 0; series < 6; series++)
        {
            Assert.True(host.StepUntil(() => ai.inShoot, 2f));
            float began = Time.time;
            Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Cover, 3f));
            lengths.Add(Time.time - began);
            // Puts him straight back to shooting, so the next series does not depend on how long
            // he would stay hidden.
            ai.aiState = EnemyAINew.EnemyState.CoverShoot;
        }
        // Start and end are noticed only on frame boundaries, so the measured length may be off by
        // about a frame either way.
        const float frame = TestHost.DefaultFrame * 1.5f;
        Assert.All(lengths, l => Assert.InRange(l, shortest - frame, longest + frame));
    }

    [Fact]
    public void StaticShooterTakesThePoseOfItsKindAndNeverLeavesItsPost()
    {
        using var host = new TestHost();
        CoverRange.Player(new Vector3(0, 0, 0));
        var ai = CoverRange.Soldier(new Vector3(0, 0, 60));
        ai.isStaticEnemy = true;
        ai.staticEnemyType = EnemyAINew.StaticType.lyingShooter;
        // Called once the static flag and the type are both set, since the pose to use depends on
        // them.
        ai.ChangeAnimatorController();
        var start = ai.transform.position;
        host.StepSeconds(3f);
        Assert.Equal(EnemyAINew.EnemyState.Idle, ai.aiState);       // 60 away: beyond the shoot range
        Assert.Equal("prone", ai.GetComponent<PoseRig>()!.currentPose);
        ai.transform.position = new Vector3(0, 0, 25);
        // The test itself has just moved him to 25 away, within his range of 40, so the post he
        // must keep is measured anew.
        start = ai.transform.position;
        Assert.True(host.StepUntil(() => ai.aiState == EnemyAINew.EnemyState.Shoot, 2f));
        Assert.True(host.StepUntil(() => ai.inShoot, 2f));
        host.Step(12);
        Assert.Equal("proneFire", ai.GetComponent<PoseRig>()!.currentPose);
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(start, ai.transform.position) < 0.01f);
    }

    [Fact]
    public void DeathCountsTheKillAndShowsTheDeadPose()
    {
        using var host = new TestHost();
        CoverRange.Player(new Vector3(0, 0, 0));
        // The counter object has to exist before the soldier dies, or there would be nothing to
        // record the kill.
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var ai = CoverRange.Soldier(new Vector3(0, 0, 20));
        host.Step(2);
        ai.hitHeadShotCount = 3;
        ai.hitBodyShotCount = 1;
        ai.GetComponent<CharacterDamage>()!.ApplyDamage(1000f);   // the killing body hit counts too: 3 head against 2
        host.StepSeconds(0.5f);
        Assert.True(ai.dead);
        Assert.Equal(1, stats.killsCurrentLevel);
        Assert.Equal(1, stats.headKillsCurrentLevel);
        // Taken half a second after the death, so the last assertion checks that the body then
        // stays at rest, not that it fell on the spot.
        var at = ai.transform.position;
        host.StepSeconds(0.5f);
        Assert.Equal("dead", ai.GetComponent<PoseRig>()!.currentPose);
        Assert.True(ai.GetComponent<NPCAttack>()!.doneShooting);
        Assert.Equal(GameController.DeadBodiesName, ai.transform.parent?.name);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, ai.transform.position) < 0.05f);
    }

    [Theory]
    [InlineData(5f, 99f, 1f, true)]       // the counter is burst time: 0.5 s bursts reach a 1 s throw time at the third burst
    [InlineData(25f, 99f, 1f, false)]     // the player (20 away) is inside the no-throw distance
    [InlineData(5f, 15f, 1f, false)]      // beyond the throwing distance
    public void GrenadesGoAfterEnoughBurstTimeAndOnlyWithinTheThrowingBand(float minDistance, float maxDistance, float throwTime, bool throws)
    {
        using var host = new TestHost();
        CoverRange.Player(Vector3.zero);
        var ai = CoverRange.Soldier(new Vector3(0, 0, 20));
        // The maximum distance goes before the minimum here, the reverse of the test's own
        // parameters. The last two values are the radius and damage multiplier checked on the
        // thrown grenade.
        ai.grenadeConfig.SetGrenadeConfig(true, throwTime, maxDistance, minDistance, 4f, 0.5f);
        static GrenadeScript? Thrown() => GameObject.FindObjectsOfType<GrenadeScript>().FirstOrDefault(g => g.isEnemyGrenade);
        GrenadeScript? first = null;
        int bursts = 0;
        bool was = false;
        // Each pass waits for inShoot to flip, and a burst is counted only when it turns on. The
        // loop ends after five bursts, or early if nothing flips within 3 s.
        while (bursts < 5 && host.StepUntil(() => ai.inShoot != was, 3f))
        {
            was = ai.inShoot;
            if (was) bursts++;
            first ??= Thrown();
            // When the second burst starts only 0.5 s has been fired, short of the 1 s throw time,
            // so no grenade may exist yet.
            if (bursts == 2 && was) Assert.Null(first);
        }
        // Required in the cases without a throw too, so that a missing grenade cannot be explained
        // by a soldier who did not shoot.
        Assert.Equal(5, bursts);
        if (!throws) { Assert.Null(first); return; }
        Assert.NotNull(first);
        Assert.Equal((4f, 0.5f), (first!.radius, first.damageMultiplier));
    }

    [Theory]
    [InlineData(GameState.AllGuns.Mp5, true)]
    [InlineData(GameState.AllGuns.M1911S, false)]     // the silenced pistol is never heard
    public void ShotsHeardWithinListeningRangeWidenTheSightRange(GameState.AllGuns gun, bool heard)
    {
        using var host = new TestHost();
        var player = CoverRange.Player(Vector3.zero);
        var ai = CoverRange.Soldier(new Vector3(0, 0, 20));
        // The player is still inside the listening range of 30, so only hearing can rouse him.
        ai.attackRange = 10f;                                 // too short to see the player 20 away
        host.Step(5);                                         // the player's weapons are set up
        for (int i = 0; i < 120; i++)
        {
            // Weapon and trigger are set again before every step, so a change made by the game
            // during a frame does not end the shooting.
            GameState.GetInstance().currentWeapon = gun;
            player.Gun.shooting = true;
            host.Step();
        }
        Assert.Equal(heard, ai.aiState != EnemyAINew.EnemyState.Idle);
        if (!heard) Assert.Equal(10f, ai.attackRange);
    }

    [Fact]
    public void ASoldierHuntingThePlayerTurnsOnANearerAllyAndBackWhenTheAllyIsGone()
    {
        using var host = new TestHost();
        var player = CoverRange.Player(Vector3.zero);
        // He is 45 from the player but only about 11.7 from the ally, who is therefore the nearer
        // target.
        var ai = CoverRange.Soldier(new Vector3(0, 0, 45), shootRange: 20f);
        // Without this he could leave for cover, and the Attack state asserted below would not be
        // certain.
        ai.canTakeCover = false;
        var ally = new GameObject("Ally") { tag = "CoOp", layer = 9 };
        ally.transform.position = new Vector3(6, 0, 35);
        var capsule = ally.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        ally.AddComponent<CoopAI>();
        host.Step(2);
        ai.GoToAttack();
        Assert.True(host.StepUntil(() => ai.targetType == EnemyAINew.TargetType.coop, 1f));
        Assert.Same(ally.transform, ai.target);
        Assert.False(ai.targetPlayer);
        Assert.Equal(EnemyAINew.EnemyState.Attack, ai.aiState);

        GameObject.Destroy(ally);
        // The search for a new target must bring back the player without dropping him out of
        // Attack.
        Assert.True(host.StepUntil(() => ai.target == player.Body.transform, 1f));
        Assert.True(ai.targetPlayer);
        Assert.Equal(EnemyAINew.EnemyState.Attack, ai.aiState);
    }
}
