using System.Runtime.InteropServices;

namespace Vanguard.Engine;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private const string DeviceIdFile = "device-id";
    private static string? _deviceId;

    /// <summary>
    /// An identifier of this installation: made once (32 hex digits), kept in the file "device-id" in
    /// the data folder and reused by every later run.
    /// </summary>
    public static string deviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    public static string deviceModel => $"PC ({RuntimeInformation.OSArchitecture})";
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => Application.DescribeOs();
    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Physical memory in megabytes, as far as the runtime knows it.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    internal static void ForgetDeviceIdentifier() => _deviceId = null;

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Application.persistentDataPath, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (IsValid(kept)) return kept;
                Log.Warning($"Device identifier file '{path}' is damaged; making a new identifier");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device identifier file '{path}' could not be read: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            // Written beside and renamed, so a crash never leaves half an identifier.
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device identifier could not be kept in '{path}': {e.Message}; it lasts this run only");
        }
        return id;
    }

    private static bool IsValid(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigit);
}
