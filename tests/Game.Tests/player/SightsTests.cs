/*
 * Drives the player on foot with simulated keys and stepped time, and checks his zoom, gun, knife,
 * grenades, goggles, scope, landing and death view. Each test makes a TestHost first and then
 * spawns a FootFixture in it, passing the mission at the spawn when it matters. A key tap shows
 * its effect only after the host has stepped, so each check follows a wait long enough for the
 * change to finish. Saved counts and switches go through Prefs, and the mission's own rules are
 * read from GameState.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class SightsTests
{
    [Fact]
    public void TheRightButtonZoomsTheViewAndTheWeaponCameraKeepsItsNarrowerView()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var main = f.Eye.GetComponent<Camera>()!;
        var gunCam = f.Holder.transform.Find(PlayerRig.WeaponCameraName)!.GetComponent<Camera>()!;
        Assert.Equal(75f, main.fieldOfView, 1);
        // The weapon camera stands 20 degrees below the main one: 75 gives 55.
        Assert.Equal(main.fieldOfView - 20f, gunCam.fieldOfView, 1);
        // A tap toggles the zoom on, the next tap off again.
        host.Tap(KeyCode.Mouse1);
        host.StepSeconds(1f);
        Assert.True(f.Player.zoomed);
        Assert.Equal(f.Gun.zoomFOV, main.fieldOfView, 1);
        Assert.True(f.Walker.zoomSpeed);
        // This tap must leave the zoom off, since the hold below starts from the unzoomed view.
        host.Tap(KeyCode.Mouse1);
        host.StepSeconds(1f);
        Assert.False(f.Player.zoomed);
        Assert.Equal(75f, main.fieldOfView, 1);
        // Held longer than the zoom delay, it zooms only while held.
        host.Hold(KeyCode.Mouse1);
        host.StepSeconds(1f);
        Assert.True(f.Player.zoomed);
        host.Release(KeyCode.Mouse1);
        // Three frames are enough for the flag to fall; the field of view is not read here.
        host.Step(3);
        Assert.False(f.Player.zoomed);
    }

    [Fact]
    public void TheGunSwaysWithTheStepsAndSettlesAtRest()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var gun = f.Gun;
        var xs = new List<float>();
        host.Hold(KeyCode.W);
        // The position is local to the gun's parent, so the walk forward itself adds nothing; the
        // spread between the largest and smallest x is the sway alone.
        for (int i = 0; i < 90; i++) { host.Step(1); xs.Add(gun.transform.localPosition.x); }
        host.Release(KeyCode.W);
        Assert.True(xs.Max() - xs.Min() > 0.004f, $"sway {xs.Max() - xs.Min()}");
        host.StepSeconds(2f);
        var rest = gun.transform.localPosition;
        Assert.Equal(gun.weaponUnzoomXPosition, rest.x, 2);
        Assert.Equal(gun.weaponUnzoomYPosition, rest.y, 2);
        Assert.Equal(gun.weaponUnzoomZPosition, rest.z, 2);
    }

    [Fact]
    public void ASprintersFirstPullOnlyArmsSprintFire()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var gun = f.Gun;
        // Walking keeps the sprint-fire state; standing still would clear it.
        host.Hold(KeyCode.W);
        host.Step(2);
        // The state is set by hand instead of by running. Of the three pulls that follow, the
        // first sets sprintingAndShooting and spends nothing, and the second, in the same frame,
        // spends nothing either. Only after a frame has passed is shootInSprint up, and the third
        // pull then costs one round.
        gun.isSprinting = true;
        int before = gun.bulletsLeft;
        gun.Fire();
        Assert.Equal(before, gun.bulletsLeft);
        Assert.True(gun.sprintingAndShooting);
        gun.Fire();
        Assert.Equal(before, gun.bulletsLeft);
        host.Step(1);
        Assert.True(gun.shootInSprint);
        gun.Fire();
        host.Step(1);
        Assert.Equal(before - 1, gun.bulletsLeft);
        host.Release(KeyCode.W);
    }

    [Fact]
    public void MissionTwentyStartsWithTheKnifeAndALockedSwitch()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero, mission: AllMissions.k_JungleNight_First);
        Assert.Equal(20, (int)GetInstance().currentMission);
        host.StepSeconds(2.5f);
        Assert.Equal(PlayerWeapons.KnifeSlot, f.Weapons.currentWeapon);
        Assert.False(GetInstance().shouldAllowWeaponSwitch);
        host.Tap(KeyCode.Q);
        // A full second would let a switch finish, so a knife still in hand means that the key was
        // refused.
        host.StepSeconds(1f);
        Assert.Equal(PlayerWeapons.KnifeSlot, f.Weapons.currentWeapon);
    }

    [Fact]
    public void AFragThrowUsesOneSavedGrenadeAndGoesBackToTheGun()
    {
        using var host = new TestHost();
        // The count is saved before the rig is spawned. One throw must take it from 2 to 1, and
        // with 0 saved the last tap must start no throw.
        Prefs.SetInt("Grenades", 2);
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        int gun = f.Weapons.currentWeapon;
        host.Tap(KeyCode.G);
        host.StepSeconds(0.5f);
        Assert.Equal(PlayerWeapons.GrenadeSlot, f.Weapons.currentWeapon);
        // The throw is over when throwGrenade falls; the limit is the grenade's own timer plus one
        // second, and running past it fails the test.
        Assert.True(host.StepUntil(() => !f.Weapons.throwGrenade, f.Weapons.grenadeTimer + 1f));
        host.StepSeconds(0.5f);
        Assert.Equal(1, Prefs.GetInt("Grenades", 0));
        Assert.Equal(gun, f.Weapons.currentWeapon);
        Prefs.SetInt("Grenades", 0);
        host.Tap(KeyCode.G);
        host.StepSeconds(0.5f);
        Assert.False(f.Weapons.throwGrenade);
    }
}

public class MeleeAndTunnelTests
{
    [Fact]
    public void AKnifeSwingStrikesWhatIsWithinReachWithTheKnifeKillDamage()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var near = FootFixture.Box(new Vector3(0f, 1.6f, 1.5f), new Vector3(1f, 1f, 0.5f));
        host.StepSeconds(2.5f);
        // Two taps bring the knife up, each with a second for its switch to finish.
        host.Tap(KeyCode.Q);
        host.StepSeconds(1f);
        host.Tap(KeyCode.Q);
        host.StepSeconds(1f);
        Assert.Equal(PlayerWeapons.KnifeSlot, f.Weapons.currentWeapon);
        int before = f.Gun.bulletsLeft;
        host.Tap(KeyCode.Return);
        host.StepSeconds(1f);
        // One swing may strike the box more than once, so the damage is checked per hit: 3 hits
        // must give three times KnifeDamage.
        Assert.InRange(near.hits, 1, 4);
        Assert.Equal(near.hits * PlayerWeapons.KnifeDamage, near.damage, 1);
        Assert.Equal(before, f.Gun.bulletsLeft);

        // Out of reach nothing is struck.
        near.transform.position = new Vector3(0f, 1.6f, 4f);
        // Cleared so that only the second swing is counted, with the box now 4 m ahead instead of
        // 1.5 m.
        near.hits = 0;
        host.StepSeconds(0.2f);
        host.Tap(KeyCode.Return);
        host.StepSeconds(1f);
        Assert.Equal(0, near.hits);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void InTheDarkTunnelOnlyTheGogglesSaveThePlayer(bool goggles, bool dies)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero, mission: AllMissions.k_TunnelDark);
        host.StepSeconds(2.5f);
        if (goggles)
        {
            host.Tap(KeyCode.N);
            host.StepSeconds(4f);
            // In this tunnel the goggles cannot be taken off again.
            host.Tap(KeyCode.N);
        }
        // Without goggles he is dead by 19.5 s after the spawn (2.5 + 17); with them he still
        // lives at 23.5 s (2.5 + 4 + 17).
        host.StepSeconds(17f);
        Assert.Equal(dies, f.Player.hitPoints < 1f);
        Assert.Equal(goggles, f.Weapons.switchGoggle);
        // The pattern is also false when the camera has no effects at all, which counts as night
        // vision off.
        Assert.Equal(goggles, CameraEffects.Of(f.Eye.GetComponent<Camera>()) is { nightVision: true });
    }
}

public class ScopeTests
{
    /// <summary>The rig with the mission HUD and a gun in hand, past the start-up quiet time.</summary>
    private static (FootFixture f, GUIManagerInGame hud) Armed(TestHost host, AllGuns gun, AllMissions mission = AllMissions.k_Peochar_M2)
    {
        var f = FootFixture.Spawn(Vector3.zero, mission: mission);
        var hud = MissionHud.Build();
        host.StepSeconds(2.5f);
        // The slot is marked as owned before it is selected. The gun's enum value serves as the
        // slot number, and the selection is a coroutine that needs the steps below to run through.
        f.Slot(gun).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)gun));
        host.StepSeconds(1.2f);
        f.Gun.StopReload();
        return (f, hud);
    }

    /// <summary>
    /// The zoom is a toggle, so the same call raises it and, made again, takes it down; the wait
    /// lets the view settle before it is read.
    /// </summary>
    private static void Zoom(TestHost host)
    {
        host.Tap(KeyCode.Mouse1);
        host.StepSeconds(1.2f);
    }

    [Theory]
    [InlineData(AllGuns.Sniper, 25.5f, true)]
    [InlineData(AllGuns.MachineGun, 10f, false)]
    public void TheScopeNarrowsTheViewBySliderOrFixedAndComesDownWithTheZoom(AllGuns gun, float fov, bool sniper)
    {
        using var host = new TestHost();
        var (f, hud) = Armed(host, gun);
        var main = f.Eye.GetComponent<Camera>()!;
        var gunCam = f.Holder.transform.Find(PlayerRig.WeaponCameraName)!.GetComponent<Camera>()!;
        var look = f.Eye.GetComponent<FPSController>()!;
        Zoom(host);
        Assert.True(f.Player.zoomed);
        Assert.Equal(fov, main.fieldOfView, 1);
        Assert.True(hud.sniperZoomScope!.activeSelf);
        Assert.Equal(sniper, hud.sniperZoomImage!.activeSelf);
        Assert.Equal(!sniper, hud.sniperZoomImageMG!.activeSelf);
        Assert.Equal(sniper, hud.sniperZoomSlider!.gameObject.activeSelf);
        Assert.All(hud.offOnSniperZoom, o => Assert.False(o!.activeSelf));
        // Only the sniper case checks the weapon camera, which closes to 1 degree; the halved look
        // sensitivity holds for both guns.
        if (sniper) Assert.Equal(1f, gunCam.fieldOfView, 1);
        Assert.Equal(0.5f, look.sensitivityAmt);

        Zoom(host);
        Assert.False(hud.sniperZoomScope.activeSelf);
        Assert.False(hud.sniperZoomSlider.gameObject.activeSelf);
        Assert.All(hud.offOnSniperZoom, o => Assert.True(o!.activeSelf));
        Assert.Equal(75f, main.fieldOfView, 1);
        Assert.Equal(1f, look.sensitivityAmt);
    }

    [Fact]
    public void LeavingTheScopeInADepotMissionNeverBringsBackTheAirStrike()
    {
        using var host = new TestHost();
        var (_, hud) = Armed(host, AllGuns.Sniper, AllMissions.k_Peochar_M3);
        Zoom(host);
        Zoom(host);
        // Leaving the scope turns the hidden HUD objects back on, but in this mission the air
        // strike button must stay off, so it is taken out of the list before the rest are checked.
        Assert.False(hud.airstrikeButton!.activeSelf);
        Assert.All(hud.offOnSniperZoom.Where(o => o != hud.airstrikeButton), o => Assert.True(o!.activeSelf));
    }

    [Fact]
    public void EachZoomInAndOutPlaysItsSoundOnce()
    {
        using var host = new TestHost();
        Prefs.SetInt("soundfx", 1);
        var (f, _) = Armed(host, AllGuns.Mp5);
        var sights = f.Body.GetComponent<Ironsights>()!;
        int heard = 0;
        foreach (bool zoomIn in new[] { true, false })
        {
            host.Tap(KeyCode.Mouse1);
            // zoomSfxState turns false once the zoom-in is handled and true again after the
            // zoom-out, so waiting for it to differ from zoomIn stops at that very frame, where
            // the sound is counted. One up and one down make 2.
            Assert.True(host.StepUntil(() => sights.zoomSfxState != zoomIn, 2f));
            heard += OneShots(zoomIn ? "sights_up" : "sights_down");
            host.StepSeconds(1f);
        }
        Assert.Equal(2, heard);
    }

    /// <summary>
    /// Counts the audio sources present now whose clip name contains the given text; a source
    /// without a clip is not counted.
    /// </summary>
    private static int OneShots(string name) =>
        GameObject.FindObjectsOfType<AudioSource>().Count(s => s.clip?.name.Contains(name, StringComparison.Ordinal) == true);
}

public class LandingAndDeathViewTests
{
    [Fact]
    public void ALandingDipsTheGunForHalfOfItsTimeAndRaisesItForTheOtherHalf()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        var kick = f.Eye.GetComponent<CameraKick>()!;
        host.Tap(KeyCode.Space);
        Assert.True(host.StepUntil(() => f.Walker.jumping, 1f));
        Assert.True(host.StepUntil(() => kick.landValue < 0f, 3f));
        float start = Time.time, lowest = 0f, lowestAt = 0f;
        // The value is sampled before each step, with the time of its lowest point. The one second
        // cap ends the loop if the gun never comes back up, and the duration check then fails.
        while (kick.landValue < 0f && Time.time < start + 1f)
        {
            if (kick.landValue < lowest) (lowest, lowestAt) = (kick.landValue, Time.time - start);
            host.Step();
        }
        float lasted = Time.time - start;
        Assert.InRange(lasted, 0.3f, 0.4f);
        Assert.InRange(lowestAt, 0.14f, 0.21f);
        // The whole dip takes about 0.35 s, so the gun sinks for 0.175 s; at 20 a second that is
        // -3.5 at the lowest, halfway through.
        Assert.Equal(-20f * 0.175f, lowest, 0);
        Assert.Equal(0f, kick.gunDown, 3);
    }

    [Theory]
    [InlineData(AllMissions.k_Tutorial, true)]
    [InlineData(AllMissions.k_Peochar_M2, false)]
    public void TheTrainingAlwaysDiesIntoTheFirstViewOtherMissionsDraw(AllMissions mission, bool alwaysFirst)
    {
        var seen = new HashSet<int>();
        // Each seed gets a fresh host and rig, and death is set straight on the camera kick. Over
        // twelve seeds the ordinary mission must show both views, 0 and 1, and the training only
        // 0; any other index fails the comparison.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var host = new TestHost(seed);
            var f = FootFixture.Spawn(Vector3.zero, mission: mission);
            host.Step(2);
            var kick = f.Eye.GetComponent<CameraKick>()!;
            kick.dead = true;
            host.Step(2);
            seen.Add(kick.index);
        }
        Assert.Equal(alwaysFirst ? new[] { 0 } : new[] { 0, 1 }, seen.OrderBy(i => i).ToArray());
    }
}
