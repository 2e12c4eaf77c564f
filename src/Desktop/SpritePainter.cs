/*
 * Paints the engine's pictures into screen rectangles through Raylib. DrawTexture picks the path:
 * a texture that carries a drawing goes through DrawSprite and DrawLayer as shapes and text, a
 * pixel texture goes through Upload to a copy on the graphics card, and a render texture is looked
 * up in the WorldRenderer. Upload keeps its copies in a dictionary until Dispose frees them, so
 * drawing and disposing both need the window's graphics context to be open. Clip keeps one static
 * stack of rectangles for the whole program, and drawing part of a sprite pushes and pops it, so
 * each Push needs its Pop.
 */
using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;
using EngineTexture = Vanguard.Engine.Texture;
using EngineTexture2D = Vanguard.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Vanguard.Desktop;

/// <summary>
/// Draws the engine's made-not-loaded pictures: sprites as their shape and text layers, pixel
/// textures uploaded once per change, and cameras' render textures. Rectangles are screen pixels
/// from the top left; a turn (degrees counter-clockwise on screen) is about the rectangle's centre.
/// </summary>
internal sealed unsafe class SpritePainter : IDisposable
{
    private readonly TextPainter _text;
    private readonly WorldRenderer _world;
    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels still get a copy each. The
    /// version is the one the texture had when its pixels were last sent. An entry keeps its engine
    /// texture reachable until Dispose.
    /// </summary>
    private readonly Dictionary<EngineTexture2D, (RlTexture tex, int version)> _uploads = new(ReferenceEqualityComparer.Instance);

    public SpritePainter(TextPainter text, WorldRenderer world) { _text = text; _world = world; }

    public TextPainter Text => _text;

    public static RlColor Rl(EngineColor c) => WorldRenderer.ToRl(c);

    /// <summary>Runs <paramref name="draw"/> turned about the rectangle's centre; it gets the rectangle moved to the origin.</summary>
    /// <summary>Whether an angle turns a drawing at all (smaller ones are drawn upright).</summary>
    public static bool IsTurned(float angle) => MathF.Abs(angle) >= 0.01f;

