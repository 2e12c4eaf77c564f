/*
 * Checks which source supplies the economy table and what happens to the cached copy. Start-up
 * tests store a cache text and a resource file, create the reader, and tell the source from one
 * counter: 7 from the cache, 5 from the resource, 2 when neither is usable. Fetch tests start from
 * a good cache, let a loopback HTTP service answer well or badly, and wait for the complete or
 * failed event. Only a reply that parses as a JSON object may replace the table and the cache.
 */
using Microsoft.AspNetCore.Http;
using Vanguard.Engine;
using Vanguard.Game.Tests.Online;
using Vanguard.TestSupport;
using static Vanguard.Game.AdsManagerVQM;
using static Vanguard.Game.BRWGameDataReader;

namespace Vanguard.Game.Tests.Services;

/// <summary>Where the economy table comes from when the cache, the resource or a fetched reply is bad.</summary>
public class EconomyFallbackTests : IClassFixture<LoopbackService>
{
    /// <summary>
    /// One service is shared by the tests in this class, so the constructor, which runs before each
    /// test, resets it to clear replies and requests left by the previous one.
    /// </summary>
    private readonly LoopbackService _service;

    public EconomyFallbackTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    private const string CachedTable = "{\"AdConfigurations_KDQ\":{\"InterstitialAdCounters\":{\"YouWin\":\"7\"}}}";

    private const string ResourcePlist = """
        <?xml version="1.0" encoding="UTF-8"?>
        <plist version="1.0"><dict>
          <key>AdConfigurations_KDQ</key>
          <dict><key>InterstitialAdCounters</key><dict><key>YouWin</key><string>5</string></dict></dict>
        </dict></plist>
        """;

    /// <summary>
    /// Crosses five cache states with three resource states, giving fifteen rows, so each bad cache
    /// is tried with a good, a missing and a broken resource.
    /// </summary>
    public static TheoryData<string, string> Sources()
    {
        var d = new TheoryData<string, string>();
        foreach (var cache in new[] { "absent", "valid", "not json", "array", "empty" })
            foreach (var resource in new[] { "present", "missing", "malformed" })
                d.Add(cache, resource);
        return d;
    }

    /// <summary>
    /// Null means that the key is not stored at all, which differs from "empty", where the key
    /// exists but holds no usable text.
    /// </summary>
    private static string? CacheText(string cache) => cache switch
    {
        "valid" => CachedTable,
        "not json" => "<html><body>Proxy login</body></html>",
        "array" => "[1,2,3]",
        "empty" => "",
        _ => null,
    };

