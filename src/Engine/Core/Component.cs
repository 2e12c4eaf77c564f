namespace Vanguard.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    internal bool initPending;      // waiting for the end of a scene or template build
    internal bool awoken;
    internal bool live;             // awake, active and (for behaviours) enabled: OnEnable has run

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal virtual void Attach(GameObject go) => _gameObject = go;

    /// <summary>Engine components that hold outside state (physics bodies, sounds) clear it here on a copy.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>After a copy is complete: <paramref name="remap"/> turns a reference to the original hierarchy into the copy's (others pass through), for references held inside plain objects.</summary>
    protected internal virtual void OnClonedRemap(Func<object, object> remap) { }

    // Engine-level hooks for components that register with an engine system when live.
    protected internal virtual void EngineAwake() { }
    protected internal virtual void EngineEnable() { }
    protected internal virtual void EngineDisable() { }
    protected internal virtual void EngineDestroy() { }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null; c.initPending = false; c.awoken = false; c.live = false;
        c.destroyed = false; c.destroyQueued = false;
        if (c is Behaviour b) b.ResetAfterCopy();
        if (c is Transform t) t.ResetAfterCopy();
        return c;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public Component? GetComponent(string typeName) => gameObject.GetComponent(typeName);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);
}
