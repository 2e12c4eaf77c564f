/*
 * Turns text and the frame's recorded GUI commands into raylib draw calls. TextPainter breaks,
 * measures and places lines; a line the Latin face can draw goes out in one call, while another is
 * shaped and cut into runs by face. GuiRenderer hands each command to DrawCommand, directly or
 * through DrawTurned, which comes back to DrawCommand with a moved rectangle. Measuring and
 * drawing use the same cached fonts and the same cutting into runs, so the two must change
 * together or wrapping and anchoring drift from what is painted. The host sets the pixel grid
 * before the screen stages run.
 */
using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Vanguard.Desktop;

/// <summary>Text in the bundled font: wrapped to a width and placed by anchor. Other screen renderers share it.</summary>
internal sealed class TextPainter : IDisposable
{
    private readonly FontCache _fonts;

    public TextPainter(FontCache fonts) { _fonts = fonts; }

    /// <summary>
    /// Width of the text in pixels, summed over the same shaped runs that Draw paints. Wrapping,
    /// anchoring and the text field's caret depend on it.
    /// </summary>
    public float Measure(string text, int size)
    {
        if (IsPlain(text)) return MeasureRun(_fonts.Get(size), text);
        float w = 0f;
        foreach (var (face, run) in Runs(ArabicShaper.Shape(text))) w += MeasureRun(_fonts.Get(size, face), run);
        return w;
    }

    /// <summary>
    /// Measured at the font's own base size with no extra spacing, just as the DrawTextEx calls
    /// draw it, because the cache may return a font of another size than asked for: a request for
    /// 200 gets 160.
    /// </summary>
    private static float MeasureRun(Raylib_cs.Font font, string s) => Raylib.MeasureTextEx(font, s, font.BaseSize, 0f).X;

    /// <summary>A text the Latin face draws alone, as it is (most of the game's texts).</summary>
    private bool IsPlain(string text)
    {
        // FaceOf also answers Latin for characters that no face holds, so those count as plain.
        // The Min stops the cast from wrapping: 0x10628 would otherwise become 0x0628, an Arabic
        // letter.
        foreach (var r in text.EnumerateRunes())
            if (_fonts.FaceOf(r.Value) != FontFace.Latin || ArabicShaper.IsArabic((char)Math.Min(r.Value, 0xFFFF))) return false;
        return true;
    }

    /// <summary>The text cut where the face that draws it changes.</summary>
    private List<(FontFace face, string run)> Runs(string text)
    {
        var runs = new List<(FontFace, string)>();
        var sb = new System.Text.StringBuilder();
        FontFace? current = null;
        foreach (var r in text.EnumerateRunes())
        {
            // A blank stays in the run before it, so two Cyrillic words form one run. A leading
            // blank has no run to join and gets the Latin face.
            var face = r.Value == ' ' && current is { } c ? c : _fonts.FaceOf(r.Value);
            if (current is { } was && was != face) { runs.Add((was, sb.ToString())); sb.Clear(); }
            current = face;
            sb.Append(r.ToString());
        }
        // The loop stores a run only when the face changes, so the last one is added here. Empty
        // text gives no runs.
        if (current is { } last && sb.Length > 0) runs.Add((last, sb.ToString()));
        return runs;
    }

    /// <summary>
    /// Uses the size asked for, not the clamped font size, and rounds up to whole pixels: 16 gives
    /// 19.2, so 20. Sizes below 1 count as 1.
    /// </summary>
    public static float LineHeight(int size) => MathF.Ceiling(Math.Max(size, 1) * 1.2f);

