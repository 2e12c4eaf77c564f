/*
 * Plays one whole fight in the simulated host: an armed player shoots one soldier dead, then
 * throws his only grenade at a second. The kill counters are read before the first shot and after
 * the blast, so the two deaths must add exactly two to each. Soldiers and counters come from
 * BlastKit, the armed player from FootFixture.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class GrenadeRunTests
{
    [Fact]
    public void PlayerKillsOneSoldierWithShotsAndAnotherWithAThrownGrenade()
    {
        using var host = new TestHost();
        var f = FootFixture.ArmedWithMp5(host);
        var eye = f.Eye.transform;
        var ahead = eye.forward;
        // Dropping the height keeps the soldiers' distances horizontal even if the eye looks up or
        // down.
        ahead.y = 0f;
        ahead = ahead.normalized;
        var side = Vector3.Cross(Vector3.up, ahead).normalized;

        var shot = BlastKit.Soldier(eye.position + ahead * 10f, 60f);
        host.Step(2);
        var before = BlastKit.Counters();
        host.Hold(KeyCode.Return);
        Assert.True(host.StepUntil(() => shot.hitPoints <= 0f, 5f));
        host.Release(KeyCode.Return);
        host.StepSeconds(0.5f);
        Assert.True(shot.dead);

        // The second soldier stands off the line of fire, where the grenade rolls to.
        var blasted = BlastKit.Soldier(new Vector3(0f, 0f, 0f) + ahead * 8f + side * 2f, 100f);
        Prefs.SetInt("Grenades", 1);
        host.Step(2);
        host.Tap(KeyCode.G);
        Assert.True(host.StepUntil(() => GameObject.FindObjectsOfType<GrenadeScript>().Length > 0, 6f));
        var grenade = GameObject.FindObjectsOfType<GrenadeScript>().Single();
        Assert.Equal(0, Prefs.GetInt("Grenades", 0));
        // A destroyed engine object compares equal to null, so the wait also ends if the grenade
        // is already gone.
        Assert.True(host.StepUntil(() => grenade == null || grenade.broken, 6f));
        host.StepSeconds(3.5f);

        Assert.True(grenade == null);
        Assert.True(blasted.dead);
        Assert.Equal((before.gui + 2, before.hud + 2, before.wave + 2), BlastKit.Counters());
        // He stood a few units from his own grenade: hurt once, by his maximum over the distance.
        float lost = f.Player.maximumHitPoints - f.Player.hitPoints;
        // The bounds stand for a blast between 3 and 15 units from the player.
        Assert.InRange(lost, f.Player.maximumHitPoints / 15f, f.Player.maximumHitPoints / 3f);
    }
}
