/*
 * Flies an enemy jet by choosing a state and writing the point to fly to into its FlightSystem.
 * Each Update classifies the target's motion, runs the current state's step and lets obstacle
 * avoidance replace the point last. Patrol finds a target and starts Attacking; shootTarget or a
 * timeout leads to TurnPosition, which returns to Attacking after 7 s. Straying beyond FlyDistance
 * while attacking or turning calls gotoCenter, which drops the target and goes through Idle back
 * to Patrol. The timed states share timestatetemp, so a change of state must reset it.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;

namespace Vanguard.Game.StrafeKit
{
    public enum AIState { Idle = 0, Patrol = 1, Attacking = 2, TurnPosition = 3 }
    public enum TargetBehavior { Static = 0, Moving = 1, Flying = 2 }

    /// <summary>The centre of the enemy jets' battle area.</summary>
    public sealed class AICenterOfBattle : Behaviour
    {
        /// <summary>
        /// When set, TargetBehaviorCal keeps a jet's flight goal from lying below this object's
        /// height.
        /// </summary>
        public bool FixedFloor;
    }

    /// <summary>
    /// An enemy jet: patrols the battle area, takes targets by tag, attacks them with its launchers,
    /// breaks off and turns, returns to the centre when it strays, and avoids obstacles.
    /// </summary>
    public sealed class AIController : Behaviour
    {
        public List<string> TargetTag = new();
        public GameObject? Target;
        public float TimeToLock;
        /// <summary>
        /// Lowest dot product of nose and target direction that permits firing; 0.5 means within 60
        /// degrees of the nose.
        /// </summary>
        public float AttackDirection = 0.5f;
        public float DistanceLock = float.MaxValue;
        public float DistanceAttack = 300f;
        public Vector3 BattlePosition;
        public AICenterOfBattle? CenterOfBattle;
        public float FlyDistance = 1000f;
        public Transform? playerTransform;
        public AIState AIstate = AIState.Patrol;
        public int WeaponSelected;
        public int AttackRate = 80;
        /// <summary>
        /// Time of the latest state change, from which the waits in Update are measured.
        /// </summary>
        public float timestatetemp;
        public float timetolockcount;
        public FlightSystem? flight;
        /// <summary>
        /// Set once the target is in range and ahead, cleared by turnPosition; while set, Update
        /// gives up on a lost aim after 5 s instead of 10.
        /// </summary>
        public bool attacking;
        public Vector3 directionTurn;
        public TargetBehavior targetHavior;
        public Vector3 targetpositionTemp;
        public bool forceAttack = true;
        public bool Avoidance = true;
        public float AvoidChackDistance = 100f;
        public float AvoidCheckOffset = 10f;
        public float dot;

        private static bool ThirdAirMission => GameState.GetInstance().currentMission == GameState.AllMissions.k_AirMission_M3;
        /// <summary>
        /// Asks the flight system's weapon control first, then a controller on this object. Zero
        /// means nothing to launch, which shootTarget checks before firing.
        /// </summary>
        private int LauncherCount => flight?.WeaponControl?.WeaponLists.Count ?? GetComponent<WeaponController>()?.WeaponLists.Count ?? 0;

        protected override void Start()
        {
            // The lock delay counts from here: Patrol takes no target until more than TimeToLock
            // seconds have passed.
            timetolockcount = Time.time;
            flight = GetComponent<FlightSystem>();
            if (flight != null) flight.AutoPilot = true;
            timestatetemp = 0f;
            if (CenterOfBattle == null) CenterOfBattle = FindObjectOfType<AICenterOfBattle>();
            playerTransform = GameObject.FindWithTag("Player")?.transform;
        }

        /// <summary>Shoots the plane down through its own damage handler.</summary>
        public void KillEnemyPlane() => SendMessage("ApplyDamage", 9999);

        protected override void Update()
        {
            if (flight == null) return;
            if (CenterOfBattle != null) BattlePosition = CenterOfBattle.transform.position;
            // Must precede the state's step, because TurnAhead reads the targetHavior set here.
            TargetBehaviorCal();
            switch (AIstate)
            {
                case AIState.Idle:
                    // The point was set to the battle centre by gotoCenter, so the jet resumes its
                    // patrol once back within FlyDistance of it.
                    if (Vector3.Distance(flight.PositionTarget, transform.position) <= FlyDistance) { AIstate = AIState.Patrol; timestatetemp = Time.time; }
                    break;
                case AIState.Patrol:
                    // A missing finder ends the whole frame here, so avoidance is skipped too.
                    if (!Patrol()) return;
                    break;
                case AIState.Attacking:
                    // The target may have been destroyed since the last frame; patrolling again
                    // finds another.
                    if (Target == null) { AIstate = AIState.Patrol; timestatetemp = Time.time; break; }
                    flight.PositionTarget = Target.transform.position;
                    // shootTarget answers false only for a target in range but too far off the
                    // nose. The jet keeps trying for the wait and then breaks off to line up anew.
                    if (!shootTarget(Target.transform.position) && Time.time > timestatetemp + (attacking ? 5f : 10f)) turnPosition();
                    // Checked after the shot, so the return to the centre wins over a turn that
                    // shootTarget has just begun.
                    if (Vector3.Distance(transform.position, BattlePosition) > FlyDistance) gotoCenter();
                    break;
                case AIState.TurnPosition:
                    if (Time.time > timestatetemp + 7f) { timestatetemp = Time.time; AIstate = AIState.Attacking; }
                    if (Vector3.Distance(transform.position, BattlePosition) > FlyDistance) gotoCenter();
                    TurnAhead();
                    break;
            }
            if (Avoidance)
            {
                // Runs last so that its point replaces the one the state chose. A zero vector
                // leaves the state's point alone.
                var d = avoidDirection();
                if (d != Vector3.zero)
                {
                    flight.FollowTarget = true;
                    flight.PositionTarget = transform.position + d.normalized * AvoidChackDistance;
                }
            }
        }

        // The turn's target runs ahead of the jet itself, a flight speed along its heading and the turn.
        private void TurnAhead()
        {
            var turn = directionTurn;
            // A target that stands still gets a level turn, leaving only the climb added below.
            if (targetHavior == TargetBehavior.Static) turn.y = 0f;
            float speed = flight!.VelocitySpeed;
            var ahead = transform.position + (transform.forward + turn) * speed;
            ahead.y = transform.position.y + turn.y * speed;
            // Adds a steady climb of half the speed. At height 100 with speed 40 and turn.y 1 the
            // goal is 100 + 40 + 20 = 160; with turn.y 0 it is 120.
            ahead.y += speed * 0.5f;
            flight.PositionTarget = ahead;
        }

        // False when the scene lacks its target finder: the jet does nothing more this frame.
        private bool Patrol()
        {
            var finder = AIManager.Instance;
            if (finder == null)
            {
                Log.Error("The scene has no AIManager: enemy jets cannot find targets.");
                return false;
            }
            foreach (var tag in TargetTag)
                foreach (var o in finder.TargetsByTag(tag))
                {
                    if (o == null || !o.activeInHierarchy) continue;
                    // Stands before the lock tests, so in this mission candidates are fired at
                    // even while none is locked.
                    if (ThirdAirMission) shootTarget(o.transform.position);
                    // Once one candidate is taken, this skips the others, so the first to pass
                    // wins.
                    if (Target != null || Time.time - timetolockcount <= TimeToLock) continue;
                    if (Vector3.Distance(o.transform.position, transform.position) >= DistanceLock) continue;
                    // Drawn anew for each candidate on each frame, with 19 draws in 100 passing,
                    // so the jet locks on after a varying delay.
                    if (!TakesCandidate(GameRandom.Range(0, 100))) continue;
                    Target = o;
                    flight!.FollowTarget = true;
                    AIstate = AIState.Attacking;
                    timestatetemp = Time.time;
                    WeaponSelected = GameRandom.Range(0, LauncherCount);
                }
            return true;
        }

        /// <summary>Whether a candidate passes its draw (0 to 99): at least 81, except in the third air mission, which takes it at once.</summary>
        public static bool TakesCandidate(int draw) => ThirdAirMission || draw >= 81;

        /// <summary>
        /// Fires at the point when it is within firing distance and ahead; beyond firing distance the
        /// jet speeds up and the answer is also true.
        /// </summary>
        public bool shootTarget(Vector3 targetPos)
        {
            var to = targetPos - transform.position;
            dot = Vector3.Dot(to.normalized, transform.forward);
            float distance = to.magnitude;
            if (distance <= DistanceAttack)
            {
                if (dot < AttackDirection)
                {
                    // Picks another launcher at random while the aim is off, for the next time the
                    // target comes ahead.
                    WeaponSelected = GameRandom.Range(0, LauncherCount);
                    return false;
                }
                attacking = true;
                // Draws run from 0 to 99 and the limit is included, so a rate of 80 passes 81
                // draws in 100. The chance applies to each call, not to each second.
                if (GameRandom.Range(0, 100) <= AttackRate && LauncherCount > 0) (flight?.WeaponControl ?? GetComponent<WeaponController>())?.LaunchWeapon(WeaponSelected);
                // Breaks off when close: with DistanceAttack at 300, below 100 units. The answer
                // stays true, so Update does not start a second turn.
                if (distance < DistanceAttack / 3f) turnPosition();
                return true;
            }
            flight?.SpeedUp();
            return true;
        }

        public void turnPosition()
        {
            // Each draw is -2, -1 or 0, so each axis becomes -1, 0 or 1.
            directionTurn = new Vector3(GameRandom.Range(-2, 1) + 1, GameRandom.Range(-2, 1) + 1, GameRandom.Range(-2, 1) + 1);
            AIstate = AIState.TurnPosition;
            timestatetemp = Time.time;
            attacking = false;
        }

        public void turnPosition(bool update)
        {
            turnPosition();
            // Replaces the drawn vertical part, so this turn climbs.
            directionTurn.y = 1f;
        }

        public void gotoCenter()
        {
            if (flight != null) flight.PositionTarget = BattlePosition;
            AIstate = AIState.Idle;
            timestatetemp = Time.time;
            // Without a target, Patrol has to choose afresh after the return.
            Target = null;
        }

        /// <summary>Away from what the four probes ahead meet; zero when they meet nothing.</summary>
        public Vector3 avoidDirection()
        {
            // The probes start ahead of the jet, and hits on its own hierarchy are ignored below,
            // so that it does not dodge itself.
            var start = transform.position + transform.forward * AvoidCheckOffset;
            Vector3[] probes = { transform.forward + transform.up, transform.forward - transform.up, transform.forward + transform.right, transform.forward - transform.right };
            var away = Vector3.zero;
            foreach (var p in probes)
            {
                if (!Physics.Raycast(start, p.normalized, out var hit, AvoidChackDistance)) continue;
                if (hit.collider.transform.root == transform.root) continue;
                // Taking the forward part off leaves the probe's sideways part: a hit on the right
                // pushes left. Hits on opposite sides cancel each other.
                away -= p - transform.forward;
            }
            return away;
        }

        public void TargetBehaviorCal()
        {
            if (Target != null)
            {
                var p = Target.transform.position;
                // Compares with the position at the previous call, so the speed limits are per
                // frame: a rise from 10 to 10.6 counts as Flying, one to 10.4 as Moving.
                if (p == targetpositionTemp) targetHavior = TargetBehavior.Static;
                else targetHavior = MathF.Abs(p.y - targetpositionTemp.y) > 0.5f ? TargetBehavior.Flying : TargetBehavior.Moving;
                targetpositionTemp = p;
            }
            if (CenterOfBattle != null && CenterOfBattle.FixedFloor && flight != null && flight.PositionTarget.y < BattlePosition.y)
                flight.PositionTarget = new Vector3(flight.PositionTarget.x, BattlePosition.y, flight.PositionTarget.z);
        }
    }
}
