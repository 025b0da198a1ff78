using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// A minable rock: a heap of ten loose grey stone pieces around a low core, with a faint glint above it.
/// Each piece is a solid box on the Objects layer tagged "RockStatic", with a resting rigid body.
/// </summary>
internal static class RockModel
{
    public const int PieceCount = 10;

    static readonly Material[] Shades = [FieldHeroPalette.Stone, FieldHeroPalette.StoneLight, FieldHeroPalette.StoneDark];

    // position, size and turn of each piece: a ring of six, three above, one on top
    static readonly (Vector3 at, Vector3 size, Vector3 euler)[] Layout =
    [
        (new(0.62f, 0.26f, 0.05f), new(0.56f, 0.52f, 0.6f), new(4f, 20f, -6f)),
        (new(0.28f, 0.24f, 0.56f), new(0.6f, 0.48f, 0.52f), new(-8f, 52f, 5f)),
        (new(-0.34f, 0.27f, 0.52f), new(0.54f, 0.54f, 0.56f), new(6f, 10f, 8f)),
        (new(-0.64f, 0.25f, -0.02f), new(0.58f, 0.5f, 0.54f), new(-5f, 38f, -4f)),
        (new(-0.3f, 0.26f, -0.56f), new(0.56f, 0.52f, 0.58f), new(7f, 72f, 3f)),
        (new(0.32f, 0.24f, -0.54f), new(0.6f, 0.48f, 0.54f), new(-3f, 25f, -9f)),
        (new(0.22f, 0.7f, 0.16f), new(0.5f, 0.44f, 0.5f), new(10f, 30f, 12f)),
        (new(-0.26f, 0.72f, 0.1f), new(0.48f, 0.46f, 0.5f), new(-12f, 64f, -6f)),
        (new(0.0f, 0.68f, -0.3f), new(0.52f, 0.42f, 0.46f), new(6f, 15f, -10f)),
        (new(0.0f, 1.06f, 0.0f), new(0.42f, 0.38f, 0.42f), new(14f, 45f, 8f)),
    ];

    /// <summary>The rock template the scene's rocks and their re-creations are copied from.</summary>
    public static GameObject Template()
    {
        using var scope = Runtime.Current.TemplateScope();
        var rock = new GameObject("Rock");
        var pieces = Pivot(rock.transform, "Pieces", Vector3.Zero);
        for (int i = 0; i < Layout.Length; i++)
        {
            var (at, size, euler) = Layout[i];
            var piece = Box(pieces, "Stone " + i, at, size, Shades[i % Shades.Length], euler, shadow: i >= 6);
            var go = piece.gameObject;
            go.tag = Tag.RockStatic;
            go.layer = Layer.Objects;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        var glint = new GameObject("Glint");
        glint.transform.SetParent(rock.transform, false);
        glint.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var ps = glint.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 2f;
        ps.rateOverTime = 2.5f;
        // a twinkle at once, so the rock's effect is ready from its first frame
        ps.bursts = [new ParticleBurst(0f, 1)];
        ps.startLifetime = ParticleRange.Between(0.6f, 1.1f);
        ps.startSpeed = ParticleRange.Between(0.2f, 0.5f);
        ps.startSize = ParticleRange.Between(0.08f, 0.16f);
        ps.startColor = ParticleColor.Between(Color.Rgb(255, 250, 220), Color.Rgb(255, 226, 140));
        ps.shape = ParticleShape.Sphere(0.7f);
        ps.sizeOverLifetime = new ParticleCurve((0f, 0f), (0.3f, 1f), (1f, 0f));
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 16;

        var controller = rock.AddComponent<RockController>();
        controller.broken = FieldHeroPalette.StoneBroken;
        controller.ps = ps;
        return rock;
    }
}
