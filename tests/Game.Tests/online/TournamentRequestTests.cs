/*
 * Drives the client's six tournament calls against the loopback service, which checks the
 * signature on what it receives. Host points the game settings and the service at one account, and
 * RecordAll subscribes to the client's static events. A test then starts a call, steps frames
 * until an outcome is recorded, and compares the recorded events and captured requests. Operations
 * holds one row per call, shared by the signing and wrong-password theories. The remaining tests
 * cover token age and forgery, blank settings, bad replies and where the account values come from.
 */
using System.Text;
using System.Text.RegularExpressions;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>The six tournament operations against a loopback service that checks every signature itself.</summary>
public class TournamentRequestTests : IClassFixture<LoopbackService>
{
    private const string Account = "acct-name-12";
    private const string Password = "Zx9!pQ2#wE4r";
    private const string ClientId = "123456789012345";
    /// <summary>
    /// This and the values below hold characters that mean something in a query, such as &amp;, =,
    /// + and a space, so sending one unescaped gives a wrong pair or a wrong value.
    /// </summary>
    private const string Email = "sam.o'neil+prize@example.com";
    private const string Phone = "+44 7700 900123";
    private const string UserName = "Sam & Co=1";
    private const string UserId = "Sam & Co=1device-77";
    private readonly LoopbackService _service;

    public TournamentRequestTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    /// <summary>
    /// Gives the client the password passed in but tells the service to expect Password, so a
    /// different argument makes the signature check fail. The caller disposes the host.
    /// </summary>
    private TestHost Host(string password = Password)
    {
        var host = new TestHost();
        GameSettings.Set("tournamentServiceURL", _service.BaseUrl);
        GameSettings.Set("tournamentAccountName", Account);
        GameSettings.Set("tournamentAccountPassword", password);
        GameSettings.Set("tournamentClientId", ClientId);
        _service.TournamentAccount = (Account, Password);
        return host;
    }

    /// <summary>One operation: how to start it, what it must send, and where its outcome is reported.</summary>
    public sealed record Operation(string Name, Action<TournamentServices> Start, string Path, string[] Keys, string[] Values)
    {
        /// <summary>
        /// A record's own ToString would print the other members too; the name alone keeps test
        /// names short.
        /// </summary>
        public override string ToString() => Name;
    }

    private static string Device => SystemInfo.deviceUniqueIdentifier;

    /// <summary>
    /// Keys and Values run in step: Values[i] belongs to Keys[i], in the order sent, not the order
    /// of the method's arguments. {device} is filled in at comparison, because the rows are built
    /// before a test body has made its TestHost. The push row has an empty username, which must
    /// still be sent as a pair. results and resultsDummy share a path but report through different
    /// events.
    /// </summary>
    public static TheoryData<Operation> Operations() => new()
    {
        new Operation("list", t => t.GetTournaments(), "/trvskws/ws/getEndlessModeTournaments", Array.Empty<string>(), Array.Empty<string>()),
        new Operation("register", t => t.ResgisterUser(Email, UserId, UserName, "13"), "/trvskws/ws/regUser",
            new[] { "uuid", "emailId", "tournamentId", "userId", "username" }, new[] { "{device}", Email, "13", UserId, UserName }),
        new Operation("push", t => t.PushScores(Email, UserId, "", "13", "0", "0", "0", "0", "0", "0", "0"), "/trvskws/ws/pushStats",
            new[] { "uuid", "emailId", "tournamentId", "ttlKills", "ttlHeadShots", "ttlShotsFired", "ttlHitEnemy", "longestShortDist", "ttlTimePlayed", "levelNo", "userId", "username" },
            new[] { "{device}", Email, "13", "0", "0", "0", "0", "0", "0", "0", UserId, "" }),
        new Operation("results", t => t.GetScores(UserId, "13", 25, "points"), "/trvskws/ws/getResults",
            new[] { "uuid", "tournamentId", "userId", "fetchSize", "sortBy" }, new[] { "{device}", "13", UserId, "25", "points" }),
        new Operation("resultsDummy", t => t.GetScoresDummy(UserId, "14", 10, "ttlKills"), "/trvskws/ws/getResults",
            new[] { "uuid", "tournamentId", "userId", "fetchSize", "sortBy" }, new[] { "{device}", "14", UserId, "10", "ttlKills" }),
        new Operation("contact", t => t.UpdateUser(UserId, "13", Phone, Email), "/trvskws/ws/updateUserInfo",
            new[] { "uuid", "tournamentId", "mno", "emailId", "userId" }, new[] { "{device}", "13", Phone, Email, UserId }),
    };

