namespace Kestrune.Content;

/// <summary>
/// The tower cannons' tuning, read from cannons.json: how far round its aim point a cannon sees intruders,
/// and the splash radius and top damage of the enemy's cannons (the player's follow their tower's level).
/// </summary>
public sealed class CannonTable
{
    public const string FileName = "cannons.json";

    CannonTable(float detectionRadius, float enemyDamageRadius, float enemyMaxDamage)
    {
        DetectionRadius = detectionRadius;
        EnemyDamageRadius = enemyDamageRadius;
        EnemyMaxDamage = enemyMaxDamage;
    }

    /// <summary>Radius of the detection volume round the aim point.</summary>
    public float DetectionRadius { get; }

    public float EnemyDamageRadius { get; }

    public float EnemyMaxDamage { get; }

    /// <summary>Reads and checks the file: every field present and in range.</summary>
    public static CannonTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("detectionRadius", "enemy");
        var enemy = root.Field("enemy").Object("damageRadius", "maxDamage");
        return new CannonTable(
            root.Field("detectionRadius").Float(1f, 40f),
            enemy.Field("damageRadius").Float(0.5f, 20f),
            enemy.Field("maxDamage").Float(Canon.MinDamage, 10_000f));
    }
}
