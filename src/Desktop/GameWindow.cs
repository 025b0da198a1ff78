using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>The desktop window and its OpenGL context.</summary>
public static class GameWindow
{
    public const string Title = "Kestrune";

    /// <summary>
    /// Opens the window; false with a reason when there is no display. When the display answers but no
    /// context can be made, raylib's own lines and one of ours are printed and the program ends with exit
    /// code 1 (see <see cref="RaylibLog"/>).
    /// </summary>
    public static bool Open(HostOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var display = Display.Connect(out error);
        if (display is null) return false;
        RaylibLog.Install();
        // Raylib keeps the flags it was given: a window opened with multisampling cannot be opened again
        // without it. So the automatic choice opens without, and opens again with it on a hardware renderer.
        bool msaa = options.Msaa == MsaaMode.On;
        bool threaded = DriverThread.Ask();
        if (!OpenOnce(options, msaa, out error)) return false;
        bool reopen = false;
        if (options.Msaa == MsaaMode.Auto && !IsSoftware(RaylibLog.Renderer))
        {
            msaa = true;
            reopen = true;
        }
        // Only a software rasteriser of the Mesa kind keeps its thread: its vertex work is the frame's largest part.
        if (threaded && !IsMesaSoftware(RaylibLog.Renderer) && DriverThread.Withdraw())
        {
            threaded = false;
            reopen = true;
        }
        if (reopen)
        {
            Raylib.CloseWindow();
            if (!OpenOnce(options, msaa, out error)) return false;
        }
        // The context has its thread now; programs the game starts later (the link opener) do not get the setting.
        DriverThread.Unset();
        Multisampled = msaa;
        DriverThreaded = threaded;
        // Esc is read with the other keys (from the key queue, so a quick tap counts); the frame loop quits on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (options.IsTimed) Raylib.SetTargetFPS(0);
        else
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }
        return true;
    }

    /// <summary>Whether the open window draws with 4x multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>Whether the OpenGL driver was asked to run its work on a thread of its own.</summary>
    public static bool DriverThreaded { get; private set; }

    /// <summary>Whether an OpenGL renderer's name is one of Mesa's software rasterisers.</summary>
    public static bool IsMesaSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether an OpenGL renderer's name is one of the software rasterisers.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "software rasterizer", "Basic Render"];

    static bool OpenOnce(HostOptions options, bool msaa, out string error)
    {
        error = "";
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.IsTimed) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.WhileOpening(() => Raylib.InitWindow(options.Width, options.Height, Title));
        if (Raylib.IsWindowReady()) return true;
        error = RaylibLog.NoWindow;
        return false;
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>
    /// Mesa's own GL thread: the driver takes the calls on a queue and carries them out on a thread of its own,
    /// so the game's thread goes on with the next frame while a software rasteriser works through the vertices of
    /// this one. The driver reads the setting from the environment when the window's context is made, so it stands
    /// there only until then; a setting of the user's is left alone, as is everything off Linux. The driver says on
    /// the error stream that its setting came from the environment, unless told to be silent.
    /// </summary>
    static class DriverThread
    {
        const string Name = "mesa_glthread";
        const string Quiet = "MESA_DEBUG";

        [DllImport("libc", EntryPoint = "setenv")]
        static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc", EntryPoint = "unsetenv")]
        static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libc", EntryPoint = "getenv")]
        static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        static bool ours, quieted;

        /// <summary>Turns the thread on unless the user set it either way; true when it is on.</summary>
        public static bool Ask()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                nint set = GetEnv(Name);
                if (set != 0) return Marshal.PtrToStringUTF8(set) is "true" or "1" or "yes";
                ours = SetEnv(Name, "true", 0) == 0;
                if (ours && GetEnv(Quiet) == 0) quieted = SetEnv(Quiet, "silent", 0) == 0;
                return ours;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        /// <summary>Turns off the thread that <see cref="Ask"/> turned on, for the next context; false when it was the user's.</summary>
        public static bool Withdraw()
        {
            bool was = ours;
            Unset();
            return was;
        }

        /// <summary>Takes the settings that <see cref="Ask"/> made out of the environment again.</summary>
        public static void Unset()
        {
            if (ours) UnsetEnv(Name);
            if (quieted) UnsetEnv(Quiet);
            ours = quieted = false;
        }
    }
}
