/*
 * Opens the two car missions and drives them by stepping the host. In mission 46 the escort car is
 * destroyed with one hit and the HUD is read on both sides of the delay before failure; in mission
 * 45 the cars on the map are compared with the kill target.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The escort mission lost with its vehicle, and the armoured cars counted into the kill target.</summary>
public class CarMissionTests
{
    [Fact]
    public void LosingTheEscortCarFailsTheMissionTwoSecondsLater()
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, 46, out _, frames: 3);
        var player = gc.player!.GetComponent<FPSPlayer>()!;
        player.maximumHitPoints = player.hitPoints = 5000f;
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f));
        var escort = GameObject.FindWithTag(MissionCars.EscortTag)!.GetComponent<CarDamage>()!;
        Assert.True(escort.isFriendly);
        Assert.Equal(MissionCars.PortGroupOf(46), escort.transform.parent?.parent?.name);
        Assert.Equal(CarTemplates.FriendlyCarLayer, escort.gameObject.layer);
        var hud = GUIManagerInGame.Instance!;
        // A hit worth the car's whole health explodes it by the next step, and costs the player
        // 1000 of his 5000 points.
        escort.Hit(escort.Health);
        host.Step();
        Assert.True(escort.isExploded);
        Assert.Equal(4000f, player.hitPoints, 0);
        // The two waits bracket the delay: still GAME after 1.8 seconds, FAILED by 2.2.
        host.StepSeconds(1.8f);
        Assert.Equal(GUIManagerInGame.GamePlayState.GAME, hud.stateGame);
        host.StepSeconds(0.4f);
        Assert.Equal(GUIManagerInGame.GamePlayState.FAILED, hud.stateGame);
    }

    [Fact]
    public void TheArmouredCarsAddTheirGunnersToTheKillTarget()
    {
        using var host = new TestHost();
        var gc = GroundMissionTable.Open(host, 45, out _, frames: 3);
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f));
        host.StepSeconds(1f);
        var manager = CarSpawnerManager.Instance!;
        Assert.Equal(10, manager.totalCars);
        var cars = GameObject.FindObjectsOfType<CarAI>();
        Assert.Equal(2, cars.Length);
        Assert.All(cars, c => Assert.True(c.gunner != null && c.gameObject.layer == CarTemplates.EnemyCarLayer));
        // The target counts one gunner for each of the ten cars to come, though only two are out
        // now: 12 soldiers would give 22.
        int soldiers = gc.enemyWaves.Sum(w => ((List<object>)w).Count);
        Assert.Equal(soldiers + 10, GameController.enemiesShouldDie);
    }
}
