using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>Loading each ground mission scene and the training scene with the bake of its walkable grid, then unloading it.</summary>
public sealed class GroundScenesBenchmark : IBenchmark
{
    public string Name => "ground-scenes";

    public void Run()
    {
        using var host = new TestHost();
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        SceneManager.Register("Empty", () => { });
        // One mission of each scene: the bake covers that mission's battlefield.
        var missions = new[] { (14, "GamePlay1"), (25, "GamePlay2"), (23, "GamePlay3"), (30, "GamePlay4"), (19, "GamePlay5"),
                               (17, "GamePlay6"), (39, "GamePlay7"), (48, "GamePlay8"), (0, MissionScenes.TutorialScene) };
        foreach (var (mission, scene) in missions)
        {
            double ms = Report.MedianMs(() =>
            {
                GameScenes.PrepareMission(mission);
                SceneManager.LoadNow(scene);
                // The first query after a load bakes the grid.
                NavMesh.SamplePosition(GameController.Instance!.player!.transform.position, out _, 5f, NavMesh.AllAreas);
                SceneManager.LoadNow("Empty");
            }, runs: 5, warmup: 1);
            Report.Line($"ground-scenes load {scene} (mission {mission}, with its grid bake and unload)", ms);
        }
    }
}

/// <summary>
/// The busiest ground wave: an endless wave from wave 7 on (six soldiers) in the sea port, every
/// soldier attacking, with twenty tracers in flight.
/// </summary>
public sealed class GroundFirefightBenchmark : IBenchmark
{
    public string Name => "ground-firefight";

    public void Run()
    {
        using var host = new TestHost();
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        SceneManager.LoadNow(GameScenes.PrepareMission(52));
        var gc = GameController.Instance!;
        for (int i = 0; i < 600 && !gc.missionBegun; i++) EngineLoop.Frame(1f / 60f);
        var player = gc.player!.GetComponent<FPSPlayer>()!;

        // Earlier waves fall at once, through the real death path, until a wave of six is out.
        for (int guard = 0; guard < 20000 && gc.currentWaveIndex < 7; guard++)
        {
            foreach (var cd in Living()) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);
            player.hitPoints = player.maximumHitPoints;
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 240; i++) { player.hitPoints = player.maximumHitPoints; EngineLoop.Frame(1f / 60f); }
        int soldiers = Living().Count();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAI>()) s.GoToAttack();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();

        var tracers = BulletTrailManager.Instance;
        var eye = gc.cam11!.transform;
        int InFlight() => tracers?.bulletTrailsPool.Count(t => t != null && t.activeSelf) ?? 0;
        void Step()
        {
            player.hitPoints = player.maximumHitPoints;   // the player stands through the whole measure
            // Tracers are topped up to twenty in flight.
            for (int n = InFlight(); tracers is not null && n < 20; n++)
                tracers.LaunchTracer(eye.position + eye.forward * 40f + Vector3.up, eye.position);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Step();
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 600; i++) { sw.Restart(); Step(); times.Add(sw.Elapsed.TotalMilliseconds); }
        times.Sort();
        string what = $"mission 52 wave {gc.currentWaveIndex + 1}, {soldiers} soldiers, {InFlight()} tracers";
        Report.Line($"ground-firefight frame median ({what})", times[times.Count / 2]);
        Report.Line("ground-firefight frame 95th percentile", times[(int)(times.Count * 0.95)]);
    }

    private static IEnumerable<CharacterDamage> Living() =>
        EngineObject.FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f && c.transform.parent?.name != GameController.DeadBodiesName);
}
