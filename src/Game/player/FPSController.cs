using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The look: turns its object by the drag (touch) or the mouse, at the saved sensitivity.</summary>
public sealed class FPSController : Behaviour
{
    public GameObject? playerObj;
    public InputControl? InputComponent;
    public Vector2 mouseDirection;
    public bool mouseUsed = true;
    public bool Noise;
    public float sensitivityXMult = 1f, sensitivityYMult = 1f, sensitivityX = 15f, sensitivityY = 15f;
    public float minimumX = -360f, maximumX = 360f, minimumY = -60f, maximumY = 60f;
    public float delayMouse = 3f, noiseX = 0.1f, noiseY = 0.1f;
    public float rotationX, rotationY, rotationXtemp, rotationYtemp;
    public float noisedeltaX, noisedeltaY, stunY;
    public float breathHolderValtarget = 1f, breathHolderVal = 1f;
    public Quaternion originalRotation = Quaternion.identity;
    public Vector3 localCameraRotationOffset;
    /// <summary>
    /// A view camera bobbed by the motor's speed each physics step, with its rest place and turn.
    /// Set on the scene object: the player's rig leaves it empty, since the only camera under its
    /// look is the gun's, whose place is fixed to the gun.
    /// </summary>
    public Camera? FPSCamera;
    public GameObject? GunView;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.identity;
    // Kept for the gun view; the game does not use them.
    public Vector3 direction, rotationDif, positionDif;
    public Quaternion lastRotation = Quaternion.identity;
    public float senstFiring, senstNotFiring;
    /// <summary>The older character motor's state: a speed boost easing back to 1, its speed and a jump request.</summary>
    public float motorBoost = 1f, motorSpeed;
    public Vector3 motorMove;
    public bool motorJump;
    /// <summary>The frame the look last set its object's rotation.</summary>
    public int lastRotatedFrame = -1;
    /// <summary>View climb of the gun's recoil, in degrees; it settles back by <see cref="recoilRecovery"/> a second.</summary>
    public float recoilX, recoilY, recoilRecovery = 8f;
    /// <summary>The share of the look's sensitivity in use: the sights lower it while zoomed in.</summary>
    public float sensitivityAmt = 1f;

    /// <summary>The look setting when none is saved.</summary>
    public const float DefaultSensitivity = 1f;

    public static float SavedSensitivity => Prefs.GetFloat("Sensitivity", DefaultSensitivity);

    protected override void Start()
    {
        playerObj ??= GameObject.FindWithTag("Player");
        InputComponent ??= playerObj?.GetComponent<InputControl>();
        originalRotation = transform.localRotation;
        if (FPSCamera is not null)
        {
            localCameraPositionTemp = FPSCamera.transform.localPosition;
            localCameraRotationTemp = FPSCamera.transform.localRotation;
        }
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
    }

