/*
 * Tests the choices and the rectangle arithmetic behind flat pictures by calling the renderers'
 * static helpers directly, without drawing a frame. Quad builds one object with a given shape and
 * picture, and the tests ask whether it counts as a textured quad or a picture plane, or where it
 * lands in pixels. Orthographic supplies a camera with round numbers, so the expected rectangles
 * can be worked out by hand.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

/// <summary>Which quads the picture pass takes from the world pass, and where their pictures land.</summary>
public class TexturedQuadTests
{
    private static Camera Orthographic()
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the height of the view, so 10 units fill the target from top to bottom.
        cam.orthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// A null picture still gives the object a material, only without a main texture, so the tests
    /// cover a missing picture and not a missing material.
    /// </summary>
    private static MeshRenderer Quad(MeshShape shape, Texture? picture, Vector3 position, Vector3 scale)
    {
        var go = new GameObject("quad");
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(shape);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { mainTexture = picture };
        return r;
    }

    [Theory]
    [InlineData(MeshShape.Quad, true, true)]
    [InlineData(MeshShape.Quad, false, false)]
    [InlineData(MeshShape.Box, true, false)]
    public void OnlyFlatQuadsWithAPictureLeaveTheWorldPass(MeshShape shape, bool picture, bool taken)
    {
        using var host = new TestHost();
        var r = Quad(shape, picture ? Texture2D.Named("anything") : null, Vector3.zero, Vector3.one);
        Assert.Equal(taken, TexturedQuadRenderer.IsTexturedQuad(r));
    }

    // shape, picture: none, a named drawing, or pixels; drawn as a picture plane
    [Theory]
    [InlineData(MeshShape.Plane, "pixels", true)]
    [InlineData(MeshShape.Plane, "drawing", false)]
    [InlineData(MeshShape.Plane, "none", false)]
    [InlineData(MeshShape.Box, "pixels", false)]
    [InlineData(MeshShape.Quad, "pixels", false)]
    public void OnlyPlanesWithAPixelPictureAreDrawnAsPicturePlanes(MeshShape shape, string picture, bool taken)
    {
        using var host = new TestHost();
        // Plane rows tell the two kinds of texture apart: one made with a size counts as pixels,
        // while one fetched by name counts as a drawing and is not taken.
        Texture? t = picture switch { "pixels" => new Texture2D(4, 4), "drawing" => Texture2D.Named("anything"), _ => null };
        var r = Quad(shape, t, Vector3.zero, Vector3.one);
        Assert.Equal(taken, WorldRenderer.IsPicturePlane(r));
    }

    [Theory]
    // Camera 10 units tall over 720 pixels: 72 pixels a unit, the centre at (640, 360) from the top left.
    [InlineData(0f, 0f, 2f, 1f, 568f, 324f, 144f, 72f)]
    [InlineData(-4f, 3f, 1f, 1f, 316f, 108f, 72f, 72f)]
    public void AQuadFillsTheRectangleItsCornersSpan(float x, float y, float w, float h, float rx, float ry, float rw, float rh)
    {
        using var host = new TestHost();
        var cam = Orthographic();
        var r = Quad(MeshShape.Quad, Texture2D.Named("anything"), new Vector3(x, y, 0f), new Vector3(w, h, 1f));
        // Rows are worked from the centre outward. For (-4, 3) with size 1 by 1 the centre is 640
        // - 4 * 72 = 352 and 360 - 3 * 72 = 144, and taking off half of 72 gives the corner (316,
        // 108).
        var rect = TexturedQuadRenderer.ViewportRect(cam, r.transform, 1280, 720)!.Value;
        Assert.Equal(rx, rect.x, 2);
        Assert.Equal(ry, rect.y, 2);
        Assert.Equal(rw, rect.width, 2);
        Assert.Equal(rh, rect.height, 2);
    }

    [Fact]
    public void AQuadBehindThePerspectiveCameraIsNotDrawn()
    {
        using var host = new TestHost();
        // The camera stays at the origin, so a quad at z = -5 lies behind it. The result must be
        // null, because projecting such corners would still give a plausible rectangle.
        var cam = new GameObject("cam").AddComponent<Camera>();
        var r = Quad(MeshShape.Quad, Texture2D.Named("anything"), new Vector3(0f, 0f, -5f), Vector3.one);
        Assert.Null(TexturedQuadRenderer.ViewportRect(cam, r.transform, 1280, 720));
    }

    /// <summary>
    /// Y is turned over by the far edge of the rectangle: 720 - 20 - 40 = 660. X, width and height
    /// stay as they are.
    /// </summary>
    [Fact]
    public void ScreenTexturesTurnToTheTopLeftGrid()
        => Assert.Equal(new Rect(10f, 660f, 100f, 40f), ScreenTextureRenderer.TopLeft(new Rect(10f, 20f, 100f, 40f), 720));
}
