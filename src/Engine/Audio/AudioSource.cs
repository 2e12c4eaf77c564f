namespace Vanguard.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// A sound player on an object. It keeps the play state (clip, position, volume, loop...) as data;
/// the audio system advances it on real time and the host makes the sound. Each <see cref="Play"/>
/// gives a new <see cref="playSerial"/>, so the host can tell a restart from a sound that goes on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static int _lastSerial;

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f, _panStereo;
    private bool _playing, _paused;
    private float _time, _delay;
    internal int startFrame = -1;
    internal bool registered;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();   // a new clip starts from silence
            _clip = value;
        }
    }

    public float volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, -3f, 3f); }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plays flat (music, interface), 1 fully placed in the world.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }
    public float minDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    public float maxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0f, value); }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float panStereo { get => _panStereo; set => _panStereo = Mathf.Clamp(value, -1f, 1f); }
    public float dopplerLevel { get; set; } = 1f;
    public int priority { get; set; } = 128;
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }

    /// <summary>Play position in seconds.</summary>
    public float time
    {
        get => _time;
        set => _time = _clip is null ? 0f : Mathf.Clamp(float.IsNaN(value) ? 0f : value, 0f, _clip.length);
    }

    /// <summary>Play position in sample frames.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : Math.Min(_clip.sampleCount, (int)(_time * _clip.frequency));
        set => time = _clip is null ? 0f : (float)value / _clip.frequency;
    }

    /// <summary>Playing (or waiting out a delay before playing), and not paused.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _playing && _paused;

    /// <summary>Seconds still to wait before a delayed play starts.</summary>
    public float delayRemaining => _playing ? _delay : 0f;

    /// <summary>Changes on every Play; the host restarts its sound when it sees a new number.</summary>
    public int playSerial { get; private set; }

    public void Play() => StartPlaying(0f);

    public void PlayDelayed(float seconds) => StartPlaying(MathF.Max(0f, float.IsNaN(seconds) ? 0f : seconds));

    private void StartPlaying(float delay)
    {
        if (!CanPlay("Play")) return;
        if (_clip is null) return;
        _playing = true;
        _paused = false;
        _time = 0f;
        _delay = delay;
        startFrame = Time.frameCount;
        playSerial = ++_lastSerial;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        _delay = 0f;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause()
    {
        if (_playing) _paused = false;
    }

    /// <summary>Plays a clip once over whatever this source plays; the host takes it from the audio system's queue.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on {name} was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot") || mute) return;
        AudioSystem.Instance.QueueOneShot(new OneShotSound(clip, _volume * MathF.Max(0f, volumeScale), _pitch,
            transform.position, _spatialBlend, _minDistance, _maxDistance, rolloffMode, ignoreListenerVolume, this));
    }

    /// <summary>
    /// Plays a clip at a place in the world on a temporary object ("One shot audio") that is removed
    /// when the clip has played.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint was given no clip");
            return null;
        }
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        // The object goes on play time; the clip plays on real time.
        Destroy(go, clip.length * MathF.Max(Time.timeScale, 0.01f));
        return source;
    }

    private bool CanPlay(string what)
    {
        if (destroyed) return false;
        if (!live)
        {
            Log.Warning($"{what} on {name}: the audio source is disabled or its object inactive");
            return false;
        }
        return true;
    }

    /// <summary>Moves the play position on by real time; ends a clip that is not looping. Called by the audio system.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _paused || _clip is null) return;
        if (startFrame == Time.frameCount) return;   // started this frame: the host has not begun it yet
        if (AudioListener.pause && !ignoreListenerPause) return;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            dt = -_delay;
            _delay = 0f;
        }
        float length = _clip.length;
        _time += dt * MathF.Abs(_pitch);
        if (_time < length) return;
        if (loop && length > 0f) _time %= length;
        else Stop();
    }

    /// <summary>True while the host should be making this source's sound.</summary>
    public bool isAudible => _playing && !_paused && _delay <= 0f && live && _clip is not null
                             && !(AudioListener.pause && !ignoreListenerPause);

    protected internal override void EngineEnable()
    {
        AudioSystem.Instance.Register(this);
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void EngineDisable()
    {
        Stop();
        EngineSystems.Find<AudioSystem>()?.Unregister(this);
    }

    protected internal override void EngineDestroy() => EngineSystems.Find<AudioSystem>()?.Unregister(this);

    protected internal override void OnCloned()
    {
        _playing = false; _paused = false; _time = 0f; _delay = 0f;
        playSerial = 0; startFrame = -1; registered = false;
    }
}
