/*
 * Draws its button from the selection shared in Compaign1Controller, polled each frame, so a
 * choice made on another button shows here too. Start clears the lock flag; until then Update and
 * Hover leave the picture alone.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The second campaign button: always open; selecting it from campaign 1 or 3 brings its panel in.</summary>
public sealed class Compaign2Controller : CompaignButton
{
    public Texture? LockedTex;
    public bool campaign2Locked = true;
    public GameObject? levels, textLocked;

    protected override void Start()
    {
        LegacyLook.SetActive(levels, true);
        LegacyLook.SetActive(textLocked, false);
        Look(normalTex);
        campaign2Locked = false;
    }

    protected override void Update()
    {
        if (!campaign2Locked) Look(Compaign1Controller.compaingSelected == 2 ? hoverTex : normalTex);
    }

    protected override void Hover(bool on)
    {
        if (!campaign2Locked) Look(Compaign1Controller.compaingSelected == 2 ? hoverTex : normalTex);
    }

    protected override void Click()
    {
        // The old selection is tested before it is overwritten; when 2 is already selected, the
        // animation is not started again.
        if (Compaign1Controller.compaingSelected is 1 or 3) Campaign2(compaign2Animation.Incoming);
        Compaign1Controller.compaingSelected = 2;
    }
}
