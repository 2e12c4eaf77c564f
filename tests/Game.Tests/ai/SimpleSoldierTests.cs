/*
 * Checks the scene soldier's sight, hearing, patrol, shooting, search and spawn chance, and a prop
 * that falls when hit, by running them in a simulated world. Each test opens a TestHost before it
 * creates anything, then advances time through it and reads the public state left on the
 * components. Where a player is needed, Player runs first so that his body can be handed to
 * Soldier as the target. Soldier also attaches a ShotCounter, which stands in for the gun and
 * tells a test whether he fired.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using Vanguard.Game.Tests.Player;
using static Vanguard.Game.GameState;
using SceneAI = Vanguard.Game.AI;

namespace Vanguard.Game.Tests.Ai;

public class SimpleSoldierTests
{
    // A watchman (or a walker on a route of n waypoints 6 m apart along +Z) with a controller, clips and a gun.
    private static SceneAI Soldier(Vector3 at, bool patrol = false, int waypoints = 0, bool once = false, GameObject? player = null)
    {
        var go = new GameObject("SceneSoldier");
        // He stays inactive while he is put together, so his start-up code runs at SetActive(true)
        // with the patrol settings, route and target already in place.
        go.SetActive(false);
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.height = 1.8f; cc.radius = 0.35f; cc.center = new Vector3(0f, 0.9f, 0f);
        var clips = go.AddComponent<Animation>();
        foreach (var n in new[] { SceneAI.Idle, SceneAI.Walk, SceneAI.Run, SceneAI.Shoot }) clips.AddClip(new AnimationClip { name = n, length = n == SceneAI.Shoot ? 0.4f : 1f }, n);
        var gun = go.AddComponent<ShotCounter>();
        var ai = go.AddComponent<SceneAI>();
        ai.doPatrol = patrol;
        ai.patrolOnce = once;
        if (waypoints > 0)
        {
            var route = new GameObject("Route").transform;
            for (int i = 0; i < waypoints; i++)
            {
                var w = new GameObject("W" + i);
                w.transform.SetParent(route, false);
                // The first waypoint lies at his own feet and the rest follow 6 m apart: three of
                // them stand at z offsets 0, 6 and 12.
                w.transform.position = at + new Vector3(0f, 0f, 6f * i);
                var s = w.AddComponent<WaypointScript>();
                // Only the first waypoint is handed over; later passes find the field filled and
                // leave it.
                ai.firstWayPoint ??= s;
            }
        }
        if (player is not null) ai.target = player.transform;
        go.SetActive(true);
        return ai;
    }

    private static FootFixture Player(TestHost host, Vector3 at)
    {
        var f = FootFixture.Spawn(at);
        // These seconds pass before the caller creates a soldier, so they use up none of his time.
        host.StepSeconds(2.5f);
        return f;
    }

    /// <summary>
    /// The distances straddle the limit of each stance: 30 m standing, 12 m crouched, 9 m prone.
    /// </summary>
    [Theory]
    [InlineData("stand", 29f, true)]
    [InlineData("stand", 31f, false)]
    [InlineData("crouch", 11f, true)]
    [InlineData("crouch", 13f, false)]
    [InlineData("prone", 8.5f, true)]
    [InlineData("prone", 9.5f, false)]
    public void HeSeesThePlayerAsFarAsHisStanceAllows(string stance, float distance, bool seen)
    {
        using var host = new TestHost();
        var f = Player(host, Vector3.zero);
        var ai = Soldier(new Vector3(0f, 0f, distance), player: f.Body);
        // From here no frame is stepped, so the stance flags set by hand and the exact distance
        // still hold when CanSeeTarget is called.
        f.Walker.enabled = false;
        f.Walker.crouched = stance == "crouch";
        f.Walker.prone = stance == "prone";
        Assert.Equal(seen, ai.CanSeeTarget());
        Assert.Equal(stance switch { "crouch" => 12f, "prone" => 9f, _ => 30f }, ai.attackRangeAmt, 3);
    }

    [Fact]
    public void NoTargetMeansNothingSeen()
    {
        using var host = new TestHost();
        var ai = Soldier(new Vector3(0f, 0f, 5f));
        ai.target = null;
        host.StepSeconds(2f);
        Assert.False(ai.CanSeeTarget());
        Assert.Equal(0, ai.GetComponent<ShotCounter>()!.shots);
    }

    [Theory]
    [InlineData(AllGuns.Mp5, true)]
    [InlineData(AllGuns.M1911S, false)]
    public void HeHearsLoudShotsOnceAndNeverTheSilencedPistol(AllGuns gun, bool heard)
    {
        using var host = new TestHost();
        var f = Player(host, Vector3.zero);
        var ai = Soldier(new Vector3(0f, 0f, 28f), player: f.Body);
        // At 28 m the player is outside this range, so a rise to 120 has to come from the shot
        // being heard.
        ai.attackRange = 20f;
        f.Slot(gun).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)gun));
        // Selecting a weapon is a coroutine and needs frames to run before the gun is used.
        host.StepSeconds(1.2f);
        f.Gun.shooting = true;
        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        Assert.Equal(heard ? 120f : 20f, ai.attackRange);
        ai.CanSeeTarget();
        Assert.Equal(heard ? 120f : 20f, ai.attackRange);   // once only
    }

    [Fact]
    public void ALoopingRouteRunsUpToItsEndAndBackDown()
    {
        using var host = new TestHost();
        var ai = Soldier(Vector3.zero, patrol: true, waypoints: 4);
        var seen = new List<int> { 1 };
        // The list grows only when the waypoint number changes. The frame cap ends the loop if he
        // gets stuck, and the shorter list then fails the comparison.
        for (int i = 0; i < 60 * 80 && seen.Count < 9; i++)
        {
            host.Step();
            int n = EnemyAI.WaypointNumber(ai.curWayPoint!);
            if (n != seen[^1]) seen.Add(n);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 3, 2, 1, 2, 3 }, seen.Take(9));
    }

    [Fact]
    public void APatrolOnceRouteEndsInAWatchAtItsLastWaypoint()
    {
        using var host = new TestHost();
        EnemyAIFixture.Field();
        var ai = Soldier(Vector3.zero, patrol: true, waypoints: 3, once: true);
        host.StepSeconds(30f);
        Assert.Equal(3, EnemyAI.WaypointNumber(ai.curWayPoint!));
        var p = ai.transform.position;
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(p, ai.transform.position) < 0.05f, "he stands watch");
        // The third waypoint is at z = 12; height is dropped and he may stop up to 2.5 m from it.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 12f), new Vector3(p.x, 0f, p.z)) < 2.5f);
    }

    [Fact]
    public void HeShootsThePlayerHeSeesWithinRange()
    {
        using var host = new TestHost();
        var f = Player(host, Vector3.zero);
        var ai = Soldier(new Vector3(0f, 0f, 10f), player: f.Body);
        // Unturned he would face +Z, away from the player at the origin.
        ai.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.StepSeconds(4f);
        Assert.True(ai.GetComponent<ShotCounter>()!.shots > 0);
    }

    [Fact]
    public void LosingSightHeSearchesTheLastPlaceForThreeSecondsThenWalks()
    {
        using var host = new TestHost();
        var f = Player(host, Vector3.zero);
        var ai = Soldier(new Vector3(0f, 0f, 25f), player: f.Body);
        ai.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        ai.shootRange = 0f;   // he only chases
        host.StepSeconds(1.5f);
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        // A wall goes up between them: he runs on to where he saw the player.
        FootFixture.Block(new Vector3(0f, 2f, 8f), new Vector3(20f, 4f, 0.5f));
        // From anywhere on the soldier's line x = 0 this is at least 30 m away, the limit of sight
        // for a standing player.
        f.Body.transform.position = new Vector3(30f, 0f, 0f);
        host.StepSeconds(0.5f);
        Assert.True(ai.timeout < 3f, "the search runs");
        // Time enough to reach the last seen place and let the three-second search run out.
        host.StepSeconds(6f);
        Assert.True(ai.timeout <= 0f);
        Assert.Equal(ai.walkSpeed, ai.speedAmt);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void HisSpawnChanceKeepsOrRemovesHim(float chance, bool stays)
    {
        using var host = new TestHost();
        // The generator is static and shared, so it is seeded before he wakes; chances of 0 and 1
        // leave nothing to luck.
        SceneAI.SpawnChance = new Random(3);
        var go = new GameObject("S");
        go.SetActive(false);
        go.AddComponent<SceneAI>().randomSpawnChance = chance;
        go.SetActive(true);
        host.Step(2);
        // A destroyed object compares equal to null, though the variable still holds a reference.
        Assert.Equal(stays, go != null);
    }

    [Fact]
    public void AHangingPropFallsOnceWhenShotWithAPitchInRange()
    {
        using var host = new TestHost();
        Prefs.SetInt("soundfx", 1);
        var prop = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        prop.transform.position = new Vector3(0f, 3f, 0f);
        var rb = prop.AddComponent<Rigidbody>();
        // Without gravity the prop hangs at 3 m until the hit, which the first height check
        // confirms.
        rb.useGravity = false;
        var src = prop.AddComponent<AudioSource>();
        src.clip = AudioClip.Synthesise("apple_fall");
        var apple = prop.AddComponent<AppleFall>();
        host.Step(2);
        Assert.True(prop.transform.position.y > 2.99f);
        prop.SendMessage("ApplyDamage", 10f);
        float pitch = apple.playedPitch;
        Assert.InRange(pitch, 0.75f, 1f);
        host.StepSeconds(0.5f);
        // Half a second of free fall covers about 1.2 m, so it should be near 1.8 m.
        Assert.True(prop.transform.position.y < 2.5f, "it falls");
        // Zero lies outside the pitch range, so a second fall sound would show as a changed value.
        apple.playedPitch = 0f;
        prop.SendMessage("ApplyDamage", 10f);
        Assert.Equal(0f, apple.playedPitch);   // later hits do nothing
    }
}

/// <summary>Counts the "Fire" messages a soldier's gun would hear.</summary>
internal sealed class ShotCounter : Behaviour
{
    public int shots;
    /// <summary>
    /// The message finds this method by name. Renamed, it would leave the count at zero, and the
    /// test without a target would still pass.
    /// </summary>
    public void Fire() => shots++;
}
