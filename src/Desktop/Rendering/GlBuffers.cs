using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls that raylib does not wrap (glFlush, buffer storage mapped once for good), found through
/// the GL loader inside raylib. Where the driver lacks one, its pointer is null and the caller takes the plain road.
/// </summary>
internal static unsafe class GlBuffers
{
    public const uint ArrayBuffer = 0x8892;
    const uint MapWrite = 0x0002;
    const uint MapPersistent = 0x0040;
    const uint MapCoherent = 0x0080;

    static readonly nint Library = Load();
    static readonly delegate* unmanaged<void>* FlushSlot = (delegate* unmanaged<void>*)Slot("glad_glFlush");
    static readonly delegate* unmanaged<int, uint*, void>* GenSlot = (delegate* unmanaged<int, uint*, void>*)Slot("glad_glGenBuffers");
    static readonly delegate* unmanaged<int, uint*, void>* DeleteSlot = (delegate* unmanaged<int, uint*, void>*)Slot("glad_glDeleteBuffers");
    static readonly delegate* unmanaged<uint, uint, void>* BindSlot = (delegate* unmanaged<uint, uint, void>*)Slot("glad_glBindBuffer");
    static readonly delegate* unmanaged<uint, nint, void*, uint, void>* StorageSlot = (delegate* unmanaged<uint, nint, void*, uint, void>*)Slot("glad_glBufferStorage");
    static readonly delegate* unmanaged<uint, nint, nint, uint, void*>* MapSlot = (delegate* unmanaged<uint, nint, nint, uint, void*>*)Slot("glad_glMapBufferRange");

    static nint Load() => NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ? lib : 0;

    static void* Slot(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var slot) ? (void*)slot : null;

    static bool Has(void* slot) => slot is not null && *(void**)slot is not null;

    /// <summary>
    /// glFlush: hands the commands so far to the driver's worker threads. A software renderer draws nothing of a
    /// frame until then, so a frame flushed after its large draws is rasterised while the rest of it is still being
    /// sent. A no-op where it cannot be found.
    /// </summary>
    public static void Flush()
    {
        if (Has(FlushSlot)) (*FlushSlot)();
    }

    /// <summary>Whether buffers can be mapped once and written for good (buffer storage).</summary>
    public static bool CanMapForGood => Has(GenSlot) && Has(DeleteSlot) && Has(BindSlot) && Has(StorageSlot) && Has(MapSlot);

    /// <summary>A new array buffer of <paramref name="bytes"/>, mapped for writing as long as it lives; left bound.</summary>
    public static uint CreateMapped(int bytes, out byte* mapped)
    {
        uint id;
        (*GenSlot)(1, &id);
        (*BindSlot)(ArrayBuffer, id);
        (*StorageSlot)(ArrayBuffer, bytes, null, MapWrite | MapPersistent | MapCoherent);
        mapped = (byte*)(*MapSlot)(ArrayBuffer, 0, bytes, MapWrite | MapPersistent | MapCoherent);
        return id;
    }

    public static void Delete(uint id)
    {
        if (id != 0 && Has(DeleteSlot)) (*DeleteSlot)(1, &id);
    }
}