    /// <summary>
    /// For "missing" the folder is created but no file is written. Cached resources are cleared
    /// after the root changes, so that a plist loaded earlier cannot answer in place of this one.
    /// </summary>
    private static void UseResource(TestHost host, string resource)
    {
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Plists"));
        if (resource == "present") File.WriteAllText(Path.Combine(root, "Plists", "KDQEconomy.plist"), ResourcePlist);
        if (resource == "malformed") File.WriteAllText(Path.Combine(root, "Plists", "KDQEconomy.plist"), "<plist><dict><key>AdConf");
        Resources.RootFolder = root;
        Resources.ClearCache();
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheReaderFallsBackFromABadCacheToTheResource(string cache, string resource)
    {
        using var host = new TestHost();
        UseResource(host, resource);
        var stored = CacheText(cache);
        // Has to happen before the reader is created, since that is when it picks its source.
        if (stored is not null) Prefs.SetString(CacheKey, stored);

        var reader = new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();

        bool cacheIsTable = cache == "valid";
        bool fromResource = !cacheIsTable && resource == "present";
        // A valid cache wins whatever the resource holds. For example, "array" with "present"
        // gives 5, while "array" with "missing" gives 2.
        int expected = cacheIsTable ? 7 : fromResource ? 5 : 2;
        Assert.Equal(expected, reader.GetAdCounterForPlacement(InterstitalLocations.YouWin));

        // A table taken from the resource is also written to the cache as JSON, and -1 results if
        // any level of it has the wrong type. When the resource fails too, the cache is left as it
        // was: a bad text stays stored and an absent key is not created.
        if (fromResource)
            Assert.Equal(5, AsTable(Prefs.GetString(CacheKey))?["AdConfigurations_KDQ"] is Dictionary<string, object?> t
                && t["InterstitialAdCounters"] is Dictionary<string, object?> c ? Invariant.ParseInt(c["YouWin"] as string) : -1);
        else if (stored is null) Assert.False(Prefs.HasKey(CacheKey));
        else Assert.Equal(stored, Prefs.GetString(CacheKey));

        // The warning is for text that was stored but cannot be used, the empty string included.
        // An absent cache is normal and stays silent.
        Assert.Equal(stored is not null && !cacheIsTable, host.Logged("Cached economy table is not a JSON object"));
        if (!cacheIsTable && resource != "present") Assert.True(host.Logged("Plists/KDQEconomy"));
    }

    private const string EconomyPath = "/brwws_v2/economy/json";

    public static TheoryData<string> BadReplies() => new() { "html", "array", "truncated", "500", "oversize", "slow" };

    /// <summary>
    /// Every bad table that carries a counter uses 9, so wrongly accepting one would change the
    /// expected 7.
    /// </summary>
    private void Serve(string kind)
    {
        switch (kind)
        {
            case "html": _service.Replies[EconomyPath] = "<!DOCTYPE html><html><body>Sign in to the network</body></html>"; break;
            case "array": _service.Replies[EconomyPath] = "[{\"AdConfigurations_KDQ\":{}}]"; break;
            // Cut off right after the 9, so a lenient parser that kept partial data would be
            // noticed.
            case "truncated": _service.Replies[EconomyPath] = "{\"AdConfigurations_KDQ\":{\"InterstitialAdCounters\":{\"YouWin\":\"9"; break;
            case "500":
                // The body is valid JSON, so the status code is what has to make this a failure.
                _service.Handlers[EconomyPath] = async c => { c.Response.StatusCode = 500; await c.Response.WriteAsync("{\"error\":\"down\"}"); };
                break;
            case "oversize":
                // A well-formed table, but far beyond what an economy table can be.
                var big = "{\"AdConfigurations_KDQ\":{\"InterstitialAdCounters\":{\"YouWin\":\"9\"}},\"Padding\":\"" + new string('x', 400_000) + "\"}";
                // 400,000 characters of padding exceed the 262,144-byte limit, so size is the only
                // reason to refuse this table.
                _service.Replies[EconomyPath] = big;
                break;
            case "slow":
                _service.Handlers[EconomyPath] = async c =>
                {
                    // Five seconds is well past the client's one-second limit. Once the client
                    // hangs up, the wait is cancelled and the handler returns without replying.
                    try { await Task.Delay(TimeSpan.FromSeconds(5), c.RequestAborted); } catch (OperationCanceledException) { return; }
                    await c.Response.WriteAsync(CachedTable.Replace("7", "9", StringComparison.Ordinal));
                };
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadFetchedReplyChangesNeitherTableNorCache(string kind)
    {
        using var host = new TestHost();
        GameSettings.Set("economyBaseURL", _service.BaseUrl + "/");
        Serve(kind);
        Prefs.SetString(CacheKey, CachedTable);
        var reader = new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        string? failed = null;
        bool completed = false;
        BRWWebServicesManager.getEconomyDataFailed += e => failed = e;
        BRWWebServicesManager.getEconomyDataComplete += _ => completed = true;
        var client = BRWWebServicesManager.Instance;
        // Keeps the slow case short; the "within 1 s" message expected below contains this value.
        client.timeoutSeconds = 1;

        client.GetEconomyData();
        // Either event ends the wait, as some bad replies count as completed and others as failed.
        // The two steps that follow give any late change to the table time to show.
        LoopbackService.Await(host, () => completed || failed is not null, "the economy fetch");
        host.Step(2);

        Assert.Equal(7, reader.GetAdCounterForPlacement(InterstitalLocations.YouWin));
        Assert.Equal(CachedTable, Prefs.GetString(CacheKey));
        // A single recorded request also shows that a failed fetch is not retried at once, and
        // that it carries no Authorization header.
        var request = Assert.Single(_service.Requests);
        Assert.Equal(("GET", EconomyPath), (request.Method, request.Path));
        Assert.False(request.Headers.ContainsKey("Authorization"));
        switch (kind)
        {
            case "500": Assert.Contains("500", failed); break;
            case "oversize": Assert.Equal("Economy reply larger than 262144 bytes", failed); break;
            case "slow": Assert.Equal("Economy service did not answer within 1 s", failed); break;
            // For html, array and truncated the transfer itself succeeds, so the fetch reports
            // completion and the refusal comes afterwards, when the text is parsed.
            default:
                Assert.True(completed);
                Assert.True(host.Logged("Economy reply is not a JSON object; table and cache kept"));
                break;
        }
        if (failed is not null) Assert.True(host.Logged("Get Economy Data Error" + failed));
    }

    [Fact]
    public void AFetchedTableReplacesTableAndCache()
    {
        using var host = new TestHost();
        GameSettings.Set("economyBaseURL", _service.BaseUrl + "/");
        // The cached table contains a single 7, so this changes only the counter and the result is
        // told apart from the old table by that value.
        var fresh = CachedTable.Replace("7", "4", StringComparison.Ordinal);
        _service.Replies[EconomyPath] = fresh;
        Prefs.SetString(CacheKey, CachedTable);
        var reader = new GameObject("BRWGameDataReader").AddComponent<BRWGameDataReader>();
        bool completed = false;
        BRWWebServicesManager.getEconomyDataComplete += _ => completed = true;

        BRWWebServicesManager.Instance.GetEconomyData();
        LoopbackService.Await(host, () => completed, "the economy fetch");

        Assert.Equal(4, reader.GetAdCounterForPlacement(InterstitalLocations.YouWin));
        // The cache must hold the reply text exactly as served, not a rewritten form of it.
        Assert.Equal(fresh, Prefs.GetString(CacheKey));
    }
}
