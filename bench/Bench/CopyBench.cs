/*
 * Measures what it costs to instantiate a soldier and an arrow from templates and to send a
 * message up the hierarchy. CopyWorld owns the runtime, both templates and a small live pair for
 * the message; CopyBench runs its operations under BenchmarkDotNet, while Quick checks them
 * against targets and Allocations samples the types behind the bytes. The copy methods only
 * create, so each caller collects the copies, destroys them outside the timed stretch and then
 * steps a frame before the next batch.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// Template copies and named messages: a soldier (body, front trigger, a 10-part model with an
/// animator, an agent and a few components of its own), an arrow (a trigger box on a rigid body with
/// a component of its own), and a message from a front trigger up to its soldier.
/// </summary>
public sealed class CopyWorld : IDisposable
{
    readonly Runtime rt;
    public GameObject Soldier { get; private set; } = null!;
    public GameObject Arrow { get; private set; } = null!;
    FrontRelay relay = null!;
    BoxCollider touched = null!;
    /// <summary>
    /// Arrows in the order they were made, oldest first, so the front of the list is the next to be
    /// destroyed.
    /// </summary>
    readonly List<GameObject> flying = new();

    /// <summary>
    /// Mixes numbers, strings, an array and references to objects inside the soldier, so a copy has
    /// several kinds of field to deal with.
    /// </summary>
    public sealed class Unit : Behaviour
    {
        public float speed = 3f;
        public int health = 100;
        public string attackTag = "Enemy";
        public string attackLayer = "Enemy";
        public Transform? front;
        public Animator? animator;
        public Vector3[] path = [new(0, 0, 0), new(0, 0, 10), new(5, 0, 20)];
        public int heard;

        public void OnTriggerEnterFromChild(Collider other) => heard++;
    }

    public sealed class FrontRelay : Behaviour
    {
        /// <summary>
        /// Sends by name, so the string must match Unit's method. A receiver is required: the relay
        /// needs a Unit above it.
        /// </summary>
        public void Touch(Collider other) => SendMessageUpwards("OnTriggerEnterFromChild", other, SendMessageOptions.RequireReceiver);
    }

    public sealed class Bolt : Behaviour
    {
        public float speed = 20f;
        public int damage = 10;
        public string attackTag = "Enemy";
        float flown;

        /// <summary>
        /// Gives each arrow some script work per frame, 20 / 60 or about 0.33 at the default speed;
        /// the flight itself comes from the rigid body's velocity.
        /// </summary>
        protected internal override void Update() => flown += speed * Time.deltaTime;
    }

    public CopyWorld()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 5 });
        var controller = AnimationBench.Controller();
        rt.RegisterScene(0, "Copies", () =>
        {
            // Only the two objects meant for copying are made inside the scope. The message pair
            // is built after it closes, as ordinary objects of the scene.
            using (Runtime.Current.TemplateScope())
            {
                Soldier = new GameObject("Soldier") { layer = 6 };
                Soldier.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
                var front = new GameObject("Front") { layer = 6 };
                front.transform.SetParent(Soldier.transform, false);
                front.transform.localPosition = new Vector3(0, 1, 1);
                var box = front.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(1, 1, 1.5f);
                front.AddComponent<FrontRelay>();
                var model = AnimationBench.Model(Soldier.transform);
                var animator = model.AddComponent<Animator>();
                animator.runtimeAnimatorController = controller;
                var agent = Soldier.AddComponent<NavMeshAgent>();
                agent.speed = 4f;
                var unit = Soldier.AddComponent<Unit>();
                unit.front = front.transform;
                unit.animator = animator;

                Arrow = new GameObject("Arrow") { layer = 6 };
                var shaft = Arrow.AddComponent<BoxCollider>();
                shaft.isTrigger = true;
                shaft.size = new Vector3(0.1f, 0.1f, 0.8f);
                var body = Arrow.AddComponent<Rigidbody>();
                body.useGravity = false;
                Arrow.AddComponent<Bolt>();
                var look = Arrow.AddComponent<MeshRenderer>();
                look.mesh = PrimitiveMesh.Box;
            }
            // Unit is the receiver here, and Bolt sits beside it as a component without the
            // method. Nothing has to collide: Message calls the relay directly and passes the
            // other collider as a plain argument.
            var one = new GameObject("One");
            one.AddComponent<Unit>();
            one.AddComponent<Bolt>();
            var f = new GameObject("Front");
            f.transform.SetParent(one.transform, false);
            relay = f.AddComponent<FrontRelay>();
            touched = new GameObject("Touched").AddComponent<BoxCollider>();
        });
        rt.LoadSceneNow(0);
        rt.Step(1f / 60f);
    }

    public GameObject CopySoldier() => EngineObject.Instantiate(Soldier, new Vector3(0, 0, 10), Quaternion.Identity);

    public GameObject CopyArrow() => EngineObject.Instantiate(Arrow, new Vector3(0, 1, 0), Quaternion.Identity);

    public void Message() => relay.Touch(touched);

    /// <summary>A steady volley: five arrows made a frame, each flying for half a second before it is destroyed.</summary>
    public void VolleyFrame()
    {
        for (int i = 0; i < 5; i++)
        {
            var a = CopyArrow();
            a.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 20);
            flying.Add(a);
        }
        // Five a frame for 30 frames is 150 arrows, or half a second at 60 frames a second. From
        // the 31st frame the count reaches 155 and the oldest five go, so creation and destruction
        // balance.
        while (flying.Count > 150)
        {
            EngineObject.Destroy(flying[0]);
            flying.RemoveAt(0);
        }
        rt.Step(1f / 60f);
    }

    public void Step() => rt.Step(1f / 60f);

    public void Dispose() => rt.Dispose();

    /// <summary>Which types soldier copies allocate (a sample over many copies).</summary>
    public static int Allocations()
    {
        using var w = new CopyWorld();
        using var sampler = new AllocationSampler();
        var made = new List<GameObject>();
        // Started after the world is built, so its construction is not sampled. Destroys and steps
        // are, along with the 20,000 copies; at 2 KB a copy those would give about 400 samples.
        sampler.Start();
        for (int round = 0; round < 100; round++)
        {
            for (int i = 0; i < 200; i++) made.Add(w.CopySoldier());
            foreach (var g in made) EngineObject.Destroy(g);
            made.Clear();
            w.Step();
        }
        sampler.Stop();
        sampler.Print();
        return 0;
    }

    /// <summary>Cost and bytes of one soldier copy, one arrow copy and one message, and the bytes of a steady volley frame.</summary>
    public static int Quick()
    {
        using var w = new CopyWorld();
        var made = new List<GameObject>();
        (double us, double bytes) Per(Func<GameObject?> make, int n)
        {
            // An untimed batch of the same size goes first. It also grows the list, whose capacity
            // survives Clear, so adding to it in the timed batch allocates nothing. A null result
            // means there is nothing to destroy.
            for (int i = 0; i < n; i++) { var g = make(); if (g is not null) made.Add(g); }
            foreach (var g in made) EngineObject.Destroy(g);
            made.Clear();
            w.Step();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) { var g = make(); if (g is not null) made.Add(g); }
            // Time is read before the byte counter and the clean-up, so neither is in it: 2 ms
            // over 200 copies gives 10 us each.
            double us = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / n;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            foreach (var g in made) EngineObject.Destroy(g);
            made.Clear();
            w.Step();
            return (us, (double)bytes / n);
        }
        // past the warm-up: the same again until the figures settle
        for (int round = 0; round < 20; round++)
        {
            Per(w.CopySoldier, 200);
            Per(w.CopyArrow, 200);
            // The lambda is created before Per takes its first byte reading, so it is not charged
            // to the message.
            Per(() => { w.Message(); return null; }, 20000);
        }
        var soldier = Per(w.CopySoldier, 200);
        var arrow = Per(w.CopyArrow, 200);
        // A message is far shorter than a copy, so many more are timed; at the 0.2 us limit the
        // batch lasts 20 ms.
        var message = Per(() => { w.Message(); return null; }, 100000);
        // The 600 frames go well past the 30 that fill the air with arrows, so the measured frames
        // each make five and destroy five.
        int warm = Steady.WarmUp(w.VolleyFrame, minFrames: 600);
        var volley = Steady.Measure(w.VolleyFrame, 600);
        Console.WriteLine($"copies: soldier {soldier.us:0.0} us, {soldier.bytes:0} bytes; arrow {arrow.us:0.00} us, {arrow.bytes:0} bytes");
        Console.WriteLine($"message up to a receiver: {message.us * 1000:0} ns, {message.bytes:0.0} bytes");
        Console.WriteLine($"volley of 5 arrows a frame ({warm} frames of warm-up): median {volley.Median:0.000} ms, {volley.BytesPerFrame:0.0} bytes per frame");
        // Zero bytes is strict: one allocation anywhere in the 100,000 messages leaves the average
        // above zero. The arrow's own bytes and the volley's time are printed but not judged.
        bool ok = soldier.us <= 10 && soldier.bytes <= 2048 && arrow.us <= 2 && message.us <= 0.2 && message.bytes == 0 && volley.TotalBytes == 0;
        Console.WriteLine(ok ? "targets met: soldier <= 10 us and 2 KB, arrow <= 2 us, message <= 0.2 us and 0 bytes, volleys 0 bytes" : "target missed");
        return ok ? 0 : 1;
    }
}

[MemoryDiagnoser]
public class CopyBench
{
    CopyWorld world = null!;
    readonly List<GameObject> made = new();

    [GlobalSetup]
    public void Setup() => world = new CopyWorld();

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>
    /// Runs between iterations, outside the measured time, so copies from one do not weigh on the
    /// next. After Message the list is empty and only the step remains.
    /// </summary>
    [IterationCleanup]
    public void Clear()
    {
        foreach (var g in made) EngineObject.Destroy(g);
        made.Clear();
        world.Step();
    }

    [Benchmark]
    public void SoldierCopy() => made.Add(world.CopySoldier());

    [Benchmark]
    public void ArrowCopy() => made.Add(world.CopyArrow());

    [Benchmark]
    public void Message() => world.Message();
}
