using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// The nearest point of a region to a target elsewhere (where a partial path ends) must be the one
/// a scan of the whole region finds, the same node among equally near ones: soldiers' seeded runs
/// walk to it.
/// </summary>
public class NearestPointTests
{
    // The plain form: every cell of the region's bounds, row by row; of equally near nodes the last one.
    private static int ScanRegion(NavGrid g, Vector3 p, int onlyRegion, out Vector3 point)
    {
        point = p;
        var (x0, z0, x1, z1) = g.regionBounds[onlyRegion];
        int best = NavGrid.NoNode;
        float bestD2 = float.PositiveInfinity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var (start, count) = g.NodesOf(x, z);
                for (int k = 0; k < count; k++)
                {
                    int m = start + k;
                    if (g.carved[m] != 0 || g.region[m] != onlyRegion) continue;
                    float minX = g.originX + x * g.cell, minZ = g.originZ + z * g.cell;
                    const float inset = 1E-4f;
                    var q = new Vector3(Math.Clamp(p.x, minX + inset, minX + g.cell - inset), g.nodeY[m], Math.Clamp(p.z, minZ + inset, minZ + g.cell - inset));
                    float d2 = (q - p).sqrMagnitude;
                    if (d2 <= bestD2) { bestD2 = d2; best = m; point = q; }
                }
            }
        return best;
    }

    public static TheoryData<string, int> Scenes() => NavScenes.All(2);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheNearestPointOfARegionIsTheWholeScansOwn(string kind, int seed)
    {
        using var host = new TestHost();
        var rnd = new Random(seed * 7 + kind.Length);
        NavScenes.Build(kind, rnd);
        NavMesh.Bake();
        var g = NavMesh.Grid;
        int regions = g.regionBounds.Length;
        Assert.True(regions > 0);
        int widest = Enumerable.Range(0, regions).MaxBy(r => (long)(g.regionBounds[r].x1 - g.regionBounds[r].x0 + 1) * (g.regionBounds[r].z1 - g.regionBounds[r].z0 + 1));
        for (int i = 0; i < 300; i++)
        {
            // Inside walls and crates, off the edges, far outside the scene, and on cell corners,
            // where neighbouring cells are equally near.
            var p = new Vector3((float)rnd.NextDouble() * 100 - 50, (float)rnd.NextDouble() * 6 - 1, (float)rnd.NextDouble() * 100 - 50);
            if (i % 3 == 0) p = new Vector3(g.originX + g.cell * rnd.Next(-5, g.nx + 5), p.y, g.originZ + g.cell * rnd.Next(-5, g.nz + 5));
            int region = i % 2 == 0 ? widest : rnd.Next(regions);
            int expected = ScanRegion(g, p, region, out var expectedPoint);
            int found = g.Sample(p, float.PositiveInfinity, region, out var point, out float distance);
            Assert.Equal(expected, found);
            Assert.Equal(expectedPoint, point);
            Assert.Equal((expectedPoint - p).magnitude, distance, 4);
        }
    }
}
