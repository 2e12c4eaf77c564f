/*
 * Tests the player's jet in a scene that holds little more than the jet, two touch sticks, two
 * sliders and a warning image. Build sets the mission, registers the jet templates and a scene,
 * loads that scene and hands back a Fixture holding the parts. A test then writes stick values or
 * component fields, advances the TestHost by frames or seconds, and reads the attitude, speed,
 * ammunition or fuel. Setup has to come before the steps, because results are read only after
 * simulated time has passed. The static DeadZone and the TiltAxis formula are also checked
 * directly.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The player's jet over an empty sky: steering, ceiling, rolls, fire order, speed and fuel.</summary>
public class JetFlightTests
{
    /// <summary>
    /// The component properties look the part up on the jet at each read, so they follow what is
    /// attached now. Once a test may have destroyed the jet, it has to check jet for null before
    /// reading them.
    /// </summary>
    internal sealed class Fixture
    {
        public GameObject jet = null!;
        public TouchJoystick stick = null!;
        public TouchJoystick roll = null!;
        public PlayerController pc => jet.GetComponent<PlayerController>()!;
        public FlightSystem flight => jet.GetComponent<FlightSystem>()!;
        public WeaponController weapons => jet.GetComponent<WeaponController>()!;
        public Slider fuel = null!, speed = null!;
        public Image warning = null!;
    }

    /// <summary>One player jet at the given height with a stick, a roll stick and the fuel and speed controls.</summary>
    internal static Fixture Build(TestHost host, AllMissions mission = AllMissions.k_AirMission_M1, float height = 300f, bool direct = true, bool fuelGauge = false)
    {
        // The mission is set before the scene is loaded, so the jet starts under it; the ceiling
        // test depends on this value.
        GetInstance().currentMission = mission;
        JetTemplates.Register();
        var f = new Fixture();
        // The lambda fills the fixture when the scene is built, so its fields are still null until
        // the load below has run.
        SceneManager.Register("JetFlightTest", () =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            f.stick = UIFactory.CreateImage(canvas.transform, "Stick", Color.white, new Vector2(150f, 150f)).gameObject.AddComponent<TouchJoystick>();
            // Keyboard driving is switched off on both sticks so that their axes come from the
            // tests' SetAxis calls.
            f.stick.keyboardDrive = false;
            f.roll = UIFactory.CreateImage(canvas.transform, "RollStick", Color.white, new Vector2(150f, 150f)).gameObject.AddComponent<TouchJoystick>();
            f.roll.keyboardDrive = false;
            // The roll stick gets its own axis names, which keep its readings apart from those of
            // the steering stick.
            f.roll.axisXName = "HorizontalRoll";
            f.roll.axisYName = "VerticalRoll";
            f.fuel = UIFactory.CreateSlider(canvas.transform, "Fuel", 0f, 1f, 1f);
            f.speed = UIFactory.CreateSlider(canvas.transform, "Speed", 45f, 150f, 50f);
            f.warning = UIFactory.CreateImage(canvas.transform, "Warning", Color.red, new Vector2(10f, 10f));
            f.warning.gameObject.SetActive(false);
            new GameObject("ObjectivesManager").AddComponent<ObjectivesManager>();
            new GameObject("AIManager").AddComponent<AIManager>();
            f.jet = Templates.Instantiate(JetTemplates.PlayerJetA, new Vector3(0f, height, 0f), Quaternion.identity)!;
            // True picks the direct stick steering that most tests use; false leaves steering to
            // the FlightSystem's roll, pitch and yaw.
            f.jet.GetComponent<PlayerController>()!.runPinocchioControll = direct;
            var flight = f.jet.GetComponent<FlightSystem>()!;
            flight.Speed = 50f;
            flight.speedController = f.speed;
            // Without the gauge the fuel counter stands still, so only the fuel test asks for it.
            if (fuelGauge) { flight.fuelBar = f.fuel; flight.lowFuelWarning = f.warning; }
        });
        host.LoadScene("JetFlightTest");
        // One frame lets the new components start before a test changes their fields.
        host.Step();
        return f;
    }

    /// <summary>
    /// Values that pass a zone are shifted by 0.25 towards zero: 0.6 gives 0.35 and -1 gives -0.75.
    /// Upward y has the wider zone, since 0.4 is still swallowed while 0.5 gives 0.25, so the
    /// output jumps there instead of growing from zero.
    /// </summary>
    public static IEnumerable<object[]> DeadZones() => new[]
    {
        // stick in, stick after the zones
        new object[] { 0f, 0.4f, 0f, 0f },
        new object[] { 0f, -0.3f, 0f, -0.05f },
        new object[] { 0.2f, 0f, 0f, 0f },
        new object[] { -0.2f, 0f, 0f, 0f },
        new object[] { 0f, 0.5f, 0f, 0.25f },
        new object[] { 0.6f, -1f, 0.35f, -0.75f },
    };

    [Theory]
    [MemberData(nameof(DeadZones))]
    public void TheDirectStickHasItsUnevenDeadZones(float x, float y, float wantX, float wantY)
    {
        var got = PlayerController.DeadZone(new Vector2(x, y));
        Assert.Equal(wantX, got.x, 4);
        Assert.Equal(wantY, got.y, 4);
    }

    [Fact]
    public void AStickInsideTheZoneLeavesTheAttitudeAlone()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.stick.SetAxis(new Vector2(0.2f, 0.4f));
        // Thirty frames let even a small leak through the zone add up to a visible turn.
        host.Step(30);
        Assert.Equal(0f, Signed(f.jet.transform.localEulerAngles.x), 3);
        Assert.Equal(0f, Signed(f.jet.transform.localEulerAngles.y), 3);
    }

    /// <summary>
    /// Turns an engine angle of 0 to 360 into -180 to 180, so 350 becomes -10 and a raised nose
    /// compares as less than level. Exactly 180 stays 180.
    /// </summary>
    private static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// The limit includes its own height: 799.9 still climbs in the first mission and 800 does not.
    /// The third mission allows 800 and is limited by 2800.
    /// </summary>
    public static IEnumerable<object[]> Ceilings() => new[]
    {
        // mission, height, pull-up dropped with the alert
        new object[] { AllMissions.k_AirMission_M1, 799.9f, false },
        new object[] { AllMissions.k_AirMission_M1, 800f, true },
        new object[] { AllMissions.k_AirMission_M3, 800f, false },
        new object[] { AllMissions.k_AirMission_M3, 2800f, true },
    };

    [Theory]
    [MemberData(nameof(Ceilings))]
    public void ThePullUpStopsAtTheMissionsCeiling(AllMissions mission, float height, bool limited)
    {
        using var host = new TestHost();
        var f = Build(host, mission, height);
        f.jet.GetComponent<Rigidbody>()!.isKinematic = true;   // hold the height for the frame
        // 350 degrees is a nose raised by 10, so an easing back towards level shows as a rising
        // signed angle.
        f.jet.transform.localEulerAngles = new Vector3(350f, 0f, 0f);
        // The stored stick value is seeded with what DeadZone returns for -1, so it already agrees
        // with the stick set next.
        f.pc.prevJoysticData = new Vector2(0f, -0.75f);
        f.stick.SetAxis(new Vector2(0f, -1f));
        // One frame passes with the controller inactive; the two readings below then enclose
        // exactly one steered frame.
        f.pc.Active = false;
        host.Step();
        f.pc.Active = true;
        float before = Signed(f.jet.transform.localEulerAngles.x);
        host.Step();
        float after = Signed(f.jet.transform.localEulerAngles.x);
        if (limited)
        {
            Assert.True(after > before, $"{before} -> {after}");               // no climb; the raised nose eases back
            Assert.True(host.Logged("Notice: " + PlayerController.AltitudeAlert));
        }
        else
        {
            Assert.True(after < before, $"{before} -> {after}");
            Assert.False(host.Logged("Notice: " + PlayerController.AltitudeAlert));
        }
    }

    /// <summary>
    /// Both rows start 5 degrees inside the limit and push outwards. 290 is -70 signed, so its
    /// limit of -75 reads as 285 in the engine's range.
    /// </summary>
    [Theory]
    [InlineData(70f, 1f, 75f)]
    [InlineData(290f, -1f, 285f)]
    public void TheNoseStaysWithin75DegreesOfLevel(float start, float stickY, float held)
    {
        using var host = new TestHost();
        var f = Build(host);
        f.jet.transform.localEulerAngles = new Vector3(start, 0f, 0f);
        f.stick.SetAxis(new Vector2(0f, stickY));
        f.pc.prevJoysticData = PlayerController.DeadZone(new Vector2(0f, stickY));
        // A second of full stick must carry the nose over the last 5 degrees and then hold it
        // there.
        host.StepSeconds(1f);
        Assert.Equal(held, f.jet.transform.localEulerAngles.x, 2);
    }

    [Fact]
    public void GunAndMissileHeldTogetherFireGunFirstThenTheMissile()
    {
        using var host = new TestHost();
        var f = Build(host);
        // Launcher 2 is the gun and launcher 0 the missile used here.
        var gun = f.weapons.Launcher(2)!;
        var missile = f.weapons.Launcher(0)!;
        host.StepSeconds(1f);                                         // past the first fire-rate wait
        int ammo = missile.Ammo;
        f.pc.StartGunshipFire();
        f.pc.StartMissileFire();
        // Both triggers stay held for two frames, yet only one missile may leave.
        host.Step(2);
        Assert.Equal(ammo - 1, missile.Ammo);
        Assert.Equal(0, f.weapons.CurrentWeapon);                     // the missile launcher was the last launched
        // CurrentWeapon keeps only the last launch, so the gun's shot is proved by its round being
        // in the scene.
        Assert.Contains(EngineObject.FindObjectsOfType<Damage>(), d => d.name.Contains("GunRound"));
    }

    [Fact]
    public void ARollButtonPressedTwiceRollsOnceButTheByNameEntryStartsASecond()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.pc.Rotate();
        host.Step(5);
        f.pc.Rotate();
        // That makes 38 frames since the first press, one more than a roll takes. Had the second
        // press restarted the roll or queued another, it would still be running here.
        host.Step(33);
        Assert.False(f.pc.isRolling);                                 // one routine: 37 frames
        Assert.Equal(0f, f.pc.jetMesh!.localEulerAngles.z, 2);        // left at a whole turn

        f.pc.Rotate();
        host.Step(5);
        f.pc.OnRollClick(new BaseEventData());
        // By now the first routine has had 39 frames and is over, while the one from OnRollClick
        // has had 34 of its 37. Movement in the next frame can therefore only come from the
        // second.
        host.Step(34);
        float z = f.pc.jetMesh!.localEulerAngles.z;
        host.Step();
        Assert.NotEqual(z, f.pc.jetMesh!.localEulerAngles.z);        // the second routine still turns the mesh
    }

    [Fact]
    public void SwitchMissileTogglesTheLaunchersAndSkipsWhatIsMissing()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.pc.SwitchMissile();
        Assert.Equal(1, f.pc.weaponIndex);
        Assert.True(f.weapons.Launcher(1)!.OnActive);
        Assert.False(f.weapons.Launcher(0)!.OnActive);
        f.pc.SwitchMissile();
        Assert.Equal(0, f.pc.weaponIndex);
        Assert.True(f.weapons.Launcher(0)!.OnActive);

        // With a launcher entry removed and the flight component gone, the index must still flip
        // from 0 to 1 and neither call may throw.
        f.weapons.WeaponLists.RemoveAt(1);
        EngineObject.DestroyImmediate(f.jet.GetComponent<FlightSystem>());
        f.pc.flight = null;
        f.pc.SwitchMissile();
        f.pc.LaunchMissile();
        Assert.Equal(1, f.pc.weaponIndex);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void TheJetSettlesFromTwiceItsSpeedToTheSliderAlongItsNose()
    {
        using var host = new TestHost();
        var f = Build(host);
        host.Step(2);
        // The jet starts at 50 + 50 = 100, and two frames may already have taken a little off.
        Assert.InRange(f.flight.VelocitySpeed, 98f, 100.1f);          // Speed + MoveSpeed, both 50
        // A pitched, turned and banked pose keeps the nose off the world axes, so the direction
        // check below means something. The controller is then switched off so that it does not
        // steer the pose away.
        f.jet.transform.localEulerAngles = new Vector3(20f, 30f, 10f);
        f.pc.Active = false;
        f.speed.value = 80f;
        // The speed closes in on the slider's value gradually and from above, which is why the
        // range starts at 80 and leaves 2 over.
        host.StepSeconds(60f);
        Assert.Equal(80f, f.flight.Speed);
        Assert.InRange(f.flight.VelocitySpeed, 80f, 82f);
        var v = f.jet.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(f.flight.VelocitySpeed, v.magnitude, 1);
        // A dot product above 0.9999 puts the velocity within about 0.8 degrees of the nose.
        Assert.True(Vector3.Dot(v.normalized, f.jet.transform.forward) > 0.9999f);
    }

    /// <summary>
    /// The warning does not show at 400 itself: it is still unseen at 401.3 and has been on by
    /// 401.7. Damage begins between 499.8 and 500.2.
    /// </summary>
    public static IEnumerable<object[]> FuelTimes() => new[]
    {
        // seconds flown, warning toggled yet, damaged yet
        new object[] { 399.5f, false, false },
        new object[] { 401.3f, false, false },
        new object[] { 401.7f, true, false },
        new object[] { 499.8f, true, false },
        new object[] { 500.2f, true, true },
    };

    [Theory]
    [MemberData(nameof(FuelTimes))]
    public void TheFuelWarnsFrom400AndWrecksTheJetAt500(float seconds, bool toggled, bool damaged)
    {
        using var host = new TestHost();
        var f = Build(host, fuelGauge: true);
        // A kinematic body keeps the jet from flying off during the long burn.
        f.jet.GetComponent<Rigidbody>()!.isKinematic = true;
        bool everOn = false;
        // Flown time is read from the drop in the fuel counter, not from the clock. The warning is
        // latched before the stop test because it toggles and may be off in the last frame, and
        // jet is checked first because flight is read through it.
        host.StepUntil(() => { everOn |= f.warning.gameObject.activeSelf; return f.jet == null || f.flight.fuleCounter <= f.flight.maxFlightTimeIn1Tank - seconds; }, 600f, 0.05f);
        Assert.Equal(toggled, everOn);
        // A destroyed jet counts as damaged, as its HP can no longer be read.
        Assert.Equal(damaged, f.jet == null || f.flight.HP < 100);
    }

    [Fact]
    public void AJetWithoutAFuelGaugeNeverRunsDry()
    {
        using var host = new TestHost();
        var f = Build(host);
        float full = f.flight.fuleCounter;
        host.StepSeconds(3f);
        Assert.Equal(full, f.flight.fuleCounter);
    }

    [Fact]
    public void TheFlightModelRoadSteersByStickTiltAndRollStick()
    {
        using var host = new TestHost();
        var f = Build(host, direct: false);
        // The stick counts from 0.5 out, without a shift.
        f.stick.SetAxis(new Vector2(0.45f, 0.45f));
        // 0.45 lies below the 0.5 threshold on both axes, so roll and pitch must stay at zero; 0.6
        // then gets through.
        host.Step(10);
        Assert.Equal(0f, f.flight.roll, 4);
        Assert.Equal(0f, f.flight.pitch, 4);
        f.stick.SetAxis(new Vector2(0.6f, 0f));
        host.Step(10);
        Assert.True(f.flight.roll > 0f && f.flight.yaw > 0f);
        Assert.True(f.flight.FixedX && !f.flight.FixedY && f.flight.FixedZ);

        f.stick.SetAxis(Vector2.zero);
        f.pc.Acceleration = true;
        // Worked through, x is 0.2 * 5 = 1 and y is (-0.1 + 0.3) * 0.35 * 5 = 0.35; the 0.3 is
        // added to y before scaling.
        Assert.Equal(new Vector2(0.2f * 5f, (-0.1f + 0.3f) * 0.35f * 5f), f.pc.TiltAxis(new Vector3(0.2f, -0.1f, 0f)));
        host.Step();
        Assert.True(!f.flight.FixedX && !f.flight.FixedY && f.flight.FixedZ);
        f.pc.Acceleration = false;

        f.pc.EnableSecondaryJoyStick();
        f.roll.SetAxis(new Vector2(1f, 0f));
        // Roll is left over from the earlier steering, so the roll stick is judged by the increase
        // and not by the sign.
        float before = f.flight.roll;
        host.Step();
        Assert.True(f.flight.roll > before);
        Assert.True(host.Logged("Horizontal roll data"));
    }

    [Theory]
    [InlineData(GUIManagerInGame.GamePlayState.GAME, true)]
    [InlineData(GUIManagerInGame.GamePlayState.PAUSE, false)]
    public void TheHowToPanelShowsOnlyInPlay(GUIManagerInGame.GamePlayState state, bool shown)
    {
        using var host = new TestHost();
        var f = Build(host);
        var hud = new GameObject("HUD").AddComponent<GUIManagerInGame>();
        host.Step();
        // The state is set after the HUD has had its first frame, so its startup cannot replace
        // it.
        hud.stateGame = state;
        f.pc.ShowHowto = true;
        host.Step();
        Assert.Equal(shown, GuiDrawList.Commands.Any(c => c.kind == GuiCommandKind.Button && c.text == "Change View"));
        Assert.Equal(shown, GuiDrawList.Commands.Any(c => c.kind == GuiCommandKind.Button && c.text == "Gyroscope False"));
    }
}
