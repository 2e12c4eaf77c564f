using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// Puts its object under the physics simulation: the colliders on it and below it (down to the
/// next rigid body) move as one compound body, and the object's transform follows the body after
/// each physics step. Moving the transform by hand moves the body. A kinematic body is moved only
/// by hand or by <see cref="MovePosition"/> and pushes dynamic bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? body;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3? _centerOfMass;
    private float _maxAngularVelocity = 7f;
    private CollisionDetectionMode _detection;
    private Vector3 _velocity, _angularVelocity;   // kept while not in a world
    private bool _detectCollisions = true;

    internal bool hasMoveTarget, hasRotateTarget;
    // Forces and torques of this step, applied by the world just before it steps.
    internal Vector3 pendingForce, pendingTorque;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;

    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;
    /// <summary>Speed below which a resting body may fall asleep.</summary>
    public float sleepThreshold = 0.005f;
    public float maxDepenetrationVelocity = 10f;
    public int solverIterations = 6;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(1E-7f, value); body?.world.UpdateMass(body); }
    }

    /// <summary>Linear damping: the speed falls by this share a second.</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is not null) { body.jbody.AffectedByGravity = value; body.jbody.SetActivationState(true); } }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            body?.world.KinematicChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (body is not null) PhysicsWorld.ApplyConstraints(body); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass relative to the transform (its rotation, not its scale); by default the centre of the colliders.</summary>
    public Vector3 centerOfMass
    {
        get => body?.com ?? _centerOfMass ?? Vector3.zero;
        set { _centerOfMass = value; body?.world.UpdateMass(body); }
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    public void ResetCenterOfMass() { _centerOfMass = null; body?.world.UpdateMass(body); }

    public Vector3 worldCenterOfMass => body is not null ? PhysMath.V(body.jbody.Position) : transform.TransformPoint(centerOfMass);

    /// <summary>Angular speed limit, radians a second.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (body is not null) body.jbody.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>With this off the body moves but its colliders touch nothing.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set { _detectCollisions = value; body?.world.WakeContacts(body); }
    }

    private LayerMask _excludeLayers;

    /// <summary>
    /// Layers this body's colliders neither touch nor trigger, over and above the layer matrix: a
    /// rule for one body that leaves the other bodies on its layer as they are.
    /// </summary>
    public LayerMask excludeLayers
    {
        get => _excludeLayers;
        set { _excludeLayers = value; if (body is not null) body.world.WakeContacts(body); }
    }

    internal bool Excludes(int layer) => (_excludeLayers.value & (1 << layer)) != 0;

    public Vector3 velocity
    {
        get => body is not null ? PhysMath.V(body.jbody.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (body is null) return;
            body.jbody.Velocity = PhysMath.J(value);
            Wake();
        }
    }

    /// <summary>Angular velocity in radians a second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? PhysMath.V(body.jbody.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is null) return;
            body.jbody.AngularVelocity = PhysMath.J(value);
            Wake();
        }
    }

    /// <summary>Position of the body's transform; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public bool IsSleeping() => body is not null && !body.jbody.IsActive;

    public void Sleep()
    {
        if (body is null) return;
        pendingForce = pendingTorque = Vector3.zero;
        // At once: asked to sleep at the next step, a body the solver still nudges (a limb lying
        // on the ground, held by its joints) is judged moving and stays awake. The library puts
        // whole groups of joined or touching bodies to sleep together, so this one's group goes
        // with it; whatever touches or moves it wakes it again.
        if (!body.removed && !body.world.disposed) body.world.j.ForceSleepIsland(body.jbody.Island);
    }

    public void WakeUp() => body?.jbody.SetActivationState(true);

    private void Wake() => body!.jbody.SetActivationState(true);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return _velocity;
        var jb = body.jbody;
        return PhysMath.V(jb.Velocity) + Vector3.Cross(PhysMath.V(jb.AngularVelocity), worldPoint - PhysMath.V(jb.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !PhysMath.IsFinite(force)) return;
        var jb = body.jbody;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: jb.Velocity += PhysMath.J(Frozen(force / _mass, false)); break;
            case ForceMode.VelocityChange: jb.Velocity += PhysMath.J(Frozen(force, false)); break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.rotation * force, mode);
    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !PhysMath.IsFinite(force) || !PhysMath.IsFinite(position)) return;
        Vector3 arm = position - worldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !PhysMath.IsFinite(torque)) return;
        var jb = body.jbody;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += PhysMath.V(JVector.Transform(PhysMath.J(torque), InertiaWorld(jb))); break;
            case ForceMode.Impulse: jb.AngularVelocity += PhysMath.J(Frozen(PhysMath.V(JVector.Transform(PhysMath.J(torque), jb.Data.InverseInertiaWorld)), true)); break;
            case ForceMode.VelocityChange: jb.AngularVelocity += PhysMath.J(Frozen(torque, true)); break;
        }
        Wake();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.rotation * torque, mode);
    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// A blast: pushes the body away from <paramref name="explosionPosition"/> with a force that
    /// falls linearly from full at the centre to none at <paramref name="explosionRadius"/> (measured
    /// to the nearest point of its colliders; a radius of 0 means no fall-off). The upwards modifier
    /// moves the apparent centre down, so the push lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic) return;
        Vector3 com = worldCenterOfMass;
        Vector3 nearest = com;
        float best = float.PositiveInfinity;
        foreach (var c in body.colliders)
        {
            if (c.IsTriggerFlag) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = (p - explosionPosition).sqrMagnitude;
            if (d < best) { best = d; nearest = p; }
        }
        float distance = (nearest - explosionPosition).magnitude;
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = com - from;
        dir = dir.sqrMagnitude < 1E-10f ? Vector3.up : dir.normalized;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a position over the next step (kinematic bodies push what they meet; others teleport).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysMath.IsFinite(position)) return;
        if (body is null || !_isKinematic) { transform.position = position; return; }
        moveTarget = position;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (body is null || !_isKinematic) { transform.rotation = rotation; return; }
        rotateTarget = rotation.normalized;
        hasRotateTarget = true;
    }

    private static JSymmetricMatrix InertiaWorld(Jitter2.Dynamics.RigidBody jb)
        => JSymmetricMatrix.Inverse(jb.Data.InverseInertiaWorld, out var i) ? i : JSymmetricMatrix.Identity;

    /// <summary>Removes the parts along frozen axes.</summary>
    internal Vector3 Frozen(Vector3 v, bool rotation)
    {
        var c = _constraints;
        if (c == RigidbodyConstraints.None) return v;
        if ((c & (rotation ? RigidbodyConstraints.FreezeRotationX : RigidbodyConstraints.FreezePositionX)) != 0) v.x = 0f;
        if ((c & (rotation ? RigidbodyConstraints.FreezeRotationY : RigidbodyConstraints.FreezePositionY)) != 0) v.y = 0f;
        if ((c & (rotation ? RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.FreezePositionZ)) != 0) v.z = 0f;
        return v;
    }

    /// <summary>Turns this step's forces into velocity (called by the world before it steps).</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (body is null) return;
        var jb = body.jbody;
        if (pendingForce != Vector3.zero)
            jb.Velocity += PhysMath.J(Frozen(pendingForce / _mass * dt, false));
        if (pendingTorque != Vector3.zero)
            jb.AngularVelocity += PhysMath.J(Frozen(PhysMath.V(JVector.Transform(PhysMath.J(pendingTorque * dt), jb.Data.InverseInertiaWorld)), true));
        pendingForce = pendingTorque = Vector3.zero;
    }

    // ---- engine hooks ----

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void StoreVelocity()
    {
        if (body is null) return;
        _velocity = PhysMath.V(body.jbody.Velocity);
        _angularVelocity = PhysMath.V(body.jbody.AngularVelocity);
    }

    protected internal override void EngineEnable() => PhysicsWorld.Current.AddRigidbody(this);
    protected internal override void EngineDisable() { StoreVelocity(); body?.world.RemoveRigidbody(this); }
    protected internal override void EngineDestroy() => body?.world.RemoveRigidbody(this);

    protected internal override void OnCloned()
    {
        body = null;
        hasMoveTarget = hasRotateTarget = false;
        pendingForce = pendingTorque = Vector3.zero;
    }
}
