namespace Vanguard.Engine;

/// <summary>
/// The graphics quality level the host draws with: 0 low (no fog, no point lights), 1 high.
/// The game sets it from its settings; the host reads it each frame.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "High" };
    private static int _level = 1;

    static QualitySettings() => StaticReset.Register(() => _level = 1);

    public static int GetQualityLevel() => _level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
        => _level = Math.Clamp(index, 0, names.Length - 1);

    public static bool IsLow => _level == 0;
}
