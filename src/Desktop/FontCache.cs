using Raylib_cs;
using Log = Vanguard.Engine.Log;

namespace Vanguard.Desktop;

/// <summary>The three rasterisations of text: Latin, the other scripts of the bundled font, and Chinese and Japanese.</summary>
internal enum FontFace { Latin, Wide, Cjk }

/// <summary>
/// The bundled fonts, rasterised once per face and pixel size asked for. The Latin face holds Basic
/// Latin, Latin-1, Latin Extended-A, the dashes, quotes and bullets of general punctuation, the euro
/// and infinity signs; the wide face the same font's Greek, Cyrillic and Arabic with the Arabic
/// presentation forms the shaping uses; the CJK face the Chinese and Japanese characters of the
/// terms table from the fallback font. The wide and CJK faces load only when a text needs them.
/// Falls back to the library's built-in font when a file is missing.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string FontFile = "DejaVuSans.ttf", CjkFontFile = "DroidSansFallbackFull.ttf";
    private const int MinSize = 6, MaxSize = 160;

    private readonly Dictionary<(FontFace, int), Font> _fonts = new();
    private readonly string? _path, _cjkPath;

    public static readonly int[] Codepoints = BuildCodepoints();
    public static readonly int[] WideCodepoints = BuildWideCodepoints();
    private static readonly HashSet<int> LatinSet = new(Codepoints), WideSet = new(WideCodepoints);
    private readonly int[] _cjkCodepoints;
    private readonly HashSet<int> _cjkSet;

    public FontCache(string? path = null, string? cjkPath = null, string? termsTable = null)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        path ??= Path.Combine(folder, FontFile);
        cjkPath ??= Path.Combine(folder, CjkFontFile);
        if (File.Exists(path)) _path = path;
        else Log.Warning($"Font file {path} is missing; text uses the built-in font");
        if (File.Exists(cjkPath)) _cjkPath = cjkPath;
        else Log.Warning($"Font file {cjkPath} is missing; Chinese and Japanese texts use the built-in font");
        _cjkCodepoints = BuildCjkCodepoints(termsTable ?? Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "Terms.csv"));
        _cjkSet = new HashSet<int>(_cjkCodepoints);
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

    public static int[] BuildWideCodepoints()
    {
        // The blank too: a run keeps its face across the blanks between its words.
        var list = new List<int> { 0x20 };
        for (int c = 0x180; c <= 0x24F; c++) list.Add(c);    // Latin Extended-B (Turkish and others)
        for (int c = 0x370; c <= 0x3FF; c++) list.Add(c);    // Greek
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);    // Cyrillic
        for (int c = 0x600; c <= 0x6FF; c++) list.Add(c);    // Arabic (with the Persian letters)
        for (int c = 0xFB50; c <= 0xFBFF; c++) list.Add(c);  // Arabic presentation forms A (Persian letters' forms)
        for (int c = 0xFE70; c <= 0xFEFC; c++) list.Add(c);  // Arabic presentation forms B
        return list.ToArray();
    }

    /// <summary>Every character of the terms table that neither other face holds, with the CJK punctuation.</summary>
    public static int[] BuildCjkCodepoints(string termsTable)
    {
        var set = new SortedSet<int> { 0x20 };
        for (int c = 0x3000; c <= 0x303F; c++) set.Add(c);   // CJK punctuation
        for (int c = 0xFF01; c <= 0xFF5E; c++) set.Add(c);   // full-width forms
        try
        {
            if (File.Exists(termsTable))
                foreach (var rune in File.ReadAllText(termsTable).EnumerateRunes())
                    if (rune.Value >= 0x2E80 && !WideSet.Contains(rune.Value) && !LatinSet.Contains(rune.Value)) set.Add(rune.Value);
        }
        catch (IOException e) { Log.Warning("The terms table could not be read for the font: " + e.Message); }
        return set.ToArray();
    }

    /// <summary>The face that draws a character.</summary>
    public FontFace FaceOf(int codepoint)
    {
        if (codepoint == 0x20) return FontFace.Latin;
        if (LatinSet.Contains(codepoint)) return FontFace.Latin;
        if (WideSet.Contains(codepoint)) return FontFace.Wide;
        if (_cjkSet.Contains(codepoint)) return FontFace.Cjk;
        return FontFace.Latin;
    }

    /// <summary>True when one of the faces holds the character.</summary>
    public bool Covers(int codepoint) => LatinSet.Contains(codepoint) || WideSet.Contains(codepoint) || _cjkSet.Contains(codepoint);

    public Font Get(int pixelSize) => Get(pixelSize, FontFace.Latin);

    public Font Get(int pixelSize, FontFace face)
    {
        int size = Math.Clamp(pixelSize, MinSize, MaxSize);
        if (_fonts.TryGetValue((face, size), out var font)) return font;
        var path = face == FontFace.Cjk ? _cjkPath : _path;
        var points = face switch { FontFace.Wide => WideCodepoints, FontFace.Cjk => _cjkCodepoints, _ => Codepoints };
        // The library warns about tall capitals (Ĵ) while packing the atlas; they still draw.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, points, points.Length); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Font {path} did not load at size {size}; text uses the built-in font");
            font = Raylib.GetFontDefault();
        }
        else if (path is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(face, size)] = font;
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
