/*
 * Drives a soldier through a state machine that Update runs once per frame after refreshing the
 * target position and the last reachable point. Idle watches for the target, Attack chases it,
 * CoverMove runs to a claimed cover point, Cover waits there, and Shoot and CoverShoot fire bursts
 * through the shared BurstStep. The GoTo methods are the state entries: they set the state, the
 * animation integer and the timers that state relies on. Activate must have run before any state
 * logic, so Update calls it when Start has not. Most decisions rest on CanSeeTarget, which also
 * refreshes aimTarget and targetDistance, and once DieStats has set dead, Update does nothing
 * more.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The cover soldier (and the bazooka soldier): walks the navigation mesh, hides behind cover
/// points, shoots bursts from the open or from cover and throws grenades. Static shooters use the
/// same brain but never leave their post. One state's logic runs per frame.
/// </summary>
public sealed partial class EnemyAINew : Behaviour
{
    public enum EnemyState { Idle = 0, Attack = 1, CoverMove = 2, Cover = 3, Shoot = 4, CoverShoot = 5 }
    public enum TargetType { player = 0, coop = 1, helicopter = 2, tank = 3, other = 4 }
    public enum StaticType { standingShooter = 0, sittingShooter = 1, lyingShooter = 2 }

    /// <summary>Values of the animation integer "state".</summary>
    public const int AnimIdle = -1, AnimRun = 4, AnimAim = 5, AnimAimDown = 15, AnimAimUp = 25, AnimCover = 900;
    /// <summary>
    /// ChooseAimPose treats 115 and 125 as already aiming down or up, so it does not set 15 or 25
    /// again and restart the move into the pose.
    /// </summary>
    public const int AnimAimDownDone = 115, AnimAimUpDone = 125;

    // ---- settings ----
    public bool bazookaEnemy;
    public bool isStaticEnemy;
    public StaticType staticEnemyType = StaticType.standingShooter;
    /// <summary>One controller per static pose, indexed by <see cref="StaticType"/>.</summary>
    public List<RuntimeAnimatorController> staticEnemyControllers = new();
    public bool targetPlayer = true;
    public string targetTag = "Player";
    public GameState.EnemyDifficulty enemyDifficulty = GameState.EnemyDifficulty.Cover1;
    public float rotationSpeed = 5f;
    public float runSpeed = 6f;
    /// <summary>
    /// Sight limit for CanSeeTarget. GoToAttack raises it to 999 and GoToIdle does not lower it
    /// again, so a soldier once alerted keeps the long sight.
    /// </summary>
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shootRange = 15f;
    public float dontComeCloserRange = 5f;
    public float deathRange = 15f;
    public float shootDurationMin = 0.8f, shootDurationMax = 1.7f;
    public int minBurstsInCover = 1, maxBurstsInCover = 3;
    public float coverTime = 2f;
    /// <summary>
    /// Share of shootRange, in percent, that CoverDistance turns into a distance.
    /// </summary>
    public float minCoverPercentage = 25f;
    public bool canTakeCover = true;
    public bool overrideDefaultCoverLogic;
    /// <summary>
    /// Full width of the view cone in degrees. CanSeeTarget measures the angle from the reversed
    /// direction, so 180 is straight ahead: with 120 the angle must exceed (360 - 120) / 2 = 120,
    /// which means the target is less than 60 degrees off the heading.
    /// </summary>
    public float viewAngle = 360f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.2f;
    public EnemyAI.GrenadeConfig grenadeConfig = new();
    public GameObject? enemyMarker;
    /// <summary>The rocket shown on the launcher while it is loaded.</summary>
    public GameObject? bazookaTip;
    public Animator? objectWithAnims;

    // ---- working state ----
    public EnemyState aiState = EnemyState.Idle;
    public EnemyState enemyState { get => aiState; set => aiState = value; }
    public TargetType targetType = TargetType.player;
    public Transform? target;
    public Vector3 targetPosition;
    /// <summary>Where the gun aims (read by the gun).</summary>
    public Vector3 aimTarget;
    /// <summary>
    /// targetAngle is taken against the vector from the aim point back to the soldier, so 180 means
    /// dead ahead and 0 directly behind.
    /// </summary>
    public float targetDistance, targetAngle;
    /// <summary>
    /// lastValidPostion is the last target position that a complete path reached. It stays put
    /// while the target stands off the mesh, which gives the chase a goal it can still walk to.
    /// </summary>
    public Vector3 lastValidPostion, lastVisiblePlayerPosition;
    public float lastSearchTime;
    public CoverParent? coverPoint;
    public Vector3 coverPosition;
    /// <summary>
    /// All but lastGrenadeTime count seconds by frame time: delay is the aiming time before a
    /// burst, wait the time into the current burst (exactly 0 means it has yet to fire), coverCount
    /// the time spent hidden. lastGrenadeTime adds up burst lengths instead, so it advances only
    /// when a burst starts.
    /// </summary>
    public float delay, wait, coverCount, lastGrenadeTime;
    public bool inShoot;
    /// <summary>Set by <see cref="GoToAttack"/>; kept for code that asks whether the soldier was alerted.</summary>
    public bool attacking;
    public bool dead;
    public int hitHeadShotCount, hitBodyShotCount;
    public float timeTakenToKillFromFirstHit;
    public int searchMask;

    // ---- references ----
    public GameObject? playerObj;
    public FPSRigidBodyWalker? FPSWalker;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public NavMeshAgent? agent;
    public NavMeshPath? path, updatePath;
    /// <summary>The own grenade throw point.</summary>
    public GrenadeThrow? grenadeThrowScript;
    public TargetScript? targetScript;
    public CarDamage? carDamageScript;
    public HeliDamage? heliDamageScript;
    public TankDamage? tankDamageScript;
    public NPCAttack? gun;
    public BazookaFire? bazooka;
    public CoopLocator? coopLocator;

    private bool _activated;

    /// <summary>
    /// Layers 10, 19 and 30 block sight: CanSeeTarget takes a linecast that hits one of them as an
    /// obstructed view.
    /// </summary>
    public static int SightMask => (1 << 10) | (1 << 19) | (1 << 30);

    private int Mission => (int)GameState.GetInstance().currentMission;
    /// <summary>
    /// Without a gun or its shoot point, sight lines and aim start at the soldier's own position.
    /// </summary>
    private Transform ShootPoint => gun?.shootPointObject ?? transform;

    protected override void Start() => Activate();

    /// <summary>The once-only set-up; safe to call early (tests and set pieces may drive a soldier before its first frame).</summary>
    public void Activate()
    {
        // Start, Update and outside callers may all arrive here; only the first call does the
        // work, so later calls keep targets and references as they are.
        if (_activated) return;
        _activated = true;
        lastGrenadeTime = 0f;
        searchMask = SightMask;
        objectWithAnims ??= GetComponent<Animator>();
        gun = GetComponent<NPCAttack>();
        bazooka = GetComponent<BazookaFire>();
        coopLocator = GetComponent<CoopLocator>();

        // The player is reached through the main camera's CameraKick. Each step may be missing,
        // and then playerObj stays null and the target is looked up by tag below.
        var kick = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>();
        playerObj = kick?.playerObj;
        PlayerWeaponsComponent = kick?.weaponObj?.GetComponent<PlayerWeapons>() ?? playerObj?.GetComponentInChildren<PlayerWeapons>();
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();

        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.stoppingDistance = 1f;
            agent.speed = runSpeed;
        }

        // A target assigned beforehand is kept. The tag lookup serves soldiers that do not hunt
        // the player as well as those whose player was not found.
        if (target == null && playerObj is not null && targetPlayer)
        {
            target = playerObj.transform;
            targetType = TargetType.player;
        }
        else if (target == null) SetTarget(targetTag, false);

        // The pattern covers both numbers, so missions 21 and 22 alike require a target other than
        // the player. This must follow the target choice above, because SetTarget can change
        // targetPlayer.
        if (!targetPlayer && Mission is 21 or 22)
        {
            dontComeCloserRange = 12f;
            shootRange = 12f;
        }
        // Gives the chase and the gun a point to work with before the first complete path is
        // found.
        if (target != null) aimTarget = lastValidPostion = target.position;
        path = new NavMeshPath();
        updatePath = new NavMeshPath();

        if (Mission == 1 && agent is not null)
        {
            // The hillside soldiers of the first mission hold their ground.
            Destroy(agent);
            // Clearing the field makes AgentLive false at once, so every guarded path and speed
            // step is skipped for this soldier.
            agent = null;
        }
        grenadeThrowScript = GetComponentInChildren<GrenadeThrow>(true);
    }

    protected override void OnDisable() => agent = null;

    /// <summary>
    /// Checked before agent is dereferenced; false when the agent is missing, disabled or cleared
    /// by OnDisable.
    /// </summary>
    private bool AgentLive => agent != null && agent.isActiveAndEnabled;
    private readonly PlanCache plans = new();

    protected override void Update()
    {
        // Comes before everything else so that no state can overwrite the death pose or start the
        // agent again.
        if (dead) return;
        if (!_activated) Activate();
        SpotterMarker();

        if (target != null)
        {
            // For a helicopter the soldier heads for its follow point rather than the aircraft's
            // own position.
            targetPosition = heliDamageScript != null ? heliDamageScript.followPoint : target.position;
            if (AgentLive && plans.CalculatePath(agent!, targetPosition, updatePath!) && updatePath!.status == NavMeshPathStatus.PathComplete)
                lastValidPostion = targetPosition;
        }
        if (GUIManagerInGame.Instance is { stateGame: GUIManagerInGame.GamePlayState.FAILED }) StopAgent();

        // The states other than Idle dereference target without a check, so a lost target has to
        // be caught before the switch. Returning lets whatever state GoToIdle chose begin on the
        // next frame.
        if (aiState != EnemyState.Idle && target == null)
        {
            GoToIdle();
            return;
        }
        switch (aiState)
        {
            case EnemyState.Idle: IdleState(); break;
            case EnemyState.Attack: AttackState(); break;
            case EnemyState.CoverMove: CoverMoveState(); break;
            case EnemyState.Cover: CoverState(); break;
            case EnemyState.Shoot: ShootState(); break;
            case EnemyState.CoverShoot: CoverShootState(); break;
        }
        // Firing rather than only aiming: the pose follows the burst (a rocket's launch for the bazooka man).
        objectWithAnims?.SetBool("shooting", inShoot || (bazookaEnemy && wait > 0f));
    }

    private void SpotterMarker()
    {
        if (Mission != 1 || GameController.Instance is not { spotterEnabled: true } || target == null || enemyMarker is null) return;
        float d = Vector3.Distance(target.position, transform.position);
        // Marker size by distance: 0.05 up to 50 units, 0.1 from 125 on, and proportional between,
        // so 100 units give 100 / 125 * 0.1 = 0.08.
        float a = d >= 125f ? 0.1f : d <= 50f ? 0.05f : d / 125f * 0.1f;
        enemyMarker.transform.localScale = new Vector3(a, a, a);
    }

    // ---- state entries ----

    private void SetAnimState(int value) => objectWithAnims?.SetInteger("state", value);
    /// <summary>
    /// Without an animator this reads 0, which matches none of the pose constants.
    /// </summary>
    private int AnimState => objectWithAnims?.GetInteger("state") ?? 0;

    /// <summary>Takes a path unless the agent already heads for its end (a fresh path each frame would restart its run from standstill).</summary>
    private void Follow(NavMeshPath p)
    {
        // An empty path has no last corner to compare. The limit below is a squared distance, so
        // ends less than 0.5 units apart count as the same goal.
        if (p.corners.Length == 0) return;
        if (agent!.hasPath && (agent.destination - p.corners[^1]).sqrMagnitude < 0.25f) return;
        agent.SetPath(p);
    }

    /// <summary>Speed 0 and acceleration 60, when there is an agent.</summary>
    public void StopAgent()
    {
        if (!AgentLive) return;
        agent!.speed = 0f;
        agent.acceleration = 60f;
    }

    public void GoToIdle()
    {
        // When no object carries the Player tag, SetTarget changes nothing; the state then stays
        // as it was and Update comes back here on the next frame.
        if (target == null && targetType == TargetType.coop)
        {
            // The ally this soldier hunted is gone: back to the player.
            SetTarget("Player", true);
            return;
        }
        StopAgent();
        aiState = EnemyState.Idle;
        SetAnimState(AnimIdle);
    }

    public void GoToAttack()
    {
        attacking = true;
        aiState = EnemyState.Attack;
        attackRange = 999f;
        SetAnimState(AnimRun);
    }

    private void GoToCoverMove()
    {
        aiState = EnemyState.CoverMove;
        SetAnimState(AnimRun);
    }

    private void GoToShoot()
    {
        aiState = EnemyState.Shoot;
        SetAnimState(AnimAim);
        // Restarts the aiming pause. wait is left alone, so a burst cut short earlier is counted
        // to its end before BurstStep fires again.
        delay = 0f;
        inShoot = false;
    }

    private void GoToCover()
    {
        aiState = EnemyState.Cover;
        SetAnimState(AnimCover);
        // Every return to cover, also after a series of bursts, begins a full coverTime of hiding.
        coverCount = 0f;
        gun?.DisableShootBurst();
    }

    private void GoToCoverShoot()
    {
        aiState = EnemyState.CoverShoot;
        SetAnimState(AnimCover);
        inShoot = false;
        delay = 0f;
    }

    // ---- states ----

    private FPSPlayer? TargetPlayerHealth => target != null ? target.GetComponent<FPSPlayer>() ?? playerObj?.GetComponent<FPSPlayer>() : null;
    /// <summary>
    /// False when no FPSPlayer can be found, so an unknown health does not end the fight.
    /// </summary>
    private bool PlayerDown => targetPlayer && TargetPlayerHealth is { } p && p.hitPoints < 1f;

    /// <summary>
    /// A missing script does not count as destroyed. A TargetScript that is switched off does, even
    /// with health left.
    /// </summary>
    private bool MissionTargetDestroyed()
        => (targetScript != null && (targetScript.health < 1f || !targetScript.isActiveAndEnabled))
           || (carDamageScript != null && carDamageScript.Health <= 0f);

    /// <summary>
    /// With the defaults 15 * 25 / 100 = 3.75 units. AttackState seeks cover only beyond this
    /// distance and CoverMoveState drops the run to cover inside it, so the shared limit keeps the
    /// two from undoing each other.
    /// </summary>
    private float CoverDistance => shootRange * minCoverPercentage / 100f;

    private void IdleState()
    {
        if (PlayerDown) { StopAgent(); return; }
        if (targetTag is "Target1" or "Target2" && MissionTargetDestroyed()) { StopAgent(); GoToIdle(); return; }
        // Sight and path checks run at most once per 0.75 seconds, so an idle soldier may notice
        // the target that much late.
        if (target == null || !(Time.time > lastSearchTime + 0.75f)) return;
        lastSearchTime = Time.time;
        if (!CanSeeTarget(false) && !GrenadeDetected()) return;
        if (Vector3.Distance(transform.position, target.position) < shootRange) { GoToShoot(); return; }
        // Beyond shootRange a static soldier can only wait, since everything below leads to
        // movement.
        if (isStaticEnemy) return;

        if (AgentLive && plans.CalculatePath(agent!, targetPosition, updatePath!))
        {
            if (agent!.pathStatus == NavMeshPathStatus.PathComplete) lastVisiblePlayerPosition = targetPosition;
            else if (plans.CalculatePath(agent, lastVisiblePlayerPosition, path!))
            {
                lastVisiblePlayerPosition = lastValidPostion;
                if (Vector3.Distance(transform.position, lastValidPostion) < 3f) { StopAgent(); return; }
            }
        }
        if (TryTakeCover("ATTACKING-1!!!", attackWhenIncomplete: true)) return;
        // Within 3 units of the last reachable point a chase would gain nothing, so he stays idle
        // and looks again at the next search.
        if (Vector3.Distance(transform.position, lastValidPostion) >= 3f)
        {
            Log.Info("ATTACKING-2!!!");
            GoToAttack();
        }
        else StopAgent();
    }

    /// <summary>Looks for cover; a complete path claims it. True when the state changed.</summary>
    private bool TryTakeCover(string incompleteLog, bool attackWhenIncomplete)
    {
        if (!canTakeCover || CoverPointsManager.Instance is not { } covers || !AgentLive) return false;
        var found = covers.CoverValidAndAvailable(transform.position, targetPosition, shootRange, overrideDefaultCoverLogic);
        if (found == null) return false;
        // The route is tested before the cover is occupied, so a point he cannot reach is never
        // claimed.
        if (!plans.CalculatePath(agent!, found.GetValidChild(targetPosition), updatePath!)) return false;
        if (updatePath!.status == NavMeshPathStatus.PathComplete)
        {
            coverPoint = found;
            // From here coverPoint holds a claim that has to be given back through
            // ReleaseCoverPoint, as ReleaseCover does on leaving cover or dying.
            coverPosition = found.OccupyCoverPoint(targetPosition);
            GoToCoverMove();
            return true;
        }
        if (!attackWhenIncomplete) return false;
        Log.Info(incompleteLog);
        GoToAttack();
        return true;
    }

    private void AttackState()
    {
        float d = Vector3.Distance(transform.position, target!.position);
        // Only a soldier hunting the player looks for allies. SetTarget changes the type to coop,
        // so this search stops until he returns to the player.
        if (targetType == TargetType.player && coopLocator is not null && coopLocator.LocateClosestCoops(d) is { } ally)
        {
            SetTarget(ally, true);
            return;
        }
        if (AnimState != AnimRun) SetAnimState(AnimRun);
        if (PlayerDown)
        {
            if (AgentLive) { agent!.acceleration = 0f; agent.speed = 0f; }
            GoToIdle();
            return;
        }
        if (!isStaticEnemy && d > CoverDistance && TryTakeCover("", attackWhenIncomplete: false)) return;

        if (!isStaticEnemy && AgentLive && plans.CalculatePath(agent!, targetPosition, path!))
        {
            if (agent!.pathStatus == NavMeshPathStatus.PathComplete) lastVisiblePlayerPosition = targetPosition;
            else if (plans.CalculatePath(agent, lastVisiblePlayerPosition, path!)) lastVisiblePlayerPosition = lastValidPostion;
            // path leads to the target, or to lastVisiblePlayerPosition when the second
            // calculation has refilled it.
            Follow(path!);
        }
        lastVisiblePlayerPosition.y -= 0.25f;

        if (d > shootRange || !CanSeeTarget(false))
        {
            // Next to the last reachable point, or as a static shooter, he cannot get a better
            // view by walking, so he goes back to the slower search in Idle.
            if (Vector3.Distance(transform.position, lastValidPostion) <= 2f || isStaticEnemy)
            {
                Log.Info("Stuck in Attack");
                GoToIdle();
            }
            else if (AgentLive)
            {
                // StopAgent leaves speed 0 and acceleration 60, so both must be restored or he
                // would not run.
                agent!.speed = runSpeed;
                agent.acceleration = 8f;
                agent.SetDestination(lastValidPostion);
            }
            return;
        }
        RotateTowards(target.position);
        var toTarget = target.position - transform.position;
        // Height is dropped from both vectors, so a target above or below does not keep him from
        // facing it within shootAngle.
        toTarget.y = 0f;
        var forward = transform.forward;
        forward.y = 0f;
        if (Vector3.Angle(forward, toTarget) < shootAngle)
        {
            StopAgent();
            RotateTowards(target.position);
            GoToShoot();
        }
    }

    private void CoverMoveState()
    {
        if (Vector3.Distance(transform.position, coverPosition) <= 1f)
        {
            StopAgent();
            if (CanSeeTarget(true))
            {
                // The cover hides nothing from here.
                GoToAttack();
                coverPoint?.ReleaseCoverPoint();
                coverPoint = null;
            }
            else
            {
                RotateTowards(target!.position);
                GoToCover();
            }
            return;
        }
        if (Vector3.Distance(transform.position, target!.position) < CoverDistance)
        {
            RotateTowards(target.position);
            StopAgent();
            RotateTowards(target.position);
            GoToShoot();
            return;
        }
        if (AgentLive)
        {
            // Same half-unit test as in Follow: a path already leading to the cover is kept rather
            // than set afresh each frame.
            bool onTheWay = agent!.hasPath && (agent.destination - coverPosition).sqrMagnitude < 0.25f;
            if (onTheWay || plans.CalculatePath(agent, coverPosition, path!))
            {
                agent.speed = runSpeed;
                // CanSeeTarget sets the stopping distance to 1, as far out as the arrival test
                // above accepts, so it is lowered to bring him right up to the point.
                agent.stoppingDistance = 0f;
                if (!onTheWay) agent.SetPath(path!);
            }
            lastVisiblePlayerPosition = targetPosition;
        }
    }

    private void CoverState()
    {
        if (PlayerDown) { GoToIdle(); return; }
        // Cover is worth holding only while the low eye is hidden and the gun still sees the
        // target. If either fails he gives up the claim and fights in the open.
        if (CanSeeTarget(true) || !CanSeeTarget(false))
        {
            GoToShoot();
            ReleaseCover();
            return;
        }
        coverCount += Time.deltaTime;
        if (coverCount >= coverTime) GoToCoverShoot();
    }

    private void ReleaseCover()
    {
        // Dropping the reference makes a second call harmless, for instance when he dies after
        // having left cover.
        if (coverPoint != null) coverPoint.ReleaseCoverPoint();
        coverPoint = null;
    }

    private bool TargetAlive()
    {
        // An ally counts as alive without a health check; a player without an FPSPlayer counts as
        // not alive, which holds fire in ShootState.
        if (targetType == TargetType.coop) return true;
        if (targetPlayer) return TargetPlayerHealth is { } p && p.hitPoints > 0f;
        if (tankDamageScript != null) return tankDamageScript.health > 0f;
        if (heliDamageScript != null) return heliDamageScript.health > 0f;
        if (targetScript != null) return targetScript.health > 0f;
        return false;
    }

    private void ShootState()
    {
        if (targetTag == "Target1" && MissionTargetDestroyed()) { StopAgent(); GoToIdle(); return; }
        if (PlayerDown) { GoToIdle(); return; }
        if (CanSeeTarget(false) && Vector3.Distance(transform.position, target!.position) <= shootRange)
        {
            // BurstStep sets delay back to 0 when a burst ends, so the same pause separates one
            // burst from the next.
            if (delay >= delayShootTime && TargetAlive())
            {
                RotateTowards(target.position);
                ChooseAimPose();
                StopAgent();
                // The length is drawn anew each frame and the burst ends once wait exceeds the
                // current draw. With 0.8 to 1.7 it can stop at any frame after 0.8 seconds, so
                // real bursts lean towards the minimum.
                BurstStep(GameRandom.Range(shootDurationMin, shootDurationMax), inCover: false);
            }
            else if (bazookaEnemy) RotateTowards(target.position);
            delay += Time.deltaTime;
            return;
        }
        if (isStaticEnemy) GoToIdle();
        else
        {
            Log.Info("ATTACKING-3!!!");
            GoToAttack();
        }
    }

    private void CoverShootState()
    {
        if (bazookaEnemy && PlayerDown) { GoToIdle(); return; }
        if (!(CanSeeTarget(false) && Vector3.Distance(transform.position, target!.position) <= shootRange))
        {
            GoToAttack();
            return;
        }
        RotateTowards(target.position);
        if (delay >= delayShootTime)
        {
            ChooseAimPose();
            StopAgent();
            // Fire is sent only at the start of a burst, so the count stretches one burst rather
            // than repeating it. With the defaults n is 1 or 2 and a single draw lies between 0.8
            // and 3.4 seconds.
            int n = BurstCount(minBurstsInCover, maxBurstsInCover);
            if (BurstStep(GameRandom.Range(shootDurationMin, shootDurationMax) * n, inCover: true))
            {
                // The cover point stays claimed throughout the series, so he can hide again at the
                // same place.
                GoToCover();
                return;
            }
        }
        delay += Time.deltaTime;
    }

    /// <summary>Bursts in one series from cover: from the minimum up to one below the maximum; the minimum when the range is empty.</summary>
    public static int BurstCount(int min, int max) => max > min ? GameRandom.Range(min, max) : min;
}
