using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names this component in lower case; the name is kept.
#pragma warning disable CS8981
/// <summary>The PLAY tab's marker: lit while the play side is up.</summary>
public sealed class playActive : Behaviour
{
    public Texture? activetexture, normaltexture;

    protected override void Update() => LegacyLook.Show(this, TextureController.texturestate == 1 ? activetexture : normaltexture);
}
#pragma warning restore CS8981
