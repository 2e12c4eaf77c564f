namespace Vanguard.Engine;

/// <summary>
/// A sound as data: mono or interleaved samples at a frequency. Clips loaded by name are made by
/// <see cref="SoundSynth"/> from the name the first time their samples are asked for; the host turns
/// the samples into sound.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private static readonly Dictionary<string, AudioClip> ByName = new(StringComparer.Ordinal);
    private float[]? _samples;
    private readonly string? _synthName;

    // Resources.Load<AudioClip>(name) reaches this the first time it is asked for a clip.
    static AudioClip() => Resources.RegisterProvider<AudioClip>(Load);

    /// <summary>Seconds the clip lasts.</summary>
    public float length { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int sampleCount { get; }

    /// <summary>True for a clip made from its name.</summary>
    public bool isSynthesised => _synthName is not null;

    /// <summary>The samples, interleaved by channel, in [-1, 1]; made on first use for a named clip.</summary>
    public float[] samples => _samples ?? LazyInitializer.EnsureInitialized(ref _samples, () => SoundSynth.Render(_synthName!, frequency));

    private AudioClip(string name, float length, int frequency, int channels, float[]? samples, string? synthName)
    {
        this.name = name;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        _samples = samples;
        _synthName = synthName;
        sampleCount = samples is not null ? samples.Length / channels : Math.Max(1, (int)MathF.Round(length * frequency));
    }

    /// <summary>A clip from given samples (interleaved when there is more than one channel).</summary>
    public static AudioClip Create(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency must be positive");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "channels must be positive");
        return new AudioClip(name ?? "", (float)(samples.Length / channels) / frequency, frequency, channels, samples, null);
    }

    /// <summary>The clip made from a name; the same name always gives the same clip.</summary>
    public static AudioClip Synthesise(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var clip)) return clip;
            var clipName = SoundSynth.ClipName(name);
            clip = new AudioClip(clipName, SoundSynth.LengthOf(name), SoundSynth.DefaultFrequency, 1, null, name);
            ByName[name] = clip;
            return clip;
        }
    }

    private static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(SoundSynth.ClipName(path)))
        {
            Log.Warning($"No sound can be made for the empty name '{path}'");
            return null;
        }
        return Synthesise(path);
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> (in frames) into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var src = samples;
        int start = offsetSamples * channels;
        if (data is null || start < 0 || start >= src.Length) return false;
        int n = Math.Min(data.Length, src.Length - start);
        Array.Copy(src, start, data, 0, n);
        return true;
    }
}
