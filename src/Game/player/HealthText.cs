using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Relays the player's rounded health to both HUDs whenever it changes; its own text stays empty.</summary>
public sealed class HealthText : Behaviour
{
    private float _healthGui = -1f;
    private Color? ownColour;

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

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } text) return;
        text.text = "";
        text.fontSize = (int)MathF.Round(Screen.height * 0.032f);
    }

    /// <summary>Red or yellow at low health; null gives the text back its own colour.</summary>
    public void Tint(Color? colour)
    {
        if (GetComponent<Text>() is not { } text) return;
        ownColour ??= text.color;
        text.color = colour ?? ownColour.Value;
    }
}
