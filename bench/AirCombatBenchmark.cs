/*
 * Times a simulated 60 Hz frame of a jet fight. Run loads the mission, gets past the jet selector,
 * then hands its local Frame to Report.MedianMs for warm-up and timed runs alike. Each call
 * restores the player's HP and refills the missiles before stepping the engine, so that upkeep is
 * part of the measured time.
 */
using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>
/// The third air mission's enemy group attacking the player's jet with ten missiles always in
/// flight (the player's jet does not die): milliseconds a frame.
/// </summary>
public sealed class AirCombatBenchmark : IBenchmark
{
    public string Name => "air-combat";

    public void Run()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.PrepareMission(13));
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        var selector = EngineObject.FindObjectOfType<JetSelector>()!;
        selector.HideDescription();
        for (int i = 0; i < 60; i++) EngineLoop.Frame(1f / 60f);
        var jet = selector.PlayerJets[selector.selectedJet];
        var flight = jet.GetComponent<FlightSystem>()!;
        var template = Templates.Get(JetTemplates.EnemyMissile)!;
        var enemies = EngineObject.FindObjectsOfType<AIController>();

        void Frame()
        {
            flight.HP = flight.HPmax;
            var flying = EngineObject.FindObjectsOfType<MoverMissile>().Count(m => m.isActiveAndEnabled);
            // Only the shortfall is launched: with 7 flying, i takes 7, 8 and 9, and four enemies
            // would fire from indexes 3, 0 and 1.
            for (int i = flying; i < 10; i++)
            {
                // The enemy array is captured once, so an entry may be destroyed later; the
                // player's own jet then stands in as the launch point.
                var from = enemies.Length > 0 && enemies[i % enemies.Length] != null ? enemies[i % enemies.Length].transform : jet.transform;
                var at = from.position + from.forward * 30f;
                var m = WeaponPoolManager.Pool!.Instantiate(template, at, Quaternion.LookRotation(jet.transform.position - at));
                m.GetComponent<MoverMissile>()!.Target = jet;
            }
            EngineLoop.Frame(1f / 60f);
        }

        double ms = Report.MedianMs(Frame, runs: 600, warmup: 120);
        // Counted after the timing, so the figure describes the fight's end.
        int attacking = enemies.Count(e => e != null && e.AIstate != AIState.Patrol);
        Report.Line($"air-combat (Modern 2, {enemies.Length} fighters, {attacking} attacking, 10 missiles)", ms);
    }
}