    /// <summary>
    /// The callback must place everything relative to the rectangle it is given: that is the
    /// original one when the angle is too small to matter, and one centred on the origin otherwise.
    /// A 40x20 rectangle at (100, 50) moves the origin to (120, 60) and passes on (-20, -10, 40,
    /// 20).
    /// </summary>
    public static void Turned(Rect r, float angle, Action<Rect> draw)
    {
        if (!IsTurned(angle)) { draw(r); return; }
        // Flushed here and again before the matrix is popped, so the turned drawing goes out in a
        // batch of its own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0f);
        // The last matrix call acts on the points first, so they turn about the origin and are
        // then moved to the rectangle's centre. The sign flips because y runs down the screen,
        // where a positive turn looks clockwise.
        Rlgl.Rotatef(-angle, 0f, 0f, 1f);
        draw(new Rect(-r.width * 0.5f, -r.height * 0.5f, r.width, r.height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // ---- sprites ----

    public void DrawSprite(Sprite sprite, Rect r, EngineColor tint)
    {
        // Layers are painted in list order, so a later one covers those before it.
        foreach (var layer in sprite.layers) DrawLayer(layer, r, tint);
    }

    /// <summary>
    /// Places a layer's area, given as fractions from the bottom left, inside a rectangle measured
    /// from the top left. In a 200x100 rectangle at (100, 100), the area (0, 0, 0.5, 0.25) becomes
    /// 100x25 at (100, 175), the bottom left part.
    /// </summary>
    private static Rect Area(Rect r, Rect area)
        => new(r.x + area.x * r.width, r.y + (1f - area.y - area.height) * r.height, area.width * r.width, area.height * r.height);

    private void DrawLayer(SpriteLayer layer, Rect whole, EngineColor tint)
    {
        var r = Area(whole, layer.area);
        var fill = Rl(layer.fill * tint);
        var edge = Rl(layer.outline * tint);
        // The outline width is a fraction of the shorter side but at least one pixel: 0.05 of a
        // 200x40 layer gives 2, and 0.01 gives 1 instead of 0.4. Because of that minimum, a width
        // of zero has to be ruled out separately by hasEdge.
        float edgeWidth = MathF.Max(1f, layer.outlineWidth * MathF.Min(r.width, r.height));
        bool hasEdge = layer.outlineWidth > 0f && layer.outline.a * tint.a > 0f;
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        var c = new N.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        switch (layer.shape)
        {
            case SpriteShape.Rectangle:
                // DrawRectanglePro puts the given origin point at the rectangle's position and
                // turns about it, so passing the centre and half the size turns the layer in
                // place.
                if (MathF.Abs(layer.rotation) > 0.01f)
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r.width, r.height), new N.Vector2(r.width * 0.5f, r.height * 0.5f), -layer.rotation, fill);
                else Raylib.DrawRectangleRec(rec, fill);
                if (hasEdge) Raylib.DrawRectangleLinesEx(rec, edgeWidth, edge);
                break;
            case SpriteShape.RoundedRectangle:
                // Raylib's roundness of 1 means a radius of half the shorter side, so doubling
                // makes the layer's value a fraction of that side: 0.25 becomes 0.5, a radius of a
                // quarter of it. From 0.5 up the ends are fully round.
                Raylib.DrawRectangleRounded(rec, Math.Clamp(layer.roundness * 2f, 0f, 1f), 8, fill);
                if (hasEdge) Raylib.DrawRectangleRoundedLinesEx(rec, Math.Clamp(layer.roundness * 2f, 0f, 1f), 8, edgeWidth, edge);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)c.X, (int)c.Y, r.width * 0.5f, r.height * 0.5f, fill);
                if (hasEdge) Raylib.DrawRing(c, rad - edgeWidth, rad, 0f, 360f, 48, edge);
                break;
            case SpriteShape.Ring:
                // Here roundness is the band's thickness as a fraction of the radius, at least
                // 0.05 so that the ring never vanishes. With a radius of 40, 0.25 leaves a hole of
                // radius 30, and 1 fills the disc.
                Raylib.DrawRing(c, rad * (1f - Math.Clamp(layer.roundness, 0.05f, 1f)), rad, 0f, 360f, 48, fill);
                break;
            case SpriteShape.Triangle:
                // Raylib culls triangles whose corners do not run counter-clockwise on screen, so
                // the order here is top, bottom left, bottom right. The other triangles in this
                // class keep the same rule.
                Raylib.DrawTriangle(new N.Vector2(c.X, r.y), new N.Vector2(r.x, r.y + r.height), new N.Vector2(r.x + r.width, r.y + r.height), fill);
                break;
            case SpriteShape.ArrowUp:
            case SpriteShape.ArrowDown:
            case SpriteShape.ArrowLeft:
            case SpriteShape.ArrowRight:
                Arrow(layer.shape, r, fill);
                break;
            case SpriteShape.Diamond:
                Raylib.DrawTriangle(new N.Vector2(c.X, r.y), new N.Vector2(r.x, c.Y), new N.Vector2(r.x + r.width, c.Y), fill);
                Raylib.DrawTriangle(new N.Vector2(r.x, c.Y), new N.Vector2(c.X, r.y + r.height), new N.Vector2(r.x + r.width, c.Y), fill);
                break;
            case SpriteShape.Star:
                Star(c, rad, fill);
                break;
            case SpriteShape.Cross:
                // At 45 degrees a bar's corners reach (0.6 + 0.11) x 0.707, about 0.5 of a
                // square's side from the centre, so the cross just fills its rectangle.
                Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r.width * 1.2f, r.height * 0.22f), new N.Vector2(r.width * 0.6f, r.height * 0.11f), 45f, fill);
                Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r.width * 1.2f, r.height * 0.22f), new N.Vector2(r.width * 0.6f, r.height * 0.11f), -45f, fill);
                break;
            case SpriteShape.Plus:
                Raylib.DrawRectangleRec(new Rectangle(r.x, c.Y - r.height * 0.12f, r.width, r.height * 0.24f), fill);
                Raylib.DrawRectangleRec(new Rectangle(c.X - r.width * 0.12f, r.y, r.width * 0.24f, r.height), fill);
                break;
            case SpriteShape.Chevron:
                Raylib.DrawLineEx(new N.Vector2(r.x, r.y + r.height * 0.7f), new N.Vector2(c.X, r.y + r.height * 0.3f), MathF.Max(2f, r.height * 0.18f), fill);
                Raylib.DrawLineEx(new N.Vector2(c.X, r.y + r.height * 0.3f), new N.Vector2(r.x + r.width, r.y + r.height * 0.7f), MathF.Max(2f, r.height * 0.18f), fill);
                break;
            case SpriteShape.Heart:
                float lobe = r.width * 0.27f;
                // The lobes span 0.01 to 0.55 and 0.45 to 0.99 of the width, overlapping in the
                // middle so that no gap shows above the triangle.
                Raylib.DrawCircleV(new N.Vector2(r.x + r.width * 0.28f, r.y + r.height * 0.32f), lobe, fill);
                Raylib.DrawCircleV(new N.Vector2(r.x + r.width * 0.72f, r.y + r.height * 0.32f), lobe, fill);
                Raylib.DrawTriangle(new N.Vector2(r.x + r.width * 0.02f, r.y + r.height * 0.42f), new N.Vector2(c.X, r.y + r.height * 0.98f), new N.Vector2(r.x + r.width * 0.98f, r.y + r.height * 0.42f), fill);
                break;
            case SpriteShape.Line:
                Raylib.DrawLineEx(new N.Vector2(r.x, c.Y), new N.Vector2(r.x + r.width, c.Y), MathF.Max(1f, r.height), fill);
                break;
            case SpriteShape.Text:
            {
                // The font size follows the layer's height, so text grows with the sprite: 40
                // pixels at a scale of 0.5 gives 20. It never drops below 6.
                int size = Math.Max(6, (int)MathF.Round(r.height * layer.textScale));
                _text.Draw(layer.text, r, TextAnchor.MiddleCenter, size, layer.fill * tint, wrap: true);
                break;
            }
            case SpriteShape.Placeholder:
                Raylib.DrawRectangleRec(rec, fill);
                // The diagonals take the outline colour even when the layer has no outline width;
                // only the frame depends on hasEdge.
                Raylib.DrawLineEx(new N.Vector2(r.x, r.y), new N.Vector2(r.x + r.width, r.y + r.height), 1f, edge);
                Raylib.DrawLineEx(new N.Vector2(r.x + r.width, r.y), new N.Vector2(r.x, r.y + r.height), 1f, edge);
                if (hasEdge) Raylib.DrawRectangleLinesEx(rec, edgeWidth, edge);
                break;
        }
    }

    private static void Arrow(SpriteShape dir, Rect r, RlColor col)
    {
        // An arrow pointing up, turned for the other directions.
        float angle = dir switch { SpriteShape.ArrowRight => 90f, SpriteShape.ArrowDown => 180f, SpriteShape.ArrowLeft => 270f, _ => 0f };
        var c = new N.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        // Maps a point of the unit square (0,0 at the top left) into the rectangle, turned
        // clockwise about its centre. For the right arrow in a 40x40 square, the tip (0.5, 0)
        // lands 20 pixels right of the centre. Turning keeps the corners' counter-clockwise order,
        // so one set of triangles serves all four directions.
        N.Vector2 P(float x, float y)
        {
            float a = angle * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float lx = (x - 0.5f) * r.width, ly = (y - 0.5f) * r.height;
            return new N.Vector2(c.X + lx * cos - ly * sin, c.Y + lx * sin + ly * cos);
        }
        Raylib.DrawTriangle(P(0.5f, 0f), P(0.05f, 0.5f), P(0.95f, 0.5f), col);
        Raylib.DrawTriangle(P(0.32f, 0.5f), P(0.32f, 1f), P(0.68f, 0.5f), col);
        Raylib.DrawTriangle(P(0.68f, 0.5f), P(0.32f, 1f), P(0.68f, 1f), col);
    }

    private static void Star(N.Vector2 c, float rad, RlColor col)
    {
        // A fan of the centre and eleven rim points: ten corners, with the first repeated to close
        // the last gap.
        var pts = new N.Vector2[12];
        pts[0] = c;
        for (int i = 0; i <= 10; i++)
        {
            // Starts straight up and steps back 36 degrees at a time, which runs counter-clockwise
            // on screen as the fan needs. Even steps are the tips, odd ones the notches at 0.45 of
            // the radius.
            float a = -MathF.PI / 2f - i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? rad : rad * 0.45f;
            pts[i + 1] = new N.Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
        }
        Raylib.DrawTriangleFan(pts, pts.Length, col);
    }

    // ---- textures ----

    /// <summary>Draws any engine texture into a rectangle with texture coordinates (0..1, origin bottom left); false when it cannot.</summary>
    public bool DrawTexture(EngineTexture? texture, Rect r, Rect uv, EngineColor tint)
    {
        // The order of the cases matters: the pixel case matches any Texture2D, so the one for
        // drawings must come before it.
        switch (texture)
        {
            case null:
                return false;
            case EngineTexture2D t2 when t2.drawing is { } sprite:
                if (IsWhole(uv)) DrawSprite(sprite, r, tint);
                else
                {
                    // Part of a drawing: draw the whole drawing scaled so the part fills the rectangle, clipped to it.
                    float w = r.width / MathF.Max(uv.width, 1E-4f), h = r.height / MathF.Max(uv.height, 1E-4f);
                    // For the right half (0.5, 0, 0.5, 1) drawn into 100x100 at the origin, the
                    // whole drawing becomes 200x100 at x = -100, which puts that half exactly on
                    // the target.
                    var whole = new Rect(r.x - uv.x * w, r.y - (1f - uv.y - uv.height) * h, w, h);
                    Clip.Push(r);
                    DrawSprite(sprite, whole, tint);
                    Clip.Pop();
                }
                return true;
            case EngineTexture2D pixels:
            {
                var tex = Upload(pixels);
                // Upload stores the top row first, so the vertical coordinate is flipped: the
                // bottom quarter of a texture 64 rows high is read from row 48 to 64.
                var src = new Rectangle(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
                Raylib.DrawTexturePro(tex, src, new Rectangle(r.x, r.y, r.width, r.height), N.Vector2.Zero, 0f, Rl(tint));
                return true;
            }
            default:
                if (texture.renderTexture is { } rt && _world.TryGetTargetTexture(rt, out var target))
                {
                    // Render textures come out upside down: read them from the bottom row up.
                    var src = new Rectangle(uv.x * target.Width, (1f - uv.y) * target.Height, uv.width * target.Width, -uv.height * target.Height);
                    Raylib.DrawTexturePro(target, src, new Rectangle(r.x, r.y, r.width, r.height), N.Vector2.Zero, 0f, Rl(tint));
                    return true;
                }
                return false;
        }
    }

    /// <summary>The library's copy of a pixel texture (uploaded again when it changed); false for any other kind.</summary>
    public bool TryGetPixels(EngineTexture? texture, out RlTexture tex)
    {
        // The copy stays owned by this painter, so callers must not unload it. Its id changes when
        // the texture is uploaded at another size, so ask again for each use.
        tex = default;
        if (texture is not EngineTexture2D { drawing: null } pixels) return false;
        tex = Upload(pixels);
        return true;
    }

    /// <summary>
    /// A rectangle with no width, such as a default one, also counts as the whole drawing.
    /// </summary>
    private static bool IsWhole(Rect uv) => uv.width <= 0f || (uv.x == 0f && uv.y == 0f && uv.width == 1f && uv.height == 1f);

    private RlTexture Upload(EngineTexture2D t)
    {
        // Only a changed version triggers a new upload; pixel edits that leave it as it was are
        // not seen.
        if (_uploads.TryGetValue(t, out var u) && u.version == t.version) return u.tex;
        var px = t.Pixels;
        int w = t.width, h = t.height;
        var bytes = new byte[w * h * 4];
        // Engine rows run from the bottom; the library's from the top.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = px[(h - 1 - y) * w + x];
                int i = (y * w + x) * 4;
                bytes[i] = MeshData.ToByte(c.r); bytes[i + 1] = MeshData.ToByte(c.g); bytes[i + 2] = MeshData.ToByte(c.b); bytes[i + 3] = MeshData.ToByte(c.a);
            }
        // The array is pinned because native code reads it through the pointer, which is valid
        // only inside this block.
        fixed (byte* p = bytes)
        {
            if (_uploads.TryGetValue(t, out var old) && old.tex.Width == w && old.tex.Height == h)
            {
                // At an unchanged size the pixels are replaced in place, so the id handed out
                // earlier stays good.
                Raylib.UpdateTexture(old.tex, p);
                _uploads[t] = (old.tex, t.version);
                return old.tex;
            }
            // The old copy is freed before its entry is overwritten; after that its id would be
            // lost and its memory could not be released.
            if (_uploads.TryGetValue(t, out var stale)) Raylib.UnloadTexture(stale.tex);
            uint id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            _uploads[t] = (tex, t.version);
            return tex;
        }
    }

    public void Dispose()
    {
        // Frees only the uploads; the text painter and the world renderer were passed in and are
        // left alone. Clearing the dictionary makes a second call do nothing.
        foreach (var (tex, _) in _uploads.Values) Raylib.UnloadTexture(tex);
        _uploads.Clear();
    }
}

