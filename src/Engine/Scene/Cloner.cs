using System.Collections;
using System.Reflection;

namespace Kestrune.Engine;

/// <summary>Deep copies of object hierarchies with their components' editor data.</summary>
internal static class Cloner
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> Plans = new();
    static readonly Dictionary<Type, Func<object>> Factories = new();

    internal static (GameObject copy, Dictionary<EngineObject, EngineObject> map) CloneHierarchy(GameObject src)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyObject(src, null, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return (copy, map);
    }

    static GameObject CopyObject(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name)
        {
            tag = src.tag,
        };
        go.layer = src.layer;
        go.activeSelfFlag = src.activeSelfFlag;
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.CopyLocalFrom(src.transform);
        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Create(c.GetType());
            if (c is Behaviour sb && nc is Behaviour nb) nb.RawEnabled = sb.RawEnabled;
            map[c] = nc;
            pairs.Add((c, nc));
            go.AttachComponent(nc);
        }
        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.IsDestroyed) continue;
            CopyObject(child, go.transform, map, pairs);
        }
        return go;
    }

    static object Create(Type t)
    {
        Func<object>? f;
        lock (Factories)
        {
            if (!Factories.TryGetValue(t, out f))
            {
                var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                    ?? throw new InvalidOperationException(t.Name + " needs a parameterless constructor to be copied");
                f = () => ctor.Invoke(null);
                Factories[t] = f;
            }
        }
        return f();
    }

    static FieldInfo[] PlanOf(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var plan)) return plan;
            var list = new List<FieldInfo>();
            for (var bt = t; bt is not null && bt != typeof(Behaviour) && bt != typeof(Component) && bt != typeof(EngineObject) && bt != typeof(object); bt = bt.BaseType)
            {
                foreach (var f in bt.GetFields(Flags))
                {
                    if (f.IsStatic || f.IsLiteral || f.IsInitOnly) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(RuntimeStateAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    bool serialized = f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                    if (!serialized) continue;
                    list.Add(f);
                }
            }
            plan = list.ToArray();
            Plans[t] = plan;
            return plan;
        }
    }

    static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in PlanOf(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map, 0));
        }
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (depth > 16) return v;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Create(t);
            for (int i = 0; i < src.Count; i++) nl.Add(CopyValue(src[i], map, depth + 1));
            return nl;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(t))
        {
            var n = Create(t);
            CopyFields(v, n, map);
            return n;
        }
        return v;
    }
}
