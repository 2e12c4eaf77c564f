/*
 * Plays named clips on a game object by keeping one AnimationState per name and blending the
 * running ones by weight. Play, CrossFade and Blend only change flags, weights and fade settings;
 * Step later moves time, fires events, advances fades and writes the blended curve values to the
 * object. Queued plays use a temporary clone state, held both in the state list and in a waiting
 * queue until the states ahead of it are nearly done. AnimationEvents works out which event times
 * a step passed over and sends the matching method calls.
 */
using System.Collections;

namespace Vanguard.Engine;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }
public enum QueueMode { CompleteOthers = 0, PlayNow = 2 }
public enum AnimationBlendMode { Blend = 0, Additive = 1 }

/// <summary>The playing state of one clip in an <see cref="Animation"/>: time, speed, weight, wrap mode.</summary>
public sealed class AnimationState
{
    public string name { get; internal set; }
    public AnimationClip clip { get; }
    public float speed = 1f;
    public float time;
    public bool enabled;
    public float weight;
    public int layer;
    public WrapMode wrapMode = WrapMode.Default;
    public AnimationBlendMode blendMode = AnimationBlendMode.Blend;

    internal float fadeTarget = 1f;
    /// <summary>
    /// Weight change per second, always a magnitude; the direction comes from fadeTarget.
    /// </summary>
    internal float fadeRate;
    internal bool fading;
    /// <summary>
    /// Name of the state this one was copied from, or null for an ordinary state. A non-null value
    /// marks a single-use clone that StopState deletes.
    /// </summary>
    internal string? queuedCloneOf;

    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }

    public float length => clip.length;

    public float normalizedTime
    {
        // A clip without length reports 0 rather than dividing by zero.
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    public float normalizedSpeed
    {
        // Clip lengths per second: speed 1 on a 2 second clip reads 0.5, and setting 0.5 gives
        // speed 1 again.
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }
}

