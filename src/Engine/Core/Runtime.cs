/*
 * Keeps the registry of game objects and moves their components through awake, enable, start,
 * disable and destroy. ComponentAdded and ApplyActive lead through Awaken to MakeLiveIfReady,
 * which enters a behaviour in the callback lists and the Start queue; MakeNotLive undoes the list
 * entries. RunStarts and ProcessDestroyQueue drain the two queues when called. Callbacks may
 * re-enter this code, so state flags are set before a callback runs and collections are copied
 * before they are walked. BehaviourList holds the behaviours of one callback and keeps its order
 * stable while a walk is in progress.
 */
namespace Vanguard.Engine;

/// <summary>
/// The engine's object registry and lifecycle bookkeeping: every live object in creation order,
/// the behaviours registered for each per-frame callback, the Start queue and the destroy queue.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// An object's registryIndex is its position here; a null entry is a hole left by a removed
    /// object.
    /// </summary>
    private static readonly List<GameObject?> Objects = new();
    private static int _holes;
    private static long _nextCreation;
    /// <summary>
    /// Above zero, added components wait in Deferred instead of being initialised at once.
    /// </summary>
    private static int _deferDepth;
    private static readonly List<Component> Deferred = new();
    /// <summary>
    /// Above zero, newly registered objects become templates: they stay out of the registry and
    /// their components get no lifecycle callbacks.
    /// </summary>
    internal static int templateDepth;

    /// <summary>
    /// Each list needs a slot number of its own, because a behaviour stores its position in the
    /// list under that number.
    /// </summary>
    internal static readonly BehaviourList FixedList = new(0);
    internal static readonly BehaviourList UpdateList = new(1);
    internal static readonly BehaviourList LateList = new(2);
    internal static readonly BehaviourList GuiList = new(3);
    private static readonly List<Behaviour> StartQueue = new();
    /// <summary>
    /// The due value is a play time; negative infinity marks an entry for the next pass.
    /// </summary>
    private static readonly List<(EngineObject obj, float due)> DestroyQueue = new();

    /// <summary>Raised for every exception thrown out of a callback; the test host fails on them.</summary>
    internal static event Action<Exception, string>? ExceptionRaised;

    internal static Scene activeScene = new("", -1);

    internal static void ReportException(Exception e, string context)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Exception(e, context);
        ExceptionRaised?.Invoke(e, context);
    }

    // ---- registry ----

    internal static void RegisterObject(GameObject go)
    {
        if (templateDepth > 0) { go.isTemplate = true; return; }
        go.creationIndex = _nextCreation++;
        go.scene = activeScene;
        go.registryIndex = Objects.Count;
        Objects.Add(go);
    }

    internal static IEnumerable<GameObject> LiveObjects()
    {
        // Index loop: objects created while iterating are visited too, removals leave holes.
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go is not null && !go.destroyed) yield return go;
        }
    }

    internal static int LiveObjectCount => Objects.Count - _holes;

    /// <summary>
    /// Counts the live roots of the same scene created before this one. Returns -1 for an object
    /// that has a parent or is no longer live.
    /// </summary>
    internal static int RootIndex(GameObject go)
    {
        int i = 0;
        foreach (var o in LiveObjects())
        {
            if (o.transform.parent is not null || o.scene != go.scene) continue;
            if (ReferenceEquals(o, go)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>
    /// A null scene selects the persistent roots. The list is new, so the caller may destroy
    /// objects while walking it.
    /// </summary>
    internal static List<GameObject> RootsOf(Scene? scene)
    {
        var list = new List<GameObject>();
        foreach (var o in LiveObjects())
            if (o.transform.parent is null && o.scene == scene) list.Add(o);
        return list;
    }

    private static void Unregister(GameObject go)
    {
        int i = go.registryIndex;
        // The identity test keeps an outdated index from clearing a slot that now belongs to
        // another object.
        if (i >= 0 && i < Objects.Count && ReferenceEquals(Objects[i], go)) { Objects[i] = null; _holes++; }
        go.registryIndex = -1;
        // Compaction needs both more than 64 holes and more than a quarter of the slots: 200 slots
        // compact at 65 holes, 400 slots at 101. The remaining objects keep their order but must
        // be renumbered, since registryIndex has to match the new positions.
        if (_holes > 64 && _holes > Objects.Count / 4)
        {
            Objects.RemoveAll(o => o is null);
            for (int k = 0; k < Objects.Count; k++) Objects[k]!.registryIndex = k;
            _holes = 0;
        }
    }

    /// <summary>
    /// A null scene on the whole subtree keeps it out of DestroyScene, which selects roots by
    /// scene.
    /// </summary>
    internal static void MakePersistent(GameObject root) => SetSceneRecursive(root, null);

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }

    internal static void ParentChanged(GameObject go)
    {
        if (go.isTemplate) return;
        var parent = go.transform.parent;
        // A child takes its new parent's scene along with its own subtree; an object that loses
        // its parent keeps the scene it had.
        if (parent is not null && parent.gameObject.scene != go.scene) SetSceneRecursive(go, parent.gameObject.scene);
        RefreshActive(go);
    }

    // ---- lifecycle ----

    internal static void BeginDefer() => _deferDepth++;

    /// <summary>
    /// Only the outermost call drains the queue. The batch is copied and the list cleared first,
    /// because an Awake may defer further components, which the loop then picks up. Each pending
    /// flag is cleared just before that component's turn, so activation changes made by earlier
    /// ones skip those still waiting.
    /// </summary>
    internal static void EndDefer()
    {
        if (--_deferDepth > 0) return;
        _deferDepth = 0;
        while (Deferred.Count > 0)
        {
            var batch = Deferred.ToArray();
            Deferred.Clear();
            foreach (var c in batch)
            {
                c.initPending = false;
                InitComponent(c);
            }
        }
    }

    internal static void ComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.isTemplate) return;
        if (_deferDepth > 0) { c.initPending = true; Deferred.Add(c); return; }
        InitComponent(c);
    }

    /// <summary>
    /// A component on an inactive object is left untouched here; ApplyActive awakens it when the
    /// object is switched on. The second test is needed because Awake may destroy the component or
    /// switch its object off.
    /// </summary>
    private static void InitComponent(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        Awaken(c);
        if (!c.destroyed && c.gameObject.activeInHierarchy) MakeLiveIfReady(c);
    }

    /// <summary>
    /// Runs once per component, whether or not a behaviour is enabled. The flag is set first, so a
    /// re-entrant call does nothing, and a component whose Awake throws still counts as awoken.
    /// </summary>
    private static void Awaken(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        try { c.EngineAwake(); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.Awake"); }
        if (c is Behaviour b)
        {
            try { b.CallAwake(); }
            catch (Exception e) { ReportException(e, $"{c.GetType().Name}.Awake"); }
        }
    }

    private static bool ShouldBeLive(Component c)
        => !c.destroyed && c.awoken && c.gameObject.activeInHierarchy && (c is not Behaviour b || b.enabled);

    /// <summary>
    /// The behaviour is listed before OnEnable runs, so an OnEnable that disables it again finds
    /// the entries and MakeNotLive can remove them. It is queued for Start only if it has neither
    /// started nor been queued, so enabling it again does not repeat Start.
    /// </summary>
    private static void MakeLiveIfReady(Component c)
    {
        if (c.live || !ShouldBeLive(c)) return;
        c.live = true;
        try { c.EngineEnable(); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnEnable"); }
        if (c is not Behaviour b) return;
        var info = b.typeInfo;
        if (info.hasFixedUpdate) FixedList.Add(b);
        if (info.hasUpdate) UpdateList.Add(b);
        if (info.hasLateUpdate) LateList.Add(b);
        if (info.hasOnGUI) GuiList.Add(b);
        if (!b.started && !b.startQueued) { b.startQueued = true; StartQueue.Add(b); }
        try { b.CallOnEnable(); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnEnable"); }
    }

    /// <summary>
    /// Reverses the enabling order: the behaviour's own OnDisable runs before the engine part is
    /// disabled. Clearing the flag first makes a nested call a no-op.
    /// </summary>
    private static void MakeNotLive(Component c)
    {
        if (!c.live) return;
        c.live = false;
        if (c is Behaviour b)
        {
            FixedList.Remove(b); UpdateList.Remove(b); LateList.Remove(b); GuiList.Remove(b);
            try { b.CallOnDisable(); }
            catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnDisable"); }
        }
        try { c.EngineDisable(); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnDisable"); }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        // A pending component gets its state from InitComponent later, with Awake first.
        if (b.initPending || b.gameObject.isTemplate) return;
        if (ShouldBeLive(b)) MakeLiveIfReady(b);
        else MakeNotLive(b);
    }

    /// <summary>Recomputes the active-in-hierarchy flag below <paramref name="go"/> and runs the callbacks it changes.</summary>
    internal static void RefreshActive(GameObject go)
    {
        bool parentActive = go.transform.parent is null || go.transform.parent.gameObject.activeInHierarchyCache;
        ApplyActive(go, go.activeSelf && parentActive);
    }

    private static void ApplyActive(GameObject go, bool active)
    {
        // An object that stays inactive needs no walk below it. One that stays active is still
        // walked, so a child whose flag is out of date is corrected.
        if (go.activeInHierarchyCache == active && !active) return;
        bool changed = go.activeInHierarchyCache != active;
        go.activeInHierarchyCache = active;
        // Templates and destroyed objects only have their flags updated; no callbacks run.
        if (go.isTemplate || go.destroyed)
        {
            foreach (var c in go.transform.children.ToArray()) ApplyActive(c.gameObject, active && c.gameObject.activeSelf);
            return;
        }
        if (changed)
        {
            if (active)
            {
                foreach (var c in go.components.ToArray())
                {
                    if (c.initPending || c.destroyed) continue;
                    // A callback of an earlier component may have switched the object off again,
                    // and that nested call has already disabled the others.
                    if (!go.activeInHierarchyCache) break;
                    Awaken(c);
                    MakeLiveIfReady(c);
                }
            }
            else
            {
                foreach (var c in go.components.ToArray()) MakeNotLive(c);
                Routines.StopAllOnObject(go);
            }
        }
        // Reads the flag again instead of the argument, because the callbacks above may have
        // changed it. Parents are handled before their children in both directions.
        foreach (var child in go.transform.children.ToArray())
            ApplyActive(child.gameObject, go.activeInHierarchyCache && child.gameObject.activeSelf);
    }

    /// <summary>
    /// Works on a copy, so a behaviour queued from inside a Start waits for the next call. One that
    /// is no longer live leaves the queue unstarted, and enabling it later queues it again.
    /// </summary>
    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        var batch = StartQueue.ToArray();
        StartQueue.Clear();
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (b.started || !b.live || b.destroyed) continue;
            b.started = true;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.Start"); }
        }
    }

    // ---- destruction ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        // A repeated immediate request for a game object is dropped. Other duplicates stay queued
        // and have no effect, since DestroyNow ignores what is already destroyed. A delay of 2 at
        // play time 10 falls due at 12.
        if (obj is GameObject { destroyQueued: true } && delay <= 0f) return;
        if (delay <= 0f) obj.destroyQueued = true;
        DestroyQueue.Add((obj, delay <= 0f ? float.NegativeInfinity : Time.playTime + delay));
    }

    internal static void ProcessDestroyQueue()
    {
        if (DestroyQueue.Count == 0) return;
        float now = Time.playTime;
        // Delayed destroys wait here for seconds: a frame with none due takes no list, and the
        // list is kept (a destroy run from inside another's callback takes a new one).
        List<EngineObject>? due = null;
        // Walks backwards so that removal does not shift entries still to be visited. Due entries
        // leave the queue before any callback runs, so requests made by those callbacks wait for
        // the next call.
        for (int i = DestroyQueue.Count - 1; i >= 0; i--)
        {
            if (DestroyQueue[i].due <= now)
            {
                due ??= DueLists.Take();
                due.Add(DestroyQueue[i].obj);
                DestroyQueue.RemoveAt(i);
            }
        }
        if (due is null) return;
        // Restores the order of the requests: with A and C due out of A, B, C, the walk collects
        // C, A.
        due.Reverse();
        try
        {
            foreach (var o in due) DestroyNow(o);
        }
        finally { DueLists.Give(due); }
    }

    private static readonly KeptList<EngineObject> DueLists = new();

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Must stand before the Component case, which would also match a transform.
            case Transform t:
                Log.Warning($"Destroying the transform of {t.name} is not allowed; destroy the object instead");
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponentEntry(c);
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        // Children first, so a parent's OnDestroy sees its children already gone.
        foreach (var child in go.transform.children.ToArray()) DestroyGameObject(child.gameObject);
        // Disables the components in a separate pass, so an OnDisable does not find a sibling half
        // way through its destruction.
        foreach (var c in go.components.ToArray()) MakeNotLive(c);
        foreach (var c in go.components.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        // Marked only after the components are gone, so their OnDestroy can still use the
        // transform.
        go.transform.destroyed = true;
        // Catches routines that an OnDestroy started after its own behaviour's routines had been
        // stopped.
        Routines.StopAllOnObject(go);
        // This changes the parent's child list, which is why the recursion above walks a copy.
        if (go.transform.parent is { } p) p.children.Remove(go.transform);
        go.destroyed = true;
        if (!go.isTemplate) Unregister(go);
    }

    /// <summary>
    /// Disables first, then stops routines, then runs OnDestroy, and marks the component destroyed
    /// last, so the callbacks still see it undestroyed. OnDestroy is skipped for a behaviour that
    /// was never awoken, while the engine's own cleanup runs either way.
    /// </summary>
    private static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        MakeNotLive(c);
        bool wasAwoken = c.awoken;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Scheduler.Cancel(b, null);
            if (wasAwoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnDestroy"); }
            }
        }
        try { c.EngineDestroy(); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.OnDestroy"); }
        c.destroyed = true;
    }

    /// <summary>Destroys every object of the given scene (persistent objects belong to none).</summary>
    internal static void DestroyScene(Scene scene)
    {
        foreach (var root in RootsOf(scene)) DestroyNow(root);
        // Drops delayed requests whose target went with the scene.
        DestroyQueue.RemoveAll(e => e.obj.destroyed);
    }

    /// <summary>
    /// Includes persistent objects. A failure is logged and does not keep the remaining roots from
    /// being destroyed.
    /// </summary>
    internal static void DestroyEverything()
    {
        foreach (var go in LiveObjects().Where(o => o.transform.parent is null).ToArray())
        {
            try { DestroyNow(go); }
            catch (Exception e) { Log.Exception(e, "Reset"); }
        }
    }

    /// <summary>
    /// Clears the bookkeeping without running callbacks; DestroyEverything is the path that runs
    /// them.
    /// </summary>
    internal static void Reset()
    {
        Objects.Clear(); _holes = 0; _nextCreation = 0;
        _deferDepth = 0; Deferred.Clear(); templateDepth = 0;
        FixedList.Clear(); UpdateList.Clear(); LateList.Clear(); GuiList.Clear();
        StartQueue.Clear(); DestroyQueue.Clear();
        activeScene = new Scene("", -1);
    }
}

