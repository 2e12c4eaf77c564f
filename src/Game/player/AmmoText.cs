using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Relays the gun's counts to the older HUD, only when one of them changes.</summary>
public sealed class AmmoText : Behaviour
{
    public int ammoGui, ammoGui2, ammoGui3;
    public int oldAmmo = -512, oldAmmo2 = -512;
    public float fontScale = 0.032f;

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } t) { t.fontSize = (int)MathF.Round(Screen.height * fontScale); t.text = ""; }
        oldAmmo = oldAmmo2 = -512;
    }

    protected override void Update()
    {
        if (ammoGui == oldAmmo && ammoGui2 == oldAmmo2) return;
        GUI_Controller.magzenebullets = ammoGui;
        GUI_Controller.totalbullets = ammoGui2;
        oldAmmo = ammoGui;
        oldAmmo2 = ammoGui2;
    }
}
