/*
 * Serves files from one folder over a loopback web server and can spoil or delay its replies on
 * purpose, so a client's handling of bad downloads can be exercised. StartAsync must finish before
 * Url is usable; after that each POST runs through Answer, which parses the body, records the
 * name, checks the token, finds the file and then writes it as Mode dictates. Mode is read while
 * answering, so changing it affects later requests without a restart. DisposeAsync stops the
 * server.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vanguard.BundleServiceStandIn;

/// <summary>How the stand-in answers a bundle request.</summary>
public enum ReplyMode { Normal, Slow, Stalled, Tampered, NotABundle }

/// <summary>
/// The bundle download service on 127.0.0.1: POST /LeaderBoard/downloadFile with {"token", "fileName"}
/// answers the file of that name from a folder ("Android/x.bundle" is the folder's "x.bundle"), with
/// its Content-Length. A wrong token gets 401, an unknown file 404.
/// </summary>
public sealed class BundleService : IAsyncDisposable
{
    /// <summary>
    /// Inside this class the constant hides System.IO.Path, so file helpers need their full name.
    /// </summary>
    public const string Path = "/LeaderBoard/downloadFile";

    private WebApplication? _app;
    private readonly string _folder;
    private readonly string _token;

    public ReplyMode Mode { get; set; }
    /// <summary>Bytes a block and milliseconds between blocks in the slow mode.</summary>
    public int SlowBlock { get; set; } = 2048;
    public int SlowDelayMs { get; set; } = 40;

    /// <summary>The file names posted, in order.</summary>
    public ConcurrentQueue<string> Requested { get; } = new();
    /// <summary>
    /// Empty until StartAsync has finished, then the full address to post to, with Path included.
    /// </summary>
    public string Url { get; private set; } = "";

    public BundleService(string folder, string token, ReplyMode mode = ReplyMode.Normal)
    {
        _folder = folder;
        _token = token;
        Mode = mode;
    }

    public async Task StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several instances can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost(Path, Answer);
        await app.StartAsync();
        _app = app;
        // The chosen port is known only once the server has started, so the address is read after
        // StartAsync and not from the options.
        Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + Path;
    }

    private async Task Answer(HttpContext c)
    {
        string token = "", fileName = "";
        try
        {
            using var doc = await JsonDocument.ParseAsync(c.Request.Body);
            // A missing property, a body that is not an object or a value that is not a string
            // ends in 400; a JSON null passes as an empty string.
            token = doc.RootElement.GetProperty("token").GetString() ?? "";
            fileName = doc.RootElement.GetProperty("fileName").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            c.Response.StatusCode = 400;
            return;
        }
        // Recorded before the token check, so refused and unknown names are listed too, while
        // malformed requests are not.
        Requested.Enqueue(fileName);
        if (token != _token) { c.Response.StatusCode = 401; return; }
        // The prefix must match in case; without it the name becomes empty and gives 404, as does
        // any name with a separator or "..", which keeps the lookup to the folder's own files.
        var name = fileName.StartsWith("Android/", StringComparison.Ordinal) ? fileName["Android/".Length..] : "";
        // The service's own file names are lower case; the names it is asked for may differ in case.
        var file = name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") ? null
            : Directory.EnumerateFiles(_folder).FirstOrDefault(f => string.Equals(System.IO.Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
        if (file is null)
        {
            c.Response.StatusCode = 404;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file);
        if (Mode == ReplyMode.NotABundle) bytes = Encoding.ASCII.GetBytes("<html><body><h1>Maintenance</h1></body></html>");
        // Flips the lowest bit of the middle byte, index 2 of 5, so the length still matches and
        // only a check of the content can notice.
        if (Mode == ReplyMode.Tampered) bytes[bytes.Length / 2] ^= 0x01;
        c.Response.ContentType = Mode == ReplyMode.NotABundle ? "text/html" : "application/octet-stream";
        // The full length is announced even when Stalled sends only half, so the client keeps
        // waiting for the rest.
        c.Response.ContentLength = bytes.Length;
        var abort = c.RequestAborted;
        try
        {
            switch (Mode)
            {
                case ReplyMode.Slow:
                    // With blocks of 2048, a 5000-byte file goes out as 2048, 2048 and 904 bytes,
                    // each flushed so that it leaves before the pause.
                    for (int at = 0; at < bytes.Length; at += SlowBlock)
                    {
                        await c.Response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(SlowBlock, bytes.Length - at)), abort);
                        await c.Response.Body.FlushAsync(abort);
                        await Task.Delay(SlowDelayMs, abort);
                    }
                    break;
                case ReplyMode.Stalled:
                    await c.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), abort);
                    await c.Response.Body.FlushAsync(abort);
                    await Task.Delay(TimeSpan.FromSeconds(60), abort);
                    break;
                default:
                    await c.Response.Body.WriteAsync(bytes, abort);
                    break;
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is null) return;
        // A reply still in progress would hold up a graceful stop, so the wait ends after two
        // seconds and disposal goes ahead.
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await _app.StopAsync(stopping.Token); } catch (OperationCanceledException) { }
        await _app.DisposeAsync();
        _app = null;
    }
}
