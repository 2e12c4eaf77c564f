using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The escape jeep of the night getaway: it sets off 2 s after it appears, waits at waypoint 9
/// while the road's mines remain, and finishes the mission at the end of its route.
/// </summary>
public sealed class JeepMoveGetAway : Behaviour
{
    public NavMeshAgent? agent;
    public Animator? animator;
    public float speed = 5f;
    public List<Transform> waypoints = new();
    public int waypointIndex;
    public bool carstopped = true;
    public Transform? jeepBody;

    /// <summary>The waypoint where the jeep waits for the mine field to be cleared.</summary>
    public const int MineStop = 9;

    protected override void Start()
    {
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_JungleNight_Getaway)
        {
            transform.root.gameObject.SetActive(false);
            enabled = false;
            return;
        }
        agent ??= GetComponent<NavMeshAgent>();
        Invoke(nameof(StartJeep), 2f);
    }

    public void StartJeep()
    {
        carstopped = false;
        if (agent is not null) agent.enabled = true;
    }

    public void StopJeep()
    {
        carstopped = true;
        if (agent is not null) agent.enabled = false;
    }

    /// <summary>Mines still to clear: without them (all shot before the jeep gets there) it drives on.</summary>
    private static bool MinesRemain => LandMineManager.Instance is { totalMines: > 0 };

    protected override void Update()
    {
        if (carstopped || agent is null || waypoints.Count == 0) return;
        agent.stoppingDistance = 1f;
        agent.speed = speed;
        var point = waypoints[waypointIndex].position;
        agent.SetDestination(point);
        if (Vector3.Distance(transform.position, point) >= 2f) return;
        if (waypointIndex == waypoints.Count - 1)
        {
            carstopped = true;
            agent.enabled = false;
            GameState.GetInstance().shouldFinishLevel = true;
            ObjectivesManager.Instance?.ObjectiveCompleted(2);
            return;
        }
        if (waypointIndex == MineStop && MinesRemain)
        {
            StopJeep();
            if (ObjectivesManager.Instance is { missionObjectives.Count: > 1 } om) om.ShowNotificiationAlert(om.missionObjectives[1].objective, 1f);
        }
        waypointIndex++;
    }
}
