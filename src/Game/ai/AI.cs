using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A simple scene soldier: he stands watch or walks his waypoint route, notices the player by
/// sight or by the sound of his shots, chases him, shoots through his gun, searches where he last
/// saw him and goes back to his watch or route. He moves with a character controller and plays
/// four clips ("idle", "walk", "run", "shoot").
/// </summary>
public sealed class AI : Behaviour
{
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f, walkSpeed = 1f;
    public float walkAnimSpeed = 1f, runAnimSpeed = 1f, shootAnimSpeed = 1f;
    public float rotationSpeed = 5f, pushPower = 5f;
    public bool targetPlayer = true;
    public float shootRange = 15f, attackRange = 30f, listenRange = 30f, sneakRangeMod = 0.4f;
    public float shootAngle = 3f, dontComeCloserRange = 5f, delayShootTime = 0.35f, shotDuration, eyeHeight = 0.4f;
    public float pickNextWaypointDistance = 2f;
    public bool doPatrol = true, patrolOnce, walkOnPatrol = true;
    public WaypointScript? firstWayPoint;
    public Transform? objectWithAnims;

    public Transform? target;
    public GameObject? playerObj;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public CharacterController? controller;
    public Transform? myTransform;
    public float speedAmt, attackRangeAmt, lastSearchTime, targetDistance;
    public bool pursueTarget;
    public Vector3 lastVisiblePlayerPosition;
    public float timeout = 3f;
    public bool heardPlayer;
    public WaypointScript? curWayPoint;
    public GameObject? waypointgroup;
    public bool countBackwards;
    public int searchMask;
    /// <summary>A shot is being aimed or fired (the gun shows its flash meanwhile).</summary>
    public bool shooting;

    /// <summary>The chance of staying; its own source, seedable for tests, apart from the seeded game random.</summary>
    public static Random SpawnChance = new(5);

    public const string Idle = "idle", Walk = "walk", Run = "run", Shoot = "shoot";
    private const float Fade = 0.3f, SightEvery = 0.75f, GravityStep = 0.2f;
    private Animation? clips;

    static AI() => StaticReset.Register(() => SpawnChance = new Random(5));

    protected override void OnEnable()
    {
        if (firstWayPoint is not null) waypointgroup = firstWayPoint.transform.parent?.gameObject;
        timeout = 3f;
        myTransform = transform;
        if (SpawnChance.NextDouble() > randomSpawnChance)
        {
            Destroy(gameObject);
            enabled = false;
            return;
        }
        searchMask = (1 << 10) | (1 << 19);
        clips = (objectWithAnims ?? transform).GetComponent<Animation>();
        if (clips is not null)
        {
            clips.wrapMode = WrapMode.Loop;
            if (clips[Shoot] is { } s) { s.wrapMode = WrapMode.Once; s.layer = 1; s.speed = shootAnimSpeed; }
            if (clips[Idle] is { } i) i.layer = -1;
            if (clips[Walk] is { } w) { w.layer = -1; w.speed = walkAnimSpeed; }
            if (clips[Run] is { } r) { r.layer = -1; r.speed = runAnimSpeed; }
            clips.Stop();
        }
        playerObj = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        // The weapon holder hangs under the eye, which the running rig takes off the body.
        PlayerWeaponsComponent = playerObj?.GetComponentInChildren<PlayerWeapons>(true) ?? FindObjectOfType<PlayerWeapons>();
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();
        controller = GetComponent<CharacterController>();
        attackRangeAmt = attackRange;
        clips?.CrossFade(Idle, Fade);
        if (target is null && playerObj is not null && targetPlayer) target = playerObj.transform;
        if (doPatrol)
        {
            curWayPoint = firstWayPoint;
            StartCoroutine(Patrol());
        }
        else StartCoroutine(StandWatch());
        if (!targetPlayer) gameObject.layer = 9;
    }

    public void SetSpeed(float speed)
    {
        if (speed > walkSpeed) clips?.CrossFade(Run, Fade);
        else if (speed > 0f) clips?.CrossFade(Walk, Fade);
        else clips?.CrossFade(Idle, Fade);
    }

    private bool Grounded => controller is null || controller.isGrounded;

    private void GravityStepDown() => controller?.Move(-transform.up * GravityStep);

    /// <summary>The watch: idle, a sight test every 0.75 s, an attack when the target shows.</summary>
    public IEnumerator StandWatch()
    {
        clips?.CrossFade(Idle, Fade);
        while (true)
        {
            yield return new WaitForFixedUpdate();
            if (!Grounded) { GravityStepDown(); continue; }
            if (Time.time > lastSearchTime + SightEvery)
            {
                lastSearchTime = Time.time;
                // No target, nothing seen.
                if (target is not null && CanSeeTarget()) yield return StartCoroutine(AttackPlayer());
            }
        }
    }

    /// <summary>The route, one physics step a pass; the watch takes over at its end or without one.</summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (curWayPoint is null) { yield return StartCoroutine(StandWatch()); yield break; }
            var wp = curWayPoint.transform.position;
            var here = transform.position;
            bool reached = Vector3.Distance(new Vector3(here.x, wp.y, here.z), wp) < pickNextWaypointDistance;
            if (BossAI.IsLast(curWayPoint) && patrolOnce)
            {
                if (reached) { yield return StartCoroutine(StandWatch()); yield break; }
            }
            else if (reached) curWayPoint = PickNextWaypoint(curWayPoint);

