/*
 * Sends the booking requests and hands each raw reply or error text to the listeners of the
 * matching event pair. Each routine form builds its request through Get, or through Form for the
 * order, and passes it to Run, which sends it, waits and raises one event of the pair. Before
 * that, First or Second checks the configured address, and a refused address travels through Run
 * as an ordinary failure. Replies are not parsed here; the ticket screen does that. The film
 * identifier in movieId is shared by the city and show requests, so a new one must be set before
 * they are built.
 */
using System.Collections;
using IPAddress = System.Net.IPAddress;
using System.Text;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Client of the cinema ticket service: one object kept across scenes, whose requests run as
/// routines and report through class-wide event pairs. The service addresses and the account are
/// settings; the account values go only into requests and are never logged.
/// </summary>
public sealed class TicketsApi : Behaviour
{
    public const string HandshakePath = "/api/movies/handshake";
    public const string CitiesPath = "/api/movies/citiesbymovies";
    public const string ShowsPath = "/api/movies/showsbymovies";
    public const string SeatsPath = "/api/movies/availableseats";
    public const string HoldPath = "/movies/hold-seats";
    public const string UnholdPath = "/movies/unhold-seats";
    public const string RecordPath = "/api/movies/enter-holded-seat-record";
    public const string OrderPath = "/api/movies/place-initial-order";

    private static TicketsApi? instance;

    /// <summary>
    /// The events belong to the class, so a listener stays attached until it unsubscribes or the
    /// reset below runs. The argument is the reply text for a completed request and the error text
    /// for a failed one.
    /// </summary>
    public static event Action<string>? onHandShakeComplete, onHandShakeFailed;
    public static event Action<string>? getCityComplete, getCityFailed;
    public static event Action<string>? getMoviesComplete, getMoviesFailed;
    public static event Action<string>? getSeatsComplete, getSeatsFailed;
    public static event Action<string>? getHoldSeatsComplete, getHoldSeatsFailed;
    public static event Action<string>? getEnterHoldSeatsComplete, getEnterHoldSeatsFailed;
    public static event Action<string>? postPlaceInitialOrderComplete, postPlaceInitialOrderFailed;
    public static event Action<string>? unHoldSeatsComplete, unHoldSeatsFailed;

    /// <summary>
    /// A static reset must leave neither the old client nor old listeners behind. An event added to
    /// this class needs its own null here as well.
    /// </summary>
    static TicketsApi() => StaticReset.Register(() =>
    {
        instance = null;
        onHandShakeComplete = onHandShakeFailed = getCityComplete = getCityFailed = getMoviesComplete = getMoviesFailed = null;
        getSeatsComplete = getSeatsFailed = getHoldSeatsComplete = getHoldSeatsFailed = null;
        getEnterHoldSeatsComplete = getEnterHoldSeatsFailed = postPlaceInitialOrderComplete = postPlaceInitialOrderFailed = null;
        unHoldSeatsComplete = unHoldSeatsFailed = null;
    });

    /// <summary>The service's identifier of the film on sale; the handshake's reply can replace it.</summary>
    public string movieId = "492";

    public const string customerName = "Guest";

    // The account lives in the settings, read at each request so a changed setting takes effect.
    private static string authToken => GameSettings.TicketsAuthToken;
    private static string userId => GameSettings.TicketsUserId;
    private static string customerAddressId => GameSettings.TicketsCustomerAddressId;

    /// <summary>The client, made on first use on its own object that survives scene changes.</summary>
    public static TicketsApi Api
    {
        get
        {
            if (instance != null) return instance!;
            var go = new GameObject("TicketsApi");
            DontDestroyOnLoad(go);
            // The field is filled at once, so later reads return this same component and its
            // movieId is kept.
            instance = go.AddComponent<TicketsApi>();
            return instance;
        }
    }

    public static string GetUniqueDeviceID() => SystemInfo.deviceUniqueIdentifier;

    // ---- starters ----

    public void Handshake() => StartCoroutine(StartHandshake());
    public void GetCity() => StartCoroutine(GetCityForTickets());
    public void GetMovies(string id) => StartCoroutine(GetMoviesForTickets(id));
    public void GetSeats(string cinemaId, string showId) => StartCoroutine(GetSeatsForTickets(cinemaId, showId));
    public void GetHoldSeats(string cinemaId, string showId, string completeSeatNumber) => StartCoroutine(GetHoldSeatsForTickets(cinemaId, showId, completeSeatNumber));

