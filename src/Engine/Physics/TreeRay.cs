using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// The nearest hit of a ray through the world's broad-phase tree. It visits the tree as the
/// library's own cast does (the nearer child first), but a branch waiting on the stack is dropped
/// when it is popped if a nearer hit has been found meanwhile (the library looks at its children
/// first), and which colliders count is asked of the query's filter directly. Nothing is
/// allocated: the stack is kept between queries, which never nest.
/// </summary>
internal static class TreeRay
{
    private static int[] _nodes = new int[128];
    private static float[] _enter = new float[128];

    internal static bool Cast(DynamicTree tree, QueryFilter filter, in JVector origin, in JVector direction, float maxLambda,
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
        int top = 0;
        stack[top] = root;
        enter[top++] = float.NegativeInfinity;
        bool found = false;
        float best = maxLambda;
        while (top > 0)
        {
            top--;
            if (enter[top] > best) continue;
            ref readonly var node = ref nodes[stack[top]];
            if (node.IsLeaf)
            {
                var p = node.Proxy;
                if (p is not IRayCastable cast || !filter.Accept(p)) continue;
                if (cast.RayCast(origin, direction, out var n, out float l) && l < best)
                {
                    best = l;
                    proxy = p;
                    normal = n;
                    found = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            bool hitLeft = nodes[left].ExpandedBox.RayIntersect(origin, direction, out float enterLeft) && !(enterLeft > best);
            bool hitRight = nodes[right].ExpandedBox.RayIntersect(origin, direction, out float enterRight) && !(enterRight > best);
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
