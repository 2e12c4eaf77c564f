/*
 * Plays the booking screen with simulated clicks and keys against a local ticket server, then
 * checks what the screen shows, which requests reached the server and which payment address was
 * opened. Tests on a ready panel start with Screen, which waits for the handshake and the city
 * list, and go on through City, Seats, Pick and Proceed in that order. Some tests of a single step
 * instead call TicketsManager or TicketsApi directly on a panel built without the handshake.
 * Failures are provoked through Intercept, which must be set before the request it should catch.
 */
using Vanguard.Engine;
using Vanguard.Game.Tests.Online;
using Vanguard.TestSupport;
using static Vanguard.Game.Tests.Booking.BookingDriver;

namespace Vanguard.Game.Tests.Booking;

/// <summary>The booking screen against the stand-in service: the whole road, the cascade of choices, hostile replies.</summary>
public class BookingScreenTests : IClassFixture<BookingServer>
{
    private readonly BookingServer _server;

    /// <summary>
    /// The test runner makes a new instance of this class for each test but shares the one server,
    /// so requests, holds and the last Intercept must be cleared here.
    /// </summary>
    public BookingScreenTests(BookingServer server)
    {
        _server = server;
        _server.Reset();
    }

    /// <summary>
    /// Returns with the handshake and the cities already requested, so request counts in the tests
    /// start from two. The caller disposes the host.
    /// </summary>
    private TestHost Screen()
    {
        var host = PanelScene(server: _server);
        Open(host, _server);
        return host;
    }

    /// <summary>
    /// Only the scheme differs from the server's address. The server speaks plain http, so this
    /// serves as the payment address, not for requests.
    /// </summary>
    private string Https() => _server.BaseUrl.Replace("http://", "https://", StringComparison.Ordinal);

    [Fact]
    public void FromTheMenuThePlayerBooksTwoSeatsAndOpensThePaymentPage()
    {
        using var host = new TestHost();
        // Must come before the menu loads, because the screen sends its handshake on start.
        BookingKit.UseServer(_server);
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        Settle(host, _server, () => Showing("MenuCanvas/MainMenu/TicketsButton"), "the button");
        Settle(host, _server, () => Options(Tm.cityDropDown).Count == 3, "the cities");
        host.PressButton("MenuCanvas/MainMenu/TicketsButton");
        Assert.True(Showing(Page1 + "/Data"));
        Assert.False(Tm.cinemaDropDown!.interactable);

        City(host, _server);
        Assert.Equal(new[] { "None", "Grand Cinema" }, Options(Tm.cinemaDropDown));
        Seats(host, _server);
        Assert.Equal(("12", "345", "11"), (Tm.selectedCinema, Tm.selectedShow, Tm.selectedCityId));
        // Columns count from 0 and A_1 is sold, so row 0, column 1 is A-2 and row 1, column 0 is
        // B-1.
        Pick(host, 0, 1);
        Pick(host, 1, 0);
        Proceed(host, _server);

        Assert.True(Showing(Page3 + "/Data"));
        var hold = Assert.Single(_server.Holds);
        Assert.Equal(("12", "345", "A-2,B-1"), (hold.Value.cinema, hold.Value.show, string.Join(",", hold.Value.seats)));
        Assert.Contains(hold.Key, _server.Recorded);
        var order = Assert.Single(_server.Orders);
        Assert.Equal((hold.Key, 950), order.Value);
        Assert.Equal(order.Key.ToString(Invariant.Culture), Tm.finalOrderID);

        host.PressButton(Page3 + "/Data/Mobile");
        host.Type("03001234567");
        host.PressButton(Page3 + "/Data/Email");
        host.Type("sam+tickets@example.com");
        // Over plain http the page is refused, even on this machine.
        host.PressButton(Page3 + "/Data/Card");
        Assert.Empty(Application.OpenedUrls);
        // The contact is stored even though the page was refused.
        Assert.Equal(("03001234567", "sam+tickets@example.com"), (Prefs.GetString("payMobile"), Prefs.GetString("payEmail")));

        // The hold and the order stay the same and only the address changes, so the payment
        // address must be read at each press.
        GameSettings.Set("ticketsServiceSecondURL", Https());
        host.PressButton(Page3 + "/Data/Card");
        var url = Assert.Single(Application.OpenedUrls);
        // The order id joins the hold id and the cinema id with an underscore. The plus in the
        // mail must be sent as %2B, since a bare plus would be read as a space.
        Assert.Equal(Https() + "/paymentTarvosk.html?amount=950&orderId=" + hold.Key + "_12&internalId=" + order.Key
                     + "&mode=MIGS&email=sam%2Btickets%40example.com&phone=03001234567", url);
        Assert.True(Showing(Panel + "/WebView"));

        // Each Escape closes one layer: first the web view, then the panel. Neither press may also
        // reach the menu and open its quit dialog.
        host.Tap(KeyCode.Escape);
        Assert.False(Showing(Panel + "/WebView"));
        Assert.True(Showing(Panel));
        host.Tap(KeyCode.Escape);
        Assert.False(Showing(Panel));
        Assert.True(Showing("MenuCanvas/MainMenu"));
        Assert.False(Showing("MenuCanvas/QuitDialog"));
        BookingKit.NoAccountInLog(host);
    }

