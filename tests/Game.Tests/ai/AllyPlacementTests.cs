using Vanguard.Game.Tests.Mission;
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Ai;

/// <summary>Where the mission scenes put the allied soldier, and that he gets on with it there.</summary>
public class AllyPlacementTests
{
    [Theory]
    [InlineData(2, 1, false, 0)]     // mission 2: one who follows the player
    [InlineData(6, 1, true, 3)]      // mission 6: one on the tank's route, a group a wave
    [InlineData(5, 0, false, 0)]
    public void MissionScenesPlaceTheirAllies(int mission, int allies, bool waypoints, int groups)
    {
        using var host = new TestHost();
        MissionFlowTests.LoadMission(host, (AllMissions)mission);

        var found = EngineObject.FindObjectsOfType<CoopAI>();
        Assert.Equal(allies, found.Length);
        Assert.Equal(allies, GameObject.FindGameObjectsWithTag("CoOp").Length);
        if (allies == 0) return;
        var ally = found[0];
        var player = GameController.Instance!.player!;
        Assert.Equal(waypoints, ally.followWayPoints);
        Assert.Equal(groups, ally.wayPointGroups.Count);
        if (waypoints)
        {
            Assert.Equal(0, ally.groupIndex);
            Assert.All(ally.wayPointGroups, g => Assert.Equal(2, g.transform.childCount));
            Assert.Same(ally.wayPointGroups[0].transform.GetChild(0).gameObject, ally.playerObj);
        }
        else Assert.Same(player, ally.playerObj);

        // A few seconds in, he has left his start and nothing went wrong.
        var start = ally.transform.position;
        if (!waypoints) player.transform.position += player.transform.forward * 40f;
        host.StepSeconds(9f);
        Assert.True(Vector3.Distance(start, ally.transform.position) > 2f, $"still at {ally.transform.position} in {ally.aiState}, player at {player.transform.position}, target {ally.target?.name}");
        GameLog.AssertNoErrors(host);
    }
}
