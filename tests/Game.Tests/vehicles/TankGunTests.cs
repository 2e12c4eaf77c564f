/*
 * Checks the timing and stock of the tank's gun, then the damage one exploding round does, by
 * running the game's components in a stepped host. The gun tests hang a bare gun in the air, press
 * its buttons directly and read a shot from a change in its ammunition. The blast tests lay out a
 * field of targets, place a round near its middle, call its explosion by hand or let it time out,
 * and then read health, flags and velocity. Each test opens its own host before building, because
 * the build helpers create objects and step that host.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The tank's guns, their shared clock and stock, and what a round's blast does to each kind of target.</summary>
public class TankGunTests
{
    /// <summary>
    /// The gun comes back with its muzzles and templates set and one host step already run, so
    /// timings start just after its first frame. The body is kinematic and ignores gravity, so the
    /// turret stays put however many rounds leave it.
    /// </summary>
    private static VGMTankGunController Gun(TestHost host)
    {
        TankTemplate.Register();
        var turret = new GameObject("Turret");
        turret.transform.position = new Vector3(0f, 50f, 0f);
        var rb = turret.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var gun = turret.AddComponent<VGMTankGunController>();
        // The offsets are in the turret's own space, ahead along its nose. The names must match
        // the Find calls below, which look the muzzles up among the turret's children.
        foreach (var (name, z) in new[] { ("Out", 2f), ("Smoke", 1f), ("Coax", 1.5f) })
        {
            var p = new GameObject(name).transform;
            p.SetParent(turret.transform, false);
            p.localPosition = new Vector3(0f, 0f, z);
        }
        gun.barrelOut = turret.transform.Find("Out");
        gun.barrelOutSmoke = turret.transform.Find("Smoke");
        gun.barrelOutCoaxialGun = turret.transform.Find("Coax");
        gun.bullet = Templates.Get(TankTemplate.Shell);
        gun.bulletSmoke = Templates.Get(TankTemplate.SmokeShell);
        gun.bulletCoaxialGun = Templates.Get(TankTemplate.CoaxialBullet);
        host.Step();
        return gun;
    }

    /// <summary>Times (seconds of play) at which the stock went down, over a stretch of play.</summary>
    private static List<float> ShotTimes(TestHost host, VGMTankGunController gun, float seconds)
    {
        // The button must already be held. Times count from this call, not from the press, and two
        // rounds spent within one step would show as a single entry. The stock is read afresh at
        // the start, so earlier shots are not counted again.
        var times = new List<float>();
        int last = gun.ammo;
        float start = Time.time;
        while (Time.time - start < seconds)
        {
            host.Step();
            if (gun.ammo != last) { times.Add(Time.time - start); last = gun.ammo; }
        }
        return times;
    }

    [Fact]
    public void HeldShellButtonFiresEveryOneAndAHalfSecondsAsTheClockRunsTwiceAFrame()
    {
        using var host = new TestHost();
        var gun = Gun(host);
        gun.ShootMissilePressed();
        // With the clock gaining 2 for each second of play, 0.5 + 2 x 1.25 reaches 3, and 3 / 2
        // gives the 1.5 s gap. Six shells fit into 9 s, the last at about 1.25 + 5 x 1.5 = 8.75 s;
        // a seventh would need 10.25 s.
        var times = ShotTimes(host, gun, 9f);
        Assert.Equal(6, times.Count);
        // The clock starts at 0.5: the first shell after 1.25 s, then one every 1.5 s.
        Assert.InRange(times[0], 1.2f, 1.3f);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 1.45f, 1.55f);
        Assert.Equal(15 - 6, gun.ammo);
        Assert.True(host.Logged("ShootingSmoke") == false);
    }

    [Fact]
    public void ASmokeShellRestartsTheShellClockFromTheSameStock()
    {
        using var host = new TestHost();
        var gun = Gun(host);
        gun.ShootSmokePressed();
        // Long enough for the first shot at about 1.25 s and too short for a second at about 2.75
        // s.
        var smoke = ShotTimes(host, gun, 1.3f);
        gun.ShootSmokeReleased();
        Assert.Single(smoke);
        Assert.True(host.Logged("ShootingSmoke"));
        gun.ShootMissilePressed();
        // About 0.05 s of the new wait has passed when this window opens, so the shell is due
        // about 1.45 s into it. The one after would come near 2.95 s, outside the 1.7 s.
        var shells = ShotTimes(host, gun, 1.7f);
        Assert.Single(shells);
        // The smoke emptied the clock at about 1.25 s: the shell waits its full 1.5 s from then.
        Assert.InRange(1.3f - smoke[0] + shells[0], 1.45f, 1.56f);
        Assert.Equal(13, gun.ammo);
    }

    [Fact]
    public void FifteenCoaxialBulletsSpendTheWholeStockAndThenNoShellLeaves()
    {
        using var host = new TestHost();
        var gun = Gun(host);
        gun.CoaxialGunPressed();
        // Fourteen gaps of at most 0.24 s take under 3.4 s, so 6 s leaves ample time for the stock
        // to run out.
        var times = ShotTimes(host, gun, 6f);
        gun.CoaxialGunReleased();
        Assert.Equal(15, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.2f, 0.24f);
        Assert.Equal(0, gun.ammo);
        gun.ShootMissilePressed();
        // Four seconds is well past the 1.5 s reload, so the silence comes from the empty stock
        // and not from the clock.
        Assert.Empty(ShotTimes(host, gun, 4f));
        Assert.Equal(0, gun.ammo);
    }

    [Fact]
    public void AGunSilentWhileItsHullCannotBeDrivenOrItIsSwitchedOff()
    {
        using var host = new TestHost();
        var gun = Gun(host);
        gun.canControl = false;
        gun.ShootMissilePressed();
        Assert.Empty(ShotTimes(host, gun, 3f));
        // The shell button is still held from before. Giving control back before disabling the
        // component tests each switch alone, and each 3 s window is longer than the 1.25 s a
        // working gun needs.
        gun.canControl = true;
        gun.enabled = false;
        Assert.Empty(ShotTimes(host, gun, 3f));
        Assert.Equal(15, gun.ammo);
    }
}

/// <summary>One round's blast over a small field with one of every kind of target (beyond the reach of the stronghold's own charge).</summary>
public class TankBlastTests
{
    private sealed class Field
    {
        public DestroyableHouse house = null!;
        public CharacterDamage soldier = null!;
        public EnemyGunnerAI gunner = null!;
        public EnemySniperAI sniper = null!;
        public List<HostageScript> hostages = new();
        public HostageScript tiedAway = null!;
        public CarDamage car = null!;
        public BreakableObject bodiedBarrel = null!;
        public Rigidbody barrelBody = null!;
        public Rigidbody looseTorso = null!;
    }

    /// <summary>
    /// Everything stands within about ten units of the origin, where the tests set off their
    /// rounds. Moving a target can take it out of the blast or bring it into the reach of the
    /// stronghold's own charge.
    /// </summary>
    private static Field Build(TestHost host)
    {
        TankTemplate.Register();
        EnemyTemplates.Register();
        GameState.GetInstance().currentMission = GameState.AllMissions.k_Stormcrest_M2;
        var f = new Field();
        f.house = Stronghold.Build(new Vector3(0f, 0f, -9f), 0f);
        f.soldier = Templates.Instantiate(EnemyTemplates.Names[0], new Vector3(0f, 0f, 4f), Quaternion.identity)!.GetComponent<CharacterDamage>()!;
        // Enough health to outlive the blast: two hits of 1000 leave 3000, so the exact damage can
        // be read from a man who is still standing.
        f.soldier.hitPoints = 5000f;
        f.gunner = Templates.Instantiate(EnemyTemplates.Names[5], new Vector3(-3f, 0f, 3f), Quaternion.identity)!.GetComponent<EnemyGunnerAI>()!;
        f.gunner.hitPoints = 5000f;
        f.sniper = Templates.Instantiate(EnemyTemplates.Names[6], new Vector3(3f, 0f, 3f), Quaternion.identity)!.GetComponent<EnemySniperAI>()!;
        f.sniper.hitPoints = 5000f;

        var group = new GameObject("HostageManager");
        group.transform.position = new Vector3(2f, 0f, 4f);
        // The hostages are given no collider here. The spine, their sibling under the group,
        // carries the collider and body that a blast can meet.
        var spine = new GameObject("Bip001 Spine2");
        spine.transform.SetParent(group.transform, false);
        spine.AddComponent<BoxCollider>();
        var body = spine.AddComponent<Rigidbody>();
        body.useGravity = false;
        for (int i = 0; i < 3; i++)
        {
            var h = new GameObject("Hostage" + i).AddComponent<HostageScript>();
            h.transform.SetParent(group.transform, false);
            // The third hostage is switched off and kept out of the list, so a test can check that
            // the blast kills the two active ones and spares him.
            if (i < 2) f.hostages.Add(h); else { f.tiedAway = h; h.gameObject.SetActive(false); }
        }

        var car = GameObject.CreatePrimitive(PrimitiveType.Cube);
        car.transform.position = new Vector3(-2f, 0.5f, 4.5f);
        f.car = car.AddComponent<CarDamage>();

        var barrel = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        barrel.transform.position = new Vector3(1f, 0.5f, 6f);
        f.barrelBody = barrel.AddComponent<Rigidbody>();
        f.barrelBody.useGravity = false;
        f.bodiedBarrel = barrel.AddComponent<BreakableObject>();

        var torso = GameObject.CreatePrimitive(PrimitiveType.Cube);
        torso.name = "Bip01_Spine";
        torso.transform.position = new Vector3(-1f, 0.5f, 6f);
        f.looseTorso = torso.AddComponent<Rigidbody>();
        // Without this the torso would gain speed by falling, and the check that the blast pushed
        // it would pass with no push at all.
        f.looseTorso.useGravity = false;
        host.Step(2);
        return f;
    }

    /// <summary>
    /// Activates the round and stops it falling, so it bursts at the given point. Calling Explosion
    /// on it tests the blast without any flight or contact.
    /// </summary>
    private static VGMTankBullet Round(string template, Vector3 at)
    {
        var round = Templates.Instantiate(template, at, Quaternion.identity)!;
        round.SetActive(true);
        var rb = round.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        return round.GetComponent<VGMTankBullet>()!;
    }

    [Fact]
    public void AMainGunShellReachesEveryKindOfTargetByItsOwnRule()
    {
        using var host = new TestHost();
        var f = Build(host);
        float barrelHealth = f.bodiedBarrel.hitPoints;
        Round(TankTemplate.Shell, new Vector3(0f, 1f, 0f)).Explosion();
        host.Step(2);

        Assert.True(f.house.destroyed, "the stronghold stands");
        Assert.True(host.Logged("Hit house: "));
        // 1000 for each shot collider of a soldier: his body and his legs.
        Assert.Equal(5000f - 2 * VGMTankBullet.BlastDamage, f.soldier.hitPoints);
        Assert.Equal(5000f - 2 * VGMTankBullet.BlastDamage, f.gunner.hitPoints);
        Assert.Equal(5000f - 2 * VGMTankBullet.BlastDamage, f.sniper.hitPoints);
        Assert.All(f.hostages, h => Assert.True(h.dead));
        Assert.False(f.tiedAway.dead);
        Assert.Equal(500f - VGMTankBullet.CarDamage, f.car.Health);
        // A breakable with a body of its own is left to the body's rule: no damage.
        Assert.Equal(barrelHealth, f.bodiedBarrel.hitPoints);
        // A torso body with no damage receiver above it is only pushed.
        Assert.True(f.looseTorso.velocity.magnitude > 0.01f);
    }

    [Fact]
    public void AnAntiAircraftShellLogsTheHouseAndLeavesItStanding()
    {
        using var host = new TestHost();
        var f = Build(host);
        // Same field and same point as the main gun's test, so the house left standing is down to
        // the kind of round. The soldier still loses the same amount.
        Round(TankTemplate.AntiAirShell, new Vector3(0f, 1f, 0f)).Explosion();
        host.Step(2);
        Assert.True(host.Logged("Hit house: "));
        Assert.False(f.house.destroyed);
        Assert.Equal(5000f - 2 * VGMTankBullet.BlastDamage, f.soldier.hitPoints);
    }

    [Fact]
    public void ARoundThatTouchesTwiceOrTimesOutAsItTouchesBurstsOnce()
    {
        using var host = new TestHost();
        var f = Build(host);
        var round = Round(TankTemplate.Shell, new Vector3(0f, 1f, 0f));
        round.lifeTime = 10f;
        // Both calls land in the same frame, before the host steps. A second blast would show in
        // the numbers: the soldier would be left with 1000 instead of 3000.
        round.Explosion();
        round.Explosion();
        host.Step();
        Assert.Equal(5000f - 2 * VGMTankBullet.BlastDamage, f.soldier.hitPoints);
        Assert.Equal(500f - VGMTankBullet.CarDamage, f.car.Health);
        // The variable still holds its reference, so this passes only through the engine's
        // equality, which treats a destroyed object as null.
        Assert.True(round == null, "the round stays");
    }

    [Fact]
    public void ARoundLeftAloneBurstsAfterItsFiveSeconds()
    {
        using var host = new TestHost();
        var f = Build(host);
        var round = Round(TankTemplate.Shell, new Vector3(0f, 1f, 0f));
        // Kinematic, so no push or contact moves the round during the wait.
        round.GetComponent<Rigidbody>()!.isKinematic = true;
        host.StepSeconds(4.9f);
        Assert.False(f.house.destroyed);
        // The two waits bracket the limit: the house stands at 4.9 s and is down by 5.1 s.
        host.StepSeconds(0.2f);
        Assert.True(f.house.destroyed);
    }
}
