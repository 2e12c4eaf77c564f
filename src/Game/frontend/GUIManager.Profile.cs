using System.Text.RegularExpressions;
using Vanguard.Engine;
using Loc = Vanguard.Game.BRWGameDataReader.BannerAdLocations;

namespace Vanguard.Game;

/// <summary>
/// The menu's profile side: the rank profile, the lifetime statistics texts and counters, the quests
/// badge, the leaderboard's display-name form, the feedback mail, the per-frame work (counters, the
/// mission-video button, the debug keys and the back key), the next-mission unlock and the debug tools.
/// </summary>
public sealed partial class GUIManager
{
    /// <summary>The longest display name the form accepts.</summary>
    public const int MaxDisplayNameLength = 24;
    /// <summary>The longest e-mail address the form accepts (the limit of a mail path).</summary>
    public const int MaxEmailLength = 254;

    /// <summary>The game setting that lets the debug keys and panels work ("debugMode" "1"); off by default.</summary>
    public static bool DebugSetting => GameSettings.Get("debugMode", "0") is "1" or "true";

    public bool debugMode = DebugSetting;

    public Sprite? major, captain, subedar, havildar, naik, sepoy;
    public Image? menuProfileImage, levelsProfileImage;
    public Text? menuProfileName, levelsProfileName;
    public Text? totalKillStats, totalHeadShotKillStats, overallAccuracyStats, longestShotStats, totalTimeStats, totalMedalsStats;
    public InputField? UserLoginField, EmailLoginField;
    /// <summary>Shown under the form when an entry is refused (the form itself stays open).</summary>
    public Text? loginHint;
    public GameObject[] debugPanels = Array.Empty<GameObject>();
    public GameObject? playerDamageOn, playerDamageOff;
    /// <summary>The debug panel's field of extra stars added to the current mode's star total.</summary>
    public InputField? additionalStars;
    public string timeString = "";

    /// <summary>The rank names the profile knows, upper case, in the order of their pictures.</summary>
    public static readonly string[] RankNames = { "MAJOR", "CAPTAIN", "SUBEDAR", "HAVILDAR", "NAIK", "SEPOY" };

    private bool _escapeWhileTyping;

    protected override void OnEnable() => LocalizationManager.OnLocalizeEvent += RefreshTexts;
    protected override void OnDisable() => LocalizationManager.OnLocalizeEvent -= RefreshTexts;

    /// <summary>After a language change: the texts this code writes, in the new language.</summary>
    private void RefreshTexts()
    {
        if (gameModeText is not null) gameModeText.text = LocalizationManager.Translate(GameState.GetInstance().currentGameMode == "Heroic" ? "Heroic" : "Legendary");
        var rank = Prefs.GetString("playerprofile", "");
        if (Array.IndexOf(RankNames, rank) >= 0)
        {
            var text = LocalizationManager.Translate(rank);
            if (menuProfileName is not null) menuProfileName.text = text;
            if (levelsProfileName is not null) levelsProfileName.text = text;
        }
    }

    // ---- rank profile ----

    /// <summary>Applies a rank to both profile pictures and names; the name is saved upper case either way.</summary>
    public void SelectProfile(string profileName)
    {
        profileName ??= "";
        Sprite? sprite = profileName switch
        {
            "MAJOR" => major, "CAPTAIN" => captain, "SUBEDAR" => subedar,
            "HAVILDAR" => havildar, "NAIK" => naik, "SEPOY" => sepoy, _ => null,
        };
        if (Array.IndexOf(RankNames, profileName) >= 0)
        {
            if (menuProfileImage is not null) menuProfileImage.sprite = sprite;
            if (levelsProfileImage is not null) levelsProfileImage.sprite = sprite;
            var text = LocalizationManager.Translate(profileName);
            if (menuProfileName is not null) menuProfileName.text = text;
            if (levelsProfileName is not null) levelsProfileName.text = text;
        }
        Prefs.SetString("playerprofile", profileName.ToUpperInvariant());
        playerProfileScreen?.SetActive(false);
    }

    // ---- statistics ----

    public void UpdateStatsFunc(bool isHeroic)
    {
        if (GameStatisticsManager.Instance is not { } s) return;
        static string N(long v) => v.ToString(Invariant.Culture);
        if (totalKillStats is not null) totalKillStats.text = N(isHeroic ? s.totalKills : s.totalKillsLegendary);
        if (totalHeadShotKillStats is not null) totalHeadShotKillStats.text = N(isHeroic ? s.totalheadKills : s.totalheadKillsLegendary);
        if (overallAccuracyStats is not null) overallAccuracyStats.text = N(isHeroic ? s.accuracy : s.accuracyLegendary) + "%";
        if (longestShotStats is not null) longestShotStats.text = N(isHeroic ? s.longestShotDistance : s.longestShotDistanceLegendary) + "m";
        if (totalTimeStats is not null) totalTimeStats.text = GetTimeString((int)(isHeroic ? s.totalTimePlayed : s.totalTimePlayedLegendary));
        if (totalMedalsStats is not null) totalMedalsStats.text = N(s.totalMedals);
        if (starsText is not null) starsText.text = N(s.totalCash);
    }

