using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>Builds a battle-sized scene: ground, buildings, walls, crates, barrels and soldiers.</summary>
internal static class BattleScene
{
    public const float Size = 120f;

    /// <summary>
    /// About <paramref name="colliders"/> static colliders on the scene's layers, on ground
    /// <paramref name="size"/> metres across; returns the soldiers' positions.
    /// </summary>
    public static List<Vector3> Build(int colliders, int seed, float size = Size)
    {
        var rnd = new Random(seed);
        var ground = new GameObject("Ground") { layer = 10 };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        int made = 1;
        var soldiers = new List<Vector3>();
        float R() => (float)(rnd.NextDouble() - 0.5) * (size - 10f);
        // Buildings and walls block sight (layer 10), props and barrels (19), soldiers (13 and 22).
        while (made < colliders)
        {
            int kind = rnd.Next(10);
            var at = new Vector3(R(), 0, R());
            if (kind < 2)
            {
                var go = new GameObject("Building") { layer = 10 };
                var extent = new Vector3(4 + rnd.Next(8), 3 + rnd.Next(6), 4 + rnd.Next(8));
                go.transform.position = at + new Vector3(0, extent.y * 0.5f, 0);
                go.transform.rotation = Quaternion.Euler(0, rnd.Next(4) * 90f, 0);
                go.AddComponent<BoxCollider>().size = extent;
                made++;
            }
            else if (kind < 4)
            {
                var go = new GameObject("Wall") { layer = 10 };
                go.transform.position = at + new Vector3(0, 1, 0);
                go.transform.rotation = Quaternion.Euler(0, rnd.Next(180), 0);
                go.AddComponent<BoxCollider>().size = new Vector3(6, 2, 0.4f);
                made++;
            }
            else if (kind < 7)
            {
                var go = new GameObject(kind == 4 ? "Barrel" : "Crate") { layer = 19 };
                go.transform.position = at + new Vector3(0, 0.5f, 0);
                if (kind == 4) go.AddComponent<CapsuleCollider>().height = 1.2f;
                else go.AddComponent<BoxCollider>();
                made++;
            }
            else
            {
                // A soldier: capsule on 22, body and head on 13 and 26.
                var go = new GameObject("Soldier") { layer = 22 };
                go.transform.position = at;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.center = new Vector3(0, 0.9f, 0);
                capsule.height = 1.8f;
                capsule.radius = 0.35f;
                var body = new GameObject("Spine") { layer = 13 };
                body.transform.SetParent(go.transform, false);
                body.transform.localPosition = new Vector3(0, 1.1f, 0);
                body.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.7f, 0.3f);
                var head = new GameObject("Head") { layer = 26 };
                head.transform.SetParent(go.transform, false);
                head.transform.localPosition = new Vector3(0, 1.65f, 0);
                head.AddComponent<SphereCollider>().radius = 0.12f;
                soldiers.Add(at);
                made += 3;
            }
        }
        return soldiers;
    }
}

/// <summary>
/// 500 ray casts and 50 overlap spheres a frame in a scene of 2,000 colliders; then the same
/// queries among 500 and 8,000 to show how the cost grows with the colliders. Those share one
/// ground, so more colliders also stand closer together and each sphere returns more of them; a
/// last run spreads 8,000 over four times the ground, as close together as the 2,000, to tell the
/// two apart.
/// </summary>
public sealed class PhysicsQueryBenchmark : IBenchmark
{
    public string Name => "physics-queries";

    public void Run()
    {
        Queries(2000, simulate: true);
        foreach (int colliders in new[] { 500, 8000 }) Queries(colliders, simulate: false);
        Queries(8000, simulate: false, BattleScene.Size * 2f);
    }

