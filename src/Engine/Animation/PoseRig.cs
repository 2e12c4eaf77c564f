namespace Vanguard.Engine;

/// <summary>
/// How one body part sits in a pose, relative to its rest placement: a turn (Euler degrees), a
/// shift, and an optional swing (Euler degrees) that follows a sine of the state's time, so walk
/// and run cycles move the limbs.
/// </summary>
public struct PartPose
{
    public Vector3 euler;
    public Vector3 offset;
    public Vector3 swing;
    public Vector3 swingOffset;
    /// <summary>Share of a cycle the swing is shifted by (0.5 = opposite phase).</summary>
    public float phase;

    public PartPose(Vector3 euler) { this.euler = euler; offset = Vector3.zero; swing = Vector3.zero; swingOffset = Vector3.zero; phase = 0f; }
}

/// <summary>A named pose: part placements, and how many swing cycles one loop of the state makes.</summary>
public sealed class Pose
{
    public readonly string name;
    public readonly Dictionary<string, PartPose> parts = new();
    public float cycles = 1f;

    public Pose(string name) { this.name = name; }

    public Pose Part(string part, float x, float y, float z)
    {
        parts.TryGetValue(part, out var p);
        p.euler = new Vector3(x, y, z);
        parts[part] = p;
        return this;
    }

    public Pose Shift(string part, float x, float y, float z)
    {
        parts.TryGetValue(part, out var p);
        p.offset = new Vector3(x, y, z);
        parts[part] = p;
        return this;
    }

    public Pose Swing(string part, float x, float y, float z, float phase = 0f)
    {
        parts.TryGetValue(part, out var p);
        p.swing = new Vector3(x, y, z);
        p.phase = phase;
        parts[part] = p;
        return this;
    }

    public Pose SwingShift(string part, float x, float y, float z, float phase = 0f)
    {
        parts.TryGetValue(part, out var p);
        p.swingOffset = new Vector3(x, y, z);
        p.phase = phase;
        parts[part] = p;
        return this;
    }

    public Pose Cycles(float n) { cycles = n; return this; }

    public Pose CopyFrom(Pose other)
    {
        foreach (var (k, v) in other.parts) parts[k] = v;
        cycles = other.cycles;
        return this;
    }
}

/// <summary>A set of poses by name, with aliases (several state names showing one pose).</summary>
public sealed class PoseLibrary
{
    private readonly Dictionary<string, Pose> _poses = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.OrdinalIgnoreCase);

    public Pose Add(string name)
    {
        var p = new Pose(name);
        _poses[name] = p;
        return p;
    }

    public PoseLibrary Alias(string alias, string poseName) { _aliases[alias] = poseName; return this; }

    public Pose? Get(string name)
    {
        if (_poses.TryGetValue(name, out var p)) return p;
        if (_aliases.TryGetValue(name, out var a) && _poses.TryGetValue(a, out p)) return p;
        return null;
    }

    public IEnumerable<string> Names => _poses.Keys;
}

/// <summary>
/// Poses a figure built from parts: each step it reads the animator's state (and, while it
/// cross-fades, the next state and how far) or the strongest playing clip of an older clip
/// player, finds the pose of that name, and turns and shifts the named parts from their rest
/// placement, blending between the two poses.
/// </summary>
public sealed class PoseRig : Behaviour
{
    private Dictionary<string, (Transform t, Vector3 pos, Quaternion rot, Rigidbody? body)>? _rest;
    private string _lastPose = "", _blendFrom = "";
    private float _legacyBlend = 1f;

    public Animator? animator;
    public Animation? clipPlayer;
    public PoseLibrary library = Figures.FigurePoses;
    /// <summary>State names shown as another pose ("idle1" as "stand").</summary>
    public readonly Dictionary<string, string> stateToPose = new();
    public string fallbackPose = "stand";
    /// <summary>Seconds a pose change takes when the source gives no cross-fade (clip players).</summary>
    public float changeSeconds = 0.2f;

    /// <summary>The pose shown (the target one while blending).</summary>
    public string currentPose { get; private set; } = "";
    public float blend { get; private set; } = 1f;

    protected internal override void EngineEnable() => EngineSystems.Get<AnimationSystem>().Add(this);
    protected internal override void EngineDisable() => EngineSystems.Find<AnimationSystem>()?.Remove(this);
    protected internal override void EngineDestroy() => EngineSystems.Find<AnimationSystem>()?.Remove(this);

    protected internal override void OnCloned() { _rest = null; _lastPose = _blendFrom = ""; currentPose = ""; }

    /// <summary>Forgets the rest placements (after parts were rebuilt or moved on purpose).</summary>
    public void CaptureRest() => _rest = null;

