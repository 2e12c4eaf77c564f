using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The helicopter mission's air boundary: the helicopter flying into it is thrown back and told the area is restricted.</summary>
public class AirBoundaryTests
{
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
        var inward = Vector3.right;
        heli.transform.position = new Vector3(wall.transform.position.x + 6f, 40f, wall.transform.position.z);
        body.position = heli.transform.position;
        float Towards() => Vector3.Dot(body.velocity, -inward);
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
        Assert.True(Vector3.Dot(label.transform.forward, toHeli) > 0.99f);
    }
}
