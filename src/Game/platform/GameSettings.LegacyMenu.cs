namespace Vanguard.Game;

// The older menu's store links: the game's own page and the developer's page of the store.
public static partial class GameSettings
{
    public static string LegacyRateUrl => Get("legacyRateURL", GooglePlayUrl);
    public static string DeveloperPageUrl => Get("developerPageURL", "https://play.google.com/store/apps/developer?id=Vanguard+Games");
}
