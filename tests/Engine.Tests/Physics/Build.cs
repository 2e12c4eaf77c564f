/*
 * Builds ready-made bodies for physics scenes and records the callbacks they cause. Each helper
 * makes a new GameObject, places it, and returns the component a test is likely to work with, from
 * which the object itself can be reached. A Recorder added to an object gathers its callbacks as
 * they arrive, to be read after the simulation has been stepped.
 */
using Vanguard.Engine;

namespace Vanguard.Engine.Tests.PhysicsTests;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class Build
{
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// The slab is 1 thick and centred half a unit below top, so its upper face lies exactly at
    /// top: for 0 the centre is at -0.5.
    /// </summary>
    public static BoxCollider Ground(float size = 40f, float top = 0f)
        => Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size), 0, "ground");

    public static Rigidbody Ball(Vector3 position, float radius = 0.25f, float mass = 1f)
    {
        var go = new GameObject("ball");
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Crate(Vector3 position, float size = 1f, float mass = 1f)
    {
        var go = new GameObject("crate");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static CharacterController Walker(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = new GameObject("walker");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        // Lifts the centre by half the height so that the object's position marks the feet: 0.9 up
        // for a height of 1.8.
        cc.center = new Vector3(0f, height * 0.5f, 0f);
        return cc;
    }
}

/// <summary>Counts the physics callbacks an object receives.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Entries read "Kind:name" in order of arrival and are never cleared, so counts run over the
    /// recorder's whole life. Controller hits go only to their own list, out of Count's sight.
    /// </summary>
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();
    public readonly List<ControllerColliderHit> hits = new();

    protected override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter:" + other.name);
    protected override void OnTriggerStay(Collider other) => events.Add("TriggerStay:" + other.name);
    protected override void OnTriggerExit(Collider other) => events.Add("TriggerExit:" + other.name);
    protected override void OnCollisionEnter(Collision c) { events.Add("CollisionEnter:" + c.gameObject.name); collisions.Add(c); }
    protected override void OnCollisionStay(Collision c) => events.Add("CollisionStay:" + c.gameObject.name);
    protected override void OnCollisionExit(Collision c) => events.Add("CollisionExit:" + c.gameObject.name);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => hits.Add(hit);

    /// <summary>
    /// "TriggerEnter" counts entries by any object, "TriggerEnter:ball" those by names that begin
    /// with ball.
    /// </summary>
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
