using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's "more games" button: a hover picture, and a click opens the store's developer page.</summary>
public sealed class TextureController2 : Behaviour
{
    public Texture? normalTex, hoverTex;
    public string loadURL = "";

    protected override void Awake() => PointerPress.WantHover();

    private void OnMouseEnter() => LegacyLook.Show(this, hoverTex);
    private void OnMouseExit() => LegacyLook.Show(this, normalTex);
    private void OnMouseDown() => Application.OpenURL(GameSettings.DeveloperPageUrl);
}
