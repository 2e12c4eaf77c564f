using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The promoted games: a name and a store page each, from the setting "promotedGames" ("Name=page"
/// entries separated by ";") or the built-in list, whose first two are the menu's other games.
/// </summary>
public static class PromotedGames
{
    public static IReadOnlyList<(string name, string url)> All
    {
        get
        {
            var setting = GameSettings.Get("promotedGames", "");
            var fromSetting = setting.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(e => e.Split('=', 2)).Where(p => p.Length == 2 && IsWebPage(p[1])).Select(p => (p[0], p[1])).ToList();
            if (fromSetting.Count > 0) return fromSetting;
            var list = new List<(string, string)> { ("Sky Raid", GUIManager.OtherGamesUrls[0]), ("Tank Line", GUIManager.OtherGamesUrls[1]) };
            list.AddRange(new[] { "Desert Convoy", "Night Ops", "Harbour Siege", "Border Patrol" }
                .Select(n => (n, "https://play.google.com/store/apps/details?id=com.vanguard." + n.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant())));
            return list;
        }
    }

    // Only web pages are opened: a setting must not be able to launch anything else.
    private static bool IsWebPage(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    /// <summary>Opens the store page of promoted game <paramref name="index"/>; an index past the list does nothing.</summary>
    public static void Open(int index)
    {
        var all = All;
        if (index >= 0 && index < all.Count) Application.OpenURL(all[index].url);
        else Log.Warning("No promoted game " + Invariant.ToText(index));
    }

    /// <summary>The maker's page in the iOS store.</summary>
    public static string DeveloperPage => GameSettings.Get("developerPageIOS", "https://apps.apple.com/developer/vanguard-games/id0000000000");
}
