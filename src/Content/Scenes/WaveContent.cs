using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The wave director's scene: health and falls for every structure of both bases, the town halls' alarm
/// volumes, the enemy base laid out in the order the levels bring it (with its breakable props), the enemy
/// hero's two points, the victory chest, the portal home and the countdown panel on the screen.
/// </summary>
internal static class WaveContent
{
    /// <summary>Where the enemy hero waits before a wave, and where it marches when the wave starts.</summary>
    public static readonly Vector3 EnemyHeroDefendAt = new(0f, 0f, 101f);
    public static readonly Vector3 EnemyHeroAttackAt = new(0f, 0f, 32f);

    /// <summary>The victory chest, in front of the enemy town hall.</summary>
    public static readonly Vector3 ChestAt = new(0f, 0f, 109.5f);

    /// <summary>Health of a breakable prop; it never stands again once broken.</summary>
    public const int PropHealth = 60;

    /// <summary>How far beyond its building a town hall's alarm reaches.</summary>
    public const float AlarmMargin = 3f;

    /// <summary>The radius of the portal's trigger.</summary>
    public const float PortalRadius = 1.5f;

    /// <summary>
    /// A structure's health bar hangs at most this high, this far out in front of it (on the side the camera
    /// looks from): over the roof of a tall building it would be above the screen's top while the hero stands
    /// at it.
    /// </summary>
    public const float BarHeight = 2.2f, BarOut = 0.3f;

    public static void Build(GameSceneParts scene)
    {
        var director = scene.Director;
        var enemyBase = new GameObject("EnemyBase").transform;
        Transform? enemyHall = null, playerHall = null;
        var playerTowers = new List<Transform>();
        for (int i = 0; i < scene.Plots.Count; i++)
        {
            var plot = scene.Plots[i];
            var info = scene.Bases.Plots[i];
            var look = BuildingLooks.For(info.Style);
            if (plot.isEnemy)
            {
                EnemyStructure(plot, look);
                if (info.BaseType == BaseType.EnemyTownHall)
                {
                    enemyHall = plot.transform;
                    Alarm(plot.transform, look, Layer.Player);
                }
                else
                {
                    plot.transform.SetParent(enemyBase, true);
                }
            }
            else if (info.BaseType == BaseType.PlayerTownHall)
            {
                PlayerHall(plot, look);
                playerHall = plot.transform;
                Alarm(plot.transform, look, Layer.Enemy);
            }
            else if (info.BaseType is BaseType.WatchTower or BaseType.WatchTower2)
            {
                PlayerWatchTower(plot, info, look);
                playerTowers.Add(plot.transform);
            }
        }
        // After the listed structures, the props that join the base at its higher levels.
        Prop(StructureModels.Palisade(enemyBase, "Palisade", new Vector3(20f, 0f, 108f), 0f));
        Prop(StructureModels.Crates(enemyBase, "Crates", new Vector3(26f, 0f, 119f), 20f));

        director.enemyBase = enemyBase;
        director.enemyTownHall = enemyHall ?? throw new InvalidOperationException("the enemy base has no town hall");
        director.playerTownHall = playerHall ?? throw new InvalidOperationException("the player's base has no town hall");
        // The enemy attacks the watch towers and the town hall, in an order the shuffle changes.
        director.playerBasePos = new List<Transform>(playerTowers) { playerHall };
        director.enemyHeroDefendPoint = Point("EnemyHeroDefendPoint", EnemyHeroDefendAt);
        director.enemyHeroAttackPoint = Point("EnemyHeroAttackPoint", EnemyHeroAttackAt);

        scene.Chest = Chest();
        Portal();
        Countdown(scene.Canvas, director);
    }

    // The plot's own box (the trigger it was poured through) is what soldiers, arrows and the hero's sword hit.
    static void EnemyStructure(BaseController plot, BuildingLook look)
    {
        var go = plot.gameObject;
        go.tag = Tag.Enemy;
        var tower = go.AddComponent<EnemyTower>();
        bool hall = plot.baseType == BaseType.EnemyTownHall;
        float radius = MathF.Max(look.Width, look.Depth) * 0.4f;
        tower.fallParticle = hall ? StructureModels.SinkDust(plot.transform, radius) : StructureModels.FallDust(plot.transform, radius);
        HealthBar(plot.transform, look, Top(look) + 1f, hall ? 3.6f : 2.4f, Color.Rgb(222, 62, 52));
    }

