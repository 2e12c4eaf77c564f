using System.Buffers;

namespace Vanguard.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a callback adds or removes an
/// entry), in a rented array rather than a new one each time: per-frame walks made most of their
/// garbage this way. Each walk rents its own array, so a walk started inside another is safe.
/// </summary>
internal static class Snapshot
{
    /// <summary>The list's entries in a rented array (longer than <paramref name="count"/> as a rule).</summary>
    public static T[] Of<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var array = ArrayPool<T>.Shared.Rent(count);
        if (list is List<T> l) l.CopyTo(array);
        else for (int i = 0; i < count; i++) array[i] = list[i];
        return array;
    }

    /// <summary>Gives the array back, cleared, so it holds on to nothing.</summary>
    public static void Return<T>(T[] array, int count)
    {
        if (array.Length == 0) return;
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }
}
