using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the splash and the main menu set up before any mission runs: the kept managers (the
/// statistics manager with its first-run wallet, the economy reader) and the settings' first
/// values. The menu calls it, and so does a mission opened straight by its number, so that both
/// roads play the same mission.
/// </summary>
public static class MenuServices
{
    public static void Ensure()
    {
        if (GameStatisticsManager.Instance == null) ManagersDontDestroyOnLoad.MakeManagers();
        if (BRWGameDataReader.Instance == null) new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        // Created on first use, as the splash's launch report does on the menu road.
        AnalyticsManager.GetInstance();
        SettingsManager.WriteDefaults();
        SensitivityManager.WriteDefaults();
    }
}