/// <summary>
/// Behaviours registered for one callback. Removal leaves a hole that is compacted after the
/// pass, so behaviours may enable and disable others while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    /// <summary>
    /// The first _count entries are in use, holes included, and each behaviour's stored slot equals
    /// its index here.
    /// </summary>
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    /// <summary>
    /// Depth of nested walks; entries must not move while it is above zero.
    /// </summary>
    private int _walking;

    public BehaviourList(int slot) { _slot = slot; }

    public int Count => _count - _holes;

    /// <summary>
    /// A slot of zero or more means already listed, so adding twice is a no-op. New entries go to
    /// the end, beyond the range of a walk in progress.
    /// </summary>
    public void Add(Behaviour b)
    {
        if (b.GetSlot(_slot) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b.SetSlot(_slot, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.GetSlot(_slot);
        if (i < 0) return;
        _items[i] = null;
        b.SetSlot(_slot, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>
    /// Resets the stored slots as well, otherwise a later Add would take these behaviours for
    /// listed.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) _items[i]?.SetSlot(_slot, -1);
        Array.Clear(_items, 0, _count);
        _count = 0; _holes = 0;
    }

    /// <summary>Calls <paramref name="call"/> for each started behaviour present when the walk began.</summary>
    public void Walk(Action<Behaviour> call, string callbackName)
    {
        _walking++;
        // The bound is fixed here, so behaviours added by a callback wait for the next walk. One
        // removed and added again moves to the end and is not called twice.
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null || !b.started || !b.live) continue;
                try { call(b); }
                catch (Exception e) { Runtime.ReportException(e, $"{b.GetType().Name}.{callbackName}"); }
            }
        }
        finally
        {
            // Only the outermost walk compacts, since moving entries would make an outer loop skip
            // some.
            if (--_walking == 0) Compact();
        }
    }

    /// <summary>
    /// Slides entries down in order and updates their slots: A, hole, B, hole, C becomes A, B, C,
    /// with B moving from 2 to 1 and C from 4 to 2. The freed tail is cleared so that it holds no
    /// references.
    /// </summary>
    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            if (w != r) { _items[w] = b; b.SetSlot(_slot, w); }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
