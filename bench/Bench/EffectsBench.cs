/*
 * Compares the cost of one engine step in an empty runtime with a step in a runtime full of
 * particles, trails and sounds. Setup builds both runtimes, and the scene callback of the second
 * fills the lists of trail transforms and audio sources that FxFrame later drives. FxFrame moves
 * the trails, sometimes starts a sound and then steps, so the effects frame also includes this
 * driving work. Setup must finish first, because FxFrame indexes the speakers modulo their count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>Frame cost of many emitting particle systems, moving trails and playing sounds.</summary>
[MemoryDiagnoser]
public class EffectsBench
{
    const float Dt = 1f / 60f;

    Runtime fxRuntime = null!;
    Runtime emptyRuntime = null!;
    readonly List<Transform> movers = new();
    readonly List<AudioSource> speakers = new();
    AudioClip hit = null!;
    /// <summary>
    /// Counts on from the warm-up into the measured frames, so the trail motion continues without a
    /// jump.
    /// </summary>
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        // At 22050 samples per second, 2205 samples last 0.1 s, or six frames; the loop clip lasts
        // a full second.
        hit = new AudioClip("hit", new float[2205], 22050);
        var loopClip = new AudioClip("loop", new float[22050], 22050);

        emptyRuntime = new Runtime(new RuntimeOptions { Seed = 1 });
        emptyRuntime.RegisterScene(0, "empty", () => { });
        emptyRuntime.LoadSceneNow(0);

        fxRuntime = new Runtime(new RuntimeOptions { Seed = 1 });
        fxRuntime.RegisterScene(0, "fx", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject("fx" + i);
                // Integer division gives the row of a ten-wide grid: system 37 stands at x 21, z
                // 9.
                go.transform.position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
                var ps = go.AddComponent<ParticleSystem>();
                ps.rateOverTime = 20f;
                ps.duration = 1f;
                ps.bursts = [new ParticleBurst(0f, 10)];
                ps.startLifetime = ParticleRange.Between(1f, 2f);
                ps.startSpeed = ParticleRange.Between(1f, 3f);
                ps.startSize = ParticleRange.Between(0.2f, 0.5f);
                ps.gravityModifier = 0.5f;
                ps.shape = ParticleShape.Sphere(0.5f);
                ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
                ps.colorOverLifetime = ParticleGradient.FadeOut;
                ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            }
            for (int i = 0; i < 20; i++)
            {
                var tr = new GameObject("trail" + i).AddComponent<TrailRenderer>();
                tr.time = 0.5f;
                tr.minVertexDistance = 0.05f;
                movers.Add(tr.transform);
            }
            for (int i = 0; i < 16; i++)
            {
                var src = new GameObject("speaker" + i).AddComponent<AudioSource>();
                src.clip = loopClip;
                src.loop = true;
                src.spatialBlend = 1f;
                speakers.Add(src);
            }
        });
        fxRuntime.LoadSceneNow(0);
        // 300 frames are 5 s of game time, past the longest particle lifetime of 2 s and the trail
        // time of 0.5 s.
        for (int i = 0; i < 300; i++) FxFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fxRuntime.Dispose();
        emptyRuntime.Dispose();
    }

    /// <summary>The engine's frame with nothing in it, for reference.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        emptyRuntime.MakeCurrent();
        emptyRuntime.Step(Dt);
    }

    /// <summary>100 emitting systems (about 3,500 live particles), 20 moving trails, 16 looping sounds and a one-shot every few frames.</summary>
    [Benchmark]
    public void EffectsFrame()
    {
        // Two runtimes live side by side, so each benchmark selects its own before stepping.
        fxRuntime.MakeCurrent();
        FxFrame();
    }

    void FxFrame()
    {
        frame++;
        float a = frame * 0.1f;
        // Each trail circles at radius 3, one radian apart from the next. A frame turns it 0.1
        // radian, about 0.3 units, well over the minimum vertex distance of 0.05.
        for (int i = 0; i < movers.Count; i++) movers[i].position = new Vector3(MathF.Cos(a + i) * 3f, 1f, MathF.Sin(a + i) * 3f);
        // Every fourth frame the next speaker takes its turn: frame 4 uses speaker 1, frame 64
        // wraps to speaker 0.
        if (frame % 4 == 0) speakers[frame / 4 % speakers.Count].PlayOneShot(hit);
        fxRuntime.Step(Dt);
    }

    /// <summary>Live particles after warm-up (a sanity figure for the report).</summary>
    public int LiveParticles()
    {
        int n = 0;
        var list = fxRuntime.GetSystem<EffectsSystem>().ParticleSystems;
        for (int i = 0; i < list.Count; i++) n += list[i].particleCount;
        return n;
    }
}
