using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An on/off button of the older settings panel over one settings key: 1 is on, 2 off, and an
/// unwritten key (0) becomes on at the first frame. Its picture follows the key every frame.
/// </summary>
public abstract class LegacyToggle : Behaviour
{
    public Texture? OnTexture, OffTexture;
    public AudioClip? btnClick;

    /// <summary>The settings key the button turns.</summary>
    public abstract string Key { get; }

    protected bool IsOn => Prefs.GetInt(Key) == 1;

    protected override void Awake() => PointerPress.Want();

    protected override void Start()
    {
        if (Prefs.GetInt(Key) == 0) Prefs.SetInt(Key, 1);
    }

    protected override void Update() => LegacyLook.Show(this, IsOn ? OnTexture : OffTexture);

    private void OnMouseDown() => Click();

    public abstract void Click();

    /// <summary>1 becomes 2 and anything else 1, with the matching picture.</summary>
    protected void Flip()
    {
        Prefs.SetInt(Key, IsOn ? 2 : 1);
        Prefs.Save();
        LegacyLook.Show(this, IsOn ? OnTexture : OffTexture);
    }
}
