using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// A path asked for again is answered from the last same question only while nothing it depends
/// on has changed: after every kind of change in between, the corners and status are those of a
/// plan worked out from scratch, and a long plan stays pending as it did.
/// </summary>
public class RepeatedPlanTests
{
    // The plan worked out anew: a search of its own and smoothing of a list no one asked for before.
    private static NavMeshPath FromScratch(NavGrid g, Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        if (!NavMesh.Ends(g, from, to, out var ends)) return path;
        var search = new PathSearch(g);
        search.Begin(ends.start, ends.goal);
        int allowance = int.MaxValue;
        search.Run(ref allowance);
        NavMesh.Finish(g, ends, new List<int>(search.Path()), search.complete, path);
        return path;
    }

    public static TheoryData<string> Changes() => new()
    {
        "asked again", "start moved within its cell", "goal moved within its cell", "start moved a cell",
        "obstacle carved across the way", "obstacle moved off", "obstacle switched off", "baked again",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ARepeatAnswersAsAPlanFromScratch(string change)
    {
        using var host = new TestHost();
        var rnd = new Random(change.Length * 7 + 3);
        NavScenes.Build("crates", rnd);
        var obstacle = new GameObject("obstacle");
        obstacle.transform.position = new Vector3(200f, 0.5f, 0f);   // off the ground at first
        var o = obstacle.AddComponent<NavMeshObstacle>();
        o.size = new Vector3(8, 1, 1);
        o.carving = true;
        NavMesh.Bake();
        host.Step();
        int compared = 0;
        for (int p = 0; p < 25; p++)
        {
            var g = NavMesh.Grid;
            var from = NavScenes.OnSurface(rnd);
            var to = NavScenes.OnSurface(rnd);
            var first = new NavMeshPath();
            if (!NavMesh.CalculatePath(from, to, NavMesh.AllAreas, first) || first.corners.Length < 2) continue;
            switch (change)
            {
                case "start moved within its cell": from += new Vector3(g.cell * 0.01f, 0f, 0f); break;
                case "goal moved within its cell": to += new Vector3(0f, 0f, g.cell * 0.01f); break;
                case "start moved a cell": from += new Vector3(g.cell, 0f, 0f); break;
                case "obstacle carved across the way":
                    obstacle.transform.position = Vector3.Lerp(first.corners[0], first.corners[1], 0.5f);
                    host.Step();
                    break;
                case "obstacle moved off":
                    obstacle.transform.position = Vector3.Lerp(first.corners[0], first.corners[1], 0.5f);
                    host.Step();
                    NavMesh.CalculatePath(from, to, NavMesh.AllAreas, new NavMeshPath());
                    obstacle.transform.position = new Vector3(200f, 0.5f, 0f);
                    host.Step();
                    break;
                case "obstacle switched off":
                    obstacle.transform.position = Vector3.Lerp(first.corners[0], first.corners[1], 0.5f);
                    host.Step();
                    NavMesh.CalculatePath(from, to, NavMesh.AllAreas, new NavMeshPath());
                    o.enabled = false;
                    host.Step();
                    break;
                case "baked again": NavMesh.Bake(); break;
            }
            g = NavMesh.Grid;
            var again = new NavMeshPath();
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, again);
            var expected = FromScratch(g, from, to);
            Assert.Equal(expected.status, again.status);
            Assert.Equal(expected.corners, again.corners);
            if (change == "asked again") Assert.Equal(first.corners, again.corners);
            if (change == "obstacle switched off") o.enabled = true;
            if (change is "obstacle switched off" or "obstacle moved off" or "obstacle carved across the way")
            {
                obstacle.transform.position = new Vector3(200f, 0.5f, 0f);
                host.Step();
            }
            compared++;
        }
        Assert.True(compared >= 15, $"only {compared} plans compared");
    }

    [Fact]
    public void ALongPlanAskedAgainIsPendingAgain()
    {
        using var host = new TestHost();
        var agent = LongPlanTests.WalledIn(host);
        var go = agent.gameObject;
        var target = new Vector3(0, 0, 5);
        // The same search asked for in one call first: it is known, but too long for a call that plans at once.
        Assert.True(NavMesh.CalculatePath(go.transform.position, target, NavMesh.AllAreas, new NavMeshPath()));
        NavMeshPath? firstPlan = null;
        for (int round = 0; round < 2; round++)
        {
            Assert.True(agent.SetDestination(target));
            Assert.True(agent.pathPending);
            Assert.True(host.StepUntil(() => !agent.pathPending, 2f));
            firstPlan ??= agent.path;
            Assert.Equal(firstPlan.corners, agent.path.corners);
            agent.Warp(new Vector3(0, 0, -5));
        }
    }
}
