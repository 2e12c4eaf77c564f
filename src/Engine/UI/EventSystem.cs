/*
 * Turns mouse and touch state into events on interface objects. EventSystem.EarlyUpdate builds the
 * frame's hit list, then drives one PointerEventData per pointer through Press, MoveDrag and
 * Release, with EnterExit keeping hover in step. Those methods find receivers and call them
 * through ExecuteEvents, which matches components by handler interface. The pointer data carries
 * state between frames, so the order in which its fields change decides what handlers see.
 * Selection is held separately, and a press on anything but the selected object clears it.
 */
namespace Vanguard.Engine;

public class BaseEventData
{
    /// <summary>
    /// A flag for handlers to share; Execute does not check it, so setting it does not stop
    /// delivery to the object's other components.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    /// <summary>
    /// Read live from the event system: the old object during OnDeselect, the new one during
    /// OnSelect.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>What a hit test found: the element under the pointer and where.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public float distance;
    public int index;
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    /// <summary>
    /// A default result has no object, which is how Raycast reports a miss.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
    public void Clear() => this = default;
}

/// <summary>One pointer (the mouse, or a finger) as the interface handlers see it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    /// <summary>
    /// The finger id for a touch, or EventSystem.MousePointerId (-1) for the mouse.
    /// </summary>
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>
    /// The innermost object under the pointer; hovered also holds the ancestors that were sent an
    /// enter event.
    /// </summary>
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that took the down event or, failing that, the nearest click handler. Cleared on
    /// release, and earlier when a drag on another object takes over.
    /// </summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    /// <summary>
    /// Outlives the release so that the next press can be compared with it when counting clicks.
    /// </summary>
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>
    /// Set back to true at the start of a press, before OnInitializePotentialDrag, so a handler can
    /// clear it there to make the drag begin on the first movement.
    /// </summary>
    public bool useDragThreshold = true;
    /// <summary>
    /// Unscaled time of the latest press, not of the release.
    /// </summary>
    public float clickTime;
    public int clickCount;
    public InputButton button = InputButton.Left;
    public Camera? enterEventCamera;
    public Camera? pressEventCamera;
    /// <summary>
    /// True from Press to Release; lets the touch code spot a finger whose beginning it did not
    /// handle.
    /// </summary>
    internal bool pressed;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;
    public GameObject? selectedObjectOrPress => pointerPress;
}

/// <summary>
/// Empty base that limits the generic methods of ExecuteEvents to event interfaces.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends interface events to the behaviours of an object (or the first of its parents that takes them).</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// These delegates adapt the handler interfaces to one signature so that Execute can stay
    /// generic. The pointer ones cast the data, so they must be given a PointerEventData; a plain
    /// BaseEventData makes the cast throw inside Execute.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so for them not being destroyed is
    /// enough.
    /// </summary>
    private static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls the handler on every live behaviour of the object that has it; true when one did.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.destroyed) return false;
        bool any = false;
        // Iterates over a copy because a handler may add or remove components. Liveness is tested
        // just before each call, so a component disabled by an earlier handler is skipped.
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || !Live(c)) continue;
            // Set before the call, so a handler that throws still counts as having taken the
            // event; the exception is reported and the remaining components still run.
            any = true;
            try { functor(h, eventData); }
            catch (Exception e) { Runtime.ReportException(e, $"{c.GetType().Name} {typeof(T).Name}"); }
            // A handler may destroy its own object, after which its other components must not be
            // called.
            if (target.destroyed) break;
        }
        return any;
    }

    /// <summary>Sends to the first object, going up from <paramref name="root"/>, that takes the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // Only the nearest object with a live handler gets the event; it does not travel further
        // up from there.
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.destroyed) return false;
        foreach (var c in go.components)
            if (c is T && Live(c)) return true;
        return false;
    }

    /// <summary>The object itself or the nearest parent with a live handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // A null root skips the loop and gives null. The walk begins at the root itself, so its
        // own handler wins over a parent's.
        for (var t = root?.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}

