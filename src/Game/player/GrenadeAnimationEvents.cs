using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Shows and hides the smoke grenade in the player's hand, called by name from the throw animation.</summary>
public sealed class GrenadeAnimationEvents : Behaviour
{
    public Renderer? sgR;

    public void EnableSmokeGrenadeRenderer() { if (sgR != null) sgR.enabled = true; }
    public void DisableSmokeGrenadeRenderer() { if (sgR != null) sgR.enabled = false; }
}
