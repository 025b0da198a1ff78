using System.ComponentModel;
using System.Diagnostics;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// Opens a checked web address with the desktop's own opener (xdg-open, open, or explorer), started
/// directly with the address as its one argument: no shell reads it. The opener is not waited for.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    readonly string program;

    /// <param name="program">The opener to start; the desktop's own when null.</param>
    public ProcessUrlOpener(string? program = null) => this.program = program ?? DesktopOpener;

    public static string DesktopOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Kestrune.Engine.Debug.LogWarning("Cannot open the web address: " + program + " could not be started (" + e.Message + ").");
        }
    }
}
