using System.Text;

namespace Vanguard.Engine;

/// <summary>One term: its text in each language, and an optional touch-screen variant per language.</summary>
public sealed class TermData
{
    public string Term = "";
    public string[] Languages = Array.Empty<string>();
    public string[] LanguagesTouch = Array.Empty<string>();

    /// <summary>The text for a language, the touch variant first when asked and present.</summary>
    public string? GetTranslation(int languageIndex, bool touch = false)
    {
        if (languageIndex < 0) return null;
        if (touch && languageIndex < LanguagesTouch.Length && !string.IsNullOrEmpty(LanguagesTouch[languageIndex])) return LanguagesTouch[languageIndex];
        return languageIndex < Languages.Length && !string.IsNullOrEmpty(Languages[languageIndex]) ? Languages[languageIndex] : null;
    }
}

/// <summary>
/// Terms by key in several languages, read from a CSV table among the resources
/// ("Localization/Terms": the first row names the languages, a "Term" or "Key" column holds the
/// keys, a "Language[Touch]" column the touch-screen variant), one current language, and an event
/// after every language change so texts re-localise.
/// </summary>
public static class LocalizationManager
{
    private static readonly List<string> Langs = new();
    private static readonly Dictionary<string, TermData> Terms = new(StringComparer.Ordinal);
    private static string _current = "";
    private static bool _loaded;

    static LocalizationManager() => StaticReset.Register(Reset);

    /// <summary>Resource path of the table loaded on first use.</summary>
    public static string ResourcePath { get; set; } = "Localization/Terms";

    /// <summary>Prefer the touch-screen variants of texts (a phone build); the desktop shows the general ones.</summary>
    public static bool preferTouchTexts { get; set; }

    /// <summary>Raised after the current language changed (and when everything is re-localised).</summary>
    public static event Action? OnLocalizeEvent;

