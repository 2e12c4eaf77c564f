/*
 * Drives CarDamage through direct calls to Hit and Explode and follows the effects outward to the
 * spawners, the objectives, the HUD and the kill count. Scene builds the world from a list of car
 * counts and returns a Fixture; tests then pick cars with LiveCars, damage them and step time past
 * the burning, wreck and failure delays. Several totals are static, so tests set them first or
 * compare them with an earlier reading.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>A car's burning and explosion, the spawners' count of cars, and the gunner's kill, counted once.</summary>
public class CarDamageTests
{
    /// <summary>
    /// The references are filled in by the scene callback, so they are usable only once Scene has
    /// loaded it.
    /// </summary>
    private sealed class Fixture
    {
        public ObjectivesManager objectives = null!;
        public GUIManagerInGame hud = null!;
        public CarSpawnerManager manager = null!;
        public List<CarSpawner> spawners = new();
    }

    /// <summary>A mission scene with the objectives, the HUD, and spawners of the given sizes, each releasing armoured cars on a short route.</summary>
    private static Fixture Scene(TestHost host, params int[] cars)
    {
        GetInstance().currentMission = AllMissions.k_SeaPortNight_CarGunners;
        var f = new Fixture();
        SceneManager.Register("CarTest", () =>
        {
            CarTemplates.Register();
            f.objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            f.objectives.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Destroy 10 Enemies' Armored Vehicles" });
            f.hud = MissionHud.Build(f.objectives);
            CarDriverTests.Ground();
            f.manager = new GameObject("CarSpawnerManager").AddComponent<CarSpawnerManager>();
            for (int i = 0; i < cars.Length; i++)
            {
                var s = new GameObject("CarSpawner" + i).AddComponent<CarSpawner>();
                s.transform.position = new Vector3(i * 30f, 0.1f, 0f);
                s.car = Templates.Get(CarTemplates.ArmoredCar);
                s.Cars = cars[i];
                s.waypoints = new List<Transform> { CarDriverTests.Waypoint(new Vector3(i * 30f, 0f, 40f)) };
                f.manager.carSpawners.Add(s);
                f.spawners.Add(s);
            }
        });
        foreach (var s in new[] { "Menu 1", "Tutorial", "VideoSceneGameplay", "GameComplete" }) SceneManager.Register(s, () => { });
        host.LoadScene("CarTest");
        host.Step();
        return f;
    }

    /// <summary>
    /// A wreck stays in the scene for some seconds after exploding, so it is filtered out here to
    /// leave cars that can still be destroyed.
    /// </summary>
    private static CarDamage[] LiveCars() => GameObject.FindObjectsOfType<CarDamage>().Where(c => !c.isExploded).ToArray();

    [Fact]
    public void AGrenadesThreeHundredLeavesTwoHundredUnburntAndTheNextHitBurnsItOutInAboutSixAndAHalfSeconds()
    {
        using var host = new TestHost();
        var f = Scene(host, 1);
        var car = LiveCars().Single();
        host.Step();
        Assert.Equal(500f, car.totalHealth);
        car.Hit(300f);
        host.StepSeconds(3f);
        Assert.Equal(200f, car.Health);
        Assert.False(car.Flame!.activeSelf);

        // The grenade took 500 down to 200, which does not burn. One point more leaves 199 and
        // lights the flame, and from then on the car explodes without further hits.
        car.Hit(1f);
        Assert.True(car.Flame.activeSelf);
        float start = Time.time;
        Assert.True(host.StepUntil(() => car.isExploded, 10f));
        Assert.InRange(Time.time - start, 6.4f, 6.8f);
        Assert.Contains(GameObject.FindObjectsOfType<ParticleSystem>(), p => p.name.StartsWith("Fireball"));

        // Hits after the explosion change nothing, and it explodes once: one car counted.
        float left = car.Health;
        car.Hit(500f);
        car.Explode();
        Assert.Equal(left, car.Health);
        Assert.Equal(1, f.manager.destroyedCars);
    }

    [Fact]
    public void SpawnersOfThreeAndTwoMakeFiveCarsOneARouteAtATimeAndTheFifthFinishes()
    {
        using var host = new TestHost();
        // The static count is set to a known 7, so that the five cars of the two spawners must
        // bring it to 12.
        GameController.enemiesShouldDie = 7;
        var f = Scene(host, 3, 2);
        Assert.Equal(5, f.manager.totalCars);
        host.StepSeconds(0.6f);
        Assert.Equal(12, GameController.enemiesShouldDie);

        for (int destroyed = 0; destroyed < 5; destroyed++)
        {
            var live = LiveCars();
            // Each spawner has at most one live car, so two are out at first and one once a
            // spawner has run dry. The level must not be marked finished before the fifth car is
            // destroyed.
            Assert.InRange(live.Length, 1, 2);
            Assert.False(GetInstance().shouldFinishLevel);
            live[0].Hit(1000f);
            host.StepSeconds(0.2f);
            // The wreck goes after its three seconds, and only then does its spawner send the next car.
            Assert.Equal(live.Length - 1, LiveCars().Length);
            // Together with the 0.2 above this makes 3.3 seconds, enough for the wreck to go and
            // the next car to appear before the next pass.
            host.StepSeconds(3.1f);
        }
        Assert.Empty(LiveCars());
        Assert.Equal(5, f.manager.destroyedCars);
        Assert.True(GetInstance().shouldFinishLevel);
        Assert.True(f.objectives.missionObjectives[0].isComplete);
        Assert.Contains(f.objectives.notices, n => n.text == "Vehicles Destroyed: 5/5");
        Assert.All(f.spawners, s => Assert.Equal(0, s.Cars));
    }

    [Fact]
    public void ANegativeCarCountReleasesNothingAndCountsAsNone()
    {
        using var host = new TestHost();
        // The -2 is taken as 0, so the total is 1 and not -1. Calling SpawnCar directly on that
        // spawner must release nothing either.
        var f = Scene(host, -2, 1);
        Assert.Equal(1, f.manager.totalCars);
        Assert.Single(LiveCars());
        Assert.True(host.Logged("negative car count"));
        f.spawners[0].SpawnCar();
        Assert.Single(LiveCars());
    }

    // how the gunner goes: shot first, or with his car
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGunnerIsCountedOnceShotFirstOrKilledWithHisCar(bool shotFirst)
    {
        using var host = new TestHost();
        Scene(host, 1);
        host.StepSeconds(0.5f);
        var car = LiveCars().Single();
        var ai = car.carAI!;
        var gunner = ai.gunner!.GetComponent<EnemyGunnerAI>()!;
        int before = GUIManagerInGame.KilledAnimals;
        if (shotFirst)
        {
            gunner.ApplyDamage(1000f);
            host.StepSeconds(0.1f);
        }
        // This destroys the car outright, as 1000 exceeds its 500 health. A gunner still alive
        // dies with it and is counted now; one shot earlier was counted then and must not be
        // counted again.
        car.Hit(1000f);
        host.StepSeconds(1f);
        Assert.Equal(before + 1, GUIManagerInGame.KilledAnimals);
        Assert.True(car != null, "the gunner's death took the car with it");
        host.StepSeconds(3f);
        // Four seconds after the hit the wreck has been removed, and the gun and tripod must have
        // gone with it.
        Assert.True(car == null && ai.gunnerGun == null && ai.gunnerTripod == null);
        Assert.Equal(before + 1, GUIManagerInGame.KilledAnimals);
    }

    [Fact]
    public void AFriendlyCarsLossHurtsThePlayerAndFailsTheMissionTwoSecondsLater()
    {
        using var host = new TestHost();
        var f = Scene(host);
        var player = new GameObject("Player") { tag = "Player" };
        var fps = player.AddComponent<FPSPlayer>();
        // With 5000 points the player survives the loss of the escort, which costs him 1000, so
        // the mission fails because of the car and not through his death.
        fps.maximumHitPoints = fps.hitPoints = 5000f;
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.player1 = player;
        var escort = Templates.Instantiate(CarTemplates.EscortCar, new Vector3(0f, 0.1f, 10f), Quaternion.identity)!;
        escort.SetActive(true);
        host.Step();
        var damage = escort.GetComponent<CarDamage>()!;
        Assert.True(damage.isFriendly);
        damage.Hit(600f);
        host.Step();
        Assert.True(damage.isExploded);
        Assert.Equal(4000f, fps.hitPoints, 0);
        // The two checks stand on either side of the two second delay: still in play after about
        // 1.8 seconds, failed after about 2.2.
        host.StepSeconds(1.8f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, f.hud.stateGame);
        host.StepSeconds(0.4f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, f.hud.stateGame);
        Assert.Contains(f.objectives.notices, n => n.text == "Vehicle has been destroyed");
        Assert.True(escort != null, "a friendly wreck is not removed");
    }
}
