/*
 * Compares the two gun counts with the last pair sent and, when either differs, copies both into
 * GUI_Controller's static fields; enabling the component forgets the last pair.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Relays the gun's counts to the older HUD, only when one of them changes.</summary>
public sealed class AmmoText : Behaviour
{
    public int ammoGui, ammoGui2, ammoGui3;
    public int oldAmmo = -512, oldAmmo2 = -512;
    public Color textColor = Color.white;
    public float horizontalOffset = 0.46f, verticalOffset = 0.075f;
    public float horizontalOffsetAmt = 0.78f, verticalOffsetAmt = 0.1f;
    public float fontScale = 0.032f;

    protected override void OnEnable()
    {
        horizontalOffsetAmt = horizontalOffset;
        verticalOffsetAmt = verticalOffset;
        if (GetComponent<Text>() is { } t) { t.fontSize = (int)MathF.Round(Screen.height * fontScale); t.text = ""; }
        // With both at -512, a value no ordinary count takes, the next Update sees a difference
        // and sends even unchanged counts.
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
