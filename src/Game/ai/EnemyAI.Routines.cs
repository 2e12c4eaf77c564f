/*
 * Drives the soldier through coroutines that hand over by writing enemyState: the watch, the
 * patrol and the bomber's run leave off once the state is no longer theirs. StandWatch, Patrol and
 * LookAround test the senses and go through BeginAttack, which never starts a second AttackPlayer
 * beside a running one. AttackPlayer chases, waits on Shoot for each burst, or ends by starting
 * SuicideAttack; it can also wait on a nested StandWatch and resume afterwards. A new state must
 * be written before the routine that loops on it starts, or that routine ends at once.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// The soldier's routines: watch, patrol, look around, attack, one burst, and the bomber's run.
public sealed partial class EnemyAI
{
    private const float SearchInterval = 0.75f;

    /// <summary>
    /// Asking uses up the turn: a true answer stamps the time, so the next look is more than 0.75
    /// seconds away even if this one finds nothing. Watch and patrol share the stamp.
    /// </summary>
    private bool SearchDue()
    {
        if (Time.time <= lastSearchTime + SearchInterval) return false;
        lastSearchTime = Time.time;
        return true;
    }

    /// <summary>From watch or patrol into attack; returns the attack routine it started (none when one runs already).</summary>
    private Coroutine? BeginAttack()
    {
        // With no path reaching the target, the chase is aimed at the last place one did reach,
        // which Update keeps in lastValidPostion.
        if (ActiveAgent is { } a && target != null)
        {
            updatePath ??= new NavMeshPath();
            if (a.CalculatePath(target.position, updatePath) && !Reaches(updatePath, target.position))
                lastVisiblePlayerPosition = lastValidPostion;
        }
        enemyState = EnemyState.Attack;
        return StartAttackRoutine();
    }

    private void ToWatch(int animState)
    {
        enemyState = EnemyState.Idle;
        SetAnimState(animState);
        StartCoroutine(StandWatch());
    }

    /// <summary>Fall a little while not standing on the ground (only with a character controller).</summary>
    private bool Falling()
    {
        // The step is the same size each time, so no fall speed builds up. It uses the fixed time
        // step because watch and patrol call this once per fixed update.
        if (controller is null || !controller.enabled || controller.isGrounded) return false;
        controller.Move(Physics.gravity * Time.fixedDeltaTime);
        return true;
    }

    // ---- watch ----

    private IEnumerator StandWatch()
    {
        while (enemyState == EnemyState.Idle)
        {
            if (HudFailed) StopAgent();
            if (Falling()) { yield return new WaitForFixedUpdate(); continue; }
            bool attack = false;
            // A static soldier looks on every pass and only within shootRange, since he cannot
            // close the distance; the others look when a search is due and also react to a live
            // grenade.
            if (isStaticEnemy)
            {
                if (target != null && TargetHealth > 1f && Vector3.Distance(transform.position, target.position) < shootRange && CanSeeTarget())
                    attack = true;
            }
            else if (SearchDue() && (CanSeeTarget() || GrenadeDetected())) attack = true;
            if (attack)
            {
                // A watch that an attack routine waits on just hands back to it.
                var started = BeginAttack();
                // A fresh attack is waited out before this watch ends. Null means one is already
                // running, possibly the very routine waiting on this watch, so ending here lets it
                // resume.
                if (started is not null) yield return started;
                yield break;
            }
            yield return new WaitForFixedUpdate();
        }
    }

    // ---- patrol ----

    private IEnumerator Patrol()
    {
        // Each patrol takes a new number, so an older one still waiting stops when it next
        // compares. If this one holds 3 and another start makes the count 4, this one ends.
        int mine = ++patrolCount;
        ActiveAgent?.ResetPath();
        if (curWayPoint == null)
        {
            ToWatch(-1);
            yield break;
        }
        while (enemyState == EnemyState.Patrol && patrolCount == mine)
        {
            if (curWayPoint == null) { ToWatch(-1); yield break; }
            var waypoint = curWayPoint.transform.position;
            // Measured on the flat, so a waypoint set above or below the soldier's feet can still
            // be reached.
            bool arrived = Flat(waypoint - transform.position).magnitude < pickNextWaypointDistance;
            if (arrived)
            {
                // Waypoints count from 1, so on a route of four the end is number 4. Without
                // patrolOnce, PickNextWaypoint turns him back there.
                bool atEnd = WaypointNumber(curWayPoint) == RouteOf(curWayPoint).Count;
                if (atEnd && patrolOnce)
                {
                    ToWatch(-1);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint);
                SetAnimState(-1);
                yield return new WaitForSeconds(1f);
                // An attack, a look around or a newer patrol may have taken over during the pause;
                // setting the walk animation then would overwrite theirs.
                if (enemyState != EnemyState.Patrol || patrolCount != mine) yield break;
                SetAnimState(RandomWalk());
                continue;
            }

            // Falling comes before SearchDue so that a step in the air does not use up the search
            // turn.
            if (!Falling() && target != null && SearchDue() && (CanSeeTarget() || GrenadeDetected()))
            {
                var started = BeginAttack();
                if (started is not null) yield return started;
                yield break;
            }

            speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
            MoveTowards(waypoint);
            yield return new WaitForFixedUpdate();
        }
    }

    // ---- look around ----

    private IEnumerator LookAround()
    {
        if (enemyState == EnemyState.Attack) yield break;
        if (isSuicideBomber && CanSeeTarget())
        {
            BeginAttack();
            yield break;
        }
        yield return new WaitForSeconds(0.25f);
        if (enemyState is EnemyState.Attack or EnemyState.SuicideAttack) yield break;

        enemyState = EnemyState.LookAround;
        if (target != null) RotateTowards(target.position);
        SetAnimState(6);
        // Widens sight for the check after the wait; Update then wears it down by 2 a second. From
        // the default 30 it becomes 52.5, and about 49 is left after 1.75 seconds.
        attackRange *= 1.75f;
        yield return new WaitForSeconds(1.75f);
        // Someone else took over meanwhile (a hit, an alarm, a newer look): leave it to them.
        if (enemyState != EnemyState.LookAround) yield break;

        if (target != null && CanSeeTarget() && !isStaticEnemy)
        {
            if (ActiveAgent is { } a)
            {
                updatePath ??= new NavMeshPath();
                if (a.CalculatePath(target.position, updatePath) && !Reaches(updatePath, target.position))
                    lastVisiblePlayerPosition = lastValidPostion;
            }
            // Beyond shooting range he goes back to watch, whose own search can still start the
            // attack.
            if (Vector3.Distance(transform.position, target.position) < shootRange)
            {
                var started = BeginAttack();
                if (started is not null) yield return started;
            }
            else ToWatch(-1);
            yield break;
        }
        if (doPatrol && !isStaticEnemy)
        {
            SetAnimState(RandomWalk());
            enemyState = EnemyState.Patrol;
            // An interrupted patrol resumes at the waypoint it was heading for; only a soldier
            // without one starts from the first.
            if (curWayPoint == null) curWayPoint = firstWayPoint;
            StartCoroutine(Patrol());
        }
        else ToWatch(-1);
    }

    // ---- attack ----

    private IEnumerator AttackPlayer()
    {
        while (true)
        {
            if (Health < 1f) yield break;
            if (HudFailed)
            {
                enemyState = EnemyState.Idle;
                SetAnimState(-1);
                // The nested watch ends when it spots the target. Its BeginAttack starts nothing,
                // because this routine still counts as running, and the loop carries on from here.
                yield return StartCoroutine(StandWatch());
            }

            if (CanSeeTarget())
            {
                if (targetTag == "Player" && TargetHealth < 1f)
                {
                    StopAgent();
                    ToWatch(-1);
                    speedAmt = walkSpeed;
                    yield break;
                }
                RefreshChasePosition();
                lastVisiblePlayerPosition -= new Vector3(0f, 0.25f, 0f);
                float distance = Vector3.Distance(transform.position, target!.position);
                enemyState = EnemyState.Attack;
                speedAmt = runSpeed;
                timeout = 3f;

                if (isStaticEnemy)
                {
                    RotateTowards(target.position);
                    if (distance > shootRange)
                    {
                        enemyState = EnemyState.Idle;
                        SetAnimState(-1);
                        // After this wait the distance is still the old one, beyond shootRange, so
                        // no burst follows until the next pass measures again.
                        yield return StartCoroutine(StandWatch());
                    }
                }
                else if (distance > dontComeCloserRange) Chase();
                else
                {
                    RotateTowards(target.position);
                    if (isSuicideBomber && enemyState != EnemyState.SuicideAttack)
                    {
                        // Set before the run starts, as SuicideAttack loops only in this state.
                        // This routine then ends, which lets a later watch start a new attack.
                        enemyState = EnemyState.SuicideAttack;
                        SetAnimState(9);
                        StartCoroutine(nameof(SuicideAttack));
                        yield break;
                    }
                }

                if (!isSuicideBomber && target != null && distance < shootRange && FacingAngleTo(target.position) < shootAngle)
                {
                    // At a distance of 10, between the default keep-off 5 and shoot range 15,
                    // Chase has just set the agent running. Stopping it makes him stand for the
                    // burst; the next Chase restores the speed.
                    StopAgent();
                    RotateTowards(target.position);
                    yield return StartCoroutine(Shoot());
                }
                else if (!isSuicideBomber && target != null && distance < shootRange)
                {
                    // Within range but not yet facing: turn while standing.
                    RotateTowards(target.position);
                }
            }
            else if (isStaticEnemy && !isStealthMode)
            {
                enemyState = EnemyState.Idle;
                SetAnimState(-1);
                yield return StartCoroutine(StandWatch());
            }
            else if (timeout > 0f)
            {
                // Even out of sight, the chase point follows the target's actual position while a
                // path reaches it, not the spot where it was last seen.
                RefreshChasePosition();
                Chase();
            }
            else
            {
                StopAgent();
                ToWatch(0);
                speedAmt = walkSpeed;
                yield break;
            }
            yield return null;
        }
    }

    private float FacingAngleTo(Vector3 position)
    {
        var to = Flat(position - transform.position);
        // A target straight above or below has no flat direction; 0 counts as facing it, so the
        // burst is not held back.
        return to.sqrMagnitude < 1E-8f ? 0f : Vector3.Angle(Flat(transform.forward), to);
    }

    // ---- one burst ----

    private IEnumerator Shoot()
    {
        if (target == null) yield break;
        var muzzle = MuzzlePoint;
        var aim = TargetPoint;
        float p = aim.y - muzzle.y;
        float h = Vector3.Distance(muzzle, aim);
        // Height over straight distance gives the pitch in degrees: an aim point 5 below at
        // distance 10 gives about -30. The clamp keeps rounding from pushing the ratio outside
        // what Asin accepts.
        float angle = h > 0f ? MathF.Asin(Mathf.Clamp(p / h, -1f, 1f)) * 57.32484f : 0f;
        int now = AnimState;
        // Pitches from -22 to 1, and targets within 2, take the level pose 5.
        if (angle < -22f && h > 2f) { if (now is not (15 or 115)) SetAnimState(15); }
        else if (angle > 1f && h > 2f) { if (now is not (25 or 125)) SetAnimState(25); }
        else SetAnimState(5);

        speedAmt = 0f;
        SetSpeed(0f);
        StopAgent();
        // The target may be gone after this delay, so it is tested again below, while h keeps the
        // distance measured before it.
        yield return new WaitForSeconds(delayShootTime);

        // Stopping the routine midway skips the reset below, which is why LieDown clears this flag
        // itself.
        inShoot = true;
        BroadcastMessage("Fire");
        float wait = GameRandom.Range(shootDurationMin, shootDurationMax);

        // Debug keys: arms this soldier's grenades for good.
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKey(KeyCode.LeftControl))
            grenadeConfig.SetGrenadeConfig(true, 5f, 99f, 0f, 5f, 1f);

        if (grenadeConfig.grenadeEnabled && targetTag == "Player" && target != null)
        {
            // Despite its name, lastGrenadeTime is a sum of burst lengths, not a moment. It grows
            // only while the distance lies strictly between the two limits, and leaving that band
            // resets it. With the defaults, 0.097 a burst against 8, the sum is enough after 83
            // bursts and the 84th throws.
            if (!(h > grenadeConfig.throwDistanceDeActivate && h < grenadeConfig.throwDistanceActivate)) lastGrenadeTime = 0f;
            else if (lastGrenadeTime >= grenadeConfig.throwTime)
            {
                lastGrenadeTime = 0f;
                ThrowGrenadeAt(target, grenadeConfig.damageRadius, grenadeConfig.DMG);
            }
            else lastGrenadeTime += wait;
        }

        yield return new WaitForSeconds(wait);
        inShoot = false;
        if (targetPlayer && target != null && CanvasBloodEffects.instance is { } blood)
        {
            var facing = target.forward;
            var toSoldier = transform.position - target.position;
            float a = Vector3.Angle(facing, toSoldier);
            // The sign tells the side as the target faces: about 90 for a soldier to the right,
            // -90 to the left, 0 ahead.
            if (Vector3.Cross(facing, toSoldier).y < 0f) a = -a;
            blood.EnableIndicator(a);
        }
    }

    // ---- the bomber's run ----

    private IEnumerator SuicideAttack()
    {
        suicideTimeCounter = suicideTimer;
        while (enemyState == EnemyState.SuicideAttack && isSuicideBomber && Health >= 1f)
        {
            if (!CanSeeTarget())
            {
                // Out of sight: keep running where the target is for the time left, then give up.
                bool seenAgain = false;
                // timeout was last refilled to 3 when the target was seen. Each pass spans two
                // frames but takes off one frame's time, so 3 lasts roughly 6 seconds.
                while (timeout > 0f)
                {
                    if (target != null && ActiveAgent is { } a)
                    {
                        a.SetDestination(target.position);
                        a.speed = runSpeed;
                        a.acceleration = 8f;
                    }
                    timeout -= Time.deltaTime;
                    yield return null;
                    yield return null;
                    if (enemyState != EnemyState.SuicideAttack || Health < 1f) yield break;
                    if (CanSeeTarget()) { seenAgain = true; break; }
                }
                if (!seenAgain)
                {
                    GiveUpRun();
                    yield break;
                }
            }
            if (targetTag == "Player" && TargetHealth < 1f)
            {
                GiveUpRun();
                suicideTimeCounter = suicideTimer;
                yield break;
            }
            RefreshChasePosition(staticCase: false);
            lastVisiblePlayerPosition -= new Vector3(0f, 0.25f, 0f);
            enemyState = EnemyState.SuicideAttack;
            speedAmt = runSpeed;
            timeout = 3f;

            float distance = target != null ? Vector3.Distance(transform.position, target.position) : 0f;
            // He runs only while time is left and the target is beyond shootRange; either one
            // ending sets him off. With the default ranges, a run begun within 5 is already inside
            // 15, so he goes off on the first pass if he still sees the target.
            if (suicideTimeCounter > 0f && distance > shootRange)
            {
                if (ActiveAgent is { } a)
                {
                    // Replaces the stopping distance CanSeeTarget has just set, so it must come
                    // after that call. Stopping a little inside shootRange lets the distance test
                    // above be met.
                    a.stoppingDistance = MathF.Max(0f, shootRange - StopMargin);
                    a.SetDestination(lastVisiblePlayerPosition);
                    a.speed = runSpeed;
                    a.acceleration = 8f;
                }
                else MoveTowards(lastVisiblePlayerPosition);
                suicideTimeCounter -= Time.deltaTime;
            }
            else if (Receiver is { hitPoints: > 0f } receiver)
            {
                // Marked before the damage is dealt: from 999 on, SuicideWarning shows nothing, so
                // the warning switched off next is not switched on again.
                suicideTimeCounter = BomberSetOff;
                GUIManagerInGame.Instance?.EnableSuicideWarning(false);
                receiver.ApplyDamage(CharacterDamage.BomberDetonationDamage, Vector3.zero, Vector3.zero, false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The bomber lost his target or it died: stand watch again, and take the run's warning off the HUD.</summary>
    private void GiveUpRun()
    {
        // ToWatch leaves the SuicideAttack state, so GoToAttack, which ignores calls during the
        // run, works again.
        StopAgent();
        ToWatch(0);
        speedAmt = walkSpeed;
        GUIManagerInGame.Instance?.EnableSuicideWarning(false);
    }
}
