/*
 * Loads three floats from Prefs into public fields when the component awakes or is enabled, and
 * takes the slider positions back when it is disabled or SetSensitivities is called. The fields
 * sit between the store and the sliders: loading runs store, fields, sliders, and saving runs
 * sliders, fields, store. A slider may be null; its field and key then keep their values.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The three sensitivity sliders of the settings screens (look, helicopter steering, helicopter
/// engine power) and their saved values. Gameplay reads the fields, not the keys.
/// </summary>
public sealed class SensitivityManager : Behaviour
{
    public static SensitivityManager? Instance { get; private set; }
    static SensitivityManager() => StaticReset.Register(() => Instance = null);

    public const float DefaultLook = 2.5f, DefaultSteering = 50f, DefaultEnginePower = 12f;
    public float sensitivity = DefaultLook;
    public float enginePowersensitivity = DefaultEnginePower;
    public float gyrosensitivity = DefaultSteering;
    public Slider? senSlider, gyroSlider, enginePowerSlider;
    public Text? sensLabel;

    protected override void Awake()
    {
        Instance = this;
        SetDefaultValues();
    }

    protected override void OnEnable() => SetDefaultValues();

    protected override void OnDisable()
    {
        // Saving has to come first: UpdateSensitivity writes the fields into the sliders, so the
        // reverse order would wipe the player's moves before they were read.
        saveSensitivity();
        UpdateSensitivity();
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The three sliders' first values, saved once on a device that never had them.</summary>
    public static void WriteDefaults(float look = DefaultLook, float steering = DefaultSteering, float enginePower = DefaultEnginePower)
    {
        // A separate flag marks the first run, so a slider saved at 0 is kept and not taken for an
        // unset key.
        if (Prefs.GetInt("DefaultSettingsSet", 0) != 0) return;
        Prefs.SetFloat("Sensitivity", look);
        Prefs.SetFloat("gyroSensitivity", steering);
        Prefs.SetFloat("enginePowerSensitivity", enginePower);
        Prefs.SetInt("DefaultSettingsSet", 1);
        Prefs.Save();
    }

    public void SetDefaultValues()
    {
        // The fields' current values serve as the first values; once the flag is set this call
        // writes nothing, and the stored values read below replace the fields.
        WriteDefaults(sensitivity, gyrosensitivity, enginePowersensitivity);
        sensitivity = Prefs.GetFloat("Sensitivity");
        gyrosensitivity = Prefs.GetFloat("gyroSensitivity");
        enginePowersensitivity = Prefs.GetFloat("enginePowerSensitivity");
        UpdateSensitivity();
    }

    /// <summary>Takes the sliders into the fields and the store.</summary>
    public void saveSensitivity()
    {
        if (senSlider is not null) { sensitivity = senSlider.value; Prefs.SetFloat("Sensitivity", sensitivity); }
        if (enginePowerSlider is not null) { enginePowersensitivity = enginePowerSlider.value; Prefs.SetFloat("enginePowerSensitivity", enginePowersensitivity); }
        if (gyroSlider is not null) { gyrosensitivity = gyroSlider.value; Prefs.SetFloat("gyroSensitivity", gyrosensitivity); }
        Prefs.Save();
    }

    public void SetSensitivities()
    {
        saveSensitivity();
        UpdateSensitivity();
    }

    public void UpdateSensitivity()
    {
        if (senSlider is not null) senSlider.value = sensitivity;
        if (gyroSlider is not null) gyroSlider.value = gyrosensitivity;
        if (enginePowerSlider is not null) enginePowerSlider.value = enginePowersensitivity;
    }
}
