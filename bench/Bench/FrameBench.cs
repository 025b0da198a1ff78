/*
 * Measures engine frames under five loads, built by FrameWorld from tweens and the two small
 * behaviours here. FrameBench runs them through BenchmarkDotNet, while QuickFrames times them
 * itself, prints a table and returns an exit code. Both step the world past a warm-up before
 * measuring, and each step advances 1/60 s of game time.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

public enum FrameScenario
{
    /// <summary>
    /// Still creates all 1000 objects, only without behaviours or tweens, so it shows the cost of
    /// idle objects.
    /// </summary>
    Empty,
    Updates,
    Tweens,
    Routines,
    All,
}

/// <summary>A small per-frame job: a phase that wraps and a look at the transform.</summary>
public sealed class Bobber : Behaviour
{
    public float speed = 1f;
    float phase;
    [RuntimeState] public float sum;

    protected internal override void Update()
    {
        phase += Time.deltaTime * speed;
        // One subtraction is enough while a step adds less than 1. The fastest speed set by Build,
        // 1.5, adds 0.025 per frame, so 0.99 becomes 1.015 and wraps to 0.015.
        if (phase > 1f) phase -= 1f;
        sum += transform.position.Y * phase;
    }
}

/// <summary>A routine that waits on a shared game-time wait forever.</summary>
public sealed class Waiter : Behaviour
{
    /// <summary>
    /// One set of four waits serves all routines, so yielding creates no new object per wake-up.
    /// </summary>
    static readonly WaitForSeconds[] Waits = { new(0.25f), new(0.5f), new(0.75f), new(1f) };
    public int slot;
    [RuntimeState] public int wakes;

    protected internal override void Start() => StartCoroutine(Loop());

    IEnumerator Loop()
    {
        // The slot is read once, when the loop first runs, so it must be set before then and must
        // not be negative. Slot 6 takes index 2, a wait of 0.75 s.
        var wait = Waits[slot % Waits.Length];
        while (true)
        {
            yield return wait;
            wakes++;
        }
    }
}

/// <summary>A headless runtime with the load of one scenario.</summary>
public sealed class FrameWorld : IDisposable
{
    public const int Objects = 1000;
    /// <summary>
    /// Follows from Objects: Build gives each object two tweens, so 1000 objects make 2000.
    /// </summary>
    public const int TweenCount = 2000;
    public const int RoutineCount = 1000;

    public Runtime Rt { get; }

    public FrameWorld(FrameScenario scenario)
    {
        Debug.WriteToConsole = false;
        Rt = new Runtime(new RuntimeOptions { Seed = 7 });
        Rt.RegisterScene(0, "Bench", () => Build(scenario));
        Rt.LoadSceneNow(0);
    }

    static void Build(FrameScenario scenario)
    {
        bool updates = scenario is FrameScenario.Updates or FrameScenario.All;
        bool tweens = scenario is FrameScenario.Tweens or FrameScenario.All;
        bool routines = scenario is FrameScenario.Routines or FrameScenario.All;
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("unit" + i);
            go.transform.position = new Vector3(i % 40, 0, i / 40);
            if (updates) go.AddComponent<Bobber>().speed = 0.5f + i % 5 * 0.25f;
            if (routines) go.AddComponent<Waiter>().slot = i;
            if (tweens)
            {
                // Endless loops keep the number of tweens constant during a measurement. Durations
                // run from 0.8 s to 1.4 s in seven steps, which spreads the turning points over
                // different frames.
                go.transform.TweenMoveY(1f, 0.8f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                go.transform.TweenLocalRotate(new Vector3(0, 90, 0), 2f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
            }
        }
    }

    public void Step() => Rt.Step(1f / 60f);

    public void Dispose() => Rt.Dispose();
}

/// <summary>One engine frame under the load of each scenario.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    FrameWorld? world;

    [Params(FrameScenario.Empty, FrameScenario.Updates, FrameScenario.Tweens, FrameScenario.Routines, FrameScenario.All)]
    public FrameScenario Scenario { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new FrameWorld(Scenario);
        // Two seconds of game time, enough for the longest routine wait of 1 s to elapse and for a
        // 2 s rotation to come to the end of its first loop.
        for (int i = 0; i < 120; i++) world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark]
    public void Step() => world!.Step();
}

/// <summary>Frame times and allocations over 600 frames per scenario, past the warm-up, without the benchmark harness.</summary>
public static class QuickFrames
{
    const int Frames = 600;

    public static int Run()
    {
        Console.WriteLine($"{"scenario",-10} {"warm-up",8} {"mean ms",8} {"median",8} {"max",8} {"bytes/frame",12} {"frames allocating",18}");
        bool ok = true;
        foreach (var scenario in Enum.GetValues<FrameScenario>())
        {
            // Disposed at the end of each pass, so only one scenario's world is alive while it is
            // timed.
            using var world = new FrameWorld(scenario);
            int warm = Steady.WarmUp(world.Step, minFrames: 120, quietFrames: 200);
            var run = Steady.Measure(world.Step, Frames);
            Console.WriteLine($"{scenario,-10} {warm,8} {run.Mean,8:0.000} {run.Median,8:0.000} {run.Max,8:0.000} {run.BytesPerFrame,12:0.0} {run.Allocating,18}");
            // Only the full load decides the exit code. The test uses total bytes because the
            // printed figure is rounded: 24 bytes over 600 frames show as 0.0 per frame but still
            // miss the target.
            if (scenario == FrameScenario.All && (run.Mean >= 0.5 || run.TotalBytes > 0)) ok = false;
        }
        Console.WriteLine("warm-up: frames stepped until nothing had been compiled for 200 frames and half a second");
        Console.WriteLine(ok ? "target met: < 0.5 ms and 0 bytes per frame with the full load" : "target missed");
        return ok ? 0 : 1;
    }
}
