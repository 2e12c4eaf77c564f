/*
 * Checks the immediate mode GUI by giving behaviours an OnGUI method, feeding mouse and touch
 * input through the host, and reading the results. Those are the values the controls answer with
 * and the commands in GuiDrawList. OnGUI runs during host steps, so input is set first, then a
 * step is taken, then the outcome is read.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Gui;

public class ImmediateGuiTests
{
    /// <summary>
    /// Counts completed clicks and keeps the slider value between calls, because the controls hold
    /// no value of their own: the slider is handed the current zoom and answers the new one.
    /// </summary>
    private sealed class Hud : Behaviour
    {
        public int clicks;
        public float zoom = 21.5f;
        public bool scaled;
        public Rect button = new(100, 50, 200, 80);

        protected override void OnGUI()
        {
            // Maps a 1024 by 728 layout onto the real screen, and has to be set before the
            // controls it should affect.
            if (scaled) GUI.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.identity, new Vector3(Screen.width / 1024f, Screen.height / 728f, 1f));
            if (GUI.Button(button, "Pause")) clicks++;
            zoom = GUI.HorizontalSlider(new Rect(100, 300, 400, 20), zoom, 2f, 45f);
        }
    }

    // Screen points have their origin at the bottom left; GUI rectangles at the top left.
    private static Vector2 ScreenPoint(float guiX, float guiY) => new(guiX, Screen.height - guiY);

    [Fact]
    public void AButtonAnswersTrueOnceWhenAClickPressedAndReleasedInsideCompletes()
    {
        using var host = new TestHost();
        var hud = new GameObject("hud").AddComponent<Hud>();
        host.Step();
        host.Click(ScreenPoint(200, 90));
        Assert.Equal(1, hud.clicks);
        // Further frames without input must not repeat the click.
        host.Step(5);
        Assert.Equal(1, hud.clicks);

        host.Click(ScreenPoint(20, 20));
        Assert.Equal(1, hud.clicks);

        // Pressed inside but released at (600, 600), outside the button, so no click is counted.
        host.MoveMouse(ScreenPoint(200, 90));
        host.Hold(KeyCode.Mouse0); host.Step();
        var held = GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Button);
        Assert.Equal(2, held.state);
        host.MoveMouse(ScreenPoint(600, 600));
        host.Release(KeyCode.Mouse0); host.Step();
        Assert.Equal(1, hud.clicks);

        // A touch placed in the button and lifted there counts like a mouse click.
        Input.InputFeed.SetTouch(2, ScreenPoint(150, 60)); host.Step();
        Input.InputFeed.ReleaseTouch(2); host.Step();
        Assert.Equal(2, hud.clicks);
    }

    [Fact]
    public void TheMatrixScalesDrawingAndHitTestingFromAReferenceResolution()
    {
        using var host = new TestHost();
        // Twice the reference size in both directions, so the button at (100, 50, 200, 80) becomes
        // (200, 100, 400, 160).
        Screen.SetSize(2048, 1456);
        var hud = new GameObject("hud").AddComponent<Hud>();
        hud.scaled = true;
        host.Step();
        var cmd = GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Button);
        Assert.Equal(new Rect(200, 100, 400, 160), cmd.rect);
        Assert.Equal(cmd.fontSize * 2f, cmd.pixelFontSize, 3);
        // Inside the scaled button but outside the unscaled one. The next click at (250, 90) is
        // the reverse, so hit testing must use the scaled rectangle.
        host.Click(ScreenPoint(580, 250));
        Assert.Equal(1, hud.clicks);
        host.Click(ScreenPoint(250, 90));
        Assert.Equal(1, hud.clicks);
    }

    [Fact]
    public void ASliderFollowsTheDragAndStopsAtItsEnds()
    {
        using var host = new TestHost();
        var hud = new GameObject("hud").AddComponent<Hud>();
        host.Step();
        // The track runs from x 100 to 500; both drags start on it and end beyond one side, so
        // zoom must stop at 45 and then at 2.
        host.Drag(ScreenPoint(300, 310), ScreenPoint(900, 310));
        Assert.Equal(45f, hud.zoom);
        host.Drag(ScreenPoint(300, 310), ScreenPoint(-100, 310));
        Assert.Equal(2f, hud.zoom);
        var cmd = GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Slider);
        // The command holds the position along the track, not the zoom: 0 here means the minimum
        // of 2.
        Assert.Equal(0f, cmd.value);
    }

    /// <summary>
    /// Draws one of each kind under different state, so that depth, colour and matrix can each be
    /// traced to a recorded command.
    /// </summary>
    private sealed class Compass : Behaviour
    {
        public Texture2D needle = Texture2D.Named("Radar/Needle");
        protected override void OnGUI()
        {
            GUI.depth = 1;
            GUI.color = new Color(1, 1, 1, 0.5f);
            var style = new GUIStyle(GUI.skin.label) { fontSize = 30, alignment = TextAnchor.MiddleCenter };
            style.normal.textColor = Color.red;
            GUI.Label(new Rect(0, 0, 100, 40), "N", style);
            GUI.depth = 0;
            var saved = GUI.matrix;
            GUIUtility.RotateAroundPivot(90f, new Vector2(200, 200));
            GUI.DrawTextureWithTexCoords(new Rect(150, 150, 100, 100), needle, new Rect(0, 0, 0.5f, 1));
            // Without restoring the matrix the box below would be turned as well.
            GUI.matrix = saved;
            GUI.Box(new Rect(10, 10, 50, 50), "box");
        }
    }

    [Fact]
    public void StylesColoursTurnsTextureCoordinatesAndDepthAreRecorded()
    {
        using var host = new TestHost();
        new GameObject("c").AddComponent<Compass>();
        host.Step();
        var label = GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Label);
        Assert.Equal(30, label.fontSize);
        // The red text colour is multiplied by the half transparent GUI.color.
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.color);
        Assert.Equal(TextAnchor.MiddleCenter, label.alignment);

        var tex = GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Texture);
        Assert.Equal(90f, tex.rotation, 3);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), tex.texCoords);
        Assert.Equal("Radar/Needle", tex.texture);
        // Turned a quarter about (200, 200): the top-left corner (150, 150) lands at (250, 150).
        Assert.Equal(250f, tex.pivot.x, 3);
        Assert.Equal(150f, tex.pivot.y, 3);
        // The recorded size is the unturned one; the turn is held in rotation and pivot.
        Assert.Equal(100f, tex.rect.width, 3);

        var order = GuiDrawList.InDrawingOrder().Select(c => c.kind).ToList();
        // A greater depth is drawn earlier, so the label at depth 1 comes before the controls at
        // depth 0.
        Assert.Equal(GuiCommandKind.Label, order[0]);
        Assert.Equal(new Rect(10, 10, 50, 50), GuiDrawList.Commands.Single(c => c.kind == GuiCommandKind.Box).rect);
    }
}
