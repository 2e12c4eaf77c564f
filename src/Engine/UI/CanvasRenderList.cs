namespace Vanguard.Engine;

public enum CanvasItemKind { Image, RawImage, Text }

/// <summary>
/// One interface element as the host should draw it this frame: where (corners and an
/// axis-aligned pixel box), in what colour (its own colour times tint, fades and group alphas),
/// clipped to what, and what it shows.
/// </summary>
public sealed class CanvasDrawItem
{
    public CanvasItemKind kind;
    public Graphic graphic = null!;
    /// <summary>The canvas this item sorts with (its root canvas, or a nested one with its own order).</summary>
    public Canvas canvas = null!;
    public RenderMode renderMode;
    public int sortingOrder;
    /// <summary>Place in the drawing order; later items are drawn over earlier ones.</summary>
    public int index;
    /// <summary>Corners (bottom left, top left, top right, bottom right) in world space; screen pixels for screen canvases.</summary>
    public readonly Vector3[] worldCorners = new Vector3[4];
    /// <summary>Corners in screen pixels (origin bottom left); null when a world canvas has no camera or is behind it.</summary>
    public Vector2[]? screenCorners;
    /// <summary>Bounds in screen pixels with the origin at the top left (the host's drawing space).</summary>
    public Rect screenRect;
    /// <summary>Turn of the element's bottom edge on screen, degrees counter-clockwise (bottom-left origin).</summary>
    public float angle;
    /// <summary>Unturned width and height in screen pixels.</summary>
    public Vector2 screenSize;
    /// <summary>Pixels per canvas unit along the element (for font and border sizes).</summary>
    public float pixelScale = 1f;
    public Color color;
    /// <summary>False for a mask graphic that only clips (it still takes the pointer).</summary>
    public bool visible = true;
    /// <summary>Clip rectangle in screen pixels, top-left origin, from the masks above.</summary>
    public Rect? clip;
    public bool raycastable;
    public bool interactable;

    public Sprite? sprite;
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public string text = "";
    public IReadOnlyList<string> lines = Array.Empty<string>();
    public int fontSize;
    /// <summary>Font size in screen pixels (the canvas scale applied).</summary>
    public float pixelFontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public float lineSpacing = 1f;
    public string fontName = "Default";
    /// <summary>Shadows and outlines to draw under the item.</summary>
    public Shadow[] effects = Array.Empty<Shadow>();
    /// <summary>The text belongs to the focused input field: draw a caret after it.</summary>
    public bool caret;

    /// <summary>Whether a screen point (origin bottom left) falls inside the element and its clip.</summary>
    public bool Contains(Vector2 p)
    {
        if (screenCorners is null) return false;
        if (clip is Rect c && !c.Contains(new Vector2(p.x, Screen.height - p.y))) return false;
        return InsideQuad(screenCorners, p);
    }

