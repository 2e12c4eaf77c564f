/*
 * Turns the camera's frame-to-frame rotation into gun lag. Update measures the yaw and pitch
 * turned since the last frame, eases a side and raise offset from them and hands both to
 * Ironsights, which adds them to the gun's position. The roll and the step bob stay here: they are
 * multiplied onto the gun's own gunAngles and written to its local rotation, rebuilt from scratch
 * each frame so nothing accumulates. The bob takes its left-right sign from the wave in
 * Ironsights' horizontalBob.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The gun lags behind the turning view: turning offsets it sideways and up through the sights,
/// rolls it a little, and the steps yaw and roll it with the bob.
/// </summary>
public sealed class GunSway : Behaviour
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public float horizontalBob;
    public FPSPlayer? FPSPlayerComponent;
    public GameObject? cameraObj, playerObj, weaponObj;
    public Transform? myTransform;
    public float dampSpeed = 0.001f;
    public float dampVelocity, dampVelocity2, rollVelocity;
    public float targetSide, targetRaise, targetRoll;
    public float zAxis1, zAxis2;
    public float localSide, localRaise;
    public float swingAmt, swingSpeed;
    public float localRoll, rollSpeed = 1f;
    public float gunBobRoll, gunBobYaw;
    public float swayAmount = 1f, rollSwayAmount = 1f;
    public float walkBobYawAmount = 1f, walkBobRollAmount = 1f, sprintBobYawAmount = 1f, sprintBobRollAmount = 1f;

    /// <summary>Degrees of yaw and roll the step bob reaches at amount 1.</summary>
    public const float BobDegrees = 3f;
    private float lastYaw, lastPitch;
    private bool haveLast;

    protected override void Start()
    {
        myTransform = transform;
        cameraObj ??= GameObject.FindWithTag("MainCamera");
        playerObj ??= cameraObj?.GetComponent<CameraKick>()?.playerObj;
        weaponObj ??= gameObject;
        FPSWalkerComponent ??= playerObj?.GetComponent<FPSRigidBodyWalker>();
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer>();
        IronsightsComponent ??= playerObj?.GetComponent<Ironsights>();
        // Held to 0..1 so that BobDegrees stays the largest angle the step bob can reach.
        walkBobYawAmount = Mathf.Clamp01(walkBobYawAmount);
        walkBobRollAmount = Mathf.Clamp01(walkBobRollAmount);
        sprintBobYawAmount = Mathf.Clamp01(sprintBobYawAmount);
        sprintBobRollAmount = Mathf.Clamp01(sprintBobRollAmount);
    }

    protected override void Update()
    {
        if (GameController.Instance is { missionBegun: false } || GameState.GetInstance().IsAirMission()) return;
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f || cameraObj is null) return;
        // Looked up each frame to follow a weapon switch; the last gun is kept while the inventory
        // gives none.
        WeaponBehaviorComponent = weaponObj?.GetComponent<PlayerWeapons>()?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
        var gun = WeaponBehaviorComponent;
        var walker = FPSWalkerComponent;

        var e = cameraObj.transform.eulerAngles;
        float yaw = e.y, pitch = e.x;
        // The first frame only records the view, so the gun doesn't jump by the camera's starting
        // angle.
        if (!haveLast) { lastYaw = yaw; lastPitch = pitch; haveLast = true; }
        // DeltaAngle takes the short way round: 359 to 1 is a turn of 2, not -358.
        float dYaw = Mathf.DeltaAngle(lastYaw, yaw), dPitch = Mathf.DeltaAngle(lastPitch, pitch);
        lastYaw = yaw; lastPitch = pitch;

        bool zoomed = FPSPlayerComponent is { zoomed: true } && gun is { IsMelee: false };
        bool running = walker is { sprintActive: true, moving: true };
        float gunAmt = gun is null ? 1f : zoomed ? gun.swayAmountZoomed : gun.swayAmountUnzoomed;
        (float amt, float speed) = running ? (0.02f, 0.000025f) : zoomed ? (0.025f, 0.0001f) : (0.035f, 0.00015f);
        swingAmt = swayAmount * amt * gunAmt;
        swingSpeed = swayAmount * speed * gunAmt;

        // The turn rate in degrees per second times swingSpeed, capped at swingAmt. With all
        // factors 1 and no zoom or sprint, 100 degrees per second gives 0.015, and the cap of
        // 0.035 is met near 233.
        targetSide = Mathf.Clamp(-dYaw * swingSpeed / dt, -swingAmt, swingAmt);
        targetRaise = Mathf.Clamp(dPitch * swingSpeed / dt, -swingAmt, swingAmt);
        localSide = Mathf.SmoothDamp(localSide, targetSide, ref dampVelocity, dampSpeed, float.PositiveInfinity, dt);
        localRaise = Mathf.SmoothDamp(localRaise, targetRaise, ref dampVelocity2, dampSpeed, float.PositiveInfinity, dt);
        if (IronsightsComponent is { } sights) { sights.side = localSide; sights.raise = localRaise; }

        // Uses the degrees turned in this frame: 2 degrees to one side aim for 6 degrees of roll
        // against it.
        targetRoll = -3f * dYaw * rollSpeed * rollSwayAmount;
        localRoll = Mathf.SmoothDamp(localRoll, targetRoll, ref rollVelocity, 0.1f, float.PositiveInfinity, dt);

        horizontalBob = IronsightsComponent?.horizontalBob?.waveslice ?? 0f;
        bool moving = walker is { moving: true, grounded: true };
        // Only the wave's sign counts, so the limit flips between -3 and 3 degrees at amount 1; at
        // 60 degrees per second that swing takes 0.1 s.
        float side = MathF.Sign(horizontalBob);
        float yawLimit = moving ? side * BobDegrees * (running ? sprintBobYawAmount : walkBobYawAmount) : 0f;
        float rollLimit = moving ? side * BobDegrees * (running ? sprintBobRollAmount : walkBobRollAmount) : 0f;
        gunBobYaw = Mathf.MoveTowards(gunBobYaw, yawLimit, 60f * dt);
        gunBobRoll = Mathf.MoveTowards(gunBobRoll, rollLimit, 60f * dt);

        // On top of the gun's own eased tilt.
        if (gun is not null) gun.transform.localRotation = Quaternion.Euler(gun.gunAngles) * Quaternion.Euler(0f, gunBobYaw, localRoll + gunBobRoll);
    }
}
