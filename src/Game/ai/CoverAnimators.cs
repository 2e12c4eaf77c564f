using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Animator controllers of the cover soldier (with the standing, sitting and lying static shooters),
/// the bazooka man, the mounted gunner and the sniper. Each state shows a figure pose, so aiming,
/// firing, crouching in cover, lying and dying look different.
/// </summary>
public static class CoverAnimators
{
    /// <summary>The figure poses plus the aimed-up and aimed-down, sitting-fire and lying-fire variants.</summary>
    public static readonly PoseLibrary Poses = BuildPoses();

    private static PoseLibrary BuildPoses()
    {
        var lib = new PoseLibrary();
        var basic = Figures.FigurePoses;
        foreach (var name in basic.Names) lib.Add(name).CopyFrom(basic.Get(name)!);
        lib.Alias("idle", "stand").Alias("idle1", "stand").Alias("patrol", "walk").Alias("shoot", "fire");
        Pose Copy(string name, string from) => lib.Add(name).CopyFrom(lib.Get(from)!);
        Copy("aimDown", "aim").Part("Spine", 18f, 0f, 0f).Part("Head", 14f, 0f, 0f);
        Copy("aimUp", "aim").Part("Spine", -12f, 0f, 0f).Part("Head", -16f, 0f, 0f);
        Copy("fireDown", "fire").Part("Spine", 18f, 0f, 0f).Part("Head", 14f, 0f, 0f);
        Copy("fireUp", "fire").Part("Spine", -12f, 0f, 0f).Part("Head", -16f, 0f, 0f);
        Copy("crouchFire", "crouch").Swing("Spine", -3f, 0f, 0f).Swing("RightArm", 4f, 0f, 0f).Cycles(4f);
        Copy("proneFire", "prone").Swing("RightArm", 3f, 0f, 0f).Swing("Head", -2f, 0f, 0f).Cycles(4f);
        // Hunkered down behind cover: lower than the firing crouch, head tucked, gun held in.
        Copy("hide", "crouch").Shift("Hips", 0f, -0.5f, 0f).Part("Spine", 30f, 0f, 0f).Part("Head", 25f, 0f, 0f)
            .Part("RightArm", -40f, 0f, 10f).Part("LeftArm", -50f, 0f, 25f);
        Copy("recoil", "fire").Part("Spine", -8f, 0f, 0f).Swing("Spine", -6f, 0f, 0f).Cycles(1f);
        return lib;
    }

    /// <summary>Poses one soldier controller uses for its states.</summary>
    private sealed record SoldierPoses(string idle, string run, string aim, string aimDown, string aimUp, string fire, string fireDown, string fireUp, string cover, string coverFire);

    private static readonly SoldierPoses Moving = new("stand", "run", "aim", "aimDown", "aimUp", "fire", "fireDown", "fireUp", "hide", "fire");
    private static readonly SoldierPoses Sitting = new("crouch", "crouch", "crouch", "crouch", "crouch", "crouchFire", "crouchFire", "crouchFire", "hide", "crouchFire");
    private static readonly SoldierPoses Lying = new("prone", "prone", "prone", "prone", "prone", "proneFire", "proneFire", "proneFire", "prone", "proneFire");

    /// <summary>The moving cover soldier (also the standing static shooter).</summary>
    public static AnimatorController CoverSoldier() => Soldier("CoverSoldier", Moving);

    /// <summary>The bazooka man: the cover soldier's states and a launch on "FireBazooka".</summary>
    public static AnimatorController BazookaSoldier() => Soldier("BazookaSoldier", Moving);

    /// <summary>The pose controllers of the static shooters, indexed like <see cref="EnemyAINew.StaticType"/>.</summary>
    public static List<RuntimeAnimatorController> StaticShooters() => new()
    {
        Soldier("StandingShooter", Moving),
        Soldier("SittingShooter", Sitting),
        Soldier("LyingShooter", Lying),
    };

