/*
 * Drives the held weapon from input to shot. Update finds the crosshair point, reads the reload
 * and mode buttons and the trigger, and calls Fire. Fire checks whether a shot is allowed and
 * starts FireOneShot, which kicks the view, spends a round and casts the rays handed to HitObject.
 * FixedUpdate publishes the ammunition counts, runs the automatic reload and sets canShoot from
 * the walker's state, so a shot in Update relies on flags from the latest physics step. Initialise
 * runs on the first enable and finds the components the rest reads.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// One gun (or blade, or empty hands) of the player's inventory, active while held: it aims along
/// the crosshair, fires by mode and rate, spreads, kicks and climbs, flashes, raises the stealth
/// alarms, and loads its clip from the reserve by magazine or shell by shell.
/// </summary>
public sealed partial class WeaponBehavior : Behaviour
{
    public GameObject? playerObj, weaponObj, weaponDropObj, cameraObj;
    public bool isGrenade;
    public GameObject? weaponMesh;
    public bool haveWeapon;
    public int weaponNumber;
    /// <summary>Bullets in stock.</summary>
    public int ammo = 150;
    /// <summary>Clip size.</summary>
    public int bulletsPerClip = 30;
    /// <summary>
    /// Rounds per reload step. Initialise clamps it to the clip, so the default 50 with a clip of
    /// 30 becomes 30 and the gun counts as magazine-fed.
    /// </summary>
    public int bulletsToReload = 50;
    /// <summary>The stock limit.</summary>
    public int maxAmmo = 999;
    public int bulletsNeeded;
    /// <summary>Bullets in the clip.</summary>
    public int bulletsLeft;
    /// <summary>
    /// Rounds loaded so far in a shell-by-shell reload, in whole steps; a finished reload or a shot
    /// that passes the early checks in Fire sets it back to 0.
    /// </summary>
    public int bulletsReloaded;
    public float reloadTime = 1.75f, reloadStartTime, reloadEndTime;
    public bool reloadState, sprintReloadState;
    public float reloadAnimSpeed = 1.15f, shellRldAnimSpeed = 0.7f, readyAnimSpeed = 1f;
    /// <summary>
    /// Fire is refused until startTime + readyTime, which gives a gun just drawn time to come up.
    /// </summary>
    public float readyTime = 0.6f, startTime;
    /// <summary>
    /// The start value of -10 lies far enough back that lastReload is false when the clock begins
    /// at 0.
    /// </summary>
    public float reloadLastTime = 1.2f, reloadLastStartTime = -10f;
    /// <summary>
    /// While cantFireState is true the next dry or underwater trigger pull may click; the click
    /// lowers it and releasing the trigger raises it, so a held trigger clicks once.
    /// </summary>
    public bool lastReload, cantFireState = true;

    public int damage = 10;
    public float damageX = 15f;
    public int force = 200;
    public float range = 100f;
    /// <summary>
    /// Least time between shots in seconds: 0.097 allows about ten shots a second.
    /// </summary>
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public int hitCount;
    /// <summary>
    /// fireModeState is true once the mode button has been seen released, so holding the button
    /// switches the mode once.
    /// </summary>
    public bool fireModeSelectable, fireModeState;
    /// <summary>
    /// semiState marks that the present trigger pull has had its shot; it falls when the trigger is
    /// released.
    /// </summary>
    public bool semiAuto, semiState;
    public bool burstFire, burstAndAuto;
    public int burstShots = 3;
    /// <summary>
    /// burstState means a burst is running; burstHold stays up until the trigger is released, so
    /// one pull starts one burst.
    /// </summary>
    public bool burstState, burstHold;
    public int burstShotsFired;
    public bool fireableUnderwater = true, waterFireState;
    public bool unarmed;
    /// <summary>
    /// Does two jobs: any value other than 0 makes this weapon a blade (IsMelee), and it is the
    /// wait between the swing's start and its hit test.
    /// </summary>
    public float meleeSwingDelay;
    public bool swingSide;
    public float shootStartTime = -1f;
    public bool showAimingCrosshair = true, droppable = true, addsToTotalWeaps = true, dropWillDupe;
    public bool canZoom = true;
    /// <summary>How much this gun lags behind the turning view, unzoomed and zoomed.</summary>
    public float swayAmountUnzoomed = 1f, swayAmountZoomed = 1f;
    public float zoomFOV = 55f;
    public float weaponUnzoomXPosition = 0.14f, weaponUnzoomYPosition = -0.17f, weaponUnzoomZPosition = 0.45f;
    public float weaponZoomXPosition = -0.12f, weaponZoomYPosition = -0.02f, weaponZoomZPosition = 0.25f;
    public float weaponSprintXPosition = 0.1f, weaponSprintYPosition = -0.05f, weaponSprintZPosition = 0.42f;
    public bool PistolSprintAnim;
    /// <summary>How strongly this gun follows the head bob while sprinting and walking (higher is steadier).</summary>
    public float sprintBobAmountX = 1f, sprintBobAmountY = 1f, walkBobAmountX = 1f, walkBobAmountY = 1f;
    public bool canShoot = true, shooting, sprintAnimState, sprintState;
    /// <summary>
    /// recoveryTime is when the last sprint, climb or swim ended; Fire waits recoveryTimeAmt from
    /// there, so the gun does not shoot before it is back up.
    /// </summary>
    public float recoveryTime = -10f, recoveryTimeAmt;
    public float horizontal, vertical;
    public float fireAnimSpeed = 1f;
    // Soldiers' whole-body capsules (22) are for the enemies' and the ally's fire: the player's shots
    // pass them and strike the body and head colliders inside. The lean collider and minimap are his own.
    public int bulletMask = ~((1 << PlayerRig.PlayerLayer) | (1 << 2) | (1 << 20) | (1 << 21) | (1 << 22)), liquidMask;
    public Transform? muzzleFlash;
    public float muzzleFlashReduction = 6.5f;
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    public Light? muzzleLightObj;
    public float muzzleLightDelay = 0.1f, muzzleLightReduction = 100f;
    /// <summary>
    /// Length of the present run of shots, which drives both the barrel smoke and the growing
    /// recoil; BarrelSmoke zeroes it 0.75 s after the last shot.
    /// </summary>
    public int bulletsJustFired;
    // Smoke: a wisp from the barrel after a long run of shots, a puff at the muzzle with each one.
    public bool useBarrelSmoke = true, emitBarrelSmoke;
    public int barrelSmokeShots = 10;
    public ParticleSystem? barrelSmokeParticles, muzzleSmokeParticles;
    public Transform? barrelSmokePos;
    public float barrelSmokeTime = -10f;
    public Color muzzleSmokeColor = Color.white;
    public float muzzleSmokeAlpha = 0.25f;
    public float shotSpread, shotSpreadAmt;
    public Quaternion kickRotation = Quaternion.identity;
    public float kickUp = 7f, kickSide = 2f, kickUpAmt, kickSideAmt;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f;
    public bool useViewClimb, useRecoilIncrease;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f;
    public float shotsBeforeRecoil = 4f, viewKickIncrease = 1.75f, aimDirRecoilIncrease = 2f;
    /// <summary>A suppressed gun; the soldiers that listen for shots check it.</summary>
    public bool silentShots;
    /// <summary>Counts down each frame; nothing here reads it.</summary>
    public float timerTargetCheck = 0.1f;
    /// <summary>The ammunition counter made by the inventory and its two texts: the magazine and the reserve.</summary>
    public GameObject? ammoGuiObj;
    public AmmoText? AmmoText1, AmmoText2;
    /// <summary>The gun's tilt in degrees, eased toward its target over 0.14 s; the sway turns the gun by it.</summary>
    public Vector3 gunAnglesTarget, gunAngles, gunAngleVel;
    public bool isSprinting, sprintingAndShooting, shootInSprint;
    public bool targetlock;
    public float aimDistance;
    public Vector3 hitPoint;
    public bool hitObject;
    public float accuracy = 100f;
    public float targetWidth = 0.7f, inAccuracyFactor, inAccuracyFactorRand;
    public Vector3 rayOrigin, direction;
    public bool onceHit = true;
    public bool lastZoomState;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Ironsights? IronsightsComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public FPSController? MouseLookComponent;
    public Transform? mainCamTransform;
    public Transform? knifeLeftLimit, knifeRightLimit;
    public AudioSource[] aSources = Array.Empty<AudioSource>();
    public AudioSource? firefx, otherfx;
    public AudioClip? fireSnd, reloadSnd, reloadLastSnd, noammoSnd, readySnd;

    /// <summary>The player's own sounds play only with the sound setting on, and never from inside an aircraft.</summary>
    internal static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1 && !GameState.GetInstance().IsAirMission()
                                    && GUIManagerInGame.Instance is not ({ IsHelicopterMission: true } or { IsTankMission: true });
    /// <summary>Recoil the look takes up: degrees of climb and of drift to the right.</summary>
    public float recoilY, recoilX;

    private bool initialised;
    /// <summary>
    /// Set at the first crosshair hit and not lowered again: from then on SprayDirection aims at
    /// the latest hitPoint, even when the view ray touches nothing.
    /// </summary>
    private bool crosshairTouched;

    /// <summary>Loaded by steps smaller than a clip: a gun fed shell by shell.</summary>
    public bool ShellByShell => bulletsToReload != bulletsPerClip;
    public bool IsMelee => meleeSwingDelay != 0f;
    private static float Now => Time.time;

    protected override void OnEnable()
    {
        // Must happen once only, because Initialise fills the reserve: running it at each enable
        // would hand out full ammunition on every weapon switch.
        if (!initialised) Initialise();
        // The draw steps are for a switch during play; in the first two seconds of a level, or
        // without a switch, the gun appears with no sound and no ready delay.
        if (Time.timeSinceLevelLoad > 2f && PlayerWeaponsComponent is { switching: true })
        {
            StopReload();
            if (SoundOn && readySnd is not null) otherfx?.PlayOneShot(readySnd);
            startTime = Now - Time.deltaTime;
            gunAngles = gunAngleVel = Vector3.zero;
        }
    }

    private void Initialise()
    {
        initialised = true;
        PlayerWeaponsComponent ??= GetComponentInParent<PlayerWeapons>();
        if (PlayerWeaponsComponent is not null)
        {
            // The ??= assignments keep references that were set beforehand and fill in the missing
            // ones.
            playerObj ??= PlayerWeaponsComponent.playerObj;
            weaponObj ??= PlayerWeaponsComponent.gameObject;
        }
        playerObj ??= GameObject.FindWithTag("Player");
        FPSWalkerComponent = playerObj?.GetComponent<FPSRigidBodyWalker>();
        FPSPlayerComponent = playerObj?.GetComponent<FPSPlayer>();
        InputComponent = playerObj?.GetComponent<InputControl>();
        IronsightsComponent = playerObj?.GetComponent<Ironsights>();
        mainCamTransform = GameObject.FindWithTag("MainCamera")?.transform;
        MouseLookComponent = mainCamTransform?.GetComponent<FPSController>();
        WeaponEffectsComponent ??= (weaponObj ?? PlayerWeaponsComponent?.gameObject)?.GetComponent<WeaponEffects>();
        ammoGuiObj ??= PlayerWeaponsComponent?.ammoGuiObjInstance;
        if (ammoGuiObj?.GetComponentsInChildren<AmmoText>() is { Length: > 0 } texts)
        {
            AmmoText1 ??= texts[0];
            // With a single text both fields point to it, so the counter code needs no special
            // case.
            AmmoText2 ??= texts.Length > 1 ? texts[1] : texts[0];
        }
        if (!unarmed)
        {
            // A gun keeps its loaded rounds within 0 to the clip size. A blade gets a full clip
            // and never spends it, because Fire refuses any weapon with bulletsLeft at 0.
            if (!IsMelee)
            {
                muzzleFlash?.gameObject.SetActive(false);
                if (muzzleLightObj is not null) muzzleLightObj.enabled = false;
                bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
            }
            else bulletsLeft = bulletsPerClip;
        }
        muzzleFlashReduction = projectileCount > 1 ? 2f : semiAuto ? 3.5f : 6.5f;
        // The bullet mask without layer 18. FireOneShot uses it for the second ray from a water
        // surface, which would otherwise be able to strike that layer again.
        liquidMask = bulletMask & ~(1 << 18);
        shootStartTime = -1f;
        // The reserve starts full.
        ammo = maxAmmo;
        // Has to come before the first use of ShellByShell, which compares this value with the
        // clip size.
        bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        if (unarmed || IsMelee) canZoom = false;
        aSources = (weaponObj ?? gameObject).GetComponents<AudioSource>();
        // The order of the audio sources on the object matters: the first plays shots, the second
        // plays reloads, clicks and the ready sound. A missing one leaves its field null and its
        // sounds silent.
        firefx = aSources.Length > 0 ? aSources[0] : null;
        otherfx = aSources.Length > 1 ? aSources[1] : null;
        // Without the marker objects both edges of the swing fall back to the camera, so the side
        // sweeps run along the view.
        knifeLeftLimit = GameObject.Find("KnifeLeftLimit")?.transform ?? mainCamTransform;
        knifeRightLimit = GameObject.Find("KnifeRightLimit")?.transform ?? mainCamTransform;
    }

    private static bool MissionIsJet => GameState.GetInstance().IsAirMission();

    protected override void Update()
    {
        if (MissionIsJet) return;
        UpdateCrosshair();
        // The gun's sounds slow down and speed up with the game.
        if (firefx is not null) firefx.pitch = Time.timeScale;
        if (otherfx is not null) otherfx.pitch = Time.timeScale;
        // Without a player component the holder counts as alive, so the weapon still works.
        bool alive = FPSPlayerComponent is null || FPSPlayerComponent.hitPoints >= 1f;
        if (unarmed || !alive) return;

        // Alpha falls by muzzleFlashReduction per second: a flash of 0.5 at 6.5 is gone in about
        // 0.08 s, and at 2 in 0.25 s. The object is switched off once, on reaching 0.
        if (muzzleFlashColor.a > 0f)
        {
            muzzleFlashColor.a = MathF.Max(0f, muzzleFlashColor.a - muzzleFlashReduction * Time.deltaTime);
            if (muzzleFlashColor.a <= 0f) muzzleFlash?.gameObject.SetActive(false);
        }
        // The light holds for muzzleLightDelay and then fades: from 8 at 100 per second it goes
        // out about 0.08 s after the 0.1 s hold.
        if (muzzleLightObj is { enabled: true } light && Now > shootStartTime + muzzleLightDelay)
        {
            light.intensity -= muzzleLightReduction * Time.deltaTime;
            if (light.intensity <= 0f) light.enabled = false;
        }

        bool triggerHeld = InputComponent is { fireHold: true };
        // Reload button.
        if (InputComponent is { reloadPress: true } && !Reloading && ammo > 0 && bulletsLeft < bulletsPerClip && Now - shootStartTime > fireRate && !triggerHeld)
        {
            sprintReloadState = true;
            StartCoroutine("Reload");
        }

        // The fire-mode button (read each frame, so a short press is never missed).
        bool modePress = InputComponent is { fireModePress: true };
        // The else branch runs on a press only, and needs a release before it since the last
        // switch.
        if (!modePress) fireModeState = true;
        else if (fireModeState && fireModeSelectable && canShoot && !Reloading)
        {
            fireModeState = false;
            burstState = false;
            burstShotsFired = 0;
            // A gun with burstAndAuto swaps burst and its other mode; the rest swap single shots
            // and automatic fire.
            if (burstAndAuto) burstFire = !burstFire;
            else semiAuto = !semiAuto;
            if (SoundOn && noammoSnd is not null) otherfx?.PlayOneShot(noammoSnd);
            muzzleFlashReduction = projectileCount > 1 ? 2f : semiAuto ? 3.5f : 6.5f;
        }

        // Exactly one branch runs per frame. Automatic fire calls Fire on each held frame and
        // leaves the pace to fireRate; burst only raises burstState for the block below; single
        // fire shoots once per pull. After an underwater click waterFireState makes a held trigger
        // count as released.
        if (!triggerHeld || waterFireState) { semiState = false; burstHold = false; }
        else if (!burstFire && !semiAuto) Fire();
        else if (burstFire && !burstState && !burstHold) { burstState = true; burstHold = true; }
        else if (semiAuto && !semiState) { Fire(); semiState = true; }

        if (burstState)
        {
            // A switch, a reload, a sprint or a gun not yet ready ends the burst for good, so the
            // rest of it does not go off later.
            if (!canShoot || Reloading || PlayerWeaponsComponent is { switching: true } || Now < startTime + readyTime)
            {
                burstState = false;
                burstShotsFired = 0;
            }
            else if (burstShotsFired < burstShots) Fire();
            else if (!triggerHeld) { burstState = false; burstShotsFired = 0; }
        }

        if (Now > shootStartTime + 0.4f) shooting = false;
        timerTargetCheck -= Time.deltaTime;
        // The smoothing divides by the frame time, so a paused game with a delta of 0 must not
        // reach it.
        if (Time.deltaTime > 0f)
        {
            gunAngles = new Vector3(
                Mathf.SmoothDamp(gunAngles.x, gunAnglesTarget.x, ref gunAngleVel.x, 0.14f, float.PositiveInfinity, Time.deltaTime),
                Mathf.SmoothDamp(gunAngles.y, gunAnglesTarget.y, ref gunAngleVel.y, 0.14f, float.PositiveInfinity, Time.deltaTime),
                Mathf.SmoothDamp(gunAngles.z, gunAnglesTarget.z, ref gunAngleVel.z, 0.14f, float.PositiveInfinity, Time.deltaTime));
        }
    }

    private bool localReloading;
    /// <summary>A reload runs: the sights' flag, or this gun's own when it has no sights.</summary>
    public bool Reloading => IronsightsComponent?.reloading ?? localReloading;
    /// <summary>
    /// Writes both flags, as Reloading reads the sights' one when there are sights and the gun's
    /// own when there are none.
    /// </summary>
    private void SetReloading(bool on)
    {
        localReloading = on;
        if (IronsightsComponent is not null) IronsightsComponent.reloading = on;
    }

    private void UpdateCrosshair()
    {
        var cam = mainCamTransform;
        if (cam is null) return;
        // The same mask and range as the shots, so the crosshair finds what a bullet along the
        // view could strike.
        if (Physics.Raycast(cam.position, cam.forward, out var hit, range, bulletMask, QueryTriggerInteraction.Ignore)
            && hit.collider is { } col && col.transform.root.name != MissionHudRootName)
        {
            // The lock is for soldiers' body and head colliders; hostages and co-op partners share
            // those layers and are left out by tag.
            targetlock = (col.gameObject.layer is 26 or 13) && !col.CompareTag("Hostage") && !col.transform.root.CompareTag("CoOp");
            // Whole metres, rounded down: 37.8 becomes 37. DamageAt and SprayDirection both work
            // from this value. On a miss aimDistance and hitPoint keep their last values.
            aimDistance = MathF.Floor(hit.distance);
            hitPoint = hit.point;
            hitObject = true;
            crosshairTouched = true;
        }
        else
        {
            hitObject = false;
            targetlock = false;
        }
    }

    /// <summary>The scene root that holds the HUD canvases and managers; rays striking it are ignored.</summary>
    public const string MissionHudRootName = "Managers";

    protected override void FixedUpdate()
    {
        // Stops the whole step while the game is paused or in a jet mission, so the counts are not
        // published then either.
        if (MissionIsJet || Time.timeScale <= 0f || Time.fixedDeltaTime <= 0f) return;
        horizontal = FPSWalkerComponent?.inputX ?? 0f;
        vertical = FPSWalkerComponent?.inputY ?? 0f;
        GUIManagerInGame.magazinebullets = bulletsLeft;
        GUIManagerInGame.totalbullets = ammo;
        GUIManagerInGame.totalbulletsPerMagazine = bulletsPerClip;
        // Each counter text relays the whole pair, so one or two texts show the same counts.
        foreach (var text in new[] { AmmoText1, AmmoText2 })
            if (text is not null) { text.ammoGui = bulletsLeft; text.ammoGui2 = ammo; }
        if (AdButtonScheduling.Instance is { } ads)
        {
            int total = bulletsLeft + ammo;
            // Clip and reserve together under a tenth of the stock limit count as low: with
            // maxAmmo 999 the mark is 99.9, so 99 triggers it and 100 does not.
            if (total >= 0 && total < 0.1f * maxAmmo) ads.TriggerLowAmmo(); else ads.UnTriggerLowAmmo();
        }
        // Placed after the counters, so empty hands still refresh the HUD before leaving.
        if (unarmed) return;
        bool alive = FPSPlayerComponent is null || FPSPlayerComponent.hitPoints >= 1f;
        if (!alive) return;

        AutomaticReload();
        EmptyClick();

        var walker = FPSWalkerComponent;
        bool zoomedGun = FPSPlayerComponent is { zoomed: true } && !IsMelee;
        if (walker is not null && !walker.hideWeapon)
        {
            // Sprinting, climbing and swimming lower the gun and block shots, except for a zoomed
            // gun. The walker's && binds before the ||, so canRun matters to the sprint alone.
            if ((walker.canRun && walker.sprintActive || walker.climbing || walker.swimming) && !zoomedGun)
            {
                canShoot = false;
                sprintState = false;
            }
            else if (!sprintState)
            {
                // Runs on the first step after the block ends, and sprintState keeps it from
                // repeating; otherwise recoveryTime would move on with each step and Fire would
                // never come free.
                sprintState = true;
                recoveryTime = Now;
                canShoot = true;
            }
        }
        if (PlayerMovement.joystickended) canShoot = true;

        BarrelSmoke();
        SprintPose(walker);
    }

    /// <summary>A quarter second after a run of enough shots the barrel smokes for half a second (never under water).</summary>
    private void BarrelSmoke()
    {
        // The last test allows one wisp per run: once the smoke has started, its time lies after
        // the last shot until a new shot is fired.
        if (useBarrelSmoke && barrelSmokeParticles is not null && !emitBarrelSmoke && bulletsJustFired >= barrelSmokeShots
            && Now > shootStartTime + 0.25f && barrelSmokeTime < shootStartTime)
        {
            emitBarrelSmoke = true;
            barrelSmokeTime = Now;
        }
        if (emitBarrelSmoke)
        {
            if (Now < barrelSmokeTime + 0.5f && barrelSmokeParticles is not null && FPSWalkerComponent is not { belowWater: true })
            {
                if (barrelSmokePos is not null) barrelSmokeParticles.transform.position = barrelSmokePos.position;
                barrelSmokeParticles.Emit(1);
            }
            else emitBarrelSmoke = false;
        }
        if (Now > shootStartTime + 0.75f) bulletsJustFired = 0;
    }

    /// <summary>Starting or ending a sprint marks the inventory's sprint switch and runs the gun's sprint clip either way.</summary>
    private void SprintPose(FPSRigidBodyWalker? walker)
    {
        bool sprinting = walker is { sprintActive: true, canRun: true };
        // Goes on only when the sprint starts or ends; repeating it would restart the cross-fade
        // on each step.
        if (sprinting == sprintAnimState) return;
        sprintAnimState = sprinting;
        if (PlayerWeaponsComponent is not null) PlayerWeaponsComponent.sprintSwitchTime = Now;
        string clip = PistolSprintAnim ? "PistolSprinting" : "RifleSprinting";
        // A negative speed plays the same clip backwards, which brings the gun up again when the
        // sprint ends.
        float speed = (PistolSprintAnim ? 4f : 2f) * (sprinting ? 1f : -1f);
        if (weaponMesh?.GetComponent<Animation>() is { } anim && anim[clip] is { } state)
        {
            state.speed = speed;
            anim.CrossFade(clip, 0.35f);
        }
    }

    public void Fire()
    {
        // The cheap refusals come first, so automatic fire can call this on each frame: at 60
        // frames a second and a rate of 0.097 most calls end here.
        if (bulletsLeft <= 0 || (semiAuto && semiState) || lastReload || Now - shootStartTime < fireRate) return;
        if (FPSWalkerComponent is { holdingBreath: true } w && (!fireableUnderwater || w.lowerGunForSwim))
        {
            // The first refused pull under water clicks and raises waterFireState, which quiets
            // Update until EmptyClick sees the trigger released.
            if (cantFireState)
            {
                if (SoundOn && noammoSnd is not null) otherfx?.PlayOneShot(noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (Reloading)
        {
            // A shotgun may break off its loading once two steps are in.
            if (!ShellByShell || bulletsReloaded < 2 * bulletsToReload || Now < reloadEndTime + reloadTime) return;
        }
        if (!canShoot || PlayerWeaponsComponent is { switching: true }) return;
        // Recovery after a sprint is 0.2 s for guns with the pistol sprint pose and 0.4 s for the
        // others.
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        if (ShellByShell) bulletsReloaded = 0;
        if (Now < recoveryTime + recoveryTimeAmt || Now < startTime + readyTime) return;
        // The shot is not fired here: the request raises shootInSprint through a coroutine, and a
        // later call to Fire passes this line.
        if (isSprinting && !shootInSprint) { ShootInSprintAfter(0f); return; }

        // Breaks off a shell-by-shell loading before the shot, so the next shell does not go in
        // while the gun fires.
        StopReload();
        StartCoroutine("FireOneShot");
        if (!IsMelee) { MuzzFlash(); bulletsJustFired++; }
        // Set back by a twentieth of a frame, so the next shot falls due very slightly early and
        // rounding does not push it a frame later.
        shootStartTime = Now - Time.deltaTime / 20f;
        shooting = true;
    }

    /// <summary>Cross-fades a clip where the model or camera has it; our plain rigs have none, and play nothing.</summary>
    private static void PlayClip(Animation? anim, string clip, float speed, float fade, bool rewind)
    {
        if (anim is null || anim[clip] is not { } state) return;
        state.speed = speed;
        if (rewind) anim.Rewind(clip);
        anim.CrossFade(clip, fade);
    }

    /// <summary>
    /// One shot from sound to impact. A gun goes through without waiting; a blade waits for its
    /// swing and tests for hits afterwards, so the target's position at that later moment counts.
    /// </summary>
    public IEnumerator FireOneShot()
    {
        if (!canShoot) yield break;
        if (SoundOn && firefx is not null && fireSnd is not null)
        {
            firefx.pitch = GameRandom.Range(0.96f, 1f) * Time.timeScale;
            firefx.PlayOneShot(fireSnd, 0.9f);
        }
        // Reset here and not per ray, so the pellets of one shot share one flesh burst.
        hitCount = 0;
        if (IsMelee)
        {
            swingSide = !swingSide;
            // Left and right swings alternate, the view swinging with the blade.
            PlayClip(mainCamTransform?.GetComponent<Animation>(), swingSide ? "CameraMeleeSwingLeft" : "CameraMeleeSwingRight", swingSide ? 1.6f : 1.7f, 0.35f, false);
            PlayClip(weaponMesh?.GetComponent<Animation>(), swingSide ? "MeleeSwingLeft" : "MeleeSwingRight", fireAnimSpeed, 0.1f, false);
            yield return new WaitForSeconds(meleeSwingDelay);
        }
        else
        {
            PlayClip(weaponMesh?.GetComponent<Animation>(), "Fire", fireAnimSpeed, 0.35f, true);
            WeaponKick();
            // Spent per shot and not per projectile: a shotgun with projectileCount 8 uses one
            // round.
            bulletsLeft--;
            if (burstFire) burstShotsFired++;
            RaiseStealthAlarm();
        }
        onceHit = true;
        if (GameStatisticsManager.Instance is { } stats) stats.shotsFiredCurrentLevel++;
        var cam = mainCamTransform;
        if (cam is null) yield break;
        // Each projectile draws its own direction, which is what spreads a shotgun's pellets.
        for (int i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            rayOrigin = cam.position;
            if (!IsMelee)
            {
                // A shot into water strikes twice: the surface first for its effects, then
                // whatever lies beyond along the same direction, with the full range counted again
                // from the surface.
                if (Physics.Raycast(rayOrigin, direction, out var hit, range, bulletMask, QueryTriggerInteraction.Ignore))
                {
                    HitObject(direction, hit);
                    if (hit.collider!.CompareTag("Water")
                        && Physics.Raycast(hit.point, direction, out var under, range, liquidMask, QueryTriggerInteraction.Ignore))
                        HitObject(direction, under);
                }
            }
            else
            {
                // A blade sweeps: from the eye, from both edges of the swing, and a straight ray.
                float r = (playerObj?.GetComponent<CapsuleCollider>()?.radius ?? 0.4f) / 3f;
                // The direction reaches from the eye to the aim point, so its length is the
                // distance there; the blade goes that far, but no farther than range.
                float reach = direction.magnitude > range ? range : direction.magnitude;
                if (Physics.SphereCast(rayOrigin, r, direction.normalized, out var a, reach, bulletMask, QueryTriggerInteraction.Ignore)) HitObject(direction, a);
                var left = knifeLeftLimit ?? cam;
                var right = knifeRightLimit ?? cam;
                if (Physics.SphereCast(left.position, r, left.forward, out var l, reach, bulletMask, QueryTriggerInteraction.Ignore)) HitObject(direction, l);
                if (Physics.SphereCast(right.position, r, right.forward, out var rr, reach, bulletMask, QueryTriggerInteraction.Ignore)) HitObject(direction, rr);
                if (Physics.Raycast(rayOrigin, direction.normalized, out var b, reach, bulletMask, QueryTriggerInteraction.Ignore)) HitObject(direction, b);
            }
        }
    }

    /// <summary>
    /// An unsuppressed gun shot in certain missions raises the alarm, once, as alarmRaised stops
    /// the later calls. Mission 35 reacts only during its first wave, and a mission without a case
    /// stays quiet. Blades never get here.
    /// </summary>
    private void RaiseStealthAlarm()
    {
        var gs = GameState.GetInstance();
        if (gs.currentWeapon == GameState.AllGuns.M1911S || GameController.Instance is not { } gc || gc.alarmRaised) return;
        switch ((int)gs.currentMission)
        {
            case 30: gc.RaiseAlarm(1); break;
            case 31: gc.RaiseAlarmHostage(-1); break;
            case 35 when gc.currentWaveIndex == 0: gc.RaiseAlarmHostage(-1); break;
            case 28: gc.RaiseAlarmAllHostages(-1); break;
        }
    }

    /// <summary>The direction of one ray: toward the crosshair point, spread by the gun's inaccuracy (not normalised).</summary>
    public Vector3 SprayDirection()
    {
        var cam = mainCamTransform;
        if (cam is null) return Vector3.forward;
        // Before the crosshair has touched anything, aim along the view.
        var aim = crosshairTouched ? hitPoint : cam.position + cam.forward * range;
        if (!crosshairTouched) aimDistance = range;
        // A horizontal axis at right angles to the line of sight, so the random shift moves the
        // aim point sideways on screen.
        var side = Vector3.Cross(cam.position - aim, Vector3.up);
        // Straight up or down the cross product vanishes: spread along the camera's right instead.
        side = side.sqrMagnitude > 1e-8f ? side.normalized : cam.right;
        float factor = 0f;
        if (accuracy < 100f)
        {
            // The floor keeps the division below from meeting an accuracy of 0.
            float acc = MathF.Max(accuracy, 0.01f);
            // Half the width of the spread at the aim point. With accuracy 50, targetWidth 0.7,
            // distance 50 and range 100 it is (0.35 + 0.35) * 50 / 100 = 0.35, so the shot lands
            // up to 0.35 off to each side and in height. At accuracy 100 this is skipped and
            // factor stays 0.
            factor = aimDistance * (targetWidth * 0.5f + (targetWidth / (acc / 100f) - targetWidth) * 0.5f) / range;
            inAccuracyFactor = factor;
            inAccuracyFactorRand = GameRandom.Range(-factor, factor);
        }
        var result = aim + side * inAccuracyFactorRand + Vector3.up * GameRandom.Range(-factor, factor) - cam.position;
        // An aim point on the camera itself leaves no direction, so the view direction stands in.
        return result.sqrMagnitude > 1e-8f ? result : cam.forward;
    }

    public void WeaponKick()
    {
        var p = FPSPlayerComponent;
        var walker = FPSWalkerComponent;
        float up = kickUp, sideAmt = kickSide;
        // Zoomed or prone keeps the plain kick; other stances raise it. A kickUp of 7 becomes
        // 12.25 unzoomed, and 19.25 when moving crouched.
        if (!(p is { zoomed: true } || walker is { prone: true }))
        {
            float k = walker is { crouched: true, moving: true } ? 2.75f : 1.75f;
            up *= k; sideAmt *= k;
        }
        kickUpAmt = up; kickSideAmt = sideAmt;
        float side = GameRandom.Range(-2f * sideAmt, 2f * sideAmt);
        // The upward kick varies between 1.5 and 2 times the amount, so 7 gives 10.5 to 14, while
        // the side kick may go either way.
        float upKick = GameRandom.Range(1.5f * up, 2f * up);
        if (mainCamTransform is { } cam && cam.GetComponent<CameraKick>() is { } kick) kick.AddKick(upKick, side);
        if (useViewClimb)
        {
            if (useRecoilIncrease)
            {
                float run = bulletsJustFired;
                // The climb grows with the run of shots. With shotsBeforeRecoil 4 and
                // viewKickIncrease 1.75 the factor is 1.2 up to a run of 4, about 1.6 at 5 and 2.1
                // at 6; lying prone holds it at 0.5.
                float factor = run > shotsBeforeRecoil && walker is not { prone: true }
                    ? MathF.Pow(run + 1f - shotsBeforeRecoil, 1.2f / viewKickIncrease) : walker is { prone: true } ? 0.5f : 1.2f;
                recoilY += factor / 6f * upKick * 0.125f * viewClimbUp;
                recoilX += factor * 0.5f * (viewClimbRight + side * 0.25f * viewClimbSide);
            }
            else
            {
                recoilY += upKick * 0.125f * viewClimbUp;
                recoilX += viewClimbRight + side * 0.25f * viewClimbSide;
            }
            // Cleared once handed over, or the next shot would add this climb to the view a second
            // time.
            if (MouseLookComponent is { } look) { look.AddRecoil(recoilY, recoilX); recoilX = recoilY = 0f; }
        }
    }

    public void MuzzFlash()
    {
        if (muzzleFlash is null) return;
        bool underWater = FPSWalkerComponent is { belowWater: true };
        if (!underWater && muzzleLightObj is not null) { muzzleLightObj.enabled = true; muzzleLightObj.intensity = 8f; }
        // Under water the flash takes the inventory's water colour, and the light and the smoke
        // puff are left out.
        var c = underWater && PlayerWeaponsComponent is not null ? PlayerWeaponsComponent.waterMuzzleFlashColor : Color.white;
        // The random alpha is also the flash's lifetime, since Update fades it to 0 and then
        // switches the object off.
        muzzleFlashColor = new Color(c.r, c.g, c.b, GameRandom.Range(0.4f, 0.5f));
        // A random roll about the barrel axis keeps successive flashes from looking alike.
        muzzleFlash.localRotation = Quaternion.AngleAxis(GameRandom.Range(0f, 360f), Vector3.forward);
        muzzleFlash.gameObject.SetActive(true);
        if (!underWater && muzzleSmokeParticles is not null)
        {
            var tint = muzzleSmokeColor;
            tint.a = muzzleSmokeAlpha;
            muzzleSmokeParticles.Emit(new ParticleSystem.EmitParams { position = muzzleFlash.position, startColor = tint }, 1);
        }
    }

    public IEnumerator ShootAfter(float sec)
    {
        yield return new WaitForSeconds(sec);
        // Tested again after the wait, because ResetSprintShootVariables may have withdrawn the
        // request meanwhile.
        if (sprintingAndShooting) shootInSprint = true;
    }

    public void ShootInSprintAfter(float sec)
    {
        // One request at a time: while sprintingAndShooting is up, further trigger frames start no
        // second coroutine.
        if (!isSprinting || sprintingAndShooting) return;
        sprintingAndShooting = true;
        StartCoroutine(ShootAfter(sec));
    }

    /// <summary>
    /// Both flags fall together: left up, sprintingAndShooting would block the next request, and
    /// shootInSprint would let a later sprint shot through without one.
    /// </summary>
    public void ResetSprintShootVariables()
    {
        sprintingAndShooting = false;
        shootInSprint = false;
    }
}
