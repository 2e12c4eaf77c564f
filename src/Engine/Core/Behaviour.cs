/*
 * Gives scripted components their enabled flag, their slots in the engine's callback lists and the
 * entry points through which the engine runs their callbacks. The constructor attaches a table of
 * overridden per-frame callbacks, which BehaviourTypeInfo finds by reflection and shares between
 * instances of a class. Engine code reaches the protected callbacks through the internal Call
 * methods. Routines and calls by name are handed to Routines, Messaging and Scheduler with this
 * behaviour as their owner.
 */
using System.Collections;

namespace Vanguard.Engine;

/// <summary>
/// Base of every scripted component. Override the callbacks you need; the engine calls only
/// the ones a class overrides. <c>Awake</c> runs at creation, <c>Start</c> once before the first
/// <c>Update</c>, and the per-frame callbacks only while the behaviour is enabled and its object active.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool started;
    internal bool startQueued;
    /// <summary>
    /// One index per callback list, -1 until SetSlot stores one. The lists are numbered 0 fixed, 1
    /// update, 2 late, and any other number means GUI.
    /// </summary>
    private int _fixedSlot = -1, _updateSlot = -1, _lateSlot = -1, _guiSlot = -1;
    internal readonly BehaviourTypeInfo typeInfo;

    protected Behaviour()
    {
        // GetType gives the concrete class even inside this base constructor, so the overrides of
        // the derived class are the ones found.
        typeInfo = BehaviourTypeInfo.Of(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Assigning the value already held ends here, so it causes no refresh.
            if (_enabled == value) return;
            _enabled = value;
            // The flag is stored before this call, so Runtime sees the new value. A destroyed
            // behaviour only keeps the flag.
            if (!destroyed) Runtime.RefreshBehaviour(this);
        }
    }

    /// <summary>
    /// Reads live rather than _enabled, so setting the flag does not by itself make this true.
    /// </summary>
    public bool isActiveAndEnabled => live && !destroyed;

    /// <summary>
    /// Stores the flag without asking Runtime for a refresh; a caller that needs the change to take
    /// effect must see to that itself.
    /// </summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>
    /// The numbering must stay the same as in SetSlot, or an index would be read back for the wrong
    /// list.
    /// </summary>
    internal int GetSlot(int list) => list switch { 0 => _fixedSlot, 1 => _updateSlot, 2 => _lateSlot, _ => _guiSlot };

    internal void SetSlot(int list, int index)
    {
        switch (list)
        {
            case 0: _fixedSlot = index; break;
            case 1: _updateSlot = index; break;
            case 2: _lateSlot = index; break;
            default: _guiSlot = index; break;
        }
    }

    /// <summary>
    /// A memberwise copy carries the source's start state and list indexes. Left in place, they
    /// would make the copy look started and point at list entries that belong to the source.
    /// _enabled is not touched, so the copy keeps that setting.
    /// </summary>
    internal void ResetAfterCopy()
    {
        started = false; startQueued = false;
        _fixedSlot = _updateSlot = _lateSlot = _guiSlot = -1;
    }

    // ---- lifecycle, called by the engine ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }

    // ---- physics callbacks ----
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>
    /// These wrappers exist because the callbacks are protected; each call is virtual and lands in
    /// the most derived override, or in the empty body here.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallControllerColliderHit(ControllerColliderHit h) => OnControllerColliderHit(h);

    // ---- timed routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the named method (returning an iterator) as a routine; it can be stopped by the same name.</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        // The method is called first to obtain its iterator; when that gives null, no routine
        // starts and the caller gets null. The name goes along so that the routine can be stopped
        // by it.
        var e = Messaging.CallForEnumerator(this, methodName, value);
        return e is null ? null : Routines.Start(this, e, methodName);
    }

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Routines.Stop(this, methodName);
    public void StopCoroutine(IEnumerator routine) => Routines.Stop(this, routine);
    public void StopAllCoroutines() => Routines.StopAll(this);

    // ---- calls scheduled by name, on play time ----

    public void Invoke(string methodName, float time) => Scheduler.Schedule(this, methodName, time, -1f);

    /// <summary>
    /// Negative rates become 0, which keeps them apart from the -1 that Invoke passes for a single
    /// call: -2 is sent as 0, while 0.5 is sent unchanged.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
        => Scheduler.Schedule(this, methodName, time, repeatRate <= 0f ? 0f : repeatRate);

    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    public static void print(object? message) => Log.Info(message?.ToString() ?? "null");
}

/// <summary>Which callbacks a behaviour class overrides, looked up once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();
    public bool hasFixedUpdate, hasUpdate, hasLateUpdate, hasOnGUI;

    /// <summary>
    /// Lookup and fill share one lock, so threads creating the first instances of a class cannot
    /// change the dictionary at the same time.
    /// </summary>
    public static BehaviourTypeInfo Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new BehaviourTypeInfo
            {
                hasFixedUpdate = Overrides(t, "FixedUpdate"),
                hasUpdate = Overrides(t, "Update"),
                hasLateUpdate = Overrides(t, "LateUpdate"),
                hasOnGUI = Overrides(t, "OnGUI"),
            };
            Cache[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        // The empty parameter list leaves out overloads such as Update(int). NonPublic is needed
        // because the callbacks are protected.
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, Type.EmptyTypes, null);
        // Behaviour declares all four callbacks itself, so a declaring type other than Behaviour
        // means a class further down supplies the method. An override in a class between the two
        // counts for its subclasses as well.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
