using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Places the gun in hand before the eye each frame (walk, sprint and zoom poses, idle sway, recoil
/// push, jump offset, switch dip) and drives the fields of view of the main and the weapon camera.
/// </summary>
public sealed class Ironsights : Behaviour
{
    public enum zoomType { hold = 0, toggle = 1, both = 2 }

    public GameObject? playerObj, weaponObj, CameraObj;
    public Camera? WeapCameraObj;
    public Transform? mainCamTransform;
    public PlayerWeapons? PlayerWeaponsComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public WeaponBehavior? WeaponBehaviorComponent;

    public float nextPosX, nextPosY, nextPosZ, newPosX, newPosY, newPosZ;
    public Vector3 dampVel;
    public float zPosRecNext, zPosRec, recZDamp;
    public Vector3 tempGunPos;
    public float defaultFov = 75f, sprintFov = 85f, weaponCamFovDiff = 20f;
    public float nextFov = 75f, newFov = 75f, dampFOV;
    public float FovSmoothSpeed = 0.15f, yDampSpeed = 0.12f, zDampSpeed = 0.15f;
    public int zoomMode = 2;
    public float zoomSensitivity = 0.5f;
    public AudioClip? sightsUpSnd, sightsDownSnd;
    public bool zoomSfxState = true;
    /// <summary>A reload runs (set and cleared by the gun in hand).</summary>
    public bool reloading;
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f;
    public float horizontalGunPosAmt = -0.02f, weaponSprintXPositionAmt;
    public float gunup = 0.015f, gunRunSide = 1f, gunRunUp = 1f;
    public float bobMove, sideMove, switchMove, climbMove, jumpmove, jumpAmt;
    public float idleX, idleY, side, raise;
    public float WalkHorizontalBobAmount = 0.11f, WalkVerticalBobAmount = 0.075f, WalkBobSpeed = 12f;
    public float ZoomHorizontalBobAmount = 0.016f, ZoomVerticalBobAmount = 0.0075f, ZoomBobSpeed = 8f;
    public float SprintHorizontalBobAmount = 0.135f, SprintVerticalBobAmount = 0.16f, SprintBobSpeed = 19f;
    /// <summary>Metres of gun motion per unit of the bob amounts above.</summary>
    public float gunBobScale = 0.1f;
    private float bobPhase, bobX, bobY;
    /// <summary>The gun's side-to-side step bob this frame (metres), for the sway's yaw and roll.</summary>
    public float HorizontalBob => bobX;

    protected override void Start()
    {
        mainCamTransform = GameObject.FindWithTag("MainCamera")?.transform;
        CameraObj ??= mainCamTransform?.gameObject;
        playerObj ??= gameObject;
        PlayerWeaponsComponent ??= weaponObj?.GetComponent<PlayerWeapons>();
        FPSWalker = playerObj.GetComponent<FPSRigidBodyWalker>();
        FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
        InputComponent = playerObj.GetComponent<InputControl>();
    }

    protected override void Update()
    {
        if (GameController.Instance is { missionBegun: false } || Time.timeScale <= 0f || Time.deltaTime <= 0f) return;
        var gun = WeaponBehaviorComponent ?? PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var cam = mainCamTransform?.GetComponent<Camera>();
        if (gun is null || cam is null) return;
        float dt = Time.deltaTime;
        var gs = GameState.GetInstance();
        bool zoomed = FPSPlayerComponent is { zoomed: true };

        newPosX = Mathf.SmoothDamp(newPosX, nextPosX, ref dampVel.x, yDampSpeed, float.PositiveInfinity, dt);
        newPosY = Mathf.SmoothDamp(newPosY, nextPosY, ref dampVel.y, yDampSpeed, float.PositiveInfinity, dt);
        newPosZ = Mathf.SmoothDamp(newPosZ, nextPosZ, ref dampVel.z, zDampSpeed, float.PositiveInfinity, dt);
        zPosRec = Mathf.SmoothDamp(zPosRec, zPosRecNext, ref recZDamp, 0.25f, float.PositiveInfinity, dt);
        newFov = Mathf.SmoothDamp(cam.fieldOfView, nextFov, ref dampFOV, FovSmoothSpeed, float.PositiveInfinity, dt);

        if (WeapCameraObj is not null)
            WeapCameraObj.fieldOfView = gs.CurrentWeaponIsSniper() ? (zoomed ? 1f : cam.fieldOfView - 10f) : cam.fieldOfView - weaponCamFovDiff;
        cam.fieldOfView = newFov;

        zPosRecNext = Time.time < gun.shootStartTime + 0.1f ? (zoomed ? gun.kickBackAmtZoom : gun.kickBackAmtUnzoom) : 0f;

        var walker = FPSWalker;
        bool moving = walker is { moving: true };
        bool sprintPose = moving && walker is { sprintActive: true, cancelSprint: false, crouched: false } && walker.fallingDistance < 0.75f && !zoomed;
        if (!moving)
        {
            nextFov = defaultFov;
            horizontalGunPosAmt = gun.weaponUnzoomXPosition;
            weaponSprintXPositionAmt = MathF.Max(0f, weaponSprintXPositionAmt - 0.25f * dt);
            bobMove = sideMove = 0f;
            float k = zoomed && !gun.IsMelee ? 4800f : walker is { swimming: true } ? 400f : 800f;
            idleX = MathF.Sin(1.25f * Time.time) / k;
            idleY = MathF.Sin(1.5f * Time.time) / k;
        }
        else
        {
            idleX = idleY = 0f;
            if (sprintPose && !reloading)
            {
                nextFov = walker!.inputY != 0f ? sprintFov : defaultFov;
                weaponSprintXPositionAmt = Mathf.MoveTowards(weaponSprintXPositionAmt, gun.weaponSprintXPosition, 16f * dt);
                horizontalGunPosAmt = gun.weaponUnzoomXPosition + weaponSprintXPositionAmt;
                bobMove = gunup + gun.weaponSprintYPosition;
            }
            else
            {
                weaponSprintXPositionAmt = Mathf.MoveTowards(weaponSprintXPositionAmt, 0f, 16f * dt);
                horizontalGunPosAmt = gun.weaponUnzoomXPosition + weaponSprintXPositionAmt;
                nextFov = defaultFov;
                bobMove = reloading || zoomed ? 0f : -0.005f;
                sideMove = 0f;
            }
        }

        // The gun sways with the steps: side to side once a stride, dipping at each footfall.
        float hAmt, vAmt, bobSpeed;
        if (zoomed) (hAmt, vAmt, bobSpeed) = (ZoomHorizontalBobAmount, ZoomVerticalBobAmount, ZoomBobSpeed);
        else if (sprintPose) (hAmt, vAmt, bobSpeed) = (SprintHorizontalBobAmount, SprintVerticalBobAmount, SprintBobSpeed);
        else (hAmt, vAmt, bobSpeed) = (WalkHorizontalBobAmount, WalkVerticalBobAmount, WalkBobSpeed);
        bool stepping = moving && walker is { grounded: true };
        if (stepping)
        {
            // Each dip of the bob is a footfall.
            int before = (int)(bobPhase / MathF.PI);
            bobPhase += dt * bobSpeed * 0.75f;
            if ((int)(bobPhase / MathF.PI) != before) Footfall();
        }
        float targetX = stepping ? MathF.Sin(bobPhase) * hAmt * gunBobScale : 0f;
        float targetY = stepping ? -MathF.Abs(MathF.Cos(bobPhase)) * vAmt * gunBobScale : 0f;
        bobX = Mathf.Lerp(bobX, targetX, 10f * dt);
        bobY = Mathf.Lerp(bobY, targetY, 10f * dt);

        jumpmove = walker is { jumping: true } ? (zoomed ? -0.01f : Time.time < walker.airTime + 0.175f ? 0.015f : -0.025f) : 0f;

        bool settled = PlayerWeaponsComponent is null || Time.time > PlayerWeaponsComponent.switchTime + gun.readyTime;
        var hud = GUIManagerInGame.Instance;
        var look = CameraObj?.GetComponent<FPSController>();
        if (zoomed && FPSPlayerComponent!.hitPoints > 1f && settled && !reloading && !gun.IsMelee
            && PlayerWeaponsComponent is not { currentWeapon: 0 } && Time.time > gun.reloadLastStartTime + gun.reloadLastTime)
        {
            nextFov = gun.zoomFOV;
            bool mg = gs.CurrentWeaponIsMachineGun(), sniper = gs.CurrentWeaponIsSniper();
            if (mg || sniper)
            {
                if (hud?.sniperZoomScope is { activeSelf: false } scope) ShowScope(hud, scope, mg);
                // The scope's slider narrows the view as it grows: its top gives the narrowest view.
                if (mg) nextFov = 10f;
                else if (hud?.sniperZoomSlider is { } slider) nextFov = hud.maxZoom + hud.minZoom - slider.value;
            }
            FovSmoothSpeed = 0.09f; yDampSpeed = 0.09f; zDampSpeed = 0.15f;
            nextPosX = idleX + gun.weaponZoomXPosition + side / 1.5f + bobX;
            nextPosY = idleY + gun.weaponZoomYPosition + raise / 1.5f + bobY + bobMove + switchMove + climbMove + jumpAmt + jumpmove;
            nextPosZ = gun.weaponZoomZPosition;
            if (walker is not null) walker.zoomSpeed = true;
            if (zoomSfxState && !gun.IsMelee && !gun.unarmed)
            {
                SightsSound(sightsUpSnd);
                zoomSfxState = false;
            }
            if (look is not null) look.sensitivityAmt = zoomSensitivity;
        }
        else
        {
            if (hud?.sniperZoomScope is { activeSelf: true } scope) HideScope(hud, scope);
            FovSmoothSpeed = 0.18f;
            yDampSpeed = PlayerWeaponsComponent is { switching: true } ? 0.2f : 0.18f;
            zDampSpeed = 0.1f;
            nextPosX = idleX + horizontalGunPosAmt + side + sideMove + bobX;
            nextPosY = idleY + gun.weaponUnzoomYPosition + raise + bobY + bobMove + switchMove + climbMove + jumpAmt + jumpmove;
            nextPosZ = gun.weaponUnzoomZPosition + (sprintPose ? gun.weaponSprintZPosition : 0f);
            if (walker is not null) walker.zoomSpeed = false;
            if (!zoomSfxState && !gun.IsMelee && !gun.unarmed)
            {
                SightsSound(sightsDownSnd);
                zoomSfxState = true;
            }
            if (look is not null) look.sensitivityAmt = 1f;
        }
        tempGunPos = new Vector3(newPosX, newPosY, newPosZ + zPosRec);
        gun.transform.localPosition = tempGunPos;
    }

    private void Footfall()
    {
        footsteps ??= playerObj?.GetComponent<Footsteps>();
        footsteps?.FootstepSfx();
    }

    private Footsteps? footsteps;

    private void SightsSound(AudioClip? clip)
    {
        var hud = GUIManagerInGame.Instance;
        if (clip is null || Prefs.GetInt("soundfx") != 1 || hud is { IsHelicopterMission: true } || hud is { IsTankMission: true }) return;
        AudioSource.PlayClipAtPoint(clip, (mainCamTransform ?? transform).position);
    }

    /// <summary>The scope goes up: the sniper's reticle and zoom slider, or the machine gun's reticle; the gun and the buttons it covers go.</summary>
    private void ShowScope(GUIManagerInGame hud, GameObject scope, bool machineGun)
    {
        scope.SetActive(true);
        hud.sniperZoomImage?.SetActive(!machineGun);
        hud.sniperZoomImageMG?.SetActive(machineGun);
        hud.sniperZoomSlider?.gameObject.SetActive(!machineGun);
        PlayerWeaponsComponent?.weaponCamera?.SetActive(false);
        foreach (var o in hud.offOnSniperZoom) o?.SetActive(false);
    }

    /// <summary>The scope comes down; the air-strike button stays hidden in the missions that have none.</summary>
    private void HideScope(GUIManagerInGame hud, GameObject scope)
    {
        hud.sniperZoomSlider?.gameObject.SetActive(false);
        scope.SetActive(false);
        PlayerWeaponsComponent?.weaponCamera?.SetActive(true);
        int mission = (int)GameState.GetInstance().currentMission;
        foreach (var o in hud.offOnSniperZoom)
            if (o is not null && !(mission is 3 or 7 or 9 && o == hud.airstrikeButton)) o.SetActive(true);
    }
}
