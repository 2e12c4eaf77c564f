using Vanguard.Engine;
using Vanguard.Game.Tests.AI;
using Vanguard.TestSupport;
using Xunit.Abstractions;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// Missions reached by the two roads a player or a developer takes: opened by number (the
/// desktop's --mission switch) and launched from the mission select. Both must play the same
/// mission and leave the same saved results.
/// </summary>
public class MissionRoadsTests
{
    private readonly ITestOutputHelper _out;
    public MissionRoadsTests(ITestOutputHelper output) => _out = output;

    /// <summary>Opens a mission as `--mission n` does: a fresh game, the managers set up, the scene loaded.</summary>
    internal static GameController OpenByNumber(TestHost host, int mission)
    {
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission(mission));
        host.Step(3);
        return GameController.Instance!;
    }

    /// <summary>Launches story mission 2 from a fresh "Menu 1": PLAY, chapter 1, its card.</summary>
    private static GameController OpenFromMenu(TestHost host)
    {
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        host.PressButton("MenuCanvas/MainMenu/Play");
        host.Step(2);
        host.PressButton("MenuCanvas/MissionSelect/Chapters/Chapter1");
        host.Step();
        host.PressButton("MenuCanvas/MissionSelect/Missions/Row1/Content/Card2");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "PeocharScene2", 40f));
        host.Step(3);
        return GameController.Instance!;
    }

    /// <summary>
    /// Plays the open mission with the scripted player until its result, topping his health up each
    /// frame (the run tests the mission's flow, not its difficulty). Returns the HUD's final state.
    /// </summary>
    internal static GUIManagerInGame.GamePlayState PlayToResult(TestHost host, GameController gc, float seconds, ITestOutputHelper? log = null)
    {
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f), "the mission never began");
        host.StepSeconds(2.5f);   // the start-up weapon selection
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        player.maximumHitPoints = player.hitPoints = 5000f;
        var bot = new ScriptedPlayer(host, gc.cam11!);
        var hud = GUIManagerInGame.Instance!;
        float limit = Time.time + seconds;
        while (hud.stateGame == GUIManagerInGame.GamePlayState.GAME && Time.time < limit)
        {
            player.hitPoints = player.maximumHitPoints;
            bot.Step();
        }
        bot.ReleaseAll();
        log?.WriteLine($"mission {(int)GetInstance().currentMission}: {hud.stateGame} at wave {gc.currentWaveIndex}/{gc.totalWaves}, kills {GUIManagerInGame.KilledAnimals}, t {Time.time:0}");
        return hud.stateGame;
    }

    /// <summary>The statistics, wallet, progress and star keys a result writes, with their values.</summary>
    private static SortedDictionary<string, string> ResultKeys()
    {
        var store = KeyValueStore.Current;
        var keys = store.Keys.Where(k => k.StartsWith("Stats", StringComparison.Ordinal) || k.StartsWith("rewards", StringComparison.Ordinal)
            || k.StartsWith("MissionUnlocked", StringComparison.Ordinal) || k is "MissionsCompleted" or "currentLevel");
        return new(keys.ToDictionary(k => k, k => store.KindOf(k) switch
        {
            KeyValueStore.ValueKind.Int => store.GetInt(k).ToString(Invariant.Culture),
            KeyValueStore.ValueKind.Float => store.GetFloat(k).ToString("R", Invariant.Culture),
            _ => store.GetString(k),
        }));
    }

    // Figures that depend on how the fight went (shots, hits, time) rather than on the road.
    private static readonly string[] FightFigures = { "Shots", "Hit", "Kill", "longest", "Time", "accuracy", "Accuracy", "rewards" };

    [Theory]
    [InlineData(0, "TRAINING")]
    [InlineData(2, "Village Breach")]
    public void AMissionOpenedByNumberCarriesTheTitleItsMenuRoadGivesIt(int mission, string title)
    {
        using var host = new TestHost();
        GameScenes.PrepareMission(mission);
        Assert.Equal(title, GameState.GetInstance().currentMissionTitle);
    }

    [Fact]
    public void MissionTwoByNumberSavesWhatTheMissionSelectLaunchSaves()
    {
        var results = new Dictionary<string, (GUIManagerInGame.GamePlayState state, SortedDictionary<string, string> keys, int cashShown)>();
        foreach (var road in new[] { "by number", "from the menu" })
        {
            using var host = new TestHost();
            var gc = road == "by number" ? OpenByNumber(host, 2) : OpenFromMenu(host);
            // The managers the menu creates are there: the wallet of a first run and the level timer.
            Assert.NotNull(GameStatisticsManager.Instance);
            Assert.Equal(350, GameStatisticsManager.Instance!.totalCash);
            Assert.Equal(2, Prefs.GetInt("currentLevel"));
            Assert.Equal(1, Prefs.GetInt("soundfx"));
            var state = PlayToResult(host, gc, 900f, _out);
            host.Step(2);
            results[road] = (state, ResultKeys(), GUIManagerInGame.Instance!.randomCash);
        }

        var (byNumber, fromMenu) = (results["by number"], results["from the menu"]);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, byNumber.state);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, fromMenu.state);
        Assert.Equal(fromMenu.keys.Keys, byNumber.keys.Keys);
        foreach (var (key, value) in fromMenu.keys)
            if (!FightFigures.Any(f => key.Contains(f, StringComparison.Ordinal)))
                Assert.True(value == byNumber.keys[key], $"{key}: {value} from the menu, {byNumber.keys[key]} by number");
        Assert.Equal(fromMenu.cashShown, byNumber.cashShown);
        Assert.Equal((350 + byNumber.cashShown).ToString(Invariant.Culture), byNumber.keys["StatstotalCash"]);
        Assert.Equal("2", byNumber.keys["MissionsCompleted"]);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    public void StoryMissionsWonOnKillsAreFinishedByAPlayerWhoFightsThroughThem(int mission)
    {
        using var host = new TestHost();
        Prefs.SetInt("BazookaFireFirst", 1);
        var gc = OpenByNumber(host, mission);
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, PlayToResult(host, gc, 900f, _out));
    }
}
