using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The air missions' warning band: four tall trigger slabs just inside the edge of the country,
/// each with a <see cref="BoundryTriggerNotification"/>. The player's jet carries the "Player" tag,
/// so flying on towards the end of the map warns the pilot once per slab entered. The slabs sit on
/// the ray-ignoring layer, so sights, missiles' aim and the enemy jets' look-ahead pass through them.
/// </summary>
public static class AirBoundary
{
    public const string RootName = "BoundryNotifications";
    /// <summary>From the country's edge in to the band's outer face, and the band's own depth.</summary>
    public const float EdgeMargin = 400f, Depth = 600f;
    /// <summary>Above the highest ceiling a jet may climb to.</summary>
    public const float Height = 3200f;
    private const int IgnoreRaycastLayer = 2;

    public static GameObject Place(float groundSize)
    {
        var root = new GameObject(RootName);
        float outer = MathF.Max(Depth, groundSize * 0.5f - EdgeMargin);
        float inner = outer - Depth;
        float mid = (outer + inner) * 0.5f;
        // North and south run the whole width; east and west fill between them, so no corner is entered twice.
        (string name, Vector3 at, Vector3 size)[] slabs =
        {
            ("North", new Vector3(0f, Height * 0.5f, mid), new Vector3(outer * 2f, Height, Depth)),
            ("South", new Vector3(0f, Height * 0.5f, -mid), new Vector3(outer * 2f, Height, Depth)),
            ("East", new Vector3(mid, Height * 0.5f, 0f), new Vector3(Depth, Height, inner * 2f)),
            ("West", new Vector3(-mid, Height * 0.5f, 0f), new Vector3(Depth, Height, inner * 2f)),
        };
        foreach (var (name, at, size) in slabs)
        {
            var slab = new GameObject("BoundryWarning" + name) { layer = IgnoreRaycastLayer };
            slab.transform.SetParent(root.transform, false);
            slab.transform.position = at;
            var box = slab.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = true;
            slab.AddComponent<BoundryTriggerNotification>();
        }
        return root;
    }
}
