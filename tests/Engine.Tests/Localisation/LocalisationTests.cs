/*
 * Checks the translation table with its language switching, the text components that show it, the
 * typewriter effect and the CSV reader beneath the table. Language state is static in
 * LocalizationManager, and each test that uses it starts with a fresh TestHost. Terms are looked
 * up in the current language, and a Localize component rewrites its text when that language
 * changes.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Localisation;

public class LocalisationTests
{
    /// <summary>
    /// Covers a quoted comma, doubled quotes and empty cells. English[Touch] is a variant of
    /// English and not a language of its own, so only two languages are listed.
    /// </summary>
    private const string Table =
        "Term,English,French,English[Touch]\n" +
        "Select Mission,Select Mission,Choisir la mission,\n" +
        "Hint1,\"Use cover, behind walls.\",\"Utilisez \"\"le\"\" couvert.\",Tap to take cover\n" +
        "OnlyEnglish,Hello,,\n";

    [Fact]
    public void TermsComeFromTheTableInTheCurrentLanguageAndTextsFollowALanguageChange()
    {
        using var host = new TestHost();
        // Counts the terms without the header row.
        Assert.Equal(3, LocalizationManager.LoadTable(Table));
        Assert.Equal(new[] { "English", "French" }, LocalizationManager.GetAllLanguages());
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("Use cover, behind walls.", LocalizationManager.GetTranslation("Hint1"));

        var canvas = UIFactory.CreateCanvas("Canvas");
        var title = UIFactory.CreateText(canvas.transform, "Title", "");
        var loc = title.gameObject.AddComponent<Localize>();
        loc.upperCase = true;
        loc.Term = "Select Mission";
        // Setting the term fills the text at once, with no step in between; the upper case applies
        // to the shown text only.
        Assert.Equal("SELECT MISSION", title.text);

        int events = 0;
        LocalizationManager.OnLocalizeEvent += () => events++;
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal("CHOISIR LA MISSION", title.text);
        Assert.Equal("Utilisez \"le\" couvert.", LocalizationManager.GetTranslation("Hint1"));
        // An empty cell answers null and does not fall back to English, while Translate answers
        // the term's own name instead.
        Assert.Null(LocalizationManager.GetTranslation("OnlyEnglish"));
        Assert.Equal("OnlyEnglish", LocalizationManager.Translate("OnlyEnglish"));
        Assert.Equal(1, events);
        // Choosing the language already in use raises no event.
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal(1, events);

        // An unknown language is logged and the current one stays.
        LocalizationManager.CurrentLanguage = "Klingon";
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
        Assert.True(host.Logged("no language 'Klingon'"));

        LocalizationManager.CurrentLanguage = "English";
        LocalizationManager.preferTouchTexts = true;
        Assert.Equal("Tap to take cover", LocalizationManager.GetTranslation("Hint1"));
        // Index 0 is English, the first language, and true asks for its touch text.
        Assert.Equal("Tap to take cover", LocalizationManager.GetTermData("Hint1")!.GetTranslation(0, true));
    }

    [Fact]
    public void TheTableIsReadFromTheResourcesOnFirstUse()
    {
        using var host = new TestHost();
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        File.WriteAllText(Path.Combine(root, "Localization", "Terms.csv"), Table);
        Resources.RootFolder = root;
        // No table was loaded by hand, so this first lookup must find Localization/Terms.csv under
        // the root set above.
        Assert.Equal("Hello", LocalizationManager.GetTranslation("OnlyEnglish"));
    }

    [Fact]
    public void ATypewriterRevealsItsTextAtItsRateAndReportsTheEndOnce()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var t = UIFactory.CreateText(canvas.transform, "Statement", "");
        var tw = t.gameObject.AddComponent<TypewriterEffect>();
        tw.charactersPerSecond = 20f;
        int done = 0;
        tw.finished += () => done++;
        tw.Play("ENEMY BASES AHEAD");
        host.StepSeconds(0.5f);
        Assert.StartsWith(t.text, "ENEMY BASES AHEAD");
        // 20 characters per second for 0.5 s gives about 10 of the 17; one either way allows for
        // frame timing.
        Assert.InRange(t.text.Length, 9, 11);
        Assert.True(tw.isPlaying);
        host.StepSeconds(1f);
        Assert.Equal("ENEMY BASES AHEAD", t.text);
        Assert.Equal(1, done);
        // Skipping after the end must not raise finished again.
        tw.Skip();
        Assert.Equal(1, done);
    }

    [Fact]
    public void QuotedCellsMayHoldCommasQuotesAndLineBreaks()
    {
        var rows = Csv.Parse("a,\"b,c\",\"d \"\"e\"\"\nf\"\r\n\n1,2,3");
        // The blank line between the rows is skipped, while the line break inside quotes stays in
        // its cell.
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { "a", "b,c", "d \"e\"\nf" }, rows[0]);
        Assert.Equal(new[] { "1", "2", "3" }, rows[1]);
        // A quote left open is an error, not a cell running to the end.
        Assert.Throws<FormatException>(() => Csv.Parse("\"open"));
    }
}
