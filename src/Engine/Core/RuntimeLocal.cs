namespace Kestrune.Engine;

/// <summary>
/// A static value that each runtime keeps for itself: a type's static surface reads and writes the value
/// of the current runtime (<see cref="Runtime.Current"/>), so two runtimes in one process, on two threads,
/// never see each other's. A runtime's value starts as the initial one on first use and goes with the
/// runtime. Make each one once, as a static field.
/// </summary>
public sealed class RuntimeLocal<T>
{
    sealed class Cell
    {
        public T value = default!;
    }

    readonly int slot = RuntimeLocals.NewSlot();
    readonly Func<T>? initial;

    public RuntimeLocal(Func<T>? initial = null) => this.initial = initial;

    /// <summary>The current runtime's value.</summary>
    public T Value
    {
        get => CellOf(Runtime.Current).value;
        set => CellOf(Runtime.Current).value = value;
    }

    /// <summary>The current runtime's storage, for updates made in one atomic step.</summary>
    public ref T Ref => ref CellOf(Runtime.Current).value;

    /// <summary>The value kept by <paramref name="runtime"/>, current or not (also once it has shut).</summary>
    public T Of(Runtime runtime) => CellOf(runtime).value;

    /// <summary>Whether <paramref name="runtime"/> has used this value yet.</summary>
    internal bool IsIn(Runtime runtime) => runtime.Local(slot) is Cell;

    Cell CellOf(Runtime rt) => rt.Local(slot) is Cell c ? c : Make(rt);

    Cell Make(Runtime rt)
    {
        var c = new Cell();
        rt.SetLocal(slot, c);
        if (initial is not null) c.value = initial();
        return c;
    }
}

internal static class RuntimeLocals
{
    static int last = -1;

    // one slot for each RuntimeLocal of the process, whatever its type
    internal static int NewSlot() => Interlocked.Increment(ref last);

    internal static int Count => Volatile.Read(ref last) + 1;
}
