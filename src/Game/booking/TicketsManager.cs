/*
 * Leads the player from choosing a show to the payment page. The cascade city, cinema, date and
 * time fills each list from the choice before it; GoToSeatSelection then fixes the chosen show in
 * fields that the later steps use instead of the dropdowns. From there each reply triggers the
 * next request: hold, record, order. Awake attaches the handlers to the client's class-wide events
 * and OnDestroy detaches them. The hold's reply sets internalOrderID and the order's reply
 * finalOrderID, and the payment address needs both.
 */
using Vanguard.Engine;
using static Vanguard.Game.BookingInterface;

namespace Vanguard.Game;

/// <summary>
/// The main menu's cinema ticket screen: three pages (choose a show by city, cinema, date and time;
/// choose seats; hold, order and pay) driven by the ticket client's events.
/// </summary>
public sealed partial class TicketsManager : Behaviour
{
    public static TicketsManager? instance;
    public static TicketsManager? Instance => instance;
    static TicketsManager() => StaticReset.Register(() => instance = null);

    public const string NoneOption = "None";
    public const string ConnectionError = "Connection Error";

    public GameObject? ticketsButtonMain, ticketsPanel;
    public GameObject?[] bookingPage = new GameObject?[3];
    public GameObject? errorPanel, dataPanel, loadingPanel2, errorPanel2, loadingPanel3, errorPanel3, dataPanel3, webViewPanel;
    public Dropdown? cityDropDown, cinemaDropDown, dateDropDown, timeDropDown;
    public GameObject? seatsButton;
    public Text? proceedButtonText;
    public InputField? mobileField, emailField;
    public GameObject? errorText;
    public SeatScroller? seatScroller;

    /// <summary>Whether starting the screen asks the service for the film on sale (off for fixed pictures).</summary>
    public bool handshakeOnStart = true;

    public List<City> cityList = new();
    /// <summary>
    /// In the same order as the cinema dropdown, where the optional "None" entry comes first.
    /// </summary>
    public List<Cinema> cinemaList = new();
    public List<string> datesList = new();
    /// <summary>
    /// These three arrays are parallel: [d][t] means the same show in each, with d the position in
    /// datesList. This one holds the time, "*" and the screen's position, the next the service's
    /// show id, the last the whole record. They must be filled together.
    /// </summary>
    public List<string>[] timesListArray = Array.Empty<List<string>>();
    public List<string>[] showTimeListArray = Array.Empty<List<string>>();
    public List<ShowTime>[] showTimeObjArray = Array.Empty<List<ShowTime>>();
    /// <summary>
    /// Set when the player goes on to the seats, and read by the seat, hold, record, order and
    /// payment steps.
    /// </summary>
    public string selectedCinema = "", selectedShow = "", selectedCityId = "";
    public ShowTime? selectedShowObj;
    public string internalOrderID = "", finalOrderID = "";
    public List<SeatData> selectedSeatList = new();
    public bool showNoneValue = true;

    /// <summary>
    /// Turns a dropdown value into a list index: with "None" shown, value 1 is index 0; without it,
    /// value 0 is.
    /// </summary>
    private int Offset => showNoneValue ? 1 : 0;

    protected override void Awake()
    {
        // The events outlive this object, so every handler added here needs its counterpart in
        // OnDestroy; a forgotten one would still be called after the screen is gone.
        instance = this;
        TicketsApi.onHandShakeComplete += HandleOnHandShakeComplete;
        TicketsApi.onHandShakeFailed += TicketsApi_onHandShakeFailed;
        TicketsApi.getCityComplete += OnGetCitiesComplete;
        TicketsApi.getCityFailed += OnGetCitiesFailed;
        TicketsApi.getMoviesComplete += OnGetMoviesComplete;
        TicketsApi.getMoviesFailed += OnGetMoviesFailed;
        TicketsApi.getSeatsComplete += OnGetSeatsComplete;
        TicketsApi.getSeatsFailed += OnGetSeatsFailed;
        TicketsApi.getHoldSeatsComplete += OnHoldSeatsComplete;
        TicketsApi.getHoldSeatsFailed += OnHoldSeatsFailed;
        TicketsApi.getEnterHoldSeatsComplete += OnEnterHoldSeatsComplete;
        TicketsApi.getEnterHoldSeatsFailed += OnEnterHoldSeatsFailed;
        TicketsApi.postPlaceInitialOrderComplete += OnPlaceInitialOrderComplete;
        TicketsApi.postPlaceInitialOrderFailed += OnPlaceInitialOrderFailed;
    }

