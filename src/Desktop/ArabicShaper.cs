using System.Text;

namespace Vanguard.Desktop;

/// <summary>
/// Turns a line of Arabic or Persian text into what the font draws left to right: each letter in
/// its joined form (isolated, final, initial or medial presentation form, lam-alef as one
/// ligature), and the line in visual order (right to left, with runs of Latin letters and digits
/// kept reading left to right). Lines without Arabic letters come back unchanged.
/// </summary>
internal static class ArabicShaper
{
    // letter -> isolated, final, initial, medial (initial and medial 0 for letters that join only to the right)
    private static readonly Dictionary<char, (char iso, char fin, char ini, char med)> Forms = new()
    {
        ['\u0621'] = ('\uFE80', '\0', '\0', '\0'),
        ['\u0622'] = ('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = ('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = ('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = ('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = ('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = ('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = ('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = ('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = ('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = ('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = ('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = ('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = ('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = ('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = ('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = ('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = ('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = ('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = ('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = ('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = ('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = ('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = ('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = ('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0640'] = ('\u0640', '\u0640', '\u0640', '\u0640'),
        ['\u0641'] = ('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = ('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = ('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = ('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = ('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = ('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = ('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = ('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = ('\uFEEF', '\uFEF0', '\0', '\0'),
        ['\u064A'] = ('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        // Persian letters
        ['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
        ['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
        ['\u0698'] = ('\uFB8A', '\uFB8B', '\0', '\0'),
        ['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
        ['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
        ['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
    };

    // lam followed by an alef: isolated and final ligature
    private static readonly Dictionary<char, (char iso, char fin)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    private const char ZeroWidthNonJoiner = '\u200C';

    public static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Vowel marks sit on a letter and do not break its joining.</summary>
    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool JoinsBothSides(char c) => Forms.TryGetValue(c, out var f) && f.ini != '\0';
    private static bool JoinsRight(char c) => Forms.ContainsKey(c) && c != '\u0621';

    public static bool NeedsShaping(string line)
    {
        foreach (char c in line) if (IsArabic(c)) return true;
        return false;
    }

    /// <summary>The line as drawn: joined forms, then visual order.</summary>
    public static string Shape(string line)
    {
        if (!NeedsShaping(line)) return line;
        return Reorder(Join(line));
    }

    /// <summary>Letters in their joined forms, still in reading order.</summary>
    public static string Join(string text)
    {
        var sb = new StringBuilder(text.Length);
        char Neighbour(int from, int step)
        {
            for (int j = from; j >= 0 && j < text.Length; j += step)
                if (!IsMark(text[j])) return text[j];
            return '\0';
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // The host draws glyph after glyph and cannot set a vowel mark over its letter, so the
            // marks are left out (Arabic and Persian read as well without them) instead of standing apart.
            if (c == ZeroWidthNonJoiner || IsMark(c)) continue;
            if (!Forms.TryGetValue(c, out var f)) { sb.Append(c); continue; }
            char prev = Neighbour(i - 1, -1), next = Neighbour(i + 1, 1);
            bool joinPrev = JoinsRight(c) && JoinsBothSides(prev);
            if (c == '\u0644' && LamAlef.TryGetValue(next, out var lig))
            {
                sb.Append(joinPrev ? lig.fin : lig.iso);
                // The alef is part of the ligature: skip it (and the marks before it).
                int j = i + 1;
                while (j < text.Length && IsMark(text[j])) j++;
                i = j;
                continue;
            }
            bool joinNext = JoinsBothSides(c) && JoinsRight(next);
            sb.Append(joinPrev && joinNext ? f.med : joinPrev ? f.fin : joinNext ? f.ini : f.iso);
        }
        return sb.ToString();
    }

    private static bool IsLeftToRight(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '\u00C0' and <= '\u024F' || char.IsDigit(c) && !IsArabic(c);

    /// <summary>
    /// Right-to-left visual order: the line read backwards, except that runs of Latin letters and
    /// digits (with the blanks and points between them) keep their own order.
    /// </summary>
    public static string Reorder(string text)
    {
        var runs = new List<(string s, bool ltr)>();
        int i = 0;
        while (i < text.Length)
        {
            if (IsLeftToRight(text[i]))
            {
                int start = i, end = i + 1;
                int k = i + 1;
                while (k < text.Length && (IsLeftToRight(text[k]) || text[k] is ' ' or '.' or ':' or '-' or '/' or '%'))
                {
                    if (IsLeftToRight(text[k]) || text[k] == '%') end = k + 1;
                    k++;
                }
                runs.Add((text[start..end], true));
                i = end;
            }
            else
            {
                int start = i;
                while (i < text.Length && !IsLeftToRight(text[i])) i++;
                runs.Add((text[start..i], false));
            }
        }
        var sb = new StringBuilder(text.Length);
        for (int r = runs.Count - 1; r >= 0; r--)
        {
            var (s, ltr) = runs[r];
            if (ltr) { sb.Append(s); continue; }
            for (int k = s.Length - 1; k >= 0; k--) sb.Append(Mirror(s[k]));
        }
        return sb.ToString();
    }

    private static char Mirror(char c) => c switch { '(' => ')', ')' => '(', '[' => ']', ']' => '[', '<' => '>', '>' => '<', '«' => '»', '»' => '«', _ => c };
}
