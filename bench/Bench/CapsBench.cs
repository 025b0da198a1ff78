using Stopwatch = System.Diagnostics.Stopwatch;
using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Bench;

/// <summary>
/// The game at its caps: the real game scene on a level-5 save with every plot built, both armies at the
/// cap of every entry (twenty of each kind a side), the hero in the middle of the fight, the enemy hero
/// marching with his army, soldiers in the sight of every cannon of both bases and the real wave director.
/// Times a quiet stretch between waves (the armies at their slots, the countdown running) and then the
/// busiest wave, and prints their means, the slowest frame, the bytes per steady frame and the ratio.
/// </summary>
public static class CapsBench
{
    const int QuietFrames = 600;
    const int BusyFrames = 1800;
    const int Chunk = 150;

    static int? ArgAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : null;
    }

    // The mean of each stretch of frames: the machine's speed moves from one to the next.
    static List<double> Stretches(Steady.Run run)
    {
        var means = new List<double>();
        for (int c = 0; c + Chunk <= run.Frames; c += Chunk) means.Add(run.Times.Skip(c).Take(Chunk).Average());
        return means;
    }

    public static int Run(string[] args)
    {
        bool profile = args.Contains("--profile");
        using var w = new WaveBattle(SoldierSpawnInfo.Slots, save: s => CapsBattle.WriteSave(s), startWave: false);
        var rt = w.Runtime;
        var director = w.Director;
        int guns = EngineObject.FindObjectsOfType<Canon>().Length;

        // between waves: the armies at their slots, the countdown running
        // (the countdown armed at the start is armed afresh: 36 s to go)
        director.attackTimerTween?.Kill();
        director.waveTimerStarted = false;
        director.StartAttackIn(35f);
        const int quietWarm = 900;
        for (int i = 0; i < quietWarm; i++) w.Step();
        if (profile) rt.Profile = new FrameProfile();
        var quiet = Steady.Measure(w.Step, QuietFrames);
        string countdown = director.attackTimer?.text ?? "";
        var quietProfile = rt.Profile;
        rt.Profile = null;

        int posted = CapsBattle.PostAtCannons(director);
        CapsBattle.HeroToTheFront();
        w.StartWave();
        // the armies meet and every soldier is engaged
        for (int i = 0; i < 60 * 20; i++) w.Step();
        int warm = Steady.WarmUp(w.Step);
        // the first exits from each cannon's sight look up their receivers once; past them nothing allocates
        int settle = ArgAfter(args, "--settle") ?? 60;
        for (int i = 0; i < 60 * settle; i++) w.Step();
        if (profile) rt.Profile = new FrameProfile();
        int shots0 = EngineObject.FindObjectsOfType<Canon>().Sum(g => g.shots);
        int objects0 = rt.ObjectCount;
        // targeting passes run every 2 s from the scene's start: their frames are counted apart
        var pass = new bool[BusyFrames];
        int frame = 0;
        var busy = Steady.Measure(() =>
        {
            int before = (int)(Time.timeSinceLevelLoad / AIManager.TickInterval);
            w.Step();
            pass[frame++] = (int)(Time.timeSinceLevelLoad / AIManager.TickInterval) != before;
        }, BusyFrames);
        int shots = EngineObject.FindObjectsOfType<Canon>().Sum(g => g.shots) - shots0;
        int grown = rt.ObjectCount - objects0;
        int standing = CapsBattle.Count(director.npcSpawnDataList) + CapsBattle.Count(director.enemySpawnDataList);
        bool heroesUp = DataManager.Instance?.playerLife is { health: > 0 } && director.enemyHero?.life is { health: > 0 };
        long steadyBytes = 0, passBytes = 0;
        int passFrames = 0;
        for (int i = 0; i < busy.Frames; i++)
        {
            if (pass[i]) { passFrames++; passBytes += busy.Bytes[i]; }
            else steadyBytes += busy.Bytes[i];
        }
        var chunks = Stretches(busy);
        var quietChunks = Stretches(quiet);

        Console.WriteLine($"caps: level {CapsBattle.Level}, {w.PerSide} soldiers per side ({posted} of them posted at the {guns} cannons), both heroes, {CapsBattle.Projectiles()} projectiles in flight, {shots} cannon shots in {BusyFrames / 60} s");
        Console.WriteLine($"  at the end: {standing + posted} soldiers standing, both heroes {(heroesUp ? "up" : "NOT up")}");
        Console.WriteLine($"  busiest wave: mean {busy.Mean:0.000} ms, median {busy.Median:0.000} ms, max {busy.Max:0.000} ms per Step over {busy.Frames} frames (after {warm} warm-up frames); {busy.Mean * 1000.0 / (2 * w.PerSide):0.00} us per soldier");
        Console.WriteLine($"  the 150-frame stretches: {string.Join(" ", chunks.Select(c => c.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} ms (the machine's speed moves them)");
        Console.WriteLine($"  bytes: {(double)steadyBytes / (busy.Frames - passFrames):0.0} per steady frame; {passFrames} targeting-pass frames allocated {passBytes} bytes; {grown} scene objects more at the end (pooled copies made at new peaks)");
        Console.WriteLine($"  quiet, between waves (countdown '{countdown}'): mean {quiet.Mean:0.000} ms, median {quiet.Median:0.000} ms, max {quiet.Max:0.000} ms, {quiet.BytesPerFrame:0.0} bytes per frame (after {quietWarm} warm-up frames)");
        Console.WriteLine($"  busiest wave / quiet frame: {busy.Mean / quiet.Mean:0.0}x on the means, {chunks.Min() / quietChunks.Min():0.0}x on the fastest stretch of each");
        if (rt.Profile is { } p)
        {
            Console.WriteLine("the busiest wave:");
            Profiles.Print(p);
            Console.WriteLine("quiet:");
            Profiles.Print(quietProfile!);
        }
        bool ok = busy.Mean <= 1.0 && steadyBytes == 0;
        Console.WriteLine(ok ? "target met: <= 1 ms and 0 bytes per steady frame at the caps" : $"target missed ({busy.Mean:0.000} ms, {steadyBytes} bytes over the steady frames)");
        return ok ? 0 : 1;
    }
}
