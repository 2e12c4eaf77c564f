using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The buildings a layout places, by style, so a mountain pass has bunkers, a depot its sheds and a
/// desert compound its flat-roofed blocks rather than every scene the same village house. Every
/// style keeps its solid "Body" child over the layout's footprint (the generator kept the ground
/// round it free, and rocket contacts read the body), and takes its paints from one shared set, so
/// a scene of many buildings holds a handful of materials.
/// </summary>
public static class Buildings
{
    public static readonly string[] Styles = { "house", "hut", "flat", "bunker", "shed", "lab", "chalet", "tent" };

    private static readonly Dictionary<(Color, string), Material> Paints = new();

    /// <summary>One material per colour and name for everything built here (nothing changes a shared material).</summary>
    public static Material Shared(Color c, string name)
    {
        if (!Paints.TryGetValue((c, name), out var m)) Paints[(c, name)] = m = LocationKit.Paint(c, name);
        return m;
    }

    public static GameObject Build(string style, Vector3 position, float yaw, Vector3 size, Color wall, Color roof)
    {
        if (style == "house") return LocationKit.House(position, yaw, size, wall, roof);
        var go = new GameObject("House") { layer = LocationKit.WorldLayer, tag = "Stone" };
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var t = go.transform;
        var dark = Shared(new Color(0.12f, 0.1f, 0.09f), "Opening");
        float h = size.y;
        switch (style)
        {
            case "hut":
            {
                // Timber walls under a deep thatch that overhangs them all round.
                h = Math.Min(h, 3.2f);
                Body(t, size, h, Shared(new Color(0.42f, 0.31f, 0.19f), "Timber"));
                Part(t, "Roof", new Vector3(0f, h + 0.35f, 0f), new Vector3(size.x + 2f, 0.7f, size.z + 2f), Shared(new Color(0.58f, 0.48f, 0.24f), "Thatch"), true);
                Part(t, "Ridge", new Vector3(0f, h + 0.95f, 0f), new Vector3(size.x * 0.6f, 0.5f, size.z + 1.2f), Shared(new Color(0.5f, 0.4f, 0.2f), "Thatch"), false);
                Front(t, size, dark, windows: false);
                break;
            }
            case "flat":
            {
                // A flat-roofed block with a parapet, as desert compounds are built.
                Body(t, size, h, Shared(wall, "Wall"));
                Part(t, "Parapet", new Vector3(0f, h + 0.3f, 0f), new Vector3(size.x + 0.3f, 0.6f, size.z + 0.3f), Shared(new Color(wall.r * 0.88f, wall.g * 0.88f, wall.b * 0.88f), "Wall"), true);
                Front(t, size, dark, windows: true);
                break;
            }
            case "bunker":
            {
                // Low concrete with sandbags on top and a firing slit across its front.
                h = Math.Min(h, 2.8f);
                Body(t, size, h, Shared(new Color(0.5f, 0.5f, 0.48f), "Concrete"));
                Part(t, "Sandbags", new Vector3(0f, h + 0.35f, 0f), new Vector3(size.x * 0.9f, 0.7f, size.z * 0.9f), Shared(new Color(0.62f, 0.56f, 0.4f), "Sandbags"), true);
                Part(t, "Slit", new Vector3(0f, h * 0.7f, -size.z / 2f - 0.02f), new Vector3(size.x * 0.7f, 0.35f, 0.06f), dark, false);
                break;
            }
            case "shed":
            {
                // A depot shed: corrugated walls, a pale metal roof and a wide loading door.
                Body(t, size, h, Shared(new Color(0.42f, 0.46f, 0.4f), "Sheeting"));
                Part(t, "Roof", new Vector3(0f, h + 0.2f, 0f), new Vector3(size.x + 0.8f, 0.4f, size.z + 0.8f), Shared(new Color(0.62f, 0.63f, 0.6f), "MetalRoof"), true);
                Part(t, "Door", new Vector3(0f, h * 0.35f, -size.z / 2f - 0.02f), new Vector3(size.x * 0.5f, h * 0.7f, 0.06f), dark, false);
                break;
            }
            case "lab":
            {
                // A pale laboratory block with a band of glass and a mast on its roof.
                Body(t, size, h, Shared(new Color(0.86f, 0.86f, 0.82f), "Render"));
                Part(t, "Roof", new Vector3(0f, h + 0.15f, 0f), new Vector3(size.x + 0.2f, 0.3f, size.z + 0.2f), Shared(new Color(0.55f, 0.56f, 0.58f), "MetalRoof"), true);
                Part(t, "Glass", new Vector3(0f, h * 0.6f, -size.z / 2f - 0.02f), new Vector3(size.x * 0.8f, 0.7f, 0.06f), Shared(new Color(0.3f, 0.45f, 0.55f), "Glass"), false);
                Part(t, "Mast", new Vector3(size.x * 0.3f, h + 2.3f, 0f), new Vector3(0.15f, 4f, 0.15f), Shared(new Color(0.3f, 0.3f, 0.32f), "Mast"), false);
                Part(t, "Door", new Vector3(0f, 1.1f, -size.z / 2f - 0.02f), new Vector3(1.2f, 2.2f, 0.06f), dark, false);
                break;
            }
            case "chalet":
            {
                // A mountain hut: timber walls under a steep roof that sheds the snow.
                Body(t, size, h, Shared(new Color(0.45f, 0.33f, 0.22f), "Timber"));
                var slate = Shared(new Color(0.3f, 0.3f, 0.34f), "Slate");
                float run = size.x * 0.5f + 0.4f;
                for (int s = -1; s <= 1; s += 2)
                {
                    var slope = Part(t, "Roof", new Vector3(s * run * 0.45f, h + run * 0.45f, 0f), new Vector3(run * 1.35f, 0.3f, size.z + 0.8f), slate, false);
                    slope.transform.localRotation = Quaternion.Euler(0f, 0f, -s * 40f);
                }
                Front(t, size, dark, windows: true);
                break;
            }
            case "tent":
            {
                // A canvas tent: low walls and a ridged roof.
                h = Math.Min(h, 2.2f);
                var canvas = Shared(new Color(0.36f, 0.38f, 0.24f), "Canvas");
                Body(t, size, h, canvas);
                var top = Part(t, "Roof", new Vector3(0f, h, 0f), new Vector3(size.x * 0.7f, size.x * 0.7f, size.z), canvas, false);
                top.transform.localRotation = Quaternion.Euler(0f, 0f, 45f);
                Part(t, "Door", new Vector3(0f, h * 0.45f, -size.z / 2f - 0.02f), new Vector3(1f, h * 0.9f, 0.06f), dark, false);
                break;
            }
            default:
                Log.Warning($"Unknown building style \"{style}\"; built as a house");
                EngineObject.DestroyImmediate(go);
                return LocationKit.House(position, yaw, size, wall, roof);
        }
        return go;
    }

    private static GameObject Part(Transform parent, string name, Vector3 at, Vector3 size, Material m, bool solid)
        => LocationKit.Part(parent, name, PrimitiveType.Cube, at, size, m, LocationKit.WorldLayer, collider: solid);

    private static void Body(Transform t, Vector3 size, float h, Material m)
        => Part(t, "Body", new Vector3(0f, h / 2f, 0f), new Vector3(size.x, h, size.z), m, true);

    private static void Front(Transform t, Vector3 size, Material dark, bool windows)
    {
        Part(t, "Door", new Vector3(0f, 1.1f, -size.z / 2f - 0.02f), new Vector3(1.2f, 2.2f, 0.06f), dark, false);
        if (!windows) return;
        for (int i = -1; i <= 1; i += 2)
            Part(t, "Window", new Vector3(i * size.x / 3.2f, Math.Min(size.y * 0.62f, 2.4f), -size.z / 2f - 0.02f), new Vector3(0.9f, 0.8f, 0.06f), dark, false);
    }
}
