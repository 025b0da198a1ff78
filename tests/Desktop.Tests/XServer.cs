using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) and a connection to it, to send the game's window keys from the test itself:
/// no key reaches a real desktop, and nothing beyond Xvfb and the X library the window already uses is needed.
/// </summary>
public sealed partial class XServer : IDisposable
{
    const string X11 = "libX11.so.6";
    const int KeyPress = 2, KeyRelease = 3;
    const int KeyPressMask = 1, KeyReleaseMask = 2;

    readonly Process server;
    readonly nint display;

    XServer(Process server, string name, nint display)
    {
        this.server = server;
        Name = name;
        this.display = display;
    }

    /// <summary>The display name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Whether a private server can be started here.</summary>
    public static bool Available => OperatingSystem.IsLinux() && DesktopProcess.Find("Xvfb") is not null;

    /// <summary>Starts Xvfb on a free display and connects to it.</summary>
    public static XServer Start()
    {
        var psi = new ProcessStartInfo(DesktopProcess.Find("Xvfb") ?? throw new InvalidOperationException("no Xvfb"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Xvfb picks a free display and writes its number once it takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb named no display");
        }
        string name = ":" + number.Result.Trim();
        nint d = XOpenDisplay(name);
        if (d == 0)
        {
            p.Kill();
            throw new InvalidOperationException("cannot connect to Xvfb on " + name);
        }
        return new XServer(p, name, d);
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public nuint FindWindow(string title)
    {
        nuint root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out nint name) == 0 || name == 0) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title) return w;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    /// <summary>A press and a release of one key, sent together with no pause between them.</summary>
    public void Tap(nuint window, nuint keysym)
    {
        nuint root = XDefaultRootWindow(display);
        uint keycode = XKeysymToKeycode(display, keysym);
        foreach (var (type, mask) in new[] { (KeyPress, KeyPressMask), (KeyRelease, KeyReleaseMask) })
        {
            var e = new XEvent
            {
                Key = new XKeyEvent
                {
                    type = type,
                    display = display,
                    window = window,
                    root = root,
                    keycode = keycode,
                    same_screen = 1,
                },
            };
            XSendEvent(display, window, 1, mask, ref e);
        }
        XFlush(display);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        try
        {
            server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XKeyEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public nuint root;
        public nuint subwindow;
        public nuint time;
        public int x, y, x_root, y_root;
        public uint state;
        public uint keycode;
        public int same_screen;
    }

    // The X event union: 24 longs.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public XKeyEvent Key;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref XEvent e);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    /// <summary>The X key symbol of Esc.</summary>
    public const nuint Escape = 0xff1b;
}
