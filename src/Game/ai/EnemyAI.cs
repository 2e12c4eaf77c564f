using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The ordinary enemy soldier on foot: stands watch or walks a waypoint patrol, looks for its target
/// by sight and hearing, chases it on the navigation grid, stops to fire bursts through its gun and
/// throws grenades. Suicide bombers are the same soldier and switch to their run when close.
/// The behaviour is a set of timed routines handing over to each other; <see cref="enemyState"/>
/// tells which one is in charge.
/// </summary>
public sealed partial class EnemyAI : Behaviour
{
    public enum EnemyState { Idle = 0, Attack = 1, LookAround = 2, Shoot = 3, Patrol = 4, SuicideAttack = 5 }

    /// <summary>Grenade settings of one soldier.</summary>
    [Serializable]
    public sealed class GrenadeConfig
    {
        public bool grenadeEnabled;
        public float throwTime = 8f;
        public float throwDistanceActivate = 30f;
        public float throwDistanceDeActivate = 15f;
        public float damageRadius = 6f;
        public float DMG = 1f;

        public void SetGrenadeConfig(bool enabled, float throwT, float throwDActivate, float throwDDeActivate, float damageR, float dMG)
        {
            grenadeEnabled = enabled; throwTime = throwT; throwDistanceActivate = throwDActivate;
            throwDistanceDeActivate = throwDDeActivate; damageRadius = damageR; DMG = dMG;
        }
    }

    /// <summary>What blocks a soldier's sight: world geometry and props.</summary>
    public const int SightBlockers = (1 << 10) | (1 << 19);
    public const int LiveGrenadeLayer = 28;
    /// <summary>Pivots stand at the feet; sight lines and aim angles go to the chest.</summary>
    public const float ChestHeight = 1f;

    public EnemyState enemyState = EnemyState.Idle;
    public Transform? target;
    public string targetTag = "Player";
    public bool targetPlayer = true;
    public float attackRange = 30f;
    public float attackRangeAmt = 30f;
    public int minAttackRange, maxAttackRange;
    public float shootRange = 15f;
    public float dontComeCloserRange = 5f;
    public float listenRange = 30f;
    public float deathRange = 15f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float speedAmt = 1f;
    public float rotationSpeed = 5f;
    public float pushPower = 5f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float shootDurationMin = 0.097f;
    public float shootDurationMax = 0.097f;
    public float pickNextWaypointDistance = 2f;
    public float viewAngle = 360f;
    public float timeout = 3f;
    public bool heardPlayer;
    public float lastSearchTime;
    public float targetDistance, targetAngle;
    public Vector3 lastVisiblePlayerPosition;
    public Vector3 lastValidPostion;
    public bool doPatrol = true;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public WaypointScript? firstWayPoint;
    public WaypointScript? curWayPoint;
    public GameObject? waypointgroup;
    public bool countBackwards;
    public int patrolCount;
    public bool isStaticEnemy;
    public bool isStealthMode;
    public bool isSuicideBomber;
    public int searchMask = SightBlockers;
    public GrenadeConfig grenadeConfig = new();
    /// <summary>The soldier's grenade thrower when it carries one (reached by the message <c>ThrowGrenade</c>).</summary>
    public Component? grenadeThrowScript;
    public float lastGrenadeTime;
    public bool inShoot;
    public int hitHeadShotCount, hitBodyShotCount;
    public float timeTakenToKillFromFirstHit;
    public bool dead;
    public string enemyDifficulty = "";
    public GameObject? enemyMarker;
    public float randomSpawnChance = 1f;
    public Animator? objectWithAnims;
    public CharacterController? controller;
    public NavMeshAgent? agent;
    public NavMeshPath? path, updatePath;
    public GameObject? playerObj;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public FPSRigidBodyWalker? FPSWalker;

    // ---- suicide bomber ----
    /// <summary>Seconds of run a bomber is allowed.</summary>
    public float suicideTimer = 3f;
    /// <summary>Run time left; 999 once the bomber has set himself off.</summary>
    public float suicideTimeCounter;
    /// <summary>Distance within which a bomber's HUD warning shows outside his run.</summary>
    public float suicideWarningRange = 17f;

