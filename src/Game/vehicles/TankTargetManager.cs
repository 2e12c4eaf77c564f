using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The tank mission's targets: the stronghold houses, one per waypoint of the allies' waypoint
/// groups. It counts them down group by group, sends the allies on when both their group's targets
/// are down and the mission has reached the matching wave, and finishes the level at the last.
/// </summary>
public sealed class TankTargetManager : Behaviour
{
    public static TankTargetManager? Instance { get; private set; }
    static TankTargetManager() => StaticReset.Register(() => Instance = null);

    public List<DestroyableHouse> destroyableHouses = new();
    public List<GameObject> wayPointGroups = new();
    public int[] targetWaveCounts = Array.Empty<int>();
    public int totalTargets;
    public int destroyedargets;
    public int groupIndex;
    public int waveIndex;

    protected override void Awake() { if (Instance == null) Instance = this; }
    protected override void OnEnable() { if (Instance == null) Instance = this; }
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        targetWaveCounts = new int[wayPointGroups.Count];
        totalTargets = 0;
        for (int i = 0; i < wayPointGroups.Count; i++)
        {
            var group = wayPointGroups[i];
            targetWaveCounts[i] = group == null ? 0 : group.GetComponentsInChildren<WaypointScript>(true).Length;
            totalTargets += targetWaveCounts[i];
        }
    }

    public void IncrementTargetsDestroyed()
    {
        // The count is bounded by the waypoints counted at start: a further report (a debug
        // kill-all, a house beyond the route) would read past the groups.
        if (destroyedargets >= totalTargets)
        {
            Log.Warning($"A target was reported destroyed beyond the {totalTargets} of the allies' route; ignored");
            return;
        }
        destroyedargets++;
        waveIndex++;
        if (groupIndex < targetWaveCounts.Length && waveIndex == targetWaveCounts[groupIndex])
        {
            groupIndex++;
            waveIndex = 0;
            if (GameController.Instance is { } gc && gc.currentWaveIndex == groupIndex) IncrementCoopWayPointGroup();
        }
        if (destroyedargets == totalTargets)
        {
            GameState.GetInstance().shouldFinishLevel = true;
            ObjectivesManager.Instance?.ObjectiveCompleted(0);
        }
    }

    public void IncrementCoopWayPointGroup()
    {
        var allies = FindObjectsOfType<CoopAI>();
        if (allies.Length == 0) GUIManagerInGame.Instance?.FailMissionWithWait(1f);
        if (GameController.Instance?.currentWaveIndex != groupIndex) return;
        foreach (var a in allies)
            if (a.groupIndex < groupIndex) a.MoveToNextGroup();
    }
}
