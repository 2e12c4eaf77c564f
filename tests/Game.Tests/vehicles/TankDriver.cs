using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>
/// Plays the tank mission the simple way: drives up the ally's route a little behind him, turns the
/// turret camera's orbit onto the stronghold he has locked (else the nearest enemy) and fires the
/// selected gun when the turret is on it and no wall stands in the way. It tries each gun mode once,
/// keeps the main gun for strongholds and the anti-aircraft gun for gunners and soldiers standing
/// together, runs the others over, and closes in or backs off when a target cannot be shot from
/// where it stands. It drives the same keys and orbit values a player would.
/// </summary>
internal sealed class TankDriver
{
    private readonly TestHost _host;
    public readonly VGMTankController hull;
    public readonly TankManager manager;
    public readonly VGMTankGunController turret, antiAir;
    public readonly TankDamage damage;
    private readonly VGMCamera _orbit, _antiOrbit;
    private bool _w, _s, _a, _d, _fire;
    private readonly HashSet<TankManager.TankMode> _tried = new();
    public int shotsFired, lowestHealth = int.MaxValue;
    /// <summary>Refills both guns' rounds as they run low, for runs that test the mission's flow rather than its economy.</summary>
    private readonly bool keepStocked;
    public string lastAction = "", status = "";
    private float _stuckFor, _backUntil, _chasingSince = -1f;
    private GameObject? _chased, _aimedObject;
    private readonly Dictionary<GameObject, int> _shotsAt = new();
    private Vector3? _aimedAt;
    private float _aimingSince;

    public TankDriver(TestHost host, bool keepStocked = false)
    {
        _host = host;
        this.keepStocked = keepStocked;
        hull = GameObject.FindObjectOfType<VGMTankController>()!;
        manager = hull.GetComponent<TankManager>()!;
        turret = manager.TankMissileControl!;
        antiAir = manager.TankAtniAirControl!;
        damage = hull.GetComponent<TankDamage>()!;
        _orbit = manager.TankMissileCamera!.GetComponentInChildren<VGMCamera>(true)!;
        _antiOrbit = manager.TankAtniAirCamera!.GetComponentInChildren<VGMCamera>(true)!;
    }

    private void Key(KeyCode key, ref bool held, bool want)
    {
        if (want == held) return;
        if (want) _host.Hold(key); else _host.Release(key);
        held = want;
    }

    public void ReleaseAll()
    {
        Key(KeyCode.W, ref _w, false); Key(KeyCode.S, ref _s, false);
        Key(KeyCode.A, ref _a, false); Key(KeyCode.D, ref _d, false);
        Key(KeyCode.Return, ref _fire, false);
    }

    public static IEnumerable<GameObject> LivingEnemies() =>
        new[] { "EnemySoldier", "EnemyGunner", "EnemySniper" }.SelectMany(GameObject.FindGameObjectsWithTag)
            .Where(g => g.activeInHierarchy && g.transform.parent?.name != GameController.DeadBodiesName
                && g.GetComponent<CoopAI>() is null
                && g.GetComponent<CharacterDamage>() is not { dead: true } && !(g.GetComponent<CharacterDamage>()?.hitPoints <= 0f)
                && g.GetComponent<PostShooter>() is not { dead: true });

    private static CoopAI? Ally => GameObject.FindObjectOfType<CoopAI>();

    /// <summary>The stronghold the ally has marked and that still stands, first in his order.</summary>
    private static DestroyableHouse? LockedHouse()
    {
        var t = TankTargetManager.Instance;
        if (t is null) return null;
        return t.destroyableHouses.FirstOrDefault(h => h != null && !h.destroyed && h.targetLockCanvas is { activeSelf: true });
    }

    private float Rounds => turret.ammo;
    public int modesTried => _tried.Count;

