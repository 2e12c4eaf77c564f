using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The buildings, tracks and ramps the scene layouts are made of: the content generator keeps the
/// ground round each building's footprint free and lays the waves beside it, so every style must be
/// solid over exactly that footprint; a ramp must carry a walker from the ground to its top.
/// </summary>
public class SceneBuildingsTests
{
    private const int World = 1 << LocationKit.WorldLayer;

    public static IEnumerable<object[]> AllStyles() => Buildings.Styles.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void EveryStyleIsSolidOverItsFootprintAndNoFurther(string style)
    {
        using var host = new TestHost();
        var size = new Vector3(8f, 5f, 6f);
        var b = Buildings.Build(style, new Vector3(10f, 0f, 5f), 30f, size, new Color(0.7f, 0.6f, 0.5f), new Color(0.4f, 0.3f, 0.2f));
        Assert.NotNull(b.transform.Find("Body"));
        host.Step();
        var t = b.transform;
        // Inside each corner of the footprint, at a soldier's chest, the building stops him...
        foreach (var (x, z) in new[] { (-3.6f, -2.6f), (3.6f, -2.6f), (-3.6f, 2.6f), (3.6f, 2.6f) })
            Assert.True(Physics.CheckSphere(t.TransformPoint(new Vector3(x, 1.2f, z)), 0.2f, World), $"{style}: open at {x}, {z}");
        // ...and a pace outside it he stands free.
        foreach (var (x, z) in new[] { (-4.8f, 0f), (4.8f, 0f), (0f, -3.8f), (0f, 3.8f) })
            Assert.False(Physics.CheckSphere(t.TransformPoint(new Vector3(x, 1.2f, z)), 0.2f, World), $"{style}: solid at {x}, {z}");
    }

    [Fact]
    public void AnUnknownStyleIsBuiltAsAHouseWithALogLine()
    {
        using var host = new TestHost();
        var b = Buildings.Build("palace", Vector3.zero, 0f, new Vector3(6f, 4f, 6f), Color.white, Color.gray);
        Assert.True(host.Logged("Unknown building style \"palace\""));
        Assert.NotNull(b.transform.Find("Body"));
        Assert.NotNull(b.transform.Find("Roof"));
    }

    [Fact]
    public void ALayoutLaysPlainRoadsAndTracksOfTheirOwnWidth()
    {
        using var host = new TestHost();
        var text = BundleFiles.Layout("Marker").Replace("\"objects\":", """
            "roads":[[[0,0,0],[0,0,40]],{"points":[[20,0,0],[20,0,30],[30,0,50]],"width":3,"colour":[0.2,0.15,0.1]}],
            "buildings":[{"kind":"house","style":"bunker","pos":[-20,0,10],"yaw":0,"size":[6,2,5]}],"objects":
            """);
        var layout = SceneLayout.FromText("Test", text);
        Assert.NotNull(layout);
        var roads = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.name == "Road").ToList();
        Assert.Equal(3, roads.Count);
        Assert.Single(roads, r => r.transform.localScale.x == 7f);
        Assert.Equal(2, roads.Count(r => r.transform.localScale.x == 3f && r.sharedMaterial!.color == new Color(0.2f, 0.15f, 0.1f)));
        Assert.NotNull(GameObject.Find("World")!.transform.Find("House")!.Find("Sandbags"));
        GameLog.AssertNoErrors(host);
    }

    [Fact]
    public void ARampRisesFromItsFootToItsTop()
    {
        using var host = new TestHost();
        // Foot at z = 20 on the ground, climbing towards -z (yaw 180) by 6 m over 18 m.
        SceneDressing.Build(new Dictionary<string, object?>
        {
            ["dressing"] = new List<object?> { new Dictionary<string, object?>
            {
                ["kind"] = "ramp", ["pos"] = new List<object?> { 0.0, 0.0, 20.0 }, ["yaw"] = 180.0,
                ["size"] = new List<object?> { 6.0, 6.0, 18.0 }, ["colour"] = new List<object?> { 0.5, 0.4, 0.3 },
            } },
        });
        host.Step();
        foreach (var (z, height) in new[] { (19f, 1f / 3f), (11f, 3f), (3f, 17f / 3f) })
        {
            Assert.True(Physics.Raycast(new Vector3(0f, 20f, z), Vector3.down, out var hit, 40f, World));
            Assert.InRange(hit.point.y, height - 0.1f, height + 0.1f);
        }
        Assert.False(Physics.Raycast(new Vector3(0f, 20f, 23f), Vector3.down, 40f, World));
    }
}
