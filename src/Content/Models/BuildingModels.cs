using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Palette;

namespace Kestrune.Content;

/// <summary>Which look fits which plot, and the working parts that some buildings carry besides their stages.</summary>
internal static class BuildingModels
{
    /// <summary>Null when <paramref name="style"/> suits a plot of that kind and side, otherwise why not.</summary>
    public static string? Fits(BuildingStyle style, BaseType type, bool enemy)
    {
        bool enemyStyle = style >= BuildingStyle.EnemyTownHall;
        if (enemyStyle != enemy) return enemy ? "it is a look of the player's base" : "it is a look of the enemy base";
        return style switch
        {
            BuildingStyle.TownHall => Needs(type == BaseType.PlayerTownHall, "the town hall"),
            BuildingStyle.Market => Needs(type == BaseType.Marketplace, "the marketplace"),
            BuildingStyle.Mine => Needs(type == BaseType.AutoMiner, "the automatic mine"),
            BuildingStyle.Blacksmith => Needs(type == BaseType.Blacksmith, "the blacksmith"),
            BuildingStyle.Hospital => Needs(type == BaseType.Hospital, "the hospital"),
            BuildingStyle.WatchTower => Needs(type is BaseType.WatchTower or BaseType.WatchTower2, "a watch tower"),
            BuildingStyle.Barrack => Needs(AIManager.BaseToNPC.ContainsKey(type), "a barrack"),
            BuildingStyle.EnemyTownHall => Needs(type == BaseType.EnemyTownHall, "the enemy town hall"),
            _ => Needs(type != BaseType.EnemyTownHall, "an enemy structure other than the town hall"),
        };
    }

    static string? Needs(bool ok, string what) => ok ? null : "it is the look of " + what;

    // ---------------- watch towers ----------------

    public const int TowerRingBricks = 8;
    public const float TowerRadius = 1.3f;

    /// <summary>Height of the wall of a tower of <paramref name="bricks"/> blocks, above its plinth.</summary>
    public static float TowerWallHeight(int bricks) => (bricks + TowerRingBricks - 1) / TowerRingBricks * BrickModels.BlockSize.Y;

    /// <summary>The wall's slots, one block per brick in rings from the bottom up, every other ring turned half a block.</summary>
    public static Transform TowerWall(Transform plot, int bricks)
    {
        var root = Kit.Child(plot, "TowerBricks", new Vector3(0f, BuildingLooks.TowerPlinth, 0f)).transform;
        var size = BrickModels.BlockSize;
        for (int i = 0; i < bricks; i++)
        {
            int ring = i / TowerRingBricks;
            float deg = (i % TowerRingBricks + 0.5f * (ring % 2)) * 360f / TowerRingBricks;
            float rad = deg * MathF.PI / 180f;
            var at = new Vector3(TowerRadius * MathF.Sin(rad), size.Y * (ring + 0.5f), TowerRadius * MathF.Cos(rad));
            Kit.Add(root, new Part(PrimitiveMesh.Box, at, size, ring % 2 == 0 ? Stone : StoneDark, new Vector3(0f, deg, 0f)),
                "Slot" + i.ToString(CultureInfo.InvariantCulture));
        }
        return root;
    }

    /// <summary>The tower's top: a platform with battlements, standing on the wall.</summary>
    public static Transform TowerTop(Transform plot, float height)
    {
        var top = Kit.Child(plot, "Top", new Vector3(0f, height, 0f)).transform;
        Kit.Add(top, Part.Cylinder(0f, 0.12f, 0f, 3.3f, 0.24f, StoneDark));
        for (int i = 0; i < 8; i++)
        {
            float deg = i * 45f + 22.5f;
            float rad = deg * MathF.PI / 180f;
            Kit.Add(top, Part.Box(1.45f * MathF.Sin(rad), 0.5f, 1.45f * MathF.Cos(rad), 0.55f, 0.5f, 0.4f, Stone, yaw: deg));
        }
        return top;
    }

    /// <summary>The cannon on the tower's top, aimed up the field (+z).</summary>
    public static GameObject TowerCannon(Transform plot, float height)
    {
        var canon = Kit.Child(plot, "Canon", new Vector3(0f, height + 0.24f, 0f));
        var t = canon.transform;
        Kit.Add(t, Part.Box(0f, 0.22f, 0f, 0.75f, 0.32f, 0.95f, DarkWood));
        Kit.Add(t, Part.Cylinder(0f, 0.55f, 0.3f, 0.42f, 1.3f, Iron, pitch: 75f));
        Kit.Add(t, Part.Sphere(0f, 0.48f, -0.3f, 0.46f, 0.46f, 0.46f, Iron));
        foreach (float x in new[] { -0.42f, 0.42f }) Kit.Add(t, Part.Cylinder(x, 0.22f, 0f, 0.55f, 0.1f, DarkWood, roll: 90f));
        return canon;
    }

