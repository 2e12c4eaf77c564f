using Vanguard.Engine;

namespace Vanguard.TestSupport;

/// <summary>
/// Drives the interface the way a player would: elements are found by their object path
/// ("Canvas/Panel/PlayButton") and pressed at their screen centre through real mouse input.
/// </summary>
public static class UiTestExtensions
{
    /// <summary>The active object at a path of names, or a failure naming the path.</summary>
    public static GameObject Ui(this TestHost host, string path)
        => GameObject.Find(path) ?? throw new InvalidOperationException($"No active object at '{path}'");

    public static RectTransform Rect(this TestHost host, string path)
        => host.Ui(path).transform as RectTransform ?? throw new InvalidOperationException($"'{path}' is not an interface element");

    /// <summary>Centre of an element on screen (origin bottom left), through its canvas's camera when it is a world canvas.</summary>
    public static Vector2 ScreenCenterOf(this TestHost host, string path) => RectTransformUtility.ScreenCenter(host.Rect(path));

    /// <summary>Clicks at the element's screen centre with the mouse (press one frame, release the next).</summary>
    public static void PressButton(this TestHost host, string path) => host.Click(host.ScreenCenterOf(path));

    /// <summary>Taps at the element's screen centre with a finger.</summary>
    public static void TapUi(this TestHost host, string path) => host.TapAt(host.ScreenCenterOf(path));

    /// <summary>Touches a screen point for one frame and lifts.</summary>
    public static void TapAt(this TestHost host, Vector2 screenPosition, int fingerId = 3)
    {
        Input.InputFeed.SetTouch(fingerId, screenPosition);
        host.Step();
        Input.InputFeed.ReleaseTouch(fingerId);
        host.Step();
    }

    /// <summary>The text shown by the element at a path (its own text, or the first text below it).</summary>
    public static string ReadText(this TestHost host, string path)
    {
        var go = host.Ui(path);
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        return text?.text ?? throw new InvalidOperationException($"No text at '{path}'");
    }

    /// <summary>Drags the mouse from one screen point to another over a number of frames, then releases.</summary>
    public static void Drag(this TestHost host, Vector2 from, Vector2 to, int steps = 10)
    {
        host.MoveMouse(from);
        host.Hold(KeyCode.Mouse0);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.Release(KeyCode.Mouse0);
        host.Step();
    }

    /// <summary>Turns the mouse wheel over a screen point.</summary>
    public static void Scroll(this TestHost host, Vector2 at, float notches)
    {
        host.MoveMouse(at);
        Input.InputFeed.AddWheel(new Vector2(0f, notches));
        host.Step();
    }

    /// <summary>Types text as keyboard characters in one frame ("\b" is backspace, "\n" Return).</summary>
    public static void Type(this TestHost host, string text)
    {
        Input.InputFeed.AddText(text);
        host.Step();
    }

    /// <summary>Names of the elements drawn this frame, in drawing order (for what a scroll view shows).</summary>
    public static List<string> DrawnNames(this TestHost host)
        => CanvasRenderList.Build().Where(i => i.visible).Select(i => i.graphic.name).ToList();
}
