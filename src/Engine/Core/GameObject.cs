/*
 * Keeps one scene object's component list and active state, and answers searches over that list,
 * down through children or up through parents. Construction attaches a transform first, then
 * registers the object with Runtime, and only then adds further components, which are reported
 * through Runtime.ComponentAdded. Activation changes store the object's own flag and leave the
 * rest to Runtime.RefreshActive. Searches read the component list directly and skip entries marked
 * destroyed. Messages go to Messaging, and the static lookups scan Runtime.LiveObjects.
 */
namespace Vanguard.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, and EnsureRectTransform swaps its replacement
    /// into the same slot, so the order that searches follow is kept.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private Transform _transform = null!;
    private bool _activeSelf = true;
    /// <summary>
    /// Read it through activeInHierarchy, which also reports false for a destroyed object whatever
    /// is cached here.
    /// </summary>
    internal bool activeInHierarchyCache = true;
    private int _layer;
    private string _tag = "Untagged";
    internal Scene? scene;
    internal bool isTemplate;
    internal long creationIndex;
    internal int registryIndex = -1;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, true) { }

    /// <summary>
    /// Looks for RectTransform before the base constructor runs, so the object is registered with
    /// the right transform from the start. When the loop later reaches that type, AddComponent
    /// returns the existing transform and adds nothing.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name, true, Array.IndexOf(componentTypes, typeof(RectTransform)) >= 0 ? new RectTransform() : null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// Registration comes last so that Runtime receives an object that already has its name and an
    /// attached transform. With register false, Runtime is not told of the object here.
    /// </summary>
    internal GameObject(string name, bool register, Transform? transform = null)
    {
        this.name = name;
        _transform = transform ?? new Transform();
        _transform.Attach(this);
        components.Add(_transform);
        if (register) Runtime.RegisterObject(this);
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so CompareTag with null or "" is false.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => _tag == t;

    /// <summary>Layer 0 to 31; a change takes effect for physics at once.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // Clamping comes before the comparison: 40 is stored as 31, and assigning 40 again
            // raises no event.
            int v = Math.Clamp(value, 0, 31);
            if (v == _layer) return;
            _layer = v;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// Static, so a handler hears about every object. It is raised after the new layer is stored,
    /// and the handler can read it from the argument.
    /// </summary>
    internal static event Action<GameObject>? LayerChanged;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    public Scene? Scene => scene;
    public bool IsTemplate => isTemplate;

    public void SetActive(bool value)
    {
        // A repeated value stops here, so Runtime refreshes only on a real change. The flag is
        // stored first, so the refresh sees the new value.
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>
    /// Changes only the own flag: the hierarchy cache stays as it was and Runtime is not told, so
    /// the caller must bring both into line.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
        => typeof(Transform).IsAssignableFrom(typeof(T)) ? (T)AddComponent(typeof(T)) : (T)AddComponentInstance(new T());

    /// <summary>
    /// Asking for Transform returns the current one, even if it is a RectTransform. Other types
    /// need a public parameterless constructor, or Activator throws.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (type == typeof(Transform)) return _transform;
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>An interface object needs a rect transform; a plain one is replaced in place (children and parent kept).</summary>
    internal RectTransform EnsureRectTransform()
    {
        if (_transform is RectTransform rt) return rt;
        var old = _transform;
        rt = new RectTransform();
        rt.Attach(this);
        rt.TakeOver(old);
        // Must run before old is marked destroyed. IndexOf uses Equals, which treats destroyed
        // objects as equal to each other, so a later lookup could match another destroyed
        // component's slot.
        components[components.IndexOf(old)] = rt;
        _transform = rt;
        // From here on, references still held to the old transform compare equal to null.
        old.destroyed = true;
        rt.SyncFromLocalPosition();
        return rt;
    }

    /// <summary>
    /// Attach comes before ComponentAdded because reading gameObject on an unattached component
    /// throws.
    /// </summary>
    internal Component AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        c.Attach(this);
        components.Add(c);
        Runtime.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in list order, whether or not the object is active or the component
    /// enabled. T may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>Finds a component by its class name (the short name).</summary>
    public Component? GetComponent(string typeName)
    {
        // Compares the exact runtime class name, so a base class name does not find a derived
        // component.
        foreach (var c in components)
            if (!c.destroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in turn. An inactive object ends
    /// its branch unless includeInactive is set, and a disabled behaviour found first is passed
    /// over in favour of the children.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null && (includeInactive || IsEnabledOrPlain(own))) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Parents are listed before their children. Unlike GetComponentInChildren, this also takes
    /// disabled behaviours on active objects.
    /// </summary>
    private static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.children)
            CollectInChildren(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // An inactive object is skipped but the climb goes on, so a search from an inactive
            // child can still reach an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages ----

    /// <summary>Calls the named method on every behaviour of this object; no receiver is required.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messaging.Send(this, methodName, value, options);

    /// <summary>Calls the named method on this object and then on each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messaging.SendUpwards(this, methodName, value, options);

    /// <summary>Calls the named method on this object and every active child below it.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => Messaging.Broadcast(this, methodName, value, options);

    // ---- lookups ----

    /// <summary>Finds an active object by name, or by a path of names separated by '/'.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // "/A/B/C" gives A, B and C: an active root named A is sought, then "B/C" below it.
            var parts = name.TrimStart('/').Split('/');
            foreach (var go in Runtime.LiveObjects())
            {
                if (go.transform.parent is not null || go.name != parts[0] || !go.activeInHierarchy) continue;
                var t = go.transform.Find(string.Join('/', parts.Skip(1)));
                // Root names may repeat, so a failed or inactive match moves on to the next root.
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in Runtime.LiveObjects())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in Runtime.LiveObjects())
            if (go._tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.LiveObjects())
            if (go._tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    public static GameObject CreatePrimitive(PrimitiveType type) => Primitives.Create(type);
}

/// <summary>
/// RequireReceiver is the zero value, while the message methods default to DontRequireReceiver, so
/// default(SendMessageOptions) differs from leaving the argument out.
/// </summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
