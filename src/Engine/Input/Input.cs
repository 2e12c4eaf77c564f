/*
 * Collects keyboard, mouse, wheel, text and touch events as they arrive and answers questions
 * about them frame by frame. InputFeed changes the held keys, the pointer position and the raw
 * fingers at once, while presses, releases, motion, wheel and text wait in accumulators.
 * BeginFrame moves those accumulators into the values that readers see and then rebuilds the touch
 * list, so it has to run once per frame, before anything reads input. Named axes and buttons rest
 * on the same key queries. The state is static and unlocked, so feeding must not overlap
 * BeginFrame on another thread.
 */
namespace Vanguard.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}

public enum CursorLockMode { None, Locked, Confined }

public static class Cursor
{
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;
    internal static void Reset() { lockState = CursorLockMode.None; visible = true; }
}

public sealed class Gyroscope
{
    public bool enabled { get; set; }
    public Quaternion attitude { get; set; } = Quaternion.identity;
    public Vector3 rotationRate { get; set; }
    public Vector3 gravity { get; set; } = new(0f, 0f, -1f);
    public Vector3 userAcceleration { get; set; }
}

/// <summary>
/// The input state of the current frame. The host (window or test host) writes raw state through
/// <see cref="InputFeed"/> methods; at the start of each frame the engine works out what went down
/// and up since the last one. Screen positions have their origin at the bottom left.
/// </summary>
public static class Input
{
    /// <summary>
    /// Held follows SetKey at once, while Down and Up change only in BeginFrame. A key pressed and
    /// released between two frames is in Down and Up but not in Held, which is why GetKey also
    /// looks in Down.
    /// </summary>
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    // Presses and releases that happened between frames, so a tap shorter than a frame still counts.
    private static readonly HashSet<KeyCode> PressedSince = new();
    private static readonly HashSet<KeyCode> ReleasedSince = new();

    /// <summary>
    /// Each Accum field gathers input for the coming frame; its partner holds the finished sum for
    /// the current one. The position has no such pair, so it can move in mid-frame while the delta
    /// stays fixed.
    /// </summary>
    private static Vector2 _mousePosition, _mouseDeltaAccum, _mouseDelta;
    private static Vector2 _wheelAccum, _wheel;
    private static string _textAccum = "", _text = "";

    private static readonly Dictionary<int, Vector2> RawTouches = new();
    /// <summary>
    /// The touches reported last frame, by finger id, including the ended ones; BuildTouches
    /// compares against them to choose each phase.
    /// </summary>
    private static readonly Dictionary<int, Touch> LastTouches = new();
    private static Touch[] _touches = Array.Empty<Touch>();
    private const int MouseFingerId = 0;

    public static bool mouseMakesTouch { get; set; } = true;
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 acceleration { get; set; } = new(0f, 0f, -1f);
    public static Gyroscope gyro { get; } = new();
    public static bool mousePresent => true;

    // ---- reading ----

