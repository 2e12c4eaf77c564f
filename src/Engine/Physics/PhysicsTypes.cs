namespace Vanguard.Engine;

/// <summary>How a query treats trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force, using mass (applied over the step).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, ignoring mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum, using mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange = 2,
}

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = 14,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = 112,
    FreezeAll = 126,
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Kept for the game's set-up; the host draws bodies where the last step left them.</summary>
public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }

/// <summary>Which parts of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    CollidedSides = 1,
    Above = 2,
    CollidedAbove = 2,
    Below = 4,
    CollidedBelow = 4,
}

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicMaterial
{
    // Bodies pick up changed values at the next physics step.
    internal static int version;
    private float _dynamicFriction = 0.6f, _staticFriction = 0.6f, _bounciness;

    public string name = "";
    public float dynamicFriction { get => _dynamicFriction; set { _dynamicFriction = value; version++; } }
    public float staticFriction { get => _staticFriction; set { _staticFriction = value; version++; } }
    /// <summary>0 keeps no speed after an impact, 1 keeps all of it.</summary>
    public float bounciness { get => _bounciness; set { _bounciness = value; version++; } }

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }
}

/// <summary>The result of a ray or shape cast.</summary>
public struct RaycastHit
{
    internal Collider? _collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>The struck triangle of a mesh or height field, -1 for other shapes.</summary>
    public int triangleIndex;

    public readonly Collider collider => _collider!;
    public readonly Transform transform => _collider!.transform;
    public readonly Rigidbody? rigidbody => _collider?.attachedRigidbody;

    public override readonly string ToString() => $"{_collider?.name} at {point} ({distance:F2})";
}

/// <summary>One point of contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points out of the other collider, towards this one.</summary>
    public Vector3 normal;
    public float separation;
    internal Collider _this, _other;
    public readonly Collider thisCollider => _this;
    public readonly Collider otherCollider => _other;
}

/// <summary>What a collision callback is told about the other side.</summary>
public sealed class Collision
{
    internal Collider _collider = null!;
    internal ContactPoint[] _contacts = Array.Empty<ContactPoint>();

    public Collider collider => _collider;
    public Rigidbody? rigidbody => _collider.attachedRigidbody;
    public GameObject gameObject => _collider.gameObject;
    public Transform transform => _collider.transform;
    public ContactPoint[] contacts => _contacts;
    public int contactCount => _contacts.Length;
    /// <summary>Velocity of this side relative to the other at the contact, before the step resolved it.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse that kept the two apart during the step.</summary>
    public Vector3 impulse { get; internal set; }

    public ContactPoint GetContact(int index) => _contacts[index];
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, _contacts.Length);
        Array.Copy(_contacts, into, n);
        return n;
    }
}

/// <summary>What <c>OnControllerColliderHit</c> is told about a hit during a move.</summary>
public sealed class ControllerColliderHit
{
    internal Collider _collider = null!;
    internal CharacterController _controller = null!;

    public Collider collider => _collider;
    public CharacterController controller => _controller;
    public GameObject gameObject => _collider.gameObject;
    public Transform transform => _collider.transform;
    public Rigidbody? rigidbody => _collider.attachedRigidbody;
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    /// <summary>Direction of the move that struck (normalised).</summary>
    public Vector3 moveDirection { get; internal set; }
    /// <summary>How far the move went before it struck.</summary>
    public float moveLength { get; internal set; }
}

/// <summary>Angle limits of a hinge, in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}

/// <summary>A hinge motor: turns towards a target speed (degrees a second) with at most a given torque.</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}

/// <summary>A spring: strength, damping and rest position (0 to 1 along a wheel's travel).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>Grip of a tyre by slip: rises to the extremum, then falls to the asymptote.</summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>Grip factor at a slip (stiffness included).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (extremumSlip <= 0f) v = extremumValue;
        else if (slip <= extremumSlip) v = extremumValue * slip / extremumSlip;
        else if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) v = asymptoteValue;
        else v = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        return v * stiffness;
    }
}

/// <summary>Where a wheel touches the ground and how its tyre slips.</summary>
public struct WheelHit
{
    internal Collider? _collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force pushing the wheel up, in newtons.</summary>
    public float force;
    /// <summary>Longitudinal slip: positive when the tyre spins faster than the ground passes.</summary>
    public float forwardSlip;
    public float sidewaysSlip;
    public readonly Collider collider => _collider!;
}
