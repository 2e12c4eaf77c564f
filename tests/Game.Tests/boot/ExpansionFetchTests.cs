/*
 * Runs a small Kestrel server on loopback that serves a known file at /obb and a 404 page at
 * /missing, and points the link settings of the two splash screens at it. InitializeAsync must
 * finish first, since it fills _base. Each test then runs FetchOBB as a coroutine, steps the host
 * until the write is logged and checks the disk, the log or the screen text.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Boot;

/// <summary>The two file-sharing fetches of the expansion file, against a loopback link host.</summary>
public sealed class ExpansionFetchTests : IAsyncLifetime
{
    /// <summary>
    /// Bytes follow i * 7 modulo 256, so index 37 holds 3 (259 - 256). A shortened or altered reply
    /// therefore differs from the array.
    /// </summary>
    private static readonly byte[] Obb = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
    private WebApplication? _app;
    private string _base = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("/obb", () => Results.Bytes(Obb, "application/octet-stream"));
        // The error reply has a body, so a fetch that saved whatever it received would leave a
        // file and fail the test.
        app.MapGet("/missing", () => Results.Text("<html>gone</html>", "text/html", statusCode: 404));
        await app.StartAsync();
        _app = app;
        _base = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }

    private static TestHost Host()
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        // The splash's own FTP check must not reach anything but a dead loopback port.
        GameSettings.Set("expansionFtpServer", new Uri(Online.LoopbackService.DeadUrl()).Authority);
        File.WriteAllText(Path.Combine(host.DataFolder, "keep.txt"), "other data");
        return host;
    }

    /// <summary>
    /// A property, so the path is read from the running host at each use.
    /// </summary>
    private static string ObbPath => Application.persistentDataPath + "/kdq.obb";

    [Theory]
    [InlineData("/obb", true)]
    [InlineData("/missing", false)]
    public void TheSplashVariantStoresOnlyAWholeReplyAndDeletesNothingElse(string path, bool stored)
    {
        using var host = Host();
        GameSettings.Set("splashExpansionFileLink", _base + path);
        var splash = new GameObject("Splash").AddComponent<SplashScreenNew>();
        splash.fullPath = ObbPath;
        splash.StartCoroutine(splash.FetchOBB());
        // This line is logged for both outcomes, so it can end the wait in either case.
        Assert.True(host.StepUntilRealTime(() => host.Logged("About to write file")));
        host.Step(2);
        Assert.Equal(stored, File.Exists(ObbPath));
        if (stored) Assert.Equal(Obb, File.ReadAllBytes(ObbPath));
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "keep.txt")));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));
        Assert.Equal(stored, host.Logged("Waiting..."));
        if (!stored) Assert.True(host.Logged("404"));
    }

    [Theory]
    [InlineData("/obb", "Download Complete! Please Restart.")]
    [InlineData("/missing", "Error Occured. File Not Downloaded")]
    public void TheFirstSplashReportsTheOutcomeInItsCompletionText(string path, string outcome)
    {
        using var host = Host();
        GameSettings.Set("mainExpansionFileLink", _base + path);
        var go = new GameObject("Splash");
        var splash = go.AddComponent<SplashScreen>();
        // Turned off because the text is read sixty stepped seconds later, when the splash must
        // still be there.
        splash.allowSceneChange = false;
        splash.completionText = UIFactory.CreateText(UIFactory.CreateCanvas("C").transform, "Completion", "");
        splash.fullPath = ObbPath;
        host.Step();
        splash.StartCoroutine(splash.FetchOBB());
        Assert.True(host.StepUntilRealTime(() => host.Logged("About to write file")));
        host.StepSeconds(60f);
        Assert.Equal(outcome, splash.completionText.text);
        Assert.True(splash.completionText.gameObject.activeSelf);
        Assert.Equal(path == "/obb", splash.fileIsSaved);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "keep.txt")));
    }
}
