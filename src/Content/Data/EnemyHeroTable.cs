using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The enemy hero's tuning, read from enemyhero.json: his three level curves (health, damage, armour), the
/// game level that reads the end of each, his sword's damage and how far short of his aim he stops. A curve
/// is a list of keys, a time from 0 to 1 and a value from 0 to 1, joined by straight lines and held beyond
/// its first and last key.
/// </summary>
public sealed class EnemyHeroTable
{
    public const string FileName = "enemyhero.json";

    readonly Keyframe[] health, damage, armor;

    EnemyHeroTable(Vector3Int maxLevel, Keyframe[] health, Keyframe[] damage, Keyframe[] armor, int maxDamage, float attackStopDistance)
    {
        MaxLevel = maxLevel;
        this.health = health;
        this.damage = damage;
        this.armor = armor;
        MaxDamage = maxDamage;
        AttackStopDistance = attackStopDistance;
    }

    /// <summary>The game level at the end of the health (x), damage (y) and armour (z) curves.</summary>
    public Vector3Int MaxLevel { get; }

    /// <summary>Damage of one of his sword's hits.</summary>
    public int MaxDamage { get; }

    /// <summary>How far short of his aim he stops while attacking.</summary>
    public float AttackStopDistance { get; }

    /// <summary>Fresh curves, for one scene's hero.</summary>
    public AnimationCurve HealthCurve() => new(health);

    public AnimationCurve DamageCurve() => new(damage);

    public AnimationCurve ArmorCurve() => new(armor);

    /// <summary>Reads and checks the file: every field present and in range; each curve with at least one key, its times rising.</summary>
    public static EnemyHeroTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("maxLevel", "healthUpgrade", "damageUpgrade", "armorUpgrade", "maxDamage", "attackStopDistance");
        var max = root.Field("maxLevel").Object("x", "y", "z");
        var maxLevel = new Vector3Int(max.Field("x").Int(min: 1), max.Field("y").Int(min: 1), max.Field("z").Int(min: 1));
        return new EnemyHeroTable(
            maxLevel,
            Curve(root.Field("healthUpgrade")),
            Curve(root.Field("damageUpgrade")),
            Curve(root.Field("armorUpgrade")),
            root.Field("maxDamage").Int(min: 0),
            root.Field("attackStopDistance").Float(0.1f, 20f));
    }

    // The keys of a curve of straight pieces: each key's slopes are those of the pieces beside it.
    static Keyframe[] Curve(DataNode node)
    {
        var list = node.List();
        if (list.Count == 0) throw node.Error("must hold at least one key");
        var keys = new Keyframe[list.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var key = list[i].Object("time", "value");
            var timeNode = key.Field("time");
            float time = timeNode.Float(0f, 1f);
            if (i > 0 && time <= keys[i - 1].time) throw timeNode.Error("must come after the time of the key before it");
            keys[i] = new Keyframe(time, key.Field("value").Float(0f, 1f));
        }
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            float slope = (keys[i + 1].value - keys[i].value) / (keys[i + 1].time - keys[i].time);
            keys[i].outTangent = slope;
            keys[i + 1].inTangent = slope;
        }
        return keys;
    }
}
