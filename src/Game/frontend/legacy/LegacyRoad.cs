using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Marks a ground mission started from the older menu's level buttons: that mission runs under the
/// older immediate-mode HUD instead of the in-mission one. The level buttons set it before loading the
/// scene; going home from the older HUD clears it.
/// </summary>
public static class LegacyRoad
{
    public static bool Active;

    static LegacyRoad() => StaticReset.Register(() => Active = false);
}
