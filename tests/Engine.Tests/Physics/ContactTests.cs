/*
 * Runs small physics scenes and checks what contacts report and which bodies pass through one
 * another. A test opens a TestHost, builds objects with the Build helpers, steps simulated time,
 * then reads positions, queries or the event lists of Recorder components. Those events are text
 * such as TriggerEnter:zone, the kind followed by the other object's name, so object names matter
 * to the asserts. A Recorder has to be added before the steps whose events it should hold. Layer
 * rules, time scale and scenes are reached through static members, and the tests touch them only
 * after opening their host.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

public class ContactTests
{
    /// <summary>
    /// Keeps the Time.deltaTime seen inside the collision callback. The start value of -1 cannot be
    /// a step length, so a callback that did not run fails the later comparison with 0.02.
    /// </summary>
    private sealed class StepTimer : Behaviour
    {
        public float deltaInCallback = -1f;
        protected override void OnCollisionEnter(Collision c) => deltaInCallback = Time.deltaTime;
    }

    /// <summary>
    /// Puts the Recorder on the trigger's own object and returns it, so a test reads the zone's
    /// side of the events. With a kinematic body the zone counts as a moving body rather than as
    /// static scenery.
    /// </summary>
    private static Recorder Zone(Vector3 position, Vector3 size, bool withKinematicBody = false)
    {
        var zone = Build.Box(position, size, 0, "zone");
        zone.isTrigger = true;
        if (withKinematicBody) zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return zone.gameObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// The ball's underside starts 1.435 m up, so it lands after about 0.54 s and the 1.5 s run
    /// leaves time for further touches. A count of exactly one fails on a missed landing and on a
    /// repeated enter alike. At 33 m/s the ball covers up to about 50 m, so the ground has to be
    /// wide enough to hold it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(33f)]   // a thrown grenade: its contact breaks within the step it is solved in
    public void ASmallBallThrownOntoTheGroundReportsItsLandingAtAnySpeed(float speed)
    {
        using var host = new TestHost();
        Build.Ground(200f);
        var ball = Build.Ball(new Vector3(0f, 1.5f, 0f), 0.065f, 0.45f);
        var rec = ball.gameObject.AddComponent<Recorder>();
        host.Step();
        ball.velocity = new Vector3(0f, 0f, speed);
        host.StepSeconds(1.5f);
        Assert.Equal(1, rec.Count("CollisionEnter:"));
    }

    [Theory]
    [InlineData("controller", false)]
    [InlineData("controller", true)]
    [InlineData("kinematic", false)]
    [InlineData("falling", false)]
    [InlineData("handMoved", false)]
    public void TriggerEnteredAndLeftReportsToBothSides(string mover, bool kinematicZone)
    {
        using var host = new TestHost();
        Build.Ground();
        // The zone spans y 1 to 3 and z 4 to 6. The gap of 1 m below it lets the falling ball, 0.5
        // m across, leave it again when it comes to rest on the ground.
        var zone = Zone(new Vector3(0, 2, 5), new Vector3(2, 2, 2), kinematicZone);
        GameObject moving;
        CharacterController? cc = null;
        Rigidbody? rb = null;
        switch (mover)
        {
            case "controller":
                cc = Build.Walker(new Vector3(0, 1.2f, 0), 0.3f, 1f);
                moving = cc.gameObject;
                break;
            case "kinematic":
                rb = Build.Crate(new Vector3(0, 2, 0), 0.5f);
                rb.isKinematic = true;
                moving = rb.gameObject;
                break;
            case "handMoved":
                // This box gets no Rigidbody, so rb stays null. Writing its transform alone must
                // still bring enter, stay and exit.
                moving = Build.Box(new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f)).gameObject;
                break;
            default:
                rb = Build.Ball(new Vector3(0, 6, 5), 0.25f);
                moving = rb.gameObject;
                break;
        }
        moving.name = "mover";
        var own = moving.AddComponent<Recorder>();
        for (int frame = 0; frame < 240; frame++)
        {
            // The falling ball matches none of these branches, because its body exists and is not
            // kinematic, so gravity alone carries it. For the kinematic crate, 0.83 of a 0.02 s
            // step is about 1/60 s, which asks for roughly 0.066 m a frame, close to the 4 m/s of
            // the other two.
            if (cc is not null) cc.Move(new Vector3(0, 0, 4f * Time.deltaTime));
            else if (rb is { isKinematic: true }) rb.MovePosition(rb.position + new Vector3(0, 0, 4f * Time.fixedDeltaTime * 0.83f));
            else if (rb is null) moving.transform.position += new Vector3(0, 0, 4f * Time.deltaTime);
            host.Step();
        }
        foreach (var (r, other) in new[] { (zone, "mover"), (own, "zone") })
        {
            Assert.Equal(1, r.Count("TriggerEnter:" + other));
            Assert.Equal(1, r.Count("TriggerExit:" + other));
            Assert.True(r.Count("TriggerStay:" + other) > 0);
            // The counts checked above rule out an index of -1 here. What remains is the order:
            // enter before the first stay, and the last stay before exit.
            int enter = r.events.IndexOf("TriggerEnter:" + other), exit = r.events.IndexOf("TriggerExit:" + other);
            Assert.True(enter < r.events.IndexOf("TriggerStay:" + other) && r.events.LastIndexOf("TriggerStay:" + other) < exit);
        }
        // Passing through a trigger must not show up as a collision of any kind.
        Assert.Equal(0, zone.Count("Collision"));
    }

    [Fact]
    public void StaticThingsDoNotTriggerEachOtherAndSwitchedOffCollidersReportNothing()
    {
        using var host = new TestHost();
        // The zone reaches from -2 to 2 on each axis, so the crate and the walker both start
        // inside it. The crate has no body and does not move, and the walker is switched off
        // before the first step, so the log has to stay empty.
        var zone = Zone(Vector3.zero, new Vector3(4, 4, 4));
        Build.Box(new Vector3(1, 0, 0), Vector3.one, 0, "crate");
        var walker = Build.Walker(new Vector3(-1, -1, 0), 0.3f, 1f);
        walker.name = "walker";
        walker.enabled = false;
        host.Step(10);
        Assert.Empty(zone.events);
        walker.enabled = true;
        host.Step(3);
        Assert.Equal(1, zone.Count("TriggerEnter:walker"));
        zone.GetComponent<BoxCollider>()!.enabled = false;
        // These steps run before the count is taken, so an exit sent in them would escape the
        // count comparison. The TriggerExit check further down catches that case.
        host.Step(3);
        // Switched off: no more reports, and no exit either.
        int count = zone.events.Count;
        host.Step(3);
        Assert.Equal(count, zone.events.Count);
        Assert.Equal(0, zone.Count("TriggerExit"));
        // Switching the zone on again forgets the earlier overlap: the walker has not moved, yet
        // it is reported as entering a second time.
        zone.GetComponent<BoxCollider>()!.enabled = true;
        host.Step(2);
        Assert.Equal(2, zone.Count("TriggerEnter:walker"));
        walker.gameObject.SetActive(false);
        // Counted before any step, so even an exit sent in the first step after the walker goes
        // inactive would fail the test.
        count = zone.events.Count;
        host.Step(3);
        Assert.Equal(count, zone.events.Count);
    }

    [Fact]
    public void CopiesOfABodyGetBodiesOfTheirOwn()
    {
        using var host = new TestHost();
        Build.Ground();
        var original = Build.Crate(new Vector3(0, 3, 0));
        original.useGravity = false;
        // The ray below is cast before any step, so the copy's collider must be in the world at
        // its new place as soon as Instantiate returns, and must name the copy as its body rather
        // than the source.
        var copy = EngineObject.Instantiate(original, new Vector3(3, 3, 0), Quaternion.identity);
        copy.useGravity = true;
        Assert.NotSame(original, copy);
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), Vector3.down, out var hit));
        Assert.Same(copy, hit.rigidbody);
        // The copy needs about 0.7 s to fall 2.5 m and rests with its centre at 0.5. The source
        // has gravity off and must still hang at 3, which shows that the two do not share a body
        // or its settings.
        host.StepSeconds(2f);
        Assert.InRange(copy.position.y, 0.45f, 0.55f);
        Assert.Equal(3f, original.position.y, 3);
    }

    [Fact]
    public void CollisionReportsEnterStayExitWithContactsOnBothSides()
    {
        using var host = new TestHost();
        var ground = Build.Ground();
        var groundLog = ground.gameObject.AddComponent<Recorder>();
        var ball = Build.Ball(new Vector3(0, 2, 0), 0.25f);
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        var timer = ball.gameObject.AddComponent<StepTimer>();
        // Frames of 1/30 s differ from the 0.02 s physics step, so the next check can tell which
        // of the two lengths Time.deltaTime gives inside a callback.
        Assert.True(host.StepUntil(() => ballLog.Count("CollisionEnter") > 0, 3f, 1f / 30f));
        Assert.Equal(0.02f, timer.deltaInCallback, 4);
        Assert.Equal(1, groundLog.Count("CollisionEnter:ball"));
        var hit = ballLog.collisions[0];
        Assert.Same(ground, hit.collider);
        Assert.Same(ground.gameObject, hit.gameObject);
        // The ground has no Rigidbody, so the ball's side gets null here, while the ground's side
        // below names the ball's body.
        Assert.Null(hit.rigidbody);
        Assert.NotEmpty(hit.contacts);
        Assert.True(hit.contacts[0].normal.y > 0.9f);          // out of the ground, towards the ball
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.contacts[0].thisCollider);
        Assert.InRange(hit.contacts[0].point.y, -0.05f, 0.05f);
        // The sign is the other object's velocity minus the ball's own. A drop of 1.75 m gives a
        // ball speed of about -5.9, and 0 - (-5.9) is positive.
        Assert.True(hit.relativeVelocity.y > 4f);              // the ground came at it at about 6 m/s
        Assert.True(hit.impulse.y > 0f);
        var groundSide = groundLog.collisions[0];
        Assert.True(groundSide.contacts[0].normal.y < -0.9f);
        Assert.Same(ball, groundSide.rigidbody);
        host.Step(10);
        Assert.True(ballLog.Count("CollisionStay:ground") > 3);
        // Moving the ball away by its transform must end the contact like a bounce would, with one
        // exit on both sides.
        ball.transform.position = new Vector3(0, 5, 0);
        host.Step(2);
        Assert.Equal(1, ballLog.Count("CollisionExit:ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:ball"));
    }

    [Fact]
    public void CompoundChildCollisionReachesTheBodyObjectToo()
    {
        // The body sits on the root and the only collider on a child. Both objects have a
        // Recorder, and both must hear of the landing, with the contact naming the child's
        // collider.
        using var host = new TestHost();
        Build.Ground();
        var root = new GameObject("hull");
        root.transform.position = new Vector3(0, 2, 0);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        var skid = new GameObject("skid");
        skid.transform.SetParent(root.transform, false);
        skid.transform.localPosition = new Vector3(0, -0.5f, 0);
        var skidCollider = skid.AddComponent<BoxCollider>();
        skidCollider.size = new Vector3(1, 0.2f, 2);
        var skidLog = skid.AddComponent<Recorder>();
        Assert.True(host.StepUntil(() => rootLog.Count("CollisionEnter") > 0, 3f));
        Assert.Equal(1, skidLog.Count("CollisionEnter:ground"));
        Assert.Same(skidCollider, rootLog.collisions[0].contacts[0].thisCollider);
        host.StepSeconds(1f);
        // The skid's underside lies 0.5 + 0.1 = 0.6 m below the root, so that is the root's height
        // at rest.
        Assert.InRange(root.transform.position.y, 0.58f, 0.61f);
    }

    [Fact]
    public void LayerMatrixAndIgnoredPairsLetBodiesPassThrough()
    {
        using var host = new TestHost();
        var ground = Build.Ground();
        ground.gameObject.layer = 10;
        var ball = Build.Ball(new Vector3(0, 1, 0));
        ball.gameObject.layer = 28;
        var other = Build.Ball(new Vector3(3, 1, 0));
        // Set as (28, 10) and read back as (10, 28), because the rule holds in both orders. The
        // mask of layer 28 must lose bit 10 as well.
        Physics.IgnoreLayerCollision(28, 10);
        Assert.True(Physics.GetIgnoreLayerCollision(10, 28));
        Assert.Equal(0, Physics.GetLayerCollisionMask(28) & (1 << 10));
        // This ball keeps its own layer, so only the rule for the pair of colliders can let it
        // through.
        Physics.IgnoreCollision(other.GetComponent<Collider>()!, ground);
        Assert.True(Physics.GetIgnoreCollision(ground, other.GetComponent<Collider>()!));
        // A free fall of 1 s drops about 4.9 m, so a ball that nothing stops ends far below -1.
        host.StepSeconds(1f);
        Assert.True(ball.position.y < -1f);
        Assert.True(other.position.y < -1f);
        // Queries still see through the matrix: it is about contacts.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 5), Vector3.down, 10f, 1 << 10));
    }

    [Fact]
    public void ABodysExcludedLayersLetItPassWithoutChangingItsLayer()
    {
        using var host = new TestHost();
        Build.Ground().gameObject.layer = 10;
        // A slab on layer 11 over both balls: the first passes it, the second (same layer, no rule) lands on it.
        Build.Box(new Vector3(0, 1, 0), new Vector3(10, 0.2f, 4), 11, "slab");
        var zone = Build.Box(new Vector3(0, 3, 0), new Vector3(10, 1, 4), 11, "zone");
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<Recorder>();
        var passer = Build.Ball(new Vector3(-2, 5, 0));
        var lander = Build.Ball(new Vector3(2, 5, 0));
        passer.gameObject.name = "passer";
        lander.gameObject.name = "lander";
        // The exclusion belongs to this one body. The lander shares its layer and still meets the
        // slab, whose top is at 1.1, so it rests at about 1.35.
        passer.excludeLayers = 1 << 11;
        host.StepSeconds(2f);
        Assert.InRange(passer.position.y, 0.2f, 0.3f);    // on the ground
        Assert.InRange(lander.position.y, 1.3f, 1.4f);    // on the slab
        // The trigger on the excluded layer saw only the other ball fall through it.
        Assert.Equal(0, zoneLog.Count("TriggerEnter:passer"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:lander"));
        // The matrix shared by all bodies must be left as it was.
        Assert.False(Physics.GetIgnoreLayerCollision(0, 11));
    }

    [Fact]
    public void LayerChangedWhileRestingTakesEffectAtOnce()
    {
        using var host = new TestHost();
        var ground = Build.Ground();
        ground.gameObject.layer = 10;
        var ball = Build.Ball(new Vector3(0, 0.5f, 0));
        ball.gameObject.layer = 9;
        Physics.IgnoreLayerCollision(28, 10);
        host.StepSeconds(2f);
        Assert.InRange(ball.position.y, 0.2f, 0.3f);
        // The contact that already holds the ball up has to be dropped, not just kept from forming
        // anew. After 0.5 s of free fall the ball is about 1.2 m lower, well under the ground's
        // surface.
        ball.gameObject.layer = 28;
        host.StepSeconds(0.5f);
        Assert.True(ball.position.y < 0f);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero()
    {
        using var host = new TestHost();
        Build.Ground();
        var ball = Build.Ball(new Vector3(0, 3, 0));
        ball.velocity = new Vector3(2, 0, 0);
        Time.timeScale = 0f;
        host.Step(60);
        // The comparison is exact, and the ball has both a sideways velocity and gravity on it, so
        // a single step taken at scale zero would show.
        Assert.Equal(new Vector3(0, 3, 0), ball.position);
        Time.timeScale = 1f;
        host.Step(10);
        Assert.True(ball.position.y < 3f);
    }

    [Fact]
    public void SceneLoadDropsTheWorldButKeepsPersistentColliders()
    {
        using var host = new TestHost();
        SceneManager.Register("A", () =>
        {
            Build.Box(new Vector3(0, 0, 5), Vector3.one, 0, "sceneBox");
            var keep = Build.Box(new Vector3(3, 0, 5), Vector3.one, 0, "keptBox");
            EngineObject.DontDestroyOnLoad(keep.gameObject);
            // Scene A has no ground, so this crate is still falling when B replaces it.
            var rb = Build.Crate(new Vector3(6, 10, 5));
            rb.name = "keptCrate";
            EngineObject.DontDestroyOnLoad(rb.gameObject);
        });
        SceneManager.Register("B", () => Build.Ground());
        host.LoadScene("A");
        host.Step(5);
        // Fetched before the load, so the checks after it follow the very body that was kept. A
        // body built anew under the same name would not satisfy them.
        var crate = GameObject.Find("keptCrate")!.GetComponent<Rigidbody>()!;
        host.LoadScene("B");
        Assert.False(Physics.Raycast(new Vector3(0, 0, 0), Vector3.forward, 10f));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.forward, out var hit, 10f));
        Assert.Equal("keptBox", hit.collider.name);
        // A fall of 9.5 m takes about 1.4 s, so 3 s covers the drop and the settling.
        host.StepSeconds(3f);
        Assert.InRange(crate.position.y, 0.45f, 0.55f);   // kept falling, and landed on the new ground
    }
}
