using Raylib_cs;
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

    /// <summary>Called once a frame after the engine's frame.</summary>
    public void Update()
    {
        if (!Available) return;
        // The engine's audio model (sources, listener, synthesised clips) plugs in here: read the
        // playing sources and the listener from the engine, start, move and stop sounds to match.
    }

    public void Dispose()
    {
        if (Available) Raylib.CloseAudioDevice();
    }
}
