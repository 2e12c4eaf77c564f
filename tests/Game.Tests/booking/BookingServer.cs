/*
 * Runs a small web server on a loopback port that plays the ticket service for the booking tests.
 * Serve records a request, offers it to Intercept, and otherwise lets Answer work out the reply
 * under one lock. Booking follows a fixed chain: a hold takes free seats and gives out an id, a
 * record accepts only a held id, and an order accepts only a recorded id with the right sum. Tests
 * read Requests, Holds, Recorded and Orders afterwards. InitializeAsync must run before BaseUrl is
 * used, and Reset between tests that share the server.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vanguard.Game.Tests.Booking;

/// <summary>
/// A stand-in of the cinema ticket service on 127.0.0.1. It serves one film in two cities, keeps
/// seat holds, hold records and orders, prices each order itself and refuses any other amount.
/// A test can replace the reply of any request through <see cref="Intercept"/>.
/// </summary>
public sealed class BookingServer : IAsyncLifetime
{
    public sealed record Received(string Method, string Path, string RawQuery, IReadOnlyList<(string key, string value)> Query,
        IReadOnlyList<(string key, string value)> Form)
    {
        /// <summary>
        /// Query pairs come first, so a key in both places yields the query's value. A key in
        /// neither throws.
        /// </summary>
        public string Value(string key) => Query.Concat(Form).First(p => p.key == key).value;
    }

    /// <summary>A reply in place of the service's own: a status and body, or no reply at all.</summary>
    public sealed record Reply(int Status, string Body, bool Hang = false, int DelayMs = 0);

    public const string Token = "k3x9q", UserId = "4821", CustomerAddressId = "7310";

    private WebApplication? _app;
    /// <summary>
    /// Held while a reply is worked out and while Reset runs, so two requests cannot both take the
    /// same seat.
    /// </summary>
    private readonly object _gate = new();
    public string BaseUrl { get; private set; } = "";
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>Called for each request before the service answers; a reply returned here is sent instead.</summary>
    public Func<Received, Reply?>? Intercept { get; set; }

    public string MovieId = "492";
    public readonly List<(string id, string name)> Cities = new() { ("11", "Northport"), ("12", "Eastvale") };

    /// <summary>The seat plan every show uses.</summary>
    public List<string> Plan = new() { "[A_1]a[A_2]__a[A_3]", "[B_1]a[B_2]a[B_3]a[B_4]a_" };

    /// <summary>Seats sold to others before the tests start.</summary>
    public HashSet<string> Sold = new() { "A_1", "A_3" };

    /// <summary>
    /// Keyed by the id from the hold reply; seats are kept in the dashed form, such as A-2.
    /// </summary>
    public readonly Dictionary<string, (string cinema, string show, List<string> seats)> Holds = new();
    public readonly HashSet<string> Recorded = new();
    public readonly Dictionary<int, (string internalId, int amount)> Orders = new();
    /// <summary>
    /// Reset leaves these counting, so ids stay unique across tests that share a server. Read an id
    /// from Holds or Orders instead of expecting IO7001.
    /// </summary>
    private int _holdCount, _orderCount;

    public static int Price(string seatKey) => seatKey.StartsWith("A_", StringComparison.Ordinal) ? 450 : 500;

    /// <summary>
    /// Plan and Sold are replaced by new collections, so a test may either edit them or assign its
    /// own without affecting the next test.
    /// </summary>
    public void Reset()
    {
        lock (_gate)
        {
            Requests.Clear();
            Intercept = null;
            MovieId = "492";
            Plan = new() { "[A_1]a[A_2]__a[A_3]", "[B_1]a[B_2]a[B_3]a[B_4]a_" };
            Sold = new() { "A_1", "A_3" };
            Holds.Clear();
            Recorded.Clear();
            Orders.Clear();
        }
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run at once.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(Serve);
        await app.StartAsync();
        _app = app;
        // The chosen port is known only after the start. The end slash is cut because request
        // paths bring their own.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is null) return;
        // A hung reply could hold up the stop, so waiting for open requests ends after two
        // seconds.
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stopping.Token);
        await _app.DisposeAsync();
    }

    /// <summary>Pairs of a query or form text, in order, decoded as a web form is.</summary>
    public static List<(string key, string value)> Pairs(string text)
    {
        var list = new List<(string, string)>();
        foreach (var part in text.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign splits, and a part without one gets an empty value:
            // a=1=2&b gives a with 1=2 and b with nothing.
            int eq = part.IndexOf('=');
            string k = eq < 0 ? part : part[..eq], v = eq < 0 ? "" : part[(eq + 1)..];
            list.Add((Decode(k), Decode(v)));
        }
        return list;
    }

    /// <summary>
    /// Plus signs turn into spaces before the unescaping, so an escaped %2B still comes out as a
    /// plus.
    /// </summary>
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    private async Task Serve(HttpContext c)
    {
        using var body = new MemoryStream();
        await c.Request.Body.CopyToAsync(body);
        var rawBody = Encoding.UTF8.GetString(body.ToArray());
        var rawQuery = c.Request.QueryString.Value ?? "";
        var path = c.Request.Path.Value ?? "";
        var form = c.Request.Method == "POST" ? Pairs(rawBody) : new List<(string, string)>();
        var received = new Received(c.Request.Method, path, rawQuery, Pairs(rawQuery), form);
        // Queued before a reply is chosen, so replaced, delayed and hung requests count too. A
        // count seen by a test therefore does not mean that the reply has arrived.
        Requests.Enqueue(received);

        var reply = Intercept?.Invoke(received);
        if (reply is null)
        {
            lock (_gate) reply = Answer(received);
        }
        if (reply.Hang)
        {
            // Waits until the client drops the connection, which is how a request timeout is
            // provoked.
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
            return;
        }
        if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs);
        c.Response.StatusCode = reply.Status;
        c.Response.ContentType = "application/json; charset=utf-8";
        await c.Response.WriteAsync(reply.Body);
    }

    private static Reply Ok(string body) => new(200, body);

    private Reply Answer(Received r)
    {
        // A token sent twice, over query and form together, is refused, as is a query token with
        // another value.
        bool tokenOk = r.Query.Concat(r.Form).Count(p => p.key == "authenticationToken") <= 1
            && r.Query.Where(p => p.key == "authenticationToken").All(p => p.value == Token);
        switch (r.Path)
        {
            case TicketsApi.HandshakePath:
                return Ok("{\"movieId\":\"" + MovieId + "\"}");
            case TicketsApi.CitiesPath:
                if (!tokenOk) return new Reply(401, "bad token");
                return Ok("{" + string.Join(",", Cities.Select(cty => "\"" + cty.id + "\":\"" + cty.name + "\"")) + "}");
            case TicketsApi.ShowsPath:
                if (!tokenOk) return new Reply(401, "bad token");
                return Ok(Shows(r.Value("cityId")));
            case TicketsApi.SeatsPath:
                if (!tokenOk) return new Reply(401, "bad token");
                return Ok(Seats());
            case TicketsApi.HoldPath:
                // Hold and unhold report a refusal in the body with status 200, while the list
                // requests above use 401.
                if (!tokenOk) return Ok("{\"data\":{\"STATUS\":\"ERROR\",\"Message\":\"Not allowed\"}}");
                return Hold(r);
            case TicketsApi.UnholdPath:
                if (!tokenOk) return Ok("{\"data\":{\"STATUS\":\"ERROR\",\"Message\":\"Not allowed\"}}");
                return Unhold(r);
            case TicketsApi.RecordPath:
                if (r.Value("userId") != UserId || !Holds.ContainsKey(r.Value("orderId"))) return new Reply(400, "unknown hold");
                Recorded.Add(r.Value("orderId"));
                return Ok("Record saved");
            case TicketsApi.OrderPath:
                return Order(r);
            default:
                return new Reply(404, "not found");
        }
    }

    /// <summary>One cinema with two screens in the first city, one cinema with one screen in the second.</summary>
    public static string Shows(string cityId)
    {
        // The show_id is the id plus 300. Show 45 gets 345, equal to its unique id, but show 50
        // gets 350 beside 360, so the two fields are not interchangeable.
        static string Entry(int id, string screen, int cinemaId, string cinema, int cityId, string city, params (int id, string time, string date, string unique)[] shows)
            => "{\"id\":" + id + ",\"screen\":\"" + screen + "\",\"movie_id\":492,\"cinema_id\":" + cinemaId + ",\"cinemas\":{\"id\":" + cinemaId
               + ",\"name\":\"" + cinema + "\",\"city_id\":" + cityId + ",\"city_name\":\"" + city + "\",\"address\":\"1 Main St\",\"phone\":\"555-0100\",\"email\":\"box@example.com\"},"
               + "\"showtimes\":[" + string.Join(",", shows.Select(s => "{\"id\":" + s.id + ",\"show_id\":" + (s.id + 300) + ",\"movie_id\":492,\"showtime\":\"" + s.time
                   + "\",\"date_start\":\"" + s.date + "\",\"date_end\":\"" + s.date + "\",\"api_unique_show_id\":\"" + s.unique + "\"}")) + "]}";
        // Shows 345 and 348 share cinema, date and time and differ only in screen. An unlisted
        // city gets an empty list.
        return cityId switch
        {
            "11" => "[" + Entry(1, "Screen 1", 12, "Grand Cinema", 11, "Northport", (45, "7:30 PM", "2026-12-28", "345"), (46, "9:45 PM", "2026-12-28", "346"), (47, "7:30 PM", "2026-12-29", "347"))
                    + "," + Entry(2, "Screen 2", 12, "Grand Cinema", 11, "Northport", (48, "7:30 PM", "2026-12-28", "348")) + "]",
            "12" => "[" + Entry(3, "Hall A", 20, "Harbour Screens", 12, "Eastvale", (50, "6:00 PM", "2026-12-30", "360")) + "]",
            _ => "[]",
        };
    }

    /// <summary>
    /// Takes the underscore form used by Sold and the plan, and converts it for Holds, which store
    /// the dashed form.
    /// </summary>
    private bool Free(string key) => !Sold.Contains(key) && !Holds.Values.Any(h => h.seats.Contains(Complete(key)));

    private static string Complete(string key) => key.Replace('_', '-');

    /// <summary>
    /// Rows split at the small letter a and only bracketed parts are seats: [A_1]a[A_2]__a[A_3]
    /// gives A_1, A_2 and A_3. Without a closing bracket the rest of the part is taken.
    /// </summary>
    private IEnumerable<string> PlanSeats() => Plan.SelectMany(row => row.Split('a'))
        .Where(t => t.Contains('[')).Select(t => t[1..(t.IndexOf(']') < 0 ? t.Length : t.IndexOf(']'))]);

    public string Seats() => SeatsReply(Plan, Free);

    /// <summary>A seats reply for a plan, listing as free the seats the test says are.</summary>
    public static string SeatsReply(IEnumerable<string> plan, Func<string, bool> free)
    {
        // Works as PlanSeats does, but drops keys without an underscore too, because the seat
        // number is read from the part after it. With the default plan and sales, A_2 and the four
        // B seats remain.
        var seats = plan.SelectMany(row => row.Split('a')).Where(t => t.Contains('['))
            .Select(t => t[1..(t.IndexOf(']') < 0 ? t.Length : t.IndexOf(']'))]).Where(k => k.Contains('_')).Where(free).Select(key =>
        {
            var parts = key.Split('_');
            return "{\"rowname\":\"" + parts[0] + "\",\"seatno\":\"" + parts[1] + "\",\"completeseatno\":\"" + Complete(key) + "\",\"Newseatprice\":\"0\",\"seatprice\":\""
                   + Price(key).ToString(CultureInfo.InvariantCulture) + "\",\"date\":\"2026-12-28\",\"moviename\":\"Night Patrol\",\"movietime\":\"7:30 PM\","
                   + "\"SeatNameLabel\":\"" + parts[0] + parts[1] + "\",\"Category\":\"Gold\",\"seatType\":\"Standard\",\"seatStatus\":\"Available\","
                   + "\"seatTypeId\":1,\"seatStatusId\":1,\"movietypeid\":2,\"movietypename\":\"2D\"}";
        });
        return "{\"availableSeats\":[" + string.Join(",", seats) + "],\"seatPlan\":[" + string.Join(",", plan.Select(p => "\"" + p + "\""))
               + "],\"allSeats\":[]}";
    }

    public bool IsFree(string completeSeat) => Free(completeSeat.Replace('-', '_'));

    private Reply Hold(Received r)
    {
        var seats = r.Value("completeseatno").Split(',').ToList();
        // All or nothing: one unknown or taken seat refuses the whole request and nothing is
        // stored.
        if (seats.Count == 0 || seats.Any(s => !PlanSeats().Select(Complete).Contains(s) || !Free(s.Replace('-', '_'))))
            return Ok("{\"data\":{\"STATUS\":\"ERROR\",\"Message\":\"Seats are no longer available\"}}");
        var id = "IO" + (++_holdCount + 7000).ToString(CultureInfo.InvariantCulture);
        Holds[id] = (r.Value("cinemaId"), r.Value("showId"), seats);
        return Ok("{\"data\":{\"STATUS\":\"SUCCESS\",\"InternalOrderId\":\"" + id + "\"}}");
    }

    private Reply Unhold(Received r)
    {
        var seats = r.Value("completeseatno").Split(',').ToList();
        // The seats must come in the same order as held: B-1,A-2 does not release A-2,B-1. With no
        // match the pair is the default one, whose Key is null.
        var match = Holds.FirstOrDefault(h => h.Value.cinema == r.Value("cinemaId") && h.Value.show == r.Value("showId") && h.Value.seats.SequenceEqual(seats));
        if (match.Key is null) return Ok("{\"data\":{\"STATUS\":\"ERROR\",\"Message\":\"No such hold\"}}");
        Holds.Remove(match.Key);
        return Ok("{\"data\":{\"STATUS\":\"SUCCESS\"}}");
    }

    private Reply Order(Received r)
    {
        string id = r.Value("orderId");
        if (!Recorded.Contains(id) || r.Value("orderRefNum") != id || r.Value("userId") != UserId || r.Value("customerAddressId") != CustomerAddressId)
            return new Reply(400, "unknown order");
        // The sum comes from the held seats, not from the request: A-2 and B-1 give 450 + 500 =
        // 950.
        int price = Holds[id].seats.Sum(s => Price(s.Replace('-', '_')));
        if (r.Value("amount") != price.ToString(CultureInfo.InvariantCulture)) return new Reply(400, "amount does not match the seats");
        int orderId = 5000 + ++_orderCount;
        Orders[orderId] = (id, price);
        return Ok("{\"orderId\":" + orderId.ToString(CultureInfo.InvariantCulture) + "}");
    }
}
