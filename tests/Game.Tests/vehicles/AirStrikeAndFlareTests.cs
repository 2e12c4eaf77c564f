/*
 * Builds small scenes from callbacks registered with SceneManager, lets simulated time run, and
 * checks what became of the jets, missiles, flares and pick-ups. Ground supplies a bare field and
 * Jet a parked player jet, while two tests load mission 2 to strike its soldiers and ground.
 * Comparing an object with null shows whether the engine has destroyed it. The static
 * missilesLaunched must start at zero in each test for the expected 3 to hold.
 */
using Vanguard.Engine;
using Vanguard.Game.StrafeKit;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>Strike jets with their bombs, and the flare launcher with its pick-ups.</summary>
public class AirStrikeAndFlareTests
{
    /// <summary>
    /// Returns the transform that strikes are called from. It is made inside the scene callback, so
    /// it stays null until the scene has been loaded.
    /// </summary>
    private static Transform Ground(TestHost host)
    {
        JetTemplates.Register();
        Transform from = null!;
        SceneManager.Register("StrikeTest", () =>
        {
            LocationKit.Ground(3000f, 3000f, Color.gray);
            from = new GameObject("Caller").transform;
        });
        host.LoadScene("StrikeTest");
        host.Step();
        return from;
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(600f)]
    public void EachStrikeJetDropsExactlyOneBombAlsoOnAFarTarget(float distance)
    {
        using var host = new TestHost();
        var from = Ground(host);
        AeroPlaneMovement.targetPosition = new Vector3(0f, 0f, distance);
        // The jets share one target and differ only in the sideways offset, which becomes their
        // starting x. They start 90 to 149 behind the caller at the origin, hence the negated z
        // below.
        var jets = new[] { -3f, 0f, 3f }.Select(x => AeroPlaneMovement.CallJectStrikes(from, AeroPlaneMovement.targetPosition, x)).ToArray();
        Assert.Equal(new[] { -3f, 0f, 3f }, jets.Select(j => j.transform.position.x));
        Assert.All(jets, j => Assert.InRange(-j.transform.position.z, 90f, 149f));
        host.StepSeconds(16f);
        Assert.Equal(3, BlastAttack.missilesLaunched);
        Assert.All(jets, j => Assert.True(j == null));
    }

    [Fact]
    public void ABombExplodesOnceOnTheGroundAndIsGoneSoonAfter()
    {
        using var host = new TestHost();
        var from = Ground(host);
        from.position = new Vector3(0f, 30f, 0f);
        var bomb = BlastAttack.CreateMissile(from).GetComponent<BlastAttack>()!;
        // Dropped from 30 up, the bomb must burst within 5 seconds and be destroyed 0.7 seconds
        // later, so its exploded flag can only be read in the short time between.
        Assert.True(host.StepUntil(() => bomb.exploded, 5f));
        host.StepSeconds(0.7f);
        Assert.True(bomb == null);
    }

