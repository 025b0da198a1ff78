/*
 * Times a fixed physics step and a batch of overlap queries over one crowded scene whose random
 * layout comes from fixed seeds. Constructing PhysicsScene registers and loads the scene, and its
 * build callback fills the soldier array that Step later moves. Setup marches the scene for 200
 * steps before either benchmark is timed, so the queries meet the armies where those steps left
 * them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// A battle-sized physics scene: 200 soldiers of two sides (a solid capsule and a front trigger
/// box each, 400 moving colliders) marching through each other among rocks, building triggers and
/// the ground.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const int Soldiers = 200;

    public Runtime Runtime { get; }

    readonly Transform[] soldiers = new Transform[Soldiers];
    readonly float[] phase = new float[Soldiers];
    readonly Vector3[] probes;
    /// <summary>
    /// Shared by all queries and overwritten from probe to probe; only the returned counts are
    /// used.
    /// </summary>
    readonly Collider[] found = new Collider[64];
    float time;

    public PhysicsScene(int probeCount = 2000)
    {
        Debug.WriteToConsole = false;
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Runtime.RegisterScene(0, "bench", Build);
        Runtime.LoadSceneNow(0);
        var r = new Random(3);
        probes = new Vector3[probeCount];
        for (int i = 0; i < probes.Length; i++) probes[i] = new Vector3(r.NextSingle() * 80 - 40, 0.5f, r.NextSingle() * 80 - 40);
    }

    void Build()
    {
        var ground = new GameObject("ground") { layer = 9 };
        // The box is 1 high and centred at -0.5, so its top lies at y 0, where the soldiers stand.
        // Its layer 9 is in neither query mask.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var r = new Random(2);
        for (int i = 0; i < 120; i++)
        {
            var rock = new GameObject("rock") { layer = 8, tag = "RockStatic" };
            rock.transform.position = new Vector3(r.NextSingle() * 80 - 40, 0.4f, r.NextSingle() * 80 - 40);
            rock.transform.rotation = Quat.Euler(0, r.NextSingle() * 360, 0);
            rock.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        }
        for (int i = 0; i < 6; i++)
        {
            var zone = new GameObject("zone") { layer = i % 2 == 0 ? 6 : 7 };
            zone.transform.position = new Vector3(i * 12 - 30, 1, i % 2 == 0 ? -30 : 30);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(10, 2, 10);
            box.isTrigger = true;
        }
        for (int i = 0; i < Soldiers; i++)
        {
            bool player = i % 2 == 0;
            var s = new GameObject(player ? "ally" : "foe") { layer = player ? 6 : 7, tag = player ? "Player" : "Enemy" };
            s.transform.position = Start(i);
            var body = s.AddComponent<CapsuleCollider>();
            body.radius = 0.4f;
            body.height = 1.8f;
            body.center = new Vector3(0, 0.9f, 0);
            var front = new GameObject("front") { layer = s.layer };
            // As a child, the trigger box follows the soldier's moves and turns in Step. Centred
            // 0.8 ahead and 1 deep, it spans 0.3 to 1.3 in front.
            front.transform.SetParent(s.transform, false);
            front.transform.localPosition = new Vector3(0, 0.9f, 0.8f);
            var fb = front.AddComponent<BoxCollider>();
            fb.size = new Vector3(0.8f, 1.6f, 1f);
            fb.isTrigger = true;
            soldiers[i] = s.transform;
            phase[i] = i * 0.37f;
        }
    }

    /// <summary>
    /// Rows of 20 with sides alternating by parity, the same parity Build uses for layers. Soldier
    /// 21 is in row 1, column 1, a foe, and starts at (-27, 0, 20.5).
    /// </summary>
    static Vector3 Start(int i)
    {
        int row = i / 20, col = i % 20;
        return new Vector3(col * 3 - 30, 0, (i % 2 == 0 ? -20 : 20) + row * 0.5f);
    }

    /// <summary>Marches everyone along their lines for one fixed step, then steps the engine.</summary>
    public void Step()
    {
        time += 0.02f;
        for (int i = 0; i < soldiers.Length; i++)
        {
            var p = Start(i);
            float dir = i % 2 == 0 ? 1f : -1f;
            // Positions come from the start point and the time, not from the last position, so
            // they don't drift over long runs. The swing is 20 each way: a front-row ally ranges
            // over z -40 to 0 and a foe over 0 to 40, so the sides mix around z 0.
            float z = p.Z + dir * 20f * MathF.Sin(time * 0.5f + phase[i] * 0.1f);
            float x = p.X + MathF.Sin(time + phase[i]) * 1.5f;
            soldiers[i].SetPositionAndRotation(new Vector3(x, 0, z), Quat.Euler(0, dir > 0 ? 0 : 180, 0));
        }
        Runtime.Step(0.02f);
    }

    /// <summary>Box and sphere overlaps at the probe points against one side's layer; returns the hits found.</summary>
    public int Queries()
    {
        int total = 0;
        var half = new Vector3(0.6f, 1f, 0.6f);
        for (int i = 0; i < probes.Length; i++)
        {
            // Even probes look for foes, their zones and rocks (layers 7 and 8); odd ones look for
            // allies and their zones (layer 6).
            total += (i & 1) == 0
                ? Physics.OverlapBoxNonAlloc(probes[i], half, found, Quaternion.Identity, 1 << 7 | 1 << 8)
                : Physics.OverlapSphereNonAlloc(probes[i], 2f, found, 1 << 6);
        }
        return total;
    }

    public void Dispose() => Runtime.Dispose();
}

[MemoryDiagnoser]
public class PhysicsBench
{
    PhysicsScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsScene();
        // 200 steps of 0.02 s are 4 s of marching, enough to bring the lines out of their starting
        // rows.
        for (int i = 0; i < 200; i++) scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>One fixed step with 400 moving colliders and their trigger contacts.</summary>
    [Benchmark]
    public void MovingTriggersStep() => scene.Step();

    /// <summary>2,000 overlap queries against the battle scene.</summary>
    [Benchmark]
    public int OverlapQueries2000() => scene.Queries();
}
