/*
 * Runs the menu scene by switching engine objects on and off, with one live instance reachable
 * through a static property. On start it restores stored preferences, opens either the mission map
 * or the main menu, and then applies the graphics level and the game mode. Most screen changes
 * pass through a coroutine that looks at which screen is open, may wait a second, and then calls
 * one switch that hides the other screens, shows the requested one and settles the banner. The
 * mode methods keep the shared game state, the labels and the level manager in step. Scene objects
 * and the other managers are optional, so a missing one usually means its step is skipped.
 * Launching a mission stores its number before the gameplay scene is loaded.
 */
using System.Collections;
using Vanguard.Engine;
using Loc = Vanguard.Game.BRWGameDataReader.BannerAdLocations;

namespace Vanguard.Game;

/// <summary>
/// The menu scene's controller: switches between its screens, applies each screen's banner rule,
/// keeps the game mode, plays the menu's sounds and hands out small rewards. The profile,
/// statistics, shop, tutorial and tournament pieces it calls are small shells here until their
/// screens exist.
/// </summary>
public sealed partial class GUIManager : Behaviour
{
    public static GUIManager? Instance { get; private set; }
    /// <summary>
    /// Registers a callback that clears the static reference, because a static would otherwise
    /// outlive the objects of the scene it points to.
    /// </summary>
    static GUIManager() => StaticReset.Register(() => Instance = null);

    public AudioClip? btnClick, msnSelect, upgradeSound, buySound;
    /// <summary>
    /// These references may be unset. The code reaches them through null checks, so a screen
    /// missing from the layout is skipped without an error.
    /// </summary>
    public GameObject? mainGui, mapGui, mapGuiWorld, shopGui, gunpannelGui, Settingobject, Settingspanel, LanguagesPanel,
        statsGui, rewardsScreen, achievements, achievementsObj, leaderBoardMenu, levelSelectionScreen, quitMenuObj,
        playerProfileScreen, UserLoginPanel, fbPanel, LoadingScreen, splash, soldierImage;
    public GameObject? adRewardPopup, weaponBuyPopup, weaponUpgradePopup, ratePopup, ModeErrorNotificationObject,
        languageSelectionParent, languageSelectionBlocker;
    public Sprite? heroicSprite, legendarySprite;
    public Image? gameModeImage;
    public Text? gameModeText;
    /// <summary>
    /// Each mode has a selected and an unselected object, and one of the two is shown at a time.
    /// This set belongs to HeroicClicked and LegendaryClicked; the set with the Settings suffix
    /// below belongs to HeroicModeSelected and LegendaryModeSelected.
    /// </summary>
    public GameObject? HeroicSelected, Heroic, LegendarySelected, Legendary;
    public GameObject? HeroicSelectedSettings, HeroicSettings, LegendarySelectedSettings, LegendarySettings;
    /// <summary>
    /// Despite its name, starsText receives the total cash from the statistics manager in both mode
    /// methods.
    /// </summary>
    public Text? starsText, starsTextReal, starsTextLevelSelectionPanel, MainMenuMedals, questsText, PercentageCompletion;
    public GameObject? firstTimeOptimizingPointer, registerHerePointer;
    /// <summary>
    /// The image and sprite arrays are matched by index, as are the text and string arrays below,
    /// so entries must be kept in the same order in both arrays of a pair.
    /// </summary>
    public Image[] iosDiffImages = Array.Empty<Image>();
    public Sprite?[] iosDiffSprites = Array.Empty<Sprite?>();
    public Text[] iosDiffText = Array.Empty<Text>();
    public string[] iosDiffString = Array.Empty<string>();
    public bool showCR;
    public GameObject? cRButton, watchVideoMission, watchVideoShop;
    public bool missionVideoAvailed, shopVideoAvailed;
    public GameObject? worldCanvas, screenCanvas;
    /// <summary>The medal shop on this same object.</summary>
    public ClickCheck? clickCheck;

