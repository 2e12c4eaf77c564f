/*
 * Keeps a mission's counts beside the lifetime totals and folds the first into the second. Awake
 * seeds the first-run wallet and OnEnable loads the store, so the fields are the working copy that
 * SaveStats writes back. During play, GiveKillPoints, GiveBonusPts and AddMedals start coroutines
 * that raise a total step by step, one at a time behind updatingPrev or updatingPrevMeds. At
 * mission end UpdateCurrentLevelStatsToTotalStats adds the counts, RewardUpdate judges the awards
 * on the new totals, and CalculateRewardedStarts and TournamentSaveStats read the same counts, so
 * ResetCurrentLevelPoints has to wait for them.
 */
using System.Collections;
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The one persistent keeper of the lifetime statistics of both modes, the wallet (cash and
/// medals), the mission's kill points, the six service awards and the star rating of a finished
/// mission. Everything lasting lives in the "Stats..." keys of the store.
/// </summary>
public sealed class GameStatisticsManager : Behaviour
{
    public static GameStatisticsManager? Instance { get; private set; }
    static GameStatisticsManager() => StaticReset.Register(() => Instance = null);

    /// <summary>
    /// The totals without a suffix belong to Heroic mode, those ending in Legendary to any other
    /// mode. The two accuracy values are derived from hits and shots in LoadStats and have no key
    /// of their own.
    /// </summary>
    public int totalKills, totalheadKills, totalShotsFired, totalShotsHitEnemy, accuracy, longestShotDistance;
    public float totalKillPoints, totalTimePlayed;
    public int totalKillsLegendary, totalheadKillsLegendary, totalShotsFiredLegendary, totalShotsHitEnemyLegendary, accuracyLegendary, longestShotDistanceLegendary;
    public float totalKillPointsLegendary, totalTimePlayedLegendary;
    /// <summary>
    /// The wallet is shared by both modes.
    /// </summary>
    public int totalMedals, totalCash;
    public int killsCurrentLevel, headKillsCurrentLevel, shotsFiredCurrentLevel, shotsHitEnemyCurrentLevel, accuracyCurrentLevel, killPointsCurrentLevel;
    /// <summary>
    /// A float during the mission; the lifetime records, the tournament and the mission-end report
    /// take it truncated to a whole number.
    /// </summary>
    public float longestShotDistanceCurrentLevel;
    public float totalTimePlayedCurrentLevel;
    public Text? killpointsText, killpointsHeadText;
    public GameObject? killPointsObj, killPointsHeadObj;
    public AudioClip? headShotAudio;

    /// <summary>Success cash of each mission, at index catalogue number - 1.</summary>
    public int[] missionCashOnSuccess = Enumerable.Range(0, MissionCount).Select(i => 65 + 5 * i).ToArray();
    /// <summary>Consolation cash of each mission, at index catalogue number - 1.</summary>
    public int[] missionCashOnFail = Enumerable.Range(0, MissionCount).Select(i => 10 + Math.Min(i, 10)).ToArray();
    // Catalogue length: the story missions and the four endless ones.
    private const int MissionCount = 53;

    /// <summary>
    /// Award levels as RewardUpdate last worked them out: 0 is not earned, and 2 is the higher
    /// level where an award has one. The lasting copy is the rewards record of GameState, not a key
    /// written by SaveStats.
    /// </summary>
    public int sitara_e_Basalat, tamgha_e_Basalat, imtiaziSanad, commendationCard, goldenStripe, redStripe;
    /// <summary>Missions won in a row in this run; not saved.</summary>
    public int lived;
    /// <summary>
    /// Locks of the two counting coroutines, one for kill points and one for medals, so that the
    /// two kinds can count at the same time while awards of one kind queue up.
    /// </summary>
    public bool updatingPrev, updatingPrevMeds;

    protected override void Awake()
    {
        if (Instance is null || Instance == null) Instance = this;
        Prefs.SetInt("ShopTutorial", 1);
        Prefs.SetInt("TrainingDone", 1);
        Prefs.SetInt("TutorialComplete", 1);
        Prefs.Save();
        // Has to write the first-run wallet before LoadStats reads those keys, or a new player
        // would start from the defaults of 0 cash and 0 medals.
        EnablePlayerPrefs();
        Prefs.Save();
        // Pairs with the removal in OnDisable. The events belong to the class TournamentServices,
        // so a handler left on them would keep this object referenced after its scene life ends.
        TournamentServices.pushScoresComplete += OnPushScoresComplete;
        TournamentServices.pushScoresFailed += OnPushScoresFailed;
    }

    /// <summary>
    /// Makes the set-up in OnEnable run once per object: enabling it again would reload the store
    /// over totals in memory that are not saved yet.
    /// </summary>
    private bool _madePersistent;

    protected override void OnEnable()
    {
        if (_madePersistent) return;
        _madePersistent = true;
        DontDestroyOnLoad(gameObject);
        LoadStats();
    }

    protected override void OnDisable()
    {
        TournamentServices.pushScoresComplete -= OnPushScoresComplete;
        TournamentServices.pushScoresFailed -= OnPushScoresFailed;
    }

    /// <summary>
    /// Clears the reference just when it points here, so the end of a second copy leaves the
    /// registered keeper in place.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The first-run wallet: three grenades, one armour, 7 medals and 350 cash, and auto fire on.</summary>
    private void EnablePlayerPrefs()
    {
        // The saved flag lets the gift through once per installation; without it each start would
        // set the wallet back to 350 cash and 7 medals.
        if (Prefs.GetInt("firstTimeLoaded", 0) != 0) return;
        Prefs.SetInt("Grenades", 3);
        Prefs.SetInt("HasArmor", 1);
        totalMedals = 7;
        totalCash = 350;
        Prefs.SetInt("StatstotalMedals", totalMedals);
        Prefs.SetInt("StatstotalCash", totalCash);
        Prefs.SetInt("firstTimeLoaded", 1);
        Prefs.SetInt("autofire", 1);
    }

    /// <summary>
    /// Replaces the fields with the stored values, a missing key giving 0. The keys must match
    /// those in SaveStats one for one, or a total would be written and never read back.
    /// </summary>
    public void LoadStats()
    {
        totalKills = Prefs.GetInt("StatstotalKills", 0);
        totalheadKills = Prefs.GetInt("StatstotalheadKills", 0);
        totalShotsFired = Prefs.GetInt("StatstotalShotsFired", 0);
        totalShotsHitEnemy = Prefs.GetInt("StatstotalShotsHitEnemy", 0);
        totalKillPoints = Prefs.GetFloat("StatstotalKillPoints", 0f);
        longestShotDistance = Prefs.GetInt("StatslongestShotDistance", 0);
        totalTimePlayed = Prefs.GetFloat("StatstotalTimePlayed", 0f);
        totalKillsLegendary = Prefs.GetInt("StatstotalKillsLegendary", 0);
        totalheadKillsLegendary = Prefs.GetInt("StatstotalheadKillsLegendary", 0);
        totalShotsFiredLegendary = Prefs.GetInt("StatstotalShotsFiredLegendary", 0);
        totalShotsHitEnemyLegendary = Prefs.GetInt("StatstotalShotsHitEnemyLegendary", 0);
        totalKillPointsLegendary = Prefs.GetFloat("StatstotalKillPointsLegendary", 0f);
        longestShotDistanceLegendary = Prefs.GetInt("StatslongestShotDistanceLegendary", 0);
        totalTimePlayedLegendary = Prefs.GetFloat("StatstotalTimePlayedLegendary", 0f);
        totalMedals = Prefs.GetInt("StatstotalMedals", 0);
        totalCash = Prefs.GetInt("StatstotalCash", 0);
        // Worked out after the hits and shots are loaded, since it depends on both.
        accuracy = Accuracy(totalShotsHitEnemy, totalShotsFired);
        accuracyLegendary = Accuracy(totalShotsHitEnemyLegendary, totalShotsFiredLegendary);
    }

    /// <summary>Whole percent of hits over shots fired; 0 without shots.</summary>
    public static int Accuracy(int hits, int fired) => fired == 0 ? 0 : (int)((float)hits / fired * 100f);

    /// <summary>
    /// For example 7 hits in 9 shots give 77.8, truncated to 77.
    /// </summary>
    public void UpdateCurrentLevelAccuracy() => accuracyCurrentLevel = Accuracy(shotsHitEnemyCurrentLevel, shotsFiredCurrentLevel);

    /// <summary>
    /// Any mode string other than "Heroic" books to the Legendary totals. It is read anew on each
    /// use, so the mode must not change before the mission's results are booked.
    /// </summary>
    private static bool Heroic => GameState.GetInstance().currentGameMode == "Heroic";

    /// <summary>Folds the mission's counts into the current mode's totals at mission end.</summary>
    public void UpdateCurrentLevelStatsToTotalStats()
    {
        // Comes first because the report to the HUD below carries the accuracy.
        UpdateCurrentLevelAccuracy();
        if (Heroic)
        {
            // The counts are added but not cleared, so a second call for the same mission would
            // book them twice. Kill points are missing here on purpose of the flow:
            // UpdateTotalKillPoints has been adding them to the total during play.
            totalKills += killsCurrentLevel; totalheadKills += headKillsCurrentLevel;
            totalShotsFired += shotsFiredCurrentLevel; totalShotsHitEnemy += shotsHitEnemyCurrentLevel;
            totalTimePlayed += totalTimePlayedCurrentLevel;
            if (longestShotDistanceCurrentLevel > longestShotDistance) longestShotDistance = (int)longestShotDistanceCurrentLevel;
        }
        else
        {
            totalKillsLegendary += killsCurrentLevel; totalheadKillsLegendary += headKillsCurrentLevel;
            totalShotsFiredLegendary += shotsFiredCurrentLevel; totalShotsHitEnemyLegendary += shotsHitEnemyCurrentLevel;
            totalTimePlayedLegendary += totalTimePlayedCurrentLevel;
            if (longestShotDistanceCurrentLevel > longestShotDistanceLegendary) longestShotDistanceLegendary = (int)longestShotDistanceCurrentLevel;
        }
        // The receiver takes the values by position: head kills, accuracy in percent, longest
        // shot, and a fixed 0.
        GUIManagerInGame.Instance?.SendMessage("GameOverStats",
            new object[] { headKillsCurrentLevel, accuracyCurrentLevel, (int)longestShotDistanceCurrentLevel, 0 });
        SaveStats();
    }

    /// <summary>
    /// Call it after the mission's counts have been folded, pushed and rated, because those steps
    /// would otherwise work on zeros. Kill points already credited to the lifetime total stay
    /// there.
    /// </summary>
    public void ResetCurrentLevelPoints()
    {
        killsCurrentLevel = headKillsCurrentLevel = shotsFiredCurrentLevel = shotsHitEnemyCurrentLevel = 0;
        accuracyCurrentLevel = killPointsCurrentLevel = 0;
        longestShotDistanceCurrentLevel = 0f;
    }

    /// <summary>
    /// The value stored under this key is the current tournament's id, which in turn prefixes that
    /// tournament's own statistics keys; an empty text means no tournament.
    /// </summary>
    public string GetTournamentKey() => Prefs.GetString(TournamentManager.tournamentID, "");

    /// <summary>Adds an endless mission to the current tournament's statistics and pushes them.</summary>
    public void TournamentSaveStats()
    {
        var id = GetTournamentKey();
        if (string.IsNullOrEmpty(id) || GameController.Instance is not { isEndless: true }) return;
        static string T(int v) => v.ToString(CultureInfo.InvariantCulture);
        // Each sum is the tournament's stored total plus this mission, kept apart from the
        // lifetime totals by the id prefix. With 40 kills stored and 12 in this mission, 52 is
        // both saved and pushed.
        int kills = Prefs.GetInt(id + "StatstotalKills", 0) + killsCurrentLevel;
        int heads = Prefs.GetInt(id + "StatstotalheadKills", 0) + headKillsCurrentLevel;
        int fired = Prefs.GetInt(id + "StatstotalShotsFired", 0) + shotsFiredCurrentLevel;
        int hits = Prefs.GetInt(id + "StatstotalShotsHitEnemy", 0) + shotsHitEnemyCurrentLevel;
        // Time is truncated per mission before it is added: two runs of 90.9 count as 180, not
        // 181.
        int time = Prefs.GetInt(id + "StatstotalTimePlayed", 0) + (int)totalTimePlayedCurrentLevel;
        Prefs.SetInt(id + "StatstotalKills", kills);
        Prefs.SetInt(id + "StatstotalheadKills", heads);
        Prefs.SetInt(id + "StatstotalShotsFired", fired);
        Prefs.SetInt(id + "StatstotalShotsHitEnemy", hits);
        // A record rather than a sum, so it is replaced only by a longer shot.
        if ((int)longestShotDistanceCurrentLevel > Prefs.GetInt(id + "StatslongestShotDistance", 0))
            Prefs.SetInt(id + "StatslongestShotDistance", (int)longestShotDistanceCurrentLevel);
        Prefs.SetInt(id + "StatstotalTimePlayed", time);
        Prefs.Save();
        // The level is reported when the mission stands at SUCCESS; any other state, or no HUD
        // manager, reports "0".
        var level = GUIManagerInGame.Instance is { stateGame: GUIManagerInGame.GamePlayState.SUCCESS } ? T(Prefs.GetInt("currentLevel", 0)) : "0";
        // Sends running totals, not this mission's share, and sends them after the local save. If
        // one push fails, the next one therefore still carries its kills and shots.
        TournamentServices.Instance.PushScores(
            Prefs.GetString(TournamentManager.userEmail, ""), Prefs.GetString(TournamentManager.userID, ""),
            Prefs.GetString(TournamentManager.userName, ""), id, T(kills), T(heads), T(fired), T(hits),
            T(Prefs.GetInt(id + "StatslongestShotDistance", (int)longestShotDistanceCurrentLevel)), T(time), level);
    }

    /// <summary>Applies the award rules to the awards record after a mission.</summary>
    public void RewardUpdate(float health, float totalHealth)
    {
        var record = GameState.GetInstance().GetRewards();
        // The record holds loosely typed values, so each is converted to an int, and a missing or
        // null entry counts as 0.
        int Get(string n) => record.TryGetValue(n, out var v) && v is not null ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;
        // Starting from the saved levels keeps an award that this mission does not earn; without
        // it the save below would write 0 over it.
        redStripe = Get("RedStripe"); goldenStripe = Get("GoldenStripe"); sitara_e_Basalat = Get("Sitara_e_Basalat");
        tamgha_e_Basalat = Get("Tamgha_e_Basalat"); commendationCard = Get("CommendationCard"); imtiaziSanad = Get("ImtiaziSanad");
        float p = health / totalHealth * 100f;
        Log.Info(p.ToString(CultureInfo.InvariantCulture) + " healthPercentage");
        // Finishing on low health earns a stripe, at level 1 the first time and level 2 once one
        // is held. With 30 of 100 health p is 30 and the red stripe goes up; with 20 of 100 the
        // golden one does, and the red stays as it was.
        if (p > 20f && p <= 50f) redStripe = Get("RedStripe") != 0 ? 2 : 1;
        if (p <= 20f) goldenStripe = Get("GoldenStripe") != 0 ? 2 : 1;
        // Heroic totals alone count here, and this mission is among them only if
        // UpdateCurrentLevelStatsToTotalStats ran first.
        int h = totalheadKills, k = totalKills;
        // The higher level is tested second so that it overwrites the lower: 320 head kills and
        // 800 kills pass both tests and end at 2. Both numbers must be reached, so 320 head kills
        // with 400 kills stay at 1.
        if (h >= 150 && k >= 350) sitara_e_Basalat = 1;
        if (h >= 300 && k >= 700) sitara_e_Basalat = 2;
        if (h >= 75 && k >= 150) tamgha_e_Basalat = 1;
        if (h >= 125 && k >= 300) tamgha_e_Basalat = 2;
        if (h >= 25 && k >= 50) { imtiaziSanad = 1; commendationCard = 1; }
        else if (k >= 25) commendationCard = 1;
        GameState.GetInstance().SaveRewards(new Dictionary<string, object?>
        {
            ["RedStripe"] = redStripe, ["GoldenStripe"] = goldenStripe, ["Sitara_e_Basalat"] = sitara_e_Basalat,
            ["Tamgha_e_Basalat"] = tamgha_e_Basalat, ["CommendationCard"] = commendationCard, ["ImtiaziSanad"] = imtiaziSanad,
        });
    }

    /// <summary>Stars (0 to 3) of the finished mission from head shots, hits, the longest kill and the time.</summary>
    public int CalculateRewardedStarts()
    {
        // Head kills and hits weigh up to one star each, the longest shot and the time up to half
        // a star each, which caps the sum at 3. Casting to float first avoids an integer division
        // that would drop the fraction.
        float c1 = Mathf.Clamp((float)headKillsCurrentLevel / killsCurrentLevel, 0f, 1f);
        float c2 = Mathf.Clamp((float)shotsHitEnemyCurrentLevel / shotsFiredCurrentLevel, 0f, 1f);
        // A longest shot of 100 or more earns the full half star; 60 earns 0.3.
        float c3 = Mathf.Clamp(longestShotDistanceCurrentLevel * 0.5f / 100f, 0f, 0.5f);
        // Finishing within the ideal time earns the full half star and slower runs lose it
        // gradually: 400 played against an ideal of 300 gives 150 / 400 = 0.375.
        float c4 = Mathf.Clamp(IdealMissionTime() * 0.5f / totalTimePlayedCurrentLevel, 0f, 0.5f);
        float sum = c1 + c2 + c3 + c4;
        var inv = CultureInfo.InvariantCulture;
        Log.Info("Stars Calculated: " + sum.ToString(inv) + " ---- Criterias: " + c1.ToString(inv) + "," + c2.ToString(inv) + "," + c3.ToString(inv) + "," + c4.ToString(inv));
        // No kill or no shot leaves the sum undefined: that run earns no star.
        if (float.IsNaN(sum)) return 0;
        // Head kills 4 of 10, hits 15 of 20, a shot of 60 and the time 400 against 300 sum to 0.4
        // + 0.75 + 0.3 + 0.375 = 1.825, so 2 stars. A tie goes to the even number: 2.5 gives 2.
        return (int)MathF.Round(sum, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Target time by mission number, in the unit of totalTimePlayedCurrentLevel. The 9999 of
    /// missions 50 to 53 leaves the time share of the stars at its maximum until play goes beyond
    /// that; a number outside the list gets 60.
    /// </summary>
    public float IdealMissionTime() => (int)GameState.GetInstance().currentMission switch
    {
        1 => 300, 2 or 3 or 4 => 400, >= 5 and <= 9 => 300, 10 or 11 or 12 or 13 => 60,
        14 => 93, 15 => 174, 16 => 87, 17 => 71, 18 => 151, 19 => 118, 20 => 127, 21 => 108, 22 => 127, 23 => 116,
        24 => 164, 25 => 94, 26 => 72, 27 => 122, >= 28 and <= 34 => 180, 35 => 390, 36 => 330, 37 => 210, 38 => 300,
        39 => 210, 40 or 41 => 240, 42 => 180, 43 => 210, 44 or 45 => 240, >= 46 and <= 49 => 300, >= 50 and <= 53 => 9999,
        _ => 60,
    };

    // ---- kill points ----

    /// <summary>Kill points for a kill, with the HUD pop-up; an award waits while its pop-up still shows.</summary>
    public void GiveKillPoints(int num, bool head)
    {
        // Head and body kills have separate pop-ups, so one of each can show at once; only awards
        // of the same kind wait for each other.
        var popup = head ? killPointsHeadObj : killPointsObj;
        if (popup is not null && popup.activeSelf)
        {
            // Nothing is credited yet: the coroutine calls this method again once the pop-up is
            // gone. If another waiting award took the pop-up first, this one goes back to waiting.
            StartCoroutine(head ? GKPH(num) : GKP(num));
            return;
        }
        // The mission's points rise at once, while the lifetime total follows over the next 30
        // fixed steps.
        killPointsCurrentLevel += num;
        StartCoroutine(UpdateTotalKillPoints(num, true));
        StartCoroutine(UpdateKillPointsUI(num, head));
        // The active pop-up is the signal that makes the next award wait. UpdateKillPointsUI
        // switches it off again, and without that the queue would not move on.
        popup?.SetActive(true);
        if (head && Prefs.GetInt("soundfx", 0) == 1 && headShotAudio is not null) GetComponent<AudioSource>()?.PlayOneShot(headShotAudio);
    }

    private IEnumerator GKPH(int num)
    {
        while (killPointsHeadObj is not null && killPointsHeadObj.activeSelf) yield return new WaitForFixedUpdate();
        GiveKillPoints(num, true);
    }

    private IEnumerator GKP(int num)
    {
        while (killPointsObj is not null && killPointsObj.activeSelf) yield return new WaitForFixedUpdate();
        GiveKillPoints(num, false);
    }

    /// <summary>
    /// Credits points without a pop-up, so it does not wait for one; the lifetime total still
    /// queues behind updatingPrev.
    /// </summary>
    public void GiveBonusPts(int num)
    {
        killPointsCurrentLevel += num;
        StartCoroutine(UpdateTotalKillPoints(num, true));
    }

    private IEnumerator UpdateTotalKillPoints(int num, bool positive)
    {
        while (updatingPrev) yield return new WaitForFixedUpdate();
        // Taken after the wait and released after the last step. Any early exit added in between
        // must release it too, or later awards would wait without end.
        updatingPrev = true;
        // Divides as float, since 10 / 30 in integers would credit nothing; 10 points become 30
        // steps of about 0.333.
        float delta = num / 30f;
        for (int i = 0; i < 30; i++)
        {
            float d = positive ? delta : -delta;
            if (Heroic) totalKillPoints += d;
            else totalKillPointsLegendary += d;
            yield return new WaitForFixedUpdate();
        }
        updatingPrev = false;
        // Saved once at the end of the count rather than on each of the 30 steps.
        SaveStats();
    }

    private IEnumerator UpdateKillPointsUI(int num, bool head)
    {
        var text = head ? killpointsHeadText : killpointsText;
        var popup = head ? killPointsHeadObj : killPointsObj;
        float t = 0f;
        if (text is not null) text.text = "+" + ((int)(num * t)).ToString(CultureInfo.InvariantCulture);
        yield return new WaitForFixedUpdate();
        while (true)
        {
            // The number counts up with t over about one second: an award of 100 shows +40 at t =
            // 0.4.
            t += Time.deltaTime;
            if (t > 1f) break;
            if (text is not null) text.text = "+" + ((int)(num * t)).ToString(CultureInfo.InvariantCulture);
            yield return new WaitForFixedUpdate();
        }
        // Sets the exact award, because the last counted frame stops short of it, for example at
        // +98 for 100.
        if (text is not null) text.text = "+" + num.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.25f);
        popup?.SetActive(false);
    }

    // ---- medals ----

    /// <summary>Medals with the HUD's medals-gained animation.</summary>
    public void AddMedals(int meds)
    {
        // The animation is hidden by a timer of its own after 2.5 seconds, independent of how long
        // the medals take to count.
        GUIManagerInGame.Instance?.SendMessage("ShowMedalsGainedAnim");
        Invoke(nameof(OffMedalAnim), 2.5f);
        StartCoroutine(UpdateTotalMedals(meds, false));
    }

    /// <summary>
    /// Moves the wallet by one medal per fixed step, so 5 medals take 5 steps; a count of 0 or less
    /// changes nothing. The store gets the new number when the count ends.
    /// </summary>
    private IEnumerator UpdateTotalMedals(int num, bool negative)
    {
        while (updatingPrevMeds) yield return new WaitForFixedUpdate();
        updatingPrevMeds = true;
        for (int i = 0; i < num; i++)
        {
            totalMedals += negative ? -1 : 1;
            yield return new WaitForFixedUpdate();
        }
        updatingPrevMeds = false;
        SaveStats();
    }

    public void OffMedalAnim() => GUIManagerInGame.Instance?.SendMessage("HideMedalsGainedAnim");
    public void OffCashAnim() => GUIManagerInGame.Instance?.SendMessage("HideCashGainedAnim");

    public void OnPushScoresComplete(string text) { }
    public void OnPushScoresFailed(string text) { }

    /// <summary>
    /// Writes memory over the store. Code that changes one of these keys directly must call
    /// LoadStats afterwards, as SaveStatsFromWebService does, or the next save undoes the change.
    /// </summary>
    public void SaveStats()
    {
        Prefs.SetInt("StatstotalKills", totalKills);
        Prefs.SetInt("StatstotalheadKills", totalheadKills);
        Prefs.SetInt("StatstotalShotsFired", totalShotsFired);
        Prefs.SetInt("StatstotalShotsHitEnemy", totalShotsHitEnemy);
        Prefs.SetFloat("StatstotalKillPoints", totalKillPoints);
        Prefs.SetInt("StatslongestShotDistance", longestShotDistance);
        Prefs.SetFloat("StatstotalTimePlayed", totalTimePlayed);
        Prefs.SetInt("StatstotalKillsLegendary", totalKillsLegendary);
        Prefs.SetInt("StatstotalheadKillsLegendary", totalheadKillsLegendary);
        Prefs.SetInt("StatstotalShotsFiredLegendary", totalShotsFiredLegendary);
        Prefs.SetInt("StatstotalShotsHitEnemyLegendary", totalShotsHitEnemyLegendary);
        Prefs.SetFloat("StatstotalKillPointsLegendary", totalKillPointsLegendary);
        Prefs.SetInt("StatslongestShotDistanceLegendary", longestShotDistanceLegendary);
        Prefs.SetFloat("StatstotalTimePlayedLegendary", totalTimePlayedLegendary);
        Prefs.SetInt("StatstotalMedals", totalMedals);
        Prefs.SetInt("StatstotalCash", totalCash);
        Prefs.Save();
    }

    public void IncrementCash(int cashToAdd)
    {
        totalCash += cashToAdd;
        Prefs.SetInt("StatstotalCash", totalCash);
        Prefs.Save();
    }

    /// <summary>
    /// Takes effect and is saved at once, without the animation of AddMedals. It adds to the field
    /// instead of setting it, so it can run while UpdateTotalMedals is still counting.
    /// </summary>
    public void IncrementMedals(int medalsToAdd)
    {
        totalMedals += medalsToAdd;
        Prefs.SetInt("StatstotalMedals", totalMedals);
        Prefs.Save();
    }

    // Server member, saved key, stored as a real number.
    private static readonly (string member, string key, bool real)[] ServiceCopy =
    {
        ("totalShotsFired", "StatstotalShotsFired", false),
        ("totalShotsHitEnemy", "StatstotalShotsHitEnemy", false),
        ("totalKillPoints", "StatstotalKillPoints", true),
        ("longestShotDistance", "StatslongestShotDistance", false),
        ("totalTimePlayed", "StatstotalTimePlayed", true),
        ("totalKills", "StatstotalKills", false),
        ("totalHeadKills", "StatstotalheadKills", false),
        ("totalMedals", "StatstotalMedals", false),
        ("totalGold", "StatstotalCash", false),
        ("missionsCompleted", "MissionsCompleted", false),
    };

    /// <summary>
    /// Merges the leaderboard service's copy into the store and reloads. Each statistic keeps the
    /// larger of the saved and the service's value, so a stale copy never takes back progress; the
    /// wallet is taken only on an installation that has not played yet (restoring a reinstalled
    /// game), never over one in use. Members the copy lacks keep their saved value; a member that is
    /// not a whole number makes the whole copy suspect, and nothing of it is taken.
    /// </summary>
    public void SaveStatsFromWebService(IReadOnlyDictionary<string, object?> user)
    {
        // The copy is checked completely before anything is written, so a bad member late in the
        // list cannot leave half of it in the store.
        var values = new List<(string key, bool real, int value, bool wallet)>();
        foreach (var (member, key, real) in ServiceCopy)
        {
            if (!user.TryGetValue(member, out var value)) continue;
            // Accepts the number as text, long or double; any other type yields null text here. A
            // negative number is turned down below like an unreadable one.
            var text = value switch
            {
                string s => s,
                long l => Invariant.ToText(l),
                double d => Invariant.ToText(d),
                _ => null,
            };
            if (!Invariant.TryParseInt(text, out int n) || n < 0)
            {
                Log.Warning("Leaderboard statistics: \"" + member + "\" is not a whole number; the service's copy is not taken");
                return;
            }
            values.Add((key, real, n, key is "StatstotalMedals" or "StatstotalCash"));
        }
        // Decided before the merge is written, because the merged shots and time would make a new
        // installation look played.
        bool fresh = Prefs.GetInt("MissionsCompleted", 0) == 0 && Prefs.GetInt("StatstotalShotsFired", 0) == 0
                     && Prefs.GetFloat("StatstotalTimePlayed", 0f) <= 0f;
        var batch = Prefs.Batch();
        foreach (var (key, real, n, wallet) in values)
        {
            if (wallet)
            {
                // The service's wallet replaces the saved one instead of competing with it: on a
                // fresh installation a copy with 100 cash overrides the first-run 350.
                if (fresh) batch.SetInt(key, n);
            }
            else if (real) batch.SetFloat(key, MathF.Max(Prefs.GetFloat(key, 0f), n));
            else batch.SetInt(key, Math.Max(Prefs.GetInt(key, 0), n));
        }
        batch.Commit();
        Prefs.Save();
        // Brings the merged values into the fields; otherwise the next SaveStats would write the
        // old ones back over them.
        LoadStats();
    }
}