    [Fact]
    public void AnAirStrikeInMissionTwoHurtsAGroupAndCountsItsKills()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission(2));
        host.StepSeconds(8f);
        var gc = GameController.Instance!;
        var soldiers = EngineObject.FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f && c.gameObject.activeInHierarchy).Take(3).ToArray();
        Assert.NotEmpty(soldiers);
        // A bomb carries on past the drop point; the strike is called short of the group, on the jets' line from the player.
        var player = GameObject.FindWithTag("Player")!.transform.position;
        var line = soldiers[0].transform.position - player;
        line.y = 0f;
        // Only the level direction counts, so the point keeps the soldier's own height. With the
        // soldier 100 away from the player, the strike is called at 74.
        var at = soldiers[0].transform.position - line.normalized * 26f;
        int killsBefore = GUIManagerInGame.KilledAnimals;
        var hp = soldiers.Select(s => s.hitPoints).ToArray();
        gc.CallAirStrike(at);
        host.StepSeconds(12f);
        Assert.Equal(3, BlastAttack.missilesLaunched);
        Assert.Contains(soldiers.Select((s, i) => s == null || s.hitPoints < hp[i]), b => b);
        int dead = soldiers.Count(s => s == null || s.hitPoints <= 0f);
        // The count may exceed the dead found here, because the blasts can also kill soldiers
        // outside the three that were sampled.
        Assert.True(GUIManagerInGame.KilledAnimals - killsBefore >= dead, $"dead {dead} counted {GUIManagerInGame.KilledAnimals - killsBefore} hp {string.Join(",", soldiers.Select(s => s == null ? -1 : s.hitPoints))}");
    }

    [Fact]
    public void AnAirStrikesThreeMissilesEachExplodeOnTheMissionGround()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        host.LoadScene(GameScenes.PrepareMission(2));
        host.StepSeconds(8f);
        var player = GameObject.FindWithTag("Player")!.transform.position;
        // Open ground ahead of the player, the way the jets come in.
        GameController.Instance!.CallAirStrike(player + new Vector3(0f, 0f, 40f));
        // Keeps, for each missile, whether it was ever seen exploded and where it last stood. A
        // destroyed missile is no longer found, so its entry holds the last values while its key
        // begins to compare equal to null.
        var seen = new Dictionary<BlastAttack, (bool exploded, Vector3 at)>();
        host.StepUntil(() =>
        {
            foreach (var m in EngineObject.FindObjectsOfType<BlastAttack>())
                seen[m] = (seen.GetValueOrDefault(m).exploded || m.exploded, m.transform.position);
            return BlastAttack.missilesLaunched == 3 && seen.Count == 3 && seen.Keys.All(m => m == null);
        }, 20f);
        Assert.Equal(3, BlastAttack.missilesLaunched);
        Assert.Equal(3, seen.Count);
        // Each burst once on the ground (the world's layer or the terrain's) and was removed after its blast.
        Assert.All(seen, kv =>
        {
            Assert.True(kv.Value.exploded, $"a missile at {kv.Value.at} never burst");
            Assert.True(kv.Key == null, $"a missile at {kv.Value.at} is still there");
            Assert.InRange(kv.Value.at.y, -1f, 3f);
        });
        Assert.True(host.Logged("col.gameObject.layer10") || host.Logged("col.gameObject.layer30"));
    }

    /// <summary>
    /// Gives a player jet held still at height 300: with its controller off and its body kinematic
    /// it neither flies nor falls. Tests that need it to fly into pick-ups undo both settings.
    /// </summary>
    private static (flaregun gun, GameObject jet) Jet(TestHost host)
    {
        GetInstance().currentMission = AllMissions.k_AirMission_M1;
        JetTemplates.Register();
        GameObject jet = null!;
        SceneManager.Register("FlareTest", () =>
        {
            jet = Templates.Instantiate(JetTemplates.PlayerJetA, new Vector3(0f, 300f, 0f), Quaternion.identity)!;
            jet.name = "flaregun";
            jet.GetComponent<PlayerController>()!.Active = false;
            jet.GetComponent<Rigidbody>()!.isKinematic = true;
        });
        host.LoadScene("FlareTest");
        host.Step();
        return (jet.GetComponent<flaregun>()!, jet);
    }

    [Fact]
    public void HeldFlaresFireOneASecondSixALoadThenReloadIn5Seconds()
    {
        using var host = new TestHost();
        var (gun, _) = Jet(host);
        var times = new List<float>();
        host.Hold(KeyCode.B);
        int last = gun.numberOfButtlets;
        host.StepUntil(() =>
        {
            // Only a fall in the count is a shot; the rise at a reload just updates last. Seven
            // shots give six gaps: five of about 1 second within the load, then one of about 5 for
            // the reload.
            if (gun.numberOfButtlets != last) { if (gun.numberOfButtlets < last) times.Add(Time.time); last = gun.numberOfButtlets; }
            return times.Count == 7;
        }, 20f);
        host.Release(KeyCode.B);
        Assert.Equal(7, times.Count);
        for (int i = 1; i < 6; i++) Assert.InRange(times[i] - times[i - 1], 0.98f, 1.05f);
        Assert.InRange(times[6] - times[5], 4.98f, 5.05f);
        Assert.Contains(EngineObject.FindObjectsOfType<flarebullet>(), f => f.burning);
    }

    [Fact]
    public void AFlareBurnsNineSecondsAndIsGoneAtTen()
    {
        using var host = new TestHost();
        Jet(host);
        var flare = EngineObject.Instantiate(Templates.Get(JetTemplates.Flare)!, new Vector3(0f, 500f, 0f), Quaternion.identity).GetComponent<flarebullet>()!;
        // Kinematic keeps the flare from falling. The checks come at 8.8, 9.2 and 10.2 seconds, on
        // either side of burning out and just after removal.
        flare.GetComponent<Rigidbody>()!.isKinematic = true;
        host.StepSeconds(8.8f);
        Assert.True(flare.burning);
        host.StepSeconds(0.4f);
        Assert.False(flare.burning);
        host.StepSeconds(1f);
        Assert.True(flare == null);
    }

    [Fact]
    public void FromThreeSpareRoundsOnlyTwoPickUpsAreTaken()
    {
        using var host = new TestHost();
        var (gun, jet) = Jet(host);
        // The pick-ups lie 200, 300 and 400 ahead of the jet. Two of them raise the 3 spare rounds
        // to 5, and the third must still exist at the end.
        var pickups = Enumerable.Range(0, 3).Select(i => EngineObject.Instantiate(Templates.Get(JetTemplates.FlarePickup)!, new Vector3(0f, 300f, 200f + i * 100f), Quaternion.identity)).ToArray();
        host.Step();
        jet.GetComponent<Rigidbody>()!.isKinematic = false;
        jet.GetComponent<PlayerController>()!.Active = true;
        host.StepSeconds(5f);
        Assert.Equal(5, gun.spareRounds);
        Assert.Single(pickups, p => p != null);
    }

    [Fact]
    public void APickUpMadeBeforeTheJetIsChosenFindsItsLauncherWhenTouched()
    {
        using var host = new TestHost();
        var (gun, jet) = Jet(host);
        // While the jet is inactive the pick-up finds no launcher and its flare stays null, so it
        // has to look again on contact. Taking it turns 3 spare rounds into 4.
        jet.SetActive(false);
        var pickup = EngineObject.Instantiate(Templates.Get(JetTemplates.FlarePickup)!, new Vector3(0f, 300f, 200f), Quaternion.identity);
        host.Step(2);
        Assert.Null(pickup.GetComponent<flareround>()!.flare);
        jet.SetActive(true);
        jet.GetComponent<Rigidbody>()!.isKinematic = false;
        jet.GetComponent<PlayerController>()!.Active = true;
        host.StepSeconds(4f);
        Assert.Equal(4, gun.spareRounds);
    }

    [Fact]
    public void AFlareSpawnerKeepsPlacingPickUps()
    {
        using var host = new TestHost();
        Jet(host);
        var spawner = new GameObject("FlareSpawner").AddComponent<FlareSpawner>();
        spawner.flareRound = Templates.Get(JetTemplates.FlarePickup);
        spawner.spawnDelay = 2f;
        // The spawns fall at 2, 4 and 6 seconds; the extra 0.1 lets the third happen before the
        // count.
        host.StepSeconds(6.1f);
        Assert.Equal(3, EngineObject.FindObjectsOfType<flareround>().Length);
    }
}
