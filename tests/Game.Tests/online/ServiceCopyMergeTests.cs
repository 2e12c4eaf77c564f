using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>How the leaderboard service's copy of the player's record merges into the saved one.</summary>
public class ServiceCopyMergeTests
{
    private static void Played()
    {
        Prefs.SetInt("firstTimeLoaded", 1);
        Prefs.SetInt("StatstotalKills", 50);
        Prefs.SetInt("StatstotalShotsFired", 400);
        Prefs.SetFloat("StatstotalTimePlayed", 5000f);
        Prefs.SetInt("MissionsCompleted", 9);
        Prefs.SetInt("StatstotalMedals", 75);
        Prefs.SetInt("StatstotalCash", 2000);
    }

    // saved record played or fresh, the copy, then kills, shots, time, missions, medals, cash after the merge
    public static TheoryData<bool, Dictionary<string, object?>, int[]> Cases => new()
    {
        // A stale copy takes back nothing; a newer one raises each statistic.
        { true, new() { ["totalKills"] = 10L, ["totalShotsFired"] = "900", ["totalTimePlayed"] = 100L, ["missionsCompleted"] = 3L }, new[] { 50, 900, 5000, 9, 75, 2000 } },
        // The wallet of a game in use stays, whatever the copy says.
        { true, new() { ["totalMedals"] = 5L, ["totalGold"] = "999999" }, new[] { 50, 400, 5000, 9, 75, 2000 } },
        // A fresh installation takes the wallet and the statistics back from the service.
        { false, new() { ["totalMedals"] = 5L, ["totalGold"] = "1234", ["totalKills"] = 33L, ["missionsCompleted"] = 4L }, new[] { 33, 0, 0, 4, 5, 1234 } },
        // One member that is not a whole number: nothing of the copy is taken.
        { true, new() { ["totalKills"] = 90L, ["totalShotsFired"] = 12.5 }, new[] { 50, 400, 5000, 9, 75, 2000 } },
        { true, new() { ["totalKills"] = 90L, ["totalGold"] = "lots" }, new[] { 50, 400, 5000, 9, 75, 2000 } },
        { true, new() { ["totalKills"] = 90L, ["missionsCompleted"] = -4L }, new[] { 50, 400, 5000, 9, 75, 2000 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLargerStatisticStaysAndTheWalletMovesOnlyToAFreshInstallation(bool played, Dictionary<string, object?> copy, int[] after)
    {
        using var host = new TestHost();
        if (played) Played();
        else
        {
            Prefs.SetInt("firstTimeLoaded", 1);
            Prefs.SetInt("StatstotalMedals", 7);
            Prefs.SetInt("StatstotalCash", 350);
        }
        new GameStatisticsManager().SaveStatsFromWebService(copy);
        Assert.Equal(after, new[]
        {
            Prefs.GetInt("StatstotalKills"), Prefs.GetInt("StatstotalShotsFired"), (int)Prefs.GetFloat("StatstotalTimePlayed"),
            Prefs.GetInt("MissionsCompleted"), Prefs.GetInt("StatstotalMedals"), Prefs.GetInt("StatstotalCash"),
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrEmptyAwardsRecordKeepsTheStoredAwards(bool empty)
    {
        using var host = new TestHost();
        var state = GameState.GetInstance();
        state.SaveRewardsFromWebService("{\"RedStripe\":3,\"GoldenStripe\":2,\"Sitara_e_Basalat\":0,\"Tamgha_e_Basalat\":0,\"CommendationCard\":0,\"ImtiaziSanad\":1}");
        var user = new Dictionary<string, object?> { ["rank"] = 4L };
        if (empty) user["stringHashTable"] = "";
        var reply = Json.Serialize(new Dictionary<string, object?> { ["returnData"] = new Dictionary<string, object?> { ["user"] = user } });
        new GameObject("Leaderboard").AddComponent<GetLeaderboardWebService>().HandleReply(reply);
        Assert.Equal(3L, state.GetRewards()["RedStripe"]);
        Assert.Equal(4, Prefs.GetInt("userRankValue"));
    }
}
