/*
 * Steps the registered animators, clip players and pose rigs at the right moments of a frame.
 * Components register through Add and Remove, as Animator does when enabled and disabled. Each
 * pass walks a snapshot, since callbacks may change the lists, and hands the snapshot back in a
 * finally block. Exceptions are reported per component so that the rest still get their step.
 */
namespace Vanguard.Engine;

/// <summary>
/// Steps animators and clip players after Update (animators set to physics in the fixed step),
/// then lets pose rigs place the body parts for the states just reached.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _animations = new();
    private readonly List<PoseRig> _rigs = new();

    public override int Order => 100;

    /// <summary>
    /// The Contains test keeps a component registered twice from being stepped twice in one pass.
    /// </summary>
    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(Animation a) { if (!_animations.Contains(a)) _animations.Add(a); }
    internal void Remove(Animation a) => _animations.Remove(a);
    internal void Add(PoseRig r) { if (!_rigs.Contains(r)) _rigs.Add(r); }
    internal void Remove(PoseRig r) => _rigs.Remove(r);

    public int AnimatorCount => _animators.Count;

    public override void FixedStep()
    {
        var animators = Snapshot.Of(_animators, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                // The copy may still hold an animator that an earlier one destroyed or switched
                // off in this pass, so its state is tested again here.
                if (a.destroyed || !a.isActiveAndEnabled || a.updateMode != AnimatorUpdateMode.AnimatePhysics) continue;
                Step(a, Time.fixedDeltaTime);
            }
        }
        finally { Snapshot.Return(animators, n); }
    }

    public override void AfterUpdate()
    {
        var animators = Snapshot.Of(_animators, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a.destroyed || !a.isActiveAndEnabled || a.updateMode == AnimatorUpdateMode.AnimatePhysics) continue;
                // Unscaled animators keep moving when the time scale is zero.
                Step(a, a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
            }
        }
        finally { Snapshot.Return(animators, n); }
        // Rigs come last because they follow the states that the steps above have reached.
        Each(_animations, static (anim, dt) => anim.Step(dt), "Animation");
        Each(_rigs, static (rig, dt) => rig.Apply(dt), "PoseRig");
    }

    // Walks a copy (a step may add or remove entries), skipping what was switched off meanwhile.
    private static void Each<T>(List<T> list, Action<T, float> step, string what) where T : Behaviour
    {
        var copy = Snapshot.Of(list, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = copy[i];
                if (item.destroyed || !item.isActiveAndEnabled) continue;
                try { step(item, Time.deltaTime); }
                catch (Exception e) { Runtime.ReportException(e, $"{what} on {item.name}"); }
            }
        }
        finally { Snapshot.Return(copy, n); }
    }

    private static void Step(Animator a, float dt)
    {
        try { a.Update(dt); }
        catch (Exception e) { Runtime.ReportException(e, $"Animator on {a.name}"); }
    }

    /// <summary>
    /// Also resets AnimationEvents. A component dropped here is stepped again only after it has
    /// been added anew.
    /// </summary>
    public override void Reset()
    {
        _animators.Clear(); _animations.Clear(); _rigs.Clear();
        AnimationEvents.Reset();
    }
}
