using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Loads one stored mission bundle file under its version hash. The file must match the bundle
/// catalogue before its zip is read; every failure is logged and raises
/// <see cref="loadFromStorageFailed"/>, so the screen waiting on the pair can offer a way back.
/// </summary>
public sealed class AssetBundleLoader : Behaviour
{
    public AssetBundle? assetBundle;
    public string fileName = "";
    public Hash128 hash;
    public bool isScene;
    public float progress;

    public static event Action<AssetBundleLoader>? loadFromStorageComplete;
    public static event Action<AssetBundleLoader>? loadFromStorageFailed;
#pragma warning disable CS0067, CS0414 // part of the loader's events; nothing reports load progress
    public static event Action<AssetBundleLoader>? downloadProgress;
#pragma warning restore CS0067, CS0414

    private bool _released;

    static AssetBundleLoader() => StaticReset.Register(() =>
    {
        loadFromStorageComplete = null;
        loadFromStorageFailed = null;
        downloadProgress = null;
    });

    public void loadFileFromLocalStorage(string fileName, bool isScene)
    {
        this.fileName = fileName;
        this.isScene = isScene;
        StartCoroutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        if (BundleCatalogue.RefuseName(fileName) is { } refused)
        {
            Fail(refused);
            yield break;
        }
        var entry = BundleCatalogue.Find(fileName);
        var expected = hash;
        var name = fileName;
        var request = AssetBundle.LoadFromFileAsync("file://" + BundleCatalogue.StoredPath(fileName), expected,
            bytes => BundleCatalogue.Check(entry, name, bytes, expected));
        // A load that finishes after its pair was dropped lets its bundle go at once.
        request.completed += _ => { if (_released || !this) request.assetBundle?.Unload(true); };
        yield return request;
        if (_released) yield break;
        if (request.error is not null) { Fail(request.error); yield break; }
        assetBundle = request.assetBundle;
        if (assetBundle is null) { Fail("no bundle"); yield break; }
        if (!isScene) assetBundle.LoadAllAssets();
        loadFromStorageComplete?.Invoke(this);
    }

    private void Fail(string error)
    {
        Log.Error("WWW load has an error : " + error);
        loadFromStorageFailed?.Invoke(this);
    }

    /// <summary>Unloads the bundle with everything loaded from it, and drops a load still running.</summary>
    public void Release()
    {
        _released = true;
        assetBundle?.Unload(true);
        assetBundle = null;
    }
}

/// <summary>
/// The one loaded mission bundle pair (scene bundle and resources bundle) of the current mission,
/// kept across scene changes until the mission select unloads it. Code takes assets from it in
/// place of the resources while it is loaded.
/// </summary>
public sealed class LoadLocalGame : Behaviour
{
    public AssetBundleLoader? sceneLoadFile, resourceLoadFile;
    public string sceneFileName = "", resourceFileName = "";
    public bool sceneLoaded, resourcesLoaded;
    /// <summary>One of the pair's loads failed.</summary>
    public bool loadFailed;

    public static LoadLocalGame? CurrentLoadedGame { get; private set; }
    public static event Action? loadLocalComplete;
    public static event Action? loadLocalFailed;

    static LoadLocalGame() => StaticReset.Register(() =>
    {
        CurrentLoadedGame = null;
        loadLocalComplete = null;
        loadLocalFailed = null;
    });

    public bool isLoaded => sceneLoaded && resourcesLoaded;

    /// <summary>Starts loading the current mission's stored pair, replacing any pair loaded before.</summary>
    public static void LoadGame()
    {
        UnLoadCurrentGame();
        var sceneName = GameState.GetInstance().SceneName((int)GameState.GetInstance().currentMission);
        var go = new GameObject("LocalLoader-" + sceneName);
        var pair = go.AddComponent<LoadLocalGame>();
        pair.resourceLoadFile = go.AddComponent<AssetBundleLoader>();
        pair.sceneLoadFile = go.AddComponent<AssetBundleLoader>();
        pair.sceneFileName = BundleCatalogue.SceneFileName(sceneName);
        pair.resourceFileName = BundleCatalogue.ResourcesFileName(sceneName);
        pair.Subscribe();
        DontDestroyOnLoad(go);
        CurrentLoadedGame = pair;
    }

