using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>A plan too long for one call goes on over the next frames and comes out as it would at once.</summary>
public class LongPlanTests
{
    // A wall 100 m long just in front of the agent, so the way to a point 10 m ahead runs round an end.
    internal static NavMeshAgent WalledIn(TestHost host)
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(120, 1, 40);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(100, 3, 1);
        var go = new GameObject("agent");
        go.transform.position = new Vector3(0, 0, -5);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        host.Step();
        return agent;
    }

    private static readonly Vector3 Target = new(0, 0, 5);

    [Fact]
    public void ALongPlanIsPendingThenArrivesAsTheOneCallPlan()
    {
        using var host = new TestHost();
        var agent = WalledIn(host);
        var atOnce = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(agent.transform.position, Target, NavMesh.AllAreas, atOnce));

        Assert.True(agent.SetDestination(Target));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        // Asked again every frame, as the soldiers do while chasing: the plan still finishes.
        int frames = 0;
        Assert.True(host.StepUntil(() => { frames++; agent.SetDestination(Target); return !agent.pathPending; }, 2f));
        Assert.True(frames > 1, "the plan took no frames at all");
        Assert.True(agent.hasPath);
        Assert.Equal(atOnce.status, agent.pathStatus);
        Assert.Equal(atOnce.corners, agent.path.corners);
        Assert.Contains(agent.path.corners, c => MathF.Abs(c.x) > 50f);   // round an end of the wall
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("warp")]
    [InlineData("given path")]
    [InlineData("switched off")]
    public void AWaitingPlanIsDroppedWhenTheAgentIsToldOtherwise(string how)
    {
        using var host = new TestHost();
        var agent = WalledIn(host);
        Assert.True(agent.SetDestination(Target));
        Assert.True(agent.pathPending);
        var given = new NavMeshPath();
        switch (how)
        {
            case "reset": agent.ResetPath(); break;
            case "warp": agent.Warp(new Vector3(2, 0, -6)); break;
            case "given path":
                NavMesh.CalculatePath(agent.transform.position, new Vector3(3, 0, -5), NavMesh.AllAreas, given);
                agent.SetPath(given);
                break;
            case "switched off": agent.enabled = false; break;
        }
        host.Step(120);
        Assert.False(agent.pathPending);
        if (how == "given path") Assert.Equal(given.corners[^1], agent.pathEndPosition);
        else Assert.False(agent.hasPath);
    }
}