    /// <summary>The saved key that keeps the language chosen last, read back when the table first loads.</summary>
    public const string SavedLanguageKey = "LocalisationLanguage";

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var asset = Resources.LoadText(ResourcePath);
        if (asset is not null) LoadTable(asset.text, ResourcePath);
        var saved = Prefs.GetString(SavedLanguageKey, "");
        int i = saved.Length > 0 ? LanguageIndex(saved) : -1;
        if (i >= 0) _current = Langs[i];
    }

    /// <summary>The table's first language, the source the others are translated from.</summary>
    public static string SourceLanguage { get { EnsureLoaded(); return Langs.Count > 0 ? Langs[0] : ""; } }

    /// <summary>Adds (or replaces) the terms of a CSV table; returns how many terms it held.</summary>
    public static int LoadTable(string csv, string source = "")
    {
        _loaded = true;
        List<List<string>> rows;
        try { rows = Csv.Parse(csv); }
        catch (FormatException e) { Log.Error($"Localisation table {source}: {e.Message}"); return 0; }
        if (rows.Count == 0) return 0;
        var header = rows[0].Select(h => h.Trim()).ToList();
        int keyCol = header.FindIndex(h => h.Equals("Term", StringComparison.OrdinalIgnoreCase) || h.Equals("Key", StringComparison.OrdinalIgnoreCase));
        if (keyCol < 0) keyCol = 0;
        var general = new Dictionary<int, int>();
        var touch = new Dictionary<int, int>();
        for (int c = 0; c < header.Count; c++)
        {
            if (c == keyCol) continue;
            var h = header[c];
            if (h.Length == 0 || h is "Type" or "Desc" or "Description" or "Comment") continue;
            bool isTouch = h.EndsWith("[Touch]", StringComparison.OrdinalIgnoreCase);
            var lang = isTouch ? h[..^"[Touch]".Length].Trim() : h;
            int li = LanguageIndex(lang);
            if (li < 0) { Langs.Add(lang); li = Langs.Count - 1; }
            (isTouch ? touch : general)[c] = li;
        }
        int count = 0;
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (keyCol >= row.Count) continue;
            var key = row[keyCol].Trim();
            if (key.Length == 0) continue;
            if (!Terms.TryGetValue(key, out var data)) { data = new TermData { Term = key }; Terms[key] = data; }
            data.Languages = Grow(data.Languages, Langs.Count);
            data.LanguagesTouch = Grow(data.LanguagesTouch, Langs.Count);
            foreach (var (c, li) in general) if (c < row.Count && row[c].Length > 0) data.Languages[li] = row[c];
            foreach (var (c, li) in touch) if (c < row.Count && row[c].Length > 0) data.LanguagesTouch[li] = row[c];
            count++;
        }
        if (_current.Length == 0 && Langs.Count > 0) _current = Langs[0];
        return count;
    }

    private static string[] Grow(string[] a, int n)
    {
        if (a.Length >= n) return a;
        var b = new string[n];
        Array.Copy(a, b, a.Length);
        for (int i = a.Length; i < n; i++) b[i] = "";
        return b;
    }

    private static int LanguageIndex(string name) => Langs.FindIndex(l => l.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The language in force, by name ("English"). Setting a language the table has raises <see cref="OnLocalizeEvent"/>.</summary>
    public static string CurrentLanguage
    {
        get { EnsureLoaded(); return _current; }
        set
        {
            EnsureLoaded();
            int i = LanguageIndex(value ?? "");
            if (i < 0 && !string.IsNullOrEmpty(value))
            {
                // A name the table spells a little differently ("Chinese" for "Chinese (Simplified)").
                i = Langs.FindIndex(l => l.Contains(value, StringComparison.OrdinalIgnoreCase) || value.Contains(l, StringComparison.OrdinalIgnoreCase));
            }
            if (i < 0) { Log.Warning($"Localisation: no language '{value}'"); return; }
            if (_current == Langs[i]) return;
            _current = Langs[i];
            Prefs.SetString(SavedLanguageKey, _current);
            LocalizeAll();
        }
    }

    public static bool HasLanguage(string name) { EnsureLoaded(); return LanguageIndex(name) >= 0; }
    public static List<string> GetAllLanguages() { EnsureLoaded(); return Langs.ToList(); }
    public static List<string> GetTermsList() { EnsureLoaded(); return Terms.Keys.ToList(); }

    public static TermData? GetTermData(string term)
    {
        EnsureLoaded();
        return Terms.TryGetValue(term, out var d) ? d : null;
    }

    /// <summary>The term's text in a language (the current one by default), or null when it has none.</summary>
    public static string? GetTermTranslation(string term, string? language = null)
    {
        EnsureLoaded();
        if (!Terms.TryGetValue(term, out var d)) return null;
        return d.GetTranslation(LanguageIndex(language ?? _current), preferTouchTexts);
    }

    public static string? GetTranslation(string term) => GetTermTranslation(term);

    public static bool TryGetTranslation(string term, out string translation)
    {
        translation = GetTermTranslation(term) ?? "";
        return translation.Length > 0;
    }

    /// <summary>The term's text, or the term itself when it has none (a text never comes out empty by mistake).</summary>
    public static string Translate(string term) => GetTermTranslation(term) ?? term;

    /// <summary>Puts values into a translation's numbered places; a translation with broken places is shown as it stands.</summary>
    public static string Format(string translation, IReadOnlyList<string> args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, translation, args.Cast<object>().ToArray()); }
        catch (FormatException) { Log.Warning($"Localisation: '{translation}' does not take {args.Count} values"); return translation; }
    }

    /// <summary>Re-localises every text and raises <see cref="OnLocalizeEvent"/>.</summary>
    public static void LocalizeAll()
    {
        foreach (var l in EngineObject.FindObjectsOfType<Localize>()) l.OnLocalize();
        try { OnLocalizeEvent?.Invoke(); }
        catch (Exception e) { Runtime.ReportException(e, "OnLocalizeEvent"); }
    }

    /// <summary>The device's language (the platform's answer).</summary>
    public static SystemLanguage systemLanguage => Application.systemLanguage;

    internal static void Reset()
    {
        Langs.Clear();
        Terms.Clear();
        _current = "";
        _loaded = false;
        OnLocalizeEvent = null;
        preferTouchTexts = false;
        ResourcePath = "Localization/Terms";
    }
}

/// <summary>Sets its object's text from a term in the current language, and again whenever the language changes.</summary>
public sealed class Localize : Behaviour
{
    private string _term = "";
    private bool _warned;