    private void Subscribe()
    {
        AssetBundleLoader.loadFromStorageComplete += OnLoadFromStorageComplete;
        AssetBundleLoader.loadFromStorageFailed += OnLoadFromStorageFailed;
    }

    private void Leave()
    {
        AssetBundleLoader.loadFromStorageComplete -= OnLoadFromStorageComplete;
        AssetBundleLoader.loadFromStorageFailed -= OnLoadFromStorageFailed;
    }

    protected override void Start()
    {
        var gs = GameState.GetInstance();
        int mission = (int)gs.currentMission;
        if (resourceLoadFile is null || sceneLoadFile is null) return;
        resourceLoadFile.hash = Hash128.Parse(gs.ResourcesHash(mission));
        sceneLoadFile.hash = Hash128.Parse(gs.SceneHash(mission));
        sceneLoadFile.loadFileFromLocalStorage(sceneFileName, true);
        resourceLoadFile.loadFileFromLocalStorage(resourceFileName, false);
    }

    protected override void OnDisable() => Leave();

    public void OnLoadFromStorageComplete(AssetBundleLoader loader)
    {
        if (loader != sceneLoadFile && loader != resourceLoadFile) return;
        Log.Info("Success:" + loader.fileName);
        if (loader == sceneLoadFile) sceneLoaded = true;
        if (loader == resourceLoadFile) resourcesLoaded = true;
        if (isLoaded && CurrentLoadedGame == this) loadLocalComplete?.Invoke();
    }

    public void OnLoadFromStorageFailed(AssetBundleLoader loader)
    {
        if (loader != sceneLoadFile && loader != resourceLoadFile) return;
        Log.Info("Fail:" + loader.fileName);
        Leave();
        loadFailed = true;
        if (CurrentLoadedGame == this) loadLocalFailed?.Invoke();
    }

    /// <summary>Unloads the current pair (scene bundle, then resources bundle) and removes its object; harmless with none.</summary>
    public static void UnLoadCurrentGame()
    {
        var pair = CurrentLoadedGame;
        if (pair is null) return;
        CurrentLoadedGame = null;
        pair.Leave();
        pair.sceneLoadFile?.Release();
        pair.resourceLoadFile?.Release();
        if (pair) Destroy(pair.gameObject);
    }

    /// <summary>The current pair's resources bundle, or none.</summary>
    public static AssetBundle? GetCurrentlyLoadedGameBundle() => CurrentLoadedGame?.resourceLoadFile?.assetBundle;

    /// <summary>The current pair's scene bundle, or none.</summary>
    public static AssetBundle? GetCurrentlyLoadedSceneBundle() => CurrentLoadedGame?.sceneLoadFile?.assetBundle;

    /// <summary>The layout text of a scene from the loaded scene bundle, or null when no loaded pair holds it.</summary>
    public static string? LoadedSceneLayout(string sceneName)
    {
        var pair = CurrentLoadedGame;
        if (pair is null || !pair.isLoaded) return null;
        var bundle = GetCurrentlyLoadedSceneBundle();
        var path = "Scenes/" + sceneName + ".json";
        return bundle is not null && bundle.GetAllScenePaths().Contains(path) ? bundle.LoadAsset(path)?.text : null;
    }

    /// <summary>An asset from the loaded resources bundle (by the last part of its path), else from the resources by path.</summary>
    public static object? getAssetAccordingToAvailableResource(string path)
    {
        var bundle = GetCurrentlyLoadedGameBundle();
        return bundle is null ? Resources.Load(path) : bundle.LoadAsset(LastPart(path));
    }

    /// <summary>The typed form; an asset of another type logs and gives none.</summary>
    public static T? getAssetAccordingToAvailableResource<T>(string path) where T : class
    {
        var bundle = GetCurrentlyLoadedGameBundle();
        return bundle is null ? Resources.Load<T>(path) : bundle.LoadAsset<T>(LastPart(path));
    }

    private static string LastPart(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
