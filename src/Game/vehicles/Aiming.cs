using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The turret camera's drag reader: a finger that lands on the right half of the screen steers the
/// orbit. On the desktop the captured mouse does the same, and reads still when it stops.
/// </summary>
public sealed class Aiming : Behaviour
{
    public Vector2 MouseInput;
    public Rect[] _touchRect = Array.Empty<Rect>();
    public int _TouchFingerId = -1;
    public Vector2 _lastTouch;

    /// <summary>Drag pixels to orbit input.</summary>
    public const float DragScale = 0.1f;

    protected override void Start()
    {
        _touchRect = new[] { new Rect(Screen.width * 0.5f, 0f, Screen.width * 0.5f, Screen.height) };
        _TouchFingerId = -1;
    }

    protected override void Update()
    {
        foreach (var touch in Input.touches)
        {
            foreach (var zone in _touchRect)
            {
                if (!zone.Contains(touch.position)) continue;
                if (touch.phase == TouchPhase.Began && _TouchFingerId == -1)
                {
                    _TouchFingerId = touch.fingerId;
                    _lastTouch = touch.position;
                }
                else if (touch.phase == TouchPhase.Moved && touch.fingerId == _TouchFingerId)
                {
                    MouseInput = (touch.position - _lastTouch) * DragScale;
                    _lastTouch = touch.position;
                }
            }
            if (touch.fingerId == _TouchFingerId && touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _TouchFingerId = -1;
                _lastTouch = Vector2.zero;
                MouseInput = Vector2.zero;
            }
        }
        // The captured mouse turns the turret like a drag; unlike a resting finger it reads zero when still.
        if (Cursor.lockState == CursorLockMode.Locked && _TouchFingerId == -1) MouseInput = Input.mousePositionDelta * DragScale;
    }
}
