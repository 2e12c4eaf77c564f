/*
 * Runs a tank hull on two clocks that share the input, speed and wheel-angle fields. Start gathers
 * colliders, audio sources and dust, sizes the angle arrays and may start the engine. Each physics
 * step turns those fields into motor, brake and steering torque and only then reads the controls,
 * so torque follows the input of the step before. Each frame poses wheels and tracks and blends
 * the sounds. The torque, brake and reverse rules are static functions of their arguments alone.
 * CreateWheelColliders fills the side lists and has to come before Start, which sizes arrays from
 * them.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's tank hull: a rigid body on two rows of wheel colliders. The stick's throttle and
/// steering drive each side by its own torque (skid steering), a steering torque helps it turn,
/// brakes hold it, and the engine sound, exhaust, dust and the tracks follow the engine and wheels.
/// A hull that drives into an enemy soldier kills him.
/// </summary>
public sealed class VGMTankController : Behaviour
{
    public Rigidbody? rigid;
    public bool canControl = true;
    public bool runEngineAtAwake = true;
    /// <summary>
    /// Both are true in the second half of a start: the engine already drives while engineStarting
    /// still blocks the switch.
    /// </summary>
    public bool engineRunning, engineStarting;
    public bool reversing;
    public bool autoReverse;
    public bool canGoReverseNow;
    /// <summary>
    /// Seconds of backward input gathered so far. Letting go of the stick keeps the count;
    /// ReverseStep clears it when the hull is braked out of a forward roll.
    /// </summary>
    public float reverseDelay;

    /// <summary>
    /// The wheel, collider and track bone at one index belong together. A transform list shorter
    /// than the collider list leaves the remaining colliders without a visual.
    /// </summary>
    public List<Transform> wheelTransform_L = new(), wheelTransform_R = new();
    public List<WheelCollider> wheelColliders_L = new(), wheelColliders_R = new();
    /// <summary>
    /// Filled in Start from the hull's children and used for brakes and dust, while motor torque
    /// goes through the two side lists. A driven wheel therefore has to be a child of the hull to
    /// be braked as well.
    /// </summary>
    public List<WheelCollider> allWheelColliders = new();
    public List<Transform> uselessGearTransform_L = new(), uselessGearTransform_R = new();
    public List<Transform> trackBoneTransform_L = new(), trackBoneTransform_R = new();
    public GameObject? leftTrackMesh, rightTrackMesh;
    public float trackOffset = 0.025f;
    public float trackScrollSpeedMultiplier = 1f;
    /// <summary>
    /// Accumulated roll of each wheel in degrees, never wrapped, so the track texture scrolls on
    /// without a jump at 360.
    /// </summary>
    public float[] rotationValueL = Array.Empty<float>(), rotationValueR = Array.Empty<float>();

    public Transform? COM;
    public AnimationCurve engineTorqueCurve = new(new Keyframe(0f, 1f), new Keyframe(60f, 0.6f));
    public float engineTorque = 3500f, brakeTorque = 5000f;
    public float minEngineRPM = 1000f, maxEngineRPM = 5000f;
    public float maxSpeed = 60f;
    public float steerTorque = 5f;
    /// <summary>
    /// Three times the rigid body's velocity magnitude, so it has no sign. The limits compared with
    /// it use the same scale: maxSpeed 60 is reached at a velocity of 20.
    /// </summary>
    public float speed;
    public float defSteerAngle;
    public float acceleration, lastVelocity;
    public float engineRPM;
    /// <summary>
    /// gasInput keeps the sign of the stick, brakeInput is its backward half as a positive number,
    /// and steerInput is halved when read.
    /// </summary>
    public float gasInput, brakeInput, steerInput;
    public float fuelInput = 1f;

    public AudioSource? engineStartUpAudio, engineIdleAudio, engineRunningAudio, brakeAudio;
    public AudioClip? engineStartUpAudioClip, engineIdleAudioClip, engineRunningAudioClip, brakeClip;
    public float minEngineSoundPitch = 0.5f, maxEngineSoundPitch = 1.15f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f, maxBrakeSoundVolume = 0.35f;

    public GameObject? wheelSlip;
    public List<ParticleSystem> wheelParticles = new();
    public ParticleSystem? exhaustSmoke;

    /// <summary>The reference wheel of each side, for speed, grounding and the brake sound.</summary>
    public const int ReferenceWheel = 2;
    /// <summary>Backward input held this long at a crawl before the hull may reverse.</summary>
    public const float ReverseHoldSeconds = 0.75f;
    /// <summary>
    /// On the scale of the speed field, so 5 means a velocity of about 1.67.
    /// </summary>
    public const float ReverseCrawlSpeed = 5f;
    public const float ReverseSpeedLimit = 55f;
    public const float WheelRpmLimit = 1000f;
    public const float HoldingBrake = 10f;

    public const string NoWheelsMessage = "You haven't choose your Wheel Transforms. Please select all of your Wheel Transforms before creating Wheel Colliders. Script needs to know their positions, aye?";

    protected override void Start()
    {
        allWheelColliders = new List<WheelCollider>(GetComponentsInChildren<WheelCollider>());
        // The three looping sources play from the start and are never stopped here; Sounds makes
        // them heard or silent through volume and pitch alone.
        engineIdleAudio = PositionalSound.NewSource(gameObject, "engineIdleAudio", 5f, 0.5f, engineIdleAudioClip, loop: true, play: true, removeWhenDone: false);
        engineRunningAudio = PositionalSound.NewSource(gameObject, "engineRunningAudio", 5f, 0f, engineRunningAudioClip, loop: true, play: true, removeWhenDone: false);
        brakeAudio = PositionalSound.NewSource(gameObject, "Brake Sound AudioSource", 5f, 0f, brakeClip, loop: true, play: true, removeWhenDone: false);
        if (wheelSlip is not null)
        {
            // Dust is added in the order of allWheelColliders because Smoke pairs the two lists by
            // index.
            foreach (var w in allWheelColliders)
            {
                var dust = Instantiate(wheelSlip, w.transform.position, w.transform.rotation);
                dust.transform.SetParent(w.transform, true);
                dust.SetActive(true);
                if (dust.GetComponent<ParticleSystem>() is { } ps) wheelParticles.Add(ps);
            }
        }
        rigid = GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.maxAngularVelocity = 5f;
            // The marker's position is local to the hull, so the hull's scale is applied by hand:
            // a marker at y -0.5 under a scale of 2 gives -1.
            if (COM is not null) rigid.centerOfMass = Vector3.Scale(COM.localPosition, transform.localScale);
        }
        // Sized from the collider lists as they stand now. AlignSide stops at the shorter of the
        // two, so colliders added to a side later are not posed.
        rotationValueL = new float[wheelColliders_L.Count];
        rotationValueR = new float[wheelColliders_R.Count];
        if (runEngineAtAwake) KillOrStartEngine();
    }

    public void KillOrStartEngine()
    {
        // A press during the two seconds of starting is ignored, so two start routines cannot
        // overlap.
        if (engineStarting) return;
        // Stopping takes effect at once, while starting runs as a coroutine found by its name in a
        // string; renaming StartEngine means changing that string too.
        if (engineRunning) engineRunning = false;
        else StartCoroutine("StartEngine");
    }

    /// <summary>
    /// Timeline: at 0 s the start-up clip plays, at 1 s the engine begins to drive, at 2 s the
    /// switch works again.
    /// </summary>
    public IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        engineStartUpAudio = PositionalSound.NewSource(gameObject, "Engine Start AudioSource", 5f, 1f, engineStartUpAudioClip, loop: false, play: true, removeWhenDone: true);
        yield return new WaitForSeconds(1f);
        engineRunning = true;
        yield return new WaitForSeconds(1f);
        engineStarting = false;
    }

    // ---- each frame ----

    protected override void Update()
    {
        WheelAlign();
        Sounds();
    }

    // ---- each physics step ----

    protected override void FixedUpdate()
    {
        // The order matters: Engine settles reversing before Braking reads it, and both see the
        // same input because Inputs runs after them.
        AnimateGears();
        Engine();
        Braking();
        Inputs();
        Smoke();
    }

    private void Inputs()
    {
        // Zeroed input also clears reversing in the next step and leaves the small holding brake
        // on, so a hull without a driver comes to rest. The engine keeps running.
        if (!canControl)
        {
            gasInput = brakeInput = steerInput = 0f;
            return;
        }
        float vertical = TouchKit.GetAxis("Vertical");
        gasInput = vertical;
        if (vertical != 0f) VGMCamera.firstInput = true;
        // Pulling back to -0.6 gives gasInput -0.6 and brakeInput 0.6; whether that brakes or
        // reverses is decided by the reversing flag.
        brakeInput = -Mathf.Clamp(vertical, -1f, 0f);
        steerInput = TouchKit.GetAxis("Horizontal") * 0.5f;
    }

    /// <summary>
    /// Falls back to the last wheel on a short side and to null on an empty one: with two wheels it
    /// returns index 1.
    /// </summary>
    private WheelCollider? Reference(List<WheelCollider> side) => side.Count > ReferenceWheel ? side[ReferenceWheel] : side.Count > 0 ? side[^1] : null;

    private void Engine()
    {
        if (rigid is null) return;
        float dt = Time.fixedDeltaTime;
        var velocity = rigid.velocity;
        float forward = transform.InverseTransformDirection(velocity).z;
        // Uses the permission worked out at the end of the previous step. A hull still rolling
        // forward at 1 or more brakes first, even when reverse is allowed.
        reversing = gasInput < 0f && forward < 1f && canGoReverseNow;
        speed = 3f * velocity.magnitude;
        acceleration = (forward - lastVelocity) / dt;
        lastVelocity = forward;
        // Only forward acceleration adds drag: a gain of 15 per second gives 0.5, while slowing
        // down gives 0.
        rigid.drag = Mathf.Clamp(acceleration / 30f, 0f, 1f);

        var refL = Reference(wheelColliders_L);
        var refR = Reference(wheelColliders_R);
        // Averages the signed rim speeds before taking the size, so sides turning in opposite
        // directions cancel out. With 300 rpm and radius 0.5 on both sides it gives 150 / 3.25,
        // about 46.
        float w = refL is not null && refR is not null ? MathF.Abs(refL.rpm * refL.radius + refR.rpm * refR.radius) * 0.5f / 3.25f : 0f;
        // Throttle is negative in reverse, so the backward input stands in for it. Steering counts
        // as demand too, which lets the engine rev up for a turn on the spot.
        float demand = reversing ? Mathf.Clamp01(brakeInput + MathF.Abs(steerInput)) : Mathf.Clamp01(gasInput + MathF.Abs(steerInput));
        // With w at 46 and the default limits, the sum is about 4077 + 1000 at full demand,
        // clamped to 5000. Without demand it rests at minEngineRPM.
        float target = Mathf.Clamp((Mathf.Lerp(minEngineRPM, maxEngineRPM, w / maxSpeed) + minEngineRPM) * demand, minEngineRPM, maxEngineRPM);
        // The random 50 either way makes the idle waver. Fuel multiplies the whole target, so a
        // stopped engine runs down toward 0 instead of to minEngineRPM.
        engineRPM = Mathf.Lerp(engineRPM, (target + GameRandom.Range(-50f, 50f)) * fuelInput, 2f * dt);
        // Set after the rpm blend, which so sees a switch one step late, but before the wheel
        // loops, which use the new value at once.
        fuelInput = engineRunning ? 1f : 0f;

        (reverseDelay, canGoReverseNow) = ReverseStep(autoReverse, brakeInput, speed, forward, reverseDelay, dt);

        // Full throttle lets the wheels spin freely, and no throttle damps them by 100, so the
        // hull slows when the stick is released.
        float damping = Mathf.Lerp(100f, 0f, gasInput);
        foreach (var wheel in wheelColliders_L) { ApplyMotorTorque(wheel, engineTorque, true); wheel.wheelDampingRate = damping; }
        foreach (var wheel in wheelColliders_R) { ApplyMotorTorque(wheel, engineTorque, false); wheel.wheelDampingRate = damping; }

        // One grounded reference wheel on either side is enough for the steering help.
        bool grounded = (refL?.isGrounded ?? false) || (refR?.isGrounded ?? false);
        // The help stops once the yaw rate reaches 1, so it starts a turn but does not spin the
        // hull up. In reverse its sign flips, and it is then the only steering, since MotorTorque
        // ignores steer there.
        if (grounded && MathF.Abs(rigid.angularVelocity.y) < 1f)
            rigid.AddRelativeTorque(new Vector3(0f, (reversing ? -1f : 1f) * steerInput * steerTorque, 0f), ForceMode.Acceleration);
    }

    /// <summary>The reverse permission: backward input held at a crawl for long enough, or at once with automatic reverse.</summary>
    public static (float delay, bool allowed) ReverseStep(bool autoReverse, float brake, float speed, float forwardVelocity, float delay, float dt)
    {
        // Automatic reverse leaves the count as it was, so switching it off resumes from the old
        // value.
        if (autoReverse) return (delay, true);
        // The crawl test comes first, so a firm pull at low speed counts even while the hull still
        // creeps forward. At a step of 0.02 s the 0.75 s threshold is passed on the 38th step.
        if (brake > 0.1f && speed < ReverseCrawlSpeed) delay += dt;
        else if (brake > 0f && forwardVelocity > 1f) delay = 0f;
        return (delay, delay >= ReverseHoldSeconds);
    }

    /// <summary>What one wheel senses and is asked in a step.</summary>
    public readonly record struct WheelState(float gas, float brake, float steer, bool reversing, float speed, float rpm, float forwardSkid,
        bool grounded, bool engineRunning, float fuel = 1f, float torqueFactor = 1f);

    /// <summary>
    /// The wheel rule: the motor torque of one wheel for its side, with the limits that cut it (skid,
    /// speed, wheel speed, engine, ground). Reversing drives every wheel back by the backward input;
    /// otherwise each side takes throttle plus or minus steering, so full steer alone turns on the spot.
    /// </summary>
    public static float MotorTorque(in WheelState s, float torque, bool leftSide, float maxSpeed)
    {
        // Any single limit cuts the drive to zero rather than reducing it; the tests below only
        // ever lower t, so their order does not matter.
        float t = MathF.Abs(s.forwardSkid) > 1f ? 0f : torque;
        if (s.speed > maxSpeed || MathF.Abs(s.rpm) > WheelRpmLimit || !s.engineRunning) t = 0f;
        if (s.reversing && s.speed > ReverseSpeedLimit) t = 0f;
        if (!s.engineRunning || !s.grounded) t = 0f;
        // Returns before fuel, steering and torqueFactor are applied: both sides get the same
        // torque, and backward input 0.5 with torque 3500 gives -1750.
        if (s.reversing) return -(t * s.brake);
        float throttle = Mathf.Clamp(s.gas * s.fuel, 0f, 1f);
        // With gas 1 and steer 0.5, the left side is 1.5, clamped to 1, and the right side 0.5.
        // Steer 0.5 alone gives 0.5 and -0.5, so the sides pull against each other.
        float side = throttle + Mathf.Clamp(leftSide ? s.steer : -s.steer, -1f, 1f);
        return t * Mathf.Clamp(side, -1f, 1f) * s.torqueFactor;
    }

    /// <summary>The brake rule: backward input brakes unless reversing; no input at all holds the hull with a small brake.</summary>
    public static float BrakeTorqueFor(float gas, float brake, float steer, bool reversing, float brakeTorque)
    {
        // Half backward input with brakeTorque 5000 gives 2500. Reversing has to return 0 because
        // the same input is then driving the wheels.
        if (brake > 0.1f) return reversing ? 0f : brakeTorque * brake;
        // Steering alone releases the holding brake, so a turn on the spot is not held back.
        return gas < 0.1f && MathF.Abs(steer) < 0.1f ? HoldingBrake : 0f;
    }

    /// <summary>Both rules for one wheel: (motor, brake).</summary>
    public static (float motor, float brake) WheelTorques(in WheelState s, float torque, float brakeTorque, bool leftSide, float maxSpeed)
        => (MotorTorque(s, torque, leftSide, maxSpeed), BrakeTorqueFor(s.gas, s.brake, s.steer, s.reversing, brakeTorque));

    private WheelState StateOf(WheelCollider wheel)
    {
        bool grounded = wheel.GetGroundHit(out var hit);
        // Slip is read only when there is a contact. The torque curve is sampled by speed, not by
        // rpm, so with the default keys the pull fades from 1 at rest to 0.6 at 60.
        return new WheelState(gasInput, brakeInput, steerInput, reversing, speed, wheel.rpm, grounded ? hit.forwardSlip : 0f,
            grounded, engineRunning, fuelInput, engineTorqueCurve.Evaluate(speed));
    }

    public void ApplyMotorTorque(WheelCollider wheel, float torque, bool leftSide)
        => wheel.motorTorque = MotorTorque(StateOf(wheel), torque, leftSide, maxSpeed);

    public void ApplyBrakeTorque(WheelCollider wheel, float brake) => wheel.brakeTorque = brake;

    public void Braking()
    {
        float brake = BrakeTorqueFor(gasInput, brakeInput, steerInput, reversing, brakeTorque);
        // All wheels get one value, and it is written every step, zero included, so an earlier
        // brake does not linger.
        foreach (var wheel in allWheelColliders) ApplyBrakeTorque(wheel, brake);
    }

    // ---- sounds and smoke ----

    public void Sounds()
    {
        float dt = Time.deltaTime;
        // At 3000 of 5000 rpm the default pitch is 0.5 + 0.65 * 0.6 = 0.89. A stopped engine
        // slides to pitch 0, as the volumes below keep a floor above zero.
        float pitchTarget = engineRunning ? Mathf.Lerp(minEngineSoundPitch, maxEngineSoundPitch, engineRPM / maxEngineRPM) : 0f;
        if (engineRunningAudio is not null)
        {
            float target = reversing
                ? Mathf.Clamp(brakeInput, minEngineSoundVolume, maxEngineSoundVolume)
                : Mathf.Clamp(Mathf.Clamp01(gasInput + MathF.Abs(steerInput * 0.5f)), minEngineSoundVolume, maxEngineSoundVolume);
            // Closes a share of the gap each frame, about a fifth at 0.02 s, which smooths sudden
            // changes of the stick.
            engineRunningAudio.volume = Mathf.Lerp(engineRunningAudio.volume, target, 10f * dt);
            engineRunningAudio.pitch = Mathf.Lerp(engineRunningAudio.pitch, pitchTarget, 10f * dt);
        }
        if (engineIdleAudio is not null)
        {
            // Runs opposite to the running sound: full throttle leaves the idle at its minimum
            // volume, no throttle brings it to 1.
            float target = Mathf.Clamp(1f - (reversing ? brakeInput : gasInput), minEngineSoundVolume, 1f);
            engineIdleAudio.volume = Mathf.Lerp(engineIdleAudio.volume, target, 10f * dt);
            engineIdleAudio.pitch = Mathf.Lerp(engineIdleAudio.pitch, pitchTarget, 10f * dt);
        }
        if (brakeAudio is not null)
        {
            float refRpm = Reference(wheelColliders_L)?.rpm ?? 0f;
            // Needs both backward input and a turning wheel: full braking at 25 rpm gives 0.35 *
            // 0.5 = 0.175, and a wheel at rest is silent.
            brakeAudio.volume = reversing ? 0f : Mathf.Lerp(0f, maxBrakeSoundVolume, Mathf.Clamp01(brakeInput) * Mathf.Lerp(0f, 1f, refRpm / 50f));
        }
    }

    private void Smoke()
    {
        if (wheelParticles.Count > 0)
        {
            for (int i = 0; i < allWheelColliders.Count && i < wheelParticles.Count; i++)
            {
                var ps = wheelParticles[i];
                if (ps == null) continue;
                var emission = ps.emission;
                if (speed > 1f && allWheelColliders[i].isGrounded)
                {
                    emission.enabled = true;
                    // The rate grows with speed, to 5 at 12.5 and 10 at 25.
                    emission.rateOverTime = Mathf.Lerp(0f, 10f, speed / 25f);
                }
                else emission.enabled = false;
            }
        }
        if (exhaustSmoke is not null)
        {
            float r = engineRPM / maxEngineRPM;
            var emission = exhaustSmoke.emission;
            emission.rateOverTime = Mathf.Lerp(0f, 50f, r);
            var main = exhaustSmoke.main;
            main.startSpeed = Mathf.Lerp(0f, 10f, r);
            main.startSize = Mathf.Lerp(0.1f, 1f, r);
        }
    }

    // ---- wheels and tracks ----

    private void WheelAlign()
    {
        float dt = Time.deltaTime;
        AlignSide(wheelColliders_L, wheelTransform_L, trackBoneTransform_L, rotationValueL, dt);
        AlignSide(wheelColliders_R, wheelTransform_R, trackBoneTransform_R, rotationValueR, dt);
        ScrollTrack(leftTrackMesh, rotationValueL);
        ScrollTrack(rightTrackMesh, rotationValueR);
    }

    private void AlignSide(List<WheelCollider> colliders, List<Transform> wheels, List<Transform> bones, float[] angles, float dt)
    {
        float scale = transform.localScale.y;
        for (int i = 0; i < colliders.Count && i < angles.Length; i++)
        {
            var wc = colliders[i];
            if (wc == null) continue;
            // One rpm is 360 degrees in 60 seconds, or 6 degrees a second: 100 rpm over 0.02 s
            // adds 12 degrees.
            angles[i] += wc.rpm * 6f * dt;
            var centre = wc.transform.TransformPoint(wc.center);
            var down = -wc.transform.up;
            // The ray reaches as far as the wheel's lowest point at full suspension travel; ground
            // beyond that counts as airborne.
            bool onGround = GroundBelow(centre, down, (wc.suspensionDistance + wc.radius) * scale, out var point);
            var rotation = wc.transform.rotation * Quaternion.Euler(angles[i], wc.steerAngle, 0f);
            if (i < wheels.Count && wheels[i] != null)
            {
                // On the ground the hub sits one radius above the contact; in the air it hangs at
                // full travel. Both give the same place when contact is at the ray's very end, so
                // the wheel does not jump on landing.
                wheels[i].position = onGround ? point + wc.transform.up * wc.radius * scale : centre + down * wc.suspensionDistance * scale;
                wheels[i].rotation = rotation;
            }
            // The same two cases for the track, held trackOffset above the contact or above the
            // bottom of the hanging wheel.
            if (i < bones.Count && bones[i] != null)
                bones[i].position = onGround ? point + wc.transform.up * trackOffset * scale : centre + down * (wc.suspensionDistance + wc.radius - trackOffset) * scale;
        }
    }

    /// <summary>The nearest ground under a wheel, whatever of the tank's own lies in the way.</summary>
    private bool GroundBelow(Vector3 from, Vector3 down, float length, out Vector3 point)
    {
        point = default;
        // The usual case in one cast: nothing on the hull's own layer is met first.
        int mask = Physics.DefaultRaycastLayers & ~(1 << gameObject.layer);
        // A miss or a trigger leads to the full search below, which also finds ground that shares
        // the hull's layer.
        if (Physics.Raycast(from, down, out var first, length, mask) && !first.collider.isTrigger)
        {
            point = first.point;
            return true;
        }
        float best = float.PositiveInfinity;
        // The hits come in no guaranteed order, so the nearest is kept while triggers and the
        // tank's own parts are passed over.
        foreach (var hit in Physics.RaycastAll(from, down, length))
        {
            if (hit.collider == null || hit.collider.isTrigger || hit.transform.IsChildOf(transform) || hit.distance >= best) continue;
            best = hit.distance;
            point = hit.point;
        }
        return best < float.PositiveInfinity;
    }

    private void ScrollTrack(GameObject? track, float[] angles)
    {
        if (track == null || angles.Length == 0 || track.GetComponent<Renderer>() is not { } r) return;
        // The middle wheel stands for the whole track: one full turn moves the texture by 0.36 at
        // multiplier 1. Colour and bump maps take the same offset, so they stay aligned.
        float offset = angles[angles.Length / 2] / 1000f * trackScrollSpeedMultiplier;
        var m = r.material;
        m.SetTextureOffset(Material.MainTexture, new Vector2(offset, 0f));
        m.SetTextureOffset("_BumpMap", new Vector2(offset, 0f));
    }

    private void AnimateGears()
    {
        TurnGears(uselessGearTransform_L, wheelColliders_L, rotationValueL);
        TurnGears(uselessGearTransform_R, wheelColliders_R, rotationValueR);
    }

    private static void TurnGears(List<Transform> gears, List<WheelCollider> side, float[] angles)
    {
        if (angles.Length == 0 || side.Count == 0) return;
        int mid = angles.Length / 2;
        // Gears take the orientation of the middle wheel's collider and then its roll, so a whole
        // side turns as one. The index is capped because the list may differ in length from the
        // array sized in Start.
        var basis = side[Math.Min(mid, side.Count - 1)].transform.rotation;
        foreach (var g in gears)
            if (g != null) g.rotation = basis * Quaternion.Euler(angles[mid], 0f, 0f);
    }

    // ---- running over soldiers ----

    protected override void OnCollisionEnter(Collision collision)
    {
        var struck = collision.gameObject;
        // Something tagged Flesh is looked up from its root, where the health component is
        // expected; anything else has to carry it itself.
        var damage = struck.CompareTag("Flesh") ? struck.transform.root.GetComponent<CharacterDamage>() : struck.GetComponent<CharacterDamage>();
        // The dead check keeps a body that is hit again from dying twice. No speed is tested, so a
        // touch by a standing hull counts too.
        if (damage is null || damage.dead || IsAlly(damage.gameObject)) return;
        damage.Die();
    }

    private static bool IsAlly(GameObject soldier) => soldier.GetComponent<CoopAI>() is not null || soldier.CompareTag("CoOp");

    // ---- authoring ----

    /// <summary>Builds the wheel colliders from the visible wheels, one holder a side under the hull.</summary>
    public void CreateWheelColliders()
    {
        if (wheelTransform_L.Count == 0 || wheelTransform_R.Count == 0)
        {
            Log.Error(NoWheelsMessage);
            return;
        }
        // The hull is levelled for the build because renderer bounds are aligned to the world
        // axes, and a tilted hull would distort the wheel heights read from them. The empty-list
        // return comes before this, so it leaves the rotation untouched.
        var rot = transform.rotation;
        transform.rotation = Quaternion.identity;
        wheelColliders_L = BuildSide("WheelColliders_L", wheelTransform_L);
        wheelColliders_R = BuildSide("WheelColliders_R", wheelTransform_R);
        transform.rotation = rot;
    }

    private List<WheelCollider> BuildSide(string holderName, List<Transform> wheels)
    {
        var holder = new GameObject(holderName);
        holder.transform.SetParent(transform, false);
        var list = new List<WheelCollider>();
        foreach (var wheel in wheels)
        {
            var go = new GameObject(wheel.name);
            go.transform.SetParent(holder.transform, false);
            go.transform.position = wheel.position;
            var wc = go.AddComponent<WheelCollider>();
            var bounds = wheel.GetComponentInChildren<Renderer>()?.bounds;
            // Half the visible height is the radius, so a wheel 1.2 high gets 0.6; without a
            // renderer it is 0.5.
            wc.radius = bounds is { } b ? b.extents.y : 0.5f;
            wc.mass = 200f;
            wc.wheelDampingRate = 10f;
            wc.suspensionDistance = 0.3f;
            wc.forceAppPointDistance = 0.25f;
            wc.suspensionSpring = new JointSpring { spring = 50000f, damper = 5000f, targetPosition = 0.5f };
            // Raises the collider by half its travel, 0.15 here. With the spring's target at 0.5
            // the wheel then rests where the visible one was placed. It has to follow the setting
            // of suspensionDistance.
            go.transform.localPosition += Vector3.up * (wc.suspensionDistance / 2f);
            wc.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1.75f };
            wc.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.25f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 2f };
            list.Add(wc);
        }
        return list;
    }
}
