using System.Collections;
using System.Reflection;
using System.Numerics;

namespace Platform;

/// <summary>Shared data (meshes, materials, controllers, templates): copies refer to the same instance.</summary>
public interface IAsset { }

/// <summary>
/// Copies an object tree with its components' designer values (public fields and fields
/// marked [SerializeField]), the way a saved template would be loaded: references to objects
/// and components inside the tree point to their copies, references outside stay; lists,
/// arrays and plain records (classes with a parameterless constructor, all their fields, and
/// structs holding references) are copied by value; assets, delegates and strings are shared.
/// The copies stay dormant until every value is in place, then wake like any new objects.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? pos, Quaternion? rot) =>
        Clone(original, parent, pos, rot, out _);

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? pos, Quaternion? rot, out CloneMap map)
    {
        map = new CloneMap();
        GameObject copy;
        using (Engine.BeginConstruction())
        {
            copy = CopyTree(original, parent, map);
            if (pos.HasValue) copy.transform.position = pos.Value;
            if (rot.HasValue) copy.transform.rotation = rot.Value;
            var pairs = new List<(Component src, Component dst)>();
            CollectPairs(original, map, pairs);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            foreach (var (src, dst) in pairs) dst.OnCloned(src, map);
        }
        return copy;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, CloneMap map)
    {
        var g = new GameObject(src.name, parent);
        g.tag = src.tag;
        g.isStatic = src.isStatic;
        g.layer = src.layer;
        if (!src.activeSelf) g.SetActive(false);
        var t = g.transform;
        t.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        t.localScale = src.transform.localScale;
        map.map[src] = g;
        map.map[src.transform] = t;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var dc = (Component)Activator.CreateInstance(c.GetType())!;
            g.Attach(dc);
            dc.enabled = c.enabled;
            map.map[c] = dc;
        }
        for (int i = 0; i < src.transform.childCount; i++) CopyTree(src.transform.GetChild(i).gameObject, t, map);
        return g;
    }

    static void CollectPairs(GameObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.components)
            if (!c.destroyed) pairs.Add((c, (Component)map.map[c]));
        for (int i = 0; i < src.transform.childCount; i++) CollectPairs(src.transform.GetChild(i).gameObject, map, pairs);
    }

    static void CopyFields(object src, object dst, CloneMap map)
    {
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    internal static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    bool designer = (f.IsPublic && f.GetCustomAttribute<NonSerializedStateAttribute>() == null)
                                    || f.GetCustomAttribute<SerializeFieldAttribute>() != null;
                    if (designer) list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> structRefCache = new();

    /// <summary>Fields of a struct that can hold something to remap or copy (not primitives, enums, strings).</summary>
    static FieldInfo[] StructRefFields(Type t)
    {
        lock (structRefCache)
        {
            if (structRefCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            if (!t.IsPrimitive && !t.IsEnum && t.Namespace != "System.Numerics")
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var ft = f.FieldType;
                    if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum) continue;
                    if (ft.IsValueType && StructRefFields(ft).Length == 0) continue;
                    list.Add(f);
                }
            fs = list.ToArray();
            structRefCache[t] = fs;
            return fs;
        }
    }

    static object? CopyValue(object? v, CloneMap map, int depth)
    {
        if (v == null) return null;
        if (depth > 16) return v;
        var t = v.GetType();
        if (v is string) return v;
        if (t.IsValueType)
        {
            // The box is already a copy; a struct that holds references gets them remapped.
            var refs = StructRefFields(t);
            for (int i = 0; i < refs.Length; i++) refs[i].SetValue(v, CopyValue(refs[i].GetValue(v), map, depth + 1));
            return v;
        }
        if (v is GameObject or Transform or Component) return map.map.TryGetValue(v, out var c) ? c : v;
        if (v is IAsset || v is Delegate || v is Type) return v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var e in list) nl.Add(CopyValue(e, map, depth + 1));
            return nl;
        }
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) != null && !typeof(IEnumerable).IsAssignableFrom(t))
        {
            // Plain record: copied by value, like a designer-filled entry (read-only fields too).
            var n = Activator.CreateInstance(t)!;
            for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(n, CopyValue(f.GetValue(v), map, depth + 1));
            return n;
        }
        return v;
    }
}
