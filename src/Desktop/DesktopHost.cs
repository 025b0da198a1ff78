using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>The window and the frame loop: input into the engine, one step, one drawn frame.</summary>
public sealed class DesktopHost
{
    public const string Title = "Kestrune";

    /// <summary>Step of game time per frame in timed runs, so a screenshot after N frames is the same every time.</summary>
    public const float TimedStep = 1f / 60f;

    readonly HostOptions options;
    volatile bool quitRequested;
    long stepTicks, drawTicks, presentTicks, allocatedAtWarmup;

    public DesktopHost(HostOptions options) => this.options = options;

    /// <summary>Extra passes to add once the renderer exists (later: particles, trails, the UI canvas).</summary>
    public List<IWorldPass> WorldPasses { get; } = new();

    public List<IOverlayPass> Overlays { get; } = new();

    /// <summary>Opens the window; false with a reason when there is no display or the window cannot be made.</summary>
    public bool OpenWindow(out string error)
    {
        error = "";
        if (Display.Problem() is string problem)
        {
            error = problem;
            return false;
        }
        // Quiet while opening: a failure is reported in one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.IsTimed) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window on the display (no usable OpenGL 3.3 context?)";
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (options.IsTimed) Raylib.SetTargetFPS(0);
        else
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }
        return true;
    }

    /// <summary>Runs frames until the window closes (or the frame count of a timed run); returns the exit code.</summary>
    public int Run(Runtime runtime)
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var fonts = FontSet.LoadSystem();
        using var renderer = new Renderer(fonts);
        try
        {
            renderer.Load();
        }
        catch (RendererException e)
        {
            Program.Fail(e.Message);
            return 1;
        }
        var shake = new CameraShakeHaptics();
        renderer.Shake = shake;
        var previousHaptics = Platform.Haptics;
        Platform.Haptics = shake;
        foreach (var p in WorldPasses) renderer.AddWorldPass(p);
        foreach (var p in Overlays) renderer.AddOverlay(p);
        try
        {
            return Loop(runtime, renderer, shake);
        }
        finally
        {
            Platform.Haptics = previousHaptics;
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        // Finish the frame, save and close rather than dying mid-write.
        context.Cancel = true;
        quitRequested = true;
    }

    int Loop(Runtime runtime, Renderer renderer, CameraShakeHaptics shake)
    {
        int frames = options.Frames ?? (options.BenchBoxes is not null ? HostOptions.DefaultBenchFrames : HostOptions.DefaultScreenshotFrames);
        bool timed = options.IsTimed;
        int warmup = Math.Min(60, frames / 4);
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            float realDt = Raylib.GetFrameTime();
            float dt = options.FixedStep ? TimedStep : realDt;
            long t0 = Stopwatch.GetTimestamp();
            InputFeeder.Feed(runtime.Input);
            runtime.Step(dt);
            shake.Advance(realDt);
            long t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            renderer.DrawFrame(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), realDt);
            long t2 = Stopwatch.GetTimestamp();
            frame++;
            bool last = timed && frame >= frames;
            if (last && options.Screenshot is string file)
            {
                Rlgl.DrawRenderBatchActive();
                bool saved = SaveScreen(file);
                Raylib.EndDrawing();
                if (!saved)
                {
                    Program.Fail("could not write the screenshot to " + file);
                    return 1;
                }
                return 0;
            }
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            if (frame > warmup)
            {
                stepTicks += t1 - t0;
                drawTicks += t2 - t1;
                presentTicks += t3 - t2;
            }
            if (frame == warmup)
            {
                clock.Restart();
                allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            }
            if (last)
            {
                runtimeName = runtime.ActiveScene?.name ?? "";
                if (options.BenchBoxes is not null || options.Screenshot is null) ReportBench(renderer, frames - warmup, clock.Elapsed.TotalSeconds);
                return 0;
            }
        }
        if (options.Screenshot is not null)
        {
            Program.Fail("the window was closed before the screenshot was taken");
            return 1;
        }
        return 0;
    }

    static bool SaveScreen(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, file) && File.Exists(file);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    string runtimeName = "";

    void ReportBench(Renderer renderer, int frames, double seconds)
    {
        var s = renderer.Stats;
        double fps = seconds > 0 ? frames / seconds : 0;
        double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        double allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup) / Math.Max(1, frames);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"render: {(options.BenchBoxes is int n ? n + " boxes" : runtimeName)} ({s.Visible} drawn, {s.Shadows} shadows, {s.DrawCalls} draw calls) at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, MSAA {(options.Msaa ? "4x" : "off")}: {fps:0.0} fps, {1000.0 / Math.Max(fps, 1e-9):0.00} ms per frame over {frames} frames (engine step {stepTicks * perFrame:0.00} ms, draw calls {drawTicks * perFrame:0.00} ms, present {presentTicks * perFrame:0.00} ms), {allocated:0} bytes allocated per frame"));
    }

    public static void CloseWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
