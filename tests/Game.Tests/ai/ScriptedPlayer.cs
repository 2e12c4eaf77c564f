using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.AI;

/// <summary>
/// Plays a mission on foot the simple way: turns the view onto the nearest enemy it can see and
/// holds the trigger; with nobody in sight it walks towards the nearest one along the walkable
/// ground (round hills and houses, as a player who knows the ground would), side-stepping when
/// it stops moving. A player held at his post only turns and fires; with nobody left to fight he
/// walks where the objective arrow points. It drives the same look values and keys a player would.
/// </summary>
internal sealed partial class ScriptedPlayer
{
    private static readonly string[] EnemyTags = { "EnemySoldier", "EnemyGunner", "EnemySniper", "EnemyBoss" };
    // Everything but the player himself, his lean collider, the minimap and live grenades blocks the view.
    private const int SightMask = ~((1 << 2) | (1 << 11) | (1 << 20) | (1 << 21) | (1 << 28));

    private readonly TestHost _host;
    private readonly GameObject _eye;
    private readonly FPSController _look;
    private Vector3 _lastPos;
    private float _stillFor, _dodgeFor;
    private readonly PlayerWeapons? _weapons;
    private bool _fireHeld, _walkHeld, _dodgeHeld, _reloadHeld, _switchHeld, _nightHeld;
    private const string NightWarning = "Equip Night Vision";
    private int _burstFrame;
    private readonly NavMeshPath _route = new();
    private GameObject? _routeTarget;
    private float _routeAge = float.MaxValue;
    public NavMeshPathStatus routeStatus = NavMeshPathStatus.PathInvalid;

    /// <summary>
    /// A job besides the fighting: walk to a point (along the walkable ground), stand there, turn
    /// the view onto a point and, if asked, fire at it.
    /// </summary>
    public readonly record struct Errand(Vector3 point, Vector3? lookAt = null, bool fire = false, float within = 0.8f);

    /// <summary>Asked every frame nobody is in sight: the job to do now, or none.</summary>
    public Func<Errand?>? errand { get; set; }

    /// <summary>
    /// Whether an enemy in sight is run down at a sprint, holding fire, until he is close: one who
    /// flees outruns a walking player and is missed at range.
    /// </summary>
    public Func<GameObject, bool>? chase { get; set; }
    private bool _sprintHeld;

    public int framesFiring, framesWalking;
    public float approachTo = 14f;
    public GameObject? currentTarget;

    public ScriptedPlayer(TestHost host, GameObject eye)
    {
        _host = host;
        _eye = eye;
        _look = eye.GetComponent<FPSController>()!;
        _weapons = eye.GetComponentInChildren<PlayerWeapons>() ?? GameObject.FindObjectOfType<PlayerWeapons>();
    }

    public static IEnumerable<GameObject> LivingEnemies() =>
        EnemyTags.SelectMany(GameObject.FindGameObjectsWithTag)
            .Where(g => g.activeInHierarchy && g.transform.parent?.name != GameController.DeadBodiesName
                && g.GetComponent<CharacterDamage>() is not { dead: true } && !(g.GetComponent<CharacterDamage>()?.hitPoints <= 0f))
            .Concat(EnemyCars());

    /// <summary>Enemy cars still to be set alight: a burning one is left to burn out.</summary>
    private static IEnumerable<GameObject> EnemyCars() =>
        GameObject.FindObjectsOfType<CarDamage>()
            .Where(c => !c.isFriendly && !c.isExploded && c.Flame is not { activeSelf: true } && c.gameObject.activeInHierarchy)
            .Select(c => c.gameObject);

    private static Vector3 Chest(GameObject enemy) =>
        enemy.GetComponent<CarDamage>() is not null ? enemy.transform.position + enemy.transform.up * 1.1f
        : enemy.transform.FindDeep("Spine") is { } spine ? spine.position + Vector3.up * 0.15f : enemy.transform.position + Vector3.up * 1.2f;

