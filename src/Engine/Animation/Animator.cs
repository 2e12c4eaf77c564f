/*
 * Runs one state machine per layer of a controller and writes the resulting clip values into the
 * object. Bind builds the parameter table and the layer records from the controller, and Ensure
 * repeats it whenever the bound controller is no longer the assigned one. Play and the cross-fade
 * methods merely store a request on the layer. Update then steps the layers in order, taking up
 * requests, advancing times, firing clip events, choosing transitions and calling behaviours, and
 * finally blends and applies the motions. Behaviours run user code that may destroy the animator,
 * so stepping checks for destruction after calling them.
 */
namespace Vanguard.Engine;

public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }
public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }

/// <summary>
/// Plays an animator controller: each layer is in one state (or cross-fading into a next one),
/// its time runs at the state's speed times <see cref="speed"/>, and transitions are taken when
/// their conditions on the parameters hold (and their exit time has come). Triggers are used up
/// by the transition that reads them. State behaviours hear enter (when a state starts, also at
/// the start of a cross-fade into it), update (every step) and exit (when a state is left: at
/// once, or at the end of a cross-fade out of it). Stepped after Update by the animation system.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    /// <summary>
    /// The controller that _layers and _params were built from. Setting it to null while a
    /// controller is assigned forces a rebuild at the next Ensure.
    /// </summary>
    private RuntimeAnimatorController? _bound;
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// Keyed by StringToHash of the name, so access by name and by id reaches the same entry.
    /// </summary>
    private Dictionary<int, ParamValue> _params = new();
    /// <summary>
    /// Keys of the warnings already logged; Bind replaces the set, so a problem is reported again
    /// after rebinding.
    /// </summary>
    private HashSet<string> _warned = new();
    /// <summary>
    /// Set when the object goes inactive and used up by the next enable.
    /// </summary>
    private bool _resetOnEnable;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    public bool applyRootMotion;
    /// <summary>When false (the default), switching the object off and on starts the machine afresh.</summary>
    public bool keepAnimatorStateOnDisable;
    public bool fireEvents = true;

    /// <summary>
    /// The live value of one parameter. The type in def decides which field counts; bools and
    /// triggers share b.
    /// </summary>
    private sealed class ParamValue
    {
        public AnimatorControllerParameter def = null!;
        public float f;
        public int i;
        public bool b;
    }

    /// <summary>
    /// Progress of one layer. While next is set a cross-fade is running, and current stays the
    /// source until elapsed reaches duration.
    /// </summary>
    private sealed class LayerRuntime
    {
        public AnimatorControllerLayer layer = null!;
        public AnimatorState? current;
        /// <summary>
        /// Not wrapped: 2.25 means a quarter of the way through the third loop.
        /// </summary>
        public float time;              // normalised
        /// <summary>
        /// False until the first step has sent enter to the starting state, which lets a request
        /// made before that step replace the default state.
        /// </summary>
        public bool entered;
        public AnimatorState? next;
        public float nextTime;
        public float elapsed, duration; // seconds of the cross-fade
        public float weight = 1f;
        /// <summary>
        /// One request waiting for the next step; a later one overwrites it. The fade is in
        /// seconds, and a time of negative infinity means that none was given.
        /// </summary>
        public (AnimatorState state, float time, float fade, bool crossFade)? pending;
        /// <summary>
        /// Instances made by the state's factories at bind time. States without behaviours have no
        /// entry.
        /// </summary>
        public Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
        public bool InTransition => next is not null;
    }

    /// <summary>
    /// FNV-1a over whole UTF-16 characters. It is case-sensitive, relies on overflow wrapping, and
    /// can return negative ids.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The controller played; setting another one starts it from its default states with fresh parameters.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Binds even when the same controller is assigned again, so that also restarts the
            // machine and loses parameter values.
            _controller = value;
            Bind();
        }
    }

    public bool isInitialized => _bound is not null;
    public bool hasBoundPlayables => _bound is not null;
    public int layerCount { get { Ensure(); return _layers.Length; } }

    /// <summary>
    /// Builds a new array on each read, as do parameterCount and GetParameter, so keep the result
    /// when looping.
    /// </summary>
    public AnimatorControllerParameter[] parameters
    { get { Ensure(); return _bound?.Parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>(); } }

    public int parameterCount => parameters.Length;
    public AnimatorControllerParameter GetParameter(int index) => parameters[index];

    private void Ensure()
    {
        if (!ReferenceEquals(_bound, _controller)) Bind();
    }

    /// <summary>
    /// Throws away all layer and parameter state without sending exit to the states that were
    /// playing.
    /// </summary>
    private void Bind()
    {
        _bound = _controller;
        _params = new Dictionary<int, ParamValue>();
        _warned = new HashSet<string>();
        if (_controller is null) { _layers = Array.Empty<LayerRuntime>(); return; }
        foreach (var p in _controller.Parameters)
            _params[StringToHash(p.name)] = new ParamValue { def = p, f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
        var layers = _controller.Layers;
        _layers = new LayerRuntime[layers.Count];
        for (int i = 0; i < layers.Count; i++)
        {
            // The first layer gets weight 1 whatever its default says. Enter is not sent here but
            // in the first step, because entered starts false.
            var lr = new LayerRuntime { layer = layers[i], current = layers[i].defaultState, weight = i == 0 ? 1f : layers[i].defaultWeight };
            foreach (var s in layers[i].states)
            {
                if (s.BehaviourFactories.Count == 0) continue;
                lr.behaviours[s] = s.BehaviourFactories.Select(f => f()).ToArray();
            }
            _layers[i] = lr;
        }
    }

    /// <summary>Returns every state and parameter to its start, as a fresh animator would be.</summary>
    public void Rebind()
    {
        // Clearing the bound controller makes Ensure see a difference and build everything again.
        _bound = null;
        Ensure();
    }

    // ---- lifecycle ----

    protected internal override void EngineEnable()
    {
        // Rebinding also drops parameters set and states requested while the object was off, so
        // set them after enabling or keep the state.
        if (_resetOnEnable && !keepAnimatorStateOnDisable) Rebind();
        _resetOnEnable = false;
        EngineSystems.Get<AnimationSystem>().Add(this);
    }

    protected internal override void EngineDisable()
    {
        // Switching the object off (not just this component) resets the machine when it comes back.
        if (!destroyed && !gameObject.activeInHierarchy) _resetOnEnable = true;
        // Uses Find with a null check, so disabling does not depend on the system still being
        // there.
        EngineSystems.Find<AnimationSystem>()?.Remove(this);
    }

    protected internal override void EngineDestroy() => EngineSystems.Find<AnimationSystem>()?.Remove(this);

    protected internal override void OnCloned()
    {
        // New collections are assigned instead of clearing the old ones, so a source object whose
        // references were carried over keeps its own. The next Ensure builds fresh state for the
        // clone.
        _bound = null;
        _layers = Array.Empty<LayerRuntime>();
        _params = new Dictionary<int, ParamValue>();
        _warned = new HashSet<string>();
        _resetOnEnable = false;
    }

    // ---- parameters ----

    private ParamValue? Param(int hash, string? name, AnimatorControllerParameterType type)
    {
        // Common gate of the parameter getters and setters. On null the setters do nothing and the
        // getters give 0 or false, and the cause is logged once per key.
        Ensure();
        if (_bound is null)
        {
            WarnOnce("no controller", $"Animator on {SafeName}: no controller is playing");
            return null;
        }
        if (!_params.TryGetValue(hash, out var p))
        {
            WarnOnce("missing " + (name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                $"Animator on {SafeName}: parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist");
            return null;
        }
        // Types must match, with one exception: the bool methods accept a trigger. The reverse
        // fails, so SetTrigger on a bool parameter changes nothing.
        if (p.def.type != type && !(type == AnimatorControllerParameterType.Bool && p.def.type == AnimatorControllerParameterType.Trigger))
        {
            WarnOnce("type " + p.def.name, $"Animator on {SafeName}: parameter '{p.def.name}' is a {p.def.type}, not a {type}");
            return null;
        }
        return p;
    }

    private string SafeName => destroyed ? "(destroyed)" : name;

    private void WarnOnce(string key, string message)
    {
        // Add returns true only for a new key, so a call repeated every frame logs once.
        if (_warned.Add(key)) Log.Warning(message);
    }

    public void SetFloat(string name, float value) { var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Float); if (p is not null) p.f = value; }
    /// <summary>
    /// The id must be the StringToHash of the parameter name.
    /// </summary>
    public void SetFloat(int id, float value) { var p = Param(id, null, AnimatorControllerParameterType.Float); if (p is not null) p.f = value; }

    /// <summary>Moves a float towards a value with smoothing over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Float);
        if (p is null) return;
        // Without a damp time there is nothing to smooth, so the value is set at once.
        if (dampTime <= 0f) { p.f = value; return; }
        float v = 0f;
        p.f = Mathf.SmoothDamp(p.f, value, ref v, dampTime, float.PositiveInfinity, deltaTime);
    }

    public float GetFloat(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Float)?.f ?? 0f;
    public float GetFloat(int id) => Param(id, null, AnimatorControllerParameterType.Float)?.f ?? 0f;

    public void SetInteger(string name, int value) { var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Int); if (p is not null) p.i = value; }
    public void SetInteger(int id, int value) { var p = Param(id, null, AnimatorControllerParameterType.Int); if (p is not null) p.i = value; }
    public int GetInteger(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Int)?.i ?? 0;
    public int GetInteger(int id) => Param(id, null, AnimatorControllerParameterType.Int)?.i ?? 0;

    public void SetBool(string name, bool value) { var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Bool); if (p is not null) p.b = value; }
    public void SetBool(int id, bool value) { var p = Param(id, null, AnimatorControllerParameterType.Bool); if (p is not null) p.b = value; }
    public bool GetBool(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Bool)?.b ?? false;
    public bool GetBool(int id) => Param(id, null, AnimatorControllerParameterType.Bool)?.b ?? false;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) { var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Trigger); if (p is not null) p.b = true; }
    public void SetTrigger(int id) { var p = Param(id, null, AnimatorControllerParameterType.Trigger); if (p is not null) p.b = true; }
    public void ResetTrigger(string name) { var p = Param(StringToHash(name), name, AnimatorControllerParameterType.Trigger); if (p is not null) p.b = false; }
    public void ResetTrigger(int id) { var p = Param(id, null, AnimatorControllerParameterType.Trigger); if (p is not null) p.b = false; }

    /// <summary>Whether a trigger is set and not yet used (for checks and tests).</summary>
    public bool IsTriggerSet(string name)
    {
        // Looks the parameter up directly instead of through Param, so a missing name gives false
        // without a warning.
        Ensure();
        return _params.TryGetValue(StringToHash(name), out var p) && p.def.type == AnimatorControllerParameterType.Trigger && p.b;
    }

    public bool HasParameter(string name) { Ensure(); return _params.ContainsKey(StringToHash(name)); }

    // ---- layers and states ----

    public string GetLayerName(int layerIndex) { Ensure(); return _layers[layerIndex].layer.name; }
    public int GetLayerIndex(string layerName) { Ensure(); return Array.FindIndex(_layers, l => l.layer.name == layerName); }
    public float GetLayerWeight(int layerIndex) { Ensure(); return _layers[layerIndex].weight; }
    public void SetLayerWeight(int layerIndex, float weight) { Ensure(); _layers[layerIndex].weight = Mathf.Clamp01(weight); }

    public bool HasState(int layerIndex, int stateId)
    {
        Ensure();
        return layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].layer.FindState(stateId) is not null;
    }

    /// <summary>
    /// Gives null for an index out of range, which callers turn into a default result.
    /// </summary>
    private LayerRuntime? Layer(int index)
    {
        Ensure();
        return index >= 0 && index < _layers.Length ? _layers[index] : null;
    }

    /// <summary>
    /// A copy of the moment: it does not follow the state afterwards. The time is passed on
    /// unwrapped, so its whole part counts finished loops.
    /// </summary>
    private static AnimatorStateInfo Info(LayerRuntime lr, AnimatorState? s, float time, float animatorSpeed) => s is null ? default : new AnimatorStateInfo
    {
        stateName = s.name, layerName = lr.layer.name, stateTag = s.tag, normalizedTime = time,
        length = s.length, speed = s.speed, speedMultiplier = animatorSpeed, loop = s.loop,
    };

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var lr = Layer(layerIndex);
        return lr is null ? default : Info(lr, lr.current, lr.time, speed);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var lr = Layer(layerIndex);
        return lr is null || lr.next is null ? default : Info(lr, lr.next, lr.nextTime, speed);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var lr = Layer(layerIndex);
        if (lr is null || lr.next is null) return default;
        // Progress is the elapsed share of the fade: 0.1 s of a 0.4 s fade gives 0.25.
        return new AnimatorTransitionInfo
        {
            fromName = lr.current?.name, toName = lr.next.name, duration = lr.duration,
            normalizedTime = lr.duration > 0f ? Mathf.Clamp01(lr.elapsed / lr.duration) : 1f,
        };
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    /// <summary>Name of the state a layer is in (the source while cross-fading), or "" without a controller.</summary>
    public string CurrentStateName(int layerIndex = 0) => Layer(layerIndex)?.current?.name ?? "";

    /// <summary>The state a layer is in and, while cross-fading, the state it goes to and how far (0..1).</summary>
    public (AnimatorState? current, float currentTime, AnimatorState? next, float nextTime, float blend) GetPlayback(int layerIndex = 0)
    {
        var lr = Layer(layerIndex);
        if (lr is null) return (null, 0f, null, 0f, 0f);
        // Weight of the next state, from 0 with no cross-fade to 1 at its end; the current state
        // has the rest.
        float blend = lr.next is null ? 0f : lr.duration > 0f ? Mathf.Clamp01(lr.elapsed / lr.duration) : 1f;
        return (lr.current, lr.time, lr.next, lr.nextTime, blend);
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        Ensure();
        // Takes the first match in layer order.
        foreach (var l in _layers)
            foreach (var arr in l.behaviours.Values)
                foreach (var b in arr) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        Ensure();
        return _layers.SelectMany(l => l.behaviours.Values).SelectMany(a => a).OfType<T>().ToArray();
    }

    // ---- playing by name ----

    private (LayerRuntime lr, AnimatorState s)? Find(string stateName, int layer)
    {
        Ensure();
        for (int i = 0; i < _layers.Length; i++)
        {
            // A negative layer searches all layers and the first one that has the state wins;
            // otherwise only the given layer is tried.
            if (layer >= 0 && i != layer) continue;
            var s = _layers[i].layer.FindState(stateName);
            if (s is not null) return (_layers[i], s);
        }
        WarnOnce("state " + stateName, $"Animator on {SafeName}: state '{stateName}' could not be found");
        return null;
    }

    private (LayerRuntime lr, AnimatorState s)? Find(int hash, int layer)
    {
        Ensure();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = _layers[i].layer.FindState(hash);
            if (s is not null) return (_layers[i], s);
        }
        // Unlike the search by name, an unknown hash is not logged, so playing by a wrong hash
        // does nothing silently.
        return null;
    }

    /// <summary>Switches to a state at the next step; the same state keeps playing unless a time is given.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // Nothing changes until the next step, so a query right after this call still reports the
        // old state.
        if (Find(stateName, layer) is { } f) f.lr.pending = (f.s, normalizedTime, 0f, false);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Find(stateNameHash, layer) is { } f) f.lr.pending = (f.s, normalizedTime, 0f, false);
    }

    /// <summary>Cross-fades into a state over a share of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (Find(stateName, layer) is not { } f) return;
        // The share is turned into seconds here: 0.25 of a 2 s state gives a 0.5 s fade. A layer
        // without a state counts as 1 s long.
        float len = f.lr.current?.length ?? 1f;
        f.lr.pending = (f.s, normalizedTimeOffset, normalizedTransitionDuration * len, true);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (Find(stateName, layer) is not { } f) return;
        // The offset is in seconds but layers keep normalised time, so it is divided by the
        // target's length: 0.5 s into a 2 s state becomes 0.25.
        float offset = f.s.length > 0f ? fixedTimeOffset / f.s.length : 0f;
        f.lr.pending = (f.s, offset, fixedTransitionDuration, true);
    }

    // ---- stepping ----

    /// <summary>Steps the machine by <paramref name="deltaTime"/> seconds (before <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        Ensure();
        if (_bound is null) return;
        float dt = deltaTime * speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            // A behaviour called for an earlier layer may have destroyed the animator.
            if (destroyed || !ReferenceEquals(_bound, _controller)) return;
            StepLayer(li, _layers[li], dt);
        }
        // Posing waits until all layers have moved, so it uses the final states of this step.
        if (!destroyed) ApplyMotions();
    }

    /// <summary>
    /// Order matters here: enter and requests first, then time and clip events, then the end of a
    /// fade or a new transition, and update calls last for whatever states are playing by then.
    /// </summary>
    private void StepLayer(int li, LayerRuntime lr, float dt)
    {
        if (!lr.entered && lr.pending is { } first)
        {
            // Asked for before the first step: start there instead of the default state.
            lr.pending = null;
            lr.current = first.state;
            // The fade of the request is ignored because nothing has played yet, and the default
            // state hears neither enter nor exit.
            lr.time = float.IsNegativeInfinity(first.time) ? 0f : first.time;
        }
        if (lr.current is null) return;
        if (!lr.entered)
        {
            // A Play made inside this first enter call is picked up just below, in the same step.
            lr.entered = true;
            Call(lr, li, lr.current, lr.time, 0);
            if (destroyed) return;
        }
        if (lr.pending is { } p)
        {
            // Cleared before it is applied, so a request made by a behaviour during the switch is
            // kept for the next step.
            lr.pending = null;
            ApplyPending(lr, li, p.state, p.time, p.fade, p.crossFade);
            if (destroyed) return;
        }

        var cur = lr.current;
        // The time before advancing is needed to tell which clip events and exit times were passed
        // in this step.
        float prev = lr.time;
        lr.time += Advance(cur, dt);
        FireClipEvents(cur, prev, lr.time);
        // No transition is looked for during a fade, nor in the step that ends it, so triggers set
        // meanwhile stay set until a later step.
        if (lr.next is not null)
        {
            float nprev = lr.nextTime;
            lr.nextTime += Advance(lr.next, dt);
            FireClipEvents(lr.next, nprev, lr.nextTime);
            // The absolute value lets a fade finish when speed is negative. Because dt already
            // includes speed, a 0.4 s fade at speed 2 takes 0.2 s.
            lr.elapsed += MathF.Abs(dt);
            if (lr.elapsed >= lr.duration)
            {
                var old = lr.current!;
                float oldTime = lr.time;
                // The target takes over with the time it reached during the fade, and the swap
                // comes before the exit call so that a behaviour asking for the current state sees
                // the new one.
                lr.current = lr.next;
                lr.time = lr.nextTime;
                lr.next = null;
                Call(lr, li, old, oldTime, 2);
                if (destroyed) return;
            }
        }
        else
        {
            var t = ChooseTransition(lr, prev);
            if (t is not null)
            {
                // Done before Begin, so a trigger set again by an enter or exit behaviour is not
                // wiped.
                ConsumeTriggers(t);
                // Without a fixed duration the value is a share of the source's length: 0.25 in a
                // 2 s state fades for 0.5 s.
                float fade = t.hasFixedDuration ? t.duration : t.duration * (cur.length > 0f ? cur.length : 1f);
                Begin(lr, li, t.destinationState!, t.offset, fade);
                if (destroyed) return;
            }
        }
        if (lr.current is not null)
        {
            // During a fade both states hear update, the source first. A state entered in this
            // step gets its update in the same step.
            Call(lr, li, lr.current!, lr.time, 1);
            if (destroyed) return;
            if (lr.next is not null) Call(lr, li, lr.next, lr.nextTime, 1);
        }
    }

    /// <summary>
    /// Converts seconds to normalised time: 0.1 s at state speed 1 in a 2 s state adds 0.05. A
    /// state without length gains a whole cycle in any step that moves time, so its exit time can
    /// still be reached.
    /// </summary>
    private static float Advance(AnimatorState s, float dt)
    {
        float len = s.length;
        return len > 0f ? dt * s.speed / len : (dt != 0f ? 1f : 0f);
    }

    private void ApplyPending(LayerRuntime lr, int li, AnimatorState state, float time, float fade, bool crossFade)
    {
        if (crossFade)
        {
            // A cross-fade to the state already being faded to, or already playing alone, is
            // ignored, so asking every frame does not restart it.
            if (ReferenceEquals(lr.next, state)) return;
            if (lr.next is null && ReferenceEquals(lr.current, state)) return;
            // A running fade is cut short: its target becomes current and its source hears exit
            // before the new fade starts from there.
            FinishTransition(lr, li);
            if (destroyed) return;
            Begin(lr, li, state, float.IsNegativeInfinity(time) ? 0f : time, fade);
            return;
        }
        // Playing the state that already runs alone changes at most its time and sends no enter or
        // exit.
        if (ReferenceEquals(lr.current, state) && lr.next is null)
        {
            if (!float.IsNegativeInfinity(time)) lr.time = time;
            return;
        }
        // Play cuts straight over: the states left hear their exit, the new one its enter.
        var old = lr.current;
        float oldTime = lr.time;
        var leaving = lr.next;
        float leavingTime = lr.nextTime;
        // The new state is in place before any exit call, so behaviours that query the animator do
        // not see the old one.
        lr.next = null;
        lr.current = state;
        lr.time = float.IsNegativeInfinity(time) ? 0f : time;
        if (leaving is not null && !ReferenceEquals(leaving, state)) { Call(lr, li, leaving, leavingTime, 2); if (destroyed) return; }
        if (old is not null && !ReferenceEquals(old, state)) { Call(lr, li, old, oldTime, 2); if (destroyed) return; }
        // The target of a running fade heard its enter when that fade began, so it is not entered
        // twice.
        if (!ReferenceEquals(leaving, state)) Call(lr, li, state, lr.time, 0);
    }

    /// <summary>
    /// Ends a fade early by the same swap that StepLayer makes when the time is up.
    /// </summary>
    private void FinishTransition(LayerRuntime lr, int li)
    {
        if (lr.next is null) return;
        var old = lr.current!;
        float oldTime = lr.time;
        lr.current = lr.next;
        lr.time = lr.nextTime;
        lr.next = null;
        Call(lr, li, old, oldTime, 2);
    }

    private void Begin(LayerRuntime lr, int li, AnimatorState dest, float offset, float fadeSeconds)
    {
        // With no fade the switch is immediate, exit before enter. Otherwise enter is sent now,
        // and the source hears exit when the fade ends.
        if (fadeSeconds <= 0f)
        {
            var old = lr.current;
            float oldTime = lr.time;
            lr.current = dest;
            lr.time = offset;
            if (old is not null) { Call(lr, li, old, oldTime, 2); if (destroyed) return; }
            Call(lr, li, dest, lr.time, 0);
            return;
        }
        lr.next = dest;
        lr.nextTime = offset;
        lr.elapsed = 0f;
        lr.duration = fadeSeconds;
        Call(lr, li, dest, offset, 0);
    }

    /// <summary>
    /// Any-state transitions are tried before the state's own, and in both lists the first that
    /// qualifies wins, so list order is priority.
    /// </summary>
    private AnimatorStateTransition? ChooseTransition(LayerRuntime lr, float prevTime)
    {
        var cur = lr.current!;
        foreach (var t in lr.layer.anyStateTransitions)
        {
            if (t.destinationState is null) continue;
            // Without this test, an any-state transition on a bool that stays true would restart
            // its own target again and again.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur)) continue;
            // A transition with neither condition nor exit time is never taken.
            if (t.conditions.Count == 0 && !t.hasExitTime) continue;
            if (t.hasExitTime && !ExitTimeReached(cur, t.exitTime, prevTime, lr.time)) continue;
            if (ConditionsHold(t)) return t;
        }
        foreach (var t in cur.transitions)
        {
            if (t.destinationState is null) continue;
            if (t.conditions.Count == 0 && !t.hasExitTime) continue;
            if (t.hasExitTime && !ExitTimeReached(cur, t.exitTime, prevTime, lr.time)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    // A looping state offers an exit time below 1 once every loop; otherwise the time must have reached it.
    private static bool ExitTimeReached(AnimatorState s, float exitTime, float prev, float now)
    {
        // Exit times of 1 or more count whole cycles: 2.5 is reached halfway through the third
        // loop and holds from then on.
        if (!s.loop || exitTime >= 1f) return now >= exitTime;
        // Only the position within the loop counts from here on. Going from 0.7 to 0.85 passes an
        // exit time of 0.8, and the next step no longer does.
        float fPrev = prev - MathF.Floor(prev), fNow = now - MathF.Floor(now);
        bool wrapped = MathF.Floor(now) > MathF.Floor(prev);
        if (!wrapped) return fPrev < exitTime && fNow >= exitTime;
        // The step crossed a loop end, so the exit time may lie in either part. From 0.9 to 1.1,
        // both 0.95 and 0.05 are passed but 0.5 is not.
        return exitTime > fPrev || fNow >= exitTime;
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        // All conditions must hold, and an empty list holds. An unknown parameter makes the
        // transition fail without a warning.
        foreach (var c in t.conditions)
        {
            if (!_params.TryGetValue(StringToHash(c.parameter), out var p)) return false;
            // Bools and triggers share the last arm, and a mode that does not suit the type is
            // false. Equality on ints rounds the threshold, while greater and less compare it as
            // it is, so 3 is greater than 2.5.
            bool ok = p.def.type switch
            {
                AnimatorControllerParameterType.Float => c.mode switch
                {
                    AnimatorConditionMode.Greater => p.f > c.threshold,
                    AnimatorConditionMode.Less => p.f < c.threshold,
                    _ => false,
                },
                AnimatorControllerParameterType.Int => c.mode switch
                {
                    AnimatorConditionMode.Greater => p.i > c.threshold,
                    AnimatorConditionMode.Less => p.i < c.threshold,
                    AnimatorConditionMode.Equals => p.i == (int)MathF.Round(c.threshold),
                    AnimatorConditionMode.NotEqual => p.i != (int)MathF.Round(c.threshold),
                    _ => false,
                },
                _ => c.mode switch
                {
                    AnimatorConditionMode.If => p.b,
                    AnimatorConditionMode.IfNot => !p.b,
                    _ => false,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        // Only triggers are cleared; a bool tested by the same transition keeps its value.
        foreach (var c in t.conditions)
            if (_params.TryGetValue(StringToHash(c.parameter), out var p) && p.def.type == AnimatorControllerParameterType.Trigger)
                p.b = false;
    }

    // kind: 0 enter, 1 update, 2 exit
    private void Call(LayerRuntime lr, int li, AnimatorState s, float time, int kind)
    {
        if (!lr.behaviours.TryGetValue(s, out var list)) return;
        // Built once, so all behaviours in the list get the same time even if one of them changes
        // the layer.
        var info = Info(lr, s, time, speed);
        foreach (var b in list)
        {
            if (destroyed) return;
            // A failing behaviour is reported and the others still run, so the machine's step goes
            // on.
            try
            {
                switch (kind)
                {
                    case 0: b.OnStateEnter(this, info, li); break;
                    case 1: b.OnStateUpdate(this, info, li); break;
                    default: b.OnStateExit(this, info, li); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, $"{b.GetType().Name}.{(kind == 0 ? "OnStateEnter" : kind == 1 ? "OnStateUpdate" : "OnStateExit")}");
            }
        }
    }

    private void FireClipEvents(AnimatorState s, float prevNorm, float nowNorm)
    {
        if (!fireEvents || s.motion is null || s.motion.EventList.Count == 0) return;
        float len = s.length;
        // Events are timed in seconds, so normalised times are multiplied by the length. They are
        // passed unwrapped: 0.9 to 1.1 of a 2 s loop becomes 1.8 to 2.2, which shows that a loop
        // end was crossed.
        AnimationEvents.FireBetween(gameObject, s.motion, prevNorm * len, nowNorm * len, s.loop ? WrapMode.Loop : WrapMode.Once);
    }

    private void ApplyMotions()
    {
        // Layers write one after another, so where two drive the same member the later layer's
        // value stays.
        foreach (var lr in _layers)
        {
            if (lr.current?.motion is null && lr.next?.motion is null) continue;
            // Sums weighted values per member and divides by the weight that took part. At blend
            // 0.25, values 0 and 10 give 2.5, while a member that only the next state drives gets
            // its full 10 instead of a faded 2.5.
            var values = new Dictionary<(string, Type, string), (float sum, float w)>();
            float blend = lr.next is null ? 0f : lr.duration > 0f ? Mathf.Clamp01(lr.elapsed / lr.duration) : 1f;
            Accumulate(values, lr.current, lr.time, 1f - blend);
            if (lr.next is not null) Accumulate(values, lr.next, lr.nextTime, blend);
            foreach (var (key, acc) in values)
                if (acc.w > 0f)
                    CurveTarget.Apply(gameObject, new AnimationCurveBinding { path = key.Item1, type = key.Item2, propertyName = key.Item3 }, acc.sum / acc.w);
        }
    }

    private static void Accumulate(Dictionary<(string, Type, string), (float sum, float w)> values, AnimatorState? s, float normTime, float weight)
    {
        // A state with no weight is left out, so the target adds nothing at the very start of a
        // fade.
        if (s?.motion is null || weight <= 0f) return;
        float len = s.length;
        // Looping time wraps within the length and other states hold at their ends: 1.25 in a 2 s
        // state samples 0.5 s when looping and 2 s when not. The fallback of 1 avoids wrapping by
        // a zero length.
        float t = s.loop ? Mathf.Repeat(normTime * len, len > 0f ? len : 1f) : Mathf.Clamp(normTime * len, 0f, len);
        foreach (var b in s.motion.curves)
        {
            var key = (b.path, b.type, b.propertyName);
            // A member not seen before leaves the pair at zero, so the sum below needs no special
            // case.
            values.TryGetValue(key, out var acc);
            values[key] = (acc.sum + b.curve.Evaluate(t) * weight, acc.w + weight);
        }
    }
}
