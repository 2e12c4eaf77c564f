using Raylib_cs;
using Vanguard.Engine;
using N = System.Numerics;
using EngineColor = Vanguard.Engine.Color;

namespace Vanguard.Desktop;

/// <summary>
/// The cloud layer's billboards as one vertex buffer drawn in one call. Built through the drawing
/// library's immediate mode, each of the ten thousand billboards cost a dozen calls into the native
/// library a frame and the batch flushed every few thousand; here the vertices are written into an
/// array of our own and handed over once. Each billboard is one triangle round its soft dot rather
/// than a quad of two: the dot is round, so the picture is the same, and a renderer on the processor
/// pays a setup for every triangle whatever its size.
/// </summary>
internal sealed unsafe class CloudBillboards : IDisposable
{
    // Position (3 floats), dot coordinates (2 floats), colour (4 bytes).
    private const int Stride = 24;
    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;
    // The drawing library's attribute slots for position, texture coordinates and colour.
    private const uint PositionSlot = 0, TexCoordSlot = 1, ColourSlot = 3;
    private static readonly float Root3 = MathF.Sqrt(3f);

    private byte[] _vertices = new byte[Stride * 3 * 4096];
    private uint _vao, _vbo;
    private int _capacity;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private Shader? _shader;
    private int _mvp = -1;
    private bool _tried;

    /// <summary>Whether the buffer and its shader are ready; false sends the caller back to immediate mode.</summary>
    public bool Ready(string fragmentSource)
    {
        if (_tried) return _shader is not null;
        _tried = true;
        var sh = Raylib.LoadShaderFromMemory(VertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Vanguard.Engine.Log.Warning("The clouds' billboard shader did not compile; drawing them through immediate mode");
            return false;
        }
        _shader = sh;
        _mvp = Raylib.GetShaderLocation(sh, "mvp");
        return true;
    }

    /// <summary>Draws every layer's billboards with the blend, depth and the drawing library's matrices already set.</summary>
    public void Draw(Camera cam, float aspect, List<ParticleSystem> layers)
    {
        if (_shader is not { } shader) return;
        var right = RaylibSpace.Direction(cam.transform.right);
        var up = RaylibSpace.Direction(cam.transform.up);
        var eye = RaylibSpace.Point(cam.transform.position);
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        var volume = new ParticleRenderer.ViewVolume(cam, aspect);

        int n = 0;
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
                if ((n + 3) * Stride > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
                var col = SpritePainter.Rl(ps.CurrentColor(p) * tint);
                uint rgba = col.R | (uint)col.G << 8 | (uint)col.B << 16 | (uint)col.A << 24;
                // The triangle that holds the dot's circle (radius half the size): its corners twice
                // the radius from the centre, the dot coordinates running past 0..1 to match.
                float s = size * 0.5f;
                var top = pos + up * (2f * s);
                var side = right * (Root3 * s);
                var low = pos - up * s;
                n = Put(n, top, 0.5f, -0.5f, rgba);
                n = Put(n, low - side, 0.5f - 0.5f * Root3, 1f, rgba);
                n = Put(n, low + side, 0.5f + 0.5f * Root3, 1f, rgba);
            }
        }
        if (n == 0) return;

        Rlgl.DrawRenderBatchActive();
        Upload(n);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private int Put(int n, N.Vector3 p, float u, float v, uint rgba)
    {
        fixed (byte* b = &_vertices[n * Stride])
        {
            var f = (float*)b;
            f[0] = p.X; f[1] = p.Y; f[2] = p.Z; f[3] = u; f[4] = v;
            *(uint*)(b + 20) = rgba;
        }
        return n + 1;
    }

    private void Upload(int n)
    {
        int bytes = n * Stride;
        if (_vao == 0 || bytes > _capacity)
        {
            Release();
            _capacity = Math.Max(bytes, _vertices.Length);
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
        fixed (byte* b = _vertices) Rlgl.UpdateVertexBuffer(_vbo, b, bytes, 0);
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
