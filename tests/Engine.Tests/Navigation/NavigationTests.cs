/*
 * Runs the navigation mesh and its agents against small box-built scenes with positions that can
 * be worked out by hand. Each test opens its own TestHost, lays ground and blocks through the
 * helpers, then either queries NavMesh directly or steps the host so an agent or obstacle takes
 * effect. Queries made without a Bake call still answer, because the mesh is built on first use; a
 * test that changes which colliders count after that calls NavMesh.Bake itself. Path status,
 * corner count and end point together tell whether a route is whole, tight or cut short.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.NavigationTests;

public class NavigationTests
{
    /// <summary>
    /// Builds an axis-aligned block from its centre and full size, so a block resting on ground at
    /// y 0 needs a centre at half its height. The collider is returned so that a test can turn it
    /// into a trigger, rotate it or parent it before the first bake.
    /// </summary>
    private static BoxCollider Box(Vector3 center, Vector3 size, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// The centre lies half a metre down and the slab is one metre thick, which puts the walking
    /// surface at y 0. The default size spans -20 to 20 on x and z.
    /// </summary>
    private static BoxCollider Ground(float size = 40f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "ground");

    /// <summary>
    /// With an acceleration of 20 the default speed of 4 is reached in about 0.2 s, so walking
    /// times stay close to distance over speed. The position is set before the component is added,
    /// so the agent starts out where the test wants it.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        a.acceleration = 20f;
        a.angularSpeed = 720f;
        return a;
    }

    [Fact]
    public void AgentWalksAroundAWallToItsDestination()
    {
        using var host = new TestHost();
        Ground();
        Box(new Vector3(0, 1.5f, 0), new Vector3(16, 3, 1), "wall");   // from x -8 to 8 across the way
        var agent = Agent(new Vector3(0, 0, -5));
        // The agent is looked up on the mesh only after a step has run with it in the scene.
        host.Step();
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // Status and corners are read with no step in between: a search this short finishes inside
        // the SetDestination call.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        var corners = agent.path.corners;
        Assert.Contains(corners, c => MathF.Abs(c.x) > 8f);            // round an end of the wall
        Assert.True(corners.Length <= 5, $"{corners.Length} corners: not pulled tight");
        float start = agent.remainingDistance;
        // The bounds come from two equal straight legs round a wall end. A turn at x 8 gives 2 *
        // sqrt(64 + 25), about 18.9, and one at x 9 gives 2 * sqrt(81 + 25), about 20.6; the slack
        // makes the accepted range roughly 17.9 to 22.1.
        Assert.InRange(start, 2f * MathF.Sqrt(64 + 25) - 1f, 2f * MathF.Sqrt(81 + 25) + 1.5f);
        float last = start;
        // The condition doubles as a check on each evaluation: clearance from the wall and a
        // shrinking remaining distance are asserted along the way, not only at the end. Some 20 m
        // at 4 m/s takes about 5 s, so the 15 s limit leaves ample room.
        bool arrived = host.StepUntil(() =>
        {
            var p = agent.transform.position;
            // Distance from the wall's footprint (x -8..8, z -0.5..0.5).
            float dx = MathF.Max(0f, MathF.Abs(p.x) - 8f), dz = MathF.Max(0f, MathF.Abs(p.z) - 0.5f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.3f, $"walked into the wall at {p}");
            // The 0.05 allows small wobble between steps, while a detour or a walk backwards would
            // exceed it.
            Assert.True(agent.remainingDistance <= last + 0.05f);
            last = agent.remainingDistance;
            return !agent.hasPath;
        }, 15f);
        Assert.True(arrived);
        Assert.True((agent.transform.position - new Vector3(0, 0, 5)).magnitude < 0.1f, $"ended at {agent.transform.position}");
        Assert.Equal(Vector3.zero, agent.velocity);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void PathToAnIslandIsPartialAndEndsAtTheNearestReachablePoint()
    {
        using var host = new TestHost();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "main");          // x -10..10
        Box(new Vector3(30, -0.5f, 0), new Vector3(10, 1, 10), "island");        // x 25..35
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(30, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The main slab ends at x 10 and the walkable area stops short of the edge by the agent
        // radius, so the end lies a little inside. The z range checks that it is the point
        // straight across from the island, not just any point on that edge.
        Assert.InRange(end.x, 9f, 10f);
        Assert.InRange(end.z, -0.5f, 0.5f);

        // Both ends lie on the island, which shows that it is walkable in itself and only cut off
        // from the main slab. Two corners mean one straight line.
        Assert.True(NavMesh.CalculatePath(new Vector3(27, 0, 2), new Vector3(33, 0, -2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.corners.Length);

        // A start 30 m above the ground finds no mesh. The same path object still holds the island
        // route, so the empty corners also prove that a failed call clears it.
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 30, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void SamplePositionFindsTheNearestWalkablePointWithinReach()
    {
        using var host = new TestHost();
        Ground(20f);
        Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "block");
        // The point hangs 3 m over open ground. The block's top, at height 2, is more than 5 m
        // away because its edge is 4 m off on both x and z, so the ground wins.
        Assert.True(NavMesh.SamplePosition(new Vector3(6, 3, 6), out var hit, 5f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.position.y, 2);
        Assert.Equal(6f, hit.position.x, 2);
        Assert.Equal(3f, hit.distance, 2);
        // The block's top is walkable too, and nearer for a point just above it.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 2.5f, 0), out hit, 1f, NavMesh.AllAreas));
        // The top is 0.5 m below the point and the ground 2.5 m below, outside the reach of 1.
        Assert.Equal(2f, hit.position.y, 2);
        // Beside the block, the nearest ground keeps the agent radius from it.
        Assert.True(NavMesh.SamplePosition(new Vector3(2.1f, 0, 0), out hit, 2f, NavMesh.AllAreas));
        Assert.True(hit.position.x >= 2f + 0.4f - 1E-3f, $"{hit.position}");
        // The ground ends at x 10, about 20 m from the point and far beyond the reach of 5.
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 0), out _, 5f, NavMesh.AllAreas));
        // The point is on walkable ground, so only the empty area mask can make this fail.
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 0, 6), out _, 5f, 0));
    }

    [Fact]
    public void BakeUsesOnlyStaticCollidersOnTheGivenLayers()
    {
        using var host = new TestHost();
        Ground();
        var crate = Box(new Vector3(0, 1, 0), new Vector3(6, 2, 6), "crate");
        // A non-kinematic body can be moved by physics, so its collider must not shape the mesh.
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = false;
        var trigger = Box(new Vector3(10, 1, 0), new Vector3(6, 2, 6), "zone");
        trigger.isTrigger = true;
        Box(new Vector3(-10, 1, 0), new Vector3(6, 2, 6), "prop", 9);
        var path = new NavMeshPath();
        // The mask has every bit set except bit 9, which drops the prop. All three boxes straddle
        // the line z 0 between the two ends, so any one of them entering the bake would bend the
        // path.
        NavMesh.Bake(new NavMeshBuildSettings { layerMask = ~(1 << 9) });
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Length);   // straight through: nothing of these blocks it
        NavMesh.Bake();
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), NavMesh.AllAreas, path));
        Assert.True(path.corners.Length > 2);   // round the prop now
    }

    [Fact]
    public void AModifierLeavesItsObjectsCollidersOutOfTheBake()
    {
        using var host = new TestHost();
        Ground();
        var holder = new GameObject("target");
        var modifier = holder.AddComponent<NavMeshModifier>();
        modifier.ignoreFromBuild = true;
        // Passing true keeps the world position while parenting. The modifier sits on the parent,
        // so this also checks that it covers colliders of child objects.
        Box(new Vector3(0, 1, 0), new Vector3(6, 2, 6), "truck").transform.SetParent(holder.transform, true);
        var path = new NavMeshPath();
        NavMesh.Bake();
        // The ground under it stays walkable: a path runs to its very middle.
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(0, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.corners.Length);
        modifier.ignoreFromBuild = false;
        // Changing the flag has to be followed by a new bake here for the mesh to take the truck
        // in.
        NavMesh.Bake();
        Assert.True(NavMesh.CalculatePath(new Vector3(-15, 0, 0), new Vector3(0, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The truck covers x -3 to 3 and the goal is at its centre, so the path coming from x -15
        // has to end on its west side.
        Assert.True(path.corners[^1].x < -3f);
    }

    [Fact]
    public void PathClimbsARampOntoAPlatformAboveWalkableGround()
    {
        using var host = new TestHost();
        Ground();
        Box(new Vector3(0, 2.75f, 10), new Vector3(8, 0.5f, 8), "platform");   // top at 3, underside at 2.5
        var ramp = Box(Vector3.zero, new Vector3(3, 0.3f, 12), "ramp");
        // The negative pitch raises the +z end. Over a length of 12 it climbs 12 * sin(14.5°),
        // about 3, and with the centre set below, the top face runs from near the ground at z -5.4
        // to about height 3 at z 6.2, just overlapping the platform edge at z 6.
        ramp.transform.rotation = Quaternion.Euler(-14.5f, 0, 0);
        ramp.transform.position = new Vector3(0, 1.4f, 0.4f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -10), new Vector3(0, 3, 12), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(3f, path.corners[^1].y, 1);
        // And under the platform the ground is walkable: 2.5 m of room.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 10), out var under, 0.5f, NavMesh.AllAreas));
        // The reach of 0.5 keeps the platform's top, 3 m up, from answering instead.
        Assert.Equal(0f, under.position.y, 2);
    }

    [Fact]
    public void AgentOnACharacterControllerWalksThroughItAndFollowsHandMoves()
    {
        using var host = new TestHost();
        Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        var cc = agent.gameObject.AddComponent<CharacterController>();
        // Half the height puts the capsule's foot at the transform's position, which is where the
        // agent stands on the mesh.
        cc.center = new Vector3(0, 0.9f, 0);
        cc.height = 1.8f;
        cc.radius = 0.4f;
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(host.StepUntil(() => !agent.hasPath, 6f));
        Assert.True((agent.transform.position - new Vector3(5, 0, 0)).magnitude < 0.15f, $"at {agent.transform.position}");
        Assert.True(cc.isGrounded);
        // A script moves the controller itself: the agent carries on from there.
        cc.Move(new Vector3(0, 0, 3));
        host.Step();
        // The agent had come to rest near z 0, so a value near 3 shows that it adopted the
        // controller's position instead of pulling it back.
        Assert.InRange(agent.nextPosition.z, 2.9f, 3.1f);
        agent.SetDestination(new Vector3(5, 0, -3));
        Assert.True(host.StepUntil(() => !agent.hasPath, 6f));
        Assert.InRange(agent.transform.position.z, -3.15f, -2.85f);
    }

    [Fact]
    public void StoppingWarpingAndGivenPaths()
    {
        using var host = new TestHost();
        Ground();
        var agent = Agent(Vector3.zero, 3f);
        agent.stoppingDistance = 2f;
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 10));
        // At 3 m/s the agent covers at most 1.5 m here, so it is stopped well before the goal.
        host.StepSeconds(0.5f);
        agent.isStopped = true;
        host.StepSeconds(0.5f);
        // The position is taken half a second after the stop, once braking is over; at 20 m/s²
        // that needs only about 0.15 s. From then on it must not move at all, yet the path is kept
        // for Resume.
        var held = agent.transform.position;
        host.StepSeconds(0.5f);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);
        agent.Resume();
        Assert.True(host.StepUntil(() => !agent.hasPath, 8f));
        Assert.InRange(agent.transform.position.z, 7.8f, 8.1f);      // stopped 2 short

        Assert.True(agent.Warp(new Vector3(10, 0.5f, 10)));
        // The target was half a metre up, so the agent must have been set down on the ground.
        // Being placed there also makes it start exactly where the given path begins.
        Assert.True((agent.transform.position - new Vector3(10, 0, 10)).magnitude < 1E-3f, $"warped to {agent.transform.position}");
        Assert.False(agent.hasPath);
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));

        var given = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(10, 0, 10), new Vector3(10, 0, 14), NavMesh.AllAreas, given);
        // With the earlier distance of 2 still set, the agent would halt halfway along this 4 m
        // path.
        agent.stoppingDistance = 0f;
        Assert.True(agent.SetPath(given));
        Assert.Equal(4f, agent.remainingDistance, 1);
        Assert.True(host.StepUntil(() => !agent.hasPath, 5f));
        Assert.InRange(agent.transform.position.z, 13.9f, 14.1f);
        Assert.True(agent.transform.forward.z > 0.99f);                // turned to where it walked
    }

    [Fact]
    public void CarvingObstacleClosesAGapUntilItMovesAway()
    {
        using var host = new TestHost();
        Ground();
        // Two walls leave a 3 m gap at x = 0.
        Box(new Vector3(-11.5f, 1.5f, 0), new Vector3(20, 3, 1), "westWall");
        // The walls reach x -21.5 and 21.5, past the ground's edges at 20, so the gap is the only
        // way across.
        Box(new Vector3(11.5f, 1.5f, 0), new Vector3(20, 3, 1), "eastWall");
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 1, 0);
        var obstacle = gate.AddComponent<NavMeshObstacle>();
        // The obstacle spans x -1.5 to 1.5 and fills the gap exactly. Until carving is turned on
        // it leaves the mesh alone, which the first complete path shows.
        obstacle.size = new Vector3(3, 2, 1);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        obstacle.carving = true;
        // Carving, and later the move away, reach the mesh during a step, so each query has to
        // come after one.
        host.Step();
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        gate.transform.position = new Vector3(0, 1, 20);
        host.Step();
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void SceneLoadBakesTheNewSceneOnFirstUse()
    {
        using var host = new TestHost();
        SceneManager.Register("Open", () => Ground());
        SceneManager.Register("Walled", () =>
        {
            Ground();
            // The wall is as wide as the ground, leaving no way round its ends.
            Box(new Vector3(0, 1.5f, 0), new Vector3(40, 3, 1), "wall");
        });
        var path = new NavMeshPath();
        host.LoadScene("Open");
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // No bake is asked for after the load. A mesh left over from the open scene would still
        // give a complete path, so the partial one proves that it was replaced.
        host.LoadScene("Walled");
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }
}
