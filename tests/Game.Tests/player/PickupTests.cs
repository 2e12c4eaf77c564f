/*
 * Checks what boxes, power-ups and gun pickups do to the inventory, and how the gun sways when the
 * view turns. Ready spawns a rig and lets it settle, Take puts a chosen gun in hand, and Notice
 * supplies the HUD text in which pickups report. Most tests place the pickup far away and call
 * PickUpItem themselves, so that nothing is taken by touch; the grenade box and the power-up are
 * tested through the player's position. Ammunition counts are set only after the gun is in hand.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class PickupTests
{
    /// <summary>
    /// The 2.5 seconds let the rig finish starting, so later changes to its weapons are not
    /// overwritten by its own setup.
    /// </summary>
    private static FootFixture Ready(TestHost host, AllMissions mission = AllMissions.k_Peochar_M2)
    {
        var f = FootFixture.Spawn(Vector3.zero, mission: mission);
        host.StepSeconds(2.5f);
        return f;
    }

    /// <summary>
    /// Ownership is granted first, because the selection is meant for a gun he has. The reload is
    /// stopped at the end so that it cannot change the counts a test sets next.
    /// </summary>
    private static void Take(TestHost host, FootFixture f, AllGuns gun)
    {
        f.Slot(gun).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)gun));
        host.StepSeconds(1.2f);
        Assert.Same(f.Slot(gun), f.Gun);
        f.Gun.StopReload();
    }

    /// <summary>The HUD's power-up notice, as the mission HUD tags it.</summary>
    private static PowerUpNotifier Notice()
    {
        // The text child is in place before the notifier is added, so the component can find it as
        // soon as it wakes.
        var go = new GameObject("PowerUpNotifier") { tag = "PowerUp" };
        var text = new GameObject("Text");
        text.transform.SetParent(go.transform, false);
        text.AddComponent<Text>();
        return go.AddComponent<PowerUpNotifier>();
    }

    /// <summary>
    /// Starting from 2 tells setting from adding: adding three would give 5. Starting from 5 shows
    /// that a larger stock is not cut down to three.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(5, 5)]
    public void ATouchedGrenadeBoxSetsTheGrenadesToThreeNotMore(int before, int after)
    {
        using var host = new TestHost();
        var f = Ready(host);
        Prefs.SetInt("Grenades", before);
        // Laid 3 units away, out of touch, so the count changes only once the player is moved onto
        // it.
        var box = PickupTemplates.AmmoBox(null, f.Body.transform.position + Vector3.forward * 3f, 0f, giveGrenade: true);
        host.Step(2);
        f.Body.transform.position = box.transform.position;
        host.StepSeconds(0.3f);
        Assert.Equal(after, Prefs.GetInt("Grenades", 0));
        Assert.True(box != null && box.gameObject.activeSelf, "a box stays in place");
    }

    /// <summary>
    /// The clip is filled without drawing on the reserve: 10 and 100 become 30 and 100 + 60 = 160.
    /// In the second row 980 + 60 = 1040 is cut to 999. The third row has a full reserve but a
    /// short clip, and that still counts as picked; only both full gives the other notice.
    /// </summary>
    public static IEnumerable<object[]> BoxCases() => new[]
    {
        // clip, reserve, max, add -> clip, reserve, notice
        new object[] { 10, 100, 999, 60, 30, 160, "Ammo Picked..." },
        new object[] { 30, 980, 999, 60, 30, 999, "Ammo Picked..." },
        new object[] { 5, 999, 999, 60, 30, 999, "Ammo Picked..." },
        new object[] { 30, 999, 999, 60, 30, 999, "Ammo Full!" },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void AnAmmunitionBoxRefillsTheGunInHandOrSaysItIsFull(int clip, int reserve, int max, int add, int clipAfter, int reserveAfter, string notice)
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Mp5);
        var n = Notice();
        var gun = f.Gun;
        gun.bulletsPerClip = 30; gun.bulletsLeft = clip; gun.ammo = reserve; gun.maxAmmo = max;
        // Forty units off, so the direct call below is the only thing that can trigger it.
        var box = PickupTemplates.AmmoBox(null, new Vector3(0f, 0f, 40f), 0f, ammoToAdd: add);
        host.Step(2);
        box.PickUpItem();
        Assert.Equal(clipAfter, gun.bulletsLeft);
        Assert.Equal(reserveAfter, gun.ammo);
        Assert.Equal(notice, n.CurrentText);
        host.Step(2);
        Assert.True(box != null && box.gameObject.activeSelf);
    }

    /// <summary>
    /// Unlike the box, one power-up fills either the clip or the reserve: at 10 and 100 the reserve
    /// stays at 100. With the clip full, 30 go to the reserve, and 990 + 30 = 1020 is cut to 999.
    /// </summary>
    public static IEnumerable<object[]> PowerUpCases() => new[]
    {
        new object[] { 10, 100, 30, 100 },   // into the clip
        new object[] { 30, 100, 30, 130 },   // a clip's worth into the reserve
        new object[] { 30, 990, 30, 999 },   // capped
        new object[] { 30, 999, 30, 999 },   // full: used up without effect
    };

    [Theory]
    [MemberData(nameof(PowerUpCases))]
    public void AWalkInPowerUpFillsTheClipThenTheReserveAndIsAlwaysUsedUp(int clip, int reserve, int clipAfter, int reserveAfter)
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Mp5);
        var gun = f.Gun;
        gun.bulletsPerClip = 30; gun.bulletsLeft = clip; gun.ammo = reserve; gun.maxAmmo = 999;
        var power = PickupTemplates.PowerUp(null, f.Body.transform.position + new Vector3(3f, 0f, 0f));
        host.Step(3);
        Assert.True(power.gameObject.activeSelf, "out of reach it waits");
        // Moved from 3 units to 0.6, which is within reach. The power-up is switched off rather
        // than destroyed, so its object can still be asked.
        power.transform.position = f.Body.transform.position + new Vector3(0.6f, 0f, 0f);
        host.Step(2);
        Assert.False(power.gameObject.activeSelf);
        Assert.Equal(clipAfter, gun.bulletsLeft);
        Assert.Equal(reserveAfter, gun.ammo);
    }

    [Fact]
    public void TheBoxOfTheKnifeOnlyStartArmsThePlayerAndUnlocksSwitching()
    {
        using var host = new TestHost();
        var f = Ready(host, AllMissions.k_JungleNight_First);
        Assert.Same(f.Slot(AllGuns.Knife), f.Gun);
        Assert.False(GetInstance().shouldAllowWeaponSwitch);
        var primary = GetInstance().primaryWeapon;
        // The primary gun must already be owned, since the box equips it; it only unlocks what the
        // mission start holds back.
        f.Slot(primary).haveWeapon = true;
        var n = Notice();
        var box = PickupTemplates.AmmoBox(null, new Vector3(0f, 0f, 40f), 0f);
        host.Step(2);
        box.PickUpItem();
        // The box starts a weapon change, which needs time before the gun in hand is the new one.
        host.StepSeconds(1.2f);
        Assert.True(GetInstance().shouldAllowWeaponSwitch);
        Assert.Same(f.Slot(primary), f.Gun);
        Assert.Equal("Weapons Equipped!", n.CurrentText);
    }

    /// <summary>
    /// Shows that the mission start, not the knife in hand, decides whether the box arms the
    /// player.
    /// </summary>
    [Fact]
    public void AKnifeOutsideTheKnifeOnlyStartFindsTheBoxFull()
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Knife);
        var n = Notice();
        var box = PickupTemplates.AmmoBox(null, new Vector3(0f, 0f, 40f), 0f);
        host.Step(2);
        box.PickUpItem();
        Assert.Equal("Ammo Full!", n.CurrentText);
    }

    /// <summary>
    /// Room leaves one place free. The other three leave none and differ in which guns may be given
    /// up: the one in hand, only others, or none at all.
    /// </summary>
    public enum Inventory { Room, FullHeldDroppable, FullUpperDroppable, FullNoneDroppable }

    [Theory]
    [InlineData(Inventory.Room)]
    [InlineData(Inventory.FullHeldDroppable)]
    [InlineData(Inventory.FullUpperDroppable)]
    [InlineData(Inventory.FullNoneDroppable)]
    public void ANewGunJoinsTheInventoryOrSwapsADroppableOneOrIsRefused(Inventory state)
    {
        using var host = new TestHost();
        var f = Ready(host);
        Take(host, f, AllGuns.Mp5);
        var pw = f.Weapons;
        var owned = new[] { AllGuns.Mp5, AllGuns.Sniper };
        foreach (var g in owned) f.Slot(g).haveWeapon = true;
        // Ownership was set directly on the guns, so the inventory has to recount before its total
        // can serve as the limit.
        pw.UpdateTotalWeapons();
        // The limit is taken from the counted total, not a fixed number, so the test holds
        // whatever else the rig starts with.
        pw.maxWeapons = state == Inventory.Room ? pw.totalWeapons + 1 : pw.totalWeapons;
        if (state is Inventory.FullUpperDroppable or Inventory.FullNoneDroppable) f.Slot(AllGuns.Mp5).droppable = false;
        if (state is Inventory.FullNoneDroppable)
            foreach (var w in pw.weaponOrder.Select(o => o.GetComponent<WeaponBehavior>()!).Where(w => w.haveWeapon)) w.droppable = false;
        // The list is fixed here with ToList. Left as a query it would run again after the pickup,
        // when a dropped gun no longer passes the filter, and the loss could not be seen.
        var counted = pw.weaponOrder.Select(o => o.GetComponent<WeaponBehavior>()!).Where(w => w.haveWeapon).ToList();

        var pickup = PickupTemplates.Gun(null, new Vector3(0f, 0f, 30f), 0f, AllGuns.AK47);
        host.Step(2);
        pickup.PickUpItem();
        host.StepSeconds(1.2f);

        var ak = f.Slot(AllGuns.AK47);
        if (state == Inventory.FullNoneDroppable)
        {
            Assert.False(ak.haveWeapon);
            Assert.All(counted, w => Assert.True(w.haveWeapon));
            Assert.True(pickup != null, "a refused pickup stays");
            return;
        }
        Assert.True(ak.haveWeapon);
        Assert.Same(ak, f.Gun);
        // Nothing clears the local variable; a destroyed object compares equal to null, and that
        // is what is tested here and in the refused case.
        Assert.True(pickup == null, "a taken pickup is removed");
        switch (state)
        {
            case Inventory.Room: Assert.True(f.Slot(AllGuns.Mp5).haveWeapon && f.Slot(AllGuns.Sniper).haveWeapon); break;
            case Inventory.FullHeldDroppable: Assert.False(f.Slot(AllGuns.Mp5).haveWeapon); break;
            case Inventory.FullUpperDroppable:
                Assert.True(f.Slot(AllGuns.Mp5).haveWeapon);
                Assert.Equal(1, counted.Count(w => !w.haveWeapon));
                // Exactly one gun was given up, and its number is not below that of the gun in
                // hand: the search for a droppable one goes upward from there.
                Assert.True(counted.Single(w => !w.haveWeapon).weaponNumber >= (int)AllGuns.Mp5);
                break;
        }
        Assert.True(pw.totalWeapons <= pw.maxWeapons);
    }

    /// <summary>
    /// An owned gun gains one clip of reserve: 100 + 30 = 130, and 990 + 30 = 1020 is cut to 999. A
    /// pickup that gave nothing stays, so the last column is false just where the reserve did not
    /// change.
    /// </summary>
    [Theory]
    [InlineData(100, 999, false, 130, true)]   // owned, below the cap: a clip into the reserve, taken
    [InlineData(990, 999, false, 999, true)]
    [InlineData(999, 999, false, 999, false)]  // full: the full sound, left in place
    [InlineData(100, 999, true, 100, false)]   // a blade takes no ammunition
    public void AnOwnedGunsPickupTopsTheReserveUpOrStays(int reserve, int max, bool melee, int after, bool taken)
    {
        using var host = new TestHost();
        var f = Ready(host);
        var gun = f.Slot(AllGuns.AK47);
        gun.haveWeapon = true;
        gun.bulletsPerClip = 30; gun.ammo = reserve; gun.maxAmmo = max;
        // A swing delay above zero is what marks a weapon as a blade.
        if (melee) gun.meleeSwingDelay = 0.3f;
        var pickup = PickupTemplates.Gun(null, new Vector3(0f, 0f, 30f), 0f, AllGuns.AK47);
        host.Step(2);
        pickup.PickUpItem();
        host.Step(2);
        Assert.Equal(after, gun.ammo);
        Assert.Equal(taken, pickup == null);
    }
}

public class GunSwayTests
{
    /// <summary>
    /// The limit is tighter when zoomed, 0.025 against 0.035, so the same turn is run both ways.
    /// </summary>
    [Theory]
    [InlineData(false, 0.035f)]
    [InlineData(true, 0.025f)]
    public void TurningTheViewSwingsTheGunAgainstTheTurnWithinItsLimit(bool zoomed, float limit)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        f.Slot(AllGuns.Mp5).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.Mp5));
        host.StepSeconds(1.2f);
        var sway = f.Holder.GetComponent<GunSway>()!;
        var sights = f.Body.GetComponent<Ironsights>()!;
        f.Player.zoomed = zoomed;
        var look = f.Eye.GetComponent<FPSController>()!;
        for (int i = 0; i < 20; i++)
        {
            // The angle is written straight into the look, past the mouse and its sensitivity, so
            // both cases turn by the same 10 degrees a frame.
            look.rotationX += 10f;   // a fast turn to the right
            host.Step();
        }
        Assert.True(sway.targetSide < 0f, "a turn to the right leaves the gun to the left");
        // The small addition allows for float rounding at the limit itself.
        Assert.InRange(MathF.Abs(sway.targetSide), 0f, limit + 1e-5f);
        // Compared without tolerance: the sights take over the sway's value unchanged within the
        // same frame.
        Assert.Equal(sway.localSide, sights.side);
        Assert.True(sway.localRoll < 0f);
        // Sixty frames without a turn let the sway ease back to the middle.
        for (int i = 0; i < 60; i++) host.Step();
        Assert.InRange(MathF.Abs(sway.localSide), 0f, 0.002f);
    }
}
