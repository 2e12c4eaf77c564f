using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The busiest wave of the story missions on foot (mission 2's last) killed in one frame: the
/// frame their rigs go loose, then the 3 s while the bodies fall and settle, milliseconds a frame.
/// </summary>
public sealed class RagdollBenchmark : IBenchmark
{
    public string Name => "ragdolls";

    public void Run()
    {
        using var host = new TestHost();
        var (gc, player, busiest) = MissionBench.BusiestWave(2);

        var wave = MissionBench.Living().ToList();
        var rigs = wave.Select(c => c.ragdollManager).Where(r => r != null).ToList();
        int bodies = rigs.Sum(r => r!.ragdollComps.Length);
        foreach (var cd in wave) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);

        // The deaths land together a moment after the shots; the frame they land in is the fall.
        var sw = new System.Diagnostics.Stopwatch();
        double fall = 0;
        for (int guard = 0; guard < 120 && rigs.Any(r => r != null && !r.isDead); guard++)
        {
            player.hitPoints = player.maximumHitPoints;
            sw.Restart();
            EngineLoop.Frame(1f / 60f);
            fall = sw.Elapsed.TotalMilliseconds;
        }
        var times = new List<double>();
        for (int i = 0; i < 180; i++)
        {
            player.hitPoints = player.maximumHitPoints;
            sw.Restart();
            EngineLoop.Frame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        int fallen = rigs.Count(r => r != null && r.isDead);
        string what = $"mission 2 wave {busiest + 1}, {fallen} of {wave.Count} soldiers, {bodies} bodies";
        Report.Line($"ragdolls frame they fall in ({what})", fall);
        Report.Line("ragdolls next 3 s frame median", times[times.Count / 2]);
        Report.Line("ragdolls next 3 s frame 95th percentile", times[(int)(times.Count * 0.95)]);
    }
}
