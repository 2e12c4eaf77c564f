/*
 * Checks the demo scene as a player would get it. Each test opens a TestHost, registers the game's
 * scenes and, apart from the name check, loads the demo by name. Registration has to come before
 * the load, and the tests that read cameras, lights, renderers or drawn text step the host first.
 * They read those from engine-wide lists, not from the scene's own code.
 */
using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void StartSceneIsRegisteredByName()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Assert.True(SceneManager.IsRegistered(GameScenes.StartScene));
        Assert.Contains(DemoScene.Name, SceneManager.RegisteredScenes);
    }

    [Fact]
    public void DemoHasTheCamerasLightFogAndShapesItShows()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(DemoScene.Name);
        host.Step();

        var main = Camera.main;
        Assert.NotNull(main);
        var cams = WorldRenderer.CamerasInDrawOrder();
        Assert.Equal(2, cams.Length);
        Assert.Same(main, cams[0]);
        Assert.True(cams[1].rect.width < 0.5f && cams[1].rect.height < 0.5f, "the second camera sits in a corner");

        Assert.True(RenderSettings.fog);
        Assert.Contains(Light.enabledLights, l => l.type == LightType.Directional);

        // The set ignores repeats and allows further shapes, so only a missing one fails. The
        // null-forgiving marks mean that an enabled renderer without a mesh ends the test with an
        // exception.
        var shapes = Renderer.enabledRenderers.Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!.shape).ToHashSet();
        foreach (var s in new[] { MeshShape.Plane, MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Custom })
            Assert.Contains(s, shapes);

        var marker = GameObject.Find("Beacon Marker")!.GetComponent<MeshRenderer>()!;
        // The two checks belong together: a marker hidden from both cameras or shown to both would
        // fail one of them.
        Assert.False(WorldRenderer.IsVisibleTo(main!, marker));
        Assert.True(WorldRenderer.IsVisibleTo(cams[1], marker));
    }

    [Fact]
    public void BeaconTurnsAndTheCaptionIsDrawnEachFrame()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(DemoScene.Name);
        host.Step();
        var beacon = GameObject.Find("Beacon")!.transform;
        var rotation = beacon.rotation;
        var position = beacon.position;
        host.StepSeconds(0.5f);

        // More than 10 degrees in half a second asks for a turn faster than 20 degrees a second.
        Assert.True(Quaternion.Angle(rotation, beacon.rotation) > 10f);
        Assert.NotEqual(position, beacon.position);
        Assert.Contains(GuiDrawList.Commands, c => c.kind == GuiCommandKind.Label && c.text == DemoOverlay.Caption);
        Assert.Contains(GuiDrawList.Commands, c => c.kind == GuiCommandKind.Label && c.text.Contains("fps"));
    }

    [Fact]
    public void TentMeshHoldsTogether()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(DemoScene.Name);
        var mesh = GameObject.Find("Tent")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotNull(MeshData.From(mesh, out var problem));
        Assert.Null(problem);
        for (int k = 0; k < mesh.triangles.Length; k += 3)
        {
            var a = mesh.vertices[mesh.triangles[k]];
            var face = Vector3.Cross(mesh.vertices[mesh.triangles[k + 1]] - a, mesh.vertices[mesh.triangles[k + 2]] - a);
            // The cross product follows the corner order, so a reversed triangle gives a negative
            // y. An upright end wall would give 0 and fail as well.
            Assert.True(face.y > 0f, "tent sides face up and out");
        }
    }
}
