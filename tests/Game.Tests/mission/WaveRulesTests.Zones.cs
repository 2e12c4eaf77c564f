/*
 * Checks the set pieces a mission is won or lost by: trigger zones, package and target managers,
 * the tunnel passage, its doors and the crate blockade. A test calls Build first, because that
 * chooses the mission and loads the scene these pieces react to, then makes its pieces and drives
 * them by sending trigger messages, calling their methods or stepping the host's clock. Results
 * are read from the game state, the HUD state, the wave index and the objectives. Kill counts are
 * static, so tests compare them with a value read after Build rather than with a fixed number.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

// Zones, packages, demolition targets and the passage detector on the wave rules' small scene.
public partial class WaveRulesTests
{
    /// <summary>
    /// The tests that open an extraction pass the tag "Checkpoint" and shown: false; such a zone
    /// starts with its sphere collider off, and the manager under test has to find it and switch it
    /// on. Other zones can be entered at once.
    /// </summary>
    private static Checkpoint MakeZone(Checkpoint.CheckpointType type, string tag = "Untagged", bool shown = true)
    {
        var go = new GameObject("Zone" + type) { tag = tag };
        return SetPieceObjects.Zone(go, type, 3f, shown, Color.green);
    }

    /// <summary>
    /// Fakes the kill count without killing anyone. The required number is read at the moment of
    /// the call, so call this after Build and after anything that adds enemies, or "all dead" will
    /// mean an outdated total.
    /// </summary>
    private static void AllDead(bool dead) => GUIManagerInGame.KilledAnimals = dead ? GameController.enemiesShouldDie : 0;

    // type, enemies all dead, finish flag after entering, after leaving, notice on entering
    [Theory]
    [InlineData(Checkpoint.CheckpointType.k_Finish, false, false, false, "Eliminate all enemies first!")]
    [InlineData(Checkpoint.CheckpointType.k_Finish, true, true, false, null)]
    [InlineData(Checkpoint.CheckpointType.k_FinishIfAllKilled, false, false, false, "You must eliminate all terrorists!")]
    [InlineData(Checkpoint.CheckpointType.k_FinishIfAllKilled, true, true, true, null)]
    [InlineData(Checkpoint.CheckpointType.k_Empty, true, false, false, null)]
    [InlineData(Checkpoint.CheckpointType.k_Destructible, true, false, false, null)]
    public void AZoneEnteredAndLeftWithTheEnemiesAliveOrDead(Checkpoint.CheckpointType type, bool dead, bool finishIn, bool finishOut, string? notice)
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_TunnelDark, hud: true);
        var zone = MakeZone(type);
        var body = PlayerBody();
        AllDead(dead);
        // The trigger message is sent by hand, so neither movement nor physics has to bring the
        // body into the zone, and the result can be read without stepping a frame.
        zone.SendMessage("OnTriggerEnter", body);
        Assert.Equal(finishIn, GetInstance().shouldFinishLevel);
        // A null notice means that nothing is checked here, not that no notice may appear.
        if (notice is not null) Assert.Contains(notice, Notices());
        zone.SendMessage("OnTriggerExit", body);
        // The two finish types differ here: with the enemies dead, k_Finish takes the flag back
        // when the player leaves, while k_FinishIfAllKilled keeps it set.
        Assert.Equal(finishOut, GetInstance().shouldFinishLevel);
        if (type == Checkpoint.CheckpointType.k_Destructible) Assert.False(zone.GetComponent<SphereCollider>()!.enabled);
    }

    [Fact]
    public void OnlyThePlayerCountsInAZone()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_TunnelDark, hud: true);
        var zone = MakeZone(Checkpoint.CheckpointType.k_Finish);
        // With the enemies counted as dead the zone would finish for the player, as the theory
        // above shows, so the flag can stay false only because of who entered.
        AllDead(true);
        zone.SendMessage("OnTriggerEnter", LocationKit.BodyCapsule(new GameObject("Soldier") { tag = "EnemySoldier" }));
        Assert.False(GetInstance().shouldFinishLevel);
    }

    [Fact]
    public void WaveZonesReleaseTheHeldWavesOrForceTheNext()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelCollection);
        var body = PlayerBody();
        f.gc.holdLastWave = true;
        MakeZone(Checkpoint.CheckpointType.k_NextWave).SendMessage("OnTriggerEnter", body);
        Assert.False(f.gc.holdLastWave);
        f.gc.holdLastWave = true;
        // Starts from wave 1 so that a forced advance gives 2, which a restart of the count or a
        // jump to the first wave could not produce.
        f.gc.currentWaveIndex = 1;
        var force = MakeZone(Checkpoint.CheckpointType.k_ForceNextWave);
        force.SendMessage("OnTriggerEnter", body);
        host.Step();
        Assert.Equal(2, f.gc.currentWaveIndex);
        Assert.False(f.gc.holdLastWave);
        // The variable still holds a reference; the comparison is true because the engine's
        // equality treats a destroyed object as null. The zone is therefore used up by one entry.
        Assert.True(force == null);
    }

    [Fact]
    public void AZoneCountdownShowsOnlyOnceStartedThenFailsTheMissionAndGoes()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_PathwayBlockage, hud: true);
        var zone = MakeZone(Checkpoint.CheckpointType.k_Finish);
        // Marks the zone as timed without starting it. The HUD must keep showing -1, its value for
        // no countdown, until EnableTimer is called.
        zone.timerCheckpoint = true;
        host.StepSeconds(1f, 1f / 30f);
        Assert.Equal(-1f, f.hud!.timerValueFromCP);
        zone.EnableTimer(1f);
        host.StepSeconds(0.5f, 1f / 30f);
        // About 0.5 s of the 1 s should remain; the range leaves room for the rounding of 1/30 s
        // frames.
        Assert.InRange(f.hud.timerValueFromCP, 0.4f, 0.7f);
        host.StepSeconds(0.7f, 1f / 30f);
        Assert.True(zone == null);
        // After 1.2 s the 1 s countdown is over and the zone is gone, yet the mission is still
        // running: the failure follows with a delay, which the next 2.1 s cover.
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
        host.StepSeconds(2.1f, 1f / 30f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
    }

    private static CollectibleManager Packages(int count)
    {
        var go = new GameObject("CollectibleManager");
        // Kept inactive until the list is filled, because the manager acts on being activated and
        // has to find its packages there. A package added after SetActive(true) would come too
        // late for that.
        go.SetActive(false);
        var cm = go.AddComponent<CollectibleManager>();
        for (int i = 0; i < count; i++)
        {
            var p = MakeZone(Checkpoint.CheckpointType.k_Collectible);
            p.transform.SetParent(go.transform, false);
            cm.collectibles.Add(p.gameObject);
        }
        go.SetActive(true);
        return cm;
    }

    /// <summary>
    /// A clock of -1 stands for an extraction without a countdown: clock &gt; 0f is then false, so
    /// timerStarted must be false and the time itself is not compared. In that mission the last
    /// package forces wave 1 instead.
    /// </summary>
    [Theory]
    [InlineData(AllMissions.k_PathwayDocuments, 135f, false)]
    [InlineData(AllMissions.k_TunnelCollection, -1f, true)]
    public void TheLastPackageOpensTheExtraction(AllMissions mission, float clock, bool waveOneForced)
    {
        using var host = new TestHost();
        var f = Build(host, mission, hud: true);
        var extraction = MakeZone(Checkpoint.CheckpointType.k_Finish, "Checkpoint", shown: false);
        var cm = Packages(2);
        host.Step();
        var body = PlayerBody();
        cm.collectibles[0].SendMessage("OnTriggerEnter", body);
        Assert.Contains("Packages: 1/2", Notices());
        // One package of two must leave the extraction closed; checking this first proves that it
        // is the second package that opens it.
        Assert.False(extraction.GetComponent<SphereCollider>()!.enabled);
        cm.collectibles[1].SendMessage("OnTriggerEnter", body);
        Assert.True(extraction.GetComponent<SphereCollider>()!.enabled);
        Assert.Equal(clock > 0f, extraction.timerStarted);
        if (clock > 0f) Assert.Equal(clock, extraction.timerValue);
        Assert.Equal(waveOneForced ? 1 : 0, f.gc.currentWaveIndex);
        Assert.True(ObjectivesManager.Instance!.missionObjectives[0].isComplete);
        // Opening the extraction also has to point the player's GPS at it, so the very same
        // transform is expected.
        Assert.Same(extraction.transform, GPSIndicator.Instance!.target);
    }

    [Fact]
    public void TheCollectionRunningOutOfTimeBringsWavesOneAndTwoNotAFailure()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelCollection, hud: true);
        var cm = Packages(3);
        host.Step();
        Assert.True(cm.timerStarted);
        Assert.True(f.gc.holdLastWave);
        // Cuts the clock to 0.05 s instead of playing it out. The 1.5 s that follow cover the
        // expiry and both forced waves, taking the index from 0 to 2.
        cm.timerValue = 0.05f;
        host.StepSeconds(1.5f, 1f / 30f);
        Assert.Equal(2, f.gc.currentWaveIndex);
        Assert.Contains("Enemies Alerted!", Notices());
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud!.stateGame);
    }

    [Fact]
    public void OutsideItsMissionsTheCollectionStandsDown()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_TunnelDark);
        var cm = Packages(1);
        // No frame is stepped after Packages, so the manager must withdraw during its activation,
        // leaving no Instance for other code to find.
        Assert.Null(CollectibleManager.Instance);
        Assert.False(cm.gameObject.activeSelf);
    }

    private static DestructibleManager Targets(int count)
    {
        // Same order as in Packages: fill the list while inactive, then activate. Targets stand 5
        // apart along x, so three of them are at 0, 5 and 10.
        var go = new GameObject("DestructibleManager");
        go.SetActive(false);
        var dm = go.AddComponent<DestructibleManager>();
        for (int i = 0; i < count; i++) dm.destructibles.Add(SetPieceObjects.Target(go.transform, "Target" + i, new Vector3(i * 5f, 0f, 20f)).gameObject);
        go.SetActive(true);
        return dm;
    }

    [Fact]
    public void BetweenTheFirstAndLastTargetARepeatedWaveComesEveryThirtySecondsExceptOnTheNearSide()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelDestruction, hud: true);
        f.gc.tunnelMapEntryPoint = new GameObject("Entry");
        var passage = f.gc.tunnelMapEntryPoint.AddComponent<BeforeAfterSystem>();
        var dm = Targets(3);
        host.Step();
        // Baseline for the repeated waves. Each one raises the number of enemies to kill by
        // lastWaveCount, which makes this total a way to count them.
        int target = GameController.enemiesShouldDie;
        host.StepSeconds(40f, 0.1f);
        Assert.Equal(target, GameController.enemiesShouldDie);   // nothing destroyed yet: no repeated wave
        dm.destructibles[0].GetComponent<DestructableObject>()!.Destruct();
        // Just over one thirty-second period since the first blast, so exactly one repeated wave
        // is due.
        host.StepSeconds(31f, 0.1f);
        Assert.Equal(target + f.gc.lastWaveCount, GameController.enemiesShouldDie);
        // The centre has to be passed before the near trigger, as an outer trigger alone does not
        // change the detector's flags.
        passage.PointTrigger((int)BeforeAfterPoint.PointType.center);
        passage.PointTrigger((int)BeforeAfterPoint.PointType.before);
        host.StepSeconds(31f, 0.1f);
        Assert.Equal(target + f.gc.lastWaveCount, GameController.enemiesShouldDie);   // on the near side: skipped
    }

    [Fact]
    public void TheLastTargetOpensATimedExtractionAndASecondBlastCountsNothing()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelDestruction, hud: true);
        var extraction = MakeZone(Checkpoint.CheckpointType.k_Finish, "Checkpoint", shown: false);
        var dm = Targets(2);
        host.Step();
        var first = dm.destructibles[0].GetComponent<DestructableObject>()!;
        first.Destruct();
        // The second blast hits the same target on purpose: the count must remain 1, or one target
        // could stand in for two and open the extraction early.
        first.Destruct();
        Assert.Equal(1, dm.destructedDestructibles);
        Assert.True(first.explosionEffect!.activeSelf);
        Assert.Contains("Targets Destroyed: 1/2", Notices());
        dm.destructibles[1].GetComponent<DestructableObject>()!.Destruct();
        // The demolition clock must stop when the extraction clock starts; left running, it could
        // still fail a mission whose targets are down.
        Assert.False(dm.timerStarted);
        Assert.True(extraction.timerStarted);
        Assert.Equal(58f, extraction.timerValue);
        Assert.True(ObjectivesManager.Instance!.missionObjectives[0].isComplete);
    }

    [Fact]
    public void TheDemolitionRunningOutOfTimeFailsTheMission()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelDestruction, hud: true);
        var dm = Targets(2);
        host.Step();
        dm.timerValue = 0.05f;
        host.StepSeconds(0.5f, 1f / 30f);
        // The notice comes as soon as the time is up, while the FAILED state is checked after two
        // more seconds.
        Assert.Contains("You ran out of time!", Notices());
        host.StepSeconds(2f, 1f / 30f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud!.stateGame);
    }

    // the points passed in order, then what the detector says: before, after
    [Theory]
    [InlineData(new[] { 1, 2 }, false, true)]        // through the centre and out past it
    [InlineData(new[] { 1, 2, 1, 0 }, true, false)]  // crossed, then turned back through the near trigger
    [InlineData(new[] { 0, 2 }, false, false)]       // outer triggers without the centre change nothing
    public void ThePassageCountsOnlyCrossingsOfTheCentre(int[] points, bool before, bool after)
    {
        using var host = new TestHost();
        var system = new GameObject("Passage").AddComponent<BeforeAfterSystem>();
        // For 1, 2, 1, 0 the first pair sets the after flag; the second pass over the centre
        // followed by 0 swaps it for the before flag. With 0, 2 both flags keep their initial
        // false.
        foreach (var p in points) system.PointTrigger(p);
        Assert.Equal(before, system.isBeforePoint);
        Assert.Equal(after, system.isAfterPoint);
    }

    [Fact]
    public void TheTunnelDoorsAnswerToThePlayersBodyByName()
    {
        using var host = new TestHost();
        var doors = new GameObject("Doors").AddComponent<TunnelEntrenceManager>();
        doors.entranceBlocker = new GameObject("In");
        doors.exitBlocker = new GameObject("Out");
        // The first frame lets the doors take their starting position, with the entrance open.
        host.Step();
        Assert.False(doors.entranceBlocker.activeSelf);
        doors.SendMessage("OnTriggerEnter", LocationKit.BodyCapsule(new GameObject("Soldier")));
        Assert.False(doors.entranceBlocker.activeSelf);
        // This body differs from the soldier's in its object name alone, so the name is what
        // closes the entrance.
        doors.SendMessage("OnTriggerEnter", LocationKit.BodyCapsule(new GameObject(Checkpoint.PlayerBodyName)));
        Assert.True(doors.entranceBlocker.activeSelf);
        Assert.False(doors.exitBlocker.activeSelf);
    }
}

public partial class WaveRulesTests
{
    [Fact]
    public void TheLastBrokenCrateOfTheBlockadeOpensTheWay()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_PathwayBlockage, hud: true);
        var blockade = SetPieceObjects.Blockade(new Vector3(0f, 0f, 40f), Vector3.zero);
        Assert.Equal(4, blockade.blockageObjectsCount);
        // The blockade counts four crates. Breaking three while holding back the first shows that
        // neither the wall nor the objective gives way before the count is complete.
        var crates = blockade.GetComponentsInChildren<Hit>();
        foreach (var c in crates.Skip(1)) c.DestroyIt();
        Assert.True(blockade.transparentWall!.activeSelf);
        Assert.False(ObjectivesManager.Instance!.missionObjectives[0].isComplete);
        crates[0].DestroyIt();
        Assert.False(blockade.transparentWall.activeSelf);
        Assert.True(ObjectivesManager.Instance.missionObjectives[0].isComplete);
        Assert.Contains(ObjectivesManager.Instance.notices, n => n.delay == 2f);
    }

    [Fact]
    public void OutsideItsMissionsTheBlockadeStandsDown()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_TunnelDark);
        // Checked straight after construction with no frame between, so the blockade must switch
        // itself off while it is being set up.
        Assert.False(SetPieceObjects.Blockade(new Vector3(0f, 0f, 40f), Vector3.zero).gameObject.activeSelf);
    }
}
