/*
 * Sends six kinds of tournament request to a web service as signed GETs and reports each outcome
 * through static events. A public request method builds the full address with Address, then starts
 * a coroutine whose work is done by Send. Send checks the account settings, has MakeRequest sign
 * and fill the headers, waits for the reply and calls one of two callbacks, which raise the
 * matching event. The handlers are static, so they belong to the class and not to the object that
 * runs the coroutines. Subscribe before asking, since an outcome is not kept for later listeners.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The delegates come in pairs, one pair per kind of request. A Complete handler gets the reply
/// text just as received, so parsing and checking it is the subscriber's job.
/// </summary>
public delegate void OnGetTournamentsComplete(string response);
/// <summary>
/// A Failed handler gets either the request's own error text or the NotConfigured constant, which
/// can be compared against to tell a missing account from a failed transfer.
/// </summary>
public delegate void OnGetTournamentsFailed(string error);
public delegate void OnRegisterUserComplete(string response);
public delegate void OnRegisterUserFailed(string error);
public delegate void OnGetScoresComplete(string response);
public delegate void OnGetScoresFailed(string error);
public delegate void OnGetScoresDummyComplete(string response);
public delegate void OnGetScoresDummyFailed(string error);
public delegate void OnPushScoresComplete(string response);
public delegate void OnPushScoresFailed(string error);
public delegate void OnUpdateUserComplete(string response);
public delegate void OnUpdateUserFailed(string error);

/// <summary>
/// Client of the tournament web service: signed GET requests, each reporting its outcome through a
/// pair of class-wide events. Lives on its own object, made on first use and kept across scenes.
/// </summary>
public sealed class TournamentServices : Behaviour
{
    /// <summary>
    /// Joined directly between the configured service address and the operation name, so its
    /// leading and trailing slashes are both needed.
    /// </summary>
    public const string ServicePath = "/trvskws/ws/";

    /// <summary>Replies are outside input; none of this service's is anywhere near this size.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    /// <summary>The error a request fails with, before sending anything, when the account settings are blank.</summary>
    public const string NotConfigured = "tournament account not configured";

    // The fixed query of a results request without a sort key.
    private const string DefaultDeviceId = "00000000000000000000000000000000";
    private const string DefaultUserId = "Player00000000000000000000000000000000";

    // Query values that identify a person or a device: logged as "***".
    private static readonly HashSet<string> PersonalKeys = new(StringComparer.Ordinal) { "uuid", "emailId", "mno", "userId", "username" };

    private static TournamentServices? _instance;
    /// <summary>
    /// Storage behind the public events. Outside the reset, change these only through Swap, because
    /// a plain read and write could drop a handler added at the same moment.
    /// </summary>
    private static OnGetTournamentsComplete? _getTournamentsComplete;
    private static OnGetTournamentsFailed? _getTournamentsFailed;
    private static OnRegisterUserComplete? _registerUserComplete;
    private static OnRegisterUserFailed? _registerUserFailed;
    private static OnGetScoresComplete? _getScoresComplete;
    private static OnGetScoresFailed? _getScoresFailed;
    private static OnGetScoresDummyComplete? _getScoresDummyComplete;
    private static OnGetScoresDummyFailed? _getScoresDummyFailed;
    private static OnPushScoresComplete? _pushScoresComplete;
    private static OnPushScoresFailed? _pushScoresFailed;
    private static OnUpdateUserComplete? _updateUserComplete;
    private static OnUpdateUserFailed? _updateUserFailed;

    /// <summary>
    /// Registers a reset that clears the instance and the handlers. A new static event or other
    /// shared state needs its own line here, or it would survive a reset that clears the rest.
    /// </summary>
    static TournamentServices() => StaticReset.Register(() =>
    {
        _instance = null;
        _getTournamentsComplete = null;
        _getTournamentsFailed = null;
        _registerUserComplete = null;
        _registerUserFailed = null;
        _getScoresComplete = null;
        _getScoresFailed = null;
        _getScoresDummyComplete = null;
        _getScoresDummyFailed = null;
        _pushScoresComplete = null;
        _pushScoresFailed = null;
        _updateUserComplete = null;
        _updateUserFailed = null;
    });

    public static TournamentServices Instance => _instance != null ? _instance! : StartTournamentServices();

    /// <summary>
    /// Makes a new object on each call and points _instance at it, without looking for an existing
    /// one. Code that just needs the service should go through Instance, which gets here only when
    /// there is none.
    /// </summary>
    public static TournamentServices StartTournamentServices()
    {
        var go = new GameObject("TournamentServices");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<TournamentServices>();
        return _instance;
    }

    // Handlers are swapped in with compare-and-exchange, so an add or a remove is never lost.
    public static event OnGetTournamentsComplete? getTournamentsComplete
    {
        // Combine returns a new delegate and leaves the old one untouched, which is what lets Swap
        // retry. Adding the same handler twice makes it run twice per outcome.
        add => Swap(ref _getTournamentsComplete, h => (OnGetTournamentsComplete?)Delegate.Combine(h, value));
        // Remove takes out the last matching handler and returns the list unchanged when there is
        // no match, so an unmatched remove does no harm.
        remove => Swap(ref _getTournamentsComplete, h => (OnGetTournamentsComplete?)Delegate.Remove(h, value));
    }

    public static event OnGetTournamentsFailed? getTournamentsFailed
    {
        add => Swap(ref _getTournamentsFailed, h => (OnGetTournamentsFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _getTournamentsFailed, h => (OnGetTournamentsFailed?)Delegate.Remove(h, value));
    }

    public static event OnRegisterUserComplete? registerUserComplete
    {
        add => Swap(ref _registerUserComplete, h => (OnRegisterUserComplete?)Delegate.Combine(h, value));
        remove => Swap(ref _registerUserComplete, h => (OnRegisterUserComplete?)Delegate.Remove(h, value));
    }

    public static event OnRegisterUserFailed? registerUserFailed
    {
        add => Swap(ref _registerUserFailed, h => (OnRegisterUserFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _registerUserFailed, h => (OnRegisterUserFailed?)Delegate.Remove(h, value));
    }

    public static event OnGetScoresComplete? getScoresComplete
    {
        add => Swap(ref _getScoresComplete, h => (OnGetScoresComplete?)Delegate.Combine(h, value));
        remove => Swap(ref _getScoresComplete, h => (OnGetScoresComplete?)Delegate.Remove(h, value));
    }

    public static event OnGetScoresFailed? getScoresFailed
    {
        add => Swap(ref _getScoresFailed, h => (OnGetScoresFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _getScoresFailed, h => (OnGetScoresFailed?)Delegate.Remove(h, value));
    }

    /// <summary>
    /// Kept apart from the getScores pair so that two results requests can be under way at once and
    /// their listeners can tell the replies apart.
    /// </summary>
    public static event OnGetScoresDummyComplete? getScoresDummyComplete
    {
        add => Swap(ref _getScoresDummyComplete, h => (OnGetScoresDummyComplete?)Delegate.Combine(h, value));
        remove => Swap(ref _getScoresDummyComplete, h => (OnGetScoresDummyComplete?)Delegate.Remove(h, value));
    }

    public static event OnGetScoresDummyFailed? getScoresDummyFailed
    {
        add => Swap(ref _getScoresDummyFailed, h => (OnGetScoresDummyFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _getScoresDummyFailed, h => (OnGetScoresDummyFailed?)Delegate.Remove(h, value));
    }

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

    public static event OnUpdateUserComplete? updateUserComplete
    {
        add => Swap(ref _updateUserComplete, h => (OnUpdateUserComplete?)Delegate.Combine(h, value));
        remove => Swap(ref _updateUserComplete, h => (OnUpdateUserComplete?)Delegate.Remove(h, value));
    }

    public static event OnUpdateUserFailed? updateUserFailed
    {
        add => Swap(ref _updateUserFailed, h => (OnUpdateUserFailed?)Delegate.Combine(h, value));
        remove => Swap(ref _updateUserFailed, h => (OnUpdateUserFailed?)Delegate.Remove(h, value));
    }

    /// <summary>
    /// Applies a change to a handler field without a lock. The change function may run more than
    /// once, so it must only compute a new delegate from its argument and have no side effects.
    /// </summary>
    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? seen, next;
        do
        {
            // Example: two threads add A and B to an empty field and both read null. A is stored
            // first, so B's exchange finds A instead of null, stores nothing and loops. The second
            // pass reads A and stores A+B.
            seen = Volatile.Read(ref field);
            next = change(seen);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    /// <summary>
    /// Goes into the query as "uuid" and also into a header by MakeRequest.
    /// </summary>
    public static string GetUniqueDeviceID() => SystemInfo.deviceUniqueIdentifier;

    /// <summary>Asks for the running tournaments; the outcome arrives through the list events.</summary>
    public void GetTournaments()
        => StartCoroutine(GetAllTournaments(Address("getEndlessModeTournaments")));

    /// <summary>
    /// The lambdas read the event field when the reply arrives, not when the request starts, so a
    /// handler added while waiting is still called and one removed by then is not. With no handlers
    /// the outcome is dropped quietly.
    /// </summary>
    private IEnumerator GetAllTournaments(string url)
        => Send("GetAllTournaments", url, r => _getTournamentsComplete?.Invoke(r), e => _getTournamentsFailed?.Invoke(e));

    /// <summary>Registers the player for a tournament; the outcome arrives through the registration events.</summary>
    public void ResgisterUser(string email, string userID, string userName, string tournamentID)
    {
        // The address is complete before the coroutine starts, so later changes to the caller's
        // data do not affect the request.
        var url = Address("regUser", ("uuid", GetUniqueDeviceID()), ("emailId", email), ("tournamentId", tournamentID),
            ("userId", userID), ("username", userName));
        StartCoroutine(ResgisterUserForTournament(url));
    }

    private IEnumerator ResgisterUserForTournament(string url)
        => Send("ResgisterUserForTournament", url, r => _registerUserComplete?.Invoke(r), e => _registerUserFailed?.Invoke(e));

    /// <summary>Sends a player's tournament totals; the outcome arrives through the push events.</summary>
    public void PushScores(string email, string userID, string userName, string tournamentID, string tKills, string tHeadShots,
        string tFired, string tHit, string longestShot, string timePlayed, string levelNO)
    {
        // All eleven arguments are strings, so the compiler will not notice two in the wrong
        // order; match them by name. Totals are sent as the caller formatted them, only
        // percent-encoded. The keys are part of the request the service receives, so renaming one
        // changes what is sent.
        var url = Address("pushStats",
            ("uuid", GetUniqueDeviceID()), ("emailId", email), ("tournamentId", tournamentID), ("ttlKills", tKills),
            ("ttlHeadShots", tHeadShots), ("ttlShotsFired", tFired), ("ttlHitEnemy", tHit), ("longestShortDist", longestShot),
            ("ttlTimePlayed", timePlayed), ("levelNo", levelNO), ("userId", userID), ("username", userName));
        StartCoroutine(PushScoresForTournament(url));
    }

    private IEnumerator PushScoresForTournament(string url)
    {
        // This method has no yield of its own, so the line is logged as soon as it is called, even
        // if Send then refuses for want of an account. Send's body runs only once the coroutine is
        // stepped.
        Log.Info("PUSH URL: " + MaskedAddress(url));
        return Send("PushScoresForTournament", url, r => _pushScoresComplete?.Invoke(r), e => _pushScoresFailed?.Invoke(e));
    }

    /// <summary>Asks for a tournament's ranking by a sort key; the outcome arrives through the results events.</summary>
    public void GetScores(string userID, string tournamentID, int fetchSize, string sortBy)
        => StartCoroutine(GetScoresForTournament(ResultsAddress(userID, tournamentID, fetchSize, sortBy), sortBy));

    /// <summary>
    /// The sort key is passed only for the log; the address already holds it.
    /// </summary>
    private IEnumerator GetScoresForTournament(string url, string sortBy)
    {
        LogResults("GETSCORES URL", url, sortBy);
        return Send("GetScoresForTournament", url, r => _getScoresComplete?.Invoke(r), e => _getScoresFailed?.Invoke(e));
    }

    /// <summary>The same request as <see cref="GetScores"/>, reported through its own pair of events.</summary>
    public void GetScoresDummy(string userID, string tournamentID, int fetchSize, string sortBy)
        => StartCoroutine(GetScoresDummyForTournament(ResultsAddress(userID, tournamentID, fetchSize, sortBy), sortBy));

    private IEnumerator GetScoresDummyForTournament(string url, string sortBy)
    {
        LogResults("GETSCORESDummy URL", url, sortBy);
        return Send("GetScoresDummyForTournament", url, r => _getScoresDummyComplete?.Invoke(r), e => _getScoresDummyFailed?.Invoke(e));
    }

    /// <summary>Sends the prize winner's contact details; the outcome arrives through the contact events.</summary>
    public void UpdateUser(string userID, string tournamentID, string mobileNo, string userEmail)
    {
        // Phone number and e-mail go out under "mno" and "emailId", both listed in PersonalKeys. A
        // new personal field needs its key added there too, or MaskedAddress will leave its value
        // readable in the log.
        var url = Address("updateUserInfo", ("uuid", GetUniqueDeviceID()), ("tournamentId", tournamentID), ("mno", mobileNo),
            ("emailId", userEmail), ("userId", userID));
        StartCoroutine(UpdateUserForTournament(url));
    }

    private IEnumerator UpdateUserForTournament(string url)
    {
        Log.Info("UpdateUserForTournament URL" + MaskedAddress(url));
        return Send("UpdateUserForTournament", url, r => _updateUserComplete?.Invoke(r), e => _updateUserFailed?.Invoke(e));
    }

    /// <summary>
    /// With a null or empty sort key the caller's user, tournament and size are all ignored: a call
    /// for 50 rows of tournament 7 still asks for 10 rows of tournament 13, and no "sortBy" is
    /// sent. Otherwise the arguments are used as given, with no range check on fetchSize.
    /// </summary>
    private static string ResultsAddress(string userID, string tournamentID, int fetchSize, string sortBy)
        => string.IsNullOrEmpty(sortBy)
            ? Address("getResults", ("uuid", DefaultDeviceId), ("tournamentId", "13"), ("userId", DefaultUserId), ("fetchSize", "10"))
            : Address("getResults", ("uuid", GetUniqueDeviceID()), ("tournamentId", tournamentID), ("userId", userID),
                ("fetchSize", Invariant.ToText(fetchSize)), ("sortBy", sortBy));

    private static void LogResults(string prefix, string url, string sortBy)
    {
        // Uses the same empty test as ResultsAddress, so the label agrees with the query that was
        // built. Change both together.
        Log.Info(string.IsNullOrEmpty(sortBy) ? "DEFAULT Leaderboard" : sortBy + " Leaderboard");
        Log.Info(prefix + MaskedAddress(url));
    }

    // Every routine: sign, send, wait, and raise exactly one of the pair. No time limit of its own: the
    // service may be slow and the screens wait for it.
    private static IEnumerator Send(string routine, string url, Action<string> complete, Action<string> failed)
    {
        // Checked before MakeRequest, so no token is signed with a blank password and nothing goes
        // out. The caller still hears of it through the failed event.
        if (!AccountConfigured())
        {
            Log.Warning(routine + " not sent: " + NotConfigured);
            failed(NotConfigured);
            yield break;
        }
        // Disposed when the routine ends by either branch, so text and error must be read before
        // then. The handlers receive plain strings, which they may keep.
        using var request = MakeRequest(url);
        yield return request.SendWebRequest();
        // A null error is the only test of success; the reply's content is not examined.
        if (request.error is null)
        {
            // Handlers run before the reply is logged. An exception from one leaves this routine
            // and skips the log line; it is not turned into a failed event.
            complete(request.text);
            Log.Info(routine + " RESPONCE = " + request.text);
        }
        else
        {
            Log.Warning(routine + " failed: " + request.error);
            failed(request.error);
        }
    }

    /// <summary>Whether the account name, password and client id all have values.</summary>
    public static bool AccountConfigured()
        => GameSettings.TournamentAccountName.Length > 0 && GameSettings.TournamentAccountPassword.Length > 0
           && GameSettings.TournamentClientId.Length > 0;

    /// <summary>An address as it may be logged: the values that identify a person or device replaced by "***".</summary>
    public static string MaskedAddress(string url)
    {
        int q = url.IndexOf('?', StringComparison.Ordinal);
        // Without a query there is nothing to mask, and the address comes back as it was.
        if (q < 0) return url;
        // Splitting on "&" is sound for addresses from Address, because an "&" inside a value has
        // been percent-encoded there. For example "?uuid=abc&tournamentId=13" becomes
        // "?uuid=***&tournamentId=13".
        var parts = url[(q + 1)..].Split('&').Select(pair =>
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            // A piece with no "=" or with an empty key is kept as it is. Keys are compared with
            // exact case, so "userid" would not be masked where "userId" is.
            return eq > 0 && PersonalKeys.Contains(pair[..eq]) ? pair[..(eq + 1)] + "***" : pair;
        });
        return url[..(q + 1)] + string.Join("&", parts);
    }

    /// <summary>The service address of an operation with its query; every value is percent-encoded.</summary>
    public static string Address(string operation, params (string key, string value)[] query)
    {
        // The parts are joined as they stand, and keys are not encoded either, so the operation
        // and the keys must already be fit for a URL.
        var url = GameSettings.TournamentServiceUrl + ServicePath + operation;
        // Returns early so that an operation without parameters, such as the tournament list, gets
        // no trailing "?".
        if (query.Length == 0) return url;
        return url + "?" + string.Join("&", query.Select(q => q.key + "=" + WebRequest.EscapeURL(q.value)));
    }

    /// <summary>A GET request carrying the service's headers and a freshly signed username token.</summary>
    public static WebRequest MakeRequest(string url)
    {
        // The time and nonce are each made once and used twice: inside the digest here and in
        // clear in the X-WSSE header below. Making either afresh for the header could leave the
        // digest not matching the values sent with it.
        var created = WSSE.MakeCreated();
        var nonce = WSSE.MakeNonceForPasswordDigest();
        var digest = WSSE.BuildPassDigest(nonce, created, GameSettings.TournamentAccountPassword);
        var request = WebRequest.Get(url);
        // Set before the request is handed back, so the limit is in place when Send starts the
        // transfer.
        request.maxReplyBytes = MaxReplyBytes;
        request.SetRequestHeader("Accept", "text/html,application/xhtml+xml,application/xml;q=0.9,*/*;q=0.8");
        request.SetRequestHeader("Accept-Language", "zh-cn,zh;q=0.8,en-us;q=0.5,en;q=0.3");
        request.SetRequestHeader("Accept-Encoding", "gzip, deflate");
        // Takes the nonce before the created time, while BuildPassDigest takes nonce, created,
        // password; all are strings, so a swap would compile. The password itself is not sent,
        // only the digest.
        request.SetRequestHeader("X-WSSE", WSSE.UsernameToken(GameSettings.TournamentAccountName, digest, nonce, created));
        request.SetRequestHeader("Authorization", "WSSE realm=\"Tarvosk\",profile=\"UsernameToken\"");
        request.SetRequestHeader("X-RequestHeader", "request clientID=\"" + GameSettings.TournamentClientId + "\"");
        request.SetRequestHeader("x-hw-portal-type", "1");
        // The quotes are part of the header value. The device id here lies outside the address, so
        // MaskedAddress does not cover it if headers are ever logged.
        request.SetRequestHeader("x-hw-user-id", "\"" + GetUniqueDeviceID() + "\"");
        request.SetRequestHeader("x-hw-user-type", "0");
        request.SetRequestHeader("contenttype", "text/html;charset=UTF-8");
        return request;
    }
}
