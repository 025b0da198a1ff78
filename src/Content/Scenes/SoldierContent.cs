using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The soldiers of both sides: a template per kind, side and elite rank, the projectiles they loose, the
/// spawn entries (the player's on the barracks, the enemy's in its base) with their defence and attack
/// lines, and the wave director's object with the spawner.
/// </summary>
internal static class SoldierContent
{
    /// <summary>Defence lines: the player's rows between the barracks and the halfway volumes, the big ones in front.</summary>
    public static float PlayerDefenceZ(NPCType kind) => kind switch
    {
        NPCType.Giant => 39f,
        NPCType.Swordsman => 37f,
        NPCType.Spearman => 35f,
        NPCType.SpearHorseman => 33f,
        NPCType.Horseman => 31f,
        NPCType.Archer => 29f,
        NPCType.Pyromancer => 27.5f,
        NPCType.GriffinRider => 26f,
        _ => 24f,
    };

    /// <summary>The enemy's rows mirror the player's in front of its base.</summary>
    public static float EnemyDefenceZ(NPCType kind) => 118f - PlayerDefenceZ(kind);

    /// <summary>How far a side's attack line lies beyond its defence line.</summary>
    public const float AttackReach = 36f;

    /// <summary>
    /// Half the length of a kind's lines. A slot is a twentieth of the line, so the big kinds get long lines
    /// and keep a body's width between them.
    /// </summary>
    public static float HalfWidth(NPCType kind) => kind switch
    {
        NPCType.Balista => 25f,
        NPCType.Giant => 23f,
        NPCType.Horseman or NPCType.SpearHorseman or NPCType.GriffinRider => 19f,
        _ => 13f,
    };

    /// <summary>Where the enemy's soldiers appear: a row between its towers.</summary>
    public static Vector3 EnemySpawnPoint(NPCType kind) => new(-8f + 2f * (int)kind, 0f, 106f);

    /// <summary>The projectile and effect templates both sides share.</summary>
    internal sealed class Projectiles
    {
        public GameObject Arrow = null!, Bolt = null!, Hammer = null!, FireBall = null!;
        public ParticleSystem Explosion = null!;

        public static Projectiles Make() => new()
        {
            Arrow = SoldierModels.ArrowTemplate(),
            Bolt = SoldierModels.BoltTemplate(),
            Hammer = SoldierModels.HammerTemplate(),
            FireBall = SoldierModels.FireBallTemplate(),
            Explosion = SoldierModels.ExplosionTemplate(),
        };
    }

    public static void Build(GameSceneParts scene)
    {
        var shots = Projectiles.Make();
        var director = new GameObject("AIManager");
        var manager = director.AddComponent<AIManager>();
        director.AddComponent<AISpawner>();
        var kinds = Enum.GetValues<NPCType>();
        var player = new SoldierSpawnInfo[kinds.Length];
        var enemy = new SoldierSpawnInfo[kinds.Length];
        var lines = new GameObject("Lines").transform;
        var enemySpawns = new GameObject("EnemySpawns").transform;
        foreach (var kind in kinds)
        {
            var barrack = FindBarrack(scene, kind);
            var entry = barrack.gameObject.AddComponent<SoldierSpawnInfo>();
            Fill(entry, kind, false, scene.Soldiers, shots, lines);
            entry.spawnPoint = barrack.transform.Find("SpawnPoint") ?? barrack.transform;
            entry.radialTimerUI = barrack.GetComponentInChildren<RadialTimerUI>(true);
            player[(int)kind] = entry;

            var enemyEntry = Kit.Child(enemySpawns, "Enemy " + kind).AddComponent<SoldierSpawnInfo>();
            Fill(enemyEntry, kind, true, scene.Soldiers, shots, lines);
            enemyEntry.spawnPoint = Kit.Child(enemyEntry.transform, "SpawnPoint", EnemySpawnPoint(kind)).transform;
            enemy[(int)kind] = enemyEntry;
        }
        manager.npcSpawnDataList = player;
        manager.enemySpawnDataList = enemy;
        scene.Director = manager;
    }

    static BaseController FindBarrack(GameSceneParts scene, NPCType kind)
    {
        foreach (var plot in scene.Plots)
        {
            if (!plot.isEnemy && AIManager.BaseToNPC.TryGetValue(plot.baseType, out var k) && k == kind) return plot;
        }
        throw new InvalidOperationException("the player's base has no barrack for " + kind);
    }

    static void Fill(SoldierSpawnInfo entry, NPCType kind, bool enemy, SoldierTable table, Projectiles shots, Transform lines)
    {
        entry.isEnemy = enemy;
        entry.npcType = kind;
        entry.spawnTime = table[kind].SpawnTime;
        entry.soldierTemplate = SoldierTemplates.Make(kind, enemy, elite: false, table, shots);
        entry.eliteTemplate = SoldierTemplates.Make(kind, enemy, elite: true, table, shots);
        string side = enemy ? "Enemy " : "Player ";
        float defence = enemy ? EnemyDefenceZ(kind) : PlayerDefenceZ(kind);
        float attack = enemy ? defence - AttackReach : defence + AttackReach;
        // The middle of each line stands a little forward of its ends.
        float bow = enemy ? -1.2f : 1.2f;
        entry.defendLine = Line(lines, side + kind + " DefendLine", defence, HalfWidth(kind), bow);
        entry.attackLine = Line(lines, side + kind + " AttackLine", attack, HalfWidth(kind), bow);
    }

    /// <summary>A line across the field at <paramref name="z"/>: its first child carries the path, from left to right.</summary>
    static Transform Line(Transform parent, string name, float z, float halfWidth, float bow)
    {
        var line = Kit.Child(parent, name, new Vector3(0f, 0f, z)).transform;
        var path = Kit.Child(line, "Path").AddComponent<PathCurve>();
        path.points = [new Vector3(-halfWidth, 0f, -bow), new Vector3(0f, 0f, 0f), new Vector3(halfWidth, 0f, -bow)];
        path.smooth = true;
        return line;
    }
}
