/*
 * Keeps a chosen index into a list of options and, while open, owns two temporary objects on the
 * root canvas: the option list and a blocker sorted just beneath it. Show builds both from the
 * current options and Hide destroys both. A row click goes through Set and then Hide, while a
 * blocker click only hides. Set also serves the value property, so clamping, the caption and the
 * change event are handled in one place. Disabling or destroying the control must close the list
 * explicitly, because the list is not its child.
 */
namespace Vanguard.Engine;

/// <summary>
/// A choice among options: clicking opens a list of the options over everything (with a
/// transparent blocker behind it, so a click elsewhere closes it); clicking an option sets
/// <see cref="value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text = "", Sprite? image = null) { this.text = text; this.image = image; }
    }

    public sealed class DropdownEvent : UIEvent<int> { }

    private int _value;
    private GameObject? _list, _blocker;

    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    /// <summary>Height of one row of the opened list, in canvas units.</summary>
    public float itemHeight = 32f;
    public Color listColor = new(0.95f, 0.95f, 0.95f);
    public Color itemTextColor = new(0.15f, 0.15f, 0.15f);
    public int itemFontSize = 16;
    public DropdownEvent onValueChanged = new();

    protected internal override void OnClonedRemap(Func<object, object> remap) => onValueChanged = onValueChanged.CloneFor<DropdownEvent>(remap);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Copies the option objects too, so editing an option's text on the clone leaves the
        // source alone; the sprites stay shared.
        options = options.Select(o => new OptionData(o.text, o.image)).ToList();
        // A clone made while the source is open must not hold the source's list, or its Hide would
        // destroy objects it does not own.
        _list = _blocker = null;
    }

    public int value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// A list destroyed from elsewhere, for example along with the root canvas, counts as closed,
    /// so Show can open a new one.
    /// </summary>
    public bool IsExpanded => _list is not null && !_list.destroyed;

    /// <summary>
    /// With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0. The index
    /// and caption are updated before the event, so listeners read the new state, and setting the
    /// same index raises nothing.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (notify && changed) onValueChanged.Invoke(_value);
    }

    public void RefreshShownValue()
    {
        // The options list is public and can shrink without Set running, so the index is checked
        // again; out of range gives a blank caption and no image.
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText is not null && !captionText.destroyed) captionText.text = option?.text ?? "";
        if (captionImage is not null && !captionImage.destroyed)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    public void AddOptions(List<string> texts) { options.AddRange(texts.Select(t => new OptionData(t))); RefreshShownValue(); }
    public void AddOptions(List<OptionData> list) { options.AddRange(list); RefreshShownValue(); }
    public void AddOptions(List<Sprite> sprites) { options.AddRange(sprites.Select(s => new OptionData("", s))); RefreshShownValue(); }
    /// <summary>
    /// The index returns to 0 without raising onValueChanged.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    protected internal override void EngineEnable()
    {
        base.EngineEnable();
        RefreshShownValue();
    }

    protected internal override void EngineDisable()
    {
        Hide();
        base.EngineDisable();
    }

    protected internal override void EngineDestroy()
    {
        Hide();
        base.EngineDestroy();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list of options under the control, on the root canvas.</summary>
    public void Show()
    {
        // Opening twice would overwrite the two fields and leave the first list and blocker with
        // no owner to destroy them.
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null) return;
        var rootRt = root.rectTransform;

        _blocker = new GameObject("Blocker", typeof(RectTransform));
        var brt = (RectTransform)_blocker.transform;
        brt.SetParent(rootRt, false);
        brt.Stretch();
        var blockerCanvas = _blocker.AddComponent<Canvas>();
        blockerCanvas.overrideSorting = true;
        // One below the list's 30000, so the blocker covers lower-sorted canvases but not the
        // rows.
        blockerCanvas.sortingOrder = 29999;
        _blocker.AddComponent<Image>().color = Color.clear;
        var blockerButton = _blocker.AddComponent<Button>();
        blockerButton.transition = Transition.None;
        blockerButton.onClick.AddListener(Hide);

        _list = new GameObject("Dropdown List", typeof(RectTransform));
        var lrt = (RectTransform)_list.transform;
        lrt.SetParent(rootRt, false);
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = 30000;
        _list.AddComponent<Image>().color = listColor;
        // Place the list just below the control, as wide as it, in root canvas units.
        var corners = rectTransform.GetWorldCorners();
        var bl = rootRt.InverseTransformPoint(corners[0]);
        var br = rootRt.InverseTransformPoint(corners[3]);
        float width = MathF.Max(40f, br.x - bl.x);
        // An empty dropdown still opens one row high; five options at the default 32 units give
        // 160.
        float height = itemHeight * Math.Max(1, options.Count);
        lrt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(bl.x, bl.y), new Vector2(width, height));

        for (int i = 0; i < options.Count; i++)
        {
            // The click lambda needs its own copy, because a for loop's variable is shared by the
            // lambdas and would equal options.Count by the time of a click.
            int index = i;
            var item = new GameObject($"Item {i}: {options[i].text}", typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.SetParent(lrt, false);
            // Rows stack downwards from the top edge: at 32 units, row 2 sits at y = -64.
            irt.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -itemHeight * i), new Vector2(0f, itemHeight));
            var bg = item.AddComponent<Image>();
            bg.color = i == _value ? new Color(0.8f, 0.86f, 0.95f) : listColor;
            var b = item.AddComponent<Button>();
            // Picking the option already chosen closes the list without an event.
            b.onClick.AddListener(() => { Set(index, true); Hide(); });
            var label = new GameObject("Item Label", typeof(RectTransform));
            var tr = (RectTransform)label.transform;
            tr.SetParent(irt, false);
            tr.Stretch(10f, 2f, 10f, 2f);
            var t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
            // Keeps the label out of hit tests, so the pointer lands on the row's image.
            t.raycastTarget = false;
        }
    }

    /// <summary>
    /// Does nothing when already closed, so disabling and then destroying the control may both call
    /// it.
    /// </summary>
    public void Hide()
    {
        if (_list is not null && !_list.destroyed) Destroy(_list);
        if (_blocker is not null && !_blocker.destroyed) Destroy(_blocker);
        _list = _blocker = null;
    }
}
