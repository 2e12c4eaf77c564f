namespace Vanguard.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

/// <summary>Where the application runs and what it may ask of the machine.</summary>
public static class Application
{
    private static string? _dataFolder;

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
    public static void SetDataFolder(string folder) => _dataFolder = folder;

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Vanguard");
    }
}
