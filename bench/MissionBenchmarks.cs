using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>Loading a story mission scene, and the cost of a frame in it once its first wave is out.</summary>
public sealed class MissionSceneBenchmark : IBenchmark
{
    public string Name => "mission-scene";

    public void Run()
    {
        using var host = new TestHost();
        var scene = MissionBench.Prepare(2);
        SceneManager.Register("Empty", () => { });
        double load = Report.MedianMs(() => { SceneManager.LoadNow(scene); SceneManager.LoadNow("Empty"); }, runs: 9, warmup: 2);
        Report.Line($"mission-scene load ({scene}, with unload)", load);

        SceneManager.LoadNow(scene);
        for (int i = 0; i < 120; i++) EngineLoop.Frame(1f / 60f);
        double frame = Report.MedianMs(() => EngineLoop.Frame(1f / 60f), runs: 300, warmup: 60);
        Report.Line($"mission-scene frame ({scene}, first wave out)", frame);
    }
}

/// <summary>Start-up: the first use of the game state, which reads the configurations and wakes the catalogues.</summary>
public sealed class StartUpBenchmark : IBenchmark
{
    public string Name => "start-up";

    public void Run()
    {
        double ms = Report.MedianMs(() =>
        {
            using var host = new TestHost();
            Log.ToConsole = false;
            GameScenes.RegisterAll();
            GameState.GetInstance();
        }, runs: 9, warmup: 2);
        Report.Line("start-up (game state, configurations, catalogues)", ms);
    }
}

/// <summary>
/// The full memory collection the mission controller asks for every 30th frame, measured in a
/// running mission scene: the collection alone and the frame that carries it.
/// </summary>
public sealed class MissionCollectionBenchmark : IBenchmark
{
    public string Name => "mission-collection";

    public void Run()
    {
        using var host = new TestHost();
        MissionBench.Open(2, 120);
        Report.Line("full collection in a mission scene", Report.MedianMs(() => GC.Collect(), runs: 60, warmup: 5));
        Report.Line("young-generation collection in a mission scene", Report.MedianMs(() => GC.Collect(0), runs: 60, warmup: 5));
        // Frames 30 apart: one that collects, and one half-way between for comparison.
        Report.Line("mission frame that collects (median)", FrameAt(0));
        Report.Line("mission frame between collections (median)", FrameAt(15));
    }

    private static double FrameAt(int phase)
    {
        var frames = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            while ((Time.frameCount + 1) % 30 != phase) EngineLoop.Frame(1f / 60f);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            EngineLoop.Frame(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        frames.Sort();
        return frames[frames.Count / 2];
    }
}

/// <summary>
/// The busiest wave of the story missions on foot (mission 2's last), every soldier fighting, the
/// allied soldier beside the player and twenty tracers in the air: milliseconds a frame.
/// </summary>
public sealed class FirefightBenchmark : IBenchmark
{
    public string Name => "firefight";

    public void Run()
    {
        // The same seeded fight twice in one process (the soldiers end each play where they ended
        // the other): the first play runs while the runtime still compiles and recompiles the code
        // it calls, so its first seconds run unoptimised code; the second measures the frame the
        // rest of a session gets. Both are printed; the memory peak is the first play's.
        var cold = Play();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        double coldPeak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var warm = Play();
        Report.Line($"firefight frame median ({warm.what})", warm.median);
        Report.Line($"firefight frame 95th percentile", warm.p95);
        Report.Line("firefight allocated a frame (median)", warm.kb, "KB", share: false);
        Report.Line("firefight frame median, first play in a fresh process", cold.median);
        Report.Line("firefight frame 95th percentile, first play in a fresh process", cold.p95);
        Report.Line("firefight peak memory, first play", coldPeak, "MB", share: false);
    }

    private static (double median, double p95, double kb, string what) Play()
    {
        using var host = new TestHost();
        var (gc, player, busiest) = MissionBench.BusiestWave(2);
        int soldiers = Living().Count();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAI>()) s.GoToAttack();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
        bool ally = EngineObject.FindObjectsOfType<CoopAI>().Any();

        var tracers = BulletTrailManager.Instance;
        var eye = gc.cam11!.transform;
        int frame = 0;
        void Step()
        {
            player.hitPoints = player.maximumHitPoints;   // the player stands through the whole measure
            if (tracers is not null && frame++ % 4 == 0)
                tracers.LaunchTracer(eye.position + eye.forward * 30f + Vector3.up, eye.position);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Step();
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        var allocated = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
            allocated.Add((GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0);
        }
        times.Sort();
        allocated.Sort();
        if (Environment.GetEnvironmentVariable("CANVASALLOC") is not null)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var buffer = new Vanguard.Engine.CanvasRenderList.Buffer();
            for (int i = 0; i < 100; i++) Vanguard.Engine.CanvasRenderList.Build(buffer);
            Console.WriteLine($"canvas list build: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0 / 1024.0:F1} KB, {Vanguard.Engine.CanvasRenderList.Build().Count} items");
            var w = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 200; i++) Vanguard.Engine.CanvasRenderList.Build(buffer);
            Console.WriteLine($"canvas list build: {w.Elapsed.TotalMilliseconds / 200:F3} ms");
        }
        int flying = tracers?.bulletTrailsPool.Count(t => t != null && t.activeSelf) ?? 0;
        string what = $"mission 2 wave {busiest + 1}, {soldiers} soldiers, {(ally ? "ally" : "no ally")}, {flying} tracers";
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)], allocated[allocated.Count / 2], what);
    }

    private static IEnumerable<CharacterDamage> Living() => MissionBench.Living();
}

internal static class MissionBench
{
    /// <summary>Registers the scenes and readies a story mission the way the front end does; returns its scene's name.</summary>
    public static string Prepare(int mission)
    {
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        GameScenes.PrepareMission(mission);
        return GameState.GetInstance().SceneName(mission);
    }

    /// <summary>
    /// Opens a story mission, lets it begin, and fells its earlier waves at once through the real
    /// death path until the busiest is out and has stood 4 s.
    /// </summary>
    public static (GameController gc, FPSPlayer player, int busiest) BusiestWave(int mission)
    {
        var gc = Open(mission, 0);
        for (int i = 0; i < 600 && !gc.missionBegun; i++) EngineLoop.Frame(1f / 60f);
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        int busiest = Enumerable.Range(0, gc.enemyWaves.Count).OrderByDescending(i => (gc.enemyWaves[i] as List<object>)?.Count ?? 0).First();
        for (int guard = 0; guard < 20000 && gc.currentWaveIndex < busiest; guard++)
        {
            foreach (var cd in Living()) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 240; i++) { player.hitPoints = player.maximumHitPoints; EngineLoop.Frame(1f / 60f); }
        return (gc, player, busiest);
    }

    /// <summary>Soldiers still standing (the dead are moved under the dead-bodies parent).</summary>
    public static IEnumerable<CharacterDamage> Living() =>
        EngineObject.FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f && c.transform.parent?.name != GameController.DeadBodiesName);

    /// <summary>Opens a story mission's scene the way the front end does and runs it for some frames.</summary>
    public static GameController Open(int mission, int frames)
    {
        SceneManager.LoadNow(Prepare(mission));
        for (int i = 0; i < frames; i++) EngineLoop.Frame(1f / 60f);
        return GameController.Instance!;
    }
}
