using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The analytics service the game reports custom events to.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>
/// The desktop's analytics: no account, so each event is kept in memory, written to the log and
/// appended as one JSON object a line to "analytics.jsonl" in the data folder. Past 1 MiB the file
/// becomes "analytics.1.jsonl" (replacing the one before) and a new one starts. A write that fails
/// is logged once; the events still reach the log.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedName = "analytics.1.jsonl";
    public const long RotateBytes = 1024 * 1024;

    public readonly List<(string name, IReadOnlyDictionary<string, object> parameters)> Sent = new();
    private bool _writeFailed;

    /// <summary>Where the events are written; the data folder's file unless set.</summary>
    public string? path;

    private string FilePath => path ?? Path.Combine(Application.persistentDataPath, FileName);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        Sent.Add((name, new Dictionary<string, object>(parameters)));
        Log.Info("Analytics event: " + name + (parameters.Count == 0 ? "" : " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))));
        Append(name, parameters);
    }

    private void Append(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var line = Json.Serialize(new Dictionary<string, object?>
        {
            ["time"] = Invariant.ToText(DateTime.UtcNow),
            ["event"] = name,
            ["parameters"] = parameters.ToDictionary(p => p.Key, p => (object?)p.Value),
        });
        var file = FilePath;
        try
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length >= RotateBytes)
                File.Move(file, Path.Combine(info.DirectoryName ?? ".", RotatedName), overwrite: true);
            File.AppendAllText(file, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailed) return;
            _writeFailed = true;
            Log.Error("Analytics events cannot be written to " + file + ": " + e.Message);
        }
    }
}

public static class Analytics
{
    private static IAnalyticsService? _service;
    static Analytics() => StaticReset.Register(() => _service = null);

    public static IAnalyticsService Service
    {
        get => _service ??= new LocalAnalytics();
        set => _service = value;
    }
}
