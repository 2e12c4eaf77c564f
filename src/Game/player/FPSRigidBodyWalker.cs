using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's body on foot: ground test, gravity, jumps, landings, falls and their damage, the
/// sprint push with its stamina, and drowning. The body is moved kinematically by capsule sweeps,
/// so neither the walk translation nor the sprint push ever carries it through a wall.
/// </summary>
public sealed class FPSRigidBodyWalker : Behaviour
{
    public InputControl? InputComponent;
    public FPSPlayer? FPSPlayerComponent;
    public GameObject? cameraObj;

    public float inputX, inputY, inputXSmoothed, inputYSmoothed;
    public float InputXLerpSpeed, InputYLerpSpeed, InputLerpSpeed = 3f;
    public float walkSpeed = 4f, sprintSpeed = 9f, swimSpeed = 4f, climbSpeed = 4f, speed = 4f;
    public float jumpSpeed = 3f;
    public int gravity = 15, maxVelocityChange = 5, slopeLimit = 50;
    public bool limitedSprint = true;
    public float staminaForSprint = 5f, staminaForSprintAmt, sprintRegenTime = 3f;
    public bool sprintRegenWait = true, staminaDepleted;
    /// <summary>Catching breath after a spent sprint; this game plays no breath sound, so it is only state.</summary>
    public bool catchBreathSound = true, breathFxState;
    public float limitStrafeSpeed = 0.7071f, diagonalStrafeAmt = 0.6f, backwardSpeedPercentage = 0.35f, strafeSpeedPercentage = 0.8f;
    public float zoomSpeedPercentage = 0.6f, speedAmtX = 1f, speedAmtY = 1f, zoomSpeedAmt = 1f;
    public float crouchSpeedPercentage = 1f, proneSpeedPercentage = 0.45f, crouchSpeedAmt = 1f, proneSpeedAmt = 1f;
    public bool zoomSpeed;
    public bool grounded, rayTooSteep, capsuleTooSteep;
    public Vector3 moveDirection, velocityChange, velocity;
    public float airTime, fallStartLevel, fallingDistance;
    public bool airTimeState;
    /// <summary>The forward probe's reach: longer standing than crouched or prone.</summary>
    public float capsuleCastDist;
    /// <summary>The downward ray that reads the ground's slope and surface.</summary>
    public float rayCastHeight = 2.6f;
    /// <summary>Jump sounds are silent in this game; the flag is kept for the jump's state.</summary>
    public bool jumpfxstate = true;
    /// <summary>The swim's vertical speed and when the swim began.</summary>
    public float swimmingVerticalSpeed, swimStartTime;
    public bool falling;
    public float fallDamageThreshold = 5.5f, fallDamageMultiplier = 2f;
    public bool jumping, jumpBtn = true;
    public float jumpTimer, landStartTime = -10f, antiBunnyHopFactor = 0.35f;
    public bool canRun = true, sprintActive, cancelSprint;
    public float sprintStopTime, sprintStart = -2f;
    public bool sprintStopState = true;
    public bool moving;
    public bool hideWeapon, holdingObject, lowerGunForClimb = true, lowerGunForSwim = true, lowerGunForHold = true;
    public bool inWater, swimming, belowWater, holdingBreath, canWaterJump = true, drowning;
    public float diveStartTime, drownStartTime, holdBreathDuration = 15f, drownDamage = 7f;
    public bool crouched, prone, proneMove, climbing;
    /// <summary>Lean: none of this layout's controls lean, so both stay 0 (the view and gun still read them).</summary>
    public float leanAmt, leanPos;
    /// <summary>Crawling is off on this layout; <see cref="proneRisen"/> is true once he is fully up from prone.</summary>
    public bool allowProne, proneRisen = true;
    /// <summary>The template root the body is placed under, when it is.</summary>
    public GameObject? mainObj;
    /// <summary>Standing upright, so the eye is at its standing height.</summary>
    public bool Upright => !crouched && !prone;
    public float capsuleRadius = 0.4f, capsuleHeight = 1.8f, playerHeightMod = 1f, standingCamHeight = 0.9f, crouchingCamHeight = 0.45f;
    /// <summary>What the body stands on and bumps into: everything but the player's own layer, ignored rays and water volumes.</summary>
    public int clipMask = ~((1 << PlayerRig.PlayerLayer) | (1 << 2));

    public Footsteps? FootstepsComponent;
    /// <summary>The landing clip of the surface underfoot, chosen by its tag.</summary>
    public AudioClip? landfx;

    private const float Skin = 0.02f;
    /// <summary>The body's capsule, named as the mover when the sweep bumps into something.</summary>
    private Collider? bodyCollider;
    private float lastDrownHit;
    private bool wasSwimming;

