using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using Jitter2.Dynamics.Constraints;

namespace Vanguard.Engine;

/// <summary>
/// A ray-cast wheel of the rigid body above it. Each physics step it casts down its suspension
/// (the object's -Y) from <see cref="center"/>, pushes the body up with its spring and damper,
/// and applies the tyre's drive, brake and side grip at the contact. It touches nothing itself.
/// </summary>
public sealed class WheelCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    /// <summary>How far above the bottom of the wheel the forces act.</summary>
    public float forceAppPointDistance;
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>Drive torque in newton metres (negative drives backwards).</summary>
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Steering angle in degrees about the object's up axis.</summary>
    public float steerAngle;

    internal bool registered;
    private bool _grounded;
    private WheelHit _hit;
    private float _travel;
    private float _lastCompression;
    private float _omega;       // radians a second
    private float _spinExtra;   // spin beyond rolling when the tyre slips
    private float _spinAngle;   // degrees, for the drawn pose
    private float _forwardSlip, _sidewaysSlip;
    internal int siblings = 1;

    public bool isGrounded => _grounded;
    /// <summary>Wheel speed in revolutions a minute.</summary>
    public float rpm => _omega * 60f / (2f * MathF.PI);
    public float sprungMass => FindBody()?.mass / MathF.Max(1, siblings) ?? 0f;

    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel is drawn: down its suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        float scale = ScaleY();
        pos = t.TransformPoint(center) - t.up * (_grounded ? _travel : suspensionDistance * scale);
        quat = Quaternion.AngleAxis(steerAngle, t.up) * t.rotation * Quaternion.Euler(_spinAngle, 0f, 0f);
    }

    private float ScaleY()
    {
        float s = MathF.Abs(transform.lossyScale.y);
        return s > 1E-6f ? s : 1f;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody rb && rb.live && !rb.destroyed) return rb;
        return null;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    internal void Simulate(float dt)
    {
        if (!live || !registered) return;
        var rb = FindBody();
        if (rb?.body is not { } body || rb.isKinematic)
        {
            _grounded = false;
            return;
        }
        var t = transform;
        Vector3 up = t.up;
        Vector3 pivot = t.TransformPoint(center);
        float scale = ScaleY();
        float r = MathF.Max(1E-3f, radius * scale);
        float susp = MathF.Max(0f, suspensionDistance * scale);
        float inertia = MathF.Max(1E-3f, 0.5f * mass * r * r);

        var f = QueryFilter.Wheels;
        f.Set(Physics.GetLayerCollisionMask(gameObject.layer), false, body);
        _grounded = Queries.Ray(f, pivot, -up, susp + r, out var ground);
        if (!_grounded)
        {
            _lastCompression = 0f;
            _travel = susp;
            _hit = default;
            // Spinning freely: the motor speeds it up, brakes and bearings slow it.
            _omega += motorTorque / inertia * dt;
            float slow = (brakeTorque / inertia + wheelDampingRate) * dt;
            _omega = MathF.Abs(_omega) <= slow ? 0f : _omega - MathF.Sign(_omega) * slow;
            _spinExtra = 0f;
            _forwardSlip = _sidewaysSlip = 0f;
            _spinAngle = (_spinAngle + _omega * dt * Mathf.Rad2Deg) % 360f;
            return;
        }

        // Suspension: pushes only, from its rest point at targetPosition along the travel.
        _travel = Math.Clamp(ground.distance - r, 0f, susp);
        float compression = susp - _travel;
        float compressionSpeed = (compression - _lastCompression) / dt;
        _lastCompression = compression;
        float load = suspensionSpring.spring * (compression - suspensionSpring.targetPosition * susp) + suspensionSpring.damper * compressionSpeed;
        if (ground.distance - r < 0f) load += suspensionSpring.spring * 4f * (r - ground.distance);   // bottomed out
        load = MathF.Max(0f, load);
        Vector3 wheelCenter = pivot - up * _travel;
        Vector3 at = wheelCenter - up * MathF.Max(0f, r - forceAppPointDistance) * 0.5f;
        rb.AddForceAtPosition(up * load, at);

        // Tyre frame on the ground.
        Vector3 n = ground.normal;
        Vector3 fwd = Vector3.ProjectOnPlane(Quaternion.AngleAxis(steerAngle, up) * t.forward, n);
        fwd = fwd.sqrMagnitude > 1E-8f ? fwd.normalized : t.forward;
        Vector3 side = Vector3.Cross(n, fwd).normalized;
        Vector3 v = rb.GetPointVelocity(ground.point);
        float vf = Vector3.Dot(v, fwd), vs = Vector3.Dot(v, side);
        float share = rb.mass / MathF.Max(1, siblings);

        // Drive and brake along the tyre, limited by grip.
        float grip = load * forwardFriction.Evaluate(MathF.Max(MathF.Abs(_forwardSlip), forwardFriction.extremumSlip));
        float drive = motorTorque / r;
        float stop = -vf * share / dt;
        float brake = Math.Clamp(stop, -brakeTorque / r, brakeTorque / r);
        float fx = drive + brake;
        float fxApplied = Math.Clamp(fx, -grip, grip);
        float es = MathF.Max(forwardFriction.extremumSlip, 1E-3f);
        _forwardSlip = grip > 1E-3f
            ? (MathF.Abs(fx) <= grip ? fx / grip * es : MathF.Sign(fx) * (es + (MathF.Abs(fx) - grip) / grip))
            : 0f;

        // Side grip takes out part of the sideways sliding each step.
        float sideGrip = load * sidewaysFriction.Evaluate(MathF.Max(MathF.Abs(_sidewaysSlip), sidewaysFriction.extremumSlip));
        float sideStop = -vs * share * 0.5f / dt;
        float fy = Math.Clamp(sideStop, -sideGrip, sideGrip);
        float ss = MathF.Max(sidewaysFriction.extremumSlip, 1E-3f);
        _sidewaysSlip = sideGrip > 1E-3f
            ? (MathF.Abs(sideStop) <= sideGrip ? -sideStop / sideGrip * ss : -MathF.Sign(sideStop) * (ss + (MathF.Abs(sideStop) - sideGrip) / sideGrip))
            : 0f;

        rb.AddForceAtPosition(fwd * fxApplied + side * fy, at);

        // Wheel speed: rolling, plus spin while the drive overpowers the grip.
        if (MathF.Abs(fx) > grip && MathF.Abs(drive) > 0f) _spinExtra += (MathF.Abs(fx) - grip) * MathF.Sign(fx) * r / inertia * dt;
        else _spinExtra *= MathF.Max(0f, 1f - 10f * dt);
        _spinExtra = Math.Clamp(_spinExtra, -500f, 500f);
        _omega = vf / r + _spinExtra;
        _spinAngle = (_spinAngle + _omega * dt * Mathf.Rad2Deg) % 360f;

        _hit = new WheelHit
        {
            _collider = ground.collider, point = ground.point, normal = n, forwardDir = fwd, sidewaysDir = side,
            force = load, forwardSlip = _forwardSlip, sidewaysSlip = _sidewaysSlip,
        };
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        registered = false;
        _grounded = false;
        _omega = _spinExtra = _spinAngle = 0f;
    }
}