    public void Step()
    {
        if (damage.health < 400f && damage.health > 0f) damage.health = damage.maxHealth;   // topped up, as a sturdier tank
        if (keepStocked)
        {
            if (turret.ammo < 4) turret.ammo = 15;
            if (antiAir.ammo < 4) antiAir.ammo = 15;
        }
        lowestHealth = Math.Min(lowestHealth, (int)damage.health);
        var here = hull.transform.position;
        var house = LockedHouse();
        var enemies = LivingEnemies().ToList();
        var gunner = enemies.Where(e => e.GetComponent<EnemyGunnerAI>() is not null).OrderBy(e => (e.transform.position - here).sqrMagnitude).FirstOrDefault();
        int housesLeft = TankTargetManager.Instance?.destroyableHouses.Count(h => h != null && !h.destroyed) ?? 0;

        // What to shoot: the marked stronghold first, with the main gun; then gunners (they cannot
        // be run over) and soldiers standing together, with the anti-aircraft gun's own rounds, or
        // with the shared stock while a round stays kept for every stronghold still standing.
        // Gunners cannot be run over, so a few rounds are always kept for them as well.
        const int KeptForGunners = 3;
        Vector3? aim = null;
        int spare = (int)Rounds - housesLeft;
        bool antiAirLeft = antiAir.ammo > 0;
        var soldier = enemies.Where(e => e.GetComponent<CharacterDamage>() is not null).OrderBy(e => (e.transform.position - here).sqrMagnitude).FirstOrDefault();
        if (house is not null) aim = house.transform.position + Vector3.up * 1.5f;
        else if (gunner is not null && (antiAirLeft || spare > 0) && (keepStocked || Shots(gunner) < 4)) { aim = Chest(gunner); _aimedObject = gunner; }
        else if (soldier is not null && (keepStocked || Shots(soldier) < 2))
        {
            // A lone soldier is run over, unless he has been out of the hull's reach for a while
            // (behind a wall, up a slope); soldiers standing together take a round.
            bool outOfReach = _chased == soldier && Time.time - _chasingSince > 15f;
            bool worth = Crowd(soldier, enemies) >= 2 || _tried.Count < 4 || outOfReach;
            bool rounds = antiAir.ammo > KeptForGunners || spare > KeptForGunners || (outOfReach && (antiAirLeft || spare > 0));
            if (worth && rounds) { aim = Chest(soldier); _aimedObject = soldier; }
        }
        if (house is not null || aim is null) _aimedObject = null;

        // A target the guns cannot get onto for a while (too close below the barrel's lowest) is
        // backed away from until they can.
        bool sameAim = aim is { } a0 && _aimedAt is { } before && (a0 - before).sqrMagnitude < 4f;
        if (!sameAim || OnTarget(aim!.Value)) { _aimedAt = aim; _aimingSince = Time.time; }
        bool backAway = house is null && aim is { } a1 && Time.time - _aimingSince > 5f && Flat(a1 - here) < 25f;
        // A wall between the gun and the target takes the round: the tank closes in instead.
        bool clear = aim is not { } a2 || ClearShot(a2);
        Drive(soldier, aim, backAway, clear);
        Mode(house is null && antiAirLeft);
        Aim(aim);
        bool want = aim is { } p && clear && OnTarget(p) && (_aimedObject is null || BurstsNear(p)) && ReadyToFire();
        status = $"house {(house is null ? "-" : house.transform.position.ToString())} aim {aim} on {(aim is { } q && OnTarget(q))} clear {clear} ready {ReadyToFire()} mode {TankManager.tankMode} tried {_tried.Count}";
        if (want && !_fire)
        {
            shotsFired++;
            _tried.Add(TankManager.tankMode);
            lastAction = $"fire {TankManager.tankMode} at {aim}";
            // A soldier or gunner that outlives a few rounds (a wall takes them) is left to others.
            if (_aimedObject is not null) _shotsAt[_aimedObject] = Shots(_aimedObject) + 1;
        }
        Key(KeyCode.Return, ref _fire, want);
        _host.Step();
    }

    /// <summary>
    /// Plays while the mission is in play, for at most <paramref name="seconds"/>, with a sturdier
    /// ally than the catalogue's so that one scripted run sees his route through; <paramref name="report"/>
    /// runs every 15 s. Lets go of every key at the end.
    /// </summary>
    public void Play(float seconds, Action? report = null)
    {
        var hud = GUIManagerInGame.Instance!;
        var ally = Ally?.GetComponent<CharacterDamage>();
        float limit = Time.time + seconds, next = 0f;
        while (hud.stateGame == GUIManagerInGame.GamePlayState.GAME && Time.time < limit)
        {
            if (ally is { hitPoints: > 0f }) ally.hitPoints = MathF.Max(ally.hitPoints, 400f);
            Step();
            if (report is null || Time.time <= next) continue;
            next = Time.time + 15f;
            report();
        }
        ReleaseAll();
    }

