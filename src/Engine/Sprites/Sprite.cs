namespace Vanguard.Engine;

/// <summary>Shapes a sprite layer can be drawn as.</summary>
public enum SpriteShape
{
    Rectangle, RoundedRectangle, Circle, Ring, Triangle, Diamond, Star, Cross, Plus, ArrowUp, ArrowDown, ArrowLeft, ArrowRight,
    Chevron, Heart, Line, Text, Placeholder,
}

/// <summary>
/// One drawn element of a sprite: a shape in a part of the sprite's box (0..1, origin bottom
/// left), filled and/or outlined, turned, or a text (an icon glyph or a word).
/// </summary>
public sealed class SpriteLayer
{
    public SpriteShape shape = SpriteShape.Rectangle;
    public Rect area = new(0f, 0f, 1f, 1f);
    public Color fill = Color.white;
    public Color outline = Color.clear;
    /// <summary>Outline width as a share of the sprite's smaller side.</summary>
    public float outlineWidth;
    public float rotation;
    /// <summary>Corner radius (rounded rectangles) or inner radius (rings) as a share.</summary>
    public float roundness = 0.2f;
    public string text = "";
    /// <summary>Text height as a share of the layer's height.</summary>
    public float textScale = 0.7f;
    public FontStyle fontStyle = FontStyle.Bold;

    public SpriteLayer Clone() => (SpriteLayer)MemberwiseClone();
}

/// <summary>
/// A named picture made of drawn shapes and text (art is made, not loaded). The host draws the
/// layers into the sprite's box; images tint it with their colour.
/// </summary>
public sealed class Sprite
{
    public string name;
    /// <summary>Size in pixels (its native size).</summary>
    public Rect rect;
    /// <summary>Pivot as a share of the size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Border of a sliced sprite in pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    public float pixelsPerUnit = 100f;
    public readonly List<SpriteLayer> layers = new();
    /// <summary>True for the labelled stand-in made for a name nobody defined.</summary>
    public bool isPlaceholder { get; internal set; }

    // The resource loader runs this before it first looks for sprites by name.
    static Sprite() => Resources.RegisterProvider<Sprite>(Sprites.Get);

    public Sprite(string name, float width = 64f, float height = 64f)
    {
        this.name = name;
        rect = new Rect(0f, 0f, width, height);
    }

    public Vector2 size => rect.size;
    public Rect textureRect => rect;
    public Texture2D texture => Texture2D.ForSprite(this);
    public Bounds bounds => new(Vector3.zero, new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f));

    public Sprite Add(SpriteShape shape, Color fill, Rect? area = null, float rotation = 0f)
    {
        layers.Add(new SpriteLayer { shape = shape, fill = fill, area = area ?? new Rect(0f, 0f, 1f, 1f), rotation = rotation });
        return this;
    }

    public Sprite Outline(SpriteShape shape, Color outline, float width, Rect? area = null)
    {
        layers.Add(new SpriteLayer { shape = shape, fill = Color.clear, outline = outline, outlineWidth = width, area = area ?? new Rect(0f, 0f, 1f, 1f) });
        return this;
    }

    public Sprite Label(string text, Color colour, Rect? area = null, float textScale = 0.7f, FontStyle style = FontStyle.Bold)
    {
        layers.Add(new SpriteLayer { shape = SpriteShape.Text, text = text, fill = colour, area = area ?? new Rect(0f, 0f, 1f, 1f), textScale = textScale, fontStyle = style });
        return this;
    }

    public static Sprite Create(string name, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(name, rect.width, rect.height) { pivot = pivot, pixelsPerUnit = pixelsPerUnit };

    public override string ToString() => $"Sprite {name}";
}

/// <summary>
/// Named sprites. Games define them once (usually at start-up); <c>Resources.Load&lt;Sprite&gt;</c>
/// finds them by name, and a name nobody defined gets a grey box labelled with the name, so a
/// missing picture shows on screen instead of nothing.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> Defined = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Placeholders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string, Sprite?>> Families = new(StringComparer.Ordinal);

    static Sprites() => StaticReset.Register(Reset);

    public static Sprite Define(Sprite sprite)
    {
        Defined[sprite.name] = sprite;
        Placeholders.Remove(sprite.name);
        return sprite;
    }

    /// <summary>Defines a sprite by name and size; add its layers on the returned sprite.</summary>
    public static Sprite Define(string name, float width = 64f, float height = 64f) => Define(new Sprite(name, width, height));

    /// <summary>A maker for every name starting with a prefix ("Guns/" makes each gun picture on demand).</summary>
    public static void DefineFamily(string prefix, Func<string, Sprite?> make) => Families[prefix] = make;

    public static bool Has(string name) => Defined.ContainsKey(name);

    public static bool TryGet(string name, out Sprite sprite)
    {
        if (Defined.TryGetValue(name, out sprite!)) return true;
        foreach (var (prefix, make) in Families)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var s = make(name);
            if (s is null) continue;
            s.name = name;
            Defined[name] = s;
            sprite = s;
            return true;
        }
        return false;
    }

    /// <summary>The named sprite, or a labelled placeholder.</summary>
    public static Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        if (Placeholders.TryGetValue(name, out s!)) return s;
        s = new Sprite(name, 64f, 64f) { isPlaceholder = true };
        s.layers.Add(new SpriteLayer { shape = SpriteShape.Placeholder, fill = new Color(0.35f, 0.35f, 0.38f, 0.9f), outline = new Color(0.9f, 0.3f, 0.6f), outlineWidth = 0.04f });
        s.layers.Add(new SpriteLayer { shape = SpriteShape.Text, text = ShortLabel(name), fill = Color.white, textScale = 0.22f, fontStyle = FontStyle.Normal });
        Placeholders[name] = s;
        return s;
    }

    private static string ShortLabel(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash >= 0 && slash < name.Length - 1 ? name[(slash + 1)..] : name;
    }

    public static IEnumerable<string> Names => Defined.Keys;

    // ---- common shapes for quick definitions ----

    public static Sprite Solid(string name, Color colour, float w = 32f, float h = 32f)
        => Define(name, w, h).Add(SpriteShape.Rectangle, colour);

    public static Sprite Round(string name, Color colour, float size = 32f)
        => Define(name, size, size).Add(SpriteShape.Circle, colour);

    public static Sprite Icon(string name, string glyph, Color background, Color foreground, SpriteShape backShape = SpriteShape.Circle, float size = 64f)
        => Define(name, size, size).Add(backShape, background).Label(glyph, foreground, null, 0.6f);

    /// <summary>A button face: a rounded box with an outline and an optional caption.</summary>
    public static Sprite Panel(string name, Color fill, Color border, string text = "", float w = 160f, float h = 48f)
    {
        var s = Define(name, w, h);
        s.layers.Add(new SpriteLayer { shape = SpriteShape.RoundedRectangle, fill = fill, outline = border, outlineWidth = 0.06f, roundness = 0.25f });
        if (text.Length > 0) s.Label(text, Color.white, null, 0.5f);
        s.border = new Vector4(12f, 12f, 12f, 12f);
        return s;
    }

    internal static void Reset()
    {
        Defined.Clear();
        Placeholders.Clear();
        Families.Clear();
    }
}
