using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;
using EngineImage = Vanguard.Engine.Image;

namespace Vanguard.Desktop;

/// <summary>Draws one interface element from the engine's canvas list: images, raw images and texts, clipped by their masks.</summary>
internal sealed class CanvasItemPainter
{
    private readonly SpritePainter _sprites;

    public CanvasItemPainter(SpritePainter sprites) { _sprites = sprites; }

    /// <summary>Draws an item whose screen rectangle has been moved by <paramref name="offset"/> (a camera viewport's corner).</summary>
    public void Draw(CanvasDrawItem item, N.Vector2 offset, bool useClip)
    {
        if (!item.visible || item.color.a <= 0.001f) return;
        var r = CentredRect(item, offset);
        if (r.width <= 0f || r.height <= 0f) return;
        bool clipped = useClip && item.clip is Rect;
        if (clipped) Clip.Push(Offset(item.clip!.Value, offset));
        try
        {
            switch (item.kind)
            {
                case CanvasItemKind.Text: DrawText(item, r); break;
                case CanvasItemKind.RawImage:
                    // Most items are upright: drawn straight, with no closure made for the turn.
                    if (!SpritePainter.IsTurned(item.angle)) DrawRaw(item, r);
                    else SpritePainter.Turned(r, item.angle, rr => DrawRaw(item, rr));
                    break;
                default: DrawImage(item, r); break;
            }
        }
        finally
        {
            if (clipped) Clip.Pop();
        }
    }

    private void DrawRaw(CanvasDrawItem item, Rect r)
    {
        if (!_sprites.DrawTexture(item.texture, r, item.uvRect, item.color))
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), SpritePainter.Rl(item.color.WithAlpha(item.color.a * 0.4f)));
    }

    private static Rect Offset(Rect r, N.Vector2 o) => new(r.x - o.X, r.y - o.Y, r.width, r.height);

    /// <summary>The unturned rectangle of the item, centred where its corners are (pixels from the top left).</summary>
    private static Rect CentredRect(CanvasDrawItem item, N.Vector2 offset)
    {
        var size = item.screenSize;
        var b = item.screenRect;
        var centre = new N.Vector2(b.x + b.width * 0.5f - offset.X, b.y + b.height * 0.5f - offset.Y);
        return new Rect(centre.X - size.x * 0.5f, centre.Y - size.y * 0.5f, size.x, size.y);
    }

    private void DrawImage(CanvasDrawItem item, Rect r)
    {
        var sprite = item.sprite;
        if (sprite is not null && item.preserveAspect && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        }
        if (item.imageType == EngineImage.Type.Filled && item.fillAmount < 0.999f)
        {
            DrawFilled(item, r, sprite);
            return;
        }
        if (!SpritePainter.IsTurned(item.angle)) Fill(r, sprite, item.color);
        else SpritePainter.Turned(r, item.angle, rr => Fill(rr, sprite, item.color));
    }

    private void Fill(Rect r, Sprite? sprite, EngineColor color)
    {
        if (sprite is null) Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), SpritePainter.Rl(color));
        else _sprites.DrawSprite(sprite, r, color);
    }

    private void DrawFilled(CanvasDrawItem item, Rect r, Sprite? sprite)
    {
        float f = Math.Clamp(item.fillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (item.fillMethod)
        {
            case EngineImage.FillMethod.Horizontal:
            {
                float w = r.width * f;
                var part = item.fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                Clip.Push(part); Fill(r, sprite, item.color); Clip.Pop();
                break;
            }
            case EngineImage.FillMethod.Vertical:
            {
                float h = r.height * f;
                var part = item.fillOrigin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
                Clip.Push(part); Fill(r, sprite, item.color); Clip.Pop();
                break;
            }
            default:
            {
                // Radial fills show as a wedge of the image's colour from its origin, clipped to the image.
                float start = item.fillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f };
                float sweep = 360f * f * (item.fillMethod == EngineImage.FillMethod.Radial180 ? 0.5f : item.fillMethod == EngineImage.FillMethod.Radial90 ? 0.25f : 1f);
                float a0 = item.fillClockwise ? start - sweep : start, a1 = item.fillClockwise ? start : start + sweep;
                var c = new N.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
                float rad = MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.5f;
                Clip.Push(r);
                // The library measures angles clockwise on screen; ours run counter-clockwise.
                Raylib.DrawCircleSector(c, rad, -a1, -a0, 48, SpritePainter.Rl(item.color));
                Clip.Pop();
                break;
            }
        }
    }

    private void DrawText(CanvasDrawItem item, Rect r)
    {
        int size = Math.Max(6, (int)MathF.Round(item.pixelFontSize));
        var text = item.lines;
        foreach (var fx in item.effects)
        {
            var d = new N.Vector2(fx.effectDistance.x * item.pixelScale, -fx.effectDistance.y * item.pixelScale);
            var col = fx.effectColor;
            if (fx.useGraphicAlpha) col.a *= item.color.a;
            if (fx is Outline)
            {
                for (int corner = 0; corner < 4; corner++)
                {
                    float dx = corner % 2 == 0 ? d.X : -d.X, dy = corner < 2 ? d.Y : -d.Y;
                    _sprites.Text.DrawLines(text, new Rect(r.x + dx, r.y + dy, r.width, r.height), item.alignment, size, col);
                }
            }
            else _sprites.Text.DrawLines(text, new Rect(r.x + d.X, r.y + d.Y, r.width, r.height), item.alignment, size, col);
        }
        _sprites.Text.DrawLines(text, r, item.alignment, size, item.color);
        if (item.caret)
        {
            var last = item.lines.Count > 0 ? item.lines[^1] : "";
            float w = _sprites.Text.Measure(last, size);
            float lineH = TextPainter.LineHeight(size);
            float top = item.alignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight
                ? r.y + (r.height - lineH * Math.Max(1, item.lines.Count)) * 0.5f + lineH * (Math.Max(1, item.lines.Count) - 1)
                : r.y + lineH * Math.Max(0, item.lines.Count - 1);
            float x = item.alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? r.x + (r.width + w) * 0.5f
                : item.alignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? r.xMax : r.x + w;
            Raylib.DrawRectangleRec(new Rectangle(x + 1f, top + 2f, 2f, lineH - 4f), SpritePainter.Rl(item.color));
        }
    }
}

