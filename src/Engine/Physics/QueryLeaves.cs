using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// What the queries read of the still colliders (boxes, spheres and capsules without a rigid body
/// or a controller: most of a crowded scene), copied into a few arrays: world bounds, layer and trigger flag, and
/// the sizes and pose their ray and nearest-point tests need. A query walking the broad-phase tree
/// reads these instead of the shape, its collider and its body, three objects strewn over the heap
/// whose fetching, not the arithmetic, was most of a query's cost among thousands of colliders.
/// A still collider changes only when the world moves or rebuilds it, so it is copied again then.
/// The tree's leaves find their copy by node index; a leaf whose node changed (the tree rebuilt
/// that part) or that has no copy (a moving body, a mesh, a hull) is read from the objects, so every
/// answer is the one the objects give.
/// </summary>
internal sealed class QueryLeaves
{
    /// <summary>Off, the queries read every leaf from the objects: the plain form, kept to compare with.</summary>
    internal static bool enabled = true;

    internal const int TriggerFlag = 1;

    /// <summary>What the first look at a leaf needs: read for every leaf a query reaches.</summary>
    internal struct Head
    {
        /// <summary>The shape copied here, to tell whether a node's leaf is still this one.</summary>
        public ConvexShape? shape;
        /// <summary>The world bounds, x, y, z and a zero, so a test takes the three axes at once.</summary>
        public Vector128<float> min, max;
        public int layerBit;
        public int flags;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> Lanes(in JVector v) => Vector128.Create(v.X, v.Y, v.Z, 0f);

    /// <summary>
    /// Whether two boxes are apart (<see cref="JBoundingBox.Disjoint"/>: one's largest below the
    /// other's smallest on an axis), the three axes at once; the fourth lanes hold zeros.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Apart(Vector128<float> min, Vector128<float> max, Vector128<float> otherMin, Vector128<float> otherMax)
        => (Vector128.LessThan(max, otherMin) | Vector128.GreaterThan(min, otherMax)) != Vector128<float>.Zero;

    /// <summary>
    /// The squared distance from a point to a box, the same number as the box's nearest point's
    /// (<c>(Max(min, Min(max, c)) - c).LengthSquared()</c>): on each axis the gap is exactly that
    /// difference or its negation, or zero inside, and the squares are summed in the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float GapSquared(Vector128<float> min, Vector128<float> max, Vector128<float> c)
    {
        var gap = Vector128.MaxNative(Vector128.MaxNative(min - c, c - max), Vector128<float>.Zero);
        var q = gap * gap;
        return q.GetElement(0) + q.GetElement(1) + q.GetElement(2);
    }

    /// <summary>The squared distance from a point to the box's farthest corner (summed x, y, z as the plain form does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float ReachSquared(Vector128<float> min, Vector128<float> max, Vector128<float> c)
    {
        var far = Vector128.MaxNative(Vector128.Abs(min - c), Vector128.Abs(max - c));
        var q = far * far;
        return q.GetElement(0) + q.GetElement(1) + q.GetElement(2);
    }

    /// <summary>What a ray or nearest-point test needs, and the body a query may be told to skip.</summary>
    internal struct Pose
    {
        public JVector position;
        public JQuaternion orientation;
        public JVector offset;
        public JQuaternion rot;
        public JVector half;
        public ShapeKind kind;
        public bool rotated;
        public PhysicsBody body;
    }

    internal Head[] heads = new Head[64];
    internal Pose[] poses = new Pose[64];
    internal Collider[] owners = new Collider[64];
    private int _count;
    private readonly Stack<int> _free = new();
    /// <summary>Slots taken since the copies were last put in the tree's order.</summary>
    private int _untidy;
    private int[] _walk = new int[128];
    /// <summary>The slot of the leaf last seen at each node of the tree (checked against the node's shape).</summary>
    private int[] _byNode = new int[1024];

    /// <summary>The slot holding the copy of the leaf at <paramref name="node"/>, or -1 to read the objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int SlotOf(int node, IDynamicTreeProxy proxy)
    {
        var byNode = _byNode;
        if ((uint)node < (uint)byNode.Length)
        {
            int slot = byNode[node];
            var heads = this.heads;
            if ((uint)slot < (uint)heads.Length && ReferenceEquals(heads[slot].shape, proxy)) return slot;
        }
        return Relink(node, proxy);
    }

    private int Relink(int node, IDynamicTreeProxy proxy)
    {
        if (proxy is not ConvexShape { leafSlot: >= 0 } shape) return -1;
        if (node >= _byNode.Length)
        {
            int length = _byNode.Length;
            while (length <= node) length *= 2;
            Array.Resize(ref _byNode, length);
        }
        _byNode[node] = shape.leafSlot;
        return shape.leafSlot;
    }

    /// <summary>The leaf passes the query's layer mask, trigger rule and skipped body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Accept(QueryFilter filter, int slot)
    {
        ref readonly var head = ref heads[slot];
        if ((filter.mask & head.layerBit) == 0) return false;
        if (!filter.triggers && (head.flags & TriggerFlag) != 0) return false;
        return filter.skipBody is null || !ReferenceEquals(poses[slot].body, filter.skipBody);
    }

    /// <summary>The shape's own world ray cast (into the body's frame and back) from the copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool RayCast(int slot, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var pose = ref poses[slot];
        JVector localDirection = JVector.ConjugatedTransform(direction, pose.orientation);
        JVector localOrigin = JVector.ConjugatedTransform(origin - pose.position, pose.orientation);
        bool hit = ConvexShape.LocalRay(pose.kind, pose.half, pose.offset, pose.rot, pose.rotated, localOrigin, localDirection, out normal, out lambda);
        JVector.Transform(normal, pose.orientation, out normal);
        return hit;
    }

