/*
 * Checks what blasts do to soldiers, the player, barrels, cars and a tank, and how grenades are
 * thrown, fused, shown on the warning ring and turned into smoke. BlastKit builds bare scene
 * pieces that other tests share; GrenadeTests mostly sets the blast's fields by hand, while
 * GrenadeSceneTests takes soldiers and smoke from registered templates. A damage test places its
 * victims, steps the host, sets off the blast, then lets simulated time pass and compares hit
 * points. Victims must stand in place before the blast, because whoever appears later is not hurt.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

/// <summary>Small scene pieces for blasts: soldiers with spine bodies, a bare player, a blast.</summary>
internal static class BlastKit
{
    /// <summary>
    /// Three separate static tallies of kills. Tests compare them with a reading taken earlier, so
    /// counts left over from before do not matter.
    /// </summary>
    public static (int gui, int hud, int wave) Counters() => (GUI_Controller.KilledAnimals, GUIManagerInGame.KilledAnimals, GameController.waveIndexCounter);

    /// <summary>A patrolling soldier with a ragdoll rig whose two spine bodies both lie in reach.</summary>
    public static CharacterDamage Soldier(Vector3 at, float hp, int layer = 13)
    {
        var go = new GameObject("Soldier") { tag = "EnemySoldier" };
        go.transform.position = at;
        go.AddComponent<EnemyAI>();
        var rig = new GameObject("Rig");
        rig.transform.SetParent(go.transform, false);
        rig.AddComponent<RagdollManager>();
        // Two bodies, 0.3 units apart, belong to one soldier. A blast that charged for each
        // collider would hurt him twice, which the exact hit point checks would show.
        foreach (var (name, y) in new[] { ("Bip01_Spine", 0f), ("Bip01_Spine2", 0.3f) })
        {
            var spine = new GameObject(name) { layer = layer };
            spine.transform.SetParent(rig.transform, false);
            spine.transform.localPosition = new Vector3(0f, y, 0f);
            spine.AddComponent<SphereCollider>().radius = 0.2f;
            var rb = spine.AddComponent<Rigidbody>();
            // Kinematic bodies do not fall, so the distances to the blast stay as placed even
            // without ground.
            rb.isKinematic = true;
        }
        var cd = go.AddComponent<CharacterDamage>();
        cd.hitPoints = hp;
        return cd;
    }

    public static FPSPlayer Player(Vector3 at, float max = 100f)
    {
        var go = new GameObject("Player") { tag = "Player", layer = 11 };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var p = go.AddComponent<FPSPlayer>();
        // Health, maximum and regeneration limit start equal, so the player begins at full health
        // and a loss reckoned from his maximum can be read straight off what is left.
        p.hitPoints = p.maximumHitPoints = p.maxRegenHealth = max;
        return p;
    }

    /// <summary>A blast lying at a spot, its fuse lit.</summary>
    public static GrenadeScript Blast(Vector3 at, float radius = 15f, float fuse = 0.1f)
    {
        var go = new GameObject("Blast") { layer = GrenadeTemplates.GrenadeLayer };
        go.transform.position = at;
        var b = go.AddComponent<GrenadeScript>();
        b.radius = radius;
        b.explodeTimer = fuse;
        // The fuse counts only once this is true; a thrown grenade gets it at its first contact, a
        // blast built here has it from the start.
        b.isTrigger = true;
        return b;
    }

    public static BreakableObject Barrel(Vector3 at)
    {
        var go = new GameObject("Barrel") { layer = 19 };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var b = go.AddComponent<BreakableObject>();
        b.explosion = new GameObject("BarrelBlast");
        // Inactive from the start, so the effect object plays no part in the scene before the
        // barrel breaks.
        b.explosion.SetActive(false);
        return b;
    }
}

public class GrenadeTests
{
    [Fact]
    public void EnemyGrenadeTakesAFallingShareOfEachSoldiersHealthOnceAndSparesLayerTen()
    {
        using var host = new TestHost();
        var near = BlastKit.Soldier(new Vector3(2f, 0f, 0f), 200f);
        var far = BlastKit.Soldier(new Vector3(0f, 0f, -4f), 200f);
        // He stands as near as the first soldier, 2 units off, so only his layer can account for
        // his keeping all 200 points.
        var shielded = BlastKit.Soldier(new Vector3(-2f, 0f, 0f), 200f, layer: 10);
        host.Step(2);
        var blast = BlastKit.Blast(Vector3.zero);
        blast.isEnemyGrenade = true;
        // With a multiplier of 1 the loss is health over distance: 200 ÷ 2 = 100 for the near
        // soldier and 200 ÷ 4 = 50 for the far one.
        blast.damageMultiplier = 1f;

        // Well past the fuse of 0.1 seconds, yet inside the three seconds for which the blast
        // stays in the scene.
        host.StepSeconds(1.5f);
        Assert.True(blast.broken);
        Assert.Equal(100f, near.hitPoints, 3);     // 50 % left at 2 units
        Assert.Equal(150f, far.hitPoints, 3);      // 75 % left at 4 units
        host.StepSeconds(2f);                      // the rest of the window hurts nobody again
        Assert.True(blast == null);
        Assert.Equal((100f, 150f, 200f), (near.hitPoints, far.hitPoints, shielded.hitPoints));
    }

    public enum Kind { Frag, Bazooka, C4, Landmine, Bomber }

    /// <summary>
    /// Soldier and player each stand 3 units from the blast. Of the player's 300 points a third is
    /// 100 and a half is 150. The soldier's 10000 points outlast even the 4500 of the C4, so a
    /// second hit would show as a further loss and not be hidden by his death.
    /// </summary>
    [Theory]
    [InlineData(Kind.Frag, 1000f, 1f / 3f)]      // the player 3 units off takes a third of his maximum
    [InlineData(Kind.Bazooka, 1000f, 0.5f)]      // half at any distance
    [InlineData(Kind.C4, 4500f, 1f / 3f)]
    [InlineData(Kind.Landmine, 150f, 1f / 3f)]
    [InlineData(Kind.Bomber, 10000f / 3f, 1f / 3f)]   // the bomb takes a share of the victim's health
    public void EachKindDealsItsDamageToSoldiersAndThePlayerOnce(Kind kind, float soldierLoss, float playerShare)
    {
        using var host = new TestHost();
        var soldier = BlastKit.Soldier(new Vector3(3f, 0f, 0f), 10000f);
        var player = BlastKit.Player(new Vector3(0f, 0f, 3f), 300f);
        host.Step(2);
        // Only the frag goes off by its fuse. The others get 10 seconds, longer than the test
        // runs, so nothing but their own trigger can set them off.
        var blast = BlastKit.Blast(Vector3.zero, fuse: kind == Kind.Frag ? 0.05f : 10f);
        switch (kind)
        {
            case Kind.Bazooka: blast.isBazooka = true; blast.ExplodeBazooka(); break;
            case Kind.C4: blast.isC4 = true; blast.ExplodeC4(); break;
            case Kind.Landmine: blast.isLandmine = true; blast.ExplodeLandMine(); break;
            // The bomber's explode method is not called here: a timer below zero counts as a fuse
            // that has already run out.
            case Kind.Bomber: blast.isSuicideBomber = true; blast.explodeTimer = -1f; break;
        }
        host.StepSeconds(3.5f);
        Assert.Equal(10000f - soldierLoss, soldier.hitPoints, 1);
        Assert.Equal(300f * (1f - playerShare), player.hitPoints, 2);
    }

    [Fact]
    public void GrenadeSetsOffABarrelWhoseBlastKillsOnceAndHurtsThePlayerOnce()
    {
        using var host = new TestHost();
        var barrel = BlastKit.Barrel(new Vector3(1f, 0f, 0f));
        var soldier = BlastKit.Soldier(new Vector3(6f, 0f, 0f), 100f);       // out of the grenade's reach
        var player = BlastKit.Player(new Vector3(1f, 0f, 4f));               // 4 from the barrel
        host.Step(2);
        var before = BlastKit.Counters();
        // A radius of 2 reaches the barrel 1 unit away but not the player, about 4.1 units off,
        // nor the soldier at 6. Whatever those two lose must come from the barrel.
        var grenade = BlastKit.Blast(Vector3.zero, radius: 2f);

        host.StepSeconds(4f);
        Assert.True(barrel.broken);
        Assert.True(soldier.dead);
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());
        // The barrel takes twice the maximum over the distance: 2 × 100 ÷ 4 = 50. A second hit
        // would leave the player with nothing.
        Assert.Equal(100f - 2f * 100f / 4f, player.hitPoints, 2);
        Assert.True(grenade == null && barrel == null);
    }

    [Fact]
    public void WindowRunsOnItsOwnClockAndCarsAndTankTakeOneHitEach()
    {
        using var host = new TestHost();
        var carGo = new GameObject("Car") { layer = 12 };
        carGo.transform.position = new Vector3(4f, 0f, 0f);
        var car = carGo.AddComponent<CarDamage>();
        // Both panels, at x = 3 and x = 5, belong to the one car, whose own object has no
        // collider. The damage has to find its way up to the parent and be charged only once.
        foreach (var x in new[] { -1f, 1f })
        {
            var part = new GameObject("Panel") { layer = 12 };
            part.transform.SetParent(carGo.transform, false);
            part.transform.localPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<BoxCollider>();
        }
        var tankGo = new GameObject("Tank") { layer = 29 };
        tankGo.transform.position = new Vector3(-5f, 0f, 0f);
        tankGo.AddComponent<BoxCollider>();
        var tank = tankGo.AddComponent<TankDamage>();
        var player = BlastKit.Player(new Vector3(0f, 0f, 5f));
        host.Step(2);

        // No effect at all, or one that vanishes at once: the window still lasts its three seconds.
        var blast = BlastKit.Blast(Vector3.zero);
        blast.explosion = new GameObject("ShortFlash");
        blast.explosion.SetActive(false);
        host.StepUntil(() => blast.broken, 1f);
        EngineObject.Destroy(blast.explosionInstance);
        var soldier = BlastKit.Soldier(new Vector3(0f, 0f, -3f), 100f);   // present from here on, not at the blast
        // The blast object must still be there 2.5 seconds after it went off and be gone at 3.2,
        // which brackets the three-second window.
        host.StepSeconds(2.5f);
        Assert.True(blast != null);
        host.StepSeconds(0.7f);
        Assert.True(blast == null);

        // The test sets no health for car or tank, so 500 and 1000 are the starting values of
        // their components.
        Assert.Equal(500f - GrenadeScript.CarBlastDamage, car.Health);
        Assert.Equal(1000f - GrenadeScript.TankBlastDamage, tank.health);
        Assert.Equal(80f, player.hitPoints, 2);    // 100 ÷ 5, and the tank did not use up his turn
        Assert.Equal(100f, soldier.hitPoints);     // what was not there at the blast is not hurt
    }

    [Fact]
    public void BomberWhoReachesHisTargetBlowsUpDiesOnceAndHurtsHisNeighbour()
    {
        using var host = new TestHost();
        var bomber = BlastKit.Soldier(Vector3.zero, 100f);
        // The flag is set before the detonation damage arrives, as it is what marks this soldier
        // as a bomber.
        bomber.GetComponent<EnemyAI>()!.isSuicideBomber = true;
        var bomb = bomber.gameObject.AddComponent<GrenadeScript>();
        bomb.radius = 6f;
        var neighbour = BlastKit.Soldier(new Vector3(2f, 0f, 0f), 300f);
        host.Step(2);
        var before = BlastKit.Counters();

        // The bomb goes off by way of damage to its carrier. No step follows before the next
        // checks, so trigger, death and the switched-off ragdoll and EnemyAI must all be done
        // within this call.
        bomber.ApplyDamage(CharacterDamage.BomberDetonationDamage, Vector3.zero, Vector3.zero, false);
        Assert.True(bomb.isTrigger);
        Assert.True(bomber.dead);
        Assert.False(bomber.ragdollManager!.gameObject.activeSelf);   // blown apart: no ragdoll
        Assert.False(bomber.GetComponent<EnemyAI>()!.enabled);
        host.StepSeconds(1f);
        // Half of 300 is left at 2 units, the same share by distance as with the enemy grenade.
        Assert.Equal(150f, neighbour.hitPoints, 2);
        // One more on each counter: the neighbour survived, and the bomber is not counted again
        // for standing in his own blast.
        Assert.Equal((before.gui + 1, before.hud + 1, before.wave + 1), BlastKit.Counters());
        bomb.ExplodeBomber();                                        // a spent bomb stays spent
        host.StepSeconds(0.5f);
        Assert.Equal(150f, neighbour.hitPoints, 2);
    }

    /// <summary>
    /// Exactly 5 units is still too close; the limit itself does not count as beyond.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.1f, true)]
    public void SoldierThrowsOnlyBeyondFiveUnitsWithAForceGrowingWithDistance(float away, bool thrown)
    {
        using var host = new TestHost();
        GrenadeTemplates.Register();
        var thrower = new GameObject("Thrower").AddComponent<GrenadeThrow>();
        thrower.GrenadeObject = Templates.Get(GrenadeTemplates.Enemy);
        thrower.shootPointObject = new GameObject("Hand");
        thrower.shootPointObject.transform.position = new Vector3(0f, 1.5f, 0f);
        var target = new GameObject("Target").transform;
        // Target and hand share the height of 1.5, so the distance between them is just the value
        // given.
        target.position = new Vector3(0f, 1.5f, away);

        var blast = thrower.ThrowGrenade(target, 6f, 0.5f);
        Assert.Equal(thrown, blast is not null);
        // A refused throw returns null, so there are no fields left to check.
        if (blast is null) return;
        // Force is 40 for each unit of distance: 5.1 × 40 = 204.
        Assert.Equal(away * 40f, blast.force, 3);
        Assert.Equal((6f, 0.5f, 4f, true, true), (blast.radius, blast.damageMultiplier, blast.explodeTimer, blast.isEnemyGrenade, blast.grenade));
    }

    [Fact]
    public void ThrownGrenadeFlightIsNotFuseTimeItGoesOffAfterItsFirstBounce()
    {
        using var host = new TestHost();
        GrenadeTemplates.Register();
        LocationKit.Ground(100f, 100f, Color.gray);
        var thrower = new GameObject("Thrower").AddComponent<GrenadeThrow>();
        thrower.GrenadeObject = Templates.Get(GrenadeTemplates.Enemy);
        thrower.shootPointObject = new GameObject("Hand");
        thrower.shootPointObject.transform.position = new Vector3(0f, 20f, 0f);   // a long fall before the first contact
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0f, 0f, 10f);

        var blast = thrower.ThrowGrenade(target, 6f, 1f)!;
        Assert.True(host.StepUntil(() => blast.isTrigger, 5f));
        host.StepSeconds(3.8f);
        // Counted from the first contact, 3.8 seconds falls short of the four-second fuse and 4.2
        // is past it. A fuse that ran during the long fall would have gone off by now.
        Assert.False(blast.broken);
        host.StepSeconds(0.4f);
        Assert.True(blast.broken);
        Assert.True(blast.transform.position.z > 3f);   // it flew toward the target
    }

    /// <summary>
    /// The second spot lies at about -80.5°, which is 279.5° round the circle. With four marks of
    /// 90° each that gives 279.5 ÷ 90 = 3.1, so mark 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0)]      // straight ahead
    [InlineData(-3f, 0.5f, 3)]   // to the left: a negative angle
    public void LiveGrenadeNearThePlayerLightsItsSector(float x, float z, int sector)
    {
        using var host = new TestHost();
        GetInstance().currentMission = AllMissions.k_Peochar_M2;
        var ring = new GameObject("GrenadeRing");
        // The ring stays inactive while its marks are added, so the component first wakes with a
        // full list.
        ring.SetActive(false);
        var effects = ring.AddComponent<CanvasGrenadeEffects>();
        for (int i = 0; i < 4; i++) effects.fireIndicators.Add(new GameObject("Mark" + i));
        ring.SetActive(true);
        BlastKit.Player(Vector3.zero);
        host.Step(1);
        // The radius of 5 takes in both spots, about 3 units away, and the long fuse keeps the
        // grenade live while the marks are read.
        BlastKit.Blast(new Vector3(x, 0f, z), radius: 5f, fuse: 10f);
        host.Step(3);
        Assert.True(effects.fireIndicators[sector].activeSelf);
        Assert.Equal(1, effects.fireIndicators.Count(i => i.activeSelf));
    }
}

public class GrenadeSceneTests
{
    [Fact]
    public void BlastsAndBarrelsReachTheShotCollidersOfTheSceneSoldier()
    {
        using var host = new TestHost();
        EnemyTemplates.Register();
        var soldier = Templates.Instantiate(EnemyTemplates.Names[0], new Vector3(3f, 0f, 0f), Quaternion.identity)!.GetComponent<CharacterDamage>()!;
        soldier.hitPoints = 5000f;
        var other = Templates.Instantiate(EnemyTemplates.Names[0], new Vector3(-20f, 0f, 0f), Quaternion.identity)!.GetComponent<CharacterDamage>()!;
        other.hitPoints = 5000f;
        host.Step(2);
        BlastKit.Blast(Vector3.zero);
        // The barrel stands 3 units from the second soldier and 20 from the first, and the other
        // blast, with its radius of 15, does not reach it. So each soldier feels one explosion
        // only.
        var barrel = BlastKit.Barrel(new Vector3(-17f, 0f, 0f));
        host.StepSeconds(0.5f);
        // More than the 150 points a barrel starts with, so this one call breaks it.
        barrel.ApplyDamage(500f);
        host.StepSeconds(3.5f);
        Assert.Equal(5000f - GrenadeScript.BlastDamage, soldier.hitPoints);   // body and legs: one hit
        Assert.Equal(4000f, other.hitPoints);
    }

    [Fact]
    public void SmokeGrenadeBloomsWhereItLandsAndFadesAwayAfterTenSeconds()
    {
        using var host = new TestHost();
        GrenadeTemplates.Register();
        LocationKit.Ground(50f, 50f, Color.gray);
        var smoke = Templates.Instantiate(GrenadeTemplates.Smoke, new Vector3(0f, 3f, 0f), Quaternion.identity)!.GetComponent<SmokeGrenadeScript>()!;
        Assert.True(smoke.initSmoke!.activeSelf);
        Assert.False(smoke.endSmoke!.gameObject.activeSelf);
        // The smoke fades a material of its own. Were it the reference material, the fading would
        // change that too.
        Assert.NotSame(smoke.ReferenceMat, smoke.mat);

        Assert.True(host.StepUntil(() => smoke.thudPlayed, 3f));
        Assert.False(smoke.initSmoke.activeSelf);
        Assert.True(smoke.endSmoke.gameObject.activeSelf);
        host.StepSeconds(10.5f);
        // Alpha runs up to 255, so this range means the fade has begun but is not far along; 204,
        // for example, gives a colour alpha of 0.8.
        Assert.InRange(smoke.alpha, 200f, 250f);
        Assert.Equal(smoke.alpha / 255f, smoke.mat!.color.a, 3);
        host.StepSeconds(5.5f);
        // Sixteen seconds after landing the smoke still exists; a second later the object itself
        // must be gone.
        Assert.True(smoke != null);
        host.StepSeconds(1f);
        Assert.True(smoke == null);
    }
}
