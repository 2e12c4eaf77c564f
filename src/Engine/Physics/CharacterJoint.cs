using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vanguard.Engine;

/// <summary>A limit of a joint's angle, in degrees.</summary>
public struct SoftJointLimit
{
    public float limit;
    public SoftJointLimit(float limit) => this.limit = limit;
}

/// <summary>
/// A ball joint for limbs: the body turns about <see cref="Joint.anchor"/> against its connected
/// body, twisting about <see cref="Joint.axis"/> between the low and high twist limits and
/// swinging the axis away from its rest direction within an ellipse of two swing limits (the
/// first along <see cref="swingAxis"/>). Angles count from the pose the two bodies had when the
/// joint was switched on (its rest), however often it is made again. Made in the world at the
/// next physics step once either body moves freely; the joined bodies do not collide.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public Vector3 swingAxis = Vector3.up;
    public SoftJointLimit lowTwistLimit = new(-20f), highTwistLimit = new(70f), swing1Limit = new(40f), swing2Limit = new(40f);
    /// <summary>
    /// Degrees inside the limits where the stops begin: a limb driven hard into a stop gives a
    /// little before it holds, and ends at its limit rather than past it.
    /// </summary>
    public float stopMargin;
    /// <summary>After each step a body the solver let past a limit by more than <see cref="projectionAngle"/> is turned back onto it about the joint point.</summary>
    public bool enableProjection;
    /// <summary>Degrees past a limit a body may rest before it is turned back (a body lying pressed against its stop is left alone, and sleeps).</summary>
    public float projectionAngle = 3f;

    private BallSocket? _ball;
    private TwistAngle? _twist;
    private EllipticalConeLimit? _cone;
    private ConeLimit? _round;
    private PhysicsBody? _b1, _b2;
    private JRigidBody? _j2;
    private PhysicsWorld? _world;
    // The own body's rotation in the connected body's frame at rest.
    private Quaternion _restRelative = Quaternion.identity;
    private bool _haveRest;

    /// <summary>Whether the joint is in the world now.</summary>
    public bool isMade => _ball is not null;

    private Quaternion ConnectedRotation => connectedBody is { } cb && cb ? cb.transform.rotation : Quaternion.identity;

    private void TakeRest()
    {
        if (_haveRest) return;
        _restRelative = Quaternion.Inverse(ConnectedRotation) * transform.rotation;
        _haveRest = true;
    }

    protected internal override void EngineEnable()
    {
        TakeRest();
        base.EngineEnable();
    }

    protected internal override void OnCloned()
    {
        _ball = null; _twist = null; _cone = null;
        _b1 = _b2 = null; _j2 = null; _world = null; dirty = true;
    }

    /// <summary>The pose against the rest pose: twist about the axis, and the swing of the axis along <see cref="swingAxis"/> and across it (degrees).</summary>
    public (float twist, float swing1, float swing2) CurrentAngles()
    {
        // Once made, the joint's own measure (counted from rest, as its limits are).
        if (_twist is { IsValid: true } tw && _cone is { IsValid: true } cone)
        {
            cone.GetSwing(out var a, out var b);
            return (tw.Angle.Degree, a.Degree, b.Degree);
        }
        var rest = ConnectedRotation * _restRelative;            // where the body would be at rest now
        var delta = Quaternion.Inverse(rest) * transform.rotation; // its turn away from rest, in its rest frame
        var ax = axis.sqrMagnitude > 1e-8f ? axis.normalized : Vector3.right;
        var sw = Vector3.ProjectOnPlane(swingAxis, ax);
        sw = sw.sqrMagnitude > 1e-8f ? sw.normalized : Vector3.Cross(ax, Mathf.Abs(ax.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var perp = Vector3.Cross(ax, sw);
        var d = delta * ax;
        // Swing: the angle the axis left its rest direction by, split along the two swing directions.
        float theta = Vector3.Angle(ax, d);
        float u = Vector3.Dot(d, sw), v = Vector3.Dot(d, perp);
        float len = MathF.Sqrt(u * u + v * v);
        float s1 = len > 1e-6f ? theta * u / len : 0f;
        float s2 = len > 1e-6f ? theta * v / len : 0f;
        // Twist: the part of the turn about the axis (the turn's own projection on it).
        float t = 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.x, delta.y, delta.z), ax), delta.w) * Mathf.Rad2Deg;
        if (t > 180f) t -= 360f;
        if (t < -180f) t += 360f;
        return (t, s1, s2);
    }

    private float Inside(float limit)
    {
        float l = MathF.Abs(limit);
        return MathF.Max(0.5f, l - Math.Clamp(stopMargin, 0f, l * 0.25f));
    }

    internal override bool Joins(PhysicsBody body) => ReferenceEquals(_b1, body) || ReferenceEquals(_b2, body);
    internal override (PhysicsBody? own, JRigidBody? connected) Bodies => (_ball is null ? null : _b1, _j2);

    internal override void AfterStep()
    {
        if (!enableProjection || _ball is null || _b1 is not { removed: false, rigidbody: { isKinematic: false } } b1 || _j2 is null || !b1.jbody.IsActive) return;
        var ax = axis.sqrMagnitude > 1e-8f ? axis.normalized : Vector3.right;
        var sw = Vector3.ProjectOnPlane(swingAxis, ax);
        sw = sw.sqrMagnitude > 1e-8f ? sw.normalized : Vector3.Cross(ax, Mathf.Abs(ax.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var perp = Vector3.Cross(ax, sw);
        var (rest, swing, twist) = JointProjection.Split(JointProjection.Orientation(_j2), _restRelative, JointProjection.Orientation(b1.jbody), ax);
        float low = MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), high = MathF.Max(lowTwistLimit.limit, highTwistLimit.limit);
        float slack = MathF.Max(0f, projectionAngle);
        float held = Math.Clamp(twist, low - slack, high + slack);
        // The swing as the limits measure it: the angle the axis left its rest by, split along the two swing directions.
        var d = swing * ax;
        float theta = Vector3.Angle(ax, d);
        float u = Vector3.Dot(d, sw), v = Vector3.Dot(d, perp), len = MathF.Sqrt(u * u + v * v);
        float l1 = MathF.Max(0.5f, MathF.Abs(swing1Limit.limit)), l2 = MathF.Max(0.5f, MathF.Abs(swing2Limit.limit));
        // Past the ellipse by more than the slack: the limits widened by it, measured the same way.
        float el = len > 1e-6f ? theta * theta * ((u * u) / (len * len * (l1 + slack) * (l1 + slack)) + (v * v) / (len * len * (l2 + slack) * (l2 + slack))) : 0f;
        bool swingOut = el > 1f;
        if (held == twist && !swingOut) return;
        // Brought back to the edge of the slack, not inside it: a limb lying pressed on its stop is not jolted each step.
        if (swingOut) swing = Quaternion.Slerp(Quaternion.identity, swing, 1f / MathF.Sqrt(el));
        JointProjection.TurnTo(b1, _j2, rest * swing * Quaternion.AngleAxis(held, ax), JointProjection.Pivot(b1, anchor));
    }

    internal override void Detached()
    {
        if (_world is { disposed: false } w && _b1 is { removed: false })
        {
            foreach (Constraint? c in new Constraint?[] { _ball, _twist, _cone, _round })
                if (c is { IsValid: true })
                {
                    try { w.j.Remove(c); } catch (InvalidOperationException) { } catch (ArgumentException) { }
                }
        }
        if (_b1 is not null && _b2 is not null)
        {
            _b1.noCollide?.Remove(_b2);
            _b2.noCollide?.Remove(_b1);
        }
        _ball = null; _twist = null; _cone = null; _round = null;
        _b1 = _b2 = null; _j2 = null; _world = null;
        dirty = true;
    }

    internal override void PrepareStep(PhysicsWorld world)
    {
        var rb = GetComponent<Rigidbody>();
        var b1 = rb?.body;
        var b2 = connectedBody is { } cb && cb ? cb.body : null;
        if (b1 is null || b1.removed || (connectedBody is not null && b2 is null))
        {
            if (_ball is not null) Detached();
            return;
        }
        // Two bodies both moved by hand (an animated figure) need no joint: it is made once either moves freely.
        if (rb!.isKinematic && (connectedBody is null || connectedBody.isKinematic))
        {
            if (_ball is not null) Detached();
            return;
        }
        var j2 = b2?.jbody ?? world.j.NullBody;
        if (!dirty && _ball is not null && ReferenceEquals(_b1, b1) && ReferenceEquals(_j2, j2)) return;
        Detached();
        dirty = false;
        TakeRest();

        var ax = axis.sqrMagnitude > 1e-8f ? axis.normalized : Vector3.right;
        var sw = Vector3.ProjectOnPlane(swingAxis, ax);
        sw = sw.sqrMagnitude > 1e-8f ? sw.normalized : Vector3.Cross(ax, Mathf.Abs(ax.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var rest = ConnectedRotation * _restRelative;
        var axisRest = rest * ax;                  // the axis where rest puts it, carried by the connected body
        var refRest = rest * sw;
        var center = transform.TransformPoint(anchor);

        // The connected body holds the cone; a body on its own is held by the world.
        _ball = world.j.CreateConstraint<BallSocket>(j2, b1.jbody);
        _ball.Initialize(PhysMath.J(center));
        _twist = world.j.CreateConstraint<TwistAngle>(j2, b1.jbody);
        float low = MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), high = MathF.Max(lowTwistLimit.limit, highTwistLimit.limit);
        float margin = Math.Clamp(stopMargin, 0f, (high - low) * 0.25f);
        low += margin;
        high -= margin;
        // The library counts its angles from the pose the bodies have when the limits are made:
        // they are made with the body turned to its rest for that moment, then it turns back.
        var actual = b1.jbody.Orientation;
        b1.jbody.Orientation = PhysMath.J(rest.normalized);
        _twist.Initialize(PhysMath.J(axisRest), PhysMath.J(axisRest), AngularLimit.FromDegree(low, high));
        _cone = world.j.CreateConstraint<EllipticalConeLimit>(j2, b1.jbody);
        _cone.Initialize(PhysMath.J(axisRest), PhysMath.J(axisRest), PhysMath.J(refRest),
            AngularLimit.FromDegree(0f, Inside(swing1Limit.limit)), AngularLimit.FromDegree(0f, Inside(swing2Limit.limit)));
        // A round cone behind the elliptical one holds the wider of the two swings firmly.
        _round = world.j.CreateConstraint<ConeLimit>(j2, b1.jbody);
        _round.Initialize(PhysMath.J(axisRest), AngularLimit.FromDegree(0f, MathF.Max(Inside(swing1Limit.limit), Inside(swing2Limit.limit))));
        b1.jbody.Orientation = actual;

        // Stiffer than the library's default for bodies of about a kilogram, scaled by the lighter
        // side's mass: a limb stops at its limit rather than sinking past it.
        float heavy = 4f * MathF.Max(1f, MathF.Min(rb!.mass, b2?.rigidbody?.mass ?? float.MaxValue));
        _ball.Softness = Constraint.DefaultLinearSoftness / heavy;
        _twist.Softness = Constraint.DefaultAngularSoftness / heavy;
        _cone.Softness = Constraint.DefaultAngularSoftness / heavy;
        // Limbs swing fast into their stops: the limits correct quicker than the default.
        _twist.Bias = 0.5f;
        _cone.Bias = 0.5f;
        _round.Softness = Constraint.DefaultAngularSoftness / heavy;
        _b1 = b1; _b2 = b2; _j2 = j2; _world = world;
        if (!enableCollision && b2 is not null)
        {
            (b1.noCollide ??= new()).Add(b2);
            (b2.noCollide ??= new()).Add(b1);
        }
    }
}
