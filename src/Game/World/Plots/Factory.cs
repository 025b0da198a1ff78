using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The scene's source of pooled construction effects.</summary>
public class Factory : Behaviour
{
    static readonly RuntimeLocal<Factory?> instance = new();

    public static Factory? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    public ParticleSystem? buildStepParticle;
    public ParticleSystem? buildCompleteParticle;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>A pooled copy of the stage effect at <paramref name="position"/>, not yet playing; null without a template.</summary>
    public ParticleSystem? GetBuildStepParticle(Vector3 position) => Take(buildStepParticle, position);

    /// <summary>A pooled copy of the completion effect at <paramref name="position"/>, not yet playing; null without a template.</summary>
    public ParticleSystem? GetBuildCompleteParticle(Vector3 position) => Take(buildCompleteParticle, position);

    static ParticleSystem? Take(ParticleSystem? template, Vector3 position) =>
        template is null || template.IsDestroyed ? null : Pool.Spawn(template, position, Quaternion.Identity);
}
