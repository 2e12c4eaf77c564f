namespace Vanguard.Engine;

/// <summary>A joystick's name and value, handed to its event listeners.</summary>
public sealed class MovingJoystick
{
    public string joystickName = "";
    public Vector2 joystickAxis;
    public TouchJoystick? joystick;
    /// <summary>Angle of the stick in degrees, counter-clockwise from the right.</summary>
    public float Axis2Angle() => MathF.Atan2(joystickAxis.y, joystickAxis.x) * Mathf.Rad2Deg;
}

public enum SwipeDirection { None, Left, Right, Up, Down }

/// <summary>A finger's (or the mouse's) gesture: where it started, where it is, and how it moved.</summary>
public sealed class Gesture
{
    public int fingerIndex;
    public Vector2 position;
    public Vector2 startPosition;
    public Vector2 deltaPosition;
    public float actionTime;
    public SwipeDirection swipe;
    public float swipeLength;
    public Vector2 swipeVector;
    /// <summary>The interface element under the pointer when it went down, if any.</summary>
    public GameObject? pickedUIElement;
    public bool isOverGui => pickedUIElement is not null;
}

/// <summary>
/// The touch-control kit's events and axes. Joysticks, buttons and pads on the canvas raise their
/// events here as well as on themselves; gestures (tap, swipe, drag) come from every pointer. On
/// the desktop W A S D drive the move stick, mouse motion the look pad, and keys the buttons.
/// </summary>
public static class TouchKit
{
    private static readonly List<TouchJoystick> Sticks = new();
    private static readonly List<TouchButton> Buttons = new();
    private static readonly List<TouchPad> Pads = new();

    static TouchKit() => StaticReset.Register(Reset);

    public static event Action<MovingJoystick>? On_JoystickMoveStart;
    public static event Action<MovingJoystick>? On_JoystickMove;
    public static event Action<MovingJoystick>? On_JoystickMoveEnd;
    public static event Action<MovingJoystick>? On_JoystickTouchStart;
    public static event Action<MovingJoystick>? On_JoystickTouchUp;
    public static event Action<string>? On_ButtonDown;
    public static event Action<string>? On_ButtonPress;
    public static event Action<string>? On_ButtonUp;
    // Gestures come from the kit's system; listening to one brings it in.
    private static Action<Gesture>? _On_TouchStart;
    public static event Action<Gesture>? On_TouchStart { add { EngineSystems.Get<TouchKitSystem>(); _On_TouchStart += value; } remove => _On_TouchStart -= value; }
    private static Action<Gesture>? _On_TouchUp;
    public static event Action<Gesture>? On_TouchUp { add { EngineSystems.Get<TouchKitSystem>(); _On_TouchUp += value; } remove => _On_TouchUp -= value; }
    private static Action<Gesture>? _On_SimpleTap;
    public static event Action<Gesture>? On_SimpleTap { add { EngineSystems.Get<TouchKitSystem>(); _On_SimpleTap += value; } remove => _On_SimpleTap -= value; }
    private static Action<Gesture>? _On_SwipeStart;
    public static event Action<Gesture>? On_SwipeStart { add { EngineSystems.Get<TouchKitSystem>(); _On_SwipeStart += value; } remove => _On_SwipeStart -= value; }
    private static Action<Gesture>? _On_Swipe;
    public static event Action<Gesture>? On_Swipe { add { EngineSystems.Get<TouchKitSystem>(); _On_Swipe += value; } remove => _On_Swipe -= value; }
    private static Action<Gesture>? _On_SwipeEnd;
    public static event Action<Gesture>? On_SwipeEnd { add { EngineSystems.Get<TouchKitSystem>(); _On_SwipeEnd += value; } remove => _On_SwipeEnd -= value; }
    private static Action<Gesture>? _On_Drag;
    public static event Action<Gesture>? On_Drag { add { EngineSystems.Get<TouchKitSystem>(); _On_Drag += value; } remove => _On_Drag -= value; }

