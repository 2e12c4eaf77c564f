using System.Globalization;

namespace Vanguard.Engine;

/// <summary>
/// A 128-bit version of a content bundle, written as 32 hexadecimal digits. Text that is not
/// exactly 32 hex digits parses to the invalid all-zero value, so a bad version never matches a
/// real one.
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _high, _low;

    private Hash128(ulong high, ulong low) { _high = high; _low = low; }

    public bool isValid => _high != 0 || _low != 0;

    public static Hash128 Parse(string? text) => TryParse(text, out var h) ? h : default;

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32) return false;
        foreach (var c in text) if (!Uri.IsHexDigit(c)) return false;
        hash = new Hash128(ulong.Parse(text.AsSpan(0, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            ulong.Parse(text.AsSpan(16, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return true;
    }

    public override string ToString()
        => _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_high, _low);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}
