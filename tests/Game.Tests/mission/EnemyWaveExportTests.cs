/*
 * Checks that enemies placed by hand under wave objects survive being exported to a property list
 * and read back. The first class looks at the exported records themselves. The second runs the
 * whole circle: Place sets up the enemies listed in Cases, TemperoryEnemyConfiguration writes them
 * to ExportPath, the placed objects are destroyed, and GameController.spawnEnemies builds new ones
 * from the parsed file. Both classes write to the same ExportPath, and a test must read the file
 * after its own export.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// Reads the raw records, where flags are the strings "1" and "0" and the order follows the
/// children of the wave.
/// </summary>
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
        // The record's isSuicide flag is expected to follow from this text, as nothing else marks
        // the bomber.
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

        // The file nests as mission name, then "Terrorists", then a list of waves, each of them a
        // list of enemy records.
        var root = PropertyList.ParseDictionary(File.ReadAllText(TemperoryEnemyConfiguration.ExportPath));
        var waves = (List<object>)((Dictionary<string, object>)root["k_Peochar_M1"])["Terrorists"];
        Assert.Equal(2, waves.Count);
        // A wave without enemies is kept as an empty list, so the later waves keep their index.
        Assert.Empty((List<object>)waves[1]);
        var records = ((List<object>)waves[0]).Cast<Dictionary<string, object>>().ToList();
        Assert.Equal("1", records[0]["isSuicide"]);
        Assert.Equal("0", records[0]["isStealth"]);
        Assert.Equal(new Vector3(1.5f, 0f, -2f), ConfigValues.Vector(records[0], "position"));
        Assert.Equal("Gunner2", records[1]["difficulty"]);
        Assert.Equal("1", records[1]["isGunner"]);
    }
}

/// <summary>
/// Cases serves twice, as the enemies to place and as the values expected back. Its positions lie
/// well apart because a spawned enemy is recognised by where it stands.
/// </summary>
public class EnemyWaveRoundTripTests
{
    // kind, difficulty, position, yaw (fractional), tag, static flag
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "soldier", "Normal2", new Vector3(3.25f, 0f, -7.5f), 37.5f, "Player", false },
        new object[] { "soldier", "Static3", new Vector3(-4f, 0f, 11.125f), 212.25f, "Target1", true },
        new object[] { "cover", "Cover2", new Vector3(10.5f, 0f, 2f), 90.75f, "Player", true },
        new object[] { "gunner", "Gunner3", new Vector3(-12f, 0f, -3.5f), 181.5f, "Player", false },
        new object[] { "sniper", "Sniper2", new Vector3(6f, 0f, 20.25f), 300.125f, "Player", false },
    };

    /// <summary>
    /// Builds one enemy from its template and writes the settings to whichever AI component that
    /// template carries. EnemyAI keeps its difficulty as text, while the others parse it into
    /// EnemyDifficulty and throw on an unknown name. The isStatic value is used for soldiers and
    /// cover soldiers only.
    /// </summary>
    private static GameObject Place(string kind, string difficulty, Vector3 at, float yaw, string tag, bool isStatic, Transform wave)
    {
        EnemyTemplates.Register();
        string template = kind switch { "soldier" => "Enemy/Soldier", "cover" => "Enemy/Cover", "gunner" => "Enemy/Gunner", _ => "Enemy/Sniper" };
        var go = Templates.Instantiate(template, at, Quaternion.Euler(0f, yaw, 0f))!;
        // Passing true keeps the world position and yaw, so the wave's own transform cannot shift
        // them.
        go.transform.SetParent(wave, true);
        switch (kind)
        {
            case "soldier": { var e = go.GetComponent<EnemyAI>()!; e.enemyDifficulty = difficulty; e.targetTag = tag; e.isStaticEnemy = isStatic; break; }
            case "cover": { var e = go.GetComponent<EnemyAINew>()!; e.enemyDifficulty = Enum.Parse<EnemyDifficulty>(difficulty); e.targetTag = tag; e.isStaticEnemy = isStatic; e.staticEnemyType = EnemyAINew.StaticType.sittingShooter; break; }
            case "gunner": { var e = go.GetComponent<EnemyGunnerAI>()!; e.enemyDifficulty = Enum.Parse<EnemyDifficulty>(difficulty); e.targetTag = tag; break; }
            default: { var e = go.GetComponent<EnemySniperAI>()!; e.enemyDifficulty = Enum.Parse<EnemyDifficulty>(difficulty); e.targetTag = tag; break; }
        }
        return go;
    }

    /// <summary>
    /// Runs the circle once per decimal mark, since numbers in the file must not depend on the
    /// machine's culture.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData(",")]   // a machine whose culture writes decimal commas
    public void PlacedEnemiesExportAndTheWaveReaderSpawnsThemBackAlike(string decimalMark)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so its number format can only be changed on a clone.
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalMark;
        // The group separator is swapped too, so that the two marks never coincide.
        culture.NumberFormat.NumberGroupSeparator = decimalMark == "," ? "." : ",";
        System.Globalization.CultureInfo.CurrentCulture = culture;
        // The culture belongs to the thread and would leak into later tests, so the finally block
        // puts it back even when an assertion fails.
        try
        {
            using var host = new TestHost();
            GetInstance().currentMission = AllMissions.k_CompoundDay_Gunners;
            var wave = new GameObject("Wave0");
            foreach (var c in Cases()) Place((string)c[0], (string)c[1], (Vector3)c[2], (float)c[3], (string)c[4], (bool)c[5], wave.transform);
            var tool = new GameObject("Export").AddComponent<TemperoryEnemyConfiguration>();
            tool.mission = AllMissions.k_CompoundDay_Gunners;
            tool.inGameEnemyWaves.Add(wave);
            tool.GetWaveChildParameters();
            var text = File.ReadAllText(TemperoryEnemyConfiguration.ExportPath);
            Assert.Contains("<real>", text);
            // The first soldier stands at x = 3.25, which would read "3,25" if the export followed
            // the current culture.
            Assert.DoesNotContain("3,25", text);
            // The placed enemies must be gone before the spawn, or the search by position could
            // find them instead of the new ones.
            EngineObject.DestroyImmediate(wave);
            EngineObject.DestroyImmediate(tool.gameObject);

            var root = PropertyList.ParseDictionary(text);
            var records = (List<object>)((List<object>)((Dictionary<string, object>)root[nameof(AllMissions.k_CompoundDay_Gunners)])["Terrorists"])[0];
            Assert.Equal(5, records.Count);
            var gcObj = new GameObject("GameController");
            // Switched off before the component is added, so the controller does not start waves
            // of its own and spawnEnemies is the only source of enemies.
            gcObj.SetActive(false);
            var gc = gcObj.AddComponent<GameController>();
            gc.terrorists.AddRange(EnemyTemplates.All());
            // Stays null when there is no configuration or the entry is not a dictionary.
            gc.terroristsPresets = GetInstance().allGamesConfiguration?.GetValueOrDefault("TerroristsProperties") as Dictionary<string, object>;
            GameController.enemiesShouldDie = 100;
            new GameObject("ProtectedThing") { tag = "Target1" };   // what the second soldier is set to shoot at
            gc.spawnEnemies(records);
            // Read as spawned, before their brains turn them towards their targets.

            var spawned = new[] { "EnemySoldier", "EnemyGunner", "EnemySniper" }.SelectMany(GameObject.FindGameObjectsWithTag)
                .Where(g => g.name.EndsWith("(Clone)") && g.transform.parent == null).ToList();
            foreach (var c in Cases())
            {
                var at = (Vector3)c[2];
                // The enemies are gathered tag by tag and not in the order of Cases, so each is
                // matched by position, and exactly one must stand within 0.01 of it.
                var match = spawned.Where(g => (g.transform.position - at).magnitude < 0.01f).ToList();
                Assert.True(match.Count == 1, $"{c[0]} at {at}: {match.Count} found among {string.Join("; ", spawned.Select(s => s.name + "@" + s.transform.position))} log {string.Join("; ", host.LogLines.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Take(5))}");
                var g = match[0];
                // DeltaAngle takes the short way round, so 359.995 and 0 differ by 0.005. The
                // fractional yaws catch rounding: 300.125 read back as 300 would be off by 0.125
                // and fail.
                Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(g.transform.eulerAngles.y, (float)c[3])), 0f, 0.01f);
                switch ((string)c[0])
                {
                    case "soldier":
                        var e = g.GetComponent<EnemyAI>()!;
                        Assert.Equal((string)c[1], e.enemyDifficulty);
                        Assert.Equal((string)c[4], e.targetTag);
                        Assert.Equal((bool)c[5], e.isStaticEnemy);
                        break;
                    case "cover":
                        // The reader takes a cover soldier's, gunner's and sniper's difficulty for its presets only.
                        var cv = g.GetComponent<EnemyAINew>()!;
                        Assert.Equal((bool)c[5], cv.isStaticEnemy);
                        Assert.Equal(EnemyAINew.StaticType.sittingShooter, cv.staticEnemyType);
                        break;
                    // For gunners and snipers only the kind of AI is checked, besides position and
                    // yaw.
                    case "gunner": Assert.NotNull(g.GetComponent<EnemyGunnerAI>()); break;
                    default: Assert.NotNull(g.GetComponent<EnemySniperAI>()); break;
                }
            }
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
