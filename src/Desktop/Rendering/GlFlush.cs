using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not wrap: it hands the commands so far to the driver's worker threads. A
/// software renderer draws nothing of a frame until then, so a frame flushed after its large draws is
/// rasterised while the rest of it is still being sent. Found through the GL loader inside raylib;
/// a no-op where that cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void>* Pointer = Find();

    static delegate* unmanaged<void>* Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) ? (delegate* unmanaged<void>*)slot : null;
    }

    public static void Flush()
    {
        if (Pointer is null) return;
        var f = *Pointer;
        if (f is not null) f();
    }
}
