using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;

namespace Vanguard.Desktop;

/// <summary>
/// Draws particles as soft dots facing the camera (or stretched along their motion), and line and
/// trail renderers as camera-facing ribbons, inside each camera's view after its world: tested
/// against the depth of the world but not writing it, blended over it.
/// </summary>
internal sealed class ParticleRenderer : ICameraStage, IDisposable
{
    private Raylib_cs.Texture2D? _softDot;

    /// <summary>A soft round dot, made on first use.</summary>
    internal Raylib_cs.Texture2D SoftDot()
    {
        if (_softDot is { } t) return t;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _softDot = tex;
        return tex;
    }

    public void Dispose()
    {
        if (_softDot is { } t) Raylib.UnloadTexture(t);
        _softDot = null;
    }

    private static bool Sees(Camera cam, Component c) => (cam.cullingMask & (1 << c.gameObject.layer)) != 0;

    public void Draw(in CameraView view)
    {
        var cam = view.camera;
        var systems = ParticleSystem.allSystems;
        var lines = Renderer.enabledRenderers;
        var trails = TrailRenderer.allTrails;
        if (systems.Count == 0 && trails.Count == 0 && !AnyLine(lines)) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var right = RaylibSpace.Direction(cam.transform.right);
        var up = RaylibSpace.Direction(cam.transform.up);
        var eye = RaylibSpace.Point(cam.transform.position);

        var dot = SoftDot();
        foreach (var ps in systems)
        {
            // The cloud layer has its own stage, drawn at a lower resolution.
            if (CloudLayerRenderer.Takes(ps)) continue;
            DrawSystem(ps, cam, dot, right, up, eye);
        }

        for (int li = 0; li < lines.Count; li++)
        {
            if (lines[li] is not LineRenderer line || !line.isActiveAndEnabled || !Sees(cam, line) || line.positionCount < 2) continue;
            int count = line.positionCount;
            int n = count + (line.loop ? 1 : 0);
            Reserve(n);
            for (int i = 0; i < count; i++) _points[i] = RaylibSpace.Point(line.WorldPosition(i));
            if (line.loop) _points[n - 1] = _points[0];
            var tint = line.sharedMaterial?.color ?? EngineColor.white;
            for (int i = 0; i < n; i++)
            {
                float along = i / (float)(n - 1);
                _widths[i] = line.WidthAt(along);
                _colours[i] = line.ColorAt(along) * tint;
            }
            Ribbon(n, eye);
        }

        foreach (var trail in trails)
        {
            if (trail.IsDestroyed || !trail.isActiveAndEnabled || !Sees(cam, trail) || trail.positionCount < 2) continue;
            int n = trail.positionCount;
            Reserve(n);
            var tint = trail.sharedMaterial?.color ?? EngineColor.white;
            float life = MathF.Max(trail.time, 1E-4f);
            for (int i = 0; i < n; i++)
            {
                _points[i] = RaylibSpace.Point(trail.GetPosition(i));
                // Age runs from the head (0) to the tail (1).
                float age = Math.Clamp(trail.GetPointAge(i) / life, 0f, 1f);
                _widths[i] = trail.WidthAt(age);
                _colours[i] = trail.ColorAt(age) * tint;
            }
            Ribbon(n, eye);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One system's live particles as quads facing the camera (or stretched along their motion).</summary>
    /// <remarks>With an <paramref name="aspect"/>, particles wholly outside the view are left out before the GL clips them.</remarks>
    internal static void DrawSystem(ParticleSystem ps, Camera cam, Raylib_cs.Texture2D dot, N.Vector3 right, N.Vector3 up, N.Vector3 eye, float aspect = 0f)
    {
        if (ps.IsDestroyed || !ps.isActiveAndEnabled || !Sees(cam, ps) || ps.particleCount == 0) return;
        var r = ps.GetComponent<ParticleSystemRenderer>();
        if (r is not null && !r.enabled) return;
        var tint = r?.sharedMaterial?.color ?? EngineColor.white;
        bool stretch = r?.renderMode == ParticleSystemRenderMode.Stretch;
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        var volume = aspect > 0f ? new ViewVolume(cam, aspect) : default;
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var at = ps.WorldPosition(p);
            var pos = RaylibSpace.Point(at);
            float size = ps.CurrentSize(p);
            if (r is not null && r.maxParticleSize > 0f)
            {
                float dist = N.Vector3.Distance(pos, eye);
                float maxWorld = r.maxParticleSize * 2f * dist * tanHalf;
                size = MathF.Min(size, maxWorld);
            }
            if (aspect > 0f && !volume.Sees(at, size * 0.7072f)) continue;
            var col = SpritePainter.Rl(ps.CurrentColor(p) * tint);
            N.Vector3 ax, ay;
            if (stretch && p.velocity.sqrMagnitude > 1E-6f)
            {
                var v = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local ? ps.transform.TransformDirection(p.velocity) : p.velocity;
                var dir = N.Vector3.Normalize(RaylibSpace.Direction(v));
                var side = N.Vector3.Cross(dir, N.Vector3.Normalize(eye - pos));
                if (side.LengthSquared() < 1E-8f) side = right;
                ax = N.Vector3.Normalize(side) * size * 0.5f;
                ay = dir * size * 0.5f * MathF.Max(1f, r!.lengthScale + r.velocityScale * v.magnitude);
            }
            else
            {
                float a = p.rotation * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
                ax = (right * cos + up * sin) * size * 0.5f;
                ay = (up * cos - right * sin) * size * 0.5f;
            }
            Quad(pos, ax, ay, col);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A perspective camera's view volume worked out once for the thousands of particles tested
    /// against it (the same test as <see cref="WorldRenderer.InView"/>); orthographic ones take that test.
    /// </summary>
    internal readonly struct ViewVolume
    {
        private readonly Camera _cam;
        private readonly Vector3 _at, _right, _up, _forward;
        private readonly float _aspect, _near, _far, _tx, _ty, _sx, _sy;

        public ViewVolume(Camera cam, float aspect)
        {
            _cam = cam;
            _aspect = aspect;
            var t = cam.transform;
            _at = t.position;
            _right = t.right;
            _up = t.up;
            _forward = t.forward;
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            _ty = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
            _tx = _ty * aspect;
            _sx = MathF.Sqrt(1f + _tx * _tx);
            _sy = MathF.Sqrt(1f + _ty * _ty);
        }

        public bool Sees(Vector3 centre, float radius)
        {
            if (_cam.orthographic) return WorldRenderer.InView(_cam, _aspect, centre, radius);
            var d = centre - _at;
            float z = Vector3.Dot(d, _forward);
            if (z + radius < _near || z - radius > _far) return false;
            return MathF.Abs(Vector3.Dot(d, _right)) <= z * _tx + radius * _sx
                && MathF.Abs(Vector3.Dot(d, _up)) <= z * _ty + radius * _sy;
        }
    }

    private static void Quad(N.Vector3 c, N.Vector3 ax, N.Vector3 ay, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0f, 0f); V(c - ax + ay);
        Rlgl.TexCoord2f(0f, 1f); V(c - ax - ay);
        Rlgl.TexCoord2f(1f, 1f); V(c + ax - ay);
        Rlgl.TexCoord2f(1f, 0f); V(c + ax + ay);
    }

    private static void V(N.Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // The points of the ribbon being drawn, with its width and colour at each: kept from frame to
    // frame, so tracers and lines make no garbage.
    private N.Vector3[] _points = new N.Vector3[16];
    private float[] _widths = new float[16];
    private EngineColor[] _colours = new EngineColor[16];

    private static bool AnyLine(IReadOnlyList<Renderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is LineRenderer) return true;
        return false;
    }

    private void Reserve(int n)
    {
        if (_points.Length >= n) return;
        int size = Math.Max(n, _points.Length * 2);
        _points = new N.Vector3[size];
        _widths = new float[size];
        _colours = new EngineColor[size];
    }

    private void Ribbon(int count, N.Vector3 eye)
    {
        var pts = _points;
        // Plain colour: the library's white texture, not the particles' dot.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var dir = b - a;
            if (dir.LengthSquared() < 1E-10f) continue;
            var sa = Side(dir, eye - a) * (OnScreenWidth(_widths[i], a, eye) * 0.5f);
            var sb = Side(dir, eye - b) * (OnScreenWidth(_widths[i + 1], b, eye) * 0.5f);
            var ca = SpritePainter.Rl(_colours[i]);
            var cb = SpritePainter.Rl(_colours[i + 1]);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(a - sa);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); V(b - sb);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); V(b + sb);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(a + sa);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Widest a ribbon may look, as a share of its distance (about half a degree).</summary>
    private const float MaxAngularWidth = 0.01f;

    // A thin trail passing right by the eye (a tracer fired at the player) would otherwise fill the view.
    private static float OnScreenWidth(float width, N.Vector3 at, N.Vector3 eye) =>
        MathF.Min(width, N.Vector3.Distance(at, eye) * MaxAngularWidth);

    private static N.Vector3 Side(N.Vector3 dir, N.Vector3 toEye)
    {
        var s = N.Vector3.Cross(dir, toEye);
        if (s.LengthSquared() < 1E-10f) s = N.Vector3.Cross(dir, N.Vector3.UnitY);
        return N.Vector3.Normalize(s);
    }
}
