/*
 * Turns pointer, selection and submit events into the look and the actions of interface controls.
 * Handlers in Selectable only set flags; Refresh derives one state from them and from
 * IsInteractable, and Apply shows it when it differs from the last one shown. Button and Toggle
 * add click and submit handling on top. A Toggle that turns on tells its ToggleGroup, which turns
 * the other members off through SetOffByGroup. Enabled controls are kept in one static list, and
 * toggles join their group on enable and leave it on disable, so both lists follow the enable and
 * disable calls.
 */
namespace Vanguard.Engine;

/// <summary>Tints of a control by state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Start from this value when building a block: a default struct has zero for its colours and
    /// its multiplier, and Apply multiplies the two.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Normal has no entry because Apply clears the image's override sprite in that state.
/// </summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// A class, unlike the two structs above, so a cloned control needs its own instance;
/// Selectable.OnCloned makes it.
/// </summary>
public sealed class AnimationTriggers
{
    public string normalTrigger = "Normal";
    public string highlightedTrigger = "Highlighted";
    public string pressedTrigger = "Pressed";
    public string selectedTrigger = "Selected";
    public string disabledTrigger = "Disabled";
}

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups above), and a look per
/// state (normal, highlighted, pressed, selected, disabled) by colour tint, sprite swap or
/// animator triggers. Pressing a control selects it.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>
    /// Controls between EngineEnable and EngineDisable, in the order they were enabled.
    /// </summary>
    private static readonly List<Selectable> All = new();
    private bool _interactable = true;
    /// <summary>
    /// The state last shown. The value -1 equals no state, so the next Refresh is sure to apply
    /// one.
    /// </summary>
    private SelectionState _applied = (SelectionState)(-1);

    static Selectable() => StaticReset.Register(All.Clear);

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public AnimationTriggers animationTriggers = new();
    public Graphic? targetGraphic;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>
    /// A fresh copy on each call, so callers may enable or disable controls while looping over it.
    /// </summary>
    public static Selectable[] allSelectablesArray => All.ToArray();
    public static int allSelectableCount => All.Count;

    public bool interactable
    {
        get => _interactable;
        // Dropping the press keeps the control from coming back as Pressed when it is made
        // interactable again. Hover and selection are kept, since they may still hold.
        set { _interactable = value; if (!value) isPointerDown = false; Refresh(false); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }
    public RectTransform rectTransform => gameObject.EnsureRectTransform();
    public Animator? animator => GetComponent<Animator>();

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            // The walk stops only after the whole object is checked, so a second group on the same
            // object can still forbid interaction even if the first ignores its parents.
            bool stop = false;
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled || c.destroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// The order of the tests is the priority. A selected control under the pointer shows Selected,
    /// not Highlighted, and a held one stays Pressed even after the pointer leaves it.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void EngineAwake()
    {
        gameObject.EnsureRectTransform();
        // Only fills a gap; a graphic assigned beforehand is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void EngineEnable()
    {
        if (!All.Contains(this)) All.Add(this);
        // Forgetting the last state forces the look to be applied again, without a fade, even if
        // the state is the same as before.
        _applied = (SelectionState)(-1);
        Refresh(true);
    }

    protected internal override void EngineDisable()
    {
        All.Remove(this);
        // Exit, up or deselect events may not arrive while the control is off, so no flag may
        // survive into the next enable.
        isPointerInside = isPointerDown = hasSelection = false;
        // Calls Apply directly because Refresh returns early for a control that is not active.
        if (!destroyed) Apply(SelectionState.Normal, true);
    }

    protected internal override void EngineDestroy() => All.Remove(this);

    /// <summary>
    /// A clone is neither hovered, pressed nor selected, whatever its source was. The triggers are
    /// copied into a new object so that renaming one on the clone leaves the source alone.
    /// </summary>
    protected internal override void OnCloned()
    {
        isPointerInside = isPointerDown = hasSelection = false;
        _applied = (SelectionState)(-1);
        animationTriggers = new AnimationTriggers
        {
            normalTrigger = animationTriggers.normalTrigger, highlightedTrigger = animationTriggers.highlightedTrigger,
            pressedTrigger = animationTriggers.pressedTrigger, selectedTrigger = animationTriggers.selectedTrigger,
            disabledTrigger = animationTriggers.disabledTrigger,
        };
    }

    /// <summary>
    /// Picks up changes in the canvas groups above, which IsInteractable reads only when asked. The
    /// loop runs over a copy, so the list may change meanwhile.
    /// </summary>
    internal static void RefreshAll()
    {
        foreach (var s in All.ToArray()) if (!s.destroyed) s.Refresh(false);
    }

    private void Refresh(bool instant)
    {
        if (destroyed || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        // Keeps a repeated event from restarting a fade or firing a trigger again. It also means
        // that newly assigned colours or sprites show only at the next change of state.
        if (state == _applied) return;
        Apply(state, instant);
    }

    private void Apply(SelectionState state, bool instant)
    {
        _applied = state;
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is null || targetGraphic.destroyed) break;
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                // The image property is null when the target graphic is of another type, and then
                // there is nothing to swap.
                if (image is null) break;
                image.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
            case Transition.Animation:
                var a = animator;
                if (a is null || a.runtimeAnimatorController is null || !a.isActiveAndEnabled) break;
                string trigger = state switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Selected => animationTriggers.selectedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                };
                // An animator trigger stays set until a transition uses it, so older ones are
                // cleared first; otherwise a quick Highlighted then Normal could still play the
                // highlight later. The HasParameter checks let a controller define only some of
                // the names.
                foreach (var t in new[] { animationTriggers.normalTrigger, animationTriggers.highlightedTrigger, animationTriggers.pressedTrigger, animationTriggers.selectedTrigger, animationTriggers.disabledTrigger })
                    if (a.HasParameter(t)) a.ResetTrigger(t);
                if (a.HasParameter(trigger)) a.SetTrigger(trigger);
                break;
        }
    }

    /// <summary>Makes this the selected element.</summary>
    public virtual void Select()
    {
        // A call made from inside a selection change is dropped, so select and deselect handlers
        // cannot start a nested one.
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes before the press flag, so a Selected look set by the selection is
        // followed by Pressed within the same call.
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        // Set even when the control is not interactable; the state still reads Disabled, because
        // that test comes first.
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Refresh(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Refresh(false); }
}

