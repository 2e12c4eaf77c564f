namespace Vanguard.Engine;

/// <summary>Colour and alpha an element is drawn with on top of its own colour (fades and button tints).</summary>
public sealed class CanvasRenderer
{
    internal Color tint = Color.white;
    internal float alpha = 1f;
    // A running cross-fade of the tint or the alpha.
    internal Color tintFrom, tintTo;
    internal float alphaFrom, alphaTo;
    internal float fadeTime, fadeDuration;
    internal bool fadeTint, fadeAlpha, fadeUnscaled;

    public bool cull;
    public void SetAlpha(float a) { alpha = Mathf.Clamp01(a); fadeAlpha = false; }
    public float GetAlpha() => alpha;
    public void SetColor(Color c) { tint = c; fadeTint = false; }
    public Color GetColor() => tint;

    internal void Tick(float scaled, float unscaled)
    {
        if (!fadeTint && !fadeAlpha) return;
        fadeTime += fadeUnscaled ? unscaled : scaled;
        float t = fadeDuration > 0f ? Mathf.Clamp01(fadeTime / fadeDuration) : 1f;
        if (fadeTint) tint = Color.Lerp(tintFrom, tintTo, t);
        if (fadeAlpha) alpha = Mathf.Lerp(alphaFrom, alphaTo, t);
        if (t >= 1f) { fadeTint = false; fadeAlpha = false; }
    }
}

/// <summary>
/// Something an interface draws: a colour, whether the pointer can hit it, and the rectangle of
/// its rect transform. Images, raw images and texts derive from it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private CanvasRenderer _renderer = new();

    public Color color { get => _color; set => _color = value; }
    public bool raycastTarget = true;
    public Material? material;

    public RectTransform rectTransform => gameObject.EnsureRectTransform();
    public CanvasRenderer canvasRenderer => _renderer;

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Drawing position among all elements in the last layout pass (-1 when not drawn).</summary>
    public int depth { get; internal set; } = -1;

    protected internal override void EngineAwake() => gameObject.EnsureRectTransform();
    protected internal override void EngineEnable() => CanvasUpdate.Track(this);
    protected internal override void EngineDisable() => CanvasUpdate.Untrack(this);
    protected internal override void EngineDestroy() => CanvasUpdate.Untrack(this);
    protected internal override void OnCloned() { _renderer = new CanvasRenderer(); depth = -1; }

    /// <summary>Fades the drawing tint towards a colour over seconds of play time (or real time).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var r = _renderer;
        var to = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, r.tint.a);
        if (duration <= 0f) { r.tint = to; r.fadeTint = false; return; }
        r.tintFrom = r.tint; r.tintTo = to; r.fadeTint = true;
        r.fadeTime = 0f; r.fadeDuration = duration; r.fadeUnscaled = ignoreTimeScale;
    }

    /// <summary>Fades the drawing alpha (not <see cref="color"/>) over seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var r = _renderer;
        if (duration <= 0f) { r.alpha = Mathf.Clamp01(alpha); r.fadeAlpha = false; return; }
        r.alphaFrom = r.alpha; r.alphaTo = Mathf.Clamp01(alpha); r.fadeAlpha = true;
        r.fadeTime = 0f; r.fadeDuration = duration; r.fadeUnscaled = ignoreTimeScale;
    }

    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetLayoutDirty() { }
    public virtual void SetNativeSize() { }

    /// <summary>Whether a screen point (origin bottom left) falls on this element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, canvas?.EventCamera);
}

/// <summary>Draws a sprite (or a plain colour), simple, sliced, tiled, or filled by a share (bars, radial timers).</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float _fillAmount = 1f;

    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    public bool useSpriteMesh;
    public float pixelsPerUnitMultiplier = 1f;
    public float alphaHitTestMinimumThreshold;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public Sprite? activeSprite => overrideSprite ?? sprite;
    public Texture? mainTexture => activeSprite?.texture;
    public bool hasBorder => activeSprite is { } s && (s.border.x > 0 || s.border.y > 0 || s.border.z > 0 || s.border.w > 0);

    public override float preferredWidth => activeSprite?.rect.width ?? 0f;
    public override float preferredHeight => activeSprite?.rect.height ?? 0f;

    /// <summary>Sizes the element to its sprite's pixels.</summary>
    public override void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size;
    }
}

/// <summary>Draws a texture (a camera's render texture for the minimap, or a named or pixel texture).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);
    public Texture? mainTexture => texture;
    public override float preferredWidth => texture?.width ?? 0f;
    public override float preferredHeight => texture?.height ?? 0f;

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}

/// <summary>Clips the elements below it to its own graphic's rectangle; the mask graphic may be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => gameObject.EnsureRectTransform();
    public Graphic? graphic => GetComponent<Graphic>();
    public bool MaskEnabled() => isActiveAndEnabled && graphic is not null;
}

/// <summary>Clips the elements below it to its rectangle (no graphic needed), inset by padding.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Inset from the left, bottom, right and top edges.</summary>
    public Vector4 padding;
    public Vector2Int softness;
    public RectTransform rectTransform => gameObject.EnsureRectTransform();
}

public struct Vector2Int
{
    public int x, y;
    public Vector2Int(int x, int y) { this.x = x; this.y = y; }
    public static Vector2Int zero => new(0, 0);
}

/// <summary>A drop shadow behind a text or image, drawn offset in a colour.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;
}

/// <summary>An outline around a text or image, drawn in a colour at a distance.</summary>
public sealed class Outline : Shadow { }
