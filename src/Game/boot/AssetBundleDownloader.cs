using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Downloads one mission bundle from the bundle download service (a POST naming the file) and
/// stores it in the data folder. The reply is stored only when it is the file the bundle catalogue
/// lists and reads as a sound bundle; a request still running ends when the downloader's object goes.
/// </summary>
public sealed class AssetBundleDownloader : Behaviour
{
    public AssetBundle? assetBundle;
    public string urlName = "";
    public string fileName = "";
    public bool isScene;
    public float progress;
    /// <summary>Why the download failed, empty until it did.</summary>
    public string error = "";

    public static event Action<AssetBundleDownloader>? downloadComplete;
    public static event Action<AssetBundleDownloader>? downloadFailed;
    public static event Action<AssetBundleDownloader>? downloadProgress;

    private WebRequest? _request;
    private bool _cancelled;

    static AssetBundleDownloader() => StaticReset.Register(() =>
    {
        downloadComplete = null;
        downloadFailed = null;
        downloadProgress = null;
    });

    public string KindSuffix => isScene ? "scene" : "resources";

    /// <summary>The name the service is asked for: the platform folder, the base name as given, the kind and the bundle extension.</summary>
    public string RemoteFileName
        => (Application.platform == RuntimePlatform.IPhonePlayer ? "iOS/" : "Android/") + fileName + KindSuffix + GameSettings.BundleExtension;

    /// <summary>The name the bundle is stored under: the base name in lower case, the kind and the bundle extension.</summary>
    public string StoredFileName => fileName.ToLowerInvariant() + KindSuffix + GameSettings.BundleExtension;

    public void DownloadGame(string urlName, string fileName, bool isScene)
    {
        this.urlName = urlName;
        this.fileName = fileName;
        this.isScene = isScene;
        progress = 0f;
        StartCoroutine(DownloadRoutine());
    }

    private IEnumerator DownloadRoutine()
    {
        if (BundleCatalogue.RefuseName(fileName) is { } refused)
        {
            yield return null;
            Fail(refused);
            yield break;
        }
        var remote = RemoteFileName;
        var body = ServiceJson.Object(("token", GameSettings.BundleServiceToken), ("fileName", remote));
        Log.Info("WWW is : " + urlName);
        // The token is a secret: the logged form of the body leaves its value out.
        Log.Info("JSON QUERY PARAMETERS = " + ServiceJson.Object(("token", ""), ("fileName", remote)));
        _request = WebRequest.Post(urlName, ServiceJson.AsciiBytes(body), "application/json");
        _request.SetRequestHeader("Content-Type", "application/json");
        _request.timeout = GameSettings.BundleRequestTimeout;
        _request.SendWebRequest();
        while (_request is { isDone: false } running && !_cancelled)
        {
            progress = running.downloadProgress;
            downloadProgress?.Invoke(this);
            yield return null;
        }

        var request = _request;
        if (_cancelled || request is null) yield break;
        if (request.result != WebRequestResult.Success)
        {
            Fail(request.error ?? "The download failed");
            yield break;
        }
        var stored = StoredFileName;
        var bytes = request.bytes;
        if (BundleCatalogue.CheckDownload(stored, bytes) is { } notABundle)
        {
            Fail("The reply is not the mission's bundle (" + notABundle + ")");
            yield break;
        }
        if (!BundleCatalogue.Store(stored, bytes))
        {
            Fail("The bundle could not be stored");
            yield break;
        }
        assetBundle = AssetBundle.LoadFromMemory(bytes, BundleCatalogue.Find(stored)!.version, stored, out _);
        downloadComplete?.Invoke(this);
        request.Dispose();
        _request = null;
        yield return null;
    }

    private void Fail(string text)
    {
        error = text;
        Log.Error("WWW load has an error : " + text);
        if (downloadFailed is null) return;
        downloadFailed.Invoke(this);
        LevelManager.Instance?.ShowDownloadError(text);
    }

    /// <summary>Stops at once: the request is aborted and nothing more is stored or raised.</summary>
    public void Cancel()
    {
        _cancelled = true;
        _request?.Abort();
        _request = null;
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        Cancel();
        assetBundle?.Unload(false);
    }

    public void SaveBytesAsFile(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
}

/// <summary>
/// The mission select's bundle downloader: fetches a mission's pair, the scene bundle first and the
/// resources bundle second, and reports progress, completion and failure to the download panel.
/// One pair downloads at a time.
/// </summary>
public sealed class XQJ_DownloadingScreen : Behaviour, IMissionDownloader
{
    public AssetBundleDownloader? sceneDownloader, resourceDownloader;
    public string fileName = "";
    public float downloadBarScaleX;
    public string baseUrl = "";

    private bool _running;

    public bool isDownloading => _running;

    protected override void Awake()
    {
        if (baseUrl.Length == 0) baseUrl = GameSettings.BundleServiceUrl;
    }

    public void DownloadScene(string file)
    {
        if (_running)
        {
            Log.Warning("A mission download is already running; the new one is not started");
            return;
        }
        _running = true;
        Subscribe();
        fileName = file.ToLowerInvariant();
        var go = new GameObject("scene");
        sceneDownloader = go.AddComponent<AssetBundleDownloader>();
        sceneDownloader.DownloadGame(baseUrl, fileName, true);
    }

    private void Subscribe()
    {
        AssetBundleDownloader.downloadComplete += DownloadSuccessful;
        AssetBundleDownloader.downloadFailed += DownloadFailed;
        AssetBundleDownloader.downloadProgress += Progress;
    }

    private void Leave()
    {
        AssetBundleDownloader.downloadComplete -= DownloadSuccessful;
        AssetBundleDownloader.downloadFailed -= DownloadFailed;
        AssetBundleDownloader.downloadProgress -= Progress;
        _running = false;
    }

    private bool Ours(AssetBundleDownloader d) => d == sceneDownloader || d == resourceDownloader;

    public void Progress(AssetBundleDownloader downloader)
    {
        if (!Ours(downloader)) return;
        if (downloader.isScene) downloadBarScaleX = downloader.progress;
        LevelManager.Instance?.UpdateDownloadPanel(downloadBarScaleX);
    }

    public void DownloadSuccessful(AssetBundleDownloader downloader)
    {
        if (!Ours(downloader)) return;
        downloader.assetBundle?.Unload(false);
        downloader.assetBundle = null;
        Destroy(downloader.gameObject);
        if (downloader == sceneDownloader)
        {
            var go = new GameObject("resource");
            resourceDownloader = go.AddComponent<AssetBundleDownloader>();
            resourceDownloader.DownloadGame(baseUrl, fileName, false);
            return;
        }
        Leave();
        LevelManager.Instance?.CloseDownloadPanel();
    }

    public void DownloadFailed(AssetBundleDownloader downloader)
    {
        if (!Ours(downloader)) return;
        Leave();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_None;
        Destroy(downloader.gameObject);
    }

    /// <summary>Cancels the download (the panel's close button): the running request ends with its object.</summary>
    public void DownloadFailed()
    {
        Leave();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_None;
        foreach (var d in new[] { sceneDownloader, resourceDownloader })
        {
            if (!d) continue;
            d!.Cancel();
            Destroy(d.gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_running) DownloadFailed();
    }
}
