using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Relays the player's rounded health to both HUDs whenever it changes; its own text stays empty.</summary>
public sealed class HealthText : Behaviour
{
    private float _healthGui = -1f;
    private Color? ownColour;
    /// <summary>The value last relayed (-512 before the first).</summary>
    public float oldHealthGui = -512f;
    public Color textColor = Color.white;
    public float horizontalOffset = 0.0425f, verticalOffset = 0.075f;
    public bool showNegativeHP = true;

    public float healthGui
    {
        get => _healthGui;
        set
        {
            if (value == _healthGui) return;
            _healthGui = value;
            oldHealthGui = value;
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