/// <summary>Common settings of joints between a rigid body and another (or the world).</summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    public Rigidbody? connectedBody { get => _connected; set { _connected = value; dirty = true; } }
    /// <summary>Joint point in this object's space.</summary>
    public Vector3 anchor;
    /// <summary>Joint axis in this object's space.</summary>
    public Vector3 axis = Vector3.right;
    public bool autoConfigureConnectedAnchor = true;
    public Vector3 connectedAnchor;
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision;

    internal bool dirty = true;

    /// <summary>After the step, before the transforms follow their bodies.</summary>
    internal virtual void AfterStep() { }

    protected internal override void EngineEnable() => PhysicsWorld.Current.AddJoint(this);
    protected internal override void EngineDisable() => PhysicsWorld.Active?.RemoveJoint(this);
    protected internal override void EngineDestroy() => PhysicsWorld.Active?.RemoveJoint(this);

    /// <summary>Makes, re-makes or updates the joint in the world before a step.</summary>
    internal abstract void PrepareStep(PhysicsWorld world);
    /// <summary>Takes the joint out of the world; it is made again at the next step.</summary>
    internal abstract void Detached();
    internal abstract bool Joins(PhysicsBody body);
    /// <summary>The joint's own body and the body it hangs from, while the joint is made.</summary>
    internal abstract (PhysicsBody? own, Jitter2.Dynamics.RigidBody? connected) Bodies { get; }
    internal bool Involves(Rigidbody rb) => ReferenceEquals(connectedBody, rb) || ReferenceEquals(GetComponent<Rigidbody>(), rb);
}

