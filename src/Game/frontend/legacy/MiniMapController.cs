namespace Vanguard.Game;

/// <summary>The older minimap switch over the settings key "minimap".</summary>
public sealed class MiniMapController : LegacyToggle
{
    public override string Key => "minimap";

    public override void Click()
    {
        if (LegacyLook.SoundOn) LegacyLook.Play(btnClick);
        Flip();
    }
}
