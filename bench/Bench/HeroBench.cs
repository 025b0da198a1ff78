using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// The real game scene with the hero mining: the stick is pushed toward the nearest standing rock of
/// the right flank's field, so the hero walks, chops, breaks pieces that fly to his stack, moves on to
/// the next rock, and waits for them to be made again.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    readonly GameHost host;
    readonly Runtime rt;
    readonly Transform hero;
    readonly TweenSystem tweens;
    readonly Vector2 rest = new(270f, 740f);
    bool pressed;

    /// <summary>Pieces collected so far.</summary>
    public int Mined => PPController.GetItem(PPKeys.Rock);

    public HeroWorld()
    {
        Debug.WriteToConsole = false;
        // A player past the first skin choice and the consent, so no prompt holds the stick.
        var store = SettingsStore.InMemory();
        store.SetInt(SaveKeys.HeroSkin, 0);
        store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host = new GameHost(new GameHostOptions { Seed = 11, Store = store }).LoadGame();
        rt = host.Runtime;
        hero = EngineObject.FindObjectOfType<PlayerController>()!.transform;
        tweens = rt.GetSystem<TweenSystem>();
    }

    /// <summary>
    /// Walks the hero once over the whole field: the physics grid makes each of its cells the first
    /// time something enters it, which is a one-off cost of a new run and not part of a frame's.
    /// </summary>
    public void VisitField()
    {
        var back = hero.position;
        // the walkable field: x -30 to 30, z -27 to 127
        for (float x = -30f; x <= 30f; x += 2f)
        {
            for (float z = -27f; z <= 127f; z += 2f)
            {
                hero.position = new Vector3(x, 0f, z);
                rt.Step(1f / 60f);
            }
        }
        hero.position = back;
    }

    /// <summary>A fingerprint of what changes when something happens: objects, tweens, the stock, the rocks, trigger contacts.</summary>
    public (int, int, int, int, int) Events => (rt.ObjectCount, tweens.ActiveCount, Mined, RockController.RockList.Count, PhysicsWorld.Of(rt).ContactCount);

    /// <summary>
    /// One frame with the stick toward the nearest standing rock of the field on the right flank; with
    /// none left standing the thumb lets go until they are made again.
    /// </summary>
    public void Step()
    {
        var at = hero.position;
        var best = at;
        float bestD = float.MaxValue;
        var rocks = RockController.RockList;
        for (int i = 0; i < rocks.Count; i++)
        {
            var p = rocks[i].position;
            if (p.X < 0f) continue;
            float d = Vector3.DistanceSquared(p, at);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        var dir = new Vector2(best.X - at.X, best.Z - at.Z);
        if (bestD == float.MaxValue)
        {
            rt.Input.SetPointer(rest, false);
            pressed = false;
            rt.Step(1f / 60f);
            return;
        }
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : Vector2.UnitX;
        if (!pressed)
        {
            rt.Input.SetPointer(rest, true);
            rt.Step(1f / 60f);
            pressed = true;
        }
        rt.Input.SetPointer(rest + new Vector2(dir.X, -dir.Y) * 120f, true);
        rt.Step(1f / 60f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Frame times and allocations of the mining hero over 60 s of play, after the field was visited and
    /// a minute of play. Steady frames are those in which, and in the frame before which, no object, tween,
    /// rock, stone or trigger contact came or went: they must allocate nothing. Frames with a mining event (a swing's hit, a piece taking off or landing,
    /// a rock re-made) make their tweens, timers and objects and are counted apart.
    /// </summary>
    public static int Quick()
    {
        using var w = new HeroWorld();
        w.VisitField();
        int warm = Steady.WarmUp(w.Step, minFrames: 3600);
        const int frames = 3600;
        var times = new double[frames];
        long steadyBytes = 0, eventBytes = 0;
        int steady = 0, steadyAllocating = 0;
        int minedBefore = w.Mined;
        bool eventBefore = true;
        for (int i = 0; i < frames; i++)
        {
            var before = w.Events;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            // what a frame's event makes, such as components, starts at the beginning of the next one
            bool eventNow = w.Events != before;
            bool quiet = !eventNow && !eventBefore;
            eventBefore = eventNow;
            if (quiet)
            {
                steady++;
                steadyBytes += bytes;
                if (bytes > 0) steadyAllocating++;
            }
            else eventBytes += bytes;
        }
        Array.Sort(times);
        double mean = times.Average();
        int mined = w.Mined - minedBefore;
        int events = frames - steady;
        Console.WriteLine($"hero mining: {frames} frames after {warm} of warm-up, {mined} pieces mined: mean {mean:0.000} ms, median {times[frames / 2]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"  steady frames: {steady}, {(steady > 0 ? (double)steadyBytes / steady : 0):0.0} bytes per frame, {steadyAllocating} allocating");
        Console.WriteLine($"  frames with a mining event: {events}, {(events > 0 ? (double)eventBytes / events : 0):0} bytes per frame, {(mined > 0 ? (double)eventBytes / mined : 0):0} bytes per piece mined");
        bool ok = mean < 1.0 && steadyBytes == 0 && mined > 0;
        Console.WriteLine(ok ? "target met: < 1 ms and 0 bytes per steady frame while mining" : "target missed");
        return ok ? 0 : 1;
    }
}

[MemoryDiagnoser]
public class HeroBench
{
    HeroWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new HeroWorld();
        world.VisitField();
        for (int i = 0; i < 600; i++) world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void MiningFrame() => world.Step();
}
