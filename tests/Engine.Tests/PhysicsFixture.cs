using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Writes every trigger enter and exit it receives, also while disabled.</summary>
public sealed class ContactLog : Behaviour
{
    static readonly RuntimeLocal<List<string>> all = new(() => new());

    /// <summary>Every contact log's entries in the running world, in the order they came.</summary>
    public static List<string> All => all.Value;
    public readonly List<string> entries = new();

    protected internal override void OnTriggerEnter(Collider other) => Note("enter " + other.name);

    protected internal override void OnTriggerExit(Collider other) => Note("exit " + other.name);

    void Note(string s)
    {
        entries.Add(s);
        All.Add(name + ": " + s);
    }
}

internal static class P
{
    public const int GroundLayer = 9;
    public const int DisableLayer = 10;

    /// <summary>
    /// A project's layer set-up like the game's: Player, Enemy, Objects, Ground and Disable on 6 to 10,
    /// the Disable layer touching nothing, bodies standing on the Ground layer.
    /// </summary>
    public static void Layers()
    {
        LayerMask.ResetNames();
        string[] names = ["Player", "Enemy", "Objects", "Ground", "Disable"];
        for (int i = 0; i < names.Length; i++) LayerMask.SetLayerName(6 + i, names[i]);
        Physics.ResetLayerCollisions();
        for (int l = 0; l < LayerMask.LayerCount; l++) Physics.IgnoreLayerCollision(DisableLayer, l);
        Physics.groundLayers = 1 << GroundLayer;
    }

    /// <summary>A fresh world with that layer set-up.</summary>
    public static TestWorld World(Action? scene = null)
    {
        Layers();
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        return new TestWorld(scene);
    }

    public static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 pos, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return go;
    }

    public static ContactLog Log(GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    /// <summary>One fixed step (the default fixed delta is 0.02 s).</summary>
    public static void Step(this TestWorld w, int n = 1) => w.Frames(n, 0.02f);

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, "expected " + expected + " but was " + actual);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);
}
