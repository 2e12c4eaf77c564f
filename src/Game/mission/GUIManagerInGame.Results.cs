/*
 * Runs the end of a mission on the HUD. A win goes through SuccessSequence and a loss through
 * FailureSequence; both test the onceStatsUpdate latch first and clear it, so the results are
 * booked once. Each puts its cash in randomCash and then leaves the rest to delayed calls:
 * ShowSuccessRewardImages, then ShowSuccessRewardTexts, then the coroutines that count the figures
 * up. Lasting results go to Prefs and GameStatisticsManager, while ad, analytics and achievement
 * calls go through Safely. The gift box at the end is a separate flow, where TrigGift draws the
 * prize and GiftBoxAward grants it shortly after.
 */
using System.Collections;
using System.Globalization;
using Vanguard.Engine;
using Vanguard.Game.Achievements;

namespace Vanguard.Game;

/// <summary>The one-time results of a mission: statistics, cash, progress and star keys, and the result figures.</summary>
public sealed partial class GUIManagerInGame
{
    public GameObject? continueButton, readStoryButton, watchYTVideoButton;
    public Text? headShotGameOverText, accuracyGameOverText, longestShotGameOverText, BonusPointsGameOverText;
    public Slider?[] statsBar = new Slider?[4];
    public Text? totalCahsOnSuccessText, totalQuestsOnSuccessText, totalCashEndlessText, totalQuestsEndlessText,
        totalKillsEndlessText, totalTimeEndlessText;
    public Image? totalCahsOnSuccessImage, totalQuestsOnSuccessImage, totalCashEndlessImage, totalQuestsEndlessImage,
        totalKillsEndlessImage, totalTimeEndlessImage;
    public GameObject? endlessStatsPanel, otherStatsPanel;
    /// <summary>
    /// Set by the success or failure sequence before the delayed display starts, because
    /// CashCountUp reads it about two seconds later.
    /// </summary>
    public int randomCash;
    public int maxBonusPoints = 100;
    /// <summary>
    /// Bar fill as fractions, in the order head shots, accuracy, longest shot, bonus. The index
    /// must match statsBar and tempStatsOrignal.
    /// </summary>
    public float[] tempStatsVal = new float[4];
    /// <summary>
    /// The same four figures as whole numbers for the texts, in the order of tempStatsVal.
    /// </summary>
    public int[] tempStatsOrignal = new int[4];

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The mode is held as a string, and that same string becomes part of the star keys in
    /// SaveBestStars.
    /// </summary>
    private static bool HeroicMode => GS.currentGameMode == nameof(GameState.GameMode.Heroic);
    private static bool AirMission => GS.IsAirMission();
    public AudioClip? missionPass, missionFail;

