/*
 * Checks that a runtime lists its systems in one fixed order whichever system is touched first,
 * and that a frame profile follows the order in which the frame runs them. Each test makes its own
 * Runtime, registers a scene whose components need several systems, loads it and steps frames. The
 * runtime's lists are then compared with the expected order.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class SystemOrderTests
{
    /// <summary>
    /// Compared element by element with rt.Systems, so position and length both count. TweenSystem
    /// has to stay at index 3, because the order test also reads it by that index.
    /// </summary>
    static readonly Type[] Documented =
    [
        typeof(PhysicsWorld), typeof(NavigationWorld), typeof(AnimationSystem), typeof(TweenSystem), typeof(PoolSystem),
        typeof(EffectsSystem), typeof(AudioSystem), typeof(UISystem), typeof(RenderWorld),
    ];

    [Theory]
    [InlineData("nothing")]
    [InlineData("tween")]
    [InlineData("audio")]
    [InlineData("animator")]
    [InlineData("canvas")]
    [InlineData("agent")]
    public void TheSystemsRunInOneOrderWhateverIsTouchedFirst(string first)
    {
        Debug.WriteToConsole = false;
        using var log = Debug.Capture();
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        float value = 0f;
        // "nothing" matches no case, so in that run the systems are first touched by the scene.
        // The other names touch one system before the scene is registered.
        switch (first)
        {
            case "tween": Tweens.To(() => value, v => value = v, 1f, 1f); break;
            case "audio": rt.GetSystem<AudioSystem>().Output = new RecordingAudioOutput(); break;
            case "animator": new GameObject("animated").AddComponent<Animator>(); break;
            case "canvas": new GameObject("canvas").AddComponent<Canvas>(); break;
            case "agent": new GameObject("walker").AddComponent<NavMeshAgent>(); break;
        }
        rt.RegisterScene(0, "Mix", () =>
        {
            new GameObject("box").AddComponent<BoxCollider>();
            new GameObject("sparks").AddComponent<ParticleSystem>();
            new GameObject("cube").AddComponent<MeshRenderer>();
            new GameObject("walker").AddComponent<NavMeshAgent>().transform.position = new Vector3(1, 0, 1);
        });
        rt.LoadSceneNow(0);
        rt.Step(1f / 60f);
        Assert.Equal(Documented, rt.Systems.Select(s => s.GetType()));
        Assert.Same(rt.Systems[3], rt.GetSystem<TweenSystem>());
    }

    sealed class Allocates : Behaviour
    {
        public object? last;

        /// <summary>
        /// The array's object header comes on top of its 100 bytes, which is why the profile checks
        /// ask for at least 100.
        /// </summary>
        protected internal override void Update() => last = new byte[100];
    }

    [Fact]
    public void AFrameProfileTimesEachSystemInTheFramesOrderAndNamesTheBehavioursThatAllocate()
    {
        Debug.WriteToConsole = false;
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.RegisterScene(0, "Mix", () =>
        {
            new GameObject("box").AddComponent<BoxCollider>();
            new GameObject("walker").AddComponent<NavMeshAgent>();
            new GameObject("spender").AddComponent<Allocates>();
        });
        rt.LoadSceneNow(0);
        // Set after the scene is loaded, so Frames counts just the ten steps below.
        rt.Profile = new FrameProfile();
        for (int i = 0; i < 10; i++) rt.Step(1f / 60f);

        Assert.Equal(10, rt.Profile.Frames);
        var parts = rt.Profile.Parts().Select(p => p.part).ToList();
        // IndexOf gives -1 for a missing name, which would pass here. The next check closes that
        // gap, since NavigationWorld must then come after "updates".
        Assert.True(parts.IndexOf("update: NavigationWorld") < parts.IndexOf("update: AnimationSystem"));
        Assert.True(parts.IndexOf("updates") < parts.IndexOf("update: NavigationWorld"));
        Assert.Contains("fixed: PhysicsWorld", parts);
        var spender = Assert.Single(rt.Profile.Behaviours(), b => b.type == nameof(Allocates));
        Assert.Equal("Update", spender.hook);
        Assert.True(spender.bytes >= 100);
        Assert.True(rt.Profile.Parts().Single(p => p.part == "updates").bytes >= 100);

        // A profile can be taken off between frames; the step passes by not throwing.
        rt.Profile = null;
        rt.Step(1f / 60f);
    }
}
