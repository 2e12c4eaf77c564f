namespace Vanguard.Engine;

/// <summary>A loaded scene: its name, its index in registration order and its root objects.</summary>
public sealed partial class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects() => Runtime.RootsOf(this).ToArray();
    public int rootCount => Runtime.RootsOf(this).Count;

    public override string ToString() => name;
}

/// <summary>
/// Scenes by name. Each name is a builder that places the scene's objects; a load asked for during
/// a frame takes effect at the frame's load point, after LateUpdate.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static readonly List<string> Order = new();
    private static string? _pending;
    private static SceneLoadOperation? _pendingOp;
    private static readonly List<SceneLoadOperation> AsyncOps = new();

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static void Register(string name, Action build)
    {
        if (!Builders.ContainsKey(name)) Order.Add(name);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static IReadOnlyList<string> RegisteredScenes => Order;
    public static int sceneCountInBuildSettings => Order.Count;

    public static Scene GetActiveScene() => Runtime.activeScene;

    /// <summary>Name of the scene a load has been asked for and not yet applied, if any.</summary>
    public static string? PendingLoad => _pending;

    public static void LoadScene(string name)
    {
        if (!Known(name)) return;
        _pending = name;
        _pendingOp = null;
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Order.Count) { Log.Error($"No scene at index {buildIndex}"); return; }
        LoadScene(Order[buildIndex]);
    }

    /// <summary>Loads over a few frames with rising progress; the switch happens when allowed and ready.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Known(name))
        {
            op.Fail();
            return op;
        }
        AsyncOps.Add(op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
        => LoadSceneAsync(buildIndex >= 0 && buildIndex < Order.Count ? Order[buildIndex] : $"#{buildIndex}");

    /// <summary>Called by the frame loop at the load point.</summary>
    internal static void ApplyPending()
    {
        for (int i = 0; i < AsyncOps.Count; i++)
        {
            var op = AsyncOps[i];
            op.progress = MathF.Min(0.9f, op.progress + 0.3f);
            if (op.progress >= 0.9f && op.allowSceneActivation && _pending is null)
            {
                _pending = op.sceneName;
                _pendingOp = op;
                AsyncOps.RemoveAt(i);
                break;
            }
        }
        if (_pending is null) return;
        var name = _pending;
        var done = _pendingOp;
        _pending = null;
        _pendingOp = null;
        Load(name);
        done?.Complete();
    }

    /// <summary>Replaces the active scene at once (the test host and start-up use this).</summary>
    public static void LoadNow(string name)
    {
        if (Known(name)) Load(name);
    }

    private static bool Known(string name)
    {
        if (Builders.ContainsKey(name)) return true;
        Log.Error($"Scene '{name}' is not registered");
        return false;
    }

    private static void Load(string name)
    {
        var old = Runtime.activeScene;
        EngineSystems.Each(s => s.SceneUnloading(old), "SceneUnloading");
        Runtime.DestroyScene(old);
        old.isLoaded = false;
        if (old.name.Length > 0) sceneUnloaded?.Invoke(old);

        var scene = new Scene(name, Order.IndexOf(name));
        Runtime.activeScene = scene;
        Time.levelLoadTime = Time.playTime;
        Runtime.BeginDefer();
        try { Builders[name](); }
        catch (Exception e) { Runtime.ReportException(e, $"Building scene {name}"); }
        finally { Runtime.EndDefer(); }
        scene.isLoaded = true;
        EngineSystems.Each(s => s.SceneLoaded(scene), "SceneLoaded");
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception e) { Runtime.ReportException(e, "sceneLoaded"); }
    }

    internal static void Reset()
    {
        Builders.Clear(); Order.Clear(); _pending = null; _pendingOp = null; AsyncOps.Clear();
        sceneLoaded = null; sceneUnloaded = null;
    }

    private sealed class SceneLoadOperation : AsyncOperation
    {
        public readonly string sceneName;
        public SceneLoadOperation(string sceneName) { this.sceneName = sceneName; }
        public void Fail() { isDone = true; }
    }
}
