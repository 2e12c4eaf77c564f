using Vanguard.Engine;

namespace Vanguard.Desktop;

/// <summary>
/// A mesh laid out for the drawing library: flat arrays in its right-handed space, triangles in its
/// winding. Meshes of more corners than 16-bit indices reach are spelled out triangle by triangle.
/// </summary>
public sealed class MeshData
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public float[] positions = Array.Empty<float>();
    public float[] normals = Array.Empty<float>();
    public float[] texcoords = Array.Empty<float>();
    public byte[] colors = Array.Empty<byte>();
    /// <summary>A surface colour per corner (four floats), for merged meshes whose parts had different materials; null otherwise.</summary>
    public float[]? tints;
    /// <summary>Null when the triangles are spelled out in corner order.</summary>
    public ushort[]? indices;
    public int vertexCount;
    public int triangleCount;

    /// <summary>Converts an engine mesh; null with a reason when its data does not hold together.</summary>
    public static MeshData? From(Mesh mesh, out string? problem)
    {
        problem = null;
        var v = mesh.vertices ?? Array.Empty<Vector3>();
        var t = mesh.triangles ?? Array.Empty<int>();
        if (v.Length == 0 || t.Length == 0) { problem = "it has no triangles"; return null; }
        if (t.Length % 3 != 0) { problem = $"its triangle list has {t.Length} entries, not a multiple of 3"; return null; }
        foreach (int i in t)
            if ((uint)i >= (uint)v.Length) { problem = $"a triangle names corner {i} of {v.Length}"; return null; }

        var n = mesh.normals is { } given && given.Length == v.Length ? given : ComputeNormals(v, t);
        var c = mesh.colors is { } cols && cols.Length == v.Length ? cols : null;
        var uv = mesh.uv is { } uvs && uvs.Length == v.Length ? uvs : null;

        bool indexed = v.Length <= MaxIndexedVertices;
        int count = indexed ? v.Length : t.Length;
        var d = new MeshData
        {
            vertexCount = count,
            triangleCount = t.Length / 3,
            positions = new float[count * 3],
            normals = new float[count * 3],
            texcoords = new float[count * 2],
            colors = new byte[count * 4],
        };
        if (indexed)
        {
            for (int i = 0; i < v.Length; i++) d.Put(i, v[i], n[i], c?[i] ?? Color.white, uv?[i] ?? Vector2.zero);
            d.indices = new ushort[t.Length];
            for (int k = 0; k < t.Length; k += 3)
            {
                RaylibSpace.Winding(t[k], t[k + 1], t[k + 2], out int a, out int b, out int e);
                d.indices[k] = (ushort)a; d.indices[k + 1] = (ushort)b; d.indices[k + 2] = (ushort)e;
            }
        }
        else
        {
            for (int k = 0; k < t.Length; k += 3)
            {
                RaylibSpace.Winding(t[k], t[k + 1], t[k + 2], out int a, out int b, out int e);
                d.Put(k, v[a], n[a], c?[a] ?? Color.white, uv?[a] ?? Vector2.zero);
                d.Put(k + 1, v[b], n[b], c?[b] ?? Color.white, uv?[b] ?? Vector2.zero);
                d.Put(k + 2, v[e], n[e], c?[e] ?? Color.white, uv?[e] ?? Vector2.zero);
            }
        }
        return d;
    }

    private void Put(int i, Vector3 p, Vector3 normal, Color color, Vector2 uv)
    {
        var rp = RaylibSpace.Point(p);
        var rn = RaylibSpace.Direction(normal);
        positions[i * 3] = rp.X; positions[i * 3 + 1] = rp.Y; positions[i * 3 + 2] = rp.Z;
        normals[i * 3] = rn.X; normals[i * 3 + 1] = rn.Y; normals[i * 3 + 2] = rn.Z;
        texcoords[i * 2] = uv.x; texcoords[i * 2 + 1] = 1f - uv.y;
        colors[i * 4] = ToByte(color.r); colors[i * 4 + 1] = ToByte(color.g);
        colors[i * 4 + 2] = ToByte(color.b); colors[i * 4 + 3] = ToByte(color.a);
    }

    /// <summary>Whether every corner colour is fully opaque.</summary>
    public bool OpaqueCorners
    {
        get
        {
            for (int i = 3; i < colors.Length; i += 4) if (colors[i] != 255) return false;
            return true;
        }
    }

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // Same rule as the engine's own RecalculateNormals, without changing the caller's mesh.
    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 0f ? n[i].normalized : Vector3.up;
        return n;
    }
}
