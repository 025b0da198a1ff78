using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// The frame loop's bookkeeping: how long the step, the draw calls and the present took, and what
/// the frames allocated. Only steady frames count: a warm-up after the start and after every scene
/// load is left out, and the report says how much was allocated before. The frame that switches
/// scenes is timed apart, with the few after it.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Frames after a scene switch (after the frames that built the rest of the scene) whose time counts toward the switch.</summary>
    public const int SwitchFrames = 4;

    readonly int frames;
    readonly int warmup;
    readonly bool timed;
    readonly int stretchFrames;
    readonly Stopwatch clock = new();
    Scene? scene;
    int frame, sinceLoad, measured, allocatingFrames;
    long frameStart, stepped, prepared, drawn, stepTicks, drawTicks, presentTicks;
    long bytesAtStart, bytesAtDrawn, measuredBytes, drawBytes, unmeasuredBytes;
    long runStart, runEnd, runBytes;

    // The parts of each stretch of steady frames, summed; made up front so that measuring allocates nothing.
    struct Stretch
    {
        public int Frames;
        public long Ticks, Cpu, WorldCpu, Step, Build, World, Passes, Overlays, Present, Triangles, Instances, Bytes;
    }

    readonly Stretch[] stretches;
    int stretchCount;
    long lastPresented, lastCpu;

    // Scene switches: the name left, the name entered, the switch frame and the slowest of the frames after it
    // (those that built the rest of the scene and the SwitchFrames after them), and how many those were.
    readonly List<(string from, string to, double ms, double after, int frames)> switches = new();
    int afterSwitch = -1;

    public FrameClock(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        timed = options.IsTimed;
        frames = options.FramesToRun;
        warmup = Math.Min(60, frames / 4);
        stretchFrames = options.StretchFrames;
        stretches = new Stretch[stretchFrames > 0 && timed ? frames / stretchFrames + 1 : 0];
    }

    /// <summary>The frame being run is the last of a timed run.</summary>
    public bool IsLastFrame => timed && frame + 1 >= frames;

    /// <summary>Every frame of a timed run has been presented.</summary>
    public bool Done => timed && frame >= frames;

    // A frame: drawn, then the next step and its preparation while the driver works through it, then presented.
    public void BeginFrame()
    {
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        if (lastPresented == 0) lastPresented = frameStart;
        if (frame == 0) runStart = frameStart;
    }

    public void Drawn()
    {
        drawn = Stopwatch.GetTimestamp();
        bytesAtDrawn = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Stepped() => prepared = stepped = Stopwatch.GetTimestamp();

    /// <summary>The next frame was prepared (its batches and lists made ready) after the step.</summary>
    public void Prepared() => prepared = Stopwatch.GetTimestamp();

    /// <summary>
    /// Ends the frame; <paramref name="active"/> is the scene it ran, <paramref name="stats"/> what it drew,
    /// <paramref name="loading"/> whether the scene is still being built after it.
    /// </summary>
    public void Presented(Scene? active, in RenderStats stats = default, bool loading = false)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        long frameTicks = now - lastPresented;
        lastPresented = now;
        long cpu = stretches.Length > 0 ? ThreadClock.Nanoseconds() : 0;
        long frameCpu = cpu - lastCpu;
        lastCpu = cpu;
        frame++;
        runEnd = now;
        runBytes += bytes;
        if (afterSwitch >= 0) NoteAfterSwitch(frameTicks, loading);
        if (!ReferenceEquals(active, scene))
        {
            if (scene is not null && active is not null)
            {
                switches.Add((scene.name, active.name, Ms(frameTicks), 0, 0));
                afterSwitch = 0;
            }
            // A new scene: what was measured so far belonged to the one before.
            scene = active;
            sinceLoad = 0;
            unmeasuredBytes += measuredBytes;
            measuredBytes = drawBytes = stepTicks = drawTicks = presentTicks = 0;
            measured = allocatingFrames = 0;
            stretchCount = 0;
            if (stretches.Length > 0) Array.Clear(stretches);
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
        drawBytes += bytesAtDrawn - bytesAtStart;
        if (bytes > 0) allocatingFrames++;
        stepTicks += stepped - drawn;
        drawTicks += drawn - frameStart;
        presentTicks += now - prepared;
        if (stretches.Length > 0) AddToStretch(frameTicks, frameCpu, now, bytes, stats);
    }

    void NoteAfterSwitch(long frameTicks, bool loading)
    {
        var last = switches[^1];
        switches[^1] = last with { after = Math.Max(last.after, Ms(frameTicks)), frames = last.frames + 1 };
        if (loading) return;
        if (++afterSwitch >= SwitchFrames) afterSwitch = -1;
    }

    void AddToStretch(long frameTicks, long frameCpu, long now, long bytes, in RenderStats stats)
    {
        int i = (measured - 1) / stretchFrames;
        if (i >= stretches.Length) return;
        ref var s = ref stretches[i];
        s.Frames++;
        s.Ticks += frameTicks;
        s.Cpu += frameCpu;
        s.WorldCpu += stats.WorldCpu;
        s.Step += stepped - drawn;
        s.Build += stats.BuildTicks;
        s.World += stats.WorldTicks;
        s.Passes += stats.PassTicks;
        s.Overlays += stats.OverlayTicks;
        s.Present += now - prepared;
        s.Triangles += stats.Triangles;
        s.Instances += stats.Instances;
        s.Bytes += bytes;
        stretchCount = i + 1;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// One line of figures over the steady frames (over the whole run when it had none), then the scene switches
    /// and, when asked for, a line per stretch.
    /// </summary>
    public string Report(string subject, RenderStats stats, int width, int height, bool msaa)
    {
        if (measured == 0)
        {
            double runSeconds = (double)(runEnd - runStart) / Stopwatch.Frequency;
            int all = Math.Max(1, frame);
            return string.Create(CultureInfo.InvariantCulture,
                $"render: {subject} ({stats.Visible} drawn, {stats.Shadows} shadows, {stats.DrawCalls} draw calls) at {width}x{height}, MSAA {(msaa ? "4x" : "off")}: no steady frames were measured (the start and each scene load are followed by {warmup} frames of warm-up); over the whole run: {(runSeconds > 0 ? frame / runSeconds : 0):0.0} fps, {runSeconds * 1000.0 / all:0.00} ms per frame over {frame} frames, {(double)runBytes / all:0} bytes allocated per frame");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int n = Math.Max(1, measured);
        double fps = seconds > 0 ? measured / seconds : 0;
        double perFrame = 1000.0 / Stopwatch.Frequency / n;
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(string.Create(inv,
            $"render: {subject} ({stats.Visible} drawn, {stats.Shadows} shadows, {stats.DrawCalls} draw calls) at {width}x{height}, MSAA {(msaa ? "4x" : "off")}: {fps:0.0} fps, {1000.0 / Math.Max(fps, 1e-9):0.00} ms per frame over {measured} steady frames (engine step {stepTicks * perFrame:0.00} ms, draw calls {drawTicks * perFrame:0.00} ms, present {presentTicks * perFrame:0.00} ms), {(double)measuredBytes / n:0} bytes allocated per steady frame ({(double)drawBytes / n:0} of them drawing), {allocatingFrames} frames allocating; {unmeasuredBytes / 1024.0:0} KB in the {frame - measured} frames of start-up, scene loads and warm-up"));
        foreach (var (from, to, ms, after, count) in switches)
            text.Append(string.Create(inv, $"\nswitch: {from} -> {to}: the switch frame {ms:0.0} ms, the slowest of the {count} after it {after:0.0} ms"));
        if (stretchCount > 0)
        {
            text.Append(string.Create(inv, $"\nstretches of {stretchFrames} steady frames: fps | ms per frame: step, build, gl, passes, overlays, present; the game thread's CPU in all and in the gl calls | triangles, instances | bytes per frame"));
            for (int i = 0; i < stretchCount; i++)
            {
                var s = stretches[i];
                if (s.Frames == 0) continue;
                double k = 1.0 / s.Frames;
                text.Append(string.Create(inv,
                    $"\n  {i + 1,2}: {s.Frames / (Ms(s.Ticks) / 1000.0),5:0.0} fps | {Ms(s.Step) * k,5:0.00} {Ms(s.Build) * k,5:0.00} {Ms(s.World) * k,5:0.00} {Ms(s.Passes) * k,5:0.00} {Ms(s.Overlays) * k,5:0.00} {Ms(s.Present) * k,5:0.00}; {s.Cpu * k / 1e6,5:0.00} {s.WorldCpu * k / 1e6,5:0.00} | {s.Triangles * k,7:0} {s.Instances * k,5:0} | {s.Bytes * k:0}"));
            }
        }
        return text.ToString();
    }
}
