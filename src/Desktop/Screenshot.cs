using Raylib_cs;

namespace Vanguard.Desktop;

/// <summary>A screenshot that could not be taken or written.</summary>
internal sealed class ScreenshotException(string message) : Exception(message);

/// <summary>Writes the picture being drawn to a PNG file; call after everything is drawn and before the frame ends.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException($"cannot write the screenshot to {full}: {e.Message}");
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) throw new ScreenshotException("the screen could not be read for the screenshot");
            // The library picks the format by extension, so write a .png and move it where asked.
            bool png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            var target = png ? full : full + ".tmp.png";
            if (!Raylib.ExportImage(image, target)) throw new ScreenshotException($"cannot write the screenshot to {full}");
            if (!png) File.Move(target, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException($"cannot write the screenshot to {full}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
