using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Each story mission's scene loads headless, puts the player at its start and brings its first wave.</summary>
public class StoryScenesTests
{
    public static IEnumerable<object[]> StoryMissions() => Enumerable.Range(1, 10).Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(StoryMissions))]
    public void MissionSceneStartsAndSpawnsItsFirstWave(int mission)
    {
        using var host = new TestHost();
        MissionFlowTests.LoadMission(host, (AllMissions)mission);

        var gc = GameController.Instance!;
        Assert.NotNull(gc);
        var start = mission switch { 2 or 5 or 7 or 8 or 9 or 10 => gc.playerStartPos5Plus[0], 3 or 6 => gc.playerStartPos5Plus[1], 4 => gc.playerStartPos5Plus[2], _ => gc.playerStartPos! };
        // In the helicopter mission the player rides inside the gunship, which starts on its pad;
        // in the tank mission he rides in the tank, which stands at the road's start.
        if (mission == 1) Assert.True(Vector3.Distance(gc.cobra!.transform.position, gc.player!.transform.position) < 2f);
        else if (mission == 6) Assert.True(Vector3.Distance(GameObject.FindObjectOfType<TankCrew>()!.seat!.position, gc.player!.transform.position) < 0.01f);
        else Assert.True(Vector3.Distance(start.position, gc.player!.transform.position) < 0.01f);
        Assert.True(gc.missionBegun);
        Assert.True(gc.startEnemySpawn);

        var firstWave = (List<object>)gc.enemyWaves[0];
        var spawned = GameObject.FindGameObjectsWithTag("EnemySoldier").Concat(GameObject.FindGameObjectsWithTag("EnemyGunner"))
            .Concat(GameObject.FindGameObjectsWithTag("EnemySniper")).Where(g => g.name.EndsWith("(Clone)")).ToArray();
        Assert.Equal(firstWave.Count, spawned.Length);
        Assert.Equal(gc.enemyWaves.Sum(w => ((List<object>)w).Count), GameController.enemiesShouldDie);
        GameLog.AssertNoErrors(host);
    }

    [Fact]
    public void MissionTwoHasTheWavesAndObjectivesItsRulesNeed()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        host.LoadScene("PeocharScene2");
        host.Step();
        Assert.True(GameController.Instance!.totalWaves >= 4);
        Assert.True(ObjectivesManager.Instance!.missionObjectives.Count >= 5);
        Assert.True(ObjectivesManager.Instance.bazookas > 0);
    }
}
