using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>The field: ground, paths, decoration, rock fields and the trigger volumes of the halves.</summary>
internal static class FieldContent
{
    /// <summary>Where the enemy half begins: the hero takes up the sword here.</summary>
    public const float CommandLineZ = 40f;

    /// <summary>How far the hero may walk: |x| up to this, z between the two ends.</summary>
    public const float EdgeX = 30.5f;
    public const float BackZ = -27f;
    public const float FrontZ = 127f;

    /// <summary>
    /// The walkable ground of soldiers and mounts: x from -45 to 45 and z from -45 to 130, the whole
    /// field with the lower-left corner where freed mounts walk off.
    /// </summary>
    public static readonly Vector3 WalkableCenter = new(0f, 0f, 42.5f);
    public static readonly Vector3 WalkableSize = new(90f, 0f, 175f);

    /// <summary>Half the width of the middle path, which nothing may block.</summary>
    public const float PathHalfWidth = 3f;

    /// <summary>The rocks of the two fields on the flanks of the player's base.</summary>
    public static readonly Vector3[] RockPositions =
    [
        new(17f, 0f, -9f), new(22f, 0f, -5.5f), new(17.5f, 0f, -1.5f), new(22.5f, 0f, 2.5f), new(17.5f, 0f, 6f), new(21.5f, 0f, 10f),
        new(-17f, 0f, -8f), new(-22f, 0f, -4.5f), new(-17.5f, 0f, -0.5f), new(-22.5f, 0f, 3.5f), new(-17.5f, 0f, 7f), new(-21.5f, 0f, 11f),
    ];

    public static void Build(GameSceneParts scene)
    {
        scene.Surface = Walkable();
        Ground();
        var decor = new GameObject("Decoration").transform;
        Paths(decor);
        Trees(decor);
        Small(decor);
        Rocks();
        Volumes();
        Edges();
    }

    static NavSurface Walkable()
    {
        var surface = new GameObject("NavSurface").AddComponent<NavSurface>();
        surface.center = WalkableCenter;
        surface.size = WalkableSize;
        return surface;
    }

    static void Ground()
    {
        // The field runs from z -25 to 125 and x -30 to 30, with room in the lower-left corner for freed
        // mounts; the enemy's half in a darker green.
        GroundPiece("Ground", 5f, 110f, FieldHeroPalette.Grass);
        GroundPiece("EnemyGround", 105f, 90f, FieldHeroPalette.GrassEnemy);
    }

    static void GroundPiece(string name, float z, float length, Material m)
    {
        var ground = new GameObject(name) { layer = Layer.Ground };
        ground.transform.position = new Vector3(0f, -0.05f, z);
        ground.transform.localScale = new Vector3(90f, 0.1f, length);
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.sharedMaterial = m;
        r.castShadows = false;
    }

    static void Paths(Transform decor)
    {
        var paths = Pivot(decor, "Paths", Vector3.Zero);
        // Up the middle, from the town hall to the enemy's.
        Box(paths, "MainPath", new Vector3(0f, 0f, 50f), new Vector3(PathHalfWidth * 2f, 0.02f, 150f), FieldHeroPalette.Sand);
        // The battle ground where both sides' attack paths cross.
        Box(paths, "BattleGround", new Vector3(0f, 0.004f, 62f), new Vector3(30f, 0.02f, 30f), FieldHeroPalette.SandDark);
        Box(paths, "EnemySquare", new Vector3(0f, 0.004f, 110f), new Vector3(20f, 0.02f, 16f), FieldHeroPalette.Sand);
    }

    static void Trees(Transform decor)
    {
        var trees = Pivot(decor, "Trees", Vector3.Zero);
        for (int i = 0; i < 18; i++)
        {
            float z = -28f + i * 8.5f;
            float wobble = (i * 7 % 5) * 0.6f;
            if (i % 2 == 0)
            {
                FieldProps.PineTree(trees, new Vector3(-33f - wobble, 0f, z), 1.1f + 0.1f * (i % 3));
                FieldProps.RoundTree(trees, new Vector3(34f + wobble, 0f, z + 3f), 1f + 0.1f * (i % 4));
            }
            else
            {
                FieldProps.RoundTree(trees, new Vector3(-34f - wobble, 0f, z + 2f), 1f + 0.1f * (i % 3));
                FieldProps.PineTree(trees, new Vector3(33f + wobble, 0f, z), 1.1f + 0.1f * (i % 4));
            }
        }
        // Behind the base, and the lower-left corner where freed mounts wander off.
        for (int i = 0; i < 8; i++)
        {
            FieldProps.RoundTree(trees, new Vector3(-26f + i * 7.5f, 0f, -31f - (i % 2) * 2f), 1.1f);
            FieldProps.PineTree(trees, new Vector3(-40f + (i % 3) * 4f, 0f, -36f + i * 3f), 1.2f);
        }
    }

