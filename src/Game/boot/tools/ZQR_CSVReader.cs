using System.Text.RegularExpressions;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Reads a CSV text resource into rows keyed by the header's column names. Values that read as a
/// whole number become an int, as a number a float (both in the invariant culture), anything
/// else stays text.
/// </summary>
public static class ZQR_CSVReader
{
    /// <summary>A comma outside double-quoted text: followed by an even number of quotes up to the end of the line.</summary>
    public static readonly string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";
    /// <summary>Line ends: CR LF, LF CR, LF or CR, tried in that order.</summary>
    public static readonly string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";
    public static readonly char[] TRIM_CHARS = { '"' };

    // A bounded match time: a pathological line fails instead of hanging the game.
    private static readonly Regex Fields = new(SPLIT_RE, RegexOptions.None, TimeSpan.FromSeconds(1));
    private static readonly Regex Lines = new(LINE_SPLIT_RE, RegexOptions.None, TimeSpan.FromSeconds(1));

    public static List<Dictionary<string, object>> Read(string file)
    {
        var list = new List<Dictionary<string, object>>();
        var asset = Resources.LoadText(file);
        if (asset is null)
        {
            Log.Error($"CSV resource \"{file}\" is missing; no rows read");
            return list;
        }
        try
        {
            var lines = Lines.Split(asset.text);
            if (lines.Length < 2) return list;
            var header = Fields.Split(lines[0]);
            for (int i = 1; i < lines.Length; i++)
            {
                var values = Fields.Split(lines[i]);
                if (values.Length == 0 || values[0].Length == 0) continue;
                var row = new Dictionary<string, object>();
                for (int j = 0; j < header.Length && j < values.Length; j++)
                {
                    string value = values[j].TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "");
                    object final = value;
                    if (Invariant.TryParseInt(value, out int n)) final = n;
                    else if (Invariant.TryParseFloat(value, out float f)) final = f;
                    row[header[j]] = final;
                }
                list.Add(row);
            }
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Error($"CSV resource \"{file}\" has a line that could not be split; rows after it are not read");
        }
        return list;
    }
}