    /// <summary>Pixels a pointer must travel before its move counts as a swipe.</summary>
    public static float swipeThreshold = 20f;
    /// <summary>Longest press (seconds) that still counts as a tap.</summary>
    public static float tapTime = 0.3f;

    internal static void Register(TouchJoystick j) { if (!Sticks.Contains(j)) Sticks.Add(j); EngineSystems.Get<TouchKitSystem>(); }
    internal static void Unregister(TouchJoystick j) => Sticks.Remove(j);
    internal static void Register(TouchButton b) { if (!Buttons.Contains(b)) Buttons.Add(b); EngineSystems.Get<TouchKitSystem>(); }
    internal static void Unregister(TouchButton b) => Buttons.Remove(b);
    internal static void Register(TouchPad p) { if (!Pads.Contains(p)) Pads.Add(p); EngineSystems.Get<TouchKitSystem>(); }
    internal static void Unregister(TouchPad p) => Pads.Remove(p);

    internal static IReadOnlyList<TouchJoystick> Joysticks => Sticks;
    internal static IReadOnlyList<TouchButton> AllButtons => Buttons;
    internal static IReadOnlyList<TouchPad> AllPads => Pads;

    /// <summary>A stick or pad axis by name ("Horizontal", "Vertical"...): the largest deflection among the live controls with that axis.</summary>
    public static float GetAxis(string axisName)
    {
        EngineSystems.Get<TouchKitSystem>();
        float v = 0f;
        foreach (var j in Sticks)
            if (j.isActiveAndEnabled) v = Larger(v, axisName, j.axisXName, j.axisYName, j.axis);
        foreach (var p in Pads)
            if (p.isActiveAndEnabled) v = Larger(v, axisName, p.axisXName, p.axisYName, p.axis);
        return v;
    }

    private static float Larger(float v, string axisName, string xName, string yName, Vector2 axis)
    {
        if (xName == axisName && MathF.Abs(axis.x) > MathF.Abs(v)) v = axis.x;
        if (yName == axisName && MathF.Abs(axis.y) > MathF.Abs(v)) v = axis.y;
        return v;
    }

    public static TouchJoystick? GetJoystick(string name) => Sticks.FirstOrDefault(j => j.name == name);
    public static TouchButton? GetButtonControl(string name) => Buttons.FirstOrDefault(b => b.buttonName == name);

    public static bool GetButton(string buttonName) => Buttons.Any(b => b.buttonName == buttonName && b.isActiveAndEnabled && b.isPressed);
    public static bool GetButtonDown(string buttonName) => Buttons.Any(b => b.buttonName == buttonName && b.isActiveAndEnabled && b.pressedThisFrame);
    public static bool GetButtonUp(string buttonName) => Buttons.Any(b => b.buttonName == buttonName && b.isActiveAndEnabled && b.releasedThisFrame);

