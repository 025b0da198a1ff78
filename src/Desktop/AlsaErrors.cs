using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// The ALSA library prints its own error lines while the sound device is searched for (some thirty of
/// them on a machine without a sound card); the game says it in one line of its own instead.
/// </summary>
public static unsafe partial class AlsaErrors
{
    /// <summary>Runs <paramref name="action"/> with ALSA's error lines muted, where ALSA is present.</summary>
    public static void Muted(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        bool muted = Set(&Ignore);
        try
        {
            action();
        }
        finally
        {
            // Null puts ALSA's own printer back.
            if (muted) Set(null);
        }
    }

    static bool Set(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            _ = snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler takes a printf format and its arguments; nothing of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
