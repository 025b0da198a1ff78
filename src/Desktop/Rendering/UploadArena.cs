using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// One vertex buffer that takes every upload of a frame (instances, effects' and the interface's vertices) one
/// after another; a draw points its attributes at its stretch. On a software rasteriser of the Mesa kind the
/// buffer is mapped once for good and a frame's data is copied straight into it: when the driver works on a
/// thread of its own it then gets small commands only, not a copy of every upload queued behind them (its queue
/// is short, and a full queue holds up the game's thread). Such a driver reads a draw's vertices while it
/// carries the draw out, and has carried out all of a frame once the frame is presented, so each frame writes
/// over the last from the start. Elsewhere each stretch is uploaded as it is written.
/// </summary>
internal sealed unsafe class UploadArena : IDisposable
{
    const int Align = 64;

    bool mapped;
    uint buffer;
    byte* memory;
    int capacity;
    int used;

    public UploadArena(bool mapForGood, int capacity = 1 << 20)
    {
        mapped = mapForGood && GlBuffers.CanMapForGood;
        Create(capacity);
    }

    /// <summary>Whether the frames' data is copied into a buffer mapped for good.</summary>
    public bool Mapped => mapped;

    /// <summary>The buffer that the offsets returned by <see cref="Write"/> point into.</summary>
    public uint Buffer => buffer;

    void Create(int bytes)
    {
        capacity = bytes;
        if (mapped)
        {
            buffer = GlBuffers.CreateMapped(bytes, out memory);
            if (memory is not null) return;
            // The driver would not map it: upload as we go instead.
            GlBuffers.Delete(buffer);
            mapped = false;
        }
        buffer = Rlgl.LoadVertexBuffer(null, bytes, true);
    }

    /// <summary>Starts a frame, after the one before was presented: its stretches are written over.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Copies <paramref name="bytes"/> bytes into the buffer, binds it as the array buffer and returns their offset in it.</summary>
    public int Write(void* data, int bytes)
    {
        int at = (used + Align - 1) & ~(Align - 1);
        if (at + bytes > capacity) at = Grow(bytes);
        used = at + bytes;
        if (mapped)
        {
            System.Buffer.MemoryCopy(data, memory + at, capacity - at, bytes);
            Rlgl.EnableVertexBuffer(buffer);
        }
        else
        {
            Rlgl.EnableVertexBuffer(buffer);
            Rlgl.UpdateVertexBuffer(buffer, data, bytes, at);
        }
        return at;
    }

    // A larger buffer in the place of the full one; the draws already made keep theirs until the driver is done.
    int Grow(int bytes)
    {
        int size = capacity;
        while (size < bytes * 2 || size < capacity * 2) size *= 2;
        if (mapped) GlBuffers.Delete(buffer);
        else Rlgl.UnloadVertexBuffer(buffer);
        Create(size);
        return 0;
    }

    public void Dispose()
    {
        if (buffer == 0) return;
        if (mapped) GlBuffers.Delete(buffer);
        else Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        memory = null;
    }
}
