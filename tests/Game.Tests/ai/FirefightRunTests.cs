/*
 * Runs whole stretches of a mission with a scripted player and checks what remains afterwards:
 * saved progress, cash and stars in one test, a cleared wave and a wounded player in the other.
 * Start loads the mission, waits until it has begun and the weapon is chosen, then hands out the
 * controller, the player and the bot. Each test steps the bot in a loop bounded by game time,
 * releases its input, and only then asserts.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Mission;
using Vanguard.TestSupport;
using Xunit.Abstractions;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.AI;

/// <summary>Story mission 2 played from its start by the scripted player, against the real soldiers.</summary>
public class FirefightRunTests
{
    private readonly ITestOutputHelper _out;
    public FirefightRunTests(ITestOutputHelper output) => _out = output;

    private static (GameController gc, FPSPlayer player, ScriptedPlayer bot) Start(TestHost host)
    {
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f));
        host.StepSeconds(2.5f);   // the start-up weapon selection
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        // A sturdier player than the catalogue's, so that one scripted run sees the fight through.
        player.maximumHitPoints = player.hitPoints = 5000f;
        return (gc, player, new ScriptedPlayer(host, gc.cam11!));
    }

    [Fact]
    public void TheWholeMissionPlayedToItsResultsSavesProgressStarsAndCash()
    {
        using var host = new TestHost();
        ManagersDontDestroyOnLoad.MakeManagers();
        var stats = GameStatisticsManager.Instance!;
        // Read before the mission starts, since the reward is checked as a difference from this
        // balance.
        int cashBefore = Prefs.GetInt("StatstotalCash", 0);
        Prefs.SetInt("currentLevel", 2);
        Prefs.SetInt("BazookaFireFirst", 1);
        var (gc, player, bot) = Start(host);
        var hud = GUIManagerInGame.Instance!;
        // The stars are computed inside the event, at the first frame of success, and compared
        // with the saved value later. If the event never fires, -1 stays and fails the range check
        // below.
        int stars = -1;
        hud.FirstSuccessFrame += () => stars = stats.CalculateRewardedStarts();

        float limit = Time.time + 900f;
        while (hud.stateGame == GUIManagerInGame.GamePlayState.GAME && Time.time < limit)
        {
            // Blasts take a share of the maximum: a full top-up each frame sees any single hit through.
            player.hitPoints = player.maximumHitPoints;
            bot.Step();
        }
        bot.ReleaseAll();
        _out.WriteLine($"state {hud.stateGame} waves {gc.currentWaveIndex}/{gc.totalWaves} kills {GUIManagerInGame.KilledAnimals} stars {stars} t {Time.time:0}");
        Assert.Equal(GUIManagerInGame.GamePlayState.SUCCESS, hud.stateGame);
        host.Step(2);

        Assert.Equal(2, Prefs.GetInt("MissionsCompleted", 0));
        Assert.Equal(1, Prefs.GetInt("MissionUnlockedNumber2", 0));
        // The saved balance must grow by exactly the reward shown on the HUD, which the next line
        // pins to 70.
        Assert.Equal(cashBefore + hud.randomCash, Prefs.GetInt("StatstotalCash", 0));
        Assert.Equal(65 + 5, hud.randomCash);
        Assert.InRange(stars, 0, 3);
        // No stars means no saved entry at all, not an entry of 0.
        if (stars > 0) Assert.Equal(stars, Prefs.GetInt("rewardsHeroic2", 0));
        else Assert.False(Prefs.HasKey("rewardsHeroic2"));
    }

    [Fact]
    public void TheFirstWaveIsClearedWhileItsSoldiersFightBackAndHurtThePlayer()
    {
        using var host = new TestHost();
        Prefs.SetInt("BazookaFireFirst", 1);
        var (gc, player, bot) = Start(host);
        // Unlike the full run, this one never refills health, so that the damage the soldiers do
        // stays visible.
        float lowest = player.hitPoints;
        int firstWave = gc.currentWaveIndex;
        // The kill counter is static, so only its growth during this test is meaningful.
        int killsBefore = GUIManagerInGame.KilledAnimals;
        float limit = Time.time + 240f;
        // Ends on a new wave, after 240 seconds of game time or on the player's death; the
        // assertions after it tell these apart.
        while (gc.currentWaveIndex == firstWave && Time.time < limit && player.hitPoints > 0f)
        {
            bot.Step();
            // Tracking the minimum at every step catches a wound even if health is higher again at
            // the end.
            lowest = MathF.Min(lowest, player.hitPoints);
        }
        bot.ReleaseAll();
        _out.WriteLine($"wave {gc.currentWaveIndex} kills {GUIManagerInGame.KilledAnimals - killsBefore} lowest health {lowest} t {Time.time:0}");

        Assert.True(gc.currentWaveIndex > firstWave, "the first wave was not cleared");
        Assert.True(GUIManagerInGame.KilledAnimals - killsBefore >= 3);
        Assert.True(lowest < player.maximumHitPoints, "no enemy hurt the player");
        Assert.True(player.hitPoints > 0f);
    }
}
