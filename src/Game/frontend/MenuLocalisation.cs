using System.Text.RegularExpressions;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Puts the fixed labels of a built screen under the terms table: every text whose content is a
/// term gets a <see cref="Localize"/> on that term. Texts the code writes while the screen runs are
/// left to their code, which translates what it writes (<see cref="Translate"/>).
/// </summary>
public static partial class MenuLocalisation
{
    /// <summary>How a shown text maps onto the table: its term, the figures it carries, and whether it is shown upper-cased.</summary>
    public readonly record struct TermMatch(string Term, string[] Args, bool UpperCase);

    public static void Apply(Transform root, IEnumerable<Text?>? writtenByCode = null)
    {
        var skip = new HashSet<Text>(writtenByCode?.Where(t => t is not null).Select(t => t!) ?? Enumerable.Empty<Text>());
        foreach (var text in root.GetComponentsInChildren<Text>(true))
        {
            if (skip.Contains(text) || text.GetComponent<Localize>() is not null) continue;
            if (Match(text.text) is not { } m) continue;
            var l = text.gameObject.AddComponent<Localize>();
            l.Args = m.Args;
            l.upperCase = m.UpperCase;
            l.Term = m.Term;
        }
    }

    /// <summary>
    /// Writes a text on a label that may carry a <see cref="Localize"/> of its fixed text: the label
    /// follows the new term from now on (a later language change too), or shows the text as it is.
    /// </summary>
    public static void Write(Text? label, string text)
    {
        if (label is null) return;
        var localize = label.GetComponent<Localize>();
        if (Match(text) is { } m)
        {
            localize ??= label.gameObject.AddComponent<Localize>();
            localize.Args = m.Args;
            localize.upperCase = m.UpperCase;
            localize.Term = m.Term;
            if (!localize.isActiveAndEnabled) label.text = Translate(text);
            return;
        }
        // A text of no term: the label's old term must not write itself back over it.
        if (localize is not null) localize.Term = "";
        label.text = text;
    }

    /// <summary>
    /// A text the code writes, in the current language: a term as it stands; a title written in
    /// capitals from a term that is not; a text whose figures stand in numbered places of a term
    /// ("CHAPTER 3" from "CHAPTER {0}"). Anything else (figures, names) is shown as it is.
    /// </summary>
    public static string Translate(string text)
    {
        if (Match(text) is not { } m) return LedByTerm(text) ?? text;
        var t = LocalizationManager.GetTermTranslation(m.Term)
            ?? LocalizationManager.GetTermTranslation(m.Term, LocalizationManager.SourceLanguage) ?? text.Trim();
        if (m.Args.Length > 0) t = LocalizationManager.Format(t, m.Args);
        if (m.UpperCase) t = t.ToUpperInvariant();
        // The blanks around a text are its layout ("Proceed To Payment "), not part of the term.
        return text[..(text.Length - text.TrimStart().Length)] + t + text[text.TrimEnd().Length..];
    }

    // "Dark Tunnel: clear the area..." : a sentence shared by many texts, led by a term of its own.
    private static string? LedByTerm(string text)
    {
        var shown = (text ?? "").Trim();
        int colon = shown.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0 || Find(shown[..colon]) is null || Find("{0}" + shown[colon..]) is not { } rest || rest.upper) return null;
        var sentence = LocalizationManager.GetTermTranslation(rest.term)
            ?? LocalizationManager.GetTermTranslation(rest.term, LocalizationManager.SourceLanguage) ?? "{0}" + shown[colon..];
        return LocalizationManager.Format(sentence, new[] { Translate(shown[..colon]) });
    }

    /// <summary>The term a shown text comes from, or null when it comes from none (or is a language's own name).</summary>
    public static TermMatch? Match(string text)
    {
        var shown = (text ?? "").Trim();
        if (shown.Length == 0 || Array.IndexOf(ChangeLanguage.Names, shown) >= 0) return null;
        if (Find(shown) is { } whole) return new TermMatch(whole.term, Array.Empty<string>(), whole.upper);
        var args = new List<string>();
        var pattern = Figures().Replace(shown, m => { args.Add(m.Value); return "{" + (args.Count - 1).ToString(Invariant.Culture) + "}"; });
        if (args.Count == 0 || pattern.Trim('{', '}', '0', ' ').Length == 0) return null;
        return Find(pattern) is { } p ? new TermMatch(p.term, args.ToArray(), p.upper) : null;
    }

    // Whole numbers standing alone: the 47 of "AK-47" or the 2 of "CO2" belong to a name.
    [GeneratedRegex(@"(?<![\p{L}\p{N}\-.,])\d+(?![\p{L}\p{N}\-])", RegexOptions.CultureInvariant)]
    private static partial Regex Figures();

    private static Dictionary<string, string>? _byCapitals;
    private static int _termCount = -1;

    static MenuLocalisation() => StaticReset.Register(() => _byCapitals = null);

    private static (string term, bool upper)? Find(string shown)
    {
        if (LocalizationManager.GetTermData(shown) is not null) return (shown, false);
        var terms = LocalizationManager.GetTermsList();
        if (_byCapitals is null || terms.Count != _termCount)
        {
            _termCount = terms.Count;
            _byCapitals = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var t in terms) _byCapitals.TryAdd(t.ToUpperInvariant(), t);
        }
        // Titles are written in capitals from terms that are not; a term already in capitals was found above.
        return shown == shown.ToUpperInvariant() && _byCapitals.TryGetValue(shown, out var term) ? (term, true) : null;
    }
}
