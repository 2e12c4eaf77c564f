using Vanguard.Engine;

namespace Vanguard.Game;

// Content delivery: the mission bundle service, the expansion file's FTP server and file-sharing
// links. Tokens, accounts and links that carry a token default to empty and are never logged.
public static partial class GameSettings
{
    /// <summary>The bundle download service's address, path "/LeaderBoard/downloadFile".</summary>
    public static string BundleServiceUrl => Get("bundleServiceURL", "https://bundles.vanguard-game.example/LeaderBoard/downloadFile");

    /// <summary>The bundle service's access token (60 characters); empty until a build is given one.</summary>
    public static string BundleServiceToken => Get("bundleServiceToken", "");

    /// <summary>Seconds a bundle download may take before it fails.</summary>
    public static int BundleRequestTimeout => Seconds("bundleRequestTimeout", 120);

    /// <summary>The file extension of content bundles, shared by the downloader and the loader.</summary>
    public static string BundleExtension => Get("bundleExtension", ".bundle");

    /// <summary>The expansion file's FTP server: a host, or host:port.</summary>
    public static string ExpansionFtpServer => Get("expansionFtpServer", "obb.vanguard-game.example");

    /// <summary>
    /// The FTP account; sent only when both parts are set. Plain FTP carries the password in the
    /// clear, so the default is an anonymous, read-only login.
    /// </summary>
    public static string ExpansionFtpUserName => Get("expansionFtpUserName", "");
    public static string ExpansionFtpPassword => Get("expansionFtpPassword", "");

    /// <summary>The package name in the expansion file's name.</summary>
    public static string PackageName => Get("packageName", "com.vanguard.shooter");

    /// <summary>Seconds the FTP connection and each read may wait before the transfer fails.</summary>
    public static int ExpansionFtpTimeout => Seconds("expansionFtpTimeout", 20);

    /// <summary>The expansion file's size in bytes and SHA-256 (hex); a file is kept only when both match.</summary>
    public static long ExpansionFileSize => Invariant.ParseLong(Get("expansionFileSize", "0"), 0);
    public static string ExpansionFileSha256 => Get("expansionFileSha256", "");

    /// <summary>Direct-download links of the main and the splash expansion file; each carries an access token.</summary>
    public static string MainExpansionFileLink => Get("mainExpansionFileLink", "");
    public static string SplashExpansionFileLink => Get("splashExpansionFileLink", "");

    private static int Seconds(string name, int fallback)
        => Invariant.TryParseInt(Get(name, ""), out int s) && s > 0 ? s : fallback;
}
