using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// Story mission 3 with its corner map and 50 icons on it (the mission's own and added markers):
/// milliseconds a frame with the map running, without it, and the map's share (the difference).
/// </summary>
public sealed class MinimapBenchmark : IBenchmark
{
    public string Name => "minimap";
    public const int Icons = 50;

    public void Run()
    {
        using var host = new TestHost();
        MissionBench.Open(3, 300);
        var map = EngineObject.FindObjectOfType<qm_MiniMap>()!;
        int have = EngineObject.FindObjectsOfType<qm_MiniMapItem>().Length;
        var rng = new System.Random(7);
        for (int i = have; i < Icons; i++)
        {
            var marker = new GameObject("BenchMarker" + i);
            marker.transform.position = new Vector3((float)rng.NextDouble() * 120f - 60f, 0f, (float)rng.NextDouble() * 160f);
            MiniMapIcons.Enemy(marker);
        }
        for (int i = 0; i < 60; i++) EngineLoop.Frame(1f / 60f);
        var items = EngineObject.FindObjectsOfType<qm_MiniMapItem>();

        double Measure()
        {
            var times = new List<double>();
            var sw = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < 30; i++) EngineLoop.Frame(1f / 60f);
            for (int i = 0; i < 400; i++) { sw.Restart(); EngineLoop.Frame(1f / 60f); times.Add(sw.Elapsed.TotalMilliseconds); }
            times.Sort();
            return times[times.Count / 2];
        }
        // Enemies are held still so both measures see the same scene.
        foreach (var e in EngineObject.FindObjectsOfType<EnemyAINew>()) e.enabled = false;
        double with = Measure();
        map.enabled = false;
        foreach (var item in items) item.enabled = false;
        // Disabling an item removes its icon; the icons are rebuilt for the next measure.
        double without = Measure();
        Report.Line($"minimap frame median with the map ({items.Length} icons, mission 3)", with);
        Report.Line("minimap frame median without the map", without);
        Report.Line("minimap share of a frame", Math.Max(0.0, with - without));
    }
}
