/*
 * Runs an allied soldier's behaviour as a state machine held in aiState. The GoTo methods enter a
 * state by writing its run flag, agent settings and animation; the Logic methods carry out one
 * step of a state and leave it by calling a GoTo method and returning. Shoot and CoverShoot time
 * their fire with the shared counters delay and wait, which EndBurst sets back to zero. The route
 * methods steer him by putting a waypoint's object into playerObj, so walking a route uses the
 * same FollowPlayer state as following the player.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The allied soldier's states: their entries, their per-frame logic and the waypoint route.</summary>
public sealed partial class CoopAI
{
    // ---- entries ----

    public void GoToIdle()
    {
        aiState = AIState.Idle;
        // Zero speed is what holds him still; the stopping distance and isRunning keep the values
        // of the state he came from.
        if (agent != null) agent.speed = 0f;
        SwitchAnimation();
    }

    public void GoToFollowPlayer()
    {
        GetValidPlayerFollowPoint();
        // playerObj may be a route waypoint here, so a distant waypoint makes him run as well;
        // without a playerObj he walks.
        bool run = playerObj != null && DistanceTo(playerObj.transform.position) > maxDistanceFromPlayer;
        Enter(AIState.FollowPlayer, run, followPlayerDistance, run ? runSpeed : walkSpeed);
    }

    public void GoToFollowTarget() => Enter(AIState.FollowTarget, true, dontComeCloserRange, runSpeed);

    public void GoToShoot() => Enter(AIState.Shoot, false, dontComeCloserRange, 0f);

    /// <summary>
    /// Entered at speed 0: CoverMoveLogic gives him runSpeed only once it has a path to the cover.
    /// </summary>
    public void GoToCoverMove() => Enter(AIState.CoverMove, true, 2f, 0f);

    public void GoToCover()
    {
        // Restarted on entry so that a return from CoverShoot waits the full coverTime again.
        coverCount = 0f;
        gun?.DisableShootBurst();
        Enter(AIState.Cover, false, 2f, 0f);
    }

    public void GoToCoverShoot() => Enter(AIState.CoverShoot, false, 2f, 0f);

    /// <summary>The common entry: the run flag, the state, the agent's stop distance and speed, then the state's animation.</summary>
    private void Enter(AIState state, bool running, float stopping, float speed)
    {
        // Both fields must be set before SwitchAnimation, which picks the animation from them.
        isRunning = running;
        aiState = state;
        if (agent != null)
        {
            agent.stoppingDistance = stopping;
            agent.speed = speed;
        }
        SwitchAnimation();
    }

    // ---- animation ----

    /// <summary>Sets "animState" for the current state.</summary>
    public void SwitchAnimation()
    {
        if (animator == null) return;
        AnimationState? value = aiState switch
        {
            AIState.Idle => AnimationState.idle,
            AIState.FollowPlayer => isRunning ? AnimationState.run : AnimationState.walk,
            AIState.FollowTarget => AnimationState.run,
            AIState.Shoot => AnimationState.shoot,
            AIState.Cover => AnimationState.cover,
            // Shooting from cover keeps the crouch unless he arrives running.
            AIState.CoverShoot => animator.GetCurrentAnimatorStateInfo(0).IsName(AllyAnimators.Run) ? AnimationState.shoot : null,
            AIState.CoverMove => AnimationState.run,
            _ => null,
        };
        // A null value leaves "animState" as it was, so the pose already showing goes on.
        if (value is { } v) animator.SetInteger(AnimStateParameter, (int)v);
    }

    /// <summary>
    /// The default arm covers CoverShoot too: while he crouches there KeepAnimation finds a
    /// mismatch, but SwitchAnimation then yields null and the crouch stays.
    /// </summary>
    private string ExpectedAnimation => aiState switch
    {
        AIState.Idle => AllyAnimators.Idle,
        AIState.FollowPlayer => isRunning ? AllyAnimators.Run : AllyAnimators.Walk,
        AIState.FollowTarget or AIState.CoverMove => AllyAnimators.Run,
        AIState.Cover => AllyAnimators.CoverStay,
        _ => AllyAnimators.Shoot,
    };

    private void KeepAnimation()
    {
        if (animator != null && !animator.GetCurrentAnimatorStateInfo(0).IsName(ExpectedAnimation)) SwitchAnimation();
    }

    // ---- per-frame logic ----

    /// <summary>The start of every engaged state: a lost target sends him back to the player, else the state's animation is kept.</summary>
    private bool StillEngaged()
    {
        // After false the state has already changed, so the caller must return at once; after true
        // the callers use target without a null check.
        if (TargetLost)
        {
            GoToFollowPlayer();
            return false;
        }
        KeepAnimation();
        return true;
    }

    private void IdleLogic()
    {
        KeepAnimation();
        if (idleRot)
        {
            // Turns at 100 degrees per second: with idleRotation 50 and 0.02 s frames the step is
            // 2, and he is done after 25 frames.
            float step = Time.deltaTime * 100f;
            if (idleRotation > 1f)
            {
                transform.Rotate(0f, -step, 0f);
                idleRotation -= step;
                // Snapping to zero also catches an overshoot, for example 3 - 5 = -2, which would
                // otherwise start a turn back the other way.
                if (idleRotation < 1f) idleRotation = 0f;
            }
            else if (idleRotation < -1f)
            {
                transform.Rotate(0f, step, 0f);
                idleRotation += step;
                if (idleRotation > -1f) idleRotation = 0f;
            }
        }
        LookForTarget();
    }

    /// <summary>Reached every 5 s by a repeating call; acts only while idle.</summary>
    public void MyUpdate()
    {
        if (dead || aiState != AIState.Idle) return;
        if (TargetInRange())
        {
            GoToFollowTarget();
            return;
        }
        if (stateBeforeIdle != AIState.FollowPlayer) return;
        // The margin of 5 is wider than the 1 at which FollowPlayerLogic stops, so he doesn't
        // flicker between the states: with followPlayerDistance 3 he stops below 4 and sets off
        // again beyond 8.
        if (playerObj != null && DistanceTo(playerObj.transform.position) > followPlayerDistance + 5f) GoToFollowPlayer();
        else idleRotation = GameRandom.Range(-90, 90);
    }

    private void FollowPlayerLogic()
    {
        KeepAnimation();
        if (DistanceTo(playerPointPos) < followPlayerDistance + 1f)
        {
            GoToIdle();
            if (followWayPoints)
            {
                RotateTowards(playerPointPos);
                // The delayed call marks the waypoint's house and changes playerObj, but doesn't
                // itself take him out of Idle.
                Invoke(nameof(MoveToNextWayPoint), GameRandom.Range(0.25f, 0.75f));
            }
            return;
        }
        float toFollowed = DistanceTo(FollowedPosition);
        if (toFollowed < followPlayerDistance + 1f)
        {
            GoToIdle();
            return;
        }
        // Running starts beyond maxDistanceFromPlayer and ends 5 units nearer, so the gait doesn't
        // flip at one limit: with 15 he runs beyond 15 and walks below 10.
        if (isRunning && toFollowed < maxDistanceFromPlayer - 5f)
        {
            isRunning = false;
            GoToFollowPlayer();
            return;
        }
        MoveTowards(true);
        LookForTarget();
    }

    private void FollowTargetLogic()
    {
        if (!StillEngaged()) return;
        float d = DistanceTo(TargetAim);
        // Shooting starts inside shootRange - 1 but ShootLogic holds it up to 1.1 times the range:
        // with 20, he starts below 19 and gives up beyond 22.
        if (d < shootRange - 1f)
        {
            GoToShoot();
            return;
        }
        // TryClaimCover stands last so that no cover is claimed when the distance or canTakeCover
        // already rules it out.
        if (d > shootRange * minCoverPercentage / 100f && canTakeCover && TryClaimCover(target!.position))
        {
            GoToCoverMove();
            return;
        }
        MoveTowards(false);
    }

    private void ShootLogic()
    {
        if (!StillEngaged()) return;
        if (CanSeeTarget(false) && DistanceTo(TargetAim) <= shootRange * 1.1f)
        {
            if (delay >= delayShootTime)
            {
                RotateTowards(TargetAim);
                // Drawn anew on every frame of the burst, so the end is a repeated chance: never
                // before shootDurationMin, and certain once wait passes shootDurationMax.
                float r = GameRandom.Range(shootDurationMin, shootDurationMax);
                // Must come before wait grows, because a wait of exactly 0 is the sign that the
                // burst has not begun.
                StartBurstOnce();
                wait += Time.deltaTime;
                if (wait > r) EndBurst();
            }
            delay += Time.deltaTime;
            return;
        }
        if (canTakeCover && TryClaimCover(target!.position)) GoToCoverMove();
        else GoToFollowTarget();
    }

    private void CoverMoveLogic()
    {
        if (!StillEngaged()) return;
        var aim = TargetAim;
        if (DistanceTo(coverPosition) < 0.75f)
        {
            // The cover is of no use if this check still sees the target, so he gives up the claim
            // and goes after the target instead.
            if (CanSeeTarget(true))
            {
                GoToFollowTarget();
                ReleaseClaim();
            }
            else
            {
                RotateTowards(aim);
                GoToCover();
            }
            return;
        }
        // The target has come close enough to fight in the open, so he halts short of the cover
        // and shoots.
        if (DistanceTo(aim) < shootRange * minCoverPercentage / 100f)
        {
            RotateTowards(aim);
            StopAgent();
            RotateTowards(aim);
            GoToShoot();
            return;
        }
        if (agent != null && PathTo(coverPosition, path ??= new NavMeshPath()))
        {
            agent.speed = runSpeed;
            // Replaces the stop distance of 2 set on entry, which would halt him outside the 0.75
            // that counts as having arrived.
            agent.stoppingDistance = 0f;
            agent.SetPath(path);
            lastValidTargetPosition = aim;
        }
    }

    private void CoverLogic()
    {
        if (!StillEngaged()) return;
        // He stays in cover only while the first check fails and the second succeeds; any other
        // result sends him to Shoot and frees the cover.
        if (CanSeeTarget(true) || !CanSeeTarget(false))
        {
            GoToShoot();
            ReleaseClaim();
            return;
        }
        coverCount += Time.deltaTime;
        if (coverCount >= coverTime) GoToCoverShoot();
    }

    private void CoverShootLogic()
    {
        if (!StillEngaged()) return;
        var aim = TargetAim;
        // Range is measured from the shoot point here, not from his position as in ShootLogic.
        if (!CanSeeTarget(false) || Vector3.Distance(ShootPoint, aim) > shootRange * 1.1f)
        {
            GoToFollowTarget();
            return;
        }
        delay += Time.deltaTime;
        RotateTowards(aim);
        if (delay >= delayShootTime)
        {
            float r = GameRandom.Range(shootDurationMin, shootDurationMax);
            int n = BurstsInCover();
            StartBurstOnce();
            wait += Time.deltaTime;
            // One "Fire" message serves the whole series, since wait stays above 0 until EndBurst.
            // Both factors are redrawn every frame: with r at least 0.5 and n at least 2, it can't
            // end before 1 s.
            if (wait > r * n)
            {
                EndBurst();
                GoToCover();
                return;
            }
        }
        delay += Time.deltaTime;
    }

    /// <summary>How many bursts this series from cover lasts; an empty range gives its minimum.</summary>
    public int BurstsInCover() => GameRandom.Range(minBurstsInCover, maxBurstsInCover);

    private void StartBurstOnce()
    {
        if (wait != 0f) return;
        inShoot = true;
        BroadcastMessage("Fire");
    }

    private void EndBurst()
    {
        inShoot = false;
        wait = 0f;
        delay = 0f;
    }

    // ---- waypoint route ----

    /// <summary>Takes the next waypoint group and heads for its first waypoint; past the last group nothing changes.</summary>
    public void MoveToNextGroup()
    {
        if (groupIndex + 1 >= wayPointGroups.Count)
        {
            Log.Warning(IndexWarning);
            return;
        }
        // Must be added before the list is replaced, as house indexes run on through the groups:
        // after a first group of 3 waypoints, waypoint 1 of the next has house 3 + 1 = 4.
        lastWaypointsLength += currentGroupWayPoints.Count;
        groupIndex++;
        currentGroupWayPoints = WaypointsOf(wayPointGroups[groupIndex]);
        wayPointIndex = 0;
        // An empty group leaves him heading for his previous goal.
        if (currentGroupWayPoints.Count > 0) playerObj = currentGroupWayPoints[0].gameObject;
    }

    /// <summary>Marks the tank's target for the waypoint reached and heads for the next one of the group.</summary>
    public void MoveToNextWayPoint()
    {
        // Past a group's last waypoint the index equals the count, so further calls only warn
        // until MoveToNextGroup resets it.
        if (wayPointIndex < 0 || wayPointIndex >= currentGroupWayPoints.Count)
        {
            Log.Warning(IndexWarning);
            return;
        }
        // Comes before the increment, because the house belongs to the waypoint just reached.
        LockHouse(lastWaypointsLength + wayPointIndex);
        wayPointIndex++;
        if (wayPointIndex < currentGroupWayPoints.Count && currentGroupWayPoints[wayPointIndex] != null)
            playerObj = currentGroupWayPoints[wayPointIndex].gameObject;
    }

    /// <summary>A waypoint without a house in the tank's list marks nothing.</summary>
    private static void LockHouse(int index)
    {
        var houses = TankTargetManager.Instance?.destroyableHouses;
        if (houses is null) return;
        if (index < 0 || index >= houses.Count || houses[index] == null)
        {
            Log.Warning($"No house for waypoint {index} of the allied route");
            return;
        }
        houses[index].SendMessage("LockTarget");
    }

    /// <summary>A group's waypoints: its children carrying a waypoint, in hierarchy order (all its children when none does).</summary>
    private static List<Transform> WaypointsOf(GameObject? group)
    {
        var list = new List<Transform>();
        if (group == null) return list;
        foreach (Transform child in group.transform)
            if (child.GetComponent<WaypointScript>() is not null) list.Add(child);
        if (list.Count == 0)
            foreach (Transform child in group.transform) list.Add(child);
        return list;
    }
}
