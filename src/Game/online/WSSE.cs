using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vanguard.Game;

/// <summary>The username token the tournament service checks on every request.</summary>
public static class WSSE
{
    /// <summary>The present UTC time as yyyy-MM-ddTHH:mm:ssZ (20 characters).</summary>
    public static string MakeCreated() => MakeCreated(DateTime.UtcNow);

    public static string MakeCreated(DateTime utc)
        => utc.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Base64 of the local time of day as HH:mm:ssZ followed by "000001" (20 characters).</summary>
    public static string MakeNonceForPasswordDigest() => MakeNonceForPasswordDigest(DateTime.Now);

    public static string MakeNonceForPasswordDigest(DateTime local)
        => Convert.ToBase64String(Encoding.ASCII.GetBytes(local.ToString("HH':'mm':'ss'Z'", CultureInfo.InvariantCulture) + "000001"));

    /// <summary>
    /// The password digest. The message M (nonce bytes, then created time) is first padded into a
    /// finished 64-byte block, as the service computes it; the digest covers that block, M again and
    /// the password. Base64, lower-cased.
    /// </summary>
    public static string BuildPassDigest(string nonce, string created, string password)
    {
        byte[] m = Convert.FromBase64String(nonce).Concat(Encoding.UTF8.GetBytes(created)).ToArray();
        int blockLength = ((m.Length + 8) / 64 + 1) * 64;
        var block = new byte[blockLength];
        m.CopyTo(block, 0);
        block[m.Length] = 0x80;
        ulong bits = (ulong)m.Length * 8;
        for (int i = 0; i < 8; i++) block[blockLength - 1 - i] = (byte)(bits >> (8 * i));
        var hashed = block.Concat(m).Concat(Encoding.UTF8.GetBytes(password)).ToArray();
        return Convert.ToBase64String(SHA1.HashData(hashed)).ToLowerInvariant();
    }

    /// <summary>The "X-WSSE" header value.</summary>
    public static string UsernameToken(string account, string digest, string nonce, string created)
        => "UsernameToken Username=\"" + account + "\",PasswordDigest=\"" + digest + "\",Nonce=\"" + nonce + "\",Created=\"" + created + "\"";
}
