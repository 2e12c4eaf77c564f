/*
 * Runs the ticket client against a loopback booking service and checks both ends: the requests as
 * the service decoded them, and the events that the client raised. A test creates a host, points
 * the settings at the service and subscribes to the events before it starts a request, then steps
 * the host until an outcome arrives. The service is shared by the whole class and keeps holds and
 * orders between requests, so it is reset before each test. Placing an order depends on a
 * sequence: hold the seats, record the hold, then order under the hold's id.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Online;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Booking;

/// <summary>Settings and log checks shared by the booking tests.</summary>
internal static class BookingKit
{
    /// <summary>Points the client at the stand-in with its account, as a build's settings would.</summary>
    public static void UseServer(BookingServer server, string? second = null)
    {
        GameSettings.Set("ticketsServiceURL", server.BaseUrl);
        // Without a second address, both settings name the same server.
        GameSettings.Set("ticketsServiceSecondURL", second ?? server.BaseUrl);
        GameSettings.Set("ticketsAuthToken", BookingServer.Token);
        GameSettings.Set("ticketsUserId", BookingServer.UserId);
        GameSettings.Set("ticketsCustomerAddressId", BookingServer.CustomerAddressId);
    }

    /// <summary>
    /// Searches the lines logged so far, so call it once the requests under test have ended.
    /// </summary>
    public static void NoAccountInLog(TestHost host)
    {
        foreach (var secret in new[] { BookingServer.Token, BookingServer.UserId, BookingServer.CustomerAddressId })
            Assert.DoesNotContain(host.LogLines, l => l.text.Contains(secret, StringComparison.Ordinal));
    }
}

/// <summary>What the ticket client sends, as the stand-in service decodes it, and how each request reports.</summary>
public class TicketsApiTests : IClassFixture<BookingServer>
{
    private readonly BookingServer _server;

    public TicketsApiTests(BookingServer server)
    {
        _server = server;
        // xUnit builds a new test object for each case but keeps one server for the class. Without
        // the reset, checks such as the single request or the single hold would count what earlier
        // cases left behind.
        _server.Reset();
    }

    /// <summary>
    /// Lists the names of raised events in order. Create it before starting a request, or an early
    /// event is missed. Because both the complete and the failed event of each request are
    /// recorded, a request that reports twice shows up as an extra entry.
    /// </summary>
    private sealed class Outcomes
    {
        public readonly List<string> Events = new();

        public Outcomes()
        {
            TicketsApi.onHandShakeComplete += r => Events.Add("onHandShakeComplete");
            TicketsApi.onHandShakeFailed += e => Events.Add("onHandShakeFailed");
            TicketsApi.getCityComplete += r => Events.Add("getCityComplete");
            TicketsApi.getCityFailed += e => Events.Add("getCityFailed");
            TicketsApi.getMoviesComplete += r => Events.Add("getMoviesComplete");
            TicketsApi.getMoviesFailed += e => Events.Add("getMoviesFailed");
            TicketsApi.getSeatsComplete += r => Events.Add("getSeatsComplete");
            TicketsApi.getSeatsFailed += e => Events.Add("getSeatsFailed");
            TicketsApi.getHoldSeatsComplete += r => Events.Add("getHoldSeatsComplete");
            TicketsApi.getHoldSeatsFailed += e => Events.Add("getHoldSeatsFailed");
            TicketsApi.getEnterHoldSeatsComplete += r => Events.Add("getEnterHoldSeatsComplete");
            TicketsApi.getEnterHoldSeatsFailed += e => Events.Add("getEnterHoldSeatsFailed");
            TicketsApi.postPlaceInitialOrderComplete += r => Events.Add("postPlaceInitialOrderComplete");
            // The order and the release append their error text after a colon, so a comparison by
            // name has to cut the entry there.
            TicketsApi.postPlaceInitialOrderFailed += e => Events.Add("postPlaceInitialOrderFailed:" + e);
            TicketsApi.unHoldSeatsComplete += r => Events.Add("unHoldSeatsComplete");
            TicketsApi.unHoldSeatsFailed += e => Events.Add("unHoldSeatsFailed:" + e);
        }
    }

    // Values that would break an unescaped query or form: each must arrive exactly as given.
    private const string Hostile = "7&userId=1#frag+x y=é中";

    /// <summary>
    /// Each case holds a label, the call, the expected method and path, the decoded query pairs in
    /// sending order, and the one event that should follow.
    /// </summary>
    public static IEnumerable<object[]> Requests()
    {
        yield return new object[] { "handshake", (Action<TicketsApi>)(a => a.Handshake()), "GET", TicketsApi.HandshakePath, Array.Empty<string>(), "onHandShakeComplete" };
        // The film is a member of the client and not an argument, so it has to be set before the
        // call.
        yield return new object[] { "cities", (Action<TicketsApi>)(a => { a.movieId = Hostile; a.GetCity(); }), "GET", TicketsApi.CitiesPath,
            new[] { "authenticationToken=" + BookingServer.Token, "movieId=" + Hostile }, "getCityComplete" };
        // The film is not set here, so the client's default of 492 is sent.
        yield return new object[] { "shows", (Action<TicketsApi>)(a => a.GetMovies(Hostile)), "GET", TicketsApi.ShowsPath,
            new[] { "authenticationToken=" + BookingServer.Token, "movieId=492", "cityId=" + Hostile }, "getMoviesComplete" };
        // The call takes the cinema first, but the query sends the show first; the expected order
        // is that of the query.
        yield return new object[] { "seats", (Action<TicketsApi>)(a => a.GetSeats(Hostile, "345")), "GET", TicketsApi.SeatsPath,
            new[] { "authenticationToken=" + BookingServer.Token, "showId=345", "cinemaId=" + Hostile }, "getSeatsComplete" };
        yield return new object[] { "hold", (Action<TicketsApi>)(a => a.GetHoldSeats("12", "345", "A-1,A-2")), "GET", TicketsApi.HoldPath,
            new[] { "cinemaId=12", "showId=345", "completeseatno=A-1,A-2", "authenticationToken=" + BookingServer.Token }, "getHoldSeatsComplete" };
        // No hold comes before this record, so its failed event is the right outcome; what was
        // sent is still checked in full. This request identifies the account by user id instead of
        // the token.
        yield return new object[] { "record", (Action<TicketsApi>)(a => a.GetEnterHoldSeats("12", "345", "B-1", "1", Hostile, "2026-12-28", "7:30 PM")), "GET", TicketsApi.RecordPath,
            new[] { "cinemaId=12", "showId=345", "noOfSeats=1", "orderId=" + Hostile, "showDate=2026-12-28", "showTime=7:30 PM", "seats=B-1", "userId=" + BookingServer.UserId },
            "getEnterHoldSeatsFailed" };
        // Releasing seats that were not held still counts as complete.
        yield return new object[] { "unhold", (Action<TicketsApi>)(a => a.UnHoldSeats("12", "345", Hostile)), "GET", TicketsApi.UnholdPath,
            new[] { "cinemaId=12", "showId=345", "completeseatno=" + Hostile, "authenticationToken=" + BookingServer.Token }, "unHoldSeatsComplete" };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestCarriesItsValuesUnchangedAndInOrder(string what, Action<TicketsApi> start, string method, string path, string[] pairs, string outcome)
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        var seen = new Outcomes();
        start(TicketsApi.Api);
        LoopbackService.Await(host, () => seen.Events.Count > 0, what);
        // Steps on after the first event, so that a second one would turn up in the exact
        // comparison below.
        host.Step(3);

        // Drops any error text after the colon, leaving the event's name.
        Assert.Equal(new[] { outcome }, seen.Events.Select(e => e.Split(':')[0]));
        var r = Assert.Single(_server.Requests);
        Assert.Equal((method, path), (r.Method, r.Path));
        Assert.Equal(pairs, r.Query.Select(p => p.key + "=" + p.value));
        BookingKit.NoAccountInLog(host);
    }

    [Fact]
    public void TheOrderFormCarriesItsFieldsInOrderAndTheServerPricesIt()
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        var seen = new Outcomes();
        var api = TicketsApi.Api;
        api.GetHoldSeats("12", "345", "A-2,B-1");
        LoopbackService.Await(host, () => seen.Events.Count == 1, "the hold");
        // The client's event does not hand the id to this test, so it is read from the server's
        // own list, where it is the key of the single hold.
        var hold = Assert.Single(_server.Holds).Key;
        api.GetEnterHoldSeats("12", "345", "A-2,B-1", "2", hold, "2026-12-28", "7:30 PM");
        LoopbackService.Await(host, () => seen.Events.Count == 2, "the record");
        // The hold's id is passed twice, and comes out as both the order id and the order
        // reference.
        api.PostPlaceInitialOrder("12", "345", "A-2,B-1", "2", hold, "2026-12-28", "7:30 PM", Hostile, "950", "11", hold);
        LoopbackService.Await(host, () => seen.Events.Count == 3, "the order");

        Assert.Equal(new[] { "getHoldSeatsComplete", "getEnterHoldSeatsComplete", "postPlaceInitialOrderComplete" }, seen.Events);
        var order = _server.Requests.Last();
        // The empty raw query shows that the fields, the account's among them, travel in the form
        // body and not in the address.
        Assert.Equal(("POST", TicketsApi.OrderPath, ""), (order.Method, order.Path, order.RawQuery));
        Assert.Equal(new[]
        {
            "amount=950", "orderRefNum=" + hold, "cityId=11", "orderId=" + hold, "cinemaId=12", "numberOfSeats=2", "seats=A-2,B-1",
            "movieName=" + Hostile, "showTime=7:30 PM", "showDate=2026-12-28", "showUniqueId=345", "fullName=Guest",
            "customerAddressId=" + BookingServer.CustomerAddressId, "userId=" + BookingServer.UserId,
        }, order.Form.Select(p => p.key + "=" + p.value));
        // The stored order pairs the hold with 950, the amount the server accepts for A-2 and B-1.
        Assert.Equal((hold, 950), Assert.Single(_server.Orders).Value);
        BookingKit.NoAccountInLog(host);
    }

    /// <summary>
    /// The first case sends the right amount for a hold that was never made, so only the missing
    /// record can refuse it. The other two have a recorded hold and a wrong amount, one too low and
    /// one ten times too high.
    /// </summary>
    [Theory]
    [InlineData(false, "950")]
    [InlineData(true, "1")]
    [InlineData(true, "9500")]
    public void AFailingOrderLogsItsErrorAndRaisesOnlyItsFailedEvent(bool recorded, string amount)
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        var seen = new Outcomes();
        var api = TicketsApi.Api;
        string hold = "IO1";
        if (recorded)
        {
            api.GetHoldSeats("12", "345", "A-2,B-1");
            LoopbackService.Await(host, () => seen.Events.Count == 1, "the hold");
            hold = Assert.Single(_server.Holds).Key;
            api.GetEnterHoldSeats("12", "345", "A-2,B-1", "2", hold, "2026-12-28", "7:30 PM");
            LoopbackService.Await(host, () => seen.Events.Count == 2, "the record");
            // Forgets the events of the hold and the record, so that the checks below see the
            // order's outcome alone.
            seen.Events.Clear();
        }
        // The service refuses an order of no recorded hold, and an amount other than its own price of the seats.
        api.PostPlaceInitialOrder("12", "345", "A-2,B-1", "2", hold, "2026-12-28", "7:30 PM", "Night Patrol", amount, "11", hold);
        LoopbackService.Await(host, () => seen.Events.Count > 0, "the order");
        host.Step(3);

        var e = Assert.Single(seen.Events);
        Assert.StartsWith("postPlaceInitialOrderFailed:", e);
        Assert.Contains("400", e);
        Assert.Empty(_server.Orders);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("PostPlaceInitialOrder Error ", StringComparison.Ordinal));
        BookingKit.NoAccountInLog(host);
    }

    [Fact]
    public void ReleasingAHoldFreesTheSeatsOnTheServer()
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        var seen = new Outcomes();
        TicketsApi.Api.GetHoldSeats("12", "345", "B-2,B-3");
        LoopbackService.Await(host, () => seen.Events.Count == 1, "the hold");
        // Confirms that the hold took effect; otherwise finding the seat free after the release
        // would show nothing.
        Assert.False(_server.IsFree("B-2"));
        TicketsApi.Api.UnHoldSeats("12", "345", "B-2,B-3");
        LoopbackService.Await(host, () => seen.Events.Count == 2, "the release");

        Assert.Equal(new[] { "getHoldSeatsComplete", "unHoldSeatsComplete" }, seen.Events);
        Assert.True(_server.IsFree("B-2") && _server.IsFree("B-3"));
        Assert.Empty(_server.Holds);
    }

    /// <summary>
    /// Covers plain HTTP to another host, a scheme other than HTTP even on the loopback address,
    /// and text that is no address at all.
    /// </summary>
    [Theory]
    [InlineData("http://tickets.example.org")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void TheAccountIsNeverSentOverPlainHttpToAnotherMachine(string address)
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        // Replaces only the first address; the second still names the running server, so an empty
        // request list also rules out a detour through it.
        GameSettings.Set("ticketsServiceURL", address);
        var seen = new Outcomes();
        TicketsApi.Api.GetHoldSeats("12", "345", "B-2");
        TicketsApi.Api.GetCity();
        // A few steps are enough, since the requests are expected to fail before anything is sent.
        host.Step(5);

        Assert.Equal(new[] { "getHoldSeatsFailed", "getCityFailed" }, seen.Events);
        Assert.Empty(_server.Requests);
        Assert.True(host.Logged("GetHoldSeatsForTickets Error"));
        // The address must not be logged either. The case without a dot is left out of this check,
        // so the words "not an address" may appear in a message.
        Assert.DoesNotContain(host.LogLines, l => l.text.Contains(address, StringComparison.Ordinal) && address.Contains('.'));
        BookingKit.NoAccountInLog(host);
    }

    [Fact]
    public void ARequestWithoutAReplyEndsInItsFailedEventAtTheTimeOut()
    {
        using var host = new TestHost();
        BookingKit.UseServer(_server);
        GameSettings.Set("ticketsRequestTimeout", "1");
        // The reply hangs, so nothing but the shortened time-out can end the request.
        _server.Intercept = r => new BookingServer.Reply(200, "", Hang: true);
        string? error = null;
        // Subscribes directly because the error text is needed, which the shared recorder drops
        // for this event.
        TicketsApi.getSeatsFailed += e => error = e;
        TicketsApi.Api.GetSeats("12", "345");
        LoopbackService.Await(host, () => error is not null, "the time-out");
        Assert.Equal("Request timeout", error);
    }

    [Fact]
    public void TheClientIsOneObjectThatOutlivesSceneChanges()
    {
        using var host = new TestHost();
        // The new scene holds one unrelated object, so a client found after loading it must have
        // survived the change.
        SceneManager.Register("BookingEmpty", () => new GameObject("Other"));
        var api = TicketsApi.Api;
        Assert.Equal("492", api.movieId);
        host.LoadScene("BookingEmpty");
        host.Step();
        Assert.Same(api, TicketsApi.Api);
        Assert.Single(EngineObject.FindObjectsOfType<TicketsApi>());
        Assert.Equal("TicketsApi", api.gameObject.name);
    }
}
