/*
 * Counts kills, play time, missions and long shots, and turns them into achievements that pay
 * medals. GetInstance loads the counters and then the definitions, in that order, because a new
 * Achievement compares its condition with the counters. During play an update method raises a
 * counter and passes the new value through UpdateAchievements to the achievements of that type,
 * which mark themselves completed and adjust the manager's shared totals. Claim then pays the
 * medals and moves the achievement from unclaimed to claimed.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game.Achievements;

/// <summary>
/// Achievement counters and definitions, made on first use and kept for the run. Counters live in
/// the key-value store under "ACHIEVEMENT_DB_" + name; definitions in "Plists/Achievements".
/// Completion is not saved: it is found again from the counters at every start.
/// </summary>
public sealed class AchievementsManager
{
    /// <summary>
    /// The member names are keys. They must equal the "type" texts in the definitions, and the
    /// k_longest members must also equal the counter fields, since UpdateLongestDistanceShot builds
    /// the name and parses it back.
    /// </summary>
    public enum AchievementTypes
    {
        k_totalKills = 0, k_totalHeadKills, k_totalTimePlayed, k_mission,
        k_weaponAK47Kills, k_weaponM4Kills, k_weaponMP5Kills, k_weaponM1911Kills, k_weaponShotgunKills,
        k_weaponSWAT_ShotgunKills, k_weaponFNP_90Kills, k_weaponUzi_CO2Kills, k_weaponSniperRifleKills,
        k_weaponSniperRifle_1Kills, k_weaponDRS_50_Kills,
        k_longest_30, k_longest_40, k_longest_50, k_longest_60, k_longest_70, k_longest_80, k_longest_90, k_longest_100, k_longest_110,
    }

    private static AchievementsManager? instance;
    static AchievementsManager() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// A counter's store key is this prefix plus its field name, such as
    /// "ACHIEVEMENT_DB_totalKills". Renaming a counter field therefore loses its saved count.
    /// </summary>
    public string achievementSaveGetDBKey = "ACHIEVEMENT_DB_";
    public int totalKills, totalHeadKills;
    public float totalTimePlayed;
    public int weaponAK47Kills, weaponM4Kills, weaponMP5Kills, weaponM1911Kills, weaponShotgunKills, weaponSWAT_ShotgunKills,
        weaponFNP_90Kills, weaponUzi_CO2Kills, weaponSniperRifleKills, weaponSniperRifle_1Kills, weaponDRS_50_Kills;
    /// <summary>
    /// Each counts shots of at least that distance, so a single long shot raises several of them.
    /// </summary>
    public int k_longest_30, k_longest_40, k_longest_50, k_longest_60, k_longest_70, k_longest_80, k_longest_90, k_longest_100, k_longest_110;
    public Dictionary<string, object>? achievementsData;
    /// <summary>
    /// Keyed by type name; the list holds one achievement per pair of reward and condition.
    /// </summary>
    public Dictionary<string, List<Achievement>> allAchievements = new();
    /// <summary>
    /// Completed achievements include the claimed ones, which is why the unclaimed number is a
    /// difference. The medals are the summed rewards of those completed but not yet claimed.
    /// </summary>
    public int completedAchievements, claimedUchievement, unclaimedMedals;

    /// <summary>
    /// Each distance here needs a k_longest field and an enum member with the same number, because
    /// both are looked up by a name built from it.
    /// </summary>
    private static readonly int[] Brackets = { 30, 40, 50, 60, 70, 80, 90, 100, 110 };

    // Weapon counters by the gun held at the kill; other guns count towards none.
    private static readonly Dictionary<GameState.AllGuns, (AchievementTypes type, string counter)> WeaponCounters = new()
    {
        [GameState.AllGuns.AK47] = (AchievementTypes.k_weaponAK47Kills, nameof(weaponAK47Kills)),
        [GameState.AllGuns.M4] = (AchievementTypes.k_weaponM4Kills, nameof(weaponM4Kills)),
        [GameState.AllGuns.Mp5] = (AchievementTypes.k_weaponMP5Kills, nameof(weaponMP5Kills)),
        [GameState.AllGuns.M1911] = (AchievementTypes.k_weaponM1911Kills, nameof(weaponM1911Kills)),
        [GameState.AllGuns.Shotgun] = (AchievementTypes.k_weaponShotgunKills, nameof(weaponShotgunKills)),
        [GameState.AllGuns.Shotgun_1] = (AchievementTypes.k_weaponSWAT_ShotgunKills, nameof(weaponSWAT_ShotgunKills)),
        [GameState.AllGuns.M4_3] = (AchievementTypes.k_weaponFNP_90Kills, nameof(weaponFNP_90Kills)),
        [GameState.AllGuns.AK47_2] = (AchievementTypes.k_weaponUzi_CO2Kills, nameof(weaponUzi_CO2Kills)),
        [GameState.AllGuns.Sniper] = (AchievementTypes.k_weaponSniperRifleKills, nameof(weaponSniperRifleKills)),
        [GameState.AllGuns.Sniper_1] = (AchievementTypes.k_weaponSniperRifle_1Kills, nameof(weaponSniperRifle_1Kills)),
        [GameState.AllGuns.Sniper_2] = (AchievementTypes.k_weaponDRS_50_Kills, nameof(weaponDRS_50_Kills)),
    };

    public static AchievementsManager GetInstance()
    {
        if (instance is not null) return instance;
        // Assigned before loading, so a GetInstance call made during the load gets this object and
        // does not start a second load.
        instance = new AchievementsManager();
        // Counters come first: achievements work out completion and progress from them while they
        // are being constructed.
        instance.LoadAll();
        instance.LoadAchievements();
        return instance;
    }

    // ---- counters by name ----

    private static readonly Dictionary<string, System.Reflection.FieldInfo> CounterFields =
        typeof(AchievementsManager).GetFields().Where(f => f.FieldType == typeof(int) && (f.Name.StartsWith("weapon") || f.Name.StartsWith("k_longest") || f.Name is "totalKills" or "totalHeadKills"))
            .ToDictionary(f => f.Name);

    /// <summary>
    /// The table holds the public int fields whose names start with "weapon" or "k_longest", plus
    /// the two kill totals. A name outside it throws.
    /// </summary>
    private int Counter(string name) => (int)CounterFields[name].GetValue(this)!;
    private void SetCounter(string name, int v) => CounterFields[name].SetValue(this, v);
    private void SaveCounter(string name) => Prefs.SetInt(achievementSaveGetDBKey + name, Counter(name));

    public void LoadAll()
    {
        foreach (var name in CounterFields.Keys) SetCounter(name, Prefs.GetInt(achievementSaveGetDBKey + name, 0));
        // Play time is a float, so the int counter table does not cover it and it is loaded
        // separately.
        totalTimePlayed = Prefs.GetFloat(achievementSaveGetDBKey + nameof(totalTimePlayed), 0f);
    }

    public void LoadAchievements()
    {
        achievementsData = PropertyList.Load("Plists/Achievements");
        // Without both levels of the definitions the list stays empty; counters still work, and
        // updates merely log that the type is unknown.
        if (achievementsData?.GetValueOrDefault("Achievements") is not Dictionary<string, object> root
            || root.GetValueOrDefault("AllAchievements") is not List<object> all)
        {
            Log.Warning("Achievement definitions \"Plists/Achievements\" are missing or malformed; there are no achievements");
            return;
        }
        foreach (var element in all)
        {
            if (element is not Dictionary<string, object> def || def.GetValueOrDefault("type") is not string type
                || def.GetValueOrDefault("rewards") is not List<object> rewards || def.GetValueOrDefault("conditions") is not List<object> conditions)
            {
                Log.Warning("Skipping a malformed achievement definition");
                continue;
            }
            var list = new List<Achievement>();
            // Rewards and conditions are paired by position up to the shorter list: three rewards
            // and two conditions make two achievements.
            for (int i = 0; i < rewards.Count && i < conditions.Count; i++)
            {
                if (rewards[i] is not string r || !Invariant.TryParseInt(r, out int reward) || conditions[i] is not string condition)
                {
                    Log.Warning($"Skipping achievement {i} of {type}: reward or condition is not a whole number");
                    continue;
                }
                list.Add(new Achievement(type, reward, condition, this));
            }
            allAchievements[type] = list;
        }
    }

    /// <summary>The current count of a type as a decimal text.</summary>
    public string GetAchievementProgressCurrentValue(string type)
    {
        int v;
        if (type == nameof(AchievementTypes.k_totalKills)) v = totalKills;
        else if (type == nameof(AchievementTypes.k_totalHeadKills)) v = totalHeadKills;
        else if (type == nameof(AchievementTypes.k_mission)) v = Prefs.GetInt("MissionsCompleted", 0);
        else if (type == nameof(AchievementTypes.k_totalTimePlayed)) v = (int)totalTimePlayed / 60;
        else if (type.StartsWith("k_longest_", StringComparison.Ordinal) && CounterFields.ContainsKey(type)) v = Counter(type);
        else if (WeaponCounters.Values.FirstOrDefault(w => w.type.ToString() == type) is { counter: { } c }) v = Counter(c);
        else v = 0;
        return v.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateAchievements(AchievementTypes type, string value)
    {
        var name = type.ToString();
        if (!allAchievements.TryGetValue(name, out var list))
        {
            Log.Info("Achievements List With Key [" + name + "] does not exists");
            return;
        }
        foreach (var a in list) a.UpdateList(value, a.reward);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void UpdateTotalKills()
    {
        // The field must rise before UpdateAchievements is called, because progress is read back
        // from the field and not from the value passed along.
        totalKills++;
        SaveCounter(nameof(totalKills));
        UpdateAchievements(AchievementTypes.k_totalKills, Text(totalKills));
    }

    public void UpdateHeadKills()
    {
        totalHeadKills++;
        SaveCounter(nameof(totalHeadKills));
        UpdateAchievements(AchievementTypes.k_totalHeadKills, Text(totalHeadKills));
    }

    /// <summary>
    /// Adds in memory alone; UpdateTimeAchievement is what stores the time and checks the
    /// achievements.
    /// </summary>
    public void UpdateTime(float deltaTime) => totalTimePlayed += deltaTime;

    public void UpdateTimeAchievement()
    {
        UpdateAchievements(AchievementTypes.k_totalTimePlayed, Text((int)totalTimePlayed / 60));
        Prefs.SetFloat(achievementSaveGetDBKey + nameof(totalTimePlayed), totalTimePlayed);
    }

    /// <summary>
    /// The number passed decides completion, while progress is read from "MissionsCompleted" in the
    /// store. The two agree if the caller has stored the count first.
    /// </summary>
    public void UpdateMissions(int num) => UpdateAchievements(AchievementTypes.k_mission, Text(num));

    public void UpdateWeaponKills()
    {
        var gun = GameState.GetInstance().currentWeapon;
        Log.Info("Current Weapon Achievement = " + gun);
        // A gun outside the table still counts towards the total kills where the caller reports
        // them, but it has no counter here.
        if (!WeaponCounters.TryGetValue(gun, out var w)) return;
        SetCounter(w.counter, Counter(w.counter) + 1);
        UpdateAchievements(w.type, Text(Counter(w.counter)));
        SaveCounter(w.counter);
    }

    public void UpdateLongestDistanceShot(float distance)
    {
        foreach (var b in Brackets)
        {
            // Brackets are cumulative and their lower bound is inclusive: a shot at 65 raises 30,
            // 40, 50 and 60, and one at exactly 30 raises the first.
            if (distance < b) continue;
            var name = "k_longest_" + Text(b);
            SetCounter(name, Counter(name) + 1);
            UpdateAchievements(Enum.Parse<AchievementTypes>(name), Text(Counter(name)));
        }
        foreach (var b in Brackets) SaveCounter("k_longest_" + Text(b));
    }

    public int GetUnclaimedAchievements() => completedAchievements - claimedUchievement;
    public int GetUnclaimedMedals() => unclaimedMedals;
}

/// <summary>One achievement: a count to reach and its reward in medals.</summary>
public sealed class Achievement
{
    public string achievementClaimedKey = "ACHIEVEMENT_CLAIMED_";
    /// <summary>
    /// Built from the listed reward, type and condition, for example "100_k_totalKills_50", and
    /// used in the key that stores the claim. Changing one of these in the definitions gives a new
    /// id, under which an earlier claim is not found.
    /// </summary>
    public string id;
    public string text = "";
    public string originalText = "";
    public int reward;
    public string condition;
    public string type;
    public int completed;
    public int claimed;
    /// <summary>
    /// Current count divided by the condition. It is not capped, so it passes 1 once the count
    /// exceeds the goal.
    /// </summary>
    public float progress;
    private readonly AchievementsManager _manager;

    /// <summary>
    /// An object made this way also adds itself to the shared manager's totals, as the other
    /// constructor does, but it is not put into allAchievements and so receives no updates.
    /// </summary>
    public Achievement(string type, int reward, string condition) : this(type, reward, condition, AchievementsManager.GetInstance()) { }

    internal Achievement(string type, int listedReward, string condition, AchievementsManager manager)
    {
        _manager = manager;
        this.type = type;
        this.condition = condition;
        // Single-precision product on purpose: listed 100 pays 61, listed 200 pays 121.
        reward = (int)MathF.Ceiling(0.6f * (float)listedReward);
        id = listedReward.ToString(CultureInfo.InvariantCulture) + "_" + type + "_" + condition;
        // Completion is worked out anew from the counter. No unlock is sent to analytics here, so
        // an achievement reached in an earlier run is not reported again at start.
        if (ParseInt(manager.GetAchievementProgressCurrentValue(type)) >= ParseInt(condition))
        {
            completed = 1;
            manager.completedAchievements++;
        }
        claimed = Prefs.GetInt(achievementClaimedKey + id, 0);
        // A claimed achievement adds to the claimed number, an unclaimed completed one adds its
        // medals; the medals of a claimed one must not be offered again.
        if (claimed == 1) manager.claimedUchievement++;
        else if (completed == 1) manager.unclaimedMedals += reward;
        UpdateText();
        UpdateProgress();
    }

    /// <summary>
    /// Text that is not a whole number counts as 0.
    /// </summary>
    private static int ParseInt(string s) => Invariant.TryParseInt(s, out int v) ? v : 0;

    public void UpdateCompleted(string value)
    {
        // The check on completed lets the totals and the unlock event happen once, though later
        // updates keep passing values above the condition.
        if (completed == 0 && ParseInt(value) >= ParseInt(condition))
        {
            completed = 1;
            _manager.completedAchievements++;
            AnalyticsManager.GetInstance().AchievementUnlocked(text);
            _manager.unclaimedMedals += reward;
        }
    }

    public void UpdateList(string value, int reward)
    {
        UpdateProgress();
        UpdateCompleted(value);
    }

    public void UpdateProgress()
    {
        // Held as a float so the division keeps its fraction: 25 of 50 gives 0.5. A condition of 0
        // gives progress 0 instead of a division by zero.
        float c = ParseInt(condition);
        progress = c == 0f ? 0f : ParseInt(_manager.GetAchievementProgressCurrentValue(type)) / c;
    }

    /// <summary>
    /// Fills the text from the terms as they are translated at the time of the call, so after a
    /// change of language it has to be called again.
    /// </summary>
    public void UpdateText()
    {
        var gs = GameState.GetInstance();
        string T(string term) => gs.GetLocalizedString(term, "");
        var c = condition;
        if (type.StartsWith("k_longest_", StringComparison.Ordinal))
        {
            // The number comes from the type name, not the condition: "k_longest_60" gives
            // "Distance Shot 60(meters)" when the terms are untranslated.
            text = T("Distance Shot") + " " + type["k_longest_".Length..] + "(" + T("meters") + ")";
            return;
        }
        string? label = type switch
        {
            "k_weaponAK47Kills" => "AK-47 [", "k_weaponM4Kills" => "M-4 [", "k_weaponMP5Kills" => "MP-5 [",
            "k_weaponM1911Kills" => "M-1911 [", "k_weaponShotgunKills" => "Shotgun [", "k_weaponSWAT_ShotgunKills" => "SWAT Shotgun [",
            "k_weaponFNP_90Kills" => "FNP-90 [", "k_weaponUzi_CO2Kills" => "Uzi-CO2 [", "k_weaponSniperRifleKills" => "Sniper [",
            "k_weaponSniperRifle_1Kills" => "Dragunov Sniper [", "k_weaponDRS_50_Kills" => "DRS-50 Sniper [",
            _ => null,
        };
        // The labels end with an open bracket that is closed here, giving for example "AK-47 [50]
        // Kills".
        if (label is not null) { text = label + c + "] " + T("Kills"); return; }
        switch (type)
        {
            case "k_totalKills": text = T("Kill") + " " + c + " " + T("Enemies"); break;
            case "k_totalHeadKills": text = c + " " + T("HeadShots"); break;
            case "k_totalTimePlayed": text = T("Loyalty Bonus") + " " + c + "(" + T("minutes") + ")"; break;
            case "k_mission": text = T("Clear Mission") + " " + c; break;
        }
    }

    /// <summary>
    /// Marks the achievement claimed and pays its medals in the same store write, so neither a quit
    /// right after the claim nor a second claim meanwhile can lose or double them. An achievement
    /// not completed, or already claimed, pays nothing.
    /// </summary>
    public void Claim()
    {
        if (completed != 1 || claimed == 1) return;
        // The sum starts from the stored total, and the live total is then set to the same result.
        int medals = Prefs.GetInt("StatstotalMedals") + reward;
        Prefs.Batch().SetInt(achievementClaimedKey + id, 1).SetInt("StatstotalMedals", medals).Commit();
        Prefs.Save();
        // The live copy must follow the store, because the rewards screen adds to the live total
        // and writes it back; an old value there would wipe out this payment.
        if (GameStatisticsManager.Instance is { } stats) stats.totalMedals = medals;
        claimed = 1;
        _manager.claimedUchievement++;
        // Takes back exactly what was added on completion, so the sum of unclaimed medals stays in
        // step with the claimed count.
        _manager.unclaimedMedals -= reward;
        AnalyticsManager.GetInstance().AchievementClaimed(text);
    }
}
