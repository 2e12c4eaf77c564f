/*
 * Update first eases the gun's position and the field of view toward targets left by the frame
 * before, then works out new targets, so a pose chosen now starts to show one frame later. The
 * walker's state picks the base offsets; then either the sights branch or the hip branch builds
 * nextPos and returns early where a pose is complete. Along the way the eased bob amounts go to
 * VerticalBob and HorizontalBob, whose offsets come back into the gun's position. GunSway supplies
 * side and raise.
 */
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

    /// <summary>
    /// The nextPos values are targets and the newPos values the eased position. dampVel carries the
    /// speed of each axis between frames, so it must not be reset or shared with another easing.
    /// </summary>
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
    /// <summary>
    /// True while the gun is down, so the next sound due is sightsUpSnd; false once it has been
    /// raised. This gives one sound per change instead of one per frame.
    /// </summary>
    public bool zoomSfxState = true;
    /// <summary>A reload runs (set and cleared by the gun in hand).</summary>
    public bool reloading;
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f;
    public float horizontalGunPosAmt = -0.02f, weaponSprintXPositionAmt;
    public float gunup = 0.015f, gunRunSide = 1f, gunRunUp = 1f;
    public float bobMove, sideMove, switchMove, climbMove, jumpmove, jumpAmt;
    public float idleX, idleY, side, raise;
    public bool cameraIdleBob = true, cameraSwimBob = true;
    // What the head bob eases toward in each pose: sideways and up-down amounts, the view's pitch,
    // roll and yaw per step, and the wave's speed.
    public float WalkHorizontalBobAmount = 0.11f, WalkVerticalBobAmount = 0.075f, WalkBobPitchAmount = 0.0175f, WalkBobRollAmount = 0.01f, WalkBobYawAmount = 0.01f, WalkBobSpeed = 12f;
    public float CrouchHorizontalBobAmount = 0.11f, CrouchVerticalBobAmount = 0.075f, CrouchBobPitchAmount = 0.025f, CrouchBobRollAmount = 0.055f, CrouchBobYawAmount = 0.055f, CrouchBobSpeed = 8f;
    public float ProneHorizontalBobAmount = 0.25f, ProneVerticalBobAmount = 0.075f, ProneBobPitchAmount = 0.04f, ProneBobRollAmount = 0.03f, ProneBobYawAmount = 0.1f, ProneBobSpeed = 8f;
    public float ZoomHorizontalBobAmount = 0.016f, ZoomVerticalBobAmount = 0.0075f, ZoomBobPitchAmount = 0.001f, ZoomBobRollAmount = 0.008f, ZoomBobYawAmount = 0.008f, ZoomBobSpeed = 8f;
    public float SprintHorizontalBobAmount = 0.135f, SprintVerticalBobAmount = 0.16f, SprintBobPitchAmount = 0.12f, SprintBobRollAmount = 0.075f, SprintBobYawAmount = 0.075f, SprintBobSpeed = 19f;
    /// <summary>The bob amounts in use (sideways, up-down, roll, yaw, pitch), eased toward the pose's.</summary>
    public float GBamt = 0.075f, HBamt = 0.075f, HRamt = 0.125f, HYamt = 0.125f, HPamt = 0.1f;
    /// <summary>How much the gun damps the bob in this pose; divided by the gun's own bob amounts.</summary>
    public float sprintBob, sprintBobAmtX, sprintBobAmtY, bobDir;
    public float gunAnimTime;
    public float proneSwayX = 1f, proneSwayY = 1f;
    public VerticalBob? verticalBob;
    public HorizontalBob? horizontalBob;

    protected override void Start()
    {
        // The camera transform and the player's walker, player and input components are looked up
        // afresh and replace values set beforehand; the fields filled with ??= keep theirs.
        mainCamTransform = GameObject.FindWithTag("MainCamera")?.transform;
        CameraObj ??= mainCamTransform?.gameObject;
        playerObj ??= gameObject;
        PlayerWeaponsComponent ??= weaponObj?.GetComponent<PlayerWeapons>();
        FPSWalker = playerObj.GetComponent<FPSRigidBodyWalker>();
        FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
        InputComponent = playerObj.GetComponent<InputControl>();
        verticalBob ??= playerObj.GetComponent<VerticalBob>();
        horizontalBob ??= playerObj.GetComponent<HorizontalBob>();
    }

    protected override void Update()
    {
        if (GameController.Instance is { missionBegun: false } || Time.timeScale <= 0f || Time.deltaTime <= 0f) return;
        // A gun set in WeaponBehaviorComponent goes before the inventory's current one. Without a
        // gun or a main camera the whole frame is skipped and the targets stay as they were.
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
        // Starts from the camera's actual view rather than the last newFov, so a change made to
        // the camera elsewhere is eased from and not overwritten with a jump.
        newFov = Mathf.SmoothDamp(cam.fieldOfView, nextFov, ref dampFOV, FovSmoothSpeed, float.PositiveInfinity, dt);

        // Read before the main camera takes newFov, so the weapon camera follows the view as it
        // stood before this step. At 75 degrees an ordinary gun is drawn at 55 and an unzoomed
        // sniper at 65.
        if (WeapCameraObj is not null)
            WeapCameraObj.fieldOfView = gs.CurrentWeaponIsSniper() ? (zoomed ? 1f : cam.fieldOfView - 10f) : cam.fieldOfView - weaponCamFovDiff;
        cam.fieldOfView = newFov;

        // For 0.1 s after a shot the target is the gun's kick, then 0 again; zPosRec eases after
        // it and is added to the gun's depth below.
        zPosRecNext = Time.time < gun.shootStartTime + 0.1f ? (zoomed ? gun.kickBackAmtZoom : gun.kickBackAmtUnzoom) : 0f;

        var walker = FPSWalker;
        bool moving = walker is { moving: true };
        bool upright = walker is null || walker.Upright;
        if (!moving)
        {
            nextFov = defaultFov;
            horizontalGunPosAmt = gun.weaponUnzoomXPosition;
            if (weaponSprintXPositionAmt > 0f) weaponSprintXPositionAmt -= 0.25f * dt;
            sprintBob = 96f;
            // Crouched or prone at rest, the gun sits slightly lower and to the side, but not
            // while it is aimed or reloaded, where the offset would spoil the pose.
            bool low = !upright && !zoomed && !reloading;
            bobMove = low ? -0.005f : 0f;
            sideMove = low ? -0.0125f : 0f;
            // The divisor sets the size of the idle drift: 1/800 is 0.00125 units, doubled when
            // swimming and a sixth of that on the sights. The two sines run at different rates, so
            // the path does not simply repeat along one line.
            float k = zoomed && !gun.IsMelee ? 4800f : walker is { swimming: true } ? 400f : 800f;
            idleX = MathF.Sin(1.25f * Time.time) / k;
            idleY = MathF.Sin(1.5f * Time.time) / k;
        }
        else
        {
            idleX = idleY = 0f;
            // Cannot be null here, since moving is true only when there is a walker.
            var w = walker!;
            // Two cases share the pose: an upright sprint once the walker has risen from prone,
            // and a crawl, or a sprint begun before it has risen, with no reload running. Both end
            // on zooming or on a fall of 0.75 or more.
            bool sprintPose = ((w.sprintActive && !w.crouched && !w.cancelSprint && upright && w.proneRisen)
                || (!reloading && !w.proneRisen && !w.crouched && (w.prone || w.sprintActive)))
                && w.fallingDistance < 0.75f && !zoomed;
            if (sprintPose)
            {
                sprintBob = 128f;
                if (!w.cancelSprint && !reloading && w.fallingDistance < 0.75f && !w.jumping)
                {
                    // The wide sprint view needs forward or backward input; a purely sideways run
                    // or a crawl keeps the default view.
                    nextFov = w.inputY != 0f && !w.prone ? sprintFov : defaultFov;
                    weaponSprintXPositionAmt = Mathf.MoveTowards(weaponSprintXPositionAmt, gun.weaponSprintXPosition, 16f * dt);
                    gunRunSide = 2f;
                    horizontalGunPosAmt = gun.weaponUnzoomXPosition + weaponSprintXPositionAmt;
                    // Grows the up-down bob of the gun gradually: from 1 to 1.4 takes about 1.6 s
                    // of sprinting. Leaving the pose for another moving one puts it back to 1 at
                    // once.
                    if (gunRunUp < 1.4f) gunRunUp += 0.25f * dt;
                    bobMove = gunup + gun.weaponSprintYPosition;
                }
                else
                {
                    // Reached when the sprint pose holds but the walker jumps, reloads or has its
                    // sprint cancelled: the gun drops a little and the view returns to default.
                    gunRunSide = gunRunUp = 1f;
                    nextFov = defaultFov;
                    bobMove = -0.01f;
                    if (!w.prone) switchMove = 0f;
                }
            }
            else
            {
                gunRunSide = gunRunUp = 1f;
                weaponSprintXPositionAmt = Mathf.MoveTowards(weaponSprintXPositionAmt, 0f, 16f * dt);
                horizontalGunPosAmt = gun.weaponUnzoomXPosition + weaponSprintXPositionAmt;
                nextFov = defaultFov;
                if (reloading) { sprintBob = 216f; bobMove = sideMove = 0f; }
                else if (zoomed && !gun.IsMelee) { sprintBob = 96f; bobMove = 0f; }
                else
                {
                    sprintBob = 216f;
                    bobMove = upright ? -0.005f : -0.01f;
                    sideMove = upright ? 0f : -0.0125f;
                }
            }
        }

        bobDir = horizontalBob is null || horizontalBob.waveslice == 0f ? -1f : 1f;
        bool running = walker is { canRun: true };
        // The bob offset is later divided by this, so a larger sprintBob means a calmer gun and a
        // larger gun amount a livelier one. A gun amount of 0 gives infinity here and so no bob on
        // that axis.
        sprintBobAmtX = sprintBob / (running ? gun.sprintBobAmountX : gun.walkBobAmountX);
        sprintBobAmtY = sprintBob / (running ? gun.sprintBobAmountY : gun.walkBobAmountY);
        (proneSwayX, proneSwayY) = walker is { allowProne: true, prone: true, moving: true } && !walker.Upright
            ? (gun.PistolSprintAnim ? (1.5f, 2.5f) : (3.5f, 4.5f)) : (1f, 1f);

        // Each time the side-to-side wave swings through the middle, a foot comes down.
        float sideWave = horizontalBob?.waveslice ?? 0f;
        // A wave at 0 on either frame makes no step, so starting or stopping is silent: 0.1 to
        // -0.05 is a footfall, 0 to 0.1 is not.
        if (sideWave != 0f && lastSideWave != 0f && MathF.Sign(sideWave) != MathF.Sign(lastSideWave)) Footfall();
        lastSideWave = sideWave;

        tempGunPos = new Vector3(newPosX, newPosY, newPosZ + zPosRec);
        gun.transform.localPosition = tempGunPos;

        // In the air the gun lifts by 0.015 for 0.175 s after airTime, then sinks by 0.025; on the
        // sights it only dips by 0.01, to keep the aim steadier.
        jumpmove = walker is not null && (walker.jumping || walker.fallingDistance > 1.25f)
            ? (zoomed ? -0.01f : Time.time < walker.airTime + 0.175f ? 0.015f : -0.025f) : 0f;

        var clips = gun.weaponMesh?.GetComponent<Animation>();
        // A missing mesh or clip counts as 0, which lets the sights come up; the zoom test below
        // holds them back while the sprint clip is at 0.35 or later.
        gunAnimTime = clips?[gun.PistolSprintAnim && running ? "PistolSprinting" : "RifleSprinting"]?.normalizedTime ?? 0f;
        // SetAmounts multiplies the bob amounts by deltaAmount, and bobDeltaAmount divides the
        // frame's length out again: 2 times 6 at 0.02 s and 1 times 12 at 0.01 s both give 12.
        // Change one and the other must follow, or the gun's bob will depend on the frame rate.
        float deltaAmount = dt * 100f, bobDeltaAmount = 0.12f / dt;
        float hOffset = horizontalBob?.offset ?? 0f, vOffset = verticalBob?.offset ?? 0f;
        bool swimming = walker is { swimming: true };

        bool settled = PlayerWeaponsComponent is null || Time.time > PlayerWeaponsComponent.switchTime + gun.readyTime;
        var hud = GUIManagerInGame.Instance;
        var look = CameraObj?.GetComponent<FPSController>();
        // The zoomed flag alone does not raise the sights. While the gun is being switched or
        // reloaded, say, this fails and the hip branch below lowers it, and it comes back up by
        // itself if the flag is still set when the condition holds again.
        if (zoomed && FPSPlayerComponent!.hitPoints > 1f && settled && !reloading && gunAnimTime < 0.35f && !gun.IsMelee
            && PlayerWeaponsComponent is not { currentWeapon: 0 } && Time.time > gun.reloadLastStartTime + gun.reloadLastTime)
        {
            nextFov = gun.zoomFOV;
            bool mg = gs.CurrentWeaponIsMachineGun(), sniper = gs.CurrentWeaponIsSniper();
            if (mg || sniper)
            {
                // The scope's own active state is the memory of whether it is up, so ShowScope
                // runs once on the way in and HideScope once on the way out.
                if (hud?.sniperZoomScope is { activeSelf: false } scope) ShowScope(hud, scope, mg);
                // The scope's slider narrows the view as it grows: its top gives the narrowest view.
                if (mg) nextFov = 10f;
                else if (hud?.sniperZoomSlider is { } slider) nextFov = hud.maxZoom + hud.minZoom - slider.value;
            }
            FovSmoothSpeed = 0.09f; yDampSpeed = 0.09f; zDampSpeed = 0.15f;
            // Sway counts for two thirds on the sights. The base is weaponZoomXPosition instead of
            // horizontalGunPosAmt, so sprint shifts and lean play no part.
            nextPosX = idleX + gun.weaponZoomXPosition + side / 1.5f + bobDir * gunRunSide * bobDeltaAmount * (hOffset / sprintBobAmtX);
            nextPosY = idleY + gun.weaponZoomYPosition + raise / 1.5f + bobMove + switchMove + climbMove + jumpAmt + jumpmove
                + bobDir * gunRunUp * bobDeltaAmount * (vOffset / sprintBobAmtY);
            nextPosZ = gun.weaponZoomZPosition;
            if (walker is not null) walker.zoomSpeed = true;
            if (zoomSfxState && !gun.IsMelee && !gun.unarmed)
            {
                SightsSound(sightsUpSnd);
                zoomSfxState = false;
            }
            if (look is not null) look.sensitivityAmt = zoomSensitivity;
            EaseBob(ZoomHorizontalBobAmount, ZoomVerticalBobAmount, ZoomBobPitchAmount, ZoomBobRollAmount, ZoomBobYawAmount, deltaAmount);
            SetSpeeds(swimming ? ZoomBobSpeed / 2f : ZoomBobSpeed, swimming ? ZoomBobSpeed / 4f : ZoomBobSpeed / 2f);
            SetAmounts(deltaAmount, HBamt, GBamt);
            return;
        }

        // Runs whenever the sights branch is not taken, so a reload or a weapon switch also takes
        // the scope down.
        if (hud?.sniperZoomScope is { activeSelf: true } shown) HideScope(hud, shown);
        FovSmoothSpeed = 0.18f;
        yDampSpeed = PlayerWeaponsComponent is { switching: true } ? 0.2f : 0.18f;
        zDampSpeed = 0.1f;
        float leanAmt = walker?.leanAmt ?? 0f;
        // The lean is scaled down to a sixtieth before it shifts the gun; proneSwayX widens the
        // bob only while crawling.
        nextPosX = side + idleX + sideMove + horizontalGunPosAmt + leanAmt / 60f
            + bobDir * gunRunSide * bobDeltaAmount * (hOffset / sprintBobAmtX) * proneSwayX;
        nextPosY = raise + idleY + bobMove + climbMove + switchMove + jumpAmt + jumpmove + gun.weaponUnzoomYPosition
            + bobDir * gunRunUp * bobDeltaAmount * (vOffset / sprintBobAmtY) * proneSwayY;
        nextPosZ = gun.weaponUnzoomZPosition;
        if (walker is not null) walker.zoomSpeed = false;
        if (!zoomSfxState && !gun.IsMelee && !gun.unarmed)
        {
            SightsSound(sightsDownSnd);
            zoomSfxState = true;
        }
        if (look is not null) look.sensitivityAmt = 1f;
        // Without a walker the position is complete, but there is no stance to pick bob amounts
        // from, so the generators keep their last values.
        if (walker is null) return;

        // Inputs of 0.5 sideways and 0.8 forward count as forward, 0.5 and 0.5 do not. The sign of
        // inputY is not looked at.
        bool forward = walker.inputY != 0f && (walker.inputX == 0f || MathF.Abs(walker.inputY) >= 0.75f);
        // Holding fire drops the bob back to the walking amounts even while sprintActive stays
        // set.
        if (walker.sprintActive && forward && !walker.cancelSprint && walker.Upright && !zoomed && InputComponent is not { fireHold: true })
        {
            if (walker.grounded) EaseBob(SprintHorizontalBobAmount, SprintVerticalBobAmount, SprintBobPitchAmount, SprintBobRollAmount, SprintBobYawAmount, deltaAmount);
            else FallBob(deltaAmount);
            SetSpeeds(SprintBobSpeed, SprintBobSpeed / 2f);
            SetAmounts(deltaAmount, HBamt, GBamt);
            // Replaces the unzoomed depth set above, so it has to come after it.
            nextPosZ = gun.weaponSprintZPosition;
            return;
        }
        // In the air only the amounts shrink; the wave speeds keep their last values until the
        // walker lands.
        if (!walker.grounded) FallBob(deltaAmount);
        else if (walker.Upright)
        {
            EaseBob(WalkHorizontalBobAmount, WalkVerticalBobAmount, WalkBobPitchAmount, swimming ? WalkBobRollAmount * 2f : WalkBobRollAmount, WalkBobYawAmount, deltaAmount);
            SetSpeeds(swimming ? WalkBobSpeed / 2f : WalkBobSpeed, swimming ? WalkBobSpeed / 4f : WalkBobSpeed / 2f);
        }
        else if (walker.crouched)
        {
            EaseBob(CrouchHorizontalBobAmount, CrouchVerticalBobAmount, CrouchBobPitchAmount, CrouchBobRollAmount, CrouchBobYawAmount, deltaAmount);
            SetSpeeds(CrouchBobSpeed, CrouchBobSpeed / 2f);
        }
        else if (walker.prone)
        {
            EaseBob(ProneHorizontalBobAmount, ProneVerticalBobAmount, ProneBobPitchAmount, ProneBobRollAmount, ProneBobYawAmount, deltaAmount);
            SetSpeeds(ProneBobSpeed, ProneBobSpeed / 2f);
            // Crawling pushes the gun 0.02 along its depth axis; lying still puts it at 0 rather
            // than at the gun's own unzoomed depth.
            nextPosZ = MathF.Abs(walker.inputX) > 0.15f || MathF.Abs(walker.inputY) > 0.15f ? 0.02f : 0f;
        }
        // On foot the amounts pair the other way round: the up-down wave takes the sideways amount.
        SetAmounts(deltaAmount, GBamt, HBamt);
    }

    /// <summary>Eases the amounts in use toward a pose's: the two offsets by 0.005, the three turns by 0.0075, each per 1/100 s.</summary>
    private void EaseBob(float horizontal, float vertical, float pitch, float roll, float yaw, float deltaAmount)
    {
        // Since deltaAmount is 100 per second, the offsets change by 0.5 a second: going from walk
        // to sprint, 0.075 to 0.16 up and down, takes 0.17 s.
        float a = 0.005f * deltaAmount, t = 0.0075f * deltaAmount;
        GBamt = Mathf.MoveTowards(GBamt, horizontal, a);
        HBamt = Mathf.MoveTowards(HBamt, vertical, a);
        HPamt = Mathf.MoveTowards(HPamt, pitch, t);
        HRamt = Mathf.MoveTowards(HRamt, roll, t);
        HYamt = Mathf.MoveTowards(HYamt, yaw, t);
    }

    /// <summary>In the air the bob dies away: the offsets by 0.01, the turns by 0.02 per 1/100 s, none below 0.</summary>
    private void FallBob(float deltaAmount)
    {
        float a = 0.01f * deltaAmount, t = 0.02f * deltaAmount;
        if (GBamt > 0f) GBamt -= a;
        if (HBamt > 0f) HBamt -= a;
        if (HPamt > 0f) HPamt -= t;
        if (HRamt > 0f) HRamt -= t;
        if (HYamt > 0f) HYamt -= t;
    }

    /// <summary>
    /// Callers pass a sideways speed of half the up-down one, such as 12 and 6 when walking or 6
    /// and 3 when swimming, so two up-down waves go with one side-to-side wave and its two
    /// footfalls.
    /// </summary>
    private void SetSpeeds(float vertical, float horizontal)
    {
        if (verticalBob is not null) verticalBob.bobSpeed = vertical;
        if (horizontalBob is not null) horizontalBob.bobSpeed = horizontal;
    }

    /// <summary>Hands the generators their amounts for this frame (each scaled by the frame's length) and the view's turns.</summary>
    private void SetAmounts(float deltaAmount, float verticalAmount, float horizontalAmount)
    {
        if (verticalBob is not null)
        {
            verticalBob.bobAmount = deltaAmount * verticalAmount;
            verticalBob.rollAmount = deltaAmount * HRamt;
            verticalBob.yawAmount = deltaAmount * HYamt;
            verticalBob.pitchAmount = deltaAmount * HPamt;
        }
        if (horizontalBob is not null) horizontalBob.bobAmount = deltaAmount * horizontalAmount;
    }

    private void Footfall()
    {
        // Looked up at the first footfall and then kept; while none is found, each footfall tries
        // again.
        footsteps ??= playerObj?.GetComponent<Footsteps>();
        footsteps?.FootstepSfx();
    }

    private Footsteps? footsteps;
    /// <summary>
    /// Starts at 0, which keeps the first frame from counting as a footfall.
    /// </summary>
    private float lastSideWave;

    private void SightsSound(AudioClip? clip)
    {
        var hud = GUIManagerInGame.Instance;
        // Silent unless soundfx is 1, and in helicopter and tank missions; a missing HUD does not
        // silence it.
        if (clip is null || Prefs.GetInt("soundfx") != 1 || hud is { IsHelicopterMission: true } || hud is { IsTankMission: true }) return;
        AudioSource.PlayClipAtPoint(clip, (mainCamTransform ?? transform).position);
    }

    /// <summary>The scope goes up: the sniper's reticle and zoom slider, or the machine gun's reticle; the gun and the buttons it covers go.</summary>
    private void ShowScope(GUIManagerInGame hud, GameObject scope, bool machineGun)
    {
        scope.SetActive(true);
        // Exactly one of the two reticles is switched on, so changing between sniper and machine
        // gun needs no clean-up of the other.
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
        // Compared by number below, so reordering the AllMissions enum would move the air-strike
        // exception to other missions.
        int mission = (int)GameState.GetInstance().currentMission;
        foreach (var o in hud.offOnSniperZoom)
            if (o is not null && !(mission is 3 or 7 or 9 && o == hud.airstrikeButton)) o.SetActive(true);
    }
}
