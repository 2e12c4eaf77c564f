/*
 * Puts the two jeeps, the drone and the laser designator through their rules without real driving
 * or flying. Route lays out waypoints and DriveTo sets a jeep down on each in turn, so an agent's
 * speed is read as a result and never moves the jeep. The waypoints have to be visited in order,
 * with a frame after each, because the jeep notices its arrival in that frame. The shared Build
 * sets the mission and the scene that the jeeps and the designator depend on; the drone needs only
 * its template.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

// The jeeps, the drone and the laser designator on the wave rules' small scene.
public partial class WaveRulesTests
{
    /// <summary>
    /// Waypoints lie along z at 10, 20, 30 and so on. None is at the origin, where the jeeps start,
    /// so a jeep has not already arrived in its first frame.
    /// </summary>
    private static List<Transform> Route(int n) =>
        Enumerable.Range(0, n).Select(i => { var p = new GameObject("Waypoint" + i).transform; p.position = new Vector3(0f, 0f, 10f * (i + 1)); return p; }).ToList();

    /// <summary>Puts the jeep at each waypoint in turn, one frame apiece, as its drive would.</summary>
    private static void DriveTo(TestHost host, Behaviour jeep, Transform point)
    {
        jeep.transform.position = point.position;
        host.Step();
    }

    [Fact]
    public void TheSnipersJeepTakesItsLastLegAtHalfSpeedAndBringsTheEnemiesAtTheStand()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleNight_Sniper);
        var go = new GameObject("Jeep");
        // A controller with just this integer lets the test read back which animation the jeep
        // asked for.
        go.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Jeep").Int("animState");
        var jeep = go.AddComponent<JeepMove>();
        jeep.agent = go.AddComponent<NavMeshAgent>();
        jeep.animator = go.GetComponent<Animator>();
        jeep.waypoints = Route(5);
        jeep.canvas = new GameObject("Panel");
        // The panel and the cover collider start off, so that finding them on at the stand is the
        // jeep's doing.
        jeep.canvas.SetActive(false);
        jeep.cube = new GameObject("Cover").AddComponent<BoxCollider>();
        jeep.cube.enabled = false;
        host.Step();
        // Counted before the drive, to show afterwards that the arrival brought more enemies.
        int living = MissionFlowTests.LivingEnemies().Length;
        for (int i = 0; i < 4; i++)
        {
            // Full speed holds on the way to each of the first four waypoints; only the leg to the
            // fifth is slower.
            Assert.Equal(5f, jeep.agent.speed);
            DriveTo(host, jeep, jeep.waypoints[i]);
            if (i == 1) Assert.Equal(1, jeep.animator!.GetInteger("animState"));   // now bound for the third-to-last
        }
        host.Step();
        Assert.Equal(2.5f, jeep.agent.speed);
        DriveTo(host, jeep, jeep.waypoints[4]);
        Assert.True(jeep.carstopped);
        Assert.True(jeep.canvas.activeSelf);
        Assert.True(jeep.cube.enabled);
        Assert.True(MissionFlowTests.LivingEnemies().Length > living);
        // Stands in for shooting the wave: once the kills reach the number that should die, the
        // next frame closes the panel.
        GUIManagerInGame.KilledAnimals = GameController.enemiesShouldDie;
        host.Step();
        Assert.False(jeep.canvas.activeSelf);
    }

    [Fact]
    public void OutsideTheSniperMissionTheJeepAndTheLowGrenadeGo()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_TunnelDark);
        // The script sits on a child, and the check is on the root, so the whole prefab has to be
        // switched off and not just the jeep.
        var root = new GameObject("JeepPrefab");
        var body = new GameObject("Jeep");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<JeepMove>();
        new GameObject(JeepMove.GrenadeLowName);
        host.Step(2);
        Assert.False(root.activeSelf);
        Assert.Null(GameObject.Find(JeepMove.GrenadeLowName));
    }

    [Theory]
    [InlineData(2, true)]    // mines left: it waits at waypoint 9
    [InlineData(0, false)]   // all shot before it got there: it drives on
    public void TheEscapeJeepWaitsAtWaypointNineOnlyWhileMinesRemain(int mines, bool waits)
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_JungleNight_Getaway);
        var field = new GameObject("LandMineManager").AddComponent<LandMineManager>();
        var go = new GameObject(LandMineManager.JeepName);
        var jeep = go.AddComponent<JeepMoveGetAway>();
        jeep.agent = go.AddComponent<NavMeshAgent>();
        jeep.waypoints = Route(12);
        host.Step();
        // Set after the first frame, once start-up code has run, and before the jeep nears the
        // stop.
        field.totalMines = mines;
        Assert.True(jeep.carstopped);
        // The jeep starts out stopped and sets off by itself about two seconds later.
        host.StepSeconds(2.1f, 0.05f);
        Assert.False(jeep.carstopped);
        for (int i = 0; i <= JeepMoveGetAway.MineStop; i++) DriveTo(host, jeep, jeep.waypoints[i]);
        Assert.Equal(waits, jeep.carstopped);
        // The index moves on to the next waypoint whether or not the jeep waits, so a restart
        // heads onward and does not stop here again.
        Assert.Equal(JeepMoveGetAway.MineStop + 1, jeep.waypointIndex);
        // Called in both cases: a jeep that never stopped must drive the rest of the route just
        // the same.
        jeep.StartJeep();
        for (int i = JeepMoveGetAway.MineStop + 1; i < 11; i++) DriveTo(host, jeep, jeep.waypoints[i]);
        Assert.False(GetInstance().shouldFinishLevel);
        // Index 11 is the last of the twelve waypoints, and only reaching it finishes the level.
        DriveTo(host, jeep, jeep.waypoints[11]);
        Assert.True(GetInstance().shouldFinishLevel);
        Assert.True(ObjectivesManager.Instance!.missionObjectives[2].isComplete);
    }

    [Fact]
    public void TheDroneLightsItsIndicatorsAfterTwoSecondsAndGoesFiveLater()
    {
        using var host = new TestHost();
        // Comes before CreateDrone, which is given only a spot and no model.
        DroneTemplate.Register();
        var spot = new GameObject("Spot").transform;
        spot.position = new Vector3(10f, 0f, 10f);
        var drone = UAVCircularMovement.CreateDrone(spot)!;
        // The drone appears 50 above the spot and 20 behind it along z: (10, 0, 10) gives (10, 50,
        // -10).
        Assert.Equal(new Vector3(10f, 50f, -10f), drone.transform.position);
        // The checks fall at 1.9 s, 2.1 s and 7.2 s, either side of the two-second mark and just
        // past the seven seconds when it goes.
        host.StepSeconds(1.9f, 0.05f);
        Assert.All(drone.indicators, i => Assert.False(i.activeSelf));
        host.StepSeconds(0.2f, 0.05f);
        Assert.All(drone.indicators, i => Assert.True(i.activeSelf));
        host.StepSeconds(5.1f, 0.05f);
        // The local variable still holds a reference, so Assert.Null would fail. The engine's own
        // comparison is what reports a destroyed object as null.
        Assert.True(drone == null);
    }

    // a wall in front of the view or open sky; the strike taken or not
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDesignatorStrikesOnlyWhereItLocks(bool wall)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Easy, hud: true);
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1.6f, 0f);
        if (wall)
        {
            var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Centred at z 30 and 1 thick, the wall has its near face at 29.5, which is the hit
            // point expected below.
            block.transform.position = new Vector3(0f, 1.6f, 30f);
            block.transform.localScale = new Vector3(10f, 10f, 1f);
        }
        host.Step();
        var designator = f.hud!.laserDesignatorScope!.GetComponent<LaserDesignator>()!;
        int strikes = f.gc.airstrikeLeft;
        f.hud.EnableLaserDesignaterView();
        host.Step();
        Assert.Equal(wall, designator.hitSuccess);
        Assert.Equal(wall ? designator.lockStateColor : designator.unlockStateColor, designator.laserDesignator!.color);
        // The button can be pressed with or without a lock, so it is the strike itself that has to
        // refuse when nothing is locked.
        Assert.True(designator.airstrikeButton!.interactable);
        if (wall) Assert.Equal(29.5f, designator.hitPoint.z, 1);
        f.hud.LaserDesignatorStrike();
        Assert.Equal(wall ? strikes - 1 : strikes, f.gc.airstrikeLeft);
        // A strike that is taken closes the view; a refused one leaves it open and costs nothing.
        Assert.Equal(!wall, f.hud.LaserDesignatorViewOpen);
    }
}
