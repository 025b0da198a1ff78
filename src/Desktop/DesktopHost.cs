using System.Runtime.InteropServices;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>The frame loop in the open window: input into the engine, one step, one drawn frame, present.</summary>
public sealed class DesktopHost
{
    /// <summary>Step of game time per frame in timed runs, so a screenshot after N frames is the same every time.</summary>
    public const float TimedStep = 1f / 60f;

    readonly HostOptions options;
    volatile bool quitRequested;
    readonly InputFeeder feeder = new();

    public DesktopHost(HostOptions options) => this.options = options;

    /// <summary>Passes drawn in the 3D view after the scene (particles, trails).</summary>
    public List<IWorldPass> WorldPasses { get; } = new();

    /// <summary>Passes drawn over the picture (the interface, the frame figures).</summary>
    public List<IOverlayPass> Overlays { get; } = new();

    /// <summary>Runs frames of <paramref name="runtime"/> until the window closes, Esc is pressed or a timed run ends; returns the exit code.</summary>
    public int Run(Runtime runtime, CameraShakeHaptics shake)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shake);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var fonts = FontSet.LoadSystem();
        using var renderer = new Renderer(fonts) { Shake = shake };
        try
        {
            renderer.Load();
        }
        catch (RendererException e)
        {
            Program.Fail(e.Message);
            return 1;
        }
        // What the frames will draw is made ready before the first frame, not in the first frame that needs it.
        renderer.Warm(InterfacePass.FontSize);
        foreach (var p in WorldPasses) renderer.AddWorldPass(p);
        foreach (var p in Overlays) renderer.AddOverlay(p);
        return Loop(runtime, renderer, shake, new FrameClock(options));
    }

    // Esc quits, as closing the window does: the loop ends after this frame and saves on the way out.
    void Step(Runtime runtime, CameraShakeHaptics shake, float realDt)
    {
        feeder.Feed(runtime.Input);
        if (runtime.Input.GetKeyDown(Key.Escape))
        {
            quitRequested = true;
            return;
        }
        runtime.Step(options.FixedStep && options.IsTimed ? TimedStep : realDt);
        shake.Advance(realDt);
    }

    void OnSignal(PosixSignalContext context)
    {
        // Finish the frame, save and close rather than dying mid-write.
        context.Cancel = true;
        quitRequested = true;
    }

    // How long a frame may build the next scene; the rest waits for the frames after, behind the last picture.
    const double SceneLoadBudgetMs = 8;

    // The frame is drawn and handed to the driver; the next one is stepped and prepared while the driver
    // works through this one (on its own thread, where it has one, and on its raster threads); then this one is
    // presented. A frame shows the step before it, and the screenshot of a timed run the state after its N
    // steps, as if each step were drawn at once. While a scene is built over frames, the last picture before
    // it stays on the screen.
    int Loop(Runtime runtime, Renderer renderer, CameraShakeHaptics shake, FrameClock clock)
    {
        runtime.SceneLoadBudget = SceneLoadBudgetMs;
        float dt = 0f;
        Step(runtime, shake, dt);
        renderer.Prepare(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dt);
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            clock.BeginFrame();
            Raylib.BeginDrawing();
            renderer.Draw();
            renderer.Flush();
            clock.Drawn();
            if (clock.IsLastFrame && options.Screenshot is string file) return TakeScreenshot(file);

            dt = Raylib.GetFrameTime();
            Step(runtime, shake, dt);
            clock.Stepped();
            if (!runtime.IsLoadingScene) renderer.Prepare(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dt);
            clock.Prepared();
            Raylib.EndDrawing();
            clock.Presented(runtime.ActiveScene, renderer.Stats, runtime.IsLoadingScene);

            if (clock.Done) return Finish(runtime, renderer, clock);
        }
        if (options.Screenshot is null) return 0;
        Program.Fail("the window was closed before the screenshot was taken");
        return 1;
    }

    // The picture is read back before it is presented, while the back buffer still holds it.
    static int TakeScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved;
        try
        {
            saved = Raylib.ExportImage(image, file) && File.Exists(file);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        if (saved) return 0;
        Program.Fail("could not write the screenshot to " + file);
        return 1;
    }

    int Finish(Runtime runtime, Renderer renderer, FrameClock clock)
    {
        if (options.Report || options.Screenshot is null)
            Console.WriteLine(clock.Report(ReportSubject ?? runtime.ActiveScene?.name ?? "", renderer.Stats, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), GameWindow.Multisampled));
        return 0;
    }

    /// <summary>What the frame report names; the active scene when null.</summary>
    public string? ReportSubject { get; set; }
}
