using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The hover of a level button's frame: the button sits on its frame, and while the pointer is on
/// the button the frame (its parent) shows <see cref="bghoverTex"/>. A click does nothing here.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public int loadcampaign = 1;
    public string levelname = "";
    public int loadlevel;
    public Texture? bg, bgnormalTex, bghoverTex;
    public AudioClip? btnClick;

    protected override void Awake() => PointerPress.WantHover();

    protected override void Start() => bg = transform.parent is { } p ? LegacyLook.TextureOf(p) : null;

    private void OnMouseEnter() => SetBackground(bghoverTex);
    private void OnMouseExit() => SetBackground(bgnormalTex);

    private void SetBackground(Texture? t)
    {
        bg = t;
        if (transform.parent is { } p) LegacyLook.Show(p, t);
    }
}
