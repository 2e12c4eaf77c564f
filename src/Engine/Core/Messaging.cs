/*
 * Finds a method on a behaviour by name at run time, fits the given value to its parameters and
 * invokes it. Send, SendUpwards and Broadcast choose the objects and reach Call through CallOn;
 * Call resolves the name with Lookup, picks an overload with TryBind and starts a returned
 * enumerator as a routine. CallForEnumerator uses the same two steps but hands the enumerator back
 * to its caller. The lookup cache is the only state they share. What the invoked method throws is
 * reported through Runtime, not passed on to the sender.
 */
using System.Collections;
using System.Reflection;

namespace Vanguard.Engine;

/// <summary>
/// Calls by method name (messages, Invoke, routines started by name). Lookups are cached per
/// type and name. A method may take no argument, or one argument with any further parameters
/// optional; a numeric argument converts to the parameter's numeric type.
/// </summary>
internal static class Messaging
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Walks from the runtime type up to, but not including, Behaviour, one declared level at a
    /// time, because reflection on a derived type does not return the private methods of its bases.
    /// Derived methods are met first, so an override or a hiding method with the same parameter
    /// types keeps the base version out. An empty result is cached too, so a repeated miss costs
    /// one dictionary lookup.
    /// </summary>
    private static MethodInfo[] Lookup(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var found)) return found;
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
                if (m.Name == name && !m.IsGenericMethodDefinition && !list.Any(x => SameSignature(x, m)))
                    list.Add(m);
        found = list.ToArray();
        Cache[(type, name)] = found;
        return found;
    }

    private static bool SameSignature(MethodInfo a, MethodInfo b)
        => a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    /// <summary>
    /// True for a method of any signature, so a later Call can still return false when the value
    /// fits none of them.
    /// </summary>
    public static bool HasMethod(Behaviour target, string name) => Lookup(target.GetType(), name).Length > 0;

    /// <summary>Calls the method; returns false when the target has no such method.</summary>
    public static bool Call(Behaviour target, string name, object? value, bool hasValue)
    {
        var methods = Lookup(target.GetType(), name);
        if (methods.Length == 0) return false;
        // A value that fits no overload counts as not received, the same as a missing method.
        if (!TryBind(methods, value, hasValue || value is not null, out var method, out var args)) return false;
        object? result;
        try { result = method.Invoke(target, args); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one to report.
            // The result is still true, because the method was found and ran.
            Runtime.ReportException(e.InnerException ?? e, $"{target.GetType().Name}.{name}");
            return true;
        }
        // The method may have destroyed or switched off its own object, and a routine needs an
        // active owner.
        if (result is IEnumerator e2 && !target.destroyed && target.gameObject.activeInHierarchy)
            Routines.Start(target, e2, name);
        return true;
    }

    /// <summary>
    /// Only overloads that return an enumerator take part, so a void method of the same name is
    /// passed over. Invoking an iterator method just creates the enumerator; its body first runs
    /// when it is stepped. Null comes back when nothing is found, nothing fits or the call throws.
    /// </summary>
    public static IEnumerator? CallForEnumerator(Behaviour target, string name, object? value)
    {
        var methods = Lookup(target.GetType(), name).Where(m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType)).ToArray();
        if (methods.Length == 0)
        {
            Log.Warning($"Routine '{name}' not found on {target.GetType().Name}");
            return null;
        }
        if (!TryBind(methods, value, value is not null, out var method, out var args)) return null;
        try { return (IEnumerator?)method.Invoke(target, args); }
        catch (TargetInvocationException e)
        {
            Runtime.ReportException(e.InnerException ?? e, $"{target.GetType().Name}.{name}");
            return null;
        }
    }

    /// <summary>
    /// Tries overloads from the fewest parameters up, an exact type first within one count; the
    /// sort is stable, so derived methods stay ahead of base ones on a tie. Given the int 3, M(int)
    /// wins over M(float), while M(float) on its own receives 3.0.
    /// </summary>
    private static bool TryBind(MethodInfo[] methods, object? value, bool hasValue, out MethodInfo method, out object?[] args)
    {
        // Prefer an exact fit for what was given, then looser fits.
        foreach (var m in methods.OrderBy(m => m.GetParameters().Length).ThenBy(m => ExactFit(m, value) ? 0 : 1))
        {
            var ps = m.GetParameters();
            if (!hasValue)
            {
                if (ps.All(p => p.IsOptional)) { method = m; args = ps.Select(p => p.DefaultValue).ToArray(); return true; }
                continue;
            }
            // An object array is spread over the parameters: 3 and "a" call M(int, string), and
            // trailing optional parameters take their defaults. A one-element array is not spread
            // but offered whole below. Shorter signatures come first, so M(object) would receive
            // the two-element array itself before M(int, string) is tried.
            if (value is object[] spread && ps.Length >= spread.Length && ps.Skip(spread.Length).All(p => p.IsOptional) && spread.Length != 1)
            {
                var a = new object?[ps.Length];
                bool ok = true;
                for (int i = 0; i < ps.Length && ok; i++)
                    ok = i < spread.Length ? TryConvert(spread[i], ps[i].ParameterType, out a[i]) : Default(ps[i], out a[i]);
                if (ok) { method = m; args = a; return true; }
                continue;
            }
            if (ps.Length >= 1 && ps.Skip(1).All(p => p.IsOptional) && TryConvert(value, ps[0].ParameterType, out var first))
            {
                var a = new object?[ps.Length];
                a[0] = first;
                for (int i = 1; i < ps.Length; i++) a[i] = ps[i].DefaultValue;
                method = m; args = a; return true;
            }
        }
        // A method without parameters still receives the message when a value was given.
        foreach (var m in methods)
        {
            if (m.GetParameters().Length == 0) { method = m; args = Array.Empty<object?>(); return true; }
        }
        method = null!; args = null!;
        return false;
    }

    private static bool ExactFit(MethodInfo m, object? value)
    {
        var ps = m.GetParameters();
        return value is not null && ps.Length >= 1 && ps[0].ParameterType.IsInstanceOfType(value);
    }

    private static bool Default(ParameterInfo p, out object? value) { value = p.DefaultValue; return p.IsOptional; }

    private static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        // Null fits a reference or nullable parameter, but not a plain value type.
        if (value is null) return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        if (target.IsInstanceOfType(value)) { result = value; return true; }
        // A payload that stands for a number reaches a receiver that takes a plain number.
        if (value is IMessageNumber n && (target.IsPrimitive || target == typeof(decimal)) && target != typeof(bool) && target != typeof(char))
        {
            result = Convert.ChangeType(n.MessageNumber, target, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        // Only primitive values convert here, so strings and enums do not turn into numbers. A
        // fraction rounds to the nearest whole number, halves to even: 2.5 becomes 2. The value
        // 300 overflows a byte parameter and returns false, and TryBind moves on to the next
        // overload.
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal)) && value.GetType().IsPrimitive)
        {
            try { result = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture); return true; }
            catch (InvalidCastException) { return false; }
            catch (OverflowException) { return false; }
        }
        return false;
    }

    public static void Send(GameObject go, string name, object? value, SendMessageOptions options)
        => RequireReceiver(CallOn(go, name, value), "SendMessage", go, name, options);

    public static void SendUpwards(GameObject go, string name, object? value, SendMessageOptions options)
    {
        bool received = false;
        // A receiver does not end the climb: the compound assignment still makes the call at each
        // level up to the root.
        for (var t = go.transform; t is not null && !t.destroyed; t = t.parent)
            received |= CallOn(t.gameObject, name, value);
        RequireReceiver(received, "SendMessageUpwards", go, name, options);
    }

    public static void Broadcast(GameObject go, string name, object? value, SendMessageOptions options)
        => RequireReceiver(BroadcastInto(go, name, value), "BroadcastMessage", go, name, options);

    private static bool BroadcastInto(GameObject go, string name, object? value)
    {
        // An inactive object ends its branch, so its children are not asked either.
        if (!go.activeInHierarchy) return false;
        bool received = CallOn(go, name, value);
        foreach (var child in go.transform.children.ToArray())
            received |= BroadcastInto(child.gameObject, name, value);
        return received;
    }

    /// <summary>Calls the method on every behaviour of one object; true when any of them has it.</summary>
    private static bool CallOn(GameObject go, string name, object? value)
    {
        bool received = false;
        // Walks a copy because a called method may add or remove components; the destroyed test is
        // made just before each call.
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.destroyed) received |= Call(b, name, value, value is not null);
        return received;
    }

    private static void RequireReceiver(bool received, string kind, GameObject go, string name, SendMessageOptions options)
    {
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"{kind} {name} has no receiver on {go.name}");
    }
}

/// <summary>
/// A message payload that also stands for one number: a receiver whose method takes a plain
/// number gets that number, a receiver that takes the payload gets the payload.
/// </summary>
public interface IMessageNumber
{
    double MessageNumber { get; }
}
