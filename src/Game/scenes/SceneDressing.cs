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
                "ridge" => LocationKit.Ridge(pos, yaw, size, colour),
                "lamp" => Lamp(pos, size, colour),
                _ => null,
            };
            if (go is null) { Log.Warning($"Unknown scene dressing \"{kind}\""); continue; }
            if (kind is "block") go.tag = tag;
            go.transform.SetParent(root, true);
        }
    }

    private static GameObject Box(string name, Vector3 centre, float yaw, Vector3 size, Color colour, bool solid)
    {
        var go = LocationKit.Part(null, name, PrimitiveType.Cube, Vector3.zero, size, LocationKit.Paint(colour, name), LocationKit.WorldLayer, collider: solid);
        go.transform.position = centre;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return go;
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
