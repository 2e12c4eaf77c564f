using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's opening fade: whatever is tagged "fadein" goes at the menu's first frame.</summary>
public sealed class MenuController : Behaviour
{
    public const string FadeTag = "fadein";
    public GameObject? fadein;

    protected override void Start()
    {
        fadein = GameObject.FindWithTag(FadeTag);
        if (fadein is not null) Destroy(fadein);
    }
}