    /// <summary>Whole hours and minutes of play: 7,384 s reads "2h:3m".</summary>
    public string GetTimeString(int seconds)
    {
        int h = seconds / 3600, m = seconds % 3600 / 60;
        timeString = h.ToString(Invariant.Culture) + "h:" + m.ToString(Invariant.Culture) + "m";
        return timeString;
    }

    private static string TwoDigits(int n) => (n <= 9 ? "0" : "") + n.ToString(Invariant.Culture);

    /// <summary>The medals of completed achievements still to claim, two digits at least.</summary>
    public void UpdateQuestsCount()
    {
        if (questsText is not null) questsText.text = TwoDigits(Achievements.AchievementsManager.GetInstance().GetUnclaimedMedals());
    }

    /// <summary>The current mode's stars as a whole percentage of every star the story missions can give.</summary>
    public static string StarsFigure()
    {
        var gs = GameState.GetInstance();
        int all = 3 * Math.Max(1, gs.totalMissionsHeroic);
        return TwoDigits((int)Math.Clamp(gs.GetTotalStarsForCurrentMode() * 100L / all, 0, int.MaxValue));
    }

    /// <summary>The completion figure of the mission select: completed missions as a share of ten.</summary>
    private static string CompletionFigure() => TwoDigits((int)(Prefs.GetInt("MissionsCompleted") / 10f * 100f));

    // ---- each frame ----

