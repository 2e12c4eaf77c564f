using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fits a figure (soldier, gunner, sniper, boss or hostage: any body of the figure builder) with a
/// ragdoll: kinematic bodies on hips, spine, head, upper arms, forearms, thighs and shins, each
/// carrying its shot colliders (layer 13, the head on 26), joined by character joints at the
/// spine, neck, shoulders and hips and by hinges held to one axis at the elbows and knees. While
/// the figure lives its animation moves the bodies; at death they fall free.
/// </summary>
public static class RagdollRig
{
    /// <summary>The rig's torso body: what a blast counts as the soldier's spine.</summary>
    public const string SpineName = "Spine";
    public const string HeadHitName = "HeadHit";
    /// <summary>Degrees inside each limit where the joint's stop begins (a falling body slams its limbs into them).</summary>
    public const float StopMargin = 6f;

    private readonly record struct Limb(string pivot, string? parent, float mass, Vector3 centre, Vector3 size, JointKind joint,
        Vector3 axis, Vector3 swingAxis, float lowTwist, float highTwist, float swing1, float swing2);

    private enum JointKind { None, Ball, Hinge }

    // Shapes follow the figure builder's parts, a little fuller so the silhouette stays closed.
    // The limits take in every pose the figures are animated into, so a body let go in any of
    // them starts inside its limits.
    private static readonly Limb[] Limbs =
    {
        new("Hips", null, 10f, Vector3.zero, new Vector3(0.36f, 0.24f, 0.22f), JointKind.None, default, default, 0, 0, 0, 0),
        new(SpineName, "Hips", 14f, new Vector3(0f, 0.25f, 0f), new Vector3(0.44f, 0.56f, 0.26f), JointKind.Ball, Vector3.up, Vector3.forward, -30f, 30f, 60f, 30f),
        new("Head", SpineName, 4f, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), JointKind.Ball, Vector3.up, Vector3.forward, -50f, 50f, 40f, 35f),
        new("LeftArm", SpineName, 2.5f, new Vector3(0f, -0.14f, 0f), new Vector3(0.12f, 0.3f, 0.13f), JointKind.Ball, Vector3.down, Vector3.forward, -60f, 60f, 170f, 90f),
        new("RightArm", SpineName, 2.5f, new Vector3(0f, -0.14f, 0f), new Vector3(0.12f, 0.3f, 0.13f), JointKind.Ball, Vector3.down, Vector3.forward, -60f, 60f, 170f, 90f),
        // The forearm bends forward (a negative turn about its right axis) and turns a little about its length.
        new("LeftForeArm", "LeftArm", 2f, new Vector3(0f, -0.18f, 0f), new Vector3(0.11f, 0.36f, 0.11f), JointKind.Hinge, Vector3.right, Vector3.up, -150f, 30f, 45f, 45f),
        new("RightForeArm", "RightArm", 2f, new Vector3(0f, -0.18f, 0f), new Vector3(0.11f, 0.36f, 0.11f), JointKind.Hinge, Vector3.right, Vector3.up, -150f, 30f, 45f, 45f),
        new("LeftLeg", "Hips", 7f, new Vector3(0f, -0.22f, 0f), new Vector3(0.19f, 0.46f, 0.18f), JointKind.Ball, Vector3.down, Vector3.forward, -30f, 30f, 100f, 40f),
        new("RightLeg", "Hips", 7f, new Vector3(0f, -0.22f, 0f), new Vector3(0.19f, 0.46f, 0.18f), JointKind.Ball, Vector3.down, Vector3.forward, -30f, 30f, 100f, 40f),
        // The shin bends back: a positive turn about its right axis. Its box takes in the foot.
        new("LeftShin", "LeftLeg", 4f, new Vector3(0f, -0.235f, 0.02f), new Vector3(0.17f, 0.47f, 0.18f), JointKind.Hinge, Vector3.right, Vector3.up, -5f, 165f, 40f, 40f),
        new("RightShin", "RightLeg", 4f, new Vector3(0f, -0.235f, 0.02f), new Vector3(0.17f, 0.47f, 0.18f), JointKind.Hinge, Vector3.right, Vector3.up, -5f, 165f, 40f, 40f),
    };

    private static readonly HashSet<string> BodyNameSet = Limbs.Select(l => l.pivot).ToHashSet();

    /// <summary>The layer a fallen body's colliders move to: the one no shot, sight line or walker sees.</summary>
    public const int DeadLayer = 2;

    /// <summary>
    /// Lets a rig's bodies fall free: each body stops being kinematic and passes through the player
    /// and vehicles, and its colliders move to the dead layer and go in afresh (as kinematic bodies
    /// they made no pairs with the ground they stood on).
    /// </summary>
    public static void LetFall(IEnumerable<Rigidbody> bodies)
    {
        SeparateLimbs();
        var rig = bodies.Where(rb => rb != null).ToArray();
        foreach (var rb in rig)
        {
            rb.excludeLayers = FallenExcludes;
            rb.isKinematic = false;
            rb.useGravity = true;
            foreach (var c in rb.GetComponentsInChildren<Collider>())
            {
                if (c.attachedRigidbody != rb || !c.enabled) continue;
                c.enabled = false;
                c.gameObject.layer = DeadLayer;
                c.enabled = true;
            }
        }
        RagdollRest.Watch(rig);
    }

    /// <summary>
    /// What a fallen body passes through: the player, his lean, cars, the tanks and helicopters,
    /// and the soldiers' capsules (a post's own stands round its body for a moment after the death).
    /// </summary>
    private static readonly LayerMask FallenExcludes = new((1 << PlayerRig.PlayerLayer) | (1 << 20) | (1 << 12) | (1 << 29) | (1 << EnemyTemplates.EnemyLayer));

    /// <summary>Whether a body is one of a rig's limbs.</summary>
    public static bool IsRigBody(Rigidbody rb) => BodyNameSet.Contains(rb.gameObject.name);

    /// <summary>The rig's torso and hips: where blasts strike a soldier's body and legs.</summary>
    public static bool IsTorsoBody(Rigidbody rb) => rb.gameObject.name is SpineName or "Hips";

    private static bool separated;

    static RagdollRig() => StaticReset.Register(() => separated = false);

    /// <summary>One ragdoll's limbs do not collide with each other (they overlap at the joints); a fallen one touches only the world.</summary>
    public static void SeparateLimbs()
    {
        if (separated) return;
        separated = true;
        Physics.IgnoreLayerCollision(EnemyTemplates.BodyLayer, EnemyTemplates.BodyLayer, true);
        Physics.IgnoreLayerCollision(EnemyTemplates.BodyLayer, EnemyTemplates.HeadLayer, true);
        Physics.IgnoreLayerCollision(EnemyTemplates.HeadLayer, EnemyTemplates.HeadLayer, true);
        // A fallen body lies on the ignored-ray layer: it stops no shot and lands on the world; fallen
        // limbs do not pile on one another. The player and vehicles are kept off each fallen body by
        // its own excluded layers (LetFall): the layer also holds the mission zones, which must go on
        // seeing the player and his vehicles.
        Physics.IgnoreLayerCollision(DeadLayer, DeadLayer, true);
    }

    /// <summary>
    /// Fits <paramref name="figure"/> with the rig. Shot colliders the figure already has on a
    /// pivot ("BodyHit" on the spine, "HeadHit" on the head) are reshaped into that limb's; others
    /// are made.
    /// </summary>
    public static void Build(GameObject figure)
    {
        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var l in Limbs)
        {
            if (figure.transform.FindDeep(l.pivot) is not { } pivot) continue;
            var rb = pivot.gameObject.GetComponent<Rigidbody>() ?? pivot.gameObject.AddComponent<Rigidbody>();
            rb.mass = l.mass;
            rb.isKinematic = true;
            rb.drag = 0.05f;
            rb.angularDrag = 2f;
            bodies[l.pivot] = rb;
            HitCollider(pivot, l);
        }
        // The old leg collider spanned both legs from the hips; the thighs and shins carry their own now.
        if (figure.transform.FindDeep("LegsHit") is { } legs) EngineObject.DestroyImmediate(legs.gameObject);

        foreach (var l in Limbs)
        {
            if (l.joint == JointKind.None || !bodies.TryGetValue(l.pivot, out var rb) || l.parent is null || !bodies.TryGetValue(l.parent, out var parent)) continue;
            if (l.joint == JointKind.Hinge)
            {
                // Made at the first step, in the figure's own pose: its angle counts from there.
                var h = rb.gameObject.AddComponent<HingeJoint>();
                h.connectedBody = parent;
                h.anchor = Vector3.zero;
                // The hinge reads a turn about its axis the other way round from a transform's
                // turn: about the opposite axis, its angle and limits count as the limb turns.
                h.axis = -l.axis;
                h.useLimits = true;
                h.limits = new JointLimits { min = l.lowTwist, max = l.highTwist };
                h.stopMargin = StopMargin;
                h.enableProjection = true;
                continue;
            }
            var j = rb.gameObject.AddComponent<CharacterJoint>();
            j.connectedBody = parent;
            j.anchor = Vector3.zero;
            j.axis = l.axis;
            j.swingAxis = l.swingAxis;
            j.lowTwistLimit = new SoftJointLimit(l.lowTwist);
            j.highTwistLimit = new SoftJointLimit(l.highTwist);
            j.swing1Limit = new SoftJointLimit(l.swing1);
            j.swing2Limit = new SoftJointLimit(l.swing2);
            j.stopMargin = StopMargin;
            j.enableProjection = true;
        }
        // A figure already posed has its parts' bodies to learn of: its pose leaves a fallen limb to physics.
        figure.GetComponent<PoseRig>()?.RefreshBodies();
    }

    /// <summary>
    /// Fits <paramref name="figure"/> with the rig at the moment it is let fall, when it carried
    /// none while it lived (a post's body, which stands on or rides in things a live rig would
    /// push). The joints are made in the figure's rest pose, so their limits count from it as a
    /// rig fitted at the start does; then the figure goes back to the pose it died in. Answers the
    /// rig's bodies.
    /// </summary>
    public static Rigidbody[] FitAtDeath(GameObject figure)
    {
        if (figure.transform.FindDeep(SpineName)?.GetComponent<Rigidbody>() is null)
        {
            var pose = figure.GetComponent<PoseRig>();
            var held = new List<(Transform t, Vector3 pos, Quaternion rot)>();
            foreach (var l in Limbs)
            {
                if (figure.transform.FindDeep(l.pivot) is not { } pivot) continue;
                held.Add((pivot, pivot.localPosition, pivot.localRotation));
                if (pose is not null && pose.TryGetRest(pivot, out var p, out var r)) { pivot.localPosition = p; pivot.localRotation = r; }
            }
            Build(figure);
            foreach (var h in figure.GetComponentsInChildren<HingeJoint>()) if (IsRigBody(h.GetComponent<Rigidbody>()!)) h.TakeRestFromPose();
            foreach (var (t, pos, rot) in held) { t.localPosition = pos; t.localRotation = rot; }
            pose?.RefreshBodies();
        }
        return figure.GetComponentsInChildren<Rigidbody>().Where(IsRigBody).ToArray();
    }

    /// <summary>Gives <paramref name="manager"/> the ragdoll manager of a rigged figure, its renderers sorted as the fade wants them.</summary>
    public static RagdollManager Manage(GameObject figure, GameObject manager, Collider? mainCollider)
    {
        var m = manager.GetComponent<RagdollManager>() ?? manager.AddComponent<RagdollManager>();
        m.mainParent = mainCollider;
        var renderers = figure.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.gameObject.name is not ("EnemyMarker" or "MuzzleFlash" or "Muzzle")).ToList();
        m.enemyMesh = renderers.FirstOrDefault(r => r.gameObject.name == "SpineShape");
        m.headMesh = renderers.FirstOrDefault(r => r.gameObject.name == "HeadShape");
        var holder = figure.transform.FindDeep("GunHolder");
        m.gunMesh = holder is null ? null : renderers.FirstOrDefault(r => r.transform.IsChildOf(holder));
        m.allOtheRenderers = renderers.Where(r => r != m.enemyMesh && r != m.headMesh && r != m.gunMesh).ToArray();
        m.muzzle = figure.transform.FindDeep("MuzzleFlash")?.gameObject;
        m.anim = figure.GetComponent<Animator>();
        return m;
    }

    private static void HitCollider(Transform pivot, Limb l)
    {
        bool isHead = l.pivot == "Head";
        string name = isHead ? HeadHitName : l.pivot == SpineName ? "BodyHit" : l.pivot + "Hit";
        var hit = pivot.Find(name)?.gameObject;
        if (hit is null)
        {
            hit = new GameObject(name) { layer = isHead ? EnemyTemplates.HeadLayer : EnemyTemplates.BodyLayer, tag = "Flesh" };
            hit.transform.SetParent(pivot, false);
        }
        if (isHead)
        {
            var s = hit.GetComponent<SphereCollider>() ?? hit.AddComponent<SphereCollider>();
            s.center = l.centre;
            s.radius = l.size.x / 2f;
            return;
        }
        var box = hit.GetComponent<BoxCollider>() ?? hit.AddComponent<BoxCollider>();
        box.center = l.centre;
        box.size = l.size;
    }
}
