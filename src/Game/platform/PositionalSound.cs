using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The tank kit's positional sound: a named sound source made on an object, placed in the world
/// (full 3D blend), optionally looping and playing at once, and removed when a one-shot is done.
/// Tank sounds follow the sound effects switch: with it off, a source stays silent.
/// </summary>
public static class PositionalSound
{
    public static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    public static AudioSource NewSource(GameObject on, string name, float minDistance, float volume, AudioClip? clip, bool loop, bool play, bool removeWhenDone)
    {
        var go = new GameObject(name);
        go.transform.SetParent(on.transform, false);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.minDistance = minDistance;
        src.volume = volume;
        src.clip = clip;
        src.loop = loop;
        src.mute = !SoundOn;
        if (play) src.Play();
        // A looping source lives with its object; a one-shot goes when its clip has played.
        if (removeWhenDone && !loop) EngineObject.Destroy(go, clip is { length: > 0f } c ? c.length : 0f);
        return src;
    }
}