    /// <summary>Draws text inside <paramref name="rect"/> (pixels from the top left).</summary>
    public void Draw(string text, Rect rect, TextAnchor anchor, int size, EngineColor color, bool wrap = true, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        // Width 0 stands for no wrapping, so a rectangle of zero width is not wrapped either.
        var lines = TextLayout.Wrap(text, wrap ? rect.width : 0f, s => Measure(s, size));
        var widths = lines.Select(l => Measure(l, size)).ToArray();
        var spots = TextLayout.Place(rect, anchor, widths, LineHeight(size));
        var tint = WorldRenderer.ToRl(color);
        // The shadow has half the text's alpha, so it fades along with it.
        var dark = new RlColor((byte)0, (byte)0, (byte)0, (byte)(tint.A / 2));
        for (int i = 0; i < lines.Count; i++)
        {
            var at = new N.Vector2(spots[i].x, spots[i].y);
            if (IsPlain(lines[i]))
            {
                var font = _fonts.Get(size);
                if (shadow) Raylib.DrawTextEx(font, lines[i], at + new N.Vector2(1, 1), font.BaseSize, 0f, dark);
                Raylib.DrawTextEx(font, lines[i], at, font.BaseSize, 0f, tint);
                continue;
            }
            foreach (var (face, run) in Runs(ArabicShaper.Shape(lines[i])))
            {
                // The shift below is zero when the font was loaded at the size asked for. It
                // matters when the cache clamped the size or gave the built-in font: size 200 with
                // a base size of 160 moves the run down 20 pixels.
                var font = _fonts.Get(size, face);
                // Faces differ in height: each run sits on the line's own baseline band.
                var shift = new N.Vector2(0f, (size - font.BaseSize) * 0.5f);
                if (shadow) Raylib.DrawTextEx(font, run, at + shift + new N.Vector2(1, 1), font.BaseSize, 0f, dark);
                Raylib.DrawTextEx(font, run, at + shift, font.BaseSize, 0f, tint);
                // Runs are laid left to right in the order Shape left them, each starting where
                // the one before ended.
                at.X += MeasureRun(font, run);
            }
        }
    }

    /// <summary>
    /// Scratch list for DrawLines, kept to avoid a new list per call; its content is valid only
    /// within one call.
    /// </summary>
    private readonly List<float> _widths = new();

    /// <summary>
    /// Draws lines already broken (an interface text's resolved lines) as <see cref="Draw"/> draws them
    /// joined and unwrapped, without joining and splitting them again every frame.
    /// </summary>
    public void DrawLines(IReadOnlyList<string> lines, Rect rect, TextAnchor anchor, int size, EngineColor color)
    {
        if (lines.Count == 0 || color.a <= 0f) return;
        // Lines with breaks of their own, or with letters the Latin face lacks (Cyrillic, Arabic,
        // Chinese...), go the way that splits them into runs by face.
        foreach (var line in lines)
            if (line.Contains('\n') || line.Contains('\r') || !IsPlain(line)) { Draw(string.Join("\n", lines), rect, anchor, size, color, wrap: false); return; }
        // Every line passed the plain check above, so this one font serves them all.
        var font = _fonts.Get(size);
        _widths.Clear();
        foreach (var line in lines) _widths.Add(Raylib.MeasureTextEx(font, line, font.BaseSize, 0f).X);
        var spots = TextLayout.Place(rect, anchor, _widths, LineHeight(size));
        var tint = WorldRenderer.ToRl(color);
        // An empty line is not drawn, but its width was listed, so it keeps its spot and the lines
        // below stay in place.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Length > 0) Raylib.DrawTextEx(font, lines[i], new N.Vector2(spots[i].x, spots[i].y), font.BaseSize, 0f, tint);
    }

    /// <summary>
    /// The painter owns the font cache it was given. Renderers sharing the painter must not draw
    /// text after this.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}

/// <summary>
/// Draws what the immediate-mode GUI recorded this frame (<see cref="GuiDrawList"/>), in screen pixels
/// from the top left, over everything else.
/// </summary>
internal sealed class GuiRenderer : IScreenStage
{
    private const int Padding = 4;
    private readonly TextPainter _text;

    /// <summary>Draws a named texture into a rectangle; false when it does not know the name (a placeholder is drawn).</summary>
    public Func<string, Rect, EngineColor, bool>? DrawNamedTexture { get; set; }

