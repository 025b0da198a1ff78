namespace Kestrune.Engine;

public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One console line.</summary>
public readonly record struct LogEntry(LogType Type, string Message, EngineObject? Context);

/// <summary>The console: plain lines for the game, warnings and errors with their context object.</summary>
public static class Debug
{
    static readonly List<Action<LogEntry>> Listeners = new();
    static readonly object Gate = new();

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
        Action<LogEntry>[] snapshot;
        lock (Gate) snapshot = Listeners.ToArray();
        foreach (var l in snapshot) l(entry);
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

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (Gate) Listeners.Add(listener);
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (Gate) Listeners.Remove(listener);
    }

    /// <summary>Records every line until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>A recorder of console lines, for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly Action<LogEntry> listener;

    internal LogCapture()
    {
        listener = e => { lock (entries) entries.Add(e); };
        Debug.AddListener(listener);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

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

    public void Dispose() => Debug.RemoveListener(listener);
}
