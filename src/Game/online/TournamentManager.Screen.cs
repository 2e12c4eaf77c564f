/*
 * Switches the tournament popups and panels, turns a rankings reply into list rows, runs two
 * countdowns and loads a picture. FetchScores shows the loading screen and sends the request;
 * OnGetScoresComplete checks the reply, splits off the player's own row and schedules
 * PopulateScrollView, which builds the list from allScores. The loading screen doubles as a lock,
 * because SwitchList ignores tabs while it shows. RememberListAnchors has to run before the first
 * fill, since each fill starts from the anchors it stored. A malformed reply is raised as
 * MalformedReply and ends in a log warning.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The screen half of the tournament component: the popup and its five panels, the rankings with
/// three tabs, the reward and information popups, prize badges, the two countdowns and the picture.
/// </summary>
public sealed partial class TournamentManager
{
    /// <summary>The largest tournament picture accepted, in bytes and in pixels a side.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxPictureSide = 2048;

    public GameObject? tournamentPopup, loadingPanel, tournamentPanel, errorPanel, loginPanel, infoPanel, tournamentLeaderBoard, infoPopup;
    public GameObject? rewardPopup, rewardPopupMain, rewardPopupLoading, rewardPopupError;
    public Text? errorString;
    public InputField? mobileNumberField, emailField;
    public GameObject? loadingScreen, errorScreen;
    public RectTransform? contentRect;
    public Transform? ScrollContent;
    public ScrollRect? scrollview;
    public GameObject? scrollItem;
    public LeaderBoardEntryTournament? userEntry;
    public List<Text?> timerTexts = new(), infoTexts = new(), rewardTexts = new(), titleTexts = new();
    public Text? timerText2, headingText;
    public List<Image?> allImages = new();
    public List<GameObject?> androidLoginButts = new(), iphoneLoginButts = new();
    public GameObject? playButton, tournamentButtonMain, nextTornamentPanel;
    public List<GameObject?> tabButtonHighlight = new();
    public Text? rewardNotificationKills, rewardNotificationTime, rewardNotificationTournament;
    public Text? dummyIDText, dummyNameText, dummyEmailText;

    /// <summary>
    /// Added to the content's upper anchor for each row. Anchors are fractions of the parent's
    /// height, so at 0.5 four rows raise the top by 2 parent heights.
    /// </summary>
    public float itemHeight = 0.5f;
    /// <summary>
    /// Each row holds "name", "rank" and "points" as text; "points" carries whichever column the
    /// current tab shows, so it may be kills or a time. After a reply the player's own row is not
    /// in here, as it goes to userEntry.
    /// </summary>
    public List<Dictionary<string, string>> allScores = new();
    /// <summary>
    /// Moved by one in ShowBadge for each badge raised or withdrawn; the tournament badge shows
    /// while it is above zero.
    /// </summary>
    public int notificationCounter;
    public string tTimerString = "", tTimerString2 = "";
    public bool dummyServerFlag = true;

    /// <summary>
    /// The list's anchors at its unfilled size, restored before each fill so that growth does not
    /// add up.
    /// </summary>
    private Vector2 _contentAnchorMin, _contentAnchorMax;
    private bool _killsBadge, _timeBadge;

    /// <summary>
    /// Call this before any fill: PopulateScrollView stretches contentRect, and a later call would
    /// store the stretched size as the starting one.
    /// </summary>
    private void RememberListAnchors()
    {
        if (contentRect == null) return;
        _contentAnchorMin = contentRect.anchorMin;
        _contentAnchorMax = contentRect.anchorMax;
    }

    private static bool Showing(GameObject? go) => go != null && go.activeSelf;

    /// <summary>
    /// Sets all five panels in one go, so a panel left over from an earlier state cannot stay
    /// visible beside the new one. The popup that holds them is not touched.
    /// </summary>
    private void Panels(bool loading, bool tournament, bool error, bool login, bool info)
    {
        SetActive(loadingPanel, loading);
        SetActive(tournamentPanel, tournament);
        SetActive(errorPanel, error);
        SetActive(loginPanel, login);
        SetActive(infoPanel, info);
    }

    // ---- popup controls ----

    public void OpenTournamentPopup()
    {
        SetActive(tournamentPopup, true);
        Panels(loading: true, tournament: false, error: false, login: false, info: false);
        // No reply is awaited here: the loading panel gives way to the tournament panel within the
        // same call.
        ConnectionSuccessful();
        // A non-empty Tid equal to tID leads straight on to the rankings. Panels has just hidden
        // the info and login panels, so the close inside OpenTournamentLeaderBoard takes its last
        // branch and hides the whole popup.
        if (Tid.Length > 0 && Tid == tID) OpenTournamentLeaderBoard();
    }

    public void ConnectionSuccessful()
    {
        SetActive(tournamentPanel, true);
        SetActive(loadingPanel, false);
    }

    public void ConnectionError()
    {
        SetActive(loadingPanel, false);
        SetActive(errorPanel, true);
    }

    public void EnableLoading() => Panels(loading: true, tournament: false, error: false, login: false, info: false);
    public void OpenInfoPanel() => Panels(loading: false, tournament: false, error: false, login: false, info: true);
    public void BackFromInfoPanel() => Panels(loading: false, tournament: true, error: false, login: false, info: false);

    /// <summary>
    /// Goes back one level at a time: the info or login panel returns to the tournament panel, and
    /// only from another state does the popup itself close.
    /// </summary>
    public void CloseTournamentPopup()
    {
        if (Showing(infoPanel))
        {
            SetActive(tournamentPanel, true);
            SetActive(infoPanel, false);
        }
        else if (Showing(loginPanel))
        {
            SetActive(tournamentPanel, true);
            SetActive(loginPanel, false);
        }
        else
        {
            SetActive(tournamentPopup, false);
            Panels(false, false, false, false, false);
        }
    }

    public void OpenTournamentLeaderBoard()
    {
        CloseTournamentPopup();
        SetActive(tournamentLeaderBoard, true);
        SetActive(errorScreen, false);
        SetActive(loadingScreen, true);
        FetchScores();
    }

    public void CloseTournamentLeaderBoard()
    {
        SetActive(tournamentLeaderBoard, false);
        if (GUIManager.Instance is { } menu)
        {
            // Switched off first and on again only if showCR is set, so the button ends up
            // matching that flag whatever its state was before.
            SetActive(menu.cRButton, false);
            if (menu.showCR) SetActive(menu.cRButton, true);
        }
    }

    public void OpenInfoPopup() => SetActive(infoPopup, true);
    public void CloseInfoPopup() => SetActive(infoPopup, false);

    /// <summary>
    /// Resets all three inner panes, because CloseRewardPopup hides only the outer object and an
    /// error pane would otherwise still be active at the next opening.
    /// </summary>
    public void OpenRewardPopup()
    {
        SetActive(rewardPopup, true);
        SetActive(rewardPopupMain, true);
        SetActive(rewardPopupLoading, false);
        SetActive(rewardPopupError, false);
    }

    public void RewardLoading()
    {
        SetActive(rewardPopupMain, false);
        SetActive(rewardPopupLoading, true);
        SetActive(rewardPopupError, false);
    }

    public void RewardConnectionError()
    {
        SetActive(rewardPopupMain, false);
        SetActive(rewardPopupError, true);
        SetActive(rewardPopupLoading, false);
    }

    public void CloseRewardPopup()
    {
        // Closing after a connection error leaves the rankings too; from the main or loading pane
        // the rankings stay open beneath.
        bool wasError = Showing(rewardPopupError);
        SetActive(rewardPopup, false);
        if (wasError) CloseTournamentLeaderBoard();
    }

    /// <summary>The back key while the popup or the rankings show.</summary>
    public void AndroidBack()
    {
        // The rankings take precedence when both screens show. Within them the reward popup is
        // closed before the Facebook panel, and each of those uses up the key press so the
        // rankings stay open.
        bool rankings = Showing(tournamentLeaderBoard);
        if (Showing(tournamentPopup) && !rankings)
        {
            CloseTournamentPopup();
            return;
        }
        if (!rankings) return;
        if (Showing(infoPopup)) CloseInfoPopup();
        if (Showing(rewardPopup))
        {
            CloseRewardPopup();
            return;
        }
        if (GUIManager.Instance is { } menu && Showing(menu.fbPanel))
        {
            menu.FacebookButtonClose();
            return;
        }
        CloseTournamentLeaderBoard();
    }

    /// <summary>Whether the back key belongs to this screen now.</summary>
    public bool HandlesBack => Showing(tournamentPopup) || Showing(tournamentLeaderBoard);

    // ---- rankings ----

    public void SwitchList(int tabValue)
    {
        // OnGetScoresComplete picks its column from flag when the reply arrives, so changing tab
        // during a fetch would read the reply with the wrong column.
        if (Showing(loadingScreen)) return;
        string key = tabValue switch { 1 => "ttlTimePlayed", 0 => "ttlKills", _ => "points" };
        // Choosing the current tab again sends no request.
        if (key == flag) return;
        flag = key;
        foreach (var h in tabButtonHighlight) SetActive(h, false);
        // The range check matters because any value other than 0 or 1 selects points, even one
        // without a highlight object; such a value leaves no tab highlighted.
        if (tabValue >= 0 && tabValue < tabButtonHighlight.Count) SetActive(tabButtonHighlight[tabValue], true);
        FetchScores();
    }

    public void FetchScores()
    {
        SetActive(scrollview?.gameObject, false);
        SetActive(userEntry?.gameObject, false);
        SetActive(errorScreen, false);
        SetActive(loadingScreen, true);
        allScores.Clear();
        TournamentServices.Instance.GetScores(Prefs.GetString(userID, ""), Tid, GetNumberOfPeopleToShowInLeaderboard(), flag);
    }

    /// <summary>At most this many rows of a reply are shown: the rest is outside input nobody asked for.</summary>
    public const int MaxRows = 100;

    public void OnGetScoresComplete(string response)
    {
        Log.Info("RESPONCE (GUIManager) = " + response);
        try
        {
            var reply = ParseObject(response, "results");
            // A well-formed reply without a "stats" list closes the rankings instead of counting
            // as malformed.
            if (!reply.TryGetValue("stats", out var s) || s is not List<object?> rows)
            {
                CloseTournamentLeaderBoard();
                return;
            }
            // The tab keys sent with the request differ from the column names in the reply, so a
            // new tab needs an entry both here and in SwitchList.
            string column = flag switch { "ttlKills" => "total_kills", "ttlTimePlayed" => "total_time_played", _ => "points" };
            // Read every row before showing any: a bad row leaves the previous screen as it was.
            var entries = new List<Dictionary<string, string>>();
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i] as Dictionary<string, object?> ?? throw new MalformedReply("a row is not an object");
                entries.Add(new Dictionary<string, string>
                {
                    ["name"] = Member<string>(row, "user_name"),
                    ["rank"] = Invariant.ToText(Member<long>(row, "rank")),
                    ["points"] = ShownValue(row.GetValueOrDefault(column), column),
                });
            }
            // Keeps entries[^1] below from failing on an empty list.
            if (entries.Count == 0) throw new MalformedReply("no rows");
            // The reply's last row is the player's own. It is removed before the cap is applied,
            // so it survives a long reply: of 150 rows, the first 100 are listed and row 150 goes
            // to userEntry.
            var own = entries[^1];
            entries.RemoveAt(entries.Count - 1);
            allScores = entries.Count > MaxRows ? entries.GetRange(0, MaxRows) : entries;
            // This must come before anything that shows the claim button, because
            // PopulateTextItems ends by hiding it.
            userEntry?.PopulateTextItems(own["rank"], own["name"], own["points"]);
            CheckEligibility(long.Parse(own["rank"], CultureInfo.InvariantCulture));
            // Started by name after a tenth of a second, so the method must keep taking no
            // parameters. The loading screen stays up until then and holds off tab changes.
            Invoke(nameof(PopulateScrollView), 0.1f);
        }
        catch (MalformedReply e) { Log.Warning("Tournament results reply refused: " + e.Message); }
    }

    public void OnGetScoresFailed(string error) => ShowRankingsError();
    public void OnGetScoresDummyFailed(string error) => ShowRankingsError();

    /// <summary>
    /// Hiding the loading screen also lets SwitchList accept another tab after a failure.
    /// </summary>
    private void ShowRankingsError()
    {
        SetActive(loadingScreen, false);
        SetActive(errorScreen, true);
    }

    private static string ShownValue(object? value, string column)
    {
        // Time is strict: text, fractions and negative values are refused, which also keeps
        // TimeText to the non-negative range its padding needs.
        if (column == "total_time_played")
            return value is long seconds && seconds >= 0 ? TimeText(seconds) : throw new MalformedReply("\"total_time_played\" is not a whole number of seconds");
        // Fractions are dropped, not rounded: 1234.9 shows as "1234". Text is not checked for
        // being a number, and a missing column arrives as null and is refused.
        return value switch
        {
            long n => Invariant.ToText(n),
            double d when double.IsFinite(d) => CutAtPoint(d.ToString("R", CultureInfo.InvariantCulture)),
            string t => CutAtPoint(t),
            _ => throw new MalformedReply("\"" + column + "\" is missing or not a number"),
        };
    }

    private static string CutAtPoint(string text)
    {
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? text : text[..dot];
    }

    /// <summary>Seconds as hours:minutes:seconds, each at least two digits; hours are not limited.</summary>
    public static string TimeText(long seconds)
    {
        // For 3725 seconds h is 1, m is 62 - 60 = 2 and s is 5, giving "01:02:05"; 360000 seconds
        // give "100:00:00".
        long h = seconds / 3600, m = seconds / 60 - h * 60, s = seconds % 60;
        return Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    /// <summary>
    /// Expects a value of zero or more, as -5 would come out as "0-5"; SpanText and ShownValue
    /// check the sign before it is reached.
    /// </summary>
    private static string Two(long v) => (v < 10 ? "0" : "") + Invariant.ToText(v);

    /// <summary>A span as days:hours:minutes:seconds; 00:00:00:00 once any part is negative.</summary>
    public static string SpanText(TimeSpan span)
    {
        // The parts of a TimeSpan share one sign, so a deadline that has passed stays at zeros
        // instead of counting upwards. A span of 90061 seconds gives "01:01:01:01".
        if (span.Days < 0 || span.Hours < 0 || span.Minutes < 0 || span.Seconds < 0) return "00:00:00:00";
        return Two(span.Days) + ":" + Two(span.Hours) + ":" + Two(span.Minutes) + ":" + Two(span.Seconds);
    }

    public void PopulateScrollView()
    {
        SetActive(scrollview?.gameObject, true);
        SetActive(userEntry?.gameObject, true);
        SetActive(loadingScreen, false);
        SetActive(errorScreen, false);
        ScrollRows.Clear(ScrollContent);
        Log.Info("ALSCORES-3: " + Invariant.ToText(allScores.Count));
        if (contentRect != null)
        {
            // Without this reset a second fill would add its height to the first one's and leave
            // empty space in the list.
            contentRect.anchorMin = _contentAnchorMin;
            contentRect.anchorMax = _contentAnchorMax;
        }
        foreach (var entry in allScores)
        {
            // Only the upper edge moves, once per entry, so the content's height follows the row
            // count even when there is no scrollItem to copy.
            if (contentRect != null) contentRect.anchorMax += new Vector2(0f, itemHeight);
            if (scrollItem == null) continue;
            var row = Instantiate(scrollItem);
            row.SetActive(true);
            row.GetComponent<LeaderBoardEntryTournament>()?.PopulateTextItems(entry["rank"], entry["name"], entry["points"]);
            // False keeps the row's local placement instead of preserving its world position, so
            // it is laid out relative to the list.
            if (ScrollContent != null) row.transform.SetParent(ScrollContent, false);
            row.transform.localScale = Vector3.one;
        }
        // Scrolls to the top, where y is 1. It comes last because the position is relative to the
        // content's height, which the loop has just changed.
        if (scrollview != null) scrollview.normalizedPosition = new Vector2(0f, 1f);
    }

    // ---- texts, countdowns, badges ----

    private void ShowStoredTexts(string tid, string heading)
    {
        // Texts are saved per tournament under a prefix plus its id, and one that was never saved
        // shows as empty. Only the heading is translated.
        foreach (var t in infoTexts) if (t != null) t.text = Prefs.GetString(rulesTextString + tid, "");
        foreach (var t in rewardTexts) if (t != null) t.text = Prefs.GetString(rewardTextString + tid, "");
        foreach (var t in titleTexts) if (t != null) t.text = Prefs.GetString(titleTextString + tid, "");
        if (headingText != null) headingText.text = MenuLocalisation.Translate(heading);
    }

    protected override void Update()
    {
        // The first clock advances only while one of its two screens shows; the second needs only
        // nActive.
        if (tActive && (Showing(tournamentPopup) || Showing(tournamentLeaderBoard))) timeToAdd += Time.deltaTime;
        if (nActive) timeToAdd2 += Time.deltaTime;
        // Time left is the end date minus the current date moved on by the counted seconds. With
        // the end one hour away and 90 seconds counted, this gives "00:00:58:30".
        tTimerString = SpanText(tEndDate - tCurrentDate.AddSeconds(timeToAdd));
        foreach (var t in timerTexts) if (t != null) t.text = tTimerString;
        tTimerString2 = SpanText(tNextDate - tCurrentDate2.AddSeconds(timeToAdd2));
        if (timerText2 != null) timerText2.text = tTimerString2;
    }

    // A badge counts once however many list replies raise it, and only a showing badge is withdrawn.
    public void EnableNotificationKills()
    {
        if (_killsBadge) return;
        _killsBadge = true;
        ShowBadge(rewardNotificationKills, +1);
    }

    public void EnableNotificationTime()
    {
        if (_timeBadge) return;
        _timeBadge = true;
        ShowBadge(rewardNotificationTime, +1);
    }

    public void DisableNotificationKills()
    {
        if (!_killsBadge) return;
        _killsBadge = false;
        ShowBadge(rewardNotificationKills, -1);
    }

    public void DisableNotificationTime()
    {
        if (!_timeBadge) return;
        _timeBadge = false;
        ShowBadge(rewardNotificationTime, -1);
    }

    /// <summary>
    /// Takes +1 to raise and -1 to withdraw. Callers check their own flag first, so repeated calls
    /// do not count twice.
    /// </summary>
    private void ShowBadge(Text? badge, int change)
    {
        if (badge != null)
        {
            badge.text = "1";
            SetActive(badge.transform.parent?.gameObject, change > 0);
        }
        // Counted even when the badge text is absent, so raising and withdrawing stay balanced.
        // With both badges up the total reads "2"; withdrawing one leaves "1", and the second
        // hides it.
        notificationCounter += change;
        if (rewardNotificationTournament != null)
        {
            rewardNotificationTournament.text = Invariant.ToText(notificationCounter);
            SetActive(rewardNotificationTournament.transform.parent?.gameObject, notificationCounter > 0);
        }
    }

    // ---- debug operations ----

    public void DummyAssignLoginValues()
    {
        if (dummyIDText != null) dummyIDText.text = "id: " + Prefs.GetString(userID, "");
        if (dummyNameText != null) dummyNameText.text = "name: " + Prefs.GetString(userName, "");
        if (dummyEmailText != null) dummyEmailText.text = "email: " + Prefs.GetString(userEmail, "");
    }

    public void DummyServerCall() => StartCoroutine(DummyServer());

    private System.Collections.IEnumerator DummyServer()
    {
        yield return new WaitForSeconds(2f);
        // The flag is read after the two-second wait, so a change made meanwhile still decides the
        // outcome.
        if (dummyServerFlag) ConnectionSuccessful();
        else ConnectionError();
    }

    public void LoadDummyData()
    {
        // The ranks are out of order to give SortArrayList something to do. Rows are appended
        // without clearing, so a second call makes ten.
        foreach (var rank in new[] { "5", "3", "1", "2", "4" })
            allScores.Add(new Dictionary<string, string> { ["name"] = "Sergeant Dummy", ["rank"] = rank, ["points"] = "121" });
    }

    public void SortArrayList()
    {
        // An exchange sort, lowest rank first: 5, 3, 1, 2, 4 becomes 1, 5, 3, 2, 4 after the first
        // outer pass. Ranks are compared as numbers, since as text "10" would come before "9"; one
        // that is not an integer throws.
        for (int i = 0; i < allScores.Count - 1; i++)
            for (int j = i + 1; j < allScores.Count; j++)
                if (int.Parse(allScores[j]["rank"], CultureInfo.InvariantCulture) < int.Parse(allScores[i]["rank"], CultureInfo.InvariantCulture))
                {
                    (allScores[i], allScores[j]) = (allScores[j], allScores[i]);
                    Log.Info("Length is Now: " + Invariant.ToText(allScores.Count));
                }
    }

    // ---- the picture ----

    /// <summary>Fetches the tournament picture; only http(s), a small body and sane dimensions are taken.</summary>
    public void StartDownload(string url)
    {
        // TryCreate is false for null, empty or relative text, so the scheme is read only from a
        // parsed absolute address.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Tournament picture address refused (http or https only)");
            return;
        }
        StartCoroutine(DownloadPicture(uri.AbsoluteUri));
    }

    private System.Collections.IEnumerator DownloadPicture(string url)
    {
        // Disposed when the coroutine finishes, including at either early exit.
        using var request = WebRequest.Get(url);
        // Set before sending, so that the limit applies while the body arrives.
        request.maxReplyBytes = MaxPictureBytes;
        yield return request.SendWebRequest();
        if (request.error is not null)
        {
            Log.Warning("Tournament picture not loaded: " + request.error);
            yield break;
        }
        var sprite = TournamentPicture.Decode(request.bytes, MaxPictureSide);
        if (sprite is null)
        {
            Log.Warning("Tournament picture is not a usable image; the placeholder stays");
            yield break;
        }
        // Reached only after a successful decode, so any failure leaves the images as they were.
        // All of them share this one sprite, so destroying it for one would affect the others.
        foreach (var image in allImages) if (image != null) image.sprite = sprite;
    }
}
