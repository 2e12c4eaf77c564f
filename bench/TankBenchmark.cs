using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The tank mission's busiest wave fighting (mission 6's last): the tank driving and turning its
/// turret, a blast among the soldiers every 1.5 s, the ally on his route: milliseconds a frame.
/// </summary>
public sealed class TankBenchmark : IBenchmark
{
    public string Name => "tank";

    public void Run()
    {
        using var host = new TestHost();
        var gc = MissionBench.Open((int)GameState.AllMissions.k_Stormcrest_M2, 3);
        if (GUIManagerInGame.Instance is { tankHelpScreen.activeSelf: true } hud) hud.SwitchOffHelpScreen();
        for (int i = 0; i < 600 && !gc.missionBegun; i++) EngineLoop.Frame(1f / 60f);
        var tank = EngineObject.FindObjectOfType<VGMTankController>()!;
        var health = tank.GetComponent<TankDamage>()!;
        var orbit = tank.GetComponent<TankManager>()!.TankMissileCamera!.GetComponentInChildren<VGMCamera>(true)!;

        // Earlier waves fall at once, through the real death paths, until the busiest is out.
        int busiest = Enumerable.Range(0, gc.enemyWaves.Count).OrderByDescending(i => (gc.enemyWaves[i] as List<object>)?.Count ?? 0).First();
        for (int guard = 0; guard < 20000 && gc.currentWaveIndex < busiest; guard++)
        {
            foreach (var cd in Soldiers()) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);
            foreach (var g in Posts()) g.ApplyDamage(10000f);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 240; i++) EngineLoop.Frame(1f / 60f);
        // Soldiers who stand every blast, so the wave keeps fighting through the measure.
        foreach (var cd in Soldiers()) cd.hitPoints = 1E9f;
        foreach (var g in Posts()) g.hitPoints = 1E9f;
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
        int fighters = Soldiers().Count() + Posts().Count();
        bool ally = EngineObject.FindObjectsOfType<CoopAI>().Any();

        int frame = 0;
        void Step()
        {
            health.health = health.maxHealth;
            // Drive on, weaving, with the turret camera sweeping.
            Input.InputFeed.SetKey(KeyCode.W, true);
            Input.InputFeed.SetKey(KeyCode.D, frame / 120 % 2 == 0);
            Input.InputFeed.SetKey(KeyCode.A, frame / 120 % 2 == 1);
            VGMCamera.firstInput = true;
            orbit.x += 0.5f;
            if (frame++ % 90 == 0 && Soldiers().Concat<Component>(Posts()).FirstOrDefault() is { } target)
                VGMTankBullet.Blast(target.transform.position + Vector3.up, antiAircraft: true);
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Step();
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 600; i++) { sw.Restart(); Step(); times.Add(sw.Elapsed.TotalMilliseconds); }
        Input.InputFeed.ReleaseAll();
        times.Sort();
        string what = $"mission 6 wave {busiest + 1}, {fighters} enemies, {(ally ? "ally" : "no ally")}, driving, a blast every 1.5 s";
        Report.Line($"tank frame median ({what})", times[times.Count / 2]);
        Report.Line("tank frame 95th percentile", times[(int)(times.Count * 0.95)]);
    }

    private static IEnumerable<CharacterDamage> Soldiers() =>
        EngineObject.FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f && c.GetComponent<CoopAI>() is null && c.transform.parent?.name != GameController.DeadBodiesName);

    private static IEnumerable<PostShooter> Posts() => EngineObject.FindObjectsOfType<PostShooter>().Where(p => p.hitPoints > 0f && !p.dead);
}
