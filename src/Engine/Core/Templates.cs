namespace Vanguard.Engine;

/// <summary>
/// Object templates by name. A template is built once, outside every scene, and never runs
/// callbacks; <see cref="EngineObject.Instantiate{T}(T)"/> copies it into the active scene.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new();
    private static readonly Dictionary<string, GameObject> Built = new();

    public static void Register(string name, Func<GameObject> build)
    {
        Builders[name] = build;
        if (Built.Remove(name, out var old)) Runtime.DestroyNow(old);
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>The template object itself (built on first use), or null when no template has that name.</summary>
    public static GameObject? Get(string name)
    {
        if (Built.TryGetValue(name, out var go)) return go;
        if (!Builders.TryGetValue(name, out var build)) return null;
        Runtime.templateDepth++;
        try { go = build(); }
        catch (Exception e) { Runtime.ReportException(e, $"Building template {name}"); return null; }
        finally { Runtime.templateDepth--; }
        go.name = name;
        Built[name] = go;
        return go;
    }

    /// <summary>Builds a throw-away template from a builder; for scenes that make variants on the spot.</summary>
    public static GameObject Make(Func<GameObject> build)
    {
        Runtime.templateDepth++;
        try { return build(); }
        finally { Runtime.templateDepth--; }
    }

    public static GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GetOrLog(name) is { } t ? EngineObject.Instantiate(t, position, rotation, parent) : null;

    public static GameObject? Instantiate(string name) => GetOrLog(name) is { } t ? EngineObject.Instantiate(t) : null;

    private static GameObject? GetOrLog(string name)
    {
        var t = Get(name);
        if (t is null) Log.Error($"No template named '{name}'");
        return t;
    }

    internal static void Reset() { Builders.Clear(); Built.Clear(); }
}
