using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Relays the player's rounded health to both HUDs whenever it changes.</summary>
public sealed class HealthText : Behaviour
{
    private float _healthGui = -1f;

    public float healthGui
    {
        get => _healthGui;
        set
        {
            if (value == _healthGui) return;
            _healthGui = value;
            GUI_Controller.health = value;
            GUIManagerInGame.health = value;
        }
    }
}
