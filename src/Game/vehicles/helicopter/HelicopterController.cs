/*
 * Update turns the joystick or device tilt into a push, hMove, whose two parts stay between -1 and
 * 1, and FixedUpdate turns that push into forces, torque and rotation on the body. OnKeyPressed
 * wears the push down again, so it lasts only while input renews it. The on-screen buttons mostly
 * set flags and timers that the physics step acts on, including the calls to FireBullets and
 * FireMissile. SwitchCameras keeps activeCamera in step with the view, because CrossHairTargeting
 * casts its ray from it. The damage receiver and the fuel gauge end the flight through
 * EnableIsDead.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Flies the player's attack helicopter: lift toward a target height, turning torque, forward push
/// and an attitude set on the body every physics step, from the joystick or the device's tilt. It
/// also switches the three cameras and runs the gun and rocket timers.
/// </summary>
public sealed partial class HelicopterController : Behaviour
{
    public enum HelliCameras { GunShipCamera = 0, CockpitCamera = 1, ThirdPersonCamera = 2 }
    public enum HelliDirection { forward = 0, Still = 1, Backward = 2 }

    public Slider? AngleControllerSlider;
    public Text? AngleSliderValueText;
    public Text? ThirdPersonRocketText;
    public int NoOfRocketsLeft = 40;
    public bool IsPilot;
    public AudioSource? HelicopterSound, BulletFiringSound, MissileFiringSound;
    public TouchKeyPanel? ControlPanel;
    public Rigidbody? HelicopterModel;
    public RotorSpinner? MainRotorController, SubRotorController;
    public Slider? EnginPowerController;
    public GameObject? MissileTemplate, BulletTemplate, LargeBulletTemplate;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float TurnTiltForce = 30f;
    /// <summary>
    /// The height at which lift fades to nothing. It divides the body's height in FixedUpdate, so
    /// it has to stay above zero.
    /// </summary>
    public float EffectiveHeight = 100f;
    public bool IsControllingEnginePower;
    public float turnTiltForcePercent = 1.5f, turnForcePercent = 1.3f;
    public GameObject? CockpitGunNozel, CockpitGunNozel2, CockpitGunTarget;
    public GameObject? GunShipNozel, GunShipNozel2, GunShipTarget;
    public GameObject? hudIndicators;
    public GameObject? gunningEffect;
    public bool UseAccelerometer;
    public float maxZTiltAngle = 30f, minZTiltAngle = -30f;
    public bool IsDeaad;
    public bool IsMissileFollowing;
    public int NoOfmissileFFollowing;
    public HelliCameras CurrentHelliCameraIndex = HelliCameras.ThirdPersonCamera;
    public HelliDirection CurrentHeliDirection = HelliDirection.Still;
    private float _engineForce = 30f;
    /// <summary>
    /// Both run down only while their button is held and start at 0, so the first press fires in
    /// the next physics step. Whatever wait is left at release carries over to the next press.
    /// </summary>
    public float timerMissile, timer;
    public Vector2 hMove = Vector2.zero;
    public float hTurn;
    public bool right;
    public GameObject? GunShipCrosshair;
    public bool IsGuidedMissileSystemOn;
    public Camera? activeCamera;
    public CrossHairTargeting? crossHairTargeting;
    public Camera? GunShipCamera, CockpitCamera, ThirdPersonCamera;
    public bool IsShooting, IsShootingMissile;
    public bool controll;
    public Vector2 hTilt = Vector2.zero;
    public float hTiltX;
    /// <summary>
    /// Steering input does not reach hMove while this is true. It starts true, so the helicopter
    /// must first lift off and end a contact.
    /// </summary>
    public bool IsOnGround = true;
    public float HellicopterSpeedMultiplyerForJoyStick = 50f;
    public float XAxis, YAxis;
    public float Timertoshoot = 0.2f, TimertoshootMissile = 0.8f;
    public float HeliSpeed;
    public float MinEffectiveHeight = 10f, MaxEffectiveHeight = 50f;
    public Camera? MissionEndCamera;
    public bool PlayMissionEndSequence;
    /// <summary>
    /// True while the device is tilted sideways past its dead zone; when false, FixedUpdate eases
    /// the roll back to level.
    /// </summary>
    public bool ztiltBool;
    public bool clampinNegative;
    public bool AutoAdjustAim;
    /// <summary>
    /// One-time requests from SwitchCameras; FixedUpdate clears each as it applies it, and only
    /// looks at them while AutoAdjustAim is on.
    /// </summary>
    public bool AddRotationDelta, SubRotationDelta;
    public float DeltaRotaion = 15f;

    private static bool SoundOn => Prefs.GetInt("soundfx", 1) == 1;
    private Rigidbody? Body => HelicopterModel != null ? HelicopterModel : null;
    /// <summary>
    /// Lift and push are multiplied by the mass, so the tuning values act as accelerations and a
    /// heavier body flies the same.
    /// </summary>
    private float Mass => Body?.mass ?? 1f;

    // ---- start ----

    protected override void Start()
    {
        if (ThirdPersonRocketText is not null) ThirdPersonRocketText.text = Whole(NoOfRocketsLeft);
        GameState.GetInstance().shouldFinishLevel = false;
        IsGuidedMissileSystemOn = Prefs.GetInt("guided", 1) == 1;
        // The slider may start anywhere in its range; the target height keeps the same bounds the
        // slider's change handler and the engine buttons keep (a height of 0 would give no lift at all).
        if (EnginPowerController is not null) EffectiveHeight = BoundHeight(EnginPowerController.value);
        if (ControlPanel is not null) ControlPanel.OnKeyPressed += OnKeyPressed;
        hudIndicators?.SetActive(false);
        crossHairTargeting = GetComponent<CrossHairTargeting>();
        // These settings replace the values given to the fields beforehand.
        if (SensitivityManager.Instance is { } s)
        {
            HellicopterSpeedMultiplyerForJoyStick = s.gyrosensitivity;
            ForwardForce = s.enginePowersensitivity;
        }
        UseAccelerometer = false;
        // This must agree with CurrentHelliCameraIndex, which starts at the third-person view.
        activeCamera = ThirdPersonCamera;
    }

    protected override void OnDestroy()
    {
        // Without this the panel would keep calling a destroyed controller.
        if (ControlPanel != null) ControlPanel.OnKeyPressed -= OnKeyPressed;
    }

    private float BoundHeight(float v) => Mathf.Clamp(v, MinEffectiveHeight, MaxEffectiveHeight);
    private static string Whole(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- steering input, each frame ----

    protected override void Update()
    {
        if (HelicopterSound is not null) HelicopterSound.mute = !SoundOn;
        if (!IsPilot) return;
        if (UseAccelerometer)
        {
            var a = Input.acceleration;
            XAxis = a.x;
            YAxis = a.y;
            controll = true;
            // A device held between -0.55 and -0.35 counts as level, and readings outside start
            // from zero at the band's edge: -0.75 becomes -0.2 and -0.25 becomes 0.1.
            YAxis = YAxis < -0.55f ? YAxis + 0.55f : YAxis > -0.35f ? YAxis + 0.35f : 0f;
        }
        else
        {
            XAxis = TouchKit.GetAxis("Horizontal");
            YAxis = TouchKit.GetAxis("Vertical");
            // Inside the dead zone hMove is left alone, and OnKeyPressed brings it down. Clearing
            // controll makes FixedUpdate ease the turn to zero.
            if (!(YAxis < -0.15f || XAxis < -0.15f || YAxis > 0.15f || XAxis > 0.15f))
            {
                controll = false;
                return;
            }
            controll = true;
        }
        float step = Time.fixedDeltaTime;
        // One step of hMove.y back toward zero, used only in tilt mode. It is worked out before
        // the buttons overwrite hMove.y below.
        float d = hMove.y > 0f ? -step : hMove.y < 0f ? step : 0f;
        if (IsOnGround) return;
        float m = HellicopterSpeedMultiplyerForJoyStick;
        float ax, ay;
        if (UseAccelerometer)
        {
            ax = step * m * XAxis;
            // In tilt mode the push comes from the forward and backward buttons, not from the
            // device. In a frame of 0.02 s the value is 1, a full push.
            hMove.y = CurrentHeliDirection switch
            {
                HelliDirection.forward => 50f * Time.deltaTime,
                HelliDirection.Backward => -50f * Time.deltaTime,
                _ => 0f,
            };
            // The sideways push ax above already used the raw reading, so this dead zone affects
            // only the yaw FixedUpdate takes from XAxis. A reading of 0.5 leaves 0.3.
            if (XAxis > -0.2f && XAxis < 0.2f) { XAxis = 0f; ztiltBool = false; }
            else if (XAxis < 0f) { XAxis += 0.2f; ztiltBool = true; }
            else { XAxis -= 0.2f; ztiltBool = true; }
            ay = d;
        }
        else
        {
            if (XAxis > -0.2f && XAxis < 0.2f) XAxis = 0f;
            // The faster the push, the weaker the turn: with the default 1.3 the factor is 1.3 at
            // a hover and 0.3 at full push.
            Body?.AddTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.y)) * Mass * XAxis, 0f), ForceMode.Force);
            if (YAxis > -0.2f && YAxis < 0.2f) YAxis = 0f;
            ay = YAxis * step * m;
            // The multiplier counts twice for turning. With 50 and a step of 0.02, a stick at 0.5
            // adds 0.5 to the forward push each frame, but 25 to the turn, which the clamp below
            // cuts to 1.
            ax = XAxis * step * m * m;
        }
        hMove.x = Mathf.Clamp(hMove.x + ax, -1f, 1f);
        hMove.y = Mathf.Clamp(hMove.y + ay, -1f, 1f);
    }

    /// <summary>The key panel's event, every physics step: the stick's push decays back toward a hover.</summary>
    public void OnKeyPressed(List<KeyCode> keys)
    {
        // With a step of 0.02 a full push is gone after 50 calls. A value smaller than one step
        // crosses zero, so hMove settles within a step of zero, not exactly on it.
        float step = Time.fixedDeltaTime;
        hMove.x = Mathf.Clamp(hMove.x + (hMove.x > 0f ? -step : hMove.x < 0f ? step : 0f), -1f, 1f);
        hMove.y = Mathf.Clamp(hMove.y + (hMove.y > 0f ? -step : hMove.y < 0f ? step : 0f), -1f, 1f);
    }

    // ---- physics ----

    protected override void FixedUpdate()
    {
        var body = Body;
        float dt = Time.deltaTime;
        float step = Time.fixedDeltaTime;
        if (body is not null)
        {
            float h = body.transform.position.y;
            // Lift falls evenly from 30 per unit of mass at height 0 to none at EffectiveHeight:
            // with 50, a body at 25 gets 15. Against a gravity of 9.81 it balances at about two
            // thirds of EffectiveHeight.
            float f = Mathf.Lerp(0f, 30f, 1f - Mathf.Clamp(h / EffectiveHeight, 0f, 1f)) * Mass;
            // Once the helicopter is lost the same force pushes it down.
            body.AddForce((IsDeaad ? Vector3.down : Vector3.up) * f);

            // Forward push softens the turn while hovering or flying backward does not. At full
            // stick with TurnForce 3 and turnTiltForcePercent 1.5 the target is 3 at a hover and
            // 1.5 at full forward push.
            float turnTarget = controll
                ? TurnForce * Mathf.Lerp(hMove.x, hMove.x * (turnTiltForcePercent - MathF.Abs(hMove.y)), MathF.Max(0f, hMove.y))
                : 0f;
            hTurn = Mathf.Lerp(hTurn, turnTarget, step * TurnForce);
            if (!UseAccelerometer) body.AddTorque(new Vector3(0f, hTurn * Mass, 0f));
            // Only the sign matters for backward flight. Forward push is a force; backward push
            // changes the velocity directly at half strength, so ForwardForce 10 gives 10 units a
            // second squared forward and 5 backward.
            HeliSpeed = MathF.Max(-1f, hMove.y * ForwardForce * Mass);
            if (HeliSpeed < 0f) body.velocity += transform.forward * (dt * hMove.y * ForwardForce * 0.5f);
            else body.AddForce(transform.forward * HeliSpeed);

            hTilt.x = Mathf.Lerp(hTilt.x, hMove.x * TurnTiltForce * 5f, dt);
            if (UseAccelerometer && !ztiltBool) hTilt.x = Mathf.Lerp(hTilt.x, 0f, dt);
            // These angles run from 0 to 360, so a pitch of -15 reads as 345; ClampAngle relies on
            // that.
            var e = body.transform.localEulerAngles;
            float m = HellicopterSpeedMultiplyerForJoyStick;
            hTilt.y = ClampAngle(Mathf.Lerp(e.x, e.x + YAxis * m, dt), maxZTiltAngle);
            hTiltX = Mathf.Lerp(e.y, e.y + XAxis * m, dt);
            if (AutoAdjustAim)
            {
                float offset = 0f;
                // Entering the cockpit view adds the offset and returning to the third-person view
                // takes it off, so a full round of the cameras cancels out. Clearing the flag
                // keeps it from being added again each step.
                if (AddRotationDelta) { offset = DeltaRotaion; AddRotationDelta = false; }
                else if (SubRotationDelta) { offset = -DeltaRotaion; SubRotationDelta = false; }
                if (offset != 0f)
                {
                    if (UseAccelerometer) hTilt.y += offset;
                    else if (AngleControllerSlider is not null) AngleControllerSlider.value += offset;
                }
            }
            // In tilt mode the code sets pitch and yaw itself. With the joystick, pitch comes from
            // the angle slider and the yaw read from the body is kept, since the torque above
            // turns it.
            body.transform.localRotation = UseAccelerometer
                ? Quaternion.Euler(hTilt.y, hTiltX, -hTilt.x)
                : Quaternion.Euler(AngleControllerSlider?.value ?? 0f, e.y, -hTilt.x);
        }

        if (IsShootingMissile)
        {
            timerMissile -= dt;
            if (timerMissile < 0f) { FireMissile(); timerMissile = TimertoshootMissile; }
        }
        if (IsShooting)
        {
            if (BulletFiringSound is not null && !BulletFiringSound.isPlaying && SoundOn) BulletFiringSound.Play();
            timer -= dt;
            // Half of Timertoshoot is used, so 0.2 gives about ten bullets a second.
            if (timer < 0f) { FireBullets(); timer = Timertoshoot * 0.5f; }
        }
        else
        {
            if (gunningEffect is not null && gunningEffect.activeSelf) gunningEffect.SetActive(false);
            if (BulletFiringSound is not null && BulletFiringSound.isPlaying) BulletFiringSound.Stop();
        }
    }

    /// <summary>A pitch bound with memory: a pitch leaving the band is held on the side it left from.</summary>
    public float ClampAngle(float angle, float limit)
    {
        // With a limit of 30 the allowed bands are 0 to 30 and 330 to 360. A pitch of 345 sets the
        // flag, and a following 320, in neither band, is held at 330; after a pitch of 10, a
        // following 40 is held at 30.
        float lo = 360f - limit;
        if (lo < angle && angle < 360f) clampinNegative = true;
        else if (0f < angle && angle < limit) clampinNegative = false;
        return clampinNegative ? MathF.Max(MathF.Max(angle, lo), 330f) : MathF.Min(MathF.Min(angle, limit), 30f);
    }

    // ---- on-screen controls ----

    public void ForwardPointerDown() => CurrentHeliDirection = HelliDirection.forward;
    public void ForwardPointerUp() => CurrentHeliDirection = HelliDirection.Still;
    public void BackWardPointerDown() => CurrentHeliDirection = HelliDirection.Backward;
    public void BackWardPointerUp() => CurrentHeliDirection = HelliDirection.Still;

    public void EngineUpPointerDown() { IsControllingEnginePower = true; StartCoroutine(ControllEnginePower(25f)); }
    public void EngineDownPointerDown() { IsControllingEnginePower = true; StartCoroutine(ControllEnginePower(-25f)); }
    /// <summary>
    /// Both engine buttons share this flag, and clearing it is what ends the running coroutine.
    /// </summary>
    public void EngingUpPointerUp() => IsControllingEnginePower = false;

    public void EngingDownUpPointerUp()
    {
        IsControllingEnginePower = false;
        if (EnginPowerController is not null) EnginPowerController.value = 0f;
    }

    /// <summary>
    /// A slider at 0 gives MinEffectiveHeight, not 0.
    /// </summary>
    public void OnEnginePowerChanged(Slider slider) => EffectiveHeight = BoundHeight(slider.value);

    public void OnAngleontrollerValueChanged(Slider slider)
    {
        if (AngleSliderValueText is not null) AngleSliderValueText.text = Whole(slider.value);
    }

    public void ShootPressed() => IsShooting = true;

    public void ShootPointerUp()
    {
        IsShooting = false;
        gunningEffect?.SetActive(false);
    }

    public void ShootMissilePressed() => IsShootingMissile = true;
    public void ShootMissilePointerUp() => IsShootingMissile = false;

    /// <summary>
    /// Each pass adds change times the length of one frame, and passes are at least 0.1 s apart:
    /// with 25 and frames of 0.02 s the target height rises 0.5 a pass, about 5 a second. The loop
    /// checks the flag only between waits, so it can outlast the release by one wait.
    /// </summary>
    public IEnumerator ControllEnginePower(float change)
    {
        while (IsControllingEnginePower)
        {
            Log.Info(Invariant.ToText(EnginPowerController?.value ?? 0f));
            EffectiveHeight = Mathf.Clamp(EffectiveHeight + change * Time.deltaTime, MinEffectiveHeight, MaxEffectiveHeight);
            yield return new WaitForSeconds(0.1f);
        }
    }

    // ---- cameras ----

    public void SwitchCameras()
    {
        var cross = crossHairTargeting?.crossHair;
        switch (CurrentHelliCameraIndex)
        {
            case HelliCameras.ThirdPersonCamera:
                Enable(CockpitCamera);
                hudIndicators?.SetActive(true);
                activeCamera = CockpitCamera;
                GunShipCrosshair?.SetActive(false);
                if (cross is not null) cross.enabled = true;
                AddRotationDelta = true;
                CurrentHelliCameraIndex = HelliCameras.CockpitCamera;
                break;
            case HelliCameras.CockpitCamera:
                Enable(GunShipCamera);
                hudIndicators?.SetActive(false);
                activeCamera = GunShipCamera;
                GunShipCrosshair?.SetActive(true);
                if (cross is not null) cross.enabled = false;
                CurrentHelliCameraIndex = HelliCameras.GunShipCamera;
                break;
            default:
                Enable(ThirdPersonCamera);
                hudIndicators?.SetActive(false);
                activeCamera = ThirdPersonCamera;
                GunShipCrosshair?.SetActive(false);
                if (cross is not null) cross.enabled = true;
                SubRotationDelta = true;
                CurrentHelliCameraIndex = HelliCameras.ThirdPersonCamera;
                break;
        }
    }

    /// <summary>
    /// Leaves one camera of the three enabled; given null, it switches them all off.
    /// </summary>
    private void Enable(Camera? on)
    {
        foreach (var c in new[] { GunShipCamera, CockpitCamera, ThirdPersonCamera })
            if (c != null) c.enabled = c == on;
    }

    // ---- called by the HUD, the damage receiver and the fuel gauge ----

    /// <summary>The helicopter's ending: the transport may drop its troops and the ending camera takes over.</summary>
    public void DisableCameraAndControl()
    {
        GameController.Instance?.mi17?.GetComponent<CargoHelliControl>()?.ClearToDeploye();
        // This stops steering input in Update, while FixedUpdate goes on moving the body.
        IsPilot = false;
        foreach (var c in new[] { CockpitCamera, ThirdPersonCamera, GunShipCamera }) if (c != null) c.enabled = false;
        if (MissionEndCamera != null) MissionEndCamera.enabled = true;
        hudIndicators?.SetActive(false);
        GunShipCrosshair?.SetActive(false);
    }

    /// <summary>
    /// The indicators belong to the cockpit view, so asking for them in another view hides them.
    /// </summary>
    public void EnableHudIndicators() => hudIndicators?.SetActive(CurrentHelliCameraIndex == HelliCameras.CockpitCamera);
    public void DisableHudIndicators() => hudIndicators?.SetActive(false);

    /// <summary>
    /// Turns the lift in FixedUpdate downward. The chase rig is found as the parent of the
    /// third-person camera, and from then on it stops following and only watches the fall.
    /// </summary>
    public void EnableIsDead()
    {
        IsDeaad = true;
        if (ThirdPersonCamera != null && ThirdPersonCamera.transform.parent?.GetComponent<FollowTargetCamera>() is { } follow) follow.EnableOnlyLookAt();
    }

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            // A value of 30 spins the main rotor at 2400 degrees a second and the other at 1200,
            // with a sound pitch of 0.75; the pitch stops rising at 48.
            if (MainRotorController is not null) MainRotorController.speed = 80f * value;
            if (SubRotorController is not null) SubRotorController.speed = 40f * value;
            if (HelicopterSound is not null) HelicopterSound.pitch = Mathf.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = 30f;
        }
    }

    // ---- contacts ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.CompareTag("BoundryColliders")) return;
        IsOnGround = true;
        Log.Info("Helicopter struck " + collision.gameObject.name);
        // At a full health of 1000 the first contact leaves 1 and the next one crashes the
        // helicopter; after any damage above 1 the first contact is enough.
        GetComponent<HeliDamage>()?.ApplyDamage(999f);
    }

    protected override void OnCollisionExit(Collision collision) => IsOnGround = false;
}

/// <summary>A helicopter's mark for the navigation of its chasers.</summary>
public sealed class HeliNavObj : Behaviour
{
    public Transform? heli;
    public float range = 20f;
}

/// <summary>Spins a rotor about its own axis at a speed in degrees a second.</summary>
public sealed class RotorSpinner : Behaviour
{
    /// <summary>
    /// Set by the EngineForce setter and CargoHelliControl.Start; a negative value spins the rotor
    /// the other way.
    /// </summary>
    public float speed;
    public Vector3 axis = Vector3.up;

    protected override void Update()
    {
        if (speed != 0f) transform.Rotate(axis, speed * Time.deltaTime, Space.Self);
    }
}
