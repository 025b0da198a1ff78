/*
 * Checks particle systems: when they emit, how particles age and move, and how playing, stopping,
 * activation and copying affect them. MakeSystem adds a system with quiet settings, and Scene
 * wraps one in a world that the caller must dispose; each test then switches on just what it
 * examines. Time moves only when a test steps frames, mostly of Dt seconds, so expected counts can
 * be worked out by hand. A particle is born at age 0 and first ages in the following frame, which
 * the frame counts below depend on.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class EffectsTests
{
    // 1/8 s frames add up exactly in binary, so emission counts are exact.
    const float Dt = 0.125f;

    /// <summary>
    /// Turns off continuous emission and movement and makes particles outlive the test, so the
    /// count changes only through what a test sets up. The setup runs last and can therefore
    /// override any of these values.
    /// </summary>
    static ParticleSystem MakeSystem(GameObject go, Action<ParticleSystem>? setup = null)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// Hands the world back through the out parameter because the system is useful only while it
    /// lives; callers wrap it in a using block.
    /// </summary>
    static ParticleSystem Scene(out TestWorld world, Action<ParticleSystem> setup, bool active = true)
    {
        ParticleSystem? ps = null;
        world = new TestWorld(() =>
        {
            var go = new GameObject("fx");
            go.SetActive(active);
            ps = MakeSystem(go, setup);
        });
        return ps!;
    }

    [Fact]
    public void BurstsEmitTheirCountAtTheirTimeInEveryCycle()
    {
        var ps = Scene(out var w, p =>
        {
            p.duration = 1f;
            p.loop = true;
            p.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });
        using (w)
        {
            Assert.Equal(0, ps.particleCount);
            w.Frames(1, Dt);
            Assert.Equal(5, ps.particleCount);
            w.Frames(3, Dt); // up to 0.5 s: the second burst is due at the start of the fifth frame
            Assert.Equal(5, ps.particleCount);
            w.Frames(1, Dt);
            Assert.Equal(8, ps.particleCount);
            // Nine frames have run by now, and the ninth starts at 1.0 s, where the burst at time
            // 0 is due again: 8 + 5 = 13. The 0.5 s burst of this cycle is not reached.
            w.Frames(4, Dt); // the second cycle begins
            Assert.Equal(13, ps.particleCount);
        }
    }

    [Fact]
    public void BurstAtTheEndOfAOneShotCycleStillFires()
    {
        var ps = Scene(out var w, p =>
        {
            p.duration = 0.5f;
            p.loop = false;
            // The burst falls exactly on the end of the cycle. A looping system would fire a 0.5 s
            // burst in the frame starting then, but here emission ends, so it has to fire in the
            // fourth frame, which reaches 0.5 s.
            p.bursts = [new ParticleBurst(0.5f, 4)];
        });
        using (w)
        {
            w.Frames(4, Dt);
            Assert.Equal(4, ps.particleCount);
            Assert.False(ps.isEmitting);
            // Another full second must neither repeat the burst nor restart the cycle.
            w.Frames(8, Dt);
            Assert.Equal(4, ps.particleCount);
        }
    }

    /// <summary>
    /// Expected is rate times seconds. At 10 per second each frame owes 1.25 particles, so the
    /// fraction has to carry over between frames to reach 10 after eight of them.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(3f, 2f, 6)]
    [InlineData(40f, 0.5f, 20)]
    public void RateEmitsOverTime(float rate, float seconds, int expected)
    {
        var ps = Scene(out var w, p => p.rateOverTime = rate);
        using (w)
        {
            w.Rt.Run(seconds, Dt);
            Assert.Equal(expected, ps.particleCount);
        }
    }

    [Fact]
    public void RateSpansFramesLongerThanTheCycle()
    {
        var ps = Scene(out var w, p =>
        {
            p.duration = 0.25f;
            p.rateOverTime = 8f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        using (w)
        {
            w.Rt.Step(0.3f); // 1.2 cycles in one frame: two bursts at the cycle starts, 2.4 from the rate
            // The 0.4 left over from the rate does not round up: 2 bursts + 2 whole particles = 4.
            Assert.Equal(4, ps.particleCount);
        }
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        var ps = Scene(out var w, p =>
        {
            p.startLifetime = 0.5f;
            p.loop = false;
            p.duration = 0.1f;
            p.bursts = [new ParticleBurst(0f, 6)];
        });
        using (w)
        {
            w.Frames(1, Dt);
            Assert.Equal(6, ps.particleCount);
            // Particles born in a frame are not aged by that same frame.
            Assert.All(ps.GetParticles().ToArray(), p => Assert.Equal(0f, p.age));
            // Three more frames bring the age to 0.375 s; the fourth reaches the 0.5 s lifetime
            // and removes them all.
            w.Frames(3, Dt);
            Assert.Equal(6, ps.particleCount);
            // Emission ended long before, yet the system counts as playing while particles are
            // alive.
            Assert.True(ps.isPlaying);
            w.Frames(1, Dt);
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying);
        }
    }

    [Fact]
    public void RandomLifetimesStayWithinTheirRangeAndAreReproducible()
    {
        // Builds a fresh world on each call, so equal results mean the random sequence starts from
        // the same point every time.
        float[] Run()
        {
            var ps = Scene(out var w, p =>
            {
                p.startLifetime = ParticleRange.Between(1f, 2f);
                p.startSpeed = ParticleRange.Between(1f, 3f);
                p.shape = ParticleShape.Sphere(1f);
                p.bursts = [new ParticleBurst(0f, 50)];
            });
            using (w)
            {
                // One frame only: the particles have not moved yet, so their positions must still
                // lie inside the emitting sphere of radius 1. The small margins allow for float
                // rounding.
                w.Frames(1, Dt);
                var list = new List<float>();
                foreach (var p in ps.GetParticles())
                {
                    Assert.InRange(p.lifetime, 1f, 2f);
                    Assert.InRange(p.velocity.Length(), 0.999f, 3.001f);
                    Assert.InRange(p.position.Length(), 0f, 1.001f);
                    list.Add(p.lifetime);
                    list.Add(p.position.X);
                }
                return list.ToArray();
            }
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Guards against a generator that repeats itself, which would pass the equality check
        // above as well.
        Assert.True(a.Distinct().Count() > 50);
    }

    [Fact]
    public void EffectsDoNotDrawFromTheGameRandomSource()
    {
        // Returns the next game random value after ten frames. Comparing runs with and without an
        // effect relies on each new world starting Rand from the same state; a single draw by the
        // effect would shift the value.
        float Draw(bool withEffect)
        {
            using var w = new TestWorld(() =>
            {
                if (withEffect) MakeSystem(new GameObject("fx"), p => p.rateOverTime = 100f);
            });
            w.Frames(10);
            return Rand.value;
        }
        Assert.Equal(Draw(false), Draw(true));
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void StopActionRunsWhenTheLastParticleHasDied(ParticleStopAction action)
    {
        var ps = Scene(out var w, p =>
        {
            p.loop = false;
            p.duration = 0.25f;
            p.startLifetime = 0.5f;
            p.bursts = [new ParticleBurst(0f, 2)];
            p.stopAction = action;
        });
        using (w)
        {
            var go = ps.gameObject;
            // Emission ends at 0.25 s and the particles, born in the first frame, die in the
            // fifth. After four frames the action must still be waiting for them.
            w.Frames(4, Dt); // emission over, particles alive
            Assert.False(ps.isEmitting);
            Assert.True(go.activeSelf && !go.IsDestroyed);
            w.Frames(1, Dt);
            Assert.Equal(action == ParticleStopAction.Destroy, go.IsDestroyed);
            // The active flag is checked only for an object that still exists: None leaves it on,
            // Disable turns it off.
            if (action != ParticleStopAction.Destroy) Assert.Equal(action == ParticleStopAction.None, go.activeSelf);
        }
    }

    [Fact]
    public void StopActionFollowsAnExplicitStopOfALoopingSystem()
    {
        var ps = Scene(out var w, p =>
        {
            p.rateOverTime = 8f;
            p.startLifetime = 0.25f;
            p.stopAction = ParticleStopAction.Disable;
        });
        using (w)
        {
            w.Frames(8, Dt);
            Assert.True(ps.gameObject.activeSelf);
            // Stop ends emission but leaves living particles, so isPlaying stays true and the stop
            // action waits for the last of them. With a 0.25 s lifetime, three frames are enough.
            ps.Stop();
            Assert.True(ps.isPlaying);
            w.Frames(3, Dt);
            Assert.False(ps.gameObject.activeSelf);
            // the pooled copy comes back and plays again
            ps.gameObject.SetActive(true);
            w.Frames(1, Dt);
            Assert.True(ps.isEmitting);
            // At 8 per second one frame emits exactly one particle, so a count of 1 also shows
            // that nothing was left from the earlier run.
            Assert.Equal(1, ps.particleCount);
        }
    }

    [Fact]
    public void PlayOnAwakeStartsAtEveryActivationAndNotOtherwise()
    {
        ParticleSystem? auto = null, manual = null;
        using var w = new TestWorld(() =>
        {
            var a = new GameObject("auto");
            // Switched off before the system is added, so that the activation tested below is the
            // first one.
            a.SetActive(false);
            auto = MakeSystem(a, p => p.bursts = [new ParticleBurst(0f, 3)]);
            var m = new GameObject("manual");
            m.SetActive(false);
            manual = MakeSystem(m, p =>
            {
                p.playOnAwake = false;
                p.bursts = [new ParticleBurst(0f, 3)];
            });
        });
        w.Frames(2, Dt);
        Assert.False(auto!.isPlaying);
        auto.gameObject.SetActive(true);
        manual!.gameObject.SetActive(true);
        w.Frames(1, Dt);
        Assert.Equal(3, auto.particleCount);
        Assert.Equal(0, manual.particleCount);
        Assert.False(manual.isPlaying);

        // deactivation clears; the next activation starts over
        auto.gameObject.SetActive(false);
        // Checked without stepping a frame: the particles go as soon as the object is deactivated.
        Assert.Equal(0, auto.particleCount);
        auto.gameObject.SetActive(true);
        w.Frames(1, Dt);
        Assert.Equal(3, auto.particleCount);

        // played while inactive, it runs once its object is switched on
        manual.gameObject.SetActive(false);
        // playOnAwake is off for this system, so only this remembered request can make it start
        // when the object is activated.
        manual.Play();
        w.Frames(1, Dt);
        Assert.Equal(0, manual.particleCount);
        manual.gameObject.SetActive(true);
        w.Frames(1, Dt);
        Assert.Equal(3, manual.particleCount);
    }

    [Fact]
    public void LoopingKeepsEmittingAndOneShotStops()
    {
        ParticleSystem? looping = null, once = null;
        using var w = new TestWorld(() =>
        {
            // Both systems emit 4 x 0.5 = 2 particles per cycle and differ only in looping. Their
            // 0.375 s lifetime lets the one-shot empty itself long before the 3 s are over.
            looping = MakeSystem(new GameObject("l"), p => { p.duration = 0.5f; p.rateOverTime = 4f; p.startLifetime = 0.375f; });
            once = MakeSystem(new GameObject("o"), p => { p.duration = 0.5f; p.loop = false; p.rateOverTime = 4f; p.startLifetime = 0.375f; });
        });
        w.Rt.Run(3f, Dt);
        Assert.True(looping!.isEmitting);
        Assert.True(looping.isPlaying);
        Assert.True(looping.particleCount > 0);
        Assert.False(once!.isEmitting);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.particleCount);
        // replaying a finished system starts a new cycle
        once.Play();
        w.Rt.Run(0.5f, Dt);
        // The first particle of the new cycle is still alive at 0.5 s, so both are counted.
        Assert.Equal(2, once.particleCount);
    }

    [Fact]
    public void ChildSystemsPlayAndStopWithTheirParent()
    {
        ParticleSystem? parent = null, child = null, grandchild = null;
        using var w = new TestWorld(() =>
        {
            var p = new GameObject("p");
            var c = new GameObject("c");
            var g = new GameObject("g");
            c.transform.SetParent(p.transform);
            g.transform.SetParent(c.transform);
            parent = MakeSystem(p, s => { s.playOnAwake = false; s.rateOverTime = 8f; });
            child = MakeSystem(c, s => { s.playOnAwake = false; s.rateOverTime = 8f; });
            grandchild = MakeSystem(g, s => { s.playOnAwake = false; s.rateOverTime = 8f; });
        });
        // Without children only the parent starts. The default call further down reaches the whole
        // hierarchy, including the grandchild.
        parent!.Play(withChildren: false);
        Assert.False(child!.isEmitting);
        parent.Stop();
        parent.Play();
        Assert.True(child.isEmitting && grandchild!.isEmitting);
        w.Frames(2, Dt);
        Assert.Equal(2, grandchild.particleCount);
        parent.Stop();
        Assert.False(child.isEmitting || grandchild.isEmitting);
        // One particle per frame for two frames; stopping through the parent keeps them, and only
        // Clear removes them, again at every level.
        Assert.Equal(2, child.particleCount);
        parent.Clear();
        Assert.Equal(0, child.particleCount + grandchild.particleCount + parent.particleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmissionAndEmitWorksWithoutPlaying()
    {
        var ps = Scene(out var w, p =>
        {
            p.playOnAwake = false;
            p.maxParticles = 10;
        });
        using (w)
        {
            ps.Emit(4);
            Assert.Equal(4, ps.particleCount);
            Assert.False(ps.isEmitting);
            // Only six places are left of the ten, so the rest of the request is dropped. The
            // frames after it show that dropped particles are not emitted later.
            ps.Emit(20);
            Assert.Equal(10, ps.particleCount);
            w.Frames(3, Dt);
            Assert.Equal(10, ps.particleCount);
        }
    }

    [Fact]
    public void SimulationSpaceDecidesWhetherParticlesFollowTheObject()
    {
        ParticleSystem? local = null, world = null;
        using var w = new TestWorld(() =>
        {
            // A sphere of radius 0 puts the particle exactly on the object's origin, so any offset
            // seen later comes from moving the object.
            local = MakeSystem(new GameObject("l"), p => { p.shape = ParticleShape.Sphere(0f); p.bursts = [new ParticleBurst(0f, 1)]; });
            world = MakeSystem(new GameObject("w"), p =>
            {
                p.shape = ParticleShape.Sphere(0f);
                p.bursts = [new ParticleBurst(0f, 1)];
                p.simulationSpace = ParticleSimulationSpace.World;
            });
        });
        w.Frames(1, Dt);
        local!.transform.position = new Vector3(5, 0, 0);
        world!.transform.position = new Vector3(5, 0, 0);
        w.Frames(1, Dt);
        // The position returned is in world space, so the local particle has moved along with its
        // object while the world one stays where it was born.
        local.GetRenderParticle(0, out var lp, out _, out _);
        world.GetRenderParticle(0, out var wp, out _, out _);
        Assert.Equal(new Vector3(5, 0, 0), lp);
        Assert.Equal(Vector3.Zero, wp);
    }

    [Fact]
    public void GravityAndSpeedMoveParticlesAndConeOpensUpward()
    {
        var ps = Scene(out var w, p =>
        {
            // With no angle and no radius the cone fires straight up from the origin, which makes
            // the expected velocity exact.
            p.shape = ParticleShape.Cone(0f, 0f);
            p.startSpeed = 2f;
            p.gravityModifier = 1f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        using (w)
        {
            w.Frames(1, Dt);
            Assert.Equal(new Vector3(0, 2, 0), ps.GetParticles()[0].velocity);
            w.Frames(1, Dt);
            var p = ps.GetParticles()[0];
            Assert.Equal(2f - 9.81f * Dt, p.velocity.Y, 4);
            // Gravity changes the velocity before the position moves. The new speed is 2 - 9.81 x
            // 0.125 = 0.77375, giving a height of about 0.0967; moving with the old speed would
            // give 0.25.
            Assert.Equal((2f - 9.81f * Dt) * Dt, p.position.Y, 4);
        }
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverLife()
    {
        var ps = Scene(out var w, p =>
        {
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            p.sizeOverLifetimeY = new ParticleCurve((0f, 1f), (0.5f, 3f), (1f, 3f));
            p.colorOverLifetime = ParticleGradient.FadeOut;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        using (w)
        {
            w.Frames(1, Dt);
            // At a quarter of its life the main curve gives 0.75, so X and Z are 2 x 0.75 = 1.5. Y
            // has its own curve, halfway from 1 to 3, so 2 x 2 = 4: it replaces the main curve
            // rather than multiplying it. The fade leaves alpha at 0.75 and the colour unchanged.
            w.Frames(2, Dt); // age 0.25
            ps.GetRenderParticle(0, out _, out var size, out var color);
            Assert.Equal(1.5f, size.X, 4);
            Assert.Equal(2f * 2f, size.Y, 4);
            Assert.Equal(1.5f, size.Z, 4);
            Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), color);
        }
    }

    [Fact]
    public void ACurveRejectsKeysOutOfOrder()
    {
        var e = Assert.Throws<ArgumentException>(() => new ParticleCurve((0.5f, 1f), (0.2f, 0f)));
        Assert.Contains("ascending", e.Message);
        // A curve needs at least one key, so an empty list is refused too.
        Assert.Throws<ArgumentException>(() => new ParticleCurve());
        // A quarter lies halfway between the keys at 0 and 0.5, so the value is halfway between 0
        // and 0.5.
        Assert.Equal(0.25f, new ParticleCurve((0f, 0f), (0.5f, 0.5f), (1f, 0.5f)).Evaluate(0.25f));
    }

    [Fact]
    public void CopiesOfATemplateEmitOnTheirOwn()
    {
        GameObject? template = null;
        using var w = new TestWorld(() =>
        {
            template = GameObject.CreateTemplate("fx");
            MakeSystem(template, p => { p.bursts = [new ParticleBurst(0f, 2)]; p.sizeOverLifetime = ParticleCurve.Linear(1f, 0f); });
        });
        w.Frames(1, Dt);
        // The two copies start one frame apart, so each has to run its own clock and burst rather
        // than share one.
        var a = EngineObject.Instantiate(template!).GetComponent<ParticleSystem>()!;
        w.Frames(1, Dt);
        var b = EngineObject.Instantiate(template!).GetComponent<ParticleSystem>()!;
        w.Frames(1, Dt);
        Assert.Equal(2, a.particleCount);
        Assert.Equal(2, b.particleCount);
        Assert.Equal(0, template!.GetComponent<ParticleSystem>()!.particleCount);
        // Each copy gets its own bursts array, so changing an entry on one does not alter the
        // template.
        Assert.NotSame(a.bursts, template.GetComponent<ParticleSystem>()!.bursts);
        // Only the two copies are registered; the template must not be simulated.
        Assert.Equal(2, w.Rt.GetSystem<EffectsSystem>().ParticleSystems.Count);
    }
}
