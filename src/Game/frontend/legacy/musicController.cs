using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names this component in lower case; the name is kept.
#pragma warning disable CS8981
/// <summary>The older music switch: the menu's music object is there only while "music" reads 1.</summary>
public sealed class musicController : LegacyToggle
{
    public GameObject? bgmusic;

    public override string Key => "music";

    protected override void Update()
    {
        base.Update();
        LegacyLook.SetActive(bgmusic, IsOn);
    }

    public override void Click()
    {
        if (LegacyLook.SoundOn) LegacyLook.Play(btnClick);
        Flip();
    }
}
#pragma warning restore CS8981
