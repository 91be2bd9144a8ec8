/*
 * Cloning runs in two passes that share one map from each original to its copy. CopyNode walks the
 * tree, makes the new objects and components and fills the map; Remap then visits the copied
 * components and rewrites their fields through it. Which fields need this is worked out by
 * reflection once per component type and kept in a static cache. Anything not found in the map
 * lies outside the tree and stays shared with the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>
/// Deep-copies an object tree: objects and components are copied, references into the tree are pointed at
/// the copies, and lists, arrays, maps and sets are copied so that copies never share a collection (a shared map
/// would hand one copy's parameters and cached parts, and with them a whole unloaded scene, to every other copy).
/// </summary>
internal static class ObjectCloner
{
    private sealed class FieldPlan
    {
        public required FieldInfo[] Refs;        // fields of scene types
        public required FieldInfo[] Collections; // lists, arrays, maps and sets
    }

    /// <summary>
    /// Keyed by the concrete component type, since a plan also covers the fields inherited from its
    /// base types.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldPlan> plans = new();

    public static SceneObject Clone(SceneObject source, out List<SceneObject> objects)
    {
        // Keys are compared by reference, so a type with its own Equals cannot make two distinct
        // originals share one copy.
        var map = new Dictionary<object, object>(32, ReferenceEqualityComparer.Instance);
        var created = new List<(Component original, Component copy)>();
        objects = new List<SceneObject>();
        var root = CopyNode(source, null, map, created, objects);
        // Remapping waits until the whole tree is copied, because a component may point at an
        // object visited later. With children A and B, a field on A that refers to B finds no
        // entry while A is being copied.
        foreach (var (_, copy) in created) Remap(copy, map);
        return root;
    }

    private static SceneObject CopyNode(SceneObject source, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> created, List<SceneObject> objects)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer, SceneId = source.SceneId };
        map[source] = copy;
        // The transform comes with its new object rather than being cloned, so it needs its own
        // entry for fields that hold a Transform directly.
        map[source.Transform] = copy.Transform;
        // Added before its children, which gives depth-first order: a root with children A and B,
        // where A has child A1, yields root, A, A1, B. Scene joins the objects and runs their
        // hooks in this order.
        objects.Add(copy);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent != null) parent.AttachChildRaw(copy);
        copy.SetActiveRaw(source.ActiveSelf);
        foreach (var component in source.Components)
        {
            var c = component.CloneForSpawn();
            map[component] = c;
            c.Object = copy;
            copy.AddComponentRaw(c);
            created.Add((component, c));
        }
        foreach (var child in source.Children) CopyNode(child, copy, map, created, objects);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        var plan = plans.GetOrAdd(copy.GetType(), BuildPlan);
        if (plan.Refs.Length == 0 && plan.Collections.Length == 0) return;
        foreach (var f in plan.Refs)
        {
            var value = f.GetValue(copy);
            // A value without an entry is left alone, so a reference to an object outside the tree
            // still points at that same object.
            if (value != null && map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
        }
        foreach (var f in plan.Collections)
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            f.SetValue(copy, CopyCollection(value, map));
        }
    }

    private static object CopyCollection(object value, Dictionary<object, object> map)
    {
        if (value is Array array)
        {
            // The array clone is shallow and keeps length and element type; only elements that
            // belong to the tree are then replaced.
            var result = (Array)array.Clone();
            for (int i = 0; i < result.Length; i++)
            {
                var item = result.GetValue(i);
                if (item != null && map.TryGetValue(item, out var mapped)) result.SetValue(mapped, i);
            }
            return result;
        }
        if (value is IDictionary dictionary)
        {
            // The comparer is carried over so that keys match by the same rule as before, for
            // example when string case is ignored. Entries are inserted one by one because a
            // remapped key can have a different hash.
            var result = (IDictionary)Activator.CreateInstance(value.GetType(), Comparer(value))!;
            foreach (DictionaryEntry entry in dictionary)
                result[Mapped(entry.Key, map)!] = Mapped(entry.Value, map);
            return result;
        }
        if (IsSet(value.GetType()))
        {
            var result = Activator.CreateInstance(value.GetType(), Comparer(value))!;
            // HashSet has no non-generic interface with an Add method, so it is called by
            // reflection.
            var add = value.GetType().GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(result, [Mapped(item, map)]);
            return result;
        }
        var list = (IList)value;
        // The count is passed as the starting capacity; the new list is still empty and is filled
        // in the original order.
        var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
        foreach (var item in list)
            copy.Add(Mapped(item, map));
        return copy;
    }

    private static object? Mapped(object? item, Dictionary<object, object> map) =>
        item != null && map.TryGetValue(item, out var mapped) ? mapped : item;

    private static object? Comparer(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

    private static FieldPlan BuildPlan(Type type)
    {
        var refs = new List<FieldInfo>();
        var collections = new List<FieldInfo>();
        // Reflection does not return a base type's private fields when asked for the derived type,
        // so each level is read on its own. The walk stops before Component, whose own fields,
        // such as the owning object, are not remapped.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                bool collection = ft.IsArray || IsList(ft) || IsMap(ft) || IsSet(ft);
                // Read-only fields are skipped unless they hold a collection, which would
                // otherwise stay shared between the copies.
                if (f.IsInitOnly && !collection) continue;
                // Fields declared as plain object are included because they may hold something
                // from the tree; Remap leaves them unchanged if they do not.
                if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) || ft == typeof(Transform) || ft == typeof(object))
                    refs.Add(f);
                else if (collection)
                    collections.Add(f);
            }
        }
        return new FieldPlan { Refs = refs.ToArray(), Collections = collections.ToArray() };
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsMap(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    private static bool IsSet(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>);
}
