namespace Kestrune.Desktop;

/// <summary>Whether a window can be opened at all.</summary>
public static class Display
{
    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    public static bool IsAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
