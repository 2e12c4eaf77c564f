using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vanguard.Engine;

/// <summary>
/// The search's open list: a 4-ary min-heap of nodes by float priority that moves its items with
/// exactly the comparisons of the runtime's <see cref="PriorityQueue{TElement, TPriority}"/> (the
/// first of equally small children rises, an item stops below a parent no larger than itself), so
/// equal priorities leave in the same order, and the paths that depend on that order stay the same.
/// Priorities lie in an array of their own so that the four children of an item are compared at
/// once; the search spends most of its time here.
/// </summary>
internal sealed class OpenList
{
    private float[] _priority = new float[256];
    private int[] _node = new int[256];
    private int _size;
    // A priority that is not a number: the runtime's order puts it first, which the four-at-once
    // comparison does not know, so the list compares one by one until it is cleared.
    private bool _nan;

    public int Count => _size;

    public void Clear()
    {
        _size = 0;
        _nan = false;
    }

    // Compiled fully at once, as the search's own loop is, and best inside it (the open list is most
    // of a search's time).
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    public void Enqueue(int node, float priority)
    {
        int i = _size;
        if (i == _priority.Length)
        {
            Array.Resize(ref _priority, i * 2);
            Array.Resize(ref _node, i * 2);
        }
        _size = i + 1;
        if (float.IsNaN(priority)) _nan = true;
        ref float pr = ref MemoryMarshal.GetArrayDataReference(_priority);
        ref int nd = ref MemoryMarshal.GetArrayDataReference(_node);
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            float pp = Unsafe.Add(ref pr, parent);
            if (!Less(priority, pp)) break;
            Unsafe.Add(ref pr, i) = pp;
            Unsafe.Add(ref nd, i) = Unsafe.Add(ref nd, parent);
            i = parent;
        }
        Unsafe.Add(ref pr, i) = priority;
        Unsafe.Add(ref nd, i) = node;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    public bool TryDequeue(out int node)
    {
        int last = _size - 1;
        if (last < 0) { node = 0; return false; }
        ref float pr = ref MemoryMarshal.GetArrayDataReference(_priority);
        ref int nd = ref MemoryMarshal.GetArrayDataReference(_node);
        node = nd;
        _size = last;
        if (last == 0) return true;
        float moving = Unsafe.Add(ref pr, last);
        int movingNode = Unsafe.Add(ref nd, last);
        bool wide = !_nan;
        int i = 0, c;
        while ((c = (i << 2) + 1) < last)
        {
            int min;
            float minP;
            if (wide && c + 4 <= last)
            {
                // The smallest of the four and the first child that holds it: what comparing them in
                // turn, moving on only for a smaller one, finds (0 and -0 count as equal both ways).
                var v = Vector128.LoadUnsafe(ref pr, (nuint)c);
                var m = Vector128.Min(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
                m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
                min = c + System.Numerics.BitOperations.TrailingZeroCount(Vector128.Equals(v, m).ExtractMostSignificantBits());
                minP = m.ToScalar();
            }
            else
            {
                min = c;
                minP = Unsafe.Add(ref pr, c);
                int end = Math.Min(c + 4, last);
                for (int k = c + 1; k < end; k++)
                {
                    float pk = Unsafe.Add(ref pr, k);
                    if (Less(pk, minP)) { min = k; minP = pk; }
                }
            }
            // Stops above a child no smaller than itself.
            if (!Less(minP, moving)) break;
            Unsafe.Add(ref pr, i) = Unsafe.Add(ref pr, min);
            Unsafe.Add(ref nd, i) = Unsafe.Add(ref nd, min);
            i = min;
        }
        Unsafe.Add(ref pr, i) = moving;
        Unsafe.Add(ref nd, i) = movingNode;
        return true;
    }

    // The order of float.CompareTo (a NaN before every number), which the runtime's queue sorts by.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(float a, float b) => a < b || (float.IsNaN(a) && !float.IsNaN(b));
}
