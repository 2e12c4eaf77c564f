/*
 * Checks the car's driving by calling DriveStep directly and then reading wheel torques, brakes
 * and route state, so that one decision is tested at a time. The Car helper spawns the car from
 * its template, gives it a route and runs one host step, so wheels and direction may already have
 * changed when a test begins; tests that depend on them set them again. Most cars float at height
 * 5 without gravity, which keeps ground contact out of the result. The last test puts a car on
 * solid ground and lets the host's physics drive it along the route.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The waypoint car: its wheel settings by layout and sensor, its speed limit, route ends and stops, and how it drives on flat ground.</summary>
public class CarDriverTests
{
    /// <summary>A box standing in a car's way, on a layer its sensors see.</summary>
    internal static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.layer = LocationKit.WorldLayer;
        wall.transform.position = at;
        wall.transform.localScale = size;
        return wall;
    }

    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top lies at height 0, where the ground test
    /// puts its waypoints.
    /// </summary>
    internal static GameObject Ground()
    {
        var g = GameObject.CreatePrimitive(PrimitiveType.Cube);
        g.name = "Ground";
        g.layer = LocationKit.WorldLayer;
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.transform.localScale = new Vector3(400f, 1f, 400f);
        return g;
    }

    internal static Transform Waypoint(Vector3 at, bool stop = false)
    {
        var w = new GameObject("Waypoint");
        w.transform.position = at;
        w.AddComponent<WaypointScript>().doesMakeStop = stop;
        return w.transform;
    }

    /// <summary>An armoured car from its template, floating (no gravity) unless it is given ground.</summary>
    internal static CarAI Car(TestHost host, Vector3 at, float yaw = 0f, bool floating = true, params Vector3[] route)
    {
        CarTemplates.Register();
        var go = Templates.Instantiate(CarTemplates.EscortCar, at, Quaternion.Euler(0f, yaw, 0f))!;
        go.SetActive(true);
        var ai = go.GetComponent<CarAI>()!;
        // The limit is held against the squared speed, so 100 stands for 10 units a second.
        ai.MaxSpeed = 100f;
        // The lambda is needed because Waypoint has an optional parameter, so its bare name does
        // not convert to the one-argument function that Select takes. A call without waypoints
        // gives an empty list, not null.
        ai.waypoints = route.Select(p => Waypoint(p)).ToList();
        if (floating) go.GetComponent<Rigidbody>()!.useGravity = false;
        // Lets the new car run once before it is handed out. This step can also leave torque on
        // the wheels.
        host.Step();
        return ai;
    }

    /// <summary>
    /// Values come in the order of WheelColliders: FWD drives wheels 0 and 1, BWD drives 2 and 3.
    /// </summary>
    private static float[] Motor(CarAI c) => c.WheelColliders.Select(w => w.motorTorque).ToArray();
    private static float[] Brakes(CarAI c) => c.WheelColliders.Select(w => w.brakeTorque).ToArray();

    // layout, motor torque of wheels 0 to 3 driving forwards (maxTorque 50 × acceleration 5)
    [Theory]
    [InlineData(CarAI.CarType.AWD, 250f, 250f, 250f, 250f)]
    [InlineData(CarAI.CarType.FWD, 250f, 250f, 0f, 0f)]
    [InlineData(CarAI.CarType.BWD, 0f, 0f, 250f, 250f)]
    public void EachLayoutDrivesItsOwnWheels(CarAI.CarType type, float w0, float w1, float w2, float w3)
    {
        using var host = new TestHost();
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 50f));
        // Without this, a wheel that the layout under test leaves alone could still carry torque
        // from the step in Car, where 0 is expected.
        foreach (var w in car.WheelColliders) w.motorTorque = 0f;
        car._carType = type;
        car.DriveStep();
        Assert.Equal(new[] { w0, w1, w2, w3 }, Motor(car));
        Assert.All(Brakes(car), b => Assert.Equal(0f, b));
    }

    // layout, reverse torque of wheels 0 to 3 while backing away from a wall ahead: acceleration × (maxTorque / -5)
    [Theory]
    [InlineData(CarAI.CarType.AWD, -50f, -50f, -50f, -50f)]
    [InlineData(CarAI.CarType.FWD, -50f, -50f, 0f, 0f)]
    [InlineData(CarAI.CarType.BWD, 0f, 0f, -50f, -50f)]
    public void AFrontHitBacksAwayAndARearHitEndsIt(CarAI.CarType type, float w0, float w1, float w2, float w3)
    {
        using var host = new TestHost();
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 50f));
        car._carType = type;
        foreach (var w in car.WheelColliders) w.motorTorque = 0f;
        // The wall is 1 deep and centred at 4, so its near face stands at 3.5, ahead of a car at
        // 0.
        Wall(new Vector3(0f, 5f, 4f), new Vector3(6f, 4f, 1f));
        host.Step();
        car.goForward = true;
        // Backing off takes two steps. This one sees the wall, turns the direction round and sets
        // the brake; the next releases the brake and gives the driven wheels 5 × (50 / -5) = -50.
        car.DriveStep();
        Assert.False(car.goForward);
        Assert.True(car._applyBrake);
        car.DriveStep();
        Assert.Equal(new[] { w0, w1, w2, w3 }, Motor(car));
        Assert.False(car._applyBrake);
        Assert.False(car.goForward);

        // Something behind, within a metre of the rear sensors: forwards again.
        Wall(new Vector3(0f, 5f, -3.2f), new Vector3(6f, 4f, 0.6f));
        host.Step();
        // The host step may have changed the direction, so reverse is set again; otherwise the
        // assertion below could pass without the rear sensors. The box behind spans -3.5 to -2.9.
        car.goForward = false;
        car.DriveStep();
        Assert.True(car.goForward);
        Assert.All(Brakes(car), b => Assert.Equal(0f, b));
    }

    [Fact]
    public void AClearWayAheadReturnsToForwardsOnlyOnceTheStartDelayHasPassed()
    {
        using var host = new TestHost();
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 50f));
        // Nothing stands ahead, so canGoForward alone holds the car in reverse. The test sets that
        // flag by hand instead of waiting for the delay.
        car.goForward = false;
        car.canGoForward = false;
        car.DriveStep();
        Assert.False(car.goForward);
        car.canGoForward = true;
        car.DriveStep();
        Assert.True(car.goForward);
    }

    // speed in units a second, whether the motor is cut (the squared speed against MaxSpeed 100)
    [Theory]
    [InlineData(9f, false)]
    [InlineData(11f, true)]
    public void TheSquaredSpeedIsComparedWithTheLimit(float speed, bool cut)
    {
        using var host = new TestHost();
        // The waypoint is 500 away, so arriving at it cannot be what cuts the motor.
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 500f));
        car.rb!.velocity = new Vector3(0f, 0f, speed);
        // At 9 units a second the square is 81, under 100, and the motor pulls. At 11 it is 121,
        // so the torque drops to 0 and the brakes take the deceleration value.
        car.DriveStep();
        Assert.Equal(speed * speed, car.speed, 1);
        Assert.All(Motor(car), m => Assert.Equal(cut ? 0f : 250f, m));
        Assert.All(Brakes(car), b => Assert.Equal(cut ? car.deceleration : 0f, b));
    }

    // route behaviour, then: whether it stops, the waypoint index aimed at after the last
    [Theory]
    [InlineData(CarAI.CarBehaviour.Loop, false, 0)]
    [InlineData(CarAI.CarBehaviour.PingPong, false, 1)]
    [InlineData(CarAI.CarBehaviour.OneWay, true, 1)]
    public void TheLastWaypointLoopsKeepsItsAimOrStops(CarAI.CarBehaviour behaviour, bool stops, int index)
    {
        using var host = new TestHost();
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 20f), new Vector3(0f, 5f, 1f));
        car._carBehaviour = behaviour;
        // Index and target are set together because the car keeps both. Waypoint 1 is 1 unit away,
        // close enough to count as reached in a single step.
        car.wayPointIndex = 1;
        car.target = car.waypoints[1];
        car.DriveStep();
        Assert.Equal(stops, car.stop);
        Assert.Equal(index, car.wayPointIndex);
        Assert.Same(car.waypoints[index], car.target);
    }

    [Fact]
    public void AStopWaypointHoldsTheCarBrakedUntilStopIsCleared()
    {
        using var host = new TestHost();
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 1f), new Vector3(0f, 5f, 30f));
        car.waypoints[0].GetComponent<WaypointScript>()!.doesMakeStop = true;
        car.doesMakeStops = true;
        // Reaching the stop sets stop and moves the aim on to waypoint 1 in the same step, so once
        // released the car heads for the point 30 away.
        car.DriveStep();
        Assert.True(car.stop);
        Assert.Equal(1, car.wayPointIndex);
        for (int i = 0; i < 5; i++) car.DriveStep();
        Assert.All(Brakes(car), b => Assert.Equal(car.brakeTorque, b));
        // Nothing in the five steps above clears the flag; the release has to come from outside
        // DriveStep.
        car.stop = false;
        car.DriveStep();
        Assert.All(Motor(car), m => Assert.Equal(250f, m));
        Assert.All(Brakes(car), b => Assert.Equal(0f, b));
    }

    [Fact]
    public void ACarOnItsWaypointOrWithoutARouteStaysSound()
    {
        using var host = new TestHost();
        // The waypoint lies exactly on the car, so the direction to it has no length. An angle
        // worked out by dividing by that length would be NaN and would end up on the steered
        // wheels.
        var car = Car(host, new Vector3(0f, 5f, 0f), 0f, true, new Vector3(0f, 5f, 0f));
        Assert.Equal(0f, car.SteerAngle());
        car.DriveStep();
        Assert.All(car.WheelColliders.Take(2), w => Assert.False(float.IsNaN(w.steerAngle)));

        // With an empty route there is no target, and the car must stand braked with no torque.
        var lost = Car(host, new Vector3(20f, 5f, 0f), 0f, true);
        lost.DriveStep();
        Assert.All(Brakes(lost), b => Assert.Equal(lost.brakeTorque, b));
        Assert.All(Motor(lost), m => Assert.Equal(0f, m));
    }

    [Fact]
    public void OnTheGroundItTurnsTowardsItsWaypointsAndReachesThem()
    {
        using var host = new TestHost();
        Ground();
        var car = Car(host, new Vector3(0f, 0.1f, 0f), 0f, false, new Vector3(-20f, 0f, 25f), new Vector3(20f, 0f, 45f));
        car._carBehaviour = CarAI.CarBehaviour.OneWay;
        // 36 is 6 units a second squared. The two legs measure about 32 and 45 units, some 13
        // seconds at that speed, well within the 40 allowed below.
        car.MaxSpeed = 36f;
        Assert.True(car.SteerAngle() < 0f, "a waypoint ahead on the left steers left");
        Assert.True(host.StepUntil(() => car.stop, 40f), $"the car never reached its route's end: at {car.transform.position}, waypoint {car.wayPointIndex}");
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(20f, 0f, 45f)) < 6f);
    }
}
