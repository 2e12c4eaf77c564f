/*
 * Drives damage through soldiers, heads, an ally, barrels, props and a health pack's player, then
 * reads back hit points, kill counts and what is left in the scene. Each test opens a TestHost
 * first, builds its objects by hand or through Soldier, Spine and Barrel, and steps time until the
 * delayed effects are due. Kills are judged by comparing two BlastKit.Counters() readings, so the
 * first must be taken before the damage. Two tests also write the shared currentWeapon, which
 * decides how far a hit is heard.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

/// <summary>Counts the alerts a soldier receives by message.</summary>
public sealed class AlertProbe : Behaviour
{
    public int lookingAround, dieStats;
    /// <summary>
    /// The alerts arrive by method name, so this name and DieStats must match the messages sent;
    /// after a rename the counts would stay at zero.
    /// </summary>
    public void LookingAround() => lookingAround++;
    public void DieStats() => dieStats++;
}

public class DamageReceiverTests
{
    private static CharacterDamage Soldier(Vector3 at, float hp = 100f, bool ragdoll = true)
    {
        var go = new GameObject("Soldier") { tag = "EnemySoldier" };
        go.transform.position = at;
        go.AddComponent<EnemyAI>();
        go.AddComponent<AlertProbe>();
        if (ragdoll)
        {
            var rig = new GameObject("Rig");
            rig.transform.SetParent(go.transform, false);
            rig.AddComponent<RagdollManager>();
        }
        // Added last, so the AI, the probe and the rig are already on the soldier when the
        // receiver arrives.
        var cd = go.AddComponent<CharacterDamage>();
        cd.hitPoints = hp;
        return cd;
    }

    /// <summary>A spine body of a soldier, on the soldiers' layer, held still.</summary>
    private static void Spine(CharacterDamage soldier, string name, Vector3 local)
    {
        var spine = new GameObject(name) { layer = 13 };
        spine.transform.SetParent(soldier.transform, false);
        spine.transform.localPosition = local;
        // A blast finds colliders, so each spine needs one of its own; two spines on one soldier
        // give the blast two bodies that lead to the same receiver.
        spine.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = spine.AddComponent<Rigidbody>();
        rb.useGravity = false;
    }

    [Fact]
    public void RagdollDeathCountsOnceWhateverRunsDieAgain()
    {
        using var host = new TestHost();
        GetInstance().currentWeapon = AllGuns.M4_2;
        var cd = Soldier(Vector3.zero);
        var before = BlastKit.Counters();

        cd.ApplyDamage(60f, Vector3.forward, Vector3.zero, false);
        // The first hit leaves 40, and the second would leave -20; the expected 0 shows that hit
        // points do not stay below zero here.
        cd.ApplyDamage(60f, Vector3.forward, Vector3.zero, false);
        Assert.Equal(0f, cd.hitPoints);
        host.StepSeconds(0.2f);
        Assert.Equal(before, BlastKit.Counters());      // the death waits 0.25 s
        // The two waits add up to 0.3 s, just past the 0.25 s delay, so the checks on either side
        // bracket the moment of death.
        host.StepSeconds(0.1f);
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());

        // A forced kill, a late hit and a scheduled death after the first one change nothing.
        cd.Die();
        cd.ApplyDamage(500f);
        cd.DieAfter(0.1f);
        // Long enough for the scheduled 0.1 s and a further 0.25 s death delay, so a second count
        // would have shown by now.
        host.StepSeconds(0.5f);
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());
        Assert.Equal(1, cd.GetComponent<AlertProbe>()!.dieStats);
        Assert.True(cd.ragdollManager!.isRagdoll);
        Assert.False(cd.ragdollManager.enabled);            // the rig's scripts stop...
        Assert.True(cd.GetComponent<EnemyAI>()!.enabled);   // ...the tagged soldier object keeps its own
        Assert.True(cd != null);                // the ragdoll stays in the scene
    }

    [Fact]
    public void BodySwapDeathRemovesTheSoldierAndCountsOnce()
    {
        using var host = new TestHost();
        var body = new GameObject("Body");
        var chest = new GameObject("Chest");
        chest.transform.SetParent(body.transform, false);
        chest.AddComponent<SphereCollider>();
        chest.AddComponent<Rigidbody>();
        body.AddComponent<RemoveBody>();
        // The inactive body serves as the template. FindObjectsOfType skips inactive objects by
        // default, so the search below meets only the spawned copy and Single() holds.
        body.SetActive(false);

        var holder = new GameObject("Holder");
        var cd = Soldier(new Vector3(3f, 0f, 0f), ragdoll: false);
        cd.transform.SetParent(holder.transform, true);
        cd.deadReplacement = body;
        // With notParent set, the death removes the parent holder along with the soldier, which is
        // why the test checks the holder and not the soldier.
        cd.notParent = true;
        cd.removeBody = true;
        cd.bodyStayTime = 1f;
        var before = BlastKit.Counters();

        // A body hit of 2499 is taken as a knife kill. The same figure through the head arrives
        // doubled as 4998 and is not.
        cd.ApplyDamage(2499f, Vector3.right, Vector3.zero, false);
        Assert.True(cd.isKnifeKill);
        host.StepSeconds(0.4f);
        Assert.True(holder == null);
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());
        var spawned = GameObject.FindObjectsOfType<RemoveBody>().Single();
        Assert.Equal(0.1f, spawned.transform.position.y, 3);   // the pose copy puts it just above the soldier
        // This wait alone is longer than the bodyStayTime of 1 s, so the copy must be gone
        // whenever in the previous 0.4 s it appeared.
        host.StepSeconds(1.2f);
        Assert.True(spawned == null);
    }

    [Theory]
    [InlineData(AllGuns.M4_2, 1, 1)]   // the near neighbour hears the hit; both hear the death
    [InlineData(AllGuns.M1911S, 0, 1)] // the silenced pistol alerts nobody until the death
    [InlineData(AllGuns.Knife, 0, 1)]
    public void HitsAndDeathsAlertSoldiersInTheirRange(AllGuns gun, int nearOnHit, int farOnDeath)
    {
        using var host = new TestHost();
        GetInstance().currentWeapon = gun;
        var cd = Soldier(Vector3.zero);
        var near = Soldier(new Vector3(8f, 0f, 0f)).GetComponent<AlertProbe>()!;   // 15 / 1.5 = 10 covers it
        var far = Soldier(new Vector3(12f, 0f, 0f)).GetComponent<AlertProbe>()!;   // only the full 15
        var busy = Soldier(new Vector3(2f, 0f, 0f));
        // A soldier already attacking is not told to look around. At 2 units he is well inside
        // both ranges, so only his state can explain his zero count.
        busy.GetComponent<EnemyAI>()!.enemyState = EnemyAI.EnemyState.Attack;

        cd.ApplyDamage(10f, Vector3.forward, Vector3.zero, false);
        Assert.Equal(nearOnHit, near.lookingAround);
        Assert.Equal(0, far.lookingAround);
        // The soldier who is hit goes to Attack himself and gets an attack range of 90, whichever
        // weapon was used, even a silent one.
        Assert.Equal(EnemyAI.EnemyState.Attack, cd.GetComponent<EnemyAI>()!.enemyState);
        Assert.Equal(90f, cd.GetComponent<EnemyAI>()!.attackRange);

        // 90 points are left after the first hit, so 100 kills, and 0.3 s carries the test past
        // the death delay. The death is heard over the full 15 units, which takes in the far
        // soldier at 12.
        cd.ApplyDamage(100f, Vector3.forward, Vector3.zero, false);
        host.StepSeconds(0.3f);
        Assert.Equal(farOnDeath, far.lookingAround);
        Assert.Equal(0, busy.GetComponent<AlertProbe>()!.lookingAround);
    }

    [Fact]
    public void HeadDoublesTheHitAndAKnifeOnTheHeadIsNoKnifeKill()
    {
        using var host = new TestHost();
        var cd = Soldier(Vector3.zero, hp: 10000f);
        var head = new GameObject("Head") { layer = 26 }.AddComponent<CharacterDamageHead>();
        // The head is a separate object, not a child, and reaches the soldier only through root.
        head.root = cd.gameObject;

        head.ApplyDamage(30f, Vector3.forward, Vector3.zero);
        Assert.Equal(9940f, cd.hitPoints);
        // The first hit took 2 × 30 = 60 from 10000. This one takes 2 × 2499 = 4998 and leaves
        // 4942, so the soldier survives and the knife flag can be read on a living target.
        head.ApplyDamage(2499f, Vector3.forward, Vector3.zero);
        Assert.Equal(9940f - 4998f, cd.hitPoints);
        Assert.False(cd.isKnifeKill);
        new GameObject("Loose").AddComponent<CharacterDamageHead>().ApplyDamage(50f);   // no root: nothing happens
    }

    [Fact]
    public void HitPointsWrittenRightAfterSpawningCountAsFullHealth()
    {
        using var host = new TestHost();
        var cd = Soldier(Vector3.zero);
        cd.hitPoints = 300f;   // as the wave configuration does
        host.Step(1);
        cd.ApplyDamage(100f);
        // Soldier wrote 100 first, so a maximum of 300 proves that it was taken after the later
        // write and before this damage was subtracted.
        Assert.Equal(300f, cd.maxHealth);
        Assert.Equal(200f, cd.hitPoints);
    }

    [Fact]
    public void AllyDeathCountsNoKill()
    {
        using var host = new TestHost();
        var go = new GameObject("Ally") { tag = "CoOp" };
        go.AddComponent<CoopAI>();
        var cd = go.AddComponent<CharacterDamage>();
        var before = BlastKit.Counters();
        cd.ApplyDamage(200f);
        host.StepSeconds(0.5f);
        // Checking dead first matters: unchanged counters would also be seen if the ally had
        // simply survived.
        Assert.True(cd.dead);
        Assert.Equal(before, BlastKit.Counters());
    }

    private static BreakableObject Barrel(Vector3 at)
    {
        var go = new GameObject("Barrel") { layer = 19 };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var flame = new GameObject("Flame");
        flame.transform.SetParent(go.transform, false);
        flame.SetActive(false);
        var b = go.AddComponent<BreakableObject>();
        b.flame = flame;
        b.explosion = new GameObject("Blast");
        // Both the flame and the blast start inactive: the flame is switched on when the barrel is
        // hurt, and the blast is a template from which explosionInstance is made.
        b.explosion.SetActive(false);
        return b;
    }

    [Fact]
    public void BarrelBlastHurtsEachReceiverOnceOverTheWholeWindow()
    {
        using var host = new TestHost();
        var barrel = Barrel(Vector3.zero);
        // The blast takes 1000, so 2500 falls to 1500; if each spine body were counted the result
        // would be 500. The weak soldier has 100 and dies, which gives the single kill expected
        // below.
        var tough = Soldier(new Vector3(3f, 0f, 0f), hp: 2500f);
        Spine(tough, "Bip01_Spine", Vector3.zero);
        Spine(tough, "Bip01_Spine2", new Vector3(0f, 0.3f, 0f));
        var weak = Soldier(new Vector3(-3f, 0f, 0f));
        Spine(weak, "Bip01_Spine", Vector3.zero);
        var playerGo = new GameObject("Player") { layer = 11 };
        playerGo.transform.position = new Vector3(0f, 0f, 4f);
        playerGo.AddComponent<SphereCollider>().radius = 0.5f;
        var player = playerGo.AddComponent<FPSPlayer>();
        player.hitPoints = player.maximumHitPoints = 100f;
        host.Step(2);
        var before = BlastKit.Counters();

        barrel.ApplyDamage(200f);
        // Covers the whole time the blast stays active, so a receiver hurt again on a later step
        // would show a lower figure.
        host.StepSeconds(3.5f);

        Assert.Equal(1500f, tough.hitPoints);                      // two spine bodies, one hit
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());
        Assert.Equal(50f, player.hitPoints, 3);                    // 2 × 100 ÷ 4, once
        Assert.True(barrel == null);                               // gone after the window
    }

    [Fact]
    public void PlayerOnTheBarrelTakesTwiceHisMaximumNotInfinity()
    {
        using var host = new TestHost();
        // Barrel and player share one position, so dividing by the distance would divide by zero.
        // The expected loss of 600 is 2 × 300 ÷ 1, as if the distance were 1.
        var barrel = Barrel(Vector3.zero);
        var playerGo = new GameObject("Player") { layer = 11 };
        playerGo.AddComponent<SphereCollider>().radius = 0.5f;
        var player = playerGo.AddComponent<FPSPlayer>();
        player.hitPoints = player.maximumHitPoints = 300f;
        host.Step(2);
        barrel.ApplyDamage(500f);
        host.Step(3);
        Assert.Equal(300f - 600f, player.hitPoints, 3);
    }

    [Fact]
    public void HurtBarrelBurnsDownAndExplodes()
    {
        using var host = new TestHost();
        var barrel = Barrel(Vector3.zero);
        barrel.ApplyDamage(60f);
        Assert.True(barrel.flame!.activeSelf);
        // 60 damage lights the barrel without breaking it. It must still be whole at 2.1 s and
        // broken by 2.4 s, which brackets the burning time.
        host.StepSeconds(2.1f);
        Assert.False(barrel.broken);
        host.StepSeconds(0.3f);
        Assert.True(barrel.broken);
        Assert.False(barrel.flame.activeSelf);
        Assert.NotNull(barrel.explosionInstance);
    }

    [Fact]
    public void PropBreaksOnceAndHouseSwapsToARuin()
    {
        using var host = new TestHost();
        var ruin = new GameObject("Ruin");
        ruin.SetActive(false);
        var prop = new GameObject("Crate").AddComponent<Hit>();
        prop.DestroyedObject = ruin;
        prop.DestroyIt();
        // Called again before any step, while the crate may still exist, so only a guard inside
        // DestroyIt keeps a second ruin from appearing.
        prop.DestroyIt();
        host.Step(1);
        Assert.True(prop == null);
        // Inactive objects are included and the template itself is left out; the prefix match
        // accepts a copy whose name has a suffix added.
        Assert.Equal(1, GameObject.FindObjectsOfType<Transform>(true).Count(t => t.name.StartsWith("Ruin") && t.gameObject != ruin));

        var houseGo = new GameObject("House");
        houseGo.AddComponent<MeshRenderer>();
        var house = houseGo.AddComponent<ColateralDamage>();
        house.house = ruin;
        house.ApplyDamage(5f);
        Assert.False(houseGo.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void HealthPackHealsAHurtPlayerAndStaysForAFullOne()
    {
        using var host = new TestHost();
        var playerGo = new GameObject("Player");
        var player = playerGo.AddComponent<FPSPlayer>();
        var pack = new GameObject("Pack").AddComponent<HealthPickup>();
        pack.playerObj = playerGo;

        // The player is still at his starting health here, so the pack must not be used up.
        pack.PickUpItem();
        host.Step(1);
        Assert.True(pack != null);
        player.hitPoints = 60f;
        pack.gameObject.SendMessage("PickUpItem");
        host.Step(1);
        // The pack adds 25 to the 60 that were left.
        Assert.Equal(85f, player.hitPoints);
        Assert.True(pack == null);
    }
}
