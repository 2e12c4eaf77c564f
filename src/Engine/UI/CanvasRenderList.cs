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

    // The screen corners' own array, kept when the item is reused by a later build.
    internal readonly Vector2[] ownScreenCorners = new Vector2[4];

    /// <summary>Back to a new item's values, for a build that reuses it.</summary>
    internal void Reset()
    {
        kind = default; graphic = null!; canvas = null!; renderMode = default; sortingOrder = 0; index = 0;
        screenCorners = null; screenRect = default; angle = 0f; screenSize = default; pixelScale = 1f;
        color = default; visible = true; clip = null; raycastable = false; interactable = false;
        sprite = null; imageType = default; fillMethod = default; fillAmount = 1f; fillOrigin = 0; fillClockwise = true; preserveAspect = false;
        texture = null; uvRect = new Rect(0f, 0f, 1f, 1f);
        text = ""; lines = Array.Empty<string>(); fontSize = 0; pixelFontSize = 0f; fontStyle = default; alignment = default;
        lineSpacing = 1f; fontName = "Default"; caret = false;
        // The effects array is kept: the next fill reuses it when the count is the same.
    }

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
    /// <summary>
    /// The lists and items one reader of the canvas list builds into, over and over: the list is
    /// built twice a frame (for the pointer and for drawing), and a new item per element each time
    /// was most of a frame's garbage. A build reuses the buffer's items, so what the previous build
    /// into the same buffer returned changes with it.
    /// </summary>
    public sealed class Buffer
    {
        internal readonly List<CanvasDrawItem> all = new();
        internal readonly List<CanvasDrawItem> pool = new();
        internal int used;
        internal readonly List<(Canvas canvas, List<CanvasDrawItem> items)> groups = new();
        internal readonly List<List<CanvasDrawItem>> lists = new();
        internal int listsUsed;

        internal CanvasDrawItem Take()
        {
            if (used == pool.Count) pool.Add(new CanvasDrawItem());
            var item = pool[used++];
            item.Reset();
            return item;
        }

        internal List<CanvasDrawItem> List()
        {
            if (listsUsed == lists.Count) lists.Add(new List<CanvasDrawItem>());
            var l = lists[listsUsed++];
            l.Clear();
            return l;
        }
    }

    /// <summary>Brings layout up to date and lists what to draw now, in new items of a list of its own.</summary>
    public static IReadOnlyList<CanvasDrawItem> Build() => Build(null);

    /// <summary>The same into <paramref name="buffer"/>'s items (null: new ones).</summary>
    public static IReadOnlyList<CanvasDrawItem> Build(Buffer? buffer) => Build(buffer, hitsOnly: false);

    /// <summary>
    /// The list as the pointer needs it, into <paramref name="buffer"/>'s items: the same items in the
    /// same order, each with what a hit test reads (graphic, canvas, order, screen corners and box,
    /// clip, whether it takes the pointer); what only drawing reads (colour, text, sprite, effects,
    /// turn and scale) is left at a new item's values. The pointer's list is built every frame, even
    /// where nothing is drawn.
    /// </summary>
    internal static IReadOnlyList<CanvasDrawItem> BuildHits(Buffer buffer) => Build(buffer, hitsOnly: true);

    private static IReadOnlyList<CanvasDrawItem> Build(Buffer? buffer, bool hitsOnly)
    {
        CanvasUpdate.Run();
        Current = buffer;
        HitsOnly = hitsOnly;
        if (buffer is not null) { buffer.used = 0; buffer.listsUsed = 0; buffer.groups.Clear(); }
        var groups = buffer?.groups ?? new List<(Canvas canvas, List<CanvasDrawItem> items)>();
        // Indexed walks rather than copies: the list is built every frame and nothing here adds or
        // removes canvases or children.
        var live = Canvas.LiveCanvases;
        for (int ci = 0; ci < live.Count; ci++)
        {
            var c = live[ci];
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var ctx = new Ctx { alpha = 1f, interactable = true, blocks = true, canvas = c, raycasterOff = RaycasterOff(c) };
            var items = NewList();
            groups.Add((c, items));
            Walk(c.rectTransform, ctx, items, groups, true);
        }
        groups.Sort(static (a, b) =>
        {
            int ma = a.canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
            int mb = b.canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
            if (ma != mb) return ma.CompareTo(mb);
            int so = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
            return so != 0 ? so : a.canvas.serial.CompareTo(b.canvas.serial);
        });
        int total = 0;
        foreach (var (_, items) in groups) total += items.Count;
        List<CanvasDrawItem> all;
        if (buffer is null) all = new List<CanvasDrawItem>(total);
        else { all = buffer.all; all.Clear(); }
        foreach (var (_, items) in groups) all.AddRange(items);
        for (int i = 0; i < all.Count; i++) { all[i].index = i; all[i].graphic.depth = i; }
        // Spare items let go of what they showed, so a closed scene's objects are not kept alive.
        if (buffer is not null)
            for (int i = buffer.used; i < buffer.pool.Count && buffer.pool[i].graphic is not null; i++) buffer.pool[i].Reset();
        Current = null;
        HitsOnly = false;
        return all;
    }

    // The buffer of the build under way (builds run on the main thread, one at a time), and whether
    // it is the pointer's.
    [ThreadStatic] private static Buffer? Current;
    [ThreadStatic] private static bool HitsOnly;

    private static List<CanvasDrawItem> NewList() => Current?.List() ?? new List<CanvasDrawItem>();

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
    private static readonly Vector3[] MaskCorners = new Vector3[4];
    private static readonly Vector2[] MaskScreen = new Vector2[4];

    private static void Walk(RectTransform rt, Ctx ctx, List<CanvasDrawItem> items, List<(Canvas, List<CanvasDrawItem>)> groups, bool isGroupRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        // One pass over the components finds what a lookup of each kind would (the first live one;
        // the kinds share no class) and applies the canvas groups in their order: the list is walked
        // twice a frame, and four lookups an element were most of the walk.
        Canvas? nested = null;
        Graphic? graphic = null;
        Mask? mask = null;
        RectMask2D? rm = null;
        var own = ctx;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case Graphic gr: graphic ??= gr; break;
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups) { own.alpha = g.alpha; own.interactable = g.interactable; own.blocks = g.blocksRaycasts; }
                    else { own.alpha *= g.alpha; own.interactable &= g.interactable; own.blocks &= g.blocksRaycasts; }
                    break;
                case Mask m: mask ??= m; break;
                case RectMask2D r: rm ??= r; break;
                case Canvas c: nested ??= c; break;
            }
        }
        if (!isGroupRoot && nested is not null && nested.enabled && nested.overrideSorting)
        {
            // A canvas sorted on its own starts a group of its own, its groups applied there.
            var list = NewList();
            groups.Add((nested, list));
            var c2 = ctx;
            c2.canvas = nested;
            c2.raycasterOff = ctx.raycasterOff || RaycasterOff(nested);
            Walk(rt, c2, list, groups, true);
            return;
        }
        ctx = own;
        if (graphic is not null && graphic.enabled && !graphic.canvasRenderer.cull)
        {
            var item = MakeItem(graphic, rt, ctx);
            if (item is not null)
            {
                if (mask is not null && mask.enabled && !mask.showMaskGraphic) item.visible = false;
                items.Add(item);
            }
            else if (Current is { } b) b.used--;   // the taken item goes back
        }
        if (mask is not null && mask.enabled && graphic is not null && graphic.enabled)
            ctx.clip = Intersect(ctx.clip, ScreenBounds(rt, ctx.canvas, Vector4.zero));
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
        MaskCorners[0] = rt.TransformPoint(new Vector3(r.xMin + padding.x, r.yMin + padding.y, 0f));
        MaskCorners[1] = rt.TransformPoint(new Vector3(r.xMin + padding.x, r.yMax - padding.w, 0f));
        MaskCorners[2] = rt.TransformPoint(new Vector3(r.xMax - padding.z, r.yMax - padding.w, 0f));
        MaskCorners[3] = rt.TransformPoint(new Vector3(r.xMax - padding.z, r.yMin + padding.y, 0f));
        return ToScreen(MaskCorners, canvas, MaskScreen) ? TopLeftBounds(MaskScreen) : null;
    }

    /// <summary>Fills <paramref name="sc"/> with the screen corners; false when a world canvas has no camera or is behind it.</summary>
    private static bool ToScreen(Vector3[] world, Canvas canvas, Vector2[] sc)
    {
        var root = canvas.rootCanvas;
        if (root.renderMode != RenderMode.WorldSpace)
        {
            for (int i = 0; i < 4; i++) sc[i] = new Vector2(world[i].x, world[i].y);
            return true;
        }
        var cam = root.EventCamera;
        if (cam is null) return false;
        for (int i = 0; i < 4; i++)
        {
            var p = cam.WorldToScreenPoint(world[i]);
            if (p.z <= cam.nearClipPlane * 0.5f) return false;
            sc[i] = new Vector2(p.x, p.y);
        }
        return true;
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
    private static Shadow[] Effects(GameObject go, Shadow[] previous)
    {
        int n = 0;
        foreach (var c in go.components)
            if (c is Shadow { enabled: true, destroyed: false }) n++;
        if (n == 0) return Array.Empty<Shadow>();
        // A reused item keeps its array when the count is the same.
        var found = previous.Length == n ? previous : new Shadow[n];
        n = 0;
        foreach (var c in go.components)
            if (c is Shadow { enabled: true, destroyed: false } sh) found[n++] = sh;
        return found;
    }

    private static CanvasDrawItem? MakeItem(Graphic g, RectTransform rt, Ctx ctx)
    {
        rt.GetWorldCorners(Corners);
        var item = Current?.Take() ?? new CanvasDrawItem();
        var sc = ToScreen(Corners, ctx.canvas, item.ownScreenCorners) ? item.ownScreenCorners : null;
        item.graphic = g; item.canvas = ctx.canvas; item.renderMode = ctx.canvas.rootCanvas.renderMode; item.sortingOrder = ctx.canvas.sortingOrder;
        item.screenCorners = sc; item.clip = ctx.clip;
        item.raycastable = g.raycastTarget && ctx.blocks && !ctx.raycasterOff;
        item.interactable = ctx.interactable;
        Array.Copy(Corners, item.worldCorners, 4);
        if (sc is not null)
        {
            item.screenRect = TopLeftBounds(sc);
            // Wholly outside its clip: neither drawn nor hit.
            if (ctx.clip is Rect c && !c.Overlaps(item.screenRect) && item.screenRect.width > 0f && item.screenRect.height > 0f) return null;
            if (ctx.clip is Rect c2 && (c2.width <= 0f || c2.height <= 0f)) return null;
            if (!HitsOnly)
            {
                item.angle = MathF.Atan2(sc[3].y - sc[0].y, sc[3].x - sc[0].x) * Mathf.Rad2Deg;
                item.screenSize = new Vector2((sc[3] - sc[0]).magnitude, (sc[1] - sc[0]).magnitude);
                var r = rt.rect;
                item.pixelScale = r.height > 0f ? item.screenSize.y / r.height : r.width > 0f ? item.screenSize.x / r.width : 1f;
            }
        }
        if (HitsOnly) return item;
        var cr = g.canvasRenderer;
        var col = g.color * cr.tint;
        col.a *= cr.alpha * ctx.alpha;
        item.color = col;
        item.effects = Effects(g.gameObject, item.effects);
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
        // One pass finds the first live fitter and layout group (two lookups an element otherwise).
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.destroyed) continue;
            if (comp is ContentSizeFitter f) fitter ??= f;
            else if (comp is LayoutGroup lg) group ??= lg;
        }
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
        if (group is not null && group.enabled)
        {
            try { group.Arrange(); }
            catch (Exception e) { Runtime.ReportException(e, $"{group.GetType().Name} on {go.name}"); }
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform crt) LayoutBranch(crt);
    }

    private static readonly List<Graphic> Ticking = new();

    public static void Tick(float scaled, float unscaled)
    {
        // A copy, as a tick may end a fade and untrack its graphic; one list kept for it, not a new array a frame.
        Ticking.Clear();
        Ticking.AddRange(Tracked);
        foreach (var g in Ticking)
            if (!g.destroyed) g.canvasRenderer.Tick(scaled, unscaled);
        Ticking.Clear();
    }
}
