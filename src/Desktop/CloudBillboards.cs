using System.Runtime.InteropServices;
using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;

namespace Vanguard.Desktop;

/// <summary>
/// The cloud layer's billboards as one vertex buffer. Built through the drawing library's immediate
/// mode, each of the ten thousand billboards cost a dozen calls into the native library a frame and
/// the batch flushed every few thousand; here the vertices are written into an array of our own and
/// handed over once. A billboard faces the camera, so it lies at one depth and projects to a square:
/// exactly what a point sprite is, and a renderer on the processor sets up a point for much less than
/// a triangle. The driver drops a point whose centre is outside the clip volume, and caps a point's
/// size, so the billboards that hang over its edge or are too large go as one triangle each round their
/// soft dot (the dot is round, so the picture is the same). The two kinds are drawn in runs in the
/// layer's own order, since the blend of overlapping billboards depends on it. A picture drawn in
/// bands sends each band only the billboards that reach it (<see cref="Split"/>).
/// </summary>
internal sealed unsafe class CloudBillboards : IDisposable
{
    // Position (3 floats), dot coordinates or a point's world size (2 floats), colour (4 bytes).
    private const int Stride = 24;
    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;
    private const uint GlPoints = 0, GlTriangles = 4, GlProgramPointSize = 0x8642, GlPointSizeRange = 0x0B12;
    // The drawing library's attribute slots for position, texture coordinates and colour.
    private const uint PositionSlot = 0, TexCoordSlot = 1, ColourSlot = 3;
    private static readonly float Root3 = MathF.Sqrt(3f);
    // Below any dot coordinate a triangle's corner has (-0.5 to 1.37), so the shaders tell a point by it.
    private const float PointMark = -10f;

    // The drawing library draws only triangles from a vertex buffer and leaves point sizes to the
    // fixed default, so these few come from the GL itself.
    private static readonly delegate* unmanaged<uint, void> EnableFn;
    private static readonly delegate* unmanaged<uint, int, int, void> DrawArraysFn;
    private static readonly delegate* unmanaged<uint, float*, void> GetFloatFn;

