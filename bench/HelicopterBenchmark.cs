using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The helicopter mission's last wave, every gunner and soldier engaging the gunship, the soldiers
/// running to its ground point, the gunship hovering and firing its gun and a rocket a second:
/// milliseconds a frame.
/// </summary>
public sealed class HelicopterBenchmark : IBenchmark
{
    public string Name => "helicopter";

    public void Run()
    {
        // Once untimed: in the mission the same soldiers, gunners and rounds have been at work for
        // minutes before the last wave, so their code is compiled and optimised by then.
        var (cold, _, _, _) = Measure();
        var (times, last, enemies, rounds) = Measure();
        Report.Line("helicopter frame median, first pass (compiler still warming up)", cold[cold.Count / 2]);
        Report.Line($"helicopter frame median (mission 1 wave {last + 1}, {enemies} enemies, {rounds} rounds in flight)", times[times.Count / 2]);
        Report.Line("helicopter frame 95th percentile", times[(int)(times.Count * 0.95)]);
    }

    private static (List<double> times, int last, int enemies, int rounds) Measure()
    {
        using var host = new TestHost();
        var gc = MissionBench.Open(1, 0);
        var hud = GUIManagerInGame.Instance!;
        for (int i = 0; i < 200 && Time.timeScale > 0f; i++) EngineLoop.Frame(1f / 60f);
        hud.JoyStickSelected();
        hud.LetsFly();
        var heli = hud.heliController!;
        var damage = heli.GetComponent<HeliDamage>()!;

        // Earlier waves fall at once, through their death paths, until the last is out.
        int last = gc.enemyWaves.Count - 1;
        for (int guard = 0; guard < 20000 && gc.currentWaveIndex < last; guard++)
        {
            foreach (var cd in EngineObject.FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f)) cd.ApplyDamage(10000f, Vector3.forward, cd.transform.position, false);
            foreach (var g in EngineObject.FindObjectsOfType<EnemyGunnerAI>().Where(g => !g.dead)) g.ApplyDamage(10000f);
            damage.health = damage.maxHealth;
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 180; i++) { damage.health = damage.maxHealth; EngineLoop.Frame(1f / 60f); }
        foreach (var s in EngineObject.FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
        int enemies = EngineObject.FindObjectsOfType<EnemyAINew>().Length + EngineObject.FindObjectsOfType<EnemyGunnerAI>().Count(g => !g.dead);

        heli.ShootPressed();
        int frame = 0;
        void Step()
        {
            damage.health = damage.maxHealth;   // the gunship holds out through the whole measure
            if (frame++ % 60 == 0) heli.FireMissile();
            EngineLoop.Frame(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Step();
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 600; i++) { sw.Restart(); Step(); times.Add(sw.Elapsed.TotalMilliseconds); }
        times.Sort();
        return (times, last, enemies, EngineObject.FindObjectsOfType<MissileController>().Length);
    }
}