    public void GetEnterHoldSeats(string cinemaId, string showId, string completeSeatNumber, string noOfSeats, string orederID, string showDate, string showTime)
        => StartCoroutine(GetEnterHoldSeatsForTickets(cinemaId, showId, completeSeatNumber, noOfSeats, orederID, showDate, showTime));

    public void PostPlaceInitialOrder(string cinemaId, string showId, string completeSeatNumber, string noOfSeats, string orederID, string showDate,
        string showTime, string movieName, string amount, string cityID, string refOrder)
        => StartCoroutine(PostPlaceInitialOrderCoRoutine(cinemaId, showId, completeSeatNumber, noOfSeats, orederID, showDate, showTime, movieName, amount, cityID, refOrder));

    public void UnHoldSeats(string cinemaId, string showId, string completeSeatNumber) => StartCoroutine(UnHoldSeatsForTickets(cinemaId, showId, completeSeatNumber));

    // ---- routine forms ----

    public IEnumerator StartHandshake()
        => Run(Get(First(), HandshakePath), () => onHandShakeComplete, () => onHandShakeFailed, null);

    /// <summary>
    /// This is not an iterator itself: the address with the token and film is put together when the
    /// method is called, while sending waits until the returned routine runs. Changing movieId in
    /// between has no effect on this request.
    /// </summary>
    public IEnumerator GetCityForTickets()
        => Run(Get(First(), CitiesPath, ("authenticationToken", authToken), ("movieId", movieId)), () => getCityComplete, () => getCityFailed, null);

    /// <summary>The same request as <see cref="GetCityForTickets"/>.</summary>
    public IEnumerator GetCitiesForTickets() => GetCityForTickets();

    /// <summary>
    /// The parameter is the chosen city's id; the film comes from movieId.
    /// </summary>
    public IEnumerator GetMoviesForTickets(string id)
        => Run(Get(First(), ShowsPath, ("authenticationToken", authToken), ("movieId", movieId), ("cityId", id)), () => getMoviesComplete, () => getMoviesFailed, null);

    public IEnumerator GetSeatsForTickets(string cinemaId, string showId)
        => Run(Get(First(), SeatsPath, ("authenticationToken", authToken), ("showId", showId), ("cinemaId", cinemaId)), () => getSeatsComplete, () => getSeatsFailed, null);

    /// <summary>
    /// The seats arrive as one text, which the ticket screen joins with commas. The query encoding
    /// then escapes those commas together with the rest of the value.
    /// </summary>
    public IEnumerator GetHoldSeatsForTickets(string cinemaId, string showId, string completeSeatNumber)
        => Run(Get(First(), HoldPath, HoldQuery(cinemaId, showId, completeSeatNumber)), () => getHoldSeatsComplete, () => getHoldSeatsFailed, "GetHoldSeatsForTickets Error");

    /// <summary>Releases seats held earlier: the hold's query sent to the release address.</summary>
    public IEnumerator UnHoldSeatsForTickets(string cinemaId, string showId, string completeSeatNumber)
        => Run(Get(First(), UnholdPath, HoldQuery(cinemaId, showId, completeSeatNumber)), () => unHoldSeatsComplete, () => unHoldSeatsFailed, "UnHoldSeatsForTickets Error");

    /// <summary>
    /// This request goes to the second service address and names the account by userId, where the
    /// hold request carries the authentication token.
    /// </summary>
    public IEnumerator GetEnterHoldSeatsForTickets(string cinemaId, string showId, string completeSeatNumber, string noOfSeats, string orederID,
        string showDate, string showTime)
        => Run(Get(Second(), RecordPath, ("cinemaId", cinemaId), ("showId", showId), ("noOfSeats", noOfSeats), ("orderId", orederID),
                ("showDate", showDate), ("showTime", showTime), ("seats", completeSeatNumber), ("userId", userId)),
            () => getEnterHoldSeatsComplete, () => getEnterHoldSeatsFailed, "GetEnterHoldSeatsForTickets Error");

