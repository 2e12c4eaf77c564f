using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>A stand-in of the game's web services on 127.0.0.1: records every request, answers from a table.</summary>
public sealed class LoopbackService : IAsyncLifetime
{
    public sealed record Received(string Method, string Path, string RawQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    private WebApplication? _app;
    public string BaseUrl { get; private set; } = "";
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>Reply body by path; "OK" for any other path.</summary>
    public ConcurrentDictionary<string, string> Replies { get; } = new();

    /// <summary>Paths answered by their own handler (a status, a delay, a stream) instead of <see cref="Replies"/>.</summary>
    public ConcurrentDictionary<string, RequestDelegate> Handlers { get; } = new();

    /// <summary>
    /// When set, every tournament request must carry a username token for this account and password,
    /// checked here with the service's own digest code; anything else is answered 401.
    /// </summary>
    public (string Account, string Password)? TournamentAccount { get; set; }

    /// <summary>Tokens answered 401, with the reason, for the tests to read.</summary>
    public ConcurrentQueue<string> Refused { get; } = new();

    public void Reset()
    {
        Requests.Clear();
        Replies.Clear();
        Handlers.Clear();
        Refused.Clear();
        TournamentAccount = null;
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(async c =>
        {
            using var body = new MemoryStream();
            await c.Request.Body.CopyToAsync(body);
            var headers = c.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            Requests.Enqueue(new Received(c.Request.Method, c.Request.Path.Value ?? "", c.Request.QueryString.Value ?? "", headers, body.ToArray()));
            if (TournamentAccount is { } account && (c.Request.Path.Value ?? "").StartsWith("/trvskws/ws/", StringComparison.Ordinal)
                && ServiceToken.Refusal(headers.GetValueOrDefault("X-WSSE"), account.Account, account.Password, DateTime.UtcNow) is { } why)
            {
                Refused.Enqueue(why);
                c.Response.StatusCode = 401;
                await c.Response.WriteAsync("Unauthorized");
                return;
            }
            if (Handlers.TryGetValue(c.Request.Path.Value ?? "", out var handler)) { await handler(c); return; }
            c.Response.ContentType = "application/json";
            await c.Response.WriteAsync(Replies.TryGetValue(c.Request.Path.Value ?? "", out var reply) ? reply : "OK");
        });
        await app.StartAsync();
        _app = app;
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is null) return;
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stopping.Token);
        await _app.DisposeAsync();
    }

    /// <summary>Ways a server can answer badly.</summary>
    public enum Hostile { Html, TruncatedJson, WrongTypes, Oversize, GzipBomb, Slow, CutConnection, ServerError }

    /// <summary>How long a <see cref="Hostile.Slow"/> reply keeps the client waiting unless told.</summary>
    public static readonly TimeSpan SlowReply = TimeSpan.FromSeconds(2);

    /// <summary>A handler answering in a hostile way; <paramref name="valid"/> is the well-formed reply it spoils.</summary>
    public static RequestDelegate HostileReply(Hostile mode, string valid, TimeSpan? delay = null) => mode switch
    {
        Hostile.Html => c => Write(c, "text/html", "<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>"),
        Hostile.TruncatedJson => c => Write(c, "application/json", valid[..(valid.Length / 2)]),
        Hostile.WrongTypes => c => Write(c, "application/json", WrongTypes(valid)),
        Hostile.Oversize => async c =>
        {
            c.Response.ContentType = "application/json";
            var chunk = System.Text.Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            await c.Response.Body.WriteAsync(System.Text.Encoding.ASCII.GetBytes("{\"pad\":\""));
            for (int i = 0; i < 40; i++) await c.Response.Body.WriteAsync(chunk);   // 2.5 MiB, no length given
            await c.Response.Body.WriteAsync(System.Text.Encoding.ASCII.GetBytes("\"}"));
        },
        Hostile.GzipBomb => async c =>
        {
            c.Response.ContentType = "application/json";
            c.Response.Headers.ContentEncoding = "gzip";
            await c.Response.Body.WriteAsync(GzipBombBytes.Value);
        },
        Hostile.Slow => async c =>
        {
            await Task.Delay(delay ?? SlowReply);
            await Write(c, "application/json", valid);
        },
        Hostile.CutConnection => async c =>
        {
            c.Response.ContentLength = valid.Length + 1000;
            await c.Response.Body.WriteAsync(System.Text.Encoding.UTF8.GetBytes(valid[..(valid.Length / 2)]));
            await c.Response.Body.FlushAsync();
            c.Abort();
        },
        Hostile.ServerError => c => { c.Response.StatusCode = 500; return Write(c, "text/plain", "Internal Server Error"); },
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    private static Task Write(HttpContext c, string type, string body)
    {
        c.Response.ContentType = type;
        return c.Response.WriteAsync(body);
    }

    // Every number becomes a text and every text a number, keeping the reply's shape.
    private static string WrongTypes(string valid)
        => System.Text.RegularExpressions.Regex.Replace(valid,
            @"(?<=:\s*)(?:""(?<text>(?:[^""\\]|\\.)*)""|(?<plain>-?\d+(?:\.\d+)?|true|false))(?=\s*[,}\]])",
            m => m.Groups["text"].Success ? "12345" : "\"x" + m.Groups["plain"].Value + "\"");

    // 64 MiB of zeros squeezed into some 64 KiB: only a client that caps the decompressed size survives it.
    private static readonly Lazy<byte[]> GzipBombBytes = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (int i = 0; i < 64; i++) gz.Write(zeros);
        }
        return packed.ToArray();
    });

    /// <summary>An address on which nothing listens.</summary>
    public static string DeadUrl()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Replies arrive on other threads in real time: steps frames until the condition holds.</summary>
    public static void Await(TestHost host, Func<bool> condition, string what)
    {
        // Generous: a loaded machine can hold a loopback reply up for many seconds.
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, "gave up waiting for " + what);
            host.Step();
            Thread.Sleep(2);
        }
    }
}