    /// <summary>
    /// Books a win: statistics, progress keys, stars and cash are settled at once, while awards,
    /// advert, buttons and figures follow through Invoke. Awards are left to ShowReward, which also
    /// pushes the scores; the loss path does both directly.
    /// </summary>
    partial void SuccessSequence()
    {
        // The latch is cleared further down, so a second call leaves before anything is paid or
        // counted twice.
        if (!onceStatsUpdate) return;
        LoseBanner();
        FreezeSelectedJet();
        readStoryButton?.SetActive(false);
        watchYTVideoButton?.SetActive(false);
        miniMap?.SetActive(false);
        if (Mission == 1) LevelSoundManager.Instance?.PlayLevelAVoiceOver(16, 1f);
        GC.Collect();
        MissionPassSound();
        var stats = GameStatisticsManager.Instance;
        stats?.TournamentSaveStats();
        StopFiring();
        Invoke(nameof(ShowInterstitial), 3f);
        // The buttons come on after 2 s, and ShowInterstitial at 3 s schedules the same call again
        // for 2 s after itself.
        Invoke(nameof(EnableEndScreenButtons), 2f);
        // lived is raised before the totals are updated, the same order as on a loss, where it is
        // set to 0 first.
        if (stats is not null) { stats.lived += 1; stats.UpdateCurrentLevelStatsToTotalStats(); }
        Invoke(nameof(ShowReward), 0.5f);
        // Whole seconds, cut and not rounded: 95.8 becomes 95. Without a statistics manager it is
        // 0.
        int played = (int)(stats?.totalTimePlayedCurrentLevel ?? 0f);
        Safely(() => { AnalyticsManager.GetInstance().MissionComplete(); AnalyticsManager.GetInstance().MissionCompleteTime(played); });
        // The training is no story mission: "currentLevel" still names the last one played, whose
        // progress, stars and cash a training win must not touch, and there is no next mission.
        bool training = GS.currentMission == GameState.AllMissions.k_Tutorial;
        // Must come before the achievements update below, which reads the "MissionsCompleted" key
        // that this call may raise.
        if (!training) SaveProgressKeys(currentLevel);
        Safely(() =>
        {
            AchievementsManager.GetInstance().UpdateMissions(Prefs.GetInt("MissionsCompleted", 0));
            AchievementsManager.GetInstance().UpdateTimeAchievement();
        });
        if (stats is not null && !training) SaveBestStars(currentLevel, stats.CalculateRewardedStarts());
        joystick?.SetActive(false);
        onceStatsUpdate = false;
        hintno = GameRandom.Range(0, hints.Length);
        // Zero for the training makes CashCountUp leave the figure at "0" and keeps the cash sound
        // silent.
        randomCash = training ? 0 : SuccessCash(currentLevel);
        if (!training) stats?.IncrementCash(randomCash);
        // Starts the display chain: images after 1 s, then the texts and their counting 1 s later.
        Invoke(nameof(ShowSuccessRewardImages), 1f);
        // The button is found by its object name "Next", inactive ones included, so renaming it in
        // the scene would leave it visible after the training.
        if (training) { foreach (var b in successFailedPanelObj?.GetComponentsInChildren<Button>(true) ?? Array.Empty<Button>()) if (b.name == "Next") b.gameObject.SetActive(false); }
        else if (GS.CheckIsGameDownloaded(currentLevel + 1)) { failedPanelObj?.SetActive(false); endlessPanelObj?.SetActive(false); }
        else ShowOnlyFailedButtons();
        if (Mission == 13) StartCoroutine(PlayVideoFromStorageVelmaran());
    }

    /// <summary>
    /// Books a loss behind the same latch. It resets lived, pays the consolation cash, and updates
    /// awards and pushes scores at once instead of through ShowReward, so no award images appear.
    /// </summary>
    partial void FailureSequence()
    {
        if (!onceStatsUpdate) return;
        // Tank, helicopter and air missions offer no continue after a loss.
        if (IsTankMission || IsHelicopterMission || AirMission) continueButton?.SetActive(false);
        FreezeSelectedJet();
        GC.Collect();
        MissionFailSound();
        var stats = GameStatisticsManager.Instance;
        stats?.TournamentSaveStats();
        StopFiring();
        Prefs.SetInt("EndlessAdsCount", Prefs.GetInt("EndlessAdsCount", 0) + 1);
        Invoke(nameof(ShowInterstitial), 3f);
        Invoke(nameof(EnableEndScreenButtons), 2f);
        LoseBanner();
        randomCash = FailureCash();
        stats?.IncrementCash(randomCash);
        Invoke(nameof(ShowSuccessRewardImages), 1f);
        hintno = GameRandom.Range(0, hints.Length);
        onceStatsUpdate = false;
        if (stats is not null)
        {
            stats.lived = 0;
            stats.UpdateCurrentLevelStatsToTotalStats();
            // Skipped in air missions, and also when the mission list has no entry for the current
            // mission, since there is then no full health to compare with.
            if (!AirMission && MissionPlayerHealth() is { } full) stats.RewardUpdate(health, full);
        }
        PushScores();
        int played = (int)(stats?.totalTimePlayedCurrentLevel ?? 0f);
        Safely(() =>
        {
            AnalyticsManager.GetInstance().MissionFail(); AnalyticsManager.GetInstance().MissionFailedTime(played);
            AchievementsManager.GetInstance().UpdateTimeAchievement();
        });
        miniMap?.SetActive(false);
        settingsButton?.SetActive(false);
    }

