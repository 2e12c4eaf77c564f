/*
 * Plays a fight in which the player shoots one soldier, then shoots a barrel whose blast kills
 * another. The kill counters, read through BlastKit before the first shot, must end exactly two
 * higher, and the player must come out unhurt.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class KillRunTests
{
    private static CharacterDamage Soldier(Vector3 at, float hp)
    {
        var go = new GameObject("Soldier") { tag = "EnemySoldier" };
        go.transform.position = at;
        go.AddComponent<EnemyAI>();
        var rig = new GameObject("Rig");
        rig.transform.SetParent(go.transform, false);
        rig.AddComponent<RagdollManager>();
        var spine = new GameObject("Bip01_Spine") { layer = 13 };
        spine.transform.SetParent(rig.transform, false);
        // One large box, 2 units high, in place of BlastKit's two small spheres gives the gun an
        // easy target.
        spine.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        spine.AddComponent<Rigidbody>().isKinematic = true;
        var cd = go.AddComponent<CharacterDamage>();
        cd.hitPoints = hp;
        return cd;
    }

    [Fact]
    public void PlayerKillsOneSoldierWithShotsAndAnotherWithABarrelBlast()
    {
        using var host = new TestHost();
        var f = FootFixture.ArmedWithMp5(host);
        f.Gun.fireRate = 0.1f;
        var eye = f.Eye.transform;
        var ahead = eye.forward;
        var side = Vector3.Cross(Vector3.up, ahead).normalized;

        var first = Soldier(eye.position + ahead * 10f, 60f);
        host.Step(2);
        // Read before the first shot, so the one comparison at the end covers both kills.
        var (gui, hud, wave) = BlastKit.Counters();

        host.Hold(KeyCode.Return);
        Assert.True(host.StepUntil(() => first.hitPoints <= 0f, 5f));
        host.Release(KeyCode.Return);
        host.StepSeconds(0.5f);
        Assert.True(first.dead);

        // The barrel stands in the line of fire; the second soldier beside it, out of it.
        Destroy(first.gameObject);
        var barrelGo = new GameObject("Barrel") { layer = 19 };
        barrelGo.transform.position = eye.position + ahead * 12f;
        barrelGo.AddComponent<BoxCollider>().size = new Vector3(1f, 1.5f, 1f);
        var barrel = barrelGo.AddComponent<BreakableObject>();
        barrel.explosion = new GameObject("Blast");
        barrel.explosion.SetActive(false);
        // At 3 units to the side he is clear of shots aimed at the barrel, which is only 1 unit
        // wide, so his death has to come from the blast.
        var second = Soldier(eye.position + ahead * 12f + side * 3f, 100f);
        host.Step(2);

        host.Hold(KeyCode.Return);
        // The trigger stays down because a barrel can take several shots to break.
        Assert.True(host.StepUntil(() => barrel.broken, 5f));
        host.Release(KeyCode.Return);
        // The second soldier and the counters are read only after the blast has had time to run
        // its course.
        host.StepSeconds(3.5f);

        Assert.True(second.dead);
        Assert.Equal((gui + 2, hud + 2, wave + 2), BlastKit.Counters());
        Assert.True(f.Player.hitPoints >= f.Player.maximumHitPoints);   // 12 units away: out of the barrel's reach
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
