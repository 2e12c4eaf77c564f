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
    private enum FieldKind { Skip, EngineRef, EngineList, EngineArray, PlainList, PlainArray, Dictionary, ObjectRef }

    private static readonly Dictionary<Type, (FieldInfo field, FieldKind kind)[]> FieldCache = new();

    public static GameObject CloneHierarchy(GameObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        Runtime.BeginDefer();
        try
        {
            var root = CopyObject(source, map, copies);
            root.name = source.name + "(Clone)";
            foreach (var c in copies) Remap(c, map);
            object RemapOne(object o) => o is EngineObject e && map.TryGetValue(e, out var m) ? m : o;
            foreach (var c in copies) c.OnClonedRemap(RemapOne);
            var t = root.transform;
            if (position is Vector3 p && rotation is Quaternion r)
            {
                if (parent is not null) t.SetParent(parent, false);
                t.position = p;
                t.rotation = r;
            }
            else if (parent is not null)
            {
                if (worldPositionStays)
                {
                    t.position = source.transform.position;
                    t.rotation = source.transform.rotation;
                    t.SetParent(parent, true);
                }
                else t.SetParent(parent, false);
            }
            else if (source.transform.parent is not null)
            {
                t.position = source.transform.position;
                t.rotation = source.transform.rotation;
            }
            Runtime.RefreshActive(root);
            return root;
        }
        finally
        {
            Runtime.EndDefer();
        }
    }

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
        go.SetActiveSilently(src.activeSelf);
        go.activeInHierarchyCache = false;
        map[src] = go;
        map[src.transform] = transformCopy;
        transformCopy.OnCloned();
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.ShallowCopy();
            map[c] = copy;
            copies.Add(copy);
            go.AddComponentInstance(copy);
            copy.OnCloned();
        }
        foreach (var child in src.transform.children)
        {
            var childCopy = CopyObject(child.gameObject, map, copies);
            childCopy.transform.SetParent(go.transform, false);
        }
        return go;
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (field, kind) in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is null) continue;
            switch (kind)
            {
                case FieldKind.EngineRef:
                case FieldKind.ObjectRef:
                    if (value is EngineObject eo && map.TryGetValue(eo, out var mapped)) field.SetValue(c, mapped);
                    else if (kind == FieldKind.ObjectRef) field.SetValue(c, CopyCollection(value, map));
                    break;
                case FieldKind.EngineList:
                case FieldKind.PlainList:
                case FieldKind.EngineArray:
                case FieldKind.PlainArray:
                case FieldKind.Dictionary:
                    field.SetValue(c, CopyCollection(value, map));
                    break;
            }
        }
    }

    private static object CopyCollection(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dict) copy[entry.Key] = entry.Value;
                return copy;
            }
            default:
                return value;
        }
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<(FieldInfo, FieldKind)>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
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

    private static FieldKind Classify(Type ft)
    {
        if (typeof(EngineObject).IsAssignableFrom(ft)) return FieldKind.EngineRef;
        if (ft == typeof(object)) return FieldKind.ObjectRef;
        if (ft.IsArray)
            return typeof(EngineObject).IsAssignableFrom(ft.GetElementType()) ? FieldKind.EngineArray : FieldKind.PlainArray;
        if (ft.IsGenericType)
        {
            var def = ft.GetGenericTypeDefinition();
            if (def == typeof(List<>))
                return typeof(EngineObject).IsAssignableFrom(ft.GetGenericArguments()[0]) ? FieldKind.EngineList : FieldKind.PlainList;
            if (def == typeof(Dictionary<,>)) return FieldKind.Dictionary;
        }
        return FieldKind.Skip;
    }
}
