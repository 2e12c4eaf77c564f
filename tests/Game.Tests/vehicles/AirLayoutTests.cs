/*
 * Loads the layout of each air scene with AirLayout.Load and checks how many places of each kind
 * it holds, then gives AirLayout.FromText bad text and expects an empty layout instead of an
 * exception. Each test makes its TestHost first, since the log checks read from it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

public class AirLayoutTests
{
    [Theory]
    [InlineData(ModernScenes.Modern, 5, 0, 0, false)]
    [InlineData(ModernScenes.Modern1, 2, 5, 0, false)]
    [InlineData(ModernScenes.Modern2, 2, 0, 4, true)]
    public void EachAirSceneReadsItsOwnPlacesFromItsLayout(string scene, int strongholds, int routePoints, int group, bool flareSpawner)
    {
        using var host = new TestHost();
        var layout = AirLayout.Load(scene);
        Assert.Equal(strongholds, layout.strongholds.Count);
        Assert.Equal(routePoints, layout.route.Count);
        Assert.Equal(group, layout.group.Count);
        Assert.Equal(flareSpawner, layout.flareSpawner.HasValue);
        Assert.Equal(2, layout.objectives.Count);
        Assert.Equal(140, layout.fields.Count);
        Assert.Equal(22, layout.hills.Count);
        // No civilian house stands on a stronghold's spot.
        Assert.All(layout.houses, h => Assert.All(layout.strongholds, s => Assert.True((h.at - s.at).magnitude >= 40f)));
        GameLog.AssertNoErrors(host);
    }

    [Fact]
    public void ABrokenLayoutIsLoggedAndLeavesBareCountry()
    {
        using var host = new TestHost();
        // This is valid JSON, but the hill's at is a bare number where a position belongs; the
        // hill is dropped and the logged error names the layout.
        var layout = AirLayout.FromText("Broken", "{\"hills\": [{\"at\": 5}]}");
        Assert.Empty(layout.hills);
        Assert.Contains(GameLog.Errors(host), l => l.Contains("Air layout \"Scenes/Broken\""));
        var garbled = AirLayout.FromText("Garbled", "{ not json");
        Assert.Empty(garbled.strongholds);
    }
}
