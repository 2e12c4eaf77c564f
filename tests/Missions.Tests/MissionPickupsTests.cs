/*
 * Opens ground missions in a fresh host and checks what their pickup groups hold and where the
 * boxes lie. Groups are looked up by object name once GroundMissionTable.Open has returned, so
 * renaming one in the scene breaks its test.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class MissionPickupsTests
{
    [Theory]
    [InlineData(14, "pickupJungleDay_Easy")]
    [InlineData(23, "pickupCompoundNight_Boss")]
    [InlineData(26, "pickupPathwayBackwards_Part1")]
    public void AGroundMissionsPickupGroupHoldsBoxesPowerUpsAndAGun(int mission, string group)
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, mission, out _);
        var g = GameObject.Find(group);
        Assert.NotNull(g);
        Assert.True(g!.activeInHierarchy);
        var ammo = g.GetComponentsInChildren<AmmoPickup>();
        // One pickup must meet both conditions: an ammo box without grenades beside some other
        // grenade pickup does not pass.
        Assert.Contains(ammo, a => a.thisPower == AmmoPickup.Ammo.ammoBox && a.giveGrenade);
        Assert.Contains(ammo, a => a.thisPower == AmmoPickup.Ammo.powerUp);
        Assert.NotEmpty(g.GetComponentsInChildren<WeaponPickup>());
        // Nothing lies under the player's feet at the start.
        var start = gc.player!.transform.position;
        Assert.All(ammo, a => Assert.True(Vector3.Distance(a.transform.position, start) > 2f));
    }

    [Fact]
    public void TheKnifeOnlyStartsBoxStandsByItsFirstGuard()
    {
        using var host = new TestHost();
        GroundMissionTable.Open(host, (int)AllMissions.k_JungleNight_First, out _);
        // The guard's place is read from the first record of the first wave in the level data, so
        // no enemy has to spawn.
        var waves = (List<object>)GetInstance().GetLevelData(nameof(AllMissions.k_JungleNight_First))!["Terrorists"];
        var guard = GroundMissionTable.RecordPosition(((List<object>)waves[0])[0]);
        var box = GameObject.Find("pickupJungleNight_First")!.GetComponentsInChildren<AmmoPickup>().First(a => a.thisPower == AmmoPickup.Ammo.ammoBox);
        var d = box.transform.position - guard;
        // Only ground distance counts: 3 along x and 4 along z gives 5, which is outside the 1 to
        // 4 allowed.
        d.y = 0f;
        Assert.InRange(d.magnitude, 1f, 4f);
    }
}