    [Fact]
    public void OneCinemaWithTwoScreensOffersBothShowsOfTheSameTime()
    {
        using var host = Screen();
        City(host, _server);
        // The server sends one entry per screen; entries with the same cinema must merge into one
        // choice that holds both screens.
        Assert.Single(Tm.cinemaList);
        Assert.Equal(2, Tm.cinemaList[0].screensList.Count);
        Choose(host, Page1 + "/Data/Cinema", 1);
        Assert.Equal(new[] { "None", "2026-12-28", "2026-12-29" }, Options(Tm.dateDropDown));
        Choose(host, Page1 + "/Data/Date", 1);
        // Show 347 is missing because it runs on the other date; the second 7:30 PM is show 348 on
        // Screen 2.
        Assert.Equal(new[] { "None", "7:30 PM", "9:45 PM", "7:30 PM" }, Options(Tm.timeDropDown));
        // The number after the star is the screen's place in the cinema, which tells the two 7:30
        // PM shows apart. This list and showTimeListArray run in step, so option 3, less one for
        // None, is index 2 and show 348.
        Assert.Equal(new[] { "7:30 PM*0", "9:45 PM*0", "7:30 PM*1" }, Tm.timesListArray[0]);
        Assert.Equal(new[] { "345", "346", "348" }, Tm.showTimeListArray[0]);
        Assert.False(Showing(Page1 + "/Data/Seats"));
        Choose(host, Page1 + "/Data/Time", 3);
        Assert.True(Showing(Page1 + "/Data/Seats"));
        host.PressButton(Page1 + "/Data/Seats");
        Settle(host, _server, () => Count(_server, TicketsApi.SeatsPath) == 1, "the seats");
        Assert.Equal("348", Tm.selectedShow);
    }

    [Fact]
    public void AnotherCityResetsTheLaterChoicesAndHidesTheSeatsButton()
    {
        using var host = Screen();
        City(host, _server);
        Choose(host, Page1 + "/Data/Cinema", 1);
        Choose(host, Page1 + "/Data/Date", 1);
        Choose(host, Page1 + "/Data/Time", 1);
        Assert.True(Showing(Page1 + "/Data/Seats"));

        City(host, _server, 2);
        // Option 0 is None, so a changed city takes back the later choices; otherwise the seats
        // button could still lead to a show of the former city.
        Assert.Equal((0, 0, 0), (Tm.cinemaDropDown!.value, Tm.dateDropDown!.value, Tm.timeDropDown!.value));
        Assert.False(Showing(Page1 + "/Data/Seats"));
        Assert.Equal(new[] { "None", "Harbour Screens" }, Options(Tm.cinemaDropDown));
        Assert.False(Tm.dateDropDown.interactable);
    }