    public GuiRenderer(TextPainter text) { _text = text; }

    public void Draw(int screenWidth, int screenHeight)
    {
        // Lower GUI depths draw over higher ones; equal depths keep their order.
        foreach (var c in GuiDrawList.InDrawingOrder())
        {
            if (c.clip is Rect clip) Clip.Push(clip);
            // Turns of up to a hundredth of a degree are drawn straight, which skips the detour
            // through DrawTurned.
            if (MathF.Abs(c.rotation) > 0.01f) DrawTurned(c);
            else DrawCommand(c);
            if (c.clip is Rect) Clip.Pop();
        }
    }

    /// <summary>A command turned about its top-left corner: drawn unturned about the centre it ends up at.</summary>
    private void DrawTurned(GuiCommand c)
    {
        // Only the rectangle's size is used here; its place comes from the pivot. For 100 by 20
        // turned 90 degrees about (200, 100), the centre is (200 - 10, 100 + 50) = (190, 150), so
        // the unturned rectangle starts at (140, 140).
        var r = c.rect;
        float a = c.rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        var centre = new Vector2(c.pivot.x + hx * cos - hy * sin, c.pivot.y + hx * sin + hy * cos);
        var unturned = new Rect(centre.x - hx, centre.y - hy, r.width, r.height);
        // DrawCommand ignores the rotation, so the copied command is not turned a second time.
        SpritePainter.Turned(unturned, -c.rotation, rr => { var moved = c; moved.rect = rr; DrawCommand(moved); });
    }

    /// <summary>
    /// A positive pixel size wins over fontSize and is rounded to at least 1.
    /// </summary>
    private static int Size(in GuiCommand c) => c.pixelFontSize > 0f ? Math.Max(1, (int)MathF.Round(c.pixelFontSize)) : c.fontSize;

    /// <summary>
    /// False when there is no texture, no shared sprite painter or the painter did not draw, which
    /// lets callers fall back to a panel. A uv without positive width, such as default, means the
    /// whole texture.
    /// </summary>
    private static bool DrawTex(Texture? t, Rect r, Rect uv, EngineColor tint)
        => t is not null && CanvasRenderer.SharedSprites?.DrawTexture(t, r, uv.width > 0f ? uv : new Rect(0f, 0f, 1f, 1f), tint) == true;