    /// <summary>Store pages of the maker's other games.</summary>
    public static readonly string[] OtherGamesUrls =
    {
        "https://play.google.com/store/apps/details?id=com.vanguard.skyraid",
        "https://play.google.com/store/apps/details?id=com.vanguard.tankline",
    };

    protected override void Awake()
    {
        System.GC.Collect();
        Instance = this;
    }

    /// <summary>
    /// Clears the reference only while it still points here. If a newer instance has already woken
    /// and taken over, destroying the old one must not wipe it.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    private static AdsManagerVQM? Ads => AdsManagerVQM.Instance;
    /// <summary>
    /// Looked up on every use and null when this object has no shop component; callers then fall
    /// back to switching shopGui directly.
    /// </summary>
    private ShopManagerNew? Shop => GetComponent<ShopManagerNew>();
    /// <summary>
    /// Without a data reader the answer is false, so a location counts as having no banner.
    /// </summary>
    private static bool BannerOn(Loc loc) => BRWGameDataReader.Instance is { } r && r.GetBannerValidAtLocation(loc);
    private static void Banner(bool show) { if (show) Ads?.ShowBanner(); else Ads?.HideBanner(); }

    protected override void Start()
    {
        // The desktop takes the Android texts and pictures, so the platform variants stay as laid out.
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            // Stops at the shorter array: with 5 images and 3 sprites only the first 3 are
            // touched. A null sprite leaves the image as it was laid out.
            for (int i = 0; i < iosDiffImages.Length && i < iosDiffSprites.Length; i++)
                if (iosDiffSprites[i] is { } s) iosDiffImages[i].sprite = s;
            for (int i = 0; i < iosDiffText.Length && i < iosDiffString.Length; i++) iosDiffText[i].text = iosDiffString[i];
        }
        // The pointer is shown once per stored preferences: the key is set to 1 straight away, so
        // the next start hides it. The key's spelling is part of the saved data, and changing it
        // would show the pointer again to existing players.
        if (Prefs.GetInt("firstTimeGraphicsSettins") == 0)
        {
            firstTimeOptimizingPointer?.SetActive(true);
            Prefs.SetInt("firstTimeGraphicsSettins", 1);
        }
        else firstTimeOptimizingPointer?.SetActive(false);
        if (Prefs.GetString("userNameGooglePlay").Length > 0) registerHerePointer?.SetActive(false);
        // A stored profile is selected again and the profile screen is skipped; without one the
        // screen opens so that the player can choose.
        if (Prefs.HasKey("playerprofile")) { SelectProfile(Prefs.GetString("playerprofile")); playerProfileScreen?.SetActive(false); }
        else playerProfileScreen?.SetActive(playerProfileScreen is not null);

        Banner(false);
        DebugInit();
        UpdateQuestsCount();
        missionVideoAvailed = false;
        shopVideoAvailed = false;

        var gs = GameState.GetInstance();
        if (gs.openMissionScreen)
        {
            // The request is used up here, so the next time this scene starts it opens the main
            // menu unless the flag has been set again.
            gs.openMissionScreen = false;
            Log.Info("turning off OPenMission:" + gs.openMissionScreen);
            mapGui?.SetActive(true);
            mapGuiWorld?.SetActive(true);
            soldierImage?.SetActive(false);
            splash?.SetActive(false);
            mainGui?.SetActive(false);
            Settingobject?.SetActive(false);
            gunpannelGui?.SetActive(false);
            LevelManager.Instance?.OpenMissionSelection();
            // The map is already visible at this point. The delayed call refreshes the stars,
            // hides the other screens, settles the map's banner and records the tutorial step.
            Invoke(nameof(ShowMapGui), 1f);
            CheckTournamentsAndShowButton();
        }
        else ShowMainMenu();

