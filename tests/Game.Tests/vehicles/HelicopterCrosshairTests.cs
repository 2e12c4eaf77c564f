/*
 * Hangs a gunship in an otherwise empty scene and turns a test camera towards houses, to check
 * what the crosshair ray locks, warns about and releases. Build sets the mission and the stored
 * guided setting first, then makes the scene; LookAt aims the camera, and the host steps that
 * follow let the aiming code react. The last two tests use the same gunship to check the speed
 * read-out and the way sensitivities reach the helicopter.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The crosshair ray: stronghold locks within reach, the civilian warning, colours and the lock's release; the instruments' speed count; the settings' hand-over.</summary>
public class HelicopterCrosshairTests
{
    /// <summary>
    /// The fields are filled by the scene callback in Build, so they hold null until LoadScene has
    /// run it.
    /// </summary>
    private sealed class Fixture
    {
        public HelicopterController heli = null!;
        public CrossHairTargeting aim = null!;
        public Image cross = null!, locked = null!;
        public GameObject dontShoot = null!;
        public Camera cam = null!;
    }

    private static Fixture Build(TestHost host, bool guided)
    {
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        // Stored before the gunship exists, so its components find the wanted rocket mode when
        // they start.
        Prefs.SetInt("guided", guided ? 1 : 0);
        HelicopterTemplates.Register();
        var f = new Fixture();
        SceneManager.Register("HeliAimTest", () =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            f.cross = UIFactory.CreateImage(canvas.transform, "Cross", Color.white, new Vector2(40f, 40f));
            // This must be the first child of the cross, since the lock test reads it with
            // GetChild(0).
            UIFactory.CreateImage(f.cross.transform, "Lock", Color.red, new Vector2(60f, 60f)).gameObject.SetActive(false);
            f.locked = UIFactory.CreateImage(canvas.transform, "Locked", Color.red, new Vector2(60f, 20f));
            f.locked.enabled = false;
            f.dontShoot = UIFactory.Element("DontShoot", canvas.transform).gameObject;
            f.dontShoot.SetActive(false);
            var go = Templates.Instantiate(HelicopterTemplates.Gunship, new Vector3(0f, 40f, 0f), Quaternion.identity)!;
            // A kinematic body is not moved by gravity or engine force, so the gunship stays at
            // height 40 and the aim does not drift between steps.
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            f.heli = go.GetComponent<HelicopterController>()!;
            f.aim = go.GetComponent<CrossHairTargeting>()!;
            f.aim.crossHair = f.cross;
            f.aim.LockedSprite = f.locked;
            f.aim.DontShootPanel = f.dontShoot;
            f.cam = new GameObject("View").AddComponent<Camera>();
        });
        host.LoadScene("HeliAimTest");
        host.Step();
        // Set after the first step, so that the camera LookAt moves is the one the aiming code
        // uses from here on.
        f.heli.activeCamera = f.cam;
        return f;
    }

    private static void LookAt(Fixture f, Vector3 point)
    {
        // The position comes first because LookAt works out the rotation from where the camera
        // stands at that moment.
        f.cam.transform.position = f.heli.transform.position + Vector3.up * 2f;
        f.cam.transform.LookAt(point);
    }

    [Theory]
    [InlineData(false, 120f, true)]
    [InlineData(true, 120f, true)]
    [InlineData(false, 300f, false)]
    public void AStrongholdWithinReachIsLockedTheFireAndForgetWayOrTheGuidedWay(bool guided, float distance, bool locks)
    {
        using var host = new TestHost();
        var f = Build(host, guided);
        // Looks the opposite way while the house is built, so that it is not marked before the
        // test has switched its canvas off.
        LookAt(f, new Vector3(0f, 40f, -500f));
        var house = Stronghold.Build(new Vector3(0f, 0f, distance), 0f);
        host.Step();
        house.targetLockCanvas!.SetActive(false);
        LookAt(f, house.transform.position + Vector3.up * 2f);
        host.Step(2);
        // The ray hits the house at both distances and colours the crosshair; reach decides only
        // whether it becomes the locked target. At 120 it does, at 300 it does not.
        Assert.True(f.aim.hitSuccess);
        Assert.Equal(f.aim.lockStateColor, f.cross.color);
        Assert.Equal(locks, f.aim.lastDestroyable == house);
        // Guided rockets show the "locked" sign; fire-and-forget ones mark the house itself.
        Assert.Equal(locks && guided, f.locked.enabled);
        Assert.Equal(locks && !guided, house.targetLockCanvas.activeSelf);
        // The sign inside the crosshair follows the rocket mode, not the lock: it stays hidden in
        // both fire-and-forget cases.
        Assert.Equal(guided, f.cross.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void TheLockIsReleasedWhenTheViewTurnsAwayAndTheCivilianHouseWarns()
    {
        using var host = new TestHost();
        var f = Build(host, guided: false);
        var house = Stronghold.Build(new Vector3(0f, 0f, 120f), 0f);
        var civilians = GameObject.CreatePrimitive(PrimitiveType.Cube);
        civilians.name = "House_One";
        civilians.tag = "Dirt";
        // The two houses lie at right angles as seen from the gunship, so turning to this one
        // takes the stronghold fully out of the ray. A box 6 high centred at 3 stands on height 0.
        civilians.transform.position = new Vector3(120f, 3f, 0f);
        civilians.transform.localScale = new Vector3(8f, 6f, 8f);
        host.Step();
        LookAt(f, house.transform.position + Vector3.up * 2f);
        host.Step(2);
        Assert.Same(house, f.aim.lastDestroyable);
        LookAt(f, civilians.transform.position);
        host.Step(2);
        Assert.True(f.dontShoot.activeSelf);
        Assert.Equal(f.aim.DontShootStateColor, f.cross.color);
        // Aiming at the civilian house hits something, yet the old lock must still be dropped, or
        // a rocket could go to a target no longer in view.
        Assert.Null(f.aim.lastDestroyable);
        // The marker the lock showed stays until the ruin replaces it.
        Assert.True(house.targetLockCanvas!.activeSelf);
        // The camera stands at 42 and looks almost level at an empty side of the scene, so the ray
        // meets nothing.
        LookAt(f, new Vector3(-120f, 40f, 0f));
        host.Step(2);
        Assert.False(f.aim.hitSuccess);
        Assert.Equal(f.aim.unlockStateColor, f.cross.color);
    }

    [Fact]
    public void TheSpeedReadoutCountsOneStepAPhysicsStep()
    {
        using var host = new TestHost();
        var f = Build(host, guided: true);
        var canvas = f.cross.canvas!.transform;
        var ind = UIFactory.Element("Instruments", canvas).gameObject.AddComponent<IndocatorController>();
        ind.Speed = UIFactory.CreateText(canvas, "Speed", "0");
        ind.Helicopter = f.heli.gameObject;
        // Gives the instruments a first step at rest, before there is any force to show.
        host.Step();
        f.heli.ForwardForce = 12f;
        f.heli.hMove = new Vector2(0f, 1f);
        host.Step();
        // 12 × mass 1000 × 1.8 / 10 is far off: the read-out climbs by one a step.
        int shown = int.Parse(ind.Speed.text, System.Globalization.CultureInfo.InvariantCulture);
        // The full value would be 2160, so a read-out that jumped straight to it fails here. The
        // upper bound of 3 leaves room for more than one physics step.
        Assert.InRange(shown, 1, 3);
    }

    [Fact]
    public void ClosingTheSettingsHandsTheSensitivitiesToTheHelicopterAndTheSliderFindsIt()
    {
        using var host = new TestHost();
        var f = Build(host, guided: true);
        var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
        var hud = MissionHud.Build(objectives);
        // The manager is shared through a static Instance, so one is made only when none is there
        // yet.
        if (SensitivityManager.Instance is null) new GameObject("Sensitivity").AddComponent<SensitivityManager>();
        host.Step();
        hud.heliController = f.heli;
        hud.IsHelicopterMission = true;
        // The settings panel's sliders, as the player left them.
        var sensitivity = SensitivityManager.Instance!;
        // Where a slider is present the test moves it, as a player would; without one it sets the
        // stored value. SettingDone must hand over the same number either way.
        if (sensitivity.gyroSlider is { } gyro) gyro.value = 70f; else sensitivity.gyrosensitivity = 70f;
        if (sensitivity.enginePowerSlider is { } power) power.value = 20f; else sensitivity.enginePowersensitivity = 20f;
        hud.SettingDone();
        Assert.Equal(70f, f.heli.HellicopterSpeedMultiplyerForJoyStick);
        Assert.Equal(20f, f.heli.ForwardForce);
        // The new settings object is given no helicopter, so the 33 can arrive only if the handler
        // finds the gunship itself.
        var settings = new GameObject("Settings").AddComponent<SettingsManager>();
        var slider = UIFactory.CreateSlider(f.cross.transform, "Gyro", 0f, 100f, 33f);
        settings.OnSensitivityValueChanged(slider);
        Assert.Equal(33f, f.heli.HellicopterSpeedMultiplyerForJoyStick);
    }
}
