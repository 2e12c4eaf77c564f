/*
 * Checks pointer events on 3D objects, how long a request for hover events lasts, and the placing
 * and order of screen textures. Pointer tests set up a camera tagged MainCamera and boxes with
 * listeners, ask for events through PointerPress, then move the mouse and step the host, which
 * sends the events. Hover has to be asked for with WantHover, while Want covers presses alone. The
 * texture tests need no pointer and read their results from GUITexture directly.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

/// <summary>The pointer on 3D objects: presses, entering and leaving, through the main camera's ray.</summary>
public class PointerEventTests
{
    /// <summary>
    /// The handlers are private and override nothing, so the engine has to find them by name.
    /// Target replaces the list with one shared by the scene's objects, which keeps the order of
    /// events between objects.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> log = new();
        private void OnMouseEnter() => log.Add(name + " enter");
        private void OnMouseExit() => log.Add(name + " exit");
        private void OnMouseDown() => log.Add(name + " down");
    }

    /// <summary>
    /// With an orthographic camera the pointer's rays run parallel, so a world x lands on the same
    /// object at any depth. The view is 10 units high, and from z = -10 a smaller z is nearer.
    /// </summary>
    private static Camera LookingForward()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// A target is 2 wide, so the one at -4 covers x from -5 to -3, the one at 4 covers 3 to 5, and
    /// x = 0 lies between them.
    /// </summary>
    private static void Target(List<string> log, string name, float x, float z = 0f, int layer = 0)
        => Build.Box(new Vector3(x, 0f, z), new Vector3(2f, 2f, 0.1f), layer, name).gameObject.AddComponent<Listener>().log = log;

    private static Vector2 ToScreen(Camera cam, float x)
    {
        var p = cam.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// A pointer that rests on an object for two frames brings one enter, not two. Going from -4 to
    /// 4 in a single frame must still send the exit of the old object before the enter of the new
    /// one.
    /// </summary>
    public static IEnumerable<object[]> Walks => new[]
    {
        // Pointer x positions in world units, one a frame, and what the two objects hear in order.
        new object[] { new[] { -4f, -4f }, new[] { "left enter" } },
        new object[] { new[] { -4f, 0f, 4f }, new[] { "left enter", "left exit", "right enter" } },
        new object[] { new[] { -4f, 4f, -4f }, new[] { "left enter", "left exit", "right enter", "right exit", "left enter" } },
        new object[] { new[] { 0f, 0f }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheObjectUnderThePointerHearsEnterAndExitOnce(float[] xs, string[] heard)
    {
        using var host = new TestHost();
        var cam = LookingForward();
        var log = new List<string>();
        Target(log, "left", -4f);
        Target(log, "right", 4f);
        PointerPress.WantHover();
        foreach (var x in xs)
        {
            host.MoveMouse(ToScreen(cam, x));
            host.Step();
        }
        Assert.Equal(heard, log);
    }

    [Fact]
    public void WithoutHoverWantedOnlyPressesAreHeardAndTheNearestObjectTakesThem()
    {
        using var host = new TestHost();
        var cam = LookingForward();
        var log = new List<string>();
        // Built before the near one, so taking the first object made would give the wrong answer.
        // The glass at z = -1 is nearest of the three and has to be passed over.
        Target(log, "far", 0f, 1f);
        Target(log, "near", 0f, 0f);
        // The ignored-ray layer lets the pointer through.
        Target(log, "glass", 0f, -1f, layer: 2);
        PointerPress.Want();
        host.MoveMouse(ToScreen(cam, 0f));
        host.Step(2);
        // The pointer has rested on a target for two frames. Nothing may be heard, since only
        // presses were asked for.
        Assert.Empty(log);
        host.Click(ToScreen(cam, 0f));
        Assert.Equal(new[] { "near down" }, log);
    }

    [Fact]
    public void AnObjectThatGoesAwayUnderThePointerIsNotHeardLeaving()
    {
        using var host = new TestHost();
        var cam = LookingForward();
        var log = new List<string>();
        Target(log, "left", -4f);
        PointerPress.WantHover();
        host.MoveMouse(ToScreen(cam, -4f));
        host.Step();
        EngineObject.Destroy(GameObject.Find("left")!);
        // This step runs with the pointer still where the object was, and the next with it over
        // empty space. Neither may bring an exit.
        host.Step();
        host.MoveMouse(ToScreen(cam, 4f));
        host.Step();
        Assert.Equal(new[] { "left enter" }, log);
    }
}

public class PointerHoverSceneTests
{
    private sealed class Wanter : Behaviour
    {
        protected override void Awake() => PointerPress.WantHover();
    }

    private sealed class Heard : Behaviour
    {
        /// <summary>
        /// Static because the scenes make their own listeners and the test holds no reference to
        /// them. It is set to 0 at the start of a case, or the count of the case before would carry
        /// over.
        /// </summary>
        public static int enters;
        private void OnMouseEnter() => enters++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void HoveringLastsOnlyWhileAScenesBehavioursAskForIt(bool secondWants, int enters)
    {
        using var host = new TestHost();
        Heard.enters = 0;
        void Scene(bool wants)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            Build.Box(Vector3.zero, new Vector3(2f, 2f, 0.1f), 0, "target").gameObject.AddComponent<Heard>();
            if (wants) new GameObject("wanter").AddComponent<Wanter>();
        }
        SceneManager.Register("First", () => Scene(true));
        SceneManager.Register("Second", () => Scene(secondWants));
        host.LoadScene("First");
        host.LoadScene("Second");
        // The pointer is placed only after the second scene has loaded, so the first adds no enter
        // of its own. With secondWants false, a count of 0 shows that the first scene's request
        // ended with it.
        host.MoveMouse(new Vector2(Screen.width / 2f, Screen.height / 2f));
        host.Step(2);
        Assert.Equal(enters, Heard.enters);
    }
}

/// <summary>Screen textures: the anchor is a share of the screen, the inset pixels from it.</summary>
public class ScreenTextureTests
{
    /// <summary>
    /// In the second row x is 0.5 * 1280 - 50 = 590 and y is 0.5 * 720 + 0 = 360. The size of 100
    /// by 40 does not scale with the screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, 1280, 720, 10f, 20f)]
    [InlineData(0.5f, 0.5f, -50f, 0f, 1280, 720, 590f, 360f)]
    [InlineData(1f, 1f, -100f, -40f, 800, 600, 700f, 560f)]
    public void TheRectangleIsTheAnchorPlusTheInset(float ax, float ay, float ix, float iy, int w, int h, float x, float y)
    {
        using var host = new TestHost();
        var go = new GameObject("picture");
        go.transform.position = new Vector3(ax, ay, 0f);
        var g = go.AddComponent<GUITexture>();
        g.pixelInset = new Rect(ix, iy, 100f, 40f);
        Assert.Equal(new Rect(x, y, 100f, 40f), g.GetScreenRect(w, h));
    }

    [Fact]
    public void TheHostDrawsLiveOnesLowestFirst()
    {
        using var host = new TestHost();
        GUITexture Make(string name, float z)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0f, 0f, z);
            return go.AddComponent<GUITexture>();
        }
        // Made in the opposite order to their z, so a list in order of creation would fail. The
        // hidden one has a z between the other two and must be left out because its object is
        // inactive.
        var top = Make("top", 2f);
        var bottom = Make("bottom", -1f);
        var hidden = Make("hidden", 0f);
        hidden.gameObject.SetActive(false);
        Assert.Equal(new[] { "bottom", "top" }, GUITexture.enabledTextures.Select(t => t.name));
    }
}