/// <summary>A control that calls its click listeners and bound methods when clicked (pressed and released over it).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick = new();

    protected internal override void OnClonedRemap(Func<object, object> remap) => onClick = onClick.CloneFor<ButtonClickedEvent>(remap);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>
    /// Shared by click and submit. Both checks are needed: IsInteractable does not look at whether
    /// the component is enabled, and either may have changed since the pointer went down.
    /// </summary>
    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control; in a group, at most one member is on (exactly one unless switching off is allowed).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    protected internal override void OnClonedRemap(Func<object, object> remap) => onValueChanged = onValueChanged.CloneFor<ToggleEvent>(remap);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so the toggle is never registered
            // in both. An inactive toggle only stores the reference, and EngineEnable registers it
            // later. One that is already on turns the new group's other members off.
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void EngineEnable()
    {
        base.EngineEnable();
        _group?.Register(this);
        // If several members start out on, the one enabled last stays on and the earlier ones go
        // off without raising their events.
        if (_group is not null && _isOn) _group.NotifyToggleOn(this, false);
        ShowGraphic();
    }

    protected internal override void EngineDisable()
    {
        base.EngineDisable();
        _group?.Unregister(this);
    }

    /// <summary>
    /// Both isOn and the group's calls end up here. Setting the present value only redraws the
    /// check mark and raises no event.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Refuses to switch off the group's last active member, so clicking the chosen option
        // again leaves it on. Inactive toggles are not held to this.
        if (!value && _group is not null && isActiveAndEnabled && !_group.allowSwitchOff && _group.IsOnlyOn(this)) return;
        // Stored before the group is told, so listeners of the other toggles already see this one
        // as on. With A on and B clicked, A's listeners get false first, then B's get true.
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is null || graphic.destroyed) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Goes through Set, so the group may refuse the change and leave the toggle as it was.
        isOn = !isOn;
    }
}

/// <summary>Keeps its toggles exclusive.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// Holds only toggles that registered themselves while active, so the queries below ignore
    /// disabled members.
    /// </summary>
    private List<Toggle> _toggles = new();
    public bool allowSwitchOff;

    /// <summary>
    /// A new list keeps the clone from sharing its source's members; toggles add themselves when
    /// enabled.
    /// </summary>
    protected internal override void OnCloned() => _toggles = new List<Toggle>();

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Tests only that no other member is on. Whether t itself is on is for the caller to know, as
    /// Toggle.Set does.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => ReferenceEquals(o, t) || !o.isOn);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Loops over a copy because listeners called along the way may add or remove members.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn) t.SetOffByGroup(notify);
    }

    /// <summary>
    /// Evaluated lazily on the live list: adding or removing a member during the loop makes the
    /// enumeration throw, so copy the result first if that can happen.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);
    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifts the rule in Toggle.Set that would otherwise keep the last active toggle on, then
        // restores the setting.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.Set(false, sendCallback);
        allowSwitchOff = old;
    }

    /// <summary>
    /// C# prefers this overload for a call with one argument, since it needs no default value; the
    /// result is the same, with events raised.
    /// </summary>
    public void NotifyToggleOn(Toggle toggle) => NotifyToggleOn(toggle, true);
}

internal static class ToggleGroupExtensions
{
    public static void SetOffByGroup(this Toggle t, bool notify)
    {
        var g = t.group;
        if (g is null) { t.Set(false, notify); return; }
        bool old = g.allowSwitchOff;
        // Lifted for this one call so that Set cannot refuse. That matters when NotifyToggleOn is
        // given a toggle that is off or outside the group, as t may then be the last member on.
        g.allowSwitchOff = true;
        t.Set(false, notify);
        g.allowSwitchOff = old;
    }
}
