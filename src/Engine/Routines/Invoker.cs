using System.Linq.Expressions;
using System.Reflection;

namespace Kestrune.Engine;

/// <summary>A pending call of a component's own method by name.</summary>
internal sealed class Invocation
{
    internal Behaviour target = null!;
    internal string method = "";
    internal Action<Behaviour> call = null!;
    internal double due;
    internal float repeat;
    internal int notBeforeFrame;
    internal bool cancelled;
    // the next pending call of the same target: a target's calls are a chain through their records
    internal Invocation? nextOfTarget;
}

/// <summary>Delayed and repeating calls by method name. They survive a disable and end with the component.</summary>
public sealed class Invoker
{
    readonly Runtime rt;
    readonly List<Invocation> pending = new(64);
    readonly Stack<Invocation> spare = new();
    bool needsCompact;

    internal Invoker(Runtime rt) => this.rt = rt;

    internal void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        if (target.IsDestroyed) return;
        var call = MethodCache.GetAction(target.GetType(), method);
        if (call is null)
        {
            Debug.LogError("Trying to Invoke method: " + target.GetType().Name + "." + method + " couldn't be called.", target);
            return;
        }
        // the records are the engine's own (nobody holds one), so those that ended serve again
        var inv = spare.Count > 0 ? spare.Pop() : new Invocation();
        inv.target = target;
        inv.method = method;
        inv.call = call;
        inv.due = rt.Clock.time + Math.Max(0f, delay);
        inv.repeat = repeat;
        inv.notBeforeFrame = rt.Clock.frame + 1;
        inv.cancelled = false;
        pending.Add(inv);
        inv.nextOfTarget = target.firstInvocation;
        target.firstInvocation = inv;
    }

    internal void Cancel(Behaviour target, string? method)
    {
        Invocation? before = null;
        for (var inv = target.firstInvocation; inv is not null;)
        {
            var next = inv.nextOfTarget;
            if (method is null || inv.method == method)
            {
                inv.cancelled = true;
                Unlink(target, before, inv);
                needsCompact = true;
            }
            else before = inv;
            inv = next;
        }
    }

    internal bool IsInvoking(Behaviour target, string method)
    {
        for (var inv = target.firstInvocation; inv is not null; inv = inv.nextOfTarget)
        {
            if (inv.method == method) return true;
        }
        return false;
    }

    static void Unlink(Behaviour target, Invocation? before, Invocation inv)
    {
        if (before is null) target.firstInvocation = inv.nextOfTarget;
        else before.nextOfTarget = inv.nextOfTarget;
        inv.nextOfTarget = null;
    }

    // Takes a call out of its target's chain (a target has a few at most).
    static void Unlink(Invocation inv)
    {
        Invocation? before = null;
        for (var i = inv.target.firstInvocation; i is not null; before = i, i = i.nextOfTarget)
        {
            if (!ReferenceEquals(i, inv)) continue;
            Unlink(inv.target, before, inv);
            return;
        }
    }

    internal void Run()
    {
        var c = rt.Clock;
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var inv = pending[i];
            if (inv.cancelled) continue;
            if (inv.target.IsDestroyed)
            {
                inv.cancelled = true;
                Unlink(inv);
                needsCompact = true;
                continue;
            }
            if (c.frame < inv.notBeforeFrame || c.time < inv.due - 1e-9) continue;
            if (inv.repeat > 0f)
            {
                inv.due += inv.repeat;
                if (inv.due < c.time) inv.due = c.time;
            }
            else
            {
                inv.cancelled = true;
                Unlink(inv);
                needsCompact = true;
            }
            inv.notBeforeFrame = c.frame + 1;
            try
            {
                inv.call(inv.target);
            }
            catch (Exception e)
            {
                Debug.LogException(e, inv.target);
            }
        }
        if (needsCompact)
        {
            needsCompact = false;
            int w = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (!p.cancelled)
                {
                    pending[w++] = p;
                    continue;
                }
                // out of every list now
                p.target = null!;
                p.call = null!;
                spare.Push(p);
            }
            pending.RemoveRange(w, pending.Count - w);
        }
    }

    internal void Forget(Behaviour target)
    {
        if (target.firstInvocation is null) return;
        for (var inv = target.firstInvocation; inv is not null;)
        {
            var next = inv.nextOfTarget;
            inv.cancelled = true;
            inv.nextOfTarget = null;
            inv = next;
        }
        target.firstInvocation = null;
        needsCompact = true;
    }

    /// <summary>
    /// Includes cancelled records until Run compacts the list.
    /// </summary>
    internal int Count => pending.Count;
}

