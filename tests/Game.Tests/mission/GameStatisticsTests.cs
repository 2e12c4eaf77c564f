using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class GameStatisticsTests
{
    private static GameStatisticsManager Make() => new GameObject("Managers").AddComponent<GameStatisticsManager>();

    [Fact]
    public void FirstLaunchGivesTheStartingWalletOnceAndEveryLaunchMarksTheTutorials()
    {
        using var host = new TestHost();
        var m = Make();
        Assert.Equal((7, 350), (m.totalMedals, m.totalCash));
        Assert.Equal(3, Prefs.GetInt("Grenades"));
        Assert.Equal(1, Prefs.GetInt("HasArmor"));
        Assert.Equal(1, Prefs.GetInt("autofire"));
        m.IncrementCash(-100);
        Prefs.SetInt("TrainingDone", 0);
        EngineObject.DestroyImmediate(m.gameObject);

        var again = Make();
        Assert.Equal(250, again.totalCash);
        Assert.Equal(1, Prefs.GetInt("TrainingDone"));
    }

    // kills, heads, fired, hits, longest, time, mission → stars
    [Theory]
    [InlineData(0, 0, 10, 5, 50f, 100f, 14, 0)]        // no kill: no star
    [InlineData(5, 5, 0, 0, 50f, 100f, 14, 0)]         // no shot fired: no star
    [InlineData(4, 4, 8, 8, 120f, 60f, 14, 3)]         // a perfect run
    [InlineData(4, 4, 8, 8, 0f, 1e9f, 14, 2)]          // 1 + 1 + 0 + ~0 rounds to 2
    [InlineData(4, 2, 8, 4, 100f, 93f, 14, 2)]         // 0.5 + 0.5 + 0.5 + 0.5 = 2
    [InlineData(2, 1, 4, 4, 100f, 186f, 14, 2)]        // 0.5 + 1 + 0.5 + 0.25 = 2.25
    public void StarsFromTheMissionsCriteria(int kills, int heads, int fired, int hits, float longest, float time, int mission, int stars)
    {
        using var host = new TestHost();
        GetInstance().currentMission = (AllMissions)mission;
        var m = Make();
        m.killsCurrentLevel = kills; m.headKillsCurrentLevel = heads; m.shotsFiredCurrentLevel = fired;
        m.shotsHitEnemyCurrentLevel = hits; m.longestShotDistanceCurrentLevel = longest; m.totalTimePlayedCurrentLevel = time;
        Assert.Equal(stars, m.CalculateRewardedStarts());
    }

    [Theory]
    [InlineData(50f, "RedStripe")]
    [InlineData(20f, "GoldenStripe")]
    [InlineData(0f, "GoldenStripe")]
    public void HealthLeftEarnsItsStripe(float health, string award)
    {
        using var host = new TestHost();
        var m = Make();
        m.RewardUpdate(health, 100f);
        var record = GetInstance().GetRewards();
        Assert.Equal(1L, Convert.ToInt64(record[award]));
        m.RewardUpdate(health, 100f);
        Assert.Equal(2L, Convert.ToInt64(GetInstance().GetRewards()[award]));   // earned again
    }

    [Fact]
    public void MissionEndFoldsCountsIntoTheModesTotals()
    {
        using var host = new TestHost();
        var m = Make();
        m.longestShotDistance = 45;
        m.killsCurrentLevel = 3; m.shotsFiredCurrentLevel = 10; m.shotsHitEnemyCurrentLevel = 7;
        m.longestShotDistanceCurrentLevel = 45.9f;
        m.UpdateCurrentLevelStatsToTotalStats();
        Assert.Equal(45, m.longestShotDistance);                 // truncated, not rounded
        Assert.Equal(70, m.accuracyCurrentLevel);
        Assert.Equal(3, Prefs.GetInt("StatstotalKills"));
        GetInstance().currentGameMode = "Legendary";
        m.longestShotDistanceCurrentLevel = 60.2f;
        m.UpdateCurrentLevelStatsToTotalStats();
        Assert.Equal(60, m.longestShotDistanceLegendary);
        Assert.Equal(3, m.totalKills);
    }

    [Fact]
    public void ServerCopyWithoutCashKeepsTheWalletAndNoTournamentPushesNothing()
    {
        using var host = new TestHost();
        var m = Make();
        m.SaveStatsFromWebService(new Dictionary<string, object?> { ["totalKillPoints"] = "120", ["totalKills"] = 9L });
        Assert.Equal(350, m.totalCash);
        Assert.Equal(120f, m.totalKillPoints);
        Assert.Equal(9, m.totalKills);
        m.TournamentSaveStats();
        Assert.False(Prefs.HasKey("StatstotalKills" + "StatstotalKills"));
    }

    [Fact]
    public void HeadKillAwardsQueueBehindTheirPopupButBodyKillsDoNot()
    {
        using var host = new TestHost();
        var m = Make();
        m.killPointsHeadObj = new GameObject("HeadPopup");
        m.killPointsObj = new GameObject("BodyPopup");
        m.killPointsHeadObj.SetActive(false);
        m.killPointsObj.SetActive(false);
        m.GiveKillPoints(50, true);
        m.GiveKillPoints(50, true);
        m.GiveKillPoints(25, false);
        Assert.Equal(75, m.killPointsCurrentLevel);              // the second head award waits
        host.StepSeconds(1.5f);
        Assert.Equal(125, m.killPointsCurrentLevel);
        host.StepSeconds(3f);
        Assert.Equal(125f, m.totalKillPoints, 2);
    }
}
