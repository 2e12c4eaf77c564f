/*
 * Keeps one table of economy and ad settings and answers typed questions about it. Awake makes the
 * first object persistent and loads the table from the Prefs cache, or from the bundled property
 * list when there is no usable cache. While enabled it listens to BRWWebServicesManager; a fetched
 * reply that parses as a table is written to the cache and then loaded by the same ReadEconomyData
 * path. The getters look up a named section and convert its values, so a missing section, missing
 * key or wrong type ends in a default rather than an exception.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The economy and ad configuration table, read from the "JSONEconomy" cache or, on the very first
/// start, from "Plists/KDQEconomy". Other code reads it only through the typed getters, which fall
/// back to fixed defaults and never change the table.
/// </summary>
public sealed class BRWGameDataReader : Behaviour
{
    /// <summary>
    /// The member names are the keys looked up in "BannerAdLocations_KDQ", so renaming one here
    /// breaks its match with the configuration.
    /// </summary>
    public enum BannerAdLocations
    {
        YouWin = 0, YouLose, GamePlay, GamePause, Stats, Achievements, Settings, Leaderboard, MainMenu, Rewards,
        GunStore, Shop, Exit, LevelSelect, GameSettings,
    }

    public enum AdRewardType { coins = 0, gems = 1, rewardMultiplier = 2 }

    private static BRWGameDataReader? instance;
    public static BRWGameDataReader? Instance => instance;
    static BRWGameDataReader() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// Once a valid table is stored under this key, it is preferred over the bundled resource on
    /// later starts.
    /// </summary>
    public const string CacheKey = "JSONEconomy";

    /// <summary>The table; empty until read.</summary>
    public Dictionary<string, object?> BrightwinEconomy = new();

    protected override void Awake()
    {
        // The first object to wake becomes the instance and survives scene changes; a later one is
        // destroyed.
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else Destroy(gameObject);
        ReadEconomyData();
    }

    /// <summary>
    /// The events are static and outlive this object, so each subscription here needs its removal
    /// in OnDisable; otherwise a disabled or destroyed reader would still receive replies.
    /// </summary>
    protected override void OnEnable()
    {
        BRWWebServicesManager.getEconomyDataComplete += BRWWebServicesManager_getEconomyDataComplete;
        BRWWebServicesManager.getEconomyDataFailed += BRWWebServicesManager_getEconomyDataFailed;
    }

    protected override void OnDisable()
    {
        BRWWebServicesManager.getEconomyDataComplete -= BRWWebServicesManager_getEconomyDataComplete;
        BRWWebServicesManager.getEconomyDataFailed -= BRWWebServicesManager_getEconomyDataFailed;
    }

    protected override void OnDestroy()
    {
        Log.Info("OnDestroy1");
        // A destroyed duplicate must not clear the reference to the surviving reader.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Tries the cache first and returns as soon as it parses as a table. Otherwise it loads the
    /// property list, converts it to JSON shapes and writes it to the cache for the next start.
    /// </summary>
    public void ReadEconomyData()
    {
        if (Prefs.HasKey(CacheKey))
        {
            var text = Prefs.GetString(CacheKey, "");
            Log.Info("JSONEconomy = " + text);
            if (AsTable(text) is { } table)
            {
                BrightwinEconomy = table;
                return;
            }
            // A cache that is no table would give defaults for good: start over from the resource.
            Log.Warning("Cached economy table is not a JSON object; reading \"Plists/KDQEconomy\" again");
        }
        var root = PropertyList.Load("Plists/KDQEconomy");
        // With no resource the current table stays as it is and nothing is cached, so the next
        // read tries the resource again.
        if (root is null) return;
        // Converted before use, so the getters meet the same value types on this first run as on
        // later runs from the cache.
        BrightwinEconomy = ToJsonTable(root);
        var json = Json.Serialize(BrightwinEconomy);
        Log.Info("JSONEconomy = " + json);
        Prefs.SetString(CacheKey, json);
        Prefs.Save();
    }

    /// <summary>The text as a table when it is a JSON object; null for anything else.</summary>
    public static Dictionary<string, object?>? AsTable(string text)
        => Json.TryParse(text, out var tree) && tree is Dictionary<string, object?> table ? table : null;

    // A property-list tree re-read as JSON, so both sources give the same shapes.
    private static Dictionary<string, object?> ToJsonTable(Dictionary<string, object> plist)
        => (Dictionary<string, object?>)Json.Parse(Json.Serialize(plist))!;

    private void BRWWebServicesManager_getEconomyDataComplete(string responce)
    {
        // Only a table replaces the cache: a proxy's page or a cut-off reply must not cost the configuration.
        if (AsTable(responce) is null)
        {
            Log.Warning("Economy reply is not a JSON object; table and cache kept: " + Shorten(responce));
            return;
        }
        // The cache has to be written before ReadEconomyData runs, because that call takes the new
        // table from the cache and not from the reply.
        Prefs.SetString(CacheKey, responce);
        Prefs.Save();
        BrightwinEconomy = new Dictionary<string, object?>();
        ReadEconomyData();
        Log.Info(responce);
    }

    /// <summary>
    /// Limits what a bad reply puts in the log: 200 characters pass whole, 201 become the first 200
    /// plus "...".
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";

    private void BRWWebServicesManager_getEconomyDataFailed(string error) => Log.Info(error);

    // ---- getters ----

    private Dictionary<string, object?>? Table(string key) => BrightwinEconomy.GetValueOrDefault(key) as Dictionary<string, object?>;

    /// <summary>
    /// Accepts a number written as text or a JSON whole number that fits an int; anything else,
    /// null included, returns false and the caller uses its default.
    /// </summary>
    private static bool TryInt(object? v, out int result)
    {
        result = 0;
        // The range test comes before the cast, so 3000000000 is refused instead of wrapping to a
        // negative number. The last comparison is there to assign the result inside the
        // expression.
        return v is string s ? Invariant.TryParseInt(s, out result) : v is long l && l >= int.MinValue && l <= int.MaxValue && (result = (int)l) == l;
    }

    /// <summary>
    /// Maps the reward type to its key in the rewarded-ads section. An unknown type, a missing
    /// entry or an unreadable number gives -1, which callers must not pay out as an amount.
    /// </summary>
    public int GetAdReward(AdRewardType type)
    {
        string? key = type switch
        {
            AdRewardType.coins => "secondaryCurrency",
            AdRewardType.gems => "primaryCurrency",
            AdRewardType.rewardMultiplier => "rewardMultiplier",
            _ => null,
        };
        return key is not null && TryInt(Table("RewardedCurrencyAds_KDQ")?.GetValueOrDefault(key), out int v) ? v : -1;
    }

    public int GetAdCounter() => TryInt(Table("RewardedCurrencyAds_KDQ")?.GetValueOrDefault("adCounter"), out int v) ? v : 2;

    public bool GetIsUnityPreferred()
    {
        var value = Table("RewardedCurrencyAds_KDQ")?.GetValueOrDefault("adNetworkPreffered") as string ?? "";
        Log.Info("Ad Prefference:" + value);
        // The match is exact and case-sensitive; a missing value reads as "" and gives false.
        return value == "unity";
    }

    /// <summary>
    /// Keeps the configured order, which is the priority, and drops entries that are not text.
    /// Without a list the result is empty, not null.
    /// </summary>
    public List<string> GetPreferredNetwork(bool isRewarded)
    {
        var list = Table("AdConfigurations_KDQ")?.GetValueOrDefault(isRewarded ? "RewardedAdPriority" : "VideoAdPriority") as List<object?>;
        return list?.OfType<string>().ToList() ?? new List<string>();
    }

    /// <summary>
    /// Two different fallbacks: a location that is not configured gets videoAd, while one
    /// configured with an unrecognised value gets none through ParseFailure.
    /// </summary>
    public AdsManagerVQM.InterstitalType GetInterstitalType(AdsManagerVQM.InterstitalLocations interstitalLocation)
    {
        if (Table("AdConfigurations_KDQ")?.GetValueOrDefault("InterstitialAdLocations") is not Dictionary<string, object?> places
            || !places.TryGetValue(interstitalLocation.ToString(), out var v))
            return AdsManagerVQM.InterstitalType.videoAd;
        return (v as string) switch
        {
            "none" => AdsManagerVQM.InterstitalType.none,
            "staticAd" => AdsManagerVQM.InterstitalType.staticAd,
            "videoAd" => AdsManagerVQM.InterstitalType.videoAd,
            _ => ParseFailure(),
        };

        static AdsManagerVQM.InterstitalType ParseFailure()
        {
            Log.Info("Parse Exception Caught:");
            return AdsManagerVQM.InterstitalType.none;
        }
    }

    public int GetAdCounterForPlacement(AdsManagerVQM.InterstitalLocations interstitalLocation)
        => Table("AdConfigurations_KDQ")?.GetValueOrDefault("InterstitialAdCounters") is Dictionary<string, object?> counters
           && TryInt(counters.GetValueOrDefault(interstitalLocation.ToString()), out int v) ? v : 2;

    private List<object?>? BannerAds => Table("AdConfigurations_KDQ")?.GetValueOrDefault("BannerAds") as List<object?>;

    public int GetBannerCount() => BannerAds?.Count ?? 0;

    /// <summary>
    /// Wraps an index past the end round to the start, so callers can keep counting up: with 3
    /// entries, index 7 gives entry 1. An empty list, a negative index or an entry that is no table
    /// gives null, and the callers fall back to their defaults.
    /// </summary>
    private Dictionary<string, object?>? BannerEntry(int index)
    {
        var list = BannerAds;
        if (list is null || list.Count == 0) return null;
        if (index >= list.Count) index %= list.Count;
        return index >= 0 ? list[index] as Dictionary<string, object?> : null;
    }

    /// <summary>
    /// Anything other than "unity" ends as admob; only an unrecognised name is logged, a missing
    /// one is not.
    /// </summary>
    public AdsManagerVQM.AdNetworks GetNextBannerAdNetwork(int index)
    {
        if (BannerEntry(index)?.GetValueOrDefault("network") is not string name) return AdsManagerVQM.AdNetworks.admob;
        if (name == "admob") return AdsManagerVQM.AdNetworks.admob;
        if (name == "unity") return AdsManagerVQM.AdNetworks.unity;
        Log.Info("Parse Exception");
        return AdsManagerVQM.AdNetworks.admob;
    }

    /// <summary>
    /// The time is read only when it is stored as text, such as "30"; otherwise the result is 5.
    /// </summary>
    public float GetNextBannerAdTimer(int index)
        => BannerEntry(index)?.GetValueOrDefault("time") is string s && Invariant.TryParseFloat(s, out float t) ? t : 5f;

    /// <summary>
    /// Returns seven amounts, with Day1 at index 0. Without the whole section each day is 10000;
    /// with the section present, a single missing or unreadable day becomes -1 and is logged.
    /// </summary>
    public int[] GetDailyBonusReward()
    {
        var days = new int[7];
        if (BrightwinEconomy.GetValueOrDefault("DailyBonus_KDQ") is not Dictionary<string, object?> bonus)
        {
            Array.Fill(days, 10000);
            return days;
        }
        for (int d = 1; d <= 7; d++)
        {
            if (TryInt(bonus.GetValueOrDefault("Day" + d.ToString(CultureInfo.InvariantCulture)), out int v)) days[d - 1] = v;
            else
            {
                days[d - 1] = -1;
                Log.Error("ParseFailure");
            }
        }
        return days;
    }

    /// <summary>
    /// A missing section or location means no banner; a listed location is switched off by the text
    /// "0".
    /// </summary>
    public bool GetBannerValidAtLocation(BannerAdLocations loc)
    {
        if (Table("BannerAdLocations_KDQ") is not Dictionary<string, object?> screens || !screens.TryGetValue(loc.ToString(), out var v)) return false;
        var text = v as string ?? "";
        Log.Info("Location:" + loc + ", Value:" + text);
        return text != "0";
    }

    /// <summary>
    /// Drops the dots and pads with zeros on the right to at least six digits: "1.2.3" becomes
    /// "123" and then "123000". Longer results are not cut.
    /// </summary>
    public string GetValidBuildVersion(string version)
    {
        var digits = version.Replace(".", "");
        return digits.Length >= 6 ? digits : digits.PadRight(6, '0');
    }

    public void ReadDataFromPlist() => PropertyList.Load("Plists/KDQGameData");
}
