using System.Runtime.CompilerServices;

namespace Vanguard.Engine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }
public enum TextureFormat { ARGB32 = 5, RGB24 = 3, RGBA32 = 4, Alpha8 = 1 }

/// <summary>A picture the host can draw: a named drawing, pixels made at run time, or what a camera renders.</summary>
public abstract class Texture
{
    public string name = "";
    public virtual int width { get; protected set; }
    public virtual int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>Bumped whenever the content changes, so a host can refresh its copy.</summary>
    public int version { get; protected set; }

    private static readonly ConditionalWeakTable<RenderTexture, RenderTextureView> Views = new();

    static Texture() => Resources.RegisterProvider<Texture>(n => Texture2D.Named(n));

    public static implicit operator Texture(RenderTexture rt) => Views.GetValue(rt, r => new RenderTextureView(r));

    /// <summary>The camera target behind this texture, when it is one.</summary>
    public RenderTexture? renderTexture => (this as RenderTextureView)?.target;

    public override string ToString() => $"{GetType().Name} {name}";
}

/// <summary>A camera's render texture seen as a texture (for raw images).</summary>
public sealed class RenderTextureView : Texture
{
    public readonly RenderTexture target;
    internal RenderTextureView(RenderTexture target) { this.target = target; name = target.name; }
    public override int width => target.width;
    public override int height => target.height;
}

/// <summary>
/// A 2D texture: either a named drawing (shapes and text, like a sprite) or pixels set at run time
/// with <see cref="SetPixel"/> and <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color[]? _pixels;
    private static readonly Dictionary<string, Texture2D> ByName = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<Sprite, Texture2D> SpriteTextures = new();

    static Texture2D()
    {
        StaticReset.Register(() => ByName.Clear());
        Resources.RegisterProvider<Texture2D>(Named);
    }

    /// <summary>What a named texture shows; null for pixel textures.</summary>
    public Sprite? drawing { get; private set; }
    public bool isReadable => _pixels is not null;
    public TextureFormat format = TextureFormat.RGBA32;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.format = format;
        _pixels = new Color[this.width * this.height];
        Array.Fill(_pixels, new Color(0.8f, 0.8f, 0.8f, 1f));
    }

    private Texture2D(Sprite drawing)
    {
        this.drawing = drawing;
        name = drawing.name;
        width = (int)MathF.Max(1f, drawing.rect.width);
        height = (int)MathF.Max(1f, drawing.rect.height);
    }

    /// <summary>The texture drawing the sprite of that name (a labelled placeholder when undefined).</summary>
    public static Texture2D Named(string name)
    {
        if (ByName.TryGetValue(name, out var t) && ReferenceEquals(t.drawing, Sprites.Get(name))) return t;
        t = new Texture2D(Sprites.Get(name));
        ByName[name] = t;
        return t;
    }

    internal static Texture2D ForSprite(Sprite s) => SpriteTextures.GetValue(s, sp => new Texture2D(sp));

    public static Texture2D whiteTexture => Solid("__white", Color.white);
    public static Texture2D blackTexture => Solid("__black", Color.black);

    private static Texture2D Solid(string name, Color c)
    {
        if (!Sprites.Has(name)) Sprites.Solid(name, c, 4f, 4f);
        return Named(name);
    }

    public Color GetPixel(int x, int y)
    {
        if (_pixels is null) return Color.white;
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        return _pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if (_pixels is null || x < 0 || y < 0 || x >= width || y >= height) return;
        _pixels[y * width + x] = color;
    }

    public Color GetPixelBilinear(float u, float v)
    {
        if (_pixels is null) return Color.white;
        float x = u * (width - 1), y = v * (height - 1);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color[] GetPixels() => _pixels is null ? Array.Empty<Color>() : (Color[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (_pixels is null) return;
        Array.Copy(colors, _pixels, Math.Min(colors.Length, _pixels.Length));
    }

    /// <summary>The pixels (rows from the bottom), for the host; null for named drawings.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Marks the pixel changes as done so the host uploads them.</summary>
    public void Apply() => version++;
    public void Apply(bool updateMipmaps) => version++;

    public bool Reinitialize(int w, int h)
    {
        if (_pixels is null) return false;
        width = Math.Max(1, w); height = Math.Max(1, h);
        _pixels = new Color[width * height];
        version++;
        return true;
    }
}

/// <summary>A font by name; the host picks the face, the engine only estimates sizes.</summary>
public sealed class Font
{
    static Font() => Resources.RegisterProvider<Font>(n => new Font(n));

    public string name;
    public int fontSize = 16;
    public Font(string name) { this.name = name; }
    public static Font Default { get; } = new("Default");
    public static Font CreateDynamicFontFromOSFont(string fontname, int size) => new(fontname) { fontSize = size };
    public override string ToString() => name;
}
