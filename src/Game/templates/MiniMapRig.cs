/*
 * Assembles the working minimap and the markers shown on it. Build creates the canvas and panel
 * first, then a top-down camera, and joins them through one render texture that the camera fills
 * and the panel displays. It then hands these pieces to a qm_MiniMap component on the camera
 * object, which is kept inactive until its fields are set. MiniMapIcons works separately, putting
 * a qm_MiniMapItem on scene objects. Both classes get their sprites through Picture, which caches
 * them by name, and MiniMapPicture.Apply can later switch a built map from the live view to a
 * painted picture.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The mission minimap under the scene's "MinimapRoot": its own canvas with the corner panel (the
/// live picture of the map camera, the player's arrow, the minimise and full-map buttons) and the
/// top-down camera that follows the player. The HUD shows and hides the whole root.
/// </summary>
public static class MiniMapRig
{
    public const string CanvasName = "MiniMapCanvas";
    public const string PanelName = "MapPanel";
    public const string CameraName = "MiniMapCamera";
    /// <summary>Where the corner panel sits: the left edge, below the objective list.</summary>
    public static readonly Vector2 CornerCentre = new(96f, -262f);

    /// <summary>
    /// The returned component lives on the camera object under the root, not on the root itself.
    /// The player may be null: the map then has no target and no player cameras are changed.
    /// </summary>
    public static qm_MiniMap Build(GameObject root, GameObject? player)
    {
        LayerMask.SetLayerName(qm_MiniMap.MiniMapLayerIndex, qm_MiniMap.MiniMapLayer);
        var canvas = UIFactory.CreateCanvas(CanvasName, 11);
        canvas.transform.SetParent(root.transform, false);

        // The holder hangs from the canvas's top left corner, hence the negative y in
        // CornerCentre. Panel and buttons are siblings inside it, so the panel's mask cannot clip
        // the buttons.
        var holder = UIFactory.Element("MiniMapHolder", canvas.transform);
        holder.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), CornerCentre, qm_MiniMap.CornerSize);

        var panel = UIFactory.Element(PanelName, holder);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, qm_MiniMap.CornerSize);
        // Siblings draw in creation order, so the frame comes before the mask to lie behind the
        // map, and the arrow comes after it to lie on top.
        var frame = UIFactory.CreateImage(panel, "Background", new Color(0.05f, 0.07f, 0.06f, 0.85f), Vector2.zero);
        ((RectTransform)frame.transform).Stretch(-3f, -3f, -3f, -3f);
        // Decorative images ignore the pointer, so that they don't take clicks meant for other
        // controls.
        frame.raycastTarget = false;
        var maskImage = UIFactory.CreateImage(panel, "Mask", Color.white, Vector2.zero, sprite: RoundedMask());
        ((RectTransform)maskImage.transform).Stretch();
        maskImage.raycastTarget = false;
        // Clips only the children of this image to its sprite, which is why the map picture is
        // parented here and the arrow is not.
        maskImage.gameObject.AddComponent<Mask>();

        // Has the same 16 to 15 proportions as the rounded mask sprite (256 by 240 against 128 by
        // 120); change one and the other should follow.
        var texture = new RenderTexture("MiniMap", 256, 240);
        var picture = UIFactory.Element("MapImage", maskImage.transform).gameObject.AddComponent<RawImage>();
        ((RectTransform)picture.transform).Stretch();
        picture.texture = texture;
        picture.raycastTarget = false;

        var arrow = UIFactory.CreateImage(panel, "PlayerIcon", new Color(0.3f, 0.85f, 1f), new Vector2(16f, 16f), sprite: Arrow());
        arrow.raycastTarget = false;

        var buttons = UIFactory.Element("ButtonFrame", holder);
        buttons.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -76f), new Vector2(128f, 28f));

        var camObject = new GameObject(CameraName);
        camObject.transform.SetParent(root.transform, false);
        camObject.transform.position = new Vector3(0f, 80f, 0f);
        // Pitched 90 degrees to look straight down. The view is orthographic, so the height of 80
        // sets what lies in front of the camera, not the scale of the map.
        camObject.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        // This is half the visible height, so the map shows 60 units from top to bottom and, at
        // the texture's proportions, 64 across.
        cam.orthographicSize = 30f;
        cam.targetTexture = texture;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.24f, 0.18f);
        cam.farClipPlane = 400f;
        // Everything but the player's layer is drawn, the map's own layer included; the arrow
        // stands in for the player's body.
        cam.cullingMask = ~(1 << PlayerRig.PlayerLayer);
        cam.depth = -10f;

        // Inactive while it is wired, so its creation sees the panel and the camera.
        camObject.SetActive(false);
        var map = camObject.AddComponent<qm_MiniMap>();
        // The starting mode; MiniMapPicture.Apply replaces it, along with the textures and plane,
        // for missions that use a picture.
        map.m_Type = qm_MiniMap.RenderType.RealTime;
        map.m_Mode = qm_MiniMap.RenderMode.Mode2D;
        map.m_Canvas = canvas;
        map.MMCamera = cam;
        map.MMUIRoot = panel;
        map.PlayerIcon = arrow;
        map.buttonRect = buttons;
        map.m_Target = player;
        map.ItemPrefab = ItemTemplate();
        map.FullMapPosition = new Vector3(0f, 0f, 0f);
        map.FullMapSize = new Vector2(620f, 480f);
        map.maskSwitcher = maskImage.gameObject.AddComponent<MiniMapMaskSwitcher>();
        map.maskSwitcher.mask = maskImage;
        // Reads back the rounded sprite given to the mask above, so the switcher can return to it
        // after using the square one for the full map.
        map.maskSwitcher.cornerMask = maskImage.sprite;
        map.maskSwitcher.fullMask = Square();

        map.minSprite = Minus();
        map.maxSprite = Plus();
        // The sprites are assigned before the button exists, and the button starts with the minus
        // because the map opens at its corner size.
        var minMax = UIFactory.CreateButton(buttons, "MinMaxButton", "", new Vector2(28f, 28f), new Vector2(-50f, 0f), map.SwitchMapSize);
        map.minMaxImage = minMax.GetComponent<Image>();
        if (map.minMaxImage is not null) map.minMaxImage.sprite = map.minSprite;
        // The flag is read at the time of the click, not when the button is built, so each press
        // asks for the opposite of the current state.
        UIFactory.CreateButton(buttons, "FullMapButton", "MAP", new Vector2(64f, 28f), new Vector2(14f, 0f), () => map.ChangeMapSize(!qm_MiniMap.isFullScreen));

        // Activation lets the component start with its references in place, so assign any new
        // field it needs at start-up above this line.
        camObject.SetActive(true);
        HidePlayersView(player);
        return map;
    }

    /// <summary>The map's own layer stays out of the player's cameras.</summary>
    public static void HidePlayersView(GameObject? player)
    {
        if (player is null) return;
        // The search starts at the top of the player's hierarchy and includes inactive cameras, so
        // one enabled later is covered too. Only the map layer's bit is cleared, so repeating the
        // call changes nothing more. Keep the map camera out of that hierarchy, or it loses the
        // layer as well.
        foreach (var c in player.transform.root.GetComponentsInChildren<Camera>(true)) c.cullingMask &= ~(1 << qm_MiniMap.MiniMapLayerIndex);
    }

    /// <summary>The template <see cref="qm_MiniMap.CreateNewItem"/> places: an empty marker with an item.</summary>
    private static GameObject ItemTemplate()
    {
        const string name = "MiniMapItem";
        // The check lets Build run again for another scene without registering the name twice; it
        // also guarantees that the lookup below finds a template.
        if (!Templates.IsRegistered(name))
            Templates.Register(name, () => { var go = new GameObject(name); go.AddComponent<qm_MiniMapItem>(); return go; });
        return Templates.Get(name)!;
    }

    /// <summary>A map picture drawn once by name and shared afterwards.</summary>
    internal static Sprite Picture(string name, float width, float height, Action<Sprite> draw)
    {
        // The name alone is the key: on a hit the size and draw arguments are ignored, so a
        // different drawing needs a different name.
        if (Sprites.TryGet(name, out var s)) return s;
        s = Sprites.Define(name, width, height);
        draw(s);
        return s;
    }

    private static readonly Color ButtonGreen = new(0.22f, 0.42f, 0.24f);

    /// <summary>
    /// Rect values are fractions of the sprite: 0.15 plus 0.7 leaves equal margins at the sides.
    /// The white fill lets the image's own colour tint it.
    /// </summary>
    private static Sprite Arrow() => Picture("MiniMap/Arrow", 32f, 32f, s => s.Add(SpriteShape.Triangle, Color.white, new Rect(0.15f, 0.05f, 0.7f, 0.9f)));

    /// <summary>
    /// Builds the layer by hand because it needs a roundness, which the Add calls used for the
    /// other sprites don't pass.
    /// </summary>
    private static Sprite RoundedMask() => Picture("MiniMap/Mask", 128f, 120f,
        s => s.layers.Add(new SpriteLayer { shape = SpriteShape.RoundedRectangle, fill = Color.white, area = new Rect(0f, 0f, 1f, 1f), roundness = 0.2f }));

    private static Sprite Square() => Picture("MiniMap/FullMask", 64f, 64f, s => s.Add(SpriteShape.Rectangle, Color.white, new Rect(0f, 0f, 1f, 1f)));

    private static Sprite Minus() => Picture("MiniMap/Minimise", 32f, 32f, s =>
    {
        s.Add(SpriteShape.RoundedRectangle, ButtonGreen, new Rect(0f, 0f, 1f, 1f));
        // Added second so that it draws over the green. The bar runs from 0.25 to 0.75 across and
        // 0.45 to 0.55 up, which centres it.
        s.Add(SpriteShape.Rectangle, Color.white, new Rect(0.25f, 0.45f, 0.5f, 0.1f));
    });

    private static Sprite Plus() => Picture("MiniMap/Maximise", 32f, 32f, s =>
    {
        s.Add(SpriteShape.RoundedRectangle, ButtonGreen, new Rect(0f, 0f, 1f, 1f));
        s.Add(SpriteShape.Plus, Color.white, new Rect(0.25f, 0.25f, 0.5f, 0.5f));
    });
}

/// <summary>How each kind of scene object looks on the minimap.</summary>
public static class MiniMapIcons
{
    public static readonly Color EnemyColour = new(1f, 0.2f, 0.15f, 0.95f);
    public static readonly Color StoreColour = new(1f, 0.85f, 0.2f, 0.95f);
    public static readonly Color StrongholdColour = new(1f, 0.55f, 0.1f, 0.95f);
    public static readonly Color TargetColour = new(0.3f, 0.6f, 1f, 0.95f);
    public static readonly Color ZoneColour = new(0.3f, 1f, 0.4f, 0.95f);

    /// <summary>Adds (or reuses) the object's item, drawn as <paramref name="shape"/> in <paramref name="colour"/>.</summary>
    public static qm_MiniMapItem Mark(GameObject go, Color colour, SpriteShape shape = SpriteShape.Circle, float size = 14f)
    {
        // Marking an object again restyles its existing item rather than adding a second. The
        // effect is not reset here, so an item set pulsing by AmmoBox keeps pulsing if it is
        // marked anew.
        var item = go.GetComponent<qm_MiniMapItem>() ?? go.AddComponent<qm_MiniMapItem>();
        item.Icon = Shape(shape);
        item.IconColor = colour;
        // One size serves both the corner and the full map; the off-screen size below is the same
        // for every kind.
        item.Size = item.fullSize = size;
        item.OffScreenSize = 9f;
        return item;
    }

    public static qm_MiniMapItem Enemy(GameObject go) => Mark(go, EnemyColour, SpriteShape.Circle, 10f);
    public static qm_MiniMapItem Store(GameObject go) => Mark(go, StoreColour, SpriteShape.Rectangle, 13f);
    public static qm_MiniMapItem Stronghold(GameObject go) => Mark(go, StrongholdColour, SpriteShape.Diamond, 15f);
    public static qm_MiniMapItem Target(GameObject go) => Mark(go, TargetColour, SpriteShape.Star, 15f);
    public static qm_MiniMapItem Zone(GameObject go) => Mark(go, ZoneColour, SpriteShape.Ring, 16f);
    public static readonly Color AmmoColour = new(0.95f, 0.95f, 0.95f, 0.95f);

    /// <summary>An ammunition box: a small square that pulses, so supplies catch the eye on the map.</summary>
    public static qm_MiniMapItem AmmoBox(GameObject go)
    {
        var item = Mark(go, AmmoColour, SpriteShape.Rectangle, 9f);
        // Set after Mark, which leaves the effect alone. The rectangle is the same sprite that
        // Store uses, so colour, size and this pulse tell the two apart.
        item.m_Effect = qm_MiniMapItem.ItemEffect.Pulsing;
        return item;
    }

    /// <summary>
    /// One white sprite per shape, stored under a name such as "MiniMap/Circle" and coloured by
    /// each item's IconColor, so a new colour needs no new sprite.
    /// </summary>
    private static Sprite Shape(SpriteShape shape) => MiniMapRig.Picture("MiniMap/" + shape, 32f, 32f, s =>
    {
        s.Add(shape, Color.white, new Rect(0.1f, 0.1f, 0.8f, 0.8f));
        // The index ^1 is the layer just added; its 0.1 margin leaves room for the dark outline,
        // which sets the icon off from the map.
        s.layers[^1].outline = new Color(0f, 0f, 0f, 0.8f);
        s.layers[^1].outlineWidth = 0.06f;
    });
}
