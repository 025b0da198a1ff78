using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Raylib's console lines, through the game's own console: warnings and errors are shown, the chatter
/// is not. While the window opens, a failure of the platform layer ends the program at once with one
/// clear line and exit code 1, because raylib would go on into drawing with no OpenGL and crash.
/// </summary>
public static unsafe class RaylibLog
{
    // Raylib's lines that say the window or its OpenGL context could not be made.
    static readonly string[] PlatformFailures =
    [
        "GLFW: Failed to initialize",
        "PLATFORM: Failed to initialize",
        "GLAD: Cannot load OpenGL",
    ];

    // GLFW's errors that leave no window or no context: API, version and pixel format unavailable,
    // no context, no platform (raylib goes on after them and crashes).
    static readonly string[] FatalGlfwErrors =
    [
        "GLFW: Error: 65542 ",
        "GLFW: Error: 65543 ",
        "GLFW: Error: 65545 ",
        "GLFW: Error: 65546 ",
        "GLFW: Error: 65550 ",
    ];

    static bool installed;
    static volatile bool opening;
    static volatile bool quiet;

    const string RendererLine = "    > Renderer: ";

    /// <summary>The OpenGL renderer's name as the driver gave it when the window last opened; empty when unknown.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Said on the error stream, after raylib's own lines, when the window cannot be made.</summary>
    public const string NoWindow = "could not open a window on the display (no usable OpenGL 3.3 context?)";

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs <paramref name="open"/> with platform failures made fatal.</summary>
    public static void WhileOpening(Action open)
    {
        // Raylib names the renderer in an information line: let those through for the start, unprinted.
        Renderer = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            With(open, opening: true, hidden: false);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Runs <paramref name="action"/> with raylib's lines hidden (the sound device's search, which has its own line).</summary>
    public static void Quietly(Action action) => With(action, opening: false, hidden: true);

    static void With(Action action, bool opening, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(action);
        RaylibLog.opening = opening;
        quiet = hidden;
        try
        {
            action();
        }
        finally
        {
            RaylibLog.opening = false;
            quiet = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        if (quiet && !opening) return;
        string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (opening && IsPlatformFailure(line))
        {
            Console.Error.WriteLine(Prefix(level) + line);
            Program.Fail(NoWindow);
            // Raylib carries on into its renderer after this line and would crash without OpenGL.
            Environment.Exit(1);
        }
        if (opening && line.StartsWith(RendererLine, StringComparison.Ordinal)) Renderer = line[RendererLine.Length..].Trim();
        if (!quiet && level >= (int)TraceLogLevel.Warning) Console.Error.WriteLine(Prefix(level) + line);
    }

    static bool IsPlatformFailure(string line) => StartsWithAny(line, PlatformFailures) || StartsWithAny(line, FatalGlfwErrors);

    static bool StartsWithAny(string line, string[] starts)
    {
        foreach (var f in starts)
        {
            if (line.StartsWith(f, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        TraceLogLevel.Info => "INFO: ",
        _ => "DEBUG: ",
    };
}
