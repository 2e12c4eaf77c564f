using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's quality button: it flips "Quality" between 1 (low) and 2.</summary>
public sealed class graphicsController : Behaviour
{
    protected override void Awake() => PointerPress.Want();

    protected override void Start()
    {
        if (Prefs.GetInt("Quality") == 0) Prefs.SetInt("Quality", 2);
    }

    private void OnMouseDown() => Toggle();

    /// <summary>A click on the button.</summary>
    public void Toggle()
    {
        Prefs.SetInt("Quality", Prefs.GetInt("Quality") == 1 ? 2 : 1);
        Prefs.Save();
    }
}