/// <summary>
/// Sends pointer input to the interface. Each frame, before the fixed steps, it hit-tests the
/// mouse and every finger against the elements that take the pointer, from the top of the drawing
/// order down, and sends enter, exit, down, up, click, drag and scroll to their handlers. A click
/// goes to the element pressed when the pointer is released over it again.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>
    /// Finger entries are removed when the touch ends; the mouse entry stays until a scene unload
    /// or reset.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private GameObject? _selected;
    /// <summary>
    /// Hit list shared by all pointer work of a frame, ordered bottom to top. Handlers may destroy
    /// elements after it is built, so Raycast checks for that.
    /// </summary>
    private IReadOnlyList<CanvasDrawItem> _items = Array.Empty<CanvasDrawItem>();
    private readonly CanvasRenderList.Buffer _itemBuffer = new();
    public const int MousePointerId = -1;

    public static EventSystem current => EngineSystems.Get<EventSystem>();

    public override int Order => -100;

    /// <summary>Pointer input goes to the interface while true.</summary>
    public bool enabled { get; set; } = true;
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents;
    /// <summary>
    /// True while select and deselect handlers run.
    /// </summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>
    /// A destroyed selection reads as null without the field having to be cleared.
    /// </summary>
    public GameObject? currentSelectedGameObject => _selected is not null && !_selected.destroyed ? _selected : null;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData());

    public void SetSelectedGameObject(GameObject? selected, BaseEventData data)
    {
        // A call made from inside OnSelect or OnDeselect is dropped, not queued, which prevents
        // endless recursion between handlers.
        if (alreadySelecting) return;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        alreadySelecting = true;
        // The finally block clears the flag even if something throws; otherwise later selection
        // changes would be ignored.
        try
        {
            var old = currentSelectedGameObject;
            // The old object is told while it is still current; the field changes before the new
            // object is told.
            ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>Whether the pointer (the mouse by default, or a finger) is over an element that takes it.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId)
        => _pointers.TryGetValue(pointerId, out var d) && d.pointerEnter is not null && !d.pointerEnter.destroyed;

    /// <summary>The pointer data of a pointer seen this frame, if any.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>Every element under a screen point, top first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        // Builds a fresh list instead of using the frame's hit list, so the result does not depend
        // on when EarlyUpdate last ran.
        var items = CanvasRenderList.Build();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.raycastable && it.Contains(eventData.position))
                results.Add(Result(it, eventData.position));
        }
    }

    /// <summary>
    /// The index doubles as the depth. For a world-space canvas the world position is that of the
    /// element, not the exact point hit; otherwise it is the screen point with z = 0.
    /// </summary>
    private static RaycastResult Result(CanvasDrawItem it, Vector2 p) => new()
    {
        gameObject = it.graphic.gameObject, index = it.index, depth = it.index, sortingOrder = it.sortingOrder,
        screenPosition = p, worldPosition = it.renderMode == RenderMode.WorldSpace ? it.graphic.transform.position : new Vector3(p.x, p.y, 0f),
    };

    /// <summary>
    /// Walks from the end of the list, where the topmost items are, and stops at the first that
    /// takes the pointer.
    /// </summary>
    private RaycastResult Raycast(Vector2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.raycastable && !it.graphic.destroyed && it.Contains(p)) return Result(it, p);
        }
        return default;
    }

    public override void EarlyUpdate()
    {
        CanvasUpdate.Tick(Time.deltaTime, Time.unscaledDeltaTime);
        InputField.TickCaret(Time.unscaledDeltaTime);
        // While disabled, no pointer is processed but its stored state is kept, so a press in
        // progress is settled only once input is enabled again.
        if (!enabled) { Selectable.RefreshAll(); return; }
        // Must come before the touch and mouse work below, which hit-tests against this list.
        _items = CanvasRenderList.BuildHits(_itemBuffer);
        foreach (var t in Input.touches)
        {
            if (IsMouseTouch(t)) continue;
            ProcessTouch(t);
        }
        ProcessMouse();
        Selectable.RefreshAll();
    }

    // The mouse also shows up as finger 0 while its button is held; it is handled as the mouse.
    private static bool IsMouseTouch(Touch t)
    {
        if (!Input.mouseMakesTouch || t.fingerId != 0) return false;
        // On the ending frame the button is no longer held, so the up event identifies the mouse
        // instead.
        if (t.phase == TouchPhase.Ended) return Input.GetMouseButtonUp(0);
        // A squared distance under 0.25 means within half a unit of the cursor; a finger 0 further
        // away is handled as a real touch.
        return Input.GetMouseButton(0) && (t.position - (Vector2)Input.mousePosition).sqrMagnitude < 0.25f;
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var d)) { d = new PointerEventData { pointerId = id }; _pointers[id] = d; }
        return d;
    }

    private void ProcessTouch(Touch t)
    {
        var data = Pointer(t.fingerId);
        switch (t.phase)
        {
            case TouchPhase.Began:
                data.position = t.position;
                Press(data, t.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // The beginning of this touch was not handled, for example because input was
                // disabled then, so it is treated as pressed now.
                if (!data.pressed) { data.position = t.position; Press(data, t.position); }
                else MoveDrag(data, t.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (data.pressed) Release(data, t.position, t.phase == TouchPhase.Canceled);
                // Release ends by updating hover for the object under the finger, so the exits
                // must follow it, and must come before the entry holding the hovered list is
                // removed.
                EnterExit(data, null);
                _pointers.Remove(t.fingerId);
                break;
        }
    }

    private void ProcessMouse()
    {
        var data = Pointer(MousePointerId);
        Vector2 pos = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            data.delta = pos - data.position;
            data.position = pos;
            Press(data, pos);
        }
        else if (data.pressed && Input.GetMouseButton(0))
        {
            MoveDrag(data, pos);
        }
        else if (!data.pressed)
        {
            // Plain hover. It runs only with no press in progress, because Press and MoveDrag do
            // their own hit test.
            data.delta = pos - data.position;
            data.position = pos;
            var hit = Raycast(pos);
            data.pointerCurrentRaycast = hit;
            EnterExit(data, hit.gameObject);
        }
        // Tested after the branches above, so a press and release within one frame still yields
        // both. It also ends a press whose button is no longer held although no up event was seen.
        if (data.pressed && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
            Release(data, pos, false);
        var wheel = Input.mouseScrollDelta;
        if (wheel.sqrMagnitude > 0f)
        {
            // Set only for the duration of the event, so IsScrolling is true for scroll handlers
            // and false afterwards.
            data.scrollDelta = wheel;
            var target = Raycast(pos).gameObject;
            ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.scrollHandler);
            data.scrollDelta = Vector2.zero;
        }
    }

    private void Press(PointerEventData data, Vector2 pos)
    {
        data.pressed = true;
        data.delta = Vector2.zero;
        data.position = pos;
        data.pressPosition = pos;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        var hit = Raycast(pos);
        data.pointerCurrentRaycast = hit;
        data.pointerPressRaycast = hit;
        var over = hit.gameObject;
        EnterExit(data, over);

        // Pressing elsewhere drops the selection; a selectable element selects itself on its down event.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // Pressing inside the selected object keeps it selected, since the nearest select handler
        // is that same object.
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, data);

        // An object with only a click handler is still recorded as pressed, so it can get its
        // click. Down handlers run before the fields below are set, so they still see the previous
        // clickCount and lastPress.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        // Presses on one object at 1.00 s and 1.20 s count 2; another at 1.60 s comes 0.40 s later
        // and starts again at 1.
        if (pressed is not null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.lastPress = pressed;
        // Only a candidate: the drag begins in MoveDrag once the pointer has travelled far enough.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void MoveDrag(PointerEventData data, Vector2 pos)
    {
        data.delta = pos - data.position;
        data.position = pos;
        var hit = Raycast(pos);
        data.pointerCurrentRaycast = hit;
        EnterExit(data, hit.gameObject);
        if (data.pointerDrag is null || !data.IsPointerMoving()) return;
        // Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 36 + 64
        // = 100 and starts the drag.
        if (!data.dragging && (!data.useDragThreshold || (pos - data.pressPosition).sqrMagnitude >= pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging) return;
        // When the drag belongs to another object, such as a scrolling parent of a pressed button,
        // the button gets its up event now and loses its click. If one object handles both, it
        // stays eligible. Later moves enter here again with a null pointerPress, which Execute
        // ignores.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        // Reached in the same call as the begin event, so the first movement is delivered too.
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Sends up, then click or drop, then end drag, and only then clears the press state, so
    /// handlers can still read it. A cancelled release sends neither click nor drop, but the up and
    /// end-drag events still go out.
    /// </summary>
    private void Release(PointerEventData data, Vector2 pos, bool cancelled)
    {
        data.delta = pos - data.position;
        data.position = pos;
        var hit = Raycast(pos);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // The element under the pointer is resolved to its click handler first, so pressing a
        // button's label and releasing over its edge still clicks. A click takes precedence over a
        // drop.
        if (!cancelled && data.eligibleForClick && data.pointerPress is not null && ReferenceEquals(data.pointerPress, upHandler))
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        else if (!cancelled && data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        // lastPress and clickTime are deliberately absent from this reset, as the next press needs
        // them to count clicks.
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
        data.pressed = false;
        EnterExit(data, over);
    }

    private static void EnterExit(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is not null && newEnter.destroyed) newEnter = null;
        // With no live old object to climb from, or no new one to go to, the hovered list supplies
        // the objects to exit; a destroyed object's parent chain is not relied on.
        if (newEnter is null || data.pointerEnter is null || data.pointerEnter.destroyed)
        {
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (newEnter is null) return;
        }
        if (ReferenceEquals(data.pointerEnter, newEnter)) return;
        // Moving between two children of one panel exits the first and enters the second, while
        // the panel, being the common ancestor, gets neither event.
        var common = CommonRoot(data.pointerEnter, newEnter);
        for (var t = data.pointerEnter?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.gameObject);
        }
        // Changed between the two loops: exit handlers still see the old object here, enter
        // handlers the new one.
        data.pointerEnter = newEnter;
        // Runs from the innermost object outwards. Coming from empty space there is no common
        // ancestor, so the whole chain up to the root is entered.
        for (var t = newEnter.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// The nearest object, from a upwards, that also has b beneath it; null when they share no
    /// ancestor.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Forgets pointers and selection without sending exit, up or deselect events to objects of the
    /// scene going away.
    /// </summary>
    public override void SceneUnloading(Scene scene)
    {
        _pointers.Clear();
        _selected = null;
    }

    public override void Reset()
    {
        _pointers.Clear();
        _selected = null;
        // Also lets go of the last hit list, which refers to graphics.
        _items = Array.Empty<CanvasDrawItem>();
    }
}
