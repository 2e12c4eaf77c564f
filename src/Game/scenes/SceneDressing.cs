using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The dressing that makes a scene its place beyond the common street of houses: compound walls
/// and towers, a tunnel's walls and roof, the port's quay, sea, cranes, warehouses and containers,
/// huts, tents, thick trees, ridges and lamp posts. Solid pieces stand on the world layer, so they
/// give cover and the walkable grid goes round them; roofs and water have no collider.
/// </summary>
public static class SceneDressing
{
    public static void Build(Dictionary<string, object?> layout)
    {
        if (layout.GetValueOrDefault("dressing") is not List<object?> pieces || pieces.Count == 0) return;
        var root = new GameObject("Dressing").transform;
        foreach (var o in pieces)
        {
            if (o is not Dictionary<string, object?> e) continue;
            var kind = e.GetValueOrDefault("kind") as string ?? "";
            var pos = V(e["pos"]);
            float yaw = F(e.GetValueOrDefault("yaw") ?? 0.0);
            var size = V(e["size"]);
            var colour = C(e["colour"]);
            var tag = e.GetValueOrDefault("tag") as string ?? "Stone";
            GameObject? go = kind switch
            {
                "block" => Box("Block", pos + new Vector3(0f, size.y / 2f, 0f), yaw, size, colour, true),
                "roof" => Box("Roof", pos, yaw, size, colour, false),
                "water" => Box("Water", pos, yaw, size, colour, false),
                "basin" => WaterBasin.Build(pos, size, colour),
                "tree" => LocationKit.Prop("tree", pos, yaw, colour),
                "ridge" => Ridge(pos, yaw, size, colour),
                "lamp" => Lamp(pos, size, colour),
                "ramp" => Ramp(pos, yaw, size, colour),
                // A building that belongs to the place rather than to a battlefield (a bunker on a cliff, an arsenal on a summit).
                "building" => Buildings.Build(e.GetValueOrDefault("style") as string ?? "house", pos, yaw, size, colour,
                                              new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f)),
                _ => null,
            };
            if (go is null) { Log.Warning($"Unknown scene dressing \"{kind}\""); continue; }
            if (kind is "block") go.tag = tag;
            go.transform.SetParent(root, true);
        }
    }

    private static GameObject Box(string name, Vector3 centre, float yaw, Vector3 size, Color colour, bool solid)
    {
        var go = LocationKit.Part(null, name, PrimitiveType.Cube, Vector3.zero, size, Buildings.Shared(colour, name), LocationKit.WorldLayer, collider: solid);
        go.transform.position = centre;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return go;
    }

    private static GameObject Ridge(Vector3 foot, float yaw, Vector3 size, Color colour)
    {
        var ridge = Box("Ridge", foot + new Vector3(0f, size.y / 2f - 0.01f, 0f), yaw, size, colour, true);
        ridge.tag = "Stone";
        return ridge;
    }

    /// <summary>
    /// A sloping way up (from a gorge floor to the high ground): its foot at <paramref name="foot"/>,
    /// climbing along <paramref name="yaw"/>; size is its width, rise and run. Gentle enough for the
    /// walker and the walkable grid alike.
    /// </summary>
    private static GameObject Ramp(Vector3 foot, float yaw, Vector3 size, Color colour)
    {
        const float thickness = 0.4f;
        float run = size.z, rise = size.y;
        float angle = MathF.Atan2(rise, run) * Mathf.Rad2Deg;
        float length = MathF.Sqrt(run * run + rise * rise);
        var forward = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
        var centre = foot + forward * (run / 2f) + Vector3.up * (rise / 2f - thickness / 2f / MathF.Cos(angle * Mathf.Deg2Rad));
        var ramp = LocationKit.Part(null, "Ramp", PrimitiveType.Cube, Vector3.zero, new Vector3(size.x, thickness, length + 0.6f), Buildings.Shared(colour, "Ramp"), LocationKit.WorldLayer);
        ramp.tag = "Stone";
        ramp.transform.position = centre;
        ramp.transform.rotation = Quaternion.Euler(-angle, yaw, 0f);
        return ramp;
    }

    /// <summary>A lamp post with its light at the top.</summary>
    private static GameObject Lamp(Vector3 foot, Vector3 size, Color light)
    {
        var post = Box("LampPost", foot + new Vector3(0f, size.y / 2f, 0f), 0f, size, new Color(0.25f, 0.25f, 0.27f), true);
        post.tag = "Metal";
        var bulb = new GameObject("Lamp");
        bulb.transform.SetParent(post.transform, false);
        bulb.transform.position = foot + new Vector3(0f, size.y + 0.2f, 0f);
        var l = bulb.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = light;
        l.intensity = 1.4f;
        l.range = 16f;
        return post;
    }

    private static float F(object? o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);
    private static Vector3 V(object? o) { var l = (List<object?>)o!; return new Vector3(F(l[0]), F(l[1]), F(l[2])); }
    private static Color C(object? o) { var l = (List<object?>)o!; return new Color(F(l[0]), F(l[1]), F(l[2])); }
}
