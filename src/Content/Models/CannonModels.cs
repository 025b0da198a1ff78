using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// What the tower cannons fire: the iron ball with its smoke trail, the burst of dirt, smoke and stone
/// where it lands, and the flash and smoke at the muzzle.
/// </summary>
internal static class CannonModels
{
    public const float BallSize = 0.5f;

    static readonly Lazy<Material> BallIron = new(() => new Material(Color.Rgb(40, 40, 46), "CannonBall"));
    static readonly Lazy<Material> Hot = new(() => new Material(Color.Rgb(255, 170, 60), "CannonBallGlow") { emission = new Color(0.9f, 0.45f, 0.1f) });

    /// <summary>The flying ball: an iron sphere with a glowing fuse and a trail of smoke, flown by a <see cref="FireBall"/>.</summary>
    public static GameObject BallTemplate()
    {
        var go = GameObject.CreateTemplate("CannonBall");
        var ball = Pivot(go.transform, "Ball", Vector3.Zero);
        Ball(ball, "Iron", Vector3.Zero, new Vector3(BallSize), BallIron.Value, shadow: true);
        Ball(ball, "Fuse", new Vector3(0f, BallSize * 0.45f, 0f), new Vector3(0.12f), Hot.Value);
        ParticleKit.Trail(Pivot(go.transform, "Trail", Vector3.Zero), 0.45f, 0.36f, Color.Rgb(120, 114, 108, 170), Color.Rgb(200, 196, 190, 0), 0.15f, endWidth: 0.05f);
        var flight = go.AddComponent<FireBall>();
        flight.ball = ball.gameObject;
        flight.FindEffects();
        return go;
    }

    /// <summary>The splash where a ball comes down: a flash, dirt and stones thrown up, a ring of dust and rising smoke.</summary>
    public static ParticleSystem ImpactTemplate()
    {
        var go = GameObject.CreateTemplate("CannonImpact");
        var flash = go.AddComponent<ParticleSystem>().Burst(14, 0.2f)
            .Starts((0.18f, 0.3f), (1f, 3f), (0.9f, 1.6f), Color.Rgb(255, 236, 160), Color.Rgb(255, 150, 60), ParticleShape.Sphere(0.4f));
        World(flash, ParticleCurve.Linear(1f, 0.3f));

        var dirt = ParticleKit.Emitter(go.transform, "Dirt").Burst(40, 0.3f)
            .Starts((0.6f, 1.1f), (5f, 9f), (0.16f, 0.34f), Color.Rgb(120, 92, 60), Color.Rgb(76, 60, 44), ParticleShape.Cone(40f, 0.5f));
        dirt.gravityModifier = 1.6f;
        dirt.renderMode = ParticleRenderMode.Cube;
        World(dirt, ParticleCurve.Linear(1f, 0.6f));

        var ring = ParticleKit.Emitter(go.transform, "DustRing", new Vector3(0f, 0.15f, 0f)).Burst(36, 0.3f)
            .Starts((0.7f, 1.2f), (4f, 6f), (0.6f, 1.1f), Color.Rgb(206, 186, 150, 220), Color.Rgb(180, 160, 128, 180), ParticleShape.Cone(88f, 0.6f));
        ring.gravityModifier = 0.2f;
        World(ring, ParticleCurve.Linear(0.6f, 1.6f));

        var smoke = ParticleKit.Emitter(go.transform, "Smoke", new Vector3(0f, 0.4f, 0f)).Burst(18, 0.4f)
            .Starts((1.2f, 2f), (0.6f, 1.6f), (1f, 1.8f), Color.Rgb(90, 86, 84, 200), Color.Rgb(60, 58, 58, 150), ParticleShape.Sphere(0.9f));
        smoke.gravityModifier = -0.12f;
        World(smoke, ParticleCurve.Linear(0.7f, 1.5f));
        return flash;
    }

    /// <summary>The flash and puff of smoke at a muzzle, played at every shot; it lives on the cannon.</summary>
    public static ParticleSystem MuzzleFlash(Transform muzzle)
    {
        var flash = ParticleKit.Emitter(muzzle, "MuzzleFlash").Burst(12, 0.15f)
            .Starts((0.1f, 0.2f), (2f, 5f), (0.35f, 0.7f), Color.Rgb(255, 240, 180), Color.Rgb(255, 160, 60), ParticleShape.Cone(18f, 0.1f));
        World(flash, ParticleCurve.Linear(1f, 0.2f));
        var smoke = ParticleKit.Emitter(flash.transform, "MuzzleSmoke").Burst(14, 0.3f)
            .Starts((0.7f, 1.3f), (0.8f, 2.2f), (0.45f, 0.9f), Color.Rgb(210, 206, 200, 200), Color.Rgb(150, 146, 140, 150), ParticleShape.Cone(30f, 0.15f));
        smoke.gravityModifier = -0.1f;
        World(smoke, ParticleCurve.Linear(0.6f, 1.8f));
        return flash;
    }

    static void World(ParticleSystem ps, ParticleCurve size)
    {
        ps.sizeOverLifetime = size;
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        ps.simulationSpace = ParticleSimulationSpace.World;
    }
}
