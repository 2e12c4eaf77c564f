/*
 * Moves a top-down camera after m_Target and shows its picture in a HUD panel, small in a corner
 * or grown to a full map. Awake publishes the camera and panel in statics that the icons read, and
 * remembers the corner layout before it is altered; Start then sets up the render type, canvas and
 * saved height. ChangeMapSize and RotationMap just set flags, and the next FixedUpdate acts on
 * them. CreateNewItem turns a MiniMapItemRecord into an object whose qm_MiniMapItem makes and
 * places its own icon.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The mission's minimap: a top-down camera that follows the player (or the chosen jet) and draws
/// into a corner panel of the HUD, which can be minimised or opened to a full map. Map and icons
/// move every physics step.
/// </summary>
public sealed class qm_MiniMap : Behaviour
{
    /// <summary>
    /// RealTime leaves the camera's culling mask as it is; Picture narrows it to the map's layer
    /// and lays a textured plane in the world for it to see.
    /// </summary>
    public enum RenderType { RealTime = 0, Picture = 1 }
    public enum RenderMode { Mode2D = 0, Mode3D = 1 }

    public const string MiniMapLayer = "MiniMap";
    public const string MMHeightKey = "MinimapCameraHeight";
    /// <summary>The layer the map's own pictures and planes sit on, left out of the player's cameras.</summary>
    public const int MiniMapLayerIndex = 21;

    /// <summary>
    /// Shared with the icons, which choose between Size and fullSize by it.
    /// </summary>
    public static bool isFullScreen;
    public static Camera? MiniMapCamera;
    public static RectTransform? MapUIRoot;
    static qm_MiniMap() => StaticReset.Register(() => { isFullScreen = false; MiniMapCamera = null; MapUIRoot = null; });

    public Transform? rotatableItem1;
    public GameObject? m_Target;
    public Camera? MMCamera;
    public RenderType m_Type = RenderType.RealTime;
    public RenderMode m_Mode = RenderMode.Mode3D;
    public Canvas? m_Canvas;
    public RectTransform? MMUIRoot;
    public Image? PlayerIcon;
    public GameObject? ItemPrefab;
    /// <summary>
    /// Both go into the camera's height and are not limits on it; see the sum in FixedUpdate.
    /// </summary>
    public float maxHeight = 80f, minHeight = 5f;
    public float height = 30f;
    public float LerpHeight = 8f;
    public RectTransform? buttonRect, buttonPlus, buttonMinus;
    public bool useCompassRotation;
    public float CompassSize = 175f;
    public bool DynamicRotation = true;
    public bool SmoothRotation = true;
    public float LerpRotation = 8f;
    public float HitEffectSpeed = 1.5f;
    public Animator? HitEffectAnimator;
    public Vector3 FullMapPosition, FullMapRotation;
    public Vector2 FullMapSize = new(560f, 460f);
    public Vector3 MiniMapPosition, MiniMapRotation;
    public Vector2 MiniMapSize;
    public float LerpTransition = 7f;
    public Texture? MapTexture, MapTexture2;
    public Material? ReferenceMat;
    public GameObject? MapPlane;
    public RectTransform? WorldSpace;
    public bool minimize;
    public Image? minMaxImage;
    public Sprite? minSprite, maxSprite;
    public GameObject? plane;
    public float lerpSpeed = 10f;
    public bool useLerp = true;
    public MiniMapMaskSwitcher? maskSwitcher;

    /// <summary>
    /// The rotation mode to go back to when the full map closes, since the full map forces
    /// DynamicRotation off. RotationMap keeps it up to date.
    /// </summary>
    public bool DefaultRotationMode;
    public Vector3 DeafultMapRot;
    public bool DefaultRotationCircle;

    // The corner layout's anchors and pivot, to go back to when the full map closes.
    private Vector2 miniAnchorMin, miniAnchorMax, miniPivot;
    private Vector2 buttonAnchorMin, buttonAnchorMax, buttonPivot, buttonPosition;
    /// <summary>
    /// The value of isFullScreen one step earlier, so that closing the full map is noticed once.
    /// </summary>
    private bool wasFullScreen;

    /// <summary>The minimised and grown sizes of the panel.</summary>
    public static readonly Vector2 MinimisedSize = new(60f, 60f), CornerSize = new(128f, 120f);

    protected override void Awake()
    {
        // Set at creation (and cleared on destroy) so the items and the jet choice never meet a
        // missing or a previous scene's map.
        MiniMapCamera = MMCamera;
        MapUIRoot = MMUIRoot;
        RememberCornerLayout();
        DefaultRotationMode = DynamicRotation;
        DeafultMapRot = transform.eulerAngles;
        DefaultRotationCircle = useCompassRotation;
    }

    protected override void OnDestroy()
    {
        // Cleared only while they still hold this map's own objects: a newer map may have
        // published its camera and panel already.
        if (MiniMapCamera == MMCamera) MiniMapCamera = null;
        if (MapUIRoot == MMUIRoot) MapUIRoot = null;
    }

    /// <summary>
    /// Has to run before the panel or button is moved, as BackToCorner restores exactly what is
    /// read here.
    /// </summary>
    private void RememberCornerLayout()
    {
        if (MMUIRoot is { } root)
        {
            MiniMapSize = root.sizeDelta;
            MiniMapPosition = root.anchoredPosition3D;
            MiniMapRotation = root.localEulerAngles;
            miniAnchorMin = root.anchorMin; miniAnchorMax = root.anchorMax; miniPivot = root.pivot;
        }
        if (buttonRect is { } b)
        {
            buttonAnchorMin = b.anchorMin; buttonAnchorMax = b.anchorMax; buttonPivot = b.pivot; buttonPosition = b.anchoredPosition;
        }
    }

    protected override void Start()
    {
        isFullScreen = false;
        wasFullScreen = false;
        if (m_Type == RenderType.Picture)
        {
            // Picture mode needs layer 21 to bear the name "MiniMap". If it does not, the panel is
            // hidden and this component switched off, and the canvas and saved height are left
            // alone.
            if (LayerMask.LayerToName(MiniMapLayerIndex) != MiniMapLayer)
            {
                MMUIRoot?.gameObject.SetActive(false);
                enabled = false;
                return;
            }
            // A mask with bit 21 alone set, so the camera draws that layer and nothing else.
            if (MMCamera is not null) MMCamera.cullingMask = 1 << MiniMapLayerIndex;
            if (MapPlane is not null)
            {
                var at = WorldSpace?.localPosition ?? Vector3.zero;
                plane = Instantiate(MapPlane, at, Quaternion.identity);
                plane.SetActive(true);
                var size = WorldSpace?.sizeDelta ?? new Vector2(10f, 10f);
                // A standard plane is 10 units wide, hence the division: a WorldSpace of 500 by
                // 300 gives a scale of 50 by 30. Without a WorldSpace the 10 by 10 fallback gives
                // a scale of 1.
                plane.transform.localScale = new Vector3(size.x / 10f, 1f, size.y / 10f);
                if (plane.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = PictureMaterial(MapTexture);
            }
        }
        if (m_Mode == RenderMode.Mode3D && m_Canvas is not null)
        {
            var cam = Camera.main ?? (Camera.allCameras.Length > 0 ? Camera.allCameras[0] : null);
            m_Canvas.worldCamera = cam;
            // The near plane must lie closer than the canvas distance of 0.1 set below, or the
            // camera would clip the HUD away.
            if (cam is not null) cam.nearClipPlane = 0.015f;
            m_Canvas.planeDistance = 0.1f;
        }
        // A saved height wins over the field's value, which serves as the default when none is
        // saved.
        height = Prefs.GetFloat(MMHeightKey, height);
    }

    /// <summary>
    /// Makes a new material on each call, so the texture is set on that and not on ReferenceMat.
    /// </summary>
    private Material PictureMaterial(Texture? texture)
        => new(ReferenceMat ?? new Material(Color.white)) { mainTexture = texture, unlit = true };

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (rotatableItem1 is { } turn)
        {
            var e = turn.localEulerAngles;
            // Turns the item about its z axis by the map's heading, read before this step's own
            // turn further down.
            turn.localEulerAngles = new Vector3(e.x, e.y, transform.eulerAngles.y);
        }
        // Without a target or camera the rest of the step is skipped, the change to or from the
        // full map included.
        if (m_Target == null || MMCamera == null) return;
        var target = m_Target.transform;

        // With the default heights and a player at y = 3 the camera goes to 80 + 2.5 + 6 = 88.5.
        // The doubled y lifts the camera faster than the player climbs.
        var follow = new Vector3(target.position.x, maxHeight + minHeight / 2f + 2f * target.position.y, target.position.z);
        transform.position = useLerp ? Vector3.Lerp(transform.position, follow, lerpSpeed * dt) : follow;
        if (PlayerIcon is not null) PlayerIcon.rectTransform.anchoredPosition = PanelPoint(MMCamera.WorldToViewportPoint(target.position), MMUIRoot);

        if (DynamicRotation)
        {
            var e = transform.eulerAngles;
            float heading = target.eulerAngles.y;
            float y = e.y;
            // The plain difference is tested, not the shortest turn: from 350 to 10 it is 340, so
            // the map takes the new heading at once. Differences up to 180 are eased.
            if (!SmoothRotation || MathF.Abs(heading - y) > 180f) y = heading;
            else y = Mathf.LerpAngle(y, heading, LerpRotation * dt);
            transform.eulerAngles = new Vector3(e.x, y, e.z);
            // The map itself turns with the player, so the icon stays upright.
            if (PlayerIcon is not null) PlayerIcon.rectTransform.localEulerAngles = Vector3.zero;
        }
        else
        {
            transform.eulerAngles = DeafultMapRot;
            // The map stands still, so the icon turns instead. Heading grows clockwise and a UI z
            // angle anticlockwise, hence the minus: a heading of 90 becomes -90 and points right.
            if (PlayerIcon is not null) PlayerIcon.rectTransform.localEulerAngles = new Vector3(0f, 0f, -target.eulerAngles.y);
        }

        // The full map is approached a little each step while it is open; the corner layout is put
        // back in one go on the first step after closing.
        if (isFullScreen) StepToFullMap(dt);
        else if (wasFullScreen) BackToCorner();
        wasFullScreen = isFullScreen;

        var gs = GameState.GetInstance();
        // In the first mission and in air missions the zoom is left untouched, so height has no
        // effect there.
        if (gs.currentMission != GameState.AllMissions.k_Peochar_M1 && !gs.IsAirMission())
            MMCamera.orthographicSize = Mathf.Lerp(MMCamera.orthographicSize, height, LerpHeight * dt);
    }

    /// <summary>
    /// Each call covers the fraction k of what remains, so the panel moves fast at first and then
    /// settles. With a step of 0.02 s, k is 7 * 0.02 = 0.14.
    /// </summary>
    private void StepToFullMap(float dt)
    {
        ResetMapRotation();
        // Keeps the next step from turning the map after the player; BackToCorner restores the
        // mode from DefaultRotationMode.
        DynamicRotation = false;
        float k = LerpTransition * dt;
        var half = new Vector2(0.5f, 0.5f);
        if (MMUIRoot is { } root)
        {
            // Anchors and pivot jump to the middle at once, so that FullMapPosition counts from
            // the parent's centre.
            root.anchorMin = root.anchorMax = root.pivot = half;
            root.sizeDelta = Vector2.Lerp(root.sizeDelta, FullMapSize, k);
            root.anchoredPosition3D = Vector3.Lerp(root.anchoredPosition3D, FullMapPosition, k);
            root.localRotation = Quaternion.Slerp(root.localRotation, Quaternion.Euler(FullMapRotation), k);
        }
        if (buttonRect is { } b)
        {
            b.anchorMin = b.anchorMax = b.pivot = half;
            // Heads for the full map's upper right corner: with a position of (0, 0) and a size of
            // 560 by 460 that is (280, 230).
            b.anchoredPosition = Vector2.Lerp(b.anchoredPosition, new Vector2(FullMapPosition.x + FullMapSize.x / 2f, FullMapPosition.y + FullMapSize.y / 2f), k);
        }
        var zoom = new Vector2(60f, 48f);
        if (buttonPlus is not null) buttonPlus.sizeDelta = Vector2.Lerp(buttonPlus.sizeDelta, zoom, k);
        if (buttonMinus is not null) buttonMinus.sizeDelta = Vector2.Lerp(buttonMinus.sizeDelta, zoom, k);
    }

    /// <summary>Out of the full map: the panel goes back to the remembered corner layout, rotation to its default.</summary>
    private void BackToCorner()
    {
        if (MMUIRoot is { } root)
        {
            root.anchorMin = miniAnchorMin; root.anchorMax = miniAnchorMax; root.pivot = miniPivot;
            // A panel minimised before or during the full map comes back minimised.
            root.sizeDelta = minimize ? MinimisedSize : MiniMapSize;
            root.anchoredPosition3D = MiniMapPosition;
            root.localEulerAngles = MiniMapRotation;
        }
        if (buttonRect is { } b)
        {
            b.anchorMin = buttonAnchorMin; b.anchorMax = buttonAnchorMax; b.pivot = buttonPivot; b.anchoredPosition = buttonPosition;
        }
        DynamicRotation = DefaultRotationMode;
        if (!DynamicRotation) transform.eulerAngles = DeafultMapRot;
    }

    /// <summary>A viewport point of the map camera as a position inside a panel, from its centre.</summary>
    public static Vector2 PanelPoint(Vector3 viewport, RectTransform? panel)
    {
        var size = panel is null ? Vector2.zero : panel.rect.size;
        // Viewport coordinates run from 0 to 1 from the lower left, panel ones from the centre. In
        // a 128 by 120 panel (1, 0.5) becomes (64, 0); values outside 0 to 1 land outside the
        // panel. Without a panel the result is (0, 0).
        return new Vector2(viewport.x * size.x - size.x / 2f, viewport.y * size.y - size.y / 2f);
    }

    public void SwitchMapSize()
    {
        // The flag flips even when there is no panel to resize.
        minimize = !minimize;
        if (MMUIRoot is not { } root) return;
        if (!minimize)
        {
            if (minMaxImage is not null) minMaxImage.sprite = minSprite;
            root.anchoredPosition = Vector2.zero;
            root.sizeDelta = CornerSize;
        }
        else
        {
            if (minMaxImage is not null) minMaxImage.sprite = maxSprite;
            root.anchoredPosition = Vector2.zero;
            root.sizeDelta = MinimisedSize;
        }
        // The corner layout is what the full map comes back to.
        MiniMapSize = CornerSize;
        // Matches the zero position given to the panel above. The size kept is the grown one even
        // when minimised, because BackToCorner checks minimize itself.
        MiniMapPosition = Vector3.zero;
    }

    /// <summary>
    /// Switches the mask at once, but the panel starts to move in the next FixedUpdate.
    /// </summary>
    public void ChangeMapSize(bool full)
    {
        isFullScreen = full;
        maskSwitcher?.Switch(full);
    }

    public void RotationMap(bool dynamic)
    {
        // Ignored while the full map is open, which holds the rotation fixed; a change here would
        // alter the mode restored on closing.
        if (isFullScreen) return;
        DynamicRotation = DefaultRotationMode = dynamic;
    }

    /// <summary>
    /// Looks straight down with a heading of 0.
    /// </summary>
    public void ResetMapRotation() => transform.eulerAngles = new Vector3(90f, 0f, 0f);

    /// <summary>The picture's second state (a cleared road).</summary>
    public void SwitchTexture()
    {
        // Needs a plane, which Start makes in Picture mode, and a second texture; otherwise the
        // picture stays as it is.
        if (plane == null || MapTexture2 is null) return;
        if (plane.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = PictureMaterial(MapTexture2);
    }

    /// <summary>Places a new item from its record; while the spotter rule is on it starts invisible.</summary>
    public GameObject? CreateNewItem(MiniMapItemRecord record)
    {
        if (ItemPrefab is null) return null;
        var go = Instantiate(ItemPrefab, record.Position, Quaternion.identity);
        go.SetActive(true);
        var item = go.GetComponent<qm_MiniMapItem>() ?? go.AddComponent<qm_MiniMapItem>();
        // Without a target the item later follows its own transform, so its icon stays at the
        // record's Position.
        if (record.Target is not null) item.Target = record.Target;
        item.Size = record.Size;
        var colour = record.Color;
        if (GameController.Instance is { spotterEnabled: true })
        {
            colour.a = 0f;
            // The item step sets the alpha again each step: the hidden flag keeps it invisible.
            item.hideIcon = true;
        }
        item.IconColor = colour;
        item.isInteractable = record.Interactable;
        item.m_Effect = record.Effect;
        if (record.Sprite is not null) item.Icon = record.Sprite;
        return go;
    }

    public void DoHitEffect()
    {
        if (HitEffectAnimator is null) return;
        HitEffectAnimator.speed = HitEffectSpeed;
        HitEffectAnimator.Play("HitEffect");
    }

    /// <summary>No keyboard size or height controls in this game.</summary>
    public void ToggleSize() { }
    public void ChangeHeight(bool up) { }
}

/// <summary>What a new minimap item is: where, what it follows, and its look.</summary>
public sealed class MiniMapItemRecord
{
    public Vector3 Position;
    public Transform? Target;
    public float Size = 20f;
    /// <summary>
    /// Red, green and blue reach the icon, but its alpha is set anew by the item's step.
    /// </summary>
    public Color Color = new(1f, 1f, 1f, 0.9f);
    public bool Interactable = true;
    public qm_MiniMapItem.ItemEffect Effect = qm_MiniMapItem.ItemEffect.None;
    public Sprite? Sprite;
}
