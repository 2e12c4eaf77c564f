/*
 * Turns a POSIX locale setting into a SystemLanguage value. FromEnvironment picks the environment
 * variable that decides and hands its text to FromLocale, which cuts it down to the bare language
 * code and looks that up in the ByCode table. The region, encoding and modifier parts play no
 * role, so "pt_BR" and "pt_PT" give the same result. Nothing is cached: each call reads the
 * environment again.
 */
namespace Vanguard.Engine;

/// <summary>The user's language as the system reports it.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Afrikaans is the zero value, so an unassigned SystemLanguage reads as Afrikaans, not
    /// Unknown. Inserting a name in the middle shifts the numbers of those after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch,
    English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hindi, Hungarian,
    Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Malay, Norwegian,
    Persian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    Swedish, Thai, Turkish, Ukrainian, Vietnamese, Unknown,
}

/// <summary>Reads the language from POSIX locale settings ("fr_FR.UTF-8", "pt_BR", "de").</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Keys are bare language codes matched without regard to case. Several codes may share a
    /// language: "he" and "iw" both give Hebrew, and "no", "nb" and "nn" all give Norwegian.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["ms"] = SystemLanguage.Malay,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["fa"] = SystemLanguage.Persian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set decides; none set means English.</summary>
    public static SystemLanguage FromEnvironment()
    {
        // The array order is the precedence, so LC_ALL overrides the other two.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            // A blank variable counts as unset. The first non-blank one ends the search even if
            // its code is not in the table: LC_ALL "xx" with LANG "fr_FR" gives Unknown, not
            // French.
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return SystemLanguage.English;
    }

    /// <summary>The language of a locale name such as "fr_FR.UTF-8", "pt-BR" or "sr_RS@latin"; "C" and "POSIX" are English.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        var s = locale?.Trim() ?? "";
        if (s.Length == 0) return SystemLanguage.Unknown;
        // The earliest separator wins: "sr_RS@latin" is cut at index 2, leaving "sr". Text that
        // starts with a separator leaves an empty code, which the table does not hold.
        int cut = s.IndexOfAny(new[] { '_', '-', '.', '@' });
        var code = cut >= 0 ? s[..cut] : s;
        // Tested after the cut, so "C.UTF-8" counts as English too.
        if (code.Equals("C", StringComparison.OrdinalIgnoreCase) || code.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.English;
        // The explicit Unknown matters, because a failed lookup leaves lang at the zero value,
        // Afrikaans.
        return ByCode.TryGetValue(code, out var lang) ? lang : SystemLanguage.Unknown;
    }
}
