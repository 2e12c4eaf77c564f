using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Marks the current language's entry in the language list below it.</summary>
public sealed class ChangeLanguage : Behaviour
{
    /// <summary>The game's eleven languages, as the list shows them.</summary>
    public static readonly string[] Names =
        { "English", "Arabic", "French", "Russian", "Chinese", "Japanese", "Persian", "Spanish", "Portuguese", "German", "Turkish" };

    protected override void Start() => UpdateLanguage();

    public void UpdateLanguage()
    {
        var current = LocalizationManager.CurrentLanguage;
        foreach (var entry in GetComponentsInChildren<Language>(true))
        {
            var name = entry.LanguageName?.text ?? "";
            // The current language's entry shows the image named "unselected".
            bool mine = name.Length > 0 && current.Contains(name, StringComparison.Ordinal);
            entry.selectedImage?.gameObject.SetActive(!mine);
            entry.unselectedImage?.gameObject.SetActive(mine);
        }
    }
}
