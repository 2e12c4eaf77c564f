using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names this component in lower case; the name is kept.
#pragma warning disable CS8981
/// <summary>The older sound-effects switch: its click sounds only once sound has just come on.</summary>
public sealed class soundfxController : LegacyToggle
{
    public override string Key => "soundfx";

    public override void Click()
    {
        Flip();
        if (IsOn) LegacyLook.Play(btnClick);
    }
}
#pragma warning restore CS8981
