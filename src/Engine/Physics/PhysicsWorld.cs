/*
 * Runs a scene's rigid-body physics on Jitter2 and keeps bodies and engine transforms in
 * agreement. Registration ties a collider to a body: its owning rigid body, a controller capsule,
 * or a static host made for it alone. PhysicsSystem calls Step in the fixed step: transforms moved
 * by hand are brought to their bodies, joints, wheels, forces and kinematic targets are prepared,
 * the solver runs, and poses are written back. Trigger and contact pairs are then compared with
 * those of the step before, and Dispatch delivers enter, stay or exit to behaviours. The step's
 * own transform writes are masked so they do not come back as hand moves.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vanguard.Engine;

/// <summary>
/// One simulated body: a rigid body with its compound colliders, a character controller's capsule,
/// or one static collider. The physics body sits at the centre of mass; <see cref="com"/> is that
/// point relative to the followed transform (in its rotation frame, world units).
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>
    /// Compared with the calling world in RemoveRigidbody, RemoveCollider and ColliderChanged, so a
    /// body that belongs to another world is not edited through this one.
    /// </summary>
    internal readonly PhysicsWorld world;
    internal readonly JRigidBody jbody;
    internal readonly Transform transform;
    internal readonly Rigidbody? rigidbody;
    internal readonly CharacterController? controller;
    internal readonly List<Collider> colliders = new(1);
    /// <summary>
    /// The body sits at transform position + rotation * com, and Step subtracts the same term when
    /// it writes back. With the transform at (0, 1, 0), no rotation and com (0, 0.5, 0), the
    /// physics body is at (0, 1.5, 0).
    /// </summary>
    internal Vector3 com;
    /// <summary>
    /// The lossy scale at the last rebuild. Scale is baked into the shapes, so SyncBody compares
    /// against this value and rebuilds on a difference instead of only moving the body.
    /// </summary>
    internal Vector3 builtScale;
    /// <summary>
    /// Velocities taken just before the solver runs. Contacts report their relative velocity from
    /// these, since after the solve the impact has already changed the body's motion.
    /// </summary>
    internal Vector3 preVelocity, preAngularVelocity;
    internal bool removed;
    internal HashSet<PhysicsBody>? noCollide;   // joined bodies that do not collide
    /// <summary>
    /// Starts far below the step counter. A default of 0 would pass the test in Moving (movedStep
    /// &gt;= _stepIndex - 1) during the first step, and untouched static bodies would count as
    /// moved.
    /// </summary>
    internal int movedStep = int.MinValue / 2;   // last step before which it was moved by hand

    /// <summary>
    /// Creates the Jitter body at once but leaves it without shapes, motion type or pose: the
    /// caller sets the motion type, lists the colliders and then calls RebuildBody. Passing null
    /// for both the rigid body and the controller makes a static host.
    /// </summary>
    public PhysicsBody(PhysicsWorld world, Transform transform, Rigidbody? rigidbody, CharacterController? controller)
    {
        this.world = world;
        this.transform = transform;
        this.rigidbody = rigidbody;
        this.controller = controller;
        jbody = world.j.CreateRigidBody();
        jbody.Tag = this;
        // Jitter's own damping is off because Step applies drag and angularDrag itself; with both
        // on, bodies would be slowed twice.
        jbody.Damping = (0f, 0f);
    }

    /// <summary>
    /// Such a body exists for one collider that has no rigid body above it, so Detach drops the
    /// whole body along with that collider.
    /// </summary>
    internal bool IsStaticHost => rigidbody is null && controller is null;
    /// <summary>Moves under the simulation (a non-kinematic rigid body).</summary>
    internal bool IsDynamic => rigidbody is { isKinematic: false };
    /// <summary>Counts as moving for triggers: any rigid body or a character controller.</summary>
    internal bool IsMover => rigidbody is not null || controller is not null;
}

/// <summary>
/// The physics of one scene: the simulated world, its bodies and colliders, the sync between
/// transforms and bodies, and the trigger and contact reports. A scene load replaces it; objects
/// kept across loads move into the new one.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>
    /// The world constructed last, until it is disposed. The static hooks below reach the current
    /// world through this field.
    /// </summary>
    private static PhysicsWorld? _active;

    /// <summary>
    /// The hooks are installed once for the type and look up _active when they fire, so replacing
    /// the world needs no unhooking. With no active world the event is simply dropped.
    /// </summary>
    static PhysicsWorld()
    {
        Transform.WatchedMoved = t => _active?.OnWatchedMoved(t);
        GameObject.LayerChanged += go => _active?.OnLayerChanged(go);
    }

    /// <summary>The world of the current scene, made on first use.</summary>
    internal static PhysicsWorld Current => _active ?? EngineSystems.Get<PhysicsSystem>().World;

    /// <summary>
    /// Unlike Current, this never makes a world; it is null when there is none.
    /// </summary>
    internal static PhysicsWorld? Active => _active;

    internal readonly World j;
    internal bool disposed;

    /// <summary>
    /// Static hosts are not in this list, so the loops of a step pass over them. An entry whose
    /// rigidbody is null is a character controller.
    /// </summary>
    internal readonly List<PhysicsBody> movers = new();          // rigid bodies and controllers
    internal readonly List<Collider> colliders = new();
    /// <summary>
    /// The subset of colliders flagged as triggers, kept up by AddCollider, ColliderChanged and
    /// RemoveCollider. ReportTriggers walks this list alone, so a trigger missing here reports only
    /// when another trigger finds it.
    /// </summary>
    internal readonly List<Collider> triggers = new();
    internal readonly List<Rigidbody> rigidbodies = new();
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<Joint> joints = new();
    /// <summary>
    /// Contacts carry only shape ids, and this map leads from an id back to the shape and its
    /// Owner. It is filled in RegisterShapes and emptied when shapes go; Collect ignores a contact
    /// whose id is not found.
    /// </summary>
    internal readonly Dictionary<ulong, IColliderShape> shapeById = new();
    internal readonly QueryLeaves leaves = new();

    /// <summary>
    /// Holds an entry as long as a body or a collider is registered on the transform, and t.watched
    /// mirrors that. Keys are compared by reference, not by any equality Transform may define.
    /// </summary>
    private readonly Dictionary<Transform, WatchEntry> _watch = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _pending = new();
    private Transform? _writing;   // the transform physics itself is moving: its own change is not news

    private sealed class WatchEntry
    {
        public readonly List<PhysicsBody> bodies = new(1);
        public readonly List<Collider> colliders = new(1);
        /// <summary>
        /// True while the transform waits in _pending, so ten moves between two steps queue it
        /// once.
        /// </summary>
        public bool queued;
    }

    /// <summary>
    /// Constructing a world makes it the active one straight away.
    /// </summary>
    internal PhysicsWorld()
    {
        // The repeatable solver: the same steps give the same world, run after run, so a seeded
        // headless mission plays the same way every time (the default order can differ between runs).
        j = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        // Makes Filter below decide which shape pairs may go on to become contacts.
        j.BroadPhaseFilter = this;
        j.Gravity = PhysMath.J(Physics.gravity);
        _active = this;
    }

    /// <summary>
    /// Lets go of the engine objects before the Jitter world itself is disposed. The flag is set
    /// first, so a second call returns at once and methods that test it leave the Jitter world
    /// alone.
    /// </summary>
    internal void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(_active, this)) _active = null;
        foreach (var c in colliders) { c.body = null; c.shapes.Clear(); }
        // StoreVelocity runs while rb.body is still set. AddRigidbody puts the stored velocities
        // on the next body, which is how an object kept across a scene load goes on moving.
        foreach (var rb in rigidbodies) { rb.StoreVelocity(); rb.body = null; }
        foreach (var h in joints) h.Detached();
        foreach (var w in wheels) w.registered = false;
        colliders.Clear(); triggers.Clear(); rigidbodies.Clear(); wheels.Clear(); joints.Clear(); movers.Clear();
        foreach (var t in _watch.Keys) t.watched = false;
        _watch.Clear(); _pending.Clear(); shapeById.Clear();
        _contacts.Clear(); _triggerPairs.Clear();
        j.Dispose();
    }

    /// <summary>A new world for the next scene, holding the objects kept across the load.</summary>
    internal PhysicsWorld CarryOverPersistent()
    {
        // An object is kept when its gameObject.Scene is null. The lists are copied out with
        // ToList because Dispose empties the originals.
        var keepRigidbodies = rigidbodies.Where(r => r.gameObject.Scene is null).ToList();
        var keepColliders = colliders.Where(c => c.gameObject.Scene is null).ToList();
        var keepWheels = wheels.Where(w => w.gameObject.Scene is null).ToList();
        var keepJoints = joints.Where(h => h.gameObject.Scene is null).ToList();
        // Must come before the new registrations: it clears body on the kept objects and
        // registered on the wheels, and the Add methods ignore an object that still has these set.
        Dispose();
        var next = new PhysicsWorld();
        // Rigid bodies go in before colliders so that FindOwner finds them ready. The other way
        // round, each such collider would first get a static host and then be detached from it
        // again.
        foreach (var rb in keepRigidbodies) next.AddRigidbody(rb);
        foreach (var c in keepColliders) next.AddCollider(c);
        foreach (var w in keepWheels) next.AddWheel(w);
        foreach (var h in keepJoints) next.AddJoint(h);
        return next;
    }

    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        // A rigid body that already has a body is left as it is, so registering twice does
        // nothing.
        if (disposed || rb.body is not null) return;
        var body = new PhysicsBody(this, rb.transform, rb, null);
        // Set before the colliders below are gathered: FindOwner accepts only a rigid body that
        // already has a body, and would otherwise pass this one by.
        rb.body = body;
        rigidbodies.Add(rb);
        movers.Add(body);
        var jb = body.jbody;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        Watch(rb.transform).bodies.Add(body);
        // Take over the colliders below that now belong to this body.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            // A collider without a body is not registered yet and is homed by its own AddCollider.
            // Controllers keep their own capsule body, and wheels take no part in compounds.
            if (c.body is null || c.body == body || c is CharacterController || c is WheelCollider) continue;
            // The nearest rigid body wins. With a torso, an arm that has its own rigid body and a
            // hand collider under the arm, adding the torso leaves the hand with the arm.
            if (FindOwner(c) != rb) continue;
            // Takes the collider out of its former body first: a static host is dropped with it,
            // while another rigid body is rebuilt without it.
            Detach(c);
            c.body = body;
            body.colliders.Add(c);
        }
        // One rebuild after the colliders have joined, since the centre of mass and the inertia
        // depend on the whole set.
        RebuildBody(body);
        jb.Velocity = PhysMath.J(rb.StoredVelocity);
        jb.AngularVelocity = PhysMath.J(rb.StoredAngularVelocity);
        ApplyConstraints(body);
        // A joint on this body sees the new body itself at its next step. The others are left alone:
        // a joint made again takes the pose of that moment as its rest, and would creep.
        foreach (var h in joints) if (h.Involves(rb)) h.dirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        // A body from another world is only forgotten here; its lists and its Jitter body belong
        // to that world.
        if (body is null || body.world != this) { rb.body = null; return; }
        rb.StoreVelocity();
        // Cleared before the orphans are attached again. FindOwner skips a rigid body without a
        // body, so its search goes on to a parent and does not return the one being removed.
        rb.body = null;
        rigidbodies.Remove(rb);
        movers.Remove(body);
        Unwatch(rb.transform, body, null);
        var orphans = body.colliders.ToArray();
        body.colliders.Clear();
        foreach (var c in orphans)
        {
            // RemoveShapes reaches the Jitter body through c.body, so the reference may be cleared
            // only afterwards.
            RemoveShapes(c);
            c.body = null;
        }
        DropBody(body);
        // Colliders that stay live re-home to a parent body or become static.
        foreach (var c in orphans)
            if (c.live && c.gameObject.activeInHierarchy && !c.destroyed) Attach(c);
        foreach (var h in joints) if (h.Joins(body)) h.dirty = true;
    }

    internal void AddCollider(Collider c)
    {
        // Registers the collider in the lists and the watch, then lets Attach choose its body. A
        // collider that already has a body is ignored, and a wheel goes to its own list because it
        // gets no body here.
        if (disposed || c.body is not null) return;
        if (c is WheelCollider w) { AddWheel(w); return; }
        colliders.Add(c);
        // The layer as a single-bit mask: layer 8 gives 256. OnLayerChanged has to keep it in
        // step.
        c.layerBit = 1 << c.gameObject.layer;
        if (c.IsTriggerFlag) triggers.Add(c);
        Watch(c.transform).colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c is WheelCollider w) { wheels.Remove(w); w.registered = false; return; }
        if (c.body is { } b && b.world != this) { c.body = null; return; }
        // A collider can be registered without a body for a moment (its rigid body went first).
        if (colliders.Remove(c)) Unwatch(c.transform, null, c);
        // The order matters for the watch: the collider's own entry is taken out above, while
        // Detach unwatches the body that may go with it.
        triggers.Remove(c);
        if (c.body is not null) Detach(c);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (disposed || w.registered) return;
        w.registered = true;
        wheels.Add(w);
    }

    internal void AddJoint(Joint h)
    {
        if (disposed || joints.Contains(h)) return;
        joints.Add(h);
        h.dirty = true;
    }

    internal void RemoveJoint(Joint h)
    {
        joints.Remove(h);
        h.Detached();
    }

    /// <summary>The nearest live rigid body at or above the collider.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        // Starts at the collider's own transform and climbs to the root; the first match wins. A
        // rigid body that is not live, is destroyed or has no body yet is passed over. Null means
        // the collider stands alone, as a static host or a controller.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody rb && rb.live && !rb.destroyed && rb.body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        // Expects c.body to be null and picks one of three homes: a controller gets a kinematic
        // body of its own, a collider with an owner joins that compound, and the rest get a static
        // host.
        if (c is CharacterController cc)
        {
            var body = new PhysicsBody(this, cc.transform, null, cc);
            body.jbody.MotionType = MotionType.Kinematic;
            body.jbody.AffectedByGravity = false;
            movers.Add(body);
            Watch(cc.transform).bodies.Add(body);
            c.body = body;
            body.colliders.Add(c);
            RebuildBody(body);
            return;
        }
        var owner = FindOwner(c);
        if (owner?.body is { } rbBody)
        {
            c.body = rbBody;
            rbBody.colliders.Add(c);
            // The whole compound is rebuilt, not just the new shape added, because one more
            // collider shifts the centre of mass and with it the offset of the shapes already
            // there.
            RebuildBody(rbBody);
        }
        else
        {
            var host = new PhysicsBody(this, c.transform, null, null);
            host.jbody.MotionType = MotionType.Static;
            Watch(c.transform).bodies.Add(host);
            c.body = host;
            host.colliders.Add(c);
            RebuildBody(host);
        }
    }

    private void Detach(Collider c)
    {
        // The reverse of Attach. A static host or a controller body goes away with its collider; a
        // rigid body stays and is rebuilt without it.
        var body = c.body;
        if (body is null) return;
        if (body.IsStaticHost || body.controller is not null)
        {
            // The body goes with its only collider; removing it takes its shapes out too.
            foreach (var s in c.shapes) { shapeById.Remove(s.ShapeId); leaves.Drop(s); }
            c.shapes.Clear();
            if (body.controller is not null) movers.Remove(body);
            Unwatch(body.transform, body, null);
            DropBody(body);
        }
        else RemoveShapes(c);
        body.colliders.Remove(c);
        c.body = null;
        // The pairs are forgotten rather than ended, so behaviours get no exit call for a detached
        // collider.
        DropPairsOf(c);
        // Done last, when the collider is already off the list, so it adds neither shape nor mass
        // to the new compound.
        if (!body.IsStaticHost && body.controller is null) RebuildBody(body);
    }

    private void DropBody(PhysicsBody body)
    {
        // Marks the body before removing it from the Jitter world; a second call does nothing.
        // Loops that work on copied lists test this flag to skip bodies that went away in the
        // meantime.
        if (body.removed) return;
        body.removed = true;
        if (!disposed) j.Remove(body.jbody);
    }

    private WatchEntry Watch(Transform t)
    {
        // A transform has one entry, shared by the bodies and the collider on it, made on first
        // need.
        if (!_watch.TryGetValue(t, out var w))
        {
            w = new WatchEntry();
            _watch[t] = w;
            t.watched = true;
            _ = t.position;    // read it, so a later change is heard
        }
        return w;
    }

    private void Unwatch(Transform t, PhysicsBody? body, Collider? c)
    {
        if (!_watch.TryGetValue(t, out var w)) return;
        if (body is not null) w.bodies.Remove(body);
        if (c is not null) w.colliders.Remove(c);
        // The entry goes only when both lists are empty. On an object with a rigid body and a
        // collider, removing the rigid body leaves the collider listed, and moves are still heard.
        if (w.bodies.Count == 0 && w.colliders.Count == 0)
        {
            _watch.Remove(t);
            t.watched = false;
        }
    }

    // ---- shapes and mass ----

    private void RemoveShapes(Collider c)
    {
        if (c.shapes.Count == 0) return;
        var jb = c.body?.jbody;
        foreach (var s in c.shapes) { shapeById.Remove(s.ShapeId); leaves.Drop(s); }
        // Shapes are taken out of Jitter only while they still hang on this live body. Preserve
        // leaves the mass untouched, because SetMass works it out anew after the shapes are
        // rebuilt.
        if (jb is not null && !disposed && c.body is { removed: false } && c.shapes[0].RigidBody == jb)
            jb.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        c.shapes.Clear();
    }

    /// <summary>Frame of a collider's transform inside its body (before the centre-of-mass shift).</summary>
    private static void ColliderFrame(PhysicsBody body, Collider c, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        // Gives the offset and turn of the collider relative to the body's transform, in world
        // units, with the scale returned apart. A body at (2, 0, 0) without rotation and a
        // collider at (3, 0, 0) give position (1, 0, 0). A collider on the body's own transform,
        // or a controller, gets exactly zero and identity.
        scale = c.transform.lossyScale;
        if (body.controller is not null || ReferenceEquals(c.transform, body.transform))
        {
            position = Vector3.zero;
            rotation = Quaternion.identity;
            return;
        }
        var tb = body.transform;
        Quaternion inv = Quaternion.Inverse(tb.rotation);
        position = inv * (c.transform.position - tb.position);
        rotation = (inv * c.transform.rotation).normalized;
    }

    /// <summary>Rebuilds every shape of a body, its centre of mass and its mass, keeping its transform where it is.</summary>
    internal void RebuildBody(PhysicsBody body)
    {
        // The order is fixed by what each step needs: old shapes out, centre of mass found, new
        // shapes built around it, pose set, then material and mass from the new shapes.
        if (disposed || body.removed) return;
        foreach (var c in body.colliders) RemoveShapes(c);
        var rb = body.rigidbody;
        var t = body.transform;

        // A controller's capsule stays upright whatever the turn of its transform, is placed by
        // WorldCenter, and gets no centre of mass, material or mass.
        if (body.controller is { } cc)
        {
            body.com = Vector3.zero;
            cc.BuildControllerShape();
            body.jbody.Position = PhysMath.J(cc.WorldCenter());
            body.jbody.Orientation = JQuaternion.Identity;
            RegisterShapes(body, cc);
            body.builtScale = t.lossyScale;
            return;
        }

        // Centre of mass from the colliders (or the one the game set).
        Vector3 com = Vector3.zero;
        if (rb is not null)
        {
            if (rb.CenterOfMassOverride is { } set) com = set;
            else
            {
                float total = 0f;
                Vector3 sum = Vector3.zero;
                foreach (var c in body.colliders)
                {
                    // Triggers have no weight: they are left out here, in SetMass and in
                    // UpdateMaterial.
                    if (c.IsTriggerFlag) continue;
                    ColliderFrame(body, c, out var p, out var q, out var s);
                    c.MassCenter(p, q, s, out float v, out var center);
                    total += v;
                    sum += center * v;
                }
                // The mean of the centres weighted by volume: volumes 1 and 3 centred at x = 0 and
                // x = 4 give (0 + 12) / 4 = 3. With no solid volume the centre stays at the
                // transform.
                if (total > 0f) com = sum / total;
            }
        }
        body.com = com;

        foreach (var c in body.colliders)
        {
            ColliderFrame(body, c, out var p, out var q, out var s);
            // The frame the shapes were built with. SyncCollider compares against it to tell
            // whether a child collider has shifted inside its body.
            c.builtPosition = p; c.builtRotation = q; c.builtScale = s;
            // The origin of the Jitter body is the centre of mass, so shapes are offset by -com.
            c.BuildShapes(p - com, q, s, c.shapes);
            RegisterShapes(body, c);
        }
        body.builtScale = t.lossyScale;

        var jb = body.jbody;
        jb.Orientation = PhysMath.J(t.rotation);
        jb.Position = PhysMath.J(t.position + t.rotation * com);
        UpdateMaterial(body);
        // Needs the shapes built above, because the mass is shared out by their volumes.
        if (rb is not null) SetMass(body);
        leaves.Refresh(body);
    }

    private void RegisterShapes(PhysicsBody body, Collider c)
    {
        if (c.shapes.Count == 0) return;
        // The cast requires the shapes made by BuildShapes to implement IColliderShape; one that
        // does not would throw here.
        foreach (var s in c.shapes) shapeById[s.ShapeId] = (IColliderShape)s;
        body.jbody.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
    }

    private static void SetMass(PhysicsBody body)
    {
        var rb = body.rigidbody!;
        // The total is rb.mass whatever the size of the colliders; volume only decides how it is
        // split. A mass of 10 over shapes of volume 1 and 4 gives them 2 and 8.
        float mass = rb.mass;
        float volume = 0f;
        foreach (var c in body.colliders)
        {
            if (c.IsTriggerFlag) continue;
            foreach (var s in c.shapes)
                if (s is ConvexShape cs) volume += cs.volume;
        }
        JSymmetricMatrix inertia;
        if (volume <= 0f)
        {
            // With no solid shape, the inertia of a solid sphere of radius 0.5 is used (0.4 * m *
            // r²), so a mass of 10 gives 1 on each axis. This also avoids dividing by a zero
            // volume below.
            float i = 0.4f * mass * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(i, i, i);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            foreach (var c in body.colliders)
            {
                if (c.IsTriggerFlag) continue;
                // The inertia is summed about the body's origin, which is the centre of mass
                // because RebuildBody has already shifted the shapes by -com.
                foreach (var s in c.shapes)
                    if (s is ConvexShape cs) inertia = JSymmetricMatrix.Add(inertia, cs.InertiaAbout(JVector.Zero, mass * cs.volume / volume));
            }
        }
        body.jbody.SetMassInertia(inertia, mass);
    }

    internal void UpdateMass(PhysicsBody body)
    {
        // A full rebuild is made whenever the centre of mass may have moved: the override differs
        // from the one in use, or there is none and it has to be worked out from the colliders.
        // Only an unchanged override allows the short way of SetMass alone.
        if (body.rigidbody is null || body.removed) return;
        if (body.rigidbody.CenterOfMassOverride is { } set && set != body.com) { RebuildBody(body); return; }
        if (body.rigidbody.CenterOfMassOverride is null) { RebuildBody(body); return; }
        SetMass(body);
    }

    private static void UpdateMaterial(PhysicsBody body)
    {
        // A Jitter body has one friction and one restitution, so a compound takes the highest of
        // its solid colliders: frictions of 0.2 and 0.9 give 0.9. The starting values stand only
        // when there is no solid collider.
        float friction = 0.6f, bounce = 0f;
        bool first = true;
        foreach (var c in body.colliders)
        {
            if (c.IsTriggerFlag) continue;
            if (first) { friction = c.Friction; bounce = c.Bounciness; first = false; }
            else { friction = MathF.Max(friction, c.Friction); bounce = MathF.Max(bounce, c.Bounciness); }
        }
        body.jbody.Friction = friction;
        body.jbody.Restitution = Math.Clamp(bounce, 0f, 1f);
    }

    internal void MaterialChanged(Collider c) { if (c.body is { } b) UpdateMaterial(b); }

    internal static void ApplyConstraints(PhysicsBody body)
    {
        // Turns frozen axes into allowed ones: a freeze flag that is absent sets its motion bit.
        // FreezeRotationX alone leaves the other five axes free. The body is woken so that the
        // change also takes hold on one that was asleep.
        var rc = body.rigidbody?.constraints ?? RigidbodyConstraints.None;
        MotionAxes m = MotionAxes.None;
        if ((rc & RigidbodyConstraints.FreezePositionX) == 0) m |= MotionAxes.LinearX;
        if ((rc & RigidbodyConstraints.FreezePositionY) == 0) m |= MotionAxes.LinearY;
        if ((rc & RigidbodyConstraints.FreezePositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((rc & RigidbodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((rc & RigidbodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((rc & RigidbodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        body.jbody.AllowedMotion = m;
        body.jbody.SetActivationState(true);
    }

    /// <summary>A collider's trigger flag or geometry changed.</summary>
    internal void ColliderChanged(Collider c)
    {
        var body = c.body;
        if (body is null || body.world != this) return;
        bool isTrig = c.IsTriggerFlag;
        // ReportTriggers walks this list by index, so the flag and the list have to change
        // together and a collider must not be listed twice.
        if (isTrig && !triggers.Contains(c)) triggers.Add(c);
        else if (!isTrig) triggers.Remove(c);
        // Old pairs are dropped because a trigger pair and a contact pair report through different
        // callbacks. What still touches afterwards is reported as a new enter, with no exit for
        // the old pair.
        DropPairsOf(c);
        RebuildBody(body);
        body.jbody.SetActivationState(true);
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        body.jbody.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic) SetMass(body);
        body.jbody.SetActivationState(true);
        // Filter lets contacts through only where a body is dynamic, so pairs made under the old
        // kind are forgotten; those that still hold begin again with enter.
        foreach (var c in body.colliders) DropPairsOf(c);
    }

    internal void WakeContacts(PhysicsBody body)
    {
        // Null means no filter by collider: the body loses its contacts altogether, and the next
        // step has to find them anew.
        RemoveArbiters(body, null);
        body.jbody.SetActivationState(true);
    }

    private void RemoveArbiters(PhysicsBody body, Collider? only)
    {
        if (disposed) return;
        // Contacts are collected first and removed afterwards, because j.Remove changes the set
        // being walked. With a collider given, a contact counts when either of its two shapes
        // belongs to it.
        var list = new List<Arbiter>();
        foreach (var a in body.jbody.Contacts)
        {
            if (only is null) { list.Add(a); continue; }
            ref var cd = ref a.Handle.Data;
            if ((shapeById.TryGetValue(cd.Key.Key1, out var s1) && s1.Owner == only) ||
                (shapeById.TryGetValue(cd.Key.Key2, out var s2) && s2.Owner == only)) list.Add(a);
        }
        foreach (var a in list) j.Remove(a);
    }

    private void OnLayerChanged(GameObject go)
    {
        foreach (var comp in go.components)
        {
            if (comp is not Collider c || c.body is null || c.body.world != this) continue;
            c.layerBit = 1 << go.layer;
            leaves.Refresh(c.body);
            // Contacts made under the old layer are removed, so the pair has to pass Filter again
            // with the new one. Other colliders of the same body keep theirs.
            RemoveArbiters(c.body, c);
            c.body.jbody.SetActivationState(true);
        }
    }

    /// <summary>A character controller finished a move: its transform and capsule go to the new place.</summary>
    internal void MoveController(CharacterController cc, Vector3 delta, Vector3 newCenter)
    {
        if (delta.sqrMagnitude > 0f)
        {
            // While _writing is set, OnWatchedMoved ignores this transform; otherwise the
            // controller's own move would come back as a move by hand. The finally clears it even
            // if the setter throws, so later moves are heard again.
            _writing = cc.transform;
            try { cc.transform.position += delta; }
            finally { _writing = null; }
        }
        if (cc.body is { removed: false } b) b.jbody.Position = PhysMath.J(newCenter);
    }

    /// <summary>The layer matrix changed: contacts that are now ignored end at once.</summary>
    internal void LayerMatrixChanged()
    {
        // Walking the movers is enough: Filter demands a dynamic body in each contact, and dynamic
        // bodies are in this list.
        foreach (var body in movers)
        {
            if (body.removed) continue;
            var drop = new List<Arbiter>();
            foreach (var a in body.jbody.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                if (shapeById.TryGetValue(cd.Key.Key1, out var s1) && shapeById.TryGetValue(cd.Key.Key2, out var s2) &&
                    !Physics.LayersCollide(s1.Owner.gameObject.layer, s2.Owner.gameObject.layer)) drop.Add(a);
            }
            foreach (var a in drop) j.Remove(a);
            body.jbody.SetActivationState(true);
        }
    }

    internal void IgnorePairChanged(Collider a, Collider b)
    {
        // Removes the contacts of a's body that involve b, including those made with other
        // colliders of that body; those pass Filter again and can form anew. Both bodies are woken
        // so the change shows without waiting for another touch.
        if (a.body is { } ba && !ba.removed) { RemoveArbiters(ba, b); ba.jbody.SetActivationState(true); }
        if (b.body is { } bb && !bb.removed) bb.jbody.SetActivationState(true);
    }

    // ---- transform sync ----

    private void OnWatchedMoved(Transform t)
    {
        // Only queues the transform; the body follows at the next FlushPending. Physics' own
        // writes are ignored, both the one in progress and those of the step's whole batch.
        if (disposed || ReferenceEquals(t, _writing) || (_writtenTransforms.Count > 0 && _writtenTransforms.Contains(t))) return;
        if (!_watch.TryGetValue(t, out var w) || w.queued) return;
        w.queued = true;
        _pending.Add(t);
    }

    /// <summary>Brings bodies to where their transforms were moved by hand.</summary>
    internal void FlushPending()
    {
        if (_pending.Count == 0) return;
        // Walked by index, so a transform queued during the loop is handled in the same pass
        // instead of breaking an enumerator.
        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (!_watch.TryGetValue(t, out var w)) continue;
            // Cleared before the sync, so a move made from here on can queue the transform again.
            w.queued = false;
            if (t.destroyed) continue;
            _ = t.position;   // read it, so the next change is heard
            // Copied first: a collider that moved to another body re-registers on the way.
            if (w.bodies.Count > 0)
            {
                _flushBodies.Clear();
                _flushBodies.AddRange(w.bodies);
                foreach (var body in _flushBodies)
                    if (!body.removed) SyncBody(body);
                _flushBodies.Clear();
            }
            if (w.colliders.Count > 0)
            {
                _flushColliders.Clear();
                _flushColliders.AddRange(w.colliders);
                foreach (var c in _flushColliders)
                    if (c.body is { removed: false } cb) SyncCollider(c, cb);
                _flushColliders.Clear();
            }
        }
        _pending.Clear();
    }

    /// <summary>The turn written on its own first, as before one write took both: the tests compare the two.</summary>
    internal static bool writeTurnApart;

    /// <summary>
    /// Buffers reused by FlushPending. They hold references only while one transform is handled and
    /// are cleared straight after.
    /// </summary>
    private readonly List<PhysicsBody> _flushBodies = new();
    private readonly List<Collider> _flushColliders = new();

    private void SyncBody(PhysicsBody body)
    {
        // Brings one body to its transform: a changed scale needs a rebuild, a controller only a
        // new position, and other bodies a new turn and position.
        var t = body.transform;
        var scale = t.lossyScale;
        if ((scale - body.builtScale).sqrMagnitude > 1E-10f) { RebuildBody(body); return; }
        if (body.controller is { } cc)
        {
            body.jbody.Position = PhysMath.J(cc.WorldCenter());
            return;
        }
        // Every write of the library's pose re-inserts the body's shapes in its tree (the costly part of
        // a hand-moved body, once for each hit box under a walking soldier): the turn is stored as it
        // stands and the place written after it brings the body up to date once, with both.
        if (writeTurnApart) body.jbody.Orientation = PhysMath.J(t.rotation);
        else body.jbody.Data.Orientation = PhysMath.J(t.rotation);
        // Uses the com of the last rebuild; Step takes the same term off again when it writes the
        // transform.
        body.jbody.Position = PhysMath.J(t.position + t.rotation * body.com);
        leaves.Refresh(body);
        if (body.rigidbody is not null) body.jbody.SetActivationState(true);
        // Names the step about to come, since FlushPending runs before the counter goes up. Moved
        // while _stepIndex is 9, the body gets 10 and counts as moving in steps 10 and 11; in step
        // 12 the test 10 >= 11 fails.
        body.movedStep = _stepIndex + 1;
    }

    private void SyncCollider(Collider c, PhysicsBody body)
    {
        if (c is CharacterController) return;
        // Moved under another rigid body, or out from under its own?
        var owner = FindOwner(c);
        // With no rigid body above it, the collider belongs on a static host; with one, on exactly
        // that body. Anything else means the hierarchy changed, and the collider is homed again.
        bool sameOwner = owner is null ? body.IsStaticHost : ReferenceEquals(owner.body, body);
        if (!sameOwner)
        {
            Detach(c);
            Attach(c);
            return;
        }
        // A collider on the body's own transform moves with the body, so its place within the body
        // cannot change.
        if (ReferenceEquals(body.transform, c.transform)) return;
        ColliderFrame(body, c, out var p, out var q, out var s);
        // The dot product is taken as an absolute value because q and -q are the same rotation.
        // Only a real shift inside the body pays for a rebuild; a child carried along by its
        // parent compares equal.
        if ((p - c.builtPosition).sqrMagnitude > 1E-10f || MathF.Abs(Quaternion.Dot(q, c.builtRotation)) < 0.9999999f ||
            (s - c.builtScale).sqrMagnitude > 1E-10f)
            RebuildBody(body);
    }

    // ---- the step ----

    private int _materialVersion = -1;

    internal void Step(float dt)
    {
        // A dt of zero is refused because the kinematic velocities below divide by it.
        if (disposed || dt <= 0f) return;
        // Runs before the counter goes up, which SyncBody relies on when it stamps movedStep, and
        // before the solver, so that hand-moved bodies take part from their new place.
        FlushPending();
        _stepIndex++;
        j.Gravity = PhysMath.J(Physics.gravity);
        if (_materialVersion != PhysicMaterial.version)
        {
            _materialVersion = PhysicMaterial.version;
            // The test for the first collider makes a compound update once rather than once for
            // each of its colliders.
            foreach (var c in colliders)
                if (c.body is { removed: false } b && b.colliders[0] == c) UpdateMaterial(b);
        }

        // Before: joints and wheels, then forces, drag, kinematic moves and the velocities that contacts report.
        for (int i = 0; i < joints.Count; i++) joints[i].PrepareStep(this);
        if (wheels.Count > 0) CountWheels();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            try { w.Simulate(dt); }
            catch (Exception e) { Runtime.ReportException(e, "WheelCollider.Simulate"); }
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var body = movers[i];
            var rb = body.rigidbody;
            var jb = body.jbody;
            if (rb is null) continue;
            if (rb.isKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    // The target is meant for the transform, so it is first turned into a target
                    // for the centre of mass, with the coming rotation if there is one. The
                    // velocity covers the gap in one step: 0.1 units at dt 0.02 gives 5 per
                    // second.
                    Vector3 target = rb.moveTarget + (rb.hasRotateTarget ? rb.rotateTarget : body.transform.rotation) * body.com;
                    jb.Velocity = PhysMath.J((target - PhysMath.V(jb.Position)) / dt);
                    jb.SetActivationState(true);
                }
                if (rb.hasRotateTarget)
                {
                    // The turn from the present orientation to the target, in world space. Past
                    // 180 degrees it goes the short way round: 270 becomes -90.
                    Quaternion delta = rb.rotateTarget * Quaternion.Inverse(PhysMath.Q(jb.Orientation));
                    delta.ToAngleAxis(out float angle, out var axis);
                    if (angle > 180f) angle -= 360f;
                    jb.AngularVelocity = PhysMath.J(axis * (angle * Mathf.Deg2Rad / dt));
                    jb.SetActivationState(true);
                }
            }
            else
            {
                // Comes before the sleep test, so a body that is awake after its forces were
                // applied is handled in this same step.
                rb.ApplyPendingForces(dt);
                if (!jb.IsActive) { body.preVelocity = Vector3.zero; body.preAngularVelocity = Vector3.zero; continue; }
                // The share of speed left after drag: drag 0.5 at dt 0.02 leaves 0.99. The floor
                // at zero makes a very large drag stop the body instead of throwing it backwards.
                float lin = MathF.Max(0f, 1f - rb.drag * dt);
                float ang = MathF.Max(0f, 1f - rb.angularDrag * dt);
                if (lin < 1f) jb.Velocity *= lin;
                var w = jb.AngularVelocity * ang;
                float max = rb.maxAngularVelocity;
                float wl = w.Length();
                // Shortens the spin to the limit and keeps its axis; the test against zero guards
                // the division.
                if (wl > max && wl > 0f) w *= max / wl;
                jb.AngularVelocity = w;
            }
            // Read after drag and targets are applied and right before the solver, so a contact
            // reports the speed the bodies met with.
            body.preVelocity = PhysMath.V(jb.Velocity);
            body.preAngularVelocity = PhysMath.V(jb.AngularVelocity);
        }

        // The false turns off Jitter's multithreading for the step.
        j.Step(dt, false);
        for (int i = 0; i < joints.Count; i++) joints[i].AfterStep();

        // After: transforms follow their bodies.
        try
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var body = movers[i];
                var rb = body.rigidbody;
                if (rb is null) continue;
                var jb = body.jbody;
                // Sleeping bodies and kinematic ones without a target have not moved, so their
                // transforms are not written.
                bool moved = !rb.isKinematic ? jb.IsActive : rb.hasMoveTarget || rb.hasRotateTarget;
                if (rb.isKinematic && moved)
                {
                    // The move target reached: land exactly on it and stop.
                    if (rb.hasRotateTarget) jb.Orientation = PhysMath.J(rb.rotateTarget);
                    // The position comes after the orientation because the offset of the centre of
                    // mass is turned by it. Setting both exactly removes what rounding left over.
                    if (rb.hasMoveTarget) jb.Position = PhysMath.J(rb.moveTarget + PhysMath.Q(jb.Orientation) * body.com);
                    // Without this a kinematic body would drift on in the next step, when it has
                    // no target to steer by.
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    rb.hasMoveTarget = rb.hasRotateTarget = false;
                }
                if (!moved) continue;
                _written.Add(body);
            }
            // A body under another body (a limb under a torso) is written after it: the parent's
            // write carries the child's transform, which then takes its own pose.
            if (_written.Count > 1) SortParentsFirst(_written);
            // A parent's write carries the transforms of the bodies under it; those bodies are
            // written in their turn, so being carried is not a move by hand (brought back to the
            // transform next step, each would be woken with its whole island every step).
            for (int i = 0; i < _written.Count; i++) _writtenTransforms.Add(_written[i].transform);
            for (int i = 0; i < _written.Count; i++)
            {
                var body = _written[i];
                var jb = body.jbody;
                var q = PhysMath.Q(jb.Orientation).normalized;
                // Undoes the offset of the centre of mass to get the transform's own position; the
                // mask is on only during the write.
                _writing = body.transform;
                body.transform.SetPositionAndRotation(PhysMath.V(jb.Position) - q * body.com, q);
                _writing = null;
            }
        }
        finally { _writing = null; _written.Clear(); _writtenTransforms.Clear(); }

        // Reports go out only after the transforms are written, so callbacks see the poses of this
        // step. Triggers are told before contacts.
        ReportTriggers();
        ReportContacts();
    }

    private readonly List<PhysicsBody> _written = new();
    private readonly HashSet<Transform> _writtenTransforms = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int depth, int order, PhysicsBody body)> _depthSort = new();

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private void SortParentsFirst(List<PhysicsBody> bodies)
    {
        // Looks first for a written body with another body somewhere above it. Without one, the
        // order does not matter and the sort is skipped; p.watched is the cheap test that spares
        // most dictionary lookups.
        bool nested = false;
        for (int i = 0; i < bodies.Count && !nested; i++)
            for (var p = bodies[i].transform.parent; p is not null; p = p.parent)
                if (p.watched && _watch.TryGetValue(p, out var w) && w.bodies.Count > 0) { nested = true; break; }
        if (!nested) return;
        _depthSort.Clear();
        for (int i = 0; i < bodies.Count; i++) _depthSort.Add((Depth(bodies[i].transform), i, bodies[i]));
        // List.Sort is not stable, so the old index breaks ties and bodies of equal depth keep the
        // order they had. A torso at depth 1 comes before its limb at depth 2.
        _depthSort.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        for (int i = 0; i < bodies.Count; i++) bodies[i] = _depthSort[i].body;
    }

    private readonly Dictionary<Rigidbody, int> _wheelCounts = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Two passes: the wheels are counted for each rigid body, then each wheel is told the total.
    /// On a body with four wheels siblings is 4; a wheel without a body gets 1. Runs before
    /// Simulate, so the count is current.
    /// </summary>
    private void CountWheels()
    {
        _wheelCounts.Clear();
        foreach (var w in wheels)
            if (w.FindBody() is { } rb) _wheelCounts[rb] = _wheelCounts.GetValueOrDefault(rb) + 1;
        foreach (var w in wheels)
            w.siblings = w.FindBody() is { } rb ? _wheelCounts[rb] : 1;
    }

    // ---- broad phase filter: the layer matrix, ignored pairs, triggers ----

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Decides whether two shapes may collide. Proxies that are not the engine's own colliders
        // are let through.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        // Triggers never reach the solver; ReportTriggers tests their overlaps on its own.
        if (a.IsTriggerFlag || b.IsTriggerFlag) return false;
        var ba = a.body; var bb = b.body;
        if (ba is null || bb is null || ba == bb) return false;
        // Between static and kinematic bodies nothing can be pushed, so at least one side has to
        // be dynamic.
        if (!ba.IsDynamic && !bb.IsDynamic) return false;
        if (ba.rigidbody is { detectCollisions: false } || bb.rigidbody is { detectCollisions: false }) return false;
        if (ba.noCollide is not null && ba.noCollide.Contains(bb)) return false;
        if (!Physics.LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
        // Asked both ways: a pair is refused when either body excludes the layer of the other's
        // collider.
        if (Excluded(ba, b) || Excluded(bb, a)) return false;
        if (Physics.IsIgnored(a, b)) return false;
        return true;
    }

    /// <summary>Whether <paramref name="body"/>'s own excluded layers take in <paramref name="other"/>'s.</summary>
    private static bool Excluded(PhysicsBody body, Collider other) => body.rigidbody is { } rb && rb.Excludes(other.gameObject.layer);

    // ---- triggers ----

    private readonly struct PairKey : IEquatable<PairKey>
    {
        /// <summary>
        /// The smaller id comes first, so the pair has one key whichever side is named first: ids 7
        /// and 3 give a = 3, b = 7 both ways.
        /// </summary>
        public readonly int a, b;
        public PairKey(Collider x, Collider y) { if (x.id < y.id) { a = x.id; b = y.id; } else { a = y.id; b = x.id; } }
        public bool Equals(PairKey o) => a == o.a && b == o.b;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(a, b);
    }

    /// <summary>
    /// Overlaps known from the last step and those found in this one. The two swap places after
    /// each report, so the dictionaries are reused. In a value, a is the trigger whose walk found
    /// the pair.
    /// </summary>
    private Dictionary<PairKey, (Collider a, Collider b)> _triggerPairs = new();
    private Dictionary<PairKey, (Collider a, Collider b)> _triggerNow = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// Jitter's query takes the sink as a struct; it holds only a reference to the list, so even a
    /// copy of it adds to the same list.
    /// </summary>
    private struct ListSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    internal void QueryBox(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        // Empties the list, then fills it with the shapes whose tree boxes meet the given box.
        // These are candidates only; a caller that needs a true overlap has to test it, as
        // ReportTriggers does.
        into.Clear();
        var sink = new ListSink { list = into };
        j.DynamicTree.Query(ref sink, box);
    }

    internal void QueryRay(in JVector origin, in JVector direction, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        var sink = new ListSink { list = into };
        j.DynamicTree.Query(ref sink, origin, direction);
    }

    /// <summary>
    /// Counts the steps taken; movedStep is measured against it.
    /// </summary>
    private int _stepIndex;

    // Bodies that move themselves, or static ones moved by hand since the last step.
    private bool Moving(PhysicsBody b) => b.IsMover || b.movedStep >= _stepIndex - 1;

    private void ReportTriggers()
    {
        _triggerNow.Clear();
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var tb = t.body;
            if (tb is null || !t.live || tb.removed) continue;
            foreach (var s in t.shapes)
            {
                // The box is taken from the body's present pose, after the solver has moved it.
                s.CalculateBoundingBox(tb.jbody.Orientation, tb.jbody.Position, out var box);
                QueryBox(box, _candidates);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not IColliderShape os) continue;
                    var o = os.Owner;
                    var ob = o.body;
                    if (o == t || ob is null || ob == tb || !o.live) continue;
                    // Two sides at rest are not tested, which saves the narrow phase for still
                    // scenery; the loop further down carries their known pair over.
                    if (!Moving(tb) && !Moving(ob)) continue;
                    if (ReferenceEquals(o.gameObject, t.gameObject)) continue;
                    if (!Physics.LayersCollide(t.gameObject.layer, o.gameObject.layer) || Excluded(tb, o) || Excluded(ob, t) || Physics.IsIgnored(t, o)) continue;
                    var key = new PairKey(t, o);
                    // Compound colliders and pairs of two triggers meet here more than once. The
                    // key has no order, so the first hit settles it and the pair is reported once.
                    if (_triggerNow.ContainsKey(key)) continue;
                    var other = (RigidBodyShape)proxy;
                    // The exact shape test comes last because the checks above it cost less.
                    if (!NarrowPhase.Overlap(s, other, tb.jbody.Orientation, ob.jbody.Orientation, tb.jbody.Position, ob.jbody.Position)) continue;
                    _triggerNow[key] = (t, o);
                }
            }
        }

        // The step's list, kept between steps (a step run from inside a callback makes its own).
        var events = _triggerEvents.Take();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (_triggerNow.ContainsKey(key)) continue;
            // A pair with a dead or removed side ends without an exit call.
            if (!pair.a.live || !pair.b.live || pair.a.body is not { removed: false } ba || pair.b.body is not { removed: false } bb) continue;
            // Neither side moved, so neither was tested: still overlapping.
            if (!Moving(ba) && !Moving(bb)) { _triggerNow[key] = pair; continue; }
            events.Add((pair.a, pair.b, 2));
        }
        // A pair known from the last step is a stay, a new one an enter. Pairs carried over at
        // rest are in this set too, so they go on reporting stay.
        foreach (var (key, pair) in _triggerNow)
            events.Add((pair.a, pair.b, _triggerPairs.ContainsKey(key) ? 1 : 0));
        (_triggerPairs, _triggerNow) = (_triggerNow, _triggerPairs);

        // The sets have already been swapped, so a callback that removes a collider edits the
        // pairs the next step will compare with, not the list being walked. The finally gives the
        // list back even if a call throws.
        try
        {
            foreach (var (a, b, kind) in events)
            {
                if (Dispatch.WantsTriggers(a)) Dispatch.Trigger(a, b, kind);
                if (Dispatch.WantsTriggers(b)) Dispatch.Trigger(b, a, kind);
            }
        }
        finally { _triggerEvents.Give(events); }
    }

    private readonly KeptList<(Collider a, Collider b, int kind)> _triggerEvents = new();

    // ---- contacts ----

    private sealed class ContactPair
    {
        public Collider a = null!, b = null!;   // a carries the first shape the pair was seen with
        public bool wanted;                     // some behaviour on either side hears collisions
        public readonly List<ContactPoint> points = new(4);
        /// <summary>
        /// The sum of normal times impulse over the pair's points, as felt by b; side a is told the
        /// negative.
        /// </summary>
        public Vector3 impulseOnB;
        public Vector3 relVelocityBtoA;
    }

    private Dictionary<PairKey, ContactPair> _contacts = new();
    private Dictionary<PairKey, ContactPair> _contactsNow = new();
    /// <summary>
    /// A contact between two dynamic bodies is listed on both; this set lets it be collected once,
    /// so its points and impulses are not doubled.
    /// </summary>
    private readonly HashSet<Arbiter> _seen = new(ReferenceEqualityComparer.Instance);

    private void ReportContacts()
    {
        _contactsNow.Clear();
        _seen.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var body = movers[i];
            // Sleeping bodies keep their contacts as they were: carried over below.
            if (!body.IsDynamic || body.removed || !body.jbody.IsActive) continue;
            foreach (var arb in body.jbody.Contacts)
                if (_seen.Add(arb)) Collect(arb);
        }

        var events = _contactEvents.Take();
        foreach (var (key, pair) in _contacts)
        {
            if (_contactsNow.ContainsKey(key)) continue;
            bool alive = pair.a.live && pair.b.live && pair.a.body is { removed: false } ba && pair.b.body is { removed: false } bb;
            if (!alive) continue;
            // Awake is true only for an active dynamic body. A box asleep on a static floor
            // therefore keeps its pair, with its old points, and goes on as stay; once either side
            // is awake, a pair not seen again ends.
            if (!Awake(pair.a.body!) && !Awake(pair.b.body!)) { _contactsNow[key] = pair; continue; }
            events.Add((pair, 2));
        }
        foreach (var (key, pair) in _contactsNow)
            events.Add((pair, _contacts.ContainsKey(key) ? 1 : 0));
        (_contacts, _contactsNow) = (_contactsNow, _contacts);
        // The old set can be emptied before the calls because the events hold the pairs
        // themselves.
        _contactsNow.Clear();

        try
        {
            foreach (var (pair, kind) in events)
            {
                if (!pair.wanted) continue;
                // Both sides get the same pair with the signs turned. If a is at rest and b comes
                // down at 3, a hears (0, -3, 0) and b hears (0, 3, 0).
                Dispatch.Collision(pair.a, pair.b, pair.points, false, pair.relVelocityBtoA, -pair.impulseOnB, kind);
                Dispatch.Collision(pair.b, pair.a, pair.points, true, -pair.relVelocityBtoA, pair.impulseOnB, kind);
            }
        }
        finally { _contactEvents.Give(events); }
    }

    private readonly KeptList<(ContactPair pair, int kind)> _contactEvents = new();

    private void Collect(Arbiter arb)
    {
        // Turns one solver contact, of up to four points, into points on the pair of its two
        // colliders. Several contacts can feed the same pair.
        ref var cd = ref arb.Handle.Data;
        // A contact the solver used this step counts even when it broke as the bodies moved on
        // (a fast body sliding or bouncing leaves its contact within the step).
        const uint solved = ContactData.MaskContactAll << 4;
        if ((cd.UsageMask & (ContactData.MaskContactAll | solved)) == 0) return;
        if (!shapeById.TryGetValue(cd.Key.Key1, out var s1) || !shapeById.TryGetValue(cd.Key.Key2, out var s2)) return;
        var c1 = s1.Owner;
        var c2 = s2.Owner;
        if (c1.body is not { } b1 || c2.body is not { } b2) return;
        // The arbiter's first body carries the first key's shape; its normals point from it to the second.
        var jb1 = arb.Body1;
        var jb2 = arb.Body2;
        ContactPair? pair = null;
        for (int k = 0; k < 4; k++)
        {
            // Bit k marks a point that still exists and bit k + 4 one the solver used: for k = 1
            // these are 2 and 32. Either is enough.
            bool valid = (cd.UsageMask & (1u << k)) != 0, used = (cd.UsageMask & (1u << (k + 4))) != 0;
            if (!valid && !used) continue;
            ref var ct = ref Slot(ref cd, k);
            var n = PhysMath.V(ct.Normal);
            var p1 = PhysMath.V(jb1.Position + ct.RelativePosition1);
            var p2 = PhysMath.V(jb2.Position + ct.RelativePosition2);
            // Measured along the normal from the first body to the second, so a positive value is
            // a gap. A gap of 0.03 is dropped unless the solver really pushed there, which shows
            // in an impulse above zero.
            float separation = Vector3.Dot(p2 - p1, n);
            if (separation > 0.02f && !(used && ct.Impulse > 0f)) continue;
            // The pair is made only when a point passes the tests above, so a contact without a
            // usable point does not count as touching.
            if (pair is null)
            {
                var key = new PairKey(c1, c2);
                if (!_contactsNow.TryGetValue(key, out pair))
                {
                    var at = (p1 + p2) * 0.5f;
                    pair = new ContactPair
                    {
                        a = c1, b = c2,
                        wanted = Dispatch.WantsCollisions(c1) || Dispatch.WantsCollisions(c2),
                        relVelocityBtoA = PointVelocity(b2, at, pre: true) - PointVelocity(b1, at, pre: true),
                    };
                    _contactsNow[key] = pair;
                }
                // A pair nobody listens to stays in the set, so enter and stay are still told
                // apart, but its points are not gathered.
                if (!pair.wanted) return;
            }
            // A later contact may name the same two colliders the other way round; its normal is
            // then flipped, so stored normals run from pair.a to pair.b.
            var nAB = ReferenceEquals(pair.a, c1) ? n : -n;
            pair.points.Add(new ContactPoint { point = (p1 + p2) * 0.5f, normal = nAB, separation = separation, _this = pair.a, _other = pair.b });
            pair.impulseOnB += nAB * ct.Impulse;
        }
    }

    private static bool Awake(PhysicsBody b) => b.IsDynamic && b.jbody.IsActive;

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        // Returns a reference into the contact data, so no slot is copied; k must be 0 to 3.
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 point, bool pre)
    {
        // The velocity of a point on a turning body, v + w × r, with r measured from the centre of
        // mass: w = (0, 0, 2) and r = (1, 0, 0) add (0, 2, 0). Static hosts and controllers have
        // no rigid body and count as still.
        if (body.rigidbody is null) return Vector3.zero;
        Vector3 v = pre ? body.preVelocity : PhysMath.V(body.jbody.Velocity);
        Vector3 w = pre ? body.preAngularVelocity : PhysMath.V(body.jbody.AngularVelocity);
        return v + Vector3.Cross(w, point - PhysMath.V(body.jbody.Position));
    }

    private void DropPairsOf(Collider c)
    {
        // Forgets the collider's pairs without an exit call. If it goes on touching, the next
        // report finds no earlier pair and sends enter again.
        RemoveWhere(_triggerPairs, c);
        DropSweptPairsOf(c);
        if (_contacts.Count == 0) return;
        List<PairKey>? drop = null;
        foreach (var (key, pair) in _contacts)
            if (pair.a == c || pair.b == c) (drop ??= new()).Add(key);
        if (drop is not null) foreach (var k in drop) _contacts.Remove(k);
    }

    private static void RemoveWhere(Dictionary<PairKey, (Collider a, Collider b)> d, Collider c)
    {
        if (d.Count == 0) return;
        // The list is made only on a match, so a call that finds nothing allocates nothing.
        List<PairKey>? drop = null;
        foreach (var (key, pair) in d)
            if (pair.a == c || pair.b == c) (drop ??= new()).Add(key);
        if (drop is not null) foreach (var k in drop) d.Remove(k);
    }
}

/// <summary>Sends trigger and collision reports to the behaviours of both objects.</summary>
internal static class Dispatch
{
    /// <summary>
    /// A shared buffer refilled by TargetsOf. Deliver copies it at once, because a callback can
    /// cause another delivery that overwrites it.
    /// </summary>
    private static readonly List<GameObject> Targets = new(2);
    private static readonly Dictionary<Type, (bool triggers, bool collisions)> Listens = new();

    // Which behaviour classes override the callbacks, looked up once per class.
    private static (bool triggers, bool collisions) Of(Type t)
    {
        // The answer depends only on the class, so it is kept for good; the lock guards the shared
        // dictionary.
        lock (Listens)
        {
            if (Listens.TryGetValue(t, out var v)) return v;
            static bool Over(Type t, string name, Type arg)
            {
                // Looks for the method with exactly this parameter type. It counts as overridden
                // when a class other than Behaviour declares it.
                var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, null, new[] { arg }, null);
                return m is not null && m.DeclaringType != typeof(Behaviour);
            }
            v = (Over(t, "OnTriggerEnter", typeof(Collider)) || Over(t, "OnTriggerStay", typeof(Collider)) || Over(t, "OnTriggerExit", typeof(Collider)),
                 Over(t, "OnCollisionEnter", typeof(Collision)) || Over(t, "OnCollisionStay", typeof(Collision)) || Over(t, "OnCollisionExit", typeof(Collision)));
            Listens[t] = v;
            return v;
        }
    }

    private static bool Wants(GameObject go, bool collisions)
    {
        foreach (var c in go.components)
            if (c is Behaviour b && !b.destroyed && (collisions ? Of(b.GetType()).collisions : Of(b.GetType()).triggers)) return true;
        return false;
    }

    internal static bool WantsCollisions(Collider c)
    {
        // Asks the collider's object first, then that of its rigid body if it is another one: the
        // same two objects Deliver will call.
        if (Wants(c.gameObject, true)) return true;
        var rb = c.body?.rigidbody;
        return rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject) && Wants(rb.gameObject, true);
    }

    internal static bool WantsTriggers(Collider c)
    {
        if (Wants(c.gameObject, false)) return true;
        var rb = c.body?.rigidbody;
        return rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject) && Wants(rb.gameObject, false);
    }

    private static void TargetsOf(Collider c)
    {
        Targets.Clear();
        Targets.Add(c.gameObject);
        var rb = c.body?.rigidbody;
        // Added only when it is a different object, so a behaviour is not called twice for one
        // report.
        if (rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject)) Targets.Add(rb.gameObject);
    }

    /// <summary>kind: 0 enter, 1 stay, 2 exit.</summary>
    internal static void Trigger(Collider receiver, Collider other, int kind)
    {
        if (receiver.destroyed || other.destroyed) return;
        Deliver(receiver, b =>
        {
            if (kind == 0) b.CallTriggerEnter(other);
            else if (kind == 1) b.CallTriggerStay(other);
            else b.CallTriggerExit(other);
        }, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit");
    }

    /// <summary>Hands a contact report to every awake behaviour on the receiver's objects.</summary>
    private static void Deliver(Collider receiver, Action<Behaviour> call, string callbackName)
    {
        TargetsOf(receiver);
        foreach (var go in Targets.ToArray())
        {
            // Tested when its turn comes, not beforehand, since a callback on the first object may
            // have destroyed or switched off the second.
            if (go.destroyed || !go.activeInHierarchy) continue;
            var comps = go.components;
            // The count is read afresh on each turn, so behaviours may add or remove components
            // while being called.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || !b.awoken || b.destroyed) continue;
                // Caught around the single call, so a behaviour that throws does not keep the
                // others from hearing the report.
                try { call(b); }
                catch (Exception e) { Runtime.ReportException(e, $"{b.GetType().Name}.{callbackName}"); }
            }
        }
    }

    internal static void Collision(Collider receiver, Collider other, List<ContactPoint> pointsFromAToB, bool receiverIsB,
        Vector3 relativeVelocity, Vector3 impulse, int kind)
    {
        if (receiver.destroyed || other.destroyed) return;
        // On exit the sides no longer touch, so the receiver gets no points and, below, a zero
        // impulse; the relative velocity is still passed on.
        var contacts = new ContactPoint[kind == 2 ? 0 : pointsFromAToB.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            var p = pointsFromAToB[i];
            // Stored normals point from the first collider to the second; a receiver's normal points towards it.
            contacts[i] = new ContactPoint
            {
                point = p.point, separation = p.separation, _this = receiver, _other = other,
                normal = receiverIsB ? p.normal : -p.normal,
            };
        }
        // One Collision object serves the whole delivery, so the receiver's behaviours share it
        // and its array of points.
        var col = new Collision
        {
            _collider = other, _contacts = contacts,
            relativeVelocity = relativeVelocity,
            impulse = kind == 2 ? Vector3.zero : impulse,
        };
        Deliver(receiver, b =>
        {
            if (kind == 0) b.CallCollisionEnter(col);
            else if (kind == 1) b.CallCollisionStay(col);
            else b.CallCollisionExit(col);
        }, kind == 0 ? "OnCollisionEnter" : kind == 1 ? "OnCollisionStay" : "OnCollisionExit");
    }

    internal static void ControllerHit(CharacterController cc, ControllerColliderHit hit)
    {
        var go = cc.gameObject;
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Only the controller's own object is asked, and a behaviour has to be live, where
            // Deliver asks only that it is awoken.
            if (comps[i] is not Behaviour b || !b.live || b.destroyed) continue;
            try { b.CallControllerColliderHit(hit); }
            catch (Exception e) { Runtime.ReportException(e, $"{b.GetType().Name}.OnControllerColliderHit"); }
        }
    }
}

/// <summary>Steps the scene's physics once per fixed step, after FixedUpdate.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    public override int Order => -100;
    internal PhysicsWorld World = new();

    public override void FixedStep()
    {
        // With autoSimulation off, no step is run from here.
        if (Physics.autoSimulation) World.Step(Time.fixedDeltaTime);
    }

    // Swept bodies move in FixedUpdate and Update alike, so their touches are settled once a frame.
    public override void AfterUpdate() => World.ReportSweptContacts();

    /// <summary>
    /// The old world is disposed inside the call, so the field has to take the returned one; from
    /// then on it holds just the objects kept across the load.
    /// </summary>
    public override void SceneUnloading(Scene scene) => World = World.CarryOverPersistent();

    public override void Reset() => World.Dispose();
}