    protected override void Update()
    {
        if (PercentageCompletion is not null) PercentageCompletion.text = CompletionFigure();
        if (GameStatisticsManager.Instance is { } stats)
        {
            var medals = stats.totalMedals.ToString(Invariant.Culture);
            if (MainMenuMedals is not null) MainMenuMedals.text = medals;
            if (totalMedalsStats is not null) totalMedalsStats.text = medals;
            if (starsText is not null) starsText.text = stats.totalCash.ToString(Invariant.Culture);
        }
        if (starsTextLevelSelectionPanel is not null) starsTextLevelSelectionPanel.text = StarsFigure();
        watchVideoMission?.SetActive(WatchVideoMissionOffered());
        DebugKeys();
        if (Input.GetKeyDown(KeyCode.Escape)) _escapeWhileTyping = InputField.anyFocused;
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            // Escape that only left a text field is the field's own.
            if (_escapeWhileTyping) _escapeWhileTyping = false;
            else BackKey();
        }
    }

    /// <summary>
    /// The mission-unlock video is offered on an open, star-unlocked chapter of the first two while
    /// the story is unfinished, and only while it still has a mission to unlock.
    /// </summary>
    public bool WatchVideoMissionOffered()
    {
        if (mapGui is not { activeInHierarchy: true } || LevelManager.Instance is not { chapterSelected: true } lm) return false;
        if (AdsManagerVQM.Instance is not { } ads || !ads.IncentiveVideoAvailable()) return false;
        if (Prefs.GetInt("MissionsCompleted") >= GameState.GetInstance().totalMissionsHeroic) return false;
        if (lm.selectedChapter is not (0 or 1) || lm.ChapterCheckLockedWarning(lm.selectedChapter)) return false;
        return lm.selectedChapter == 0 || NextLockedMissionOfSecondChapter() > 0;
    }

    private static int SecondChapterBase() => MissionDetails.GetInstance().chaptersList is { Count: > 0 } c ? c[0].Count + 1 : 1;

    /// <summary>The first unlock number of the second chapter not yet set, or 0 when every one is.</summary>
    private static int NextLockedMissionOfSecondChapter()
    {
        var chapters = MissionDetails.GetInstance().chaptersList;
        if (chapters.Count < 2) return 0;
        int start = SecondChapterBase();
        for (int i = 0; i < chapters[1].Count; i++)
            if (Prefs.GetInt("MissionUnlockedNumber" + (start + i).ToString(Invariant.Culture)) == 0) return start + i;
        return 0;
    }

    /// <summary>
    /// The development chords. They work only with the debug setting on, and never while a text field
    /// has the keyboard: a capital R typed into the name field must not wipe the progress.
    /// </summary>
    private void DebugKeys()
    {
        if (!debugMode || InputField.anyFocused) return;
        if (Input.GetKeyUp(KeyCode.N))
        {
            if (Input.GetKey(KeyCode.LeftControl)) ForceLockAllMission();
            else if (Input.GetKey(KeyCode.LeftShift)) ForceUnlockNextMission();
        }
        // The medal shop sits on this object when the scene has one; the message needs no receiver.
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyUp(KeyCode.G)) gameObject.SendMessage("ForceBuySelectedWeapon");
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyUp(KeyCode.R)) ResetProgress();
    }

    private static bool Showing(GameObject? go) => go is { activeInHierarchy: true };

    /// <summary>
    /// The back key, once per release: the click, then the first open pop-up closes, then the first
    /// matching row of open screens. The mission select and its chapter map leave by their own buttons.
    /// </summary>
    public void BackKey()
    {
        ButtonClick();
        if (Showing(UserLoginPanel)) { UserLoginPanel!.SetActive(false); return; }
        if (TicketsManager.Instance is { } tickets && Showing(tickets.ticketsPanel))
        {
            if (Showing(tickets.webViewPanel)) tickets.CloseWebView();
            else tickets.CloseTicketsMenu();
            return;
        }
        if (TournamentManager.Instance is { HandlesBack: true } tournaments) { tournaments.AndroidBack(); return; }
        if (Showing(adRewardPopup)) { adRewardPopup!.GetComponentInParent<AdRewardPopup>()?.HidePopup(); return; }
        if (Showing(weaponBuyPopup)) { Shop?.VanishConfirmPurchase(); return; }
        if (Showing(weaponUpgradePopup)) { Shop?.VanishConfirmUpgrade(); return; }
        if (Showing(ratePopup)) { GameObject.Find(RateScript.ObjectName)?.GetComponent<RateScript>()?.Later(); return; }
        if (Showing(languageSelectionParent)) return;

        bool Hidden(params GameObject?[] screens) => screens.All(s => !Showing(s));
        if (Showing(mainGui) && Hidden(shopGui, achievementsObj, quitMenuObj, Settingobject, mapGui, gunpannelGui, statsGui, leaderBoardMenu))
        {
            if (!Showing(playerProfileScreen)) ShowQuitDialogue();
        }
        else if (Showing(quitMenuObj) && Hidden(shopGui, achievementsObj, Settingobject, mapGui, gunpannelGui, statsGui, leaderBoardMenu)) HideQuitDialogue();
        // Through the panel's own leaving step, so a changed graphics choice is still applied.
        else if (Showing(Settingobject) && Hidden(shopGui, achievementsObj, quitMenuObj, mapGui, gunpannelGui, statsGui, leaderBoardMenu)) SettingsBackKey();
        else if (Showing(gunpannelGui) && Hidden(shopGui, achievementsObj, quitMenuObj, Settingobject, mapGui, statsGui, leaderBoardMenu)) BackFromWeapons();
        else if (Showing(shopGui) && Hidden(achievementsObj, gunpannelGui, quitMenuObj, Settingobject, mapGui, statsGui, leaderBoardMenu)) BackFromWeapons();
        else if (Showing(levelSelectionScreen) && Hidden(shopGui, achievementsObj, quitMenuObj, Settingobject, gunpannelGui, statsGui, leaderBoardMenu))
        {
            // The chapter map is the mission select's own page: with a mission's brief open it only clicks.
            if (!Showing(LevelManager.Instance?.descriptionanel)) CloseLevelSelectionScreen();
        }
        else if (Showing(statsGui) && Hidden(shopGui, achievementsObj, quitMenuObj, Settingobject, mapGui, gunpannelGui, leaderBoardMenu)) BackFromStatsGui();
        else if (Showing(leaderBoardMenu) && Hidden(shopGui, achievementsObj)) LeaderBoardBack();
        else if (Showing(achievementsObj) && Hidden(shopGui)) achievementsObj!.GetComponent<AchievementsUI>()?.Back();
    }

    private void SettingsBackKey()
    {
        // The language list goes back to the settings list; the settings themselves leave through the panel.
        if (Showing(LanguagesPanel)) BackFromSettings();
        else SettingsBack();
    }

    /// <summary>Tells the menu tutorial that the mission select was reached.</summary>
    public void TutorialCompleteDone() => GetComponent<Tutorial>()?.isCompleteTutorialDone();

    // ---- next mission ----

    public void ForceUnlockNextMission()
    {
        var lm = LevelManager.Instance;
        int chapter = lm?.selectedChapter ?? 0;
        if (lm is not null && lm.ChapterCheckLockedWarning(chapter)) return;
        if (GameState.GetInstance().currentGameMode == "Heroic")
        {
            if (chapter == 0)
            {
                Prefs.SetInt("MissionsCompleted", Prefs.GetInt("MissionsCompleted") + 1);
                Prefs.Save();
                lm?.CheckMissionLocksCompletedRewards();
                return;
            }
            Log.Info("CHAPTER 2 - Unlocking");
            var chapters = MissionDetails.GetInstance().chaptersList;
            int start = SecondChapterBase();
            Log.Info("Chapter1 Count: " + (start - 1).ToString(Invariant.Culture));
            int count = chapter < chapters.Count ? chapters[chapter].Count : 0;
            for (int i = 0; i < count; i++)
            {
                var key = "MissionUnlockedNumber" + (start + i).ToString(Invariant.Culture);
                if (Prefs.GetInt(key) != 0) { Log.Info("AlreadyUnlocked: " + key); continue; }
                Prefs.SetInt(key, 1);
                Prefs.Save();
                lm?.CheckMissionLocksCompletedRewards();
                Log.Info("Unlocking.. " + key);
                return;
            }
            return;
        }
        Prefs.SetInt("MissionsCompletedLegendary", Prefs.GetInt("MissionsCompletedLegendary") + 1);
        Prefs.Save();
        lm?.CheckMissionLocksCompletedRewardsLegendary();
    }

    // ---- leaderboard and display-name form ----

    /// <summary>Opens the all-time leaderboard on the current mode, after the display-name form when the player has no name yet.</summary>
    public void LeaderBoardButton()
    {
        if (!Prefs.HasKey(PlayerIdentity.UserNameKey))
        {
            if (loginHint is not null) loginHint.text = "";
            UserLoginPanel?.SetActive(true);
            return;
        }
        Banner(BannerOn(Loc.Leaderboard));
        if (leaderBoardMenu is null) return;
        leaderBoardMenu.SetActive(true);
        mainGui?.SetActive(false);
        if (leaderBoardMenu.GetComponentInChildren<GetLeaderboardWebService>(true) is not { } board) return;
        if (GameState.GetInstance().currentGameMode == "Heroic") board.HeroicClicked();
        else board.LegendaryClicked();
    }

    /// <summary>Why a display name is refused, or null when it may be used (after trimming).</summary>
    public static string? DisplayNameProblem(string name)
    {
        if (name.Length == 0) return "";
        if (name.Length > MaxDisplayNameLength) return "NAME TOO LONG";
        // "*" separates the parts of the qualified name the services receive.
        if (name.Contains('*') || name.Any(char.IsControl)) return "NAME HAS A CHARACTER THAT IS NOT ALLOWED";
        return null;
    }

    /// <summary>
    /// Saves the display name and e-mail and opens the leaderboard. The name is what the leaderboard
    /// shows, not an identity (the services qualify it with the device id).
    /// </summary>
    public void SetUserName()
    {
        var name = (UserLoginField?.text ?? "").Trim();
        if (DisplayNameProblem(name) is { } problem)
        {
            // An empty name is refused without a word; the other refusals say why.
            if (loginHint is not null) loginHint.text = problem.Length > 0 ? LocalizationManager.Translate(problem) : "";
            return;
        }
        var email = (EmailLoginField?.text ?? "").Trim().ToLowerInvariant();
        if (EmailLoginField is not null) EmailLoginField.text = email;
        if (!IsEmailAddress(email))
        {
            if (loginHint is not null) loginHint.text = LocalizationManager.Translate("ENTER A VALID E-MAIL ADDRESS");
            return;
        }
        Prefs.SetString(PlayerIdentity.UserNameKey, name);
        Prefs.SetString(PlayerIdentity.UserEmailKey, email);
        UserLoginPanel?.SetActive(false);
        registerHerePointer?.SetActive(false);
        var signIn = GooglePlayServicesManager.Instance;
        signIn.openLeaderBoard = true;
        signIn.ProcessAuthentication(true);
    }

    public void CancelUserName() => UserLoginPanel?.SetActive(false);

    public void LeaderBoardFB()
    {
        var id = Prefs.GetString(TournamentManager.userID, "");
        if (id.Length <= 1) return;
        if (Prefs.GetString(PlayerIdentity.UserNameKey, "").Length > 0) { Prefs.Save(); LeaderBoardButton(); return; }
        Prefs.SetString(PlayerIdentity.UserNameKey, id + "*" + Prefs.GetString(TournamentManager.userName, ""));
        Prefs.Save();
        LeaderBoardButton();
    }

    public void LeaderBoardBack()
    {
        Banner(false);
        leaderBoardMenu?.SetActive(false);
        mainGui?.SetActive(true);
    }

    private const string Wide = @"\u00A0-\uD7FF\uF900-\uFDCF\uFDF0-\uFFEF";
    private const string Atext = @"[a-z0-9!#$%&'*+\-/=?^_`{|}~" + Wide + "]";
    private const string QuotedLocal = "\"(?:(?:[ \\t]*\\r\\n)?[ \\t]+)?(?:(?:[\\x01-\\x08\\x0B\\x0C\\x0E-\\x1F\\x21\\x23-\\x5B\\x5D-\\x7F" + Wide + "]|\\\\[\\x01-\\x09\\x0B\\x0C\\x0E-\\x7F" + Wide + "])(?:(?:[ \\t]*\\r\\n)?[ \\t]+)?)*\"";
    private const string LabelChar = "[a-z0-9" + Wide + "]";
    private const string Label = "(?:" + LabelChar + "|" + LabelChar + "[a-z0-9" + Wide + @"\-._~]*" + LabelChar + ")";
    private const string LastChar = "[a-z" + Wide + "]";
    private const string LastLabel = "(?:" + LastChar + "|" + LastChar + "[a-z0-9" + Wide + @"\-._~]*" + LastChar + ")";

    // Matched without backtracking, so a long paste costs one pass over its characters.
    private static readonly Regex EmailPattern = new(
        "^(?:" + Atext + "+(?:\\." + Atext + "+)*|" + QuotedLocal + ")@(?:" + Label + "\\.)+" + LastLabel + "\\.?$",
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    /// <summary>The form's address rule on a lower-cased text, at most <see cref="MaxEmailLength"/> characters.</summary>
    public static bool IsEmailAddress(string email)
        => email.Length > 0 && email.Length <= MaxEmailLength && EmailPattern.IsMatch(email);

    // ---- feedback mail ----

    public void EmailClicked()
    {
        var body = "\n\n\n\n________\n\nPlease Do Not Modify This\n\nApp Version:" + CurrentBundleVersion.version
            + "\n\nApp Build Code:" + CurrentBundleCode.bundleCode + "\n\nModel: " + SystemInfo.deviceModel
            + "\n\nOS: " + SystemInfo.operatingSystem + "\n\n________";
        Application.OpenURL("mailto:" + GameState.GetInstance().supportEmail + "?subject=" + MyEscapeURL("FEEDBACK/SUGGESTION") + "&body=" + MyEscapeURL(body));
    }

    public static string MyEscapeURL(string text) => WebRequest.EscapeURL(text).Replace("+", "%20");

    // ---- debug tools ----

    public void DebugInit()
    {
        if (debugMode)
        {
            foreach (var p in debugPanels) p?.SetActive(true);
            additionalStars?.SetTextWithoutNotify(Prefs.GetString("additionalStarsField", ""));
        }
        else
        {
            foreach (var p in debugPanels) p?.SetActive(false);
            Prefs.SetInt("playerDamage", 1);
        }
        ShowPlayerDamage();
    }

    private void ShowPlayerDamage()
    {
        bool on = Prefs.GetInt("playerDamage", 1) == 1;
        playerDamageOn?.SetActive(on);
        playerDamageOff?.SetActive(!on);
    }

    public void TogglePlayerDamage()
    {
        Prefs.SetInt("playerDamage", Prefs.GetInt("playerDamage", 1) == 1 ? 0 : 1);
        Prefs.Save();
        ShowPlayerDamage();
    }

    /// <summary>
    /// Starts over: every saved key goes, the statistics manager goes (so it cannot write its wallet
    /// back), the game state is made again (so the first-run grant runs again), and the splash opens.
    /// </summary>
    public void ResetProgress()
    {
        Prefs.DeleteAll();
        if (GameStatisticsManager.Instance is { } stats) DestroyImmediate(stats.gameObject);
        Prefs.Save();
        GameState.ForgetInstance();
        SceneManager.LoadScene(FrontendScenes.Splash);
    }

    public void ForceLockAllMission()
    {
        Prefs.SetInt("MissionsCompleted", 1);
        Prefs.Save();
        LevelManager.Instance?.CheckMissionLocksCompletedRewards();
    }

    public void ForceUnlockAllMission()
    {
        Prefs.SetInt("MissionsCompleted", GameState.GetInstance().totalMissionsHeroic);
        Prefs.Save();
        LevelManager.Instance?.CheckMissionLocksCompletedRewards();
        GetComponent<MissionScroller>()?.ScrollToIndex(35);
    }
}
