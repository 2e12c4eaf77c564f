using System.Collections;
using System.Security.Cryptography;
using FluentFTP;
using FluentFTP.Exceptions;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The splash of "ExpansionSplash": checks that the expansion file is in place and, when it is
/// missing, fetches it from the expansion-file FTP server before the menu opens. The transfer runs
/// on a worker thread with time-outs, so the window keeps drawing; a routine polls it and shows
/// progress and the outcome. The file is written under a temporary name and takes the place of an
/// old one only once the server has reported the transfer complete and its size and hash are right;
/// after a failure the splash shows the error and offers Retry.
/// </summary>
public sealed class SplashScreenNew : Behaviour
{
    public Image? downloadBar;
    public string fullPath = "";
    public bool obbExists;
    public Image? phase1, phase2;
    public Text? progressText, errorText;
    public GameObject? retryButton;

    /// <summary>The version code in the expansion file's name on the FTP server.</summary>
    public const int ServerVersionCode = 23;

    private Task? _transfer;
    private readonly TransferState _state = new();

    /// <summary>Figures the worker writes and the main thread reads.</summary>
    private sealed class TransferState
    {
        public long received, total = -1;
    }

    public static string FtpSource => "ftp://" + GameSettings.ExpansionFtpServer + "/Obb/main." + ServerVersionCode.ToString(Invariant.Culture) + "." + GameSettings.PackageName + ".obb";

    protected override void Start()
    {
        phase1?.gameObject.SetActive(false);
        phase2?.gameObject.SetActive(false);
        errorText?.gameObject.SetActive(false);
        retryButton?.SetActive(false);
        fullPath = ExpansionPath();
        if (ExpansionFile.IsPresent(fullPath))
        {
            if (downloadBar is not null) downloadBar.fillAmount = 1f;
            Log.Info("OBB Exists");
            phase1?.gameObject.SetActive(true);
            phase2?.gameObject.SetActive(true);
            Invoke(nameof(LoadNext), 2f);
            obbExists = true;
            return;
        }
        obbExists = false;
        phase1?.gameObject.SetActive(true);
        Invoke(nameof(StartDownload), 1f);
    }

    /// <summary>The expansion file's path: the platform's main expansion file on Android, the data folder's "/kdq.obb" elsewhere.</summary>
    public static string ExpansionPath()
    {
        if (Application.platform == RuntimePlatform.Android)
            return ExpansionFileLocator.Current.MainExpansionFilePath(Invariant.ParseInt(CurrentBundleCode.bundleCode, 0), GameSettings.PackageName);
        Log.Info("APDP:" + Application.persistentDataPath);
        return Application.persistentDataPath + "/kdq.obb";
    }

    /// <summary>Starts the FTP transfer on a worker thread; the splash keeps drawing while it runs.</summary>
    public void StartDownload()
    {
        if (_transfer is { IsCompleted: false }) return;
        errorText?.gameObject.SetActive(false);
        retryButton?.SetActive(false);
        phase1?.gameObject.SetActive(true);
        _state.received = 0;
        _state.total = -1;
        string url = FtpSource, path = fullPath, user = GameSettings.ExpansionFtpUserName, password = GameSettings.ExpansionFtpPassword;
        _transfer = Task.Run(() => { downloadWithFTP(url, path, user, password); });
        StartCoroutine(WatchTransfer());
    }

    private IEnumerator WatchTransfer()
    {
        var transfer = _transfer!;
        while (!transfer.IsCompleted)
        {
            long got = Interlocked.Read(ref _state.received), total = Interlocked.Read(ref _state.total);
            float p = total > 0 ? Math.Clamp((float)got / total, 0f, 1f) : 0f;
            if (downloadBar is not null) downloadBar.fillAmount = p;
            if (progressText is not null) progressText.text = MenuLocalisation.Translate("Downloading game data... " + ((int)(p * 100f)).ToString(Invariant.Culture) + "%");
            yield return null;
        }
        if (transfer.Exception?.GetBaseException() is { } e)
        {
            Log.Error("The expansion file could not be downloaded: " + Describe(e));
            if (progressText is not null) progressText.text = "";
            if (errorText is not null)
            {
                errorText.text = LocalizationManager.Format(MenuLocalisation.Translate("Download failed: {0}"), new[] { Describe(e) });
                errorText.gameObject.SetActive(true);
            }
            retryButton?.SetActive(true);
            yield break;
        }
        if (downloadBar is not null) downloadBar.fillAmount = 1f;
        if (progressText is not null) progressText.text = MenuLocalisation.Translate("Download complete");
        Log.Info("written!");
        phase2?.gameObject.SetActive(true);
        Invoke(nameof(LoadNext), 25f);
    }

