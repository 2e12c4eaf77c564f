namespace Vanguard.Engine;

public enum LightType { Directional, Point, Spot }

public sealed class Light : Behaviour
{
    private static readonly List<Light> Enabled = new();

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public bool shadows;

    public static IReadOnlyList<Light> enabledLights => Enabled;

    protected internal override void EngineEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected internal override void EngineDisable() => Enabled.Remove(this);
    protected internal override void EngineDestroy() => Enabled.Remove(this);
    internal static void ResetAll() => Enabled.Clear();
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide look: ambient light, fog and the sky colour.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.35f, 0.37f, 0.42f);
    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = new(0.6f, 0.65f, 0.7f);
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;
    public static float fogDensity = 0.01f;
    /// <summary>Colour of the sky behind cameras that clear to the skybox; horizon and zenith.</summary>
    public static Color skyColor = new(0.45f, 0.62f, 0.85f);
    public static Color skyHorizonColor = new(0.78f, 0.84f, 0.9f);
    public static Material? skybox;

    internal static void Reset()
    {
        ambientLight = new(0.35f, 0.37f, 0.42f); fog = false; fogMode = FogMode.Linear;
        fogColor = new(0.6f, 0.65f, 0.7f); fogStartDistance = 0f; fogEndDistance = 300f; fogDensity = 0.01f;
        skyColor = new(0.45f, 0.62f, 0.85f); skyHorizonColor = new(0.78f, 0.84f, 0.9f); skybox = null;
    }
}

/// <summary>Values of <see cref="Screen.sleepTimeout"/>: never dim, or leave it to the device.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1, SystemSetting = -2;
}

/// <summary>The window the game draws into; the host keeps the size current.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; internal set; } = 96f;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Sets the size the engine reports (the host on a resize; tests to simulate a window).</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    internal static void Reset() { width = 1280; height = 720; dpi = 96f; fullScreen = false; sleepTimeout = SleepTimeout.SystemSetting; }
}
