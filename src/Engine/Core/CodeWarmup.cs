using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>
/// Compiles the methods of some assemblies ahead of their first call, with the copiers and message tables of their components,
/// on background threads: a host starts it while its first scene shows, so that the scene it loads next
/// does not stop to compile a thousand methods in one frame. The generic methods that their bodies call
/// (a list of some value type of ours, a component looked up by type) are compiled for those type
/// arguments too. Only the compiler works on these threads; no game code runs on them. What is not ready
/// in time is compiled on first call, as always.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every plain method of these assemblies; returns at once.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return Task.Run(() => Parallel.ForEach(assemblies.SelectMany(Types), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, Prepare));
    }

    static IEnumerable<Type> Types(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    static void Prepare(Type type)
    {
        // Generic code needs its type arguments: it is compiled when first used.
        if (type.ContainsGenericParameters) return;
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null) PrepareCopies(type);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is not { } body) continue;
            Compile(m);
            if (body.GetILAsByteArray() is { } il) CompileGenericCalls(m, il, 0);
        }
    }

    // How deep the generic calls of generic calls are followed (a dictionary's Add, its insert, its resize).
    const int GenericDepth = 3;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(RuntimeMethodHandle, Type?), bool> Seen = new();

    static void PrepareCopies(Type type)
    {
        try
        {
            Cloner.Prepare(type);
            // its message receivers bound too, which the scene would bind as it is built
            if (typeof(Behaviour).IsAssignableFrom(type)) TypeMessages.Of(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // a type that cannot be copied says so at its first copy, as it always did
        }
    }

    static void Compile(MethodBase m)
    {
        try
        {
            var declaring = m.DeclaringType;
            bool generic = (declaring?.IsConstructedGenericType ?? false) || m.IsGenericMethod;
            if (!generic)
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                return;
            }
            var args = (declaring is { IsConstructedGenericType: true } ? declaring.GetGenericArguments() : Type.EmptyTypes)
                .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes)
                .Select(t => t.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(m.MethodHandle, args);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // a method the compiler cannot take ahead of time is left to its first call
        }
    }

    // A framework collection of one of our types has a static constructor of its own (its empty array,
    // its default comparer): only the framework's own code runs in it, so it may run here. Our types'
    // static constructors are left to the main thread.
    static void PrepareStatics(Type? type)
    {
        if (type is not { IsConstructedGenericType: true } || type.Assembly != typeof(object).Assembly) return;
        try
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // it fails again, and is reported, where the game first uses it
        }
    }

    // The operand size of every opcode, by its one- or two-byte value.
    static readonly OpCode?[] OneByte = new OpCode?[256], TwoByte = new OpCode?[256];

    static CodeWarmup()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else if ((v >> 8) == 0xFE) TwoByte[v & 0xFF] = op;
        }
    }

    // Walks the body's instructions; each call, new object or token of a generic method with concrete type
    // arguments (List<Vector3>.Add, GetComponent<MeshRenderer>) is compiled for them.
    static void CompileGenericCalls(MethodBase caller, byte[] il, int depth)
    {
        var module = caller.Module;
        var typeArgs = caller.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode? op = il[i] == 0xFE && i + 1 < il.Length ? TwoByte[il[i + 1]] : OneByte[il[i]];
            if (op is not { } code) return;
            i += code.Size;
            int size = OperandSize(code, il, i);
            if (size < 0 || i + size > il.Length) return;
            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineTok && size == 4)
            {
                try
                {
                    if (module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs) is MethodBase callee
                        && ((callee.DeclaringType?.IsConstructedGenericType ?? false) || callee.IsGenericMethod)
                        && !callee.ContainsGenericParameters && !callee.IsAbstract
                        && Seen.TryAdd((callee.MethodHandle, callee.DeclaringType), true))
                    {
                        Compile(callee);
                        PrepareStatics(callee.DeclaringType);
                        if (depth < GenericDepth && callee.GetMethodBody()?.GetILAsByteArray() is { } calleeIl) CompileGenericCalls(callee, calleeIl, depth + 1);
                    }
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException)
                {
                    // a reference the reader cannot follow: its target is compiled on first call
                }
            }
            i += size;
        }
    }

    static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
