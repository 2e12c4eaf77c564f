using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The level's fade: brings the main camera in from black over a second, then removes itself.</summary>
public sealed class LevelLoadFade : Behaviour
{
    public float seconds = 1f;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam is not null) CameraEffects.For(cam).FadeIn(seconds, Color.black);
        Destroy(gameObject, seconds + 0.1f);
    }

    /// <summary>A template of the fade object, for a scene's controller.</summary>
    public static GameObject MakeTemplate() => Templates.Make(() =>
    {
        var go = new GameObject("LevelLoadFade");
        go.AddComponent<LevelLoadFade>();
        return go;
    });
}
