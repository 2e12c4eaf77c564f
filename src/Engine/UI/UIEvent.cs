using System.Reflection;

namespace Vanguard.Engine;

/// <summary>
/// A call bound to a method by name on an object, as a scene binds a button to a public method
/// of a behaviour. With a fixed argument it always passes that; without one, an event with a
/// value passes its value.
/// </summary>
public sealed class PersistentCall
{
    public object target;
    public string methodName;
    public object? argument;
    public bool hasArgument;

    public PersistentCall(object target, string methodName, object? argument, bool hasArgument)
    {
        this.target = target; this.methodName = methodName; this.argument = argument; this.hasArgument = hasArgument;
    }

    internal void Invoke(object? eventValue, bool eventHasValue)
    {
        object? value = hasArgument ? argument : eventValue;
        bool withValue = hasArgument || eventHasValue;
        switch (target)
        {
            case EngineObject eo when eo.IsDestroyed:
                return;
            case Behaviour b:
                if (!Messaging.Call(b, methodName, value, withValue))
                    Log.Warning($"Interface event: {b.GetType().Name} on {b.name} has no method '{methodName}'");
                return;
            case GameObject go when methodName == "SetActive" && value is bool on:
                go.SetActive(on);
                return;
            default:
                CallByReflection(value, withValue);
                return;
        }
    }

    private void CallByReflection(object? value, bool withValue)
    {
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == methodName).ToArray();
        foreach (var m in methods.OrderBy(m => m.GetParameters().Length))
        {
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) { m.Invoke(target, null); return; }
                if (ps.Length == 1 && withValue)
                {
                    object? arg = value is null || ps[0].ParameterType.IsInstanceOfType(value) ? value
                        : Convert.ChangeType(value, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
                    m.Invoke(target, new[] { arg });
                    return;
                }
            }
            catch (TargetInvocationException e) { Runtime.ReportException(e.InnerException ?? e, $"{target.GetType().Name}.{methodName}"); return; }
            catch (InvalidCastException) { }
            catch (FormatException) { }
        }
        Log.Warning($"Interface event: {target.GetType().Name} has no method '{methodName}'");
    }
}

/// <summary>
/// Listeners (delegates added in code) and persistent calls (methods bound by name), called in
/// that order. A copied object (a template instance) keeps only the bound methods, pointed at the
/// copy's own objects: templates bind by name, scenes may add code listeners.
/// </summary>
public abstract class UIEventBase
{
    private readonly List<PersistentCall> _persistent = new();

    public int GetPersistentEventCount() => _persistent.Count;
    public string GetPersistentMethodName(int index) => _persistent[index].methodName;
    public object GetPersistentTarget(int index) => _persistent[index].target;

    /// <summary>Binds a method by name; with an argument it is always called with that.</summary>
    public void AddPersistentListener(object target, string methodName) => _persistent.Add(new PersistentCall(target, methodName, null, false));

    public void AddPersistentListener(object target, string methodName, object? argument)
        => _persistent.Add(new PersistentCall(target, methodName, argument, true));

    public void RemovePersistentListeners() => _persistent.Clear();

    /// <summary>A copy with the same bound methods (targets mapped) and no code listeners, for a copied object.</summary>
    internal T CloneFor<T>(Func<object, object> remap) where T : UIEventBase, new()
    {
        var copy = new T();
        foreach (var p in _persistent) copy._persistent.Add(new PersistentCall(remap(p.target), p.methodName, p.argument is null ? null : remap(p.argument), p.hasArgument));
        return copy;
    }

    protected void InvokePersistent(object? value, bool hasValue)
    {
        foreach (var call in _persistent.ToArray()) call.Invoke(value, hasValue);
    }

    protected static void Report(Exception e, string what) => Runtime.ReportException(e, what);
}

public class UIEvent : UIEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) => _listeners.Add(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report(e, "Interface event listener"); }
        }
        InvokePersistent(null, false);
    }
}

public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) => _listeners.Add(call);
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Report(e, "Interface event listener"); }
        }
        InvokePersistent(value, true);
    }
}
