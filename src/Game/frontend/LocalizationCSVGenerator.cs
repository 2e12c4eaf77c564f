using System.Text;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An authoring aid: writes every localised text of the open scene, in every language, to a CSV
/// file for translators. It sits in no scene that ships.
/// </summary>
public sealed class LocalizationCSVGenerator : Behaviour
{
    public int NoOfLanguages = 11;

    public static readonly string[] Header =
        { "English", "Arabic", "French", "Russian", "Chinese", "Japanese", "Persian", "Spanish", "Portuguese", "German", "Turkish", "Term" };

    public static string GetPath() => Application.dataPath + "/Resources/TARVOSKLocalizationFile.csv";

    protected override void Awake()
    {
        var text = Build(FindObjectsOfType<Localize>(true).Select(l => l.Term), NoOfLanguages);
        var path = GetPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text + "\n", new UTF8Encoding(false));
        }
        catch (IOException e) { Log.Error("The localisation CSV could not be written: " + e.Message); return; }
        catch (UnauthorizedAccessException e) { Log.Error("The localisation CSV could not be written: " + e.Message); return; }
        Log.Info("CSV Saved Successfully To Path = " + path);
    }

    /// <summary>The file's text: the header, then one row a known term, cells joined by commas.</summary>
    public static string Build(IEnumerable<string> terms, int languages)
    {
        var lines = new List<string> { string.Join(",", Header) };
        foreach (var term in terms)
        {
            if (LocalizationManager.GetTermData(term) is not { } data) continue;
            var cells = new List<string>();
            for (int j = 0; j < languages; j++)
            {
                var language = j < Header.Length - 1 ? Header[j] : "";
                int index = LocalizationManager.GetAllLanguages().FindIndex(l => l == language);
                var touch = index >= 0 && index < data.LanguagesTouch.Length ? data.LanguagesTouch[index] : "";
                var general = index >= 0 && index < data.Languages.Length ? data.Languages[index] : "";
                cells.Add(Cell(string.IsNullOrEmpty(touch) ? general : touch));
            }
            cells.Add(Cell(data.Term));
            lines.Add(string.Join(",", cells));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// A comma becomes a blank, so a row keeps its cells; a cell with a line break or a quote is
    /// quoted (quotes doubled), so the table reader reads the row back whole.
    /// </summary>
    public static string Cell(string text)
    {
        text = (text ?? "").Replace(',', ' ');
        if (text.IndexOfAny(new[] { '\n', '\r', '"' }) < 0) return text;
        return "\"" + text.Replace("\"", "\"\"") + "\"";
    }
}
