using Vanguard.Engine;

namespace Vanguard.Game;

// Sight, hearing, the grenade alarm, the movement steps and the patrol route.
public sealed partial class EnemyAI
{
    /// <summary>Seconds between two path checks to the target; planning every frame for every soldier costs too much.</summary>
    public float pathCheckInterval = 0.25f;

    /// <summary>Where the soldier's shots and sight lines start: the gun's shoot point, else head height.</summary>
    public Vector3 MuzzlePoint
    {
        get
        {
            var gun = GetComponent<NPCAttack>();
            if (gun?.shootPointObject is { } p && p != transform) return p.position;
            return transform.position + Vector3.up * 1.45f;
        }
    }

    private Vector3 TargetPoint => target!.position + Vector3.up * ChestHeight;

    /// <summary>Sight and hearing: whether the target is seen now. Hearing only widens the range, once.</summary>
    public bool CanSeeTarget()
    {
        attackRangeAmt = attackRange;
        if (target == null)
        {
            SetStopping(1f);
            return false;
        }
        targetDistance = Vector3.Distance(transform.position, target.position);

        if (!heardPlayer && targetTag == "Player" && targetDistance < listenRange)
        {
            if (playerObj == null || PlayerWeaponsComponent == null) FindPlayer();
            var gun = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
            WeaponBehaviorComponent = gun;
            if (gun is { shooting: true } && GameState.GetInstance().currentWeapon != GameState.AllGuns.M1911S)
            {
                heardPlayer = true;
                attackRange *= 6f;
            }
        }

        bool seen = false;
        if (targetDistance <= attackRangeAmt && SightClear(MuzzlePoint, TargetPoint))
        {
            // The angle to the vector from the target back to the soldier: 180 straight ahead, 0 straight behind.
            var back = target.position - transform.position;
            back = new Vector3(-back.x, 0f, -back.z);
            var facing = transform.forward;
            facing = new Vector3(facing.x, 0f, facing.z);
            targetAngle = back.sqrMagnitude < 1E-8f ? 180f : Vector3.Angle(facing, back);
            seen = targetAngle > (360f - viewAngle) * 0.5f;
        }
        SetStopping(seen ? dontComeCloserRange : 1f);
        return seen;
    }

    /// <summary>
    /// Nothing on the sight layers between the eye and the target point, short of the target's own
    /// volume: a vehicle's load has its point inside the vehicle's solid body, which is seen as
    /// soon as the line reaches the load's surface.
    /// </summary>
    private bool SightClear(Vector3 from, Vector3 to)
    {
        if (!Physics.Linecast(from, to, out var blocker, searchMask)) return true;
        return target!.GetComponent<Collider>() is { enabled: true } own
            && own.Raycast(new Ray(from, to - from), out var surface, Vector3.Distance(from, to))
            && surface.distance <= blocker.distance;
    }

    /// <summary>
    /// Paths end a little short of a target that stands on the grid as an obstacle; the agent stops
    /// this much earlier, so the soldier really gets within the distance asked for.
    /// </summary>
    public const float StopMargin = 1f;

    private void SetStopping(float d)
    {
        if (ActiveAgent is { } a) a.stoppingDistance = MathF.Max(0f, d - StopMargin);
    }

    /// <summary>A live grenade lies within the soldier's keep-off distance.</summary>
    public bool GrenadeDetected() => Physics.CheckSphere(transform.position, dontComeCloserRange, 1 << LiveGrenadeLayer);

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    /// <summary>Turns towards a point on the horizontal plane, standing still.</summary>
    public void RotateTowards(Vector3 position)
    {
        SetSpeed(0f);
        var direction = Flat(position - transform.position);
        if (direction.magnitude < 0.1f) return;
        TurnTowards(direction, rotationSpeed * Time.deltaTime * 10f);
    }

    private void TurnTowards(Vector3 flatDirection, float factor)
    {
        var look = Quaternion.LookRotation(flatDirection.normalized, Vector3.up);
        var turned = Quaternion.Slerp(transform.rotation, look, factor);
        transform.rotation = Quaternion.Euler(0f, turned.eulerAngles.y, 0f);
    }

    /// <summary>Walks towards a point, turning on the way; true once there.</summary>
    public bool MoveTowards(Vector3 position)
    {
        var direction = Flat(position - transform.position);
        if (direction.magnitude < 0.5f)
        {
            SetSpeed(0f);
            return true;
        }
        TurnTowards(direction, rotationSpeed * Time.deltaTime);
        float s = Mathf.Clamp01(Vector3.Dot(Flat(transform.forward).normalized, direction.normalized));
        var step = transform.forward * (speedAmt * s * Time.deltaTime);
        if (controller is not null && controller.enabled)
            controller.Move(step + Physics.gravity * Time.deltaTime);
        else if (ActiveAgent is { } a)
            a.Move(step);   // kept on the walkable surface
        else
            transform.position += step;
        SetSpeed(s * speedAmt);
        return false;
    }

