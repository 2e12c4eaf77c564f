/*
 * Plays story missions headless in a TestHost and checks how they end: by cleared waves, by a
 * failure timer, or held up by the pause and settings screens. LoadMission opens the scene and
 * returns its GameController. The tests then change the static kill counters, directly or through
 * CountDeath, and step frames so that the game's own code reacts. Those counters, the GameState
 * instance and the HUD instance are shared state, so a mission has to be loaded before a test
 * reads them. MissionResultsTests uses the same helpers.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>A story mission played headless from its first wave to its end, with kills counted as the death path counts them.</summary>
public class MissionFlowTests
{
    /// <summary>The counting step of an enemy's death: the three kill counters rise and the body moves under "DeadBodies".</summary>
    internal static void CountDeath(GameObject enemy)
    {
        // GUIManagerInGame.KilledAnimals runs over the whole mission and ends equal to
        // enemiesShouldDie, while waveIndexCounter is back at 0 once the next wave starts.
        GUI_Controller.KilledAnimals++;
        GUIManagerInGame.KilledAnimals++;
        GameController.waveIndexCounter++;
        var dead = GameObject.Find(GameController.DeadBodiesName) ?? new GameObject(GameController.DeadBodiesName);
        // LivingEnemies leaves out children of this object, so a body that was not moved here
        // would be counted as alive in the next wave. Passing true keeps its world position.
        enemy.transform.SetParent(dead.transform, true);
    }

    /// <summary>
    /// Only names ending in "(Clone)" count, so enemies with another name are left out. An enemy
    /// without a parent gives a null name, which differs from the bodies' name and so counts as
    /// living. The array is a snapshot: callers can move bodies while they loop over it.
    /// </summary>
    internal static GameObject[] LivingEnemies() =>
        new[] { "EnemySoldier", "EnemyGunner", "EnemySniper" }.SelectMany(GameObject.FindGameObjectsWithTag)
            .Where(g => g.name.EndsWith("(Clone)") && g.transform.parent?.name != GameController.DeadBodiesName).ToArray();

    /// <summary>
    /// The mission is set on the GameState before its scene loads, and three frames pass before the
    /// controller and HUD are used.
    /// </summary>
    internal static GameController LoadMission(TestHost host, AllMissions mission)
    {
        MissionScenes.RegisterAll();
        var gs = GetInstance();
        gs.currentMission = mission;
        host.LoadScene(gs.SceneName((int)mission));
        host.Step(3);
        // The tank mission opens on its help screen with time stopped: the player closes it.
        if (GUIManagerInGame.Instance is { tankHelpScreen.activeSelf: true } hud)
        {
            // The pattern above also fails on a null HUD or a null help screen, so missions
            // without one skip this step.
            hud.SwitchOffHelpScreen();
            host.Step();
        }
        return GameController.Instance!;
    }

    [Fact]
    public void MissionTwoAdvancesItsWavesAndSucceedsThreeSecondsAfterTheLastKill()
    {
        using var host = new TestHost();
        var gc = LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        var objectives = ObjectivesManager.Instance!.missionObjectives;
        int waves = gc.totalWaves;

        // One death a frame. The frame after a wave's last death must already show the next wave,
        // which is why each pass can begin by checking its index. The last wave has no successor,
        // so those checks are left out for it.
        for (int w = 0; w < waves; w++)
        {
            Assert.Equal(w, gc.currentWaveIndex);
            var enemies = LivingEnemies();
            Assert.Equal(((List<object>)gc.enemyWaves[w]).Count, enemies.Length);
            foreach (var e in enemies)
            {
                CountDeath(e);
                host.Step();
            }
            if (w < waves - 1)
            {
                Assert.Equal(w + 1, gc.currentWaveIndex);
                Assert.Equal(0, GameController.waveIndexCounter);
                // Waves count from 0: the objective is still open after waves 0 and 1 and complete
                // from wave 2 on.
                Assert.Equal(w >= 2, objectives[0].isComplete);    // objective 0 ticks as wave 2 ends
            }
        }

        Assert.Equal(GameController.enemiesShouldDie, GUIManagerInGame.KilledAnimals);
        Assert.True(objectives[4].isComplete);
        Assert.False(hud.calledOnce);
        // 2.9 seconds must still be play, and 2.9 + 0.2 = 3.1 must be past the three-second wait.
        host.StepSeconds(2.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
        Assert.True(GUIManagerInGame.missionSuccess);
        Assert.False(GUIManagerInGame.resume);
        Assert.True(hud.succesPanelObj!.activeSelf && hud.successFailedPanelObj!.activeSelf);
        Assert.False(hud.failedPanelObj!.activeSelf);
    }

    [Fact]
    public void KillsFromOutsideTheWaveStillCompleteIt()
    {
        using var host = new TestHost();
        var gc = LoadMission(host, AllMissions.k_Peochar_M2);
        // No enemy dies here; the count alone moves the wave on. Two more than the wave's size
        // steps over the exact number, so only an "at least" comparison passes.
        GameController.waveIndexCounter = gc.enemiesInCurrentWave + 2;
        host.Step();
        Assert.Equal(1, gc.currentWaveIndex);
    }

    [Fact]
    public void FailMissionWithWaitFailsAfterItsPlayTime()
    {
        using var host = new TestHost();
        LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        // The wait of 2 seconds is bracketed: 1.9 is still play, 2.1 has failed.
        hud.FailMissionWithWait(2f);
        host.StepSeconds(1.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        Assert.False(GUIManagerInGame.missionfailed);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        Assert.True(GUIManagerInGame.missionfailed && GUI_Controller.missionfailed);
        Assert.False(GUI_Controller.resume);
        // The state and flags are checked first, the panels only after one more frame.
        host.Step();
        Assert.True(hud.failedPanelObj!.activeSelf && hud.successFailedPanelObj!.activeSelf);
        Assert.False(hud.succesPanelObj!.activeSelf);
    }

    /// <summary>
    /// Starts the success wait without touching a single enemy: the mission total is set to its
    /// goal and one frame lets the game notice. calledOnce must still be false, so the callers
    /// begin inside the wait.
    /// </summary>
    private static void KillAll(TestHost host, GameController gc)
    {
        GUIManagerInGame.KilledAnimals = GameController.enemiesShouldDie;
        host.Step();
        Assert.False(GUIManagerInGame.Instance!.calledOnce);
    }

    [Fact]
    public void FailureDueDuringTheSuccessWaitWins()
    {
        using var host = new TestHost();
        var gc = LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        KillAll(host, gc);
        // Success would be due at 3 seconds and the failure at 2. After 4 both times have passed,
        // and the failure must still stand.
        hud.FailMissionWithWait(2f);
        host.StepSeconds(4f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        Assert.False(GUIManagerInGame.missionSuccess);
    }

    [Fact]
    public void ImmediateFailureWithoutTheHudFlagDoesNotBlockSuccess()
    {
        using var host = new TestHost();
        var gc = LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        KillAll(host, gc);
        // The FAILED state alone does not cancel the running success wait: with the flag left
        // unset, SUCCESS replaces it after 3.1 seconds.
        GUIManagerInGame.FailAtOnce(setMissionFailed: false);   // the helicopter, fuel and collateral failures
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
        host.StepSeconds(3.1f);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
    }

    [Fact]
    public void PauseFreezesPlayTimeAndTheSuccessWaitUntilResume()
    {
        using var host = new TestHost();
        var gc = LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        KillAll(host, gc);
        host.StepSeconds(1f);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.PAUSE, hud.stateGame);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hud.pausePanelObj!.activeSelf);
        Assert.False(GUIManagerInGame.resume);
        float played = Time.time;
        // One second of the wait is used up before the pause. If these five counted, 1 + 5 would
        // be well past 3 and the mission would be won.
        host.StepSeconds(5f);
        Assert.Equal(played, Time.time);
        Assert.Equal(GUIManagerInGame.GamePlayState.PAUSE, hud.stateGame);

        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GUIManagerInGame.resume);
        Assert.False(hud.pausePanelObj.activeSelf);
        // Played time is now 1 + 1.8 = 2.8 seconds, still short of 3; the next 0.4 make it 3.2.
        host.StepSeconds(1.8f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.4f);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
    }

    [Fact]
    public void KeyCOpensSettingsAndResumes()
    {
        using var host = new TestHost();
        LoadMission(host, AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        host.Tap(KeyCode.C);
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.SETTINGS, hud.stateGame);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hud.settingsPanel!.activeSelf);
        // The same key closes the screen and sets time running again.
        host.Tap(KeyCode.C);
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>The picture fixture of the pause panel.</summary>
public class HudPreviewSceneTests
{
    [Fact]
    public void PausePreviewPausesMissionTwoOnceItPlays()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        host.LoadScene(HudPreviewScene.Name);
        // The test never sets a mission, so the one checked below was chosen by the preview scene.
        host.StepSeconds(3f);
        Assert.Equal(GUIManagerInGame.GamePlayState.PAUSE, GUIManagerInGame.Instance!.stateGame);
        Assert.Equal(AllMissions.k_Peochar_M2, GetInstance().currentMission);
        Assert.True(GUIManagerInGame.Instance!.pausePanelObj!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }
}
