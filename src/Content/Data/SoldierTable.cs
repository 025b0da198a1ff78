namespace Kestrune.Content;

/// <summary>The tuning of one soldier kind, the same for both sides.</summary>
public sealed class SoldierTuning
{
    public required NPCType Kind { get; init; }

    /// <summary>Base seconds between two soldiers of the kind (the enemy's interval grows from it).</summary>
    public required float SpawnTime { get; init; }

    /// <summary>Damage of a melee hit before the elite bonus, and the base of a fire ball's.</summary>
    public required int MaxDamage { get; init; }

    /// <summary>Walking speed in metres per second.</summary>
    public required float Speed { get; init; }

    /// <summary>How far short of its aim the soldier stops while attacking.</summary>
    public required float AttackStopDistance { get; init; }

    /// <summary>Health of an enemy soldier of the kind at hero health level 0, and per level.</summary>
    public required int InitLife { get; init; }

    public required int LifeMultiplier { get; init; }
}

/// <summary>The soldiers' tuning, read from soldiers.json.</summary>
public sealed class SoldierTable
{
    public const string FileName = "soldiers.json";

    SoldierTable(float playerAttackDuration, IReadOnlyDictionary<NPCType, SoldierTuning> kinds)
    {
        PlayerAttackDuration = playerAttackDuration;
        Kinds = kinds;
    }

    /// <summary>Seconds a soldier strikes back after the last hit.</summary>
    public float PlayerAttackDuration { get; }

    public IReadOnlyDictionary<NPCType, SoldierTuning> Kinds { get; }

    public SoldierTuning this[NPCType kind] => Kinds[kind];

    /// <summary>Reads and checks the file: every field present and in range, every soldier kind exactly once.</summary>
    public static SoldierTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("playerAttackDuration", "kinds");
        float duration = root.Field("playerAttackDuration").Float(0.5f, 600f);
        var kinds = new Dictionary<NPCType, SoldierTuning>();
        var seenAt = new Dictionary<NPCType, string>();
        var list = root.Field("kinds");
        foreach (var node in list.List())
        {
            node.Object("npcType", "spawnTime", "maxDamage", "speed", "attackStopDistance", "initLife", "lifeMultiplier");
            var kindNode = node.Field("npcType");
            var kind = kindNode.Name<NPCType>("a soldier kind");
            if (seenAt.TryGetValue(kind, out var first)) throw kindNode.Error(kind + " is listed twice (first at " + first + ")");
            seenAt[kind] = node.Path;
            kinds[kind] = new SoldierTuning
            {
                Kind = kind,
                SpawnTime = node.Field("spawnTime").Float(0.25f, 600f),
                MaxDamage = node.Field("maxDamage").Int(min: 0),
                Speed = node.Field("speed").Float(0.1f, 30f),
                AttackStopDistance = node.Field("attackStopDistance").Float(0.1f, 50f),
                InitLife = node.Field("initLife").Int(min: 1),
                LifeMultiplier = node.Field("lifeMultiplier").Int(min: 0),
            };
        }
        foreach (var kind in Enum.GetValues<NPCType>())
        {
            if (!kinds.ContainsKey(kind)) throw list.Error("has no entry for the soldier kind " + kind);
        }
        return new SoldierTable(duration, kinds);
    }
}
