using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>Whether a window can be opened at all, checked before Raylib tries (it crashes when it cannot).</summary>
public static partial class Display
{
    /// <summary>
    /// Null when a window can be opened, else why not. On Linux and the BSDs the window goes through X11
    /// (a Wayland session provides it with XWayland), so an X display must be named and answer.
    /// </summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session or under xvfb-run"
                : "the window needs X11, and this Wayland session has no X display (DISPLAY is unset); turn on XWayland";
        }
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return "cannot connect to the X display " + display;
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot open a window: the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
