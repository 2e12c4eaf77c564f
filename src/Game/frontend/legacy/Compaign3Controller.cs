using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The third campaign button: it looks locked until the second campaign passes 20 levels, and a
/// click selects campaign 3 either way (from campaign 2 it first sends that panel away).
/// </summary>
public class Compaign3Controller : CompaignButton
{
    /// <summary>Above this many levels of the second campaign the button looks open.</summary>
    public const int OpensAbove = 20;

    public Texture? LockedTex;
    public bool campaign3Locked = true;

    protected override void Update()
    {
        if (Prefs.GetInt("campaign2Completed") <= OpensAbove) Look(LockedTex);
        else
        {
            Look(normalTex);
            campaign3Locked = false;
        }
    }

    protected override void Click()
    {
        if (Compaign1Controller.compaingSelected == 2) Campaign2(compaign2Animation.Outgoing);
        Compaign1Controller.compaingSelected = 3;
    }
}
