using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The boss of the night compound: he walks his escape route, runs while the player is near or
/// for a while after every hit, and reaching the route's last waypoint fails the mission.
/// </summary>
public sealed class BossAI : Behaviour
{
    public enum EnemyState { Idle = 0, Patrol = 1, Attack = 2, LookAround = 3, Shoot = 4 }

    public float runSpeed = 6f, walkSpeed = 1f, rotationSpeed = 5f, runDistance = 25f, pickNextWaypointDistance = 2f;
    public bool patrolOnce, walkOnPatrol = true, countBackwards;
    public WaypointScript? firstWayPoint;
    public Transform? shootPointObject;
    public Animator? objectWithAnims;

    public EnemyState enemyState = EnemyState.Idle;
    public WaypointScript? curWayPoint;
    public GameObject? waypointgroup;
    public Transform? target;
    public GameObject? playerObj;
    public FPSRigidBodyWalker? FPSWalker;
    public CharacterController? controller;
    public NavMeshAgent? agent;
    public NavMeshPath? path;
    public int searchMask;
    public bool nextWaypointIsHigher;
    public float speedAmt;
    /// <summary>Seconds of forced running left: every hit that does not kill sets it to 5.</summary>
    public float fleeSec;

    public const string StateParameter = "state";
    private const float GravityStep = 0.2f;

    protected override void Awake()
    {
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_CompoundNight_Boss) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (firstWayPoint is not null) waypointgroup = firstWayPoint.transform.parent?.gameObject;
        searchMask = (1 << 10) | (1 << 19);
        playerObj = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();
        controller = GetComponent<CharacterController>();
        agent = GetComponent<NavMeshAgent>();
        objectWithAnims ??= GetComponent<Animator>();
        objectWithAnims?.SetInteger(StateParameter, -1);
        enemyState = EnemyState.Idle;
        path = new NavMeshPath();
        StartPatrol();
    }

    private static int WalkState() => Random.Shared.Next(1, 3);

    public void StartPatrol()
    {
        if (agent is not null)
        {
            agent.stoppingDistance = 1f;
            agent.speed = runSpeed;
        }
        if (target is null && playerObj is not null) target = playerObj.transform;
        curWayPoint = firstWayPoint;
        // The walk clip is one of two at random; the boss's own chance, not the seeded game's.
        objectWithAnims?.SetInteger(StateParameter, WalkState());
        enemyState = EnemyState.Patrol;
    }

    /// <summary>A waypoint is the last of its route when its number equals the number of waypoints on it.</summary>
    public static bool IsLast(WaypointScript w) => EnemyAI.WaypointNumber(w) == EnemyAI.RouteOf(w).Count;

    protected override void Update()
    {
        if (enemyState == EnemyState.Patrol) PatrolStep();
        fleeSec = fleeSec > 0f ? MathF.Max(0f, fleeSec - Time.deltaTime) : 0f;
    }

    private void PatrolStep()
    {
        if (curWayPoint is null)
        {
            Idle();
            return;
        }
        bool near = target is not null && Vector3.Distance(target.position, transform.position) < runDistance;
        if (near || fleeSec > 0f)
        {
            if (walkOnPatrol)
            {
                walkOnPatrol = false;
                objectWithAnims?.SetInteger(StateParameter, 4);
            }
        }
        else if (!walkOnPatrol)
        {
            objectWithAnims?.SetInteger(StateParameter, WalkState());
            walkOnPatrol = true;
        }

        var here = transform.position;
        var wp = curWayPoint.transform.position;
        bool reached = Vector3.Distance(new Vector3(here.x, wp.y, here.z), wp) < pickNextWaypointDistance;
        if (IsLast(curWayPoint) && patrolOnce)
        {
            if (reached)
            {
                Idle();
                return;
            }
        }
        else if (reached)
        {
            curWayPoint = PickNextWaypoint(curWayPoint);
            if (enemyState != EnemyState.Patrol) return;
        }

        if (controller is { enabled: true, isGrounded: false }) controller.Move(-transform.up * GravityStep * Time.deltaTime);
        speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
        if (agent is { enabled: true } a)
        {
            a.speed = speedAmt;
            if (a.isOnNavMesh) a.SetDestination(curWayPoint.transform.position);
        }
    }

    private void Idle()
    {
        enemyState = EnemyState.Idle;
        objectWithAnims?.SetInteger(StateParameter, -1);
        if (agent is { enabled: true, isOnNavMesh: true } a) a.isStopped = true;
    }

    /// <summary>The next waypoint along the route; at the last one the boss has got away and the mission fails.</summary>
    public WaypointScript PickNextWaypoint(WaypointScript current)
    {
        var connected = EnemyAI.RouteOf(current);
        int number = connected.IndexOf(current) + 1;
        for (int i = connected.Count - 1; i >= 0; i--)
        {
            if (countBackwards) continue;
            if (number == connected.Count)
            {
                Idle();
                ReachedEndOfEscape();
                return current;
            }
            if (i + 1 == number + 1)
            {
                nextWaypointIsHigher = connected[i].transform.position.y > current.transform.position.y;
                return connected[i];
            }
        }
        return current;
    }

    /// <summary>The boss got away: the mission fails at once.</summary>
    public void ReachedEndOfEscape() => GUIManagerInGame.FailAtOnce(setMissionFailed: true);

    public void EnableFlee() => fleeSec = 5f;

    public void DestroyWaypoint()
    {
        if (firstWayPoint is not null && waypointgroup is not null) Destroy(waypointgroup);
    }

    public void SetSpeed(float speed) { }

    /// <summary>Turns and walks towards a point through the controller; true within half a metre.</summary>
    public bool MoveTowards(Vector3 position)
    {
        var dir = position - transform.position;
        dir.y = 0f;
        if (dir.magnitude < 0.5f) return true;
        var look = Quaternion.LookRotation(dir);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, rotationSpeed * Time.deltaTime);
        transform.eulerAngles = new Vector3(0f, transform.eulerAngles.y, 0f);
        float m = Mathf.Clamp01(Vector3.Dot(transform.forward, dir.normalized));
        controller?.SimpleMove(transform.forward * speedAmt * m);
        return false;
    }

    public bool CanSeeTarget()
    {
        if (target is null || shootPointObject is null) return false;
        return !Physics.Linecast(shootPointObject.position, target.position, searchMask);
    }
}
