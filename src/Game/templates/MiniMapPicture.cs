using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The picture-type minimap of the blockade missions: the scene's ground, roads, buildings and
/// props painted from above into a picture, laid on a plane on the map's own layer that the map
/// camera alone sees. The second picture leaves the blockade out: it shows once the road is clear.
/// </summary>
public static class MiniMapPicture
{
    public const string PlaneTemplateName = "MiniMapPlane";
    public const string WorldSpaceName = "MiniMapWorldSpace";
    /// <summary>Picture side in pixels: a metre or two of ground a pixel on these battlefields.</summary>
    public const int Side = 256;

    /// <summary>The missions whose map is a picture: the ones with a blockade on their road.</summary>
    public static bool UsesPicture(AllMissions m) => m is AllMissions.k_Peochar_M3 or AllMissions.k_Stormcrest_M3 or AllMissions.k_PathwayBlockage;

    private static readonly Color Ground = new(0.33f, 0.36f, 0.25f);
    private static readonly Color BlockadeColour = new(0.85f, 0.2f, 0.15f);
    // Only the standing world is painted: ground, buildings, props and breakables.
    private const int PaintedLayers = (1 << 0) | (1 << LocationKit.WorldLayer) | (1 << LocationKit.PropLayer);

    /// <summary>Turns the scene's map into a picture map over the area; nothing outside the picture missions.</summary>
    public static void Apply(qm_MiniMap? map, Bounds? area)
    {
        if (map is null || !UsesPicture(GetInstance().currentMission)) return;
        var blockade = EngineObject.FindObjectOfType<BlockageManager>()?.transform;
        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>().Where(Painted).ToList();
        var box = area ?? Around(renderers);
        if (box.size.x < 1f || box.size.z < 1f) return;
        // Square pixels: the picture covers a square round the area.
        float side = MathF.Max(box.size.x, box.size.z);
        var square = new Bounds(box.center, new Vector3(side, box.size.y, side));

        map.m_Type = qm_MiniMap.RenderType.Picture;
        map.MapTexture = Paint("MiniMapPicture", square, renderers, blockade, withBlockade: true);
        map.MapTexture2 = blockade is null ? null : Paint("MiniMapPictureOpen", square, renderers, blockade, withBlockade: false);
        map.ReferenceMat = new Material(Color.white) { name = "MiniMapPicture", unlit = true };
        map.MapPlane = PlaneTemplate();
        var world = new GameObject(WorldSpaceName).AddComponent<RectTransform>();
        world.localPosition = new Vector3(square.center.x, 0f, square.center.z);
        world.sizeDelta = new Vector2(side, side);
        map.WorldSpace = world;
        // Nothing but the picture is under the map camera: the background around it stays dark.
        if (map.MMCamera is { } cam) cam.backgroundColor = new Color(0.08f, 0.09f, 0.07f);
    }

    private static bool Painted(MeshRenderer r)
    {
        int layer = r.gameObject.layer;
        if ((PaintedLayers & (1 << layer)) == 0 || r.sharedMaterial is null) return false;
        if (r.GetComponent<MeshFilter>()?.sharedMesh is null) return false;
        // Living things and what they carry are not the ground.
        return r.GetComponentInParent<CharacterDamage>() is null && r.GetComponentInParent<FPSPlayer>() is null;
    }

    private static Bounds Around(List<MeshRenderer> renderers)
    {
        if (renderers.Count == 0) return default;
        var b = renderers[0].bounds;
        foreach (var r in renderers) b.Encapsulate(r.bounds);
        return b;
    }

    /// <summary>
    /// Paints the picture: lowest surfaces first, each over the pixels its footprint covers, the
    /// higher ones lighter so buildings stand out from the ground; the blockade in red.
    /// </summary>
    private static Texture2D Paint(string name, Bounds square, List<MeshRenderer> renderers, Transform? blockade, bool withBlockade)
    {
        var texture = new Texture2D(Side, Side) { name = name, filterMode = FilterMode.Bilinear };
        var pixels = new Color[Side * Side];
        Array.Fill(pixels, Ground);
        float min = square.min.x, minZ = square.min.z, step = square.size.x / Side;
        foreach (var r in renderers.OrderBy(r => r.bounds.max.y))
        {
            bool inBlockade = blockade is not null && r.transform.IsChildOf(blockade);
            if (inBlockade && !withBlockade) continue;
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var local = mesh.bounds;
            // Round things (hills, tanks, trees) cover a round footprint, the rest their box's.
            bool round = mesh.shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;
            var b = r.bounds;
            // A sky dome or a backdrop larger than the picture is no part of the map.
            if (b.size.x > square.size.x * 2f && b.size.y > 50f) continue;
            var colour = inBlockade ? BlockadeColour : Shade(r.sharedMaterial!.color, b.max.y);
            int x0 = Math.Max(0, (int)((b.min.x - min) / step)), x1 = Math.Min(Side - 1, (int)((b.max.x - min) / step));
            int z0 = Math.Max(0, (int)((b.min.z - minZ) / step)), z1 = Math.Min(Side - 1, (int)((b.max.z - minZ) / step));
            var t = r.transform;
            // The blockade's crates are small: they take two pixels more round them, so the map shows the road shut.
            float grow = inBlockade ? 2f * step : 0f;
            var lossy = t.lossyScale;
            float ex = local.extents.x + grow / MathF.Max(MathF.Abs(lossy.x), 1e-3f), ez = local.extents.z + grow / MathF.Max(MathF.Abs(lossy.z), 1e-3f);
            if (inBlockade)
            {
                x0 = Math.Max(0, x0 - 2); x1 = Math.Min(Side - 1, x1 + 2);
                z0 = Math.Max(0, z0 - 2); z1 = Math.Min(Side - 1, z1 + 2);
            }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // The pixel's middle in the surface's own space: inside its footprint, not just its box.
                    var p = t.InverseTransformPoint(new Vector3(min + (x + 0.5f) * step, b.center.y, minZ + (z + 0.5f) * step));
                    float dx = (p.x - local.center.x) / MathF.Max(ex, 1e-4f), dz = (p.z - local.center.z) / MathF.Max(ez, 1e-4f);
                    if (round ? dx * dx + dz * dz > 1f : MathF.Abs(dx) > 1f || MathF.Abs(dz) > 1f) continue;
                    pixels[z * Side + x] = colour;
                }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Color Shade(Color c, float top)
    {
        float lift = Mathf.Clamp01(top / 12f) * 0.35f;
        return new Color(Mathf.Lerp(c.r, 1f, lift), Mathf.Lerp(c.g, 1f, lift), Mathf.Lerp(c.b, 1f, lift), 1f);
    }

    /// <summary>The picture plane: a flat 10 by 10 plane on the map's layer, with no collider.</summary>
    private static GameObject PlaneTemplate()
    {
        if (!Templates.IsRegistered(PlaneTemplateName))
            Templates.Register(PlaneTemplateName, () =>
            {
                var go = GameObject.CreatePrimitive(PrimitiveType.Plane);
                go.name = PlaneTemplateName;
                go.layer = qm_MiniMap.MiniMapLayerIndex;
                if (go.GetComponent<Collider>() is { } c) EngineObject.DestroyImmediate(c);
                return go;
            });
        return Templates.Get(PlaneTemplateName)!;
    }
}
