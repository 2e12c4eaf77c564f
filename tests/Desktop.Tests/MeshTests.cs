/*
 * Tests the geometry that gets drawn, in two stages. PrimitiveGeometry builds the standard shapes,
 * which are checked for size, for the side their triangles face and for how well coarser versions
 * fit the full ones. MeshData then turns an engine mesh into flat arrays for the drawing library,
 * or returns null with a reason when the mesh does not hold together. Which way a triangle faces
 * is read from the cross product of its edges, so the order of its corners matters throughout.
 */
using Vanguard.Engine;

namespace Vanguard.Desktop.Tests;

public class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(MeshShape.Box, 1f, 1f, 1f)]
    [InlineData(MeshShape.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshShape.Capsule, 1f, 2f, 1f)]
    [InlineData(MeshShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshShape.Plane, 10f, 0f, 10f)]
    [InlineData(MeshShape.Quad, 1f, 1f, 0f)]
    public void ShapesHaveTheEngineSizes(MeshShape shape, float x, float y, float z)
    {
        var mesh = PrimitiveGeometry.Build(shape);
        // Folding with Min and Max works axis by axis, giving the two opposite corners of the
        // bounding box.
        var min = mesh.vertices.Aggregate(Vector3.Min);
        var max = mesh.vertices.Aggregate(Vector3.Max);
        var size = max - min;
        Assert.Equal(x, size.x, 3);
        Assert.Equal(y, size.y, 3);
        Assert.Equal(z, size.z, 3);
        Assert.Equal(Vector3.zero, (min + max) * 0.5f);
        // The engine states its own bounds for each primitive; they have to agree with the corners
        // that are really built.
        var engineSize = Mesh.Primitive(shape).bounds.size;
        Assert.Equal(engineSize, size);
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cylinder)]
    public void ClosedShapesFaceOutward(MeshShape shape)
    {
        var mesh = PrimitiveGeometry.Build(shape);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        for (int k = 0; k < mesh.triangles.Length; k += 3)
        {
            var a = mesh.vertices[mesh.triangles[k]];
            var b = mesh.vertices[mesh.triangles[k + 1]];
            var c = mesh.vertices[mesh.triangles[k + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) * (1f / 3f);
            // These shapes are convex and centred on the origin, so a triangle faces outward when
            // its cross product points the same way as its centroid. A triangle without area gives
            // 0 and fails too.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape} triangle {k / 3} faces inward");
            foreach (int i in new[] { mesh.triangles[k], mesh.triangles[k + 1], mesh.triangles[k + 2] })
                Assert.True(Vector3.Dot(mesh.normals[i], face) > 0f, $"{shape} normal {i} disagrees with its face");
        }
    }

    /// <summary>
    /// Pairs each round shape with every segment count but the first, because the test demands
    /// fewer triangles than the default build has.
    /// </summary>
    public static IEnumerable<object[]> CoarserRoundShapes() =>
        from shape in new[] { MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder }
        from segments in PrimitiveGeometry.RoundSegments.Skip(1)
        select new object[] { shape, segments };

    [Theory]
    [MemberData(nameof(CoarserRoundShapes))]
    public void CoarserRoundShapesKeepTheSizeFaceOutwardAndHaveFewerTriangles(MeshShape shape, int segments)
    {
        var full = PrimitiveGeometry.Build(shape);
        var mesh = PrimitiveGeometry.Build(shape, segments);
        // The box stays the same only if a ring has corners on both the x and the z axis. With 6
        // segments starting on x, the reach along z would shrink from 0.5 to about 0.433.
        Assert.Equal(full.vertices.Aggregate(Vector3.Min), mesh.vertices.Aggregate(Vector3.Min));
        Assert.Equal(full.vertices.Aggregate(Vector3.Max), mesh.vertices.Aggregate(Vector3.Max));
        Assert.True(mesh.triangles.Length < full.triangles.Length);
        for (int k = 0; k < mesh.triangles.Length; k += 3)
        {
            var a = mesh.vertices[mesh.triangles[k]];
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[k + 1]] - a, mesh.vertices[mesh.triangles[k + 2]] - a);
            Assert.True(Vector3.Dot(face, a + mesh.vertices[mesh.triangles[k + 1]] + mesh.vertices[mesh.triangles[k + 2]]) > 0f, $"{shape}/{segments} triangle {k / 3} faces inward");
        }
        // Every corner lies on the full shape's surface: the coarse form is inscribed in it.
        foreach (var v in mesh.vertices)
        {
            // Takes off the nearest point of the shape's core, leaving an offset that should be
            // 0.5 long: the centre for a sphere, the middle segment for a capsule, the y axis for
            // a cylinder. A capsule's top at (0, 1, 0) loses (0, 0.5, 0) and leaves 0.5.
            var axis = shape == MeshShape.Sphere ? v : shape == MeshShape.Capsule
                ? v - new Vector3(0, Math.Clamp(v.y, -0.5f, 0.5f), 0) : new Vector3(v.x, 0, v.z);
            float r = axis.magnitude;
            // A cylinder's flat ends may have corners inside the rim, so for it the radius is only
            // an upper limit.
            Assert.True(MathF.Abs(r - 0.5f) < 1E-4f || (shape == MeshShape.Cylinder && r < 0.5f + 1E-4f), $"{shape}/{segments} corner {v} off the surface");
        }
    }

    [Theory]
    [InlineData(MeshShape.Plane, 0f, 1f, 0f)]
    [InlineData(MeshShape.Quad, 0f, 0f, -1f)]
    public void FlatShapesFaceTheirSide(MeshShape shape, float nx, float ny, float nz)
    {
        var mesh = PrimitiveGeometry.Build(shape);
        var expected = new Vector3(nx, ny, nz);
        for (int k = 0; k < mesh.triangles.Length; k += 3)
        {
            var a = mesh.vertices[mesh.triangles[k]];
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[k + 1]] - a, mesh.vertices[mesh.triangles[k + 2]] - a);
            // Normalised first, so that the triangle's area does not matter; 0.999 allows a tilt
            // of about 2.5 degrees.
            Assert.True(Vector3.Dot(face.normalized, expected) > 0.999f);
        }
        Assert.All(mesh.normals, n => Assert.Equal(expected, n));
    }
}

