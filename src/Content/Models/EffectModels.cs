using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The construction effects: templates of the plots' puffs and a tower's dust.</summary>
internal static class EffectModels
{
    /// <summary>A puff of dust and brick chips when a construction stage appears.</summary>
    public static ParticleSystem BuildStep()
    {
        var ps = Dust(null, "BuildStepParticle", default, 26)
            .Starts((0.72f, 1.2f), (2f, 4.5f), (0.35f, 0.7f), Color.Rgb(214, 190, 150), Color.Rgb(178, 84, 60), ParticleShape.Cone(60f, 1.6f));
        ps.gravityModifier = 0.6f;
        return ps;
    }

    /// <summary>Gold and white sparks thrown up when a building stands.</summary>
    public static ParticleSystem BuildComplete()
    {
        var ps = Dust(null, "BuildCompleteParticle", default, 70)
            .Starts((0.96f, 1.6f), (5f, 10f), (0.25f, 0.55f), Palette.Gold, Color.White, ParticleShape.Cone(35f, 2f));
        ps.gravityModifier = 1f;
        return ps;
    }

    /// <summary>Dust where a watch tower's top lands; lives on the tower.</summary>
    public static ParticleSystem TowerDust(Transform parent, Vector3 localPosition) =>
        Dust(parent, "TowerParticle", localPosition, 30)
            .Starts((0.6f, 1f), (1.5f, 3.5f), (0.4f, 0.8f), Color.Rgb(200, 196, 186), Color.Rgb(150, 146, 138), ParticleShape.Cone(85f, 1.4f));

    // A short burst in world space whose particles shrink away.
    static ParticleSystem Dust(Transform? parent, string name, Vector3 at, int count)
    {
        var ps = ParticleKit.Emitter(parent, name, at).Burst(count, 0.3f);
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