    protected override void Start()
    {
        InputComponent ??= GetComponent<InputControl>();
        FPSPlayerComponent ??= GetComponent<FPSPlayer>();
        FootstepsComponent ??= GetComponent<Footsteps>();
        staminaForSprintAmt = staminaForSprint;
        if (GetComponent<CapsuleCollider>() is { } cap) { capsuleRadius = cap.radius; capsuleHeight = cap.height * playerHeightMod; bodyCollider = cap; }
        crouchSpeedPercentage = Mathf.Clamp01(crouchSpeedPercentage);
        proneSpeedPercentage = Mathf.Clamp01(proneSpeedPercentage);
        if (GetComponent<Rigidbody>() is { } rb) { rb.isKinematic = true; rb.constraints = RigidbodyConstraints.FreezeRotation; }
    }

    private static bool MissionRunning => GameController.Instance is not { } gc || gc.missionBegun;

    protected override void Update()
    {
        if (!MissionRunning || GUIManagerInGame.missionfailed) return;
        moving = MathF.Abs(inputY) > 0.15f || MathF.Abs(inputX) > 0.15f;
        var input = InputComponent;
        if (grounded && !jumping && input is { jumpPress: true } && FPSPlayerComponent is not { zoomed: true } && jumpBtn
            && !crouched && !prone && !belowWater && !climbing && canWaterJump && Time.time > landStartTime + antiBunnyHopFactor)
        {
            jumpTimer = Time.time;
            CameraAnimation("CameraJump");
            velocity.y = MathF.Sqrt(2f * jumpSpeed * gravity);
            jumping = true;
            grounded = false;
            jumpBtn = false;
        }
        if (input is { jumpPress: false } && Time.time > landStartTime + antiBunnyHopFactor) jumpBtn = true;
        if (grounded && jumping && Time.time > jumpTimer + 0.05f)
        {
            CameraAnimation("CameraLand");
            jumpBtn = false;
            jumping = false;
        }
    }

    /// <summary>Plays one of the camera's own clips from its start, fading the others out over 0.35 s; a camera without it plays nothing.</summary>
    private void CameraAnimation(string clip)
    {
        if (cameraObj?.GetComponent<Animation>() is not { } anim || anim[clip] is not { } state) return;
        state.time = 0f;
        anim.CrossFade(clip, 0.35f, PlayMode.StopAll);
    }

    protected override void FixedUpdate()
    {
        if (Time.timeScale <= 0f || !MissionRunning) return;
        float dt = Time.fixedDeltaTime;
        var input = InputComponent;

        inputY = sprintActive ? 1f : input?.moveY ?? 0f;
        if (sprintActive) inputYSmoothed = 1f;
        inputX = input?.moveX ?? 0f;
        float lerp = swimming ? 3f : InputLerpSpeed;
        inputXSmoothed = Mathf.Lerp(inputXSmoothed, inputX, lerp * dt);
        inputYSmoothed = Mathf.Lerp(inputYSmoothed, inputY, lerp * dt);

        hideWeapon = (holdingBreath && lowerGunForSwim) || (climbing && lowerGunForClimb) || (holdingObject && lowerGunForHold);

        capsuleCastDist = crouched ? capsuleRadius * 0.5f + 0.01f : prone ? capsuleRadius + 0.01f : 0.2f * playerHeightMod + 0.4f;
        float height = transform.position.y;
        if (!grounded)
        {
            if (!airTimeState) { airTime = Time.time; airTimeState = true; }
            if (!falling) { falling = true; fallStartLevel = height; }
            fallingDistance = fallStartLevel - height;
        }
        else airTimeState = false;
        if (swimming && !wasSwimming) swimStartTime = Time.time;
        wasSwimming = swimming;

        UpdateSprint(dt);

        // The body faces where the look faces (only once the camera no longer hangs under the body).
        if (cameraObj is not null && !cameraObj.transform.IsChildOf(transform))
            transform.rotation = Quaternion.Euler(0f, cameraObj.transform.eulerAngles.y, 0f);

        bool alive = FPSPlayerComponent is null || FPSPlayerComponent.hitPoints >= 1f;
        if ((grounded || Time.time < airTime + 0.3f) && alive)
        {
            float strafe = MathF.Abs(inputX) > 0.5f && MathF.Abs(inputY) > 0.5f ? diagonalStrafeAmt : 1f;
            moveDirection = transform.TransformDirection(new Vector3(inputXSmoothed, 0f, inputYSmoothed))
                * (strafe * speed * speedAmtX * speedAmtY * crouchSpeedAmt * proneSpeedAmt * zoomSpeedAmt);
            velocityChange = moveDirection - new Vector3(velocity.x, 0f, velocity.z);
            velocityChange.x = Mathf.Clamp(velocityChange.x, -maxVelocityChange, maxVelocityChange);
            velocityChange.z = Mathf.Clamp(velocityChange.z, -maxVelocityChange, maxVelocityChange);
            velocityChange.y = 0f;
            velocity += velocityChange;
        }

        if (!swimming && !climbing) velocity.y -= (9.81f + gravity) * dt;
        else if (swimming) Swim(dt);
        MoveBy(new Vector3(velocity.x, 0f, velocity.z) * dt);
        FallBy(velocity.y * dt);
        Drowning();
    }

