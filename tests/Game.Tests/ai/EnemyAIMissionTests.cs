/*
 * Loads the second story mission and lets its first wave of EnemyAI soldiers act against an
 * unmoving player. The test checks their setup, records distances and poses while it steps the
 * host, and then judges the whole run from those records.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Mission;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Ai;

/// <summary>The soldiers the wave controller spawns in a real mission scene hunt and fire at the player.</summary>
public class EnemyAIMissionTests
{
    [Fact]
    public void MissionTwoFirstWaveChasesAndFiresAtThePlayer()
    {
        using var host = new TestHost();
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var player = gc.player!;
        var health = player.GetComponent<FPSPlayer>()!;
        var soldiers = GameObject.FindObjectsOfType<EnemyAI>();
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s =>
        {
            Assert.NotNull(s.agent);
            Assert.Equal(player.transform, s.target);
            Assert.True(s.objectWithAnims!.HasParameter(SoldierAnimators.State));
        });
        // Taken before the first step, as the baseline for showing that the farthest soldier
        // advanced.
        var startDistance = soldiers.ToDictionary(s => s, s => Vector3.Distance(s.transform.position, player.transform.position));
        var poses = soldiers.ToDictionary(s => s, _ => new HashSet<string>());

        for (int i = 0; i < 8 * 60; i++)
        {
            host.Step();
            // Poses are collected on every step because running and firing come and go, and a
            // single look at the end could miss them.
            foreach (var s in soldiers) poses[s].Add(s.GetComponent<PoseRig>()!.currentPose);
        }

        Assert.All(soldiers, s => Assert.Equal(EnemyAI.EnemyState.Attack, s.enemyState));
        // The farthest soldier came closer; every one of them fired, and the shots told.
        var farthest = startDistance.MaxBy(p => p.Value).Key;
        // Only the farthest soldier must close in by more than 5 and be seen running; the others
        // need only attack and fire.
        Assert.True(Vector3.Distance(farthest.transform.position, player.transform.position) < startDistance[farthest] - 5f);
        Assert.Contains("run", poses[farthest]);
        Assert.All(soldiers, s => Assert.Contains("fire", poses[s]));
        Assert.True(health.hitPoints < 100f, $"player health {health.hitPoints}");
        GameLog.AssertNoErrors(host);
    }
}
