using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// Whether a window can be opened at all, checked before raylib tries (it crashes when it cannot).
/// The check's connection stays open until the window has its own: an X server resets when its last
/// client leaves, and a window opened during the reset finds no display.
/// </summary>
public sealed partial class Display : IDisposable
{
    IntPtr handle;

    Display(IntPtr handle) => this.handle = handle;

    /// <summary>
    /// A connection to the display, or null with why not. On Linux and the BSDs the window goes through X11
    /// (a Wayland session provides it with XWayland), so an X display must be named and answer.
    /// </summary>
    public static Display? Connect(out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new Display(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session or under xvfb-run"
                : "the window needs X11, and this Wayland session has no X display (DISPLAY is unset); turn on XWayland";
            return null;
        }
        try
        {
            var handle = XOpenDisplay(null);
            if (handle != IntPtr.Zero) return new Display(handle);
            problem = "cannot connect to the X display " + display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "cannot open a window: the X11 client library (libX11.so.6) is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        _ = XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
