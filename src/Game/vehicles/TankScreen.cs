using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An inside screen of the tank: its camera draws into the screen's picture only while the screen is shown.</summary>
public sealed class TankScreen : Behaviour
{
    public Camera? feed;

    protected override void OnEnable() { if (feed != null) feed.enabled = true; }
    protected override void OnDisable() { if (feed != null) feed.enabled = false; }
}
