namespace Vanguard.Engine;

/// <summary>
/// Builds common interface pieces in code (what an editor's "create" menu would make): a canvas,
/// panels, texts, buttons, toggles, sliders, input fields, dropdowns and scroll views, with their
/// parts named and wired the usual way.
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.14f, 0.85f);
    public static readonly Color ButtonColor = new(0.22f, 0.42f, 0.24f);
    public static readonly Color TextColor = Color.white;

    /// <summary>A new object with a rect transform under a parent (a plain object when the parent is null).</summary>
    public static RectTransform Element(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        if (parent is not null) go.layer = parent.gameObject.layer;
        else go.layer = 5;
        return rt;
    }

    /// <summary>A screen canvas scaled from a reference resolution (matching width and height equally).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, float referenceWidth = 1280f, float referenceHeight = 720f)
    {
        var rt = Element(name, null);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = rt.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        rt.gameObject.AddComponent<GraphicRaycaster>();
        canvas.UpdateRootRect();
        return canvas;
    }

    /// <summary>A world canvas of a size in canvas units, shown at a world scale (0.01 = 100 units a metre).</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector2 size, float worldScale = 0.01f)
    {
        var rt = Element(name, parent);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // Adding the canvas sized it as a screen canvas; place it back in its parent's space.
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, size);
        rt.localPosition = Vector3.zero;
        rt.localRotation = Quaternion.identity;
        rt.localScale = new Vector3(worldScale, worldScale, worldScale);
        rt.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image placed by anchors, pivot, position and size (anchors and pivot default to the centre).</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size, Vector2? position = null, Sprite? sprite = null)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size;
        rt.anchoredPosition = position ?? Vector2.zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A panel stretched over its parent, inset by a margin.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null, float margin = 0f)
    {
        var rt = Element(name, parent);
        rt.Stretch(margin, margin, margin, margin);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? PanelColor;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 20, Vector2? size = null, Vector2? position = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size ?? new Vector2(200f, 40f);
        rt.anchoredPosition = position ?? Vector2.zero;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = TextColor;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a background image and a child "Text" label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2? size = null, Vector2? position = null, Action? onClick = null)
    {
        var img = CreateImage(parent, name, ButtonColor, size ?? new Vector2(160f, 48f), position);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = CreateText(img.transform, "Text", label, 20);
        ((RectTransform)t.transform).Stretch();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a "Background" box holding a "Checkmark", and a "Label".</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, Vector2? position = null)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = new Vector2(200f, 32f);
        rt.anchoredPosition = position ?? Vector2.zero;
        var bg = CreateImage(rt, "Background", Color.white, new Vector2(26f, 26f));
        var bgrt = (RectTransform)bg.transform;
        bgrt.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(3f, 0f), new Vector2(26f, 26f));
        var check = CreateImage(bg.transform, "Checkmark", new Color(0.15f, 0.6f, 0.2f), new Vector2(16f, 16f));
        check.raycastTarget = false;
        var text = CreateText(rt, "Label", label, 18, new Vector2(160f, 32f), null, TextAnchor.MiddleLeft);
        ((RectTransform)text.transform).Stretch(36f, 0f, 0f, 0f);
        text.raycastTarget = true;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null, Vector2? position = null)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size ?? new Vector2(240f, 24f);
        rt.anchoredPosition = position ?? Vector2.zero;
        var bg = CreateImage(rt, "Background", new Color(0.25f, 0.25f, 0.25f), Vector2.zero);
        ((RectTransform)bg.transform).Stretch(0f, 6f, 0f, 6f);
        var fillArea = Element("Fill Area", rt);
        fillArea.Stretch(6f, 6f, 14f, 6f);
        var fill = CreateImage(fillArea, "Fill", new Color(0.35f, 0.7f, 0.3f), Vector2.zero);
        fill.raycastTarget = false;
        var fillRt = (RectTransform)fill.transform;
        fillRt.sizeDelta = new Vector2(8f, 0f);
        var handleArea = Element("Handle Slide Area", rt);
        handleArea.Stretch(10f, 0f, 10f, 0f);
        var handle = CreateImage(handleArea, "Handle", Color.white, new Vector2(20f, 0f));
        var handleRt = (RectTransform)handle.transform;
        handleRt.sizeDelta = new Vector2(20f, 0f);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRt;
        slider.handleRect = handleRt;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An input field with "Placeholder" and "Text" children.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder = "Enter text...", Vector2? size = null, Vector2? position = null)
    {
        var img = CreateImage(parent, name, Color.white, size ?? new Vector2(240f, 36f), position);
        var ph = CreateText(img.transform, "Placeholder", placeholder, 18, null, null, TextAnchor.MiddleLeft);
        ph.color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        ph.fontStyle = FontStyle.Italic;
        ((RectTransform)ph.transform).Stretch(8f, 2f, 8f, 2f);
        var text = CreateText(img.transform, "Text", "", 18, null, null, TextAnchor.MiddleLeft);
        text.color = new Color(0.1f, 0.1f, 0.1f);
        ((RectTransform)text.transform).Stretch(8f, 2f, 8f, 2f);
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    /// <summary>A dropdown with a "Label" caption and an "Arrow".</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null, Vector2? position = null)
    {
        var img = CreateImage(parent, name, Color.white, size ?? new Vector2(200f, 36f), position);
        var label = CreateText(img.transform, "Label", "", 18, null, null, TextAnchor.MiddleLeft);
        label.color = new Color(0.1f, 0.1f, 0.1f);
        ((RectTransform)label.transform).Stretch(10f, 2f, 30f, 2f);
        var arrow = CreateText(img.transform, "Arrow", "v", 18, new Vector2(24f, 24f));
        arrow.color = new Color(0.2f, 0.2f, 0.2f);
        ((RectTransform)arrow.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(20f, 24f));
        var dd = img.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = img;
        dd.captionText = label;
        dd.AddOptions(options.ToList());
        return dd;
    }

    /// <summary>
    /// A vertical scroll view: "Viewport" (clipping with a rect mask) holding "Content", which a
    /// vertical layout group and a size fitter grow with its rows.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, Vector2? position = null, float spacing = 4f)
    {
        var bg = CreateImage(parent, name, new Color(0f, 0f, 0f, 0.4f), size, position);
        var viewport = Element("Viewport", bg.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element("Content", viewport);
        content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.zero, new Vector2(0f, 0f));
        var vlg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = spacing;
        vlg.childControlHeight = false;
        vlg.childForceExpandHeight = false;
        vlg.padding = new RectOffset(4, 4, 4, 4);
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = false;
        sr.movementType = ScrollRect.MovementType.Clamped;
        return sr;
    }
}
