/*
 * Plays single wave rules by setting the controller's state directly rather than fighting through
 * a mission. Build writes a small configuration, registers a scene, loads it and hands back a
 * Fixture holding the controller and the requested managers; ClearWave then fakes a finished wave
 * and runs the frame in which the controller reacts. Tests read the wave index, the objectives,
 * the notices and the objects tied to a wave. The current mission, the resource folder,
 * waveIndexCounter and enemiesShouldDie are shared beyond the fixture, so they have to be set or
 * read in the order Build and the tests use.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The per-mission wave advance, forced waves, alarms and air strikes, on a small scene of five
/// one-soldier waves with the set pieces each rule looks at.
/// </summary>
public partial class WaveRulesTests
{
    /// <summary>
    /// Spliced into the configuration beside the mission's own entry. The name Normal1 must match
    /// the difficulty written for every wave in Build, since that is how a wave refers to its
    /// soldier values.
    /// </summary>
    private const string Preset = """
        <key>TerroristsProperties</key><dict><key>Normal1</key><dict>
          <key>Damage</key><dict><key>HP</key><string>100</string></dict>
          <key>Attack</key><dict><key>BurstShots</key><string>3</string><key>DMG</key><string>2</string><key>DistanceDMGX</key><string>0.5</string><key>FireRate</key><string>0.1</string><key>Accuracy</key><string>40</string></dict>
          <key>AI</key><dict><key>ShootRange</key><string>20</string><key>ActivateRange</key><string>30</string><key>ListenRange</key><string>25</string><key>StopDistance</key><string>6</string><key>DeathAlertRadius</key><string>15</string><key>ShootDurationMin</key><string>0.1</string><key>ShootDurationMax</key><string>0.3</string><key>Speed</key><string>4</string></dict>
        </dict></dict>
        """;

    /// <summary>
    /// Sets the length of the wave list, the default hostage and bomb groups and the wave objects
    /// together. Many expected values rest on it: the last index is 4, and totalWaves - 3 is 2.
    /// </summary>
    private const int Waves = 5;

    /// <summary>
    /// Filled while the scene loads, so it can be read once Build returns. The nullable fields stay
    /// null unless the matching argument of Build asked for them.
    /// </summary>
    private sealed class Fixture
    {
        public GameController gc = null!;
        public HostageManager? hostages;
        public BombManager? bombs;
        public WeaponRepositoryManager? stores;
        public CarAI? car;
        public GUIManagerInGame? hud;
    }

    /// <summary>
    /// The order matters: configuration and current mission come first, then the scene is loaded,
    /// one frame runs, and finally the mission is marked as begun. Scene objects pick their
    /// behaviour by mission as they start, so a mission set after loading would be too late for
    /// them.
    /// </summary>
    private static Fixture Build(TestHost host, AllMissions mission, bool hostages = false, bool bombs = false, int stores = 0, bool car = false, int[]? hostageSizes = null, bool hud = false, int[]? bombSizes = null)
    {
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Plists"));
        var wave = "<array><dict><key>difficulty</key><string>Normal1</string><key>position</key><string>1,0,2</string></dict></array>";
        // The mission's enum name becomes the configuration key, so each test gets data for just
        // the mission it plays.
        File.WriteAllText(Path.Combine(root, "Plists", "GameConfigurations.plist"),
            $"<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>{mission}</key><dict><key>Terrorists</key><array>{string.Concat(Enumerable.Repeat(wave, Waves))}</array></dict>{Preset}</dict></plist>");
        Resources.RootFolder = root;
        GetInstance().currentMission = mission;
        var f = new Fixture();
        // Registering does not build anything yet; the body runs during LoadScene and fills the
        // captured fixture.
        SceneManager.Register("FlowTest", () =>
        {
            var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            for (int i = 0; i < 5; i++) objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i, inMapObjective = "Label " + i });
            if (hostages) f.hostages = SetPieceKit.Hostages(hostageSizes ?? SetPieceKit.Ones(Waves));
            if (bombs) f.bombs = SetPieceKit.Bombs(bombSizes ?? SetPieceKit.Ones(Waves));
            if (hud) f.hud = MissionHud.Build(objectives);
            if (stores > 0)
            {
                var go = new GameObject("Stores");
                // Activated after its list is complete, so that the manager finds the stores when
                // it starts. The stores themselves begin closed, which lets a test see which one
                // was opened.
                go.SetActive(false);
                f.stores = go.AddComponent<WeaponRepositoryManager>();
                for (int i = 0; i < stores; i++)
                {
                    var s = new GameObject("Store" + i).AddComponent<WeaponRepository>();
                    s.gameObject.SetActive(false);
                    f.stores.weaponObjects.Add(s);
                }
                go.SetActive(true);
            }
            if (car) f.car = new GameObject("Car") { tag = "Car" }.AddComponent<CarAI>();
            // The car begins halted, so a later stop == false can only mean that it was released.
            f.car?.Let(c => c.stop = true);
            var player = new GameObject("Player") { tag = "Player" };
            var ctl = new GameObject("GameController");
            // The controller stays inactive until the player, start points, wave objects and
            // soldier templates are in place, because activating it starts its own setup, which
            // needs them.
            ctl.SetActive(false);
            var gc = ctl.AddComponent<GameController>();
            gc.player = player;
            gc.player1 = player;
            gc.playerStartPos = player.transform;
            gc.playerStartPos5Plus.Add(player.transform);
            // Start points used by different missions share one transform, so whichever a mission
            // picks is present.
            gc.playerStartPosDark = gc.playerStartPos3 = gc.playerStartPos4 = gc.playerStartPB1 = player.transform;
            for (int i = 0; i < Waves; i++)
            {
                var wo = new GameObject("WaveObject" + i);
                wo.AddComponent<Checkpoint>();
                wo.SetActive(false);
                gc.EnableWithWaveNumber.Add(wo);
            }
            for (int i = 0; i < 12; i++)
            {
                // Templates 0 to 7 carry EnemyAI and 8 to 11 carry EnemyAINew. The position in the
                // list decides the kind of soldier, so inserting an entry shifts that boundary.
                bool cover = i >= 8;
                gc.terrorists.Add(Templates.Make(() =>
                {
                    var t = new GameObject("enemy") { tag = "EnemySoldier" };
                    t.AddComponent<CharacterDamage>();
                    t.AddComponent<NPCAttack>();
                    if (cover) t.AddComponent<EnemyAINew>();
                    else t.AddComponent<EnemyAI>();
                    return t;
                }));
            }
            f.gc = gc;
            ctl.SetActive(true);
        });
        host.LoadScene("FlowTest");
        host.Step();
        // Set by hand in place of the opening sequence; without them the tests would depend on how
        // a mission leads into its first wave.
        f.gc.missionBegun = true;
        f.gc.startEnemySpawn = true;
        return f;
    }

    /// <summary>Puts the mission at wave w with that wave cleared, and runs one frame.</summary>
    private static void ClearWave(TestHost host, GameController gc, int w)
    {
        // Nobody dies here: the counter is simply raised to the wave's size, so soldiers already
        // spawned remain alive. The size is not worked out again for w, which is fine because each
        // configured wave has one soldier. The index is overwritten too, so a test may jump to any
        // wave.
        gc.currentWaveIndex = w;
        GameController.waveIndexCounter = gc.enemiesInCurrentWave;
        host.Step();
    }

    private static bool Ticked(int k) => ObjectivesManager.Instance!.missionObjectives[k].isComplete;
    /// <summary>
    /// Compares the whole text, so a notice that merely contains the words does not count.
    /// </summary>
    private static bool Noticed(string text) => ObjectivesManager.Instance!.notices.Any(n => n.text == text);

    // mission, cleared wave, wave after the frame
    [Theory]
    [InlineData(AllMissions.k_Peochar_M2, 0, 1)]
    [InlineData(AllMissions.k_Peochar_M2, 3, 4)]
    [InlineData(AllMissions.k_Peochar_M2, 4, 4)]          // the last wave never advances
    [InlineData(AllMissions.k_Stormcrest_M1, 1, 2)]       // common advance (mission 5)
    [InlineData(AllMissions.k_PathwayToTunnel_Part1, 0, 1)]
    [InlineData(AllMissions.k_JungleNight_Getaway, 1, 2)] // W = totalWaves - 3 and no hold
    [InlineData(AllMissions.k_TunnelCollection, 2, 3)]
    [InlineData(AllMissions.k_PathwayDocuments, 0, 1)]
    [InlineData(AllMissions.k_SeaPortSniper2, 0, 1)]      // mission 39: common advance
    public void ClearedWaveAdvances(AllMissions mission, int cleared, int expected)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        ClearWave(host, f.gc, cleared);
        Assert.Equal(expected, f.gc.currentWaveIndex);
        // An advance must also reset the kill counter, or the next wave would count as cleared at
        // once. The row that stays on wave 4 is left out, since no new wave begins there.
        if (expected != cleared) Assert.Equal(0, GameController.waveIndexCounter);
    }

    [Theory]
    [InlineData(AllMissions.k_CompoundNight_Documents)]   // 32
    [InlineData(AllMissions.k_TunnelCollection)]          // 33
    [InlineData(AllMissions.k_TunnelDestruction)]         // 34
    public void HeldLastWaveWaits(AllMissions mission)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        // Wave 1 is otherwise cleared, so the hold is what keeps the index at 1.
        f.gc.holdLastWave = true;
        ClearWave(host, f.gc, 1);
        Assert.Equal(1, f.gc.currentWaveIndex);
    }

    [Fact]
    public void MissionTwoTicksObjectiveZeroWhenWaveTwoEnds()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Peochar_M2);
        // Wave 1 is cleared first to show that the objective belongs to the end of wave 2 and not
        // to just any advance.
        ClearWave(host, f.gc, 1);
        Assert.False(Ticked(0));
        ClearWave(host, f.gc, 2);
        Assert.True(Ticked(0));
    }

    [Fact]
    public void MissionTwentyTwoHoldsWhileTheMinesAreArmed()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleNight_Getaway);
        f.gc.holdLastWave = true;
        ClearWave(host, f.gc, 2);                      // W = totalWaves - 3
        Assert.Equal(2, f.gc.currentWaveIndex);
        f.gc.holdLastWave = false;
        // One plain frame is enough: the counter is still full from ClearWave, so the wave moves
        // on as soon as the hold is gone.
        host.Step();
        Assert.Equal(3, f.gc.currentWaveIndex);
        Assert.True(f.gc.EnableWithWaveNumber[3]!.activeSelf);
    }

    [Fact]
    public void BombMissionWaitsForTheWavesBombsAndActivatesTheNext()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true);
        ClearWave(host, f.gc, 0);
        // The soldiers are down but the wave's single bomb is still armed, so both conditions are
        // needed before the index moves.
        Assert.Equal(0, f.gc.currentWaveIndex);
        f.bombs!.BombDiffused(0);
        host.Step();
        Assert.Equal(1, f.gc.currentWaveIndex);
        Assert.True(f.bombs.bombs[1][0].activated);
        // Only the bombs of the wave just begun may be armed; bombs further on have to wait their
        // turn.
        Assert.False(f.bombs.bombs[2][0].activated);
    }

    [Fact]
    public void BombMissionWithoutBombManagerNeverAdvancesAndSaysWhy()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs);
        ClearWave(host, f.gc, 0);
        host.Step(3);
        Assert.Equal(0, f.gc.currentWaveIndex);
        // The mission stays blocked over several frames, yet the reason may be logged just once,
        // not every frame.
        Assert.Single(host.LogLines, l => l.text.Contains("no bomb manager"));
    }

    [Theory]
    [InlineData(AllMissions.k_JungleDay_Hostages)]
    [InlineData(AllMissions.k_TunnelHostages_Legendary)]
    [InlineData(AllMissions.k_CompoundNight_StealthHostage)]
    public void HostageMissionReleasesTheWavesHostagesThenWaitsForTheRescue(AllMissions mission)
    {
        using var host = new TestHost();
        var f = Build(host, mission, hostages: true);
        // Wave 0's hostages are activated by hand, because the controller activates a group on an
        // advance, as wave 1's group shows below.
        f.hostages!.ActivateHostages(0);
        ClearWave(host, f.gc, 0);
        // It takes two frames: the first releases and saves the hostage while the index stays at
        // 0, and the second sees the rescue done, advances and activates wave 1's hostages.
        Assert.Equal(0, f.gc.currentWaveIndex);
        Assert.Equal(1, f.hostages.savedHostages);      // released and saved once the wave is down
        Assert.Equal(HostageScript.HostageState.TiedUp, f.hostages.hostages[1][0].hostageState);
        host.Step();
        Assert.Equal(1, f.gc.currentWaveIndex);
        Assert.True(f.hostages.hostages[1][0].activated);
        Assert.Equal(1, f.hostages.currentWave);
    }

    [Fact]
    public void HostagesAreReleasedAlsoWhenOutsideKillsPassTheWaveSize()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true);
        f.hostages!.ActivateHostages(0);
        // With one soldier in the wave the counter stands at 3. A release that waited for the
        // counter to equal the wave size would be skipped for good.
        GameController.waveIndexCounter = f.gc.enemiesInCurrentWave + 2;
        host.Step();
        Assert.NotEqual(HostageScript.HostageState.TiedUp, f.hostages.hostages[0][0].hostageState);
    }

    [Fact]
    public void MissionThirtyFiveWaitsForHostagesOnlyInWaveZero()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_PathwayRescue_Hostage, hostages: true);
        ClearWave(host, f.gc, 0);
        Assert.Equal(0, f.gc.currentWaveIndex);
        // Jumps to wave 1 with the same hostage setup; this time one frame is enough to reach wave
        // 2, without waiting for a rescue.
        ClearWave(host, f.gc, 1);
        Assert.Equal(2, f.gc.currentWaveIndex);
    }

    /// <summary>
    /// The last column is the index of the store expected to open. For mission 4, clearing wave 2
    /// opens store 2 / 2 = 1; for mission 7, clearing wave 1 begins wave 2 and opens store 2. A
    /// value of -1 matches no store, so in mission 8 just the one opened at the start may be
    /// active.
    /// </summary>
    [Theory]
    [InlineData(AllMissions.k_Stormcrest_M3, 1, 3, 2)]     // 7: store new W
    [InlineData(AllMissions.k_Stormcrest_M4, 2, 3, -1)]    // 8: the list ends before new W
    [InlineData(AllMissions.k_Peochar_M3, 1, 3, 1)]        // 3: store W
    [InlineData(AllMissions.k_SeaPortFirst, 0, 3, 1)]      // 38: store W + 1
    [InlineData(AllMissions.k_Peochar_M4, 2, 3, 1)]        // 4: W even, store W / 2
    public void StoreMissionsOpenTheirStore(AllMissions mission, int cleared, int stores, int opened)
    {
        using var host = new TestHost();
        var f = Build(host, mission, stores: stores);
        ClearWave(host, f.gc, cleared);
        Assert.Equal(cleared + 1, f.gc.currentWaveIndex);
        // Missions 7 and 8 open their first store at the start.
        for (int i = 0; i < stores; i++)
            Assert.Equal(i == opened || (mission is AllMissions.k_Stormcrest_M4 or AllMissions.k_Stormcrest_M3 && i == 0), f.stores!.weaponObjects[i]!.gameObject.activeSelf);
    }

    [Fact]
    public void EscortMissionLetsTheCarDriveOn()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_SeaPortNight_CarProtect, car: true);
        ClearWave(host, f.gc, 0);
        Assert.Equal(1, f.gc.currentWaveIndex);
        Assert.False(f.car!.stop);
        // The controller must also keep hold of the very car from the scene, not merely let it go.
        Assert.Same(f.car, f.gc.ai);
        Assert.True(host.Logged("HEREEEEE"));
    }

    [Fact]
    public void MissionTwentyNineHoldsAfterWaveTwoUntilTheCheckpoint()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDaySniper_Legendary);
        ClearWave(host, f.gc, 1);
        Assert.Equal(2, f.gc.currentWaveIndex);
        // The hold is set by the controller itself on entering wave 2, not by the test. Clearing
        // wave 2 therefore leaves the index at 2 and shows the target point, with the player still
        // free to walk there.
        Assert.True(f.gc.holdLastWave);
        ClearWave(host, f.gc, 2);
        Assert.Equal(2, f.gc.currentWaveIndex);
        Assert.True(f.gc.EnableWithWaveNumber[2]!.activeSelf);
        Assert.False(f.gc.disablePlayerMovement);
        Assert.True(Noticed("Reach target point and take position to kill all terrorists."));
        f.gc.holdLastWave = false;                   // a checkpoint clears it
        host.Step();
        Assert.Equal(3, f.gc.currentWaveIndex);
        Assert.False(f.gc.EnableWithWaveNumber[2]!.activeSelf);
        // Once the hold is cleared the player is pinned in the position just taken and the target
        // point goes away.
        Assert.True(f.gc.disablePlayerMovement);
    }

    [Fact]
    public void MissionThirtyTwoForcesOnlyTheNextWave()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_CompoundNight_Documents);
        ClearWave(host, f.gc, 0);
        Assert.Equal(1, f.gc.currentWaveIndex);
        Assert.True(f.gc.holdLastWave);
        Assert.True(Ticked(0));
        // From wave 1 a request for wave 3 is ignored, while 2, the direct successor, is accepted
        // even though holdLastWave is set. A zone with a wrong number therefore cannot skip a
        // wave.
        f.gc.ForceNextWave(3);
        Assert.Equal(1, f.gc.currentWaveIndex);
        f.gc.ForceNextWave(2);
        Assert.Equal(2, f.gc.currentWaveIndex);
        Assert.True(f.gc.EnableWithWaveNumber[2]!.activeSelf);
        Assert.True(Ticked(1));
    }

    [Fact]
    public void RepeatedForcedWaveSpawnsAgainAndCountsAgain()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelDestruction);
        f.gc.tunnelMapEntryPoint = new GameObject("Tunnel");
        var passage = f.gc.tunnelMapEntryPoint.AddComponent<BeforeAfterSystem>();
        // Being on the near side makes the first forced wave below a refusal: the index stays 0
        // and just the starting soldier is alive.
        passage.isBeforePoint = true;                  // the player crossed back to the near side
        int target = GameController.enemiesShouldDie;
        f.gc.ForceNextWaveRepeated(1);
        Assert.Equal(0, f.gc.currentWaveIndex);       // still before the tunnel
        // The near flag is left set, so the waves that follow show that it blocks them only while
        // isAfterPoint is false.
        passage.isAfterPoint = true;
        int before = MissionFlowTests.LivingEnemies().Length;
        Assert.Equal(1, before);
        f.gc.ForceNextWaveRepeated(1);
        f.gc.ForceNextWaveRepeated(1);
        host.Step();
        Assert.Equal(1, f.gc.currentWaveIndex);
        // Two calls with the same number spawn twice: the total to kill grows by two waves and the
        // living go from 1 to 3, yet the index stays at 1 instead of counting on.
        Assert.Equal(target + 2 * f.gc.lastWaveCount, GameController.enemiesShouldDie);
        Assert.Equal(before + 2, MissionFlowTests.LivingEnemies().Length);
    }

    [Fact]
    public void AlarmTurnsTheLivingOnThePlayerAndLeavesTheDeadAlone()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        // Forcing wave 1 on top of wave 0 gives two soldiers, one to die and one to react to the
        // alarm.
        f.gc.ForceNextWave(1);
        var soldiers = MissionFlowTests.LivingEnemies();
        Assert.Equal(2, soldiers.Length);
        MissionFlowTests.CountDeath(soldiers[0]);
        // Both get the same known values, so a range of 999 afterwards can only come from the
        // alarm, and an unchanged 10 shows that the dead soldier was passed over.
        foreach (var s in soldiers) { var e = s.GetComponent<EnemyAI>()!; e.attackRange = 10f; e.targetPlayer = false; }
        var loose = new GameObject("loose") { tag = "EnemySoldier" }.AddComponent<EnemyAI>();   // no parent: alive
        f.gc.RaiseAlarm(-1);
        Assert.True(f.gc.alarmRaised);
        Assert.Equal(10f, soldiers[0].GetComponent<EnemyAI>()!.attackRange);
        Assert.Equal(999f, soldiers[1].GetComponent<EnemyAI>()!.attackRange);
        Assert.True(soldiers[1].GetComponent<EnemyAI>()!.targetPlayer);
        Assert.Equal(999f, loose.attackRange);
    }

    [Fact]
    public void AlarmForAllHostagesSendsOneSoldierToTheFirstHostageOfATag()
    {
        using var host = new TestHost();
        // Wave 0 gets two hostages where the default is one, so that there is a choice to be made
        // between them.
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true, hostageSizes: new[] { 2, 1, 1, 1, 1 });
        f.hostages!.ActivateHostages(0);                // two hostages in wave 0, same tag
        f.hostages.hostages[0][0].transform.position = new Vector3(3, 0, 3);
        f.hostages.hostages[0][1].transform.position = new Vector3(4, 0, 4);
        // Single also checks the setup: with a second living soldier it would throw, and the test
        // could not tell which one was sent.
        var soldier = MissionFlowTests.LivingEnemies().Single().GetComponent<EnemyAI>()!;
        f.gc.RaiseAlarmAllHostages(-1);
        Assert.Same(f.hostages.hostages[0][0].transform, soldier.target);
        Assert.Equal("Hostage", soldier.targetTag);
        // The soldier must turn from the player to the hostage; with targetPlayer still set, the
        // two aims would contradict each other.
        Assert.False(soldier.targetPlayer);
    }

    [Fact]
    public void EndlessMissionTakesItsNextWaveFromTheFarthestSector()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Endless);
        var gc = f.gc;
        // Inside this method the local function hides the constant Waves. The lists it makes are
        // empty, since what matters is which list is chosen, not what is in it.
        List<object> Waves(int n) => Enumerable.Range(0, n).Select(_ => (object)new List<object>()).ToList();
        gc.endlessData.Clear();
        gc.endlessData.Add(new SectorData { cornerPosition = new Vector3(40, 0, 0), randomWaves = Waves(2) });
        gc.endlessData.Add(new SectorData { cornerPosition = new Vector3(0, 0, 70), randomWaves = Waves(3) });
        // The corners lie 40, 70 and 70 from the origin. On a tie the earlier entry wins, so index
        // 1 is expected, and changing the comparison to "at least as far" would pick index 2.
        gc.endlessData.Add(new SectorData { cornerPosition = new Vector3(-70, 0, 0), randomWaves = Waves(1) });   // as far: not strictly
        // Set far above the index so that the rule against leaving the last wave does not
        // interfere.
        gc.totalWaves = 999;
        gc.enemiesInCurrentWave = 3;
        GameController.waveIndexCounter = 3;
        host.Step();
        Assert.Equal(1, gc.currentWaveIndex);
        // The same list object is expected, not one of equal content; three empty lists of
        // different lengths could otherwise hide a copy.
        Assert.Same(gc.endlessData[1].randomWaves, gc.enemyWaves);
        Assert.Equal(0, GameController.waveIndexCounter);
    }

    [Fact]
    public void SpottersShowTheCoverSoldiersAndGunners()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        var cover = new GameObject("cover").AddComponent<EnemyAINew>();
        var icon = cover.gameObject.AddComponent<qm_MiniMapItem>();
        icon.hideIcon = true;
        cover.enemyMarker = new GameObject("marker");
        cover.enemyMarker.SetActive(false);
        var gunner = new GameObject("gunner").AddComponent<EnemyGunnerAI>();
        var gunnerIcon = gunner.gameObject.AddComponent<qm_MiniMapItem>();
        gunnerIcon.hideIcon = true;
        f.gc.EnableSpotter();
        Assert.True(f.gc.spotterEnabled);
        Assert.False(icon.hideIcon || gunnerIcon.hideIcon);
        // The general spotter uncovers the minimap icons but must leave the marker over the
        // soldier hidden; that belongs to the second spotter.
        Assert.False(cover.enemyMarker.activeSelf);
        f.gc.EnableSpotterForPeochar();
        Assert.True(f.gc.spotterEnabledPeochar);
        Assert.True(cover.enemyMarker.activeSelf);
    }

    [Fact]
    public void AirStrikeIsAcceptedTwiceWithThreePlanesEach()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        var at = new Vector3(10, 0, 40);
        // Three calls against a supply of two: the third must be refused without taking
        // airstrikeLeft below zero or adding planes, which leaves 2 x 3 = 6 in the air.
        for (int i = 0; i < 3; i++) f.gc.CallAirStrike(at);
        Assert.Equal(0, f.gc.airstrikeLeft);
        Assert.Equal(at, AeroPlaneMovement.targetPosition);
        Assert.Equal(6, EngineObject.FindObjectsOfType<AeroPlaneMovement>().Length);
        // The planes have to remove themselves after their flight, or each strike would leave
        // objects behind in the scene.
        host.StepSeconds(10.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<AeroPlaneMovement>());
    }

    [Fact]
    public void ShiftKKillsEveryLivingEnemyThroughItsDeathPath()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        var house = new GameObject("House").AddComponent<DestroyableHouse>();
        // Shift is held before K is tapped and released after the frame, so that both keys are
        // seen in the same frame.
        host.Hold(KeyCode.LeftShift);
        host.Tap(KeyCode.K);
        host.Step();
        host.Release(KeyCode.LeftShift);
        Assert.True(house.destroyed);
        // The log line shows that the soldier went through its own death code and was not just
        // removed; the shortcut takes destroyable houses down as well.
        Assert.True(host.Logged("My Name = enemy(Clone) , My Parent = "));
    }
}

/// <summary>
/// Lets an action run on a value in the middle of an expression. Combined with ?. as in Build, the
/// action is skipped when the value is null, so the car is halted only if one was made.
/// </summary>
internal static class LetExtension
{
    public static void Let<T>(this T value, Action<T> act) => act(value);
}
