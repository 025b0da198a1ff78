/*
 * Checks how pooled copies of a template are made, handed out, taken back and forgotten. Each test
 * opens its own TestWorld, then gets a template from MakeTemplate and passes it to Pool.Spawn and
 * Pool.Despawn, stepping the world where a result depends on time or on the end of a frame. Brick
 * counts its lifecycle calls, so a test can tell a reused copy from a new one. The class runs
 * alone because its first test measures allocated bytes.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

[Collection(RunsAlone.Name)]
public class PoolTests
{
    public sealed class Brick : Behaviour
    {
        public int weight = 3;
        /// <summary>
        /// The counts run on through a copy's lives: a second spawn of the same copy reads enables
        /// as 2, not 1.
        /// </summary>
        [RuntimeState] public int enables;
        [RuntimeState] public int disables;
        [RuntimeState] public int starts;

        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
        protected internal override void Start() => starts++;
    }

    /// <summary>
    /// The weight of 7 differs from the initializer's 3, so a copy that reads 7 must have taken the
    /// template's value.
    /// </summary>
    static GameObject MakeTemplate()
    {
        var t = GameObject.CreateTemplate("brick");
        t.AddComponent<Brick>().weight = 7;
        return t;
    }

    [Fact]
    public void AnOwnersReservedCopiesAreMadeAheadAFewAFrameAndSpawnWithNothingMade()
    {
        using var w = new TestWorld();
        var template = MakeTemplate();
        var trail = new GameObject("Trail");
        trail.transform.SetParent(template.transform, false);
        trail.AddComponent<TrailRenderer>();
        trail.AddComponent<MeshRenderer>();
        const int count = 20;
        var owners = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var owner = new GameObject("Archer");
            // The owner stays inactive until its reserve is filled in, so the reserve is first
            // enabled with its template and numbers set.
            owner.SetActive(false);
            var r = owner.AddComponent<PoolReserve>();
            r.template = template;
            r.copies = count / 2;
            r.tweensPerCopy = 2;
            owner.SetActive(true);
            owners.Add(owner);
        }
        // Counted after the template and owners exist, so only the pool's copies raise the
        // difference.
        int objects = w.Rt.ObjectCount;
        w.Rt.Step(0.016f);
        // Each copy is two objects, the brick and its Trail child. Both owners share one frame's
        // allowance; one allowance each would give twice this number.
        Assert.Equal(PoolSystem.ReservedPerFrame * 2, w.Rt.ObjectCount - objects);
        w.Frames(10);
        // 2 owners with 10 copies of 2 objects each make 40.
        Assert.Equal(count * 2, w.Rt.ObjectCount - objects);
        // Made, not woken: nothing of the copies has run.
        Assert.Null(EngineObject.FindObjectOfType<Brick>());
        // An owner going does not take the made copies away.
        owners[0].SetActive(false);
        w.Frames(2);

        // The first spawns find room in every list their components join, and tweens waiting.
        var out_ = new GameObject[count];
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < count; i++)
            {
                out_[i] = Pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
                // One tween per copy stays within the two that each owner reserved for it.
                out_[i].transform.TweenScale(2f, 0.1f).SetRecyclable();
            }
            w.Rt.Step(0.016f);
            for (int i = 0; i < count; i++) Pool.Despawn(out_[i], 0.05f);
            w.Frames(6);
        });
        Assert.Equal(0, allocated);
        // Still 40 objects: spawning made no new copy, and despawning destroyed none.
        Assert.Equal(count * 2, w.Rt.ObjectCount - objects);
        // A single enable per copy shows that making it ahead did not enable it and that no copy
        // was handed out twice.
        Assert.All(out_, o => Assert.Equal(1, o.GetComponent<Brick>()!.enables));
    }

    [Fact]
    public void DespawnedCopiesAreReusedAndEnabledAgain()
    {
        using var w = new TestWorld();
        var template = MakeTemplate();
        var holder = new GameObject("holder").transform;
        var a = Pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var brick = a.GetComponent<Brick>()!;
        Assert.True(a.activeInHierarchy);
        Assert.Equal(7, brick.weight);
        Assert.Equal(1, brick.enables);
        Assert.True(Pool.IsSpawned(a));
        // Start runs in a step, not in Spawn, so the first life needs this one for the count
        // checked at the end.
        w.Rt.Step(0.1f);

        Pool.Despawn(a);
        Assert.False(a.activeSelf);
        Assert.Equal(1, brick.disables);
        Assert.False(Pool.IsSpawned(a));

        var rot = Quat.Euler(0, 90, 0);
        var b = Pool.Spawn(template, new Vector3(5, 0, 0), rot, holder);
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(2, brick.enables);
        Assert.Same(holder, b.transform.parent);
        Assert.Equal(new Vector3(5, 0, 0), b.transform.position);
        Assert.True(Quat.Angle(rot, b.transform.rotation) < 0.01f);
        w.Rt.Step(0.1f);
        // The second life is the same component, so Start does not run again, though OnEnable did.
        Assert.Equal(1, brick.starts);

        var c = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);                   // b is still out
    }

    [Fact]
    public void ComponentTemplatesGiveTheCopysComponent()
    {
        using var w = new TestWorld();
        var template = MakeTemplate();
        var brick = template.GetComponent<Brick>()!;
        // Given a component, Spawn copies its whole object and returns the matching component of
        // the copy.
        var copy = Pool.Spawn(brick, Vector3.One, Quaternion.Identity);
        Assert.NotSame(brick, copy);
        Assert.Equal(7, copy.weight);
        Assert.Equal(Vector3.One, copy.transform.position);
        Pool.Despawn(copy.gameObject);
        Assert.Same(copy, Pool.Spawn(brick, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void DelayedDespawnUsesGameTimeAndIgnoresAnEarlierLife()
    {
        using var w = new TestWorld();
        var template = MakeTemplate();
        var a = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Pool.Despawn(a, 0.5f);
        w.Frames(1, 0.25f);
        Assert.True(a.activeSelf);
        // The second quarter second brings the time to exactly 0.5 s, and a despawn falls due on
        // reaching its delay.
        w.Frames(1, 0.25f);
        Assert.False(a.activeSelf);

        // a despawn scheduled in one life must not end the next one
        var b = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Pool.Despawn(b, 0.5f);
        // Ends this life at once while its delayed despawn is still pending; the next spawn takes
        // the same object.
        Pool.Despawn(b);
        Assert.Same(b, Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // One second passes, well beyond the pending 0.5 s.
        w.Frames(4, 0.25f);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void DespawningAnObjectThatIsNotPooledDestroysIt()
    {
        using var w = new TestWorld();
        var go = new GameObject("loose");
        Pool.Despawn(go);
        w.Rt.Step(0.1f);
        Assert.True(go.IsDestroyed);

        var later = new GameObject("later");
        Pool.Despawn(later, 0.3f);
        w.Rt.Step(0.2f);
        Assert.False(later.IsDestroyed);
        // 0.2 s was short of the 0.3 s delay; this step brings the time to 0.4 s.
        w.Rt.Step(0.2f);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void DestroyedCopiesAreSkippedAndSceneLoadsForgetThePool()
    {
        using var w = new TestWorld();
        var template = MakeTemplate();
        var parent = new GameObject("parent").transform;
        var a = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity, parent);
        Pool.Despawn(a);
        // The despawned copy is still under its parent, so it is destroyed with it while the pool
        // holds it as free.
        EngineObject.Destroy(parent.gameObject);
        w.Rt.Step(0.1f);
        Assert.True(a.IsDestroyed);
        var b = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(b.IsDestroyed);
        Pool.Despawn(b);
        // Only b is counted; the destroyed copy has left the free list.
        Assert.Equal(1, w.Rt.GetSystem<PoolSystem>().FreeCount);

        w.Rt.LoadSceneNow(0);
        Assert.Equal(0, w.Rt.GetSystem<PoolSystem>().FreeCount);
        Assert.NotSame(b, Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // The cast picks the GameObject overload, as a bare null would not say which one is meant.
        Assert.Throws<ArgumentNullException>(() => Pool.Spawn((GameObject)null!, Vector3.Zero, Quaternion.Identity));
    }
}