    internal static void Raise<T>(Action<T>? handler, T arg, string what)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Runtime.ReportException(e, what); }
        }
    }

    internal static void JoystickMoveStart(MovingJoystick m) => Raise(On_JoystickMoveStart, m, nameof(On_JoystickMoveStart));
    internal static void JoystickMove(MovingJoystick m) => Raise(On_JoystickMove, m, nameof(On_JoystickMove));
    internal static void JoystickMoveEnd(MovingJoystick m) => Raise(On_JoystickMoveEnd, m, nameof(On_JoystickMoveEnd));
    internal static void JoystickTouchStart(MovingJoystick m) => Raise(On_JoystickTouchStart, m, nameof(On_JoystickTouchStart));
    internal static void JoystickTouchUp(MovingJoystick m) => Raise(On_JoystickTouchUp, m, nameof(On_JoystickTouchUp));
    internal static void ButtonDown(string n) => Raise(On_ButtonDown, n, nameof(On_ButtonDown));
    internal static void ButtonPress(string n) => Raise(On_ButtonPress, n, nameof(On_ButtonPress));
    internal static void ButtonUp(string n) => Raise(On_ButtonUp, n, nameof(On_ButtonUp));
    internal static void TouchStart(Gesture g) => Raise(_On_TouchStart, g, nameof(On_TouchStart));
    internal static void TouchUp(Gesture g) => Raise(_On_TouchUp, g, nameof(On_TouchUp));
    internal static void SimpleTap(Gesture g) => Raise(_On_SimpleTap, g, nameof(On_SimpleTap));
    internal static void SwipeStart(Gesture g) => Raise(_On_SwipeStart, g, nameof(On_SwipeStart));
    internal static void Swipe(Gesture g) => Raise(_On_Swipe, g, nameof(On_Swipe));
    internal static void SwipeEnd(Gesture g) => Raise(_On_SwipeEnd, g, nameof(On_SwipeEnd));
    internal static void Drag(Gesture g) => Raise(_On_Drag, g, nameof(On_Drag));

    internal static void Reset()
    {
        Sticks.Clear(); Buttons.Clear(); Pads.Clear();
        On_JoystickMoveStart = On_JoystickMove = On_JoystickMoveEnd = On_JoystickTouchStart = On_JoystickTouchUp = null;
        On_ButtonDown = On_ButtonPress = On_ButtonUp = null;
        _On_TouchStart = _On_TouchUp = _On_SimpleTap = _On_SwipeStart = _On_Swipe = _On_SwipeEnd = _On_Drag = null;
        swipeThreshold = 20f; tapTime = 0.3f;
    }
}

/// <summary>
/// An on-screen stick: pressing inside it and dragging sets its axes (-1..1, the thumb at most
/// <see cref="radius"/> canvas units from the centre). With no finger on it, the keyboard's
/// horizontal and vertical axes (W A S D) drive it on the desktop. It raises move start, move
/// (every frame it is off centre), move end, touch start and touch up.
/// </summary>
public sealed class TouchJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _axis, _touchAxis;
    private bool _touched, _moving;
    private int _pointer = int.MinValue;

    public string axisXName = "Horizontal";
    public string axisYName = "Vertical";
    /// <summary>Thumb travel in canvas units; 0 uses half the stick's width.</summary>
    public float radius;
    /// <summary>Deflections smaller than this count as centred.</summary>
    public float deadZone = 0.05f;
    public RectTransform? thumb;
    /// <summary>The keyboard's "Horizontal" and "Vertical" axes drive it while no finger does.</summary>
    public bool keyboardDrive = true;
    public bool invertY;

    public event Action<MovingJoystick>? onMoveStart;
    public event Action<MovingJoystick>? onMove;
    public event Action<MovingJoystick>? onMoveEnd;
    public event Action<MovingJoystick>? onTouchStart;
    public event Action<MovingJoystick>? onTouchUp;

    public Vector2 axis => _axis;
    public bool isTouched => _touched;
    public bool isMoving => _moving;
    public RectTransform rectTransform => gameObject.EnsureRectTransform();
    private float Radius => radius > 0f ? radius : MathF.Max(1f, rectTransform.rect.width * 0.5f);

    protected internal override void EngineEnable() => TouchKit.Register(this);

    protected internal override void EngineDisable()
    {
        TouchKit.Unregister(this);
        bool wasMoving = _moving;
        _axis = _touchAxis = Vector2.zero;
        _touched = _moving = false;
        PlaceThumb();
        if (wasMoving && !destroyed) Fire(onMoveEnd, TouchKit.JoystickMoveEnd);
    }

    protected internal override void OnCloned()
    {
        onMoveStart = onMove = onMoveEnd = onTouchStart = onTouchUp = null;
        _axis = _touchAxis = Vector2.zero; _touched = _moving = false; _pointer = int.MinValue;
    }

    private MovingJoystick Snapshot() => new() { joystickName = name, joystickAxis = _axis, joystick = this };

    private void Fire(Action<MovingJoystick>? own, Action<MovingJoystick> kit)
    {
        var m = Snapshot();
        TouchKit.Raise(own, m, "TouchJoystick event");
        kit(m);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_touched) return;
        _touched = true;
        _pointer = e.pointerId;
        Track(e.position);
        Fire(onTouchStart, TouchKit.JoystickTouchStart);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_touched && e.pointerId == _pointer) Track(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_touched || e.pointerId != _pointer) return;
        _touched = false;
        _pointer = int.MinValue;
        _touchAxis = Vector2.zero;
        Fire(onTouchUp, TouchKit.JoystickTouchUp);
    }

    private void Track(Vector2 screen)
    {
        var rt = rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, RectTransformUtility.CameraFor(rt), out var local)) return;
        var v = (local - rt.rect.center) / Radius;
        _touchAxis = Vector2.ClampMagnitude(v, 1f);
    }

    /// <summary>Sets the stick as a finger would (for scripted input).</summary>
    public void SetAxis(Vector2 value) { _touchAxis = Vector2.ClampMagnitude(value, 1f); _touched = value != Vector2.zero; }

    internal void Step()
    {
        var v = _touched ? _touchAxis
            : keyboardDrive ? new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"))
            : Vector2.zero;
        v = Vector2.ClampMagnitude(v, 1f);
        if (invertY) v.y = -v.y;
        if (v.magnitude < deadZone) v = Vector2.zero;
        _axis = v;
        PlaceThumb();
        bool nowMoving = v != Vector2.zero;
        if (nowMoving && !_moving) { _moving = true; Fire(onMoveStart, TouchKit.JoystickMoveStart); }
        if (nowMoving) Fire(onMove, TouchKit.JoystickMove);
        if (!nowMoving && _moving) { _moving = false; Fire(onMoveEnd, TouchKit.JoystickMoveEnd); }
    }

    private void PlaceThumb()
    {
        if (thumb is null || thumb.destroyed) return;
        thumb.anchoredPosition = _axis * Radius;
    }
}

