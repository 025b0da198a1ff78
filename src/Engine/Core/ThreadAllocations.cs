using System.Runtime;

namespace Kestrune.Engine;

/// <summary>
/// The bytes the calling thread allocates while some work runs, for the tests and benchmarks that hold
/// frames to allocating nothing. The work runs with the collector held off where it can be: a collection
/// that falls in between makes the thread's count jump by the unused rest of its allocation buffer,
/// whatever the work did, and another thread's allocations can call one at any moment.
/// </summary>
public static class ThreadAllocations
{
    // What the rest of the process may allocate meanwhile before a collection comes all the same.
    const long Room = 32L << 20;

    public static long During(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        bool held = GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(Room);
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            work();
        }
        finally
        {
            // a collection that came all the same has ended the region already
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
