using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class EnemyWaveExportTests
{
    [Fact]
    public void PlacedEnemiesExportAsWavesTheReaderCanRead()
    {
        using var host = new TestHost();
        var wave = new GameObject("Wave0");
        var bomber = new GameObject("Bomber");
        bomber.transform.SetParent(wave.transform, false);
        bomber.transform.position = new Vector3(1.5f, 0f, -2f);
        var ai = bomber.AddComponent<EnemyAI>();
        ai.enemyDifficulty = "Suicide3";
        var gunner = new GameObject("Gunner");
        gunner.transform.SetParent(wave.transform, false);
        gunner.AddComponent<EnemyGunnerAI>().enemyDifficulty = EnemyDifficulty.Gunner2;
        var empty = new GameObject("Wave1");

        var tool = new GameObject("Export").AddComponent<TemperoryEnemyConfiguration>();
        tool.mission = AllMissions.k_Peochar_M1;
        tool.inGameEnemyWaves.AddRange(new[] { wave, empty });
        tool.GetWaveChildParameters();
        tool.GetWaveChildParameters();                       // a second export replaces the first

        var root = PropertyList.ParseDictionary(File.ReadAllText(TemperoryEnemyConfiguration.ExportPath));
        var waves = (List<object>)((Dictionary<string, object>)root["k_Peochar_M1"])["Terrorists"];
        Assert.Equal(2, waves.Count);
        Assert.Empty((List<object>)waves[1]);
        var records = ((List<object>)waves[0]).Cast<Dictionary<string, object>>().ToList();
        Assert.Equal("1", records[0]["isSuicide"]);
        Assert.Equal("0", records[0]["isStealth"]);
        Assert.Equal(new Vector3(1.5f, 0f, -2f), ConfigValues.Vector(records[0], "position"));
        Assert.Equal("Gunner2", records[1]["difficulty"]);
        Assert.Equal("1", records[1]["isGunner"]);
    }
}
