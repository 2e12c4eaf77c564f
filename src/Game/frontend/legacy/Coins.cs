using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's coin count, read from "Earnings" (a first start is given 600).</summary>
public sealed class Coins : Behaviour
{
    public const int StartingCoins = 600;
    public static int earning;
    static Coins() => StaticReset.Register(() => earning = 0);

    protected override void Start()
    {
        if (Prefs.GetInt("Earnings") == 0) Prefs.SetInt("Earnings", StartingCoins);
        else earning = Prefs.GetInt("Earnings");
    }

    protected override void Update() => earning = Prefs.GetInt("Earnings");
}
