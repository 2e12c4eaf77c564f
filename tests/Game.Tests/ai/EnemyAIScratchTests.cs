/*
 * Loads story mission 2 and prints what its EnemyAI soldiers do over thirty simulated seconds. It
 * asserts nothing, so it fails only when something throws. The soldiers are looked up once, right
 * after loading, so one that spawns later is missing from the trace.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Ai;

public class EnemyAIScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var host = new TestHost();
        var gc = Vanguard.Game.Tests.Mission.MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var player = gc.player!;
        var fps = player.GetComponent<FPSPlayer>()!;
        var soldiers = GameObject.FindObjectsOfType<EnemyAI>();
        Console.WriteLine($"player at {player.transform.position} hp {fps.hitPoints}");
        foreach (var s in soldiers)
            Console.WriteLine($"{s.name} {s.enemyDifficulty} at {s.transform.position} state {s.enemyState} atk {s.attackRange} shoot {s.shootRange} stop {s.dontComeCloserRange} target {s.target?.name} wp {(s.firstWayPoint == null ? "-" : s.firstWayPoint.name)} agent {(s.agent != null)} static {s.isStaticEnemy} d {Vector3.Distance(s.transform.position, player.transform.position)}");
        for (int i = 0; i < 30; i++)
        {
            host.StepSeconds(1f);
            // A soldier destroyed since the lookup compares equal to null and drops out, which
            // shifts the columns after his to the left. A shot count of -1 marks a soldier without
            // an NPCAttack.
            var line = string.Join(" | ", soldiers.Where(s => s != null).Select(s => $"{s.enemyState} {s.transform.position} {(s.GetComponent<NPCAttack>()?.shotsFired ?? -1)} {s.objectWithAnims?.CurrentStateName()}"));
            Console.WriteLine($"t{i} hp {fps.hitPoints:0} : {line}");
        }
        Console.WriteLine(string.Join("\n", host.LogLines.Where(l => l.level != LogLevel.Info).Take(20).Select(l => l.text)));
    }
}