    /// <summary>
    /// Up with jump while under, down with crouch, a slow sink under water, still at the surface; the
    /// swim's own vertical speed takes over 0.2 s after the swim began.
    /// </summary>
    private void Swim(float dt)
    {
        var input = InputComponent;
        if (Time.time > swimStartTime + 0.2f)
        {
            float target = input is { jumpPress: true } && belowWater ? 3f : input is { crouchHold: true } ? -3f : belowWater ? -0.2f : 0f;
            swimmingVerticalSpeed = Mathf.MoveTowards(swimmingVerticalSpeed, target, 4f * dt);
            velocity.y = swimmingVerticalSpeed;
        }
        else velocity.y = Mathf.MoveTowards(velocity.y, 0f, 4f * dt);
        if (holdingBreath) canWaterJump = false;
        else if (input is not { jumpPress: true }) canWaterJump = true;
    }

    private void UpdateSprint(float dt)
    {
        var input = InputComponent;
        bool fire = input is { fireHold: true };
        if ((FPSPlayerComponent is { zoomed: true } && fire) || inputY <= 0f && !sprintActive || jumping || swimming || climbing
            || (limitedSprint && staminaForSprintAmt <= 0f) || (sprintActive && (fire || input is { reloadPress: true })))
        {
            if (sprintActive) cancelSprint = true;
        }
        if (FPSPlayerComponent is { autofireTargetLocked: true } && sprintActive) { staminaForSprintAmt = 0f; cancelSprint = true; }
        if (cancelSprint) sprintActive = false;
        if (!sprintActive && input is not { zoomHold: true }) cancelSprint = false;

        if (inputY > 0f && sprintActive && !crouched && !prone && !cancelSprint && grounded)
        {
            canRun = true;
            if (FPSPlayerComponent is not null) FPSPlayerComponent.zoomed = false;
            sprintStopState = true;
            if (limitedSprint) staminaForSprintAmt = MathF.Max(0f, staminaForSprintAmt - dt);
            if (staminaForSprintAmt <= 0f) staminaDepleted = true;
        }
        else
        {
            canRun = false;
            if (sprintStopState) { sprintStopTime = Time.time; sprintStopState = false; }
            if (staminaDepleted)
            {
                if (Time.time > sprintStopTime + sprintRegenTime) { staminaForSprintAmt = staminaForSprint; staminaDepleted = false; }
            }
            else staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
        }
        float target = canRun ? sprintSpeed : swimming ? swimSpeed : walkSpeed;
        if (MathF.Abs(speed - target) > 0.1f) speed = Mathf.MoveTowards(speed, target, (canRun ? 12f : 16f) * dt);
        zoomSpeedAmt = Mathf.MoveTowards(zoomSpeedAmt, zoomSpeed ? zoomSpeedPercentage : 1f, dt);
        crouchSpeedAmt = Mathf.MoveTowards(crouchSpeedAmt, crouched ? crouchSpeedPercentage : 1f, dt);
        proneSpeedAmt = Mathf.MoveTowards(proneSpeedAmt, prone ? proneSpeedPercentage : 1f, dt);
        speedAmtY = Mathf.MoveTowards(speedAmtY, inputY < 0f ? backwardSpeedPercentage : 1f, dt);
        speedAmtX = Mathf.MoveTowards(speedAmtX, inputY == 0f && inputX != 0f ? strafeSpeedPercentage : 1f, dt);
        limitStrafeSpeed = MathF.Abs(inputX) > 0.5f && MathF.Abs(inputY) > 0.5f ? diagonalStrafeAmt : 1f;
    }

