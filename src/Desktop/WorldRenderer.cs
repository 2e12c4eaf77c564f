using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;
using EngineMaterial = Vanguard.Engine.Material;
using Camera = Vanguard.Engine.Camera;
using RlColor = Raylib_cs.Color;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using Texture2D = Raylib_cs.Texture2D;

namespace Vanguard.Desktop;

/// <summary>Where one camera draws this frame, in framebuffer pixels (origin bottom left).</summary>
public readonly record struct CameraView(Camera camera, int x, int y, int width, int height,
    N.Matrix4x4 view, N.Matrix4x4 projection, bool toTexture)
{
    public float aspect => height > 0 ? (float)width / height : 1f;
}

/// <summary>
/// Draws the world as each camera sees it: the camera's viewport, its clear, then every visible mesh
/// renderer on a layer the camera looks at, opaque first and see-through ones back to front.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly EngineMaterial FallbackMaterial = new(new EngineColor(0.8f, 0.8f, 0.8f));
    internal static EngineColor FallbackColor => FallbackMaterial.color;

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader;
    private readonly Dictionary<RenderTexture, RlRenderTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Drawn> _opaque = new();
    private readonly List<Drawn> _transparent = new();
    // A sky the camera's clear asked for, not drawn yet: it goes after the opaque world, so only the
    // pixels nothing covers are filled.
    private bool _skyPending;
    private int _skyWidth, _skyHeight;

    /// <summary>One mesh renderer to draw this camera: its mesh's GPU copy and distance from the camera.</summary>
    private readonly record struct Drawn(Renderer? renderer, Raylib_cs.Mesh gpu, bool opaqueCorners, float distance, StaticBatches.Batch? batch = null);

    // Still scenery merged into a few meshes, and their GPU copies by the version uploaded.
    private readonly StaticBatches _batches = new();
    // Each level of detail's copy is uploaded the first time a camera draws it (null until then).
    private readonly Dictionary<StaticBatches.Batch, (int version, Raylib_cs.Mesh?[] gpu)> _batchMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatches.Batch> _emptied = new();
    // Moving objects' parts merged anew each frame, and their GPU copies by layout and version.
    private readonly MovingBatches _moving = new();
    private readonly Dictionary<StaticBatches.Batch, (int layout, int version, Raylib_cs.Mesh gpu)> _movingMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<StaticBatches.Batch> _movingLive = new(ReferenceEqualityComparer.Instance);
    private bool _batchesFailed;
    private readonly N.Vector4[] _pointPositions = new N.Vector4[LitShader.MaxPointLights];
    private readonly N.Vector3[] _pointColors = new N.Vector3[LitShader.MaxPointLights];
    private SceneLighting _lighting;
    private readonly Texture2D[] _probeFaces = new Texture2D[ReflectionProbe.Faces];

    /// <summary>
    /// Whether reflective materials take the nearest probe's faces. Off while the probes themselves
    /// are rendered: a face would otherwise be read while it is drawn into.
    /// </summary>
    public bool reflections = true;

    public WorldRenderer(bool allowCustomShader = true)
    {
        _shader = new LitShader(allowCustomShader);
        _largestPixelsPerMetre = LargestPixelsPerMetre;
    }

    public void BeginFrame()
    {
        _meshes.BeginFrame();
        // Merged scenery is lit on the GPU; without our shader every object is lit on the CPU by its own distance.
        if (!_shader.compiled) return;
        if (_batchesFailed)
        {
            // No copy of the shader reads colours per corner: every object is drawn on its own again.
            _batches.Clear();
            DropBatchMeshes();
            _moving.Clear();
            DropMovingMeshes();
            return;
        }
        _batches.Update();
        foreach (var (b, entry) in _batchMeshes)
            if (b.data is null) { Unload(entry.gpu); _emptied.Add(b); }
        foreach (var b in _emptied) _batchMeshes.Remove(b);
        _emptied.Clear();

        NoteCameras();
        _moving.Update(_batches, _largestPixelsPerMetre);
        _movingLive.Clear();
        foreach (var b in _moving.Batches) _movingLive.Add(b);
        foreach (var (b, entry) in _movingMeshes)
            if (!_movingLive.Contains(b)) { Raylib.UnloadMesh(entry.gpu); _emptied.Add(b); }
        foreach (var b in _emptied) _movingMeshes.Remove(b);
        _emptied.Clear();
    }

    // The cameras that draw this frame, with their viewports' heights in pixels.
    private readonly List<(Camera camera, int height)> _frameCameras = new();
    private readonly Func<Vector3, float, float> _largestPixelsPerMetre;

    /// <summary>Notes the cameras that draw this frame and how tall their viewports are.</summary>
    private void NoteCameras()
    {
        _frameCameras.Clear();
        foreach (var camera in Camera.allCameras)
        {
            int targetHeight = camera.targetTexture is { } rt ? rt.height : Raylib.GetRenderHeight();
            var (_, _, _, h) = ViewportPixels(camera.rect, 1, targetHeight);
            if (h > 0) _frameCameras.Add((camera, h));
        }
    }

    /// <summary>The most pixels a metre spans at a sphere in any camera of this frame (0 with no camera).</summary>
    private float LargestPixelsPerMetre(Vector3 centre, float radius)
    {
        float best = 0f;
        foreach (var (camera, height) in _frameCameras) best = MathF.Max(best, PixelsPerMetre(camera, height, centre, radius));
        return best;
    }

    private void DropBatchMeshes()
    {
        foreach (var (_, entry) in _batchMeshes) Unload(entry.gpu);
        _batchMeshes.Clear();
    }

    private static void Unload(Raylib_cs.Mesh?[] levels)
    {
        foreach (var gpu in levels)
            if (gpu is { } m) Raylib.UnloadMesh(m);
    }

    private void DropMovingMeshes()
    {
        foreach (var (_, entry) in _movingMeshes) Raylib.UnloadMesh(entry.gpu);
        _movingMeshes.Clear();
    }

    /// <summary>
    /// The GPU copy of a moving group: its corners updated in place while they keep their count and
    /// order, uploaded anew when they change.
    /// </summary>
    private bool MovingMesh(StaticBatches.Batch b, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (b.data is not { } d) return false;
        if (_movingMeshes.TryGetValue(b, out var entry) && entry.layout == b.layout)
        {
            gpu = entry.gpu;
            if (entry.version == b.version) return true;
            fixed (float* p = d.positions) Raylib.UpdateMeshBuffer(gpu, 0, p, d.vertexCount * 3 * sizeof(float), 0);
            fixed (float* n = d.normals) Raylib.UpdateMeshBuffer(gpu, 2, n, d.vertexCount * 3 * sizeof(float), 0);
            fixed (float* t = d.tints) Raylib.UpdateMeshBuffer(gpu, 4, t, d.vertexCount * 4 * sizeof(float), 0);
            _movingMeshes[b] = (b.layout, b.version, gpu);
            return true;
        }
        if (_movingMeshes.ContainsKey(b)) Raylib.UnloadMesh(entry.gpu);
        gpu = MeshCache.Upload(d, dynamic: true);
        _movingMeshes[b] = (b.layout, b.version, gpu);
        return true;
    }

    /// <summary>
    /// The GPU copy of a batch at a level of detail (a level the same as the one before it shares
    /// its copy), uploaded again when the batch was merged again.
    /// </summary>
    private bool BatchMesh(StaticBatches.Batch b, int level, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (b.data is null || b.levels.Length == 0) return false;
        level = Math.Clamp(level, 0, b.levels.Length - 1);
        while (level > 0 && ReferenceEquals(b.levels[level], b.levels[level - 1])) level--;
        if (!_batchMeshes.TryGetValue(b, out var entry) || entry.version != b.version)
        {
            if (entry.gpu is not null) Unload(entry.gpu);
            entry = (b.version, new Raylib_cs.Mesh?[b.levels.Length]);
            _batchMeshes[b] = entry;
        }
        if (entry.gpu[level] is not { } uploaded)
        {
            uploaded = MeshCache.Upload(b.levels[level]);
            entry.gpu[level] = uploaded;
        }
        gpu = uploaded;
        return true;
    }

    /// <summary>
    /// How many pixels a metre spans at the nearest point of a sphere in a camera's view: the
    /// viewport's height over the view's height there (the orthographic box's, or the frustum's at
    /// that distance).
    /// </summary>
    public static float PixelsPerMetre(Camera camera, int viewportHeight, Vector3 centre, float radius)
    {
        if (camera.orthographic) return viewportHeight / MathF.Max(2f * camera.orthographicSize, 1E-4f);
        float distance = MathF.Max(Vector3.Distance(camera.transform.position, centre) - radius, MathF.Max(camera.nearClipPlane, 1E-3f));
        float tan = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        return viewportHeight / MathF.Max(2f * tan * distance, 1E-6f);
    }

    // ---- what to draw (no drawing calls: the tests use these) ----

    /// <summary>
    /// Cameras in the order they draw: those that fill a texture first (their picture is shown by
    /// others), then the screen's cameras by depth.
    /// </summary>
    public static Camera[] CamerasInDrawOrder()
    {
        var all = Camera.allCameras;
        return all.Where(c => c.targetTexture is not null).Concat(all.Where(c => c.targetTexture is null)).ToArray();
    }

    /// <summary>Whether a camera draws this renderer: it is live and on a layer in the camera's culling mask.</summary>
    public static bool IsVisibleTo(Camera camera, Renderer renderer)
        => renderer.isActiveAndEnabled && (camera.cullingMask & (1 << renderer.gameObject.layer)) != 0;

    /// <summary>A camera's viewport rectangle in pixels of a target, clipped to it as the engine's cameras are.</summary>
    public static (int x, int y, int w, int h) ViewportPixels(Rect rect, int targetWidth, int targetHeight)
    {
        float x0 = Math.Clamp(rect.xMin, 0f, 1f), x1 = Math.Clamp(rect.xMax, 0f, 1f);
        float y0 = Math.Clamp(rect.yMin, 0f, 1f), y1 = Math.Clamp(rect.yMax, 0f, 1f);
        int px = (int)MathF.Round(x0 * targetWidth), py = (int)MathF.Round(y0 * targetHeight);
        return (px, py, (int)MathF.Round(x1 * targetWidth) - px, (int)MathF.Round(y1 * targetHeight) - py);
    }

    /// <summary>False when the bounding sphere lies wholly outside the camera's view volume.</summary>
    public static bool InView(Camera camera, float aspect, Vector3 centre, float radius)
    {
        var t = camera.transform;
        var local = Quaternion.Inverse(t.rotation) * (centre - t.position);
        if (local.z + radius < camera.nearClipPlane || local.z - radius > camera.farClipPlane) return false;
        if (camera.orthographic)
        {
            float h = camera.orthographicSize, w = h * aspect;
            return MathF.Abs(local.x) <= w + radius && MathF.Abs(local.y) <= h + radius;
        }
        float ty = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * aspect;
        return MathF.Abs(local.x) <= local.z * tx + radius * MathF.Sqrt(1f + tx * tx)
            && MathF.Abs(local.y) <= local.z * ty + radius * MathF.Sqrt(1f + ty * ty);
    }

    /// <summary>The lights that reach what this camera sees: the brightest directional light and the strongest nearby point lights.</summary>
    public static (Light? sun, List<Light> points) ChooseLights(Vector3 viewer, int maxPoints = LitShader.MaxPointLights)
    {
        Light? sun = null;
        float best = 0f;
        var points = new List<(Light l, float score)>();
        foreach (var l in Light.enabledLights)
        {
            if (!l.isActiveAndEnabled || l.intensity <= 0f) continue;
            float strength = l.intensity * MathF.Max(l.color.r, MathF.Max(l.color.g, l.color.b));
            if (l.type == LightType.Directional)
            {
                if (strength > best) { best = strength; sun = l; }
            }
            else
            {
                float d = Vector3.Distance(viewer, l.transform.position);
                points.Add((l, strength / (1f + d / MathF.Max(l.range, 0.01f))));
            }
        }
        return (sun, points.OrderByDescending(p => p.score).Take(maxPoints).Select(p => p.l).ToList());
    }

    // ---- drawing ----

    /// <summary>Sets up a camera's target, viewport, clear and matrices; false when it has nothing to draw into.</summary>
    public bool BeginCamera(Camera camera, out CameraView view)
    {
        view = default;
        int targetW = Raylib.GetRenderWidth(), targetH = Raylib.GetRenderHeight();
        bool toTexture = false;
        if (camera.targetTexture is { } rt)
        {
            if (rt.width <= 0 || rt.height <= 0) return false;
            var target = TargetFor(rt);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            targetW = rt.width; targetH = rt.height; toTexture = true;
        }
        _skyPending = false;
        var (x, y, w, h) = ViewportPixels(camera.rect, targetW, targetH);
        if (w <= 0 || h <= 0)
        {
            if (toTexture) Raylib.EndTextureMode();
            return false;
        }
        float aspect = (float)w / h;
        view = new CameraView(camera, x, y, w, h,
            RaylibSpace.View(camera.transform.position, camera.transform.rotation),
            RaylibSpace.Projection(camera, aspect), toTexture);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera, w, h);
        Rlgl.SetMatrixProjection(view.projection);
        Rlgl.SetMatrixModelView(view.view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private void Clear(Camera camera, int w, int h)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = ToRl(camera.backgroundColor);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                ClearDepthOnly();
                _skyPending = true;
                _skyWidth = w;
                _skyHeight = h;
                break;
            case CameraClearFlags.Depth:
                ClearDepthOnly();
                break;
        }
    }

    private static void ClearDepthOnly()
    {
        if (GlSync.ClearDepth()) return;
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// The sky: a vertical gradient from the zenith colour down to the horizon colour, on the far plane.
    /// After the opaque world the depth test leaves it only the pixels still at the cleared depth.
    /// </summary>
    private void DrawPendingSky(in CameraView view, bool behindWorld)
    {
        if (!_skyPending) return;
        _skyPending = false;
        _shader.EndDraws();
        Rlgl.DrawRenderBatchActive();
        if (behindWorld)
        {
            // The pixel grid puts the library's flat shapes at its far plane, the cleared depth, which
            // the library's depth test (less or equal) lets through.
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        else Rlgl.DisableDepthTest();
        PixelGrid(_skyWidth, _skyHeight);
        RlColor top = ToRl(RenderSettings.skyColor), bottom = ToRl(RenderSettings.skyHorizonColor);
        // An opaque sky covers the picture: blending would only read back what it replaces.
        bool opaque = top.A == 255 && bottom.A == 255;
        if (opaque) Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, _skyWidth, _skyHeight, top, bottom);
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(view.projection);
        Rlgl.SetMatrixModelView(view.view);
    }

    /// <summary>Draws every visible mesh renderer for the camera set up by <see cref="BeginCamera"/>.</summary>
    public void DrawScene(in CameraView view)
    {
        var camera = view.camera;
        var camPos = camera.transform.position;
        PrepareLighting(camPos);
        _shader.SetScene(_lighting, RaylibSpace.Point(camPos), view.view, view.projection);

        _opaque.Clear();
        _transparent.Clear();
        bool seeThroughCorners = false;
        _pictures.Clear();
        var renderers = Renderer.enabledRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not MeshRenderer || !IsVisibleTo(camera, r) || TexturedQuadRenderer.IsTexturedQuad(r) || _batches.IsMerged(r) || _moving.IsMerged(r)) continue;
            if (IsPicturePlane(r)) { _pictures.Add(r); continue; }
            var b = r.bounds;
            if (!InView(camera, view.aspect, b.center, b.extents.x)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || !_meshes.TryGet(mesh, out var gpu, out bool opaqueCorners)) continue;
            var m = r.sharedMaterial ?? FallbackMaterial;
            bool transparent = m.color.a < 0.999f;
            (transparent ? _transparent : _opaque).Add(new Drawn(r, gpu, opaqueCorners, (b.center - camPos).sqrMagnitude));
            if (!transparent && !opaqueCorners) seeThroughCorners = true;
        }
        var batches = _batches.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((camera.cullingMask & (1 << b.layer)) == 0 || !InView(camera, view.aspect, b.centre, b.radius)) continue;
            int level = StaticBatches.DetailLevel(PixelsPerMetre(camera, view.height, b.centre, b.radius));
            if (BatchMesh(b, level, out var gpu)) _opaque.Add(new Drawn(null, gpu, true, (b.centre - camPos).sqrMagnitude, b));
        }
        var moving = _moving.Batches;
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            if ((camera.cullingMask & (1 << b.layer)) == 0 || !InView(camera, view.aspect, b.centre, b.radius)) continue;
            if (MovingMesh(b, out var gpu)) _opaque.Add(new Drawn(null, gpu, true, (b.centre - camPos).sqrMagnitude, b));
        }

        // A mesh with see-through corners among the opaque ones blends with what is behind it, as it
        // always did with the sky drawn first: then the sky stays first.
        if (seeThroughCorners) DrawPendingSky(view, behindWorld: false);

        // Opaque surfaces nearest first, so the depth test turns away hidden ones before they are
        // shaded; with no blending, as blending an opaque colour only reads back what it replaces.
        _opaque.Sort(NearestFirst.Instance);
        Rlgl.DisableColorBlend();
        foreach (var d in _opaque) DrawRenderer(d, camPos, blended: false);
        Rlgl.EnableColorBlend();
        if (_pictures.Count > 0)
        {
            // The pictures go through the library's own batch, which binds programs of its own.
            _shader.EndDraws();
            foreach (var r in _pictures) DrawPicturePlane(r);
        }
        DrawPendingSky(view, behindWorld: true);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarthestFirst.Instance);
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            foreach (var d in _transparent) DrawRenderer(d, camPos, blended: true);
            Rlgl.EnableDepthMask();
        }
        _shader.EndDraws();
    }

    private readonly List<Renderer> _pictures = new();

    /// <summary>A plane whose material carries a picture of pixels (the picture map): drawn with it, not as a plain surface.</summary>
    public static bool IsPicturePlane(Renderer r)
        => r is MeshRenderer && r.sharedMaterial?.mainTexture is Vanguard.Engine.Texture2D { drawing: null }
           && r.GetComponent<MeshFilter>()?.sharedMesh?.shape == MeshShape.Plane;

    /// <summary>
    /// The picture stretched over the plane's 10 by 10 face, its first axis along the plane's x and
    /// its second along z, shifted by the material's texture offset; tinted by the material's colour.
    /// </summary>
    private static void DrawPicturePlane(Renderer r)
    {
        var m = r.sharedMaterial!;
        if (CanvasRenderer.SharedSprites is not { } sprites || !sprites.TryGetPixels(m.mainTexture, out var tex)) return;
        var t = r.transform;
        var offset = m.mainTextureOffset;
        var tint = ToRl(m.color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var (u, v) in PlaneCorners)
        {
            var p = RaylibSpace.Point(t.TransformPoint(new Vector3(u * 10f - 5f, 0f, v * 10f - 5f)));
            // The library's texture rows run from the top; the engine's from the bottom.
            Rlgl.TexCoord2f(u + offset.x, 1f - (v + offset.y));
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static readonly (float u, float v)[] PlaneCorners = { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) };

    private sealed class NearestFirst : IComparer<Drawn>
    {
        public static readonly NearestFirst Instance = new();
        public int Compare(Drawn a, Drawn b) => a.distance.CompareTo(b.distance);
    }

    private sealed class FarthestFirst : IComparer<Drawn>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(Drawn a, Drawn b) => b.distance.CompareTo(a.distance);
    }

    private void DrawRenderer(in Drawn d, Vector3 camPos, bool blended)
    {
        if (d.batch is { } batch)
        {
            // Corners already in world space, each with its part's colour: the model matrix is the identity.
            if (_shader.SetSurface(RlColor.White, new N.Vector3(batch.emission.r, batch.emission.g, batch.emission.b), batch.unlit, tinted: true))
                _shader.Draw(d.gpu, N.Matrix4x4.Identity);
            else _batchesFailed = true;
            return;
        }
        var r = d.renderer!;
        var m = r.sharedMaterial ?? FallbackMaterial;
        var gpu = d.gpu;
        var t = r.transform;
        var model = RaylibSpace.Model(t);

        var colour = m.color;
        if (!_shader.compiled && !m.unlit) colour = ShadeOnCpu(colour, m.emissionColor, Vector3.Distance(camPos, t.position));
        float reflectivity = m.GetFloat(ReflectionProbe.Reflectivity);
        var probe = reflectivity > 0f && reflections && _shader.compiled && !m.unlit ? ProbeFor(r.bounds) : null;
        _shader.SetSurface(ToRl(colour), new N.Vector3(m.emissionColor.r, m.emissionColor.g, m.emissionColor.b), m.unlit,
            m.patternStripes, m.patternStripes > 0 ? m.mainTextureOffset.x : 0f,
            probe is null ? 0f : reflectivity, probe?.intensity ?? 1f);
        if (probe is not null) LitShader.BindProbe(_probeFaces);

        // A mirrored object (an odd number of negative scales) turns its faces inside out.
        var s = t.lossyScale;
        bool mirrored = s.x * s.y * s.z < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        // A mesh whose corner colours are see-through still blends, in draw order as before.
        bool blend = !blended && !d.opaqueCorners;
        if (blend) Rlgl.EnableColorBlend();
        _shader.Draw(gpu, model);
        if (probe is not null) LitShader.UnbindProbe();
        if (blend) Rlgl.DisableColorBlend();
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// The probe a reflective renderer takes: of those whose box its bounds touch and whose six faces
    /// have all been rendered, the one whose centre is nearest; its faces are left in <c>_probeFaces</c>.
    /// </summary>
    private ReflectionProbe? ProbeFor(Bounds bounds)
    {
        ReflectionProbe? best = null;
        float bestDistance = float.MaxValue;
        foreach (var probe in ReflectionProbe.enabledProbes)
        {
            if (probe.IsDestroyed || !probe.isActiveAndEnabled) continue;
            var box = new Bounds(probe.transform.position + probe.center, probe.size);
            if (!box.Intersects(bounds)) continue;
            float d = (box.center - bounds.center).sqrMagnitude;
            if (d >= bestDistance || !AllFaces(probe)) continue;
            best = probe;
            bestDistance = d;
        }
        return best is not null && AllFaces(best) ? best : null;
    }

    private bool AllFaces(ReflectionProbe probe)
    {
        for (int face = 0; face < ReflectionProbe.Faces; face++)
            if (probe.faces[face] is not { } rt || !TryGetTargetTexture(rt, out _probeFaces[face])) return false;
        return true;
    }

    /// <summary>Switches a camera's viewport to a pixel grid from its top left with no depth test, for effects over its picture.</summary>
    public static void BeginOverlay(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        PixelGrid(view.width, view.height);
    }

    /// <summary>Matrices for drawing in pixels of a w by h area from its top left.</summary>
    internal static void PixelGrid(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void EndCamera(in CameraView view)
    {
        DrawPendingSky(view, behindWorld: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        if (view.toTexture) Raylib.EndTextureMode();
    }

    /// <summary>The texture a camera with a target draws into, for whatever shows it (the minimap image).</summary>
    public bool TryGetTargetTexture(RenderTexture target, out Texture2D texture)
    {
        texture = default;
        if (!_targets.TryGetValue(target, out var rt)) return false;
        texture = rt.Texture;
        return true;
    }

    /// <summary>The same by the render texture's name, as interface images name it.</summary>
    public bool TryGetTargetTexture(string name, out Texture2D texture)
    {
        foreach (var (rt, target) in _targets)
            if (rt.name == name) { texture = target.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>Draws a camera's texture into a screen rectangle (pixels from the top left); false when no camera fills that name.</summary>
    public bool DrawTargetTexture(string name, Rect r, EngineColor tint)
    {
        if (!TryGetTargetTexture(name, out var tex)) return false;
        // Render textures come out upside down, so read them from the bottom row up.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, source, new Rectangle(r.x, r.y, r.width, r.height), N.Vector2.Zero, 0f, ToRl(tint));
        return true;
    }

    private RlRenderTexture TargetFor(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var target))
        {
            target = Raylib.LoadRenderTexture(rt.width, rt.height);
            _targets[rt] = target;
        }
        return target;
    }

    private void PrepareLighting(Vector3 viewer)
    {
        var (sun, points) = ChooseLights(viewer);
        // Low quality drops the distance fog and the point lights.
        bool low = QualitySettings.IsLow;
        if (low) points = new List<Light>();
        var l = new SceneLighting
        {
            lightDirection = sun is null ? new N.Vector3(0, -1, 0) : N.Vector3.Normalize(RaylibSpace.Direction(sun.transform.forward)),
            lightColor = sun is null ? N.Vector3.Zero : Rgb(sun.color) * sun.intensity,
            ambient = Rgb(RenderSettings.ambientLight),
            fogMode = RenderSettings.fog && !low ? (int)RenderSettings.fogMode : 0,
            fogColor = Rgb(RenderSettings.fogColor),
            fogParams = new N.Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity),
            pointCount = points.Count,
            pointPositionRange = _pointPositions,
            pointColor = _pointColors,
        };
        for (int i = 0; i < points.Count; i++)
        {
            var p = RaylibSpace.Point(points[i].transform.position);
            _pointPositions[i] = new N.Vector4(p, points[i].range);
            _pointColors[i] = Rgb(points[i].color) * points[i].intensity;
        }
        _lighting = l;
    }

    /// <summary>Without our shader: the colour under the light from straight above, and the fog at the object's distance.</summary>
    private EngineColor ShadeOnCpu(EngineColor c, EngineColor emission, float distance)
    {
        var light = _lighting.ambient + _lighting.lightColor * MathF.Max(-_lighting.lightDirection.Y, 0.35f);
        var rgb = new N.Vector3(c.r, c.g, c.b) * light + Rgb(emission);
        if (_lighting.fogMode == (int)FogMode.Linear)
        {
            float span = MathF.Max(_lighting.fogParams.Y - _lighting.fogParams.X, 1E-4f);
            float keep = Math.Clamp((_lighting.fogParams.Y - distance) / span, 0f, 1f);
            rgb = N.Vector3.Lerp(_lighting.fogColor, rgb, keep);
        }
        return new EngineColor(rgb.X, rgb.Y, rgb.Z, c.a);
    }

    private static N.Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static RlColor ToRl(EngineColor c) => new(MeshData.ToByte(c.r), MeshData.ToByte(c.g), MeshData.ToByte(c.b), MeshData.ToByte(c.a));

    public void Dispose()
    {
        _meshes.Dispose();
        DropBatchMeshes();
        DropMovingMeshes();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        _shader.Dispose();
    }
}
