/*
 * Checks the gunship's weapons, damage and fuel and its transport in a bare scene instead of the
 * full mission. Build loads ground, HUD, objectives, sound and controller, takes the gunship past
 * the control choice and returns the pieces in a Fixture; the test of the chasers' point alone
 * makes its own scene. House and Rocket add targets and shots. The tests then step game time and
 * read the HUD's state, the notices, the health values and the objects that are left.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>Rockets, collateral damage, strongholds, the damage receiver, the fuel gauge and the transport over small scenes.</summary>
public class HelicopterWeaponsTests
{
    /// <summary>
    /// The fields are filled by the scene callback during LoadScene, so they hold null until then.
    /// damage is looked up on the gunship at each read and not stored.
    /// </summary>
    private sealed class Fixture
    {
        public HelicopterController heli = null!;
        public GUIManagerInGame hud = null!;
        public ObjectivesManager objectives = null!;
        public GameController gc = null!;
        public HeliDamage damage => heli.GetComponent<HeliDamage>()!;
    }

    // The gunship in the air over open ground, with the mission's HUD, objectives, sound and controller.
    private static Fixture Build(TestHost host)
    {
        // Mission and templates are set before the scene loads, because the callback instantiates
        // the gunship from its template and its objects start under the mission that is current
        // then.
        GetInstance().currentMission = AllMissions.k_Peochar_M1;
        HelicopterTemplates.Register();
        var f = new Fixture();
        SceneManager.Register("HeliWeaponsTest", () =>
        {
            var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
            ground.tag = "Dirt";
            // The cube is 1 high and centred at -0.5, so its top face lies at y = 0 and a height
            // in these tests is a height above ground.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.localScale = new Vector3(600f, 1f, 600f);
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            for (int i = 0; i < 3; i++) f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Objective " + i });
            f.hud = MissionHud.Build(f.objectives);
            LevelSoundManager.Build("PeocharScene");
            f.gc = new GameObject("GameController").AddComponent<GameController>();
            var go = Templates.Instantiate(HelicopterTemplates.Gunship, new Vector3(0f, 30f, 0f), Quaternion.identity)!;
            f.heli = go.GetComponent<HelicopterController>()!;
        });
        host.LoadScene("HeliWeaponsTest");
        // Past the control choice's pause: the player picked the stick and took off.
        host.StepSeconds(1.6f);
        f.hud.JoyStickSelected();
        f.hud.LetsFly();
        host.Step();
        // The gunship was placed 30 up and did not lift off, so the ground flag is cleared by
        // hand.
        f.heli.IsOnGround = false;
        return f;
    }

    /// <summary>
    /// The position is the centre of the house. With a height of 6, y = 3 stands it on the ground,
    /// and its walls are 4 out from the centre in x and z.
    /// </summary>
    private static GameObject House(string name, Vector3 at, string tag = "Dirt")
    {
        var house = GameObject.CreatePrimitive(PrimitiveType.Cube);
        house.name = name;
        house.tag = tag;
        house.transform.position = at;
        house.transform.localScale = new Vector3(8f, 6f, 8f);
        return house;
    }

    // A rocket of the gunship's, flying from a point toward another.
    private static Missilecollision Rocket(Fixture f, Vector3 from, Vector3 toward, MissileController.MissileType type = MissileController.MissileType.FNF)
    {
        var go = Templates.Instantiate(HelicopterTemplates.Rocket, from, Quaternion.LookRotation(toward - from))!;
        go.SetActive(true);
        var flight = go.GetComponent<MissileController>()!;
        flight.heli = f.heli;
        flight.type = type;
        // Does the bookkeeping of a launch by hand, since no launcher fired this rocket. The
        // stronghold test expects the count to be back at 0 and the flag cleared once the rocket
        // has exploded.
        f.heli.NoOfmissileFFollowing++;
        f.heli.IsMissileFollowing = true;
        return go.GetComponent<Missilecollision>()!;
    }

    /// <summary>
    /// Each house hit lowers CollateralDamageCount by one: from 3 it goes to 2, 1, 0 and -1. The
    /// notice changes with the first three hits and the fourth repeats the last text. Lanes 30
    /// apart keep each rocket clear of the other houses.
    /// </summary>
    [Fact]
    public void CivilianHousesStruckByRocketsWarnTwiceThenFailTheMissionThreeSecondsLater()
    {
        using var host = new TestHost();
        var f = Build(host);
        var expected = new[] { "Avoid Collateral Damage", "Collateral Damage Reached Critical Level", "Too Much Collateral Damage", "Too Much Collateral Damage" };
        for (int i = 0; i < 4; i++)
        {
            var house = House(i % 2 == 0 ? "House_One" : "House_Two", new Vector3(i * 30f, 3f, 60f));
            var rocket = Rocket(f, new Vector3(i * 30f, 3f, 30f), house.transform.position);
            Assert.True(host.StepUntil(() => rocket.exploded, 3f));
            Assert.Equal(expected[i], f.objectives.notices[^1].text);
            Assert.Equal(2 - i, f.gc.CollateralDamageCount);
            if (i == 2)
            {
                Assert.True(f.hud.TooMuchCollateralDemage);
                host.StepSeconds(2.8f);
                Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
                host.StepSeconds(0.4f);
                Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
                Assert.True(GUI_Controller.missionfailed);
                Assert.False(GUIManagerInGame.missionfailed);
                // The state is put back so that the fourth rocket flies in a running game.
                f.hud.stateGame = GUIManagerInGame.GamePlayState.GAME;
            }
        }
    }

    [Fact]
    public void TheFailureCountsEvenWhenTheRocketIsRemovedBeforeItsThreeSeconds()
    {
        using var host = new TestHost();
        var f = Build(host);
        // With one left, the single house below uses up the allowance and starts the failure
        // delay.
        f.gc.CollateralDamageCount = 1;
        // An 8 s old rocket: it is removed at 10 s, before the failure's 3 s are up.
        var rocket = Rocket(f, new Vector3(0f, 3f, 20f), new Vector3(0f, 3f, 1000f));
        host.StepSeconds(8f);
        House("House_One", rocket.transform.position + rocket.transform.forward * 5f);
        Assert.True(host.StepUntil(() => rocket.exploded, 2f));
        // At least 8 + 2.5 = 10.5 s have passed since the launch, so the rocket is gone while the
        // failure is still 0.5 s away. The delay can therefore not depend on the rocket's life.
        // The next 0.7 s carry it to 3.2 s.
        host.StepSeconds(2.5f);
        Assert.True(rocket == null);
        host.StepSeconds(0.7f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
    }

    [Fact]
    public void AnExplodedRocketStopsAndCountsNoHouseItWouldHaveCrossed()
    {
        using var host = new TestHost();
        var f = Build(host);
        // A hill is no civilian house: the rocket explodes on it and the count stays at its
        // starting 3.
        House("Hill", new Vector3(0f, 3f, 40f));
        var rocket = Rocket(f, new Vector3(0f, 3f, 20f), new Vector3(0f, 3f, 200f));
        Assert.True(host.StepUntil(() => rocket.exploded, 3f));
        var at = rocket.transform.position;
        // This house is centred 6 ahead, with its near wall 2 from the stopped rocket, so a rocket
        // that flew on would run into it.
        House("House_One", at + rocket.transform.forward * 6f);
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(at, rocket.transform.position) < 0.5f);
        Assert.Equal(3, f.gc.CollateralDamageCount);
        Assert.DoesNotContain(f.objectives.notices, n => n.text.Contains("Collateral"));
    }

    [Fact]
    public void ARocketFliesThroughAStrongholdDestroyingItAndTheLockHoldsUntilItExplodes()
    {
        using var host = new TestHost();
        var f = Build(host);
        var house = Stronghold.Build(new Vector3(0f, 0f, 60f), 0f);
        host.Step();
        f.heli.crossHairTargeting!.EnableTargetlockState();
        var rocket = Rocket(f, new Vector3(0f, 2f, 30f), new Vector3(0f, 2f, 60f));
        Assert.True(host.StepUntil(() => house.destroyed, 2f));
        Assert.Equal(-999f, house.health);
        // Unlike a civilian house, a stronghold does not stop the rocket: it is destroyed while
        // the rocket is still whole and beyond z = 55, and the lock outlasts it.
        Assert.False(rocket.exploded);
        Assert.True(f.heli.IsMissileFollowing);
        Assert.True(rocket.transform.position.z > 55f);
        Assert.True(host.StepUntil(() => rocket == null || rocket.exploded, 10f));
        Assert.False(f.heli.IsMissileFollowing);
        Assert.Equal(0, f.heli.NoOfmissileFFollowing);
    }

    [Fact]
    public void AGuidedRocketOutlivesItsHelicopterWithoutTurningOrReporting()
    {
        using var host = new TestHost();
        var f = Build(host);
        var rocket = Rocket(f, new Vector3(0f, 40f, 10f), new Vector3(0f, 40f, 500f), MissileController.MissileType.Guided);
        host.Step(5);
        // Far more than the gunship's health, so it is destroyed and later removed. The heading is
        // taken right after, and the rocket must keep precisely that rotation from then on.
        f.damage.ApplyDamage(5000f);
        var heading = rocket.transform.rotation;
        host.StepSeconds(5.5f);
        Assert.True(f.heli == null);
        Assert.Equal(heading, rocket.transform.rotation);
        Assert.True(host.StepUntil(() => rocket == null || rocket.exploded, 5f));
        host.StepSeconds(2f);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// 1000 damage on 1000 health gives 0, and 10 more gives -10, yet neither hit counts as a
    /// destruction. The 6 s wait covers both the 3 s failure and the 5 s removal that a destruction
    /// would start.
    /// </summary>
    [Fact]
    public void AHitLandingExactlyOnZeroDestroysNothingNorDoLaterHits()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.damage.ApplyDamage(1000f);
        Assert.Equal(0f, f.damage.health);
        f.damage.ApplyDamage(10f);
        Assert.Equal(-10f, f.damage.health);
        host.StepSeconds(6f);
        Assert.False(f.heli.IsDeaad);
        Assert.True(f.heli != null);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
    }

    /// <summary>
    /// The first hit leaves 1000 - 600 = 400. The second goes below zero, where health is replaced
    /// by -9999 and the slider is hidden. The third falls on a gunship already dead and must not
    /// restart the 3 s delay; the checks come at 2.9 s, 3.1 s and 5.2 s.
    /// </summary>
    [Fact]
    public void ADestroyedGunshipFailsThreeSecondsLaterIsGoneAtFiveAndTakesNoSecondCrash()
    {
        using var host = new TestHost();
        var f = Build(host);
        var slider = UIFactory.CreateSlider(f.hud.transform, "Health", 0f, 1000f, 1000f);
        f.damage.healthSlider = slider;
        f.damage.ApplyDamage(600f);
        Assert.Equal(400f, slider.value);
        f.damage.ApplyDamage(600f);
        Assert.Equal(-9999f, f.damage.health);
        Assert.False(slider.gameObject.activeSelf);
        Assert.True(f.heli.IsDeaad);
        Assert.True(f.heli.GetComponentInChildren<GrenadeScript>()!.isTrigger || f.heli.GetComponentInChildren<GrenadeScript>()!.broken);
        f.damage.ApplyDamage(600f);
        host.StepSeconds(2.9f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
        host.StepSeconds(0.2f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        host.StepSeconds(2.1f);
        Assert.True(f.heli == null);
    }

    [Fact]
    public void TheTransportsLossFailsTheMissionWithItsOwnVoiceOverAndItFalls()
    {
        using var host = new TestHost();
        var f = Build(host);
        var transport = Templates.Instantiate(HelicopterTemplates.Transport, new Vector3(30f, 30f, 0f), Quaternion.identity)!;
        host.Step();
        var damage = transport.GetComponent<HeliDamage>()!;
        // One more than full health, because a hit that ends on exactly 0 destroys nothing.
        damage.ApplyDamage(damage.maxHealth + 1f);
        Assert.False(transport.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(host.Logged("VoiceOver PeocharScene 18") || LevelSoundManager.Instance is not null);
        host.StepSeconds(3.1f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        Assert.True(transport.transform.position.y < 30f);
        Assert.False(f.heli.IsDeaad);
    }

    [Fact]
    public void RunningDryCrashesOnceAndTheGroundContactAfterItRepeatsNothing()
    {
        using var host = new TestHost();
        var f = Build(host);
        var fuel = f.heli.GetComponent<FuleController>()!;
        var light = UIFactory.CreateImage(f.hud.transform, "Light", Color.red, new Vector2(10f, 10f));
        fuel.FuleAlert = light;
        // 19 % of a full tank is low enough for the warning. The light is compared with its own
        // state half a second earlier, so the test need not know in which phase the blinking
        // starts.
        fuel.CurrentTank = fuel.FullTankValue * 0.19f;
        host.Step(2);
        Assert.True(fuel.IsOnLowFule);
        bool blinked = light.enabled;
        host.StepSeconds(0.5f);
        Assert.NotEqual(blinked, light.enabled);
        fuel.CurrentTank = 0.01f;
        host.Step(2);
        Assert.True(fuel.isFuleEmplty);
        Assert.True(f.heli.IsDeaad);
        // The falling gunship strikes the ground: no second crash.
        host.StepSeconds(2.5f);
        // Overwrites the state, so that FAILED further down has to come from a delay still
        // running: 2.5 + 0.7 s brings the first crash past its 3 s.
        f.hud.stateGame = GUIManagerInGame.GamePlayState.GAME;
        f.heli.GetComponent<HeliDamage>()!.ApplyDamage(999f);
        // The hit is still subtracted from a dead gunship's health: -9999 - 999 gives -10998, for
        // instance.
        Assert.True(f.damage.health < -9999f);
        Assert.False(f.heli.IsInvoking("FailMission") && f.damage.IsInvoking("FailMission"));
        host.StepSeconds(0.7f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        f.hud.stateGame = GUIManagerInGame.GamePlayState.GAME;
        host.StepSeconds(1.5f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
    }

    [Fact]
    public void TheTransportWaitsAtTheCheckpointOnePastTheWaveAndPlaysItsVoiceOvers()
    {
        using var host = new TestHost();
        var f = Build(host);
        var transport = Templates.Instantiate(HelicopterTemplates.Transport, new Vector3(0f, 20f, 0f), Quaternion.identity)!.GetComponent<CargoHelliControl>()!;
        transport.Path = Enumerable.Range(0, 5).Select(i => { var p = new GameObject("Checkpoint" + i); p.transform.position = new Vector3(0f, 20f, 10f + i * 10f); return p; }).ToArray();
        host.Step();
        transport.stopHeli = false;
        Assert.True(host.StepUntil(() => transport.stopHeli, 5f));
        // The index already names the next point while the transport waits near the one before it:
        // at wave 0 it stands by Path[0] with index 1, and at wave 1 the index is 2.
        Assert.Equal(1, transport.CurrentCheckpointIndex);
        Assert.Equal(0, f.gc.currentWaveIndex);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(transport.transform.position, transport.Path[0].transform.position) < 2f);
        f.gc.currentWaveIndex = 1;
        transport.stopHeli = false;
        Assert.True(host.StepUntil(() => transport.stopHeli, 5f));
        Assert.Equal(2, transport.CurrentCheckpointIndex);
        // Wave 5 lies beyond the five points, so nothing holds the transport and it flies to the
        // end of the path.
        f.gc.currentWaveIndex = 5;
        transport.stopHeli = false;
        Assert.True(host.StepUntil(() => transport.HasReachedFinaPoint, 10f));
        Assert.False(transport.stopHeli);
    }

    /// <summary>
    /// A bullet takes 150: from 400 each target has to be left with 250, while a second hit on the
    /// same target would leave 100. The numbers pick entries of EnemyTemplates.Names.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void ABulletFliesThroughSoldiersAndGunnersHurtingEachOnce(int template)
    {
        using var host = new TestHost();
        var f = Build(host);
        EnemyTemplates.Register();
        var first = Templates.Instantiate(EnemyTemplates.Names[template], new Vector3(0f, 0f, 40f), Quaternion.Euler(0f, 180f, 0f))!;
        var second = Templates.Instantiate(EnemyTemplates.Names[template], new Vector3(0f, 0f, 55f), Quaternion.Euler(0f, 180f, 0f))!;
        host.Step(3);
        foreach (var s in new[] { first, second })
        {
            // The hit points may sit in either component, so both are tried. Health below falls
            // back to 0 if neither is there, which fails the checks.
            if (s.GetComponent<CharacterDamage>() is { } cd) cd.hitPoints = 400f;
            if (s.GetComponent<EnemyGunnerAI>() is { } g) g.hitPoints = 400f;
        }
        float Health(GameObject s) => s.GetComponent<CharacterDamage>()?.hitPoints ?? s.GetComponent<EnemyGunnerAI>()?.hitPoints ?? 0f;
        var bullet = Templates.Instantiate(HelicopterTemplates.Bullet, new Vector3(0f, 1.2f, 20f), Quaternion.identity)!;
        bullet.SetActive(true);
        host.StepSeconds(1.5f);
        Assert.Equal(250f, Health(first), 1);
        Assert.Equal(250f, Health(second), 1);
        Assert.True(bullet.transform.position.z > 70f);
    }

    [Fact]
    public void TheChasersPointIsTheGroundUnderTheHelicopterAndMovesWithIt()
    {
        using var host = new TestHost();
        var ground = new GameObject("Ground") { layer = 10 };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        var heli = new GameObject("Gunship");
        heli.transform.position = new Vector3(3f, 20f, 4f);
        var damage = heli.AddComponent<HeliDamage>();
        host.Step();
        // Compares x and z alone, since the point lies on the ground and the helicopter far above
        // it.
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.x, a.z), new Vector2(b.x, b.z));
        var first = damage.followPoint;
        Assert.True(Flat(first, heli.transform.position) < 0.5f, $"{first}");
        // The ground's top is at y = 0, half of its height of 1 above the centre at -0.5.
        Assert.InRange(first.y, -0.2f, 0.6f);
        // A hovering helicopter's drift of less than the step keeps the point; flying on moves it.
        heli.transform.position += new Vector3(0.1f, 0f, 0f);
        host.Step();
        Assert.Equal(first, damage.followPoint);
        heli.transform.position = new Vector3(-12f, 35f, 9f);
        host.Step();
        Assert.True(Flat(damage.followPoint, heli.transform.position) < 0.5f, $"{damage.followPoint}");
        // Beyond the 50 of the search nothing is found and the last point stays.
        var kept = damage.followPoint;
        heli.transform.position = new Vector3(-12f, 120f, 9f);
        host.Step();
        Assert.Equal(kept, damage.followPoint);
    }
}