/// <summary>
/// An on-screen button held by a finger or the mouse, or by its keys on the desktop. It raises
/// down, press (every frame while held) and up, as C# events and as bindable calls.
/// </summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private HashSet<int> _pointers = new();
    private bool _keyHeld, _pressed, _wasPressed;
    private string _name = "";

    public KeyCode[] keys = Array.Empty<KeyCode>();
    public UIEvent onDownEvent = new();
    public UIEvent onPressEvent = new();
    public UIEvent onUpEvent = new();

    public event Action<string>? onDown;
    public event Action<string>? onPress;
    public event Action<string>? onUp;

    /// <summary>The button's name in the kit's events (its object's name unless set).</summary>
    public string buttonName { get => _name.Length > 0 ? _name : name; set => _name = value ?? ""; }
    public bool isPressed => _pressed;
    public bool pressedThisFrame { get; private set; }
    public bool releasedThisFrame { get; private set; }

    protected internal override void EngineEnable() => TouchKit.Register(this);

    protected internal override void EngineDisable()
    {
        TouchKit.Unregister(this);
        _pointers.Clear();
        if (_pressed && !destroyed) { _pressed = false; _wasPressed = false; Up(); }
    }

    protected internal override void OnClonedRemap(Func<object, object> remap)
    {
        onDownEvent = onDownEvent.CloneFor<UIEvent>(remap);
        onPressEvent = onPressEvent.CloneFor<UIEvent>(remap);
        onUpEvent = onUpEvent.CloneFor<UIEvent>(remap);
    }

    protected internal override void OnCloned()
    {
        onDown = onPress = onUp = null;
        _pointers = new HashSet<int>();
        _keyHeld = _pressed = _wasPressed = false;
    }

    public void OnPointerDown(PointerEventData e) => _pointers.Add(e.pointerId);
    public void OnPointerUp(PointerEventData e) => _pointers.Remove(e.pointerId);

    internal void Step()
    {
        _keyHeld = keys.Any(Input.GetKey);
        _pressed = _pointers.Count > 0 || _keyHeld;
        pressedThisFrame = _pressed && !_wasPressed;
        releasedThisFrame = !_pressed && _wasPressed;
        _wasPressed = _pressed;
        if (pressedThisFrame)
        {
            onDownEvent.Invoke();
            TouchKit.Raise(onDown, buttonName, "TouchButton.onDown");
            TouchKit.ButtonDown(buttonName);
        }
        if (_pressed)
        {
            onPressEvent.Invoke();
            TouchKit.Raise(onPress, buttonName, "TouchButton.onPress");
            TouchKit.ButtonPress(buttonName);
        }
        if (releasedThisFrame) Up();
    }

    private void Up()
    {
        onUpEvent.Invoke();
        TouchKit.Raise(onUp, buttonName, "TouchButton.onUp");
        TouchKit.ButtonUp(buttonName);
    }
}