    /// <summary>
    /// States driven by the integer "state" (-1 idle, 4 run, 5/15/25 aim level/down/up with 115/125
    /// the settled down/up, 900 cover) and the bool "shooting" (firing rather than aiming); a
    /// "FireBazooka" launch; "dead" from anywhere.
    /// </summary>
    private static AnimatorController Soldier(string name, SoldierPoses p)
    {
        var c = new AnimatorController(name).Int("state", EnemyAINew.AnimIdle).Bool("shooting").Bool("dead").Bool("MuzzleFlashActive").Trigger("FireBazooka");
        var driven = new List<(AnimatorState state, List<Action<AnimatorStateTransition>> when)>();
        void Driven(string state, string pose, float length, params Action<AnimatorStateTransition>[] when)
        {
            var s = c.AddState(state, length);
            s.pose = pose;
            driven.Add((s, when.ToList()));
        }
        static Action<AnimatorStateTransition> StateIs(int v, bool? shooting = null) => t =>
        {
            t.WhenEquals("state", v);
            if (shooting == true) t.If("shooting");
            else if (shooting == false) t.IfNot("shooting");
        };
        Driven("idle", p.idle, 2f, StateIs(EnemyAINew.AnimIdle), StateIs(0));
        Driven("run", p.run, 0.6f, StateIs(EnemyAINew.AnimRun));
        Driven("aim", p.aim, 2f, StateIs(EnemyAINew.AnimAim, false));
        Driven("aimDown", p.aimDown, 2f, StateIs(EnemyAINew.AnimAimDown, false), StateIs(EnemyAINew.AnimAimDownDone, false));
        Driven("aimUp", p.aimUp, 2f, StateIs(EnemyAINew.AnimAimUp, false), StateIs(EnemyAINew.AnimAimUpDone, false));
        Driven("fire", p.fire, 0.25f, StateIs(EnemyAINew.AnimAim, true));
        Driven("fireDown", p.fireDown, 0.25f, StateIs(EnemyAINew.AnimAimDown, true), StateIs(EnemyAINew.AnimAimDownDone, true));
        Driven("fireUp", p.fireUp, 0.25f, StateIs(EnemyAINew.AnimAimUp, true), StateIs(EnemyAINew.AnimAimUpDone, true));
        Driven("cover", p.cover, 2f, StateIs(EnemyAINew.AnimCover, false));
        Driven("coverFire", p.coverFire, 0.25f, StateIs(EnemyAINew.AnimCover, true));
        Wire(driven, c);

        // The aim-down and aim-up poses settle into their held variants when they end.
        c["aimDown"].OnExit((a, _, _) => { if (a.GetInteger("state") == EnemyAINew.AnimAimDown) a.SetInteger("state", EnemyAINew.AnimAimDownDone); });
        c["aimUp"].OnExit((a, _, _) => { if (a.GetInteger("state") == EnemyAINew.AnimAimUp) a.SetInteger("state", EnemyAINew.AnimAimUpDone); });

        var launch = c.AddState("bazookaFire", 0.5f, loop: false);
        launch.pose = "recoil";
        c.AddAnyStateTransition(launch).If("FireBazooka").IfNot("dead").Duration(0.05f);
        launch.AddExitTimeTransition(c["aim"], 1f, 0.15f);

        var death = c.AddState("dead", 1.2f, loop: false);
        c.AddAnyStateTransition(death).If("dead").NoSelf().Duration(0.2f);
        return c;
    }

    /// <summary>From every driven state to every other one, by that state's conditions (any one set suffices).</summary>
    private static void Wire(List<(AnimatorState state, List<Action<AnimatorStateTransition>> when)> driven, AnimatorController c)
    {
        foreach (var (from, _) in driven)
            foreach (var (to, when) in driven)
            {
                if (ReferenceEquals(from, to)) continue;
                foreach (var w in when)
                {
                    var t = from.AddTransition(to).Duration(0.15f);
                    w(t);
                    t.IfNot("dead");
                }
            }
    }

