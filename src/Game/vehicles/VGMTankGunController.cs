using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A tank gun: turns its turret on its hinge toward the point 100 ahead of its camera, raises the
/// barrel within its limits, and fires shells, smoke shells and coaxial bullets from the held
/// buttons out of one shared stock. The tank carries two: the main turret and the anti-aircraft gun.
/// </summary>
public sealed class VGMTankGunController : Behaviour
{
    public const string AntiAircraftGroupName = "MainAntiAirCraftGunGroup";
    private static readonly Vector3 AimPointStart = new(200.4979f, -0.4593658f, 234.4641f);

    public Rigidbody? rigid;
    public VGMTankController? tank;
    public GameObject? tankCamera;
    public bool canControl = true;
    public GameObject? barrel;
    public Transform? barrelOut, barrelOutSmoke, barrelOutCoaxialGun;
    public HingeJoint? joint;
    public float inputSteer;
    public int rotationTorque = 1000;
    public float maximumAngularVelocity = 1.5f;
    public float minimumElevationLimit = 10f, maximumElevationLimit = 25f;
    public Transform? target;
    public GameObject? bullet, bulletSmoke, bulletCoaxialGun;
    public int bulletVelocity = 250, smokeVelocity = 25, coaxialGunVelocity = 250;
    public int recoilForce = 10000, recoilForceSmoke = 10, recoilForcecoaxialGun = 10;
    /// <summary>Shots left, shared by shells, smoke shells and coaxial bullets.</summary>
    public int ammo = 15;
    public float reloadTime = 3f, loadingTime = 0.5f;
    public float reloadTimeCoaxialGun = 0.2f, loadingTimeCoaxialGun = 0.3f;
    public AudioSource? fireSoundSource;
    public AudioClip? fireSoundClip;
    public GameObject? groundSmoke, fireSmoke;
    public GameObject? muzzleFlash;
    public bool shootcoaxialGun, shootMissile, shootSmoke;
    public bool isAntiAirCraftGun;

    /// <summary>
    /// The recoil kick is given as an impulse: as a change of velocity its 10000 would throw the
    /// jointed turret, and the hull with it, off at kilometres a second.
    /// </summary>
    public const ForceMode RecoilMode = ForceMode.Impulse;

