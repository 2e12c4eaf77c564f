using System.Text;
using Vanguard.Engine;

namespace Vanguard.Desktop.Tests;

/// <summary>The host's text of other scripts: every character of the terms table has a face, and Arabic and Persian are joined and turned.</summary>
public class ScriptTextTests
{
    private static string TermsTable => Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "Terms.csv");

    [Fact]
    public void EveryCharacterOfTheTermsTableAndOfItsShapedArabicHasAFace()
    {
        var fonts = new FontCache(termsTable: TermsTable);
        var table = Csv.Parse(File.ReadAllText(TermsTable));
        var missing = new SortedSet<string>();
        foreach (var row in table.Skip(1))
            foreach (var cell in row)
                // What is drawn, line by line: the shaping drops the zero-width non-joiner of Persian words.
                foreach (var line in cell.Split('\n'))
                foreach (var rune in ArabicShaper.Shape(line).EnumerateRunes())
                    if (!fonts.Covers(rune.Value)) missing.Add($"U+{rune.Value:X4} in '{cell}'");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Take(20)));
        // Chinese and Japanese draw with the fallback font, Arabic and Cyrillic with the bundled one.
        Assert.Equal(FontFace.Cjk, fonts.FaceOf('训'));
        Assert.Equal(FontFace.Cjk, fonts.FaceOf('プ'));
        Assert.Equal(FontFace.Wide, fonts.FaceOf('Ж'));
        Assert.Equal(FontFace.Wide, fonts.FaceOf('\uFEDF'));
        Assert.Equal(FontFace.Latin, fonts.FaceOf('A'));
    }

    [Theory]
    // "salam": seen initial, lam medial, alef final, meem isolated, read right to left
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // "bab": beh initial, alef final, beh isolated (alef joins nothing after it)
    [InlineData("\u0628\u0627\u0628", "\uFE8F\uFE8E\uFE91")]
    // Persian "gaf" and "peh" take their own forms; the non-joiner only breaks the joining
    [InlineData("\u06AF\u067E", "\uFB57\uFB94")]
    [InlineData("\u0628\u200C\u0628", "\uFE8F\uFE8F")]
    // Latin letters and digits keep their order inside a right-to-left line
    [InlineData("R \u0628\u0628", "\uFE90\uFE91 R")]
    [InlineData("PLAY 12", "PLAY 12")]
    // Vowel marks are left out and keep the joining: "skip" with its tanween and shadda
    [InlineData("\u062A\u062E\u0637\u064D\u0651", "\uFEC2\uFEA8\uFE97")]
    public void ArabicLettersTakeTheirJoinedFormsInVisualOrder(string text, string drawn)
        => Assert.Equal(drawn, ArabicShaper.Shape(text));
}
