using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class TransformTests
{
    // A figure as the soldiers are made: pivots and parts under a root, a trigger in front and a collider
    // deep in one hand.
    sealed class Figure
    {
        public Transform Root = null!, Hips = null!, Torso = null!, Arm = null!, Hand = null!, Front = null!, Blade = null!;
        public Transform[] All => [Root, Hips, Torso, Arm, Hand, Front, Blade];
    }

    static Figure Build()
    {
        var f = new Figure();
        f.Root = new GameObject("Root").transform;
        f.Hips = Child(f.Root, "Hips", new Vector3(0, 0.9f, 0));
        f.Torso = Child(f.Hips, "Torso", new Vector3(0, 0.1f, 0));
        f.Arm = Child(f.Torso, "Arm", new Vector3(0.3f, 0.45f, 0));
        f.Arm.localRotation = Quat.Euler(30, 0, 10);
        f.Hand = Child(f.Arm, "Hand", new Vector3(0, -0.5f, 0));
        f.Blade = Child(f.Hand, "Blade", new Vector3(0, 0, 0.5f));
        f.Blade.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.8f);
        f.Front = Child(f.Root, "Front", new Vector3(0, 1, 1));
        var front = f.Front.gameObject.AddComponent<BoxCollider>();
        front.isTrigger = true;
        return f;
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    static Matrix4x4 Expected(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? m : m * Expected(t.parent);
    }

    static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++) Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, what + " [" + r + "," + c + "]: " + expected[r, c] + " vs " + actual[r, c]);
        }
    }

    [Fact]
    public void AMoveAfterTheMatricesWereReadMarksTheMovedTransformAndTheCollidersBelowItOnly()
    {
        Figure f = null!;
        using var w = P.World(() => f = Build());
        w.Frames(1);
        // The renderer reads every matrix, so nothing is left to work out.
        foreach (var t in f.All) _ = t.localToWorldMatrix;
        var before = f.All.Select(t => t.version).ToArray();

        f.Root.position = new Vector3(4, 0, 2);
        f.Root.rotation = Quat.Euler(0, 90, 0);

        var moved = f.All.Where((t, i) => t.version != before[i]).Select(t => t.name);
        Assert.Equal(new[] { "Root", "Front", "Blade" }, moved);
        // What was not marked is still worked out anew from the chain above it.
        foreach (var t in f.All) AssertNear(Expected(t), t.localToWorldMatrix, t.name);
        // And the physics finds both colliders where they now are.
        var buf = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(f.Blade.position, 0.05f, buf));
        Assert.Same(f.Blade.GetComponent<BoxCollider>(), buf[0]);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(f.Front.position, 0.05f, buf));
        Assert.Same(f.Front.GetComponent<BoxCollider>(), buf[0]);
    }

    [Fact]
    public void ChangesAnywhereUpTheChainReachAPartReadBetweenThem()
    {
        Figure f = null!;
        using var w = P.World(() => f = Build());
        // Reads between moves of different links, as game code reads a hand while the animation turns the arm.
        AssertNear(Expected(f.Hand), f.Hand.localToWorldMatrix, "at first");
        f.Torso.localRotation = Quat.Euler(0, 45, 0);
        AssertNear(Expected(f.Hand), f.Hand.localToWorldMatrix, "the torso turned");
        f.Root.localScale = new Vector3(2f);
        _ = f.Arm.position;
        f.Hips.localPosition = new Vector3(0, 1.2f, 0);
        AssertNear(Expected(f.Hand), f.Hand.localToWorldMatrix, "the root grown, the hips raised");
        Assert.Equal(Expected(f.Hand).Translation, f.Hand.position);
        Matrix4x4.Invert(Expected(f.Hand), out var inverse);
        AssertNear(inverse, f.Hand.worldToLocalMatrix, "the inverse");
        // Moved to another parent: the chain is now that one's.
        var other = new GameObject("Other").transform;
        other.position = new Vector3(-5, 0, 0);
        f.Arm.SetParent(other, false);
        AssertNear(Expected(f.Hand), f.Hand.localToWorldMatrix, "under another parent");
    }

    [Fact]
    public void ACollidersMoveToAnotherParentMovesWhoMarksIt()
    {
        Figure f = null!;
        Transform other = null!;
        using var w = P.World(() =>
        {
            f = Build();
            other = new GameObject("Other").transform;
        });
        w.Frames(1);
        f.Hand.SetParent(other, true);
        int blade = f.Blade.version;
        f.Root.position = new Vector3(0, 0, 6);
        Assert.Equal(blade, f.Blade.version);
        other.position = new Vector3(-3, 0, 0);
        Assert.NotEqual(blade, f.Blade.version);
        var buf = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(f.Blade.position, 0.05f, buf));
        Assert.Same(f.Blade.GetComponent<BoxCollider>(), buf[0]);
        // Its collider gone, the old chain's moves no longer walk toward it either.
        EngineObject.Destroy(f.Blade.GetComponent<BoxCollider>()!);
        w.Frames(1);
        int hand = f.Hand.version;
        other.position = new Vector3(-6, 0, 0);
        Assert.Equal(hand, f.Hand.version);
    }
}
