using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// How the firefight's frame grows with the soldiers in it: mission 2's first wave copied up to
/// 5, 20 and 50 soldiers around the player and his ally, all fighting, with tracers in the air.
/// </summary>
public sealed class FirefightScaleBenchmark : IBenchmark
{
    public string Name => "firefight-scale";

    private static readonly int[] Counts = { 5, 20, 50 };

    public void Run()
    {
        Measure(Counts[0]);   // once untimed, so the first figure is not the compiler's warm-up
        foreach (int count in Counts)
        {
            var (median, p95, made) = Measure(count);
            Report.Line($"firefight-scale frame median ({made} soldiers, the player and the ally)", median);
            Report.Line($"firefight-scale frame 95th percentile ({made} soldiers)", p95);
        }
    }

    private static (double median, double p95, int soldiers) Measure(int count)
    {
        using var host = new TestHost();
        var gc = MissionBench.Open(2, 0);
        for (int i = 0; i < 600 && !gc.missionBegun; i++) EngineLoop.Frame(1f / 60f);
        for (int i = 0; i < 60; i++) EngineLoop.Frame(1f / 60f);
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        var eye = gc.cam11!.transform;

        // The wave's soldiers stand where the layout put them; copies stand beside them, on the ground.
        var originals = Soldiers().ToList();
        if (originals.Count == 0) throw new InvalidOperationException("mission 2 put out no soldiers");
        var rnd = new Random(count);
        for (int k = originals.Count; k < count; k++)
        {
            var from = originals[k % originals.Count];
            var near = from.transform.position + new Vector3((float)(rnd.NextDouble() - 0.5) * 12f, 0f, (float)(rnd.NextDouble() - 0.5) * 12f);
            if (!NavMesh.SamplePosition(near, out var hit, 6f, NavMesh.AllAreas)) hit.position = from.transform.position;
            var copy = EngineObject.Instantiate(from, hit.position, from.transform.rotation);
            copy.GetComponent<NavMeshAgent>()?.Warp(hit.position);
        }
        foreach (var extra in Soldiers().Skip(count).ToList()) EngineObject.DestroyImmediate(extra);
        EngineLoop.Frame(1f / 60f);
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAI>()) s.GoToAttack();
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();

        // Everyone stands through the whole measure: the ally's hits are healed each frame.
        var bodies = Soldiers().Select(s => s.GetComponentInChildren<CharacterDamage>()!).ToArray();
        var full = bodies.Select(b => b.hitPoints).ToArray();
        var tracers = BulletTrailManager.Instance;
        int frame = 0;
        void Step()
        {
            player.hitPoints = player.maximumHitPoints;
            for (int i = 0; i < bodies.Length; i++) if (bodies[i].hitPoints > 0f) bodies[i].hitPoints = full[i];
            if (tracers is not null && frame++ % 4 == 0)
                tracers.LaunchTracer(eye.position + eye.forward * 30f + Vector3.up, eye.position);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Step();
        int standing = Soldiers().Count();
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 300; i++) { sw.Restart(); Step(); times.Add(sw.Elapsed.TotalMilliseconds); }
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)], standing);
    }

    /// <summary>The soldiers' root objects still in the fight.</summary>
    private static IEnumerable<GameObject> Soldiers()
        => EngineObject.FindObjectsOfType<EnemyAINew>().Select(s => s.gameObject)
            .Concat(EngineObject.FindObjectsOfType<EnemyAI>().Select(s => s.gameObject))
            .Where(g => g.transform.parent?.name != GameController.DeadBodiesName && g.GetComponentInChildren<CharacterDamage>() is { hitPoints: > 0f })
            .Distinct();
}
