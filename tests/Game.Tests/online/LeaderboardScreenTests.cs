/*
 * Checks how the leaderboard turns service values into text and rows. The value tests call static
 * functions directly, while the screen tests build a board by hand with Board and then switch
 * tabs, feed it a reply or click its mode buttons. The loopback service matters only where
 * requests are sent; the row test passes its reply straight to HandleReply.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>The all-time leaderboard's tabs, values, names and rows.</summary>
public class LeaderboardScreenTests : IClassFixture<LoopbackService>
{
    private readonly LoopbackService _service;

    public LeaderboardScreenTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    /// <summary>
    /// Numbers are limited by their statistic: accuracy stops at 100%, counts stay within 0 and
    /// 99999, so 123456 shows as 99999 and -3 as 0. Texts in the accuracy and count cases keep
    /// their digits, which is why "12.5" points survives. Time is hours, minutes and seconds: 3725
    /// is 1 h, 2 min and 5 s, and 360000 shows 100 hours rather than rolling over into days.
    /// </summary>
    [Theory]
    [InlineData("accuracy", 100.5, "100%")]
    [InlineData("accuracy", 87.125, "87.12%")]
    [InlineData("accuracy", "64.5", "64.5%")]
    [InlineData("points", 123456L, "99999")]
    [InlineData("points", -3L, "0")]
    [InlineData("points", "12.5", "12.5")]
    [InlineData("totalKills", "77", "77")]
    [InlineData("totalHeadKills", 100000L, "99999")]
    [InlineData("totalTimePlayed", 3725L, "01:02:05")]
    [InlineData("totalTimePlayed", 360000L, "100:00:00")]
    public void ValuesShowByTheirStatistic(string key, object value, string shown)
        => Assert.Equal(shown, GetLeaderboardWebService.ShownValue(value, key, 0));

    /// <summary>
    /// The shown number is value * 400 / reference: 200 * 400 / 250 gives 320, and 125 gives 200. A
    /// reference of zero or NoReference shows 0 instead of dividing, and a value that is not a
    /// number shows the full 400.
    /// </summary>
    [Theory]
    [InlineData(250L, 250, "400")]
    [InlineData(200L, 250, "320")]
    [InlineData(125L, 250, "200")]
    [InlineData(125L, 0, "0")]
    [InlineData("far", 250, "400")]
    [InlineData(125L, GetLeaderboardWebService.NoReference, "0")]
    public void LongestShotsShowAsAShareOfTheFirst(object value, int reference, string shown)
        => Assert.Equal(shown, GetLeaderboardWebService.ShownValue(value, "longestShotDistance", reference));

    [Fact]
    public void TheLongestShotReferenceIsTheFirstWholeValue()
    {
        static Dictionary<string, object?> Row(object? v) => new() { ["longestShotDistance"] = v, ["rank"] = 1L };
        // No rows at all gives NoReference, which differs from the 0 returned when rows exist but
        // none holds a whole number. A text is passed over in favour of the next row's 90, and 1.5
        // does not count as whole.
        Assert.Equal(GetLeaderboardWebService.NoReference, GetLeaderboardWebService.Reference(new(), "longestShotDistance"));
        Assert.Equal(250, GetLeaderboardWebService.Reference(new() { Row(250L), Row(200L) }, "longestShotDistance"));
        Assert.Equal(90, GetLeaderboardWebService.Reference(new() { Row("x"), Row(90L) }, "longestShotDistance"));
        Assert.Equal(0, GetLeaderboardWebService.Reference(new() { Row("x"), Row(1.5) }, "longestShotDistance"));
    }

    [Fact]
    public void ATimeThatIsNotWholeSecondsIsMalformed()
        => Assert.Throws<FormatException>(() => GetLeaderboardWebService.ShownValue(12.5, "totalTimePlayed", 0));

    /// <summary>
    /// Builds a board with the objects its code refers to, and returns the loading screen too,
    /// since its active state decides whether a tab switch is accepted. A TestHost must already
    /// exist.
    /// </summary>
    private static (GetLeaderboardWebService board, GameObject loading) Board()
    {
        var root = new GameObject("Board");
        // The root stays inactive while the fields are filled, so the component does not start up
        // with references still unset.
        root.SetActive(false);
        var board = root.AddComponent<GetLeaderboardWebService>();
        var loading = new GameObject("Loading");
        loading.SetActive(false);
        board.loadingScreen = loading;
        board.title = new GameObject("Title").AddComponent<Text>();
        board.titleScore = new GameObject("TitleScore").AddComponent<Text>();
        for (int i = 0; i < 6; i++) board.tabButtonHighlight.Add(new GameObject("Tab" + i));
        foreach (var h in board.tabButtonHighlight) h!.SetActive(false);
        var content = UIFactory.Element("Content", root.transform);
        board.contentRect = content;
        board.ScrollContent = content;
        var template = new GameObject("Row");
        var entry = template.AddComponent<LeaderBoardEntry>();
        entry.rankText = new GameObject("Rank").AddComponent<Text>();
        entry.nameText = new GameObject("Name").AddComponent<Text>();
        entry.scoreText = new GameObject("Score").AddComponent<Text>();
        entry.rankText.transform.SetParent(template.transform);
        entry.nameText.transform.SetParent(template.transform);
        entry.scoreText.transform.SetParent(template.transform);
        // The row template is hidden so that it does not count as a visible row itself.
        template.SetActive(false);
        board.scrollItem = template;
        var own = new GameObject("Own").AddComponent<LeaderBoardEntry>();
        own.rankText = new GameObject("Rank").AddComponent<Text>();
        own.nameText = new GameObject("Name").AddComponent<Text>();
        own.scoreText = new GameObject("Score").AddComponent<Text>();
        board.playerScore = own;
        // Activation comes last: the board now starts fully wired, and the tab test finds it on
        // "High Score" with the first highlight lit.
        root.SetActive(true);
        return (board, loading);
    }

    [Fact]
    public void SixTabsSwitchTitleHighlightAndStatistic()
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        var (board, loading) = Board();
        Assert.Equal("High Score", board.title!.text);
        Assert.True(board.tabButtonHighlight[0]!.activeSelf);
        for (int tab = 1; tab < 6; tab++)
        {
            board.SwitchList(tab);
            Assert.Equal(GetLeaderboardWebService.Tabs[tab], (board.title.text, board.flag));
            Assert.Equal(board.title.text, board.titleScore!.text);
            // Compares the whole pattern of six, so an old highlight left on fails as surely as a
            // new one left off.
            Assert.Equal(Enumerable.Range(0, 6).Select(i => i == tab), board.tabButtonHighlight.Select(h => h!.activeSelf));
            Assert.True(loading.activeSelf);
            board.SwitchList(0);   // ignored while loading
            Assert.Equal(GetLeaderboardWebService.Tabs[tab].key, board.flag);
            // Hidden by hand, as no frame is stepped here to bring a reply in; left active, it
            // would make the board ignore the next switch.
            loading.SetActive(false);
        }
        // An index outside the six tabs falls back to the first one instead of throwing.
        board.SwitchList(42);
        Assert.Equal(("High Score", "points"), (board.title.text, board.flag));
    }

    [Fact]
    public void RowsAndThePlayersOwnRowShowNamesAndShares()
    {
        using var host = new TestHost();
        Prefs.SetString(TournamentManager.userName, "Sam the Saved");
        var (board, _) = Board();
        // Set directly rather than through SwitchList, so no request goes out and the reply below
        // is read as longest shots.
        board.flag = "longestShotDistance";
        var reply = Json.Serialize(new Dictionary<string, object?>
        {
            ["returnData"] = new Dictionary<string, object?>
            {
                ["user"] = new Dictionary<string, object?> { ["userName"] = "12345678", ["rank"] = 3L, ["longestShotDistance"] = 125L, ["stringHashTable"] = "" },
                ["userRankings"] = new List<object?>
                {
                    new Dictionary<string, object?> { ["userName"] = "dev-1*Alice*x", ["rank"] = 1L, ["longestShotDistance"] = 250L },
                    new Dictionary<string, object?> { ["userName"] = "12345678", ["rank"] = 3L, ["longestShotDistance"] = 125L },
                    new Dictionary<string, object?> { ["userName"] = "A very long name of a player", ["rank"] = 2L, ["longestShotDistance"] = 200L },
                },
            },
        });
        board.HandleReply(reply);
        // The rows are read only after some frames have passed, not straight after HandleReply.
        host.StepSeconds(0.3f);
        Assert.Equal(("3", "Sam the Saved", "200"), (board.playerScore!.rankText!.text, board.playerScore.nameText!.text, board.playerScore.scoreText!.text));
        var rows = Enumerable.Range(0, board.ScrollContent!.childCount).Select(i => board.ScrollContent.GetChild(i).GetComponent<LeaderBoardEntry>()!)
            .Select(e => (e.rankText!.text, e.nameText!.text, e.scoreText!.text)).ToList();
        // The reply lists ranks 1, 3, 2 and the rows come out as 1, 2, 3. Of "dev-1*Alice*x" only
        // the part between the stars shows, a long name is cut to 14 characters plus dots, and the
        // player's "12345678" becomes the saved name. Shares are taken of the leading 250, so 200
        // gives 320.
        Assert.Equal(new[] { ("1", "Alice", "400"), ("2", "A very long na...", "320"), ("3", "Sam the Saved", "200") }, rows);
    }

    [Fact]
    public void HeroicAndLegendarySendIdenticalRequests()
    {
        using var host = new TestHost();
        GameSettings.Set("leaderboardServiceURL", _service.BaseUrl);
        var (board, _) = Board();
        board.HeroicClicked();
        board.LegendaryClicked();
        LoopbackService.Await(host, () => _service.Requests.Count == 2, "both requests");
        // Comparing the distinct bodies leaves one entry only if both requests match byte for
        // byte.
        Assert.Single(_service.Requests.Select(r => System.Text.Encoding.ASCII.GetString(r.Body)).Distinct());
    }

    [Fact]
    public void DummyDataSortsByRank()
    {
        using var host = new TestHost();
        var (board, _) = Board();
        board.LoadDummyData();
        Assert.Equal(new long[] { 5, 3, 1, 2, 4 }, board.allScores.Select(r => (long)r["rank"]!));
    }
}
