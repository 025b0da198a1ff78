using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// Navigation cost on the full field: 400 agents in two armies walking back and forth between
/// their bases past a few buildings, keeping apart.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    const int Agents = 400;
    const float Dt = 1f / 60f;

    Runtime rt = null!;
    readonly NavMeshAgent[] agents = new NavMeshAgent[Agents];
    readonly Vector3[] home = new Vector3[Agents];
    readonly Vector3[] away = new Vector3[Agents];
    readonly bool[] goingAway = new bool[Agents];

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 7 });
        UseFieldSurface(rt);
        rt.RegisterScene(0, "Navigation", BuildScene);
        rt.LoadSceneNow(0);
        // Warm up: first paths found, every buffer grown.
        for (int i = 0; i < 1200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    /// <summary>Walkable ground as large as the game's field: x from -45 to 45, z from -45 to 130.</summary>
    internal static void UseFieldSurface(Runtime rt) => rt.GetSystem<NavigationWorld>().SetSurface(-45f, -45f, 45f, 130f);

    void BuildScene()
    {
        // Buildings across the battle ground, and two props that only push.
        Obstacle(new Vector3(-12, 0, 40), new Vector3(8, 4, 6), 0f, true);
        Obstacle(new Vector3(12, 0, 45), new Vector3(8, 4, 6), 20f, true);
        Obstacle(new Vector3(0, 0, 60), new Vector3(14, 4, 3), 0f, true);
        Obstacle(new Vector3(-18, 0, 75), new Vector3(5, 4, 5), 45f, true);
        Obstacle(new Vector3(18, 0, 75), new Vector3(5, 4, 5), 0f, true);
        Obstacle(new Vector3(0, 0, 20), new Vector3(4, 4, 4), 0f, true);
        Obstacle(new Vector3(-6, 0, 30), new Vector3(1, 2, 1), 0f, false);
        Obstacle(new Vector3(6, 0, 85), new Vector3(1, 2, 1), 0f, false);

        var rng = new Random(11);
        for (int i = 0; i < Agents; i++)
        {
            bool player = i % 2 == 0;
            int k = i / 2;
            float x = -25f + k % 25 * 2f;
            float zHome = player ? 2f + k / 25 * 1.5f : 98f + k / 25 * 1.5f;
            float zAway = player ? 98f + k / 25 * 1.5f : 2f + k / 25 * 1.5f;
            home[i] = new Vector3(x, 0, zHome);
            away[i] = new Vector3(x + (float)(rng.NextDouble() - 0.5), 0, zAway);
            var go = new GameObject("unit" + i);
            go.transform.position = home[i];
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 6f;
            a.stoppingDistance = 0.5f;
            agents[i] = a;
        }
    }

    static NavMeshObstacle Obstacle(Vector3 at, Vector3 size, float yaw, bool carving)
    {
        var go = new GameObject("obstacle");
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = carving;
        return o;
    }

    /// <summary>One frame: units that have stopped turn round, then the engine steps.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < Agents; i++)
        {
            var a = agents[i];
            if (a.pathPending) continue;
            if (a.hasPath && a.remainingDistance > a.stoppingDistance) continue;
            goingAway[i] = !goingAway[i];
            a.SetDestination(goingAway[i] ? away[i] : home[i]);
        }
        rt.Step(Dt);
    }
}

/// <summary>
/// Cost of keeping the walkable surface up to date on the full field with thirty buildings: one
/// building switched (the cells around it are recomputed at the next update) and a whole rebuild.
/// </summary>
[MemoryDiagnoser]
public class NavigationSurfaceBench
{
    Runtime rt = null!;
    NavigationWorld nav = null!;
    NavMeshObstacle toggled = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 7 });
        NavigationBench.UseFieldSurface(rt);
        rt.RegisterScene(0, "Surface", () =>
        {
            for (int i = 0; i < 30; i++)
            {
                var go = new GameObject("building" + i);
                go.transform.position = new Vector3(-25 + i % 6 * 10, 0, -15 + i / 6 * 28);
                go.transform.rotation = Quat.Euler(0, i * 17 % 90, 0);
                var o = go.AddComponent<NavMeshObstacle>();
                o.size = new Vector3(5, 4, 5);
                o.carving = true;
                toggled = o;
            }
        });
        rt.LoadSceneNow(0);
        nav = rt.GetSystem<NavigationWorld>();
        rt.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    /// <summary>A building appears or goes; the next navigation update recomputes the cells around it.</summary>
    [Benchmark]
    public void OneBuildingChanges()
    {
        toggled.carving = !toggled.carving;
        nav.Update(0f);
    }

    /// <summary>The whole surface is rebuilt after buildings were shown or hidden.</summary>
    [Benchmark]
    public void RebuildWholeField()
    {
        toggled.carving = !toggled.carving;
        nav.Rebuild();
    }
}