public class MeshDataTests
{
    /// <summary>
    /// The corners lie at z = 1 rather than 0, so that a change of sign in z shows in the converted
    /// positions.
    /// </summary>
    private static Mesh Triangle() => new()
    {
        name = "tri",
        vertices = new[] { new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 0, 1) },
        triangles = new[] { 0, 1, 2 },
        colors = new[] { Color.red, Color.green, Color.blue },
    };

    [Fact]
    public void ConvertsIntoTheLibrarySpaceWithNormalsAndColours()
    {
        var d = MeshData.From(Triangle(), out var problem)!;
        Assert.Null(problem);
        Assert.Equal(3, d.vertexCount);
        Assert.Equal(1, d.triangleCount);
        Assert.Equal(new float[] { 0, 0, -1, 0, 1, -1, 1, 0, -1 }, d.positions);
        // Negating z mirrors the triangle, which would turn its front away. Swapping the last two
        // corners turns it back.
        Assert.Equal(new ushort[] { 0, 2, 1 }, d.indices);
        // No normals given: worked out from the face (engine -Z, so library +Z).
        for (int i = 0; i < 3; i++) Assert.Equal(1f, d.normals[i * 3 + 2], 5);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255 }, d.colors);
    }

    /// <summary>
    /// The mesh has corners 0 to 2, so 3 is the first index out of range. Each row expects its own
    /// reason, so a refusal for the wrong cause fails.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 }, "corner 3")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, -1, 2 }, "corner -1")]
    [InlineData(new int[0], "no triangles")]
    public void RefusesMeshesThatDoNotHoldTogether(int[] triangles, string reason)
    {
        var mesh = Triangle();
        mesh.triangles = triangles;
        Assert.Null(MeshData.From(mesh, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void MeshesBeyondSixteenBitIndicesAreSpelledOut()
    {
        int n = MeshData.MaxIndexedVertices + 3;
        var mesh = new Mesh
        {
            vertices = Enumerable.Range(0, n).Select(i => new Vector3(i % 3, i / 3 % 2, i)).ToArray(),
            triangles = new[] { n - 3, n - 2, n - 1, 0, 1, 2 },
        };
        // Past the limit there are no indices, and each triangle gets its own three corners: 2
        // triangles make 6, while vertices that no triangle uses are left out. As z was set to the
        // vertex number, the negated z of a corner tells which vertex it came from.
        var d = MeshData.From(mesh, out _)!;
        Assert.Null(d.indices);
        Assert.Equal(6, d.vertexCount);
        Assert.Equal(2, d.triangleCount);
        // First corner of the first triangle is vertex n-3, second is n-1 (winding swapped).
        Assert.Equal(-(n - 3), d.positions[2]);
        Assert.Equal(-(n - 1), d.positions[5]);
    }
}
