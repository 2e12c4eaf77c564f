/*
 * Checks that texts written by the menu code are found in the translation table and that no
 * English is left on the menu's screens. The first two tests load a small table of their own: one
 * calls the translator directly, the other applies it to live labels and then switches the
 * language. The last test walks the real menu, intro and story scenes in Russian and gathers
 * leftover Latin words from each screen. It asserts only at the end, so one run reports the
 * leftovers of the whole walk.
 */
using System.Text.RegularExpressions;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>Texts the menu code writes: how they find their term, and that none is left in English on the menu's screens.</summary>
public class MenuTextTests
{
    /// <summary>
    /// Two rows are uneven on purpose: the French cell of "Broken {0}" asks for {1}, a value its
    /// term does not supply, and "Only English" ends in an empty French cell. "French" occurs only
    /// as a column heading, which must not be taken for a term.
    /// </summary>
    private const string Table =
        "Term,English,French\n" +
        "Valley Sweep,Valley Sweep,Ratissage de la vallée\n" +
        "CHAPTER {0},CHAPTER {0},CHAPITRE {0}\n" +
        "{0} May {1},{0} May {1},{0} mai {1}\n" +
        "Shotgun [{0}] Kills,Shotgun [{0}] Kills,Fusil à pompe : [{0}] éliminations\n" +
        "AK-47,AK-47,AK-47\n" +
        "Dark Tunnel,Dark Tunnel,Tunnel sombre\n" +
        "{0}: clear the area.,{0}: clear the area.,{0} : nettoyez la zone.\n" +
        "Broken {0},Broken {0},Cassé {1}\n" +
        "Only English,Only English,\n";

    public static TheoryData<string, string> Texts() => new()
    {
        { "Valley Sweep", "Ratissage de la vallée" },
        // Titles written in capitals find their term and stay in capitals.
        { "VALLEY SWEEP", "RATISSAGE DE LA VALLÉE" },
        // Figures standing alone fill the numbered places; those inside a name belong to it.
        { "CHAPTER 3", "CHAPITRE 3" },
        { "12 May 2009", "12 mai 2009" },
        { "Shotgun [250] Kills", "Fusil à pompe : [250] éliminations" },
        { "AK-47", "AK-47" },
        // A sentence led by a term's own text: both halves translated.
        { "Dark Tunnel: clear the area.", "Tunnel sombre : nettoyez la zone." },
        // A translation that asks for more values than the text has is shown as it stands.
        { "Broken 4", "Cassé {1}" },
        // An empty cell shows the English text; a text of no term, a figure, a name stay as they are.
        { "Only English", "Only English" },
        { "Sergeant Kowalski", "Sergeant Kowalski" },
        { "1,200", "1,200" },
        { "42", "42" },
        { "Unknown: clear the area.", "Unknown: clear the area." },
        { "French", "French" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ACodeWrittenTextFindsItsTerm(string shown, string french)
    {
        using var host = new TestHost();
        LocalizationManager.ResourcePath = "Localization/None";
        // The terms come from the text passed here, not from a resource, so the expected
        // translations depend on Table alone.
        LocalizationManager.LoadTable(Table);
        LocalizationManager.CurrentLanguage = "French";
        // For "CHAPTER 3" the figure becomes {0}, the term "CHAPTER {0}" gives "CHAPITRE {0}", and
        // 3 is put back to make "CHAPITRE 3".
        Assert.Equal(french, MenuLocalisation.Translate(shown));
    }

    [Fact]
    public void ALabelWithFiguresFollowsTheLanguage()
    {
        using var host = new TestHost();
        LocalizationManager.ResourcePath = "Localization/None";
        LocalizationManager.LoadTable(Table);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var chapter = UIFactory.CreateText(canvas.transform, "Chapter", "CHAPTER 7");
        var title = UIFactory.CreateText(canvas.transform, "Title", "VALLEY SWEEP");
        // Applied once, before the language changes. The labels must then follow both switches
        // below without a second call.
        MenuLocalisation.Apply(canvas.transform);
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal("CHAPITRE 7", chapter.text);
        Assert.Equal("RATISSAGE DE LA VALLÉE", title.text);
        // Going back must restore the figure and the capitals, so the translation may not lose
        // what the label first said.
        LocalizationManager.CurrentLanguage = "English";
        Assert.Equal("CHAPTER 7", chapter.text);
        Assert.Equal("VALLEY SWEEP", title.text);
    }

    // Names stay in their own letters: the game's, the weapons' model names, players' names.
    private static readonly Regex Names = new(@"VANGUARD|SKY RAID|TANK LINE|DESERT CONVOY|NIGHT OPS|HARBOUR SIEGE|BORDER PATROL|SWAT|COBRA|SSG|RAW|AK47|M4\b|[A-Za-z]+-[A-Z0-9]+|Viper|GhostRider_77|Sergeant Kowal\S*|Nomad|Falcon|Iron Wolf|Sam", RegexOptions.CultureInvariant);

    /// <summary>
    /// The sequence is lazy and reads the labels as it is enumerated. Look enumerates it at once
    /// through AddRange, so the result belongs to the screen open at that moment.
    /// </summary>
    private static IEnumerable<string> LatinTexts(string screen)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            // && binds before ||: a text is skipped when it is not active, or when it is the typed
            // content of an input field. Other texts inside the field, such as a placeholder, are
            // still checked.
            if (!t.isActiveAndEnabled || t.GetComponentInParent<InputField>() is { } f && f.textComponent == t) continue;
            var left = Names.Replace(t.text, "");
            // Language names are matched against the whole trimmed text. Otherwise two Latin
            // letters in a row count as English: "SWAT Kills" leaves " Kills" and is reported,
            // while a lone "x" passes.
            if (Array.IndexOf(ChangeLanguage.Names, t.text.Trim()) >= 0 || !Regex.IsMatch(left, "[A-Za-z]{2,}")) continue;
            yield return $"{screen}: '{t.text}' ({t.gameObject.name})";
        }
    }