    static CloudBillboards()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e)) EnableFn = (delegate* unmanaged<uint, void>)e;
            if (NativeLibrary.TryGetExport(lib, "glDrawArrays", out var d)) DrawArraysFn = (delegate* unmanaged<uint, int, int, void>)d;
            if (NativeLibrary.TryGetExport(lib, "glGetFloatv", out var g)) GetFloatFn = (delegate* unmanaged<uint, float*, void>)g;
            break;
        }
    }

    private byte[] _points = new byte[Stride * 4096];
    private byte[] _triangles = new byte[Stride * 3 * 1024];
    private uint _vao, _vbo;
    private int _capacity;
    private float _maxPointSize;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float pixelsPerUnit;
        out vec2 fragTexCoord;
        // A billboard has one colour at every corner: nothing to interpolate at each pixel.
        flat out vec4 fragColor;
        flat out int fragPoint;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // A point carries its size in the first coordinate and a mark in the second.
            fragPoint = vertexTexCoord.y < -5.0 ? 1 : 0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Read only when drawing points: their world size, on screen at this depth.
            gl_PointSize = vertexTexCoord.x * pixelsPerUnit / gl_Position.w;
        }
        """;

    // The soft dot worked out per pixel: the same round falloff as the dot texture, with no texture read.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        flat in int fragPoint;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragPoint != 0 ? gl_PointCoord : fragTexCoord;
            float fall = clamp(1.0 - 2.0 * length(uv - vec2(0.5)), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * fall);
        }
        """;

    private Shader? _shader;
    private int _mvp = -1, _pixelsPerUnit = -1;
    private bool _tried;

    /// <summary>Whether the buffer and its shader are ready; false sends the caller back to immediate mode.</summary>
    public bool Ready()
    {
        if (_tried) return _shader is not null;
        _tried = true;
        if (DrawArraysFn == null || EnableFn == null)
        {
            Vanguard.Engine.Log.Warning("The GL's draw calls could not be found; drawing the clouds through immediate mode");
            return false;
        }
        var sh = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Vanguard.Engine.Log.Warning("The clouds' billboard shader did not compile; drawing them through immediate mode");
            return false;
        }
        _shader = sh;
        _mvp = Raylib.GetShaderLocation(sh, "mvp");
        _pixelsPerUnit = Raylib.GetShaderLocation(sh, "pixelsPerUnit");
        // Without the size range, no billboard goes as a point.
        float* range = stackalloc float[2];
        range[0] = range[1] = 0f;
        if (GetFloatFn != null) GetFloatFn(GlPointSizeRange, range);
        _maxPointSize = range[1];
        return true;
    }

    /// <summary>
    /// Works out every layer's billboards into the vertex arrays, touching no GL state, so it can run
    /// while the driver still draws the world; false when none is to be drawn.
    /// </summary>
    /// <remarks><paramref name="pixelsPerUnit"/> is a world unit at depth 1 in pixels of the viewport
    /// to be drawn into, which sizes the points; the clip volume spans <paramref name="clipReach"/>
    /// times the view across and up; <paramref name="cover"/>, when given, is told where on the view
    /// each billboard reaches.</remarks>
    public bool Build(Camera cam, float aspect, float pixelsPerUnit, float clipReach, List<ParticleSystem> layers, CloudCover? cover)
    {
        _np = _nt = 0;
        _runs.Clear();
        _uploaded = false;
        _bands = 0;
        if (_shader is null) return false;
        _pixelsPerUnitBuilt = pixelsPerUnit;
        var t = cam.transform;
        var right = RaylibSpace.Direction(t.right);
        var up = RaylibSpace.Direction(t.up);
        var eye = RaylibSpace.Point(t.position);
        var camAt = t.position;
        var forward = t.forward;
        var camRight = t.right;
        var camUp = t.up;
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        var volume = new ParticleRenderer.ViewVolume(cam, aspect);
        // Just inside the view, so that no centre the driver would drop passes as inside.
        float tx = tanHalf * aspect * clipReach * 0.999f, ty = tanHalf * clipReach * 0.999f;
        float near = cam.nearClipPlane * 1.001f, far = cam.farClipPlane * 0.999f;
        bool pointsAllowed = !cam.orthographic && _maxPointSize > 1f;

        int np = 0, nt = 0;
        foreach (var ps in layers)
        {
            var r = ps.GetComponent<ParticleSystemRenderer>();
            if (r is not null && !r.enabled) continue;
            var tint = r?.sharedMaterial?.color ?? EngineColor.white;
            float maxShare = r?.maxParticleSize ?? 0f;
            foreach (ref readonly var p in ps.Particles)
            {
                var at = ps.WorldPosition(p);
                var pos = RaylibSpace.Point(at);
                float size = ps.CurrentSize(p);
                if (maxShare > 0f) size = MathF.Min(size, maxShare * 2f * N.Vector3.Distance(pos, eye) * tanHalf);
                if (!volume.Sees(at, size * 0.7072f)) continue;
                var col = SpritePainter.Rl(ps.CurrentColor(p) * tint);
                // A billboard with no cover leaves the picture as it is.
                if (col.A == 0) continue;
                uint rgba = col.R | (uint)col.G << 8 | (uint)col.B << 16 | (uint)col.A << 24;
                var d = at - camAt;
                float z = Vector3.Dot(d, forward), sx = Vector3.Dot(d, camRight), sy = Vector3.Dot(d, camUp);
                var (reachLow, reachHigh) = cam.orthographic || z <= near ? Everywhere : Reach(z, sy, size, tanHalf);
                if (cover is not null)
                {
                    // Facing the camera, the billboard lies at one depth: its dot's circle (radius half
                    // the size) spans its centre's place give or take the radius over that depth.
                    if (cam.orthographic || z <= near) cover.MarkAll();
                    else
                    {
                        float across = z * tanHalf * aspect, high = z * tanHalf, rad = size * 0.5f;
                        cover.Mark((sx - rad) / across, (sy - rad) / high, (sx + rad) / across, (sy + rad) / high);
                    }
                }
                if (pointsAllowed)
                {
                    if (z > near && z < far && size * pixelsPerUnit / z <= _maxPointSize
                        && MathF.Abs(sx) <= z * tx && MathF.Abs(sy) <= z * ty)
                    {
                        if ((np + 1) * Stride > _points.Length) Array.Resize(ref _points, _points.Length * 2);
                        if (np >= _pointReach.Length) Array.Resize(ref _pointReach, _pointReach.Length * 2);
                        _pointReach[np] = (reachLow, reachHigh);
                        Extend(true, np, 1);
                        np = Put(_points, np, pos, size, PointMark, rgba);
                        continue;
                    }
                }
                if ((nt + 3) * Stride > _triangles.Length) Array.Resize(ref _triangles, _triangles.Length * 2);
                if (nt / 3 >= _triangleReach.Length) Array.Resize(ref _triangleReach, _triangleReach.Length * 2);
                _triangleReach[nt / 3] = (reachLow, reachHigh);
                Extend(false, nt, 3);
                // The triangle that holds the dot's circle (radius half the size): its corners twice
                // the radius from the centre, the dot coordinates running past 0..1 to match.
                float s = size * 0.5f;
                var top = pos + up * (2f * s);
                var side = right * (Root3 * s);
                var low = pos - up * s;
                nt = Put(_triangles, nt, top, 0.5f, -0.5f, rgba);
                nt = Put(_triangles, nt, low - side, 0.5f - 0.5f * Root3, 1f, rgba);
                nt = Put(_triangles, nt, low + side, 0.5f + 0.5f * Root3, 1f, rgba);
            }
        }
        _np = np;
        _nt = nt;
        return np + nt > 0;
    }

    private int _np, _nt;
    private float _pixelsPerUnitBuilt;
    // Drawn more than once (a part of the picture at a time), the vertices go to the driver once.
    private bool _uploaded;

    /// <summary>
    /// Draws what <see cref="Build"/> worked out, with the blend, depth and the drawing library's
    /// matrices already set: all of it, or with <paramref name="band"/> (after <see cref="Split"/>) only
    /// the billboards that reach that band of the view.
    /// </summary>
    public void Draw(int band = -1)
    {
        if (_shader is not { } shader || _np + _nt == 0) return;
        int np = _np, nt = _nt;
        if (band >= _bands) band = -1;
        if (band >= 0 && _bandRuns[band].Count == 0) return;
        float pixelsPerUnit = _pixelsPerUnitBuilt;
        Rlgl.DrawRenderBatchActive();
        if (!_uploaded) Upload(np, nt);
        _uploaded = true;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.SetUniform(_pixelsPerUnit, &pixelsPerUnit, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_vao);
        if (np > 0) EnableFn(GlProgramPointSize);
        if (band >= 0)
        {
            // The bands' copies follow the whole set in the buffer.
            int at = np + nt;
            foreach (var run in _bandRuns[band]) DrawArraysFn(run.points ? GlPoints : GlTriangles, at + run.start, run.count);
        }
        else
            foreach (var run in _runs)
                DrawArraysFn(run.points ? GlPoints : GlTriangles, run.points ? run.start : np + run.start, run.count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    // Runs of points and of triangles in the layer's own order, so the blend comes out as before.
    private readonly List<(bool points, int start, int count)> _runs = new();

    /// <summary>A reach that takes in the whole view, for a billboard at or behind the camera.</summary>
    public static readonly (float low, float high) Everywhere = (float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// How far down and up a perspective view (from -1 at the bottom to 1 at the top) a billboard's
    /// dot reaches: the billboard <paramref name="size"/> across, its centre <paramref name="depth"/>
    /// ahead of the camera and <paramref name="up"/> above its axis, under a half field of view
    /// whose tangent is <paramref name="tanHalf"/>. Facing the camera, the dot lies at one depth.
    /// </summary>
    public static (float low, float high) Reach(float depth, float up, float size, float tanHalf)
    {
        float high = depth * tanHalf, radius = size * 0.5f;
        return ((up - radius) / high, (up + radius) / high);
    }

    /// <summary>Whether a dot's reach and a band of the view share any height.</summary>
    public static bool Reaches((float low, float high) reach, (float low, float high) band)
        => reach.high >= band.low && reach.low <= band.high;

    // How far up and down the view each point's and each triangle's dot reaches.
    private (float low, float high)[] _pointReach = new (float, float)[4096];
    private (float low, float high)[] _triangleReach = new (float, float)[1024];
    // Each band's billboards, copied in order after the whole set, and their runs.
    private byte[] _banded = new byte[Stride * 4096];
    private int _bandedVertices, _bands;
    private readonly List<(bool points, int start, int count)>[] _bandRuns =
        { new(), new(), new(), new(), new(), new(), new(), new() };

    /// <summary>The most bands <see cref="Split"/> keeps apart.</summary>
    public const int MostBands = 8;

    /// <summary>
    /// Sorts the billboards <see cref="Build"/> worked out into bands of the view (from -1 at the
    /// bottom to 1 at the top), each keeping those whose dot reaches it, in the layer's order. A band
    /// is drawn with a scissor round it, and the driver would set up every billboard outside it only
    /// to find it cut away: set up once for each band of the picture, that was most of a frame's
    /// clouds where they hang in one band. A dot reaches no further than its round, and the rest of a
    /// billboard is clear, so each band's picture is the same.
    /// </summary>
    public void Split(ReadOnlySpan<(float low, float high)> bands)
    {
        _bands = 0;
        _bandedVertices = 0;
        _uploaded = false;
        if (bands.Length > MostBands) return;
        for (int b = 0; b < bands.Length; b++)
        {
            var runs = _bandRuns[b];
            runs.Clear();
            var (low, high) = bands[b];
            foreach (var run in _runs)
            {
                int size = run.points ? 1 : 3;
                for (int v = run.start; v < run.start + run.count; v += size)
                {
                    if (!Reaches(run.points ? _pointReach[v] : _triangleReach[v / 3], (low, high))) continue;
                    if ((_bandedVertices + size) * Stride > _banded.Length) Array.Resize(ref _banded, Math.Max(_banded.Length * 2, (_bandedVertices + size) * Stride));
                    Buffer.BlockCopy(run.points ? _points : _triangles, v * Stride, _banded, _bandedVertices * Stride, size * Stride);
                    int last = runs.Count - 1;
                    if (last >= 0 && runs[last].points == run.points && runs[last].start + runs[last].count == _bandedVertices)
                        runs[last] = (run.points, runs[last].start, runs[last].count + size);
                    else runs.Add((run.points, _bandedVertices, size));
                    _bandedVertices += size;
                }
            }
        }
        _bands = bands.Length;
    }

    private void Extend(bool points, int start, int count)
    {
        int last = _runs.Count - 1;
        if (last >= 0 && _runs[last].points == points) _runs[last] = (points, _runs[last].start, _runs[last].count + count);
        else _runs.Add((points, start, count));
    }

    private static int Put(byte[] into, int n, N.Vector3 p, float u, float v, uint rgba)
    {
        fixed (byte* b = &into[n * Stride])
        {
            var f = (float*)b;
            f[0] = p.X; f[1] = p.Y; f[2] = p.Z; f[3] = u; f[4] = v;
            *(uint*)(b + 20) = rgba;
        }
        return n + 1;
    }

    /// <summary>The points, then the triangles, into the one buffer.</summary>
    private void Upload(int np, int nt)
    {
        int pointBytes = np * Stride, allBytes = pointBytes + nt * Stride, bytes = allBytes + _bandedVertices * Stride;
        if (_vao == 0 || bytes > _capacity)
        {
            Release();
            _capacity = Math.Max(bytes, _points.Length + _triangles.Length + _banded.Length);
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            Rlgl.SetVertexAttribute(PositionSlot, 3, FloatType, false, Stride, 0);
            Rlgl.EnableVertexAttribute(PositionSlot);
            Rlgl.SetVertexAttribute(TexCoordSlot, 2, FloatType, false, Stride, 12);
            Rlgl.EnableVertexAttribute(TexCoordSlot);
            Rlgl.SetVertexAttribute(ColourSlot, 4, UnsignedByteType, true, Stride, 20);
            Rlgl.EnableVertexAttribute(ColourSlot);
            Rlgl.DisableVertexArray();
        }
        if (np > 0) fixed (byte* b = _points) Rlgl.UpdateVertexBuffer(_vbo, b, pointBytes, 0);
        if (nt > 0) fixed (byte* b = _triangles) Rlgl.UpdateVertexBuffer(_vbo, b, nt * Stride, pointBytes);
        if (_bandedVertices > 0) fixed (byte* b = _banded) Rlgl.UpdateVertexBuffer(_vbo, b, _bandedVertices * Stride, allBytes);
    }

    private void Release()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = 0;
        _capacity = 0;
    }

    public void Dispose()
    {
        Release();
        if (_shader is { } sh) Raylib.UnloadShader(sh);
        _shader = null;
    }
}
