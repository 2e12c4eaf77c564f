using Vanguard.Engine;

namespace Vanguard.Game;

// The older menu's scene data names this component in lower case; the name is kept.
#pragma warning disable CS8981
/// <summary>The older menu's music: plays while "music" reads 1 and stops at 2; 0 leaves it as it is.</summary>
public sealed class bgmusic : Behaviour
{
    public AudioClip? bgmusicaud;
    public float clipLength;

    protected override void Update()
    {
        if (GetComponent<AudioSource>() is not { } source) return;
        int music = Prefs.GetInt("music");
        if (music == 1 && !source.isPlaying)
        {
            if (bgmusicaud is not null) source.PlayOneShot(bgmusicaud);
            source.Play();
        }
        else if (music == 2) source.Stop();
    }
}
#pragma warning restore CS8981