            if (!Grounded) GravityStepDown();
            else if (target is not null && Time.time > lastSearchTime + SightEvery)
            {
                lastSearchTime = Time.time;
                if (CanSeeTarget()) yield return StartCoroutine(AttackPlayer());
            }
            speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
            MoveTowards(curWayPoint.transform.position);
            yield return new WaitForFixedUpdate();
        }
    }

    /// <summary>Up the numbered route to its end, back down to 1, and up again.</summary>
    public WaypointScript PickNextWaypoint(WaypointScript current) => EnemyAI.NextOnRoute(current, ref countBackwards);

    /// <summary>The chase: after the target while seen, searching his last place a while when not.</summary>
    public IEnumerator AttackPlayer()
    {
        while (true)
        {
            if (CanSeeTarget())
            {
                if (target is null) { speedAmt = walkSpeed; yield break; }
                lastVisiblePlayerPosition = target.position - new Vector3(0f, 0.25f, 0f);
                float d = Vector3.Distance(transform.position, target.position);
                if (d > attackRangeAmt) { speedAmt = walkSpeed; yield break; }
                speedAmt = runSpeed;
                timeout = 3f;
                if (d > dontComeCloserRange) MoveTowards(lastVisiblePlayerPosition);
                else RotateTowards(lastVisiblePlayerPosition);
                var flat = lastVisiblePlayerPosition - transform.position;
                flat.y = 0f;
                if (d < shootRange && Vector3.Angle(transform.forward, flat) < shootAngle) yield return StartCoroutine(ShootRoutine());
            }
            else if (timeout > 0f)
            {
                speedAmt = runSpeed;
                SearchPlayer(lastVisiblePlayerPosition);
            }
            else if (!CanSeeTarget())
            {
                speedAmt = walkSpeed;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One search step towards where the target was last seen; the search time runs out only while he moves on.</summary>
    public void SearchPlayer(Vector3 position)
    {
        if (timeout > 0f && !CanSeeTarget() && !MoveTowards(position)) timeout -= Time.deltaTime;
    }

    public IEnumerator ShootRoutine()
    {
        shooting = true;
        clips?.CrossFade(Shoot, Fade);
        speedAmt = 0f;
        SetSpeed(0f);
        yield return new WaitForSeconds(delayShootTime);
        BroadcastMessage("Fire");
        float clip = clips?[Shoot]?.length ?? 0.5f;
        float pause = shotDuration + (float)SpawnChance.NextDouble() * 0.75f;
        yield return new WaitForSeconds(MathF.Max(0f, clip - delayShootTime + pause));
        shooting = false;
    }

    /// <summary>Sight and hearing: the stance shortens his sight, the player's loud shots lengthen it once (the silenced pistol never).</summary>
    public bool CanSeeTarget()
    {
        if (target is null) return false;
        attackRangeAmt = FPSWalker is { prone: true } ? attackRange * sneakRangeMod * 0.75f
            : FPSWalker is { crouched: true } ? attackRange * sneakRangeMod : attackRange;
        targetDistance = Vector3.Distance(transform.position, target.position);
        if (!heardPlayer && targetDistance < listenRange && PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent is { } gun
            && gun.shooting && GameState.GetInstance().currentWeapon != GameState.AllGuns.M1911S)
        {
            heardPlayer = true;
            attackRange *= 6f;
        }
        if (targetDistance > attackRangeAmt) return false;
        // Our player does not lean, so the sight line always goes to his body.
        var eye = transform.position + transform.up * (eyeHeight + 1f);
        if (!Physics.Linecast(eye, target.position + Vector3.up, searchMask))
        {
            pursueTarget = false;
            return true;
        }
        return false;
    }

    /// <summary>Turns and walks towards a point through the controller; true within half a metre.</summary>
    public bool MoveTowards(Vector3 position)
    {
        var dir = position - transform.position;
        dir.y = 0f;
        if (dir.magnitude < 0.5f)
        {
            SetSpeed(0f);
            return true;
        }
        var look = Quaternion.LookRotation(dir);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, rotationSpeed * Time.deltaTime);
        transform.eulerAngles = new Vector3(0f, transform.eulerAngles.y, 0f);
        float m = Mathf.Clamp01(Vector3.Dot(transform.forward, dir.normalized));
        var step = transform.forward * (speedAmt * m);
        if (controller is not null) controller.SimpleMove(step);
        else transform.position += step * Time.deltaTime;
        SetSpeed(speedAmt * m);
        return false;
    }

    public void RotateTowards(Vector3 position)
    {
        SetSpeed(0f);
        var dir = position - transform.position;
        dir.y = 0f;
        if (dir.magnitude < 0.1f) return;
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(dir), rotationSpeed * Time.deltaTime * 10f);
        transform.eulerAngles = new Vector3(0f, transform.eulerAngles.y, 0f);
    }

    /// <summary>A bumped physics body is pushed along the move, unless it is the player's or the move points down.</summary>
    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.collider?.attachedRigidbody;
        if (body is null || body.isKinematic || hit.gameObject.layer == 11 || hit.moveDirection.y < -0.3f) return;
        body.velocity = new Vector3(hit.moveDirection.x, 0f, hit.moveDirection.z) * pushPower;
    }

    public void DestroyWaypoint()
    {
        if (firstWayPoint is not null && waypointgroup is not null) Destroy(waypointgroup);
    }
}
