using Vanguard.Engine;

namespace Vanguard.Game;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>The video ad network: ads shown by zone name, with a result callback.</summary>
public interface IVideoAdNetwork
{
    bool isSupported { get; }
    bool isInitialized { get; }
    bool isShowing { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the zone has an ad ready; null or empty asks about the default zone.</summary>
    bool IsReady(string? zone);

    /// <summary>Shows the zone's ad; the callback hears how it ended.</summary>
    void Show(string? zone, Action<ShowResult>? resultCallback);
}

/// <summary>
/// The desktop's video ad network: every zone is ready once initialised (while <see cref="fill"/>
/// is on and nothing is showing) and shows as the <see cref="AdStandIn"/>.
/// </summary>
public sealed class LocalVideoAdNetwork : IVideoAdNetwork
{
    public const string DefaultZone = "video";

    public bool fill = true;
    public float adSeconds = 3f;

    public bool isSupported => true;
    public bool isInitialized { get; private set; }
    public bool isShowing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (isInitialized) return;
        isInitialized = true;
        Log.Info("Local video ad network initialised" + (testMode ? " in test mode" : ""));
    }

    public bool IsReady(string? zone) => isInitialized && fill && !isShowing;

    public void Show(string? zone, Action<ShowResult>? resultCallback)
    {
        var name = string.IsNullOrEmpty(zone) ? DefaultZone : zone;
        if (!IsReady(name))
        {
            Log.Warning("Video zone " + name + " shown while not ready");
            MainThread.Post(() => resultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        isShowing = true;
        AdStandIn.Play("Video zone " + name, adSeconds, completed =>
        {
            isShowing = false;
            resultCallback?.Invoke(completed ? ShowResult.Finished : ShowResult.Skipped);
        });
    }
}
