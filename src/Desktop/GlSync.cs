using System.Runtime.InteropServices;

namespace Vanguard.Desktop;

/// <summary>
/// The system's GL library, asked directly for what the drawing library does not expose: waiting for
/// the driver to finish queued drawing, and the driver's name.
/// </summary>
internal static unsafe class GlSync
{
    private static readonly delegate* unmanaged<void> FinishFn, FlushFn;
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn;
    private static readonly delegate* unmanaged<uint, void> ClearFn;
    private static readonly delegate* unmanaged<uint> GetErrorFn;
    // The drawing library's own framebuffer copy; its C# binding lost the arguments.
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, void> BlitFn;

    static GlSync()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) FinishFn = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) FlushFn = (delegate* unmanaged<void>)fl;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) GetStringFn = (delegate* unmanaged<uint, byte*>)g;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) ClearFn = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glGetError", out var e)) GetErrorFn = (delegate* unmanaged<uint>)e;
            break;
        }
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "rlBlitFramebuffer", out var b))
            BlitFn = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void>)b;
    }

    public static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (FinishFn != null) FinishFn();
    }

    /// <summary>Hands the driver what is queued so far without waiting for it: a renderer on the processor starts drawing it on its threads.</summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (FlushFn != null) FlushFn();
    }

    /// <summary>The driver's renderer string (for example "llvmpipe"), or "unknown GL".</summary>
    public static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        if (GetStringFn == null) return "unknown GL";
        var p = GetStringFn(GlRenderer);
        var name = p == null ? null : Marshal.PtrToStringUTF8((nint)p);
        return string.IsNullOrWhiteSpace(name) ? "unknown GL" : name.Trim();
    }

    /// <summary>
    /// Clears only the depth buffer (inside the scissor box); false when the GL library gave no way
    /// to. The drawing library clears colour and depth together, and a clear with colour writes
    /// masked off is no clear to a software renderer but a drawn rectangle over the whole view.
    /// </summary>
    public static bool ClearDepth()
    {
        const uint DepthBufferBit = 0x100;
        if (ClearFn == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        ClearFn(DepthBufferBit);
        return true;
    }

    /// <summary>
    /// Copies the depth of a rectangle of the framebuffer bound for reading into a rectangle of the
    /// one bound for drawing, scaled by nearest samples; false when the copy is not available or the
    /// driver refused it (a multisampled source cannot be scaled).
    /// </summary>
    public static bool BlitDepth(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight)
    {
        const int DepthBufferBit = 0x100;
        if (BlitFn == null || GetErrorFn == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < 16 && GetErrorFn() != 0; i++) { }
        // The copy takes corners, not sizes.
        BlitFn(srcX, srcY, srcX + srcWidth, srcY + srcHeight, dstX, dstY, dstX + dstWidth, dstY + dstHeight, DepthBufferBit);
        return GetErrorFn() == 0;
    }

    /// <summary>Clears the colour buffer, to the colour last set (inside the scissor box); false when not available.</summary>
    public static bool ClearColour()
    {
        const uint ColorBufferBit = 0x4000;
        if (ClearFn == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        ClearFn(ColorBufferBit);
        return true;
    }

    // Drivers that draw on the processor: every sample of a multisampled pixel costs them processor
    // time, where a graphics card resolves the samples almost for free.
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic",
        "basic render driver", "software renderer",
    };

    /// <summary>Whether a renderer string names a driver that draws on the processor.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