    /// <summary>Added after the translation (a colon, a number...).</summary>
    public string TermSuffix = "";
    public string TermPrefix = "";
    /// <summary>Upper-cases the text (titles).</summary>
    public bool upperCase;
    /// <summary>Values put into the term's numbered places ("{0}"), for texts that carry figures.</summary>
    public string[] Args = Array.Empty<string>();
    public Text? target;

    public string Term { get => _term; set => SetTerm(value); }

    public void SetTerm(string term)
    {
        _term = term ?? "";
        _warned = false;
        if (isActiveAndEnabled) OnLocalize();
    }

    protected override void OnEnable() => OnLocalize();

    /// <summary>Writes the translation on the text now.</summary>
    public void OnLocalize(bool force = false)
    {
        var text = target ?? GetComponent<Text>();
        if (text is null || _term.Length == 0) return;
        var t = LocalizationManager.GetTermTranslation(_term);
        if (t is null)
        {
            if (!_warned) { _warned = true; Log.Warning($"Localisation: term '{_term}' has no text in {LocalizationManager.CurrentLanguage}"); }
            // An untranslated cell shows the source text, never the previous language's.
            t = LocalizationManager.GetTermTranslation(_term, LocalizationManager.SourceLanguage);
            if (t is null) return;
        }
        if (Args.Length > 0) t = LocalizationManager.Format(t, Args);
        if (upperCase) t = t.ToUpperInvariant();
        text.text = TermPrefix + t + TermSuffix;
    }
}

/// <summary>Reveals a text's characters one after another at a rate, then reports it has finished.</summary>
public sealed class TypewriterEffect : Behaviour
{
    private string _full = "";
    private float _shown;
    private bool _playing;

    public float charactersPerSecond = 20f;
    public bool useUnscaledTime;
    /// <summary>Starts typing the text's current content when enabled.</summary>
    public bool playOnEnable = true;
    public Text? target;
    public UIEvent onFinished = new();
    public event Action? finished;

    public bool isPlaying => _playing;
    public int revealedCharacters => (int)MathF.Min(_full.Length, MathF.Floor(_shown));
    public string fullText => _full;

    private Text? Target => target ?? GetComponent<Text>();

    protected internal override void OnClonedRemap(Func<object, object> remap) => onFinished = onFinished.CloneFor<UIEvent>(remap);
    protected internal override void OnCloned() { finished = null; _playing = false; }

    protected override void OnEnable()
    {
        if (playOnEnable && !_playing && Target is { } t && t.text.Length > 0) Play(t.text);
    }

    /// <summary>Types a text from its start (the text's current content when none is given).</summary>
    public void Play(string? text = null)
    {
        var t = Target;
        _full = text ?? t?.text ?? "";
        _shown = 0f;
        _playing = true;
        if (t is not null) t.text = "";
        if (_full.Length == 0) Finish();
    }

    /// <summary>Shows the whole text at once and finishes.</summary>
    public void Skip()
    {
        if (!_playing) return;
        _shown = _full.Length;
        if (Target is { } t) t.text = _full;
        Finish();
    }

    protected override void Update()
    {
        if (!_playing) return;
        _shown += charactersPerSecond * (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        int n = revealedCharacters;
        if (Target is { } t) t.text = _full[..n];
        if (n >= _full.Length) Finish();
    }

    private void Finish()
    {
        _playing = false;
        onFinished.Invoke();
        try { finished?.Invoke(); }
        catch (Exception e) { Runtime.ReportException(e, "TypewriterEffect.finished"); }
    }
}

/// <summary>Comma-separated rows with quoted cells ("a ""quote""", commas and line breaks inside quotes).</summary>
public static class Csv
{
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else cell.Append(c);
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0: quoted = true; any = true; break;
                case ',': row.Add(cell.ToString()); cell.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    row.Add(cell.ToString()); cell.Clear();
                    if (any || row.Count > 1 || row[0].Length > 0) rows.Add(row);
                    row = new List<string>(); any = false;
                    break;
                default: cell.Append(c); any = true; break;
            }
        }
        if (quoted) throw new FormatException("a quoted cell is not closed");
        if (any || cell.Length > 0) { row.Add(cell.ToString()); rows.Add(row); }
        return rows;
    }
}
