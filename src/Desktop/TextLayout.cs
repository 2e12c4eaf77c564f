using Vanguard.Engine;

namespace Vanguard.Desktop;

/// <summary>Breaking GUI text into lines that fit a width, and placing them in a rectangle by anchor.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> where spaces allow;
    /// explicit line breaks are kept, and a single word wider than the width stays whole on its line.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Top-left corner of each line, from line widths and one line height, by the anchor.</summary>
    public static (float x, float y)[] Place(Rect rect, TextAnchor anchor, IReadOnlyList<float> widths, float lineHeight)
    {
        float total = widths.Count * lineHeight;
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.y + (rect.height - total) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.yMax - total,
            _ => rect.y,
        };
        var result = new (float, float)[widths.Count];
        for (int i = 0; i < widths.Count; i++)
        {
            float x = anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.x + (rect.width - widths[i]) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.xMax - widths[i],
                _ => rect.x,
            };
            result[i] = (MathF.Round(x), MathF.Round(top + i * lineHeight));
        }
        return result;
    }
}
