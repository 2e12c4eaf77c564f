using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Player;

public class RagdollTests
{
    /// <summary>
    /// A soldier from his template, standing on an open field that has a place for the dead. He
    /// carries his ragdoll manager from the template; <paramref name="liveRig"/> fits the rig now, as
    /// the boss carries it, instead of at the fall.
    /// </summary>
    private static CharacterDamage Soldier(TestHost host, Vector3 at, string template = "Enemy/Soldier", bool liveRig = false)
    {
        var go = SpawnOnField(template, at);
        if (liveRig) RagdollRig.Build(go);
        var cd = go.GetComponent<CharacterDamage>()!;
        Assert.NotNull(cd.ragdollManager);
        host.StepSeconds(0.5f);
        return cd;
    }

    private static void Kill(CharacterDamage cd, Vector3 from)
        => cd.ApplyDamage(10000f, (cd.transform.position - from).normalized, from);

    /// <summary>Kills him and steps to the frame his death runs (the receiver lets a quarter second go by).</summary>
    private static void KillAndWaitForTheFall(TestHost host, CharacterDamage cd, Vector3 from)
    {
        Kill(cd, from);
        var rag = cd.ragdollManager!;
        Assert.True(host.StepUntil(() => rag.isDead, 1f), "he never fell");
    }

    private static Rigidbody[] Bodies(CharacterDamage cd) => cd.GetComponentsInChildren<Rigidbody>(true);

    /// <summary>
    /// The fallen figure's eleven bodies fall free and over 3 s go to no NaN, sink into no ground
    /// and pass no limit; then he lies.
    /// </summary>
    private static void LiesWithinItsLimits(TestHost host, Transform figure)
    {
        var bodies = figure.GetComponentsInChildren<Rigidbody>().Where(RagdollRig.IsRigBody).ToArray();
        Assert.Equal(11, bodies.Length);
        Assert.All(bodies, rb => Assert.False(rb.isKinematic));
        var joints = figure.GetComponentsInChildren<CharacterJoint>();
        var hinges = figure.GetComponentsInChildren<HingeJoint>();
        Assert.Equal(6, joints.Length);
        Assert.Equal(4, hinges.Length);
        for (float t = 0f; t < 3f; t += 1f / 60f)
        {
            host.Step();
            foreach (var rb in bodies)
            {
                var p = rb.transform.position;
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{rb.name} went to {p}");
                foreach (var c in rb.GetComponentsInChildren<Collider>())
                    if (c.attachedRigidbody == rb) Assert.True(c.bounds.min.y > -0.15f, $"{c.name} sank to {c.bounds.min.y:0.00}");
            }
            WithinLimits(joints, hinges, t);
        }
        var spine = figure.FindDeep(RagdollRig.SpineName)!;
        Assert.True(spine.position.y < 0.5f, $"he lies: spine at {spine.position.y:0.00} m");
        // Then he comes to rest and sleeps, and nothing of his own wakes him again.
        Assert.True(host.StepUntil(() => bodies.All(b => b.IsSleeping()), 3f), $"still awake 6 s after the fall: {string.Join(", ", bodies.Where(b => !b.IsSleeping()).Select(b => $"{b.name} at {b.velocity.magnitude:0.00} m/s"))}");
        var resting = bodies.Select(b => b.transform.position).ToArray();
        host.StepSeconds(1f);
        Assert.All(bodies, b => Assert.True(b.IsSleeping(), $"{b.name} woke"));
        for (int i = 0; i < bodies.Length; i++) Assert.Equal(resting[i], bodies[i].transform.position);
    }

    /// <summary>No joint past its limits by 5 degrees.</summary>
    private static void WithinLimits(CharacterJoint[] joints, HingeJoint[] hinges, float t)
    {
        foreach (var j in joints)
        {
            var (tw, s1, s2) = j.CurrentAngles();
            Assert.True(tw >= j.lowTwistLimit.limit - 5f && tw <= j.highTwistLimit.limit + 5f, $"{j.name} twisted {tw:0.0} at {t:0.00} s");
            Assert.True(MathF.Abs(s1) <= j.swing1Limit.limit + 5f && MathF.Abs(s2) <= j.swing2Limit.limit + 5f, $"{j.name} swung {s1:0.0}, {s2:0.0} past its limits at {t:0.00} s");
        }
        foreach (var h in hinges)
            Assert.True(h.angle >= h.limits.min - 5f && h.angle <= h.limits.max + 5f, $"{h.name} bent {h.angle:0.0} at {t:0.00} s");
    }

