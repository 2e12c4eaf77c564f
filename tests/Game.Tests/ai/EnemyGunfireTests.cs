using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

public class EnemyGunfireTests
{
    private sealed class HitProbe : Behaviour
    {
        public readonly List<float> hits = new();
        public void ApplyDamage(float damage, bool fromFall) => hits.Add(damage);
    }

    private static (NPCAttack gun, HitProbe player) Range(int burstShots, float accuracy = 100f, float shootRange = 20f)
    {
        var player = new GameObject("Player") { tag = "Player", layer = 11 };
        player.transform.position = new Vector3(0, 1, 10);
        player.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var probe = player.AddComponent<HitProbe>();
        var soldier = new GameObject("Soldier");
        soldier.transform.position = new Vector3(0, 1, 0);
        var ai = soldier.AddComponent<EnemyAI>();
        ai.enabled = false;     // the gun alone: the soldier's own routines stay out of the count
        ai.target = player.transform;
        ai.shootRange = shootRange;
        var gun = soldier.AddComponent<NPCAttack>();
        gun.burstShots = burstShots;
        gun.damage = 10f;
        gun.damageX = 50f;
        gun.fireRate = 0.1f;
        gun.accuracy = accuracy;
        return (gun, probe);
    }

    [Theory]
    [InlineData(1, 1)]     // a burst of one shot: the five extra shots never come
    [InlineData(3, 8)]     // burstShots + 5
    public void MessageFireStartsABurstOfItsLength(int burstShots, int shots)
    {
        using var host = new TestHost();
        var (gun, player) = Range(burstShots);
        host.Step(2);
        gun.SendMessage("Fire");
        host.StepSeconds(2f);
        Assert.Equal(shots, player.hits.Count);
    }

    // 10 × ((1 − 10 / range) × 50 / 100 + 1) for the target 10 away
    [Theory]
    [InlineData(20f, 12.5f)]    // at half the shoot range
    [InlineData(10f, 10f)]      // at the shoot range: the base damage
    [InlineData(4f, 2.5f)]      // beyond it: smaller, not clamped
    [InlineData(2f, 0f)]        // far beyond: it would be negative and heal; it stops at 0
    public void DamageFallsOffWithDistanceAndEveryShotMeetsTheTargetAtFullAccuracy(float shootRange, float each)
    {
        using var host = new TestHost();
        var (gun, player) = Range(3, accuracy: 100f, shootRange: shootRange);
        host.Step(2);                                   // the gun has measured the distance to its aim point
        gun.SendMessage("Fire");
        host.StepSeconds(2f);
        Assert.Equal(8, player.hits.Count);
        Assert.All(player.hits, d => Assert.Equal(each, d, 1));
    }
}
