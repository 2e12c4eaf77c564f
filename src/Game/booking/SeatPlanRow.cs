namespace Vanguard.Game;

/// <summary>
/// One row of a show's seat plan as the ticket service writes it: cells separated by the letter
/// "a"; "[D_7]" is seat 7 of row D, "[D_7]__" that seat followed by two empty places, "___" three
/// empty places.
/// </summary>
public static class SeatPlanRow
{
    /// <summary>
    /// The row's cells from left to right: a seat key ("D_7"), or null for an empty place. False, with
    /// the reason, when a seat key has no "_" or the row has more than <paramref name="maxCells"/> cells.
    /// </summary>
    public static bool TryRead(string row, int maxCells, out List<string?> cells, out string? problem)
    {
        cells = new List<string?>();
        problem = null;
        foreach (var token in row.Split('a'))
        {
            int close = token.IndexOf(']');
            if (token.Contains("]_", StringComparison.Ordinal) || token.Contains('['))
            {
                var key = (close < 0 ? token : token[..close]);
                key = key.Length > 0 ? key[1..] : key;
                if (!key.Contains('_')) { problem = "a seat key without \"_\""; return false; }
                cells.Add(key);
                if (token.Contains("]_", StringComparison.Ordinal))
                {
                    int next = token.IndexOf(']', close + 1);
                    int gaps = (next < 0 ? token.Length : next) - close - 1;
                    for (int i = 0; i < gaps && cells.Count <= maxCells; i++) cells.Add(null);
                }
            }
            else if (token.Contains('_') && close < 0)
            {
                for (int i = 0; i < token.Length && cells.Count <= maxCells; i++) cells.Add(null);
            }
            if (cells.Count > maxCells) { problem = "a row of more than " + maxCells + " places"; return false; }
        }
        return true;
    }

    /// <summary>Row name and seat number of a seat key: the parts before the first "_" and up to the next.</summary>
    public static (string row, string seat) Split(string key)
    {
        var parts = key.Split('_');
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }
}
