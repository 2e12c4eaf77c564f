using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Sends the game's custom analytics events. Built on first use; sends "appLaunch" once.</summary>
public sealed class AnalyticsManager
{
    private static AnalyticsManager? instance;
    static AnalyticsManager() => StaticReset.Register(() => instance = null);

    public bool showTestLogs = true;

    public static AnalyticsManager GetInstance()
    {
        if (instance is not null) return instance;
        instance = new AnalyticsManager();
        instance.SendEvent("appLaunch", null);
        return instance;
    }

    /// <summary>"Mission_&lt;title&gt;_status" with Status = start.</summary>
    public void MissionStart()
    {
        var title = GameState.GetInstance().MissionName(GameState.GetInstance().currentMission);
        SendEvent("Mission_" + title + "_status", new Dictionary<string, object> { ["Status"] = "start" });
        if (showTestLogs) Log.Info("MissionStart = " + title);
    }

    /// <summary>"Funnel_start_mission_&lt;number&gt;".</summary>
    public void FunnelMission()
    {
        var name = "Funnel_start_mission_" + ((int)GameState.GetInstance().currentMission).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SendEvent(name, null);
        if (showTestLogs) Log.Info(name);
    }

    public void AchievementUnlocked(string achievement)
        => SendEvent("Achievement_unlocked", new Dictionary<string, object> { ["Achievement"] = achievement });

    public void AchievementClaimed(string achievement)
        => SendEvent("Achievement_claimed", new Dictionary<string, object> { ["Achievement"] = achievement });

    /// <summary>Hands a custom event to the analytics service.</summary>
    public void SendEvent(string name, Dictionary<string, object>? parameters)
        => Analytics.Service.CustomEvent(name, parameters ?? new Dictionary<string, object>());
}