    internal Vector3 ClosestPoint(int slot, Vector3 world)
    {
        ref readonly var pose = ref poses[slot];
        return ConvexShape.ClosestPoint(pose.kind, pose.half, pose.offset, pose.rot, pose.rotated, pose.position, pose.orientation, world);
    }

    /// <summary>Copies a still body's colliders again (after it was built, moved or relayered); others keep none.</summary>
    internal void Refresh(PhysicsBody body)
    {
        if (!body.IsStaticHost || body.removed) return;
        foreach (var c in body.colliders)
        {
            // Only a collider of one shape: a query meets it once, so it need not be marked as seen.
            if (c.shapes.Count != 1) continue;
            foreach (var s in c.shapes)
            {
                if (s is not ConvexShape shape || shape.kind == ShapeKind.Hull || shape.RigidBody is not { } rigid) continue;
                int slot = shape.leafSlot;
                if (slot < 0) shape.leafSlot = slot = Take(shape);
                ref var data = ref rigid.Data;
                heads[slot] = new Head
                {
                    shape = shape,
                    min = Lanes(shape.WorldBoundingBox.Min),
                    max = Lanes(shape.WorldBoundingBox.Max),
                    layerBit = c.layerBit,
                    flags = c.IsTriggerFlag ? TriggerFlag : 0,
                };
                poses[slot] = new Pose
                {
                    position = data.Position, orientation = data.Orientation,
                    offset = shape.offset, rot = shape.rot, half = shape.half, kind = shape.kind, rotated = shape.rotated,
                    body = body,
                };
                owners[slot] = c;
            }
        }
    }

    /// <summary>A shape left the world: its copy goes.</summary>
    internal void Drop(Jitter2.Collision.Shapes.RigidBodyShape s)
    {
        if (s is not ConvexShape { leafSlot: >= 0 } shape) return;
        int slot = shape.leafSlot;
        shape.leafSlot = -1;
        heads[slot] = default;
        poses[slot] = default;
        owners[slot] = null!;
        _free.Push(slot);
    }

    /// <summary>
    /// Puts the copies in the order of the tree's leaves once many were added since last time (a
    /// scene just built), so that a query's neighbouring leaves lie side by side in the arrays
    /// rather than in the order their colliders were made. Only the copies move: answers stay.
    /// </summary>
    internal void Tidy(DynamicTree tree)
    {
        if (_untidy < 64 || _untidy * 4 < _count) return;
        _untidy = 0;
        var moved = new bool[_count];
        var heads2 = new Head[Math.Max(64, heads.Length)];
        var poses2 = new Pose[heads2.Length];
        var owners2 = new Collider[heads2.Length];
        var nodes = tree.Nodes;
        if (_byNode.Length < nodes.Length) Array.Resize(ref _byNode, nodes.Length);
        int next = 0, top = 0;
        if (tree.Root != DynamicTree.NullNode) _walk[top++] = tree.Root;
        while (top > 0)
        {
            int index = _walk[--top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (node.Proxy is not ConvexShape { leafSlot: >= 0 } shape) continue;
                int old = shape.leafSlot;
                moved[old] = true;
                heads2[next] = heads[old];
                poses2[next] = poses[old];
                owners2[next] = owners[old];
                shape.leafSlot = next;
                _byNode[index] = next;
                next++;
                continue;
            }
            if (top + 2 > _walk.Length) Array.Resize(ref _walk, _walk.Length * 2);
            // Depth first: each branch's leaves come out side by side.
            _walk[top++] = node.Right;
            _walk[top++] = node.Left;
        }
        // A copy whose shape the walk did not meet (none should be) keeps a place after the others.
        for (int slot = 0; slot < _count; slot++)
        {
            if (moved[slot] || heads[slot].shape is not { } shape) continue;
            heads2[next] = heads[slot];
            poses2[next] = poses[slot];
            owners2[next] = owners[slot];
            shape.leafSlot = next++;
        }
        heads = heads2;
        poses = poses2;
        owners = owners2;
        _count = next;
        _free.Clear();
    }

    private int Take(ConvexShape shape)
    {
        _untidy++;
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _count++;
            if (slot == heads.Length)
            {
                int length = slot * 2;
                Array.Resize(ref heads, length);
                Array.Resize(ref poses, length);
                Array.Resize(ref owners, length);
            }
        }
        heads[slot].shape = shape;
        return slot;
    }

    /// <summary>Whether every copy matches its objects (for tests: a copy gone stale is a wrong answer waiting).</summary>
    internal string? Mismatch()
    {
        for (int slot = 0; slot < _count; slot++)
        {
            var shape = heads[slot].shape;
            if (shape is null) continue;
            var c = owners[slot];
            if (shape.leafSlot != slot || shape.RigidBody is null) return $"slot {slot}: shape gone from its body";
            ref var data = ref shape.RigidBody.Data;
            ref readonly var head = ref heads[slot];
            ref readonly var pose = ref poses[slot];
            if (!head.min.Equals(Lanes(shape.WorldBoundingBox.Min)) || !head.max.Equals(Lanes(shape.WorldBoundingBox.Max))) return $"{c.name}: bounds";
            if (head.layerBit != c.layerBit || ((head.flags & TriggerFlag) != 0) != c.IsTriggerFlag) return $"{c.name}: layer or trigger";
            if (!pose.position.Equals(data.Position) || !pose.orientation.Equals(data.Orientation)) return $"{c.name}: pose";
            if (!ReferenceEquals(c, shape.Owner) || !ReferenceEquals(pose.body, c.body) || c.shapes.Count != 1 || c.shapes[0] != shape) return $"{c.name}: owner";
        }
        return null;
    }
}
