/*
 * Checks that an ally's EnemyLocator prefers the closest enemy he can reach on foot, not simply
 * the closest one. Two enemies stand on open ground, and in one case the nearer is walled in
 * before the host is stepped, so the walls are there when paths are worked out.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

public class LocatorTests
{
    private static GameObject Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy") { tag = "EnemySoldier", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = at;
        // Switched off so that the enemy keeps his place and the distances stay as set.
        go.AddComponent<EnemyAI>().enabled = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        return go;
    }

    /// <summary>Four walls around a point: nobody walks in or out.</summary>
    private static void Pen(Vector3 at)
    {
        // Each wall is 5.4 long and centred 2.5 out, so it reaches 2.7 to either side, exactly to
        // its neighbours' outer faces, and leaves no gap at the corners.
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0f, 1.5f, 2.5f), new Vector3(5.4f, 3f, 0.4f)), (new Vector3(0f, 1.5f, -2.5f), new Vector3(5.4f, 3f, 0.4f)),
            (new Vector3(2.5f, 1.5f, 0f), new Vector3(0.4f, 3f, 5.4f)), (new Vector3(-2.5f, 1.5f, 0f), new Vector3(0.4f, 3f, 5.4f)),
        })
        {
            var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            wall.layer = LocationKit.WorldLayer;
            wall.transform.position = at + offset;
            wall.transform.localScale = size;
        }
    }

    [Theory]
    [InlineData(false, "near")]   // both reachable: the nearer
    [InlineData(true, "far")]     // the nearer one penned in: the one he can walk to
    public void TheAllysLocatorPicksTheNearestEnemyHeCanWalkTo(bool penNearer, string expected)
    {
        using var host = new TestHost();
        LocationKit.Ground(120f, 120f, Color.gray);
        var near = Enemy(new Vector3(0f, 0f, 12f));
        near.name = "near";
        // About 22.4 from the ally against 12 for the near one, both inside the search radius of
        // 40.
        var far = Enemy(new Vector3(-20f, 0f, 10f));
        far.name = "far";
        if (penNearer) Pen(near.transform.position);
        var ally = new GameObject("Ally");
        ally.AddComponent<NavMeshAgent>();
        var locator = ally.AddComponent<EnemyLocator>();
        locator.mask = 1 << EnemyTemplates.EnemyLayer;
        host.Step(2);

        Assert.Equal(expected, locator.LocateClosestEnemies(40f)?.name);
    }
}
