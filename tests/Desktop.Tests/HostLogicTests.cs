/*
 * Covers the desktop host's decisions that can be tested with plain values: reading arguments,
 * laying out text, translating input, and judging whether a display, a sound device or a graphics
 * card is there. The tests call static functions directly and compare what comes back. Where the
 * host would ask the machine, the test passes its own lookup functions, so the answers come from
 * the test's rows. The display and audio checks still depend on the platform and return early
 * anywhere but on Linux.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using N = System.Numerics;

namespace Vanguard.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsOpensTheStartScene()
    {
        Assert.True(Program.TryParse(Array.Empty<string>(), out var o, out _));
        // Null stands for an option that was not given, so a caller can tell it apart from a
        // chosen value.
        Assert.Null(o.Scene);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void ScreenshotModeReadsFileFramesSceneAndData()
    {
        Assert.True(Program.TryParse(new[] { "--screenshot", "out/a.png", "--frames", "12", "--scene", "Demo", "--data", "/tmp/x" }, out var o, out var error));
        Assert.Null(error);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal("Demo", o.Scene);
        Assert.Equal("/tmp/x", o.DataFolder);
    }

    [Fact]
    public void ScreenshotWithoutFramesDrawsTheDefaultCount()
    {
        Assert.True(Program.TryParse(new[] { "--screenshot", "a.png" }, out var o, out _));
        Assert.Equal(HostOptions.DefaultScreenshotFrames, o.Frames);
    }

    /// <summary>
    /// Without --frames the total is the timed count plus 60 frames of warm-up, so 100 becomes 160.
    /// A given --frames is kept as the total: 400 with 300 timed leaves 100 to warm up, and 100
    /// with 100 leaves none. The third row also shows that the order of the options does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench-frames", "100" }, 160)]
    [InlineData(new[] { "--bench-frames", "100", "--frames", "100" }, 100)]
    [InlineData(new[] { "--scene", "Demo", "--frames", "400", "--bench-frames", "300" }, 400)]
    public void RenderBenchTimesTheLastFramesAfterAWarmUp(string[] args, int frames)
    {
        Assert.True(Program.TryParse(args, out var o, out var error), error);
        Assert.Equal(frames, o.Frames);
        // No row asks for a fixed step; asking for the benchmark has to turn it on by itself.
        Assert.True(o.FixedStep);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void TheOlderRoadStartsAMissionByNumber()
    {
        Assert.True(Program.TryParse(new[] { "--mission", "17", "--legacy", "--screenshot", "a.png" }, out var o, out var error), error);
        Assert.True(o.Legacy);
        Assert.Equal(17, o.Mission);
    }

    /// <summary>
    /// Besides zero, negative, non-numeric and missing values, three rows test combinations. In
    /// "--scene --frames 3" the scene has no value, and the next option must not pass as its name.
    /// Timing 20 frames out of a total of 10 is impossible. The older road is refused together with
    /// a scene name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--data")]
    [InlineData("--fullscreen")]
    [InlineData("--bundle-mission", "two")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "20", "--frames", "10")]
    [InlineData("--legacy", "--scene", "GamePlay6")]
    public void BadArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.False(Program.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}

public class TextLayoutTests
{
    private static float TenPerChar(string s) => s.Length * 10f;

    /// <summary>
    /// "aaa bbb" measures 70 and fits in 75, while adding " ccc" makes 110, so the line breaks
    /// there. A line break in the text splits even when there is room. A word wider than the limit,
    /// 120 against 40, stays whole on its own line, and a width of 0 leaves the text unwrapped.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 500f, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("enormousword tiny", 40f, new[] { "enormousword", "tiny" })]
    [InlineData("a b", 0f, new[] { "a b" })]
    public void WrapsAtSpacesWithinTheWidth(string text, float width, string[] expected)
        => Assert.Equal(expected, TextLayout.Wrap(text, width, TenPerChar));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 60f, 50f)]
    [InlineData(TextAnchor.LowerRight, 110f, 80f)]
    public void PlacesLinesByAnchor(TextAnchor anchor, float x, float y)
    {
        // A 200x100 rectangle at (10, 20) holding one line 100 wide and 40 high.
        var spots = TextLayout.Place(new Rect(10f, 20f, 200f, 100f), anchor, new[] { 100f }, 40f);
        // The spot is the line's upper left corner, with y growing downward. Centred: 10 + (200 -
        // 100) / 2 = 60 and 20 + (100 - 40) / 2 = 50. Lower right: 10 + 200 - 100 = 110 and 20 +
        // 100 - 40 = 80.
        Assert.Equal((x, y), spots[0]);
    }
}

public class InputMapperTests
{
    /// <summary>
    /// Only y changes, measured from the other edge: in a window 720 high, 700 from the top is 20
    /// from the bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(640f, 360f, 720, 640f, 360f)]
    public void WindowPointsBecomeBottomLeftScreenPoints(float x, float y, int height, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), InputMapper.ToEngineScreen(new N.Vector2(x, y), height));

    /// <summary>
    /// A motion is a difference between points, so the window height drops out and only the sign of
    /// y turns.
    /// </summary>
    [Fact]
    public void UpwardMotionIsPositiveForTheEngine()
        => Assert.Equal(new Vector2(3f, 5f), InputMapper.ToEngineMotion(new N.Vector2(3f, -5f)));

    [Fact]
    public void KeyTableMapsEachKeyOnceAndCoversTheGameKeys()
    {
        var table = InputMapper.KeyTable;
        // Together the two counts make the table one to one: no physical key listed twice, and no
        // engine code reached from two keys. The dictionary below relies on the first, since it
        // throws on a repeated key.
        Assert.Equal(table.Length, table.Select(k => k.key).Distinct().Count());
        Assert.Equal(table.Length, table.Select(k => k.code).Distinct().Count());
        var map = table.ToDictionary(k => k.key, k => k.code);
        Assert.Equal(KeyCode.W, map[Raylib_cs.KeyboardKey.W]);
        Assert.Equal(KeyCode.Alpha1, map[Raylib_cs.KeyboardKey.One]);
        Assert.Equal(KeyCode.Return, map[Raylib_cs.KeyboardKey.Enter]);
        Assert.Equal(KeyCode.F2, map[Raylib_cs.KeyboardKey.F2]);
        Assert.Equal(KeyCode.Escape, map[Raylib_cs.KeyboardKey.Escape]);
        Assert.Equal(KeyCode.LeftShift, map[Raylib_cs.KeyboardKey.LeftShift]);
        foreach (var code in new[] { KeyCode.G, KeyCode.F, KeyCode.R, KeyCode.Space, KeyCode.Q, KeyCode.H, KeyCode.C })
            Assert.Contains(code, map.Values);
    }

    /// <summary>
    /// Pushing the stick forward reads as negative y, hence W for -1. In the last row the 0.1 on
    /// the other axis is too small to count, so D is the only key pressed.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, KeyCode.W)]
    [InlineData(0f, 1f, KeyCode.S)]
    [InlineData(-1f, 0f, KeyCode.A)]
    [InlineData(0.9f, 0.1f, KeyCode.D)]
    public void StickPushesTheMovementKeys(float x, float y, KeyCode expected)
    {
        // The array is indexed by key code, so it must reach up to Mouse6 inclusive.
        var wanted = new bool[(int)KeyCode.Mouse6 + 1];
        InputMapper.StickKeys(x, y, wanted);
        Assert.True(wanted[(int)expected]);
        Assert.Equal(1, wanted.Count(b => b));
    }

    [Fact]
    public void StickAtRestPushesNothing()
    {
        var wanted = new bool[(int)KeyCode.Mouse6 + 1];
        // A small offset on both axes must count as rest; with the 0.9 row above, the threshold
        // lies somewhere between 0.2 and 0.9.
        InputMapper.StickKeys(0.2f, -0.2f, wanted);
        Assert.DoesNotContain(true, wanted);
    }
}

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    public void AWindowIsOnlyTriedWithADisplay(string? display, string? wayland, bool canOpen)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        // MissingDisplay gives null when a display was found, so null means that a window can be
        // opened.
        Assert.Equal(canOpen, DesktopHost.MissingDisplay(Env) is null);
    }
}

public class AudioDeviceCheckTests
{
    /// <summary>
    /// Any one sign is enough: a sound server address, a socket under the runtime folder, or a
    /// card's device nodes. A runtime folder without a socket is not, as the fifth row shows.
    /// </summary>
    [Theory]
    [InlineData("tcp:host", null, null, false, true)]
    [InlineData(null, "/run/user/1", "/run/user/1/pulse/native", false, true)]
    [InlineData(null, "/run/user/1", "/run/user/1/pipewire-0", false, true)]
    [InlineData(null, "/run/user/1", null, true, true)]
    [InlineData(null, "/run/user/1", null, false, false)]
    [InlineData(null, null, null, false, false)]
    public void AudioIsOnlyTriedWhereADeviceMayBe(string? pulse, string? runtime, string? socket, bool card, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string n) => n == "PULSE_SERVER" ? pulse : n == "XDG_RUNTIME_DIR" ? runtime : null;
        // The sound folder exists in every row, so its listing has to decide: "seq" alone does not
        // count as a card. A null socket matches no path.
        bool got = AudioPlayer.MayHaveDevice(Env, d => d == "/dev/snd", f => f == socket,
            () => card ? new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" } : new[] { "/dev/snd/seq" });
        Assert.Equal(expected, got);
    }
}

/// <summary>
/// "LLVM" appears both in a software driver's name and in a Radeon card's, so that word alone
/// cannot decide; nor can the vendor, since "Apple" is on both sides. An unrecognised name counts
/// as a graphics card.
/// </summary>
public class RendererChoiceTests
{
    // Software drivers lose multisampling (it doubles their frame); graphics cards keep it.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI Intel(R) HD Graphics 620 (KBL GT2)", false)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("unknown GL", false)]
    public void SoftwareRenderersAreToldApartFromGraphicsCards(string renderer, bool software)
        => Assert.Equal(software, GlSync.IsSoftwareRenderer(renderer));
}