/// <summary>
/// A look area: a finger dragged on it (or, on the desktop, the mouse's motion) gives axes this
/// frame, in pixels times <see cref="sensitivity"/>. It raises drag and swipe gestures from its fingers.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _axis, _frameDrag, _start;
    private int _pointer = int.MinValue;
    private float _downTime;

    public string axisXName = "Look X";
    public string axisYName = "Look Y";
    public float sensitivity = 0.1f;
    /// <summary>Mouse motion drives it while no finger does.</summary>
    public bool mouseDrive = true;
    /// <summary>Only while the cursor is locked (so moving to a button does not turn the view).</summary>
    public bool mouseOnlyWhenLocked;

    public event Action<Gesture>? onDrag;
    public event Action<Gesture>? onSwipeEnd;

    public Vector2 axis => _axis;
    public bool isTouched => _pointer != int.MinValue;

    protected internal override void EngineEnable() => TouchKit.Register(this);
    protected internal override void EngineDisable() { TouchKit.Unregister(this); _pointer = int.MinValue; _axis = Vector2.zero; }
    protected internal override void OnCloned() { onDrag = onSwipeEnd = null; _pointer = int.MinValue; _axis = _frameDrag = Vector2.zero; }

    public void OnPointerDown(PointerEventData e)
    {
        if (isTouched) return;
        _pointer = e.pointerId;
        _start = e.position;
        _downTime = Time.unscaledTime;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId != _pointer) return;
        _frameDrag += e.delta;
        TouchKit.Raise(onDrag, new Gesture { fingerIndex = e.pointerId, position = e.position, startPosition = _start, deltaPosition = e.delta, actionTime = Time.unscaledTime - _downTime }, "TouchPad.onDrag");
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != _pointer) return;
        _pointer = int.MinValue;
        var v = e.position - _start;
        if (v.magnitude >= TouchKit.swipeThreshold)
            TouchKit.Raise(onSwipeEnd, new Gesture { fingerIndex = e.pointerId, position = e.position, startPosition = _start, swipeVector = v, swipeLength = v.magnitude, swipe = TouchKitSystem.DirectionOf(v), actionTime = Time.unscaledTime - _downTime }, "TouchPad.onSwipeEnd");
    }

    internal void Step()
    {
        if (isTouched || _frameDrag != Vector2.zero) _axis = _frameDrag * sensitivity;
        else if (mouseDrive && (!mouseOnlyWhenLocked || Cursor.lockState == CursorLockMode.Locked)) _axis = Input.mousePositionDelta * sensitivity;
        else _axis = Vector2.zero;
        _frameDrag = Vector2.zero;
    }
}

/// <summary>Raises the movement keys held on a keyboard every physics step (the helicopter's key panel).</summary>
public sealed class TouchKeyPanel : Behaviour
{
    public KeyCode[] watchedKeys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };
    public event Action<List<KeyCode>>? OnKeyPressed;

    protected internal override void OnCloned() => OnKeyPressed = null;

    protected override void FixedUpdate()
    {
        var held = watchedKeys.Where(Input.GetKey).ToList();
        TouchKit.Raise(OnKeyPressed, held, "TouchKeyPanel.OnKeyPressed");
    }
}

/// <summary>
/// Follows one finger's drag in a screen rectangle: a begin call remembers where the finger is,
/// a move call gives the change since the last call and remembers the new place; positions
/// outside the rectangle give no change.
/// </summary>
public sealed class DragTracker
{
    private readonly Dictionary<int, Vector2> _last = new();
    public Rect screenRect;