    // ---------------- the automatic mine ----------------

    const int TrolleyBricks = 6;
    const int StoreBricks = 12;

    /// <summary>The mine's works on its finished stage: trolley on the rails, store pile, label and the collection spot.</summary>
    public static AutoMiner MineWorks(Transform stage, GameObject brickLook)
    {
        var works = Kit.Child(stage, "AutoMiner", new Vector3(BuildingLooks.MinePileX, 0f, BuildingLooks.MinePileZ));
        var rails = Kit.Child(stage, "Rails", new Vector3(BuildingLooks.MineRailsX, 0.26f, BuildingLooks.MineRailsZ)).transform;
        var trolley = Kit.Child(rails, "Trolley").transform;
        Kit.Add(trolley, Part.Box(0f, 0.42f, 0f, 1.3f, 0.55f, 0.95f, Steel));
        Kit.Add(trolley, Part.Box(0f, 0.72f, 0f, 1.4f, 0.08f, 1.05f, Iron));
        foreach (var (x, z) in new[] { (-0.42f, -0.45f), (0.42f, -0.45f), (-0.42f, 0.45f), (0.42f, 0.45f) })
            Kit.Add(trolley, Part.Cylinder(x, 0.14f, z, 0.3f, 0.08f, Iron, pitch: 90f));
        var load = Kit.Child(trolley, "Bricks", new Vector3(0f, 0.8f, 0f)).transform;
        for (int i = 0; i < TrolleyBricks; i++)
        {
            var at = new Vector3(-0.3f + (i % 3) * 0.3f, (i / 3) * 0.22f, i % 2 == 0 ? -0.12f : 0.12f);
            Brick(load, "Brick" + i.ToString(CultureInfo.InvariantCulture), at, brickLook, i * 37f);
        }

        var pile = Kit.Child(works.transform, "StorePile", new Vector3(0f, 0.36f, 0f)).transform;
        for (int i = 0; i < StoreBricks; i++)
        {
            int layer = i / 4, k = i % 4;
            var at = new Vector3(-0.5f + (k % 2) * 1f, 0.16f + layer * 0.3f, -0.35f + (k / 2) * 0.7f);
            Brick(pile, "Brick" + i.ToString(CultureInfo.InvariantCulture), at, brickLook, layer % 2 == 0 ? 0f : 90f);
        }
        var send = Kit.Child(works.transform, "SendPoint", new Vector3(0f, 0.7f, 0f));

        // Over the middle of the rails, clear of the hero at the pile.
        var label = HudModels.PlotLabel(works.transform, new Vector3(3.4f, 3.2f, 2.3f));
        label.gameObject.SetActive(false);

        var spot = works.AddComponent<BoxCollider>();
        spot.isTrigger = true;
        spot.size = new Vector3(3f, 2f, 3f);
        // Reaching out over the mine's front edge, so the hero walks into it from the front.
        spot.center = new Vector3(0f, 1f, -0.7f);

        var miner = works.AddComponent<AutoMiner>();
        miner.trolley = trolley;
        miner.trolleyBricksRoot = load;
        miner.trolleyBrickSendPoint = send.transform;
        miner.storeBricksRoot = pile;
        miner.brickCountText = label;
        return miner;
    }

    static void Brick(Transform parent, string name, Vector3 at, GameObject look, float yaw)
    {
        var model = look.transform.GetChild(0);
        var go = Kit.Child(parent, name, at);
        go.transform.localRotation = Quat.Euler(0f, yaw, 0f);
        go.transform.localScale = model.localScale;
        var r = go.AddComponent<MeshRenderer>();
        var mr = model.GetComponent<MeshRenderer>()!;
        r.mesh = mr.mesh;
        r.sharedMaterial = mr.sharedMaterial;
    }

    // ---------------- barracks ----------------

    /// <summary>The kind's emblem on the barrack's signboard and its flag.</summary>
    public static void BarrackEmblems(Transform stage, NPCType kind)
    {
        Kit.Picture(stage, "Emblem", GameIcons.Emblem(kind), BuildingLooks.BarrackEmblem, 0.9f, Palette.RoofDark);
        Kit.Picture(stage, "FlagEmblem", GameIcons.Emblem(kind), BuildingLooks.BarrackFlagEmblem, 0.55f, Color.White);
    }

    /// <summary>A small picture on a building's gold sign.</summary>
    public static void SignIcon(Transform stage, Sprite sprite, Vector3 at, float size) =>
        Kit.Picture(stage, "SignIcon", sprite, at, size, Color.White);
}