    protected override void OnDestroy()
    {
        TicketsApi.onHandShakeComplete -= HandleOnHandShakeComplete;
        TicketsApi.onHandShakeFailed -= TicketsApi_onHandShakeFailed;
        TicketsApi.getCityComplete -= OnGetCitiesComplete;
        TicketsApi.getCityFailed -= OnGetCitiesFailed;
        TicketsApi.getMoviesComplete -= OnGetMoviesComplete;
        TicketsApi.getMoviesFailed -= OnGetMoviesFailed;
        TicketsApi.getSeatsComplete -= OnGetSeatsComplete;
        TicketsApi.getSeatsFailed -= OnGetSeatsFailed;
        TicketsApi.getHoldSeatsComplete -= OnHoldSeatsComplete;
        TicketsApi.getHoldSeatsFailed -= OnHoldSeatsFailed;
        TicketsApi.getEnterHoldSeatsComplete -= OnEnterHoldSeatsComplete;
        TicketsApi.getEnterHoldSeatsFailed -= OnEnterHoldSeatsFailed;
        TicketsApi.postPlaceInitialOrderComplete -= OnPlaceInitialOrderComplete;
        TicketsApi.postPlaceInitialOrderFailed -= OnPlaceInitialOrderFailed;
        // Another screen's Awake may already have taken the place, and its entry must stay.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        ticketsPanel?.SetActive(false);
        seatsButton?.SetActive(false);
        webViewPanel?.SetActive(false);
        // The way in shows once the service says a film is on sale.
        ticketsButtonMain?.SetActive(false);
        ResetProceedText();
        errorText?.SetActive(false);
        // The contact details that Pay stored are offered again, and filling them in raises no
        // change notice.
        mobileField?.SetTextWithoutNotify(Prefs.GetString("payMobile"));
        emailField?.SetTextWithoutNotify(Prefs.GetString("payEmail"));
        if (!handshakeOnStart) return;
        // Without an account the service refuses every booking: ask it nothing, and keep the way in hidden.
        if (GameSettings.TicketsAuthToken.Length == 0)
        {
            Log.Info("The cinema ticket account is not set up; the ticket screen stays hidden");
            return;
        }
        // The routine is started on the client, which survives scene changes, and not on this
        // screen.
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.StartHandshake());
    }

    // ---- film and cities ----

    public void HandleOnHandShakeComplete(string responce)
    {
        // The film id must be non-empty text; a JSON number is treated as an unreadable reply.
        var reply = BookingReplies.Object(responce);
        if (reply is null || !BookingReplies.Str(reply, "movieId", out var movie) || movie.Length == 0)
        {
            Log.Warning("The ticket service's handshake reply was not understood");
            TicketsApi_onHandShakeFailed("unreadable reply");
            return;
        }
        // For this id the method stops before anything changes: the button stays as it is, the
        // client keeps its film and no cities are requested.
        if (movie == "000") return;
        // This has to come before the city request, which puts movieId into its address as soon as
        // the routine is made.
        TicketsApi.Api.movieId = movie;
        // A film is on sale: the way in shows.
        ticketsButtonMain?.SetActive(true);
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.GetCitiesForTickets());
    }

    public void TicketsApi_onHandShakeFailed(string error) { }

    public void OnGetCitiesComplete(string response)
    {
        var cities = BookingReplies.Cities(response);
        if (cities is null)
        {
            Log.Warning("The ticket service's city list was not understood");
            OnGetCitiesFailed("unreadable reply");
            return;
        }
        cityList.Clear();
        // Without a dropdown the cities are still kept, so the list is usable on its own.
        if (cityDropDown is null) { cityList.AddRange(cities); return; }
        cityDropDown.ClearOptions();
        if (showNoneValue) cityDropDown.AddOptions(new List<string> { MenuLocalisation.Translate(NoneOption) });
        if (cities.Count == 0) return;
        cityList.AddRange(cities);
        cityDropDown.AddOptions(cities.Select(c => c.name).ToList());
        // Only the caption is refreshed: a change notice here would ask for another city's shows.
        cityDropDown.SetValueWithoutNotify(cityDropDown.value);
    }

    public void OnGetCitiesFailed(string error) { }

    /// <summary>Kept for the menu's bindings; the handshake's reply shows the button.</summary>
    public void ShowTicketButtonMain() { }

    // ---- opening and closing ----

    public void OpenTicketsMenu()
    {
        ResetProceedText();
        ticketsPanel?.SetActive(true);
        OpenBookingPage(1);
        // With a city already chosen, the earlier choices are left as they stand.
        if (Selection(cityDropDown) != 0) return;
        ShowNothing();
        // Without the "None" entry, value 0 is already a real city, so its shows are requested
        // straight away.
        if (!showNoneValue && cityDropDown is not null) OnCitySelect(cityDropDown);
    }

    public void OpenBookingPage(int pageNumber)
    {
        errorText?.SetActive(false);
        foreach (var page in bookingPage) page?.SetActive(false);
        // Pages are counted from 1, the array from 0. A number outside the range leaves all pages
        // hidden.
        if (pageNumber >= 1 && pageNumber <= bookingPage.Length) bookingPage[pageNumber - 1]?.SetActive(true);
    }

    public void ShowNothing()
    {
        errorPanel?.SetActive(false);
        dataPanel?.SetActive(true);
        // Each list is locked while the one before it stands at its first entry. This method only
        // locks; unlocking is left to ShowData and the select handlers.
        if (Selection(cityDropDown) == 0) Interactable(cinemaDropDown, false);
        if (Selection(cinemaDropDown) == 0) Interactable(dateDropDown, false);
        if (Selection(dateDropDown) == 0) Interactable(timeDropDown, false);
    }

    public void CloseTicketsMenu()
    {
        ticketsPanel?.SetActive(false);
        ShowNothing();
    }

    public void CloseWebView() => webViewPanel?.SetActive(false);

    /// <summary>
    /// Locks the three lists that depend on the city while its shows are on their way; ShowData
    /// unlocks the cinemas when they arrive.
    /// </summary>
    public void ShowLoading()
    {
        errorPanel?.SetActive(false);
        Interactable(cinemaDropDown, false);
        Interactable(dateDropDown, false);
        Interactable(timeDropDown, false);
    }

    public void ShowError() => errorPanel?.SetActive(true);

    public void ShowData()
    {
        errorPanel?.SetActive(false);
        // Only the cinema list opens here, because dates and times are not filled until a cinema
        // and a date are picked.
        if (Selection(cityDropDown) > 0) Interactable(cinemaDropDown, true);
    }

    /// <summary>
    /// All four lists must stand beyond their first entry. A missing dropdown counts as 0 and so
    /// keeps the button hidden.
    /// </summary>
    public void CheckSeatsButtonCondition()
        => seatsButton?.SetActive(Selection(cityDropDown) > 0 && Selection(cinemaDropDown) > 0 && Selection(dateDropDown) > 0 && Selection(timeDropDown) > 0);

    private static int Selection(Dropdown? d) => d?.value ?? 0;

    private static void Interactable(Dropdown? d, bool on)
    {
        if (d is not null) d.interactable = on;
    }

    private static void Options(Dropdown? d, IEnumerable<string> texts)
    {
        if (d is null) return;
        d.ClearOptions();
        d.AddOptions(texts.ToList());
        // The value is set to itself to refresh the caption; the silent form keeps a refill from
        // setting off the select handlers.
        d.SetValueWithoutNotify(d.value);
    }

    // ---- the cascade of choices ----

    public void OnCitySelect(Dropdown cityDropDown)
    {
        // The parameter hides the field of the same name, so this method reads the dropdown it was
        // handed.
        int index = cityDropDown.value;
        if (showNoneValue)
        {
            if (index == 0)
            {
                Interactable(cinemaDropDown, false);
                Interactable(dateDropDown, false);
                Interactable(timeDropDown, false);
                return;
            }
            index--;
        }
        // The list may be empty or shorter than the dropdown's value suggests; such a choice sends
        // nothing.
        if (index < 0 || index >= cityList.Count) return;
        ShowLoading();
        if (cinemaDropDown is not null) cinemaDropDown.value = 0;
        if (dateDropDown is not null) dateDropDown.value = 0;
        if (timeDropDown is not null) timeDropDown.value = 0;
        // Replies can arrive out of order when the player switches quickly; OnGetMoviesComplete
        // sorts that out by comparing city ids.
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.GetMoviesForTickets(cityList[index].id));
        CheckSeatsButtonCondition();
    }

    /// <summary>The city chosen now, or null while none is.</summary>
    private City? ChosenCity()
    {
        int index = Selection(cityDropDown) - Offset;
        return index >= 0 && index < cityList.Count ? cityList[index] : null;
    }

    public void OnGetMoviesComplete(string response)
    {
        var entries = BookingReplies.Shows(response);
        if (entries is null)
        {
            Log.Warning("The ticket service's show list was not understood");
            OnGetMoviesFailed("unreadable reply");
            return;
        }
        // A late reply for a city chosen before is dropped: the reply of the city now chosen follows.
        var city = ChosenCity();
        // The cinema's numeric city id is compared as text with the chosen city's id. With city
        // "12" chosen, a single entry of city 7 drops the whole reply. An empty list passes,
        // leaving the player with no cinemas to choose.
        if (city is null || entries.Any(e => e.cinema.cityID.ToString(Invariant.Culture) != city.id))
        {
            Log.Info("A show list for another city was dropped");
            return;
        }
        ShowData();
        FillCinemas(entries);
    }

    public void OnGetMoviesFailed(string error) => ShowError();

    private void FillCinemas(List<BookingReplies.ShowsEntry> entries)
    {
        cinemaList.Clear();
        var byId = new Dictionary<int, Cinema>();
        foreach (var e in entries)
        {
            // The first entry of a cinema supplies its record, and later entries add only their
            // screens. Entries for cinemas 4, 9 and 4 give two cinemas, the first with two screens
            // and the second with one.
            if (byId.ContainsKey(e.cinemaId)) continue;
            byId[e.cinemaId] = e.cinema;
            cinemaList.Add(e.cinema);
        }
        // This second pass can index byId without a check, since the first pass put in every
        // entry's id.
        foreach (var e in entries) byId[e.cinemaId].screensList.Add(e.screen);
        var names = new List<string>();
        if (showNoneValue) names.Add(MenuLocalisation.Translate(NoneOption));
        names.AddRange(cinemaList.Select(c => c.name));
        Options(cinemaDropDown, names);
    }

    public void OnCinemaSelect(Dropdown cinemaDropDown)
    {
        if (cinemaDropDown.value == 0 && showNoneValue)
        {
            Interactable(dateDropDown, false);
            Interactable(timeDropDown, false);
            return;
        }
        // The dates are filled before their dropdown is unlocked and set back to its first entry.
        FillDates(cinemaDropDown.value - Offset);
        Interactable(dateDropDown, true);
        if (dateDropDown is not null) dateDropDown.value = 0;
        if (timeDropDown is not null) timeDropDown.value = 0;
        CheckSeatsButtonCondition();
    }

    private void FillDates(int cinemaIndex)
    {
        // The distinct dates are collected first, in the order they appear, because their number
        // sets the size of the three arrays below.
        datesList.Clear();
        var cinema = cinemaIndex >= 0 && cinemaIndex < cinemaList.Count ? cinemaList[cinemaIndex] : null;
        if (cinema is not null)
            foreach (var show in cinema.screensList.SelectMany(s => s.showsList))
                if (!datesList.Contains(show.dateStart)) datesList.Add(show.dateStart);
        // The lambda makes a new list for each date; one shared list would mix the times of
        // different days.
        timesListArray = datesList.Select(_ => new List<string>()).ToArray();
        showTimeListArray = datesList.Select(_ => new List<string>()).ToArray();
        showTimeObjArray = datesList.Select(_ => new List<ShowTime>()).ToArray();
        if (cinema is not null)
        {
            for (int s = 0; s < cinema.screensList.Count; s++)
            {
                foreach (var show in cinema.screensList[s].showsList)
                {
                    // The date is always found, since datesList was just collected from these same
                    // shows.
                    int d = datesList.IndexOf(show.dateStart);
                    // The screen's position keeps equal times apart: "18:30" on screens 0 and 2
                    // gives "18:30*0" and "18:30*2", both offered. The same time again on the same
                    // screen and date is skipped.
                    var key = show.showTime + "*" + s.ToString(Invariant.Culture);
                    if (timesListArray[d].Contains(key)) continue;
                    timesListArray[d].Add(key);
                    showTimeListArray[d].Add(show.apiUniqueShowID);
                    showTimeObjArray[d].Add(show);
                }
            }
        }
        // "None" is put in front here whatever showNoneValue says, so the first date has value 1.
        Options(dateDropDown, new[] { MenuLocalisation.Translate(NoneOption) }.Concat(datesList));
    }

    public void OnDateSelect(Dropdown dateDropDown)
    {
        if (dateDropDown.value == 0 && showNoneValue)
        {
            Interactable(timeDropDown, false);
            return;
        }
        if (timeDropDown is not null) timeDropDown.value = 0;
        Interactable(timeDropDown, true);
        // Value 1 is the first date, hence the fixed subtraction. An index outside the array gives
        // a time list with only "None".
        int d = dateDropDown.value - 1;
        var keys = d >= 0 && d < timesListArray.Length ? timesListArray[d] : new List<string>();
        // A show time may itself hold "*": the screen's position follows the last one.
        Options(timeDropDown, new[] { MenuLocalisation.Translate(NoneOption) }.Concat(keys.Select(k => k[..k.LastIndexOf('*')])));
        CheckSeatsButtonCondition();
    }

    public void OnTimeSelect(Dropdown timeDropDown)
    {
        if (timeDropDown.value == 0 && showNoneValue) return;
        CheckSeatsButtonCondition();
    }

    // ---- seats ----

    public void ResetProceedText() => SetProceedText(SeatPrefab.ProceedText, 0.5f);

    /// <summary>
    /// SeatPrefab calls this on each change of the selection. The text is translated as a whole,
    /// count included, and alpha dims the black caption while nothing is selected.
    /// </summary>
    public void SetProceedText(string text, float alpha)
    {
        if (proceedButtonText is null) return;
        proceedButtonText.text = MenuLocalisation.Translate(text);
        proceedButtonText.color = new Color(0f, 0f, 0f, alpha);
    }

    public void GoToSeatSelection()
    {
        ResetProceedText();
        int c = Selection(cinemaDropDown) - 1, d = Selection(dateDropDown) - 1, t = Selection(timeDropDown) - 1;
        // The order of the tests matters: d must be in range before timesListArray[d] is read for
        // the last one. A choice left at the first entry gives -1 and ends here.
        if (c < 0 || c >= cinemaList.Count || d < 0 || d >= timesListArray.Length || t < 0 || t >= timesListArray[d].Count) return;
        var key = timesListArray[d][t];
        // Only the form of the entry is tested and the number itself is discarded.
        // NumberStyles.None accepts digits alone, so a sign, a space or an empty tail is refused.
        if (!int.TryParse(key[(key.LastIndexOf('*') + 1)..], System.Globalization.NumberStyles.None, Invariant.Culture, out _))
        {
            Log.Warning("A show time entry has no screen number");
            return;
        }
        selectedCinema = cinemaList[c].id.ToString(Invariant.Culture);
        selectedCityId = cinemaList[c].cityID.ToString(Invariant.Culture);
        // The same d and t that chose the key pick the show id and the record, which holds because
        // FillDates fills the arrays together.
        selectedShow = showTimeListArray[d][t];
        selectedShowObj = showTimeObjArray[d][t];
        OpenBookingPage(2);
        loadingPanel2?.SetActive(true);
        errorPanel2?.SetActive(false);
        // Old cells and old selections go before the request, so that neither is on hand while the
        // new plan is loading.
        seatScroller?.ClearScrollView();
        selectedSeatList.Clear();
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.GetSeatsForTickets(selectedCinema, selectedShow));
    }

    // ---- hold, record and order ----

    private string SeatString() => string.Join(",", selectedSeatList.Select(s => s.completeseatno));

    /// <summary>
    /// Computed from the live selection at each use, like SeatString, so the count and the seat
    /// list in one request agree.
    /// </summary>
    private string SeatCount => selectedSeatList.Count.ToString(Invariant.Culture);

    public void GoToProceedPayment()
    {
        // The button can be pressed with nothing selected; only its caption is dimmed then.
        if (selectedSeatList.Count == 0) return;
        OpenBookingPage(3);
        loadingPanel3?.SetActive(true);
        errorPanel3?.SetActive(false);
        dataPanel3?.SetActive(false);
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.GetHoldSeatsForTickets(selectedCinema, selectedShow, SeatString()));
    }

    public void OnHoldSeatsComplete(string response)
    {
        // An unreadable reply, a missing "data" member and one that is not an object all end as
        // null, and so as the empty status.
        var data = BookingReplies.Object(response) is { } o && o.TryGetValue("data", out var d) ? d as Dictionary<string, object?> : null;
        string status = data is not null && BookingReplies.Str(data, "STATUS", out var s) ? s : "";
        // data cannot be null once status has a value, which is why the null checks are overridden
        // with "!" here and in the error branch.
        if (status == "SUCCESS" && BookingReplies.Str(data!, "InternalOrderId", out var id) && id.Length > 0 && selectedShowObj is not null)
        {
            internalOrderID = id;
            TicketsApi.Api.StartCoroutine(TicketsApi.Api.GetEnterHoldSeatsForTickets(selectedCinema, selectedShow, SeatString(), SeatCount, internalOrderID,
                selectedShowObj.dateStart, selectedShowObj.showTime));
            return;
        }
        // Without this, the id of an earlier hold would remain, and OnEnterHoldSeatsComplete takes
        // a non-empty id as proof of a valid hold.
        internalOrderID = "";
        if (status == "ERROR")
        {
            // The service's own message is shown when it has one, otherwise the general connection
            // text.
            Page3Error(BookingReplies.Str(data!, "Message", out var message) && message.Length > 0 ? message : ConnectionError);
            return;
        }
        // An answer that is neither leaves the page waiting, with the error showing.
        Log.Warning("The ticket service's seat hold reply was not understood");
        SetPanelText(errorPanel3, ConnectionError);
        errorPanel3?.SetActive(true);
        dataPanel3?.SetActive(false);
    }

    public void OnEnterHoldSeatsComplete(string responce)
    {
        // The reply's text is not read; its arrival is the signal. What is checked is that the
        // hold, the show and the selection are still there, as the order is built from them.
        if (internalOrderID.Length == 0 || selectedShowObj is null || selectedSeatList.Count == 0)
        {
            Page3Error(ConnectionError);
            return;
        }
        // The sum is made before anything is sent, so an unreadable price stops the order here.
        if (!TotalPrice(out var total))
        {
            Log.Warning("A seat price is not a whole number, or the seats' sum is too large");
            Page3Error(ConnectionError);
            return;
        }
        // The internal order id is passed twice, as order number and as reference. The film's name
        // comes from the first selected seat, which the check above guarantees to exist.
        TicketsApi.Api.StartCoroutine(TicketsApi.Api.PostPlaceInitialOrderCoRoutine(selectedCinema, selectedShow, SeatString(), SeatCount, internalOrderID,
            selectedShowObj.dateStart, selectedShowObj.showTime, selectedSeatList[0].moviename, total.ToString(Invariant.Culture), selectedCityId, internalOrderID));
    }

    public void OnPlaceInitialOrderComplete(string responce)
    {
        loadingPanel3?.SetActive(false);
        // The order number must be a JSON whole number; the text "55" would be refused.
        if (BookingReplies.Object(responce) is not { } o || !BookingReplies.Int(o, "orderId", out var orderId))
        {
            Log.Warning("The ticket service's order reply has no order number");
            Page3Error(ConnectionError);
            return;
        }
        finalOrderID = orderId.ToString(Invariant.Culture);
        dataPanel3?.SetActive(true);
        errorPanel3?.SetActive(false);
    }

    /// <summary>
    /// The error text is not shown to the player; for these three requests the client has already
    /// written it to the log.
    /// </summary>
    public void OnHoldSeatsFailed(string error) => Page3Error(ConnectionError);
    public void OnEnterHoldSeatsFailed(string error) => Page3Error(ConnectionError);
    public void OnPlaceInitialOrderFailed(string error) => Page3Error(ConnectionError);

    /// <summary>
    /// The one way to end page three in failure: the text is set before the panel appears, and the
    /// loading panel goes so that the page does not seem to be waiting.
    /// </summary>
    private void Page3Error(string text)
    {
        SetPanelText(errorPanel3, text);
        errorPanel3?.SetActive(true);
        dataPanel3?.SetActive(false);
        loadingPanel3?.SetActive(false);
    }

    private static void SetPanelText(GameObject? panel, string text)
    {
        if (panel?.GetComponentInChildren<Text>(true) is { } t) t.text = MenuLocalisation.Translate(text);
    }

    /// <summary>The selected seats' prices summed; false when one is not a whole number or the sum leaves 32 bits.</summary>
    public bool TotalPrice(out int total)
    {
        total = 0;
        // The sum is kept in 64 bits so that leaving the 32-bit range can be seen: 2147483647 + 1
        // gives 2147483648, which the check refuses instead of wrapping round.
        long sum = 0;
        foreach (var seat in selectedSeatList)
        {
            // "300" and " 300 " are read, "12.50" is refused. On any refusal total stays 0, and an
            // empty selection gives true with 0.
            if (!int.TryParse(seat.seatprice, System.Globalization.NumberStyles.Integer, Invariant.Culture, out var price)) return false;
            sum += price;
            if (sum > int.MaxValue || sum < int.MinValue) return false;
        }
        total = (int)sum;
        return true;
    }

    // ---- payment ----

    public void PayWithCreditCard() => Pay("MIGS");
    public void PayWithJazzCash() => Pay("MWALLET");

    /// <summary>
    /// Both payment buttons end here and differ only in the mode text placed in the address.
    /// </summary>
    private void Pay(string mode)
    {
        string mobile = mobileField?.text ?? "", email = emailField?.text ?? "";
        // A rough test of form only: at least two characters each, and an "@" and a "." somewhere
        // in the mail address.
        if (mobile.Length < 2 || email.Length < 2 || !email.Contains('@') || !email.Contains('.'))
        {
            errorText?.SetActive(true);
            return;
        }
        errorText?.SetActive(false);
        if (!TotalPrice(out var total)) return;
        // The keys are the ones Start reads, so both must be changed together.
        Prefs.SetString("payMobile", mobile);
        Prefs.SetString("payEmail", email);
        Prefs.Save();
        webViewPanel?.SetActive(false);
        ShowTicketsWebView(PaymentAddress(mode, total, email, mobile));
    }

    /// <summary>The service's payment page for this order, every value percent-encoded.</summary>
    public string PaymentAddress(string mode, int total, string email, string mobile)
        => GameSettings.TicketsServiceSecondUrl + "/paymentTarvosk.html?amount=" + total.ToString(Invariant.Culture)
           + "&orderId=" + WebRequest.EscapeURL(internalOrderID + "_" + selectedCinema) + "&internalId=" + WebRequest.EscapeURL(finalOrderID)
           + "&mode=" + mode + "&email=" + WebRequest.EscapeURL(email) + "&phone=" + WebRequest.EscapeURL(mobile);

    /// <summary>Opens the payment page in the browser: only https, and only on the ticket service's own host.</summary>
    public void ShowTicketsWebView(string _url)
    {
        if (!IsPaymentPage(_url))
        {
            // The address carries the player's contact; it is not written to the log.
            Log.Warning("The payment page was not opened: only https addresses on the ticket service's host are opened");
            return;
        }
        Application.OpenURL(_url);
        // Reached only after the address has passed the check, so a refused page leaves the panel
        // as it was.
        webViewPanel?.SetActive(true);
    }

    /// <summary>
    /// Four things must hold: the address is absolute and https, the service setting parses, the
    /// hosts are equal, and no user name stands before the host. IdnHost gives both hosts in their
    /// ASCII form, so two spellings of an international name compare equal. Port and path are not
    /// compared.
    /// </summary>
    public static bool IsPaymentPage(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var page) && page.Scheme == Uri.UriSchemeHttps
           && Uri.TryCreate(GameSettings.TicketsServiceSecondUrl, UriKind.Absolute, out var service)
           && string.Equals(page.IdnHost, service.IdnHost, StringComparison.OrdinalIgnoreCase) && page.UserInfo.Length == 0;
}
