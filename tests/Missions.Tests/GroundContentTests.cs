using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;
using static Vanguard.Game.Tests.Mission.GroundMissionTable;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// Where the waves of the training and ground missions stand: on the walkable ground, clear of
/// buildings and of the places the scene keeps for set pieces, and in view where the player is held.
/// </summary>
public class GroundContentTests
{
    /// <summary>The missions whose player is held at his post.</summary>
    private static readonly int[] Held = { 21, 22, 29, 41, 43, 45, 47, 49 };

    public static IEnumerable<object[]> AllMissions() => Missions.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(AllMissions))]
    public void EveryWaveRecordStandsOnOpenWalkableGround(int mission)
    {
        using var host = new TestHost();
        var gc = Open(host, mission, out _);
        // Each record with the number of its wave.
        var records = mission >= 50
            ? gc.endlessData.SelectMany(s => s.randomWaves).SelectMany(w => (List<object>)w).Select(r => (r, wave: 0)).ToList()
            : gc.enemyWaves.SelectMany((w, i) => ((List<object>)w).Select(r => (r, wave: i))).ToList();
        Assert.NotEmpty(records);

        // The places kept for set pieces: the anchors and the wave objects.
        var kept = (GameObject.Find(MissionObjects.AnchorsName)?.transform.Cast<Transform>() ?? Enumerable.Empty<Transform>())
            .Concat(gc.EnableWithWaveNumber.Where(o => o is not null).Select(o => o!.transform)).ToList();
        var eye = gc.cam11!.transform.position;
        // The getaway's player rides: its later waves come once the jeep is on its way, and are
        // fought from where it stops at the end of its road.
        var road = GameObject.FindObjectOfType<JeepMoveGetAway>()?.waypoints;
        var roadEnd = road is { Count: > 0 } ? road[^1].position + (eye - gc.player!.transform.position) : eye;
        var problems = new List<string>();
        foreach (var (r, wave) in records)
        {
            var post = mission == 22 && wave > 0 ? roadEnd : eye;
            var p = RecordPosition(r);
            // A gunner or sniper stands on his post, whose footing is cut out of the walkable ground.
            float reach = ((Dictionary<string, object>)r)["difficulty"] is string d && (d.Contains("Gunner") || d.Contains("Sniper")) ? 2.5f : 0.3f;
            if (!NavMesh.SamplePosition(p, out var hit, 3f, NavMesh.AllAreas) || Vector3.Distance(hit.position, p) > reach)
                problems.Add($"{p} is off the walkable ground");
            if (Physics.CheckSphere(p + Vector3.up, 0.4f, 1 << LocationKit.WorldLayer))
                problems.Add($"{p} is inside a building or prop");
            foreach (var k in kept)
                if (Vector3.Distance(Flat(k.position), Flat(p)) < 2f) problems.Add($"{p} stands on {k.name}");
            if (Held.Contains(mission) && Physics.Linecast(post, p + Vector3.up * 1.2f, out var block, 1 << LocationKit.WorldLayer))
                problems.Add($"{p} is out of sight of the post behind {block.collider?.name} at {block.point}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