    public string lastSight = "";

    private bool Visible(GameObject enemy)
    {
        var from = _eye.transform.position;
        var to = Chest(enemy);
        var dir = to - from;
        if (!Physics.Raycast(from, dir.normalized, out var hit, dir.magnitude + 0.5f, SightMask)) { lastSight = "nothing"; return false; }
        lastSight = $"{hit.collider?.name}/{hit.transform.root.name} layer {hit.collider?.gameObject.layer} at {hit.distance:0.0}";
        return hit.transform == enemy.transform || hit.transform.IsChildOf(enemy.transform);
    }

    private float _trimYaw, _trimPitch;

    /// <summary>
    /// Sets the look so the view points along a world direction. The view also climbs with recoil
    /// and kicks, so the look is trimmed by what the camera actually shows, as a player's hand would.
    /// </summary>
    private void LookAlong(Vector3 dir)
    {
        var (yaw, pitch) = _look.AnglesFor(dir);
        // The head bob's turn comes and goes with each step; a hand steadies against the drift, not the bob.
        var seen = _eye.transform.forward;
        if (_eye.GetComponent<CameraKick>() is { bobAngles: var b } && b != Vector3.zero)
            seen = _eye.transform.rotation * Quaternion.Inverse(Quaternion.Euler(-b.x, b.y, -b.z)) * Vector3.forward;
        var (seenYaw, seenPitch) = _look.AnglesFor(seen);
        float wantYaw = _look.rotationX - _trimYaw, wantPitch = _look.rotationY - _trimPitch;
        _trimYaw = Mathf.Clamp(_trimYaw + 0.5f * Mathf.DeltaAngle(seenYaw, wantYaw), -20f, 20f);
        _trimPitch = Mathf.Clamp(_trimPitch + 0.5f * (wantPitch - seenPitch), -20f, 20f);
        _look.rotationX = _look.rotationXtemp = yaw + _trimYaw;
        _look.rotationY = _look.rotationYtemp = pitch + _trimPitch;
    }

    private void Key(KeyCode key, ref bool held, bool want)
    {
        if (want == held) return;
        if (want) _host.Hold(key); else _host.Release(key);
        held = want;
    }

