/*
 * Loads the second story mission through MissionFlowTests.LoadMission and checks its cover points,
 * its cover soldier and its bazooka men in the running scene. Each test opens a TestHost, works on
 * the GameController or CoverPointsManager of the loaded mission, and advances time with the
 * host's step calls before asserting. Later enemies are brought in by calling ForceNextWave with
 * rising wave numbers.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Mission;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Ai;

/// <summary>Cover soldiers and bazooka men as the wave controller spawns them in the second story mission.</summary>
public class CoverMissionTests
{
    /// <summary>
    /// Moves both player objects to one point, because the tests measure the soldier's reaction to
    /// the player as a whole and the two transforms are set separately.
    /// </summary>
    private static void PutPlayer(GameController gc, Vector3 at)
    {
        gc.playerupper!.transform.position = at;
        gc.player!.transform.position = at;
    }

    [Fact]
    public void TheSceneCoverPointsAreRegisteredEachUnderItsOwnHolder()
    {
        using var host = new TestHost();
        MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        var covers = CoverPointsManager.Instance!;
        Assert.True(covers.coverPoints.Count >= 8);
        Assert.All(covers.coverPoints, c =>
        {
            Assert.True(c.CompareTag("coverPoint"));
            Assert.Single(c.transform.parent!.Cast<Transform>());
        });
        // A prop breaking takes its own cover point and leaves the others.
        int before = covers.coverPoints.Count;
        covers.RemoveCoverPoint(covers.coverPoints[0]);
        host.Step();
        Assert.Equal(before - 1, covers.coverPoints.Count);
        // Counting the tagged objects as well as the list catches a point that was dropped from
        // the list but left in the scene.
        Assert.Equal(before - 1, GameObject.FindGameObjectsWithTag("coverPoint").Length);
    }

    [Fact]
    public void TheFirstWavesCoverSoldierEngagesThePlayerWhoComesNear()
    {
        using var host = new TestHost();
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        host.StepSeconds(1.5f);                       // the player rig is put together
        var soldier = GameObject.FindObjectsOfType<EnemyAINew>().Single();
        Assert.NotNull(soldier.GetComponent<NavMeshAgent>());
        Assert.Equal(EnemyAINew.EnemyState.Idle, soldier.aiState);
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        // Read before the approach, so that any later drop must come from the encounter.
        float health = player.hitPoints;

        PutPlayer(gc, soldier.transform.position + new Vector3(0f, 0f, 26f));
        Assert.True(host.StepUntil(() => soldier.aiState != EnemyAINew.EnemyState.Idle, 3f));
        Assert.True(host.StepUntil(() => player.hitPoints < health, 12f));
    }

    [Fact]
    public void OnlyTheFirstBazookaManEverMetFiresTrue()
    {
        using var host = new TestHost();
        // The stored flag decides who counts as the first bazooka man, so it is cleared before the
        // mission loads; otherwise a value kept from earlier could spoil the result.
        Prefs.DeleteKey("BazookaFireFirst");
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        gc.ForceNextWave(1);
        gc.ForceNextWave(2);
        host.Step();
        var first = GameObject.FindObjectsOfType<BazookaFire>().Single();
        Assert.Equal(100f, first.accuracy);
        Assert.Equal(1, Prefs.GetInt("BazookaFireFirst", 0));
        Assert.True(first.GetComponent<EnemyAINew>()!.bazookaEnemy);
        gc.ForceNextWave(3);
        host.Step();
        var later = GameObject.FindObjectsOfType<BazookaFire>().Single(b => b != first);
        Assert.Equal(45f, later.accuracy);          // the preset's own
    }
}
