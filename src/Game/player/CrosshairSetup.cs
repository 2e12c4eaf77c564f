using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Puts the aiming reticle picture on its screen image at start.</summary>
public sealed class CrosshairSetup : Behaviour
{
    public Texture2D? aimingReticle;

    protected override void Start()
    {
        if (aimingReticle is not null && GetComponent<RawImage>() is { } picture) picture.texture = aimingReticle;
    }
}