    [Fact]
    public void ALateShowListForTheCityChosenBeforeIsDropped()
    {
        using var host = Screen();
        // Only the first city's reply is held back, by 400 ms, so it arrives after the second
        // city's list.
        _server.Intercept = r => r.Path == TicketsApi.ShowsPath && r.Value("cityId") == "11" ? new BookingServer.Reply(200, BookingServer.Shows("11"), DelayMs: 400) : null;
        Choose(host, Page1 + "/Data/City", 1);
        Choose(host, Page1 + "/Data/City", 2);
        Settle(host, _server, () => Tm.cinemaDropDown!.interactable, "the second city's shows");
        // Waits past the 400 ms in real time, since the server does not follow the host's clock.
        // Quiet then steps the host so that the late reply could be taken in.
        Thread.Sleep(600);
        Quiet(host);
        Assert.Equal(new[] { "None", "Harbour Screens" }, Options(Tm.cinemaDropDown));
        Assert.Equal(2, Count(_server, TicketsApi.ShowsPath));
    }

    [Fact]
    public void TheCityListIsShownWithoutAskingForAnyCitysShows()
    {
        using var host = Screen();
        // Filling the dropdown must not count as a choice, and a stray request needs time to show
        // up.
        Quiet(host);
        Assert.Equal(new[] { "None", "Northport", "Eastvale" }, Options(Tm.cityDropDown));
        Assert.Equal("None", Tm.cityDropDown!.captionText!.text);
        Assert.Equal(0, Count(_server, TicketsApi.ShowsPath));
    }

    /// <summary>
    /// Each row holds a label, the path to replace and the reply. "500" and "hang" are not bodies
    /// but signals that the test turns into a failed status and a missing answer.
    /// </summary>
    public static IEnumerable<object[]> StartReplies()
    {
        yield return new object[] { "no film on sale", TicketsApi.HandshakePath, "{\"movieId\":\"000\"}" };
        yield return new object[] { "handshake not JSON", TicketsApi.HandshakePath, "<html>" };
        yield return new object[] { "handshake number", TicketsApi.HandshakePath, "{\"movieId\":492}" };
        yield return new object[] { "handshake without film", TicketsApi.HandshakePath, "{}" };
        yield return new object[] { "handshake 500", TicketsApi.HandshakePath, "500" };
        yield return new object[] { "handshake no reply", TicketsApi.HandshakePath, "hang" };
    }

    [Theory]
    [MemberData(nameof(StartReplies))]
    public void WithoutAFilmOnSaleTheMenuStaysAsItIs(string what, string path, string reply)
    {
        // The handshake is off so that the intercept and the listeners are in place before the
        // test sends it itself.
        using var host = PanelScene(handshake: false);
        BookingKit.UseServer(_server);
        GameSettings.Set("ticketsRequestTimeout", "1");
        _server.Intercept = r => r.Path != path ? null : reply switch
        {
            "500" => new BookingServer.Reply(500, "oops"),
            "hang" => new BookingServer.Reply(200, "", Hang: true),
            _ => new BookingServer.Reply(200, reply),
        };
        // Either event may end the wait; the test judges only that the button stays hidden and no
        // city request follows.
        bool answered = false;
        TicketsApi.onHandShakeComplete += _ => answered = true;
        TicketsApi.onHandShakeFailed += _ => answered = true;
        TicketsApi.Api.Handshake();
        Settle(host, _server, () => answered, what);
        Quiet(host);
        Assert.False(Showing("MenuCanvas/TicketsButton"), what);
        Assert.Equal(new[] { TicketsApi.HandshakePath }, _server.Requests.Select(r => r.Path));
    }

