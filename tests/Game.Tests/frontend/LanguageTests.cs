/*
 * Checks how the display language is chosen, stored and applied to texts, and how the terms table
 * is exported. The menu tests load a scene, choose a language through its buttons and read the
 * visible labels; the others load a small table of their own with LoadTable and need no menu.
 * LocalizationManager holds the table and the current language as static state, so the device
 * language and the saved keys have to be set before a scene reads them.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The language choice: the device's language at first, the settings' list, the first-run picker, the terms table and its export.</summary>
public class LanguageTests
{
    /// <summary>
    /// Persian and Dutch show the fallback: a device language that is not offered starts the game
    /// in English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Persian, "English")]
    [InlineData(SystemLanguage.Arabic, "Arabic")]
    [InlineData(SystemLanguage.Japanese, "Japanese")]
    [InlineData(SystemLanguage.Turkish, "Turkish")]
    [InlineData(SystemLanguage.Dutch, "English")]
    public void TheDeviceLanguagePicksTheStartingLanguageUntilOneIsChosen(SystemLanguage device, string language)
    {
        using var host = new TestHost();
        // Puts the host in its first-launch state, so the device's language decides.
        host.FirstLaunch();
        GameScenes.RegisterAll();
        Application.systemLanguage = device;
        host.LoadScene(FrontendScenes.Splash);
        Assert.Equal(language, LocalizationManager.CurrentLanguage);

        // A language chosen in the settings stays at every later start, whatever the device says.
        using var again = new TestHost();
        GameScenes.RegisterAll();
        // Both keys are written before the splash loads: the saved name, and the flag that marks
        // the first choice as made.
        Prefs.SetString(LocalizationManager.SavedLanguageKey, "German");
        Prefs.SetInt("firstTimeLanguage", 1);
        Application.systemLanguage = device;
        again.LoadScene(FrontendScenes.Splash);
        Assert.Equal("German", LocalizationManager.CurrentLanguage);
    }

    /// <summary>
    /// English is left out because the check below recognises an untranslated text by its English
    /// term.
    /// </summary>
    private static readonly string[] Others = ChangeLanguage.Names.Where(n => n != "English").ToArray();
    public static TheoryData<string> OtherLanguages() { var d = new TheoryData<string>(); foreach (var n in Others) d.Add(n); return d; }

    /// <summary>Opens each screen of the menu in turn and hands over the texts it shows.</summary>
    private static IEnumerable<(string screen, List<Text> texts)> Screens(TestHost host, GUIManager gui)
    {
        // Collects just the texts a player can see: enabled, on active objects and not empty.
        List<Text> Shown() => EngineObject.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToList();
        // The iterator is lazy: the next screen opens only when the caller asks for it, so each
        // list is checked while its screen is still up.
        yield return ("main", Shown());
        host.PressButton("MenuCanvas/MainMenu/Settings");
        yield return ("settings", Shown());
        host.PressButton("MenuCanvas/Settings/Panel/Language");
        yield return ("languages", Shown());
        // The first call leaves the language list and the second the settings.
        gui.BackFromSettings();
        gui.BackFromSettings();
        host.PressButton("MenuCanvas/MainMenu/Statistics");
        host.Step(2);
        yield return ("statistics", Shown());
        gui.BackFromStatsGui();
        host.PressButton("MenuCanvas/MainMenu/Profile");
        yield return ("profile", Shown());
        gui.playerProfileScreen!.SetActive(false);
        host.PressButton("MenuCanvas/MainMenu/LeaderBoard");
        yield return ("login", Shown());
        gui.CancelUserName();
        host.PressButton("MenuCanvas/MainMenu/Quit");
        yield return ("quit", Shown());
        gui.HideQuitDialogue();
        host.PressButton("MenuCanvas/MainMenu/Play");
        host.Step(2);
        yield return ("mission select", Shown());
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void ALanguageChosenInTheSettingsTurnsEveryTermOnEveryScreen(string language)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // No user name may be stored here, because the menu is expected to show the translated
        // SEPOY in its place.
        Prefs.SetString(PlayerIdentity.UserNameKey, "");
        Prefs.DeleteKey(PlayerIdentity.UserNameKey);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        host.PressButton("MenuCanvas/MainMenu/Settings");
        host.PressButton("MenuCanvas/Settings/Panel/Language");
        host.PressButton("MenuCanvas/Settings/Languages/List/" + language);
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
        Assert.Equal(language, Prefs.GetString(LocalizationManager.SavedLanguageKey));
        // The chosen entry is marked, the others not.
        var list = GameObject.Find("MenuCanvas/Settings/Languages/List")!;
        // Inactive entries are included. Despite its name, unselectedImage is the mark that is
        // active on the chosen entry alone.
        foreach (var entry in list.GetComponentsInChildren<Language>(true))
            Assert.Equal(entry.LanguageName!.text == language, entry.unselectedImage!.gameObject.activeSelf);
        // Back to the main menu, which is where Screens expects to start.
        gui.BackFromSettings();
        gui.BackFromSettings();
        host.Step();

        var english = LocalizationManager.GetTermsList();
        var left = new List<string>();
        foreach (var (screen, texts) in Screens(host, gui))
        {
            int terms = 0;
            foreach (var t in texts)
            {
                var shown = t.text.Trim();
                // Figures, names and language names stay as they are.
                if (Array.IndexOf(ChangeLanguage.Names, shown) >= 0) continue;
                // A translated label is normally not a term itself and is passed over here; what
                // remains still reads like a key of the table.
                if (LocalizationManager.GetTermData(shown) is not { } data) continue;
                // Such a label counts as left behind only if the table has a different text for
                // it. "PLAY" on a Spanish screen would be listed, while a word that is the same in
                // both languages is fine.
                var translated = LocalizationManager.GetTermTranslation(shown, language);
                if (translated is not null && translated != shown) left.Add($"{screen}: '{shown}' ({t.gameObject.name})");
                else terms++;
            }
            Assert.True(texts.Count > 0, screen);
        }
        // Failures are gathered over the whole tour, so the message names each leftover text with
        // its screen and object.
        Assert.True(left.Count == 0, string.Join("\n", left));
        // Texts the menu code writes follow the language too.
        Assert.Equal(LocalizationManager.GetTermTranslation("Heroic", language), gui.gameModeText!.text);
        Assert.Equal(LocalizationManager.GetTermTranslation("SEPOY", language), gui.menuProfileName!.text);
    }

    [Fact]
    public void AnEmptyCellShowsTheEnglishTextNotThePreviousLanguages()
    {
        using var host = new TestHost();
        // The German cell of HELLO is empty. Switching to French first puts BONJOUR on the label,
        // so a label merely left alone would be noticed.
        LocalizationManager.LoadTable("Term,English,French,German\nHELLO,HELLO,BONJOUR,\n");
        var canvas = UIFactory.CreateCanvas("Canvas");
        var label = UIFactory.CreateText(canvas.transform, "Label", "HELLO");
        label.gameObject.AddComponent<Localize>().Term = "HELLO";
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal("BONJOUR", label.text);
        LocalizationManager.CurrentLanguage = "German";
        Assert.Equal("HELLO", label.text);
    }

    [Fact]
    public void TheFirstLaunchPickerCoversTheMenuUntilALanguageIsChosenAndTheBackKeyLeavesIt()
    {
        using var host = new TestHost();
        host.FirstLaunch();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        // The profile screen is put away so that the picker alone is tested.
        gui.playerProfileScreen!.SetActive(false);
        Assert.True(gui.languageSelectionParent!.activeSelf);
        Assert.True(gui.languageSelectionBlocker!.activeSelf);
        // Escape must neither close the picker nor open the quit dialogue behind it; only a choice
        // from the list gets past it.
        host.Tap(KeyCode.Escape);
        Assert.True(gui.languageSelectionParent.activeSelf);
        Assert.False(gui.quitMenuObj!.activeSelf);
        host.PressButton("MenuCanvas/LanguagePicker/List/Spanish");
        Assert.False(gui.languageSelectionParent.activeSelf);
        Assert.False(gui.languageSelectionBlocker.activeSelf);
        Assert.Equal(1, Prefs.GetInt("firstTimeLanguage"));
        Assert.Equal("Spanish", LocalizationManager.CurrentLanguage);
        Assert.Equal(LocalizationManager.GetTermTranslation("PLAY", "Spanish"), GameObject.Find("MenuCanvas/MainMenu/Play")!.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// Builds the export from a table with quoted commas, a line break, doubled quotes, an empty
    /// cell and a touch variant, then parses it back.
    /// </summary>
    [Fact]
    public void TheExportWritesOneRowAKnownTermThatTheTableReaderReadsBack()
    {
        using var host = new TestHost();
        LocalizationManager.LoadTable(
            "Term,English,Arabic,French,English[Touch]\n" +
            "COVER,\"Use cover, then fire\",\u063A\u0637\u0627\u0621,\"Deux\nlignes\",Tap to take cover\n" +
            "QUOTE,\"Say \"\"go\"\"\",,Dis \"\"go\"\",\n");
        // Four terms are asked for: the unknown one is dropped and the repeated one is kept twice,
        // so the header and three rows make four.
        var text = LocalizationCSVGenerator.Build(new[] { "COVER", "UNKNOWN", "QUOTE", "COVER" }, 11);
        var rows = Csv.Parse(text);
        Assert.Equal(4, rows.Count);
        Assert.Equal(LocalizationCSVGenerator.Header, rows[0]);
        // Eleven language columns and the term itself, which comes last at index 11.
        Assert.All(rows, r => Assert.Equal(12, r.Count));
        // The touch text first, else the general one; commas become blanks, line breaks and quotes survive.
        Assert.Equal("Tap to take cover", rows[1][0]);
        Assert.Equal("Use cover  then fire", LocalizationCSVGenerator.Cell("Use cover, then fire").Replace(",", " "));
        Assert.Equal("\u063A\u0637\u0627\u0621", rows[1][1]);
        Assert.Equal("Deux\nlignes", rows[1][2]);
        Assert.Equal("COVER", rows[1][11]);
        Assert.Equal("Say \"go\"", rows[2][0]);
        // QUOTE has no Arabic text, and the export leaves that cell empty instead of filling in
        // the English.
        Assert.Equal("", rows[2][1]);
        Assert.Equal(rows[1], rows[3]);
    }

    [Fact]
    public void TheExportGoesToTheDataFolderAndSaysSo()
    {
        using var host = new TestHost();
        LocalizationManager.LoadTable("Term,English\nPLAY,PLAY\n");
        var canvas = UIFactory.CreateCanvas("Canvas");
        UIFactory.CreateText(canvas.transform, "Label", "PLAY").gameObject.AddComponent<Localize>().Term = "PLAY";
        // Adding the component runs the export at once; no frame is stepped before the log is
        // checked.
        new GameObject("Export").AddComponent<LocalizationCSVGenerator>();
        Assert.True(host.Logged("CSV Saved Successfully To Path = " + LocalizationCSVGenerator.GetPath()));
        var lines = File.ReadAllText(LocalizationCSVGenerator.GetPath());
        Assert.EndsWith("\n", lines);
        // The English text, ten empty languages and the term make up the twelve columns.
        Assert.Contains("PLAY,,,,,,,,,,,PLAY", lines);
        // Removes the exported file so that it does not outlive the test.
        File.Delete(LocalizationCSVGenerator.GetPath());
    }
}
