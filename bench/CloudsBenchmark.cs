using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The cloud layer's own cost, headless: one rebuild of the 128 × 128 layer (noise and particles),
/// and the drift's steps (twenty a second) shared out over the frames of a 60 Hz display.
/// </summary>
public sealed class CloudsBenchmark : IBenchmark
{
    public string Name => "clouds";

    public void Run()
    {
        using var host = new TestHost();
        var clouds = SceneryKit.CloudLayer(new Vector3(0f, 300f, 0f), panel: false);
        EngineLoop.Frame(1f / 60f);
        Report.Line("clouds billboards", clouds.system!.particleCount, "particles", share: false);
        Report.Line("clouds rebuild (noise and particles)", Report.MedianMs(() => { clouds.CalcNoise(); clouds.Createps(); }, runs: 15, warmup: 3), share: false);
        double step = Report.MedianMs(clouds.UpdateOldps, runs: 200, warmup: 20);
        Report.Line("clouds drift step", step, share: false);
        Report.Line("clouds drift a frame (20 steps a second at 60 frames)", step * 20.0 / 60.0);
    }
}

/// <summary>
/// The cloud layer drawn by the desktop host under a virtual X server with software GL: the
/// scenic preview's sky from below, its billboard count and milliseconds a frame (target 16.7 ms).
/// Skipped without a display.
/// </summary>
public sealed class CloudsDrawBenchmark : IBenchmark
{
    public string Name => "clouds-draw";

    public void Run()
    {
        var host = RenderBenchmark.DesktopBinary();
        var launcher = RenderBenchmark.Launcher();
        if (host is null || launcher is null)
        {
            Console.WriteLine("clouds-draw: skipped, no desktop host or no display (needs a build and xvfb-run)");
            return;
        }
        var r = RenderBenchmark.RunHost(host, launcher, "clouds-draw", "--scene", ScenicPreview.Name, "--frames", "200", "--bench-frames", "120");
        if (r is null) return;
        using (new TestHost())
        {
            var clouds = SceneryKit.CloudLayer(new Vector3(-151f, 160f, 748f), panel: false, seed: 3);
            EngineLoop.Frame(1f / 60f);
            Report.Line("clouds-draw billboards", clouds.system!.particleCount, "particles", share: false);
        }
        Report.Line($"clouds-draw frame ({r.Size}, {r.Renderer}, 95th percentile {r.P95:F1} ms)", r.Median);
        foreach (var (stage, ms) in r.Stages) Report.Line($"clouds-draw split: {stage}", ms);
    }
}
