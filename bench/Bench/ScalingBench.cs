/*
 * Measures how the cost of an ArmyWorld frame grows with the number of units. Run builds a fresh
 * world for each layout and size it keeps, warms it up and times it through Steady, prints a table
 * row and checks the figures against targets that decide the exit code. One holds a single scene
 * running for a stretch of wall-clock time instead, so that a profiler can watch it.
 */
namespace Kestrune.Bench;

/// <summary>
/// Cost per frame of both armies as they grow: 100 to 1,600 units, marching across the field and
/// pressed into one front line, each past its warm-up. Prints the median per Step, the cost per
/// unit, the bytes per frame and the trigger traffic.
/// </summary>
public static class ScalingBench
{
    /// <summary>
    /// Run needs 100 and 800 for the growth ratio and 360 for the front line's time target, so
    /// these three must stay.
    /// </summary>
    static readonly int[] Sizes = [100, 200, 360, 400, 800, 1600];
    // a march's round trip takes 40 s; the front line is the same all along
    static int FramesOf(ArmyLayout layout) => layout == ArmyLayout.March ? 2400 : 600;

    /// <summary>One scene for a profiler: warm-up, then <paramref name="args"/>[2] seconds (default 10) of frames, and its figures.</summary>
    public static int One(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 360;
        // Only a leading m, in either case, selects the march; other text gives the front line.
        var layout = args.Length > 1 && args[1].StartsWith("m", StringComparison.OrdinalIgnoreCase) ? ArmyLayout.March : ArmyLayout.FrontLine;
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
        using var w = new ArmyWorld(n, layout);
        int warm = Steady.WarmUp(w.Step, minFrames: 1800);
        Console.WriteLine($"{layout} {n}: warmed up in {warm} frames; measuring for {seconds} s");
        // Time, not a frame count, ends the loop. It is checked before a step, so the last frame
        // may run a little past the limit.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            w.Step();
            frames++;
        }
        Console.WriteLine($"{frames} frames, {clock.Elapsed.TotalMilliseconds / frames:0.000} ms per frame on average, {w.Physics.ContactCount} contacts open");
        return 0;
    }

    public static int Run(string[] args)
    {
        // A missed target only clears this flag, so the rest of the table is still measured and
        // printed.
        bool ok = true;
        Console.WriteLine("median ms per Step, headless, past the warm-up (frames stepped until nothing had been compiled for 300 frames and half a second), over a march's round trip or 10 s of the front line");
        Console.WriteLine();
        Console.WriteLine($"| {"scene",-10} | {"units",5} | {"warm-up",7} | {"median",7} | {"p90",7} | {"us/unit",7} | {"bytes/frame",11} | {"contacts",8} | {"callbacks/frame",15} |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var layout in Enum.GetValues<ArmyLayout>())
        {
            // Filled anew for each layout, so the ratio below compares sizes within one layout.
            var perUnit = new Dictionary<int, double>();
            foreach (int n in Sizes)
            {
                if (layout == ArmyLayout.March && n == 360) continue;
                if (layout == ArmyLayout.FrontLine && n == 1600) continue;
                // Sizes given as arguments narrow the list but cannot extend it: 500 matches
                // nothing and gives no row.
                if (args.Length > 0 && !args.Contains(n.ToString(System.Globalization.CultureInfo.InvariantCulture))) continue;
                using var w = new ArmyWorld(n, layout);
                int warm = Steady.WarmUp(w.Step, minFrames: 1800);
                // The counter is static and is read after the warm-up, so the difference covers
                // only the measured frames.
                long calls0 = ArmyWorld.Callbacks;
                var run = Steady.Measure(w.Step, FramesOf(layout));
                double calls = (double)(ArmyWorld.Callbacks - calls0) / run.Frames;
                // Milliseconds to microseconds, shared among the units: a median of 0.4 ms with
                // 400 units gives 1.00.
                double us = run.Median * 1000.0 / n;
                perUnit[n] = us;
                Console.WriteLine($"| {layout,-10} | {n,5} | {warm,7} | {run.Median,7:0.000} | {run.Percentile(0.9),7:0.000} | {us,7:0.00} | {run.BytesPerFrame,11:0.0} | {w.Physics.ContactCount,8} | {calls,15:0.0} |");
                if (layout == ArmyLayout.FrontLine && run.TotalBytes != 0) ok = false;
                if (layout == ArmyLayout.FrontLine && n == 360 && run.Median > 0.5) ok = false;
            }
            // The check is skipped when an argument filter left out either end. With 0.6 us at 100
            // units and 0.96 us at 800 the ratio is 1.60, which misses the target.
            if (perUnit.TryGetValue(100, out double small) && perUnit.TryGetValue(800, out double big))
            {
                double ratio = big / small;
                Console.WriteLine($"| {layout,-10} | per-unit cost 800 / 100: {ratio:0.00}x |");
                if (ratio > 1.5) ok = false;
            }
        }
        Console.WriteLine();
        Console.WriteLine(ok ? "targets met: front line of 360 <= 0.5 ms, 0 bytes per front-line frame, per-unit cost 100 -> 800 within 1.5x" : "target missed");
        return ok ? 0 : 1;
    }
}
