namespace Vanguard.Engine;

/// <summary>A text resource (property list, JSON, CSV, plain text) loaded by path.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public override string ToString() => text;
}

/// <summary>
/// Resources by path. Text assets come from the Resources folder beside the binaries
/// ("Plists/GameConfigurations" finds Plists/GameConfigurations.plist or .xml, .json, .csv, .txt);
/// game objects are the named templates; other kinds come from the provider registered for them
/// (sounds, sprites).
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = { "", ".plist", ".xml", ".json", ".csv", ".txt", ".bytes" };
    private static readonly Dictionary<Type, Func<string, object?>> Providers = new();
    private static readonly Dictionary<string, TextAsset?> TextCache = new();

    /// <summary>Folder the text resources are read from; defaults to "Resources" beside the binaries.</summary>
    public static string RootFolder { get; set; } = DefaultRoot();

    private static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers how to make resources of a kind by name (the audio and sprite modules do this).</summary>
    public static void RegisterProvider<T>(Func<string, T?> provider) where T : class
        => Providers[typeof(T)] = name => provider(name);

    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(TextAsset)) return LoadText(path) as T;
        if (typeof(T) == typeof(GameObject)) return Templates.Get(path) as T;
        // A kind may register its provider from its static constructor (sounds do); make sure it has run.
        if (!Providers.ContainsKey(typeof(T))) System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(T).TypeHandle);
        if (Providers.TryGetValue(typeof(T), out var p)) return p(path) as T;
        Log.Warning($"No resource kind {typeof(T).Name} for '{path}'");
        return null;
    }

    /// <summary>Loads anything by name: a template first, then a text asset.</summary>
    public static object? Load(string path) => (object?)Templates.Get(path) ?? LoadText(path);

    public static TextAsset? LoadText(string path)
    {
        if (TextCache.TryGetValue(path, out var cached)) return cached;
        TextAsset? found = null;
        var safe = SafeRelative(path);
        if (safe is not null)
        {
            foreach (var ext in TextExtensions)
            {
                var file = Path.Combine(RootFolder, safe + ext);
                if (!File.Exists(file)) continue;
                try { found = new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(file)); }
                catch (IOException e) { Log.Error($"Resource '{path}' could not be read: {e.Message}"); }
                break;
            }
        }
        TextCache[path] = found;
        return found;
    }

    // Resource paths are relative names; anything that would leave the folder is refused.
    private static string? SafeRelative(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p == ".." || p == ".")) return null;
        return Path.Combine(parts);
    }

    internal static void Reset()
    {
        TextCache.Clear();
        RootFolder = DefaultRoot();
    }

    /// <summary>Forgets cached texts (after a test rewrites a resource file).</summary>
    public static void ClearCache() => TextCache.Clear();
}
