using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// Both armies at once: 400 animated units marching with navigation and separation, each with a solid
/// body and a trigger in front, crossing each other in the middle of the field.
/// </summary>
public sealed class ArmyWorld : IDisposable
{
    public const int Units = 400;
    readonly Runtime rt;
    readonly NavMeshAgent[] agents = new NavMeshAgent[Units];
    readonly Animator[] animators = new Animator[Units];
    readonly Vector3[] home = new Vector3[Units];
    readonly Vector3[] away = new Vector3[Units];
    readonly bool[] goingAway = new bool[Units];
    static readonly int Velocity = Animator.StringToHash("Velocity");

    public sealed class Contacts : Behaviour
    {
        public int touching;

        protected internal override void OnTriggerEnter(Collider other) => touching++;

        protected internal override void OnTriggerExit(Collider other) => touching--;
    }

    public ArmyWorld()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 3 });
        NavigationBench.UseFieldSurface(rt);
        var controller = AnimationBench.Controller();
        // After a minute of marching the contact and path lists have reached their peak sizes.
        rt.RegisterScene(0, "Army", () =>
        {
            for (int i = 0; i < Units; i++)
            {
                bool player = i % 2 == 0;
                int k = i / 2;
                float x = -20f + k % 20 * 2f;
                home[i] = new Vector3(x, 0, player ? 5f + k / 20 * 1.5f : 85f + k / 20 * 1.5f);
                away[i] = new Vector3(x + 0.3f, 0, player ? 85f + k / 20 * 1.5f : 5f + k / 20 * 1.5f);
                var go = new GameObject("unit" + i) { layer = player ? 6 : 7 };
                go.transform.position = home[i];
                var body = go.AddComponent<CapsuleCollider>();
                body.center = new Vector3(0, 1, 0);
                var front = new GameObject("front") { layer = go.layer };
                front.transform.SetParent(go.transform, false);
                front.transform.localPosition = new Vector3(0, 1, 1);
                var trigger = front.AddComponent<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(1, 1, 1.5f);
                front.AddComponent<Contacts>();
                var model = AnimationBench.Model(go.transform);
                var a = model.AddComponent<Animator>();
                a.runtimeAnimatorController = controller;
                animators[i] = a;
                var agent = go.AddComponent<NavMeshAgent>();
                agent.speed = 4f;
                agent.stoppingDistance = 0.5f;
                agents[i] = agent;
            }
        });
        rt.LoadSceneNow(0);
    }

    public void Step()
    {
        for (int i = 0; i < Units; i++)
        {
            var a = agents[i];
            animators[i].SetFloat(Velocity, a.velocity.Length() > 0.1f ? 1f : 0f);
            if (a.pathPending) continue;
            if (a.hasPath && a.remainingDistance > a.stoppingDistance) continue;
            goingAway[i] = !goingAway[i];
            a.SetDestination(goingAway[i] ? away[i] : home[i]);
        }
        rt.Step(1f / 60f);
    }

    public void Dispose() => rt.Dispose();

    /// <summary>Prints mean, slowest frame and bytes per frame over a run, after a warm-up.</summary>
    public static int Quick()
    {
        using var w = new ArmyWorld();
        for (int i = 0; i < 3600; i++) w.Step();
        GC.Collect();
        const int frames = 600;
        double total = 0, max = 0;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step();
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            total += ms;
            max = Math.Max(max, ms);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        double mean = total / frames;
        Console.WriteLine($"army: {Units} units with agents, triggers and animators: mean {mean:0.000} ms, max {max:0.000} ms, {(double)bytes / frames:0.0} bytes per frame");
        bool ok = mean < 2.0 && bytes == 0;
        Console.WriteLine(ok ? "target met: < 2 ms and 0 bytes per frame" : "target missed");
        return ok ? 0 : 1;
    }
}

[MemoryDiagnoser]
public class ArmyBench
{
    ArmyWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new ArmyWorld();
        for (int i = 0; i < 240; i++) world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Step();
}
