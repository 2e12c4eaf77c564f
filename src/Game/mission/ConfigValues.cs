/*
 * Reads entries out of nested tables and lists and converts their texts to numbers and vectors.
 * Int, Float and Vector go through Text, so a missing key and a value of another type fail in the
 * same way; Dict, List, AsDict and AsList check for a container instead. Containers are handed
 * back as the stored objects, not copies, so changing one changes the source.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Typed reads from property-list tables, whose leaves are texts. A missing key or a text that is
/// not of the asked form throws <see cref="FormatException"/> naming the key, so a reader can stop
/// at the bad entry and log what was wrong.
/// </summary>
public static class ConfigValues
{
    public static bool Has(Dictionary<string, object> d, string key) => d.ContainsKey(key);

    public static string Text(Dictionary<string, object> d, string key)
        => d.TryGetValue(key, out var v) && v is string s ? s : throw new FormatException($"missing text \"{key}\"");

    /// <summary>
    /// Gives null both for a missing key and for a value that is not a text, so the caller cannot
    /// tell the two apart.
    /// </summary>
    public static string? TextOrNull(Dictionary<string, object> d, string key) => d.TryGetValue(key, out var v) ? v as string : null;

    public static int Int(Dictionary<string, object> d, string key)
    {
        var s = Text(d, key);
        return Invariant.TryParseInt(s.Trim(), out int i) ? i : throw new FormatException($"\"{key}\" is not a whole number: {s}");
    }

    public static float Float(Dictionary<string, object> d, string key)
    {
        var s = Text(d, key);
        return Invariant.TryParseFloat(s.Trim(), out float f) ? f : throw new FormatException($"\"{key}\" is not a number: {s}");
    }

    public static Vector3 Vector(Dictionary<string, object> d, string key)
    {
        var s = Text(d, key);
        var parts = s.Split(',');
        // Parts beyond the third are ignored: "1, 2, 3, 4" gives (1, 2, 3), while "1, 2" throws.
        // The comma always separates, so it cannot serve as a decimal mark.
        if (parts.Length < 3) throw new FormatException($"\"{key}\" is not a vector: {s}");
        var v = Vector3.zero;
        for (int i = 0; i < 3; i++)
            v[i] = Invariant.TryParseFloat(parts[i].Trim(), out float f) ? f : throw new FormatException($"\"{key}\" is not a vector: {s}");
        return v;
    }

    public static Dictionary<string, object> Dict(Dictionary<string, object> d, string key)
        => d.TryGetValue(key, out var v) && v is Dictionary<string, object> t ? t : throw new FormatException($"missing table \"{key}\"");

    public static List<object> List(Dictionary<string, object> d, string key)
        => d.TryGetValue(key, out var v) && v is List<object> l ? l : throw new FormatException($"missing list \"{key}\"");

    /// <summary>
    /// For a value already in hand, such as a list item, that has no key to look up; the caller's
    /// description goes into the error, and null fails too.
    /// </summary>
    public static Dictionary<string, object> AsDict(object? o, string what)
        => o as Dictionary<string, object> ?? throw new FormatException($"{what} is not a table");

    public static List<object> AsList(object? o, string what)
        => o as List<object> ?? throw new FormatException($"{what} is not a list");
}