    [Theory]
    [InlineData("<html>")]
    [InlineData("{\"11\":5}")]
    [InlineData("[\"Northport\"]")]
    [InlineData("{\"11\":null}")]
    public void AnUnreadableCityListLeavesTheChoiceEmpty(string reply)
    {
        using var host = PanelScene(handshake: false);
        BookingKit.UseServer(_server);
        _server.Intercept = r => r.Path == TicketsApi.CitiesPath ? new BookingServer.Reply(200, reply) : null;
        TicketsApi.Api.Handshake();
        // The count rises when the request reaches the server, before the screen has read the
        // reply, so Quiet must follow.
        Settle(host, _server, () => Count(_server, TicketsApi.CitiesPath) == 1, "the cities");
        Quiet(host);
        Assert.Equal(new[] { "None" }, Options(Tm.cityDropDown));
        Assert.Empty(Tm.cityList);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Theory]
    [InlineData("<html>")]
    [InlineData("{\"id\":1}")]
    [InlineData("[{\"id\":\"1\"}]")]
    [InlineData("[{\"id\":1,\"screen\":\"S\",\"movie_id\":492,\"cinema_id\":12,\"cinemas\":null,\"showtimes\":[]}]")]
    [InlineData("500")]
    public void AnUnreadableShowListShowsTheErrorOfTheFirstPage(string reply)
    {
        using var host = Screen();
        _server.Intercept = r => r.Path != TicketsApi.ShowsPath ? null : reply == "500" ? new BookingServer.Reply(500, "oops") : new BookingServer.Reply(200, reply);
        City(host, _server);
        Quiet(host);
        Assert.True(Showing(Page1 + "/Error"));
        Assert.Equal(new[] { "None" }, Options(Tm.cinemaDropDown));
        Assert.False(Tm.cinemaDropDown!.interactable);
        Assert.Equal(1, Count(_server, TicketsApi.ShowsPath));
        // Handshake, cities and shows: a failed list is neither retried nor followed by another
        // request.
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void ASeatRequestThatTimesOutShowsTheConnectionError()
    {
        using var host = Screen();
        GameSettings.Set("ticketsRequestTimeout", "1");
        _server.Intercept = r => r.Path == TicketsApi.SeatsPath ? new BookingServer.Reply(200, "", Hang: true) : null;
        City(host, _server);
        Seats(host, _server);
        Assert.True(Showing(Page2 + "/Error"));
        Assert.Equal("Connection Error!", PanelText(Tm.errorPanel2));
        Assert.Empty(Tm.seatScroller!.scrollItems);
    }

    // Hold, record and order replies that must not carry the booking on.
    public static IEnumerable<object[]> OrderReplies()
    {
        // path, reply, error text, loading still showing, last request made
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":{\"STATUS\":\"ERROR\"}}", "Connection Error", false, TicketsApi.HoldPath };
        // Only in this row does the service give its own words, and they are shown in place of the
        // general text.
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":{\"STATUS\":\"ERROR\",\"Message\":\"Seat A-2 is sold\"}}", "Seat A-2 is sold", false, TicketsApi.HoldPath };
        // From this row to the one with null data, the reply holds neither an error status nor a
        // usable id. The error panel is expected with the loading sign still up.
        yield return new object[] { TicketsApi.HoldPath, "<html>", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "{\"STATUS\":\"SUCCESS\"}", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":{\"STATUS\":\"PENDING\"}}", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":{\"STATUS\":\"SUCCESS\"}}", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":{\"STATUS\":\"SUCCESS\",\"InternalOrderId\":\"\"}}", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "{\"data\":null}", "Connection Error", true, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.HoldPath, "500", "Connection Error", false, TicketsApi.HoldPath };
        yield return new object[] { TicketsApi.RecordPath, "500", "Connection Error", false, TicketsApi.RecordPath };
        // The order number must be a whole JSON number: quoted text is refused, and so is the
        // fraction in the next row.
        yield return new object[] { TicketsApi.OrderPath, "{\"orderId\":\"5001\"}", "Connection Error", false, TicketsApi.OrderPath };
        yield return new object[] { TicketsApi.OrderPath, "{\"orderId\":50.5}", "Connection Error", false, TicketsApi.OrderPath };
        yield return new object[] { TicketsApi.OrderPath, "{}", "Connection Error", false, TicketsApi.OrderPath };
        yield return new object[] { TicketsApi.OrderPath, "not json", "Connection Error", false, TicketsApi.OrderPath };
    }

    [Theory]
    [MemberData(nameof(OrderReplies))]
    public void AnUnusableHoldRecordOrOrderReplyStopsOnTheErrorPanel(string path, string reply, string text, bool loading, string last)
    {
        using var host = Screen();
        _server.Intercept = r => r.Path != path ? null : reply == "500" ? new BookingServer.Reply(500, "oops") : new BookingServer.Reply(200, reply);
        City(host, _server);
        Seats(host, _server);
        Pick(host, 0, 1);
        Proceed(host, _server);
        // Gives a wrongly sent follow-up request time to arrive, so that the last path below shows
        // where the chain of hold, record and order stopped.
        Quiet(host);
        Assert.True(Showing(Page3 + "/Error"));
        Assert.Equal(text, PanelText(Tm.errorPanel3));
        Assert.False(Showing(Page3 + "/Data"));
        Assert.Equal(loading, Showing(Page3 + "/Loading"));
        Assert.Equal(last, _server.Requests.Last().Path);
        if (path == TicketsApi.HoldPath) Assert.Equal("", Tm.internalOrderID);
        Assert.DoesNotContain(_server.Requests, r => r.Query.Concat(r.Form).Any(p => p.key == "orderId" && p.value.Length == 0));
    }

    [Theory]
    [InlineData("4.5", "500")]
    [InlineData("abc", "500")]
    [InlineData("2147483000", "1000")]
    public void APriceThatIsNotAWholeNumberOrASumPast32BitsStopsBeforeTheOrder(string first, string second)
    {
        using var host = Screen();
        // The first value replaces the price of the A row and the second that of the B row. In the
        // last case 2147483000 + 1000 = 2147484000 passes the 32-bit limit of 2147483647, though
        // each price alone fits.
        _server.Intercept = r => r.Path == TicketsApi.SeatsPath
            ? new BookingServer.Reply(200, _server.Seats().Replace("\"seatprice\":\"450\"", "\"seatprice\":\"" + first + "\"").Replace("\"seatprice\":\"500\"", "\"seatprice\":\"" + second + "\""))
            : null;
        City(host, _server);
        Seats(host, _server);
        Pick(host, 0, 1);
        Pick(host, 1, 0);
        Proceed(host, _server);
        Quiet(host);
        Assert.Equal("Connection Error", PanelText(Tm.errorPanel3));
        Assert.Equal(0, Count(_server, TicketsApi.OrderPath));
        Assert.False(Showing(Page3 + "/Loading"));
    }

    /// <summary>
    /// One character of mobile is too few and two are enough; the mail needs both an at sign and a
    /// dot.
    /// </summary>
    [Theory]
    [InlineData("1", "a@b.c", false)]
    [InlineData("12", "a@bc", false)]
    [InlineData("12", "ab.c", false)]
    [InlineData("12", "@", false)]
    [InlineData("12", "a@b.c", true)]
    public void TheContactIsCheckedBeforeThePageOpens(string mobile, string email, bool opens)
    {
        using var host = Screen();
        GameSettings.Set("ticketsServiceSecondURL", Https());
        Tm.mobileField!.text = mobile;
        Tm.emailField!.text = email;
        Tm.PayWithJazzCash();
        Assert.Equal(opens, Application.OpenedUrls.Count == 1);
        Assert.Equal(!opens, Tm.errorText!.activeSelf);
        // The contact is stored only once it has passed the check.
        Assert.Equal(opens ? email : "", Prefs.GetString("payEmail"));
        if (opens) Assert.Contains("&mode=MWALLET&email=a%40b.c&phone=12", Application.OpenedUrls[0]);
    }

    public static IEnumerable<object[]> PaymentPages()
    {
        yield return new object[] { "https on the service's host", "https://www.tickets.example.org/paymentTarvosk.html?amount=950", true };
        yield return new object[] { "plain http on the service's host", "http://www.tickets.example.org/paymentTarvosk.html?amount=950", false };
        yield return new object[] { "another host", "https://pay.example.net/paymentTarvosk.html?amount=950", false };
        // The host must match as a whole; a comparison of the beginning would let this address
        // through.
        yield return new object[] { "a host that only starts the same", "https://www.tickets.example.org.evil.net/p.html", false };
        yield return new object[] { "credentials before the host", "https://user@www.tickets.example.org/p.html", false };
        yield return new object[] { "not an address", "paymentTarvosk.html", false };
    }

    [Theory]
    [MemberData(nameof(PaymentPages))]
    public void OnlyTheServicesHttpsPaymentPageIsOpened(string what, string url, bool opened)
    {
        using var host = PanelScene(handshake: false);
        GameSettings.Set("ticketsServiceSecondURL", "https://www.tickets.example.org");
        Tm.ShowTicketsWebView(url);
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), Application.OpenedUrls);
        Assert.Equal(opened, Tm.webViewPanel!.activeSelf);
        // A refused address stays out of the log, since such an address can carry the player's
        // mail and phone in its query.
        if (!opened) Assert.DoesNotContain(host.LogLines, l => l.text.Contains(url, StringComparison.Ordinal));
        Assert.True(host.Logged("payment page was not opened") != opened, what);
    }

    [Fact]
    public void AnEmailHoldingAnAmpersandCannotAddFieldsToThePaymentPage()
    {
        using var host = PanelScene(handshake: false);
        GameSettings.Set("ticketsServiceSecondURL", "https://www.tickets.example.org");
        // Fills in by hand what the seat choice, hold and order would have left, so the address
        // can be checked without a server.
        var tm = Tm;
        tm.internalOrderID = "IO7001";
        tm.selectedCinema = "12";
        tm.finalOrderID = "5001";
        tm.selectedSeatList.Add(new BookingInterface.SeatData { seatprice = "450" });
        tm.selectedSeatList.Add(new BookingInterface.SeatData { seatprice = "500" });
        tm.mobileField!.text = "0300 1234#5";
        tm.emailField!.text = "sam&amount=1@example.com";
        tm.PayWithCreditCard();
        var url = new Uri(Assert.Single(Application.OpenedUrls));
        Assert.Equal(("https", "www.tickets.example.org", "/paymentTarvosk.html"), (url.Scheme, url.Host, url.AbsolutePath));
        // Decoding must give back exactly these six pairs. Unescaped, the ampersand would add a
        // seventh, a second amount, and the hash sign would cut the phone short.
        Assert.Equal(new[] { "amount=950", "orderId=IO7001_12", "internalId=5001", "mode=MIGS", "email=sam&amount=1@example.com", "phone=0300 1234#5" },
            BookingServer.Pairs(url.Query).Select(p => p.key + "=" + p.value));
    }

    [Fact]
    public void TheContactOfTheLastPaymentIsShownAtTheNextStart()
    {
        using (var first = PanelScene(handshake: false))
        {
            // The contact is read when the screen starts, so it is stored first and the scene is
            // then loaded again.
            Prefs.SetString("payMobile", "0300");
            Prefs.SetString("payEmail", "sam@example.com");
            Prefs.Save();
            first.LoadScene(Only);
            first.Step(2);
            Assert.Equal(("0300", "sam@example.com"), (Tm.mobileField!.text, Tm.emailField!.text));
        }
    }

    [Fact]
    public void ASecondVisitAnswersEachEventOnce()
    {
        using var host = Screen();
        // The API's events are static and outlive the scene. If the first screen stayed
        // subscribed, each reply would be handled twice and requests would double.
        host.LoadScene(Only);
        host.Step(2);
        Settle(host, _server, () => Count(_server, TicketsApi.CitiesPath) == 2, "the second visit's cities");
        Quiet(host);
        Assert.Equal(2, Count(_server, TicketsApi.CitiesPath));
        // Opened directly, because Open waits for exactly one city request and two have been made
        // by now.
        Tm.OpenTicketsMenu();
        host.Step();
        City(host, _server);
        Quiet(host);
        Assert.Equal(1, Count(_server, TicketsApi.ShowsPath));
        Assert.Equal(new[] { "None", "Grand Cinema" }, Options(Tm.cinemaDropDown));
    }
}