    /// <summary>The gunner: "Idle" (0), "AimLevel" (10, 11), "AimDown" (20, 21), "Death"; the aim states tell the "inTransition" hook.</summary>
    public static AnimatorController Gunner()
    {
        var c = new AnimatorController("Gunner").Int("state").Bool("inTransition").Bool("dead");
        var driven = new List<(AnimatorState, List<Action<AnimatorStateTransition>>)>();
        AnimatorState Driven(string state, string pose, params int[] values)
        {
            var s = c.AddState(state, state == "Idle" ? 2f : 0.25f);
            s.pose = pose;
            driven.Add((s, values.Select(v => (Action<AnimatorStateTransition>)(t => t.WhenEquals("state", v))).ToList()));
            return s;
        }
        Driven("Idle", "stand", PostShooter.AnimIdle);
        Driven("AimLevel", "fire", PostShooter.AnimAim, PostShooter.AnimAimDone).AddStateMachineBehaviour<GunnerTransitionComplete>();
        Driven("AimDown", "fireDown", PostShooter.AnimAimDown, PostShooter.AnimAimDownDone).AddStateMachineBehaviour<GunnerTransitionComplete>();
        Wire(driven, c);
        var death = c.AddState("Death", 1.2f, loop: false);
        death.pose = "dead";
        c.AddAnyStateTransition(death).If("dead").NoSelf().Duration(0.2f);
        return c;
    }

    /// <summary>The sniper: the gunner's aim states (aimed, not firing) and the one-shot states on the trigger "shoot".</summary>
    public static AnimatorController Sniper()
    {
        var c = new AnimatorController("Sniper").Int("state").Bool("inTransition").Bool("dead").Trigger("shoot");
        var driven = new List<(AnimatorState, List<Action<AnimatorStateTransition>>)>();
        AnimatorState Driven(string state, string pose, params int[] values)
        {
            var s = c.AddState(state, 2f);
            s.pose = pose;
            driven.Add((s, values.Select(v => (Action<AnimatorStateTransition>)(t => t.WhenEquals("state", v))).ToList()));
            return s;
        }
        Driven("Idle", "stand", PostShooter.AnimIdle);
        var aim = Driven("Aim", "aim", PostShooter.AnimAim, PostShooter.AnimAimDone);
        var aimDown = Driven("AimDown", "aimDown", PostShooter.AnimAimDown, PostShooter.AnimAimDownDone);
        Wire(driven, c);
        var shot = c.AddState("OneShotNormal", 0.5f, loop: false);
        shot.pose = "recoil";
        var shotDown = c.AddState("OneShotDown", 0.5f, loop: false);
        shotDown.pose = "fireDown";
        aim.AddTransition(shot).If("shoot").Duration(0.05f);
        aimDown.AddTransition(shotDown).If("shoot").Duration(0.05f);
        shot.AddExitTimeTransition(aim, 1f, 0.1f);
        shotDown.AddExitTimeTransition(aimDown, 1f, 0.1f);
        var death = c.AddState("Death", 1.2f, loop: false);
        death.pose = "dead";
        c.AddAnyStateTransition(death).If("dead").NoSelf().Duration(0.2f);
        return c;
    }
}

/// <summary>
/// Hook on the gunner's aim states: "inTransition" is true while the state plays; leaving it moves
/// "state" 10 to 11 and 20 to 21.
/// </summary>
public sealed class GunnerTransitionComplete : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("inTransition", true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetBool("inTransition", false);
        int s = animator.GetInteger("state");
        if (s == PostShooter.AnimAim) animator.SetInteger("state", PostShooter.AnimAimDone);
        else if (s == PostShooter.AnimAimDown) animator.SetInteger("state", PostShooter.AnimAimDownDone);
    }
}
