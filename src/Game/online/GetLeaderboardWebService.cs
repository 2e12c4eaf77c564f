/*
 * Fetches one statistic's ranking from a web service and fills a scrolling list with it. A tab or
 * mode click leads to FetchScores, which swaps the list for the loading screen and starts
 * GetScores; that posts BuildQuery's body, waits, and passes the text to HandleReply. HandleReply
 * saves the player's own record, checks and sorts the rows into allScores and schedules
 * PopulateScrollView, which draws them and lifts the loading screen. The field flag ties the steps
 * together: it is sent in the query and later picks the value read from each row.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The all-time leaderboard screen: asks the leaderboard service for the top players in one
/// statistic and the player's own standing. The same reply restores the player's lifetime
/// statistics and awards record from the service's copy.
/// </summary>
public sealed class GetLeaderboardWebService : Behaviour
{
    public const string ServicePath = "/LeaderBoard/getTopUserRankings";
    /// <summary>Seconds a fetch may take before it is given up.</summary>
    public const float TimeLimit = 10f;
    /// <summary>
    /// Applied after sorting, so the rows cut off are those with the highest rank numbers.
    /// </summary>
    public const int MaxRows = 100;

    public static GetLeaderboardWebService? Instance { get; private set; }
    static GetLeaderboardWebService() => StaticReset.Register(() => Instance = null);

    /// <summary>The six tabs: title and statistic key, in tab order.</summary>
    public static readonly (string title, string key)[] Tabs =
    {
        ("High Score", "points"), ("Time Played", "totalTimePlayed"), ("Accuracy", "accuracy"),
        ("Longest Shot", "longestShotDistance"), ("Headshots", "totalHeadKills"), ("Total Kills", "totalKills"),
    };

    /// <summary>The longest-shot reference of an empty list.</summary>
    public const int NoReference = 500000;

    /// <summary>The statistic shown.</summary>
    public string flag = "points";
    /// <summary>Rows of the last reply, by rank.</summary>
    public List<Dictionary<string, object?>> allScores = new();
    /// <summary>
    /// How much the content's upper anchor rises for each row: eight rows add 1, a full parent
    /// height.
    /// </summary>
    public float itemHeight = 0.125f;
    /// <summary>
    /// The content's anchors as first laid out. Each filling of the list starts from them again.
    /// </summary>
    public Vector2 initialAnchorMin, initialAnchorMax;
    /// <summary>A service name and the name shown in its place (the player's own, when the service only knows an id).</summary>
    public string userFBusedIDis = "", userFBchangedIDis = "";

    public RectTransform? contentRect;
    public Transform? ScrollContent;
    public GameObject? scrollview, userEntry, loadingScreen, scrollItem;
    public LeaderBoardEntry? playerScore;
    public GameObject? HeroicSelected, Heroic, LegendarySelected, Legendary;
    public List<GameObject?> tabButtonHighlight = new();
    public Text? title, titleScore;

    /// <summary>
    /// Sets up the first tab without asking the service for anything; the fetch comes from
    /// FetchScores.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        flag = "points";
        if (title != null) title.text = Tabs[0].title;
        if (tabButtonHighlight.Count > 0) SetActive(tabButtonHighlight[0], true);
        if (contentRect != null)
        {
            initialAnchorMin = contentRect.anchorMin;
            initialAnchorMax = contentRect.anchorMax;
        }
        if (titleScore != null && title != null) titleScore.text = title.text;
    }

    public void SwitchList(int tabValue)
    {
        // While a fetch is shown as running, tab clicks are ignored. Otherwise flag could change
        // under way and the reply's rows would be read by a statistic they were not asked for.
        if (loadingScreen != null && loadingScreen.activeSelf) return;
        // A tab number outside the list falls back to the first statistic; no tab is then
        // highlighted if the number has no button either.
        var (name, key) = tabValue >= 0 && tabValue < Tabs.Length ? Tabs[tabValue] : Tabs[0];
        if (title != null) title.text = name;
        // The statistic is already chosen, so nothing is fetched again.
        if (key == flag) return;
        // Must be set before FetchScores, because the query is built from it.
        flag = key;
        foreach (var h in tabButtonHighlight) SetActive(h, false);
        if (tabValue >= 0 && tabValue < tabButtonHighlight.Count) SetActive(tabButtonHighlight[tabValue], true);
        FetchScores();
        if (titleScore != null && title != null) titleScore.text = title.text;
    }

    public void ShowFBGamePlayPanel() { }
    public void HideFBGamePlayPanel() { }

    /// <summary>
    /// Adds five rows in mixed rank order, without sorting or drawing them. The ranks are long
    /// values because the sort and the list cast them to long.
    /// </summary>
    public void LoadDummyData()
    {
        foreach (var rank in new[] { 5L, 3L, 1L, 2L, 4L })
            allScores.Add(new Dictionary<string, object?> { ["userName"] = "Sergeant Dummy", ["rank"] = rank, ["points"] = 121L });
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void HeroicClicked()
    {
        ShowMode(heroic: true);
        FetchScores();
    }

    /// <summary>The same board as Heroic: the mode changes only the buttons.</summary>
    public void LegendaryClicked()
    {
        ShowMode(heroic: false);
        FetchScores();
    }

    /// <summary>
    /// Each mode has two objects, a selected and a plain one, and exactly one of the two is
    /// switched on.
    /// </summary>
    private void ShowMode(bool heroic)
    {
        SetActive(HeroicSelected, heroic);
        SetActive(Heroic, !heroic);
        SetActive(LegendarySelected, !heroic);
        SetActive(Legendary, heroic);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        // Objects not assigned in the scene are passed over, so callers need no check of their
        // own.
        if (go != null) go.SetActive(on);
    }

    public void FetchScores()
    {
        SetActive(scrollview, false);
        SetActive(userEntry, false);
        SetActive(loadingScreen, true);
        // Emptied before the request, so a failed fetch or a refused reply leaves no rows of the
        // earlier statistic behind.
        allScores.Clear();
        StartCoroutine(nameof(GetScores));
    }

    /// <summary>The request body: mode, the player's qualified name and e-mail, and the statistic.</summary>
    public string BuildQuery() => ServiceJson.Object(
        ("gameMode", "KDQBasic"),
        ("userName", PlayerIdentity.QualifiedUserName()),
        ("email", Prefs.GetString(PlayerIdentity.UserEmailKey, "")),
        ("flag", flag));

    private IEnumerator GetScores()
    {
        userFBusedIDis = "";
        userFBchangedIDis = "";
        var body = BuildQuery();
        Log.Info("JSON QUERY PARAMETERS = " + body);
        var request = WebRequest.Post(GameSettings.LeaderboardServiceUrl + ServicePath, ServiceJson.AsciiBytes(body), "application/json");
        var sending = request.SendWebRequest();
        float waited = 0f;
        while (!sending.isDone)
        {
            // Tested before the frame's time is added, so the wait ends on the first pass after
            // more than 10 seconds have built up.
            if (waited > TimeLimit) break;
            // Real frame time: the board is also opened from the paused HUD.
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        // Covers both endings without a usable reply: a wait cut off by the limit leaves isDone
        // false, and a failed request carries an error.
        if (!request.isDone || request.error is not null)
        {
            Log.Info("Request Time Out" + (request.error is null ? "" : ": " + request.error));
            request.Dispose();
            yield break;
        }
        HandleReply(request.text);
    }

    /// <summary>
    /// Takes in a reply: the "user" record replaces the saved statistics and awards record, the
    /// rankings become the rows. A member of the wrong type ends the handling where it stands.
    /// </summary>
    public void HandleReply(string text)
    {
        if (!Json.TryParse(text, out var tree) || tree is not Dictionary<string, object?> reply)
        {
            Log.Warning("Leaderboard reply is not a JSON object; ignored: " + Shorten(text));
            return;
        }
        Log.Info("Success Get Scores = " + text);
        if (!reply.TryGetValue("returnData", out var data) || data is not Dictionary<string, object?> d)
        {
            Log.Warning("Leaderboard reply has no \"returnData\" object; ignored");
            return;
        }
        // An empty object is accepted quietly and changes nothing.
        if (d.Count == 0) return;
        (string rank, string name, object? value)? ownRow = null;

        if (d.TryGetValue("user", out var userValue))
        {
            if (userValue is not Dictionary<string, object?> user)
            {
                Log.Warning("Leaderboard reply: \"user\" is not an object; reply ignored");
                return;
            }
            // Saved before the awards and the rank are checked, so a fault in those further on
            // does not undo it.
            SaveStatistics(user);
            var state = GameState.GetInstance();
            if (user.TryGetValue("stringHashTable", out var awards))
            {
                if (awards is not string awardsText)
                {
                    Log.Warning("Leaderboard reply: \"stringHashTable\" is not a text; the rest of the reply is ignored");
                    return;
                }
                // An empty record says nothing about the awards: the stored ones stay.
                if (awardsText.Trim().Length > 0) state.SaveRewardsFromWebService(awardsText);
            }

            // A missing, fractional or text rank ends the handling here. The range check protects
            // the cast below: 3000000000 would not fit an int and is refused.
            if (user.GetValueOrDefault("rank") is not long rank || rank < int.MinValue || rank > int.MaxValue)
            {
                Log.Warning("Leaderboard reply: the player's \"rank\" is not a whole number; the rest of the reply is ignored");
                return;
            }
            Prefs.SetInt("userRankValue", (int)rank);
            Prefs.Save();
            // Only gathered here, as the longest shot cannot be worded until the rankings give its
            // reference. OwnName also notes the id that RowName replaces in the list.
            ownRow = (Invariant.ToText(rank), OwnName(user.GetValueOrDefault("userName") as string ?? ""), user.GetValueOrDefault(flag));
        }

        if (d.TryGetValue("userRankings", out var rankingsValue))
        {
            if (rankingsValue is not List<object?> rankings)
            {
                Log.Warning("Leaderboard reply: \"userRankings\" is not a list; ignored");
                return;
            }
            // Rows are collected apart and handed to allScores once all have passed, so one bad
            // row leaves the list as it was.
            var rows = new List<Dictionary<string, object?>>();
            foreach (var r in rankings)
            {
                if (r is not Dictionary<string, object?> row || row.GetValueOrDefault("rank") is not long)
                {
                    Log.Warning("Leaderboard reply: a ranking row has no whole-number \"rank\"; rankings ignored");
                    return;
                }
                rows.Add(row);
            }
            if (ownRow is { } own)
            {
                string shown;
                // Only the longest shot is measured against the other rows, so the other
                // statistics pass 0, which ShownValue does not look at for them.
                try { shown = ShownValue(own.value, flag, flag == "longestShotDistance" ? Reference(rows, flag) : 0); }
                catch (FormatException e)
                {
                    Log.Warning("Leaderboard reply: " + e.Message + "; the rest of the reply is ignored");
                    return;
                }
                playerScore?.PopulateTextItems(own.rank, own.name, shown);
            }
            // Sorting comes before the cut, or the first 100 in the service's order would be kept
            // instead of the best 100.
            SortByRank(rows);
            allScores = rows.Count > MaxRows ? rows.GetRange(0, MaxRows) : rows;
            Invoke(nameof(PopulateScrollView), 0.1f);
        }
    }

    // The statistics manager takes the copy; without a live one a detached manager writes the keys.
    private static void SaveStatistics(Dictionary<string, object?> user)
        => (GameStatisticsManager.Instance ?? new GameStatisticsManager()).SaveStatsFromWebService(user);

    // Exchange sort by rank, smallest first.
    private static void SortByRank(List<Dictionary<string, object?>> rows)
    {
        // Ranks 5, 3, 1 become 3, 5, 1, then 1, 5, 3, and with the second place settled 1, 3, 5.
        // The casts rely on HandleReply having refused rows without a long rank. Lists of none or
        // one skip the loops.
        for (int i = 0; i < rows.Count - 1; i++)
            for (int j = i + 1; j < rows.Count; j++)
                if ((long)rows[j]["rank"]! < (long)rows[i]["rank"]!)
                {
                    (rows[i], rows[j]) = (rows[j], rows[i]);
                    Log.Info("Length is Now: " + Invariant.ToText(rows.Count));
                }
    }

    /// <summary>Shows the list in place of the loading screen, one row per ranking.</summary>
    public void PopulateScrollView()
    {
        if (contentRect != null)
        {
            // The loop below adds to the anchor, so without this reset the content would grow
            // taller with each fetch.
            contentRect.anchorMin = initialAnchorMin;
            contentRect.anchorMax = initialAnchorMax;
        }
        SetActive(scrollview, true);
        SetActive(userEntry, true);
        SetActive(loadingScreen, false);
        ScrollRows.Clear(ScrollContent);
        // Taken once for the whole list, after sorting: for the longest shot it is normally the
        // value of the best-ranked row, which then shows 400.
        int reference = Reference(allScores, flag);
        foreach (var row in allScores)
        {
            // Grows for each row, even when there is no row prefab or parent to show it with.
            if (contentRect != null) contentRect.anchorMax += new Vector2(0f, itemHeight);
            if (scrollItem == null || ScrollContent == null) continue;
            string value;
            try { value = ShownValue(row.GetValueOrDefault(flag), flag, reference); }
            catch (FormatException e)
            {
                Log.Warning("Leaderboard row: " + e.Message + "; the rest of the list is not shown");
                // Rows already made stay on screen; those from the bad value onward are left out.
                return;
            }
            var item = Instantiate(scrollItem);
            item.SetActive(true);
            item.GetComponent<LeaderBoardEntry>()?.PopulateTextItems(Invariant.ToText((long)row["rank"]!), RowName(row.GetValueOrDefault("userName") as string ?? ""), value);
            item.transform.SetParent(ScrollContent, false);
            item.transform.localScale = Vector3.one;
        }
        // A vertical position of 1 is the top of the list, so the best ranks are seen first.
        if (scrollview != null && scrollview.GetComponent<ScrollRect>() is { } scroll) scroll.normalizedPosition = new Vector2(0f, 1f);
    }

    // The service knows some players only by an id: those show the saved tournament name instead.
    private string OwnName(string name)
    {
        if (name.Contains('*', StringComparison.Ordinal)) return AfterStar(name);
        // Treated as an id are names of up to 8 characters and names whose first nine characters
        // are all digits. "123456789012" and "Ranger" both count; "Sergeant12" does not. Signs and
        // spaces are not accepted as digits.
        if (name.Length <= 8 || (name.Length >= 9 && long.TryParse(name[..9], System.Globalization.NumberStyles.None, Invariant.Culture, out _)))
        {
            userFBusedIDis = name;
            var saved = Prefs.GetString(TournamentManager.userName, "");
            // Without a saved tournament name the service's own name stays, and the two fields
            // hold the same text.
            if (saved.Length > 0) name = saved;
            userFBchangedIDis = name;
        }
        return name;
    }

    private string RowName(string name)
    {
        if (name.Contains('*', StringComparison.Ordinal)) return AfterStar(name);
        if (name == userFBusedIDis && userFBchangedIDis.Length > 0) return userFBchangedIDis;
        return name;
    }

    private static string AfterStar(string name)
    {
        // Gives the part between the first star and the second, or to the end if there is one
        // star: "ab*Ranger*7" and "ab*Ranger" both give "Ranger". Callers have checked that a star
        // is present.
        var after = name[(name.IndexOf('*', StringComparison.Ordinal) + 1)..];
        int second = after.IndexOf('*', StringComparison.Ordinal);
        return second < 0 ? after : after[..second];
    }

    /// <summary>The longest-shot reference: the first whole value of the list, 0 when none is whole, 500000 for an empty list.</summary>
    public static int Reference(List<Dictionary<string, object?>> rows, string key)
    {
        int m = NoReference;
        foreach (var row in rows)
        {
            // The first whole value ends the search: rows holding "x" and 320 give 320, and a lone
            // "x" gives 0. Only a list without rows keeps NoReference.
            if (WholeValue(row.GetValueOrDefault(key)) is { } v) return v;
            m = 0;
        }
        return m;
    }

    /// <summary>
    /// Accepts a long within int range or a text that parses as an int. Null and double values give
    /// null, even a double such as 5.0.
    /// </summary>
    private static int? WholeValue(object? value) => value switch
    {
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        string s when Invariant.TryParseInt(s, out int n) => n,
        _ => null,
    };

    /// <summary>A statistic as the board shows it.</summary>
    public static string ShownValue(object? value, string key, int reference)
    {
        switch (key)
        {
            case "totalTimePlayed":
                // A missing, fractional or negative time throws; both callers catch it, log the
                // message and stop showing values.
                return WholeValue(value) is { } seconds && seconds >= 0 ? TournamentManager.TimeText(seconds)
                    : throw new FormatException("\"totalTimePlayed\" is not a whole number of seconds");
            case "accuracy":
                double a = value switch
                {
                    long l => l,
                    double d => d,
                    string s when double.TryParse(s, System.Globalization.NumberStyles.Float, Invariant.Culture, out var p) => p,
                    _ => throw new FormatException("\"accuracy\" is not a number"),
                };
                // Capped at 100 with no lower limit, and trailing zeros are dropped: 87.456 shows
                // as "87.46%", 75 as "75%" and 120 as "100%".
                return Math.Round(Math.Min(a, 100.0), 2, MidpointRounding.ToEven).ToString("0.##", Invariant.Culture) + "%";
            case "longestShotDistance":
                // Also keeps the division below from dividing by zero.
                if (reference == 0) return "0";
                // Scales the shot so that the reference itself shows 400: 150 against 300 gives
                // 200. The cast to float avoids whole-number division. Against the empty list's
                // 500000, a shot of 1000 comes to 0.8 and shows 0. A value that is not whole shows
                // "400".
                return WholeValue(value) is { } v ? Invariant.ToText((int)((float)v / reference * 400f)) : "400";
            default:
                // Whole values are held to five digits: 120000 shows 99999 and a negative one 0.
                // Others go below, where text is shown unchanged and a missing value is blank.
                if (WholeValue(value) is { } w) return Invariant.ToText(Math.Clamp(w, 0, 99999));
                return value switch
                {
                    string s => s,
                    double d => d.ToString("R", Invariant.Culture),
                    null => "",
                    _ => Convert.ToString(value, Invariant.Culture) ?? "",
                };
        }
    }

    /// <summary>
    /// Keeps a long reply, such as an HTML error page, from filling the log: beyond 200 characters
    /// the rest becomes "...".
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