    private static string Describe(Exception e) => e switch
    {
        FtpAuthenticationException => "the server refused the login",
        FtpCommandException c => $"the server answered {c.CompletionCode} {c.Message}",
        TimeoutException => "the server did not answer in time",
        _ => e.Message,
    };

    /// <summary>The Retry button after a failed transfer.</summary>
    public void Retry() => StartDownload();

    /// <summary>
    /// One FTP download, passive and binary, with keep-alive and time-outs; the account is sent only
    /// when both parts are set. With an empty save path the file's bytes are returned and nothing is
    /// written; otherwise the file is stored at the path and nothing is returned.
    /// </summary>
    public byte[]? downloadWithFTP(string ftpUrl, string savePath, string userName, string password)
    {
        using var response = FtpResponse.Open(ftpUrl, userName, password, GameSettings.ExpansionFtpTimeout);
        Interlocked.Exchange(ref _state.total, response.length);
        if (string.IsNullOrEmpty(savePath)) return downloadAsbyteArray(response);
        downloadAndSave(response, savePath);
        return null;
    }

    /// <summary>Copies the response to a temporary file in 2048-byte blocks, checks it and only then puts it in place.</summary>
    public void downloadAndSave(FtpResponse response, string savePath)
    {
        var folder = Path.GetDirectoryName(savePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var partial = savePath + XQJ_LoadingScreenVideo.PartialSuffix;
        MainThread.Post(() => Log.Info("writing..."));
        try
        {
            long written = 0;
            using (var file = File.Create(partial))
            {
                var buffer = new byte[2048];
                int n;
                while ((n = response.stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    file.Write(buffer, 0, n);
                    written += n;
                    Interlocked.Exchange(ref _state.received, written);
                }
            }
            response.Complete(written);
            if (ExpansionFile.Refuse(partial) is { } why) throw new InvalidDataException(why);
            File.Move(partial, savePath, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(partial)) File.Delete(partial); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Reads the whole response into memory in 16384-byte blocks; the stream and buffer are released either way.</summary>
    public byte[] downloadAsbyteArray(FtpResponse response)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while (response.stream.CanRead && (n = response.stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, n);
            Interlocked.Exchange(ref _state.received, memory.Length);
        }
        response.Complete(memory.Length);
        return memory.ToArray();
    }

    public void LoadNext()
    {
        phase1?.gameObject.SetActive(false);
        SceneManager.LoadScene(FrontendScenes.Menu);
    }

    /// <summary>Fetches the splash expansion file from its file-sharing link (nothing starts this by itself).</summary>
    public IEnumerator FetchOBB()
    {
        var link = GameSettings.SplashExpansionFileLink;
        if (link.Length == 0) { Log.Error("No file-sharing link is set for the splash expansion file"); yield break; }
        using var request = WebRequest.Get(link);
        request.timeout = GameSettings.BundleRequestTimeout;
        request.SendWebRequest();
        while (!request.isDone)
        {
            var text = "downloaded " + (request.downloadProgress * 100f).ToString(Invariant.Culture) + "%...";
            if (progressText is not null) progressText.text = text;
            Log.Info(text);
            if (downloadBar is not null) downloadBar.fillAmount = request.downloadProgress;
            yield return null;
        }
        if (Application.platform == RuntimePlatform.Android) Directory.CreateDirectory(ExpansionFileLocator.Current.ExpansionFolder());
        Log.Info("About to get bytes");
        Log.Info("About to write file");
        if (!ExpansionFile.StoreFetched(request, fullPath)) yield break;
        if (progressText is not null) progressText.text = MenuLocalisation.Translate("downloaded, unzipping...");
        Log.Info("Waiting...");
        yield return new WaitForSeconds(29f);
        Log.Info("Wait Complete!");
        Invoke(nameof(LoadNext), 2f);
    }
}

/// <summary>
/// An open FTP download: the control connection and the data stream of one "RETR". Closing it
/// checks the server's closing reply, so a data connection that a dying server closes early is
/// never taken for the end of the file.
/// </summary>
public sealed class FtpResponse : IDisposable
{
    private readonly FtpClient _client;
    public Stream stream { get; }
    /// <summary>The file's size as the server reported it; -1 when unknown.</summary>
    public long length { get; }

    private FtpResponse(FtpClient client, Stream stream, long length)
    {
        _client = client;
        this.stream = stream;
        this.length = length;
    }

    public static FtpResponse Open(string ftpUrl, string userName, string password, int timeoutSeconds)
    {
        if (!Uri.TryCreate(ftpUrl, UriKind.Absolute, out var uri) || uri.Scheme != "ftp")
            throw new ArgumentException("The expansion file's address is not an ftp address");
        var client = new FtpClient(uri.Host, uri.IsDefaultPort ? 21 : uri.Port);
        int ms = Math.Max(1, timeoutSeconds) * 1000;
        client.Config.DataConnectionType = FtpDataConnectionType.PASV;
        client.Config.DownloadDataType = FtpDataType.Binary;
        client.Config.SocketKeepAlive = true;
        client.Config.ConnectTimeout = ms;
        client.Config.ReadTimeout = ms;
        client.Config.DataConnectionConnectTimeout = ms;
        client.Config.DataConnectionReadTimeout = ms;
        // Plain FTP sends the password in the clear: an account goes only when both parts are set,
        // otherwise the read-only anonymous login is used.
        client.Credentials = userName.Length > 0 && password.Length > 0
            ? new System.Net.NetworkCredential(userName, password)
            : new System.Net.NetworkCredential("anonymous", "anonymous");
        try
        {
            client.Connect();
            var path = Uri.UnescapeDataString(uri.AbsolutePath);
            long size = client.GetFileSize(path);
            var stream = client.OpenRead(path, FtpDataType.Binary, 0, size > 0 ? size : -1);
            return new FtpResponse(client, stream, size);
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    /// <summary>Ends the transfer: true only with the server's transfer-complete reply and the reported size.</summary>
    public void Complete(long received)
    {
        stream.Dispose();
        // The server's closing reply of the transfer ("226" once all data was sent) follows the data.
        var reply = _client.GetReply();
        if (!reply.Success || reply.Code != "226")
            throw new IOException($"the transfer did not complete (the server's last reply: {reply.Code} {reply.Message})".TrimEnd());
        if (length >= 0 && received != length)
            throw new IOException($"the transfer ended after {received} of {length} bytes");
    }

    public void Dispose()
    {
        try { stream.Dispose(); } catch (Exception e) when (e is IOException or TimeoutException or FtpException) { }
        _client.Dispose();
    }
}

/// <summary>The expansion file's checks: present, the right size and hash, stored in one step.</summary>
public static class ExpansionFile
{
    /// <summary>Present means there with the size the settings give (any non-empty file while no size is set).</summary>
    public static bool IsPresent(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        long size = GameSettings.ExpansionFileSize;
        return size > 0 ? info.Length == size : info.Length > 0;
    }

    /// <summary>Why a downloaded file is refused (size or SHA-256 other than the settings give), or null.</summary>
    public static string? Refuse(string path)
    {
        long size = GameSettings.ExpansionFileSize, actual = new FileInfo(path).Length;
        if (size > 0 && actual != size) return $"the file is {actual} bytes, not {size}";
        if (actual == 0) return "the file is empty";
        var sha = GameSettings.ExpansionFileSha256;
        if (sha.Length > 0)
        {
            using var f = File.OpenRead(path);
            if (!string.Equals(Convert.ToHexString(SHA256.HashData(f)), sha, StringComparison.OrdinalIgnoreCase)) return "the file's SHA-256 is not the expected one";
        }
        return null;
    }

    /// <summary>
    /// Stores the bytes of a finished file-sharing request at the path; a request that failed or
    /// answered other than 2xx counts as no bytes. Only the temporary file is ever deleted.
    /// </summary>
    public static bool StoreFetched(WebRequest request, string path)
    {
        if (request.result != WebRequestResult.Success || request.bytes.Length == 0)
        {
            Log.Error("The expansion file was not fetched: " + (request.error ?? "the reply was empty"));
            return false;
        }
        if (string.IsNullOrEmpty(path)) { Log.Error("The platform gives no place for the expansion file"); return false; }
        var partial = path + XQJ_LoadingScreenVideo.PartialSuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(partial, request.bytes);
            if (Refuse(partial) is { } why) { Log.Error("The fetched expansion file is refused: " + why); File.Delete(partial); return false; }
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The expansion file could not be written: " + e.Message);
            try { if (File.Exists(partial)) File.Delete(partial); } catch (IOException) { }
            return false;
        }
    }
}
