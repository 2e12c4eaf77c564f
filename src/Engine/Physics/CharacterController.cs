using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it sweeps along the motion, stops short of what
/// it meets and slides along it, climbs steps up to <see cref="stepOffset"/>, does not climb slopes
/// steeper than <see cref="slopeLimit"/>, and first pushes itself out of anything it was left
/// inside. It is not a rigid body, but rigid bodies collide with it, and queries and triggers see it.
/// Each hit of a move is sent to the behaviours of its object as <c>OnControllerColliderHit</c>.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    /// <summary>Sets the gap kept from what the controller touches (an eighth of it, 2 mm to 2 cm).</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance = 0.001f;
    public bool detectCollisions = true;
    public bool enableOverlapRecovery = true;

    public Vector3 center { get => _center; set { _center = value; GeometryChanged(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); GeometryChanged(); } }
    public float height { get => _height; set { _height = MathF.Max(0f, value); GeometryChanged(); } }

    public CollisionFlags collisionFlags { get; private set; }
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;
    /// <summary>Velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 velocity { get; private set; }

    private float _fallSpeed;
    private float _feet, _stepLimit;
    private List<ControllerColliderHit> _hits = new();
    private float Gap => Math.Clamp(skinWidth * 0.125f, 0.002f, 0.02f);
    private const int MaxSlides = 5;

    // ---- shape ----

    private void Dimensions(out float r, out float halfCore)
    {
        var s = PhysMath.Abs(transform.lossyScale);
        r = MathF.Max(1E-3f, _radius * MathF.Max(s.x, s.z));
        float h = MathF.Max(_height * s.y, 2f * r);
        halfCore = h * 0.5f - r;
    }

    /// <summary>World centre of the capsule.</summary>
    internal Vector3 WorldCenter() => transform.position + transform.rotation * Vector3.Scale(_center, transform.lossyScale);

    internal void BuildControllerShape()
    {
        Dimensions(out float r, out float hc);
        shapes.Add(new ConvexShape(this, ShapeKind.Capsule, new JVector(r, hc, 0), JVector.Zero, JQuaternion.Identity));
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into) { }

    // ---- moving ----

    /// <summary>Moves by <paramref name="motion"/> (world units), colliding on the way; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysMath.IsFinite(motion)) return collisionFlags;
        var world = body?.world;
        if (world is null || world.disposed || !live)
        {
            // Not in the simulation: a plain translation.
            transform.position += motion;
            return collisionFlags = CollisionFlags.None;
        }
        if (motion.sqrMagnitude < minMoveDistance * minMoveDistance) { velocity = Vector3.zero; return collisionFlags; }
        world.FlushPending();
        Vector3 startCenter = WorldCenter();
        Dimensions(out float r, out float hc);
        _hits.Clear();
        var flags = CollisionFlags.None;
        var pos = startCenter;

        if (enableOverlapRecovery) pos = Depenetrate(world, pos, r, hc);
        var from = pos;

        var horizontal = new Vector3(motion.x, 0f, motion.z);
        float vertical = motion.y;
        bool wasGrounded = isGrounded;

        // Edges lower than the step offset are ridden over; only a grounded controller steps.
        _feet = pos.y - hc - r;
        _stepLimit = wasGrounded ? MathF.Max(0f, stepOffset) : 0f;

        // Plain move: sideways, then up or down.
        var plain = pos;
        var plainFlags = CollisionFlags.None;
        int hitsBefore = _hits.Count;
        plain = Slide(world, plain, horizontal, r, hc, sideways: true, ref plainFlags);
        plain = Slide(world, plain, Vector3.up * vertical, r, hc, sideways: false, ref plainFlags);
        pos = plain;
        flags = plainFlags;

        // A step: blocked sideways while on the ground, try going up, across and back down.
        float wanted = horizontal.magnitude;
        if (wasGrounded && stepOffset > 0f && wanted > 1E-5f && _hits.Count > hitsBefore)
        {
            var plainGain = Vector3.Dot(plain - from, horizontal / wanted);
            if (plainGain < wanted * 0.9f)
            {
                var stepHits = _hits.Count;
                var stepFlags = CollisionFlags.None;
                var s = from;
                float up = stepOffset + MathF.Max(0f, vertical);
                var raised = Slide(world, s, Vector3.up * up, r, hc, sideways: false, ref stepFlags);
                float climbed = raised.y - s.y;
                var across = Slide(world, raised, horizontal, r, hc, sideways: true, ref stepFlags);
                var downFlags = CollisionFlags.None;
                var landed = Slide(world, across, Vector3.down * (climbed + MathF.Max(0f, -vertical) + Gap), r, hc, sideways: false, ref downFlags, out var ground);
                var stepGain = Vector3.Dot(landed - from, horizontal / wanted);
                bool walkable = (downFlags & CollisionFlags.Below) != 0 && landed.y > from.y - 1E-3f;
                if (walkable && stepGain > plainGain + 1E-4f)
                {
                    pos = landed;
                    flags = (stepFlags & ~CollisionFlags.Below) | downFlags;
                    _hits.RemoveRange(hitsBefore, stepHits - hitsBefore);
                }
                else _hits.RemoveRange(stepHits, _hits.Count - stepHits);
            }
        }

        collisionFlags = flags;
        var delta = pos - startCenter;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? delta / dt : Vector3.zero;
        if ((flags & CollisionFlags.Below) != 0) _fallSpeed = 0f;

        world.MoveController(this, delta, pos);

        if (_hits.Count > 0)
        {
            // A copy: a hit's handler may move the controller again, which fills the list anew.
            var hits = Snapshot.Of(_hits, out int n);
            _hits.Clear();
            try
            {
                for (int i = 0; i < n; i++) Dispatch.ControllerHit(this, hits[i]);
            }
            finally { Snapshot.Return(hits, n); }
        }
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units a second, the vertical part ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) _fallSpeed = 0f;
        _fallSpeed += Physics.gravity.y * dt;
        Move(new Vector3(speed.x, 0f, speed.z) * dt + new Vector3(0f, _fallSpeed * dt, 0f));
        return isGrounded;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, float r, float hc, bool sideways, ref CollisionFlags flags)
        => Slide(world, pos, move, r, hc, sideways, ref flags, out _);

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, float r, float hc, bool sideways, ref CollisionFlags flags, out Vector3 groundNormal)
    {
        groundNormal = Vector3.zero;
        Vector3 remaining = move;
        Vector3 original = move;
        Span<Vector3> planes = stackalloc Vector3[3];
        int planeCount = 0;
        float cosLimit = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float dist = remaining.magnitude;
            if (dist < 1E-6f) break;
            Vector3 dir = remaining / dist;
            if (!Sweep(world, pos, dir, dist + Gap, r, hc, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.distance - Gap);
            pos += dir * travel;
            Vector3 n = hit.normal;
            // Which part of the capsule touched.
            float rel = hit.point.y - pos.y;
            if (rel < -hc + 1E-3f && n.y > 1E-3f) { flags |= CollisionFlags.Below; if (n.y > groundNormal.y) groundNormal = n; }
            else if (rel > hc - 1E-3f && n.y < -1E-3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            _hits.Add(new ControllerColliderHit
            {
                _collider = hit.collider, _controller = this, point = hit.point, normal = n, moveDirection = dir, moveLength = travel,
            });

            remaining = dir * MathF.Max(0f, dist - travel);
            bool steep = n.y > 0f && n.y < cosLimit;
            bool edge = steep && IsStepEdge(hit, n, cosLimit);
            // Slopes too steep to walk act as walls for sideways moves; low edges are ridden over.
            if (sideways && steep && !edge)
            {
                n = new Vector3(n.x, 0f, n.z);
                n = n.sqrMagnitude > 1E-8f ? n.normalized : -dir;
            }
            // Keep vertical moves vertical on walkable ground and on ledges: standing does not slide.
            if (!sideways && dir.y < 0f && (n.y >= cosLimit || edge)) break;

            if (planeCount < 3) planes[planeCount++] = n;
            remaining = Vector3.ProjectOnPlane(remaining, n);
            if (planeCount == 2)
            {
                Vector3 crease = Vector3.Cross(planes[0], planes[1]);
                remaining = crease.sqrMagnitude > 1E-8f ? Vector3.Project(remaining, crease) : Vector3.zero;
            }
            else if (planeCount >= 3) remaining = Vector3.zero;
            if (sideways) remaining = new Vector3(remaining.x, MathF.Max(0f, remaining.y), remaining.z);
            if (Vector3.Dot(remaining, original) <= 0f) break;
        }
        return pos;
    }

    /// <summary>
    /// Whether a steep contact is the edge of a walkable top no higher than the step limit above
    /// the feet (rather than a steep slope): probed with a short ray down just past the contact.
    /// </summary>
    private bool IsStepEdge(in RaycastHit hit, Vector3 n, float cosLimit)
    {
        if (_stepLimit <= 0f || hit.point.y - _feet > _stepLimit + 1E-3f) return false;
        var inward = new Vector3(-n.x, 0f, -n.z);
        if (inward.sqrMagnitude < 1E-8f) return false;
        inward = inward.normalized;
        var f = QueryFilter.Controller;
        f.Set(CollisionMask(), false, body);
        Vector3 from = hit.point + inward * 0.02f + Vector3.up * 0.05f;
        if (!Queries.Ray(f, from, Vector3.down, 0.1f, out var top)) return false;
        return top.normal.y >= cosLimit && top.point.y - _feet <= _stepLimit + 1E-3f;
    }

    private bool Sweep(PhysicsWorld world, Vector3 center, Vector3 dir, float distance, float r, float hc, out RaycastHit hit)
    {
        hit = default;
        var f = QueryFilter.Controller;
        f.Set(CollisionMask(), false, body);
        f.blockOnOverlap = true;
        f.sweepDirection = dir;
        f.overlapShape = null;
        var o = PhysMath.J(center);
        f.sweepShape = (SupportPrimitives.CreateCapsule(r, hc), JQuaternion.Identity, o);
        bool found = world.j.DynamicTree.SweepCastCapsule(r, hc, JQuaternion.Identity, o, PhysMath.J(dir), distance,
            f.SweepPre, f.SweepPost, out var proxy, out _, out var pb, out var n, out float lambda);
        f.blockOnOverlap = false;
        f.sweepShape = null;
        if (!found || proxy is not IColliderShape s || Physics.IsIgnored(this, s.Owner)) return false;
        Vector3 normal;
        Vector3 point;
        if (lambda <= 0f && f.overlapShape is not null)
        {
            normal = PhysMath.V(f.overlapNormal).normalized;
            point = center - normal * r;
        }
        else
        {
            normal = -PhysMath.V(n);
            normal = normal.sqrMagnitude > 1E-12f ? normal.normalized : -dir;
            point = PhysMath.V(pb);
        }
        f.overlapShape = null;
        hit = new RaycastHit { _collider = s.Owner, point = point, normal = normal, distance = MathF.Max(0f, lambda), triangleIndex = s.TriangleIndex };
        return true;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps (a few passes for corners).</summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos, float r, float hc)
    {
        var f = QueryFilter.Controller;
        f.Set(CollisionMask(), false, body);
        var capsule = SupportPrimitives.CreateCapsule(r, hc);
        var candidates = DepenetrateCandidates;   // nothing in the passes calls out, so one list serves every controller
        for (int pass = 0; pass < 4; pass++)
        {
            var e = new Vector3(r + Gap, hc + r + Gap, r + Gap);
            world.QueryBox(new JBoundingBox(PhysMath.J(pos - e), PhysMath.J(pos + e)), candidates);
            bool moved = false;
            foreach (var proxy in candidates)
            {
                if (!f.Accept(proxy) || proxy is not RigidBodyShape other || other.RigidBody is not { } ob) continue;
                if (Physics.IsIgnored(this, ((IColliderShape)proxy).Owner)) continue;
                var jp = PhysMath.J(pos);
                if (!NarrowPhase.MprEpa(capsule, other, JQuaternion.Identity, ob.Orientation, jp, ob.Position,
                        out _, out _, out var n, out float depth) || depth <= 0f) continue;
                pos -= PhysMath.V(n) * (depth + Gap * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        candidates.Clear();   // holds no shapes between moves
        return pos;
    }

    private static readonly List<IDynamicTreeProxy> DepenetrateCandidates = new();

    private int CollisionMask() => Physics.GetLayerCollisionMask(gameObject.layer);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _hits = new List<ControllerColliderHit>();
        collisionFlags = CollisionFlags.None;
        velocity = Vector3.zero;
        _fallSpeed = 0f;
    }
}
