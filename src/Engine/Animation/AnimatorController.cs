namespace Vanguard.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A test of one parameter; a transition is taken when all of its conditions hold.</summary>
public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    { this.mode = mode; this.parameter = parameter; this.threshold = threshold; }
}

/// <summary>
/// A way out of a state: conditions on parameters, an optional exit time (normalised time of the
/// source state), and a cross-fade duration (seconds, or a share of the source state's length
/// when <see cref="hasFixedDuration"/> is false).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.1f;
    public bool hasFixedDuration = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
    public string name = "";

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    // Fluent helpers for building controllers in code.
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition WhenNotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorStateTransition ExitTime(float normalizedTime) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimatorStateTransition Duration(float seconds) { duration = seconds; hasFixedDuration = true; return this; }
    public AnimatorStateTransition NoSelf() { canTransitionToSelf = false; return this; }
}

/// <summary>
/// A named state: a length in seconds (or that of its clip), a speed, whether it loops, the
/// transitions out of it, and the behaviours that hear its enter, update and exit.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<Func<StateMachineBehaviour>> _behaviourFactories = new();
    private float _length = 1f;

    public string name;
    public string tag = "";
    public float speed = 1f;
    public bool loop = true;
    /// <summary>Keyframed clip the state plays on the animated object (curves and events), optional.</summary>
    public AnimationClip? motion;
    /// <summary>Name of the body pose a <see cref="PoseRig"/> shows in this state; the state name when empty.</summary>
    public string pose = "";
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorState(string name) { this.name = name; }

    public int nameHash => Animator.StringToHash(name);

    /// <summary>Seconds; the clip's length when the state has a clip and no length was set.</summary>
    public float length
    {
        get => motion is not null && _lengthFromClip ? motion.length : _length;
        set { _length = value; _lengthFromClip = false; }
    }

    private bool _lengthFromClip;

    internal void UseClipLength() => _lengthFromClip = true;

    public string poseName => string.IsNullOrEmpty(pose) ? name : pose;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => _behaviourFactories;

    /// <summary>Attaches a behaviour class; every animator playing the controller gets its own instance.</summary>
    public AnimatorState AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        _behaviourFactories.Add(() => new T());
        return this;
    }

    /// <summary>Attaches behaviours made by a factory (one per animator), so they can be configured.</summary>
    public AnimatorState AddStateMachineBehaviour(Func<StateMachineBehaviour> factory)
    {
        _behaviourFactories.Add(factory);
        return this;
    }

    /// <summary>Attaches lambdas as enter, update and exit handlers.</summary>
    public AnimatorState OnEnter(Action<Animator, AnimatorStateInfo, int> handler)
        => AddStateMachineBehaviour(() => new DelegateStateBehaviour { enter = handler });

    public AnimatorState OnExit(Action<Animator, AnimatorStateInfo, int> handler)
        => AddStateMachineBehaviour(() => new DelegateStateBehaviour { exit = handler });

    public AnimatorState OnUpdate(Action<Animator, AnimatorStateInfo, int> handler)
        => AddStateMachineBehaviour(() => new DelegateStateBehaviour { update = handler });

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddExitTimeTransition(AnimatorState destination, float exitTime = 1f, float duration = 0.1f)
        => AddTransition(destination).ExitTime(exitTime).Duration(duration);
}

/// <summary>A layer of a controller: its states, the state it starts in, and transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    public string name;
    public readonly List<AnimatorState> states = new();
    public AnimatorState? defaultState;
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public float defaultWeight = 1f;

    public AnimatorControllerLayer(string name) { this.name = name; }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        int dot = stateName.LastIndexOf('.');
        if (dot > 0 && stateName[..dot] == name)
        {
            var shortName = stateName[(dot + 1)..];
            foreach (var s in states) if (s.name == shortName) return s;
        }
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
            if (s.nameHash == hash || Animator.StringToHash(name + "." + s.name) == hash) return s;
        return null;
    }
}

/// <summary>What an <see cref="Animator"/> plays; swap it at run time to change the whole machine.</summary>
public abstract class RuntimeAnimatorController
{
    public string name = "";
    public abstract IReadOnlyList<AnimatorControllerLayer> Layers { get; }
    public abstract IReadOnlyList<AnimatorControllerParameter> Parameters { get; }
    public AnimationClip[] animationClips
        => Layers.SelectMany(l => l.states).Select(s => s.motion).Where(m => m is not null).Distinct().ToArray()!;
}

