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
        if (!OpenOnce(options, msaa, out error)) return false;
        if (options.Msaa == MsaaMode.Auto && !IsSoftware(RaylibLog.Renderer))
        {
            Raylib.CloseWindow();
            msaa = true;
            if (!OpenOnce(options, msaa, out error)) return false;
        }
        Multisampled = msaa;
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
}
