using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Sign-in for the online features: activates the games service when its scene starts, signs the
/// local player in on request and, on success, completes the identity keys and opens the all-time
/// leaderboard when that was asked for.
/// </summary>
public sealed class GooglePlayServicesManager : Behaviour
{
    private static GooglePlayServicesManager? _registered;
    static GooglePlayServicesManager() => StaticReset.Register(() => _registered = null);

    /// <summary>The registered manager; one is made, kept across scenes, when the scene has none.</summary>
    public static GooglePlayServicesManager Instance
    {
        get
        {
            if (_registered != null) return _registered!;
            var go = new GameObject("GooglePlayServicesManager");
            DontDestroyOnLoad(go);
            return go.AddComponent<GooglePlayServicesManager>();
        }
    }

    public static GooglePlayServicesManager instance => Instance;

    /// <summary>Open the leaderboard after the next sign-in result.</summary>
    public bool openLeaderBoard;

    /// <summary>Set by the tournament's sign-in: from then on a sign-in result also serves the tournament popup.</summary>
    public bool openTournament;

    protected override void Awake()
    {
        if (_registered == null) _registered = this;
    }

    protected override void OnDestroy() { if (_registered == this) _registered = null; }

    protected override void Start()
    {
        // Once with saved games, then again with the default configuration, as the service expects.
        GamesServices.Service.Activate(savedGames: true, debugLog: true);
        GamesServices.Service.Activate(savedGames: false, debugLog: true);
    }

    public void Login(bool openLBoard)
    {
        openLeaderBoard = openLBoard;
        GamesServices.Service.Authenticate(ProcessAuthentication);
    }

    /// <summary>The tournament login panel's sign-in control.</summary>
    public void LoginTournament()
    {
        openTournament = true;
        TournamentManager.Instance?.EnableLoading();
        GamesServices.Service.Authenticate(ProcessAuthentication);
    }

    public void OpenLeaderBoardFromCustomLogin(bool shouldOpen)
    {
        openLeaderBoard = shouldOpen;
        ProcessAuthentication(true);
    }

    /// <summary>The sign-in result. A failure changes no key.</summary>
    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            if (openTournament) TournamentManager.Instance?.ConnectionError();
            Log.Info("Failed to authenticate");
            openLeaderBoard = false;
            return;
        }
        Log.Info("AUTHENTICATED!");
        // The name is the one entered in the login form; the platform's own user name is never read.
        var name = Prefs.GetString(PlayerIdentity.UserNameKey, "");
        var email = Prefs.GetString(PlayerIdentity.UserEmailKey, "");
        var tournamentId = name + SystemInfo.deviceUniqueIdentifier;

        Prefs.SetString(PlayerIdentity.UserNameKey, name);
        Prefs.SetInt(PlayerIdentity.InputNameUserKey, 1);
        Prefs.SetString(PlayerIdentity.UserEmailKey, email);
        Prefs.Save();

        if (openLeaderBoard && GUIManager.Instance is { } menu) menu.gameObject.SendMessage("LeaderBoardButton");

        if (Prefs.GetString(TournamentManager.userID, "").Length < 2)
        {
            Prefs.SetString(TournamentManager.userID, tournamentId);
            Prefs.SetString(TournamentManager.userName, name);
            Prefs.SetString(TournamentManager.userEmail, email);
            Prefs.Save();
            if (openTournament) TournamentManager.Instance?.Participate();
        }
        else if (Prefs.GetString(TournamentManager.userEmail, "").Length < 2)
        {
            Prefs.SetString(TournamentManager.userEmail, email);
        }
        openLeaderBoard = false;
    }
}
