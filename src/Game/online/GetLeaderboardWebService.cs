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
    public const int MaxRows = 100;

    public static GetLeaderboardWebService? Instance { get; private set; }
    static GetLeaderboardWebService() => StaticReset.Register(() => Instance = null);

    /// <summary>The statistic shown.</summary>
    public string flag = "points";
    /// <summary>Rows of the last reply, by rank.</summary>
    public List<Dictionary<string, object?>> allScores = new();

    public GameObject? scrollview, userEntry, loadingScreen;
    public GameObject? HeroicSelected, Heroic, LegendarySelected, Legendary;

    protected override void Awake()
    {
        Instance = this;
        flag = "points";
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

    private void ShowMode(bool heroic)
    {
        SetActive(HeroicSelected, heroic);
        SetActive(Heroic, !heroic);
        SetActive(LegendarySelected, !heroic);
        SetActive(Legendary, heroic);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    public void FetchScores()
    {
        SetActive(scrollview, false);
        SetActive(userEntry, false);
        SetActive(loadingScreen, true);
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
        var body = BuildQuery();
        Log.Info("JSON QUERY PARAMETERS = " + body);
        var request = WebRequest.Post(GameSettings.LeaderboardServiceUrl + ServicePath, ServiceJson.AsciiBytes(body), "application/json");
        var sending = request.SendWebRequest();
        float waited = 0f;
        while (!sending.isDone)
        {
            if (waited > TimeLimit) break;
            // Real frame time: the board is also opened from the paused HUD.
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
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
        if (d.Count == 0) return;

        if (d.TryGetValue("user", out var userValue))
        {
            if (userValue is not Dictionary<string, object?> user)
            {
                Log.Warning("Leaderboard reply: \"user\" is not an object; reply ignored");
                return;
            }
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

            if (user.GetValueOrDefault("rank") is not long rank || rank < int.MinValue || rank > int.MaxValue)
            {
                Log.Warning("Leaderboard reply: the player's \"rank\" is not a whole number; the rest of the reply is ignored");
                return;
            }
            Prefs.SetInt("userRankValue", (int)rank);
            Prefs.Save();
        }

        if (d.TryGetValue("userRankings", out var rankingsValue))
        {
            if (rankingsValue is not List<object?> rankings)
            {
                Log.Warning("Leaderboard reply: \"userRankings\" is not a list; ignored");
                return;
            }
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
        for (int i = 0; i < rows.Count - 1; i++)
            for (int j = i + 1; j < rows.Count; j++)
                if ((long)rows[j]["rank"]! < (long)rows[i]["rank"]!)
                {
                    (rows[i], rows[j]) = (rows[j], rows[i]);
                    Log.Info("Length is Now: " + Invariant.ToText(rows.Count));
                }
    }

    /// <summary>Shows the list in place of the loading screen (the rows are drawn by the list view).</summary>
    public void PopulateScrollView()
    {
        SetActive(scrollview, true);
        SetActive(userEntry, true);
        SetActive(loadingScreen, false);
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
