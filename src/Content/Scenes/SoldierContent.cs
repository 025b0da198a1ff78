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
    /// <summary>Defence lines: the player's rows across the field between the barracks and the halfway volumes.</summary>
    public static float PlayerDefenceZ(NPCType kind) => kind switch
    {
        NPCType.Giant => 36f,
        NPCType.Swordsman => 34.5f,
        NPCType.Spearman => 33f,
        NPCType.SpearHorseman => 31.5f,
        NPCType.Horseman => 30f,
        NPCType.Archer => 28.5f,
        NPCType.Pyromancer => 27f,
        NPCType.GriffinRider => 25.5f,
        _ => 24f,
    };

    /// <summary>The enemy's rows mirror the player's in front of its base.</summary>
    public static float EnemyDefenceZ(NPCType kind) => 120f - PlayerDefenceZ(kind);

    /// <summary>How far a side's attack line lies beyond its defence line.</summary>
    public const float AttackReach = 36f;

    /// <summary>Half the width of a line; the wide kinds stand further apart.</summary>
    public static float HalfWidth(NPCType kind) => kind is NPCType.Giant or NPCType.Balista or NPCType.GriffinRider or NPCType.Horseman or NPCType.SpearHorseman ? 15f : 11f;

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
        scene.Projectiles = shots;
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
            var tuning = scene.Soldiers[kind];
            var barrack = FindBarrack(scene, kind);
            var entry = barrack.gameObject.AddComponent<SoldierSpawnInfo>();
            Fill(entry, kind, false, tuning, shots, lines);
            entry.spawnPoint = barrack.transform.Find("SpawnPoint") ?? barrack.transform;
            entry.radialTimerUI = barrack.GetComponentInChildren<RadialTimerUI>(true);
            player[(int)kind] = entry;

            var enemyEntry = Kit.Child(enemySpawns, "Enemy " + kind).AddComponent<SoldierSpawnInfo>();
            Fill(enemyEntry, kind, true, tuning, shots, lines);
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

    static void Fill(SoldierSpawnInfo entry, NPCType kind, bool enemy, SoldierTuning tuning, Projectiles shots, Transform lines)
    {
        entry.isEnemy = enemy;
        entry.npcType = kind;
        entry.spawnTime = tuning.SpawnTime;
        entry.soldierTemplate = SoldierTemplates.Make(kind, enemy, elite: false, tuning, shots);
        entry.eliteTemplate = SoldierTemplates.Make(kind, enemy, elite: true, tuning, shots);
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