    private static void Queries(int colliders, bool simulate, float size = BattleScene.Size)
    {
        using var host = new TestHost();
        var soldiers = BattleScene.Build(colliders, 7, size);
        host.Step(3);
        var rnd = new Random(11);
        int shotMask = (1 << 9) | (1 << 10) | (1 << 11) | (1 << 19) | (1 << 20) | (1 << 22) | (1 << 26) | (1 << 29);
        int playerMask = ~((1 << 18) | (1 << 20));
        int blastMask = ~(1 << 10);
        var origins = new Vector3[500];
        var directions = new Vector3[500];
        for (int i = 0; i < 500; i++)
        {
            var from = soldiers[rnd.Next(soldiers.Count)] + new Vector3(0, 1.5f, 0);
            var to = soldiers[rnd.Next(soldiers.Count)] + new Vector3((float)rnd.NextDouble() - 0.5f, 1.2f, (float)rnd.NextDouble() - 0.5f);
            origins[i] = from + (to - from).normalized * 0.5f;
            directions[i] = to - from;
        }
        var blasts = new Vector3[50];
        for (int i = 0; i < 50; i++) blasts[i] = soldiers[rnd.Next(soldiers.Count)] + new Vector3(2, 0.3f, 1);
        int hits = 0, found = 0;
        void Frame()
        {
            for (int i = 0; i < 500; i++)
                if (Physics.Raycast(origins[i], directions[i], out _, 100f, (i & 1) == 0 ? shotMask : playerMask)) hits++;
            for (int i = 0; i < 50; i++)
                found += Physics.OverlapSphere(blasts[i], 6f + (i % 3) * 4f, blastMask).Length;
        }
        // A long warm-up lets the JIT settle on its optimised code first.
        double ms = Report.MedianMs(Frame, runs: 300, warmup: 150);
        string where = size == BattleScene.Size ? "" : $" over {size:F0} m, the density of 2000";
        Report.Line($"physics-queries (500 rays + 50 overlap spheres a frame, {colliders} colliders{where})", ms);
        Report.Line($"physics-queries overlap results a frame ({colliders} colliders{where})", found / (300.0 + 150.0), "colliders", share: false);
        // The same frame with every leaf read from its shape, collider and body, as before the
        // compact copies: in turns with the copies, so both meet the same load of a shared machine.
        var turns = new List<double>[] { new(), new() };
        for (int turn = 0; turn < 8; turn++)
        {
            QueryForms.Compact = turn % 2 == 1;
            turns[turn % 2].Add(Report.MedianMs(Frame, runs: 60, warmup: 20));
        }
        QueryForms.Compact = true;
        double Median(List<double> t) { t.Sort(); return (t[t.Count / 2 - 1] + t[t.Count / 2]) / 2; }
        Report.Line($"physics-queries in turns, leaves read from the objects ({colliders} colliders{where})", Median(turns[0]));
        Report.Line($"physics-queries in turns, leaves read from the copies ({colliders} colliders{where})", Median(turns[1]));
        if (hits == 0 || found == 0) throw new InvalidOperationException("The queries found nothing: the scene is wrong");
        if (!simulate) return;

        // The same scene with 200 falling and resting crates: one fixed step of simulation.
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Debris") { layer = 19 };
            go.transform.position = new Vector3((i % 20) * 3f - 30f, 2f + (i / 20) * 1.2f, 20f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
            go.AddComponent<Rigidbody>();
        }
        host.Step(120);
        double step = Report.MedianMs(() => Physics.Simulate(Time.fixedDeltaTime), runs: 200, warmup: 20);
        Report.Line("physics-step (200 bodies among 2000 colliders, one fixed step)", step);
    }
}

/// <summary>30 agents on a battle scene, each re-planning to a new far destination every second.</summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation-agents";

    private sealed class Replanner : Behaviour
    {
        public NavMeshAgent agent = null!;
        public Random rnd = null!;
        public float next;
        public int plans;

        protected override void Update()
        {
            if (Time.time < next) return;
            next += 1f;
            float R() => (float)(rnd.NextDouble() - 0.5) * (BattleScene.Size - 12f);
            if (agent.SetDestination(new Vector3(R(), 0, R()))) plans++;
        }
    }

    public void Run()
    {
        using var host = new TestHost();
        BattleScene.Build(2000, 21);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        NavMesh.Bake();
        double bake = sw.Elapsed.TotalMilliseconds;
        var rnd = new Random(5);
        var planners = new List<Replanner>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Agent" + i);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 6f;
            agent.acceleration = 8f;
            agent.Warp(new Vector3((i % 6) * 15f - 40f, 0, (i / 6) * 15f - 30f));
            var p = go.AddComponent<Replanner>();
            p.agent = agent;
            p.rnd = new Random(100 + i);
            p.next = i / 30f;   // spread over the second
            planners.Add(p);
        }
        // Five seconds to settle (and for the JIT to finish), then ten measured.
        host.Step(300);
        foreach (var p in planners) p.plans = 0;
        // Mean over whole seconds: every agent re-plans once in each.
        const int frames = 600;
        var times = new double[frames];
        var watch = new System.Diagnostics.Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            EngineLoop.Frame(1f / 60f);
            times[f] = watch.Elapsed.TotalMilliseconds;
        }
        Report.Line("navigation-agents (30 agents re-planning every second, mean frame)", times.Average());
        Array.Sort(times);
        Report.Line("navigation-agents (worst frame)", times[^1]);
        // One frame alone is at the mercy of a busy machine; the 99th percentile is steadier.
        Report.Line("navigation-agents (99th percentile frame)", times[(int)(frames * 0.99)]);
        Report.Line("navigation-bake (120 m battle scene, 2000 colliders)", bake, share: false);
        int plans = planners.Sum(p => p.plans);
        if (plans < 30 * 9) throw new InvalidOperationException($"Only {plans} paths were planned");
    }
}
