namespace Kestrune.Desktop.Rendering;

/// <summary>Counts and timings of the last drawn frame.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Visible;
    public int Shadows;
    public int DrawCalls;

    /// <summary>Triangles and instances sent to the driver in the world's instanced calls.</summary>
    public int Triangles;
    public int Instances;

    /// <summary>Stopwatch ticks of the parts of the drawing: the batches built, the world's GL calls, the world passes, the overlays.</summary>
    public long BuildTicks;
    public long WorldTicks;
    public long PassTicks;
    public long OverlayTicks;

    /// <summary>Nanoseconds of the drawing thread's CPU in the world's GL calls (0 where the system does not tell).</summary>
    public long WorldCpu;
}
