/*
 * Turns taps on the settings buttons into Prefs integers, pairs of on/off markers and, for sound
 * and music, messages to the level's sound manager. Start fills in first values and shows the
 * stored state; after that each switch reads its key, writes the opposite and redraws its pair
 * through Marks. Graphics takes a longer path: GraphicsHighLow changes only GraphicsFlagValue,
 * backToMainMenu compares that with the stored "Quality", and a difference makes Update store and
 * apply it about half a second later, behind the loading panel.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The settings panel: sound effects, music, gyroscope or joystick, guided or automatic helicopter
/// missiles, graphics quality, auto fire and the way into language choice. Every on/off key is
/// tested for exactly 1; the graphics choice is applied only when the panel is left.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    public static SettingsManager? Instance { get; private set; }
    static SettingsManager() => StaticReset.Register(() => Instance = null);

    public GameObject? settingspanel, selectlanguageButton, languagespanel, loadingPanel;
    public Text? loadingText;
    public AudioClip? btnClick;
    public GameObject? bgmusic;
    public GameObject? miniMapOnTexture, miniMapOffTexture, JoyStickTexture, GyroscopeTexture, soundOnTexture, soundOffTexture,
        musicOnTexture, musicOffTexture, autoFireOnTexture, autoFireOffTexture, autoTexture, guidedTexture,
        graphicsLowTexture, graphicsHighTexture;
    /// <summary>
    /// Marks a graphics change waiting for Update: backToMainMenu sets it and Update clears it, so
    /// one request is applied once.
    /// </summary>
    public bool shouldExceute;
    public float qualityTimer;
    /// <summary>
    /// 1 means low and 0 means high, the coding of the "Quality" key but the reverse of the level
    /// index given to QualitySettings.
    /// </summary>
    public int GraphicsFlagValue;
    public GameObject? Heli;
    public float timeToStartSetting;
    public float timeToSwitchOffLoadingScreen;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        if (GUIManager.Instance is { } menu && menu.btnClick is not null) btnClick = menu.btnClick;
        // Must run before the keys are read: on a fresh store "soundfx" and "music" would still be
        // 0 and show as off.
        WriteDefaults();
        Marks(soundOnTexture, soundOffTexture, Prefs.GetInt("soundfx") == 1);
        bool music = Prefs.GetInt("music") == 1;
        Marks(musicOnTexture, musicOffTexture, music);
        bgmusic?.SetActive(music);
        Marks(GyroscopeTexture, JoyStickTexture, Prefs.GetInt("gyroScope") == 1);
        Marks(guidedTexture, autoTexture, Prefs.GetInt("guided") == 1);

        bool low = Prefs.GetInt("Quality") == 1;
        Marks(graphicsLowTexture, graphicsHighTexture, low);
        // The index is inverted: a stored 1 (low) selects level 0, while any other value, a
        // missing key included, selects level 1.
        QualitySettings.SetQualityLevel(low ? 0 : 1);

        // Unlike the other switches, auto fire is tested against zero, so a missing key shows as
        // off and any other value as on.
        Marks(autoFireOnTexture, autoFireOffTexture, Prefs.GetInt("autofire") != 0);
    }

    /// <summary>
    /// The switches' first values (sound and music on, gyroscope steering, guided missiles, the
    /// minimap), written where a key was never set; a mission opened without the menu gets them too.
    /// </summary>
    public static void WriteDefaults()
    {
        // Written on every call, whatever was stored before, unlike the keys below.
        Prefs.SetInt("minimap", 1);
        // Zero counts as never set for sound and music, which is why their toggles store 2 for
        // off; a stored 0 would turn back into 1 at the next call.
        if (Prefs.GetInt("soundfx") == 0) Prefs.SetInt("soundfx", 1);
        if (Prefs.GetInt("music") == 0) Prefs.SetInt("music", 1);
        // These two switches store a real 0 for off, so the key's presence is tested and not its
        // value.
        if (!Prefs.HasKey("gyroScope")) Prefs.SetInt("gyroScope", 1);
        if (!Prefs.HasKey("guided")) Prefs.SetInt("guided", 1);
    }

    private static void Marks(GameObject? on, GameObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private void Click()
    {
        if (Prefs.GetInt("soundfx") != 1 || btnClick is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(btnClick);
    }

    public void SoundOnOff()
    {
        bool on = Prefs.GetInt("soundfx") != 1;
        Prefs.SetInt("soundfx", on ? 1 : 2);
        Marks(soundOnTexture, soundOffTexture, on);
        // The level sound manager answers these in a mission; the menu has none.
        LevelSoundManager.Instance?.SendMessage(on ? "SoundFxOn" : "SoundFxOff");
        // Played after the new value is stored, because Click reads "soundfx" itself: going from 1
        // to 2 stays silent, and going from 2 to 1 is heard.
        Click();
    }

    public void MusicOnOff()
    {
        Click();
        bool on = Prefs.GetInt("music") != 1;
        Prefs.SetInt("music", on ? 1 : 2);
        Marks(musicOnTexture, musicOffTexture, on);
        bgmusic?.SetActive(on);
        if (LevelSoundManager.Instance is { } level)
        {
            if (on) { level.SendMessage("MusicOn"); level.PlayBackGroundMusic(); }
            else { level.SendMessage("StopBackGroundMusic"); level.SendMessage("MusicOff"); }
        }
    }

    public void AutoFireOnOff()
    {
        Click();
        bool on = Prefs.GetInt("autofire") == 0;
        Prefs.SetInt("autofire", on ? 1 : 0);
        Marks(autoFireOnTexture, autoFireOffTexture, on);
    }

    public void HeliControlAutoOrGuided()
    {
        Click();
        bool guided = Prefs.GetInt("guided") != 1;
        Prefs.SetInt("guided", guided ? 1 : 0);
        Marks(guidedTexture, autoTexture, guided);
    }

    public void HeliControlJoystickOrGyroscope()
    {
        Click();
        bool gyro = Prefs.GetInt("gyroScope") != 1;
        Prefs.SetInt("gyroScope", gyro ? 1 : 0);
        Marks(GyroscopeTexture, JoyStickTexture, gyro);
    }

    /// <summary>Changes only the panel's choice; leaving the panel applies it.</summary>
    public void GraphicsHighLow()
    {
        Click();
        if (GraphicsFlagValue == 1) { GraphicsFlagValue = 0; Marks(graphicsLowTexture, graphicsHighTexture, false); }
        else if (GraphicsFlagValue == 0) { GraphicsFlagValue = 1; Marks(graphicsLowTexture, graphicsHighTexture, true); }
    }

    public void MiniMapOnOff() { }

    public void backToMainMenu()
    {
        Click();
        // An unchanged choice leaves at once, with no loading panel and no delay.
        if (GraphicsFlagValue == Prefs.GetInt("Quality"))
        {
            GUIManager.Instance?.BackFromSettings();
            return;
        }
        // Update advances both timers every frame, even with nothing pending, so they restart
        // here; with old totals above their limits, the next Update would apply the change and
        // hide the loading panel straight away.
        qualityTimer = 0f;
        timeToSwitchOffLoadingScreen = 0f;
        shouldExceute = true;
        loadingPanel?.SetActive(true);
    }

    protected override void Update()
    {
        // Unscaled time keeps both delays running even when the time scale is 0.
        float dt = Time.unscaledDeltaTime;
        timeToSwitchOffLoadingScreen += dt;
        if (timeToSwitchOffLoadingScreen > 1f && loadingPanel is not null && loadingPanel.activeSelf) loadingPanel.SetActive(false);
        qualityTimer += dt;
        // After a reset the choice is applied once 0.5 s have passed, and the loading panel goes
        // once 1 s has passed. With "Quality" at 0 and the flag at 1, this stores 1, selects level
        // 0 and marks low.
        if (qualityTimer > 0.5f && shouldExceute)
        {
            shouldExceute = false;
            // The panel's choice is what gets stored: "Quality" 2 from the old toggle never flips to a value nobody chose.
            int chosen = GraphicsFlagValue is 0 or 1 ? GraphicsFlagValue : 0;
            Prefs.SetInt("Quality", chosen);
            if (chosen == 0)
            {
                if (loadingText is not null) loadingText.text = LocalizationManager.Translate("Optimizing Graphics from low to high...");
                QualitySettings.SetQualityLevel(1);
            }
            else
            {
                if (loadingText is not null) loadingText.text = LocalizationManager.Translate("Optimizing Graphics from high to low...");
                QualitySettings.SetQualityLevel(0);
            }
            Marks(graphicsLowTexture, graphicsHighTexture, chosen == 1);
            GUIManager.Instance?.BackFromSettings();
        }
    }

    public void LanguagesButtonTap()
    {
        Click();
        settingspanel?.SetActive(false);
        languagespanel?.SetActive(true);
    }

    public void selectLanguage(Text language)
    {
        Click();
        LocalizationManager.CurrentLanguage = language.text;
        // Only the first language choice closes the menu's selection overlay; the flag set below
        // keeps later choices from touching it.
        if (Prefs.GetInt("firstTimeLanguage") == 0 && GUIManager.Instance is { } menu)
        {
            menu.languageSelectionParent?.SetActive(false);
            menu.languageSelectionBlocker?.SetActive(false);
        }
        Prefs.SetInt("firstTimeLanguage", 1);
    }

    /// <summary>Sets the helicopter's joystick speed; nothing to do while the scene has no helicopter.</summary>
    public void OnSensitivityValueChanged(Slider slider)
    {
        // The value goes straight to the helicopter found in the scene and is not stored here.
        if (FindObjectOfType<HelicopterController>() is { } heli) heli.HellicopterSpeedMultiplyerForJoyStick = slider.value;
    }
}