    private bool Live => canControl && (tank == null || tank.canControl);

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        tank = transform.root.GetComponent<VGMTankController>();
        tankCamera = OwnCamera();
        var aim = new GameObject(name.Contains(AntiAircraftGroupName) ? "TargetAntiAirCraft" : "Target");
        aim.transform.position = AimPointStart;
        target = aim.transform;
        if (rigid is not null)
        {
            rigid.maxAngularVelocity = maximumAngularVelocity;
            rigid.interpolation = RigidbodyInterpolation.Interpolate;
        }
        joint = GetComponent<HingeJoint>();
    }

    /// <summary>
    /// The camera this gun aims by: its own mode's camera (the turret camera, or the anti-aircraft
    /// camera, which is the only one live in that mode), else the first turret camera of the scene.
    /// </summary>
    private GameObject? OwnCamera()
    {
        var manager = TankManager.tankManagerInstance;
        var own = manager == null ? null : isAntiAirCraftGun ? manager.TankAtniAirCamera : manager.TankMissileCamera;
        if (own != null && own.GetComponentInChildren<VGMCamera>(true) is { } cam) return cam.gameObject;
        return FindObjectOfType<VGMCamera>()?.gameObject;
    }

    // ---- on-screen buttons ----

    public void ShootMissilePressed()
    {
        shootMissile = true;
        if (isAntiAirCraftGun) muzzleFlash?.SetActive(true);
    }

    public void ShootMissileReleased()
    {
        shootMissile = false;
        if (isAntiAirCraftGun) muzzleFlash?.SetActive(false);
    }

    public void ShootSmokePressed() => shootSmoke = true;
    public void ShootSmokeReleased() => shootSmoke = false;

    public void CoaxialGunPressed()
    {
        shootcoaxialGun = true;
        muzzleFlash?.SetActive(true);
    }

    public void CoaxialGunReleased()
    {
        shootcoaxialGun = false;
        muzzleFlash?.SetActive(false);
    }

    // ---- firing ----

    protected override void Update()
    {
        if (!Live) return;
        float dt = Time.deltaTime;

        loadingTime += dt;
        PlaceAimPoint();
        if (shootMissile && loadingTime > reloadTime && ammo > 0)
        {
            Recoil(recoilForce);
            if (barrelOut is not null && bullet is not null)
                Launch(bullet, barrelOut, isAntiAirCraftGun ? -barrelOut.up : -barrelOut.right, bulletVelocity);
            if (groundSmoke is not null && tank != null) Effect(groundSmoke, tank.transform.position, tank.transform.rotation);
            if (fireSmoke is not null && barrelOut is not null)
            {
                // The muzzle smoke faces back along the barrel. The rotation is the muzzle's with 180
                // taken from its y component, normalised so it stays a rotation.
                var q = barrelOut.rotation;
                var turned = new Quaternion(q.x, q.y - 180f, q.z, q.w);
                Effect(fireSmoke, barrelOut.position, Quaternion.Normalize(turned));
            }
            FireSound();
            loadingTime = 0f;
            ammo--;
        }

        // The smoke launcher shares the shell's clock, which so advances twice a frame.
        loadingTime += dt;
        PlaceAimPoint();
        if (shootSmoke && loadingTime > reloadTime && ammo > 0)
        {
            Log.Info("ShootingSmoke");
            Recoil(recoilForceSmoke);
            if (barrelOutSmoke is not null && bulletSmoke is not null) Launch(bulletSmoke, barrelOutSmoke, -barrelOutSmoke.up, smokeVelocity);
            FireSound();
            loadingTime = 0f;
            ammo--;
        }

        loadingTimeCoaxialGun += dt;
        PlaceAimPoint();
        if (shootcoaxialGun && loadingTimeCoaxialGun > reloadTimeCoaxialGun && ammo > 0)
        {
            Log.Info("ShootingCoaxialGun");
            Recoil(recoilForcecoaxialGun);
            if (barrelOutCoaxialGun is not null && bulletCoaxialGun is not null)
                Launch(bulletCoaxialGun, barrelOutCoaxialGun, -barrelOutCoaxialGun.up, coaxialGunVelocity);
            FireSound();
            loadingTimeCoaxialGun = 0f;
            ammo--;
        }
    }

    private void PlaceAimPoint()
    {
        if (target is null || tankCamera == null) return;
        var cam = tankCamera.transform;
        target.position = cam.position + cam.forward * 100f;
    }

    private void Recoil(float force) => rigid?.AddForce(-transform.forward * force, RecoilMode);

    private void Launch(GameObject template, Transform muzzle, Vector3 direction, float speed)
    {
        var round = Instantiate(template, muzzle.position, muzzle.rotation);
        round.SetActive(true);
        // A round leaves the muzzle clear of its own tank: it never bursts on the hull that fired it.
        var own = transform.root.GetComponentsInChildren<Collider>();
        foreach (var c in round.GetComponentsInChildren<Collider>())
            foreach (var o in own) Physics.IgnoreCollision(c, o);
        round.GetComponent<Rigidbody>()?.AddForce(direction * speed, ForceMode.VelocityChange);
    }

    private static void Effect(GameObject template, Vector3 at, Quaternion rotation)
    {
        var fx = Instantiate(template, at, rotation);
        fx.SetActive(true);
        Destroy(fx, VGMTankBullet.EffectSeconds);
    }

    private void FireSound()
        => fireSoundSource = PositionalSound.NewSource(gameObject, "FireSound", 30f, 1f, fireSoundClip, loop: false, play: true, removeWhenDone: true);

    // ---- turret aiming ----

    protected override void FixedUpdate()
    {
        if (!Live || target is null) return;
        var p = transform.InverseTransformPoint(target.position);
        float length = p.magnitude;
        inputSteer = length > 1E-4f ? p.x / length : 0f;
        rigid?.AddRelativeTorque(new Vector3(0f, rotationTorque * inputSteer, 0f), ForceMode.Force);
        if (barrel is null) return;
        var look = target.position - transform.position;
        if (look.sqrMagnitude < 1E-8f) return;
        barrel.transform.localRotation = Quaternion.Euler(BarrelPitch(Quaternion.LookRotation(look).eulerAngles.x, minimumElevationLimit, maximumElevationLimit), 0f, 0f);
    }

    /// <summary>The barrel's pitch (positive down) for a look pitch in 0..360: at most the lower limit down and the upper limit up.</summary>
    public static float BarrelPitch(float e, float downLimit, float upLimit)
    {
        if (e > 0f && e < 180f) return MathF.Min(e, downLimit);
        if (e > 180f && e < 360f) return MathF.Max(e - 360f, -upLimit);
        return 0f;
    }
}
