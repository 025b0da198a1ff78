using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>
/// Which runtime the static surfaces (time, input, the stored settings, the random source, the game's
/// own statics) reach, and the state each runtime keeps for them.
/// </summary>
/// <remarks>
/// While a runtime steps, loads a scene, is made or shut, it is the current one of the calling thread,
/// set by the runtime itself. Between those calls the current runtime is the one last made, stepped or
/// made current in the caller's flow of execution (it follows awaits and the tasks and threads started
/// from that flow, and nothing else): so two runtimes stepped on two threads never see each other, and
/// a callback that arrives on a thread of its own sees the runtime of the flow that started it, or none.
/// </remarks>
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? entered;
    static readonly AsyncLocal<Runtime?> ambient = new();

    bool disposed;

    // The values kept for RuntimeLocal statics, by their slot: room for every one made so far and more, so
    // that a game's frames never grow it (the slots' order follows the order the process met their types).
    internal object?[] locals = new object?[RuntimeLocals.Count + 64];

    internal RandState random;

    // While a frame runs (the hot path) the thread's runtime is at hand; between calls it is the flow's.
    public static Runtime Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ?? AmbientOrThrow();
    }

    public static Runtime? CurrentOrNull
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ?? Ambient();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Runtime? Ambient() => ambient.Value is { disposed: false } r ? r : null;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Runtime AmbientOrThrow() => Ambient() ?? throw new InvalidOperationException("no engine runtime is running");

    /// <summary>Makes this runtime the current one of the caller's flow (tests that hold several).</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ambient.Value = this;
    }

    /// <summary>The runtime is the calling thread's current one until the scope ends; the one before comes back then.</summary>
    readonly ref struct Entered
    {
        readonly Runtime? outer;

        public Entered(Runtime runtime)
        {
            outer = entered;
            entered = runtime;
        }

        public void Dispose() => entered = outer;
    }

    internal object? Local(int slot) => (uint)slot < (uint)locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    /// <summary>The events kept by this runtime (<see cref="RuntimeEvent{T}"/>) that have handlers, with how many each has.</summary>
    public Dictionary<string, int> EventHandlerCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in RuntimeEvents.All)
        {
            int n = e.HandlersIn(this)?.GetInvocationList().Length ?? 0;
            if (n > 0) counts[e.Name] = n;
        }
        return counts;
    }

    /// <summary>The handlers of one of this runtime's events, in the order they run; none for a name no event has.</summary>
    public Delegate[] EventHandlers(string name)
    {
        foreach (var e in RuntimeEvents.All)
        {
            if (e.Name == name) return e.HandlersIn(this)?.GetInvocationList() ?? [];
        }
        return [];
    }
}
