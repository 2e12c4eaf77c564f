using Raylib_cs;
using Vanguard.Engine;
using Vanguard.Game;
using N = System.Numerics;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Vanguard.Desktop;

/// <summary>
/// Draws the cloud layer's billboards into a target an eighth of the camera's width and height,
/// then lays that picture over the camera's view. The layer is some thousand translucent
/// billboards, many of them hundreds of metres across, stacked a hundred deep over the sky from
/// below: the cost is the blended pixels, not the billboards, and a renderer on the processor pays
/// for every one of them. Clouds are soft through and through, so a sixty-fourth of the pixels,
/// smoothed back up, shows the same sky. The small target takes the world's depth (scaled down)
/// first, so a jet or a hill in front of a cloud still hides it. Billboards wholly outside the view
/// are left out, and the soft dot is worked out per pixel instead of read from a texture; the
/// billboards go to the driver as one buffer, as points (<see cref="CloudBillboards"/>), the clip
/// volume reaching past the picture so that one off its edge is still a point. A renderer on the
/// processor draws each square tile of a target on one thread, so the picture sits centred in its
/// tiles to share them out evenly; and it is laid over the view only where some billboard reached
/// (<see cref="CloudCover"/>). Where the depth cannot be copied (a multisampled screen) or the camera
/// draws into a texture of its own, the layer is drawn straight into the view.
/// </summary>
internal sealed class CloudLayerRenderer : ICameraStage, IDisposable
{
    /// <summary>How many times smaller than the view the clouds' target is, along each side.</summary>
    public const int Reduction = 8;

    /// <summary>How many times the picture's width and height the clouds' clip volume spans.</summary>
    public const int Guard = 3;

    private readonly ParticleRenderer _particles;
    private readonly CloudBillboards _billboards = new();
    private RlRenderTexture _target, _depth;
    private bool _hasTarget, _hasDepth;
    private bool _depthCopyFailed;

    public CloudLayerRenderer(ParticleRenderer particles) { _particles = particles; }

    /// <summary>Whether a particle system is a cloud layer's, drawn by this stage and not with the other particles.</summary>
    public static bool Takes(ParticleSystem ps) => ps.GetComponent<Clouds>() is not null;

    /// <summary>The size of the clouds' target for a view: <see cref="Reduction"/> times smaller along each side, rounded up.</summary>
    public static (int w, int h) TargetSize(int viewWidth, int viewHeight)
        => (Math.Max(1, (viewWidth + Reduction - 1) / Reduction), Math.Max(1, (viewHeight + Reduction - 1) / Reduction));

    public void Draw(in CameraView view)
    {
        var layers = Layers(view.camera);
        if (layers.Count == 0) return;
        if (view.toTexture || _depthCopyFailed || !DrawReduced(view, layers)) DrawInto(view, layers);
    }

    private readonly List<ParticleSystem> _layers = new();

    private List<ParticleSystem> Layers(Camera cam)
    {
        _layers.Clear();
        foreach (var ps in ParticleSystem.allSystems)
            if (!ps.IsDestroyed && ps.isActiveAndEnabled && ps.particleCount > 0 && Takes(ps)
                && (cam.cullingMask & (1 << ps.gameObject.layer)) != 0)
                _layers.Add(ps);
        return _layers;
    }

    /// <summary>Straight into the view, as the other particles draw: depth-tested, not writing depth, blended.</summary>
    private void DrawInto(in CameraView view, List<ParticleSystem> layers)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        bool built = _billboards.Ready() && _billboards.Build(view.camera, view.aspect, PixelsPerUnit(view, view.height), 1f, layers, null);
        DrawLayers(view.camera, view.aspect, layers, built);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws what <see cref="CloudBillboards.Build"/> worked out, or through immediate mode where the buffer is not ready.</summary>
    private void DrawLayers(Camera cam, float aspect, List<ParticleSystem> layers, bool built, int band = -1)
    {
        if (built)
        {
            _billboards.Draw(band);
            return;
        }
        if (_billboards.Ready()) return;
        var right = RaylibSpace.Direction(cam.transform.right);
        var up = RaylibSpace.Direction(cam.transform.up);
        var eye = RaylibSpace.Point(cam.transform.position);
        var dot = _particles.SoftDot();
        var shader = SoftDotShader();
        if (shader is { } own) Raylib.BeginShaderMode(own);
        foreach (var ps in layers) ParticleRenderer.DrawSystem(ps, cam, dot, right, up, eye, aspect);
        if (shader is not null) { Rlgl.DrawRenderBatchActive(); Raylib.EndShaderMode(); }
    }

    /// <summary>A world unit at depth 1 in pixels of a viewport <paramref name="height"/> high, under the view's projection.</summary>
    private static float PixelsPerUnit(in CameraView view, int height) => view.projection.M22 * height * 0.5f;

