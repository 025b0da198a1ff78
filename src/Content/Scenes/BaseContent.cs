using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The building plots of both bases, from the plot table, and the source of their effects.</summary>
internal static class BaseContent
{
    /// <summary>Extra reach of a plot's trigger around its building.</summary>
    public const float TriggerMargin = 0.4f;

    /// <summary>Side of the square upgrade zone in front of a building.</summary>
    public const float ZoneSize = 2f;

    public static void Build(GameSceneParts scene)
    {
        var factory = new GameObject("Factory").AddComponent<Factory>();
        factory.buildStepParticle = EffectModels.BuildStep();
        factory.buildCompleteParticle = EffectModels.BuildComplete();

        var bricks = BrickModels.All();
        foreach (var info in scene.Bases.Plots) scene.Plots.Add(Plot(info, bricks));
    }

    /// <summary>One plot with its look, label, upgrade zone and working parts.</summary>
    internal static BaseController Plot(PlotInfo info, Dictionary<BrickKind, GameObject> bricks)
    {
        var look = BuildingLooks.For(info.Style);
        var go = new GameObject(info.Name) { layer = Layer.Objects };
        go.transform.position = info.Position;
        var plot = go.transform;

        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(look.Width + 2f * TriggerMargin, 3f, look.Depth + 2f * TriggerMargin);
        trigger.center = new Vector3(0f, 1.5f, 0f);

        var steps = BuildingStages.Build(plot, look, info.Stages);
        // A building between the camera and the hero fades while it hides him.
        foreach (var step in steps) step.gameObject.AddComponent<OccluderFade>();
        var finished = steps[^1];
        Solid(finished, info.Style, look);

        var controller = go.AddComponent<BaseController>();
        controller.isEnemy = info.IsEnemy;
        controller.baseType = info.BaseType;
        controller.brickToUpgrade = info.BrickToUpgrade;
        controller.steps = steps;
        controller.baseIndex = (int)info.BaseType;
        var templates = new GameObject[info.BrickTemplates.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = bricks[info.BrickTemplates[i]];
        controller.brickTemplates = templates;

        if (!info.IsEnemy)
        {
            controller.label = HudModels.PlotLabel(plot, new Vector3(0f, 3.2f, 0f));
            UpgradeZone(plot, new Vector3(0f, 0f, -look.Depth * 0.5f - ZoneSize * 0.5f));
        }

        switch (info.Style)
        {
            case BuildingStyle.Barrack:
                Barrack(plot, finished, info.BaseType, look);
                break;
            case BuildingStyle.Mine:
                BuildingModels.MineWorks(finished, templates[0]);
                break;
            case BuildingStyle.WatchTower:
                WatchTower(go, info.BrickToUpgrade);
                break;
            case BuildingStyle.Market:
                BuildingModels.SignIcon(finished, GameIcons.Coin, new Vector3(0f, 2.55f, -2.0f), 0.5f);
                break;
            case BuildingStyle.Blacksmith:
                BuildingModels.SignIcon(finished, Sprites.Sword, new Vector3(-1.7f, 2.95f, -1.25f), 0.55f);
                break;
        }
        return controller;
    }

    /// <summary>Height of the blocks that keep the hero (and soldiers) out of a standing building.</summary>
    public const float SolidHeight = 3f;

    // The mine's rock mountain, in the plot's space: the rest of the mine (rails, store pile) is walked on.
    static readonly Vector3 MineRockCenter = new(3.6f, 0f, 0.8f);
    static readonly Vector3 MineRockSize = new(4.4f, 0f, 5.8f);

    /// <summary>
    /// Makes a finished building solid: a block under its finished stage, so it stands and falls with that
    /// stage, cut out of the navigation surface as well. Plots under construction stay open to walk in.
    /// </summary>
    static void Solid(Transform finished, BuildingStyle style, BuildingLook look)
    {
        var center = Vector3.Zero;
        var size = new Vector3(look.Width, SolidHeight, look.Depth);
        if (style == BuildingStyle.Mine)
        {
            center = MineRockCenter;
            size = MineRockSize with { Y = SolidHeight };
        }
        var solid = Kit.Child(finished, "Solid", center);
        if (style is BuildingStyle.WatchTower or BuildingStyle.EnemyTower)
        {
            var round = solid.AddComponent<CapsuleCollider>();
            round.radius = look.Width * 0.5f - 0.1f;
            round.height = SolidHeight + 2f * round.radius;
            round.center = new Vector3(0f, SolidHeight * 0.5f, 0f);
        }
        else
        {
            var box = solid.AddComponent<BoxCollider>();
            box.size = size;
            box.center = new Vector3(0f, SolidHeight * 0.5f, 0f);
        }
        var obstacle = solid.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.center = new Vector3(0f, SolidHeight * 0.5f, 0f);
        obstacle.carving = true;
    }

    // The pad in front of the building that opens its popup once it stands; hidden until then.
    static void UpgradeZone(Transform plot, Vector3 at)
    {
        var zone = Kit.Child(plot, "UpgradeZone", at);
        Kit.Add(zone.transform, Part.Box(0f, 0.03f, 0f, ZoneSize, 0.06f, ZoneSize, Palette.Banner), "Pad", shadows: false);
        Kit.Add(zone.transform, Part.Box(0f, 0.05f, 0f, ZoneSize - 0.5f, 0.06f, ZoneSize - 0.5f, Palette.Cream), "Inner", shadows: false);
        var arrow = Kit.Child(zone.transform, "Mark", new Vector3(0f, 0.1f, 0f)).AddComponent<SpriteRenderer>();
        arrow.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        arrow.sprite = Sprites.Arrow;
        arrow.size = new Vector2(1.1f, 1.1f);
        arrow.color = Palette.RoofDark;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(ZoneSize, 2f, ZoneSize);
        box.center = new Vector3(0f, 1f, 0f);
        zone.AddComponent<BaseUpgradePopup>();
        zone.SetActive(false);
    }

    static void Barrack(Transform plot, Transform finished, BaseType type, BuildingLook look)
    {
        var kind = AIManager.BaseToNPC[type];
        BuildingModels.BarrackEmblems(finished, kind);
        HudModels.SpawnRing(finished, new Vector3(0f, 5f, -0.6f), kind, AIManager.SpawnTimes[type], Palette.Gold);
        // Where its soldiers appear: behind the barrack, towards the defence line.
        Kit.Child(plot, "SpawnPoint", new Vector3(0f, 0f, look.Depth * 0.5f + 1.5f));
    }

    static void WatchTower(GameObject go, int bricks)
    {
        var plot = go.transform;
        var wall = BuildingModels.TowerWall(plot, bricks);
        float topHeight = BuildingLooks.TowerPlinth + BuildingModels.TowerWallHeight(bricks);
        var top = BuildingModels.TowerTop(plot, topHeight);
        var canon = BuildingModels.TowerCannon(plot, topHeight);
        foreach (var part in new[] { wall.gameObject, top.gameObject, canon }) part.AddComponent<OccluderFade>();
        var builder = go.AddComponent<WatchTowerBuilder>();
        builder.towerBrickRoot = wall;
        builder.top = top;
        builder.canon = canon;
        builder.towerParticle = EffectModels.TowerDust(plot, new Vector3(0f, topHeight, 0f));
    }
}
