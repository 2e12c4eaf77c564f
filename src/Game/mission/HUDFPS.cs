using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The frame-rate meter: a smoothed frame time, the rate from it, and whole seconds since the level loaded.</summary>
public sealed class HUDFPS : Behaviour
{
    public static HUDFPS? Instance { get; private set; }
    static HUDFPS() => StaticReset.Register(() => Instance = null);

    public float deltaTime;
    public int time;
    public int lastTime;
    public float fps;

    protected override void OnEnable() => Instance ??= this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        time = (int)Time.timeSinceLevelLoad;
        fps = deltaTime > 0f ? 1f / deltaTime : 60f;
    }

    /// <summary>The smoothed frame rate, or 60 when the scene has no meter.</summary>
    public static float CurrentFps => Instance is { } m && m.fps > 0f ? m.fps : 60f;
}