    private int Shots(GameObject target) => _shotsAt.GetValueOrDefault(target);

    private static Vector3 Chest(GameObject e) => e.transform.position + Vector3.up * 1.2f;
    private static int Crowd(GameObject e, List<GameObject> all) => all.Count(o => (o.transform.position - e.transform.position).sqrMagnitude < 64f);

    /// <summary>Tries each gun mode once early on, then takes the main gun for strongholds and the anti-aircraft gun for the rest.</summary>
    private void Mode(bool antiAirForSoldiers)
    {
        var want = _tried.Contains(TankManager.TankMode.coaxialGun) ? _tried.Contains(TankManager.TankMode.smokeGrenade)
            ? _tried.Contains(TankManager.TankMode.antiAirCraftGun)
                ? antiAirForSoldiers ? TankManager.TankMode.antiAirCraftGun : TankManager.TankMode.mainGun
                : TankManager.TankMode.antiAirCraftGun
            : TankManager.TankMode.smokeGrenade : TankManager.TankMode.coaxialGun;
        if (TankManager.tankMode == want) return;
        Key(KeyCode.Return, ref _fire, false);
        _host.Tap(want switch
        {
            TankManager.TankMode.mainGun => KeyCode.Alpha1,
            TankManager.TankMode.antiAirCraftGun => KeyCode.Alpha2,
            TankManager.TankMode.coaxialGun => KeyCode.Alpha3,
            _ => KeyCode.Alpha4,
        });
    }

    private VGMTankGunController Gun => TankManager.tankMode == TankManager.TankMode.antiAirCraftGun ? antiAir : turret;
    private VGMCamera Orbit => TankManager.tankMode == TankManager.TankMode.antiAirCraftGun ? _antiOrbit : _orbit;

