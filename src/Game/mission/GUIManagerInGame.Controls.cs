/*
 * Fills the HUD's readouts and answers its buttons. Static functions such as LevelTimerText and
 * KillCounterText turn plain values into strings, and the private Write methods and UpdateReadouts
 * put those strings into widgets that exist. Some flows run over several calls and share flags:
 * EnableInjection opens an offer that InjectionWithAds, InjectionWithMedals or DisableInjection
 * closes, and TriggerLowTime is undone by UnTriggerLowTime. The helicopter introduction goes from
 * GyroscopeSelected or JoyStickSelected to LetsFly, and with tilt steering on to Caliberate.
 * Sound, grenade, armour and medal values are kept in Prefs, so they outlast the HUD object.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

// The HUD's readouts and small panels: kills, health, ammunition, the level timer, air strikes and
// smoke, wallet totals, the warnings, the recovery kit, the vehicle introductions, the story panel,
// the leaderboard and link buttons and the HUD sounds.
public sealed partial class GUIManagerInGame
{
    public GameObject? ForwardBtn, BackWardBtn;
    public Text? LogText;
    public GameObject? HeliControllerGuide, HeliGyroGuide, HeliJoystickGuide;
    public GameObject? CalibrationPanel, AngleControllerSliderImages;
    public GameObject? killPanel;
    public Slider? healthCounter;
    public Image? healthImage;
    public Text? killCounter, ammoCounter;
    public GameObject? soundOnTexture, soundOffTexture;
    public GameObject?[] ammoBulletsHUD = Array.Empty<GameObject?>();
    public Text? levelTimeText;
    public Text? totalPointsText;
    public GameObject? suicideAttackWarning, attackWarning, rangeWarning;
    public Text? suicideDistance;
    public GameObject? medalsGainedAnim, cashGainedAnim;
    public Text?[] airstrikeCount = Array.Empty<Text?>();
    public Text? smokeCount;
    public Slider? sniperZoomSlider;
    public GameObject? sniperZoomScope, sniperZoomImage, sniperZoomImageMG;
    /// <summary>What the scope covers: hidden while it is up.</summary>
    public GameObject?[] offOnSniperZoom = Array.Empty<GameObject?>();
    public GameObject? fbPanel, nightVisionButton;
    public GameObject? injectionPanel, injectionButtonAds, injectionButtonMedals;
    /// <summary>
    /// Paying accepts a wallet equal to the price, but the medals offer asks for more than it: at
    /// 20, a player with 20 medals gets no offer and one with 21 does.
    /// </summary>
    public int injectionPrice = 20;
    /// <summary>
    /// Set when an offer opens and left set when it closes, so a declined offer also uses up the
    /// mission's one chance.
    /// </summary>
    public bool injectionAlreadyShown;
    /// <summary>
    /// -1 stands for no checkpoint time. Missions 32, 36 and 37 show the play time until this rises
    /// above -1; missions 28 and 34 pass it on as it is, and FormatTime shows a negative value as
    /// 00:00.
    /// </summary>
    public float timerValueFromCP = -1f;
    public AudioClip? btnClick, popClip, grenadeThrowSound;
    public GameObject? minimapOverlay;
    public FPSPlayer? fpsPlayer;
    public Text? heading, story;
    public GameObject? levelStory;
    public Image?[] iosDiffImages = Array.Empty<Image?>();
    public Sprite?[] iosDiffSprites = Array.Empty<Sprite?>();
    public Text?[] iosDiffText = Array.Empty<Text?>();
    public string?[] iosDiffString = Array.Empty<string?>();
    public GameObject? armorHUDAdButton, armorHUDEquipButton, armorGlow;
    public int lowTimeCutoff = 10;
    public GameObject? leaderBoardMenu;
    public bool ShowHeliDebugPanel;
    /// <summary>The last text made by <see cref="GetTimeString"/>.</summary>
    public string timeString = "";

    /// <summary>
    /// Three latches: the low-time look is on, the missing-health warning has been logged, and a
    /// kit offer is waiting for an answer.
    /// </summary>
    private bool lowTimeRunning, loggedNoHealthRow, injectionOfferOpen;

    // ---- texts of the readouts ----

    /// <summary>Minutes and seconds, "mm:ss" below ten minutes, "m:ss" from there on; a negative time shows as zero.</summary>
    public static string FormatTime(int timeTkn)
    {
        // Clamping comes first, so neither the division nor the remainder can yield a negative
        // part.
        int t = Math.Max(timeTkn, 0);
        int m = t / 60, s = t % 60;
        string sec = (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
        // The leading zero depends on the total seconds: 65 gives "01:05", 599 gives "09:59" and
        // 605 gives "10:05".
        return (t < 600 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + sec;
    }

    /// <summary>
    /// Stores the text in timeString and returns it in one step, so the field matches the latest
    /// call.
    /// </summary>
    public string GetTimeString(int timeTkn) => timeString = FormatTime(timeTkn);

    /// <summary>Kills against the target: mission 23 counts the boss on top, endless missions have no target.</summary>
    public static string KillCounterText(int mission, bool endless, int kills, int shouldDie)
    {
        string k = kills.ToString(CultureInfo.InvariantCulture);
        // Tested before endless, so mission 23 shows a number in either case. A target of 20 reads
        // "/ 21", in step with its end rule, which wants more kills than the target.
        if (mission == 23) return k + " / " + (shouldDie + 1).ToString(CultureInfo.InvariantCulture);
        if (endless) return k + " / ∞";
        return k + " / " + shouldDie.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An endless mission replaces the second number with the infinity sign: 30 and 90 read "30 /
    /// 90", or "30 / ∞" when endless.
    /// </summary>
    public static string AmmoCounterText(int magazine, int total, bool endless)
        => magazine.ToString(CultureInfo.InvariantCulture) + (endless ? " / ∞" : " / " + total.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether bullet icon <paramref name="index"/> of <paramref name="icons"/> shows; an empty magazine size shows none.</summary>
    public static bool AmmoIconShown(int index, int magazine, int perMagazine, int icons)
        => perMagazine > 0 && (float)magazine / perMagazine * icons > index;

    /// <summary>The health bar's share; a mission without a full health shows an empty bar.</summary>
    public static float HealthShare(float current, float full) => full > 0f ? current / full : 0f;

    /// <summary>What the level timer shows in a running mission, as far as its timer owners exist.</summary>
    public readonly record struct LevelTimerSources(
        string? BombText, float? CollectibleTimer, float? DestructibleTimer, bool TargetsRemain,
        string? HostageText, bool AllHostagesSaved, float CheckpointTimer, float PlayTime);

    /// <summary>The level timer's text by mission; null writes nothing (the jet missions, or an owner that is missing).</summary>
    public static string? LevelTimerText(int mission, LevelTimerSources s)
    {
        // The cast drops the fraction, so 59.9 seconds show as 00:59 and a countdown reaches 00:00
        // during its last second.
        string Time(float seconds) => FormatTime((int)seconds);
        // Missions without an entry of their own show the play time. Mission 34 changes from the
        // targets' timer to the checkpoint timer once no targets remain, and mission 28 does the
        // same once the hostages are saved. A missing owner gives null instead of a made-up time.
        return mission switch
        {
            18 => s.BombText,
            11 or 12 => null,
            33 => s.CollectibleTimer is { } c ? Time(c) : null,
            34 => s.TargetsRemain ? (s.DestructibleTimer is { } d ? Time(d) : null) : Time(s.CheckpointTimer),
            28 => s.AllHostagesSaved ? Time(s.CheckpointTimer) : s.HostageText,
            15 or 31 or 35 => s.HostageText,
            32 or 36 or 37 => Time(s.CheckpointTimer > -1f ? s.CheckpointTimer : s.PlayTime),
            _ => Time(s.PlayTime),
        };
    }

    /// <summary>
    /// Takes one snapshot of the timer owners, which keeps LevelTimerText free of scene lookups.
    /// The defaults for a missing owner differ: without a destructible manager no targets remain,
    /// so mission 34 goes to the checkpoint timer, while without a hostage manager the hostages
    /// count as unsaved, so mission 28 writes nothing.
    /// </summary>
    private LevelTimerSources TimerSourcesNow() => new(
        BombText: BombManager.Instance?.currentTimerText?.text, CollectibleTimer: CollectibleManager.Instance?.timerValue,
        DestructibleTimer: DestructibleManager.Instance?.timerValue,
        TargetsRemain: DestructibleManager.Instance is { } d && !d.AllDestructed(),
        HostageText: HostageManager.Instance?.currentTimerString, AllHostagesSaved: HostageManager.Instance?.AllHostagesSaved() == true,
        CheckpointTimer: timerValueFromCP,
        PlayTime: GameStatisticsManager.Instance?.totalTimePlayedCurrentLevel ?? 0f);

    /// <summary>
    /// The game controller decides while there is one; before it exists, mission numbers from 50 up
    /// count as endless.
    /// </summary>
    private bool Endless => GCtl?.isEndless ?? Mission >= 50;

    // ---- per-frame readouts ----

    private void WriteStrikeAndSmokeCounts()
    {
        // Without a game controller the texts keep what they last showed instead of dropping to
        // zero.
        if (GCtl is not { } g) return;
        string strikes = g.airstrikeLeft.ToString(CultureInfo.InvariantCulture);
        foreach (var t in airstrikeCount) if (t is not null) t.text = strikes;
        if (smokeCount is not null) smokeCount.text = g.smokeGrenadesLeft.ToString(CultureInfo.InvariantCulture);
    }

    private void WriteLevelTimer()
    {
        // A null text skips the write, so the timer keeps its last reading when the mission has
        // none to give.
        if (levelTimeText is not null && LevelTimerText(Mission, TimerSourcesNow()) is { } text) levelTimeText.text = text;
    }

    private void WriteWalletTotals()
    {
        // The totals come from the statistics object in memory, not from Prefs, so a purchase has
        // to lower them there to show up here.
        if (GameStatisticsManager.Instance is not { } stats) return;
        if (totalPointsText is not null) totalPointsText.text = stats.totalCash.ToString(CultureInfo.InvariantCulture);
        if (totalMedalsText is not null) totalMedalsText.text = stats.totalMedals.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateReadouts()
    {
        if (killCounter is not null) killCounter.text = KillCounterText(Mission, Endless, KilledAnimals, GameController.enemiesShouldDie);
        // Mission 0 and the air missions leave the bar untouched, which also keeps them from
        // logging the missing-health warning.
        if (Mission != 0 && !GS.IsAirMission()) WriteHealthBar();
        // The magazine's share is spread over the icons: with 10 icons and 15 of 30 rounds the
        // value is 5, so icons 0 to 4 show. With 16 rounds it is 5.33 and icon 5 shows too, so a
        // partly used icon stays lit.
        for (int i = 0; i < ammoBulletsHUD.Length; i++)
            ammoBulletsHUD[i]?.SetActive(AmmoIconShown(i, magazinebullets, totalbulletsPerMagazine, ammoBulletsHUD.Length));
        if (ammoCounter is not null) ammoCounter.text = AmmoCounterText(magazinebullets, totalbullets, Endless);
    }

    private void WriteHealthBar()
    {
        // A mission without a health entry counts as 0 here, which gives the empty bar and the
        // warning below instead of a division by zero.
        float full = MissionPlayerHealth() ?? 0;
        if (full <= 0f && !loggedNoHealthRow)
        {
            // Set before logging, so repeated refreshes of the bar write the warning once for this
            // HUD.
            loggedNoHealthRow = true;
            Log.Warning($"Mission {GS.currentMission} has no player health in the mission catalogue; the health bar stays empty");
        }
        if (healthCounter is not null)
        {
            healthCounter.value = HealthShare(health, full);
            if (healthCounter.fillRect?.GetComponent<Image>() is { } fill) fill.fillAmount = 1f;
        }
        // The picture disappears below 1, not at 0: at a health of 0.5 the bar still has a small
        // share while the picture is already clear.
        if (healthImage is not null) healthImage.color = health < 1f ? Color.clear : Color.white;
    }

    // The mouse wheel moves the sniper zoom while its slider is up.
    private void WheelZoom()
    {
        // The check on activeInHierarchy matters because the slider stays assigned while hidden;
        // without it, scrolling would change the zoom with the scope down.
        if (sniperZoomSlider is { } s && s.gameObject.activeInHierarchy && Input.mouseScrollDelta.y != 0f)
            s.value += Input.mouseScrollDelta.y;
    }

    /// <summary>A tip by index; a short or missing tip list gives an empty tip.</summary>
    private string Tip(int index)
    {
        // Helicopter missions have a list of their own, so the same index gives a different tip
        // there. A null entry inside the list also becomes an empty tip.
        var list = IsHelicopterMission ? hintsHeli : hints;
        return index >= 0 && index < list.Length ? list[index] ?? "" : "";
    }

    // ---- creation steps of the controls ----

    private void AwakeControls()
    {
        if (Mission == 1) levelTimeText?.gameObject.SetActive(false);
        // Mission 0 keeps the button as the scene set it; the others show it at night and hide it
        // by day.
        if (Mission != 0) nightVisionButton?.SetActive(GS.IsNightMission());
    }

    private void StartControls()
    {
        // The scene's own sprites and strings serve Android; other platforms get theirs laid over
        // them here.
        if (Application.platform != RuntimePlatform.Android) ApplyPlatformVariants();
        // Air missions skip the lookup, so code that uses fpsPlayer must cope with null, as the
        // kit and the weapon camera do.
        if (!GS.IsAirMission()) fpsPlayer = GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>();
        if (Mission == 1 && heliController is not null)
        {
            HeliControllerGuide?.SetActive(false);
            minimapOverlay?.SetActive(true);
        }
        // A lookup by name wins over the assigned reference, which stays as the fallback when
        // nothing is found.
        sniperZoomScope = GameObject.Find("SniperZoomCanvas") ?? sniperZoomScope;
        sniperZoomImage = GameObject.Find("CrossHairZoom2Sniper") ?? sniperZoomImage;
        sniperZoomImageMG = GameObject.Find("CrossHairZoom2MG") ?? sniperZoomImageMG;
        laserDesignatorScope = GameObject.Find("LaserDesignatorCanvas") ?? laserDesignatorScope;
        // Hiding has to follow the lookups above, because it acts on the objects they settled on.
        sniperZoomScope?.SetActive(false);
        laserDesignatorScope?.SetActive(false);
        suicideAttackWarning?.SetActive(false);
        // The slider is given its limits and then hidden; until something shows it again,
        // WheelZoom ignores it.
        if (sniperZoomSlider is { } zoom)
        {
            zoom.minValue = minZoom;
            zoom.maxValue = maxZoom;
            zoom.value = (maxZoom - minZoom) * 0.5f;
            zoom.gameObject.SetActive(false);
        }
        if (Mission != 0) injectionPanel?.SetActive(false);
        // Sound counts as on for the value 1 alone. A player who has never set it reads 0 and sees
        // the off picture, matching the test in PlayHudSound.
        bool soundOn = Prefs.GetInt("soundfx", 0) == 1;
        soundOnTexture?.SetActive(soundOn);
        soundOffTexture?.SetActive(!soundOn);
        if (healthCounter?.fillRect?.GetComponent<Image>() is { } fill) fill.fillAmount = 1f;
    }

    // Sprites and strings of the other platforms, each only where its entry exists.
    private void ApplyPlatformVariants()
    {
        // The arrays may differ in length and contain gaps. With three images and two sprites the
        // third image keeps its own picture.
        for (int i = 0; i < iosDiffImages.Length; i++)
            if (i < iosDiffSprites.Length && iosDiffSprites[i] is { } sprite && iosDiffImages[i] is { } img) img.sprite = sprite;
        for (int i = 0; i < iosDiffText.Length; i++)
            if (i < iosDiffString.Length && iosDiffString[i] is { } s && iosDiffText[i] is { } t) t.text = s;
    }

    // ---- low time ----

    /// <summary>Turns the level timer red and pulsing with the timer tick; a second call changes nothing.</summary>
    public void TriggerLowTime()
    {
        // Without this guard a caller that repeats the signal would ask for the timer sound again
        // and again.
        if (lowTimeRunning) return;
        lowTimeRunning = true;
        if (levelTimeText is not null)
        {
            levelTimeText.color = Color.red;
            if (levelTimeText.GetComponent<TimerPulse>() is { } pulse) pulse.enabled = true;
        }
        LevelSoundManager.Instance?.PlayTimerSound();
    }

    /// <summary>
    /// Undoes TriggerLowTime, and does nothing unless it ran. Disabling the pulse is enough to
    /// restore the text's size, because TimerPulse resets the scale in OnDisable.
    /// </summary>
    public void UnTriggerLowTime()
    {
        if (!lowTimeRunning) return;
        lowTimeRunning = false;
        if (levelTimeText is not null)
        {
            levelTimeText.color = Color.white;
            if (levelTimeText.GetComponent<TimerPulse>() is { } pulse) pulse.enabled = false;
        }
        LevelSoundManager.Instance?.StopTimerSound();
    }

    public bool LowTimeShowing => lowTimeRunning;

    // ---- suicide-bomber warning ----

    public void EnableSuicideWarning(bool enable) => suicideAttackWarning?.SetActive(enable);

    /// <summary>
    /// Shows one of the two variants and hides the other. The choice has a later effect:
    /// DisableSuicideWarning closes the panel for the range variant and not for the attack one.
    /// </summary>
    public void SetSuicideWarningTypeAttack(bool isAttack)
    {
        attackWarning?.SetActive(isAttack);
        rangeWarning?.SetActive(!isAttack);
    }

    /// <summary>
    /// The variant is examined when the delay ends, not now, so a range warning that has turned
    /// into an attack warning by then stays on screen.
    /// </summary>
    public void DisableWarningAfterDelay(float sec) => Invoke(nameof(DisableSuicideWarning), sec);

    /// <summary>Hides the warning, but only its range variant: an attack warning stays up.</summary>
    public void DisableSuicideWarning()
    {
        // Hides the parent panel and leaves the range variant's own flag on, so opening the panel
        // again shows the same variant until it is changed.
        if (rangeWarning is not null && rangeWarning.activeSelf) suicideAttackWarning?.SetActive(false);
    }

    // The health code signals low health; the HUD shows nothing for it.
    public void AnimateLowHealth() { }
    public void DeAnimateLowHealth() { }

    // ---- gain animations (shown by the wallet and the armour purchase) ----

    public void ShowMedalsGainedAnim() => medalsGainedAnim?.SetActive(true);
    public void HideMedalsGainedAnim() => medalsGainedAnim?.SetActive(false);
    public void ShowCashGainedAnim() => cashGainedAnim?.SetActive(true);
    public void HideCashGainedAnim() => cashGainedAnim?.SetActive(false);

    // ---- laser designator view ----

    public bool LaserDesignatorViewOpen => LaserViewOpen;

    /// <summary>Opens the designator's view while air strikes are left.</summary>
    public void EnableLaserDesignaterView()
    {
        // The pattern also fails on a missing game controller, so the HUD is not hidden for a view
        // that cannot open.
        if (GCtl is not { airstrikeLeft: > 0 }) return;
        miniMap?.SetActive(false);
        // Must come before the OpenDesignator broadcast below, so the designator is active when
        // the message goes out.
        laserDesignatorScope?.SetActive(true);
        HUD?.SetActive(false);
        gamePlayPanelObj?.SetActive(false);
        if (tankControllerUI is not null)
        {
            tankControllerUI.SetActive(false);
        }
        laserDesignatorScope?.BroadcastMessage("OpenDesignator");
        SetWeaponCamera(false);
    }

    /// <summary>
    /// Opening hides both the tank controls and the game play panel, but closing brings back just
    /// the one that fits the mission. Showing both would lay two sets of controls over each other
    /// in a tank mission.
    /// </summary>
    public void DisableLaserDesignaterView()
    {
        miniMap?.SetActive(true);
        laserDesignatorScope?.SetActive(false);
        HUD?.SetActive(true);
        if (IsTankMission) tankControllerUI?.SetActive(true);
        else gamePlayPanelObj?.SetActive(true);
        SetWeaponCamera(true);
    }

    /// <summary>Asks the designator in the view to strike where it points (its strike button).</summary>
    public void LaserDesignatorStrike() => laserDesignatorScope?.BroadcastMessage("CallAirStrike");

    private void SetWeaponCamera(bool on)
    {
        // Searches the player's children first, inactive ones included, and falls back to the
        // whole scene when there is no player or it carries no weapons. If that fails as well, the
        // camera is left alone.
        var weapons = fpsPlayer?.GetComponentInChildren<PlayerWeapons>(true) ?? FindObjectOfType<PlayerWeapons>();
        if (weapons?.weaponCamera?.GetComponent<Camera>() is { } cam) cam.enabled = on;
    }

    // ---- recovery kit ----

    private const string KitOffer = "Health Low! Use Recovery Kit!";

    /// <summary>Offers the recovery kit once a mission: for an ad when one is ready, else for medals when there are more than its price.</summary>
    public void EnableInjection()
    {
        // The flag is set when an offer appears, not on this call. With no ad ready and too few
        // medals nothing is marked, so a later call can still make the offer.
        if (injectionAlreadyShown) return;
        bool adReady = false;
        // adReady starts as false and a finished query alone can raise it; otherwise the medals
        // branch decides.
        Safely(() => adReady = AdsManagerVQM.Instance?.IncentiveVideoAvailable() == true);
        if (adReady)
        {
            ShowInjectionOffer(ads: true);
            powerUpNotifier?.GetComponent<PowerUpNotifier>()?.Picked(KitOffer);
        }
        else if (GameStatisticsManager.Instance is { } stats && stats.totalMedals > injectionPrice)
        {
            ShowInjectionOffer(ads: false);
            ObjectivesManager.Instance?.ShowNotificiationAlert(KitOffer, 0f);
        }
    }

    /// <summary>
    /// Shows one way to pay and hides the other. The first flag below blocks further offers, and
    /// the second lets one payment through until CloseInjection clears it.
    /// </summary>
    private void ShowInjectionOffer(bool ads)
    {
        injectionPanel?.SetActive(true);
        injectionButtonAds?.SetActive(ads);
        injectionButtonMedals?.SetActive(!ads);
        injectionAlreadyShown = true;
        injectionOfferOpen = true;
    }

    public void InjectionWithAds()
    {
        // A second press finds the offer closed and heals nothing.
        if (!injectionOfferOpen) return;
        CloseInjection();
        // The health is given at once; the notice that follows announces the ad for the end.
        fpsPlayer?.HealPlayer(150f);
        ObjectivesManager.Instance?.ShowNotificiationAlert("Health Recovered! Ad will show at end.", 0f);
    }

    /// <summary>Pays the kit's price in medals, once per offer; a wallet short of the price pays nothing.</summary>
    public void InjectionWithMedals()
    {
        if (!injectionOfferOpen) return;
        // Returns with the offer still open, so the player can press again after gaining medals or
        // decline it. The balance is checked here again because it may have changed since the
        // offer appeared.
        if (GameStatisticsManager.Instance is not { } stats || stats.totalMedals < injectionPrice)
        {
            Log.Info("Not enough medals for the recovery kit");
            return;
        }
        // Closed before the medals are taken, so a further press cannot charge for the same offer.
        CloseInjection();
        stats.totalMedals -= injectionPrice;
        // The new total goes to the statistics object, which the HUD reads, and to Prefs as well,
        // so the two agree. With 50 medals and a price of 20 both hold 30.
        Prefs.SetInt("StatstotalMedals", stats.totalMedals);
        Prefs.Save();
        fpsPlayer?.RecoveryKitCalled();
        ObjectivesManager.Instance?.ShowNotificiationAlert("Health Recovered!", 0f);
    }

    /// <summary>
    /// Declines the offer without paying. injectionAlreadyShown stays set, so it does not come
    /// back.
    /// </summary>
    public void DisableInjection() => CloseInjection();

    private void CloseInjection()
    {
        injectionOfferOpen = false;
        injectionPanel?.SetActive(false);
    }

    // ---- ad rewards: grenades and armour ----

    public void IncrementGrenades(int grenadeAmount)
    {
        // The two texts show different numbers: with 3 grenades stored and 2 added, grenadeCount
        // reads "2X" for the gain and GrenText reads "5" for the new total.
        int total = Prefs.GetInt("Grenades", 0) + grenadeAmount;
        Prefs.SetInt("Grenades", total);
        if (grenadeCount is not null) grenadeCount.text = grenadeAmount.ToString(CultureInfo.InvariantCulture) + "X";
        if (GrenText is not null) GrenText.text = total.ToString(CultureInfo.InvariantCulture);
    }

    public void IncrementArmor(int armorAmount)
    {
        int total = Prefs.GetInt("HasArmor", 0) + armorAmount;
        Prefs.SetInt("HasArmor", total);
        if (armorCount is not null) armorCount.text = armorAmount.ToString(CultureInfo.InvariantCulture) + " Left";
        if (ArmorText is not null) ArmorText.text = total.ToString(CultureInfo.InvariantCulture);
        // Sent after the new count is in Prefs, so a receiver that reads it there gets the raised
        // number.
        GameObject.FindWithTag("Player")?.SendMessage("UpdateArmorPricing");
    }

    public void IncrementArmorAndEquip(int armorAmount)
    {
        // Adding comes first, so the new armour is already in the stored count when EquipArmor
        // runs.
        IncrementArmor(armorAmount);
        GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>()?.EquipArmor();
    }

    // ---- helicopter introduction ----

    public void GyroscopeSelected()
    {
        // LetsFly reads this flag to decide whether the tilt calibration comes before the flight,
        // so the choice has to be made before take-off.
        if (heliController is not null) heliController.UseAccelerometer = true;
        heliController?.AngleControllerSlider?.gameObject.SetActive(false);
        AngleControllerSliderImages?.SetActive(false);
        ControlSelectionPanel?.SetActive(false);
        HeliControllerGuide?.SetActive(true);
        HeliGyroGuide?.SetActive(true);
        HeliJoystickGuide?.SetActive(false);
        DisableJoystick();
    }

    /// <summary>
    /// Mirrors GyroscopeSelected, with one difference: the first objective is announced here, while
    /// the tilt path leaves that to Caliberate.
    /// </summary>
    public void JoyStickSelected()
    {
        heliController?.AngleControllerSlider?.gameObject.SetActive(true);
        AngleControllerSliderImages?.SetActive(true);
        if (heliController is not null) heliController.UseAccelerometer = false;
        ControlSelectionPanel?.SetActive(false);
        HeliControllerGuide?.SetActive(true);
        HeliJoystickGuide?.SetActive(true);
        HeliGyroGuide?.SetActive(false);
        EnableJoystick();
        NoticeObjective(0, 3f);
    }

    /// <summary>Take-off: time runs again, and the flight starts (or the tilt calibration first).</summary>
    public void LetsFly()
    {
        Time.timeScale = 1f;
        HeliControllerGuide?.SetActive(false);
        minimapOverlay?.SetActive(false);
        // The cargo helicopter is released in helicopter missions if the mi17 object carries its
        // control; otherwise the step is skipped.
        if (IsHelicopterMission && GCtl?.mi17?.GetComponent<CargoHelliControl>() is { } cargo) cargo.stopHeli = false;
        // With tilt steering the HUD stays hidden and IsPilot stays as it was until Caliberate
        // finishes the start. A missing heliController fails the pattern, so the HUD still opens
        // through the other branch.
        if (heliController is { UseAccelerometer: true }) CalibrationPanel?.SetActive(true);
        else
        {
            if (GCtl is { } g) g.disablePlayerMovement = false;
            joystick?.SetActive(true);
            HeliCopterControllerInterface?.SetActive(true);
            miniMap?.SetActive(true);
            HUD?.SetActive(true);
            if (heliController is not null) heliController.IsPilot = true;
        }
        LevelSoundManager.Instance?.PlayLevelAVoiceOver(1, 0f);
    }

    /// <summary>
    /// Second half of the tilt take-off: closes the calibration panel and does what LetsFly put
    /// off, ending with IsPilot and the first objective's notice.
    /// </summary>
    public void Caliberate()
    {
        CalibrationPanel?.SetActive(false);
        miniMap?.SetActive(true);
        HUD?.SetActive(true);
        if (heliController is not null) heliController.IsPilot = true;
        HeliCopterControllerInterface?.SetActive(true);
        NoticeObjective(0, 3f);
    }

    // Tilt steering shows the forward and backward buttons; the joystick does without them.
    public void DisableJoystick() { ForwardBtn?.SetActive(true); BackWardBtn?.SetActive(true); }
    public void EnableJoystick() { ForwardBtn?.SetActive(false); BackWardBtn?.SetActive(false); }

    // ---- tank introduction ----

    public void SwitchOffHelpScreen()
    {
        // Time has to run again before Invoke starts counting its two seconds.
        Time.timeScale = 1f;
        tankHelpScreen?.SetActive(false);
        Invoke(nameof(OnTankUI), 2f);
    }

    public void OnTankUI()
    {
        tankControllerUI?.SetActive(true);
        HUD?.SetActive(true);
        // The kill panel moves under the tank controls, so it is shown and hidden with them from
        // here on. Passing false keeps its local placement relative to the new parent.
        if (killPanel is not null && tankControllerUI is not null) killPanel.transform.SetParent(tankControllerUI.transform, false);
    }

    // ---- story panel ----

    private static readonly (string heading, string story)[] Stories =
    {
        ("Air Assault", "Enemy fighters hold the valley road. Fly the gunship in low, clear the landing ground and cover the troops as they drop."),
        ("Smoke out", "The militants have dug into the village. Work through the streets house by house and drive them out of hiding."),
        ("Scrutinize", "A supply route runs through the hills. Search the ridge, find the hidden stores and leave nothing behind."),
        ("Spot and Shot", "Snipers watch the approach. Spot them from cover and take them down before they find the column."),
        ("Strike and Prevail", "The enemy camp is gathering for an attack. Strike first and break their strength before they move."),
        ("Tank Rush", "Armour leads the push into the pass. Drive the tank through the strongholds and open the way for the infantry."),
        ("Rabbit Hunt", "The commander has fled into the hills. Track him through the villages before he slips across the border."),
        ("Clean Sweep", "The last pockets of fighters hold the town. Sweep every street until it is safe for its people again."),
        ("Under Siege", "The outpost is surrounded. Hold the walls, keep the defenders alive and break the siege."),
    };

    public void OpenMissionRealStory()
    {
        levelStory?.SetActive(true);
        int m = Mission;
        // The panel is already open by now, so a mission outside 1 to 10 shows the heading and
        // story that the widgets already held.
        if (m < 1 || m > 10) return;
        // Ten missions share nine stories: mission 1 takes index 0, mission 9 takes index 8, and
        // mission 10 is capped to 9 and takes index 8 as well.
        var (h, s) = Stories[Math.Min(m, 9) - 1];
        if (heading is not null) heading.text = h;
        if (story is not null) story.text = s;
    }

    public void CloseMissionRealStory() => levelStory?.SetActive(false);

    /// <summary>Opens the story video of the scene's chapter, or the given address elsewhere.</summary>
    public void watchStory(string video)
    {
        string scene = SceneManager.GetActiveScene().name ?? "";
        // The scene name is matched by a case-sensitive part of it, and the first match wins. The
        // caller's address serves when neither chapter fits.
        string url = scene.Contains("Peocha", StringComparison.Ordinal) ? GameSettings.Get("storyVideoChapter1URL", "https://www.vanguard-game.example/story/chapter1")
            : scene.Contains("Stormcrest", StringComparison.Ordinal) ? GameSettings.Get("storyVideoChapter2URL", "https://www.vanguard-game.example/story/chapter2")
            : video;
        Application.OpenURL(url);
    }

    // ---- leaderboard, social panel, web page ----

    public void LeaderBoardButton()
    {
        // A sign-in writes the key, even with an empty name, so the next press opens the board.
        if (!Prefs.HasKey(PlayerIdentity.UserNameKey))
        {
            GooglePlayServicesManager.Instance.Login(true);
            return;
        }
        leaderBoardMenu?.SetActive(true);
        // Falls back to a search in the panel that includes inactive children, for when no
        // instance has registered itself yet.
        var board = GetLeaderboardWebService.Instance ?? leaderBoardMenu?.GetComponentInChildren<GetLeaderboardWebService>(true);
        if (board is null) { Log.Warning("The leaderboard panel has no leaderboard service"); return; }
        if (HeroicMode) board.HeroicClicked(); else board.LegendaryClicked();
    }

    public void LeaderBoardBack() => leaderBoardMenu?.SetActive(false);

    public void FacebookButton()
    {
        // Uses the panel's own flag, so the button toggles it correctly even while a parent is
        // hidden.
        if (fbPanel is not null) fbPanel.SetActive(!fbPanel.activeSelf);
    }

    public void VisitWebsite() => Application.OpenURL(GameSettings.Get("websiteURL", "https://www.vanguard-game.example/"));

    // ---- sound ----

    /// <summary>Flips the sound-effects setting between on (1) and off (2) and mutes or unmutes the level's effects.</summary>
    public void SoundOnOff()
    {
        // An unset value counts as off, so the first press stores 1 and turns the sound on; later
        // presses alternate between 2 and 1.
        bool wasOn = Prefs.GetInt("soundfx", 0) == 1;
        Prefs.SetInt("soundfx", wasOn ? 2 : 1);
        soundOffTexture?.SetActive(wasOn);
        soundOnTexture?.SetActive(!wasOn);
        if (wasOn) LevelSoundManager.Instance?.SoundFxOff(); else LevelSoundManager.Instance?.SoundFxOn();
    }

    public void ButtonClick() => PlayHudSound(btnClick);
    public void PopSound() => PlayHudSound(popClip);
    public void GrenadeThrowSound() => PlayHudSound(grenadeThrowSound);

    /// <summary>
    /// Stays silent unless the setting is exactly 1, so both 0 (unset) and 2 (off) mute the HUD.
    /// The dedicated click source is preferred, with the HUD object's own source as the fallback.
    /// </summary>
    private void PlayHudSound(AudioClip? clip)
    {
        if (clip is null || Prefs.GetInt("soundfx", 0) != 1) return;
        (buttonClickSource ?? GetComponent<AudioSource>())?.PlayOneShot(clip);
    }
}

/// <summary>The level timer's pulse while time runs low: the text swells and shrinks on real time.</summary>
public sealed class TimerPulse : Behaviour
{
    /// <summary>
    /// Seconds from one resting size to the next, not a full sine wave, because the absolute value
    /// folds the negative half upwards. It is a divisor, so it must not be zero.
    /// </summary>
    public float period = 0.5f;
    public float amount = 0.2f;
    private float clock;

    /// <summary>
    /// Starting from zero makes each run begin at normal size instead of jumping in mid-swell.
    /// </summary>
    protected override void OnEnable() => clock = 0f;

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        // With the defaults, a clock of 0.25 gives sin(π/2) = 1 and a scale of 1.2; at 0.5 the
        // sine is back to 0 and the scale to 1.
        float k = 1f + amount * MathF.Abs(MathF.Sin(clock * MathF.PI / period));
        transform.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>
    /// The pulse may stop at any size, so the scale is put back here; UnTriggerLowTime relies on
    /// it.
    /// </summary>
    protected override void OnDisable() => transform.localScale = Vector3.one;
}
