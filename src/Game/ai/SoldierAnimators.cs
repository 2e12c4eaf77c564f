using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The animation state machines of the patrolling soldier and the suicide bomber. The integer
/// "state" picks the state (−1 standing, 0 standing alert after a lost target, 1 and 2 patrol walks,
/// 4 run, 5 firing level, 6 looking around, 9 the bomber's run, 15/115 firing downwards, 25/125
/// firing upwards); "MuzzleFlashActive" tells a shot from aiming between shots; the trigger
/// "throwGrenade" plays the throw; the bool "dead" holds the soldier down once he died. Every state
/// shows one of the figure poses, so standing, walking, running, aiming, firing, crouching,
/// throwing and dying look different.
/// </summary>
public static class SoldierAnimators
{
    public const string State = "state";
    public const string IsStatic = "isStatic";
    public const string MuzzleFlashActive = "MuzzleFlashActive";
    public const string SuicideAttackActiveParam = "suicideAttackActive";
    public const string ThrowTrigger = "throwGrenade";
    public const string Dead = "dead";
    /// <summary>Set while the throw plays, so the "state" transitions wait for it to end.</summary>
    public const string Throwing = "throwing";
    public const string DeadState = "dead";

    /// <summary>The figure poses and the soldier's own: looking around, firing upwards and the bomber's charge.</summary>
    public static readonly PoseLibrary Poses = BuildPoses();

    private static PoseLibrary BuildPoses()
    {
        var lib = new PoseLibrary();
        foreach (var name in Figures.FigurePoses.Names) lib.Add(name).CopyFrom(Figures.FigurePoses.Get(name)!);
        lib.Add("lookAround").CopyFrom(Figures.FigurePoses.Get("stand")!)
            .Part("Head", 5f, 0f, 0f).Swing("Head", 0f, 45f, 0f).Swing("Spine", 0f, 15f, 0f).Cycles(1f);
        lib.Add("fireUp").CopyFrom(Figures.FigurePoses.Get("fire")!)
            .Part("Spine", -12f, 0f, 0f).Part("Head", -15f, 0f, 0f)
            .Part("RightArm", -100f, 0f, 10f).Part("LeftArm", -95f, 0f, 30f);
        lib.Add("charge").CopyFrom(Figures.FigurePoses.Get("run")!)
            .Part("RightArm", -150f, 0f, 15f).Part("RightForeArm", -20f, 0f, 0f)
            .Part("LeftArm", -150f, 0f, -15f).Part("LeftForeArm", -20f, 0f, 0f);
        return lib;
    }

    /// <summary>The patrolling soldier's machine.</summary>
    public static AnimatorController SoldierController(string name = "Soldier") => Build(name, bomber: false);

    /// <summary>The bomber's machine: the soldier's, with the shout before the run and the run itself.</summary>
    public static AnimatorController BomberController(string name = "Bomber") => Build(name, bomber: true);

    private static AnimatorController Build(string name, bool bomber)
    {
        var c = new AnimatorController(name + " Controller");
        c.Int(State, -1).Bool(IsStatic).Bool(MuzzleFlashActive).Bool(SuicideAttackActiveParam).Trigger(ThrowTrigger).Bool(Dead).Bool(Throwing);

        Add(c, "idle", "stand", 2f);
        Add(c, "idle1", "aim", 2f);
        Add(c, "walk", "walk", 1f);
        Add(c, "walk1", "walk", 1.2f);
        Add(c, "run", "run", 0.6f);
        Add(c, "aim", "aim", 2f);
        Add(c, "fire", "fire", 0.25f);
        Add(c, "lookAround", "lookAround", 1.75f);
        var down = Add(c, "fireDown", "crouch", 0.3f, loop: false);
        Add(c, "fireDownHold", "crouch", 2f);
        var up = Add(c, "fireUp", "fireUp", 0.3f, loop: false);
        Add(c, "fireUpHold", "fireUp", 2f);
        var thr = Add(c, "throw", "throw", 1f, loop: false);
        Add(c, DeadState, "dead", 1.2f, loop: false);

        down.AddExitTimeTransition(c["fireDownHold"], 1f, 0.1f);
        down.AddStateMachineBehaviour<AnimateShootDown>();
        up.AddExitTimeTransition(c["fireUpHold"], 1f, 0.1f);
        up.AddStateMachineBehaviour<AnimateShootUp>();
        thr.AddExitTimeTransition(c["aim"], 1f, 0.15f);
        thr.OnEnter((a, _, _) => a.SetBool(Throwing, true));
        thr.OnExit((a, _, _) => a.SetBool(Throwing, false));

        c.AddAnyStateTransition("throw").If(ThrowTrigger).IfNot(Dead).Duration(0.1f);
        ByState(c, "idle", -1);
        ByState(c, "idle1", 0);
        ByState(c, "walk", 1);
        ByState(c, "walk1", 2);
        ByState(c, "run", 4);
        ByState(c, "aim", 5).IfNot(MuzzleFlashActive);
        ByState(c, "fire", 5).If(MuzzleFlashActive);
        ByState(c, "lookAround", 6);
        ByState(c, "fireDown", 15);
        ByState(c, "fireDownHold", 115);
        ByState(c, "fireUp", 25);
        ByState(c, "fireUpHold", 125);

        if (bomber)
        {
            var shout = Add(c, "suicideStart", "throw", 0.4f, loop: false);
            Add(c, "suicideRun", "charge", 0.5f);
            shout.AddExitTimeTransition(c["suicideRun"], 1f, 0.1f);
            shout.AddStateMachineBehaviour<SuicideAttackActive>();
            ByState(c, "suicideStart", 9).IfNot(SuicideAttackActiveParam);
            ByState(c, "suicideRun", 9).If(SuicideAttackActiveParam);
        }
        c.SetDefaultState("idle");
        return c;
    }

    private static AnimatorState Add(AnimatorController c, string state, string pose, float length, bool loop = true)
    {
        var s = c.AddState(state, length, loop);
        s.pose = pose;
        return s;
    }

    private static AnimatorStateTransition ByState(AnimatorController c, string state, int value)
        => c.AddAnyStateTransition(state).WhenEquals(State, value).IfNot(Dead).IfNot(Throwing).NoSelf().Duration(0.15f);

    /// <summary>Puts a machine on a built figure and has its pose rig show the soldier's poses.</summary>
    public static void Dress(GameObject figure, AnimatorController controller)
    {
        var animator = figure.GetComponent<Animator>() ?? figure.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var rig = figure.GetComponent<PoseRig>() ?? figure.AddComponent<PoseRig>();
        rig.library = Poses;
        rig.animator = animator;
    }
}

/// <summary>Leaving the start of the downward fire holds it: "state" 15 becomes 115.</summary>
public sealed class AnimateShootDown : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetInteger(SoldierAnimators.State) == 15) animator.SetInteger(SoldierAnimators.State, 115);
    }
}

/// <summary>Leaving the start of the upward fire holds it: "state" 25 becomes 125.</summary>
public sealed class AnimateShootUp : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetInteger(SoldierAnimators.State) == 25) animator.SetInteger(SoldierAnimators.State, 125);
    }
}

/// <summary>The bomber's shout is over: the run proper begins.</summary>
public sealed class SuicideAttackActive : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(SoldierAnimators.SuicideAttackActiveParam, true);
}
