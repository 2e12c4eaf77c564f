/*
 * Loads whole missions through a TestHost and checks what happens at the edge of their maps: a
 * BoundryCollider throws the helicopter back, and a BoundryTriggerNotification slab posts a
 * warning notice for the player's jet. The two helicopter tests share OpenHelicopterMission, while
 * the theory prepares its mission by number and clears the opening panel itself. Where a test
 * moves an aircraft it writes both the transform and the Rigidbody, then steps the host and reads
 * the HUD text or the notices list.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The helicopter mission's air boundary: the helicopter flying into it is thrown back and told the area is restricted.</summary>
public class AirBoundaryTests
{
    /// <summary>
    /// The scenes are registered before the load, and currentMission is set before SceneName is
    /// asked which scene to load.
    /// </summary>
    private static void OpenHelicopterMission(TestHost host)
    {
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        host.LoadScene(GetInstance().SceneName(1));
        host.Step(2);
    }

    [Fact]
    public void TheHelicopterFlyingIntoTheBoundaryIsThrownBack()
    {
        using var host = new TestHost();
        OpenHelicopterMission(host);
        var walls = EngineObject.FindObjectsOfType<BoundryCollider>();
        Assert.Equal(5, walls.Length);
        Assert.All(walls, w => Assert.False(w.Boundry!.activeSelf));
        var text = RestrictedAreaController.Instance!.RestrictedAreaText!;
        Assert.False(text.activeSelf);

        // A side wall, and the helicopter heading into it from inside.
        var wall = walls.OrderBy(w => w.transform.position.y).ThenBy(w => w.transform.position.x).First();
        var heli = GameObject.FindWithTag(BoundryCollider.AircraftTag)!;
        var body = heli.GetComponent<Rigidbody>()!;
        // The chosen wall has the smallest x among the lowest ones, so the inside of the map lies
        // towards +x and -inward heads into the wall.
        var inward = Vector3.right;
        heli.transform.position = new Vector3(wall.transform.position.x + 6f, 40f, wall.transform.position.z);
        body.position = heli.transform.position;
        // Positive while heading for the wall and negative once thrown back: a velocity of (-15,
        // 0, 0) gives 15.
        float Towards() => Vector3.Dot(body.velocity, -inward);
        // The speed is rewritten at each check until the text shows, then left alone, so the
        // velocity read afterwards comes from the throw. Six units at 15 a second take about 0.4
        // seconds.
        bool thrown = host.StepUntil(() =>
        {
            if (!text.activeSelf) body.velocity = -inward * 15f;
            return text.activeSelf;
        }, 3f);
        Assert.True(thrown, "the helicopter met no boundary");
        host.Step(2);
        Assert.True(Towards() < 0f, $"still flying into the wall at {body.velocity}");
        Assert.True(heli.transform.position.x > wall.transform.position.x, "through the wall");
    }

    [Fact]
    public void TheLandingZonesLabelTurnsToTheGunshipWithoutTheRegionsName()
    {
        using var host = new TestHost();
        OpenHelicopterMission(host);
        var label = EngineObject.FindObjectOfType<LabelDirection>()!;
        Assert.Equal(HelicopterMissionScene.LabelName, label.name);
        Assert.Equal("LANDING ZONE", label.t!.text.Trim());
        var heli = GameObject.FindWithTag(BoundryCollider.AircraftTag)!.transform;
        Assert.Same(heli, label.Target);
        var toHeli = (heli.position - label.transform.position).normalized;
        // Both vectors have length one, so 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(label.transform.forward, toHeli) > 0.99f);
    }

    private const string WarningText = "Warning!! Restricted area ahead";

    // mission, what flies north into the band at the country's edge, whether the pilot is warned
    [Theory]
    [InlineData(11, "playerJet", true)]
    [InlineData(13, "playerJet", true)]
    [InlineData(12, "otherBody", false)]
    public void FlyingOnTowardsTheEndOfTheAirMissionsMapWarnsThePlayersJetOnce(int mission, string flyer, bool warned)
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission(mission));
        host.Step(5);
        if (mission == 11) host.PressButton("HUDCanvas/SelectJetUI/SelectJet0");
        if (mission == 13) host.PressButton("HUDCanvas/M3Description/HideDescription");
        host.Step(3);
        var slabs = EngineObject.FindObjectsOfType<BoundryTriggerNotification>();
        Assert.Equal(4, slabs.Length);
        var north = slabs.Single(s => s.name.EndsWith("North", StringComparison.Ordinal)).GetComponent<BoxCollider>()!;
        // The near side of the band is its centre less half its depth, which holds for an unscaled
        // slab with a centred collider.
        float face = north.transform.position.z - north.size.z * 0.5f;

        GameObject go;
        if (flyer == "playerJet") go = GameObject.FindWithTag("Player")!;
        else
        {
            go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.localScale = new Vector3(10f, 3f, 14f);
            go.AddComponent<Rigidbody>().useGravity = false;
        }
        var body = go.GetComponent<Rigidbody>()!;
        var notices = ObjectivesManager.Instance!.notices;
        // Counts the entries, so a repeated warning gives 2 and fails the test.
        int Warned() => notices.Count(n => n.text == WarningText);
        Assert.Equal(0, Warned());

        // From 100 m short of the band to 200 m into it, 4 m a step, level at 600 m.
        for (float z = face - 100f; z < face + 200f; z += 4f)
        {
            go.transform.position = new Vector3(300f, 600f, z);
            body.position = go.transform.position;
            body.velocity = Vector3.zero;
            // The last 20 m go unchecked because a body reaches the face before its centre does:
            // the cube, 14 long, touches it 7 m early.
            if (z < face - 20f) Assert.Equal(0, Warned());
            host.Step(1, 0.02f);
        }
        Assert.Equal(warned ? 1 : 0, Warned());
    }
}
