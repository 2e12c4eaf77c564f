using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Vanguard.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError, Aborted }

/// <summary>What a routine yields to wait for a <see cref="WebRequest"/>.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    public WebRequest webRequest { get; }
    internal WebRequestAsyncOperation(WebRequest request) { webRequest = request; }
}

/// <summary>
/// An HTTP request on the engine's one shared client. The transfer runs in the background, but
/// everything the game sees (progress, completion, the reply) changes on the main thread at the start
/// of a frame, so <see cref="isDone"/> only turns true between two frames' callbacks. Only http and
/// https addresses are requested.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Replies larger than this are refused rather than held in memory.</summary>
    public const int MaxReplyBytes = 64 * 1024 * 1024;

    private static HttpClient? _client;
    private static int _generation;
    private static readonly HashSet<WebRequest> InFlight = new();

    static WebRequest() => StaticReset.Register(ResetAll);

    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private Dictionary<string, string>? _responseHeaders;
    private CancellationTokenSource? _cts;
    private WebRequestAsyncOperation? _operation;
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;
    private string? _charset;

    // Written by the transfer, read when a progress update runs on the main thread.
    private long _received;
    private long _expected = -1;
    private int _progressQueued;

    public string url { get; }
    public string method { get; }

    /// <summary>
    /// The largest reply body, after decompression, this request accepts; a larger one ends it with
    /// "Reply too large". Clients of small replies set it lower so a hostile server cannot fill memory.
    /// </summary>
    public int maxReplyBytes { get; set; } = MaxReplyBytes;

    /// <summary>Seconds before the request gives up with "Request timeout"; 0 waits as long as it takes.</summary>
    public int timeout { get; set; }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The failure as text, null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 when there was none.</summary>
    public long responseCode { get; private set; }

    public float downloadProgress { get; private set; }
    public float uploadProgress { get; private set; }
    public ulong downloadedBytes { get; private set; }

    /// <summary>The reply body (also of an error reply); empty until done.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The reply body as text (the reply's charset, else UTF-8).</summary>
    public string text => _text ??= Decode(_bytes, _charset);

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        this.url = url ?? "";
        this.method = method;
        _body = body;
        _contentType = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, null);

    public static WebRequest Post(string url, string body, string contentType = "application/json")
        => new(url, "POST", Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType)
        => new(url, "POST", body ?? Array.Empty<byte>(), contentType);

    /// <summary>Any method, with an optional body (PUT, DELETE, HEAD...).</summary>
    public static WebRequest Create(string url, string method, string? body = null, string contentType = "application/json")
        => new(url, string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant(),
            body is null ? null : Encoding.UTF8.GetBytes(body), body is null ? null : contentType);

    /// <summary>Percent-encodes a query value: letters, digits and "-._~" pass unchanged.</summary>
    public static string EscapeURL(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>Sets a header of the request (before it is sent). Names and values that could split the request are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_operation is not null)
        {
            Log.Warning($"Request header '{name}' set after the request was sent; ignored");
            return;
        }
        if (!IsToken(name))
        {
            Log.Error($"Request header name '{name}' is not valid; ignored");
            return;
        }
        value ??= "";
        if (value.Any(c => c is '\r' or '\n' or '\0'))
        {
            // The value is never logged: headers carry credentials.
            Log.Error($"Request header '{name}' has a line break in its value; ignored");
            return;
        }
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var c in name)
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)) return false;
        return true;
    }

    /// <summary>A header of the reply, or null.</summary>
    public string? GetResponseHeader(string name)
        => _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Every header of the reply (names case-insensitive).</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; yield the answer from a routine to wait for it.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_operation is not null)
        {
            Log.Warning($"{method} request sent twice; the second send is ignored");
            return _operation;
        }
        _operation = new WebRequestAsyncOperation(this);
        int generation = _generation;

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            PostFinish(generation, WebRequestResult.ConnectionError, "The address is not a valid http or https address", null);
            return _operation;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            PostFinish(generation, WebRequestResult.ConnectionError,
                $"Only http and https addresses can be requested, not '{uri.Scheme}'", null);
            return _operation;
        }

        InFlight.Add(this);
        _cts = new CancellationTokenSource();
        var message = BuildMessage(uri);
        int seconds = timeout;
        var token = _cts.Token;
        _ = Task.Run(() => TransferAsync(message, seconds, generation, token));
        return _operation;
    }

    /// <summary>Stops the request; it ends as Aborted at the next frame unless its reply already arrived.</summary>
    public void Abort()
    {
        if (isDone) return;
        _operation ??= new WebRequestAsyncOperation(this);
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
        PostFinish(_generation, WebRequestResult.Aborted, "Request aborted", null);
    }

    public void Dispose()
    {
        if (!isDone && _operation is not null) Abort();
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (!string.IsNullOrEmpty(_contentType) && MediaTypeHeaderValue.TryParse(_contentType, out var ct))
                message.Content.Headers.ContentType = ct;
        }
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                if (message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            if (!name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Request header '{name}' could not be sent with this {method} request");
        }
        return message;
    }

    // ---- the transfer, off the main thread: it only ever posts to the main thread ----

    private async Task TransferAsync(HttpRequestMessage message, int seconds, int generation, CancellationToken abort)
    {
        using var _ = message;
        long cap = Math.Clamp(maxReplyBytes, 0, MaxReplyBytes);
        using var timer = seconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(seconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timer.Token);
        try
        {
            using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var headers = CollectHeaders(reply);
            long code = (long)reply.StatusCode;
            var charset = reply.Content.Headers.ContentType?.CharSet;
            Interlocked.Exchange(ref _expected, reply.Content.Headers.ContentLength ?? -1);
            MainThread.Post(() =>
            {
                if (generation != _generation || isDone) return;
                uploadProgress = 1f;
                responseCode = code;
                _responseHeaders = headers;
            });

            if (reply.Content.Headers.ContentLength > cap)
            {
                PostFinish(generation, WebRequestResult.DataProcessingError, $"Reply too large ({reply.Content.Headers.ContentLength} bytes)", null, code, headers);
                return;
            }

            using var body = new MemoryStream();
            await using (var stream = await reply.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
            {
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = await stream.ReadAsync(buffer, linked.Token).ConfigureAwait(false)) > 0)
                {
                    body.Write(buffer, 0, n);
                    if (body.Length > cap)
                    {
                        PostFinish(generation, WebRequestResult.DataProcessingError, "Reply too large", null, code, headers);
                        return;
                    }
                    Interlocked.Exchange(ref _received, body.Length);
                    QueueProgress(generation);
                }
            }

            var bytes = body.ToArray();
            _charset = charset;
            if (reply.IsSuccessStatusCode)
                PostFinish(generation, WebRequestResult.Success, null, bytes, code, headers);
            else
                PostFinish(generation, WebRequestResult.ProtocolError,
                    $"HTTP/{reply.Version.Major}.{reply.Version.Minor} {code} {reply.ReasonPhrase}".TrimEnd(), bytes, code, headers);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // Abort already posted the outcome.
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            PostFinish(generation, WebRequestResult.ConnectionError, "Request timeout", null);
        }
        catch (HttpRequestException e)
        {
            PostFinish(generation, WebRequestResult.ConnectionError, Describe(e), null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or OperationCanceledException)
        {
            PostFinish(generation, WebRequestResult.ConnectionError, $"Connection failed: {e.Message}", null);
        }
    }

    private static string Describe(HttpRequestException e)
    {
        var detail = e.InnerException?.Message ?? e.Message;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"Cannot resolve destination host: {e.Message}",
            HttpRequestError.ConnectionError => $"Cannot connect to destination host: {e.Message}",
            HttpRequestError.SecureConnectionError => $"Secure connection failed: {detail}",
            _ => $"Connection failed: {e.Message}",
        };
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage reply)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in reply.Headers) d[h.Key] = string.Join(", ", h.Value);
        foreach (var h in reply.Content.Headers) d[h.Key] = string.Join(", ", h.Value);
        return d;
    }

    // One progress update waits in the main-thread queue at a time; it reads the latest figures when it runs.
    private void QueueProgress(int generation)
    {
        if (Interlocked.Exchange(ref _progressQueued, 1) != 0) return;
        MainThread.Post(() =>
        {
            Interlocked.Exchange(ref _progressQueued, 0);
            if (generation != _generation || isDone) return;
            long got = Interlocked.Read(ref _received), total = Interlocked.Read(ref _expected);
            downloadedBytes = (ulong)Math.Max(0, got);
            downloadProgress = total > 0 ? Math.Clamp((float)((double)got / total), 0f, 1f) : 0f;
            if (_operation is not null) _operation.progress = downloadProgress;
        });
    }

    private void PostFinish(int generation, WebRequestResult outcome, string? errorText, byte[]? body,
        long code = 0, Dictionary<string, string>? headers = null)
        => MainThread.Post(() => Finish(generation, outcome, errorText, body, code, headers));

    private void Finish(int generation, WebRequestResult outcome, string? errorText, byte[]? body,
        long code, Dictionary<string, string>? headers)
    {
        if (generation != _generation || isDone) return;
        InFlight.Remove(this);
        result = outcome;
        error = errorText;
        if (body is not null) { _bytes = body; _text = null; }
        if (code != 0) responseCode = code;
        if (headers is not null) _responseHeaders = headers;
        downloadedBytes = (ulong)_bytes.Length;
        if (outcome is WebRequestResult.Success or WebRequestResult.ProtocolError)
        {
            downloadProgress = 1f;
            uploadProgress = 1f;
        }
        isDone = true;
        _cts?.Dispose();
        _cts = null;
        _operation?.Complete();
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        if (bytes.Length == 0) return "";
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { enc = Encoding.UTF8; }
        }
        var preamble = enc.GetPreamble();
        int skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return enc.GetString(bytes, skip, bytes.Length - skip);
    }

    // ---- the shared client ----

    private static HttpClient Client => _client ??= CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(20),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 8,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Vanguard/{Application.version}");
        return client;
    }

    /// <summary>Requests still waiting for their outcome.</summary>
    public static int ActiveCount => InFlight.Count;

    // A reset forgets every request in flight; replies that still arrive are dropped.
    private static void ResetAll()
    {
        Interlocked.Increment(ref _generation);
        foreach (var r in InFlight.ToArray())
        {
            try { r._cts?.Cancel(); } catch (ObjectDisposedException) { }
        }
        InFlight.Clear();
    }
}