    [Fact]
    public void InRussianNoScreenOfTheMenuTheIntrosOrTheStoryShowsEnglish()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // Stored before the first scene is loaded, so the menu starts up in Russian instead of
        // being switched later.
        Prefs.SetString(LocalizationManager.SavedLanguageKey, "Russian");
        var left = new List<string>();
        // Reloading the scene drops whatever screen was open. The managers are fetched again
        // through Instance after a reload, because gui below belongs to the first load.
        void Menu() { host.LoadScene(FrontendScenes.Menu); host.Step(3); }
        void Look(string screen, int frames = 3) { host.Step(frames); left.AddRange(LatinTexts(screen)); }

        Menu();
        Look("main");
        var gui = GUIManager.Instance!;
        // Each screen is closed before the next one opens; otherwise its texts would be reported
        // under the next screen's name.
        foreach (var (screen, open, close) in new (string, Action, Action)[]
        {
            ("settings", gui.ShowSetting, gui.BackFromSettings),
            ("statistics", gui.ShowStatsGui, gui.BackFromStatsGui),
            ("profile", () => gui.playerProfileScreen!.SetActive(true), () => gui.playerProfileScreen!.SetActive(false)),
            ("rewards", gui.ShowRewards, gui.BackFromRewardsGui),
            ("quit", gui.ShowQuitDialogue, gui.HideQuitDialogue),
            ("login", gui.LeaderBoardButton, gui.CancelUserName),
        })
        {
            open();
            Look(screen);
            close();
            host.Step();
        }
        host.PressButton("MenuCanvas/MainMenu/Play");
        Look("mission select");
        LevelManager.Instance!.SelectChapter(0);
        Look("missions");
        Menu();
        GUIManager.Instance!.ShowShopMenu();
        Look("shop", 5);
        Menu();
        GUIManager.Instance!.OpenLevelSelectionScreen();
        Look("chapter map");
        for (int mission = 1; mission <= ChapterMapBriefs.Count; mission++)
        {
            LevelManager.Instance!.SelectMission(mission);
            LevelManager.Instance!.PopUpSelectionPanel();
            Look("brief " + mission);
        }
        Menu();
        GUIManager.Instance!.ShowAchievements();
        Look("achievements");
        host.LoadScene(MenuScreenPreviews.DailyBonusName);
        // The texts are read once, after 150 frames instead of the usual three, when the screen
        // has had time to fill.
        Look("daily bonus", 150);
        Menu();
        // The search includes inactive objects, and Single throws unless the menu holds exactly
        // one such manager.
        var tickets = EngineObject.FindObjectsOfType<TicketsManager>(true).Single();
        tickets.OpenTicketsMenu();
        Look("tickets");
        for (int page = 2; page <= 3; page++) { tickets.OpenBookingPage(page); Look("tickets page " + page); }
        Menu();
        var tournament = EngineObject.FindObjectsOfType<TournamentManager>(true).Single();
        tournament.OpenTournamentLeaderBoard();
        Look("tournament");
        tournament.SubmitPhone();
        Look("prize contact");
        foreach (var scene in new[] { FrontendScenes.GameIntro, FrontendScenes.GameComplete })
        {
            host.LoadScene(scene);
            Look(scene);
        }
        host.LoadScene(FrontendScenes.MissionIntro);
        Look("mission intro", 300);
        // The message lists the leftovers themselves. Each entry carries its screen's name, so
        // Distinct folds repeats within a screen but keeps the same text found on two screens.
        Assert.True(left.Count == 0, string.Join("\n", left.Distinct()));
    }
}
