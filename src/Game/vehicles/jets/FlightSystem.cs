/*
 * Moves a jet by forcing its rigid body to a wanted velocity once every physics step. Callers put
 * their wishes into shared fields between steps through AxisControl, TurnControl, SpeedUp and
 * Landing, and FixedUpdate turns these into rotation and velocity. The steering of a step uses the
 * VelocitySpeed worked out at the end of the step before, so speed changes arrive one step late.
 * Update runs apart from this and only burns fuel, for jets that have a fuel bar.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;

namespace Vanguard.Game.StrafeKit
{
    /// <summary>
    /// The flight model of every jet and its hit-point holder: cruising speed with a decaying extra
    /// speed, the kit's own steering (manual or by position target), the direct-attitude mode in
    /// which it only drives the jet along its nose, and the fuel that wrecks the jet once empty.
    /// </summary>
    public sealed class FlightSystem : DamageManager
    {
        /// <summary>
        /// Fraction of a full tank at which the warning starts to blink: 0.2 of 500 s leaves 100 s.
        /// </summary>
        public const float FuelReserve = 0.2f;
        public const int EmptyTankDamage = 102;

        public float AccelerationSpeed = 0.5f;
        public float Speed = 50f;
        /// <summary>
        /// Limits MoveSpeed, the extra part, and not the whole speed: with Speed 50 the jet can
        /// approach 50 + 60 = 110.
        /// </summary>
        public float SpeedMax = 60f;
        public float RotationSpeed = 10f;
        public float SpeedTakeoff = 40f;
        public float SpeedPitch = 2f, SpeedRoll = 3f, SpeedYaw = 1f;
        public float DampingTarget = 10f;
        public bool AutoPilot;
        public float MoveSpeed;
        public float VelocitySpeed;
        public float maxFlightTimeIn1Tank = 500f;
        public float fuleCounter;
        public bool SimpleControl;
        public bool FollowTarget;
        public Vector3 PositionTarget;
        public WeaponController? WeaponControl;
        /// <summary>
        /// Degrees turned per physics step, not per second, since KitSteering multiplies them into
        /// the rotation without scaling by time.
        /// </summary>
        public float roll, pitch, yaw;
        public Vector2 LimitAxisControl = new(2f, 1f);
        public bool FixedX, FixedY, FixedZ;
        public bool IsLanding;
        public float gravityVelocity;
        public Slider? fuelBar;
        public Image? lowFuelWarning;
        public float blinktimer = 1.5f;
        public bool usePinocchioControll;
        public Slider? speedController;
        public bool isPlayer;
        public float normalFlySpeed;
        public float speedDelta;

        private Rigidbody? body;
        private Quaternion mainRot;
        private Vector3 positionTarget;

        protected override void Awake()
        {
            base.Awake();
            body = GetComponent<Rigidbody>();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            // A jet taken out of its pool flies off full.
            fuleCounter = maxFlightTimeIn1Tank;
        }

        protected override void Start()
        {
            // Read once here, so a later change of the controller's flag does not reach the flight
            // model.
            if (GetComponent<PlayerController>() is { } pc) usePinocchioControll = pc.runPinocchioControll;
            WeaponControl = GetComponent<WeaponController>();
            mainRot = transform.rotation;
            positionTarget = PositionTarget;
            // The jet starts with extra speed equal to its cruising speed, so it flies at 50 + 50
            // = 100 at first and settles towards 50.
            MoveSpeed = Speed;
            if (body != null) body.velocity = Vector3.zero;
            fuleCounter = maxFlightTimeIn1Tank;
            if (CompareTag("Player")) isPlayer = true;
            // Speed follows the slider from its first change on; the value it already holds is
            // taken over by SetJetSpeed.
            if (isPlayer && speedController != null) speedController.onValueChanged.AddListener(v => Speed = v);
        }

        /// <summary>
        /// Share of full lift and control, reaching 1 at twice SpeedTakeoff: at speed 50 with
        /// SpeedTakeoff 40 it is 50 / 80 = 0.625. A SpeedTakeoff of zero or less counts as full
        /// lift and avoids the division.
        /// </summary>
        public float TakeoffFactor => SpeedTakeoff > 0f ? Mathf.Clamp01(VelocitySpeed / (SpeedTakeoff * 2f)) : 1f;

        public void AxisControl(Vector2 axis)
        {
            // Simple control widens the pitch limit to the roll limit, with the defaults from 1 to
            // 2, and the field keeps that value afterwards.
            if (SimpleControl) LimitAxisControl.y = LimitAxisControl.x;
            if (!IsLanding) roll = Mathf.Lerp(roll, Mathf.Clamp(axis.x, -LimitAxisControl.x, LimitAxisControl.x) * SpeedRoll, Time.deltaTime);
            // On the ground the nose answers only above take-off speed, and a slow jet answers
            // more weakly because the factor scales the blend.
            if (VelocitySpeed > SpeedTakeoff || !IsLanding)
                pitch = Mathf.Lerp(pitch, Mathf.Clamp(axis.y, -LimitAxisControl.y, LimitAxisControl.y) * SpeedPitch, TakeoffFactor * Time.deltaTime);
        }

        /// <summary>
        /// Yaw adds up over calls and is bled off again in KitSteering, so a turn fades once the
        /// calls stop.
        /// </summary>
        public void TurnControl(float turn) => yaw += Time.deltaTime * turn * SpeedYaw;

        public void SpeedUp(float delta)
        {
            // Zero or less adds no speed but still stores 0, which lets the extra speed decay
            // again. A value of 1 or more holds the decay off until a later call lowers it; one in
            // between speeds up and decays together.
            if (delta < 0f) delta = 0f;
            if (delta > 0f) MoveSpeed = Mathf.Lerp(MoveSpeed, SpeedMax, Time.deltaTime * AccelerationSpeed);
            speedDelta = delta;
        }

        public void SpeedUp()
        {
            MoveSpeed = Mathf.Lerp(MoveSpeed, SpeedMax, Time.deltaTime * AccelerationSpeed);
            speedDelta = 1f;
        }

        public void SetJetSpeed() { if (speedController != null) Speed = speedController.value; }
        public void SetJetSpeed(Slider slider) => Speed = slider.value;
        public void Landing() => IsLanding = true;

        protected override void Update()
        {
            // Without a fuel bar no fuel is used, so such a jet never runs dry here.
            if (fuelBar == null || isDead) return;
            fuleCounter -= Time.deltaTime;
            fuelBar.value = fuleCounter / maxFlightTimeIn1Tank;
            if (fuleCounter <= maxFlightTimeIn1Tank * FuelReserve)
            {
                // The first blink comes after the timer's starting 1.5 s, later ones every 0.5 s;
                // each one flips the warning on or off.
                blinktimer -= Time.deltaTime;
                if (blinktimer <= 0f)
                {
                    if (lowFuelWarning != null) lowFuelWarning.gameObject.SetActive(!lowFuelWarning.gameObject.activeSelf);
                    blinktimer = 0.5f;
                }
            }
            // Repeats every frame while the tank is empty, until isDead stops Update at the top.
            if (fuleCounter <= 0f) ApplyDamage(EmptyTankDamage);
        }

        protected override void FixedUpdate()
        {
            float step = Time.fixedDeltaTime;
            if (usePinocchioControll)
            {
                // Adding the difference between wanted and present velocity as a velocity change
                // makes the body fly at the wanted velocity at once, whatever its mass. The
                // rotation is left to the controller.
                if (body != null) body.AddForce(body.rotation * Vector3.forward * VelocitySpeed - body.velocity, ForceMode.VelocityChange);
            }
            else if (body != null) KitSteering(step);

            if (!IsLanding)
            {
                // Must follow the steering above, which still needs the old value. The extra speed
                // then fades by about a tenth per second, or a fifth when landing.
                VelocitySpeed = Speed + MoveSpeed;
                if (speedDelta < 1f) MoveSpeed = Mathf.Lerp(MoveSpeed, 0f, step * 0.1f);
            }
            else
            {
                // Halves the roll each step so the wings level quickly; on the ground only
                // MoveSpeed drives the jet, without the cruising part.
                roll = Mathf.Lerp(roll, 0f, 0.5f);
                VelocitySpeed = MoveSpeed;
                if (speedDelta < 1f) MoveSpeed = Mathf.Lerp(MoveSpeed, 0f, step * 0.2f);
            }
            // Landing holds for one physics step, so whoever lands the jet has to call Landing
            // again for each step.
            IsLanding = false;
        }

        private void KitSteering(float step)
        {
            var rb = body!;
            normalFlySpeed = TakeoffFactor;
            if (!AutoPilot)
            {
                // A slow jet drops its nose: at half lift by 0.5 × 0.5 = 0.25 degrees per step.
                float drop = IsLanding ? 0f : (1f - normalFlySpeed) * 0.5f;
                mainRot *= Quaternion.Euler(pitch + drop, yaw, -roll);
                if (SimpleControl)
                {
                    // Fixed axes are zeroed in the accumulated rotation itself, so nothing builds
                    // up on them from step to step.
                    var e = mainRot.eulerAngles;
                    mainRot = Quaternion.Euler(FixedX ? 0f : e.x, FixedY ? 0f : e.y, FixedZ ? 0f : e.z);
                }
                rb.rotation = mainRot;
            }
            else if (FollowTarget)
            {
                // The aim point trails the target; a target behind turns the jet about and lifts it.
                positionTarget = Vector3.Lerp(positionTarget, PositionTarget, step * DampingTarget);
                // Closer than 0.1 units there is no usable direction to look along, so the
                // rotation stays as it is.
                var to = positionTarget - transform.position;
                if (to.sqrMagnitude > 0.01f)
                {
                    float cos = Vector3.Dot(to.normalized, transform.forward);
                    // With RotationSpeed 10 the factor is 1 for a target ahead and 0.5 otherwise;
                    // at a 0.02 s step the jet closes 4 or 2 percent of the remaining angle.
                    float turn = RotationSpeed * (cos > 0.3f ? 0.1f : 0.05f);
                    // A target behind: aim off to the side it lies on, a little raised, so the jet turns about.
                    if (cos < -0.9f) positionTarget.y += 0.1f;
                    // The substitute direction lies about 73 degrees off the nose, keeps the
                    // distance and takes half the height difference. A target exactly in line
                    // counts as lying to the right.
                    if (cos < 0.3f)
                    {
                        float sideOf = Vector3.Dot(to, transform.right) >= 0f ? 1f : -1f;
                        to = (transform.forward * 0.3f + transform.right * sideOf).normalized * to.magnitude + Vector3.up * (to.y * 0.5f);
                    }
                    var look = Quaternion.LookRotation(to.normalized);
                    // Positive when the target is to the right, which gives a negative z angle and
                    // so a bank into the turn: at most 9 degrees with SpeedRoll 3 and a 0.02 s
                    // step.
                    float side = transform.InverseTransformDirection(to.normalized).x;
                    var banked = look * Quaternion.Euler(0f, 0f, Mathf.Clamp(side * -150f * SpeedRoll * step, -60f, 60f));
                    // Starts from the body's real rotation and stores the result in mainRot, so
                    // manual control can take over without a jump.
                    mainRot = Quaternion.Slerp(rb.rotation, banked, Mathf.Clamp01(turn * step * 2f));
                    rb.rotation = mainRot;
                }
            }
            var target = rb.rotation * Vector3.forward * VelocitySpeed;
            if (rb.useGravity && !IsLanding)
            {
                // Below take-off speed the jet sinks, faster the slower it flies.
                gravityVelocity = Mathf.Min(0f, gravityVelocity - (1f - normalFlySpeed) * 9.81f * step);
                // With full lift the sink fades instead of stopping at once. The Min above keeps
                // it from ever turning into a climb.
                if (normalFlySpeed >= 1f) gravityVelocity = Mathf.Lerp(gravityVelocity, 0f, step);
                target.y += gravityVelocity;
            }
            yaw = Mathf.Lerp(yaw, 0f, step);
            rb.AddForce(target - rb.velocity, ForceMode.VelocityChange);
        }

        /// <summary>
        /// Only the player's death changes the view: the first camera in the list comes on and the
        /// second goes off, and either may be missing.
        /// </summary>
        protected override void BeforeDeath()
        {
            if (!CompareTag("Player")) return;
            if (FindObjectOfType<FlightView>() is { } view && view.Cameras.Count > 0)
            {
                if (view.Cameras[0] != null) view.Cameras[0].enabled = true;
                if (view.Cameras.Count > 1 && view.Cameras[1] != null) view.Cameras[1].enabled = false;
            }
        }
    }
}
