/*
 * Breaks a blockade's four crates in two stages and reads the wall and the first objective after
 * each. Three broken crates must change neither; the fourth must drop the wall and complete the
 * objective. The host steps once after each stage, before the state is read.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The story missions whose road ends at a blockade: it stands across the road's end and opens when its last crate breaks.</summary>
public class RoadBlockadeTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void TheBlockadeAtTheRoadsEndOpensWithItsLastCrate(int mission)
    {
        using var host = new TestHost();
        GroundMissionTable.Open(host, mission, out _);
        var blockade = GameObject.FindObjectOfType<BlockageManager>();
        Assert.NotNull(blockade);
        Assert.True(blockade!.gameObject.activeInHierarchy);
        Assert.Equal(4, blockade.blockageObjectsCount);
        Assert.True(blockade.transparentWall!.activeSelf);
        var objectives = ObjectivesManager.Instance!;

        // The list is a copy, so crates[3] is still the unbroken fourth crate even if breaking the
        // others changes blockageObjects.
        var crates = blockade.blockageObjects.ToList();
        foreach (var crate in crates.Take(3)) crate.DestroyIt();
        host.Step();
        Assert.True(blockade.transparentWall.activeSelf, "the way opens before the last crate is down");
        Assert.False(objectives.missionObjectives[0].isComplete);

        crates[3].DestroyIt();
        host.Step();
        Assert.False(blockade.transparentWall.activeSelf);
        Assert.True(objectives.missionObjectives[0].isComplete);
        GameLog.AssertNoErrors(host);
    }
}
