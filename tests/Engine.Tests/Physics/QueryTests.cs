/*
 * Checks physics queries against scenes small enough to work out by hand: rays, swept shapes,
 * overlaps and the collider's own queries. Each test opens a TestHost, builds colliders in it,
 * queries through the static Physics class or a collider, and compares names, distances and points
 * with values taken from the box faces. The host must come first and lives until the test ends.
 * Most queries run straight after the scene is built or changed, with no step between, so the
 * tests also require that queries see the current transforms, layers and switches.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

public class QueryTests
{
    // A soldier as the scenes build him: a capsule on layer 22 around a body box on layer 13,
    // with a wall of layer 10 behind him.
    private static (GameObject soldier, BoxCollider body, BoxCollider wall) Soldier()
    {
        // Sizes are chosen so each layer answers at its own distance for a ray along z at height
        // 1.2. The capsule's front is at 10 - 0.5 = 9.5, the spine box's at 10 - 0.2 = 9.8 and the
        // wall's at 20 - 0.5 = 19.5. Height 1.2 lies on the capsule's straight side (0.5 to 1.5),
        // not on its round cap, so the capsule's normal points straight back too.
        var soldier = new GameObject("Soldier") { layer = 22 };
        soldier.transform.position = new Vector3(0, 0, 10);
        var capsule = soldier.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.5f;
        capsule.height = 2f;
        var spine = new GameObject("Spine") { layer = 13 };
        spine.transform.SetParent(soldier.transform, false);
        spine.transform.localPosition = new Vector3(0, 1.2f, 0);
        var body = spine.AddComponent<BoxCollider>();
        body.size = new Vector3(0.6f, 0.8f, 0.4f);
        var wall = Build.Box(new Vector3(0, 1, 20), new Vector3(10, 4, 1), 10, "Wall");
        return (soldier, body, wall);
    }

    [Theory]
    [InlineData(1 << 13, "Spine", 9.8f)]
    [InlineData(1 << 22, "Soldier", 9.5f)]
    [InlineData((1 << 13) | (1 << 22), "Soldier", 9.5f)]
    [InlineData(~(1 << 22), "Spine", 9.8f)]
    [InlineData(1 << 10, "Wall", 19.5f)]
    [InlineData(~((1 << 13) | (1 << 22)), "Wall", 19.5f)]
    public void ShotPicksTheColliderOfTheMaskedLayer(int mask, string expected, float distance)
    {
        using var host = new TestHost();
        Soldier();
        // The nearest collider whose layer bit is set must win, and colliders masked out must not
        // block the ray. With ~(1 << 22) both spine and wall qualify, and the spine at 9.8 beats
        // the wall at 19.5; with both soldier bits cleared the ray passes through him to the wall.
        Assert.True(Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.forward, out var hit, 100f, mask));
        Assert.Equal(expected, hit.collider.gameObject.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1.2f, distance), hit.point);
        Assert.Equal(Vector3.back, hit.normal);
        Assert.Same(hit.collider.transform, hit.transform);
        // The spine is a child of the soldier, so its root is the soldier although hit.transform
        // is the spine itself. The wall has no parent and is its own root.
        Assert.Equal(expected == "Wall" ? "Wall" : "Soldier", hit.transform.root.name);
    }

    [Fact]
    public void LayerChangeAtRunTimeTakesEffectForTheNextQuery()
    {
        using var host = new TestHost();
        var (_, body, _) = Soldier();
        Assert.Equal("Spine", Cast(1 << 13));
        body.gameObject.layer = 26;   // a head, say
        // Layer 13 is now empty, so the ray passes the spine and reaches the wall. A query that
        // kept the layer from when the collider was added would still answer "Spine" here and find
        // nothing for layer 26 below.
        Assert.Equal("Wall", Cast((1 << 13) | (1 << 10)));
        Assert.Equal("Spine", Cast(1 << 26));

        static string Cast(int mask)
            => Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.forward, out var h, 100f, mask) ? h.collider.name : "";
    }

    [Fact]
    public void RayLongerThanUnitStillMeasuresWorldDistanceAndStopsAtMaxDistance()
    {
        using var host = new TestHost();
        Build.Box(new Vector3(0, 0, 5), Vector3.one);
        // The direction is 7 long, yet the distance must come out as 4.5, the way to the box's
        // front face, and not 4.5 / 7. The limit is in world units as well: 4 falls short of the
        // face, while 4.6 reaches it even with a direction only 0.1 long. A zero direction hits
        // nothing.
        Assert.True(Physics.Raycast(Vector3.zero, new Vector3(0, 0, 7), out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.False(Physics.Raycast(Vector3.zero, new Vector3(0, 0, 7), 4f));
        Assert.True(Physics.Raycast(new Ray(Vector3.zero, new Vector3(0, 0, 0.1f)), 4.6f));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.zero, 100f));
    }

    [Theory]
    [InlineData("Raycast")]
    [InlineData("RaycastAll")]
    [InlineData("Linecast")]
    [InlineData("SphereCast")]
    [InlineData("CapsuleCast")]
    public void QueryStartingInsideAColliderDoesNotReportIt(string query)
    {
        using var host = new TestHost();
        Build.Box(Vector3.zero, new Vector3(2, 2, 2), 0, "Around");
        Build.Box(new Vector3(6, 0, 0), new Vector3(1, 2, 2), 0, "Beyond");
        // The start lies within "Around", which spans -1 to 1, and the swept sphere and capsule
        // fit wholly inside it as well. "Beyond" has its near face at x = 5.5. RaycastAll joins
        // its names, so reporting the surrounding box too would give a longer string and fail; a
        // query that misses gives null and fails as well.
        Vector3 o = new(0.2f, 0.1f, 0);
        string? first = query switch
        {
            "Raycast" => Physics.Raycast(o, Vector3.right, out var h) ? h.collider.name : null,
            "RaycastAll" => string.Join(",", Physics.RaycastAll(o, Vector3.right).Select(x => x.collider.name)),
            "Linecast" => Physics.Linecast(o, new Vector3(10, 0.1f, 0), out var h2) ? h2.collider.name : null,
            "SphereCast" => Physics.SphereCast(o, 0.3f, Vector3.right, out var h3) ? h3.collider.name : null,
            _ => Physics.CapsuleCast(o + Vector3.up * 0.3f, o - Vector3.up * 0.3f, 0.2f, Vector3.right, out var h4) ? h4.collider.name : null,
        };
        Assert.Equal("Beyond", first);
    }

    [Fact]
    public void SphereCastReportsTheSurfaceItTouches()
    {
        using var host = new TestHost();
        Build.Box(new Vector3(0, 0, 5), Vector3.one, 0, "Target");
        // The sphere's centre runs 0.3 above the box's top edge, so with radius 0.5 it touches
        // when the centre is sqrt(0.25 - 0.09) = 0.4 before the front face at 4.5. That makes the
        // distance 4.1 and the normal about (0, 0.6, -0.8). At height 1.2 the gap is 0.7, more
        // than the radius, and the sphere passes over.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.forward, out var hit, 10f));
        Assert.Equal("Target", hit.collider.name);
        // The sphere's edge reaches the box's top edge region: it stops where it first touches.
        Assert.InRange(hit.distance, 4.0f, 4.5f);
        Assert.InRange(hit.point.z, 4.49f, 4.51f);
        Assert.True(hit.normal.z < -0.5f);
        Assert.False(Physics.SphereCast(new Vector3(0, 1.2f, 0), 0.5f, Vector3.forward, out _, 10f));
    }

    [Fact]
    public void AllQueriesSortByDistanceAndReportEachColliderOnce()
    {
        using var host = new TestHost();
        // Built out of order, so a list left in creation order fails. From z = -1 the front faces
        // lie 3.5, 6.5 and 9.5 away, which is why a reach of 7 leaves out "far".
        Build.Box(new Vector3(0, 0, 9), Vector3.one, 0, "far");
        Build.Box(new Vector3(0, 0, 3), Vector3.one, 0, "near");
        Build.Box(new Vector3(0, 0, 6), Vector3.one, 0, "middle");
        var plane = GameObject.CreatePrimitive(PrimitiveType.Plane);   // triangles: one hit for the collider
        plane.name = "floor";
        plane.transform.position = new Vector3(0, -2, 0);
        Assert.Equal(new[] { "near", "middle", "far" }, Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.forward, 20f).Select(h => h.collider.name));
        Assert.Equal(new[] { "near", "middle" }, Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.forward, 7f).Select(h => h.collider.name));
        Assert.Equal(new[] { "near", "middle", "far" }, Physics.SphereCastAll(new Vector3(0, 0, -1), 0.3f, Vector3.forward, 20f).Select(h => h.collider.name));
        // At x = 0, z = 0 the downward ray misses the boxes, whose nearest face is at z = 2.5, and
        // meets only the floor.
        Assert.Single(Physics.RaycastAll(new Vector3(0, 5, 0), Vector3.down, 20f, 1), h => h.collider.name == "floor");
        var buffer = new RaycastHit[2];
        // Three boxes are in reach but the buffer holds two, so the count returned is what was
        // written, not what was found.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0, 0, -1), Vector3.forward, buffer, 20f));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.Collide, false, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    public void TriggersAreHitByTheTriggerRule(QueryTriggerInteraction rule, bool global, bool hitsTrigger)
    {
        using var host = new TestHost();
        // An explicit Ignore or Collide overrides this global setting; only UseGlobal reads it,
        // which is why the first two rows pair each rule with the opposite global value. The
        // trigger stands in front of the solid box, so the name of the first hit tells whether it
        // was counted. CheckSphere then probes a spot where only the trigger is.
        Physics.queriesHitTriggers = global;
        Build.Box(new Vector3(0, 0, 3), Vector3.one, 0, "zone").isTrigger = true;
        Build.Box(new Vector3(0, 0, 8), Vector3.one, 0, "solid");
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 20f, Physics.DefaultRaycastLayers, rule));
        Assert.Equal(hitsTrigger ? "zone" : "solid", hit.collider.name);
        Assert.Equal(hitsTrigger, Physics.CheckSphere(new Vector3(0, 0, 3), 0.2f, Physics.AllLayers, rule));
    }

    [Fact]
    public void OverlapsFindCollidersByShapeAndLayer()
    {
        using var host = new TestHost();
        Build.Box(new Vector3(0, 0, 0), Vector3.one, 0, "centre");
        Build.Box(new Vector3(2.4f, 0, 0), Vector3.one, 0, "edge");        // face at 1.9
        Build.Box(new Vector3(0, 0, 3), Vector3.one, 9, "prop");          // face at 2.5
        Build.Box(new Vector3(10, 0, 0), Vector3.one, 0, "away");
        // The overlap results are sorted by name first, so this check does not depend on the order
        // in which they are returned. Radius 2 reaches the face at 1.9 but not the one at 2.5.
        var inSphere = Physics.OverlapSphere(Vector3.zero, 2f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "centre", "edge" }, inSphere);
        Assert.Equal(new[] { "prop" }, Physics.OverlapSphere(Vector3.zero, 2.6f, 1 << 9).Select(c => c.name));
        var buffer = new Collider[1];
        // Radius 5 touches three of the boxes; the count is capped by the one-element buffer.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.zero, 5f, buffer));
        Assert.True(Physics.CheckSphere(new Vector3(2, 0, 0), 0.2f));
        Assert.False(Physics.CheckSphere(new Vector3(5, 0, 0), 0.2f));
        // The second argument is half the size, so this box spans z 2.2 to 2.6 and just reaches
        // the prop's face at 2.5.
        Assert.Equal(new[] { "prop" }, Physics.OverlapBox(new Vector3(0, 0, 2.4f), new Vector3(0.5f, 0.5f, 0.2f)).Select(c => c.name));
        // A box turned 45 degrees about Y reaches further along its diagonal.
        Assert.Contains(Physics.OverlapBox(new Vector3(0, 0, 1.15f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Euler(0, 45, 0)), c => c.name == "centre");
        // Unturned, the near face is at 1.15 - 0.5 = 0.65, clear of the centre box's face at 0.5.
        // Turned by 45 degrees, the corner reaches 0.707 and so comes to 0.443, inside it.
        Assert.DoesNotContain(Physics.OverlapBox(new Vector3(0, 0, 1.15f), new Vector3(0.5f, 0.5f, 0.5f)), c => c.name == "centre");
        // The capsule's axis runs along x at z = 2.2, and its radius of 0.35 carries it to 2.55,
        // just past the prop's face at 2.5.
        Assert.True(Physics.CheckCapsule(new Vector3(0, 0, 2.2f), new Vector3(2.5f, 0, 2.2f), 0.35f));
        Assert.False(Physics.CheckCapsule(new Vector3(5, 0, 5), new Vector3(6, 0, 5), 0.3f));
    }

    [Fact]
    public void HandMovedOrSwitchedOffCollidersAreSeenWhereTheyAreNow()
    {
        using var host = new TestHost();
        var box = Build.Box(new Vector3(0, 0, 5), Vector3.one);
        host.Step();
        // No step runs between the moves and the queries, so a collider pose refreshed only by
        // stepping would still answer 4.5. After the move the face is at 8 - 0.5 = 7.5; tripling
        // the depth brings it to 8 - 1.5 = 6.5.
        box.transform.position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);
        box.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal(6.5f, hit.distance, 3);
        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
        box.gameObject.SetActive(true);
        EngineObject.Destroy(box.gameObject);
        // Destroy is deferred: the box still answers until the next step has run, unlike disabling
        // or deactivating, which take effect at once.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward));
        host.Step();
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
    }

    [Fact]
    public void ChildCollidersOfARigidBodyReportItAndFollowIt()
    {
        using var host = new TestHost();
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var door = new GameObject("Door");
        door.transform.SetParent(car.transform, false);
        door.transform.localPosition = new Vector3(1, 0, 0);
        var col = door.AddComponent<BoxCollider>();
        Assert.Same(rb, col.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), Vector3.down, out var hit));
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(car.transform, hit.transform.root);
        // The body sits at the collider's centre, and the transform follows the body.
        rb.velocity = new Vector3(0, 0, 2);
        // The only collider sits at x = 1, so the body's centre is 1 away from the car's origin.
        // Copying that centre straight to the car's transform would put the door near x = 2, which
        // the range below rules out. At speed 2 the car is near z = 2 after a second.
        host.StepSeconds(1f);
        Assert.InRange(car.transform.position.z, 1.9f, 2.1f);
        Assert.InRange(door.transform.position.x, 0.99f, 1.01f);
        Assert.True(Physics.Raycast(new Vector3(1, 5, car.transform.position.z), Vector3.down));
    }

    [Fact]
    public void MeshAndHeightFieldCollidersAreOneSidedSurfaces()
    {
        using var host = new TestHost();
        var plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
        plane.transform.position = new Vector3(0, 1, 0);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 3), Vector3.down, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(Vector3.up, hit.normal);
        // From below, the same surface lets the ray through: it meets the back of the triangles.
        Assert.False(Physics.Raycast(new Vector3(2, -5, 3), Vector3.up, 20f));

        var terrainGo = new GameObject("Terrain");
        terrainGo.transform.position = new Vector3(100, 0, 0);
        var data = new TerrainData { heightmapResolution = 3, size = new Vector3(20, 10, 20) };
        // Three samples over 20 units stand 10 apart, so the middle one is at world (110, 10) with
        // height 0.5 * 10 = 5. Halfway to its neighbour of height 0, at x = 105, the surface is at
        // 2.5. SampleHeight takes a world position, so the terrain's offset of 100 must be
        // subtracted.
        data.SetHeights(0, 0, new float[,] { { 0, 0, 0 }, { 0, 0.5f, 0 }, { 0, 0, 0 } });
        var terrain = terrainGo.AddComponent<TerrainCollider>();
        terrain.terrainData = data;
        Assert.True(Physics.Raycast(new Vector3(110, 20, 10), Vector3.down, out hit));
        Assert.Equal(5f, hit.point.y, 3);
        Assert.Same(terrain, hit.collider);
        Assert.Equal(2.5f, terrain.SampleHeight(new Vector3(105, 0, 10)), 3);
    }

    [Fact]
    public void ScreenPointRayHitsWhatTheCameraLooksAt()
    {
        using var host = new TestHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        Build.Box(new Vector3(0, 2, 0), Vector3.one, 0, "Target");
        // The unturned camera looks along +z, so the ray through the middle of the screen runs
        // along the line at height 2 to the box.
        var ray = cam.ScreenPointToRay(new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0));
        Assert.True(Physics.Raycast(ray, out var hit, 100f));
        Assert.Equal("Target", hit.collider.name);
    }

    [Fact]
    public void ColliderOwnQueriesAndBounds()
    {
        using var host = new TestHost();
        var box = Build.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // The box spans z 4 to 6: a point outside goes to the nearest face, while a point inside
        // comes back unchanged.
        Assert.Equal(new Vector3(0, 0, 4), box.ClosestPoint(new Vector3(0, 0, 0)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), box.ClosestPoint(new Vector3(0.5f, 0.5f, 5)));
        Assert.Equal(new Vector3(2, 2, 2), box.bounds.size);
        Assert.True(box.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
        Assert.False(box.Raycast(new Ray(Vector3.zero, Vector3.forward), out _, 3f));
        var sphere = new GameObject("s").AddComponent<SphereCollider>();
        sphere.transform.localScale = new Vector3(1, 4, 1);
        // The reach on y is 0.5 * 4 = 2. A radius left unscaled, or scaled by x alone, would give
        // 0.5.
        Assert.Equal(new Vector3(0, 2, 0), sphere.ClosestPoint(new Vector3(0, 10, 0)));
    }
}
