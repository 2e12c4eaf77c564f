/*
 * Tests the allied soldier's brain, CoopAI, in small scenes made of box colliders. The helpers at
 * the top build the ground, the player, the ally and a stationary enemy; each test places them,
 * steps the host until a state or event is reached and checks the brain's public fields. The ally
 * follows whatever playerObj refers to, the player or the current waypoint, and leaves that for an
 * enemy he can reach. Fields that shape his behaviour are set through Ally's setup callback,
 * before the first frame runs.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

/// <summary>The allied soldier on a flat field: following, finding enemies, firing, cover, waypoints, and being shot.</summary>
public class CoopAITests
{
    /// <summary>
    /// The size goes to the collider and not to the transform, so the scale stays 1. Ground, walls
    /// and crates share layer 10 unless told otherwise.
    /// </summary>
    private static GameObject Box(Vector3 center, Vector3 size, string name, int layer = 10)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The slab is 1 m thick and centred at y -0.5, so its top lies at height 0, where the figures
    /// stand. The default size covers -40 to 40 on both axes.
    /// </summary>
    private static void Field(float size = 80f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "Ground");

    /// <summary>
    /// A bare object with the player's tag and layer: it has no collider and no controller, so it
    /// moves when a test moves it and not otherwise.
    /// </summary>
    private static GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { tag = "Player", layer = 11 };
        p.transform.position = at;
        return p;
    }

    /// <summary>
    /// The setup callback runs after instantiation but before the test steps the host, so the
    /// brain's first frame already sees the changed fields. A null follow leaves playerObj to be
    /// filled from the waypoints.
    /// </summary>
    private static CoopAI Ally(Vector3 at, GameObject? follow, Action<CoopAI>? setup = null)
    {
        AllyTemplate.Register();
        var go = Templates.Instantiate(AllyTemplate.Name, at, Quaternion.identity)!;
        var ai = go.GetComponent<CoopAI>()!;
        ai.playerObj = follow;
        setup?.Invoke(ai);
        return ai;
    }

    /// <summary>A cover soldier stand-in: enemy layer, a body, an agent (so the field's grid ignores it) and a damage receiver.</summary>
    private static CharacterDamage Enemy(Vector3 at, string name = "Enemy")
    {
        var go = new GameObject(name) { tag = "EnemySoldier", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        // An agent speed of 0 keeps him where the test put him.
        go.AddComponent<NavMeshAgent>().speed = 0f;
        go.AddComponent<EnemyAINew>();
        var damage = go.AddComponent<CharacterDamage>();
        // Enough hit points to survive many bursts, so a test can watch hits without the target
        // dying; a test that wants him dead calls Die.
        damage.hitPoints = 100000f;
        return damage;
    }

    /// <summary>
    /// Distance on the ground plane; height is left out, so a difference between pivots does not
    /// count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.x, a.z), new Vector2(b.x, b.z));

    // ---- following ----

    [Fact]
    public void FollowsThePlayerAndStopsShortOfHim()
    {
        using var host = new TestHost();
        Field();
        var player = Player(new Vector3(0, 0, 30));
        var ally = Ally(new Vector3(0, 0, -20), player);
        host.Step();
        Assert.Equal(CoopAI.AIState.FollowPlayer, ally.aiState);
        // The gap is 50 m, well inside the distance at which he would start to run.
        Assert.False(ally.isRunning);

        // Every follow point drawn while he walks is reachable, more than the follow distance from the player and inside the radius.
        bool idle = host.StepUntil(() =>
        {
            // A follow point equal to the player's position is the fallback for when no point was
            // found, so it is left out of the range check.
            if (ally.aiState == CoopAI.AIState.FollowPlayer && ally.playerPointPos != player.transform.position)
            {
                float d = Flat(ally.playerPointPos, player.transform.position);
                Assert.InRange(d, ally.followPlayerDistance, ally.playerRadiusToTarget);
            }
            return ally.aiState == CoopAI.AIState.Idle;
        }, 30f);
        Assert.True(idle);
        float gap = Flat(ally.transform.position, player.transform.position);
        // He stops near the follow point and not near the player himself. The point may lie up to
        // the radius away and he may halt the follow distance short of it, hence the sum, with 1 m
        // of slack.
        Assert.InRange(gap, 0.5f, ally.playerRadiusToTarget + ally.followPlayerDistance + 1f);
        // He started 50 m from the player, so this rules out a brain that went idle without
        // walking.
        Assert.True(Flat(ally.transform.position, new Vector3(0, 0, -20)) > 10f, "he did not walk up to the player");
        Assert.Equal((int)CoopAI.AnimationState.idle, ally.animator!.GetInteger(CoopAI.AnimStateParameter));

        // The player walks off: the 5 s check sends him after him again.
        player.transform.position = new Vector3(0, 0, -35);
        // Six seconds leave one second of slack after the five-second check.
        Assert.True(host.StepUntil(() => ally.aiState == CoopAI.AIState.FollowPlayer, 6f));
    }

    [Fact]
    public void AnUnreachablePlayerLeavesTheFollowPointOnThePlayer()
    {
        using var host = new TestHost();
        Field(40f);
        // The field ends at x 20 and the island begins at x 190, so no path joins them.
        Box(new Vector3(200, -0.5f, 0), new Vector3(20, 1, 20), "Island");
        var player = Player(new Vector3(200, 0, 0));
        var ally = Ally(Vector3.zero, player);
        host.Step(3);
        // With no reachable point to draw, the follow point falls back to the player's own
        // position.
        Assert.Equal(player.transform.position, ally.playerPointPos);
    }

    [Theory]
    [InlineData(130f, true)]     // beyond 125 he runs
    [InlineData(100f, false)]
    public void RunsOnlyWhenFarBehind(float distance, bool running)
    {
        using var host = new TestHost();
        // The ground is up to 170 m long, so coarse one-metre cells keep the navigation grid
        // small. The setting has to be in place before the grid is built.
        NavMesh.defaultBuildSettings = new NavMeshBuildSettings { cellSize = 1f };
        // The strip reaches 20 m beyond both figures: for a distance of 130 it runs from z -20 to
        // 150.
        Box(new Vector3(0, -0.5f, distance / 2f), new Vector3(30, 1, distance + 40f), "Ground");
        var player = Player(new Vector3(0, 0, distance));
        var ally = Ally(Vector3.zero, player);
        host.Step();
        Assert.Equal(running, ally.isRunning);
        var agent = ally.GetComponent<NavMeshAgent>()!;
        Assert.Equal(running ? ally.runSpeed : ally.walkSpeed, agent.speed);
        Assert.Equal((int)(running ? CoopAI.AnimationState.run : CoopAI.AnimationState.walk), ally.animator!.GetInteger(CoopAI.AnimStateParameter));
        if (!running) return;
        // Within 120 of the player he walks again.
        Assert.True(host.StepUntil(() => !ally.isRunning, 10f));
        // Running starts beyond 125 m and ends below 125 - 5 = 120 m, so he does not switch back
        // and forth at a single limit. The half metre allows for the way covered in one frame.
        Assert.True(Vector3.Distance(ally.transform.position, player.transform.position) < ally.maxDistanceFromPlayer - 5f + 0.5f);
        Assert.Equal(ally.walkSpeed, agent.speed);
    }

    // ---- targets and firing ----

    [Fact]
    public void TargetsTheNearestEnemyHeCanWalkToAndLetsAGoneGunnerGo()
    {
        using var host = new TestHost();
        // The field ends at z -15 and the island begins at z -18, which leaves a 3 m gap without
        // ground.
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Ground");
        Box(new Vector3(0, -0.5f, -22), new Vector3(10, 1, 8), "Island");     // z -26..-18, cut off from the field
        var player = Player(new Vector3(1, 0, 1));
        // Cover is turned off so that he goes straight from following the target to shooting, with
        // no cover states in between.
        var ally = Ally(Vector3.zero, player, a => a.canTakeCover = false);
        Enemy(new Vector3(0, 0, -19), "Unreachable");                          // the nearest, but across the gap
        var reachable = Enemy(new Vector3(0, 0, 12), "Reachable");
        host.Step(3);
        // The choice depends on a walkable path, so the soldier on the island is passed over.
        Assert.Same(reachable.transform, ally.target);
        Assert.Equal(CoopAI.TargetType.normal, ally.targetType);
        Assert.Contains(ally.aiState, new[] { CoopAI.AIState.FollowTarget, CoopAI.AIState.Shoot });

        // A gunner is aimed at through his animated figure and is gone once its animation stops.
        EngineObject.DestroyImmediate(reachable.gameObject);
        host.Step();
        var gunnerRoot = new GameObject("GunnerPost") { layer = EnemyTemplates.EnemyLayer, tag = "EnemyGunner" };
        gunnerRoot.transform.position = new Vector3(4, 0, 10);
        gunnerRoot.AddComponent<SphereCollider>().radius = 0.5f;
        gunnerRoot.AddComponent<NavMeshAgent>().speed = 0f;
        gunnerRoot.AddComponent<EnemyGunnerAI>();
        var figure = new GameObject("Figure");
        figure.transform.SetParent(gunnerRoot.transform, false);
        var anim = figure.AddComponent<Animator>();
        // The brain and the collider sit on the post, the animator on its child, and the child's
        // transform is what he must take as his target.
        Assert.True(host.StepUntil(() => ally.target == figure.transform, 8f));
        Assert.Equal(CoopAI.TargetType.gunner, ally.targetType);
        // The stopped animator is what ends this target. The collider is removed as well, so that
        // a new search cannot pick the same gunner again.
        anim.enabled = false;
        EngineObject.DestroyImmediate(gunnerRoot.GetComponent<SphereCollider>()!);
        Assert.True(host.StepUntil(() => ally.aiState is CoopAI.AIState.FollowPlayer or CoopAI.AIState.Idle, 2f));
    }

    [Fact]
    public void ASoldierWhoseBodyStaysIsLetGoOnceHeIsDead()
    {
        using var host = new TestHost();
        Field();
        var player = Player(new Vector3(1, 0, 1));
        var ally = Ally(Vector3.zero, player, a => a.canTakeCover = false);
        var enemy = Enemy(new Vector3(0, 0, 10));
        host.Step(3);
        Assert.Same(enemy.transform, ally.target);
        Assert.True(host.StepUntil(() => ally.aiState == CoopAI.AIState.Shoot, 5f));
        // He dies where he stands and his body (collider and all) stays in the scene.
        enemy.Die();
        // The object still exists, so the ally has to notice the dead flag; a null check on the
        // target would not let go of him.
        Assert.True(enemy != null && enemy.dead);
        Assert.True(host.StepUntil(() => ally.aiState is CoopAI.AIState.FollowPlayer or CoopAI.AIState.Idle, 2f));
        // The body still has its collider on the enemy layer, so these seconds show that a new
        // search does not choose him again.
        host.StepSeconds(3f);
        Assert.DoesNotContain(ally.aiState, new[] { CoopAI.AIState.Shoot, CoopAI.AIState.FollowTarget, CoopAI.AIState.CoverShoot });
    }

    /// <summary>
    /// Equal bounds, as in the first row, fix the burst length at 0.5 s, so there the measured time
    /// may differ by little more than a frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 100f)]
    [InlineData(0.3f, 0.9f, 100f)]
    [InlineData(0.4f, 0.6f, 0f)]        // a gun set to no accuracy still fires straight at an enemy
    public void FiresBurstsWithinTheirBoundsAndHitsTheEnemy(float min, float max, float accuracy)
    {
        using var host = new TestHost();
        Field(60f);
        var player = Player(new Vector3(1, 0, -1));
        var ally = Ally(Vector3.zero, player, a =>
        {
            a.canTakeCover = false;
            a.shootDurationMin = min;
            a.shootDurationMax = max;
            a.GetComponent<NPCAttack>()!.accuracy = accuracy;
        });
        var enemy = Enemy(new Vector3(0, 0, 10));
        float start = enemy.hitPoints;
        var bursts = new List<float>();
        // A value of -1 means that no burst is running; otherwise it holds the start time of the
        // current one.
        float began = -1f;
        int fireMessages = 0;
        host.StepUntil(() =>
        {
            if (ally.inShoot && began < 0f) { began = Time.time; fireMessages++; }
            // The burst is recorded on the first frame in which inShoot is false again, and the
            // marker is reset for the next one.
            if (!ally.inShoot && began >= 0f) { bursts.Add(Time.time - began); began = -1f; }
            return bursts.Count >= 4;
        }, 15f);
        // The result of the wait is not checked there, so too few bursts within 15 s fails here,
        // with the count in the message.
        Assert.True(bursts.Count >= 4, $"{bursts.Count} bursts");
        Assert.Equal(CoopAI.AIState.Shoot, ally.aiState);
        // Seen from outside, a burst starts a frame after its first frame of firing.
        Assert.All(bursts, b => Assert.InRange(b, min - TestHost.DefaultFrame - 0.001f, max + TestHost.DefaultFrame + 0.001f));
        Assert.True(enemy.hitPoints < start, "the enemy was never hit");
        Assert.False(float.IsNaN(enemy.hitPoints));
    }

    [Fact]
    public void AWallOnTheSightLayersKeepsHimFromFiring()
    {
        using var host = new TestHost();
        Field(60f);
        // The wall is 4 m wide and 3 m high and stands at z 6, between the ally at 0 and the enemy
        // at 10.
        Box(new Vector3(0, 1.5f, 6), new Vector3(4, 3, 0.5f), "Wall");
        var player = Player(new Vector3(1, 0, -1));
        var ally = Ally(Vector3.zero, player, a => a.canTakeCover = false);
        var enemy = Enemy(new Vector3(0, 0, 10));
        float start = enemy.hitPoints;
        host.Step(3);
        // He picks the enemy in spite of the wall: a target needs a path, while firing needs a
        // clear line of sight.
        Assert.Same(enemy.transform, ally.target);
        Assert.False(ally.CanSeeTarget(false));
        // Checked on each of 60 frames, because a single burst through the wall could be over
        // before a later look.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(ally.inShoot && ally.aiState == CoopAI.AIState.Shoot && !ally.CanSeeTarget(false));
        }
        // He goes round the wall to shoot, but never through it.
        Assert.Equal(start, enemy.hitPoints);
    }

    // ---- cover ----

    [Fact]
    public void TakesTheFreeCoverPointNotTheOneAnotherFighterHoldsAndFiresSeriesFromIt()
    {
        using var host = new TestHost();
        Field(60f);
        var registry = new GameObject("Covers").AddComponent<CoverPointsManager>();
        CoverParent Cover(Vector3 at)
        {
            var go = new GameObject("Cover") { tag = "coverPoint" };
            go.transform.position = at;
            return go.AddComponent<CoverParent>();
        }
        // It lies about 4.5 m from the ally and the free point about 5.4 m, so distance alone
        // would choose this one.
        var held = Cover(new Vector3(-2, 0, 4));                  // nearer, but another fighter holds it
        var free = Cover(new Vector3(2, 0, 5));
        Box(new Vector3(2, 0.6f, 6.5f), new Vector3(1.4f, 1.2f, 1.4f), "Crate");   // hides the low point, not the muzzle
        var player = Player(new Vector3(1, 0, -1));
        // Equal bounds make each burst exactly 0.5 s, so the length of a series tells how many
        // bursts it had.
        var ally = Ally(Vector3.zero, player, a => { a.shootDurationMin = a.shootDurationMax = 0.5f; a.maxBurstsInCover = 3; });
        host.Step();
        // Marked as held before the enemy appears, so the point is already taken when the ally
        // looks for cover.
        held.occupied = true;
        Enemy(new Vector3(0, 0, 14));

        Assert.True(host.StepUntil(() => ally.coverPoint != null, 3f));
        Assert.Same(free, ally.coverPoint);
        Assert.True(free.occupied);
        Assert.Equal(CoopAI.AIState.CoverMove, ally.aiState);
        // This asks the registry what another fighter would get: choosing the point must also have
        // reserved it.
        Assert.Null(registry.CoverValidAndAvailable(Vector3.zero, new Vector3(0, 1, 14), 15f, false));  // both held now

        Assert.True(host.StepUntil(() => ally.aiState == CoopAI.AIState.Cover, 8f), $"stuck in {ally.aiState} at {ally.transform.position}");
        Assert.True(Vector3.Distance(ally.transform.position, ally.coverPosition) < 0.75f);
        // He waits in cover for coverTime before he comes up to fire; the 0.2 s are slack for the
        // frames around it.
        Assert.True(host.StepUntil(() => ally.aiState == CoopAI.AIState.CoverShoot, ally.coverTime + 0.2f));
        // From cover the pause before a series runs at twice the clock: 0.2 s of it pass in 0.1 s.
        float entered = Time.time;
        Assert.True(host.StepUntil(() => ally.inShoot, 1f));
        // The clock is read between frames, so both ends of the measured pause can be off, hence
        // two frames on either side.
        Assert.InRange(Time.time - entered, 0.1f - 2f * TestHost.DefaultFrame, 0.1f + 2f * TestHost.DefaultFrame);

        // A series from cover lasts one or two burst lengths (three is the excluded top of the range).
        var series = new List<float>();
        float began = -1f;
        host.StepUntil(() =>
        {
            if (ally.inShoot && began < 0f) began = Time.time;
            if (!ally.inShoot && began >= 0f) { series.Add(Time.time - began); began = -1f; }
            return series.Count >= 3;
        }, 20f);
        Assert.True(series.Count >= 3);
        Assert.All(series, s => Assert.InRange(s, 0.5f - TestHost.DefaultFrame - 0.001f, 1.0f + TestHost.DefaultFrame + 0.001f));
        // Three series later he still holds the same point, and the other fighter's claim is
        // untouched.
        Assert.Same(free, ally.coverPoint);
        Assert.True(held.occupied);
    }

    [Theory]
    [InlineData(1, 3, new[] { 1, 2 })]
    [InlineData(2, 2, new[] { 2 })]       // an empty range gives its minimum
    [InlineData(3, 1, new[] { 3 })]       // so does one upside down
    public void BurstsFromCoverComeFromTheirRange(int min, int max, int[] allowed)
    {
        using var host = new TestHost();
        // The method depends on the two fields alone here, so a bare component is enough and no
        // frame is stepped.
        var ally = new GameObject("Ally").AddComponent<CoopAI>();
        ally.minBurstsInCover = min;
        ally.maxBurstsInCover = max;
        // The draws are random; 200 of them make it practically certain that both values of the 1
        // to 3 row turn up, so the distinct results can be compared exactly.
        var seen = Enumerable.Range(0, 200).Select(_ => ally.BurstsInCover()).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(allowed, seen);
    }

    // ---- waypoints ----

    private sealed class HouseProbe : Behaviour
    {
        /// <summary>
        /// Counts the LockTarget calls that reach the house's object, which is how the test sees
        /// that a house was marked.
        /// </summary>
        public int locks;
        public void LockTarget() => locks++;
    }

    [Theory]
    [InlineData(5)]      // one house per waypoint
    [InlineData(2)]      // too few houses: the later waypoints mark nothing
    [InlineData(0)]
    [InlineData(-1)]     // no tank target manager in the scene
    public void WaypointGroupsAdvanceAndMarkTheirHouses(int houseCount)
    {
        using var host = new TestHost();
        Field();
        var groups = new List<GameObject>();
        // Group 0 has two waypoints and group 1 has three, five in all, which is why five houses
        // make the complete case.
        foreach (var (g, count) in new[] { (0, 2), (1, 3) })
        {
            var group = new GameObject($"AllyGroup{g}");
            for (int i = 0; i < count; i++)
            {
                var wp = new GameObject($"Waypoint{i}");
                wp.transform.SetParent(group.transform, false);
                wp.transform.position = new Vector3(i * 3f, 0, 10 + g * 10);
                wp.AddComponent<WaypointScript>();
            }
            groups.Add(group);
        }
        var houses = new List<HouseProbe>();
        // A count of -1 creates no manager at all, while 0 creates one with an empty list; the
        // ally has to cope with both.
        if (houseCount >= 0)
        {
            var manager = new GameObject("TankTargetManager").AddComponent<TankTargetManager>();
            for (int i = 0; i < houseCount; i++)
            {
                var h = new GameObject($"House{i}").AddComponent<HouseProbe>();
                houses.Add(h);
                // The probe and the house share one object, so a call made on the house's object
                // reaches the probe as well.
                manager.destroyableHouses.Add(h.gameObject.AddComponent<DestroyableHouse>());
            }
        }
        // No one to follow is given: the first frame must set playerObj to the first waypoint of
        // the first group.
        var ally = Ally(Vector3.zero, null, a => { a.followWayPoints = true; a.wayPointGroups.AddRange(groups); });
        host.Step();
        Assert.Equal(0, ally.groupIndex);
        Assert.Equal(0, ally.wayPointIndex);
        Assert.Same(groups[0].transform.GetChild(0).gameObject, ally.playerObj);

        ally.MoveToNextWayPoint();
        Assert.Same(groups[0].transform.GetChild(1).gameObject, ally.playerObj);
        ally.MoveToNextWayPoint();                                  // the group's last: he stays at it
        Assert.Same(groups[0].transform.GetChild(1).gameObject, ally.playerObj);
        ally.MoveToNextWayPoint();                                  // past the group's end: nothing
        // The index counts the waypoints reached, so it ends at 2, the size of the group, while
        // playerObj stays on the last one, at position 1. The extra call does not raise it
        // further.
        Assert.Equal(2, ally.wayPointIndex);

        ally.MoveToNextGroup();
        Assert.Equal(1, ally.groupIndex);
        // This adds up the waypoints of the finished groups and gives the offset into the house
        // list: the first waypoint of group 1 marks house 2 + 0 = 2, the last one house 2 + 2 = 4.
        Assert.Equal(2, ally.lastWaypointsLength);
        Assert.Same(groups[1].transform.GetChild(0).gameObject, ally.playerObj);
        // Three calls reach all of group 1's waypoints, so the houses 2 to 4 get their marks.
        for (int i = 0; i < 3; i++) ally.MoveToNextWayPoint();
        ally.MoveToNextGroup();                                     // no third group: nothing changes
        Assert.Equal(1, ally.groupIndex);
        Assert.Equal(2, ally.lastWaypointsLength);
        Assert.Same(groups[1].transform.GetChild(2).gameObject, ally.playerObj);
        // Calls past the end of the route are logged as a warning and do not throw.
        Assert.True(host.Logged(CoopAI.IndexWarning));

        // House k is marked by the k-th waypoint of the whole route, once.
        Assert.All(houses, h => Assert.Equal(1, h.locks));
        host.Step();
    }

    [Fact]
    public void WalksHisRouteAndMarksTheHouseAtEachWaypoint()
    {
        using var host = new TestHost();
        Field();
        var group = new GameObject("AllyGroup0");
        var wp = new GameObject("Waypoint0");
        wp.transform.SetParent(group.transform, false);
        wp.transform.position = new Vector3(0, 0, 25);
        wp.AddComponent<WaypointScript>();
        var manager = new GameObject("TankTargetManager").AddComponent<TankTargetManager>();
        var house = new GameObject("House0").AddComponent<HouseProbe>();
        manager.destroyableHouses.Add(house.gameObject.AddComponent<DestroyableHouse>());
        var ally = Ally(new Vector3(0, 0, -25), null, a => { a.followWayPoints = true; a.wayPointGroups.Add(group); });
        // The walk is 50 m long, and here the brain itself must notice its arrival and mark the
        // house; the test makes no calls to advance it.
        Assert.True(host.StepUntil(() => house.locks == 1, 40f));
        // A waypoint is followed through playerObj just as a player is, so arrival has the same
        // tolerance: the radius plus the follow distance, with 1 m of slack.
        Assert.True(Flat(ally.transform.position, wp.transform.position) <= ally.playerRadiusToTarget + ally.followPlayerDistance + 1f);
    }

    // ---- as a target ----

    [Fact]
    public void EnemiesFindHimAndTheirShotsKillHimWithoutCountingAKill()
    {
        using var host = new TestHost();
        Field(60f);
        var player = Player(new Vector3(1, 0, -1));
        var ally = Ally(Vector3.zero, player, a => a.attackRange = 0.1f);   // he does not fight back here
        var receiver = ally.GetComponent<CharacterDamage>()!;

        var soldier = new GameObject("Soldier") { layer = EnemyTemplates.EnemyLayer, tag = "EnemySoldier" };
        soldier.transform.position = new Vector3(0, 0, 12);
        soldier.AddComponent<NavMeshAgent>().speed = 0f;
        var finder = soldier.AddComponent<CoopLocator>();
        // The locator searches the ally's layer alone, so the player's layer 11 cannot give a
        // match.
        finder.mask = 1 << AllyTemplate.AllyLayer;
        var brain = soldier.AddComponent<EnemyAI>();
        brain.shootRange = 30f;
        var gun = soldier.AddComponent<NPCAttack>();
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(soldier.transform, false);
        muzzle.transform.localPosition = new Vector3(0, 1.4f, 0.5f);
        // The shot leaves from this child, 1.4 m up and half a metre in front of the soldier, who
        // has no gun model of his own.
        gun.shootPointObject = muzzle.transform;
        gun.damage = 30f;
        gun.burstShots = 3;
        host.Step(2);

        Assert.Same(ally.transform, finder.LocateClosestCoops(30f));
        brain.SetTarget(AllyTemplate.Tag, true);
        // The search by tag and the search by layer must lead to the same object, the ally's root,
        // which carries the damage receiver.
        Assert.Same(ally.transform, brain.target);

        float full = receiver.hitPoints;
        // The counter is static, so it is compared with its value before the fight and not with 0.
        int kills = GUIManagerInGame.KilledAnimals;
        Assert.True(host.StepUntil(() =>
        {
            // A new burst is asked for once the last one is done, so bursts do not overlap. One
            // burst of three shots takes at most 3 * 30 = 90 hit points.
            if (gun.doneShooting) gun.SendMessage("Fire");
            return ally.dead;
        }, 20f));
        Assert.True(receiver.hitPoints <= 0f && full > 0f);
        Assert.False(ally.inShoot);
        Assert.Null(finder.LocateClosestCoops(30f));           // the body is no longer found
        Assert.Equal(kills, GUIManagerInGame.KilledAnimals);
        Assert.Equal(AllyAnimators.Dead, ally.animator!.CurrentStateName());
        // The body stays for bodyStayTime after death, and half a second later it must be
        // destroyed, which makes the reference compare equal to null.
        host.StepSeconds(receiver.bodyStayTime + 0.5f);
        Assert.True(ally == null);
    }
}
