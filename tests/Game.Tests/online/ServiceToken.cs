using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Vanguard.Game.Tests.Online;

/// <summary>
/// The tournament service's side of the username token: its own parse of the header and its own
/// digest, written out byte by byte, so the game's code is checked against an independent reading.
/// </summary>
public static class ServiceToken
{
    private static readonly Regex Header = new(
        "^UsernameToken Username=\"(?<user>[^\"]*)\",PasswordDigest=\"(?<digest>[^\"]*)\",Nonce=\"(?<nonce>[^\"]*)\",Created=\"(?<created>[^\"]*)\"$",
        RegexOptions.CultureInvariant);

    /// <summary>A Created time further than this from the service's clock is stale.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    /// <summary>The header's parts: user, digest, nonce and created.</summary>
    public static Match Parse(string header) => Header.Match(header);

    public static string Digest(string nonce, string created, string password)
    {
        var m = Convert.FromBase64String(nonce).Concat(Encoding.UTF8.GetBytes(created)).ToArray();
        var block = new byte[64];
        m.CopyTo(block, 0);
        block[m.Length] = 0x80;
        int bits = m.Length * 8;
        block[63] = (byte)(bits & 0xff);
        block[62] = (byte)(bits >> 8);
        var message = block.Concat(m).Concat(Encoding.UTF8.GetBytes(password)).ToArray();
        return Convert.ToBase64String(SHA1.HashData(message)).ToLowerInvariant();
    }

    /// <summary>Why the service refuses a token, or null when it accepts it.</summary>
    public static string? Refusal(string? header, string account, string password, DateTime nowUtc)
    {
        if (header is null) return "no token";
        var t = Header.Match(header);
        if (!t.Success) return "malformed token";
        if (t.Groups["user"].Value != account) return "unknown account";
        var created = t.Groups["created"].Value;
        if (!DateTime.TryParseExact(created, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) return "malformed created time";
        if ((nowUtc - when).Duration() > Window) return "stale created time";
        string expected;
        try
        {
            var nonce = Convert.FromBase64String(t.Groups["nonce"].Value);
            if (nonce.Length != 15) return "malformed nonce";
            expected = Digest(t.Groups["nonce"].Value, created, password);
        }
        catch (FormatException) { return "malformed nonce"; }
        return expected == t.Groups["digest"].Value ? null : "bad digest";
    }
}