/// <summary>Nested clip rectangles (screen pixels from the top left) as the library's scissor.</summary>
internal static class Clip
{
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the clip in force.
    /// </summary>
    private static readonly Stack<Rect> Stack = new();

    public static void Push(Rect r)
    {
        if (Stack.Count > 0)
        {
            var o = Stack.Peek();
            float x0 = MathF.Max(o.xMin, r.xMin), y0 = MathF.Max(o.yMin, r.yMin);
            float x1 = MathF.Min(o.xMax, r.xMax), y1 = MathF.Min(o.yMax, r.yMax);
            // Rectangles that do not meet give an empty clip, not a negative size: an outer 0 to
            // 100 and an inner 150 to 200 give x0 = 150 and a right edge raised from 100 to 150.
            r = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        Stack.Push(r);
        Apply(r);
    }

    public static void Pop()
    {
        if (Stack.Count == 0) return;
        Stack.Pop();
        // The library holds a single scissor, so the enclosing rectangle has to be set again by
        // hand.
        if (Stack.Count > 0) Apply(Stack.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Apply(Rect r)
    {
        // Ending the scissor flushes what is queued, so earlier drawing is still cut by the old
        // rectangle.
        Raylib.EndScissorMode();
        // The scissor takes whole pixels: the corner rounds down and the size up, so a width of
        // 20.2 becomes 21, while an empty clip stays at zero and hides everything.
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }
}
