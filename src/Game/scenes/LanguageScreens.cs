using Vanguard.Engine;
using static Vanguard.Game.FrontendScenes;

namespace Vanguard.Game;

/// <summary>
/// The language lists of "Menu 1": the settings' list of the eleven languages, the current
/// language's name on the settings' language button, and the first-run picker that covers the menu
/// until a language is chosen.
/// </summary>
public static class LanguageScreens
{
    private static readonly Color Mark = new(0.95f, 0.78f, 0.3f);

    /// <summary>Eleven entries in two columns; each passes its own label to the settings panel.</summary>
    public static ChangeLanguage BuildList(Transform parent, SettingsManager sm, Vector2 centre, float width)
    {
        var listGo = UIFactory.Element("List", parent);
        listGo.anchoredPosition = centre;
        var list = listGo.gameObject.AddComponent<ChangeLanguage>();
        for (int i = 0; i < ChangeLanguage.Names.Length; i++)
        {
            var name = ChangeLanguage.Names[i];
            int col = i % 2, row = i / 2;
            var pos = new Vector2((col == 0 ? -1f : 1f) * width / 4f, 150f - row * 62f);
            var b = Btn(listGo, name, name, pos, new Vector2(width / 2f - 20f, 52f), () => { }, Olive);
            var entry = b.gameObject.AddComponent<Language>();
            entry.LanguageName = b.GetComponentInChildren<Text>();
            // The chosen entry carries a bright frame; the others a dim one.
            entry.unselectedImage = UIFactory.CreateImage(b.transform, "Chosen", Mark, new Vector2(12f, 40f), new Vector2(-width / 4f + 22f, 0f));
            entry.selectedImage = UIFactory.CreateImage(b.transform, "NotChosen", new Color(0.2f, 0.2f, 0.2f, 0.6f), new Vector2(12f, 40f), new Vector2(-width / 4f + 22f, 0f));
            entry.unselectedImage.raycastTarget = false;
            entry.selectedImage.raycastTarget = false;
            var label = entry.LanguageName!;
            b.onClick.AddListener(() => { sm.selectLanguage(label); list.UpdateLanguage(); });
        }
        return list;
    }

    /// <summary>The current language's name under the settings' language button.</summary>
    public static void CurrentName(Transform button)
    {
        var t = Label(button, "Current", "", 16, new Vector2(0f, -38f), new Vector2(280f, 24f), colour: Sand);
        t.gameObject.AddComponent<Setlanguangetext>();
    }

    /// <summary>The first-run picker, shown while no language was chosen in the settings.</summary>
    public static void BuildPicker(Transform root, GUIManager gui, SettingsManager sm)
    {
        var blocker = FullPanel(root, "LanguageBlocker", new Color(0f, 0f, 0f, 0.85f));
        var picker = Panel(root, "LanguagePicker", Vector2.zero, new Vector2(700f, 520f), Dark);
        var caption = Label(picker.transform, "Caption", "SELECT A LANGUAGE", 30, new Vector2(0f, 220f), new Vector2(640f, 44f), colour: Sand);
        caption.gameObject.AddComponent<Localize>().Term = "SELECT A LANGUAGE";
        BuildList(picker.transform, sm, new Vector2(0f, -20f), 640f);
        gui.languageSelectionParent = picker;
        gui.languageSelectionBlocker = blocker;
        bool first = Prefs.GetInt("firstTimeLanguage") == 0;
        picker.SetActive(first);
        blocker.SetActive(first);
    }
}
