/*
 * Tests the boss who walks a waypoint route and must be stopped before its end. The Boss helper
 * sets the mission, lays the route, instantiates the template at the first waypoint and starts the
 * patrol; the tests then shoot him or let time pass. They read his state, his animator parameter
 * and the static missionfailed flags that his escape raises.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Ai;

public class BossTests
{
    // A straight route of waypoints along +Z, 10 m apart, and the boss at its start.
    private static BossAI Boss(TestHost host, int waypoints = 3, AllMissions mission = AllMissions.k_CompoundNight_Boss, float spacing = 10f)
    {
        // The mission has to be set before the boss is created, because outside his own mission he
        // deactivates himself.
        GetInstance().currentMission = mission;
        EnemyAIFixture.Field();
        var route = new GameObject("Route").transform;
        WaypointScript? first = null;
        for (int i = 0; i < waypoints; i++)
        {
            var w = new GameObject("W" + i);
            w.transform.SetParent(route, false);
            // With the default spacing the three waypoints stand at z 10, 20 and 30, and the boss
            // starts on the first.
            w.transform.position = new Vector3(0f, 0f, 10f + i * spacing);
            // The right side of ??= runs while first is still null, so this line equips W0 and the
            // next one the others. Without the i > 0 test W0 would carry two scripts.
            first ??= w.AddComponent<WaypointScript>();
            if (i > 0) w.AddComponent<WaypointScript>();
        }
        BossTemplate.Register();
        var go = Templates.Instantiate(BossTemplate.Name, new Vector3(0f, 0f, 10f), Quaternion.identity)!;
        var boss = go.GetComponent<BossAI>()!;
        boss.firstWayPoint = first;
        // The patrol starts from firstWayPoint, so that field is filled first.
        boss.StartPatrol();
        boss.target = EnemyAIFixture.Target(new Vector3(-80f, 0f, 0f)).transform;   // far away
        host.Step(2);
        return boss;
    }

    [Fact]
    public void OutsideItsMissionTheBossIsInactiveFromTheStart()
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_CompoundDay_Gunners;
        BossTemplate.Register();
        var go = Templates.Instantiate(BossTemplate.Name, Vector3.zero, Quaternion.identity)!;
        host.Step();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AHitMakesHimRunForFiveSecondsThenWalkAgain()
    {
        using var host = new TestHost();
        // Waypoints at z 10, 50 and 90 keep the end of the route well away from the timed run.
        var boss = Boss(host, spacing: 40f);
        Assert.True(boss.walkOnPatrol);
        boss.GetComponent<CharacterDamage>()!.ApplyDamage(10f, Vector3.forward, Vector3.zero);
        // Read without a step in between: the hit itself sets the five seconds.
        Assert.Equal(5f, boss.fleeSec);
        host.StepSeconds(1f);
        Assert.False(boss.walkOnPatrol);
        Assert.Equal(4, boss.objectWithAnims!.GetInteger(BossAI.StateParameter));
        Assert.Equal(boss.runSpeed, boss.GetComponent<NavMeshAgent>()!.speed);
        // Together with the first second this makes 5.3 s, just past the end of the flight.
        host.StepSeconds(4.3f);
        Assert.True(boss.walkOnPatrol);
        Assert.InRange(boss.objectWithAnims!.GetInteger(BossAI.StateParameter), 1, 2);
        Assert.Equal(0f, boss.fleeSec);
    }

    public enum Route { Looping, CountBackwards, PatrolOnce }

    [Theory]
    [InlineData(Route.Looping, true)]
    [InlineData(Route.CountBackwards, false)]
    [InlineData(Route.PatrolOnce, false)]
    public void OnlyTheEndOfALoopingRouteLetsHimGetAway(Route kind, bool fails)
    {
        using var host = new TestHost();
        var boss = Boss(host);
        // Looping is the case with both flags off.
        boss.countBackwards = kind == Route.CountBackwards;
        boss.patrolOnce = kind == Route.PatrolOnce;
        boss.walkSpeed = 4f;
        // At 4 m/s he could cover 80 m in this time, while the route is 20 m long, so a boss who
        // keeps walking is sure to reach its end.
        host.StepSeconds(20f);
        Assert.True(fails == GUIManagerInGame.missionfailed, $"at {boss.transform.position}, state {boss.enemyState}, wp {boss.curWayPoint?.name}, onmesh {boss.GetComponent<NavMeshAgent>()!.isOnNavMesh}");
        // The failure is kept in two static flags, and both must agree.
        Assert.Equal(fails, GUI_Controller.missionfailed);
        if (kind == Route.PatrolOnce)
        {
            Assert.Equal(BossAI.EnemyState.Idle, boss.enemyState);
            Assert.Equal(-1, boss.objectWithAnims!.GetInteger(BossAI.StateParameter));
            Assert.True(Vector3.Distance(boss.transform.position, new Vector3(0f, 0f, 30f)) < 3f, "he stops at the last waypoint");
        }
        // The last waypoint is at z 30, so staying below 25 means that he did not go on to it.
        if (kind == Route.CountBackwards)
            Assert.True(boss.transform.position.z < 25f, "he stays at the first waypoint he reached");
    }

    [Fact]
    public void ADeadBossNeverReachesTheEndOfHisRoute()
    {
        using var host = new TestHost();
        // The route is 8 m long here, about 2 s at 4 m/s, so a living boss would have finished it
        // well within the 10 s.
        var boss = Boss(host, spacing: 4f);
        boss.walkSpeed = 4f;
        boss.GetComponent<CharacterDamage>()!.ApplyDamage(10000f, Vector3.forward, Vector3.zero);
        host.StepSeconds(10f);
        Assert.False(GUIManagerInGame.missionfailed);
        Assert.False(boss.enabled);
        Assert.True(boss.GetComponent<RagdollManager>()!.isDead);
    }
}