    /// <summary>Decides this frame's look and keys, then steps one frame.</summary>
    public void Step()
    {
        var enemies = LivingEnemies().ToList();
        var from = _eye.transform.position;
        // A fleeing boss in sight goes before the nearer soldiers: at his route's end the mission is lost.
        var seen = enemies.Where(Visible).ToList();
        var visible = seen.FirstOrDefault(e => e.CompareTag(BossTemplate.Tag)) ?? FirstToShoot(seen, from).FirstOrDefault();
        currentTarget = visible ?? enemies.OrderBy(e => (e.transform.position - from).sqrMagnitude).FirstOrDefault();

        // An empty magazine is reloaded at once, as a player would.
        var gun = _weapons?.CurrentWeaponBehaviorComponent;
        Key(KeyCode.R, ref _reloadHeld, gun is { bulletsLeft: 0, ammo: > 0 } && !_reloadHeld);
        // With that gun spent, the next one.
        Key(KeyCode.Q, ref _switchHeld, (gun is { bulletsLeft: 0, ammo: 0 } || (gun is { IsMelee: true } && HostagesAlarmed)) && !_switchHeld);
        // The HUD's warning to put the night-vision goggles on is obeyed at once.
        Key(KeyCode.N, ref _nightHeld, WarningNotify.Instance is { showWarning: true } warn
            && warn.WarningText?.text == GameState.GetInstance().GetLocalizedString(NightWarning, "") && !_nightHeld);

        // A blade is taken up to the man; a gun is fired only inside its reach, so that rounds are
        // not spent on a target the shots cannot get to.
        bool melee = gun is { meleeSwingDelay: > 0f };
        float reach = gun?.range ?? float.MaxValue;
        float distance = visible is not null ? (Chest(visible) - from).magnitude : float.MaxValue;
        if (visible is not null && distance <= reach)
        {
            LookAlong(Chest(visible) - from);
            float closeTo = melee ? Mathf.Max(0.8f, reach * 0.5f) : Mathf.Min(approachTo, reach * 0.8f);
            bool running = distance > closeTo && !Held && chase?.Invoke(visible) == true;
            Key(KeyCode.LeftShift, ref _sprintHeld, running);
            // Short bursts keep the spread down at range.
            _burstFrame = (_burstFrame + 1) % 20;
            Key(KeyCode.Return, ref _fireHeld, !running && _burstFrame < 12);
            // Far targets are closed on while firing: the spread grows with the distance.
            Walk(distance > closeTo || !ClearShot(visible, from));
            framesFiring++;
        }
        else
        {
            Key(KeyCode.Return, ref _fireHeld, false);
            Key(KeyCode.LeftShift, ref _sprintHeld, false);
            if ((MineInView() ?? errand?.Invoke()) is { } job) Do(job);
            else if (_backHeld || _leftHeld || _rightHeld) Sidestep(false, false, false);
            else if (currentTarget is not null)
            {
                var flat = NextWaypoint(currentTarget, ApproachPoint(currentTarget, from, reach)) - from;
                flat.y = 0f;
                if (flat.sqrMagnitude > 0.01f) LookAlong(flat);
                Walk(true);
                framesWalking++;
            }
            else if (GPSIndicator.Instance is { isActive: true, target: { } goal })
            {
                // Nobody left to fight: the objective arrow shows where the mission goes on.
                var flat = NextWaypoint(goal.gameObject) - from;
                flat.y = 0f;
                if (flat.sqrMagnitude > 0.01f) LookAlong(flat);
                Walk(true);
                framesWalking++;
            }
            else Walk(false);
        }
        _host.Step();
    }

    private bool _backHeld, _leftHeld, _rightHeld;
    private float _errandStill, _backOff;
    private int _backOffs;
    private Vector3 _errandLast;

    private void Sidestep(bool back, bool left, bool right)
    {
        Key(KeyCode.S, ref _backHeld, back);
        Key(KeyCode.A, ref _leftHeld, left);
        Key(KeyCode.D, ref _rightHeld, right);
    }

    private void Do(Errand job)
    {
        var from = _eye.transform.position;
        var flat = job.point - from;
        flat.y = 0f;
        if (flat.magnitude > job.within)
        {
            var way = NextWaypoint(null, job.point) - from;
            way.y = 0f;
            if (way.sqrMagnitude > 0.01f) LookAlong(way);
            // Caught on things the ground plan does not know (a body, a crate): back off and step
            // round it, to the left one time and to the right the next.
            // Stuck is no headway: pressed against a crate the body only jitters on the spot.
            if ((from - _errandLast).magnitude > 1f) { _errandLast = from; _errandStill = 0f; }
            else _errandStill += Time.deltaTime;
            if (_errandStill > 2f && _backOff <= 0f) { _backOff = 1.6f; _errandStill = 0f; _backOffs++; }
            _backOff -= Time.deltaTime;
            bool backing = _backOff > 0f;
            bool left = _backOffs % 2 == 0;
            Key(KeyCode.W, ref _walkHeld, !backing && !Held);
            Key(KeyCode.D, ref _dodgeHeld, false);
            Sidestep(backing && _backOff > 1.1f, backing && left, backing && !left);
            framesWalking++;
            return;
        }
        Sidestep(false, false, false);
        Walk(false);
        if (job.lookAt is { } at) LookAlong(at - from);
        _burstFrame = (_burstFrame + 1) % 20;
        Key(KeyCode.Return, ref _fireHeld, job.fire && _burstFrame < 12);
    }

