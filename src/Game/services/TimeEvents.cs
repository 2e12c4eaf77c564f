using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Measures the very first run of an installation: the time played and the missions started,
/// reported once at the first pause or at quit. On every later launch it stays idle.
/// </summary>
public sealed class TimeEvents : Behaviour
{
    public static TimeEvents? instance;
    static TimeEvents() => StaticReset.Register(() => instance = null);

    public float time;
    public bool shouldReportEvents;
    public int missions;
    public int uniqueMissions;
    public List<int> allMissions = new();

    protected override void Awake()
    {
        // The statistics manager sets "firstTimeLoaded" on its first start; this object must be made before it.
        if (Prefs.GetInt("firstTimeLoaded", 0) != 0)
        {
            Log.Info("Already firstTimeLoaded");
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        shouldReportEvents = true;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Update()
    {
        if (shouldReportEvents) time += Time.deltaTime;
    }

    public void AddMissionNum(int missionNumber)
    {
        if (!allMissions.Contains(missionNumber)) allMissions.Add(missionNumber);
        missions++;
        uniqueMissions = allMissions.Count;
        Log.Info("Missions Played = " + Invariant.ToText(missions) + " Unique Missions Played = " + Invariant.ToText(uniqueMissions));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ReportEvents();
    }

    protected override void OnApplicationQuit() => ReportEvents();

    public void ReportEvents()
    {
        if (!shouldReportEvents) return;
        shouldReportEvents = false;
        var bucket = TimeBucket((int)time);
        var analytics = AnalyticsManager.GetInstance();
        analytics.SendEvent("First Session - Time Played", new Dictionary<string, object> { ["Time Duration"] = bucket });
        analytics.SendEvent("Missions Played", new Dictionary<string, object> { ["Mission Count"] = missions });
        analytics.SendEvent("Unique Missions Played", new Dictionary<string, object> { ["Unique Missions"] = uniqueMissions });
        Log.Info("First Session - Time Played = " + bucket + " Missions Played = " + Invariant.ToText(missions)
            + " Unique Missions Played = " + Invariant.ToText(uniqueMissions));
    }

    /// <summary>The first run's bucket of whole seconds played; upper bounds inclusive.</summary>
    public static string TimeBucket(int seconds) => seconds switch
    {
        <= 30 => "[10-30]",
        <= 60 => "[31-60]",
        <= 120 => "[61-120]",
        <= 250 => "[121-250]",
        <= 400 => "[251-400]",
        <= 550 => "[401-550]",
        <= 700 => "[551-700]",
        <= 900 => "[701-900]",
        <= 1200 => "[901-1200]",
        _ => "1200+",
    };
}
