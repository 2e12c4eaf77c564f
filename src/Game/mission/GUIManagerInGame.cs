/*
 * Runs the player's side of a mission as a state machine around stateGame. Update picks the frame
 * method for the current state, and that method sets its panels, buttons and cursor again on each
 * frame, so what is on screen is changed by changing the state. Button handlers such as PauseBtn,
 * SettingsButton and Resume move the state, and SetPaused keeps the time scale and the static
 * flags in step with it. Awake clears what an earlier mission left in the static flags before
 * Start sets up helicopter, tank or ordinary play. Leaving goes through Load, because a paused
 * scene would otherwise hand its stopped clock to the next one.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The in-mission HUD and owner of the mission's play state: shows the panels of the state every
/// frame, runs the end rules while playing, and leaves the scene (retry, menu, next mission).
/// </summary>
public sealed partial class GUIManagerInGame : Behaviour
{
    /// <summary>
    /// Update has no case for EMPTY, so no frame method runs in that state; DisableGameUI relies on
    /// this to keep the interface hidden.
    /// </summary>
    public enum GamePlayState { GAME = 0, PAUSE = 1, FAILED = 2, SUCCESS = 3, SETTINGS = 4, EMPTY = 5 }

    /// <summary>
    /// Null until Awake has run and again after the HUD is destroyed, so code in other classes has
    /// to allow for null.
    /// </summary>
    public static GUIManagerInGame? Instance { get; private set; }

    public static bool resume;
    public static bool missionfailed;
    public static bool missionSuccess;
    /// <summary>
    /// True until ResetPlayFlags runs, and again while the pause or settings panel is open. It
    /// therefore says that play is stopped, not that the mission is lost; missionfailed and
    /// missionSuccess tell how it ended.
    /// </summary>
    public static bool gameover = true;
    public static bool gamestart = true;
    public static int magazinebullets, totalbullets, totalbulletsPerMagazine;
    public static float health;
    public static int KilledAnimals;

    /// <summary>
    /// Static fields outlive a scene load, so their start values are repeated here for StaticReset
    /// to put back. A new static field needs an entry too, with the same value as its initialiser:
    /// gameover and gamestart go back to true, not false.
    /// </summary>
    static GUIManagerInGame() => StaticReset.Register(() =>
    {
        Instance = null; missionfailed = false; KilledAnimals = 0; health = 0f;
        resume = false; gameover = true; gamestart = true; missionSuccess = false;
        magazinebullets = 0; totalbullets = 0; totalbulletsPerMagazine = 0;
    });

    /// <summary>
    /// Awake reads indexes 0 to 9 of this array and of HeliHintTexts, so both need at least ten
    /// entries, and an eleventh would not be copied. The upgrade tip fills three of the ten places,
    /// which makes it turn up more often than the others.
    /// </summary>
    public static readonly string[] HintTexts =
    {
        "Strafe to avoid heavy damage during gunfights whenever possible.",
        "Use cover behind walls when fighting to avoid enemy fire.",
        "Rifles are powerful than pistols. Use them as much as you can.",
        "Take out one enemy at a time. Don't over burden yourself.",
        "Flee contact if you are taking too much damage and re-work your attack strategy.",
        "You may use silencer gun for stealth killing isolated enemies",
        "Use spotter button below the map to enable target tracking.",
        "Upgrade weapons from shop to increase weapon performance.",
        "Upgrade weapons from shop to increase weapon performance.",
        "Upgrade weapons from shop to increase weapon performance.",
    };

    public static readonly string[] HeliHintTexts =
    {
        "Switch camera for better aiming.",
        "Strafe to avoid heavy damage when engaging ground targets.",
        "Missiles are more powerful but their availability is limited.",
        "From settings you can change missile targeting system.",
        "When using Guided System for missiles keep the target locked till it hits the mark .",
        "Auto System for missiles automatically directs the rocket to the locked target. ",
        "Flee contact if you are taking too much damage and re-work your attack strategy.",
        "Keep a check on your fuel level for successful mission completion.",
        "Lowering altitude when flying over mountains can result in a crash.",
        "Too much collateral damage will result in mission failure.",
    };

    public Image? letsFly;
    public float pulseClock;
    public bool pause;
    public bool IsHelicopterMission, IsTankMission;
    public GameObject? joystick, miniMap;
    /// <summary>
    /// Localised copies of the two hint arrays, filled in Awake; the entries are null before that.
    /// </summary>
    public string[] hints = new string[10], hintsHeli = new string[10];
    /// <summary>
    /// Index into the hints. Awake replaces the 1 with a random index, and PauseBtn draws a new one
    /// for each pause.
    /// </summary>
    public int hintno = 1;
    public HelicopterController? heliController;
    /// <summary>
    /// Setting this field is enough to switch the panels, since Update acts on it in its next run.
    /// It does not touch the time scale or the static flags, so stopping play also needs SetPaused.
    /// </summary>
    public GamePlayState stateGame = GamePlayState.GAME;
    public GameObject? gamePlayPanelObj;
    public GameObject? pausePanelObj, successFailedPanelObj, endlessPanelObj, succesPanelObj, failedPanelObj,
        successAdPanelObj, failedAdPanelObj, settingsPanel, loadingPanel;
    public GameObject? HeliCopterControllerInterface, HUD, tankControllerUI, tankHelpScreen, ControlSelectionPanel;
    public Text? hint;
    public GameObject? pauseBtnObj, settingsButton, airstrikeButton, laserDesignatorScope;
    public Text? hintOnSuccess, hintOnFailed;
    public JetSelector? jetSelector;
    /// <summary>
    /// The player's own choice, toggled with Tab. GameFrame may still free the cursor while the
    /// laser view is open, without changing this value.
    /// </summary>
    public bool keepCursorLocked = true;
    public GameObject? adRewardPanel;
    public int currentLevel;
    /// <summary>
    /// Seconds of play since the mission began, added up in GameFrame outside air missions. The
    /// play panel waits for it to pass 1.5.
    /// </summary>
    public float timeSinceMissionBegun;
    public float comparator, letsFlyAnimSpeed = 0.35f, incrementer = 0.35f, DeltaSize = 0.5f;
    public float minZoom = 5f, maxZoom = 60f;
    public GameObject? playerObj, powerUpNotifier;
    /// <summary>The HUD's own audio source (clicks, pops, result sounds).</summary>
    public AudioSource? buttonClickSource;

    // End rules and results
    public bool TooMuchCollateralDemage, RunOutOfFule, calledOnce = true, calledOnce2 = true, killedBySniper;
    public bool onceStatsUpdate = true;
    public string sniperKillHint = "Alarm Raised! You were killed by enemy sniper.";
    public string stealthHint = "Recommended Weapon = M1911S";

    /// <summary>
    /// State seen by the previous Update. It starts as null, which equals no state, so the very
    /// first Update counts as a first frame whatever the state is.
    /// </summary>
    private GamePlayState? lastState;

    private static GameState GS => GameState.GetInstance();
    /// <summary>
    /// The mission checks in this class compare the plain number of the enum value: 0 loads the
    /// tutorial scene, 1 is the helicopter mission and 6 the tank mission. Renumbering the enum
    /// would silently move these rules to other missions.
    /// </summary>
    private static int Mission => (int)GS.currentMission;
    private static GameController? GCtl => GameController.Instance;

    protected override void Awake()
    {
        GC.Collect();
        Instance = this;
        hintno = GameRandom.Range(0, 10);
        for (int i = 0; i < 10; i++)
        {
            hints[i] = GS.GetLocalizedString(HintTexts[i], "");
            hintsHeli[i] = GS.GetLocalizedString(HeliHintTexts[i], "");
        }
        calledOnce = true; calledOnce2 = true;
        // The flags are static and may still hold the result of the last mission, so they are
        // cleared before other objects reach their Start.
        ResetPlayFlags();
        // Has to come before Start, which may set the scale to zero for the tank help screen.
        Time.timeScale = 1f;
        // Replaces the initial values of both fields, so changing those has no effect on the zoom
        // in play.
        minZoom = 2f; maxZoom = 45f;
        gamePlayPanelObj?.SetActive(false);
        AwakeControls();
    }

    /// <summary>
    /// When one scene replaces another, the new HUD may already have put itself in Instance; the
    /// check keeps the old one from wiping it out.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    // A mission in play: neither over, failed nor won, and not paused.
    private void ResetPlayFlags()
    {
        gamestart = true; gameover = false; resume = true; missionfailed = false; missionSuccess = false;
        pause = false;
    }

    protected override void Start()
    {
        jetSelector = FindObjectOfType<JetSelector>();
        if (BRWGameDataReader.Instance == null) new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        AdvanceAdCountersAtStart();
        if (Mission == 6)
        {
            HUD?.SetActive(false);
            IsTankMission = true;
            // Time stands still while the help screen is up; without the screen or a tank to drive
            // nothing would start it again.
            bool tank = FindObjectOfType<TankManager>() is not null || FindObjectOfType<TankDamage>() is not null;
            if (tankHelpScreen is not null && tank)
            {
                tankHelpScreen.SetActive(true);
                Time.timeScale = 0f;
            }
            else Log.Warning("The tank mission has no help screen or no tank; play starts at once");
        }
        if (Mission == 1)
        {
            HUD?.SetActive(false);
            IsHelicopterMission = true;
            heliController = GCtl?.cobra?.GetComponent<HelicopterController>();
            HeliCopterControllerInterface?.SetActive(false);
            // The pause ends when a control scheme is picked, so it waits for a scheme panel and a helicopter.
            if (ControlSelectionPanel is not null && heliController is not null)
            {
                ControlSelectionPanel.SetActive(true);
                // The mission runs on behind the panel for 1.5 seconds before InvokePause stops
                // the clock.
                Invoke(nameof(InvokePause), 1.5f);
            }
            else Log.Warning("The helicopter mission has no control selection panel or no helicopter; play starts at once");
        }
        else HeliCopterControllerInterface?.SetActive(false);
        if (Mission is 3 or 7 or 9) airstrikeButton?.SetActive(false);
        BannerAt(BRWGameDataReader.BannerAdLocations.GamePlay);
        // Mission 0, the tutorial, keeps its end-screen buttons and its loading panel as the scene
        // has them.
        if (Mission != 0) { DisableEndScreenButtons(); loadingPanel?.SetActive(false); }
        // A phone left on the table mid-mission must not dim.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        playerObj = GameObject.FindWithTag("Player");
        powerUpNotifier = GameObject.FindWithTag("PowerUp");
        if (GameStatisticsManager.Instance is { } stats) stats.totalTimePlayedCurrentLevel = 0f;
        // Resets the flags but not Time.timeScale, so the freeze for the tank help screen above
        // stays in force.
        ResetPlayFlags();
        // A key that was never written reads as 0 and becomes 1 here; a stored value other than 0
        // is kept.
        if (Prefs.GetInt("soundfx", 0) == 0) Prefs.SetInt("soundfx", 1);
        GameStatisticsManager.Instance?.ResetCurrentLevelPoints();
        StartControls();
    }

    protected override void Update()
    {
        if (Mission == 1 && letsFly is not null) PulseLetsFly();
        currentLevel = Prefs.GetInt("currentLevel", 0);
        bool first = lastState != stateGame;
        // Stored before the switch, so a change made inside a frame method is noticed by the next
        // Update. If GameFrame leaves the state at FAILED in frame 10, frame 11 sees first as true
        // and frame 12 sees it as false.
        lastState = stateGame;
        if (Mission != 0) OfferGiftBoxVideo();
        if (!GS.IsAirMission()) WriteWalletTotals();
        switch (stateGame)
        {
            case GamePlayState.GAME: GameFrame(); break;
            case GamePlayState.PAUSE: PauseFrame(); break;
            case GamePlayState.SETTINGS: SettingsFrame(); break;
            case GamePlayState.FAILED: FailedFrame(first); break;
            case GamePlayState.SUCCESS: SuccessFrame(first); break;
        }
        // Stands outside the switch, so the restart works in every state, a pause included; Load
        // sets the clock going again.
        if (Input.GetKeyDown(KeyCode.Backspace)) Retry();
    }

    /// <summary>The results panel offers a video for the gift box while one is ready and none was watched for it.</summary>
    private void OfferGiftBoxVideo()
    {
        if (watchVideoGiftBox is null) return;
        bool resultsShown = successFailedPanelObj is { activeInHierarchy: true };
        bool ready = false;
        // The ads manager is asked only while the results are on screen and the video has not been
        // used. The answer starts as false, so without an ads manager the offer stays hidden.
        if (resultsShown && !giftBoxVideoAvailed) Safely(() => ready = AdsManagerVQM.Instance?.IncentiveVideoAvailable() == true);
        if (watchVideoGiftBox.activeSelf != ready) watchVideoGiftBox.SetActive(ready);
    }

    /// <summary>
    /// One pulse with the default values: the image grows by 0.5 a second until the clock reaches
    /// 0.35, shrinks until 0.70, and then a new cycle starts. That sets comparator to about 0.70
    /// and incrementer to about 1.05, so the next growth ends near 1.05 and the next shrinking near
    /// 1.40.
    /// </summary>
    private void PulseLetsFly()
    {
        // Unscaled time keeps the pulse moving while the time scale is zero.
        float t = Time.unscaledDeltaTime;
        pulseClock += t;
        var tr = letsFly!.transform;
        if (pulseClock > comparator && pulseClock < comparator + letsFlyAnimSpeed) tr.localScale += new Vector3(t * DeltaSize, t * DeltaSize, t * DeltaSize);
        else if (pulseClock < incrementer + letsFlyAnimSpeed) tr.localScale -= new Vector3(t * DeltaSize, t * DeltaSize, t * DeltaSize);
        else
        {
            comparator = pulseClock;
            incrementer = pulseClock + letsFlyAnimSpeed;
            // Growth and shrinking rarely cancel out exactly, because frame times differ. Going
            // back to a scale of one here stops the error from building up over many cycles.
            tr.localScale = Vector3.one;
        }
    }

    // ---- per-state work ----

    private bool LaserViewOpen => laserDesignatorScope is not null && laserDesignatorScope.activeSelf;

    /// <summary>
    /// Does one frame of play. The layout is set after the end check, so if that check changes
    /// stateGame, this frame still shows the play layout and the result panels follow in the next
    /// Update. Air missions skip the time statistics and the strike and smoke counts.
    /// </summary>
    private void GameFrame()
    {
        if (!GS.IsAirMission())
        {
            WriteStrikeAndSmokeCounts();
            if (GameStatisticsManager.Instance is { } stats) stats.totalTimePlayedCurrentLevel += Time.deltaTime;
            Achievements.AchievementsManager.GetInstance().UpdateTime(Time.deltaTime);
        }
        CheckMissionEndStatus();
        WriteLevelTimer();
        if (!GS.IsAirMission() && gamePlayPanelObj is not null)
        {
            // A missing GameController gives null, which counts as not begun and keeps the panel
            // hidden.
            if (GCtl?.missionBegun != true) gamePlayPanelObj.SetActive(false);
            else
            {
                timeSinceMissionBegun += Time.deltaTime;
                // Helicopter and tank missions have controls of their own and keep this panel
                // hidden throughout. While the laser view is open neither branch applies, so the
                // panel stays as whoever opened the view left it.
                if (timeSinceMissionBegun <= 1.5f || IsHelicopterMission || IsTankMission) gamePlayPanelObj.SetActive(false);
                else if (!LaserViewOpen) gamePlayPanelObj.SetActive(true);
            }
        }
        pauseBtnObj?.SetActive(true);
        settingsPanel?.SetActive(false);
        pausePanelObj?.SetActive(false);
        successFailedPanelObj?.SetActive(false);
        // Without a GameController movement counts as allowed, so the joystick is shown.
        joystick?.SetActive(GCtl?.disablePlayerMovement != true);
        UpdateReadouts();
        if (!missionfailed) pauseBtnObj?.SetActive(true);
        if (Input.GetKeyUp(KeyCode.Tab)) keepCursorLocked = !keepCursorLocked;
        // The designator's view is worked with the mouse, so it frees the cursor while it is open.
        bool locked = keepCursorLocked && !LaserViewOpen;
        Cursor.visible = !locked;
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            ButtonClick();
            // Escape first closes an open reward popup, and that uses up the key press; pausing
            // takes a second press.
            if (!CloseAdReward()) PauseBtn();
        }
        else if (Input.GetKeyUp(KeyCode.C)) SettingsButton();
        WheelZoom();
    }

    /// <summary>
    /// Called on each frame of the pause, settings and result states. GameFrame brings back the
    /// pause button, the joystick and the play panel, but not the settings button or the helicopter
    /// and tank controls; Resume and SettingDone have to do that.
    /// </summary>
    private void HidePlayControls()
    {
        pauseBtnObj?.SetActive(false);
        settingsButton?.SetActive(false);
        gamePlayPanelObj?.SetActive(false);
        HeliCopterControllerInterface?.SetActive(false);
        tankControllerUI?.SetActive(false);
        joystick?.SetActive(false);
        Cursor.visible = true;
        // Confined lets the mouse reach the panel buttons but keeps it inside the window.
        Cursor.lockState = CursorLockMode.Confined;
    }

    private void PauseFrame()
    {
        LevelSoundManager.Instance?.PauseBgMusic();
        HidePlayControls();
        pausePanelObj?.SetActive(true);
        successFailedPanelObj?.SetActive(false);
        if (hint is not null) hint.text = Tip(hintno);
        // Escape leaves the pause only if the clock is really stopped, as SetPaused does it. A
        // PAUSE state set without stopping time is not ended by this key.
        if (Input.GetKeyUp(KeyCode.Escape) && Time.timeScale == 0f)
        {
            ButtonClick();
            if (!CloseAdReward()) Resume();
        }
    }

    private void SettingsFrame()
    {
        LevelSoundManager.Instance?.PauseBgMusic();
        HidePlayControls();
        settingsPanel?.SetActive(true);
        successFailedPanelObj?.SetActive(false);
        // C closes the panel that C opened. Both keys leave through Resume, not through
        // SettingDone.
        if (Input.GetKeyUp(KeyCode.C)) Resume();
        else if (Input.GetKeyUp(KeyCode.Escape))
        {
            ButtonClick();
            if (!CloseAdReward()) Resume();
        }
    }

    private void FailedFrame(bool first)
    {
        heliController?.DisableHudIndicators();
        // Escape closes nothing but the reward popup here, and the click sounds only if there was
        // one; the results are left by their buttons.
        if (Input.GetKeyUp(KeyCode.Escape) && CloseAdReward()) ButtonClick();
        LevelSoundManager.Instance?.PauseBgMusic();
        // The failure sequence runs before the panels and the tip are set below, so what it
        // changes already shows in this same frame.
        if (first) OnFirstFailedFrame();
        HidePlayControls();
        pausePanelObj?.SetActive(false);
        succesPanelObj?.SetActive(false);
        successAdPanelObj?.SetActive(false);
        failedAdPanelObj?.SetActive(true);
        // An endless mission gets its own panel in place of the failed panel; a missing controller
        // counts as not endless.
        bool endless = GCtl?.isEndless == true;
        endlessPanelObj?.SetActive(endless);
        failedPanelObj?.SetActive(!endless);
        successFailedPanelObj?.SetActive(true);
        gameover = true;
        // FailureTip checks its reasons in a fixed order. With collateral damage and empty fuel
        // both set, the damage text is shown; missions 28, 31 and 35 get their weapon hint only
        // when none of the three reasons is set, and the rest fall back to the random tip.
        if (hintOnFailed is not null) hintOnFailed.text = FailureTip();
        DisablePlayerController();
    }

    private void SuccessFrame(bool first)
    {
        // Clears the trigger as well, so a helicopter that was firing when the mission was won
        // does not go on shooting behind the results.
        if (heliController is not null) { heliController.DisableHudIndicators(); heliController.IsShooting = false; }
        if (Input.GetKeyUp(KeyCode.Escape)) CloseAdReward();
        LevelSoundManager.Instance?.PauseBgMusic();
        gameover = true;
        HidePlayControls();
        pausePanelObj?.SetActive(false);
        succesPanelObj?.SetActive(true);
        successAdPanelObj?.SetActive(true);
        successFailedPanelObj?.SetActive(true);
        failedPanelObj?.SetActive(false);
        failedAdPanelObj?.SetActive(false);
        endlessPanelObj?.SetActive(false);
        // Here the panels are switched on first, so the success sequence and the listeners of
        // FirstSuccessFrame already find them active. The failed state has the opposite order.
        if (first) OnFirstSuccessFrame();
        if (hintOnSuccess is not null) hintOnSuccess.text = Tip(hintno);
        DisablePlayerController();
    }

    /// <summary>The failure tip of the results panel.</summary>
    public string FailureTip() =>
        TooMuchCollateralDemage ? "Too Much Collateral Damage"
        : RunOutOfFule ? "You ran out of fule !!!"
        : killedBySniper ? GS.GetLocalizedString(sniperKillHint, "")
        : Mission is 28 or 31 or 35 ? GS.GetLocalizedString(stealthHint, "")
        : Tip(hintno);

    /// <summary>
    /// Called on each result frame, so a player controller that is enabled again later is switched
    /// off in the next one. Without a Player object or its FPSPlayer it does nothing.
    /// </summary>
    private static void DisablePlayerController()
    {
        if (GameObject.Find("Player")?.GetComponent<FPSPlayer>() is { } fps) fps.enabled = false;
    }

    /// <summary>Raised once, on the first frame of SUCCESS, after the success sequence.</summary>
    public event Action? FirstSuccessFrame;
    /// <summary>Raised once, on the first frame of FAILED, after the failure sequence.</summary>
    public event Action? FirstFailedFrame;

    /// <summary>The one-time success sequence (rewards, progress keys); the results code implements it.</summary>
    partial void SuccessSequence();
    /// <summary>The one-time failure sequence (statistics, tips); the results code implements it.</summary>
    partial void FailureSequence();

    /// <summary>
    /// The sequence comes before the event, so listeners see its rewards and progress keys already
    /// written. Whether this is the first frame depends on lastState, so leaving the state and
    /// coming back would run both again.
    /// </summary>
    private void OnFirstSuccessFrame() { SuccessSequence(); FirstSuccessFrame?.Invoke(); }
    private void OnFirstFailedFrame() { FailureSequence(); FirstFailedFrame?.Invoke(); }

    /// <summary>
    /// Returns true when the popup was open, which tells the caller that Escape is used up and must
    /// not also pause or resume.
    /// </summary>
    private bool CloseAdReward()
    {
        if (adRewardPanel is null || !adRewardPanel.activeInHierarchy) return false;
        adRewardPanel.GetComponentInParent<AdRewardPopup>()?.HidePopup();
        return true;
    }

    // ---- transitions ----

    public void PauseBtn()
    {
        // Does nothing before the mission has begun, without a GameController, or outside play. A
        // second press during a pause therefore neither advances the ad counter nor draws another
        // hint.
        if (GCtl?.missionBegun != true || stateGame != GamePlayState.GAME) return;
        BannerAt(BRWGameDataReader.BannerAdLocations.GamePause);
        AdvancePauseAdCounter();
        AdsManagerVQM.Instance?.GamePaused();
        pauseBtnObj?.SetActive(false);
        joystick?.SetActive(false);
        SetPaused(true);
        hintno = GameRandom.Range(0, hints.Length);
        miniMap?.SetActive(false);
        if (IsHelicopterMission)
        {
            heliController?.DisableHudIndicators();
            LevelSoundManager.Instance?.MuteVoiceOverAudioSource();
        }
        stateGame = GamePlayState.PAUSE;
    }

    /// <summary>
    /// Ends a pause as well as an open settings panel. It does not check the state itself, so it is
    /// for those two states: called elsewhere it would still set play and the clock going.
    /// </summary>
    public void Resume()
    {
        // A banner allowed during the pause may not be allowed during play, and would otherwise
        // stay over the game.
        if (!BannerAllowedAt(BRWGameDataReader.BannerAdLocations.GamePlay)) Safely(() => AdsManagerVQM.Instance?.HideBanner());
        LevelSoundManager.Instance?.ResumeBgMusic();
        settingsButton?.SetActive(true);
        pauseBtnObj?.SetActive(true);
        SetPaused(false);
        miniMap?.SetActive(true);
        SensitivityManager.Instance?.saveSensitivity();
        if (IsHelicopterMission)
        {
            LevelSoundManager.Instance?.UnMuteVoiceOverAudioSource();
            // The indicators come back for the cockpit camera only. With no helicopter the
            // comparison with null is false, so the call behind it is not reached.
            if (heliController?.CurrentHelliCameraIndex == HelicopterController.HelliCameras.CockpitCamera) heliController.EnableHudIndicators();
            HeliCopterControllerInterface?.SetActive(true);
        }
        if (IsTankMission) tankControllerUI?.SetActive(true);
        stateGame = GamePlayState.GAME;
    }

    public void SettingsButton()
    {
        if (stateGame != GamePlayState.GAME) return;
        if (IsHelicopterMission && heliController?.CurrentHelliCameraIndex == HelicopterController.HelliCameras.CockpitCamera) heliController.DisableHudIndicators();
        GCtl?.minimap?.SetActive(false);
        settingsButton?.SetActive(false);
        joystick?.SetActive(false);
        SetPaused(true);
        stateGame = GamePlayState.SETTINGS;
    }

    /// <summary>
    /// Closes the settings and hands the chosen values on, which Resume does not do: the helicopter
    /// gets its sensitivities and its missile system from here.
    /// </summary>
    public void SettingDone()
    {
        LevelSoundManager.Instance?.ResumeBgMusic();
        GCtl?.minimap?.SetActive(true);
        settingsButton?.SetActive(true);
        SetPaused(false);
        SensitivityManager.Instance?.SetSensitivities();
        if (IsHelicopterMission)
        {
            if (heliController is not null)
            {
                ApplyHelicopterSensitivities();
                // With no stored choice the default of 1 turns the guided system on.
                heliController.IsGuidedMissileSystemOn = Prefs.GetInt("guided", 1) == 1;
                heliController.EnableHudIndicators();
            }
            HeliCopterControllerInterface?.SetActive(true);
        }
        if (IsTankMission) tankControllerUI?.SetActive(true);
        stateGame = GamePlayState.GAME;
    }

    // The pause and settings panels stop play and time; leaving them starts both again.
    private void SetPaused(bool paused)
    {
        // Opening a panel gives gameover true, resume false, pause true and a time scale of 0;
        // closing it gives the reverse. Changing one of the four alone would leave readers of the
        // others with a different answer.
        gameover = paused; resume = !paused; pause = paused;
        Time.timeScale = paused ? 0f : 1f;
    }

    /// <summary>
    /// Started by name from Start. It stops the clock but leaves stateGame at GAME, so GameFrame
    /// goes on running with a frame time of zero and the mission timers stand still.
    /// </summary>
    public void InvokePause()
    {
        Time.timeScale = 0f;
        miniMap?.SetActive(false);
    }

    public void FreezeTime() => Time.timeScale = 0f;

    /// <summary>
    /// Switches the parent of the play panel, because GameFrame sets the panel's own active flag on
    /// every frame outside air missions and would overrule a change made there.
    /// </summary>
    public void EnableGameUI()
    {
        stateGame = GamePlayState.GAME;
        if (IsTankMission && tankControllerUI is not null) tankControllerUI.SetActive(true);
        else gamePlayPanelObj?.transform.parent?.gameObject.SetActive(true);
        joystick?.SetActive(true);
    }

    public void DisableGameUI()
    {
        // Without this GameFrame would show the joystick and the pause button again one frame
        // later. It also halts the end check and the play time, although the clock itself keeps
        // running.
        stateGame = GamePlayState.EMPTY;
        gamePlayPanelObj?.transform.parent?.gameObject.SetActive(false);
        tankControllerUI?.SetActive(false);
        joystick?.SetActive(false);
    }

    // ---- leaving the scene (every load first puts time back to normal speed) ----

    private static void Load(string scene)
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    private void ShowLoading()
    {
        loadingPanel?.SetActive(true);
        successFailedPanelObj?.SetActive(false);
    }

    public void Retry()
    {
        GS.missionStartStatus = GameState.MissionStartStatus.mss_NormalRestart;
        AdsManagerVQM.Instance?.ShowGameWinAd();
        RetryFunctionality();
    }

    public void RetrySaved()
    {
        if (GCtl is { } g)
        {
            // Position and wave are read while this scene's controller still exists, so this has
            // to come before RetryFunctionality loads the scene. With no player the position is
            // stored as zero.
            GS.overridePlayerPosition = g.player?.transform.position ?? Vector3.zero;
            GS.overridCurrentWaveIndex = g.currentWaveIndex;
        }
        GS.missionStartStatus = GameState.MissionStartStatus.mss_SavedRestart;
        RetryFunctionality();
        if (AdsManagerVQM.Instance is { } ads && ads.IncentiveVideoAvailable())
            ads.ShowRewardedAd(ads.RewardedVideoPlacements, GameState.AdRewardType.none, "rewardedVideo", 0);
    }

    public void RetryFunctionality()
    {
        ShowLoading();
        gamestart = true;
        Load(Mission == 0 ? "Tutorial" : GS.SceneName(Mission));
    }

    public void Menu()
    {
        ShowLoading();
        GS.isInTutorial = false;
        gamestart = true;
        Load("Menu 1");
    }

    /// <summary>
    /// Loads the scene and nothing more; Menu also shows the loading panel, ends the tutorial mode
    /// and sets gamestart.
    /// </summary>
    public void LoadMenuScene() => Load("Menu 1");

    /// <summary>The next level of the campaign (wrapping to level 1), started fresh, through the cut-scene scene.</summary>
    public void Next()
    {
        ShowLoading();
        int n = Prefs.GetInt("currentLevel", 0);
        // With a lastMission of 20, level 5 leads to 6, while level 20 gives 20 < 21 and wraps to
        // 1.
        int next = GS.lastMission < n + 1 ? 1 : n + 1;
        Prefs.SetInt("currentLevel", next);
        gamestart = true;
        var list = MissionDetails.GetInstance().missionsList;
        // Levels count from 1 and the list from 0, so level 6 is entry 5. The range check keeps a
        // level beyond the catalogue from throwing.
        if (next - 1 >= 0 && next - 1 < list.Count) GS.currentMission = list[next - 1].enumValue;
        else Log.Warning($"The mission catalogue has no level {next}; the current mission stays {GS.currentMission}");
        GS.missionStartStatus = GameState.MissionStartStatus.mss_FreshStart;
        Load("VideoSceneGameplay");
    }

    public void GameEndSequence()
    {
        ShowLoading();
        Load("GameComplete");
    }
}
