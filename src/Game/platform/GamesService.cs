using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The platform's games service: it only says whether the local player could be signed in.</summary>
public interface IGamesService
{
    /// <summary>Configures and activates the service as the social platform.</summary>
    void Activate(bool savedGames, bool debugLog);

    /// <summary>Signs the local player in; the callback hears the answer once, on the main thread.</summary>
    void Authenticate(Action<bool> callback);

    bool isAuthenticated { get; }
}

/// <summary>The desktop's games service: answers a sign-in at the next frame.</summary>
public sealed class LocalGamesService : IGamesService
{
    /// <summary>Whether a sign-in succeeds (a stand-in for a player who cancels or has no connection).</summary>
    public bool signInSucceeds = true;

    public bool isActive { get; private set; }
    public bool isAuthenticated { get; private set; }

    public void Activate(bool savedGames, bool debugLog)
    {
        isActive = true;
        if (debugLog) Log.Info("Local games service active" + (savedGames ? " with saved games" : ""));
    }

    public void Authenticate(Action<bool> callback)
    {
        bool ok = signInSucceeds;
        MainThread.Post(() =>
        {
            isAuthenticated = ok;
            callback(ok);
        });
    }
}

public static class GamesServices
{
    private static IGamesService? _service;
    static GamesServices() => StaticReset.Register(() => _service = null);

    public static IGamesService Service
    {
        get => _service ??= new LocalGamesService();
        set => _service = value;
    }
}
