using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

public delegate void OnPushScoresComplete(string response);
public delegate void OnPushScoresFailed(string error);

/// <summary>
/// Client of the tournament web service: signed GET requests, each reporting its outcome through a
/// pair of class-wide events. Lives on its own object, made on first use and kept across scenes.
/// </summary>
public sealed class TournamentServices : Behaviour
{
    public const string ServicePath = "/trvskws/ws/";

    private static TournamentServices? _instance;
    private static OnPushScoresComplete? _pushScoresComplete;
    private static OnPushScoresFailed? _pushScoresFailed;

    static TournamentServices() => StaticReset.Register(() =>
    {
        _instance = null;
        _pushScoresComplete = null;
        _pushScoresFailed = null;
    });

    public static TournamentServices Instance => _instance != null ? _instance! : StartTournamentServices();

    public static TournamentServices StartTournamentServices()
    {
        var go = new GameObject("TournamentServices");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<TournamentServices>();
        return _instance;
    }

    // Handlers are swapped in with compare-and-exchange, so an add or a remove is never lost.
    public static event OnPushScoresComplete? pushScoresComplete
    {
        add => Swap(ref _pushScoresComplete, h => (OnPushScoresComplete?)Delegate.Combine(h, value));
        remove => Swap(ref _pushScoresComplete, h => (OnPushScoresComplete?)Delegate.Remove(h, value));
    }

    public static event OnPushScoresFailed? pushScoresFailed
    {
        add => Swap(ref _pushScoresFailed, h => (OnPushScoresFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _pushScoresFailed, h => (OnPushScoresFailed?)Delegate.Remove(h, value));
    }

    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref field);
            next = change(seen);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    public static string GetUniqueDeviceID() => SystemInfo.deviceUniqueIdentifier;

    /// <summary>Sends a player's tournament totals; the outcome arrives through the push events.</summary>
    public void PushScores(string email, string userID, string userName, string tournamentID, string tKills, string tHeadShots,
        string tFired, string tHit, string longestShot, string timePlayed, string levelNO)
    {
        var url = Address("pushStats",
            ("uuid", GetUniqueDeviceID()), ("emailId", email), ("tournamentId", tournamentID), ("ttlKills", tKills),
            ("ttlHeadShots", tHeadShots), ("ttlShotsFired", tFired), ("ttlHitEnemy", tHit), ("longestShortDist", longestShot),
            ("ttlTimePlayed", timePlayed), ("levelNo", levelNO), ("userId", userID), ("username", userName));
        StartCoroutine(PushScoresForTournament(url));
    }

    private IEnumerator PushScoresForTournament(string url)
    {
        Log.Info("PUSH URL: " + url);
        using var request = MakeRequest(url);
        yield return request.SendWebRequest();
        if (request.error is null)
        {
            _pushScoresComplete?.Invoke(request.text);
            Log.Info("PushScoresForTournament RESPONCE = " + request.text);
        }
        else
        {
            Log.Warning("PushScoresForTournament failed: " + request.error);
            _pushScoresFailed?.Invoke(request.error);
        }
    }

    /// <summary>The service address of an operation with its query; every value is percent-encoded.</summary>
    public static string Address(string operation, params (string key, string value)[] query)
    {
        var url = GameSettings.TournamentServiceUrl + ServicePath + operation;
        if (query.Length == 0) return url;
        return url + "?" + string.Join("&", query.Select(q => q.key + "=" + WebRequest.EscapeURL(q.value)));
    }

    /// <summary>A GET request carrying the service's headers and a freshly signed username token.</summary>
    public static WebRequest MakeRequest(string url)
    {
        var created = WSSE.MakeCreated();
        var nonce = WSSE.MakeNonceForPasswordDigest();
        var digest = WSSE.BuildPassDigest(nonce, created, GameSettings.TournamentAccountPassword);
        var request = WebRequest.Get(url);
        request.SetRequestHeader("Accept", "text/html,application/xhtml+xml,application/xml;q=0.9,*/*;q=0.8");
        request.SetRequestHeader("Accept-Language", "zh-cn,zh;q=0.8,en-us;q=0.5,en;q=0.3");
        request.SetRequestHeader("Accept-Encoding", "gzip, deflate");
        request.SetRequestHeader("X-WSSE", WSSE.UsernameToken(GameSettings.TournamentAccountName, digest, nonce, created));
        request.SetRequestHeader("Authorization", "WSSE realm=\"Tarvosk\",profile=\"UsernameToken\"");
        request.SetRequestHeader("X-RequestHeader", "request clientID=\"" + GameSettings.TournamentClientId + "\"");
        request.SetRequestHeader("x-hw-portal-type", "1");
        request.SetRequestHeader("x-hw-user-id", "\"" + GetUniqueDeviceID() + "\"");
        request.SetRequestHeader("x-hw-user-type", "0");
        request.SetRequestHeader("contenttype", "text/html;charset=UTF-8");
        return request;
    }
}
