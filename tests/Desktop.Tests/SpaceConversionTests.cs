/*
 * Checks the RaylibSpace conversions against the engine's own answers for the same scene. Each
 * test works a point, direction or triangle out twice, once by the engine's camera or transform
 * and once by the converted matrices or rotation, and compares the two. The camera tests share
 * MakeCamera and DeviceCoordinates, while the winding test multiplies the whole chain of model,
 * view and projection itself. Tests that create objects open a TestHost first and hold it until
 * they end.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using N = System.Numerics;

namespace Vanguard.Desktop.Tests;

public class SpaceConversionTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    /// <summary>Normalised device coordinates of an engine point through the drawing library's matrices.</summary>
    private static N.Vector3 DeviceCoordinates(Camera cam, Vector3 world, out float w)
    {
        var view = RaylibSpace.View(cam.transform.position, cam.transform.rotation);
        var proj = RaylibSpace.Projection(cam, cam.aspect);
        // The product applies from right to left: the converted point goes through the view first
        // and the projection second. Swapping the arguments of Multiply would project before the
        // camera is placed.
        var clip = RaylibSpace.Transform(RaylibSpace.Multiply(proj, view), RaylibSpace.Point(world));
        // W is handed out before the division because dividing loses its sign. A point behind the
        // camera has a negative W, yet its divided X and Y can still fall inside the screen.
        w = clip.W;
        return new N.Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void ObjectOnTheRightOfACameraLookingDownZAppearsOnTheRight()
    {
        using var host = new TestHost();
        var cam = MakeCamera(Vector3.zero, Vector3.zero);
        var right = DeviceCoordinates(cam, new Vector3(2f, 0f, 10f), out float w1);
        var left = DeviceCoordinates(cam, new Vector3(-2f, 0f, 10f), out _);
        var above = DeviceCoordinates(cam, new Vector3(0f, 2f, 10f), out _);
        DeviceCoordinates(cam, new Vector3(0f, 0f, -10f), out float behindW);

        // The 0.1 margins below test only the side on which a point lands, so they do not pin the
        // exact field of view. A mirrored X or Y would change the sign and fail.
        Assert.True(w1 > 0f);
        Assert.True(right.X > 0.1f, $"+X drew at {right.X}");
        Assert.True(left.X < -0.1f);
        Assert.True(above.Y > 0.1f);
        Assert.True(behindW < 0f, "a point behind the camera must be clipped");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 1f, 12f)]
    [InlineData(0f, 90f, 0f, 9f, -1f, 2f)]
    [InlineData(20f, -35f, 0f, -4f, -3f, 9f)]
    [InlineData(-15f, 160f, 10f, 1f, 2f, -11f)]
    [InlineData(60f, 270f, -25f, -9f, -8f, 1f)]
    public void PerspectivePictureMatchesTheEngineCamera(float pitch, float yaw, float roll, float px, float py, float pz)
    {
        using var host = new TestHost();
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(pitch, yaw, roll));
        var world = new Vector3(px, py, pz);
        var vp = cam.WorldToViewportPoint(world);
        // This guards the test data: in front of the near plane both W and the device depth have a
        // defined range, so the checks below mean something for each row.
        Assert.True(vp.z > cam.nearClipPlane, "test point must be in front of the camera");

        var ndc = DeviceCoordinates(cam, world, out float w);

        Assert.True(w > 0f);
        // Viewport coordinates run from 0 to 1 and device coordinates from -1 to 1, so a viewport
        // x of 0.75 must come out as 0.5. Y takes the same formula with no flip, as both grow
        // upward.
        Assert.Equal(vp.x * 2f - 1f, ndc.X, 3);
        Assert.Equal(vp.y * 2f - 1f, ndc.Y, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void OrthographicPictureMatchesTheEngineCamera()
    {
        using var host = new TestHost();
        var cam = MakeCamera(new Vector3(0f, 20f, 10f), new Vector3(90f, 0f, 0f), orthographic: true);
        // The size is half the height of the view, so a point 4 units from the centre along the
        // screen's vertical lies at 0.4 in device coordinates, whatever its depth.
        cam.orthographicSize = 10f;
        foreach (var world in new[] { new Vector3(3f, 0f, 6f), new Vector3(-5f, 1f, 18f) })
        {
            var vp = cam.WorldToViewportPoint(world);
            var ndc = DeviceCoordinates(cam, world, out _);
            Assert.Equal(vp.x * 2f - 1f, ndc.X, 3);
            Assert.Equal(vp.y * 2f - 1f, ndc.Y, 3);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 90f, 0f, 2f, 1f, 0.5f)]
    [InlineData(30f, -45f, 15f, 1f, 3f, 1f)]
    [InlineData(-70f, 200f, 80f, 0.5f, 0.5f, 4f)]
    public void ModelMatrixPlacesCornersWhereTheEngineDoes(float x, float y, float z, float sx, float sy, float sz)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(-2f, 1f, 5f);
        parent.transform.eulerAngles = new Vector3(10f, 30f, 0f);
        // The parent's scale is equal on all axes, so the child's uneven scale under a turned
        // parent brings no shear. What is tested is the chain of position, rotation and scale.
        parent.transform.localScale = Vector3.one * 2f;
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1f, 0.5f, -3f);
        child.transform.localEulerAngles = new Vector3(x, y, z);
        child.transform.localScale = new Vector3(sx, sy, sz);

        var model = RaylibSpace.Model(child.transform);
        // The origin tests the translation alone, and the two other points add rotation and scale.
        // The uneven second point would also show swapped axes.
        foreach (var local in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.2f, 0.9f), Vector3.zero })
        {
            // The two paths differ in order: the engine moves the corner and then it is converted,
            // or the corner is converted and then the model matrix moves it. Both must end at the
            // same place.
            var expected = RaylibSpace.Point(child.transform.TransformPoint(local));
            var got = RaylibSpace.Transform(model, RaylibSpace.Point(local));
            Assert.Equal(expected.X, got.X, 3);
            Assert.Equal(expected.Y, got.Y, 3);
            Assert.Equal(expected.Z, got.Z, 3);
            // W stays 1 for a matrix that only moves, turns and scales, so its result needs no
            // division.
            Assert.Equal(1f, got.W, 5);
        }
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 0f, 30f)]
    [InlineData(12f, -130f, 75f)]
    public void MirroredRotationTurnsDirectionsAsTheEngineDoes(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var r = RaylibSpace.Rotation(q);
        foreach (var d in new[] { Vector3.forward, Vector3.right, Vector3.up, new Vector3(0.3f, -0.4f, 0.87f) })
        {
            // Turning and then converting must equal converting and then turning by the converted
            // rotation. Directions carry no position, so no scene is needed here.
            var expected = RaylibSpace.Direction(q * d);
            var got = N.Vector3.Transform(RaylibSpace.Direction(d), r);
            Assert.Equal(expected.X, got.X, 4);
            Assert.Equal(expected.Y, got.Y, 4);
            Assert.Equal(expected.Z, got.Z, 4);
        }
    }

    [Theory]
    [InlineData(MeshShape.Quad)]
    [InlineData(MeshShape.Box)]
    public void FacesTowardTheCameraWindCounterClockwiseOnScreen(MeshShape shape)
    {
        // The library keeps counter-clockwise triangles and culls the rest; faces turned to the
        // camera must come out counter-clockwise, the ones turned away clockwise.
        using var host = new TestHost();
        var cam = MakeCamera(Vector3.zero, Vector3.zero);
        var go = new GameObject("shape");
        go.transform.position = new Vector3(0.7f, -0.3f, 6f);
        go.transform.eulerAngles = new Vector3(10f, 25f, 0f);
        var engineMesh = PrimitiveGeometry.Build(shape);
        // The loop below pairs triangle k of this data with triangle k of the engine mesh, so it
        // relies on the conversion keeping the triangles in order.
        var data = MeshData.From(engineMesh, out _)!;
        var mvp = RaylibSpace.Multiply(RaylibSpace.Multiply(RaylibSpace.Projection(cam, cam.aspect),
            RaylibSpace.View(cam.transform.position, cam.transform.rotation)), RaylibSpace.Model(go.transform));

        int front = 0, back = 0;
        for (int k = 0; k < data.indices!.Length; k += 3)
        {
            var p = new N.Vector2[3];
            for (int c = 0; c < 3; c++)
            {
                int i = data.indices[k + c];
                // The positions lie flat, three floats to a corner, and are already in the
                // library's space. They go straight into the matrix without RaylibSpace.Point.
                var clip = RaylibSpace.Transform(mvp, new N.Vector3(data.positions[i * 3], data.positions[i * 3 + 1], data.positions[i * 3 + 2]));
                p[c] = new N.Vector2(clip.X / clip.W, clip.Y / clip.W);
            }
            // This is twice the signed area of the triangle on screen, positive for
            // counter-clockwise with Y upward. The corners (0,0), (1,0), (0,1) give 1 * 1 - 0 * 0
            // = 1, and swapping the last two gives -1.
            float area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
            // Which way the face looks, worked out in the engine's space.
            int e = engineMesh.triangles[k];
            // One corner is enough to judge a flat face, because every point of its plane gives
            // the dot product the same sign.
            var normal = go.transform.TransformDirection(engineMesh.normals[e]);
            var toCamera = cam.transform.position - go.transform.TransformPoint(engineMesh.vertices[e]);
            bool facing = Vector3.Dot(normal, toCamera) > 0f;
            if (facing) { Assert.True(area > 0f, "a face turned to the camera would be culled"); front++; }
            else { Assert.True(area < 0f, "a face turned away would be drawn"); back++; }
        }
        // Without these counts an empty index list would pass. A box seen from outside must also
        // have faces turned away, which is not asked of the quad.
        Assert.True(front > 0);
        if (shape == MeshShape.Box) Assert.True(back > 0);
    }
}
