using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Starts the game in the device's language, while the player has not chosen one in the settings.</summary>
public sealed class DefaultLanguageSelector : Behaviour
{
    protected override void Awake()
    {
        // A language chosen in the settings stays; the device only decides before that.
        if (Prefs.GetInt("firstTimeLanguage") == 1) return;
        LocalizationManager.CurrentLanguage = StartingLanguage(Application.systemLanguage);
    }

    /// <summary>The starting language for a device language: the game's languages by name, English for any other.</summary>
    public static string StartingLanguage(SystemLanguage device) => device switch
    {
        SystemLanguage.Arabic => "Arabic",
        SystemLanguage.English => "English",
        SystemLanguage.French => "French",
        SystemLanguage.German => "German",
        SystemLanguage.Japanese => "Japanese",
        SystemLanguage.Chinese => "Chinese",
        SystemLanguage.Portuguese => "Portuguese",
        SystemLanguage.Spanish => "Spanish",
        SystemLanguage.Turkish => "Turkish",
        SystemLanguage.Russian => "Russian",
        _ => "English",
    };
}
