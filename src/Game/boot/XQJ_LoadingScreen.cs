using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The loading scene ("LoadingScene"): shows a picture and "LOADING" while the current mission's
/// bundle pair loads, then opens the scene the pair's scene bundle lists first. A failed load shows
/// its error line and a way back to the menu. Its copy road first copies a pair shipped in the
/// package into the data folder.
/// </summary>
public sealed class XQJ_LoadingScreen : Behaviour
{
    public int counter;
    public bool isGameLoaded;
    public string fileName = "";
    public List<string> assetBundleNames = new();
    public bool testBundleLocal = true;

    public Text? loadingText;
    public Text? errorText;
    public GameObject? backButton;

    /// <summary>Asks the next loading scene to start with the copy road (set by the development switch).</summary>
    public static bool copyRoadRequested;
    static XQJ_LoadingScreen() => StaticReset.Register(() => copyRoadRequested = false);

    protected override void OnEnable()
    {
        LoadLocalGame.loadLocalComplete += OnLoadLocalComplete;
        LoadLocalGame.loadLocalFailed += OnLoadLocalFailed;
    }

    protected override void OnDisable()
    {
        LoadLocalGame.loadLocalComplete -= OnLoadLocalComplete;
        LoadLocalGame.loadLocalFailed -= OnLoadLocalFailed;
    }

    protected override void Start()
    {
        errorText?.gameObject.SetActive(false);
        backButton?.SetActive(false);
        if (copyRoadRequested)
        {
            copyRoadRequested = false;
            AssignAssetBundleNames();
            CopyAssetBundles(assetBundleNames[0]);
            return;
        }
        // A pair still loading is waited for, so the mission is never opened without its content.
        if (LoadLocalGame.CurrentLoadedGame is { } pair)
        {
            if (pair.isLoaded) OnLoadLocalComplete();
            else if (pair.loadFailed) OnLoadLocalFailed();
            return;
        }
        var gs = GameState.GetInstance();
        SceneManager.LoadScene(gs.SceneName((int)gs.currentMission));
    }

    public void OnLoadLocalComplete()
    {
        isGameLoaded = true;
        Invoke(nameof(LoadFullGame), 0.5f);
    }

    public void OnLoadLocalFailed()
    {
        isGameLoaded = false;
        Log.Info("Game Load Failed");
        ShowError("The mission's content could not be loaded.");
    }

    public void LoadFullGame()
    {
        Log.Info("Game Load Complete");
        var scenes = LoadLocalGame.GetCurrentlyLoadedSceneBundle()?.GetAllScenePaths() ?? Array.Empty<string>();
        if (scenes.Length == 0) { Log.Error("The loaded scene bundle lists no scene"); OnLoadLocalFailed(); return; }
        var name = Path.GetFileNameWithoutExtension(scenes[0]);
        Log.Info("Scene Name = " + name);
        SceneManager.LoadScene(name);
    }

    private void ShowError(string line)
    {
        if (loadingText is not null) loadingText.text = MenuLocalisation.Translate("LOADING FAILED");
        if (errorText is not null)
        {
            errorText.text = line;
            errorText.gameObject.SetActive(true);
        }
        backButton?.SetActive(true);
    }

    /// <summary>The way back after a failed load.</summary>
    public void BackToMenu() => SceneManager.LoadScene(FrontendScenes.Menu);

    // ---- copy road ----

    public void AssignAssetBundleNames()
    {
        var gs = GameState.GetInstance();
        var scene = gs.SceneName((int)gs.currentMission);
        assetBundleNames.Add(BundleCatalogue.SceneFileName(scene));
        assetBundleNames.Add(BundleCatalogue.ResourcesFileName(scene));
    }

    public void CopyAssetBundles(string fileName)
    {
        if (doesFileExist(fileName))
        {
            counter++;
            if (counter >= assetBundleNames.Count) Invoke(nameof(CopyComplete), 0.5f);
            else CopyAssetBundles(assetBundleNames[counter]);
            return;
        }
        StartCoroutine(CopyRoutine(fileName));
    }

    private IEnumerator CopyRoutine(string fileName)
    {
        yield return null;
        // Copied under a temporary name and renamed when complete; a missing source ends the load as failed.
        if (!XQJ_LoadingScreenVideo.CopyOne(fileName))
        {
            Log.Error($"Bundle {fileName} is not in the package; the mission cannot be loaded");
            OnLoadLocalFailed();
            yield break;
        }
        counter++;
        if (counter >= assetBundleNames.Count) Invoke(nameof(CopyComplete), 0.5f);
        else CopyAssetBundles(assetBundleNames[counter]);
    }

    public void CopyComplete() => LoadLocalGame.LoadGame();

    public bool doesFileExist(string fileName)
        => BundleCatalogue.RefuseName(fileName) is null && File.Exists(BundleCatalogue.StoredPath(fileName));

    public void DeleteIfFileExist(string fileName)
    {
        if (BundleCatalogue.RefuseName(fileName) is { } why) { Log.Error($"Not deleting \"{fileName}\": {why}"); return; }
        var path = BundleCatalogue.StoredPath(fileName);
        if (File.Exists(path)) File.Delete(path);
    }

    public void SaveBytesAsFile(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
}
