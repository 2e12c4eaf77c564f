/*
 * Tests CarEngine on a truck that never drives: Engine builds it with a kinematic body, and the
 * tests place obstacles or move the truck by hand. One test calls Sensors directly and reads the
 * wanted steering angle, the other lets the host step and watches currectNode advance.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The path driver's five sensors: which way it steers round what they see, and the nodes it follows.</summary>
public class CarEngineTests
{
    /// <summary>
    /// The sensor is a child at the truck's origin, and path is left unset. The step lets the
    /// component start before a test uses it.
    /// </summary>
    private static CarEngine Engine(TestHost host)
    {
        var go = new GameObject("Truck");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var engine = go.AddComponent<CarEngine>();
        var sensor = new GameObject("Sensor");
        sensor.transform.SetParent(go.transform, false);
        engine.Sensor = sensor.transform;
        host.Step();
        return engine;
    }

    private static void Block(Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube);
        b.tag = tag;
        b.transform.position = at;
        b.transform.localScale = size;
    }

    // what stands ahead (centre x, z, width), its tag, whether the car avoids it, the wanted steering angle
    [Theory]
    [InlineData("right ahead", 0.25f, 2f, 0.2f, "Untagged", true, -45f)]
    [InlineData("left ahead", -0.25f, 2f, 0.2f, "Untagged", true, 45f)]
    [InlineData("a wall across: its face turns it right", 0f, 2f, 2f, "Untagged", true, 45f)]
    [InlineData("off to the right", 1.2f, 2.23f, 0.3f, "Untagged", true, -22.5f)]
    [InlineData("off to the left", -1.2f, 2.23f, 0.3f, "Untagged", true, 22.5f)]
    [InlineData("terrain ahead", 0f, 2f, 2f, "Terrain", false, 0f)]
    public void SensorsSteerAwayFromWhatTheySee(string what, float x, float z, float width, string tag, bool avoids, float angle)
    {
        using var host = new TestHost();
        var engine = Engine(host);
        // A negative angle steers left. A block at x 0.25 and 0.2 wide covers 0.15 to 0.35, right
        // of centre, so the truck turns left by 45; one further out at 1.2 gives only half that.
        Block(new Vector3(x, 0.2f, z), new Vector3(width, 1f, 0.3f), tag);
        host.Step();
        engine.Sensors();
        Assert.True(avoids == engine.avoiding, what);
        Assert.Equal(angle, engine.targetSteerAngle, 3);
        Assert.Equal(new Vector3(0f, 0.2f, 0.5f), engine.Sensor!.position);
    }

    [Fact]
    public void ItTakesThePathsNodesInOrderAndWrapsAfterTheLast()
    {
        using var host = new TestHost();
        var path = new GameObject("Path");
        foreach (var z in new[] { 0.5f, 10f, 20f })
        {
            var n = new GameObject("Node");
            n.transform.SetParent(path.transform, false);
            n.transform.localPosition = new Vector3(0f, 0f, z);
        }
        var engine = Engine(host);
        engine.path = path.transform;
        // Start has already run without a path, so it is called again by reflection to collect the
        // nodes.
        var restart = engine.GetType().GetMethod("Start", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        restart.Invoke(engine, null);
        Assert.Equal(3, engine.nodes.Count);
        Assert.DoesNotContain(path.transform, engine.nodes);
        host.Step(3);
        // The first node, 0.5 ahead, is already within reach of the standing truck, so the index
        // moves to 1. Placing the truck on node 1 gives 2, and on node 2 gives 0 again.
        Assert.Equal(1, engine.currectNode);
        engine.transform.position = new Vector3(0f, 0f, 10f);
        host.Step(3);
        Assert.Equal(2, engine.currectNode);
        engine.transform.position = new Vector3(0f, 0f, 20f);
        host.Step(3);
        Assert.Equal(0, engine.currectNode);
    }
}
