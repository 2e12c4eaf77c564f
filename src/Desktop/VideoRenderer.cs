/*
 * Paints one full-screen picture from whatever VideoScreen.Current holds at the moment of the
 * call, and keeps no playback state of its own. Draw works back to front, since later shapes cover
 * earlier ones: backdrop, frame, text, panel marks, then the bar and its labels. Positions follow
 * the window's proportions, while text and line sizes follow one shared scale.
 */
using Raylib_cs;
using Vanguard.Engine;
using EngineColor = Vanguard.Engine.Color;

namespace Vanguard.Desktop;

/// <summary>
/// The full-screen storyboard of the video playing: its background, a framed panel with the
/// clip's title and the caption on show, panel marks, a progress bar, and a skip hint when a tap
/// can end it.
/// </summary>
internal sealed class VideoRenderer : IScreenStage
{
    private readonly TextPainter _text;

    public VideoRenderer(TextPainter text) { _text = text; }

    public void Draw(int w, int h)
    {
        var v = VideoScreen.Current;
        if (v is null) return;
        // Alpha is forced to 1 so that nothing drawn earlier shows through the backdrop.
        Raylib.DrawRectangle(0, 0, w, h, WorldRenderer.ToRl(v.backgroundColor.WithAlpha(1f)));

        // The smaller ratio wins, so sizes fit both ways: 1920 by 1080 gives 1.5, but 1920 by 720
        // gives 1.
        float unit = MathF.Min(w / 1280f, h / 720f);
        var frame = new Rect(w * 0.1f, h * 0.14f, w * 0.8f, h * 0.62f);
        Raylib.DrawRectangleGradientV((int)frame.x, (int)frame.y, (int)frame.width, (int)frame.height,
            WorldRenderer.ToRl(new EngineColor(0.16f, 0.18f, 0.22f)), WorldRenderer.ToRl(new EngineColor(0.06f, 0.07f, 0.09f)));
        Raylib.DrawRectangleLinesEx(new Rectangle(frame.x, frame.y, frame.width, frame.height), MathF.Max(1f, 2f * unit),
            WorldRenderer.ToRl(new EngineColor(0.7f, 0.7f, 0.65f, 0.6f)));

        int titleSize = Math.Max(12, (int)(54 * unit));
        _text.Draw(v.title, new Rect(frame.x, frame.y + frame.height * 0.18f, frame.width, titleSize * 1.4f), TextAnchor.MiddleCenter, titleSize, new EngineColor(0.95f, 0.9f, 0.75f));
        int captionSize = Math.Max(10, (int)(28 * unit));
        _text.Draw(v.caption, new Rect(frame.x + 40f * unit, frame.y + frame.height * 0.5f, frame.width - 80f * unit, captionSize * 3f),
            TextAnchor.UpperCenter, captionSize, EngineColor.white, wrap: true, shadow: true);

        // A clip with no panels still gets one mark.
        int panels = Math.Max(1, v.clip.panels.Length);
        float dot = 10f * unit, gap = 18f * unit;
        // The gap runs from centre to centre, so n marks span n - 1 gaps: three at width 1280 and
        // unit 1 sit at 622, 640 and 658.
        float x0 = w * 0.5f - (panels - 1) * gap * 0.5f;
        for (int i = 0; i < panels; i++)
        {
            var col = i == v.panelIndex ? new EngineColor(0.95f, 0.9f, 0.75f) : new EngineColor(1f, 1f, 1f, 0.3f);
            Raylib.DrawCircleV(new System.Numerics.Vector2(x0 + i * gap, frame.yMax - 28f * unit), dot * 0.5f, WorldRenderer.ToRl(col));
        }

        var bar = new Rect(frame.x, frame.yMax + 24f * unit, frame.width, MathF.Max(3f, 6f * unit));
        Raylib.DrawRectangleRec(new Rectangle(bar.x, bar.y, bar.width, bar.height), WorldRenderer.ToRl(new EngineColor(1f, 1f, 1f, 0.2f)));
        // Progress acts as a fraction of the track, so 0.25 fills a quarter from the left.
        Raylib.DrawRectangleRec(new Rectangle(bar.x, bar.y, bar.width * v.progress, bar.height), WorldRenderer.ToRl(new EngineColor(0.9f, 0.75f, 0.3f)));
        int small = Math.Max(9, (int)(18 * unit));
        _text.Draw(v.fileName, new Rect(bar.x, bar.yMax + 6f * unit, bar.width, small * 1.4f), TextAnchor.UpperLeft, small, new EngineColor(1f, 1f, 1f, 0.45f));
        // Shares the file name's rectangle, anchored to the opposite side.
        if (v.canSkip)
            _text.Draw("Tap to skip", new Rect(bar.x, bar.yMax + 6f * unit, bar.width, small * 1.4f), TextAnchor.UpperRight, small, new EngineColor(1f, 1f, 1f, 0.7f));
    }
}
