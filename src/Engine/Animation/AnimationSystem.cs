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
                Step(a, a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
            }
        }
        finally { Snapshot.Return(animators, n); }
        var animations = Snapshot.Of(_animations, out n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var anim = animations[i];
                if (anim.destroyed || !anim.isActiveAndEnabled) continue;
                try { anim.Step(Time.deltaTime); }
                catch (Exception e) { Runtime.ReportException(e, $"Animation on {anim.name}"); }
            }
        }
        finally { Snapshot.Return(animations, n); }
        var rigs = Snapshot.Of(_rigs, out n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = rigs[i];
                if (r.destroyed || !r.isActiveAndEnabled) continue;
                try { r.Apply(Time.deltaTime); }
                catch (Exception e) { Runtime.ReportException(e, $"PoseRig on {r.name}"); }
            }
        }
        finally { Snapshot.Return(rigs, n); }
    }

    private static void Step(Animator a, float dt)
    {
        try { a.Update(dt); }
        catch (Exception e) { Runtime.ReportException(e, $"Animator on {a.name}"); }
    }

    public override void Reset()
    {
        _animators.Clear(); _animations.Clear(); _rigs.Clear();
        AnimationEvents.Reset();
    }
}
