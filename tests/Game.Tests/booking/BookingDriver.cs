using Vanguard.Engine;
using Vanguard.Game.Tests.Online;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Booking;

/// <summary>Drives the booking screen like a player, on the menu or on a scene holding only the panel.</summary>
internal static class BookingDriver
{
    public const string Panel = "MenuCanvas/TicketsPanel";
    public const string Page1 = Panel + "/Page1", Page2 = Panel + "/Page2", Page3 = Panel + "/Page3";
    public const string Cell = Page2 + "/Grid/Viewport/Content/Seat";
    public const string Only = "BookingOnly";

    /// <summary>A scene with nothing but the booking panel on a canvas named as the menu's.</summary>
    public static TestHost PanelScene(bool handshake = true, BookingServer? server = null)
    {
        var host = new TestHost();
        if (server is not null) BookingKit.UseServer(server);
        SceneManager.Register(Only, () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var canvas = UIFactory.CreateCanvas("MenuCanvas");
            BookingPanel.Build(canvas.transform, null).handshakeOnStart = handshake;
        });
        host.LoadScene(Only);
        host.Step(2);
        return host;
    }

    public static TicketsManager Tm => TicketsManager.Instance ?? throw new InvalidOperationException("no ticket screen");

    public static bool Showing(string path) => GameObject.Find(path) is { activeInHierarchy: true };

    public static List<string> Options(Dropdown? d) => d!.options.Select(o => o.text).ToList();

    /// <summary>Opens a dropdown with the mouse and clicks one of its entries.</summary>
    public static void Choose(TestHost host, string dropdownPath, int index)
    {
        host.PressButton(dropdownPath);
        var list = GameObject.Find("MenuCanvas/Dropdown List") ?? throw new InvalidOperationException("the list did not open: " + dropdownPath);
        var item = list.transform.GetChild(index);
        host.Click(RectTransformUtility.ScreenCenter((RectTransform)item));
        host.Step();
    }

    /// <summary>Steps until the server has answered and the screen has taken the reply in.</summary>
    public static void Settle(TestHost host, BookingServer server, Func<bool> done, string what)
    {
        LoopbackService.Await(host, done, what);
        host.Step(2);
    }

    /// <summary>Real time for a request that should not come: a loopback request would have arrived by then.</summary>
    public static void Quiet(TestHost host)
    {
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(10);
            host.Step();
        }
    }

    public static int Count(BookingServer server, string path) => server.Requests.Count(r => r.Path == path);

    /// <summary>From a started screen: the handshake and the cities are in, the panel is open.</summary>
    public static void Open(TestHost host, BookingServer server)
    {
        Settle(host, server, () => Count(server, TicketsApi.CitiesPath) == 1 && Options(Tm.cityDropDown).Count > 1, "the cities");
        Assert.True(Showing("MenuCanvas/MainMenu/TicketsButton") || Showing("MenuCanvas/TicketsButton"));
        Tm.OpenTicketsMenu();
        host.Step();
    }

    /// <summary>Chooses the first city and waits for its shows.</summary>
    public static void City(TestHost host, BookingServer server, int index = 1)
    {
        int before = Count(server, TicketsApi.ShowsPath);
        Choose(host, Page1 + "/Data/City", index);
        Settle(host, server, () => Count(server, TicketsApi.ShowsPath) > before && Tm.cinemaDropDown!.interactable || Showing(Page1 + "/Error"), "the shows");
    }

    /// <summary>Cinema, date and time, then the seat page with its grid.</summary>
    public static void Seats(TestHost host, BookingServer server, int time = 1)
    {
        Choose(host, Page1 + "/Data/Cinema", 1);
        Choose(host, Page1 + "/Data/Date", 1);
        Choose(host, Page1 + "/Data/Time", time);
        host.PressButton(Page1 + "/Data/Seats");
        Settle(host, server, () => !Showing(Page2 + "/Loading") || Showing(Page2 + "/Error"), "the seats");
    }

    /// <summary>Clicks the cells at the given columns of the given row.</summary>
    public static void Pick(TestHost host, int row, params int[] columns)
    {
        foreach (var c in columns) host.PressButton(Cell + row + "_" + c);
    }

    /// <summary>Proceeds from the seat page and waits until the third page settles.</summary>
    public static void Proceed(TestHost host, BookingServer server)
    {
        host.PressButton(Page2 + "/Proceed");
        Settle(host, server, () => Showing(Page3 + "/Data") || Showing(Page3 + "/Error"), "the order");
    }

    public static string PanelText(GameObject? panel) => panel!.GetComponentInChildren<Text>(true)!.text;
}
