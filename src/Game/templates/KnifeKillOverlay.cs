using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The HUD's knife-kill flash: a red wash over the screen while its animation plays. A knife kill
/// starts it ("animState" 1); leaving the state returns "animState" to 0, so it plays once a kill.
/// The hit-effects behaviour on the holder is what the kill reaches it through.
/// </summary>
public static class KnifeKillOverlay
{
    public const string Name = "KnifeKillEffect";
    public const string StateName = "KnifeKill";
    /// <summary>How long the flash stays, seconds.</summary>
    public const float Length = 0.8f;

    public static CanvasBloodEffects Build(Transform hudRoot)
    {
        var holder = UIFactory.Element(Name, hudRoot);
        holder.Stretch();
        var wash = UIFactory.CreateImage(holder, "Wash", new Color(0.6f, 0.02f, 0.02f, 0.45f), Vector2.zero);
        ((RectTransform)wash.transform).Stretch();
        wash.raycastTarget = false;
        wash.gameObject.SetActive(false);

        var controller = new AnimatorController(StateName).Int("animState");
        var idle = controller.AddState("Idle", 1f);
        var flash = controller.AddState(StateName, Length, loop: false);
        flash.OnEnter((_, _, _) => wash.gameObject.SetActive(true));
        flash.OnExit((_, _, _) => wash.gameObject.SetActive(false));
        flash.AddStateMachineBehaviour<KnifeKillEnd>();
        idle.AddTransition(flash).WhenEquals("animState", 1).Duration(0f);
        flash.AddExitTimeTransition(idle, 1f, 0f);
        controller.SetDefaultState("Idle");
        var animator = holder.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var effects = holder.gameObject.AddComponent<CanvasBloodEffects>();
        effects.knifeKillAnimator = animator;
        return effects;
    }
}
