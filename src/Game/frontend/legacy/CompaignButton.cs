using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the four campaign buttons of the older menu share: the three campaign panels they animate,
/// their pictures, and the click sound that plays first when "soundfx" reads 1.
/// </summary>
public abstract class CompaignButton : Behaviour
{
    public GameObject? compaign1Levels, compaign2Levels, compaign3Levels;
    public Texture? normalTex, hoverTex;
    public AudioClip? btnClick;

    protected override void Awake() => PointerPress.WantHover();

    private void OnMouseEnter() => Hover(true);
    private void OnMouseExit() => Hover(false);

    private void OnMouseDown()
    {
        if (LegacyLook.SoundOn) LegacyLook.Play(btnClick, 0.3f);
        Click();
    }

    protected virtual void Hover(bool on) { }

    /// <summary>What the click does after its sound.</summary>
    protected abstract void Click();

    protected void Look(Texture? t) => LegacyLook.Show(this, t);

    protected void Campaign2(string state) => LegacyLook.Animate(compaign2Levels, state);
}
