/*
 * Runs the canvas demo scene in a test host and drives it as a player would, by button, slider
 * drag and key, then checks the texts, the render list, the particles and the rifleman's pose. The
 * steps share one scene, so their order matters.
 */
using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Desktop.Tests;

public class CanvasDemoSceneTests
{
    [Fact]
    public void TheInterfaceDemoAnswersItsButtonsSliderAndFireKey()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(CanvasDemoScene.Name);
        host.Step(2);

        host.PressButton("HUD/Panel/Buttons/ShopButton");
        Assert.Equal("Shop pressed", host.ReadText("HUD/Panel/Status"));

        var slider = host.Ui("HUD/Panel/Sensitivity").GetComponent<Slider>()!;
        var centre = host.ScreenCenterOf("HUD/Panel/Sensitivity");
        // Dragging 2000 units right goes far past the track, so the value must stop at the
        // slider's upper end, 10.
        host.Drag(centre, centre + new Vector2(2000, 0));
        Assert.Equal(10f, slider.value);
        Assert.Equal("Sensitivity 10.0", host.ReadText("HUD/Panel/SensitivityLabel"));

        host.Tap(KeyCode.Return);
        Assert.Equal("23 / 120", host.ReadText("HUD/Ammo"));

        // Built after the input, so the list reflects the scene as the interactions left it.
        var items = CanvasRenderList.Build();
        Assert.Contains(items, i => i.renderMode == RenderMode.WorldSpace && i.graphic.name == "Fill" && i.screenCorners is not null);
        Assert.True(ParticleSystem.allSystems.All(p => p.particleCount > 0));
        Assert.Equal("aim", GameObject.Find("Rifleman")!.GetComponent<PoseRig>()!.currentPose);
    }
}
