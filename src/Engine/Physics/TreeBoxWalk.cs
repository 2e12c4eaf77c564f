using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// The leaves of the world's broad-phase tree whose bounds meet a box, one at a time and in the
/// library's own order (its box query: a branch's left child pushed before its right, a leaf kept
/// when its shape's world bounds meet the box), so a query that stops early or keeps the first of
/// several stops at the same one. A still collider's bounds come from its copy among the query
/// leaves. Nothing is gathered into a list first and nothing is allocated:
/// the stack is kept between walks, which never nest.
/// </summary>
internal ref struct TreeBoxWalk
{
    private static int[] _stack = new int[128];
    private readonly ReadOnlySpan<DynamicTree.Node> _nodes;
    private readonly QueryLeaves? _leaves;
    private readonly JBoundingBox _box;
    private readonly Vector128<float> _min, _max;
    private readonly TreeBox _treeBox;
    private int _top;

    public TreeBoxWalk(DynamicTree tree, QueryLeaves? leaves, in JBoundingBox box)
    {
        _nodes = tree.Nodes;
        _leaves = leaves;
        _box = box;
        _min = QueryLeaves.Lanes(box.Min);
        _max = QueryLeaves.Lanes(box.Max);
        _treeBox = new TreeBox(box);
        _top = 0;
        if (tree.Root != DynamicTree.NullNode) _stack[_top++] = tree.Root;
    }

    /// <summary>The next leaf, with its slot among the query leaves (-1: read it from the objects).</summary>
    public bool Next(out IDynamicTreeProxy proxy, out int slot)
    {
        var stack = _stack;
        while (_top > 0)
        {
            int index = stack[--_top];
            ref readonly var node = ref _nodes[index];
            if (node.Proxy is { } leaf)
            {
                slot = _leaves is null ? -1 : _leaves.SlotOf(index, leaf);
                if (slot >= 0)
                {
                    ref readonly var head = ref _leaves!.heads[slot];
                    if (QueryLeaves.Apart(head.min, head.max, _min, _max)) continue;
                }
                // Every leaf of ours is a shape: its bounds read without an interface call.
                else if (JBoundingBox.Disjoint(leaf is Shape shape ? shape.WorldBoundingBox : leaf.WorldBoundingBox, _box)) continue;
                proxy = leaf;
                return true;
            }
            if (_top + 2 > stack.Length)
            {
                Array.Resize(ref _stack, stack.Length * 2);
                stack = _stack;
            }
            int left = node.Left, right = node.Right;
            if (!TreeBox.Disjoint(_nodes[left].ExpandedBox, _treeBox)) stack[_top++] = left;
            if (!TreeBox.Disjoint(_nodes[right].ExpandedBox, _treeBox)) stack[_top++] = right;
        }
        proxy = null!;
        slot = -1;
        return false;
    }
}
