using System.Diagnostics;
using System.Globalization;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// The frame loop's bookkeeping: how long the step, the draw calls and the present took, and what
/// the frames allocated. Only steady frames count: a warm-up after the start and after every scene
/// load is left out, and the report says how much was allocated before.
/// </summary>
public sealed class FrameClock
{
    readonly int frames;
    readonly int warmup;
    readonly bool timed;
    readonly Stopwatch clock = new();
    Scene? scene;
    int frame, sinceLoad, measured, allocatingFrames;
    long frameStart, stepped, drawn, stepTicks, drawTicks, presentTicks;
    long bytesAtStart, bytesAtStep, measuredBytes, stepBytes, unmeasuredBytes;
    long runStart, runEnd, runBytes;

    public FrameClock(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        timed = options.IsTimed;
        frames = options.FramesToRun;
        warmup = Math.Min(60, frames / 4);
    }

    /// <summary>The frame being run is the last of a timed run.</summary>
    public bool IsLastFrame => timed && frame + 1 >= frames;

    /// <summary>Every frame of a timed run has been presented.</summary>
    public bool Done => timed && frame >= frames;

    public void BeginFrame()
    {
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        if (frame == 0) runStart = frameStart;
    }

    public void Stepped()
    {
        stepped = Stopwatch.GetTimestamp();
        bytesAtStep = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Drawn() => drawn = Stopwatch.GetTimestamp();

    /// <summary>Ends the frame; <paramref name="active"/> is the scene it ran.</summary>
    public void Presented(Scene? active)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        frame++;
        runEnd = now;
        runBytes += bytes;
        if (!ReferenceEquals(active, scene))
        {
            // A new scene: what was measured so far belonged to the one before.
            scene = active;
            sinceLoad = 0;
            unmeasuredBytes += measuredBytes;
            measuredBytes = stepBytes = stepTicks = drawTicks = presentTicks = 0;
            measured = allocatingFrames = 0;
            if (warmup == 0) clock.Restart();
        }
        sinceLoad++;
        if (sinceLoad <= warmup)
        {
            unmeasuredBytes += bytes;
            if (sinceLoad == warmup) clock.Restart();
            return;
        }
        measured++;
        measuredBytes += bytes;
        stepBytes += bytesAtStep - bytesAtStart;
        if (bytes > 0) allocatingFrames++;
        stepTicks += stepped - frameStart;
        drawTicks += drawn - stepped;
        presentTicks += now - drawn;
    }

    /// <summary>One line of figures over the steady frames, or over the whole run when it had none.</summary>
    public string Report(string subject, RenderStats stats, int width, int height, bool msaa)
    {
        string head = string.Create(CultureInfo.InvariantCulture,
            $"render: {subject} ({stats.Visible} drawn, {stats.Shadows} shadows, {stats.DrawCalls} draw calls) at {width}x{height}, MSAA {(msaa ? "4x" : "off")}: ");
        if (measured == 0)
        {
            double runSeconds = (double)(runEnd - runStart) / Stopwatch.Frequency;
            int all = Math.Max(1, frame);
            return head + string.Create(CultureInfo.InvariantCulture,
                $"no steady frames were measured (the start and each scene load are followed by {warmup} frames of warm-up); over the whole run: {(runSeconds > 0 ? frame / runSeconds : 0):0.0} fps, {runSeconds * 1000.0 / all:0.00} ms per frame over {frame} frames, {(double)runBytes / all:0} bytes allocated per frame");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int n = Math.Max(1, measured);
        double fps = seconds > 0 ? measured / seconds : 0;
        double perFrame = 1000.0 / Stopwatch.Frequency / n;
        return head + string.Create(CultureInfo.InvariantCulture,
            $"{fps:0.0} fps, {1000.0 / Math.Max(fps, 1e-9):0.00} ms per frame over {measured} steady frames (engine step {stepTicks * perFrame:0.00} ms, draw calls {drawTicks * perFrame:0.00} ms, present {presentTicks * perFrame:0.00} ms), {(double)measuredBytes / n:0} bytes allocated per steady frame ({(double)(measuredBytes - stepBytes) / n:0} of them drawing), {allocatingFrames} frames allocating; {unmeasuredBytes / 1024.0:0} KB in the {frame - measured} frames of start-up, scene loads and warm-up");
    }
}
