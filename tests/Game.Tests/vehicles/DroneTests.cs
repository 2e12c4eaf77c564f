/*
 * Times two objects that remove themselves, by stepping the host to just before and just after the
 * moment each should change or go. The drone is called with a key press and found by its
 * component; the ragdoll's countdown begins when its object is activated.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

public class DroneTests
{
    [Fact]
    public void TheLKeyCallsADroneThatShowsItsLightsAndIsGone()
    {
        using var host = new TestHost();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(10f, 0f, 5f);
        player.AddComponent<CallDrone>();
        host.Step(2);
        host.Tap(KeyCode.L);
        host.Step();
        var drone = GameObject.FindObjectOfType<UAVCircularMovement>();
        Assert.NotNull(drone);
        Assert.InRange(drone!.transform.position.y, 49f, 51f);
        Assert.All(drone.indicators, i => Assert.False(i.activeSelf));
        host.StepSeconds(2.2f);
        Assert.All(drone.indicators, i => Assert.True(i.activeSelf));
        host.StepSeconds(5.2f);
        // The local still holds a reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would fail.
        Assert.True(drone == null, "the drone is gone 7 s after it came");
    }

    [Fact]
    public void ARemovedRagdollGoesFiveSecondsAfterItIsShown()
    {
        using var host = new TestHost();
        var body = new GameObject("Body");
        body.SetActive(false);
        body.AddComponent<RemoveRagdoll>();
        // Longer than the five seconds, which shows that time spent inactive does not count.
        host.StepSeconds(6f);
        Assert.True(body != null, "hidden, it stays");
        body.SetActive(true);
        host.StepSeconds(4.8f);
        Assert.True(body != null);
        host.StepSeconds(0.4f);
        Assert.True(body == null);
    }
}
