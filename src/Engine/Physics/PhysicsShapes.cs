/*
 * Gives the physics engine the shapes behind colliders and answers ray and closest-point queries
 * on them. ConvexShape handles a box, sphere, capsule or hull: the engine asks it for support
 * points, bounds, mass and rays in the body's frame, and it moves the input into its own frame,
 * solves there and moves the answer back. Boxes, spheres and capsules use closed formulas in
 * static methods that need just sizes and poses, while hulls go through NarrowPhase and the
 * support map. MeshTriangleShape does the same queries for one triangle of a mesh. PhysMath
 * converts between the two vector libraries at the border.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class PhysMath
{
    public static JVector J(in Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(in Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
    public static float MaxComponent(Vector3 v) => MathF.Max(v.x, MathF.Max(v.y, v.z));
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}

/// <summary>
/// Hull takes its form from a point list, the other kinds from the sizes in half. The static ray
/// and closest-point methods treat whatever is not a box or sphere as a capsule, so hulls must be
/// branched off before them.
/// </summary>
internal enum ShapeKind { Box, Sphere, Capsule, Hull }

/// <summary>A physics shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>Index of the mesh triangle, -1 for convex shapes.</summary>
    int TriangleIndex { get; }
    /// <summary>Closest point of the shape to a world point (the point itself when inside).</summary>
    Vector3 ClosestPoint(Vector3 world);
}

/// <summary>
/// A convex primitive (box, sphere, capsule along Y, or point hull) placed in its body's frame
/// with an offset and a rotation. Support map, bounds, mass and ray casts are exact.
/// </summary>
internal sealed class ConvexShape : RigidBodyShape, IColliderShape
{
    public Collider Owner { get; }
    public int TriangleIndex => -1;
    internal readonly ShapeKind kind;
    /// <summary>Box: half extents. Sphere: (radius, 0, 0). Capsule: (radius, half length of the core, 0).</summary>
    internal readonly JVector half;
    /// <summary>
    /// Position of the shape's centre in the body's frame; rot turns about this point, not about
    /// the body's origin.
    /// </summary>
    internal readonly JVector offset;
    internal readonly JQuaternion rot;
    /// <summary>
    /// Lets the frequent paths skip the quaternion work when rot is practically the identity.
    /// </summary>
    internal readonly bool rotated;
    /// <summary>
    /// Hull points in the shape's own frame, before rot and offset. A hull needs at least one,
    /// because the support search ends by indexing the array.
    /// </summary>
    private readonly JVector[]? _points;
    /// <summary>Where the world's query leaves keep this shape's data, or -1 (read from the objects).</summary>
    internal int leafSlot = -1;
    internal readonly float volume;
    internal readonly JSymmetricMatrix localInertia;  // unit density, about the shape's own centre, in its own frame

    public ConvexShape(Collider owner, ShapeKind kind, JVector half, JVector offset, JQuaternion rot, JVector[]? points = null)
    {
        Owner = owner;
        this.kind = kind;
        this.half = half;
        this.offset = offset;
        this.rot = rot;
        // W is the cosine of half the angle, and q and -q are the same turn, hence the absolute
        // value. The threshold treats turns below about 0.16 degrees as none.
        rotated = MathF.Abs(rot.W) < 0.999999f;
        _points = points;
        (volume, localInertia) = MassOf(kind, half, points);
    }

    /// <summary>
    /// Volume and inertia at unit density, so the volume doubles as the mass. The lower bounds on
    /// the sizes keep the volume above zero for a collider of zero size, which InertiaAbout relies
    /// on when it divides by it.
    /// </summary>
    private static (float volume, JSymmetricMatrix inertia) MassOf(ShapeKind kind, JVector h, JVector[]? points)
    {
        switch (kind)
        {
            case ShapeKind.Sphere:
            {
                float r = MathF.Max(h.X, 1E-4f);
                float v = 4f / 3f * MathF.PI * r * r * r;
                float i = 0.4f * v * r * r;
                return (v, JSymmetricMatrix.CreateScale(i, i, i));
            }
            case ShapeKind.Capsule:
            {
                float r = MathF.Max(h.X, 1E-4f), hl = MathF.Max(h.Y, 0f);
                float vc = MathF.PI * r * r * 2f * hl, vs = 4f / 3f * MathF.PI * r * r * r;
                // About the long axis the cylinder counts as m r²/2 and the two half balls
                // together as one sphere, 0.4 m r².
                float iy = vc * r * r * 0.5f + vs * 0.4f * r * r;
                // Across the axis the cylinder gives m(3r² + L²)/12 with L = 2hl. The half balls
                // sit at the ends of the core with their centroids 3r/8 further out, which adds
                // hl² + 2 · 3/8 · hl · r to the sphere's 0.4 r².
                float ix = vc * (3f * r * r + 4f * hl * hl) / 12f + vs * (0.4f * r * r + hl * hl + 0.75f * hl * r);
                return (vc + vs, JSymmetricMatrix.CreateScale(ix, iy, ix));
            }
            default:
            {
                // A hull is weighed as the box that bounds its points; just the box's size is
                // used, not where its middle lies.
                JVector e = h;
                if (kind == ShapeKind.Hull && points is { Length: > 0 })
                {
                    JVector mn = points[0], mx = points[0];
                    foreach (var p in points) { mn = JVector.Min(mn, p); mx = JVector.Max(mx, p); }
                    e = (mx - mn) * 0.5f;
                }
                // Full edge lengths. A flat hull still gets an edge of 0.002, so its volume does
                // not vanish. A box with half extents of 0.5 has volume 1 and inertia 1/6 on each
                // axis.
                float x = MathF.Max(e.X, 1E-3f) * 2f, y = MathF.Max(e.Y, 1E-3f) * 2f, z = MathF.Max(e.Z, 1E-3f) * 2f;
                float v = x * y * z;
                return (v, JSymmetricMatrix.CreateScale(v * (y * y + z * z) / 12f, v * (x * x + z * z) / 12f, v * (x * x + y * y) / 12f));
            }
        }
    }

    /// <summary>
    /// Farthest point of the shape along d, in the shape's own frame. d need not be of unit length
    /// and may be zero.
    /// </summary>
    private JVector LocalSupport(in JVector d)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                // The corner is picked by the signs alone: half (1, 2, 3) with d (1, -2, 0) gives
                // (1, -2, 3).
                return new JVector(MathF.CopySign(half.X, d.X), MathF.CopySign(half.Y, d.Y), MathF.CopySign(half.Z, d.Z));
            case ShapeKind.Sphere:
            {
                float len = d.Length();
                // A near-zero direction has no farthest point, so any surface point will do;
                // dividing by its length would spoil the result.
                return len < 1E-12f ? new JVector(half.X, 0, 0) : d * (half.X / len);
            }
            case ShapeKind.Capsule:
            {
                float len = d.Length();
                JVector s = len < 1E-12f ? new JVector(half.X, 0, 0) : d * (half.X / len);
                // A capsule is a sphere swept along its core, so the sphere's support moves to the
                // end of the core that d points to. Radius 0.5 and half length 1 with d straight
                // up give (0, 1.5, 0).
                s.Y += d.Y >= 0f ? half.Y : -half.Y;
                return s;
            }
            default:
            {
                var pts = _points!;
                int best = 0;
                float bestDot = float.NegativeInfinity;
                for (int i = 0; i < pts.Length; i++)
                {
                    float dot = JVector.Dot(pts[i], d);
                    // The strict comparison keeps the first of several equally far points.
                    if (dot > bestDot) { bestDot = dot; best = i; }
                }
                return pts[best];
            }
        }
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The direction is turned into the shape's frame and the found point turned back. The
        // offset is added last, since moving a shape does not change which of its points is
        // farthest.
        JVector d = rotated ? JVector.ConjugatedTransform(direction, rot) : direction;
        JVector s = LocalSupport(d);
        result = (rotated ? JVector.Transform(s, rot) : s) + offset;
    }

    public override void GetCenter(out JVector point) => point = offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Applies rot first, then the body's orientation. The offset below is already in the
        // body's frame, so it is turned by the orientation alone.
        JQuaternion q = rotated ? JQuaternion.Multiply(orientation, rot) : orientation;
        JVector c = position + JVector.Transform(offset, orientation);
        JVector e;
        switch (kind)
        {
            case ShapeKind.Sphere:
                e = new JVector(half.X);
                break;
            case ShapeKind.Capsule:
            {
                JVector axis = JVector.Transform(new JVector(0, half.Y, 0), q);
                // The core's ends lie at plus and minus axis, so its extent is the absolute value,
                // widened by the radius on all sides.
                e = JVector.Abs(axis) + new JVector(half.X);
                break;
            }
            case ShapeKind.Box:
            {
                // Each half edge adds its absolute projection on the world axes. A box of half
                // extents 1 turned 45 degrees about Y reaches about 1.414 in X and Z and still 1
                // in Y.
                JVector ax = JVector.Abs(JVector.Transform(new JVector(half.X, 0, 0), q));
                JVector ay = JVector.Abs(JVector.Transform(new JVector(0, half.Y, 0), q));
                JVector az = JVector.Abs(JVector.Transform(new JVector(0, 0, half.Z), q));
                e = ax + ay + az;
                break;
            }
            default:
            {
                // Hull points need not be symmetric about the centre, so this case tracks both
                // ends itself and returns before the centre-and-extent box below.
                JVector mn = new(float.MaxValue), mx = new(float.MinValue);
                foreach (var p in _points!)
                {
                    JVector w = JVector.Transform(p, q);
                    mn = JVector.Min(mn, w); mx = JVector.Max(mx, w);
                }
                box = new JBoundingBox(c + mn, c + mx);
                return;
            }
        }
        box = new JBoundingBox(c - e, c + e);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        mass = volume;
        com = offset;
        // Taken about the body's origin, not about com, so the shift caused by the offset is
        // already included.
        inertia = InertiaAbout(JVector.Zero, volume);
    }

    /// <summary>Inertia of this shape with the given mass about a point of the body frame.</summary>
    internal JSymmetricMatrix InertiaAbout(in JVector point, float mass)
    {
        // localInertia belongs to a mass equal to the volume, so another mass scales it in
        // proportion: volume 4 with mass 2 gives 0.5.
        float scale = volume > 0f ? mass / volume : 0f;
        JSymmetricMatrix i = JSymmetricMatrix.Multiply(localInertia, scale);
        // Must come before the shift, which is expressed in the body's axes.
        if (rotated) i = JSymmetricMatrix.Transform(i, JMatrix.CreateFromQuaternion(rot));
        // Example: an offset of (0, 2, 0) from the point with mass 3 adds 12 about X and Z and
        // nothing about Y.
        JVector d = offset - point;
        float d2 = d.LengthSquared();
        // Parallel axes: m (|d|^2 E - d d^T)
        var shift = new JSymmetricMatrix(
            mass * (d2 - d.X * d.X), -mass * d.X * d.Y, -mass * d.X * d.Z,
            mass * (d2 - d.Y * d.Y), -mass * d.Y * d.Z,
            mass * (d2 - d.Z * d.Z));
        return JSymmetricMatrix.Add(i, shift);
    }

    /// <summary>
    /// Origin, direction and normal are in the body's frame. lambda counts lengths of direction, so
    /// it is a distance just when direction has unit length.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (kind == ShapeKind.Hull) return HullRay(origin, direction, out normal, out lambda);
        return LocalRay(kind, half, offset, rot, rotated, origin, direction, out normal, out lambda);
    }

    /// <summary>
    /// The ray test of a box, sphere or capsule from its sizes and place in the body's frame alone,
    /// so that a query can ask it from a copy of those without reading the shape.
    /// </summary>
    internal static bool LocalRay(ShapeKind kind, in JVector half, in JVector offset, in JQuaternion rot, bool rotated,
        in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Rotation keeps lengths, so lambda found in the shape's frame holds unchanged in the
        // body's; the normal alone has to be turned back.
        JVector o = origin - offset, d = direction;
        if (rotated) { o = JVector.ConjugatedTransform(o, rot); d = JVector.ConjugatedTransform(d, rot); }
        bool hit = kind switch
        {
            ShapeKind.Box => RayBox(o, d, half, out normal, out lambda),
            ShapeKind.Sphere => RaySphere(o, d, JVector.Zero, half.X, out normal, out lambda),
            _ => RayCapsule(o, d, half.X, half.Y, out normal, out lambda),
        };
        if (hit && rotated) normal = JVector.Transform(normal, rot);
        return hit;
    }

    /// <summary>
    /// Both calls work in the body's frame, because SupportMap already includes the offset and
    /// rotation.
    /// </summary>
    private bool HullRay(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Points inside report nothing: a ray that starts in a collider does not see it.
        if (NarrowPhase.PointTest(this, origin)) { normal = JVector.Zero; lambda = 0f; return false; }
        return NarrowPhase.RayCast(this, origin, direction, out lambda, out normal);
    }

    /// <summary>
    /// Slab test: the ray is cut by the pair of planes of each axis, and the box is struck where
    /// the last slab is entered, provided none has been left by then.
    /// </summary>
    private static bool RayBox(in JVector o, in JVector d, in JVector h, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        // An origin inside or on the surface reports no hit, the same rule as for hulls.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this slab is either outside it for good or not limited by it.
            // Handling it here also avoids dividing by zero.
            if (MathF.Abs(di) < 1E-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Entering through the low face gives a normal towards minus; the swap below means the
            // ray runs the other way and enters through the high face. From x = -3 along +X into
            // half extent 1: t1 = 2, t2 = 4, normal (-1, 0, 0).
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means that the box lies behind the origin.
        if (axis < 0 || tmin < 0f) return false;
        lambda = tmin;
        normal = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        return true;
    }

    private static bool RaySphere(in JVector o, in JVector d, in JVector c, float r, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        JVector m = o - c;
        // Squared distance from the centre less the squared radius: zero or below means the origin
        // is on or in the sphere.
        float cc = JVector.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float a = JVector.Dot(d, d);
        if (a < 1E-20f) return false;
        float b = JVector.Dot(m, d);
        // From outside, a ray that does not approach the centre cannot strike.
        if (b >= 0f) return false;
        // Solves a t² + 2b t + cc = 0 with the halved b. Origin z = -3, direction z = 2, radius 1:
        // a = 4, b = -6, cc = 8, disc = 4, so t = 1 and the hit is at z = -1.
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        lambda = t;
        normal = JVector.Normalize(m + d * t);
        return true;
    }

    private static bool RayCapsule(in JVector o, in JVector d, float r, float hl, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        // Inside: nearer than the radius to the core segment.
        float cy = Math.Clamp(o.Y, -hl, hl);
        JVector inner = o - new JVector(0, cy, 0);
        if (JVector.Dot(inner, inner) <= r * r) return false;
        float best = float.PositiveInfinity;
        JVector bestN = JVector.Zero;
        // Cylinder side.
        float a = d.X * d.X + d.Z * d.Z;
        // A ray along the axis cannot strike the side, so the caps decide alone.
        if (a > 1E-20f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    float y = o.Y + d.Y * t;
                    // Beyond the core the infinite cylinder is no longer the capsule's surface;
                    // such rays are left to the caps.
                    if (y >= -hl && y <= hl)
                    {
                        best = t;
                        bestN = JVector.Normalize(new JVector(o.X + d.X * t, 0, o.Z + d.Z * t));
                    }
                }
            }
        }
        // End caps.
        for (int s = -1; s <= 1; s += 2)
        {
            // Whole spheres can be tested here: a part of a sphere that lies inside the capsule is
            // reached after the true surface, so the smaller t wins.
            if (RaySphere(o, d, new JVector(0, s * hl, 0), r, out var n, out var t) && t < best)
            {
                best = t; bestN = n;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestN;
        return true;
    }

    /// <summary>World pose of the shape's own frame.</summary>
    internal void WorldPose(out Vector3 center, out Quaternion rotation)
    {
        // The shape must be attached to a body before its world pose or closest point is asked
        // for.
        var body = RigidBody!;
        WorldPose(offset, rot, rotated, body.Position, body.Orientation, out center, out rotation);
    }

    private static void WorldPose(in JVector offset, in JQuaternion rot, bool rotated, in JVector bodyPosition, in JQuaternion bodyOrientation,
        out Vector3 center, out Quaternion rotation)
    {
        center = PhysMath.V(bodyPosition + JVector.Transform(offset, bodyOrientation));
        rotation = PhysMath.Q(rotated ? JQuaternion.Multiply(bodyOrientation, rot) : bodyOrientation);
    }

    public Vector3 ClosestPoint(Vector3 world)
    {
        var body = RigidBody!;
        if (kind != ShapeKind.Hull) return ClosestPoint(kind, half, offset, rot, rotated, body.Position, body.Orientation, world);
        var jp = PhysMath.J(world);
        // The distance query below is for separated shapes, so a point inside is answered first.
        if (NarrowPhase.PointTest(this, JMatrix.CreateFromQuaternion(body.Orientation), body.Position, jp)) return world;
        var point = SupportPrimitives.CreatePoint();
        JQuaternion bo = body.Orientation;
        JVector bp = body.Position;
        // The query point takes part as a shape of its own with no rotation, placed at jp; pb is
        // the matching point on this hull.
        if (NarrowPhase.Distance(point, this, JQuaternion.Identity, bo, jp, bp, out _, out var pb, out _, out _))
            return PhysMath.V(pb);
        return world;
    }

    /// <summary>
    /// The closest point of a box, sphere or capsule from its sizes, its place in the body and the
    /// body's pose alone, so that a query can ask it from a copy of those without reading the shape.
    /// </summary>
    internal static Vector3 ClosestPoint(ShapeKind kind, in JVector half, in JVector offset, in JQuaternion rot, bool rotated,
        in JVector bodyPosition, in JQuaternion bodyOrientation, Vector3 world)
    {
        WorldPose(offset, rot, rotated, bodyPosition, bodyOrientation, out var c, out var q);
        // Undoes the pose, so the cases below work around the origin with the shape's axes; the
        // return line applies the pose again.
        Vector3 p = Quaternion.Inverse(q) * (world - c);
        Vector3 local;
        switch (kind)
        {
            case ShapeKind.Box:
                // Clamping leaves an inside point alone and moves an outside one to the surface:
                // half extents 1 turn (3, 0.5, -2) into (1, 0.5, -1).
                local = new Vector3(Math.Clamp(p.x, -half.X, half.X), Math.Clamp(p.y, -half.Y, half.Y), Math.Clamp(p.z, -half.Z, half.Z));
                break;
            case ShapeKind.Sphere:
                local = p.sqrMagnitude <= half.X * half.X ? p : p.normalized * half.X;
                break;
            default:
            {
                // Nearest point of the core segment; from there on the capsule is handled like a
                // sphere around that point.
                var core = new Vector3(0, Math.Clamp(p.y, -half.Y, half.Y), 0);
                Vector3 d = p - core;
                local = d.sqrMagnitude <= half.X * half.X ? p : core + d.normalized * half.X;
                break;
            }
        }
        return c + q * local;
    }
}

/// <summary>One triangle of a mesh collider or height field.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public Collider Owner { get; }
    public int TriangleIndex => Index;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }

    // Front faces only, with a little tolerance on the edges so that a ray along a shared edge
    // or through a shared vertex still strikes one of the triangles.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        var tri = Mesh.Indices[Index];
        var vs = Mesh.Vertices;
        JVector a = vs[tri.IndexA], b = vs[tri.IndexB], c = vs[tri.IndexC];
        JVector e1 = b - a, e2 = c - a;
        // Solves for the hit as a + u e1 + v e2 together with the distance t along the ray.
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // det is positive when the ray runs against the normal e1 × e2, so the order of the
        // vertices decides which side is solid. Back faces, parallel rays and triangles without
        // area end here.
        if (det <= 1E-12f) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        const float eps = 1E-5f;
        // u and v are the weights of b and c; inside the triangle both are at least 0 and their
        // sum at most 1. For a (0,0,0), b (0,0,1), c (1,0,0), a ray straight down from (0.25, 2,
        // 0.25) gives u = v = 0.25 and t = 2.
        if (u < -eps || u > 1f + eps) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        return true;
    }

    public Vector3 ClosestPoint(Vector3 world)
    {
        // The vertices are fetched in world space, so the point needs no conversion into the
        // body's frame. Unlike the ray test, this answers from both sides of the triangle.
        GetWorldVertices(out var a, out var b, out var c);
        var tri = new JTriangle(a, b, c);
        return PhysMath.V(tri.ClosestPoint(PhysMath.J(world)));
    }
}
