using Stopwatch = System.Diagnostics.Stopwatch;
using BenchmarkDotNet.Attributes;
using Kestrune.Content;
using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Bench;

/// <summary>
/// The real game scene with both armies fighting: every spawn entry of both sides fills with the real
/// soldier templates (all nine kinds), they march to their slots and are then sent at each other every
/// two seconds as the wave director will, so melee, arrows, bolts and fire balls keep flying. Nobody
/// falls (each soldier gets a great deal of health), so the fight is a steady state that can be timed.
/// </summary>
public sealed class BattleWorld : ISteppedWorld
{
    readonly GameHost host;
    internal readonly Runtime rt;

    /// <summary>Soldiers per side.</summary>
    public int PerSide { get; }

    public BattleWorld(int perKind = SoldierSpawnInfo.Slots, bool withHud = true)
    {
        Debug.WriteToConsole = false;
        host = new GameHost(new GameHostOptions { Seed = 5 }).LoadGame();
        rt = host.Runtime;
        var director = AIManager.Instance!;
        director.aiSpawner!.keepEnemySpawning = false;
        CapsBattle.FillArmies(rt, director, perKind);
        PerSide = CapsBattle.Count(director.npcSpawnDataList);
        // to their slots, then into the fight
        for (int i = 0; i < 60 * 20; i++) rt.Step(1f / 60f);
        Skirmish.Start(director);
        // The HUD's floating damage numbers can be left out, to see the soldiers' own cost apart.
        if (!withHud) EngineObject.FindObjectOfType<PlayerUI>()!.enabled = false;
    }

    public void Step() => rt.Step(1f / 60f);

    public int ActiveProjectiles => CapsBattle.Projectiles();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One fight for a profiler: <paramref name="perKind"/> soldiers of each kind a side, settled and warmed up
    /// (or a fixed 1,200 frames with <paramref name="fixedWarmUp"/>, so instruction counts repeat), then
    /// <paramref name="frames"/> frames, and their mean.
    /// </summary>
    public static int One(int perKind, int frames, bool fixedWarmUp, bool withHud, bool allocations = false, bool profile = false)
    {
        using var sampler = allocations ? new AllocationSampler() : null;
        using var w = new BattleWorld(perKind, withHud);
        for (int i = 0; i < 60 * 20; i++) w.Step();
        int warm = fixedWarmUp ? 0 : Steady.WarmUp(w.Step);
        Console.WriteLine($"battle: {w.PerSide} soldiers per side, warmed up in {warm} frames; measuring {frames} frames");
        if (profile) w.rt.Profile = new FrameProfile();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        sampler?.Start();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) w.Step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        sampler?.Stop();
        Console.WriteLine($"{ms / frames:0.000} ms per frame on average, {(double)bytes / frames:0.0} bytes per frame, {w.ActiveProjectiles} projectiles in flight");
        sampler?.Print();
        if (w.rt.Profile is { } p) Profiles.Print(p);
        return 0;
    }

    /// <summary>Mean and slowest frame and bytes per frame of the fight at full strength, and the cost at smaller armies.</summary>
    public static int Quick(bool withHud = true)
    {
        bool ok = true;
        double full = 0;
        foreach (int perKind in new[] { 5, 10, 20 })
        {
            using var w = new BattleWorld(perKind, withHud);
            // the fight settles: everybody engaged, the pools and lists at their sizes, nothing left to compile
            for (int i = 0; i < 60 * 20; i++) w.Step();
            int warm = Steady.WarmUp(w.Step);
            GC.Collect();
            const int frames = 1200;
            double total = 0, max = 0;
            long passBytes = 0, steadyBytes = 0;
            int passFrames = 0;
            var skirmish = EngineObject.FindObjectOfType<Skirmish>()!;
            for (int i = 0; i < frames; i++)
            {
                int passes = skirmish.passes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                w.Step();
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (skirmish.passes != passes)
                {
                    passFrames++;
                    passBytes += b;
                }
                else steadyBytes += b;
                total += ms;
                max = Math.Max(max, ms);
            }
            double mean = total / frames;
            int steady = frames - passFrames;
            Console.WriteLine($"battle{(withHud ? "" : " without the HUD's damage numbers")}: {w.PerSide} soldiers per side, {w.ActiveProjectiles} projectiles in flight: mean {mean:0.000} ms, max {max:0.000} ms, {mean * 1000.0 / (2 * w.PerSide):0.00} us per soldier");
            Console.WriteLine($"  after {warm} warm-up frames; steady frames: {steady}, {(double)steadyBytes / steady:0.0} bytes per frame; targeting-pass frames: {passFrames}, {(passFrames > 0 ? passBytes / passFrames : 0)} bytes per pass");
            if (perKind == SoldierSpawnInfo.Slots)
            {
                full = mean;
                ok = mean <= 1.0 && steadyBytes == 0;
            }
        }
        Console.WriteLine(ok ? "target met: <= 1 ms and 0 bytes per steady frame with 180 soldiers per side" : $"target missed ({full:0.000} ms)");
        return ok ? 0 : 1;
    }
}

public class BattleBench : SceneBench<BattleWorld>
{
    protected override BattleWorld Create() => new();
}
