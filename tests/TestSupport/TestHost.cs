using Vanguard.Engine;

namespace Vanguard.TestSupport;

/// <summary>
/// Drives the engine headless on a fixed clock. Each test makes one host: it resets every engine
/// and class-wide state, points saved data at a fresh temporary folder, and by default fails the
/// test when a callback throws.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;
    private readonly List<string> _exceptions = new();
    public List<(LogLevel level, string text)> LogLines { get; } = new();
    public bool FailOnException { get; set; } = true;
    public string DataFolder { get; }

    public TestHost(int randomSeed = 12345)
    {
        EngineLoop.ResetEngine(randomSeed);
        // The menu asks the tournament service for its list by itself: tests point it at a closed
        // loopback port (a test serving the list sets its own address over this).
        Environment.SetEnvironmentVariable("VANGUARD_TOURNAMENTSERVICEURL", "http://127.0.0.1:9");
        DataFolder = Path.Combine(Path.GetTempPath(), "vanguard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetDataFolder(DataFolder);
        Application.LaunchExternally = false;
        Log.ToConsole = false;
        Log.Written += OnLog;
        Runtime.ExceptionRaised += OnException;
        Started?.Invoke(this);
    }

    /// <summary>Runs at the end of every host's creation: a test project seeds its common saved data here.</summary>
    public static event Action<TestHost>? Started;

    /// <summary>Undoes the common seeding of a test project (see <see cref="Started"/>).</summary>
    public static event Action<TestHost>? FirstLaunchRequested;

    /// <summary>The saved data of a first launch: what the test project seeded for every host is cleared.</summary>
    public void FirstLaunch() => FirstLaunchRequested?.Invoke(this);

    private void OnLog(LogLevel level, string text) => LogLines.Add((level, text));
    private void OnException(Exception e, string context) => _exceptions.Add($"{context}: {e}");

    public bool Logged(string fragment) => LogLines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Runs frames of the given length (default 1/60 s).</summary>
    public void Step(int frames = 1, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineLoop.Frame(frameSeconds);
            ThrowIfFailed();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = DefaultFrame)
        => Step(Math.Max(1, (int)MathF.Ceiling(seconds / frameSeconds - 1E-4f)), frameSeconds);

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f, float frameSeconds = DefaultFrame)
    {
        int max = (int)MathF.Ceiling(maxSeconds / frameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step(1, frameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames while real time passes (work done on other threads: file reads, transfers)
    /// until the condition holds; false when it did not within <paramref name="maxRealSeconds"/>.
    /// </summary>
    public bool StepUntilRealTime(Func<bool> condition, float maxRealSeconds = 20f, float frameSeconds = DefaultFrame)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) return false;
            Step(1, frameSeconds);
            Thread.Sleep(2);
        }
        return true;
    }

    public void LoadScene(string name)
    {
        SceneManager.LoadNow(name);
        ThrowIfFailed();
    }

    // ---- input ----

    public void Hold(KeyCode key) => Input.InputFeed.SetKey(key, true);
    public void Release(KeyCode key) => Input.InputFeed.SetKey(key, false);

    /// <summary>Presses and releases a key across two frames.</summary>
    public void Tap(KeyCode key)
    {
        Hold(key); Step();
        Release(key); Step();
    }

    public void MoveMouse(Vector2 screenPosition) => Input.InputFeed.SetMousePosition(screenPosition);

    /// <summary>Clicks the left button at a screen point (origin bottom left), over two frames.</summary>
    public void Click(Vector2 screenPosition)
    {
        MoveMouse(screenPosition);
        Hold(KeyCode.Mouse0); Step();
        Release(KeyCode.Mouse0); Step();
    }

    public void ThrowIfFailed()
    {
        if (!FailOnException || _exceptions.Count == 0) return;
        var text = string.Join("\n", _exceptions);
        _exceptions.Clear();
        throw new InvalidOperationException("A callback threw:\n" + text);
    }

    public IReadOnlyList<string> Exceptions => _exceptions;

    public void Dispose()
    {
        Log.Written -= OnLog;
        Runtime.ExceptionRaised -= OnException;
        EngineLoop.ResetEngine();
        KeyValueStore.CloseCurrent();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
