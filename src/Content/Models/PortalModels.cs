using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The portals the free reinforcements come out of and leave by: a glowing ring on the ground with a
/// column of sparks rising from it, in a tint of the soldier kind's own.
/// </summary>
internal static class PortalModels
{
    /// <summary>How wide a portal is on the ground.</summary>
    public const float Diameter = 2.2f;

    /// <summary>Size of a departure portal's sparks over their life: across (x and z) and upward (y).</summary>
    public static ParticleCurve DepartureXZ() => new((0f, 1f), (0.4f, 1.5f), (1f, 0f));

    public static ParticleCurve DepartureY() => new((0f, 1f), (0.5f, 3.5f), (1f, 0.5f));

    /// <summary>One portal template per soldier kind, in kind order.</summary>
    public static GameObject[] Templates()
    {
        var kinds = Enum.GetValues<NPCType>();
        var list = new GameObject[kinds.Length];
        foreach (var kind in kinds) list[(int)kind] = Template(kind);
        return list;
    }

    static GameObject Template(NPCType kind)
    {
        var tint = Tint(kind);
        var go = GameObject.CreateTemplate("Portal " + kind);
        var t = go.transform;
        var glow = new Material(tint, "Portal " + kind) { emission = tint * 0.9f };
        var core = new Material(Color.Rgb(250, 246, 255), "PortalCore") { emission = Color.Rgb(200, 196, 230) };
        Kit.Rod(t, "Ring", new Vector3(0f, 0.03f, 0f), new Vector3(Diameter, 0.05f, Diameter), glow);
        Kit.Rod(t, "Core", new Vector3(0f, 0.05f, 0f), new Vector3(Diameter * 0.72f, 0.05f, Diameter * 0.72f), core);
        var spin = Kit.Pivot(t, "Spin", Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var at = new Vector3(MathF.Cos(a) * Diameter * 0.45f, 0.25f, MathF.Sin(a) * Diameter * 0.45f);
            Kit.Ball(spin, "Spark" + i, at, new Vector3(0.22f), glow);
        }
        var turn = spin.gameObject.AddComponent<TweenRotateAnim>();
        turn.isLoop = true;
        turn.duration = 1.2f;
        turn.easeType = Ease.Linear;
        turn.rotateSpeed = new Vector3(0f, 360f, 0f);

        var sparks = ParticleKit.Emitter(t, "Sparks", new Vector3(0f, 0.1f, 0f))
            .Stream(60f, 1f, loop: true, maxParticles: 120)
            .Starts((0.6f, 1.1f), (1.8f, 3.6f), (0.16f, 0.34f), tint, Color.White, ParticleShape.Cone(8f, Diameter * 0.4f));
        sparks.sizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.playOnAwake = true;
        return go;
    }

    // A colour per kind, bright enough to glow.
    static Color Tint(NPCType kind) => kind switch
    {
        NPCType.Swordsman => Color.Rgb(90, 150, 255),
        NPCType.Archer => Color.Rgb(110, 230, 120),
        NPCType.Horseman => Color.Rgb(250, 190, 80),
        NPCType.Spearman => Color.Rgb(80, 220, 220),
        NPCType.SpearHorseman => Color.Rgb(255, 150, 70),
        NPCType.GriffinRider => Color.Rgb(240, 240, 255),
        NPCType.Giant => Color.Rgb(220, 110, 90),
        NPCType.Pyromancer => Color.Rgb(255, 110, 40),
        _ => Color.Rgb(190, 140, 255),
    };
}