/// <summary>Draws the screen canvases (HUD and menus) by sorting order over the world, after camera effects.</summary>
internal sealed class CanvasRenderer : IScreenStage, IDisposable
{
    private readonly SpritePainter _sprites;
    private readonly CanvasItemPainter _painter;

    /// <summary>The painter of the host's canvas renderer, shared with the world canvases.</summary>
    public static CanvasItemPainter? SharedPainter { get; private set; }
    /// <summary>Its sprite painter, which the immediate-mode GUI draws textures with.</summary>
    public static SpritePainter? SharedSprites { get; private set; }

    public CanvasRenderer(TextPainter text, WorldRenderer world)
    {
        _sprites = new SpritePainter(text, world);
        _painter = new CanvasItemPainter(_sprites);
        SharedPainter = _painter;
        SharedSprites = _sprites;
        // Best-fit text and layout measure with the font the host draws.
        TextMetrics.Measure = (s, size, _) => text.Measure(s, Math.Max(1, size));
    }

    public void Dispose()
    {
        _sprites.Dispose();
        if (ReferenceEquals(SharedPainter, _painter)) { SharedPainter = null; SharedSprites = null; }
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var item in CanvasFrame.Items())
            if (item.renderMode != RenderMode.WorldSpace) _painter.Draw(item, N.Vector2.Zero, true);
        Rlgl.DrawRenderBatchActive();
    }
}

/// <summary>
/// Draws the world canvases a camera sees (health bars over heads) over its picture, at the
/// screen places the engine worked out through that camera.
/// </summary>
internal sealed class WorldCanvasRenderer : ICameraStage
{
    public void Draw(in CameraView view)
    {
        if (view.toTexture || CanvasRenderer.SharedPainter is not { } painter) return;
        var items = CanvasFrame.Items();
        bool any = false;
        foreach (var item in items)
        {
            if (item.renderMode != RenderMode.WorldSpace || item.screenCorners is null) continue;
            var cam = item.canvas.rootCanvas.EventCamera;
            if (!ReferenceEquals(cam, view.camera)) continue;
            if (!any)
            {
                any = true;
                WorldRenderer.BeginOverlay(view);
            }
            // The engine's screen rectangles are whole-window pixels; this grid is the viewport's.
            var offset = new N.Vector2(view.x, Screen.height - (view.y + view.height));
            painter.Draw(item, offset, false);
        }
        if (!any) return;
        // Back to the camera's matrices for whatever draws after.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(view.projection);
        Rlgl.SetMatrixModelView(view.view);
        Rlgl.EnableDepthTest();
    }
}

/// <summary>The canvas list of the frame being drawn, worked out once for all the stages that draw from it.</summary>
internal static class CanvasFrame
{
    private static int _frame = -1;
    private static IReadOnlyList<CanvasDrawItem> _items = Array.Empty<CanvasDrawItem>();
    private static readonly CanvasRenderList.Buffer Buffer = new();

    public static IReadOnlyList<CanvasDrawItem> Items()
    {
        if (_frame != Time.frameCount) { _items = CanvasRenderList.Build(Buffer); _frame = Time.frameCount; }
        return _items;
    }
}
