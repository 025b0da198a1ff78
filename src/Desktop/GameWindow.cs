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
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.IsTimed) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.WhileOpening(() => Raylib.InitWindow(options.Width, options.Height, Title));
        if (!Raylib.IsWindowReady())
        {
            error = RaylibLog.NoWindow;
            return false;
        }
        // Esc quits; leaving the loop saves on the way out.
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetWindowMinSize(180, 320);
        if (options.IsTimed) Raylib.SetTargetFPS(0);
        else
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }
        return true;
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