        Time.timeScale = 1f;
        ApplyStoredQuality();
        // Comes before the mode calls below, because they read totalCash from this same manager to
        // fill starsText.
        GameStatisticsManager.Instance?.LoadStats();
        // Any value other than "Heroic" takes the Legendary path, where LegendaryModeSelected
        // still applies its own check on completed missions.
        if (gs.currentGameMode == "Heroic") { HeroicClicked(); HeroicModeSelected(); }
        else { LegendaryClicked(); LegendaryModeSelected(); }
    }

    /// <summary>Draws with the stored graphics choice ("Quality" 1 is low) from the first screen on.</summary>
    public static void ApplyStoredQuality() => QualitySettings.SetQualityLevel(Prefs.GetInt("Quality") == 1 ? 0 : 1);

    /// <summary>Leaves the settings through the panel, so a changed graphics choice is applied first.</summary>
    private static void SettingsBack()
    {
        if (SettingsManager.Instance is { } s) s.backToMainMenu();
        else Instance?.BackFromSettings();
    }

    // ---- screens ----

    public void ShowMainMenu()
    {
        soldierImage?.SetActive(true);
        mainGui?.SetActive(true);
        splash?.SetActive(false);
        mapGui?.SetActive(false);
        mapGuiWorld?.SetActive(false);
        Settingobject?.SetActive(false);
        gunpannelGui?.SetActive(false);
        CheckTournamentsAndShowButton();
    }

    /// <summary>Lets the tournament code show or hide its menu button.</summary>
    public void CheckTournamentsAndShowButton() => TournamentManager.Instance?.CheckTournamentsAndShowButton();
    /// <summary>Opens the shop screen.</summary>
    public void ShowShopMenu()
    {
        if (Shop is { } shop) shop.ShowShopMenu();
        else shopGui?.SetActive(true);
    }

    /// <summary>
    /// Each case hides the other screens first and decides the banner last. The order matters
    /// because HideSettings turns the banner off, so a banner shown earlier would be lost. An
    /// unknown name changes nothing.
    /// </summary>
    public void ShowMenu(string strBtn)
    {
        switch (strBtn)
        {
            case "map":
                HideSettings(); HideStatsGui(); hideWeapons();
                mainGui?.SetActive(false);
                mapGui?.SetActive(true);
                mapGuiWorld?.SetActive(true);
                if (BannerOn(Loc.Stats)) { Log.Error("showBanner"); Banner(true); } else Banner(false);
                break;
            case "gun":
                HideSettings(); HideMapGui(); HideStatsGui();
                mainGui?.SetActive(false);
                ShowShopMenu();
                if (BannerOn(Loc.GunStore)) Banner(false);
                break;
            case "setting":
                HideMapGui(); HideStatsGui(); hideWeapons();
                mainGui?.SetActive(false);
                Settingobject?.SetActive(true);
                Banner(BannerOn(Loc.Settings));
                break;
            case "stats":
                HideSettings(); HideMapGui(); hideWeapons();
                mainGui?.SetActive(false);
                statsGui?.SetActive(true);
                Banner(BannerOn(Loc.Stats));
                break;
        }
    }

    public void HideMenuRevAnim(string strBtn)
    {
        // Only "setting" is hidden at this stage. For "map" and "gun" nothing happens here, and
        // ShowMenu hides those screens when it opens a different one.
        if (strBtn == "setting") HideSettings();
    }

    public void HideSettings() { Banner(false); Settingobject?.SetActive(false); }

    public void HideMapGui()
    {
        mapGui?.SetActive(false);
        mapGuiWorld?.SetActive(false);
        // The level manager is reset on every call, even when the map was not open, and ShowMenu
        // calls this for the gun, setting and stats screens.
        LevelManager.Instance?.Reset();
    }

    public void HideStatsGui()
    {
        if (BannerOn(Loc.MainMenu)) Banner(false);
        statsGui?.SetActive(false);
    }

    /// <summary>Asks the shop to close: it stays open until its walk-through is done.</summary>
    public void hideWeapons()
    {
        if (Shop is { } shop) shop.HideShopMenu();
        else shopGui?.SetActive(false);
        // Hidden in either case, even if the shop component decides to stay open.
        gunpannelGui?.SetActive(false);
    }

    /// <summary>
    /// Takes the first open screen in the order map, gun panel, settings. From the map the change
    /// is immediate; from the other two it comes after one second. For example, asking for "stats"
    /// with settings open hides settings at once and shows the statistics a second later. Each
    /// branch ends the coroutine, so ShowMenu runs only once.
    /// </summary>
    public IEnumerator ShowMenuButton(string strBtn)
    {
        if (mapGui is { activeSelf: true }) { HideMenuRevAnim("map"); ShowMenu(strBtn); yield break; }
        if (gunpannelGui is { activeSelf: true }) { HideMenuRevAnim("gun"); yield return new WaitForSeconds(1f); ShowMenu(strBtn); yield break; }
        if (Settingobject is { activeSelf: true }) { HideMenuRevAnim("setting"); yield return new WaitForSeconds(1f); ShowMenu(strBtn); yield break; }
        ShowMenu(strBtn);
    }

    public void ShowMapGui()
    {
        LevelManager.Instance?.CalculateAndShowStars();
        LevelManager.Instance?.CalculateAndShowStarsLegendary();
        StartCoroutine(ShowMenuButton("map"));
        // Runs until the flag is 1, so step 9 is reported and TutorialCompleteDone called only on
        // the first visit to the map.
        if (Prefs.GetInt("TutorialComplete") != 1)
        {
            AnalyticsManager.GetInstance().FunnelTutorialWithStep(9, "select_missions");
            Prefs.SetInt("TutorialComplete", 1);
            TutorialCompleteDone();
        }
    }

    public void BackFromMapGui()
    {
        // Back works in two steps: from inside a chapter it returns to the chapter selection, and
        // only from there does it leave for the main menu.
        if (LevelManager.Instance is { chapterSelected: true } lm) { lm.OpenChapterSelection(); return; }
        soldierImage?.SetActive(true);
        mainGui?.SetActive(true);
        HideMapGui();
    }

    public void ShowStatsGui() => StartCoroutine(ShowMenuButton("stats"));
    public void BackFromStatsGui() { mainGui?.SetActive(true); HideStatsGui(); }

    public void ShowSetting()
    {
        Banner(BannerOn(Loc.Settings));
        Ads?.AdmobShowInterstitialStatic();
        if (Settingobject is { activeSelf: true }) { Settingobject.SetActive(false); mainGui?.SetActive(true); }
        else { Settingobject?.SetActive(true); mainGui?.SetActive(false); }
        // Loads the panel with the stored choice, from the same key that ApplyStoredQuality reads.
        if (SettingsManager.Instance is { } s) s.GraphicsFlagValue = Prefs.GetInt("Quality");
    }

    public void BackFromSettings()
    {
        // Also a two-step back: an open language panel returns to the settings panel, and
        // otherwise the settings close. The sensitivities are applied in both cases.
        if (LanguagesPanel is { activeSelf: true }) { LanguagesPanel.SetActive(false); Settingspanel?.SetActive(true); }
        else { mainGui?.SetActive(true); HideSettings(); }
        SensitivityManager.Instance?.SetSensitivities();
    }

    public void showWeapons()
    {
        // Only a walk-through that has not started is moved on, so reopening the shop later does
        // not restart it. BackFromWeapons then refuses to leave until the state is shop_closed.
        if (Shop is { tutorialState: ShopManagerNew.TutorialState.not_started } shop) shop.UpdateTutorialStateTo(ShopManagerNew.TutorialState.shop_opened);
        StartCoroutine(ShowMenuButton("gun"));
    }

    public void BackFromWeapons()
    {
        // During the shop's walk-through the shop stays open.
        if (Shop is { } shop && shop.tutorialState != ShopManagerNew.TutorialState.shop_closed) return;
        mainGui?.SetActive(true);
        // The popups are closed one by one because hideWeapons handles only the shop and the gun
        // panel.
        weaponBuyPopup?.SetActive(false);
        weaponUpgradePopup?.SetActive(false);
        Shop?.notEnoughMedals?.SetActive(false);
        hideWeapons();
        Banner(false);
    }

    public void ShowAchievements() { achievements?.SetActive(true); mainGui?.SetActive(false); }
    /// <summary>
    /// Shows the banner without asking BannerOn, unlike the screens opened through ShowMenu; the
    /// quit dialogue does the same.
    /// </summary>
    public void ShowRewards() { rewardsScreen?.SetActive(true); mainGui?.SetActive(false); Banner(true); }
    public void BackFromRewardsGui() { mainGui?.SetActive(true); Banner(false); rewardsScreen?.SetActive(false); }
    public void OpenLevelSelectionScreen() { levelSelectionScreen?.SetActive(true); mainGui?.SetActive(false); }
    public void CloseLevelSelectionScreen() { levelSelectionScreen?.SetActive(false); mainGui?.SetActive(true); }
    public void ShowQuitDialogue() { Banner(true); quitMenuObj?.SetActive(true); }
    public void HideQuitDialogue() { Banner(false); quitMenuObj?.SetActive(false); }
    public void QuitApplication() => Application.Quit();

    public void Rate()
    {
        var gs = GameState.GetInstance();
        Application.OpenURL(Application.platform switch
        {
            RuntimePlatform.IPhonePlayer => gs.appleAppStoreURL,
            RuntimePlatform.Android => gs.googlePlayURL,
            // The desktop takes the Android store page.
            _ => gs.googlePlayURL,
        });
    }

    /// <summary>Opens the store page of one of the maker's other games.</summary>
    public void OpenOtherGame(int index)
    {
        // An index outside the list is ignored: with two entries, 0 and 1 open a page while -1 and
        // 2 do nothing.
        if (index >= 0 && index < OtherGamesUrls.Length) Application.OpenURL(OtherGamesUrls[index]);
    }

    public void FacebookButton() { if (fbPanel is not null) fbPanel.SetActive(!fbPanel.activeInHierarchy); }
    public void FacebookButtonClose() => fbPanel?.SetActive(false);

    public void EnableCR()
    {
        if (showCR) cRButton?.GetComponent<Animator>()?.SetTrigger("animate");
    }

    public void DisableCR() { }
    public void CopyComponent() { }
    public void ActivateAnimator() { }
    public void DisableAnimator() { }
    public void ShowMediation() { }
    public void WatchVideoForWeapon() { }

    // ---- mode ----

    public void HeroicClicked()
    {
        UpdateStatsFunc(true);
        HeroicSelected?.SetActive(true); Heroic?.SetActive(false);
        LegendarySelected?.SetActive(false); Legendary?.SetActive(true);
    }

    public void LegendaryClicked()
    {
        UpdateStatsFunc(false);
        HeroicSelected?.SetActive(false); Heroic?.SetActive(true);
        LegendarySelected?.SetActive(true); Legendary?.SetActive(false);
    }

    public void HeroicModeSelected()
    {
        UpdateStatsFunc(true);
        HeroicSelectedSettings?.SetActive(true); HeroicSettings?.SetActive(false);
        LegendarySelectedSettings?.SetActive(false); LegendarySettings?.SetActive(true);
        Prefs.SetString("Stonegate_GameMode", "Heroic");
        var gs = GameState.GetInstance();
        // Set before the level manager switches below, so the shared state already names the new
        // mode by then.
        gs.currentGameMode = "Heroic";
        if (gameModeImage is not null) gameModeImage.sprite = heroicSprite;
        if (gameModeText is not null) gameModeText.text = LocalizationManager.Translate("Heroic");
        if (starsText is not null) starsText.text = (GameStatisticsManager.Instance?.totalCash ?? 0).ToString(Invariant.Culture);
        if (starsTextLevelSelectionPanel is not null) starsTextLevelSelectionPanel.text = StarsFigure();
        LevelManager.Instance?.SwitchToHeroic();
    }

    public void LegendaryModeSelected()
    {
        int done = Prefs.GetInt("MissionsCompleted");
        Log.Info("MissionsCompleted " + done);
        var gs = GameState.GetInstance();
        // Legendary needs all Heroic missions completed. If the total were 20, then 19 completed
        // would show the notice and 20 would pass. The return comes before any change, so a
        // refusal leaves the current mode, labels and level manager untouched.
        if (done < gs.totalMissionsHeroic)
        {
            ModeErrorNotificationObject?.SetActive(true);
            return;
        }
        UpdateStatsFunc(false);
        LegendarySelectedSettings?.SetActive(true); LegendarySettings?.SetActive(false);
        HeroicSelectedSettings?.SetActive(false); HeroicSettings?.SetActive(true);
        gs.currentGameMode = "Legendary";
        if (gameModeImage is not null) gameModeImage.sprite = legendarySprite;
        if (gameModeText is not null) gameModeText.text = LocalizationManager.Translate("Legendary");
        LevelManager.Instance?.CalculateAndShowStarsLegendary();
        if (starsText is not null) starsText.text = (GameStatisticsManager.Instance?.totalCash ?? 0).ToString(Invariant.Culture);
        LevelManager.Instance?.SwitchToLegendary();
    }

    // ---- sounds ----

    private void PlayOnce(AudioClip? clip)
    {
        // Effects play only when the stored setting is exactly 1; any other value is silent.
        if (clip is null || Prefs.GetInt("soundfx") != 1) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void ButtonClick()
    {
        PlayOnce(btnClick);
        // Any click routed through here also dismisses the pointer that Start shows on the first
        // run.
        firstTimeOptimizingPointer?.SetActive(false);
    }

    public void MissionSelect() => PlayOnce(msnSelect);
    public void GunBuy() => PlayOnce(buySound);
    public void GunUpgrade() => PlayOnce(upgradeSound);

    // ---- rewards ----

    public void WatchVideoForMission()
    {
        // When there is no ads manager the whole call is skipped, arguments included, so reading
        // Ads again inside it cannot fail on null.
        Ads?.ShowRewardedAd(Ads.RewardedVideoPlacements, GameState.AdRewardType.mission_unlock, AdsManagerVQM.RewardedVideoZone, 0);
        missionVideoAvailed = true;
    }

    public void FreeMedals(int amount)
    {
        // The amount is credited first and the popup then shows the same figure. Each step is
        // skipped on its own if its manager is missing.
        GameStatisticsManager.Instance?.IncrementMedals(amount);
        AdRewardPopup.Instance?.ShowPopup(GameState.AdRewardType.low_currency_medals, amount, true);
    }

    public void FreeCash(int amount)
    {
        GameStatisticsManager.Instance?.IncrementCash(amount);
        AdRewardPopup.Instance?.ShowPopup(GameState.AdRewardType.low_currency_cash, amount, true);
    }

    // ---- chapter map launch ----

    public void LoadPeocharLevel()
    {
        // An ad failure is logged and swallowed here, so it cannot stop the mission from loading.
        try
        {
            Ads?.HideBanner();
            Ads?.ShowGameWinAd();
        }
        catch (Exception e) { Log.Error(e.Message); }
        Prefs.SetInt("FirstPlay", 1);
        LoadingScreen?.SetActive(true);
        mainGui?.SetActive(false);
        // Stores the chosen mission as a whole number, and Save below runs before the scene change
        // so that the value is written out by then.
        Prefs.SetInt("currentLevel", (int)GameState.GetInstance().currentMission);
        Prefs.SetInt("FirstPlay", Prefs.GetInt("FirstPlay") + 1);
        Prefs.Save();
        SceneManager.LoadScene("VideoSceneGameplay");
    }
}
