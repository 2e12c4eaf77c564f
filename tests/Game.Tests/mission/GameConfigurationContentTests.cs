/*
 * Checks the shipped configuration data rather than game logic, reading it through the GameState
 * object. One test walks the waves of each listed mission, from sector data for endless missions
 * and level data otherwise, and holds every record against the preset table and the scene's
 * routes. The other walks the presets and reads the keys that each kind of enemy or grenade needs.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The shipped game configuration: every playable mission's waves parse and name real presets.</summary>
public class GameConfigurationContentTests
{
    /// <summary>
    /// Numbers 0 to 53 without 11, 12 and 13 give 51 rows; a mission numbered 54 or above is not
    /// checked until the range grows.
    /// </summary>
    public static IEnumerable<object[]> Missions()
        => Enumerable.Range(0, 54).Where(m => m is < 11 or > 13).Select(m => new object[] { (AllMissions)m });

    [Theory]
    [MemberData(nameof(Missions))]
    public void EveryWaveRecordIsWellFormed(AllMissions mission)
    {
        using var host = new TestHost();
        var gs = GetInstance();
        var presetsTable = Assert.IsType<Dictionary<string, object>>(gs.allGamesConfiguration!["TerroristsProperties"]);
        var layout = Json.ParseObject(Resources.LoadText("Scenes/" + gs.SceneName((int)mission))!.text);
        // Waypoint indexes only make sense against the route groups of the mission's own scene, so
        // the limit comes from that layout.
        int routes = ((List<object?>)layout["waypointGroups"]!).Count;

        List<object> waves;
        if ((int)mission >= 50)
        {
            var sectors = gs.GetEndlessData(mission.ToString());
            Assert.NotEmpty(sectors);
            waves = sectors.SelectMany(s => s.randomWaves).ToList();
            Assert.All(waves, w => Assert.True(((List<object>)w).Count >= 6));
        }
        else
        {
            waves = Assert.IsType<List<object>>(gs.GetLevelData(mission.ToString())!["Terrorists"]);
        }
        Assert.NotEmpty(waves);
        foreach (var wave in waves)
        {
            foreach (var r in Assert.IsType<List<object>>(wave))
            {
                var record = Assert.IsType<Dictionary<string, object>>(r);
                var difficulty = ConfigValues.Text(record, "difficulty");
                Assert.True(difficulty == "Custom" || presetsTable.ContainsKey(difficulty), difficulty);
                Assert.False(difficulty.StartsWith("Grenade"));
                // The vector is thrown away: the read itself is the check, and can fail the test
                // only by throwing.
                ConfigValues.Vector(record, "position");
                // The index is optional. With four groups, for example, 0 to 3 pass and 4 fails.
                if (record.ContainsKey("wayPointIndex")) Assert.InRange(ConfigValues.Int(record, "wayPointIndex"), 0, routes - 1);
            }
        }
    }

    [Fact]
    public void EveryPresetHasTheKeysItsKindNeeds()
    {
        using var host = new TestHost();
        var presets = (Dictionary<string, object>)GetInstance().allGamesConfiguration!["TerroristsProperties"];
        // Taking the names from the enum means a new difficulty without a preset fails at the
        // lookup below.
        foreach (var name in Enum.GetNames<EnemyDifficulty>().Concat(new[] { "Grenade5", "Grenade7", "Grenade99" }))
        {
            var p = Assert.IsType<Dictionary<string, object>>(presets[name]);
            if (name.StartsWith("Grenade"))
            {
                foreach (var k in new[] { "ThrowTime", "ThrowDistanceActivate", "ThrowDistanceDeActivate", "DamageRadius", "DMG" }) ConfigValues.Float(p, k);
                continue;
            }
            ConfigValues.Int(ConfigValues.Dict(p, "Damage"), "HP");
            var ai = ConfigValues.Dict(p, "AI");
            // These two kinds need only HP and an AI table, so the remaining reads are skipped.
            if (name.StartsWith("Gunner") || name.StartsWith("Sniper")) continue;
            foreach (var k in new[] { "ShootDurationMin", "ShootDurationMax", "Speed" }) ConfigValues.Float(ai, k);
            if (name.StartsWith("Cover") || name.StartsWith("Bazooka"))
                foreach (var k in new[] { "stayInCover", "percentageCoverRange" }) ConfigValues.Float(ai, k);
            if (name.StartsWith("Suicide")) ConfigValues.Float(ai, "ExplodeTimer");
            if (name.StartsWith("Stealth")) ConfigValues.Float(ai, "ViewAngle");
        }
    }
}