    public DragTracker(Rect screenRect) { this.screenRect = screenRect; }

    public Vector2 Begin(int index, Vector2 position)
    {
        if (screenRect.Contains(position)) _last[index] = position;
        else _last.Remove(index);
        return Vector2.zero;
    }

    public Vector2 Move(int index, Vector2 position)
    {
        if (!screenRect.Contains(position) || !_last.TryGetValue(index, out var last)) return Vector2.zero;
        _last[index] = position;
        return position - last;
    }

    public void End(int index) => _last.Remove(index);
}

/// <summary>Steps the kit's controls after the event system, and turns every pointer into gestures.</summary>
public sealed class TouchKitSystem : EngineSystem
{
    private sealed class Track { public Vector2 start; public float startTime; public bool swiping; public GameObject? picked; }
    private readonly Dictionary<int, Track> _tracks = new();

    public override int Order => -50;

    internal static SwipeDirection DirectionOf(Vector2 v)
    {
        if (v.sqrMagnitude < 1E-6f) return SwipeDirection.None;
        return MathF.Abs(v.x) >= MathF.Abs(v.y) ? (v.x > 0f ? SwipeDirection.Right : SwipeDirection.Left) : (v.y > 0f ? SwipeDirection.Up : SwipeDirection.Down);
    }

    public override void EarlyUpdate()
    {
        foreach (var j in TouchKit.Joysticks.ToArray()) if (!j.destroyed && j.isActiveAndEnabled) j.Step();
        foreach (var b in TouchKit.AllButtons.ToArray()) if (!b.destroyed && b.isActiveAndEnabled) b.Step();
        foreach (var p in TouchKit.AllPads.ToArray()) if (!p.destroyed && p.isActiveAndEnabled) p.Step();
        Gestures();
    }

    private void Gestures()
    {
        float now = Time.unscaledTime;
        foreach (var t in Input.touches)
        {
            var g = new Gesture { fingerIndex = t.fingerId, position = t.position, deltaPosition = t.deltaPosition };
            switch (t.phase)
            {
                case TouchPhase.Began:
                {
                    var picked = EventSystem.current.GetPointer(t.fingerId)?.pointerEnter
                                 ?? EventSystem.current.GetPointer(EventSystem.MousePointerId)?.pointerEnter;
                    _tracks[t.fingerId] = new Track { start = t.position, startTime = now, picked = picked };
                    g.startPosition = t.position;
                    g.pickedUIElement = picked;
                    TouchKit.TouchStart(g);
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    if (!_tracks.TryGetValue(t.fingerId, out var tr)) break;
                    var v = FromTrack(g, tr, now);
                    if (t.phase == TouchPhase.Moved) TouchKit.Drag(g);
                    if (!tr.swiping && v.magnitude >= TouchKit.swipeThreshold) { tr.swiping = true; TouchKit.SwipeStart(g); }
                    if (tr.swiping && t.phase == TouchPhase.Moved) TouchKit.Swipe(g);
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    if (!_tracks.Remove(t.fingerId, out var tr)) break;
                    var v = FromTrack(g, tr, now);
                    TouchKit.TouchUp(g);
                    if (t.phase == TouchPhase.Canceled) break;
                    if (tr.swiping) TouchKit.SwipeEnd(g);
                    else if (g.actionTime <= TouchKit.tapTime && v.magnitude < TouchKit.swipeThreshold) TouchKit.SimpleTap(g);
                    break;
                }
            }
        }
    }

    /// <summary>Fills in what a gesture knows from its finger's track; returns the move since the press.</summary>
    private static Vector2 FromTrack(Gesture g, Track tr, float now)
    {
        g.startPosition = tr.start;
        g.pickedUIElement = tr.picked;
        g.actionTime = now - tr.startTime;
        var v = g.position - tr.start;
        g.swipeVector = v; g.swipeLength = v.magnitude; g.swipe = DirectionOf(v);
        return v;
    }

    public override void SceneUnloading(Scene scene) => _tracks.Clear();
    public override void Reset() => _tracks.Clear();
}
