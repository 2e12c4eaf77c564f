/*
 * Checks how the mission controller turns wave records from a configuration plist into spawned
 * enemies. A test first writes the plist with WriteConfig, whose records come from Record, then
 * calls BuildScene, which loads a small scene and steps it once so that the opening wave is out.
 * Spawned then collects the copies, and the assertions compare their components with the preset
 * numbers. The order matters, because the configuration and any saved-restart values in GameState
 * have to be in place before the scene loads. The endless-mode test needs neither and asks a bare
 * controller directly.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The mission controller turning wave records into enemies, on a small scene made here: twelve
/// enemy templates that say which index they are, three waypoints and a player start.
/// </summary>
public class WaveSpawnTests
{
    /// <summary>
    /// Preset tables spliced into the plist as raw XML. The values that the tests read differ
    /// between tables, so a number tells which one was used: HP is 120, 150 or 100, and grenade DMG
    /// is 20 in Grenade1 but 30 in Grenade3. Changing a number here means changing the assertions
    /// that expect it.
    /// </summary>
    private const string Presets = """
        <key>TerroristsProperties</key><dict>
          <key>Normal1</key><dict>
            <key>Damage</key><dict><key>HP</key><string>120</string></dict>
            <key>Attack</key><dict><key>BurstShots</key><string>3</string><key>DMG</key><string>2.5</string><key>DistanceDMGX</key><string>0.5</string><key>FireRate</key><string>0.1</string><key>Accuracy</key><string>40</string></dict>
            <key>AI</key><dict><key>ShootRange</key><string>20</string><key>ActivateRange</key><string>30</string><key>ListenRange</key><string>25</string><key>StopDistance</key><string>6</string><key>DeathAlertRadius</key><string>15</string><key>ShootDurationMin</key><string>0.1</string><key>ShootDurationMax</key><string>0.3</string><key>Speed</key><string>4.5</string></dict>
          </dict>
          <key>Static3</key><dict>
            <key>Damage</key><dict><key>HP</key><string>150</string></dict>
            <key>Attack</key><dict><key>BurstShots</key><string>4</string><key>DMG</key><string>3</string><key>DistanceDMGX</key><string>0.5</string><key>FireRate</key><string>0.1</string><key>Accuracy</key><string>50</string></dict>
            <key>AI</key><dict><key>ShootRange</key><string>25</string><key>ActivateRange</key><string>35</string><key>ListenRange</key><string>25</string><key>StopDistance</key><string>6</string><key>DeathAlertRadius</key><string>15</string><key>ShootDurationMin</key><string>0.1</string><key>ShootDurationMax</key><string>0.3</string><key>Speed</key><string>4</string></dict>
          </dict>
          <key>CoverE</key><dict>
            <key>Damage</key><dict><key>HP</key><string>100</string></dict>
            <key>Attack</key><dict><key>BurstShots</key><string>3</string><key>DMG</key><string>2</string><key>DistanceDMGX</key><string>0.5</string><key>FireRate</key><string>0.1</string><key>Accuracy</key><string>40</string></dict>
            <key>AI</key><dict><key>ShootRange</key><string>30</string><key>ActivateRange</key><string>40</string><key>ListenRange</key><string>30</string><key>StopDistance</key><string>8</string><key>DeathAlertRadius</key><string>15</string><key>ShootDurationMin</key><string>0.1</string><key>ShootDurationMax</key><string>0.3</string><key>Speed</key><string>5</string>
              <key>burstsInCover</key><string>4</string><key>minBurstsInCover</key><string>2</string><key>stayInCover</key><string>2.5</string><key>percentageCoverRange</key><string>0.4</string></dict>
          </dict>
          <key>Grenade1</key><dict><key>ThrowTime</key><string>8</string><key>ThrowDistanceActivate</key><string>30</string><key>ThrowDistanceDeActivate</key><string>12</string><key>DamageRadius</key><string>6</string><key>DMG</key><string>20</string></dict>
          <key>Grenade3</key><dict><key>ThrowTime</key><string>6</string><key>ThrowDistanceActivate</key><string>28</string><key>ThrowDistanceDeActivate</key><string>10</string><key>DamageRadius</key><string>7</string><key>DMG</key><string>30</string></dict>
        </dict>
        """;

    /// <summary>
    /// Builds one enemy record. The position argument is a whole XML fragment rather than a
    /// coordinate, so a caller can swap it for an allPositions list; extra is appended after it for
    /// optional keys such as targetTag or doPatrol.
    /// </summary>
    private static string Record(string difficulty, string extra = "", string position = "<key>position</key><string>1,0,2</string>")
        => $"<dict><key>difficulty</key><string>{difficulty}</string>{position}{extra}</dict>";

    /// <summary>
    /// Each string in waves is one wave, made of records joined end to end. At the call sites a
    /// plus sign therefore adds a record to the same wave, while a comma starts the next wave. Must
    /// run before BuildScene, since the waves are read while that scene starts up.
    /// </summary>
    private static void WriteConfig(TestHost host, string missionKey, params string[] waves)
    {
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Plists"));
        var wavesXml = string.Join("", waves.Select(w => "<array>" + w + "</array>"));
        // Terrorists becomes an array of arrays: the outer one lists waves, the inner ones their
        // records. The presets sit beside the mission's key in the root dict, not inside it, so a
        // record refers to its preset only by name.
        File.WriteAllText(Path.Combine(root, "Plists", "GameConfigurations.plist"),
            $"<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>{missionKey}</key><dict><key>Terrorists</key><array>{wavesXml}</array></dict>{Presets}</dict></plist>");
        Resources.RootFolder = root;
    }

    /// <summary>
    /// Marks a template with its place in the controller's list. The spawned copy carries the
    /// number along, which lets a test read from an enemy which of the twelve templates was picked.
    /// </summary>
    private sealed class TemplateIndex : Behaviour { public int index; }

    /// <summary>Builds the mission scene; the controller is added last so its set-up sees everything.</summary>
    private static GameController BuildScene(TestHost host, AllMissions mission)
    {
        // Set before the load, because the mission decides which waves apply once the controller
        // starts.
        GameState.GetInstance().currentMission = mission;
        GameController? gc = null;
        // The delegate runs during LoadScene, not here, so gc stays null until then and is only
        // returned after the load and one step.
        SceneManager.Register("WaveTest", () =>
        {
            new GameObject("Objectives").AddComponent<ObjectivesManager>();
            var player = new GameObject("Player") { tag = "Player" };
            var start = new GameObject("Start").transform;
            start.position = new Vector3(5, 0, 5);
            var go = new GameObject("GameController");
            // Kept inactive while its fields are filled, so that its set-up waits for the
            // SetActive(true) at the end. Activating it earlier would start it without player,
            // templates or waypoints.
            go.SetActive(false);
            gc = go.AddComponent<GameController>();
            gc.player = player;
            gc.playerStartPos = start;
            // The same start serves both start fields, so a fresh player lands on 5,0,5 whichever
            // one is used.
            gc.playerStartPos5Plus.Add(start);
            for (int i = 0; i < 12; i++)
            {
                // A for loop shares one variable between its passes, so the closure needs its own
                // copy; capturing i directly could give a late-built template the final value 12.
                int index = i;
                gc.terrorists.Add(Templates.Make(() =>
                {
                    var t = new GameObject("enemy" + index) { tag = "EnemySoldier" };
                    t.AddComponent<TemplateIndex>().index = index;
                    t.AddComponent<CharacterDamage>();
                    t.AddComponent<NPCAttack>();
                    // The last four templates carry EnemyAINew and the first eight EnemyAI. A test
                    // has to ask for the matching component: template 11, used for CoverE, has no
                    // EnemyAI.
                    if (index is 8 or 9 or 10 or 11) t.AddComponent<EnemyAINew>();
                    else t.AddComponent<EnemyAI>();
                    return t;
                }));
            }
            for (int i = 0; i < 3; i++) gc.wayPoints.Add(new GameObject("wp" + i).AddComponent<WaypointScript>());
            go.SetActive(true);
        });
        host.LoadScene("WaveTest");
        host.Step();
        return gc!;
    }

    /// <summary>
    /// Templates share the EnemySoldier tag with their copies, so the tag alone is not enough. The
    /// "(Clone)" suffix that instantiating adds to a name keeps the copies only.
    /// </summary>
    private static GameObject[] Spawned() => GameObject.FindGameObjectsWithTag("EnemySoldier").Where(g => g.name.EndsWith("(Clone)")).ToArray();

    [Fact]
    public void FirstWaveRecordsBecomeEnemiesWithThePresetsNumbers()
    {
        using var host = new TestHost();
        // The first wave has four records, one for each way of describing an enemy: a plain preset
        // aimed at the player, an inline Custom preset, a static one placed through allPositions,
        // and a patrol. The second wave has a single record that must not be spawned yet.
        WriteConfig(host, "k_JungleDay_Easy",
            Record("Normal1", "<key>targetTag</key><string>Player</string>") +
            Record("Custom", "<key>Custom</key>" + CustomPreset(hp: 333)) +
            Record("Static3", "<key>canThrowGrenade</key><string/>", position: "<key>allPositions</key><array><dict><key>position</key><string>9,0,9</string><key>rotation</key><string>0,90,0</string></dict></array>") +
            Record("Normal1", "<key>doPatrol</key><string/><key>wayPointIndex</key><string>2</string>"),
            Record("Normal1"));
        var gc = BuildScene(host, AllMissions.k_JungleDay_Easy);

        var enemies = Spawned();
        Assert.Equal(4, enemies.Length);
        // The number to kill covers the whole mission, 4 from the first wave plus 1 from the
        // second, while the next two counts cover only what has been spawned so far.
        Assert.Equal(5, GameController.enemiesShouldDie);
        Assert.Equal(4, gc.enemiesInCurrentWave);
        Assert.Equal(4, gc.enemiesGenerated);
        Assert.True(gc.startEnemySpawn);

        var first = enemies[0];
        // The assertions below index enemies by record order, so reordering the records above
        // breaks them.
        Assert.Equal(120f, first.GetComponent<CharacterDamage>()!.hitPoints);
        Assert.Equal(2.5f, first.GetComponent<NPCAttack>()!.damage);
        var ai = first.GetComponent<EnemyAI>()!;
        // Targets the player in mission 14: ranges grow by 15 and activation by 15.
        Assert.Equal(35f, ai.shootRange);
        // StopDistance is raised by the same 15: 6 + 15 = 21.
        Assert.Equal(21f, ai.dontComeCloserRange);
        Assert.Equal(45f, ai.attackRange);
        Assert.False(ai.grenadeConfig.grenadeEnabled);
        Assert.Equal(new Vector3(1, 0, 2), first.transform.position);

        Assert.Equal(333f, enemies[1].GetComponent<CharacterDamage>()!.hitPoints);
        // A Custom record does not fix the template, so the test accepts any of four indexes
        // instead of one.
        Assert.Contains(enemies[1].GetComponent<TemplateIndex>()!.index, new[] { 0, 1, 2, 4 });

        var statik = enemies[2];
        Assert.Equal(new Vector3(9, 0, 9), statik.transform.position);
        // Compared to two decimals, because an angle read back from a rotation may carry a small
        // rounding error.
        Assert.Equal(90f, statik.transform.eulerAngles.y, 2);
        var sai = statik.GetComponent<EnemyAI>()!;
        Assert.True(sai.isStaticEnemy);
        Assert.True(sai.grenadeConfig.grenadeEnabled);
        // The record only has an empty canThrowGrenade key, so its presence is what counts.
        // Static3 gets the 30 of Grenade3, not the 20 of Grenade1.
        Assert.Equal(30f, sai.grenadeConfig.DMG);

        var patrol = enemies[3].GetComponent<EnemyAI>()!;
        Assert.True(patrol.doPatrol);
        // The waypoint index counts from zero: 2 is the last of the three waypoints.
        Assert.Same(gc.wayPoints[2], patrol.firstWayPoint);
    }

    private static string CustomPreset(int hp) => $"""
        <dict>
          <key>Damage</key><dict><key>HP</key><string>{hp}</string></dict>
          <key>Attack</key><dict><key>BurstShots</key><string>2</string><key>DMG</key><string>1</string><key>DistanceDMGX</key><string>0.5</string><key>FireRate</key><string>0.2</string><key>Accuracy</key><string>30</string></dict>
          <key>AI</key><dict><key>ShootRange</key><string>10</string><key>ActivateRange</key><string>20</string><key>ListenRange</key><string>20</string><key>StopDistance</key><string>4</string><key>DeathAlertRadius</key><string>10</string><key>ShootDurationMin</key><string>0.1</string><key>ShootDurationMax</key><string>0.2</string><key>Speed</key><string>4</string></dict>
        </dict>
        """;

    [Fact]
    public void CoverSoldiersOfStoryMissionsUseTheirOwnTemplateAndGrenadePreset()
    {
        using var host = new TestHost();
        WriteConfig(host, "k_Peochar_M2", Record("CoverE"));
        BuildScene(host, AllMissions.k_Peochar_M2);
        var e = Assert.Single(Spawned());
        Assert.Equal(11, e.GetComponent<TemplateIndex>()!.index);
        var c = e.GetComponent<EnemyAINew>()!;
        // Comes from burstsInCover, which is 4 in the preset; minBurstsInCover is 2, so mixing up
        // the two keys would show here.
        Assert.Equal(4, c.maxBurstsInCover);
        // Enabled although the record has no canThrowGrenade key, unlike the Normal1 enemy in the
        // first test.
        Assert.True(c.grenadeConfig.grenadeEnabled);
        Assert.Equal(20f, c.grenadeConfig.DMG);     // "CoverE" takes grenade preset 1
    }

    [Fact]
    public void SavedRestartResumesAtItsWaveAndPlace()
    {
        using var host = new TestHost();
        string Wave(int n) => string.Concat(Enumerable.Repeat(Record("Normal1"), n));
        // Four waves of different sizes, so that a sum over the wrong waves gives a different
        // total. Resuming at index 3 skips 4 + 5 + 6 = 15 enemies, which are counted as already
        // killed.
        WriteConfig(host, "k_JungleDay_Easy", Wave(4), Wave(5), Wave(6), Wave(2));
        var gs = GameState.GetInstance();
        gs.missionStartStatus = MissionStartStatus.mss_SavedRestart;
        gs.overridCurrentWaveIndex = 3;
        // Differs from the scene's start at 5,0,5, so the final position shows that the saved
        // place won.
        gs.overridePlayerPosition = new Vector3(20, 0, 30);
        var gc = BuildScene(host, AllMissions.k_JungleDay_Easy);
        Assert.Equal(3, gc.currentWaveIndex);
        Assert.Equal(15, GUIManagerInGame.KilledAnimals);
        Assert.Equal(17, gc.enemiesGenerated);      // 15 before, and the 2 of wave 3 now
        Assert.Equal(2, Spawned().Length);
        Assert.Equal(new Vector3(20, 0, 30), gc.player!.transform.position);
        // Used once: the next mission starts fresh.
        Assert.Equal(MissionStartStatus.mss_FreshStart, gs.missionStartStatus);
    }

    [Theory]
    [InlineData(AllMissions.k_Peochar_M1, 3)]       // missions 1 and 6 always start over
    [InlineData(AllMissions.k_JungleDay_Easy, 9)]   // a saved wave past the list starts over
    public void SavedRestartThatCannotApplyStartsFromWaveZero(AllMissions mission, int savedWave)
    {
        using var host = new TestHost();
        // Four waves make 3 a valid index, so the first case can only be refused because of its
        // mission; 9 lies past the last index and is refused because of the list. The enum name
        // doubles as the plist key.
        WriteConfig(host, mission.ToString(), Record("Normal1"), Record("Normal1"), Record("Normal1"), Record("Normal1"));
        var gs = GameState.GetInstance();
        gs.missionStartStatus = MissionStartStatus.mss_SavedRestart;
        gs.overridCurrentWaveIndex = savedWave;
        var gc = BuildScene(host, mission);
        Assert.Equal(0, gc.currentWaveIndex);
        Assert.Equal(0, GUIManagerInGame.KilledAnimals);
    }

    [Fact]
    public void BadRecordStopsItsWaveWithALogLine()
    {
        using var host = new TestHost();
        // The bad record sits between two good ones. One enemy in the scene shows that the record
        // before it was spawned and the one after it was not.
        WriteConfig(host, "k_JungleDay_Easy", Record("Normal1") + Record("NoSuchPreset") + Record("Normal1"));
        BuildScene(host, AllMissions.k_JungleDay_Easy);
        Assert.Single(Spawned());
        Assert.True(host.Logged("NoSuchPreset"));
    }

    /// <summary>
    /// The rows vary one input at a time where it matters: with k at 5, wave 4 gives CoverE but
    /// wave 5 gives Bazooka1, and within wave 8 a k of 4 gives Suicide1 while 5 gives Bazooka1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "CoverE")]
    [InlineData(3, 4, "Suicide1")]
    [InlineData(4, 5, "CoverE")]
    [InlineData(5, 5, "Bazooka1")]
    [InlineData(6, 6, "CoverE")]
    [InlineData(8, 4, "Suicide1")]
    [InlineData(8, 5, "Bazooka1")]
    [InlineData(8, 6, "Bazooka1")]
    public void EndlessDifficultyFollowsWaveAndPlace(int wave, int k, string preset)
    {
        using var host = new TestHost();
        var gc = new GameObject("gc").AddComponent<GameController>();
        gc.currentWaveIndex = wave;
        gc.enemiesSpawnCount = k;
        Assert.Equal(preset, gc.GetEndlessDifficulty());
        // The step depends on the wave alone: 0 up to wave 2, 1 for waves 3 and 4, 2 for 5 and 6,
        // and 3 from wave 7 on.
        Assert.Equal(wave switch { 3 or 4 => 1, 5 or 6 => 2, >= 7 => 3, _ => 0 }, gc.GetEndlessWaveStep());
    }
}
