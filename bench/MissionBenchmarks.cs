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
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        GameScenes.PrepareMission(2);
        var scene = GameState.GetInstance().SceneName(2);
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
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        GameScenes.PrepareMission(2);
        SceneManager.LoadNow(GameState.GetInstance().SceneName(2));
        for (int i = 0; i < 120; i++) EngineLoop.Frame(1f / 60f);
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
