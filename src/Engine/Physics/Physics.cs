/*
 * Turns each public cast or overlap call into one pass over the active physics world, and keeps
 * the tables that say which layers and collider pairs ignore each other. A query method first
 * loads its mask and trigger rule into the shared QueryFilter.Queries, then hands over to the
 * Queries class, which checks the input, brings moved bodies up to date, gathers candidates from
 * the world's tree, tests them and builds the hits. Results pass through static scratch lists, so
 * one query must finish, and its results be copied out, before the next begins. QueryFilter also
 * serves callers that skip a body or need sweeps to block on shapes they start in.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vanguard.Engine;

/// <summary>
/// Scene-wide physics: gravity, the layer collision matrix, ignored collider pairs, and every
/// query (rays, line casts, sphere and capsule casts, overlaps). Each query takes a layer mask and
/// a trigger rule; directions need not be normalised. A ray or cast that starts inside a collider
/// does not report that collider. The *All queries return their hits sorted by distance.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Bit 2 alone, which is 4. DefaultRaycastLayers is its complement, so casts with the default
    /// mask see the other 31 layers and pass over layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so no layer is filtered out, layer 2 included.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Row a has bit b set when layers a and b ignore each other. The table is kept symmetric,
    /// which lets readers look at one row only; write both rows in any new code that changes it.
    /// </summary>
    private static readonly uint[] IgnoreMatrix = new uint[32];
    /// <summary>
    /// Each pair is stored once, smaller collider id first. A lookup has to order the ids the same
    /// way or it misses the pair.
    /// </summary>
    private static readonly HashSet<(int, int)> IgnoredPairs = new();

    static Physics()
    {
        // Field and property initialisers run just once per process, so the reset is registered to
        // put the starting state back later.
        StaticReset.Register(ResetState);
    }

    /// <summary>
    /// The values set here repeat the property initialisers above, so change both together. The two
    /// tables are emptied in place because their fields are readonly.
    /// </summary>
    private static void ResetState()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        autoSimulation = true;
        Array.Clear(IgnoreMatrix);
        IgnoredPairs.Clear();
    }

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Mesh triangles are one-sided for queries.</summary>
    public static bool queriesHitBackfaces => false;

    /// <summary>When off, the fixed step leaves physics alone; <see cref="Simulate"/> steps it by hand.</summary>
    public static bool autoSimulation { get; set; } = true;

    public static float defaultContactOffset => 0.01f;
    public static float bounceThreshold { get; set; } = 2f;

    /// <summary>Advances the current scene's physics by one step of the given length.</summary>
    public static void Simulate(float step) => PhysicsWorld.Current.Step(step);

    /// <summary>Brings bodies to where their transforms were moved (queries do this by themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Active?.FlushPending();

    // ---- layer matrix and ignored pairs ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint folds both range checks into one: -1 becomes 4294967295, which is above
        // 31 like any layer that is too large.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31");
        // Both rows are written to keep the matrix symmetric. Ignoring layers 3 and 8 sets bit 8
        // in row 3 and bit 3 in row 8; restoring them clears the same two bits. With equal layers
        // both writes touch the same bit, which does no harm.
        if (ignore) { IgnoreMatrix[layer1] |= 1u << layer2; IgnoreMatrix[layer2] |= 1u << layer1; }
        else { IgnoreMatrix[layer1] &= ~(1u << layer2); IgnoreMatrix[layer2] &= ~(1u << layer1); }
        // The matrix is already updated when the world is told, so whatever it re-reads is the new
        // state. With no active world the table alone is changed.
        PhysicsWorld.Active?.LayerMatrixChanged();
    }

    /// <summary>
    /// An out-of-range layer answers false here, where IgnoreLayerCollision throws for it.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 <= 31 && (uint)layer2 <= 31 && (IgnoreMatrix[layer1] & (1u << layer2)) != 0;

    /// <summary>The layers that collide with the given one.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)~IgnoreMatrix[layer] : 0;

    /// <summary>
    /// No range check: callers pass layers from 0 to 31. A bad first layer would throw from the
    /// array, while a bad second one would wrap, since a shift count uses its low five bits only
    /// (35 would read bit 3).
    /// </summary>
    internal static bool LayersCollide(int a, int b) => (IgnoreMatrix[a] & (1u << b)) == 0;

    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // A null collider makes the call a no-op rather than an error.
        if (collider1 is null || collider2 is null) return;
        // Ordering by id makes the call symmetric: colliders 7 and 4 give the key (4, 7) whichever
        // comes first.
        var key = collider1.id < collider2.id ? (collider1.id, collider2.id) : (collider2.id, collider1.id);
        // Add and Remove return false when the pair was already in the wanted state, so a repeated
        // call neither notifies the world nor wakes anything.
        bool changed = ignore ? IgnoredPairs.Add(key) : IgnoredPairs.Remove(key);
        // A newly ignored pair is passed to the world to act on. A restored pair has both its
        // bodies woken instead, so that bodies which fell asleep while ignoring each other are
        // simulated again; a collider without a body is skipped.
        if (changed && ignore) PhysicsWorld.Active?.IgnorePairChanged(collider1, collider2);
        else if (changed) { collider1.body?.jbody.SetActivationState(true); collider2.body?.jbody.SetActivationState(true); }
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => IsIgnored(collider1, collider2);

    internal static bool IsIgnored(Collider a, Collider b)
    {
        // With no ignored pairs the hash lookup is skipped altogether.
        if (IgnoredPairs.Count == 0) return false;
        return IgnoredPairs.Contains(a.id < b.id ? (a.id, b.id) : (b.id, a.id));
    }

    /// <summary>
    /// Collide reports triggers whatever the global switch says, UseGlobal follows
    /// queriesHitTriggers, and any other value leaves triggers out.
    /// </summary>
    internal static bool HitTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    // ---- contacts of swept bodies ----

    /// <summary>
    /// For a body that moves itself by casts (kinematic, or a collider without a rigid body): says
    /// that its move came up against <paramref name="hit"/>'s collider, at <paramref name="velocity"/>.
    /// The behaviours of both sides hear it as a collision after this frame's Update: enter on the
    /// first frame of touching, stay on each further frame, exit on the first frame without; the
    /// mover's collision names the touched collider, the touched side's names the mover. Left out:
    /// triggers, layers and pairs set not to collide, and contacts with a dynamic body on either
    /// side, which the simulation reports itself. The impulse is zero: a swept body pushes nothing.
    /// </summary>
    public static void ReportSweptContact(Collider mover, in RaycastHit hit, Vector3 velocity = default)
    {
        // A default RaycastHit has no collider, so passing on the result of a missed cast does
        // nothing. The pattern also returns when the mover has no body, or its world is missing or
        // disposed.
        if (mover is null || hit._collider is null || mover.body?.world is not { disposed: false } world) return;
        // A NaN or infinite velocity is replaced by zero so that it can't reach the collision
        // handlers; the contact itself is still noted.
        world.NoteSweptContact(mover, hit, PhysMath.IsFinite(velocity) ? velocity : Vector3.zero);
    }

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The single-hit ray overloads end up here. Set must come before the query, as the filter
    /// still holds the values of the previous one.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        return Queries.Ray(QueryFilter.Queries, origin, direction, maxDistance, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Gives at most one hit per collider, its nearest, sorted by distance. A miss or invalid input
    /// gives an empty array, not null.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.Scratch;   // no list a call: only the returned array is new
        Queries.RayAll(QueryFilter.Queries, origin, direction, maxDistance, list);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Writes up to results.Length hits and returns how many. The list is sorted before it is
    /// copied, so an array that is too small keeps the nearest hits; entries past the returned
    /// count are left as they were.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.Scratch;
        Queries.RayAll(QueryFilter.Queries, origin, direction, maxDistance, list);
        return Queries.CopyOut(list, results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The direction is passed on unnormalised and its length serves as the distance limit.
        // From (0,0,0) to (0,0,4) that is direction (0,0,4) with limit 4, and the query reduces
        // the direction to (0,0,1) itself.
        Vector3 d = end - start;
        float len = d.magnitude;
        // Start and end coincide for practical purposes, so there is no direction to cast along
        // and the answer is no hit.
        if (len < 1E-9f) { hitInfo = default; return false; }
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- shape casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        // The rotation is identity because turning a sphere changes nothing. A shape that already
        // overlaps a collider at the start does not report it: AcceptSweep refuses zero-distance
        // results unless blockOnOverlap is on, and Set turned it off.
        return Queries.Sweep(QueryFilter.Queries, Queries.CastShape.Sphere(radius), origin, Quaternion.identity, direction, maxDistance, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.Scratch;   // no list a call: only the returned array is new
        Queries.SweepAll(QueryFilter.Queries, Queries.CastShape.Sphere(radius), origin, Quaternion.identity, direction, maxDistance, list);
        return list.ToArray();
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// As with the ray version, the nearest hits are kept when the array is too small, and the
    /// return value says how many entries are valid.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.Scratch;
        Queries.SweepAll(QueryFilter.Queries, Queries.CastShape.Sphere(radius), origin, Quaternion.identity, direction, maxDistance, list);
        return Queries.CopyOut(list, results);
    }

    /// <summary>Sweeps a capsule whose end spheres are centred on <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        // The two end points become a centre, a rotation and a half length, since the sweep takes
        // an upright capsule with a pose rather than two points.
        var shape = Queries.CastShape.Capsule(point1, point2, radius, out var center, out var rotation);
        return Queries.Sweep(QueryFilter.Queries, shape, center, rotation, direction, maxDistance, out hitInfo);
    }

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var shape = Queries.CastShape.Capsule(point1, point2, radius, out var center, out var rotation);
        var list = Queries.Scratch;   // no list a call: only the returned array is new
        Queries.SweepAll(QueryFilter.Queries, shape, center, rotation, direction, maxDistance, list);
        return list.ToArray();
    }

    /// <summary>
    /// The orientation has no default and is passed on as given, so callers supply a unit rotation.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        return Queries.Sweep(QueryFilter.Queries, Queries.CastShape.Box(halfExtents), center, orientation, direction, maxDistance, out hitInfo);
    }

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;   // no list a call: only the returned array is new
        // int.MaxValue means no limit, so the walk runs to its end. The colliders come in the
        // order they were met, not by distance.
        Queries.OverlapSphere(QueryFilter.Queries, position, radius, list, int.MaxValue);
        return list.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;
        // The array's length is the limit, so the search stops once the array is full. Which
        // colliders make it in then depends on the order of the walk, not on how near they are.
        Queries.OverlapSphere(QueryFilter.Queries, position, radius, list, results.Length);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    /// <summary>
    /// Unlike the Overlap methods, which default to all layers, the Check methods use the raycast
    /// default and so pass over layer 2.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;
        // A limit of 1 ends the search at the first collider found, as only its existence matters.
        Queries.OverlapSphere(QueryFilter.Queries, position, radius, list, 1);
        return list.Count > 0;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;   // no list a call: only the returned array is new
        // Fix turns the all-zero default orientation into identity and normalises any other, so
        // leaving the argument out gives an axis-aligned box.
        Queries.OverlapShape(QueryFilter.Queries, Queries.CastShape.Box(halfExtents), center, Fix(orientation), list, int.MaxValue);
        return list.ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;
        // The search stops at results.Length colliders. Each collider appears once even if several
        // of its shapes touch the box.
        Queries.OverlapShape(QueryFilter.Queries, Queries.CastShape.Box(halfExtents), center, Fix(orientation), list, results.Length);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var list = Queries.ColliderScratch;
        Queries.OverlapShape(QueryFilter.Queries, Queries.CastShape.Box(halfExtents), center, Fix(orientation), list, 1);
        return list.Count > 0;
    }

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var shape = Queries.CastShape.Capsule(point0, point1, radius, out var center, out var rotation);
        var list = Queries.ColliderScratch;   // no list a call: only the returned array is new
        Queries.OverlapShape(QueryFilter.Queries, shape, center, rotation, list, int.MaxValue);
        return list.ToArray();
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        QueryFilter.Queries.Set(layerMask, HitTriggers(queryTriggerInteraction));
        var shape = Queries.CastShape.Capsule(start, end, radius, out var center, out var rotation);
        var list = Queries.ColliderScratch;
        Queries.OverlapShape(QueryFilter.Queries, shape, center, rotation, list, 1);
        return list.Count > 0;
    }

    // A default quaternion (all zero) means no rotation.
    private static Quaternion Fix(Quaternion q) => q.x == 0f && q.y == 0f && q.z == 0f && q.w == 0f ? Quaternion.identity : q.normalized;
}

/// <summary>Which colliders a query may see. One instance per kind of caller; queries do not nest.</summary>
internal sealed class QueryFilter
{
    /// <summary>
    /// Separate instances keep one kind of caller from overwriting another's settings. The physics
    /// queries all share this one, so its fields hold good only from a Set call to the end of that
    /// query.
    /// </summary>
    internal static readonly QueryFilter Queries = new();
    internal static readonly QueryFilter Controller = new();
    internal static readonly QueryFilter Wheels = new();

    internal int mask;
    internal bool triggers;
    /// <summary>
    /// A body whose colliders are all passed over, so a caller can keep its own body out of its
    /// query; null skips none.
    /// </summary>
    internal PhysicsBody? skipBody;
    /// <summary>Sweeps from a character controller block on shapes they start in when moving into them.</summary>
    internal Vector3 sweepDirection;
    /// <summary>
    /// Off after every Set. A caller that wants it turns it on after Set and also supplies
    /// sweepShape and sweepDirection, and clears overlapShape, because Set leaves those three as
    /// they were.
    /// </summary>
    internal bool blockOnOverlap;
    /// <summary>
    /// The shape that blocked a sweep at its start, with overlapNormal facing back towards the
    /// swept shape. It is filled by AcceptSweep and read by the caller after the sweep.
    /// </summary>
    internal Jitter2.Collision.Shapes.RigidBodyShape? overlapShape;
    internal JVector overlapNormal;

    /// <summary>
    /// The delegates are made once per filter, so passing them to the tree allocates nothing per
    /// query.
    /// </summary>
    internal readonly DynamicTree.RayCastFilterPre RayPre;
    internal readonly DynamicTree.SweepCastFilterPre SweepPre;
    internal readonly DynamicTree.SweepCastFilterPost SweepPost;

    private QueryFilter()
    {
        // The delegate's type picks the overload that takes a tree proxy; that one unwraps the
        // collider and calls the other.
        RayPre = Accept;
        SweepPre = Accept;
        SweepPost = AcceptSweep;
    }

    internal void Set(int layerMask, bool hitTriggers, PhysicsBody? skip = null)
    {
        mask = layerMask;
        triggers = hitTriggers;
        skipBody = skip;
        blockOnOverlap = false;
    }

    /// <summary>
    /// Tree entries that are not collider shapes are refused. Hit relies on this when it casts a
    /// proxy to IColliderShape.
    /// </summary>
    internal bool Accept(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Owner);

    /// <summary>
    /// Mask and trigger rule come first, then the body. A mask of 0 lets nothing through, and a
    /// collider without a body is refused. The layer matrix and the ignored pairs play no part
    /// here.
    /// </summary>
    internal bool Accept(Collider c)
    {
        if ((mask & c.layerBit) == 0) return false;
        if (!triggers && c.IsTriggerFlag) return false;
        var b = c.body;
        return b is not null && !(skipBody is not null && ReferenceEquals(b, skipBody));
    }

    /// <summary>
    /// Judges each sweep result. A positive distance is an ordinary hit; zero means the shapes
    /// overlapped at the start, which counts only if blockOnOverlap is on, no blocking shape has
    /// been recorded yet, and the motion goes deeper in.
    /// </summary>
    private bool AcceptSweep(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f) return true;
        if (!blockOnOverlap || overlapShape is not null) return false;
        // Started inside: block only when moving further in.
        if (result.Entity is not RigidBodyShape other || other.RigidBody is not { } ob) return false;
        // The pose at the start of the sweep, needed to work out the overlap's direction. Without
        // it the overlap can't be judged and does not block.
        var cc = sweepShape;
        if (cc is null) return false;
        // The sweep gives no useful normal at zero distance, so the overlap is solved again for
        // its normal and depth. Mere touching, with no depth, does not block.
        if (!NarrowPhase.MprEpa(cc.Value.support, other, cc.Value.orientation, ob.Orientation, cc.Value.position, ob.Position,
                out _, out _, out var n, out float penetration) || penetration <= 0f) return false;
        // n points from the swept shape into the other one.
        if (Vector3.Dot(PhysMath.V(n), sweepDirection) <= 0f) return false;
        // Take a capsule sunk slightly into a floor, with n = (0,-1,0). Moving along (1,0,0) gives
        // a dot product of 0 and is let through; moving along (0,-1,0) gives 1, so the floor
        // blocks and overlapNormal becomes (0,1,0).
        overlapShape = other;
        overlapNormal = -n;
        return true;
    }

    /// <summary>
    /// A capsule only, so blocking on a starting overlap works for capsule sweeps. Position and
    /// orientation must be those the sweep starts from.
    /// </summary>
    internal (SupportPrimitives.Capsule support, JQuaternion orientation, JVector position)? sweepShape;
}

/// <summary>The query implementations over the current scene's world.</summary>
internal static class Queries
{
    /// <summary>
    /// Reused by every multi-hit query to save a list per call. Each query clears it first, so
    /// callers copy the contents out before another query runs.
    /// </summary>
    internal static readonly List<RaycastHit> Scratch = new();
    internal static readonly List<Collider> ColliderScratch = new();
    /// <summary>
    /// Broad-phase results of the current query, before any filter or exact test.
    /// </summary>
    private static readonly List<IDynamicTreeProxy> Candidates = new();
    /// <summary>
    /// The length given to an unlimited sweep. It has to be finite: SweepAll multiplies it by the
    /// direction, and infinity times a zero component would be NaN and spoil the bounds.
    /// </summary>
    private const float FarAway = 1E5f;

    /// <summary>A query shape: one of the library's support primitives with its sweep helpers.</summary>
    internal readonly struct CastShape
    {
        /// <summary>
        /// Selects the branch in Reach, Sweep, SweepAll and OverlapShape. In each of them any value
        /// other than 0 and 1 is treated as a box, so a new kind needs a case in all four.
        /// </summary>
        public readonly int kind;   // 0 sphere, 1 capsule, 2 box
        public readonly float radius, halfLength;
        public readonly Vector3 half;

        private CastShape(int kind, float radius, float halfLength, Vector3 half) { this.kind = kind; this.radius = radius; this.halfLength = halfLength; this.half = half; }

        /// <summary>
        /// The radius is raised to at least 0.00001, so a zero or negative one still gives a shape
        /// with some size.
        /// </summary>
        public static CastShape Sphere(float r) => new(0, MathF.Max(r, 1E-5f), 0f, Vector3.zero);
        /// <summary>
        /// Negative half extents are made positive; the radius and half length are unused for a
        /// box.
        /// </summary>
        public static CastShape Box(Vector3 h) => new(2, 0f, 0f, PhysMath.Abs(h));

        public static CastShape Capsule(Vector3 p1, Vector3 p2, float r, out Vector3 center, out Quaternion rotation)
        {
            // For points (0,0,0) and (0,2,0) with radius 0.5 the centre is (0,1,0), the half
            // length 1 and the rotation identity, since the capsule's own axis is up. The half
            // length runs to the centre of an end sphere and leaves out the radius.
            center = (p1 + p2) * 0.5f;
            Vector3 axis = p2 - p1;
            float len = axis.magnitude;
            // Points that nearly coincide give no axis to turn towards, so the rotation is
            // identity and the capsule is in effect a sphere.
            rotation = len > 1E-6f ? Quaternion.FromToRotation(Vector3.up, axis / len) : Quaternion.identity;
            return new CastShape(1, MathF.Max(r, 1E-5f), len * 0.5f, Vector3.zero);
        }

        /// <summary>Half size of the shape's bounds for any orientation.</summary>
        public float Reach => kind switch { 0 => radius, 1 => radius + halfLength, _ => half.magnitude };
    }

    /// <summary>
    /// Gives the active world, or false when there is none or it is disposed; queries then report
    /// nothing. Callers test it last, after their own arguments, so an invalid query does not cause
    /// a flush.
    /// </summary>
    private static bool Ready(out PhysicsWorld world)
    {
        world = PhysicsWorld.Active!;
        if (world is null || world.disposed) return false;
        // Transforms moved since the last step are applied first; otherwise the query would find
        // bodies at their old places.
        world.FlushPending();
        return true;
    }

    /// <summary>
    /// Normalises the direction and vets the limit. Zero, NaN and infinite directions fail, as do
    /// negative or NaN distances, while zero and infinity are accepted. Only the direction is
    /// scaled, so with (0,0,5) and a limit of 3 the query still reaches 3 units.
    /// </summary>
    private static bool Direction(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.magnitude;
        dir = len > 1E-12f && float.IsFinite(len) ? direction / len : Vector3.zero;
        return len > 1E-12f && float.IsFinite(len) && !(maxDistance < 0f) && !float.IsNaN(maxDistance);
    }

    private static RaycastHit Hit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var s = (IColliderShape)proxy;
        // A normal too short to normalise is reported as zero instead of being divided into NaN.
        float nl = normal.magnitude;
        return new RaycastHit
        {
            _collider = s.Owner, point = point, normal = nl > 1E-9f ? normal / nl : Vector3.zero,
            distance = distance, triangleIndex = s.TriangleIndex,
        };
    }

    internal static bool Ray(QueryFilter f, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysMath.IsFinite(origin) || !Direction(direction, maxDistance, out var dir) || !Ready(out var world)) return false;
        var tree = world.j.DynamicTree;
        var o = PhysMath.J(origin);
        var d = PhysMath.J(dir);
        var leaves = QueryLeaves.enabled ? world.leaves : null;
        leaves?.Tidy(tree);
        // The direction has unit length, so lambda is the distance itself. An infinite limit
        // becomes float.MaxValue to keep the cast's arithmetic finite.
        bool found = TreeRay.Cast(tree, leaves, f, o, d, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            out var proxy, out var n, out float lambda);
        if (!found || proxy is null) return false;
        hit = Hit(proxy, origin + dir * lambda, PhysMath.V(n), lambda);
        return true;
    }

    internal static void RayAll(QueryFilter f, Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> into)
    {
        into.Clear();
        if (!PhysMath.IsFinite(origin) || !Direction(direction, maxDistance, out var dir) || !Ready(out var world)) return;
        var o = PhysMath.J(origin);
        var d = PhysMath.J(dir);
        // The candidates are gathered without a distance limit, which is why the limit is applied
        // to each hit below.
        world.QueryRay(o, d, Candidates);
        foreach (var proxy in Candidates)
        {
            if (!f.Accept(proxy) || proxy is not IRayCastable rc) continue;
            // A distance of zero or less means the ray starts in the shape, which is not reported.
            // An infinite limit rejects nothing here.
            if (!rc.RayCast(o, d, out var n, out float lambda) || lambda <= 0f || lambda > maxDistance) continue;
            Keep(into, Hit(proxy, origin + dir * lambda, PhysMath.V(n), lambda));
        }
        // Keep may replace an entry with a nearer one, so sorting waits until all candidates are
        // in. The sort is not stable: hits at equal distance come in no set order.
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    // One hit a collider: the nearest.
    private static void Keep(List<RaycastHit> list, RaycastHit h)
    {
        // A collider can own several shapes, each hit on its own. Hits at 4 and then 2.5 on one
        // collider leave a single entry at 2.5. There is never more than one entry per collider,
        // so the search ends at the first match.
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i]._collider, h._collider)) continue;
            if (h.distance < list[i].distance) list[i] = h;
            return;
        }
        list.Add(h);
    }

    internal static int CopyOut(List<RaycastHit> list, RaycastHit[] results)
    {
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    internal static bool Sweep(QueryFilter f, CastShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysMath.IsFinite(origin) || !Direction(direction, maxDistance, out var dir) || !Ready(out var world)) return false;
        var tree = world.j.DynamicTree;
        var o = PhysMath.J(origin);
        var d = PhysMath.J(dir);
        var q = PhysMath.J(rotation);
        float max = float.IsPositiveInfinity(maxDistance) ? FarAway : maxDistance;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pb, n;
        float lambda;
        switch (shape.kind)
        {
            // The filter runs inside the cast: SweepPre drops unwanted colliders before the exact
            // test, and SweepPost drops starting overlaps so that the search goes on to later
            // hits.
            case 0: found = tree.SweepCastSphere(shape.radius, o, d, max, f.SweepPre, f.SweepPost, out proxy, out _, out pb, out n, out lambda); break;
            case 1: found = tree.SweepCastCapsule(shape.radius, shape.halfLength, q, o, d, max, f.SweepPre, f.SweepPost, out proxy, out _, out pb, out n, out lambda); break;
            default: found = tree.SweepCastBox(PhysMath.J(shape.half), q, o, d, max, f.SweepPre, f.SweepPost, out proxy, out _, out pb, out n, out lambda); break;
        }
        if (!found || proxy is null) return false;
        // The cast's normal points from the moving shape into the struck one; a hit reports the surface's.
        hit = Hit(proxy, PhysMath.V(pb), -PhysMath.V(n), lambda);
        return true;
    }

    internal static void SweepAll(QueryFilter f, CastShape shape, Vector3 origin, Quaternion rotation, Vector3 direction, float maxDistance, List<RaycastHit> into)
    {
        into.Clear();
        if (!PhysMath.IsFinite(origin) || !Direction(direction, maxDistance, out var dir) || !Ready(out var world)) return;
        float max = float.IsPositiveInfinity(maxDistance) ? FarAway : maxDistance;
        float reach = shape.Reach;
        Vector3 end = origin + dir * max;
        // The bounds cover the whole path, widened by the shape's reach. A sphere of radius 0.5
        // swept 10 units along x from the origin gives (-0.5,-0.5,-0.5) to (10.5,0.5,0.5).
        var box = new JBoundingBox(PhysMath.J(Vector3.Min(origin, end) - Vector3.one * reach), PhysMath.J(Vector3.Max(origin, end) + Vector3.one * reach));
        world.QueryBox(box, Candidates);
        var o = PhysMath.J(origin);
        var d = PhysMath.J(dir);
        var q = PhysMath.J(rotation);
        foreach (var proxy in Candidates)
        {
            if (!f.Accept(proxy) || proxy is not RigidBodyShape rs) continue;
            bool found;
            JVector pb, n;
            float lambda;
            // Each primitive has its own type, so the call is repeated per case instead of sharing
            // one variable.
            switch (shape.kind)
            {
                case 0:
                {
                    var s = SupportPrimitives.CreateSphere(shape.radius);
                    found = rs.Sweep(s, q, o, d, out _, out pb, out n, out lambda);
                    break;
                }
                case 1:
                {
                    var s = SupportPrimitives.CreateCapsule(shape.radius, shape.halfLength);
                    found = rs.Sweep(s, q, o, d, out _, out pb, out n, out lambda);
                    break;
                }
                default:
                {
                    var s = SupportPrimitives.CreateBox(PhysMath.J(shape.half));
                    found = rs.Sweep(s, q, o, d, out _, out pb, out n, out lambda);
                    break;
                }
            }
            // The exact sweep is given no length, so the limit is enforced here. Zero or less is a
            // starting overlap, left out as in the single sweep.
            if (!found || lambda <= 0f || lambda > max) continue;
            Keep(into, Hit(proxy, PhysMath.V(pb), -PhysMath.V(n), lambda));
        }
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    internal static void OverlapSphere(QueryFilter f, Vector3 center, float radius, List<Collider> into, int limit)
    {
        into.Clear();
        // Written as a negated comparison so that a NaN radius is refused along with negative
        // ones. A radius of zero is allowed.
        if (!PhysMath.IsFinite(center) || !(radius >= 0f) || !Ready(out var world)) return;
        var r = new Vector3(radius, radius, radius);
        var leaves = QueryLeaves.enabled ? world.leaves : null;
        leaves?.Tidy(world.j.DynamicTree);
        var walk = new TreeBoxWalk(world.j.DynamicTree, leaves, new JBoundingBox(PhysMath.J(center - r), PhysMath.J(center + r)));
        float r2 = radius * radius;
        int stamp = NextStamp();
        var jc = PhysMath.J(center);
        var lanes = QueryLeaves.Lanes(jc);
        // A slot of zero or more points at a compact copy in leaves; otherwise the proxy itself
        // has to be tested. A limit of zero ends the loop before it starts.
        while (into.Count < limit && walk.Next(out var proxy, out int slot))
        {
            if (slot >= 0)
            {
                // A still collider's copy: the same tests in the same order, without its objects.
                ref readonly var head = ref leaves!.heads[slot];
                if (QueryLeaves.GapSquared(head.min, head.max, lanes) > r2 || !leaves.Accept(f, slot)) continue;
                // Copies are kept for colliders of one shape only, met once a query: none is marked.
                if (QueryLeaves.ReachSquared(head.min, head.max, lanes) > r2 * 0.999f && (leaves.ClosestPoint(slot, center) - center).sqrMagnitude > r2) continue;
                into.Add(leaves.owners[slot]);
                continue;
            }
            // Our convex shapes, nearly every leaf, are asked directly rather than through interfaces.
            var convex = proxy as ConvexShape;
            // From here on a proxy that is not a ConvexShape is sure to be an IColliderShape,
            // which the casts below depend on.
            if (convex is null && proxy is not IColliderShape) continue;
            // The corners of the query box are outside the sphere: the shape's bounds are tested
            // first, before its collider is read (a wide blast's query is mostly memory waits).
            var box = convex is not null ? convex.WorldBoundingBox : proxy.WorldBoundingBox;
            // Clamping the centre to the bounds gives their nearest point. With the centre at the
            // origin, radius 1.2 and bounds from (1,1,0) to (2,2,1), that point is (1,1,0): its
            // squared distance 2 exceeds 1.44, so the shape is skipped although the query's box
            // touches it.
            var nearest = JVector.Max(box.Min, JVector.Min(box.Max, jc));
            if ((nearest - jc).LengthSquared() > r2) continue;
            var owner = convex is not null ? convex.Owner : ((IColliderShape)proxy).Owner;
            if (!f.Accept(owner)) continue;
            // Another shape of this collider was already found in this query. The mark is set only
            // on success, so a shape that misses does not stop its siblings from being tested.
            if (owner.queryStamp == stamp) continue;
            // Bounds wholly inside the sphere (with room to spare for rounding) hold a shape that is
            // too; only the others need their nearest point, the costly part of a wide blast's query.
            if (!WithinBounds(box, jc, r2))
            {
                var closest = convex is not null ? convex.ClosestPoint(center) : ((IColliderShape)proxy).ClosestPoint(center);
                if ((closest - center).sqrMagnitude > r2) continue;
            }
            owner.queryStamp = stamp;
            into.Add(owner);
        }
    }

    internal static void OverlapShape(QueryFilter f, CastShape shape, Vector3 center, Quaternion rotation, List<Collider> into, int limit)
    {
        into.Clear();
        if (!PhysMath.IsFinite(center) || !Ready(out var world)) return;
        float reach = shape.Reach;
        var e = new Vector3(reach, reach, reach);
        // A cube of the shape's reach holds it at any rotation, so candidates may lie outside the
        // real shape; the narrow phase below decides.
        world.QueryBox(new JBoundingBox(PhysMath.J(center - e), PhysMath.J(center + e)), Candidates);
        var c = PhysMath.J(center);
        var q = PhysMath.J(rotation);
        int stamp = NextStamp();
        foreach (var proxy in Candidates)
        {
            if (into.Count >= limit) break;
            // The overlap test needs the body's position and orientation, so shapes without a body
            // are passed over.
            if (!f.Accept(proxy) || proxy is not RigidBodyShape rs || rs.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // Checked before the narrow phase, so a collider already found costs no further exact
            // tests.
            if (owner.queryStamp == stamp) continue;
            bool hit = shape.kind switch
            {
                0 => NarrowPhase.Overlap(SupportPrimitives.CreateSphere(shape.radius), rs, q, body.Orientation, c, body.Position),
                1 => NarrowPhase.Overlap(SupportPrimitives.CreateCapsule(shape.radius, shape.halfLength), rs, q, body.Orientation, c, body.Position),
                _ => NarrowPhase.Overlap(SupportPrimitives.CreateBox(PhysMath.J(shape.half)), rs, q, body.Orientation, c, body.Position),
            };
            if (!hit) continue;
            owner.queryStamp = stamp;
            into.Add(owner);
        }
    }

    // Bounds wholly inside the sphere, with room to spare for rounding.
    private static bool WithinBounds(in JBoundingBox box, in JVector jc, float r2)
    {
        // Takes the farther side on each axis, which together give the corner farthest from the
        // centre. For a cube of half size 0.5 around the centre of a unit sphere the sum is 0.75,
        // within 0.999, so it is inside; with half size 0.6 it is 1.08 and the exact test is
        // needed.
        float fx = MathF.Max(MathF.Abs(box.Min.X - jc.X), MathF.Abs(box.Max.X - jc.X));
        float fy = MathF.Max(MathF.Abs(box.Min.Y - jc.Y), MathF.Abs(box.Max.Y - jc.Y));
        float fz = MathF.Max(MathF.Abs(box.Min.Z - jc.Z), MathF.Abs(box.Max.Z - jc.Z));
        return !(fx * fx + fy * fy + fz * fz > r2 * 0.999f);
    }

    private static int _stamp;
    /// <summary>
    /// Gives each overlap query its own number, so colliders need no clearing between queries.
    /// Values run from 1 to int.MaxValue - 1 and then start again at 1; 0 is never given out.
    /// </summary>
    private static int NextStamp() => ++_stamp == int.MaxValue ? (_stamp = 1) : _stamp;
}
