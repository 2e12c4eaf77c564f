using System.Text;

namespace Vanguard.Engine;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// Text metrics. The engine estimates (a glyph about 0.55 of the font size wide, lines 1.15 of
/// it high); a host with real fonts can install <see cref="Measure"/> for exact widths.
/// </summary>
public static class TextMetrics
{
    public const float DefaultGlyphWidth = 0.55f;
    public const float DefaultLineHeight = 1.15f;

    /// <summary>Width in pixels of a single line at a font size; replace to measure with a real font.</summary>
    public static Func<string, int, FontStyle, float> Measure { get; set; } = Estimate;

    public static float LineHeight(int fontSize, float lineSpacing = 1f) => fontSize * DefaultLineHeight * lineSpacing;

    public static float Estimate(string line, int fontSize, FontStyle style)
    {
        float w = line.Length * fontSize * DefaultGlyphWidth;
        return style is FontStyle.Bold or FontStyle.BoldAndItalic ? w * 1.05f : w;
    }

    /// <summary>Removes markup tags (&lt;b&gt;, &lt;color=...&gt;, &lt;size=...&gt;) for measuring.</summary>
    public static string StripRichText(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).TrimStart('/');
                    if (tag is "b" or "i" || tag.StartsWith("color", StringComparison.Ordinal) || tag.StartsWith("size", StringComparison.Ordinal) || tag.StartsWith("material", StringComparison.Ordinal))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/> (at spaces, or inside a word too long for a line).</summary>
    public static List<string> Wrap(string text, int fontSize, FontStyle style, float width, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0f) { lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, fontSize, style) <= width + 0.01f) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                // A word wider than the line is cut where it no longer fits.
                var rest = word;
                while (rest.Length > 0 && Measure(rest, fontSize, style) > width + 0.01f)
                {
                    int n = 1;
                    while (n < rest.Length && Measure(rest[..(n + 1)], fontSize, style) <= width + 0.01f) n++;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}

/// <summary>
/// A text element: the string, font size and style, colour, alignment in its rectangle, word
/// wrapping, and best fit (the largest size between a minimum and maximum that fits).
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Font font = Font.Default;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool alignByGeometry;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    public bool supportRichText = true;

    public Text() { color = new Color(0.196f, 0.196f, 0.196f); }

    public string text { get => _text; set => _text = value ?? ""; }

    private string Plain => supportRichText ? TextMetrics.StripRichText(_text) : _text;

    public override float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var line in Plain.Replace("\r\n", "\n").Split('\n'))
                w = MathF.Max(w, TextMetrics.Measure(line, fontSize, fontStyle));
            return MathF.Ceiling(w);
        }
    }

    public override float preferredHeight
    {
        get
        {
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : 0f;
            int lines = TextMetrics.Wrap(Plain, fontSize, fontStyle, width, horizontalOverflow == HorizontalWrapMode.Wrap).Count;
            return MathF.Ceiling(lines * TextMetrics.LineHeight(fontSize, lineSpacing));
        }
    }

    /// <summary>The font size drawn: <see cref="fontSize"/>, or the best fit for the rectangle.</summary>
    public int resolvedFontSize => Resolve().size;

    /// <summary>The lines as drawn (markup removed) at the resolved size.</summary>
    public IReadOnlyList<string> resolvedLines => Resolve().lines;

    // What the last layout was worked out from: a canvas is listed every frame, and wrapping and best
    // fit measure every word, so an unchanged text reuses its lines.
    private readonly record struct LayoutInputs(string text, bool richText, float width, float height, int fontSize,
        FontStyle style, HorizontalWrapMode horizontal, VerticalWrapMode vertical, bool bestFit, int minSize, int maxSize,
        float lineSpacing, Func<string, int, FontStyle, float> measure);

    private LayoutInputs? _layoutInputs;
    private (int size, List<string> lines) _layout;

    internal (int size, List<string> lines) Resolve()
    {
        var r = rectTransform.rect;
        var inputs = new LayoutInputs(_text, supportRichText, r.width, r.height, fontSize, fontStyle, horizontalOverflow,
            verticalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing, TextMetrics.Measure);
        if (_layoutInputs is { } last && last == inputs) return _layout;
        _layout = Layout(r);
        _layoutInputs = inputs;
        return _layout;
    }

    private (int size, List<string> lines) Layout(Rect r)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var plain = Plain;
        if (!resizeTextForBestFit)
        {
            var lines = TextMetrics.Wrap(plain, fontSize, fontStyle, r.width, wrap);
            if (verticalOverflow == VerticalWrapMode.Truncate)
            {
                int fit = Math.Max(1, (int)MathF.Floor((r.height + 0.5f) / TextMetrics.LineHeight(fontSize, lineSpacing)));
                if (lines.Count > fit) lines = lines.Take(fit).ToList();
            }
            return (fontSize, lines);
        }
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(plain, mid, r, wrap)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return (best, TextMetrics.Wrap(plain, best, fontStyle, r.width, wrap));
    }

    private bool Fits(string plain, int size, Rect r, bool wrap)
    {
        var lines = TextMetrics.Wrap(plain, size, fontStyle, r.width, wrap);
        if (lines.Count * TextMetrics.LineHeight(size, lineSpacing) > r.height + 0.01f) return false;
        foreach (var l in lines)
            if (TextMetrics.Measure(l, size, fontStyle) > r.width + 0.01f) return false;
        return true;
    }
}
