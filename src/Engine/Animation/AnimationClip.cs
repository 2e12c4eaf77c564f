using System.Reflection;

namespace Vanguard.Engine;

/// <summary>
/// A call made by name at a time of a clip, on the behaviours of the animated object (as a
/// message, so no receiver is required). The argument is the first one set of object, text,
/// float and int.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public object? objectReferenceParameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName) { this.time = time; this.functionName = functionName; }

    internal object? Argument()
    {
        if (objectReferenceParameter is not null) return objectReferenceParameter;
        if (!string.IsNullOrEmpty(stringParameter)) return stringParameter;
        if (floatParameter != 0f) return floatParameter;
        if (intParameter != 0) return intParameter;
        return null;
    }
}

/// <summary>
/// One animated value of a clip: the object at a path below the animated object, a component
/// type on it, and a member such as "localPosition.x", "anchoredPosition.y", "alpha" or "color.a".
/// </summary>
public sealed class AnimationCurveBinding
{
    public string path = "";
    public Type type = typeof(Transform);
    public string propertyName = "";
    public AnimationCurve curve = new();
}

/// <summary>
/// Named keyframed motion: a length, a wrap mode, curves that drive members of the object and
/// its children (positions, scales, canvas-group alpha, colours, any float field) and events.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    private float _length = -1f;
    public WrapMode wrapMode = WrapMode.Default;
    public bool legacy = true;
    public float frameRate = 30f;
    public readonly List<AnimationCurveBinding> curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip() { }
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        this.name = name; _length = length; this.wrapMode = wrapMode;
    }

    /// <summary>Seconds; when not given, the last key or event time.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var c in curves) end = MathF.Max(end, c.curve.lastTime);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return end;
        }
        set => _length = value;
    }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public AnimationEvent[] events
    {
        get => _events.ToArray();
        set { _events.Clear(); _events.AddRange(value); _events.Sort((a, b) => a.time.CompareTo(b.time)); }
    }

    public void AddEvent(AnimationEvent e)
    {
        _events.Add(e);
        _events.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        var e = new AnimationEvent(time, functionName);
        switch (argument)
        {
            case null: break;
            case string s: e.stringParameter = s; break;
            case float f: e.floatParameter = f; break;
            case int i: e.intParameter = i; break;
            default: e.objectReferenceParameter = argument; break;
        }
        AddEvent(e);
        return this;
    }

    internal IReadOnlyList<AnimationEvent> EventList => _events;

    /// <summary>Sets (or with a null curve removes) the curve of a member.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        curves.RemoveAll(c => c.path == relativePath && c.type == type && c.propertyName == propertyName);
        if (curve is not null) curves.Add(new AnimationCurveBinding { path = relativePath, type = type, propertyName = propertyName, curve = curve });
    }

    /// <summary>Shorthand for <see cref="SetCurve"/> that returns the clip for chaining.</summary>
    public AnimationClip Curve<T>(string relativePath, string propertyName, AnimationCurve curve) where T : Component
    {
        SetCurve(relativePath, typeof(T), propertyName, curve);
        return this;
    }

    public void ClearCurves() => curves.Clear();

    /// <summary>Poses the object as at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        foreach (var b in curves) CurveTarget.Apply(go, b, b.curve.Evaluate(time));
    }

    /// <summary>Time within the clip for a running time, by wrap mode.</summary>
    internal static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }
}

/// <summary>Writes curve values into members found by name; lookups are cached per type and member.</summary>
internal static class CurveTarget
{
    private sealed class Accessor
    {
        public Func<object, object?> get = null!;
        public Action<object, object?> set = null!;
        public Type valueType = null!;
        public int channel = -1; // -1: the whole float; otherwise the channel of a vector or colour
    }

    private static readonly Dictionary<(Type, string), Accessor?> Cache = new();

    public static void Apply(GameObject root, AnimationCurveBinding b, float value)
    {
        var t = string.IsNullOrEmpty(b.path) ? root.transform : root.transform.Find(b.path);
        if (t is null) return;
        object? target;
        if (typeof(Transform).IsAssignableFrom(b.type)) target = t;
        else if (b.type == typeof(GameObject)) target = t.gameObject;
        else target = t.gameObject.GetComponent(b.type);
        if (target is null) return;
        Set(target, b.propertyName, value);
    }

    public static void Set(object target, string property, float value)
    {
        if (target is GameObject go)
        {
            if (property is "m_IsActive" or "active") go.SetActive(value > 0.5f);
            return;
        }
        var acc = Lookup(target.GetType(), property);
        if (acc is null) return;
        if (acc.channel < 0)
        {
            if (acc.valueType == typeof(float)) acc.set(target, value);
            else if (acc.valueType == typeof(bool)) acc.set(target, value > 0.5f);
            else if (acc.valueType == typeof(int)) acc.set(target, (int)MathF.Round(value));
            return;
        }
        object? current = acc.get(target);
        switch (current)
        {
            case Vector3 v: v[acc.channel] = value; acc.set(target, v); break;
            case Vector2 v2: v2[acc.channel] = value; acc.set(target, v2); break;
            case Color c:
                switch (acc.channel) { case 0: c.r = value; break; case 1: c.g = value; break; case 2: c.b = value; break; default: c.a = value; break; }
                acc.set(target, c);
                break;
        }
    }

    private static Accessor? Lookup(Type type, string property)
    {
        if (Cache.TryGetValue((type, property), out var found)) return found;
        string member = property, channel = "";
        int dot = property.LastIndexOf('.');
        if (dot > 0) { member = property[..dot]; channel = property[(dot + 1)..]; }
        member = member switch
        {
            "m_LocalPosition" => "localPosition",
            "m_LocalScale" => "localScale",
            "localEulerAnglesRaw" or "m_LocalEulerAngles" => "localEulerAngles",
            "m_AnchoredPosition" => "anchoredPosition",
            "m_SizeDelta" => "sizeDelta",
            "m_Color" => "color",
            "m_Alpha" => "alpha",
            "m_Enabled" => "enabled",
            _ => member,
        };
        Accessor? acc = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var prop = type.GetProperty(member, flags);
        if (prop is not null && prop.CanRead && prop.CanWrite)
            acc = new Accessor { get = prop.GetValue, set = prop.SetValue, valueType = prop.PropertyType };
        else
        {
            var field = type.GetField(member, flags);
            if (field is not null) acc = new Accessor { get = field.GetValue, set = field.SetValue, valueType = field.FieldType };
        }
        if (acc is not null && channel.Length > 0)
        {
            acc.channel = channel switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -2 };
            if (acc.channel == -2) acc = null;
        }
        if (acc is null) Log.Warning($"Animation: {type.Name} has no animatable member '{property}'");
        Cache[(type, property)] = acc;
        return acc;
    }
}