    /// <summary>Where a posed part sits at rest, relative to its parent; false for a part no pose moves.</summary>
    public bool TryGetRest(Transform part, out Vector3 localPosition, out Quaternion localRotation)
    {
        if (_rest is null) BuildRest();
        foreach (var rest in _rest!.Values)
            if (rest.t == part) { localPosition = rest.pos; localRotation = rest.rot; return true; }
        localPosition = part.localPosition;
        localRotation = part.localRotation;
        return false;
    }

    /// <summary>Looks again for the bodies on the posed parts (physics bodies were added to them since).</summary>
    public void RefreshBodies()
    {
        if (_rest is null) return;
        foreach (var key in _rest.Keys.ToList())
        {
            var r = _rest[key];
            if (r.t != null) _rest[key] = (r.t, r.pos, r.rot, r.t.GetComponent<Rigidbody>());
        }
    }

    private string PoseFor(AnimatorState? s)
    {
        if (s is null) return fallbackPose;
        if (stateToPose.TryGetValue(s.name, out var mapped)) return mapped;
        if (!string.IsNullOrEmpty(s.pose)) return s.pose;
        return library.Get(s.name) is not null ? s.name : fallbackPose;
    }

    private string PoseFor(string stateName)
    {
        if (stateToPose.TryGetValue(stateName, out var mapped)) return mapped;
        return library.Get(stateName) is not null ? stateName : fallbackPose;
    }

    internal void Apply(float dt)
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        string a, b;
        float ta, tb, w;
        if (animator is not null && animator.runtimeAnimatorController is not null)
        {
            var pb = animator.GetPlayback(0);
            a = PoseFor(pb.current); ta = pb.currentTime;
            b = pb.next is null ? a : PoseFor(pb.next); tb = pb.next is null ? ta : pb.nextTime;
            w = pb.next is null ? 0f : pb.blend;
        }
        else
        {
            clipPlayer ??= GetComponent<Animation>();
            AnimationState? best = null;
            if (clipPlayer is not null)
                foreach (var s in clipPlayer)
                    if (s.enabled && (best is null || s.weight > best.weight)) best = s;
            string target = best is null ? fallbackPose : PoseFor(best.queuedCloneOf ?? best.name);
            float t = best?.normalizedTime ?? Time.time;
            if (target != _lastPose)
            {
                _blendFrom = _lastPose.Length == 0 ? target : _lastPose;
                _lastPose = target;
                _legacyBlend = 0f;
            }
            _legacyBlend = changeSeconds > 0f ? Mathf.MoveTowards(_legacyBlend, 1f, dt / changeSeconds) : 1f;
            a = _blendFrom; b = target; ta = tb = t; w = _legacyBlend;
        }
        currentPose = w >= 0.5f ? b : a;
        blend = w;
        Place(library.Get(a), ta, library.Get(b), tb, w);
    }

    private void Place(Pose? pa, float ta, Pose? pb, float tb, float w)
    {
        if (_rest is null) BuildRest();
        foreach (var (partName, rest) in _rest!)
        {
            if (rest.t == null) continue;
            // A part whose body physics moves (a ragdoll's fallen limb) is left to it.
            if (rest.body is { isKinematic: false } free && free) continue;
            Sample(pa, partName, ta, out var ea, out var oa);
            Sample(pb, partName, tb, out var eb, out var ob);
            var ra = rest.rot * Quaternion.Euler(ea);
            var rb = rest.rot * Quaternion.Euler(eb);
            rest.t.localRotation = Quaternion.Slerp(ra, rb, w);
            rest.t.localPosition = rest.pos + Vector3.Lerp(oa, ob, w);
        }
    }

    private static void Sample(Pose? p, string part, float normTime, out Vector3 euler, out Vector3 offset)
    {
        euler = Vector3.zero; offset = Vector3.zero;
        if (p is null || !p.parts.TryGetValue(part, out var pp)) return;
        float s = MathF.Sin(2f * MathF.PI * (normTime * p.cycles + pp.phase));
        euler = pp.euler + pp.swing * s;
        offset = pp.offset + pp.swingOffset * s;
    }

    private void BuildRest()
    {
        _rest = new();
        var names = new HashSet<string>();
        foreach (var n in library.Names)
            if (library.Get(n) is { } p) foreach (var k in p.parts.Keys) names.Add(k);
        foreach (var n in names)
        {
            var t = n == transform.name ? transform : transform.FindDeep(n);
            if (t is not null) _rest[n] = (t, t.localPosition, t.localRotation, t.GetComponent<Rigidbody>());
        }
    }
}