    private bool DrawReduced(in CameraView view, List<ParticleSystem> layers)
    {
        var (w, h) = TargetSize(view.width, view.height);
        var layout = Layout(w, h);
        int ox = layout.x;
        var target = Target(layout.width, layout.height);
        uint source = Rlgl.GetActiveFramebuffer();

        // The world goes to the driver's threads now, to be drawn while the billboards are worked out.
        GlSync.Flush();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        var depth = DepthPicture(w, h, source);
        Raylib.BeginTextureMode(target);
        Rlgl.Viewport(0, 0, layout.width, layout.height);
        // The billboards are worked out while the driver finishes the world, which the depth copy waits for.
        int gx = w * (Guard - 1) / 2, gy = h * (Guard - 1) / 2;
        _cover.Reset(w, h);
        bool built = _billboards.Ready() && _billboards.Build(view.camera, view.aspect, PixelsPerUnit(view, h),
            MathF.Min((float)(w + 2 * gx) / w, (float)(h + 2 * gy) / h), layers, _cover);
        if (!_billboards.Ready()) _cover.MarkAll();
        // The world's depth, scaled down once into a picture of its own inside a far rim, then into
        // each part's place in the clouds' target, as much of it as the part's scissor lets through:
        // the rim stays far, so clouds go on past the picture's edges. A scaled copy is a draw of its
        // own to a renderer on the processor (about half a millisecond, however small), an unscaled
        // one between targets of one format a copy of memory, which first waits for what is still to
        // be drawn into them: so the target's colour is cleared only after the copies, and its depth
        // never (the copies cover every texel a part draws).
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        Rlgl.BindFramebuffer(ReadFramebuffer, source);
        Rlgl.BindFramebuffer(DrawFramebuffer, depth.Id);
        bool copied = GlSync.BlitDepth(view.x, view.y, view.width, view.height, DepthRim, DepthRim, w, h);
        Rlgl.BindFramebuffer(ReadFramebuffer, depth.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        for (int part = 0; part < layout.Parts && copied; part++)
        {
            var c = DepthCopy(layout, part, w);
            copied = GlSync.BlitDepth(c.fromX, c.fromY, c.width, c.height, c.toX, c.toY, c.width, c.height);
        }
        Rlgl.ClearColor(0, 0, 0, 0);
        copied = copied && GlSync.ClearColour();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        if (!copied)
        {
            Raylib.EndTextureMode();
            Vanguard.Engine.Log.Info("The world's depth could not be copied to a smaller target; clouds are drawn at full size");
            _depthCopyFailed = true;
            RestoreView(view);
            return false;
        }

        // The clip volume reaches Guard times the picture's width and height and the scissor keeps
        // the part being drawn and a texel round it: a billboard whose centre is off the picture still goes
        // as a point, so nearly all of them draw in one run.
        Rlgl.EnableScissorTest();
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(view.projection,
            Raymath.MatrixScale((float)w / (w + 2 * gx), (float)h / (h + 2 * gy), 1f)));
        Rlgl.SetMatrixModelView(view.view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Into a clear target the colour adds up already weighted by its alpha, and the alpha as
        // cover, so the picture goes over the view as premultiplied colour.
        const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (built && layout.Parts > 1) _billboards.Split(Bands(layout, h));
        for (int part = 0; part < layout.Parts; part++)
        {
            Rlgl.Viewport(ox - gx, layout.Origin(part) - gy, w + 2 * gx, h + 2 * gy);
            ScissorPart(layout, part, w);
            DrawLayers(view.camera, view.aspect, layers, built, layout.Parts > 1 ? part : -1);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        RestoreView(view);
        WorldRenderer.BeginOverlay(view);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // Only where some billboard reached. Each piece's edges on the view are whole pixels, so
        // neighbouring pieces neither overlap nor leave a gap; its texels follow from them.
        _cover.Rectangles(_pieces);
        float toTexelX = (float)w / view.width, toTexelY = (float)h / view.height;
        foreach (var (px, py, pw, ph) in _pieces)
        {
            int left = Across(px, w, view.width), right = Across(px + pw, w, view.width);
            int top = Across(py, h, view.height), bottom = Across(py + ph, h, view.height);
            if (right <= left) continue;
            // Each part lays the view's rows between its seams (its own rows, counted from the bottom).
            for (int part = 0; part < layout.Parts; part++)
            {
                int from = Across(h - layout.Seam(part + 1), h, view.height), to = Across(h - layout.Seam(part), h, view.height);
                Lay(target, left, right, Math.Max(top, from), Math.Min(bottom, to), ox, layout.Origin(part), h, toTexelX, toTexelY);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(view.projection);
        Rlgl.SetMatrixModelView(view.view);
        Rlgl.EnableDepthTest();
        return true;
    }

    /// <summary>Lays view pixels <paramref name="left"/>..<paramref name="right"/> × <paramref name="top"/>..<paramref name="bottom"/> from the part whose picture starts at column <paramref name="x"/>, row <paramref name="origin"/> of the target.</summary>
    private static void Lay(RlRenderTexture target, int left, int right, int top, int bottom, int x, int origin, int h, float toTexelX, float toTexelY)
    {
        if (bottom <= top) return;
        // Render textures come out upside down: read them from the bottom row up.
        var texels = new Rectangle(x + left * toTexelX, origin + h - bottom * toTexelY,
            (right - left) * toTexelX, -(bottom - top) * toTexelY);
        Raylib.DrawTexturePro(target.Texture, texels, new Rectangle(left, top, right - left, bottom - top),
            N.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>The far texels round the picture of the world's depth: as wide as the scissor's texel round a part.</summary>
    public const int DepthRim = ScissorRim;

    /// <summary>
    /// Where a part takes the world's depth from in the rimmed picture (the picture <paramref name="w"/>
    /// wide) and puts it in the target: every texel its scissor lets through (the part and a texel
    /// round it) that lies in the target.
    /// </summary>
    public static (int fromX, int fromY, int toX, int toY, int width, int height) DepthCopy(in CloudLayout layout, int part, int w)
    {
        var (x, y, width, height) = Scissor(layout, part, w);
        int left = Math.Max(x, 0), right = Math.Min(x + width, layout.width);
        int bottom = Math.Max(y, 0), top = Math.Min(y + height, layout.height);
        return (left - layout.x + DepthRim, bottom - layout.Origin(part) + DepthRim, left, bottom, right - left, top - bottom);
    }

    private readonly (float low, float high)[] _bands = new (float, float)[CloudBillboards.MostBands];

    /// <summary>
    /// Each part's rows as a band of the view, from -1 at the bottom to 1 at the top: the rows its
    /// scissor lets through (the part's, the one across each seam and the rim) and one more each way.
    /// </summary>
    public static ReadOnlySpan<(float low, float high)> Bands(in CloudLayout layout, int h, (float low, float high)[] into)
    {
        int parts = Math.Min(layout.Parts, into.Length);
        for (int part = 0; part < parts; part++)
        {
            var (from, to) = layout.Rows(part);
            into[part] = ((from - 2) * 2f / h - 1f, (to + 2) * 2f / h - 1f);
        }
        return into.AsSpan(0, parts);
    }

    private ReadOnlySpan<(float low, float high)> Bands(in CloudLayout layout, int h) => Bands(layout, h, _bands);

    /// <summary>The scissor round a part's rows of the picture and a texel on every side.</summary>
    private static void ScissorPart(in CloudLayout layout, int part, int w)
    {
        var (x, y, width, height) = Scissor(layout, part, w);
        Rlgl.Scissor(x, y, width, height);
    }

    /// <summary>The texels round a part's rows, each side, that its scissor lets through as well (the smoothing reads them).</summary>
    private const int ScissorRim = 1;

    /// <summary>The scissor round a part of a picture <paramref name="w"/> wide, in the target: its rows and <see cref="ScissorRim"/> more on every side.</summary>
    private static (int x, int y, int width, int height) Scissor(in CloudLayout layout, int part, int w)
    {
        var (from, to) = layout.Rows(part);
        return (layout.x - ScissorRim, layout.Origin(part) + from - ScissorRim, w + 2 * ScissorRim, to - from + 2 * ScissorRim);
    }

    private readonly CloudCover _cover = new();
    private readonly List<(int x, int y, int width, int height)> _pieces = new();

    /// <summary>Texel <paramref name="texel"/> of <paramref name="texels"/> as the nearest pixel of <paramref name="pixels"/>.</summary>
    private static int Across(int texel, int texels, int pixels) => (int)MathF.Round((float)texel * pixels / texels);

    /// <summary>The side of the square tiles a renderer on the processor (llvmpipe) splits a target into, one thread a tile.</summary>
    public const int Tile = 64;

    /// <summary>
    /// The clouds' target for a picture of <paramref name="w"/> × <paramref name="h"/> and the picture's
    /// place in it: whole tiles, with the picture centred, so the tiles it spans share it evenly
    /// (a 160 × 90 picture from the corner gives one thread a 64 × 64 square of it, centred 64 × 45),
    /// and with a texel to spare round it where the tiles allow. A picture taller than a tile is drawn
    /// in parts, each straddling a line between two rows of tiles, which shares it among more tiles
    /// (and threads): drawing the billboards once a part costs little next to their blended pixels.
    /// </summary>
    public static CloudLayout Layout(int w, int h)
    {
        int tw = (w + Tile - 1) / Tile * Tile;
        return new CloudLayout(tw, (tw - w) / 2, h, h <= Tile ? 1 : PartsOfTallPicture);
    }

    /// <summary>How many parts a picture taller than a tile is drawn in (three beat two and four on fifteen threads).</summary>
    public const int PartsOfTallPicture = 3;

    /// <summary>The camera's viewport, scissor and matrices again, as <see cref="WorldRenderer.BeginCamera"/> left them.</summary>
    private static void RestoreView(in CameraView view)
    {
        Rlgl.Viewport(view.x, view.y, view.width, view.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.x, view.y, view.width, view.height);
        Rlgl.SetMatrixProjection(view.projection);
        Rlgl.SetMatrixModelView(view.view);
        Rlgl.EnableDepthTest();
    }

    private Shader? _shader;
    private bool _shaderTried;

    // The soft dot worked out per pixel rather than read from its texture: the same round falloff,
    // with no texture read, which a renderer on the processor pays for at every blended pixel.
    private const string SoftDotSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float fall = clamp(1.0 - 2.0 * length(fragTexCoord - vec2(0.5)), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * fall);
        }
        """;

    private Shader? SoftDotShader()
    {
        if (_shaderTried) return _shader;
        _shaderTried = true;
        var sh = Raylib.LoadShaderFromMemory(null, SoftDotSource);
        if (Raylib.IsShaderValid(sh) && sh.Id != Rlgl.GetShaderIdDefault()) _shader = sh;
        else Vanguard.Engine.Log.Warning("The clouds' soft dot shader did not compile; drawing them with the dot texture");
        return _shader;
    }

    private RlRenderTexture Target(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return _target;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
        return _target;
    }

    // The world's depth at the picture's size inside its far rim, copied from there into each part;
    // cleared once when made, as the copies of the world's depth never reach the rim.
    private RlRenderTexture DepthPicture(int w, int h, uint source)
    {
        int width = w + 2 * DepthRim, height = h + 2 * DepthRim;
        if (_hasDepth && _depth.Texture.Width == width && _depth.Texture.Height == height) return _depth;
        if (_hasDepth) Raylib.UnloadRenderTexture(_depth);
        _depth = Raylib.LoadRenderTexture(width, height);
        _hasDepth = true;
        const uint DrawFramebuffer = 0x8CA9;
        Rlgl.BindFramebuffer(DrawFramebuffer, _depth.Id);
        GlSync.ClearDepth();
        Rlgl.BindFramebuffer(DrawFramebuffer, source);
        return _depth;
    }

    public void Dispose()
    {
        _billboards.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasDepth) Raylib.UnloadRenderTexture(_depth);
        _hasDepth = false;
        if (_shader is { } sh) Raylib.UnloadShader(sh);
        _shader = null;
    }
}

/// <summary>
/// The clouds' target and where the picture's <see cref="Parts"/> sit in it: the picture's column 0
/// at <see cref="x"/>; each part shows the picture's rows from its seam to the next (counted from the
/// bottom, as the target is) and holds the row across each seam as well, which the smoothing reads;
/// it is drawn as if the whole picture started at its <see cref="Origin"/>, centred in a band of whole
/// tile rows of its own and, with more than one part, across a line between two of them. One part:
/// centred in whole tiles as it is.
/// </summary>
internal readonly record struct CloudLayout(int width, int x, int rows, int Parts)
{
    private const int Tile = CloudLayerRenderer.Tile;

    public int height
    {
        get
        {
            int total = 0;
            for (int part = 0; part < Parts; part++) total += Band(part);
            return total;
        }
    }

    /// <summary>Where part <paramref name="part"/>'s own rows start; <see cref="Parts"/> gives the top.</summary>
    public int Seam(int part) => rows * part / Parts;

    /// <summary>The picture's rows a part holds, from the bottom: its own and the one across each seam.</summary>
    public (int from, int to) Rows(int part)
        => Parts == 1 ? (0, rows) : (Math.Max(0, Seam(part) - 1), Math.Min(rows, Seam(part + 1) + 1));

    public int Origin(int part)
    {
        int start = 0;
        for (int k = 0; k < part; k++) start += Band(k);
        var (from, to) = Rows(part);
        return start + (Band(part) - (to - from)) / 2 - from;
    }

    // Whole tile rows for a part and its rim; with more parts than one at least two, so that the part
    // straddles a line between them.
    private int Band(int part)
    {
        var (from, to) = Rows(part);
        int tiles = (to - from + (Parts == 1 ? 0 : 2) + Tile - 1) / Tile;
        return Math.Max(Parts == 1 ? 1 : 2, tiles) * Tile;
    }
}
