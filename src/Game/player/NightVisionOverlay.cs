using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The goggles' view: while this object is shown, the main camera sees in green.</summary>
public sealed class NightVisionOverlay : Behaviour
{
    public Camera? view;

    protected override void OnEnable()
    {
        if ((view ?? Camera.main) is { } cam) CameraEffects.For(cam).nightVision = true;
    }

    protected override void OnDisable()
    {
        if ((view ?? Camera.main) is { } cam && CameraEffects.Of(cam) is { } fx) fx.nightVision = false;
    }
}
