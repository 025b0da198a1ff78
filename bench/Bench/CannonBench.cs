using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// The real game scene with every tower cannon at work: both of the player's watch towers stand, and
/// soldiers of the other side stand still in the sight of each cannon of both bases, too strong to fall,
/// so every cannon fires every 4 s for as long as the bench runs.
/// </summary>
public sealed class CannonWorld : IDisposable
{
    readonly GameHost host;
    readonly Runtime rt;
    readonly Canon[] guns;

    public CannonWorld(int perGun)
    {
        Debug.WriteToConsole = false;
        var store = SettingsStore.InMemory();
        store.SetInt("PlayerTownHall", 20);
        store.SetInt("WatchTower", 40);
        store.SetInt("WatchTower2", 40);
        host = new GameHost(new GameHostOptions { Seed = 9, Store = store }).LoadGame();
        rt = host.Runtime;
        var director = AIManager.Instance!;
        director.aiSpawner!.keepEnemySpawning = false;
        guns = EngineObject.FindObjectsOfType<Canon>();
        foreach (var gun in guns)
        {
            bool enemyGun = gun.baseController!.isEnemy;
            var entry = (enemyGun ? director.npcSpawnDataList : director.enemySpawnDataList)[(int)NPCType.Swordsman];
            for (int i = 0; i < perGun; i++)
            {
                var at = gun.dirTarget!.position + new Vector3(i % 3 - 1f, 0f, i / 3 - 1f) * 1.2f;
                var foe = EngineObject.Instantiate(entry.soldierTemplate!, at, Quaternion.Identity).GetComponent<NPCController>()!;
                rt.Step(1f / 60f);
                foe.life!.SetHealth(100_000_000);
            }
        }
    }

    public int Shots => guns.Sum(g => g.shots);

    public int Guns => guns.Length;

    public void Step() => rt.Step(1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>Mean and slowest frame, and the bytes of the frames with and without a shot or a landing.</summary>
    public static int Quick(bool withHud = true)
    {
        using var w = new CannonWorld(6);
        // The HUD's floating damage numbers can be left out, to see the cannons' own cost apart.
        if (!withHud) EngineObject.FindObjectOfType<PlayerUI>()!.enabled = false;
        for (int i = 0; i < 60 * 10; i++) w.Step();
        int warm = Steady.WarmUp(w.Step);
        const int frames = 60 * 40;
        int shots0 = w.Shots;
        long quietBytes = 0, shotBytes = 0;
        int shotFrames = 0;
        double total = 0, max = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = w.Shots;
            int flying = FlyingBalls();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.Step();
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            // a frame that fires or lands a ball, or the one after
            if (w.Shots != before || FlyingBalls() != flying) { shotFrames++; shotBytes += b; }
            else quietBytes += b;
            total += ms;
            max = Math.Max(max, ms);
        }
        int quiet = frames - shotFrames;
        Console.WriteLine($"cannons{(withHud ? "" : " without the HUD's damage numbers")}: {w.Guns} cannons, {w.Shots - shots0} shots in {frames / 60} s: mean {total / frames:0.000} ms, max {max:0.000} ms per frame");
        Console.WriteLine($"  after {warm} warm-up frames; frames between shots: {quiet}, {(double)quietBytes / quiet:0.0} bytes per frame; frames that fire or land: {shotFrames}, {(shotFrames > 0 ? shotBytes / shotFrames : 0)} bytes per frame");
        return quietBytes == 0 ? 0 : 1;
    }

    static int FlyingBalls()
    {
        int n = 0;
        foreach (var b in EngineObject.FindObjectsOfType<FireBall>())
        {
            if (b.flying) n++;
        }
        return n;
    }
}
