/*
 * Plays the helicopter mission in a simulated engine, once through to a win and once to a crash.
 * TakeOff loads the mission, gets past the paused control choice and returns the controller, the
 * HUD and the gunship that the tests then drive. Both tests advance the game by stepping the host,
 * directly or through the pilot, so their waits are in game time. The outcome is read from the
 * HUD's state, the stored preferences and the gunship itself.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Mission;
using Vanguard.TestSupport;
using Xunit.Abstractions;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The helicopter mission played from its control choice by the scripted pilot.</summary>
public class HelicopterMissionRunTests
{
    private readonly ITestOutputHelper _out;
    public HelicopterMissionRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Hands over the gunship with the player as pilot and the cockpit camera on. The order
    /// matters: the choice has to have paused the game before the stick is picked, and LetsFly
    /// follows the stick. The asserts stop a test here if the mission did not get that far.
    /// </summary>
    private static (GameController gc, GUIManagerInGame hud, HelicopterController heli) TakeOff(TestHost host)
    {
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M1);
        var hud = GUIManagerInGame.Instance!;
        // The control choice stops time 1.5 s in; the player picks the stick and lifts off.
        host.StepSeconds(1.6f);
        Assert.Equal(0f, Time.timeScale);
        hud.JoyStickSelected();
        hud.LetsFly();
        var heli = gc.cobra!.GetComponent<HelicopterController>()!;
        Assert.True(heli.IsPilot);
        heli.SwitchCameras();
        Assert.Equal(HelicopterController.HelliCameras.CockpitCamera, heli.CurrentHelliCameraIndex);
        return (gc, hud, heli);
    }

    [Fact]
    public void TheScriptedPilotWinsTheMissionAndTheTroopsAreDropped()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        // Read before the mission, so that the last checks can compare the stored total with this
        // amount plus the reward.
        int cashBefore = Prefs.GetInt("StatstotalCash", 0);
        Prefs.SetInt("currentLevel", 1);
        var (gc, hud, heli) = TakeOff(host);
        var damage = heli.GetComponent<HeliDamage>()!;
        var transport = gc.mi17!.GetComponent<CargoHelliControl>()!;
        var pilot = new ScriptedPilot(host, heli);
        float lowest = damage.health;
        var checkpointAtWave = new List<(int wave, int checkpoint)>();
        int lastWave = -1;
        var transportDamage = gc.mi17!.GetComponent<HeliDamage>()!;
        var fps = gc.player!.GetComponent<FPSPlayer>()!;
        hud.FirstFailedFrame += () => _out.WriteLine($"failed: player {fps.hitPoints} hudflag {GUIManagerInGame.missionfailed} transport {transportDamage.health} hp {damage.health} collateral {hud.TooMuchCollateralDemage} fuel {heli.GetComponent<FuleController>()!.CurrentTank} dead {heli.IsDeaad} t {Time.time:0}");

        // Ends a run that neither wins nor fails. The state is then still GAME, so the SUCCESS
        // check below reports it.
        float limit = Time.time + 900f;
        while (hud.stateGame == GUIManagerInGame.GamePlayState.GAME && Time.time < limit && heli != null)
        {
            // Sampled before the top-up below; otherwise the restored health could hide the damage
            // that a later check looks for.
            lowest = MathF.Min(lowest, damage.health);
            // The gunmen's fire wears the gunship down; like the on-foot player it is topped up.
            if (damage.health < 400f) damage.health = damage.maxHealth;
            // Starting from -1, the first pass records the opening wave too, and after that one
            // entry is added per change of wave. Three entries therefore mean at least two
            // changes.
            if (gc.currentWaveIndex != lastWave) { lastWave = gc.currentWaveIndex; checkpointAtWave.Add((lastWave, transport.CurrentCheckpointIndex)); }
            pilot.Step();
        }
        pilot.ReleaseAll();
        host.Step(2);
        _out.WriteLine($"state {hud.stateGame} waves {gc.currentWaveIndex}/{gc.totalWaves} kills {GUIManagerInGame.KilledAnimals} t {Time.time:0} " +
                       $"lowest {lowest} firing {pilot.framesFiring} rockets {pilot.rocketsFired} civilians {pilot.framesOnCivilians} collateral {gc.CollateralDamageCount} " +
                       $"troops {transport.NoOfTropsDeployed} checkpoints {string.Join(",", checkpointAtWave)}");
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
        Assert.True(lowest < damage.maxHealth, "nobody hurt the gunship");
        Assert.True(pilot.rocketsFired > 0);
        Assert.True(gc.CollateralDamageCount > 0);
        Assert.True(transport.Deploye);
        Assert.Equal(transport.TropsToDeploye.Length, transport.NoOfTropsDeployed);
        Assert.True(checkpointAtWave.Count >= 3);
        host.Step(2);
        Assert.Equal(1, Prefs.GetInt("MissionUnlockedNumber1", 0));
        Assert.Equal(cashBefore + hud.randomCash, Prefs.GetInt("StatstotalCash", 0));
        Assert.True(hud.randomCash > 0);
    }

    [Fact]
    public void FlyingIntoAHillTwiceFailsThreeSecondsLaterAndTheGunshipIsGoneAtFive()
    {
        using var host = new TestHost();
        var (gc, hud, heli) = TakeOff(host);
        var damage = heli.GetComponent<HeliDamage>()!;
        host.StepSeconds(2f);
        var hill = GameObject.FindObjectsOfType<Collider>().First(c => c.gameObject.name == "Hill").gameObject;
        // At full health the first contact leaves one hit point.
        damage.health = damage.maxHealth;
        var rock = EngineObject.Instantiate(hill);
        rock.transform.localScale = new Vector3(3f, 3f, 3f);
        rock.transform.position = heli.transform.position + new Vector3(0f, 1.3f, 0f);
        host.Step(3);
        // (a stray enemy round may have landed in the same frames)
        Assert.InRange(damage.health, -50f, 1f);
        Assert.False(heli.IsDeaad);
        damage.health = 1f;
        // Moving the rock 100 away ends the first contact, so that putting it back makes a new
        // one. Health was set to 1 just before, because a stray round may have changed it.
        rock.transform.position += new Vector3(0f, 0f, 100f);
        host.Step(5);
        rock.transform.position = heli.transform.position + new Vector3(0f, 1.3f, 0f);
        host.Step(3);
        Assert.True(heli.IsDeaad);
        float crashed = Time.time;
        Assert.True(host.StepUntil(() => hud.stateGame == GUIManagerInGame.GamePlayState.FAILED, 4f));
        // The failure is due 3 s after the crash and the removal 5 s after it. The ranges allow
        // for the few frames between the contact and the reading of the clock.
        Assert.InRange(Time.time - crashed, 2.9f, 3.2f);
        Assert.True(host.StepUntil(() => heli == null, 3f));
        Assert.InRange(Time.time - crashed, 4.9f, 5.2f);
        // Runs well past the removal, so that a delayed call still using the destroyed gunship
        // would show up as an exception.
        host.StepSeconds(10f);
        Assert.Empty(host.Exceptions);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }
}
