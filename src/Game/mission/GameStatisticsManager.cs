using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The wallet and the lifetime statistics of both modes, kept in the "Stats..." keys. Only what the
/// ad rewards and the online services use so far: loading, saving, the wallet increments and the
/// copy that the leaderboard service sends back.
/// </summary>
public sealed class GameStatisticsManager : Behaviour
{
    public static GameStatisticsManager? Instance { get; private set; }
    static GameStatisticsManager() => StaticReset.Register(() => Instance = null);

    public int totalKills, totalheadKills, totalShotsFired, totalShotsHitEnemy, accuracy, longestShotDistance;
    public float totalKillPoints, totalTimePlayed;
    public int totalKillsLegendary, totalheadKillsLegendary, totalShotsFiredLegendary, totalShotsHitEnemyLegendary, accuracyLegendary, longestShotDistanceLegendary;
    public float totalKillPointsLegendary, totalTimePlayedLegendary;
    public int totalMedals, totalCash;
    public float totalTimePlayedCurrentLevel;
    /// <summary>Shots the player fired in this level (counted by the gun in hand).</summary>
    public int shotsFiredCurrentLevel;

    /// <summary>Success cash of each mission, at index catalogue number - 1.</summary>
    public int[] missionCashOnSuccess = Array.Empty<int>();

    protected override void Awake()
    {
        if (Instance is null || Instance == null) Instance = this;
        LoadStats();
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void LoadStats()
    {
        totalKills = Prefs.GetInt("StatstotalKills", 0);
        totalheadKills = Prefs.GetInt("StatstotalheadKills", 0);
        totalShotsFired = Prefs.GetInt("StatstotalShotsFired", 0);
        totalShotsHitEnemy = Prefs.GetInt("StatstotalShotsHitEnemy", 0);
        totalKillPoints = Prefs.GetFloat("StatstotalKillPoints", 0f);
        longestShotDistance = Prefs.GetInt("StatslongestShotDistance", 0);
        totalTimePlayed = Prefs.GetFloat("StatstotalTimePlayed", 0f);
        totalKillsLegendary = Prefs.GetInt("StatstotalKillsLegendary", 0);
        totalheadKillsLegendary = Prefs.GetInt("StatstotalheadKillsLegendary", 0);
        totalShotsFiredLegendary = Prefs.GetInt("StatstotalShotsFiredLegendary", 0);
        totalShotsHitEnemyLegendary = Prefs.GetInt("StatstotalShotsHitEnemyLegendary", 0);
        totalKillPointsLegendary = Prefs.GetFloat("StatstotalKillPointsLegendary", 0f);
        longestShotDistanceLegendary = Prefs.GetInt("StatslongestShotDistanceLegendary", 0);
        totalTimePlayedLegendary = Prefs.GetFloat("StatstotalTimePlayedLegendary", 0f);
        totalMedals = Prefs.GetInt("StatstotalMedals", 0);
        totalCash = Prefs.GetInt("StatstotalCash", 0);
        accuracy = Accuracy(totalShotsHitEnemy, totalShotsFired);
        accuracyLegendary = Accuracy(totalShotsHitEnemyLegendary, totalShotsFiredLegendary);
    }

    private static int Accuracy(int hits, int fired) => fired == 0 ? 0 : (int)((float)hits / fired * 100f);

    public void SaveStats()
    {
        Prefs.SetInt("StatstotalKills", totalKills);
        Prefs.SetInt("StatstotalheadKills", totalheadKills);
        Prefs.SetInt("StatstotalShotsFired", totalShotsFired);
        Prefs.SetInt("StatstotalShotsHitEnemy", totalShotsHitEnemy);
        Prefs.SetFloat("StatstotalKillPoints", totalKillPoints);
        Prefs.SetInt("StatslongestShotDistance", longestShotDistance);
        Prefs.SetFloat("StatstotalTimePlayed", totalTimePlayed);
        Prefs.SetInt("StatstotalKillsLegendary", totalKillsLegendary);
        Prefs.SetInt("StatstotalheadKillsLegendary", totalheadKillsLegendary);
        Prefs.SetInt("StatstotalShotsFiredLegendary", totalShotsFiredLegendary);
        Prefs.SetInt("StatstotalShotsHitEnemyLegendary", totalShotsHitEnemyLegendary);
        Prefs.SetFloat("StatstotalKillPointsLegendary", totalKillPointsLegendary);
        Prefs.SetInt("StatslongestShotDistanceLegendary", longestShotDistanceLegendary);
        Prefs.SetFloat("StatstotalTimePlayedLegendary", totalTimePlayedLegendary);
        Prefs.SetInt("StatstotalMedals", totalMedals);
        Prefs.SetInt("StatstotalCash", totalCash);
        Prefs.Save();
    }

    public void IncrementCash(int cashToAdd)
    {
        totalCash += cashToAdd;
        Prefs.SetInt("StatstotalCash", totalCash);
        Prefs.Save();
    }

    public void IncrementMedals(int medalsToAdd)
    {
        totalMedals += medalsToAdd;
        Prefs.SetInt("StatstotalMedals", totalMedals);
        Prefs.Save();
    }

    // Server member, saved key, stored as a real number.
    private static readonly (string member, string key, bool real)[] ServiceCopy =
    {
        ("totalShotsFired", "StatstotalShotsFired", false),
        ("totalShotsHitEnemy", "StatstotalShotsHitEnemy", false),
        ("totalKillPoints", "StatstotalKillPoints", true),
        ("longestShotDistance", "StatslongestShotDistance", false),
        ("totalTimePlayed", "StatstotalTimePlayed", true),
        ("totalKills", "StatstotalKills", false),
        ("totalHeadKills", "StatstotalheadKills", false),
        ("totalMedals", "StatstotalMedals", false),
        ("totalGold", "StatstotalCash", false),
        ("missionsCompleted", "MissionsCompleted", false),
    };

    /// <summary>
    /// Takes the statistics of the leaderboard service's copy into the store and reloads. Members the
    /// copy lacks keep their saved value; a member that is not a whole number is logged and skipped.
    /// </summary>
    public void SaveStatsFromWebService(IReadOnlyDictionary<string, object?> user)
    {
        foreach (var (member, key, real) in ServiceCopy)
        {
            if (!user.TryGetValue(member, out var value)) continue;
            var text = value switch
            {
                string s => s,
                long l => Invariant.ToText(l),
                double d => Invariant.ToText(d),
                _ => null,
            };
            if (!Invariant.TryParseInt(text, out int n))
            {
                Log.Warning("Leaderboard statistics: \"" + member + "\" is not a whole number; keeping the saved value");
                continue;
            }
            if (real) Prefs.SetFloat(key, n);
            else Prefs.SetInt(key, n);
        }
        Prefs.Save();
        LoadStats();
    }
}
