using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The menu's first-run walk-through, on the menu's object beside the shop. The shop reports here
/// when its own walk-through closes; the menu steps around it plug in here.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>The shop's walk-through has closed.</summary>
    public void isShopTutorialDone() => Log.Info("Tutorial: shop part done");

    /// <summary>Continues the walk-through after the shop (the training mission comes next).</summary>
    public void RunTutorial() => Log.Info("Tutorial: running the menu tutorial");
}
