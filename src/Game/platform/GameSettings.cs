using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Settings of the game that are not part of the play: store links, support address and the web
/// services' addresses. Read from the resource "Settings/GameSettings" (JSON) when present, so a
/// build can point at other servers without code changes.
/// </summary>
public static class GameSettings
{
    private static Dictionary<string, object?>? _values;
    private static bool _loaded;

    static GameSettings() => StaticReset.Register(() => { _values = null; _loaded = false; });

    public static string GooglePlayUrl => Get("googlePlayURL", "https://play.google.com/store/apps/details?id=com.vanguard.shooter");
    public static string AppleAppStoreUrl => Get("appleAppStoreURL", "https://apps.apple.com/app/vanguard-shooter/id0000000000");
    public static string SupportEmail => Get("supportEmail", "support@vanguard-game.example");

    /// <summary>A setting by name, or the fallback when the resource lacks it.</summary>
    public static string Get(string name, string fallback)
    {
        if (!_loaded)
        {
            _loaded = true;
            var text = Resources.LoadText("Settings/GameSettings")?.text;
            if (text is not null)
            {
                try { _values = Json.Parse(text) as Dictionary<string, object?>; }
                catch (FormatException e) { Log.Error("Settings/GameSettings is malformed: " + e.Message); }
            }
        }
        return _values is not null && _values.TryGetValue(name, out var v) && v is string s && s.Length > 0 ? s : fallback;
    }
}
