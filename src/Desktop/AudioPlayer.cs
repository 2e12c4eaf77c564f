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
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new AudioPlayer(true);
        Log.Info("No audio device; the game runs silent");
        return new AudioPlayer(false);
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
