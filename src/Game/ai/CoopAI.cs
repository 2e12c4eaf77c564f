using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The allied soldier: follows the player (or walks waypoint groups and marks the tank's targets),
/// finds the nearest reachable enemy through his <see cref="EnemyLocator"/>, takes the scene's
/// shared cover points and fires his gun with the message <c>Fire</c>. One state's logic runs per
/// frame, plus a check every 5 s while idle.
/// </summary>
public sealed partial class CoopAI : Behaviour
{
    public enum AIState { Idle = 0, FollowPlayer = 1, FollowTarget = 2, Shoot = 3, Cover = 4, CoverShoot = 5, CoverMove = 6 }
    public enum AnimationState { idle = 0, walk = 1, run = 2, shoot = 3, shootIdle = 4, cover = 5 }
    public enum TargetType { normal = 0, gunner = 1, sniper = 2 }

    public const string AnimStateParameter = "animState";
    public const string IndexWarning = "Logical Error - Index Out Of Range";

    // ---- settings ----
    public float walkSpeed = 1f;
    public float runSpeed = 6f;
    public float rotationSpeed = 5f;
    public float followPlayerDistance = 5f;
    public float playerRadiusToTarget = 25f;
    public float maxDistanceFromPlayer = 125f;
    public float attackRange = 20f;
    public float dontComeCloserRange = 5f;
    public float shootRange = 15f;
    public float shootDurationMin = 0.8f;
    public float shootDurationMax = 1.7f;
    public int minBurstsInCover = 1;
    public int maxBurstsInCover = 3;
    public float coverTime = 2f;
    public float minCoverPercentage = 25f;
    public bool canTakeCover = true;
    public Vector3 targetYOffset = new(0f, 1f, 0f);
    public float viewAngle = 360f;
    public float delayShootTime = 0.2f;
    public bool idleRot = true;
    public AIState stateBeforeIdle = AIState.FollowPlayer;
    public bool followWayPoints;
    public List<GameObject> wayPointGroups = new();
    public Animator? animator;

    // ---- working state ----
    public AIState aiState = AIState.FollowPlayer;
    public Transform? target;
    public TargetType targetType;
    public float targetDistance;
    public float targetAngle = 360f;
    public bool isRunning;
    public GameObject? playerObj;
    public Vector3 playerPointPos;
    public CoverParent? coverPoint;
    public Vector3 coverPosition;
    public Vector3 lastValidPlayerPosition, lastValidTargetPosition, lastVisiblePosition;
    public float delay, wait;
    public bool inShoot;
    public float coverCount;
    public float idleRotation;
    public int searchMask;
    public int groupIndex = -1;
    public int wayPointIndex = -1;
    public List<Transform> currentGroupWayPoints = new();
    public int lastWaypointsLength;
    public NavMeshAgent? agent;
    public NavMeshPath? path, updatePath;
    public EnemyLocator? enemyLocator;
    public NPCAttack? gun;
    public CharacterDamage? damageReceiver;
    /// <summary>Set once his hit points have run out.</summary>
    public bool dead;

    private Animator? targetAnimator;
    private CharacterDamage? targetReceiver;

    protected override void Start()
    {
        searchMask = (1 << 10) | (1 << 19);
        enemyLocator ??= GetComponent<EnemyLocator>();
        gun ??= GetComponentInChildren<NPCAttack>();
        damageReceiver ??= GetComponent<CharacterDamage>();
        animator ??= GetComponentInChildren<Animator>();
        if (followWayPoints) MoveToNextGroup();
        else if (playerObj == null) playerObj = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        playerPointPos = FollowedPosition;
        lastVisiblePosition = transform.position;
        agent = GetComponent<NavMeshAgent>();
        path = new NavMeshPath();
        updatePath = new NavMeshPath();
        GoToFollowPlayer();
        InvokeRepeating(nameof(MyUpdate), 1f, 5f);
    }

    protected override void Update()
    {
        if (dead) return;
        if (damageReceiver is { hitPoints: <= 0f }) { Fall(); return; }
        switch (aiState)
        {
            case AIState.Idle: IdleLogic(); break;
            case AIState.FollowPlayer: UpdateValidPosition(true); FollowPlayerLogic(); break;
            case AIState.FollowTarget: UpdateValidPosition(false); FollowTargetLogic(); break;
            case AIState.Shoot: ShootLogic(); break;
            case AIState.Cover: CoverLogic(); break;
            case AIState.CoverShoot: CoverShootLogic(); break;
            case AIState.CoverMove: CoverMoveLogic(); break;
        }
    }

    /// <summary>Kept for the older scene scripts that switch guns on allies; he has one gun.</summary>
    public void EnableGuns(int i) { }

    // ---- shared pieces ----

    private Vector3 FollowedPosition => playerObj != null ? playerObj.transform.position : transform.position;

    /// <summary>The point he aims at, measures to and looks at.</summary>
    private Vector3 TargetAim => target != null ? target.position + targetYOffset : transform.position;

    private Vector3 ShootPoint => gun?.shootPointObject is { } sp && sp != null ? sp.position : transform.position + targetYOffset;

    /// <summary>
    /// No target, a gunner or sniper whose animation has been switched off, or a soldier whose hit
    /// points have run out: a body that stays in the scene (a ragdoll) would otherwise hold him
    /// shooting at it for good, and on the tank's route he would never walk on.
    /// </summary>
    private bool TargetLost => target == null
        || (targetType != TargetType.normal ? targetAnimator == null || !targetAnimator.enabled
            : targetReceiver is { } r && (r.dead || r.hitPoints <= 0f));

    private bool AgentLive => agent != null && agent.isActiveAndEnabled;

    private bool PathTo(Vector3 point, NavMeshPath into) => AgentLive && agent!.CalculatePath(point, into);

    private bool CompletePathTo(Vector3 point, NavMeshPath into) => PathTo(point, into) && into.status == NavMeshPathStatus.PathComplete;

    private float DistanceTo(Vector3 p) => Vector3.Distance(transform.position, p);

    private void UpdateValidPosition(bool toPlayer)
    {
        if (!toPlayer && target == null) return;
        var point = toPlayer ? playerPointPos : TargetAim;
        if (!CompletePathTo(point, updatePath ??= new NavMeshPath())) return;
        if (toPlayer) lastValidPlayerPosition = point;
        else lastValidTargetPosition = point;
    }

    private void StopAgent()
    {
        if (agent == null) return;
        agent.speed = 0f;
        agent.acceleration = 60f;
    }

    // ---- targets and follow points ----

    /// <summary>Asks the locator for the nearest reachable enemy; a gunner or sniper is aimed at through its animated child.</summary>
    public bool TargetInRange()
    {
        var found = enemyLocator != null ? enemyLocator.LocateClosestEnemies(attackRange) : null;
        if (found == null) return false;
        targetAnimator = null;
        targetReceiver = null;
        if (found.GetComponentInChildren<EnemyGunnerAI>() is not null) SpecialTarget(found, TargetType.gunner);
        else if (found.GetComponentInChildren<EnemySniperAI>() is not null) SpecialTarget(found, TargetType.sniper);
        else
        {
            target = found;
            targetType = TargetType.normal;
            targetReceiver = found.GetComponentInParent<CharacterDamage>();
        }
        return true;
    }

    private void SpecialTarget(Transform found, TargetType type)
    {
        targetAnimator = found.GetComponentInChildren<Animator>();
        target = targetAnimator != null ? targetAnimator.transform : found;
        targetType = type;
    }

    /// <summary>Draws a reachable follow point around the followed object, more than the follow distance from it; else its own position.</summary>
    public void GetValidPlayerFollowPoint()
    {
        var centre = FollowedPosition;
        playerPointPos = centre;
        if (playerObj == null) return;
        var probe = updatePath ??= new NavMeshPath();
        for (int i = 0; i < 10; i++)
        {
            var offset = GameRandom.insideUnitCircle * playerRadiusToTarget;
            var p = new Vector3(centre.x + offset.x, centre.y, centre.z + offset.y);
            if (CompletePathTo(p, probe) && Vector3.Distance(p, centre) > followPlayerDistance)
            {
                playerPointPos = p;
                return;
            }
        }
    }

    private void LookForTarget()
    {
        if (!TargetInRange())
        {
            GetValidPlayerFollowPoint();
            return;
        }
        if (canTakeCover && TryClaimCover(TargetAim))
        {
            GoToCoverMove();
            return;
        }
        GoToFollowTarget();
    }

    /// <summary>
    /// Runs the shared cover search; a cover point whose standing point (chosen for <paramref name="standFor"/>)
    /// he can walk to is claimed for the aim point.
    /// </summary>
    private bool TryClaimCover(Vector3 standFor)
    {
        var registry = CoverPointsManager.Instance;
        if (registry == null) return false;
        var aim = TargetAim;
        var cp = registry.CoverValidAndAvailable(transform.position, aim, shootRange, false);
        if (cp == null) return false;
        if (!CompletePathTo(cp.GetValidChild(standFor), updatePath ??= new NavMeshPath())) return false;
        coverPoint = cp;
        coverPosition = cp.OccupyCoverPoint(aim);
        return true;
    }

    private void ReleaseClaim()
    {
        if (coverPoint != null) coverPoint.occupied = false;
        coverPoint = null;
    }

    // ---- sight and turning ----

    /// <summary>Whether nothing on the sight layers stands between the eye (the cover position when low, else the muzzle) and the target.</summary>
    public bool CanSeeTarget(bool lowerPos)
    {
        if (target == null) return false;
        var aim = TargetAim;
        targetDistance = DistanceTo(aim);
        var eye = lowerPos ? coverPosition : ShootPoint;
        if (Physics.Linecast(eye, aim, searchMask)) return false;
        targetAngle = Vector3.Angle(transform.forward, transform.position - aim);
        return targetAngle > (360f - viewAngle) / 2f;
    }

    public void RotateTowards(Vector3 position)
    {
        var dir = position - transform.position;
        dir.y = 0f;
        if (dir.magnitude < 0.1f) return;
        var look = Quaternion.LookRotation(dir.normalized);
        var turned = Quaternion.Slerp(transform.rotation, look, Mathf.Clamp01(rotationSpeed * Time.deltaTime * 10f));
        transform.rotation = Quaternion.Euler(0f, turned.eulerAngles.y, 0f);
    }

    // ---- moving ----

    private void MoveTowards(bool toPlayer)
    {
        if (!AgentLive) return;
        var p = path ??= new NavMeshPath();
        var point = toPlayer ? playerPointPos : TargetAim;
        if (!PathTo(point, p)) return;
        if (agent!.pathStatus == NavMeshPathStatus.PathComplete) lastVisiblePosition = point;
        else if (PathTo(lastVisiblePosition, p)) lastVisiblePosition = toPlayer ? lastValidPlayerPosition : lastValidTargetPosition;
        agent.SetPath(p);
    }

    // ---- death ----

    /// <summary>His hit points ran out: he stops, drops his weapon's fire and lies down; his colliders go so no one finds or shoots the body.</summary>
    private void Fall()
    {
        dead = true;
        inShoot = false;
        CancelInvoke();
        ReleaseClaim();
        target = null;
        if (agent != null)
        {
            StopAgent();
            agent.ResetPath();
            agent.enabled = false;
        }
        if (gun != null)
        {
            gun.DisableShootBurst();
            gun.enabled = false;
        }
        if (enemyLocator != null) enemyLocator.enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        if (animator != null && animator.HasState(0, Animator.StringToHash(AllyAnimators.Dead))) animator.Play(AllyAnimators.Dead);
        // The body leaves after a while, so enemies still aiming at it turn back to the player.
        Destroy(gameObject, damageReceiver?.bodyStayTime ?? 15f);
    }
}
