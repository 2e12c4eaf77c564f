/*
 * Covers two outcomes of weapon handling: whether a shot raises the alarm in the night mission,
 * and what is left in the player's hands after death. Both tests spawn a FootFixture on a
 * TestHost, let game time pass for coroutines to finish, then compare the fixture's weapons with
 * the shared GameState.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class StealthTests
{
    [Theory]
    [InlineData(AllGuns.Mp5, true)]
    [InlineData(AllGuns.M1911S, false)]
    [InlineData(AllGuns.Knife, false)]
    public void InTheNightCompoundOnlyALoudShotRaisesTheAlarm(AllGuns gun, bool alarm)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero, mission: AllMissions.k_CompoundNight_StealthHostage - 1);
        Assert.Equal(30, (int)GetInstance().currentMission);
        var gc = new GameObject("GameController").AddComponent<GameController>();
        // The night mission begins with the knife while the goggles go on.
        host.StepSeconds(5f);
        Assert.True(f.Weapons.switchGoggle);
        Assert.False(f.Weapons.equipNight);
        f.Slot(gun).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)gun));
        host.StepSeconds(1.2f);
        // Cleared after the switch, so that an alarm seen below can come only from what follows
        // the key press.
        gc.alarmRaised = false;
        host.Tap(KeyCode.Return);
        host.StepSeconds(1f);
        // Shows that the tested gun was still in hand, so a silent result is not due to another
        // weapon.
        Assert.Same(f.Slot(gun), f.Gun);
        Assert.Equal(alarm, gc.alarmRaised);
    }
}

public class DeathDropTests
{
    [Fact]
    public void AtDeathTheGunInHandIsDroppedAndTheHandsAreEmpty()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        // Kept from before the death, because the check must reach the old gun after the hands
        // have gone to the unarmed slot.
        var held = f.Gun;
        f.Player.ApplyDamage(1000f, false);
        host.StepSeconds(10f);   // time runs at a tenth after the death
        Assert.True(f.Weapons.deadDropped);
        Assert.False(held.haveWeapon);
        Assert.Equal(PlayerWeapons.UnarmedSlot, f.Weapons.currentWeapon);
        Assert.Equal(AllGuns.Unarmed, GameState.GetInstance().currentWeapon);
    }
}
