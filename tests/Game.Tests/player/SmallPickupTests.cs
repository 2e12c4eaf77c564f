/*
 * Exercises things the player uses in a level: drinks and food, a health power-up taken by touch,
 * and a prop knocked away by a click. Each test opens a TestHost before it makes any object,
 * builds the scene by hand, steps some frames so the components can start, acts once, then reads
 * public fields back. The host is disposed when the test ends.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class SmallPickupTests
{
    [Theory]
    [InlineData(true, 30f, 50f, 0f, true)]     // drink: thirst 30 falls to 0, taken
    [InlineData(true, 80f, 50f, 30f, true)]
    [InlineData(true, 0f, 50f, 0f, false)]     // not thirsty: the full sound, left
    [InlineData(false, 30f, 50f, 0f, true)]    // food
    [InlineData(false, 0f, 50f, 0f, false)]
    public void ADrinkOrFoodLowersItsNeedAndHealsOnlyWhenNeeded(bool drink, float need, float remove, float after, bool taken)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.Step(3);
        var p = f.Player;
        p.hitPoints = 50f;
        if (drink) p.thirstPoints = need; else p.hungerPoints = need;
        var go = new GameObject("Item");
        if (drink) { var d = go.AddComponent<DrinkPickup>(); d.thirstToRemove = remove; d.healthToRestore = 10f; }
        else { var d = go.AddComponent<FoodPickup>(); d.hungerToRemove = remove; d.healthToRestore = 10f; }
        // The message is sent by method name, so one call serves whichever of the two components
        // was added.
        go.SendMessage("PickUpItem");
        host.Step(2);
        Assert.Equal(after, drink ? p.thirstPoints : p.hungerPoints);
        // Health starts at 50 and the item restores 10, so 60 means it was used and 50 that it was
        // left.
        Assert.Equal(taken ? 60f : 50f, p.hitPoints);
        // The variable still holds its reference, so this relies on the engine's equality treating
        // a destroyed object as null.
        Assert.Equal(taken, go == null);
    }

    [Fact]
    public void APowerUpItemHandsItsDescriptionToTheKitAndGoes()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.Step(3);
        f.Player.hitPoints = 40f;
        var item = new GameObject("MedKit");
        item.transform.position = new Vector3(0f, 0f, 4f);
        var power = item.AddComponent<CustomPowerUp>();
        power.kind = CustomPowerUp.Kind.Health;
        power.amount = 25f;
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(item.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With the item at z 4 the box covers z 3.25 to 4.75, so a player at the origin starts
        // outside it.
        box.size = new Vector3(1.5f, 2f, 1.5f);
        box.center = new Vector3(0f, 1f, 0f);
        trigger.AddComponent<TakeablePowerUp>();
        host.Step(2);
        Assert.Equal(40f, f.Player.hitPoints);
        f.Body.transform.position = new Vector3(0f, 0f, 4f);
        host.StepSeconds(0.2f);
        Assert.Equal(65f, f.Player.hitPoints);
        Assert.True(item == null);
    }

    [Fact]
    public void APressOnAPushablePropKnocksItAwayAndLetsItFall()
    {
        using var host = new TestHost();
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0f, 1f, -5f);
        var prop = GameObject.CreatePrimitive(PrimitiveType.Cube);
        prop.transform.position = new Vector3(0f, 1f, 0f);
        prop.transform.rotation = Quaternion.Euler(0f, 180f, 0f);   // facing the viewer: pushed away from him
        var rb = prop.AddComponent<Rigidbody>();
        rb.useGravity = false;
        prop.AddComponent<Force>();
        host.Step(2);
        // Projecting the prop's centre through the camera makes the click land on it whatever the
        // screen size.
        var screen = cam.WorldToScreenPoint(prop.transform.position);
        host.Click(new Vector2(screen.x, screen.y));
        host.Step(3);
        Assert.True(rb.useGravity);
        Assert.True(rb.velocity.z > 1f, $"pushed away, velocity {rb.velocity}");
    }
}
