using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The busiest wave of the story missions on foot (mission 2's last), every soldier carrying his
/// ragdoll manager: first 5 s of their fight, then the wave killed in one frame: the frame their
/// rigs are fitted and go loose, and the 3 s while the bodies fall and settle, milliseconds a frame.
/// </summary>
public sealed class RagdollBenchmark : IBenchmark
{
    public string Name => "ragdolls";

    public void Run()
    {
        using var host = new TestHost();
        var (gc, player, busiest) = MissionBench.BusiestWave(2);

        var wave = MissionBench.Living().ToList();
        // One body falls first, out of the way, so the measured fall is not the code's first run.
        var first = Templates.Instantiate(EnemyTemplates.Names[0], player.transform.position + new Vector3(0f, 0f, -400f), Quaternion.identity)!;
        first.SetActive(true);
        EngineLoop.Frame(1f / 60f);
        first.GetComponent<CharacterDamage>()!.ApplyDamage(10000f, Vector3.forward, first.transform.position, false);
        for (int i = 0; i < 60; i++) { player.hitPoints = player.maximumHitPoints; EngineLoop.Frame(1f / 60f); }
        var rigs = wave.Select(c => c.ragdollManager).Where(r => r != null).ToList();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAI>()) s.GoToAttack();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
        var sw = new System.Diagnostics.Stopwatch();
        // One frame with the player kept alive, timed.
        double Timed()
        {
            player.hitPoints = player.maximumHitPoints;
            sw.Restart();
            EngineLoop.Frame(1f / 60f);
            return sw.Elapsed.TotalMilliseconds;
        }
        List<double> Sorted(int frames)
        {
            var list = new List<double>(frames);
            for (int i = 0; i < frames; i++) list.Add(Timed());
            list.Sort();
            return list;
        }
        var fight = Sorted(300);
        foreach (var cd in wave) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);

        // The deaths land together a moment after the shots; the frame they land in is the fall.
        double fall = 0;
        for (int guard = 0; guard < 120 && rigs.Any(r => r != null && !r.isDead); guard++) fall = Timed();
        var times = Sorted(180);
        int fallen = rigs.Count(r => r != null && r.isDead);
        int bodies = wave.Where(c => c != null).Sum(c => c.GetComponentsInChildren<Rigidbody>().Count(RagdollRig.IsRigBody));
        string what = $"mission 2 wave {busiest + 1}, {fallen} of {wave.Count} soldiers, {bodies} bodies";
        Report.Line($"ragdolls firefight frame median ({what})", fight[fight.Count / 2]);
        Report.Line("ragdolls firefight frame 95th percentile", fight[(int)(fight.Count * 0.95)]);
        Report.Line("ragdolls frame they fall in", fall);
        Report.Line("ragdolls next 3 s frame median", times[times.Count / 2]);
        Report.Line("ragdolls next 3 s frame 95th percentile", times[(int)(times.Count * 0.95)]);
    }
}
