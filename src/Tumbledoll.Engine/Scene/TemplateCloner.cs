/*
 * Copies an object tree in two passes that share one map from each source to its copy. CopyTree
 * first creates every object and component, and CopyFields then fills the components, so a
 * reference can be redirected wherever in the tree its target sits. CopyValue chooses for each
 * value whether to share, redirect or duplicate it, and goes back through CopyFields for structs
 * and marked classes. Reflection results are cached per type, each cache behind its own lock.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumbledoll.Engine.Scene;

/// <summary>
/// Deep copy of an object tree. Components are new instances of the same types with their
/// fields copied: references into the copied tree point at the copies, references outside it
/// stay; arrays and lists are new; classes marked [TemplateData] are copied member by member;
/// fields marked [RuntimeState] and events start empty.
/// </summary>
public static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// The copy comes back without a parent or scene, so its components stay dormant until it is
    /// placed.
    /// </summary>
    public static SceneObject Clone(SceneObject source)
    {
        // Keys compare by identity: two separate objects that count as equal must still get two
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        // CopyFields adds arrays, lists and data objects to the map, so the component pairs are
        // gathered first instead of copying while the map is enumerated.
        var pairs = new List<(Component from, Component to)>();
        foreach (var (from, to) in map)
            if (from is Component fc) pairs.Add((fc, (Component)to));
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        dst.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) dst.SetActive(false);
        // The local values set above must stand. With a parent at x 10 and a child at local x 2,
        // keeping the world pose would turn the 2 into -8.
        if (parent != null) dst.SetParent(parent, keepWorldPose: false);
        // Reserved while the list is still empty, because the room asked for is added to the
        // current count.
        dst.ReserveComponents(src.ComponentRoom);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // Stays in use only for a type without a public parameterless constructor; its
            // initialisers do not run.
            var nc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run field initialisers through the constructor when there is one.
            var ctor = c.GetType().GetConstructor(Type.EmptyTypes);
            if (ctor != null) nc = (Component)ctor.Invoke(null);
            map[c] = nc;
            nc.SceneObject = dst;
            dst.AddComponentInternal(nc);
        }
        foreach (var ch in src.Children)
            if (!ch.IsDestroyed) CopyTree(ch, dst, map);
        return dst;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component:
                // A target outside the tree, or one skipped as destroyed, is not in the map and
                // stays the source's own.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType)
        {
            // Structs made of plain values copy by assignment; others member by member.
            if (IsPlainValue(type)) return value;
            // The struct stays boxed so that SetValue writes into this one instance rather than a
            // temporary.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, boxed, map);
            return boxed;
        }
        // A list held by two fields becomes one new list held by both, and a cycle ends here.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            // Entered before the elements are copied, so an element that leads back to the array
            // finds the copy.
            map[value] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
            return na;
        }
        // Matches List itself only; a dictionary or set ends up shared.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (type.IsDefined(typeof(TemplateDataAttribute)) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // No constructor runs, so fields that Fields leaves out are zero or null here.
            var obj = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = obj;
            CopyFields(value, obj, map);
            return obj;
        }
        return value; // shared: immutable definitions, engine services
    }

    private static readonly Dictionary<Type, bool> PlainCache = new();

    /// <summary>
    /// Plain means built only of primitives, enums and other plain structs: Vector3 is, a struct
    /// holding a string is not. The recursion takes the lock again, which the same thread may do.
    /// </summary>
    private static bool IsPlainValue(Type t)
    {
        lock (PlainCache)
        {
            if (PlainCache.TryGetValue(t, out var plain)) return plain;
            plain = true;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (!(ft.IsPrimitive || ft.IsEnum || (ft.IsValueType && ft != t && IsPlainValue(ft)))) { plain = false; break; }
            }
            PlainCache[t] = plain;
            return plain;
        }
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up level by level, since private fields of a base class are not reported for
            // the derived type.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields are left out only when Component declares them; elsewhere
                    // they are copied.
                    if (f.IsDefined(typeof(RuntimeStateAttribute)) || f.IsInitOnly && t == typeof(Component)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.Contains("k__BackingField") && IsEngineOwned(t)) continue;
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static bool IsEngineOwned(Type t) => t == typeof(Component);
}
