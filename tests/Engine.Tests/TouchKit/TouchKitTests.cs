/*
 * Exercises the on-screen controls and pointer gestures by running a TestHost frame by frame. A
 * test opens a host, builds its controls, subscribes handlers, feeds keys, mouse or touches, and
 * calls Step so that the components can react before it asserts. State is read back in two ways:
 * from the component itself, and from the static Engine.TouchKit, which finds axes and buttons by
 * name. The drag tracker test alone needs no host, because it passes positions straight to the
 * object.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.TouchKit;

public class TouchKitTests
{
    /// <summary>
    /// Receives the button's bound events. The test binds FireDown and FireUp as strings, so
    /// renaming either method here means changing the strings too.
    /// </summary>
    public sealed class InputFlags : Behaviour
    {
        public bool fireButtonDown;
        public void FireDown() => fireButtonDown = true;
        public void FireUp() => fireButtonDown = false;
    }

    /// <summary>
    /// Builds a 200 by 200 stick, so its half width of 100 is the distance at which an axis reaches
    /// 1. The image's object name is what the move events report as joystickName.
    /// </summary>
    private static (Canvas canvas, TouchJoystick stick) MakeStick()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var img = UIFactory.CreateImage(canvas.transform, "Move_Turn_Joystick", new Color(1, 1, 1, 0.3f), new Vector2(200, 200), new Vector2(-400, -150));
        var thumb = UIFactory.CreateImage(img.transform, "Thumb", Color.white, new Vector2(60, 60));
        // Keeps the thumb out of hit-testing, so a press at the centre lands on the stick image
        // below it.
        thumb.raycastTarget = false;
        var stick = img.gameObject.AddComponent<TouchJoystick>();
        stick.thumb = (RectTransform)thumb.transform;
        return (canvas, stick);
    }

    [Fact]
    public void TheMoveStickFollowsWasdAndRaisesStartEveryFrameMoveAndEndByName()
    {
        using var host = new TestHost();
        var (_, stick) = MakeStick();
        var log = new List<string>();
        Engine.TouchKit.On_JoystickMoveStart += m => log.Add("start " + m.joystickName);
        Engine.TouchKit.On_JoystickMove += m => log.Add("move");
        Engine.TouchKit.On_JoystickMoveEnd += m => log.Add("end");
        // One frame without input comes first; the log later proves that an idle stick raises no
        // event.
        host.Step();
        host.Hold(KeyCode.W);
        host.Step(3);
        // W alone pushes the stick to 0.8; adding LeftShift below takes it to the full 1.
        Assert.Equal(0.8f, stick.axis.y, 3);
        Assert.Equal(0.8f, Engine.TouchKit.GetAxis("Vertical"), 3);
        host.Hold(KeyCode.LeftShift);
        host.Step();
        Assert.Equal(1f, Engine.TouchKit.GetAxis("Vertical"), 3);
        // A full axis puts the thumb on the edge: 1 times the half width of 100.
        Assert.Equal(new Vector2(0, 100), stick.thumb!.anchoredPosition);
        host.Release(KeyCode.W); host.Release(KeyCode.LeftShift);
        host.Step(2);
        // W is held for 3 + 1 = 4 frames, which gives four moves. The start shares its frame with
        // the first move, and the end comes once although two frames run after the release.
        Assert.Equal(new[] { "start Move_Turn_Joystick", "move", "move", "move", "move", "end" }, log);
        Assert.Equal(0f, Engine.TouchKit.GetAxis("Vertical"));
    }

    [Fact]
    public void DraggingTheStickWithThePointerSetsItsAxesUpToItsEdge()
    {
        using var host = new TestHost();
        var (_, stick) = MakeStick();
        var ups = 0;
        stick.onTouchUp += _ => ups++;
        host.Step();
        var centre = host.ScreenCenterOf("HUD/Move_Turn_Joystick");
        host.MoveMouse(centre);
        host.Hold(KeyCode.Mouse0);
        // The press needs its own frame at the centre, so that the drag begins on the stick before
        // the pointer moves.
        host.Step();
        // Moves 60, 120, up to 300 pixels right, well past the 100 edge. The axis must stop at 1,
        // and the stick must stay touched with the pointer outside it.
        for (int i = 1; i <= 5; i++) { host.MoveMouse(centre + new Vector2(60 * i, 0)); host.Step(); }
        Assert.True(stick.isTouched);
        Assert.Equal(1f, stick.axis.x, 2);
        Assert.Equal(0f, stick.axis.y, 2);
        host.Release(KeyCode.Mouse0);
        host.Step(2);
        // Letting go recentres the stick, and the two frames after it raise only one touch-up.
        Assert.Equal(Vector2.zero, stick.axis);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void ButtonsPressByPointerOrKeyAndCallTheirBoundMethods()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("HUD");
        var flags = new GameObject("Player").AddComponent<InputFlags>();
        var img = UIFactory.CreateImage(canvas.transform, "Fire", Color.red, new Vector2(120, 120), new Vector2(500, -200));
        var fire = img.gameObject.AddComponent<TouchButton>();
        // Either key works as an alternative to the pointer; F2 is tried at the end.
        fire.keys = new[] { KeyCode.Return, KeyCode.F2 };
        fire.onDownEvent.AddPersistentListener(flags, "FireDown");
        fire.onUpEvent.AddPersistentListener(flags, "FireUp");
        var log = new List<string>();
        Engine.TouchKit.On_ButtonDown += n => log.Add("down " + n);
        Engine.TouchKit.On_ButtonUp += n => log.Add("up " + n);
        int presses = 0;
        fire.onPress += _ => presses++;
        host.Step();

        host.MoveMouse(host.ScreenCenterOf("HUD/Fire"));
        host.Hold(KeyCode.Mouse0);
        // onPress fires on each held frame, the first included, so four steps give four presses.
        // The release frame adds none.
        host.Step(4);
        Assert.True(flags.fireButtonDown);
        Assert.True(Engine.TouchKit.GetButton("Fire"));
        host.Release(KeyCode.Mouse0);
        host.Step();
        Assert.False(flags.fireButtonDown);
        Assert.Equal(4, presses);

        // The key must raise the same named events as the pointer, which is why the log holds two
        // identical down and up pairs.
        host.Tap(KeyCode.F2);
        Assert.Equal(new[] { "down Fire", "up Fire", "down Fire", "up Fire" }, log);
    }

    [Fact]
    public void TheLookPadTakesMouseMotionOrAFingerDrag()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("HUD");
        var area = UIFactory.CreatePanel(canvas.transform, "Panning", Color.clear);
        var pad = area.gameObject.AddComponent<TouchPad>();
        pad.sensitivity = 0.5f;
        host.Step();
        // Mouse motion is scaled by the sensitivity: (10, -4) times 0.5 is (5, -2). It counts for
        // one frame only, so the next step reads zero.
        Input.InputFeed.AddMouseMotion(new Vector2(10, -4));
        host.Step();
        Assert.Equal(new Vector2(5, -2), pad.axis);
        Assert.Equal(5f, Engine.TouchKit.GetAxis("Look X"));
        host.Step();
        Assert.Equal(Vector2.zero, pad.axis);

        Input.InputFeed.SetTouch(4, new Vector2(900, 300)); host.Step();
        Input.InputFeed.SetTouch(4, new Vector2(930, 300)); host.Step();
        Input.InputFeed.SetTouch(4, new Vector2(960, 310)); host.Step();
        Assert.True(pad.isTouched);
        // The axis holds the last frame's change, not the whole drag: (960, 310) minus (930, 300)
        // is (30, 10), halved to (15, 5). Measured from the first touch it would be (30, 5).
        Assert.Equal(new Vector2(15, 5), pad.axis);
        Input.InputFeed.ReleaseTouch(4); host.Step();
        Assert.False(pad.isTouched);
    }

    [Fact]
    public void SwipesAndTapsComeFromEveryPointer()
    {
        using var host = new TestHost();
        var gestures = new List<string>();
        Engine.TouchKit.On_SwipeEnd += g => gestures.Add("swipe " + g.swipe);
        Engine.TouchKit.On_SimpleTap += g => gestures.Add("tap");
        // The larger component names the swipe: 200 across against 20 up is Right, and 200 towards
        // lower y is Down. The tap between them must not be taken for a swipe.
        host.Drag(new Vector2(300, 300), new Vector2(500, 320), 4);
        host.TapAt(new Vector2(100, 100));
        host.Drag(new Vector2(300, 300), new Vector2(300, 100), 4);
        Assert.Equal(new[] { "swipe Right", "tap", "swipe Down" }, gestures);
    }

    [Fact]
    public void TheDragTrackerGivesTheChangeSinceTheLastCallInsideItsRectangle()
    {
        // Covers x from 640 to 1280, the right half of a 1280 by 720 screen.
        var t = new DragTracker(new Rect(640, 0, 640, 720));
        Assert.Equal(Vector2.zero, t.Begin(0, new Vector2(700, 100)));
        Assert.Equal(new Vector2(10, 5), t.Move(0, new Vector2(710, 105)));
        Assert.Equal(new Vector2(-20, 0), t.Move(0, new Vector2(690, 105)));
        // x = 100 lies left of the rectangle, so the move yields zero instead of a jump of -590.
        Assert.Equal(Vector2.zero, t.Move(0, new Vector2(100, 105)));
        // This pointer begins outside, so moving in later gives no change either: where a drag
        // starts matters as well as where it is.
        t.Begin(1, new Vector2(10, 10));
        Assert.Equal(Vector2.zero, t.Move(1, new Vector2(700, 10)));
    }

    [Fact]
    public void TheKeyPanelReportsTheHeldKeysEveryPhysicsStep()
    {
        using var host = new TestHost();
        var panel = new GameObject("keys").AddComponent<TouchKeyPanel>();
        var seen = new List<int>();
        panel.OnKeyPressed += keys => seen.Add(keys.Count);
        host.Hold(KeyCode.A);
        host.StepSeconds(0.1f);
        // 0.1 seconds makes five reports, one for each physics step of 0.02 seconds, and every
        // report holds the one held key.
        Assert.Equal(5, seen.Count);
        Assert.All(seen, n => Assert.Equal(1, n));
    }
}