    /// <summary>Every event of the client, recorded as "name:Complete:body" or "name:Failed:error".</summary>
    private static List<string> RecordAll()
    {
        // The events of all six calls are recorded whichever one is made, so an outcome raised on
        // another call's event is seen as well. Subscribe before starting a call, or an early
        // outcome is missed.
        var seen = new List<string>();
        TournamentServices.getTournamentsComplete += r => seen.Add("list:Complete:" + r);
        TournamentServices.getTournamentsFailed += e => seen.Add("list:Failed:" + e);
        TournamentServices.registerUserComplete += r => seen.Add("register:Complete:" + r);
        TournamentServices.registerUserFailed += e => seen.Add("register:Failed:" + e);
        TournamentServices.pushScoresComplete += r => seen.Add("push:Complete:" + r);
        TournamentServices.pushScoresFailed += e => seen.Add("push:Failed:" + e);
        TournamentServices.getScoresComplete += r => seen.Add("results:Complete:" + r);
        TournamentServices.getScoresFailed += e => seen.Add("results:Failed:" + e);
        TournamentServices.getScoresDummyComplete += r => seen.Add("resultsDummy:Complete:" + r);
        TournamentServices.getScoresDummyFailed += e => seen.Add("resultsDummy:Failed:" + e);
        TournamentServices.updateUserComplete += r => seen.Add("contact:Complete:" + r);
        TournamentServices.updateUserFailed += e => seen.Add("contact:Failed:" + e);
        return seen;
    }

