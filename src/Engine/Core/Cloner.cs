/*
 * Copies a GameObject tree in two passes. CopyObject walks down the tree, makes shallow copies and
 * enters each source with its copy in a map. Remap then rewrites the copied components' fields
 * through that map, which has to be complete first because a field may point at an object copied
 * later. CloneHierarchy runs both passes between Runtime.BeginDefer and EndDefer, then places the
 * root and refreshes its active state.
 */
using System.Collections;
using System.Reflection;

namespace Vanguard.Engine;

/// <summary>
/// Copies an object hierarchy: every component field is copied, references into the copied
/// hierarchy point at the copies, lists and arrays are copied rather than shared. Callbacks of
/// the copies run once the whole copy exists.
/// </summary>
internal static class Cloner
{
    // EngineRef: remapped when it points into the copy; Copied: given a fresh value by CopyValue.
    private enum FieldKind { Skip, EngineRef, Copied }

    /// <summary>
    /// Holds, per concrete type, only the fields that need work after a shallow copy. FieldsOf
    /// reads and fills it under a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, (FieldInfo field, FieldKind kind)[]> FieldCache = new();

    /// <summary>
    /// A pose counts only when position and rotation are both given; with just one of them, it is
    /// ignored and the parent rules decide the placement.
    /// </summary>
    public static GameObject CloneHierarchy(GameObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        // Paired with EndDefer in the finally block, so deferring also ends when copying throws.
        Runtime.BeginDefer();
        try
        {
            var root = CopyObject(source, map, copies);
            // Only the root is renamed, "Door" to "Door(Clone)"; children keep their names.
            root.name = source.name + "(Clone)";
            foreach (var c in copies) Remap(c, map);
            // Gives components the same mapping for references they handle themselves. An object
            // outside the copied tree comes back unchanged.
            object RemapOne(object o) => o is EngineObject e && map.TryGetValue(e, out var m) ? m : o;
            foreach (var c in copies) c.OnClonedRemap(RemapOne);
            var t = root.transform;
            if (position is Vector3 p && rotation is Quaternion r)
            {
                // The parent is set before the pose, so the requested position and rotation are
                // written last and attaching cannot alter them.
                if (parent is not null) t.SetParent(parent, false);
                t.position = p;
                t.rotation = r;
            }
            else if (parent is not null)
            {
                if (worldPositionStays)
                {
                    // The source's pose is written while the copy is still unattached, and
                    // SetParent is then told to keep it.
                    t.position = source.transform.position;
                    t.rotation = source.transform.rotation;
                    t.SetParent(parent, true);
                }
                else t.SetParent(parent, false);
            }
            else if (source.transform.parent is not null)
            {
                // The source sits under a parent but the copy gets none, so the source's pose has
                // to be written to it explicitly.
                t.position = source.transform.position;
                t.rotation = source.transform.rotation;
            }
            // CopyObject left each copy marked inactive in the hierarchy; the real state is worked
            // out here, once the tree is complete and placed.
            Runtime.RefreshActive(root);
            return root;
        }
        finally
        {
            Runtime.EndDefer();
        }
    }

    /// <summary>
    /// Finds the counterpart by position: the component at index 2 of the source gives the one at
    /// index 2 of the clone. The original must belong to sourceGo itself, not to a child, and both
    /// lists must have the same order.
    /// </summary>
    public static T Match<T>(T original, GameObject sourceGo, GameObject clone) where T : EngineObject
    {
        if (original is GameObject) return (T)(EngineObject)clone;
        int index = sourceGo.components.IndexOf((Component)(EngineObject)original);
        return (T)(EngineObject)clone.components[index];
    }

