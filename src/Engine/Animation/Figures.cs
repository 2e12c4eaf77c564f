/*
 * Assembles people, first-person arms and guns as trees of empty pivots with box, sphere and
 * cylinder children, and supplies the states and poses that move them. The builders lay out joints
 * through Pivot and Shape, then put an Animator and a PoseRig on the root of a body or pair of
 * arms. Names tie this together: a state's name picks a pose in a PoseLibrary, and the pose's
 * entries name the pivots to move, so a rename must be made on both sides. The pose libraries are
 * static and shared, while each build makes its own objects, materials and controller.
 */
namespace Vanguard.Engine;

/// <summary>
/// A kind added here without a case of its own in BuildGun falls to the default branch there and
/// comes out as a rifle-sized long gun. The member name also becomes the name of the gun's root
/// object.
/// </summary>
public enum GunKind { Pistol, Smg, Rifle, Shotgun, Sniper, MachineGun, Knife, Katana, Bazooka, Grenade }

/// <summary>
/// Builds people and guns from primitive parts. A figure is a root with pivots named "Hips",
/// "Spine", "Head", "LeftArm", "LeftForeArm", "LeftHand" (and the right side), "LeftLeg",
/// "LeftShin", "LeftFoot" (and the right side); each pivot holds a shape child (a mesh filter
/// and renderer) so turning a pivot swings the limb from its joint. The root carries an
/// <see cref="Animator"/> playing <see cref="FigureController"/> and a <see cref="PoseRig"/>.
/// </summary>
public static class Figures
{
    /// <summary>The states every figure understands; their names are also the pose names.</summary>
    public static readonly string[] PoseStates = { "stand", "walk", "run", "crouch", "prone", "aim", "fire", "reload", "throw", "tied", "dead" };

    public static readonly Color DefaultSkin = new(0.86f, 0.67f, 0.52f);
    public static readonly Color GunMetal = new(0.16f, 0.17f, 0.18f);

    // ---- figures ----

    /// <summary>A soldier: uniform, skin, and gear (boots, belt, vest, helmet) colours, and a gun in the right hand.</summary>
    public static GameObject BuildSoldier(string name, Color uniform, Color skin, Color gear, GunKind? gun = GunKind.Rifle, bool helmet = true)
    {
        // The trousers are the uniform at 85% brightness. The scaling also takes an alpha of 1
        // down to 0.85, so 0.15 is added back to keep them opaque.
        var root = BuildBody(name, uniform, uniform * 0.85f + new Color(0, 0, 0, 0.15f), skin, gear);
        var head = root.transform.FindDeep("Head")!;
        var gearMat = Mat(gear, "Gear");
        // The helmet is wider than the head shape (0.28 against 0.23) and centred 0.04 higher, so
        // it covers the skull and leaves the lower face bare.
        if (helmet)
            Shape(head, "Helmet", MeshShape.Sphere, new Vector3(0f, 0.19f, 0f), new Vector3(0.28f, 0.17f, 0.29f), gearMat);
        // Slightly larger than the torso box in width and depth (0.4 by 0.25 against 0.38 by
        // 0.22), so its faces stand just outside the torso's instead of coinciding with them.
        Shape(root.transform.FindDeep("Spine")!, "Vest", MeshShape.Box, new Vector3(0f, 0.27f, 0f), new Vector3(0.4f, 0.36f, 0.25f), gearMat);
        // A null gun leaves the soldier unarmed; leaving the argument out gives a rifle. BuildBody
        // makes the "GunHolder" pivot either way, so a gun can still be parented to it later.
        if (gun is GunKind g)
        {
            var holder = root.transform.FindDeep("GunHolder")!;
            var gunObj = BuildGun(g);
            gunObj.transform.SetParent(holder, false);
        }
        return root;
    }

