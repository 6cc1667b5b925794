using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Brickwild.Platform;

/// <summary>
/// Copies object trees (templates or live objects). Component fields are copied; references to objects,
/// transforms and components inside the copied tree are pointed at their copies; arrays and collections are
/// copied so that no two copies share mutable state. Other references (meshes, materials, settings) are shared.
/// </summary>
internal static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed '{source.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // Build the tree inactive so no lifecycle call sees a half-made copy.
        var root = CopyTree(source, parent, map, out var pairs);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        foreach (var (from, to) in pairs)
            RemapFields(to, from.GetType(), map);

        root.SetActive(source.ActiveSelf);
        return root;
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, out List<(Component, Component)> pairs)
    {
        pairs = new List<(Component, Component)>();
        return CopyNode(source, parent, map, pairs, isRoot: true);
    }

    static SceneObject CopyNode(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        // Children first: the copy may be placed under its own source.
        var children = src.Transform.Children.ToArray();
        var dst = new SceneObject(src.Name, parent);
        // The root stays inactive until the copy is whole; children keep their own flag.
        if (isRoot || !src.ActiveSelf) dst.SetActive(false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            var copy = c.CloneForCopy();
            dst.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in children)
            if (!child.SceneObject.IsDestroyed)
                CopyNode(child.SceneObject, dst.Transform, map, pairs, isRoot: false);
        return dst;
    }

    static void RemapFields(object target, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    /// <summary>
    /// The copy's value for a field or element: objects of the copied tree map to their copies; arrays, lists,
    /// dictionaries, sets and queues are copied (with their comparer, their elements mapped the same way, nested
    /// ones copied too). A collection met twice is copied once, so sharing inside a tree is kept in its copy.
    /// </summary>
    static object? MapValue(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var m)) return m;
        var type = value.GetType();
        if (type.IsValueType || value is SceneObject or Transform or Component or string or Delegate) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(MapValue(copy.GetValue(i), map), i);
            return copy;
        }
        if (!type.IsGenericType) return value;
        if (value is IList list && ListMaker(type) is { } make)
        {
            // Lists are met in nearly every copied component: made by a cached delegate, not by reflection.
            var copy = (IList)make.New(value);
            map[value] = copy;
            if (!make.Plain)
                foreach (var e in list) copy.Add(MapValue(e, map));
            return copy;
        }
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (def == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type, ComparerOf(type, value))!;
            map[value] = copy;
            foreach (DictionaryEntry e in (IDictionary)value)
                copy[MapValue(e.Key, map)!] = MapValue(e.Value, map);
            return copy;
        }
        if (def == typeof(HashSet<>) || def == typeof(Queue<>))
        {
            var copy = def == typeof(HashSet<>) ? Activator.CreateInstance(type, ComparerOf(type, value))! : Activator.CreateInstance(type)!;
            map[value] = copy;
            var add = type.GetMethod(def == typeof(HashSet<>) ? "Add" : "Enqueue")!;
            foreach (var e in (IEnumerable)value) add.Invoke(copy, [MapValue(e, map)]);
            return copy;
        }
        return value;
    }

    sealed record ListCopy(Func<object, object> New, bool Plain);

    static readonly Dictionary<Type, ListCopy?> s_lists = new();

    /// <summary>For a List&lt;T&gt;: a copy of it when T is a value type, else an empty list of its count; null for other types.</summary>
    static ListCopy? ListMaker(Type type)
    {
        lock (s_lists)
        {
            if (s_lists.TryGetValue(type, out var known)) return known;
            ListCopy? made = null;
            if (type.GetGenericTypeDefinition() == typeof(List<>))
            {
                Type item = type.GetGenericArguments()[0];
                var maker = typeof(Lists<>).MakeGenericType(item);
                bool plain = item.IsValueType;
                made = new ListCopy(maker.GetMethod(plain ? nameof(Lists<int>.Copy) : nameof(Lists<int>.Sized))!.CreateDelegate<Func<object, object>>(), plain);
            }
            s_lists[type] = made;
            return made;
        }
    }

    static class Lists<T>
    {
        public static object Copy(object list) => new List<T>((List<T>)list);
        public static object Sized(object list) => new List<T>(((List<T>)list).Count);
    }

    static object? ComparerOf(Type type, object collection) => type.GetProperty("Comparer")!.GetValue(collection);

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(fi => !fi.FieldType.IsValueType));
            f = list.ToArray();
            s_fields[type] = f;
            return f;
        }
    }
}