    private bool activated;
    private bool attackAsked;
    private Coroutine? attackRoutine;
    private CharacterDamage? damageReceiver;
    private float pathCheckedAt = float.NegativeInfinity;
    private bool pathCompleteAtCheck;

    /// <summary>True while an attack routine runs, also one that waits on the watch.</summary>
    public bool attackRoutineRunning => attackRoutine is { isDone: false };

    // ---- calls from the mission and the damage receiver ----

    /// <summary>Points the soldier at the object with that tag, when one exists; with attack it attacks at once.</summary>
    public void SetTarget(string tag, bool enableAttack)
    {
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
        if (enableAttack)
        {
            enemyState = EnemyState.Attack;
            StartAttackRoutine();
        }
    }

    public void SetGrenadeConfig(bool enabled, float throwT, float throwDActivate, float throwDDeActivate, float damageR, float dMG)
        => grenadeConfig.SetGrenadeConfig(enabled, throwT, throwDActivate, throwDDeActivate, damageR, dMG);

    /// <summary>Into attack, unless in the suicide run. One attack routine at a time: a running one carries on.</summary>
    public void GoToAttack()
    {
        if (enemyState == EnemyState.SuicideAttack) return;
        enemyState = EnemyState.Attack;
        StartAttackRoutine();
    }

    /// <summary>A nearby death or a hit on a comrade: turn to look, unless already fighting.</summary>
    public void LookingAround()
    {
        if (dead || enemyState is EnemyState.Attack or EnemyState.SuicideAttack) return;
        if (!activated || !gameObject.activeInHierarchy) return;
        StartCoroutine(LookAround());
    }

    /// <summary>Counts a hit for the kill statistics (head or body); the damage receiver reports each hit here.</summary>
    public void CountHit(bool isHeadShot)
    {
        if (isHeadShot) hitHeadShotCount++;
        else hitBodyShotCount++;
        hitsReported++;
    }

    private int hitsReported;
    private float healthSeen = float.NaN;

    /// <summary>Health lost with no hit reported since the last frame counts as one body hit.</summary>
    private void CountUnreportedHits()
    {
        float hp = Health;
        if (!float.IsNaN(healthSeen) && hp < healthSeen && hitsReported == 0) hitBodyShotCount++;
        healthSeen = hp;
        hitsReported = 0;
    }

    /// <summary>Kill bookkeeping, once.</summary>
    public void DieStats()
    {
        if (dead) return;
        dead = true;
        var receiver = Receiver;
        if (timeTakenToKillFromFirstHit <= 0f && receiver is { startTime: >= 0f })
            timeTakenToKillFromFirstHit = Time.time - receiver.startTime;

        var stats = GameStatisticsManager.Instance;
        var achievements = Achievements.AchievementsManager.GetInstance();
        if (stats is not null) stats.killsCurrentLevel++;
        achievements.UpdateTotalKills();
        achievements.UpdateWeaponKills();
        if (hitHeadShotCount > hitBodyShotCount)
        {
            if (stats is not null) stats.headKillsCurrentLevel++;
            achievements.UpdateHeadKills();
            stats?.GiveKillPoints(50, true);
        }
        else if (timeTakenToKillFromFirstHit < 5f) stats?.GiveKillPoints(25, false);
        if (stats is not null)
        {
            stats.UpdateCurrentLevelAccuracy();
            if (target != null)
            {
                float d = Vector3.Distance(transform.position, target.position);
                if (d > stats.longestShotDistanceCurrentLevel) stats.longestShotDistanceCurrentLevel = d;
            }
        }
        LieDown();
    }

    /// <summary>Removes the soldier's patrol route with him.</summary>
    public void DestroyWaypoint()
    {
        if (firstWayPoint == null) return;
        var group = waypointgroup != null ? waypointgroup : firstWayPoint.transform.parent?.gameObject;
        if (group != null) Destroy(group);
    }

