/*
 * Pins the exact event names, parameters and log lines that AnalyticsManager produces. A
 * LocalAnalytics is installed as the service before the manager is fetched, and its Sent list is
 * compared with a flattened text form of the expected events. The main test fixes the mission and
 * weapons in GameState, looks up the operation by name in Calls and runs it with test logs on and
 * then off. The remaining tests cover the single launch event and the limits of the time buckets.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Services;

public class AnalyticsManagerTests
{
    /// <summary>
    /// Attribute arguments must be constants, so each row passes a name and this table turns it
    /// into the call. A new operation needs an entry here and a row with the same key, or the
    /// lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsManager>> Calls = new()
    {
        ["AppLaunchedWithBundleCode"] = a => a.AppLaunchedWithBundleCode(),
        ["MissionStart"] = a => a.MissionStart(),
        ["FunnelMission"] = a => a.FunnelMission(),
        ["WeaponUsed"] = a => a.WeaponUsed(),
        ["WeaponUsedMission"] = a => a.WeaponUsedMission(),
        ["MissionComplete"] = a => a.MissionComplete(),
        ["MissionCompleteTime"] = a => a.MissionCompleteTime(31),
        ["MissionFail"] = a => a.MissionFail(),
        ["MissionFailedTime"] = a => a.MissionFailedTime(2001),
        ["PlayerKilled"] = a => a.PlayerKilled(),
        ["WeaponBuy"] = a => a.WeaponBuy("Grenade"),
        ["WeaponUpgrade"] = a => a.WeaponUpgrade("Armor", 3),
        ["AchievementUnlocked"] = a => a.AchievementUnlocked("Marksman"),
        ["AchievementClaimed"] = a => a.AchievementClaimed("Marksman"),
        ["TutoriaSkipped"] = a => a.TutoriaSkipped(),
        ["FunnelTutorialWithStep"] = a => a.FunnelTutorialWithStep(6, "wave_1_complete"),
        ["WatchAd"] = a => a.WatchAd(GameState.AdRewardType.hp_refill),
    };

    // Events as "name{key=value,...}" joined by " + "; the log line the call writes, or "" for none.
    [Theory]
    [InlineData("AppLaunchedWithBundleCode", "Version Number{Version Code=219}", "Version Code: 219")]
    [InlineData("MissionStart", "Mission_Raid_status{Status=start}", "MissionStart = Raid")]
    [InlineData("FunnelMission", "Funnel_start_mission_2{}", "Funnel_start_mission_2")]
    [InlineData("WeaponUsed", "Primary_MP5_used{Mission=Raid} + Secondary_No Name_used{Mission=Raid}",
        "WeaponUsedPrimary = MP5 Secondary = No Name Mission = Raid")]
    [InlineData("WeaponUsedMission", "Mission_Raid_weapons_used{Primary Weapon=MP5,Secondary Weapon=No Name}",
        "WeaponUsedMission Primary = MP5 Secondary = No Name Mission = Raid")]
    [InlineData("MissionComplete", "Mission_Raid_status{Status=complete}", "MissionComplete = Raid")]
    [InlineData("MissionCompleteTime", "Mission_Raid_completion_time{Elapsed time=[31-60]}", "MissionCompleteTime = Raid Time = [31-60]")]
    [InlineData("MissionFail", "Mission_Raid_status{Status=fail}", "MissionFail = Raid")]
    [InlineData("MissionFailedTime", "Mission_Raid_failed_time{Elapsed time=>2000}", "MissionFailedTime = Raid Time = >2000")]
    [InlineData("PlayerKilled", "Player_killed{Mission Name=Raid}", "PlayerKilled = Raid")]
    [InlineData("WeaponBuy", "Weapon_buy{Weapon Name=Grenade}", "WeaponBuy = Grenade")]
    [InlineData("WeaponUpgrade", "Weapon_upgraded{Weapon Name=Armor} + Weapon_upgraded_level_3{Weapon Name=Armor}", "WeaponUpgrade = Armor Level = 3")]
    [InlineData("AchievementUnlocked", "Achievement_unlocked{Achievement=Marksman}", "AchievementUnlocked = Marksman")]
    [InlineData("AchievementClaimed", "Achievement_claimed{Achievement=Marksman}", "AchievementClaimed = Marksman")]
    [InlineData("TutoriaSkipped", "Tutorial_skipped{}", "")]
    [InlineData("FunnelTutorialWithStep", "Tut_6_wave_1_complete{}", "STEP: 6, wave_1_complete")]
    [InlineData("WatchAd", "Watch_ad{Reward Type=hp_refill}", "WatchAd Reward Type = hp_refill")]
    public void EachOperationSendsItsEventsAndLogLine(string call, string expectedEvents, string expectedLog)
    {
        using var host = new TestHost();
        var analytics = new LocalAnalytics();
        Analytics.Service = analytics;
        var state = GameState.GetInstance();
        state.currentMissionTitle = "Raid";
        // The funnel event takes its number from this mission, giving Funnel_start_mission_2,
        // whereas the other mission events use the title "Raid".
        state.currentMission = GameState.AllMissions.k_Peochar_M2;
        state.primaryWeapon = GameState.AllGuns.Mp5;
        state.secondaryWeapon = GameState.AllGuns.M1911;
        var weapons = WeaponProperties.GetInstance().weaponsConfiguration;
        // One weapon has a configured name and the other has no entry at all, so a single call
        // covers both the real name and the "No Name" fallback.
        weapons["Mp5"] = new Dictionary<string, object> { ["Name"] = "MP5" };
        weapons.Remove("M1911");
        var manager = AnalyticsManager.GetInstance();
        // Fetching the manager can send appLaunch, which would otherwise be counted with the
        // events of the call under test.
        analytics.Sent.Clear();
        int linesBefore = host.LogLines.Count;

        Calls[call](manager);

        // Flattens events in sending order and parameters in enumeration order, so a change in
        // either order fails the comparison.
        var sent = string.Join(" + ", analytics.Sent.Select(e =>
            e.name + "{" + string.Join(",", e.parameters.Select(p => p.Key + "=" + p.Value)) + "}"));
        Assert.Equal(expectedEvents, sent);
        // Lines starting with "Analytics event:" are left out because they are not the operation's
        // own log line. With them gone, an operation that logs nothing can be checked for an empty
        // list.
        var written = host.LogLines.Skip(linesBefore).Select(l => l.text).Where(t => !t.StartsWith("Analytics event:", StringComparison.Ordinal)).ToList();
        if (expectedLog.Length == 0) Assert.Empty(written);
        else Assert.Contains(expectedLog, written);

        // With test logs off the events still go out, silently.
        manager.showTestLogs = false;
        analytics.Sent.Clear();
        linesBefore = host.LogLines.Count;
        Calls[call](manager);
        Assert.NotEmpty(analytics.Sent);
        // The length test keeps the row with no expected log line from matching an empty line by
        // accident.
        Assert.DoesNotContain(host.LogLines.Skip(linesBefore), l => l.text == expectedLog && expectedLog.Length > 0);
    }

    /// <summary>
    /// Fetching the manager a second time must not repeat the launch event.
    /// </summary>
    [Fact]
    public void AppLaunchIsSentOncePerProcess()
    {
        using var host = new TestHost();
        var analytics = new LocalAnalytics();
        Analytics.Service = analytics;
        AnalyticsManager.GetInstance();
        AnalyticsManager.GetInstance();
        Assert.Single(analytics.Sent, e => e.name == "appLaunch");
    }

    /// <summary>
    /// Each upper bound belongs to its own bucket: 30 gives [11-30] and 31 gives [31-60]. Negative
    /// times fall into the first bucket, and anything above 2000 shares the open-ended one.
    /// </summary>
    [Theory]
    [InlineData(-5, "[0-10]")]
    [InlineData(10, "[0-10]")]
    [InlineData(11, "[11-30]")]
    [InlineData(30, "[11-30]")]
    [InlineData(31, "[31-60]")]
    [InlineData(150, "[61-150]")]
    [InlineData(151, "[151-250]")]
    [InlineData(600, "[451-600]")]
    [InlineData(1200, "[801-1200]")]
    [InlineData(2000, "[1201-2000]")]
    [InlineData(2001, ">2000")]
    public void MissionTimeBucketsIncludeTheirUpperBound(int seconds, string bucket)
        => Assert.Equal(bucket, AnalyticsManager.TimeBucket(seconds));
}
