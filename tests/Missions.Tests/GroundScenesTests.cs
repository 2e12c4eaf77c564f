using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.Tests.Mission.GroundMissionTable;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The training and ground missions opened by number: each scene loads headless and sets its
/// mission up as the mission's tables say.
/// </summary>
public class GroundScenesTests
{
    public static IEnumerable<object[]> AllMissions() => Missions.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(AllMissions))]
    public void MissionOpensAtItsStartWithItsObjectivesAndFirstWave(int mission)
    {
        using var host = new TestHost();
        var gc = Open(host, mission, out var scene);
        Assert.Equal(mission == 0 ? "Tutorial" : GetInstance().SceneName(mission), scene);
        Assert.Same(gc, GameController.Instance);

        // The start point and the yaw: the mission's own, or the scene's for the missions without one.
        var start = GameObject.Find(StartOf(mission))!;
        Assert.NotNull(start);
        Assert.True(Vector3.Distance(start.transform.position, gc.player!.transform.position) < 0.01f,
            $"player at {gc.player.transform.position}, start {start.transform.position}");
        float yaw = YawOf(mission) ?? gc.startRotation;
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(yaw, gc.player.transform.eulerAngles.y)), 0f, 0.5f);
        Assert.Equal(ActionRange(scene), gc.actionRange);

        // The objective list as the mission shows it.
        var objectives = ObjectivesManager.Instance!.missionObjectives.Select(o => o.objective).ToArray();
        Assert.Equal(ObjectivesOf(mission, scene), objectives);

        // The first wave is out with the configuration's records (none in 21 before its jeep, in 41 before the intro ends).
        var spawned = SpawnedEnemies();
        if (mission is 21 or 41) Assert.Empty(spawned);
        else if (mission >= 50)
        {
            // A wave of the farthest sector: each soldier stands on one of that sector's places.
            var sector = gc.FarthestSector(gc.player.transform.position);
            var places = sector.randomWaves.SelectMany(w => (List<object>)w).Select(RecordPosition).ToList();
            Assert.Equal(3, spawned.Length);
            Assert.All(spawned, s => Assert.Contains(places, p => Vector3.Distance(p, s.transform.position) < 1.5f));
            Assert.Equal(999, GameController.enemiesShouldDie);
        }
        else
        {
            var first = (List<object>)gc.enemyWaves[0];
            Assert.Equal(first.Count, spawned.Length);
            var places = first.Select(RecordPosition).ToList();
            Assert.All(spawned, s => Assert.Contains(places, p => Vector3.Distance(p, s.transform.position) < 1.5f));
        }

        // The kills the mission expects: every wave, less what missions 33 and 34 hold back.
        if (mission < 50)
        {
            var sizes = gc.enemyWaves.Select(w => ((List<object>)w).Count).ToList();
            int expected = mission switch
            {
                33 => sizes.Sum() - sizes[^1],
                34 => sizes[0],
                _ => sizes.Sum(),
            };
            Assert.Equal(expected, GameController.enemiesShouldDie);
        }

        var errors = ErrorLines(host);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(IntroMissions))]
    public void IntroMissionBeginsOnlyWhenItsIntroFlightEnds(int mission)
    {
        using var host = new TestHost();
        var gc = Open(host, mission, out _);
        string name = mission switch { 20 or 41 => "StartCam2", 42 => "StartCam3", 44 => "StartCam4", _ => "StartCam" };
        Assert.NotNull(gc.startCam);
        Assert.Equal(name, mission == 41 ? gc.startCam!.transform.parent!.name : gc.startCam!.name);
        foreach (var other in new[] { "StartCam", "StartCam2", "StartCam3", "StartCam4" }.Where(n => n != name))
            Assert.Null(GameObject.Find(other));
        var animator = gc.startCam.GetComponent<Animator>()!;
        var from = gc.startCam.transform.position;

        host.StepSeconds(0.5f);
        Assert.False(gc.missionBegun);
        Assert.True(gc.startCam.enabled);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("IntroMove"));
        // The first wave is out during the intro: the player is kept alive through it.
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        Assert.True(host.StepUntil(() => { player.hitPoints = player.maximumHitPoints; return gc.missionBegun; }, 15f));
        float begunAt = Time.timeSinceLevelLoad;
        Assert.True(begunAt > 5f, $"began after {begunAt:0.0} s, before the flight ended");
        Assert.True(Vector3.Distance(from, gc.startCam.transform.position) > 50f);   // it flew over the battlefield
        Assert.False(gc.startCam.enabled);
        if (mission == 41) Assert.NotEmpty(SpawnedEnemies());             // its first wave comes with the begin
        Assert.True(GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!.enabled);
        Assert.DoesNotContain(host.LogLines, l => l.text.Contains("no intro camera"));
        Assert.Empty(ErrorLines(host));
    }

    public static IEnumerable<object[]> IntroMissions() => new[] { 15, 18, 20, 23, 24, 38, 41, 42, 44 }.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(IntroMissions))]
    public void IntroMissionWithoutItsCameraBeginsAsTheIntroEndWould(int mission)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission(mission));
        foreach (var name in new[] { "StartCam", "StartCam2", "StartCam3", "StartCam4" })
            if (GameObject.Find(name) is { } cam) EngineObject.DestroyImmediate(cam);
        host.Step(2);
        var gc = GameController.Instance!;
        Assert.Null(gc.startCam);
        Assert.False(gc.missionBegun);
        Assert.NotNull(GameObject.FindWithTag("fadein"));             // the level fades in as at the intro's end
        host.StepSeconds(1.2f);
        Assert.True(gc.missionBegun);                                  // and begins a second later
        Assert.True(gc.startEnemySpawn);
        Assert.True(GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!.enabled);
        Assert.Single(host.LogLines, l => l.level == LogLevel.Warning && l.text.Contains("no intro camera"));
        Assert.Empty(ErrorLines(host));
    }
}
