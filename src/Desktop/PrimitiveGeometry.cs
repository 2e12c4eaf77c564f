using Vanguard.Engine;

namespace Vanguard.Desktop;

/// <summary>
/// Triangles for the built-in shapes, in the engine's space and at the engine's sizes (box 1x1x1,
/// sphere diameter 1, capsule and cylinder 1 wide and 2 high, plane 10x10 facing up, quad 1x1
/// facing -Z). Front faces wind so that Cross(b - a, c - a) points out, as the engine's normals do.
/// The round shapes come in coarser forms too (fewer segments round, and rings to match), for objects
/// so far away that the difference is well under a pixel.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Segments round the full-detail sphere, capsule and cylinder.</summary>
    public const int Segments = 24;
    /// <summary>Segment counts a round shape can be built with, full detail first (each a multiple of 4: a capsule's half-spheres take a quarter each).</summary>
    public static readonly int[] RoundSegments = { Segments, 16, 12, 8 };

    public static bool IsRound(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder;

    public static Mesh Build(MeshShape shape) => Build(shape, Segments);

    /// <summary>The shape with <paramref name="segments"/> round (one of <see cref="RoundSegments"/>); shapes that are not round ignore it.</summary>
    public static Mesh Build(MeshShape shape, int segments)
    {
        var b = new Builder(segments);
        switch (shape)
        {
            case MeshShape.Box: Box(b); break;
            case MeshShape.Sphere: Sphere(b); break;
            case MeshShape.Capsule: Capsule(b); break;
            case MeshShape.Cylinder: Cylinder(b); break;
            case MeshShape.Plane: Plane(b); break;
            case MeshShape.Quad: b.Face(Vector3.zero, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0)); break;
            default: return new Mesh();
        }
        return b.ToMesh(shape.ToString());
    }

    private static void Box(Builder b)
    {
        // Each face: centre, then two half-edges u, v with Cross(u, v) along the outward normal.
        b.Face(new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f));
        b.Face(new Vector3(-0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0));
        b.Face(new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0, 0));
        b.Face(new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f));
        b.Face(new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        b.Face(new Vector3(0, 0, -0.5f), new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0));
    }

    private static void Sphere(Builder b)
    {
        int rings = b.segments / 2;
        b.Grid(rings, b.segments, (ring, seg) =>
        {
            var n = b.OnSphere(-90f + 180f * ring / rings, seg);
            return (n * 0.5f, n);
        });
    }

    private static void Capsule(Builder b)
    {
        // Rows run up the bottom half-sphere, then up the top one; the row between the two is the straight side.
        int half = b.segments / 4;
        b.Grid(2 * half + 1, b.segments, (row, seg) =>
        {
            bool top = row > half;
            float lat = top ? 90f * (row - half - 1) / half : -90f + 90f * row / half;
            var n = b.OnSphere(lat, seg);
            return (n * 0.5f + new Vector3(0, top ? 0.5f : -0.5f, 0), n);
        });
    }

    private static void Cylinder(Builder b)
    {
        b.Grid(1, b.segments, (row, seg) =>
        {
            var n = b.OnSphere(0f, seg);
            return (n * 0.5f + new Vector3(0, row == 0 ? -1f : 1f, 0), n);
        });
        b.Disc(new Vector3(0, 1f, 0), Vector3.up);
        b.Disc(new Vector3(0, -1f, 0), Vector3.down);
    }

    private static void Plane(Builder b)
    {
        const int cells = 10;
        b.Grid(cells, cells, (i, j) => (new Vector3(j - 5f, 0f, i - 5f), Vector3.up), wrap: false);
    }

    private sealed class Builder(int segments)
    {
        public readonly int segments = segments;

        public Vector3 OnSphere(float latitudeDegrees, int segment)
        {
            float lat = latitudeDegrees * Mathf.Deg2Rad;
            float lon = 2f * MathF.PI * segment / segments;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
        }

        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        private int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>A triangle facing along <paramref name="outward"/>, whatever order its corners came in.</summary>
        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.sqrMagnitude < 1E-12f) return;
            if (Vector3.Dot(face, outward) >= 0f) { _t.Add(a); _t.Add(b); _t.Add(c); }
            else { _t.Add(a); _t.Add(c); _t.Add(b); }
        }

        public void Face(Vector3 centre, Vector3 u, Vector3 v)
        {
            var n = Vector3.Cross(u, v).normalized;
            int i0 = Add(centre - u - v, n, new Vector2(0, 0));
            int i1 = Add(centre + u - v, n, new Vector2(1, 0));
            int i2 = Add(centre + u + v, n, new Vector2(1, 1));
            int i3 = Add(centre - u + v, n, new Vector2(0, 1));
            Triangle(i0, i1, i2, n);
            Triangle(i0, i2, i3, n);
        }

        /// <summary>A (rows + 1) x (cols + 1) sheet of corners, each cell split in two triangles.</summary>
        public void Grid(int rows, int cols, Func<int, int, (Vector3 p, Vector3 n)> corner, bool wrap = true)
        {
            int start = _v.Count;
            for (int i = 0; i <= rows; i++)
                for (int j = 0; j <= cols; j++)
                {
                    var (p, n) = corner(i, wrap ? j % cols : j);
                    Add(p, n, new Vector2((float)j / cols, (float)i / rows));
                }
            int stride = cols + 1;
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < cols; j++)
                {
                    int a = start + i * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                    var outward = _n[a] + _n[b] + _n[c] + _n[d];
                    Triangle(a, b, c, outward);
                    Triangle(a, c, d, outward);
                }
        }

        public void Disc(Vector3 centre, Vector3 normal)
        {
            int mid = Add(centre, normal, new Vector2(0.5f, 0.5f));
            int first = _v.Count;
            for (int s = 0; s < segments; s++)
            {
                var r = OnSphere(0f, s);
                Add(centre + r * 0.5f, normal, new Vector2(0.5f + r.x * 0.5f, 0.5f + r.z * 0.5f));
            }
            for (int s = 0; s < segments; s++)
                Triangle(mid, first + s, first + (s + 1) % segments, normal);
        }

        public Mesh ToMesh(string name) => new()
        {
            name = name,
            shape = MeshShape.Custom,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
    }
}
