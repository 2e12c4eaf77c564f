using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vanguard.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Where the application runs and what it may ask of the machine.</summary>
public static class Application
{
    private static string? _dataFolder;
    private static RuntimePlatform? _platformOverride;
    private static SystemLanguage? _languageOverride;
    private static readonly List<string> Opened = new();

    static Application() => StaticReset.Register(Reset);

    /// <summary>The folder saved data lives in (created on first use).</summary>
    public static string persistentDataPath
    {
        get
        {
            _dataFolder ??= DefaultDataFolder();
            Directory.CreateDirectory(_dataFolder);
            return _dataFolder;
        }
    }

    /// <summary>Points saved data at another folder (the test host, or the --data option).</summary>
    public static void SetDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (_dataFolder is not null && string.Equals(Path.GetFullPath(_dataFolder), full, StringComparison.Ordinal)) return;
        // Whatever was open in the old folder belongs to it.
        KeyValueStore.CloseCurrent();
        SystemInfo.ForgetDeviceIdentifier();
        _dataFolder = full;
    }

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Vanguard");
    }

    /// <summary>The folder of the program and its packaged files.</summary>
    public static string dataPath => AppContext.BaseDirectory;

    /// <summary>Packaged files shipped beside the program as they are (the story videos).</summary>
    public static string streamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>A folder for files that may be thrown away.</summary>
    public static string temporaryCachePath
    {
        get
        {
            var p = Path.Combine(persistentDataPath, "cache");
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public static string version => "1.0";
    public static string productName => "Vanguard";
    public static bool isPlaying => true;
    public static bool isEditor => false;

    /// <summary>The platform the game reports; the running desktop system unless a test or tool sets another.</summary>
    public static RuntimePlatform platform
    {
        get => _platformOverride ?? RunningPlatform();
        set => _platformOverride = value;
    }

    private static RuntimePlatform RunningPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>
    /// The user's language, from LC_ALL, LC_MESSAGES and LANG in that order (the process runs with
    /// invariant globalization, so the culture says nothing). Settable for tests.
    /// </summary>
    public static SystemLanguage systemLanguage
    {
        get => _languageOverride ?? SystemLanguages.FromEnvironment();
        set => _languageOverride = value;
    }

    /// <summary>How the machine reaches the network; a desktop reports a local network unless told otherwise.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool runInBackground { get; set; } = true;

    /// <summary>False while the window has lost focus (the host sets it).</summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>Whether <see cref="OpenURL"/> starts a program; the test host turns it off.</summary>
    public static bool LaunchExternally { get; set; } = true;

    /// <summary>Every address handed to <see cref="OpenURL"/> and accepted, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => Opened;

    /// <summary>
    /// Opens a web page or a mail form in the desktop's own program. Only http, https and mailto
    /// addresses are opened; the address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning("OpenURL refused an address that is not http, https or mailto");
            return;
        }
        var address = uri.AbsoluteUri;
        Opened.Add(address);
        if (!LaunchExternally) return;

        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open the address with {opener}: {e.Message}");
        }
    }

    /// <summary>Asks the host to close; behaviours hear OnApplicationQuit.</summary>
    public static void Quit() => EngineLoop.Quit();

    internal static void Reset()
    {
        _platformOverride = null;
        _languageOverride = null;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        targetFrameRate = -1;
        runInBackground = true;
        isFocused = true;
        Opened.Clear();
        SystemInfo.ForgetDeviceIdentifier();
        // The data folder and LaunchExternally belong to the host and stay as it set them.
    }

    internal static string DescribeOs() => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
}
