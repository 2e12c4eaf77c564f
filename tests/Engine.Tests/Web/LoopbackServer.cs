using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vanguard.Engine.Tests.Web;

/// <summary>A small web service on 127.0.0.1 and a free port, for the request tests.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;
    public string BaseUrl { get; private set; } = "";

    /// <summary>Set when a slow request saw its client go away.</summary>
    public TaskCompletionSource SlowRequestAborted { get; private set; } = NewSignal();

    /// <summary>Set when a slow request reached the server.</summary>
    public TaskCompletionSource SlowRequestArrived { get; private set; } = NewSignal();

    /// <summary>Released by a test to let the second half of /halves go out.</summary>
    public TaskCompletionSource ReleaseSecondHalf { get; private set; } = NewSignal();

    public const int HalvesLength = 256 * 1024;

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void ResetSignals()
    {
        SlowRequestAborted = NewSignal();
        SlowRequestArrived = NewSignal();
        ReleaseSecondHalf = NewSignal();
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();

        app.MapGet("/hello", (HttpContext c) =>
        {
            c.Response.Headers["X-Reply"] = "yes";
            var evil = c.Request.Headers.ContainsKey("X-Evil") ? " evil" : "";
            return Results.Text($"hello {c.Request.Headers["X-Token"]} {c.Request.Query["q"]}{evil}", "text/plain; charset=utf-8");
        });

        app.MapPost("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body);
            var body = await reader.ReadToEndAsync();
            var reply = JsonSerializer.Serialize(new Dictionary<string, string?>
            {
                ["contentType"] = c.Request.ContentType,
                ["body"] = body,
                ["auth"] = c.Request.Headers.Authorization.ToString(),
            });
            return Results.Text(reply, "application/json", statusCode: 201);
        });

        app.MapGet("/fail", () => Results.Text("broken", "text/plain", statusCode: 500));

        app.MapGet("/slow", async (HttpContext c) =>
        {
            SlowRequestArrived.TrySetResult();
            try { await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted); }
            catch (OperationCanceledException) { SlowRequestAborted.TrySetResult(); throw; }
            return Results.Text("late");
        });

        app.MapGet("/halves", async (HttpContext c) =>
        {
            c.Response.ContentLength = HalvesLength;
            c.Response.ContentType = "application/octet-stream";
            var half = new byte[HalvesLength / 2];
            for (int i = 0; i < half.Length; i++) half[i] = (byte)i;
            await c.Response.Body.WriteAsync(half);
            await c.Response.Body.FlushAsync();
            await ReleaseSecondHalf.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await c.Response.Body.WriteAsync(half);
        });

        await app.StartAsync();
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        ReleaseSecondHalf.TrySetResult();
        if (_app is not null)
        {
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(stopping.Token);
            await _app.DisposeAsync();
        }
    }
}
