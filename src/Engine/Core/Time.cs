namespace Vanguard.Engine;

/// <summary>
/// Frame time. Play time (<see cref="time"/>, <see cref="deltaTime"/>) runs at <see cref="timeScale"/>
/// and stands still at 0; unscaled and real time always run.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _deltaTime;
    internal static float frameDeltaTime;
    internal static bool inFixedStep;
    internal static float fixedAccumulator;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Play seconds of this frame; inside the fixed step it reads the fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float unscaledDeltaTime { get; private set; }
    public static float smoothDeltaTime => _deltaTime;

    /// <summary>Play time since start; inside the fixed step it reads the fixed clock.</summary>
    public static float time => inFixedStep ? fixedTime : playTime;
    internal static float playTime;
    public static float fixedTime { get; internal set; }
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup => (float)realTime;
    public static double realtimeSinceStartupAsDouble => realTime;
    internal static double realTime;
    public static int frameCount { get; private set; }
    public static float timeSinceLevelLoad => playTime - levelLoadTime;
    internal static float levelLoadTime;
    public static bool inFixedTimeStep => inFixedStep;

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        frameCount++;
        realTime += realDelta;
        float clamped = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        _deltaTime = clamped * _timeScale;
        playTime += _deltaTime;
        fixedAccumulator += _deltaTime;
    }

    internal static void Reset()
    {
        _timeScale = 1f; _deltaTime = 0f; inFixedStep = false; fixedAccumulator = 0f;
        fixedDeltaTime = 0.02f; maximumDeltaTime = 1f / 3f; unscaledDeltaTime = 0f;
        playTime = 0f; fixedTime = 0f; unscaledTime = 0f; realTime = 0; frameCount = 0; levelLoadTime = 0f;
    }
}
