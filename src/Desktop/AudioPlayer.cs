using Raylib_cs;
using Vanguard.Engine;
using Log = Vanguard.Engine.Log;

namespace Vanguard.Desktop;

/// <summary>
/// Plays the engine's sound when the machine has an audio device; without one (a server, a check
/// run) it stays silent and costs nothing.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    public bool Available { get; }

    private AudioPlayer(bool available) { Available = available; }

    /// <summary>Opens the default audio device, or returns a silent player when there is none.</summary>
    public static AudioPlayer Open(bool wanted)
    {
        if (!wanted) return new AudioPlayer(false);
        if (!MayHaveDevice(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists, ListSoundDevices))
        {
            Log.Info("No audio device; the game runs silent");
            return new AudioPlayer(false);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (Raylib.IsAudioDeviceReady()) return new AudioPlayer(true);
        Log.Info("The audio device did not open; the game runs silent");
        return new AudioPlayer(false);
    }

    /// <summary>
    /// On Linux, whether a sound server or a sound card is there to try; opening none prints pages of
    /// sound-library complaints. Elsewhere the device is simply tried.
    /// </summary>
    public static bool MayHaveDevice(Func<string, string?> env, Func<string, bool> dirExists, Func<string, bool> fileExists,
        Func<IEnumerable<string>> soundDevices)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        if (env("XDG_RUNTIME_DIR") is { Length: > 0 } run
            && (fileExists(Path.Combine(run, "pulse", "native")) || fileExists(Path.Combine(run, "pipewire-0"))))
            return true;
        return dirExists("/dev/snd") && soundDevices().Any(d => Path.GetFileName(d).StartsWith("pcm", StringComparison.Ordinal));
    }

    private static IEnumerable<string> ListSoundDevices()
    {
        try { return Directory.GetFiles("/dev/snd"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    // One loaded sound per clip; each voice plays an alias of it so a clip can sound many times at once.
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, (int serial, Sound voice)> _voices = new();
    private readonly List<Sound> _oneShots = new();
    private readonly HashSet<AudioSource> _seen = new();

    /// <summary>Called once a frame after the engine's frame: starts, levels and stops sounds to match the engine.</summary>
    public void Update()
    {
        if (!Available) return;
        var system = EngineSystems.Find<AudioSystem>();
        if (system is null) { StopAll(); return; }
        _seen.Clear();
        foreach (var s in system.playingSources)
        {
            _seen.Add(s);
            if (s.clip is null) continue;
            if (!_voices.TryGetValue(s, out var v) || v.serial != s.playSerial)
            {
                if (_voices.TryGetValue(s, out var old)) Release(old.voice);
                var voice = Raylib.LoadSoundAlias(SoundOf(s.clip));
                Raylib.PlaySound(voice);
                v = (s.playSerial, voice);
                _voices[s] = v;
            }
            else if (!Raylib.IsSoundPlaying(v.voice))
            {
                // Resumed after a pause, or a loop that reached its end.
                if (s.loop || s.time < s.clip.length - 0.05f) Raylib.PlaySound(v.voice);
            }
            Raylib.SetSoundVolume(v.voice, s.mute ? 0f : AudioSystem.Gain(s));
            Raylib.SetSoundPitch(v.voice, MathF.Max(0.05f, MathF.Abs(s.pitch)));
            Raylib.SetSoundPan(v.voice, 0.5f - AudioSystem.Pan(s) * 0.5f);
        }
        foreach (var (source, v) in _voices.ToArray())
        {
            if (_seen.Contains(source)) continue;
            if (source is not null && !source.IsDestroyed && source.isPaused) { Raylib.PauseSound(v.voice); continue; }
            Release(v.voice);
            _voices.Remove(source!);
        }
        foreach (var shot in system.DrainOneShots())
        {
            var voice = Raylib.LoadSoundAlias(SoundOf(shot.clip));
            Raylib.SetSoundVolume(voice, AudioSystem.Gain(shot));
            Raylib.SetSoundPitch(voice, MathF.Max(0.05f, MathF.Abs(shot.pitch)));
            Raylib.PlaySound(voice);
            _oneShots.Add(voice);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i])) continue;
            Raylib.UnloadSoundAlias(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / Math.Max(1, clip.channels)),
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)Math.Max(1, clip.channels),
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private static void Release(Sound voice)
    {
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
    }

    private void StopAll()
    {
        foreach (var v in _voices.Values) Release(v.voice);
        _voices.Clear();
        foreach (var o in _oneShots) Raylib.UnloadSoundAlias(o);
        _oneShots.Clear();
    }

    public void Dispose()
    {
        if (!Available) return;
        StopAll();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
