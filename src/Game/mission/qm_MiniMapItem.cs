/*
 * Makes an icon under the published map panel and keeps it in step with the object it stands for.
 * Start calls CreateIcon, which needs qm_MiniMap.MapUIRoot to be set already; FixedUpdate then
 * projects Target through the map's camera, holds the point to the border and updates colour,
 * place and size. The icon lives under the panel and not under this object, so OnDisable, OnEnable
 * and OnDestroy must remove, hide or remake it.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An object's icon on the minimap: an icon element under the map panel, placed every physics
/// step where the map camera sees the object, kept on the panel's border when it is off the map.
/// </summary>
public sealed class qm_MiniMapItem : Behaviour
{
    public enum ItemEffect { Pulsing = 0, Fade = 1, None = 2 }

    /// <summary>Blink step and its top.</summary>
    public const float BlinkStep = 0.0175f, BlinkTop = 0.8f;

    public GameObject? GraphicPrefab;
    public Transform? Target;
    public Vector3 OffSet = Vector3.zero;
    public Sprite? Icon, DeathIcon;
    /// <summary>
    /// Used when Icon is set too. Its alpha does not last, as FixedUpdate writes 0, 1 or the blink
    /// value over it.
    /// </summary>
    public Color IconColor = new(1f, 1f, 1f, 0.9f);
    public float Size = 20f, fullSize = 20f;
    public bool isInteractable = true;
    public string InfoItem = "Info Icon here";
    /// <summary>
    /// When off, the icon may leave the panel's area instead of stopping at its border.
    /// </summary>
    public bool OffScreen = true;
    public float BorderOffScreen = 0.01f;
    public float OffScreenSize = 10f;
    public float RenderDelay = 0.3f;
    public ItemEffect m_Effect = ItemEffect.None;
    public Image? Graphic;
    public RectTransform? RectRoot;
    public GameObject? cacheItem;
    /// <summary>
    /// Blinking takes over the alpha, so hideIcon has no effect while this is on.
    /// </summary>
    public bool animateIconAlpha;
    public bool hideIcon;
    public bool destroyOnDisable = true;
    public float alpha = 1f;
    public bool increasing;
    public qm_MiniMap? _minimap;

    protected override void Start() => CreateIcon();

    private void CreateIcon()
    {
        var panel = qm_MiniMap.MapUIRoot;
        // Leaves an existing icon alone. With no panel RectRoot stays unset, and FixedUpdate then
        // passes the item by.
        if (panel == null || cacheItem != null) return;
        var prefab = GraphicPrefab ?? MiniMapIcon.Template();
        cacheItem = Instantiate(prefab, Vector3.zero, Quaternion.identity);
        cacheItem.SetActive(true);
        RectRoot = panel;
        Graphic = cacheItem.GetComponent<Image>();
        // Without an Icon the prefab keeps its own picture and colour.
        if (Graphic is not null && Icon is not null)
        {
            Graphic.sprite = Icon;
            Graphic.color = IconColor;
        }
        var parent = (Transform)panel;
        // The first mission clips its icons to the map's shape.
        if (GameState.GetInstance().currentMission == GameState.AllMissions.k_Peochar_M1 && panel.GetComponentInChildren<Mask>() is { } mask)
            parent = mask.transform;
        cacheItem.transform.SetParent(parent, false);
        var rt = (RectTransform)cacheItem.transform;
        rt.anchoredPosition = Vector2.zero;
        Target ??= transform;
        var element = cacheItem.GetComponent<MiniMapIcon>();
        if (element is not null)
        {
            // The element's settings are filled in before Show starts it. An effect of None leaves
            // the prefab's Type as it is.
            element.interactable = isInteractable;
            if (m_Effect == ItemEffect.Pulsing) element.Type = 2;
            else if (m_Effect == ItemEffect.Fade) element.Type = 1;
            element.Show(RenderDelay, InfoItem);
        }
        // Searches from the top of the hierarchy the icon now hangs in, so it must come after
        // SetParent. If no map is found there, the compass placing is skipped.
        _minimap = cacheItem.transform.root.GetComponentInChildren<qm_MiniMap>();
    }

    protected override void FixedUpdate()
    {
        if (Target == null || Graphic == null || RectRoot == null) return;
        var cam = qm_MiniMap.MiniMapCamera;
        if (cam == null) return;
        // The object's own height is replaced by 0, while a height in OffSet still counts.
        var world = new Vector3(Target.position.x, 0f, Target.position.z) + OffSet;
        var v = cam.WorldToViewportPoint(world);
        var p = qm_MiniMap.PanelPoint(v, RectRoot);
        var size2 = RectRoot.rect.size;
        float w = size2.x, h = size2.y;
        bool onBorder = false;
        if (OffScreen)
        {
            // A 128 by 120 panel gives limits of 63.99 and 59.99, so a point at x = 90 is pulled
            // back to 63.99 and marked as on the border. A point exactly on a limit is marked too.
            float bx = w / 2f - BorderOffScreen, by = h / 2f - BorderOffScreen;
            // Behind the camera a point mirrors; it is off the map all the same.
            if (v.z < 0f) p = -p * 1000f;
            var clamped = new Vector2(Math.Clamp(p.x, -bx, bx), Math.Clamp(p.y, -by, by));
            onBorder = clamped != p || MathF.Abs(p.x) >= bx || MathF.Abs(p.y) >= by;
            p = clamped;
        }
        float size = qm_MiniMap.isFullScreen ? fullSize : Size;
        // On the border OffScreenSize wins over both the corner and the full map size.
        if (onBorder) size = OffScreenSize;
        if (_minimap is { useCompassRotation: true } map && map.m_Target is { } followed)
        {
            var local = map.transform.InverseTransformDirection(Target.position - followed.transform.position);
            local.y = 0f;
            var d = local.normalized / 2f;
            var c = new Vector2(d.x * map.CompassSize + 0.5f, d.y * map.CompassSize + 0.5f);
            if (MathF.Abs(p.x) >= MathF.Abs(c.x)) { p = c; size = OffScreenSize; }
        }

        var colour = Graphic.color;
        if (animateIconAlpha)
        {
            // Alpha starts at 1 and falls by 0.0175 a step until it is 0 or less, 58 steps later,
            // at -0.015. From there it swings up to 0.8075 and back, 47 steps each way.
            if (increasing)
            {
                alpha += BlinkStep;
                if (alpha >= BlinkTop) increasing = false;
            }
            else
            {
                alpha -= BlinkStep;
                if (alpha <= 0f) increasing = true;
            }
            colour.a = alpha;
        }
        else colour.a = hideIcon ? 0f : 1f;
        if (Graphic.color != colour) Graphic.color = colour;

        // Written only when they change: a still icon costs its panel no new layout.
        var rt = Graphic.rectTransform;
        // The limit is on the squared distance: 1e-4 means moves of 0.01 units or less are left
        // out.
        if ((rt.anchoredPosition - p).sqrMagnitude > 1e-4f) rt.anchoredPosition = p;
        var want = new Vector2(size, size);
        // Size is eased, unlike position: with a step of 0.02 s it covers 16% of the remaining
        // difference.
        if ((rt.sizeDelta - want).sqrMagnitude > 1e-4f) rt.sizeDelta = Vector2.Lerp(rt.sizeDelta, want, 8f * Time.fixedDeltaTime);
        var q = new Quaternion(Target.rotation.x, 0f, 0f, 1f).normalized;
        if (Quaternion.Angle(rt.localRotation, q) > 0.01f) rt.localRotation = q;
    }

    protected override void OnDisable()
    {
        if (cacheItem == null) return;
        // Both references are dropped so that OnEnable can tell a new icon is needed. RectRoot is
        // kept, as _started depends on it.
        if (destroyOnDisable) { Destroy(cacheItem); cacheItem = null; Graphic = null; }
        else if (Graphic is not null) Graphic.enabled = false;
    }

    protected override void OnEnable()
    {
        if (!destroyOnDisable && Graphic is not null) Graphic.enabled = true;
        // Switched on again after its icon went with the disable: a new one.
        else if (cacheItem == null && Graphic == null && _started) CreateIcon();
    }

    /// <summary>
    /// CreateIcon sets RectRoot, so this is false during the first OnEnable, before Start. That
    /// leaves the first icon to Start.
    /// </summary>
    private bool _started => RectRoot is not null;

    protected override void OnDestroy()
    {
        if (cacheItem != null) Destroy(cacheItem);
    }

    /// <summary>
    /// Switches the whole icon object off, where hideIcon merely makes it transparent.
    /// </summary>
    public void HideItem() => cacheItem?.SetActive(false);
    public void ShowItem() => cacheItem?.SetActive(true);

    /// <summary>
    /// Removes the icon and leaves this object in place. An icon with a MiniMapIcon is handed the
    /// DeathIcon and ends itself; one without is simply destroyed.
    /// </summary>
    public void DestroyItem(bool inmediate)
    {
        if (Graphic == null || cacheItem == null) return;
        if (cacheItem.GetComponent<MiniMapIcon>() is { } element) element.DestroyIcon(inmediate, DeathIcon);
        else Destroy(cacheItem);
    }
}
