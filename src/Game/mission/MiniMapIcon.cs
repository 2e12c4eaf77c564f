using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The icon element a minimap item places under the map panel: it appears after a short delay,
/// carries an info text, can pulse or fade, and dies with a short animation showing a death picture.
/// </summary>
public sealed class MiniMapIcon : Behaviour
{
    public const string TemplateName = "MiniMapIcon";
    public const float DeathSeconds = 0.6f;

    /// <summary>Effect: 2 pulses, 1 fades in and out, anything else is still.</summary>
    public int Type;
    public bool interactable = true;
    public string info = "";
    public float delay;
    public bool dying;
    private float deathTimer;
    private float clock;

    /// <summary>The shared template: a white round icon.</summary>
    public static GameObject Template()
    {
        if (!Templates.IsRegistered(TemplateName)) Templates.Register(TemplateName, Build);
        return Templates.Get(TemplateName)!;
    }

    private static GameObject Build()
    {
        var rt = UIFactory.Element(TemplateName, null);
        rt.sizeDelta = new Vector2(20f, 20f);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Dot();
        image.raycastTarget = false;
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<MiniMapIcon>();
        return rt.gameObject;
    }

    public static Sprite Dot() => MiniMapRig.Picture("MiniMap/Dot", 32f, 32f, s => s.Add(SpriteShape.Circle, Color.white, new Rect(0.1f, 0.1f, 0.8f, 0.8f)));

    /// <summary>Shows the element after <paramref name="renderDelay"/> seconds with its info text.</summary>
    public void Show(float renderDelay, string infoText)
    {
        delay = renderDelay;
        info = infoText;
        if (GetComponent<CanvasGroup>() is { } g) g.alpha = delay > 0f ? 0f : 1f;
        // Touching an icon does nothing in this game, so icons never take the pointer from the view.
        if (GetComponent<Image>() is { } image) image.raycastTarget = false;
    }

    public void DestroyIcon(bool immediate, Sprite? deathIcon)
    {
        if (immediate) { Destroy(gameObject); return; }
        if (deathIcon is not null && GetComponent<Image>() is { } image) image.sprite = deathIcon;
        dying = true;
        deathTimer = DeathSeconds;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var group = GetComponent<CanvasGroup>();
        if (dying)
        {
            deathTimer -= dt;
            transform.localScale = Vector3.one * (1f + (DeathSeconds - deathTimer));
            if (group is not null) group.alpha = MathF.Max(0f, deathTimer / DeathSeconds);
            if (deathTimer <= 0f) Destroy(gameObject);
            return;
        }
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return;
            if (group is not null) group.alpha = 1f;
        }
        clock += dt;
        if (Type == 2) transform.localScale = Vector3.one * (1f + 0.2f * MathF.Sin(clock * 6f));
        else if (Type == 1 && group is not null) group.alpha = 0.55f + 0.45f * MathF.Cos(clock * 4f);
    }
}

/// <summary>Switches the map panel's mask and background pictures between the corner map and the full map.</summary>
public sealed class MiniMapMaskSwitcher : Behaviour
{
    public Image? mask, background;
    public Sprite? cornerMask, fullMask, cornerBackground, fullBackground;

    public void Switch(bool full)
    {
        if (mask is not null) mask.sprite = full ? fullMask : cornerMask;
        if (background is not null) background.sprite = full ? fullBackground : cornerBackground;
    }
}
