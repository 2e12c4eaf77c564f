/*
 * Checks how the in-game HUD decides that a mission is won, lost or left, on a small scene put
 * together by Build. A test first calls Build, which loads the scene and sets the kill target, and
 * then writes the kill count, the finish flag or a failure of its own. It either calls the HUD
 * directly or steps the host so that the HUD reacts in its own update. Results are read from
 * stateGame, the calledOnce flags, the ticked objectives, the log and the pending scene. Much of
 * this state is static or held by the GameState instance, so it has to be set after Build has
 * loaded the scene.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The HUD's end rules, failure entries and scene exits on a small scene: the HUD canvas, five objectives and the shell managers.</summary>
public class EndRulesTests
{
    /// <summary>
    /// Build stores this as the kill target and EndRule counts kills from it, so a killsOver of -5
    /// means no kills at all and 0 means the target is just met.
    /// </summary>
    private const int Target = 5;

    /// <summary>
    /// The fields are filled while the scene is being built, so they are null until LoadScene has
    /// run. The bombs field stays null when Build is told to leave the bomb manager out.
    /// </summary>
    private sealed class Fixture
    {
        public GUIManagerInGame hud = null!;
        public HostageManager hostages = null!;
        public BombManager bombs = null!;
        public DestructibleManager destructibles = null!;
    }

    /// <summary>
    /// The mission is chosen before the load so that objects see it as they start. The kill target
    /// is written last, after the first step, so that nothing done during start-up can replace it.
    /// </summary>
    private static Fixture Build(TestHost host, AllMissions mission, bool bombManager = true)
    {
        GetInstance().currentMission = mission;
        var f = new Fixture();
        SceneManager.Register("EndTest", () =>
        {
            var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            // Five objectives give the indices 0 to 4, and the k_Peochar_M2 row needs the last of
            // them.
            for (int i = 0; i < 5; i++) objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i });
            f.hud = MissionHud.Build(objectives);
            f.hostages = SetPieceKit.Hostages(1);
            if (bombManager) f.bombs = SetPieceKit.Bombs(1);
            f.destructibles = new GameObject("Destructibles").AddComponent<DestructibleManager>();
            // Two targets, to match the count of 2 that EndRule writes when everything is
            // destroyed.
            f.destructibles.destructibles.AddRange(new[] { new GameObject("Target0"), new GameObject("Target1") });
            new GameObject("Player") { tag = "Player" };
        });
        // Empty scenes give the HUD's exits something to load. StormcrestScene1 is not among them,
        // so a test that really loads it must register it.
        foreach (var s in new[] { "Menu 1", "Tutorial", "VideoSceneGameplay", "GameComplete" }) SceneManager.Register(s, () => { });
        host.LoadScene("EndTest");
        host.Step();
        GameController.enemiesShouldDie = Target;
        return f;
    }

    /// <summary>
    /// Gives the zero-based indices of completed objectives in list order, so "0,3" means that the
    /// first and the fourth are ticked. The query is lazy and reads the objectives only when it is
    /// joined.
    /// </summary>
    private static IEnumerable<int> Ticks() => ObjectivesManager.Instance!.missionObjectives
        .Select((o, i) => (o, i)).Where(x => x.o.isComplete).Select(x => x.i);

    // mission, kills above the target (-1 short), finish flag, hostages saved, bombs defused, destructibles down,
    // expected: success started, milestone fired, objectives ticked
    [Theory]
    [InlineData(AllMissions.k_Stormcrest_M1, 0, false, false, false, false, true, false, "")]
    [InlineData(AllMissions.k_Stormcrest_M1, -1, true, true, true, true, false, false, "")]
    [InlineData(AllMissions.k_Peochar_M2, 0, false, false, false, false, true, false, "4")]
    [InlineData(AllMissions.k_Peochar_M3, 0, false, false, false, false, false, true, "1")]
    [InlineData(AllMissions.k_Peochar_M3, 0, true, false, false, false, true, true, "1")]
    [InlineData(AllMissions.k_Peochar_M4, 0, false, false, false, false, false, true, "2")]
    [InlineData(AllMissions.k_Stormcrest_M2, 0, true, false, false, false, true, true, "0,3")]
    [InlineData(AllMissions.k_Stormcrest_M3, 0, true, false, false, false, true, true, "1")]
    [InlineData(AllMissions.k_Ladha_M1, 0, false, false, false, false, true, false, "0")]
    [InlineData(AllMissions.k_AirMission_M1, -5, true, false, false, false, true, false, "")]
    [InlineData(AllMissions.k_AirMission_M1, 0, false, false, false, false, false, false, "")]
    [InlineData(AllMissions.k_JungleDay_Hostages, 0, false, false, false, false, false, true, "")]
    [InlineData(AllMissions.k_JungleDay_Hostages, 0, false, true, false, false, true, true, "")]
    [InlineData(AllMissions.k_PathwayToTunnel_Part1, 0, false, false, false, false, true, false, "0")]
    [InlineData(AllMissions.k_TunnelBombs, 0, false, false, false, false, false, true, "2")]
    [InlineData(AllMissions.k_TunnelBombs, 0, false, false, true, false, true, true, "2")]
    [InlineData(AllMissions.k_TunnelDark, 0, false, false, false, false, false, true, "1")]
    [InlineData(AllMissions.k_JungleNight_First, 0, true, false, false, false, true, true, "2")]
    [InlineData(AllMissions.k_JungleNight_Sniper, 0, false, false, false, false, false, true, "0")]
    [InlineData(AllMissions.k_JungleNight_Getaway, 0, true, false, false, false, true, false, "0")]
    [InlineData(AllMissions.k_JungleNight_Getaway, 0, false, false, false, false, false, true, "0")]
    [InlineData(AllMissions.k_CompoundNight_Boss, 0, false, false, false, false, false, false, "")]
    [InlineData(AllMissions.k_CompoundNight_Boss, 1, false, false, false, false, true, false, "1")]
    [InlineData(AllMissions.k_CompoundDay_Gunners, 0, false, false, false, false, true, false, "1")]
    [InlineData(AllMissions.k_JungleNightStealth_Legendary, 0, false, false, false, false, true, false, "0")]
    [InlineData(AllMissions.k_CompoundNight_StealthHostage, 0, false, false, false, false, false, true, "1")]
    [InlineData(AllMissions.k_CompoundNight_StealthHostage, 0, false, true, false, false, true, true, "0,1")]
    [InlineData(AllMissions.k_CompoundNight_Documents, 0, true, false, false, false, true, true, "2")]
    [InlineData(AllMissions.k_TunnelCollection, 0, false, false, false, false, false, true, "1")]
    [InlineData(AllMissions.k_TunnelDestruction, 0, false, false, false, false, false, false, "")]
    [InlineData(AllMissions.k_TunnelDestruction, 0, true, false, false, true, true, true, "1")]
    [InlineData(AllMissions.k_PathwayRescue_Hostage, -1, false, true, false, false, false, true, "0")]
    [InlineData(AllMissions.k_PathwayRescue_Hostage, 0, false, false, false, false, true, false, "1,2")]
    [InlineData(AllMissions.k_PathwayDocuments, 0, false, false, false, false, false, true, "2")]
    [InlineData(AllMissions.k_PathwayBlockage, 0, true, false, false, false, true, true, "1")]
    [InlineData(AllMissions.k_SeaPortCollection, 0, true, false, false, false, true, true, "2")]
    [InlineData(AllMissions.k_SeaPortEnemySnipers, 0, false, false, false, false, true, false, "1")]
    [InlineData(AllMissions.k_SeaPortNight_CarProtect, 0, false, false, false, false, true, false, "")]
    public void EndRule(AllMissions mission, int killsOver, bool finish, bool hostages, bool bombs, bool destructed,
        bool success, bool milestone, string ticks)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        // Kills are relative to the target: the k_CompoundNight_Boss rows show that 5 kills do
        // nothing there and the sixth starts the success.
        GUIManagerInGame.KilledAnimals = Target + killsOver;
        GetInstance().shouldFinishLevel = finish;
        // The fixture holds one hostage, one bomb and two targets, so each count is either none or
        // the full number.
        f.hostages.savedHostages = hostages ? 1 : 0;
        f.bombs.diffusedBombs = bombs ? 1 : 0;
        f.destructibles.destructedDestructibles = destructed ? 2 : 0;
        // Called once by hand with no step in between, so the outcome rests on the values just
        // written and not on elapsed time.
        f.hud.CheckMissionEndStatus();
        // Both flags start out true and drop to false when their branch has run, hence the
        // negation. For k_Peochar_M3 with the target met, calledOnce2 drops and objective 1 is
        // ticked, but calledOnce stays true until the finish flag is up as well.
        Assert.Equal(success, !f.hud.calledOnce);
        Assert.Equal(milestone, !f.hud.calledOnce2);
        // The order of the ticks matters as well as their number. For k_PathwayRescue_Hostage, a
        // saved hostage with one kill missing gives "0", while the kills alone give "1,2".
        Assert.Equal(ticks, string.Join(",", Ticks()));
    }

    /// <summary>
    /// Covers the dark tunnel's side of the rule: with the kills made and the finish flag up, a
    /// single step has to reach SUCCESS, which leaves no room for a delay.
    /// </summary>
    [Fact]
    public void SuccessComesThreeSecondsLaterExceptInTheDarkTunnel()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelDark);
        GUIManagerInGame.KilledAnimals = Target;
        GetInstance().shouldFinishLevel = true;
        host.Step();
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, f.hud.stateGame);
    }

    [Fact]
    public void BombMissionWithoutBombManagerNeverSucceedsAndSaysWhy()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_TunnelBombs, bombManager: false);
        GUIManagerInGame.KilledAnimals = Target;
        host.Step(5);
        // The kills are met, so calledOnce still being true shows that the missing manager alone
        // held the success back.
        Assert.True(f.hud.calledOnce);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
        // Single demands exactly one such line after five steps, so a message logged on every
        // frame would fail here.
        Assert.Single(host.LogLines, l => l.text.Contains("no bomb manager"));
    }

    [Fact]
    public void MissionWithoutWavesNeverSucceedsOnKills()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        // Any kill count reaches a target of 0, so a plain comparison would win the mission at
        // once. This zero has to be treated as a mission without waves.
        GameController.enemiesShouldDie = 0;
        host.Step(5);
        Assert.True(f.hud.calledOnce);
        Assert.Single(host.LogLines, l => l.text.Contains("cannot be won on kills"));
    }

    // entry, seconds until FAILED, whether the HUD's own failure flag is set
    [Theory]
    [InlineData("hostage", 2f, true)]
    [InlineData("checkpoint", 2f, true)]
    [InlineData("tank", 2f, true)]
    [InlineData("tank allies", 1f, true)]
    [InlineData("friendly car", 2f, true)]
    [InlineData("player jet", 2f, true)]
    [InlineData("bomb", 0f, true)]
    [InlineData("demolition timer", 2f, true)]
    [InlineData("protected target", 2f, true)]
    [InlineData("boss escape", 0f, true)]
    [InlineData("helicopter", 3f, false)]
    [InlineData("fuel", 3f, false)]
    [InlineData("collateral", 3f, false)]
    public void FailureEntry(string entry, float seconds, bool setsFlag)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        // A target this high keeps the mission from being won while the failure delay runs.
        GameController.enemiesShouldDie = 99;
        var go = new GameObject(entry);
        switch (entry)
        {
            case "hostage": { var h = go.AddComponent<HostageScript>(); h.friendlyFire = true; h.Die(); break; }
            // The timer's 0.01 seconds come on top of the 2 second delay, and the total of 2.01
            // still falls between the two checks at 1.9 and 2.1.
            case "checkpoint": go.AddComponent<Checkpoint>().EnableTimer(0.01f); break;
            case "tank": go.AddComponent<TankDamage>().ApplyDamage(5000f); break;
            case "tank allies": go.AddComponent<TankTargetManager>().IncrementCoopWayPointGroup(); break;
            case "friendly car": { var c = go.AddComponent<CarDamage>(); c.isFriendly = true; c.Hit(5000f); break; }
            case "player jet": go.AddComponent<StrafeKit.GameManager>().GameOver(); break;
            case "helicopter": go.AddComponent<HeliDamage>().ApplyDamage(5000f); break;
            case "bomb": go.AddComponent<BombScript>().ForceExplode(); break;
            case "demolition timer": f.destructibles.TimerOut(); break;
            case "protected target":
            {
                // A target of two hits: the second uses it up.
                var t = go.AddComponent<TargetScript>();
                t.healthSlider = UIFactory.CreateSlider(UIFactory.CreateWorldCanvas("Bar", go.transform, new Vector2(100f, 10f)).transform, "Health");
                t.maxHealth = t.health = 1f;
                t.ApplyDamage(5f);
                t.ApplyDamage(5f);
                break;
            }
            case "boss escape": go.AddComponent<BossAI>().ReachedEndOfEscape(); break;
            // A nearly empty tank brings the failure on at once, so that practically the whole
            // wait is the delay being measured.
            case "fuel": go.AddComponent<FuleController>().FullTankValue = 0.01f; break;
            case "collateral":
            {
                // The third civilian house a rocket strikes costs the mission.
                new GameObject("GameController").AddComponent<GameController>().CollateralDamageCount = 1;
                // House and rocket both stand at the origin, so the trigger sphere begins inside
                // the 8 by 4 by 8 box and the contact comes from stepping the physics. The
                // kinematic body keeps the rocket from falling away first.
                var house = GameObject.CreatePrimitive(PrimitiveType.Cube);
                house.name = "House_One";
                house.tag = "Dirt";
                house.transform.localScale = new Vector3(8f, 4f, 8f);
                go.AddComponent<SphereCollider>().isTrigger = true;
                go.AddComponent<Rigidbody>().isKinematic = true;
                go.AddComponent<Missilecollision>();
                break;
            }
        }
        // Brackets the delay from both sides: for 2 seconds the game must still run at 1.9 and
        // have failed by 2.1. Entries with 0 get no step at all, so the bomb and the boss escape
        // must fail the mission inside the call itself.
        if (seconds > 0f)
        {
            host.StepSeconds(seconds - 0.1f);
            Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
            host.StepSeconds(0.2f);
        }
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        // This flag is expected from every entry, whereas the HUD's own flag stays down for the
        // helicopter, fuel and collateral entries.
        Assert.True(GUI_Controller.missionfailed);
        Assert.Equal(setsFlag, GUIManagerInGame.missionfailed);
        if (entry == "hostage") Assert.Contains(ObjectivesManager.Instance!.notices, n => n.text == "You Killed The Hostage!");
        if (entry == "friendly car") Assert.Contains(ObjectivesManager.Instance!.notices, n => n.text == "Vehicle has been destroyed");
        if (entry == "demolition timer") Assert.Contains(ObjectivesManager.Instance!.notices, n => n.text == "You ran out of time!");
        if (entry == "collateral") Assert.True(f.hud.TooMuchCollateralDemage);
    }

    [Fact]
    public void EveryExitPutsTimeBackToNormalSpeed()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        foreach (var (exit, scene) in new (Action, string)[]
                 { (f.hud.LoadMenuScene, "Menu 1"), (f.hud.Menu, "Menu 1"), (f.hud.GameEndSequence, "GameComplete"), (f.hud.Retry, "StormcrestScene1") })
        {
            // Time is stopped again before each exit, so a pass cannot come from the exit before
            // it.
            Time.timeScale = 0f;
            exit();
            Assert.Equal(1f, Time.timeScale);
            // No step is taken, so the requested load is still pending and can be read. Retry's
            // scene is left out here, and BackspaceRetriesFromEveryState checks it by loading it.
            if (scene != "StormcrestScene1") Assert.Equal(scene, SceneManager.PendingLoad);
        }
        // Retry has to stay last in the list, because this reads the status that it leaves behind.
        Assert.Equal(MissionStartStatus.mss_NormalRestart, GetInstance().missionStartStatus);
    }

    [Fact]
    public void NextWrapsAfterTheLastLevelAndStartsFresh()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        var gs = GetInstance();
        // Starts from a different status, so the fresh start checked below can only come from
        // Next.
        gs.missionStartStatus = MissionStartStatus.mss_SavedRestart;
        // The level stands on the last mission, so Next has to go back to 1 and not on to
        // lastMission + 1.
        Prefs.SetInt("currentLevel", gs.lastMission);
        f.hud.Next();
        Assert.Equal(1, Prefs.GetInt("currentLevel", 0));
        Assert.Equal(MissionStartStatus.mss_FreshStart, gs.missionStartStatus);
        Assert.Equal("VideoSceneGameplay", SceneManager.PendingLoad);
        // The catalogue may be empty in a test run. Next then has no level 1 to pick and must say
        // so in the log.
        var list = MissionDetails.GetInstance().missionsList;
        if (list.Count > 0) Assert.Equal(list[0].enumValue, gs.currentMission);
        else Assert.True(host.Logged("has no level 1"));
    }

    [Fact]
    public void NextPastTheCatalogueKeepsTheMissionAndSaysWhy()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        var gs = GetInstance();
        // The limit is raised so that 500 moves on to 501 without wrapping, which takes the level
        // past the end of the catalogue. The number is still saved, but the current mission must
        // not change.
        gs.lastMission = 1000;
        Prefs.SetInt("currentLevel", 500);
        f.hud.Next();
        Assert.Equal(501, Prefs.GetInt("currentLevel", 0));
        Assert.Equal(AllMissions.k_Stormcrest_M1, gs.currentMission);
        Assert.True(host.Logged("has no level 501"));
    }

    [Theory]
    [InlineData(GUIManagerInGame.GamePlayState.GAME)]
    [InlineData(GUIManagerInGame.GamePlayState.PAUSE)]
    [InlineData(GUIManagerInGame.GamePlayState.SETTINGS)]
    [InlineData(GUIManagerInGame.GamePlayState.FAILED)]
    [InlineData(GUIManagerInGame.GamePlayState.SUCCESS)]
    public void BackspaceRetriesFromEveryState(GUIManagerInGame.GamePlayState state)
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        // The step below carries out the load, so the scene must exist by then.
        SceneManager.Register("StormcrestScene1", () => { });
        f.hud.stateGame = state;
        // With time stopped, the key must still be read in states such as PAUSE.
        Time.timeScale = 0f;
        // The key is held for exactly one step, so the retry has only that step in which to notice
        // it.
        host.Hold(KeyCode.Backspace);
        host.Step();
        host.Release(KeyCode.Backspace);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(MissionStartStatus.mss_NormalRestart, GetInstance().missionStartStatus);
        Assert.Equal("StormcrestScene1", SceneManager.GetActiveScene().name);   // mission 5's scene
    }

    [Fact]
    public void ResultSequencesRunOnceOnTheirFirstFrame()
    {
        using var host = new TestHost();
        var f = Build(host, AllMissions.k_Stormcrest_M1);
        // Each state lasts five steps, so an event raised on every frame would count 5 instead of
        // 1. The handlers are attached before the state changes, or the first frame would be
        // missed.
        int successes = 0, failures = 0;
        f.hud.FirstSuccessFrame += () => successes++;
        f.hud.FirstFailedFrame += () => failures++;
        f.hud.stateGame = GUIManagerInGame.GamePlayState.SUCCESS;
        host.Step(5);
        f.hud.stateGame = GUIManagerInGame.GamePlayState.FAILED;
        host.Step(5);
        Assert.Equal((1, 1), (successes, failures));
    }

    [Theory]
    [InlineData(AllMissions.k_Stormcrest_M2)]
    [InlineData(AllMissions.k_Peochar_M1)]
    public void VehicleMissionWithoutItsStartPanelDoesNotFreeze(AllMissions mission)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        // Build adds no start panel. If the HUD stopped time to wait for one, nothing could start
        // it again and timeScale would not be 1 here.
        host.StepSeconds(2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.hud.HUD!.activeSelf);          // the vehicle brings its own controls
    }
}
