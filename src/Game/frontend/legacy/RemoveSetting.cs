using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older settings panel's close button: asks the PLAY tab to send the panel away.</summary>
public sealed class RemoveSetting : Behaviour
{
    protected override void Awake() => PointerPress.Want();

    private void OnMouseDown() => RemoveSettingg();

    public void RemoveSettingg() => GameObject.Find(TextureController.PlayTexture)?.SendMessage("StopSetting");
}
