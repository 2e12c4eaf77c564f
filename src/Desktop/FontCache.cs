using Raylib_cs;
using Log = Vanguard.Engine.Log;

namespace Vanguard.Desktop;

/// <summary>
/// The bundled font, rasterised once per pixel size asked for, with the characters the game shows:
/// Basic Latin, Latin-1, Latin Extended-A, the dashes, quotes and bullets of general punctuation,
/// the euro sign and the infinity sign. Falls back to the library's built-in font when the file is missing.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string FontFile = "DejaVuSans.ttf";
    private const int MinSize = 6, MaxSize = 160;

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string? _path;

    public static readonly int[] Codepoints = BuildCodepoints();

    public FontCache(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        if (File.Exists(path)) _path = path;
        else Log.Warning($"Font file {path} is missing; text uses the built-in font");
    }

    public static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);      // Basic Latin
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);      // Latin-1 Supplement
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);    // Latin Extended-A
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);  // dashes, quotes, bullets, ellipsis
        list.Add(0x20AC);                                   // euro sign
        list.Add(0x221E);                                   // infinity
        return list.ToArray();
    }

    public Font Get(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, MinSize, MaxSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        // The library warns about tall capitals (Ĵ) while packing the atlas; they still draw.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { font = _path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Font {_path} did not load at size {size}; text uses the built-in font");
            font = Raylib.GetFontDefault();
        }
        else if (_path is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[size] = font;
        return font;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