    /// <summary>Back to the plain standing animation (reached by name).</summary>
    public void StateNone()
    {
        SetAnimState(-1);
        CancelInvoke(nameof(StateNone));
    }

    // ---- activation ----

    protected override void Start() => Activate();

    private void Activate()
    {
        if (activated) return;
        activated = true;
        lastGrenadeTime = 0f;
        if (firstWayPoint != null) waypointgroup = firstWayPoint.transform.parent?.gameObject;
        timeout = 3f;
        // Only soldiers that may be left out draw, so the others leave the random sequence alone.
        if (randomSpawnChance < 1f && GameRandom.value > randomSpawnChance)
        {
            Destroy(gameObject);
            return;
        }
        searchMask = SightBlockers;
        objectWithAnims ??= GetComponent<Animator>();
        FindPlayer();
        controller = GetComponent<CharacterController>();
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.stoppingDistance = dontComeCloserRange;
            agent.speed = runSpeed;
        }
        damageReceiver = GetComponent<CharacterDamage>();
        attackRangeAmt = attackRange;
        minAttackRange = (int)attackRange;
        maxAttackRange = 10 * minAttackRange;
        if (target == null && targetPlayer && playerObj != null) target = playerObj.transform;
        if (targetTag != "Player")
        {
            dontComeCloserRange = 12f;
            shootRange = 12f;
        }
        path = new NavMeshPath();
        updatePath = new NavMeshPath();
        lastValidPostion = target != null ? target.position : transform.position;
        lastVisiblePlayerPosition = lastValidPostion;
        grenadeThrowScript = GetComponent("GrenadeThrow");
        objectWithAnims?.SetBool(SoldierAnimators.IsStatic, isStaticEnemy);

