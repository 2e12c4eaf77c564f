using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The rows of a ranking list's scroll content.</summary>
internal static class ScrollRows
{
    /// <summary>
    /// Removes every row before a list is filled again. Each row leaves its parent at once, so the
    /// new rows are counted and placed from zero although the old ones are destroyed later.
    /// </summary>
    public static void Clear(Transform? content)
    {
        if (content == null) return;
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).gameObject;
            child.transform.SetParent(null);
            EngineObject.Destroy(child);
        }
    }
}
