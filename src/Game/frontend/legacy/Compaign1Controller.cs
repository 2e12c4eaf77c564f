using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The first campaign button; it holds the selected campaign (1 to 3) that every campaign button and the PLAY and SETTINGS tabs share.</summary>
public sealed class Compaign1Controller : CompaignButton
{
    public static int compaingSelected = 1;
    static Compaign1Controller() => StaticReset.Register(() => compaingSelected = 1);

    protected override void Start() => compaingSelected = 1;

    protected override void Update() => Look(compaingSelected == 1 ? hoverTex : normalTex);

    protected override void Hover(bool on) => Look(compaingSelected == 1 ? hoverTex : normalTex);

    protected override void Click()
    {
        if (compaingSelected == 2) Campaign2(compaign2Animation.Outgoing);
        compaingSelected = 1;
    }
}