    public IEnumerator PostPlaceInitialOrderCoRoutine(string cinemaId, string showId, string completeSeatNumber, string noOfSeats, string orederID,
        string showDate, string showTime, string movieName, string amount, string cityID, string refOrder)
    {
        // With a refused address no form is built and request stays null. Run then reports the
        // refusal through the failure event, so callers need no separate check.
        var (baseUrl, refusal) = Second();
        WebRequest? request = null;
        if (baseUrl is not null)
        {
            // The ticket screen passes its internal order id both as orederID and as refOrder, so
            // orderId and orderRefNum carry the same value in its orders.
            var form = Form(("amount", amount), ("orderRefNum", refOrder), ("cityId", cityID), ("orderId", orederID), ("cinemaId", cinemaId),
                ("numberOfSeats", noOfSeats), ("seats", completeSeatNumber), ("movieName", movieName), ("showTime", showTime), ("showDate", showDate),
                ("showUniqueId", showId), ("fullName", customerName), ("customerAddressId", customerAddressId), ("userId", userId));
            // Form has already escaped names and values, so the body is sent as finished text and
            // the content type tells the service how to split it.
            request = WebRequest.Post(baseUrl + OrderPath, form, "application/x-www-form-urlencoded");
        }
        return Run((request, refusal), () => postPlaceInitialOrderComplete, () => postPlaceInitialOrderFailed, "PostPlaceInitialOrder Error");
    }

    // ---- requests ----

    private static (string, string)[] HoldQuery(string cinemaId, string showId, string completeSeatNumber)
        => new[] { ("cinemaId", cinemaId), ("showId", showId), ("completeseatno", completeSeatNumber), ("authenticationToken", authToken) };

    /// <summary>
    /// The address is checked anew for each request, so a changed setting applies to the next one.
    /// </summary>
    private static (string? url, string? refusal) First() => ServiceAddress(GameSettings.TicketsServiceUrl, "ticketsServiceURL");
    private static (string? url, string? refusal) Second() => ServiceAddress(GameSettings.TicketsServiceSecondUrl, "ticketsServiceSecondURL");

    /// <summary>
    /// A service address the account may be sent to: https, or plain http only to this machine. The
    /// refusal names the setting, never its value.
    /// </summary>
    public static (string? url, string? refusal) ServiceAddress(string address, string setting)
    {
        // A query or fragment is refused because the callers append a path to the returned text,
        // which would then land inside that query or fragment.
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))))
            return (address.TrimEnd('/'), null);
        return (null, "The ticket service address in the setting '" + setting + "' is not https; nothing was sent");
    }

    /// <summary>
    /// When Uri does not itself report a loopback host, the host is parsed as an IP address and
    /// tested again. The square brackets around an IPv6 host are trimmed first.
    /// </summary>
    private static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>A GET request with every query value percent-encoded, in the given order.</summary>
    private static (WebRequest? request, string? refusal) Get((string? url, string? refusal) service, string path, params (string key, string value)[] query)
    {
        if (service.url is null) return (null, service.refusal);
        var sb = new StringBuilder(service.url).Append(path);
        // Only the values are escaped, so the keys must be plain literals as they are in this
        // class. The first pair is led by "?" and later ones by "&"; without pairs, as in the
        // handshake, the address ends after the path.
        for (int i = 0; i < query.Length; i++)
            sb.Append(i == 0 ? '?' : '&').Append(query[i].key).Append('=').Append(WebRequest.EscapeURL(query[i].value));
        return (WebRequest.Get(sb.ToString()), null);
    }

    /// <summary>A URL-encoded web form, fields in the given order.</summary>
    public static string Form(params (string name, string value)[] fields)
        => string.Join("&", fields.Select(f => WebRequest.EscapeURL(f.name) + "=" + WebRequest.EscapeURL(f.value)));

    /// <summary>
    /// The handlers come in as functions so that the event is read when the request has ended. A
    /// listener that joined or left while it was running is thus taken into account; passing the
    /// event's value directly would freeze the list at the start.
    /// </summary>
    private IEnumerator Run((WebRequest? request, string? refusal) made, Func<Action<string>?> complete, Func<Action<string>?> failed, string? errorLog)
    {
        var (request, refusal) = made;
        // A refusal starts out as the error. With no request to overwrite it, it goes straight to
        // the failure branch, and since nothing is yielded on that path the event is raised in the
        // routine's first step.
        string? error = refusal;
        string reply = "";
        if (request is not null)
        {
            using (request)
            {
                request.timeout = GameSettings.TicketsRequestTimeout;
                yield return request.SendWebRequest();
                // Error and reply are copied out before the using block disposes the request,
                // because the handlers run after it.
                error = request.error;
                reply = request.text;
            }
        }
        // A null error alone means success; an empty reply still counts as complete, and judging
        // its content is left to the listener.
        if (error is null) complete()?.Invoke(reply);
        else
        {
            // Routines with an errorLog text log any failure, refusals included. Those without one
            // (handshake, cities, shows, seats) log only a refusal, and a failed connection is
            // reported through the event alone.
            if (errorLog is not null) Log.Error(errorLog + " " + error);
            else if (refusal is not null) Log.Warning(refusal);
            failed()?.Invoke(error);
        }
        yield return null;
    }
}