    private void DrawCommand(in GuiCommand c)
    {
        var r = c.rect;
        string text = c.text ?? "";
        int size = Size(c);
        switch (c.kind)
        {
            case GuiCommandKind.Label:
                _text.Draw(text, Inset(r, 2), c.alignment, size, c.color, shadow: true);
                break;
            case GuiCommandKind.Box:
                if (!DrawTex(c.background, r, default, c.backgroundColor))
                    Panel(r, new EngineColor(0.05f, 0.06f, 0.08f, 0.6f * c.color.a), new EngineColor(1f, 1f, 1f, 0.25f * c.color.a));
                // The result is ignored: without a content texture, only the background and text
                // show.
                DrawTex(c.textureRef, Inset(r, Padding), default, c.color);
                _text.Draw(text, Inset(r, Padding), c.alignment, size, c.color);
                break;
            case GuiCommandKind.Button:
            {
                if (!DrawTex(c.background, r, default, c.backgroundColor))
                {
                    // State 2 gives the lightest fill and state 1 the middle one; both matter only
                    // when no background texture was drawn.
                    float shade = c.state == 2 ? 0.45f : c.state == 1 ? 0.34f : 0.22f;
                    Panel(r, new EngineColor(shade, shade, shade + 0.03f, 0.85f * c.color.a), new EngineColor(1f, 1f, 1f, 0.4f * c.color.a));
                }
                DrawTex(c.textureRef, Inset(r, Padding), default, c.color);
                _text.Draw(text, Inset(r, Padding), TextAnchor.MiddleCenter, size, c.color);
                break;
            }
            case GuiCommandKind.Toggle:
            {
                // The box is at most 16 pixels and centred in height: a row 24 high leaves 4 above
                // and below.
                float box = MathF.Min(r.height, 16f);
                var b = new Rect(r.x, r.y + (r.height - box) * 0.5f, box, box);
                Panel(b, new EngineColor(0.15f, 0.15f, 0.17f, 0.85f * c.color.a), new EngineColor(1f, 1f, 1f, 0.5f * c.color.a));
                if (c.value > 0.5f) Raylib.DrawRectangleRec(new Rectangle(b.x + 3, b.y + 3, b.width - 6, b.height - 6), WorldRenderer.ToRl(c.color));
                _text.Draw(text, new Rect(r.x + box + 6f, r.y, MathF.Max(0f, r.width - box - 6f), r.height), TextAnchor.MiddleLeft, size, c.color);
                break;
            }
            case GuiCommandKind.TextField:
            {
                Panel(r, new EngineColor(0.95f, 0.95f, 0.95f, 0.9f * c.backgroundColor.a), new EngineColor(0.3f, 0.3f, 0.3f, c.backgroundColor.a));
                var ink = new EngineColor(0.1f, 0.1f, 0.1f, c.color.a);
                _text.Draw(text, Inset(r, Padding), TextAnchor.MiddleLeft, size, ink, wrap: false);
                // In state 2 the caret shows for the first half of each second and is hidden for
                // the second half.
                if (c.state == 2 && (int)(Raylib.GetTime() * 2) % 2 == 0)
                {
                    // The text is unwrapped and starts at the padding, so its measured width puts
                    // the caret just after the last character.
                    float w = _text.Measure(text, size);
                    Raylib.DrawRectangleRec(new Rectangle(r.x + Padding + w + 1, r.y + 4, 2, MathF.Max(0f, r.height - 8)), WorldRenderer.ToRl(ink));
                }
                break;
            }
            case GuiCommandKind.Texture:
                if (DrawTex(c.textureRef, r, c.texCoords, c.color)) break;
                // A texture given by reference comes first, then one by name; the translucent
                // panel is drawn when neither works or no name handler is set.
                if (c.texture is null || DrawNamedTexture?.Invoke(c.texture, r, c.color) != true)
                    Panel(r, c.color.WithAlpha(0.35f * c.color.a), c.color);
                break;
            case GuiCommandKind.Slider:
            {
                // The value is drawn as a share of the track (0 to 1).
                float t = Math.Clamp(c.value, 0f, 1f);
                var track = new Rect(r.x, r.y + r.height * 0.5f - 2f, r.width, 4f);
                Panel(track, new EngineColor(0f, 0f, 0f, 0.5f * c.color.a), new EngineColor(1f, 1f, 1f, 0.3f * c.color.a));
                float knob = c.thumbSize > 0f ? MathF.Max(6f, c.thumbSize) : MathF.Max(10f, r.height * 0.8f);
                // The thumb travels the width less its own size, so it stays inside the track's
                // ends: width 200, knob 16 and value 0.5 put it 92 from the left.
                var thumb = new Rect(r.x + t * (r.width - knob), r.y + (r.height - knob) * 0.5f, knob, knob);
                Panel(thumb, new EngineColor(0.8f, 0.8f, 0.82f, c.color.a), new EngineColor(0.2f, 0.2f, 0.2f, c.color.a));
                break;
            }
        }
    }

    /// <summary>
    /// Sizes stop at zero: a width of 6 inset by 4 gives 0, not -2.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, MathF.Max(0f, r.width - 2 * by), MathF.Max(0f, r.height - 2 * by));

    private static void Panel(Rect r, EngineColor fill, EngineColor edge)
    {
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        Raylib.DrawRectangleRec(rec, WorldRenderer.ToRl(fill));
        Raylib.DrawRectangleLinesEx(rec, 1f, WorldRenderer.ToRl(edge));
    }
}
