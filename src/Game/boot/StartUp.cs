using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The version shown to players.</summary>
public static class CurrentBundleVersion
{
    public static string version = "8.1";
}

/// <summary>The story video files, in the order they are copied, and where they are kept and played from.</summary>
public static class StoryVideos
{
    public const string Intro = "GameIntroSplash.mp4";
    public const string HeliCutScene = "PeocharHeliCutScene.mp4";
    public const string RawCutScene = "PeocharRawCutScene.mp4";
    public const string Ending = "ParachuteCutScene.mp4";
    public static readonly string[] All = { Intro, HeliCutScene, RawCutScene, Ending };

    public static string StoredPath(string file) => Application.persistentDataPath + "/" + file;
    public static string PlayAddress(string file) => "file://" + StoredPath(file);

    /// <summary>Plays a stored video full screen on black; null (with a log line) when the file is not there.</summary>
    public static VideoPlayback? Play(string file, FullScreenMovieControlMode mode)
    {
        if (!File.Exists(StoredPath(file)))
        {
            Log.Warning($"Video {file} is not in the data folder; skipped");
            return null;
        }
        return Handheld.PlayFullScreenMovie(PlayAddress(file), Color.black, mode);
    }
}

/// <summary>
/// The first scene: reports the launch, copies the story videos into the data folder and opens
/// the intro video scene.
/// </summary>
public sealed partial class SplashScreen : Behaviour
{
    public Slider? downloadSlider;
    public Text? completionText;
    public XQJ_LoadingScreenVideo? loadVideoObject;
    public string fullPath = "";
    public bool allowSceneChange = true;
    public bool activated = true;
    public bool fileIsSaved;

    protected override void Start()
    {
        AnalyticsManager.GetInstance().AppLaunchedWithBundleCode();
        GUIManager.ApplyStoredQuality();
        Invoke(nameof(StartVideoLoadingFromStreamingAssets), 2f);
        completionText?.gameObject.SetActive(false);
    }

    public void StartVideoLoadingFromStreamingAssets()
    {
        Log.Info("animation end");
        if (!allowSceneChange) return;
        Log.Info("animation end code");
        if (loadVideoObject is not null) loadVideoObject.StartCopying();
        else VideoCopyComplete();
    }

    public void VideoCopyComplete()
    {
        Log.Info("Loading Next Video");
        Invoke(nameof(PlayVideo), 0.1f);
    }

    public void PlayVideo()
    {
        Log.Info("Can Load Scene:" + (allowSceneChange ? "True" : "False"));
        if (!allowSceneChange) return;
        Log.Info("Loading Next Scene");
        SceneManager.LoadScene("VideoScene");
    }

    public void FadeOut() => GetComponent<Animator>()?.SetTrigger("fadeout");
}

/// <summary>
/// Copies the story videos from the package into the data folder, once per file. Each copy is
/// written under a temporary name and renamed when complete, so an interrupted copy never stands
/// as a finished one; a file that cannot be read is skipped with a log line.
/// </summary>
public sealed class XQJ_LoadingScreenVideo : Behaviour
{
    public int counter;
    public List<string> assetBundleNames = new();
    public SplashScreen? splashObject;

    public const string PartialSuffix = ".part";

    /// <summary>Opens a packaged file for reading (tests replace it to cut a copy short).</summary>
    public static Func<string, Stream> OpenSource = path => File.OpenRead(path);
    /// <summary>Where the packaged videos are read from.</summary>
    public static string SourceFolder = Application.streamingAssetsPath;
    static XQJ_LoadingScreenVideo() => StaticReset.Register(() =>
    {
        OpenSource = path => File.OpenRead(path);
        SourceFolder = Application.streamingAssetsPath;
    });

    public void StartCopying()
    {
        Log.Info("Video Deletion Started");
        if (Prefs.GetInt("DeleteSplashVideo") == 0)
        {
            Log.Info("Video Deleted");
            var stored = StoryVideos.StoredPath(StoryVideos.Intro);
            if (File.Exists(stored)) File.Delete(stored);
            Prefs.SetInt("DeleteSplashVideo", 1);
            Prefs.Save();
        }
        Log.Info("Adding Videos");
        assetBundleNames.AddRange(StoryVideos.All);
        StartCoroutine(CopyAll());
    }

    private IEnumerator CopyAll()
    {
        while (counter < assetBundleNames.Count)
        {
            Log.Info("Copying AssetBundles");
            var name = assetBundleNames[counter];
            if (!File.Exists(StoryVideos.StoredPath(name)))
            {
                CopyOne(name);
                yield return null;
            }
            counter++;
        }
        Log.Info("Copy Complete");
        splashObject?.VideoCopyComplete();
    }

