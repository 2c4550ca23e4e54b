using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Deep copy of an object hierarchy for instantiation. Every component's fields are copied except
/// those marked [NonSerialized]; lists and arrays are copied, not shared; plain records marked
/// [Serializable] are copied by value; references to objects or components inside the copied
/// hierarchy are re-pointed at their copies, references outside stay as they are. Other reference
/// types (meshes, materials, clips, delegates) are shared assets.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>A copy in the scene, or with no scene a copy that is a template itself.</summary>
    public static GameObject CloneHierarchy(GameObject original, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, scene, null, map);
        // Second pass: component fields, now that every copy exists to be pointed at.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        return copy;
    }

    private static GameObject CopyStructure(GameObject src, Scene? scene, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent != null)
        {
            dst.Transform.parent = parent;
            GameObject.ActivityChanged();
            parent.children.Add(dst.Transform);
        }
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.owner = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children)
            CopyStructure(child.GameObject, scene, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            // A value field is copied as it is: no need to ask what its value is.
            if (f.FieldType.IsValueType) f.SetValue(dst, f.GetValue(src));
            else f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    /// <summary>What copying does with a value of a type, worked out once per type (asking for an attribute is slow).</summary>
    private enum CopyKind : byte
    {
        /// <summary>Value types, shared assets and services: the value itself.</summary>
        AsIs,
        /// <summary>An array whose items are copied as they are (values, strings): copied whole.</summary>
        FlatArray,
        /// <summary>Any other array: a new one with each item copied.</summary>
        Array,
        List,
        /// <summary>A plain record marked [Serializable]: a new one with its fields copied.</summary>
        Record,
    }

    private static readonly ConcurrentDictionary<Type, CopyKind> kindCache = new();

    private static CopyKind KindOf(Type type) => kindCache.GetOrAdd(type, static t =>
    {
        if (t.IsValueType) return CopyKind.AsIs;
        if (t.IsArray)
        {
            var item = t.GetElementType()!;
            return t.IsSZArray && (item.IsValueType || item == typeof(string)) ? CopyKind.FlatArray : CopyKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IDictionary).IsAssignableFrom(t)) return CopyKind.Record;
        return CopyKind.AsIs;
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
            case Delegate:
                return value;
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        Type t = value.GetType();
        switch (KindOf(t))
        {
            case CopyKind.FlatArray:
            {
                var arr = (Array)value;
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                Array.Copy(arr, copy, arr.Length);
                return copy;
            }
            case CopyKind.Array:
            {
                var arr = (Array)value;
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(t, list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case CopyKind.Record:
            {
                if (map.TryGetValue(value, out var already)) return already;
                var copy = Activator.CreateInstance(t, nonPublic: true)!;
                map[value] = copy;
                CopyFields(value, copy, map);
                return copy;
            }
        }
        return value; // a value type, a shared asset or service
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            if (k == typeof(Component)) break;
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsLiteral) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
