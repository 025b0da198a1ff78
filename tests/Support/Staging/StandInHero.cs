using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>
/// A stand-in for the hero where the real one is not wanted: a figure tagged "Player" with a collider,
/// walked along way points, whose rock count takes a rock per poured brick and adds deposited ones.
/// </summary>
public sealed class StandInHero : Behaviour
{
    public float speed = 4f;

    [RuntimeState] public readonly Queue<Vector3> route = new();

    /// <summary>Makes the figure at <paramref name="position"/>, facing +z.</summary>
    public static StandInHero Create(Vector3 position)
    {
        // Only one hero may carry the rocks: the real one steps aside.
        foreach (var real in EngineObject.FindObjectsOfType<PlayerController>()) real.gameObject.SetActive(false);
        var go = new GameObject("StandInHero") { tag = Tag.Player, layer = Layer.Player };
        go.transform.position = position;
        var body = go.AddComponent<SphereCollider>();
        body.radius = 0.5f;
        body.center = new Vector3(0f, 0.9f, 0f);
        Look(go.transform, "Body", PrimitiveMesh.Capsule, new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 0.6f, 0.7f), Color.Rgb(92, 150, 232));
        Look(go.transform, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Color.Rgb(240, 200, 160));
        Look(go.transform, "Front", PrimitiveMesh.Box, new Vector3(0f, 1.05f, 0.38f), new Vector3(0.5f, 0.5f, 0.12f), Color.Rgb(242, 196, 62));
        return go.AddComponent<StandInHero>();
    }

    static void Look(Transform parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Color color)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent, false);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(color, "StandIn" + name);
    }

    public StandInHero WalkTo(Vector3 point)
    {
        route.Enqueue(point);
        return this;
    }

    protected override void OnEnable()
    {
        EventsController.OnUseRockEvent += UseRock;
        EventsController.OnBulkDepositRockEvent += Deposit;
    }

    protected override void OnDisable()
    {
        EventsController.OnUseRockEvent -= UseRock;
        EventsController.OnBulkDepositRockEvent -= Deposit;
    }

    static void UseRock() => PPController.UseRock(1);

    static void Deposit(int amount) => PPController.BulkDepositRock(amount);

    protected override void Update()
    {
        if (route.Count == 0) return;
        var target = route.Peek();
        var p = transform.position;
        var to = target - p;
        float step = speed * Time.deltaTime;
        if (to.Length() <= step)
        {
            transform.position = target;
            route.Dequeue();
            return;
        }
        var dir = Vector3.Normalize(to);
        transform.position = p + dir * step;
        if (MathF.Abs(dir.X) + MathF.Abs(dir.Z) > 0.01f) transform.rotation = Quat.LookRotation(new Vector3(dir.X, 0f, dir.Z));
    }
}
