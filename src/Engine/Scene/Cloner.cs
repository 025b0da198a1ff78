/*
 * Copies a GameObject tree in two passes. CopyObject first walks the tree, creates the objects and
 * their bare components, and records each source and its copy in a map. Then the field copiers run
 * over the collected component pairs, so a field that points anywhere in the tree, even at a later
 * sibling, finds its copy in the finished map. Factories, field plans and copiers are built by
 * reflection on a type's first use and kept in static caches, while the map and pair list are
 * scratch reused per thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kestrune.Engine;

/// <summary>
/// Deep copies of object hierarchies with their components' editor data. Each component type's
/// fields are copied by a method made for it once, so a copy reads and writes them directly.
/// </summary>
internal static class Cloner
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> Plans = new();
    static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();
    static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> Copiers = new();

    // "name(Clone)" by template name, made once
    static readonly ConcurrentDictionary<string, string> CloneNames = new(StringComparer.Ordinal);

    internal static string CloneName(string name)
    {
        if (CloneNames.TryGetValue(name, out var known)) return known;
        var made = name + "(Clone)";
        // templates have few names; a stream of made-up names is not kept
        if (CloneNames.Count < 4096) CloneNames.TryAdd(name, made);
        return made;
    }

    // the scratch of the copy being made on this thread (a copy made inside a copy gets its own)
    [ThreadStatic] static Dictionary<EngineObject, EngineObject>? spareMap;
    [ThreadStatic] static List<(Component from, Component to)>? sparePairs;

    /// <summary>Copies <paramref name="src"/> and its children; <paramref name="originalCopy"/> is the copy of <paramref name="original"/>, an object of the hierarchy.</summary>
    internal static GameObject CloneHierarchy(GameObject src, EngineObject original, out EngineObject originalCopy)
    {
        // Taking the scratch and nulling the fields marks it as in use, so a copy started on this
        // thread during this one makes its own. Keys compare by identity, whatever Equals a type
        // defines.
        var map = spareMap ?? new Dictionary<EngineObject, EngineObject>(64, ReferenceEqualityComparer.Instance);
        var pairs = sparePairs ?? new List<(Component, Component)>(32);
        spareMap = null;
        sparePairs = null;
        try
        {
            var copy = CopyObject(src, null, map, pairs);
            foreach (var (from, to) in pairs) CopierOf(from.GetType())(from, to, map);
            // Throws KeyNotFoundException when the original is outside the tree or was skipped as
            // destroyed.
            originalCopy = map[original];
            return copy;
        }
        finally
        {
            // Runs after a failure too: entries left behind would keep both trees reachable and
            // let the next copy resolve references to old copies.
            map.Clear();
            pairs.Clear();
            spareMap = map;
            sparePairs = pairs;
        }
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
        // The component loop skips Transform, so its link is recorded here; without it, fields
        // that refer to a Transform of the tree would still point into the source.
        map[src.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.CopyLocalFrom(src.transform);
        var comps = src.components;
        if (go.components.Capacity < comps.Count) go.components.Capacity = comps.Count;
        int kids = src.transform.children.Count;
        if (kids > 0 && go.transform.children.Capacity < kids) go.transform.children.Capacity = kids;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Create(c.GetType());
            // Set through RawEnabled because the enabled setter would notify the runtime, and
            // because PlanOf stops at Behaviour, so the copier does not carry this flag.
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

    /// <summary>Makes the factory and the copier of a component type ahead of its first copy (any thread).</summary>
    internal static void Prepare(Type t)
    {
        Factory(t);
        CopierOf(t);
    }

    static object Create(Type t) => Factory(t)();

    /// <summary>
    /// Racing first uses may compile twice, but one result is kept. A type without a parameterless
    /// constructor throws on each attempt, since nothing is stored then; non-public constructors
    /// are accepted.
    /// </summary>
    static Func<object> Factory(Type t) => Factories.GetOrAdd(t, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException(t.Name + " needs a parameterless constructor to be copied");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    /// <summary>
    /// Found by name, so CopyValue has to stay a non-public static method without overloads.
    /// </summary>
    static readonly MethodInfo CopyValueMethod = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The copier of a type's fields: values and text as they are, objects of the hierarchy mapped to their copies, lists and arrays copied deep.</summary>
    static Action<object, object, Dictionary<EngineObject, EngineObject>> CopierOf(Type t) => Copiers.GetOrAdd(t, static t =>
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var src = Expression.Variable(t, "src");
        var dst = Expression.Variable(t, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(from, t)),
            Expression.Assign(dst, Expression.Convert(to, t)),
        };
        foreach (var f in PlanOf(t))
        {
            Expression read = Expression.Field(src, f);
            // Value types and strings are assigned directly, without boxing; a struct goes over
            // whole, so references inside it are not remapped. Other types pass through CopyValue
            // and are cast back to the field's type.
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                read = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(read, typeof(object)), map, Expression.Constant(0)), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(dst, f), read));
        }
        return Expression.Lambda<Action<object, object, Dictionary<EngineObject, EngineObject>>>(Expression.Block([src, dst], body), from, to, map).Compile();
    });

    static FieldInfo[] PlanOf(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var plan)) return plan;
            var list = new List<FieldInfo>();
            // Stops at the engine's base classes, so lifecycle flags, update slots and the owner
            // stay those of the new component. Flags holds DeclaredOnly, so each level is read by
            // itself, which also finds the private fields of base types.
            for (var bt = t; bt is not null && bt != typeof(Behaviour) && bt != typeof(Component) && bt != typeof(EngineObject) && bt != typeof(object); bt = bt.BaseType)
            {
                foreach (var f in bt.GetFields(Flags))
                {
                    if (f.IsStatic || f.IsLiteral || f.IsInitOnly) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(RuntimeStateAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    // For MeshRenderer the plan is mesh, sharedMaterial, colorOverride and
                    // castShadows; slot is dropped by its RuntimeState mark, so a copy keeps its
                    // own initial -1.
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

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case EngineObject eo:
                // An object of the copied tree becomes its copy; one outside it stays the same
                // reference in both.
                return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        // Depth counts array and list levels: a field's value is at 0, its elements at 1. Past 16
        // the value is shared, not copied.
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
        // Only engine objects are in the map, so two fields that share one such plain object end
        // up with separate copies.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(t))
        {
            var n = Create(t);
            CopierOf(t)(v, n, map);
            return n;
        }
        return v;
    }
}