    /// <summary>Moves the body sideways by a sweep of its capsule: it stops at a wall and slides along it.</summary>
    public void MoveBy(Vector3 delta)
    {
        delta.y = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            float dist = delta.magnitude;
            if (dist < 1e-6f) return;
            var dir = delta / dist;
            var (bottom, top) = CapsulePoints(transform.position);
            if (!Physics.CapsuleCast(bottom, top, capsuleRadius, dir, out var hit, dist + Skin, clipMask, QueryTriggerInteraction.Ignore))
            {
                transform.position += delta;
                return;
            }
            float allowed = MathF.Max(0f, hit.distance - Skin);
            transform.position += dir * allowed;
            // The body is kinematic, so what it walks into learns of the bump from this sweep.
            if (bodyCollider != null) Physics.ReportSweptContact(bodyCollider, hit, Time.deltaTime > 0f ? delta / Time.deltaTime : Vector3.zero);
            // Slide the rest along the wall.
            var n = new Vector3(hit.normal.x, 0f, hit.normal.z);
            if (n.sqrMagnitude < 1e-6f) return;
            n = n.normalized;
            var rest = dir * (dist - allowed);
            delta = rest - n * Vector3.Dot(rest, n);
            velocity -= n * MathF.Min(0f, Vector3.Dot(velocity, n));
        }
    }

    private (Vector3 bottom, Vector3 top) CapsulePoints(Vector3 feet)
    {
        float r = capsuleRadius;
        // The sweep keeps a little clearance under the feet so the ground itself is no wall.
        return (feet + Vector3.up * (r + 0.3f), feet + Vector3.up * MathF.Max(r + 0.3f, capsuleHeight - r));
    }

    /// <summary>Ledges up to this height are stepped onto rather than bumped into.</summary>
    public float stepHeight = 0.3f;

    private void FallBy(float dy)
    {
        var feet = transform.position;
        float rs = capsuleRadius * 0.9f;
        // The probe starts above any ledge the sideways sweep let the feet into.
        float probe = stepHeight + rs + 0.01f;
        var origin = feet + Vector3.up * probe;
        float reach = probe - rs + MathF.Max(0f, -dy) + Skin;
        float groundY = float.NegativeInfinity;
        if (Physics.SphereCast(origin, rs, Vector3.down, out var hit, reach, clipMask, QueryTriggerInteraction.Ignore))
            groundY = origin.y - hit.distance - rs;
        // The sphere touches at its rim on slopes; a ray finds the ground under the feet.
        if (Physics.Raycast(origin, Vector3.down, out var ray, MathF.Max(rayCastHeight, probe + MathF.Max(0f, -dy) + Skin), clipMask, QueryTriggerInteraction.Ignore))
        {
            groundY = MathF.Max(groundY, ray.point.y);
            rayTooSteep = Vector3.Angle(ray.normal, Vector3.up) > slopeLimit;
            if (FootstepsComponent is { } steps && ray.collider is { } ground)
            {
                steps.materialType = ground.tag;
                landfx = steps.LandClipFor(ground.tag);
            }
        }
        if (dy <= 0f && groundY > float.NegativeInfinity && feet.y + dy <= groundY + Skin)
        {
            transform.position = new Vector3(feet.x, groundY, feet.z);
            Land();
            return;
        }
        transform.position = feet + Vector3.up * dy;
        grounded = false;
    }

    private void Land()
    {
        if (velocity.y < 0f) velocity.y = 0f;
        if (!grounded && falling)
        {
            fallingDistance = 0f;
            landStartTime = Time.time;
            float height = transform.position.y;
            if (fallStartLevel - height > 2f && !inWater && landfx is not null && Prefs.GetInt("soundfx", 0) == 1)
                AudioSource.PlayClipAtPoint(landfx, transform.position);
            if (height < fallStartLevel - fallDamageThreshold && !inWater) CalculateFallingDamage(fallStartLevel - height);
            falling = false;
        }
        grounded = true;
    }

    public void CalculateFallingDamage(float fallDistance)
    {
        if (fallDamageMultiplier > 0f) FPSPlayerComponent?.ApplyDamage(fallDamageMultiplier * fallDistance, true);
    }

    private void Drowning()
    {
        if (!holdingBreath)
        {
            // Back at the surface after drowning: a gasp for air.
            if (drowning && FPSPlayerComponent?.gasp is { } gasp && Prefs.GetInt("soundfx", 0) == 1)
                AudioSource.PlayClipAtPoint(gasp, cameraObj?.transform.position ?? transform.position);
            drowning = false;
            diveStartTime = Time.time;
            return;
        }
        if (Time.time > diveStartTime + holdBreathDuration / 1.5f) drowning = true;
        if (Time.time > diveStartTime + holdBreathDuration && Time.time > lastDrownHit + 1.75f)
        {
            lastDrownHit = Time.time;
            FPSPlayerComponent?.ApplyDamage(drownDamage, false);
        }
    }
}