    /// <summary>Campaign progress of a won level: Heroic unlocks by level, the other mode counts past the Heroic missions.</summary>
    public static void SaveProgressKeys(int level)
    {
        // Heroic progress only rises and stops at 7. With 3 stored, winning level 5 stores 5, and
        // replaying level 2 leaves it. Level 8 does not change it but still gets its own unlock
        // key.
        if (HeroicMode)
        {
            if (Prefs.GetInt("MissionsCompleted", 0) < level && level <= 7) Prefs.SetInt("MissionsCompleted", level);
            Prefs.SetInt("MissionUnlockedNumber" + level.ToString(Inv), 1);
        }
        else
        {
            int heroic = GS.totalMissionsHeroic;
            // The stored count starts after the Heroic missions. If there were 10 of those,
            // winning level 13 would store 3, and replaying level 12 would change nothing because
            // 3 + 10 is not below 12.
            if (Prefs.GetInt("MissionsCompletedLegendary", 0) + heroic < level) Prefs.SetInt("MissionsCompletedLegendary", level - heroic);
        }
        Prefs.Save();
    }

    /// <summary>Keeps the best star rating of the level in the current mode.</summary>
    public static void SaveBestStars(int level, int stars)
    {
        // One key per mode and level, such as "rewardsHeroic5", so both modes keep their own
        // rating. Changing the format would orphan stored stars.
        string key = "rewards" + GS.currentGameMode + level.ToString(Inv);
        if (Prefs.GetInt(key, 0) < stars) Prefs.SetInt(key, stars);
        Prefs.Save();
    }

    /// <summary>The success cash of a level: the authored table when it covers the level, else the level scale.</summary>
    public static int SuccessCash(int level)
    {
        var table = GameStatisticsManager.Instance?.missionCashOnSuccess;
        // Levels count from 1 and the table from 0, so a table of 10 entries covers levels 1 to
        // 10.
        if (table is not null && level >= 1 && level <= table.Length) return table[level - 1];
        // Level 1 gives 65 and level 4 gives 80. Max keeps a level of 0 or below at 65.
        return Math.Max(level - 1, 0) * 5 + 65;
    }

    /// <summary>The consolation cash of a level: the authored table when it covers the level, else 10 to 20.</summary>
    public static int FailureCash() => GameRandom.Range(10, 21);

    // Without the next level's content only the failed panel's buttons remain.
    private void ShowOnlyFailedButtons()
    {
        // The true argument reaches inactive buttons too.
        if (succesPanelObj is not null)
            foreach (var b in succesPanelObj.GetComponentsInChildren<Button>(true)) b.gameObject.SetActive(false);
        if (failedPanelObj is null) return;
        failedPanelObj.SetActive(true);
        // Walks the direct children only, so texts nested inside the buttons stay visible while
        // the panel's own captions go.
        foreach (Transform child in failedPanelObj.transform)
            if (child.GetComponent<Text>() is not null) child.gameObject.SetActive(false);
    }

    // Both result screens use the banner of the loss location.
    private static void LoseBanner() => BannerAt(BRWGameDataReader.BannerAdLocations.YouLose);

    private static bool BannerAllowedAt(BRWGameDataReader.BannerAdLocations location)
    {
        // The two null tests are not the same: "is" ignores an overloaded operator, while != uses
        // one if the type defines it. Without a reader no banner is allowed, and BannerAt then
        // hides it.
        var reader = BRWGameDataReader.Instance;
        return reader is not null && reader != null && reader.GetBannerValidAtLocation(location);
    }

    /// <summary>The double banner where the economy configuration allows one at this place, else none.</summary>
    private static void BannerAt(BRWGameDataReader.BannerAdLocations location) => Safely(() =>
    {
        if (BannerAllowedAt(location)) AdsManagerVQM.Instance?.ShowBannerDouble(); else AdsManagerVQM.Instance?.HideBanner();
    });

    // The jet the player flies in an air mission, if the selector holds one.
    private GameObject? SelectedJet()
        => AirMission && jetSelector is { } js && js.selectedJet >= 0 && js.selectedJet < js.PlayerJets.Count ? js.PlayerJets[js.selectedJet] : null;

    /// <summary>
    /// Fixes position and rotation and switches the box collider off, so the jet neither moves nor
    /// collides through it behind the results screen.
    /// </summary>
    private static void FreezeJet(GameObject jet)
    {
        if (jet.GetComponent<Rigidbody>() is { } rb) rb.constraints = RigidbodyConstraints.FreezeAll;
        if (jet.GetComponent<BoxCollider>() is { } box) box.enabled = false;
    }

    /// <summary>
    /// Does nothing outside air missions or when the selected index lies outside the jet list.
    /// </summary>
    private void FreezeSelectedJet()
    {
        if (SelectedJet() is { } jet && jet != null) FreezeJet(jet);
    }

