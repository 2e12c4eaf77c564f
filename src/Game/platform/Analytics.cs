using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The analytics service the game reports custom events to.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Keeps events in memory and writes them to the log; the desktop build has no analytics account.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public readonly List<(string name, IReadOnlyDictionary<string, object> parameters)> Sent = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        Sent.Add((name, new Dictionary<string, object>(parameters)));
        Log.Info("Analytics event: " + name + (parameters.Count == 0 ? "" : " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))));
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