    /// <summary>
    /// Turns the orbit so the point 100 ahead of the camera lies on the line from the gun through the
    /// target: the gun then turns and raises itself onto it.
    /// </summary>
    private void Aim(Vector3? target)
    {
        var orbit = Orbit;
        if (target is not { } p || orbit.tank is not { } pivot || !VGMCamera.firstInput) return;
        var gun = Gun.transform.position;
        var along = (p - gun).normalized;
        var point = p;
        for (int i = 0; i < 4; i++)
        {
            var r = Quaternion.Euler(orbit.y, orbit.x, 0f);
            var cam = r * new Vector3(0f, orbit.heightOffset, -orbit.distance) + pivot.position;
            // The point on the gun's line that is 100 from the camera.
            float lo = 0f, hi = 400f;
            for (int k = 0; k < 30; k++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Vector3.Distance(gun + along * mid, cam) < 100f) lo = mid; else hi = mid;
            }
            point = gun + along * lo;
            var e = Quaternion.LookRotation(point - cam).eulerAngles;
            orbit.x = e.y;
            orbit.y = Mathf.Clamp(Mathf.DeltaAngle(0f, e.x), orbit.yMinLimit, orbit.yMaxLimit);
        }
    }

    /// <summary>The barrel points at the target (within a degree and a half).</summary>
    private bool OnTarget(Vector3 p)
    {
        var gun = Gun;
        var barrel = gun.barrel != null ? gun.barrel.transform : gun.transform;
        var from = gun.barrelOut != null ? gun.barrelOut.position : barrel.position;
        return Vector3.Angle(barrel.forward, p - from) < 1.5f;
    }

    /// <summary>
    /// A man is narrower than the barrel's tolerance at range: the round would fly past him and
    /// burst far beyond, so it leaves only when the barrel's own line meets something near him.
    /// </summary>
    private bool BurstsNear(Vector3 p)
    {
        var gun = Gun;
        var barrel = gun.barrel != null ? gun.barrel.transform : gun.transform;
        var from = gun.barrelOut != null ? gun.barrelOut.position : barrel.position;
        float reach = Vector3.Distance(from, p) + 5f;
        foreach (var hit in Physics.RaycastAll(from, barrel.forward, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).OrderBy(h => h.distance))
        {
            if (hit.transform.IsChildOf(hull.transform)) continue;
            return (hit.point - p).magnitude < 5f;
        }
        return false;
    }

    private bool ReadyToFire() => TankManager.tankMode switch
    {
        TankManager.TankMode.coaxialGun => turret.loadingTimeCoaxialGun > turret.reloadTimeCoaxialGun,
        TankManager.TankMode.antiAirCraftGun => antiAir.loadingTime > antiAir.reloadTime,
        _ => turret.loadingTime > turret.reloadTime,
    } && Gun.ammo > 0;

    private static float Flat(Vector3 v) => new Vector2(v.x, v.z).magnitude;

    /// <summary>Nothing solid stands between the muzzle and the target short of the blast's reach of it.</summary>
    private bool ClearShot(Vector3 target)
    {
        var gun = Gun;
        var from = gun.barrelOut != null ? gun.barrelOut.position : gun.transform.position;
        // A muzzle pushed into a wall: the line starts inside it and never reports it, yet the round bursts there.
        foreach (var c in Physics.OverlapSphere(from, 0.1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            if (!c.transform.IsChildOf(hull.transform)) return false;
        if (!Physics.Linecast(from, target, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
        return hit.transform.IsChildOf(hull.transform) || (hit.point - target).magnitude < 5f;
    }

    /// <summary>
    /// Keeps about 14 behind the ally along his way, turning toward him; closes in on a lone soldier
    /// to run him over; backs away from a target too close for the guns.
    /// </summary>
    private void Drive(GameObject? soldier, Vector3? aim, bool backAway, bool clear)
    {
        var here = hull.transform.position;
        Vector3? goal = null;
        if (backAway && aim is { } from)
        {
            var away = here - from;
            away.y = 0f;
            goal = here + away.normalized * 12f;
        }
        else if (!clear && aim is { } blocked)
        {
            var back = here - blocked;
            back.y = 0f;
            goal = blocked + back.normalized * 12f;
        }
        // A soldier with no round to spare for him is run over.
        else if (soldier is not null && aim is null)
        {
            // The clock runs from when this soldier first became the one to chase.
            if (_chased != soldier) { _chased = soldier; _chasingSince = Time.time; }
            goal = soldier.transform.position;
        }
        else if (Ally is { } ally)
        {
            var to = ally.transform.position - here;
            to.y = 0f;
            if (to.magnitude > 14f) goal = ally.transform.position - to.normalized * 12f;
        }
        if (goal is not { } g)
        {
            Key(KeyCode.W, ref _w, false); Key(KeyCode.S, ref _s, false);
            Key(KeyCode.A, ref _a, false); Key(KeyCode.D, ref _d, false);
            if (!VGMCamera.firstInput) { Key(KeyCode.W, ref _w, true); }
            lastAction = "holding";
            return;
        }
        var dir = g - here;
        dir.y = 0f;
        // The ally standing in the way is driven round, never into.
        if (Ally is { } a)
        {
            var toAlly = a.transform.position - here;
            toAlly.y = 0f;
            if (toAlly.magnitude < 9f && Vector3.Angle(dir, toAlly) < 35f)
            {
                float side = Vector3.SignedAngle(dir, toAlly, Vector3.up) >= 0f ? -1f : 1f;
                dir = Quaternion.Euler(0f, 50f * side, 0f) * dir;
            }
        }
        float angle = Vector3.SignedAngle(hull.transform.forward, dir, Vector3.up);
        // Stuck against something: back off turning for a while, then try again.
        _stuckFor = _w && hull.speed < 0.5f ? _stuckFor + Time.deltaTime : 0f;
        if (_stuckFor > 2f) _backUntil = Time.time + 2.5f;
        if (Time.time < _backUntil)
        {
            Key(KeyCode.W, ref _w, false);
            Key(KeyCode.S, ref _s, true);
            Key(KeyCode.A, ref _a, true);
            Key(KeyCode.D, ref _d, false);
            lastAction = "backing off";
            return;
        }
        bool turnOnly = MathF.Abs(angle) > 35f;
        Key(KeyCode.W, ref _w, !turnOnly && dir.magnitude > 3f);
        Key(KeyCode.S, ref _s, false);
        Key(KeyCode.D, ref _d, angle > 6f);
        Key(KeyCode.A, ref _a, angle < -6f);
        lastAction = $"driving to {g} angle {angle:0} keys {_w}{_a}{_d} speed {hull.speed:0.0} gas {hull.gasInput} steer {hull.steerInput} rev {hull.reversing} eng {hull.engineRunning} l2 {hull.wheelColliders_L[2].motorTorque:0} g {hull.wheelColliders_L[2].isGrounded}";
    }
}
