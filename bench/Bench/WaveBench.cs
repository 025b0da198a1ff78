using Stopwatch = System.Diagnostics.Stopwatch;
using BenchmarkDotNet.Attributes;
using Kestrune.Content;
using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Bench;

/// <summary>
/// The busiest wave of the game: the real game scene with every spawn entry of both sides at its cap (20
/// soldiers of each of the nine kinds a side), sent at each other by the real wave director: the countdown
/// on the screen, the wave start down the attack lines, its targeting pass every 2 s over both armies and
/// the structures they attack. Nobody falls and no structure gives way (the soldiers have a great deal of
/// health and the structures take no damage), so the fight is a steady state that can be timed.
/// </summary>
public sealed class WaveBattle : ISteppedWorld
{
    readonly GameHost host;
    readonly Runtime rt;

    public AIManager Director { get; }

    /// <summary>Soldiers per side.</summary>
    public int PerSide { get; }

    public WaveBattle(int perKind = SoldierSpawnInfo.Slots, bool withHud = true, Action<SettingsStore>? save = null, int seed = 7, bool startWave = true)
    {
        Debug.WriteToConsole = false;
        host = new GameHost(new GameHostOptions { Seed = seed });
        save?.Invoke(host.Runtime.Store);
        host.LoadGame();
        rt = host.Runtime;
        var d = AIManager.Instance!;
        Director = d;
        CapsBattle.FillArmies(rt, d, perKind);
        PerSide = CapsBattle.Count(d.npcSpawnDataList);
        CapsBattle.Harden(d);
        if (!withHud) EngineObject.FindObjectOfType<PlayerUI>()!.enabled = false;
        // to their slots, then the countdown runs out and the wave starts
        for (int i = 0; i < 60 * 15; i++) rt.Step(1f / 60f);
        if (startWave) StartWave();
    }

    /// <summary>The countdown is armed and run out at once: the wave starts.</summary>
    public void StartWave()
    {
        Director.StartAttackIn(35f);
        rt.Step(1f / 60f);
        Director.attackTimerTween!.Complete();
    }

    internal Runtime Runtime => rt;

    public void Step() => rt.Step(1f / 60f);

    public int ActiveProjectiles => CapsBattle.Projectiles();

    public void Dispose() => host.Dispose();

    /// <summary>Mean and slowest frame of the wave and its bytes per frame at three army sizes, and the targeting pass alone.</summary>
    public static int Quick(bool withHud = true)
    {
        bool ok = true;
        double full = 0;
        long fullSteady = 0;
        foreach (int perKind in new[] { 5, 10, 20 })
        {
            using var w = new WaveBattle(perKind, withHud);
            // the armies meet and every soldier is engaged
            for (int i = 0; i < 60 * 20; i++) w.Step();
            int warm = Steady.WarmUp(w.Step);
            const int frames = 1200;
            double total = 0, max = 0;
            long passBytes = 0, steadyBytes = 0;
            int passFrames = 0;
            for (int i = 0; i < frames; i++)
            {
                // the targeting routine runs every 2 s from the scene's start
                int before = (int)(Time.timeSinceLevelLoad / AIManager.TickInterval);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                w.Step();
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if ((int)(Time.timeSinceLevelLoad / AIManager.TickInterval) != before)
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
            var (passUs, passAlloc) = TimePass(w.Director);
            int soldiers = 2 * w.PerSide;
            Console.WriteLine($"wave{(withHud ? "" : " without the HUD's damage numbers")}: {w.PerSide} soldiers per side, {w.ActiveProjectiles} projectiles in flight, countdown '{w.Director.attackTimer?.text}': mean {mean:0.000} ms, max {max:0.000} ms, {mean * 1000.0 / soldiers:0.00} us per soldier");
            Console.WriteLine($"  after {warm} warm-up frames; steady frames: {steady}, {(double)steadyBytes / steady:0.0} bytes per frame; frames with a targeting pass: {passFrames}, {(passFrames > 0 ? passBytes / passFrames : 0)} bytes each");
            Console.WriteLine($"  the targeting pass alone: {passUs:0.0} us, {passUs * 1000.0 / soldiers:0} ns per soldier, {passAlloc} bytes");
            if (perKind == SoldierSpawnInfo.Slots)
            {
                full = mean;
                fullSteady = steadyBytes;
            }
        }
        ok = full <= 1.0 && fullSteady == 0;
        Console.WriteLine(ok ? "target met: <= 1 ms and 0 bytes per steady frame with 180 soldiers per side" : $"target missed ({full:0.000} ms, {fullSteady} bytes over the steady frames)");
        return ok ? 0 : 1;
    }

    // The director's pass over both armies, timed by itself: the median of many runs, and what one run allocates.
    static (double us, long bytes) TimePass(AIManager d)
    {
        for (int i = 0; i < 50; i++) d.TargetingPass();
        var times = new double[200];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            d.TargetingPass();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / times.Length;
        Array.Sort(times);
        return (times[times.Length / 2], bytes);
    }
}

public class WaveBench : SceneBench<WaveBattle>
{
    protected override WaveBattle Create() => new();

    [Benchmark]
    public void TargetingPass() => world.Director.TargetingPass();
}
