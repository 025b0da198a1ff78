namespace Kestrune.Engine;

public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One console line.</summary>
public readonly record struct LogEntry(LogType Type, string Message, EngineObject? Context);

/// <summary>
/// The console: plain lines for the game, warnings and errors with their context object. Listeners hear
/// the lines written in the flow of execution they were added in (and in the tasks and threads started
/// from it), so two games run side by side on two threads each hear only their own.
/// </summary>
public static class Debug
{
    sealed class Listener(Action<LogEntry> hear)
    {
        public readonly Action<LogEntry> hear = hear;
        public volatile bool removed;
    }

    // The listeners of a flow: an immutable chain, newest first, shared with the flows started from it.
    sealed class Link(Listener listener, Link? next)
    {
        public readonly Listener listener = listener;
        public readonly Link? next = next;
    }

    static readonly AsyncLocal<Link?> listeners = new();

    /// <summary>When false, lines reach only the listeners (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Info, message, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    public static void LogException(Exception e, EngineObject? context = null) =>
        Write(LogType.Error, e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace, context);

    public static void Write(LogType type, object? message, EngineObject? context)
    {
        var text = message?.ToString() ?? "Null";
        var entry = new LogEntry(type, text, context);
        // oldest first, as they were added
        Tell(listeners.Value, entry);
        if (!WriteToConsole) return;
        if (type == LogType.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(Prefix(type) + text);
    }

    /// <summary>What a line of this kind starts with on the console: nothing for a plain line.</summary>
    public static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "warning: ",
        LogType.Error => "error: ",
        _ => "",
    };

    static void Tell(Link? link, LogEntry entry)
    {
        if (link is null) return;
        Tell(link.next, entry);
        if (!link.listener.removed) link.listener.hear(entry);
    }

    /// <summary>Adds a listener of the lines written in the caller's flow.</summary>
    public static void AddListener(Action<LogEntry> listener) => Attach(listener);

    /// <summary>Removes the most recently added match of the caller's flow.</summary>
    public static void RemoveListener(Action<LogEntry> listener)
    {
        for (var l = listeners.Value; l is not null; l = l.next)
        {
            if (l.listener.removed || !l.listener.hear.Equals(listener)) continue;
            Detach(l.listener);
            return;
        }
    }

    internal static object Attach(Action<LogEntry> hear)
    {
        var listener = new Listener(hear);
        listeners.Value = new Link(listener, Live(listeners.Value));
        return listener;
    }

    // Silences a listener in every flow that has it, whichever flow this is.
    internal static void Detach(object listener)
    {
        ((Listener)listener).removed = true;
        if (listeners.Value is { } chain) listeners.Value = Live(chain);
    }

    // The chain without its removed listeners.
    static Link? Live(Link? link)
    {
        if (link is null) return null;
        var next = Live(link.next);
        if (link.listener.removed) return next;
        return ReferenceEquals(next, link.next) ? link : new Link(link.listener, next);
    }

    /// <summary>Records every line until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>A recorder of the console lines written in the flow it was made in, for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly object listener;

    internal LogCapture() => listener = Debug.Attach(e => { lock (entries) entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so callers can enumerate while other threads log.
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>
    /// Matching is case-sensitive: "Clip" does not count a message containing only "clip".
    /// </summary>
    public int Count(LogType type, string contains)
    {
        int n = 0;
        foreach (var e in Entries)
        {
            if (e.Type == type && e.Message.Contains(contains, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public bool Has(LogType type, string contains) => Count(type, contains) > 0;

    public void Dispose() => Debug.Detach(listener);
}
