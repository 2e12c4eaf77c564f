/*
 * Builds the ticket booking interface in code and wires it to a TicketsManager, which holds the
 * state and does the booking work. Build creates the manager on an inactive object, lets
 * ChoicePage, SeatPage and PayPage each create one page and store its controls in the manager's
 * fields, and activates the object last. The seat page also prepares the cell and row title
 * templates that SeatScroller fills its grid from. The rest is a preview scene: BuildPreview
 * builds the same panel without a menu, and SeatGridPreviewShow feeds it the made-up reply from
 * PreviewReply.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The main menu's cinema ticket panel: the CINEMA TICKETS button on the main screen and, over the
/// whole menu, the three booking pages with their dropdowns, seat grid, contact fields and the note
/// shown while the payment page is open in the browser.
/// </summary>
public static class BookingPanel
{
    public const string PreviewScene = "SeatGridPreview";

    private static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.98f);
    private static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.95f);
    private static readonly Color Light = new(0.9f, 0.9f, 0.86f, 1f);

    /// <summary>Viewport of the seat grid; a cell is a twentieth of its width and a tenth of its height.</summary>
    private static readonly Vector2 GridView = new(1000f, 400f);

    public static void Register() => SceneManager.Register(PreviewScene, BuildPreview);

    private static Text Label(Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color? colour = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, pos, align);
        // Without a colour the text keeps whatever CreateText gave it.
        if (colour is { } c) t.color = c;
        return t;
    }

    private static Button Btn(Transform parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, Color colour)
    {
        var b = UIFactory.CreateButton(parent, name, label, size, pos, onClick);
        if (b.targetGraphic is Image img) img.color = colour;
        return b;
    }

    private static GameObject Full(Transform parent, string name, Color colour) => UIFactory.CreatePanel(parent, name, colour).gameObject;

    private static GameObject Box(Transform parent, string name, Vector2 pos, Vector2 size, Color colour)
        => UIFactory.CreateImage(parent, name, colour, size, pos).gameObject;

    /// <summary>Builds the panel on the menu canvas; the button goes on the main screen.</summary>
    public static TicketsManager Build(Transform root, GUIManager? gui)
    {
        var go = new GameObject("TicketsManager");
        // The object stays inactive until every page, button and panel is stored in the manager,
        // so it does not become active with half its fields empty.
        go.SetActive(false);
        var tm = go.AddComponent<TicketsManager>();
        var scroller = go.AddComponent<SeatScroller>();
        tm.seatScroller = scroller;
        // The preview passes no GUI manager, and then the click does nothing while the buttons
        // still work.
        Action click = () => gui?.ButtonClick();

        // Without a main screen the button goes on the root. It is created before the panel, so
        // the panel, a later sibling, draws over it.
        var mainScreen = gui?.mainGui?.transform ?? root;
        var button = Btn(mainScreen, "TicketsButton", "CINEMA TICKETS", new Vector2(480f, -230f), new Vector2(260f, 56f), () => { click(); tm.OpenTicketsMenu(); }, Olive);
        tm.ticketsButtonMain = button.gameObject;

        var panel = Full(root, "TicketsPanel", Dark);
        tm.ticketsPanel = panel;
        Label(panel.transform, "Title", "CINEMA TICKETS", 40, new Vector2(0f, 315f), new Vector2(800f, 56f), Sand).fontStyle = FontStyle.Bold;
        Btn(panel.transform, "Close", "CLOSE", new Vector2(-560f, 315f), new Vector2(140f, 48f), () => { click(); tm.CloseTicketsMenu(); }, Grey);

        // The array counts from 0 but OpenBookingPage counts from 1: the seat page is index 1 here
        // and is opened as page 2. Keep the order of the three calls in step with those numbers.
        tm.bookingPage = new[] { ChoicePage(panel.transform, tm, click), SeatPage(panel.transform, tm, scroller, click), PayPage(panel.transform, tm, click) };

        // Created after the pages, so its dark sheet and note draw above whichever page is open.
        var web = Full(panel.transform, "WebView", new Color(0f, 0f, 0f, 0.8f));
        var note = Box(web.transform, "Box", Vector2.zero, new Vector2(640f, 240f), Dark);
        Label(note.transform, "Text", "The payment page is open in your browser.\nFinish the payment there.", 24, new Vector2(0f, 40f), new Vector2(600f, 90f), Sand);
        Btn(note.transform, "Close", "CLOSE", new Vector2(0f, -70f), new Vector2(200f, 52f), () => { click(); tm.CloseWebView(); }, Grey);
        tm.webViewPanel = web;

        go.SetActive(true);
        return tm;
    }

    /// <summary>
    /// Makes one captioned dropdown row at height y. It starts with the "none" entry alone; the
    /// real options have to be put in later by the manager.
    /// </summary>
    private static Dropdown Choice(Transform parent, string name, string caption, float y, Action<Dropdown> onSelect)
    {
        Label(parent, name + "Caption", caption, 22, new Vector2(-200f, y), new Vector2(200f, 44f), null, TextAnchor.MiddleLeft);
        var d = UIFactory.CreateDropdown(parent, name, new[] { TicketsManager.NoneOption }, new Vector2(380f, 44f), new Vector2(110f, y));
        d.itemHeight = 36f;
        d.itemFontSize = 18;
        // The handler receives the dropdown itself instead of the chosen index, so it can read the
        // option's text from it.
        d.onValueChanged.AddListener(_ => onSelect(d));
        return d;
    }

    private static GameObject ChoicePage(Transform panel, TicketsManager tm, Action click)
    {
        var page = Full(panel, "Page1", new Color(0f, 0f, 0f, 0f));
        var data = Full(page.transform, "Data", new Color(0f, 0f, 0f, 0f));
        tm.dataPanel = data;
        Label(data.transform, "Hint", "Choose a show of the film on sale", 22, new Vector2(0f, 230f), new Vector2(800f, 36f));
        tm.cityDropDown = Choice(data.transform, "City", "CITY", 180f, tm.OnCitySelect);
        tm.cinemaDropDown = Choice(data.transform, "Cinema", "CINEMA", 100f, tm.OnCinemaSelect);
        tm.dateDropDown = Choice(data.transform, "Date", "DATE", 20f, tm.OnDateSelect);
        tm.timeDropDown = Choice(data.transform, "Time", "TIME", -60f, tm.OnTimeSelect);
        tm.seatsButton = Btn(data.transform, "Seats", "CHOOSE SEATS", new Vector2(0f, -170f), new Vector2(300f, 60f), () => { click(); tm.GoToSeatSelection(); }, Olive).gameObject;
        // The error box hangs on the page and not on the data panel, so it can stay visible while
        // the data panel is hidden.
        var error = Box(page.transform, "Error", new Vector2(0f, -260f), new Vector2(700f, 60f), new Color(0.35f, 0.08f, 0.06f, 0.9f));
        Label(error.transform, "Text", "The shows could not be loaded. Choose the city again.", 20, Vector2.zero, new Vector2(680f, 50f));
        error.SetActive(false);
        tm.errorPanel = error;
        return page;
    }

    /// <summary>
    /// Besides building the page, this fills in the scroller's content, scroll and template fields,
    /// so the scroller must not build a grid before it has run.
    /// </summary>
    private static GameObject SeatPage(Transform panel, TicketsManager tm, SeatScroller scroller, Action click)
    {
        var page = Full(panel, "Page2", new Color(0f, 0f, 0f, 0f));
        Btn(page.transform, "Back", "BACK", new Vector2(-400f, 315f), new Vector2(140f, 48f), () => { click(); tm.OpenBookingPage(1); }, Grey);
        Label(page.transform, "Screen", "SCREEN", 18, new Vector2(0f, 250f), new Vector2(600f, 28f), Sand);
        UIFactory.CreateImage(page.transform, "ScreenLine", Sand, new Vector2(600f, 4f), new Vector2(0f, 232f)).raycastTarget = false;

        var view = UIFactory.CreateImage(page.transform, "Grid", new Color(0f, 0f, 0f, 0.35f), GridView, new Vector2(0f, 20f));
        var viewport = UIFactory.Element("Viewport", view.transform);
        viewport.Stretch();
        // Clips the cells to the grid's frame once the content grows larger than it.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Element("Content", viewport);
        // One row tall and no columns wide; the grid builder grows the anchors cell by cell.
        content.Place(new Vector2(0f, 0f), new Vector2(0f, scroller.itemHeight), new Vector2(0f, 1f), Vector2.zero, Vector2.zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // The gap is taken out of the cell, so cell plus spacing is exactly one share of the view:
        // with shares of 0.05 and 0.1, a cell is 46 by 36 and each step is 50 by 40. Changing the
        // spacing means changing the 4 here as well.
        grid.cellSize = new Vector2(GridView.x * scroller.itemWidth - 4f, GridView.y * scroller.itemHeight - 4f);
        grid.spacing = new Vector2(4f, 4f);
        // Cells flow into rows purely by count, so each row has to supply the same number of
        // cells, with blanks for titles and gaps, or the rows after it shift sideways.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroller.ScrollContent = content;
        scroller.contentRect = content;
        scroller.scroll = scroll;
        scroller.scrollTransform = (RectTransform)view.transform;

        // The template for seat cells; it is kept inactive on the page and only its copies are
        // meant to be seen.
        var cell = UIFactory.CreateImage(page.transform, "SeatTemplate", SeatPrefab.EmptyColour, grid.cellSize);
        var seat = cell.gameObject.AddComponent<SeatPrefab>();
        seat.seatImage = cell;
        var cellButton = cell.gameObject.AddComponent<Button>();
        cellButton.targetGraphic = cell;
        // The image's colour tells the seat's state, so the button must not tint it on hover or
        // press.
        cellButton.transition = Selectable.Transition.None;
        // A persistent listener is stored as target and method name, so a copied cell can call
        // SeatClicked on its own SeatPrefab. A lambda added here would stay tied to the template's
        // seat.
        cellButton.onClick.AddPersistentListener(seat, nameof(SeatPrefab.SeatClicked));
        cell.gameObject.SetActive(false);
        scroller.ScrollItem = cell.gameObject;

        // Row titles sit in the same grid as seats, so they have a cell's size and a SeatPrefab
        // too, but with only rowText set and no button.
        var title = UIFactory.Element("RowTitleTemplate", page.transform);
        title.sizeDelta = grid.cellSize;
        var titleCell = title.gameObject.AddComponent<SeatPrefab>();
        titleCell.rowText = Label(title, "Text", "", 20, Vector2.zero, grid.cellSize, Sand);
        ((RectTransform)titleCell.rowText.transform).Stretch();
        title.gameObject.SetActive(false);
        scroller.rowTitleItem = title.gameObject;

        string[] legend = { "FREE", "TAKEN", "SELECTED" };
        // Runs parallel to the legend texts, so both arrays must keep the same order and length.
        // The colours come from SeatPrefab, which keeps the legend matching the cells.
        Color[] colours = { SeatPrefab.FreeColour, SeatPrefab.TakenColour, SeatPrefab.SelectedColour };
        for (int i = 0; i < legend.Length; i++)
        {
            // Entries stand 180 apart: the squares at -440, -260 and -80, each caption centred 70
            // to the right of its square.
            UIFactory.CreateImage(page.transform, "Legend" + legend[i], colours[i], new Vector2(24f, 24f), new Vector2(-440f + i * 180f, -220f)).raycastTarget = false;
            Label(page.transform, "Legend" + legend[i] + "Text", legend[i], 18, new Vector2(-370f + i * 180f, -220f), new Vector2(110f, 28f), null, TextAnchor.MiddleLeft);
        }
        var proceed = Btn(page.transform, "Proceed", SeatPrefab.ProceedText, new Vector2(330f, -220f), new Vector2(340f, 56f), () => { click(); tm.GoToProceedPayment(); }, Light);
        // The manager keeps the button's own text so that it can change the wording as seats are
        // picked.
        tm.proceedButtonText = proceed.GetComponentInChildren<Text>();

        // Added after the grid and buttons so that it covers them while seats load; the error box
        // below comes later still and draws above it.
        var loading = Full(page.transform, "Loading", new Color(0f, 0f, 0f, 0.6f));
        Label(loading.transform, "Text", "LOADING SEATS...", 30, Vector2.zero, new Vector2(600f, 50f), Sand);
        tm.loadingPanel2 = loading;
        var error = Box(page.transform, "Error", new Vector2(0f, 20f), new Vector2(600f, 120f), new Color(0.35f, 0.08f, 0.06f, 0.95f));
        Label(error.transform, "Text", "", 26, Vector2.zero, new Vector2(580f, 100f));
        error.SetActive(false);
        tm.errorPanel2 = error;
        return page;
    }

    /// <summary>
    /// The contact form sits in its own data panel, separate from the loading and error panels, so
    /// the manager can switch each of the three on its own.
    /// </summary>
    private static GameObject PayPage(Transform panel, TicketsManager tm, Action click)
    {
        var page = Full(panel, "Page3", new Color(0f, 0f, 0f, 0f));
        var data = Full(page.transform, "Data", new Color(0f, 0f, 0f, 0f));
        Label(data.transform, "Hint", "Your seats are held. Enter your contact to pay.", 22, new Vector2(0f, 200f), new Vector2(800f, 36f));
        Label(data.transform, "MobileCaption", "MOBILE", 22, new Vector2(-230f, 120f), new Vector2(160f, 44f), null, TextAnchor.MiddleLeft);
        tm.mobileField = UIFactory.CreateInputField(data.transform, "Mobile", "Mobile number", new Vector2(400f, 44f), new Vector2(90f, 120f));
        Label(data.transform, "EmailCaption", "E-MAIL", 22, new Vector2(-230f, 50f), new Vector2(160f, 44f), null, TextAnchor.MiddleLeft);
        tm.emailField = UIFactory.CreateInputField(data.transform, "Email", "E-mail address", new Vector2(400f, 44f), new Vector2(90f, 50f));
        tm.emailField.contentType = InputField.ContentType.EmailAddress;
        Btn(data.transform, "Card", "PAY BY CARD", new Vector2(-160f, -60f), new Vector2(280f, 60f), () => { click(); tm.PayWithCreditCard(); }, Olive);
        Btn(data.transform, "Wallet", "PAY BY MOBILE WALLET", new Vector2(160f, -60f), new Vector2(280f, 60f), () => { click(); tm.PayWithJazzCash(); }, Olive);
        var note = Label(data.transform, "ContactError", "Enter a mobile number and a valid e-mail address.", 20, new Vector2(0f, -130f), new Vector2(700f, 30f), new Color(1f, 0.45f, 0.35f));
        // The manager gets the object and not the text, because the wording is fixed and only its
        // visibility needs to change.
        tm.errorText = note.gameObject;
        tm.dataPanel3 = data;

        var loading = Full(page.transform, "Loading", new Color(0f, 0f, 0f, 0.6f));
        Label(loading.transform, "Text", "HOLDING YOUR SEATS...", 30, Vector2.zero, new Vector2(600f, 50f), Sand);
        tm.loadingPanel3 = loading;
        var error = Box(page.transform, "Error", new Vector2(0f, -200f), new Vector2(600f, 90f), new Color(0.35f, 0.08f, 0.06f, 0.95f));
        Label(error.transform, "Text", "", 24, Vector2.zero, new Vector2(580f, 80f));
        error.SetActive(false);
        tm.errorPanel3 = error;
        return page;
    }

    // ---- the seat page as a fixed picture ----

    /// <summary>A small cinema: seven rows with an aisle, a few seats taken, row G shorter.</summary>
    public static string PreviewReply()
    {
        // Builds the reply as two views of the same hall: seatPlan lists each seat in its place,
        // while availableSeats holds details for the free ones only. A seat found in the plan but
        // not among the available ones is the taken kind.
        var rows = new List<string>();
        var free = new List<string>();
        string[] names = { "A", "B", "C", "D", "E", "F", "G" };
        for (int r = 0; r < names.Length; r++)
        {
            var cells = new List<string>();
            int seats = r == names.Length - 1 ? 10 : 16;
            for (int s = 1; s <= seats; s++)
            {
                var key = names[r] + "_" + s.ToString(Invariant.Culture);
                // The two underscores after the middle seat make the aisle: after seat 8 in the
                // rows of 16 and after seat 5 in row G, which has 10.
                cells.Add(s == seats / 2 ? "[" + key + "]__" : "[" + key + "]");
                // A fixed formula spreads the taken seats and gives the same picture each run. Row
                // A loses seats 5, 10 and 15; row D, with r = 3, loses 3, 8 and 13, which leaves
                // D9 and D10 free for the preview to pick.
                bool taken = (r * 7 + s * 3) % 5 == 0;
                if (!taken) free.Add(Json.Serialize(new Dictionary<string, object?>
                {
                    ["rowname"] = names[r], ["seatno"] = s.ToString(Invariant.Culture), ["completeseatno"] = names[r] + "-" + s.ToString(Invariant.Culture),
                    ["Newseatprice"] = "0", ["seatprice"] = r < 3 ? "450" : "500", ["date"] = "2026-12-28", ["moviename"] = "Night Patrol",
                    ["movietime"] = "7:30 PM", ["SeatNameLabel"] = names[r] + s.ToString(Invariant.Culture), ["Category"] = r < 3 ? "Silver" : "Gold",
                    ["seatType"] = "Standard", ["seatStatus"] = "Available", ["seatTypeId"] = 1, ["seatStatusId"] = 1, ["movietypeid"] = 2, ["movietypename"] = "2D",
                }));
            }
            // Cells are joined with "a" behind a leading "_a", so row A begins "_a[A_1]a[A_2]".
            // The quotes are added by hand, which works because the names hold no character that
            // JSON must escape.
            rows.Add("\"_a" + string.Join("a", cells) + "\"");
        }
        return "{\"availableSeats\":[" + string.Join(",", free) + "],\"seatPlan\":[" + string.Join(",", rows) + "],\"allSeats\":[]}";
    }

    private static void BuildPreview()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.1f, 0.12f, 0.1f);
        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var tm = Build(canvas.transform, null);
        // Set straight after Build, before the manager gets to its start, so that the preview does
        // not depend on a handshake.
        tm.handshakeOnStart = false;
        new GameObject("SeatGridPreview").AddComponent<SeatGridPreviewShow>();
    }

    /// <summary>Opens the seat page on the fixture reply once the screen has started, and picks two seats.</summary>
    private sealed class SeatGridPreviewShow : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // The counter goes up first and equals 2 just once, so the body runs on the second
            // update only, after the manager has had a frame to start.
            if (++_frames != 2 || TicketsManager.Instance is not { } tm) return;
            tm.OpenTicketsMenu();
            tm.OpenBookingPage(2);
            // Hands the made-up reply straight to the completion handler, so the grid is built by
            // the same code that handles a real one. The page must be open first.
            tm.OnGetSeatsComplete(PreviewReply());
            int picked = 0;
            foreach (var item in tm.seatScroller?.scrollItems ?? new List<GameObject>())
            {
                var cell = item.GetComponent<SeatPrefab>();
                // Cells without seat data, such as row titles, fail the pattern and are skipped.
                // The "or" belongs to the seat number pattern alone, so row, status and the limit
                // of two apply to both numbers.
                if (cell?.seatData is { inGameSeatStatus: 1, rowname: "D" } && picked < 2 && cell.seatData.seatno is "9" or "10")
                {
                    cell.SeatClicked();
                    picked++;
                }
            }
        }
    }
}