    /// <summary>A figure from its template on an open field that has a place for the dead.</summary>
    private static GameObject SpawnOnField(string template, Vector3? at = null)
    {
        LocationKit.Ground(200f, 200f, Color.gray);
        new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };
        EnemyTemplates.Register();
        var go = Templates.Instantiate(template, at ?? new Vector3(0f, 0f, 10f), Quaternion.identity)!;
        go.SetActive(true);
        return go;
    }

    // Patrolling and cover soldiers live with their plain shot colliders and are fitted as they
    // fall, their joints counted from the rest pose; a rig carried from the start (the boss's form)
    // falls the same way. Shot from behind (z 0), from the front (z 20) and from either side.
    [Theory]
    [InlineData("Enemy/Soldier", false, 0f, 0f)]
    [InlineData("Enemy/Soldier", false, 0f, 20f)]
    [InlineData("Enemy/Soldier", false, -10f, 10f)]
    [InlineData("Enemy/Soldier", false, 10f, 10f)]
    [InlineData("Enemy/SoldierC", false, 0f, 0f)]
    [InlineData("Enemy/Bomber", false, 0f, 20f)]
    [InlineData("Enemy/Cover", false, 0f, 0f)]
    [InlineData("Enemy/Cover", false, 0f, 20f)]
    [InlineData("Enemy/Cover", false, -10f, 10f)]
    [InlineData("Enemy/Cover", false, 10f, 10f)]
    [InlineData("Enemy/CoverStory", false, 0f, 0f)]
    [InlineData("Enemy/Bazooka", false, 10f, 10f)]
    [InlineData("Enemy/Soldier", true, 0f, 0f)]
    [InlineData("Enemy/Soldier", true, 0f, 20f)]
    [InlineData("Enemy/Cover", true, 0f, 0f)]
    [InlineData("Enemy/Cover", true, -10f, 10f)]
    public void AKilledSoldierFallsAsARagdollAndLiesWithinItsLimits(string template, bool liveRig, float fromX, float fromZ)
    {
        using var host = new TestHost();
        var cd = Soldier(host, new Vector3(0f, 0f, 10f), template, liveRig);
        var root = cd.gameObject;
        if (liveRig)
        {
            Assert.All(Bodies(cd), rb => Assert.True(rb.isKinematic, "a living rig is moved by its animation"));
            Assert.Equal(11, Bodies(cd).Length);
        }
        else
        {
            Assert.DoesNotContain(Bodies(cd), RagdollRig.IsRigBody);
            Assert.NotNull(root.transform.FindDeep("LegsHit"));
        }
        KillAndWaitForTheFall(host, cd, new Vector3(fromX, 1.5f, fromZ));
        Assert.True(root != null, "the soldier stays");
        Assert.Equal(GameController.DeadBodiesName, root.transform.parent?.name);
        Assert.Null(root.GetComponent<CapsuleCollider>());
        // His legs stop with him: an agent left on sets the root the rig hangs from and wakes every fallen body.
        Assert.False(root.GetComponent<NavMeshAgent>()!.enabled);
        LiesWithinItsLimits(host, root.transform);
    }

    // A post's body dies in its aiming pose, its forearms turned off their hinges' line: the stops
    // are met hard as it goes loose, and its limbs are brought back onto them.
    [Theory]
    [InlineData("Enemy/Gunner")]
    [InlineData("Enemy/Sniper")]
    public void APostsBodyIsFittedAsItFallsAndLiesWithinItsLimits(string template)
    {
        using var host = new TestHost();
        var go = SpawnOnField(template);
        host.StepSeconds(0.5f);
        var post = go.GetComponent<PostShooter>()!;
        var body = post.gunnerBody!;
        Assert.DoesNotContain(body.GetComponentsInChildren<Rigidbody>(), RagdollRig.IsRigBody);
        post.ApplyDamage(10000f, Vector3.forward, Vector3.zero, false);
        host.StepSeconds(0.5f);
        Assert.Equal(GameController.DeadBodiesName, body.parent?.name);
        LiesWithinItsLimits(host, body);
    }

    [Fact]
    public void ADeadBodyKeepsItsColoursThenFadesAndGoes()
    {
        using var host = new TestHost();
        var cd = Soldier(host, new Vector3(0f, 0f, 10f));
        var root = cd.gameObject;
        var rag = cd.ragdollManager!;
        var parts = new[] { rag.enemyMesh!, rag.headMesh!, rag.gunMesh! }.Concat(rag.allOtheRenderers).ToArray();
        var colours = parts.Select(r => r.sharedMaterial!.color).ToArray();
        KillAndWaitForTheFall(host, cd, Vector3.zero);
        float fell = Time.time;
        // Seconds after the fall and the alpha every part shows then: whole for 5 s, then a 10 s fade.
        foreach (var (at, alpha) in new[] { (1f, 1f), (4.9f, 1f), (7.5f, 0.75f), (10f, 0.5f), (14.5f, 0.05f) })
        {
            host.StepSeconds(fell + at - Time.time);
            for (int i = 0; i < parts.Length; i++)
            {
                var now = parts[i].sharedMaterial!.color;
                Assert.True(MathF.Abs(now.a - alpha) < 0.03f, $"{parts[i].name} at {at} s: alpha {now.a:0.000}, not {alpha}");
                // The colour stays, only the alpha falls.
                Assert.Equal(colours[i].r, now.r, 3);
                Assert.Equal(colours[i].g, now.g, 3);
                Assert.Equal(colours[i].b, now.b, 3);
            }
        }
        Assert.True(root != null, "still there before 15 s");
        host.StepSeconds(fell + 15.1f - Time.time);
        Assert.True(root == null, "removed 15 s after death");
    }

    [Fact]
    public void TheDeadAreLeftOutOfTheAlarms()
    {
        using var host = new TestHost();
        var dead = Soldier(host, new Vector3(0f, 0f, 10f));
        var living = Templates.Instantiate("Enemy/SoldierB", new Vector3(8f, 0f, 10f), Quaternion.identity)!;
        living.SetActive(true);
        KillAndWaitForTheFall(host, dead, Vector3.zero);
        host.StepSeconds(1f);
        Assert.True(dead != null, "the soldier survives his fall");
        Assert.Equal(GameController.DeadBodiesName, dead.transform.parent?.name);
        var before = dead.GetComponent<EnemyAI>()!.attackRange;
        // The alarm reaches every soldier not laid with the dead; its controller needs no scene of its own.
        var holder = new GameObject("Controller");
        holder.SetActive(false);
        holder.AddComponent<GameController>().RaiseAlarm(-1);
        Assert.Equal(999f, living.GetComponent<EnemyAI>()!.attackRange);
        Assert.True(living.GetComponent<EnemyAI>()!.targetPlayer);
        Assert.Equal(before, dead.GetComponent<EnemyAI>()!.attackRange);
    }

    /// <summary>What the test's stand-in player touched and which zones saw him.</summary>
    private sealed class Touches : Behaviour
    {
        public int zonesEntered, bodiesTouched;
        protected override void OnTriggerEnter(Collider other) { if (other.gameObject.layer == SetPieceObjects.ZoneLayer) zonesEntered++; }
        protected override void OnCollisionEnter(Collision c) { if (c.gameObject.layer == RagdollRig.DeadLayer) bodiesTouched++; }
    }

    [Fact]
    public void AFallenBodyLetsThePlayerThroughAndTheZonesStillSeeHim()
    {
        using var host = new TestHost();
        var cd = Soldier(host, new Vector3(0f, 0f, 10f));
        Kill(cd, new Vector3(0f, 0f, 20f));
        host.StepSeconds(3f);
        var spine = cd.transform.FindDeep(RagdollRig.SpineName)!;
        var lying = spine.position;
        // A zone on the ignored-ray layer, as the missions lay them, past the body.
        var zone = new GameObject("Zone") { layer = SetPieceObjects.ZoneLayer };
        zone.transform.position = new Vector3(6f, 0f, lying.z);
        var volume = zone.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 2f;
        volume.center = Vector3.up;
        // The player's body walks over the fallen soldier and on into the zone.
        var player = new GameObject("Player") { tag = "Player", layer = PlayerRig.PlayerLayer };
        player.transform.position = new Vector3(-4f, 0.05f, lying.z);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var touches = player.AddComponent<Touches>();
        for (float t = 0f; t < 3f; t += 1f / 60f)
        {
            var v = body.velocity;
            body.velocity = new Vector3(4f, v.y, 0f);
            host.Step();
        }
        Assert.True(player.transform.position.x > 7f, $"held up at {player.transform.position}");
        Assert.Equal(0, touches.bodiesTouched);
        Assert.True((spine.position - lying).magnitude < 0.05f, $"the body was pushed from {lying} to {spine.position}");
        Assert.Equal(1, touches.zonesEntered);
    }

    // The rig is fitted at the fall, after the blast: the blast that killed him throws it then.
    [Theory]
    [InlineData("Enemy/Soldier", false)]
    [InlineData("Enemy/Cover", false)]
    [InlineData("Enemy/Soldier", true)]
    public void AKillingGrenadeOrShellThrowsTheBody(string template, bool tankShell)
    {
        using var host = new TestHost();
        var cd = Soldier(host, new Vector3(0f, 0f, 3f), template);
        cd.hitPoints = 50f;
        var hips = cd.transform.FindDeep("Hips")!;
        var before = hips.position;
        if (tankShell) VGMTankBullet.Blast(new Vector3(0f, 0.3f, 1.5f), antiAircraft: false);
        else BlastKit.Blast(new Vector3(0f, 0.3f, 1.5f), radius: 8f);
        host.StepSeconds(2f);
        Assert.True(cd.GetComponent<RagdollManager>()!.isDead);
        var moved = hips.position - before;
        Assert.True(moved.z > 0.6f, $"thrown away from the blast: moved {moved}");
    }
}
