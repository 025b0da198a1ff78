using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The construction effects: templates of the plots' puffs and a tower's dust.</summary>
internal static class EffectModels
{
    /// <summary>A puff of dust and brick chips when a construction stage appears.</summary>
    public static ParticleSystem BuildStep()
    {
        var go = GameObject.CreateTemplate("BuildStepParticle");
        var ps = go.AddComponent<ParticleSystem>();
        Burst(ps, 26, 1.2f);
        ps.startSpeed = ParticleRange.Between(2f, 4.5f);
        ps.startSize = ParticleRange.Between(0.35f, 0.7f);
        ps.startColor = ParticleColor.Between(Color.Rgb(214, 190, 150), Color.Rgb(178, 84, 60));
        ps.gravityModifier = 0.6f;
        ps.shape = ParticleShape.Cone(60f, 1.6f);
        return ps;
    }

    /// <summary>Gold and white sparks thrown up when a building stands.</summary>
    public static ParticleSystem BuildComplete()
    {
        var go = GameObject.CreateTemplate("BuildCompleteParticle");
        var ps = go.AddComponent<ParticleSystem>();
        Burst(ps, 70, 1.6f);
        ps.startSpeed = ParticleRange.Between(5f, 10f);
        ps.startSize = ParticleRange.Between(0.25f, 0.55f);
        ps.startColor = ParticleColor.Between(Palette.Gold, Color.White);
        ps.gravityModifier = 1f;
        ps.shape = ParticleShape.Cone(35f, 2f);
        return ps;
    }

    /// <summary>Dust where a watch tower's top lands; lives on the tower.</summary>
    public static ParticleSystem TowerDust(Transform parent, Vector3 localPosition)
    {
        var go = Kit.Child(parent, "TowerParticle", localPosition);
        var ps = go.AddComponent<ParticleSystem>();
        Burst(ps, 30, 1f);
        ps.startSpeed = ParticleRange.Between(1.5f, 3.5f);
        ps.startSize = ParticleRange.Between(0.4f, 0.8f);
        ps.startColor = ParticleColor.Between(Color.Rgb(200, 196, 186), Color.Rgb(150, 146, 138));
        ps.shape = ParticleShape.Cone(85f, 1.4f);
        return ps;
    }

    static void Burst(ParticleSystem ps, int count, float lifetime)
    {
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.3f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.startLifetime = ParticleRange.Between(lifetime * 0.6f, lifetime);
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = count;
    }
}