    /// <summary>
    /// Bobs the view camera by the motor's speed: faster steps swing wider and quicker; a still motor
    /// holds it 0.3 above its rest place.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (FPSCamera is null) return;
        float half = motorSpeed / 2f;
        (float amplitude, float frequency) = half > 6f ? (2f, 1.8f) : half > 1f ? (1f, 1f) : (1f, 0f);
        float t = Time.fixedTime, k = MathF.Min(1f, Time.deltaTime * 3f);
        var cam = FPSCamera.transform;
        var target = localCameraPositionTemp + new Vector3(amplitude * MathF.Sin(frequency * t * 5f) * 0.2f, amplitude * MathF.Cos(frequency * t * 10f) * 0.3f, 0f);
        cam.localPosition = Vector3.Lerp(cam.localPosition, target, k);
        cam.localRotation = Quaternion.Slerp(cam.localRotation, localCameraRotationTemp * Quaternion.Euler(localCameraRotationOffset), k);
    }

    protected override void Update()
    {
        if (!InputControl.InGame || GameController.Instance is { missionBegun: false }) return;
        motorBoost += (1f - motorBoost) * Time.deltaTime;
        stunY -= stunY / 20f;

        float zoomFactor = 1f;
        var gs = GameState.GetInstance();
        if ((gs.CurrentWeaponIsSniper() || gs.CurrentWeaponIsMachineGun()) && playerObj?.GetComponent<FPSPlayer>() is { zoomed: true }
            && Camera.main is { } cam)
            zoomFactor = cam.fieldOfView / 60f;
        // The settings' keeper holds the value the sliders set; without one the saved value stands.
        float setting = (SensitivityManager.Instance is { } keeper ? keeper.sensitivity : SavedSensitivity) * sensitivityAmt;
        float sens = InputComponent is { fireHold: true } ? setting / 2.8f : setting * zoomFactor;
        sensitivityXMult = sensitivityYMult = sens;

        if (Noise)
        {
            float t = Time.time;
            noisedeltaX += (noiseX * MathF.Cos(t) * GameRandom.Range(-10, 10) / 5f - noisedeltaX) / 100f;
            noisedeltaY += (noiseY * MathF.Sin(t) * GameRandom.Range(-10, 10) / 5f - noisedeltaY) / 100f;
        }

        if (!mouseUsed)
        {
            rotationX = rotationXtemp + mouseDirection.x * sensitivityX * sensitivityXMult * Time.deltaTime + noisedeltaX * breathHolderVal;
            rotationY = rotationYtemp - mouseDirection.y * sensitivityY * sensitivityYMult * Time.deltaTime + noisedeltaY * breathHolderVal;
        }
        else
        {
            rotationXtemp += mouseDirection.x * sensitivityX * sensitivityXMult + noisedeltaX * breathHolderVal;
            rotationYtemp += mouseDirection.y * sensitivityY * sensitivityYMult + noisedeltaY * breathHolderVal;
            rotationX += (rotationXtemp - rotationX) / delayMouse;
            rotationY += (rotationYtemp - rotationY) / delayMouse;
        }

        if (rotationX >= 360f || rotationX <= -360f) { rotationX = 0f; rotationXtemp = 0f; }
        rotationX = Mathf.Clamp(Wrap(rotationX), minimumX, maximumX);
        rotationY = Mathf.Clamp(Wrap(rotationY), minimumY, maximumY);
        rotationYtemp = Mathf.Clamp(rotationYtemp, minimumY, maximumY);

        // Pitch up is a turn about the left axis, i.e. a negative turn about right.
        float settle = MathF.Min(1f, recoilRecovery * Time.deltaTime);
        recoilX -= recoilX * settle;
        recoilY -= recoilY * settle;
        float pitch = Mathf.Clamp(rotationY + stunY + recoilY, minimumY, maximumY);
        transform.localRotation = originalRotation * Quaternion.AngleAxis(rotationX + recoilX, Vector3.up) * Quaternion.AngleAxis(-pitch, Vector3.right);
        lastRotatedFrame = Time.frameCount;
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
        rotationXtemp = mouseUsed ? rotationXtemp : rotationX;
        rotationYtemp = mouseUsed ? rotationYtemp : rotationY;
    }

    private static float Wrap(float a) => a < -360f ? a + 360f : a > 360f ? a - 360f : a;

    /// <summary>One shot's climb: up and to the side, settling back on its own.</summary>
    public void AddRecoil(float up, float side) { recoilY += up; recoilX += side; }

    /// <summary>The look values (turn and pitch, degrees) that point this view along a world direction.</summary>
    public (float yaw, float pitch) AnglesFor(Vector3 worldDirection)
    {
        var parent = transform.parent;
        var frame = (parent is null ? Quaternion.identity : parent.rotation) * originalRotation;
        var local = (Quaternion.Inverse(frame) * worldDirection).normalized;
        return (MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg, MathF.Asin(Mathf.Clamp(local.y, -1f, 1f)) * Mathf.Rad2Deg);
    }

    public void Holdbreath(float value) => breathHolderValtarget = value;
    public void Stun(float value) => stunY = value;
    public void Aim(bool flag) => mouseUsed = flag;
    public void CameraForceRotation(Vector3 angles) => localCameraRotationOffset = angles;
    public void Boost(float factor) => motorBoost = factor;
    public void Jump() => motorJump = true;
    public void Move(Vector3 move) { motorMove = move; motorSpeed = move.magnitude; }
    public void HideGun(bool hide) => GunView?.SetActive(!hide);
}
