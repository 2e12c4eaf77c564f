/*
 * Tests the player's guns through simulated input: firing, reloading, switching, arming from the
 * catalogue, animation, aim, sound, sprinting and barrel smoke. The usual path is to spawn a rig,
 * wait out the start-up time, put a gun in hand, overwrite its public fields with handy numbers,
 * then hold or tap keys while the host steps time. Results are read from the gun in hand, from the
 * PlayerWeapons inventory and from the shared GameState, whose current weapon has to agree with
 * the inventory's once a switch is over. Order matters: fields set on a gun before it is in hand,
 * or while a reload runs, could be changed again before the check.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class WeaponTests
{
    /// <summary>A rig past the start-up quiet time, with the primary gun in hand.</summary>
    private static FootFixture Ready(TestHost host)
    {
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        return f;
    }

    /// <summary>
    /// Puts a gun in hand for a test. The slot is marked as owned first, since SelectWeapon refuses
    /// a gun the player lacks; the wait lets the switching coroutine finish, and a reload that may
    /// have begun is stopped so that the caller can fire at once.
    /// </summary>
    private static void Take(TestHost host, FootFixture f, AllGuns gun)
    {
        f.Slot(gun).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)gun));
        host.StepSeconds(1.2f);
        Assert.Same(f.Slot(gun), f.Gun);
        f.Gun.StopReload();
    }

    /// <summary>
    /// Counts shots as the drop in loaded rounds, so the result holds only if no reload fills the
    /// clip meanwhile. The two steps after the release let the key-up be handled before the count
    /// is taken.
    /// </summary>
    private static int ShotsWhileHeld(TestHost host, FootFixture f, float seconds)
    {
        int before = f.Gun.bulletsLeft;
        host.Hold(KeyCode.Return);
        host.StepSeconds(seconds);
        host.Release(KeyCode.Return);
        host.Step(2);
        return before - f.Gun.bulletsLeft;
    }

    [Fact]
    public void AutomaticFireKeepsToTheFireRate()
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Mp5);
        var gun = f.Gun;
        gun.fireRate = 0.1f;
        // A clip of 100 cannot run dry in one second, so no automatic reload disturbs the count.
        gun.bulletsLeft = gun.bulletsPerClip = 100;
        gun.bulletsToReload = 100;
        int shots = ShotsWhileHeld(host, f, 1f);
        // One second at 0.1 s per shot holds ten intervals; a shot at the very start makes it
        // eleven.
        Assert.InRange(shots, 10, 11);
        // Without a statistics manager the fallback compares the count with itself, so this check
        // bites only when one exists.
        Assert.Equal(shots, GameStatisticsManager.Instance?.shotsFiredCurrentLevel ?? shots);
    }

    [Fact]
    public void BurstAndSemiAutomaticFireOnlyAsMuchAsAPress()
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.M4);
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip;
        // The key stays down for 1.5 s, yet only one burst may leave; the second call is a new
        // press and earns another.
        Assert.Equal(f.Gun.burstShots, ShotsWhileHeld(host, f, 1.5f));
        Assert.Equal(f.Gun.burstShots, ShotsWhileHeld(host, f, 1.5f));

        // The fire-mode button turns the burst into automatic fire and back.
        host.Tap(KeyCode.Mouse2);
        Assert.False(f.Gun.burstFire);
        f.Gun.fireRate = 0.1f;
        Assert.InRange(ShotsWhileHeld(host, f, 1f), 10, 11);
        host.Tap(KeyCode.Mouse2);
        Assert.True(f.Gun.burstFire);

        Take(host, f, AllGuns.M1911);
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip;
        // Semi-automatic fire gives one round per press, however long the key is held.
        Assert.Equal(1, ShotsWhileHeld(host, f, 1.5f));
        Assert.Equal(1, ShotsWhileHeld(host, f, 0.5f));
    }

    // clip, step, loaded, reserve -> loaded, reserve after the reload
    [Theory]
    [InlineData(30, 30, 12, 10, 22, 0)]
    [InlineData(30, 30, 0, 100, 30, 70)]
    [InlineData(30, 30, 5, 9999, 30, 9974)]
    [InlineData(6, 1, 2, 3, 5, 0)]
    [InlineData(6, 1, 1, 40, 6, 35)]
    public void AReloadMovesRoundsWithoutLosingOrMakingAny(int clip, int step, int loaded, int reserve, int loadedAfter, int reserveAfter)
    {
        using var host = new TestHost();
        var f = Ready(host);
        // A step equal to the clip stands for a magazine filled in one go, a step of 1 for shells
        // loaded singly, and the gun is picked to match.
        Take(host, f, step == clip ? AllGuns.AK47 : AllGuns.Shotgun);
        var gun = f.Gun;
        gun.bulletsPerClip = clip;
        gun.bulletsToReload = step;
        gun.bulletsLeft = loaded;
        gun.ammo = reserve;
        host.Hold(KeyCode.R);
        host.Step(2);
        host.Release(KeyCode.R);
        Assert.True(gun.Reloading);
        // Allows one reload time per missing round and one more, enough for single shells: with 1
        // of 6 loaded that is six reload times for five shells.
        host.StepSeconds(gun.reloadTime * (clip - loaded + 1) + 0.5f);
        Assert.False(gun.Reloading);
        Assert.Equal(loadedAfter, gun.bulletsLeft);
        Assert.Equal(reserveAfter, gun.ammo);
        // Rounds are only moved: 5 loaded and 9999 in reserve become 30 and 9974, while 2 and 3
        // end as 5 and 0 because the reserve runs out first.
        Assert.Equal(loaded + reserve, gun.bulletsLeft + gun.ammo);
    }

    [Fact]
    public void NoReloadRunsInTheFirstTwoSecondsOfALevel()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(0.8f);
        var gun = f.Gun;
        gun.bulletsLeft = 3;
        int reserve = gun.ammo;
        host.Tap(KeyCode.R);
        // Waits longer than a whole reload, so unchanged numbers mean that none ran rather than
        // that one is still under way.
        host.StepSeconds(gun.reloadTime + 0.1f);
        Assert.Equal(3, gun.bulletsLeft);
        Assert.Equal(reserve, gun.ammo);
    }

    [Fact]
    public void AnEmptyClipReloadsByItselfAndTheLastShellPauseRefusesFire()
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Shotgun);
        var gun = f.Gun;
        gun.bulletsLeft = 0;
        gun.ammo = 2;
        // No key is pressed here; the empty clip alone has to start the reload.
        host.StepSeconds(0.2f);
        Assert.True(gun.Reloading);
        host.StepSeconds(gun.reloadTime + 0.1f);
        Assert.Equal(2, gun.bulletsLeft);
        Assert.Equal(0, gun.ammo);
        Assert.True(gun.lastReload);
        // Two shells are loaded by now, so zero shots come from the pause that lastReload marks
        // and not from an empty gun.
        Assert.Equal(0, ShotsWhileHeld(host, f, 0.3f));
    }

    [Fact]
    public void TheSwitchCycleIsRefusedWhileLockedWhateverTheKey()
    {
        using var host = new TestHost();
        var f = Ready(host);
        var gs = GetInstance();
        Assert.Equal((int)gs.primaryWeapon, f.Weapons.currentWeapon);
        gs.shouldAllowWeaponSwitch = false;
        foreach (var key in new[] { KeyCode.Q, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha9 })
        {
            host.Tap(key);
            // A full second outlasts a switch, so one that wrongly got through would be finished
            // and visible.
            host.StepSeconds(1f);
            Assert.Equal((int)gs.primaryWeapon, f.Weapons.currentWeapon);
            Assert.Equal(gs.primaryWeapon, gs.currentWeapon);
        }
        foreach (var wheel in new[] { 1f, -1f })
        {
            Input.InputFeed.AddWheel(new Vector2(0f, wheel));
            host.StepSeconds(1f);
            Assert.Equal((int)gs.primaryWeapon, f.Weapons.currentWeapon);
        }
        gs.shouldAllowWeaponSwitch = true;
        // With the lock off the same input works: wheel -1 goes from the primary to the secondary,
        // and +1 from there to the knife.
        Input.InputFeed.AddWheel(new Vector2(0f, -1f));
        host.StepSeconds(1f);
        Assert.Equal((int)gs.secondaryWeapon, f.Weapons.currentWeapon);
        Input.InputFeed.AddWheel(new Vector2(0f, 1f));
        host.StepSeconds(1f);
        Assert.Equal(PlayerWeapons.KnifeSlot, f.Weapons.currentWeapon);
        // Q goes from the knife to the primary and, pressed again, to the secondary; Alpha1 picks
        // the knife directly.
        host.Tap(KeyCode.Q);
        host.StepSeconds(1f);
        Assert.Equal((int)gs.primaryWeapon, f.Weapons.currentWeapon);
        host.Tap(KeyCode.Q);
        host.StepSeconds(1f);
        Assert.Equal((int)gs.secondaryWeapon, f.Weapons.currentWeapon);
        host.Tap(KeyCode.Alpha1);
        host.StepSeconds(1f);
        Assert.Equal(PlayerWeapons.KnifeSlot, f.Weapons.currentWeapon);
        Assert.Equal(AllGuns.Knife, gs.currentWeapon);
    }

    [Fact]
    public void ARefusedSelectionLeavesTheCurrentWeaponAndATertiaryPickUpIsOwnedFirst()
    {
        using var host = new TestHost();
        var f = Ready(host);
        var gs = GetInstance();
        // The G3 is not owned yet, so the coroutine must end with both records of the current
        // weapon unchanged.
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.G3));
        host.StepSeconds(1f);
        Assert.Equal(gs.primaryWeapon, gs.currentWeapon);
        Assert.Equal((int)gs.primaryWeapon, f.Weapons.currentWeapon);

        // Unlike SelectWeapon, this call takes care of ownership itself, so the gun refused above
        // is now accepted.
        f.Weapons.SelectWeaponTertiary((int)AllGuns.G3);
        // Switching to it begins at once and everyone already reads the new gun during the lowering.
        Assert.Equal(AllGuns.G3, gs.currentWeapon);
        host.StepSeconds(1.5f);
        Assert.Equal((int)AllGuns.G3, f.Weapons.currentWeapon);
        Assert.False(gs.shouldAllowWeaponSwitch);
    }

    // gun, saved level of each upgrade, range, damage, clip, accuracy
    [Theory]
    [InlineData(AllGuns.AK47, 3, 88f, 26, 39, 61.2f)]
    [InlineData(AllGuns.Sniper_2, 5, 280f, 200, 5, 98f)]
    [InlineData(AllGuns.M4, 5, 110f, 32, 45, 78f)]
    [InlineData(AllGuns.M1911, 0, 40f, 18, 8, 45f)]
    public void GunsAreArmedFromTheCatalogueAndTheSavedLevels(AllGuns gun, int level, float range, int damage, int clip, float accuracy)
    {
        using var host = new TestHost();
        // The levels are saved before the rig is spawned, because the guns read them while being
        // set up. There is one key for the gun itself and one for each upgraded stat.
        foreach (var suffix in new[] { "", "k_Range", "k_Damage", "k_Accuracy" }) Prefs.SetInt("WeaponLevel" + gun + suffix, level);
        var f = Ready(host);
        var w = f.Slot(gun);
        Assert.Equal(range, w.range);
        Assert.Equal(damage, w.damage);
        Assert.Equal(clip, w.bulletsPerClip);
        Assert.Equal(accuracy, w.accuracy, 3);
        // The knife has no catalogue row, so its damage must still be the constant.
        Assert.Equal(PlayerWeapons.KnifeDamage, f.Slot(AllGuns.Knife).damage);
    }

    /// <summary>
    /// Adds named clips to an object, reusing its Animation if it has one. Each lasts a second,
    /// long enough to be still playing when a test looks a few frames later.
    /// </summary>
    private static Animation Clips(GameObject on, params string[] names)
    {
        var anim = on.GetComponent<Animation>() ?? on.AddComponent<Animation>();
        foreach (var n in names) anim.AddClip(new AnimationClip { name = n, length = 1f }, n);
        return anim;
    }

    [Fact]
    public void AShotPlaysTheModelsFireClipAndBladeSwingsAlternateWithTheView()
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Mp5);
        var model = Clips(f.Gun.weaponMesh ??= new GameObject("Model"), "Fire");
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip;
        Assert.Equal(1, ShotsWhileHeld(host, f, 0.02f));
        Assert.True(model.IsPlaying("Fire"));
        Assert.Equal(f.Gun.fireAnimSpeed, model["Fire"]!.speed);

        Take(host, f, AllGuns.Knife);
        var blade = Clips(f.Gun.weaponMesh ??= new GameObject("Blade"), "MeleeSwingLeft", "MeleeSwingRight");
        var view = Clips(f.Eye, "CameraMeleeSwingLeft", "CameraMeleeSwingRight");
        var seen = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            ShotsWhileHeld(host, f, 0.02f);
            seen.Add(blade.IsPlaying("MeleeSwingLeft") ? "left" : blade.IsPlaying("MeleeSwingRight") ? "right" : "none");
            // The view must swing to the same side as the blade, so both are compared within the
            // same pass.
            Assert.Equal(seen[^1] == "left", view.IsPlaying("CameraMeleeSwingLeft"));
            // Lets the one-second clips run out, otherwise the first swing could still be read as
            // playing in the second pass.
            host.StepSeconds(1.5f);
        }
        // Which side comes first is left open; sorting the two names only demands that each side
        // was used once.
        Assert.Equal(new[] { "left", "right" }, seen.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void ShotsAimAlongTheViewBeforeTheCrosshairTouchesAnythingAndNeverGoNaN()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero, ground: false);
        host.StepSeconds(2.5f);
        var gun = f.Gun;
        gun.accuracy = 50f;
        var cam = f.Eye.transform;
        var d = gun.SprayDirection();
        // Even at accuracy 50 the spread must stay within two degrees of the view while nothing
        // has been touched.
        Assert.True(Vector3.Angle(d, cam.forward) < 2f, $"{d} against {cam.forward}");
        // An aim point straight above the eye.
        gun.hitPoint = cam.position + Vector3.up * 10f;
        // The flag is private and is set by reflection to make the gun aim at hitPoint. The name
        // is a plain string, so renaming the field breaks this only at run time.
        typeof(WeaponBehavior).GetField("crosshairTouched", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(gun, true);
        gun.aimDistance = 10f;
        for (int i = 0; i < 20; i++)
        {
            var v = gun.SprayDirection();
            Assert.False(float.IsNaN(v.x) || float.IsNaN(v.y) || float.IsNaN(v.z));
            // The direction is not of unit length: with an aim distance of 10 straight up, y stays
            // near 10. Several draws are taken so that the spread is sampled too.
            Assert.True(v.y > 9f);
        }
    }
}

public class WeaponHandlingTests
{
    private static FootFixture ArmedMp5(TestHost host)
    {
        var f = FootFixture.ArmedWithMp5(host);
        f.Gun.StopReload();
        return f;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void TheGunsSoundsFollowTheTimeScale(float scale)
    {
        using var host = new TestHost();
        var f = ArmedMp5(host);
        Time.timeScale = scale;
        host.Step();
        Assert.Equal(scale, f.Gun.firefx!.pitch);
        Assert.Equal(scale, f.Gun.otherfx!.pitch);
    }

    [Fact]
    public void StartingAndEndingASprintEachMarkASprintSwitchOfTheInventory()
    {
        using var host = new TestHost();
        var f = ArmedMp5(host);
        host.Hold(KeyCode.W);
        // Walking comes first, so the switching flag is down and the time stamp settled before the
        // sprint begins.
        host.StepSeconds(0.5f);
        Assert.False(f.Weapons.sprintSwitching);
        float before = f.Weapons.sprintSwitchTime;
        host.Hold(KeyCode.LeftShift);
        host.StepSeconds(0.2f);
        Assert.True(f.Walker.sprintActive);
        Assert.True(f.Weapons.sprintSwitchTime > before);
        Assert.True(f.Weapons.sprintSwitching);
        host.StepSeconds(0.5f);
        // The flag is short-lived: up 0.2 s after the sprint key goes down, and down again by 0.7
        // s.
        Assert.False(f.Weapons.sprintSwitching);
        float started = f.Weapons.sprintSwitchTime;
        host.Release(KeyCode.LeftShift);
        host.Release(KeyCode.W);
        // The sprint may outlast the key release by some frames, so the end is awaited; the checks
        // then follow within two frames, before the flag drops.
        Assert.True(host.StepUntil(() => !f.Walker.sprintActive, 2f));
        host.Step(2);
        Assert.True(f.Weapons.sprintSwitchTime > started);
        Assert.True(f.Weapons.sprintSwitching);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(12, true)]
    public void ALongRunOfShotsLeavesTheBarrelSmokingForHalfASecond(int shots, bool smokes)
    {
        using var host = new TestHost();
        var f = ArmedMp5(host);
        var gun = f.Gun;
        gun.fireRate = 0.1f;
        host.Hold(KeyCode.Return);
        // Waits for the count of the current run instead of a fixed time; 3 rounds must stay under
        // the smoke limit and 12 must pass it.
        host.StepUntil(() => gun.bulletsJustFired >= shots, 5f);
        host.Release(KeyCode.Return);
        bool seen = false;
        float end = Time.time + 0.7f;
        // Smoke may show for only part of the window, so the flag is sampled after every frame and
        // remembered.
        while (Time.time < end) { host.Step(); seen |= gun.emitBarrelSmoke; }
        Assert.Equal(smokes, seen);
        Assert.Equal(smokes, gun.barrelSmokeParticles!.particleCount > 0);
        host.StepSeconds(0.5f);
        Assert.False(gun.emitBarrelSmoke);
        // By 1.2 s after the release the run count is back at zero, so the next burst starts a new
        // run.
        Assert.Equal(0, gun.bulletsJustFired);
    }
}