    static void PlayerHall(BaseController plot, BuildingLook look)
    {
        var go = plot.gameObject;
        go.tag = Tag.Player;
        var hall = go.AddComponent<PlayerTownHall>();
        hall.fallParticle = StructureModels.SinkDust(plot.transform, MathF.Max(look.Width, look.Depth) * 0.4f);
        var bar = HealthBar(plot.transform, look, Top(look) + 1f, 3.6f, Color.Rgb(86, 204, 96));
        bar.gameObject.SetActive(false);
        hall.healthBar = bar.gameObject;
    }

    static void PlayerWatchTower(BaseController plot, PlotInfo info, BuildingLook look)
    {
        var go = plot.gameObject;
        go.tag = Tag.Player;
        var tower = go.AddComponent<PlayerTower>();
        tower.fallParticle = StructureModels.FallDust(plot.transform, look.Width * 0.5f);
        // Over the cannon of the finished tower, unless that is too high.
        float top = BuildingLooks.TowerPlinth + BuildingModels.TowerWallHeight(info.BrickToUpgrade) + 2.4f;
        var bar = HealthBar(plot.transform, look, top, 2.4f, Color.Rgb(86, 204, 96));
        bar.gameObject.SetActive(false);
    }

    // At the height asked for, or lower, in front of the building.
    static UIHealth HealthBar(Transform plot, BuildingLook look, float height, float width, Color color) =>
        HudModels.HealthBar(plot, new Vector3(0f, MathF.Min(height, BarHeight), -look.Depth * 0.5f - BarOut), width, color, autoFade: false);

    static float Top(BuildingLook look)
    {
        float top = look.BodyTop;
        foreach (var p in look.Finish) top = MathF.Max(top, p.Top);
        return top;
    }

    // A volume around a town hall that reports who of the other side walks up to it.
    static void Alarm(Transform plot, BuildingLook look, int attackers)
    {
        var go = Kit.Child(plot, "AttackAlarm");
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(look.Width + 2f * AlarmMargin, 4f, look.Depth + 2f * AlarmMargin);
        box.center = new Vector3(0f, 2f, 0f);
        go.AddComponent<TriggerBaseAttackEvent>().attackLayer = attackers;
    }

    static void Prop((GameObject prop, Transform pieces, float height) made)
    {
        var tower = made.prop.AddComponent<EnemyTower>();
        tower.brokenParts = made.pieces;
        tower.health = PropHealth;
        HudModels.HealthBar(made.prop.transform, new Vector3(0f, made.height + 0.6f, 0f), 2f, Color.Rgb(222, 62, 52), autoFade: true);
    }

    static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    static WinChest Chest()
    {
        var go = new GameObject("WinChest");
        go.transform.SetPositionAndRotation(ChestAt, Quaternion.Identity);
        var chest = go.AddComponent<WinChest>();
        chest.animator = StructureModels.Chest(go.transform);
        chest.chestSparkleParticle = StructureModels.ChestSparkle(go.transform);
        chest.chestOpenParticle = StructureModels.ChestBurst(go.transform);
        return chest;
    }

    // The portal waits at the home point with its trigger off until a victory opens it at the hero.
    static void Portal()
    {
        var go = new GameObject("Teleporter");
        go.transform.position = Teleporter.HomePoint;
        StructureModels.PortalEffects(go.transform);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = PortalRadius;
        trigger.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Teleporter>();
    }

    /// <summary>The countdown under the counters: "Next Wave : 35.0" on a dark pill, clear until a countdown is armed.</summary>
    static void Countdown(Canvas canvas, AIManager director)
    {
        var rect = Element("WaveTimer", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -166f), new Vector2(560f, 62f), new Vector2(0.5f, 1f));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        group.alpha = 0f;
        rect.gameObject.AddComponent<LabelKeepOut>();
        Panel(rect, ScreenKit.CounterPanel);
        var text = Label(Filling("Text", rect, new Vector2(16f, 4f)), "", 48f, Color.Rgb(255, 214, 120));
        director.attackUI = group;
        director.attackTimer = text;
    }
}