    internal static bool InsideQuad(Vector2[] q, Vector2 p)
    {
        // Same side of all four edges (either winding).
        float sign = 0f;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            float cross = (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
            if (MathF.Abs(cross) < 1E-6f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return sign != 0f;
    }
}

/// <summary>
/// The interface as the host draws it: every canvas's elements in drawing order (world canvases
/// first, then screen canvases by sorting order; within a canvas, parents before children and
/// siblings in order), with their screen rectangles worked out. The event system hit-tests the
/// same list from the top.
/// </summary>
public static class CanvasRenderList
{
    /// <summary>Brings layout up to date and lists what to draw now.</summary>
    public static IReadOnlyList<CanvasDrawItem> Build()
    {
        CanvasUpdate.Run();
        var groups = new List<(Canvas canvas, List<CanvasDrawItem> items)>();
        // Indexed walks rather than copies: the list is built every frame and nothing here adds or
        // removes canvases or children.
        var live = Canvas.LiveCanvases;
        for (int ci = 0; ci < live.Count; ci++)
        {
            var c = live[ci];
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var ctx = new Ctx { alpha = 1f, interactable = true, blocks = true, canvas = c, raycasterOff = RaycasterOff(c) };
            var items = new List<CanvasDrawItem>();
            groups.Add((c, items));
            Walk(c.rectTransform, ctx, items, groups, true);
        }
        groups.Sort((a, b) =>
        {
            int ma = a.canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
            int mb = b.canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
            if (ma != mb) return ma.CompareTo(mb);
            int so = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
            return so != 0 ? so : a.canvas.serial.CompareTo(b.canvas.serial);
        });
        int total = 0;
        foreach (var (_, items) in groups) total += items.Count;
        var all = new List<CanvasDrawItem>(total);
        foreach (var (_, items) in groups) all.AddRange(items);
        for (int i = 0; i < all.Count; i++) { all[i].index = i; all[i].graphic.depth = i; }
        return all;
    }

    private static bool RaycasterOff(Canvas c)
    {
        var r = c.GetComponent<GraphicRaycaster>();
        return r is not null && !r.enabled;
    }

    private struct Ctx
    {
        public float alpha;
        public bool interactable, blocks, raycasterOff;
        public Rect? clip;
        public Canvas canvas;
    }

    private static readonly Vector3[] Corners = new Vector3[4];

    private static void Walk(RectTransform rt, Ctx ctx, List<CanvasDrawItem> items, List<(Canvas, List<CanvasDrawItem>)> groups, bool isGroupRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isGroupRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.enabled && nested.overrideSorting)
            {
                var own = new List<CanvasDrawItem>();
                groups.Add((nested, own));
                var c2 = ctx;
                c2.canvas = nested;
                c2.raycasterOff = ctx.raycasterOff || RaycasterOff(nested);
                Walk(rt, c2, own, groups, true);
                return;
            }
        }
        foreach (var comp in go.components)
        {
            if (comp is not CanvasGroup g || !g.enabled || comp.destroyed) continue;
            if (g.ignoreParentGroups) { ctx.alpha = g.alpha; ctx.interactable = g.interactable; ctx.blocks = g.blocksRaycasts; }
            else { ctx.alpha *= g.alpha; ctx.interactable &= g.interactable; ctx.blocks &= g.blocksRaycasts; }
        }
        var graphic = go.GetComponent<Graphic>();
        var mask = go.GetComponent<Mask>();
        if (graphic is not null && graphic.enabled && !graphic.destroyed && !graphic.canvasRenderer.cull)
        {
            var item = MakeItem(graphic, rt, ctx);
            if (item is not null)
            {
                if (mask is not null && mask.enabled && !mask.showMaskGraphic) item.visible = false;
                items.Add(item);
            }
        }
        if (mask is not null && mask.enabled && graphic is not null && graphic.enabled)
            ctx.clip = Intersect(ctx.clip, ScreenBounds(rt, ctx.canvas, Vector4.zero));
        var rm = go.GetComponent<RectMask2D>();
        if (rm is not null && rm.enabled)
            ctx.clip = Intersect(ctx.clip, ScreenBounds(rt, ctx.canvas, rm.padding));
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform crt) Walk(crt, ctx, items, groups, false);
    }

    private static Rect? Intersect(Rect? a, Rect? b)
    {
        if (b is null) return a;
        if (a is null) return b;
        var x = a.Value; var y = b.Value;
        float xMin = MathF.Max(x.xMin, y.xMin), yMin = MathF.Max(x.yMin, y.yMin);
        float xMax = MathF.Min(x.xMax, y.xMax), yMax = MathF.Min(x.yMax, y.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    // Screen bounds (top-left origin) of a rectangle inset by padding (left, bottom, right, top).
    private static Rect? ScreenBounds(RectTransform rt, Canvas canvas, Vector4 padding)
    {
        var r = rt.rect;
        var local = new[]
        {
            new Vector3(r.xMin + padding.x, r.yMin + padding.y, 0f), new Vector3(r.xMin + padding.x, r.yMax - padding.w, 0f),
            new Vector3(r.xMax - padding.z, r.yMax - padding.w, 0f), new Vector3(r.xMax - padding.z, r.yMin + padding.y, 0f),
        };
        var sc = ToScreen(local.Select(rt.TransformPoint).ToArray(), canvas);
        if (sc is null) return null;
        return TopLeftBounds(sc);
    }

    private static Vector2[]? ToScreen(Vector3[] world, Canvas canvas)
    {
        var root = canvas.rootCanvas;
        var sc = new Vector2[4];
        if (root.renderMode != RenderMode.WorldSpace)
        {
            for (int i = 0; i < 4; i++) sc[i] = new Vector2(world[i].x, world[i].y);
            return sc;
        }
        var cam = root.EventCamera;
        if (cam is null) return null;
        for (int i = 0; i < 4; i++)
        {
            var p = cam.WorldToScreenPoint(world[i]);
            if (p.z <= cam.nearClipPlane * 0.5f) return null;
            sc[i] = new Vector2(p.x, p.y);
        }
        return sc;
    }

    private static Rect TopLeftBounds(Vector2[] sc)
    {
        float xMin = sc[0].x, xMax = sc[0].x, yMin = sc[0].y, yMax = sc[0].y;
        for (int i = 1; i < sc.Length; i++)
        {
            xMin = MathF.Min(xMin, sc[i].x); xMax = MathF.Max(xMax, sc[i].x);
            yMin = MathF.Min(yMin, sc[i].y); yMax = MathF.Max(yMax, sc[i].y);
        }
        return new Rect(xMin, Screen.height - yMax, xMax - xMin, yMax - yMin);
    }

    /// <summary>The enabled shadows and outlines of an object; most have none, and then nothing is made.</summary>
    private static Shadow[] Effects(GameObject go)
    {
        int n = 0;
        foreach (var c in go.components)
            if (c is Shadow { enabled: true, destroyed: false }) n++;
        if (n == 0) return Array.Empty<Shadow>();
        var found = new Shadow[n];
        n = 0;
        foreach (var c in go.components)
            if (c is Shadow { enabled: true, destroyed: false } sh) found[n++] = sh;
        return found;
    }

    private static CanvasDrawItem? MakeItem(Graphic g, RectTransform rt, Ctx ctx)
    {
        rt.GetWorldCorners(Corners);
        var sc = ToScreen(Corners, ctx.canvas);
        var item = new CanvasDrawItem
        {
            graphic = g, canvas = ctx.canvas, renderMode = ctx.canvas.rootCanvas.renderMode, sortingOrder = ctx.canvas.sortingOrder,
            screenCorners = sc, clip = ctx.clip,
            raycastable = g.raycastTarget && ctx.blocks && !ctx.raycasterOff,
            interactable = ctx.interactable,
        };
        Array.Copy(Corners, item.worldCorners, 4);
        if (sc is not null)
        {
            item.screenRect = TopLeftBounds(sc);
            item.angle = MathF.Atan2(sc[3].y - sc[0].y, sc[3].x - sc[0].x) * Mathf.Rad2Deg;
            item.screenSize = new Vector2((sc[3] - sc[0]).magnitude, (sc[1] - sc[0]).magnitude);
            var r = rt.rect;
            item.pixelScale = r.height > 0f ? item.screenSize.y / r.height : r.width > 0f ? item.screenSize.x / r.width : 1f;
            // Wholly outside its clip: neither drawn nor hit.
            if (ctx.clip is Rect c && !c.Overlaps(item.screenRect) && item.screenRect.width > 0f && item.screenRect.height > 0f) return null;
            if (ctx.clip is Rect c2 && (c2.width <= 0f || c2.height <= 0f)) return null;
        }
        var cr = g.canvasRenderer;
        var col = g.color * cr.tint;
        col.a *= cr.alpha * ctx.alpha;
        item.color = col;
        item.effects = Effects(g.gameObject);
        switch (g)
        {
            case Image img:
                item.kind = CanvasItemKind.Image;
                item.sprite = img.activeSprite;
                item.imageType = img.type;
                item.fillMethod = img.fillMethod;
                item.fillAmount = img.fillAmount;
                item.fillOrigin = img.fillOrigin;
                item.fillClockwise = img.fillClockwise;
                item.preserveAspect = img.preserveAspect;
                break;
            case RawImage raw:
                item.kind = CanvasItemKind.RawImage;
                item.texture = raw.texture;
                item.uvRect = raw.uvRect;
                break;
            case Text txt:
            {
                item.kind = CanvasItemKind.Text;
                var (size, lines) = txt.Resolve();
                item.text = txt.text;
                item.lines = lines;
                item.fontSize = size;
                item.pixelFontSize = size * item.pixelScale;
                item.fontStyle = txt.fontStyle;
                item.alignment = txt.alignment;
                item.lineSpacing = txt.lineSpacing;
                item.fontName = txt.font?.name ?? "Default";
                item.caret = InputField.focusedText == txt && InputField.CaretVisible;
                break;
            }
            default:
                item.kind = CanvasItemKind.Image;
                break;
        }
        return item;
    }
}

/// <summary>Keeps screen canvases sized to the window, runs layout groups and fitters, and steps fades.</summary>
internal static class CanvasUpdate
{
    private static readonly List<Graphic> Tracked = new();

    static CanvasUpdate() => StaticReset.Register(Tracked.Clear);

    public static void Track(Graphic g) { if (!Tracked.Contains(g)) Tracked.Add(g); }
    public static void Untrack(Graphic g) => Tracked.Remove(g);

    public static void Run()
    {
        var live = Canvas.LiveCanvases;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is { destroyed: false, isActiveAndEnabled: true, isRootCanvas: true } c) c.UpdateRootRect();
        for (int i = 0; i < live.Count; i++)
            if (live[i] is { destroyed: false, isActiveAndEnabled: true, isRootCanvas: true } c) LayoutBranch(c.rectTransform);
    }

    public static void LayoutBranch(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled)
        {
            if (fitter.horizontalFit != ContentSizeFitter.FitMode.Unconstrained)
            {
                var s = LayoutUtility.Sizes(rt, 0);
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, fitter.horizontalFit == ContentSizeFitter.FitMode.MinSize ? s.min : s.preferred);
            }
            if (fitter.verticalFit != ContentSizeFitter.FitMode.Unconstrained)
            {
                var s = LayoutUtility.Sizes(rt, 1);
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, fitter.verticalFit == ContentSizeFitter.FitMode.MinSize ? s.min : s.preferred);
            }
        }
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled)
        {
            try { group.Arrange(); }
            catch (Exception e) { Runtime.ReportException(e, $"{group.GetType().Name} on {go.name}"); }
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform crt) LayoutBranch(crt);
    }

    public static void Tick(float scaled, float unscaled)
    {
        foreach (var g in Tracked.ToArray())
            if (!g.destroyed) g.canvasRenderer.Tick(scaled, unscaled);
    }
}