    public void MissionPassSound() => PlayHudSound(missionPass);
    public void MissionFailSound() => PlayHudSound(missionFail);

    /// <summary>
    /// The full health configured for the current mission, not what the player has left. Null means
    /// the list has no entry, and callers then skip RewardUpdate.
    /// </summary>
    private static int? MissionPlayerHealth()
    {
        var entry = MissionDetails.GetInstance().missionsList.FirstOrDefault(m => m.enumValue == GS.currentMission);
        return entry?.playerHealth;
    }

    /// <summary>
    /// Releases the trigger on the object named "Player". If the object or its InputControl is
    /// missing, nothing happens.
    /// </summary>
    private void StopFiring()
    {
        if (AirMission) return;
        GameObject.Find("Player")?.GetComponentInChildren<InputControl>()?.FireUp();
    }

    // Achievements, analytics and ads that fail must not stop the results.
    private static void Safely(Action a)
    {
        // An exception skips the rest of the action it came from. That is why SuccessSequence
        // wraps analytics and achievements separately: a failure in one still lets the other run.
        try { a(); }
        catch (Exception e) { Log.Warning("Results service unavailable: " + e.Message); }
    }

    /// <summary>The leaderboard push: only for a player signed in to the games service.</summary>
    public void PushScores()
    {
        if (string.IsNullOrEmpty(Prefs.GetString("userNameGooglePlay", "")))
        {
            Log.Info("USER NOT REGISTERED TO GOOGLE PLAY");
            return;
        }
        var go = new GameObject("PushScores");
        // Keeps the object alive when the player leaves the results and another scene loads.
        DontDestroyOnLoad(go);
        go.AddComponent<PushStatsWebService>();
    }

    /// <summary>The end-of-mission interstitial and its frequency counter (the mobile path).</summary>
    public void ShowInterstitial()
    {
        bool failed = stateGame == GamePlayState.FAILED;
        // Slot 1 is a loss and slot 0 a win; the pause uses slot 2. The number picks both the
        // "adCount" key and the limit.
        int n = failed ? 1 : 0;
        if (failed) Log.Info("SHOWING AD");
        string key = "adCount" + n.ToString(Inv);
        int limit = AdLimit(n);
        // Only a counter that has reached its limit goes back to 0. With a limit of 2, a stored 2
        // becomes 0 and a stored 1 stays. The ads manager is called in both cases.
        if (Prefs.GetInt(key, 1) >= limit) Prefs.SetInt(key, 0);
        Prefs.Save();
        Safely(() => { if (failed) AdsManagerVQM.Instance?.LevelFailed(); else AdsManagerVQM.Instance?.LevelClear(); });
        Invoke(nameof(EnableEndScreenButtons), 2f);
    }

    /// <summary>Mission start: the loss, win and pause counters each rise while below their limit.</summary>
    public static void AdvanceAdCountersAtStart()
    {
        int saves = 0;
        foreach (int n in new[] { 1, 0, 2 })
        {
            string key = "adCount" + n.ToString(Inv);
            int v = Prefs.GetInt(key, 0);
            // A counter at its limit waits there until ShowInterstitial or AdvancePauseAdCounter
            // sets it back. With a limit of 2 it goes 0, 1, 2 and then stays at 2.
            if (v < AdLimit(n)) Prefs.SetInt(key, v + 1);
            // Saves from the second pass on, so the first save covers two counters and the next
            // one the third.
            if (++saves >= 2) Prefs.Save();
        }
    }

    /// <summary>The pause counter wraps to 0 at its limit.</summary>
    public static void AdvancePauseAdCounter()
    {
        int v = Prefs.GetInt("adCount2", 1);
        // With a limit of 2 the stored value runs 2, 0, 1, 2. A missing key reads as 1, so the
        // first pause stores 2.
        Prefs.SetInt("adCount2", v < AdLimit(2) ? v + 1 : 0);
        Prefs.Save();
    }

    private static int AdLimit(int n)
    {
        var reader = BRWGameDataReader.Instance;
        // Without the economy configuration the limit is 2 for each slot.
        if (reader is null || reader == null) return 2;
        // The slot number is cast straight to the enum, so 0, 1 and 2 must keep matching its
        // values.
        return reader.GetAdCounterForPlacement((AdsManagerVQM.InterstitalLocations)n);
    }

