/*
 * Writes each slider's value straight into a HelicopterController field and echoes it as text, so
 * a change takes effect at that controller's next Update or FixedUpdate.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The helicopter tuning panel: its sliders set the flight values live.</summary>
public sealed class DebudPanelController : Behaviour
{
    public Text? YaxixRotationValueText, XAxixRotationValueText, ForwardSpeedValueText, maxZtiltAngleText;
    public HelicopterController? heli;

    protected override void Start()
    {
        // A missing GUI manager hides the panel as well.
        if (GUIManagerInGame.Instance is not { ShowHeliDebugPanel: true }) gameObject.SetActive(false);
    }

    private static void Show(Text? text, float v) { if (text is not null) text.text = Invariant.ToText(v); }

    public void OnYaxixRotationChanged(Slider slider)
    {
        Show(YaxixRotationValueText, slider.value);
        if (heli is not null) heli.TurnForce = slider.value;
    }

    public void OnXaxixRotationChanged(Slider slider)
    {
        Show(XAxixRotationValueText, slider.value);
        // The joystick code multiplies by this value once for the push and twice for the turn, so
        // turning reacts far more strongly to it.
        if (heli is not null) heli.HellicopterSpeedMultiplyerForJoyStick = slider.value;
    }

    public void OnForwardSpeedChanged(Slider slider)
    {
        Show(ForwardSpeedValueText, slider.value);
        if (heli is not null) heli.ForwardForce = slider.value;
    }

    public void OnMaxMinClampAngleValueChanged(Slider slider)
    {
        Show(maxZtiltAngleText, slider.value);
        // ClampAngle also caps the pitch at 30, so a larger value allows no steeper pitch.
        if (heli is not null) heli.maxZTiltAngle = slider.value;
    }
}
