namespace Vanguard.Engine;

/// <summary>A clip the host should play once, with everything it needs to place and level it.</summary>
public readonly record struct OneShotSound(
    AudioClip clip, float volume, float pitch, Vector3 position, float spatialBlend,
    float minDistance, float maxDistance, AudioRolloffMode rolloffMode, bool ignoreListenerVolume, AudioSource? source);

/// <summary>
/// Keeps the play state of every live audio source: advances play positions on real time after
/// LateUpdate and ends clips that do not loop. The host reads <see cref="playingSources"/> and drains
/// <see cref="DrainOneShots"/> after each frame; <see cref="Gain"/> and <see cref="Pan"/> place a sound
/// relative to the current listener.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>One-shots kept when nobody drains them (headless runs); the oldest go first.</summary>
    public const int MaxQueuedOneShots = 256;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _playing = new();
    private readonly Queue<OneShotSound> _oneShots = new();

    public static AudioSystem Instance => EngineSystems.Get<AudioSystem>();

    public override int Order => 900;

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        _sources.Remove(s);
    }

    public override void AfterLateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        // Advance never registers or unregisters a source, so the list can be walked as it is.
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    /// <summary>Live sources (enabled, on active objects), playing or not.</summary>
    public IReadOnlyList<AudioSource> sources => _sources;

    /// <summary>The sources whose sound should be heard now (playing, not paused, past any delay).</summary>
    public IReadOnlyList<AudioSource> playingSources
    {
        get
        {
            _playing.Clear();
            foreach (var s in _sources)
                if (s.isAudible) _playing.Add(s);
            return _playing;
        }
    }

    /// <summary>One-shots waiting for the host.</summary>
    public int pendingOneShotCount => _oneShots.Count;

    internal void QueueOneShot(OneShotSound sound)
    {
        while (_oneShots.Count >= MaxQueuedOneShots) _oneShots.Dequeue();
        _oneShots.Enqueue(sound);
    }

    /// <summary>Takes every waiting one-shot, oldest first.</summary>
    public List<OneShotSound> DrainOneShots()
    {
        var list = new List<OneShotSound>(_oneShots);
        _oneShots.Clear();
        return list;
    }

    // ---- placing a sound for the host ----

    /// <summary>Loudness of a source at the listener: its volume, mute, the master volume and distance.</summary>
    public static float Gain(AudioSource s)
        => s.mute ? 0f : Gain(s.transform.position, s.volume, s.spatialBlend, s.minDistance, s.maxDistance, s.rolloffMode, s.ignoreListenerVolume);

    public static float Gain(in OneShotSound o)
        => Gain(o.position, o.volume, o.spatialBlend, o.minDistance, o.maxDistance, o.rolloffMode, o.ignoreListenerVolume);

    public static float Gain(Vector3 position, float volume, float spatialBlend, float minDistance, float maxDistance,
        AudioRolloffMode rolloff, bool ignoreListenerVolume = false)
    {
        float master = ignoreListenerVolume ? 1f : AudioListener.volume;
        float attenuation = 1f;
        var listener = AudioListener.current;
        if (spatialBlend > 0f && listener is not null)
        {
            float d = Vector3.Distance(position, listener.transform.position);
            float min = MathF.Max(minDistance, 1e-3f), max = MathF.Max(maxDistance, min);
            float dc = Math.Clamp(d, min, max);
            attenuation = rolloff == AudioRolloffMode.Linear
                ? (max > min ? 1f - (dc - min) / (max - min) : 1f)
                : min / dc;
            attenuation = 1f + (attenuation - 1f) * spatialBlend;
        }
        return Mathf.Clamp01(volume * master * attenuation);
    }

    /// <summary>Left (-1) to right (+1) from the listener's point of view, weighted by the spatial blend.</summary>
    public static float Pan(Vector3 position, float spatialBlend, float panStereo = 0f)
    {
        var listener = AudioListener.current;
        float spatial = 0f;
        if (listener is not null && spatialBlend > 0f)
        {
            var to = position - listener.transform.position;
            if (to.sqrMagnitude > 1e-8f) spatial = Vector3.Dot(to.normalized, listener.transform.right);
        }
        return Mathf.Clamp(panStereo * (1f - spatialBlend) + spatial * spatialBlend, -1f, 1f);
    }

    public static float Pan(AudioSource s) => Pan(s.transform.position, s.spatialBlend, s.panStereo);

    public override void Reset()
    {
        foreach (var s in _sources) s.registered = false;
        _sources.Clear();
        _playing.Clear();
        _oneShots.Clear();
    }
}
