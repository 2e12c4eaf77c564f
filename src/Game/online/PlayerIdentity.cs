using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The saved keys that identify the player to the online services, and the user name the
/// leaderboard service knows the player by. The tournament identity keys are named by
/// <see cref="TournamentManager"/>.
/// </summary>
public static class PlayerIdentity
{
    /// <summary>The display name; its presence means the player is registered for the online features.</summary>
    public const string UserNameKey = "userNameGooglePlay";
    public const string UserEmailKey = "userEmailKDQ";
    /// <summary>1 once a sign-in has succeeded.</summary>
    public const string InputNameUserKey = "InputNameUser";

    public static string DisplayName => Prefs.GetString(UserNameKey, "");

    /// <summary>After a sign-in: device id, "*", display name; before: the display name alone.</summary>
    public static string QualifiedUserName()
        => Prefs.GetInt(InputNameUserKey, 0) == 1 ? SystemInfo.deviceUniqueIdentifier + "*" + DisplayName : DisplayName;
}