    /// <summary>A hostage in plain clothes, ropes on the wrists, starting in the "tied" state.</summary>
    public static GameObject BuildHostage(string name, Color clothes, Color skin)
    {
        // Same alpha compensation as for a soldier's trousers: 0.7 from the scaling plus 0.3 makes
        // 1.
        var root = BuildBody(name, clothes, clothes * 0.7f + new Color(0, 0, 0, 0.3f), skin, new Color(0.25f, 0.2f, 0.15f));
        var rope = Mat(new Color(0.75f, 0.65f, 0.4f), "Rope");
        // Each wrist gets its own band, parented to its hand so that it follows the pose. The band
        // spans 0 to 0.04 above the hand pivot, over the end of the forearm, and at 0.12 is wider
        // than the 0.1 sleeve.
        Shape(root.transform.FindDeep("LeftHand")!, "Rope", MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.12f, 0.04f, 0.12f), rope);
        Shape(root.transform.FindDeep("RightHand")!, "Rope", MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.12f, 0.04f, 0.12f), rope);
        var animator = root.GetComponent<Animator>()!;
        // Replaces the controller BuildBody has already assigned. The start state is changed
        // before the animator receives the controller, and since FigureController returns a new
        // object per call, other figures keep starting in "stand".
        var controller = FigureController(name + " Controller");
        controller.SetDefaultState("tied");
        animator.runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>
    /// Builds the joint tree shared by soldiers and hostages, with the arms hanging and the legs
    /// straight. Pivots stay unscaled and only the shape children carry a size, so offsets further
    /// down a limb are not stretched. Callers look pivots up by name with FindDeep and assume they
    /// exist.
    /// </summary>
    private static GameObject BuildBody(string name, Color top, Color legs, Color skin, Color boots)
    {
        var root = new GameObject(name);
        var topMat = Mat(top, "Top");
        var legMat = Mat(legs, "Legs");
        var skinMat = Mat(skin, "Skin");
        var bootMat = Mat(boots, "Boots");

        // The leg offsets add up to this height: 1.0 - 0.06 - 0.44 - 0.42 puts the ankle at 0.08,
        // and the foot box reaches 0.08 below it, so the soles rest at the root's y = 0. Changing
        // a leg length means changing this too.
        var hips = Pivot(root.transform, "Hips", new Vector3(0f, 1.0f, 0f));
        Shape(hips, "HipsShape", MeshShape.Box, Vector3.zero, new Vector3(0.34f, 0.2f, 0.2f), legMat);
        var spine = Pivot(hips, "Spine", new Vector3(0f, 0.08f, 0f));
        Shape(spine, "SpineShape", MeshShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.5f, 0.22f), topMat);
        var head = Pivot(spine, "Head", new Vector3(0f, 0.52f, 0f));
        Shape(head, "Neck", MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.1f, 0.08f, 0.1f), skinMat);
        Shape(head, "HeadShape", MeshShape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.23f, 0.25f, 0.24f), skinMat);

        // x is -1 for the left side and 1 for the right, and mirrors the sideways offsets. The
        // pivot names are made from the side, so they must keep matching the "Left..." and
        // "Right..." names in the poses.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var arm = Pivot(spine, side + "Arm", new Vector3(0.25f * x, 0.46f, 0f));
            // Limb boxes hang from their pivot and run slightly past the joint: this one spans
            // 0.01 to -0.29, where the forearm pivot sits. Moving a joint without resizing its box
            // opens a gap.
            Shape(arm, side + "ArmShape", MeshShape.Box, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.3f, 0.12f), topMat);
            var fore = Pivot(arm, side + "ForeArm", new Vector3(0f, -0.29f, 0f));
            Shape(fore, side + "ForeArmShape", MeshShape.Box, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.27f, 0.1f), topMat);
            var hand = Pivot(fore, side + "Hand", new Vector3(0f, -0.27f, 0f));
            Shape(hand, side + "HandShape", MeshShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.09f), skinMat);
            // Only the right hand gets a holder.
            if (x > 0)
            {
                // The gun points along the forearm's forward when the arm is raised to aim.
                var holder = Pivot(hand, "GunHolder", new Vector3(0f, -0.07f, 0.02f));
                // Turns the gun's +Z to the hand's -Y, the way the arm hangs. The "aim" pose turns
                // the upper arm -80 and the forearm -10 about x, -90 in all, which brings that
                // direction level and forward.
                holder.localRotation = Quaternion.Euler(90f, 0f, 0f);
            }

            var leg = Pivot(hips, side + "Leg", new Vector3(0.1f * x, -0.06f, 0f));
            Shape(leg, side + "LegShape", MeshShape.Box, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.45f, 0.16f), legMat);
            var shin = Pivot(leg, side + "Shin", new Vector3(0f, -0.44f, 0f));
            Shape(shin, side + "ShinShape", MeshShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.13f, 0.42f, 0.14f), legMat);
            var foot = Pivot(shin, side + "Foot", new Vector3(0f, -0.42f, 0f));
            Shape(foot, side + "FootShape", MeshShape.Box, new Vector3(0f, -0.04f, 0.05f), new Vector3(0.13f, 0.08f, 0.26f), bootMat);
        }

        var animator = root.AddComponent<Animator>();
        // Each figure gets a controller of its own, so changing one figure's states or transitions
        // leaves the others alone.
        animator.runtimeAnimatorController = FigureController(name + " Controller");
        root.AddComponent<PoseRig>().library = FigurePoses;
        return root;
    }

    /// <summary>First-person arms holding a gun, to sit under the weapon camera; the gun goes on "GunHolder".</summary>
    public static GameObject BuildArms(Color sleeve, Color skin, GunKind? gun = GunKind.Rifle)
    {
        // Unlike a body's, these arms reach along +Z at rest, so segments are offset in z and the
        // pose angles made for hanging arms do not fit. That is why they use ArmsPoses.
        var root = new GameObject("Arms");
        var sleeveMat = Mat(sleeve, "Sleeve");
        var skinMat = Mat(skin, "Skin");
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var arm = Pivot(root.transform, side + "Arm", new Vector3(0.2f * x, -0.2f, -0.2f));
            // Turns each arm inwards. Over the 0.58 from shoulder to hand, 12 degrees brings the
            // right hand from x = 0.2 to about 0.08, close to the gun at 0.12.
            arm.localRotation = Quaternion.Euler(0f, -12f * x, 0f);
            Shape(arm, side + "ArmShape", MeshShape.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.1f, 0.1f, 0.32f), sleeveMat);
            var fore = Pivot(arm, side + "ForeArm", new Vector3(0f, 0f, 0.3f));
            Shape(fore, side + "ForeArmShape", MeshShape.Box, new Vector3(0f, 0f, 0.13f), new Vector3(0.085f, 0.085f, 0.28f), sleeveMat);
            var hand = Pivot(fore, side + "Hand", new Vector3(0f, 0f, 0.28f));
            Shape(hand, side + "HandShape", MeshShape.Box, new Vector3(0f, 0f, 0.04f), new Vector3(0.08f, 0.09f, 0.1f), skinMat);
        }
        // The holder hangs from the root, not from a hand, so poses can move the gun and the arms
        // separately. It needs no turn, as the gun's +Z already points ahead.
        var holder = Pivot(root.transform, "GunHolder", new Vector3(0.12f, -0.14f, 0.25f));
        if (gun is GunKind g) BuildGun(g).transform.SetParent(holder, false);
        var animator = root.AddComponent<Animator>();
        // Uses the same state names as a body, so a game can play one name on both and each rig
        // shows its own version of the pose.
        animator.runtimeAnimatorController = FigureController("Arms Controller");
        root.AddComponent<PoseRig>().library = ArmsPoses;
        return root;
    }

    /// <summary>A gun pointing along +Z, with an empty "Muzzle" at the barrel's end.</summary>
    public static GameObject BuildGun(GunKind kind, Color? colour = null)
    {
        var root = new GameObject(kind.ToString());
        // The colour argument only reaches parts made of this material. The knife and the bazooka
        // have none, so it does not change their look.
        var metal = Mat(colour ?? GunMetal, "Metal");
        var wood = Mat(new Color(0.42f, 0.27f, 0.14f), "Wood");
        var dark = Mat(new Color(0.08f, 0.08f, 0.09f), "Dark");
        float muzzle = 0.3f;
        switch (kind)
        {
            case GunKind.Pistol:
                Shape(root.transform, "Body", MeshShape.Box, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.035f, 0.05f, 0.2f), metal);
                Shape(root.transform, "Grip", MeshShape.Box, new Vector3(0f, -0.05f, -0.01f), new Vector3(0.033f, 0.1f, 0.045f), dark);
                muzzle = 0.17f;
                break;
            case GunKind.Knife:
                Shape(root.transform, "Grip", MeshShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.11f), dark);
                Shape(root.transform, "Blade", MeshShape.Box, new Vector3(0f, 0f, 0.14f), new Vector3(0.008f, 0.03f, 0.18f), Mat(new Color(0.75f, 0.77f, 0.8f), "Blade"));
                muzzle = 0.23f;
                break;
            case GunKind.Katana:
                Shape(root.transform, "Grip", MeshShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.25f), dark);
                Shape(root.transform, "Guard", MeshShape.Box, new Vector3(0f, 0f, 0.13f), new Vector3(0.08f, 0.02f, 0.02f), metal);
                Shape(root.transform, "Blade", MeshShape.Box, new Vector3(0f, 0f, 0.55f), new Vector3(0.006f, 0.035f, 0.8f), Mat(new Color(0.8f, 0.82f, 0.85f), "Blade"));
                muzzle = 0.95f;
                break;
            case GunKind.Grenade:
                Shape(root.transform, "Body", MeshShape.Sphere, Vector3.zero, new Vector3(0.07f, 0.09f, 0.07f), Mat(new Color(0.25f, 0.32f, 0.18f), "Olive"));
                Shape(root.transform, "Pin", MeshShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(0.02f, 0.025f, 0.02f), metal);
                muzzle = 0f;
                break;
            case GunKind.Bazooka:
                // A cylinder's y size is half its length, so 0.55 gives a tube 1.1 long, from z =
                // -0.35 to 0.75.
                Shape(root.transform, "Tube", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0.2f), new Vector3(0.11f, 0.55f, 0.11f), Mat(new Color(0.28f, 0.33f, 0.2f), "Olive"), Quaternion.Euler(90f, 0f, 0f));
                Shape(root.transform, "Grip", MeshShape.Box, new Vector3(0f, -0.06f, 0.05f), new Vector3(0.03f, 0.09f, 0.04f), dark);
                Shape(root.transform, "Warhead", MeshShape.Sphere, new Vector3(0f, 0.03f, 0.78f), new Vector3(0.12f, 0.12f, 0.2f), Mat(new Color(0.35f, 0.3f, 0.22f), "Warhead"));
                muzzle = 0.85f;
                break;
            default:
            {
                // Long guns: receiver, barrel, stock, magazine, optionally a scope and a bipod.
                float barrel = kind switch { GunKind.Sniper => 0.6f, GunKind.MachineGun => 0.55f, GunKind.Shotgun => 0.5f, GunKind.Smg => 0.22f, _ => 0.4f };
                // The body box is centred at z = 0.05, so its front face lies at 0.05 + body / 2.
                // The barrel starts there, and the muzzle is worked out from the same sum.
                float body = kind == GunKind.Smg ? 0.28f : 0.38f;
                Shape(root.transform, "Body", MeshShape.Box, new Vector3(0f, 0f, 0.05f), new Vector3(0.05f, 0.08f, body), metal);
                // The cylinder stands along y and is two units tall, so half the barrel length is
                // the right y scale, and the 90 degree turn lays it along z. For a rifle the
                // centre is 0.05 + 0.19 + 0.2 = 0.44 and the barrel runs from 0.24 to 0.64.
                Shape(root.transform, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.015f, 0.05f + body / 2f + barrel / 2f),
                    new Vector3(0.025f, barrel / 2f, 0.025f), dark, Quaternion.Euler(90f, 0f, 0f));
                Shape(root.transform, "Stock", MeshShape.Box, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.045f, 0.09f, 0.2f),
                    kind is GunKind.Shotgun or GunKind.Sniper ? wood : dark);
                Shape(root.transform, "Grip", MeshShape.Box, new Vector3(0f, -0.07f, -0.04f), new Vector3(0.035f, 0.09f, 0.04f), dark);
                if (kind != GunKind.Shotgun)
                    Shape(root.transform, "Magazine", MeshShape.Box, new Vector3(0f, -0.09f, 0.08f), new Vector3(0.03f, kind == GunKind.MachineGun ? 0.1f : 0.13f, 0.05f), dark);
                if (kind == GunKind.Sniper)
                    Shape(root.transform, "Scope", MeshShape.Cylinder, new Vector3(0f, 0.075f, 0.05f), new Vector3(0.04f, 0.12f, 0.04f), dark, Quaternion.Euler(90f, 0f, 0f));
                if (kind == GunKind.MachineGun)
                    Shape(root.transform, "Bipod", MeshShape.Box, new Vector3(0f, -0.08f, 0.45f), new Vector3(0.12f, 0.12f, 0.02f), dark);
                if (kind == GunKind.Shotgun)
                    Shape(root.transform, "Pump", MeshShape.Box, new Vector3(0f, -0.025f, 0.35f), new Vector3(0.045f, 0.045f, 0.14f), wood);
                // The far end of the barrel: 0.64 for a rifle, 0.05 + 0.14 + 0.22 = 0.41 for an
                // SMG. Keep it in step with the barrel's position above.
                muzzle = 0.05f + body / 2f + barrel;
                break;
            }
        }
        // Added for each kind, so callers can rely on finding it. For a grenade it sits almost at
        // the centre, for blades at the tip.
        Pivot(root.transform, "Muzzle", new Vector3(0f, 0.015f, muzzle));
        return root;
    }

    // ---- the default machine ----

    /// <summary>
    /// A controller with every pose state ("stand" first), no parameters, reload and throw going
    /// back to "aim" and "stand" when they end, and "dead" holding its last frame. Games play the
    /// states by name or build their own controllers with the same state names.
    /// </summary>
    public static AnimatorController FigureController(string name = "Figure")
    {
        // AddState makes the first state of a layer its default, so "stand" has to stay first.
        var c = new AnimatorController(name);
        c.AddState("stand", 2f);
        c.AddState("walk", 1f);
        c.AddState("run", 0.6f);
        c.AddState("crouch", 2f);
        c.AddState("prone", 2f);
        c.AddState("aim", 2f);
        c.AddState("fire", 0.25f);
        // The exit time is in normalised time, so 1 means the full 2 seconds have played before
        // the 0.2 second fade to "aim" begins.
        var reload = c.AddState("reload", 2f, loop: false);
        var thr = c.AddState("throw", 1f, loop: false);
        c.AddState("tied", 3f);
        // Has no transition out, so a figure stays dead until something outside the controller
        // plays another state.
        c.AddState("dead", 1.2f, loop: false);
        // The indexer throws KeyNotFoundException for an unknown name, so transitions are added
        // only after the states they lead to.
        reload.AddExitTimeTransition(c["aim"], 1f, 0.2f);
        thr.AddExitTimeTransition(c["stand"], 1f, 0.2f);
        return c;
    }

    // ---- poses ----

    public static readonly PoseLibrary FigurePoses = BuildFigurePoses();
    /// <summary>
    /// Static fields are initialised in the order they are written. The two pose builders read no
    /// other static field, so they work wherever these stand; one that did would see null for a
    /// field declared further down.
    /// </summary>
    public static readonly PoseLibrary ArmsPoses = BuildArmsPoses();

    /// <summary>
    /// "hold" and "aimArms" are templates for CopyFrom and are not added to the library, so no
    /// state can show them by name. Editing one changes each pose that copies it.
    /// </summary>
    private static PoseLibrary BuildFigurePoses()
    {
        var lib = new PoseLibrary();
        // Arms hang down from the shoulder: a negative turn about x swings a limb forward,
        // a positive one back; about z, negative takes the left arm outwards, positive the right.
        var hold = new Pose("hold")
            .Part("RightArm", -35f, 0f, 5f).Part("RightForeArm", -60f, 0f, 0f)
            .Part("LeftArm", -45f, 0f, 20f).Part("LeftForeArm", -70f, 0f, 20f);
        lib.Add("stand").CopyFrom(hold).Swing("Spine", 1.2f, 0f, 0f).Cycles(1f);
        // Left and right swings are given 0.5 apart, legs and shins alike, so the two sides
        // alternate; change both sides together. Each shin's swing is no larger than its resting
        // bend (15 against 15 here, 35 against 40 in "run"), which keeps a symmetric swing from
        // bending the knee past straight.
        lib.Add("walk").CopyFrom(hold)
            .Swing("LeftLeg", 25f, 0f, 0f).Swing("RightLeg", 25f, 0f, 0f, 0.5f)
            .Part("LeftShin", 15f, 0f, 0f).Part("RightShin", 15f, 0f, 0f)
            .Swing("LeftShin", 15f, 0f, 0f, 0.25f).Swing("RightShin", 15f, 0f, 0f, 0.75f)
            .SwingShift("Hips", 0f, 0.02f, 0f);
        lib.Add("run").CopyFrom(hold).Part("Spine", 14f, 0f, 0f)
            .Swing("LeftLeg", 45f, 0f, 0f).Swing("RightLeg", 45f, 0f, 0f, 0.5f)
            .Part("LeftShin", 40f, 0f, 0f).Part("RightShin", 40f, 0f, 0f)
            .Swing("LeftShin", 35f, 0f, 0f, 0.25f).Swing("RightShin", 35f, 0f, 0f, 0.75f)
            .Swing("RightArm", 10f, 0f, 0f).Swing("LeftArm", 10f, 0f, 0f, 0.5f)
            .SwingShift("Hips", 0f, 0.05f, 0f);
        var aim = new Pose("aimArms")
            .Part("RightArm", -80f, 0f, 10f).Part("RightForeArm", -10f, 0f, 0f)
            .Part("LeftArm", -75f, 0f, 30f).Part("LeftForeArm", -20f, 0f, 25f).Part("Head", 8f, 0f, 0f);
        // "fire" repeats these leg angles and copies the same arms, so going from "aim" to "fire"
        // adds only the kick of spine and right arm.
        lib.Add("aim").CopyFrom(aim).Part("LeftLeg", -10f, 0f, 0f).Part("RightLeg", 8f, 0f, 0f);
        lib.Add("fire").CopyFrom(aim).Part("LeftLeg", -10f, 0f, 0f).Part("RightLeg", 8f, 0f, 0f)
            .Swing("Spine", -3f, 0f, 0f).Swing("RightArm", 4f, 0f, 0f).Cycles(1f);
        // The drop and the angles belong together. The hips fall to 0.58 and the left thigh is
        // nearly level, which leaves the ankle near its standing height of 0.08. The left angles
        // add up to zero (-85 + 100 - 15), so that foot is flat, while the right shin lies level
        // (-20 + 110 = 90) with the knee near the ground.
        lib.Add("crouch").CopyFrom(aim).Shift("Hips", 0f, -0.42f, 0f).Part("Spine", 12f, 0f, 0f)
            .Part("LeftLeg", -85f, 0f, 0f).Part("LeftShin", 100f, 0f, 0f).Part("LeftFoot", -15f, 0f, 0f)
            .Part("RightLeg", -20f, 0f, 0f).Part("RightShin", 110f, 0f, 0f).Part("RightFoot", 60f, 0f, 0f);
        // Turning the hips carries the whole body, as both spine and legs hang from them: +88 tips
        // it face down, and the head turns back by 70 to look ahead. The shift leaves the hips at
        // 0.16, about half a body's thickness above the ground.
        lib.Add("prone").Shift("Hips", 0f, -0.84f, 0f).Part("Hips", 88f, 0f, 0f).Part("Head", -70f, 0f, 0f)
            .Part("RightArm", -165f, 0f, 10f).Part("RightForeArm", 20f, 0f, 0f)
            .Part("LeftArm", -160f, 0f, -25f).Part("LeftForeArm", 15f, 20f, 0f)
            .Part("LeftLeg", 0f, 0f, -8f).Part("RightLeg", 0f, 0f, 8f);
        lib.Add("reload").CopyFrom(hold).Part("Head", 20f, 0f, 0f)
            .Part("LeftArm", -55f, 0f, -15f).Part("LeftForeArm", -80f, 25f, 0f).Swing("LeftForeArm", 20f, 0f, 0f).Cycles(2f);
        lib.Add("throw").CopyFrom(hold).Part("RightArm", 40f, 0f, 15f).Swing("RightArm", -110f, 0f, 0f, 0.25f)
            .Part("Spine", 5f, 0f, 0f).Swing("Spine", -10f, 0f, 0f, 0.25f).Part("LeftArm", -70f, 0f, -20f);
        lib.Add("tied").Shift("Hips", 0f, -0.5f, 0f)
            .Part("LeftLeg", -90f, 0f, -5f).Part("LeftShin", 160f, 0f, 0f).Part("RightLeg", -90f, 0f, 5f).Part("RightShin", 160f, 0f, 0f)
            .Part("LeftFoot", -60f, 0f, 0f).Part("RightFoot", -60f, 0f, 0f)
            .Part("LeftArm", 30f, 0f, 18f).Part("LeftForeArm", -30f, -40f, 0f)
            .Part("RightArm", 30f, 0f, -18f).Part("RightForeArm", -30f, 40f, 0f)
            .Part("Head", 18f, 0f, 0f).Swing("Head", 4f, 6f, 0f).Cycles(1f);
        // The opposite turn to "prone", -88, lays the body on its back.
        lib.Add("dead").Shift("Hips", 0f, -0.86f, 0f).Part("Hips", -88f, 0f, 0f).Part("Head", 10f, 30f, 0f)
            .Part("LeftArm", -10f, 0f, -70f).Part("RightArm", -10f, 0f, 75f)
            .Part("LeftLeg", 0f, 0f, -12f).Part("RightLeg", 0f, 0f, 8f).Part("RightShin", 20f, 0f, 0f);
        // Aliases let controllers with other state names, such as "patrol" or "shoot", use these
        // poses without setting a pose on each state.
        lib.Alias("idle", "stand").Alias("idle1", "stand").Alias("patrol", "walk").Alias("shoot", "fire");
        return lib;
    }

    /// <summary>
    /// Entries may only name pivots that BuildArms makes. Most of the motion is on "GunHolder",
    /// which carries the gun but not the hands.
    /// </summary>
    private static PoseLibrary BuildArmsPoses()
    {
        var lib = new PoseLibrary();
        lib.Add("stand").Swing("GunHolder", 0.6f, 0.4f, 0f).SwingShift("GunHolder", 0f, 0.003f, 0f).Cycles(0.5f);
        lib.Add("walk").SwingShift("GunHolder", 0.01f, 0.008f, 0f).Swing("GunHolder", 0f, 1.5f, 1f).Cycles(1f);
        lib.Add("run").Part("GunHolder", 15f, -30f, 20f).Shift("GunHolder", -0.05f, -0.05f, -0.05f)
            .Part("RightArm", 10f, 0f, 0f).Part("LeftArm", 25f, 0f, 0f)
            .SwingShift("GunHolder", 0.02f, 0.015f, 0f).Cycles(1f);
        // The shift of -0.12 cancels the holder's resting x of 0.12 and so centres the gun. "fire"
        // repeats it to kick from the same place; change the two together.
        lib.Add("aim").Shift("GunHolder", -0.12f, 0.06f, 0f).Part("RightArm", 0f, 10f, 0f).Part("LeftArm", 0f, -6f, 0f);
        lib.Add("fire").Shift("GunHolder", -0.12f, 0.06f, 0f).SwingShift("GunHolder", 0f, 0.004f, -0.025f).Swing("GunHolder", -3f, 0f, 0f).Cycles(1f);
        lib.Add("reload").Part("GunHolder", -10f, 0f, 35f).Shift("GunHolder", 0f, -0.03f, 0f)
            .Part("LeftArm", 30f, 0f, 0f).Swing("LeftArm", 25f, 0f, 0f).Cycles(2f);
        lib.Add("throw").Shift("GunHolder", 0f, -0.3f, 0f).Part("RightArm", -60f, 0f, 0f).Swing("RightArm", 50f, 0f, 0f, 0.25f);
        // Crouching and lying down do not change how the arms look in first person, so both names
        // show "stand".
        lib.Alias("idle", "stand").Alias("crouch", "stand").Alias("prone", "stand");
        return lib;
    }

    // ---- parts ----

    private static Material Mat(Color c, string name) => new(c) { name = name };

    /// <summary>
    /// Leaves rotation and scale at their defaults, so a joint's axes line up with its parent's
    /// until a builder or a pose turns it.
    /// </summary>
    private static Transform Pivot(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>Adds a shape child: a primitive mesh of the given size centred at a local point.</summary>
    public static GameObject Shape(Transform parent, string name, MeshShape shape, Vector3 center, Vector3 size, Material material, Quaternion? rotation = null)
    {
        // The size becomes the object's scale, applied along the shape's own axes before the
        // rotation. Anything parented to the result would be stretched by it, so attach further
        // parts to a pivot instead.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        go.transform.localRotation = rotation ?? Quaternion.identity;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