    private static void AssertNothingPersonalLogged(TestHost host)
    {
        // Escaped forms are searched for too, since a logged address would hold %40 where the
        // plain text has @.
        foreach (var secret in new[] { Password, ClientId, Email, Phone, UserId, Uri.EscapeDataString(Email), Uri.EscapeDataString(Phone),
                     Uri.EscapeDataString(UserId), Device })
            Assert.False(host.Logged(secret), "the log holds " + secret);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationIsSignedAndSendsItsQueryInOrder(Operation op)
    {
        using var host = Host();
        // The reply carries the call's own name, so the list call must record exactly
        // list:Complete:{"reply":"list"}.
        _service.Replies[op.Path] = "{\"reply\":\"" + op.Name + "\"}";
        var seen = RecordAll();

        op.Start(TournamentServices.Instance);
        LoopbackService.Await(host, () => seen.Count > 0, op.Name + " reply");
        // Three more frames give a second, unwanted event time to show before the list is
        // compared.
        host.Step(3);

        Assert.Equal(new[] { op.Name + ":Complete:{\"reply\":\"" + op.Name + "\"}" }, seen);
        Assert.Empty(_service.Refused);
        var r = Assert.Single(_service.Requests);
        Assert.Equal(("GET", op.Path), (r.Method, r.Path));
        if (op.Keys.Length == 0) Assert.Equal("", r.RawQuery);
        else
        {
            // Splitting on = must give two parts, which catches a raw = in a value: Sam & Co=1 has
            // to travel as Sam%20%26%20Co%3D1. An empty value still gives two parts, the second
            // one empty.
            var pairs = r.RawQuery.TrimStart('?').Split('&').Select(p => p.Split('=')).ToList();
            Assert.All(pairs, p => Assert.Equal(2, p.Length));
            Assert.Equal(op.Keys, pairs.Select(p => p[0]));
            Assert.Equal(op.Values.Select(v => v == "{device}" ? Device : v), pairs.Select(p => Uri.UnescapeDataString(p[1])));
            // UnescapeDataString leaves a raw + or apostrophe unchanged, so the comparison above
            // would accept them; this pattern demands %2B and %27.
            Assert.All(pairs, p => Assert.Matches("^[A-Za-z0-9%._~-]*$", p[1]));
        }

        var token = r.Headers["X-WSSE"];
        Assert.StartsWith("UsernameToken Username=\"" + Account + "\",PasswordDigest=\"", token);
        // The one space allowed is the one after UsernameToken; the fields are joined by commas
        // alone.
        Assert.Single(Regex.Matches(token, " "));
        Assert.Equal("WSSE realm=\"Tarvosk\",profile=\"UsernameToken\"", r.Headers["Authorization"]);
        Assert.Equal("request clientID=\"" + ClientId + "\"", r.Headers["X-RequestHeader"]);
        Assert.Equal(("1", "\"" + Device + "\"", "0"), (r.Headers["x-hw-portal-type"], r.Headers["x-hw-user-id"], r.Headers["x-hw-user-type"]));
        Assert.Equal("text/html;charset=UTF-8", r.Headers["contenttype"]);
        Assert.Equal("zh-cn,zh;q=0.8,en-us;q=0.5,en;q=0.3", r.Headers["Accept-Language"]);
        Assert.DoesNotContain(r.Headers.Values, v => v.Contains(Password, StringComparison.Ordinal));
        AssertNothingPersonalLogged(host);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void AWrongPasswordIsRefusedAndRaisesOnlyFailed(Operation op)
    {
        // Account name, client id and time are right, so the digest is the one thing the service
        // can object to.
        using var host = Host(password: "not-the-pass");
        var seen = RecordAll();
        op.Start(TournamentServices.Instance);
        LoopbackService.Await(host, () => seen.Count > 0, op.Name + " refusal");
        host.Step(3);
        var only = Assert.Single(seen);
        Assert.StartsWith(op.Name + ":Failed:", only);
        Assert.Contains("401", only);
        Assert.Equal("bad digest", Assert.Single(_service.Refused));
    }

    [Fact]
    public void AStaleOrForgedTokenIsRefusedByTheService()
    {
        // This fixed time is passed to Refusal as the service's clock, so the results don't depend
        // on when the test runs.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        string TokenAt(DateTime when, string password)
        {
            // Both parts come from the same moment, and the digest is built from them together
            // with the password.
            var created = WSSE.MakeCreated(when);
            var nonce = WSSE.MakeNonceForPasswordDigest(when);
            return WSSE.UsernameToken(Account, WSSE.BuildPassDigest(nonce, created, password), nonce, created);
        }
        // Thirty seconds old passes, while six minutes off is refused whether early or late, so
        // the allowed drift lies between the two.
        Assert.Null(ServiceToken.Refusal(TokenAt(now.AddSeconds(-30), Password), Account, Password, now));
        Assert.Equal("stale created time", ServiceToken.Refusal(TokenAt(now.AddMinutes(-6), Password), Account, Password, now));
        Assert.Equal("stale created time", ServiceToken.Refusal(TokenAt(now.AddMinutes(6), Password), Account, Password, now));
        Assert.Equal("bad digest", ServiceToken.Refusal(TokenAt(now, "x"), Account, Password, now));
        // The name is swapped in the finished token. It isn't an input of the digest, so the
        // account check has to catch it.
        Assert.Equal("unknown account", ServiceToken.Refusal(TokenAt(now, Password).Replace(Account, "someone-else"), Account, Password, now));
        Assert.Equal("malformed token", ServiceToken.Refusal("UsernameToken Username=\"a\"", Account, Password, now));
        Assert.Equal("no token", ServiceToken.Refusal(null, Account, Password, now));
    }

    [Fact]
    public void TwoRequestsInOneSecondShareOneDigest()
    {
        using var host = Host();
        var seen = RecordAll();
        // Nonce and created time are made from the clock in whole seconds, so two calls within one
        // second send the same token. The clock is real here and may tick between the calls, hence
        // up to five tries.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // The wait counts to exactly two events and the tokens must be this try's own, so both
            // lists are emptied first.
            _service.Requests.Clear();
            seen.Clear();
            TournamentServices.Instance.GetTournaments();
            TournamentServices.Instance.GetScores(UserId, "13", 10, "points");
            LoopbackService.Await(host, () => seen.Count == 2, "both replies");
            var tokens = _service.Requests.Select(r => r.Headers["X-WSSE"]).ToList();
            var created = tokens.Select(t => Regex.Match(t, "Created=\"([^\"]*)\"").Groups[1].Value).Distinct().ToList();
            if (created.Count > 1) continue;   // the two straddled a second boundary: try again
            Assert.Single(tokens.Distinct());
            Assert.Empty(_service.Refused);
            return;
        }
        Assert.Fail("every attempt straddled a second boundary");
    }

    [Theory]
    [InlineData("tournamentAccountName")]
    [InlineData("tournamentAccountPassword")]
    [InlineData("tournamentClientId")]
    public void ABlankAccountSettingFailsAtOnceAndSendsNothing(string setting)
    {
        using var host = Host();
        // Blanked after Host, which fills in all three account settings.
        GameSettings.Set(setting, "");
        var seen = RecordAll();
        TournamentServices.Instance.ResgisterUser(Email, UserId, UserName, "13");
        host.Step(5);
        Assert.Equal(new[] { "register:Failed:" + TournamentServices.NotConfigured }, seen);
        // A pause in real time: a request sent by mistake would need a moment to cross the socket
        // before the service could record it.
        Thread.Sleep(50);
        Assert.Empty(_service.Requests);
    }

    /// <summary>
    /// The flag tells whether the body should reach Complete. Html, TruncatedJson and WrongTypes
    /// count as whole despite their content; the last four must end in Failed.
    /// </summary>
    public static TheoryData<LoopbackService.Hostile, bool> HostileModes() => new()
    {
        // The client never reads a body: what arrives whole goes to Complete, for the screens to judge.
        { LoopbackService.Hostile.Html, true },
        { LoopbackService.Hostile.TruncatedJson, true },
        { LoopbackService.Hostile.WrongTypes, true },
        { LoopbackService.Hostile.Slow, true },
        { LoopbackService.Hostile.Oversize, false },
        { LoopbackService.Hostile.GzipBomb, false },
        { LoopbackService.Hostile.CutConnection, false },
        { LoopbackService.Hostile.ServerError, false },
    };

    [Theory]
    [MemberData(nameof(HostileModes))]
    public void AHostileReplyEndsInExactlyOneEventAndNothingHuge(LoopbackService.Hostile mode, bool arrivesWhole)
    {
        using var host = Host();
        const string valid = "{\"tournamentList\":[{\"seqid\":13,\"name\":\"Endless\",\"status\":true}],\"currentDate\":\"2026-05-01 12:00:00\"}";
        _service.Handlers["/trvskws/ws/getEndlessModeTournaments"] = LoopbackService.HostileReply(mode, valid);
        var seen = RecordAll();
        TournamentServices.Instance.GetTournaments();
        LoopbackService.Await(host, () => seen.Count > 0, mode + " outcome");
        host.Step(3);
        var only = Assert.Single(seen);
        Assert.StartsWith(arrivesWhole ? "list:Complete:" : "list:Failed:", only);
        Assert.True(only.Length < TournamentServices.MaxReplyBytes, "a reply over the cap reached a handler");
        // These two must fail because of their size and not for some other reason, so the error
        // text is checked too.
        if (mode is LoopbackService.Hostile.Oversize or LoopbackService.Hostile.GzipBomb) Assert.Contains("too large", only);
    }

    [Fact]
    public void AccountValuesShipInTheSettingsResourceAndAnInstallationMayReplaceThem()
    {
        // Declared outside the blocks because the later hosts are compared with what the first one
        // read.
        Dictionary<string, object?> shipped;
        using (new TestHost())
        {
            shipped = Json.ParseObject(Assert.IsType<TextAsset>(Resources.LoadText("Settings/GameSettings")).text);
            Assert.Equal(12, ((string)shipped["tournamentAccountName"]!).Length);
            Assert.Equal(12, ((string)shipped["tournamentAccountPassword"]!).Length);
            Assert.Matches("^[0-9]{15}$", (string)shipped["tournamentClientId"]!);
            Assert.Equal(shipped["tournamentAccountPassword"], GameSettings.TournamentAccountPassword);
            Assert.Equal(shipped["tournamentClientId"], GameSettings.TournamentClientId);
        }
        using (var host = new TestHost())
        {
            // A key in the data folder's file replaces that key alone; the account name still
            // comes from the shipped resource. The file is written before this host's first read
            // of the settings.
            File.WriteAllText(Path.Combine(host.DataFolder, "GameSettings.json"), "{\"tournamentClientId\":\"999999999999999\"}");
            Assert.Equal("999999999999999", GameSettings.TournamentClientId);
            Assert.Equal(shipped["tournamentAccountName"], GameSettings.TournamentAccountName);
        }
        using (var host = new TestHost())
        {
            // The trailing comma and missing brace spoil the file, so even the readable client id
            // in it is dropped and the shipped one stands. The log must name the file without
            // quoting the value.
            File.WriteAllText(Path.Combine(host.DataFolder, "GameSettings.json"), "{\"tournamentClientId\": \"5\",");
            Assert.Equal(shipped["tournamentClientId"], GameSettings.TournamentClientId);
            Assert.True(host.Logged("GameSettings.json in the data folder is malformed"));
            Assert.False(host.Logged("\"5\""));
        }
    }
}
