using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A pop-up target of the training range: a board with a bull's-eye on a hinge, lying down until
/// it is told to rise ("TargetUp") and knocked down again when hit ("isDead"). The board's
/// collider is on the layer the player's gun reports as a training target.
/// </summary>
public static class TrainingTarget
{
    public const int TargetLayer = 29;
    public const string BoardName = "TargetBoard";

    // The hinge's tilt: lying back on the ground, and standing up.
    private const float DownAngle = -85f;
    private const float UpAngle = 0f;
    private const float RiseSeconds = 0.35f;

    /// <summary>Builds a target at <paramref name="position"/>, its face turned towards <paramref name="facing"/>.</summary>
    public static TargetAI Build(string name, Vector3 position, Vector3 facing)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        var look = facing - position;
        look.y = 0f;
        if (look.sqrMagnitude > 0.0001f) root.transform.rotation = Quaternion.LookRotation(look.normalized);

        var metal = LocationKit.Paint(new Color(0.3f, 0.3f, 0.28f), "TargetStand");
        LocationKit.Part(root.transform, "Stand", PrimitiveType.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(1.1f, 0.12f, 0.5f), metal, LocationKit.WorldLayer, collider: false);

        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        hinge.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        hinge.transform.localRotation = Quaternion.Euler(DownAngle, 0f, 0f);

        var board = LocationKit.Part(hinge.transform, BoardName, PrimitiveType.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.3f, 0.08f),
            LocationKit.Paint(new Color(0.92f, 0.9f, 0.84f), "TargetBoard"), TargetLayer);
        board.AddComponent<TargetDamage>();
        var red = LocationKit.Paint(new Color(0.85f, 0.12f, 0.1f), "TargetRing");
        var white = LocationKit.Paint(new Color(0.96f, 0.96f, 0.94f), "TargetInner");
        // The rings sit just in front of the board's face (the side towards the shooter).
        Ring(board.transform, "Ring", 0.8f, red, 0.52f);
        Ring(board.transform, "Inner", 0.5f, white, 0.54f);
        Ring(board.transform, "Bull", 0.22f, red, 0.56f);

        var animator = hinge.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        return root.AddComponent<TargetAI>();
    }

    private static void Ring(Transform board, string name, float size, Material material, float front)
    {
        // Sizes are given in the board's scaled space, so the disc is scaled back to round.
        var disc = LocationKit.Part(board, name, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, front), new Vector3(size, 0.02f, size * 0.8f / 1.3f), material, 0, collider: false);
        disc.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
    }

    private static AnimationClip Hold(string name, float angle)
    {
        var clip = new AnimationClip(name, 0.1f);
        clip.Curve<Transform>("", "localEulerAngles.x", AnimationCurve.Constant(0f, 0.1f, angle));
        return clip;
    }

    private static AnimationClip Swing(string name, float from, float to)
    {
        var clip = new AnimationClip(name, RiseSeconds);
        clip.Curve<Transform>("", "localEulerAngles.x", AnimationCurve.EaseInOut(0f, from, RiseSeconds, to));
        return clip;
    }

    /// <summary>Down, rising, up and falling; "TargetUp" raises it, "isDead" knocks it down from either the rise or the top.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("TrainingTarget").Bool("TargetUp").Bool("isDead");
        var down = c.AddState("Down", Hold("TargetDown", DownAngle));
        var rise = c.AddState("Rise", Swing("TargetRise", DownAngle, UpAngle));
        var up = c.AddState("Up", Hold("TargetStand", UpAngle));
        var fall = c.AddState("Fall", Swing("TargetFall", UpAngle, DownAngle));
        var toRise = down.AddTransition(rise);
        toRise.conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "TargetUp"));
        toRise.conditions.Add(new AnimatorCondition(AnimatorConditionMode.IfNot, "isDead"));
        rise.AddExitTimeTransition(up, 1f, 0f);
        rise.AddTransition(fall).conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "isDead"));
        up.AddTransition(fall).conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, "isDead"));
        fall.AddExitTimeTransition(down, 1f, 0f);
        return c;
    }
}