/// <summary>
/// The clip player for older animations: named clips, play, cross-fade, queue, rewind and stop,
/// with per-state speed, time and wrap mode. Clips drive members by their curves and call
/// methods by name at their event times. Stepped on play time after Update.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private List<AnimationState> _states = new();
    /// <summary>
    /// Waiting clones in start order. Each also sits disabled in _states, so it can be found by
    /// name when its turn comes.
    /// </summary>
    private List<(string name, float fade, QueueMode queue, PlayMode mode, AnimationState clone)> _queue = new();
    private AnimationClip? _clip;

    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;
    public bool animatePhysics;

    /// <summary>The default clip, played by <see cref="Play()"/> and automatically when enabled.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            // Play() looks the default clip up by name, so a state under that name has to exist.
            // One already there is kept with its settings.
            if (value is not null && GetState(value.name) is null) AddClip(value, value.name);
        }
    }

    public AnimationState? this[string name] => GetState(name);

    private AnimationState? GetState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Enumerates a copy, so a caller can stop or remove states inside its loop.
    /// </summary>
    public IEnumerator<AnimationState> GetEnumerator() => _states.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Queued clones are temporary playbacks, so they do not count as clips.
    /// </summary>
    public int GetClipCount() => _states.Count(s => s.queuedCloneOf is null);

    public void AddClip(AnimationClip clip, string newName)
    {
        var existing = GetState(newName);
        // Adding under a used name replaces the state: its time, speed, layer and weight are lost
        // and the new one starts disabled with defaults.
        if (existing is not null) _states.Remove(existing);
        _states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName)
    {
        _states.RemoveAll(s => s.name == clipName);
        // Clears the default as well, so Play() returns false instead of searching for a removed
        // name.
        if (_clip?.name == clipName) _clip = null;
    }

    public void RemoveClip(AnimationClip clip)
    {
        _states.RemoveAll(s => ReferenceEquals(s.clip, clip));
        if (ReferenceEquals(_clip, clip)) _clip = null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    public bool isPlaying => _states.Any(s => s.enabled);

    /// <summary>
    /// A running clone counts as its source, so asking for "walk" is true while a queued copy of
    /// "walk" plays. A clone still waiting is disabled and does not count.
    /// </summary>
    public bool IsPlaying(string name)
        => _states.Any(s => s.enabled && (s.name == name || s.queuedCloneOf == name));

    public bool Play() => _clip is not null && Play(_clip.name);

    public bool Play(PlayMode mode) => _clip is not null && Play(_clip.name, mode);

    /// <summary>Plays the named state at full weight and stops the others; a state already playing does not restart.</summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = GetState(animation);
        if (state is null)
        {
            Log.Warning($"Animation '{animation}' not found on {name}");
            return false;
        }
        foreach (var s in _states)
            if (!ReferenceEquals(s, state) && (mode == PlayMode.StopAll || s.layer == state.layer)) StopState(s);
        // Time is left alone, so a running state carries on from where it is, while a stopped one
        // starts at 0 because StopState rewound it.
        state.enabled = true;
        state.weight = 1f;
        // Cancels an unfinished fade, which would otherwise pull the weight away from 1 in the
        // next Step.
        state.fading = false;
        return true;
    }

    /// <summary>Fades the named state in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = GetState(animation);
        if (state is null) { Log.Warning($"Animation '{animation}' not found on {name}"); return; }
        if (fadeLength <= 0f) { Play(animation, mode); return; }
        foreach (var s in _states)
        {
            // Disabled states are skipped, which leaves clones still waiting in the queue
            // untouched.
            if (ReferenceEquals(s, state) || !s.enabled) continue;
            if (mode == PlayMode.StopAll || s.layer == state.layer) FadeTo(s, 0f, fadeLength);
        }
        // Only a stopped state starts from weight 0. One already running, even while fading out,
        // turns round from its current weight without a jump.
        if (!state.enabled) { state.enabled = true; state.weight = 0f; }
        FadeTo(state, 1f, fadeLength);
    }

    /// <summary>Fades the named state towards a weight without touching the others.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = GetState(animation);
        if (state is null) return;
        if (!state.enabled) { state.enabled = true; state.weight = 0f; }
        FadeTo(state, targetWeight, fadeLength);
    }

    private static void FadeTo(AnimationState s, float target, float seconds)
    {
        s.fadeTarget = target;
        // Spreads the remaining distance over the whole fade: from 0.4 to 1 in 0.3 seconds gives
        // 0.6 / 0.3 = 2 per second.
        s.fadeRate = seconds > 0f ? MathF.Abs(target - s.weight) / seconds : float.PositiveInfinity;
        // The rate is 0 when the weight is already at the target. A positive rate is used instead,
        // and the next Step finds the target reached and ends the fade.
        if (s.fadeRate <= 0f) s.fadeRate = 1f / seconds;
        s.fading = true;
    }

    /// <summary>Plays a copy of the named state after the others finish (or at once with <see cref="QueueMode.PlayNow"/>).</summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(animation, 0f, queue, mode);

    public AnimationState? CrossFadeQueued(string animation, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(animation, fadeLength, queue, mode);

    private AnimationState? Queue(string animation, float fade, QueueMode queue, PlayMode mode)
    {
        var source = GetState(animation);
        if (source is null) { Log.Warning($"Animation '{animation}' not found on {name}"); return null; }
        var clone = new AnimationState(animation + " - Queued Clone", source.clip)
        {
            speed = source.speed, layer = source.layer, wrapMode = source.wrapMode, queuedCloneOf = animation,
        };
        // The clone is listed at once but stays disabled, so the caller can adjust the returned
        // state before it starts.
        _states.Add(clone);
        if (queue == QueueMode.PlayNow) Start(clone, fade, mode);
        else _queue.Add((animation, fade, queue, mode, clone));
        return clone;
    }

    private void Start(AnimationState s, float fade, PlayMode mode)
    {
        if (fade > 0f) CrossFade(s.name, fade, mode);
        else Play(s.name, mode);
    }

    public void Rewind() { foreach (var s in _states) s.time = 0f; }
    public void Rewind(string name) { var s = GetState(name); if (s is not null) s.time = 0f; }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        // Loops over a copy because StopState removes clones from _states.
        foreach (var s in _states.ToArray()) StopState(s);
        _queue.Clear();
    }

    public void Stop(string name)
    {
        foreach (var s in _states.ToArray())
            if (s.name == name || s.queuedCloneOf == name) StopState(s);
    }

    private void StopState(AnimationState s)
    {
        s.enabled = false;
        s.weight = 0f;
        s.time = 0f;
        s.fading = false;
        // A clone lives for one playback, so stopping it drops it from the states and from the
        // queue if it was still waiting.
        if (s.queuedCloneOf is not null)
        {
            _states.Remove(s);
            _queue.RemoveAll(q => ReferenceEquals(q.clone, s));
        }
    }

    /// <summary>Applies the current pose of the playing states at once.</summary>
    public void Sample() => ApplyCurves();

    protected internal override void EngineEnable()
    {
        EngineSystems.Get<AnimationSystem>().Add(this);
        // Disabling leaves the states as they were, so on re-enabling a state that was playing
        // continues and the default clip is not started over it.
        if (playAutomatically && _clip is not null && !isPlaying) Play();
    }

    protected internal override void EngineDisable() => EngineSystems.Find<AnimationSystem>()?.Remove(this);
    protected internal override void EngineDestroy() => EngineSystems.Find<AnimationSystem>()?.Remove(this);

    protected internal override void OnCloned()
    {
        // The copy gets its own states (the shallow copy shares the lists).
        _states = _states.Where(s => s.queuedCloneOf is null).Select(s => new AnimationState(s.name, s.clip)
        { speed = s.speed, layer = s.layer, wrapMode = s.wrapMode, blendMode = s.blendMode }).ToList();
        _queue = new();
    }

    /// <summary>
    /// The most specific setting wins: state, then clip, then component, then Once. The result is
    /// never Default, so callers need not handle it.
    /// </summary>
    internal WrapMode ResolveWrap(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (s.clip.wrapMode != WrapMode.Default) return s.clip.wrapMode;
        return wrapMode != WrapMode.Default ? wrapMode : WrapMode.Once;
    }

    /// <summary>One step of play time: queued starts, time and events, fades, then the curves.</summary>
    internal void Step(float dt)
    {
        // Runs before time advances, so a clone that becomes due gets its first time step in this
        // same call.
        StartDueQueued();
        // Iterates a copy because event handlers and StopState can change the list during the
        // loop.
        foreach (var s in _states.ToArray())
        {
            if (!s.enabled) continue;
            float prev = s.time;
            s.time += dt * s.speed;
            var wrap = ResolveWrap(s);
            float len = s.length;
            // Events come before the end checks, so one at the clip's end still fires in the step
            // that finishes it, before StopState rewinds the time.
            AnimationEvents.FireBetween(gameObject, s.clip, prev, s.time, wrap);
            // A handler may have destroyed or deactivated the object; the remaining states and the
            // curves are then skipped.
            if (destroyed || !gameObject.activeInHierarchy) return;
            if (wrap == WrapMode.Once && len >= 0f && s.time >= len && s.speed >= 0f)
            {
                // Writes the last pose directly, because StopState sets the weight to 0 and
                // ApplyCurves then ignores this state. Without it a step from 0.95 to 1.05 on a 1
                // second clip would leave the object short of its final pose.
                s.clip.SampleAnimation(gameObject, len);
                StopState(s);
                continue;
            }
            // Reverse playback ends at 0, so a state played backwards from time 0 stops on its
            // first step.
            if (wrap == WrapMode.Once && s.speed < 0f && s.time <= 0f)
            {
                StopState(s);
                continue;
            }
            if (s.fading)
            {
                s.weight = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeRate * dt);
                if (MathF.Abs(s.weight - s.fadeTarget) < 1E-5f)
                {
                    s.weight = s.fadeTarget;
                    s.fading = false;
                    // Reaching zero ends playback and rewinds, whether the fade came from
                    // CrossFade or from Blend with target 0.
                    if (s.weight <= 0f) StopState(s);
                }
            }
        }
        ApplyCurves();
    }

    private void StartDueQueued()
    {
        // Only the head of the queue is tested, so clones start strictly in order. Several can
        // start in one call if nothing holds them back.
        while (_queue.Count > 0)
        {
            var q = _queue[0];
            bool othersBusy = false;
            foreach (var s in _states)
            {
                if (!s.enabled || ReferenceEquals(s, q.clone)) continue;
                if (q.mode != PlayMode.StopAll && s.layer != q.clone.layer) continue;
                // A state already fading out does not hold the queue up.
                if (s.fading && s.fadeTarget <= 0f) continue;
                var wrap = ResolveWrap(s);
                // Real seconds left, allowing for speed: length 2, time 1, speed 2 leaves 0.5.
                // States that loop, hold or do not run forwards never finish on their own, so they
                // block the queue until stopped or faded out.
                float remaining = wrap == WrapMode.Once && s.speed > 0f ? (s.length - s.time) / s.speed : float.PositiveInfinity;
                // Starting once the rest fits inside the fade makes both overlap: with 0.2 seconds
                // left, a 0.3 second fade starts now, while a fade of 0 waits for the end.
                if (remaining > q.fade) { othersBusy = true; break; }
            }
            if (othersBusy) return;
            _queue.RemoveAt(0);
            Start(q.clone, q.fade, q.mode);
        }
    }

    private void ApplyCurves()
    {
        // Sums per animated member, keyed by path, type and property, so that clips driving the
        // same member are mixed before anything is written.
        var weighted = new Dictionary<(string, Type, string), (float sum, float weight)>();
        foreach (var s in _states)
        {
            if (!s.enabled || s.weight <= 0f || s.clip.curves.Count == 0) continue;
            // ClampForever is sampled like Once; the two differ in Step, which stops only Once at
            // the end.
            float t = AnimationClip.WrapTime(s.time, s.length, ResolveWrap(s) == WrapMode.ClampForever ? WrapMode.Once : ResolveWrap(s));
            foreach (var b in s.clip.curves)
            {
                var key = (b.path, b.type, b.propertyName);
                weighted.TryGetValue(key, out var acc);
                weighted[key] = (acc.sum + b.curve.Evaluate(t) * s.weight, acc.weight + s.weight);
            }
        }
        foreach (var (key, acc) in weighted)
        {
            if (acc.weight <= 0f) continue;
            // Dividing by the total weight gives an average: 10 at weight 0.75 and 20 at 0.25 give
            // 12.5. A member driven by one state gets its full value even at a low weight.
            CurveTarget.Apply(gameObject, new AnimationCurveBinding { path = key.Item1, type = key.Item2, propertyName = key.Item3 }, acc.sum / acc.weight);
        }
    }
}

