/*
 * Tests the mission rules around the tank: its damage, the counting of destroyed targets against
 * waypoint groups, and the hull killing a soldier on contact. The helpers build small scenes from
 * bare objects instead of loading the mission, and a test then steps the host so that the new
 * components run. Hud comes first in the tests because the mission state and the objectives live
 * in shared instances that the rules write to. Groups, Ally and Targets share one list of waypoint
 * groups, so the manager's counts and the ally's route describe the same waypoints. Outcomes are
 * read from the components, the HUD's state and the shared game state.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The tank's health, the target waves over the ally's groups, and the hull running soldiers over.</summary>
public class TankMissionRulesTests
{
    /// <summary>
    /// Sets the shared state before the HUD is built and clears the finish flag, which a previous
    /// test may have left set. The help screen is closed after the step, so a test starts in normal
    /// play.
    /// </summary>
    private static GUIManagerInGame Hud(TestHost host)
    {
        GetInstance().currentMission = AllMissions.k_Stormcrest_M2;
        GetInstance().shouldFinishLevel = false;
        var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
        for (int i = 0; i < 4; i++) objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i, inMapObjective = "Map " + i });
        var hud = MissionHud.Build(objectives);
        host.Step();
        hud.SwitchOffHelpScreen();
        return hud;
    }

    private static GameController Controller(int wave)
    {
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.enabled = false;   // only its wave number is read here
        gc.currentWaveIndex = wave;
        return gc;
    }

    /// <summary>
    /// Builds one parent object per size, with that many waypoints under it. Groups(2, 2, 2) gives
    /// waypoints at x 0 and 3, with the groups at z 10, 30 and 50. A group's child count is what
    /// the target tests expect as that group's number of targets.
    /// </summary>
    private static List<GameObject> Groups(params int[] sizes)
    {
        var groups = new List<GameObject>();
        for (int g = 0; g < sizes.Length; g++)
        {
            var group = new GameObject($"AllyWaypointGroup{g}");
            for (int i = 0; i < sizes[g]; i++)
            {
                var wp = new GameObject($"AllyWaypoint{g}_{i}");
                wp.transform.SetParent(group.transform, false);
                wp.transform.position = new Vector3(i * 3f, 0f, 10f + g * 20f);
                wp.AddComponent<WaypointScript>();
            }
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>
    /// The groups must be added before the step, because the tests read the per-group counts as
    /// soon as this returns.
    /// </summary>
    private static TankTargetManager Targets(TestHost host, List<GameObject> groups)
    {
        var t = new GameObject("TankTargetManager").AddComponent<TankTargetManager>();
        t.wayPointGroups.AddRange(groups);
        host.Step();
        return t;
    }

    /// <summary>
    /// Expects the same group list that the target manager gets, so that a group index means the
    /// same place to both. No step is taken here; the caller's next one starts the ally.
    /// </summary>
    private static CoopAI Ally(List<GameObject> groups)
    {
        AllyTemplate.Register();
        var ai = Templates.Instantiate(AllyTemplate.Name, new Vector3(0f, 0f, 5f), Quaternion.identity)!.GetComponent<CoopAI>()!;
        ai.wayPointGroups.AddRange(groups);
        ai.followWayPoints = true;
        return ai;
    }

    [Fact]
    public void HealthStartsFullOnItsBarAndOnlyTheHitBelowZeroDestroysAndFailsTwoSecondsLater()
    {
        using var host = new TestHost();
        var hud = Hud(host);
        var slider = UIFactory.CreateSlider(hud.transform, "TankHealth", 0f, 1f, 0f);
        var tank = new GameObject("Tank").AddComponent<TankDamage>();
        tank.maxHealth = 600f;
        // Health 1 and a slider maximum of 1 are deliberately unlike the expected 600, so the
        // asserts after the step prove that startup fills both from maxHealth.
        tank.health = 1f;
        tank.healthSlider = slider;
        host.Step();
        Assert.Equal(600f, tank.health);
        Assert.Equal(600f, slider.maxValue);
        Assert.Equal(600f, slider.value);

        // A hit of exactly 600 leaves 0 and the tank survives; the next 0.5 takes it below zero
        // and destroys it. Health then reads -9999, and the later hit of 50 must leave that value
        // alone, which shows that damage stops counting after destruction.
        tank.ApplyDamage(600f);
        Assert.Equal(0f, tank.health);
        Assert.False(tank.destroyed);
        Assert.True(host.Logged("DAMAGE=600"));
        tank.ApplyDamage(0.5f);
        Assert.True(tank.destroyed);
        Assert.Equal(-9999f, tank.health);
        Assert.False(slider.gameObject.activeSelf);
        tank.ApplyDamage(50f);
        Assert.Equal(-9999f, tank.health);

        // The two waits bracket the two-second delay: at 1.9 s the game is still running, at 2.1 s
        // it has failed.
        host.StepSeconds(1.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    [Fact]
    public void TargetsAreCountedFromTheWaypointsAndAGroupClearedEarlyWaitsForItsWave()
    {
        using var host = new TestHost();
        Hud(host);
        var gc = Controller(0);
        var groups = Groups(2, 2, 2);
        var ally = Ally(groups);
        var t = Targets(host, groups);
        Assert.Equal(new[] { 2, 2, 2 }, t.targetWaveCounts);
        Assert.Equal(6, t.totalTargets);
        Assert.Equal(0, ally.groupIndex);

        // Two reports clear the first group of two, so the manager's own group index goes to 1.
        // The ally needs the controller's wave to reach 1 as well, so neither condition alone
        // moves him.
        t.IncrementTargetsDestroyed();
        t.IncrementTargetsDestroyed();
        Assert.Equal(1, t.groupIndex);
        Assert.Equal(0, t.waveIndex);
        Assert.Equal(0, ally.groupIndex);            // the controller is still on wave 0: he waits

        gc.currentWaveIndex = 1;                     // the controller's advance arrives
        t.IncrementCoopWayPointGroup();
        Assert.Equal(1, ally.groupIndex);

        // The other order: the wave first (nothing yet), then the group's last target moves him on.
        gc.currentWaveIndex = 2;
        t.IncrementCoopWayPointGroup();
        Assert.Equal(1, ally.groupIndex);
        t.IncrementTargetsDestroyed();
        t.IncrementTargetsDestroyed();
        Assert.Equal(2, ally.groupIndex);
        Assert.False(GetInstance().shouldFinishLevel);

        // Reports five and six empty the last group and reach the total of 6, which raises the
        // finish flag and completes objective 0. The flag was still false after four.
        t.IncrementTargetsDestroyed();
        t.IncrementTargetsDestroyed();
        Assert.True(GetInstance().shouldFinishLevel);
        Assert.True(ObjectivesManager.Instance!.missionObjectives[0].isComplete);
        Assert.Equal(6, t.destroyedargets);
    }

    [Fact]
    public void ReportsPastTheTotalAreIgnoredWithALogLine()
    {
        using var host = new TestHost();
        Hud(host);
        Controller(0);
        var t = Targets(host, Groups(1, 1));
        // Two groups of one make a total of 2, so the third and fourth reports are surplus. The
        // count stays at 2, and the group index rests at 2, one past the last valid index.
        for (int i = 0; i < 4; i++) t.IncrementTargetsDestroyed();
        Assert.Equal(2, t.destroyedargets);
        Assert.Equal(2, t.groupIndex);
        Assert.True(host.Logged("beyond the 2 of the allies' route"));
    }

    [Fact]
    public void WithNoAllyLeftTheNextGroupAdvanceFailsTheMissionAfterOneSecond()
    {
        using var host = new TestHost();
        var hud = Hud(host);
        // Wave 1 is set beforehand so that clearing the first group is an advance the ally could
        // make at once. With no ally in the scene, that advance starts the one-second delay before
        // failure, bracketed here at 0.9 s and 1.1 s.
        Controller(1);
        var t = Targets(host, Groups(1, 1));
        t.IncrementTargetsDestroyed();
        host.StepSeconds(0.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    [Fact]
    public void TheHullKillsAnEnemySoldierItTouchesOnceAndNeverTheAlly()
    {
        using var host = new TestHost();
        Hud(host);
        EnemyTemplates.Register();
        Achievements.AchievementsManager.GetInstance();
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.transform.localScale = new Vector3(200f, 1f, 200f);
        // The slab is 1 thick and centred at -0.5, which puts its top at y 0, where the characters
        // are placed.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.layer = LocationKit.WorldLayer;
        var soldier = Templates.Instantiate(EnemyTemplates.Names[0], new Vector3(0f, 0f, 8f), Quaternion.identity)!.GetComponent<CharacterDamage>()!;
        // The huge pool keeps ordinary damage from explaining the death asserted later. The agent
        // is switched off below so that the soldier stays in the hull's path.
        soldier.hitPoints = 100000f;
        if (soldier.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = false;
        var ally = Ally(Groups(1));
        ally.transform.position = new Vector3(-8f, 0f, 6f);
        if (ally.GetComponent<NavMeshAgent>() is { } allyAgent) allyAgent.enabled = false;
        var allyHealth = ally.GetComponent<CharacterDamage>()!;

        var hull = new GameObject("Hull") { layer = TankTemplate.HullLayer };
        hull.transform.position = new Vector3(0f, 1.2f, 0f);
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(2.8f, 1.4f, 6f);
        var rb = hull.AddComponent<Rigidbody>();
        rb.mass = 8000f;
        // Without gravity the hull keeps its height: a box 1.4 high centred at 1.2 spans y 0.5 to
        // 1.9, clear of the ground and level with a standing body.
        rb.useGravity = false;
        hull.AddComponent<VGMTankController>().runEngineAtAwake = false;
        host.Step();
        // Both kill counters may already hold values from elsewhere, so the test compares against
        // a baseline. A rise of exactly 1 shows that contact lasting several steps is counted
        // once.
        int killsBefore = GUIManagerInGame.KilledAnimals;
        int totalBefore = Prefs.GetInt("ACHIEVEMENT_DB_totalKills", 0);
        for (int i = 0; i < 210; i++)
        {
            // The velocity is set again before each step so that collisions can't bring the hull
            // to a stop. It goes forward to the soldier for 90 steps, then left towards the ally
            // for the remaining 120.
            rb.velocity = i < 90 ? new Vector3(0f, 0f, 4f) : new Vector3(-4f, 0f, 0f);
            host.Step();
        }
        Assert.True(soldier.dead);
        Assert.Equal(killsBefore + 1, GUIManagerInGame.KilledAnimals);
        Assert.Equal(totalBefore + 1, Prefs.GetInt("ACHIEVEMENT_DB_totalKills", 0));
        Assert.False(allyHealth.dead);
        // Guards the ally's survival check: it would prove nothing if the hull had stayed away
        // from him.
        Assert.True(Vector3.Distance(hull.transform.position, ally.transform.position) < 5f, "the hull never reached the ally");
    }
}
