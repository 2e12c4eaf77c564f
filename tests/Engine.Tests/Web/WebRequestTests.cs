using System.Collections;
using System.Net;
using System.Net.Sockets;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Web;

public class WebRequestTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public WebRequestTests(LoopbackServer server)
    {
        _server = server;
        _server.ResetSignals();
    }

    private string Url(string path) => _server.BaseUrl + path;

    // Replies arrive on other threads in real time: step frames until the condition holds, or give up after a while.
    private static void Await(TestHost host, Func<bool> condition, string what)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, $"gave up waiting for {what}");
            host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void GetSendsHeadersAndQueryAndCompletesOnlyDuringAFrame()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/hello?q=" + WebRequest.EscapeURL("a b&c")));
        req.SetRequestHeader("X-Token", "t0k3n");
        var op = req.SendWebRequest();
        int completedEvents = 0;
        op.completed += _ => completedEvents++;

        // However long the reply takes, nothing changes between frames.
        Thread.Sleep(300);
        Assert.False(req.isDone);
        Assert.False(op.isDone);
        Assert.Equal(WebRequestResult.InProgress, req.result);

        Await(host, () => req.isDone, "the reply");
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Null(req.error);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("hello t0k3n a b&c", req.text);
        Assert.Equal("yes", req.GetResponseHeader("x-reply"));
        Assert.StartsWith("text/plain", req.GetResponseHeader("Content-Type"));
        Assert.Equal(1f, req.downloadProgress);
        Assert.Equal(1f, req.uploadProgress);
        Assert.Equal(1, completedEvents);
        Assert.True(op.isDone);
        Assert.Same(req, op.webRequest);
    }

    [Fact]
    public void PostCarriesBodyContentTypeAndHeadersAndReadsA201Reply()
    {
        using var host = new TestHost();
        var req = WebRequest.Post(Url("/echo"), """{"kills":12,"name":"Ünal"}""");
        req.SetRequestHeader("Authorization", "Basic QUJDREVGR0hJSktMTU5PUFFSU1Q=");
        req.SendWebRequest();
        Await(host, () => req.isDone, "the reply");

        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(201, req.responseCode);
        var echo = Json.ParseObject(req.text);
        Assert.Equal("""{"kills":12,"name":"Ünal"}""", echo["body"]);
        Assert.StartsWith("application/json", (string)echo["contentType"]!);
        Assert.Equal("Basic QUJDREVGR0hJSktMTU5PUFFSU1Q=", echo["auth"]);
        Assert.False(host.Logged("QUJD"));   // credentials never reach the log
    }

    [Fact]
    public void HeaderThatWouldSplitTheRequestIsRefusedAndLogged()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/hello"));
        req.SetRequestHeader("X-Token", "ok\r\nX-Evil: 1");
        req.SetRequestHeader("Bad Name", "x");
        req.SendWebRequest();
        Await(host, () => req.isDone, "the reply");
        Assert.Equal("hello  ", req.text);
        Assert.True(host.Logged("Request header 'X-Token' has a line break"));
        Assert.True(host.Logged("Request header name 'Bad Name' is not valid"));
        Assert.False(host.Logged("X-Evil"));
    }

    [Fact]
    public void ServerErrorIsAProtocolErrorWithStatusAndBody()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/fail"));
        req.SendWebRequest();
        Await(host, () => req.isDone, "the reply");
        Assert.Equal(WebRequestResult.ProtocolError, req.result);
        Assert.Equal(500, req.responseCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", req.error);
        Assert.Equal("broken", req.text);
    }

    [Fact]
    public void SlowServerRunsIntoTheTimeout()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/slow"));
        req.timeout = 1;
        req.SendWebRequest();
        Await(host, () => req.isDone, "the time-out");
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Equal("Request timeout", req.error);
        Assert.Equal(0, req.responseCode);
        Assert.Equal("", req.text);
        Await(host, () => _server.SlowRequestAborted.Task.IsCompleted, "the server to see the request dropped");
    }

    [Fact]
    public void AbortEndsTheRequestAtTheNextFrameAndDropsTheConnection()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/slow"));
        var op = req.SendWebRequest();
        Await(host, () => _server.SlowRequestArrived.Task.IsCompleted, "the request to reach the server");
        req.Abort();
        Assert.False(req.isDone);
        host.Step();
        Assert.True(req.isDone);
        Assert.True(op.isDone);
        Assert.Equal(WebRequestResult.Aborted, req.result);
        Assert.Equal("Request aborted", req.error);
        Await(host, () => _server.SlowRequestAborted.Task.IsCompleted, "the server to see the request dropped");
        host.Step(5);
        Assert.Equal(WebRequestResult.Aborted, req.result);
        Assert.Equal(0, WebRequest.ActiveCount);
    }

    private sealed class Fetcher : Behaviour
    {
        public string url = "";
        public string? reply;
        public int framesWaited = -1;

        public IEnumerator Fetch()
        {
            int start = Time.frameCount;
            using var req = WebRequest.Get(url);
            yield return req.SendWebRequest();
            framesWaited = Time.frameCount - start;
            reply = req.result == WebRequestResult.Success ? req.text : "failed: " + req.error;
        }
    }

    [Fact]
    public void RoutineWaitsForTheRequestAndResumesWithTheReply()
    {
        using var host = new TestHost();
        var f = new GameObject("fetcher").AddComponent<Fetcher>();
        f.url = Url("/hello?q=routine");
        f.StartCoroutine(f.Fetch());
        Assert.Null(f.reply);
        Await(host, () => f.reply is not null, "the routine");
        Assert.Equal("hello  routine", f.reply);
        Assert.True(f.framesWaited >= 1);
    }

    [Fact]
    public void DownloadProgressRisesAsTheReplyArrives()
    {
        using var host = new TestHost();
        var req = WebRequest.Get(Url("/halves"));
        var op = req.SendWebRequest();
        Await(host, () => req.downloadProgress >= 0.5f, "the first half");
        Assert.False(req.isDone);
        Assert.InRange(req.downloadProgress, 0.5f, 0.99f);
        Assert.Equal(req.downloadProgress, op.progress);
        Assert.Equal(200, req.responseCode);     // the status is known as soon as the headers arrive
        _server.ReleaseSecondHalf.SetResult();
        Await(host, () => req.isDone, "the second half");
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(LoopbackServer.HalvesLength, req.bytes.Length);
        Assert.Equal(1f, req.downloadProgress);
        Assert.Equal((ulong)LoopbackServer.HalvesLength, req.downloadedBytes);
    }

    [Fact]
    public void DeadPortGivesAConnectionErrorText()
    {
        using var host = new TestHost();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var req = WebRequest.Get($"http://127.0.0.1:{port}/anything");
        req.SendWebRequest();
        Await(host, () => req.isDone, "the refusal");
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.StartsWith("Cannot connect to destination host", req.error);
        Assert.Equal(0, req.responseCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/expansion.obb", "not 'ftp'")]
    [InlineData("file:///etc/passwd", "not 'file'")]
    [InlineData("not an address", "not a valid")]
    [InlineData("", "not a valid")]
    public void OnlyHttpAndHttpsAreRequested(string url, string fragment)
    {
        using var host = new TestHost();
        var req = WebRequest.Get(url);
        var op = req.SendWebRequest();
        Assert.False(op.isDone);
        host.Step();
        Assert.True(req.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Contains(fragment, req.error);
        Assert.Empty(req.bytes);
    }

    [Fact]
    public void ReplyOfARequestFromBeforeAnEngineResetIsDropped()
    {
        WebRequest req;
        using (var host = new TestHost())
        {
            req = WebRequest.Get(Url("/slow"));
            req.SendWebRequest();
            Await(host, () => _server.SlowRequestArrived.Task.IsCompleted, "the request to reach the server");
        }
        using var next = new TestHost();
        next.Step(10);
        Assert.False(req.isDone);
        Assert.Equal(0, WebRequest.ActiveCount);
        Await(next, () => _server.SlowRequestAborted.Task.IsCompleted, "the server to see the request dropped");
    }
}
