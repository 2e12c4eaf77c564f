using System.Security.Cryptography;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The trusted list of mission bundle files, the resource "Bundles/Catalogue": each file's size,
/// SHA-256 and version. A bundle file is stored or opened only when it matches its entry, checked
/// before the zip is read; the version must be the one the game state names for the mission.
/// </summary>
public static class BundleCatalogue
{
    public const string ResourcePath = "Bundles/Catalogue";

    public sealed record Entry(string fileName, long size, string sha256, Hash128 version);

    private static Dictionary<string, Entry>? _entries;
    static BundleCatalogue() => StaticReset.Register(() => _entries = null);

    /// <summary>The scene bundle's file name of a scene: its name in lower case, "scene" and the bundle extension.</summary>
    public static string SceneFileName(string sceneName) => sceneName.ToLowerInvariant() + "scene" + GameSettings.BundleExtension;
    public static string ResourcesFileName(string sceneName) => sceneName.ToLowerInvariant() + "resources" + GameSettings.BundleExtension;

    /// <summary>Where a bundle file is stored: directly in the data folder.</summary>
    public static string StoredPath(string fileName) => Application.persistentDataPath + "/" + fileName;

    /// <summary>
    /// Why a bundle name is refused, or null. Names are plain file names: no folder separator, no
    /// root, no "..". Letter case is free.
    /// </summary>
    public static string? RefuseName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return "the name holds a path separator";
        if (name.Contains("..", StringComparison.Ordinal)) return "the name holds \"..\"";
        if (Path.IsPathRooted(name)) return "the name is rooted";
        return null;
    }

    public static Entry? Find(string fileName)
    {
        Load();
        return _entries!.GetValueOrDefault(fileName);
    }

    /// <summary>Trusts this list in place of the resource for the rest of the run (tools and tests).</summary>
    public static void Replace(IEnumerable<Entry> entries)
        => _entries = entries.ToDictionary(e => e.fileName, StringComparer.Ordinal);

    private static void Load()
    {
        if (_entries is not null) return;
        _entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var text = Resources.LoadText(ResourcePath)?.text;
        if (text is null) { Log.Error($"The bundle catalogue \"{ResourcePath}\" is missing; no bundle is trusted"); return; }
        try
        {
            var root = Json.ParseObject(text);
            if (root.GetValueOrDefault("bundles") is not Dictionary<string, object?> bundles) { Log.Error("The bundle catalogue has no \"bundles\" table"); return; }
            foreach (var (name, value) in bundles)
            {
                if (value is Dictionary<string, object?> e && e.GetValueOrDefault("size") is long size &&
                    e.GetValueOrDefault("sha256") is string sha && sha.Length == 64 &&
                    Hash128.TryParse(e.GetValueOrDefault("version") as string, out var version) && RefuseName(name) is null)
                    _entries[name] = new Entry(name, size, sha, version);
                else Log.Error($"The bundle catalogue's entry \"{name}\" is incomplete; that file is not trusted");
            }
        }
        catch (FormatException e) { Log.Error("The bundle catalogue is malformed: " + e.Message); }
    }

    /// <summary>
    /// Checks a bundle file's bytes against the catalogue: null when the file is the one listed
    /// (size, SHA-256) and its listed version is <paramref name="expectedVersion"/>; else the reason.
    /// Safe off the main thread once the entry was looked up.
    /// </summary>
    public static string? Check(Entry? entry, string fileName, byte[] bytes, Hash128 expectedVersion)
    {
        if (entry is null) return $"{fileName} is not in the bundle catalogue";
        if (bytes.LongLength != entry.size) return $"{fileName} is {bytes.LongLength} bytes, the catalogue lists {entry.size}";
        if (!string.Equals(Convert.ToHexString(SHA256.HashData(bytes)), entry.sha256, StringComparison.OrdinalIgnoreCase))
            return $"{fileName} differs from the catalogue's SHA-256";
        if (entry.version != expectedVersion) return $"{fileName} is version {entry.version}, the mission needs {expectedVersion}";
        return null;
    }

    /// <summary>Checks bytes downloaded for a file: the catalogue first, then the bundle itself under the listed version.</summary>
    public static string? CheckDownload(string fileName, byte[] bytes)
    {
        var entry = Find(fileName);
        if (entry is null) return $"{fileName} is not in the bundle catalogue";
        return Check(entry, fileName, bytes, entry.version) ?? AssetBundle.Verify(bytes, entry.version);
    }

    /// <summary>
    /// Stores checked bytes under their file name: written to a temporary file first and renamed
    /// over the old one only when complete, so an interrupted write never replaces a good file.
    /// </summary>
    public static bool Store(string fileName, byte[] bytes)
    {
        var target = StoredPath(fileName);
        var partial = target + XQJ_LoadingScreenVideo.PartialSuffix;
        try
        {
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Bundle {fileName} could not be stored: {e.Message}");
            try { if (File.Exists(partial)) File.Delete(partial); } catch (IOException) { }
            return false;
        }
    }
}