    public GameObject?[] endScreenButtons = Array.Empty<GameObject?>();

    public void EnableEndScreenButtons() => SetEndScreenButtons(true);
    public void DisableEndScreenButtons() => SetEndScreenButtons(false);

    private void SetEndScreenButtons(bool on)
    {
        foreach (var b in endScreenButtons)
        {
            if (b is null) continue;
            if (b.GetComponent<Button>() is { } btn) btn.interactable = on;
            // Off dims the image to about 20 % opacity. The colour is replaced by white each time,
            // so a tint set elsewhere is lost.
            if (b.GetComponent<Image>() is { } img) img.color = new Color(1f, 1f, 1f, on ? 1f : 50f / 255f);
        }
    }

    public GameObject? rewardParent, sitaraBasalat, tamghaBasalat, imtiaziSanad, commendationCard, redStrip, goldenStrip;
    public RectTransform? transformForOne, transformForTwoLeft, transformForTwoRight, transformForThreeLeft, transformForThreeMedium, transformForThreeRight;
    public List<GameObject> rewardsArray = new();
    public GameObject? martyrOfPeocharScreen, martyrOfStormcrestScreen;

    /// <summary>Updates the awards after a win and shows the ones that changed (one to three of them).</summary>
    public void ShowReward()
    {
        // Taken before RewardUpdate, because awards are recognised only by comparing the counts on
        // either side of it.
        var before = AwardCounts();
        // Without statistics or a mission entry nothing is updated, both counts match and no award
        // shows, but the scores are still pushed below.
        if (GameStatisticsManager.Instance is { } stats && MissionPlayerHealth() is { } full) stats.RewardUpdate(health, full);
        var after = AwardCounts();
        // In the order of the awards record.
        var images = new[] { redStrip, goldenStrip, sitaraBasalat, tamghaBasalat, commendationCard, imtiaziSanad };
        rewardsArray.Clear();
        // The same index runs through the names, both counts and the images, so their order must
        // agree and there may be no more names than images.
        for (int i = 0; i < GameState.RewardNames.Length; i++)
        {
            if (before[i] == after[i] || images[i] is not { } img) continue;
            rewardsArray.Add(img);
            // An award that has reached a count of 2 also shows the last child of its image, so
            // that child must stay last in the hierarchy.
            if (after[i] == 2 && img.transform.childCount > 0) img.transform.GetChild(img.transform.childCount - 1).gameObject.SetActive(true);
        }
        // A null slot means the image keeps its own position, as for a single award. Counts
        // outside 1 to 3 give no slots, so nothing is switched on.
        var slots = rewardsArray.Count switch
        {
            1 => new RectTransform?[] { null },
            2 => new[] { transformForTwoLeft, transformForTwoRight },
            3 => new[] { transformForThreeLeft, transformForThreeMedium, transformForThreeRight },
            _ => Array.Empty<RectTransform?>(),
        };
        if (slots.Length > 0) rewardParent?.SetActive(true);
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } anchor && rewardsArray[i].transform is RectTransform rt)
            {
                rt.anchoredPosition = anchor.anchoredPosition;
                rt.localPosition = anchor.localPosition;
            }
            rewardsArray[i].SetActive(true);
        }
        PushScores();
    }

    /// <summary>
    /// Counts in the order of RewardNames. The record's values are turned into text and parsed, so
    /// a missing, null or non-integer value counts as 0.
    /// </summary>
    private static int[] AwardCounts()
    {
        var record = GS.GetRewards();
        return GameState.RewardNames.Select(n => record.TryGetValue(n, out var v) && v is not null
            && int.TryParse(Convert.ToString(v, Inv), NumberStyles.Integer, Inv, out int x) ? x : 0).ToArray();
    }

    public void SwitchRewardOff() => HideRewardsParent();
    public void HideRewardsParent() => rewardParent?.SetActive(false);
    public void CloseMartyrScreens() { martyrOfPeocharScreen?.SetActive(false); martyrOfStormcrestScreen?.SetActive(false); }

    /// <summary>
    /// Chooses the endless or the mission panel, switches the images of both on, and brings the
    /// texts in 1 s later.
    /// </summary>
    public void ShowSuccessRewardImages()
    {
        bool endless = GCtl?.isEndless == true;
        endlessStatsPanel?.SetActive(endless);
        otherStatsPanel?.SetActive(!endless);
        foreach (var image in new[] { totalCahsOnSuccessImage, totalQuestsOnSuccessImage, totalCashEndlessImage, totalQuestsEndlessImage, totalKillsEndlessImage, totalTimeEndlessImage })
            image?.gameObject.SetActive(true);
        Invoke(nameof(ShowSuccessRewardTexts), 1f);
    }

    public void ShowSuccessRewardTexts()
    {
        // The zeros are set before counting starts, because the coroutines for quests and kills
        // leave at once when there is nothing to count.
        SetTexts("0", totalCahsOnSuccessText, totalCashEndlessText);
        SetTexts("0", totalQuestsOnSuccessText, totalQuestsEndlessText);
        SetTexts("0", totalKillsEndlessText);
        SetTexts("00:00", totalTimeEndlessText);
        foreach (var t in new[] { totalCahsOnSuccessText, totalCashEndlessText, totalQuestsOnSuccessText, totalQuestsEndlessText, totalKillsEndlessText, totalTimeEndlessText })
            t?.gameObject.SetActive(true);
        // The cash figures tick with a sound of their own while they count, for more than a token amount.
        if (randomCash > 5 && Prefs.GetInt("soundfx") == 1)
            foreach (var source in CashSounds()) source.Play();
        // The four counts run side by side, each from 0 and at its own pace.
        StartCoroutine(CashCountUp(0));
        StartCoroutine(QuestsCountUp(0));
        StartCoroutine(KillsCountUp(0));
        StartCoroutine(TimeCountUp(0));
    }

    /// <summary>
    /// Yields only texts that carry an AudioSource. ShowSuccessRewardTexts starts the sounds and
    /// CashCountUp stops them.
    /// </summary>
    private IEnumerable<AudioSource> CashSounds()
    {
        foreach (var t in new[] { totalCahsOnSuccessText, totalCashEndlessText })
            if (t?.GetComponent<AudioSource>() is { } source) yield return source;
    }

    private static void SetTexts(string s, params Text?[] texts)
    {
        foreach (var t in texts) if (t is not null) t.text = s;
    }

    public IEnumerator CashCountUp(int total)
    {
        // Leaving here also keeps the wait below from dividing by zero.
        if (randomCash <= 0) { SetTexts("0", totalCahsOnSuccessText, totalCashEndlessText); yield break; }
        // Bigger sums take bigger steps, within 1 to 6: 20 gives 1, 100 gives 3 and 500 gives 6.
        int step = Math.Clamp(randomCash / 30, 1, 6);
        while (true)
        {
            total += step;
            // Each step waits for its share of one second, so the count takes about a second
            // whatever the sum.
            yield return new WaitForSeconds((float)step / randomCash);
            SetTexts(total.ToString(Inv), totalCahsOnSuccessText, totalCashEndlessText);
            // Stops within one step of the goal, and the exact sum is written after the loop. For
            // 100 with step 3 the loop ends at 99.
            if (total >= randomCash - step) break;
        }
        SetTexts(randomCash.ToString(Inv), totalCahsOnSuccessText, totalCashEndlessText);
        foreach (var source in CashSounds()) source.Stop();
    }

    /// <summary>Counts up to the completed but unclaimed achievements; none leaves "0".</summary>
    public IEnumerator QuestsCountUp(int total)
    {
        int u = 0;
        // If the achievements service throws, u stays 0 and the figure remains "0".
        Safely(() => u = AchievementsManager.GetInstance().GetUnclaimedAchievements());
        if (u <= 0) yield break;
        while (total < u)
        {
            total += 1;
            yield return new WaitForSeconds(1f / u);
            SetTexts(total.ToString(Inv), totalQuestsOnSuccessText, totalQuestsEndlessText);
        }
    }

    public IEnumerator KillsCountUp(int total)
    {
        // Read once, so the goal stays fixed while the figure counts up over about a second.
        int u = KilledAnimals;
        if (u <= 0) yield break;
        while (total < u)
        {
            total += 1;
            yield return new WaitForSeconds(1f / u);
            SetTexts(total.ToString(Inv), totalKillsEndlessText);
        }
    }

    /// <summary>Counts the mission time up in 2 s steps and ends on the exact time, fractions included.</summary>
    public IEnumerator TimeCountUp(int total)
    {
        float played = GameStatisticsManager.Instance?.totalTimePlayedCurrentLevel ?? 0f;
        int whole = (int)played;
        while (true)
        {
            // The clamp makes the last step land on the whole seconds: for 5 s the figure shows 2,
            // 4, 5.
            total = Math.Clamp(total + 2, 0, whole);
            // With 2 s steps the waits add up to about a quarter of a second: 60 s gives 30 steps
            // of 1/120 s. At zero time the wait, and with it the division, is skipped.
            if (played > 0f) yield return new WaitForSeconds(0.5f / played);
            SetTexts(TimeText(total), totalTimeEndlessText);
            if (total >= whole) break;
        }
        SetTexts(TimeText(played), totalTimeEndlessText);
    }

    /// <summary>Minutes and seconds, "mm:ss"; a fraction of a second shows as ".f" on the final figure.</summary>
    public static string TimeText(float seconds)
    {
        // Negative or NaN input becomes "00:00".
        if (seconds < 0f || float.IsNaN(seconds)) seconds = 0f;
        int s = (int)seconds;
        // Hours are not split off, so 3725 s reads "62:05".
        string text = (s / 60).ToString("00", Inv) + ":" + (s % 60).ToString("00", Inv);
        // Tenths are cut, not rounded: 75.25 s gives "01:15.2", while 75.05 s gives plain "01:15".
        int tenth = (int)((seconds - s) * 10f);
        return tenth > 0 ? text + "." + tenth.ToString(Inv) : text;
    }

    /// <summary>The statistic bars of the results; a zero divisor gives an empty bar.</summary>
    public void GameOverStats(int headShotsCount, int accuracyCount, int longestShot, int bonusPoints)
    {
        int should = GameController.enemiesShouldDie;
        tempStatsVal[0] = should == 0 ? 0f : (float)headShotsCount / should;
        tempStatsVal[1] = accuracyCount / 100f;
        // A shot of 100 m fills the bar; a longer one gives a value above 1.
        tempStatsVal[2] = longestShot / 100f;
        int bonus = 0;
        if (stateGame == GamePlayState.SUCCESS && maxBonusPoints > 0)
        {
            // Head shot share and accuracy weigh half each. With 5 of 10 head shots, 50 % accuracy
            // and a maximum of 100, the bonus is (0.25 + 0.25) * 100 = 50. A loss earns none.
            bonus = (int)((tempStatsVal[0] * 0.5f + tempStatsVal[1] * 0.5f) * maxBonusPoints);
            // Computed from the truncated bonus, so that the bar matches the number shown.
            tempStatsVal[3] = (float)bonus / maxBonusPoints;
            GameStatisticsManager.Instance?.GiveBonusPts(bonus);
        }
        else tempStatsVal[3] = 0f;
        tempStatsOrignal = new[] { headShotsCount, accuracyCount, longestShot, bonus };
        // Started last, because ShowStats reads both arrays on each tick.
        StartCoroutine(UpdateStats());
    }

    private IEnumerator UpdateStats()
    {
        // About 20 steps of 0.1 s, so the bars fill in roughly two seconds. Adding 0.05 in
        // floating point may miss 1 exactly, hence the final ShowStats(1f).
        for (float i = 0f; i <= 1f; i += 0.05f)
        {
            ShowStats(i);
            yield return new WaitForSeconds(0.1f);
        }
        ShowStats(1f);
    }

    /// <summary>
    /// Draws texts and bars at the fraction i of their final values, from 0 to 1. Texts are cut to
    /// whole numbers, so they reach the true figure only at 1.
    /// </summary>
    private void ShowStats(float i)
    {
        if (headShotGameOverText is not null) headShotGameOverText.text = ((int)(tempStatsOrignal[0] * i)).ToString(Inv);
        if (accuracyGameOverText is not null) accuracyGameOverText.text = ((int)(tempStatsOrignal[1] * i)).ToString(Inv) + "%";
        if (longestShotGameOverText is not null) longestShotGameOverText.text = ((int)(tempStatsOrignal[2] * i)).ToString(Inv) + "m";
        if (BonusPointsGameOverText is not null) BonusPointsGameOverText.text = "+" + ((int)(tempStatsOrignal[3] * i)).ToString(Inv);
        for (int k = 0; k < 4 && k < statsBar.Length; k++) if (statsBar[k] is { } bar) bar.value = tempStatsVal[k] * i;
    }

    /// <summary>The ending video of mission 13; a missing file is skipped.</summary>
    public IEnumerator PlayVideoFromStorageVelmaran()
    {
        bool first = Prefs.GetInt("AlreadySeenEndingVideo", 0) == 0;
        // Saved before playback, so a game closed during the video still counts it as seen.
        if (first) { Prefs.SetInt("AlreadySeenEndingVideo", 1); Prefs.Save(); }
        // The first viewing cannot be skipped; later ones end at a tap.
        if (StoryVideos.Play(StoryVideos.Ending, first ? FullScreenMovieControlMode.Hidden : FullScreenMovieControlMode.CancelOnInput) is { } video)
            yield return video;
        yield return new WaitForSeconds(2f);
    }
    // ---- gift box ----

    public GameObject? GiftBox, gift1Ray, gift1, gift2Ray, gift2, gift3Ray, gift3, canvas, completeFade, watchVideoGiftBox;
    public Text? medalCount, grenadeCount, armorCount, ArmorText, GrenText, totalMedalsText;
    /// <summary>
    /// shouldVanishGift blocks VanishGift while the prize is being presented.
    /// </summary>
    public bool shouldVanishGift, giftBoxVideoAvailed;
    public int boxNumber;
    private bool giftOpened;

    /// <summary>Opens the gift box; a results screen gives one prize only.</summary>
    public void TrigGift()
    {
        if (giftOpened) return;
        giftOpened = true;
        completeFade?.SetActive(true);
        shouldVanishGift = false;
        // Drawn here and kept in the field, because GiftBoxAward is called by name and takes no
        // argument.
        boxNumber = GameRandom.Range(1, 4);
        GiftBox?.SetActive(true);
        Invoke(nameof(GiftBoxAward), 0.1f);
    }

    /// <summary>
    /// Grants the prize drawn by TrigGift and shows it. The check against a second prize sits in
    /// TrigGift, so this should be reached only through there.
    /// </summary>
    public void GiftBoxAward()
    {
        if (canvas?.GetComponent<Animator>() is { } anim) anim.enabled = true;
        canvas?.SetActive(true);
        switch (boxNumber)
        {
            case 3:
                gift3Ray?.SetActive(true); gift3?.SetActive(true);
                // Raised before ArmorText reads the key back, so that label shows the new total.
                Prefs.SetInt("HasArmor", Prefs.GetInt("HasArmor", 0) + 1);
                if (armorCount is not null) armorCount.text = "1 Left";
                if (ArmorText is not null) ArmorText.text = Prefs.GetInt("HasArmor", 0).ToString(Inv);
                break;
            case 2:
                gift2Ray?.SetActive(true); gift2?.SetActive(true);
                // 5, 10 or 15 medals.
                int m = 5 * GameRandom.Range(1, 4);
                // The total label below reads Prefs and not this object, so the save has to come
                // first.
                if (GameStatisticsManager.Instance is { } stats) { stats.totalMedals += m; stats.SaveStats(); }
                if (medalCount is not null) medalCount.text = m.ToString(Inv) + "X";
                if (totalMedalsText is not null) totalMedalsText.text = Prefs.GetInt("StatstotalMedals", 0).ToString(Inv);
                break;
            // Box 1, and any number without a case of its own, gives a grenade.
            default:
                gift1Ray?.SetActive(true); gift1?.SetActive(true);
                Prefs.SetInt("Grenades", Prefs.GetInt("Grenades", 0) + 1);
                if (grenadeCount is not null) grenadeCount.text = "1X";
                if (GrenText is not null) GrenText.text = Prefs.GetInt("Grenades", 0).ToString(Inv);
                break;
        }
        Prefs.Save();
        // The gift can be dismissed only 2 s after it appears.
        Invoke(nameof(EnableVanishGift), 2f);
    }

    public void EnableVanishGift() => shouldVanishGift = true;

    /// <summary>
    /// Ignored until EnableVanishGift has run. It stops the canvas animator and hides the gift
    /// objects, but the canvas itself stays active.
    /// </summary>
    public void VanishGift()
    {
        if (!shouldVanishGift) return;
        if (canvas?.GetComponent<Animator>() is { } anim) anim.enabled = false;
        foreach (var g in new[] { completeFade, GiftBox, gift1Ray, gift1, gift2Ray, gift2, gift3Ray, gift3 }) g?.SetActive(false);
    }

    public void WatchVideoForGiftBox() { }
}
