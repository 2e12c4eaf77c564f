/*
 * Checks what the tank manager shows and enables for a gun mode, both outside and inside the tank.
 * Manager wires a TankManager to plain named objects, so the tests can read active flags and
 * enabled components without the real mission scene. A test picks a mode through the manager's
 * public methods, steps the host once, and compares the result with a table row or with a rule
 * derived from the mode. The chosen mode and the registered manager are static members of
 * TankManager, so they are shared by the managers that a test creates.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.TankManager;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The gun-mode switch with its buttons, cameras, crosshairs and inside view.</summary>
public class TankModeTests
{
    private static GameObject Obj(string name) => new(name);

    /// <summary>
    /// Builds the object inactive, fills in its references and then activates it, so the component
    /// wakes with its fields already set. Activating it earlier would let startup code run against
    /// empty references. The closing step lets the first frame pass before a test looks.
    /// </summary>
    private static TankManager Manager(TestHost host)
    {
        var go = new GameObject("Tank");
        go.SetActive(false);
        var m = go.AddComponent<TankManager>();
        m.TankMissileButtons = Obj("MissileButtons");
        m.TanAtniAirCraftGunButtons = Obj("AntiButtons");
        m.TankCoaxialButtons = Obj("CoaxialButtons");
        m.TankSmokeButtons = Obj("SmokeButtons");
        m.TankMissileCamera = Obj("VGMMain Camera");
        m.TankAtniAirCamera = Obj("AntiVGMMain Camera");
        var cam = Obj("TurretCamera");
        // The orbit camera sits under the missile camera, so it becomes inactive along with it.
        // That is why the mode test looks it up with inactive children included.
        cam.transform.SetParent(m.TankMissileCamera.transform, false);
        var orbit = cam.AddComponent<VGMCamera>();
        orbit.tankBarrelPivot = Obj("BarrelPivot").transform;
        orbit.tankCoxialPivot = Obj("CoaxialPivot").transform;
        // This 9 is the distance expected in the coaxial row of the mode table, which shows that
        // the value is taken from the field.
        orbit.distanceCoxial = 9f;
        m.TankMissileControl = Obj("Turret").AddComponent<VGMTankGunController>();
        m.TankAtniAirControl = Obj(VGMTankGunController.AntiAircraftGroupName).AddComponent<VGMTankGunController>();
        m.TurretScreenCamera = Obj("TurretScreen");
        m.AntiAirCraftScreenCamera = Obj("AntiScreen");
        m.TankInterior = Obj("Interior");
        m.FrontScreenCamera = Obj("FrontScreen");
        m.getInsideButton = Obj("GetIn");
        m.getOutSideButton = Obj("GetOut");
        m.bigCrossair = Obj("Big");
        // The outside crosshairs need an Image because two separate things are tested on them: the
        // object's active flag follows the mode, while the image's enabled flag follows being
        // outside or inside.
        m.bigCrossair.AddComponent<Image>();
        m.smallCrossair = Obj("Small");
        m.smallCrossair.AddComponent<Image>();
        m.bigCrossairInside = Obj("BigInside");
        m.smallCrossairInside = Obj("SmallInside");
        m.airstrikeButton = Obj("Strike");
        // Button order must match the numeric values of TankMode, since the mode test compares the
        // index with the cast mode.
        for (int i = 0; i < 4; i++) m.gunButtons[i] = Obj("Mode" + i).AddComponent<Button>();
        go.SetActive(true);
        host.Step();
        return m;
    }

    /// <summary>
    /// The anti-aircraft objects have no column of their own, as the test expects them to be the
    /// opposite of the turret value. The small crosshair is likewise the opposite of the big one.
    /// An orbit distance of -1 marks the mode that must leave the orbit alone.
    /// </summary>
    public static IEnumerable<object[]> Modes()
    {
        // mode, missile buttons, turret camera and gun, anti-aircraft (buttons, camera, gun), smoke buttons, coaxial buttons, big crosshair, orbit distance
        yield return new object[] { TankMode.mainGun, true, true, false, false, true, 15f };
        yield return new object[] { TankMode.antiAirCraftGun, false, false, false, false, false, -1f };
        yield return new object[] { TankMode.coaxialGun, false, true, false, true, false, 9f };
        yield return new object[] { TankMode.smokeGrenade, false, true, true, false, true, 15f };
    }

    /// <summary>
    /// Goes through the manager's own switching methods, as setting the static mode directly would
    /// skip the work under test.
    /// </summary>
    private static void Select(TankManager m, TankMode mode)
    {
        switch (mode)
        {
            case TankMode.mainGun: m.MissileCamera(); break;
            case TankMode.antiAirCraftGun: m.AntiAirCraftCamera(); break;
            case TankMode.coaxialGun: m.CoaxialCamera(); break;
            case TankMode.smokeGrenade: m.SmokeCamera(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeShowsItsButtonsCameraGunAndCrosshair(TankMode mode, bool missile, bool turret, bool smoke, bool coaxial, bool big, float orbitDistance)
    {
        using var host = new TestHost();
        var m = Manager(host);
        var orbit = m.TankMissileCamera!.GetComponentInChildren<VGMCamera>(true)!;
        // Plants -1 before the switch, a distance the other rows never expect. If the
        // anti-aircraft switch wrote any other distance, the later comparison would fail.
        if (mode == TankMode.antiAirCraftGun) orbit.distance = -1f;   // the orbit is left as it was
        Select(m, mode);
        host.Step();
        Assert.Equal(mode, tankMode);
        Assert.Equal(missile, m.TankMissileButtons!.activeSelf);
        Assert.Equal(turret, m.TankMissileCamera.activeSelf);
        Assert.Equal(turret, m.TankMissileControl!.enabled);
        Assert.Equal(!turret, m.TanAtniAirCraftGunButtons!.activeSelf);
        Assert.Equal(!turret, m.TankAtniAirCamera!.activeSelf);
        Assert.Equal(!turret, m.TankAtniAirControl!.enabled);
        Assert.Equal(smoke, m.TankSmokeButtons!.activeSelf);
        Assert.Equal(coaxial, m.TankCoaxialButtons!.activeSelf);
        Assert.Equal(big, m.bigCrossair!.activeSelf);
        Assert.Equal(!big, m.smallCrossair!.activeSelf);
        Assert.Equal(orbitDistance, orbit.distance);
        // The button of the current mode is the one that can't be pressed. With mode value 2, for
        // example, buttons 0, 1 and 3 are interactable and button 2 is not.
        for (int i = 0; i < 4; i++) Assert.Equal(i != (int)mode, m.gunButtons[i]!.interactable);
        // Outside: the inside crosshairs are hidden and the outside ones drawn.
        Assert.False(m.bigCrossairInside!.activeSelf);
        Assert.False(m.smallCrossairInside!.activeSelf);
        Assert.True(m.bigCrossair.GetComponent<Image>()!.enabled);
    }

    /// <summary>
    /// Enters the tank before choosing the mode, so the switch itself has to respect the inside
    /// view. Anti-aircraft pairs its own screen with the small inside crosshair; the other three
    /// modes share the turret screen and the big one. The outside crosshairs are checked by their
    /// images, because their objects may still be active for the mode.
    /// </summary>
    [Theory]
    [InlineData(TankMode.mainGun)]
    [InlineData(TankMode.antiAirCraftGun)]
    [InlineData(TankMode.coaxialGun)]
    [InlineData(TankMode.smokeGrenade)]
    public void InsideEachModeShowsItsScreenAndInsideCrosshair(TankMode mode)
    {
        using var host = new TestHost();
        var m = Manager(host);
        m.GetInTank();
        Select(m, mode);
        host.Step();
        bool anti = mode == TankMode.antiAirCraftGun;
        Assert.True(m.isInside);
        Assert.Equal(anti, m.AntiAirCraftScreenCamera!.activeSelf);
        Assert.Equal(anti, m.smallCrossairInside!.activeSelf);
        Assert.Equal(!anti, m.TurretScreenCamera!.activeSelf);
        Assert.Equal(!anti, m.bigCrossairInside!.activeSelf);
        Assert.False(m.bigCrossair!.GetComponent<Image>()!.enabled);
        Assert.False(m.smallCrossair!.GetComponent<Image>()!.enabled);
        Assert.True(m.TankInterior!.activeSelf && m.FrontScreenCamera!.activeSelf);
        Assert.False(m.airstrikeButton!.activeSelf);
        Assert.False(m.getInsideButton!.activeSelf);
        Assert.True(m.getOutSideButton!.activeSelf);
    }

    /// <summary>
    /// Follows one manager through entering, switching and leaving, with a single step after each
    /// action, so a change that needs a second frame would fail. No mode is chosen before entering,
    /// so the turret screen is also the expected starting view.
    /// </summary>
    [Fact]
    public void SwitchingToAntiAircraftInsideSwapsScreensWithinTheFrameAndGettingOutRestoresTheView()
    {
        using var host = new TestHost();
        var m = Manager(host);
        m.GetInTank();
        host.Step();
        Assert.True(m.TurretScreenCamera!.activeSelf);
        m.AntiAirCraftCamera();
        host.Step();
        Assert.True(m.AntiAirCraftScreenCamera!.activeSelf);
        Assert.False(m.TurretScreenCamera.activeSelf);
        m.GetOutOfTank();
        host.Step();
        Assert.False(m.isInside);
        // The flags are joined with "or", so one screen or interior object left on is enough to
        // fail the check.
        Assert.False(m.AntiAirCraftScreenCamera.activeSelf || m.TurretScreenCamera.activeSelf || m.TankInterior!.activeSelf || m.FrontScreenCamera!.activeSelf);
        Assert.True(m.airstrikeButton!.activeSelf && m.getInsideButton!.activeSelf);
        Assert.False(m.getOutSideButton!.activeSelf);
        // The anti-aircraft mode is still selected after getting out, so the small crosshair is
        // the one whose image has to be drawn again.
        Assert.True(m.smallCrossair!.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void TheFirstManagerRegistersAndALaterOneTakesOverOnlyWhenItIsGone()
    {
        using var host = new TestHost();
        var first = Manager(host);
        var second = Manager(host);
        Assert.Same(first, tankManagerInstance);
        // The step lets the destruction take effect before the static reference is read. It must
        // then be null although the second manager is still alive: a waiting manager is not
        // promoted, and the third registers because it starts while the place is empty.
        EngineObject.Destroy(first.gameObject);
        host.Step();
        Assert.Null(tankManagerInstance);
        var third = Manager(host);
        Assert.Same(third, tankManagerInstance);
        Assert.NotSame(second, tankManagerInstance);
    }
}