/// <summary>Compiled, cached calls of methods by name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// A null value records that the type has no such method, so a failed search is not repeated.
    /// </summary>
    static readonly Dictionary<(Type, string), Action<Behaviour>?> Actions = new();
    static readonly Dictionary<(Type, string), MessageTarget?> Messages = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    internal static Action<Behaviour>? GetAction(Type type, string name)
    {
        lock (Actions)
        {
            if (Actions.TryGetValue((type, name), out var a)) return a;
            var mi = FindMethod(type, name, 0);
            a = mi is null ? null : CompileNoArg(type, mi);
            Actions[(type, name)] = a;
            return a;
        }
    }

    internal static MessageTarget? GetMessageTarget(Type type, string name)
    {
        lock (Messages)
        {
            if (Messages.TryGetValue((type, name), out var m)) return m;
            var m0 = FindMethod(type, name, 0);
            var m1 = FindMethod(type, name, 1);
            m = m0 is null && m1 is null ? null : new MessageTarget(
                m0 is null ? null : CompileNoArg(type, m0),
                m1 is null ? null : CompileOneArg(type, m1),
                m1?.GetParameters()[0].ParameterType);
            Messages[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// The names of the instance methods of <paramref name="type"/> and its bases that take no or one argument;
    /// in <paramref name="own"/>, the plain void ones declared outside the engine (the game's own receivers).
    /// </summary>
    internal static HashSet<string> OneOrNoArgumentNames(Type type, out List<string> own)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        own = new List<string>();
        var engine = typeof(Behaviour).Assembly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (mi.IsGenericMethodDefinition || mi.GetParameters().Length > 1) continue;
                // the game's plain void methods are bound ahead; any other is bound if a message ever names it
                if (names.Add(mi.Name) && t.Assembly != engine && !mi.IsSpecialName && Bindable(mi)) own.Add(mi.Name);
            }
        }
        return names;
    }

    static MethodInfo? FindMethod(Type type, string name, int args)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // the methods of that name only: all of a type's methods made an array at every first look-up
            foreach (var member in t.GetMember(name, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
            {
                if (member is MethodInfo mi && mi.GetParameters().Length == args && !mi.IsGenericMethodDefinition) return mi;
            }
        }
        return null;
    }

    // A void method becomes a delegate bound to it directly: a compiled expression cost tens of kilobytes and a
    // compile of its own at the first message of each name to each type, in the middle of play. Others compile.
    static readonly MethodInfo NoArgOfMethod = typeof(MethodCache).GetMethod(nameof(NoArgOf), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo OneArgOfMethod = typeof(MethodCache).GetMethod(nameof(OneArgOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    static Action<Behaviour> NoArgOf<T>(MethodInfo mi) where T : Behaviour
    {
        var call = mi.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    static Action<Behaviour, object?> OneArgOf<T, TArg>(MethodInfo mi) where T : Behaviour
    {
        var call = mi.CreateDelegate<Action<T, TArg>>();
        return (b, a) => call((T)b, (TArg)a!);
    }

    static bool Bindable(MethodInfo mi) => mi.ReturnType == typeof(void) && !mi.GetParameters().Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer);

    static Action<Behaviour> CompileNoArg(Type type, MethodInfo mi)
    {
        if (Bindable(mi) && typeof(Behaviour).IsAssignableFrom(type)) return (Action<Behaviour>)NoArgOfMethod.MakeGenericMethod(type).Invoke(null, [mi])!;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        Expression call = Expression.Call(Expression.Convert(p, type), mi);
        return Expression.Lambda<Action<Behaviour>>(call, p).Compile();
    }

    static Action<Behaviour, object?> CompileOneArg(Type type, MethodInfo mi)
    {
        var pt = mi.GetParameters()[0].ParameterType;
        if (Bindable(mi) && typeof(Behaviour).IsAssignableFrom(type)) return (Action<Behaviour, object?>)OneArgOfMethod.MakeGenericMethod(type, pt).Invoke(null, [mi])!;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var a = Expression.Parameter(typeof(object), "a");
        Expression call = Expression.Call(Expression.Convert(p, type), mi, Expression.Convert(a, pt));
        return Expression.Lambda<Action<Behaviour, object?>>(call, p, a).Compile();
    }
}

/// <summary>
/// Either form may be null, and ArgType is null when OneArg is. Accepts needs a non-null value and
/// a one-argument form, and allows no numeric conversion: a boxed int is refused for a float
/// parameter.
/// </summary>
internal sealed record MessageTarget(Action<Behaviour>? NoArg, Action<Behaviour, object?>? OneArg, Type? ArgType)
{
    public readonly bool ArgIsValueType = ArgType?.IsValueType ?? false;

    /// <summary>Whether a value can be passed to the one-argument form.</summary>
    public bool Accepts(object value) => value.GetType() == ArgType || ArgType!.IsInstanceOfType(value);
}
