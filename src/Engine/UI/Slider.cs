/*
 * Turns pointer input or assigned numbers into one clamped value and mirrors that value in the
 * anchors of two optional rects. Presses and drags become a fraction of the track in UpdateDrag,
 * which goes through normalizedValue to Set, where assigned values and changed bounds arrive too.
 * Set stores the result, moves the visuals, then notifies listeners if asked and if the value
 * changed. OnPointerDown must come before OnDrag, because it sets the grab offset that the drag
 * subtracts.
 */
namespace Vanguard.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control (a drag
/// past an end stops at that end). It shows the value by stretching a fill and moving a handle.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public sealed class SliderEvent : UIEvent<float> { }

    private float _min, _max = 1f, _value;
    private bool _whole;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, in local units; zero
    /// when the press missed the handle.
    /// </summary>
    private Vector2 _offset;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    protected internal override void OnClonedRemap(Func<object, object> remap) => onValueChanged = onValueChanged.CloneFor<SliderEvent>(remap);

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => Clamp(_value); set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Ends that are nearly equal leave no span to divide by, so the position is reported as 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    private float Clamp(float v)
    {
        // The bounds may be given in reverse: with _min 10 and _max 0, values are still held
        // between 0 and 10.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        float old = _value;
        _value = Clamp(input);
        // Runs even when the value is unchanged, since a new bound shifts the fraction shown; it
        // also precedes the event, so listeners see the updated visuals.
        UpdateVisuals();
        if (notify && old != _value) onValueChanged.Invoke(_value);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }

    /// <summary>Stretches the fill to the value and puts the handle there.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is not null && !fillRect.destroyed)
        {
            Vector2 aMin = Vector2.zero, aMax = Vector2.one;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) aMin[axis] = 1f - n; else aMax[axis] = n;
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null && !handleRect.destroyed)
        {
            Vector2 aMin = Vector2.zero, aMax = Vector2.one;
            // Both anchors meet at one point along the axis, so the handle keeps its own length
            // there while its anchors span the parent on the other axis.
            aMin[axis] = aMax[axis] = Reversed ? 1f - n : n;
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent, so measuring the pointer against that same parent keeps
    /// the handle aligned with it.
    /// </summary>
    private RectTransform ClickRect()
    {
        if (handleRect?.parent is RectTransform hp) return hp;
        if (fillRect?.parent is RectTransform fp) return fp;
        return rectTransform;
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData e)
    {
        var clickRect = ClickRect();
        var cam = RectTransformUtility.CameraFor(clickRect);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, cam, out var local)) return;
        // Shifts the origin from the pivot to the rect's minimum corner, so positions along the
        // track run from 0 to size.
        local -= clickRect.rect.position;
        int axis = Axis;
        float size = clickRect.rect.size[axis];
        if (size <= 0f) return;
        // On a track of 200, a pointer at 150 with an offset of 10 gives 0.7, or 0.3 once
        // reversed.
        float n = Mathf.Clamp01((local - _offset)[axis] / size);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Clears the previous grab, which would otherwise shift a press on the bare track.
        _offset = Vector2.zero;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position, RectTransformUtility.CameraFor(handleRect)))
        {
            // Pressing the handle keeps it under the pointer instead of jumping to the press.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, RectTransformUtility.CameraFor(handleRect), out var local))
                _offset = local - handleRect.rect.center;
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
