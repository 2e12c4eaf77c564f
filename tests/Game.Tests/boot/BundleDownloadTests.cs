/*
 * Checks the download of a mission's two bundles, first the scene and then the resources, from the
 * request to the stored files and the launch. The constructor builds both bundles and puts them in
 * a temporary folder that the service serves; the menu helper then lists their sizes and hashes in
 * the catalogue and plants older files in the store. Comparing the stored bytes with the old and
 * new ones tells whether a bundle was replaced. Transfers run in real time, so the tests step the
 * host until a condition holds. Most use a service inside the test process; the kill test starts
 * it as a separate one.
 */
using System.Diagnostics;
using Vanguard.BundleServiceStandIn;
using Vanguard.Engine;
using Vanguard.TestSupport;
using E = Vanguard.TestSupport.BundleFiles.Entry;

namespace Vanguard.Game.Tests.Boot;

/// <summary>
/// The mission select's download panel fetching mission 2's pair from a loopback stand-in of the
/// bundle service, through good replies, broken ones, a stall, a cancel and a killed server.
/// </summary>
public sealed class BundleDownloadTests : IDisposable
{
    private const string Token = "$2a$10$TESTtokenTESTtokenTESTtokenTESTtokenTESTtokenTESTtoken123";
    private const string SceneFile = "peocharscene2scene.bundle", ResourcesFile = "peocharscene2resources.bundle";
    /// <summary>
    /// A random name gives each test object its own folder, so tests running side by side do not
    /// touch each other's files.
    /// </summary>
    private readonly string _served = Path.Combine(Path.GetTempPath(), "vanguard-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _scene, _resources;
    /// <summary>
    /// Stand for an earlier download. They differ from the served bundles, so a kept file and a
    /// replaced one cannot be confused.
    /// </summary>
    private static readonly byte[] OldScene = "old scene bundle"u8.ToArray(), OldResources = "old resources bundle"u8.ToArray();

    public BundleDownloadTests()
    {
        Directory.CreateDirectory(_served);
        // Padding that does not compress, so a slow reply takes a second or so.
        var random = new Random(7);
        // The fixed seed gives the same 49,152 characters per bundle in each run. Both calls draw
        // from one generator, so the two bundles get different padding.
        string Padding() => string.Concat(Enumerable.Range(0, 48 * 1024).Select(_ => "0123456789abcdef"[random.Next(16)]));
        // The hash given here must equal the one in this file's catalogue entry below; the same
        // holds for the resources bundle.
        _scene = BundleFiles.Make("scene", "97e4735f6455a97f8c8a3ea66b0e26bc",
            new E("Scenes/PeocharScene2.json", BundleFiles.Layout("Downloaded")), new E("Scenes/Padding.txt", Padding()));
        _resources = BundleFiles.Make("resources", "e6e305f43fd5af1a2d4e1d43ded0f722", new E("Missions/Padding.txt", Padding()));
        File.WriteAllBytes(Path.Combine(_served, SceneFile), _scene);
        File.WriteAllBytes(Path.Combine(_served, ResourcesFile), _resources);
    }

    public void Dispose()
    {
        // A folder that cannot be removed, for instance because a file is still open, must not
        // fail the test.
        try { Directory.Delete(_served, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs the address of a service that is already running. Afterwards the menu is loaded, the
    /// catalogue describes the served bundles, and both stored files exist with old content.
    /// </summary>
    private TestHost Menu(string url, int timeout = 20)
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        GameSettings.Set("bundleServiceURL", url);
        GameSettings.Set("bundleServiceToken", Token);
        GameSettings.Set("bundleRequestTimeout", timeout.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BundleCatalogue.Replace(new[]
        {
            new BundleCatalogue.Entry(SceneFile, _scene.Length, BundleFiles.Sha256(_scene), Hash128.Parse("97e4735f6455a97f8c8a3ea66b0e26bc")),
            new BundleCatalogue.Entry(ResourcesFile, _resources.Length, BundleFiles.Sha256(_resources), Hash128.Parse("e6e305f43fd5af1a2d4e1d43ded0f722")),
        });
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        File.WriteAllBytes(BundleCatalogue.StoredPath(SceneFile), OldScene);
        File.WriteAllBytes(BundleCatalogue.StoredPath(ResourcesFile), OldResources);
        return host;
    }

    private static LevelManager Lm => LevelManager.Instance!;
    private static XQJ_DownloadingScreen Screen => (XQJ_DownloadingScreen)Lm.sceneAssetDownloader!;
    private static byte[] StoredBytes(string file) => File.ReadAllBytes(BundleCatalogue.StoredPath(file));
    /// <summary>
    /// Requires the text to be visible as well as set, and is false while there is no error text
    /// object.
    /// </summary>
    private static bool ErrorShown => Lm.errorText is { } t && t.gameObject.activeInHierarchy && t.text.StartsWith("Download Error: ", StringComparison.Ordinal);

    /// <summary>
    /// Also searches for a fragment of the token, so that a shortened or partly masked token is
    /// caught too.
    /// </summary>
    private static void NoSecretLogged(TestHost host)
        => Assert.DoesNotContain(host.LogLines, l => l.text.Contains(Token, StringComparison.Ordinal) || l.text.Contains("TESTtoken", StringComparison.Ordinal));

    /// <summary>
    /// After a failure the mission is cleared and no partial file remains, but the panel stays open
    /// so that the error can be read.
    /// </summary>
    private static void AssertFailedCleanly(TestHost host)
    {
        Assert.Equal(GameState.AllMissions.k_None, GameState.GetInstance().currentMission);
        Assert.True(Lm.downloadPanel!.activeSelf);
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));
        NoSecretLogged(host);
    }

    [Fact]
    public async Task BothBundlesArePostedStoredAndTheMissionLaunchesWithTheBarFollowingTheSceneBundle()
    {
        await using var service = new BundleService(_served, Token, ReplyMode.Slow);
        await service.StartAsync();
        using var host = Menu(service.Url);
        var bars = new List<(bool scene, float bar, float kept)>();
        // Samples the bar at each progress event, together with the bundle it belongs to and the
        // scale that the screen keeps.
        AssetBundleDownloader.downloadProgress += d => bars.Add((d.isScene, Lm.downloadBar!.fillAmount, Screen.downloadBarScaleX));
        Lm.DownloadScene(2);
        Assert.True(Lm.downloadPanel!.activeSelf);
        Assert.True(host.StepUntilRealTime(() => Lm.downloadText!.text == "100% Done"));
        Assert.Equal(new[] { "Android/" + SceneFile, "Android/" + ResourcesFile }, service.Requested);
        Assert.Equal(_scene, StoredBytes(SceneFile));
        Assert.Equal(_resources, StoredBytes(ResourcesFile));
        // A value strictly between empty and full shows that the bar moved during the transfer
        // instead of jumping to the end.
        Assert.Contains(bars, b => b.scene && b.bar is > 0f and < 1f);
        // During the resources bundle the bar stays where the scene bundle left it.
        var lastScene = bars.Last(b => b.scene).kept;
        Assert.All(bars.Where(b => !b.scene), b => Assert.Equal(lastScene, b.bar));
        Assert.Null(GameObject.Find("scene"));
        Assert.True(host.StepUntilRealTime(() => SceneManager.GetActiveScene().name == "MissionIntro", 10f));
        Assert.Equal(GameState.AllMissions.k_Peochar_M2, GameState.GetInstance().currentMission);
        Assert.True(host.Logged("WWW is : " + service.Url));
        // The logged query keeps the file name but has its token blanked.
        Assert.True(host.Logged("JSON QUERY PARAMETERS = {\"token\":\"\", \"fileName\":\"Android/" + SceneFile + "\"}"));
        NoSecretLogged(host);
    }

    [Fact]
    public async Task AMixedCaseNameIsSentUnchangedAndStoredInLowerCase()
    {
        await using var service = new BundleService(_served, Token);
        await service.StartAsync();
        using var host = Menu(service.Url);
        AssetBundleDownloader? done = null;
        AssetBundleDownloader.downloadComplete += d => done = d;
        var d = new GameObject("scene").AddComponent<AssetBundleDownloader>();
        // Drives the downloader without the panel. With the flag set, the name gets the scene
        // suffix: "PeocharScene2" is requested as "PeocharScene2scene.bundle" and stored as
        // "peocharscene2scene.bundle".
        d.DownloadGame(service.Url, "PeocharScene2", true);
        Assert.True(host.StepUntilRealTime(() => done is not null));
        Assert.Equal("Android/PeocharScene2scene.bundle", Assert.Single(service.Requested));
        Assert.Equal(_scene, StoredBytes(SceneFile));
    }

    [Fact]
    public async Task ClosingThePanelDuringTheSceneBundleCancelsWithoutAResourcesRequest()
    {
        await using var service = new BundleService(_served, Token, ReplyMode.Slow) { SlowDelayMs = 100 };
        await service.StartAsync();
        using var host = Menu(service.Url);
        Lm.DownloadScene(2);
        // Waits until the bar has moved, so that the panel is closed during a transfer and not
        // before it.
        Assert.True(host.StepUntilRealTime(() => Screen.downloadBarScaleX > 0f));
        host.PressButton("MenuCanvas/DownloadPanel/Box/Close");
        Assert.False(Lm.downloadPanel!.activeSelf);
        Assert.Equal(GameState.AllMissions.k_None, GameState.GetInstance().currentMission);
        Assert.Null(GameObject.Find("scene"));
        // Keeps stepping for two seconds of real time, so that a resources request started despite
        // the cancel would reach the service and be seen.
        var until = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < until) { host.Step(); Thread.Sleep(5); }
        Assert.Equal(new[] { "Android/" + SceneFile }, service.Requested);
        Assert.Null(GameObject.Find("resource"));
        Assert.Equal(OldScene, StoredBytes(SceneFile));
        Assert.Equal(0, WebRequest.ActiveCount);
    }

    /// <summary>
    /// Only "token" is acted on in the body, by giving the service a different token, hence 401.
    /// The 404 comes from mission 3, whose bundles are not in the served folder. The tampered reply
    /// is caught by its hash, and the one that is no bundle by its length.
    /// </summary>
    [Theory]
    [InlineData(ReplyMode.Stalled, "wrong", 2, "Request timeout")]
    [InlineData(ReplyMode.Normal, "token", 2, "401")]
    [InlineData(ReplyMode.Normal, "file", 3, "404")]
    [InlineData(ReplyMode.Tampered, "", 2, "differs from the catalogue's SHA-256")]
    [InlineData(ReplyMode.NotABundle, "", 2, "bytes, the catalogue lists")]
    public async Task ABrokenReplyShowsTheErrorClearsTheMissionAndReplacesNothing(ReplyMode mode, string wrong, int mission, string reason)
    {
        await using var service = new BundleService(_served, wrong == "token" ? "another token" : Token, mode);
        await service.StartAsync();
        using var host = Menu(service.Url, timeout: mode == ReplyMode.Stalled ? 1 : 20);
        Lm.DownloadScene(mission);
        Assert.True(host.StepUntilRealTime(() => ErrorShown), reason);
        Assert.Contains(reason, Lm.errorText!.text, StringComparison.Ordinal);
        Assert.False(Lm.downloadText!.gameObject.activeInHierarchy);
        Assert.Equal(OldScene, StoredBytes(SceneFile));
        Assert.Equal(OldResources, StoredBytes(ResourcesFile));
        // One request means that the failed scene bundle stopped the run before the resources were
        // asked for.
        Assert.Single(service.Requested);
        host.Step(2);
        Assert.Null(GameObject.Find("scene"));
        AssertFailedCleanly(host);
    }

    [Fact]
    public async Task ASecondDownloadWhileOneRunsIsRefused()
    {
        await using var service = new BundleService(_served, Token, ReplyMode.Slow);
        await service.StartAsync();
        using var host = Menu(service.Url);
        Screen.DownloadScene("PeocharScene2");
        Screen.DownloadScene("PeocharScene3");
        Assert.True(host.Logged("already running"));
        // Both conditions are needed: the second request is counted while its bundle is still
        // being transferred.
        Assert.True(host.StepUntilRealTime(() => service.Requested.Count == 2 && !Screen.isDownloading));
        // Both files belong to the first call, so the refused one neither sent a request nor
        // disturbed the running download.
        Assert.Equal(new[] { "Android/" + SceneFile, "Android/" + ResourcesFile }, service.Requested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AServerKilledDuringABundleLeavesTheStoredFileAsItWas(bool duringScene)
    {
        // The service runs as its own process here, so that it can be killed in the middle of a
        // reply.
        var standIn = Path.Combine(AppContext.BaseDirectory, "BundleServiceStandIn.dll");
        Assert.True(File.Exists(standIn), "stand-in missing at " + standIn);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Uses the host named by the environment if that file exists, and otherwise the "dotnet"
        // found on the path.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { standIn, _served, Token, nameof(ReplyMode.Slow) }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        try
        {
            // The redirected error output has to be read, or a full pipe would block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The server's first output line is its address; the wait is limited to 30 seconds in
            // case it does not start.
            var url = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            using var host = Menu(url!);
            Lm.DownloadScene(2);
            // Looks the downloader up again at each step, and a missing one simply counts as not
            // yet under way.
            AssetBundleDownloader? Running() => duringScene ? Screen.sceneDownloader : Screen.resourceDownloader;
            Assert.True(host.StepUntilRealTime(() => Running() is { progress: > 0.1f }), "no transfer under way");
            server.Kill();
            Assert.True(server.WaitForExit(10_000));
            Assert.True(host.StepUntilRealTime(() => ErrorShown));
            // If the server dies during the scene bundle, the old scene file stays. If it dies
            // during the resources, the scene bundle has already been replaced and only the
            // resources file is still old.
            Assert.Equal(duringScene ? OldScene : _scene, StoredBytes(SceneFile));
            Assert.Equal(OldResources, StoredBytes(ResourcesFile));
            host.Step(2);
            AssertFailedCleanly(host);
        }
        finally
        {
            // Ends the server when a check failed before the kill, so that no process is left
            // running.
            if (!server.HasExited) { server.Kill(); server.WaitForExit(10_000); }
        }
    }
}