    /// <summary>Copies one packaged video; true when the finished copy is in place.</summary>
    public static bool CopyOne(string name)
    {
        var source = Path.Combine(SourceFolder, name);
        var target = StoryVideos.StoredPath(name);
        var partial = target + PartialSuffix;
        if (source.Contains("://"))
        {
            Log.Warning($"Packaged file {name}: packed sources are not read on this platform; skipped");
            return false;
        }
        if (!File.Exists(source))
        {
            Log.Warning($"Packaged file {name} is not in the package; skipped");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var from = OpenSource(source))
            using (var to = File.Create(partial))
                from.CopyTo(to);
            File.Move(partial, target, overwrite: true);
            Log.Info("Copied = " + name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Packaged file {name} could not be copied: {e.Message}");
            try { if (File.Exists(partial)) File.Delete(partial); } catch (IOException) { }
            return false;
        }
    }
}

/// <summary>Plays the intro video in "VideoScene", then opens the menu.</summary>
public sealed class ShowVideo : Behaviour
{
    public GameObject? loaderPanel, loadingImage;
    public string movieName = StoryVideos.Intro;
    public string sceneName = "Menu 1";

    protected override void Start() => StartCoroutine("PlayVideoFromStorage");

    public IEnumerator PlayVideoFromStorage()
    {
        int seen = Prefs.GetInt("AlreadySeenSplashVideo");
        var mode = seen != 0 ? FullScreenMovieControlMode.CancelOnInput : FullScreenMovieControlMode.Hidden;
        Prefs.SetInt("AlreadySeenSplashVideo", 1);
        Prefs.Save();
        movieName = StoryVideos.Intro;
        var playing = StoryVideos.Play(movieName, mode);
        if (playing is not null) yield return playing;
        yield return new WaitForSeconds(1f);
        loadingImage?.SetActive(true);
        loaderPanel?.SetActive(true);
        SceneManager.LoadScene(sceneName);
    }
}

/// <summary>Plays a mission's cut-scene in "VideoSceneGameplay" (missions 1 and 4), then opens the mission.</summary>
public sealed class ShowVideoInGame : Behaviour
{
    public List<GameObject> loadingImages = new();
    public string movieName = StoryVideos.HeliCutScene;

    protected override void Start() => StartCoroutine("PlayVideoFromStorage");

    public IEnumerator PlayVideoFromStorage()
    {
        yield return new WaitForSeconds(0.25f);
        var gs = GameState.GetInstance();
        // The desktop plays the cut-scenes as the Android build does.
        string? file = gs.currentMission switch
        {
            GameState.AllMissions.k_Peochar_M1 => StoryVideos.HeliCutScene,
            GameState.AllMissions.k_Peochar_M4 => StoryVideos.RawCutScene,
            _ => null,
        };
        if (file is not null)
        {
            string key = "AlreadySeen" + gs.SceneName((int)gs.currentMission);
            var mode = Prefs.GetInt(key) != 0 ? FullScreenMovieControlMode.CancelOnInput : FullScreenMovieControlMode.Hidden;
            Prefs.SetInt(key, 1);
            Prefs.Save();
            var playing = StoryVideos.Play(file, mode);
            if (playing is not null)
            {
                yield return playing;
                yield return new WaitForSeconds(1f);
            }
        }
        LoadingScreenManager.ShowRandom(loadingImages);
        SceneManager.LoadScene(gs.SceneName((int)gs.currentMission));
    }
}

/// <summary>Shows one random loading picture each time it is enabled.</summary>
public sealed class LoadingScreenManager : Behaviour
{
    public List<GameObject> loadingImages = new();

    protected override void OnEnable() => ShowRandom(loadingImages);

    /// <summary>Shows one picture drawn from the whole list (the Android rule, which the desktop follows).</summary>
    public static void ShowRandom(List<GameObject> pictures)
    {
        if (pictures.Count == 0) return;
        pictures[GameRandom.Range(0, pictures.Count)].SetActive(true);
    }
}

/// <summary>Makes the object of kept-alive managers once per run.</summary>
public sealed class ManagersDontDestroyOnLoad : Behaviour
{
    public GameObject? managers;

    protected override void Awake()
    {
        if (GameStatisticsManager.Instance != null) return;
        if (managers is not null) Instantiate(managers).SetActive(true);
        else MakeManagers();
    }

    /// <summary>The managers object: the statistics manager and the economy reader, kept across scenes.</summary>
    public static GameObject MakeManagers()
    {
        var go = new GameObject("Managers");
        DontDestroyOnLoad(go);
        go.AddComponent<GameStatisticsManager>();
        if (BRWGameDataReader.Instance == null)
            new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        return go;
    }
}

/// <summary>Holds the splash's two references; the scene's animation uses them.</summary>
public sealed class SwitchingSplashes : Behaviour
{
    public GameObject? JQXSplash;
    public SplashScreen? splash;
}
