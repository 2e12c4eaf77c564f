namespace Vanguard.Game;

/// <summary>The fourth campaign button: the third's twin, with the same test and the same campaign.</summary>
public sealed class Compaign4Controller : Compaign3Controller
{
}
