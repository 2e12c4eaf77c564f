/*
 * Drives route cars and handles their damage and loss. In each physics step CarAI measures its
 * squared speed, brakes if it is stopped or has no route, and otherwise runs either Forwards or
 * BackAway; goForward is the state that those two hand back and forth. CarDamage lowers health
 * through hits and fire and explodes the car once from Update. For an enemy car it then uses the
 * references held by CarAI to kill the gunner, remove the gun and tripod, and ask the CarSpawner
 * for the next car, while CarSpawnerManager keeps the mission's tally.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A car driving its waypoint route on four wheel colliders (0 and 1 front and steered, 2 and 3
/// rear). It backs away from what its front sensors see until the rear sensors touch something
/// or the way ahead is clear, honours stop waypoints when it makes stops, and at the route's end
/// loops, keeps aiming at the last point, or stops for good.
/// </summary>
public sealed class CarAI : Behaviour
{
    public enum CarType { AWD = 0, BWD = 1, FWD = 2 }
    public enum CarBehaviour { Loop = 0, PingPong = 1, OneWay = 2 }

    public CarType _carType = CarType.AWD;
    public CarBehaviour _carBehaviour = CarBehaviour.Loop;
    public bool doesMakeStops;
    public CarSpawner? carSpawner;
    public List<Transform> WheelMeshes = new();
    public List<Transform> waypoints = new();
    public List<WheelCollider> WheelColliders = new();
    public int wayPointIndex;
    public Transform? target;
    public Rigidbody? rb;
    public LayerMask DetectLayer;
    public float acceleration = 5f;
    public float deceleration = 10f;
    public float brakeTorque = 100000f;
    public float maxTorque = 50f;
    /// <summary>Compared with <see cref="speed"/>, the squared speed.</summary>
    public float MaxSpeed = 100f;
    public float maxSteer = 20f;
    /// <summary>
    /// Squared, so no root is taken: MaxSpeed 100 means 10 units a second, and the threshold of 2
    /// used when braking is about 1.4.
    /// </summary>
    public float speed;
    public float startDelay;
    public bool goForward = true;
    /// <summary>
    /// In this class it gates only the return from backing to forward driving in BackAway.
    /// goForward starts true, so the first forward steps do not wait for it.
    /// </summary>
    public bool canGoForward;
    public bool _applyBrake;
    public bool stop;
    public List<Transform> frontSensors = new();
    public List<Transform> rearSensors = new();
    /// <summary>
    /// The last hit of each front and rear sensor; a ray that misses leaves the old value in place.
    /// </summary>
    public RaycastHit hit1, hit2, hit3, B_hit1, B_hit2, B_hit3;
    public Vector3 centerOfMass;
    public GameObject? gunner, gunnerGun, gunnerTripod;
    public GameObject? Player, PlayerUpper;
    public bool hasGunner = true;
    public bool hasPlayer;
    public Transform? gunnerPosition;

    private bool _warnedNoRoute;

    protected override void Start()
    {
        rb ??= GetComponent<Rigidbody>();
        // An index outside the list leaves target as it was; if that is null, DriveStep keeps the
        // car braked and warns once.
        if (wayPointIndex >= 0 && wayPointIndex < waypoints.Count) target = waypoints[wayPointIndex];
        if (rb is not null) rb.centerOfMass = centerOfMass;
        if (hasGunner && gunner is not null && gunnerPosition is not null)
            gunner.transform.SetPositionAndRotation(gunnerPosition.position, gunnerPosition.rotation);
        StartCoroutine(WaitToGoForward());
    }

    private IEnumerator WaitToGoForward()
    {
        yield return new WaitForSeconds(startDelay);
        canGoForward = true;
    }

    protected override void FixedUpdate() => DriveStep();

    /// <summary>One physics step of the driver; the wheel settings written last are the ones used.</summary>
    public void DriveStep()
    {
        speed = rb is not null ? rb.velocity.sqrMagnitude : 0f;
        // Stop wins over everything else, and nothing in this class clears it, so the car stays
        // braked until other code does.
        if (stop) { Brake(); return; }
        if (target == null || waypoints.Count == 0)
        {
            // A car given no route has nowhere to go: it stands braked.
            if (!_warnedNoRoute) { Log.Warning("CarAI on " + name + " has no waypoints; it stays braked"); _warnedNoRoute = true; }
            Brake();
            return;
        }
        // Brake must come before the driving methods, because they may release the brakes again in
        // the same step.
        if (_applyBrake) Brake();
        if (goForward) Forwards();
        else BackAway();
    }

    private void Brake()
    {
        foreach (var w in WheelColliders) w.brakeTorque = brakeTorque;
        // The request ends once the car is nearly still, but the torque stays on the wheels until
        // a later write releases it.
        if (speed < 2f) _applyBrake = false;
    }

    /// <summary>The steering angle towards the target, in degrees; 0 on the target itself.</summary>
    public float SteerAngle()
    {
        if (target == null) return 0f;
        var p = target.position;
        // The target is brought to the car's own height so that a slope does not weaken the
        // steering. With maxSteer 20, a target at local (3, 0, 4) gives 20 × 3 / 5 = 12 degrees.
        p.y = transform.position.y;
        var local = transform.InverseTransformPoint(p);
        float length = local.magnitude;
        return length > 1E-5f ? maxSteer * local.x / length : 0f;
    }

    private void Steer(float angle)
    {
        for (int i = 0; i < 2 && i < WheelColliders.Count; i++) WheelColliders[i].steerAngle = angle;
    }

    /// <summary>
    /// Casts up to three sensors in list order and stops at the first hit on DetectLayer, so later
    /// sensors are not cast and their stored hits may be older. Empty slots are skipped but keep
    /// their index, which decides the field that is written.
    /// </summary>
    private bool Sense(List<Transform> sensors, float length, bool rear)
    {
        for (int i = 0; i < sensors.Count && i < 3; i++)
        {
            var s = sensors[i];
            if (s == null) continue;
            if (!Physics.Raycast(s.position, s.forward, out var hit, length, DetectLayer.value)) continue;
            switch (i)
            {
                case 0: if (rear) B_hit1 = hit; else hit1 = hit; break;
                case 1: if (rear) B_hit2 = hit; else hit2 = hit; break;
                default: if (rear) B_hit3 = hit; else hit3 = hit; break;
            }
            return true;
        }
        return false;
    }

    private void Forwards()
    {
        Steer(SteerAngle());

        if (Sense(frontSensors, 2f, rear: false))
        {
            // The change of direction takes effect in the next step: the rest of this method still
            // runs, and DriveStep then brakes before calling BackAway.
            goForward = false;
            _applyBrake = true;
        }
        else
        {
            _applyBrake = false;
            foreach (var w in WheelColliders) w.brakeTorque = 0f;
            goForward = true;
        }

        if (target != null && Vector3.Distance(transform.position, target.position) <= 2f) NextWaypoint();

        if (speed >= MaxSpeed)
        {
            // Over the limit every wheel loses its motor torque and is braked gently until the
            // squared speed falls below MaxSpeed again.
            foreach (var w in WheelColliders) { w.motorTorque = 0f; w.brakeTorque = deceleration; }
        }
        else
        {
            // Torque for each driven wheel: 50 × 5 = 250 with the default values.
            float torque = maxTorque * acceleration;
            for (int i = 0; i < WheelColliders.Count; i++)
                if (Driven(i)) WheelColliders[i].motorTorque = torque;
            foreach (var w in WheelColliders) w.brakeTorque = 0f;
        }
    }

    private bool Driven(int wheel) => _carType switch
    {
        CarType.FWD => wheel is 0 or 1,
        CarType.BWD => wheel is 2 or 3,
        _ => true,
    };

    private void NextWaypoint()
    {
        _applyBrake = true;
        // The index still advances below after a stop is set, so the target is already the next
        // waypoint if stop is cleared later.
        if (doesMakeStops && target != null && target.GetComponent<WaypointScript>() is { doesMakeStop: true }) stop = true;
        if (wayPointIndex < waypoints.Count - 1)
        {
            wayPointIndex++;
            target = waypoints[wayPointIndex];
            return;
        }
        // Reached only at the last waypoint. OneWay brakes from the next step on, since DriveStep
        // tests stop first; Loop aims at waypoint 0 again.
        switch (_carBehaviour)
        {
            case CarBehaviour.OneWay: stop = true; break;
            case CarBehaviour.Loop: wayPointIndex = 0; target = waypoints[0]; break;
            default: break;   // PingPong keeps its last waypoint as the target
        }
    }

    private void BackAway()
    {
        // The angle is negated because a reversing car turns the opposite way for the same wheel
        // angle; this keeps the nose swinging towards the target.
        Steer(-SteerAngle());

        // Looks 5 units ahead, where Forwards looks 2. The gap prevents flicker: an obstacle at 3
        // units does not start a reversal, but keeps one going.
        if (Sense(frontSensors, 5f, rear: false))
        {
            _applyBrake = false;
            // Negative, and a fifth of the forward torque: 5 × (50 / -5) = -50 by default.
            float reverse = acceleration * (maxTorque / -5f);
            for (int i = 0; i < WheelColliders.Count; i++)
            {
                var w = WheelColliders[i];
                if (_carType == CarType.AWD)
                {
                    w.motorTorque = reverse;
                    // With all wheels driven, brakes set earlier hold until the squared speed is
                    // under 2, so forward motion is shed first. The other drive types release them
                    // at once.
                    if (speed < 2f) w.brakeTorque = 0f;
                }
                else
                {
                    if (Driven(i)) w.motorTorque = reverse;
                    w.brakeTorque = 0f;
                }
            }
        }
        else goForward = canGoForward;

        // Something within 1 unit behind ends the reversal even if the front is still blocked or
        // the start delay is still running.
        if (!Sense(rearSensors, 1f, rear: true)) return;
        _applyBrake = false;
        foreach (var w in WheelColliders) w.brakeTorque = 0f;
        goForward = true;
    }
}

/// <summary>
/// Damage receiver of a car: below 200 hit points it burns down by 30 a second, at 0 it explodes
/// once. A friendly car's loss hurts the player and fails the mission; an enemy car takes its
/// gunner with it, is counted by the spawner manager and is removed, and its spawner sends the next.
/// </summary>
public sealed class CarDamage : Behaviour
{
    public const float FlameBelow = 200f, BurnPerSecond = 30f;

    public float Health = 500f;
    public float hitDamage = 5f;
    public bool isExploded;
    public CarAI? carAI;
    public GameObject? Car;
    public GameObject? explosion;
    public GameObject? Flame;
    public float destroyTimer = 3f;
    public bool isFriendly;
    public Image? healthBar;
    public float totalHealth;

    protected override void Awake()
    {
        carAI ??= GetComponent<CarAI>();
        Car ??= gameObject;
    }

    /// <summary>
    /// Taken once as the full value of the health bar, so Health must hold its starting amount by
    /// then.
    /// </summary>
    protected override void Start() => totalHealth = Health;

    public void Hit(float damage)
    {
        if (isExploded) return;
        Health -= damage;
        // Exactly 200 does not light the flame; 195 does. Zero health is not acted on here: the
        // next Update explodes the car.
        if (Health < FlameBelow) Flame?.SetActive(true);
    }

    protected override void Update()
    {
        if (Health > 0f && healthBar is not null && totalHealth > 0f) healthBar.fillAmount = Health / totalHealth;
        // Burning depends on the flame object being active, not on the health figure, so a car
        // without one does not burn. From 195 it takes 6.5 seconds to reach 0.
        if (Flame is not null && Flame.activeSelf) Health -= BurnPerSecond * Time.deltaTime;
        if (Health <= 0f && !isExploded) Explode();
    }

    public void Explode()
    {
        if (isExploded) return;
        if (explosion is not null)
        {
            var fx = Instantiate(explosion, transform.position, Quaternion.identity, transform);
            fx.SetActive(true);
        }
        // Set before the consequences below, so a hit or a second call that they cause returns at
        // once.
        isExploded = true;
        if (isFriendly)
        {
            GameController.Instance?.player1?.GetComponent<FPSPlayer>()?.ApplyDamage(1000f, false);
            GUIManagerInGame.Instance?.FailMissionWithWait(2f);
            ObjectivesManager.Instance?.ShowNotificiationAlert("Vehicle has been destroyed", 0f);
            // A friendly wreck stays in the scene: it is neither removed nor counted, and no next
            // car is requested.
            return;
        }
        if (carAI?.gunner != null && carAI.gunner.GetComponent<EnemyGunnerAI>() is { } gunner) gunner.Die();
        StartCoroutine(Remove());
        var manager = CarSpawnerManager.Instance;
        if (manager is not null)
        {
            manager.destroyedCars++;
            // The total is the sum of the spawners' starting counts: with 3 and 2 cars, the fifth
            // loss completes objective 0 and lets the level finish.
            if (manager.destroyedCars >= manager.totalCars)
            {
                ObjectivesManager.Instance?.ObjectiveCompleted(0);
                GameState.GetInstance().shouldFinishLevel = true;
            }
            ObjectivesManager.Instance?.ShowNotificiationAlert(
                GameState.GetInstance().GetLocalizedString("Vehicles Destroyed", "") + ": "
                + Invariant.ToText(manager.destroyedCars) + "/" + Invariant.ToText(manager.totalCars), 0f);
        }
    }

    private IEnumerator Remove()
    {
        // There is no further yield, so the removal and the next spawn run together after the
        // delay. SpawnCar does nothing once its spawner has no cars left.
        yield return new WaitForSeconds(destroyTimer);
        if (Car != null) Destroy(Car);
        if (carAI?.gunnerGun != null) Destroy(carAI.gunnerGun);
        if (carAI?.gunnerTripod != null) Destroy(carAI.gunnerTripod);
        carAI?.carSpawner?.SpawnCar();
    }
}
