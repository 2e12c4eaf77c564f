/*
 * Tests what WorldRenderer selects for a frame: the cameras and their order, the renderers a
 * camera sees, the viewport in pixels and the lights. The helpers that pick cameras and lights are
 * given no list and find them in the scene, and Renderer.enabledRenderers is likewise static. Each
 * test that creates objects therefore opens its own TestHost and lets the objects in it decide the
 * result. The particle view volume is held to the same answers as the mesh test.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

public class WorldSelectionTests
{
    private static Camera Cam(string name, float depth, RenderTexture? target = null)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.depth = depth;
        cam.targetTexture = target;
        return cam;
    }

    [Fact]
    public void CamerasDrawTextureTargetsFirstThenByDepth()
    {
        using var host = new TestHost();
        var top = Cam("top", 5f);
        var main = Cam("main", 0f);
        var map = Cam("map", 9f, new RenderTexture("Minimap", 256, 256));
        var under = Cam("under", -1f);
        var off = Cam("off", 2f);
        off.enabled = false;
        var hidden = Cam("hidden", 3f);
        hidden.gameObject.SetActive(false);

        // Map comes first for its texture target although its depth is the highest, and the others
        // follow as -1, 0, 5. The disabled camera and the one on an inactive object are left out,
        // though their depths would fit in between.
        Assert.Equal(new[] { map, under, main, top }, WorldRenderer.CamerasInDrawOrder());
    }

    [Fact]
    public void CullingMaskDecidesWhichLayersACameraDraws()
    {
        using var host = new TestHost();
        var cam = Cam("main", 0f);
        // Layer n is bit n of the mask, so this mask draws every layer but 8. The later mask of 1
        // << 8 turns both answers round.
        cam.cullingMask = ~(1 << 8);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        var marker = GameObject.CreatePrimitive(PrimitiveType.Cube);
        marker.layer = 8;
        var off = GameObject.CreatePrimitive(PrimitiveType.Cube);
        off.GetComponent<MeshRenderer>()!.enabled = false;

        Assert.True(WorldRenderer.IsVisibleTo(cam, ground.GetComponent<MeshRenderer>()!));
        Assert.False(WorldRenderer.IsVisibleTo(cam, marker.GetComponent<MeshRenderer>()!));
        Assert.False(WorldRenderer.IsVisibleTo(cam, off.GetComponent<MeshRenderer>()!));
        cam.cullingMask = 1 << 8;
        Assert.False(WorldRenderer.IsVisibleTo(cam, ground.GetComponent<MeshRenderer>()!));
        Assert.True(WorldRenderer.IsVisibleTo(cam, marker.GetComponent<MeshRenderer>()!));
    }

    [Fact]
    public void RendererRegistryFollowsEnableActivationDestroyAndCopies()
    {
        using var host = new TestHost();
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var b = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        // Compared as sets, because the order of the registry is no part of what is promised here.
        Assert.Equal(new Renderer[] { ra, rb }.ToHashSet(), Renderer.enabledRenderers.ToHashSet());

        ra.enabled = false;
        Assert.DoesNotContain(ra, Renderer.enabledRenderers);
        ra.enabled = true;
        b.SetActive(false);
        // Each renderer left by a different way: ra by its own enabled flag and back again, rb by
        // its object being switched off.
        Assert.Equal(new Renderer[] { ra }, Renderer.enabledRenderers);

        var copy = EngineObject.Instantiate(a);
        // The copy must enter the registry as a renderer of its own, beside the one it was copied
        // from. The test looks only after a step.
        host.Step();
        var rc = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Renderer[] { ra, rc }.ToHashSet(), Renderer.enabledRenderers.ToHashSet());

        EngineObject.Destroy(a);
        // Destruction is checked after a step as well. Then only the copy is left, which shows
        // that it does not depend on its source.
        host.Step();
        Assert.Equal(new Renderer[] { rc }, Renderer.enabledRenderers);
        b.SetActive(true);
        // The sphere was only switched off, so switching it on brings it back beside the copy.
        Assert.Equal(2, Renderer.enabledRenderers.Count);
    }

    /// <summary>
    /// Edges are clipped, not sizes. In the third row x runs from -0.5 to 0.5 and is cut to 0 to
    /// 0.5, giving 640 pixels, and y runs from 0.9 to 1.4 and is cut at 1, giving 648 and 72. A
    /// viewport wholly outside keeps a width of 0 and never a negative one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0.75f, 0.5f, 0.25f, 0.5f, 960, 360, 320, 360)]
    [InlineData(-0.5f, 0.9f, 1f, 0.5f, 0, 648, 640, 72)]
    [InlineData(1.2f, 0f, 0.5f, 1f, 1280, 0, 0, 720)]
    public void ViewportsAreClippedToTheTarget(float x, float y, float w, float h, int px, int py, int pw, int ph)
        => Assert.Equal((px, py, pw, ph), WorldRenderer.ViewportPixels(new Rect(x, y, w, h), 1280, 720));

    /// <summary>
    /// The object is a sphere, and touching the view is enough. At 30 units to the side and 10
    /// ahead a radius of 0.5 misses, while 25 reaches in. A sphere around the camera itself counts
    /// as seen, though its centre is not in front of the near plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 2000f, 0.5f, false)]
    [InlineData(30f, 0f, 10f, 0.5f, false)]
    [InlineData(30f, 0f, 10f, 25f, true)]
    [InlineData(0f, 0f, 0f, 1f, true)]
    public void ObjectsOutsideTheViewAreSkipped(float x, float y, float z, float radius, bool expected)
    {
        using var host = new TestHost();
        var cam = Cam("main", 0f);
        Assert.Equal(expected, WorldRenderer.InView(cam, 16f / 9f, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void TheParticlesViewVolumeAgreesWithTheMeshTestFromATurnedCamera()
    {
        using var host = new TestHost();
        var cam = Cam("main", 0f);
        cam.transform.SetPositionAndRotation(new Vector3(5f, 2f, -3f), Quaternion.Euler(-14f, 18f, 0f));
        cam.fieldOfView = 62f;
        var volume = new ParticleRenderer.ViewVolume(cam, 16f / 9f);
        // The fixed seed gives the same 2000 spheres on every run, so a failure can be repeated. A
        // radius of 0 can occur and tests bare points.
        var random = new System.Random(4);
        for (int i = 0; i < 2000; i++)
        {
            var centre = new Vector3(random.Next(-300, 300), random.Next(-100, 300), random.Next(-300, 1200));
            float radius = random.Next(0, 200);
            // This proves only that the two tests agree. Whether the answer itself is right rests
            // on the rows of the test above, so a change to one test of the view must be made in
            // both.
            Assert.Equal(WorldRenderer.InView(cam, 16f / 9f, centre, radius), volume.Sees(centre, radius));
        }
    }

    [Fact]
    public void TheBrightestDirectionalLightIsTheSunAndNearbyLampsAdd()
    {
        using var host = new TestHost();
        Light Make(string name, LightType type, float intensity, Vector3 at)
        {
            var l = new GameObject(name).AddComponent<Light>();
            l.type = type; l.intensity = intensity; l.transform.position = at; l.range = 5f;
            return l;
        }
        Make("dim sun", LightType.Directional, 0.4f, Vector3.zero);
        var sun = Make("sun", LightType.Directional, 1.1f, Vector3.zero);
        // The strongest light of all is disabled, so choosing by intensity alone would pick the
        // wrong sun.
        Make("off sun", LightType.Directional, 3f, Vector3.zero).enabled = false;
        var near = Make("near", LightType.Point, 1f, new Vector3(1, 0, 0));
        var far = Make("far", LightType.Point, 1f, new Vector3(500, 0, 0));

        // With room for one point light, the lamp 1 unit away must win over the one 500 units
        // away, as both have the same intensity.
        var (chosen, points) = WorldRenderer.ChooseLights(Vector3.zero, maxPoints: 1);
        Assert.Same(sun, chosen);
        Assert.Equal(new[] { near }, points);
        // Without the limit given, both lamps come back, even the one far beyond its range of 5.
        // Distance ranks the lamps here but does not drop them.
        Assert.Equal(2, WorldRenderer.ChooseLights(Vector3.zero).points.Count);
        Assert.NotNull(far);
    }
}
