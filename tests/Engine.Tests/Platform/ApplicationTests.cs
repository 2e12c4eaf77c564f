/*
 * Checks what the engine reports about its surroundings and keeps as process-wide state: the
 * language, the device identifier, opened addresses, platform facts and the quit request. Tests
 * that touch this state first build a TestHost, then change static properties, environment
 * variables or files and read the result back through Application or SystemInfo.
 * EngineLoop.ResetEngine stands in for a restart within a test, showing which values return to
 * their defaults and which survive on disk.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Platform;

public class ApplicationTests
{
    /// <summary>
    /// The language code alone decides, whatever region, encoding or modifier follows it and
    /// whether a hyphen or an underscore joins the region. C and POSIX name no language and count
    /// as English, while an unlisted code such as xx gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh_TW.Big5", SystemLanguage.Chinese)]
    [InlineData("ar", SystemLanguage.Arabic)]
    [InlineData("tr_TR.UTF-8", SystemLanguage.Turkish)]
    [InlineData("fa_IR", SystemLanguage.Persian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void LocaleNamesGiveTheirLanguage(string locale, SystemLanguage expected)
        => Assert.Equal(expected, SystemLanguages.FromLocale(locale));

    /// <summary>
    /// The first variable that is neither null nor empty wins, so two empty strings still let ko_KR
    /// through to Korean. With none set the answer is English, not Unknown.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ru_RU", "es_ES", SystemLanguage.Japanese)]
    [InlineData(null, "ru_RU", "es_ES", SystemLanguage.Russian)]
    [InlineData(null, null, "es_ES", SystemLanguage.Spanish)]
    [InlineData("", "", "ko_KR", SystemLanguage.Korean)]
    [InlineData(null, null, null, SystemLanguage.English)]
    public void SystemLanguageReadsLcAllThenLcMessagesThenLang(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        using var host = new TestHost();
        // ToArray reads the variables now. Left lazy, the query would run in the finally block and
        // put the test's own values back.
        var saved = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(n => (n, Environment.GetEnvironmentVariable(n))).ToArray();
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);
            Assert.Equal(expected, Application.systemLanguage);

            // An assigned language overrides the environment until a reset, after which the
            // variables decide again.
            Application.systemLanguage = SystemLanguage.Italian;
            Assert.Equal(SystemLanguage.Italian, Application.systemLanguage);
            EngineLoop.ResetEngine();
            Assert.Equal(expected, Application.systemLanguage);
        }
        finally
        {
            // The environment belongs to the whole process, so leftovers would reach later tests.
            // A saved null deletes the variable again.
            foreach (var (n, v) in saved) Environment.SetEnvironmentVariable(n, v);
        }
    }

    [Fact]
    public void DeviceIdentifierIsMadeOnceKeptInTheDataFolderAndReused()
    {
        using var host = new TestHost();
        var id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        var file = Path.Combine(host.DataFolder, "device-id");
        Assert.Equal(id, File.ReadAllText(file));

        // A later run (a reset forgets what was read) finds the same identifier.
        EngineLoop.ResetEngine();
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);

        // Another installation gets its own.
        var other = Path.Combine(host.DataFolder, "other");
        // No reset follows, so changing the folder must by itself drop the identifier already
        // read.
        Application.SetDataFolder(other);
        var otherId = SystemInfo.deviceUniqueIdentifier;
        Assert.NotEqual(id, otherId);

        // A damaged file is replaced and said so.
        File.WriteAllText(Path.Combine(other, "device-id"), "half-writ");
        // The identifier for this folder was already read, so without a reset the damaged file
        // would go unnoticed.
        EngineLoop.ResetEngine();
        var replaced = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.True(host.Logged("is damaged"));
        Application.SetDataFolder(host.DataFolder);
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("https://example.com/store?id=1&ref=menu", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:support@example.com?subject=Feedback%20Vanguard", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void OpenUrlTakesOnlyWebAndMailAddressesAndRecordsThem(string url, bool accepted)
    {
        using var host = new TestHost();
        Assert.False(Application.LaunchExternally);
        Application.OpenURL(url);
        if (accepted)
        {
            var opened = Assert.Single(Application.OpenedUrls);
            // The record holds the normalised address. Parsing stays in this branch because new
            // Uri throws on refused inputs such as the empty string.
            Assert.Equal(new Uri(url).AbsoluteUri, opened);
        }
        else
        {
            Assert.Empty(Application.OpenedUrls);
            Assert.True(host.Logged("OpenURL refused"));
        }
    }

    [Fact]
    public void PlatformFactsAndTheirResets()
    {
        using var host = new TestHost();
        Assert.Equal(OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer, Application.platform);
        Assert.False(Application.isMobilePlatform);
        Assert.Equal("1.0", Application.version);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));

        // Each value set here differs from its default, so the checks after the reset can't pass
        // by accident. isMobilePlatform is never assigned; it follows from platform.
        Application.platform = RuntimePlatform.IPhonePlayer;
        Application.targetFrameRate = 40;
        Application.internetReachability = NetworkReachability.NotReachable;
        Application.OpenURL("https://example.com/");
        Assert.True(Application.isMobilePlatform);

        // Quit only raises a request here; the process runs on and the reset clears it.
        Application.Quit();
        Assert.True(EngineLoop.QuitRequested);

        EngineLoop.ResetEngine();
        Assert.False(Application.isMobilePlatform);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.Empty(Application.OpenedUrls);
        Assert.False(EngineLoop.QuitRequested);
        Assert.False(Application.LaunchExternally);   // the host's choice outlives resets
    }
}
