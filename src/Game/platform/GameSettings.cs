using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Settings of the game that are not part of the play: store links, support address, the web
/// services' addresses and accounts, and the ad units. Read from the resource "Settings/GameSettings"
/// (JSON) when present, so a build can point at other servers without code changes. Every service
/// host lives here and nowhere else. A file "GameSettings.json" in the data folder, then an environment
/// variable "VANGUARD_" + the upper-cased name, win over the resource, so an installation can carry its
/// own accounts. Account secrets have no value in code: only the shipped resource gives them.
/// </summary>
public static partial class GameSettings
{
    private static Dictionary<string, object?>? _values;
    private static Dictionary<string, object?>? _installed;
    private static bool _loaded;
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    static GameSettings() => StaticReset.Register(() => { _values = null; _installed = null; _loaded = false; Overrides.Clear(); });

    public static string GooglePlayUrl => Get("googlePlayURL", "https://play.google.com/store/apps/details?id=com.vanguard.shooter");
    public static string AppleAppStoreUrl => Get("appleAppStoreURL", "https://apps.apple.com/app/vanguard-shooter/id0000000000");
    public static string SupportEmail => Get("supportEmail", "support@vanguard-game.example");

    // ---- web services ----

    /// <summary>Base address of the economy service, ending in "/".</summary>
    public static string EconomyBaseUrl => Get("economyBaseURL", "https://economy.vanguard-game.example/");

    /// <summary>Scheme, host and port of the leaderboard service (port 8090), without a trailing "/".</summary>
    public static string LeaderboardServiceUrl => Get("leaderboardServiceURL", "http://leaderboard.vanguard-game.example:8090").TrimEnd('/');

    /// <summary>Scheme, host and port of the tournament service (port 8080), without a trailing "/".</summary>
    public static string TournamentServiceUrl => Get("tournamentServiceURL", "http://tournament.vanguard-game.example:8080").TrimEnd('/');

    /// <summary>Account the tournament requests are signed for (12 printable characters).</summary>
    public static string TournamentAccountName => Get("tournamentAccountName", "");

    /// <summary>
    /// The tournament account's password (12 printable characters). Only its digest leaves the
    /// device; it is never logged.
    /// </summary>
    public static string TournamentAccountPassword => Get("tournamentAccountPassword", "");

    /// <summary>Client id of the tournament account (15 decimal digits).</summary>
    public static string TournamentClientId => Get("tournamentClientId", "");

    // ---- cinema ticket service ----

    /// <summary>The ticket service's base address, without a trailing "/"; https, or http on a loopback host only.</summary>
    public static string TicketsServiceUrl => Get("ticketsServiceURL", "https://tickets.vanguard-game.example").TrimEnd('/');

    /// <summary>The ticket service's second address form (hold record, order, payment page), without a trailing "/".</summary>
    public static string TicketsServiceSecondUrl => Get("ticketsServiceSecondURL", "https://www.tickets.vanguard-game.example").TrimEnd('/');

    /// <summary>The ticket account's authentication token (5 lower-case letters and digits). Never logged; the build's settings give it.</summary>
    public static string TicketsAuthToken => Get("ticketsAuthToken", "");

    /// <summary>The ticket account's user id (4 digits). Never logged.</summary>
    public static string TicketsUserId => Get("ticketsUserId", "");

    /// <summary>The ticket account's customer address id (4 digits). Never logged.</summary>
    public static string TicketsCustomerAddressId => Get("ticketsCustomerAddressId", "");

    /// <summary>Seconds a ticket service request may take before it fails.</summary>
    public static int TicketsRequestTimeout
        => int.TryParse(Get("ticketsRequestTimeout", "30"), System.Globalization.NumberStyles.None, Invariant.Culture, out var s) && s > 0 ? s : 30;

    // ---- ad networks ----

    public static string AdBannerTopUnit => Get("adBannerTopUnit", "vanguard-banner-top");
    public static string AdBannerLeftUnit => Get("adBannerLeftUnit", "vanguard-banner-left");
    public static string AdBannerRightUnit => Get("adBannerRightUnit", "vanguard-banner-right");
    public static string AdInterstitialUnit => Get("adInterstitialUnit", "vanguard-interstitial");
    public static string AdInterstitialStaticUnit => Get("adInterstitialStaticUnit", "vanguard-interstitial-static");
    public static string AdRewardedUnit => Get("adRewardedUnit", "vanguard-rewarded");
    public static string VideoAdsGameIdAndroid => Get("videoAdsGameIdAndroid", "1000001");

    /// <summary>A setting by name, or the fallback when neither an override nor the resource has it.</summary>
    public static string Get(string name, string fallback)
    {
        if (Overrides.TryGetValue(name, out var forced)) return forced;
        if (!_loaded)
        {
            _loaded = true;
            _values = ParseSettings(Resources.LoadText("Settings/GameSettings")?.text, "Settings/GameSettings");
            var file = Path.Combine(Application.persistentDataPath, "GameSettings.json");
            string? installed = null;
            try { if (File.Exists(file)) installed = File.ReadAllText(file); }
            catch (IOException e) { Log.Error("GameSettings.json in the data folder could not be read: " + e.Message); }
            catch (UnauthorizedAccessException e) { Log.Error("GameSettings.json in the data folder could not be read: " + e.Message); }
            _installed = ParseSettings(installed, "GameSettings.json in the data folder");
        }
        var environment = Environment.GetEnvironmentVariable("VANGUARD_" + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(environment)) return environment;
        if (Lookup(_installed, name) is { } local) return local;
        return Lookup(_values, name) ?? fallback;
    }

    private static string? Lookup(Dictionary<string, object?>? values, string name)
        => values is not null && values.TryGetValue(name, out var v) && v is string s && s.Length > 0 ? s : null;

    // Only the error's position is logged: a settings text may hold secrets.
    private static Dictionary<string, object?>? ParseSettings(string? text, string what)
    {
        if (text is null) return null;
        try { return Json.Parse(text) as Dictionary<string, object?>; }
        catch (FormatException) { Log.Error(what + " is malformed JSON; its values are ignored"); return null; }
    }

    /// <summary>Sets a setting for this run (tools and tests point the clients at other servers this way).</summary>
    public static void Set(string name, string value) => Overrides[name] = value;
}
