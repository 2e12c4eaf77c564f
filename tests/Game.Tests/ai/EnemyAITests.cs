/*
 * Checks the EnemyAI soldier together with the gun, damage receiver, statistics and animator
 * around him, in small scenes built by hand. A test opens a TestHost before it makes any object,
 * places a soldier and mostly a target, sets his fields, and steps the host before it measures.
 * Bare soldiers serve the tests that call single methods; Soldier supplies the NPCAttack, Animator
 * and PoseRig that other tests read. Where the gun or the animator is measured alone, the AI
 * component is disabled so that its own routines cannot interfere.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.Tests.Ai.EnemyAIFixture;

namespace Vanguard.Game.Tests.Ai;

public class EnemyAITests
{
    [Theory]
    // view angle, target x and z (soldier at the origin facing +Z), layer of a wall half-way (0 none), seen
    [InlineData(360f, 0f, 10f, 0, true)]
    [InlineData(360f, 10f, 0f, 0, true)]           // to the side
    [InlineData(360f, 0f, -10f, 0, false)]         // exactly behind
    [InlineData(90f, 6.43f, 7.66f, 0, true)]       // 40° off the facing of a 90° cone
    [InlineData(90f, 7.66f, 6.43f, 0, false)]      // 50° off
    [InlineData(360f, 0f, 31f, 0, false)]          // beyond the attack range of 30
    [InlineData(360f, 0f, 10f, 10, false)]         // world geometry blocks sight
    [InlineData(360f, 0f, 10f, 19, false)]         // so do props
    [InlineData(360f, 0f, 10f, 13, true)]          // a body collider does not
    public void SightNeedsRangeTheViewConeAndAClearLine(float viewAngle, float x, float z, int wallLayer, bool seen)
    {
        using var host = new TestHost();
        var target = Target(new Vector3(x, 0f, z));
        var ai = Bare(Vector3.zero, target.transform);
        ai.viewAngle = viewAngle;
        ai.doPatrol = false;
        // Halving the vector also halves its height, so 0.75 is added back: for a target at z 10
        // the wall stands at (0, 1.5, 5), on the line of sight.
        if (wallLayer != 0) Wall(new Vector3(x, 1.5f, z) * 0.5f + new Vector3(0f, 0.75f, 0f), wallLayer);
        host.Step();
        Assert.Equal(seen, ai.CanSeeTarget());
    }

    [Theory]
    // the target's own box around the solid body, a wall half-way, seen
    [InlineData(true, false, true)]    // a vehicle's load: its middle is inside the vehicle, its box outside
    [InlineData(false, false, false)]  // no volume of its own: the body hides its middle
    [InlineData(true, true, false)]    // a real wall still hides it
    public void ATargetInsideASolidBodyIsSeenUpToItsOwnSurface(bool ownBox, bool wall, bool seen)
    {
        using var host = new TestHost();
        var load = new GameObject("Target1") { tag = "Target1", layer = 29 };
        load.transform.position = new Vector3(0f, 0f, 10f);
        if (ownBox)
        {
            // The box sticks out of the solid body on the soldier's side: its front face is at z
            // 10 - 1.95 = 8.05, the body's at 10 - 1.9 = 8.1. A ray towards the box therefore
            // meets the target 0.05 before the body.
            var box = load.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.9f, 0f);
            box.size = new Vector3(1.9f, 1.4f, 3.9f);
        }
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.layer = LocationKit.WorldLayer;
        body.transform.position = new Vector3(0f, 0.9f, 10f);
        body.transform.localScale = new Vector3(1.8f, 0.7f, 3.8f);
        var ai = Bare(Vector3.zero, load.transform);
        ai.doPatrol = false;
        // At z 4 the wall stands well clear of both box and body, so it hides the load whatever
        // volume the load has.
        if (wall) Wall(new Vector3(0f, 1.5f, 4f), LocationKit.WorldLayer);
        host.Step();
        Assert.Equal(seen, ai.CanSeeTarget());
    }

    [Theory]
    // gun in hand, firing, distance behind the soldier (listen range 30), heard
    [InlineData(AllGuns.M4, true, 20f, true)]
    [InlineData(AllGuns.M1911S, true, 20f, false)]     // the silenced pistol is never heard
    [InlineData(AllGuns.M4, false, 20f, false)]
    [InlineData(AllGuns.M4, true, 31f, false)]
    public void AnUnsilencedShotWithinListenRangeIsHeardOnceAndWidensTheRange(AllGuns gun, bool firing, float distance, bool heard)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        // The player's start-up runs to its end before the weapon and the trigger are set below,
        // so that it cannot overwrite them.
        host.StepSeconds(2.5f);
        // The player stands exactly behind the soldier: heard or not, he is not seen.
        var ai = Bare(new Vector3(0f, 0f, distance), f.Body.transform);
        ai.doPatrol = false;
        host.Step();
        GetInstance().currentWeapon = gun;
        f.Gun.shooting = firing;

        float before = ai.attackRange;
        // Hearing is a side effect of CanSeeTarget, which returns false here because the target is
        // behind. The second call shows that the same shot does not widen the range again: a range
        // of 30 must become 180, not 1080.
        Assert.False(ai.CanSeeTarget());
        Assert.False(ai.CanSeeTarget());
        Assert.Equal(heard, ai.heardPlayer);
        Assert.Equal(heard ? before * 6f : before, ai.attackRange, 3);
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 2, 1, 2 })]   // up the route, back down from its end, up again from 1
    [InlineData(true, new[] { 1, 2, 3 })]             // a route walked once ends at its last waypoint
    public void PatrolFollowsTheNumberedWaypoints(bool once, int[] visits)
    {
        using var host = new TestHost();
        Field();
        var first = Route(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 6f), new Vector3(6f, 0f, 6f));
        var ai = Soldier(new Vector3(0f, 0f, -3f), null);
        ai.targetPlayer = false;
        ai.firstWayPoint = first;
        ai.patrolOnce = once;
        ai.walkSpeed = 3f;

        var seen = new List<int>();
        // A waypoint is noted only when its number differs from the last one noted, so many frames
        // on the way to one point give one entry. The run stops at one entry more than expected. A
        // route walked once never gets that far and uses up the 40 seconds, so the result of
        // StepUntil is deliberately not asserted.
        host.StepUntil(() =>
        {
            if (ai.curWayPoint != null && (seen.Count == 0 || seen[^1] != EnemyAI.WaypointNumber(ai.curWayPoint)))
                seen.Add(EnemyAI.WaypointNumber(ai.curWayPoint));
            return seen.Count > visits.Length;
        }, maxSeconds: 40f);

        Assert.Equal(visits, seen.Take(visits.Length));
        if (once)
        {
            // After the full 40 seconds there is still no fourth entry, so the soldier did not
            // turn back at the end of his route.
            Assert.Equal(visits.Length, seen.Count);
            Assert.Equal(EnemyAI.EnemyState.Idle, ai.enemyState);
            Assert.True(Vector3.Distance(ai.transform.position, new Vector3(6f, 0f, 6f)) < ai.pickNextWaypointDistance);
        }
        else Assert.Equal(EnemyAI.EnemyState.Patrol, ai.enemyState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]     // a static soldier's attack waits on his watch while the target is out of shooting range
    public void RepeatedCallsToAttackRunOneAttackRoutine(bool isStatic)
    {
        using var host = new TestHost();
        // At 20 the static soldier is attacking but cannot shoot yet; at 10 the other one can fire
        // from the start.
        var target = Target(new Vector3(0f, 0f, isStatic ? 20f : 10f));
        EnemyAI Make(float x)
        {
            var ai = Bare(new Vector3(x, 0f, 0f), target.transform);
            ai.doPatrol = false;
            ai.isStaticEnemy = isStatic;
            ai.gameObject.AddComponent<FireProbe>();
            return ai;
        }
        // Both soldiers share one target and one clock, so the one called once is the yardstick
        // for the one called three times.
        var once = Make(-2f);
        var thrice = Make(2f);
        host.Step();

        once.GoToAttack();
        for (int i = 0; i < 3; i++)
        {
            thrice.GoToAttack();
            host.StepSeconds(0.2f);
            // The routine must still be running when the next call arrives, otherwise the repeated
            // calls would not overlap and the test would prove nothing.
            Assert.True(thrice.attackRoutineRunning);
        }
        if (isStatic)
        {
            // No burst may come while the target is out of shooting range, however often the
            // attack was requested. Moving the target to 10 then releases the waiting routine.
            Assert.Equal(0, thrice.GetComponent<FireProbe>()!.fires);
            target.transform.position = new Vector3(0f, 0f, 10f);
        }
        host.StepSeconds(3f);

        int single = once.GetComponent<FireProbe>()!.fires, repeated = thrice.GetComponent<FireProbe>()!.fires;
        Assert.True(single >= 3, $"the soldier fired {single} bursts");
        // One burst of difference allows for the staggered calls. Three routines side by side
        // would give about three times as many, for example 9 where only 2 to 4 pass.
        Assert.InRange(repeated, single - 1, single + 1);
    }

    /// <summary>
    /// A head kill needs more head hits than body hits: 2 against 1 counts, 1 against 1 does not.
    /// The quick kill earns its 25 points without one.
    /// </summary>
    [Theory]
    // head hits, body hits, seconds from the first hit to the kill, head kills, kill points
    [InlineData(2, 1, 10f, 1, 50)]
    [InlineData(1, 1, 2f, 0, 25)]      // a quick kill
    [InlineData(0, 3, 10f, 0, 0)]
    public void DeathStatisticsCountOnce(int head, int body, float killTime, int headKills, int points)
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var target = Target(new Vector3(0f, 0f, 12f));
        var ai = Bare(Vector3.zero, target.transform);
        host.Step();
        ai.hitHeadShotCount = head;
        ai.hitBodyShotCount = body;
        ai.timeTakenToKillFromFirstHit = killTime;

        // The message is sent twice on purpose; a second count would show as 2 kills or doubled
        // points. It goes by name, so renaming the method breaks this test only at run time.
        ai.SendMessage("DieStats");
        ai.SendMessage("DieStats");
        host.Step();

        Assert.True(ai.dead);
        Assert.Equal(GameController.DeadBodiesName, ai.transform.parent?.name);
        Assert.Equal(1, stats.killsCurrentLevel);
        Assert.Equal(headKills, stats.headKillsCurrentLevel);
        Assert.Equal(points, stats.killPointsCurrentLevel);
        // The soldier stands at the origin and his target at z 12, so the shot distance is 12.
        Assert.Equal(12f, stats.longestShotDistanceCurrentLevel, 3);
    }

    [Theory]
    [InlineData(GameState.AllGuns.Mp5, true, false, 2, 0)]
    [InlineData(GameState.AllGuns.Mp5, false, false, 0, 2)]
    [InlineData(GameState.AllGuns.Knife, true, false, 0, 2)]   // a knife on the head counts as a body hit
    [InlineData(GameState.AllGuns.Mp5, true, true, 2, 0)]      // the cover soldier keeps the same counters
    [InlineData(GameState.AllGuns.Knife, true, true, 0, 2)]
    public void EachHitCountsOnceAsHeadOrBodyShot(GameState.AllGuns weapon, bool onTheHead, bool coverSoldier, int head, int body)
    {
        using var host = new TestHost();
        GameState.GetInstance().currentWeapon = weapon;
        var go = new GameObject("Soldier") { tag = "EnemySoldier", layer = 22 };
        EnemyAI? patrol = coverSoldier ? null : go.AddComponent<EnemyAI>();
        EnemyAINew? cover = coverSoldier ? go.AddComponent<EnemyAINew>() : null;
        var receiver = go.AddComponent<CharacterDamage>();
        // Enough health to outlive both hits of 10, so that no death interferes with the counters.
        receiver.hitPoints = 1000f;
        host.Step();
        for (int i = 0; i < 2; i++)
        {
            // The last argument marks a hit on the head. Two hits must give exactly 2 in one
            // counter and 0 in the other, so both a double count and a count on the wrong side
            // show up.
            receiver.ApplyDamage(10f, Vector3.zero, Vector3.zero, onTheHead);
            host.Step();
        }
        var counts = patrol is not null ? (patrol.hitHeadShotCount, patrol.hitBodyShotCount) : (cover!.hitHeadShotCount, cover.hitBodyShotCount);
        Assert.Equal((head, body), counts);
    }

    [Theory]
    [InlineData(100f, 0.4f)]
    [InlineData(50f, 0.8f)]
    [InlineData(0f, 40f)]       // worked out as 1 %: wide, but finite
    [InlineData(-5f, 40f)]
    public void GunSpreadStaysFiniteAtAnyAccuracy(float accuracy, float halfWidth)
    {
        // Half the width is divided by the accuracy share: 0.4 / 1 = 0.4 and 0.4 / 0.5 = 0.8. At
        // zero or below the share is taken as 0.01, which gives 0.4 / 0.01 = 40.
        Assert.Equal(halfWidth, NPCAttack.SpreadHalfWidth(0.8f, accuracy), 3);

        using var host = new TestHost();
        var target = Target(new Vector3(0f, 0f, 10f));
        var ai = Soldier(Vector3.zero, target.transform);
        // With the AI off, the only shot is the one fired below, and the fields read afterwards
        // belong to it.
        ai.enabled = false;
        var gun = ai.GetComponent<NPCAttack>()!;
        gun.accuracy = accuracy;
        host.Step(2);
        gun.FireOneShot();
        // An infinite or undefined spread would pass from the factor into the ray's origin and
        // direction, so all three are checked. The random offset actually drawn must then lie
        // inside the band.
        Assert.True(float.IsFinite(gun.inAccuracyFactor) && float.IsFinite(gun.rayOrigin.x) && float.IsFinite(gun.targetDir.x));
        Assert.InRange(gun.inAccuracyFactorRand, -halfWidth, halfWidth);
    }

    [Fact]
    public void ASoldierWithGrenadesLobsOneThatComesDownNearHisTarget()
    {
        using var host = new TestHost();
        Field();
        var target = Target(new Vector3(0f, 0f, 20f));
        var ai = Soldier(Vector3.zero, target.transform);
        ai.doPatrol = false;
        ai.shootRange = 25f;
        ai.SetGrenadeConfig(true, 0f, 30f, 10f, 5f, 1f);
        host.Step();
        ai.GoToAttack();
        // The attack routine throws by itself; the test only waits for lastGrenade to be set, at
        // most 5 seconds.
        Assert.True(host.StepUntil(() => ai.lastGrenade != null, 5f));

        var grenade = ai.lastGrenade!;
        Assert.Equal(EnemyAI.LiveGrenadeLayer, grenade.layer);
        var blast = grenade.GetComponent<GrenadeScript>()!;
        Assert.True(blast.isEnemyGrenade);
        Assert.Equal(5f, blast.radius);
        // The fuse is lit where it first comes down.
        Assert.True(host.StepUntil(() => blast.isTrigger, 3f));
        // The position is read in the very step that lights the fuse, before the grenade can roll
        // on.
        var landed = grenade.transform.position;
        // Height is dropped and 20, the target's z, is subtracted: a landing at (2, 0, 17) is
        // about 3.6 off and passes. The limit of 4 keeps the target inside the blast radius of 5.
        Assert.True(new Vector3(landed.x, 0f, landed.z - 20f).magnitude < 4f, $"landed at {landed}");
    }

    [Theory]
    // "state", muzzle flash, throw, dead, pose shown
    [InlineData(-1, false, false, false, "stand")]
    [InlineData(1, false, false, false, "walk")]
    [InlineData(2, false, false, false, "walk")]
    [InlineData(4, false, false, false, "run")]
    [InlineData(5, false, false, false, "aim")]
    [InlineData(5, true, false, false, "fire")]
    [InlineData(6, false, false, false, "lookAround")]
    [InlineData(15, false, false, false, "crouch")]
    [InlineData(25, false, false, false, "fireUp")]
    [InlineData(5, false, true, false, "throw")]
    [InlineData(5, true, false, true, "dead")]
    public void EachAnimationStateShowsItsPose(int state, bool flash, bool throwing, bool dead, string pose)
    {
        using var host = new TestHost();
        var ai = Soldier(Vector3.zero, null);
        ai.enabled = false;      // the test drives the machine
        var anims = ai.GetComponent<Animator>()!;
        host.Step();
        // State alone does not decide the pose: 5 gives aim, with the muzzle flash fire, and with
        // the trigger throw. The last case leaves the flash on to show that death wins over
        // firing.
        anims.SetInteger(SoldierAnimators.State, state);
        anims.SetBool(SoldierAnimators.MuzzleFlashActive, flash);
        if (throwing) anims.SetTrigger(SoldierAnimators.ThrowTrigger);
        if (dead) { anims.SetBool(SoldierAnimators.Dead, true); anims.Play(SoldierAnimators.DeadState); }
        // Gives the transitions time to finish, because the pose is read from the rig and not from
        // the parameters.
        host.StepSeconds(0.5f);
        Assert.Equal(pose, ai.GetComponent<PoseRig>()!.currentPose);
    }

    [Fact]
    public void FiringDownwardsHoldsItsStateOnceStarted()
    {
        using var host = new TestHost();
        var ai = Soldier(Vector3.zero, null);
        ai.enabled = false;
        var anims = ai.GetComponent<Animator>()!;
        host.Step();
        anims.SetInteger(SoldierAnimators.State, 15);
        host.StepSeconds(0.6f);
        // The test wrote 15 and reads back 115 with the AI off, so the value changed while the
        // animator ran. Code that compares this parameter has to expect both numbers.
        Assert.Equal(115, anims.GetInteger(SoldierAnimators.State));
        Assert.Equal("fireDownHold", anims.CurrentStateName());
    }
}