    /// <summary>The mission holds the player at his post: he may turn and fire, not walk.</summary>
    private static bool Held => GameController.Instance is { disablePlayerMovement: true };

    /// <summary>Walks forward, or stands; a walker who stops moving side-steps for a moment.</summary>
    private void Walk(bool forward)
    {
        forward &= !Held;
        var pos = _eye.transform.position;
        _stillFor = forward && (pos - _lastPos).magnitude < 0.02f ? _stillFor + Time.deltaTime : 0f;
        _lastPos = pos;
        if (_stillFor > 1f)
        {
            // A side-step to the right usually frees him; when it did not (still where the last one
            // began), the next backs off to the left instead, and so on in turn.
            _dodgeLeft = _dodges > 0 && (pos - _dodgeFrom).magnitude < 1f && !_dodgeLeft;
            _dodgeFrom = pos;
            _dodges++;
            _dodgeFor = 1.2f;
            _stillFor = 0f;
        }
        _dodgeFor -= Time.deltaTime;
        bool dodging = forward && _dodgeFor > 0f;
        Key(KeyCode.W, ref _walkHeld, forward && _dodgeFor <= 0f);
        Key(KeyCode.D, ref _dodgeHeld, dodging && !_dodgeLeft);
        Key(KeyCode.A, ref _dodgeLeftHeld, dodging && _dodgeLeft);
        Key(KeyCode.S, ref _dodgeBackHeld, dodging && _dodgeLeft && _dodgeFor > 0.6f);
    }

    private bool _dodgeLeft, _dodgeLeftHeld, _dodgeBackHeld;
    private int _dodges;
    private Vector3 _dodgeFrom;

    /// <summary>
    /// Where to head for next on the way to an enemy out of sight or reach: the next corner of a walkable
    /// route to him, planned again every half second; straight at him where no route is known.
    /// </summary>
    private Vector3 NextWaypoint(GameObject target) => NextWaypoint(target, target.transform.position);

    private Vector3 _routeGoal;

    /// <summary>
    /// The body's pivot, at the feet: the route starts where he stands, not at the ground nearest his
    /// eye (a crate's top a hand below the eye is nearer than the floor and is an island of its own).
    /// </summary>
    private Vector3 Feet => GameController.Instance?.player is { } body ? body.transform.position : _eye.transform.position - Vector3.up * 1.65f;

    private Vector3 NextWaypoint(GameObject? target, Vector3 goal)
    {
        var from = _eye.transform.position;
        _routeAge += Time.deltaTime;
        if (target != _routeTarget || _routeAge > 0.5f || (target is null && (goal - _routeGoal).sqrMagnitude > 1f))
        {
            _routeTarget = target;
            _routeGoal = goal;
            _routeAge = 0f;
            var feet = Feet;
            if (NavMesh.SamplePosition(Feet, out var start, 3f, NavMesh.AllAreas)) feet = start.position;
            NavMesh.CalculatePath(feet, goal, NavMesh.AllAreas, _route);
            routeStatus = _route.status;
        }
        if (_route.status == NavMeshPathStatus.PathInvalid) return goal;
        foreach (var corner in _route.corners)
        {
            var d = corner - from;
            d.y = 0f;
            if (d.magnitude > 1.5f) return corner;
        }
        return goal;
    }

    public void ReleaseAll()
    {
        Key(KeyCode.Return, ref _fireHeld, false);
        Key(KeyCode.W, ref _walkHeld, false);
        Key(KeyCode.D, ref _dodgeHeld, false);
        Key(KeyCode.R, ref _reloadHeld, false);
        Key(KeyCode.Q, ref _switchHeld, false);
        Key(KeyCode.LeftShift, ref _sprintHeld, false);
        Key(KeyCode.N, ref _nightHeld, false);
        Sidestep(false, false, false);
        Key(KeyCode.A, ref _dodgeLeftHeld, false);
        Key(KeyCode.S, ref _dodgeBackHeld, false);
    }
}