        // The first look comes a search interval after the soldier appears.
        lastSearchTime = Time.time;
        if (attackAsked || enemyState == EnemyState.Attack)
        {
            // Sent into attack while being set up: that comes first.
            enemyState = EnemyState.Attack;
            StartAttackRoutine();
        }
        else if (doPatrol && !isStaticEnemy)
        {
            curWayPoint = firstWayPoint;
            SetAnimState(RandomWalk());
            enemyState = EnemyState.Patrol;
            StartCoroutine(Patrol());
        }
        else
        {
            enemyState = EnemyState.Idle;
            StartCoroutine(StandWatch());
            SetAnimState(-1);
        }
    }

    /// <summary>The player's objects, through the main camera's kick.</summary>
    private void FindPlayer()
    {
        var kick = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>();
        playerObj = kick?.playerObj ?? GameObject.FindWithTag("Player");
        PlayerWeaponsComponent = kick?.weaponObj?.GetComponent<PlayerWeapons>() ?? playerObj?.GetComponentInChildren<PlayerWeapons>(true);
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!activated || dead) return;
        CountUnreportedHits();
        if (attackRange > minAttackRange)
        {
            float rate = enemyState is EnemyState.Idle or EnemyState.LookAround or EnemyState.Patrol ? 2f : 1f;
            attackRange -= rate * Time.deltaTime;
        }
        attackRange = Mathf.Clamp(attackRange, minAttackRange, maxAttackRange);

        if (target != null && ActiveAgent is not null && TargetPathComplete()) lastValidPostion = target.position;
        if (isSuicideBomber) SuicideWarning();
    }

    /// <summary>The bomber's HUD warning: the attack variant with the distance while running, the range variant when near.</summary>
    private void SuicideWarning()
    {
        var hud = GUIManagerInGame.Instance;
        if (hud is null || target == null) return;
        if (suicideTimeCounter >= BomberSetOff || Receiver is { hitPoints: <= 0f }) return;
        float distance = Vector3.Distance(transform.position, target.position);
        if (enemyState == EnemyState.SuicideAttack)
        {
            Log.Info("SA1");
            hud.SetSuicideWarningTypeAttack(true);
            if (hud.suicideDistance is { } text) text.text = (distance - 2f).ToString("0.00", CultureInfo.InvariantCulture) + "m";
            hud.EnableSuicideWarning(true);
            hud.DisableWarningAfterDelay(1f);
        }
        else if (distance < suicideWarningRange)
        {
            Log.Info("---AA2----");
            hud.SetSuicideWarningTypeAttack(false);
            hud.EnableSuicideWarning(true);
            hud.DisableWarningAfterDelay(1f);
        }
    }

    /// <summary>Pushes loose bodies the soldier walks into.</summary>
    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.rigidbody;
        if (body is null || body.isKinematic || hit.gameObject.layer == PlayerRig.PlayerLayer) return;
        var move = hit.moveDirection;
        if (move.y < -0.3f) return;
        body.velocity = new Vector3(move.x, 0f, move.z) * pushPower;
    }

    protected override void OnDisable()
    {
        attackRoutine = null;
    }

    // Routines stop with the object; switched on again, the soldier takes up what he was doing.
    protected override void OnEnable()
    {
        if (!activated || dead) return;
        switch (enemyState)
        {
            case EnemyState.Attack or EnemyState.SuicideAttack:
                enemyState = EnemyState.Attack;
                StartAttackRoutine();
                break;
            case EnemyState.Patrol:
                StartCoroutine(Patrol());
                break;
            default:
                enemyState = EnemyState.Idle;
                StartCoroutine(StandWatch());
                break;
        }
    }

    // ---- helpers shared by the routines ----

    private const float BomberSetOff = 999f;

    private CharacterDamage? Receiver => damageReceiver ??= GetComponent<CharacterDamage>();

    /// <summary>The agent when it is there and switched on; a disabled agent counts as none.</summary>
    private NavMeshAgent? ActiveAgent
    {
        get
        {
            if (agent is not null && (agent == null || !agent.enabled)) agent = null;
            return agent;
        }
    }

    private float Health => Receiver?.hitPoints ?? 100f;

    /// <summary>The target's health when it is the player; a target without health counts as alive.</summary>
    private float TargetHealth => target != null && target.GetComponent<FPSPlayer>() is { } p ? p.hitPoints : float.MaxValue;

    private static bool HudFailed => GUIManagerInGame.Instance is { stateGame: GUIManagerInGame.GamePlayState.FAILED };

    private static int RandomWalk() => GameRandom.Range(1, 3);

    private void SetAnimState(int value) => objectWithAnims?.SetInteger(SoldierAnimators.State, value);

    private int AnimState => objectWithAnims?.GetInteger(SoldierAnimators.State) ?? -1;

    /// <summary>Starts the attack routine unless one runs already; returns the new one (null when none was started).</summary>
    private Coroutine? StartAttackRoutine()
    {
        if (!activated)
        {
            attackAsked = true;
            return null;
        }
        if (dead || attackRoutineRunning || !gameObject.activeInHierarchy) return null;
        attackRoutine = StartCoroutine(AttackPlayer());
        return attackRoutine;
    }

    /// <summary>Stops the navigation agent where it is.</summary>
    private void StopAgent()
    {
        if (ActiveAgent is not { } a) return;
        a.acceleration = 60f;
        a.speed = 0f;
    }

    /// <summary>A dead soldier lies down, drops his gun work and stops moving.</summary>
    private void LieDown()
    {
        StopAllCoroutines();
        attackRoutine = null;
        inShoot = false;
        StopAgent();
        ActiveAgent?.ResetPath();
        if (GetComponent<NPCAttack>() is { } gun)
        {
            gun.DisableShootBurst();
            gun.enabled = false;
            gun.muzzleFlash?.gameObject.SetActive(false);
        }
        if (objectWithAnims is { } anims)
        {
            anims.SetBool(SoldierAnimators.Dead, true);
            anims.CrossFade(SoldierAnimators.DeadState, 0.1f);
        }
        // The body goes with the dead, where alarms and kill-all look no more.
        var bodies = GameObject.FindWithTag(GameController.DeadBodiesName) ?? GameObject.Find(GameController.DeadBodiesName)
            ?? new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };
        if (transform.parent == null) transform.SetParent(bodies.transform, true);
    }
}
