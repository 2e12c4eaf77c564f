/*
 * Moves the content by writing its anchoredPosition from the drag handlers, the wheel handler, the
 * normalised position setters and a per-frame step. Drag and wheel place the content at once,
 * while LateUpdate runs the spring and the coasting, measures the drag speed and raises
 * onValueChanged. Bounds checks go through CalculateOffset, which compares the content's box with
 * the viewport's rectangle in the viewport's local space; its callers pass a zero delta, so they
 * place the content first and measure afterwards. The _dragging flag holds back the spring and the
 * coasting until the drag ends.
 */
namespace Vanguard.Engine;

/// <summary>
/// A scroll view: its content moves under a viewport when dragged or scrolled with the wheel.
/// Clamped movement keeps the content covering the viewport; elastic lets it overshoot and
/// springs back; a released drag coasts and slows down (inertia). Pair it with a mask or a rect
/// mask on the viewport so rows outside are neither drawn nor hit.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public ScrollRectEvent onValueChanged = new();

    /// <summary>
    /// In anchoredPosition units per second: built up during a drag, then used up by the coasting
    /// or the spring in LateUpdate.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    /// <summary>
    /// Position at the last change LateUpdate saw. It serves both the drag speed and the test for
    /// raising onValueChanged, so it must be updated after both.
    /// </summary>
    private Vector2 _prevPosition;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public RectTransform rectTransform => gameObject.EnsureRectTransform();
    private RectTransform View => viewport ?? rectTransform;

    protected internal override void OnClonedRemap(Func<object, object> remap) => onValueChanged = onValueChanged.CloneFor<ScrollRectEvent>(remap);

    public void StopMovement() => _velocity = Vector2.zero;

    // ---- bounds, in the viewport's local space ----

    private Rect ViewBounds() => View.rect;

    /// <summary>
    /// Takes the smallest upright box, in viewport space, around the content's four world corners,
    /// so rotated or scaled content is measured by its outer extent. Without content the result is
    /// an all-zero rectangle.
    /// </summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var view = View;
        var corners = content.GetWorldCorners();
        var local = corners.Select(view.InverseTransformPoint).ToArray();
        float xMin = local.Min(p => p.x), xMax = local.Max(p => p.x), yMin = local.Min(p => p.y), yMax = local.Max(p => p.y);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    // How far the content must move (in viewport units) to be back in bounds after a move of delta.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted || content is null) return offset;
        var view = ViewBounds();
        var c = ContentBounds();
        c.x += delta.x; c.y += delta.y;
        // Content no wider than the view is held to the left edge. Wider content is only pulled
        // back when a gap shows: with the view from -100 to 100 and content from -80 to 220, the
        // left gap gives an offset of -20.
        if (horizontal)
        {
            if (c.width <= view.width) offset.x = view.xMin - c.xMin;
            else if (c.xMin > view.xMin) offset.x = view.xMin - c.xMin;
            else if (c.xMax < view.xMax) offset.x = view.xMax - c.xMax;
        }
        // The same test, but short content is held to the top edge, and the top gap is checked
        // before the bottom one.
        if (vertical)
        {
            if (c.height <= view.height) offset.y = view.yMax - c.yMax;
            else if (c.yMax < view.yMax) offset.y = view.yMax - c.yMax;
            else if (c.yMin > view.yMin) offset.y = view.yMin - c.yMin;
        }
        return offset;
    }

    /// <summary>
    /// World length of one viewport unit along x, divided by that of one unit of the content's
    /// parent. It is 1 when both have the same scale, and also when there is no parent or the
    /// parent's length is zero.
    /// </summary>
    private float ViewToContentScale()
    {
        if (content?.parent is not Transform p) return 1f;
        var a = View.TransformVector(Vector3.right).magnitude;
        var b = p.TransformVector(Vector3.right).magnitude;
        return b > 0f ? a / b : 1f;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        // A locked axis keeps its present value, so callers may pass a full vector without
        // checking the flags.
        if (!horizontal) position.x = cur.x;
        if (!vertical) position.y = cur.y;
        // The anchoredPosition setter lays out on each assignment, even of an equal value, so
        // unchanged positions are filtered here.
        if (position != cur) content.anchoredPosition = position;
    }

    // ---- normalised position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Share of the hidden length that lies before the view's lower edge: 0 is left or bottom, 1 is
    /// right or top. With view.min -50 and size 100, content min -150 and size 300, hidden is 200
    /// and the result is 100 / 200 = 0.5. Content that fits reports left and top, matching the
    /// alignment in CalculateOffset.
    /// </summary>
    private float Normalized(int axis)
    {
        Canvas.ForceUpdateCanvases();
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = c.size[axis] - view.size[axis];
        if (hidden <= 0f) return axis == 1 ? 1f : 0f;
        return (view.min[axis] - c.min[axis]) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        Canvas.ForceUpdateCanvases();
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = c.size[axis] - view.size[axis];
        // The reverse of Normalized: with the same numbers, a value of 0.25 wants the content's
        // min at -50 - 50 = -100, a move of 50 at scale 1. The value is not clamped, and the
        // horizontal and vertical flags are not consulted.
        float wantedMin = view.min[axis] - value * hidden;
        float move = (wantedMin - c.min[axis]) / ViewToContentScale();
        var pos = content.anchoredPosition;
        pos[axis] += move;
        content.anchoredPosition = pos;
        // Stops leftover coasting on this axis from carrying the content away from the position
        // just set.
        _velocity[axis] = 0f;
    }

    // ---- input ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || eventData.button != PointerEventData.InputButton.Left) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, RectTransformUtility.CameraFor(View), out _pointerStartLocal);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, RectTransformUtility.CameraFor(View), out var local)) return;
        // Measured from the start of the drag, not from the last event, so corrections made below
        // do not add up from one event to the next.
        var delta = (local - _pointerStartLocal) / ViewToContentScale();
        var position = _contentStart + delta;
        SetContentPosition(position);
        var offset = CalculateOffset(Vector2.zero) / ViewToContentScale();
        if (offset != Vector2.zero)
        {
            if (movementType == MovementType.Clamped) SetContentPosition(content.anchoredPosition + offset);
            else if (movementType == MovementType.Elastic)
            {
                var view = ViewBounds();
                var p = content.anchoredPosition;
                // Adding the offset brings the content back to the edge; subtracting the damped
                // offset then lets it pass that edge by a reduced amount.
                if (offset.x != 0f) p.x = p.x + offset.x - Rubber(offset.x, view.width);
                if (offset.y != 0f) p.y = p.y + offset.y - Rubber(offset.y, view.height);
                SetContentPosition(p);
            }
        }
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize, keeping the sign of the input. An overshoot
    /// of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float Rubber(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = data.scrollDelta;
        // A positive wheel y has to lower the content, which brings its upper part into view.
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            // With one free axis, the stronger wheel component drives it, so a sideways wheel also
            // scrolls a vertical list.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        SetContentPosition(position);
        if (movementType == MovementType.Clamped) SetContentPosition(content.anchoredPosition + CalculateOffset(Vector2.zero) / ViewToContentScale());
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        // Unscaled time keeps the movement going while the game's time scale is zero.
        float dt = Time.unscaledDeltaTime;
        Canvas.ForceUpdateCanvases();
        var offset = CalculateOffset(Vector2.zero) / ViewToContentScale();
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // The spring works per axis, even with inertia off, and takes over from coasting
                // while that axis is out of bounds. SmoothDamp carries the speed on, so a fast
                // release runs into the spring without a jump.
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = _velocity[axis];
                    float smooth = elasticity;
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    _velocity[axis] = speed;
                }
                else if (inertia)
                {
                    // The rate is the share of speed left after one second, whatever the frame
                    // rate: at 0.135, a speed of 1000 falls to 135. Speeds below 1 become 0, as
                    // the decay alone would not get there.
                    _velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(_velocity[axis]) < 1f) _velocity[axis] = 0f;
                    position[axis] += _velocity[axis] * dt;
                }
                else _velocity[axis] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                // Written first because CalculateOffset reads the content's actual corners; the
                // corrected position is then written below.
                SetContentPosition(position);
                position = content.anchoredPosition + CalculateOffset(Vector2.zero) / ViewToContentScale();
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Blends towards this frame's speed, about 16% of the way at a dt of 0.016, so one
            // jerky frame does not decide the speed at release.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
        }
        // Comparing positions also catches moves made by other code, and joins several moves
        // within a frame into one event. A move made by a listener is absorbed by the assignment
        // after the call and raises no event of its own.
        if (content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
        }
    }
}
