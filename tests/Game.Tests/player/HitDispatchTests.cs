/*
 * Fires shots at a box whose layer, tag and components decide who is hurt and what is counted.
 * HitDispatchTests pulls the trigger by key and reads health, statistics and alerts;
 * HitEffectsTests passes a raycast hit straight to the gun to check flesh counts and the push on a
 * body. Each class has its own Range method, which must run first: it spawns the rig, brings the
 * M1911 to hand and puts the box 10 units ahead of the eye.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class HitDispatchTests
{
    /// <summary>The rig with a semi-automatic gun in hand and a target box 10 units ahead of the eye.</summary>
    private static (FootFixture f, GameObject target) Range(TestHost host, int layer)
    {
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        // The gun is marked as owned before it is selected. Selection is a coroutine, so the time
        // that follows lets the switch finish before the gun in hand is used.
        f.Slot(AllGuns.M1911).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.M1911));
        host.StepSeconds(1.2f);
        // A full magazine, so that the shot is not lost to an empty gun.
        f.Gun.bulletsLeft = f.Gun.bulletsPerClip;
        var eye = f.Eye.transform;
        // The collider sits on a child, so a test can put the soldier's health on the root, where
        // a hit has to travel up to reach it.
        var root = new GameObject("TargetRoot");
        root.transform.position = eye.position + eye.forward * 10f;
        var box = new GameObject("Target") { layer = layer };
        box.transform.SetParent(root.transform, false);
        box.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 0.5f);
        return (f, box);
    }

    private static void FireOnce(TestHost host)
    {
        // The gun is semi-automatic, so holding the key for three steps fires one shot. The half
        // second after the release lets it take effect before anything is read.
        host.Hold(KeyCode.Return);
        host.Step(3);
        host.Release(KeyCode.Return);
        host.StepSeconds(0.5f);
    }

    [Fact]
    public void BodyAndHeadShotsReachTheSoldierAndCountAsHits()
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        Prefs.SetInt("autofire", 0);   // a first run turns auto fire on; these shots are the test's own
        var (f, body) = Range(host, 13);
        var soldier = body.transform.parent!.gameObject.AddComponent<CharacterDamage>();
        // Far more health than two shots take, so both losses can be measured on a living soldier.
        soldier.hitPoints = 10000f;
        FireOnce(host);
        float bodyHit = 10000f - soldier.hitPoints;
        // The expected damage uses the distance the gun itself measured, because damage falls off
        // with range.
        Assert.Equal(f.Gun.DamageAt(f.Gun.aimDistance), bodyHit, 2);
        Assert.Equal(1, stats.shotsHitEnemyCurrentLevel);

        // The same box now plays the head: a new layer, and a receiver that points back to the
        // soldier.
        body.layer = 26;
        body.AddComponent<CharacterDamageHead>().root = soldier.gameObject;
        FireOnce(host);
        // Taking off the body hit leaves the head shot's loss alone. If the body lost 40, health
        // must now be 9880: 10000 − 40 − 9880 = 80, twice as much.
        Assert.Equal(2f * bodyHit, 10000f - bodyHit - soldier.hitPoints, 2);
        Assert.Equal(2, stats.shotsHitEnemyCurrentLevel);
    }

    [Fact]
    public void BarrelsAndCarsTakeThePlainDamage()
    {
        using var host = new TestHost();
        var (f, box) = Range(host, 19);
        var barrel = box.AddComponent<BreakableObject>();
        FireOnce(host);
        // Barrels start with 150 points and lose the gun's base damage, without the distance bonus
        // that soldiers take.
        Assert.Equal(150f - f.Gun.damage, barrel.hitPoints);

        // The barrel component stays on the box, so it is the changed layer that must lead the
        // shot to the car.
        box.layer = 12;
        var car = box.AddComponent<CarDamage>();
        FireOnce(host);
        Assert.Equal(500f - f.Gun.damage, car.Health);
        Assert.True(host.Logged("CarDamage"));
    }

    [Theory]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(10)]   // untagged world geometry
    public void LayersWithoutReceiversHurtNobody(int layer)
    {
        using var host = new TestHost();
        var (f, box) = Range(host, layer);
        var counter = box.AddComponent<HitCounter>();
        // Receivers sit on both the box and its parent, so damage sent to either would show.
        var soldier = box.transform.parent!.gameObject.AddComponent<CharacterDamage>();
        box.tag = "Flesh";   // a flesh hit is counted on the gun: proof that the shot struck the box
        FireOnce(host);
        Assert.Equal(1, f.Gun.hitCount);
        Assert.Equal(0, counter.hits);
        Assert.Equal(100f, soldier.hitPoints);
    }

    [Fact]
    public void DamageFallsOffFromPointBlankToFullRange()
    {
        using var host = new TestHost();
        var gun = new GameObject("Gun").AddComponent<WeaponBehavior>();
        // The three results lie on a straight line: 60 at the muzzle, 20 less at the full range of
        // 100, and so 50 halfway.
        gun.damage = 40;
        gun.damageX = 50f;
        gun.range = 100f;
        Assert.Equal(60f, gun.DamageAt(0f), 3);
        Assert.Equal(50f, gun.DamageAt(50f), 3);
        Assert.Equal(40f, gun.DamageAt(100f), 3);
    }

    /// <summary>
    /// The reach is 15 ÷ 1.75, about 8.57, and in stealth 5 ÷ 1.75, about 2.86. The distances
    /// tested lie just either side of these.
    /// </summary>
    [Theory]
    [InlineData(false, 8f, 1)]    // 15 / 1.75 reaches 8
    [InlineData(false, 9f, 0)]
    [InlineData(true, 2f, 1)]     // in stealth only 5 / 1.75
    [InlineData(true, 3f, 0)]
    public void ShotsLandingNearAnIdleSoldierMakeHimLookAround(bool stealth, float away, int alerts)
    {
        using var host = new TestHost();
        var (_, box) = Range(host, 10);
        var near = new GameObject("Soldier");
        // The soldier stands beside the box, at right angles to the shot, so the bullet lands near
        // him without striking him.
        near.transform.position = box.transform.position + Vector3.Cross(Vector3.up, box.transform.forward).normalized * away;
        near.AddComponent<EnemyAI>().isStealthMode = stealth;
        var probe = near.AddComponent<AlertProbe>();
        FireOnce(host);
        Assert.Equal(alerts, probe.lookingAround);
    }
}

public class HitEffectsTests
{
    /// <summary>A gun in hand and a loose box ahead of the eye; the ray that strikes it.</summary>
    private static (FootFixture f, GameObject box, RaycastHit hit) Range(TestHost host, string tag, bool gravity)
    {
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        f.Slot(AllGuns.M1911).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.M1911));
        host.StepSeconds(1.2f);
        var eye = f.Eye.transform;
        var box = new GameObject("Target") { layer = 27, tag = tag };
        box.transform.position = eye.position + eye.forward * 10f;
        box.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 0.5f);
        var body = box.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        // One step lets physics take up the new box before the ray is cast.
        host.Step();
        // The mask holds only the box's layer, so the ray cannot stop at anything else.
        Assert.True(Physics.Raycast(eye.position, eye.forward, out var hit, 20f, 1 << 27));
        return (f, box, hit);
    }

    [Theory]
    [InlineData("Flesh", 1)]
    [InlineData("Untagged", 0)]
    public void OnlyFleshHitsCountAsTheShotsFleshHits(string tag, int perHit)
    {
        using var host = new TestHost();
        var (f, _, hit) = Range(host, tag, gravity: false);
        // Starting from zero, two hits must give exactly two for flesh and none for anything else.
        f.Gun.hitCount = 0;
        f.Gun.HitObject(f.Eye.transform.forward, hit);
        f.Gun.HitObject(f.Eye.transform.forward, hit);
        Assert.Equal(2 * perHit, f.Gun.hitCount);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 3f)]
    [InlineData(false, 3f)]
    public void AShotPushesABodyThatFallsByItsForceAndTheLengthOfItsDirection(bool gravity, float length)
    {
        using var host = new TestHost();
        var (f, box, hit) = Range(host, "Untagged", gravity);
        var body = box.GetComponent<Rigidbody>()!;
        var forward = f.Eye.transform.forward;
        // The step time cancels out: at mass 1 the expected speed is length × force ÷ 100, so a
        // direction of length 3 pushes three times as hard. A body without gravity must not move.
        f.Gun.HitObject(forward * length, hit);
        host.Step();
        // A force of direction × force ÷ (step × 100) for one physics step of a body of mass 1.
        float expected = gravity ? length * f.Gun.force / (Time.fixedDeltaTime * 100f) * Time.fixedDeltaTime / body.mass : 0f;
        // Only the speed along the shot is compared, which leaves out motion across it.
        Assert.Equal(expected, Vector3.Dot(body.velocity, forward), 1);
    }
}