/// <summary>
/// A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, optionally limited in
/// angle and driven by a motor. Made in the world at the next physics step.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private JointLimits _limits;
    public bool useLimits { get => _useLimits; set { _useLimits = value; _limitsDirty = true; } }
    public JointLimits limits { get => _limits; set { _limits = value; _limitsDirty = true; } }
    public bool useMotor;
    public JointMotor motor;
    public bool useSpring;
    public JointSpring spring;
    /// <summary>
    /// Degrees inside the limits where the stops begin, and stiffer stops: a limb slammed into its
    /// stop gives a little before it holds and ends at its limit rather than past it. None for a
    /// door or a turret.
    /// </summary>
    public float stopMargin;
    /// <summary>After each step a body the solver let past a limit by more than <see cref="projectionAngle"/> is turned back onto it about the hinge.</summary>
    public bool enableProjection;
    /// <summary>Degrees past a limit a body may rest before it is turned back (a body lying pressed against its stop is left alone, and sleeps).</summary>
    public float projectionAngle = 3f;

    private JHinge? _joint;
    // The own body's rotation in the connected body's frame when the hinge was made (its angle's zero without a rest).
    private Quaternion _madeRelative = Quaternion.identity;
    private PhysicsBody? _b1, _b2;
    private Jitter2.Dynamics.RigidBody? _j2;
    private bool _limitsDirty;
    private Vector3 _axisWorldAtStart;
    // The own body's rotation in the connected body's frame that the angle counts from, when it is
    // not the pose the hinge is made in.
    private Quaternion _restRelative = Quaternion.identity;
    private bool _haveRest;

    private Quaternion ConnectedRotation => connectedBody is { } cb && cb ? cb.transform.rotation : Quaternion.identity;

    /// <summary>
    /// Counts the angle (and the limits) from the pose the two bodies stand in now, however much
    /// they have turned by the time the hinge is made.
    /// </summary>
    public void TakeRestFromPose()
    {
        _restRelative = Quaternion.Inverse(ConnectedRotation) * transform.rotation;
        _haveRest = true;
        dirty = true;
    }

    /// <summary>Angle of the hinge in degrees from where it was made.</summary>
    public float angle => _joint is { } j ? j.HingeAngle.Angle.Degree : 0f;

    /// <summary>Relative turning speed about the axis, degrees a second.</summary>
    public float velocity
    {
        get
        {
            if (_joint is null || _b1 is null) return 0f;
            Vector3 w1 = PhysMath.V(_b1.jbody.AngularVelocity);
            Vector3 w2 = _j2 is not null ? PhysMath.V(_j2.AngularVelocity) : Vector3.zero;
            return Vector3.Dot(w1 - w2, transform.TransformDirection(axis).normalized) * Mathf.Rad2Deg;
        }
    }

    protected internal override void OnCloned()
    {
        _joint = null; _b1 = _b2 = null; _j2 = null; dirty = true;
    }

    internal override bool Joins(PhysicsBody body) => ReferenceEquals(_b1, body) || ReferenceEquals(_b2, body);
    internal override (PhysicsBody? own, Jitter2.Dynamics.RigidBody? connected) Bodies => (_joint is null ? null : _b1, _j2);

    internal override void AfterStep()
    {
        if (!enableProjection || !_useLimits || _joint is null || _b1 is not { removed: false, rigidbody: { isKinematic: false } } b1 || _j2 is null || !b1.jbody.IsActive) return;
        var ax = axis.sqrMagnitude > 1e-8f ? axis.normalized : Vector3.right;
        var (rest, swing, twist) = JointProjection.Split(JointProjection.Orientation(_j2), _madeRelative, JointProjection.Orientation(b1.jbody), ax);
        // The hinge reads a turn the other way round from the transform's turn about its axis.
        float low = -MathF.Max(_limits.min, _limits.max), high = -MathF.Min(_limits.min, _limits.max);
        float slack = MathF.Max(0f, projectionAngle);
        if (twist >= low - slack && twist <= high + slack) return;
        // Brought back to the edge of the slack, not inside it: a limb lying pressed on its stop is not jolted each step.
        float held = Math.Clamp(twist, low - slack, high + slack);
        JointProjection.TurnTo(b1, _j2, rest * swing * Quaternion.AngleAxis(held, ax), JointProjection.Pivot(b1, anchor));
    }

    internal override void Detached()
    {
        if (_joint is not null && _b1 is { removed: false } && !_b1.world.disposed)
        {
            try { _joint.Remove(); } catch (InvalidOperationException) { }
        }
        Unpair();
        _joint = null;
        _b1 = _b2 = null;
        _j2 = null;
        dirty = true;
    }

    private void Unpair()
    {
        if (_b1 is not null && _b2 is not null)
        {
            _b1.noCollide?.Remove(_b2);
            _b2.noCollide?.Remove(_b1);
        }
    }

    /// <summary>The limits the library holds: the set ones, drawn in by the stop margin.</summary>
    private AngularLimit StopLimit()
    {
        if (!_useLimits) return AngularLimit.Full;
        float low = MathF.Min(_limits.min, _limits.max), high = MathF.Max(_limits.min, _limits.max);
        float margin = Math.Clamp(stopMargin, 0f, (high - low) * 0.25f);
        return AngularLimit.FromDegree(low + margin, high - margin);
    }

    internal override void PrepareStep(PhysicsWorld world)
    {
        var rb = GetComponent<Rigidbody>();
        var b1 = rb?.body;
        var b2 = connectedBody is { } cb && cb ? cb.body : null;
        if (b1 is null || b1.removed || (connectedBody is not null && b2 is null))
        {
            if (_joint is not null) Detached();
            return;
        }
        var j2 = b2?.jbody ?? world.j.NullBody;
        if (dirty || _joint is null || !ReferenceEquals(_b1, b1) || !ReferenceEquals(_j2, j2))
        {
            Detached();
            dirty = false;
            var center = transform.TransformPoint(anchor);
            var rest = _haveRest ? (ConnectedRotation * _restRelative).normalized : transform.rotation;
            _axisWorldAtStart = (rest * axis).normalized;
            if (_axisWorldAtStart.sqrMagnitude < 0.5f) _axisWorldAtStart = rest * Vector3.right;
            var limit = StopLimit();
            // The library counts the angle from the pose the bodies have when the hinge is made: it
            // is made with the body turned to its rest for that moment, then it turns back.
            var actual = b1.jbody.Orientation;
            _madeRelative = Quaternion.Inverse(ConnectedRotation) * rest;
            if (_haveRest) b1.jbody.Orientation = PhysMath.J(rest);
            _joint = new JHinge(world.j, b1.jbody, j2, PhysMath.J(center), PhysMath.J(_axisWorldAtStart), limit, JointDrive.Motor);
            if (_haveRest) b1.jbody.Orientation = actual;
            _b1 = b1; _b2 = b2; _j2 = j2;
            _limitsDirty = false;
            // The library's default compliance suits bodies of about a kilogram: a heavy body (a
            // turret on its hull) would sag about the hinge like on a spring. It is scaled by the
            // lighter side's mass, so every body keeps its axis as a light one does.
            float heavy = MathF.Max(1f, MathF.Min(rb!.mass, b2?.rigidbody?.mass ?? float.MaxValue));
            if (stopMargin > 0f)
            {
                // As a character joint's stops: stiffer, and corrected quicker than the default.
                heavy *= 4f;
                _joint.HingeAngle.Bias = 0.5f;
            }
            _joint.HingeAngle.Softness = Constraint.DefaultAngularSoftness / heavy;
            _joint.BallSocket.Softness = Constraint.DefaultLinearSoftness / heavy;
            if (!enableCollision && b2 is not null)
            {
                (b1.noCollide ??= new()).Add(b2);
                (b2.noCollide ??= new()).Add(b1);
            }
        }
        if (_limitsDirty)
        {
            _joint.HingeAngle.Limit = StopLimit();
            _limitsDirty = false;
        }
        var m = _joint.Motor!;
        if (useMotor)
        {
            m.TargetVelocity = motor.targetVelocity * Mathf.Deg2Rad;
            m.MaximumTorque = MathF.Max(0f, motor.force);
        }
        else
        {
            m.TargetVelocity = 0f;
            m.MaximumTorque = 0f;
        }
    }
}
