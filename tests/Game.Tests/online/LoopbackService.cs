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

    public void Reset()
    {
        Requests.Clear();
        Replies.Clear();
        Handlers.Clear();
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
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, "gave up waiting for " + what);
            host.Step();
            Thread.Sleep(2);
        }
    }
}
