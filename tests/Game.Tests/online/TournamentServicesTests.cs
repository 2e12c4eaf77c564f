/*
 * Pins what the score push sends, down to the order of the query and the parts of the signed
 * header, and how its outcome comes back. The loopback service captures the requests; ServiceToken
 * takes the header apart and works out the digest a second time, to compare with the one WSSE
 * made. Outcomes arrive through static events, so a test subscribes before it pushes and then
 * steps the host until something is recorded. The last tests fix the form of the digest and the
 * names of the saved keys.
 */
using System.Text;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

public class TournamentServicesTests : IClassFixture<LoopbackService>
{
    private const string Password = "pa$$w0rd-123";
    private readonly LoopbackService _service;

    public TournamentServicesTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    [Fact]
    public void PushIsSignedAndCarriesEveryFieldInOrder()
    {
        using var host = new TestHost();
        GameSettings.Set("tournamentServiceURL", _service.BaseUrl);
        GameSettings.Set("tournamentAccountName", "acct-name-12");
        GameSettings.Set("tournamentAccountPassword", Password);
        GameSettings.Set("tournamentClientId", "123456789012345");
        var completed = new List<string>();
        var failed = new List<string>();
        // Kept in a variable so that the same handler can be taken off again before the second
        // push.
        OnPushScoresComplete onDone = completed.Add;
        TournamentServices.pushScoresComplete += onDone;
        TournamentServices.pushScoresFailed += failed.Add;

        // The arguments start with email, user id and user name, but the query puts the last two
        // at its end: Sam42 is second here and eleventh there.
        TournamentServices.Instance.PushScores("sam@example.com", "Sam42", "Sam & Co=1", "13", "10", "4", "200", "150", "87", "3600", "7");
        LoopbackService.Await(host, () => completed.Count + failed.Count > 0, "the push reply");

        Assert.Equal(new[] { "OK" }, completed);
        Assert.Empty(failed);
        var r = Assert.Single(_service.Requests);
        Assert.Equal(("GET", "/trvskws/ws/pushStats"), (r.Method, r.Path));
        var pairs = r.RawQuery.TrimStart('?').Split('&').Select(p => p.Split('=')).ToList();
        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        Assert.Equal(
            new[] { "uuid", "emailId", "tournamentId", "ttlKills", "ttlHeadShots", "ttlShotsFired", "ttlHitEnemy", "longestShortDist", "ttlTimePlayed", "levelNo", "userId", "username" },
            pairs.Select(p => p[0]));
        Assert.Equal(
            new[] { SystemInfo.deviceUniqueIdentifier, "sam@example.com", "13", "10", "4", "200", "150", "87", "3600", "7", "Sam42", "Sam & Co=1" },
            pairs.Select(p => Uri.UnescapeDataString(p[1])));

        var token = ServiceToken.Parse(r.Headers["X-WSSE"]);
        Assert.True(token.Success, r.Headers["X-WSSE"]);
        Assert.Equal("acct-name-12", token.Groups["user"].Value);
        var created = token.Groups["created"].Value;
        var nonce = token.Groups["nonce"].Value;
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}Z$", created);
        // The nonce unpacks to the time of day and 000001. The push runs on the real clock, so the
        // form is matched and not a fixed value.
        Assert.Matches(@"^\d{2}:\d{2}:\d{2}Z000001$", Encoding.ASCII.GetString(Convert.FromBase64String(nonce)));
        // Worked out from the nonce and time actually sent, so the three parts must belong
        // together.
        Assert.Equal(ServiceToken.Digest(nonce, created, Password), token.Groups["digest"].Value);

        Assert.Equal("WSSE realm=\"Tarvosk\",profile=\"UsernameToken\"", r.Headers["Authorization"]);
        Assert.Equal("request clientID=\"123456789012345\"", r.Headers["X-RequestHeader"]);
        Assert.Equal("\"" + SystemInfo.deviceUniqueIdentifier + "\"", r.Headers["x-hw-user-id"]);
        Assert.Equal(("1", "0"), (r.Headers["x-hw-portal-type"], r.Headers["x-hw-user-type"]));
        Assert.Equal("text/html;charset=UTF-8", r.Headers["contenttype"]);

        // The password never leaves in the clear, nor reaches the log.
        Assert.DoesNotContain(r.Headers.Values, v => v.Contains(Password, StringComparison.Ordinal));
        Assert.False(host.Logged(Password));
        // The spelling is part of the match; the client's log text and this line have to change
        // together.
        Assert.True(host.Logged("PushScoresForTournament RESPONCE = OK"));

        TournamentServices.pushScoresComplete -= onDone;
        TournamentServices.Instance.PushScores("", "", "", "13", "0", "0", "0", "0", "0", "0", "0");
        // No handler is left to report success, so the wait watches the requests instead. The
        // three frames after it give a stray event time to appear.
        LoopbackService.Await(host, () => _service.Requests.Count == 2, "the second push");
        host.Step(3);
        Assert.Single(completed);
    }

    [Fact]
    public void PushToADeadServerRaisesTheFailedEventWithTheError()
    {
        using var host = new TestHost();
        // The account settings stay as shipped, which aren't blank, so the call gets as far as the
        // connection and fails there.
        GameSettings.Set("tournamentServiceURL", LoopbackService.DeadUrl());
        var failed = new List<string>();
        TournamentServices.pushScoresFailed += failed.Add;
        TournamentServices.Instance.PushScores("a@b.c", "u", "n", "1", "0", "0", "0", "0", "0", "0", "0");
        LoopbackService.Await(host, () => failed.Count > 0, "the failure");
        Assert.False(string.IsNullOrWhiteSpace(Assert.Single(failed)));
    }

    [Theory]
    [InlineData("12characters")]
    [InlineData("x")]
    [InlineData("pässwörd€")]
    public void DigestIsTwentyEightLowerCaseCharacters(string password)
    {
        var when = new DateTime(2024, 3, 9, 7, 5, 3, DateTimeKind.Utc);
        var created = WSSE.MakeCreated(when);
        var nonce = WSSE.MakeNonceForPasswordDigest(when);
        Assert.Equal("2024-03-09T07:05:03Z", created);
        Assert.Equal("07:05:03Z000001", Encoding.ASCII.GetString(Convert.FromBase64String(nonce)));
        // The text above has 15 characters, and Base64 turns each 3 into 4, which gives 20 with no
        // padding.
        Assert.Equal(20, nonce.Length);
        var digest = WSSE.BuildPassDigest(nonce, created, password);
        // Base64 of 20 bytes has 28 characters and ends in one =. Lower-casing means the digest
        // can only be compared as text, not decoded back to the hash. For the password with ä, ö
        // and €, client and service must also encode it alike.
        Assert.Equal(28, digest.Length);
        Assert.EndsWith("=", digest);
        Assert.Equal(digest.ToLowerInvariant(), digest);
        Assert.Equal(ServiceToken.Digest(nonce, created, password), digest);
        Assert.Equal(digest, WSSE.BuildPassDigest(nonce, created, password));   // same second, same digest
    }

    [Fact]
    public void TournamentKeyNames()
    {
        // Values are saved in Prefs under these names, so after a rename what a player had stored
        // would no longer be found. Case counts: TournamentID starts with a capital, unlike the
        // others.
        Assert.Equal(("userID_tournament", "userName_tournament", "userEmail_tournament", "TournamentID"),
            (TournamentManager.userID, TournamentManager.userName, TournamentManager.userEmail, TournamentManager.tournamentID));
    }
}
