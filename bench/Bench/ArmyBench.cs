using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>Where the two armies walk.</summary>
public enum ArmyLayout
{
    /// <summary>Each side from its own end of the field to the other's and back, crossing in the middle.</summary>
    March,

    /// <summary>Both sides pressed into one 40 m front line across the battle ground, pushing a few metres into each other and back.</summary>
    FrontLine,
}

/// <summary>
/// Both armies at once: animated units walking with navigation and separation, each with a solid
/// body and a trigger in front, on the game's layers and collision table.
/// </summary>
public sealed class ArmyWorld : IDisposable
{
    public const int DefaultUnits = 400;
    const int Columns = 20;
    const float FrontZ = 62f;

    readonly Runtime rt;
    readonly NavMeshAgent[] agents;
    readonly Animator[] animators;
    readonly Vector3[] home;
    readonly Vector3[] away;
    readonly bool[] goingAway;
    static readonly int Velocity = Animator.StringToHash("Velocity");

    /// <summary>Trigger enters and exits heard by all units.</summary>
    public static long Callbacks;

    public sealed class Contacts : Behaviour
    {
        public int touching;

        protected internal override void OnTriggerEnter(Collider other)
        {
            touching++;
            Callbacks++;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            touching--;
            Callbacks++;
        }
    }

    public int Units { get; }

    public ArmyLayout Layout { get; }

    public PhysicsWorld Physics { get; }

    public ArmyWorld(int units = DefaultUnits, ArmyLayout layout = ArmyLayout.March)
    {
        Units = units;
        Layout = layout;
        agents = new NavMeshAgent[units];
        animators = new Animator[units];
        home = new Vector3[units];
        away = new Vector3[units];
        goingAway = new bool[units];
        Debug.WriteToConsole = false;
        GameProjectSettings.Apply();
        rt = new Runtime(new RuntimeOptions { Seed = 3 });
        NavigationBench.UseFieldSurface(rt);
        Physics = PhysicsWorld.Of(rt);
        var controller = AnimationBench.Controller();
        rt.RegisterScene(0, "Army", () =>
        {
            for (int i = 0; i < units; i++)
            {
                bool player = i % 2 == 0;
                Place(i, player, i / 2);
                var go = new GameObject("unit" + i) { layer = player ? Layer.Player : Layer.Enemy };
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

    /// <summary>The two ends of unit <paramref name="i"/>'s walk: the <paramref name="k"/>-th of its side.</summary>
    void Place(int i, bool player, int k)
    {
        float x = -19f + k % Columns * 2f;
        int row = k / Columns;
        if (Layout == ArmyLayout.March)
        {
            home[i] = new Vector3(x, 0, player ? 5f + row * 1.5f : 85f + row * 1.5f);
            away[i] = new Vector3(x + 0.3f, 0, player ? 85f + row * 1.5f : 5f + row * 1.5f);
            return;
        }
        // rows behind the line on each side, every unit heading for its place on the line
        float back = 1f + row * 1.5f;
        home[i] = new Vector3(x, 0, player ? FrontZ - back : FrontZ + back);
        away[i] = new Vector3(x + (player ? 0.3f : -0.3f), 0, player ? FrontZ - 0.5f : FrontZ + 0.5f);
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

    /// <summary>The 400-unit march, past the warm-up: median and mean per frame, bytes per frame.</summary>
    public static int Quick()
    {
        using var w = new ArmyWorld();
        int warm = Steady.WarmUp(w.Step, minFrames: 3600);
        var run = Steady.Measure(w.Step, 600);
        Console.WriteLine($"army: {DefaultUnits} units with agents, triggers and animators ({warm} frames of warm-up): median {run.Median:0.000} ms, mean {run.Mean:0.000} ms, max {run.Max:0.000} ms, {run.BytesPerFrame:0.0} bytes per frame");
        bool ok = run.Median < 2.0 && run.TotalBytes == 0;
        Console.WriteLine(ok ? "target met: < 2 ms and 0 bytes per frame" : "target missed");
        return ok ? 0 : 1;
    }
}

[MemoryDiagnoser]
public class ArmyBench
{
    ArmyWorld world = null!;

    [Params(ArmyLayout.March, ArmyLayout.FrontLine)]
    public ArmyLayout Layout { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new ArmyWorld(Layout == ArmyLayout.March ? ArmyWorld.DefaultUnits : 360, Layout);
        for (int i = 0; i < 240; i++) world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Step();
}
