namespace Vanguard.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so a held
/// reference never throws: callers test it with <c>== null</c> or <c>!obj</c>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been destroyed (or was never alive).</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or removes a component, at the end of this frame or after <paramref name="delay"/> seconds of play time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        var root = go.transform.root.gameObject;
        Runtime.MakePersistent(root);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiate(original, null, worldPositionStays: false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        var sourceGo = SourceOf(original);
        var clone = Cloner.CloneHierarchy(sourceGo, parent, worldPositionStays, null, null);
        return Cloner.Match(original, sourceGo, clone);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var sourceGo = SourceOf(original);
        var clone = Cloner.CloneHierarchy(sourceGo, parent, false, position, rotation);
        return Cloner.Match(original, sourceGo, clone);
    }

    private static GameObject SourceOf(EngineObject original)
        => original as GameObject ?? (original as Component)?.gameObject
           ?? throw new ArgumentException("Only game objects and components can be instantiated");

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in Runtime.LiveObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || IsEnabledOrPlain(c))) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var go in Runtime.LiveObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || IsEnabledOrPlain(c))) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>True for a plain component, or a behaviour that is enabled.</summary>
    internal static bool IsEnabledOrPlain(object c) => c is not Behaviour b || b.enabled;
}
