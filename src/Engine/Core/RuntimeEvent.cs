namespace Kestrune.Engine;

/// <summary>
/// A static event whose handler list each runtime keeps for itself (see <see cref="RuntimeLocal{T}"/>).
/// Adding and removing replace the current runtime's list in one compare-and-swap, as a field-like
/// event does: a handler added twice runs twice, and removing takes out the most recently added match.
/// A raise invokes the list it read. Make each one once, as a static field.
/// </summary>
public sealed class RuntimeEvent<T> : IRuntimeEvent where T : Delegate
{
    readonly RuntimeLocal<T?> handlers = new();

    public RuntimeEvent(string name)
    {
        Name = name;
        RuntimeEvents.Register(this);
    }

    /// <summary>The name the runtime's handler counts give it.</summary>
    public string Name { get; }

    /// <summary>The current runtime's handlers, null when it has none.</summary>
    public T? Handlers
    {
        get => handlers.Value;
        set => handlers.Value = value;
    }

    public void Add(T? handler) => Update(handler, static (list, h) => Delegate.Combine(list, h));

    public void Remove(T? handler) => Update(handler, static (list, h) => Delegate.Remove(list, h));

    void Update(T? handler, Func<Delegate?, Delegate?, Delegate?> change)
    {
        ref T? list = ref handlers.Ref;
        T? seen = list;
        while (true)
        {
            T? was = Interlocked.CompareExchange(ref list, (T?)change(seen, handler), seen);
            if (ReferenceEquals(was, seen)) return;
            seen = was;
        }
    }

    Delegate? IRuntimeEvent.HandlersIn(Runtime runtime) => handlers.IsIn(runtime) ? handlers.Of(runtime) : null;
}

internal interface IRuntimeEvent
{
    string Name { get; }

    Delegate? HandlersIn(Runtime runtime);
}

/// <summary>Every runtime event made so far, for the runtimes' handler counts.</summary>
internal static class RuntimeEvents
{
    static IRuntimeEvent[] all = [];
    static readonly object Gate = new();

    internal static IRuntimeEvent[] All => Volatile.Read(ref all);

    internal static void Register(IRuntimeEvent e)
    {
        lock (Gate) Volatile.Write(ref all, [.. all, e]);
    }
}
