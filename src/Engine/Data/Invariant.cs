using System.Globalization;

namespace Vanguard.Engine;

/// <summary>
/// Numbers and dates to and from text in the invariant culture: "." is the decimal mark, there are
/// no thousands separators, and surrounding whitespace is allowed. Configuration texts are read with these.
/// </summary>
public static class Invariant
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;
    private const NumberStyles IntStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    // ---- whole numbers ----

    public static bool TryParseInt(string? text, out int value) => int.TryParse(text, IntStyle, Culture, out value);

    /// <exception cref="FormatException">The text is not a whole number in range.</exception>
    public static int ParseInt(string? text)
        => TryParseInt(text, out var v) ? v : throw new FormatException($"\"{text}\" is not a whole number");

    /// <summary>The number, or <paramref name="defaultValue"/> when the text is not one.</summary>
    public static int ParseInt(string? text, int defaultValue) => TryParseInt(text, out var v) ? v : defaultValue;

    public static bool TryParseLong(string? text, out long value) => long.TryParse(text, IntStyle, Culture, out value);

    public static long ParseLong(string? text)
        => TryParseLong(text, out var v) ? v : throw new FormatException($"\"{text}\" is not a whole number");

    public static long ParseLong(string? text, long defaultValue) => TryParseLong(text, out var v) ? v : defaultValue;

    // ---- decimal numbers ----

    public static bool TryParseFloat(string? text, out float value) => float.TryParse(text, FloatStyle, Culture, out value);

    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    public static float ParseFloat(string? text)
        => TryParseFloat(text, out var v) ? v : throw new FormatException($"\"{text}\" is not a decimal number");

    public static float ParseFloat(string? text, float defaultValue) => TryParseFloat(text, out var v) ? v : defaultValue;

    public static bool TryParseDouble(string? text, out double value) => double.TryParse(text, FloatStyle, Culture, out value);

    public static double ParseDouble(string? text)
        => TryParseDouble(text, out var v) ? v : throw new FormatException($"\"{text}\" is not a decimal number");

    public static double ParseDouble(string? text, double defaultValue) => TryParseDouble(text, out var v) ? v : defaultValue;

    // ---- booleans: "true"/"false" in any case, and "1"/"0" ----

    public static bool TryParseBool(string? text, out bool value)
    {
        var t = text?.Trim();
        if (string.Equals(t, "true", StringComparison.OrdinalIgnoreCase) || t == "1") { value = true; return true; }
        if (string.Equals(t, "false", StringComparison.OrdinalIgnoreCase) || t == "0") { value = false; return true; }
        value = false;
        return false;
    }

    public static bool ParseBool(string? text, bool defaultValue = false) => TryParseBool(text, out var v) ? v : defaultValue;

    // ---- dates (ISO 8601) ----

    public static bool TryParseDate(string? text, out DateTime value)
        => DateTime.TryParse(text, Culture, DateTimeStyles.RoundtripKind | DateTimeStyles.AllowWhiteSpaces, out value);

    public static DateTime ParseDate(string? text)
        => TryParseDate(text, out var v) ? v : throw new FormatException($"\"{text}\" is not a date");

    // ---- to text (shortest form that reads back the same) ----

    public static string ToText(int value) => value.ToString(Culture);
    public static string ToText(long value) => value.ToString(Culture);
    public static string ToText(float value) => value.ToString("R", Culture);
    public static string ToText(double value) => value.ToString("R", Culture);
    public static string ToText(bool value) => value ? "true" : "false";

    /// <summary>A number with a fixed count of decimals ("0.50" for 0.5 and 2).</summary>
    public static string ToText(float value, int decimals) => value.ToString("F" + Math.Clamp(decimals, 0, 15), Culture);

    /// <summary>A round-trip ISO 8601 date.</summary>
    public static string ToText(DateTime value) => value.ToString("o", Culture);

    /// <summary>An interpolated text with every number and date in the invariant form.</summary>
    public static string Format(FormattableString text) => FormattableString.Invariant(text);
}
