/*
 * Tests the tank's calculations as plain function calls, with no test host or scene. Wheel torque
 * and reverse permission take their whole state as arguments, so a case is just a set of numbers
 * and an expected result. The barrel and orbit cases cover angles that cross the 0/360 boundary
 * before they are limited. A last test covers the texture offsets of materials, including what a
 * copy shares with its source.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.VGMTankController;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The tank's pure rules: wheel torques, reverse permission, barrel limits and the turret camera's bounds.</summary>
public class TankRulesTests
{
    /// <summary>
    /// Passed to the rule as its limits and also used to write the expected values, so the table
    /// rows stay right if the torque or brake figure changes. The speeds in the rows are literal
    /// and rely on MaxSpeed being 60.
    /// </summary>
    private const float Torque = 3500f, Brake = 5000f, MaxSpeed = 60f;

    /// <summary>
    /// The leading text of a row is printed when it fails. Most rows change one or two inputs of a
    /// plain drive or standstill case, so a failure points to a single condition of the rule.
    /// </summary>
    public static IEnumerable<object[]> Wheels()
    {
        // gas, brake, steer, reversing, speed, rpm, skid, grounded, engine -> left motor, right motor, brake
        yield return new object[] { "throttle drives both sides", 1f, 0f, 0f, false, 10f, 100f, 0f, true, true, Torque, Torque, 0f };
        yield return new object[] { "half throttle", 0.5f, 0f, 0f, false, 10f, 100f, 0f, true, true, Torque * 0.5f, Torque * 0.5f, 0f };
        // Steering is added on the left and subtracted on the right: 0.5 gives 1750 on the left
        // and -1750 on the right, which turns the tank without any gas.
        yield return new object[] { "full steer alone turns on the spot", 0f, 0f, 0.5f, false, 0f, 0f, 0f, true, true, Torque * 0.5f, -Torque * 0.5f, 0f };
        yield return new object[] { "steer left", 0f, 0f, -0.5f, false, 0f, 0f, 0f, true, true, -Torque * 0.5f, Torque * 0.5f, 0f };
        // Backward input means braking until reversing is permitted. An input of 0.6 gives 5000 *
        // 0.6 = 3000 of brake and no motor torque.
        yield return new object[] { "back while moving brakes by its input", -0.6f, 0.6f, 0f, false, 20f, 200f, 0f, true, true, 0f, 0f, Brake * 0.6f };
        yield return new object[] { "reversing drives back, unbraked", -1f, 1f, 0f, true, 10f, -100f, 0f, true, true, -Torque, -Torque, 0f };
        yield return new object[] { "no reverse torque above 55", -1f, 1f, 0f, true, 56f, -100f, 0f, true, true, 0f, 0f, 0f };
        // Pairs with the row at 56 to fix the edge: the limit itself still drives, and torque is
        // cut above it.
        yield return new object[] { "reverse at 55 still drives", -1f, 1f, 0f, true, 55f, -100f, 0f, true, true, -Torque, -Torque, 0f };
        yield return new object[] { "no forward torque above 60", 1f, 0f, 0f, false, 61f, 100f, 0f, true, true, 0f, 0f, 0f };
        yield return new object[] { "a skidding wheel gets none", 1f, 0f, 0f, false, 10f, 100f, 1.2f, true, true, 0f, 0f, 0f };
        // Uses -1 to show that the size of the slip counts and not its sign, and that the limit of
        // 1 is itself allowed.
        yield return new object[] { "a skid of exactly 1 still drives", 1f, 0f, 0f, false, 10f, 100f, -1f, true, true, Torque, Torque, 0f };
        yield return new object[] { "over 1000 rpm gets none", 1f, 0f, 0f, false, 10f, 1001f, 0f, true, true, 0f, 0f, 0f };
        yield return new object[] { "backwards spin counts too", 1f, 0f, 0f, false, 10f, -1001f, 0f, true, true, 0f, 0f, 0f };
        yield return new object[] { "a wheel in the air gets none", 1f, 0f, 0f, false, 10f, 100f, 0f, false, true, 0f, 0f, 0f };
        yield return new object[] { "engine off gives none", 1f, 0f, 0f, false, 10f, 100f, 0f, true, false, 0f, 0f, 0f };
        yield return new object[] { "no input holds with 10", 0f, 0f, 0f, false, 0f, 0f, 0f, true, true, 0f, 0f, 10f };
        yield return new object[] { "a small steer is still no holding brake", 0f, 0f, 0.1f, false, 0f, 0f, 0f, true, true, Torque * 0.1f, -Torque * 0.1f, 0f };
        // An input of 0.05 is treated as no input: the wheel gets the holding brake of 10 and not
        // 5000 * 0.05 = 250.
        yield return new object[] { "a little back input is no brake yet", -0.05f, 0.05f, 0f, false, 0f, 0f, 0f, true, true, 0f, 0f, 10f };
    }

    /// <summary>
    /// Evaluates the same state for both sides. Motor torques may differ between left and right,
    /// but the brake must be exactly equal, or braking would pull the tank to one side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wheels))]
    public void TheWheelRule(string why, float gas, float brake, float steer, bool reversing, float speed, float rpm, float skid, bool grounded, bool engine,
        float left, float right, float brakeTorque)
    {
        var s = new WheelState(gas, brake, steer, reversing, speed, rpm, skid, grounded, engine);
        var (l, bl) = WheelTorques(s, Torque, Brake, leftSide: true, MaxSpeed);
        var (r, br) = WheelTorques(s, Torque, Brake, leftSide: false, MaxSpeed);
        Assert.True(MathF.Abs(left - l) < 0.01f, $"{why}: left {l}");
        Assert.True(MathF.Abs(right - r) < 0.01f, $"{why}: right {r}");
        Assert.True(MathF.Abs(brakeTorque - bl) < 0.01f && bl == br, $"{why}: brake {bl}");
    }

    [Fact]
    public void TheTorqueCurveAndFuelScaleTheForwardDrive()
    {
        // A curve factor of 0.4 gives 3500 * 0.4 = 1400 at full gas and full fuel. The second
        // assert changes nothing but the fuel, and an empty tank gives 0.
        var s = new WheelState(1f, 0f, 0f, false, 30f, 100f, 0f, true, true, fuel: 1f, torqueFactor: 0.4f);
        Assert.Equal(Torque * 0.4f, MotorTorque(s, Torque, true, MaxSpeed), 2);
        Assert.Equal(0f, MotorTorque(s with { fuel = 0f }, Torque, true, MaxSpeed), 2);
    }

    [Fact]
    public void ReverseIsAllowedOnlyAfterHoldingBackAtACrawlFor075Seconds()
    {
        const float dt = 0.02f;
        float delay = 0f;
        bool allowed = false;
        // Moving forward fast: backward input brakes and keeps the delay at 0.
        for (int i = 0; i < 50; i++) (delay, allowed) = ReverseStep(false, 1f, 30f, 10f, delay, dt);
        Assert.False(allowed);
        Assert.Equal(0f, delay);
        // Below 5 it counts up; 0.74 s is not enough, 0.76 s is.
        int steps = 0;
        while (!allowed) { (delay, allowed) = ReverseStep(false, 1f, 4f, 0.5f, delay, dt); steps++; }
        // At 0.02 s a step, 0.75 s is first passed on step 38, or 0.76 s. The range also accepts
        // one step either way, which leaves room for rounding in the summed delay.
        Assert.InRange(steps * dt, 0.74f, 0.78f);
        // Letting go keeps it; pulling back again while rolling forward over 1 starts again.
        (delay, allowed) = ReverseStep(false, 0f, 4f, 0.5f, delay, dt);
        Assert.True(allowed);
        (delay, allowed) = ReverseStep(false, 0.5f, 6f, 2f, delay, dt);
        Assert.False(allowed);
        // With the first argument true, permission comes at once, despite the speed of 30 and a
        // delay of 0.
        Assert.True(ReverseStep(true, 0f, 30f, 10f, 0f, dt).allowed);
    }

    /// <summary>
    /// Look pitch arrives as 0 to 360, with downward positive, and is made signed before it is
    /// limited. So 350 becomes -10 and passes, 330 becomes -30 and stops at -25, and 200 becomes
    /// -160 and also stops at -25. Limiting first would turn 350 into 10 and point the barrel down.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(10f, 10f)]
    [InlineData(40f, 10f)]
    [InlineData(350f, -10f)]
    [InlineData(330f, -25f)]
    [InlineData(200f, -25f)]
    [InlineData(0f, 0f)]
    public void TheBarrelStaysWithin25UpAnd10Down(float lookPitch, float expected)
        => Assert.Equal(expected, VGMTankGunController.BarrelPitch(lookPitch, 10f, 25f), 3);

    /// <summary>
    /// One turn is added or removed before the limits apply: 370 becomes 10 and -365 becomes -5,
    /// both inside -20 to 40. An angle of 100 needs no wrap and is simply held at 40.
    /// </summary>
    [Theory]
    [InlineData(100f, -20f, 40f, 40f)]
    [InlineData(-30f, -20f, 40f, -20f)]
    [InlineData(370f, -20f, 40f, 10f)]
    [InlineData(-365f, -20f, 40f, -5f)]
    public void TheOrbitPitchWrapsOnceThenStaysInItsLimits(float y, float min, float max, float expected)
        => Assert.Equal(expected, VGMCamera.ClampAngle(y, min, max), 3);

    /// <summary>
    /// The main offset and the "_MainTex" entry are the same value, so it can be written by one
    /// route and read by the other. An offset containing NaN leaves the stored one unchanged.
    /// Clearing the copy's main offset must not reach the source, which shows that the copy holds
    /// its own offsets.
    /// </summary>
    [Fact]
    public void TexturesKeepTheirOffsetsByNameAndCopiesTakeThemAlong()
    {
        var m = new Material(Color.white);
        Assert.Equal(Vector2.zero, m.mainTextureOffset);
        m.SetTextureOffset("_BumpMap", new Vector2(0.25f, 0f));
        m.mainTextureOffset = new Vector2(0.5f, 0.1f);
        m.SetTextureOffset("_MainTex", new Vector2(float.NaN, 0f));   // ignored
        Assert.Equal(new Vector2(0.5f, 0.1f), m.GetTextureOffset("_MainTex"));
        var copy = new Material(m);
        copy.mainTextureOffset = Vector2.zero;
        Assert.Equal(new Vector2(0.25f, 0f), copy.GetTextureOffset("_BumpMap"));
        Assert.Equal(new Vector2(0.5f, 0.1f), m.mainTextureOffset);
    }
}
