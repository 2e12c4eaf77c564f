/*
 * Draws flat sprites from 3D models, so that a shop picture matches the model built for the same
 * gun. Register announces the "Guns/" family, whose pictures Make produces when a name is asked
 * for, and defines the grenade and armour pictures directly. FromModel builds a temporary model,
 * measures it with Extent, turns the boxes from Parts into sprite shapes and destroys the model
 * again. Extent also serves the shop's 3D preview, which needs the same measurement for scaling.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The shop's weapon pictures "Guns/&lt;game index&gt;" and their glows "Guns/Glow/&lt;game index&gt;_glow",
/// drawn as the side view of the very model the player holds, part by part; and the grenade and
/// armour pictures.
/// </summary>
public static class GunPictures
{
    public const string GrenadePicture = "Shop/Grenade", GrenadeGlow = "Shop/GrenadeGlow", ArmorPicture = "Shop/Armor", ArmorGlow = "Shop/ArmorGlow";
    private static readonly Color GlowColour = new(1f, 0.85f, 0.35f, 0.55f);

    /// <summary>Makes the pictures known by name (sprites are forgotten with the engine's class-wide state).</summary>
    public static void Register()
    {
        Sprites.DefineFamily("Guns/", Make);
        // One test stands for picture and glow together, so the two must be defined as a pair.
        if (!Sprites.Has(GrenadePicture))
        {
            Sprites.Define(FromModel(GrenadePicture, () => Figures.BuildGun(GunKind.Grenade), false, 128f, 128f));
            Sprites.Define(FromModel(GrenadeGlow, () => Figures.BuildGun(GunKind.Grenade), true, 128f, 128f));
        }
        if (!Sprites.Has(ArmorPicture))
        {
            var vest = new Color(0.3f, 0.33f, 0.22f);
            // Multiplying by 0.8 darkens the vest colour but scales its alpha too, so 0.2 is added
            // back to bring alpha from 0.8 to 1.
            Sprites.Define(ArmorPicture, 128f, 128f).Add(SpriteShape.RoundedRectangle, vest, new Rect(0.2f, 0.1f, 0.6f, 0.7f))
                .Add(SpriteShape.Rectangle, vest * 0.8f + new Color(0, 0, 0, 0.2f), new Rect(0.25f, 0.75f, 0.15f, 0.15f))
                .Add(SpriteShape.Rectangle, vest * 0.8f + new Color(0, 0, 0, 0.2f), new Rect(0.6f, 0.75f, 0.15f, 0.15f))
                .Add(SpriteShape.RoundedRectangle, new Color(0.2f, 0.22f, 0.15f), new Rect(0.3f, 0.25f, 0.4f, 0.3f));
            Sprites.Define(ArmorGlow, 128f, 128f).Add(SpriteShape.RoundedRectangle, GlowColour, new Rect(0.15f, 0.05f, 0.7f, 0.9f));
        }
    }

    private static Sprite? Make(string name)
    {
        // Glow names also begin with "Guns/", so the longer prefix is tested first:
        // "Guns/Glow/7_glow" and "Guns/7" both leave "7". Text that is no number, or a number that
        // AllGuns does not define, gives no sprite.
        bool glow = name.StartsWith("Guns/Glow/", StringComparison.Ordinal);
        var number = glow ? name["Guns/Glow/".Length..].Replace("_glow", "", StringComparison.Ordinal) : name["Guns/".Length..];
        if (!Invariant.TryParseInt(number, out int index) || !Enum.IsDefined(typeof(GameState.AllGuns), index)) return null;
        var gun = (GameState.AllGuns)index;
        // Guns without a kind are turned away here, before the build function below relies on
        // getting a model.
        if (PlayerRig.KindOf(gun) is null) return null;
        return FromModel(name, () => PlayerRig.GunModel(gun)!, glow, 256f, 112f);
    }

    /// <summary>
    /// The span is the view's height in model units. With w/h = 256/112, a model 1.6 long and 0.5
    /// high needs max(0.7, 0.5) * 1.15 = 0.805 in height and 1.84 in width, so it fills about 87 %
    /// of the width and 62 % of the height, centred on 0.5.
    /// </summary>
    private static Sprite FromModel(string name, Func<GameObject> build, bool glow, float w, float h)
    {
        var model = Templates.Make(build);
        var sprite = new Sprite(name, w, h);
        try
        {
            var all = Extent(model);
            // Side view: the barrel's axis (z) across, height (y) up, the aspect kept, a margin all round.
            float span = MathF.Max(all.size.z / (w / h), all.size.y) * 1.15f;
            // Leaving early still passes through the finally block, so the temporary model is
            // destroyed on this path as well.
            if (span <= 0f) return sprite;
            float sx = span * (w / h), sy = span;
            foreach (var (box, colour, round) in Parts(model))
            {
                float x = (box.min.z - all.center.z) / sx + 0.5f, y = (box.min.y - all.center.y) / sy + 0.5f;
                float bw = box.size.z / sx, bh = box.size.y / sy;
                if (glow)
                {
                    // The padding is a share of the width; multiplied by w/h it becomes the same
                    // number of pixels in height. At 256 by 112 that is 7.68 pixels on each side.
                    const float pad = 0.03f;
                    sprite.Add(round ? SpriteShape.Circle : SpriteShape.RoundedRectangle, GlowColour, new Rect(x - pad, y - pad * w / h, bw + 2 * pad, bh + 2 * pad * w / h));
                }
                else sprite.Add(round ? SpriteShape.Circle : SpriteShape.Rectangle, colour, new Rect(x, y, bw, bh));
            }
        }
        finally { EngineObject.DestroyImmediate(model); }
        return sprite;
    }

    /// <summary>Every shape of a model as a box in the model's own space, with its colour; spheres are round.</summary>
    private static IEnumerable<(Bounds box, Color colour, bool round)> Parts(GameObject model)
    {
        // The sequence is lazy: the model is read while the caller loops, so it must stay alive
        // until the loop ends.
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (PartBox(model.transform, r) is not { } box) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            bool round = mesh is { shape: MeshShape.Sphere };
            yield return (box, r.sharedMaterial?.color ?? Color.grey, round);
        }
    }

    /// <summary>The box around every shape of a model, in the model's own space.</summary>
    public static Bounds Extent(GameObject model)
    {
        Bounds? all = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (PartBox(model.transform, r) is not { } box) continue;
            if (all is { } a) { a.Encapsulate(box); all = a; }
            else all = box;
        }
        // A model without any mesh gets a small default box, which keeps callers that divide by
        // its size away from zero.
        return all ?? new Bounds(Vector3.zero, new Vector3(0.2f, 0.2f, 0.2f));
    }

    private static Bounds? PartBox(Transform root, MeshRenderer r)
    {
        if (r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) return null;
        var local = mesh.bounds;
        Bounds? box = null;
        // The three low bits of i choose the sign for x, y and z, so 5 (binary 101) is the corner
        // +x, -y, +z. All eight are needed because a rotated part can have any of them as its
        // outermost point in the root's space.
        for (int i = 0; i < 8; i++)
        {
            var corner = local.center + Vector3.Scale(local.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = root.InverseTransformPoint(r.transform.TransformPoint(corner));
            if (box is { } b) { b.Encapsulate(p); box = b; }
            else box = new Bounds(p, Vector3.zero);
        }
        return box;
    }
}
