using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class SystemOrderTests
{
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
}