/// <summary>Fires clip events whose times a step of play time passed over.</summary>
internal static class AnimationEvents
{
    /// <summary>
    /// Object and function names already reported, shared by all animations, so a missing receiver
    /// is logged once and not on every loop.
    /// </summary>
    private static readonly HashSet<string> Warned = new();

    public static void FireBetween(GameObject go, AnimationClip clip, float from, float to, WrapMode wrap)
    {
        var events = clip.EventList;
        if (events.Count == 0 || to == from) return;
        float len = clip.length;
        bool forward = to > from;
        // Orders the range so that reverse playback uses the same tests.
        float lo = forward ? from : to, hi = forward ? to : from;
        foreach (var e in events.ToArray())
        {
            if (wrap is WrapMode.Loop && len > 0f)
            {
                // State time keeps growing across loops, so the event is tested in each cycle the
                // step touches. With length 2 and an event at 0.5, a step from 1.9 to 2.6 covers
                // cycles 0 and 1 and fires at 2.5.
                long k0 = (long)MathF.Floor(lo / len), k1 = (long)MathF.Floor(hi / len);
                // At most 64 cycles are tried per event, which bounds the work when a step is huge
                // compared with the clip.
                for (long k = k0; k <= k1 && k - k0 < 64; k++) TryFire(go, e, k * len + e.time, lo, hi, forward);
            }
            else if (wrap is WrapMode.PingPong && len > 0f)
            {
                float p = 2f * len;
                long k0 = (long)MathF.Floor(lo / p), k1 = (long)MathF.Floor(hi / p);
                for (long k = k0; k <= k1 && k - k0 < 64; k++)
                {
                    TryFire(go, e, k * p + e.time, lo, hi, forward);
                    // A full period is there and back, so the event is passed twice: length 2 and
                    // time 0.5 give 0.5 and 3.5. An event at the turning point has both times
                    // equal and is tried once.
                    if (e.time < len) TryFire(go, e, k * p + p - e.time, lo, hi, forward);
                }
            }
            else
            {
                // An event at (or past) the end fires when the time reaches it, once.
                bool hit = e.time >= len ? e.time > lo && e.time <= hi : e.time >= lo && e.time < hi;
                if (hit) Fire(go, e);
            }
            // The handler may have destroyed the object, so the remaining events are dropped.
            if (go.destroyed) return;
        }
    }

    private static void TryFire(GameObject go, AnimationEvent e, float when, float lo, float hi, bool forward)
    {
        // The start of the step counts and its end does not, so an event on the border of two
        // steps fires once: at 0.5, a step from 0 to 0.5 skips it and one from 0.5 to 1 fires it.
        // Playing backwards swaps the open end.
        if (forward ? when >= lo && when < hi : when > lo && when <= hi) Fire(go, e);
    }

    public static void Fire(GameObject go, AnimationEvent e)
    {
        if (go.destroyed || string.IsNullOrEmpty(e.functionName)) return;
        bool any = false;
        // Looks for a receiver first, so a missing one gives a single warning here instead of a
        // send that reaches nothing.
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.destroyed && Messaging.HasMethod(b, e.functionName)) { any = true; break; }
        if (!any)
        {
            if (Warned.Add(go.name + "/" + e.functionName))
                Log.Warning($"Animation event '{e.functionName}' on {go.name} has no receiver");
            return;
        }
        Messaging.Send(go, e.functionName, e.Argument(), SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Forgets the reported pairs, so each can be warned about again.
    /// </summary>
    internal static void Reset() => Warned.Clear();
}
