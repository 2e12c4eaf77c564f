using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The blockade missions' picture map: a painted plane only the map camera sees, switched when the road is cleared.</summary>
public class MiniMapPictureTests
{
    private static qm_MiniMap Open(TestHost host, int mission)
    {
        MissionScenes.RegisterAll();
        GetInstance().currentMission = (AllMissions)mission;
        host.LoadScene(GetInstance().SceneName(mission));
        host.Step(2);
        return EngineObject.FindObjectOfType<qm_MiniMap>()!;
    }

    private static Texture2D Shown(qm_MiniMap map) => (Texture2D)map.plane!.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!;

    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(37, true)]
    [InlineData(4, false)]
    [InlineData(14, false)]
    public void TheBlockadeMissionsMapIsAPictureOnTheMapsOwnLayer(int mission, bool picture)
    {
        using var host = new TestHost();
        var map = Open(host, mission);
        Assert.Equal(picture ? qm_MiniMap.RenderType.Picture : qm_MiniMap.RenderType.RealTime, map.m_Type);
        if (!picture)
        {
            Assert.Null(map.plane);
            return;
        }
        Assert.Equal(1 << qm_MiniMap.MiniMapLayerIndex, map.MMCamera!.cullingMask);
        Assert.Equal(qm_MiniMap.MiniMapLayerIndex, map.plane!.layer);
        Assert.Null(map.plane.GetComponent<Collider>());
        // The plane covers the picture's square and the player's own view leaves it out.
        var size = map.WorldSpace!.sizeDelta;
        Assert.Equal(size.x / 10f, map.plane.transform.localScale.x, 3);
        Assert.Equal(size.y / 10f, map.plane.transform.localScale.z, 3);
        Assert.All(GameController.Instance!.player!.transform.root.GetComponentsInChildren<Camera>(true),
            c => Assert.Equal(0, c.cullingMask & (1 << qm_MiniMap.MiniMapLayerIndex)));
        // A picture of the ground with things standing on it, not one flat colour.
        var pixels = Shown(map).Pixels.ToArray();
        Assert.Same(map.MapTexture, Shown(map));
        Assert.True(pixels.Distinct().Count() > 3, "the picture is one flat colour");
        GameLog.AssertNoErrors(host);
    }

    [Fact]
    public void ClearingTheBlockadeShowsThePictureWithTheRoadOpen()
    {
        using var host = new TestHost();
        var map = Open(host, (int)AllMissions.k_PathwayBlockage);
        var first = Shown(map);
        var open = (Texture2D)map.MapTexture2!;
        // The two pictures differ only where the blockade stood.
        var a = first.Pixels.ToArray();
        var b = open.Pixels.ToArray();
        int changed = a.Zip(b).Count(p => p.First != p.Second);
        Assert.InRange(changed, 1, a.Length / 20);

        var blockade = EngineObject.FindObjectOfType<BlockageManager>()!;
        foreach (var prop in blockade.blockageObjects.ToList()) prop.DestroyIt();
        host.Step(2);
        Assert.Same(open, Shown(map));
    }
}
