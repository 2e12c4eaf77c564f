/*
 * Follows hostages and timed bombs from their countdowns to rescue, defusing, death or explosion.
 * The shared Build makes the managers, whose lists are indexed by wave and then by piece, and the
 * tests act on single pieces or report to the manager. Physics is left out: trigger enter, stay
 * and exit are sent as messages with the player's collider, and Stay repeats the middle one.
 * Results show up in the managers' counts, the notices and the HUD's state, and some of them only
 * after the host has been stepped past a delay.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

// The hostages and the timed bombs on the wave rules' small scene.
public partial class WaveRulesTests
{
    /// <summary>
    /// Reads the notices of whichever ObjectivesManager is current at the call, so a scene with one
    /// has to be loaded first.
    /// </summary>
    private static IEnumerable<string> Notices() => ObjectivesManager.Instance!.notices.Select(n => n.text);

    /// <summary>
    /// The trigger handlers are passed a collider, so the tests need one that belongs to the
    /// player. His own capsule is used if he has one, otherwise LocationKit supplies it.
    /// </summary>
    private static Collider PlayerBody()
    {
        var player = GameObject.FindWithTag("Player")!;
        return player.GetComponent<CapsuleCollider>() ?? LocationKit.BodyCapsule(player);
    }

    /// <summary>Stays in a trigger for the given seconds, one report a 0.02 s step, as the physics steps report it.</summary>
    private static void Stay(TestHost host, Behaviour piece, Collider body, float seconds)
    {
        // This one frame sets the step length to 0.02 s. The reports that follow come without
        // further frames, so a long stay hardly touches the wave's own countdown.
        host.Step(1, 0.02f);
        // The small margin keeps rounding in the running sum from adding a report: one second
        // gives 50, not 51.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) piece.SendMessage("OnTriggerStay", body);
    }

    [Fact]
    public void PartialRescuesCountInTheAlertAndTheTimerFollowsTheHostageLeft()
    {
        using var host = new TestHost();
        // The waves hold 3 + 1 + 1 + 1 + 1 = 7 hostages, hence the "2/7" below: the alert counts
        // over the whole mission, not the wave.
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true, hostageSizes: new[] { 3, 1, 1, 1, 1 }, hud: true);
        var wave = f.hostages!.hostages[0];
        host.StepSeconds(2f, 1f / 30f);
        wave[0].ReleaseHostage();
        wave[1].ReleaseHostage();
        host.StepSeconds(1f, 1f / 30f);
        Assert.Contains("Hostages Saved = 2/7", Notices());
        Assert.True(wave[2].activated);
        // The manager may have copied the text before or after the hostage counted down in this
        // frame, so the value one frame earlier is accepted too. The HUD may lag by one frame
        // more.
        var third = new[] { wave[2].timerString, HostageScript.CountdownText(wave[2].timerValue + 1f / 30f) };
        Assert.Contains(f.hostages.currentTimerString, third);
        // The HUD shows the third hostage's countdown (as of the frame before).
        Assert.Contains(f.hud!.levelTimeText!.text, third.Append(HostageScript.CountdownText(wave[2].timerValue + 2f / 30f)));
        Assert.False(f.hostages.AllHostagesSavedForWave(0));
    }

    /// <summary>
    /// 209.7 is cut to 209, which is 3 minutes and 29 seconds. The row with -61 shows that negative
    /// times are held at zero, since cutting alone would still leave a minute below it.
    /// </summary>
    [Theory]
    [InlineData(209.7f, "03:29")]
    [InlineData(60f, "01:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-0.5f, "00:00")]   // truncated toward zero, never "-1:59"
    [InlineData(-61f, "00:00")]
    public void CountdownTextIsMinutesAndSecondsTruncated(float seconds, string text)
        => Assert.Equal(text, HostageScript.CountdownText(seconds));

    /// <summary>
    /// Untying takes 5 s, which is 250 reports of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(4f, false, 5f)]     // left after 4 s: the full untying time is back
    [InlineData(4.9f, false, 5f)]
    [InlineData(5.02f, true, 5f)]   // the first stay after the time is used up frees the hostage
    public void UntyingRunsWhileThePlayerStaysAndStartsOverWhenHeLeaves(float stay, bool freed, float leftAfterLeaving)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true);
        var h = f.hostages!.hostages[0][0];
        var body = PlayerBody();
        h.SendMessage("OnTriggerEnter", body);
        // The row that frees the hostage gets one more report, because the release comes with a
        // stay after the time is used up, not with the one that uses it up.
        Stay(host, h, body, stay + (freed ? 0.02f : 0f));
        Assert.Equal(freed, h.hostageState == HostageScript.HostageState.StandTransition);
        // A freed hostage has no untying left to start over, so the rest applies only to a stay
        // that was too short.
        if (freed) return;
        // The shorter stay of 4 s leaves about 1 s, which proves that the time really ran before
        // leaving restores it.
        Assert.True(h.diffuseTime < 1.1f);
        h.SendMessage("OnTriggerExit", body);
        Assert.Equal(leftAfterLeaving, h.diffuseTime);
        Assert.Equal(0, f.hostages.savedHostages);
    }

    [Fact]
    public void TenHitPointsSurviveAHitOfThirtyAndTheNextKillsAQuarterSecondLater()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true, hud: true);
        var h = f.hostages!.hostages[0][0];
        // The message carries a single array with the damage first: 10 - 30 = -20.
        h.SendMessage("ApplyDamage", new object[] { 30f, Vector3.forward, Vector3.zero, false, true });
        Assert.Equal(-20f, h.hitPoints);
        Assert.False(h.dead);
        // Any hit would do here. The first one left the hit points below zero without killing, and
        // death follows from being hit again in that state.
        h.SendMessage("ApplyDamage", new object[] { 1f, Vector3.forward, Vector3.zero, false, true });
        // The checks at 0.2 s and 0.3 s lie on either side of the quarter second.
        host.StepSeconds(0.2f, 1f / 50f);
        Assert.False(h.dead);
        host.StepSeconds(0.1f, 1f / 50f);
        Assert.True(h.dead);
        Assert.Contains("You Killed The Hostage!", Notices());
        // The mission does not fail with the death. It is still running at 1.8 s after the hit and
        // has failed by 2.5 s, so the player has time to read the notice.
        host.StepSeconds(1.5f, 1f / 50f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud!.stateGame);
        host.StepSeconds(0.7f, 1f / 50f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
    }

    [Fact]
    public void ABlastKillsTheHostageAsSomeoneElsesDoing()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true, hud: true);
        // Die is called directly, without damage before it, and gives the other wording at once,
        // with no quarter-second wait.
        f.hostages!.hostages[0][0].Die();
        Assert.Contains("The Hostage was killed!", Notices());
        host.StepSeconds(2.2f, 1f / 50f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud!.stateGame);
    }

    [Fact]
    public void ADeadHostageIsNeitherSavedByTheWaveReleaseNorHunted()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true);
        var h = f.hostages!.hostages[0][0];
        h.Die();
        Assert.False(h.activated);
        // Clearing a wave's enemies releases its hostages, and a dead one must be passed over: no
        // count and no notice.
        ClearWave(host, f.gc, 0);
        Assert.Equal(0, f.hostages.savedHostages);
        Assert.DoesNotContain(Notices(), n => n.StartsWith("Hostages Saved"));
        // The wave's only hostage is dead, so there is none left to follow.
        Assert.Null(f.hostages.GetCurrentHostage());
    }

    /// <summary>
    /// 210 + 10 = 220 while the clock runs. An expired clock stays at -0.5, as a bonus would
    /// otherwise lift it to 9.5 and start it again.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 220f)]    // counting: the bonus is added
    [InlineData(true, 10f, -0.5f)]    // already ran out: nothing
    public void ATimeBonusReachesOnlyAHostageStillCounting(bool ranOut, float bonus, float expected)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true);
        var h = f.hostages!.hostages[0][0];
        h.timerValue = ranOut ? -0.5f : 210f;
        f.hostages.IncreaseHostageTime((int)bonus);
        Assert.Equal(expected, h.timerValue);
        h.ReleaseHostage();
        f.hostages.IncreaseHostageTime(10);
        Assert.Equal(expected, h.timerValue);   // a freed hostage gets nothing either
    }

    [Fact]
    public void OutOfTimeTheSoldiersGoForTheHostage()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_JungleDay_Hostages, hostages: true);
        var h = f.hostages!.hostages[0][0];
        // Runs out within two frames of 1/30 s; the rest of the 0.3 s is for the soldiers to
        // change their target.
        h.timerValue = 0.05f;
        host.StepSeconds(0.3f, 1f / 30f);
        Assert.True(h.enemiesActivated);
        var soldier = MissionFlowTests.LivingEnemies().First().GetComponent<EnemyAI>()!;
        Assert.Same(h.transform, soldier.target);
        // The hostage takes the player's place as the target, so both fields have to change
        // together.
        Assert.False(soldier.targetPlayer);
        Assert.Equal("00:00", h.timerString);
    }

    [Theory]
    [InlineData(AllMissions.k_JungleDay_Hostages, true)]
    [InlineData(AllMissions.k_TunnelBombs, false)]
    public void ASavedRestartAtWaveOneCountsTheEarlierWavesAndCanBeWon(AllMissions mission, bool hostages)
    {
        using var host = new TestHost();
        GetInstance().missionStartStatus = MissionStartStatus.mss_SavedRestart;
        // The restart values go in before Build, because the scene takes its starting wave from
        // them.
        GetInstance().overridCurrentWaveIndex = 1;
        var f = Build(host, mission, hostages: hostages, bombs: !hostages);
        Assert.Equal(1, f.gc.currentWaveIndex);
        // Wave 0 is never played here. The mission can still be won at the end only because the
        // restart counts that wave's pieces as done.
        for (int w = 1; w < Waves; w++)
        {
            if (hostages) f.hostages!.hostages[w][0].ReleaseHostage();
            else f.bombs!.BombDiffused(0);
            ClearWave(host, f.gc, w);
            // A frame between waves lets the next one begin; after the last there is none to wait
            // for.
            if (w < Waves - 1) host.Step();
        }
        Assert.True(hostages ? f.hostages!.AllHostagesSaved() : f.bombs!.AllBombsDiffused());
    }

    [Fact]
    public void AWaveCountThatDiffersFromTheEnemyWavesIsToldAtStart()
    {
        using var host = new TestHost();
        // Two hostage waves against the scene's five enemy waves. The mismatch is written to the
        // log and the scene still loads.
        Build(host, AllMissions.k_JungleDay_Hostages, hostages: true, hostageSizes: new[] { 1, 1 });
        Assert.Contains(host.LogLines, l => l.text.Contains("5 enemy waves but 2 hostage waves"));
    }

    // ---- bombs ----

    [Fact]
    public void TwoBombsOneDefusedTheTimerFollowsTheOtherAndTheAlertCounts()
    {
        using var host = new TestHost();
        // The later waves are given no bombs but are still listed, so the number of waves matches
        // the enemy waves.
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true, bombSizes: new[] { 2, 0, 0, 0, 0 }, hud: true);
        var wave = f.bombs!.bombs[0];
        // With both bombs running, the last in the list is the one shown.
        Assert.Same(wave[1].timerText, f.bombs.currentTimerText);
        // Switched off before the report, so that the manager finds only the other bomb still
        // running when it picks the next timer.
        wave[1].activated = false;
        f.bombs.BombDiffused(wave[1].id);
        Assert.Same(wave[0].timerText, f.bombs.currentTimerText);
        Assert.Contains("Bombs Diffused = 1/2", Notices());
        host.StepSeconds(0.5f, 1f / 30f);
        Assert.Equal(wave[0].timerText!.text, f.hud!.levelTimeText!.text);
    }

    [Fact]
    public void ACountdownLandingOnZeroExplodesOnTheNextFrameAndFailsAtOnce()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true, hud: true);
        var b = f.bombs!.bombs[0][0];
        b.timerValue = 0.05f;
        // 0.05 - 0.05 lands on zero, and the bomb is still whole in that frame. The next frame
        // finds the time used up, and the mission fails in that same frame, without the delay a
        // hostage's death has.
        host.Step(1, 0.05f);
        Assert.Equal(0f, b.timerValue, 4);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud!.stateGame);
        host.Step(1, 0.02f);
        Assert.False(b.activated);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
    }

    [Fact]
    public void EnemyFireSetsOffEvenADefusedBomb()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true, hud: true);
        var b = f.bombs!.bombs[0][0];
        b.activated = false;
        f.bombs.BombDiffused(0);
        // What a soldier's round does to a case tagged "C4".
        b.activated = true;
        // Below zero already, so the next frame sets it off although it has been reported as
        // defused.
        b.timerValue = -1f;
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud!.stateGame);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void ABombTicksOnlyWhileSoundEffectsAreOn(int soundfx, bool ticks)
    {
        using var host = new TestHost();
        Prefs.SetInt("soundfx", soundfx);
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true);
        // A bomb of wave 1 gets its sound before that wave is activated by hand, so the activation
        // finds the source.
        var tick = f.bombs!.bombs[1][0].gameObject.AddComponent<AudioSource>();
        tick.clip = Resources.Load<AudioClip>("BombTimerTick");
        // Without this the source might start by itself, and its playing would prove nothing about
        // ActivateBombs.
        tick.playOnAwake = false;
        f.bombs.ActivateBombs(1);
        Assert.Equal(ticks, tick.isPlaying);
    }

    // Eye 1.65 m up: 30 degrees below it lies about 2.86 m off, 50 degrees about 1.38 m off.
    [Theory]
    [InlineData(4f, 0f, false)]      // facing it squarely from afar: below 30 degrees, keeps resetting
    [InlineData(2f, 0f, true)]       // looking down at it
    [InlineData(1f, 0f, false)]      // right above it: past 50 degrees
    [InlineData(2f, 180f, false)]    // turned away
    public void DefusingRunsOnlyInTheAngleBand(float distance, float turn, bool runs)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true);
        var b = f.bombs!.bombs[0][0];
        var body = PlayerBody();
        body.transform.position = Vector3.zero;
        body.transform.rotation = Quaternion.Euler(0f, turn, 0f);
        // With the eye at 1.65 m, 4 m away is about 22 degrees below it, 2 m about 40 and 1 m
        // about 59. Only the middle one lies between 30 and 50.
        b.transform.position = new Vector3(0f, 0f, distance);
        b.SendMessage("OnTriggerEnter", body);
        Stay(host, b, body, 1f);
        // One second is 50 reports, which take the 5 s down to about 4. Outside the band each
        // report puts the full time back.
        Assert.Equal(runs, b.diffuseTime < 4.1f);
        Assert.Equal(runs ? 4f : 5f, b.diffuseTime, 1);
    }

    [Fact]
    public void ABombDefusedInTheBandTurnsGreenAndLeavingEarlierStartsOver()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombs: true);
        var b = f.bombs!.bombs[0][0];
        var body = PlayerBody();
        body.transform.position = Vector3.zero;
        b.transform.position = new Vector3(0f, 0f, 2f);
        // Stay reports alone run the countdown here, with no enter report before them. 4.9 s
        // leaves 0.1 s, and leaving puts back the full 5.
        Stay(host, b, body, 4.9f);
        b.SendMessage("OnTriggerExit", body);
        Assert.Equal(5f, b.diffuseTime);
        // 250 reports use up the 5 s and two more follow, so that one surely comes after the time
        // has run out.
        Stay(host, b, body, 5.04f);
        Assert.False(b.activated);
        Assert.Equal(1, f.bombs.diffusedBombs);
        // The countdown text is replaced for good on the bomb's own display, which is also where
        // the colour changes.
        Assert.Equal("Diffused", b.timerText!.text);
        Assert.Equal(Color.green, b.timerText.color);
    }
}
