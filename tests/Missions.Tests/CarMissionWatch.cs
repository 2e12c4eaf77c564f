/*
 * Gathers facts while a car mission is played and asserts them once it is over. For hands out a
 * watch for missions 45, 46 and 49; Sample must be called repeatedly during play, because it
 * records peaks and moments the final state no longer shows; Verify then combines those records
 * with the scene as it stands at the end.
 */
using Vanguard.Engine;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// What the harness checks of the car missions as they play and at their result: in the armoured
/// cars' mission one car a route at a time and the finish only at the tenth; the escort car at its
/// last stop; the escape vehicle carrying the player along its road.
/// </summary>
internal sealed class CarMissionWatch
{
    private readonly int _mission;
    private int _mostOnARoute;
    private bool _finishedEarly;
    private Vector3? _escortStart;

    private CarMissionWatch(int mission) => _mission = mission;

    /// <summary>
    /// Null for the other missions, so Verify's default branch is reached by 46 and 49 alone.
    /// </summary>
    public static CarMissionWatch? For(int mission) => mission is 45 or 46 or 49 ? new CarMissionWatch(mission) : null;

    public void Sample()
    {
        // Only the first sighting is kept. Mission 49 measures its ride from it, so Verify needs
        // at least one earlier Sample with the escort present.
        if (GameObject.FindWithTag(MissionCars.EscortTag) is { } escort) _escortStart ??= escort.transform.position;
        if (CarSpawnerManager.Instance is not { } manager) return;
        // Exploded cars are left out, so a wreck beside its replacement still counts as one car on
        // the route.
        foreach (var group in GameObject.FindObjectsOfType<CarAI>().Where(c => !c.GetComponent<CarDamage>()!.isExploded).GroupBy(c => c.carSpawner))
            _mostOnARoute = Math.Max(_mostOnARoute, group.Count());
        // Once set it stays set: a finish flag seen at 9 of 10 cars fails Verify even though the
        // end state looks right.
        if (manager.destroyedCars < manager.totalCars && GameState.GetInstance().shouldFinishLevel) _finishedEarly = true;
    }

    public void Verify(GameController gc)
    {
        switch (_mission)
        {
            case 45:
            {
                var manager = CarSpawnerManager.Instance!;
                Assert.Equal(10, manager.totalCars);
                Assert.Equal(10, manager.destroyedCars);
                Assert.Equal(1, _mostOnARoute);
                Assert.False(_finishedEarly, "the finish flag came before the tenth car");
                Assert.True(GameState.GetInstance().shouldFinishLevel);
                Assert.True(ObjectivesManager.Instance!.missionObjectives[0].isComplete);
                break;
            }
            default:
            {
                var escort = GameObject.FindWithTag(MissionCars.EscortTag)!;
                var ai = escort.GetComponent<CarAI>()!;
                Assert.False(escort.GetComponent<CarDamage>()!.isExploded);
                Assert.True(ai.stop, "the escort car is not standing at a stop");
                Assert.Equal(ai.waypoints.Count - 1, ai.wayPointIndex);
                Assert.True(Vector3.Distance(escort.transform.position, ai.waypoints[^1].position) < 3f,
                    $"the escort car stands at {escort.transform.position}, short of its last stop");
                if (_mission == 49)
                {
                    Assert.Equal("VehicleEscape", escort.name);
                    Assert.True(gc.player1!.transform.IsChildOf(escort.transform), "the player does not ride the escape vehicle");
                    Assert.True(Vector3.Distance(escort.transform.position, _escortStart!.Value) > 20f);
                }
                break;
            }
        }
    }
}
