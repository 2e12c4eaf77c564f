/*
 * Turns moments of play into named events for the analytics service. Callers take the shared
 * object from GetInstance and call the operation for what just happened; it reads the mission and
 * weapons from GameState at that moment, builds the event name and parameters, and passes them to
 * SendEvent. GameState must therefore still hold the mission being reported when the operation
 * runs. Play times go out as ranges from TimeBucket and weapons under their configured names from
 * WeaponName, which keeps event names and values few and readable.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Sends the game's custom analytics events, one operation per event. Built on first use; sends
/// "appLaunch" once. With <see cref="showTestLogs"/> on, each operation also writes a log line.
/// </summary>
public sealed class AnalyticsManager
{
    private static AnalyticsManager? instance;
    /// <summary>
    /// After a static reset the next GetInstance builds a new object and sends "appLaunch" again.
    /// </summary>
    static AnalyticsManager() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// Gates the log lines only; events are sent whether it is on or off.
    /// </summary>
    public bool showTestLogs = true;

    public static AnalyticsManager GetInstance()
    {
        if (instance is not null) return instance;
        instance = new AnalyticsManager();
        // The field is already set here, so a nested GetInstance call would get this object and
        // not start a second launch event.
        instance.SendEvent("appLaunch", null);
        return instance;
    }

    private static GameState State => GameState.GetInstance();
    /// <summary>
    /// Looked up afresh on each read; the operations copy it to a local so that the event and its
    /// log line name the same mission.
    /// </summary>
    private static string MissionTitle => State.MissionName(State.currentMission);

    private void TestLog(string text)
    {
        if (showTestLogs) Log.Info(text);
    }

    /// <summary>
    /// Builds the one-entry parameter table that most events carry.
    /// </summary>
    private static Dictionary<string, object> One(string key, object value) => new() { [key] = value };

    public void AppLaunchedWithBundleCode()
    {
        var code = CurrentBundleCode.bundleCode;
        SendEvent("Version Number", One("Version Code", code));
        TestLog("Version Code: " + code);
    }

    /// <summary>"Mission_&lt;title&gt;_status" with Status = start.</summary>
    public void MissionStart()
    {
        var title = MissionTitle;
        SendEvent("Mission_" + title + "_status", One("Status", "start"));
        TestLog("MissionStart = " + title);
    }

    /// <summary>"Funnel_start_mission_&lt;number&gt;".</summary>
    public void FunnelMission()
    {
        // Uses the number behind the mission value, not its title, so renaming a mission leaves
        // the funnel's event names unchanged.
        var name = "Funnel_start_mission_" + Invariant.ToText((int)State.currentMission);
        SendEvent(name, null);
        TestLog(name);
    }

    /// <summary>
    /// Sends two events named after the weapons, with the mission as parameter. A weapon with no
    /// configured name is reported as "Primary_No Name_used".
    /// </summary>
    public void WeaponUsed()
    {
        var title = MissionTitle;
        var primary = WeaponName(State.primaryWeapon);
        var secondary = WeaponName(State.secondaryWeapon);
        SendEvent("Primary_" + primary + "_used", One("Mission", title));
        SendEvent("Secondary_" + secondary + "_used", One("Mission", title));
        TestLog("WeaponUsedPrimary = " + primary + " Secondary = " + secondary + " Mission = " + title);
    }

    /// <summary>
    /// The reverse view of WeaponUsed: one event named after the mission, with both weapons as
    /// parameters.
    /// </summary>
    public void WeaponUsedMission()
    {
        var title = MissionTitle;
        var primary = WeaponName(State.primaryWeapon);
        var secondary = WeaponName(State.secondaryWeapon);
        SendEvent("Mission_" + title + "_weapons_used",
            new Dictionary<string, object> { ["Primary Weapon"] = primary, ["Secondary Weapon"] = secondary });
        TestLog("WeaponUsedMission Primary = " + primary + " Secondary = " + secondary + " Mission = " + title);
    }

    public void MissionComplete()
    {
        var title = MissionTitle;
        SendEvent("Mission_" + title + "_status", One("Status", "complete"));
        TestLog("MissionComplete = " + title);
    }

    /// <summary>
    /// Takes whole seconds and sends only their range: 75 is above 60 and at most 150, so it goes
    /// out as "[61-150]".
    /// </summary>
    public void MissionCompleteTime(int time)
    {
        var title = MissionTitle;
        var bucket = TimeBucket(time);
        SendEvent("Mission_" + title + "_completion_time", One("Elapsed time", bucket));
        TestLog("MissionCompleteTime = " + title + " Time = " + bucket);
    }

    public void MissionFail()
    {
        var title = MissionTitle;
        SendEvent("Mission_" + title + "_status", One("Status", "fail"));
        TestLog("MissionFail = " + title);
    }

    /// <summary>
    /// Uses the same ranges as MissionCompleteTime under a separate event name, so times of lost
    /// and won missions can be compared.
    /// </summary>
    public void MissionFailedTime(int time)
    {
        var title = MissionTitle;
        var bucket = TimeBucket(time);
        SendEvent("Mission_" + title + "_failed_time", One("Elapsed time", bucket));
        TestLog("MissionFailedTime = " + title + " Time = " + bucket);
    }

    public void PlayerKilled()
    {
        var title = MissionTitle;
        SendEvent("Player_killed", One("Mission Name", title));
        TestLog("PlayerKilled = " + title);
    }

    /// <summary>A grenade or armour bought in the shop ("Grenade" or "Armor").</summary>
    public void WeaponBuy(string name)
    {
        SendEvent("Weapon_buy", One("Weapon Name", name));
        TestLog("WeaponBuy = " + name);
    }

    /// <summary>
    /// Sends a general event and one with the level in its name: level 3 gives "Weapon_upgraded"
    /// and "Weapon_upgraded_level_3", both carrying the weapon name.
    /// </summary>
    public void WeaponUpgrade(string name, int level)
    {
        SendEvent("Weapon_upgraded", One("Weapon Name", name));
        SendEvent("Weapon_upgraded_level_" + Invariant.ToText(level), One("Weapon Name", name));
        TestLog("WeaponUpgrade = " + name + " Level = " + Invariant.ToText(level));
    }

    public void AchievementUnlocked(string achievement)
    {
        SendEvent("Achievement_unlocked", One("Achievement", achievement));
        TestLog("AchievementUnlocked = " + achievement);
    }

    public void AchievementClaimed(string achievement)
    {
        SendEvent("Achievement_claimed", One("Achievement", achievement));
        TestLog("AchievementClaimed = " + achievement);
    }

    public void TutoriaSkipped() => SendEvent("Tutorial_skipped", null);

    /// <summary>
    /// The number and name are joined into the event name itself: step 2 with the name "Move" gives
    /// "Tut_2_Move".
    /// </summary>
    public void FunnelTutorialWithStep(int stepNumber, string stepName)
    {
        SendEvent("Tut_" + Invariant.ToText(stepNumber) + "_" + stepName, null);
        TestLog("STEP: " + Invariant.ToText(stepNumber) + ", " + stepName);
    }

    /// <summary>A rewarded video requested for a reward (the ad manager sends none for <c>none</c>).</summary>
    public void WatchAd(GameState.AdRewardType type)
    {
        SendEvent("Watch_ad", One("Reward Type", type.ToString()));
        TestLog("WatchAd Reward Type = " + type);
    }

    /// <summary>Hands a custom event to the analytics service.</summary>
    public void SendEvent(string name, Dictionary<string, object>? parameters)
        => Analytics.Service.CustomEvent(name, parameters ?? new Dictionary<string, object>());

    /// <summary>The reported bucket of a mission's play time in whole seconds; upper bounds inclusive.</summary>
    public static string TimeBucket(int seconds) => seconds switch
    {
        <= 10 => "[0-10]",
        <= 30 => "[11-30]",
        <= 60 => "[31-60]",
        <= 150 => "[61-150]",
        <= 250 => "[151-250]",
        <= 350 => "[251-350]",
        <= 450 => "[351-450]",
        <= 600 => "[451-600]",
        <= 800 => "[601-800]",
        <= 1200 => "[801-1200]",
        <= 2000 => "[1201-2000]",
        _ => ">2000",
    };

    // The "Name" entry of the weapon's configuration.
    private static string WeaponName(GameState.AllGuns gun)
        => WeaponProperties.GetInstance().weaponsConfiguration.GetValueOrDefault(gun.ToString()) is Dictionary<string, object> entry
           && entry.GetValueOrDefault("Name") is string name ? name : "No Name";
}
