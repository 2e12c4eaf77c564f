/*
 * Flies the gunship in a small scene of ground, pad, stick, sliders and cameras, and checks its
 * controls and its damage from contacts. Build registers the scene and loads it, after which tests
 * set the stick or sliders and step the host. Two tests need no scene and call a method on a bare
 * controller. IsOnGround links steering with contacts: while it is true the stick has no effect,
 * so tests in the air start with it cleared.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The gunship's steering dead zones, target height, pitch bound, camera cycle and contact rule over a small scene.</summary>
public class HelicopterFlightTests
{
    internal sealed class Fixture
    {
        public HelicopterController heli = null!;
        public TouchJoystick stick = null!;
        public Slider power = null!, pitch = null!;
        public GameObject indicators = null!, gunshipCrosshair = null!;
        public GameObject ground = null!, pad = null!;
        /// <summary>
        /// Looked up on each read, so the fixture needs no step to fill it.
        /// </summary>
        public HeliDamage damage => heli.GetComponent<HeliDamage>()!;
    }

    /// <summary>A gunship resting on its pad over open ground, with its stick, sliders, display and cameras.</summary>
    internal static Fixture Build(TestHost host, float powerAtStart = 30f, bool onPad = true)
    {
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        HelicopterTemplates.Register();
        var f = new Fixture();
        SceneManager.Register("HeliFlightTest", () =>
        {
            f.ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
            f.ground.name = "Ground";
            f.ground.transform.position = new Vector3(0f, -0.5f, 0f);
            f.ground.transform.localScale = new Vector3(400f, 1f, 400f);
            f.pad = GameObject.CreatePrimitive(PrimitiveType.Cube);
            f.pad.name = "Pad";
            // The tag is what makes touching the pad free; a contact with an untagged box costs
            // health.
            f.pad.tag = "BoundryColliders";
            // 0.4 high and centred at 0.2, the pad stands on the ground, whose top is at height 0.
            f.pad.transform.position = new Vector3(0f, 0.2f, 0f);
            f.pad.transform.localScale = new Vector3(14f, 0.4f, 14f);
            var canvas = UIFactory.CreateCanvas("Canvas");
            f.stick = UIFactory.CreateImage(canvas.transform, "Stick", Color.white, new Vector2(150f, 150f)).gameObject.AddComponent<TouchJoystick>();
            // Keeps the keyboard from driving the stick, so the axis a test sets stays as it was
            // set.
            f.stick.keyboardDrive = false;
            // The slider runs from 0 to 80, wider than the 10 to 50 the gunship accepts, so both
            // bounds can be tested.
            f.power = UIFactory.CreateSlider(canvas.transform, "Power", 0f, 80f, powerAtStart);
            f.pitch = UIFactory.CreateSlider(canvas.transform, "Pitch", -25f, 25f, 0f);
            f.indicators = UIFactory.Element("Indicators", canvas.transform).gameObject;
            f.gunshipCrosshair = UIFactory.Element("GunshipCrosshair", canvas.transform).gameObject;
            var cross = UIFactory.CreateImage(canvas.transform, "Cross", Color.white, new Vector2(40f, 40f));
            UIFactory.CreateImage(cross.transform, "Lock", Color.red, new Vector2(60f, 60f)).gameObject.SetActive(false);
            var go = Templates.Instantiate(HelicopterTemplates.Gunship, new Vector3(0f, onPad ? 0.18f : 30f, 0f), Quaternion.identity)!;
            f.heli = go.GetComponent<HelicopterController>()!;
            f.heli.EnginPowerController = f.power;
            f.heli.AngleControllerSlider = f.pitch;
            f.heli.hudIndicators = f.indicators;
            f.heli.GunShipCrosshair = f.gunshipCrosshair;
            go.GetComponent<CrossHairTargeting>()!.crossHair = cross;
            var chase = new GameObject("FolowCamera");
            // The chase object follows a point on the gunship and carries the camera as its child,
            // so the camera moves with it.
            chase.AddComponent<FollowTargetCamera>().Target = go.transform.Find("ChasePoint");
            var cam = new GameObject("ThirdPersonCamera").AddComponent<Camera>();
            cam.transform.SetParent(chase.transform, false);
            f.heli.ThirdPersonCamera = cam;
        });
        // Runs the callback above; before this call the fixture's fields are null.
        host.LoadScene("HeliFlightTest");
        host.Step();
        // Placed in the air there is no contact to end.
        if (!onPad) f.heli.IsOnGround = false;
        return f;
    }

    /// <summary>
    /// Two zones are at work. The smaller decides whether the stick counts: 0.1 sideways with -0.14
    /// forwards does not, while 0.18 or 0.19 on one axis does. The larger sets a counted axis to 0,
    /// as it does with 0.18 and 0.19 but not with 0.5. In the uncounted row the axes keep their raw
    /// values, so hMove is what shows that no steering takes place.
    /// </summary>
    public static IEnumerable<object[]> DeadZones() => new[]
    {
        // stick, steering counted, turn axis and forward axis as read after the zones
        new object[] { 0.1f, -0.14f, false, 0.1f, -0.14f },
        new object[] { 0.18f, 0f, true, 0f, 0f },
        new object[] { 0f, 0.19f, true, 0f, 0f },
        new object[] { 0.5f, -0.6f, true, 0.5f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(DeadZones))]
    public void TheStickCountsOutsideItsDeadZones(float x, float y, bool counted, float turn, float forward)
    {
        using var host = new TestHost();
        var f = Build(host, onPad: false);
        // Lets the gunship settle in the air before the pilot takes over, so that the two steps
        // below show the stick's effect.
        host.Step(10);
        f.heli.IsPilot = true;
        f.stick.SetAxis(new Vector2(x, y));
        host.Step(2);
        Assert.Equal(counted, f.heli.controll);
        Assert.Equal(turn, f.heli.XAxis, 3);
        Assert.Equal(forward, f.heli.YAxis, 3);
        // The raw axes are not 0 here, so this is the proof that they did not reach the steering.
        if (!counted) Assert.Equal(Vector2.zero, f.heli.hMove);
    }

    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(30f, 30f)]
    [InlineData(70f, 50f)]
    [InlineData(0f, 10f)]
    public void TheTargetHeightStaysWithinItsBounds(float slider, float height)
    {
        using var host = new TestHost();
        var f = Build(host, powerAtStart: slider);
        // Read once as start-up leaves it and once after the slider's handler has run, since both
        // ways must apply the bounds: 5 becomes 10 and 70 becomes 50.
        Assert.Equal(height, f.heli.EffectiveHeight);
        f.heli.OnEnginePowerChanged(f.power);
        Assert.Equal(height, f.heli.EffectiveHeight);
        // A slider at 0 still lifts the gunship off its pad.
        host.StepSeconds(3f);
        // It began at 0.18, so being above 1 means a real climb.
        Assert.True(f.heli.transform.position.y > 1f);
        Assert.False(float.IsNaN(f.heli.transform.position.y));
    }

    [Fact]
    public void TheEngineButtonsMoveTheHeightAndReleasingDownDropsItToTheMinimum()
    {
        using var host = new TestHost();
        var f = Build(host);
        // Joins the slider to the height as the scene's wiring would; the buttons' effect reaches
        // EffectiveHeight through this handler.
        f.power.onValueChanged.AddListener(_ => f.heli.OnEnginePowerChanged(f.power));
        f.heli.EngineUpPointerDown();
        host.StepSeconds(2f);
        f.heli.EngingUpPointerUp();
        host.StepSeconds(0.3f);
        float raised = f.heli.EffectiveHeight;
        // From 30, two seconds of holding must add between 5 and 10. The short wait before reading
        // would show a climb that went on after the release.
        Assert.InRange(raised, 35f, 40f);
        f.heli.EngineDownPointerDown();
        host.StepSeconds(0.5f);
        Assert.True(f.heli.EffectiveHeight < raised);
        f.heli.EngingDownUpPointerUp();
        // Letting go of the down button does not keep the height reached so far: it goes straight
        // to the lower bound of 10.
        Assert.Equal(10f, f.heli.EffectiveHeight);
    }

    /// <summary>
    /// Angles run from 0 to 360, so a band of 30 either side of level is 0 to 30 together with 330
    /// to 360. From 10 to 350 crosses level and stays inside. From 20 to 320 leaves the band and is
    /// held at 30, the side it came from, although 330 lies nearer to 320.
    /// </summary>
    public static IEnumerable<object[]> Pitches() => new[]
    {
        // previous pitch, next pitch, bound result
        new object[] { 10f, 350f, 350f },
        new object[] { 20f, 320f, 30f },
        new object[] { 350f, 10f, 10f },
        new object[] { 340f, 40f, 330f },
        new object[] { 350f, 180f, 330f },
        new object[] { 10f, 180f, 30f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void APitchLeavingTheBandIsHeldOnTheSideItLeftFrom(float before, float after, float bound)
    {
        var heli = new GameObject("Heli").AddComponent<HelicopterController>();
        // The first call is made for its effect: it leaves the angle behind as the previous pitch
        // that the second call compares with.
        heli.ClampAngle(before, 30f);
        Assert.Equal(bound, heli.ClampAngle(after, 30f));
    }

    [Fact]
    public void ThreeSwitchesCycleTheViewsShowTheDisplayOnlyInTheCockpitAndCancelTheirPitchOffsets()
    {
        using var host = new TestHost();
        var f = Build(host, onPad: false);
        var h = f.heli;
        Assert.Equal(HelicopterController.HelliCameras.ThirdPersonCamera, h.CurrentHelliCameraIndex);
        Assert.Same(h.ThirdPersonCamera, h.activeCamera);
        // The starting pitch is read after another step, so that the offsets below are measured
        // from a settled slider.
        host.Step();
        float startPitch = f.pitch.value;
        // The last number is the pitch offset from the start, not from the view before: 15 in the
        // cockpit, still 15 in the gunship view, and back to 0 in third person.
        var expected = new[]
        {
            (HelicopterController.HelliCameras.CockpitCamera, h.CockpitCamera, true, false, 15f),
            (HelicopterController.HelliCameras.GunShipCamera, h.GunShipCamera, false, true, 15f),
            (HelicopterController.HelliCameras.ThirdPersonCamera, h.ThirdPersonCamera, false, false, 0f),
        };
        foreach (var (index, cam, display, gunsight, offset) in expected)
        {
            h.SwitchCameras();
            host.Step(2);
            Assert.Equal(index, h.CurrentHelliCameraIndex);
            Assert.Same(cam, h.activeCamera);
            Assert.True(cam!.enabled);
            // Exactly one of the three cameras may be enabled, so switching has to turn the old
            // one off as well.
            Assert.Single(new[] { h.CockpitCamera, h.GunShipCamera, h.ThirdPersonCamera }, c => c!.enabled);
            Assert.Equal(display, f.indicators.activeSelf);
            Assert.Equal(gunsight, f.gunshipCrosshair.activeSelf);
            Assert.Equal(startPitch + offset, f.pitch.value, 3);
            // Asking for the display directly must not bring it up outside the cockpit, so the
            // state has to stay as the view set it.
            h.EnableHudIndicators();
            Assert.Equal(display, f.indicators.activeSelf);
        }
    }

    [Fact]
    public void AnUntaggedContactCosts999TheSecondDestroysThePadIsFreeAndSteeringWaitsForTheContactToEnd()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.heli.IsPilot = true;
        // The stick is already full forward while the gunship stands on the pad, so hMove staying
        // at zero shows that the contact blocks it.
        f.stick.SetAxis(new Vector2(0f, 1f));
        Assert.True(f.heli.IsOnGround);
        Assert.Equal(Vector2.zero, f.heli.hMove);
        // Lifting off the pad ends the contact: steering takes effect, and the pad cost nothing.
        host.StepSeconds(1.5f);
        Assert.False(f.heli.IsOnGround);
        Assert.True(f.heli.hMove.y > 0f);
        Assert.Equal(1000f, f.damage.health);

        // Centres the stick so that the gunship does not fly out from under the rock.
        f.stick.SetAxis(Vector2.zero);
        var rock = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // The box reaches 1.5 from its centre, so placed 1.3 above the gunship it overlaps the
        // gunship's origin and contact is certain.
        rock.transform.position = f.heli.transform.position + new Vector3(0f, 1.3f, 0f);
        rock.name = "Rock";
        rock.transform.localScale = new Vector3(3f, 3f, 3f);
        host.Step(3);
        // Three steps of contact cost 999 once, leaving 1 of 1000: the price is charged when a
        // contact begins, not for each step it lasts.
        Assert.Equal(1f, f.damage.health);
        // The flag stands for contact of this kind too, although the rock is above and not below.
        Assert.True(f.heli.IsOnGround);
        // Moving the rock 60 away ends the contact, which must happen before a second one can be
        // counted.
        rock.transform.position += new Vector3(0f, 0f, 60f);
        host.Step(3);
        Assert.False(f.heli.IsOnGround);
        var again = GameObject.CreatePrimitive(PrimitiveType.Cube);
        again.transform.position = f.heli.transform.position + new Vector3(0f, 1.3f, 0f);
        again.transform.localScale = new Vector3(3f, 3f, 3f);
        host.Step(3);
        // 1 less 999 would be -998, so -9999 shows that destruction sets the health to a value of
        // its own.
        Assert.Equal(-9999f, f.damage.health);
        Assert.True(f.heli.IsDeaad);
    }

    [Fact]
    public void TriggersCostNothing()
    {
        using var host = new TestHost();
        var f = Build(host, onPad: false);
        var zone = GameObject.CreatePrimitive(PrimitiveType.Cube);
        zone.GetComponent<Collider>()!.isTrigger = true;
        zone.transform.position = f.heli.transform.position;
        // The box surrounds the gunship entirely, so it overlaps for all five steps and still must
        // not cost health.
        zone.transform.localScale = new Vector3(20f, 20f, 20f);
        host.Step(5);
        Assert.Equal(1000f, f.damage.health);
    }

    [Fact]
    public void TheKeyPanelDecaysTheStickTowardAHover()
    {
        var heli = new GameObject("Heli").AddComponent<HelicopterController>();
        heli.hMove = new Vector2(0.5f, -0.01f);
        // With no key held, one call moves each axis by 0.02 against its sign: 0.5 becomes 0.48,
        // and -0.01 passes zero to 0.01. A value smaller than the step therefore does not settle
        // at exactly 0.
        heli.OnKeyPressed(new List<KeyCode>());
        Assert.Equal(0.48f, heli.hMove.x, 4);
        Assert.Equal(0.01f, heli.hMove.y, 4);
    }
}
