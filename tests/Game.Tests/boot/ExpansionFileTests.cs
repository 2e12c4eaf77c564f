/*
 * Runs the expansion splash against a local FTP server that serves one generated file from a
 * temporary folder. The constructor creates that folder and Dispose removes it. Splash writes the
 * server's address, the account and the file's size and SHA-256 into the settings, so a server
 * must be running before the host is prepared. The tests then step through the splash and compare
 * the saved file, the visible objects, the log and the commands the server recorded.
 */
using System.Security.Cryptography;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Boot;

/// <summary>The expansion splash finding the expansion file, or fetching it over FTP from a loopback pyftpdlib server.</summary>
public sealed class ExpansionFileTests : IDisposable
{
    /// <summary>
    /// The tests search the log and the recorded commands for the password, so it must be text that
    /// would not turn up there by itself.
    /// </summary>
    private const string User = "vanguard", Password = "s3cret!pw";
    private const string RemoteName = "main.23.com.vanguard.shooter.obb";
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side do not
    /// delete each other's files.
    /// </summary>
    private readonly string _served = Path.Combine(Path.GetTempPath(), "vanguard-ftp-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _obb;
    /// <summary>
    /// Differs from the served file in both length and content, so the splash must download even
    /// though a file is present.
    /// </summary>
    private static readonly byte[] Outdated = "an outdated expansion file"u8.ToArray();

    public ExpansionFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_served, "Obb"));
        // 163840 bytes, which take about five seconds at the throttled rate of 32 * 1024 bytes per
        // second used below. The fixed seed gives the same content in each run.
        _obb = new byte[160 * 1024];
        new Random(11).NextBytes(_obb);
        File.WriteAllBytes(Path.Combine(_served, "Obb", RemoteName), _obb);
    }

    public void Dispose()
    {
        try { Directory.Delete(_served, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Passing open as false lets a test put a file in place before the splash scene loads, or
    /// drive the component directly.
    /// </summary>
    private TestHost Splash(FtpTestServer server, string user = User, string password = Password, bool open = true)
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        GameSettings.Set("expansionFtpServer", server.Address);
        GameSettings.Set("expansionFtpUserName", user);
        GameSettings.Set("expansionFtpPassword", password);
        GameSettings.Set("expansionFtpTimeout", "5");
        GameSettings.Set("expansionFileSize", _obb.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameSettings.Set("expansionFileSha256", Convert.ToHexString(SHA256.HashData(_obb)));
        if (open) host.LoadScene(DeliveryScenes.ExpansionSplash);
        return host;
    }

    private static string ObbPath => Application.persistentDataPath + "/kdq.obb";
    private static string Active => SceneManager.GetActiveScene().name;
    /// <summary>
    /// Searches through the canvas's transform so that hidden children are found too; the tests
    /// read activeSelf on objects that are switched off.
    /// </summary>
    private static GameObject Find(string path) => GameObject.Find("SplashCanvas")!.transform.Find(path)!.gameObject;

    private static void NoSecretLogged(TestHost host)
        => Assert.DoesNotContain(host.LogLines, l => l.text.Contains(Password, StringComparison.Ordinal));

    [Fact]
    public void AMissingFileIsFetchedPassiveAndBinaryAndTheMenuOpensAfterwards()
    {
        using var server = new FtpTestServer(_served, User, Password);
        using var host = Splash(server);
        // Nothing may reach the server during the first 0.9 seconds, while the first phase is
        // still showing.
        host.StepSeconds(0.9f);
        Assert.Empty(server.Commands);
        Assert.True(Find("Phase1").activeSelf);
        Assert.False(Find("Phase2").activeSelf);
        Assert.True(host.StepUntilRealTime(() => host.Logged("written!")));
        Assert.Equal(_obb, File.ReadAllBytes(ObbPath));
        Assert.True(Find("Phase2").activeSelf);
        Assert.True(host.Logged("APDP:" + host.DataFolder));
        var commands = server.Commands.ToArray();
        Assert.Contains("USER " + User, commands);
        Assert.Contains("TYPE I", commands);
        Assert.Contains("PASV", commands);
        Assert.Contains("RETR /Obb/" + RemoteName, commands);
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));
        // The two steps bracket the wait after the download: still on the splash after 24 seconds,
        // on the menu by 25.5.
        host.StepSeconds(24f);
        Assert.Equal(DeliveryScenes.ExpansionSplash, Active);
        host.StepSeconds(1.5f);
        Assert.Equal(FrontendScenes.Menu, Active);
        NoSecretLogged(host);
    }

    [Fact]
    public void APresentFileOpensTheMenuAfterTwoSecondsWithoutAConnection()
    {
        using var server = new FtpTestServer(_served, User, Password);
        using var host = Splash(server, open: false);
        File.WriteAllBytes(ObbPath, _obb);
        host.LoadScene(DeliveryScenes.ExpansionSplash);
        host.StepSeconds(1.9f);
        Assert.Equal(DeliveryScenes.ExpansionSplash, Active);
        Assert.True(host.Logged("OBB Exists"));
        Assert.Equal(1f, Find("Bar").GetComponent<Image>()!.fillAmount);
        // 1.9 and then 0.2 seconds bracket the two-second mark.
        host.StepSeconds(0.2f);
        Assert.Equal(FrontendScenes.Menu, Active);
        // Real time, not stepped time: a connection opened in the background gets the chance to
        // show up before the list is checked.
        Thread.Sleep(200);
        Assert.Empty(server.Commands);
    }

    /// <summary>
    /// If either part is empty the login must fall back to anonymous, which this server accepts.
    /// With both set but the password wrong, the user name is sent and the download throws.
    /// </summary>
    [Theory]
    [InlineData(User, Password, "USER " + User, true)]
    [InlineData(User, "", "USER anonymous", true)]
    [InlineData("", Password, "USER anonymous", true)]
    [InlineData("", "", "USER anonymous", true)]
    [InlineData(User, "wrong!pwd", "USER " + User, false)]
    public void TheAccountIsSentOnlyWhenBothPartsAreSet(string user, string password, string login, bool succeeds)
    {
        using var server = new FtpTestServer(_served, User, Password);
        using var host = Splash(server, user, password, open: false);
        var splash = new GameObject("Splash").AddComponent<SplashScreenNew>();
        var url = "ftp://" + server.Address + "/Obb/" + RemoteName;
        if (succeeds)
        {
            // An empty save path returns the bytes and writes nothing.
            Assert.Equal(_obb, splash.downloadWithFTP(url, "", user, password));
            Assert.Empty(Directory.GetFiles(host.DataFolder, "*.obb*"));
        }
        else Assert.ThrowsAny<Exception>(() => splash.downloadWithFTP(url, "", user, password));
        Assert.Contains(login, server.Commands);
        // Every string contains the empty string, so an empty password is replaced by a control
        // character that no command contains.
        Assert.DoesNotContain(server.Commands, c => c.Contains(password.Length > 0 ? password : "\u0001", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerKilledMidTransferLeavesTheOldFileAndRetryCompletes()
    {
        using var throttled = new FtpTestServer(_served, User, Password, bytesPerSecond: 32 * 1024);
        using var host = Splash(throttled, open: false);
        File.WriteAllBytes(ObbPath, Outdated);
        host.LoadScene(DeliveryScenes.ExpansionSplash);
        var bar = Find("Bar").GetComponent<Image>()!;
        // Waits until the bar passes a tenth, so the server stops with data already received but
        // the file incomplete.
        Assert.True(host.StepUntilRealTime(() => bar.fillAmount > 0.1f), "the transfer did not get under way");
        throttled.Stop();
        Assert.True(host.StepUntilRealTime(() => Find("Retry").activeSelf));
        Assert.StartsWith("Download failed: ", Find("Error").GetComponent<Text>()!.text);
        // The previous file must survive byte for byte, so a failed download may not write over
        // it.
        Assert.Equal(Outdated, File.ReadAllBytes(ObbPath));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));
        // Longer than the roughly 25 seconds after which a successful download opens the menu, so
        // a failure must not start that countdown.
        host.StepSeconds(30f);
        Assert.Equal(DeliveryScenes.ExpansionSplash, Active);

        using var server = new FtpTestServer(_served, User, Password);
        // The new server has its own address, so Retry works only if the setting is read again at
        // that moment.
        GameSettings.Set("expansionFtpServer", server.Address);
        host.PressButton("SplashCanvas/Retry");
        Assert.True(host.StepUntilRealTime(() => host.Logged("written!")));
        Assert.Equal(_obb, File.ReadAllBytes(ObbPath));
        Assert.False(Find("Retry").activeSelf);
        NoSecretLogged(host);
    }
}