    public static bool GetKey(KeyCode key) => Held.Contains(key) || Down.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);
    /// <summary>
    /// Adds the button number to Mouse0, so it relies on the mouse key codes being consecutive:
    /// button 1 asks for Mouse1.
    /// </summary>
    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);
    public static bool anyKey => Held.Count > 0 || Down.Count > 0;
    public static bool anyKeyDown => Down.Count > 0;
    public static Vector3 mousePosition => _mousePosition;
    public static Vector2 mousePositionDelta => _mouseDelta;
    public static Vector2 mouseScrollDelta => _wheel;
    public static string inputString => _text;

    public static int touchCount => _touches.Length;
    /// <summary>
    /// Hands out the live array, not a copy. BuildTouches replaces the array instead of refilling
    /// it, so one kept from an earlier frame does not change.
    /// </summary>
    public static Touch[] touches => _touches;
    /// <summary>
    /// The index is a place in the list sorted by finger id, not the id itself; outside
    /// 0..touchCount - 1 it throws.
    /// </summary>
    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>A named axis, smoothed the same as raw here: keys give steps, the mouse its motion.</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        bool shift = GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);
        switch (axisName)
        {
            case "Horizontal":
                // Opposite keys cancel: D and A together give 1 - 1 = 0, while D with the right
                // arrow still gives 1.
                return (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical":
            {
                // The keyboard's forward axis reads 0.8, and 1.0 with Shift held: Shift is the sprint.
                float step = shift ? 1f : 0.8f;
                return (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? step : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? step : 0f);
            }
            case "Mouse X": return _mouseDelta.x * MouseAxisScale;
            case "Mouse Y": return _mouseDelta.y * MouseAxisScale;
            case "Mouse ScrollWheel": return _wheel.y * 0.1f;
            default:
                // Other names are tried as buttons, so "Jump" reads 1 while Space is held and an
                // unknown name reads 0.
                return ButtonDown(axisName, GetKey) ? 1f : 0f;
        }
    }

    /// <summary>Pixels of mouse motion to one unit of the mouse axes.</summary>
    public static float MouseAxisScale { get; set; } = 0.1f;

    public static bool GetButton(string buttonName) => ButtonDown(buttonName, GetKey);
    public static bool GetButtonDown(string buttonName) => ButtonDown(buttonName, GetKeyDown);
    public static bool GetButtonUp(string buttonName) => ButtonDown(buttonName, GetKeyUp);

    /// <summary>
    /// The test passed in decides the question (held, pressed or released), so the three button
    /// queries share one key table. Either key is enough: "Fire1" counts as released when Left Ctrl
    /// goes up, even if the mouse button is still down.
    /// </summary>
    private static bool ButtonDown(string name, Func<KeyCode, bool> test) => name switch
    {
        "Fire1" => test(KeyCode.Mouse0) || test(KeyCode.LeftControl),
        "Fire2" => test(KeyCode.Mouse1) || test(KeyCode.LeftAlt),
        "Fire3" => test(KeyCode.Mouse2) || test(KeyCode.LeftCommand),
        "Jump" => test(KeyCode.Space),
        "Submit" => test(KeyCode.Return) || test(KeyCode.KeypadEnter) || test(KeyCode.Space),
        "Cancel" => test(KeyCode.Escape),
        _ => false,
    };

    // ---- feeding (host side) ----

    public static class InputFeed
    {
        public static void SetKey(KeyCode key, bool held)
        {
            // Add and Remove return false when nothing changes, so a repeated key-down from the
            // host does not count as a new press.
            if (held) { if (Held.Add(key)) PressedSince.Add(key); }
            else if (Held.Remove(key)) ReleasedSince.Add(key);
        }

        public static void SetMousePosition(Vector2 position)
        {
            // The step must be taken before the old position is overwritten. Moves from 10 to 14
            // to 20 between frames add up to 10.
            _mouseDeltaAccum += position - _mousePosition;
            _mousePosition = position;
        }

        /// <summary>Adds relative motion (a locked cursor reports motion but stays put).</summary>
        public static void AddMouseMotion(Vector2 delta) => _mouseDeltaAccum += delta;

        public static void AddWheel(Vector2 delta) => _wheelAccum += delta;
        public static void AddText(string text) => _textAccum += text;

        /// <summary>Places or moves a finger; <see cref="ReleaseTouch"/> lifts it.</summary>
        public static void SetTouch(int fingerId, Vector2 position) => RawTouches[fingerId] = position;
        public static void ReleaseTouch(int fingerId) => RawTouches.Remove(fingerId);
        public static void ReleaseAll()
        {
            // Loops over a copy because SetKey removes from Held. Going through SetKey records the
            // releases, so the next frame reports them in Up, and the cleared fingers come out as
            // Ended.
            foreach (var k in Held.ToArray()) SetKey(k, false);
            RawTouches.Clear();
        }
    }

    /// <summary>Called by the frame loop at the start of a frame.</summary>
    internal static void BeginFrame(float dt)
    {
        Down.Clear(); Up.Clear();
        foreach (var k in PressedSince) Down.Add(k);
        foreach (var k in ReleasedSince) Up.Add(k);
        PressedSince.Clear(); ReleasedSince.Clear();
        _mouseDelta = _mouseDeltaAccum; _mouseDeltaAccum = Vector2.zero;
        _wheel = _wheelAccum; _wheelAccum = Vector2.zero;
        _text = _textAccum; _textAccum = "";
        // Runs after the loop has settled the keys, and reads Held and the pointer position
        // directly.
        BuildTouches(dt);
    }

    private static void BuildTouches(float dt)
    {
        var current = new Dictionary<int, Vector2>(RawTouches);
        if (mouseMakesTouch && Held.Contains(KeyCode.Mouse0) && !current.ContainsKey(MouseFingerId))
            current[MouseFingerId] = _mousePosition;
        var list = new List<Touch>();
        foreach (var (id, pos) in current)
        {
            // An id whose last touch had ended starts afresh with Began. Otherwise a finger going
            // from (10, 10) to (14, 10) is Moved with delta (4, 0), and one that stays put is
            // Stationary.
            if (LastTouches.TryGetValue(id, out var last) && last.phase != TouchPhase.Ended && last.phase != TouchPhase.Canceled)
            {
                var delta = pos - last.position;
                list.Add(new Touch { fingerId = id, position = pos, rawPosition = pos, deltaPosition = delta, deltaTime = dt, tapCount = 1,
                    phase = delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary });
            }
            else
            {
                list.Add(new Touch { fingerId = id, position = pos, rawPosition = pos, deltaTime = dt, tapCount = 1, phase = TouchPhase.Began });
            }
        }
        foreach (var (id, last) in LastTouches)
        {
            // A lifted finger is reported as Ended for one frame at its last known position; on
            // the next frame this check drops it.
            if (current.ContainsKey(id) || last.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            list.Add(new Touch { fingerId = id, position = last.position, rawPosition = last.position, deltaTime = dt, tapCount = 1, phase = TouchPhase.Ended });
        }
        // Dictionary order is not guaranteed, so sorting keeps indices steady while the same
        // fingers stay down.
        list.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
        LastTouches.Clear();
        foreach (var t in list) LastTouches[t.fingerId] = t;
        _touches = list.ToArray();
    }

    /// <summary>
    /// Unlike ReleaseAll, this empties the sets directly, so the next frame reports no releases and
    /// no ended touches.
    /// </summary>
    internal static void Reset()
    {
        Held.Clear(); Down.Clear(); Up.Clear(); PressedSince.Clear(); ReleasedSince.Clear();
        _mousePosition = _mouseDeltaAccum = _mouseDelta = _wheelAccum = _wheel = Vector2.zero;
        _textAccum = _text = "";
        RawTouches.Clear(); LastTouches.Clear(); _touches = Array.Empty<Touch>();
        mouseMakesTouch = true; acceleration = new Vector3(0f, 0f, -1f);
        MouseAxisScale = 0.1f;
        Cursor.Reset();
    }
}
