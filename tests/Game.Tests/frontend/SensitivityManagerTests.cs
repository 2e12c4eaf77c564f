/*
 * Checks that a SensitivityManager writes its defaults into an empty store, shows them on its
 * slider, saves slider changes back, and hands the saved values to a manager made later.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

public class SensitivityManagerTests
{
    [Fact]
    public void DefaultsAreWrittenOnceAndSlidersAreSavedBack()
    {
        using var host = new TestHost();
        var go = new GameObject("Sensitivity");
        // The object stays inactive until the slider is assigned, since the component's start-up
        // code runs on activation and has to find it.
        go.SetActive(false);
        var m = go.AddComponent<SensitivityManager>();
        m.senSlider = UiSlider(0f, 10f);
        go.SetActive(true);
        Assert.Equal(2.5f, Prefs.GetFloat("Sensitivity"));
        Assert.Equal(50f, Prefs.GetFloat("gyroSensitivity"));
        Assert.Equal(12f, Prefs.GetFloat("enginePowerSensitivity"));
        Assert.Equal(1, Prefs.GetInt("DefaultSettingsSet"));
        Assert.Equal(2.5f, m.senSlider.value);

        m.senSlider.value = 7f;
        // Moving the slider alone is not relied on to save; this call copies its value to the
        // field and Prefs.
        m.SetSensitivities();
        Assert.Equal(7f, m.sensitivity);
        Assert.Equal(7f, Prefs.GetFloat("Sensitivity"));

        // A later screen reads the saved values and does not write the defaults again.
        var again = new GameObject("Again").AddComponent<SensitivityManager>();
        Assert.Equal(7f, again.sensitivity);
        Assert.Same(again, SensitivityManager.Instance);
    }

    /// <summary>
    /// The range must contain the values used, because a Slider clamps to its limits; 2.5 and 7
    /// both fit in 0 to 10.
    /// </summary>
    private static Slider UiSlider(float min, float max)
    {
        var s = new GameObject("Slider", typeof(RectTransform)).AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        return s;
    }
}
