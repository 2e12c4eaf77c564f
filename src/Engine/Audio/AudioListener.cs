namespace Vanguard.Engine;

/// <summary>The ears of the scene (usually on the camera), with the master volume and pause.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static readonly List<AudioListener> Live = new();

    static AudioListener() => StaticReset.Register(ResetStatics);

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>Holds every source still (except those that ignore it) until cleared.</summary>
    public static bool pause { get; set; }

    /// <summary>The listener sounds are heard from: the one enabled last, or null.</summary>
    public static AudioListener? current => Live.Count > 0 ? Live[^1] : null;

    protected internal override void EngineEnable()
    {
        Live.Remove(this);
        Live.Add(this);
    }

    protected internal override void EngineDisable() => Live.Remove(this);

    private static void ResetStatics()
    {
        _volume = 1f;
        pause = false;
        Live.Clear();
    }
}
