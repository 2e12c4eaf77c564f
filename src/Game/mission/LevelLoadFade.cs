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

    /// <summary>Name of the fade template the mission scenes give their controller.</summary>
    public const string TemplateName = "LevelLoadFade";

    public static void Register() => Templates.Register(TemplateName, Create);

    /// <summary>A template of the fade object, for a scene's controller.</summary>
    public static GameObject MakeTemplate() => Templates.Make(Create);

    private static GameObject Create()
    {
        var go = new GameObject(TemplateName);
        go.AddComponent<LevelLoadFade>();
        return go;
    }
}
