namespace Vanguard.Engine;

/// <summary>
/// A list a per-frame step fills and walks, kept for the next frame rather than made anew. A step
/// run again from inside its own walk (a callback that triggers it) finds the list taken and gets a
/// fresh one, so the outer walk's entries stay as they were.
/// </summary>
internal sealed class KeptList<T>
{
    private List<T>? _list = new();

    public List<T> Take()
    {
        var list = _list ?? new List<T>();
        _list = null;
        return list;
    }

    /// <summary>Empties the list and keeps it for the next step.</summary>
    public void Give(List<T> list)
    {
        list.Clear();
        _list = list;
    }
}
