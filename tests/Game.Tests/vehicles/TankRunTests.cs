/*
 * Runs the real mission scene from start to finish, where the scripted driver plays through the
 * tank's controls and the tests read the resulting game state. Start loads the mission and gets
 * past the paused help screen, and the tests continue from there. The two long runs hand control
 * to TankDriver.Play with a time limit and a callback that writes progress to the test output. The
 * other two use the same loaded scene without a driver, to check the inside screens and the
 * failure after the tank is destroyed.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using Xunit.Abstractions;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>Story mission 6 played from its help screen by the scripted tank driver.</summary>
public class TankRunTests
{
    private readonly ITestOutputHelper _out;
    public TankRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>Loads the mission as the menu would and presses the help screen's OK.</summary>
    private static (GameController gc, GUIManagerInGame hud) Start(TestHost host)
    {
        // The scenes have to be registered before the load can find the mission. The steps after
        // it give the HUD time to start and open the help screen.
        MissionScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission((int)AllMissions.k_Stormcrest_M2));
        host.Step(3);
        var hud = GUIManagerInGame.Instance!;
        Assert.True(hud.tankHelpScreen!.activeSelf);
        // The help screen holds the game at time scale 0, and pressing its button sets it back to
        // 1. The wait comes after the press because the tank controls are not expected until a
        // little over two seconds of running time.
        Assert.Equal(0f, Time.timeScale);
        hud.tankHelpScreen.transform.FindDeep("Ok")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        host.StepSeconds(2.2f);
        Assert.True(hud.tankControllerUI!.activeSelf);
        return (GameController.Instance!, hud);
    }

    /// <summary>
    /// Condenses a run into one line of text, so a failed or stalled run can be followed from the
    /// output. Values are read at the moment of the call, so it has to be called afresh for each
    /// report. Ammunition is printed as turret plus anti-aircraft, and the living enemies are
    /// listed with their positions.
    /// </summary>
    private static string Status(GameController gc, TankDriver driver, TankTargetManager targets, CoopAI ally) =>
        $"t {Time.time:0} wave {gc.currentWaveIndex}/{gc.totalWaves} targets {targets.destroyedargets}/{targets.totalTargets} ally {ally.groupIndex}/{ally.wayPointIndex} {ally.aiState} " +
        $"tank {driver.hull.transform.position} rounds {driver.turret.ammo}+{driver.antiAir.ammo} health {driver.damage.health} enemies {TankDriver.LivingEnemies().Count()} {driver.lastAction} | {driver.status} | {string.Join(";", TankDriver.LivingEnemies().Select(e => e.name + "@" + e.transform.position))}";

    [Fact]
    public void TheDriverLevelsAMarkedStrongholdAndFightsTheFirstWave()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        var (gc, hud) = Start(host);
        var driver = new TankDriver(host);
        var targets = TankTargetManager.Instance!;
        var ally = EngineObject.FindObjectOfType<CoopAI>()!;
        // The kill counter is static and may not start at zero, so the run is judged by the
        // difference.
        int killsBefore = GUIManagerInGame.KilledAnimals;
        // This limit is meant to stop the run in mid-mission: the state must still be GAME
        // afterwards, so neither a win nor a loss may come this early.
        driver.Play(150f, () => _out.WriteLine(Status(gc, driver, targets, ally)));
        _out.WriteLine($"state {hud.stateGame} t {Time.time:0} targets {targets.destroyedargets}/{targets.totalTargets} kills {GUIManagerInGame.KilledAnimals - killsBefore} shots {driver.shotsFired} ammo {driver.turret.ammo} lowest {driver.lowestHealth}");
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        // A stronghold the ally marked fell to the main gun, and soldiers of the first wave fell.
        Assert.True(targets.destroyedargets >= 1, $"{targets.destroyedargets} strongholds");
        Assert.True(GUIManagerInGame.KilledAnimals - killsBefore >= 3);
        // Every gun mode was tried, out of the one stock of 15, and the enemy's fire reached the hull.
        Assert.Equal(4, driver.modesTried);
        // The modes draw on one stock of 15 rounds, so trying all four must cost at least four and
        // leave 11 or fewer.
        Assert.InRange(driver.turret.ammo, 0, 15 - 4);
        Assert.True(driver.lowestHealth < driver.damage.maxHealth, "nothing hurt the tank");
    }

    [Fact]
    public void TheDriverFollowsTheAllyToTheLastStrongholdAndWins()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        // Saved cash is read before the run because the reward is added to whatever is already
        // stored. The amount varies, so the expected total uses the figure held by the HUD.
        int cashBefore = Prefs.GetInt("StatstotalCash", 0);
        // Must be set before the mission starts. Its 6 matches the number in the unlock key that
        // is checked after the win.
        Prefs.SetInt("currentLevel", 6);
        var (gc, hud) = Start(host);
        var driver = new TankDriver(host);
        var targets = TankTargetManager.Instance!;
        var ally = EngineObject.FindObjectOfType<CoopAI>()!;
        driver.Play(600f, () => _out.WriteLine(Status(gc, driver, targets, ally)));
        // Gives the ending two more frames before the state and the saved results are read.
        host.Step(2);
        _out.WriteLine($"state {hud.stateGame} t {Time.time:0} targets {targets.destroyedargets}/{targets.totalTargets} wave {gc.currentWaveIndex}/{gc.totalWaves} shots {driver.shotsFired} ammo {driver.turret.ammo}");
        // The ally walked every group of his route, the last stronghold fell, and the results were saved.
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
        Assert.Equal(6, targets.totalTargets);
        Assert.Equal(targets.totalTargets, targets.destroyedargets);
        // The ally ends on the index of his last group, one below the group count, as there is no
        // further group to walk to.
        Assert.Equal(ally.wayPointGroups.Count - 1, ally.groupIndex);
        Assert.Equal(4, driver.modesTried);
        Assert.True(driver.lowestHealth < driver.damage.maxHealth, "nothing hurt the tank");
        Assert.Equal(1, Prefs.GetInt("MissionUnlockedNumber6", 0));
        Assert.Equal(cashBefore + hud.randomCash, Prefs.GetInt("StatstotalCash", 0));
    }

    /// <summary>
    /// Enters, switches gun and leaves, comparing the screens after each step. The check ties a
    /// picture to its camera by requiring both to use the same render texture, so a screen wired to
    /// the wrong camera fails even if it is visible.
    /// </summary>
    [Fact]
    public void InsideEachShownScreenShowsWhatItsCameraDraws()
    {
        using var host = new TestHost();
        Start(host);
        var m = TankManager.tankManagerInstance!;
        m.GetInTank();
        host.Step();
        void Shows(GameObject screen, bool shown)
        {
            var picture = screen.GetComponentInChildren<RawImage>(true)!;
            var camera = screen.GetComponent<TankScreen>()!.feed!;
            Assert.Equal(shown, screen.activeInHierarchy);
            // The picture itself stays on inside its frame, so a shown screen is never an empty frame.
            Assert.True(picture.gameObject.activeSelf && picture.enabled);
            Assert.Same(camera.targetTexture, picture.texture?.renderTexture);
            // The camera must run exactly while its screen is shown: a stopped one would leave a
            // stale picture, and one running behind a hidden screen would draw for nothing.
            Assert.Equal(shown, camera.isActiveAndEnabled);
        }
        Shows(m.FrontScreenCamera!, true);
        Shows(m.TurretScreenCamera!, true);
        Shows(m.AntiAirCraftScreenCamera!, false);
        m.AntiAirCraftCamera();
        host.Step();
        Shows(m.TurretScreenCamera!, false);
        Shows(m.AntiAirCraftScreenCamera!, true);
        m.GetOutOfTank();
        host.Step();
        Shows(m.FrontScreenCamera!, false);
        Shows(m.AntiAirCraftScreenCamera!, false);
    }

    [Fact]
    public void ADestroyedTankFailsTheMissionTwoSecondsLater()
    {
        using var host = new TestHost();
        var (_, hud) = Start(host);
        var tank = EngineObject.FindObjectOfType<TankDamage>()!;
        Assert.True(tank.health > 0f);
        // One more than the maximum takes a tank at full health to -1. The extra point matters
        // because a hit that ends at exactly 0 does not destroy it.
        tank.ApplyDamage(tank.maxHealth + 1f);
        Assert.True(tank.destroyed);
        // Checks the delay from both sides, at 1.9 s and 2.1 s, here with the loaded mission
        // running around the tank.
        host.StepSeconds(1.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }
}
