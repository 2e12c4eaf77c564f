using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The menu's top bar: the wallet's medals and cash, refreshed after every frame's changes.</summary>
public sealed class UpperBarContentFiller : Behaviour
{
    public Text? cashText, medalText;

    protected override void LateUpdate()
    {
        if (GameStatisticsManager.Instance is not { } s) return;
        if (medalText is not null) medalText.text = s.totalMedals.ToString(Invariant.Culture);
        if (cashText is not null) cashText.text = s.totalCash.ToString(Invariant.Culture);
    }
}
