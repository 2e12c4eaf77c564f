namespace Vanguard.Engine;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of an interface: a screen canvas covers the window (its world units are screen
/// pixels, scaled by <see cref="CanvasScaler"/>), a world canvas sits in the scene like any
/// object (health bars over heads). Canvases draw by <see cref="sortingOrder"/>; the world ones
/// with the world, the screen ones over it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new();
    private static long _nextSerial;
    internal long serial;

    static Canvas() => StaticReset.Register(ResetAll);

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Camera of a screen-camera canvas, and the camera that sees a world canvas for pointer input.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;
    public bool overrideSorting;
    public string sortingLayerName = "Default";
    public int targetDisplay;
    public bool pixelPerfect;
    public float referencePixelsPerUnit = 100f;
    private float _scaleFactor = 1f;

    /// <summary>Scale of a screen canvas; a canvas scaler sets it from the window size.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value > 0f ? value : 1f; }

    public RectTransform rectTransform => gameObject.EnsureRectTransform();

    public bool isRootCanvas => ParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>Pixels covered by a screen canvas.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>The camera pointer input is tested with for this canvas (none for overlay canvases).</summary>
    public Camera? EventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => worldCamera,
        _ => worldCamera != null ? worldCamera : Camera.main,
    };

    internal static IReadOnlyList<Canvas> LiveCanvases => Live;

    protected internal override void EngineEnable()
    {
        if (!Live.Contains(this)) { serial = _nextSerial++; Live.Add(this); }
        EngineSystems.Get<EventSystem>();
        UpdateRootRect();
    }

    protected internal override void EngineDisable() => Live.Remove(this);
    protected internal override void EngineDestroy() => Live.Remove(this);

    internal static void ResetAll() { Live.Clear(); _nextSerial = 0; }

    /// <summary>Brings every layout and screen rectangle up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdate.Run();

    /// <summary>A screen canvas root covers the window: centre at the window's centre, scaled to pixels.</summary>
    internal void UpdateRootRect()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) _scaleFactor = scaler.ComputeScale(Screen.width, Screen.height);
        float s = _scaleFactor;
        var rt = rectTransform;
        var wanted = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.anchorMin != Vector2.zero || rt.anchorMax != Vector2.zero || rt.pivot != new Vector2(0.5f, 0.5f) || rt.sizeDelta != wanted)
            rt.Place(Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f), rt.anchoredPosition, wanted);
        var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (rt.parent is null)
        {
            if (rt.localPosition != centre) rt.localPosition = centre;
            if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
        }
        else
        {
            if (rt.position != centre) rt.position = centre;
            rt.rotation = Quaternion.identity;
            var ps = rt.parent.lossyScale;
            rt.localScale = new Vector3(ps.x != 0 ? s / ps.x : s, ps.y != 0 ? s / ps.y : s, 1f);
        }
    }
}

/// <summary>Scales a screen canvas to the window, from a reference resolution or a fixed factor.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, between blends them (in log space).</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;
    public float dynamicPixelsPerUnit = 1f;
    public float fallbackScreenDPI = 96f;
    public float defaultSpriteDPI = 96f;

    public float ComputeScale(float width, float height)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float rw = MathF.Max(1f, referenceResolution.x), rh = MathF.Max(1f, referenceResolution.y);
                switch (screenMatchMode)
                {
                    case ScreenMatchMode.Expand: return MathF.Min(width / rw, height / rh);
                    case ScreenMatchMode.Shrink: return MathF.Max(width / rw, height / rh);
                    default:
                        float lw = MathF.Log2(width / rw), lh = MathF.Log2(height / rh);
                        return MathF.Pow(2f, Mathf.Lerp(lw, lh, matchWidthOrHeight));
                }
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                return dpi / MathF.Max(1f, defaultSpriteDPI);
            }
            default:
                return scaleFactor > 0f ? scaleFactor : 1f;
        }
    }
}

/// <summary>
/// Fades and switches input for a whole branch: alpha multiplies down the tree, and a group that
/// is not interactable or does not block raycasts makes its elements so too (unless a group below
/// ignores its parents).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Marks a canvas as taking pointer input; disabling it makes the canvas ignore the pointer.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;
}
