using Raylib_cs;
using EngineMesh = Vanguard.Engine.Mesh;
using MeshShape = Vanguard.Engine.MeshShape;
using Log = Vanguard.Engine.Log;

namespace Vanguard.Desktop;

/// <summary>
/// The GPU copies of the meshes being drawn. A custom mesh is uploaded again when its version or
/// its arrays change; copies not drawn for a while are released, so dropped meshes do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int ReleaseAfterFrames = 600;

    private sealed class Entry
    {
        public Mesh gpu;
        public bool valid, opaqueCorners;
        public int version;
        public object? vertices, triangles, normals, colors;
        public long lastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshShape, Mesh> _primitives = new();
    public bool TryGet(EngineMesh mesh, out Mesh gpu) => TryGet(mesh, out gpu, out _);
    private readonly HashSet<string> _reported = new();
    private long _frame;

    public int Count => _custom.Count + _primitives.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        List<EngineMesh>? stale = null;
        foreach (var (mesh, e) in _custom)
            if (_frame - e.lastUsed > ReleaseAfterFrames) (stale ??= new()).Add(mesh);
        if (stale is null) return;
        foreach (var mesh in stale)
        {
            var e = _custom[mesh];
            if (e.valid) Raylib.UnloadMesh(e.gpu);
            _custom.Remove(mesh);
        }
    }

    /// <summary>The GPU copy of a mesh, and whether all its corner colours are fully opaque.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu, out bool opaqueCorners)
    {
        if (mesh.shape != MeshShape.Custom)
        {
            opaqueCorners = true;
            if (!_primitives.TryGetValue(mesh.shape, out gpu))
            {
                var data = MeshData.From(PrimitiveGeometry.Build(mesh.shape), out _)!;
                gpu = Upload(data);
                _primitives[mesh.shape] = gpu;
            }
            return true;
        }

        if (!_custom.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = int.MinValue };
            _custom[mesh] = e;
        }
        e.lastUsed = _frame;
        if (e.version != mesh.version || !ReferenceEquals(e.vertices, mesh.vertices) || !ReferenceEquals(e.triangles, mesh.triangles)
            || !ReferenceEquals(e.normals, mesh.normals) || !ReferenceEquals(e.colors, mesh.colors))
        {
            if (e.valid) Raylib.UnloadMesh(e.gpu);
            e.valid = false;
            e.version = mesh.version;
            e.vertices = mesh.vertices; e.triangles = mesh.triangles; e.normals = mesh.normals; e.colors = mesh.colors;
            var data = MeshData.From(mesh, out var problem);
            if (data is null)
            {
                if (mesh.vertices.Length > 0 && _reported.Add(mesh.name + ":" + problem))
                    Log.Warning($"Mesh '{mesh.name}' is not drawn: {problem}");
            }
            else
            {
                e.gpu = Upload(data);
                e.valid = true;
                e.opaqueCorners = data.OpaqueCorners;
            }
        }
        gpu = e.gpu;
        opaqueCorners = e.opaqueCorners;
        return e.valid;
    }

    /// <summary>
    /// Uploads a mesh; <paramref name="dynamic"/> for one whose corners are rewritten every frame.
    /// Only its first <c>vertexCount</c> corners and <c>triangleCount</c> triangles go (a moving
    /// group's arrays may be longer, kept for its next layout).
    /// </summary>
    internal static Mesh Upload(MeshData d, bool dynamic = false)
    {
        var m = new Mesh(d.vertexCount, d.triangleCount);
        int v = d.vertexCount;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        d.positions.AsSpan(0, v * 3).CopyTo(m.VerticesAs<float>());
        d.normals.AsSpan(0, v * 3).CopyTo(m.NormalsAs<float>());
        d.texcoords.AsSpan(0, v * 2).CopyTo(m.TexCoordsAs<float>());
        d.colors.AsSpan(0, v * 4).CopyTo(m.ColorsAs<byte>());
        if (d.tints is not null)
        {
            // The library's per-corner four-float slot; the tinted shader reads it as the surface colour.
            m.AllocTangents();
            d.tints.AsSpan(0, v * 4).CopyTo(m.TangentsAs<float>());
        }
        if (d.indices is not null)
        {
            m.AllocIndices();
            d.indices.AsSpan(0, d.triangleCount * 3).CopyTo(m.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _custom.Values) if (e.valid) Raylib.UnloadMesh(e.gpu);
        foreach (var m in _primitives.Values) Raylib.UnloadMesh(m);
        _custom.Clear();
        _primitives.Clear();
    }
}
