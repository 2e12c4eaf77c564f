using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The jeep that drives the player to his stand in the night sniper mission: along its route,
/// the last leg at half speed; at the stand it stops, shows its panel, turns its box into cover
/// and has the mission's enemies come.
/// </summary>
public sealed class JeepMove : Behaviour
{
    /// <summary>The drive speed, units a second.</summary>
    public float timeTillStop = 5f;
    public bool carstopped;
    public GameObject? canvas;
    public Collider? cube;
    public List<Transform> waypoints = new();
    public int waypointIndex;
    public NavMeshAgent? agent;
    public Animator? animator;
    // Declared with the jeep and driving nothing.
    public CharacterController? controller;
    public float gravity = 9.8f;
    public float vSpeed;

    /// <summary>Name of the scene's low grenade pickup, which only this mission keeps.</summary>
    public const string GrenadeLowName = "Grenade_Low";

    protected override void Start()
    {
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_JungleNight_Sniper)
        {
            transform.root.gameObject.SetActive(false);
            enabled = false;
            if (GameObject.Find(GrenadeLowName) is { } grenade) Destroy(grenade);
            return;
        }
        agent ??= GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        if (carstopped)
        {
            if (canvas is { activeSelf: true } && GUIManagerInGame.KilledAnimals >= GameController.enemiesShouldDie) canvas.SetActive(false);
            return;
        }
        if (agent is null || waypoints.Count == 0) return;
        agent.stoppingDistance = 1f;
        var point = waypoints[waypointIndex].position;
        agent.SetDestination(point);
        agent.speed = waypointIndex > waypoints.Count - 2 ? timeTillStop / 2f : timeTillStop;
        if (Vector3.Distance(transform.position, point) >= 2f) return;
        if (waypointIndex == waypoints.Count - 1)
        {
            carstopped = true;
            agent.enabled = false;
            canvas?.SetActive(true);
            if (cube is not null) cube.enabled = true;
            // A first wave that brings nobody leaves the start camera on its own course.
            if (GameController.Instance?.SpawnMissionEnemies() is { } group
                && GameController.Instance.startCam?.GetComponent<StartCamScript>() is { } cam)
                cam.AssignStartCameraTarget(group.transform);
            return;
        }
        waypointIndex++;
        if (waypointIndex == waypoints.Count - 3) animator?.SetInteger("animState", 1);
    }
}
