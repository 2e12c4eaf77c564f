using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the older menu's pieces share: each is a picture on its own flat object, so its look is the
/// material's texture; clicks sound only while "soundfx" reads exactly 1.
/// </summary>
internal static class LegacyLook
{
    public static Texture? TextureOf(Component c) => c.GetComponent<Renderer>()?.sharedMaterial?.mainTexture;

    public static void Show(Component c, Texture? texture)
    {
        if (texture is null || c.GetComponent<Renderer>() is not { } r) return;
        if (!ReferenceEquals(r.sharedMaterial?.mainTexture, texture)) r.material.mainTexture = texture;
    }

    public static bool SoundOn => Prefs.GetInt("soundfx") == 1;

    public static void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        AudioSource.PlayClipAtPoint(clip, Camera.main?.transform.position ?? Vector3.zero, volume);
    }

    /// <summary>Plays an animator state by name, where the object has an animator.</summary>
    public static void Animate(GameObject? holder, string state)
    {
        if (holder is not null && holder && holder.GetComponent<Animator>() is { } anim) anim.Play(state);
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}
