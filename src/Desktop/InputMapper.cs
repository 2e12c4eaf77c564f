using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;

namespace Vanguard.Desktop;

/// <summary>
/// Feeds the window's keyboard, mouse, wheel, typed text and first gamepad into the engine's input
/// once a frame, and applies the engine's cursor lock and visibility to the window.
/// The gamepad drives the keys the game reads: left stick W A S D, right stick the mouse,
/// triggers fire and aim, face buttons jump, reload, next weapon and grenade.
/// </summary>
internal sealed class InputMapper
{
    public static readonly (KeyboardKey key, KeyCode code)[] KeyTable = BuildKeyTable();

    private static readonly (MouseButton button, KeyCode code)[] MouseTable =
    {
        (MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2),
        (MouseButton.Side, KeyCode.Mouse3), (MouseButton.Extra, KeyCode.Mouse4),
        (MouseButton.Forward, KeyCode.Mouse5), (MouseButton.Back, KeyCode.Mouse6),
    };

    private static readonly (GamepadButton button, KeyCode code)[] PadTable =
    {
        (GamepadButton.RightFaceDown, KeyCode.Space),      // jump
        (GamepadButton.RightFaceLeft, KeyCode.R),          // reload
        (GamepadButton.RightFaceUp, KeyCode.Q),            // next weapon
        (GamepadButton.RightFaceRight, KeyCode.G),         // grenade
        (GamepadButton.LeftTrigger1, KeyCode.F),           // smoke grenade
        (GamepadButton.RightTrigger1, KeyCode.H),          // armour
        (GamepadButton.LeftThumb, KeyCode.LeftShift),      // sprint
        (GamepadButton.MiddleRight, KeyCode.Escape),       // pause
        (GamepadButton.MiddleLeft, KeyCode.C),             // settings
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow),
        (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    public const float StickDeadZone = 0.35f;
    public const float TriggerThreshold = 0.3f;
    /// <summary>Pixels of mouse motion per second at full right-stick deflection.</summary>
    public const float StickLookSpeed = 900f;

    private readonly KeyCode[] _managed;
    private readonly bool[] _wanted = new bool[(int)KeyCode.Mouse6 + 1];
    private bool _locked;
    // Frames whose mouse motion is dropped after the cursor was locked: the warp to the centre is not a look.
    private int _settleFrames;
    private bool _mouseSeen;
    private bool _hidden;

    public InputMapper()
    {
        _managed = KeyTable.Select(k => k.code).Concat(MouseTable.Select(m => m.code)).Concat(PadTable.Select(p => p.code))
            .Concat(new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D })
            .Distinct().ToArray();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var t = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
        };
        for (int i = 0; i < 26; i++) t.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) t.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) t.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) t.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return t.ToArray();
    }

    /// <summary>A window point (origin top left) as an engine screen point (origin bottom left).</summary>
    public static Vector2 ToEngineScreen(N.Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>Window motion (Y down) as engine motion (Y up).</summary>
    public static Vector2 ToEngineMotion(N.Vector2 delta) => new(delta.X, -delta.Y);

    /// <summary>The movement keys a stick held at (x, y) stands for; the stick's Y grows downwards.</summary>
    public static void StickKeys(float x, float y, bool[] wanted)
    {
        if (y < -StickDeadZone) wanted[(int)KeyCode.W] = true;
        if (y > StickDeadZone) wanted[(int)KeyCode.S] = true;
        if (x < -StickDeadZone) wanted[(int)KeyCode.A] = true;
        if (x > StickDeadZone) wanted[(int)KeyCode.D] = true;
    }

    /// <summary>Reads the window's input into the engine; call once a frame before the engine's frame.</summary>
    public void Poll(float realDelta)
    {
        Array.Clear(_wanted);
        foreach (var (key, code) in KeyTable)
            if (Raylib.IsKeyDown(key)) _wanted[(int)code] = true;
        foreach (var (button, code) in MouseTable)
            if (Raylib.IsMouseButtonDown(button)) _wanted[(int)code] = true;

        var look = N.Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, code) in PadTable)
                if (Raylib.IsGamepadButtonDown(0, button)) _wanted[(int)code] = true;
            StickKeys(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), _wanted);
            // Triggers rest at -1 and read +1 fully pulled.
            if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerThreshold) _wanted[(int)KeyCode.Mouse0] = true;
            if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerThreshold) _wanted[(int)KeyCode.Mouse1] = true;
            float rx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), ry = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            if (MathF.Abs(rx) > StickDeadZone * 0.5f) look.X = rx * StickLookSpeed * realDelta;
            if (MathF.Abs(ry) > StickDeadZone * 0.5f) look.Y = ry * StickLookSpeed * realDelta;
        }
        foreach (var code in _managed) Input.InputFeed.SetKey(code, _wanted[(int)code]);

        ApplyCursor();
        int h = Screen.height;
        if (_locked)
        {
            // A locked cursor stays at the centre and reports only its motion.
            var delta = Raylib.GetMouseDelta();
            if (_settleFrames > 0) _settleFrames--;
            else Input.InputFeed.AddMouseMotion(ToEngineMotion(delta));
        }
        else
        {
            var position = ToEngineScreen(Raylib.GetMousePosition(), h);
            if (!_mouseSeen)
            {
                // The first reading places the pointer; it is not a motion from the corner.
                _mouseSeen = true;
                Input.InputFeed.AddMouseMotion(-(position - (Vector2)Input.mousePosition));
            }
            Input.InputFeed.SetMousePosition(position);
        }
        if (look != N.Vector2.Zero) Input.InputFeed.AddMouseMotion(ToEngineMotion(look));

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != N.Vector2.Zero) Input.InputFeed.AddWheel(new Vector2(wheel.X, wheel.Y));

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 0x20 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) Input.InputFeed.AddText(char.ConvertFromUtf32(ch));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Input.InputFeed.AddText("\b");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Input.InputFeed.AddText("\n");
    }

    private void ApplyCursor()
    {
        bool wantLocked = Cursor.lockState == CursorLockMode.Locked;
        if (wantLocked != _locked)
        {
            _locked = wantLocked;
            if (_locked)
            {
                Raylib.DisableCursor();
                _settleFrames = 2;
                // Report the centre without it counting as motion.
                var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
                var jump = centre - (Vector2)Input.mousePosition;
                Input.InputFeed.SetMousePosition(centre);
                Input.InputFeed.AddMouseMotion(-jump);
            }
            else Raylib.EnableCursor();
            _hidden = _locked;
        }
        bool wantHidden = _locked || !Cursor.visible;
        if (wantHidden != _hidden)
        {
            _hidden = wantHidden;
            if (_hidden) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    /// <summary>Lets go of everything, so keys held while the window loses focus do not stick.</summary>
    public static void ReleaseAll() => Input.InputFeed.ReleaseAll();
}
