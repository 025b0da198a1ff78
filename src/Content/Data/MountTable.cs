using System.Numerics;

namespace Kestrune.Content;

/// <summary>The mounts the level holds; the order is their index in the ride popup's icons, templates and spawn points.</summary>
public enum MountKind
{
    /// <summary>A saddled lizard that runs on its hind legs and bites.</summary>
    Lizard,

    /// <summary>A heavy four-legged beast with a frill and horns that it gores with.</summary>
    HornedBeast,
}

/// <summary>The tuning of one mount kind.</summary>
public sealed class MountTuning
{
    public required MountKind Kind { get; init; }

    /// <summary>Metres per second, ridden or walking off; the hero rides at this speed.</summary>
    public required float Speed { get; init; }

    /// <summary>The mount's own health, added to the hero's when he mounts.</summary>
    public required int MaxHealth { get; init; }

    /// <summary>Damage of one of its blows before the sword level's bonus.</summary>
    public required int MaxDamage { get; init; }

    /// <summary>The hero keeps his sword out and fights from the saddle.</summary>
    public required bool RiderFights { get; init; }

    /// <summary>Where a mount of the kind waits, on the ground.</summary>
    public required Vector3 Spawn { get; init; }

    /// <summary>The way it faces there, in degrees about the vertical.</summary>
    public required float Yaw { get; init; }
}

/// <summary>The mounts' tuning, read from mounts.json.</summary>
public sealed class MountTable
{
    public const string FileName = "mounts.json";

    MountTable(MountTuning[] kinds) => Kinds = kinds;

    /// <summary>One entry per kind, in the kinds' order.</summary>
    public IReadOnlyList<MountTuning> Kinds { get; }

    public MountTuning this[MountKind kind] => Kinds[(int)kind];

    /// <summary>Reads and checks the file: every mount kind exactly once, every field present and in range, spawn points on the field.</summary>
    public static MountTable Load(string path)
    {
        var list = DataFile.Open(path).Root.Object("mounts").Field("mounts");
        var kinds = new MountTuning?[Enum.GetValues<MountKind>().Length];
        var seenAt = new string?[kinds.Length];
        foreach (var node in list.List())
        {
            node.Object("kind", "speed", "maxHealth", "maxDamage", "riderFights", "spawn");
            var kindNode = node.Field("kind");
            var kind = kindNode.Name<MountKind>("a mount kind");
            if (seenAt[(int)kind] is string first) throw kindNode.Error(kind + " is listed twice (first at " + first + ")");
            seenAt[(int)kind] = node.Path;
            var spawn = node.Field("spawn").Object("x", "z", "yaw");
            kinds[(int)kind] = new MountTuning
            {
                Kind = kind,
                Speed = node.Field("speed").Float(0.5f, 30f),
                MaxHealth = node.Field("maxHealth").Int(min: 1),
                MaxDamage = node.Field("maxDamage").Int(min: 0),
                RiderFights = node.Field("riderFights").Bool(),
                Spawn = new Vector3(spawn.Field("x").Float(-30f, 30f), 0f, spawn.Field("z").Float(-25f, 125f)),
                Yaw = spawn.Field("yaw").Float(-360f, 360f),
            };
        }
        var all = new MountTuning[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) all[i] = kinds[i] ?? throw list.Error("has no entry for the mount kind " + (MountKind)i);
        return new MountTable(all);
    }
}