    private static GameObject CopyObject(GameObject src, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var transformCopy = (Transform)src.transform.ShallowCopy();
        var go = new GameObject(src.name, true, transformCopy)
        {
            tag = src.tag,
            layer = src.layer,
        };
        // The active flag is copied silently and the cached hierarchy state starts as false, so
        // nothing is activated while the tree is half built.
        go.SetActiveSilently(src.activeSelf);
        go.activeInHierarchyCache = false;
        map[src] = go;
        // The transform is entered by hand because the loop below skips it. It is not added to
        // copies either, so the remap pass does not visit it.
        map[src.transform] = transformCopy;
        transformCopy.OnCloned();
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.ShallowCopy();
            // Entered before the children are copied, and used only after the whole tree is done,
            // so parents and children can refer to each other in either direction.
            map[c] = copy;
            copies.Add(copy);
            go.AddComponentInstance(copy);
            copy.OnCloned();
        }
        foreach (var child in src.transform.children)
        {
            var childCopy = CopyObject(child.gameObject, map, copies);
            // Passing false keeps the child's local pose, which is already right relative to the
            // copied parent.
            childCopy.transform.SetParent(go.transform, false);
        }
        return go;
    }

    /// <summary>
    /// Each component gets its own record table. Two fields of one component that share a settings
    /// object still share one copy, while two components that share it end up with a copy each.
    /// </summary>
    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
        => RemapFields(c, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static void RemapFields(object target, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        foreach (var (field, kind) in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value is null) continue;
            switch (kind)
            {
                case FieldKind.EngineRef:
                    // A reference that is not in the map points outside the copied tree and stays
                    // as it is.
                    if (value is EngineObject eo && map.TryGetValue(eo, out var mapped)) field.SetValue(target, mapped);
                    break;
                case FieldKind.Copied:
                    field.SetValue(target, CopyValue(value, map, records));
                    break;
            }
        }
    }

    /// <summary>
    /// The value a copy gets: engine objects inside the copied hierarchy map to their copies,
    /// lists, arrays and dictionaries are new, and data records marked [Serializable] (settings objects
    /// held by components) are copied field by field, so copies never share them. Everything else
    /// (meshes, materials, clips, controllers, singletons) stays shared.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return map.TryGetValue(e, out var m) ? m : e;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                // The cloned array still holds the source's elements, so each one is replaced by
                // its own copied or mapped value.
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map, records), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map, records));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                // Keys are carried over as they are; only the values are copied or mapped.
                foreach (DictionaryEntry entry in dict) copy[entry.Key] = CopyValue(entry.Value, map, records);
                return copy;
            }
            default:
                if (!IsDataRecord(value.GetType())) return value;
                if (records.TryGetValue(value, out var done)) return done;
                var record = MemberwiseCloneMethod.Invoke(value, null)!;
                // The copy is recorded before its fields are walked. If A points to B and B back
                // to A, the second visit to A finds the finished entry instead of recursing
                // without end.
                records[value] = record;
                RemapFields(record, map, records);
                return record;
        }
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It runs no constructor, so a
    /// record type needs no parameterless one.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Only classes marked [Serializable] are copied by value: singletons and services a component
    // points at stay shared.
    private static bool IsDataRecord(Type t)
        => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsArray && !t.IsGenericType && t != typeof(string)
           && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
           && t.Assembly != typeof(object).Assembly
           && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<(FieldInfo, FieldKind)>();
            // Climbs the base classes one at a time because reflection does not return a base
            // class's private fields for a derived type. It stops at the engine's own bases, so
            // the fields they declare are not rewritten here.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var kind = Classify(f.FieldType);
                    if (kind != FieldKind.Skip) list.Add((f, kind));
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    /// <summary>
    /// Goes by the declared type, not the value held. A List&lt;int&gt; field is Copied, while int
    /// and string fields are Skip and keep what the shallow copy gave them.
    /// </summary>
    private static FieldKind Classify(Type ft)
    {
        if (typeof(EngineObject).IsAssignableFrom(ft)) return FieldKind.EngineRef;
        // A field declared as object may hold anything, so it is passed to CopyValue, which
        // decides by the value's actual type.
        if (ft == typeof(object) || ft.IsArray || IsDataRecord(ft)) return FieldKind.Copied;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() is var def && (def == typeof(List<>) || def == typeof(Dictionary<,>)))
            return FieldKind.Copied;
        return FieldKind.Skip;
    }
}
