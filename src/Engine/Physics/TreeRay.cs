using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// The nearest hit of a ray through the world's broad-phase tree. It visits the tree as the
/// library's own cast does (the nearer child first), but a branch waiting on the stack is dropped
/// when it is popped if a nearer hit has been found meanwhile (the library looks at its children
/// first), and which colliders count is asked of the query's filter directly. A still collider's
/// leaf is tested from its copy among the query leaves, the others from their objects. Nothing is
/// allocated: the stack is kept between queries, which never nest.
/// </summary>
internal static class TreeRay
{
    private static int[] _nodes = new int[128];
    private static float[] _enter = new float[128];

    internal static bool Cast(DynamicTree tree, QueryLeaves? leaves, QueryFilter filter, in JVector origin, in JVector direction, float maxLambda,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var stack = _nodes;
        var enter = _enter;
        var slabs = new RaySlabs(origin, direction);
        int top = 0;
        stack[top] = root;
        enter[top++] = float.NegativeInfinity;
        bool found = false;
        float best = maxLambda;
        while (top > 0)
        {
            top--;
            if (enter[top] > best) continue;
            int index = stack[top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                var p = node.Proxy!;
                bool hit;
                JVector n;
                float l;
                int slot = leaves is null ? -1 : leaves.SlotOf(index, p);
                if (slot >= 0)
                {
                    if (!leaves!.Accept(filter, slot)) continue;
                    hit = leaves.RayCast(slot, origin, direction, out n, out l);
                }
                // Our own convex shapes are nearly every leaf: asked directly, not through interfaces.
                else if (p is ConvexShape convex)
                {
                    if (!filter.Accept(convex.Owner)) continue;
                    hit = convex.RayCast(origin, direction, out n, out l);
                }
                else
                {
                    if (p is not IRayCastable cast || !filter.Accept(p)) continue;
                    hit = cast.RayCast(origin, direction, out n, out l);
                }
                if (hit && l < best)
                {
                    best = l;
                    proxy = p;
                    normal = n;
                    found = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            bool hitLeft = slabs.Enter(nodes[left].ExpandedBox, out float enterLeft) && !(enterLeft > best);
            bool hitRight = slabs.Enter(nodes[right].ExpandedBox, out float enterRight) && !(enterRight > best);
            if (top + 2 > stack.Length) Grow();
            stack = _nodes;
            enter = _enter;
            // The child pushed last is looked at first: the nearer one.
            if (hitLeft && hitRight)
            {
                if (enterLeft < enterRight)
                {
                    stack[top] = right; enter[top++] = enterRight;
                    stack[top] = left; enter[top++] = enterLeft;
                }
                else
                {
                    stack[top] = left; enter[top++] = enterLeft;
                    stack[top] = right; enter[top++] = enterRight;
                }
            }
            else
            {
                if (hitLeft) { stack[top] = left; enter[top++] = enterLeft; }
                if (hitRight) { stack[top] = right; enter[top++] = enterRight; }
            }
        }
        lambda = found ? best : maxLambda;
        return found;
    }

    private static void Grow()
    {
        Array.Resize(ref _nodes, _nodes.Length * 2);
        Array.Resize(ref _enter, _enter.Length * 2);
    }
}

/// <summary>
/// The tree's ray-box test (<see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/>) for
/// one ray, worked on the three axes at once: the same divisions and the same comparisons, so the
/// same answer and the same entry distance, which decide the order a cast visits the tree in and
/// so which of two equally near colliders it reports. The library's test branches on every axis,
/// and those branches, hard to predict, were most of a ray's cost.
/// </summary>
internal readonly struct RaySlabs
{
    private readonly Vector128<float> _origin, _direction;
    /// <summary>Axes the ray runs along (the library's threshold): only the origin's side of their faces counts.</summary>
    private readonly Vector128<float> _along;
    /// <summary>Lanes that leave the entry and exit alone: those axes and the padding lane.</summary>
    private readonly Vector128<float> _ignored;

    public RaySlabs(in JVector origin, in JVector direction)
    {
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        var xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
        _along = Vector128.LessThan(_direction * _direction, Vector128.Create(TreeBox.Epsilon * TreeBox.Epsilon)) & xyz;
        _ignored = _along | ~xyz;
    }

    public bool Enter(in TreeBox box, out float enter)
    {
        var min = box.VectorMin;
        var max = box.VectorMax;
        var t0 = (min - _origin) / _direction;
        var t1 = (max - _origin) / _direction;
        var near = Vector128.ConditionalSelect(_ignored, Vector128<float>.Zero, Vector128.Min(t0, t1));
        var far = Vector128.ConditionalSelect(_ignored, Vector128.Create(float.MaxValue), Vector128.Max(t0, t1));
        var outside = (Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max)) & _along;
        // The entry starts at 0 and the exit at the largest float, as the library's do; the padding
        // lane holds exactly those.
        float n = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), near.GetElement(3)));
        float f = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), MathF.Min(far.GetElement(2), far.GetElement(3)));
        enter = n;
        return outside == Vector128<float>.Zero && n <= f;
    }
}
