/*
 * Runs the online tournament's rules as a chain of requests to TournamentServices and the replies
 * that come back as events. CheckTournamentsAndShowButton asks for the list, and HandleList turns
 * the reply into the t-fields, the prize table and per-tournament store entries, or falls back to
 * the joined tournament's stored entries when the list is empty. Joining runs from Participate
 * through registration to a zero score push, and only that push's success saves the tournament as
 * joined. For an ended tournament the winner check raises notifications, CheckEligibility sets the
 * amount, and Claim pays it. The steps share tID, flag, flagDummy and rewardValue, so a request
 * must follow the assignments its reply handler reads.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The main menu's tournament component, its rules half: reads the service's tournament list,
/// decides what is offered, joins the player, finds out whether the player placed among the prize
/// winners and pays each ranking's prize once. The screen half is in TournamentManager.Screen.cs.
/// </summary>
public sealed partial class TournamentManager : Behaviour
{
    /// <summary>The tournament user id: display name followed by the device id.</summary>
    public static readonly string userID = "userID_tournament";
    public static readonly string userName = "userName_tournament";
    public static readonly string userEmail = "userEmail_tournament";
    /// <summary>The id of the tournament joined last; empty or absent when none.</summary>
    public static readonly string tournamentID = "TournamentID";
    /// <summary>
    /// Key prefix: Claim appends the tournament id and the ranking, so tournament 12 gives
    /// "rewardClaimedForTournament:12ttlKills". A value of 1 means that ranking's prize is already
    /// paid.
    /// </summary>
    public static readonly string rewardClaimedFor = "rewardClaimedForTournament:";
    /// <summary>
    /// This key and the next four are prefixes completed by a tournament id. HandleList writes them
    /// while the tournament is listed, so its texts and counts can still be read once the list
    /// comes back empty.
    /// </summary>
    public static readonly string rewardTextString = "rewardText_tournament";
    public static readonly string titleTextString = "titleText_tournament";
    public static readonly string rulesTextString = "rulesText_tournament";
    public static readonly string numberOfPeopleToShowInLeaderboard = "numberOfPeopleToShowInLeaderboard_tournament";
    public static readonly string numberOfPeopleToReward = "numberOfPeopleToReward_tournament";

    /// <summary>The largest prize a place may carry; anything above is a malformed reward text.</summary>
    public const int MaxPrize = 1_000_000;

    public static TournamentManager? Instance { get; private set; }
    /// <summary>
    /// The callback clears the static reference, which would otherwise go on holding a component
    /// from before the reset.
    /// </summary>
    static TournamentManager() => StaticReset.Register(() => Instance = null);

    /// <summary>
    /// An empty list replaces only tID, with the joined tournament's id; the other texts keep what
    /// an earlier reply gave them.
    /// </summary>
    public string tID = "", tName = "", tRules = "", tCriteria = "", tReward = "";
    /// <summary>
    /// tActive gates both sides: joining needs it true, while claiming and the winner check need it
    /// false. nActive turns true only when both dates of the upcoming tournament have been read.
    /// </summary>
    public bool tActive, nActive;
    public DateTime tCurrentDate, tEndDate, tCurrentDate2, tNextDate;
    /// <summary>
    /// Each goes back to zero when a reply brings a fresh current date for its tournament.
    /// </summary>
    public float timeToAdd, timeToAdd2;
    /// <summary>
    /// flag names the ranking that a claim is made for; flagDummy names the one the winner check is
    /// asking about. They are separate so that the check can move on without changing the claim.
    /// </summary>
    public string flag = "ttlKills", flagDummy = "ttlKills";
    /// <summary>
    /// The amount Claim pays. A single-value reward sets it directly; with a prize list,
    /// CheckEligibility picks it by rank.
    /// </summary>
    public int rewardValue;
    public List<int> rewardValueList = new();
    /// <summary>
    /// True from a successful registration until its zero entry is accepted, so the push handlers
    /// can tell a joining push from any other.
    /// </summary>
    public bool firstTime;

    // The id of a tournament whose registration is under way: saved as joined only when its zero entry succeeds.
    private string _joining = "";

    /// <summary>
    /// Read from the store on each use, so it names the joined tournament, which can differ from
    /// tID, the offered one.
    /// </summary>
    private static string Tid => Prefs.GetString(tournamentID, "");

    /// <summary>
    /// Keyed by the joined tournament, so the result is 0 for a player who has joined none,
    /// whatever is on offer.
    /// </summary>
    public static int GetNumberOfPeopleToShowInLeaderboard()
        => Tid.Length == 0 ? 0 : Prefs.GetInt(numberOfPeopleToShowInLeaderboard + Tid, 0);

    public static int GetNumberOfPeopleToReward()
        => Tid.Length == 0 ? 0 : Prefs.GetInt(numberOfPeopleToReward + Tid, 0);

    protected override void Awake()
    {
        Instance = this;
        RememberListAnchors();
    }

    /// <summary>
    /// Clears the reference only if it is still this component, so a late destroy can't wipe out a
    /// successor that has already run Awake.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    // The handlers follow the component's life: on while enabled, off while disabled, so a reply
    // never reaches a hidden or dead screen and a re-enabled one hears again.
    protected override void OnEnable()
    {
        // Each subscription needs its match in OnDisable. One left behind would add a second copy
        // at the next enable, and a single reply would then run its handler twice.
        TournamentServices.getTournamentsComplete += OnGetTournamentsComplete;
        TournamentServices.getTournamentsFailed += OnGetTournamentsFailed;
        TournamentServices.registerUserComplete += OnRegisterUserComplete;
        TournamentServices.registerUserFailed += OnRegisterUserFailed;
        TournamentServices.pushScoresComplete += OnPushScoresComplete;
        TournamentServices.pushScoresFailed += OnPushScoresFailed;
        TournamentServices.getScoresComplete += OnGetScoresComplete;
        TournamentServices.getScoresFailed += OnGetScoresFailed;
        TournamentServices.getScoresDummyComplete += OnGetScoresDummyComplete;
        TournamentServices.getScoresDummyFailed += OnGetScoresDummyFailed;
        TournamentServices.updateUserComplete += OnUpdateUserComplete;
        TournamentServices.updateUserFailed += OnUpdateUserFailed;
    }

    protected override void OnDisable()
    {
        TournamentServices.getTournamentsComplete -= OnGetTournamentsComplete;
        TournamentServices.getTournamentsFailed -= OnGetTournamentsFailed;
        TournamentServices.registerUserComplete -= OnRegisterUserComplete;
        TournamentServices.registerUserFailed -= OnRegisterUserFailed;
        TournamentServices.pushScoresComplete -= OnPushScoresComplete;
        TournamentServices.pushScoresFailed -= OnPushScoresFailed;
        TournamentServices.getScoresComplete -= OnGetScoresComplete;
        TournamentServices.getScoresFailed -= OnGetScoresFailed;
        TournamentServices.getScoresDummyComplete -= OnGetScoresDummyComplete;
        TournamentServices.getScoresDummyFailed -= OnGetScoresDummyFailed;
        TournamentServices.updateUserComplete -= OnUpdateUserComplete;
        TournamentServices.updateUserFailed -= OnUpdateUserFailed;
    }

    protected override void Start()
    {
        SetActive(tournamentPopup, false);
        SetActive(tournamentLeaderBoard, false);
        SetActive(tournamentButtonMain, false);
        SetActive(nextTornamentPanel, false);
    }

    /// <summary>Hides the menu's tournament button and asks for the list; only a list reply shows the button again.</summary>
    public void CheckTournamentsAndShowButton()
    {
        SetActive(tournamentButtonMain, false);
        TournamentServices.Instance.GetTournaments();
    }

    // ---- the tournament list ----

    /// <summary>A malformed member of a reply: the handling of that reply ends where it was found.</summary>
    public sealed class MalformedReply : Exception
    {
        public MalformedReply(string message) : base(message) { }
    }

    public void OnGetTournamentsComplete(string response)
    {
        // Logged before parsing, so a refused reply can still be read in the log.
        Log.Info("OnGetTournamentsComplete RESPONCE (GUIManager) = " + response);
        try { HandleList(response); }
        catch (MalformedReply e) { Log.Warning("Tournament list reply refused: " + e.Message); }
    }

    /// <summary>
    /// Nothing to undo: CheckTournamentsAndShowButton has already hidden the button, and it stays
    /// hidden.
    /// </summary>
    public void OnGetTournamentsFailed(string error) { }

    private void HandleList(string response)
    {
        var reply = ParseObject(response, "tournament list");
        // A missing, null or non-array list is refused, but an empty array is a valid reply
        // meaning that nothing is on offer.
        var list = reply.TryGetValue("tournamentList", out var l) ? l as List<object?> ?? throw new MalformedReply("\"tournamentList\" is not an array")
            : throw new MalformedReply("no \"tournamentList\"");
        // Everything the reply stores is read and checked before anything is stored.
        Dictionary<string, object?>? upcoming = null;
        // Absent and null both mean no upcoming tournament; only a value of another type is
        // refused.
        if (reply.TryGetValue("upcomingTournament", out var u) && u is not null)
            upcoming = u as Dictionary<string, object?> ?? throw new MalformedReply("\"upcomingTournament\" is not an object");

        // Only the whole number 1 switches this on, and no other value switches it off here.
        if (reply.TryGetValue("crossPromotionEnabled", out var cr) && cr is long one && one == 1 && GUIManager.Instance is { } menu)
        {
            menu.showCR = true;
            SetActive(menu.cRButton, true);
        }

        // Each list reply brings the whole prize table again: places must not shift.
        rewardValueList.Clear();
        if (list.Count == 0)
        {
            SetActive(playButton, false);
            // With nothing listed, the tournament joined last is shown as ended. Its id goes into
            // tID because the claim keys and the follow-up score request are built from that
            // field.
            var saved = Tid;
            if (saved.Length > 0)
            {
                tID = saved;
                tActive = false;
                SetActive(tournamentButtonMain, true);
                ShowStoredTexts(saved, "Congratulations Winners");
                TakePrizes(Prefs.GetString(rewardTextString + saved, ""));
                foreach (var t in timerTexts) SetActive(t?.gameObject, false);
                // The winner check starts with the kills ranking; OnGetScoresDummyComplete asks
                // for the time ranking afterwards. The flag must be set before the request, as the
                // reply handler reads it to know which ranking it got.
                flagDummy = "ttlKills";
                TournamentServices.Instance.GetScoresDummy(Prefs.GetString(userID, ""), saved, GetNumberOfPeopleToShowInLeaderboard(), flagDummy);
                if (upcoming is not null) SetActive(nextTornamentPanel, true);
            }
        }
        else
        {
            // Only the first tournament of the list is used; later entries are ignored.
            var first = list[0] as Dictionary<string, object?> ?? throw new MalformedReply("a tournament is not an object");
            long seqid = Member<long>(first, "seqid");
            string name = Member<string>(first, "name");
            string rules = Member<string>(first, "rules");
            string criteria = Member<string>(first, "citeria");
            // The service may send the reward as a number or as text. A number such as 250 becomes
            // "250", so parsing and storing deal with one form.
            string reward = first.TryGetValue("reward", out var rw) && rw is long n ? Invariant.ToText(n) : Member<string>(first, "reward");
            bool status = Member<bool>(first, "status");
            var now = ParseDate(Member<string>(reply, "currentDate"));
            var end = ParseDate(Member<string>(first, "endDate"));
            // Criteria and prizes are parsed while the t-fields are still untouched, so a bad text
            // throws before the old tournament is half overwritten.
            var (rows, places) = ParseCriteria(criteria);
            var prizes = ParsePrizes(reward);
            // The picture is optional: a missing or non-text path gives null and no download, not
            // a refusal.
            string? picture = first.TryGetValue("thumbPath", out var tp) ? tp as string : null;

            tID = Invariant.ToText(seqid);
            tName = name;
            // Underscores stand for line breaks, so "Play fair_Have fun" shows as two lines.
            tRules = rules.Replace('_', '\n');
            tCriteria = criteria;
            tReward = reward;
            tActive = status;
            tCurrentDate = now;
            tEndDate = end;
            timeToAdd = 0;
            Prefs.Batch().SetInt(numberOfPeopleToShowInLeaderboard + tID, rows).SetInt(numberOfPeopleToReward + tID, places).Commit();
            Prefs.Save();
            if (tActive)
            {
                SetActive(tournamentButtonMain, true);
                SetActive(playButton, true);
                // The offered tournament is also the joined one, so its images are enabled again
                // here without a new registration.
                if (Tid == tID) LevelManager.Instance?.EnableEndlessTornamentImages();
            }
            Prefs.Batch().SetString(rulesTextString + tID, tRules).SetString(rewardTextString + tID, tReward)
                .SetString(titleTextString + tID, tName).Commit();
            Prefs.Save();
            ShowStoredTexts(tID, "Tournament Rankings");
            Apply(prizes);
            if (!string.IsNullOrEmpty(picture)) StartDownload(picture);
        }

        if (upcoming is not null)
        {
            if (upcoming.TryGetValue("tournament", out var t) && t is Dictionary<string, object?> next)
            {
                // The start date is required once a "tournament" object is present, while the
                // current date beside it is optional; without it nActive is left as it was.
                tNextDate = ParseDate(Member<string>(next, "startDate"));
                if (upcoming.TryGetValue("currentDate", out var c) && c is string cd)
                {
                    tCurrentDate2 = ParseDate(cd);
                    timeToAdd2 = 0;
                    nActive = true;
                }
            }
            SetActive(timerText2?.gameObject, true);
        }
    }

    /// <summary>A date and time text: "Y-M-D h:m:s", the seconds optionally followed by "." and an ignored fraction.</summary>
    public static DateTime ParseDate(string text)
    {
        // Empty entries are dropped, so several spaces between date and time are accepted, but
        // exactly two halves must remain.
        var halves = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (halves.Length != 2) throw new MalformedReply("not a date and time: " + text);
        var date = halves[0].Split('-');
        var time = halves[1].Split(':');
        if (date.Length != 3 || time.Length != 3) throw new MalformedReply("not a date and time: " + text);
        // Cutting at the first "." drops the fraction: "07.250" gives "07", which is 7.
        int second = Whole(time[2].Split('.')[0], text);
        try
        {
            // Whole checks only that the parts are digits. A month of 13 or an hour of 24 gets
            // this far and is refused by the constructor, whose exception is turned into the one
            // the callers catch.
            return new DateTime(Whole(date[0], text), Whole(date[1], text), Whole(date[2], text), Whole(time[0], text), Whole(time[1], text), second,
                DateTimeKind.Unspecified);
        }
        catch (ArgumentOutOfRangeException) { throw new MalformedReply("no such date and time: " + text); }
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs, inner spaces, empty parts and values too
    /// large for an int all throw.
    /// </summary>
    private static int Whole(string part, string whole)
        => int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : throw new MalformedReply("not a date and time: " + whole);

    /// <summary>Rows to show and prize places from a criteria text of two or three whole numbers.</summary>
    public static (int rows, int places) ParseCriteria(string criteria)
    {
        var parts = criteria.Split(',');
        if (parts.Length is < 2 or > 3) throw new MalformedReply("criteria need two or three parts: " + criteria);
        // ToArray forces every part to be checked at once. Zero is allowed and 1000 is the largest
        // value, which also bounds the row count later asked of the service.
        var values = parts.Select(p => int.TryParse(p.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v <= 1000
            ? v : throw new MalformedReply("criteria are not whole numbers: " + criteria)).ToArray();
        // The third number, when present, replaces the first as the row count: "10,3" gives 10
        // rows and 3 places, and "10,3,25" gives 25 rows and 3 places.
        return (values.Length == 3 ? values[2] : values[0], values[1]);
    }

    /// <summary>
    /// The prizes of a reward text: a list when it holds ",", else one value (the text itself, or
    /// what follows its first "="), else none. A negative or oversize prize makes the text malformed.
    /// </summary>
    public static (List<int>? list, int? single) ParsePrizes(string reward)
    {
        // The sign is allowed through the parse so that "-5" is reported as out of range and not
        // as something other than a number.
        static int Prize(string text, string whole)
            => int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
                ? (v >= 0 && v <= MaxPrize ? v : throw new MalformedReply("prize out of range: " + whole))
                : throw new MalformedReply("prize is not a whole number: " + whole);

        // One comma makes the whole text a list, and then each part must be a valid prize:
        // "500,300,100" gives three, while "500,,100" throws.
        if (reward.Contains(',', StringComparison.Ordinal))
            return (reward.Split(',').Select(p => Prize(p, reward)).ToList(), null);
        // The parse here only decides whether the text is a number; Prize then applies the range,
        // so "-5" throws while "gold" goes on to the "=" search.
        if (int.TryParse(reward.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return (null, Prize(reward, reward));
        int eq = reward.IndexOf('=', StringComparison.Ordinal);
        // Text with neither a number nor "=" means a prize of 0, which Apply stores, replacing the
        // previous amount.
        if (eq < 0) return (null, 0);
        var after = reward[(eq + 1)..];
        // Only the piece between the first and second "=" counts: "medals=250=x" leaves "250=x",
        // then "250", a prize of 250. If that piece is not a number, the prize is 0 and nothing is
        // thrown.
        int second = after.IndexOf('=', StringComparison.Ordinal);
        if (second >= 0) after = after[..second];
        return int.TryParse(after.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? (null, Prize(after, reward)) : (null, 0);
    }

    private void TakePrizes(string reward)
    {
        // Caught here and not in the list handler, so a bad stored text costs only the prizes and
        // the rest of the empty-list branch, with its winner check, still runs.
        try { Apply(ParsePrizes(reward)); }
        catch (MalformedReply e) { Log.Warning("Stored reward text refused: " + e.Message); }
    }

    private void Apply((List<int>? list, int? single) prizes)
    {
        // The list is appended, so the caller must have cleared it first. A single value leaves
        // the list empty, which CheckEligibility takes to mean that rewardValue already holds the
        // prize.
        if (prizes.list is not null) rewardValueList.AddRange(prizes.list);
        else if (prizes.single is { } v) rewardValue = v;
    }

    // ---- joining ----

    /// <summary>Joins the offered tournament, or opens the login panel when the player has no tournament identity.</summary>
    public void Participate()
    {
        if (Prefs.GetString(userID, "").Length > 1)
        {
            // Without a running tournament no request goes out, and the player gets the same
            // message as for a failed connection.
            if (!tActive || tID.Length == 0)
            {
                Log.Warning("No running tournament to join");
                ConnectionError();
                return;
            }
            // The player name is filled in only when empty, so a name that exists is kept.
            if (Prefs.GetString(PlayerIdentity.UserNameKey, "").Length == 0)
            {
                Prefs.SetString(PlayerIdentity.UserNameKey, Prefs.GetString(userID, "") + "*" + Prefs.GetString(userName, ""));
                Prefs.Save();
            }
            // Set before the request because OnRegisterUserComplete ignores a reply while this is
            // empty. It also pins the id, since a new list reply may change tID before the answers
            // arrive.
            _joining = tID;
            TournamentServices.Instance.ResgisterUser(Prefs.GetString(userEmail, ""), Prefs.GetString(userID, ""), Prefs.GetString(userName, ""), tID);
        }
        else
        {
            SetActive(tournamentPanel, false);
            SetActive(loginPanel, true);
            bool android = Application.platform == RuntimePlatform.Android;
            foreach (var b in androidLoginButts) SetActive(b, android);
            foreach (var b in iphoneLoginButts) SetActive(b, !android);
        }
    }

    public void OnRegisterUserComplete(string response)
    {
        // No join is under way, for instance because a failure has already cleared it, so the
        // reply must not start a score push.
        if (_joining.Length == 0) return;
        // Must be set before PushScores, or its reply would be ignored by OnPushScoresComplete.
        firstTime = true;
        SetActive(tournamentPanel, false);
        SetActive(loadingPanel, true);
        TournamentServices.Instance.PushScores(Prefs.GetString(userEmail, ""), Prefs.GetString(userID, ""), Prefs.GetString(userName, ""), _joining,
            "0", "0", "0", "0", "0", "0", "0");
    }

    public void OnRegisterUserFailed(string error)
    {
        // Forgetting the id ends the attempt; Participate has to set it again for a new one.
        _joining = "";
        ConnectionError();
    }

    public void OnPushScoresComplete(string response)
    {
        // A push that is not part of joining must neither save a tournament nor open the
        // leaderboard.
        if (!firstTime) return;
        firstTime = false;
        // Joined only now: a registration or zero entry that failed leaves the player out.
        if (_joining.Length > 0)
        {
            Prefs.SetString(tournamentID, _joining);
            Prefs.Save();
            // The offer may have changed while the requests were out, so the images are enabled
            // only if the joined tournament is still the one in tID.
            if (_joining == tID) LevelManager.Instance?.EnableEndlessTornamentImages();
            _joining = "";
        }
        OpenTournamentLeaderBoard();
    }

    public void OnPushScoresFailed(string error)
    {
        // Failures of pushes outside a join stay silent.
        if (firstTime) ConnectionError();
    }

    // ---- rankings and prizes ----

    /// <summary>The prize place rule on the ranking on screen: the player's rank R from 1 to N + 1 may claim.</summary>
    private void CheckEligibility(long rank)
    {
        int places = GetNumberOfPeopleToReward();
        if (tActive || rank < 1 || rank > places + 1) return;
        // The paid mark is kept per ranking, so a prize taken for kills does not block the one for
        // time played.
        if (Prefs.GetInt(rewardClaimedFor + tID + flag, 0) == 1) return;
        // Ranks start at 1 and the list at 0. With prizes 500, 300, 100, rank 2 reads index 1 and
        // gets 300; rank 4 is past the end and gets the last prize, 100. With an empty list
        // rewardValue stays as Apply set it.
        if (rewardValueList.Count > rank - 1) rewardValue = rewardValueList[(int)rank - 1];
        else if (rewardValueList.Count > 0) rewardValue = rewardValueList[^1];
        userEntry?.EnableClaimButton();
    }

    public void OnGetScoresDummyComplete(string response)
    {
        try
        {
            var reply = ParseObject(response, "results");
            // No stats, or no rows, is an ordinary outcome and ends the check without a warning.
            if (!reply.TryGetValue("stats", out var s) || s is not List<object?> rows || rows.Count == 0) return;
            // The player's own row is taken from the end of the list, whatever its rank.
            var own = rows[^1] as Dictionary<string, object?> ?? throw new MalformedReply("a row is not an object");
            long rank = Member<long>(own, "rank");
            int places = GetNumberOfPeopleToReward();
            Log.Info("RankRCVD: " + Invariant.ToText(rank));
            Log.Info("RankMAX: " + Invariant.ToText(places));
            if (tActive || rank < 1 || rank > places) return;
            // The check takes two replies through this one handler. The kills reply switches
            // flagDummy and sends the second request; the reply to that lands in the other branch,
            // which asks for nothing more, so the chain ends.
            if (flagDummy == "ttlKills")
            {
                if (Prefs.GetInt(rewardClaimedFor + tID + "ttlKills", 0) != 1) EnableNotificationKills();
                flagDummy = "ttlTimePlayed";
                TournamentServices.Instance.GetScoresDummy(Prefs.GetString(userID, ""), tID, GetNumberOfPeopleToShowInLeaderboard(), flagDummy);
            }
            else if (flagDummy == "ttlTimePlayed")
            {
                if (Prefs.GetInt(rewardClaimedFor + tID + "ttlTimePlayed", 0) != 1) EnableNotificationTime();
            }
        }
        catch (MalformedReply e) { Log.Warning("Winner check reply refused: " + e.Message); }
    }

    /// <summary>Pays the prize of the ranking on screen, once: the claimed mark and the medals go in one store write.</summary>
    public void Claim()
    {
        // Checked before anything is written: without a popup the prize is neither marked nor paid
        // and can still be claimed later.
        if (AdRewardPopup.Instance is not { } popup) return;
        string key = rewardClaimedFor + tID + flag;
        // A second call for the same ranking stops here, before any medals are added.
        if (Prefs.GetInt(key, 0) == 1) return;
        userEntry?.HideClaimButton();
        // Adds to the stored total, so 40 medals and a prize of 300 give 340. The sum is worked
        // out first so that the mark and the total can go in one batch.
        int medals = Prefs.GetInt("StatstotalMedals", 0) + rewardValue;
        Prefs.Batch().SetInt(key, 1).SetInt("StatstotalMedals", medals).Commit();
        Prefs.Save();
        // Gives the live statistics object the same total as the store, so the two don't differ
        // after the payment.
        if (GameStatisticsManager.Instance is { } stats) stats.totalMedals = medals;
        popup.ShowPopup(GameState.AdRewardType.IAP_medals, rewardValue, true);
        if (flag == "ttlKills") DisableNotificationKills();
        else if (flag == "ttlTimePlayed") DisableNotificationTime();
    }

    /// <summary>Sends the prize winner's contact details when the e-mail or the mobile number is usable.</summary>
    public void SubmitPhone()
    {
        string email = emailField?.text ?? "";
        string mobile = mobileNumberField?.text ?? "";
        bool valid;
        // A usable address is stored first because the request below reads it back from the store.
        // With only a mobile number, the address sent is the one stored earlier, or empty text.
        if (ValidEmail(email))
        {
            Prefs.SetString(userEmail, email);
            Prefs.Save();
            valid = true;
        }
        else valid = mobile.Length > 0;
        if (!valid)
        {
            SetActive(errorString?.gameObject, true);
            return;
        }
        SetActive(errorString?.gameObject, false);
        RewardLoading();
        TournamentServices.Instance.UpdateUser(Prefs.GetString(userID, ""), tID, mobile, Prefs.GetString(userEmail, ""));
    }

    /// <summary>Local part, "@", a domain of more than two characters holding a "." between two non-empty parts.</summary>
    public static bool ValidEmail(string text)
    {
        if (!text.Contains('@', StringComparison.Ordinal)) return false;
        var at = text.Split('@');
        if (at.Length < 2 || at[0].Length == 0 || at[1].Length <= 2) return false;
        var dot = at[1].Split('.');
        return dot.Length >= 2 && dot[0].Length > 0 && dot[1].Length > 0;
    }

    public void OnUpdateUserComplete(string response)
    {
        Prefs.SetInt(rewardClaimedFor + tID, 1);
        Prefs.Save();
        CloseRewardPopup();
    }

    public void OnUpdateUserFailed(string error) => RewardConnectionError();

    // ---- reply reading ----

    private static Dictionary<string, object?> ParseObject(string text, string what)
        => Json.TryParse(text, out var v) && v is Dictionary<string, object?> d ? d : throw new MalformedReply(what + " reply is not a JSON object");

    /// <summary>
    /// The type must match exactly, with no conversion, so whole numbers are asked for as long. A
    /// null value fails the pattern and is refused like a missing one.
    /// </summary>
    private static T Member<T>(Dictionary<string, object?> o, string name)
        => o.TryGetValue(name, out var v) && v is T t ? t : throw new MalformedReply("\"" + name + "\" is missing or not a " + typeof(T).Name);

    /// <summary>
    /// Accepts null, so callers can pass optional scene references without checking each one.
    /// </summary>
    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
