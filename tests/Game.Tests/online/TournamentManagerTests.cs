/*
 * Exercises TournamentManager at two levels: its static parsers and formatters directly, and its
 * screen flow from the tournament list through joining, rankings and prize payment. The flow tests
 * call Host to point the game settings at the loopback service, build a Screen with the scene
 * objects the component needs, and then either hand it reply texts or let it fetch them. Because
 * replies arrive while the host is stepped, a test waits for a visible state or log line before
 * asserting. The loopback service is shared by the tests and reset before each one, while
 * preferences carry the identity, the joined tournament and the claim marks between steps.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>The tournament component's rules and screen, driven through the loopback service.</summary>
public class TournamentManagerTests : IClassFixture<LoopbackService>
{
    private const string ListPath = "/trvskws/ws/getEndlessModeTournaments";
    private const string ResultsPath = "/trvskws/ws/getResults";
    private readonly LoopbackService _service;

    public TournamentManagerTests(LoopbackService service)
    {
        _service = service;
        // xUnit builds a new test class for each case but hands them the same fixture, so replies,
        // handlers and recorded requests left by one case would change the next without this
        // reset.
        _service.Reset();
    }

    /// <summary>
    /// The reward, status, seqid and endDate arguments are raw JSON, so a caller supplies the
    /// quotes and can send a value of the wrong type; criteria is placed inside quotes. The reply
    /// spells its key "citeria". By default the end lies two days after currentDate. The second
    /// tournament is there to show that the first one is chosen, and the ftp picture address to
    /// show that it is refused.
    /// </summary>
    public static string ListReply(string criteria = "10,3", string reward = "\"500,300,100\"", string status = "true", string seqid = "13",
        string endDate = "\"2026-05-03 12:00:00.0\"")
        => "{\"tournamentList\":[{\"seqid\":" + seqid + ",\"name\":\"Endless Storm\",\"detail\":\"d\",\"rules\":\"Kill_Survive\",\"citeria\":\"" + criteria
           + "\",\"reward\":" + reward + ",\"status\":" + status + ",\"endDate\":" + endDate + ",\"thumbPath\":\"ftp://example.invalid/x.png\"},"
           + "{\"seqid\":99,\"name\":\"Second\",\"rules\":\"\",\"citeria\":\"1,1\",\"reward\":\"1\",\"status\":true,\"endDate\":\"2026-06-01 00:00:00\"}],"
           + "\"currentDate\":\"2026-05-01 12:00:00.123\"}";

    /// <summary>
    /// Rows share a time of 3725 seconds and 12.75 points, which the screen shows as 01:02:05 and
    /// 12. Names go in unescaped, so they must not hold quotes or backslashes. The player's own row
    /// belongs last.
    /// </summary>
    public static string Results(params (string name, long rank, long kills)[] rows)
        => "{\"stats\":[" + string.Join(",", rows.Select(r => "{\"user_name\":\"" + r.name + "\",\"rank\":" + Invariant.ToText(r.rank)
            + ",\"total_kills\":" + Invariant.ToText(r.kills) + ",\"total_time_played\":3725,\"points\":12.75}")) + "]}";

    /// <summary>A menu with the tournament component and every scene object it drives.</summary>
    private sealed class Screen
    {
        public readonly TournamentManager Manager;
        public readonly GameObject Root;
        public readonly AdRewardPopup Popup;

        public Screen()
        {
            Root = new GameObject("TournamentRoot");
            Popup = new GameObject("adRewardPopup").AddComponent<AdRewardPopup>();
            // Objects without a stated parent hang under Root.
            GameObject Child(string name, GameObject? parent = null)
            {
                var go = new GameObject(name);
                go.transform.SetParent((parent ?? Root).transform, false);
                return go;
            }
            var holder = Child("TournamentManager");
            // The holder stays inactive while the references are assigned and is enabled as the
            // last step, so the component starts with its scene objects in place. A new reference
            // belongs before that final SetActive(true).
            holder.SetActive(false);
            Manager = holder.AddComponent<TournamentManager>();
            var m = Manager;
            m.tournamentPopup = Child("tournamentPopup");
            m.loadingPanel = Child("loadingPanel", m.tournamentPopup);
            m.tournamentPanel = Child("tournamentPanel", m.tournamentPopup);
            m.errorPanel = Child("errorPanel", m.tournamentPopup);
            m.loginPanel = Child("loginPanel", m.tournamentPopup);
            m.infoPanel = Child("infoPanel", m.tournamentPopup);
            m.tournamentLeaderBoard = Child("tournamentLeaderBoard");
            m.loadingScreen = Child("loadingScreen", m.tournamentLeaderBoard);
            m.errorScreen = Child("errorScreen", m.tournamentLeaderBoard);
            m.infoPopup = Child("infoPopup", m.tournamentLeaderBoard);
            m.rewardPopup = Child("rewardPopup", m.tournamentLeaderBoard);
            m.rewardPopupMain = Child("rewardPopupMain", m.rewardPopup);
            m.rewardPopupLoading = Child("rewardPopupLoading", m.rewardPopup);
            m.rewardPopupError = Child("rewardPopupError", m.rewardPopup);
            var list = Child("scrollview", m.tournamentLeaderBoard);
            m.scrollview = list.AddComponent<ScrollRect>();
            var content = UIFactory.Element("content", list.transform);
            m.contentRect = content;
            m.ScrollContent = content;
            // The list row is a hidden template without a claim button; the player's own row is a
            // separate entry and the one that can carry a claim.
            m.scrollItem = Row("scrollItem", claim: false);
            m.scrollItem.SetActive(false);
            m.userEntry = Row("userEntry", claim: true).GetComponent<LeaderBoardEntryTournament>();
            m.playButton = Child("playButton", m.tournamentPanel);
            m.tournamentButtonMain = Child("tournamentButtonMain");
            m.nextTornamentPanel = Child("nextTornamentPanel");
            // Tab order is the index given to SwitchList: 0 for kills, 1 for time played, 2 for
            // points.
            for (int i = 0; i < 3; i++) m.tabButtonHighlight.Add(Child("tab" + i));
            m.rewardNotificationKills = Child("kills", Child("killsBadge")).AddComponent<Text>();
            m.rewardNotificationTime = Child("time", Child("timeBadge")).AddComponent<Text>();
            m.rewardNotificationTournament = Child("all", Child("tournamentBadge")).AddComponent<Text>();
            m.headingText = Child("heading").AddComponent<Text>();
            m.timerTexts.Add(Child("timer").AddComponent<Text>());
            m.timerText2 = Child("timer2").AddComponent<Text>();
            m.rewardTexts.Add(Child("reward").AddComponent<Text>());
            m.androidLoginButts.Add(Child("androidLogin", m.loginPanel));
            m.iphoneLoginButts.Add(Child("otherLogin", m.loginPanel));
            holder.SetActive(true);

            // Builds one ranking row with its three badges. The claim button starts hidden, so a
            // test that finds it visible knows the manager turned it on.
            GameObject Row(string name, bool claim)
            {
                var row = Child(name, m.tournamentLeaderBoard);
                var e = row.AddComponent<LeaderBoardEntryTournament>();
                e.rankText = Child("rank", row).AddComponent<Text>();
                e.nameText = Child("name", row).AddComponent<Text>();
                e.scoreText = Child("score", row).AddComponent<Text>();
                for (int i = 0; i < 3; i++) e.topPositions.Add(Child("badge" + i, row));
                if (claim)
                {
                    e.claimButton = Child("claim", row);
                    e.claimButton.SetActive(false);
                }
                return row;
            }
        }

        /// <summary>
        /// Reads the object's own flag and ignores its parents: a loading screen inside a closed
        /// leaderboard can still count as shown. That is why waits for the rankings to open test
        /// both the leaderboard and its loading screen.
        /// </summary>
        public bool Shows(GameObject? go) => go != null && go.activeSelf;
    }

    /// <summary>
    /// Gives the game and the service the same account and password, since the service checks the
    /// token against its own copy; changing one side alone would make it refuse the requests. Call
    /// this before building a Screen, so the component finds the settings.
    /// </summary>
    private TestHost Host()
    {
        var host = new TestHost();
        GameSettings.Set("tournamentServiceURL", _service.BaseUrl);
        GameSettings.Set("tournamentAccountName", "acct-name-12");
        GameSettings.Set("tournamentAccountPassword", "Zx9!pQ2#wE4r");
        GameSettings.Set("tournamentClientId", "123456789012345");
        _service.TournamentAccount = ("acct-name-12", "Zx9!pQ2#wE4r");
        return host;
    }

    /// <summary>
    /// Writes the identity keys directly instead of going through the platform login, with the id
    /// in the same form, name plus device id. Without them Participate opens the login panel.
    /// </summary>
    private static void SignIn()
    {
        Prefs.SetString(TournamentManager.userID, "Sam" + SystemInfo.deviceUniqueIdentifier);
        Prefs.SetString(TournamentManager.userName, "Sam");
        Prefs.SetString(TournamentManager.userEmail, "sam@example.com");
    }

    /// <summary>
    /// Waits for at least this many requests since the last reset, not for an exact number.
    /// </summary>
    private void AwaitRequests(TestHost host, int count) => LoopbackService.Await(host, () => _service.Requests.Count >= count, count + " requests");

    /// <summary>
    /// The second number is the count of prize places in both forms. With two numbers the first
    /// gives the rows; with three the last does, so "1,3,20" means 20 rows and 3 prize places.
    /// Spaces around a number are ignored.
    /// </summary>
    [Theory]
    [InlineData("10,3", 10, 3)]
    [InlineData("1,3,20", 20, 3)]
    [InlineData(" 7 , 2 ", 7, 2)]
    public void CriteriaGiveRowsAndPrizePlaces(string criteria, int rows, int places)
        => Assert.Equal((rows, places), TournamentManager.ParseCriteria(criteria));

    /// <summary>
    /// One, zero or four parts, text and negative numbers throw instead of falling back to a
    /// default, which lets a bad list reply be dropped before anything is saved.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("1,2,3,4")]
    [InlineData("-1,3")]
    public void MalformedCriteriaAreRefused(string criteria)
        => Assert.Throws<TournamentManager.MalformedReply>(() => TournamentManager.ParseCriteria(criteria));

    /// <summary>
    /// A reward is either a list by place or one single prize, and the other result is null. Here
    /// -1 stands for "no single prize", because 0 is a real outcome: text without a usable number
    /// gives a prize of 0. In "Medals=250=extra" the part after the first equals sign counts.
    /// </summary>
    [Theory]
    [InlineData("500,300,100", new[] { 500, 300, 100 }, -1)]
    [InlineData("Medals=250", null, 250)]
    [InlineData("Medals=250=extra", null, 250)]
    [InlineData("250", null, 250)]
    [InlineData("a trophy", null, 0)]
    [InlineData("Win=lots", null, 0)]
    public void PrizesPerPlace(string reward, int[]? list, int single)
    {
        var (l, s) = TournamentManager.ParsePrizes(reward);
        Assert.Equal(list, l?.ToArray());
        Assert.Equal(single < 0 ? null : single, s);
    }

    /// <summary>
    /// Unlike plain text, which yields 0, a number out of range or an empty place in a list rejects
    /// the whole reward. One bad entry is enough: "500,-1,100" does not keep its two good prizes.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("500,-1,100")]
    [InlineData("Medals=-250")]
    [InlineData("2000000")]
    [InlineData("500,,100")]
    public void NegativeOrOversizePrizesAreMalformed(string reward)
        => Assert.Throws<TournamentManager.MalformedReply>(() => TournamentManager.ParsePrizes(reward));

    /// <summary>
    /// Single-digit parts are accepted and the fraction of a second is dropped, not rounded: 5.987
    /// seconds become 5. DateTime equality compares the ticks only, so these cases say nothing
    /// about the time zone kind.
    /// </summary>
    [Theory]
    [InlineData("2026-05-01 12:00:00", 2026, 5, 1, 12, 0, 0)]
    [InlineData("2026-5-1 3:4:5.987", 2026, 5, 1, 3, 4, 5)]
    public void DatesAreReadAsCalendarTimes(string text, int y, int mo, int d, int h, int mi, int s)
        => Assert.Equal(new DateTime(y, mo, d, h, mi, s), TournamentManager.ParseDate(text));

    /// <summary>
    /// A time is required and must be separated by a space, so the ISO form with "T" is refused.
    /// Out-of-range parts such as month 13 or hour 24 throw instead of rolling over.
    /// </summary>
    [Theory]
    [InlineData("2026-05-01")]
    [InlineData("2026-05-01T12:00:00")]
    [InlineData("2026-13-01 12:00:00")]
    [InlineData("2026-05-01 24:00:00")]
    [InlineData("yesterday noon")]
    public void BadDatesAreMalformed(string text)
        => Assert.Throws<TournamentManager.MalformedReply>(() => TournamentManager.ParseDate(text));

    /// <summary>
    /// Hours are not carried into days: 360000 / 3600 gives 100, and the hour field grows to three
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    public void TimeTexts(long seconds, string text) => Assert.Equal(text, TournamentManager.TimeText(seconds));

    /// <summary>
    /// The countdown has a separate day field and stops at zero, so a span that is even one second
    /// past the end shows zeros instead of negative parts.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "01:02:03:04")]
    [InlineData(12, 23, 59, 59, "12:23:59:59")]
    [InlineData(0, 0, 0, -1, "00:00:00:00")]
    [InlineData(-3, 0, 0, 0, "00:00:00:00")]
    public void SpanTexts(int d, int h, int m, int s, string text)
        => Assert.Equal(text, TournamentManager.SpanText(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Seventeen characters still fit. From eighteen on, the first 14 are kept and three dots
    /// added, so the cut name is again 17 long.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKLMNOPQ")]
    [InlineData("ABCDEFGHIJKLMNOPQR", "ABCDEFGHIJKLMN...")]
    public void LongNamesAreCut(string name, string shown)
    {
        using var host = new TestHost();
        var row = new Screen().Manager.userEntry!;
        row.PopulateTextItems("1", name, "5");
        Assert.Equal(shown, row.nameText!.text);
    }

    [Theory]
    [InlineData("0", -1)]
    [InlineData("-1", -1)]
    [InlineData("1", 0)]
    [InlineData("3", 2)]
    [InlineData("4", -1)]
    [InlineData("x", -1)]
    public void BadgesLightOnlyForTheirPlace(string rank, int lit)
    {
        using var host = new TestHost();
        var row = new Screen().Manager.userEntry!;
        // Rows are filled again with new ranks, so a badge may still be lit from before. Starting
        // with the first one on proves that a rank such as "4" or "x" switches it off.
        row.topPositions[0]!.SetActive(true);
        row.PopulateTextItems(rank, "n", "5");
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == lit), row.topPositions.Select(b => b!.activeSelf));
    }

    /// <summary>
    /// With N = 3 prize places, rank 4 is still paid and gets the last listed prize, 100; rank 5
    /// gets nothing. Ranks of 0 and below are no place at all. Ann's rank 1 must not lead to a
    /// claim, since the player's row is the last one.
    /// </summary>
    [Theory]
    [InlineData(1, true, 500)]
    [InlineData(3, true, 100)]
    [InlineData(4, true, 100)]
    [InlineData(5, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, 0)]
    public void AFinishedTournamentOffersAClaimFromPlaceOneToNPlusOne(long rank, bool claim, int prize)
    {
        using var host = Host();
        var screen = new Screen();
        var m = screen.Manager;
        Prefs.SetString(TournamentManager.tournamentID, "13");
        Prefs.SetInt(TournamentManager.numberOfPeopleToReward + "13", 3);
        // The id must match the suffix of the saved keys, and tActive must be false because a
        // running tournament offers no claim.
        m.tID = "13";
        m.tActive = false;
        m.rewardValueList.AddRange(new[] { 500, 300, 100 });
        m.OnGetScoresComplete(Results(("Ann", 1, 9), ("Me", rank, 3)));
        Assert.Equal(claim, screen.Shows(m.userEntry!.claimButton));
        Assert.Equal(prize, m.rewardValue);
    }

    [Fact]
    public void TheListOffersItsFirstRunningTournamentAndTheButtonShows()
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        Assert.False(screen.Shows(screen.Manager.tournamentButtonMain));
        _service.Replies[ListPath] = ListReply();
        screen.Manager.CheckTournamentsAndShowButton();
        LoopbackService.Await(host, () => screen.Shows(screen.Manager.tournamentButtonMain), "the tournament button");
        var m = screen.Manager;
        // The underscore in the reply's "Kill_Survive" becomes a line break in the rules text.
        Assert.Equal(("13", "Endless Storm", "Kill\nSurvive", true), (m.tID, m.tName, m.tRules, m.tActive));
        Assert.Equal((10, 3), (Prefs.GetInt(TournamentManager.numberOfPeopleToShowInLeaderboard + "13"), Prefs.GetInt(TournamentManager.numberOfPeopleToReward + "13")));
        Assert.Equal("500,300,100", Prefs.GetString(TournamentManager.rewardTextString + "13"));
        Assert.Equal("Tournament Rankings", m.headingText!.text);
        Assert.Equal(new[] { 500, 300, 100 }, m.rewardValueList);
        // A refused picture address is only logged; the tournament itself is still offered.
        Assert.True(host.Logged("Tournament picture address refused"));

        // A second list reply does not append the prizes again.
        m.OnGetTournamentsComplete(ListReply());
        Assert.Equal(new[] { 500, 300, 100 }, m.rewardValueList);
        host.Step(60);
        // The expected text comes from the reply's own dates: 3 May 12:00:00 minus 1 May 12:00:00
        // is two days, with the .123 fraction dropped.
        Assert.Equal("02:00:00:00", m.timerTexts[0]!.text);
    }

    [Fact]
    public void JoiningWithoutAnIdentityOpensTheLoginPanelAndSavesNothing()
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        // Passing the reply to the completion method directly puts a tournament on offer without a
        // request, so the test begins at the join step.
        screen.Manager.OnGetTournamentsComplete(ListReply());
        screen.Manager.OpenTournamentPopup();
        screen.Manager.Participate();
        Assert.True(screen.Shows(screen.Manager.loginPanel));
        Assert.False(screen.Shows(screen.Manager.tournamentPanel));
        Assert.True(screen.Shows(screen.Manager.iphoneLoginButts[0]));
        Assert.False(Prefs.HasKey(TournamentManager.tournamentID));
    }

    /// <summary>
    /// Joining takes two calls, the registration and then an entry with zero scores. If either
    /// fails the tournament id must stay unsaved; otherwise the player would count as joined in a
    /// tournament the service has no entry for.
    /// </summary>
    [Theory]
    [InlineData("/trvskws/ws/regUser")]
    [InlineData("/trvskws/ws/pushStats")]
    public void AFailedRegistrationOrZeroEntrySavesNoTournament(string failing)
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        SignIn();
        _service.Handlers[failing] = LoopbackService.HostileReply(LoopbackService.Hostile.ServerError, "");
        screen.Manager.OnGetTournamentsComplete(ListReply());
        screen.Manager.OpenTournamentPopup();
        screen.Manager.Participate();
        LoopbackService.Await(host, () => screen.Shows(screen.Manager.errorPanel), "the connection error");
        Assert.False(Prefs.HasKey(TournamentManager.tournamentID));
        Assert.False(screen.Shows(screen.Manager.tournamentLeaderBoard));
    }

    [Fact]
    public void JoiningRegistersSendsTheZeroEntryAndOpensTheRankings()
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        SignIn();
        _service.Replies[ResultsPath] = Results(("Ann", 1, 40), ("Bob", 2, 30), ("Sam", 3, 10));
        var m = screen.Manager;
        m.OnGetTournamentsComplete(ListReply());
        m.OpenTournamentPopup();
        m.Participate();
        LoopbackService.Await(host, () => screen.Shows(m.tournamentLeaderBoard) && !screen.Shows(m.loadingScreen), "the rankings");
        Assert.Equal("13", Prefs.GetString(TournamentManager.tournamentID));
        // The order matters: the user is registered before an entry is sent, and the rankings are
        // fetched only after both, so that they can include the new entry. The empty Refused list
        // then shows that the service accepted the tokens.
        Assert.Equal(new[] { "/trvskws/ws/regUser", "/trvskws/ws/pushStats", ResultsPath }, _service.Requests.Select(r => r.Path));
        Assert.Empty(_service.Refused);
        // Three rows came back, but the player's goes to userEntry, leaving two in the scroll
        // list. The same count after the tab changes shows that old rows are replaced, not added
        // to.
        Assert.Equal(2, m.ScrollContent!.childCount);
        Assert.Equal(("3", "Sam", "10"), (m.userEntry!.rankText!.text, m.userEntry.nameText!.text, m.userEntry.scoreText!.text));
        Assert.False(screen.Shows(m.userEntry.claimButton));   // a running tournament pays nothing yet

        // Tabs: time played shows hours, points drop their fraction, the same tab twice fetches once.
        m.SwitchList(1);
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "the time ranking");
        Assert.Equal("01:02:05", m.userEntry.scoreText.text);
        Assert.True(screen.Shows(m.tabButtonHighlight[1]));
        m.SwitchList(2);
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "the points ranking");
        Assert.Equal("12", m.userEntry.scoreText.text);
        int before = _service.Requests.Count;
        m.SwitchList(2);
        host.Step(5);
        Assert.Equal(before, _service.Requests.Count);
        Assert.Equal(2, m.ScrollContent.childCount);

        // Back closes the rankings; they open again.
        m.AndroidBack();
        Assert.False(screen.Shows(m.tournamentLeaderBoard));
        m.OpenTournamentLeaderBoard();
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "the rankings again");
    }

    [Fact]
    public void AnEndedTournamentNotifiesTheWinnerAndPaysEachRankingOnce()
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        SignIn();
        Prefs.SetString(TournamentManager.tournamentID, "13");
        Prefs.SetInt(TournamentManager.numberOfPeopleToShowInLeaderboard + "13", 10);
        Prefs.SetInt(TournamentManager.numberOfPeopleToReward + "13", 3);
        Prefs.SetString(TournamentManager.rewardTextString + "13", "500,300,100");
        Prefs.SetInt("StatstotalMedals", 7);
        // The list is empty, so the ended tournament is known only from the saved id and the keys
        // carrying its "13" suffix. These hold what the list reply would otherwise supply: rows,
        // prize places and prizes.
        _service.Replies[ListPath] = "{\"tournamentList\":[],\"currentDate\":\"2026-05-04 12:00:00\"}";
        _service.Replies[ResultsPath] = Results(("Ann", 1, 40), ("Sam", 2, 30));
        var m = screen.Manager;
        m.CheckTournamentsAndShowButton();
        // Kills and time played each pay a prize, and Sam is second in both because the same reply
        // answers both requests.
        LoopbackService.Await(host, () => m.notificationCounter == 2, "both prize notifications");
        Assert.True(screen.Shows(m.tournamentButtonMain));
        Assert.Equal("Congratulations Winners", m.headingText!.text);
        Assert.Equal("2", m.rewardNotificationTournament!.text);

        // A repeated list reply counts nothing twice.
        m.CheckTournamentsAndShowButton();
        // Each check asks for the list and for the results of the two paying rankings, so two
        // checks make six requests. The extra steps let the last replies be handled before the
        // count is read.
        AwaitRequests(host, 6);
        host.Step(10);
        Assert.Equal(2, m.notificationCounter);

        m.OpenTournamentPopup();
        LoopbackService.Await(host, () => screen.Shows(m.tournamentLeaderBoard) && !screen.Shows(m.loadingScreen), "the final rankings");
        Assert.True(screen.Shows(m.userEntry!.claimButton));
        // Second place takes the second prize, 300, and the wallet goes from 7 to 307.
        Assert.Equal(300, m.rewardValue);
        m.userEntry!.Claim();
        Assert.Equal(307, Prefs.GetInt("StatstotalMedals"));
        // Claims are marked by tournament id plus ranking, here "13" and "ttlKills". Paying for
        // kills therefore leaves the time played prize open, and the counter falls from 2 to 1.
        Assert.Equal(1, Prefs.GetInt(TournamentManager.rewardClaimedFor + "13ttlKills"));
        Assert.Equal(0, Prefs.GetInt(TournamentManager.rewardClaimedFor + "13ttlTimePlayed"));
        Assert.Equal(1, m.notificationCounter);
        // The saved mark makes a second claim do nothing, even when it reaches the manager
        // directly and not through the row's button.
        m.Claim();
        Assert.Equal(307, Prefs.GetInt("StatstotalMedals"));
        Assert.Equal(1, m.notificationCounter);

        // The kills ranking again: no claim button for what was paid.
        m.SwitchList(2);
        // Choosing the tab already shown fetches nothing, so the test goes to points first to
        // force the kills ranking to load again.
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "points");
        m.SwitchList(0);
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "kills");
        Assert.False(screen.Shows(m.userEntry.claimButton));
    }

    [Fact]
    public void APaidPrizeIsNotPaidAgainByTheNextLaunch()
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        Prefs.SetString(TournamentManager.tournamentID, "13");
        Prefs.SetInt("firstTimeLoaded", 1);
        Prefs.SetInt("StatstotalMedals", 7);
        var m = screen.Manager;
        (m.tID, m.flag, m.rewardValue) = ("13", "ttlKills", 300);
        m.Claim();
        Assert.Equal(307, Prefs.GetInt("StatstotalMedals"));
        // The second launch is a separate process that reads the store from disk, so the payment
        // has to be written out before it starts.
        Prefs.Save();

        var probe = Path.Combine(AppContext.BaseDirectory, "GameRestartProbe.dll");
        // The dotnet command line sets this variable to its own executable, which keeps the child
        // on the same installation; otherwise the one on the path is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(probe);
        // The child gets this host's data folder, so it opens the same store, and the scenario to
        // run. A total of 607 there would mean that the prize of 300 had been paid twice.
        psi.ArgumentList.Add(host.DataFolder);
        psi.ArgumentList.Add("tournament-claim");
        using var child = System.Diagnostics.Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the second launch did not end");
        Assert.True(child.ExitCode == 0, errors);
        Assert.Contains("totalMedals=307", output);
    }

    public static TheoryData<string> HostileResultModes()
    {
        var data = new TheoryData<string>();
        // Slow is left out because its reply is late but sound, and would rightly show the claim
        // button that this test expects hidden. The two added names are not enum members; the
        // test's switch turns them into well-formed JSON with one value of the wrong type.
        foreach (var mode in Enum.GetValues<LoopbackService.Hostile>()) if (mode != LoopbackService.Hostile.Slow) data.Add(mode.ToString());
        data.Add("rank as text");
        data.Add("time as fraction");
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileResultModes))]
    public void AHostileResultsReplyLeavesTheRankingsClosableAndTheStoreAlone(string mode)
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        SignIn();
        Prefs.SetString(TournamentManager.tournamentID, "13");
        Prefs.SetInt(TournamentManager.numberOfPeopleToReward + "13", 3);
        Prefs.SetInt("StatstotalMedals", 42);
        Prefs.Save();
        // Taken after Save, so a later difference in the bytes comes from handling the reply and
        // not from the setup above.
        var before = StoreBytes();
        var valid = Results(("Ann", 1, 40), ("Sam", 2, 30));
        // The first case turns only Sam's rank 2 into text, leaving Ann's row valid; the second
        // changes the time in both rows to 37.5.
        _service.Handlers[ResultsPath] = mode switch
        {
            "rank as text" => c => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(c.Response, valid.Replace("\"rank\":2", "\"rank\":\"2\"")),
            "time as fraction" => c => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(c.Response, valid.Replace("3725", "37.5")),
            _ => LoopbackService.HostileReply(Enum.Parse<LoopbackService.Hostile>(mode), valid),
        };
        var m = screen.Manager;
        m.tID = "13";
        m.tActive = false;
        m.rewardValueList.Add(500);
        // The bad time value matters only where time is the score shown, so this case switches to
        // that ranking.
        if (mode == "time as fraction") m.flag = "ttlTimePlayed";
        m.OpenTournamentLeaderBoard();
        LoopbackService.Await(host, () => host.Logged("RESPONCE (GUIManager)") || host.Logged("GetScoresForTournament failed"), "the results outcome");
        host.Step(10);
        Assert.False(screen.Shows(m.userEntry!.claimButton));
        // The failure may end in an error, a loading screen or a closed leaderboard; what counts
        // is that no claim is offered and that closing still works.
        Assert.True(screen.Shows(m.errorScreen) || screen.Shows(m.loadingScreen) || !screen.Shows(m.tournamentLeaderBoard));
        Assert.Equal(before, StoreBytes());
        m.CloseTournamentLeaderBoard();
        Assert.False(screen.Shows(m.tournamentLeaderBoard));
        // The failing handler has to go before the valid reply can be served. Rank 2 is within the
        // three prize places, so the claim button proves that the screen recovered.
        _service.Handlers.Clear();
        _service.Replies[ResultsPath] = valid;
        m.OpenTournamentLeaderBoard();
        LoopbackService.Await(host, () => !screen.Shows(m.loadingScreen), "the rankings reopened");
        Assert.True(screen.Shows(m.userEntry.claimButton));
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("ServerError", false)]
    [InlineData("CutConnection", false)]
    [InlineData("Oversize", false)]
    public void TheContactFormSendsOnlyUsableValuesAndReportsTheOutcome(string mode, bool accepted)
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        SignIn();
        var m = screen.Manager;
        m.tID = "13";
        m.emailField = new GameObject("Email").AddComponent<InputField>();
        m.mobileNumberField = new GameObject("Mobile").AddComponent<InputField>();
        m.errorString = new GameObject("Error").AddComponent<Text>();
        m.OpenRewardPopup();
        m.emailField.text = "not-an-address";
        m.SubmitPhone();
        Assert.True(m.errorString.gameObject.activeSelf);
        host.Step(3);
        // An unusable address is stopped before any request, which is why the failing handler is
        // installed only after this point.
        Assert.Empty(_service.Requests);

        if (mode != "ok") _service.Handlers["/trvskws/ws/updateUserInfo"] = LoopbackService.HostileReply(Enum.Parse<LoopbackService.Hostile>(mode), "{}");
        m.emailField.text = "winner@example.org";
        m.SubmitPhone();
        Assert.True(screen.Shows(m.rewardPopupLoading));
        // The address is stored when it is sent, before the outcome is known, so it is kept even
        // when the service fails.
        Assert.Equal("winner@example.org", Prefs.GetString(TournamentManager.userEmail));
        LoopbackService.Await(host, () => !screen.Shows(m.rewardPopup) || screen.Shows(m.rewardPopupError), "the contact reply");
        // This mark has only the tournament id and no ranking name, so it is separate from the
        // per-ranking marks of the medal prizes. It is set only once the service accepts.
        Assert.Equal(accepted ? 1 : 0, Prefs.GetInt(TournamentManager.rewardClaimedFor + "13"));
        Assert.Equal(accepted, !screen.Shows(m.rewardPopup));
        Assert.Equal(!accepted, screen.Shows(m.rewardPopupError));
        Assert.False(host.Logged("winner@example.org"));
    }

    /// <summary>
    /// Something must stand before the @, and the domain needs a dot that is neither its first nor
    /// its last character.
    /// </summary>
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("first.last@mail.example.com", true)]
    [InlineData("@b.co", false)]
    [InlineData("a@bc", false)]
    [InlineData("a@.com", false)]
    [InlineData("a@b.", false)]
    [InlineData("plain", false)]
    public void EmailAddresses(string text, bool valid) => Assert.Equal(valid, TournamentManager.ValidEmail(text));

    public static TheoryData<string, string> HostileLists()
    {
        var data = new TheoryData<string, string>();
        // For the transport modes the second value is a valid list that the mode then spoils or
        // delays; in the rows added below, the list itself is malformed.
        foreach (var mode in Enum.GetValues<LoopbackService.Hostile>()) data.Add(mode.ToString(), ListReply());
        data.Add("bad end date", ListReply(endDate: "\"soon\""));
        data.Add("one-part criteria", ListReply(criteria: "10"));
        data.Add("negative prize", ListReply(reward: "\"500,-300,100\""));
        data.Add("status as text", ListReply(status: "\"true\""));
        data.Add("seqid as text", ListReply(seqid: "\"13\""));
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void AHostileListReplyTouchesNoKeyAndNoWallet(string mode, string valid)
    {
        using var host = Host();
        var screen = new Screen();
        host.Step(2);
        Prefs.SetInt("StatstotalMedals", 42);
        Prefs.Save();
        var before = StoreBytes();
        // Names such as "bad end date" do not parse as an enum member, and in that case the given
        // text is sent unchanged.
        bool isMode = Enum.TryParse<LoopbackService.Hostile>(mode, out var hostile);
        _service.Handlers[ListPath] = isMode ? LoopbackService.HostileReply(hostile, valid) : c => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(c.Response, valid);
        screen.Manager.CheckTournamentsAndShowButton();
        LoopbackService.Await(host, () => host.Logged("OnGetTournamentsComplete RESPONCE") || host.Logged("GetAllTournaments failed"), "the list outcome");
        host.Step(3);
        if (isMode && hostile == LoopbackService.Hostile.Slow)
        {
            // Late but sound: taken as it stands.
            Assert.True(screen.Shows(screen.Manager.tournamentButtonMain));
            return;
        }
        Assert.False(screen.Shows(screen.Manager.tournamentButtonMain));
        Assert.Equal(before, StoreBytes());
        Assert.Equal(42, Prefs.GetInt("StatstotalMedals"));
        screen.Manager.OpenTournamentPopup();   // the screen stays usable
        screen.Manager.CloseTournamentPopup();
    }

    /// <summary>
    /// Reads each file whose name starts with saves.db, so a change kept in a companion file is
    /// noticed too. The ordinal sort fixes the order in which the contents are joined; without it,
    /// equal stores could compare as different.
    /// </summary>
    private static byte[] StoreBytes()
        => Directory.GetFiles(Path.GetDirectoryName(KeyValueStore.CurrentPath)!, "saves.db*").Order(StringComparer.Ordinal)
            .SelectMany(File.ReadAllBytes).ToArray();
}