    /// <summary>Faster than walking shows the run.</summary>
    public void SetSpeed(float speed)
    {
        if (enemyState != EnemyState.SuicideAttack && speed > walkSpeed) SetAnimState(4);
    }

    // ---- paths ----

    /// <summary>Whether a complete path leads to the target, checked at most every <see cref="pathCheckInterval"/>.</summary>
    private bool TargetPathComplete()
    {
        if (Time.time - pathCheckedAt < pathCheckInterval) return pathCompleteAtCheck;
        pathCheckedAt = Time.time;
        path ??= new NavMeshPath();
        pathCompleteAtCheck = ActiveAgent is { } a && target != null && a.CalculatePath(target.position, path) && Reaches(path, target.position);
        return pathCompleteAtCheck;
    }

    /// <summary>A path reaches a point when it is complete or ends next to it (the target's own collider keeps paths off its spot).</summary>
    private static bool Reaches(NavMeshPath p, Vector3 point)
    {
        if (p.status == NavMeshPathStatus.PathComplete) return true;
        var c = p.corners;
        return p.status == NavMeshPathStatus.PathPartial && c.Length > 0 && Flat(c[^1] - point).magnitude <= TargetReach;
    }

    /// <summary>How near to the target a partial path must end to count as reaching it.</summary>
    public const float TargetReach = 1.5f;

    /// <summary>Where the chase heads: the target while a complete path leads there, else the last place one did.</summary>
    private void RefreshChasePosition(bool staticCase = true)
    {
        if (target == null) return;
        if (ActiveAgent is null || (staticCase && isStaticEnemy) || TargetPathComplete())
            lastVisiblePlayerPosition = target.position;
    }

    private Vector3 chaseIssued;
    private float chaseIssuedAt = float.NegativeInfinity;

    private void Chase()
    {
        if (ActiveAgent is { } a)
        {
            // A new plan only when the chased point moved or the last plan is getting old.
            if ((lastVisiblePlayerPosition - chaseIssued).sqrMagnitude > 0.25f || Time.time - chaseIssuedAt >= pathCheckInterval)
            {
                a.SetDestination(lastVisiblePlayerPosition);
                chaseIssued = lastVisiblePlayerPosition;
                chaseIssuedAt = Time.time;
            }
            a.speed = runSpeed;
            a.acceleration = 8f;
        }
        SetSpeed(runSpeed);
    }

    // ---- the patrol route ----

    /// <summary>The waypoints of the route a waypoint belongs to: the waypoints under its parent, in order.</summary>
    public static List<WaypointScript> RouteOf(WaypointScript w)
    {
        var list = new List<WaypointScript>();
        var parent = w.transform.parent;
        if (parent is null) { list.Add(w); return list; }
        foreach (Transform child in parent)
            if (child.GetComponent<WaypointScript>() is { } s) list.Add(s);
        return list;
    }

    /// <summary>A waypoint's number along its route, from 1.</summary>
    public static int WaypointNumber(WaypointScript w) => RouteOf(w).IndexOf(w) + 1;

    /// <summary>The next waypoint of the patrol: up the numbered route, back down from its end, and up again from 1.</summary>
    public WaypointScript PickNextWaypoint(WaypointScript current) => NextOnRoute(current, ref countBackwards);

    /// <summary>
    /// The walk every patrolling soldier takes along a numbered route: up to its end, back down to
    /// 1, and up again; <paramref name="countBackwards"/> carries which way he is going.
    /// </summary>
    public static WaypointScript NextOnRoute(WaypointScript current, ref bool countBackwards)
    {
        var connected = RouteOf(current);
        int number = connected.IndexOf(current) + 1;
        for (int i = connected.Count - 1; i >= 0; i--)
        {
            int n = i + 1;
            if (!countBackwards)
            {
                if (number == connected.Count)
                {
                    if (n == number - 1) { countBackwards = true; return connected[i]; }
                }
                else if (n == number + 1) return connected[i];
            }
            else
            {
                if (number == 1)
                {
                    if (n == 2) { countBackwards = false; return connected[i]; }
                }
                else if (n == number - 1) return connected[i];
            }
        }
        return current;
    }
}
