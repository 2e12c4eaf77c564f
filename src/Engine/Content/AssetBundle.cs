using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Vanguard.Engine;

/// <summary>
/// A content bundle: a zip holding "manifest.json" and text assets. The manifest gives the bundle's
/// kind ("scene" or "resources"), its version and each entry's name, size and SHA-256. A bundle is
/// data only: it never names a type, and everything in it is text. It is checked whole before
/// anything in it is handed out: entries that leave their folder, repeat, differ from the manifest
/// in size or hash, or pass the size ceilings refuse the whole bundle.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestName = "manifest.json";
    public const string SceneKind = "scene", ResourcesKind = "resources";

    /// <summary>Ceilings: a bundle file, one entry, all entries together, and the number of entries.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const long MaxEntryBytes = 16L * 1024 * 1024;
    public const long MaxTotalBytes = 64L * 1024 * 1024;
    public const int MaxEntries = 1024;
    private const int MaxManifestBytes = 256 * 1024;

    private static readonly List<AssetBundle> Loaded = new();
    // Loads still reading when the engine is reset are dropped when they finish.
    private static int _generation;
    static AssetBundle() => StaticReset.Register(() => { Loaded.Clear(); _generation++; });

    private readonly List<string> _names;
    private Dictionary<string, TextAsset>? _assets;

    /// <summary>The file the bundle was read from (its name only).</summary>
    public string name { get; }
    public string kind { get; }
    public Hash128 version { get; }
    public bool isStreamedSceneAssetBundle => kind == SceneKind;
    public bool isUnloaded => _assets is null;

    private AssetBundle(string name, string kind, Hash128 version, List<string> names, Dictionary<string, TextAsset> assets)
    {
        this.name = name;
        this.kind = kind;
        this.version = version;
        _names = names;
        _assets = assets;
    }

    /// <summary>Every bundle loaded and not yet unloaded.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded;

    /// <summary>The scene files of a scene bundle ("Scenes/&lt;name&gt;.json"), in manifest order; empty for any other kind.</summary>
    public string[] GetAllScenePaths()
        => isStreamedSceneAssetBundle ? _names.Where(IsScenePath).ToArray() : Array.Empty<string>();

    public string[] GetAllAssetNames() => _names.ToArray();

    private static bool IsScenePath(string n) => n.StartsWith("Scenes/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// An asset by its entry name, or by its file name without folder and extension (letter case
    /// ignored). Every asset is a <see cref="TextAsset"/>: asking for another type logs and gives none.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        var asset = LoadAsset(assetName);
        if (asset is null) return null;
        if (asset is T t) return t;
        Log.Error($"Asset '{assetName}' of bundle {name} is a text asset, not a {typeof(T).Name}");
        return null;
    }

    public TextAsset? LoadAsset(string assetName)
    {
        if (_assets is null) { Log.Error($"Bundle {name} is unloaded; '{assetName}' is not there"); return null; }
        if (string.IsNullOrEmpty(assetName)) return null;
        if (_assets.TryGetValue(assetName, out var exact)) return exact;
        foreach (var n in _names)
        {
            if (string.Equals(n, assetName, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(Path.GetFileNameWithoutExtension(n), assetName, StringComparison.OrdinalIgnoreCase))
                return _assets[n];
        }
        return null;
    }

    public TextAsset[] LoadAllAssets()
    {
        if (_assets is null) { Log.Error($"Bundle {name} is unloaded"); return Array.Empty<TextAsset>(); }
        return _names.Select(n => _assets[n]).ToArray();
    }

    /// <summary>Releases the bundle. Text assets handed out before stay readable either way: they hold their own copies.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_assets is null) return;
        _assets = null;
        Loaded.Remove(this);
    }

    // ---- reading ----

    /// <summary>Reads a bundle from its bytes; null with the reason when it is not a sound bundle of that version.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, Hash128 expectedVersion, string bundleName, out string? error)
    {
        var bundle = Read(data, expectedVersion, bundleName, out error);
        if (bundle is not null) Loaded.Add(bundle);
        return bundle;
    }

    /// <summary>Checks bytes as a bundle of a version without keeping it loaded; null when sound, else the reason.</summary>
    public static string? Verify(byte[] data, Hash128 expectedVersion)
    {
        Read(data, expectedVersion, "", out var error);
        return error;
    }

    /// <summary>
    /// Loads a stored bundle ("file://" address or plain path) off the main thread. <paramref name="accept"/>
    /// sees the file's bytes before the zip is read and may refuse them with a reason; it runs on the
    /// reading thread, so it must only read data that does not change.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string address, Hash128 expectedVersion, Func<byte[], string?>? accept = null)
    {
        var request = new AssetBundleCreateRequest();
        var path = address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? address["file://".Length..] : address;
        var fileName = Path.GetFileName(path);
        int generation = _generation;
        _ = Task.Run(() =>
        {
            string? error = null;
            byte[]? bytes = null;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) error = $"Bundle file {fileName} does not exist";
                else if (info.Length > MaxFileBytes) error = $"Bundle file {fileName} is larger than {MaxFileBytes} bytes";
                else bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"Bundle file {fileName} could not be read: {e.Message}"; }
            if (bytes is not null && error is null) error = accept?.Invoke(bytes);
            MainThread.Post(() =>
            {
                if (generation != _generation) return;
                if (error is null && bytes is not null)
                    request.assetBundle = LoadFromMemory(bytes, expectedVersion, fileName, out error);
                request.error = error;
                request.Finish();
            });
        });
        return request;
    }

    private static AssetBundle? Read(byte[] data, Hash128 expectedVersion, string bundleName, out string? error)
    {
        error = null;
        if (data.Length > MaxFileBytes) { error = $"bundle is larger than {MaxFileBytes} bytes"; return null; }
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (!byName.TryAdd(e.FullName, e)) { error = $"entry '{e.FullName}' repeats"; return null; }
            }
            if (!byName.TryGetValue(ManifestName, out var manifestEntry)) { error = "no manifest"; return null; }
            var manifestBytes = ReadBounded(manifestEntry, MaxManifestBytes);
            if (manifestBytes.Length > MaxManifestBytes) { error = "manifest is too large"; return null; }
            var manifest = Json.ParseObject(Strict.GetString(manifestBytes));

            if (manifest.GetValueOrDefault("kind") is not string kind || (kind != SceneKind && kind != ResourcesKind))
            { error = "manifest has no known kind"; return null; }
            if (!Hash128.TryParse(manifest.GetValueOrDefault("version") as string, out var version))
            { error = "manifest has no version"; return null; }
            if (version != expectedVersion) { error = $"bundle version {version} is not the expected {expectedVersion}"; return null; }
            if (manifest.GetValueOrDefault("entries") is not List<object?> list) { error = "manifest has no entry list"; return null; }
            if (list.Count > MaxEntries) { error = $"more than {MaxEntries} entries"; return null; }

            var names = new List<string>();
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ManifestName };
            var assets = new Dictionary<string, TextAsset>(StringComparer.Ordinal);
            long total = 0;
            foreach (var item in list)
            {
                if (item is not Dictionary<string, object?> entry || entry.GetValueOrDefault("name") is not string entryName)
                { error = "manifest entry without a name"; return null; }
                if (SafeName(entryName) is { } why) { error = $"entry '{entryName}' {why}"; return null; }
                if (!seen.Add(entryName)) { error = $"entry '{entryName}' repeats"; return null; }
                if (entry.GetValueOrDefault("size") is not long size || size < 0 || size > MaxEntryBytes)
                { error = $"entry '{entryName}' has no size within {MaxEntryBytes} bytes"; return null; }
                total += size;
                if (total > MaxTotalBytes) { error = $"entries add up to more than {MaxTotalBytes} bytes"; return null; }
                if (entry.GetValueOrDefault("sha256") is not string sha || sha.Length != 64) { error = $"entry '{entryName}' has no SHA-256"; return null; }
                if (!byName.TryGetValue(entryName, out var zipEntry)) { error = $"entry '{entryName}' is missing"; return null; }
                var bytes = ReadBounded(zipEntry, size);
                if (bytes.Length != size) { error = $"entry '{entryName}' differs in size from the manifest"; return null; }
                if (!string.Equals(Convert.ToHexString(SHA256.HashData(bytes)), sha, StringComparison.OrdinalIgnoreCase))
                { error = $"entry '{entryName}' differs in SHA-256 from the manifest"; return null; }
                names.Add(entryName);
                assets[entryName] = new TextAsset(Path.GetFileNameWithoutExtension(entryName), Strict.GetString(bytes));
            }
            foreach (var n in byName.Keys)
                if (!seen.Contains(n)) { error = $"entry '{n}' is not in the manifest"; return null; }
            if (kind == SceneKind && !names.Any(IsScenePath)) { error = "scene bundle holds no scene"; return null; }
            return new AssetBundle(bundleName, kind, version, names, assets);
        }
        catch (InvalidDataException e) { error = "not a content bundle: " + e.Message; }
        catch (FormatException e) { error = "manifest is malformed: " + e.Message; }
        catch (DecoderFallbackException) { error = "an entry is not UTF-8 text"; }
        catch (IOException e) { error = "bundle could not be read: " + e.Message; }
        return null;
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Why an entry name is refused, or null: names are relative, with "/" between folders and no "." or ".." part.</summary>
    private static string? SafeName(string n)
    {
        if (n.Length == 0 || n.Length > 260) return "has no usable name";
        if (n.Contains('\\') || n.Contains(':') || n.Contains('\0')) return "has a forbidden character";
        if (n.StartsWith('/') || Path.IsPathRooted(n)) return "is rooted";
        foreach (var part in n.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return "leaves its folder";
        return null;
    }

    // Stops reading once past the limit, so an entry that lies about its size in the zip's own
    // header cannot make the reader inflate more than the limit and a block.
    private static byte[] ReadBounded(ZipArchiveEntry entry, long limit)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while (m.Length <= limit && (n = s.Read(buffer, 0, buffer.Length)) > 0) m.Write(buffer, 0, n);
        return m.ToArray();
    }
}

/// <summary>The load of a stored bundle; yield it from a routine to wait for it.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; internal set; }
    /// <summary>Why no bundle came, null when one did.</summary>
    public string? error { get; internal set; }
    internal void Finish() => Complete();
}