    static void Small(Transform decor)
    {
        var small = Pivot(decor, "Small", Vector3.Zero);
        for (int i = 0; i < 14; i++)
        {
            float z = -18f + i * 7f;
            float side = i % 2 == 0 ? 1f : -1f;
            FieldProps.Bush(small, new Vector3(side * (27f + i % 3), 0f, z), 0.9f + 0.1f * (i % 3));
            FieldProps.Flowers(small, new Vector3(-side * (26f + i % 2), 0f, z + 2.5f), i);
            FieldProps.Pebbles(small, new Vector3(side * (12f + i % 4), 0f, z + 40f), i);
        }
        // Flowers and pebbles around the rock fields, clear of the rocks themselves.
        for (int i = 0; i < 6; i++)
        {
            FieldProps.Flowers(small, new Vector3(25.5f, 0f, -8f + i * 4f), i + 20);
            FieldProps.Flowers(small, new Vector3(-25.5f, 0f, -7f + i * 4f), i + 30);
            FieldProps.Pebbles(small, new Vector3(14f, 0f, -12f + i * 5f), i + 40);
            FieldProps.Pebbles(small, new Vector3(-14f, 0f, -11f + i * 5f), i + 50);
        }
        FieldProps.Fence(small, new Vector3(-29f, 0f, -24f), new Vector3(-29f, 0f, 20f));
        FieldProps.Fence(small, new Vector3(29f, 0f, -24f), new Vector3(29f, 0f, 20f));
        for (int i = 0; i < 3; i++)
        {
            FieldProps.Banner(small, new Vector3(-7f, 0f, CommandLineZ - 18f - i * 6f), FieldHeroPalette.Banner);
            FieldProps.Banner(small, new Vector3(7f, 0f, CommandLineZ - 18f - i * 6f), FieldHeroPalette.Banner);
            FieldProps.Banner(small, new Vector3(-7f, 0f, 92f + i * 6f), FieldHeroPalette.BannerEnemy);
            FieldProps.Banner(small, new Vector3(7f, 0f, 92f + i * 6f), FieldHeroPalette.BannerEnemy);
        }
    }

    /// <summary>The solid core of a standing rock: the hero stops at it with the pieces in reach of his axe.</summary>
    public const float RockCoreRadius = 0.55f;
    public const float RockCoreHeight = 1.2f;

    static void Rocks()
    {
        var template = RockModel.Template();
        using (Runtime.Current.TemplateScope()) RockCore(template);
        new GameObject("RockSpawner").AddComponent<RockSpawner>().rockTemplate = template;
        for (int i = 0; i < RockPositions.Length; i++)
        {
            var rock = EngineObject.Instantiate(template, RockPositions[i], Quat.Euler(0f, i * 47f % 360f, 0f));
            rock.name = "Rock " + i;
        }
    }

    // Beside the pieces, not among them: the axe's box finds only stone, and the rock drops its core once no
    // piece stands. It is cut out of the navigation surface too.
    static void RockCore(GameObject rock)
    {
        var core = new GameObject("Core");
        core.transform.SetParent(rock.transform, false);
        var body = core.AddComponent<CapsuleCollider>();
        body.radius = RockCoreRadius;
        body.height = RockCoreHeight;
        body.center = new Vector3(0f, RockCoreHeight * 0.5f, 0f);
        var obstacle = core.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(RockCoreRadius * 2f, RockCoreHeight, RockCoreRadius * 2f);
        obstacle.center = body.center;
        obstacle.carving = true;
        rock.GetComponent<RockController>()!.solid = core;
    }

    static void Volumes()
    {
        // The hero takes up the sword on entering the enemy's half.
        Volume("Command", Tag.Command, CommandLineZ);
        Volume("EnemyBase", Tag.EnemyBase, CommandLineZ + 4f);
    }

    /// <summary>Unseen walls along the field's edges keep the hero on it.</summary>
    static void Edges()
    {
        var edges = new GameObject("FieldEdges").transform;
        Wall(edges, "Left", new Vector3(-EdgeX - 0.5f, 1.5f, 50f), new Vector3(1f, 3f, 160f));
        Wall(edges, "Right", new Vector3(EdgeX + 0.5f, 1.5f, 50f), new Vector3(1f, 3f, 160f));
        Wall(edges, "Back", new Vector3(0f, 1.5f, BackZ - 0.5f), new Vector3(EdgeX * 2f + 2f, 3f, 1f));
        Wall(edges, "Front", new Vector3(0f, 1.5f, FrontZ + 0.5f), new Vector3(EdgeX * 2f + 2f, 3f, 1f));
    }

    static void Wall(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    static void Volume(string name, string tag, float z)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(0f, 2f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(60f, 4f, 2f);
    }
}
