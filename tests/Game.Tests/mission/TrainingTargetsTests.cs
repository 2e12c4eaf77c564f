/*
 * Arms pop-up targets, hits them by message, bullet or grenade, and reads the kills from the
 * training controller's waves. Spawn arms a target and starts its random delay; once that has
 * passed the board swings up, and the first hit while armed marks it dead and adds one kill to a
 * wave. The controller's index at the moment of Spawn decides which wave that is, so a test sets
 * the index before it arms a target. The last test runs the real training scene wave by wave and
 * checks that each board can be seen from the player's start.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Player;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The training range's pop-up targets and the protected target the enemies shoot at.</summary>
public class TrainingTargetsTests
{
    /// <summary>A training controller tagged as the scene has it, with one wave holding the given targets.</summary>
    private static TutorialManager Controller(int waves = 2)
    {
        // Targets are built without being handed this controller, yet their kills land in it. Each
        // test creates it before it builds a target.
        var m = new GameObject("TutorialManager") { tag = "Tutorial" }.AddComponent<TutorialManager>();
        // The waves' target lists stay empty, since the tests that use this controller read only
        // the kill counts.
        for (int w = 0; w < waves; w++) m.tutorialWave.Add(new TutorialManager.Waves { waveNumber = w, targetsToKill = 1 });
        return m;
    }

    /// <summary>
    /// Gives the hinge's tilt as a signed angle. Euler angles may be reported from 0 to 360, so 270
    /// becomes -90, a board lying down, and 359 becomes -1, a board all but upright.
    /// </summary>
    private static float Tilt(TargetAI t)
    {
        float x = t.transform.Find("Hinge")!.localEulerAngles.x;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void ASpawnedTargetRisesAfterItsDelayAndFallsWhenHit()
    {
        using var host = new TestHost();
        var m = Controller();
        var t = TrainingTarget.Build("T", new Vector3(0f, 0f, 10f), Vector3.zero);
        host.Step();
        Assert.True(Tilt(t) < -80f);
        t.Spawn();
        Assert.True(t.isOn);
        Assert.InRange(t.timer, 1.5f, 3f);
        // 1.4 s is shorter than the shortest delay of 1.5 s, so the board must still be down. The
        // 2 s that follow make 3.4 s, past the longest delay of 3 s with time left for the swing.
        host.StepSeconds(1.4f);
        Assert.False(t.anim!.GetBool("TargetUp"));
        host.StepSeconds(2f);
        Assert.True(t.anim.GetBool("TargetUp"));
        Assert.True(Tilt(t) > -1f, $"standing, tilt {Tilt(t)}");
        // The hit goes to the board, where a bullet would strike, and has to reach the TargetAI
        // further up from there.
        t.transform.Find("Hinge/TargetBoard")!.gameObject.SendMessage("ApplyDamage");
        host.StepSeconds(1f);
        Assert.True(Tilt(t) < -80f);
        Assert.Equal(1, m.tutorialWave[0].killed);
        Assert.True(t.isDead);
        Assert.False(t.isOn);
        Assert.False(t.anim.GetBool("TargetUp"));
    }

    // hits before the spawn, spawn, hits after it, step before hitting (s), expected kills
    [Theory]
    [InlineData(1, false, 0, 0f, 0)]   // never armed: nothing counts
    [InlineData(0, true, 1, 0f, 1)]    // shot before it rises still counts
    [InlineData(0, true, 3, 0f, 1)]    // a downed target counts once
    [InlineData(2, true, 2, 3.5f, 1)]  // hits before arming are lost; once risen it counts once
    public void HitsCountOnlyWhileArmedAndOnce(int before, bool spawn, int after, float wait, int kills)
    {
        using var host = new TestHost();
        var m = Controller();
        var t = TrainingTarget.Build("T", Vector3.zero, Vector3.forward);
        host.Step();
        for (int i = 0; i < before; i++) t.ApplyDamage();
        if (spawn) t.Spawn();
        // A wait of zero hits the target before it has risen; 3.5 s is past the longest delay, so
        // it is standing.
        host.StepSeconds(wait);
        for (int i = 0; i < after; i++) t.ApplyDamage();
        Assert.Equal(kills, m.tutorialWave[0].killed);
    }

    [Fact]
    public void AKillCountsForTheWaveRunningWhenTheTargetWasArmed()
    {
        using var host = new TestHost();
        var m = Controller();
        var t = TrainingTarget.Build("T", Vector3.zero, Vector3.forward);
        host.Step();
        // The index is 1 when the target is armed and 0 when it is hit. The kill must go to wave
        // 1, so the target has to remember its wave from Spawn.
        m.index = 1;
        t.Spawn();
        m.index = 0;
        t.ApplyDamage();
        Assert.Equal(0, m.tutorialWave[0].killed);
        Assert.Equal(1, m.tutorialWave[1].killed);
        // Re-armed for the next wave, it counts again.
        t.Spawn();
        // Spawn has cleared the earlier death and taken the index again, now 0, so this hit counts
        // for wave 0.
        t.ApplyDamage();
        Assert.Equal(1, m.tutorialWave[0].killed);
    }

    [Fact]
    public void ThePlayersGunAndAGrenadeKnockTargetsDown()
    {
        using var host = new TestHost();
        // With this preference at 0, the shot has to come from the key held down below.
        Prefs.SetInt("autofire", 0);
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        f.Slot(AllGuns.M1911).haveWeapon = true;
        // Selecting a weapon is a coroutine and takes time, so the test lets 1.2 s pass before it
        // fills the clip and fires.
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.M1911));
        host.StepSeconds(1.2f);
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip;
        var m = Controller(1);
        var eye = f.Eye.transform;
        // The view direction is flattened and normalised, so a tilted view does not change the ten
        // metres.
        var ahead = new Vector3(eye.forward.x, 0f, eye.forward.z).normalized;
        // The board's middle at eye height, ten metres ahead.
        var shot = TrainingTarget.Build("Shot", eye.position + ahead * 10f - Vector3.up * 0.9f, eye.position);
        // Stands 30 m to the side of the other target with its base at height zero, clear of the
        // bullet's line. The grenade's radius of 6 m therefore reaches only this one.
        var blasted = TrainingTarget.Build("Blasted", eye.position + ahead * 10f + Vector3.Cross(Vector3.up, ahead) * 30f - Vector3.up * eye.position.y, eye.position);
        host.Step();
        shot.Spawn();
        blasted.Spawn();
        host.StepSeconds(3.5f);
        host.Hold(KeyCode.Return);
        host.Step(3);
        host.Release(KeyCode.Return);
        host.StepSeconds(0.5f);
        Assert.True(shot.isDead);
        Assert.Equal(1, m.tutorialWave[0].killed);

        var grenade = new GameObject("Grenade").AddComponent<GrenadeScript>();
        grenade.transform.position = blasted.transform.position + Vector3.up * 0.5f;
        grenade.radius = 6f;
        host.Step();
        // Set off by a direct call, so neither a throw nor a fuse plays a part.
        grenade.ExplodeLandMine();
        host.Step(2);
        Assert.True(blasted.isDead);
        Assert.Equal(2, m.tutorialWave[0].killed);
    }

    [Fact]
    public void TheTrainingSceneHasTheControllerAndThreeWavesOfTargetsInThePlayersView()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Tutorial;
        host.LoadScene(MissionScenes.TutorialScene);
        host.Step();
        var m = GameObject.FindWithTag("Tutorial")!.GetComponent<TutorialManager>()!;
        Assert.Equal(3, m.tutorialWave.Count);
        // About eye height above the start point.
        var start = GameController.Instance!.playerStartPos!.position + Vector3.up * 1.5f;
        // Wave by wave, every risen board is in plain sight of the start: nothing stands between.
        foreach (var wave in m.tutorialWave)
        {
            // If the number to kill were larger than the list, the wave could not be finished.
            Assert.Equal(wave.targ.Count, wave.targetsToKill);
            // The controller moves on to the wave before it raises it.
            m.index = wave.waveNumber;
            foreach (var t in wave.targ)
            {
                Assert.Same(t.gameObject, t.transform.root.gameObject);
                t.Spawn();
            }
            host.StepSeconds(3.5f);
            foreach (var t in wave.targ)
            {
                var board = t.transform.Find("Hinge/TargetBoard")!;
                Assert.Equal(TrainingTarget.TargetLayer, board.gameObject.layer);
                var to = board.position - start;
                // The mask leaves out the player's layer, because the ray starts where he stands.
                // It runs 1 m past the board's centre so that it cannot end just short of it.
                Assert.True(Physics.Raycast(start, to.normalized, out var hit, to.magnitude + 1f, ~(1 << PlayerRig.PlayerLayer), QueryTriggerInteraction.Ignore));
                Assert.Same(board.gameObject, hit.collider!.gameObject);
                hit.collider.gameObject.SendMessage("ApplyDamage");
            }
            Assert.Equal(wave.targetsToKill, wave.killed);
            // Gives the boards time to fall, so that they do not hide the next wave.
            host.StepSeconds(1f);
        }
        GameLog.AssertNoErrors(host);
    }
}