/// <summary>A state machine built in code: parameters, layers of states, transitions and per-state behaviours.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController(string name = "")
    {
        this.name = name;
        _layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public override IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public override IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public AnimatorControllerLayer[] layers => _layers.ToArray();
    public AnimatorControllerParameter[] parameters => _parameters.ToArray();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        _parameters.RemoveAll(p => p.name == name);
        var p = new AnimatorControllerParameter { name = name, type = type };
        _parameters.Add(p);
        return p;
    }

    public AnimatorController Float(string name, float value = 0f) { AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = value; return this; }
    public AnimatorController Int(string name, int value = 0) { AddParameter(name, AnimatorControllerParameterType.Int).defaultInt = value; return this; }
    public AnimatorController Bool(string name, bool value = false) { AddParameter(name, AnimatorControllerParameterType.Bool).defaultBool = value; return this; }
    public AnimatorController Trigger(string name) { AddParameter(name, AnimatorControllerParameterType.Trigger); return this; }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        _layers.Add(l);
        return l;
    }

    /// <summary>Adds a state; the first state of a layer is where it starts.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true, int layer = 0)
    {
        var l = _layers[layer];
        var s = new AnimatorState(name) { length = length, loop = loop };
        l.states.Add(s);
        l.defaultState ??= s;
        return s;
    }

    /// <summary>Adds a state that plays a clip (its length and looping come from the clip).</summary>
    public AnimatorState AddState(string name, AnimationClip clip, int layer = 0)
    {
        var s = AddState(name, clip.length, clip.isLooping, layer);
        s.motion = clip;
        s.UseClipLength();
        return s;
    }

    public AnimatorState? GetState(string name, int layer = 0) => layer < _layers.Count ? _layers[layer].FindState(name) : null;

    public AnimatorState this[string name] => GetState(name) ?? throw new KeyNotFoundException($"No state '{name}' in {this.name}");

    public AnimatorStateTransition AddTransition(string from, string to)
        => this[from].AddTransition(this[to]);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, int layer = 0)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        _layers[layer].anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination, int layer = 0)
        => AddAnyStateTransition(GetState(destination, layer) ?? throw new KeyNotFoundException(destination), layer);

    public void SetDefaultState(string name, int layer = 0)
        => _layers[layer].defaultState = GetState(name, layer) ?? throw new KeyNotFoundException(name);
}

/// <summary>
/// Hears a state's enter, every update while it plays, and its exit. Attach a class to a state of
/// a controller; each animator gets its own instance.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

internal sealed class DelegateStateBehaviour : StateMachineBehaviour
{
    public Action<Animator, AnimatorStateInfo, int>? enter, update, exit;
    public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) => enter?.Invoke(a, s, l);
    public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int l) => update?.Invoke(a, s, l);
    public override void OnStateExit(Animator a, AnimatorStateInfo s, int l) => exit?.Invoke(a, s, l);
}

/// <summary>What a layer plays: which state, its normalised time (whole part = loops done), its length.</summary>
public struct AnimatorStateInfo
{
    internal string? stateName;
    internal string? layerName;
    internal string? stateTag;

    public float normalizedTime { get; internal set; }
    public float length { get; internal set; }
    public float speed { get; internal set; }
    public float speedMultiplier { get; internal set; }
    public bool loop { get; internal set; }
    public int shortNameHash => stateName is null ? 0 : Animator.StringToHash(stateName);
    public int fullPathHash => stateName is null ? 0 : Animator.StringToHash((layerName ?? "Base Layer") + "." + stateName);
    public int nameHash => fullPathHash;
    public int tagHash => Animator.StringToHash(stateTag ?? "");

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public readonly bool IsName(string name)
        => stateName is not null && (name == stateName || name == (layerName ?? "Base Layer") + "." + stateName);

    public readonly bool IsTag(string tag) => stateName is not null && tag == (stateTag ?? "");
}

/// <summary>A cross-fade under way: how far it is (0..1) and how long it takes.</summary>
public struct AnimatorTransitionInfo
{
    internal string? fromName, toName;
    public float normalizedTime { get; internal set; }
    public float duration { get; internal set; }
    public readonly bool IsName(string name) => fromName is not null && name == fromName + " -> " + toName;
}
