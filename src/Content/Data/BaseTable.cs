using System.Numerics;

namespace Kestrune.Content;

/// <summary>One building plot of either base, as the tuning file describes it.</summary>
public sealed class PlotInfo
{
    public required BaseType BaseType { get; init; }

    public required bool IsEnemy { get; init; }

    public required BuildingStyle Style { get; init; }

    /// <summary>Centre of the plot on the ground.</summary>
    public required Vector3 Position { get; init; }

    public required int BrickToUpgrade { get; init; }

    /// <summary>Number of construction stages; the last is the finished building.</summary>
    public required int Stages { get; init; }

    public required IReadOnlyList<BrickKind> BrickTemplates { get; init; }

    /// <summary>"player BarrackArcher" or "enemy WatchTower", for messages.</summary>
    public string Name => (IsEnemy ? "enemy " : "player ") + BaseType;
}

/// <summary>The building plots of both bases, read from bases.json.</summary>
public sealed class BaseTable
{
    public const string FileName = "bases.json";

    /// <summary>Structures that can fall use stage 3 as their standing building, so they have exactly four stages.</summary>
    public const int StructureStages = 4;

    BaseTable(IReadOnlyList<PlotInfo> plots) => Plots = plots;

    public IReadOnlyList<PlotInfo> Plots { get; }

    /// <summary>
    /// Reads and checks the file: every field present and of its type; every building of the player's base
    /// once and the enemy town hall once; each look on a plot it fits; at least two stages (exactly four for
    /// town halls, watch towers and enemy structures); at least one brick template; bricks to pour on every
    /// player plot and none on enemy plots; positions on the field.
    /// </summary>
    public static BaseTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("plots");
        var list = root.Field("plots");
        var plots = new List<PlotInfo>();
        var playerSeen = new Dictionary<BaseType, string>();
        string? enemyHall = null;
        foreach (var node in list.List())
        {
            node.Object("baseType", "side", "style", "position", "brickToUpgrade", "stages", "brickTemplates");
            var typeNode = node.Field("baseType");
            var type = typeNode.Name<BaseType>("a building kind");
            var sideNode = node.Field("side");
            string side = sideNode.Text();
            if (side != "player" && side != "enemy") throw sideNode.Error("must be \"player\" or \"enemy\", not " + System.Text.Json.JsonSerializer.Serialize(side));
            bool enemy = side == "enemy";
            string name = side + " " + type;

            if (!enemy)
            {
                if (type == BaseType.EnemyTownHall) throw typeNode.Error("the enemy town hall cannot stand in the player's base");
                if (playerSeen.TryGetValue(type, out var first)) throw typeNode.Error("the player's " + type + " is listed twice (first at " + first + ")");
                playerSeen[type] = node.Path;
            }
            else if (type == BaseType.EnemyTownHall)
            {
                if (enemyHall is not null) throw typeNode.Error("the enemy town hall is listed twice (first at " + enemyHall + ")");
                enemyHall = node.Path;
            }

            var styleNode = node.Field("style");
            var style = styleNode.Name<BuildingStyle>("a building look");
            if (BuildingModels.Fits(style, type, enemy) is string misfit) throw styleNode.Error("the plot " + name + " cannot have the look " + style + ": " + misfit);

            var pos = node.Field("position").Object("x", "z");
            float x = pos.Field("x").Float(-30f, 30f);
            float z = pos.Field("z").Float(-25f, 125f);

            var bricksNode = node.Field("brickToUpgrade");
            int bricks = bricksNode.Int(min: 0);
            if (enemy && bricks != 0) throw bricksNode.Error("the plot " + name + " is an enemy structure and takes no bricks: it must be 0, not " + bricks);
            if (!enemy && bricks < 1) throw bricksNode.Error("the plot " + name + " needs at least one brick, not " + bricks);

            var stagesNode = node.Field("stages");
            int stages = stagesNode.Int();
            if (stages < 2) throw stagesNode.Error("the plot " + name + " needs at least two stages (the last is the finished building), not " + stages);
            if (IsStructure(type, enemy) && stages != StructureStages)
                throw stagesNode.Error("the plot " + name + " can fall and stands as its stage 3, so it needs exactly " + StructureStages + " stages, not " + stages);

            var templatesNode = node.Field("brickTemplates");
            var templates = new List<BrickKind>();
            foreach (var t in templatesNode.List()) templates.Add(t.Name<BrickKind>("a brick model"));
            if (templates.Count == 0) throw templatesNode.Error("the plot " + name + " needs at least one brick template");

            plots.Add(new PlotInfo
            {
                BaseType = type,
                IsEnemy = enemy,
                Style = style,
                Position = new Vector3(x, 0f, z),
                BrickToUpgrade = bricks,
                Stages = stages,
                BrickTemplates = templates,
            });
        }
        foreach (var type in Enum.GetValues<BaseType>())
        {
            if (type != BaseType.EnemyTownHall && !playerSeen.ContainsKey(type)) throw list.Error("has no plot for the player's " + type);
        }
        if (enemyHall is null) throw list.Error("has no plot for the enemy town hall");
        return new BaseTable(plots);
    }

    /// <summary>Town halls, watch towers and every enemy structure can be knocked down.</summary>
    public static bool IsStructure(BaseType type, bool enemy) =>
        enemy || type is BaseType.PlayerTownHall or BaseType.WatchTower or BaseType.WatchTower2;
}
