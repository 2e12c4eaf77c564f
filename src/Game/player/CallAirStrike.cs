using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An air-strike key holder the game never uses: it does nothing.</summary>
public sealed class CallAirStrike : Behaviour
{
}
