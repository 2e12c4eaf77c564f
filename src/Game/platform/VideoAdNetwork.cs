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
/// The desktop's video ad network. Each zone loads its ad at the frame after the network starts (the
/// two zones the game uses) or after it is first asked about, and again after each show; a load
/// fails while <see cref="fill"/> is off. Ads show as the <see cref="AdStandIn"/>.
/// </summary>
public sealed class LocalVideoAdNetwork : IVideoAdNetwork
{
    public const string DefaultZone = "video";
    private static readonly string[] KnownZones = { "video", "rewardedVideo" };

    public bool fill = true;
    public float adSeconds = 3f;

    /// <summary>How the next show ends instead of being watched by hand (finished, skipped, failed). Used once.</summary>
    public ShowResult? nextOutcome;

    private enum ZoneState { Loading, Ready, Failed }
    private readonly Dictionary<string, ZoneState> _zones = new(StringComparer.Ordinal);

    public bool isSupported => true;
    public bool isInitialized { get; private set; }
    public bool isShowing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (isInitialized) return;
        isInitialized = true;
        Log.Info("Local video ad network initialised" + (testMode ? " in test mode" : ""));
        foreach (var zone in KnownZones) Load(zone);
    }

    private static string ZoneName(string? zone) => string.IsNullOrEmpty(zone) ? DefaultZone : zone;

    // A failed zone tries again when it is next asked about, as a real network refills.
    private void Load(string zone)
    {
        _zones[zone] = ZoneState.Loading;
        MainThread.Post(() =>
        {
            if (!isInitialized || _zones.GetValueOrDefault(zone) != ZoneState.Loading) return;
            _zones[zone] = fill ? ZoneState.Ready : ZoneState.Failed;
            if (!fill) Log.Info("Video zone " + zone + " failed to load: No fill");
        });
    }

    public bool IsReady(string? zone)
    {
        if (!isInitialized) return false;
        var name = ZoneName(zone);
        var state = _zones.TryGetValue(name, out var s) ? s : (ZoneState?)null;
        if (state is null || (state == ZoneState.Failed && fill)) Load(name);
        return state == ZoneState.Ready && fill && !isShowing;
    }

    public void Show(string? zone, Action<ShowResult>? resultCallback)
    {
        var name = ZoneName(zone);
        var scripted = nextOutcome;
        nextOutcome = null;
        if (!IsReady(name) || scripted == ShowResult.Failed)
        {
            Log.Warning("Video zone " + name + (scripted == ShowResult.Failed ? " failed to show" : " shown while not ready"));
            MainThread.Post(() => resultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        isShowing = true;
        Load(name);
        AdStandIn.Play("Video zone " + name, adSeconds, completed =>
        {
            isShowing = false;
            resultCallback?.Invoke(completed ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (scripted == ShowResult.Skipped) AdStandIn.Skip();
        else if (scripted == ShowResult.Finished) AdStandIn.Complete();
    }
}
